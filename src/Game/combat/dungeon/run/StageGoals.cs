/*
 * Decides when a dungeon stage is won, lost or activated, by polling small condition objects that
 * read the fight through a shared environment. SetCookies fills in a condition's parameters from
 * text and should run before the first Update, since the defaults are real values that can already
 * count as met. Update then advances whatever a condition has to accumulate (kills, time, check
 * intervals), and IsMet or IsActivated reports the outcome. Conditions about the hero or the
 * secret mission keep no state and are worked out afresh at each read, so they can turn false
 * again.
 */
using KV.Combat.Spawns;

namespace KV.Combat.Dungeon.Run;

// The goals and losing conditions a dungeon configuration can name. Each is made with the run's environment and
// then given its cookies. Kill counts compare death times against the dungeon clock, the one clock the records
// are stamped with, and count each death once.

/// <summary>Met once the configured number of deaths of one monster id happened while the goal ran.</summary>
public sealed class MonsterIdKillCountGoal : IStageGoal, ICookieReceiver
{
    private readonly IDungeonEnvironment _environment;
    /// <summary>
    /// Holds entity ids rather than a plain tally, so a unit with two death records still counts as
    /// one kill.
    /// </summary>
    private readonly HashSet<long> _counted = new();
    /// <summary>
    /// Index of the first death record not yet examined. It only moves forward, so it relies on
    /// DungeonDead being appended to and not reordered or trimmed.
    /// </summary>
    private int _cursor;
    private bool _started;

    public MonsterIdKillCountGoal(IDungeonEnvironment environment) =>
        _environment = environment ?? throw new ArgumentNullException(nameof(environment), "environment is null");

    public CharacterConfigId? MonsterId { get; private set; }
    public int RequiredKills { get; private set; }
    public int Counted => _counted.Count;
    public float StartTime { get; private set; }

    /// <summary>
    /// Expects the monster id first and the kill count second; an empty list throws at the first
    /// read. Until this runs RequiredKills is 0, so IsMet is already true and Update returns before
    /// fixing a start time.
    /// </summary>
    public void SetCookies(IReadOnlyList<string> cookies)
    {
        ArgumentNullException.ThrowIfNull(cookies, "cookies");
        MonsterId = new CharacterConfigId(cookies[0]);
        RequiredKills = CookieText.Int(cookies, 1);
    }

    public bool IsMet => Counted >= RequiredKills;

    public void SetStage(Stage stage) { }

    public void Update(float deltaTime)
    {
        // Stops the scan between updates only: with 2 kills required and 3 matching deaths in one
        // pass, Counted ends at 3, and later deaths are no longer added.
        if (IsMet) return;
        if (!_started)
        {
            _started = true;
            // The start is taken at the first Update, not at construction, so deaths from before
            // this goal began to run are left out.
            StartTime = _environment.ElapsedTime;
        }
        var dead = _environment.DungeonDead;
        for (; _cursor < dead.Count; _cursor++)
        {
            var record = dead[_cursor];
            // A death at exactly StartTime counts. A record that fails the test is still passed by
            // the cursor and is not looked at again.
            if (record.DeathTime >= StartTime && record.ConfigId.Equals(MonsterId)) _counted.Add(record.EntityId);
        }
    }

    public string StatusText => string.Format(CultureInfo.InvariantCulture, "Kill count of monster of id {0} is {1}/{2}", MonsterId, Counted, RequiredKills);
}

/// <summary>Met once the configured number of deaths of one monster type happened while the goal ran.</summary>
public sealed class MonsterTypeKillCountGoal : IStageGoal, ICookieReceiver
{
    private readonly IDungeonEnvironment _environment;
    private int _cursor;
    private bool _started;

    public MonsterTypeKillCountGoal(MonsterType monsterType, int requiredKills, IDungeonEnvironment environment)
    {
        _environment = environment ?? throw new ArgumentNullException(nameof(environment), "environment is null");
        MonsterType = monsterType;
        RequiredKills = requiredKills;
    }

    /// <summary>
    /// Leaves the requirement at 0, which reads as met until SetCookies supplies the real type and
    /// count.
    /// </summary>
    public MonsterTypeKillCountGoal(IDungeonEnvironment environment) : this(MonsterType.Undefined, 0, environment) { }

    public MonsterType MonsterType { get; private set; }
    public int RequiredKills { get; private set; }
    public int KilledCount { get; private set; }
    /// <summary>
    /// Starts as the clock reading of the first Update, then moves to the death time of the latest
    /// counted kill, so it serves as a rising lower bound for the next one.
    /// </summary>
    public float LastCountTime { get; private set; }

    public void SetCookies(IReadOnlyList<string> cookies)
    {
        ArgumentNullException.ThrowIfNull(cookies, "cookies");
        MonsterType = SpawnNames.Strict<MonsterType>(cookies[0]);
        RequiredKills = CookieText.Int(cookies, 1);
    }

    public bool IsMet => KilledCount >= RequiredKills;

    public void SetStage(Stage stage) { }

    public void Update(float deltaTime)
    {
        // There is no early return once the goal is met, so KilledCount goes on rising past
        // RequiredKills.
        if (!_started)
        {
            _started = true;
            LastCountTime = _environment.ElapsedTime;
        }
        // Records are appended in order of death; the cursor keeps a death from counting twice.
        var dead = _environment.DungeonDead;
        for (; _cursor < dead.Count; _cursor++)
        {
            var record = dead[_cursor];
            // Only strictly earlier deaths are dropped, so simultaneous kills all count: starting
            // at 10 with matching deaths at 9, 12 and 12 gives 2.
            if (record.Type != MonsterType || record.DeathTime < LastCountTime) continue;
            KilledCount++;
            LastCountTime = record.DeathTime;
        }
    }

    public string StatusText => string.Format(CultureInfo.InvariantCulture, "Killed count of monster of type {0} is {1}/{2}", MonsterType, KilledCount, RequiredKills);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "{0}\n\t\t\tMonsterType: {1}, KillCountRequirement: {2}", nameof(MonsterTypeKillCountGoal), MonsterType, RequiredKills);
}

/// <summary>Met once the hero's x has reached the point's x.</summary>
public sealed class ReachPositionGoal : IStageGoal, ILosingCondition, ICookieReceiver
{
    private readonly IDungeonEnvironment _environment;

    public ReachPositionGoal(IDungeonEnvironment environment) =>
        _environment = environment ?? throw new ArgumentNullException(nameof(environment), "environment is null");

    public Vector2 Point { get; private set; }

    public void SetCookies(IReadOnlyList<string> cookies)
    {
        ArgumentNullException.ThrowIfNull(cookies, "cookies");
        Point = new Vector2(CookieText.Float(cookies, 0), CookieText.Float(cookies, 1));
    }

    /// <summary>
    /// Compares x alone and includes equality. Nothing is latched: a hero who steps back left of
    /// the point makes this false again, and with no hero it is false.
    /// </summary>
    public bool IsMet => _environment.Hero is { } hero && Point.X <= hero.Position.X;

    public void Update(float deltaTime) { }
    public void SetStage(Stage stage) { }
    public string StatusText => string.Empty;
}

/// <summary>Met when the running secret mission reports all its tasks done; never outside a secret mission.</summary>
public sealed class SecretMissionGoal : IStageGoal, ILosingCondition, ICookieReceiver
{
    private readonly IDungeonEnvironment _environment;

    public SecretMissionGoal(IDungeonEnvironment environment) =>
        _environment = environment ?? throw new ArgumentNullException(nameof(environment), "environment is null");

    public void SetCookies(IReadOnlyList<string> cookies) => ArgumentNullException.ThrowIfNull(cookies, "cookies");

    /// <summary>
    /// Needs the concrete DungeonEnvironment, as the task logic is read from that type; another
    /// implementation of the interface, or absent task logic, gives false.
    /// </summary>
    public bool IsMet => _environment is DungeonEnvironment { SecretMissionTaskLogic: { IsAllTaskCompleted: true } };

    public void Update(float deltaTime) { }
    public void SetStage(Stage stage) { }
    public string StatusText => string.Empty;
}

/// <summary>Met once the dungeon clock reads the configured seconds.</summary>
public sealed class SurviveSecondsGoal : IStageGoal, ILosingCondition, ICookieReceiver
{
    private readonly IDungeonEnvironment _environment;
    /// <summary>
    /// Negative infinity keeps the goal unmet until the first Update, even when Seconds is 0.
    /// </summary>
    private float _now = float.NegativeInfinity;

    public SurviveSecondsGoal(float seconds, IDungeonEnvironment environment)
    {
        _environment = environment ?? throw new ArgumentNullException(nameof(environment), "environment is null");
        Seconds = seconds;
    }

    public SurviveSecondsGoal(IDungeonEnvironment environment) : this(0f, environment) { }

    public float Seconds { get; private set; }

    public void SetCookies(IReadOnlyList<string> cookies)
    {
        ArgumentNullException.ThrowIfNull(cookies, "cookies");
        Seconds = CookieText.Float(cookies, 0);
    }

    /// <summary>
    /// Stores the clock's absolute reading, not the time since this goal began: with Seconds at 60
    /// and a first update at 40, 20 more seconds are enough.
    /// </summary>
    public void Update(float deltaTime) => _now = _environment.FightTime;

    public bool IsMet => Seconds <= _now;

    public void SetStage(Stage stage) { }
    public string StatusText => string.Empty;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}\n\t\t\tSeconds: {1}", nameof(SurviveSecondsGoal), Seconds);
}

/// <summary>Met while the environment's hero is dead.</summary>
public sealed class HeroDeadCheck : IStageGoal, ILosingCondition, ICookieReceiver
{
    private readonly IDungeonEnvironment _environment;

    public HeroDeadCheck(IDungeonEnvironment environment) =>
        _environment = environment ?? throw new ArgumentNullException(nameof(environment), "environment is null");

    public void SetCookies(IReadOnlyList<string> cookies) { }

    /// <summary>
    /// Read live, so it turns false again if the hero stops being dead; a missing hero does not
    /// count as dead.
    /// </summary>
    public bool IsMet => _environment.Hero is { IsDead: true };

    public void Update(float deltaTime) { }
    public void SetStage(Stage stage) { }
    public string StatusText => string.Empty;

    public override string ToString() => nameof(HeroDeadCheck);
}

/// <summary>
/// Met, for good, at the first check at which every wave of its stage has finished and every spawned unit is dead;
/// checked every 0.5 s of update time.
/// </summary>
public sealed class StageClearedCheck : IStageGoal, ILosingCondition, ICookieReceiver
{
    public const float CheckInterval = 0.5f;

    private readonly IDungeonEnvironment _environment;
    private Stage? _stage;
    /// <summary>
    /// Update time not yet spent on a check; the remainder is carried over so that uneven frames do
    /// not stretch the interval.
    /// </summary>
    private float _accumulated;

    public StageClearedCheck(IDungeonEnvironment environment) =>
        _environment = environment ?? throw new ArgumentNullException(nameof(environment), "environment is null");

    public bool IsMet { get; private set; }

    public void SetCookies(IReadOnlyList<string> cookies) { }

    /// <summary>
    /// Must be called before the check can succeed, because without a stage Update finds nothing
    /// finished and IsMet stays false.
    /// </summary>
    public void SetStage(Stage stage) => _stage = stage ?? throw new ArgumentNullException(nameof(stage), "stage is null");

    public void Update(float deltaTime)
    {
        if (IsMet) return;
        _accumulated += deltaTime;
        if (_accumulated < CheckInterval) return;
        // Takes off one interval instead of resetting to zero: updates of 0.3 and 0.3 trigger a
        // check and leave 0.1. A single update of 1.2 runs one check and leaves 0.7, so the next
        // update checks again.
        _accumulated -= CheckInterval;
        // Both tests are needed: between two waves every spawned unit may be dead while more are
        // still to come.
        if (_stage is { AreAllWavesFinished: true } && _environment.AllSpawnedDead) IsMet = true;
    }

    /// <summary>
    /// Evaluated live, so it can run ahead of IsMet, which changes only at a check. "Unknown" is
    /// what remains when neither obstacle holds, including the moments before the next check.
    /// </summary>
    public string StatusText =>
        _stage is { AreAllWavesFinished: false } ? "All waves of stage is not finished"
        : !_environment.AllSpawnedDead ? "There are beatable monsters from current stage alive"
        : "Unknown";

    public override string ToString() => nameof(StageClearedCheck);
}

/// <summary>Met once its seconds have run down below zero, counted on the dungeon clock from its first update.</summary>
public sealed class CountdownCheck : IStageGoal, ILosingCondition, ICookieReceiver
{
    private readonly IDungeonEnvironment _environment;
    /// <summary>
    /// Clock reading at the previous Update; meaningful only once _started is set.
    /// </summary>
    private float _lastTime;
    private bool _started;

    public CountdownCheck(IDungeonEnvironment environment) : this(environment, 0f) { }

    public CountdownCheck(IDungeonEnvironment environment, float seconds)
    {
        _environment = environment ?? throw new ArgumentNullException(nameof(environment), "environment");
        SecondsLeft = seconds;
    }

    public float SecondsLeft { get; private set; }

    public void SetCookies(IReadOnlyList<string> cookies)
    {
        ArgumentNullException.ThrowIfNull(cookies, "cookies");
        SecondsLeft = CookieText.Float(cookies, 0);
    }

    public void Update(float deltaTime)
    {
        // Freezes the value after it drops below zero, which keeps the condition met from then on.
        if (SecondsLeft < 0) return;
        var now = _environment.FightTime;
        if (!_started)
        {
            // Makes the first difference zero, so fight time that passed before this check began
            // is not deducted.
            _lastTime = now;
            _started = true;
        }
        // Uses the clock's difference and ignores deltaTime, so the countdown stands still
        // whenever FightTime does.
        SecondsLeft -= now - _lastTime;
        _lastTime = now;
    }

    public void SetStage(Stage stage) { }

    /// <summary>
    /// Exactly zero is not yet met: 2 seconds first updated at 10 leave 0 at 12, and the condition
    /// is met only at a later reading.
    /// </summary>
    public bool IsMet => SecondsLeft < 0;

    public string StatusText => string.Empty;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}\n\t\t\tSeconds: {1}", nameof(CountdownCheck), SecondsLeft);
}

/// <summary>Activates, for good, once the hero's x has passed its x.</summary>
public sealed class PositionStageActivator : IStageActivator, ICookieReceiver
{
    private readonly IDungeonEnvironment _environment;
    private float _threshold;

    public PositionStageActivator(IDungeonEnvironment environment) =>
        _environment = environment ?? throw new ArgumentNullException(nameof(environment), "environment");

    public bool IsActivated { get; private set; }

    public void SetCookies(IReadOnlyList<string> cookies)
    {
        ArgumentNullException.ThrowIfNull(cookies, "cookies");
        _threshold = CookieText.Float(cookies, 0);
    }

    public void Update(float deltaTime)
    {
        if (IsActivated) return;
        // Strictly past the threshold, unlike ReachPositionGoal, which accepts equality. The flag
        // is latched, so the stage stays activated if the hero walks back.
        if (_environment.Hero is { } hero && _threshold < hero.Position.X) IsActivated = true;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}{{x={1}}}", nameof(PositionStageActivator), _threshold);
}
