/*
 * Judges where characters stand, for the behaviour tree: attack boxes, world bounds, heights,
 * walls, the camera, nearby allies, the search for a target and the reach of a skill just cast.
 * Where a condition has a random threshold, OnEnter draws it, and Test then compares it with
 * current positions, mostly through CombatQuery. FoundTargetCondition also has a lasting effect:
 * on exit it writes its find to the blackboard, where AiContext.Target reads it for the nodes that
 * follow. InTargetSkillRangeCondition collects casts from an event between tests and ages them by
 * counting its own Test calls.
 */
using KV.Movement;

namespace KV.AI;

/// <summary>
/// The attribute has these kept in JSON as numbers, so renumbering a member would change the
/// meaning of stored trees.
/// </summary>
[JsonEnumAsNumber]
public enum PositionSubject
{
    Self = 0,
    Opponent = 1,
}

/// <summary>
/// Besides being kept in JSON as a number, the value is passed as a plain int to
/// Utils.BlockedBySide, so the numbers here must agree with what that method expects.
/// </summary>
[JsonEnumAsNumber]
public enum NearWallSide
{
    All = 0,
    InFrontOf = 1,
    Behind = 2,
}

/// <summary>Passes while the target stands inside the monster's attack box.</summary>
public abstract class TargetInRangeConditionBase : AiCondition
{
    public VerticalType _verticalType = VerticalType.Up;
    public bool checkInFrontOf;

    public virtual bool FrontOnly => checkInFrontOf;
    public virtual VerticalType Vertical => _verticalType;
    /// <summary>
    /// Should return the same object on each read: OnEnter prepares the box that TargetInBox later
    /// measures with.
    /// </summary>
    public abstract AttackRangeInfo AttackBox { get; }

    public override void OnEnter(AiContext context) => AttackBox.OnEnter(context);

    /// <summary>
    /// False means either outside the box or nobody to measure, so a caller that negates the result
    /// has to check for both characters itself.
    /// </summary>
    protected bool TargetInBox(AiContext context)
    {
        var self = context.Self;
        var target = context.Target;
        if (self is null || target is null) return false;
        var box = AttackBox;
        // The size is asked for with the context on each call, so a box whose size depends on the
        // agent's state is measured as it is now.
        return CombatQuery.IsInAttackBox(self, target, box.BoxOffset, box.BoxSize(context), FrontOnly, Vertical);
    }

    public override AiNodeStatus Test(AiContext context, float dt) => Of(TargetInBox(context));
}

[ClassAlias("TargetInRangeCondition,")]
public sealed class TargetInRangeCondition : TargetInRangeConditionBase
{
    public StateAttackRangeInfo _attackRangeInfo = new();

    public override AttackRangeInfo AttackBox => _attackRangeInfo;
}

[ClassAlias("TargetInRangeCondition2,")]
[NodeMenu("Condition/TargetInRangeCondition")]
public sealed class TargetInRangeCondition2 : TargetInRangeConditionBase
{
    public MultiStateAttackRangeInfo _attackRangeInfo = new();

    public override AttackRangeInfo AttackBox => _attackRangeInfo;

    public override string Title => !string.IsNullOrEmpty(Name) ? Name : "TargetInRange " + _attackRangeInfo.Label + ")";

    public override void Bind(AiTree tree)
    {
        base.Bind(tree);
        _attackRangeInfo.Bind(tree);
    }
}

/// <summary>Passes while a target exists and stands outside the attack box; false without a target.</summary>
[ClassAlias("TargetOutOfRangeCondition,")]
[NodeMenu("Condition/TargetOutOfRangeCondition")]
public sealed class TargetOutOfRangeCondition : TargetInRangeConditionBase
{
    public StateAttackRangeInfo _attackRangeInfo = new();

    public override AttackRangeInfo AttackBox => _attackRangeInfo;

    public override string Title => !string.IsNullOrEmpty(Name) ? Name : "TargetOutOfRange " + _attackRangeInfo.Label + ")";

    /// <summary>
    /// The null checks are needed because TargetInBox is also false without a target; its bare
    /// negation would pass with nobody there.
    /// </summary>
    public override AiNodeStatus Test(AiContext context, float dt) =>
        Of(context.Self is not null && context.Target is not null && !TargetInBox(context));
}

/// <summary>Passes while the target stands within fixed world bounds.</summary>
[ClassAlias("TargetPositionInRangeCondition,")]
[NodeMenu("Condition/TargetPositionInRangeCondition")]
public sealed class TargetPositionInRangeCondition : AiCondition
{
    /// <summary>
    /// Both ranges serve as fixed bounds, ends included, and are not rolled. The default X range of
    /// 0 to 0 therefore passes only at exactly x = 0.
    /// </summary>
    public RandomFloatRange positionX = new(0f, 0f);
    public RandomFloatRange positionY = new(0f, 1f);

    public override AiNodeStatus Test(AiContext context, float dt)
    {
        if (context.Target is not { } target) return AiNodeStatus.Failure;
        var p = CombatQuery.PositionOf(target);
        return Of(p.X >= positionX.minValue && p.X <= positionX.maxValue && p.Y >= positionY.minValue && p.Y <= positionY.maxValue);
    }
}

/// <summary>Compares a character's height with a drawn threshold.</summary>
public abstract class PositionYConditionBase : AiCondition
{
    public RandomFloatRange positionY = new(1.5f, 1.5f);
    public PositionSubject target = PositionSubject.Self;

    protected CharacterMovement? motor;

    public override void OnEnter(AiContext context)
    {
        positionY.Roll();
        var subject = target == PositionSubject.Self ? context.Self : context.Target;
        // A subject without a motor leaves the field as it was, so a motor found on an earlier
        // entry stays in use. Test fails only when none has been found yet.
        if (CombatQuery.MotorOf(subject) is { } found) motor = found;
    }

    /// <summary>
    /// Both subclasses count equality: at a height of 1.5 with a threshold of 1.5, the higher-than
    /// and the lower-than condition pass alike.
    /// </summary>
    protected abstract bool Compare(float y, float threshold);

    public override AiNodeStatus Test(AiContext context, float dt) => Of(motor is not null && Compare(motor.Position.Y, positionY.Value));
}

[ClassAlias("PositionYHigherThanCondition,")]
[NodeMenu("Condition/PositionYHigherThanCondition")]
public sealed class PositionYHigherThanCondition : PositionYConditionBase
{
    protected override bool Compare(float y, float threshold) => y >= threshold;
}

[ClassAlias("PositionYLowerThanCondition,")]
[NodeMenu("Condition/PositionYLowerThanCondition")]
public sealed class PositionYLowerThanCondition : PositionYConditionBase
{
    protected override bool Compare(float y, float threshold) => y <= threshold;
}

/// <summary>Passes while the monster stands at or above the target's head (plus a drawn offset).</summary>
[ClassAlias("HigherThanTargetHeadCondition,")]
[NodeMenu("Condition/HigherThanTargetHeadCondition")]
public sealed class HigherThanTargetHeadCondition : AiCondition
{
    public RandomFloatRange offset = new(0f, 0f);

    private CharacterMovement? _motor;
    private Entity? _target;

    public override void OnStart(AiContext context) => _motor = CombatQuery.MotorOf(context.Self);

    public override void OnEnter(AiContext context)
    {
        // The target is fixed for this entry, while the motor comes from OnStart and serves the
        // whole run.
        _target = context.Target;
        offset.Roll();
    }

    public override AiNodeStatus Test(AiContext context, float dt)
    {
        if (_motor is null || _target is null || _target.GetComponent<HeadAnchor>() is not { } head) return AiNodeStatus.Failure;
        // The head position is read on each call, so the limit moves with the target. With the
        // head at 1.5 and an offset of 0.5 the monster passes from a height of 2.0 upwards.
        return Of(_motor.Position.Y >= head.Head.Transform.Position.Y + offset.Value);
    }
}

/// <summary>Passes while the target stands at or behind the monster's x.</summary>
[ClassAlias("TargetBehindCondition,")]
[NodeMenu("Condition/TargetBehindCondition")]
public sealed class TargetBehindCondition : AiCondition
{
    public override AiNodeStatus Test(AiContext context, float dt)
    {
        var own = CombatQuery.MotorOf(context.Self);
        var other = CombatQuery.MotorOf(context.Target);
        if (own is null || other is null) return AiNodeStatus.Failure;
        // Behind depends on the facing. A monster at x = 5 facing right passes for a target at 5
        // or 3 but not at 6; with another facing the comparison is mirrored. An equal x passes
        // either way.
        return Of(own.Facing == Direction.Right ? other.Position.X <= own.Position.X : other.Position.X >= own.Position.X);
    }
}

/// <summary>Passes while the monster is inside the middle 80 % of the main camera's width.</summary>
[ClassAlias("SelfInCameraCondition,")]
[NodeMenu("Condition/SelfInCameraCondition")]
public sealed class SelfInCameraCondition : AiCondition
{
    public override AiNodeStatus Test(AiContext context, float dt)
    {
        if (CombatQuery.MotorOf(context.Self) is not { } motor || Camera.Main is not { } camera) return AiNodeStatus.Failure;
        // Viewport x runs from 0 at the left edge to 1 at the right, so the limits leave a tenth
        // of the width out on both sides. Height is not tested.
        var x = camera.WorldToViewportPoint(motor.Position).X;
        return Of(x >= 0.1f && x <= 0.9f);
    }
}

/// <summary>Passes while a wall lies within the drawn distance on the probed sides.</summary>
[ClassAlias("NearWallCondition,")]
[NodeMenu("Condition/NearWallCondition")]
public sealed class NearWallCondition : AiCondition
{
    public RandomFloatRange offset = new(1f, 1f);
    public NearWallSide side = NearWallSide.All;

    public override void OnEnter(AiContext context) => offset.Roll();

    public override AiNodeStatus Test(AiContext context, float dt) =>
        Of(Utils.BlockedBySide(CombatQuery.MotorOf(context.Self), offset.Value, (int)side));
}

/// <summary>Passes while another living member of the own group stands within reach.</summary>
[ClassAlias("HasAllianceAroundCondition,")]
[NodeMenu("Condition/HasAllianceAroundCondition")]
public sealed class HasAllianceAroundCondition : AiCondition
{
    public float rangeX = 1f;

    public override AiNodeStatus Test(AiContext context, float dt)
    {
        var self = context.Self;
        var world = context.World;
        if (self is null || world is null) return AiNodeStatus.Failure;
        var ownX = CombatQuery.PositionOf(self).X;
        foreach (var other in world.World.GetEntitiesByGroup(self.Group))
        {
            // The pattern matches only when a health component exists and is at 0 or below, so a
            // group member without one counts as living.
            if (ReferenceEquals(other, self) || other.GetComponent<IAiHealth>() is { HitPoints: <= 0f }) continue;
            // Distance is measured along x alone, ends included: from x = 4 with rangeX 1, an ally
            // between 3 and 5 counts at whatever height it stands.
            if (MathF.Abs(CombatQuery.PositionOf(other).X - ownX) <= rangeX) return AiNodeStatus.Success;
        }
        return AiNodeStatus.Failure;
    }
}

/// <summary>Finds the nearest matching creature and, when it passes, makes it the target on exit.</summary>
[ClassAlias("FoundTargetCondition,")]
[NodeMenu("Condition/FoundTargetCondition")]
public sealed class FoundTargetCondition : AiCondition
{
    public TargetFilter _targetInfo = new();
    public ViewRange viewRange = new();
    public CompareMode compareType = CompareMode.Bigger;
    public int numOfTarget;
    public int specificGroupId = -1;
    public int specificSubId = 1;
    public bool disableUpdateTarget;

    /// <summary>
    /// Replaced by each Test, also with null, so OnExit works with the result of the latest search.
    /// </summary>
    private Entity? _found;

    public Entity? Found => _found;

    public override AiNodeStatus Test(AiContext context, float dt)
    {
        _found = CombatQuery.FindNearest(context.Self, context.World, viewRange, _targetInfo, specificGroupId, specificSubId, numOfTarget, compareType);
        // With CompareMode.Smaller an empty search passes too, so Success does not guarantee that
        // Found is set.
        return Of(_found is not null || compareType == CompareMode.Smaller);
    }

    public override void OnExit(AiContext context)
    {
        // The value is stored in the Entity table, the one AiContext.Target reads. After a Smaller
        // pass with nothing found this writes null and so clears the target; disableUpdateTarget
        // leaves the target alone.
        if (Status == AiNodeStatus.Success && !disableUpdateTarget) context.Blackboard.Set(_found, AiBlackboardKeys.Target);
    }
}

/// <summary>Passes while no matching creature can be found.</summary>
[ClassAlias("NotFoundTargetCondition,")]
[NodeMenu("Condition/NotFoundTargetCondition")]
public sealed class NotFoundTargetCondition : AiCondition
{
    public TargetFilter _targetInfo = new();
    public ViewRange viewRange = new();

    /// <summary>
    /// Searches with fixed arguments, so unlike FoundTargetCondition it offers no group or count
    /// settings, and it leaves the blackboard unchanged.
    /// </summary>
    public override AiNodeStatus Test(AiContext context, float dt) =>
        Of(CombatQuery.FindNearest(context.Self, context.World, viewRange, _targetInfo, -1, 1, 1, CompareMode.Bigger) is null);
}

/// <summary>One skill cast by the target, answered 0.75 s to 0.85 s (counted in thirtieths) after the cast.</summary>
public sealed class SkillThreatWindow(CharacterMovement caster)
{
    public const float Delay = 0.75f;
    public const float Duration = 0.1f;
    /// <summary>
    /// Time added per Advance, whatever the frame time. Delay is first reached on call 23 (about
    /// 0.767) and the end on call 26 (about 0.867), so calls 23 to 25 are the ones that count.
    /// </summary>
    public const float Step = 0.033333335f;

    public CharacterMovement Caster { get; } = caster;
    public Vector2 Offset { get; } = Vector2.Zero;
    public Vector2 Size { get; } = new(3f, 10f);
    public int Steps { get; private set; }
    public float Elapsed { get; private set; }

    public void Advance()
    {
        Steps++;
        Elapsed += Step;
    }
}

/// <summary>Passes while a skill the target just cast is about to reach the monster (within 3 units in front of the target).</summary>
[ClassAlias("InTargetSkillRangeCondition,")]
[NodeMenu("Condition/InTargetSkillRangeCondition")]
public sealed class InTargetSkillRangeCondition : AiCondition
{
    private readonly List<SkillThreatWindow> _windows = new();
    private CharacterMovement? _motor;
    private Entity? _target;
    /// <summary>
    /// Keeps the handler to a single subscription however often the node is entered. It stays false
    /// when no event source was found, so the next entry tries again.
    /// </summary>
    private bool _listening;

    public override void OnEnter(AiContext context)
    {
        _motor = CombatQuery.MotorOf(context.Self);
        _target = context.Target;
        // The blackboard has one table per value type and the context stores this entry as object,
        // so it must be read as object and then type-tested; asking for IAiCombatEvents directly
        // would look in another table.
        if (_listening || context.Blackboard.Get<object>(AiBlackboardKeys.DungeonDataManager) is not IAiCombatEvents events) return;
        _listening = true;
        events.SkillCast += (caster, _) =>
        {
            // Reads the _target field at the time of the cast, so a later entry with another
            // target needs no new subscription. Casts are gathered even while the node is not
            // being tested.
            if (ReferenceEquals(caster, _target) && CombatQuery.MotorOf(caster) is { } motor) _windows.Add(new SkillThreatWindow(motor));
        };
    }

    public override AiNodeStatus Test(AiContext context, float dt)
    {
        // Runs from the end so that RemoveAt shifts only windows already visited.
        for (var i = _windows.Count - 1; i >= 0; i--)
        {
            var window = _windows[i];
            // Advanced before the checks and without dt, so a window ages only when Test reaches
            // it, not with the clock.
            window.Advance();
            if (window.Elapsed >= SkillThreatWindow.Delay + SkillThreatWindow.Duration)
            {
                _windows.RemoveAt(i);
                continue;
            }
            if (window.Elapsed >= SkillThreatWindow.Delay && _motor is not null)
            {
                var origin = new Vector2(window.Caster.Position.X, window.Caster.Position.Y);
                var point = new Vector2(_motor.Position.X, _motor.Position.Y);
                // Uses the caster's position and facing at this moment, not those at the cast, so
                // the danger area follows a caster who moves or turns. A hit does not remove the
                // window, which can pass again until it expires.
                if (CombatQuery.IsInBox(window.Caster.Facing, VerticalType.All, origin, point, window.Offset, window.Size)) return AiNodeStatus.Success;
            }
        }
        return AiNodeStatus.Failure;
    }
}
