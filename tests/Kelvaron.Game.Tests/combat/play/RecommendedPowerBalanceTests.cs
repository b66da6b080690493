using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.Equipment;
using KV.Combat.Record;
using KV.Combat.World;
using KV.Config;
using KV.Feature.DS;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>
/// A node's recommended power says something about its fight: the hero playing by itself at that power wins, and at
/// half of it loses, on nodes of the adventure's three difficulties, boss mode, the tower and the altar; on the
/// adventure's nodes the same holds for the player-like hero (automatic mode 3), which plays as a person does.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class RecommendedPowerBalanceTests
{
    /// <summary>
    /// Whether the test hero fitted to <paramref name="share"/> of the node's recommended power won its fight, played
    /// in automatic <paramref name="mode"/> (1 the automatic hero, 3 the player-like one).
    /// </summary>
    private static bool Won(string node, double share, int seed, int mode = 1)
    {
        var id = new DungeonId(node);
        var recommended = ShippedConfig.Manager.Get<DungeonConfig>().FindNode(id)!.power;
        DungeonSelectorLaunch.RequestFight(id);
        DungeonSelectorLaunch.RequestHeroPower(share >= 1 ? null : (int)(recommended * share));
        using var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        KV.Combat.Setup.RunSeed.Set(seed);
        game.Host.Preferences.SetInt(HeroTemplate.AiConfigPreference, mode);
        Assert.True(game.Arrived("Dungeon"));
        Assert.True(game.Until(() => FightEndLog.EndedCount > 0, 60 * 60 * 5), node + " did not end");
        return FightEndLog.LastLine!.Contains(" Completed ", StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("1_3_Normal", 1)]
    [InlineData("1_4_Normal", 5)]
    [InlineData("1_15_Normal", 1)]
    [InlineData("2_10_Normal", 1)]
    [InlineData("1_14_Hard", 1)]
    [InlineData("1_1_Hard", 5)]
    [InlineData("1_3_Hard", 1)]
    [InlineData("3_5_Hard", 2)]
    [InlineData("1_15_Hell", 5)]
    [InlineData("3_5_Hell", 3)]
    [InlineData("3_1_Hell", 4)]
    [InlineData("100_3_Normal", 1)]
    [InlineData("100_1_Hard", 1)]
    [InlineData("100_5_Hell", 1)]
    [InlineData("200_3_Normal", 1)]
    // Lost on seeds 2 and 3 before the floors had fights of their own.
    [InlineData("200_11_Normal", 2)]
    [InlineData("200_20_Normal", 2)]
    [InlineData("301_28_Normal", 1)]
    [InlineData("301_30_Normal", 3)]
    public void The_hero_at_the_recommended_power_wins(string node, int seed) =>
        Assert.True(Won(node, 1, seed), node + " was lost at its recommended power");

    // Map 1's Normal nodes from 4, its bonus nodes and Hard nodes are fought at half by a hero in common gear (Normal's by
    // a level-1 hero still putting its pieces on), the tower's top floor and the altar's first nodes by a level-1 hero too.
    [Theory]
    [InlineData("1_4_Normal", 1)]
    [InlineData("1_7_Normal", 2)]
    [InlineData("1_9_Normal", 1)]
    [InlineData("1_801_Normal", 1)]
    [InlineData("1_18_Normal", 2)]
    [InlineData("1_20_Normal", 3)]
    [InlineData("2_10_Normal", 1)]
    [InlineData("1_14_Hard", 1)]
    [InlineData("1_15_Hard", 3)]
    [InlineData("2_3_Hard", 1)]
    [InlineData("3_5_Hard", 2)]
    [InlineData("1_10_Hell", 5)]
    [InlineData("3_5_Hell", 3)]
    [InlineData("3_1_Hell", 4)]
    [InlineData("100_1_Hard", 1)]
    [InlineData("100_6_Hell", 2)]
    // With a fallen hero rising at once the hero at half won floors 6 and 14 on four and five seeds of five, seed 1
    // among them, until they brought heavier monsters.
    [InlineData("200_6_Normal", 1)]
    [InlineData("200_14_Normal", 1)]
    [InlineData("200_20_Normal", 1)]
    [InlineData("301_3_Normal", 3)]
    [InlineData("301_30_Normal", 3)]
    [InlineData("301_35_Normal", 3)]
    public void The_hero_at_half_the_recommended_power_loses(string node, int seed) =>
        Assert.False(Won(node, 0.5, seed), node + " was won at half its recommended power");

    // The player-like hero lost these at their powers (1-5 on every seed, where a player lost too): each now asks for
    // the power that hero wins with, or brings lighter monsters (1-3, Hard 1-5, Hell 3-8), or monsters that hit softer
    // and last longer (2-9).
    [Theory]
    [InlineData("1_5_Normal", 1)]
    [InlineData("1_9_Normal", 2)]
    [InlineData("1_14_Normal", 3)]
    [InlineData("1_3_Normal", 1)]
    [InlineData("2_9_Normal", 4)]
    [InlineData("1_5_Hard", 2)]
    [InlineData("3_8_Hell", 3)]
    public void The_player_like_hero_at_the_recommended_power_wins(string node, int seed) =>
        Assert.True(Won(node, 1, seed, KV.Core.Prefs.GamePrefs.CHARACTER_AI_PLAYER_LIKE), node + " was lost by the player-like hero at its recommended power");
}
