using KV.Feature.WM;

namespace AltarOfDarkness;

/// <summary>
/// The altar of darkness, map 301: forty nodes at Normal, records in the character's altar data. A win raises the
/// node's stars and opens the next node when the altar table has it, its adventure stage (when it names one) is
/// cleared and it lies within the last altar node the content offers.
/// </summary>
public sealed class AltarOfDarknessModeLogic : ModeLogic
{
    public const int Map = 301;

    public override NodeProgress GetNodeProgress(DungeonId dungeon, MainCharacterData player) => player.AltarOfDarknessData.GetOrCreateProgress(dungeon);

    public override void UpdateNodeProgress(DungeonId dungeon, MainCharacterData player, ConfigManager config, int stars, out DungeonId? newlyUnlocked) =>
        UpdateInTable(WorldMapUtils.GetModeLogic(dungeon), player.AltarOfDarknessData.GetOrCreateProgress(dungeon), dungeon, player, config, stars, out newlyUnlocked);

    public override bool GetNextDungeonCanUnlock(DungeonId dungeon, MainCharacterData player, ConfigManager config, out DungeonId? next)
    {
        next = null;
        var candidate = new DungeonId(dungeon.Map, dungeon.Node + 1, dungeon.Difficulty);
        if (!config.TryGet<AltarOfDarknessConfig>(out var altar) || altar.GetNodeInfo(candidate) is not { } info) return false;
        if (!MeetsUnlockRule(candidate, info, player)) return false;
        if (candidate.Ordinal > config.GameConstants.HighestAltarStage.Ordinal) return false;
        next = candidate;
        return true;
    }

    /// <summary>
    /// An altar node opens once the node before it (same map and difficulty) has a star, node 1 excepted, and the
    /// adventure stage its row names, if any, is cleared.
    /// </summary>
    public static bool MeetsUnlockRule(DungeonId node, AltarNodeInfo info, MainCharacterData player)
    {
        if (node.Node != 1 && player.AltarOfDarknessData.GetOrCreateProgress(new DungeonId(node.Map, node.Node - 1, node.Difficulty)).Status < NodeStatus.OneStar)
            return false;
        return info.GetRequiredStage() is not { } required || player.AdventureModeData.GetProgress(required).Status > NodeStatus.Unlocked;
    }

    public override NodeProgress? GetHighestNodeUnlocked(MainCharacterData player, ConfigManager config) => player.AltarOfDarknessData.GetHighestUnlockedNode();

    public override int GetNumOfNodeInDifficulty() => WorldMapUtils.AltarNodes;
    public override int GetLowestMapId() => Map;
    public override int GetHighestMapId() => Map;
    public override Difficulty GetHighestDifficulty(ConfigManager config) => Difficulty.Normal;
    public override DungeonMode GetDungeonMode() => DungeonMode.AltarOfDarkness;
    public override int GetMaxBattleTime(DungeonId dungeon, ConfigManager config) => -1;
}
