using KV.Combat.CC;
using KV.Combat.Record;
using KV.AI;
using KV.CO.P;
using KV.Combat.Spawns;

namespace KV.Combat.Commands;

/// <summary>
/// Drops one monster of a given behaviour into the running fight: the dungeon table's first level row (by character
/// type) with that AI name, at (10, 0, 0), for team "B". A spawner of its own makes it, from the running fight's
/// world, map, environment and pools, so the monster stands outside the stages' own spawns: no stage waits for it
/// and the fight's spawner (a second player's, in a two-player fight) adds nothing of its own.
/// </summary>
public sealed class SpawnMonsterByAiCmd : Command
{
    public const string NotFoundMessage = "Not found level base stats with ai: ";
    public static readonly Vector3 SpawnPoint = new(10f, 0f, 0f);

    [Inject] public string AiName { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public override void Execute()
    {
        if (ConfigManager.Get<HeroAndMonsterConfig>().FindMonsterLevelStatByAi(AiName) is not { } row)
        {
            Log.Error(NotFoundMessage + AiName);
            return;
        }
        if (RunningFight.Driver(InjectionBinder) is not { } fight)
        {
            Log.Error("There is no running fight for the monster with ai: " + AiName);
            return;
        }
        InjectionBinder.TryGetInstance<Pool2>(out var pool, CombatBindingName.CharacterGameObjectPool);
        InjectionBinder.TryGetInstance<AiTreePool>(out var trees);
        InjectionBinder.TryGetInstance<DungeonDataManager>(out var record);
        var spawner = new EntitySpawner(fight.PromiseWorld, ConfigManager, fight.MapColliderBoundaries!, fight.Environment, pool, trees,
            RunningFight.Dungeon(InjectionBinder), record);
        spawner.Spawn(new CharacterConfigId(row.groupId, row.subId), row.level, SpawnPoint.X, SpawnPoint.Y, SpawnPoint.Z,
                new KV.Combat.Dungeon.Run.DungeonSystemSpawnSource(), (KV.Skills.Direction)(-1), [1], KV.Combat.World.TeamGroups.B)
            .Then(_ => KV.Skills.KindsMet.Path("AI spawns"), Log.Exception);
    }
}
