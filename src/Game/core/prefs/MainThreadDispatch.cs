using System.Collections;
using System.Runtime.CompilerServices;

namespace KV.Core.Prefs;

/// <summary>
/// Hands work from other threads to the main thread. <see cref="Enqueue"/> and <see cref="EnqueueRoutine"/> may be
/// called from any thread; every frame each dispatcher drains the queue shared by the dispatchers of its engine.
/// Items are taken out under the lock and run after it is released, so a producer never waits for queued work
/// and an item may enqueue more (that work runs in the same drain).
/// </summary>
public sealed class MainThreadDispatch : Behaviour
{
    public const string ObjectName = "MainThreadDispatch";

    // One queue per engine; each dispatcher keeps a reference for producers on other threads.
    private static readonly ConditionalWeakTable<EngineHost, Queue<Action>> Queues = new();
    [ThreadStatic] private static MainThreadDispatch? _instance;
    [ThreadStatic] private static EngineHost? _instanceHost;

    private readonly EngineHost? _host = EngineHost.Current;
    private readonly List<Action> _batch = new();
    private readonly Queue<Action> _queue = EngineHost.Current is { } host ? Queues.GetValue(host, _ => new Queue<Action>()) : new Queue<Action>();

    /// <summary>The shared dispatcher, created on a new persistent object when there is none. Main thread only.</summary>
    public static MainThreadDispatch Instance()
    {
        if (Shared is { } existing) return existing;
        _instance = null;
        var go = new GameObject(ObjectName);
        go.AddComponent<MainThreadDispatch>();
        return Shared ?? throw new InvalidOperationException("The dispatcher could not be created");
    }

    /// <summary>Whether a shared dispatcher is set. Main thread only.</summary>
    public static bool Exists() => Shared is not null;

    // The shared dispatcher of the calling thread's engine (a dispatcher of an earlier engine on this thread does not count).
    private static MainThreadDispatch? Shared =>
        _instance is { IsDestroyed: false } d && ReferenceEquals(_instanceHost, EngineHost.Current) ? d : null;

    /// <summary>Number of items waiting for the next drain.</summary>
    public int PendingCount
    {
        get
        {
            lock (_queue) return _queue.Count;
        }
    }

    /// <summary>Runs <paramref name="action"/> on the main thread, as a one-step routine of this dispatcher.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        EnqueueRoutine(RunOnce(action));
    }

    /// <summary>Starts <paramref name="routine"/> on this dispatcher on the main thread; its later steps run in later frames.</summary>
    public void EnqueueRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        lock (_queue) _queue.Enqueue(() => StartRoutine(routine));
    }

    protected override void Awake()
    {
        if (Shared is not null) return;
        _instance = this;
        _instanceHost = _host;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        _instance = null;
        _instanceHost = null;
    }

    protected override void Update() => Drain();

    /// <summary>Runs every queued item, including those queued by the items themselves; returns how many ran.</summary>
    internal int Drain()
    {
        int ran = 0;
        // Reused from frame to frame, so a drain with nothing queued allocates nothing.
        var batch = _batch;
        while (true)
        {
            lock (_queue)
            {
                if (_queue.Count == 0) return ran;
                batch.AddRange(_queue);
                _queue.Clear();
            }
            foreach (var item in batch)
            {
                ran++;
                try
                {
                    item();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
            batch.Clear();
        }
    }

    private static IEnumerator RunOnce(Action action)
    {
        action();
        yield return null;
    }
}
