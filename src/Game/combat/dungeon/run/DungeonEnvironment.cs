using KV.Combat.Dungeon.Gates;
using KV.Combat.Spawns;
using KV.Core.Gameplay;
using CharacterKind = KV.Config.CharacterRole;

namespace KV.Combat.Dungeon.Run;

/// <summary>The kind of monster a dead unit was.</summary>
public enum MonsterType
{
    Undefined = 0,
    Normal = 1,
    Champion = 2,
    MiniBoss = 3,
    Boss = 4,
}

public enum SpawnSourceKind
{
    Hero = 0,
    Dungeon_System = 1,
    Skill = 2,
    Gate = 3,
}

/// <summary>Who spawned a unit; stored on the entity's build parameters under the key "SpawnSource".</summary>
public abstract class SpawnSource
{
    protected SpawnSource(SpawnSourceKind kind) => Kind = kind;

    public SpawnSourceKind Kind { get; }

    public override string ToString() => Kind.ToString();
}

public sealed class HeroSpawnSource() : SpawnSource(SpawnSourceKind.Hero);

public sealed class DungeonSystemSpawnSource() : SpawnSource(SpawnSourceKind.Dungeon_System);

public sealed class GateSpawnSource() : SpawnSource(SpawnSourceKind.Gate);

/// <summary>A unit summoned by a skill: the casting skill and the caster's unique entity id.</summary>
public sealed class SkillSpawnSource(SkillId skillId, long casterId) : SpawnSource(SpawnSourceKind.Skill)
{
    public SkillId SkillId { get; } = skillId;
    public long CasterId { get; } = casterId;
}

/// <summary>The hero as the dungeon follows it.</summary>
public interface IDungeonHero
{
    /// <summary>World x and y of the hero.</summary>
    Vector2 Position { get; }

    bool IsDead { get; }
}

/// <summary>One death, as the dungeon remembers it.</summary>
public interface IDeadMonsterRecord
{
    /// <summary>Seconds on the dungeon clock when the unit died.</summary>
    float DeathTime { get; }

    /// <summary>What kind of record this is (1 for a death).</summary>
    int RecordType { get; }

    MonsterType Type { get; }
    CharacterConfigId ConfigId { get; }
    long EntityId { get; }
    SpawnSource Source { get; }
    CharacterKind CharacterKind { get; }
}

/// <summary>What a spawner reports after each character entity it created.</summary>
public readonly record struct UnitSpawned(long EntityId, CharacterConstantStat Config, Entity Entity);

/// <summary>
/// Places monsters for the dungeon. The fight's entity spawner implements it; the spawned event is raised after
/// each character entity it creates.
/// </summary>
public abstract class MonsterSpawner
{
    public event Action<UnitSpawned>? Spawned;

    public abstract IPromise<Entity> Spawn(CharacterConfigId monsterId, int level, float x, float y, float z, SpawnSource source,
        Direction direction, int[] skillLevelPool, string group);

    protected void RaiseSpawned(long entityId, CharacterConstantStat config, Entity entity) =>
        Spawned?.Invoke(new UnitSpawned(entityId, config, entity));
}

/// <summary>Whether every task of the running secret mission is done (absent outside secret missions).</summary>
public interface ISecretMissionTaskLogic
{
    bool IsAllTaskCompleted { get; }
}

/// <summary>The running fight as the dungeon's goals, triggers, spawns, actions and gates see it.</summary>
public interface IDungeonEnvironment
{
    bool IsReady { get; }

    /// <summary>The hero; null before it exists.</summary>
    IDungeonHero? Hero { get; }

    /// <summary>The dead units the dungeon system spawned, in order of death.</summary>
    IReadOnlyList<IDeadMonsterRecord> DungeonDead { get; }

    /// <summary>Every dead unit that is not an environment object, in order of death.</summary>
    IReadOnlyList<IDeadMonsterRecord> AllDead { get; }

    /// <summary>The dungeon clock: seconds while the run is started.</summary>
    float ElapsedTime { get; }

    /// <summary>
    /// The fight's own clock, the one its battle bar and end screens show: it starts with the fight (not while the
    /// scene still loads) and stands while the fight is paused or the hero lies dead. A stage's time limit reads it.
    /// Without one, the dungeon clock.
    /// </summary>
    float FightTime => ElapsedTime;

    MonsterSpawner Spawner { get; }

    GameObject GetGate(int id);

    bool AllSpawnedDead { get; }

    bool IsEventFired(int eventId);

    void ClearEvents();
}

/// <summary>
/// The shared view of one dungeon run, fed from entity events by the run builder: the hero, the deaths, the
/// spawned units, the fired dungeon events, the dungeon clock and the gate objects.
/// </summary>
public sealed class DungeonEnvironment : IDungeonEnvironment, IGateStage
{
    private readonly List<(int Id, GameObject Gate)> _gates;
    private readonly List<IDeadMonsterRecord> _dungeonDead = new();
    private readonly List<IDeadMonsterRecord> _allDead = new();
    private readonly List<long> _spawnedIds = new();
    private readonly HashSet<long> _spawned = new();
    private readonly Dictionary<long, int> _deathsById = new();
    private readonly List<int> _firedEvents = new();
    private int _spawnedDeaths;

    public DungeonEnvironment(MonsterSpawner spawner, IReadOnlyList<(int Id, GameObject Gate)> gateAndId)
    {
        Spawner = spawner ?? throw new ArgumentNullException(nameof(spawner), "spawner is null");
        if (gateAndId is null) throw new ArgumentNullException(nameof(gateAndId), "gateAndId is null");
        _gates = new List<(int, GameObject)>(gateAndId);
        var layer = LayerUtils.ToEngineLayer(KV.Core.Gameplay.GameLayer.Gate);
        foreach (var (_, gate) in _gates)
        {
            if (layer >= 0) gate?.SetLayerRecursively(layer);
        }
    }

    public bool IsReady => true;

    public IDungeonHero? Hero { get; private set; }

    public IReadOnlyList<IDeadMonsterRecord> DungeonDead => _dungeonDead;

    public IReadOnlyList<IDeadMonsterRecord> AllDead => _allDead;

    public IReadOnlyList<long> SpawnedIds => _spawnedIds;

    public IReadOnlyList<int> FiredEvents => _firedEvents;

    public float ElapsedTime { get; private set; }

    /// <summary>
    /// Reads the fight's own clock, null while it is not there yet (the fight has not begun: its time stands at 0);
    /// without a reader the dungeon clock serves.
    /// </summary>
    public Func<float?>? FightClock { get; set; }

    public float FightTime => FightClock is { } clock ? clock() ?? 0f : ElapsedTime;

    public MonsterSpawner Spawner { get; }

    /// <summary>The secret mission's task logic when the fight is a secret mission.</summary>
    public ISecretMissionTaskLogic? SecretMissionTaskLogic { get; set; }

    public int GateCount => _gates.Count;

    /// <summary>The pairs of gate id and gate object, in the dungeon's gate order.</summary>
    public IReadOnlyList<(int Id, GameObject Gate)> Gates => _gates;

    public void SetHero(IDungeonHero character) => Hero = character ?? throw new ArgumentNullException(nameof(character), "character is null");

    public void RecordDeath(IDeadMonsterRecord monster)
    {
        if (monster is null) throw new ArgumentNullException(nameof(monster), "monster is null");
        if (monster.CharacterKind == CharacterKind.Environment) return;
        _allDead.Add(monster);
        if (monster.Source.Kind == SpawnSourceKind.Dungeon_System) _dungeonDead.Add(monster);
        _deathsById[monster.EntityId] = _deathsById.GetValueOrDefault(monster.EntityId) + 1;
        if (_spawned.Contains(monster.EntityId)) _spawnedDeaths++;
    }

    public void RegisterSpawn(long entityId, CharacterConstantStat? spawnInfo, Entity? entity)
    {
        if (_spawned.Contains(entityId) || KindOf(spawnInfo) == CharacterKind.Environment) return;
        _spawned.Add(entityId);
        _spawnedIds.Add(entityId);
        _spawnedDeaths += _deathsById.GetValueOrDefault(entityId);
    }

    /// <summary>Whether a death of the unit was recorded.</summary>
    public bool HasDied(long entityId) => _deathsById.ContainsKey(entityId);

    /// <summary>Whether every registered spawned unit has died at least once (true when none was spawned).</summary>
    public bool AllSpawnedDead => _spawnedDeaths >= _spawnedIds.Count;

    public void FireEvent(int eventId) => _firedEvents.Add(eventId);

    public bool IsEventFired(int eventId) => _firedEvents.Contains(eventId);

    public void ClearEvents() => _firedEvents.Clear();

    public void AdvanceClock(float deltaTime) => ElapsedTime += deltaTime;

    public bool HasGate(int id)
    {
        foreach (var (gateId, _) in _gates)
        {
            if (gateId == id) return true;
        }
        return false;
    }

    public GameObject GetGate(int id)
    {
        foreach (var (gateId, gate) in _gates)
        {
            if (gateId == id) return gate;
        }
        throw new KeyNotFoundException(string.Format(CultureInfo.InvariantCulture, "Cannot find gate of id '{0}'", id));
    }

    /// <summary>The gate object at a position of the gate list (0-based).</summary>
    public GameObject GateAt(int index) => _gates[index].Gate;

    bool IGateStage.HasGate(int index) => index >= 0 && index < _gates.Count;

    GameObject? IGateStage.Gate(int index) => index >= 0 && index < _gates.Count ? _gates[index].Gate : null;

    float? IGateStage.HeroX => Hero?.Position.X;

    public void DestroyGates()
    {
        foreach (var (_, gate) in _gates)
        {
            if (gate is { IsDestroyed: false }) EngineObject.Destroy(gate);
        }
    }

    /// <summary>The character kind a configuration gives (Undefined when it names none).</summary>
    public static CharacterKind KindOf(CharacterConstantStat? config) =>
        config?.role is { } role && Enum.TryParse<CharacterKind>(role, false, out var kind) ? kind : CharacterKind.Undefined;
}

/// <summary>Runs the dungeon clock while the run is started.</summary>
public sealed class DungeonClockComponent(DungeonEnvironment environment) : SwitchedDungeonComponent
{
    private readonly DungeonEnvironment _environment = environment ?? throw new ArgumentNullException(nameof(environment), "environment is null");

    protected override void UpdateActive(float deltaTime) => _environment.AdvanceClock(deltaTime);
}
