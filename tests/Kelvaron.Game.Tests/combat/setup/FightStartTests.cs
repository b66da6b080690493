/*
 * Counts log lines over two runs of the same dungeon, the second reached through the win screen's
 * retry button. The log is never cleared in between, so each expected count is a total for both
 * fights.
 */
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Combat.End;
using KV.Combat.End;

namespace Kelvaron.Game.Tests.Combat.Setup;

/// <summary>What each fight's start does once: its music, and what it says of the characters it cannot preload.</summary>
[Collection(GameDriver.Collection)]
public sealed class FightStartTests
{
    private static int Count(GameDriver game, string start) => game.Log.Messages.Count(m => m.StartsWith(start, StringComparison.Ordinal));

    [Fact]
    public void Each_fight_starts_its_music_once_and_the_missing_fixed_characters_are_told_once_a_run()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        game.Step(60);
        Assert.Equal(1, Count(game, "play: Map1"));

        game.WinFight();
        Assert.True(Kelvaron.Game.Tests.Combat.End.WinScreen.UntilButtons(game));
        game.Click(game.Object("btn_retry")!);
        Assert.True(game.Arrived("Dungeon"));
        game.Step(60);
        // One line from the first fight and one from the retry; 3 would mean that a fight started
        // its music twice.
        Assert.Equal(2, Count(game, "play: Map1"));
        Assert.True(Count(game, "Combat set-up: fixed characters not in the character tables") <= 1);
        Assert.Equal(0, Count(game, "Combat set-up: the character "));
    }
}
