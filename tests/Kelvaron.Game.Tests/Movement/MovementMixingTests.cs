/*
 * Checks how motions on one character are mixed and how the movement request system carries out a
 * frame. Mixing goes by the row of the earlier motion's type, which names a policy for each later
 * type it cares about; the policy decides which of the two is aborted. The first tests compare the
 * table and run the mixing pass alone on hand-made lists. The later ones step the whole stage and
 * look at what a frame does: mixing, moving, pushing out of blockers, removing finished motions
 * and raising events.
 */
using KV.Skills;
using System.Numerics;
using Kelvaron.Ecs;
using Kelvaron.Engine;
using KV.Movement;

namespace Kelvaron.Game.Tests.Movement;

/// <summary>The mixing table, the mixing pass and the frame of the movement request system.</summary>
public sealed class MovementMixingTests : IDisposable
{
    private readonly MovementFixture _f = new();

    public void Dispose() => _f.Dispose();

    // The table as written down for the designers: earlier type, then later type and policy in stored order.
    public static TheoryData<MotionType, string> Rows => new()
    {
        { MotionType.Run, "Run AbortCurrent, Dash AbortCurrent, StationaryJump AllowNew, MovingJump AbortCurrent, Blast AbortCurrent, Move AbortCurrent, DirectionMove AllowNew" },
        { MotionType.Dash, "Run AbortCurrentIfDifferentDirectionOtherwiseAbortNew, Dash AbortCurrent, StationaryJump AbortCurrent, MovingJump AbortCurrent, ChangeMovingDirection AllowNew, Blast AbortCurrent, Move AbortNew, Teleport AbortNew, DirectionMove AllowNew" },
        { MotionType.StationaryJump, "Run AllowNew, Dash AbortCurrent, StationaryJump AbortCurrent, MovingJump AbortCurrent, Blast AbortCurrent, Move AllowNew, Teleport AbortCurrent, DirectionMove AllowNew" },
        { MotionType.MovingJump, "Run AbortNew, Dash AbortCurrent, StationaryJump AbortCurrent, MovingJump AbortCurrent, Blast AbortCurrent, Move AbortNew, Teleport AbortCurrent, DirectionMove AllowNew" },
        { MotionType.Fall, "Run AllowNew, Dash AbortCurrent, StationaryJump AbortCurrent, MovingJump AbortCurrent, Blast AbortCurrent, Teleport AbortCurrent, DirectionMove AllowNew" },
        { MotionType.ChangeMovingDirection, "Blast AbortCurrent" },
        { MotionType.Blast, "Blast AbortCurrent" },
        { MotionType.Move, "Run AbortCurrent, Dash AbortCurrent, StationaryJump AllowNew, MovingJump AbortCurrent, Blast AbortCurrent, DirectionMove AllowNew" },
        { MotionType.Teleport, "Run AbortNew, Dash AbortNew, StationaryJump AbortNew, MovingJump AbortNew, ChangeMovingDirection AbortNew, Blast AbortNew, Move AbortNew, Teleport AbortCurrent, DirectionMove AbortNew" },
        { MotionType.Vibration, "" },
        { MotionType.DirectionMove, "" },
    };

    /// <summary>
    /// The row is joined into one string, so a changed policy, a missing entry and a different
    /// order all fail. AllowCurrent must not occur in any row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void The_mixing_table_holds_every_row_in_its_stored_order(MotionType earlier, string row)
    {
        var rules = MovementRequestSystem.MixingTable[earlier];
        Assert.Equal(row, string.Join(", ", rules.Select(r => $"{r.Type} {r.Policy}")));
        Assert.DoesNotContain(rules, r => r.Policy == RequestMixPolicy.AllowCurrent);
    }

    /// <summary>
    /// Vibration and DirectionMove have empty rows, which is not the same as having none: a type
    /// without a row fails its character's frame. Assert.Same shows that motions share the table's
    /// own lists.
    /// </summary>
    [Fact]
    public void Every_type_has_a_row_and_motions_read_theirs()
    {
        Assert.Equal(11, MovementRequestSystem.MixingTable.Count);
        Assert.Same(MovementRequestSystem.MixingTable[MotionType.Dash], new DashMotion(1, 1, 0, false).MixingRules);
        Assert.Same(MovementRequestSystem.MixingTable[MotionType.Blast], new BlastMotion(1, 1, 1, 1, 1, 1, 1).MixingRules);
    }

    private CharacterMovement Idle() => _f.Spawn(0, 0);

    /// <summary>
    /// The order of the arguments is the age of the motions, earliest first, and decides whose row
    /// applies. Attaching comes first because a motion can read its character; nothing is updated
    /// here, so a test that needs a fixed dash direction updates the dash beforehand.
    /// </summary>
    private static List<Motion> Mixed(CharacterMovement m, params Motion[] motions)
    {
        var list = motions.ToList();
        foreach (var x in list) x.Attach(m);
        MovementRequestSystem.Mix(list);
        return list;
    }

    /// <summary>
    /// The Run row aborts the run for a dash, while the Teleport row drops a dash that comes later.
    /// A second teleport replaces the first. The Teleport row has no entry for Fall, and a pair
    /// without an entry leaves both alone.
    /// </summary>
    [Fact]
    public void A_later_dash_aborts_a_run_and_a_later_teleport_aborts_a_dash_only_when_first()
    {
        var m = Idle();
        var run = new RunMotion();
        var dash = new DashMotion(1, 1, 0, false);
        Mixed(m, run, dash);
        Assert.True(run.IsAborted);
        Assert.False(dash.IsAborted);

        var teleport = new TeleportMotion(1, 0, 1);
        var late = new DashMotion(1, 1, 0, false);
        Mixed(m, teleport, late);
        Assert.True(late.IsAborted);
        Assert.False(teleport.IsAborted);

        var first = new TeleportMotion(1, 0, 1);
        var second = new TeleportMotion(1, 0, 1);
        var fall = new FallMotion(10);
        Mixed(m, first, second, fall);
        Assert.True(first.IsAborted);
        Assert.False(second.IsAborted);
        Assert.False(fall.IsAborted);
    }

    /// <summary>
    /// The Dash row aborts the dash if the run goes the other way and the run if it goes the same
    /// way. Exactly one of the two survives in each case.
    /// </summary>
    [Theory]
    [InlineData(Direction.Right, Direction.Right, false, true)]
    [InlineData(Direction.Right, Direction.Left, true, false)]
    public void A_run_after_a_dash_is_dropped_in_the_same_direction_and_cancels_it_in_the_other(Direction dashTo, Direction runTo,
        bool dashAborted, bool runAborted)
    {
        var m = Idle();
        var dash = new DashMotion(dashTo, 1, 1, 0, false);
        dash.Attach(m);
        dash.Update(0.01f); // fixes its direction
        var run = new RunMotion(runTo);
        Mixed(m, dash, run);
        Assert.Equal(dashAborted, dash.IsAborted);
        Assert.Equal(runAborted, run.IsAborted);
    }

    /// <summary>
    /// The policy that compares directions needs two directional motions. Without them neither of
    /// its branches applies, so both motions live on.
    /// </summary>
    [Fact]
    public void A_decelerating_dash_is_not_directional_so_a_run_beside_it_is_left_alone()
    {
        var m = Idle();
        var dash = new DeceleratingDashMotion(1, 1);
        var run = new RunMotion(Direction.Left);
        Mixed(m, dash, run);
        Assert.False(dash.IsAborted);
        Assert.False(run.IsAborted);
    }

    /// <summary>
    /// Borrows the Teleport type to fall under that row, whose rule for a later dash is AbortNew,
    /// and notes each call it gets.
    /// </summary>
    private sealed class Listening : MotionBase
    {
        public readonly List<(Motion, RequestMixPolicy)> Told = new();
        public override MotionType Type => MotionType.Teleport;
        public override void OnMixed(Motion other, RequestMixPolicy policy) => Told.Add((other, policy));
    }

    [Fact]
    public void The_earlier_motion_is_told_when_its_rule_aborts_the_later_one()
    {
        var m = Idle();
        var teleport = new Listening();
        var dash = new DashMotion(1, 1, 0, false);
        Mixed(m, teleport, dash);
        Assert.Equal((dash, RequestMixPolicy.AbortNew), Assert.Single(teleport.Told));
    }

    /// <summary>
    /// Left to the table, the jump would abort the dash, because the Dash row answers a
    /// StationaryJump with AbortCurrent. Being a companion exempts the pair from that rule.
    /// </summary>
    [Fact]
    public void Companions_and_motions_that_ignore_mixing_survive_whatever_the_table_says()
    {
        var m = Idle();
        var dash = new DashMotion(1, 1, 0, false);
        var jump = new JumpMotion(1, 1, 1, 0, false); // would abort the dash
        dash.AddCompanion(jump);
        var ignoring = new RunMotion(Direction.Right); // would be dropped beside a dash to the right
        ignoring.SetIgnoresMixing(true);
        // The dash needs a direction before mixing; without one the run would not be a real test
        // of the comparison.
        dash.Attach(m);
        dash.Update(0.01f);
        Mixed(m, dash, jump, ignoring);
        Assert.False(dash.IsAborted);
        Assert.False(jump.IsAborted);
        Assert.False(ignoring.IsAborted);
    }

    /// <summary>
    /// A type outside the table, to reach the missing row.
    /// </summary>
    private sealed class Rowless : MotionBase
    {
        public override MotionType Type => (MotionType)42;
    }

    [Fact]
    public void A_motion_without_a_row_fails_the_frame_with_its_message_and_others_still_move()
    {
        using var log = Log.Capture();
        var broken = _f.Spawn(-11, 0);
        // The rowless motion goes first, so its row is the one needed to judge the run after it.
        broken.AddMotion(new Rowless());
        broken.AddMotion(RunMotion.Create());
        var other = _f.Spawn(-6, 0);
        other.SetMovingDirection(1, 0);
        other.AddMotion(RunMotion.Create());
        float x0 = broken.Position.X, y0 = other.Position.X;
        _f.Step();
        // The error stops only the broken character: it neither moves nor loses its two motions,
        // while the other one runs on in the same frame.
        Assert.Contains(log.Errors, e => e.Message.Contains("MovementSystem_: mixing configuration not found for request of type 42"));
        Assert.Equal(x0, broken.Position.X);
        Assert.True(other.Position.X > y0);
        Assert.Equal(2, broken.Motions.Count);
    }

    /// <summary>
    /// 6 units a second for 1/60 s gives 0.1. A run lasts a single frame, so the list is empty
    /// afterwards and whoever wants to keep running adds a new one every frame.
    /// </summary>
    [Fact]
    public void One_motion_moves_the_character_by_velocity_times_time_plus_displacement()
    {
        var m = _f.Spawn(0, 0);
        m.SetMovingDirection(1, 0);
        m.AddMotion(RunMotion.Create());
        _f.Step();
        Assert.Equal(6f / 60f, m.Position.X, 4);
        Assert.Equal(6f, m.Velocity.X, 3);
        Assert.Empty(m.Motions);
    }

    /// <summary>
    /// The fall is added only after the frame has found the character idle and off the ground, so
    /// the height is still 3 after the first step. The flyer gets no fall and keeps its height.
    /// </summary>
    [Fact]
    public void An_idle_character_in_the_air_starts_falling_unless_it_flies()
    {
        var walker = _f.Spawn(0, 3);
        var flyer = _f.Spawn(-11, 3, MovementFixture.Kind(flying: true));
        _f.Step();
        Assert.IsType<FallMotion>(Assert.Single(walker.Motions));
        Assert.Equal(3f, walker.Position.Y, 4); // the fall moves it from the next frame on
        Assert.Empty(flyer.Motions);
        _f.Step();
        Assert.True(walker.Position.Y < 3f);
        Assert.True(_f.StepUntil(() => walker.IsGrounded && walker.Motions.Count == 0));
        Assert.Equal(0f, walker.Position.Y, 2);
        Assert.Equal(3f, flyer.Position.Y, 4);
    }

    [Fact]
    public void Landed_is_raised_once_with_the_type_of_the_last_finished_motion()
    {
        var m = _f.Spawn(0, 0);
        var landed = new List<MotionType>();
        m.Landed += (_, e) => landed.Add(e.type);
        // On the ground the fall is done at once; the run after it ends in the same frame.
        m.AddMotion(new FallMotion(10));
        m.AddMotion(RunMotion.Create());
        // Both motions finish in this step, and Landed names the run because it finished last. The
        // five further steps show that standing on the ground does not raise the event again.
        _f.Step();
        _f.Step(5);
        Assert.Equal([MotionType.Run], landed);
    }

    /// <summary>
    /// The dash lasts 0.1 s, about 6 frames. One step leaves it under way, so the abort hits a
    /// running dash; otherwise the ten steps after it let it end by itself. Each case must raise
    /// the event exactly once.
    /// </summary>
    [Theory]
    [InlineData(false, MotionEndReason.EndOfLifeCycle)]
    [InlineData(true, MotionEndReason.Abort)]
    public void Dash_ended_carries_whether_the_dash_was_aborted(bool abort, MotionEndReason reason)
    {
        var m = _f.Spawn(0, 0);
        var reasons = new List<MotionEndReason>();
        m.DashEnded += (_, e) => reasons.Add(e.reason);
        var dash = new DashMotion(1, 0.1f, 0, false);
        m.AddMotion(dash);
        _f.Step();
        if (abort) m.AbortMotions(MotionType.Dash);
        _f.Step(10);
        Assert.Equal([reason], reasons);
    }

    /// <summary>
    /// Pauses are counted: two pauses and one resume leave the character paused. Mixed, the dash
    /// would have aborted the run, so two intact motions show that the pass was skipped.
    /// </summary>
    [Fact]
    public void A_paused_character_neither_mixes_moves_nor_removes()
    {
        var m = _f.Spawn(0, 0);
        m.Pause();
        m.Pause();
        m.Resume();
        Assert.True(m.IsPaused);
        var run = RunMotion.Create();
        m.AddMotion(run);
        m.AddMotion(new DashMotion(1, 1, 0, false));
        _f.Step(3);
        Assert.Equal(2, m.Motions.Count);
        Assert.False(run.IsAborted);
        Assert.Equal(0f, m.Position.X);
        m.Resume();
        // One resume more than there were pauses; the count stays at zero instead of going
        // negative, which would swallow the next pause.
        m.Resume();
        Assert.Equal(0, m.PauseCount);
    }

    /// <summary>
    /// The blocker spans 0.5 to 1.5 in x. The snappable body reaches 0.2 + 0.5 = 0.7 and is moved
    /// back by the overlap of 0.2 to stand at 0. The plain one overlaps by 0.3 and stays where it
    /// is.
    /// </summary>
    [Fact]
    public void A_snappable_character_is_pushed_out_of_another_characters_blocker_after_its_move()
    {
        var blocker = new GameObject("other's body") { Layer = KV.Core.Gameplay.LayerUtils.ToEngineLayer(KV.Core.Gameplay.GameLayer.EntityBlock) };
        blocker.Transform.Position = new Vector3(1, 1, 0);
        blocker.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1);
        var snappy = _f.Spawn(0.2f, 0, MovementFixture.Kind(snappable: true));
        var plain = _f.Spawn(0.3f, 0);
        _f.Step();
        Assert.Equal(0f, snappy.Position.X, 3); // touching the blocker's left face at 0.5
        Assert.Equal(0f, snappy.Position.Y, 3);
        Assert.Equal(0.3f, plain.Position.X, 3);
    }

    [Fact]
    public void Only_one_movement_system_moves_a_character_even_when_registered_at_two_layers()
    {
        using var log = Log.Capture();
        var world = _f.Stage.World;
        // The fight registers the system from its combat start (layer 7) and again from its context start (layer 8).
        var second = world.SystemManager.SetSystem(new MovementRequestSystem(), GameLoopType.Update, 8);
        // Asking again returns the system already in place, and the second one is left disabled
        // with a log entry.
        Assert.Same(_f.Stage.System, MovementRequestSystem.RegisterIn(world));
        Assert.False(second.IsEnabled);
        Assert.True(log.Contains("second MovementRequestSystem"));

        var m = _f.Spawn(0, 0);
        m.SetMovingDirection(1, 0);
        m.AddMotion(new DashMotion(1, 0.5f, 0, true));
        // 30 frames of 1/60 s are the whole 0.5 s of the linear dash, so the character ends its 1
        // unit away.
        _f.Step(30);
        Assert.Equal(1f, m.Position.X, 3);
    }
}
