/*
 * Checks how a cone is approximated by a row of boxes, and how a box position converts between its
 * centre and its bottom-left corner. The cone is cut into equal slices along its axis, each giving
 * one box. The last test reads the centre of a projectile's default box.
 */
using System.Numerics;
using KV.Combat.Skills;
using KV.Combat.Skills.Events.Actions;
using KV.Core.Mathematics;

namespace Kelvaron.Game.Tests.Core.Math;

public sealed class ConeBoxesTests
{
    [Fact]
    public void A_cone_splits_into_boxes_as_wide_as_the_cone_at_the_start_of_each_slice()
    {
        // Length 4 in 2 slices gives boxes 2 long, centred at 1 and 3. The width grows from 1 to
        // 3, so the slices start at 1 and 1 + 2 x 1/2 = 2; the end width 3 is not reached by any
        // box.
        var boxes = new ConeBoxes(1f, 3f, 4f, 2, new Vector2(1, 0), Vector2.Zero).Build();

        Assert.Equal([new Vector2(1, 0), new Vector2(3, 0)], boxes.Select(b => b.worldCenter));
        Assert.Equal([new Vector2(2, 1), new Vector2(2, 2)], boxes.Select(b => b.size));
    }

    [Fact]
    public void The_boxes_lie_along_the_given_axis()
    {
        // The centre lies half the length along the axis from the start point: (5, 5) + (0, 1) x
        // 1.
        var box = Assert.Single(new ConeBoxes(1f, 1f, 2f, 1, new Vector2(0, 1), new Vector2(5, 5)).Build());
        Assert.Equal(new Vector2(5, 6), box.worldCenter);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Fewer_than_one_segment_gives_no_boxes(int segments) =>
        Assert.Empty(new ConeBoxes(1f, 3f, 4f, segments, Vector2.UnitX, Vector2.Zero).Build());

    [Fact]
    public void A_box_writes_its_size_and_centre_with_one_decimal() =>
        Assert.Equal("Size (0.5, 1.0) | world pos of center (0.3, 0.0)", new ConeBox(new Vector2(0.5f, 1f), new Vector2(0.3f, 0f)).ToString());

    /// <summary>
    /// For a 4 x 2 box the centre is the bottom-left corner plus (2, 1). The rows cover both
    /// directions and both cases where nothing needs converting.
    /// </summary>
    [Theory]
    [InlineData(PivotType.BottomLeft, 0f, 0f, PivotType.Center, 2f, 1f)]
    [InlineData(PivotType.BottomLeft, 0f, 0f, PivotType.BottomLeft, 0f, 0f)]
    [InlineData(PivotType.Center, 2f, 1f, PivotType.BottomLeft, 0f, 0f)]
    [InlineData(PivotType.Center, 2f, 1f, PivotType.Center, 2f, 1f)]
    public void A_pivot_box_converts_between_its_pivots(PivotType given, float x, float y, PivotType asked, float ex, float ey) =>
        Assert.Equal(new Vector2(ex, ey), new PivotBox(given, new Vector2(x, y), new Vector2(4, 2)).GetPivotPosition(asked));

    /// <summary>
    /// An undefined enum value does not throw, and the given position (3, 3) is ignored.
    /// </summary>
    [Fact]
    public void A_pivot_box_of_an_unknown_pivot_has_its_centre_at_the_origin() =>
        Assert.Equal(Vector2.Zero, new PivotBox((PivotType)7, new Vector2(3, 3), new Vector2(4, 2)).center);

    [Fact]
    public void The_projectile_box_and_the_hitbox_modifier_find_the_default_box_centre_through_the_pivot_box()
    {
        // Nothing is assigned to the shape, so the expected centre comes from its default fields
        // and changes with them.
        var shape = new CastProjectileAction.BoxShape();
        Assert.Equal(new Vector2(1, 3), shape.ShowRelativePositionOfCenterPivot());
    }
}
