using Kelvaron.Game.Tests.Features.WorldMap;
using KV.Combat.End;
using KV.Config;
using KV.Core.Text;

namespace Kelvaron.Game.Tests.Combat.End;

/// <summary>What the hub is told when a boss or tower win's NEXT has nothing to enter.</summary>
public sealed class ModeWinNoNextTests
{
    [Theory]
    [InlineData(200, 20, "REACHED_HIGHEST_FLOOR")] // the tower's last floor
    [InlineData(100, 6, "REACHED_HIGHEST_BOSS_NODE")] // boss mode's last node of the difficulty
    [InlineData(200, 1, "CLICK_FLOOR_LOCK")] // a locked next floor tells its lock reason
    public void Past_the_last_node_the_highest_is_reached_and_a_following_node_tells_its_lock_reason(int map, int node, string? term)
    {
        var config = Kelvaron.Game.Tests.Features.Equipment.ShippedConfig.Manager;
        var player = WorldMapFixtures.NewPlayer(config);
        var message = ModeWinPopup.NoNextMessage(new DungeonId(map, node, Difficulty.Normal), player, config);
        Assert.Equal(term is null ? null : LocalizedTerms.Resolve(term), message);
    }
}
