/*
 * Checks that Filter.Order sorts equipment sets by falling piece count and, where counts are
 * equal, by falling id.
 */
using KV.Feature.IF;
using KV.Config;

namespace Kelvaron.Game.Tests.Features.Equipment;

public sealed class SetFilterOrderTests
{
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, new[] { 0, 0, 0 }, new[] { 3, 2, 1 })] // all at none: the higher id first
    [InlineData(new[] { 1, 2, 3 }, new[] { 2, 5, 2 }, new[] { 2, 3, 1 })] // most pieces first, ties by id
    [InlineData(new[] { 7, 4 }, new[] { 0, 1 }, new[] { 4, 7 })]
    public void Sets_are_listed_by_piece_count_then_by_the_higher_id(int[] ids, int[] counts, int[] expected)
    {
        // Each id is paired with the count at the same index. Order sorts this list in place, so
        // the assert reads the same list again.
        var list = ids.Select((id, i) => (new EquipmentSetConfig { id = id, name = "SET_" + id }, counts[i])).ToList();
        Filter.Order(list);
        Assert.Equal(expected, list.Select(p => p.Item1.id));
    }
}
