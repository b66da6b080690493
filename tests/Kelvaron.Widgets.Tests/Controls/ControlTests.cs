/*
 * Drives the widget controls through simulated pointer, text and key input and checks the state
 * they end in. Each test builds its own TestUi, adds boxes or widgets under its camera object, and
 * attaches the control to be tried. Input is queued or performed through the harness, and a Step
 * then runs a frame where the result depends on one. Positions are in UI units with the origin at
 * the screen centre and y up, so the expected numbers can be worked out from widget sizes alone.
 */
using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Widgets.Tests.Controls;

public class ControlTests
{
    /// <summary>
    /// Builds a 40 by 40 box at the given point with a toggle on it. The X position goes into the
    /// name, which keeps toggles in one row apart. StartsActive is set only after the component is
    /// attached, and the test runs a Step before its first click.
    /// </summary>
    private static UIToggle Toggle(TestUi ui, Vector2 at, int group, bool on)
    {
        var s = ui.Box(ui.CameraObject, "t" + at.X, at, 40, 40, 1);
        var t = s.GameObject.AddComponent<UIToggle>();
        t.Group = group;
        t.StartsActive = on;
        return t;
    }

    [Fact]
    public void Toggles_of_a_group_are_exclusive_and_validators_can_refuse()
    {
        using var ui = new TestUi();
        var a = Toggle(ui, new Vector2(-100, 0), 1, true);
        var b = Toggle(ui, new Vector2(0, 0), 1, false);
        var free = Toggle(ui, new Vector2(100, 0), 0, false);
        int changes = 0;
        EventDelegate.Add(b.OnChange, () => changes++);
        ui.Step();
        // Turning b on switches a off, because both are in group 1, and b's change list runs once.
        ui.Click(new Vector2(0, 0));
        Assert.Equal((false, true), (a.Value, b.Value));
        Assert.Equal(1, changes);
        // A second click on the active toggle of a group leaves it on, so the group keeps an
        // active member.
        ui.Click(new Vector2(0, 0));
        Assert.True(b.Value);
        Assert.Same(b, UIToggle.GetActiveToggle(1));

        ui.Click(new Vector2(100, 0));
        Assert.True(free.Value);
        // Group 0 is not exclusive, so free came on without touching b. This validator returns the
        // proposed value itself: it accepts true and refuses false, so the next click cannot
        // switch the toggle off.
        free.Validator = v => v;
        ui.Click(new Vector2(100, 0));
        Assert.True(free.Value);
    }

    [Fact]
    public void Slider_follows_press_and_drag_and_steps()
    {
        using var ui = new TestUi();
        var track = ui.Box(ui.CameraObject, "track", Vector2.Zero, 200, 30, 1);
        var slider = track.GameObject.AddComponent<UISlider>();
        slider.BackgroundWidget = track;
        // Starts outside the slider's 0 to 1 range, so a callback that never ran would show. The
        // callback reads the value through UIProgressBar.Current, which has to name the sender
        // while the list runs.
        float seen = -1;
        EventDelegate.Add(slider.OnChange, () => seen = UIProgressBar.Current!.Value);
        // The track is 200 wide and centred on 0, so it spans -100 to 100. A press at 50 gives (50
        // + 100) / 200 = 0.75 without any drag.
        ui.Press(new Vector2(50, 0));
        Assert.Equal(0.75f, slider.Value, 2);
        Assert.Equal(0.75f, seen, 2);
        // Five moves of 20 units take the pointer from 50 to -50, with a frame after each so the
        // drag is processed. The value ends at (-50 + 100) / 200 = 0.25.
        for (int i = 1; i <= 5; i++)
        {
            ui.Host.Input.SetPointer(ui.ScreenOf(new Vector2(50 - i * 20, 0)));
            ui.Step();
        }
        ui.Release(new Vector2(-50, 0));
        Assert.Equal(0.25f, slider.Value, 2);

        // Five steps allow 0, 0.25, 0.5, 0.75 and 1, so 0.3 snaps to its nearest step, 0.25.
        slider.NumberOfSteps = 5;
        slider.Value = 0.3f;
        Assert.Equal(0.25f, slider.Value, 3);
    }

    [Fact]
    public void Progress_bar_fills_its_foreground()
    {
        using var ui = new TestUi();
        var bg = UITools.AddSprite(ui.CameraObject, null, "bar_bg", 1);
        bg.SetDimensions(300, 20);
        var fill = UITools.AddSprite(bg.GameObject, null, "bar_fill", 2);
        fill.Type = UISpriteType.Filled;
        var bar = bg.GameObject.AddComponent<UIProgressBar>();
        bar.ForegroundWidget = fill;
        // The fill amount is read straight after the assignment, with no Step between, so the bar
        // must update its foreground as the value is set. Passing notify as false below must not
        // hold that update back.
        bar.Value = 0.4f;
        Assert.Equal(0.4f, fill.FillAmount, 3);
        bar.Set(0.9f, notify: false);
        Assert.Equal(0.9f, fill.FillAmount, 3);
    }

    [Fact]
    public void Popup_list_opens_picks_and_closes_on_an_outside_press()
    {
        using var ui = new TestUi();
        var box = ui.Box(ui.CameraObject, "list", new Vector2(0, 100), 200, 40, 1);
        var list = box.GameObject.AddComponent<UIPopupList>();
        list.AddItem("Normal");
        list.AddItem("Hard");
        list.ItemHeight = 40;
        int changes = 0;
        EventDelegate.Add(list.OnChange, () => changes++);
        // Setting the value without notifying keeps the count at 0, so the later count of 1 comes
        // from the pick alone.
        list.Set("Normal", notify: false);
        Assert.Equal(0, changes);

        ui.Click(new Vector2(0, 100));
        Assert.True(list.IsOpen);
        // Items start 4 below the box's bottom edge (y = 80), 6 in, 40 high.
        ui.Click(new Vector2(0, 80 - 4 - 6 - 40 - 20));
        Assert.Equal("Hard", list.Value);
        Assert.Equal(1, changes);
        ui.Step();
        Assert.False(list.IsOpen);

        ui.Click(new Vector2(0, 100));
        Assert.True(list.IsOpen);
        // This point is on the 1280 by 720 screen but away from the box and its items, so the list
        // closes and keeps the earlier choice.
        ui.Click(new Vector2(500, -300));
        ui.Step();
        Assert.False(list.IsOpen);
        Assert.Equal("Hard", list.Value);
    }

    [Fact]
    public void Text_input_takes_typed_text_up_to_its_limit_and_submits()
    {
        using var ui = new TestUi();
        var box = ui.Box(ui.CameraObject, "input", Vector2.Zero, 200, 40, 1);
        var label = UITools.AddLabel(box.GameObject, "");
        var input = box.GameObject.AddComponent<UIInput>();
        input.Label = label;
        input.CharacterLimit = 5;
        input.DefaultText = "Name";
        int submits = 0;
        EventDelegate.Add(input.OnSubmit, () => submits++);
        ui.Step();
        Assert.Equal("Name", label.Text);

        // Text that arrives while the input is not selected is dropped. It must not turn up later,
        // or the value checked after selection would begin with it.
        ui.Host.Input.AddText("typed");
        ui.Step();
        Assert.Equal("", input.Value);

        ui.Click(Vector2.Zero);
        Assert.True(input.IsSelected);
        // The limit of 5 cuts the text to "Hero[". The label has to show that bracket as "[[]",
        // since a bare one could open a markup tag, while Value keeps the raw character.
        ui.Host.Input.AddText("Hero[1]xyz");
        ui.Step();
        Assert.Equal("Hero[", input.Value);
        Assert.StartsWith("Hero[[]", label.Text);
        // Backspace is let go before the next Step, so that frame handles Return only. One
        // character goes, leaving "Hero", and Return then submits once and deselects.
        ui.Host.Input.SetKey(Key.Backspace, true);
        ui.Step();
        ui.Host.Input.SetKey(Key.Backspace, false);
        ui.Host.Input.SetKey(Key.Return, true);
        ui.Step();
        Assert.Equal("Hero", input.Value);
        Assert.Equal(1, submits);
        Assert.False(input.IsSelected);
    }

    [Fact]
    public void Grid_and_table_place_children()
    {
        using var ui = new TestUi();
        var gridGo = UITools.AddChild(ui.CameraObject, "grid");
        var grid = gridGo.AddComponent<UIGrid>();
        grid.CellWidth = 100;
        grid.CellHeight = 50;
        grid.MaxPerLine = 2;
        var cells = Enumerable.Range(0, 5).Select(i => UITools.AddChild(gridGo, "c" + i)).ToList();
        // An inactive child takes no cell. The four others fill two per line in child order, so c2
        // moves up into the slot at (100, 0) that c1 would have had.
        cells[1].SetActive(false);
        grid.Reposition();
        Assert.Equal([new(0, 0, 0), new(100, 0, 0), new(0, -50, 0), new(100, -50, 0)],
            cells.Where(c => c.ActiveSelf).Select(c => c.Transform.LocalPosition));
        // The cell origins span 100 across and 50 down. Centring shifts them by half of that, left
        // 50 and up 25, which puts the first cell at (-50, 25).
        grid.Pivot = UIPivot.Center;
        grid.Reposition();
        Assert.Equal(new Vector3(-50, 25, 0), cells[0].Transform.LocalPosition);

        var tableGo = UITools.AddChild(ui.CameraObject, "table");
        var table = tableGo.AddComponent<UITable>();
        table.Padding = new Vector2(5, 0);
        var a = UITools.AddWidget<UIWidget>(tableGo);
        a.SetDimensions(40, 20);
        var b = UITools.AddWidget<UIWidget>(tableGo);
        b.SetDimensions(60, 30);
        table.Reposition();
        // Padding of 5 on both sides makes the first column 5 + 40 + 5 = 50 wide, with its widget
        // centred at 25. The second column starts at 50, so its centre is 50 + 5 + 30 = 85. Each Y
        // is minus half the widget's own height, which lines the tops up at 0.
        Assert.Equal(new Vector3(25, -10, 0), a.Transform.LocalPosition);
        Assert.Equal(new Vector3(50 + 5 + 30, -15, 0), b.Transform.LocalPosition);
    }

    [Fact]
    public void A_table_measures_a_resizing_label_at_its_new_text_even_when_filled_while_hidden()
    {
        using var ui = new TestUi();
        var tableGo = UITools.AddChild(ui.CameraObject, "table");
        var table = tableGo.AddComponent<UITable>();
        table.Padding = new Vector2(3, 0);
        var icon = UITools.AddWidget<UIWidget>(tableGo);
        icon.SetDimensions(28, 28);
        var label = UITools.AddWidget<UILabel>(tableGo);
        label.Overflow = UILabelOverflow.ResizeFreely;
        label.SetDimensions(100, 30);
        // Filled and laid out while its screen is still hidden, then shown: the first frame shows it.
        tableGo.SetActive(false);
        label.Text = "110";
        table.Reposition();
        tableGo.SetActive(true);
        ui.Step();
        var first = (icon.Transform.LocalPosition, label.Transform.LocalPosition);

        // A repeated layout must change nothing. Had the first one used the old width of 100, a
        // centred label would have sat at 34 + 3 + 50 = 87 and would now move. The width check
        // proves that the text really shrank the label, so the comparison means something.
        table.Reposition();
        Assert.True(label.Width < 100);
        Assert.Equal((icon.Transform.LocalPosition, label.Transform.LocalPosition), first);
    }
}
