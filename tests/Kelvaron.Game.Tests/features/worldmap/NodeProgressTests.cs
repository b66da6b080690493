/*
 * Checks how clears, stars and unlocks are recorded on world map nodes, against the small campaign
 * of WorldMapFixtures. Most tests build a config and a new player from it, pass a node and a star
 * count to WorldMapUtils.UpdateProgress, then read both the id it returns for the opened node and
 * the records in the player's AdventureModeData. The others cover the save round trip and the
 * rules that turn map and node numbers into modes, parents and labels. No test leaves progress for
 * another, since each builds its own data.
 */
using Kelvaron.Engine;
using Kelvaron.Engine.Json;
using KV.Config;
using KV.ES;
using KV.Feature.WM;
using KV.Flow;
using KV.Account;

namespace Kelvaron.Game.Tests.Features.WorldMap;

public class NodeProgressTests
{
    /// <summary>
    /// Ids read map_node_difficulty: 2_301_Normal is node 301 of map 2 in Normal.
    /// </summary>
    private static DungeonId Id(string text) => new(text);

    [Fact]
    public void A_new_player_has_the_prologue_cleared_and_the_first_node_open()
    {
        var config = WorldMapFixtures.Config();
        var player = WorldMapFixtures.NewPlayer(config);
        var data = player.AdventureModeData;

        // Twenty prologue nodes on map 0 plus the open 1_1_Normal make 21 records.
        Assert.Equal(21, data.AdventureNodeCount());
        Assert.All(Enumerable.Range(1, 20), n => Assert.Equal(NodeStatus.OneStar, data.Progress[$"0_{n}_Normal"].Status));
        Assert.Equal(NodeStatus.Unlocked, data.Progress["1_1_Normal"].Status);
        Assert.Equal("1_1_Normal", data.HighestUnlockedNode()!.DungeonText);
        Assert.Equal(0, data.TotalAdventureStars()); // the prologue's stars do not count
        Assert.Equal("1_1_Normal", AdventureProgress.FurthestNode(player, config).Text);
    }

    /// <summary>
    /// The cases step within a map, over a map's end, from Normal to Hard (open by default in the
    /// fixture), along a side path, and off the end of the table, where the result is null. The new
    /// player has opened none of these nodes beforehand; the clear is recorded all the same.
    /// </summary>
    [Theory]
    [InlineData("1_5_Normal", 2, "1_6_Normal")]
    [InlineData("1_20_Normal", 2, "2_1_Normal")]
    [InlineData("3_20_Normal", 1, "1_1_Hard")]
    [InlineData("2_301_Normal", 3, "2_302_Normal")]
    [InlineData("3_20_Hard", 3, null)]
    public void A_clear_unlocks_the_next_node(string cleared, int stars, string? expected)
    {
        var config = WorldMapFixtures.Config();
        var player = WorldMapFixtures.NewPlayer(config);
        var unlocked = WorldMapUtils.UpdateProgress(Id(cleared), stars, player, config);

        Assert.Equal(expected, unlocked?.Text);
        // The cast holds because the star statuses have the numeric values 1 to 3.
        Assert.Equal((NodeStatus)stars, player.AdventureModeData.GetProgress(Id(cleared)).Status);
        if (expected is not null) Assert.Equal(NodeStatus.Unlocked, player.AdventureModeData.GetProgress(Id(expected)).Status);
    }

    [Theory]
    [InlineData(false, "NULL", null)]               // Hard closed: the table has nothing after the last node
    [InlineData(true, "3_20_Normal", "1_1_Hard")]   // the feature opens with this very clear
    [InlineData(true, "3_19_Hard", null)]           // the feature still waits for a later node
    public void The_last_node_of_the_campaign_opens_the_next_difficulty_only_with_the_feature(bool enabled, string require, string? expected)
    {
        // The Hard rows are in the table in all three cases; just the feature's switch and its
        // required node differ. In the second case 3_20_Normal is itself the requirement, so the
        // clear being recorded must already count when the next node is looked up.
        var config = WorldMapFixtures.Config(hardHell: enabled, hardHellRequire: require);
        var player = WorldMapFixtures.NewPlayer(config);
        Assert.Equal(expected, WorldMapUtils.UpdateProgress(Id("3_20_Normal"), 3, player, config)?.Text);
    }

    [Fact]
    public void Clearing_a_node_opens_its_side_path_and_a_repeat_never_lowers_the_stars()
    {
        var config = WorldMapFixtures.Config();
        var player = WorldMapFixtures.NewPlayer(config);
        WorldMapUtils.UpdateProgress(Id("2_3_Normal"), 3, player, config);
        Assert.Equal(NodeStatus.Unlocked, player.AdventureModeData.GetProgress(Id("2_301_Normal")).Status);
        Assert.Equal(NodeStatus.Unlocked, player.AdventureModeData.GetProgress(Id("2_4_Normal")).Status);

        // This reference is kept across the repeats, so the last two checks also need
        // UpdateProgress to change the record in place.
        var record = player.AdventureModeData.GetProgress(Id("2_3_Normal"));
        var firstClear = record.FirstClearTime;
        Assert.NotEqual(0, firstClear);
        WorldMapUtils.UpdateProgress(Id("2_3_Normal"), 1, player, config);
        WorldMapUtils.UpdateProgress(Id("2_3_Normal"), 0, player, config);
        Assert.Equal(NodeStatus.ThreeStar, record.Status);
        Assert.Equal(firstClear, record.FirstClearTime);
    }

    [Fact]
    public void A_fight_without_stars_unlocks_nothing()
    {
        var config = WorldMapFixtures.Config();
        var player = WorldMapFixtures.NewPlayer(config);
        Assert.Null(WorldMapUtils.UpdateProgress(Id("1_1_Normal"), 0, player, config));
        // A new player has no record for 1_2_Normal, and GetProgress answers Lock for it.
        Assert.Equal(NodeStatus.Lock, player.AdventureModeData.GetProgress(Id("1_2_Normal")).Status);
    }

    [Fact]
    public void The_prologue_records_are_never_kept()
    {
        var data = new AdventureModeData();
        var record = data.GetProgress(Id("0_4_Normal"));
        // The status is set on a record that the data does not store, so the next GetProgress
        // starts again from Lock.
        record.SetStatus(NodeStatus.ThreeStar);
        Assert.Equal(NodeStatus.Lock, data.GetProgress(Id("0_4_Normal")).Status);
        Assert.Empty(data.Progress);
    }

    [Fact]
    public void The_battle_record_keeps_the_shortest_fight_and_the_best_combo()
    {
        var record = new BattleRecord();
        record.Record(100, 50, 7);
        // The second fight is slower, so time and damage stay together from the first (100 and
        // 50), although 10 is less damage. The combo is judged on its own and rises from 7 to 9.
        record.Record(120, 10, 9);
        Assert.Equal((100, 50, 9, true), (record.BattleTime, record.DamageTakenAtBest, record.BestCombo, record.NewRecord));
    }

    [Fact]
    public void Progress_survives_a_save_and_a_read_back_and_unlocks_features()
    {
        var config = WorldMapFixtures.Config();
        var player = WorldMapFixtures.NewPlayer(config);
        WorldMapUtils.UpdateProgress(Id("1_1_Normal"), 2, player, config);
        WorldMapUtils.RecordBattle(Id("1_1_Normal"), 42, 10, 3, player);
        player.AdventureModeData.AddPendingChapter(2);

        var json = JsonMapper.Default.Serialize(player);
        var back = JsonMapper.Default.Deserialize<MainCharacterData>(json);

        // From here the checks read the deserialized copy, so they prove what the JSON carried and
        // not what the first player still holds in memory.
        var record = back.AdventureModeData.GetProgress(Id("1_1_Normal"));
        Assert.Equal(NodeStatus.TwoStar, record.Status);
        Assert.Equal(42, record.BattleRecord.BattleTime);
        Assert.Equal(NodeStatus.Unlocked, back.AdventureModeData.GetProgress(Id("1_2_Normal")).Status);
        Assert.Equal("1_2_Normal", back.AdventureModeData.HighestUnlockedNode()!.DungeonText);
        Assert.Equal([2], back.AdventureModeData.GetPendingChapters());
        Assert.True(FeatureUnlockRules.Cleared(back, Id("1_1_Normal")));
        Assert.False(FeatureUnlockRules.Cleared(back, Id("1_2_Normal")));
    }

    [Theory]
    [InlineData(0, DungeonMode.Adventure)]
    [InlineData(3, DungeonMode.Adventure)]
    [InlineData(100, DungeonMode.BossMode)]
    [InlineData(200, DungeonMode.TowerMode)]
    [InlineData(301, DungeonMode.AltarOfDarkness)]
    [InlineData(400, DungeonMode.SecretMission)]
    public void Each_map_range_has_its_mode(int map, DungeonMode mode) =>
        Assert.Equal(mode, WorldMapUtils.GetModeLogicByMap(map).GetDungeonMode());

    /// <summary>
    /// 4 and 300 lie just outside ranges that do have an owner: 3 belongs to the adventure and 301
    /// to the altar.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(300)]
    public void A_map_no_mode_owns_fails_with_its_id(int map) =>
        Assert.Equal("Not found mode logic for map " + map, Assert.Throws<InvalidOperationException>(() => WorldMapUtils.GetModeLogicByMap(map)).Message);

    /// <summary>
    /// Map 3 is Adventure too, yet the lookup by mode gives a logic covering map 0 alone. Code that
    /// has a map id needs GetModeLogicByMap.
    /// </summary>
    [Fact]
    public void The_adventure_logic_by_mode_is_the_prologue() =>
        Assert.Equal((0, 0), (WorldMapUtils.GetModeLogicByMode(DungeonMode.Adventure)!.GetLowestMapId(), WorldMapUtils.GetModeLogicByMode(DungeonMode.Adventure)!.GetHighestMapId()));

    /// <summary>
    /// A side node's number is its parent's times 100 plus its place. The first side node, 1501,
    /// hangs on 15, and later ones on the side node before them, so 1502 gives 1501. A plain node
    /// such as 7 is its own parent.
    /// </summary>
    [Theory]
    [InlineData(1502, 1501)]
    [InlineData(1501, 15)]
    [InlineData(1500, 15)]
    [InlineData(7, 7)]
    public void Side_nodes_hang_on_their_parent(int node, int parent) => Assert.Equal(parent, WorldMapUtils.ParentNodeId(node));

    /// <summary>
    /// Side node 301 is the first beside node 3, hence 3A, and 303 gives 3C. In the last case 301
    /// is the map, not the node.
    /// </summary>
    [Theory]
    [InlineData("1_5_Normal", "1-5")]
    [InlineData("1_301_Normal", "1-3A")]
    [InlineData("1_303_Normal", "1-3C")]
    [InlineData("301_12_Normal", "1 -12")]
    public void Node_labels(string id, string label) => Assert.Equal(label, DungeonIdUtils.GetNodeLabel(Id(id)));

    [Theory]
    [InlineData(7, 1, "200_8_Normal")]
    [InlineData(7, 0, null)]
    [InlineData(20, 2, null)] // floor 21 has no row
    public void A_tower_floor_opens_the_next_floor_the_table_has(int floor, int stars, string? expected)
    {
        var config = WorldMapFixtures.Config();
        var player = WorldMapFixtures.NewPlayer(config);
        Assert.Equal(expected, WorldMapUtils.UpdateProgress(new DungeonId(200, floor, Difficulty.Normal), stars, player, config)?.Text);
        // The global:: prefix is needed because a plain Tower would bind to the test namespace
        // Kelvaron.Game.Tests.Features.Tower.
        Assert.Equal(-1, new global::Tower.TowerModeLogic().GetMaxBattleTime(new DungeonId(200, floor, Difficulty.Normal), config));
    }

    [Fact]
    public void A_restart_counts_a_try_in_the_log()
    {
        var player = new MainCharacterData();
        // Capture must begin before the first try; the 2 in the message shows that the count lasts
        // between calls.
        using var log = Log.Capture();
        WorldMapUtils.CountTry(Id("1_2_Normal"), player);
        WorldMapUtils.CountTry(Id("1_2_Normal"), player);
        Assert.Contains(log.Entries, e => e.Message == "1_2_Normal 2");
    }
}
