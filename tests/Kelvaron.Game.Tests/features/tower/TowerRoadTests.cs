/*
 * Plays the tower as a player would against a local server: joining, floors, wins and losses,
 * leaderboards, claims, shop and keys, and the cases where the tower must stay closed. Tests start
 * from a helper that leaves a new player in the tower or on the hub, then click and poll until the
 * screen or the saved data has changed. UntilAnswered stands where a server's answer is awaited.
 * The server is declared before the game, so the game is disposed first. The later classes move
 * the game to the next day with a replaced clock and answer the join with text that is no JSON.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Config;
using KV.ES;
using KV.Feature.TT;
using KV.Feature.WM;
using Tower;

namespace Kelvaron.Game.Tests.Features.Tower;

/// <summary>The tower in the real game, headless, against a real local server: join, floors, leaderboards, claims; and offline.</summary>
[Collection(GameDriver.Collection)]
public sealed class TowerRoadTests
{
    /// <summary>
    /// Looks at two kinds of gem reward: one whose definition allows a single gem, which is
    /// resolved for display, and one with several, which stays undrawn.
    /// </summary>
    [Fact]
    public void A_star_reward_of_one_gem_kind_shows_that_gem_and_a_mixed_one_its_random_table()
    {
        using var server = new TowerServer();
        using var game = TowerSteps.NewPlayerInTower(server.Address, out var tower, out _);
        // The first floor's three-star row ends with a reward whose definition names a single gem and rarity.
        var info = TowerSteps.OpenFloorInfo(game, tower, 1);
        // Row 0 is the three-star row. IsType accepts the exact type alone, so a reward still
        // shown as a random gem would fail here.
        var gem = Assert.IsType<Gem.GemRewardLogic>(info.starRewards!.starRewardViews[0].ShownRewards.Last().Reward);
        Assert.Equal("GEM_AtkFlat_Common", gem.GetGemId().ToString());

        // A definition of several gems stays random in a list until the grant draws it.
        var config = game.Get<ConfigManager>();
        var mixed = new KV.Feature.E.ObscureRewardLogic(501, 2, allowShowRandom: true);
        var shown = Assert.IsType<Gem.RandomGemRewardLogic>(mixed.Generate("1_1", config));
        // Showing a reward must not settle it: Drawn stays null, so the list gives nothing away
        // about the gem.
        Assert.Null(shown.Drawn);
        Assert.Same(shown, mixed.Generate("1_1", config)); // resolved once
    }

    /// <summary>
    /// The expected cost is read from the floor's node in the dungeon table, so the label, the icon
    /// and the button's Price are checked against the data and not against a fixed number.
    /// </summary>
    [Fact]
    public void The_floors_start_button_shows_its_key_cost_with_the_key_icon()
    {
        using var server = new TowerServer();
        using var game = TowerSteps.NewPlayerInTower(server.Address, out var tower, out _);
        var info = TowerSteps.OpenFloorInfo(game, tower, 1);
        var cost = game.Get<ConfigManager>().Get<DungeonConfig>().FindNode(info.Dungeon!)!.entryCost;
        var start = info.btn_start!;
        Assert.Equal(KV.Core.Text.LocalizedTerms.Resolve("BTN_START").ToUpperInvariant(), start.lb_title!.Text);
        Assert.Equal("icon_towerKey", start.sp_currency!.SpriteName);
        // The price text opens with a colour tag, so the number follows a closing bracket: a cost
        // of 1 has to end in "]1".
        Assert.EndsWith("]" + cost.ToString(System.Globalization.CultureInfo.InvariantCulture), start.lb_price!.Text, StringComparison.Ordinal);
        Assert.Equal(cost, start.Price);
    }

    /// <summary>
    /// Looks at the list twice: in a fresh season, where it is not scrolled, and after seven floors
    /// were marked as cleared, where floor 8 has to rest at the anchor.
    /// </summary>
    [Fact]
    public void The_floor_list_stacks_its_floors_upward_with_a_grade_each_and_scrolls_the_focus_floor_to_mid_list()
    {
        using var server = new TowerServer();
        using var game = TowerSteps.NewPlayerInTower(server.Address, out var tower, out var hero);
        var config = game.Get<ConfigManager>();
        var list = tower.FloorContainer!;
        var rows = list.floorViews;
        var floors = config.Get<TowerConfig>().GetFloors(Difficulty.Normal);
        // The list has a fixed set of rows; the ones without a floor are hidden and the cap is
        // MAX_FLOOR_IN_TOWER.
        Assert.Equal(Math.Min(floors.Count, TowerUtils.MAX_FLOOR_IN_TOWER), rows.Count(r => r.GameObject.ActiveSelf));
        // The lowest floor at the bottom (screen y counts up), each row a floor of the table in its order.
        Assert.True(game.ScreenPositionOf(rows[0].GameObject).Y < game.ScreenPositionOf(rows[1].GameObject).Y);
        Assert.Equal(["1F", "2F"], rows.Take(2).Select(r => r.lb_floor!.Text));
        Assert.Equal(floors[1].GetStageKey(), rows[1].Dungeon);
        // A new season: floor 1 open and starless, floor 2 locked; no score yet; the list not scrolled for floor 1.
        Assert.Equal(("--", true, true, false), (rows[0].lb_point!.Text, rows[0].wg_unrank!.ActiveSelf, rows[0].wg_unlocked!.ActiveSelf, rows[0].wg_locked!.ActiveSelf));
        Assert.Equal(TowerFloorView.Background(rows[0].Dungeon!, true, config), rows[0].sp_bg!.SpriteName);
        Assert.EndsWith("_1", rows[1].sp_bg!.SpriteName);
        Assert.True(rows[1].wg_locked!.ActiveSelf);
        var unscrolled = list.scrollView!.Transform.LocalPosition;
        // A click on a locked floor has to answer with a tooltip. The text is compared too, since
        // another tooltip could be the one on screen.
        game.Click(rows[1].wg_click!);
        Assert.True(game.Until(() => game.Find<TooltipP>() is { GameObject.ActiveInHierarchy: true } tip && tip.Text == KV.Core.Text.LocalizedTerms.Resolve("CLICK_FLOOR_LOCK")),
            "a locked floor said nothing");

        // Seven floors cleared with their grades and the eighth open: shown again, the eighth rests mid-list.
        var season = hero.TowerModeData;
        // Spreads the grades over the floors: 1 + n % 3 gives floor 1 status 2, floor 2 status 3
        // and floor 3 status 1, which is the 2, 3, 1 checked further down.
        for (int n = 1; n <= 7; n++) season.GetNodeProgress(floors[n - 1].GetStageKey()).Status = (NodeStatus)(1 + n % 3);
        season.GetNodeProgress(floors[7].GetStageKey()).Status = NodeStatus.Unlocked;
        // The progress was written straight into the hero's data, so the tower is closed down to
        // the map and opened again to make the list show it.
        TowerSteps.CloseAllTo<KV.Feature.CM.CmPopup>(game);
        game.Click(TowerSteps.Shown<KV.Feature.CM.CmPopup>(game)!.towerButton!);
        tower = TowerSteps.TowerShown(game);
        // The reopened tower uses the same list object, so the rows taken at the start are still
        // the ones on screen.
        Assert.Same(list, tower.FloorContainer);
        // The index counts from 0, so 7 is the eighth floor.
        Assert.Equal(7, list.currentFloorIndex);
        // Adding the local heights of the scroll view, the grid and the row gives the row's height
        // on the anchor's level. It has to match the anchor within 0.01, as the scroll works in
        // floating point.
        Assert.Equal(list.anchorPoint!.LocalPosition.Y,
            list.scrollView.Transform.LocalPosition.Y + list.grid_floor!.Transform.LocalPosition.Y + rows[7].Transform.LocalPosition.Y, 0.01f);
        Assert.NotEqual(unscrolled, list.scrollView.Transform.LocalPosition);
        Assert.Equal([2, 3, 1], rows.Take(3).Select(r => (int)r.Status));
        Assert.All(rows.Take(7), r => Assert.True(r.rankView!.GameObject.ActiveSelf && !r.wg_unrank!.ActiveSelf && r.wg_unlocked!.ActiveSelf));
        Assert.Equal(TowerStarRankView.IconOf(3, false), rows[1].rankView!.sp_icon!.SpriteName);
        // No floor given: the list stays on the floor it holds.
        var at = list.scrollView.Transform.LocalPosition;
        // Without a floor the call must not move anything, so the position is compared before and
        // after.
        list.ForceScroll(null);
        Assert.Equal(at, list.scrollView.Transform.LocalPosition);
    }

    /// <summary>
    /// Walks the three star rows from the top and compares them with the tower table: text, clock
    /// and reward amounts.
    /// </summary>
    [Fact]
    public void A_floors_information_lists_its_stars_three_on_top_each_with_its_time_and_rewards()
    {
        using var server = new TowerServer();
        using var game = TowerSteps.NewPlayerInTower(server.Address, out var tower, out _);
        var info = TowerSteps.OpenFloorInfo(game, tower, 1);
        var config = game.Get<ConfigManager>().Get<TowerConfig>();
        var floor = info.Dungeon!;
        var times = config.GetFloor(floor)!.StarTimes();
        // A star's time is the time left on the floor's count-down: its time limit less the star time.
        var limit = config.GetFloor(floor)!.maxTime;
        var rows = info.starRewards!.starRewardViews;
        for (var j = 0; j < 3; j++)
        {
            // Turns the row into its star: row 0 is three stars, row 1 two and row 2 one. A star
            // without rewards hides its own row, and the other rows keep their places.
            var star = 3 - j;
            var rewards = config.GetStarRewards(floor, star);
            if (rewards.Length == 0)
            {
                Assert.False(rows[j].GameObject.ActiveSelf); // a star without rewards shows no row
                continue;
            }
            Assert.Equal(star, rows[j].Shown!.Star());
            // A negative star time means the star asks for no time: the row then says completed
            // and hides its clock. Otherwise it shows the time left, so a limit of 180 and a star
            // time of 60 gives 120 seconds.
            Assert.Equal(times[star - 1] < 0 ? KV.Core.Text.LocalizedTerms.Resolve("COMPLETED") : KV.Core.Mathematics.TimeUtils.FormatMinutesSeconds(limit - times[star - 1]), rows[j].lb_desc!.Text);
            Assert.Equal(times[star - 1] >= 0, rows[j].wg_time!.ActiveSelf);
            // The row has room for four rewards, so the table's list is cut to four before the
            // amounts are compared in order.
            Assert.Equal(rewards.Take(4).Select(r => r.CreateReward(game.Get<ConfigManager>())!.Quantity()), rows[j].ShownRewards.Select(c => c.Reward!.Quantity()));
            // A star not yet claimed the first time reads in the default text style.
            Assert.Equal(KV.Core.UI.TextColorStyle.Default, rows[j].lb_desc!.GameObject.GetComponent<KV.Core.UI.TextColor>()?.style);
        }
        // If all three stars lacked rewards, the loop would pass having checked hidden rows alone;
        // this makes sure at least one row was shown.
        Assert.Contains(rows, r => r.GameObject.ActiveSelf);
        game.Press(Key.Escape);
        Assert.True(game.Until(() => TowerSteps.Shown<TowerFloorInfoPopup>(game) is null, 60));
    }

    /// <summary>
    /// Reads the events back from the analytics file, where one line holds one event, so finding
    /// the event's name in a line is enough to pick it.
    /// </summary>
    [Fact]
    public void Opening_the_tower_and_starting_its_first_floor_send_their_first_time_taps_with_the_tap_set_once()
    {
        using var server = new TowerServer();
        using var game = TowerSteps.NewPlayerInTower(server.Address, out var tower, out var hero);
        TowerSteps.StartFloor(game, tower, 1);
        game.Step(5);

        var lines = File.ReadAllLines(Path.Combine(game.DataDirectory, "analytics", KV.Platform.JsonLinesAnalytics.FileName));
        foreach (var name in new[] { KV.ES.PlayerProgressMetrics.TapTowerFirstTimeEvent, KV.ES.PlayerProgressMetrics.TapStartButton200_1Event })
        {
            // Single also fails on a second line with the name, which is what makes this a check
            // that the first-time event was sent once.
            var line = Assert.Single(lines, l => l.Contains("\"event\":\"" + name + "\"", StringComparison.Ordinal));
            // The tap set: play time in whole minutes, the level, then the highest adventure node reached.
            Assert.Contains("{\"key\":\"playTime\",\"value\":" + hero.PlayTimeMinutes.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}", line, StringComparison.Ordinal);
            Assert.Contains("{\"key\":\"level\",\"value\":" + ((int)hero.Level).ToString(System.Globalization.CultureInfo.InvariantCulture) + "}", line, StringComparison.Ordinal);
            Assert.Contains("\"key\":\"adventureHighestNode\"", line, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Wins floor 1 and reads the events back from the analytics file. Both events have to carry
    /// the same set of parameters.
    /// </summary>
    [Fact]
    public void A_first_floor_win_sends_both_pass_events_with_the_location_set_of_the_floor()
    {
        using var server = new TowerServer();
        using var game = TowerSteps.NewPlayerInTower(server.Address, out var tower, out var hero);
        TowerSteps.StartFloor(game, tower, 1);
        TowerSteps.WinAfter(game, 40);
        Assert.NotNull(TowerSteps.Shown<TowerWinPopup>(game));

        var lines = File.ReadAllLines(Path.Combine(game.DataDirectory, "analytics", KV.Platform.JsonLinesAnalytics.FileName));
        foreach (var name in new[] { KV.ES.PlayerProgressMetrics.PassMapFirstTimeEvent, KV.ES.PlayerProgressMetrics.PassMapEvent })
        {
            // The adventure's two wins before the tower sent theirs; the floor's is the last.
            var line = lines.Last(l => l.Contains("\"event\":\"" + name + "\"", StringComparison.Ordinal));
            // Takes the parameter keys in the order they were written. The first four are compared
            // by position, the play time and level may stand anywhere in the list.
            var keys = System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("parameters").EnumerateArray()
                .Select(p => p.GetProperty("key").GetString()!).ToArray();
            Assert.Equal(["heroId", "node", "adventureHighestNode", "towerHighestNode"], keys[..4]);
            Assert.Contains("playTime", keys);
            Assert.Contains("level", keys);
            // The floor played: map 200, node 1.
            Assert.Contains("{\"key\":\"node\",\"value\":\"00_0200_0001\"}", line, StringComparison.Ordinal);
            Assert.Contains("{\"key\":\"heroId\",\"value\":\"" + hero.GroupId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\"}", line, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Proves the order of the reveal by waiting for one part and then checking that the next is
    /// still hidden. The limits are short, so a part that came too late fails as well. The checks
    /// must follow the wait directly, since further steps would bring up the next part.
    /// </summary>
    [Fact]
    public void The_win_screen_reveals_its_score_then_its_star_rank_then_the_floors_rewards_one_cell_after_another_then_its_buttons()
    {
        using var server = new TowerServer();
        using var game = TowerSteps.NewPlayerInTower(server.Address, out var tower, out _);
        TowerSteps.StartFloor(game, tower, 1);
        TowerSteps.WinAfter(game, 40);
        var win = TowerSteps.Shown<TowerWinPopup>(game)!;
        var result = win.Result!;
        // The expected rewards are built from the run's result by the game's own row builder, with
        // currencies left among the other rewards, in the order the cells have to follow.
        var expected = KV.Combat.End.RewardContainer.RewardRows(result, separateCurrency: false);
        Assert.NotEmpty(expected);
        var row = win.rewards!;
        var block = win.towerScoreResultView!;
        var rank = win.rankView!;
        // First the score block, the rank, the rewards and the buttons all held back; the time row, then the score row.
        Assert.False(win.ButtonsShown);
        Assert.False(rank.GameObject.ActiveSelf);
        Assert.False(block.wg_time!.ActiveSelf);
        Assert.True(game.Until(() => block.wg_time.ActiveSelf, 60), "the time row never came");
        Assert.False(block.wg_score!.ActiveSelf);
        Assert.True(game.Until(() => block.wg_score.ActiveSelf, 60), "the score row never came");
        // The score row appears before its number has counted up, so the label starts at 0 and
        // reaches the final score when the block is finished.
        Assert.Equal("0", block.lb_scoreFinal!.Text);
        Assert.True(game.Until(() => block.Finished, 240), "the score block never ended");
        Assert.Equal(KV.Feature.E.RewardTexts.FormatAmount(block.finalScore), block.lb_scoreFinal.Text);
        // Then the star rank of the stars earned, while the rewards still wait.
        Assert.True(game.Until(() => rank.wg_star!.ActiveSelf, 60), "the star rank never showed");
        Assert.Equal(TowerStarRankView.IconOf(result.starCount, false), rank.sp_icon!.SpriteName);
        Assert.Empty(row.Reveals);
        // The cells exist from the start and are inactive until their turn, so waiting rewards are
        // checked on the cells as well as on the empty list of reveals.
        Assert.All(row.cells, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.True(game.Until(() => row.Reveals.Count > 0, 150), "the rewards never came");
        Assert.Equal(expected.Select(r => r.Reward), row.Reveals.Select(r => r.Reward.Reward));
        Assert.True(game.Until(() => row.Reveals[0].Revealed, 5));
        // The second cell must still be hidden when the first one is out, or they came together.
        // With a single reward there is nothing to compare.
        if (row.Reveals.Count > 1) Assert.False(row.Reveals[1].Cell.GameObject.ActiveSelf);
        // The limit grows with the number of rewards, 20 steps a cell: three rewards get 60.
        Assert.True(game.Until(() => row.Reveals.All(r => r.Revealed), 20 * row.Reveals.Count));
        Assert.All(row.Reveals, r => Assert.True(r.Cell.GameObject.ActiveInHierarchy));
        TowerSteps.WinButtons(game);
    }

    /// <summary>
    /// One long run through a season, whose parts build on each other: the join, two wins and the
    /// upload that gives rank 1, a rival who pushes the player to place 2, and a restart after the
    /// season's end that pays for that place. Moving a part changes the numbers expected after it.
    /// </summary>
    [Fact]
    public void A_new_player_joins_the_season_clears_two_floors_shows_on_the_leaderboard_and_claims_the_seasons_rewards()
    {
        using var server = new TowerServer();
        using var game = TowerSteps.NewPlayerInTower(server.Address, out var tower, out var hero);
        // The id under which the server knows this player; the direct calls to the server below
        // use it.
        var id = TowerUtils.GetTowerCharacterId(hero).Id;
        var manager = game.Get<TowerSeasonManager>();
        var season = TowerUtils.FormatSeasonId(manager.SeasonId);
        Assert.True(hero.TowerModeData.IsJoinedCurrentSeason(season));
        // The join is checked on both sides, since the game could mark the season as joined
        // without the server having stored it.
        Assert.True(server.Call("getSeasonInfoAndCharacterProgress", "characterId=" + id + "&version=1.0").GetProperty("result").GetProperty("characterProgress").GetProperty("join").GetBoolean());
        Assert.Equal(NodeStatus.Unlocked, tower.FloorContainer!.floorViews[0].Status);
        Assert.Equal(NodeStatus.Lock, tower.FloorContainer.floorViews[1].Status);
        // Taken before the first fight, so the win below can be seen to cost one key.
        var keys = (int)hero.TowerKeys.CurrentKeys();

        // Floor 1, then floor 2 through the win screen's NEXT.
        TowerSteps.StartFloor(game, tower, 1);
        TowerSteps.WinAfter(game, 40);
        var win = TowerSteps.Shown<TowerWinPopup>(game)!;
        Assert.Equal(keys - 1, (int)hero.TowerKeys.CurrentKeys()); // the key is taken at the win
        Assert.Equal("200_2_Normal", win.NextFloor()!.Text);
        game.Click(TowerSteps.WinButtons(game).btn_next!);
        // NEXT leads from one fight straight into another. The scene's name may be the same before
        // and after, so the wait also asks for the win popup to be gone and the loading to be
        // over.
        Assert.True(game.Until(() => TowerSteps.Shown<TowerWinPopup>(game) is null && game.ActiveScene == "Dungeon" && !game.Loading, 1800));
        TowerSteps.WinAfter(game, 40);
        var floor2 = hero.TowerModeData.GetNodeProgress(new DungeonId(200, 2, Difficulty.Normal));
        Assert.True(floor2.Status >= NodeStatus.OneStar);
        Assert.Equal(40, floor2.BattleRecord.BattleTime);
        // Two good floors reach the leaderboard: the upload was accepted and the rank kept.
        Assert.True(game.UntilAnswered(() => hero.TowerModeData.GetCurrentRank() == 1), "no rank came back; log: " + TowerSteps.Problems(game));

        // Back to the tower: the floor list shows both floors cleared and floor 3 open.
        game.Click(TowerSteps.WinButtons(game).Transform.FindDescendant("btn_back")!.GameObject);
        Assert.True(game.Arrived("Main"));
        tower = TowerSteps.TowerShown(game);
        Assert.True(tower.FloorContainer!.floorViews[0].Status >= NodeStatus.OneStar && tower.FloorContainer.floorViews[1].Status >= NodeStatus.OneStar);
        Assert.Equal(NodeStatus.Unlocked, tower.FloorContainer.floorViews[2].Status);

        // The ranking block: the season's icon and name, the rank the season score earns, the score, the next
        // rank's least score and the time left in the season.
        var block = tower.rankingInfoView!;
        var seasons = tower.TowerSeasonManager;
        var config = game.Get<ConfigManager>();
        var score = TowerFormula.GetParameter(hero, config, Difficulty.Normal).Score;
        // The rank depends on the score and on the place held, so both go into the expected value.
        var rank = TowerUtils.GetSeasonalRank(score, hero.TowerModeData.GetCurrentRank(), config);
        var next = rank.GetNextRank();
        Assert.Equal(TowerUtils.GetSeasonIcon(SeasonState.SeasonEnd, seasons.SeasonCount), block.sp_season!.SpriteName);
        Assert.Equal(TowerUtils.GetSeasonName(seasons.SeasonCount), block.lb_season!.Text);
        Assert.Equal(TowerUtils.GetRankName(rank), block.lb_rankName!.Text);
        // Writes numbers as the block does: 950 stays 950 and 1234 becomes 1,234. Small numbers
        // take the plain form because "#,#" turns 0 into an empty text.
        static string Grouped(int n) => n < 1000 ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : n.ToString("#,#", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(Grouped(score), block.lb_score!.Text);
        // At the highest rank the next rank is the same one, so there is no score to aim for and
        // the label shows dashes.
        Assert.Equal(next.EqualTo(rank) ? "- -" : Grouped(config.Get<TowerConfig>().GetRankInfo(next.Tier, (int)next.Grade)!.minScore), block.lb_next_score!.Text);
        // The time left alone, in the orange of a count-down inside the info colour.
        Assert.Matches(@"^\[[0-9A-Fa-f]{6,8}\]\[[0-9A-Fa-f]{6,8}\][0-9dhm ]+\[-\]\[-\]$", block.lb_seasonTime!.Text);

        // The season's "?" explains the seasons; Escape closes it.
        game.Click(tower.rankingInfoView!.btn_info!);
        Assert.True(game.Until(() => TowerSteps.Shown<KV.Scenes.InfoPopup>(game) is { Shown: not null }), "no season information");
        Assert.Equal(KV.Core.Text.LocalizedTerms.Resolve("SEASON_INFO_TITLE"), TowerSteps.Shown<KV.Scenes.InfoPopup>(game)!.lbTitle!.Text);
        Assert.Equal(KV.Core.Text.LocalizedTerms.Resolve("SEASON_INFO_DESC"), TowerSteps.Shown<KV.Scenes.InfoPopup>(game)!.lbText!.Text);
        game.Press(Key.Escape);
        Assert.True(game.Until(() => game.TopmostPopup is TowerPopup));

        // A second player, made through the server, is ahead on the leaderboard.
        server.AddPlayer("rival77_1700000000", "Rival", 5, "30,30,30,30,30", 1950);
        game.Click(tower.btn_leaderboard!);
        Assert.True(game.UntilAnswered(() => TowerSteps.Shown<TowerLeaderboardPopup>(game) is not null), "no leaderboard; log: " + TowerSteps.Problems(game));
        var board = TowerSteps.Shown<TowerLeaderboardPopup>(game)!;
        // Rows without an entry are spare, so they are filtered out before names and places are
        // compared. The rival has to stand first.
        Assert.Equal(["Rival", hero.DisplayName], board.rows.Where(r => r.Shown is not null).Select(r => r.Shown!.Name));
        Assert.Equal([1, 2], board.rows.Where(r => r.Shown is not null).Select(r => r.Shown!.Rank));
        Assert.True(board.rows[1].Shown!.IsCurrentRank);
        // The player's own place is repeated in a separate row, which has to show the same rank as
        // the list.
        Assert.Equal(2, board.currentRowView!.Shown!.Rank);
        // The first three places wear their frames; every place shows its band's icon.
        Assert.Equal(["frame_rank_1", "frame_rank_2"], board.rows.Where(r => r.Shown is not null && r.wg_frame!.GameObject.ActiveSelf).Select(r => r.wg_frame!.SpriteName));
        Assert.Equal("frame_rank_2", board.currentRowView.wg_frame!.SpriteName);
        Assert.All(board.rows.Where(r => r.Shown is not null), r => Assert.StartsWith("icon_leaderboard_", r.sp_rank!.SpriteName, StringComparison.Ordinal));
        Assert.Equal([TowerLeagueTabType.Silver, TowerLeagueTabType.Gold], board.tabController!.Tabs.Select(t => t.value));
        Assert.Equal(board.League == LeagueId.Gold, board.tabController.Tabs.Single(t => t.value == TowerLeagueTabType.Gold).toggle!.Value);
        // The other league's tab loads that board once; back on Gold the cached board shows at once.
        game.Click(board.tabController!.Tabs.Single(t => t.value == TowerLeagueTabType.Silver).GameObject);
        Assert.True(game.UntilAnswered(() => board.League == LeagueId.Silver));
        // Nobody is on the Silver board here, so the notice for an empty board has to appear.
        Assert.True(board.wg_empty!.ActiveSelf);
        game.Click(board.tabController.Tabs.Single(t => t.value == TowerLeagueTabType.Gold).GameObject);
        game.Step();
        Assert.Equal(LeagueId.Gold, board.League);
        Assert.Equal("Rival", board.rows[0].Shown!.Name);
        game.Press(Key.Escape);
        Assert.True(game.Until(() => game.TopmostPopup is TowerPopup));

        // The ranking shows the same board, and the rewards by place.
        game.Click(tower.btn_ranking!);
        // The popup can be up before its data has come, so the wait asks for an entry in the first
        // row as well.
        Assert.True(game.UntilAnswered(() => TowerSteps.Shown<TowerRankingPopup>(game) is { rows.Length: > 0 } r && r.rows[0].Shown is not null));
        var ranking = TowerSteps.Shown<TowerRankingPopup>(game)!;
        Assert.Equal(TowerRankingTabType.Leaderboard, ranking.CurrentTab);
        Assert.Equal(["Rival", hero.DisplayName], ranking.rows.Where(r => r.Shown is not null).Select(r => r.Shown!.Name));
        var tabs = ranking.tabController!.Tabs;
        Assert.Equal(TowerRankingPopup.TabOrder, tabs.Select(t => t.value));
        Assert.Equal(["icon_towerRankingLeaderboard", "icon_towerRankingReward", "icon_history"], tabs.Select(t => t.sp_icon!.SpriteName));
        Assert.Equal((true, false, false), (tabs[0].spActive!.GameObject.ActiveSelf, tabs[1].spActive!.GameObject.ActiveSelf, tabs[2].spActive!.GameObject.ActiveSelf));
        Assert.True(ranking.LeaderboardContainer!.GameObject.ActiveSelf);
        // The tab changes within the click: the checks below run without a step in between.
        game.Click(tabs[1].GameObject);
        Assert.Equal(TowerRankingTabType.Reward, ranking.CurrentTab);
        // Each tab shows its own container only.
        Assert.Equal((false, true, false), (ranking.LeaderboardContainer.GameObject.ActiveSelf, ranking.RewardContainer!.GameObject.ActiveSelf, ranking.PreviousLeaderboardContainer!.GameObject.ActiveSelf));
        Assert.True(tabs[1].spActive!.GameObject.ActiveSelf);
        // The band marked is the one of the place the server gave with the last upload (1 then; the rival came later).
        Assert.Equal(["#1"], ranking.rewardRows.Where(r => r.GameObject.ActiveSelf && r.IsCurrentRank).Select(r => r.lb_place!.Text));
        var first = ranking.rewardRows[0];
        Assert.True(first.wg_current!.ActiveSelf);
        // A band's row has five cells, so a band with seven rewards shows five and one with three
        // shows three.
        Assert.Equal(Math.Min(first.Shown!.RewardInfos.Count, 5), first.itemViews.Count(v => v.GameObject.ActiveSelf)); // the band's rewards as cells
        // Every band's row stands right of the tab column and inside the window's frame.
        var frame = ranking.Transform.Find("Background")!.GameObject.GetComponent<Kelvaron.Widgets.UISprite>()!.WorldCorners;
        var tabsEnd = tabs.Max(t => t.background!.WorldCorners[2].X);
        foreach (var band in ranking.rewardRows.Where(r => r.GameObject.ActiveSelf))
        {
            // Corner 0 gives the left edge and corner 2 the right edge, both in world space, so
            // widgets under different parents can be compared.
            var edge = band.sp_bg!.WorldCorners;
            Assert.True(edge[0].X > tabsEnd && edge[2].X < frame[2].X, $"{band.lb_place!.Text}: the row spans {edge[0].X}..{edge[2].X}, the tabs end at {tabsEnd}, the frame at {frame[2].X}");
        }
        game.Press(Key.Escape);
        Assert.True(game.Until(() => TowerSteps.Shown<TowerPopup>(game) is not null));
        // The restart below goes on from saved progress, so the season's state has to be written
        // first.
        game.Get<SaveAndLoadController>().Save(SaveLevel.Force);

        // The season ends on the server; the next start joins the new one and pays the finished season.
        server.Time.Now = server.Time.Now.AddDays(15);
        // Read before the restart, as the baseline for the rewards paid afterwards.
        var diamonds = (int)hero.Diamond.Value;
        using var again = game.Reboot();
        Assert.True(again.UntilTitleReady());
        again.Tap();
        Assert.True(again.Arrived("Main"));
        TowerSteps.CloseAllTo<KV.Feature.MS.MainPopup>(again);
        TowerSteps.OpenTower(again);
        TowerSteps.TowerShown(again);
        // The restarted game has its own hero data. The variable hero still belongs to the first
        // game and does not see the claims.
        var player = again.Get<MainCharacterData>();
        var data = player.TowerModeData;
        // Claim notices come up while the two rewards are being paid, so they are dismissed inside
        // the poll. The wait ends when both statuses read claimed.
        Assert.True(again.UntilAnswered(() => { TowerSteps.DismissNotices(again); return data.LeaderboardRewardStatus == TowerModeData.RewardStatus.Claimed && data.SeasonalRewardStatus == TowerModeData.RewardStatus.Claimed; }, 40),
            "statuses " + data.LeaderboardRewardStatus + " / " + data.SeasonalRewardStatus + "; log: " + TowerSteps.Problems(again));
        TowerSteps.DismissNotices(again);
        Assert.Equal(2, data.GetPreviousSeasonRank());
        // The place-2 band (800) and the seasonal reward of the rank reached both paid diamonds.
        Assert.True((int)player.Diamond.Value >= diamonds + 800, "diamonds " + player.Diamond.Value + " from " + diamonds);
        Assert.Equal(111, server.Call("checkIfClaimable", "characterId=" + id).GetProperty("result").GetProperty("messageCode").GetInt32());
        // Logged errors that mention the tower count here too, as a failed request may be logged
        // without an exception.
        Assert.DoesNotContain(again.Log.Entries, e => e.Exception is not null || (e.Level >= LogLevel.Error && e.Message.Contains("tower", StringComparison.OrdinalIgnoreCase)));
    }

    /// <summary>
    /// Buys one pack and checks each side of the trade: the keys gained, the diamonds paid, the
    /// purchase counted and the limit left for the day.
    /// </summary>
    [Fact]
    public void Keys_are_bought_for_diamonds_from_the_tower_within_the_days_limit()
    {
        using var server = new TowerServer();
        using var game = TowerSteps.NewPlayerInTower(server.Address, out var tower, out var hero);
        hero.AddDiamond(1000, RewardSource.Developer);
        // Both amounts are read after the 1000 diamonds were added, so the differences below come
        // from the purchase alone.
        var (keys, diamonds) = ((int)hero.TowerKeys.CurrentKeys(), (int)hero.Diamond.Value);
        var row = game.Get<ConfigManager>().Get<KeyConfig>().GetPurchaseInfo(KeyType.Tower)!;

        game.Click(tower.btn_buyKeys!);
        Assert.True(game.Until(() => TowerSteps.Shown<KV.Feature.MS.PurchaseCurrencyPopup>(game) is not null));
        var buy = TowerSteps.Shown<KV.Feature.MS.PurchaseCurrencyPopup>(game)!;
        Assert.Equal(row.maxPurchasePerDay, buy.Shown!.Logic.MaxPurchase);
        game.Click(buy.priceButton!.GameObject);
        Assert.True(game.Until(() => (int)hero.TowerKeys.CurrentKeys() == keys + row.packValue));
        Assert.Equal(diamonds - row.packPrice, (int)hero.Diamond.Value);
        Assert.Equal(1, hero.TowerKeys.PurchaseCount);
        // A new logic object has to work out the limit from the hero's data, not from what the
        // popup remembers: with 5 a day and one bought, 4 are left.
        Assert.Equal(row.maxPurchasePerDay - 1, new BuyTowerKeyLogic(hero, game.Get<ConfigManager>(), game.Get<GlobalData>().TopContext.InjectionBinder.GetInstance<global::Tower.Signal.BuyTowerKeySignal>()).MaxPurchase);
    }

    /// <summary>
    /// Follows the season's offer from the draw at the join, through one purchase, to a restart.
    /// The purchase has to survive along with the products.
    /// </summary>
    [Fact]
    public void The_tower_shop_offers_the_seasons_draw_from_the_first_floors_sheet_for_tokens_and_keeps_it_across_a_restart()
    {
        using var server = new TowerServer();
        using var game = TowerSteps.NewPlayerInTower(server.Address, out var tower, out var hero);
        var config = game.Get<ConfigManager>().Get<TowerConfig>();
        var count = config.GetConstant().shopItemCount;
        // The join drew the season's offer: the products of the first floor's sheet.
        Assert.Equal(count, hero.TowerModeData.ShopItems.Count);
        Assert.All(hero.TowerModeData.ShopItems, i => Assert.Equal(config.GetItemUnlockInfo(1)!.itemSheet, i.Sheet));
        // As many different products as the shop has places means that no product was drawn twice.
        Assert.Equal(count, hero.TowerModeData.ShopItems.Select(i => i.ProductId).Distinct().Count());
        // It was drawn by the shared shop refresh, free of charge, which reports every shop reset.
        var reset = File.ReadAllLines(Path.Combine(game.DataDirectory, "analytics", KV.Platform.JsonLinesAnalytics.FileName))
            .Where(l => l.Contains("\"event\":\"" + KV.Feature.MS.RefreshShopItemCmd.ResetEvent + "\"", StringComparison.Ordinal)).ToList();
        Assert.Contains(reset, l => l.Contains("\"TowerShop\"", StringComparison.Ordinal));

        hero.TowerModeData.AddToken(500, RewardSource.Developer);
        game.Click(tower.btn_shop!);
        // The popup can be up before its cells are built, so the wait asks for at least one.
        Assert.True(game.Until(() => TowerSteps.Shown<KV.Feature.MS.ShopItemPopup>(game) is { cells.Count: > 0 }), "no shop; " + TowerSteps.Problems(game));
        // The first opening is reported once, with the character's common set.
        var opened = File.ReadAllLines(Path.Combine(game.DataDirectory, "analytics", KV.Platform.JsonLinesAnalytics.FileName))
            .Where(l => l.Contains("\"event\":\"" + KV.ES.CoreloopMetrics.OpenTowerShopFirstTimeEvent + "\"", StringComparison.Ordinal)).ToList();
        Assert.Contains("\"key\":\"heroId\"", Assert.Single(opened), StringComparison.Ordinal);
        var shop = TowerSteps.Shown<KV.Feature.MS.ShopItemPopup>(game)!;
        var cell = shop.cells.First(c => c.Item is not null && c.GameObject.ActiveInHierarchy);
        var item = (TowerShopItemData)cell.Item!;
        game.Click(cell.GameObject);
        Assert.True(game.Until(() => TowerSteps.Shown<KV.Feature.S.ShopItemItemInfoPopup>(game) is not null));
        game.Click(TowerSteps.Shown<KV.Feature.S.ShopItemItemInfoPopup>(game)!.priceButton!.GameObject);
        Assert.True(game.Until(() => item.PurchaseCount == 1), "the offer was not bought; " + TowerSteps.Problems(game));
        // The player was given 500 tokens, so an item priced 120 would leave 380. This also
        // requires that the player held none before.
        Assert.Equal(500 - item.Price, hero.TowerModeData.TokenQuantity);
        // The amount has to be booked under the shop's own spend reason, not just taken off the
        // total.
        Assert.Equal(item.Price, (int)hero.TowerModeData.TowerTokenQuantity.GetConsumed(SpendReason.BuyTowerShop));

        game.Get<SaveAndLoadController>().Save(SaveLevel.Force);
        using var again = game.Reboot();
        Assert.True(again.UntilTitleReady());
        again.Tap();
        Assert.True(again.Arrived("Main"));
        var reread = again.Get<MainCharacterData>().TowerModeData.ShopItems;
        // Compares product and purchase count in order, so a new draw, another order or a
        // forgotten purchase would each fail. The first game's data can still be read after the
        // restart.
        Assert.Equal(hero.TowerModeData.ShopItems.Select(i => (i.ProductId, i.PurchaseCount)), reread.Select(i => (i.ProductId, i.PurchaseCount)));
    }

    [Fact]
    public void During_the_seasons_changeover_the_tower_says_so_and_stays_closed()
    {
        // Seasons of a day whose last 23 hours and 59 minutes are the changeover: now is in it.
        var start = DateTimeOffset.UtcNow.AddMinutes(-30).ToString("O", System.Globalization.CultureInfo.InvariantCulture);
        // A season of one day has 1440 minutes and the changeover takes 1439 of them, which leaves
        // the first minute open. With the start 30 minutes ago the test runs well inside the
        // changeover, far from both ends.
        using var server = new TowerServer(new Dictionary<string, string?> { ["Tower:FirstSeasonStart"] = start, ["Tower:SeasonDays"] = "1", ["Tower:TransitionMinutes"] = "1439" });
        using var game = TowerSteps.NewPlayerOnHub(server.Address);
        TowerSteps.OpenTower(game);
        // The server refuses the join during the changeover, and the player is told why.
        var expected = TowerUtils.ErrorCodeFormat(105);
        // The tooltip has to contain the message built for this code, so a general notice that the
        // server cannot be reached would not pass.
        Assert.True(game.UntilAnswered(() => game.Find<TooltipP>() is { GameObject.ActiveInHierarchy: true } t && t.Text.Contains(expected, StringComparison.Ordinal)),
            "no changeover notice; log: " + TowerSteps.Problems(game));
        Assert.Null(TowerSteps.Shown<TowerPopup>(game));
        Assert.True(game.Get<TowerSeasonManager>().IsTransitioning);
    }

    /// <summary>
    /// Two ways to have no server, with different messages: no address at all gives the offline
    /// text, and an address on the own machine where no answer is expected gives the text for a
    /// failed request.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("http://127.0.0.1:9")]
    public void Without_a_reachable_server_the_tower_says_so_and_stays_closed(string? address)
    {
        using var game = TowerSteps.NewPlayerOnHub(address);
        TowerSteps.OpenTower(game);
        var expected = address is null ? KV.Core.Text.LocalizedTerms.Resolve("TOWER_OFFLINE") : TowerUtils.ErrorCodeFormat(1000);
        Assert.True(game.UntilAnswered(() => game.Find<TooltipP>() is { GameObject.ActiveInHierarchy: true } t && t.Text.Contains(expected, StringComparison.Ordinal)),
            "no offline notice; log: " + TowerSteps.Problems(game));
        // The tower could still open after the notice, so some steps pass before it is checked to
        // be closed and the loading to be over.
        game.Step(30);
        Assert.Null(TowerSteps.Shown<TowerPopup>(game));
        Assert.False(game.Loading);
        var map = TowerSteps.Shown<KV.Feature.CM.CmPopup>(game);
        Assert.NotNull(map);
        // The tower button's dot: the player holds keys.
        Assert.True(map!.towerButton!.Transform.Find("icon_notify")!.GameObject.ActiveSelf);
        Assert.False(map.towerButton.Transform.Find("wg_time")!.GameObject.ActiveSelf);
    }
}

/// <summary>A lost floor, and the daily reward the next day, in the real game against a real local server.</summary>
[Collection(GameDriver.Collection)]
public sealed class TowerFloorLossAndDailyTests : IDisposable
{
    /// <summary>
    /// Adds a fixed shift to the real time, so the clock keeps running from the shifted moment.
    /// Local time and UTC move by the same amount.
    /// </summary>
    private sealed class ShiftedClock(TimeSpan shift) : KV.Core.Mathematics.IDeviceClock
    {
        public DateTime LocalNow => DateTime.Now + shift;
        public DateTime UtcNow => DateTime.UtcNow + shift;
    }

    /// <summary>
    /// The clock is static and shared by everything in the process. It is put back after the test,
    /// also when the test failed, or the tests that follow would run a day ahead.
    /// </summary>
    public void Dispose() => KV.Core.Mathematics.TimeUtils.DeviceClock = KV.Core.Mathematics.SystemDeviceClock.Instance;

    /// <summary>
    /// Loses the floor first and wins it afterwards in the same game: the loss has to leave key and
    /// floor as they were, and the win gives the rank that the next day's reward is paid for.
    /// </summary>
    [Fact]
    public void A_lost_floor_takes_no_key_and_leads_back_to_the_tower_and_a_new_day_pays_the_daily_reward_of_the_rank_held()
    {
        using var server = new TowerServer();
        using var game = TowerSteps.NewPlayerInTower(server.Address, out var tower, out var hero);
        var keys = (int)hero.TowerKeys.CurrentKeys();

        TowerSteps.StartFloor(game, tower, 1);
        game.LoseFight();
        // An offer with a give-up button can come before the lose popup. Each round declines it if
        // it is there and waits for either popup; three rounds are the limit, and the check below
        // fails if no lose popup came.
        for (int i = 0; i < 3 && !(TowerSteps.Shown<KV.Combat.End.DungeonLosePopup>(game) is not null); i++)
        {
            if (TowerSteps.Shown<KV.Combat.End.RPopup>(game) is { } offer) game.Click(offer.Transform.Find("btn_give_up")!.GameObject);
            game.Until(() => TowerSteps.Shown<KV.Combat.End.DungeonLosePopup>(game) is not null || TowerSteps.Shown<KV.Combat.End.RPopup>(game) is not null, 600);
        }
        var lose = TowerSteps.Shown<KV.Combat.End.DungeonLosePopup>(game);
        Assert.NotNull(lose);
        lose!.OnExitClicked();
        Assert.True(game.Arrived("Main"));
        tower = TowerSteps.TowerShown(game);
        Assert.Equal(keys, (int)hero.TowerKeys.CurrentKeys());
        Assert.Equal(NodeStatus.Unlocked, tower.FloorContainer!.floorViews[0].Status);

        TowerSteps.StartFloor(game, tower, 1);
        TowerSteps.WinAfter(game, 40);
        game.Click(TowerSteps.WinButtons(game).Transform.FindDescendant("btn_back")!.GameObject);
        Assert.True(game.Arrived("Main"));
        TowerSteps.TowerShown(game);
        var rank = TowerUtils.GetCurrentSeasonalRank(hero, game.Get<ConfigManager>(), Difficulty.Normal);
        // The daily reward is looked up by rank, so the player has to hold a real one before the
        // day changes.
        Assert.NotEqual(TowerTier.Unranked, rank.Tier);
        Assert.Equal(TowerModeData.RewardStatus.NotAvailable, hero.TowerModeData.DailyRewardStatus); // not on the day of the join

        // The next day the game's day watcher resets it, and the tower pays it when it opens.
        KV.Core.Mathematics.TimeUtils.DeviceClock = new ShiftedClock(TimeSpan.FromDays(1));
        // The game's day follows the time its server gave it: that time moves on by the same day.
        Assert.True(KV.Core.Mathematics.TimeUtils.ServerTimestamp >= 1, "the game took no time from its server");
        KV.Core.Mathematics.TimeUtils.SetServerTimestamp((long)(KV.Core.Mathematics.TimeUtils.Now() - DateTime.UnixEpoch).TotalSeconds + 86400);
        Assert.True(game.Until(() => hero.TowerModeData.DailyRewardStatus == TowerModeData.RewardStatus.Unchecked, 600), "the new day did not come");
        // Read after the new day came and before the tower is opened, so the difference below is
        // the daily reward.
        var gold = (int)hero.Gold.Value;
        TowerSteps.CloseAllTo<KV.Feature.MS.MainPopup>(game);
        TowerSteps.OpenTower(game);
        Assert.True(game.UntilAnswered(() => TowerSteps.Shown<TowerClaimRewardPopup>(game) is { Parameter.ISDAILY: true }), "no daily claim; log: " + TowerSteps.Problems(game));
        // The status is already claimed while the popup is still up, so the popup shows a reward
        // that has been granted and closing it is not what pays.
        Assert.Equal(TowerModeData.RewardStatus.Claimed, hero.TowerModeData.DailyRewardStatus);
        // A rank without a daily entry falls back to the rewards for no rank.
        var daily = game.Get<ConfigManager>().Get<TowerConfig>().GetDailyRewardInfo(rank) ?? TowerConfig.NoRankRewards();
        // Rewards of other types are left out. A row adds its value times its quantity, so a value
        // of 100 with a quantity of 3 pays 300 gold.
        Assert.Equal(gold + daily.Rewards.Where(r => r.rewardType == "Gold").Sum(r => r.value * r.quantity), (int)hero.Gold.Value);
        TowerSteps.DismissNotices(game);
        Assert.True(game.TopmostPopup is TowerPopup);
    }
}

/// <summary>A server whose join answer cannot be read: the entry gives up at once instead of waiting out the loading popup, and says so.</summary>
[Collection(GameDriver.Collection)]
public sealed class TowerUnreadableAnswerTests
{
    /// <summary>Answers the season request as a server would and every other function with a text that is no JSON.</summary>
    private sealed class BrokenJoinServer : IDisposable
    {
        private readonly System.Net.HttpListener _listener = new();

        /// <summary>
        /// The probe asks the system for a free port by binding to port 0 and is stopped again, so
        /// that the real listener can take the port; an HttpListener needs a definite port in its
        /// prefix. The serving loop starts last, when the listener is running.
        /// </summary>
        public BrokenJoinServer()
        {
            var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            probe.Start();
            var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Address = "http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _listener.Prefixes.Add(Address + "/");
            _listener.Start();
            _ = Task.Run(Serve);
        }

        public string Address { get; }

        /// <summary>
        /// Answers one request after another until the listener is closed. A path that ends in the
        /// season function gets a valid season, and the rest get the unreadable text.
        /// </summary>
        private async Task Serve()
        {
            while (_listener.IsListening)
            {
                System.Net.HttpListenerContext context;
                try
                {
                    // Closing the listener makes the pending wait throw. The exception types
                    // caught below are taken as the end of the server, so the loop returns
                    // quietly.
                    context = await _listener.GetContextAsync();
                }
                catch (Exception e) when (e is System.Net.HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }
                var now = DateTimeOffset.UtcNow;
                // The season has to be valid and running, from yesterday to five days ahead, with
                // the player not yet joined. The entry then gets as far as asking to join, and
                // that is the answer which cannot be read.
                var body = context.Request.Url!.AbsolutePath.EndsWith("tower-getSeasonInfoAndCharacterProgress", StringComparison.Ordinal)
                    ? "{\"error\":-1,\"result\":{\"seasonStartTime\":" + now.AddDays(-1).ToUnixTimeMilliseconds() + ",\"seasonEndTime\":" + now.AddDays(5).ToUnixTimeMilliseconds()
                      + ",\"seasonId\":3,\"seasonCount\":3,\"isTransitioning\":false,\"characterProgress\":{\"join\":false},\"prevSeasonId\":2}}"
                    : "<html>not a tower answer</html>";
                var bytes = System.Text.Encoding.UTF8.GetBytes(body);
                // Both answers claim to be JSON, so the failure has to come from reading the body
                // and not from the content type.
                context.Response.ContentType = "application/json";
                await context.Response.OutputStream.WriteAsync(bytes);
                context.Response.Close();
            }
        }

        /// <summary>
        /// Also ends the serving loop, which is waiting on this listener.
        /// </summary>
        public void Dispose() => _listener.Close();
    }

    /// <summary>
    /// The failed join has to show in four places: a warning in the log, a tooltip for the player,
    /// no loading popup left over, and a season that stays unjoined.
    /// </summary>
    [Fact]
    public void An_unreadable_join_answer_closes_the_loading_popup_at_once_and_leaves_the_player_unjoined()
    {
        using var server = new BrokenJoinServer();
        using var game = TowerSteps.NewPlayerOnHub(server.Address);
        var hero = game.Get<MainCharacterData>();
        TowerSteps.OpenTower(game);
        Assert.True(game.UntilAnswered(() => game.Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.StartsWith("The tower could not be reached: JoinSeasonResponse cannot be read", StringComparison.Ordinal))),
            "the unreadable answer was not logged");
        // The unreadable text has to be handled as a warning; an exception in the log would mean
        // that it escaped.
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
        // Looks through all tooltips, since more than one can exist and the first found need not
        // be the visible one.
        Assert.True(game.Until(() => game.Host.FindObjectsOfType<KV.Feature.TT.TooltipP>().Any(t => t.GameObject.ActiveInHierarchy && t.Text == "The tower could not be reached.")),
            "the player was not told");
        game.Step(5);
        Assert.False(game.Find<KV.Feature.MS.LoadingPopup>() is { GameObject.ActiveInHierarchy: true }, "the loading popup waits out its limit");
        Assert.Null(TowerSteps.Shown<TowerPopup>(game));
        // Season 3 is the one the server above announces, so this is the season the player tried
        // to join.
        Assert.False(hero.TowerModeData.IsJoinedCurrentSeason(TowerUtils.FormatSeasonId(3)));
        Assert.NotNull(TowerSteps.Shown<KV.Feature.CM.CmPopup>(game));
    }
}
