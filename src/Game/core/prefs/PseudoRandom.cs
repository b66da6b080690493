namespace KV.Core.Prefs;

/// <summary>The chance to use for the n-th attempt in a row at an event of nominal chance p.</summary>
public interface IRandom
{
    float Random(float p, int n);
}

/// <summary>Plain independent chances.</summary>
public sealed class DefaultRandom : IRandom
{
    public float Random(float p, int n) => p;
}

/// <summary>
/// A chance that grows with every failure (C(p) × n) and falls back after a success, with the same long-run
/// success rate p and no long streaks of failures.
/// </summary>
public sealed class PseudoRandom : IRandom
{
    // The constant of each nominal chance seen so far, keyed by the exact float.
    private readonly Dictionary<float, float> d = new();

    /// <summary>How many constants were searched for (each distinct chance once).</summary>
    public int SearchCount { get; private set; }

    /// <summary>C(p) × n; a nominal chance of 0 or less (or NaN) never succeeds and gives 0.</summary>
    public float Random(float p, int n)
    {
        if (!(p > 0f)) return 0f;
        if (!d.TryGetValue(p, out var c))
        {
            c = CfromP(p);
            d[p] = c;
        }
        return c * n;
    }

    /// <summary>The constant whose distribution has mean success rate <paramref name="p"/>, found by bisection.</summary>
    public float CfromP(float p)
    {
        // No rate can match a chance of 0 or less: the search would never end.
        if (!(p > 0f)) return 0f;
        SearchCount++;
        float lo = 0f, hi = p, last = 1f;
        while (true)
        {
            float mid = (lo + hi) * 0.5f;
            float q = PfromC(mid);
            if (q == last) return mid;
            if (q > p) hi = mid;
            else lo = mid;
            last = q;
        }
    }

    /// <summary>The mean success rate of the distribution with constant <paramref name="c"/>.</summary>
    public static float PfromC(float c)
    {
        if (!(c > 0f)) return 0f;
        int m = (int)MathF.Ceiling(1f / c);
        float sum = 0f, total = 0f;
        for (int n = 1; n <= m; n++)
        {
            float pn = MathF.Min(1f, n * c) * (1f - sum);
            sum += pn;
            total += pn * n;
        }
        return 1f / total;
    }
}
