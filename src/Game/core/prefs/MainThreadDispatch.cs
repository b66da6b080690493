using System.Collections;
using Kelvaron.Engine;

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

    // One queue per engine main thread; each dispatcher keeps a reference for producers on other threads.
    [ThreadStatic] private static Queue<Action>? _threadQueue;
    [ThreadStatic] private static MainThreadDispatch? _instance;

    private readonly Queue<Action> _queue = _threadQueue ??= new Queue<Action>();

    /// <summary>The shared dispatcher, created on a new persistent object when there is none. Main thread only.</summary>
    public static MainThreadDispatch Instance()
    {
        if (_instance is { IsDestroyed: false } existing) return existing;
        _instance = null;
        var go = new GameObject(ObjectName);
        var dispatch = go.AddComponent<MainThreadDispatch>();
        _instance ??= dispatch;
        return _instance;
    }

    /// <summary>Whether a shared dispatcher is set. Main thread only.</summary>
    public static bool Exists() => _instance is { IsDestroyed: false };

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
        if (_instance is { IsDestroyed: false }) return;
        _instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy() => _instance = null;

    protected override void Update() => Drain();

    /// <summary>Runs every queued item, including those queued by the items themselves; returns how many ran.</summary>
    internal int Drain()
    {
        int ran = 0;
        var batch = new List<Action>();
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
