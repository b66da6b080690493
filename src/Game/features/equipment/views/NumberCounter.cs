namespace KV.Feature.E;

/// <summary>
/// Counts a shown number from one value to another over a duration along a curve (0 to 1 over 0 to 1): the
/// callback hears the start value at once, then every step's value, and the end value last, so the number runs
/// up or down without a jump.
/// </summary>
public sealed class NumberCounter
{
    private readonly AnimationCurve _curve;
    private readonly Action<int> _callback;
    private int _last;

    public NumberCounter(int from, int to, AnimationCurve? curve, float duration, Action<int> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        From = from;
        To = to;
        Duration = duration;
        _curve = curve ?? AnimationCurve.EaseInOut(0, 0, 1, 1);
        _callback = callback;
        _last = from;
        callback(duration > 0 ? from : to);
        if (duration <= 0) _last = to;
    }

    public int From { get; }
    public int To { get; }
    public int Difference => To - From;
    public float Duration { get; }
    public float Elapsed { get; private set; }
    public bool Done => Elapsed >= Duration;

    /// <summary>Advances by the frame's time and reports the value reached when it changed.</summary>
    public void Step(float deltaTime)
    {
        if (Duration <= 0 || Elapsed >= Duration) return;
        Elapsed = Math.Min(Duration, Elapsed + Math.Max(0, deltaTime));
        var t = Math.Clamp(_curve.Evaluate(Elapsed / Duration), 0f, 1f);
        var value = Elapsed >= Duration ? To : From + (int)(Difference * t);
        if (value == _last) return;
        _last = value;
        _callback(value);
    }
}
