/*
 * Holds back one spawning task of a wave until a condition is met, then drives it. Challenge polls
 * its start trigger on every update and passes the frame time either to the trigger or, once that
 * has fired, to its SpawnOverTime. The triggers fire on elapsed time, on the hero's position or on
 * a dungeon event. They take their values from SetCookies or a constructor, and the position and
 * event triggers stay unfired until Bind gives them an environment.
 */
using KV.Combat.Spawns;

namespace KV.Combat.Dungeon.Run;

/// <summary>When a challenge starts spawning.</summary>
public interface IStartTrigger : ICookieReceiver
{
    /// <summary>
    /// Must stay true once it has been true: Challenge reads it on every update, and a return to
    /// false would stop the spawn midway and hand time back to the trigger.
    /// </summary>
    bool IsTriggered { get; }
    void Update(float deltaTime, int waveNumber);
    void Bind(IDungeonEnvironment environment);
    string StatusText { get; }
}

/// <summary>Waits for its start trigger, then runs its spawn; finished when both are done.</summary>
public sealed class Challenge : IChallenge
{
    public const string Unknown = "Unknown";

    public Challenge(IStartTrigger startTrigger, SpawnOverTime spawnOverTime)
    {
        StartTrigger = startTrigger ?? throw new ArgumentNullException(nameof(startTrigger), "startTrigger is null");
        SpawnOverTime = spawnOverTime ?? throw new ArgumentNullException(nameof(spawnOverTime), "spawnOverTime is null");
    }

    public IStartTrigger StartTrigger { get; }

    public SpawnOverTime SpawnOverTime { get; }

    public string? Name { get; set; }

    /// <summary>
    /// The trigger is asked first, so a spawn that reports itself finished does not count before
    /// its start condition is met.
    /// </summary>
    public bool IsFinished => StartTrigger.IsTriggered && SpawnOverTime.IsFinished;

    public void Update(float deltaTime, int waveNumber)
    {
        // One call feeds one side, so the update in which the trigger fires spawns nothing;
        // SpawnOverTime gets its first time step on the next call.
        if (StartTrigger.IsTriggered) SpawnOverTime.Update(deltaTime, waveNumber);
        else StartTrigger.Update(deltaTime, waveNumber);
    }

    public string StatusText =>
        !StartTrigger.IsTriggered ? StartTrigger.StatusText
        : SpawnOverTime.IsFinished ? Unknown
        : SpawnOverTime.StatusText;

    /// <summary>
    /// ChallengeWave copies this once, when the challenge is added to it.
    /// </summary>
    public KillTarget KillTarget => SpawnOverTime.KillTarget;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "{0}\n\t\t\tStartTrigger: \n\t\t\t\t{1}, \n\t\t\tMainTrigger: \n\t\t\t\t{2}", nameof(Challenge), StartTrigger, SpawnOverTime);
}

/// <summary>Fires once its seconds have run down below zero.</summary>
public sealed class WaitForSecondsTrigger : IStartTrigger
{
    private float _remaining;

    public WaitForSecondsTrigger() { }

    public WaitForSecondsTrigger(float seconds) => _remaining = seconds;

    /// <summary>Made for a spawner: waits 0 seconds.</summary>
    public WaitForSecondsTrigger(MonsterSpawner spawner) { }

    public float Remaining => _remaining;

    public void Bind(IDungeonEnvironment environment) { }

    public void SetCookies(IReadOnlyList<string> cookies)
    {
        ArgumentNullException.ThrowIfNull(cookies, "cookies");
        _remaining = CookieText.Float(cookies, 0);
    }

    public void Update(float deltaTime, int waveNumber)
    {
        // Counting stops at the first negative value, which keeps the trigger fired.
        if (_remaining >= 0) _remaining -= deltaTime;
    }

    /// <summary>
    /// Strictly below zero, so a wait of 0 still needs one update with a positive time step before
    /// it fires.
    /// </summary>
    public bool IsTriggered => _remaining < 0;

    public string StatusText => string.Format(CultureInfo.InvariantCulture, "Remaining wait time of {0} is >= 0", _remaining);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}: \n\t\t\t\t\tWaitTimeInSeconds: {1}", nameof(WaitForSecondsTrigger), _remaining);
}

/// <summary>Fires, for good, once the hero's x reaches the point's x minus the distance; looked at every 0.1 s.</summary>
public sealed class WaitForDistanceTrigger : IStartTrigger
{
    public const float CheckInterval = 0.1f;

    private IDungeonEnvironment? _environment;
    private IDungeonHero? _hero;
    private float _distance;
    private float _pointX;
    private float _pointY;
    private bool _triggered;
    private float _checkCountdown = CheckInterval;

    public WaitForDistanceTrigger() { }

    public WaitForDistanceTrigger(float distance) => _distance = distance;

    public void Bind(IDungeonEnvironment environment)
    {
        _environment = environment;
        _hero = environment?.Hero;
    }

    public void SetCookies(IReadOnlyList<string> cookies)
    {
        ArgumentNullException.ThrowIfNull(cookies, "cookies");
        _distance = CookieText.Float(cookies, 0);
        _pointX = CookieText.Float(cookies, 1);
        _pointY = CookieText.Float(cookies, 2);
    }

    /// <summary>
    /// Reading this performs the check and latches the result, so Challenge's own reads test the
    /// position too, not just the countdown in Update. With a point at x 50 and a distance of 8, it
    /// fires from hero x 42 and stays fired if the hero walks back.
    /// </summary>
    public bool IsTriggered
    {
        get
        {
            if (_hero is null) return false;
            if (_triggered) return true;
            _triggered = _hero.Position.X >= _pointX - _distance;
            return _triggered;
        }
    }

    public void Update(float deltaTime, int waveNumber)
    {
        if (_hero is null)
        {
            // The hero may not exist yet when Bind runs, so it is looked up again until found.
            _hero = _environment?.Hero;
            if (_hero is null) return;
        }
        _checkCountdown -= deltaTime;
        if (_checkCountdown > 0) return;
        _checkCountdown = CheckInterval;
        _ = IsTriggered;
    }

    public string StatusText => "Hero is too far";

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}: \n\t\t\t\t\tWaitForDistanceTrigger: {1}", nameof(WaitForDistanceTrigger), _distance);
}

/// <summary>Fires the configured delay after it first saw its dungeon event fired; looked at every 0.1 s.</summary>
public sealed class WaitForEventTrigger : IStartTrigger
{
    public const float CheckInterval = 0.1f;

    private IDungeonEnvironment? _environment;
    private int _eventId;
    private float _delay;
    /// <summary>
    /// Latched, so clearing the environment's events later does not stop a delay already running.
    /// </summary>
    private bool _eventSeen;
    private bool _triggered;
    private float _checkCountdown = CheckInterval;

    public void Bind(IDungeonEnvironment environment) => _environment = environment;

    public void SetCookies(IReadOnlyList<string> cookies)
    {
        ArgumentNullException.ThrowIfNull(cookies, "cookies");
        _eventId = CookieText.Int(cookies, 0);
        _delay = CookieText.Float(cookies, 1);
    }

    public bool IsTriggered
    {
        get
        {
            if (!_eventSeen) _eventSeen = _environment?.IsEventFired(_eventId) ?? false;
            if (_triggered) return true;
            // Zero is enough here, so an event without delay fires in the same read that first
            // sees it.
            _triggered = _eventSeen && _delay <= 0;
            return _triggered;
        }
    }

    public void Update(float deltaTime, int waveNumber)
    {
        // Challenge reads IsTriggered before calling this, so the delay already shrinks in the
        // update that sees the event. A delay of 0.5 with steps of 0.25 goes to 0.25, then 0, and
        // fires in the second update.
        if (_eventSeen) _delay -= deltaTime;
        _checkCountdown -= deltaTime;
        if (_checkCountdown > 0) return;
        _checkCountdown = CheckInterval;
        _ = IsTriggered;
    }

    public string StatusText => "Can't find event with ID: " + _eventId.ToString(CultureInfo.InvariantCulture);
}
