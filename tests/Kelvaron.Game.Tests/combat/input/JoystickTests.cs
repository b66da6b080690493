/*
 * Drives a JoyStickController inside a bare EngineHost, without the game. xUnit builds a new
 * instance for each test case, so the constructor wires a fresh stick, knob and base, and Dispose
 * tears the host down. Tests set the shared touch field, call the stick's press and drag handlers
 * directly, then advance frames with Step and read Output, the recorded moves and the call
 * counters.
 */
using System.Numerics;
using Kelvaron.Engine;
using KV.Combat.Input;
using Xunit;

namespace Kelvaron.Game.Tests.Combat.Input;

/// <summary>The on-screen stick: its output for a touch point, the moves it reports and its spring back.</summary>
public sealed class JoystickTests : IDisposable
{
    private readonly EngineHost host;
    private readonly ManualClock clock = new();
    private readonly JoyStickController stick;
    private readonly List<Vector2> moves = new();
    /// <summary>
    /// A fresh GUID gives each test case its own data directory, so cases cannot see each other's
    /// data and Dispose can delete the whole folder.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kv-tests", Guid.NewGuid().ToString("N"));
    private Vector3? touch;
    private int pressedCalls, releasedCalls;

    public JoystickTests()
    {
        Directory.CreateDirectory(dir);
        host = new EngineHost(new EngineHostOptions { DataDirectory = dir, Clock = clock });
        var area = new GameObject("Stick");
        // The area stays inactive while the component is added and its references are set; it is
        // activated only once the stick is fully wired.
        area.SetActive(false);
        var knob = new GameObject("Knob");
        knob.Transform.SetParent(area.Transform, false);
        var rest = new GameObject("Base");
        rest.Transform.SetParent(area.Transform, false);
        stick = area.AddComponent<JoyStickController>();
        stick.target = knob.Transform;
        stick.baseTransform = rest.Transform;
        // The lambda reads the field at call time, so a test moves the pointer by assigning touch;
        // null stands for a press without a touch point.
        stick.TouchPoint = () => touch;
        stick.AddPressed(() => pressedCalls++);
        stick.AddMoved(moves.Add);
        area.SetActive(true);
        Step();
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(dir, true);
    }

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            // The manual clock and the host's step advance by the same sixtieth of a second, which
            // keeps the two times together.
            clock.Advance(1 / 60.0);
            host.Step(1 / 60f);
        }
    }

    private void PressAt(float x, float y)
    {
        touch = new Vector3(x, y, 0);
        stick.OnPress(true);
        Step();
    }

    /// <summary>
    /// The rows imply a radius of 100: (30, 40) gives (0.3, 0.4). Beyond the circle the direction
    /// is kept and the length cut, so (300, 400), 500 long, becomes (0.6, 0.8).
    /// </summary>
    [Theory]
    [InlineData(50, 0, 0.5, 0)]
    [InlineData(0, -30, 0, -0.3)]
    [InlineData(30, 40, 0.3, 0.4)]
    [InlineData(-100, 0, -1, 0)]
    [InlineData(300, 400, 0.6, 0.8)]
    [InlineData(-1000, 2, -1, 0.002)]
    public void The_output_is_the_knob_offset_over_the_radius_clamped_to_the_circle(float x, float y, float ox, float oy)
    {
        PressAt(x, y);
        Assert.Equal(ox, stick.Output.X, 3);
        Assert.Equal(oy, stick.Output.Y, 3);
        Assert.True(stick.Output.Length() <= 1.0001f);
        // Every frame of the press reports the output, a purely sideways or upright one too.
        Assert.NotEmpty(moves);
        Assert.Equal(stick.Output, moves[^1]);
        Assert.Equal(1, pressedCalls);
    }

    [Fact]
    public void A_drag_follows_the_pointer_and_a_press_that_misses_changes_nothing()
    {
        PressAt(20, 0);
        touch = new Vector3(0, 80, 0);
        stick.OnDrag(Vector2.Zero);
        Step();
        Assert.Equal(0f, stick.Output.X, 4);
        Assert.Equal(0.8f, stick.Output.Y, 4);

        stick.OnPress(false);
        // The knob has to be back at rest first, otherwise the zero output checked below could not
        // be told from a leftover offset.
        Step(200);
        touch = null;
        stick.OnPress(true);
        Assert.Equal(2, pressedCalls);
        Assert.Equal(Vector2.Zero, stick.Output);
    }

    [Fact]
    public void A_release_springs_the_knob_back_and_later_returns_end_at_the_same_threshold()
    {
        stick.AddReleased(() => releasedCalls++);
        PressAt(100, 0);
        stick.OnPress(false);
        Assert.Equal(1, releasedCalls);
        // Two frames after the release the knob must be on its way, neither still at the rim nor
        // already at the centre.
        Step(2);
        Assert.InRange(stick.Output.X, 0.01f, 0.99f);
        Step(300);
        Assert.Equal(Vector2.Zero, stick.Output);
        Assert.Equal(Vector3.Zero, stick.target!.LocalPosition);
        var threshold = stick.ReturnThreshold;
        Assert.Equal(0.1f, threshold, 4);

        // The second return starts from a much smaller offset, 10 instead of 100, and must leave
        // the threshold exactly as the first one did.
        PressAt(10, 0);
        stick.OnPress(false);
        Step(300);
        Assert.Equal(threshold, stick.ReturnThreshold);
        Assert.Equal(Vector2.Zero, stick.Output);
    }

    [Fact]
    public void Showing_the_stick_zeroes_its_output()
    {
        PressAt(60, 0);
        stick.SetVisible(true);
        Assert.Equal(Vector2.Zero, stick.Output);
    }
}
