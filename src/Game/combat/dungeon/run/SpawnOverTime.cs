/*
 * Drives a timed spawn from its first round to its last recorded death. Bind supplies the
 * environment and spawner, and SetCookies fixes the numbers; both must come before Update, and
 * CharacterDatabase must be set before SetCookies, which looks up the team and kind there. Update
 * starts rounds by timer, and each spawn ends as a promise callback in OnSpawned or OnRejected.
 * CollectDeaths then matches the environment's death records against the ids that arrived.
 * IsFinished compares these tallies with Total, so each requested monster has to end up as arrived
 * or rejected.
 */
using KV.Combat.Spawns;
using CharacterKind = KV.Config.CharacterRole;

namespace KV.Combat.Dungeon.Run;

/// <summary>
/// Spawns one monster kind in rounds through the run's spawner, keeps the ids of what it spawned and collects
/// their deaths; finished when every spawned monster is dead and its conditions and actions are done.
/// </summary>
public sealed class SpawnOverTime : ICookieReceiver
{
    public const string Unknown = "Unknown";

    private readonly List<ISpawnCondition> _conditions = new();
    private readonly List<IDungeonAction> _actions = new();
    private readonly List<long> _spawnedIds = new();
    /// <summary>
    /// Holds the same ids as the list above, for quick lookup in CollectDeaths; the list keeps the
    /// order of arrival. OnSpawned must keep the two in step.
    /// </summary>
    private readonly HashSet<long> _spawned = new();
    private readonly List<IDeadMonsterRecord> _deadRecords = new();
    /// <summary>
    /// Ids whose death is already in _deadRecords, so that rescanning the environment's list adds
    /// none of them twice.
    /// </summary>
    private readonly HashSet<long> _counted = new();
    /// <summary>
    /// Created once in the constructor, so each spawn hands the promise the same delegates instead
    /// of allocating new ones.
    /// </summary>
    private readonly Action<Entity> _onSpawned;
    private readonly Action<Exception> _onRejected;
    private int _rejected;
    private IDungeonEnvironment? _environment;
    private float[] _slots = [0f];
    /// <summary>
    /// No count equals -1, so the first call of CollectDeaths always scans.
    /// </summary>
    private int _seenDeaths = -1;
    private int _seenSpawns = -1;
    /// <summary>
    /// Known from SetCookies on, but copied to LastCharacterKind only when a monster arrives, and
    /// it is that copy which IsFinished reads.
    /// </summary>
    private CharacterKind _monsterKind;

    public SpawnOverTime()
    {
        _onSpawned = OnSpawned;
        _onRejected = OnRejected;
    }

    public CharacterConfigId? MonsterId { get; private set; }
    public int MonsterCount { get; private set; }
    public float SpawnInterval { get; private set; }
    public int SpawnCount { get; private set; }
    public float SpawnX { get; private set; }
    public float SpawnY { get; private set; }
    public float SpawnZ { get; private set; }
    public float SpreadWidth { get; private set; }
    public int SpreadSlots { get; private set; } = 1;
    public Direction Direction { get; private set; } = Direction.Left;
    public int[] SpawnSkillLevelPool { get; private set; } = [1];
    public int Level { get; private set; } = 1;
    public string Group { get; private set; } = TeamGroupsB;
    public int SpawnedRounds { get; private set; }
    public float RoundTimer { get; private set; }
    public int Total { get; private set; }
    public CharacterKind LastCharacterKind { get; private set; }
    public MonsterSpawner? Spawner { get; private set; }
    public HeroAndMonsterConfig? CharacterDatabase { get; set; }

    public IReadOnlyList<long> SpawnedIds => _spawnedIds;

    /// <summary>Spawns the spawner refused or could not finish: each counts as spawned and dead, so the spawn can finish.</summary>
    public int RejectedCount => _rejected;
    public IReadOnlyList<IDeadMonsterRecord> DeadRecords => _deadRecords;
    public IReadOnlyList<ISpawnCondition> Conditions => _conditions;
    public IReadOnlyList<IDungeonAction> Actions => _actions;

    /// <summary>
    /// Needs SetCookies first: until then MonsterId is null and Total is 0.
    /// </summary>
    public KillTarget KillTarget => new(MonsterId!, Total);

    private const string TeamGroupsB = "B";

    public void Bind(IDungeonEnvironment environment)
    {
        _environment = environment ?? throw new ArgumentNullException(nameof(environment), "environment is null");
        Spawner = environment.Spawner;
    }

    /// <summary>
    /// Positions 0 to 3 are monster id, monsters per round, seconds between rounds and number of
    /// rounds; 4 to 6 the position; 7 and 8 the spread width and its slots; 9 to 11 direction,
    /// skill levels and level.
    /// </summary>
    public void SetCookies(IReadOnlyList<string> cookies)
    {
        ArgumentNullException.ThrowIfNull(cookies, "cookies");
        MonsterId = new CharacterConfigId(cookies[0]);
        MonsterCount = CookieText.Int(cookies, 1);
        SpawnInterval = CookieText.Float(cookies, 2);
        SpawnCount = CookieText.Int(cookies, 3);
        SpawnX = CookieText.Float(cookies, 4);
        SpawnY = CookieText.Float(cookies, 5);
        SpawnZ = CookieText.Float(cookies, 6);
        SpreadWidth = CookieText.Float(cookies, 7);
        SpreadSlots = CookieText.Int(cookies, 8);
        if (SpreadSlots < 1)
        {
            // No slot would leave no position to pick (and a division by zero): spawn at the start of the spread.
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Spread slots of spawn of '{0}' is {1}; spawning at x {2}", MonsterId, SpreadSlots, SpawnX));
            SpreadSlots = 1;
        }
        Direction = SpawnNames.Strict<Direction>(cookies[9]);
        SpawnSkillLevelPool = DungeonSpawnConfig.Spawn.ParseIntList(cookies[10]).ToArray();
        Level = CookieText.Int(cookies, 11);
        _slots = new float[SpreadSlots];
        // Slots are evenly spaced and leave out the far end: x 10, width 6 and 3 slots give 10, 12
        // and 14, not 16.
        for (var i = 0; i < SpreadSlots; i++) _slots[i] = SpawnX + SpreadWidth * i / SpreadSlots;
        // The timer starts full, so the first update spawns a round without waiting for the
        // interval.
        RoundTimer = SpawnInterval;
        Total = MonsterCount * SpawnCount;
        var stat = FindConfig(MonsterId);
        // Without a config entry the group keeps its earlier value, which is "B" at the start.
        if (stat is not null) Group = stat.team;
        _monsterKind = DungeonEnvironment.KindOf(stat);
    }

    public void AddCondition(ISpawnCondition condition) => _conditions.Add(condition ?? throw new ArgumentNullException(nameof(condition), "condition is null"));

    public void AddAction(IDungeonAction action) => _actions.Add(action ?? throw new ArgumentNullException(nameof(action), "action is null"));

    public bool IsFinished
    {
        get
        {
            // For this kind only the rounds count: deaths, conditions and actions are not waited
            // for.
            if (LastCharacterKind == CharacterKind.Environment) return SpawnedRounds >= SpawnCount;
            for (var i = 0; i < _conditions.Count; i++)
            {
                if (!_conditions[i].IsMet) return false;
            }
            for (var i = 0; i < _actions.Count; i++)
            {
                if (!_actions[i].IsFinished) return false;
            }
            // Rejected spawns stand in on both sides of the tally. With 2 monsters in 3 rounds
            // Total is 6; if 5 arrive and 1 is rejected, 5 + 1 meets it, and 5 recorded deaths
            // finish the spawn.
            return SpawnedRounds >= SpawnCount && Total == _spawnedIds.Count + _rejected && Total == _deadRecords.Count + _rejected;
        }
    }

    public void Update(float deltaTime, int waveNumber)
    {
        if (!IsFinished)
        {
            RoundTimer += deltaTime;
            // One update starts at most one round, and time beyond the interval is dropped: at
            // interval 1 with updates of 0.4 s, later rounds come every 1.2 s.
            if (SpawnedRounds < SpawnCount && RoundTimer >= SpawnInterval)
            {
                SpawnedRounds++;
                RoundTimer = 0;
                for (var i = 0; i < MonsterCount; i++) SpawnOne();
            }
            CollectDeaths();
        }
        // Conditions and actions are updated even when the spawn is finished. Actions of a kind
        // other than Wave get no update here, though IsFinished still waits for them.
        for (var i = 0; i < _conditions.Count; i++) _conditions[i].Update(deltaTime, waveNumber);
        for (var i = 0; i < _actions.Count; i++)
        {
            if (_actions[i].Kind == ActionLayer.Wave) _actions[i].Update(deltaTime);
        }
    }

    private void SpawnOne()
    {
        var x = _slots[GameRandom.Range(0, _slots.Length)];
        // Thrown outside the try below, so a missing Bind reaches the caller instead of being
        // counted as a rejected spawn.
        var spawner = Spawner ?? throw new InvalidOperationException("SpawnOverTime is not bound to an environment");
        IPromise<Entity> spawn;
        try
        {
            spawn = spawner.Spawn(MonsterId!, Level, x, SpawnY, SpawnZ, new DungeonSystemSpawnSource(), Direction, SpawnSkillLevelPool, Group);
        }
        catch (Exception e)
        {
            // A spawner that throws leaves no promise to report the failure, so it is counted
            // here; a promise that fails later reaches the same method through Then.
            OnRejected(e);
            return;
        }
        spawn.Then(_onSpawned, _onRejected);
    }

    // A monster that never arrives can never die: it is counted as gone so that the rest of the spawn decides.
    private void OnRejected(Exception e)
    {
        _rejected++;
        Log.Warning($"A spawn of {MonsterId} failed and counts as defeated: {e.Message}");
        Log.Exception(e);
    }

    private void OnSpawned(Entity entity)
    {
        LastCharacterKind = _monsterKind;
        // An entity reported twice adds its id once, which keeps the arrival count comparable with
        // Total.
        if (_spawned.Add(entity.UniqueId)) _spawnedIds.Add(entity.UniqueId);
        for (var i = 0; i < _conditions.Count; i++) _conditions[i].Bind(entity);
        for (var i = 0; i < _actions.Count; i++) _actions[i].Bind(entity);
    }

    // Deaths are looked at only when a death or a spawn arrived since the last look: a monster that died before its
    // id arrived counts once the id is there.
    private void CollectDeaths()
    {
        var dead = _environment!.DungeonDead;
        if (dead.Count == _seenDeaths && _spawnedIds.Count == _seenSpawns) return;
        _seenDeaths = dead.Count;
        _seenSpawns = _spawnedIds.Count;
        // The whole list is read again from the start. If records exist for 7 and 9 but only 7 has
        // arrived, 7 is added; once 9 arrives the spawn count differs, and the next scan adds 9
        // alone.
        for (var i = 0; i < dead.Count; i++)
        {
            var record = dead[i];
            if (_spawned.Contains(record.EntityId) && _counted.Add(record.EntityId)) _deadRecords.Add(record);
        }
    }

    private CharacterConstantStat? FindConfig(CharacterConfigId id) =>
        CharacterDatabase is not null && CharacterDatabase.TryGetConstantStat(new CharacterId(id.Text), out var stat) ? stat : null;

    /// <summary>
    /// Gives the first reason found, in the order rounds, arrivals, deaths, conditions, wave
    /// actions; Unknown means that none of these is holding the spawn up.
    /// </summary>
    public string StatusText
    {
        get
        {
            if (SpawnedRounds < SpawnCount) return "Spawn not completed";
            if (Total != _spawnedIds.Count + _rejected)
            {
                return string.Format(CultureInfo.InvariantCulture, "monsterCountSoFar {0} != monsterSpawnIds.Count {1}, monster id {2}", Total, _spawnedIds.Count + _rejected, MonsterId);
            }
            if (Total != _deadRecords.Count + _rejected) return "monsterCountSoFar != deadMonsters.Count";
            foreach (var condition in _conditions)
            {
                if (!condition.IsMet) return condition.StatusText;
            }
            foreach (var action in _actions)
            {
                if (action.Kind == ActionLayer.Wave && !action.IsFinished) return action.StatusText;
            }
            return Unknown;
        }
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "{0}: \n\t\t\t\t\tmonsterId: {1}, monsterCount: {2}, spawnInterval: {3}, spawnCount: {4}, spawnX: {5}, spawnY: {6}",
        nameof(SpawnOverTime), MonsterId, MonsterCount, SpawnInterval, SpawnCount, SpawnX, SpawnY);
}
