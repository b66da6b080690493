using Kelvaron.Engine.Rendering;
using KV.Content.Templates;

namespace KV.Feature.UTS;

/// <summary>
/// A developer tool on a camera object: draws the camera's view twice, over black and over white, and keeps what
/// differs as see-through, so models come out as PNG pictures with a transparent background (icons of equipment
/// models, for example). It shows its own "Capture" button in the screen's top-right corner. Outside developer mode
/// it does nothing.
/// </summary>
public sealed class ScreenCapture : Behaviour
{
    public const string ButtonLabel = "Capture";
    public const int ButtonSize = 100;
    public const string PathFormat = "{0}/screenshots/{1}_{2}.png";

    public int captureWidth = 512;
    public int captureHeight = 512;
    public string name = "name";

    private bool busy;
    private GameObject? buttonRoot;
    private UISprite? button;
    private CameraClearFlags savedClear;
    private Color savedBackground;

    public bool Busy => busy;

    /// <summary>The file the last capture wrote, or null.</summary>
    public string? LastPath { get; private set; }

    protected override void Start()
    {
        if (!KV.Dev.DeveloperMode.Enabled)
        {
            Log.Warning("Screen capture is a developer tool: it is off outside developer mode");
            Enabled = false;
            return;
        }
        var ui = UITools.CreateUI(4, "Screen Capture UI");
        buttonRoot = ui.Transform.Parent!.GameObject;
        // The top-right corner of the screen, 100 × 100.
        button = UiKit.Button(buttonRoot, "btn_capture", ButtonLabel, ButtonSize, ButtonSize, 50,
            1280 / 2f - ButtonSize / 2f, 720 / 2f - ButtonSize / 2f);
        UiKit.OnClick(button.GameObject, _ => Capture());
    }

    protected override void Update() => button?.GameObject.SetActive(!busy);

    protected override void OnDestroy()
    {
        if (buttonRoot is { IsDestroyed: false }) Destroy(buttonRoot);
    }

    /// <summary>Draws the camera over black and over white and writes the see-through picture.</summary>
    public void Capture()
    {
        if (!KV.Dev.DeveloperMode.Enabled || busy) return;
        var host = EngineHost.RequireCurrent();
        var camera = GetComponent<Camera>();
        if (camera is null)
        {
            Log.Error("Screen capture: there is no camera on " + GameObject.Name);
            return;
        }
        var captures = CameraCaptures.Of(host);
        if (!captures.Supported)
        {
            Log.Error("Screen capture: nothing draws the camera here (it needs the window)");
            return;
        }
        busy = true;
        savedClear = camera.ClearFlags;
        savedBackground = camera.BackgroundColor;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        var frame = host.Time.FrameCount;
        ImageRgba? black = null;
        captures.Request(new CameraCaptureRequest(camera, captureWidth, captureHeight, new Color(0, 0, 0, 1), image => black = image));
        captures.Request(new CameraCaptureRequest(camera, captureWidth, captureHeight, new Color(1, 1, 1, 1), white => Finish(host, camera, frame, black, white)));
    }

    private void Finish(EngineHost host, Camera camera, int frame, ImageRgba? black, ImageRgba? white)
    {
        try
        {
            if (black is null || white is null)
            {
                Log.Error("Screen capture: the camera could not be drawn");
                return;
            }
            var path = string.Format(CultureInfo.InvariantCulture, PathFormat, host.DataDirectory, name, frame);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, PngWriter.Encode(Compose(black, white)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error("Screen capture: could not write " + path + ": " + e.Message);
                return;
            }
            LastPath = path;
            Log.Info("Took screenshot to: " + path);
            Log.Info("All Job Done");
        }
        finally
        {
            busy = false;
            if (!camera.IsDestroyed)
            {
                camera.ClearFlags = savedClear;
                camera.BackgroundColor = savedBackground;
            }
        }
    }

    /// <summary>
    /// The see-through picture of two draws of one view: a pixel that shows the background has alpha 0, one that is
    /// the same over black and white is opaque, and the colour is what the black draw shows, un-darkened by alpha.
    /// </summary>
    public static ImageRgba Compose(ImageRgba black, ImageRgba white)
    {
        if (black.Width != white.Width || black.Height != white.Height) throw new ArgumentException("The two draws differ in size");
        var result = new ImageRgba(black.Width, black.Height);
        for (var y = 0; y < black.Height; y++)
        {
            for (var x = 0; x < black.Width; x++)
            {
                var b = black.Get(x, y);
                var w = white.Get(x, y);
                var alpha = Math.Clamp(b.R + 1f - w.R, 0f, 1f);
                result.Set(x, y, alpha <= 0f
                    ? new Color(0, 0, 0, 0)
                    : new Color(Math.Min(1f, b.R / alpha), Math.Min(1f, b.G / alpha), Math.Min(1f, b.B / alpha), alpha));
            }
        }
        return result;
    }
}
