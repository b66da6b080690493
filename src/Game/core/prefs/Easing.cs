/*
 * Interpolation curves and their slopes, as stateless functions that can be called in any order.
 * Curves and rates share the EaseCurve signature, so GetCurve and GetRate can turn an EaseType
 * into a delegate that the caller invokes with a start, an end and a position. The In forms start
 * slowly, the Out forms run the same shape backwards from the end, and the InOut forms join two
 * half-height pieces at t = 0.5. A rate uses a and b only through their difference and returns a
 * slope, not a position. The bounce functions hand their work to private helpers that take that
 * difference directly.
 */
namespace KV.Core.Prefs;

/// <summary>An interpolation curve (or its rate): start value, end value, position → value.</summary>
public delegate float EaseCurve(float start, float end, float t);

/// <summary>The curves by name; the value names are also the configuration vocabulary.</summary>
public enum EaseType
{
    /// <summary>
    /// Zero is also the enum's default, so a field that was never set reads as this curve and not
    /// as "none". A new member needs its own arm in GetCurve and GetRate, otherwise the lookups
    /// return null for it.
    /// </summary>
    EaseInQuad = 0,
    EaseOutQuad = 1,
    EaseInOutQuad = 2,
    EaseInCubic = 3,
    EaseOutCubic = 4,
    EaseInOutCubic = 5,
    EaseInQuart = 6,
    EaseOutQuart = 7,
    EaseInOutQuart = 8,
    EaseInQuint = 9,
    EaseOutQuint = 10,
    EaseInOutQuint = 11,
    EaseInSine = 12,
    EaseOutSine = 13,
    EaseInOutSine = 14,
    EaseInExpo = 15,
    EaseOutExpo = 16,
    EaseInOutExpo = 17,
    EaseInCirc = 18,
    EaseOutCirc = 19,
    EaseInOutCirc = 20,
    Linear = 21,
    Spring = 22,
    EaseInBounce = 23,
    EaseOutBounce = 24,
    EaseInOutBounce = 25,
    EaseInBack = 26,
    EaseOutBack = 27,
    EaseInOutBack = 28,
    EaseInElastic = 29,
    EaseOutElastic = 30,
    EaseInOutElastic = 31,
    EaseInBack2 = 32,
}

/// <summary>
/// Interpolation curves from a (t = 0) to b (t = 1), each with a rate function. Single precision throughout;
/// t is not clamped except by <see cref="Linear"/> and <see cref="Spring"/>, and the exponential curves do not
/// snap to their end points.
/// </summary>
public static class Easing
{
    private const float Pi = 3.1415927f;
    private const float HalfPi = 1.5707964f;
    private const float TwoPi = 6.2831855f;
    /// <summary>
    /// Differentiating 2^(10t) brings down the factor 10 × ln 2. FiveLn2 is half of it, for curves
    /// scaled by half the range or where the power of two already carries an extra factor of 2.
    /// </summary>
    private const float TenLn2 = 6.931472f;
    private const float FiveLn2 = 3.465736f;
    /// <summary>
    /// The k in t²((k + 1)t − k), which sets how far the back curves overshoot: about 10% of the
    /// range, near t = 0.42 for EaseInBack. The literal 2.70158 in those formulas is k + 1 and must
    /// change with it, or the curve no longer ends on b.
    /// </summary>
    private const float Back = 1.70158f;
    /// <summary>
    /// Larger than Back because EaseInOutBack scales each piece by half the range: the piece dips
    /// by about 20% of its own height, which is again about 10% of b − a.
    /// </summary>
    private const float InOutBack = 2.5949094f;
    private const float ElasticPeriod = 0.3f;
    /// <summary>
    /// A quarter of ElasticPeriod. It puts the sine at −1 where the exponential factor is 1, which
    /// is what makes the elastic curves meet a, b or the midpoint there; change the two constants
    /// together.
    /// </summary>
    private const float ElasticShift = 0.075f;

    // ---- curves ----

    public static float EaseInQuad(float a, float b, float t) => a + (b - a) * t * t;

    public static float EaseOutQuad(float a, float b, float t) => a - (b - a) * t * (t - 2f);

    public static float EaseInOutQuad(float a, float b, float t)
    {
        float h = (b - a) / 2f, u = t * 2f;
        if (u < 1f) return a + h * u * u;
        // Restarts u at 0 for the second half, where u(u − 2) − 1 runs from −1 to −2 and the
        // result from a + h to b. From 0 to 1 at t = 0.75, u becomes 0.5, the bracket is −1.75 and
        // the result 0.875.
        u -= 1f;
        return a - h * (u * (u - 2f) - 1f);
    }

    public static float EaseInCubic(float a, float b, float t) => a + (b - a) * t * t * t;

    public static float EaseOutCubic(float a, float b, float t)
    {
        // s runs from −1 to 0, so the cubic is read backwards from its end; adding 1 lifts it to
        // 0..1. At t = 0.5, s³ + 1 = 0.875.
        float s = t - 1f;
        return a + (b - a) * (s * s * s + 1f);
    }

    public static float EaseInOutCubic(float a, float b, float t)
    {
        float h = (b - a) / 2f, u = t * 2f;
        if (u < 1f) return a + h * u * u * u;
        // v runs from −1 to 0 over the second half, so v³ + 2 runs from 1 to 2 and joins the first
        // half at a + h.
        float v = u - 2f;
        return a + h * (v * v * v + 2f);
    }

    public static float EaseInQuart(float a, float b, float t) => a + (b - a) * t * t * t * t;

    public static float EaseOutQuart(float a, float b, float t)
    {
        float s = t - 1f;
        // An even power loses the sign of s, so the term is subtracted here where the cubic and
        // quintic add it: s⁴ − 1 runs from 0 to −1.
        return a - (b - a) * (s * s * s * s - 1f);
    }

    public static float EaseInOutQuart(float a, float b, float t)
    {
        float h = (b - a) / 2f, u = t * 2f;
        if (u < 1f) return a + h * u * u * u * u;
        float v = u - 2f;
        // v⁴ falls from 1 to 0, so the bracket runs from −1 to −2 and the subtraction carries the
        // value from a + h to b.
        return a - h * (v * v * v * v - 2f);
    }

    public static float EaseInQuint(float a, float b, float t) => a + (b - a) * t * t * t * t * t;

    public static float EaseOutQuint(float a, float b, float t)
    {
        float s = t - 1f;
        return a + (b - a) * (s * s * s * s * s + 1f);
    }

    public static float EaseInOutQuint(float a, float b, float t)
    {
        float h = (b - a) / 2f, u = t * 2f;
        if (u < 1f) return a + h * u * u * u * u * u;
        float v = u - 2f;
        return a + h * (v * v * v * v * v + 2f);
    }

    public static float EaseInSine(float a, float b, float t)
    {
        float d = b - a;
        return a + d - d * MathF.Cos(t * HalfPi);
    }

    public static float EaseOutSine(float a, float b, float t) => a + (b - a) * MathF.Sin(t * HalfPi);

    /// <summary>
    /// The cosine falls from 1 to −1, so the bracket runs from 0 to −2 and the product with −(b −
    /// a) / 2 from 0 to the full range.
    /// </summary>
    public static float EaseInOutSine(float a, float b, float t) => a - (b - a) / 2f * (MathF.Cos(Pi * t) - 1f);

    /// <summary>
    /// At t = 0 the power is 2^−10, so the curve starts at a + (b − a) / 1024, not exactly at a.
    /// </summary>
    public static float EaseInExpo(float a, float b, float t) => a + (b - a) * MathF.Pow(2f, 10f * (t - 1f));

    /// <summary>
    /// At t = 1 it is still (b − a) / 1024 short of b; a caller that needs the exact end value has
    /// to set it itself.
    /// </summary>
    public static float EaseOutExpo(float a, float b, float t) => a + (b - a) * (1f - MathF.Pow(2f, -10f * t));

    public static float EaseInOutExpo(float a, float b, float t)
    {
        // Here d is the signed distance from the midpoint, not b − a as in other methods. At d = 0
        // both forms give a + h, so the halves join.
        float h = (b - a) / 2f, u = t * 2f, d = u - 1f;
        if (u < 1f) return a + h * MathF.Pow(2f, 10f * d);
        return a + h * (2f - MathF.Pow(2f, -10f * d));
    }

    /// <summary>
    /// The root needs t within −1..1; beyond that MathF.Sqrt returns NaN, so a position that
    /// overshoots 1 must be clamped before the call.
    /// </summary>
    public static float EaseInCirc(float a, float b, float t) => a - (b - a) * (MathF.Sqrt(1f - t * t) - 1f);

    public static float EaseOutCirc(float a, float b, float t)
    {
        float s = t - 1f;
        return a + (b - a) * MathF.Sqrt(1f - s * s);
    }

    public static float EaseInOutCirc(float a, float b, float t)
    {
        float h = (b - a) / 2f, u = t * 2f;
        if (u < 1f) return a - h * (MathF.Sqrt(1f - u * u) - 1f);
        float v = u - 2f;
        return a + h * (MathF.Sqrt(1f - v * v) + 1f);
    }

    public static float Linear(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    public static float Spring(float a, float b, float t)
    {
        // The clamp also protects the power below: a negative 1 − c raised to 2.2 would be NaN.
        float c = Math.Clamp(t, 0f, 1f);
        // The sine swings faster as c grows while the power of 1 − c damps it to nothing at c = 1,
        // so the shape starts at 0 and ends at 1. In between it can pass the target: c = 0.5 gives
        // about 1.05.
        float shape = (c + MathF.Sin(Pi * c * (0.2f + 2.5f * c * c * c)) * MathF.Pow(1f - c, 2.2f)) * (1f + 1.2f * (1f - c));
        return a + (b - a) * shape;
    }

    public static float EaseInBounce(float a, float b, float t)
    {
        float d = b - a;
        // Plays the out-bounce backwards and upside down: t = 0 reads its end, giving d − d, and t
        // = 1 reads its start, giving d − 0.
        return a + d - OutBounce(d, 1f - t);
    }

    public static float EaseOutBounce(float a, float b, float t) => a + OutBounce(b - a, t);

    public static float EaseInOutBounce(float a, float b, float t)
    {
        float d = b - a;
        // The first half is an in-bounce and the second an out-bounce, each at half height. Both
        // give a + d / 2 at t = 0.5.
        if (t < 0.5f) return a + (d - OutBounce(d, 1f - t * 2f)) / 2f;
        return a + OutBounce(d, t * 2f - 1f) / 2f + d / 2f;
    }

    public static float EaseInBack(float a, float b, float t) => a + (b - a) * t * t * (2.70158f * t - Back);

    public static float EaseOutBack(float a, float b, float t)
    {
        float s = t - 1f;
        return a + (b - a) * (s * s * (2.70158f * s + Back) + 1f);
    }

    public static float EaseInOutBack(float a, float b, float t)
    {
        float h = (b - a) / 2f, u = t * 2f, k = InOutBack;
        if (u < 1f) return a + h * (u * u * ((k + 1f) * u - k));
        float v = u - 2f;
        return a + h * (v * v * ((k + 1f) * v + k) + 2f);
    }

    public static float EaseInElastic(float a, float b, float t)
    {
        float d = b - a;
        // At t = 0 the formula would leave a remainder of about (b − a) / 2048, so the end points
        // are returned directly. The comparisons are exact: a t merely close to 0 or 1 still goes
        // through the formula.
        if (t == 0f) return a;
        if (t == 1f) return a + d;
        float s = t - 1f;
        return a - d * MathF.Pow(2f, 10f * s) * MathF.Sin((s - ElasticShift) * TwoPi / ElasticPeriod);
    }

    public static float EaseOutElastic(float a, float b, float t)
    {
        float d = b - a;
        if (t == 0f) return a;
        if (t == 1f) return a + d;
        return a + d + d * MathF.Pow(2f, -10f * t) * MathF.Sin((t - ElasticShift) * TwoPi / ElasticPeriod);
    }

    public static float EaseInOutElastic(float a, float b, float t)
    {
        float d = b - a, u = t * 2f;
        if (t == 0f) return a;
        // Doubling a float is exact, so u == 2 is the same test as t == 1.
        if (u == 2f) return a + d;
        float e = u - 1f;
        float theta = (e - ElasticShift) * TwoPi / ElasticPeriod;
        // At e = 0 the sine is −1 and the power 1, so both branches reach a + d / 2 there and the
        // curve has no jump.
        if (u < 1f) return a - d / 2f * MathF.Pow(2f, 10f * e) * MathF.Sin(theta);
        return a + d + d / 2f * MathF.Pow(2f, -10f * e) * MathF.Sin(theta);
    }

    /// <summary>
    /// The EaseInBack shape with k = 2.70158, which dips about 21% of the range below a near t =
    /// 0.49.
    /// </summary>
    public static float EaseInBack2(float a, float b, float t) => a + (b - a) * t * t * (3.70158f * t - 2.70158f);

    /// <summary>
    /// Four parabolic arcs, where d is the range and the caller adds the start value. Since 7.5625
    /// is 2.75², each arc reaches exactly d at its borders: at x = 2 / 2.75 the second gives 0.25 +
    /// 0.75 and the third 0.0625 + 0.9375. Moving a border or an offset alone would make the curve
    /// jump.
    /// </summary>
    private static float OutBounce(float d, float x)
    {
        if (x < 1.0 / 2.75) return d * (7.5625f * x * x);
        if (x < 2.0 / 2.75)
        {
            float y = x - 1.5f / 2.75f;
            return d * (7.5625f * y * y + 0.75f);
        }
        if (x < 2.5 / 2.75)
        {
            float y = x - 2.25f / 2.75f;
            return d * (7.5625f * y * y + 0.9375f);
        }
        float z = x - 2.625f / 2.75f;
        return d * (7.5625f * z * z + 0.984375f);
    }

    // ---- rates ----

    public static float EaseInQuadRate(float a, float b, float t) => 2f * (b - a) * t;

    public static float EaseOutQuadRate(float a, float b, float t)
    {
        float d = b - a;
        // The two product-rule terms add up to 2d(1 − t): with d = 1 and t = 0.25, 1.75 − 0.25 =
        // 1.5.
        return -d * (t - 2f) - d * t;
    }

    public static float EaseInOutQuadRate(float a, float b, float t)
    {
        float d = b - a, u = t * 2f;
        // The slope is measured against u = 2t, not t. For d = 1 and t = 0.25 it returns 0.5,
        // while the curve gains 1 per unit of t there. The cubic, quart, quint, expo, circ, bounce
        // and back InOut rates use the same measure.
        return u < 1f ? d * u : d * (1f - (u - 1f));
    }

    public static float EaseInCubicRate(float a, float b, float t) => 3f * (b - a) * t * t;

    public static float EaseOutCubicRate(float a, float b, float t)
    {
        float s = t - 1f;
        return 3f * (b - a) * s * s;
    }

    public static float EaseInOutCubicRate(float a, float b, float t)
    {
        float u = t * 2f, v = u < 1f ? u : u - 2f;
        return 1.5f * (b - a) * v * v;
    }

    public static float EaseInQuartRate(float a, float b, float t) => 4f * (b - a) * t * t * t;

    public static float EaseOutQuartRate(float a, float b, float t)
    {
        float s = t - 1f;
        // s³ is negative before the end, so the leading minus keeps the rate in the direction of b
        // − a.
        return -4f * (b - a) * s * s * s;
    }

    public static float EaseInOutQuartRate(float a, float b, float t)
    {
        float d = b - a, u = t * 2f;
        if (u < 1f) return 2f * d * u * u * u;
        float v = u - 2f;
        return -2f * d * v * v * v;
    }

    public static float EaseInQuintRate(float a, float b, float t) => 5f * (b - a) * t * t * t * t;

    public static float EaseOutQuintRate(float a, float b, float t)
    {
        float s = t - 1f;
        return 5f * (b - a) * s * s * s * s;
    }

    public static float EaseInOutQuintRate(float a, float b, float t)
    {
        float u = t * 2f, v = u < 1f ? u : u - 2f;
        return 2.5f * (b - a) * v * v * v * v;
    }

    public static float EaseInSineRate(float a, float b, float t) => HalfPi * (b - a) * MathF.Sin(t * HalfPi);

    public static float EaseOutSineRate(float a, float b, float t) => HalfPi * (b - a) * MathF.Cos(t * HalfPi);

    public static float EaseInOutSineRate(float a, float b, float t) => HalfPi * (b - a) * MathF.Cos(Pi * t);

    public static float EaseInExpoRate(float a, float b, float t) => TenLn2 * (b - a) * MathF.Pow(2f, 10f * (t - 1f));

    /// <summary>
    /// The 1 in the exponent doubles the power, which is why FiveLn2 stands here and not TenLn2.
    /// </summary>
    public static float EaseOutExpoRate(float a, float b, float t) => FiveLn2 * (b - a) * MathF.Pow(2f, 1f - 10f * t);

    public static float EaseInOutExpoRate(float a, float b, float t)
    {
        float d = b - a, u = t * 2f, e = 10f * (u - 1f);
        return u < 1f ? FiveLn2 * d * MathF.Pow(2f, e) : FiveLn2 * d / MathF.Pow(2f, e);
    }

    /// <summary>
    /// The circle is vertical at its end: at t = 1 the divisor is 0 and the result is infinite, or
    /// NaN when a equals b.
    /// </summary>
    public static float EaseInCircRate(float a, float b, float t) => (b - a) * t / MathF.Sqrt(1f - t * t);

    public static float EaseOutCircRate(float a, float b, float t)
    {
        float s = t - 1f;
        // The vertical end is at the start here: t = 0 gives s = −1 and a zero divisor.
        return -(b - a) * s / MathF.Sqrt(1f - s * s);
    }

    public static float EaseInOutCircRate(float a, float b, float t)
    {
        float d = b - a, u = t * 2f;
        // Both branches grow without bound towards t = 0.5, where the two quarter circles meet
        // vertically.
        if (u < 1f) return d * u / (2f * MathF.Sqrt(1f - u * u));
        float v = u - 2f;
        return -d * v / (2f * MathF.Sqrt(1f - v * v));
    }

    public static float LinearRate(float a, float b, float t) => b - a;

    public static float SpringRate(float a, float b, float t)
    {
        float d = b - a;
        float c = Math.Clamp(t, 0f, 1f), w = 1f - c, e = 0.2f + 2.5f * c * c * c, theta = Pi * c * e;
        float sin = MathF.Sin(theta), cos = MathF.Cos(theta);
        return d * (1.2f * w + 1f) * (cos * MathF.Pow(w, 2.2f) * (Pi * e + 7.5f * Pi * c * c * c) - 2.2f * MathF.Pow(w, 1.2f) * sin + 1f)
               - 6f * d * (c / 5f + MathF.Pow(w, 2.2f) * sin);
    }

    /// <summary>
    /// Reversing the position and flipping the curve each change the sign of the slope, so the two
    /// cancel and no minus is needed.
    /// </summary>
    public static float EaseInBounceRate(float a, float b, float t) => OutBounceRate(b - a, 1f - t);

    public static float EaseOutBounceRate(float a, float b, float t) => OutBounceRate(b - a, t);

    public static float EaseInOutBounceRate(float a, float b, float t) =>
        t < 0.5f ? OutBounceRate(b - a, 1f - t * 2f) / 2f : OutBounceRate(b - a, t * 2f - 1f) / 2f;

    public static float EaseInBackRate(float a, float b, float t)
    {
        float d = b - a;
        // The derivative of 2.70158t³ − 1.70158t²: the literals are 3 × 2.70158 and 2 × 1.70158,
        // so they depend on Back too.
        return -3.40316f * d * t + 8.10474f * d * t * t;
    }

    public static float EaseOutBackRate(float a, float b, float t)
    {
        float s = t - 1f;
        return (b - a) * (2f * s * (2.70158f * s + Back) + 2.70158f * s * s);
    }

    public static float EaseInOutBackRate(float a, float b, float t)
    {
        float d = b - a, u = t * 2f, k = InOutBack;
        if (u < 1f) return d * u * ((k + 1f) * u - k) + d / 2f * (k + 1f) * u * u;
        float v = u - 2f;
        return d / 2f * (2f * v * ((k + 1f) * v + k) + (k + 1f) * v * v);
    }

    public static float EaseInElasticRate(float a, float b, float t)
    {
        float d = b - a, s = t - 1f, theta = (s - ElasticShift) * TwoPi / ElasticPeriod;
        return -TwoPi * d * MathF.Cos(theta) / ElasticPeriod - FiveLn2 * d * MathF.Pow(2f, 1f + 10f * s) * MathF.Sin(theta);
    }

    public static float EaseOutElasticRate(float a, float b, float t)
    {
        // g is twice the decay 2^(−10t), so the factors below are Pi and FiveLn2, half of TwoPi
        // and TenLn2. At t = 0 the cosine term vanishes and the rate is about 6.93d.
        float d = b - a, g = MathF.Pow(2f, 1f - 10f * t), theta = (t - ElasticShift) * TwoPi / ElasticPeriod;
        return Pi * d * g * MathF.Cos(theta) / ElasticPeriod - FiveLn2 * d * g * MathF.Sin(theta);
    }

    public static float EaseInOutElasticRate(float a, float b, float t)
    {
        float d = b - a, e = t - 1f, theta = (e - ElasticShift) * TwoPi / ElasticPeriod, h = MathF.Pow(2f, 10f * e);
        if (t < 1f) return -FiveLn2 * d * h * MathF.Sin((e - 2f) * TwoPi / ElasticPeriod) - Pi * d * h * MathF.Cos(theta) / ElasticPeriod;
        return Pi * d * MathF.Cos(theta) / (ElasticPeriod * h) - FiveLn2 * d * MathF.Sin(theta) / h;
    }

    private static float OutBounceRate(float d, float x)
    {
        // y is the offset from the turning point of the arc that x falls in, so the borders and
        // offsets must match those of OutBounce. It is negative while a rebound moves away from
        // the target: x = 0.5 with d = 1 gives y ≈ −0.045 and a rate of about −0.69.
        float y;
        if (x < 1.0 / 2.75) y = x;
        else if (x < 2.0 / 2.75) y = x - 1.5f / 2.75f;
        else if (x < 2.5 / 2.75) y = x - 2.25f / 2.75f;
        else y = x - 2.625f / 2.75f;
        return 2f * 7.5625f * d * y;
    }

    // ---- lookup ----

    /// <summary>The curve of <paramref name="type"/>; null for a value outside the enumeration.</summary>
    public static EaseCurve? GetCurve(EaseType type) => type switch
    {
        EaseType.EaseInQuad => EaseInQuad,
        EaseType.EaseOutQuad => EaseOutQuad,
        EaseType.EaseInOutQuad => EaseInOutQuad,
        EaseType.EaseInCubic => EaseInCubic,
        EaseType.EaseOutCubic => EaseOutCubic,
        EaseType.EaseInOutCubic => EaseInOutCubic,
        EaseType.EaseInQuart => EaseInQuart,
        EaseType.EaseOutQuart => EaseOutQuart,
        EaseType.EaseInOutQuart => EaseInOutQuart,
        EaseType.EaseInQuint => EaseInQuint,
        EaseType.EaseOutQuint => EaseOutQuint,
        EaseType.EaseInOutQuint => EaseInOutQuint,
        EaseType.EaseInSine => EaseInSine,
        EaseType.EaseOutSine => EaseOutSine,
        EaseType.EaseInOutSine => EaseInOutSine,
        EaseType.EaseInExpo => EaseInExpo,
        EaseType.EaseOutExpo => EaseOutExpo,
        EaseType.EaseInOutExpo => EaseInOutExpo,
        EaseType.EaseInCirc => EaseInCirc,
        EaseType.EaseOutCirc => EaseOutCirc,
        EaseType.EaseInOutCirc => EaseInOutCirc,
        EaseType.Linear => Linear,
        EaseType.Spring => Spring,
        EaseType.EaseInBounce => EaseInBounce,
        EaseType.EaseOutBounce => EaseOutBounce,
        EaseType.EaseInOutBounce => EaseInOutBounce,
        EaseType.EaseInBack => EaseInBack,
        EaseType.EaseOutBack => EaseOutBack,
        EaseType.EaseInOutBack => EaseInOutBack,
        EaseType.EaseInElastic => EaseInElastic,
        EaseType.EaseOutElastic => EaseOutElastic,
        EaseType.EaseInOutElastic => EaseInOutElastic,
        EaseType.EaseInBack2 => EaseInBack2,
        _ => null,
    };

    /// <summary>The rate function of <paramref name="type"/>; null for <see cref="EaseType.EaseInBack2"/> and values outside the enumeration.</summary>
    public static EaseCurve? GetRate(EaseType type) => type switch
    {
        EaseType.EaseInQuad => EaseInQuadRate,
        EaseType.EaseOutQuad => EaseOutQuadRate,
        EaseType.EaseInOutQuad => EaseInOutQuadRate,
        EaseType.EaseInCubic => EaseInCubicRate,
        EaseType.EaseOutCubic => EaseOutCubicRate,
        EaseType.EaseInOutCubic => EaseInOutCubicRate,
        EaseType.EaseInQuart => EaseInQuartRate,
        EaseType.EaseOutQuart => EaseOutQuartRate,
        EaseType.EaseInOutQuart => EaseInOutQuartRate,
        EaseType.EaseInQuint => EaseInQuintRate,
        EaseType.EaseOutQuint => EaseOutQuintRate,
        EaseType.EaseInOutQuint => EaseInOutQuintRate,
        EaseType.EaseInSine => EaseInSineRate,
        EaseType.EaseOutSine => EaseOutSineRate,
        EaseType.EaseInOutSine => EaseInOutSineRate,
        EaseType.EaseInExpo => EaseInExpoRate,
        EaseType.EaseOutExpo => EaseOutExpoRate,
        EaseType.EaseInOutExpo => EaseInOutExpoRate,
        EaseType.EaseInCirc => EaseInCircRate,
        EaseType.EaseOutCirc => EaseOutCircRate,
        EaseType.EaseInOutCirc => EaseInOutCircRate,
        EaseType.Linear => LinearRate,
        EaseType.Spring => SpringRate,
        EaseType.EaseInBounce => EaseInBounceRate,
        EaseType.EaseOutBounce => EaseOutBounceRate,
        EaseType.EaseInOutBounce => EaseInOutBounceRate,
        EaseType.EaseInBack => EaseInBackRate,
        EaseType.EaseOutBack => EaseOutBackRate,
        EaseType.EaseInOutBack => EaseInOutBackRate,
        EaseType.EaseInElastic => EaseInElasticRate,
        EaseType.EaseOutElastic => EaseOutElasticRate,
        EaseType.EaseInOutElastic => EaseInOutElasticRate,
        _ => null,
    };
}
