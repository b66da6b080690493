/*
 * Presses Escape shortly after the win popup appears and checks that the hub is reached without an
 * offer popup or a logged exception.
 */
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
        Assert.True(game.Until(() => game.Find<AdventureWinPopup>() is { GameObject.ActiveInHierarchy: true }, 600));
        game.Step(5);
        game.Press(Key.Escape);
        Assert.True(game.Arrived("Main"));
        // Gives anything still pending from the win screen time to surface in the hub.
        game.Step(120);
        Assert.Null(game.Find<KV.Feature.E.AutoPopup>() is { GameObject.ActiveInHierarchy: true } p ? p : null);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
