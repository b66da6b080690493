/*
 * Checks the debug shapes, the drawers that turn them into gizmo commands, and the display that
 * holds timed shapes and draws them per frame. Most drawing tests go through Drawn, which switches
 * gizmos on, steps the host and hands back the recorded commands. The commands belong to the
 * test's own host, and a step clears what was drawn before it, so a drawer has to run after the
 * step and its commands must be read before the next one.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.SceneTools;

namespace Kelvaron.Game.Tests.Features.SceneTools;

public sealed class DebugShapesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class per test, so the gizmo switch, the commands and the
    /// shared display start fresh with this host.
    /// </summary>
    private readonly CoreTestHost _host = new();

    public void Dispose() => _host.Dispose();

    private Gizmos Gizmos => Kelvaron.Engine.Gizmos.Of(_host.Host);

    /// <summary>
    /// The order matters: the step empties the command list, so the result holds just what this one
    /// shape drew.
    /// </summary>
    private IReadOnlyList<GizmoCommand> Drawn(DebugShapeDrawer drawer, DebugShape shape)
    {
        Gizmos.Enabled = true;
        _host.Step();
        drawer.Draw(shape);
        return Gizmos.Commands;
    }

    [Fact]
    public void A_sphere_of_one_colour_keeps_it_before_and_after_its_time()
    {
        var sphere = new SphereShape(1f, Vector3.Zero, Color.Green, 0.7f);
        foreach (var t in new[] { 0f, 0.7f, 5f })
        {
            sphere.UpdateElapsed(t);
            Assert.Equal(Color.Green, sphere.GetColor());
        }
    }

    /// <summary>
    /// At 0.8 the 0.5 stop has passed, so the stop at 1 gives blue. After SetColor the stops no
    /// longer count: neither of them could yield the yellow asserted at the end.
    /// </summary>
    [Fact]
    public void A_box_takes_the_colour_of_the_first_stop_still_ahead_unless_its_colour_was_fixed()
    {
        var box = new BoxShape(Vector3.Zero, Vector3.One, [(Color.Red, 0.5f), (Color.Blue, 1f)]);
        Assert.Equal(Color.Red, box.GetColor());
        box.UpdateElapsed(0.8f);
        Assert.Equal(Color.Blue, box.GetColor());
        box.SetColor(Color.Yellow);
        box.UpdateElapsed(0.1f);
        Assert.Equal(Color.Yellow, box.GetColor());
    }

    [Fact]
    public void A_grid_of_two_rows_and_three_columns_draws_three_lines_across_and_four_up()
    {
        // The size is 6 by 4, split into 2 rows and 3 columns. Lines include both borders, so 2 +
        // 1 = 3 run across and 3 + 1 = 4 run up. The shape's position is the lower left corner,
        // which puts the top line at y = 4.
        var lines = Drawn(new GridDrawer(), new GridShape(Color.Red, Vector3.Zero, new Vector2(6, 4), new Vector2(2, 3)));
        Assert.All(lines, l => Assert.Equal(GizmoKind.Line, l.Kind));
        Assert.Equal(3, lines.Count(l => l.A.Y == l.B.Y));
        Assert.Equal(4, lines.Count(l => l.A.X == l.B.X));
        Assert.Contains(lines, l => l.A == new Vector3(0, 4, 0) && l.B == new Vector3(6, 4, 0));
    }

    [Fact]
    public void A_ray_without_a_direction_is_a_line_of_no_length()
    {
        var line = Assert.Single(Drawn(new RayDrawer(), new RayShape(new Vector3(1, 2, 0), Color.White, 5f, Vector3.Zero)));
        Assert.Equal(line.A, line.B);
    }

    [Fact]
    public void A_cone_draws_one_half_opaque_box_per_segment_and_nothing_without_segments()
    {
        // A length of 4 in 2 segments gives boxes 2 wide, centred at x = 1 and x = 3. The height
        // grows from 1 to 3 in steps of (3 - 1) / 2 = 1 and is taken at each segment's near edge,
        // hence 1 and 2 rather than the middle values 1.5 and 2.5.
        var cubes = Drawn(new ConeDrawer(), new ConeShape2D(1f, 3f, 4f, 2, Vector2.Zero, Quaternion.Identity, Color.Red));
        Assert.Equal([new Vector3(2, 1, 0), new Vector3(2, 2, 0)], cubes.Select(c => c.B));
        Assert.Equal([1f, 3f], cubes.Select(c => c.World(c.A).X));
        Assert.All(cubes, c => Assert.Equal(0.5f, c.Color.A));
        Assert.Equal(Matrix4x4.Identity, Gizmos.Matrix);

        // This step drops the two boxes drawn above; without it the empty check would see them.
        _host.Step();
        new ConeDrawer().Draw(new ConeShape2D(1f, 3f, 4f, 0, Vector2.Zero, Quaternion.Identity, Color.Red));
        Assert.Empty(Gizmos.Commands);
    }

    [Fact]
    public void A_turned_box_draws_under_its_turn_and_puts_the_matrix_back()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var cubes = Drawn(new BoxDrawer(), new BoxShape(new Vector3(3, 0, 0), new Vector3(2, 1, 0), [(Color.Green, 1f)]).SetRotation(turn));
        Assert.Equal([GizmoKind.Cube, GizmoKind.WireCube], cubes.Select(c => c.Kind));
        Assert.Equal([0.25f, 1f], cubes.Select(c => c.Color.A));
        // The recorded matrix carries both turn and position: the local point (1, 0, 0) turns a
        // quarter to (0, 1, 0), then moves by the centre to (3, 1, 0). The comparison rounds to 4
        // places because the cosine of a float quarter turn is not exactly zero.
        var corner = cubes[0].World(new Vector3(1, 0, 0));
        Assert.Equal(3f, corner.X, 4);
        Assert.Equal(1f, corner.Y, 4);
        Assert.Equal(Matrix4x4.Identity, Gizmos.Matrix);
    }

    /// <summary>
    /// The drawer casts its argument to its own shape class, so whoever calls Draw must pair drawer
    /// and shape correctly.
    /// </summary>
    [Fact]
    public void A_drawer_given_another_class_of_shape_fails() =>
        Assert.Throws<InvalidCastException>(() => new SphereDrawer().Draw(new LabelShape(Vector3.Zero, Color.White, "x")));

    [Fact]
    public void Nothing_is_kept_while_the_debug_shapes_are_switched_off()
    {
        // Gizmos are left at their initial off state here, which is why Drawn is not used. Both
        // ways in are tried: a direct draw records no command, and Show adds no entry to the
        // display.
        _host.Step();
        new SphereDrawer().Draw(new SphereShape(1f, Vector3.Zero, Color.Green, 1f));
        GizmosDisplay.Show(new SphereShape(1f, Vector3.Zero, Color.Green, 1f), 1f);
        Assert.Empty(Gizmos.Commands);
        Assert.Empty(GizmosDisplay.Get().Shapes);
    }

    [Fact]
    public void An_entry_leaves_the_display_on_the_tick_that_brings_its_time_to_zero()
    {
        var display = GizmosDisplay.Get();
        var sphere = new SphereShape(1f, Vector3.Zero, [(Color.Red, 0.5f), (Color.Blue, 1f)]);
        var entry = new TimedDebugShape(sphere, 1f);
        display.AddShape(entry);
        display.AddShape(null);
        // Of the entry's 1 second 0.4 is left, so it stays. The tick also passes the elapsed time
        // to the shape, which is beyond its 0.5 stop and turns blue. The null added above leaves
        // no entry behind.
        display.Tick(0.6f);
        Assert.Same(entry, Assert.Single(display.Shapes));
        Assert.Equal(Color.Blue, sphere.GetColor());
        display.Tick(0.4f);
        Assert.Empty(display.Shapes);
    }

    [Fact]
    public void The_display_draws_its_shapes_each_frame_while_switched_on_and_the_shared_one_is_remade_once_destroyed()
    {
        var display = GizmosDisplay.Get();
        Assert.Same(display, GizmosDisplay.Get());
        Gizmos.Enabled = true;
        GizmosDisplay.Show(new SphereShape(1f, new Vector3(2, 0, 0), Color.Green, 1f), 1f);
        var extra = 0;
        display.AddDrawAction(() => extra++);
        _host.Step();
        Assert.Equal([GizmoKind.Sphere, GizmoKind.WireSphere], Gizmos.Commands.Select(c => c.Kind));
        Assert.Equal(1, extra);

        // The immediate form is needed, as the next line asks for the display again without a step
        // in between.
        EngineObject.DestroyImmediate(display.GameObject);
        Assert.NotSame(display, GizmosDisplay.Get());
    }
}
