using KV.Core.Resources;
using KV.Events;

namespace KV.Feature.MS;

/// <summary>The main scene's root component: when it starts it creates and keeps the scene's context.</summary>
public sealed class MainSceneRoot : Kelvaron.Mvcs.ContextView
{
    protected override void CreateAndStartContext()
    {
        Context = new MainSceneContext(this);
        Context.Start();
    }
}

/// <summary>
/// The hub between fights: registers with the game state, runs the game-wide bindings, binds the two start
/// signals of the main scene, shows the hub and starts the scene.
/// </summary>
public sealed class MainSceneContext : MVCSContext
{
    public MainSceneContext(MainSceneRoot view) : base(view, ContextStartupFlags.ManualMapping) => Root = view;

    public MainSceneRoot Root { get; }

    protected override void MapBindings()
    {
        base.MapBindings();
        SceneBindings.MapScene(this);
        new KV.Feature.S.ShopBindingConfig().MapBindings(InjectionBinder, CommandBinder, MediationBinder);
        CommandBinder.Bind<MainSceneStartSignal>().To<KV.Feature.NAV.MainSceneNavigateCmd>().To<KV.Feature.NAV.PreloadMainPopupsCmd>();
        CommandBinder.Bind<OpenAdventureSignal>().To<KV.Feature.CM.OpenAdventureCmd>();
        CommandBinder.Bind<OpenCardBannerSignal>().To<OpenCardBannerCmd>();
        MediationBinder.Bind<MainHubView>().To<MainHubMediator>();
    }

    public override void Launch()
    {
        base.Launch();
        if (!InjectionBinder.TryGetInstance<KV.ES.MainCharacterData>(out _))
        {
            Log.Error("The main scene needs a started game with a chosen hero; it was opened without one");
            StartOver();
            return;
        }
        // The back key reaches popups through the application event listener; a scene opened without one makes its own.
        if (KV.Core.Prefs.AppEventListener.Instance is null) new GameObject("AppEventListener").AddComponent<KV.Core.Prefs.AppEventListener>();
        // The backdrop's picture stands behind the hub.
        Background.Create(UiCameras.Get(UiLayer.UI_1));
        InjectionBinder.GetInstance<ShowMainBackgroundViewSignal>().Dispatch(new MainBackgroundParameter(KV.ES.MainBackgroundKind.Main));
        MainHubView.Create(UiCameras.Get(UiLayer.UI_1));
        // The navigation shows the hub or the screen the previous scene asked for.
        InjectionBinder.GetInstance<MainSceneStartSignal>().Dispatch();
    }

    /// <summary>
    /// Nothing here can be shown without a hero: the loading screen closes and the game starts again from its entry
    /// scene, as at start-up (boot, then the title), rather than the load waiting for ever (a developer scene's way
    /// out can come here).
    /// </summary>
    private void StartOver()
    {
        // The restart object: made, it sends the game to its first scene.
        static void Entry() => new GameObject(nameof(KV.Core.Gameplay.Test)).AddComponent<KV.Core.Gameplay.Test>();
        if (InjectionBinder.TryGetInstance<KV.Scenes.SceneLoader>(out var loader) && loader.IsLoading)
        {
            loader.FinishLoading(() => CoreRoutines.NextFrame(Entry));
            return;
        }
        // A loader whose context has gone (a developer scene's) cannot be told: its loading screen goes by hand.
        EngineHost.RequireCurrent().FindObjectOfType<KV.Feature.LS.SceneView>(includeInactive: true)?.CloseLoadingView();
        Entry();
    }

    public override void OnRemove()
    {
        base.OnRemove();
        SceneBindings.UnmapScene(this);
    }
}

public static class MainScene
{
    [SceneBuilder(nameof(SceneKind.Main))]
    public static void Build(Scene scene)
    {
        var root = new GameObject("MainSceneRoot");
        root.SetActive(false);
        root.AddComponent<MainSceneRoot>();
        root.SetActive(true);
    }
}
