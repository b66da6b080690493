/*
 * Wins the tower's first floor against a local server and checks what the win screen says about
 * the best run. One test replays the floor at three speeds through a helper that ends back in the
 * main scene, the other compares the clock texts of a single run.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Tower;

namespace Kelvaron.Game.Tests.Features.Tower;

/// <summary>The tower's win screen announces a new record only when the run beat the best one.</summary>
[Collection(GameDriver.Collection)]
public sealed class TowerNewRecordPlayTests
{
    /// <summary>
    /// Plays one whole round from the tower to the main scene, so it can be called again at once.
    /// Returns the best-run text and the final score joined by a bar, which lets the caller check
    /// both in one string.
    /// </summary>
    private static string WinFloorOneAfter(GameDriver game, float seconds)
    {
        var tower = TowerSteps.TowerShown(game);
        TowerSteps.StartFloor(game, tower, 1);
        TowerSteps.WinAfter(game, seconds);
        var win = TowerSteps.Shown<TowerWinPopup>(game)!;
        var best = win.lb_best!.Text;
        win = TowerSteps.WinButtons(game);
        // The score has counted up to the floor's score; the badge tells a new best run.
        var block = win.towerScoreResultView!;
        Assert.Equal(KV.Feature.E.RewardTexts.FormatAmount(block.finalScore), block.lb_scoreFinal!.Text);
        // The badge has to agree with the text in both directions: shown with a new record, hidden
        // without one.
        Assert.Equal(best.Contains("New record!", StringComparison.Ordinal), block.wg_newBest!.ActiveSelf);
        var score = block.lb_scoreFinal.Text;
        game.Click(win.Transform.FindDescendant("btn_back")!.GameObject);
        Assert.True(game.Arrived("Main"));
        return best + " | " + score;
    }

    [Fact]
    public void A_slower_retry_announces_no_record_and_a_faster_one_does_with_its_score()
    {
        using var server = new TowerServer();
        using var game = TowerSteps.NewPlayerInTower(server.Address, out _, out _);
        TowerSteps.DismissNotices(game);
        // The first win has no earlier run to beat, so 60 seconds is a record; 90 is slower than
        // that, and 40 beats it.
        Assert.Contains("New record!", WinFloorOneAfter(game, 60));
        var slower = WinFloorOneAfter(game, 90);
        Assert.DoesNotContain("New record!", slower);
        var faster = WinFloorOneAfter(game, 40);
        Assert.Contains("New record!", faster);
        // Rejects a score that is a lone 0 after the bar. A score such as 1,250 passes, because
        // the pattern allows no other digit before the final 0.
        Assert.DoesNotMatch(@"\| \D*\b0$", faster);
    }

    [Fact]
    public void The_win_screen_shows_the_time_left_on_the_floors_clock_for_the_run_and_for_the_best_run()
    {
        using var server = new TowerServer();
        using var game = TowerSteps.NewPlayerInTower(server.Address, out _, out _);
        TowerSteps.DismissNotices(game);
        var tower = TowerSteps.TowerShown(game);
        TowerSteps.StartFloor(game, tower, 1);
        var floor = game.Get<global::KV.Config.ConfigManager>().Get<global::KV.Config.TowerConfig>().GetFloor(game.Get<global::KV.Config.DungeonId>())!;
        Assert.True(floor.maxTime > 40);
        TowerSteps.WinAfter(game, 40);
        var win = TowerSteps.Shown<TowerWinPopup>(game)!;
        var taken = win.Result!.battleTime;
        // The win may land slightly after the 40 seconds asked for, so the expected clock below
        // uses the time really taken: a limit of 180 and 41 taken would leave 139.
        Assert.InRange(taken, 40, 42);
        var left = TowerFloorInfoPopup.Clock(floor.maxTime - taken);
        Assert.Equal(left, win.towerScoreResultView!.lb_time!.Text);
        // The label carries markup, which has to be stripped before its plain beginning can be
        // compared.
        Assert.StartsWith("New record!  Best run: " + left + ",", Kelvaron.Widgets.TextMarkup.Strip(win.lb_best!.Text));
    }
}
