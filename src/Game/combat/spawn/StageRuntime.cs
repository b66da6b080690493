using System.Globalization;
using System.Numerics;

namespace KV.Combat.Spawns;

// What the stage behaviours read of the running fight. The stage runtime of the dungeon script implements these.

/// <summary>The hero as the dungeon script follows it: its last known position and whether it is dead.</summary>
public interface IHeroTracker
{
    Vector2 Position { get; }
    bool IsDead { get; }
}

/// <summary>The running fight as the stage behaviours see it.</summary>
public interface IDungeonEnvironment
{
    /// <summary>The hero; null before it exists.</summary>
    IHeroTracker? Hero { get; }

    /// <summary>Seconds of script time since the fight started.</summary>
    float ElapsedTime { get; }

    /// <summary>Whether a monster of the current stage that can be beaten is still alive.</summary>
    bool AnyBeatableMonsterAlive { get; }
}

/// <summary>The running stage as its checks see it.</summary>
public interface IStageState
{
    bool AllWavesFinished { get; }
}

/// <summary>Something configured by its cookies: the ordered texts given after construction.</summary>
public interface ICookieReceiver
{
    void SetCookies(IReadOnlyList<string> cookies);
}

/// <summary>Decides when the next stage starts.</summary>
public interface StageActivator : ICookieReceiver
{
    bool IsActivated { get; }
    void Advance(float deltaSeconds);
}

/// <summary>A goal or losing condition of the running stage.</summary>
public interface IStageCheck : ICookieReceiver
{
    bool IsMet { get; }
    void Advance(float deltaSeconds);
    void SetStage(IStageState stage);
    string FailureText { get; }
}

/// <summary>The text form of cookie numbers: invariant, and floats written so that they read back unchanged.</summary>
public static class CookieText
{
    public static float Float(IReadOnlyList<string> cookies, int index) =>
        float.Parse(cookies[index], NumberStyles.Float, CultureInfo.InvariantCulture);

    public static string Of(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    public static string Of(int value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Activates once the hero has walked past its x, and stays activated.</summary>
public sealed class PositionStageActivator(IDungeonEnvironment environment) : StageActivator
{
    private readonly IDungeonEnvironment _environment = environment ?? throw new ArgumentNullException("environment");
    private float _threshold;

    public bool IsActivated { get; private set; }

    public void SetCookies(IReadOnlyList<string> cookies) => _threshold = CookieText.Float(cookies, 0);

    public void Advance(float deltaSeconds)
    {
        if (IsActivated) return;
        if (_threshold < _environment.Hero!.Position.X) IsActivated = true;
    }
}

/// <summary>The stage behaviour that advances a stage activator every frame.</summary>
public sealed class StageActivatorBehaviour(StageActivator stageActivator)
{
    public StageActivator Activator { get; } = stageActivator ?? throw new ArgumentNullException("stageActivator");

    public void Begin() { }
    public void End() { }
    public void Advance(float deltaSeconds) => Activator.Advance(deltaSeconds);
}

/// <summary>Met once its seconds have run down below zero, counted in the environment's time from its first update.</summary>
public sealed class CountdownCheck : IStageCheck
{
    private readonly IDungeonEnvironment _environment;
    private float _lastTime;
    private bool _started;

    public CountdownCheck(IDungeonEnvironment environment) : this(environment, 0f) { }

    public CountdownCheck(IDungeonEnvironment environment, float seconds)
    {
        _environment = environment ?? throw new ArgumentNullException("environment");
        SecondsLeft = seconds;
    }

    public float SecondsLeft { get; private set; }

    public void SetCookies(IReadOnlyList<string> cookies)
    {
        ArgumentNullException.ThrowIfNull(cookies, "cookies");
        SecondsLeft = CookieText.Float(cookies, 0);
    }

    public void Advance(float deltaSeconds)
    {
        if (SecondsLeft < 0) return;
        var now = _environment.ElapsedTime;
        if (!_started)
        {
            _lastTime = now;
            _started = true;
        }
        SecondsLeft -= now - _lastTime;
        _lastTime = now;
    }

    public void SetStage(IStageState stage) { }

    public bool IsMet => SecondsLeft < 0;

    public string FailureText => string.Empty;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}\n\t\t\tSeconds: {1}", nameof(CountdownCheck), SecondsLeft);
}

/// <summary>Met while the environment's hero is dead.</summary>
public sealed class HeroDeadCheck(IDungeonEnvironment? environment) : IStageCheck
{
    public void SetCookies(IReadOnlyList<string> cookies) { }
    public void Advance(float deltaSeconds) { }
    public void SetStage(IStageState stage) { }

    public bool IsMet => environment?.Hero is { IsDead: true };

    public string FailureText => string.Empty;

    public override string ToString() => nameof(HeroDeadCheck);
}

/// <summary>
/// Met once every wave of the stage has finished and no beatable monster of it is alive; looked at every 0.5 s of
/// frame time at most, and once met it stays met.
/// </summary>
public sealed class StageClearedCheck(IDungeonEnvironment environment) : IStageCheck
{
    public const float CheckInterval = 0.5f;

    private readonly IDungeonEnvironment _environment = environment ?? throw new ArgumentNullException(nameof(environment), "environment is null");
    private IStageState? _stage;
    private float _accumulated;

    public bool IsMet { get; private set; }

    public void SetCookies(IReadOnlyList<string> cookies) { }

    public void SetStage(IStageState stage) => _stage = stage ?? throw new ArgumentNullException(nameof(stage), "stage is null");

    public void Advance(float deltaSeconds)
    {
        _accumulated += deltaSeconds;
        if (_accumulated < CheckInterval) return;
        _accumulated -= CheckInterval;
        if (!IsMet && _stage is { AllWavesFinished: true } && !_environment.AnyBeatableMonsterAlive) IsMet = true;
    }

    public string FailureText =>
        _stage is { AllWavesFinished: false } ? "All waves of stage is not finished"
        : _environment.AnyBeatableMonsterAlive ? "There are beatable monsters from current stage alive"
        : "Unknown";

    public override string ToString() => nameof(StageClearedCheck);
}
