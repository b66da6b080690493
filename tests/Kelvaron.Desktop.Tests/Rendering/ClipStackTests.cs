/*
 * Checks nested clip rectangles: a push returns the new rectangle cut to the one in force, a pop
 * returns the one uncovered, or null when none is left.
 */
using Kelvaron.Desktop.Rendering;
using Kelvaron.Engine;

namespace Kelvaron.Desktop.Tests.Rendering;

public class ClipStackTests
{
    [Fact]
    public void Pushes_intersect_and_pops_uncover_the_clip_below()
    {
        var s = new ClipStack();
        Assert.Equal(new Rect(0, 0, 100, 100), s.Push(new Rect(0, 0, 100, 100)));
        // Asked for x 50 to 250, cut at the outer right edge of 100: width 50.
        Assert.Equal(new Rect(50, 20, 50, 30), s.Push(new Rect(50, 20, 200, 30)));
        Assert.Equal(new Rect(60, 20, 10, 30), s.Push(new Rect(60, 0, 10, 500)));
        Assert.Equal(new Rect(50, 20, 50, 30), s.Pop());
        Assert.Equal(new Rect(0, 0, 100, 100), s.Pop());
        Assert.Null(s.Pop());
    }

    [Fact]
    public void Disjoint_clips_leave_nothing_visible_and_extra_pops_are_ignored()
    {
        var s = new ClipStack();
        s.Push(new Rect(0, 0, 10, 10));
        var inner = s.Push(new Rect(20, 20, 10, 10));
        // Only the area is checked, so an empty clip may have any position.
        Assert.Equal(0, inner.Width * inner.Height);
        s.Pop();
        s.Pop();
        Assert.Null(s.Pop());
        Assert.Equal(0, s.Depth);
    }

    [Fact]
    public void Deep_nesting_grows_the_stack()
    {
        var s = new ClipStack();
        for (int i = 0; i < 40; i++) s.Push(new Rect(i, 0, 100, 100));
        Assert.Equal(40, s.Depth);
        // The left edge comes from the last push, the right edge from the first: 100 - 39 = 61.
        Assert.Equal(new Rect(39, 0, 61, 100), s.Current);
    }
}
