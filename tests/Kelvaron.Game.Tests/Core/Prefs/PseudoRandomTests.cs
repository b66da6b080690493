/*
 * Covers the chance that grows with each failed attempt, and the plain chance that does not. For a
 * nominal chance p, CfromP searches for a constant c, PfromC turns c back into the mean rate, and
 * Random(p, n) returns c times the attempt number n.
 */
using KV.Core.Prefs;

namespace Kelvaron.Game.Tests.Core.Prefs;

public class PseudoRandomTests
{
    [Theory]
    [InlineData(0.25f, 1, 0.0847441f)]
    [InlineData(0.5f, 1, 0.3021031f)]
    [InlineData(0.25f, 2, 0.1694882f)]
    public void Chances_grow_by_the_constant_per_failed_attempt(float p, int n, float expected)
    {
        // For 0.25 the constant is 0.0847441, and the second attempt doubles it to 0.1694882.
        Assert.Equal(expected, new PseudoRandom().Random(p, n), 6);
    }

    [Fact]
    public void The_twelfth_attempt_at_a_quarter_always_succeeds()
    {
        // Twelve times 0.0847441 is about 1.017, while eleven times is about 0.932, so the twelfth
        // attempt is the first that cannot fail.
        Assert.True(new PseudoRandom().Random(0.25f, 12) > 1f);
    }

    [Theory]
    [InlineData(0.1f, 0.0147458f)]
    [InlineData(0.25f, 0.0847441f)]
    [InlineData(0.5f, 0.3021031f)]
    public void The_constant_has_the_nominal_mean_rate(float p, float c)
    {
        var random = new PseudoRandom();
        Assert.Equal(c, random.CfromP(p), 6);
        Assert.Equal(p, PseudoRandom.PfromC(random.CfromP(p)), 5);
    }

    [Fact]
    public void A_second_call_with_the_same_chance_uses_the_cached_constant()
    {
        var random = new PseudoRandom();
        random.Random(0.3f, 1);
        random.Random(0.3f, 4);
        random.Random(0.2f, 1);
        // The constant depends on the chance alone: attempt 4 at 0.3 reuses the first search, and
        // 0.2 needs the second.
        Assert.Equal(2, random.SearchCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    public void A_chance_of_zero_or_less_never_succeeds_and_ends(float p)
    {
        var random = new PseudoRandom();
        Assert.Equal(0f, random.Random(p, 3));
        Assert.Equal(0f, random.CfromP(p));
        // No search is started for such input. NaN needs its own care, as every ordered comparison
        // with it is false.
        Assert.Equal(0, random.SearchCount);
        Assert.Equal(0f, PseudoRandom.PfromC(p));
    }

    [Fact]
    public void A_chance_of_one_or_more_gives_a_constant_of_at_least_one()
    {
        Assert.True(new PseudoRandom().CfromP(1f) >= 1f);
        Assert.True(new PseudoRandom().CfromP(1.5f) >= 1f);
    }

    [Fact]
    public void Plain_chances_ignore_the_attempt_number()
    {
        Assert.Equal(0.3f, new DefaultRandom().Random(0.3f, 7));
    }
}
