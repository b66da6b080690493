using KV.Combat.CC;
using KV.Combat.Dungeon.Run;
using KV.Combat.World;
using KV.Core.Gameplay;
using KV.Combat.Spawns;

namespace KV.Combat.Commands;

/// <summary>What the fight's commands use of the running fight's driver: its hero, camera, map and spawner.</summary>
public interface IFightDriver
{
    PromiseWorld PromiseWorld { get; }
    Entity? HeroEntity { get; }

    /// <summary>The fight camera's object (its rig and cinematics live on it).</summary>
    GameObject? CameraObject { get; }

    MapColliderBoundaries? MapColliderBoundaries { get; }
    IEnvironment? Environment { get; }

    /// <summary>Makes the camera follow the entity alone and gives the player's controller to it.</summary>
    void FollowHero(Entity hero);
}

/// <summary>What the fight's commands use of the running dungeon script: stopping it and clearing a failed outcome.</summary>
public interface IFightScript
{
    void Stop();

    /// <summary>Back to no outcome, for the script and its current stage (a resurrected hero fights on).</summary>
    void ClearOutcome();
}

/// <summary>The running fight's parts as the commands find them in their context; any may be missing.</summary>
public static class RunningFight
{
    /// <summary>The fight's driver: one bound in the context, else the running dungeon logic.</summary>
    public static IFightDriver? Driver(IInjectionBinder binder)
    {
        if (binder.TryGetInstance<IFightDriver>(out var driver)) return driver;
        return CombatSystem.Current is DungeonLogic logic ? new DungeonLogicDriver(logic) : null;
    }

    public static IFightScript? Script(IInjectionBinder binder) => binder.TryGetInstance<IFightScript>(out var script) ? script : null;

    /// <summary>The spawner of the running fight: one bound in the context, else the dungeon logic's.</summary>
    public static MonsterSpawner? Spawner(IInjectionBinder binder)
    {
        if (binder.TryGetInstance<MonsterSpawner>(out var spawner)) return spawner;
        return CombatSystem.Current is DungeonLogic { Spawner: { } own } ? own : null;
    }

    /// <summary>The fight's world: the driver's, else the one bound in the context.</summary>
    public static PromiseWorld? World(IInjectionBinder binder) =>
        Driver(binder)?.PromiseWorld ?? (binder.TryGetInstance<PromiseWorld>(out var world) ? world : null);

    /// <summary>The uid the fight evaluates its result with (the hero's); 0 when none is bound.</summary>
    public static uint HeroUid(IInjectionBinder binder) =>
        binder.TryGetInstance<uint>(out var uid, CombatBindingName.UidOfEntityUsedToEvaluateDungeonResult) ? uid : 0;

    /// <summary>The hero's entity: the driver's, else the world's entity with the hero uid.</summary>
    public static Entity? Hero(IInjectionBinder binder)
    {
        if (Driver(binder)?.HeroEntity is { } hero) return hero;
        var uid = HeroUid(binder);
        return uid == 0 ? null : World(binder)?.FindEntityByUniqueId(uid);
    }

    /// <summary>The dungeon being fought: the fight record's, else the one bound in the context.</summary>
    public static DungeonId? Dungeon(IInjectionBinder binder)
    {
        if (binder.TryGetInstance<KV.Combat.Record.DungeonDataManager>(out var record)) return record.Dungeon;
        return binder.TryGetInstance<DungeonId>(out var dungeon) ? dungeon : null;
    }

    /// <summary>
    /// Whether the fallen hero may be revived in the dungeon being fought, as its node says; a fight of no known
    /// node (a workshop fight) puts no such limit.
    /// </summary>
    public static bool MayRevive(IInjectionBinder binder)
    {
        if (Dungeon(binder) is not { } dungeon) return true;
        if (!binder.TryGetInstance<KV.Config.ConfigManager>(out var config) || !config.TryGet<KV.Config.DungeonConfig>(out var table)) return true;
        return table.FindNode(dungeon)?.resurrectible ?? true;
    }

    /// <summary>Whether the dungeon spawned the entity (a unit its spawn did not describe counts as the dungeon's).</summary>
    public static bool SpawnedByDungeon(Entity entity)
    {
        var parameters = entity.GetComponent<BuildParametersComponent>()?.Parameters;
        if (parameters is null || !parameters.TryGet<object>(BuildKey.SpawnSource, out var source) || source is null) return true;
        return source switch
        {
            SpawnSource run => run.Kind == SpawnSourceKind.Dungeon_System,
            _ => true,
        };
    }
}

/// <summary>The running dungeon logic as the fight's commands use it.</summary>
public sealed class DungeonLogicDriver(DungeonLogic logic) : IFightDriver
{
    public PromiseWorld PromiseWorld => logic.World;
    public Entity? HeroEntity => logic.Hero;
    public GameObject? CameraObject => logic.CameraObject;
    public MapColliderBoundaries? MapColliderBoundaries => logic.mapCollider;
    public IEnvironment? Environment => logic.environment;

    public void FollowHero(Entity hero) => logic.FollowHero(hero);
}
