/*
 * Drives a fight's monster stages by polling: Tick compares the state left by earlier spawns and
 * moves the run on, and nothing advances between ticks. Initialize listens for the hero's entity,
 * Start only sets a flag, and the first Tick after it opens stage 0. Spawning is asynchronous, so
 * a monster is counted in _pending until its promise settles and then, on success, held in _alive;
 * a stage is over when both are empty. Initialize has to come before the hero's entity is ready,
 * or the run never learns whose death to watch.
 */
using System.Numerics;
using Kelvaron.Ecs;
using Kelvaron.Engine;
using KV.Combat.Damage;
using KV.Combat.Dungeon;
using KV.Combat.Spawns;
using KV.Combat.World;
using KV.Config;
using KV.Skills;

namespace KV.Combat.Setup;

/// <summary>
/// The plain run of a node, used while no dungeon run is bound: each stage's enabled challenges are spawned when the
/// stage starts (every spawn of a challenge, spread along its amplitude), the stage is cleared when all of them
/// are dead, and the node is completed after its last stage; the hero's death fails it. Triggers, goals, gates and
/// scripted casts are not run.
/// </summary>
public sealed class StageByStageRun : IFightRun
{
    private readonly DungeonSpawnConfig _spawn;
    private readonly MonsterSpawner _spawner;
    private readonly CharacterId _hero;
    private readonly PromiseWorld _world;
    private readonly List<Entity> _alive = new();
    /// <summary>
    /// -1 means no stage has started yet; Tick tests for it to open stage 0.
    /// </summary>
    private int _stage = -1;
    /// <summary>
    /// Spawns asked for whose promise has not settled; without it a stage would count as cleared
    /// while its monsters are still loading.
    /// </summary>
    private int _pending;
    private bool _ended;
    private Entity? _heroEntity;

    public StageByStageRun(DungeonSpawnConfig spawn, MonsterSpawner spawner, CharacterId hero, PromiseWorld world)
    {
        _spawn = spawn ?? throw new ArgumentNullException(nameof(spawn));
        _spawner = spawner ?? throw new ArgumentNullException(nameof(spawner));
        _hero = hero;
        _world = world;
    }

    public event Action<int, int>? StageStarted;
    public event Action<int, int>? StageCleared;
    public event Action<StageOutcome>? Ended;

    public int StageIndex => _stage;
    public int StageCount => _spawn.Data!.stages.Count;
    public IReadOnlyList<Entity> AliveMonsters => _alive;
    public StageOutcome Outcome { get; private set; }

    public void Initialize()
    {
        _world.EntityReady += OnEntityReady;
    }

    /// <summary>The first stage starts on the first tick, once the set-up has placed the hero.</summary>
    public void Start() => _started = true;

    private bool _started;

    public void Tick(float deltaSeconds)
    {
        if (_ended || !_started) return;
        if (_stage < 0)
        {
            StartStage(0);
            return;
        }
        // Checked before the clear test, so a hero who dies in the same tick as the last monster
        // fails the run.
        if (_heroEntity is { } hero && (hero.IsRemoved || hero.GetComponent<HealthComponent>() is { IsDead: true }))
        {
            End(StageOutcome.Failed);
            return;
        }
        // Walks backwards because RemoveAt shifts the later entries down, which a forward loop
        // would skip over.
        for (var i = _alive.Count - 1; i >= 0; i--)
        {
            var e = _alive[i];
            if (e.IsRemoved || e.GetComponent<HealthComponent>() is { IsDead: true }) _alive.RemoveAt(i);
        }
        // A stage with no enabled challenge, or whose spawns all failed, has nothing to wait for
        // and clears on the tick after it started.
        if (_pending > 0 || _alive.Count > 0) return;
        StageCleared?.Invoke(_stage, StageCount);
        if (_stage + 1 < StageCount) StartStage(_stage + 1);
        else End(StageOutcome.Completed);
    }

    private void OnEntityReady(PromiseWorld _, EntityReadyArgs args)
    {
        if (args.Entity.GetComponent<CharacterRoleComponent>() is { IsMainCharacter: true }) _heroEntity = args.Entity;
    }

    private void StartStage(int index)
    {
        // Set before StageStarted is raised, so a listener reading StageIndex sees the new stage.
        _stage = index;
        var stage = _spawn.Data!.stages[index];
        StageStarted?.Invoke(index, StageCount);
        foreach (var wave in stage.waves)
        {
            if (wave.IsDisabled) continue;
            foreach (var challenge in wave.challenges)
            {
                if (challenge.IsDisabled) continue;
                SpawnChallenge(challenge.spawn);
            }
        }
    }

    private void SpawnChallenge(DungeonSpawnConfig.Spawn spawn)
    {
        var id = new CharacterId(spawn.monsterId);
        // A count of zero or less still spawns one monster.
        var count = Math.Max(1, spawn.spawnCount);
        var facing = spawn.FacingDirection == FacingDirection.Right ? Direction.Right : Direction.Left;
        var pool = DungeonSpawnConfig.Spawn.ParseIntList(spawn.skillPool).ToArray();
        for (var n = 0; n < count; n++)
        {
            // Spreads evenly from -amplitude to +amplitude: three spawns with amplitude 2 stand at
            // -2, 0 and 2. A single spawn stays at the centre, where the formula would divide zero
            // by zero.
            var offset = count == 1 ? 0f : spawn.xAxisAmplitude * (2f * n / (count - 1) - 1f);
            var at = spawn.WorldPosition + new Vector3(offset, 0, 0);
            _pending++;
            try
            {
                _spawner.Spawn(id, spawn.monsterLevel, at.X, at.Y, 0, new DungeonSystemSpawnSource(), facing, pool.Length > 0 ? pool : [1], TeamGroups.B)
                    .Then(entity =>
                    {
                        _pending--;
                        _alive.Add(entity);
                    }, e =>
                    {
                        _pending--;
                        Log.Error($"The monster {id.Text} could not be spawned: {e.Message}");
                    });
            }
            catch (Exception e)
            {
                _pending--;
                Log.Error($"The monster {id.Text} could not be spawned: {e.Message}");
            }
        }
    }

    private void End(StageOutcome outcome)
    {
        // Only the first outcome counts, and the flag is set before Ended is raised, so a Tick
        // made by a listener does nothing.
        if (_ended) return;
        _ended = true;
        Outcome = outcome;
        _world.EntityReady -= OnEntityReady;
        Ended?.Invoke(outcome);
    }
}

/// <summary>Builds the plain stage-by-stage run of a node.</summary>
public sealed class StageByStageRunFactory(DungeonSpawnConfig spawn) : IFightRunFactory
{
    public IFightRun Build(DungeonStageConfig config, MonsterSpawner spawner, CharacterId hero, IReadOnlyList<(int GateId, GameObject Gate)> gates,
        DamageSystem damage, PromiseWorld world, ConfigManager configManager) => new StageByStageRun(spawn, spawner, hero, world);
}
