using Kelvaron.Game.Tests.Driver;
using KV.Config;
using KV.Core.Text;
using KV.Feature.WM;

namespace Kelvaron.Game.Tests.Features.WorldMap;

/// <summary>The lock reasons of the tower's floors and the altar's nodes on the shipped tables.</summary>
[Collection(GameDriver.Collection)]
public sealed class NodeLockShippedTests
{
    [Fact]
    public void A_locked_tower_floor_says_so_and_a_floor_beyond_the_map_table_is_the_highest_and_an_altar_node_names_its_campaign_node()
    {
        using var game = GameDriver.Boot();
        Assert.True(game.UntilTitleReady());
        var config = game.Get<ConfigManager>();
        var player = WorldMapFixtures.NewPlayer(config);
        var tower = WorldMapUtils.GetModeLogicByMode(DungeonMode.TowerMode)!;
        var floors = tower.GetNodesOfDifficulty(Difficulty.Normal);
        Assert.Equal(string.Empty, NodeLockUtils.GetLockReason(floors[0], player, config));
        Assert.Equal(LocalizedTerms.CLICK_FLOOR_LOCK, NodeLockUtils.GetLockReason(floors[1], player, config));
        Assert.Equal(LocalizedTerms.REACHED_HIGHEST_FLOOR, NodeLockUtils.GetLockReason(new DungeonId(floors[0].Map, 9999, Difficulty.Normal), player, config));

        // A new hero has cleared nothing: an altar node that is locked names the campaign node it asks for, or says it is locked.
        var altar = WorldMapUtils.GetModeLogicByMode(DungeonMode.AltarOfDarkness)!;
        var node = altar.GetNodesOfDifficulty(Difficulty.Normal).First(n => altar.GetNodeProgress(n, player).Status == NodeStatus.Lock);
        var info = config.Get<AltarOfDarknessConfig>().GetNodeInfo(node)!;
        var expected = info.GetRequiredStage() is { } needed
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizedTerms.CLEAR_NODE_TO_OPEN, KV.Flow.DungeonNames.NameOf(needed))
            : LocalizedTerms.CLICK_NODE_LOCK;
        Assert.Equal(expected, NodeLockUtils.GetLockReason(node, player, config));
    }
}
