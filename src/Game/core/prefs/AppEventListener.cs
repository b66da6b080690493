namespace KV.Core.Prefs;

/// <summary>An exception written to the log, as handed to exception listeners.</summary>
public sealed record ExceptionReport(string message, string stackTrace);

/// <summary>
/// Turns the application's life-cycle notifications (pause, resume, quit), the back key and logged exceptions
/// into listener lists any feature can join and leave. One persistent object for the whole run.
/// </summary>
public sealed class AppEventListener : Behaviour
{
    private static readonly Action Nothing = () => { };

    [ThreadStatic] private static AppEventListener? _instance;
    [ThreadStatic] private static EngineHost? _instanceHost;

    private readonly List<Action> onQuit = [Nothing];
    private readonly List<Action> onPause = [Nothing];
    private readonly List<Action> onBack = [Nothing];
    private readonly List<Action> onResume = [Nothing];
    private readonly List<Action<ExceptionReport>> onException = [_ => { }];
    private IDisposable? _logSubscription;

    /// <summary>The listener created last on this thread's engine; null until one exists.</summary>
    public static AppEventListener? Instance =>
        _instance is { IsDestroyed: false } l && ReferenceEquals(_instanceHost, EngineHost.Current) ? l : null;

    /// <summary>Whether logged exceptions reach the exception listeners (off by default).</summary>
    public bool forwardExceptions { get; set; }

    public void AddQuitListener(Action callback) => onQuit.Add(Require(callback));
    public void RemoveQuitListener(Action callback) => RemoveLast(onQuit, callback);

    public void AddPauseListener(Action callback) => onPause.Add(Require(callback));
    public void RemovePauseListener(Action callback) => RemoveLast(onPause, callback);

    /// <summary>Adds a resume listener; an empty callback is ignored.</summary>
    public void AddResumeListener(Action? callback)
    {
        if (callback is not null) onResume.Add(callback);
    }

    public void RemoveResumeListener(Action callback) => RemoveLast(onResume, callback);

    public void AddBackListener(Action callback) => onBack.Add(Require(callback));
    public void RemoveBackListener(Action callback) => RemoveLast(onBack, callback);

    public void AddExceptionListener(Action<ExceptionReport> callback) => onException.Add(Require(callback));
    public void RemoveExceptionListener(Action<ExceptionReport> callback) => RemoveLast(onException, callback);

    /// <summary>Listener counts, the do-nothing entry included (diagnostics and tests).</summary>
    public int BackListenerCount => onBack.Count;
    public int PauseListenerCount => onPause.Count;
    public int ResumeListenerCount => onResume.Count;
    public int QuitListenerCount => onQuit.Count;
    public int ExceptionListenerCount => onException.Count;

    protected override void Awake()
    {
        _instance = this;
        _instanceHost = EngineHost.Current;
        GameObject.DontDestroyOnLoad(GameObject);
        // One log receiver for the object's life: enabling again must not forward each exception twice.
        _logSubscription = Log.Listen(HandleLog);
    }

    protected override void OnDestroy()
    {
        _logSubscription?.Dispose();
        _logSubscription = null;
        if (_instance == this)
        {
            _instance = null;
            _instanceHost = null;
        }
    }

    protected override void Update()
    {
        var host = EngineHost.Current;
        if (host is not null && host.Input.GetKeyDown(Key.Escape)) Run(onBack);
    }

    protected override void OnApplicationPause(bool paused) => Run(paused ? onPause : onResume);

    protected override void OnApplicationQuit() => Run(onQuit);

    private void HandleLog(LogEntry entry)
    {
        if (entry.Level != LogLevel.Exception || !forwardExceptions || !IsActiveAndEnabled) return;
        var report = entry.Exception is { } e
            ? new ExceptionReport(e.Message, e.StackTrace ?? string.Empty)
            : new ExceptionReport(entry.Message, string.Empty);
        foreach (var listener in onException.ToArray()) listener(report);
    }

    // A snapshot, because a handler may add or remove listeners (a popup closing on the back key leaves the list).
    private static void Run(List<Action> list)
    {
        foreach (var callback in list.ToArray()) callback();
    }

    private static T Require<T>(T callback) where T : Delegate
    {
        ArgumentNullException.ThrowIfNull(callback);
        return callback;
    }

    private static void RemoveLast<T>(List<T> list, T callback) where T : Delegate
    {
        if (callback is null) return;
        int index = list.FindLastIndex(c => c.Equals(callback));
        if (index >= 0) list.RemoveAt(index);
    }
}

/// <summary>Keeps its object alive across scene loads.</summary>
public sealed class PersistAcrossScenes : Behaviour
{
    protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);
}
