using Kelvaron.Engine.Rendering;

namespace Kelvaron.Engine;

/// <summary>A camera to draw once into an image of its own size over a solid background.</summary>
public sealed class CameraCaptureRequest(Camera camera, int width, int height, Color background, Action<ImageRgba?> done)
{
    public Camera Camera { get; } = camera;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public Color Background { get; } = background;

    /// <summary>Called with the image (top row first), or null when it could not be drawn.</summary>
    public Action<ImageRgba?> Done { get; } = done;
}

/// <summary>
/// Off-screen draws of cameras asked for by the game and made by the window's renderer at its next frame, in the
/// order asked. Without a window (<see cref="Supported"/> false) nothing draws them.
/// </summary>
public sealed class CameraCaptures
{
    private readonly List<CameraCaptureRequest> _pending = new();

    public static CameraCaptures Of(EngineHost host) => HostSystems<CameraCaptures>.Get(host, _ => new CameraCaptures());

    /// <summary>Whether a renderer draws the requests (set by the window's renderer).</summary>
    public bool Supported { get; set; }

    public int PendingCount => _pending.Count;

    public void Request(CameraCaptureRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (request.Width <= 0 || request.Height <= 0) throw new ArgumentOutOfRangeException(nameof(request), "A capture needs a positive size");
        _pending.Add(request);
    }

    /// <summary>Hands the waiting requests to the renderer and forgets them.</summary>
    public List<CameraCaptureRequest> TakePending()
    {
        var taken = new List<CameraCaptureRequest>(_pending);
        _pending.Clear();
        return taken;
    }
}
