/*
 * Builds the environment the scene tests run in: an engine host on a manual clock and a temporary
 * data folder, a context with the game's bindings, and a bound hero. Tests fetch signals and
 * popups through Get and Popup and move time with Step. Nothing advances by itself, so time passes
 * only as far as a test steps it. Each kit must be disposed, because it resets the shared
 * EntryClock and removes its folder.
 */
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.ES;
using KV.Events;

namespace Kelvaron.Game.Tests.Features.Scenes;

/// <summary>An engine host with a started context carrying the start bindings, and a hero bound for it.</summary>
public sealed class ScenesKit : IDisposable
{
    /// <summary>
    /// The fresh Guid gives each kit its own folder, so tests running in parallel do not read each
    /// other's data.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kv-scenes-tests", Guid.NewGuid().ToString("N"));

    public ScenesKit()
    {
        Directory.CreateDirectory(_dir);
        Host = new EngineHost(new EngineHostOptions { DataDirectory = _dir, Clock = Clock });
        EntryClock.Reset();
        KV.Content.Templates.GameTemplates.Install(Host);
        // A context with a root object, so popups have somewhere to hang.
        var root = new GameObject("Context");
        Context = new MVCSContext(root.AddComponent<Kelvaron.Mvcs.ContextView>());
        new StartBindingConfig().MapBindings(Context.InjectionBinder, Context.CommandBinder, Context.MediationBinder);
        new KV.Feature.E.EquipmentBindingConfig().MapBindings(Context.InjectionBinder, Context.CommandBinder, Context.MediationBinder);
        new KV.Feature.MS.MainSceneBindingConfig().MapBindings(Context.InjectionBinder, Context.CommandBinder, Context.MediationBinder);
        new KV.Feature.CDM.CharacterMenuBindingConfig().MapBindings(Context.InjectionBinder, Context.CommandBinder, Context.MediationBinder);
        new KV.Feature.CM.ChallengeMapBindings().MapBindings(Context.InjectionBinder, Context.CommandBinder, Context.MediationBinder);
        Hero = new MainCharacterData(1, 1, 100, null);
        Binder.Bind<MainCharacterData>().ToValue(Hero).CrossContext().ToInject(false);
    }

    /// <summary>
    /// Initialised before the constructor body runs, which is why the host options can already use
    /// it there.
    /// </summary>
    public ManualClock Clock { get; } = new();
    public EngineHost Host { get; }
    public MVCSContext Context { get; }
    public IInjectionBinder Binder => Context.InjectionBinder;
    public MainCharacterData Hero { get; }

    public T Get<T>() => Binder.GetInstance<T>();

    /// <summary>
    /// Step(30) picks this overload and runs thirty frames, while Step(0.5f) picks the other and
    /// runs one frame of half a second; the literal's type decides.
    /// </summary>
    public void Step(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>The live popup of class T in this context (bound by its show command).</summary>
    public T Popup<T>() where T : KV.Core.Popups.BasePopup => Binder.GetInstance<T>();

    /// <summary>
    /// The clock moves first, so code run by the host's step already reads the new time.
    /// </summary>
    public void Step(float dt = 1f / 60f)
    {
        Clock.Advance(dt);
        Host.Step(dt);
    }

    /// <summary>
    /// The context is removed while the host still exists, and the folder is deleted last, after
    /// the host is disposed. A folder that is locked or cannot be deleted is left behind without
    /// failing the test.
    /// </summary>
    public void Dispose()
    {
        Context.OnRemove();
        EntryClock.Reset();
        Host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
