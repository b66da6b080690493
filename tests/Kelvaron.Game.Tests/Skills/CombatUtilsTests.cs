/*
 * Pins down small helpers for angles, list cursors, collections, dates, vectors and quaternions
 * with inputs whose results can be worked out by hand. The tests are independent of one another,
 * and the helpers are static apart from the cursor, which keeps an index and a count between
 * calls. Many inputs sit on an edge: a removed element, an index out of range, an exact half or a
 * change of year.
 */
using System.Numerics;
using KV.Skills;

namespace Kelvaron.Game.Tests.Skills;

public sealed class CombatUtilsTests
{
    [Fact]
    public void Angles_wrap_into_one_turn_and_find_their_nearest_equivalent()
    {
        Assert.Equal(3 * MathF.PI / 2, AngleMath.WrapAngle(-MathF.PI / 2), 4);
        // 6.2 less a full turn of about 6.283 is -0.083, which lies closer to 0.1 than 6.2 does.
        Assert.Equal(-0.083f, AngleMath.NearestEquivalentAngle(0.1f, 6.2f), 3);
        // 10 times the square root of 2 is 14.14, and the result is a whole number; a negative
        // input mirrors it.
        Assert.Equal(14, AngleMath.ScaleBySqrt2(10));
        Assert.Equal(-14, AngleMath.ScaleBySqrt2(-10));
        // The value comes first, then the range: (2 - 1) / (5 - 1) = 0.25.
        Assert.Equal(0.25f, AngleMath.InverseLerp(2, 1, 5));
        Assert.Equal(15f, AngleMath.Remap(0.5f, 0, 1, 10, 20));
    }

    [Fact]
    public void A_cursor_goes_on_with_the_element_that_moved_into_place()
    {
        var list = new List<string> { "a", "b", "c" };
        var cursor = new CollectionCursor();
        cursor.Begin(list);
        cursor.Advance(); // at b
        list.RemoveAt(1);
        // The cursor does not watch the list, so it has to be told of the removal. It steps back
        // from 1 to 0, and the next Advance lands on index 1, where "c" has moved; without the
        // step back "c" would be skipped.
        cursor.OnRemoved(1);
        Assert.Equal((0, 2), (cursor.Index, cursor.Count));
        cursor.Advance();
        Assert.Equal("c", list[cursor.Index]);

        var fresh = new CollectionCursor { Index = 2 };
        // Once the index has been set, a second assignment is ignored without an exception until
        // Reset allows a new one.
        fresh.Index = 3;
        Assert.Equal(2, fresh.Index);
        fresh.Reset();
        fresh.Index = 3;
        Assert.Equal(3, fresh.Index);
    }

    [Fact]
    public void Collections_keep_their_first_pair_and_arrays_their_identity_when_nothing_is_removed()
    {
        int[] three = [1, 2, 3];
        // Index 5 lies outside the three elements, so nothing is removed and the same array comes
        // back, not a copy.
        Assert.Same(three, ArrayUtils.RemoveAt(three, 5));
        Assert.Equal([1, 3], ArrayUtils.RemoveAt(three, 1));
        // A repeated key keeps its first value, where Dictionary.Add would throw.
        Assert.Equal(1, CollectionUtils.ToMap([new KeyValuePair<string, int>("a", 1), new("a", 2)])["a"]);
        var sum = CollectionUtils.AddInto(new Dictionary<string, float> { ["a"] = 2, ["b"] = 3 }, new Dictionary<string, float> { ["a"] = 1 });
        Assert.Equal((3f, 3f), (sum["a"], sum["b"]));
        // The cut goes toward zero on both sides: rounding would give 1.24 and flooring would give
        // -1.24 for the negative number.
        Assert.Equal(1.23f, CollectionUtils.TruncateDecimals(1.239f, 2), 5);
        Assert.Equal(-1.23f, CollectionUtils.TruncateDecimals(-1.239f, 2), 5);
    }

    [Theory]
    [InlineData(new[] { 0, 5, 0 }, true, 5)]
    [InlineData(new[] { 0, 0 }, false, 0)]     // none valid
    [InlineData(new[] { 3, 0, 4 }, false, 0)]  // two valid
    public void A_single_valid_rate_is_found_and_rates_sum(int[] counts, bool single, int picked)
    {
        var entries = counts.Select(c => new KV.Skills.Utilities.SlotCount(EquipmentSlot.Ring, c)).ToArray();
        // When no entry or more than one is valid, the method returns false and the out value has
        // a count of 0, not that of the first match. The sum still takes in the whole list, so 3,
        // 0, 4 gives 7.
        Assert.Equal(single, CollectionUtils.TryGetSingleValid(entries, out var found));
        Assert.Equal(picked, found.Count);
        Assert.Equal(counts.Sum(), CollectionUtils.SumRates(entries));
    }

    [Fact]
    public void Slot_counts_add_up_per_slot_and_screen_modes_are_found()
    {
        var counts = CollectionUtils.CountBySlot([new(EquipmentSlot.Ring, 2), new(EquipmentSlot.Weapon, 1), new(EquipmentSlot.Ring, 3)]);
        Assert.Equal(new Dictionary<EquipmentSlot, int> { [EquipmentSlot.Ring] = 5, [EquipmentSlot.Weapon] = 1 }, counts);
        Assert.Equal(new Dictionary<KV.Config.Rarity, int> { [KV.Config.Rarity.Epic] = 4, [KV.Config.Rarity.Magic] = 2 },
            CollectionUtils.CountByRarity([new(KV.Config.Rarity.Epic, 1), new(KV.Config.Rarity.Magic, 2), new(KV.Config.Rarity.Epic, 3)]));
        Assert.Equal(new Dictionary<KV.Skills.Utilities.ItemTier, int> { [KV.Skills.Utilities.ItemTier.Two] = 3 }, CollectionUtils.CountByTier([new(KV.Skills.Utilities.ItemTier.Two, 1), new(KV.Skills.Utilities.ItemTier.Two, 2)]));
        Assert.True(CollectionUtils.ContainsScreenMode([KV.Feature.E.EquipmentInfoMode.Info, KV.Feature.E.EquipmentInfoMode.Preview], KV.Feature.E.EquipmentInfoMode.Preview));
        Assert.False(CollectionUtils.ContainsScreenMode([], KV.Feature.E.EquipmentInfoMode.Info));
    }

    /// <summary>
    /// DayOfWeek numbers Sunday 0 and Monday 1, so for a Sunday the difference is -1 and has to
    /// wrap to 6 days back. That row also crosses the year's end, and the 15:30 passed in must be
    /// dropped from the result.
    /// </summary>
    [Theory]
    [InlineData(2026, 12, 30, 2026, 12, 28)] // a Wednesday: the Monday before
    [InlineData(2026, 12, 28, 2026, 12, 28)] // a Monday: itself
    [InlineData(2027, 1, 3, 2026, 12, 28)]   // a Sunday: six days back
    public void A_week_starts_on_the_most_recent_first_day(int y, int m, int d, int ey, int em, int ed) =>
        Assert.Equal(new DateTime(ey, em, ed), DateUtils.StartOfWeek(new DateTime(y, m, d, 15, 30, 0), DayOfWeek.Monday));

    [Fact]
    public void Vectors_round_halves_to_even_and_mirror_for_the_other_side()
    {
        // 0.125 and 0.375 are exact in binary, so they are true halves at two decimals: half to
        // even gives 0.12 and 0.38, while rounding away from zero would give 0.13 for the first.
        var rounded = VectorUtils.RoundComponents(new Vector3(0.125f, 0.375f, -0.125f), 2);
        Assert.Equal(0.12f, rounded.X, 5);
        Assert.Equal(0.38f, rounded.Y, 5);
        Assert.Equal(-0.12f, rounded.Z, 5);
        // The sides differ, so X changes sign and Y stays as it is.
        Assert.Equal(new Vector2(-1, 2), VectorUtils.MirrorIfSidesDiffer(new Vector2(1, 2), Direction.Left, Direction.Right));
        Assert.Equal("x: 1.5 y: 0 z: -2.125", VectorUtils.Describe(new Vector3(1.5f, 0, -2.125f)));
        Assert.Equal(Direction.Left, VectorUtils.HorizontalSide(new Vector2(-0.1f, 5)));
    }

    [Fact]
    public void Quaternions_take_the_short_way_when_asked()
    {
        var a = new Quaternion(0.5f, 0.5f, 0.5f, 0.5f);
        var minusA = new Quaternion(-0.5f, -0.5f, -0.5f, -0.5f);
        static float Linear(float s, float e, float t) => s + (e - s) * t;
        // A quaternion and its negation describe the same rotation. On the short path the start is
        // negated to match the end, so both ends are equal and the result is minusA whatever the
        // fraction.
        Assert.Equal(minusA, QuaternionUtils.Interpolate(a, minusA, Linear, 0.3f, shortestPath: true));
        // Without the short path each component goes straight from 0.5 to -0.5 and is 0 halfway.
        // The zero result also shows that the interpolation does not normalise.
        Assert.Equal(new Quaternion(0, 0, 0, 0), QuaternionUtils.Interpolate(a, minusA, Linear, 0.5f, shortestPath: false));
    }
}
