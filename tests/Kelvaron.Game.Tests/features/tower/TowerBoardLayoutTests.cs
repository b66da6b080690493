/*
 * Opens the tower's leaderboard in a running game and measures where its widgets really stand. A
 * new player enters the tower, the board is opened by its button, and the player's own row is
 * compared first with values worked out from the game's data and then by its corners in world
 * space. Heights are checked for the tabs, the header and the line under them; left and right
 * edges are checked for the parts of the row.
 */
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Widgets;
using Tower;

namespace Kelvaron.Game.Tests.Features.Tower;

/// <summary>The tower's leaderboard in the real game, against a real local server: a row's texts stand apart.</summary>
[Collection(GameDriver.Collection)]
public sealed class TowerBoardLayoutTests
{
    [Fact]
    public void The_players_own_leaderboard_row_shows_place_name_level_score_and_floor_side_by_side()
    {
        using var server = new TowerServer();
        using var game = TowerSteps.NewPlayerInTower(server.Address, out var tower, out _);
        game.Click(tower.btn_leaderboard!);
        Assert.True(game.UntilAnswered(() => TowerSteps.Shown<TowerLeaderboardPopup>(game) is not null), "no leaderboard; log: " + TowerSteps.Problems(game));
        var board = TowerSteps.Shown<TowerLeaderboardPopup>(game)!;
        var row = board.currentRowView!;
        // Gives the popup a few frames to lay itself out before its corners are read.
        game.Step(5);
        // The league tabs stand below the header band, and the line under them clear of them.
        static (float Y0, float Y1) Rows(UIWidget w) => (w.WorldCorners.Min(p => p.Y), w.WorldCorners.Max(p => p.Y));
        var header = Rows(board.Transform.Find("Header")!.GameObject.GetComponent<UIWidget>()!);
        var desc = Rows(board.lb_desc!);
        // Y grows upwards, so a tab's top must stay under the header's bottom and its bottom over
        // the line's top. Half a unit is forgiven for rounding: with the header starting at 400, a
        // tab reaching 400.4 passes and one reaching 400.6 fails.
        foreach (var tab in board.tabController!.Tabs.Select(t => t.GameObject))
        {
            var t = Rows(tab.GetComponent<UIWidget>()!);
            Assert.True(t.Y1 <= header.Y0 + 0.5f, $"{tab.Name} reaches {t.Y1:0}, into the header from {header.Y0:0}");
            Assert.True(t.Y0 >= desc.Y1 - 0.5f, $"{tab.Name} comes down to {t.Y0:0}, onto the line under it up to {desc.Y1:0}");
        }
        Assert.NotNull(row.Shown);
        // The line shows the player's avatar, level and power apart, and the tier its times earn.
        var hero = game.Get<KV.ES.MainCharacterData>();
        Assert.Equal("avatar_" + hero.GroupId, row.avatarContainer!.avatar!.SpriteName);
        Assert.Equal("Lv. " + (int)hero.Level, row.lb_level!.Text);
        Assert.Contains(KV.Core.Text.LocalizedTerms.Resolve("POWER") + " [", row.lb_power!.Text);
        var config = game.Get<KV.Config.ConfigManager>();
        // The expected score and tier come from the game's own formulas, fed with the entry the
        // row shows. This proves that the row displays their results, not that the formulas are
        // right.
        var total = TowerFormula.CalculateTotalScore(row.Shown!.HighestFloor, row.Shown.CompletionTimes, config, KV.Config.Difficulty.Normal);
        var tier = TowerUtils.GetSeasonalRank(total, row.Shown.Rank, config);
        Assert.Equal((TowerRankView.IconOf(tier.Tier), TowerRankView.GradeText(tier)), (row.rankView!.sp_tier!.SpriteName, row.rankView.lb_grade!.Text));
        Assert.Equal(KV.Skills.Utilities.NumberUtils.FormatThousands(total), row.lb_score!.Text);
        UILabel[] labels = [row.lb_rank!, row.lb_name!, row.lb_level!, row.lb_power!, row.lb_score!, row.lb_floor!];
        UIWidget[] boxes = [row.sp_rank!, row.avatarContainer!.avatar!, row.rankView!.sp_tier!, .. labels];
        // Sorted by left edge, so comparing neighbours is enough to show that no two parts
        // overlap. Spans of 0 to 40 and 40 to 90 pass, as touching is allowed; 0 to 41 and 40 to
        // 90 fail.
        var spans = boxes.Select(l => (l.GameObject.Name, X0: l.WorldCorners.Min(p => p.X), X1: l.WorldCorners.Max(p => p.X))).OrderBy(s => s.X0).ToList();
        for (var i = 1; i < spans.Count; i++)
            Assert.True(spans[i - 1].X1 <= spans[i].X0, $"{spans[i - 1].Name} reaches {spans[i - 1].X1:0}, past the start of {spans[i].Name} at {spans[i].X0:0}");
        // Each text fits its box.
        foreach (var label in labels) Assert.True(label.PrintedSize.X <= label.Width + 0.5f, label.GameObject.Name + " overflows: " + label.Text);
    }
}
