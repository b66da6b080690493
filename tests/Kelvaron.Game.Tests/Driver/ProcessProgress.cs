using System.Diagnostics;

namespace Kelvaron.Game.Tests.Driver;

/// <summary>
/// A bound on a wait for another process that follows the work the process does, never a guess of how quick the
/// machine is. The process has used up its bound when it has spent <see cref="WorkSeconds"/> of processor time
/// since the bound began (it worked that long without doing what is awaited: a busy machine gives it less time each
/// second, so the bound stretches with the load), or when it made no progress at all, neither processor time nor
/// any other mark the caller counts (a line written, a frame drawn), for <see cref="Stall"/> of the wall clock (a
/// process that hangs). <see cref="Restart"/> begins the bound again where the caller sees the awaited work move on.
/// <code>
/// var bound = new ProcessProgress(process, workSeconds: 120);
/// while (!done() &amp;&amp; !bound.Expired) Thread.Sleep(100);
/// Assert.True(done(), bound.Why);
/// </code>
/// </summary>
public sealed class ProcessProgress
{
    /// <summary>How long a process may show no progress at all before it counts as hung.</summary>
    public static readonly TimeSpan DefaultStall = TimeSpan.FromMinutes(3);

    /// <summary>Processor time a process must spend to count as having moved (its threads' idle ticks aside).</summary>
    private static readonly TimeSpan Moved = TimeSpan.FromMilliseconds(50);

    private readonly Process _process;
    private readonly Func<long>? _marks;
    private readonly bool _withChildren;
    private readonly Stopwatch _sinceProgress = Stopwatch.StartNew();
    private TimeSpan _workAtStart;
    private TimeSpan _workAtProgress;
    private long _lastMark;

    /// <param name="process">The process whose work is followed.</param>
    /// <param name="workSeconds">Processor time the process may spend on the awaited work.</param>
    /// <param name="stall">How long the process may show no progress (<see cref="DefaultStall"/> when null).</param>
    /// <param name="marks">A count that grows with the process's work (lines it wrote, frames it drew), or null.</param>
    /// <param name="withChildren">Whether the work of the processes it started counts too (a script that runs others).</param>
    public ProcessProgress(Process process, double workSeconds, TimeSpan? stall = null, Func<long>? marks = null, bool withChildren = false)
    {
        _process = process ?? throw new ArgumentNullException(nameof(process));
        _withChildren = withChildren;
        WorkSeconds = workSeconds;
        Stall = stall ?? DefaultStall;
        _marks = marks;
        Restart();
    }

    public double WorkSeconds { get; }

    public TimeSpan Stall { get; }

    /// <summary>Processor time the process spent since the bound began (or began again).</summary>
    public TimeSpan Work => WorkOf(_process, _withChildren) - _workAtStart;

    /// <summary>Begins the bound again: the awaited work moved on.</summary>
    public void Restart()
    {
        _workAtStart = _workAtProgress = WorkOf(_process, _withChildren);
        _lastMark = _marks?.Invoke() ?? 0;
        _sinceProgress.Restart();
    }

    /// <summary>Whether the process worked its bound out or stalled; false once it has exited.</summary>
    public bool Expired
    {
        get
        {
            if (HasExited(_process)) return false;
            var work = WorkOf(_process, _withChildren);
            var mark = _marks?.Invoke() ?? 0;
            if (work - _workAtProgress >= Moved || mark != _lastMark)
            {
                _workAtProgress = work;
                _lastMark = mark;
                _sinceProgress.Restart();
            }
            return (work - _workAtStart).TotalSeconds > WorkSeconds || _sinceProgress.Elapsed > Stall;
        }
    }

    /// <summary>What the bound saw, for a failure's message.</summary>
    public string Why => _sinceProgress.Elapsed > Stall
        ? $"the process made no progress for {_sinceProgress.Elapsed.TotalSeconds:0} s"
        : $"the process spent {Work.TotalSeconds:0.#} s of processor time (its bound {WorkSeconds:0.#} s) without it";

    /// <summary>Waits until <paramref name="done"/> holds within the bound, or the process has exited; whether it holds.</summary>
    public bool Until(Func<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        while (!done())
        {
            if (HasExited(_process) || Expired) return done();
            Thread.Sleep(50);
        }
        return true;
    }

    /// <summary>Waits for the process to exit within the bound; true when it did.</summary>
    public bool WaitForExit()
    {
        while (!_process.WaitForExit(200))
        {
            if (Expired) return false;
        }
        // The output's last lines are read once the process is gone.
        _process.WaitForExit();
        return true;
    }

    /// <summary>Waits for <paramref name="process"/> to exit while it works at most <paramref name="workSeconds"/>.</summary>
    public static bool WaitForExit(Process process, double workSeconds, Func<long>? marks = null, bool withChildren = false) =>
        new ProcessProgress(process, workSeconds, marks: marks, withChildren: withChildren).WaitForExit();

    /// <summary>
    /// The processor time <paramref name="process"/> has used, all its threads together, and with
    /// <paramref name="withChildren"/> that of every process it started, running or ended (zero once it is gone).
    /// </summary>
    public static TimeSpan WorkOf(Process process, bool withChildren = false)
    {
        try
        {
            if (withChildren && OperatingSystem.IsLinux()) return Ticks(TreeTicks(process.Id));
            process.Refresh();
            return process.TotalProcessorTime;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException or IOException)
        {
            return TimeSpan.Zero;
        }
    }

    private static TimeSpan Ticks(long ticks) => TimeSpan.FromSeconds(ticks / 100.0);

    // A process's own clock ticks (user and system) and those of its children it has waited for, then those of every
    // child still running, from /proc: a child ended and waited for moves its ticks into its parent's, so each tick
    // is counted once. The kernel reports them in hundredths of a second.
    private static long TreeTicks(int root)
    {
        var stats = new Dictionary<int, (int Parent, long Ticks)>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid)) continue;
            if (Stat(pid) is { } stat) stats[pid] = stat;
        }
        long total = 0;
        var pending = new Stack<int>([root]);
        while (pending.Count > 0)
        {
            var pid = pending.Pop();
            if (!stats.TryGetValue(pid, out var stat)) continue;
            total += stat.Ticks;
            foreach (var (child, s) in stats)
            {
                if (s.Parent == pid) pending.Push(child);
            }
        }
        return total;
    }

    private static (int Parent, long Ticks)? Stat(int pid)
    {
        string text;
        try
        {
            text = File.ReadAllText($"/proc/{pid}/stat");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        // "pid (name) state ppid ..." where the name may hold spaces and brackets: the fields follow its last ')'.
        var fields = text[(text.LastIndexOf(')') + 2)..].Split(' ');
        if (fields.Length < 15) return null;
        // After the name: state (0), ppid (1), …, utime (11), stime (12), cutime (13), cstime (14).
        long Field(int i) => long.Parse(fields[i], System.Globalization.CultureInfo.InvariantCulture);
        return ((int)Field(1), Field(11) + Field(12) + Field(13) + Field(14));
    }

    private static bool HasExited(Process process)
    {
        try
        {
            return process.HasExited;
        }
        catch (InvalidOperationException)
        {
            return true;
        }
    }
}
