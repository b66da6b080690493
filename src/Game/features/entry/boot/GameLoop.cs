namespace KV.ES;

/// <summary>Something the game loop advances in fixed steps.</summary>
public interface IGameLoopUpdatable
{
    void Tick(float elapsed);
}

/// <summary>
/// The game's loop: it advances its updatables on the engine's own fixed step (1/rate seconds of game time), hosts
/// timed routines on its scheduler object "Timing", and ticks two schedulers once a frame, the fixed-step ticker
/// first: listeners that need equal steps register there, the others with the multi-rate scheduler.
/// </summary>
public sealed class GameLoop
{
    public const string TimingObjectName = "Timing";
    public const float SchedulerMaxStep = 0.033f;

    private readonly List<IGameLoopUpdatable> _updatables = new();
    private readonly CollectionCursor _cursor = new();
    private double _accumulated;
    private EngineHost? _host;

    public GameLoop(string name, int rate)
    {
        if (rate <= 0) throw new ArgumentOutOfRangeException(nameof(rate), "A game loop needs a positive rate.");
        Name = name;
        Rate = rate;
        FixedTicker = new FixedStepTicker(1f / rate);
        Scheduler = new MultiRateScheduler(SchedulerMaxStep);
    }

    public string Name { get; }
    public int Rate { get; }
    public float Step => 1f / Rate;

    /// <summary>Multiplies the fixed step handed to the updatables.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>The fixed-step ticker the fight's equal-step logic listens to.</summary>
    public FixedStepTicker FixedTicker { get; }

    /// <summary>The variable-step, per-frame and interval listeners.</summary>
    public MultiRateScheduler Scheduler { get; }

    /// <summary>The scheduler of timed routines; null until <see cref="Start"/>.</summary>
    public Timing? Timing { get; private set; }

    public bool IsStarted => Timing is not null;

    public IReadOnlyList<IGameLoopUpdatable> Updatables => _updatables;

    /// <summary>Creates the scheduler object "Timing" and joins the engine's fixed step.</summary>
    public void Start()
    {
        if (Timing is not null) return;
        var host = new GameObject(TimingObjectName);
        Timing = host.AddComponent<Timing>();
        Timing.Loop = this;
        _host = EngineHost.Current;
        if (_host is not null) _host.FixedStepped += OnEngineFixedStep;
    }

    /// <summary>Leaves the engine's fixed step.</summary>
    public void Stop()
    {
        if (_host is not null) _host.FixedStepped -= OnEngineFixedStep;
        _host = null;
    }

    public void AddUpdatable(IGameLoopUpdatable updatable)
    {
        ArgumentNullException.ThrowIfNull(updatable);
        if (!_updatables.Contains(updatable)) _updatables.Add(updatable);
    }

    /// <summary>Removes an updatable; during a step the others are neither skipped nor called twice.</summary>
    public void RemoveUpdatable(IGameLoopUpdatable updatable)
    {
        var at = _updatables.IndexOf(updatable);
        if (at < 0) return;
        _updatables.RemoveAt(at);
        _cursor.OnRemoved(at);
    }

    /// <summary>Empties both schedulers.</summary>
    public void ClearSchedulers()
    {
        FixedTicker.Clear();
        Scheduler.Clear();
    }

    /// <summary>Runs the fixed steps that fit in <paramref name="deltaSeconds"/> plus what was left over (a loop not on an engine).</summary>
    public void Advance(float deltaSeconds)
    {
        if (deltaSeconds <= 0) return;
        _accumulated += deltaSeconds;
        var step = Step;
        while (_accumulated >= step - 1e-7)
        {
            _accumulated -= step;
            TickAll(step * Scale);
        }
        if (_accumulated < 0) _accumulated = 0;
    }

    /// <summary>Ticks both schedulers, the fixed-step ticker first; a listener's error is logged and ends that pass.</summary>
    public void TickSchedulers()
    {
        try
        {
            FixedTicker.Tick();
        }
        catch (Exception e)
        {
            Log.Error(e.Message + "\n" + e.StackTrace);
        }
        try
        {
            Scheduler.Tick();
        }
        catch (Exception e)
        {
            Log.Error(e.Message + "\n" + e.StackTrace);
        }
    }

    private void OnEngineFixedStep(float step) => TickAll(step * Scale);

    /// <summary>Ticks the updatables in order; one added during the step waits for the next, a removal skips no other.</summary>
    private void TickAll(float elapsed)
    {
        if (_cursor.Count > 0)
        {
            // A step inside a step (an updatable advanced the loop): the inner one ticks plainly.
            for (var i = 0; i < _updatables.Count; i++) Safe(_updatables[i], elapsed);
            return;
        }
        _cursor.Begin(_updatables.Count);
        try
        {
            while (_cursor.HasNext)
            {
                Safe(_updatables[_cursor.Index], elapsed);
                _cursor.Advance();
            }
        }
        finally
        {
            _cursor.Reset();
        }
    }

    private static void Safe(IGameLoopUpdatable updatable, float elapsed)
    {
        try
        {
            updatable.Tick(elapsed);
        }
        catch (Exception e)
        {
            Log.Error(e.Message + "\n" + e.StackTrace);
        }
    }
}

/// <summary>The scheduler object of a <see cref="GameLoop"/>: ticks its schedulers every frame and runs its routines.</summary>
public sealed class Timing : Behaviour
{
    internal GameLoop? Loop { get; set; }

    protected override void Update() => Loop?.TickSchedulers();

    protected override void OnDestroy() => Loop?.Stop();
}
