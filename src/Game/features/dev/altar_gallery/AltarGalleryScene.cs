/*
 * Sets up a developer scene around a made-up player, so that the altar of darkness screens can be
 * opened without playing up to them. Build creates the root whose context view starts
 * AltarGalleryContext; the context maps the bindings and, in Launch, loads the configuration. Once
 * that has loaded, it binds the sample player and a dungeon record, builds the button bar and
 * opens the map. The buttons share that player and record and open their screens by dispatching
 * signals from the binder.
 */
using AltarOfDarkness;
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Combat.Record;
using KV.Config;
using KV.Content.Templates;
using KV.Core.Prefs;
using KV.Core.Resources;
using KV.ES;
using KV.Events;
using KV.Feature.SFX;
using KV.Feature.WM;

namespace KV.Dev.AltarGallery;

/// <summary>
/// Developer scene "AltarGallery": the altar of darkness of a player who cleared altar nodes 1 to 6 (node 7, a
/// rate-up node, is open), holding 5 altar keys, 800 altar coins and 500 diamonds. The world map opens on the
/// altar; a column of buttons opens a node's information, the win screen of node 6, the altar shop and the key
/// purchase. Nothing it does reaches your save.
/// </summary>
public static class AltarGalleryScene
{
    public const string SceneName = "AltarGallery";

    [SceneBuilder(SceneName, developerOnly: true)]
    public static void Build(Scene scene)
    {
        var host = EngineHost.RequireCurrent();
        GameTemplates.Install(host);
        // Created only when missing, so building the scene again does not add a second listener.
        if (AppEventListener.Instance is null) new GameObject("AppEventListener").AddComponent<AppEventListener>();
        SoundController.Create(null, GamePrefs.GetBool(GamePrefs.MUSIC_CONFIG, true), GamePrefs.GetBool(GamePrefs.SOUND_CONFIG, true));
        var root = new GameObject(SceneName);
        // The root is switched on after its view is attached, so that the context starts on a
        // complete object.
        root.SetActive(false);
        root.AddComponent<AltarGalleryContextView>();
        root.SetActive(true);
    }
}

public sealed class AltarGalleryContextView : Kelvaron.Mvcs.ContextView
{
    /// <summary>
    /// The explicit Start belongs with the ManualMapping flag passed by the context's constructor.
    /// </summary>
    protected override void CreateAndStartContext() => new AltarGalleryContext(this).Start();
}

public sealed class AltarGalleryContext : MVCSContext
{
    /// <summary>
    /// The last node that SamplePlayer clears. The dungeon record is created for it, and SampleWin
    /// takes its rewards from that record, so keep it within the cleared range.
    /// </summary>
    public static readonly DungeonId WonNode = new(AltarOfDarknessModeLogic.Map, 6, Difficulty.Normal);

    public AltarGalleryContext(Kelvaron.Mvcs.ContextView view) : base(view, ContextStartupFlags.ManualMapping) { }

    protected override void MapBindings()
    {
        base.MapBindings();
        InjectionBinder.Bind<GlobalData>().ToValue(new GlobalData(this)).CrossContext();
        SceneBindings.MapScene(this);
    }

    public override void Launch()
    {
        base.Launch();
        var config = new ConfigManager(EngineHost.RequireCurrent());
        // Loading is asynchronous, and the player and record are built from the loaded tables, so
        // whatever depends on them waits in this callback. If loading fails, the error is logged
        // and neither buttons nor map appear.
        config.LoadAll(ResourceGroup.Dungeon, LoadMode.Async).Then(() =>
        {
            InjectionBinder.Bind<ConfigManager>().ToValue(config).CrossContext();
            var player = SamplePlayer(config);
            var user = new UserData();
            user.AddCharacter(player);
            InjectionBinder.Bind<UserData>().ToValue(user).CrossContext();
            InjectionBinder.Bind<MainCharacterData>().ToValue(player).CrossContext();
            var record = DungeonDataManager.Create(player, FightKind.Dungeon, WonNode, config);
            // ToInject(false) binds the record as it is, without the injector filling its members.
            InjectionBinder.Bind<DungeonDataManager>().ToValue(record).ToInject(false);
            Buttons(InjectionBinder, player, config, record);
            // Comes last because the popup's command can ask the binder for the values bound
            // above.
            OpenMap(InjectionBinder);
        }, e => Log.Exception(e));
    }

    public static MainCharacterData SamplePlayer(ConfigManager config)
    {
        var player = new MainCharacterData(1, 1, KV.Core.Mathematics.TimeUtils.NowSeconds(), config);
        player.SetDisplayName("Gallery");
        // Configure sets the amount of 5 before Refill fills up to it.
        player.AltarOfDarknessData.Keys.Configure(5, 0);
        player.AltarOfDarknessData.Keys.Refill();
        player.AltarOfDarknessData.CoinLedger.Add(800, RewardSource.Developer);
        player.AddDiamond(500, RewardSource.Developer);
        // Nodes are cleared in ascending order. The second argument varies for a mixed display: n
        // % 3 + 1 gives 2, 3, 1, 2, 3, 1 for nodes 1 to 6.
        for (int n = 1; n <= 6; n++) WorldMapUtils.UpdateProgress(new DungeonId(AltarOfDarknessModeLogic.Map, n, Difficulty.Normal), n % 3 + 1, player, config);
        return player;
    }

    private static void OpenMap(IInjectionBinder binder) =>
        binder.GetInstance<ShowWorldMapPopupSignal>().Dispatch(new ShowWorldMapParameter(WorldMapFocus.HighestNode, DungeonMode.AltarOfDarkness, false, binder, null));

    private static FightResult SampleWin(DungeonDataManager record, ConfigManager config)
    {
        var altar = config.Get<AltarOfDarknessConfig>();
        // The 64 appears both in the clear-time condition and in the result itself; change them
        // together to keep the screen consistent.
        var result = new FightResult(DungeonMode.AltarOfDarkness,
            [new AllObjectivesStarCondition(true), new ClearTimeStarCondition(150, 64), new DamageTakenStarCondition(0.3f, 0.42f)], 64, 120, 1, 1, 0);
        // OfType also drops null entries, so a configured reward that cannot be built is left out
        // instead of reaching the result.
        result.AddFirstTimeRewards(altar.GetFirstTimeRewards(record.Dungeon).Select(r => r.CreateRewardLogic(config, 0)).OfType<AbsRewardLogic>());
        result.AddRewards(altar.GetCompletionRewards(record.Dungeon).Select(r => r.CreateRewardLogic(config, 0)).OfType<AbsRewardLogic>());
        return result;
    }

    private static void Buttons(IInjectionBinder binder, MainCharacterData player, ConfigManager config, DungeonDataManager record)
    {
        var camera = UiCameras.Get(UiLayer.UI_4);
        var root = UiKit.Child(camera, "AltarGalleryBar", -560, 0);
        // Stays inactive until the bar is complete and on the right layer.
        root.SetActive(false);
        UiKit.Panel(root, 200);
        UiKit.Sprite(root, "Background", "bg_bar_frame", 150, 300, 0);
        (string Caption, Action Run)[] entries =
        [
            ("Map", () => OpenMap(binder)),
            ("Node info", () => binder.GetInstance<ShowAltarOfDarknessNodeInfoPopupSignal>().Dispatch(new ShowAdventureNodeInfoParameter(new DungeonId(AltarOfDarknessModeLogic.Map, 7, Difficulty.Normal)))),
            ("Win", () => binder.GetInstance<KV.Combat.End.ShowAltarOfDarknessWinSignal>().Dispatch(SampleWin(record, config))),
            ("Shop", () => binder.GetInstance<KV.Feature.MS.ShowShopItemPopupSignal>().Dispatch(new KV.Feature.MS.ShopPopupParameter(new AltarShopConfig(player, config)))),
            ("Buy keys", () => binder.GetInstance<KV.Feature.MS.ShowPurchaseCurrencyPopupSignal>().Dispatch(
                new KV.Feature.MS.ShowPurchaseCurrencyPopupParameter(new BuyAltarKeyPurchaseData(player, config, binder.GetInstance<BuyAltarKeySignal>())))),
        ];
        for (var i = 0; i < entries.Length; i++)
        {
            // Copied per pass because the loop has a single i: a handler reading entries[i] at
            // click time would find i at 5, past the end.
            var run = entries[i].Run;
            // The 48-unit step puts the buttons at 100, 52, 4, -44 and -92. At a height of 42 they
            // stand 6 apart and fit the 300-unit background.
            var button = UiKit.Button(root, "btn_altar_" + i, entries[i].Caption, 136, 42, 2, 0, 100 - i * 48);
            UiKit.OnClick(button.GameObject, _ => run());
        }
        // Has to follow the loop, since it reaches just the children that exist by then.
        root.SetLayerRecursively(camera.Layer);
        root.SetActive(true);
    }
}
