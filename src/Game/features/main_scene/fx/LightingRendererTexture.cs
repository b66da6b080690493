namespace KV.Feature.FX;

/// <summary>
/// Sits on a camera: at start another camera (<see cref="renderCamera"/>) is made to draw into a texture of the
/// screen's size, which <see cref="material"/> reads as "_RenderTexture"; from then on this camera's picture reaches
/// its destination only through <see cref="material"/> (with the window's "Lighting" shader, lit by the other
/// camera's picture), and without a material it is not drawn at all.
/// </summary>
public sealed class LightingRendererTexture : Behaviour, ICameraImageFilter
{
    public Material? material;
    public Camera? renderCamera;

    /// <summary>The texture <see cref="renderCamera"/> draws into (made at start).</summary>
    public RenderTexture? renderTexture;

    [ThreadStatic] private static int made;

    public Material? ImageMaterial => material;

    protected override void OnEnable()
    {
        if (GetComponent<Camera>() is { } own) own.ImageFilter = this;
    }

    protected override void OnDisable()
    {
        if (GetComponent<Camera>() is { ImageFilter: var filter } own && ReferenceEquals(filter, this)) own.ImageFilter = null;
    }

    protected override void Start()
    {
        var screen = EngineHost.Current?.Screen;
        var key = "LightingRendererTexture/" + (made++).ToString(System.Globalization.CultureInfo.InvariantCulture);
        renderTexture = new RenderTexture(key, Math.Max(1, screen?.Width ?? 1280), Math.Max(1, screen?.Height ?? 720), depthBits: 24);
        if (renderCamera is not null) renderTexture.Target(renderCamera);
        material?.SetTexture(CameraImageShaders.LightTextureProperty, renderTexture.Key);
    }
}
