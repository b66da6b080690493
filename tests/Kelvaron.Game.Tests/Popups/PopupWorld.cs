using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Content.Templates;
using KV.Core.Popups;
using KV.Core.Prefs;
using KV.Core.Resources;
using KV.ES;
using KV.Feature.SFX;
using ContextView = Kelvaron.Mvcs.ContextView;

namespace Kelvaron.Game.Tests.Popups;

/// <summary>A headless engine with the game's templates, a started context holding the popup manager, and the back-key listener.</summary>
public sealed class PopupWorld : IDisposable
{
    public sealed class TestContext(ContextView view, Action<TestContext>? bind) : MVCSContext(view, ContextStartupFlags.ManualMapping)
    {
        protected override void MapBindings()
        {
            InjectionBinder.Bind<GameState>().ToSingleton().CrossContext();
            InjectionBinder.Bind<PopupManager>().ToSingleton().CrossContext();
            bind?.Invoke(this);
        }
    }

    public sealed class TestContextView : ContextView
    {
        public Action<TestContext>? Bind;

        protected override void CreateAndStartContext() => new TestContext(this, Bind).Start();
    }

    public PopupWorld(Action<TestContext>? bind = null)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "kv-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Host = new EngineHost(new EngineHostOptions { DataDirectory = DataDirectory });
        // The popups of the game and of the workshop's galleries, which some tests open as fixtures.
        KV.Dev.GalleryKit.InstallTemplates(Host);
        Listener = new GameObject("AppEventListener").AddComponent<AppEventListener>();
        Sound = new GameObject("SoundController").AddComponent<SoundController>();
        var root = new GameObject("Context");
        root.SetActive(false);
        var view = root.AddComponent<TestContextView>();
        view.Bind = bind;
        root.SetActive(true);
        Step();
        Context = (TestContext)view.Context!;
    }

    public EngineHost Host { get; }
    public string DataDirectory { get; }
    public TestContext Context { get; }
    public AppEventListener Listener { get; }
    public SoundController Sound { get; }
    public PopupManager Manager => Context.InjectionBinder.GetInstance<PopupManager>();

    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Host.Step(dt);
    }

    /// <summary>Press Escape for one frame (released in the next).</summary>
    public void PressBack()
    {
        Host.Input.SetKey(Key.Escape, true);
        Step();
        Host.Input.SetKey(Key.Escape, false);
    }

    public T Dispatch<T>() where T : Signal
    {
        var s = Context.InjectionBinder.GetInstance<T>();
        s.Dispatch();
        return s;
    }

    /// <summary>A popup of class T built from a generic frame under the UI_2 camera, shown, one frame run.</summary>
    public T Open<T>() where T : BasePopup, new()
    {
        var existing = Host.FindObjectsOfType<T>(includeInactive: true).FirstOrDefault();
        var popup = existing ?? UiTree.AddChild(UiCameras.Get(UiLayer.UI_2), new Template(typeof(T).Name, () => PopupTemplates.Screen<T>(typeof(T).Name, false))).GetComponent<T>()!;
        popup.Show();
        return popup;
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDirectory, true); } catch (IOException) { }
    }
}
