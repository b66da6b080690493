/*
 * Pins the arithmetic of the motions by sampling them by hand, without stepping the world. A
 * motion is attached to a character hanging high above the stage, advanced with Update, and then
 * asked for the Displacement or Velocity of that same time step. The expected values follow from
 * closed formulas, so a changed curve, sign or phase border shows up as a wrong number. The
 * vibrator needs no character and is checked through a target that records the offsets it
 * receives.
 */
using KV.Combat.Skills.Events.Actions;
using System.Numerics;
using KV.Movement;
using KV.Skills;

namespace Kelvaron.Game.Tests.Movement;

/// <summary>The numbers of the motions: dash distances and speeds, jump heights, the fall gravity, the vibration.</summary>
public sealed class MotionNumbersTests : IDisposable
{
    private readonly MovementFixture _f = new();
    private readonly CharacterMovement _m;

    public MotionNumbersTests()
    {
        // High in the air, far from every blocker: the motions are sampled, not moved.
        _m = _f.Spawn(-11, 40);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The tolerance is absolute. Tests pass 1e-3 where rounding adds up over many steps or where
    /// the expected number is itself rounded, such as -16.6667.
    /// </summary>
    private static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The curved dash has covered 4 * (1 - (1 - t)^2) at the fraction t of its time: 1.75, 3, 3.75
    /// and 4 after each quarter, hence the shrinking steps. The linear one covers 4 / 4 = 1 in
    /// each.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 1.75f, 1.25f, 0.75f, 0.25f })]
    [InlineData(true, new[] { 1f, 1f, 1f, 1f })]
    public void A_dash_covers_its_distance_along_its_curve(bool linear, float[] steps)
    {
        var dash = new DashMotion(4f, 0.4f, 0f, linear);
        dash.Attach(_m);
        float total = 0;
        foreach (var expected in steps)
        {
            Assert.False(dash.IsDone);
            dash.Update(0.1f);
            var d = dash.Displacement(_m, 0.1f);
            Near(expected, d.X);
            Assert.Equal(0, d.Y);
            total += d.X;
        }
        Near(4f, total);
        Assert.True(dash.IsDone);
    }

    [Fact]
    public void A_dash_keeps_the_direction_it_had_at_its_first_update()
    {
        _m.SetMovingDirection(-1, 0);
        var dash = new DashMotion(4f, 0.4f, 0f, true);
        dash.Attach(_m);
        dash.Update(0.1f);
        // Turning the character now must not turn a dash under way: both its displacement and its
        // sign stay to the left.
        _m.SetMovingDirection(1, 0);
        dash.Update(0.1f);
        Assert.True(dash.Displacement(_m, 0.1f).X < 0);
        Assert.Equal(-1, dash.DirectionSign);
    }

    /// <summary>
    /// The starting speed is 2 * 3 / 1 = 6, falling by 6 a second, so 0.6 a step. Each step moves
    /// at the speed reached at its end, so ten steps cover 0.1 * (60 - 0.6 * 55) = 2.7 and not the
    /// full 3.
    /// </summary>
    [Fact]
    public void A_decelerating_dash_slows_linearly_to_a_stop()
    {
        var dash = new DeceleratingDashMotion(3f, 1f);
        dash.Attach(_m);
        float covered = 0;
        for (int i = 1; i <= 10; i++)
        {
            dash.Update(0.1f);
            var v = dash.Velocity(_m, 0.1f);
            Near(6f - 0.6f * i, v.X, 1e-3f);
            covered += v.X * 0.1f;
        }
        Near(2.7f, covered, 1e-3f);
        Assert.True(dash.IsDone);
    }

    /// <summary>
    /// The rise reaches 2 * (1 - 0.5^2) = 1.5 halfway and 2 at its end; the descent mirrors it. The
    /// second update lands exactly on the end of the rise and still counts as Peaking.
    /// </summary>
    [Fact]
    public void A_jump_rises_along_one_parabola_and_falls_along_the_other()
    {
        var jump = new JumpMotion(2f, 0.5f, 0.5f, 0f, false);
        jump.Attach(_m);
        float[] expected = [1.5f, 0.5f, -0.5f, -1.5f];
        JumpPhase[] phases = [JumpPhase.Peaking, JumpPhase.Peaking, JumpPhase.Grounding, JumpPhase.Grounding];
        for (int i = 0; i < 4; i++)
        {
            jump.Update(0.25f);
            Near(expected[i], jump.Displacement(_m, 0.25f).Y);
            Assert.Equal(phases[i], jump.state);
        }
    }

    [Fact]
    public void A_precise_jump_snaps_to_its_height_and_hovers_while_floating()
    {
        var jump = new JumpMotion(2f, 0.5f, 0.5f, 0.2f, true);
        jump.Attach(_m);
        // 0.45 s of rise in one frame: the ascent ends at 1.98, short of the height.
        jump.Update(0.45f);
        float risen = jump.Displacement(_m, 0.45f).Y;
        Near(1.98f, risen);
        // At 0.55 s the rise is over and the float, from 0.5 s to 0.7 s, has begun. The missing
        // 0.02 is made up in this frame, so a coarse frame rate does not lower the jump.
        jump.Update(0.1f);
        Near(2f - risen, jump.Displacement(_m, 0.1f).Y);
        Assert.Equal(JumpPhase.Floating, jump.state);
        jump.Update(0.1f);
        Assert.Equal(Vector2.Zero, jump.Displacement(_m, 0.1f));
    }

    /// <summary>
    /// Without a float the distance is spread over rise and descent: 3 / (0.5 + 1) = 2 units a
    /// second.
    /// </summary>
    [Fact]
    public void A_moving_jump_spreads_its_distance_and_a_cap_keeps_it()
    {
        var jump = new MovingJumpMotion(1f, 0.5f, 1f, 0f, 3f, false, false, false);
        jump.Attach(_m);
        jump.Update(0.25f);
        Near(0.5f, jump.Displacement(_m, 0.25f).X); // 2 units a second while rising
        jump.Update(0.5f);
        Near(1f, jump.Displacement(_m, 0.5f).X);    // and while falling

        var capped = new MovingJumpMotion(1f, 0.5f, 1f, 0f, 3f, true, false, false);
        capped.Attach(_m);
        float total = 0;
        // These 4 s run far past the 1.5 s of the jump, yet the capped total stays at 3.
        for (int i = 0; i < 20; i++)
        {
            capped.Update(0.2f);
            total += capped.Displacement(_m, 0.2f).X;
        }
        Near(3f, total);
    }

    [Fact]
    public void A_moving_jump_without_floating_move_stands_still_while_floating()
    {
        var jump = new MovingJumpMotion(1f, 0.2f, 0.2f, 0.5f, 3f, false, false, false);
        jump.Attach(_m);
        jump.Update(0.3f);
        // This frame crosses from the rise into the float at 0.2 s and may still move, so its
        // displacement is read but not checked. The next one lies wholly inside the float.
        jump.Displacement(_m, 0.3f);
        jump.Update(0.1f);
        var d = jump.Displacement(_m, 0.1f);
        Assert.Equal(JumpPhase.Floating, jump.state);
        Assert.Equal(Vector2.Zero, d);
    }

    /// <summary>
    /// The gravity is -2 * height / time^2: -2 * 3 / 0.36 = -16.6667 and -2 * 2 / 0.25 = -16.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.6f, -16.6667f)]
    [InlineData(2f, 0.5f, -16f)]
    public void The_fall_gravity_of_a_jump_is_its_descent(float height, float timeToGround, float gravity)
    {
        Near(gravity, new JumpMotion(height, 0.3f, timeToGround, 0f, false).FallGravity, 1e-3f);
        Near(gravity, JumpKinematics.Gravity(height, timeToGround), 1e-3f);
    }

    /// <summary>
    /// The two sources differ in sign: a jump yields a negative gravity, while a character without
    /// one has a positive 9.8. A fall has to accept both, which is why it goes by the absolute
    /// value.
    /// </summary>
    [Fact]
    public void The_movement_reads_its_fall_gravity_from_the_first_jump_of_its_skills()
    {
        var withJump = _f.Spawn(-10, 40, jump: new JumpAction { height = 2f, timeToGround = 0.5f });
        Near(-16f, withJump.FallGravity);
        Near(9.8f, _m.FallGravity);
    }

    [Fact]
    public void A_fall_accelerates_by_the_absolute_gravity()
    {
        var fall = new FallMotion(-16f);
        fall.Attach(_m);
        fall.Update(0.5f);
        Near(-8f, fall.Velocity(_m, 0.5f).Y);
        fall.Update(0.5f);
        Near(-16f, fall.Velocity(_m, 0.5f).Y);
    }

    /// <summary>
    /// The speed 5 loses 10 a second and reaches zero at 0.5 s. The motion still occupies the
    /// character until its full second has passed.
    /// </summary>
    [Fact]
    public void A_directed_move_slows_to_a_stop_but_lasts_its_duration()
    {
        var move = new DirectionMoveMotion(1, 0, 5f, 1f, -10f);
        move.Attach(_m);
        for (int i = 0; i < 5; i++) move.Update(0.1f);
        Near(0f, move.Velocity(_m, 0.1f).X);
        Assert.False(move.IsDone);
        for (int i = 0; i < 5; i++) move.Update(0.1f);
        Assert.True(move.IsDone);
    }

    /// <summary>
    /// A full step would cover 10 * 0.1 = 1 unit, but the target is only 0.05 away, so the velocity
    /// is cut to 0.05 / 0.1 = 0.5.
    /// </summary>
    [Fact]
    public void A_directed_move_stops_exactly_on_its_target()
    {
        float x = _m.Position.X;
        var move = new DirectionMoveMotion(1, 0, 10f, 2f, 0f, x + 0.05f, 0);
        move.Attach(_m);
        move.Update(0.1f);
        Near(0.5f, move.Velocity(_m, 0.1f).X);
    }

    [Fact]
    public void A_run_is_left_only_for_a_moving_direction_of_exactly_minus_one()
    {
        _m.SetMovingDirection(-0.5f, 0.5f);
        var run = RunMotion.Create();
        run.Attach(_m);
        Assert.Equal(1, run.DirectionSign);
        _m.SetMovingDirection(-1, 0);
        var left = RunMotion.Create();
        left.Attach(_m);
        Assert.Equal(-1, left.DirectionSign);
    }

    /// <summary>
    /// Keeps each offset in order of arrival, so a test can check both the last one and how many
    /// came.
    /// </summary>
    private sealed class Recorder : VibrationTarget
    {
        public readonly List<Vector2> Offsets = new();
        public Vector2 Position => Vector2.Zero;
        public void SetOffset(Vector2 offset) => Offsets.Add(offset);
    }

    /// <summary>
    /// At 10 flips a second the sign changes every 0.1 s, that is every fifth update of 0.02 s. The
    /// offset differs from zero only in the update of a flip, so 25 updates yield just four
    /// entries, at 0.1, 0.2, 0.3 and 0.4 s; at 0.5 s the vibrator completes instead.
    /// </summary>
    [Fact]
    public void A_vibrator_flips_between_minus_and_plus_its_amplitude_and_rests_when_done()
    {
        var target = new Recorder();
        var v = new Vibrator(target, 0.2f, 0.5f, 10, false, 0f);
        Assert.Equal(new Vector2(-0.2f, 0), v.Offset);
        var flips = new List<float>();
        int updates = 0;
        while (!v.IsCompleted)
        {
            v.Update(0.02f);
            updates++;
            if (v.Offset != Vector2.Zero) flips.Add(v.Offset.X);
        }
        Assert.Equal(new[] { 0.2f, -0.2f, 0.2f, -0.2f }, flips);
        Assert.Equal(25, updates); // the first update at or after 0.5 s completes it
        Assert.Equal(Vector2.Zero, v.Offset);
        Assert.Equal(Vector2.Zero, target.Offsets[^1]);
    }

    /// <summary>
    /// With a decay of 2 the amplitude at 0.1 s is 0.2 * e^(-2 * 0.1), about 0.164.
    /// </summary>
    [Fact]
    public void A_decaying_vibrator_shrinks_and_a_stopped_one_shows_nothing()
    {
        var v = new Vibrator(new Recorder(), 0.2f, 0.5f, 10, true, 2f);
        v.Update(0.1f); // the first flip after creation, at elapsed 0.1 s
        Near(0.2f * MathF.Exp(-0.2f), v.Offset.X);
        Near(0.164f, v.Offset.X, 1e-3f);

        var target = new Recorder();
        var stopped = new Vibrator(target, 0.2f, 0.5f, 10, false, 0f);
        stopped.Stop();
        Assert.Equal(Vector2.Zero, target.Offsets[^1]);
        // Counted after Stop, which itself sends the zero offset. Later updates must not touch the
        // target again.
        int told = target.Offsets.Count;
        for (int i = 0; i < 10; i++) stopped.Update(0.02f);
        Assert.Equal(Vector2.Zero, stopped.Offset);
        Assert.Equal(told, target.Offsets.Count);
    }
}
