using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using Kelvaron.Widgets;
using KV.Core;
using KV.Core.Popups;
using KV.ES;
using KV.Flow;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Driver;

/// <summary>
/// Plays the real game headless, the way a player does. Use it in every game test that plays:
/// <code>
/// [Collection(GameDriver.Collection)]                    // each such class boots beside the others (BootCollections)
/// using var game = GameDriver.Boot();                   // entry scene, own data folder, manual clock
/// Assert.True(game.UntilTitleReady());                  // step frames until the title takes a tap
/// game.Tap();                                           // a click in the middle of the window
/// Assert.True(game.Arrived("CharacterSelection"));      // the scene is active and no load is running
/// game.Click(game.Object("Card0"));                     // a click at the widget's screen position
/// game.Press(Key.Escape);                               // a key goes down and up again
/// Assert.Null(game.TopmostPopup);
/// </code>
/// Input goes through the engine's input model (<see cref="Press"/>, <see cref="Hold"/>, <see cref="Release"/>,
/// <see cref="Click(GameObject)"/>), frames step with a manual clock of 1/60 s (<see cref="Step"/>,
/// <see cref="Until"/>), and the screen is read back: <see cref="ActiveScene"/>, <see cref="TopmostPopup"/>,
/// <see cref="Label"/>, <see cref="InputSwallowed"/>. <see cref="Log"/> holds every line logged since the boot.
/// A second run over the same folder: <c>game = game.Reboot()</c>.
/// </summary>
public sealed class GameDriver : IDisposable
{
    /// <summary>
    /// The collection every class that boots the game names: <see cref="BootCollections"/> gives each such class a
    /// collection of its own, so boots run side by side (each has its own host, clock, data folder, log capture and
    /// per-thread state). A wait for an answer from another thread or process goes by the wall clock
    /// (<see cref="UntilAnswered"/>), never by a count of frames, since the machine may be busy with the other boots.
    /// </summary>
    public const string Collection = "boot";

    public const float FrameSeconds = 1f / 60f;

    /// <summary>The seed every boot's fights start from (see <see cref="KV.Combat.Setup.RunSeed"/>).</summary>
    public const int DefaultSeed = 1;

    private readonly string _startScene;
    private readonly bool _developer;
    private bool _ownsDirectory;
    private bool _disposed;

    private GameDriver(string dataDirectory, bool ownsDirectory, string startScene, bool developer, int width, int height)
    {
        _startScene = startScene;
        _developer = developer;
        DataDirectory = dataDirectory;
        _ownsDirectory = ownsDirectory;
        Directory.CreateDirectory(dataDirectory);
        Log = Kelvaron.Engine.Log.Capture();
        Host = new EngineHost(new EngineHostOptions { DataDirectory = dataDirectory, Clock = Clock, LockDataFolder = true });
        Host.Screen.Width = width;
        Host.Screen.Height = height;
        // Fights draw from the shared random source: a fixed seed makes every boot's fights draw alike, so a test
        // that plays sees the same fight on every run (a test may set its own seed after the boot).
        KV.Combat.Setup.RunSeed.Set(DefaultSeed);
        // A developer boot is a run with "--developer": its tools act, as they do in the window.
        KV.Dev.DeveloperMode.Set(developer);
        EntryClock.Reset();
        // A developer boot also has the workshop's scenes, as the executable registers them under "--developer".
        if (developer) SceneCatalog.RegisterAll(Host.Scenes, developer, typeof(SceneLoader).Assembly, typeof(KV.Dev.GalleryKit).Assembly);
        else SceneCatalog.RegisterAll(Host.Scenes, developer, typeof(SceneLoader).Assembly);
        EntryScenes.Install(Host);
        // A scene an earlier run asked to open after its boot (a developer scene it left mid-boot) is not this run's.
        EntryScenes.OpenAfterBoot(null);
        Host.Scenes.LoadScene(startScene);
    }

    /// <summary>
    /// Boots the game on <paramref name="dataDirectory"/> (a new temporary folder, removed on dispose, when null),
    /// opening <paramref name="startScene"/> (the entry scene, as a plain start does).
    /// </summary>
    public static GameDriver Boot(string? dataDirectory = null, string startScene = EntryScenes.EntryScene,
        bool developer = false, int width = 1280, int height = 720)
    {
        bool owns = dataDirectory is null;
        dataDirectory ??= Path.Combine(Path.GetTempPath(), "kv-game-driver", Guid.NewGuid().ToString("N"));
        return new GameDriver(dataDirectory, owns, startScene, developer, width, height);
    }

    /// <summary>Ends this run (as closing the window would) and boots the game again on the same data folder.</summary>
    public GameDriver Reboot()
    {
        bool owns = _ownsDirectory;
        _ownsDirectory = false;
        int width = Host.Screen.Width, height = Host.Screen.Height;
        Host.Quit();
        Dispose();
        return new GameDriver(DataDirectory, owns, _startScene, _developer, width, height);
    }

    public EngineHost Host { get; }
    public ManualClock Clock { get; } = new();
    public string DataDirectory { get; }
    public LogCapture Log { get; }

    /// <summary>The binder every context shares (the account, the save store, the scene loader...).</summary>
    public IInjectionBinder Cross => ContextRegistry.Current.CrossContextBinder;

    public T Get<T>() => Cross.GetInstance<T>();

    public T Get<T>(object name) => Cross.GetInstance<T>(name);

    // Time ------------------------------------------------------------------------------------------------

    /// <summary>Runs <paramref name="frames"/> frames of 1/60 s, the real-time clock moving with them.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(FrameSeconds);
            Host.Step(FrameSeconds);
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/> frames; whether it held.</summary>
    public bool Until(Func<bool> condition, int maxFrames = 1200)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) Step();
        return condition();
    }

    /// <summary>
    /// Steps until the condition holds or <paramref name="seconds"/> of wall-clock time pass, sleeping a millisecond a
    /// frame: for answers that come from another thread or process (a socket, the own server), which a busy machine
    /// may deliver late whatever the frame count. The default bound is only for an answer that never comes: a
    /// machine running every boot of the suite side by side has been seen to take over 20 s for a first sign-in.
    /// </summary>
    public bool UntilAnswered(Func<bool> condition, double seconds = 120)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition() && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(1);
            Step();
        }
        return condition();
    }

    /// <summary>Steps until <paramref name="scene"/> is the active scene, no load runs and input reaches it.</summary>
    public bool Arrived(string scene, int maxFrames = 1200) =>
        Until(() => ActiveScene == scene && !Loading && !InputSwallowed, maxFrames);

    /// <summary>Steps until the title screen takes a tap.</summary>
    public bool UntilTitleReady(int maxFrames = 1200) =>
        Until(() => Host.FindObjectOfType<KV.Feature.TS.SceneView>() is { Ready: true, Registered: true }, maxFrames);

    // Input -----------------------------------------------------------------------------------------------

    /// <summary>The key goes down for one frame and comes up the next.</summary>
    public void Press(Key key)
    {
        Hold(key);
        Release(key);
    }

    /// <summary>The key goes down (one frame runs).</summary>
    public void Hold(Key key)
    {
        Host.Input.SetKey(key, true);
        Step();
    }

    /// <summary>The key comes up (one frame runs).</summary>
    public void Release(Key key)
    {
        Host.Input.SetKey(key, false);
        Step();
    }

    /// <summary>The pointer moves to <paramref name="screen"/> (bottom-left pixels) and the left button goes down.</summary>
    public void Hold(Vector2 screen)
    {
        MoveTo(screen);
        Host.Input.SetPointerButton(0, true);
        Step();
    }

    /// <summary>The left button comes up where the pointer is.</summary>
    public void Release()
    {
        Host.Input.SetPointerButton(0, false);
        Step();
    }

    public void MoveTo(Vector2 screen)
    {
        Host.Input.SetPointer(screen);
        Step();
    }

    /// <summary>A click at a screen point (bottom-left pixels): move there, press, release.</summary>
    public void ClickAt(Vector2 screen)
    {
        Hold(screen);
        Release();
    }

    /// <summary>A click in the middle of the window.</summary>
    public void Tap() => ClickAt(new Vector2(Host.Screen.Width / 2f, Host.Screen.Height / 2f));

    /// <summary>A click at the screen position of a widget (the centre of its tap area, else of its rectangle).</summary>
    public void Click(GameObject widget) => ClickAt(ScreenPositionOf(widget));

    public void Click(Component widget) => Click(widget.GameObject);

    /// <summary>Where a widget shows on screen, in bottom-left pixels, through the UI camera of its layer.</summary>
    public Vector2 ScreenPositionOf(GameObject widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        return KV.Core.UI.ScreenPoints.Of(widget) ?? throw new InvalidOperationException($"No UI camera takes events on the layer of '{widget.Name}'");
    }

    /// <summary>
    /// The running fight ends as its run ends it, won (every stage cleared) or lost, inside the next frame as the
    /// run's own end would arrive; a command that fails there is logged and the frame goes on.
    /// </summary>
    public void EndFight(bool won)
    {
        var combat = Cross.GetInstance<KV.ES.GlobalData>().TopContext.InjectionBinder;
        var end = won ? (Action)combat.GetInstance<KV.Combat.CC.FightWonSignal>().Dispatch : combat.GetInstance<KV.Combat.CC.FightLostSignal>().Dispatch;
        KV.Core.Resources.CoreRoutines.Start(NextFrame(end));
    }

    private static System.Collections.IEnumerator NextFrame(Action then)
    {
        yield return null;
        then();
    }

    public void WinFight() => EndFight(true);

    public void LoseFight() => EndFight(false);

    // What is on screen -----------------------------------------------------------------------------------

    public string ActiveScene => Host.Scenes.ActiveScene?.Name ?? string.Empty;

    /// <summary>Whether the scene loader is changing scenes.</summary>
    public bool Loading => Cross.TryGetInstance<SceneLoader>(out var loader) && loader.IsLoading;

    /// <summary>Whether a screen that swallows input (the loading screen) is up.</summary>
    public bool InputSwallowed => InputGate.IsSwallowed;

    /// <summary>The last popup shown that is still open, or null.</summary>
    public BasePopup? TopmostPopup
    {
        get
        {
            if (!Cross.TryGetInstance<PopupManager>(out var manager)) return null;
            for (int i = manager.OpenPopups.Count - 1; i >= 0; i--)
            {
                var popup = manager.OpenPopups[i];
                if (EngineObject.IsAlive(popup) && popup.GameObject.ActiveInHierarchy) return popup;
            }
            return null;
        }
    }

    /// <summary>The shown object named <paramref name="name"/> (the first found), or null.</summary>
    public GameObject? Object(string name) =>
        Host.FindObjectsOfType<Transform>().Select(t => t.GameObject).FirstOrDefault(g => g.Name == name && g.ActiveInHierarchy);

    /// <summary>The text of the shown label on the object named <paramref name="name"/>, or null.</summary>
    public string? Label(string name) =>
        Host.FindObjectsOfType<UILabel>().FirstOrDefault(l => l.GameObject.Name == name && l.GameObject.ActiveInHierarchy)?.Text;

    /// <summary>Every shown label's text.</summary>
    public IReadOnlyList<string> Labels() =>
        Host.FindObjectsOfType<UILabel>().Where(l => l.GameObject.ActiveInHierarchy).Select(l => l.Text).ToList();

    public T? Find<T>() where T : class => Host.FindObjectOfType<T>();

    /// <summary>
    /// A log line that means something went wrong: an exception, or an error other than the music's "replay" line,
    /// which the sound controller writes at error level every time a track ends and starts again, and the adventure
    /// win's "win" line, written at error level on every win.
    /// </summary>
    public static bool IsFault(LogEntry e) =>
        e.Exception is not null || e.Level == LogLevel.Exception
        || (e.Level >= LogLevel.Error && e.Message != KV.Feature.SFX.SoundController.ReplayLogLine && e.Message != KV.Combat.End.OnAdventureWinCmd.WinLogLine);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        EntryClock.Reset();
        Host.Dispose();
        Service.Init();
        Log.Dispose();
        if (!_ownsDirectory) return;
        try
        {
            MakeWritable(DataDirectory);
            Directory.Delete(DataDirectory, true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static void MakeWritable(string dir)
    {
        if (OperatingSystem.IsWindows() || !Directory.Exists(dir)) return;
        foreach (var d in Directory.EnumerateDirectories(dir, "*", SearchOption.AllDirectories).Prepend(dir))
            File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
