using System.Collections;
using KV.Core.Resources;

namespace KV.Combat.CC;

/// <summary>Something a clock advances.</summary>
public interface Tickable
{
    void Tick(float deltaSeconds);
}

/// <summary>
/// Tickables in registration order, walked with a cursor so that removing one during a walk neither skips nor
/// repeats the others. Adding one twice keeps one.
/// </summary>
public sealed class TickableList
{
    private readonly List<Tickable> _items = new();
    private int _index = -1;

    public int Count => _items.Count;

    public void Add(Tickable? tickable)
    {
        if (tickable is null || _items.Contains(tickable)) return;
        _items.Add(tickable);
    }

    public void Remove(Tickable? tickable)
    {
        if (tickable is null) return;
        var at = _items.IndexOf(tickable);
        if (at < 0) return;
        _items.RemoveAt(at);
        if (at <= _index) _index--;
    }

    public void Clear()
    {
        _items.Clear();
        _index = -1;
    }

    /// <summary>Ticks every tickable once; an exception ends the walk and reaches the caller.</summary>
    public void TickAll(float deltaSeconds)
    {
        try
        {
            for (_index = 0; _index < _items.Count; _index++) _items[_index].Tick(deltaSeconds);
        }
        finally
        {
            _index = -1;
        }
    }
}

/// <summary>The behaviour a clock's routine runs on.</summary>
public sealed class ClockScheduler : Behaviour;

/// <summary>
/// A named clock that ticks its tickables in fixed steps of 1 / steps-per-second of game time, catching up after a
/// long frame, on a scheduler object of its own; after the fixed steps of a frame it ticks its interval scheduler
/// (variable-step, per-frame and interval listeners, steps of at most 0.033 s). A tickable's or listener's
/// exception is logged and the clock goes on.
/// </summary>
public class CombatClock
{
    /// <summary>The largest step of the interval scheduler, in seconds.</summary>
    public const float IntervalPeriod = 0.033f;

    private readonly TickableList _fixed = new();
    private readonly float _step;
    private double _accumulated;
    private float _scale = 1f;

    public CombatClock(string name, int stepsPerSecond)
    {
        if (stepsPerSecond <= 0) throw new ArgumentOutOfRangeException(nameof(stepsPerSecond));
        _name = name ?? string.Empty;
        _step = 1f / stepsPerSecond;
        IntervalScheduler = new KV.Skills.MultiRateScheduler(IntervalPeriod);
    }

    private readonly string _name;

    public string Name => _name;

    public float Step => _step;

    /// <summary>The listeners that run once a frame after the fixed steps, on their own steps and intervals.</summary>
    public KV.Skills.MultiRateScheduler IntervalScheduler { get; }

    protected Routine? RoutineHandle { get; set; }

    protected Behaviour? SchedulerBehaviour { get; set; }

    public virtual Routine? Handle => RoutineHandle;

    public virtual Behaviour? Scheduler => SchedulerBehaviour;

    public virtual void Register(Tickable tickable) => _fixed.Add(tickable);

    public virtual void Unregister(Tickable tickable) => _fixed.Remove(tickable);

    public virtual void Start()
    {
        var host = new GameObject(string.IsNullOrEmpty(_name) ? "CombatClock" : _name);
        SchedulerBehaviour = host.AddComponent<ClockScheduler>();
        RoutineHandle = SchedulerBehaviour.StartRoutine(ClockRoutine());
    }

    /// <summary>Empties the fixed steps' tickables and the interval scheduler's listeners.</summary>
    public virtual void Clear()
    {
        _fixed.Clear();
        _accumulated = 0;
        IntervalScheduler.Clear();
    }

    /// <summary>Each fixed step advances by step × factor; 0 stops the steps without blocking the frame.</summary>
    public virtual void Scale(float factor)
    {
        if (factor > 0 && _scale < 1f) _accumulated = 0;
        _scale = factor;
    }

    /// <summary>Stops the clock's routine.</summary>
    public void Kill() => Handle?.Stop();

    /// <summary>Runs the fixed steps that fit into <paramref name="deltaSeconds"/> and what was left over.</summary>
    public void Advance(float deltaSeconds)
    {
        if (_scale <= 0f || deltaSeconds <= 0f) return;
        _accumulated += deltaSeconds;
        while (_accumulated >= _step - 1e-7)
        {
            _accumulated -= _step;
            _fixed.TickAll(_step * _scale);
        }
    }

    /// <summary>One frame of the clock: the fixed steps due, then the interval scheduler; a failure is logged.</summary>
    public void TickOnce(float deltaSeconds)
    {
        try
        {
            Advance(deltaSeconds);
            IntervalScheduler.Tick();
        }
        catch (Exception e)
        {
            LogFailure(e);
        }
    }

    private IEnumerator ClockRoutine()
    {
        while (true)
        {
            TickOnce(EngineHost.RequireCurrent().Time.DeltaTime);
            yield return null;
        }
    }

    protected static void LogFailure(Exception e) => Log.Error(e.Message + "\n " + e.StackTrace);
}

/// <summary>
/// The fight's clock: ticks its tickables once a frame with the frame's time, in registration order, on the shared
/// scheduler. The combat context kills its routine when the scene goes.
/// </summary>
public sealed class FrameClock(string name, int stepsPerSecond) : CombatClock(name, stepsPerSecond)
{
    public const string DungeonClockName = "Dungeon";

    private readonly TickableList _tickables = new();

    public int Count => _tickables.Count;

    public override void Start() => RoutineHandle = CoreRoutines.Start(FrameRoutine());

    public override Behaviour? Scheduler => RoutineHandle?.Owner;

    public override void Register(Tickable tickable) => _tickables.Add(tickable);

    public override void Unregister(Tickable tickable) => _tickables.Remove(tickable);

    public override void Clear() { }

    public override void Scale(float factor) { }

    /// <summary>One frame's walk; an exception is logged and ends this frame's walk.</summary>
    public void TickFrame(float deltaSeconds)
    {
        try
        {
            _tickables.TickAll(deltaSeconds);
        }
        catch (Exception e)
        {
            LogFailure(e);
        }
    }

    private IEnumerator FrameRoutine()
    {
        while (true)
        {
            TickFrame(EngineHost.RequireCurrent().Time.DeltaTime);
            yield return null;
        }
    }
}

/// <summary>A tickable that runs an optional callback; its kinds are bound as separate types.</summary>
public abstract class CallbackTickable : Tickable
{
    public Action<float>? Callback { get; set; }

    public void Tick(float deltaSeconds) => Callback?.Invoke(deltaSeconds);
}

/// <summary>Ticked first: the dungeon logic's early listeners and the gamepad bridge add theirs.</summary>
public sealed class EarlyTickable : CallbackTickable;

/// <summary>Ticked just before the world.</summary>
public sealed class PreWorldTickable : CallbackTickable;

/// <summary>Ticked just after the world.</summary>
public sealed class PostWorldTickable : CallbackTickable;

/// <summary>Updates the entity world by the tick's time, while its updates are on.</summary>
public sealed class WorldTickable(EntityWorld world) : Tickable
{
    public EntityWorld World { get; } = world;

    /// <summary>Whether the world updates; always when none is given.</summary>
    public Func<bool>? IsOn { get; init; }

    public void Tick(float deltaSeconds)
    {
        if (IsOn is null || IsOn()) World.Update(deltaSeconds);
    }
}
