/*
 * Opens the altar of darkness on a sample player made in code, with buttons for its popups. Build
 * gives GalleryKit the view type, the view creates AltarGalleryContext, and that context supplies
 * the screen bindings, the sample player and the start-up step. Ready binds a fight record for
 * node 6, adds the buttons and then opens the map. The buttons capture the same player, config and
 * record, so they all work on one shared state for as long as the scene is open.
 */
using AltarOfDarkness;
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Combat.Record;
using KV.Config;
using KV.ES;
using KV.Events;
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
        GalleryKit.Open<AltarGalleryContextView>(SceneName);
    }
}

public sealed class AltarGalleryContextView : GalleryContextView
{
    protected override MVCSContext CreateContext() => new AltarGalleryContext(this);
}

public sealed class AltarGalleryContext(Kelvaron.Mvcs.ContextView view) : LoadedGalleryContext(view)
{
    /// <summary>
    /// The node of the fight record and of the sample win. It is the last node SampleAltarPlayer
    /// clears, so change the two together.
    /// </summary>
    public static readonly DungeonId WonNode = new(AltarOfDarknessModeLogic.Map, 6, Difficulty.Normal);

    protected override void BindScreens() => SceneBindings.MapScene(this);

    protected override MainCharacterData SamplePlayer(ConfigManager config) => SampleAltarPlayer(config);

    protected override void Ready(MainCharacterData player, ConfigManager config)
    {
        var record = DungeonDataManager.Create(player, FightKind.Dungeon, WonNode, config);
        // Bound before the map opens, so screens that ask the binder for the fight record get this
        // one.
        InjectionBinder.Bind<DungeonDataManager>().ToValue(record).ToInject(false);
        Buttons(InjectionBinder, player, config, record);
        OpenMap(InjectionBinder);
    }

    /// <summary>
    /// Static and dependent on the config alone, so a sample player can be made without opening the
    /// gallery.
    /// </summary>
    public static MainCharacterData SampleAltarPlayer(ConfigManager config)
    {
        var player = new MainCharacterData(1, 1, KV.Core.Mathematics.TimeUtils.NowSeconds(), config);
        player.SetDisplayName("Gallery");
        // The key settings come before the refill, so that the refill works with them.
        player.AltarOfDarknessData.Keys.Configure(5, 0);
        player.AltarOfDarknessData.Keys.Refill();
        player.AltarOfDarknessData.CoinLedger.Add(800, RewardSource.Developer);
        player.AddDiamond(500, RewardSource.Developer);
        // Clears the nodes in ascending order with a varied result: n % 3 + 1 gives 2, 3, 1, 2, 3,
        // 1 for nodes 1 to 6. Node 7 is left untouched for the "Node info" button.
        for (int n = 1; n <= 6; n++) WorldMapUtils.UpdateProgress(new DungeonId(AltarOfDarknessModeLogic.Map, n, Difficulty.Normal), n % 3 + 1, player, config);
        return player;
    }

    /// <summary>
    /// Shared by the start-up and the "Map" button, so the map can be opened again after it was
    /// closed.
    /// </summary>
    private static void OpenMap(IInjectionBinder binder) =>
        binder.GetInstance<ShowWorldMapPopupSignal>().Dispatch(new ShowWorldMapParameter(WorldMapFocus.HighestNode, DungeonMode.AltarOfDarkness, false, binder, null));

    private static FightResult SampleWin(DungeonDataManager record, ConfigManager config)
    {
        var altar = config.Get<AltarOfDarknessConfig>();
        // The 64 in the clear time condition is passed again as an argument of the result itself;
        // keep the two equal so the win screen tells one story.
        var result = new FightResult(DungeonMode.AltarOfDarkness,
            [new AllObjectivesStarCondition(true), new ClearTimeStarCondition(150, 64), new DamageTakenStarCondition(0.3f, 0.42f)], 64, 120, 1, 1, 0);
        // The rewards come from the altar config for the record's node. OfType drops entries whose
        // logic is not an AbsRewardLogic, and first-time and completion rewards are added
        // separately.
        result.AddFirstTimeRewards(altar.GetFirstTimeRewards(record.Dungeon).Select(r => r.CreateRewardLogic(config, 0)).OfType<AbsRewardLogic>());
        result.AddRewards(altar.GetCompletionRewards(record.Dungeon).Select(r => r.CreateRewardLogic(config, 0)).OfType<AbsRewardLogic>());
        return result;
    }

    /// <summary>
    /// Signals are fetched from the binder on a click, not while the bar is built. The win result,
    /// the shop config and the purchase data are also created anew at each click, from the player
    /// and config as they are then.
    /// </summary>
    private static void Buttons(IInjectionBinder binder, MainCharacterData player, ConfigManager config, DungeonDataManager record)
    {
        (string Caption, Action Run)[] entries =
        [
            ("Map", () => OpenMap(binder)),
            ("Node info", () => binder.GetInstance<ShowAltarOfDarknessNodeInfoPopupSignal>().Dispatch(new ShowAdventureNodeInfoParameter(new DungeonId(AltarOfDarknessModeLogic.Map, 7, Difficulty.Normal)))),
            ("Win", () => binder.GetInstance<KV.Combat.End.ShowAltarOfDarknessWinPopupSignal>().Dispatch(SampleWin(record, config))),
            ("Shop", () => binder.GetInstance<KV.Feature.MS.ShowShopItemPopupSignal>().Dispatch(new KV.Feature.MS.ShopPopupParameter(new AltarShopConfig(player, config)))),
            ("Buy keys", () => binder.GetInstance<KV.Feature.MS.ShowPurchaseCurrencyPopupSignal>().Dispatch(
                new KV.Feature.MS.ShowPurchaseCurrencyPopupParameter(new BuyAltarKeyPurchaseData(player, config, binder.GetInstance<BuyAltarKeySignal>())))),
        ];
        // Places the buttons in one column, 48 apart: the five entries get y = 100, 52, 4, -44 and
        // -92. A new entry continues downwards.
        GalleryKit.ButtonBar("AltarGalleryBar", "btn_altar_", -560, 0, 150, 300, entries, i => (0, 100 - i * 48));
    }
}
