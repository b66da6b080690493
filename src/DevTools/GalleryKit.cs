using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Config;
using KV.Content.Templates;
using KV.Core.Prefs;
using KV.Core.Resources;
using KV.ES;
using KV.Events;
using ContextView = Kelvaron.Mvcs.ContextView;
using KV.Feature.MS;
using KV.Feature.SFX;

namespace KV.Dev;

/// <summary>
/// What every developer gallery sets up the same way: the templates, the app-event listener and the sound
/// controller, a root object holding the gallery's context view, and a bar of buttons that opens its screens. A
/// gallery file then holds only what that gallery shows.
/// </summary>
public static class GalleryKit
{
    /// <summary>The game's and the workshop's templates, the app-event listener and one sound controller with the player's switches.</summary>
    public static void InstallServices()
    {
        InstallTemplates(EngineHost.RequireCurrent());
        if (AppEventListener.Instance is null) new GameObject("AppEventListener").AddComponent<AppEventListener>();
        SoundController.Create(null, GamePrefs.GetBool(GamePrefs.MUSIC_CONFIG, true), GamePrefs.GetBool(GamePrefs.SOUND_CONFIG, true));
    }

    /// <summary>The game's templates and the workshop's own (the galleries' list popup and its rows).</summary>
    public static void InstallTemplates(EngineHost host)
    {
        GameTemplates.Install(host);
        GameTemplates.InstallFrom(host, typeof(GalleryKit).Assembly);
    }

    /// <summary>
    /// Installs the services and a root named <paramref name="rootName"/> with the context view; the view is set up
    /// by <paramref name="configure"/> before its context starts.
    /// </summary>
    public static GameObject Open<TView>(string rootName, Action<TView>? configure = null) where TView : ContextView, new()
    {
        InstallServices();
        var root = new GameObject(rootName);
        root.SetActive(false);
        var view = root.AddComponent<TView>();
        configure?.Invoke(view);
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// A framed bar of buttons on the topmost UI layer, one per entry, placed by <paramref name="place"/> from the
    /// entry's index; a click runs the entry.
    /// </summary>
    public static GameObject ButtonBar(string name, string buttonPrefix, float x, float y, int frameWidth, int frameHeight,
        IReadOnlyList<(string Caption, Action Run)> entries, Func<int, (float X, float Y)> place)
    {
        var camera = UiCameras.Get(UiLayer.UI_4);
        var root = UiKit.Child(camera, name, x, y);
        root.SetActive(false);
        UiKit.Panel(root, 200);
        UiKit.Sprite(root, "Background", "bg_bar_frame", frameWidth, frameHeight, 0);
        for (var i = 0; i < entries.Count; i++)
        {
            var run = entries[i].Run;
            var (bx, by) = place(i);
            var button = UiKit.Button(root, buttonPrefix + i, entries[i].Caption, 136, 42, 2, bx, by);
            UiKit.OnClick(button.GameObject, _ => run());
        }
        root.SetLayerRecursively(camera.Layer);
        root.SetActive(true);
        return root;
    }
}

/// <summary>A gallery's context view: it makes the gallery's context and starts it.</summary>
public abstract class GalleryContextView : ContextView
{
    protected abstract MVCSContext CreateContext();

    protected override void CreateAndStartContext() => CreateContext().Start();
}

/// <summary>
/// A gallery of one of the hub's screens over the main scene's hub, for a new hero of group 1 whose bag
/// <see cref="Stock"/> fills, saving only into a scratch folder of its own.
/// </summary>
public abstract class HubGalleryContext(ContextView view) : MVCSContext(view, ContextStartupFlags.ManualMapping)
{
    /// <summary>The gallery's save folder under the temporary folder.</summary>
    protected abstract string ScratchFolder { get; }

    /// <summary>Whether the hub is drawn under the gallery's screen.</summary>
    protected virtual bool ShowsHub => true;

    protected abstract void Stock(MainCharacterData hero, ConfigManager config);

    /// <summary>The bindings the gallery's screen needs beyond the scene's own.</summary>
    protected virtual void BindScreen() { }

    /// <summary>Opens the gallery's screen once the context has launched.</summary>
    protected abstract void OpenScreen();

    protected override void MapBindings()
    {
        base.MapBindings();
        GalleryGame.Bind(this, ScratchFolder, Stock);
        if (ShowsHub)
        {
            CommandBinder.Bind<OpenAdventureSignal>();
            MediationBinder.Bind<MainHubView>().To<MainHubMediator>();
        }
        BindScreen();
    }

    public override void Launch()
    {
        base.Launch();
        if (ShowsHub) MainHubView.Create(UiCameras.Get(UiLayer.UI_1));
        OpenScreen();
    }

    public override void OnRemove()
    {
        base.OnRemove();
        SceneBindings.UnmapScene(this);
    }
}

/// <summary>
/// A gallery over the fight's configuration, loaded before the sample player exists: the player
/// <see cref="SamplePlayer"/> makes is bound in an account, then <see cref="Ready"/> opens the screens.
/// </summary>
public abstract class LoadedGalleryContext(ContextView view) : MVCSContext(view, ContextStartupFlags.ManualMapping)
{
    /// <summary>The game-wide bindings the gallery's screens need.</summary>
    protected abstract void BindScreens();

    protected abstract MainCharacterData SamplePlayer(ConfigManager config);

    protected abstract void Ready(MainCharacterData player, ConfigManager config);

    protected override void MapBindings()
    {
        base.MapBindings();
        InjectionBinder.Bind<GlobalData>().ToValue(new GlobalData(this)).CrossContext();
        BindScreens();
    }

    public override void Launch()
    {
        base.Launch();
        var config = new ConfigManager(EngineHost.RequireCurrent());
        config.LoadAll(ResourceGroup.Dungeon, LoadMode.Async).Then(() =>
        {
            InjectionBinder.Bind<ConfigManager>().ToValue(config).CrossContext();
            var player = SamplePlayer(config);
            var user = new UserData();
            user.AddCharacter(player);
            InjectionBinder.Bind<UserData>().ToValue(user).CrossContext();
            InjectionBinder.Bind<MainCharacterData>().ToValue(player).CrossContext();
            Ready(player, config);
        }, e => Log.Exception(e));
    }
}
