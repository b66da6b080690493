using KV.Flow;

namespace KV.Feature.WM;

/// <summary>The node lists of a mode and the reasons a node cannot be played.</summary>
public static class NodeLockUtils
{
    /// <summary>Every node of one difficulty: by map, then node.</summary>
    public static List<DungeonId> GetNodesOfDifficulty(this ModeLogic mode, Difficulty difficulty) => mode.ListIds(difficulty);

    /// <summary>Every node from Normal up to <paramref name="highest"/>: by difficulty, then map, then node.</summary>
    public static List<DungeonId> GetNodesUpToDifficulty(this ModeLogic mode, Difficulty highest)
    {
        var ids = new List<DungeonId>();
        for (var d = Difficulty.Normal; d <= highest; d++) ids.AddRange(mode.ListIds(d));
        return ids;
    }

    private static bool Same(DungeonId a, DungeonId b) => a.Map == b.Map && a.Node == b.Node && a.Difficulty == b.Difficulty;

    /// <summary>The index of the first id equal to <paramref name="id"/>; -1 when absent.</summary>
    public static int IndexOfNode(IReadOnlyList<DungeonId> ids, DungeonId id)
    {
        for (var i = 0; i < ids.Count; i++)
        {
            if (Same(ids[i], id)) return i;
        }
        return -1;
    }

    /// <summary>The id after the first one equal to <paramref name="id"/>; none when it is absent or last.</summary>
    public static DungeonId? GetNextNode(IReadOnlyList<DungeonId> ids, DungeonId id)
    {
        var index = IndexOfNode(ids, id);
        return index >= 0 && index + 1 < ids.Count ? ids[index + 1] : null;
    }

    /// <summary>
    /// Why the node cannot be played, or the empty text when it can (its record is not locked). By its mode: a node
    /// the map table lacks is past the highest one; a node past the latest released is still being made; a boss
    /// node waits for its campaign stage; anything else is simply locked.
    /// </summary>
    public static string GetLockReason(DungeonId dungeon, MainCharacterData player, ConfigManager config)
    {
        var mode = WorldMapUtils.GetModeLogic(dungeon);
        if (mode.GetNodeProgress(dungeon, player).Status != NodeStatus.Lock) return string.Empty;
        var inMaps = config.TryGet<DungeonConfig>(out var maps) && maps.FindNode(dungeon) is not null;
        switch (mode.GetDungeonMode())
        {
            case DungeonMode.Adventure:
                if (!inMaps) return LocalizedTerms.REACHED_HIGHEST_ADVENTURE_NODE;
                if (dungeon.Ordinal > config.GameConstants.HighestAdventureStage.Ordinal) return LocalizedTerms.Resolve("CONTENT_IS_BEING_UPDATE");
                return LocalizedTerms.CLICK_NODE_LOCK;
            case DungeonMode.BossMode:
                if (!inMaps) return LocalizedTerms.REACHED_HIGHEST_ADVENTURE_NODE;
                if (!config.TryGet<BossModeConfig>(out var boss) || boss.FindNode(dungeon) is not { } entry) return LocalizedTerms.Resolve("REACHED_HIGHEST_BOSS_NODE");
                if (dungeon.Ordinal > config.GameConstants.HighestBossStage.Ordinal) return LocalizedTerms.Resolve("CONTENT_IS_BEING_UPDATE");
                var required = entry.GetRequiredStage();
                var adventure = WorldMapUtils.GetModeLogicByMode(DungeonMode.Adventure);
                if (adventure is not null && adventure.GetNodeProgress(required, player).Status > NodeStatus.Unlocked) return LocalizedTerms.CLICK_NODE_LOCK;
                return string.Format(CultureInfo.InvariantCulture, LocalizedTerms.CLEAR_NODE_TO_OPEN, DungeonNames.NameOf(required));
            case DungeonMode.AltarOfDarkness:
                if (!inMaps) return LocalizedTerms.REACHED_HIGHEST_ADVENTURE_NODE;
                if (!config.TryGet<AltarOfDarknessConfig>(out var altar) || altar.GetNodeInfo(dungeon) is not { } info) return LocalizedTerms.REACHED_HIGHEST_ALTAR_NODE;
                if (dungeon.Ordinal > config.GameConstants.HighestAltarStage.Ordinal) return LocalizedTerms.Resolve("CONTENT_IS_BEING_UPDATE");
                var campaign = WorldMapUtils.GetModeLogicByMode(DungeonMode.Adventure);
                if (info.GetRequiredStage() is { } needed && campaign is not null && campaign.GetNodeProgress(needed, player).Status < NodeStatus.OneStar)
                    return string.Format(CultureInfo.InvariantCulture, LocalizedTerms.CLEAR_NODE_TO_OPEN, DungeonNames.NameOf(needed));
                return LocalizedTerms.CLICK_NODE_LOCK;
            case DungeonMode.TowerMode:
                if (!inMaps) return LocalizedTerms.REACHED_HIGHEST_FLOOR;
                return config.TryGet<TowerConfig>(out var tower) && tower.GetFloor(dungeon) is not null
                    ? LocalizedTerms.CLICK_FLOOR_LOCK
                    : LocalizedTerms.Resolve("REACHED_HIGHEST_BOSS_NODE");
            default:
                return string.Empty;
        }
    }
}
