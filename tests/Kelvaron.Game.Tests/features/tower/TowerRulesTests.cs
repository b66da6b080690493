/*
 * Checks the tower's data classes and rule functions directly, without playing the game. Tests
 * that need a configuration build a small one through Config, whose floors sit on map 200 at
 * Normal difficulty and are addressed through Floor, and Clear gives a hero a finished floor with
 * a time. A test then changes a row or the hero's progress and asks the rule again, so the order
 * of statements inside a test often matters. The last test reads the shipped configuration
 * instead, so its expectations depend on that data.
 */
using KV.Config;
using KV.ES;
using KV.Feature.WM;
using Tower;
using Tower.Cloud;

namespace Kelvaron.Game.Tests.Features.Tower;

/// <summary>The tower's data and pure rules: floor progress, seasons, scores, ranks, ranges and names.</summary>
public sealed class TowerRulesTests
{
    /// <summary>
    /// Enum.GetValues counts each declared hero, so adding a HeroType member without raising the
    /// server's limit by one fails here.
    /// </summary>
    [Fact]
    public void The_server_lets_one_user_own_as_many_tower_characters_as_one_player_makes()
    {
        // One character per hero the selection offers, and a hero's second creation keeps its first.
        Assert.Equal(Kelvaron.Protocol.Tower.TowerRoutes.MaxCharactersPerUser, Enum.GetValues<HeroType>().Length);
    }

    /// <summary>
    /// The text of this id, such as "200_4_Normal" for floor 4, is also the key of the floor's row
    /// in TowerConfig.floors.
    /// </summary>
    private static DungeonId Floor(int n) => new(200, n, Difficulty.Normal);

    /// <summary>A configuration of <paramref name="floors"/> floors (min 30 s, limit 90 s, weight 1) and the given rank rows.</summary>
    private static ConfigManager Config(int floors = 25, params TowerRankInfo[] ranks)
    {
        // The rows are filled in first, then OnLoaded receives the sheet text, and only the
        // finished object is registered. A test that edits a row later does so on the instance
        // config.Get returns.
        var tower = new TowerConfig();
        for (int n = 1; n <= floors; n++)
            tower.floors[Floor(n).Text] = new TowerFloorInfo { mapId = 200, nodeId = n, difficulty = "Normal", time2Star = 60, time3Star = 40, maxTime = 90, minTime = 30, scoreScale = 1 };
        // The key joins tier and grade, as in "Gold_2", so two rows of the same tier and grade
        // would leave only the later one.
        for (int i = 0; i < ranks.Length; i++) tower.ranks[ranks[i].tier + "_" + ranks[i].grade] = ranks[i];
        tower.itemUnlockInfos["1"] = new TowerItemUnlockInfo { floor = 1, itemSheet = "sheetA" };
        // Two is exactly the number of weighted products in Sheet. Raising this count, or taking
        // the weight from one more product, makes the configuration check refuse the whole
        // configuration.
        tower.constants["1"] = new TowerConstants { shopItemCount = 2 };
        tower.refreshInfo["1"] = new RefreshInfo { currency = "Diamond", price = 50 };
        tower.OnLoaded(Sheet);
        var config = new ConfigManager(new Kelvaron.Game.Tests.Config.FixtureLoader());
        config.Register(tower, string.Empty);
        return config;
    }

    [Fact]
    public void Floors_and_rewards_sort_by_their_named_orders()
    {
        // Difficulty decides before map and map before node: the Hard row comes last although its
        // map and node are the lowest, and node 2 of map 200 comes before node 1 of map 201.
        TowerFloorInfo F(string difficulty, int map, int node) => new() { difficulty = difficulty, mapId = map, nodeId = node };
        var floors = new[] { F("Hard", 200, 1), F("Normal", 201, 1), F("Normal", 200, 2), F("Normal", 200, 1) };
        Assert.Equal(new[] { floors[3], floors[2], floors[1], floors[0] }, floors.OrderBy(f => f, Comparer<TowerFloorInfo>.Create(TowerConfig.CompareFloors)));

        // The map takes no part in the star order: node, star, then order.
        TowerStarRewardInfo S(int map, int node, int star, int order) => new() { mapId = map, nodeId = node, difficulty = "Normal", star = star, order = order };
        // The row of map 9 must come ahead of the row of map 1 because its order is 0 against 1. A
        // comparison that looked at the map would swap them.
        var stars = new[] { S(1, 2, 1, 0), S(9, 1, 3, 0), S(1, 1, 3, 1) };
        Assert.Equal(new[] { stars[1], stars[2], stars[0] }, stars.OrderBy(r => r, Comparer<TowerStarRewardInfo>.Create(TowerConfig.CompareStarRewards)));

        // Tiers and grades highest first, then order.
        var tiers = Enum.GetNames<TowerTier>();
        TowerTierRewardInfo T(string tier, int grade, int order) => new() { tier = tier, grade = grade, order = order };
        // The row of the lowest tier ends last despite having the largest grade number, so tier
        // outweighs grade. Within a tier the larger number leads, grade 2 before grade 1, and the
        // two rows of grade 1 fall back on order 0 before 1.
        var rows = new[] { T(tiers[0], 3, 0), T(tiers[1], 1, 1), T(tiers[1], 2, 0), T(tiers[1], 1, 0) };
        Assert.Equal(new[] { rows[2], rows[3], rows[1], rows[0] }, rows.OrderBy(r => r, Comparer<TowerTierRewardInfo>.Create(TowerConfig.CompareTierRewards)));
    }

    [Fact]
    public void A_floor_row_that_omits_its_keys_leaves_them_at_zero_and_none()
    {
        // The capture has to be open before the text is read, so that a parse error logged at any
        // point from here on is among log.Errors.
        using var log = Kelvaron.Engine.Log.Capture();
        var tower = Kelvaron.Game.Tests.Config.ConfigFixtures.Read<TowerConfig>("""
            {"floors": {"200_4_Normal": {"mapId": 200, "nodeId": 4}},
             "starRewards": {"1": {"mapId": 200, "nodeId": 4, "star": 2, "rewardType": "Gold", "value": 5, "quantity": 1}}}
            """);
        var floor = tower.GetFloor(Floor(4))!;
        Assert.Equal((0, 0, 0, 0, 0f, false), (floor.time2Star, floor.time3Star, floor.maxTime, floor.minTime, floor.ScoreScale, floor.IsBossFloor));
        Assert.Null(floor.difficulty);
        // No difficulty is no name: the parser logs it and reads Normal, so the floor and its reward keep their stage.
        Assert.Equal(Floor(4), floor.GetStageKey());
        // The reward row leaves out its difficulty too, and is still found under the Normal floor.
        Assert.Single(tower.GetStarRewards(Floor(4), 2));
        Assert.Contains(log.Errors, e => e.Message == "Cannot parse a null text as Difficulty");
    }

    /// <summary>One item sheet of three products, one of them without weight (so left out).</summary>
    private const string Sheet = """
        {"sheetA": {
          "1": {"productId": 1, "itemType": "Gold", "weight": 10, "currency": "TowerToken", "price": 30, "maxPurchase": 2, "quantity": 1, "value": 500},
          "2": {"productId": 2, "itemType": "Diamond", "weight": 5, "currency": "TowerToken", "price": 60, "maxPurchase": 1, "quantity": 1, "value": 20},
          "3": {"productId": 3, "itemType": "Gold", "weight": 0, "currency": "TowerToken", "price": 1, "maxPurchase": 1, "quantity": 1, "value": 1}
        }}
        """;

    /// <summary>
    /// GetNodeProgress adds the floor when the hero has no entry for it, so a floor can be cleared
    /// here without unlocking it or clearing those below. The status marks it as cleared and the
    /// recorded seconds are what the season score reads.
    /// </summary>
    private static void Clear(MainCharacterData hero, int floor, int seconds)
    {
        var progress = hero.TowerModeData.GetNodeProgress(Floor(floor));
        progress.SetStatus(NodeStatus.OneStar);
        progress.BattleRecord.Record(seconds, 0, 0);
    }

    /// <summary>
    /// Places below 1 must give null as well, since -1 is the rank a character holds before one is
    /// set.
    /// </summary>
    [Theory]
    [InlineData(-1, null)]
    [InlineData(0, null)]
    [InlineData(1, "frame_rank_1")]
    [InlineData(3, "frame_rank_3")]
    [InlineData(4, null)]
    public void Only_the_first_three_places_wear_a_frame_and_no_place_wears_none(int rank, string? frame) =>
        Assert.Equal(frame, TowerUtils.LeaderboardRankFrame(rank));

    [Fact]
    public void A_new_character_has_the_first_floor_open_and_nothing_cleared_and_a_lookup_adds_a_locked_floor()
    {
        // A lookup changes the data: asking for floor 5 stores a locked entry, which takes the
        // count from 1 to 2. The assertions on the untouched character therefore have to come
        // before it.
        var data = new TowerModeData();
        Assert.Equal(1, data.GetTotalNodeCount());
        Assert.Equal("200_1_Normal", data.GetHighestNodePlayable()!.DungeonText);
        Assert.Equal(NodeStatus.Unlocked, data.GetHighestNodePlayable()!.Status);
        Assert.Null(data.GetHighestCompletedNode());
        Assert.Equal(NodeStatus.Lock, data.GetNodeProgress(Floor(5)).Status);
        Assert.Equal(2, data.GetTotalNodeCount());
    }

    [Fact]
    public void Every_floor_locked_gives_the_last_listed_as_playable()
    {
        // Season data starts without any floor, unlike TowerModeData. Floor 3 is looked up before
        // floor 1, so the expected floor 1 shows that the fallback follows the order of adding and
        // not the floor number; with no floors there is nothing to fall back on and the result is
        // null.
        var season = new TowerSeasonalData();
        season.GetNodeProgress(Floor(3));
        season.GetNodeProgress(Floor(1));
        Assert.Equal("200_1_Normal", season.GetHighestNodePlayable()!.DungeonText);
        Assert.Null(new TowerSeasonalData().GetHighestNodePlayable());
    }

    [Fact]
    public void Joining_keeps_two_seasons_and_resets_the_statuses_and_notices()
    {
        var data = new TowerModeData();
        // Before any season is joined the previous season reads as rank -1 and league None instead
        // of failing.
        Assert.Equal(-1, data.GetPreviousSeasonRank());
        Assert.Equal(LeagueId.None, data.GetPreviousSeasonLeague());
        data.JoinNewSeason("s1", 1000, 1);
        // Rank, notice and daily status are moved off their starting values here, so that the
        // second join has something to reset. Rank 4 must then turn up as the previous season's
        // rank while the current one returns to -1.
        data.SetCurrentRank(4);
        data.OnNotifyNewSeasonStart();
        data.SetDailyRewardStatus(TowerModeData.RewardStatus.Claimed);
        data.JoinNewSeason("s2", 2000, 2);

        Assert.Equal("s1", data.GetPreviousSeasonalData().SeasonId);
        Assert.Equal(4, data.GetPreviousSeasonRank());
        Assert.True(data.IsJoinedCurrentSeason("s2"));
        Assert.False(data.IsJoinedCurrentSeason("s1"));
        Assert.Equal(-1, data.GetCurrentRank());
        Assert.False(data.IsNotifiedNewSeasonStart);
        // The two rewards restart differently: the daily one is not available until the next
        // OnNewDay, while the seasonal one waits to be checked.
        Assert.Equal(TowerModeData.RewardStatus.NotAvailable, data.DailyRewardStatus);
        Assert.Equal(TowerModeData.RewardStatus.Unchecked, data.SeasonalRewardStatus);
        Assert.Equal(NodeStatus.Unlocked, data.GetNodeProgress(TowerUtils.FLOOR_UNLOCKED_WHEN_INIT).Status);
    }

    [Fact]
    public void The_daily_reset_runs_once_a_day_and_new_tokens_are_marked_only_from_zero()
    {
        var data = new TowerModeData();
        data.JoinNewSeason("s1", 0, 1);
        // The start of a day counted in seconds, 1,728,000,000, which still fits an int. Adding
        // 100 and 5000 stays within that day, and adding 86400 reaches the first second of the
        // next.
        const int day = 86400 * 20_000;
        // Joining left the daily status at NotAvailable, so the first call already has a visible
        // effect. The second call falls on the same day and must keep Claimed, or a reward could
        // be collected twice a day.
        data.OnNewDay(day + 100);
        Assert.Equal(TowerModeData.RewardStatus.Unchecked, data.DailyRewardStatus);
        data.SetDailyRewardStatus(TowerModeData.RewardStatus.Claimed);
        data.OnNewDay(day + 5000);
        Assert.Equal(TowerModeData.RewardStatus.Claimed, data.DailyRewardStatus);
        data.OnNewDay(day + 86400);
        Assert.Equal(TowerModeData.RewardStatus.Unchecked, data.DailyRewardStatus);

        // Amounts of zero and below change neither the balance nor the mark. The first 5 raise the
        // balance from 0 and set the mark; after it is removed, the next 5 land on a balance of 5,
        // so the mark stays off although the total grows to 10.
        data.AddToken(0, RewardSource.TowerDaily);
        data.AddToken(-3, RewardSource.TowerDaily);
        Assert.False(data.ObtainedNewToken);
        Assert.Equal(0, data.TokenQuantity);
        data.AddToken(5, RewardSource.TowerDaily);
        Assert.True(data.ObtainedNewToken);
        data.RemoveIsNewToken();
        data.AddToken(5, RewardSource.TowerSeasonal);
        Assert.False(data.ObtainedNewToken);
        Assert.Equal(10, data.TokenQuantity);
    }

    /// <summary>
    /// The curve is not a straight line: halfway between 30 and 90 seconds the score is 89, close
    /// to the geometric mean of 400 and 20 (about 89.4), not their average of 210. A time under the
    /// minimum earns 0, not more than 400. The limit is passed before the minimum.
    /// </summary>
    [Theory]
    [InlineData(30, 400)]
    [InlineData(60, 89)]
    [InlineData(90, 20)]
    [InlineData(29, 0)]
    public void A_floor_scores_from_its_minimum_to_its_limit(int time, int score) =>
        Assert.Equal(score, TowerFormula.CalculateScore(time, 90, 30, 1f));

    [Fact]
    public void The_season_score_counts_the_twenty_highest_cleared_floors()
    {
        var hero = new MainCharacterData();
        var config = Config();
        // Floor n takes 30 + n seconds, so each time identifies its floor. The twenty highest of
        // 25 floors are 6 to 25, with times 36 to 55.
        for (int n = 1; n <= 25; n++) Clear(hero, n, 30 + n);
        var score = TowerFormula.GetParameter(hero, config, Difficulty.Normal);
        Assert.Equal(25, score.HighestFloor);
        Assert.Equal(20, score.BestTimes.Length);
        Assert.Equal(36, score.BestTimes[0]); // the lowest counted floor, 6, first
        Assert.Equal(55, score.BestTimes[^1]);
        // The arrays run in opposite directions: BestTimes climbs from the lowest counted floor,
        // while DungeonIds and BestScores start at the highest. BestScores[0] therefore belongs to
        // floor 25 and its 55 seconds, which is BestTimes[^1].
        Assert.Equal("200_25_Normal", score.DungeonIds[0].Text);
        Assert.Equal(TowerFormula.CalculateScore(55, 90, 30, 1), score.BestScores[0]);
        Assert.Equal(score.BestScores.Sum(), score.Score);

        // Rebuilt from uploaded times: time i is floor i + 1's, up to the highest floor.
        var times = Enumerable.Range(1, 20).Select(n => 30 + n).ToArray();
        Assert.Equal(times.Sum(t => TowerFormula.CalculateScore(t, 90, 30, 1)), TowerFormula.CalculateTotalScore(20, times, config, Difficulty.Normal));
        // With a highest floor of 3 only the times 31, 32 and 33 count, and the other seventeen
        // entries of the array are ignored.
        Assert.Equal(times[..3].Sum(t => TowerFormula.CalculateScore(t, 90, 30, 1)), TowerFormula.CalculateTotalScore(3, times, config, Difficulty.Normal));
    }

    [Fact]
    public void The_rank_is_the_row_of_the_largest_minimum_reached_within_its_place_range()
    {
        // The first argument is the number of floors, and the rows follow it. Rows that leave
        // rankFrom and rankTo at 0 apply to every place, so only the Challenger row is tied to
        // place 1.
        var config = Config(1,
            new TowerRankInfo { tier = "Bronze", grade = 5, minScore = 0 },
            new TowerRankInfo { tier = "Bronze", grade = 1, minScore = 100 },
            new TowerRankInfo { tier = "Gold", grade = 2, minScore = 300 },
            new TowerRankInfo { tier = "Challenger", grade = 1, rankFrom = 1, rankTo = 1, minScore = 350 });
        Assert.Equal((TowerTier.Unranked, TowerTierGrade.I), Rank(50, 3)); // a row with minimum 0 is never chosen
        // A score of 299 is one short of the Gold row's 300, so the largest minimum it reaches is
        // Bronze's 100.
        Assert.Equal((TowerTier.Bronze, TowerTierGrade.I), Rank(299, 3));
        Assert.Equal((TowerTier.Gold, TowerTierGrade.II), Rank(1000, 2)); // place 2 is outside the Challenger row
        Assert.Equal((TowerTier.Challenger, TowerTierGrade.I), Rank(1000, 1));
        // A missing row turns into null here, so the comparison fails with a readable message
        // instead of an exception.
        Assert.Equal("Gold_2", config.Get<TowerConfig>().GetRankInfo(TowerTier.Gold, 2) is { } row ? row.tier + "_" + row.grade : null);

        (TowerTier, TowerTierGrade) Rank(int score, int place)
        {
            var rank = TowerUtils.GetSeasonalRank(score, place, config);
            return (rank.Tier, rank.Grade);
        }
    }

    [Theory]
    [InlineData(TowerTier.Unranked, TowerTierGrade.I, TowerTier.Bronze, TowerTierGrade.V)]
    [InlineData(TowerTier.Bronze, TowerTierGrade.I, TowerTier.Silver, TowerTierGrade.V)]
    [InlineData(TowerTier.Gold, TowerTierGrade.III, TowerTier.Gold, TowerTierGrade.II)]
    [InlineData(TowerTier.Challenger, TowerTierGrade.I, TowerTier.Challenger, TowerTierGrade.I)]
    public void The_next_rank_climbs_the_grades_then_the_tiers(TowerTier tier, TowerTierGrade grade, TowerTier nextTier, TowerTierGrade nextGrade)
    {
        var next = new TowerRank(tier, grade).GetNextRank();
        Assert.Equal((nextTier, nextGrade), (next.Tier, next.Grade));
        // Challenger is exempt because its next rank is equal to itself, and so cannot be greater.
        Assert.True(tier == TowerTier.Challenger || next.IsGreaterThan(new TowerRank(tier, grade)));
    }

    /// <summary>
    /// A bound of 0 means that side is open. With 0 and 0 even place -1 is inside, and with 51 and
    /// 0 only the lower bound is tested. Set bounds are inclusive, so 11 to 50 takes both 11 and
    /// 50.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, true)]
    [InlineData(0, 0, -1, true)]
    [InlineData(11, 50, 11, true)]
    [InlineData(11, 50, 50, true)]
    [InlineData(11, 50, 10, false)]
    [InlineData(11, 50, 51, false)]
    [InlineData(51, 0, 500, true)]
    public void A_ranking_range_holds_its_bounds_and_an_open_side_holds_everything(int from, int to, int rank, bool inRange) =>
        Assert.Equal(inRange, new RankingRange(from, to).InRange(rank));

    [Theory]
    [InlineData(TowerTier.Unranked, TowerTierGrade.I, "icon_ranking_0", "--")]
    [InlineData(TowerTier.Gold, TowerTierGrade.III, "icon_ranking_3", "III")]
    [InlineData(TowerTier.Challenger, TowerTierGrade.I, "icon_ranking_6", "I")]
    public void A_rank_badge_shows_the_tiers_icon_and_the_grades_numeral(TowerTier tier, TowerTierGrade grade, string icon, string numeral)
    {
        var rank = new TowerRank(tier, grade);
        Assert.Equal((icon, numeral), (TowerRankView.IconOf(rank.Tier), TowerRankView.GradeText(rank)));
    }

    /// <summary>
    /// The minor index repeats every 4 seasons and the major one every 16. Season 16 has 15 before
    /// it: 15 / 4 = 3 gives major 4 and the remainder 3 gives minor 4. Season 17 starts again at 1
    /// and 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(4, 1, 4)]
    [InlineData(5, 2, 1)]
    [InlineData(16, 4, 4)]
    [InlineData(17, 1, 1)]
    public void Season_names_cycle_four_by_four(int count, int major, int minor) =>
        Assert.Equal((major, minor), (TowerUtils.MajorIndex(count), TowerUtils.MinorIndex(count)));

    /// <summary>
    /// The result is simply one less, with no lower stop: season 1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(27, 26)]
    [InlineData(1, 0)]
    public void The_previous_season_is_the_one_before_every_season(int season, int previous) =>
        Assert.Equal(previous, LoadAndShowTowerPreviousLeaderboardCmd.PreviousSeasonId(season));

    [Fact]
    public void The_season_manager_replaces_a_leagues_board_appends_the_previous_one_and_counts_a_board_never_loaded_as_stale()
    {
        var manager = new TowerSeasonManager();
        Assert.Empty(manager.GetRankInfos(LeagueId.Gold));
        Assert.False(manager.HasRankInfo(LeagueId.Gold));
        Assert.True(TowerUtils.IsNeededLoadLeaderboard(LeagueId.Gold, manager));
        // The second call for the same league must drop the first list, leaving c_1 alone. A board
        // that has just been set does not need loading.
        manager.SetRankInfos([new RankInfo { ci = "a_1" }, new RankInfo { ci = "b_1" }], LeagueId.Gold);
        manager.SetRankInfos([new RankInfo { ci = "c_1" }], LeagueId.Gold);
        Assert.Equal(["c_1"], manager.GetRankInfos(LeagueId.Gold).Select(r => r.ci));
        Assert.False(TowerUtils.IsNeededLoadLeaderboard(LeagueId.Gold, manager));
        // Unlike the league boards, the previous season's board grows with each call, so loading
        // it afresh needs DeletePreviousRankInfos first. After that it is null, whereas a league
        // never loaded gives an empty list.
        manager.SetPreviousRankInfo([new RankInfo { ci = "a_1" }]);
        manager.SetPreviousRankInfo([new RankInfo { ci = "b_1" }]);
        Assert.Equal(["a_1", "b_1"], manager.GetPreviousRankInfos()!.Select(r => r.ci));
        manager.DeletePreviousRankInfos();
        Assert.Null(manager.GetPreviousRankInfos());
    }

    [Fact]
    public void The_configuration_check_refuses_a_floor_whose_limit_is_not_above_its_minimum()
    {
        var config = Config(2);
        // The check runs inside the constructor, so creating the object and dropping it is the
        // whole test that the untouched configuration passes.
        _ = new ValidateTowerConfigLogic(new MainCharacterData(), config);
        // The limit is set equal to the minimum of 30, the closest refused case. The message has
        // to name the floor so that the wrong row can be found.
        config.Get<TowerConfig>().floors[Floor(2).Text].maxTime = 30;
        var refused = Assert.Throws<InvalidOperationException>(() => new ValidateTowerConfigLogic(new MainCharacterData(), config));
        Assert.Contains("200_2_Normal", refused.Message);
    }

    [Fact]
    public void The_shop_check_wants_a_sheet_from_the_first_floor_and_as_many_products_as_the_shop_shows()
    {
        var config = Config(1);
        var tower = config.Get<TowerConfig>();
        Assert.Equal([1, 2], tower.GetItemSheet("sheetA").Select(p => p.productId)); // a product without weight is left out
        // The only unlock row starts at floor 1, so floor 0 has no sheet and gives an empty list.
        Assert.Empty(tower.GetShopProducts(0));
        tower.constants["1"].shopItemCount = 3;
        var refused = Assert.Throws<InvalidOperationException>(() => new ValidateTowerConfigLogic(new MainCharacterData(), config));
        Assert.Equal("Reward sheet sheetA reward count is 2 < 3", refused.Message);
        // The count goes back to 2 so that the last refusal can only come from the unlock row,
        // which now starts at floor 2 and leaves floor 1 without a sheet.
        tower.constants["1"].shopItemCount = 2;
        tower.itemUnlockInfos["1"].floor = 2;
        Assert.Throws<InvalidOperationException>(() => new ValidateTowerConfigLogic(new MainCharacterData(), config));
    }

    [Fact]
    public void The_shops_draw_is_the_same_for_every_character_of_a_season_and_changes_with_the_season()
    {
        var config = Config(1);
        // Each draw uses a new hero and a new shop logic, and only the season start is passed in.
        // Equal results for equal starts therefore show that nothing personal to the character
        // enters the draw.
        string Draw(long seasonStart)
        {
            var hero = new MainCharacterData();
            hero.TowerModeData.JoinNewSeason("s1", seasonStart, 1);
            new TowerShopItemLogic(hero, config, new TowerSeasonManager()).GenerateItems(hero, config);
            Assert.Equal(2, hero.TowerModeData.ShopItems.Count);
            return string.Join(",", hero.TowerModeData.ShopItems.Select(i => i.ProductId));
        }
        Assert.Equal(Draw(1_767_571_200_000), Draw(1_767_571_200_000));
        // The L suffix keeps the product in 64 bits: from i = 2 on it would no longer fit an int.
        var draws = Enumerable.Range(0, 12).Select(i => Draw(1_767_571_200_000 + i * 1_209_600_000L)).ToHashSet();
        // Two products can only be listed as "1,2" or "2,1", so 2 is the largest count possible.
        Assert.Equal(2, draws.Count); // both orders of the two products come up over the seasons
    }

    [Fact]
    public void The_shop_offers_the_products_of_the_highest_cleared_floor_and_those_of_floor_one_before_any_clear()
    {
        var config = Config(8);
        // Neither sheetB nor sheetC exists in the loaded text. Floor 7's row is the one to be
        // reached, and floor 8's must stay unused as that floor is never cleared.
        config.Get<TowerConfig>().itemUnlockInfos["2"] = new TowerItemUnlockInfo { floor = 7, itemSheet = "sheetB" };
        config.Get<TowerConfig>().itemUnlockInfos["3"] = new TowerItemUnlockInfo { floor = 8, itemSheet = "sheetC" };
        var hero = new MainCharacterData();
        hero.TowerModeData.JoinNewSeason("s1", 1_767_571_200_000, 1);
        var shop = new TowerShopItemLogic(hero, config, new TowerSeasonManager());
        Assert.Equal([1, 2], shop.ShopItemProductInfos.Select(p => p.productId));

        // The same shop object is asked again after the clears, so it has to read the hero's
        // progress anew each time. Setting the status is enough here; no battle time is recorded.
        for (int n = 1; n <= 7; n++) hero.TowerModeData.GetNodeProgress(Floor(n)).SetStatus(NodeStatus.OneStar);
        Assert.Equal(7, shop.ShopFloor);
        Assert.Empty(shop.ShopItemProductInfos); // floor 7's row names a sheet the file lacks
        // Generating from an empty product list must leave the shop empty and not throw.
        shop.GenerateItems(hero, config);
        Assert.Empty(hero.TowerModeData.ShopItems);
    }

    [Fact]
    public void The_shipped_tower_configuration_passes_its_check_and_groups_its_rewards_highest_rank_first()
    {
        using var kit = new Kelvaron.Game.Tests.Features.MainScene.HubKit();
        _ = new ValidateTowerConfigLogic(new MainCharacterData(), kit.Config);
        var tower = kit.Config.Get<TowerConfig>();
        Assert.Equal(TowerUtils.MAX_FLOOR_IN_TOWER, tower.GetFloors(Difficulty.Normal).Count);
        var ranks = tower.AllSeasonRewardInfos().Select(i => i.Rank).ToList();
        Assert.Equal((TowerTier.Challenger, TowerTierGrade.I), (ranks[0].Tier, ranks[0].Grade));
        // Each rank is paired with its follower and must be strictly higher, so a repeated rank
        // fails as well as a wrong order.
        Assert.True(ranks.Zip(ranks.Skip(1)).All(p => TowerRank.Compare(p.First, p.Second) > 0));
        // Place 10,000 still gets a reward row, one whose range is -1 to -1, and not null.
        Assert.Equal(new[] { -1, -1 }, new[] { tower.GetLeaderboardRewardInfo(10_000).RankingRange.RankFrom, tower.GetLeaderboardRewardInfo(10_000).RankingRange.RankTo });
        // The 5 is the number of reward rows floor 1 has over one, two and three stars, and has to
        // follow any change to the shipped rewards.
        Assert.Equal(5, tower.GetStarRewards(Floor(1), 2).Length + tower.GetStarRewards(Floor(1), 3).Length + tower.GetStarRewards(Floor(1), 1).Length);
    }
}
