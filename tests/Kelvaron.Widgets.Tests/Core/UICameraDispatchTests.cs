/*
 * Checks which object gets the pointer events and in what order, from hover and press through
 * drag, click and scroll. The tests place boxes with colliders, attach a Recorder to most of them,
 * move a simulated pointer through TestUi and compare the recorded names. Where boxes overlap, the
 * tests show the order of choice: UI layer first, then panel depth, then widget depth. Others
 * cover clipping, global and per-object listeners, and a button's states.
 */
using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Widgets.Tests.Core;

public class UICameraDispatchTests
{
    /// <summary>Records the events an object receives, in order.</summary>
    private sealed class Recorder : Behaviour, IUIHoverHandler, IUIPressHandler, IUIClickHandler, IUIDragStartHandler,
        IUIDragHandler, IUIDragEndHandler, IUIScrollHandler
    {
        public readonly List<string> Events = new();
        public Vector2 Dragged;
        public void OnHover(bool isOver) => Events.Add(isOver ? "hover" : "unhover");
        public void OnPress(bool isPressed) => Events.Add(isPressed ? "press" : "release");
        public void OnClick() => Events.Add("click");
        public void OnDragStart() => Events.Add("dragstart");
        /// <summary>
        /// Consecutive drag events are folded into one entry, so expected lists do not depend on
        /// how many frames a drag takes. The movement is summed instead, which still shows a lost
        /// or doubled delta.
        /// </summary>
        public void OnDrag(Vector2 delta)
        {
            if (Events.Count == 0 || Events[^1] != "drag") Events.Add("drag");
            Dragged += delta;
        }
        public void OnDragEnd() => Events.Add("dragend");
        public void OnScroll(float delta) => Events.Add("scroll " + delta);
    }

    [Fact]
    public void Press_and_release_on_the_same_object_is_a_click()
    {
        using var ui = new TestUi();
        var box = ui.Box(ui.CameraObject, "a", Vector2.Zero, 100, 60, 1);
        var rec = box.GameObject.AddComponent<Recorder>();
        // The box spans x -50..50 and y -30..30, so the first point is inside and (400, 300) is
        // well outside. Leaving it at the end brings the closing "unhover".
        ui.MoveTo(new Vector2(10, 5));
        ui.Click(new Vector2(10, 5));
        ui.MoveTo(new Vector2(400, 300));
        Assert.Equal(["hover", "press", "release", "click", "unhover"], rec.Events);
    }

    [Fact]
    public void Release_over_another_object_gives_no_click()
    {
        using var ui = new TestUi();
        var a = ui.Box(ui.CameraObject, "a", new Vector2(-100, 0), 80, 80, 1).GameObject.AddComponent<Recorder>();
        var b = ui.Box(ui.CameraObject, "b", new Vector2(100, 0), 80, 80, 1).GameObject.AddComponent<Recorder>();
        ui.Press(new Vector2(-100, 0));
        // The release goes to the object that was pressed, not the one under the pointer. A click
        // needs both on the same object, so neither box gets one.
        ui.Release(new Vector2(100, 0));
        Assert.DoesNotContain("click", a.Events);
        Assert.DoesNotContain("click", b.Events);
        Assert.Contains("release", a.Events);
    }

    [Fact]
    public void Topmost_collider_takes_the_event_by_panel_then_widget_depth()
    {
        using var ui = new TestUi();
        var low = ui.Box(ui.CameraObject, "low", Vector2.Zero, 200, 200, 5).GameObject.AddComponent<Recorder>();
        var high = ui.Box(ui.CameraObject, "high", Vector2.Zero, 100, 100, 6).GameObject.AddComponent<Recorder>();
        ui.Click(Vector2.Zero);
        Assert.Contains("click", high.Events);
        Assert.DoesNotContain("click", low.Events);

        // A panel of higher depth wins whatever its widget depth.
        var popup = UITools.AddChild(ui.CameraObject, "popup");
        popup.AddComponent<UIPanel>().Depth = 10;
        // The widget depth of 0 is below both earlier boxes, so only the panel's depth of 10 can
        // win this click.
        var top = ui.Box(popup, "top", Vector2.Zero, 150, 150, 0).GameObject.AddComponent<Recorder>();
        ui.Click(Vector2.Zero);
        Assert.Contains("click", top.Events);
        // One click in total means the second one did not also reach the box below.
        Assert.Single(high.Events, "click");
    }

    [Fact]
    public void Higher_ui_layer_takes_events_first_and_disabled_colliders_are_skipped()
    {
        using var ui = new TestUi();
        // A widget depth of 100 against 0 on the other layer shows that the layer is compared
        // before any depth.
        var under = ui.Box(ui.CameraObject, "under", Vector2.Zero, 100, 100, 100).GameObject.AddComponent<Recorder>();
        var cam2 = UITools.CreateUI(2);
        var over = ui.Box(cam2.GameObject, "over", Vector2.Zero, 100, 100, 0);
        var overRec = over.GameObject.AddComponent<Recorder>();
        ui.Click(Vector2.Zero);
        Assert.Contains("click", overRec.Events);
        Assert.DoesNotContain("click", under.Events);

        // With its collider disabled the upper box no longer stops the pointer, and the same click
        // falls through to the layer below.
        over.GetComponent<UIBoxCollider>()!.Enabled = false;
        ui.Click(Vector2.Zero);
        Assert.Contains("click", under.Events);
    }

    [Fact]
    public void Drag_sequence_starts_after_the_threshold_and_reaches_the_pressed_object()
    {
        using var ui = new TestUi();
        var rec = ui.Box(ui.CameraObject, "a", Vector2.Zero, 300, 300, 1).GameObject.AddComponent<Recorder>();
        // Six moves of (10, -5) each. The sum must be the full (60, -30), so movement made before
        // the threshold was crossed is not lost.
        ui.DragBy(Vector2.Zero, new Vector2(60, -30), steps: 6);
        // The pointer is still over the 300 by 300 box at the end, so by default a click follows
        // even a real drag, after "release" and "dragend".
        Assert.Equal(["hover", "press", "dragstart", "drag", "release", "dragend", "click"], rec.Events);
        Assert.Equal(new Vector2(60, -30), rec.Dragged);
    }

    [Fact]
    public void A_small_wobble_is_no_drag()
    {
        using var ui = new TestUi();
        var rec = ui.Box(ui.CameraObject, "a", Vector2.Zero, 300, 300, 1).GameObject.AddComponent<Recorder>();
        // The whole movement is about 2.2 units, which stays under the drag threshold, so the
        // press still ends as a plain click.
        ui.DragBy(Vector2.Zero, new Vector2(2, 1), steps: 2);
        Assert.DoesNotContain("dragstart", rec.Events);
        Assert.Contains("click", rec.Events);
    }

    [Fact]
    public void Delta_based_clicks_are_dropped_after_a_long_drag()
    {
        using var ui = new TestUi();
        var go = ui.Box(ui.CameraObject, "a", Vector2.Zero, 300, 300, 1).GameObject;
        var rec = go.AddComponent<Recorder>();
        // CurrentTouch refers to the touch being dispatched, so it is set from inside the drag
        // callback, once the touch is under way.
        UIEventListener.Get(go).OnDragStart = _ => UICamera.CurrentTouch.ClickNotification = ClickNotification.BasedOnDelta;
        // The drag ends at (40, 0), still inside the box, whose edge is at 150. The click is
        // therefore dropped for the distance moved and not for leaving the object.
        ui.DragBy(Vector2.Zero, new Vector2(40, 0));
        Assert.DoesNotContain("click", rec.Events);
    }

    [Fact]
    public void Global_press_notification_sees_every_press_and_listeners_get_delegates()
    {
        using var ui = new TestUi();
        var go = ui.Box(ui.CameraObject, "a", Vector2.Zero, 100, 100, 1).GameObject;
        var seen = new List<string>();
        // The global event also fires when nothing is hit. The target is null then, which the
        // second click, on empty space, records as "none".
        UICamera.OnPress += (target, pressed) => seen.Add($"{target?.Name ?? "none"} {pressed}");
        int clicks = 0;
        UIEventListener.Get(go).OnClick += _ => clicks++;
        ui.Click(Vector2.Zero);
        ui.Click(new Vector2(500, 300));
        Assert.Equal(["a True", "a False", "none True", "none False"], seen);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Scroll_goes_to_the_nearest_handler_up_the_hierarchy()
    {
        using var ui = new TestUi();
        var parent = ui.Box(ui.CameraObject, "list", Vector2.Zero, 300, 300, 1);
        var rec = parent.GameObject.AddComponent<Recorder>();
        // The row lies on top and takes the pointer but has no scroll handler, so the event climbs
        // to its parent, where the Recorder sits.
        ui.Box(parent.GameObject, "row", Vector2.Zero, 100, 40, 2);
        ui.Host.Input.SetPointer(ui.ScreenOf(Vector2.Zero));
        ui.Host.Input.AddScroll(-1);
        ui.Step();
        Assert.Contains("scroll -1", rec.Events);
    }

    [Fact]
    public void Clicks_outside_a_clipped_panel_do_not_reach_hidden_rows()
    {
        using var ui = new TestUi();
        var list = UITools.AddChild(ui.CameraObject, "list");
        var panel = list.AddComponent<UIPanel>();
        panel.Clipping = UIClipping.SoftClip;
        panel.BaseClipRegion = new Vector4(0, 0, 200, 100);
        // The row covers y 100..140 while the panel shows only -50..50. Its collider is under the
        // pointer, yet clipping has to keep it from being hit.
        var row = ui.Box(list, "row", new Vector2(0, 120), 200, 40, 1).GameObject.AddComponent<Recorder>();
        ui.Click(new Vector2(0, 120));
        Assert.DoesNotContain("click", row.Events);
    }

    [Fact]
    public void Buttons_tint_on_press_and_run_their_click_list()
    {
        using var ui = new TestUi();
        var sprite = ui.Box(ui.CameraObject, "b", Vector2.Zero, 120, 50, 1);
        var button = sprite.GameObject.AddComponent<UIButton>();
        // A zero duration applies the tint at once, so the colour can be checked right after the
        // press without waiting for a fade.
        button.Duration = 0;
        int clicks = 0;
        EventDelegate.Add(button.OnClick, () => clicks++);
        ui.Press(Vector2.Zero);
        Assert.Equal(UIButtonState.Pressed, button.State);
        Assert.True(sprite.Color.R < 1f);
        // The click list runs on release. The pointer has not left the button, so the state falls
        // back to Hover.
        ui.Release(Vector2.Zero);
        Assert.Equal(1, clicks);
        Assert.Equal(UIButtonState.Hover, button.State);

        // A disabled button ignores the click: the count stays at 1 and the pointer over it does
        // not bring Hover back.
        button.IsEnabled = false;
        ui.Click(Vector2.Zero);
        Assert.Equal(1, clicks);
        Assert.Equal(UIButtonState.Disabled, button.State);
    }
}
