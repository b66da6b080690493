namespace Kelvaron.Engine;

/// <summary>
/// Takes a camera's finished picture (<see cref="Camera.ImageFilter"/>) and draws it on through a material. The window
/// knows the material shader <see cref="CameraImageShaders.LightingShader"/>: the picture lit by a light picture named
/// by the material's texture "_RenderTexture": colour × "_Ambient" + light × "_Gain" × (0.35 + the colour's
/// brightness), its alpha kept.
/// </summary>
public interface ICameraImageFilter
{
    /// <summary>The material the picture is drawn through; null draws nothing.</summary>
    Material? ImageMaterial { get; }
}

/// <summary>The shader names a camera's image filter may use.</summary>
public static class CameraImageShaders
{
    public const string LightingShader = "Lighting";

    /// <summary>The texture a lighting material reads its light picture from.</summary>
    public const string LightTextureProperty = "_RenderTexture";
}

/// <summary>
/// An image a camera draws into, known to the renderer by <see cref="Key"/> (a UI texture or a material can show it).
/// <see cref="DepthBits"/> is the depth buffer it is drawn with.
/// </summary>
public sealed class RenderTexture(string key, int width, int height, int depthBits = 24)
{
    public string Key { get; } = key ?? throw new ArgumentNullException(nameof(key));
    public int Width { get; } = width > 0 ? width : throw new ArgumentOutOfRangeException(nameof(width));
    public int Height { get; } = height > 0 ? height : throw new ArgumentOutOfRangeException(nameof(height));
    public int DepthBits { get; } = depthBits;

    /// <summary>Makes <paramref name="camera"/> draw into this image instead of the window.</summary>
    public void Target(Camera camera)
    {
        camera.TargetTexture = Key;
        camera.TargetWidth = Width;
        camera.TargetHeight = Height;
    }
}
