using Kelvaron.Desktop.Audio;
using Kelvaron.Desktop.Input;
using Kelvaron.Desktop.Rendering;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;
using Raylib_cs;

namespace Kelvaron.Desktop;

/// <summary>The window's focus and minimised state as the engine's focus and pause events.</summary>
public static class WindowLifecycle
{
    /// <summary>
    /// A window that loses the focus or is minimised pauses the application (the game saves); getting it back
    /// resumes it. Only changes raise events.
    /// </summary>
    public static void Apply(ApplicationEvents events, bool focused, bool minimised)
    {
        events.RaiseFocus(focused && !minimised);
        events.RaisePause(!focused || minimised);
    }
}

/// <summary>
/// Runs a host in a Raylib window: real frame time into <see cref="EngineHost.Step"/>, input fed in the input
/// phase, the frame drawn in the render phase, audio mirrored after it. Closing the window quits the host.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly EngineHost _host;
    private readonly DesktopOptions _options;
    private readonly InputBackend _input = new();
    private readonly ITextMeasurer _previousMeasurer;
    private FontSet? _fonts;
    private Renderer? _renderer;
    private RaylibAudioDevice? _audioDevice;
    private Task<RaylibAudioDevice?>? _audioOpening;
    private AudioBackend? _audio;
    private int _framesDrawn;
    private string? _screenshotPath;
    private int _screenshotFrame;

    // A test fight's screenshot counts the fight's own frames: how many frames the boot takes follows the machine.
    private bool _fightShot, _screenshotTaken;
    private int _fightFramesDrawn;
    private bool _screenshotFailed;
    private int _targetFps;
    private FightFrameLog? _fightFrames;
    private FramePhases? _phases;
    private FrameThreadCompiles? _compiles;

    // On a software rasteriser the swap waits until every pixel of the frame is filled and then copies it out, and
    // the frame thread can do nothing meanwhile. There a drawn frame is sent to the rasteriser at once but swapped
    // only at the start of the next frame's drawing, so the next frame's update runs while this one is filled.
    private bool _showLater;
    private bool _framePending;

    public WindowHost(EngineHost host, DesktopOptions options)
    {
        _host = host;
        _options = options;
        _previousMeasurer = TextMetrics.Measurer;
    }

    public Renderer? Renderer => _renderer;

    /// <summary>Developer mode: the run's count of thrown exceptions, which the fight frame log reports per fight.</summary>
    public ThrownExceptions? Thrown { get; init; }

    /// <summary>Runs once the first frame has been drawn and sent (the work that frame does not need starts then).</summary>
    public Action? FirstFrameShown { get; set; }

    /// <summary>Quit signals taken at the start of each frame (null: none).</summary>
    public ShutdownSignals? Shutdown { get; set; }

    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn => _framesDrawn;

    /// <summary>
    /// Managed bytes allocated inside the renderer's draw calls since the last reset, not counting first uploads of
    /// images (see <see cref="UploadAllocatedBytes"/>). Stays 0 in steady frames.
    /// </summary>
    public long DrawAllocatedBytes { get; private set; }

    /// <summary>Managed bytes spent making and uploading images seen for the first time, since the last reset.</summary>
    public long UploadAllocatedBytes { get; private set; }

    public void ResetDrawAllocations()
    {
        DrawAllocatedBytes = 0;
        UploadAllocatedBytes = 0;
    }

    /// <summary>Read the next drawn frame back into <see cref="LastCapture"/> (tests).</summary>
    public bool CaptureNextFrame { get; set; }

    public ImageRgba? LastCapture { get; private set; }

    /// <summary>Open the window, fonts, renderer and audio. False (with a log line) when no window can be made.</summary>
    public bool Open()
    {
        // The window library cannot be asked again once its start-up failed: what stands in the way is found first.
        using var display = DisplayCheck.Reach(out var noWindow);
        if (noWindow is not null)
        {
            Log.Error(NoWindow(noWindow));
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The fonts' glyphs and the sound device need no window: they are made on other threads while it opens.
        var glyphs = FontSet.RasteriseBeside();
        _audioOpening = _options.NoAudio ? null : Task.Run(RaylibAudioDevice.TryOpen);
        var driverThread = DriverThreading.Request();
        var fillers = DriverThreading.Request(DriverThreading.RasteriserThreads,
            DriverThreading.RasteriserThreadsFor(Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The first window has no anti-aliasing: Raylib's configuration flags only ever add up, so a window made
        // with it could not be made again without. On a graphics card the window is made again with it.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(_options.Width, _options.Height, "Kelvaron");
        if (!Raylib.IsWindowReady())
        {
            Log.Error(NoWindow("the window library could not make one"));
            return false;
        }
        var device = GraphicsDevice.RendererName();
        bool software = GraphicsDevice.IsSoftware(device);
        if (driverThread is not null) Log.Info($"Graphics driver thread: {DriverThreading.Switch}={driverThread}");
        if (software)
        {
            // Anti-aliasing on a software rasteriser shades and clears four samples a pixel and resolves them
            // every frame: more than the whole scene costs.
            if (fillers is not null) Log.Info($"Software rasteriser's filling threads: {DriverThreading.RasteriserThreads}={fillers}");
            Log.Info($"Software rendering ({device}): anti-aliasing is off, surfaces are lit per vertex, text outlines are drawn copy by copy, a frame is shown after the next one's update");
            _showLater = true;
        }
        else
        {
            // The display can refuse a connection made straight after one closes, so that is tried a few times.
            Raylib.CloseWindow();
            string? refused = null;
            for (int attempt = 0; attempt < 5 && !Raylib.IsWindowReady(); attempt++)
            {
                if (attempt > 0) Thread.Sleep(100 * attempt);
                using var again = DisplayCheck.Reach(out refused);
                if (refused is not null) continue;
                Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
                Raylib.InitWindow(_options.Width, _options.Height, "Kelvaron");
            }
            if (!Raylib.IsWindowReady())
            {
                Log.Error(NoWindow(refused ?? "the window library could not make one"));
                return false;
            }
        }
        // Raylib's GL entry points are those of the last window made.
        if (software && driverThread == "true") BufferUploads.Install();
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a quit key
        Raylib.SetWindowMinSize(320, 180);
        SystemShell.ClipboardReader = () => Raylib.GetClipboardText_() ?? string.Empty;
        SystemShell.ClipboardWriter = text => Raylib.SetClipboardText(text);
        SystemShell.LinkOpener = url => Raylib.OpenURL(url);
        _targetFps = PacedFrameRate;
        Raylib.SetTargetFPS(_targetFps);

        _fonts = new FontSet(glyphs);
        if (_options.MeasureOnWindowThread) TextMetrics.ThreadMeasurer = _fonts;
        else TextMetrics.Measurer = _fonts;
        _renderer = new Renderer(_fonts, perVertexLighting: software) { OutlinesByCopies = software };
        WorldDrawers.AddDefaults(_renderer);
        _audioDevice = _audioOpening?.GetAwaiter().GetResult();
        if (_audioDevice is not null) _audio = new AudioBackend(_audioDevice);

        UpdateScreen();
        _host.InputPhase += PollInput;
        _host.RenderPhase += Render;
        if (_options.Developer)
        {
            _phases = new FramePhases();
            _host.PhaseEnded = _phases.Mark;
            _fightFrames = new FightFrameLog(_phases)
            {
                ThrownCount = Thrown is { } thrown ? () => thrown.Count : null,
                CompiledCount = () => (System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true), System.Runtime.JitInfo.GetCompilationTime(currentThread: true)),
                Compiles = _compiles = new FrameThreadCompiles(),
                EffectCount = () => (RenderStats.Of(_host).EffectsDrawn, RenderStats.Of(_host).EffectFallbacks),
            };
        }
        if (_options.Screenshot is { } path)
        {
            _screenshotPath = Path.GetFullPath(path);
            _screenshotFrame = Math.Max(1, _options.Frames ?? 1);
            _fightShot = _options.Fight is not null;
        }
        return true;
    }

    /// <summary>The one line of a window that cannot be opened, with what stands in the way.</summary>
    public static string NoWindow(string why) => $"Could not open a window: {why}; run with --headless to play without one";

    /// <summary>The path of a picture a developer tool (the model sheet) wants saved this frame, or null.</summary>
    public Func<string?>? PendingPicture { get; init; }

    /// <summary>Told once the picture of <see cref="PendingPicture"/> is saved, with the frame it shows.</summary>
    public Action<ImageRgba?>? PictureTaken { get; init; }

    /// <summary>
    /// The road tour's next screenshot's path, once it asks for one (null when none is due). Set by the tour's start,
    /// through the workshop's door, so a plain run's frame loop names no workshop type.
    /// </summary>
    public Func<string?>? PendingTourShot { get; set; }

    /// <summary>Told once the picture of <see cref="PendingTourShot"/> is saved.</summary>
    public Action? TourShotTaken { get; set; }

    /// <summary>Run frames until the window closes, the host quits, or the frame budget is spent. Returns the exit code.</summary>
    public int Run()
    {
        int? budget = _fightShot ? null : _options.Frames ?? (_screenshotPath is null ? null : _screenshotFrame);
        while (!_host.IsQuitRequested)
        {
            if (Raylib.WindowShouldClose())
            {
                _host.Quit();
                break;
            }
            if (Shutdown?.QuitIfRequested(_host) == true) break;
            if (budget is { } b && _framesDrawn >= b) break;
            if (_fightShot && _fightFramesDrawn >= _screenshotFrame) break;
            if (_fightShot && _framesDrawn >= HeadlessRunner.FightFrameCap)
            {
                Log.Error($"The test fight of {_options.Fight} drew no frame {_screenshotFrame} within {_framesDrawn} frames");
                _screenshotFailed = true;
                break;
            }
            UpdateScreen();
            WindowLifecycle.Apply(_host.Application, Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
            float dt = Raylib.GetFrameTime();
            if (dt <= 0) dt = 1f / Math.Max(1, _host.Time.TargetFrameRate);
            if (_host.Time.CaptureFrameRate > 0) dt = 1f / _host.Time.CaptureFrameRate;
            _phases?.Mark("loop");
            _host.Step(dt);
        }
        ShowPendingFrame();
        _fightFrames?.End();
        return _screenshotFailed ? 1 : 0;
    }

    /// <summary>The rate the window paces itself to: none while the game is captured at a fixed step.</summary>
    private int PacedFrameRate => _host.Time.CaptureFrameRate > 0 ? 0 : _host.Time.TargetFrameRate;

    private void UpdateScreen()
    {
        _host.Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        _host.Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
    }

    private void PollInput() => _input.Poll(_host.Input);

    private void Render()
    {
        if (_renderer is null) return;
        // Worked out while the last frame is still being filled; the swap below waits for that.
        _renderer.Prepare(_host);
        _phases?.Mark("prepare");
        ShowPendingFrame();
        Raylib.BeginDrawing();
        _phases?.Mark("begin drawing");
        long before = GC.GetAllocatedBytesForCurrentThread(), uploads = _renderer.Textures.UploadAllocatedBytes;
        _renderer.Draw(_host);
        long uploaded = _renderer.Textures.UploadAllocatedBytes - uploads;
        DrawAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before - uploaded;
        UploadAllocatedBytes += uploaded;
        _phases?.Mark("draw");
        _framesDrawn++;
        if (CaptureNextFrame)
        {
            CaptureNextFrame = false;
            LastCapture = ReadScreen();
        }
        if (_fightShot && KV.Combat.CC.CombatSystem.Current is KV.Combat.CC.DungeonLogic { WorldUpdatesOn: true }) _fightFramesDrawn++;
        if (_screenshotPath is not null && (_fightShot ? _fightFramesDrawn : _framesDrawn) == _screenshotFrame && !_screenshotTaken)
        {
            _screenshotTaken = true;
            SaveScreenshot(_screenshotPath);
        }
        if (PendingTourShot?.Invoke() is { } shot)
        {
            SaveScreenshot(shot);
            TourShotTaken?.Invoke();
        }
        if (PendingPicture?.Invoke() is { } picture)
        {
            SaveScreenshot(picture);
            PictureTaken?.Invoke(ReadScreen());
        }
        _phases?.Mark("read back");
        // The first frame is shown at once: there is no update of a next frame to overlap it with yet.
        if (_showLater && _framesDrawn > 1)
        {
            // Sent to the rasteriser now, shown once the next frame's update has run (see _showLater).
            GraphicsDevice.Flush();
            _framePending = true;
            _phases?.Mark("sent");
        }
        else Show();
        _audio?.Sync(_renderer.Scene.AudioSources, _renderer.Scene.Listeners);
        _phases?.Mark("audio");
        TrimAfterSceneChange();
        if (_framesDrawn == 1)
        {
            StartupPhases.Mark("first frame");
            FirstFrameShown?.Invoke();
            // What the stage draws with is made now, while the boot still shows the empty backdrop, and every native
            // drawing call is bound, so no later frame allocates for a call it makes for the first time.
            _renderer.PrepareStage();
            NativeEntryPoints.Bind(typeof(Raylib), typeof(Rlgl), typeof(Renderer));
            StartupPhases.Mark("stage drawing made");
        }
        if (PacedFrameRate != _targetFps)
        {
            _targetFps = PacedFrameRate;
            Raylib.SetTargetFPS(_targetFps);
        }
    }

    // The scene drawn last, and the frame at which the native heap is trimmed after it came.
    private Scene? _drawnScene;
    private int _trimAt = -1;

    /// <summary>Frames after a change of scene before the native heap gives back what the change freed.</summary>
    public const int TrimFrames = 30;

    /// <summary>
    /// A change of scene frees the last scene's images and buffers, in the graphics driver's memory as much as in
    /// ours: blocks the C heap keeps for reuse, scattered between the ones still in use, so the process would hold
    /// more memory after every screen. Once the new scene has settled (the old one's textures went with its cameras
    /// a frame after they did), the heap hands its free pages back to the system.
    /// </summary>
    private void TrimAfterSceneChange()
    {
        var scene = _host.Scenes.ActiveScene;
        if (!ReferenceEquals(scene, _drawnScene))
        {
            _drawnScene = scene;
            _trimAt = _framesDrawn + TrimFrames;
        }
        if (_framesDrawn != _trimAt) return;
        NativeHeap.Trim();
    }

    /// <summary>Swap the drawn frame onto the window (and take the input that came meanwhile).</summary>
    private void Show()
    {
        Raylib.EndDrawing();
        BufferUploads.FrameShown();
        _phases?.Mark("swap");
        _fightFrames?.FrameShown();
        _phases?.Mark("frame log");
    }

    private void ShowPendingFrame()
    {
        if (!_framePending) return;
        _framePending = false;
        Show();
    }

    private static unsafe ImageRgba ReadScreen()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var result = new ImageRgba(image.Width, image.Height);
            new ReadOnlySpan<byte>(image.Data, result.Pixels.Length).CopyTo(result.Pixels);
            return result;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Read the frame back before it is shown (after the swap the back buffer is undefined) and write it as a PNG,
    /// packed for speed rather than size: the window's first picture is written in 4–8 ms, where Raylib's own
    /// export took 65–75 ms (on a busy machine).
    /// </summary>
    private void SaveScreenshot(string path)
    {
        try
        {
            var image = ReadScreen();
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, PngWriter.Encode(image, System.IO.Compression.CompressionLevel.Fastest));
            Log.Info($"Screenshot saved: {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _screenshotFailed = true;
            Log.Error($"Could not save the screenshot to {path}: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (_phases is not null) _host.PhaseEnded = null;
        _host.InputPhase -= PollInput;
        _host.RenderPhase -= Render;
        _audio?.StopAll();
        // A device opened beside a window that then failed to open is closed all the same.
        _audioDevice ??= _audioOpening?.GetAwaiter().GetResult();
        _compiles?.Dispose();
        _audioDevice?.Dispose();
        _renderer?.Dispose();
        _fonts?.Dispose();
        if (_options.MeasureOnWindowThread) TextMetrics.ThreadMeasurer = null;
        else TextMetrics.Measurer = _previousMeasurer;
        BufferUploads.Uninstall();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}

/// <summary>The C heap of the process (the game's native libraries and the graphics driver allocate from it).</summary>
public static class NativeHeap
{
    private static bool _unavailable;

    /// <summary>Gives the heap's free pages back to the system, where the C library can (glibc's heap); true when it did.</summary>
    public static bool Trim()
    {
        if (_unavailable || !OperatingSystem.IsLinux()) return false;
        try
        {
            malloc_trim(0);
            return true;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // A C library without it (musl): the heap keeps its pages.
            _unavailable = true;
            return false;
        }
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int malloc_trim(nuint pad);
}
