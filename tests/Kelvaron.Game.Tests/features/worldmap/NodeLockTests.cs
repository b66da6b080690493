/*
 * Checks the order in which a mode lists its nodes, the search for a node's successor and the
 * reasons given for a locked node. The first two run on TwoMaps, a small mode with fixed bounds
 * whose lists come from the base class, so the expected order can be written out in full. The lock
 * reasons use the world map fixtures with a new player instead, because they depend on the config
 * and on progress.
 */
using KV.Config;
using KV.Core.Text;
using KV.ES;
using KV.Feature.WM;

namespace Kelvaron.Game.Tests.Features.WorldMap;

public sealed class NodeLockTests
{
    /// <summary>
    /// The listing uses just the map range, the nodes per map and the difficulty; the progress
    /// members are filled in only because the base class demands them.
    /// </summary>
    private sealed class TwoMaps : ModeLogic
    {
        public override NodeProgress GetNodeProgress(DungeonId dungeon, MainCharacterData player) => new(dungeon);
        public override void UpdateNodeProgress(DungeonId dungeon, MainCharacterData player, ConfigManager config, int stars, out DungeonId? newlyUnlocked) => newlyUnlocked = null;
        public override bool GetNextDungeonCanUnlock(DungeonId dungeon, MainCharacterData player, ConfigManager config, out DungeonId? next)
        {
            next = null;
            return false;
        }
        public override NodeProgress? GetHighestNodeUnlocked(MainCharacterData player, ConfigManager config) => null;
        public override int GetNumOfNodeInDifficulty() => 3;
        public override int GetLowestMapId() => 1;
        public override int GetHighestMapId() => 2;
        public override Difficulty GetHighestDifficulty(ConfigManager config) => Difficulty.Hell;
        public override DungeonMode GetDungeonMode() => DungeonMode.Adventure;
    }

    private static string Text(IEnumerable<DungeonId> ids) => string.Join(" ", ids.Select(i => $"{i.Map}-{i.Node}{i.Difficulty}"));

    [Fact]
    public void A_difficulty_lists_its_nodes_by_map_then_node_and_up_to_a_difficulty_by_difficulty_first()
    {
        var mode = new TwoMaps();
        Assert.Equal("1-1Normal 1-2Normal 1-3Normal 2-1Normal 2-2Normal 2-3Normal", Text(mode.GetNodesOfDifficulty(Difficulty.Normal)));
        var all = mode.GetNodesUpToDifficulty(Difficulty.Hell);
        // Two maps of 3 nodes make 6 for each difficulty, and three difficulties make 18. Hard
        // therefore starts at index 6, Hell at 12, and the last node is at 17.
        Assert.Equal(18, all.Count);
        Assert.Equal("1-1Normal", Text(all.Take(1)));
        Assert.Equal("1-1Hard", Text(all.Skip(6).Take(1)));
        Assert.Equal("1-1Hell", Text(all.Skip(12).Take(1)));
        Assert.Equal("2-3Hell", Text(all.Skip(17)));
    }

    [Fact]
    public void The_next_node_follows_the_first_equal_one_and_the_last_or_an_absent_one_has_none()
    {
        var nodes = new TwoMaps().GetNodesOfDifficulty(Difficulty.Normal);
        // 1-3 is the last node of map 1, so its successor is the first node of map 2.
        Assert.Equal("2-1Normal", Text([NodeLockUtils.GetNextNode(nodes, new DungeonId(1, 3, Difficulty.Normal))!]));
        Assert.Null(NodeLockUtils.GetNextNode(nodes, new DungeonId(2, 3, Difficulty.Normal)));
        // Map and node match the first entry, but the difficulty is part of the comparison, so the
        // id counts as absent.
        Assert.Null(NodeLockUtils.GetNextNode(nodes, new DungeonId(1, 1, Difficulty.Hard)));
        Assert.Equal(-1, NodeLockUtils.IndexOfNode(nodes, new DungeonId(9, 1, Difficulty.Normal)));
        // The id is a new object, so it is found by value: three nodes of map 1 come first, which
        // puts 2-2 at index 4.
        Assert.Equal(4, NodeLockUtils.IndexOfNode(nodes, new DungeonId(2, 2, Difficulty.Normal)));
    }

    [Fact]
    public void An_open_node_has_no_lock_reason_and_a_locked_one_says_why_by_the_map_table()
    {
        var config = WorldMapFixtures.Config(last: "1_10_Normal");
        var player = WorldMapFixtures.NewPlayer(config);
        Assert.Equal(string.Empty, NodeLockUtils.GetLockReason(new DungeonId(1, 1, Difficulty.Normal), player, config));
        Assert.Equal(LocalizedTerms.CLICK_NODE_LOCK, NodeLockUtils.GetLockReason(new DungeonId(1, 2, Difficulty.Normal), player, config));
        // With 1-10 as the last dungeon, 1-2 is merely locked, 1-12 is content still to come, and
        // 1-40 lies beyond the highest node.
        Assert.Equal(LocalizedTerms.Resolve("CONTENT_IS_BEING_UPDATE"), NodeLockUtils.GetLockReason(new DungeonId(1, 12, Difficulty.Normal), player, config));
        Assert.Equal(LocalizedTerms.REACHED_HIGHEST_ADVENTURE_NODE, NodeLockUtils.GetLockReason(new DungeonId(1, 40, Difficulty.Normal), player, config));
    }
}
