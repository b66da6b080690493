namespace KV.Skills;

/// <summary>Angle wrapping and range remapping, in single precision.</summary>
public static class AngleMath
{
    public const float TwoPi = 6.2831855f;
    public const float HalfPi = 1.5707964f;
    public const float QuarterPi = 0.7853982f;
    public const float Sqrt2 = 1.4142135f;
    public const float Sqrt3 = 1.7320508f;
    private const float Pi = 3.1415927f;

    /// <summary>The value moved into [low, high).</summary>
    public static float Wrap(float value, float low, float high) =>
        value - (high - low) * MathF.Floor((value - low) / (high - low));

    public static float WrapAngle(float angle) => Wrap(angle, 0f, TwoPi);

    public static float PositiveModulo(float value, float divisor) => value - MathF.Floor(value / divisor) * divisor;

    public static float InverseLerp(float value, float from, float to) => (value - from) / (to - from);

    public static float Remap(float value, float fromLow, float fromHigh, float toLow, float toHigh) =>
        toLow + (value - fromLow) / (fromHigh - fromLow) * (toHigh - toLow);

    /// <summary>The angle equal to <paramref name="to"/> modulo 2π that lies within π of <paramref name="from"/>.</summary>
    public static float NearestEquivalentAngle(float from, float to)
    {
        var d = WrapAngle(to - from);
        if (d > Pi) d -= TwoPi;
        else if (d < -Pi) d += TwoPi;
        return from + d;
    }

    public static int ScaleBySqrt2(int n) => n * 1414 / 1000;
}

/// <summary>An index-and-count cursor over a collection that may shrink while it is walked.</summary>
public sealed class CollectionCursor
{
    private int index;
    private int count;

    /// <summary>Setting takes effect only while the index is 0.</summary>
    public int Index
    {
        get => index;
        set
        {
            if (index == 0) index = value;
        }
    }

    public int Count => count;

    public void Reset()
    {
        index = 0;
        count = 0;
    }

    public void Begin(int count)
    {
        index = 0;
        this.count = count;
    }

    public void Begin<T>(ICollection<T> collection) => Begin(collection.Count);

    public bool HasNext => index < count;

    public void Advance() => index++;

    /// <summary>An element was removed at <paramref name="position"/>: the walk goes on with the element that moved into place.</summary>
    public void OnRemoved(int position)
    {
        if (count < 1) return;
        count--;
        if (index >= position) index--;
    }
}
