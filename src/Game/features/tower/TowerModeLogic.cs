using KV.Feature.WM;

namespace Tower;

/// <summary>The tower, map 200: twenty floors at Normal; a clear opens the next floor the node table has.</summary>
public sealed class TowerModeLogic : ModeLogic
{
    public const int TowerMap = 200;

    public override NodeProgress GetNodeProgress(DungeonId dungeon, MainCharacterData player) => player.TowerModeData.Nodes.Get(dungeon);

    public override void UpdateNodeProgress(DungeonId dungeon, MainCharacterData player, ConfigManager config, int stars, out DungeonId? newlyUnlocked) =>
        UpdateInTable(this, player.TowerModeData.Nodes.Get(dungeon), dungeon, player, config, stars, out newlyUnlocked);

    public override bool GetNextDungeonCanUnlock(DungeonId dungeon, MainCharacterData player, ConfigManager config, out DungeonId? next)
    {
        var candidate = new DungeonId(dungeon.Map, dungeon.Node + 1, dungeon.Difficulty);
        if (dungeon.Node == GetNumOfNodeInDifficulty() && dungeon.Map == GetHighestMapId() && dungeon.Difficulty < GetHighestDifficulty(config))
            candidate = new DungeonId(dungeon.Map, 1, dungeon.Difficulty + 1);
        next = config.Get<DungeonConfig>().FindNode(candidate) is null ? null : candidate;
        return next is not null;
    }

    /// <summary>The highest floor the player may play: the latest unlocked floor of the tower data.</summary>
    public override NodeProgress? GetHighestNodeUnlocked(MainCharacterData player, ConfigManager config) => player.TowerModeData.Nodes.HighestUnlocked();

    public override int GetNumOfNodeInDifficulty() => WorldMapUtils.TowerNodes;
    public override int GetLowestMapId() => TowerMap;
    public override int GetHighestMapId() => TowerMap;
    public override Difficulty GetHighestDifficulty(ConfigManager config) => Difficulty.Normal;
    public override DungeonMode GetDungeonMode() => DungeonMode.TowerMode;

    /// <summary>The floor's battle time limit from the tower configuration; −1 when the floor has no entry.</summary>
    public override int GetMaxBattleTime(DungeonId dungeon, ConfigManager config) =>
        config.TryGet<TowerConfig>(out var tower) && tower.floors.TryGetValue(dungeon.Text, out var floor) ? floor.maxTime : -1;
}
