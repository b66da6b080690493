/*
 * Checks how the spread emitter reads its one-based pattern list into zero-based indices, and
 * which angles its random turn may return.
 */
using KV.Combat.Skills.Logics;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>The spread emitter's pattern list and its random turn of the fans.</summary>
public sealed class SpreadEmitterTests
{
    /// <summary>
    /// In " 2 , x,,4" the spaces are trimmed, "x" and the empty piece are dropped, and 2 and 4
    /// become 1 and 3.
    /// </summary>
    [Theory]
    [InlineData("1,3,2", new[] { 0, 2, 1 })]
    [InlineData(" 2 , x,,4", new[] { 1, 3 })]
    [InlineData("", new int[0])]
    [InlineData(null, new int[0])]
    public void The_pattern_list_counts_from_one_and_skips_pieces_that_are_not_numbers(string? text, int[] expected) =>
        Assert.Equal(expected, new SpreadEmitterConfig { spawnerList = text }.ParsedSpawnerList());

    [Theory]
    [InlineData(10f, 40f, 1)]
    [InlineData(10f, 40f, 0)]
    public void A_turn_of_one_value_or_none_is_the_centre(float centre, float amplitude, int density) =>
        Assert.Equal(centre, SpreadEmitterSkill.RandomAmplitude(centre, amplitude, density));

    /// <summary>
    /// Amplitude 40 with density 3 gives -20, 0 and 20; 200 draws make missing one very unlikely.
    /// </summary>
    [Fact]
    public void A_random_turn_is_one_of_the_evenly_spaced_values_across_the_amplitude()
    {
        var seen = Enumerable.Range(0, 200).Select(_ => SpreadEmitterSkill.RandomAmplitude(0f, 40f, 3)).Distinct().OrderBy(v => v).ToList();
        Assert.Equal([-20f, 0f, 20f], seen);
    }
}
