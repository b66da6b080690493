/*
 * Steps a TestUi once and reads rotation, pivot and colours from the draw commands. Widgets are
 * placed in UI units with y up and the origin at the screen centre, while the commands are in
 * screen pixels with y down, so angles change sign on the way.
 */
using System.Numerics;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Widgets.Tests.Sprites;

/// <summary>Turned widgets of every kind carry their turn to the draw list; glossy frames fade by a gradient.</summary>
public class TurnAndGradientTests
{
    [Fact]
    public void A_turned_frame_and_a_turned_label_turn_every_command_about_the_widgets_centre()
    {
        using var ui = new TestUi();
        var frame = UITools.AddSprite(ui.CameraObject, null, "btn_blue", 0);
        frame.Type = UISpriteType.Sliced;
        frame.SetDimensions(200, 60);
        frame.Transform.LocalPosition = new Vector3(100, 50, 0);
        frame.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6);
        var label = UITools.AddLabel(ui.CameraObject, "Turned words", 20, 1);
        label.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 4);
        ui.Step();

        var shapes = ui.Commands().Where(c => c.Kind is DrawKind.Rect or DrawKind.Gradient).ToList();
        Assert.NotEmpty(shapes);
        // On screen (y down) a turn anticlockwise in the UI reads as -30 degrees; all parts turn about the button's middle.
        Assert.All(shapes, c => Assert.Equal(-30f, c.Rotation, 2));
        // The 1280×720 screen has its centre at (640, 360), so the local position (100, 50) lands
        // at (640 + 100, 360 - 50).
        Assert.All(shapes, c => Assert.Equal(new Vector2(740, 310), c.Pivot, new VectorTolerance()));
        var text = Assert.Single(ui.Commands(DrawKind.Text));
        Assert.Equal(45f, text.Rotation, 2);
        Assert.Equal(new Vector2(640, 360), text.Pivot, new VectorTolerance());
    }

    [Fact]
    public void A_glossy_frames_gloss_is_a_vertical_gradient_fading_downwards()
    {
        using var ui = new TestUi();
        var button = UITools.AddSprite(ui.CameraObject, null, "btn_green", 0);
        button.Type = UISpriteType.Sliced;
        button.SetDimensions(220, 64);
        ui.Step();
        var gloss = Assert.Single(ui.Commands(DrawKind.Gradient));
        // Color is the top end and ColorBottom the lower one.
        Assert.True(gloss.Color.A > gloss.ColorBottom.A);
        Assert.Equal(0f, gloss.Rotation);
    }

    private sealed class VectorTolerance : IEqualityComparer<Vector2>
    {
        /// <summary>
        /// Half a pixel of slack absorbs rounding in the pivot.
        /// </summary>
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.5f;

        /// <summary>
        /// Points within tolerance count as equal, so they must share a hash code; a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
