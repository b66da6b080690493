using System.Numerics;

namespace Kelvaron.Engine;

/// <summary>The state of a <see cref="RandomSource"/>; saved and restored to replay a sequence.</summary>
public readonly record struct RandomState(uint S0, uint S1, uint S2, uint S3);

/// <summary>A xorshift128 generator. Float ranges include both ends; int ranges exclude the upper end.</summary>
public sealed class RandomSource
{
    private uint _s0, _s1, _s2, _s3;

    public RandomSource(int seed) => InitState(seed);

    public RandomSource() : this(Environment.TickCount) { }

    public RandomState State
    {
        get => new(_s0, _s1, _s2, _s3);
        set
        {
            (_s0, _s1, _s2, _s3) = (value.S0, value.S1, value.S2, value.S3);
            if ((_s0 | _s1 | _s2 | _s3) == 0) _s3 = 1;
        }
    }

    public void InitState(int seed)
    {
        // Spread the seed over the four words (Knuth's multiplier) so nearby seeds give unrelated sequences.
        _s0 = (uint)seed;
        _s1 = _s0 * 1812433253u + 1;
        _s2 = _s1 * 1812433253u + 1;
        _s3 = _s2 * 1812433253u + 1;
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s3 = 1;
    }

    public uint NextUInt()
    {
        uint t = _s0 ^ (_s0 << 11);
        _s0 = _s1;
        _s1 = _s2;
        _s2 = _s3;
        _s3 = _s3 ^ (_s3 >> 19) ^ t ^ (t >> 8);
        return _s3;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An int in [min, max), the upper end excluded; min when max ≤ min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        return min + (int)(NextUInt() % (uint)(max - min));
    }

    /// <summary>A point inside the unit circle, uniform by area.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            float angle = Range(0f, MathF.PI * 2f);
            float r = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }
    }

    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    /// <summary>
    /// True with the given probability: 1 or more always passes, 0 or less never. A number is drawn whatever the
    /// probability, so the draws that follow do not depend on it.
    /// </summary>
    public bool Chance(float probability)
    {
        var drawn = Value;
        return probability > 0 && drawn <= probability;
    }
}

/// <summary>The shared random source of the calling thread's engine (one per thread, like the host).</summary>
public static class GameRandom
{
    [ThreadStatic] private static RandomSource? _shared;

    public static RandomSource Shared => _shared ??= new RandomSource();

    public static void InitState(int seed) => Shared.InitState(seed);

    public static RandomState State
    {
        get => Shared.State;
        set => Shared.State = value;
    }

    public static float Value => Shared.Value;
    public static float Range(float min, float max) => Shared.Range(min, max);
    public static int Range(int min, int max) => Shared.Range(min, max);
    public static Vector2 InsideUnitCircle => Shared.InsideUnitCircle;
    public static Vector3 InsideUnitSphere => Shared.InsideUnitSphere;
    public static bool Chance(float probability) => Shared.Chance(probability);
}
