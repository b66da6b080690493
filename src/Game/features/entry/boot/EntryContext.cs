using KV.Core;

namespace KV.ES;

/// <summary>The base of a feature's bindings, run by every context that sets itself up.</summary>
public abstract class BaseBindingConfig : IBindingSet
{
    public abstract void MapBindings(IInjectionBinder injectionBinder, ICommandBinder commandBinder, IMediationBinder mediationBinder);

    /// <summary>Binds the signal to the command unless the scene bound the signal already.</summary>
    protected static void BindOnce<TSignal, TCommand>(ICommandBinder commandBinder) where TSignal : class, IBaseSignal where TCommand : Command
    {
        if (commandBinder.GetBinding<TSignal>() is null) commandBinder.Bind<TSignal>().To<TCommand>();
    }
}

/// <summary>
/// The signals, commands and mediators every scene context binds. Holds the rows whose commands exist so
/// far; the features add theirs.
/// </summary>
public sealed class GameBindingTable
{
    public void MapAll(IInjectionBinder injectionBinder, ICommandBinder commandBinder, IMediationBinder mediationBinder)
    {
        commandBinder.Bind<AddRewardFromItemInfoSignal>().To<AddRewardFromItemInfoCmd>();
        commandBinder.Bind<LookupCountrySignal>().To<GetServerTimeCmd>();
        injectionBinder.Bind<ShowRewardInfoQueueSignal>().ToSingleton();
        injectionBinder.Bind<ShowMultiRewardPopupSignal>().ToSingleton();
        injectionBinder.Bind<PlayTimeMilestoneSignal>().ToSingleton();
        injectionBinder.Bind<LoadMainSceneSignal>().ToSingleton();
        injectionBinder.Bind<PlayDungeonSignal>().ToSingleton();
    }
}

/// <summary>
/// The root context of the game: made once by the entry scene's view, it binds what every later scene shares
/// and runs the start-up sequence a single time.
/// </summary>
public sealed class EntryContext : MVCSContext
{
    public EntryContext(ContextView view, bool autoMapping) : base(view, autoMapping) { }

    protected override void MapBindings()
    {
        base.MapBindings();
        var cross = (IInjectionBinder?)InjectionBinder.CrossContextBinder ?? InjectionBinder;
        new GameBindingTable().MapAll(cross, CommandBinder, MediationBinder);
        InjectionBinder.Bind<GlobalData>().ToValue(new GlobalData(this)).CrossContext();
        // The popups of every scene share one manager, which follows the game's state.
        if (!InjectionBinder.HasBinding<GameState>()) InjectionBinder.Bind<GameState>().ToSingleton().CrossContext();
        InjectionBinder.Bind<KV.Core.Popups.PopupManager>().ToSingleton().CrossContext();
        CommandBinder.Bind<StartSignal>()
            .To<StartServicesCmd>().To<StartGameLoopCmd>().To<LoadEnvironmentConfigCmd>().To<InitSystemsCmd>()
            .InSequence().Once();
        InjectionBinder.Bind<EntryContext>().ToValue(this).CrossContext();
        Service.Set(this);
    }

    public override void Launch()
    {
        Log.Info("Start-up: entry context launched");
        InjectionBinder.GetInstance<StartSignal>().Dispatch();
    }
}

/// <summary>The entry scene's context view: makes the one <see cref="EntryContext"/> and keeps it alive across scenes.</summary>
public sealed class ContextView : Kelvaron.Mvcs.ContextView
{
    protected override void CreateAndStartContext()
    {
        // Saved data names its polymorphic classes through the alias table; build it before anything loads.
        _ = ClassAliasTable.Registry;
        GameObject.DontDestroyOnLoad(GameObject);
        // The one application-event listener of the run: every popup joins its back-key list when shown.
        if (KV.Core.Prefs.AppEventListener.Instance is null) new GameObject("AppEventListener").AddComponent<KV.Core.Prefs.AppEventListener>();
        Context = new EntryContext(this, autoMapping: false);
        Context.Start();
    }
}

/// <summary>The entry scene and the scenes it hands over to until their own features come.</summary>
public static class EntryScenes
{
    public const string EntryScene = "Entry";

    [ThreadStatic] private static string? _sceneAfterBoot;

    /// <summary>
    /// The scene the start-up opens once it is done instead of the title (a developer scene that needs the booted
    /// game); read once.
    /// </summary>
    public static void OpenAfterBoot(string? scene) => _sceneAfterBoot = scene;

    public static string? TakeSceneAfterBoot()
    {
        var scene = _sceneAfterBoot;
        _sceneAfterBoot = null;
        return scene;
    }

    [SceneBuilder(EntryScene)]
    public static void Build(Scene scene)
    {
        // The translations read their sources afresh as the game starts, before anything shows a text.
        new GameObject(nameof(KV.Core.UI.UpdateLocalizationManager)).AddComponent<KV.Core.UI.UpdateLocalizationManager>();
        var root = new GameObject("EntryContext");
        root.AddComponent<ContextView>();
    }

    // The title feature registers the "Title" scene; this stand-in stays for tests of the boot alone.
    public static void BuildTitle(Scene scene)
    {
        Log.Info("Title scene loaded");
        // The title's start step runs the cloud dependency check, which lets analytics send its kept events.
        if (Kelvaron.Mvcs.ContextRegistry.Current.CrossContextBinder.TryGetInstance<CloudDependencyService>(out var cloud)) cloud.Check();
    }

    /// <summary>Prepares the host before the entry scene loads: a new run starts with an empty service registry.</summary>
    public static void Install(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        Service.Init();
    }
}
