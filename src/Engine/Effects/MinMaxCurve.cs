/*
 * Gives particle settings their two value types: a number that is fixed, follows a curve or is
 * blended between two ends, and a colour ramp. The constructor used sets the mode, and Evaluate
 * reads just the fields that mode needs. It draws no random number itself: the caller passes the
 * blend, and so decides when a new pick is made. The gradient keeps colour and alpha in separate
 * key lists, samples both through one shared routine and joins the results.
 */
namespace Kelvaron.Engine;

/// <summary>
/// Constant is zero, so a default MinMaxCurve evaluates to a constant 0.
/// </summary>
public enum ParticleSystemCurveMode
{
    Constant = 0,
    Curve = 1,
    TwoCurves = 2,
    TwoConstants = 3,
}

/// <summary>A particle setting: a constant, a curve over the system's duration, or a random pick between two of either.</summary>
public struct MinMaxCurve
{
    public MinMaxCurve(float constant)
    {
        Mode = ParticleSystemCurveMode.Constant;
        ConstantMin = ConstantMax = constant;
        CurveMultiplier = 1f;
        CurveMin = CurveMax = null;
    }

    public MinMaxCurve(float min, float max)
    {
        Mode = ParticleSystemCurveMode.TwoConstants;
        ConstantMin = min;
        ConstantMax = max;
        CurveMultiplier = 1f;
        CurveMin = CurveMax = null;
    }

    public MinMaxCurve(float multiplier, AnimationCurve curve)
    {
        Mode = ParticleSystemCurveMode.Curve;
        ConstantMin = ConstantMax = 0;
        CurveMultiplier = multiplier;
        CurveMin = null;
        CurveMax = curve;
    }

    public MinMaxCurve(float multiplier, AnimationCurve min, AnimationCurve max)
    {
        Mode = ParticleSystemCurveMode.TwoCurves;
        ConstantMin = ConstantMax = 0;
        CurveMultiplier = multiplier;
        CurveMin = min;
        CurveMax = max;
    }

    public ParticleSystemCurveMode Mode { get; set; }

    public float Constant
    {
        readonly get => ConstantMax;
        // Mode stays as it is: TwoConstants then has two equal ends, while the curve modes go on
        // ignoring the constants.
        set => ConstantMin = ConstantMax = value;
    }

    public float ConstantMin { get; set; }
    public float ConstantMax { get; set; }
    public float CurveMultiplier { get; set; }
    public AnimationCurve? Curve
    {
        readonly get => CurveMax;
        set => CurveMax = value;
    }
    public AnimationCurve? CurveMin { get; set; }
    public AnimationCurve? CurveMax { get; set; }

    /// <summary>The value at a normalized time t (0..1) for a random blend between the two ends.</summary>
    public readonly float Evaluate(float t, float lerp = 1f) => Mode switch
    {
        ParticleSystemCurveMode.Constant => ConstantMax,
        ParticleSystemCurveMode.TwoConstants => ConstantMin + (ConstantMax - ConstantMin) * lerp,
        ParticleSystemCurveMode.Curve => (CurveMax?.Evaluate(t) ?? 0f) * CurveMultiplier,
        _ => ((CurveMin?.Evaluate(t) ?? 0f) + ((CurveMax?.Evaluate(t) ?? 0f) - (CurveMin?.Evaluate(t) ?? 0f)) * lerp) * CurveMultiplier,
    };

    /// <summary>Scale every value of the setting (constants, or the curve multiplier).</summary>
    public static MinMaxCurve operator *(MinMaxCurve c, float factor)
    {
        // The operand is a copy of the struct, so the caller's setting keeps its values; the curve
        // objects are shared and only their multiplier changes. [2, 6] times 0.5 gives [1, 3].
        c.ConstantMin *= factor;
        c.ConstantMax *= factor;
        c.CurveMultiplier *= factor;
        return c;
    }

    public static implicit operator MinMaxCurve(float constant) => new(constant);

    public override readonly string ToString() => Mode switch
    {
        ParticleSystemCurveMode.Constant => $"{ConstantMax}",
        ParticleSystemCurveMode.TwoConstants => $"[{ConstantMin}, {ConstantMax}]",
        _ => $"{Mode} x{CurveMultiplier}",
    };
}

/// <summary>Colour keys and alpha keys blended over 0..1.</summary>
public sealed class Gradient
{
    public List<(float time, Color color)> ColorKeys { get; } = new();
    public List<(float time, float alpha)> AlphaKeys { get; } = new();

    public static Gradient Of(Color start, Color end)
    {
        var g = new Gradient();
        // Alpha lives in its own keys, and Evaluate overwrites whatever alpha the colour keys
        // blend to.
        g.ColorKeys.Add((0, start with { A = 1 }));
        g.ColorKeys.Add((1, end with { A = 1 }));
        g.AlphaKeys.Add((0, start.A));
        g.AlphaKeys.Add((1, end.A));
        return g;
    }

    public Color Evaluate(float t)
    {
        var c = Sample(ColorKeys, t, Color.White, static (a, b, f) => Color.Lerp(a, b, f));
        float alpha = Sample(AlphaKeys, t, 1f, static (a, b, f) => a + (b - a) * f);
        return c with { A = alpha };
    }

    /// <summary>
    /// Keys must stand in ascending time order: the first key at or after t ends the search, and
    /// nothing here sorts them. Before the first key and after the last, that key's value holds.
    /// </summary>
    private static T Sample<T>(List<(float, T)> keys, float t, T fallback, Func<T, T, float, T> lerp)
    {
        if (keys.Count == 0) return fallback;
        if (t <= keys[0].Item1) return keys[0].Item2;
        for (int i = 1; i < keys.Count; i++)
        {
            if (t <= keys[i].Item1)
            {
                float span = keys[i].Item1 - keys[i - 1].Item1;
                // With keys at 0.2 and 0.6, t = 0.3 gives f = 0.25, a quarter of the way to the
                // later key.
                float f = span <= 0 ? 1 : (t - keys[i - 1].Item1) / span;
                return lerp(keys[i - 1].Item2, keys[i].Item2, f);
            }
        }
        return keys[^1].Item2;
    }
}
