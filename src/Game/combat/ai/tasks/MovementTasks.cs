/*
 * Steers a character's horizontal movement and facing, mostly through its move input, as tasks of
 * an AI tree. A task sets a direction, calls HoldMove on each update that should keep the move
 * pressed, and releases it on exit. The turn tasks share one Execute that waits, turns and counts
 * down, while subclasses supply the wanted direction and the turn step. The backing and running
 * tasks wait for a start-up timer and then stay Running unless something they need is missing.
 * Wandering alternates pauses and walked legs.
 */
using KV.Core.Gameplay;
using KV.Movement;

namespace KV.AI;

/// <summary>
/// The turn tasks' shared update: on the first update with a target the wanted direction is computed and, when
/// a turn is needed, the start-up delay begins; then the task's turn step runs and the move is held until the
/// countdown ends.
/// </summary>
public abstract class TurnTask : CharacterTask
{
    public float startUpTime;

    /// <summary>
    /// Fixed on the first update that has a target, so a target crossing over during the delay does
    /// not change the turn.
    /// </summary>
    protected Direction wanted;
    /// <summary>
    /// One countdown for two phases: the start-up delay, then the press time set by the turn step.
    /// Success needs it at or below zero.
    /// </summary>
    protected float secondsLeft;
    protected bool started;
    protected bool holding;
    protected bool turned;

    protected abstract Direction Wanted(AiContext context);
    protected abstract void TurnStep(AiContext context);

    public override void OnEnter(AiContext context)
    {
        secondsLeft = 0f;
        started = holding = turned = false;
    }

    /// <summary>
    /// With startUpTime 0.5, dt 0.25 and a press of 0.2, the first update sets 0.5, the third
    /// reaches 0 and presses, and the fourth falls to -0.05 and succeeds. A character already
    /// facing the wanted way succeeds on the first update.
    /// </summary>
    public override AiNodeStatus Execute(AiContext context, float dt)
    {
        secondsLeft -= dt;
        if (!started)
        {
            // A target is required even by a subclass whose direction does not depend on it.
            if (context.Target is null) return AiNodeStatus.Failure;
            wanted = Wanted(context);
            if (Facing != wanted) secondsLeft = startUpTime;
            started = true;
        }
        if (!turned && secondsLeft <= 0f) TurnStep(context);
        if (holding) input?.HoldMove();
        return secondsLeft <= 0f ? AiNodeStatus.Success : AiNodeStatus.Running;
    }

    public override void OnExit(AiContext context) => input?.ReleaseMove();

    /// <summary>Presses the wanted direction and holds it for <paramref name="seconds"/> when the facing differs.</summary>
    protected void PressTurn(float seconds)
    {
        if (Facing == wanted) return;
        input?.SetMoveDirection(wanted, false);
        secondsLeft = seconds;
        holding = true;
    }
}

[ClassAlias("ChangeFaceAwayTarget,")]
[NodeMenu("Action/ChangeFaceAwayTarget")]
public sealed class ChangeFaceAwayTarget : TurnTask
{
    public float recoveryWhenChangeFace;

    protected override Direction Wanted(AiContext context) => DirectionUtil.OppositeHorizontal(CombatQuery.DirectionTo(self, context.Target));

    protected override void TurnStep(AiContext context)
    {
        if (Facing == wanted) return;
        PressTurn(0.2f);
        // Allows one press only: when the 0.2 seconds are over the task succeeds even if the
        // facing has not changed.
        turned = true;
    }
}

[ClassAlias("ChangeFaceToTarget,")]
[NodeMenu("Action/ChangeFaceToTarget")]
public sealed class ChangeFaceToTarget : TurnTask
{
    public float recoveryWhenChangeFace;
    public bool bypassInputRun;

    protected override Direction Wanted(AiContext context) => CombatQuery.DirectionTo(self, context.Target);

    protected override void TurnStep(AiContext context)
    {
        // This step leaves turned false, so it runs again when the 0.07 seconds are over and
        // presses anew while the facing still differs. The input branch therefore ends only once
        // the character faces the wanted way.
        if (Facing == wanted) return;
        input?.SetMoveDirection(wanted, false);
        if (bypassInputRun)
        {
            // Turns directly and starts no countdown, so the task succeeds in this same update.
            Motor?.Face(wanted);
            self?.GetComponent<IAiCharacterState>()?.SetLookDirection(DirectionUtil.DirectionToVector(wanted));
        }
        else
        {
            secondsLeft = 0.07f;
            holding = true;
        }
    }
}

[ClassAlias("ChangeFaceToWallFarthest")]
[NodeMenu("Action/ChangeFaceToWallFarthest")]
public sealed class ChangeFaceToWallFarthest : TurnTask
{
    public bool invert;

    protected override Direction Wanted(AiContext context) => ChooseOpenSide();

    protected override void TurnStep(AiContext context)
    {
        turned = true;
        PressTurn(0.2f);
    }

    /// <summary>
    /// Picks the side with the farther wall: 3 units on the left and 8 on the right give Right, or
    /// Left with invert. Equal distances count as Right, and so does a missing motor, as both sides
    /// then measure 1e10.
    /// </summary>
    private Direction ChooseOpenSide()
    {
        var side = WallDistance(new Vector2(-1, 0)) <= WallDistance(new Vector2(1, 0)) ? Direction.Right : Direction.Left;
        return invert ? DirectionUtil.OppositeHorizontal(side) : side;
    }

    private float WallDistance(Vector2 direction)
    {
        if (Motor is not { } motor) return 1e10f;
        return Utils.WallDistance(motor.Position, direction, 99f);
    }
}

/// <summary>Presses one direction for a tenth of a second.</summary>
[ClassAlias("ChangeFace,")]
[NodeMenu("Action/ChangeFace")]
public sealed class ChangeFace : CharacterTask
{
    public Direction direction = Direction.Right;

    private float _secondsLeft;

    /// <summary>
    /// Presses even when the character already faces that way, and needs no target.
    /// </summary>
    public override void OnEnter(AiContext context)
    {
        _secondsLeft = 0.1f;
        input?.SetMoveDirection(direction, false);
    }

    public override AiNodeStatus Execute(AiContext context, float dt)
    {
        _secondsLeft -= dt;
        input?.HoldMove();
        return _secondsLeft <= 0f ? AiNodeStatus.Success : AiNodeStatus.Running;
    }

    public override void OnExit(AiContext context) => input?.ReleaseMove();
}

/// <summary>Backs away from the target (keeping the facing) after a start-up delay; never ends by itself.</summary>
[ClassAlias("MoveBackward,")]
[NodeMenu("Action/MoveBackward")]
public sealed class MoveBackward : CharacterTask
{
    /// <summary>
    /// True moves away from the target, false toward it. Without a target the move follows the
    /// facing in both cases.
    /// </summary>
    public bool faceToTarget = true;
    [FieldLabel("Startup Time")] public RandomFloatRange startUpTimeValue = new(0f, 1f);
    public bool updateFace;

    private AiTimer? _timer;
    private Direction _direction;
    private bool _started;

    public override void OnEnter(AiContext context)
    {
        _started = false;
        // Value rolls once and is then cached, so later entries reuse the same delay unless the
        // range is rolled again.
        _timer = new AiTimer(startUpTimeValue.Value);
        _timer.Start();
        _direction = MoveDirection(context);
    }

    private Direction MoveDirection(AiContext context)
    {
        var target = context.Target;
        if (target is null) return Facing;
        var d = CombatQuery.DirectionTo(self, target);
        return faceToTarget ? DirectionUtil.OppositeHorizontal(d) : d;
    }

    public override AiNodeStatus Execute(AiContext context, float dt)
    {
        // The update that completes the timer goes straight on to move. With a duration of 0.5 and
        // dt 0.25, the first update waits and the second moves; a duration of 0 skips the wait.
        if (_timer is not null && _timer.Time < _timer.Duration && !_timer.Advance(dt)) return AiNodeStatus.Running;
        if (!_started)
        {
            if (input is null || Motor is null) return AiNodeStatus.Failure;
            _started = true;
        }
        if (updateFace) _direction = MoveDirection(context);
        input?.SetMoveDirection(_direction, true);
        input?.HoldMove();
        return AiNodeStatus.Running;
    }

    public override void OnExit(AiContext context) => input?.ReleaseMove();
}

/// <summary>Runs along the facing after a start-up delay; never ends by itself.</summary>
[ClassAlias("RunAction,")]
[NodeMenu("Action/RunAction")]
public sealed class RunAction : CharacterTask
{
    public float startUpTime;

    private AiTimer? _timer;

    public override void OnStart(AiContext context)
    {
        base.OnStart(context);
        // The duration is read here, so a later change to startUpTime has no effect on this timer;
        // each entry only resets its elapsed time.
        _timer = new AiTimer(startUpTime);
    }

    public override void OnEnter(AiContext context) => _timer?.Start();

    public override AiNodeStatus Execute(AiContext context, float dt)
    {
        if (_timer is not null && _timer.Time < _timer.Duration && !_timer.Advance(dt)) return AiNodeStatus.Running;
        if (input is null || Motor is null) return AiNodeStatus.Failure;
        input.SetMoveDirection(Facing, false);
        input.HoldMove();
        return AiNodeStatus.Running;
    }

    public override void OnExit(AiContext context) => input?.ReleaseMove();
}

/// <summary>Runs toward the target after a start-up delay; never ends by itself.</summary>
[ClassAlias("RunToTarget,")]
[NodeMenu("Action/RunToTarget")]
public sealed class RunToTarget : CharacterTask
{
    public float startUpTime;

    private AiTimer? _timer;
    private Kelvaron.Ecs.Entity? _target;

    public override void OnStart(AiContext context)
    {
        base.OnStart(context);
        _timer = new AiTimer(startUpTime);
    }

    public override void OnEnter(AiContext context)
    {
        _timer?.Start();
        // Kept for the whole entry; a new context target is picked up on the next one.
        _target = context.Target;
    }

    public override AiNodeStatus Execute(AiContext context, float dt)
    {
        if (_timer is not null && _timer.Time < _timer.Duration && !_timer.Advance(dt)) return AiNodeStatus.Running;
        // Checked after the delay, so an entry without a target fails only once the start-up time
        // has passed.
        if (self is null || _target is null) return AiNodeStatus.Failure;
        if (input is null || Motor is null) return AiNodeStatus.Failure;
        input.SetMoveDirection(CombatQuery.DirectionTo(self, _target), false);
        input.HoldMove();
        return AiNodeStatus.Running;
    }

    public override void OnExit(AiContext context) => input?.ReleaseMove();
}

/// <summary>Walks legs to random points around its start (or the nearest ally), pausing between legs.</summary>
[ClassAlias("Wandering,")]
[NodeMenu("Action/Wandering")]
public sealed class Wandering : CharacterTask
{
    public RandomFloatRange amplitude = new(0f, 1f);
    public bool aroundAlliance;
    [FieldLabel("Interval")] public RandomFloatRange interval = new(0f, 1f);
    public RandomFloatRange minMove = new(0f, 1f);

    private Vector2 _start;
    private Vector2 _destination;
    private Direction _walking;
    private float _secondsLeft;
    private bool _pressed;

    /// <summary>The current leg's end point.</summary>
    public Vector2 Destination => _destination;

    public override void OnEnter(AiContext context)
    {
        _start = self is null ? Vector2.Zero : CombatQuery.PositionOf(self);
        PlanLeg(context);
        _pressed = false;
        // PlanLeg also sets a pause, so the countdown is cleared after it: the first leg starts
        // without waiting, later ones wait for their interval.
        _secondsLeft = 0f;
    }

    /// <summary>
    /// The point legs are drawn around: the start, or with <see cref="aroundAlliance"/> the nearest member of the own
    /// team. The character is a member of its team and stands nearest to itself, so while it can be found it is its
    /// own anchor; the team search (which never returns the searcher) answers only when it cannot.
    /// </summary>
    private Vector2 AnchorPosition(AiContext context)
    {
        if (!aroundAlliance || self is null) return _start;
        if (CombatQuery.IsTargetable(self)) return CombatQuery.PositionOf(self);
        return CombatQuery.FindNearest(self, context.World, null, new TargetFilter { _group = TeamFilter.TEAM }, -1, 1, 1, CompareMode.Bigger) is { } ally
            ? CombatQuery.PositionOf(ally)
            : _start;
    }

    private void PlanLeg(AiContext context)
    {
        _secondsLeft = interval.Roll();
        var a = amplitude.Roll();
        var m = minMove.Roll();
        var anchor = AnchorPosition(context).X;
        var current = self is null ? 0f : CombatQuery.PositionOf(self).X;
        // Draws between the amplitude limit around the anchor and minMove beside the current
        // position. Anchor 10, a 4, current 12 and m 1 give 6 to 11 on the left and 13 to 14 on
        // the right.
        var left = CombatQuery.RandomRange(anchor - a, current - m);
        var right = CombatQuery.RandomRange(current + m, anchor + a);
        var side = CombatQuery.RandomInt(0, 2);
        // A draw beyond the limit on the picked side gives way to the other side's draw, which is
        // not checked in turn. With a limit of 14, a right draw of 14.3 yields left.
        float chosen = side == 1
            ? (right > anchor + a ? left : right)
            : (left < anchor - a ? right : left);
        _destination = new Vector2(chosen, 0f);
        _walking = current > chosen ? Direction.Left : Direction.Right;
    }

    /// <summary>
    /// Compares by side, not by closeness, so a step past the end still counts: walking right to
    /// 13, an x of 13.2 has arrived.
    /// </summary>
    private bool ReachedDestination()
    {
        var x = self is null ? 0f : CombatQuery.PositionOf(self).X;
        return _walking == Direction.Right ? _destination.X <= x : _destination.X >= x;
    }

    public override AiNodeStatus Execute(AiContext context, float dt)
    {
        // Also tested during a pause, so a character pushed past the end gets a new leg and a new
        // pause.
        if (ReachedDestination())
        {
            PlanLeg(context);
            _pressed = false;
            input?.ReleaseMove();
        }
        if (_secondsLeft >= 0f)
        {
            _secondsLeft -= dt;
            // Runs on the one update that takes the countdown below zero; after that only HoldMove
            // is called until the leg ends.
            if (_secondsLeft < 0f && !_pressed)
            {
                input?.SetMoveDirection(_walking, false);
                _pressed = true;
            }
        }
        if (_secondsLeft < 0f) input?.HoldMove();
        return AiNodeStatus.Running;
    }

    public override void OnExit(AiContext context) => input?.ReleaseMove();
}
