using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.End;

namespace Kelvaron.Game.Tests.Combat.End;

[Collection(GameDriver.Collection)]
public sealed class EarlyBackTests
{
    [Fact]
    public void Escape_while_the_win_screen_still_fills_leaves_to_the_hub_without_a_late_offer_or_a_fault()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        game.WinFight();
        Assert.True(game.Until(() => game.Find<DungeonWinPopup>() is { GameObject.ActiveInHierarchy: true }, 600));
        game.Step(5);
        game.Press(Key.Escape);
        Assert.True(game.Arrived("Main"));
        game.Step(120);
        Assert.Null(game.Find<KV.Feature.E.AutoPopup>() is { GameObject.ActiveInHierarchy: true } p ? p : null);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void The_offer_of_better_equipment_after_the_first_win_shows_no_arrow_on_a_hidden_elemental_row_and_the_level_inside_the_cell()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        game.WinFight();
        Assert.True(game.Until(() => game.Find<KV.Feature.E.AutoPopup>() is { GameObject.ActiveInHierarchy: true }, 900), "no offer after the first win");
        game.Step(5);
        var offer = game.Find<KV.Feature.E.AutoPopup>()!;
        Assert.False(offer.ElementShown); // the starting gear and the first drops carry no elemental attack
        var rows = new[] { "lb_now4", "lb_arrow4", "lb_after4", "lb_name4" }
            .Select(n => offer.Transform.Find(n)!.GameObject).Where(g => g.ActiveInHierarchy).Select(g => g.Name);
        Assert.Empty(rows);
        Assert.True(offer.Transform.Find("lb_arrow0")!.GameObject.ActiveInHierarchy); // the power row keeps its arrow
        // The offered piece's level ("Lv.2") starts inside its cell's border, not on it.
        var cell = offer.cells.First(c => c is { GameObject.ActiveInHierarchy: true })!;
        Assert.True(cell.lb_bottomLeft is { GameObject.ActiveInHierarchy: true }, "the offered piece shows no level");
        Assert.StartsWith("Lv.", cell.lb_bottomLeft!.Text, StringComparison.Ordinal);
        Assert.True(cell.lb_bottomLeft.WorldCorners[0].X >= cell.sp_frame!.WorldCorners[0].X + 4,
            $"the level text starts at {cell.lb_bottomLeft.WorldCorners[0].X}, the frame at {cell.sp_frame.WorldCorners[0].X}");
    }
}
