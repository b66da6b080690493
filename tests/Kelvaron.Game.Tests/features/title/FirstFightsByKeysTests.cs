using Kelvaron.Game.Tests.Combat.End;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;

namespace Kelvaron.Game.Tests.Features.Title;

/// <summary>
/// A new player's first fights on shipped data, by keys and clicks only: the title's tap, a hero picked, the first
/// node fought by the keys and won, BACK to the hub, the map, the second node and its Start, fought and won too.
/// Every stage gives the player a way on: none holds the player longer than a stage takes to fight.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class FirstFightsByKeysTests
{
    /// <summary>Longer than any first-map stage takes a player who fights its monsters.</summary>
    public const float StageSeconds = 120f;

    private static readonly HashSet<string> BootLines = new(StringComparer.Ordinal) { "init", "init quest", "reset quest", "Get time True", "Get time False" };

    private static void AssertEveryStageLetThePlayerOn(KeyPlayer player, string node)
    {
        Assert.NotEmpty(player.StageSeconds);
        foreach (var (stage, seconds) in player.StageSeconds)
            Assert.True(seconds < StageSeconds, $"stage {stage} of {node} held the player {seconds:0} s");
    }

    [Fact]
    public void A_new_player_plays_the_first_two_nodes_by_keys_and_clicks_and_every_stage_leads_on()
    {
        using var game = GameDriver.Boot();
        CharacterSelectionSteps.NewHeroIntoFirstFight(game);

        var first = new KeyPlayer(game);
        Assert.True(first.PlayFight(), "the first node was not won by the keys");
        AssertEveryStageLetThePlayerOn(first, "1-1");
        Assert.True(WinScreen.UntilButtons(game, 1800), "the first win screen did not finish");
        game.Click(game.Find<KV.Combat.End.AdventureWinPopup>()!.btnBack!);
        Assert.True(game.Arrived("Main"));
        WinScreen.CloseArrivalNotices(game);

        game.Click(HubSteps.OpenNodeInfo(game, 2).startButton!);
        Assert.True(game.Arrived("Dungeon", 2400), "the second node did not start");
        var second = new KeyPlayer(game);
        Assert.True(second.PlayFight(), "the second node was not won by the keys");
        AssertEveryStageLetThePlayerOn(second, "1-2");
        Assert.Equal(3, second.StageSeconds.Count);
        Assert.True(WinScreen.UntilButtons(game, 1800), "the second win screen did not finish");
        // The boot's own lines (the quests' set-up, the clock's first sync) are written at error level on purpose.
        Assert.DoesNotContain(game.Log.Entries, e => GameDriver.IsFault(e) && !BootLines.Contains(e.Message));
    }
}
