using KV.Core.Resources;

namespace KV.Core.Gameplay;

/// <summary>The screen shapes the adapters know, as width ÷ height in single precision.</summary>
public static class ScreenAspects
{
    public const float A4x3 = 1.3333334f;
    public const float A3x2 = 1.5f;
    public const float A16x10 = 1.6f;
    public const float A5x3 = 1.6666666f;
    public const float A17x10 = 1.7f;
    public const float A16x9 = 1.7777778f;
    public const float A17x9 = 1.8888888f;
    public const float A18x9 = 2f;
    public const float A18p5x9 = 2.0555556f;
    public const float A19x9 = 2.1111112f;
    public const float A19p5x9 = 2.1666667f;
    public const float A20x9 = 2.2222223f;

    /// <summary>
    /// The value of the key nearest to <paramref name="aspect"/>, the earlier key winning a tie; <paramref name="fallback"/>
    /// when the table is empty.
    /// </summary>
    public static T Nearest<T>(IReadOnlyList<(float Key, T Value)> table, float aspect, T fallback)
    {
        var best = fallback;
        var bestDifference = 2.1474836e9f;
        foreach (var (key, value) in table)
        {
            var d = MathF.Abs(key - aspect);
            if (d < bestDifference)
            {
                bestDifference = d;
                best = value;
            }
        }
        return best;
    }
}

/// <summary>Gives the orthographic camera on its object the size set for the screen shape nearest the window's.</summary>
public sealed class CameraSizeByScreen : Behaviour
{
    public float size5x3 = 1, size16x10 = 1, size3x2 = 1, size4x3 = 1, size16x9 = 1, size17x10 = 1, size18p5x9 = 1;

    public (float Key, float Value)[] Table() =>
    [
        (ScreenAspects.A5x3, size5x3), (ScreenAspects.A16x10, size16x10), (ScreenAspects.A3x2, size3x2), (ScreenAspects.A4x3, size4x3),
        (ScreenAspects.A16x9, size16x9), (ScreenAspects.A17x10, size17x10), (ScreenAspects.A18p5x9, size18p5x9),
    ];

    protected override void Start() => Apply();

    /// <summary>Applies the table again (the screen is read now; later window changes are not followed).</summary>
    public void Apply()
    {
        var size = ScreenAspects.Nearest(Table(), GameUtils.AspectRatio(), 1f);
        if (GetComponent<Camera>() is { } camera) camera.OrthographicSize = size;
    }
}

/// <summary>Gives its object the uniform scale set for the screen shape nearest the window's, when it is made.</summary>
public sealed class ScaleByScreen : Behaviour
{
    public float scale5x3 = 1, scale16x10 = 1, scale3x2 = 1, scale4x3 = 1, scale16x9 = 1, scale17x10 = 1, scale18p5x9 = 1, scale19x9 = 1,
        scale19p5x9 = 1, scale20x9 = 1;

    public (float Key, float Value)[] Table() =>
    [
        (ScreenAspects.A5x3, scale5x3), (ScreenAspects.A16x10, scale16x10), (ScreenAspects.A3x2, scale3x2), (ScreenAspects.A4x3, scale4x3),
        (ScreenAspects.A16x9, scale16x9), (ScreenAspects.A17x10, scale17x10), (ScreenAspects.A18p5x9, scale18p5x9),
        (ScreenAspects.A19x9, scale19x9), (ScreenAspects.A19p5x9, scale19p5x9), (ScreenAspects.A20x9, scale20x9),
    ];

    protected override void Awake() => Apply();

    public void Apply()
    {
        var v = ScreenAspects.Nearest(Table(), GameUtils.AspectRatio(), 1f);
        Transform.LocalScale = new Vector3(v, v, v);
    }
}

/// <summary>Gives its object the local position set for the screen shape nearest the window's, when it is made.</summary>
public sealed class PositionByScreen : Behaviour
{
    public Vector3 position4x3, position3x2, position5x3, position16x9, position17x9, position18x9, position18p5x9, position19x9,
        position19p5x9, position20x9, position16x10, position17x10;

    public (float Key, Vector3 Value)[] Table() =>
    [
        (ScreenAspects.A4x3, position4x3), (ScreenAspects.A3x2, position3x2), (ScreenAspects.A5x3, position5x3), (ScreenAspects.A16x9, position16x9),
        (ScreenAspects.A17x9, position17x9), (ScreenAspects.A18x9, position18x9), (ScreenAspects.A18p5x9, position18p5x9),
        (ScreenAspects.A19x9, position19x9), (ScreenAspects.A19p5x9, position19p5x9), (ScreenAspects.A20x9, position20x9),
        (ScreenAspects.A16x10, position16x10), (ScreenAspects.A17x10, position17x10),
    ];

    protected override void Awake() => Apply();

    public void Apply() => Transform.LocalPosition = ScreenAspects.Nearest(Table(), GameUtils.AspectRatio(), Vector3.Zero);
}

/// <summary>Keeps a panel's content or a camera's view out of the notch of the notched phone screens.</summary>
public sealed class SafeArea : Behaviour
{
    public enum Mode
    {
        UIPanel = 0,
        Camera = 1,
    }

    /// <summary>The notched screens, in pixels.</summary>
    public static readonly Vector2[] NotchedSizes = [new(1792, 828), new(2436, 1125), new(2688, 1242)];

    public static readonly Rect FullViewport = new(0, 0, 1, 1);

    public Mode mode = Mode.UIPanel;
    public Rect cameraRect = new(0.05f, 0f, 0.9f, 1f);
    public Vector2 panelSize = new(1404, 720);

    public static bool IsNotched(Vector2 screen) => Array.IndexOf(NotchedSizes, screen) >= 0;

    protected override void Start() => Apply();

    public void Apply()
    {
        var notched = IsNotched(GameUtils.ScreenSize());
        if (mode == Mode.UIPanel)
        {
            if (GetComponent<UIPanel>() is not { } panel) return;
            if (!notched)
            {
                panel.Clipping = UIClipping.None;
                return;
            }
            Transform.LocalPosition = Vector3.Zero;
            panel.Clipping = UIClipping.ConstrainButDontClip;
            panel.ClipOffset = Vector2.Zero;
            panel.BaseClipRegion = new Vector4(0, 0, panelSize.X, panelSize.Y);
        }
        else if (GetComponent<Camera>() is { } camera)
        {
            camera.ViewportRect = notched ? cameraRect : FullViewport;
        }
    }
}

/// <summary>
/// Draws its camera at a share of the screen's resolution and stretches the image back over the full view: the
/// window draws a quarter of the pixels at <see cref="renderScale"/> 0.5.
/// </summary>
public sealed class CameraResScale : Behaviour
{
    public Camera? targetCamera;

    /// <summary>The share of the resolution drawn, 0.01 to 1.</summary>
    public float renderScale = 1f;

    public RenderFilterMode filterMode = RenderFilterMode.Bilinear;

    protected override void Start()
    {
        targetCamera ??= GetComponent<Camera>();
        Apply();
    }

    public void Apply()
    {
        if (targetCamera is null) return;
        targetCamera.RenderScale = Math.Clamp(renderScale, 0.01f, 1f);
        targetCamera.RenderFilter = filterMode;
    }

    protected override void OnDestroy()
    {
        if (targetCamera is { IsDestroyed: false }) targetCamera.RenderScale = 1f;
    }
}

/// <summary>Cancels its parent's uniform scale, so the object keeps a world scale of 1.</summary>
public sealed class IgnoreCamScale : Behaviour
{
    protected override void Start() => Apply();

    public void Apply()
    {
        var s = Transform.Parent is { } parent ? 1f / parent.LossyScale.X : 1f;
        Transform.LocalScale = new Vector3(s, s, s);
    }
}
