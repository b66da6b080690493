using System.Collections;

namespace KV.Feature.MS;

/// <summary>
/// Plays an experience bar level by level on its host: after the start delay it fills the bar to 1, reports the
/// next level and starts again from 0 until the last level; there it fills to the last fraction (or reports a
/// full bar at the maximum level) and says it is done. A fill moves by 0.02 ÷ the step duration every 0.02 s of
/// real time, so a full bar takes the step duration (0.5 s); a slow frame plays every step it covered.
/// </summary>
public sealed class LevelBarAnimator
{
    public const float StepSeconds = 0.02f;

    private readonly Behaviour _host;
    private readonly int _maxLevel;
    private readonly Action<int>? _onLevel;
    private readonly Action<float>? _onProgress;
    private readonly Action? _onStart;
    private readonly Action? _onDone;
    private readonly Routine? _routine;
    private float _clock;

    /// <summary>Seconds a full bar takes.</summary>
    public float stepDuration = 0.5f;

    public LevelBarAnimator(Behaviour host, int maxLevel, Action<int>? onLevel, Action<float>? onProgress, Action? onStart, Action? onDone,
        int fromLevel, int toLevel, float fromFraction, float toFraction, float startDelay)
    {
        _host = host;
        _maxLevel = maxLevel;
        _onLevel = onLevel;
        _onProgress = onProgress;
        _onStart = onStart;
        _onDone = onDone;
        _routine = host.StartRoutine(Main(fromLevel, toLevel, fromFraction, toFraction, startDelay));
    }

    public bool Started { get; private set; }

    public bool Done { get; private set; }

    /// <summary>Runs the start callback once, when the first fill begins.</summary>
    public void Start()
    {
        if (Started) return;
        Started = true;
        _onStart?.Invoke();
    }

    /// <summary>Stops the bar where it is; the done callback does not run.</summary>
    public void Stop() => _host.StopRoutine(_routine);

    private IEnumerator Main(int level, int toLevel, float fill, float toFraction, float delay)
    {
        while (_clock < delay)
        {
            yield return null;
            Tick();
        }
        _clock -= delay;
        while (level < toLevel)
        {
            var pass = Fill(fill, 1f);
            while (pass.MoveNext()) yield return pass.Current;
            level++;
            fill = 0f;
            _onLevel?.Invoke(level);
        }
        if (level == _maxLevel) _onProgress?.Invoke(1f);
        else if (toFraction >= 0f)
        {
            var last = Fill(fill, toFraction);
            while (last.MoveNext()) yield return last.Current;
        }
        Done = true;
        _onDone?.Invoke();
    }

    private IEnumerator Fill(float from, float to)
    {
        var value = from;
        var increment = Math.Clamp(StepSeconds / stepDuration, 0f, Math.Max(0f, to - from));
        Start();
        while (value < to)
        {
            while (_clock < StepSeconds)
            {
                yield return null;
                Tick();
            }
            _clock -= StepSeconds;
            value += increment;
            // The last step may pass the target; the bar never shows more than it.
            _onProgress?.Invoke(Math.Min(value, to));
        }
        _onProgress?.Invoke(to);
    }

    private void Tick() => _clock += (EngineHost.Current?.Time.UnscaledDeltaTime) ?? StepSeconds;
}
