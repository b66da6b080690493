namespace KV.ES;

/// <summary>
/// The configuration checks of a start whose title does not wait for them: they run beside the title, one a frame,
/// so no frame of it stops for all of them. Before them, one a frame too, the tables read later (a fight's) are read
/// once. Play waits for them (<see cref="WhenSettled"/>); a table that cannot be read, or checks that fail, stop the
/// start-up as before, with its on-screen line and exit code, before anything is played.
/// </summary>
public sealed class StartupChecks : Behaviour
{
    public const string ObjectName = "StartupChecks";

    private enum Outcome { Running, Passed, Failed }

    [ThreadStatic] private static StartupChecks? _current;

    private IReadOnlyList<(string Name, Action Check)> _checks = [];
    private IReadOnlyList<(string Path, Action Read)> _reads = [];
    private int _nextRead;
    private readonly List<string> _failures = new();
    private readonly List<Action<bool>> _waiting = new();
    private readonly EngineHost? _host = EngineHost.Current;
    private int _next;
    private Outcome _outcome;

    /// <summary>
    /// Starts the checks beside whatever the next frames show, after the table reads of <paramref name="reads"/> (each
    /// throws a <see cref="ConfigLoadException"/> when its table cannot be read).
    /// </summary>
    public static void Begin(IReadOnlyList<(string Name, Action Check)> checks, IReadOnlyList<(string Path, Action Read)>? reads = null)
    {
        var go = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(go);
        var runner = go.AddComponent<StartupChecks>();
        runner._checks = checks;
        runner._reads = reads ?? [];
        _current = runner;
    }

    /// <summary>
    /// Whether the checks of this host's start are over (or none run beside it); <paramref name="passed"/> says
    /// whether the start-up may go on.
    /// </summary>
    public static bool Settled(out bool passed)
    {
        if (Running() is not null)
        {
            passed = false;
            return false;
        }
        passed = StartupFault.Message is null;
        return true;
    }

    /// <summary>Runs <paramref name="then"/> once the checks are over: with true when they passed, false when they failed.</summary>
    public static void WhenSettled(Action<bool> then)
    {
        if (Running() is { } runner) runner._waiting.Add(then);
        else then(StartupFault.Message is null);
    }

    /// <summary>The checks of this thread's host that are still running, or null.</summary>
    private static StartupChecks? Running() =>
        _current is { _outcome: Outcome.Running, IsDestroyed: false } runner && ReferenceEquals(runner._host, EngineHost.Current) ? runner : null;

    protected override void Update()
    {
        if (_outcome != Outcome.Running) return;
        if (_nextRead < _reads.Count)
        {
            try
            {
                _reads[_nextRead++].Read();
            }
            catch (ConfigLoadException damaged)
            {
                // A fault of the shipped data: its message says it in full.
                Log.Error("Start-up stopped: " + damaged.Message);
                StartupFault.Report(damaged);
                Settle(Outcome.Failed);
            }
            return;
        }
        if (_next < _checks.Count)
        {
            var (name, check) = _checks[_next++];
            KV.Core.Prefs.ConfigValidation.Run(name, check, _failures);
            return;
        }
        if (_failures.Count > 0)
        {
            var fault = new ConfigCheckException(_failures);
            Log.Error("Start-up stopped: " + fault.Message);
            StartupFault.Report(fault);
        }
        else StartupPhases.Mark("configuration checked");
        Settle(_failures.Count == 0 ? Outcome.Passed : Outcome.Failed);
    }

    private void Settle(Outcome outcome)
    {
        _outcome = outcome;
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var then in waiting) then(_outcome == Outcome.Passed);
        Destroy(GameObject);
    }
}
