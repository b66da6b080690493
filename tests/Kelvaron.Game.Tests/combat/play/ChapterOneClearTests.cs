using Kelvaron.Game.Tests.Driver;
using KV.Combat.Record;
using KV.Combat.World;
using KV.Config;
using KV.Feature.DS;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>
/// Chapter 1 can be cleared: the hero playing by itself at the node's recommended power wins the later Normal nodes
/// in most seeds.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class ChapterOneClearTests
{
    /// <summary>The end line of one test fight of <paramref name="node"/>, or null when it never ended.</summary>
    private static string? Fight(int node, int seed)
    {
        DungeonSelectorLaunch.RequestFight(new DungeonId(1, node, Difficulty.Normal));
        DungeonSelectorLaunch.RequestHeroPower(null); // the node's own recommended power
        using var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        KV.Combat.Setup.RunSeed.Set(seed);
        game.Host.Preferences.SetInt(HeroTemplate.AiConfigPreference, 1);
        Assert.True(game.Arrived("Dungeon"));
        var ended = game.Until(() => FightEndLog.EndedCount > 0, 60 * 60 * 5);
        return ended ? FightEndLog.LastLine : null;
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_hero_at_the_recommended_power_wins_most_seeds_of_a_later_node(int node)
    {
        var lines = Enumerable.Range(1, 3).Select(seed => Fight(node, seed)).ToList();
        Assert.True(lines.Count(l => l is not null && l.Contains(" Completed ", StringComparison.Ordinal)) >= 2, string.Join("\n", lines));
    }
}
