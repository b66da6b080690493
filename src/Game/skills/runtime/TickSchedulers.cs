namespace KV.Skills;

public interface IFixedTickListener
{
    void OnFixedTick(float step);
}

public interface IVariableTickListener
{
    void OnVariableTick(float step);
}

public interface IFrameTickListener
{
    void OnFrameTick(float elapsed);
}

public interface IIntervalListener
{
    void OnInterval(float interval);
}

/// <summary>
/// Calls its listeners in equal steps of game time, catching up after a long frame. Listeners may be added and
/// removed while a pass runs: one added is first called in the next pass, none is skipped by a removal.
/// </summary>
public sealed class FixedStepTicker
{
    private readonly List<IFixedTickListener> listeners = new();
    private readonly CollectionCursor cursor = new();
    private readonly Func<float> clock;
    private float lastTime;
    private float timeScale = 1f;

    public FixedStepTicker(float step, Func<float>? clock = null)
    {
        this.step = step;
        this.clock = clock ?? (static () => (float)(EngineHost.Current?.Time.Time ?? 0));
        lastTime = Now;
    }

    private readonly float step;

    public float Step => step;
    public float TimeScale => timeScale;
    public float Now => clock();
    public int Count => listeners.Count;

    /// <summary>Any scale between −1 and 1 (exclusive) counts as paused.</summary>
    public bool IsPaused => (int)timeScale == 0;

    public void SetTimeScale(float scale)
    {
        if (scale > 0 && (int)timeScale == 0) lastTime = Now;
        timeScale = scale;
    }

    public void AddListener(IFixedTickListener? listener)
    {
        if (listener is null || listeners.Contains(listener)) return;
        listeners.Add(listener);
    }

    public void RemoveListener(IFixedTickListener? listener)
    {
        if (listener is null) return;
        var at = listeners.IndexOf(listener);
        if (at < 0) return;
        listeners.RemoveAt(at);
        cursor.OnRemoved(at);
    }

    public void Clear()
    {
        listeners.Clear();
        cursor.Reset();
    }

    /// <summary>
    /// Issues the steps up to now. A step that is not above 0 (a zero or negative scale or step) issues nothing and
    /// moves the ticker to now, so the frame never loops without end.
    /// </summary>
    public void Tick()
    {
        var now = Now;
        if (now <= lastTime) return;
        var d = step * timeScale;
        if (!(d > 0f))
        {
            lastTime = now;
            return;
        }
        do
        {
            cursor.Begin(listeners.Count);
            try
            {
                while (cursor.HasNext)
                {
                    listeners[cursor.Index].OnFixedTick(d);
                    cursor.Advance();
                }
            }
            finally
            {
                cursor.Reset();
            }
            lastTime += d;
        }
        while (lastTime < now);
    }
}

/// <summary>One interval listener with the time carried over since it last fired.</summary>
public sealed class IntervalEntry(IIntervalListener listener, float interval, float phase)
{
    public IIntervalListener listener { get; } = listener;
    public float interval { get; set; } = interval;
    public float phase { get; set; } = phase;
}

/// <summary>
/// Variable-step listeners (frames split into steps of at most the largest step, five at most), per-frame
/// listeners and interval listeners lined up with whole multiples of their interval on the game clock.
/// </summary>
public sealed class MultiRateScheduler
{
    public const int MaxSubSteps = 5;

    private readonly List<IVariableTickListener> variableListeners = new();
    private readonly List<IFrameTickListener> frameListeners = new();
    private readonly List<IntervalEntry> intervalEntries = new();
    private readonly CollectionCursor variableCursor = new(), frameCursor = new(), intervalCursor = new();
    private readonly Func<float> clock;
    private float lastTime;

    public MultiRateScheduler(float maxStep, Func<float>? clock = null)
    {
        this.maxStep = maxStep;
        this.clock = clock ?? (static () => (float)(EngineHost.Current?.Time.Time ?? 0));
        lastTime = Now;
    }

    private readonly float maxStep;

    public float MaxStep => maxStep;
    public float Now => clock();
    public IReadOnlyList<IntervalEntry> IntervalEntries => intervalEntries;

    public void AddVariableListener(IVariableTickListener? listener)
    {
        if (listener is not null && !variableListeners.Contains(listener)) variableListeners.Add(listener);
    }

    public void AddFrameListener(IFrameTickListener? listener)
    {
        if (listener is not null && !frameListeners.Contains(listener)) frameListeners.Add(listener);
    }

    public void RemoveVariableListener(IVariableTickListener? listener) => Remove(variableListeners, variableCursor, listener);

    public void RemoveFrameListener(IFrameTickListener? listener) => Remove(frameListeners, frameCursor, listener);

    public void AddIntervalListener(IIntervalListener? listener, float interval)
    {
        if (listener is null) return;
        float? phase = null;
        foreach (var entry in intervalEntries)
        {
            if (ReferenceEquals(entry.listener, listener)) return;
            if (phase is null && entry.interval == interval) phase = entry.phase;
        }
        intervalEntries.Add(new IntervalEntry(listener, interval, phase ?? PhaseOnClock(interval)));
    }

    public void RemoveIntervalListener(IIntervalListener? listener)
    {
        for (var i = 0; i < intervalEntries.Count; i++)
        {
            if (!ReferenceEquals(intervalEntries[i].listener, listener)) continue;
            intervalEntries.RemoveAt(i);
            intervalCursor.OnRemoved(i);
            return;
        }
    }

    public void Clear()
    {
        variableListeners.Clear();
        frameListeners.Clear();
        intervalEntries.Clear();
        variableCursor.Reset();
        frameCursor.Reset();
        intervalCursor.Reset();
    }

    public void Tick()
    {
        var now = Now;
        var elapsed = now - lastTime;
        lastTime = now;

        var remaining = elapsed;
        // A largest step that is not above 0 would never use the time up: the frame is handed over in one piece.
        var stepCap = maxStep > 0f ? maxStep : float.MaxValue;
        for (var pass = 0; remaining > 0f && pass < MaxSubSteps; pass++)
        {
            var s = MathF.Min(remaining, stepCap);
            variableCursor.Begin(variableListeners.Count);
            try
            {
                while (variableCursor.HasNext)
                {
                    variableListeners[variableCursor.Index].OnVariableTick(s);
                    variableCursor.Advance();
                }
            }
            finally
            {
                variableCursor.Reset();
            }
            remaining -= s;
        }

        frameCursor.Begin(frameListeners.Count);
        try
        {
            while (frameCursor.HasNext)
            {
                frameListeners[frameCursor.Index].OnFrameTick(elapsed);
                frameCursor.Advance();
            }
        }
        finally
        {
            frameCursor.Reset();
        }

        intervalCursor.Begin(intervalEntries.Count);
        try
        {
            while (intervalCursor.HasNext)
            {
                var entry = intervalEntries[intervalCursor.Index];
                var t = entry.phase + elapsed;
                // An interval that is not above 0 never fires: it would fire without end.
                if (entry.interval > 0f)
                {
                    while (entry.interval <= t)
                    {
                        entry.listener.OnInterval(entry.interval);
                        t -= entry.interval;
                    }
                }
                entry.phase = t;
                intervalCursor.Advance();
            }
        }
        finally
        {
            intervalCursor.Reset();
        }
    }

    private float PhaseOnClock(float interval) => interval > 0f ? AngleMath.PositiveModulo(lastTime, interval) : 0f;

    private static void Remove<T>(List<T> list, CollectionCursor cursor, T? listener) where T : class
    {
        if (listener is null) return;
        var at = list.IndexOf(listener);
        if (at < 0) return;
        list.RemoveAt(at);
        cursor.OnRemoved(at);
    }
}
