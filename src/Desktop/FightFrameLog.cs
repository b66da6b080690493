using System.Diagnostics;
using System.Globalization;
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
/// Developer mode in the window: the times of a fight's frames, from the first frame it draws with its loading
/// done to its end. Every 120 frames and when the fight ends (or the game quits) it logs
/// "Fight frames 120 frames: mean 16.7 ms p95 17.0 ms worst 18.2 ms, 0 over 33 ms"; the end line covers the whole
/// fight, and the count of slow frames always runs from the fight's first frame.
/// </summary>
public sealed class FightFrameLog
{
    private readonly Func<double> _nowMilliseconds;
    private double _last;
    private object? _fight;
    private FrameTimes? _times;

    public FightFrameLog() : this(MonotonicMilliseconds) { }

    /// <summary>A log reading the time from <paramref name="nowMilliseconds"/> (tests step it by hand).</summary>
    public FightFrameLog(Func<double> nowMilliseconds) => _nowMilliseconds = nowMilliseconds;

    private static double MonotonicMilliseconds() => Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;

    /// <summary>Call once a frame has been shown.</summary>
    public void FrameShown() => FrameShown(CombatSystem.Current is DungeonLogic { WorldUpdatesOn: true } logic ? logic : null);

    /// <summary>A frame was shown while <paramref name="fight"/> ran (null: no fight).</summary>
    public void FrameShown(object? fight)
    {
        if (!ReferenceEquals(fight, _fight)) End();
        if (fight is null) return;
        if (_times is null)
        {
            _fight = fight;
            _times = new FrameTimes();
            _last = _nowMilliseconds();
            return;
        }
        double now = _nowMilliseconds();
        float ms = (float)(now - _last);
        _last = now;
        if (_times.Add(ms)) Log.Info("Fight frames " + _times.WindowLine());
    }

    /// <summary>Logs the whole fight's line, once, if one was being measured.</summary>
    public void End()
    {
        if (_times is { Count: > 0 } times) Log.Info("Fight frames at the end, " + times.TotalLine());
        _times = null;
        _fight = null;
    }
}
