/*
 * Forwards the HUD's questions to one `DungeonLogic`, reading it again on each access, so a world,
 * hero or spawn tracker that appears after construction is picked up without rebuilding this
 * object.
 */
using KV.Combat.CC;
using KV.Combat.Dungeon;

namespace KV.Combat.Hud;

/// <summary>The fight's dungeon logic as its screen reads it.</summary>
public sealed class DungeonLogicHudSource(DungeonLogic logic) : IFightHudSource
{
    public DungeonLogic Logic { get; } = logic ?? throw new ArgumentNullException(nameof(logic));
    public EntityWorld? World => Logic.world?.World;
    public Entity? Hero => Logic.Hero;
    public GameObject? CameraObject => Logic.CameraObject;
    public int StageCount => Logic.StageCount;
    public IDungeonStageConfig? DungeonConfig => Logic.dungeonConfig;
    public void AddStageStartedListener(Action<int, int> listener) => Logic.AddStageStartedListener(listener);
    public void AddStageClearedListener(Action<int, int> listener) => Logic.AddStageClearedListener(listener);

    /// <summary>
    /// Without a spawn tracker this is an empty list, so a reader can enumerate it with no null
    /// check.
    /// </summary>
    public IReadOnlyList<KV.Combat.Dungeon.Run.IDeadMonsterRecord> KilledMonsters => Logic.stageSpawnTracker?.DungeonDead ?? [];

    /// <summary>
    /// Stages are numbered from 1: with three stages, 3 reads index 2, while 0 and 4 give 0, as
    /// does absent spawn data.
    /// </summary>
    public int CountMonsters(int stage)
    {
        var stages = Logic.spawnConfig?.Data?.stages;
        if (stages is null || stage < 1 || stage > stages.Count) return 0;
        return StageInfo.CountMonsters(stages[stage - 1], Logic.heroAndMonsterConfig);
    }
}
