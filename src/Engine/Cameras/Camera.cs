using System.Numerics;

namespace Kelvaron.Engine;

public enum CameraClearFlags
{
    SolidColor,
    Depth,
    Nothing,
}

/// <summary>How an image drawn at another size is sampled when it is stretched.</summary>
public enum RenderFilterMode
{
    Point,
    Bilinear,
    Trilinear,
}

/// <summary>
/// A camera looking along its object's forward (+z). Viewport points run from (0,0) bottom-left to (1,1)
/// top-right with z the distance in front of the camera; screen points are viewport points in pixels
/// (bottom-left origin).
/// </summary>
public sealed class Camera : Behaviour
{
    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the vertical extent seen by an orthographic camera, in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>Cameras draw in ascending depth.</summary>
    public float Depth
    {
        get => _depth;
        set
        {
            if (_depth == value) return;
            _depth = value;
            (Host ?? EngineHost.Current)?.Cameras.Changed();
        }
    }

    private float _depth;

    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int CullingMask { get; set; } = -1;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color BackgroundColor { get; set; } = new(0.1f, 0.12f, 0.16f);

    /// <summary>Normalized part of the screen the camera draws to.</summary>
    public Rect ViewportRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>
    /// The share of its viewport's resolution the camera draws at (0.01 to 1); the image is stretched back over
    /// the viewport with <see cref="RenderFilter"/>.
    /// </summary>
    public float RenderScale { get; set; } = 1f;

    public RenderFilterMode RenderFilter { get; set; } = RenderFilterMode.Bilinear;

    /// <summary>
    /// When set, the camera draws into an image of <see cref="TargetWidth"/> × <see cref="TargetHeight"/> under this
    /// texture key (a UI texture shows it) instead of the window; its clear colour's alpha is kept, so a see-through
    /// background stays see-through.
    /// </summary>
    public string? TargetTexture { get; set; }

    public int TargetWidth { get; set; } = 512;
    public int TargetHeight { get; set; } = 512;

    /// <summary>
    /// When set, the camera's finished picture is handed to this filter each time the camera has drawn: the
    /// picture reaches the camera's destination (the window or its target texture) only through the filter's
    /// material, and not at all while the filter has none.
    /// </summary>
    public ICameraImageFilter? ImageFilter { get; set; }

    /// <summary>
    /// Materials the camera's finished image passes through, in order, before it reaches the screen. The window
    /// knows the shader "Grayscale", which blends the image towards grey by its float "_W" (0 none, 1 all grey).
    /// </summary>
    public List<Material> ImageEffects { get; } = new();

    private EngineHost HostOrCurrent => Host ?? EngineHost.RequireCurrent();

    public float PixelWidth => TargetTexture is null ? HostOrCurrent.Screen.Width * ViewportRect.Width : TargetWidth;
    public float PixelHeight => TargetTexture is null ? HostOrCurrent.Screen.Height * ViewportRect.Height : TargetHeight;
    public float Aspect => PixelHeight <= 0 ? 1f : PixelWidth / PixelHeight;

    /// <summary>
    /// The enabled camera tagged "MainCamera" with the lowest depth on the calling thread's host. Kept by the host
    /// and worked out again only when a camera is enabled, disabled or changes depth, or an object's tag changes.
    /// </summary>
    public static Camera? Main => EngineHost.Current?.Cameras.Main;

    /// <summary>Every enabled camera of the host, in drawing order.</summary>
    public static List<Camera> AllEnabled(EngineHost host)
    {
        var list = new List<Camera>(host.Cameras.Enabled);
        list.Sort((a, b) => a.Depth.CompareTo(b.Depth));
        return list;
    }

    protected override void OnEnable() => (Host ?? EngineHost.Current)?.Cameras.Add(this);

    protected override void OnDisable() => (Host ?? EngineHost.Current)?.Cameras.Remove(this);

    public bool Draws(int layer) => Layers.Contains(CullingMask, layer);

    // The world-to-camera matrix as of the transform's version it was worked out at: the many points a frame
    // projects (a crowd's overhead bars, its fading) share one inversion while the camera stands still.
    private Matrix4x4 _worldToCamera;
    private int _worldToCameraVersion;
    private Transform? _worldToCameraOf;

    /// <summary>World to camera space (x right, y up, z forward), ignoring the camera's scale.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var transform = Transform;
            // The world pose is read before the version is compared: reading it settles the transforms above, so a
            // later change to any of them reaches this one's version.
            var position = transform.Position;
            if (ReferenceEquals(_worldToCameraOf, transform) && _worldToCameraVersion == transform.Version) return _worldToCamera;
            var world = Matrix4x4.CreateFromQuaternion(transform.Rotation) * Matrix4x4.CreateTranslation(position);
            _worldToCamera = Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity;
            _worldToCameraVersion = transform.Version;
            _worldToCameraOf = transform;
            return _worldToCamera;
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, WorldToCameraMatrix);
        float halfH, halfW;
        if (Orthographic)
        {
            halfH = OrthographicSize;
        }
        else
        {
            float depth = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
            halfH = depth * MathF.Tan(FieldOfView * MathF.PI / 360f);
        }
        halfW = halfH * Aspect;
        return new Vector3(0.5f + v.X / (2 * halfW), 0.5f + v.Y / (2 * halfH), v.Z);
    }

    /// <summary>The world point at a viewport point, z being the distance in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float halfH = Orthographic ? OrthographicSize : viewport.Z * MathF.Tan(FieldOfView * MathF.PI / 360f);
        float halfW = halfH * Aspect;
        var local = new Vector3((viewport.X - 0.5f) * 2 * halfW, (viewport.Y - 0.5f) * 2 * halfH, viewport.Z);
        return Vector3.Transform(local, Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position));
    }

    /// <summary>The ray from the camera through a viewport point (for picking with <see cref="Physics.Raycast(Ray, out RaycastHit, float, int, QueryTriggerInteraction)"/>).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(viewport with { Z = NearClip });
        var far = ViewportToWorldPoint(viewport with { Z = NearClip + 1f });
        return new Ray(Orthographic ? near : Transform.Position, far - near);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ViewportToScreenPoint(Vector3 vp)
    {
        var screen = HostOrCurrent.Screen;
        return new Vector3((ViewportRect.X + vp.X * ViewportRect.Width) * screen.Width,
            (ViewportRect.Y + vp.Y * ViewportRect.Height) * screen.Height, vp.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 sp)
    {
        var screen = HostOrCurrent.Screen;
        return new Vector3((sp.X / screen.Width - ViewportRect.X) / ViewportRect.Width,
            (sp.Y / screen.Height - ViewportRect.Y) / ViewportRect.Height, sp.Z);
    }
}
