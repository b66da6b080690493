/*
 * Tests that a few row objects can stand in for a long list as UIWrapContent moves them and hands
 * them new indices. Build wires the view, the wrapper and eight rows into a Fixture, whose Shown
 * map is filled by the wrapper's callback. The tests scroll with MoveRelative, step a frame, and
 * compare the recorded indices with the rows' positions. Visible looks only at active rows, while
 * AssertPlacement checks all eight.
 */
using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Widgets.Tests.Layout;

public class WrapContentTests
{
    private const int Items = 200;
    private const int ItemSize = 50;

    private sealed class Fixture
    {
        public required UIScrollView View;
        public required UIWrapContent Wrap;
        /// <summary>
        /// The latest index each row was told to show. A row has no entry until the callback has
        /// run for it, so frames must be stepped before it is read.
        /// </summary>
        public readonly Dictionary<GameObject, int> Shown = new();
        public readonly List<GameObject> Rows = new();
    }

    /// <summary>200 items shown by 8 recycled rows in a 300-high vertical view.</summary>
    private static Fixture Build(TestUi ui)
    {
        var go = UITools.AddChild(ui.CameraObject, "Scroll");
        var panel = go.AddComponent<UIPanel>();
        panel.Depth = 1;
        panel.Clipping = UIClipping.SoftClip;
        panel.ClipSoftness = Vector2.Zero;
        // Centred at -125 and 300 high, the view spans y 25 to -275. Item 0 is centred at 0 in a
        // slot of 50, so its slot starts right at the top edge. Six slots fill the view, which
        // leaves two of the eight rows spare for recycling.
        panel.BaseClipRegion = new Vector4(0, -125, 400, 300);
        var view = go.AddComponent<UIScrollView>();
        view.Movement = UIScrollMovement.Vertical;
        var wrapGo = UITools.AddChild(go, "Wrap");
        var wrap = wrapGo.AddComponent<UIWrapContent>();
        wrap.ItemSize = ItemSize;
        wrap.MinIndex = 0;
        wrap.MaxIndex = Items - 1;
        var f = new Fixture { View = view, Wrap = wrap };
        for (int i = 0; i < 8; i++)
        {
            var row = UITools.AddSprite(wrapGo, null, "btn_row", 1);
            row.GameObject.Name = "Row " + i;
            row.Type = UISpriteType.Sliced;
            row.SetDimensions(380, 46);
            f.Rows.Add(row.GameObject);
        }
        // Set before the first frame is stepped, so the rows' initial indices are recorded too.
        wrap.OnInitializeItem = (rowGo, _, real) => f.Shown[rowGo] = real;
        return f;
    }

    private static List<int> Visible(Fixture f) =>
        f.Rows.Where(r => r.ActiveSelf).Select(r => f.Shown[r]).OrderBy(i => i).ToList();

    private static void AssertContiguous(List<int> indices)
    {
        Assert.NotEmpty(indices);
        // Each index must be one more than the one before, which rules out both gaps and two rows
        // showing the same item.
        for (int i = 1; i < indices.Count; i++) Assert.Equal(indices[i - 1] + 1, indices[i]);
        Assert.All(indices, i => Assert.InRange(i, 0, Items - 1));
    }

    /// <summary>Each row's shown index matches its position in the list.</summary>
    private static void AssertPlacement(Fixture f)
    {
        // Item n belongs at y -50n, so a row at -250 must show item 5. Rounding absorbs small
        // float errors.
        foreach (var r in f.Rows) Assert.Equal(f.Shown[r], (int)MathF.Round(-r.Transform.LocalPosition.Y / ItemSize));
    }

    [Fact]
    public void Rows_start_with_the_first_indices()
    {
        using var ui = new TestUi();
        var f = Build(ui);
        ui.Frames(2);
        Assert.Equal(Enumerable.Range(0, 8), f.Rows.Select(r => f.Shown[r]));
        AssertPlacement(f);
    }

    [Theory]
    [InlineData(1000f)]
    [InlineData(4321f)]
    [InlineData(7000f)]
    public void Scrolling_recycles_rows_to_the_indices_in_view(float distance)
    {
        using var ui = new TestUi();
        var f = Build(ui);
        ui.Frames(2);
        // Move in steps as a drag would; each step fires the clip-moved callback.
        for (float moved = 0; moved < distance; moved += 40f) f.View.MoveRelative(new Vector3(0, 40f, 0));
        ui.Frames(1);
        var visible = Visible(f);
        AssertContiguous(visible);
        AssertPlacement(f);
        // The offset divided by the row height is the item at the top edge. For 4321 the loop
        // takes 109 steps of 40, moving 4360, so item 87 must be visible.
        int firstInView = (int)(f.View.Transform.LocalPosition.Y / ItemSize);
        Assert.Contains(Math.Min(firstInView, Items - 1), visible);
    }

    [Fact]
    public void The_end_of_the_data_stops_recycling_and_scrolling_back_refills_the_top()
    {
        using var ui = new TestUi();
        var f = Build(ui);
        ui.Frames(2);
        // A restricted drag: each step is held inside the bounds, as the spring would.
        for (int i = 0; i < 400; i++)
        {
            // 400 steps of 40 would cover 16000, more than the 10000 of the whole list, so the end
            // is reached and then pushed against repeatedly.
            f.View.MoveRelative(new Vector3(0, 40f, 0));
            f.View.RestrictWithinBounds(true);
        }
        ui.Frames(1);
        // Looks at inactive rows as well, so no row may have been given an index past the data.
        Assert.Equal(Items - 1, f.Rows.Max(r => f.Shown[r]));
        var atEnd = Visible(f);
        AssertContiguous(atEnd);
        Assert.Equal(Items - 1, atEnd[^1]);

        for (int i = 0; i < 400; i++)
        {
            f.View.MoveRelative(new Vector3(0, -40f, 0));
            f.View.RestrictWithinBounds(true);
        }
        ui.Frames(1);
        Assert.Equal(0, Visible(f)[0]);
        AssertPlacement(f);
    }
}
