using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Runtime.InteropServices;
using System.Text;
using Kelvaron.Engine;
using KV.Combat.CC;

namespace Kelvaron.Desktop;

/// <summary>
/// Frame times of a run of frames: the last <see cref="Window"/> frames for a periodic line, and the whole run in
/// 0.1 ms buckets (up to 1 s; longer frames land in the last bucket) for its mean, 95th percentile and worst.
/// Adding a frame allocates nothing.
/// </summary>
public sealed class FrameTimes
{
    public const int Window = 120;
    public const float SlowMilliseconds = 33f;

    private const float BucketsPerMillisecond = 10f;
    private readonly int[] _buckets = new int[10_001];
    private readonly float[] _window = new float[Window];
    private readonly float[] _sorted = new float[Window];
    private int _inWindow;
    private double _sum;

    /// <summary>Frames added since the start.</summary>
    public int Count { get; private set; }

    /// <summary>Frames since the start that took longer than <see cref="SlowMilliseconds"/>.</summary>
    public int Slow { get; private set; }

    public float Worst { get; private set; }

    /// <summary>Adds a frame; true when it completes a window of <see cref="Window"/> frames (read it with <see cref="WindowLine"/>).</summary>
    public bool Add(float milliseconds)
    {
        milliseconds = Math.Max(0f, milliseconds);
        Count++;
        _sum += milliseconds;
        if (milliseconds > SlowMilliseconds) Slow++;
        if (milliseconds > Worst) Worst = milliseconds;
        _buckets[Math.Min(_buckets.Length - 1, (int)(milliseconds * BucketsPerMillisecond))]++;
        _window[_inWindow++] = milliseconds;
        return _inWindow == Window;
    }

    /// <summary>The line of the window just completed (or of the frames since the last one), and starts the next window.</summary>
    public string WindowLine()
    {
        int n = _inWindow;
        _inWindow = 0;
        if (n == 0) return TotalLine();
        Array.Copy(_window, _sorted, n);
        Array.Sort(_sorted, 0, n);
        float sum = 0;
        for (int i = 0; i < n; i++) sum += _sorted[i];
        float p95 = _sorted[Math.Min(n - 1, (int)MathF.Ceiling(n * 0.95f) - 1)];
        return Line(n, sum / n, p95, _sorted[n - 1]);
    }

    /// <summary>The line of every frame since the start.</summary>
    public string TotalLine()
    {
        if (Count == 0) return Line(0, 0, 0, 0);
        int rank = Math.Max(1, (int)Math.Ceiling(Count * 0.95)), seen = 0;
        float p95 = Worst;
        for (int i = 0; i < _buckets.Length; i++)
        {
            seen += _buckets[i];
            if (seen < rank) continue;
            p95 = Math.Min(Worst, i / BucketsPerMillisecond); // the bucket's lower edge: within 0.1 ms
            break;
        }
        return Line(Count, (float)(_sum / Count), p95, Worst);
    }

    private string Line(int frames, float mean, float p95, float worst) => string.Create(CultureInfo.InvariantCulture,
        $"{frames} frames: mean {mean:0.0} ms p95 {p95:0.0} ms worst {worst:0.0} ms, {Slow} over 33 ms");
}

/// <summary>
/// Where the time of one frame went: the frame thread marks the end of each phase (engine phases, drawing, the
/// swap), and each mark keeps the time, the count of methods the frame thread had compiled by then and, where the
/// system says, the frame thread's own processor time and how often it had waited or been put off its core.
/// Marking allocates nothing; <see cref="Describe"/> writes the frame's phases, then <see cref="Restart"/> begins
/// the next frame where the last mark left off.
/// </summary>
public sealed class FramePhases
{
    public const int MaxMarks = 32;

    /// <summary>Phases at least this long (ms) also say how much of them the frame thread spent running.</summary>
    public const double LongPhaseMilliseconds = 2;

    private readonly Func<long> _now;
    private readonly Func<ThreadUsage> _usage;
    private readonly Func<long> _compiledMethods;
    private readonly string[] _names = new string[MaxMarks];
    private readonly long[] _times = new long[MaxMarks];
    private readonly long[] _compiled = new long[MaxMarks];
    private readonly ThreadUsage[] _usages = new ThreadUsage[MaxMarks];
    private int _marks;
    private long _start, _startCompiled;
    private ThreadUsage _startUsage;
    private TimeSpan _startCompileTime;
    private int _startGen0, _startGen1, _startGen2;

    public FramePhases() : this(Stopwatch.GetTimestamp, ThreadUsage.OfThisThread, () => JitInfo.GetCompiledMethodCount(currentThread: true)) { }

    /// <summary>
    /// Phases timed by <paramref name="now"/> (in <see cref="Stopwatch"/> ticks), with the thread's usage from
    /// <paramref name="usage"/> and its count of compiled methods from <paramref name="compiledMethods"/>.
    /// </summary>
    public FramePhases(Func<long> now, Func<ThreadUsage> usage, Func<long> compiledMethods)
    {
        _now = now;
        _usage = usage;
        _compiledMethods = compiledMethods;
        Restart();
    }

    /// <summary>The phase named <paramref name="phase"/> has just ended (marks past <see cref="MaxMarks"/> are dropped).</summary>
    public void Mark(string phase)
    {
        if (_marks == MaxMarks) return;
        _names[_marks] = phase;
        _times[_marks] = _now();
        _compiled[_marks] = _compiledMethods();
        _usages[_marks] = _usage();
        _marks++;
    }

    /// <summary>
    /// Starts the next frame at the last mark (so the time between it and now, such as writing this frame's line,
    /// counts towards the next frame's first phase), or now when nothing was marked.
    /// </summary>
    public void Restart()
    {
        if (_marks > 0)
        {
            _start = _times[_marks - 1];
            _startCompiled = _compiled[_marks - 1];
            _startUsage = _usages[_marks - 1];
        }
        else
        {
            _start = _now();
            _startCompiled = _compiledMethods();
            _startUsage = _usage();
        }
        _marks = 0;
        _startCompileTime = JitInfo.GetCompilationTime(currentThread: true);
        (_startGen0, _startGen1, _startGen2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
    }

    /// <summary>
    /// The frame since the last restart, for example "input 0.1, fixed 0.2, …, late 30.1 (running 0.3, waited 1,
    /// put off 0), draw 1.2, swap 10.2 ms; compiled 3 (0.4 ms), collections 0/0/0"; a phase that compiled shows
    /// its count in brackets.
    /// </summary>
    public string Describe()
    {
        var text = new StringBuilder();
        long previous = _start, previousCompiled = _startCompiled;
        var previousUsage = _startUsage;
        for (int i = 0; i < _marks; i++)
        {
            if (i > 0) text.Append(", ");
            double ms = (_times[i] - previous) * 1000.0 / Stopwatch.Frequency;
            text.Append(_names[i]).Append(' ').Append(ms.ToString("0.0", CultureInfo.InvariantCulture));
            if (ms >= LongPhaseMilliseconds && _usages[i].Known && previousUsage.Known)
            {
                var usage = _usages[i];
                text.Append(string.Create(CultureInfo.InvariantCulture,
                    $" (running {(usage.RunningNanoseconds - previousUsage.RunningNanoseconds) / 1e6:0.0}, waited {usage.Waits - previousUsage.Waits}, put off {usage.PutOff - previousUsage.PutOff})"));
            }
            if (_compiled[i] > previousCompiled) text.Append(" [").Append(_compiled[i] - previousCompiled).Append(" compiled]");
            previous = _times[i];
            previousCompiled = _compiled[i];
            previousUsage = _usages[i];
        }
        long compiled = _compiledMethods() - _startCompiled;
        var compileTime = JitInfo.GetCompilationTime(currentThread: true) - _startCompileTime;
        text.Append(string.Create(CultureInfo.InvariantCulture, $" ms; compiled {compiled} ({compileTime.TotalMilliseconds:0.0} ms)"));
        text.Append(", collections ").Append(GC.CollectionCount(0) - _startGen0).Append('/')
            .Append(GC.CollectionCount(1) - _startGen1).Append('/').Append(GC.CollectionCount(2) - _startGen2);
        return text.ToString();
    }
}

/// <summary>
/// What the system says of a thread's time: how long it ran, how often it waited (blocked on a lock, a file, the
/// display) and how often it was put off its core for another thread. Unknown where the system does not say.
/// </summary>
public readonly record struct ThreadUsage(bool Known, long RunningNanoseconds, long Waits, long PutOff)
{
    /// <summary>The calling thread's usage (Linux; elsewhere unknown).</summary>
    public static ThreadUsage OfThisThread()
    {
        if (!OperatingSystem.IsLinux() || getrusage(RusageThread, out var u) != 0) return default;
        long micros = (u.UserSeconds + u.SystemSeconds) * 1_000_000 + u.UserMicros + u.SystemMicros;
        return new ThreadUsage(true, micros * 1000, u.Voluntary, u.Involuntary);
    }

    private const int RusageThread = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct Rusage
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros;
        public long MaxResident, SharedText, SharedData, SharedStack, MinorFaults, MajorFaults, Swaps, BlocksIn, BlocksOut,
            MessagesSent, MessagesReceived, Signals;
        public long Voluntary, Involuntary;
    }

    [DllImport("libc", SetLastError = false)]
    private static extern int getrusage(int who, out Rusage usage);
}

/// <summary>
/// Developer mode in the window: the times of a fight's frames, from the first frame it draws with its loading
/// done to its end. Every 120 frames and when the fight ends (or the game quits) it logs
/// "Fight frames 120 frames: mean 16.7 ms p95 17.0 ms worst 18.2 ms, 0 over 33 ms"; the end line covers the whole
/// fight, and the count of slow frames always runs from the fight's first frame. The first
/// <see cref="DetailedFrames"/> frames of a fight and every slow frame after them also get a line of where their
/// time went (see <see cref="FramePhases"/>), when the log is given the frame's phases, and so does every frame
/// over 33 ms outside a fight.
/// </summary>
public sealed class FightFrameLog
{
    /// <summary>How many of a fight's first frames are described phase by phase.</summary>
    public const int DetailedFrames = 30;

    private readonly Func<double> _nowMilliseconds;
    private readonly FramePhases? _phases;
    private double _last;
    private double? _screenLast;
    private object? _fight;
    private FrameTimes? _times;
    private int _thrownAtStart;
    private (long Methods, TimeSpan Time) _compiledAtStart;

    /// <summary>
    /// The frame thread's count of compiled methods and the time it spent compiling them (null: not counted); the
    /// end of a fight then also logs "Fight frame-thread compiles: 0 after its first frame (0.0 ms)".
    /// </summary>
    public Func<(long Methods, TimeSpan Time)>? CompiledCount { get; init; }

    /// <summary>Names what the frame thread compiled after a fight's first frame, one line each at the fight's end (null: not).</summary>
    public FrameThreadCompiles? Compiles { get; init; }

    /// <summary>
    /// The run's count of thrown exceptions (null: not counted); the end of a fight then also logs
    /// "Fight thrown exceptions: 0 from its first frame".
    /// </summary>
    public Func<int>? ThrownCount { get; init; }

    /// <summary>
    /// The run's count of effects drawn and of those drawn without a picture of their own (null: not counted); the
    /// end of a fight then also logs "Fight effects: 120 drawn, 0 without a picture of their own".
    /// </summary>
    public Func<(long Drawn, long Fallbacks)>? EffectCount { get; init; }

    private (long Drawn, long Fallbacks) _effectsAtStart;

    /// <summary>A log of frame times that also describes frames phase by phase from <paramref name="phases"/> (null: not).</summary>
    public FightFrameLog(FramePhases? phases = null) : this(MonotonicMilliseconds, phases) { }

    /// <summary>A log reading the time from <paramref name="nowMilliseconds"/> (tests step it by hand).</summary>
    public FightFrameLog(Func<double> nowMilliseconds, FramePhases? phases = null)
    {
        _nowMilliseconds = nowMilliseconds;
        _phases = phases;
    }

    private static double MonotonicMilliseconds() => Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;

    /// <summary>Call once a frame has been shown.</summary>
    public void FrameShown() => FrameShown(CombatSystem.Current is DungeonLogic { WorldUpdatesOn: true } logic ? logic : null);

    /// <summary>A frame was shown while <paramref name="fight"/> ran (null: no fight).</summary>
    public void FrameShown(object? fight)
    {
        if (!ReferenceEquals(fight, _fight)) End();
        if (fight is null)
        {
            ScreenFrameShown();
            return;
        }
        _screenLast = null;
        if (_times is null)
        {
            _fight = fight;
            _times = new FrameTimes();
            _thrownAtStart = ThrownCount?.Invoke() ?? 0;
            _compiledAtStart = CompiledCount?.Invoke() ?? default;
            _effectsAtStart = EffectCount?.Invoke() ?? default;
            Compiles?.StartOnThisThread();
            _last = _nowMilliseconds();
            if (_phases is not null) Log.Info("Fight frame 0 (first drawn): " + _phases.Describe());
            _phases?.Restart();
            return;
        }
        double now = _nowMilliseconds();
        float ms = (float)(now - _last);
        _last = now;
        bool completed = _times.Add(ms);
        if (_phases is not null)
        {
            if (_times.Count <= DetailedFrames || ms > FrameTimes.SlowMilliseconds)
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"Fight frame {_times.Count}: {ms:0.0} ms = ") + _phases.Describe());
            _phases.Restart();
        }
        if (completed) Log.Info("Fight frames " + _times.WindowLine());
    }

    /// <summary>
    /// Outside fights, a frame over 33 ms is described phase by phase too ("Screen frame: 52.0 ms = …"), when the log
    /// is given the frame's phases: the first opening of a screen shows where its time went.
    /// </summary>
    private void ScreenFrameShown()
    {
        if (_phases is null) return;
        double now = _nowMilliseconds();
        if (_screenLast is { } last && now - last > FrameTimes.SlowMilliseconds)
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Screen frame: {now - last:0.0} ms = ") + _phases.Describe());
        _screenLast = now;
        _phases.Restart();
    }

    /// <summary>Logs the whole fight's line, once, if one was being measured.</summary>
    public void End()
    {
        if (_times is { Count: > 0 } times)
        {
            Log.Info("Fight frames at the end, " + times.TotalLine());
            if (ThrownCount is { } thrown) Log.Info($"Fight thrown exceptions: {thrown() - _thrownAtStart} from its first frame");
            if (EffectCount?.Invoke() is var (drawn, fallbacks))
                Log.Info($"Fight effects: {drawn - _effectsAtStart.Drawn} drawn, {fallbacks - _effectsAtStart.Fallbacks} without a picture of their own");
            if (CompiledCount?.Invoke() is var (methods, time))
            {
                Log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"Fight frame-thread compiles: {methods - _compiledAtStart.Methods} after its first frame ({(time - _compiledAtStart.Time).TotalMilliseconds:0.0} ms)"));
            }
            if (Compiles is { } compiles)
            {
                var (names, missed) = compiles.Stop();
                foreach (var name in names) Log.Info("Fight compiled on the frame thread: " + name);
                if (missed > 0) Log.Info($"Fight compiled on the frame thread: {missed} more");
            }
        }
        _times = null;
        _fight = null;
    }
}
