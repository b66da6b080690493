/*
 * Checks the noise functions, their analytic derivatives and the fractal sum built on them.
 * Functions are called directly or through a table indexed by kind and then by dimension minus
 * one. Some expected values are worked out from permutation entries, others from properties such
 * as range, slope and frequency scaling. A change to the permutation table therefore breaks the
 * fixed values first.
 */
using System.Numerics;
using KV.Core.Mathematics;

namespace Kelvaron.Game.Tests.Core.Math;

public class NoiseTests
{
    /// <summary>
    /// Reads the enum itself, so a new kind is tested at once and needs a table row with three
    /// functions.
    /// </summary>
    public static TheoryData<NoiseKind, int> AllFunctions()
    {
        var data = new TheoryData<NoiseKind, int>();
        foreach (var kind in Enum.GetValues<NoiseKind>())
        {
            for (int d = 1; d <= 3; d++) data.Add(kind, d);
        }
        return data;
    }

    private static readonly Vector3[] Points =
    [
        new(0.3f, 0.7f, 0.2f), new(-4.61f, 2.17f, 9.33f), new(12.4f, -0.45f, -3.8f), new(100.27f, 55.51f, 7.71f), new(-0.83f, -2.29f, 0.61f),
    ];

    /// <summary>
    /// A lattice value is entry x 2 / 255 - 1: entry 0 is 151, giving 0.184. At 0.5 the result is
    /// the mean of entries 0 and 1, with slope 1.875 x 0.0706 = 0.132. -1 wraps to entry 255 and
    /// 256 to entry 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.18431373f, 0f)]
    [InlineData(-1f, 0.41176474f, 0f)]
    [InlineData(0.5f, 0.21960783f, 0.13235295f)]
    [InlineData(1f, 2f * 160f / 255f - 1f, 0f)]
    [InlineData(256f, 0.18431373f, 0f)]
    public void Value_noise_in_one_dimension(float x, float value, float derivative)
    {
        var sample = Noise.ValueNoise1D(new Vector3(x, 5f, 5f), 1f);
        Assert.Equal(value, sample.value, 5);
        Assert.Equal(derivative, sample.derivative.X, 5);
        Assert.Equal(0f, sample.derivative.Y);
    }

    [Fact]
    public void The_permutation_is_the_reference_table_stored_twice()
    {
        Assert.Equal([151, 160, 137, 91, 90, 15], Enumerable.Range(0, 6).Select(Noise.Permutation));
        Assert.Equal([61, 156, 180], Enumerable.Range(253, 3).Select(Noise.Permutation));
        // The second copy lets an entry plus a small offset be used as an index without wrapping
        // it again.
        Assert.Equal(Enumerable.Range(0, 256).Select(Noise.Permutation), Enumerable.Range(256, 256).Select(Noise.Permutation));
        // Sorted, the first 256 entries are 0 to 255, so each value occurs exactly once.
        Assert.Equal(Enumerable.Range(0, 256), Enumerable.Range(0, 256).Select(Noise.Permutation).Order());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Perlin_noise_is_zero_at_lattice_points(int dimensions)
    {
        var function = Noise.noiseFunctions[(int)NoiseKind.Perlin][dimensions - 1];
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(3, -2, 7), new Vector3(-5, 11, -1) })
        {
            Assert.Equal(0f, function(p, 1f).value, 5);
        }
    }

    /// <summary>
    /// The scale is 2 and the gradient is -1 or 1. Position 1.5 at frequency 2 is lattice point 3,
    /// with gradient -1, so the slope is -1 x 2 x 2 = -4.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, -2f)]
    [InlineData(1.5f, 2f, -4f)]
    [InlineData(1f, 1f, 2f)]
    public void Perlin_slope_at_a_lattice_point_is_the_gradient_times_scale_and_frequency(float x, float frequency, float slope)
    {
        Assert.Equal(slope, Noise.PerlinNoise1D(new Vector3(x, 0, 0), frequency).derivative.X, 4);
    }

    [Theory]
    [MemberData(nameof(AllFunctions))]
    public void Derivatives_match_the_slope_of_the_values(NoiseKind kind, int dimensions)
    {
        var function = Noise.noiseFunctions[(int)kind][dimensions - 1];
        const float h = 1e-3f;
        foreach (var p in Points)
        {
            // A frequency other than 1 makes a derivative that lacks the frequency factor fail.
            var sample = function(p, 1.3f);
            for (int axis = 0; axis < 3; axis++)
            {
                var step = axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ } * h;
                float slope = (function(p + step, 1.3f).value - function(p - step, 1.3f).value) / (2f * h);
                float analytic = axis switch { 0 => sample.derivative.X, 1 => sample.derivative.Y, _ => sample.derivative.Z };
                // Axes beyond the function's dimensions must be exactly zero, not merely close.
                if (axis >= dimensions) Assert.Equal(0f, analytic);
                // At 100.27 neighbouring floats are about 7.6e-6 apart, nearly 1% of h, so the
                // measured slope is itself inexact. A smaller h would make that worse.
                Assert.True(MathF.Abs(slope - analytic) < 0.02f + 0.01f * MathF.Abs(analytic), $"{kind}{dimensions}D at {p} axis {axis}: {slope} vs {analytic}");
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Value_noise_stays_within_minus_one_and_one(int dimensions)
    {
        var function = Noise.noiseFunctions[(int)NoiseKind.Value][dimensions - 1];
        // The fixed seed gives the same points on each run, so a failure can be repeated.
        var random = new Random(7);
        for (int i = 0; i < 2000; i++)
        {
            var p = new Vector3(random.NextSingle() * 600 - 300, random.NextSingle() * 600 - 300, random.NextSingle() * 600 - 300);
            Assert.InRange(function(p, 1f).value, -1f, 1f);
        }
    }

    [Fact]
    public void The_table_rows_are_the_kinds_and_the_columns_the_dimensions()
    {
        var p = new Vector3(1.37f, -2.11f, 0.58f);
        Assert.Equal(Noise.SimplexNoise2D(p, 2f).value, Noise.noiseFunctions[(int)NoiseKind.Simplex][1](p, 2f).value);
        Assert.Equal(Noise.SimplexValueNoise3D(p, 2f).value, Noise.noiseFunctions[(int)NoiseKind.SimplexValue][2](p, 2f).value);
        Assert.Equal(Noise.ValueNoise1D(p, 2f).value, Noise.noiseFunctions[(int)NoiseKind.Value][0](p, 2f).value);
        Assert.Equal(Noise.PerlinNoise3D(p, 2f).value, Noise.noiseFunctions[(int)NoiseKind.Perlin][2](p, 2f).value);
    }

    [Fact]
    public void Frequency_scales_the_point_and_the_derivative()
    {
        // 0.4 x 2 and 0.7 x 2 reach the same noise point, so the values agree, while the chain
        // rule doubles the derivative.
        var slow = Noise.PerlinNoise2D(new Vector3(0.8f, 1.4f, 0f), 1f);
        var fast = Noise.PerlinNoise2D(new Vector3(0.4f, 0.7f, 0f), 2f);
        Assert.Equal(slow.value, fast.value, 5);
        Assert.Equal(slow.derivative.X * 2f, fast.derivative.X, 4);
    }

    /// <summary>
    /// The first octave is evaluated whatever the count, so zero and negative counts neither fail
    /// nor return an empty sample.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_fractal_sum_of_one_octave_or_fewer_is_the_single_evaluation(int octaves)
    {
        var p = new Vector3(2.2f, 3.3f, 4.4f);
        var single = Noise.SimplexNoise3D(p, 1.5f);
        var sum = Noise.FractalSum(Noise.SimplexNoise3D, p, 1.5f, octaves, 2f, 0.5f);
        Assert.Equal(single.value, sum.value);
        Assert.Equal(single.derivative, sum.derivative);
    }

    [Fact]
    public void A_fractal_sum_divides_by_the_total_amplitude()
    {
        var p = new Vector3(2.2f, 3.3f, 4.4f);
        // Each octave doubles the frequency and halves the weight, and 1 + 0.5 + 0.25 = 1.75
        // brings the sum back to the range of a single evaluation.
        float expected = (Noise.ValueNoise2D(p, 1f).value + 0.5f * Noise.ValueNoise2D(p, 2f).value + 0.25f * Noise.ValueNoise2D(p, 4f).value) / 1.75f;
        Assert.Equal(expected, Noise.FractalSum(Noise.ValueNoise2D, p, 1f, 3, 2f, 0.5f).value, 5);
    }

    [Fact]
    public void Sample_arithmetic_follows_the_product_rule()
    {
        var a = new NoiseSample(2f, new Vector3(1, 0, 0));
        var b = new NoiseSample(3f, new Vector3(0, 1, 0));
        var product = a * b;
        Assert.Equal(6f, product.value);
        // 3 x (1, 0, 0) + 2 x (0, 1, 0): each derivative is weighted by the other sample's value.
        Assert.Equal(new Vector3(3, 2, 0), product.derivative);
        var c = 1f - a;
        Assert.Equal((-1f, new Vector3(-1, 0, 0)), (c.value, c.derivative));
        Assert.Equal(new Vector3(1, 0, 0), (a + 5f).derivative);
        Assert.Equal(new Vector3(2, 0, 0), (2f * a).derivative);
    }

    [Fact]
    public void Fade_and_its_derivative()
    {
        Assert.Equal((0f, 0.5f, 1f), (Noise.Fade(0f), Noise.Fade(0.5f), Noise.Fade(1f)));
        // The slope is zero at both ends, so neighbouring cells join without a kink.
        Assert.Equal((0f, 1.875f, 0f), (Noise.FadeDerivative(0f), Noise.FadeDerivative(0.5f), Noise.FadeDerivative(1f)));
        Assert.Equal(32.990772f, Noise.SimplexScale2D, 4);
    }
}
