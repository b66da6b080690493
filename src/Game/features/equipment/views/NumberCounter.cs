namespace KV.Feature.E;

/// <summary>
/// A shown number's change from one value to another: it keeps the values, the curve and the duration, and the
/// callback hears the end value once, at construction, so the number stands at its final value at once; a frame's
/// step changes nothing.
/// </summary>
public sealed class NumberCounter
{
    private readonly AnimationCurve _curve;

    public NumberCounter(int from, int to, AnimationCurve? curve, float duration, Action<int> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        From = from;
        To = to;
        Duration = duration;
        _curve = curve ?? AnimationCurve.EaseInOut(0, 0, 1, 1);
        callback(to);
    }

    public int From { get; }
    public int To { get; }
    public int Difference => To - From;
    public float Duration { get; }
    public float Elapsed { get; private set; }
    public AnimationCurve Curve => _curve;

    /// <summary>The frame's step: the end value was reported at construction, so there is nothing left to do.</summary>
    public void Step(float deltaTime)
    {
    }
}
