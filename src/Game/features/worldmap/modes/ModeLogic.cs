namespace KV.Feature.WM;

/// <summary>
/// What a mode answers about its dungeons: where their records live, what a clear unlocks, how many nodes a
/// difficulty has and which maps it owns. Mode logics are stateless; the registry makes new ones on every lookup.
/// </summary>
public abstract class ModeLogic
{
    public abstract NodeProgress GetNodeProgress(DungeonId dungeon, MainCharacterData player);

    /// <summary>Applies the stars of a won fight and unlocks what the clear opens; the reported id is the one newly opened.</summary>
    public abstract void UpdateNodeProgress(DungeonId dungeon, MainCharacterData player, ConfigManager config, int stars, out DungeonId? newlyUnlocked);

    public abstract bool GetNextDungeonCanUnlock(DungeonId dungeon, MainCharacterData player, ConfigManager config, out DungeonId? next);

    public abstract NodeProgress? GetHighestNodeUnlocked(MainCharacterData player, ConfigManager config);

    public abstract int GetNumOfNodeInDifficulty();

    public abstract int GetLowestMapId();

    public abstract int GetHighestMapId();

    public abstract Difficulty GetHighestDifficulty(ConfigManager config);

    public abstract DungeonMode GetDungeonMode();

    /// <summary>The fight's time limit in seconds; −1 for none.</summary>
    public virtual int GetMaxBattleTime(DungeonId dungeon, ConfigManager config) => -1;

    /// <summary>Every main node of the difficulty, maps lowest to highest.</summary>
    public List<DungeonId> ListIds(Difficulty difficulty)
    {
        var ids = new List<DungeonId>();
        for (int map = GetLowestMapId(); map <= GetHighestMapId(); map++)
        {
            for (int node = 1; node <= GetNumOfNodeInDifficulty(); node++) ids.Add(new DungeonId(map, node, difficulty));
        }
        return ids;
    }

    /// <summary>
    /// The common clear rule of the modes that keep their records in a table: apply the stars, and on a clear open
    /// the next unlockable node when it is still locked.
    /// </summary>
    protected static void UpdateInTable(ModeLogic logic, NodeProgress record, DungeonId dungeon, MainCharacterData player, ConfigManager config,
        int stars, out DungeonId? newlyUnlocked)
    {
        newlyUnlocked = null;
        WorldMapUtils.ApplyStars(record, stars);
        if (record.Status < NodeStatus.OneStar) return;
        if (logic.GetNextDungeonCanUnlock(dungeon, player, config, out var next) && next is not null)
        {
            var nextRecord = logic.GetNodeProgress(next, player);
            if (nextRecord.Status == NodeStatus.Lock)
            {
                nextRecord.SetStatus(NodeStatus.Unlocked);
                newlyUnlocked = next;
            }
        }
    }
}

/// <summary>Node records of a mode that keeps them in its own data, keyed by the dungeon's text, in insertion order.</summary>
public sealed class NodeProgressTable
{
    [Kelvaron.Engine.Json.JsonMember] private Dictionary<string, NodeProgress> progress = new(StringComparer.Ordinal);

    public Dictionary<string, NodeProgress> Progress => progress ??= new(StringComparer.Ordinal);

    /// <summary>The record of the dungeon, added locked when missing.</summary>
    public NodeProgress Get(DungeonId dungeon)
    {
        if (!Progress.TryGetValue(dungeon.Text, out var record))
        {
            record = new NodeProgress(dungeon);
            Progress[dungeon.Text] = record;
        }
        return record;
    }

    public bool TryPeek(DungeonId dungeon, out NodeProgress record) => Progress.TryGetValue(dungeon.Text, out record!);

    /// <summary>The latest main node that is not locked, in the order of dungeons; none without one.</summary>
    public NodeProgress? HighestUnlocked()
    {
        NodeProgress? best = null;
        foreach (var record in Progress.Values)
        {
            if (record.Status == NodeStatus.Lock || WorldMapUtils.IsSideNodeId(record.DungeonId.Node)) continue;
            if (best is null || record.DungeonId.Ordinal >= best.DungeonId.Ordinal) best = record;
        }
        return best;
    }
}
