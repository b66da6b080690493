using System.Collections;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Events.Triggers;
using KV.Movement;

namespace KV.Skills;

/// <summary>
/// A jump of a skill: checks where the caster must be, spends the hero's jump charges, starts the jump (at once, or
/// at its first update for a jump fired later on the timeline), stops moving forward when it runs into another
/// creature, and plays the landing events once when the jump comes down by itself. It runs until its skill ends or
/// interrupts it.
/// </summary>
public sealed class Jump : ILandingAware
{
    private static int creatureLayerMask = -1;

    // Each jump its own: games side by side run jumps at the same time.
    private readonly Collider[] overlaps = new Collider[8];
    private readonly SkillCharacter character;
    private readonly Skill parentSkill;
    private readonly IEnvironment? environment;
    private readonly JumpAction action;
    private readonly BoxCollider? collider;
    // The body's own collider when it has no box (a capsule): its world bounds make the box tested.
    private readonly Collider? body;
    private bool overDistance;
    private float elapsed;
    private int jumpCount;
    private float endTime;
    private bool skipped;
    private bool interrupted;
    private bool landingHandled;
    private IMovementOrder? order;

    public Jump(BaseEvent e, SkillCharacter character, Skill parentSkill, IEnvironment? environment, bool overDistance)
    {
        this.character = character;
        this.parentSkill = parentSkill;
        this.environment = environment;
        this.overDistance = overDistance;
        action = (JumpAction)e.Action();
        var sceneObject = character.SceneObject();
        collider = sceneObject?.GetComponent<BoxCollider>() ?? sceneObject?.GetComponentInChildren<BoxCollider>(true);
        if (collider is null) body = sceneObject?.GetComponent<Collider>();
        if (creatureLayerMask == -1) creatureLayerMask = Layers.GetMask("CreatureEntity");
        if (e.Trigger() is not TimelineTrigger timeline || timeline.TimeInSeconds() == 0f) Start();
    }

    public void SetOverDistance(bool value) => overDistance = value;

    /// <summary>Whether the jump travels by the jump-over-distance motion (a skill may ask for the plain jump).</summary>
    public bool OverDistance => overDistance;

    public IMovementOrder? GetOrder() => order;

    /// <summary>Whether the jump ran into another creature and stopped moving forward.</summary>
    public bool StoppedAtCreature { get; private set; }

    /// <summary>Whether the requirement kept the jump from starting.</summary>
    public bool Skipped => skipped;

    private void Start()
    {
        if (!RequirementMet())
        {
            skipped = true;
            return;
        }
        if (action.jumpChargeToConsume > 0) character.ConsumeJumpCharge(action.jumpChargeToConsume);
        jumpCount++;
        var distance = action.ShowDistance();
        // A jump of no distance stays where it is, also when it may travel.
        order = overDistance && distance > 0f
            ? character.JumpOverDistance(action.ShowHeight(), action.ShowTimeToPeak(), distance, action.ShowTimeToGround(), false, action.ShowTimeToFloat(),
                false, action.preciseHeight, true, action.floatingMove)
            : character.Jump(action.ShowHeight(), action.ShowTimeToPeak(), distance, action.ShowTimeToGround(), false, action.ShowTimeToFloat(),
                action.preciseHeight);
        endTime = action.ShowTimeToPeak() + action.ShowTimeToGround() + elapsed;
    }

    private bool RequirementMet()
    {
        var (met, path) = action.ShowRequirement() switch
        {
            JumpAction.Requirement.Ground => (character.IsOnGround(), "ground jumps"),
            JumpAction.Requirement.Air => (!character.IsOnGround(), "air jumps"),
            JumpAction.Requirement.ElevationLte => (action.reqValue >= Elevation(), "elevation jumps"),
            JumpAction.Requirement.ElevationGte => (Elevation() >= action.reqValue, "elevation jumps"),
            _ => (true, null),
        };
        // A requirement's path is met by the jump it lets through; a refused jump takes no path.
        if (met && path is not null) KindsMet.Path(path);
        return met;
    }

    /// <summary>How high the caster is over the ground below it.</summary>
    private float Elevation()
    {
        var at = character.Position();
        return environment?.MapColliders() is { } map ? at.Y - map.GroundPointBelow(at).Y : at.Y;
    }

    public void Update(float deltaTime)
    {
        if (interrupted || skipped) return;
        elapsed = MathF.Truncate((elapsed + deltaTime) * 1000f) / 1000f;
        if (jumpCount == 0 && elapsed >= endTime) Start();
        if (skipped || order is null) return;
        if (!landingHandled && order is MotionOrder { Motion: MotionBase { IsDone: true, IsAborted: false } })
        {
            landingHandled = true;
            PlayLandingEvents();
        }
        if (action.collision) StopAtCreatures();
    }

    /// <summary>A distance jump that meets another creature keeps its arc but stops moving forward.</summary>
    private void StopAtCreatures()
    {
        if (order is not MotionOrder { Motion: MovingJumpMotion moving }) return;
        Vector3 centre, halfSize;
        if (collider is not null)
        {
            centre = character.Position() + collider.Center;
            halfSize = collider.Size * 0.5f;
        }
        else if (body is not null)
        {
            var bounds = body.Bounds;
            centre = bounds.Center;
            halfSize = bounds.Extents;
        }
        else return;
        var count = Physics.OverlapBoxNonAlloc(centre, halfSize, overlaps, Quaternion.Identity, creatureLayerMask);
        if (count < 2) return;
        if (!StoppedAtCreature) KindsMet.Path("creature stops");
        StoppedAtCreature = true;
        moving.OverrideStep(0f);
    }

    private void PlayLandingEvents()
    {
        foreach (var e in action.events)
        {
            if (!e.enable || e.ShowTriggerType() != JumpAction.Event.TriggerType.OnGroundLanding) continue;
            switch (e)
            {
                case JumpAction.IdEvent id:
                    parentSkill.TriggerEventFrames(id.id, null);
                    break;
                case JumpAction.VfxEvent { fx: VfxAction.SpawnPrefabVfx spawn }:
                    var effect = new SpawnPrefabLogic(5f, spawn, environment, character, parentSkill, null);
                    KV.Core.Resources.CoreRoutines.Start(Drive(effect));
                    break;
                case JumpAction.VfxEvent:
                    break; // other effects have nothing to play on landing
                case JumpAction.CameraFxEvent { fx: CameraAction.ShakeFx shake }:
                    environment?.ShakeCamera(shake.strength, shake.duration, shake.vibrato, shake.smoothness, shake.randomness, shake.useRandomInitialAngel,
                        shake.rotation);
                    break;
                case JumpAction.CameraFxEvent camera:
                    throw new InvalidOperationException("Missing logic to handle camera fx of type " + camera.fx.ShowFxType());
                default:
                    Log.Error("Missing logic to handle event of action type of " + e.ShowActionType());
                    break;
            }
        }
    }

    /// <summary>Steps a landing effect every 0.1 s until it is done, for at most 15 s.</summary>
    private static IEnumerator Drive(IVfxLogic effect)
    {
        for (var waited = 0f; waited < 15f && !effect.IsFinish(); waited += 0.1f)
        {
            effect.Update(0.1f);
            yield return new WaitForSeconds(0.1f);
        }
    }

    public void LateUpdate(float deltaTime) { }

    public void Interrupt()
    {
        interrupted = true;
        character.InterruptJump();
    }

    public bool IsFinished() => skipped || interrupted;

    public void OnLanded() { }
}

/// <summary>
/// Jumps at the nearest enemy: keeping a distance from it, or onto one of its joints (the jump then stops once the
/// caster reaches that point). Finished after the jump's time, or at once with no enemy.
/// </summary>
public sealed class JumpTowardTargetLogic : ILoopableElement
{
    private static readonly CharacterFilter[] Enemies = [CharacterFilter.ExcludeAllies, CharacterFilter.ExcludeMe];

    private readonly SkillCharacter character;
    private readonly JumpTowardTargetAction action;
    private readonly float duration;
    private readonly Transform? jointTransform;
    private readonly IMovementOrder? order;
    private readonly JumpTowardTargetAction.TargetMode mode;
    private bool finished;
    private bool interrupted;
    private float elapsed;

    public JumpTowardTargetLogic(BaseEvent e, SkillCharacter character, IEnvironment? environment)
    {
        this.character = character;
        action = (JumpTowardTargetAction)e.Action();
        duration = action.timeToPeak + action.timeToFloat + action.timeToGround;
        var targets = environment?.FindNearbyCharacters(character, Vector3.Zero, 999f, Enemies);
        if (targets is not { Count: > 0 })
        {
            finished = true;
            return;
        }
        var target = targets[0];
        mode = action.ShowTargetMode();
        float dx, distance;
        if (mode == JumpTowardTargetAction.TargetMode.KeepDistance)
        {
            dx = target.Position().X - character.Position().X;
            distance = MathF.Abs(dx) <= action.distanceToKeep ? 0f : MathF.Abs(dx) - action.distanceToKeep;
            if (action.maxDistance >= 0f) distance = MathF.Min(distance, action.maxDistance);
        }
        else
        {
            jointTransform = target.SceneObject()?.Transform.FindDescendant(action.joint ?? "");
            var point = JointPoint();
            dx = point.X - character.Position().X;
            distance = MathF.Abs(dx);
        }
        Gap = dx;
        Distance = distance;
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
        order = character.JumpOverDistance(action.height, action.timeToPeak, distance, action.timeToGround, false, action.timeToFloat, action.stopHorizontal,
            false, false, false);
    }

    private Vector3 JointPoint() => jointTransform?.TransformPoint(action.offset) ?? character.Position();

    /// <summary>The target's horizontal offset from the caster when the jump began (0 without a target).</summary>
    public float Gap { get; }

    /// <summary>How far across the caster jumps.</summary>
    public float Distance { get; }

    public void Update(float deltaTime)
    {
        elapsed += deltaTime;
        if (elapsed >= duration) finished = true;
    }

    public void LateUpdate(float deltaTime)
    {
        if (mode != JumpTowardTargetAction.TargetMode.Joint || order is not MotionOrder { Motion: MotionBase motion }) return;
        var d = new Vector2(character.Position().X - JointPoint().X, character.Position().Y - JointPoint().Y);
        if (d.LengthSquared() < 0.010000001f || finished || interrupted) motion.Abort();
    }

    public void Interrupt()
    {
        interrupted = true;
        character.InterruptJump();
    }

    public bool IsFinished() => finished || interrupted;
}
