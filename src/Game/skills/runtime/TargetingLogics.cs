/*
 * Gives a running skill its timed behaviours: turning the caster, firing an event per distance
 * travelled, dashing at an enemy, and fading, zooming or re-aiming the camera. Except for the
 * distance tracker, which only records where it starts, these classes launch their effect in the
 * constructor, so creating one already acts on the caster or camera. Update then adds up time or
 * steers, IsFinished reports the end from that state, and Interrupt is the early way out where
 * there is something to stop. The instances share no state with each other. Where an enemy is
 * needed, the first one in the environment's list is taken.
 */
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Events.Triggers;

namespace KV.Skills;

/// <summary>
/// Turns the caster left, right, toward the nearest living enemy or the other way, at once and again at every
/// interval; finished once its timer reaches the duration (an interval no longer than the duration keeps it going).
/// </summary>
public sealed class FacingDirectionLogic : ILoopableElement
{
    private static readonly CharacterFilter[] LivingEnemies = [CharacterFilter.ExcludeAllies, CharacterFilter.ExcludeDead, CharacterFilter.ExcludeMe];

    private readonly SkillCharacter character;
    private readonly IEnvironment? environment;
    private readonly FacingDirectionAction.FacingDirection direction;
    private readonly float duration;
    private readonly float interval;
    /// <summary>
    /// Time since the last turn, not since the start, because Update clears it. With interval 0.4
    /// and duration 1 it is back at 0 before reaching 1, so only Interrupt ends the logic; with
    /// interval 2 it can reach 1 and finish.
    /// </summary>
    private float timer;
    private bool interrupted;

    public FacingDirectionLogic(BaseEvent e, SkillCharacter character, IEnvironment? environment)
    {
        this.character = character;
        this.environment = environment;
        var action = (FacingDirectionAction)e.Action();
        direction = action.ShowDirection();
        duration = action.duration;
        interval = action.interval;
        // Apply reads the fields above, so this first turn has to come after they are set.
        Apply();
    }

    private void Apply()
    {
        switch (direction)
        {
            case FacingDirectionAction.FacingDirection.Left:
                character.SetFacingDirectionToLeft();
                break;
            case FacingDirectionAction.FacingDirection.Right:
                character.SetFacingDirectionToRight();
                break;
            case FacingDirectionAction.FacingDirection.Enemy:
                // A missing environment and an empty result both end here and leave the facing as
                // it was; the next interval looks again.
                if (environment?.FindNearbyCharacters(character, Vector3.Zero, 999f, LivingEnemies) is not { Count: > 0 } enemies) return;
                // An enemy at exactly the caster's X counts as being on the right.
                if (enemies[0].Position().X - character.Position().X >= 0) character.SetFacingDirectionToRight();
                else character.SetFacingDirectionToLeft();
                break;
            case FacingDirectionAction.FacingDirection.Opposite:
                // Reads the facing of the moment, so every interval flips it again and two turns
                // bring the caster back to the first side.
                if (character.FacingDirection() == Direction.Right) character.SetFacingDirectionToLeft();
                else character.SetFacingDirectionToRight();
                break;
        }
    }

    public void Update(float deltaTime)
    {
        timer += deltaTime;
        if (timer < interval) return;
        // Restarts from zero instead of carrying the excess: an interval of 0.5 passed at 0.52
        // loses the 0.02, and one long frame gives one turn at most.
        timer = 0f;
        Apply();
    }

    public void LateUpdate(float deltaTime) { }
    public void Interrupt() => interrupted = true;
    public bool IsFinished() => timer >= duration || interrupted;
}

/// <summary>
/// Fires an event of its skill each time the caster has travelled the action's distance, until the action's end
/// frame on the skill's timeline; what is left over past the distance is dropped.
/// </summary>
public sealed class DistanceTrackerLogic : ILoopableElement
{
    private readonly Skill parentSkill;
    private readonly SkillCharacter character;
    private readonly DistanceTrackerAction action;
    private readonly float duration;
    private readonly float threshold;
    private Vector3 lastPosition;
    private float travelled;
    private float elapsed;
    private bool finished;
    private bool interrupted;

    public DistanceTrackerLogic(BaseEvent e, Skill parentSkill, SkillCharacter character)
    {
        this.parentSkill = parentSkill;
        this.character = character;
        action = (DistanceTrackerAction)e.Action();
        // Turns an end point on the skill's timeline into time left from now: an end frame at 2 s,
        // reached with 0.5 s elapsed, leaves 1.5 s. If the end frame has already passed, the value
        // is negative and the first Update finishes the logic.
        duration = FrameTime.Default.ToSeconds(action.endFrame) - parentSkill.GetElapsed();
        lastPosition = character.Position();
        threshold = action.distance;
    }

    public void Update(float deltaTime)
    {
        elapsed += deltaTime;
        var position = character.Position();
        // Adds the length of each frame's step, so this is path length and not displacement: 2
        // units right and then 2 back count as 4.
        travelled += (position - lastPosition).Length();
        // Fires once per Update at most, however long the step: with a threshold of 3, a single
        // step of 7 still gives one event.
        if (travelled >= threshold)
        {
            parentSkill.TriggerEventFrames(action.eventId, null);
            travelled = 0f;
        }
        // Stores the position read before the event fired, so any movement the event itself causes
        // counts in the next Update.
        lastPosition = position;
        // Checked last, so the Update that reaches the end can still fire the event.
        if (elapsed >= duration) finished = true;
    }

    public void LateUpdate(float deltaTime) { }
    public void Interrupt() => interrupted = true;
    public bool IsFinished() => finished || interrupted;
}

/// <summary>
/// Dashes at the nearest enemy: up to a distance from it, or (tracking) a set distance, turning toward it as it goes.
/// Nothing moves with no enemy, or when it already is within the distance to keep.
/// </summary>
public sealed class DashTowardTargetLogic : ILoopableElement
{
    /// <summary>
    /// Filters name who is left out; ExcludeDead is not among them, so a dead enemy can be picked
    /// too.
    /// </summary>
    private static readonly CharacterFilter[] Enemies = [CharacterFilter.ExcludeAllies, CharacterFilter.ExcludeMe];

    private readonly SkillCharacter character;
    private readonly DashTowardTargetAction action;
    private readonly float duration;
    private readonly SkillCharacter? target;
    /// <summary>
    /// Stays null unless a dash was really started; Update and Interrupt rely on that.
    /// </summary>
    private readonly IMovementOrder? order;
    private float elapsed;
    private bool finished;

    public DashTowardTargetLogic(BaseEvent e, SkillCharacter character, IEnvironment? environment)
    {
        this.character = character;
        action = (DashTowardTargetAction)e.Action();
        // Only a timeline trigger with a positive scale changes the dash time; any other event
        // uses a scale of 1.
        var scale = e.Trigger() is TimelineTrigger timeline && timeline.TimeScale() > 0f ? timeline.TimeScale() : 1f;
        duration = action.ShowDurationInSeconds(scale);
        if (environment?.FindNearbyCharacters(character, Vector3.Zero, 999f, Enemies) is not { Count: > 0 } enemies)
        {
            finished = true;
            return;
        }
        target = enemies[0];
        var dx = target.Position().X - character.Position().X;
        float distance;
        // A tracking dash uses its set distance as it is; the distance to keep and the maximum
        // apply only to the other kind.
        if (action.track) distance = action.distance;
        else
        {
            if (MathF.Abs(dx) <= action.distanceToKeep)
            {
                finished = true;
                return;
            }
            // Example: a target 5 units to the left gives dx = -5; keeping 1.5 leaves 3.5, and a
            // maximum of 3 cuts that to 3. A negative maximum means no limit.
            distance = MathF.Abs(dx) - action.distanceToKeep;
            if (action.maxDistance >= 0f) distance = MathF.Min(distance, action.maxDistance);
        }
        // Set only once a dash is certain, so both values also stay 0 when the caster was already
        // close enough.
        Gap = dx;
        Distance = distance;
        // The distance carries no sign, so the side has to be set on the character before the dash
        // is ordered.
        Toward(dx);
        order = character.Dash(distance, duration, 0f, true, true, true, action.uniform);
    }

    private void Toward(float dx)
    {
        if (dx > 0)
        {
            character.SetFacingDirectionToRight();
            character.SetMovingDirectionToRight();
        }
        else
        {
            character.SetFacingDirectionToLeft();
            character.SetMovingDirectionToLeft();
        }
    }

    /// <summary>The target's horizontal offset from the caster when the dash began (0 without a target).</summary>
    public float Gap { get; }

    /// <summary>How far the caster dashes.</summary>
    public float Distance { get; }

    public void Update(float deltaTime)
    {
        if (elapsed >= duration || finished) return;
        elapsed += deltaTime;
        if (!action.track || target is null || order is null) return;
        // Only the moving direction follows the target; the facing stays as set at the start.
        if (target.Position().X - character.Position().X > 0) character.SetMovingDirectionToRight();
        else character.SetMovingDirectionToLeft();
    }

    public void LateUpdate(float deltaTime) { }

    public void Interrupt()
    {
        // Without an order this logic started no dash, so it leaves alone one that something else
        // may have begun.
        if (order is not null) character.StopDash();
    }

    public bool IsFinished() => elapsed >= duration || finished;
}

/// <summary>Fades the screen once.</summary>
public sealed class CameraFadeLogic : ILoopableElement
{
    public CameraFadeLogic(IEnvironment? environment, CameraAction.FadeFx fx)
    {
        environment?.FadeCamera(fx.duration, fx.color, fx.alphaCurve);
    }

    public void Update(float deltaTime) { }
    public void LateUpdate(float deltaTime) { }
    public void Interrupt() { }
    /// <summary>
    /// Finished from the start, as the environment is handed the whole fade in one call;
    /// interrupting the skill does not cut it short.
    /// </summary>
    public bool IsFinished() => true;
}

/// <summary>Zooms the camera onto the caster (the point follows it) until the camera leaves it after its hold.</summary>
public sealed class CameraCinematicZoomLogic : ILoopableElement
{
    private readonly SkillCharacter character;
    private readonly Vector2 offset;
    private readonly CinematicTarget? zoomTarget;
    private bool finished;

    public CameraCinematicZoomLogic(IEnvironment? environment, SkillCharacter character, CameraAction.CinematicZoomToSelfFx fx)
    {
        this.character = character;
        // Mirrored once for the facing at creation; if the caster turns during the zoom, the
        // offset keeps its side.
        offset = VectorUtils.MirrorIfSidesDiffer(fx.offset, character.FacingDirection(), Direction.Right);
        zoomTarget = environment?.PerformCameraCinematicZoom(Point(), fx.easeDuration, fx.ShowEaseType(), fx.holdDuration, fx.zoomLevel);
        // With no zoom target there is no OnLeft to wait for, so the logic must finish at once;
        // otherwise that listener is the only thing that ends it.
        if (zoomTarget is null) finished = true;
        else zoomTarget.OnLeft.AddListener(() => finished = true);
    }

    private Vector2 Point() => new Vector2(character.Position().X, character.Position().Y) + offset;

    public void Update(float deltaTime)
    {
        // The target's object may be destroyed while the zoom still runs, so it is checked before
        // being moved.
        if (zoomTarget?.TargetTransform is { } t && EngineObject.IsAlive(t.GameObject)) t.Position = new Vector3(Point(), 0);
    }

    public void LateUpdate(float deltaTime) { }
    public void Interrupt() { }
    public bool IsFinished() => finished;
}

/// <summary>
/// Lets the camera frame an enemy's joint as well for a while: the camera's first target gives up some of its pull
/// and the joint is added with its own; both go back when the time is up or the skill is interrupted.
/// </summary>
public sealed class CameraAddTargetLogic : ILoopableElement
{
    private static readonly CharacterFilter[] LivingEnemies = [CharacterFilter.ExcludeMe, CharacterFilter.ExcludeDead, CharacterFilter.ExcludeAllies];

    private readonly CameraAction.AddTargetFx fx;
    private readonly CameraRig2D? rig;
    private readonly Transform? target;
    private readonly CameraTarget? first;
    private readonly float savedH, savedV;
    private float elapsed;

    public CameraAddTargetLogic(IEnvironment? environment, SkillCharacter character, CameraAction.AddTargetFx fx)
    {
        this.fx = fx;
        var enemies = environment?.FindNearbyCharacters(character, Vector3.Zero, 999f, LivingEnemies) ?? [];
        // A null environment ends up here as well, since it yields an empty list; the constructor
        // then throws and no logic exists.
        if (enemies.Count == 0) throw new ArgumentOutOfRangeException(nameof(character), "No enemy for the camera to add");
        target = enemies[0].SceneObject()?.Transform.FindDescendant(fx.joint ?? "");
        rig = environment?.GetCamera()?.GetComponentInParent<CameraRig2D>();
        // With no rig or joint the camera is left untouched, yet the logic still runs for its full
        // duration.
        if (rig is null || target is null) return;
        if (rig.CameraTargets.Count > 0)
        {
            // Taken before the joint is added, so that with an empty list the joint itself is not
            // mistaken for the first target. The old influences must be saved before they are
            // overwritten, as Restore has no other source for them.
            first = rig.CameraTargets[0];
            savedH = first.TargetInfluenceH;
            savedV = first.TargetInfluenceV;
            first.TargetInfluenceH = fx.curInfX;
            first.TargetInfluenceV = fx.curInfY;
        }
        rig.AddCameraTarget(target, fx.influenceY, fx.influenceX, fx.translationDuration);
        KindsMet.Path("add-targets");
    }

    public void Update(float deltaTime) => elapsed += deltaTime;

    public void LateUpdate(float deltaTime)
    {
        // Update only counts time; the camera is put back here, once the duration is reached.
        if (elapsed >= fx.duration) Restore();
    }

    public void Interrupt() => Restore();

    private void Restore()
    {
        // The same test as in the constructor, so nothing is removed when nothing was added.
        // Repeated calls write the same saved values.
        if (rig is null || target is null) return;
        rig.RemoveCameraTarget(target, 0f);
        if (first is null) return;
        first.TargetInfluenceH = savedH;
        first.TargetInfluenceV = savedV;
    }

    public bool IsFinished() => elapsed >= fx.duration;
}
