using Kelvaron.Ecs;
using Kelvaron.Engine;
using KV.Combat.Damage;
using KV.Combat.Dungeon;
using KV.Combat.World;
using KV.Config;
using KV.Skills;

namespace KV.Combat.Spawns;

// The dungeon run's side of the fight's spawner and of its start, as the set-up sees them until the run model is
// built in its own folder: who spawned a unit, the abstract spawner the run calls, and the run the set-up starts.

public enum SpawnSourceKind
{
    Hero = 0,
    Dungeon_System = 1,
    Skill = 2,
    Gate = 3,
}

/// <summary>Who spawned a unit.</summary>
public abstract class SpawnSource(SpawnSourceKind kind)
{
    public SpawnSourceKind Kind { get; } = kind;
}

public sealed class HeroSpawnSource() : SpawnSource(SpawnSourceKind.Hero);

public sealed class DungeonSystemSpawnSource() : SpawnSource(SpawnSourceKind.Dungeon_System);

/// <summary>What the dungeon run calls to place its monsters and bosses.</summary>
public abstract class MonsterSpawner
{
    public abstract IPromise<Entity> Spawn(CharacterId characterId, int level, float x, float y, float z, SpawnSource source,
        Direction runDirection, int[] skillLevelPool, string group);
}

/// <summary>How a stage ended.</summary>
public enum StageOutcome
{
    Undefined = 0,
    Completed = 1,
    Failed = 2,
}

/// <summary>The running dungeon of a node, as the set-up starts it and the fight's end hears it.</summary>
public interface IFightRun
{
    /// <summary>A stage started (index, stage count).</summary>
    event Action<int, int>? StageStarted;

    /// <summary>A stage was cleared (index, stage count).</summary>
    event Action<int, int>? StageCleared;

    /// <summary>The run ended with its outcome.</summary>
    event Action<StageOutcome>? Ended;

    void Initialize();

    void Start();

    /// <summary>Advances the run by one step of the combat clock.</summary>
    void Tick(float deltaSeconds);
}

/// <summary>Builds the run of a node from its stage configuration and the fight's parts.</summary>
public interface IFightRunFactory
{
    IFightRun Build(DungeonStageConfig config, MonsterSpawner spawner, CharacterId hero, IReadOnlyList<(int GateId, GameObject Gate)> gates,
        DamageSystem damage, PromiseWorld world, ConfigManager configManager);
}
