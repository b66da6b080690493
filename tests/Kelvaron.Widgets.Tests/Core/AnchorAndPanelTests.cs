/*
 * Checks how widgets get their size and place from anchors, and what draw commands panels and
 * widgets turn into. The anchor tests compare widget sizes and local positions, while the drawing
 * tests run a Step and then read the commands that frame left in TestUi. Two coordinate systems
 * meet here: UI space has its origin at the screen centre with y up, and draw commands use pixels
 * from the top left with y down. On the 1280 by 720 test screen, UI point (x, y) therefore lands
 * at (640 + x, 360 - y).
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Widgets.Tests.Core;

public class AnchorAndPanelTests
{
    [Fact]
    public void Anchors_take_relative_and_absolute_sides_of_the_target()
    {
        using var ui = new TestUi();
        var frame = UITools.AddWidget<UIWidget>(ui.CameraObject);
        frame.SetDimensions(400, 200);
        frame.Transform.LocalPosition = new Vector3(100, 50, 0);
        var inner = UITools.AddWidget<UIWidget>(frame.GameObject);
        inner.Pivot = UIPivot.TopLeft;
        // The arguments are pairs of a relative position and an offset for left, bottom, right and
        // top. In the frame's own space, x runs -200..200 and y -100..100. That gives left -190,
        // bottom 0, right 190 and top 80, so the size is 380 by 80 and the top left pivot sits at
        // (-190, 80).
        inner.SetAnchor(frame.Transform, 0f, 10, 0.5f, 0, 1f, -10, 1f, -20);
        // Frame spans x -100..300, y -50..150 in its parent's space; the child lives in the frame's space.
        Assert.Equal(380, inner.Width);
        Assert.Equal(80, inner.Height);
        Assert.Equal(new Vector3(-190, 80, 0), inner.Transform.LocalPosition);
    }

    [Fact]
    public void Update_anchors_follow_the_target_and_enable_anchors_do_not()
    {
        using var ui = new TestUi();
        var target = UITools.AddWidget<UIWidget>(ui.CameraObject);
        target.SetDimensions(100, 100);
        var follower = UITools.AddWidget<UIWidget>(ui.CameraObject);
        follower.SetAnchor(target.Transform);
        var once = UITools.AddWidget<UIWidget>(ui.CameraObject);
        // The mode is chosen before the anchor is set. This widget takes the target's first size
        // of 100 by 100 and ignores later changes, while follower, left in the default mode, is
        // laid out again by the next Step.
        once.UpdateAnchorsMode = AnchorUpdate.OnEnable;
        once.SetAnchor(target.Transform);
        ui.Step();

        target.SetDimensions(300, 50);
        target.Transform.LocalPosition = new Vector3(20, 0, 0);
        ui.Step();
        Assert.Equal((300, 50), (follower.Width, follower.Height));
        Assert.Equal(new Vector3(20, 0, 0), follower.Transform.LocalPosition);
        Assert.Equal((100, 100), (once.Width, once.Height));
    }

    [Fact]
    public void One_anchored_side_moves_the_widget_and_keeps_its_size()
    {
        using var ui = new TestUi();
        var target = UITools.AddWidget<UIWidget>(ui.CameraObject);
        target.SetDimensions(200, 200);
        var w = UITools.AddWidget<UIWidget>(ui.CameraObject);
        w.SetDimensions(50, 30);
        // With just the right side anchored there is nothing to derive a width from, so the widget
        // slides instead. The target's right edge is at 100, the offset makes it 95, and half the
        // width of 50 puts the centre at 70. UpdateAnchors is called by hand because no Step runs
        // here.
        w.RightAnchor.Set(target.Transform, 1f, -5);
        w.UpdateAnchors();
        Assert.Equal(50, w.Width);
        Assert.Equal(95 - 25, w.Transform.LocalPosition.X);
    }

    [Fact]
    public void Anchoring_to_the_camera_fills_the_screen()
    {
        using var ui = new TestUi();
        var mask = UITools.AddWidget<UIWidget>(ui.CameraObject);
        // A camera has no widget rectangle, so the anchor takes the visible screen area as its
        // target.
        mask.SetAnchor(ui.Camera.Transform);
        Assert.Equal((1280, 720), (mask.Width, mask.Height));
    }

    [Fact]
    public void Widgets_draw_by_depth_inside_panels_drawn_by_depth()
    {
        using var ui = new TestUi();
        var back = UITools.AddChild(ui.CameraObject, "back");
        back.AddComponent<UIPanel>().Depth = 1;
        var front = UITools.AddChild(ui.CameraObject, "front");
        front.AddComponent<UIPanel>().Depth = 2;
        // The sprites are made in an order that differs from the expected one, so creation order
        // cannot pass the test. Panel depth decides first: the root sprite is drawn first despite
        // its depth of 50, and the front sprite last despite its depth of 0.
        UITools.AddSprite(front, null, "icon_f1", 0);
        UITools.AddSprite(back, null, "icon_b9", 9);
        UITools.AddSprite(back, null, "icon_b3", 3);
        UITools.AddSprite(ui.CameraObject, null, "icon_root", 50);
        ui.Step();
        var order = ui.Commands(DrawKind.Sprite).Select(c => c.Sprite).ToList();
        Assert.Equal(["icon_root", "icon_b3", "icon_b9", "icon_f1"], order);
    }

    [Fact]
    public void Clipped_panels_push_their_screen_rect_and_cull_outside_widgets()
    {
        using var ui = new TestUi();
        var list = UITools.AddChild(ui.CameraObject, "list");
        var panel = list.AddComponent<UIPanel>();
        panel.Depth = 1;
        panel.Clipping = UIClipping.SoftClip;
        panel.ClipSoftness = Vector2.Zero;
        // The region holds a centre and a size: centre (100, 0), 200 by 100. On screen the centre
        // is (740, 360), so the pushed rectangle starts at (640, 310). In the panel's space the
        // window covers y -50..50, which leaves out the sprite at y 300.
        panel.BaseClipRegion = new Vector4(100, 0, 200, 100);
        var inside = UITools.AddSprite(list, null, "icon_in", 1);
        inside.Transform.LocalPosition = new Vector3(100, 0, 0);
        var outside = UITools.AddSprite(list, null, "icon_out", 1);
        outside.Transform.LocalPosition = new Vector3(100, 300, 0);
        ui.Step();
        var cmds = ui.Commands();
        var push = Assert.Single(cmds, c => c.Kind == DrawKind.PushClip);
        Assert.Equal(new Rect(640, 310, 200, 100), push.Rect);
        // The pop must come last, so that the clip covers the panel's whole content and does not
        // leak past it.
        Assert.Equal(DrawKind.PopClip, cmds[^1].Kind);
        Assert.Equal(["icon_in"], ui.Commands(DrawKind.Sprite).Select(c => c.Sprite));

        // Moving the clip offset moves the window over the content.
        panel.ClipOffset = new Vector2(0, 300);
        ui.Step();
        Assert.Equal(["icon_out"], ui.Commands(DrawKind.Sprite).Select(c => c.Sprite));
    }

    [Fact]
    public void A_turned_plain_sprite_draws_as_a_band_along_its_turned_width()
    {
        using var ui = new TestUi();
        var band = UITools.AddSprite(ui.CameraObject, null, "white", 1);
        band.SetDimensions(100, 8);
        ui.Step();
        Assert.Single(ui.Commands(DrawKind.Rect));
        Assert.Empty(ui.Commands(DrawKind.Line));

        // A quarter turn up: on screen (y down) the band runs from 50 below the centre to 50 above it.
        band.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        ui.Step();
        var line = Assert.Single(ui.Commands(DrawKind.Line));
        Assert.Empty(ui.Commands(DrawKind.Rect));
        Assert.Equal(8f, line.BorderWidth, 3);
        // For a line, the rectangle carries the two end points, not a box. YMax is the end of the
        // band and may be smaller than Y, as it is here with 310 against 410.
        Assert.Equal((640f, 410f), (line.Rect.X, line.Rect.Y), new ToleranceComparer());
        Assert.Equal((640f, 310f), (line.Rect.XMax, line.Rect.YMax), new ToleranceComparer());
    }

    /// <summary>
    /// Compares points to within 0.01, because a turn by a rounded quarter circle leaves small
    /// float errors in the end points.
    /// </summary>
    private sealed class ToleranceComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 0.01f && MathF.Abs(a.Item2 - b.Item2) < 0.01f;
        /// <summary>
        /// Points that count as equal must share a hash, and nearly equal floats would not, so one
        /// constant serves for all.
        /// </summary>
        public int GetHashCode((float, float) v) => 0;
    }

    [Fact]
    public void Panel_and_parent_alpha_multiply_into_widgets()
    {
        using var ui = new TestUi();
        var group = UITools.AddWidget<UIWidget>(ui.CameraObject);
        group.Alpha = 0.5f;
        var s = UITools.AddSprite(group.GameObject, null, "icon_a", 1);
        s.Alpha = 0.5f;
        ui.RootPanel.Alpha = 0.8f;
        ui.Step();
        // The three alphas multiply: 0.5 of the group, 0.5 of the sprite and 0.8 of the panel give
        // 0.2. At a panel alpha of 0 no command is issued at all, instead of an invisible one.
        Assert.Equal(0.2f, ui.Commands(DrawKind.Sprite)[0].Color.A, 3);
        ui.RootPanel.Alpha = 0f;
        ui.Step();
        Assert.Empty(ui.Commands());
    }

    [Fact]
    public void Screen_rect_follows_pivot_position_and_scale()
    {
        using var ui = new TestUi();
        var s = UITools.AddSprite(ui.CameraObject, null, "icon_a", 1);
        s.SetDimensions(100, 50);
        s.Pivot = UIPivot.TopLeft;
        s.Transform.LocalPosition = new Vector3(-100, 100, 0);
        s.Transform.LocalScale = new Vector3(2, 2, 1);
        ui.Step();
        // The top left pivot at (-100, 100) maps to (540, 260), and the scale of 2 turns 100 by 50
        // into 200 by 100.
        Assert.Equal(new Rect(540, 260, 200, 100), ui.Commands(DrawKind.Sprite)[0].Rect);

        // Doubling the screen doubles pixels per UI unit. The centre becomes (1280, 720), and the
        // corner lies 200 pixels left of it and 200 above, at (1080, 520).
        ui.Host.Screen.Width = 2560;
        ui.Host.Screen.Height = 1440;
        ui.Step();
        Assert.Equal(new Rect(1080, 520, 400, 200), ui.Commands(DrawKind.Sprite)[0].Rect);
    }
}
