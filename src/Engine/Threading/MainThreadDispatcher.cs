namespace Kelvaron.Engine.Threading;

/// <summary>
/// Hands work from other threads (HTTP completions, service callbacks) to the main thread.
/// <see cref="Enqueue"/> may be called from any thread; the engine loop calls <see cref="RunPending"/>
/// once a frame on the main thread. Items are taken out under the lock and run after it is released,
/// so a slow item never blocks producers; an item enqueued while the queue runs waits for the next frame.
/// </summary>
public sealed class MainThreadDispatcher
{
    [ThreadStatic] private static MainThreadDispatcher? _current;

    private readonly object _lock = new();
    private List<Action> _pending = new();
    private List<Action>? _spare;

    /// <summary>
    /// The dispatcher of the calling thread's engine host, set on the main thread by the host. Services
    /// read it when they are created on the main thread and keep the reference for their callbacks.
    /// </summary>
    public static MainThreadDispatcher? Current
    {
        get => _current;
        set => _current = value;
    }

    /// <summary>Number of items waiting for the next <see cref="RunPending"/>.</summary>
    public int PendingCount
    {
        get
        {
            lock (_lock) return _pending.Count;
        }
    }

    /// <summary>Queues <paramref name="action"/> to run on the main thread; safe from any thread.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_lock) _pending.Add(action);
    }

    /// <summary>
    /// Runs the items queued so far, in the order queued. An item that throws is logged and the others
    /// still run. Returns the number of items run.
    /// </summary>
    public int RunPending()
    {
        List<Action> batch;
        lock (_lock)
        {
            if (_pending.Count == 0) return 0;
            batch = _pending;
            _pending = _spare ?? new List<Action>();
            _spare = null;
        }

        foreach (var action in batch)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        var count = batch.Count;
        batch.Clear();
        lock (_lock) _spare = batch;
        return count;
    }
}
