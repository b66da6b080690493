using KV.Feature.WM;

namespace KV.Feature.Q;

/// <summary>
/// The live reading of a main quest measured on the player's dungeon records rather than counted from events: by the
/// quest's group, the adventure's nodes (1) or whole maps (2), the altar of darkness (9) or the tower (12). The quest's
/// cookies name the node to reach (node, map, difficulty). Both numbers are worked out once, when it is made.
/// </summary>
public abstract class DungeonProgressRequirement
{
    public int Progress { get; private set; }
    public int Target { get; private set; }
    public bool Failed { get; private set; }

    /// <summary>The mode whose nodes are measured.</summary>
    protected abstract ModeLogic Mode { get; }

    /// <summary>The furthest node the player completed in the mode, or none.</summary>
    protected abstract NodeProgress? HighestCompleted(MainCharacterData player);

    /// <summary>The reading of the quest's group; none for a group read from its counted progress, or when it fails.</summary>
    public static DungeonProgressRequirement? Of(QuestDefinition quest, MainCharacterData player)
    {
        DungeonProgressRequirement? requirement = quest.group switch
        {
            1 => new AdventureNodeRequirement(),
            2 => new AdventureMapRequirement(),
            9 => new AltarNodeRequirement(),
            12 => new TowerFloorRequirement(),
            _ => null,
        };
        if (requirement is null) return null;
        requirement.Evaluate(quest, player);
        return requirement.Failed ? null : requirement;
    }

    private void Evaluate(QuestDefinition quest, MainCharacterData player)
    {
        try
        {
            var order = Order(quest);
            Progress = ProgressOf(quest, player, order);
            Target = TargetOf(quest, order);
        }
        catch (Exception e)
        {
            Log.Error($"Quest {quest.id} cannot be read from the dungeon records: {e.Message}");
            Failed = true;
        }
    }

    /// <summary>The node the quest asks for: map from its second cookie, node from its first, difficulty from its third.</summary>
    protected static DungeonId Goal(QuestDefinition quest) => new(quest.cookie2 + "_" + quest.cookie1 + "_" + quest.cookie3);

    /// <summary>Every node of the mode from Normal up to the quest's difficulty, lowest map and node first.</summary>
    private List<DungeonId> Order(QuestDefinition quest)
    {
        var top = ConfigParsing.ParseStrict<Difficulty>(quest.cookie3);
        var order = new List<DungeonId>();
        for (var difficulty = Difficulty.Normal; difficulty <= top; difficulty++) order.AddRange(Mode.ListIds(difficulty));
        return order;
    }

    protected static int PositionOf(DungeonId dungeon, List<DungeonId> order)
    {
        var index = order.IndexOf(dungeon);
        if (index < 0) throw new InvalidOperationException("Not found index of dungeon " + dungeon.Text);
        return index + 1;
    }

    protected virtual int ProgressOf(QuestDefinition quest, MainCharacterData player, List<DungeonId> order) =>
        HighestCompleted(player) is { DungeonId: { Map: >= 1 } reached } ? PositionOf(reached, order) : 0;

    protected virtual int TargetOf(QuestDefinition quest, List<DungeonId> order) => PositionOf(Goal(quest), order);
}

public sealed class AdventureNodeRequirement : DungeonProgressRequirement
{
    protected override ModeLogic Mode { get; } = new AdventureModeLogic();
    protected override NodeProgress? HighestCompleted(MainCharacterData player) => player.AdventureModeData.HighestClearedNode();
}

/// <summary>The adventure counted in whole maps: a map counts once its last node is cleared, each difficulty adding every map again.</summary>
public sealed class AdventureMapRequirement : DungeonProgressRequirement
{
    protected override ModeLogic Mode { get; } = new AdventureModeLogic();
    protected override NodeProgress? HighestCompleted(MainCharacterData player) => player.AdventureModeData.HighestClearedNode();

    private int Maps => Mode.GetHighestMapId() - Mode.GetLowestMapId() + 1;

    protected override int ProgressOf(QuestDefinition quest, MainCharacterData player, List<DungeonId> order)
    {
        if (HighestCompleted(player) is not { DungeonId: { Map: >= 1 } reached }) return 0;
        PositionOf(reached, order);
        return (int)reached.Difficulty * Maps + reached.Map - (reached.Node != Mode.GetNumOfNodeInDifficulty() ? 1 : 0);
    }

    protected override int TargetOf(QuestDefinition quest, List<DungeonId> order)
    {
        var goal = Goal(quest);
        PositionOf(goal, order);
        return (int)goal.Difficulty * Maps + goal.Map;
    }
}

public sealed class AltarNodeRequirement : DungeonProgressRequirement
{
    protected override ModeLogic Mode { get; } = new AltarOfDarkness.AltarOfDarknessModeLogic();
    protected override NodeProgress? HighestCompleted(MainCharacterData player) => player.AltarOfDarknessData.GetHighestCompletedNode();
}

public sealed class TowerFloorRequirement : DungeonProgressRequirement
{
    protected override ModeLogic Mode { get; } = new Tower.TowerModeLogic();
    protected override NodeProgress? HighestCompleted(MainCharacterData player) => player.TowerModeData.GetHighestCompletedNode();
}
