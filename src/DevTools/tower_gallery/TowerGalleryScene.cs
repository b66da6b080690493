/*
 * Fills the tower's player data and season manager with sample values and opens the real tower
 * popups on them by dispatching their signals. The builder opens the context view, the view
 * creates the context, and the rest runs in the context's overrides. BindScreens must have run
 * before Ready, because Ready resolves the season manager and the signals from the injection
 * binder. The player and its season are two separate sets of data that have to agree on season,
 * rank, league and times. The button actions capture the same player and config, so every popup
 * works on one shared sample.
 */
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using Kelvaron.Widgets;
using KV.Combat.Record;
using KV.Config;
using KV.ES;
using KV.Events;
using Tower;
using Tower.Cloud;
using Tower.Signal;

namespace KV.Dev.TowerGallery;

/// <summary>
/// Developer scene "TowerGallery": the tower of a player in season 7 who cleared floors 1 to 3, with a
/// leaderboard of four players already loaded (the player second). A column of buttons opens each tower screen:
/// the floor information, the win, the leaderboard, the ranking, the rewards, the three claims, the season
/// notices, the rank-up and the leaderboard notice. No server is asked: what would come from it is set here.
/// </summary>
public static class TowerGalleryScene
{
    /// <summary>
    /// A constant because attribute arguments must be known at compile time; the same value is
    /// passed on to GalleryKit.
    /// </summary>
    public const string SceneName = "TowerGallery";

    [SceneBuilder(SceneName, developerOnly: true)]
    public static void Build(Scene scene)
    {
        GalleryKit.Open<TowerGalleryContextView>(SceneName);
    }
}

public sealed class TowerGalleryContextView : GalleryContextView
{
    protected override MVCSContext CreateContext() => new TowerGalleryContext(this);
}

public sealed class TowerGalleryContext(Kelvaron.Mvcs.ContextView view) : LoadedGalleryContext(view)
{
    protected override void BindScreens()
    {
        new StartBindingConfig().MapBindings(InjectionBinder, CommandBinder, MediationBinder);
        new KV.Feature.MS.HubPopupBindings().MapBindings(InjectionBinder, CommandBinder, MediationBinder);
        new TowerBindingConfig().MapBindings(InjectionBinder, CommandBinder, MediationBinder);
        // Bound last and only when missing, so a binding made by one of the three configs above is
        // kept. As a singleton, the dispatcher and the listeners get the same signal object.
        if (!InjectionBinder.HasBinding<KV.Feature.CM.CheckShowTowerPopupSignal>()) InjectionBinder.Bind<KV.Feature.CM.CheckShowTowerPopupSignal>().ToSingleton();
    }

    protected override MainCharacterData SamplePlayer(ConfigManager config) => SampleTowerPlayer(config);

    protected override void Ready(MainCharacterData player, ConfigManager config)
    {
        SampleSeason(InjectionBinder.GetInstance<TowerSeasonManager>(), player);
        Buttons(InjectionBinder, player, config);
        // The tower popup is opened last, when the season manager already holds the season and the
        // ranking it may show.
        InjectionBinder.GetInstance<ShowTowerPopupSignal>().Dispatch();
    }

    private static MainCharacterData SampleTowerPlayer(ConfigManager config)
    {
        var player = new MainCharacterData(1, 1, KV.Core.Mathematics.TimeUtils.NowSeconds(), config);
        player.SetDisplayName("Gallery");
        player.SetDeviceIdAtCreation("gallery");
        // Refill takes no amount, so the key limit has to be configured before it.
        player.TowerKeys.Configure(5, 0);
        player.TowerKeys.Refill();
        var data = player.TowerModeData;
        // The season is joined before any floor is recorded. Season 7 must match the numbers
        // SampleSeason gives the manager.
        data.JoinNewSeason(TowerUtils.FormatSeasonId(7), 0, 7);
        data.OnNotifyNewSeasonStart();
        data.OnNotifyJoinLeaderboard();
        var logic = new TowerModeLogic();
        // The seconds 38, 52 and 70 appear again in the player's own row in SampleSeason, and the
        // three floors match its f = 3. Change both places together.
        foreach (var (floor, seconds, stars) in new[] { (1, 38, 3), (2, 52, 3), (3, 70, 2) })
        {
            var id = new DungeonId(200, floor, Difficulty.Normal);
            // Progress goes first, since the next line uses the floor's node progress without a
            // null check. The out value is of no use here and is discarded.
            logic.UpdateNodeProgress(id, player, config, stars, out _);
            data.GetNodeProgress(id).BattleRecord.Record(seconds, 120, 14);
        }
        // Rank 2 and league Gold repeat the r = 2 row and the league passed to SetRankInfos.
        data.SetCurrentRank(2);
        data.SetCurrentLeague(LeagueId.Gold);
        return player;
    }

    private static void SampleSeason(TowerSeasonManager manager, MainCharacterData player)
    {
        var now = DateTimeOffset.UtcNow;
        // Both ends are counted from one reading of the clock, so the present lies three days into
        // a seven day span (604,800,000 ms) whenever the scene is opened. The second and third
        // times are the same moment.
        manager.SetSeasonInfo(now.AddDays(-3).ToUnixTimeMilliseconds(), now.AddDays(4).ToUnixTimeMilliseconds(), now.AddDays(4).ToUnixTimeMilliseconds(), 7, 7, false);
        // Computed rather than written out like the other ids, so the row carries the id the tower
        // code gives this player. The Profile button makes the same call.
        var own = TowerUtils.GetTowerCharacterId(player).Id;
        // The rows are listed by r from 1 to 4, and each ct has as many numbers as its f says. The
        // second and third rows share f = 3 and stand in order of their ct totals, 160 before 193.
        // Keep this when adding a row.
        manager.SetRankInfos(
        [
            new RankInfo { ci = "mirela_1700000001", dn = "Mirela", f = 6, ct = [35, 40, 44, 51, 60, 66], gi = 2, l = 9, p = 2300, r = 1 },
            new RankInfo { ci = own, dn = player.DisplayName, f = 3, ct = [38, 52, 70], gi = 1, l = 1, p = 900, r = 2 },
            new RankInfo { ci = "oskar_1700000002", dn = "Oskar", f = 3, ct = [45, 60, 88], gi = 1, l = 5, p = 1100, r = 3 },
            new RankInfo { ci = "tesh_1700000003", dn = "Tesh", f = 2, ct = [50, 72], gi = 2, l = 4, p = 800, r = 4 },
        ], LeagueId.Gold);
        manager.SetPreviousRankInfo([new RankInfo { ci = "oskar_1700000002", dn = "Oskar", f = 9, ct = [40, 41, 42, 43, 44, 45, 46, 47, 48], gi = 1, l = 8, p = 1900, r = 1 }]);
    }

    private static FightResult SampleWin(ConfigManager config)
    {
        // Floor 2 must exist in the loaded tower config; the lookup is not checked, and its star
        // times are read just below.
        var floor = config.Get<TowerConfig>().GetFloor(new DungeonId(200, 2, Difficulty.Normal))!;
        // The same 52 seconds the sample player has recorded for floor 2. The two time conditions
        // differ only in the limit they take from the floor config, so editing that config can
        // change the stars shown.
        const int time = 52;
        var result = new FightResult(DungeonMode.TowerMode,
        [
            new AllObjectivesStarCondition(true),
            new TowerTimeStarCondition(floor.time2Star, time, floor.maxTime, floor.minTime, floor.ScoreScale),
            new TowerTimeStarCondition(floor.time3Star, time, floor.maxTime, floor.minTime, floor.ScoreScale),
        ], time, 120, 1, 1, 0);
        // The rewards are only attached to the result; nothing in this method gives them to the
        // player.
        result.AddRewards([new KV.Feature.E.GoldRewardLogic(140), new TowerTokenRewardLogic(7)]);
        return result;
    }

    /// <summary>The player as another player reads it: published and read back through the tower's record.</summary>
    private static KV.Feature.PP.PlayerProfileData PublishedCopy(MainCharacterData player, ConfigManager config) =>
        TowerMainCharacterDataStorage.Read(TowerMainCharacterDataStorage.Pack(player, KV.Feature.E.EquipmentReports.TotalPower(player, config), config).ToJsonString(), config);

    private static void Buttons(IInjectionBinder binder, MainCharacterData player, ConfigManager config)
    {
        var tower = config.Get<TowerConfig>();
        // Worked out once when the bar is built. The daily claim, season claim and rank-up buttons
        // all use this result, while their parameters are made anew at each click.
        var rank = TowerUtils.GetCurrentSeasonalRank(player, config, Difficulty.Normal);
        // Shared by the three claim buttons; the sequence may hold nulls. The daily and season
        // claims fall back to NoRankRewards when the config has nothing for the rank, while the
        // board claim asks for the fixed rank 2.
        List<AbsRewardLogic> Rewards(IEnumerable<AbsRewardLogic?> made) => TowerClaims.Make(made, player, config);
        (string Caption, Action Run)[] entries =
        [
            ("Floor info", () => binder.GetInstance<ShowTowerFloorInfoPopupSignal>().Dispatch(new ShowTowerFloorInfoParameter(new DungeonId(200, 3, Difficulty.Normal)))),
            ("Win", () => binder.GetInstance<KV.Combat.End.ShowTowerWinSignal>().Dispatch(SampleWin(config))),
            ("Leaderboard", () => binder.GetInstance<ShowTowerLeaderboardPopupSignal>().Dispatch(new ShowTowerLeaderboardParameter(LeagueId.Gold))),
            ("Ranking", () => binder.GetInstance<ShowTowerRankingPopupSignal>().Dispatch()),
            ("Rewards", () => binder.GetInstance<ShowTowerRewardPopupSignal>().Dispatch()),
            ("Seasonal list", () => binder.GetInstance<ShowTowerSeasonalRewardPopupSignal>().Dispatch()),
            ("Daily claim", () => binder.GetInstance<ShowTowerClaimRewardPopupSignal>().Dispatch(new ShowTowerClaimRewardPopupParameter(
                Rewards((tower.GetDailyRewardInfo(rank) ?? TowerConfig.NoRankRewards()).Rewards.Select(r => r.CreateReward(config, false))), null, rank, true))),
            ("Season claim", () => binder.GetInstance<ShowTowerClaimRewardPopupSignal>().Dispatch(new ShowTowerClaimRewardPopupParameter(
                Rewards((tower.GetSeasonRewardInfo(rank) ?? TowerConfig.NoRankRewards()).Rewards.Select(r => r.CreateReward(config, false))), null, rank, false))),
            ("Board claim", () => binder.GetInstance<ShowTowerClaimRewardPopupSignal>().Dispatch(new ShowTowerClaimRewardPopupParameter(
                Rewards(tower.GetLeaderboardRewardInfo(2).RewardInfos.Select(r => r.CreateReward(config, false))), null, 2))),
            ("Season start", () => binder.GetInstance<ShowTowerSeasonPopupSignal>().Dispatch(new ShowTowerSeasonPopupParameter(SeasonState.SeasonStart, 7, null))),
            ("Season end", () => binder.GetInstance<ShowTowerSeasonPopupSignal>().Dispatch(new ShowTowerSeasonPopupParameter(SeasonState.SeasonEnd, 6, null))),
            ("Rank up", () => binder.GetInstance<ShowTowerRankUpPopupSignal>().Dispatch(new ShowTowerRankUpParameter(rank))),
            ("Board notice", () => binder.GetInstance<ShowTowerJoinLeaderboardNotifyPopupSignal>().Dispatch()),
            ("Profile", () => binder.GetInstance<KV.Feature.PP.ShowPlayerProfilePopupSignal>().Dispatch(new KV.Feature.PP.ShowPlayerProfilePopupParameter(
                TowerUtils.GetTowerCharacterId(player).Id, PublishedCopy(player, config), (int)PresetMode.Pve))),
        ];
        // Buttons go down in steps of 48 from 320: the first is at 320 and the fourteenth, index
        // 13, at 320 - 624 = -304. A further entry would land at -352.
        GalleryKit.ButtonBar("TowerGalleryBar", "btn_tower_", -560, 0, 150, 700, entries, i => (0, 320 - i * 48));
    }
}
