/*
 * Turns a caster's body over a set time, one step per Update. The constructor reads the duration
 * and easing from the event; Update adds up the time, turns it into a progress from 0 to 1 and
 * hands that to the step of the configured mode. One mode adds the eased angle gained since the
 * last step; the other works out a start and a target rotation on the first step and blends
 * between them. Once the progress reaches 1, the caster is also given a moving direction.
 */
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Events.Triggers;
using KV.Movement;
using Facing = KV.Combat.Skills.Events.Actions.FacingDirectionAction.FacingDirection;

namespace KV.Skills;

/// <summary>
/// Turns the caster's body over the action's frames with an easing: by an angle about an axis, or toward a wanted
/// direction (left, right or the nearest enemy) by at most a largest angle; at the end the caster moves the way the
/// action names. A caster with no enemy in sight keeps its rotation and direction; that is said once.
/// </summary>
public sealed class RotationActionLogic : ILoopableElement
{
    private static readonly CharacterFilter[] LivingEnemies = [CharacterFilter.ExcludeAllies, CharacterFilter.ExcludeDead, CharacterFilter.ExcludeMe];
    /// <summary>
    /// Static, so all instances share it: after one logged miss, later rotations without an enemy
    /// stay silent.
    /// </summary>
    private static bool reportedNoEnemy;

    private readonly SkillCharacter caster;
    private readonly IEnvironment? environment;
    private readonly RotationAction config;
    private readonly CharacterMovement? movement;
    private readonly float duration;
    private readonly KV.Core.Prefs.EaseCurve easing;
    private float elapsed;
    private float previousAngle;
    private Quaternion startRotation;
    private Quaternion targetRotation;
    private bool firstStep = true;
    /// <summary>
    /// Set on the first step when no direction is found; later steps then return early and do not
    /// search again.
    /// </summary>
    private bool noTarget;

    public RotationActionLogic(BaseEvent e, SkillCharacter caster, IEnvironment? environment)
    {
        this.caster = caster;
        this.environment = environment;
        config = (RotationAction)e.Action();
        var timeline = e.Trigger() as TimelineTrigger
                       ?? throw new InvalidOperationException("A rotation needs a timeline-triggered event, not " + e.Trigger().ShowTriggerType());
        // Null for a caster that is not a DefaultSkillCharacter or has no CharacterMovement;
        // Update then turns nothing but still counts time, so the action ends.
        movement = (caster as DefaultSkillCharacter)?.Entity?.GetComponent<CharacterMovement>();
        duration = config.ShowDurationInSeconds(timeline.TimeScale());
        easing = KV.Core.Prefs.Easing.GetCurve(config.ShowInterpolation()) ?? KV.Core.Prefs.Easing.Linear;
    }

    public void Update(float deltaTime)
    {
        elapsed += deltaTime;
        // A duration of 0 gives 1 at once, which avoids a division by zero and makes the whole
        // turn in one step.
        var t = duration > 0f ? MathF.Min(1f, elapsed / duration) : 1f;
        if (movement is not null)
        {
            if (config.mode is RotationAction.DeltaRotationMode delta) StepDelta(movement, delta, t);
            else if (config.mode is RotationAction.DestinationRotationMode destination) StepDestination(movement, destination, t);
            // For Facing.Enemy the enemy is looked up again here, so the side comes from where
            // both stand at the end, not at the first step.
            if (t >= 1f && EndSide(config.ShowMovingDirection()) is { } side) movement.SetMovingDirection(side, 0f);
        }
        firstStep = false;
    }

    private void StepDelta(CharacterMovement m, RotationAction.DeltaRotationMode delta, float t)
    {
        var a = easing(0f, delta.angle, t);
        var axis = delta.flip && m.Facing == Direction.Left ? -delta.axis : delta.axis;
        // Multiplies in just the part gained since the last step, so turns made elsewhere are
        // kept. With a linear easing and an angle of 90, t going from 0.25 to 0.5 adds 45 - 22.5 =
        // 22.5 degrees. A zero axis is skipped because normalizing it gives NaN.
        if (axis.LengthSquared() > 0f) m.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), (a - previousAngle) * MathF.PI / 180f);
        previousAngle = a;
    }

    private void StepDestination(CharacterMovement m, RotationAction.DestinationRotationMode destination, float t)
    {
        if (firstStep)
        {
            startRotation = targetRotation = m.Rotation;
            if (Wanted(destination.ShowFacingDirection()) is not { } wanted)
            {
                noTarget = true;
                return;
            }
            var forward = Vector3.Transform(Vector3.UnitX, startRotation);
            var (delta, angle) = Between(forward, wanted);
            targetRotation = startRotation * delta;
            if (Quaternion.Dot(startRotation, targetRotation) < 0f)
            {
                startRotation = -startRotation;
                delta = -delta;
            }
            // A turn that is too large is cut to maxAngle: with the wanted direction 180 degrees
            // away and a maxAngle of 45, the target lies 45 degrees from the start.
            if (angle > destination.maxAngle)
            {
                var axis = new Vector3(delta.X, delta.Y, delta.Z);
                axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
                targetRotation = startRotation * Quaternion.CreateFromAxisAngle(axis, destination.maxAngle * MathF.PI / 180f);
            }
        }
        if (noTarget) return;
        // The last step sets the target itself, so neither rounding nor an easing that ends off 1
        // leaves the body short of it.
        m.Rotation = t >= 1f ? targetRotation : Quaternion.Slerp(startRotation, targetRotation, easing(0f, 1f, t));
    }

    /// <summary>The shortest turn from one direction to another, and the angle between them in degrees.</summary>
    private static (Quaternion Turn, float Angle) Between(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        // Rounding can push the dot product of two unit vectors just past 1, where Acos gives NaN.
        var dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        var angle = MathF.Acos(dot) * 180f / MathF.PI;
        var axis = Vector3.Cross(from, to);
        // Parallel directions have no usable cross product as axis: equal ones need no turn,
        // opposite ones get a half turn about Y.
        if (axis.LengthSquared() < 1e-12f) return dot > 0f ? (Quaternion.Identity, 0f) : (Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), 180f);
        return (Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot)), angle);
    }

    /// <summary>
    /// Null makes the first step give up on turning. An enemy at the caster's own x and z leaves a
    /// zero vector, which has no direction, and counts as null too.
    /// </summary>
    private Vector3? Wanted(Facing facing) => facing switch
    {
        Facing.Left => -Vector3.UnitX,
        Facing.Right => Vector3.UnitX,
        Facing.Enemy => Enemy() is { } enemy && enemy - caster.Position() is var d && d.LengthSquared() > 0f ? d : null,
        _ => null,
    };

    /// <summary>
    /// An enemy at exactly the caster's x counts as being on the right; null leaves the moving
    /// direction as it is.
    /// </summary>
    private float? EndSide(Facing facing) => facing switch
    {
        Facing.Left => -1f,
        Facing.Right => 1f,
        Facing.Enemy => Enemy() is { } enemy ? (enemy.X >= caster.Position().X ? 1f : -1f) : null,
        _ => null,
    };

    /// <summary>The nearest living enemy's position at the caster's height, or none (said once).</summary>
    private Vector3? Enemy()
    {
        if (environment?.FindNearbyCharacters(caster, Vector3.Zero, 999f, LivingEnemies) is { Count: > 0 } enemies)
        {
            var p = enemies[0].Position();
            return new Vector3(p.X, caster.Position().Y, p.Z);
        }
        if (!reportedNoEnemy)
        {
            reportedNoEnemy = true;
            Log.Info("A rotation toward an enemy found none; the caster keeps its rotation and direction");
        }
        return null;
    }

    public void LateUpdate(float deltaTime) { }
    public void Interrupt() { }
    public bool IsFinished() => elapsed >= duration;
}
