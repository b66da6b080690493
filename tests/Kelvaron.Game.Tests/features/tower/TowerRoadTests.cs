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
    [Fact]
    public void A_new_player_joins_the_season_clears_two_floors_shows_on_the_leaderboard_and_claims_the_seasons_rewards()
    {
        using var server = new TowerServer();
        using var game = TowerSteps.NewPlayerOnHub(server.Address);
        var hero = game.Get<MainCharacterData>();
        var id = TowerUtils.GetTowerCharacterId(hero).Id;

        TowerSteps.OpenTower(game);
        var tower = TowerSteps.TowerShown(game);
        var manager = game.Get<TowerSeasonManager>();
        var season = TowerUtils.FormatSeasonId(manager.SeasonId);
        Assert.True(hero.TowerModeData.IsJoinedCurrentSeason(season));
        Assert.True(server.Call("getSeasonInfoAndCharacterProgress", "characterId=" + id + "&version=1.0").GetProperty("result").GetProperty("characterProgress").GetProperty("join").GetBoolean());
        Assert.Equal(NodeStatus.Unlocked, tower.FloorContainer!.floors[0].Status);
        Assert.Equal(NodeStatus.Lock, tower.FloorContainer.floors[1].Status);
        var keys = (int)hero.TowerKeys.CurrentKeys();

        // Floor 1, then floor 2 through the win screen's NEXT.
        TowerSteps.StartFloor(game, tower, 1);
        TowerSteps.WinAfter(game, 40);
        var win = TowerSteps.Shown<TowerWinPopup>(game)!;
        Assert.Equal(keys - 1, (int)hero.TowerKeys.CurrentKeys()); // the key is taken at the win
        Assert.Equal("200_2_Normal", win.NextFloor()!.Text);
        game.Click(win.btn_next!);
        Assert.True(game.Until(() => TowerSteps.Shown<TowerWinPopup>(game) is null && game.ActiveScene == "Dungeon" && !game.Loading, 1800));
        TowerSteps.WinAfter(game, 40);
        var floor2 = hero.TowerModeData.GetNodeProgress(new DungeonId(200, 2, Difficulty.Normal));
        Assert.True(floor2.Status >= NodeStatus.OneStar);
        Assert.Equal(40, floor2.BattleRecord.BattleTime);
        // Two good floors reach the leaderboard: the upload was accepted and the rank kept.
        Assert.True(TowerSteps.UntilAnswered(game, () => hero.TowerModeData.GetCurrentRank() == 1), "no rank came back; log: " + TowerSteps.Problems(game));

        // Back to the tower: the floor list shows both floors cleared and floor 3 open.
        game.Click(TowerSteps.Shown<TowerWinPopup>(game)!.Transform.Find("btn_back")!.GameObject);
        Assert.True(game.Arrived("Main"));
        tower = TowerSteps.TowerShown(game);
        Assert.True(tower.FloorContainer!.floors[0].Status >= NodeStatus.OneStar && tower.FloorContainer.floors[1].Status >= NodeStatus.OneStar);
        Assert.Equal(NodeStatus.Unlocked, tower.FloorContainer.floors[2].Status);

        // A second player, made through the server, is ahead on the leaderboard.
        server.AddPlayer("rival77_1700000000", "Rival", 5, "30,30,30,30,30", 5000);
        game.Click(tower.btn_leaderboard!);
        Assert.True(TowerSteps.UntilAnswered(game, () => TowerSteps.Shown<TowerLeaderboardPopup>(game) is not null), "no leaderboard; log: " + TowerSteps.Problems(game));
        var board = TowerSteps.Shown<TowerLeaderboardPopup>(game)!;
        Assert.Equal(["Rival", hero.DisplayName], board.rows.Where(r => r.Shown is not null).Select(r => r.Shown!.Name));
        Assert.Equal([1, 2], board.rows.Where(r => r.Shown is not null).Select(r => r.Shown!.Rank));
        Assert.True(board.rows[1].Shown!.IsCurrentRank);
        Assert.Equal(2, board.currentRowView!.Shown!.Rank);
        game.Press(Key.Escape);
        Assert.True(game.Until(() => game.TopmostPopup is TowerPopup));

        // The ranking shows the same board, and the rewards by place.
        game.Click(tower.btn_ranking!);
        Assert.True(TowerSteps.UntilAnswered(game, () => TowerSteps.Shown<TowerRankingPopup>(game) is { rows.Length: > 0 } r && r.rows[0].Shown is not null));
        var ranking = TowerSteps.Shown<TowerRankingPopup>(game)!;
        Assert.Equal(TowerRankingTabType.Leaderboard, ranking.CurrentTab);
        Assert.Equal(["Rival", hero.DisplayName], ranking.rows.Where(r => r.Shown is not null).Select(r => r.Shown!.Name));
        game.Click(ranking.tabs[1]);
        Assert.Equal(TowerRankingTabType.Reward, ranking.CurrentTab);
        // The band marked is the one of the place the server gave with the last upload (1 then; the rival came later).
        Assert.Equal(["[FFB84AFF]> #1"], ranking.rewardRows.Where(r => r.GameObject.ActiveSelf && r.Text.StartsWith("[FFB84AFF]", StringComparison.Ordinal)).Select(r => r.Text[..14]));
        game.Press(Key.Escape);
        Assert.True(game.Until(() => TowerSteps.Shown<TowerPopup>(game) is not null));
        game.Get<SaveAndLoadController>().Save(SaveLevel.Force);

        // The season ends on the server; the next start joins the new one and pays the finished season.
        server.Time.Now = server.Time.Now.AddDays(15);
        var diamonds = (int)hero.Diamond.Value;
        using var again = game.Reboot();
        Assert.True(again.UntilTitleReady());
        again.Tap();
        Assert.True(again.Arrived("Main"));
        TowerSteps.CloseAllTo<KV.Feature.MS.MainPopup>(again);
        TowerSteps.OpenTower(again);
        TowerSteps.TowerShown(again);
        var player = again.Get<MainCharacterData>();
        var data = player.TowerModeData;
        Assert.True(TowerSteps.UntilAnswered(again, () => { TowerSteps.DismissNotices(again); return data.LeaderboardRewardStatus == TowerModeData.RewardStatus.Claimed && data.SeasonalRewardStatus == TowerModeData.RewardStatus.Claimed; }, 40),
            "statuses " + data.LeaderboardRewardStatus + " / " + data.SeasonalRewardStatus + "; log: " + TowerSteps.Problems(again));
        TowerSteps.DismissNotices(again);
        Assert.Equal(2, data.GetPreviousSeasonRank());
        // The place-2 band (800) and the seasonal reward of the rank reached both paid diamonds.
        Assert.True((int)player.Diamond.Value >= diamonds + 800, "diamonds " + player.Diamond.Value + " from " + diamonds);
        Assert.Equal(111, server.Call("claimReward", "characterId=" + id).GetProperty("error").GetInt32());
        Assert.DoesNotContain(again.Log.Entries, e => e.Exception is not null || (e.Level >= LogLevel.Error && e.Message.Contains("tower", StringComparison.OrdinalIgnoreCase)));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("http://127.0.0.1:9")]
    public void Without_a_reachable_server_the_tower_says_so_and_stays_closed(string? address)
    {
        using var game = TowerSteps.NewPlayerOnHub(address);
        TowerSteps.OpenTower(game);
        var expected = address is null ? KV.Core.Text.LocalizedTerms.Resolve("TOWER_OFFLINE") : TowerUtils.ErrorCodeFormat(1000);
        Assert.True(TowerSteps.UntilAnswered(game, () => game.Find<TooltipP>() is { GameObject.ActiveInHierarchy: true } t && t.Text.Contains(expected, StringComparison.Ordinal)),
            "no offline notice; log: " + TowerSteps.Problems(game));
        game.Step(30);
        Assert.Null(TowerSteps.Shown<TowerPopup>(game));
        Assert.False(game.Loading);
        Assert.True(TowerSteps.Shown<KV.Feature.CM.CmPopup>(game) is not null);
    }
}
