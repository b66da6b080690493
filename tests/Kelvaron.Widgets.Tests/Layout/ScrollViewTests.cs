/*
 * Exercises UIScrollView through simulated drags, wheel input and direct calls on a list of sprite
 * rows. List builds the same clipped view for each test, with only the row count varying, and Top
 * measures where the content's upper edge lies relative to the clip centre. A positive Y offset of
 * the view moves the content up and brings later rows in. Springs and momentum need time, so tests
 * step frames between the input and the check.
 */
using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Widgets.Tests.Layout;

public class ScrollViewTests
{
    /// <summary>A vertical list of rows 50 high under a 400×200 clipped view, the first row's top at the view's top.</summary>
    internal static (UIScrollView view, UIPanel panel, GameObject content) List(TestUi ui, int rows)
    {
        var go = UITools.AddChild(ui.CameraObject, "Scroll");
        var panel = go.AddComponent<UIPanel>();
        panel.Depth = 1;
        panel.Clipping = UIClipping.SoftClip;
        panel.ClipSoftness = Vector2.Zero;
        // Centre x and y, then width and height: the view reaches from y 100 down to -100, which
        // is where the expected 100 and -100 in the tests come from.
        panel.BaseClipRegion = new Vector4(0, 0, 400, 200);
        var view = go.AddComponent<UIScrollView>();
        view.Movement = UIScrollMovement.Vertical;
        var content = UITools.AddChild(go, "Content");
        for (int i = 0; i < rows; i++)
        {
            var row = UITools.AddSprite(content, null, "btn_row", 1);
            row.Type = UISpriteType.Sliced;
            row.SetDimensions(380, 50);
            // Row 0 is centred at 75 and is 50 high, so its top edge is at 100. With 20 rows the
            // last is centred at -875 and the content ends at -900.
            row.Transform.LocalPosition = new Vector3(0, 75 - i * 50, 0);
            UITools.AddWidgetCollider(row.GameObject);
            // The collider lets the pointer find the row, and this component passes the drag on to
            // the scroll view.
            row.GameObject.AddComponent<UIDragScrollView>();
        }
        return (view, panel, content);
    }

    /// <summary>
    /// Gives 100 when the content's top is level with the view's top, and less when the content has
    /// been pulled down.
    /// </summary>
    private static float Top(UIScrollView v) => v.Bounds.Max.Y - v.Panel.FinalClipRegion.Y;

    [Fact]
    public void Dragging_moves_content_and_keeps_the_clip_window_in_place()
    {
        using var ui = new TestUi();
        var (view, panel, _) = List(ui, 20);
        ui.Frames(2);
        // Scrolling moves the panel's own transform, so the clip region must shift the opposite
        // way for these world corners to stay put.
        var cornersBefore = panel.WorldCorners[0];
        ui.DragBy(new Vector2(0, 0), new Vector2(0, 150), steps: 10);
        Assert.True(view.Transform.LocalPosition.Y > 100, $"moved {view.Transform.LocalPosition}");
        Assert.Equal(0f, view.Transform.LocalPosition.X);
        Assert.True((cornersBefore - panel.WorldCorners[0]).Length() < 1e-3f);
    }

    [Fact]
    public void Momentum_carries_on_after_release_then_stops()
    {
        using var ui = new TestUi();
        // Forty rows are 2000 high, which leaves room to glide after a drag of 200 without running
        // into the end.
        var (view, _, _) = List(ui, 40);
        ui.Frames(2);
        ui.DragBy(Vector2.Zero, new Vector2(0, 200), steps: 4);
        float atRelease = view.Transform.LocalPosition.Y;
        ui.Frames(10);
        float later = view.Transform.LocalPosition.Y;
        Assert.True(later > atRelease + 5, $"{atRelease} -> {later}");
        ui.Frames(300);
        float rest = view.Transform.LocalPosition.Y;
        // Ten more frames without a change show that the motion has ended, not merely slowed.
        ui.Frames(10);
        Assert.Equal(rest, view.Transform.LocalPosition.Y, 2);
    }

    [Fact]
    public void Content_pulled_past_the_top_springs_back()
    {
        using var ui = new TestUi();
        var (view, _, _) = List(ui, 20);
        ui.Frames(2);
        Assert.Equal(100f, Top(view), 1);
        ui.DragBy(Vector2.Zero, new Vector2(0, -120), steps: 6);
        Assert.True(Top(view) < 60, "pulled down, the top is below the view's top");
        ui.Frames(120);
        Assert.Equal(100f, Top(view), 1);
        // The expression yields the view only while an enabled SpringPanel exists, so a missing or
        // disabled spring passes.
        Assert.Null(view.GetComponent<SpringPanel>() is { Enabled: true } ? view : null);
    }

    [Fact]
    public void Restrict_at_once_clamps_both_ends_and_short_content_rests_at_the_top()
    {
        using var ui = new TestUi();
        var (view, _, _) = List(ui, 20);
        ui.Frames(1);
        view.MoveRelative(new Vector3(0, 5000, 0));
        // Returns true because the content had to be moved back; the repeated call below returns
        // false since it is already within bounds.
        Assert.True(view.RestrictWithinBounds(true));
        Assert.Equal(-100f, view.Bounds.Min.Y - view.Panel.FinalClipRegion.Y, 1);
        Assert.False(view.RestrictWithinBounds(true));

        using var ui2 = new TestUi();
        var (shortView, _, _) = List(ui2, 2);
        ui2.Frames(1);
        // Two rows are only 100 high in a view of 200. Pulled down by 40 their top is at 60, and
        // restricting brings it back to 100 rather than centring them.
        shortView.MoveRelative(new Vector3(0, -40, 0));
        shortView.RestrictWithinBounds(true);
        Assert.Equal(100f, Top(shortView), 1);
    }

    [Fact]
    public void Disable_drag_if_fits_ignores_drags_of_short_content()
    {
        using var ui = new TestUi();
        // Three rows are 150 high and fit in the 200 of the view, which is the condition for
        // ignoring the drag.
        var (view, _, _) = List(ui, 3);
        view.DisableDragIfFits = true;
        ui.Frames(1);
        var before = view.Transform.LocalPosition;
        ui.DragBy(Vector2.Zero, new Vector2(0, 80));
        ui.Frames(30);
        Assert.Equal(before, view.Transform.LocalPosition);
    }

    [Fact]
    public void Reset_position_puts_the_first_row_at_the_top()
    {
        using var ui = new TestUi();
        var (view, _, _) = List(ui, 20);
        ui.Frames(1);
        view.MoveRelative(new Vector3(0, 333, 0));
        view.ResetPosition();
        Assert.Equal(100f, Top(view), 1);
        // A vertical amount of 1 means the far end, where the content's bottom meets the view's
        // bottom at -100.
        view.SetDragAmount(0, 1);
        Assert.Equal(-100f, view.Bounds.Min.Y - view.Panel.FinalClipRegion.Y, 1);
    }

    [Fact]
    public void Wheel_scrolls_towards_later_rows()
    {
        using var ui = new TestUi();
        var (view, _, _) = List(ui, 20);
        ui.Frames(1);
        // The pointer is placed over the middle of the list before the wheel turns, so the scroll
        // has a target under it.
        ui.Host.Input.SetPointer(ui.ScreenOf(Vector2.Zero));
        ui.Host.Input.AddScroll(-1);
        ui.Frames(60);
        Assert.InRange(view.Transform.LocalPosition.Y, 60, 100);
    }

    [Fact]
    public void Drag_finished_is_told_and_a_spring_to_a_saved_position_ends_there()
    {
        using var ui = new TestUi();
        var (view, _, _) = List(ui, 20);
        ui.Frames(1);
        // Taken before the drag, so the callback has a position to spring back to that differs
        // from where the drag ends.
        var saved = view.Transform.LocalPosition;
        int finished = 0;
        view.OnDragFinished += () =>
        {
            finished++;
            SpringPanel.Begin(view.GameObject, saved, 8f);
        };
        ui.DragBy(Vector2.Zero, new Vector2(0, 120));
        Assert.Equal(1, finished);
        ui.Frames(180);
        Assert.Equal(saved.Y, view.Transform.LocalPosition.Y, 1);
    }
}
