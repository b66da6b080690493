using System.Numerics;
using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Combat.CC;
using KV.Combat.World;
using KV.Config;
using KV.Core.Gameplay;
using KV.Skills;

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

/// <summary>Spawns a character into the running fight.</summary>
public interface IFightSpawner
{
    IPromise<Entity> Spawn(CharacterId id, int level, Vector3 position, FightSpawnSource source, Direction direction, int[] skillLevelPool, string group);
}

/// <summary>Who spawned a unit: the hero, the dungeon, a skill or a gate.</summary>
public enum FightSpawnSource
{
    Hero = 0,
    Dungeon_System = 1,
    Skill = 2,
    Gate = 3,
}

/// <summary>The running fight's parts as the commands find them in their context; any may be missing.</summary>
public static class RunningFight
{
    public static IFightDriver? Driver(IInjectionBinder binder) => binder.TryGetInstance<IFightDriver>(out var driver) ? driver : null;

    public static IFightScript? Script(IInjectionBinder binder) => binder.TryGetInstance<IFightScript>(out var script) ? script : null;

    public static IFightSpawner? Spawner(IInjectionBinder binder) => binder.TryGetInstance<IFightSpawner>(out var spawner) ? spawner : null;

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

    /// <summary>Who spawned the entity; <see cref="FightSpawnSource.Dungeon_System"/> when its spawn did not say.</summary>
    public static FightSpawnSource SpawnSourceOf(Entity entity)
    {
        var parameters = entity.GetComponent<BuildParametersComponent>()?.Parameters;
        if (parameters is not null && parameters.TryGet<FightSpawnSource>(BuildKey.SpawnSource, out var source)) return source;
        return FightSpawnSource.Dungeon_System;
    }
}
