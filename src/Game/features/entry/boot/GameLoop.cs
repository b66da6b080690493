using Kelvaron.Engine;

namespace KV.ES;

/// <summary>Something the game loop advances in fixed steps.</summary>
public interface IGameLoopUpdatable
{
    void Tick(float elapsed);
}

/// <summary>
/// A named loop that advances its updatables in fixed steps of 1/rate seconds of game time, catching up
/// when a frame took longer, and hosts timed routines on its scheduler object "Timing".
/// </summary>
public sealed class GameLoop
{
    public const string TimingObjectName = "Timing";

    private readonly List<IGameLoopUpdatable> _updatables = new();
    private IGameLoopUpdatable[] _ticking = Array.Empty<IGameLoopUpdatable>();
    private bool _inStep;
    private double _accumulated;

    public GameLoop(string name, int rate)
    {
        if (rate <= 0) throw new ArgumentOutOfRangeException(nameof(rate), "A game loop needs a positive rate.");
        Name = name;
        Rate = rate;
    }

    public string Name { get; }
    public int Rate { get; }
    public float Step => 1f / Rate;

    /// <summary>Multiplies the fixed step handed to the updatables.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>The scheduler of timed routines; null until <see cref="Start"/>.</summary>
    public Timing? Timing { get; private set; }

    public bool IsStarted => Timing is not null;

    public IReadOnlyList<IGameLoopUpdatable> Updatables => _updatables;

    /// <summary>Creates the scheduler object "Timing", which advances the loop every frame.</summary>
    public void Start()
    {
        if (Timing is not null) return;
        var host = new GameObject(TimingObjectName);
        Timing = host.AddComponent<Timing>();
        Timing.Loop = this;
    }

    public void AddUpdatable(IGameLoopUpdatable updatable)
    {
        ArgumentNullException.ThrowIfNull(updatable);
        if (!_updatables.Contains(updatable)) _updatables.Add(updatable);
    }

    public void RemoveUpdatable(IGameLoopUpdatable updatable) => _updatables.Remove(updatable);

    /// <summary>Runs the fixed steps that fit in <paramref name="deltaSeconds"/> plus what was left over.</summary>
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

    /// <summary>
    /// Ticks the updatables present when the step began (one may add or remove others); the copy lives in a buffer
    /// kept between steps, so a steady step allocates nothing.
    /// </summary>
    private void TickAll(float elapsed)
    {
        int count = _updatables.Count;
        var buffer = _inStep ? new IGameLoopUpdatable[count] : _ticking.Length >= count ? _ticking : _ticking = new IGameLoopUpdatable[count];
        _updatables.CopyTo(buffer);
        bool outer = !_inStep;
        _inStep = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                try
                {
                    buffer[i].Tick(elapsed);
                }
                catch (Exception e)
                {
                    Log.Error(e.Message + "\n" + e.StackTrace);
                }
            }
        }
        finally
        {
            if (outer)
            {
                _inStep = false;
                Array.Clear(buffer, 0, count);
            }
        }
    }
}

/// <summary>The scheduler object of a <see cref="GameLoop"/>: advances it every frame and runs its routines.</summary>
public sealed class Timing : Behaviour
{
    internal GameLoop? Loop { get; set; }

    protected override void Update()
    {
        if (Loop is null || EngineHost.Current is not { } host) return;
        Loop.Advance(host.Time.DeltaTime);
    }
}
