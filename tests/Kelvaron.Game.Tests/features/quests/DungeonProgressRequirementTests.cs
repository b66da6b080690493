using Kelvaron.Engine;
using KV.Config;
using KV.ES;
using KV.Feature.Q;
using KV.Feature.WM;

namespace Kelvaron.Game.Tests.Features.Quests;

/// <summary>The main quests read live from the dungeon records: the adventure by node and by map, the altar and the tower.</summary>
public sealed class DungeonProgressRequirementTests
{
    private static QuestDefinition Quest(int group, string node, string map, string difficulty) =>
        new() { id = 9, group = group, metricId = QuestMetric.CLEAR_A_DUNGEON, count = 1, cookie1 = node, cookie2 = map, cookie3 = difficulty };

    private static MainCharacterData Cleared(params string[] dungeons)
    {
        var player = new MainCharacterData(1, 1, 0, null);
        foreach (var dungeon in dungeons) player.AdventureModeData.GetProgress(new DungeonId(dungeon)).Status = NodeStatus.OneStar;
        return player;
    }

    [Theory]
    // by node: the position in the list of every node of Normal, then Hard, maps 1 to 3 of 20 nodes each
    [InlineData(1, "5", "1", "Normal", new string[0], 0, 5)]
    [InlineData(1, "15", "1", "Normal", new[] { "1_1_Normal", "1_4_Normal" }, 4, 15)]
    [InlineData(1, "3", "2", "Hard", new[] { "3_20_Normal", "1_2_Hard" }, 62, 83)]
    // by map: a map counts once its last node is cleared, Hard adding three maps
    [InlineData(2, "20", "3", "Hard", new[] { "2_20_Normal" }, 2, 6)]
    [InlineData(2, "20", "3", "Hard", new[] { "3_20_Normal", "1_7_Hard" }, 3, 6)]
    public void An_adventure_quest_reads_the_furthest_cleared_node_against_the_node_it_names(
        int group, string node, string map, string difficulty, string[] cleared, int progress, int target)
    {
        var reading = DungeonProgressRequirement.Of(Quest(group, node, map, difficulty), Cleared(cleared));
        Assert.NotNull(reading);
        Assert.Equal((progress, target), (reading.Progress, reading.Target));
    }

    [Fact]
    public void The_tower_and_the_altar_read_their_own_records()
    {
        var player = Cleared("3_20_Normal");
        player.TowerModeData.Nodes.Get(new DungeonId(global::Tower.TowerModeLogic.TowerMap, 4, Difficulty.Normal)).SetStatus(NodeStatus.TwoStar);
        var tower = DungeonProgressRequirement.Of(Quest(12, "10", global::Tower.TowerModeLogic.TowerMap.ToString(), "Normal"), player)!;
        Assert.Equal((4, 10), (tower.Progress, tower.Target));

        var altar = DungeonProgressRequirement.Of(Quest(9, "8", global::AltarOfDarkness.AltarOfDarknessModeLogic.Map.ToString(), "Normal"), player)!;
        Assert.Equal((0, 8), (altar.Progress, altar.Target)); // the adventure's clears do not count there
    }

    [Theory]
    [InlineData(3, "5", "1", "Normal", "", null)] // a counted group has no reading
    [InlineData(1, "", "", "", "", "cannot be read")] // no node named
    [InlineData(1, "5", "9", "Normal", "", "Not found index of dungeon 9_5_Normal")] // a map the adventure does not have
    [InlineData(1, "5", "1", "Normal", "1_3_Hard", "Not found index of dungeon 1_3_Hard")] // cleared beyond the quest's difficulty
    public void Without_a_reading_the_counted_progress_stands(int group, string node, string map, string difficulty, string cleared, string? error)
    {
        using var log = Log.Capture();
        Assert.Null(DungeonProgressRequirement.Of(Quest(group, node, map, difficulty), cleared.Length == 0 ? Cleared() : Cleared(cleared)));
        if (error is null) Assert.Empty(log.Errors);
        else Assert.Contains(log.Errors, e => e.Message.Contains(error));
    }

    [Fact]
    public void Only_the_season_main_quests_show_the_reading_and_their_counted_progress_stays()
    {
        var quest = Quest(1, "5", "1", "Normal");
        var manager = new QuestManager { PlayerData = Cleared("1_3_Normal") };
        manager.RegisterLogic(QuestGroup.BattlePassMain, new QuestLogic([quest], new QuestSaveData()));
        manager.RegisterLogic(QuestGroup.BattlePassDaily, new QuestLogic([quest], new QuestSaveData()));
        Assert.Equal(3, manager.GetShownProgress(QuestGroup.BattlePassMain, quest));
        Assert.Equal(0, manager.GetProgress(QuestGroup.BattlePassMain, quest));
        Assert.Equal(0, manager.GetShownProgress(QuestGroup.BattlePassDaily, quest));
    }
}
