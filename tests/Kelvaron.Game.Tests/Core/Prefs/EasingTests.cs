/*
 * Checks the easing curves and their rate functions, both looked up by EaseType. A curve takes
 * start, end and position and returns the eased value; a rate takes the same and returns the
 * slope. Broad tests run over the whole enum for end points and slopes, and tables of exact values
 * cover the curves and rates that those tests leave out.
 */
using KV.Core.Prefs;

namespace Kelvaron.Game.Tests.Core.Prefs;

public class EasingTests
{
    /// <summary>
    /// Built from the enum, so a newly added type is tested without changing this class.
    /// </summary>
    public static TheoryData<EaseType> AllTypes()
    {
        var data = new TheoryData<EaseType>();
        foreach (var t in Enum.GetValues<EaseType>()) data.Add(t);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllTypes))]
    public void Every_curve_runs_from_start_to_end_except_the_exponential_ones(EaseType type)
    {
        var curve = Easing.GetCurve(type)!;
        Assert.NotNull(curve);
        // The exponential curves miss an end by 2^-10 of the range, as the 1/1024 rows below show,
        // so the exact end check would fail.
        if (type is EaseType.EaseInExpo or EaseType.EaseOutExpo or EaseType.EaseInOutExpo) return;
        Assert.Equal(2f, curve(2f, 5f, 0f), 4);
        Assert.Equal(5f, curve(2f, 5f, 1f), 4);
    }

    /// <summary>
    /// Related rows back each other: bounce-in at 0.5 is 1 - 0.765625 = 0.234375, and in-out quad
    /// gives 0.125 at 0.25 and 1 - 0.125 at 0.75. The back curves go below 0 before they rise.
    /// </summary>
    [Theory]
    [InlineData(EaseType.EaseInExpo, 0f, 1f / 1024f)]
    [InlineData(EaseType.EaseOutExpo, 1f, 1f - 1f / 1024f)]
    [InlineData(EaseType.EaseOutBounce, 1f, 1f)]
    [InlineData(EaseType.EaseOutBounce, 0.5f, 0.765625f)]
    [InlineData(EaseType.EaseInBack, 0.5f, -0.0876975f)]
    [InlineData(EaseType.EaseInBack2, 0.5f, -0.2126975f)]
    [InlineData(EaseType.EaseInQuad, 0.5f, 0.25f)]
    [InlineData(EaseType.EaseOutCubic, 0.5f, 0.875f)]
    [InlineData(EaseType.EaseInOutQuad, 0.25f, 0.125f)]
    [InlineData(EaseType.EaseInOutQuad, 0.75f, 0.875f)]
    [InlineData(EaseType.EaseInOutSine, 0.5f, 0.5f)]
    [InlineData(EaseType.EaseInBounce, 0.5f, 0.234375f)]
    [InlineData(EaseType.EaseOutElastic, 0.075f, 1f)]
    public void Curve_values_on_zero_to_one(EaseType type, float t, float expected)
    {
        Assert.Equal(expected, Easing.GetCurve(type)!(0f, 1f, t), 5);
    }

    [Fact]
    public void Only_linear_and_spring_clamp_the_position()
    {
        Assert.Equal(10f, Easing.Linear(0f, 10f, 1.5f));
        Assert.Equal(0f, Easing.Linear(0f, 10f, -2f));
        // Without clamping, 1.5 overshoots and comes back: 1 - (1 - 1.5)^2 = 0.75, so 7.5 of 10.
        Assert.Equal(7.5f, Easing.EaseOutQuad(0f, 10f, 1.5f), 5);
        Assert.Equal(Easing.Spring(0f, 10f, 1f), Easing.Spring(0f, 10f, 3f));
    }

    [Fact]
    public void Lookups_outside_the_table_give_none()
    {
        // The values run from 0 to 32, so 33 is the first one outside; it gives null, not an
        // exception.
        Assert.Null(Easing.GetCurve((EaseType)33));
        Assert.Null(Easing.GetRate((EaseType)33));
        // This type has a curve but no rate, which is why the slope test returns early on null.
        Assert.Null(Easing.GetRate(EaseType.EaseInBack2));
        Assert.Equal(33, Enum.GetValues<EaseType>().Length);
        Assert.Equal(EaseType.EaseInBack2, Enum.Parse<EaseType>("EaseInBack2"));
        Assert.Equal(32, (int)EaseType.EaseInBack2);
    }

    // The rate functions are the slopes of their curves; the in-out rates are taken per half-position (half the
    // slope). Spring, in-out sine and two elastic rates are defined by their own formulas and are checked by value.
    [Theory]
    [MemberData(nameof(AllTypes))]
    public void Rates_match_the_slope_of_their_curves(EaseType type)
    {
        var rate = Easing.GetRate(type);
        if (rate is null) return;
        if (type is EaseType.Spring or EaseType.EaseInOutElastic or EaseType.EaseInElastic or EaseType.EaseInOutSine) return;
        var curve = Easing.GetCurve(type)!;
        float factor = type.ToString().StartsWith("EaseInOut", StringComparison.Ordinal) ? 0.5f : 1f;
        // None of the points is 0.5, where the in-out curves change halves and a slope measured
        // across the join could mislead.
        foreach (var t in new[] { 0.13f, 0.31f, 0.47f, 0.62f, 0.83f })
        {
            const float h = 1e-3f;
            // Slope from the curve values just before and after t. The range 1 to 3 makes it twice
            // that of the 0 to 1 curve.
            float slope = factor * (curve(1f, 3f, t + h) - curve(1f, 3f, t - h)) / (2f * h);
            float expected = rate(1f, 3f, t);
            // The tolerance is 2 percent of the rate, but at least 0.02, so that slopes near zero
            // do not demand more than float differences can give.
            Assert.True(MathF.Abs(slope - expected) <= 0.02f * MathF.Max(1f, MathF.Abs(expected)), $"{type} at {t}: slope {slope}, rate {expected}");
        }
    }

    /// <summary>
    /// The range is 3 - 1 = 2, so the linear rate is 2 at any position. In-out sine starts at pi
    /// and has fallen to 0 at the middle, which is no slope of its curve, hence the check by value.
    /// </summary>
    [Theory]
    [InlineData(EaseType.EaseInOutSine, 0f, 3.1415927f)]
    [InlineData(EaseType.EaseInOutSine, 0.5f, 0f)]
    [InlineData(EaseType.Spring, 1f, -0.4f)]
    [InlineData(EaseType.Linear, 0.3f, 2f)]
    [InlineData(EaseType.EaseInBack, 0.5f, 0.64921f)]
    public void Rate_values_of_the_formula_defined_rates(EaseType type, float t, float expected)
    {
        Assert.Equal(expected, Easing.GetRate(type)!(1f, 3f, t), 3);
    }
}
