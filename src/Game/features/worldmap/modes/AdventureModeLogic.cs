using KV.Flow;

namespace KV.Feature.WM;

/// <summary>The adventure campaign, maps 1 to 3: records in the player's adventure data; a clear opens the next node and its side path.</summary>
public class AdventureModeLogic : ModeLogic
{
    public const int NodesPerMap = WorldMapUtils.AdventureNodesPerMap;

    public override NodeProgress GetNodeProgress(DungeonId dungeon, MainCharacterData player) => player.AdventureModeData.GetProgress(dungeon);

    public override void UpdateNodeProgress(DungeonId dungeon, MainCharacterData player, ConfigManager config, int stars, out DungeonId? newlyUnlocked)
    {
        newlyUnlocked = null;
        var record = player.AdventureModeData.GetProgress(dungeon);
        WorldMapUtils.ApplyStars(record, stars);
        if (record.Status < NodeStatus.OneStar) return;
        if (WorldMapUtils.NextUnlockable(dungeon, player, config) is { } next)
        {
            var nextRecord = player.AdventureModeData.GetProgress(next);
            if (nextRecord.Status == NodeStatus.Lock)
            {
                nextRecord.Status = NodeStatus.Unlocked;
                newlyUnlocked = next;
            }
        }
        if (WorldMapUtils.SideNodeUnlockedBy(dungeon, config) is { } side)
        {
            var sideRecord = player.AdventureModeData.GetProgress(side);
            if (sideRecord.Status == NodeStatus.Lock) sideRecord.Status = NodeStatus.Unlocked;
        }
    }

    public override bool GetNextDungeonCanUnlock(DungeonId dungeon, MainCharacterData player, ConfigManager config, out DungeonId? next)
    {
        var nodes = config.Get<DungeonConfig>();
        if (WorldMapUtils.IsSideNode(dungeon))
        {
            var candidate = new DungeonId(dungeon.Map, dungeon.Node + 1, dungeon.Difficulty);
            next = nodes.FindNode(candidate) is null ? null : candidate;
            return next is not null;
        }
        // The node table says which nodes exist: the next is the following main node it has in this difficulty;
        // after its last one, the first node of the next difficulty, once that difficulty is open to the player.
        next = FollowingInTable(ListIds(dungeon.Difficulty), dungeon, nodes);
        if (next is null && dungeon.Difficulty < GetHighestDifficulty(config)
            && FeatureUnlockRules.IsFeatureUnlocked(FeatureId.HardHellMode, player, config))
        {
            next = ListIds(dungeon.Difficulty + 1).FirstOrDefault(id => nodes.FindNode(id) is not null);
        }
        if (next is not null && next.Ordinal > config.GameConstants.HighestAdventureStage.Ordinal) next = null;
        return next is not null;
    }

    /// <summary>The first id after <paramref name="dungeon"/> in <paramref name="ids"/> that the node table has; none at its end.</summary>
    private static DungeonId? FollowingInTable(List<DungeonId> ids, DungeonId dungeon, DungeonConfig nodes)
    {
        var index = NodeLockUtils.IndexOfNode(ids, dungeon);
        if (index < 0) return null;
        for (var i = index + 1; i < ids.Count; i++)
        {
            if (nodes.FindNode(ids[i]) is not null) return ids[i];
        }
        return null;
    }

    public override NodeProgress? GetHighestNodeUnlocked(MainCharacterData player, ConfigManager config) => player.AdventureModeData.HighestUnlockedNode();

    public override int GetNumOfNodeInDifficulty() => NodesPerMap;

    public override int GetLowestMapId() => LowestMap;

    public override int GetHighestMapId() => HighestMap;

    public override Difficulty GetHighestDifficulty(ConfigManager config) => config.GameConstants.HighestAdventureStage.Difficulty;

    public override DungeonMode GetDungeonMode() => DungeonMode.Adventure;

    public override int GetMaxBattleTime(DungeonId dungeon, ConfigManager config) => -1;

    protected virtual int LowestMap => 1;

    protected virtual int HighestMap => 3;
}

/// <summary>The prologue, map 0: the adventure rules on a single map.</summary>
public sealed class PrologueModeLogic : AdventureModeLogic
{
    protected override int LowestMap => 0;

    protected override int HighestMap => 0;
}

/// <summary>
/// The boss mode, map 100: six nodes per difficulty up to Hell, records in the boss mode data. A win opens the next
/// node of the difficulty (after the sixth, the first of the next difficulty once hard and hell are open) when
/// that node is configured, its adventure requirement is cleared and it is within the highest playable boss node.
/// </summary>
public sealed class BossModeLogic : ModeLogic
{
    public override NodeProgress GetNodeProgress(DungeonId dungeon, MainCharacterData player) => player.BossModeData.GetOrCreateProgress(dungeon);

    public override void UpdateNodeProgress(DungeonId dungeon, MainCharacterData player, ConfigManager config, int stars, out DungeonId? newlyUnlocked)
    {
        newlyUnlocked = null;
        if (!FeatureUnlockRules.IsFeatureUnlocked(FeatureId.BossMode, player, config)) return;
        UpdateInTable(WorldMapUtils.GetModeLogic(dungeon), player.BossModeData.GetOrCreateProgress(dungeon), dungeon, player, config, stars, out newlyUnlocked);
    }

    public override bool GetNextDungeonCanUnlock(DungeonId dungeon, MainCharacterData player, ConfigManager config, out DungeonId? next)
    {
        next = null;
        var candidate = new DungeonId(dungeon.Map, dungeon.Node + 1, dungeon.Difficulty);
        var owner = WorldMapUtils.GetModeLogic(dungeon);
        if (dungeon.Node == owner.GetNumOfNodeInDifficulty() && dungeon.Map == owner.GetHighestMapId()
            && dungeon.Difficulty < owner.GetHighestDifficulty(config)
            && FeatureUnlockRules.IsFeatureUnlocked(FeatureId.HardHellMode, player, config))
        {
            candidate = new DungeonId(dungeon.Map, 1, dungeon.Difficulty + 1);
        }
        if (!config.TryGet<BossModeConfig>(out var boss) || boss.FindNode(candidate) is not { } entry) return false;
        if (player.AdventureModeData.GetProgress(entry.GetRequiredStage()).Status <= NodeStatus.Unlocked) return false;
        if (candidate.Ordinal > config.GameConstants.HighestBossStage.Ordinal) return false;
        next = candidate;
        return true;
    }

    public override NodeProgress? GetHighestNodeUnlocked(MainCharacterData player, ConfigManager config) => player.BossModeData.Nodes.HighestUnlocked();

    public override int GetNumOfNodeInDifficulty() => WorldMapUtils.BossNodesPerDifficulty;
    public override int GetLowestMapId() => 100;
    public override int GetHighestMapId() => 100;
    public override Difficulty GetHighestDifficulty(ConfigManager config) => Difficulty.Hell;
    public override DungeonMode GetDungeonMode() => DungeonMode.BossMode;
}

/// <summary>
/// The heroes' trial dungeons, map 401 (one node per hero, 100 + the hero's group): fought on a copy of the hero's
/// record and ended as a secret mission's fight is, so a trial keeps no records (a fresh open record each time) and
/// lies outside the secret missions' own map 400.
/// </summary>
public sealed class CharacterTrialModeLogic : ModeLogic
{
    public const int MapId = 401;

    public override NodeProgress GetNodeProgress(DungeonId dungeon, MainCharacterData player) => new(dungeon) { Status = NodeStatus.Unlocked };

    public override void UpdateNodeProgress(DungeonId dungeon, MainCharacterData player, ConfigManager config, int stars, out DungeonId? newlyUnlocked) =>
        newlyUnlocked = dungeon;

    public override bool GetNextDungeonCanUnlock(DungeonId dungeon, MainCharacterData player, ConfigManager config, out DungeonId? next)
    {
        next = dungeon;
        return false;
    }

    public override NodeProgress? GetHighestNodeUnlocked(MainCharacterData player, ConfigManager config) => null;

    public override int GetNumOfNodeInDifficulty() => 1;
    public override int GetLowestMapId() => MapId;
    public override int GetHighestMapId() => MapId;
    public override Difficulty GetHighestDifficulty(ConfigManager config) => Difficulty.Normal;
    public override DungeonMode GetDungeonMode() => DungeonMode.SecretMission;
}
