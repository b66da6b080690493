using System.Collections;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Events.Triggers;

namespace KV.Skills;

/// <summary>
/// Turns a fired event's action into the running logic its skill updates every frame. Action kinds whose logic is
/// not part of the fight yet are logged once by name and build nothing, so the skill goes on without that effect.
/// </summary>
public class SkillLoopableElementFactory
{
    private readonly IEnvironment? environment;

    public SkillLoopableElementFactory(IEnvironment? environment = null) => this.environment = environment;

    public virtual ILoopableElement? Produce(SkillCharacter caster, Skill skill, SkillId skillId, BaseEvent e, SkillCastingSource source, object? args)
    {
        var action = e.Action();
        KindsMet.Action(action.ShowActionType());
        switch (action.ShowActionType())
        {
            case ActionType.Jump:
                var overDistance = args is not KV.Combat.World.BuildParameters bag || !bag.Has(KV.Combat.World.BuildKey.JumpSkill_JumpOverDistance)
                    || bag.Get<bool>(KV.Combat.World.BuildKey.JumpSkill_JumpOverDistance);
                return new Jump(e, caster, skill, environment, overDistance);
            case ActionType.Dash:
                return new Dash(e, caster, false, skill, environment);
            case ActionType.FacingDirection:
                return new FacingDirectionLogic(e, caster, environment);
            case ActionType.DashTowardTarget:
                return new DashTowardTargetLogic(e, caster, environment);
            case ActionType.JumpTowardTarget:
                return new JumpTowardTargetLogic(e, caster, environment);
            case ActionType.DistanceTracker:
                return new DistanceTrackerLogic(e, skill, caster);
            case ActionType.Animation:
                return new AnimationLogic(e, caster);
            case ActionType.Movable:
                return new Movable((MovableAction)action, skill, caster.FacingDirection(),
                    (caster as DefaultSkillCharacter)?.Entity?.GetComponent<KV.Combat.Hero.HeroController>()?.Input, caster);
            case ActionType.SelfDamageDealing:
                return new SelfDamageDealing(e, caster, skill, skillId);
            case ActionType.SwitchPhase:
                return new SwitchPhase(skill);
            case ActionType.Vfx:
                return new VfxActionLogic(e, environment, caster, source, skill, args);
            case ActionType.Sound:
                return new SoundActionLogic(e, environment);
            case ActionType.Modifier:
                return ModifierActionResult.Apply(e, caster, skill, skillId, environment);
            case ActionType.Timer:
                return new TimerActionLogic(e, skill);
            case ActionType.PassiveSkillOnOff:
                return new PassiveSkillOnOffActionLogic(e, caster);
            case ActionType.Rotation:
                return new RotationActionLogic(e, caster, environment);
            case ActionType.SpawnCharacter:
                if ((environment as DefaultEnvironment)?.CharacterSpawner is not { } spawner) return Missing("character spawn outside a fight");
                return new SpawnCharacterActionLogic((SpawnCharacterAction)action, spawner, caster, args as KV.Combat.World.BuildParameters, environment, skillId,
                    spawner.ConfigManager.Get<HeroAndMonsterConfig>());
            case ActionType.Teleport:
                return TeleportActions.Create(e, caster, skill, environment);
            case ActionType.Camera:
                var camera = (CameraAction)action;
                return camera.fx switch
                {
                    CameraAction.ShakeFx shake => new CameraShakeLogic(environment, shake),
                    CameraAction.SlowMotionFx slow => new CameraSlowMotionLogic(environment, slow),
                    CameraAction.FadeFx fade => new CameraFadeLogic(environment, fade),
                    CameraAction.CinematicZoomToSelfFx zoom => new CameraCinematicZoomLogic(environment, caster, zoom),
                    CameraAction.AddTargetFx target => new CameraAddTargetLogic(environment, caster, target),
                    _ => Missing("camera fx of type " + camera.fx.ShowFxType()),
                };
            case ActionType.Input:
                // A scripted press goes into the caster's own input; a character without one has no buttons to press.
                return KV.Combat.Skills.Logics.MoveKvSkill.InputOf((caster as DefaultSkillCharacter)?.Entity) is KV.Combat.Hero.HeroInputBuffer buffer
                    ? new KV.Skills.HeroInput.InputSimulation((InputAction)action, buffer)
                    : null;
            default:
                return Missing("action of type " + action.ShowActionType());
        }
    }

    /// <summary>What a running game has reported (each game its own, so games side by side each hear of it).</summary>
    private sealed class ReportedOnce : HashSet<string>;

    /// <summary>Logs a kind without logic once per kind (its effect belongs to a later part of the fight) and builds nothing.</summary>
    private static ILoopableElement? Missing(string what)
    {
        var reported = KV.Core.Resources.PerHost<ReportedOnce>.Get();
        lock (reported)
        {
            if (reported.Add(what)) Log.Warning("Missing logic to handle " + what);
        }
        return null;
    }
}

/// <summary>Plays an animation of the action and lives as long as its clip.</summary>
public sealed class AnimationLogic : IAnimationElement
{
    private SkillCharacter caster;
    private string name = "";
    private float duration;
    private float elapsed;

    public AnimationLogic(BaseEvent e, SkillCharacter caster)
    {
        this.caster = caster;
        Play(e, caster);
    }

    /// <summary>Plays the event's animation from its start (again, for a logic kept by its skill across casts).</summary>
    public void Play(BaseEvent e, SkillCharacter character)
    {
        caster = character;
        elapsed = 0f;
        duration = 0f;
        var action = (AnimationAction)e.Action();
        name = action.name ?? "";
        var requirement = action.ShowRequirement();
        if (requirement == JumpAction.Requirement.Ground && !caster.IsOnGround()) return;
        if (requirement == JumpAction.Requirement.Air && caster.IsOnGround()) return;
        if (name.Length == 0) return;
        if (caster is DefaultSkillCharacter fighter)
            fighter.PlayAnimation(name, action.speed, (KV.Combat.Animations.AnimationPlayMode)(int)action.ShowPlayMethod(), action.crossfadeLength, action.startFrame);
        else caster.PlayAnimation(name, action.speed, action.ShowPlayMethod() == PlayMethod.ForcePlay, true);
        duration = caster.AnimationDuration(name);
    }

    public void Update(float deltaTime) => elapsed += deltaTime;
    public void LateUpdate(float deltaTime) { }
    public void Interrupt() { }
    public bool IsFinished() => duration <= elapsed;

    public void SeekToTime(float time) => caster.JumpToFrame(FrameTime.Default.ToFrames(time));
}

/// <summary>
/// A dash of the action: along its angle (mirrored when the caster faces left, reversed for a negative distance).
/// A plain dash goes through the caster's own dash movement, so a wall stops it. A dash that ignores obstacles or
/// collides moves the caster itself by the steps of a <see cref="KV.Movement.ManualDashOrder"/>: one that ignores
/// obstacles is placed straight through them; a colliding one moves through the collision-tested movement at every
/// physics step, sweeps its probe point's path against the blocking layers and then against enemies' bodies, and
/// on contact stops at the blocker's centre line (clamped to the path swept) and raises its event. Finished when
/// skipped, when its time is up, or when its movement is.
/// </summary>
public sealed class Dash : ILoopableElement
{
    private static readonly string[] BlockingLayers = ["Gate", "HardBlock", "SoftBlock"];
    [ThreadStatic] private static Collider[]? overlapFound;
    // Bodies keep the depth of their lane: the sweep reaches every lane, as the stage's plane knows no depth.
    private const float DepthReach = 50f;

    private readonly int blockingLayerMask;
    private readonly int creatureLayerMask;
    private readonly SkillCharacter character;
    private readonly Skill parentSkill;
    private readonly GameObject? floor;
    private readonly GameObject? ceiling;
    private readonly float duration;
    private readonly BoxCollider? collider;
    private readonly Entity? entity;
    private readonly KV.Movement.CharacterMovement? movement;
    private bool flag;
    private readonly bool started;
    private readonly IMovementOrder? order;
    private readonly KV.Movement.ManualDashOrder? manual;
    private readonly DashAction action;
    private readonly Routine? routine;
    private Vector2 lastProbe;
    private Vector2 lastPosition;
    private bool skipped;
    private int pauseCount;
    private float elapsed;

    public Dash(BaseEvent e, SkillCharacter character, bool flag, Skill parentSkill, IEnvironment? environment)
    {
        blockingLayerMask = Layers.GetMask(BlockingLayers);
        creatureLayerMask = Layers.GetMask("CreatureEntity");
        this.character = character;
        this.parentSkill = parentSkill;
        this.flag = flag;
        var map = environment?.MapColliders();
        floor = map?.bottom;
        ceiling = map?.top;
        var body = character.SceneObject();
        collider = body?.GetComponent<BoxCollider>() ?? body?.GetComponentInChildren<BoxCollider>(true);
        entity = (character as DefaultSkillCharacter)?.Entity;
        movement = (character as DefaultSkillCharacter)?.Movement;
        action = (DashAction)e.Action();
        var speed = e.Trigger() is TimelineTrigger timeline && timeline.ShowTriggerType() == TriggerType.Frame ? timeline.TimeScale() : 1f;
        duration = FrameTime.Default.ToSeconds(action.endFrame) / (speed > 0f ? speed : 1f);
        (order, manual) = Start();
        started = true;
        if (action.collision && !skipped)
        {
            lastProbe = ProbePoint();
            if (EngineHost.Current is not null) routine = KV.Core.Resources.CoreRoutines.Start(PhysicsSteps());
        }
        var at = character.Position();
        lastPosition = new Vector2(at.X, at.Y);
        if (!skipped && KV.SceneTools.DebugShapeSwitch.Visible) ShowDashBox();
    }

    private (IMovementOrder? Order, KV.Movement.ManualDashOrder? Manual) Start()
    {
        var requirement = action.ShowRequirement();
        if ((requirement == JumpAction.Requirement.Ground && !character.IsOnGround()) || (requirement == JumpAction.Requirement.Air && character.IsOnGround()))
        {
            skipped = true;
            return (null, null);
        }
        var direction = action.ShowDirectionAsNormalizedVector();
        direction = VectorUtils.MirrorIfSidesDiffer(direction, VectorUtils.HorizontalSide(KV.Combat.Skills.Projectiles.Facing.UnitVector(character.FacingDirection())), Direction.Right);
        if (action.distance < 0f) direction = -direction;
        character.SetMovingDirection(direction);
        if (!action.ignoreObstacles && !action.collision)
            return (character.Dash(MathF.Abs(action.distance), duration, action.blendTime, true, true, flag, action.uniform), null);
        var own = new KV.Movement.ManualDashOrder(MathF.Abs(action.distance), duration, action.blendTime, action.uniform);
        movement?.AddMotion(own);
        return (new MotionOrder(own), own);
    }

    // The caster's position, plus its collider's centre and the action's offset (mirrored for any facing but right).
    private Vector2 ProbePoint()
    {
        var at = character.Position();
        var centre = collider?.Center ?? Vector3.Zero;
        return new Vector2(at.X + centre.X, at.Y + centre.Y) + ProbeOffset;
    }

    /// <summary>The action's offset of the probe point, mirrored for any facing but right.</summary>
    public Vector2 ProbeOffset => VectorUtils.MirrorIfSidesDiffer(action.offset, MovementFacing(), Direction.Right);

    private Direction MovementFacing() => movement?.Facing ?? character.FacingDirection();

    private (Vector3 Centre, Vector3 Size) BodyBox()
    {
        var size = collider?.Size ?? new Vector3(1f, 2f, 1f);
        return (collider?.Center ?? new Vector3(0f, size.Y / 2f, 0f), size);
    }

    /// <summary>The box the dash sweeps (the body's height along its path), shown while it lasts.</summary>
    private void ShowDashBox()
    {
        var (bodyCentre, size) = BodyBox();
        var distance = MathF.Abs(action.distance);
        var way = movement?.MovingDirection ?? Vector2.UnitX;
        var start = character.Position() + bodyCentre;
        var centre = start + new Vector3(way * (distance / 2f), 0f);
        var turn = MathF.Atan2(way.Y, way.X);
        var box = new KV.SceneTools.BoxShape(centre, new Vector3(MathF.Max(distance, 0.05f), size.Y, 0f), [(Color.Yellow, duration)])
            .SetRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn));
        KV.SceneTools.GizmosDisplay.Show(box, MathF.Max(duration, 0.1f));
    }

    public float Elapsed => elapsed;

    /// <summary>The dash ran into a blocker and raised its event.</summary>
    public bool HitObstacle { get; private set; }

    /// <summary>The enemy's collider that stopped the dash; none when a wall did, or nothing.</summary>
    public Collider? BlockedBy { get; private set; }

    /// <summary>Whether the requirement kept the dash from starting.</summary>
    public bool Skipped => skipped;

    public void Pause() => pauseCount++;

    // A resume without its pause (a dash that began during the hold) leaves the dash running.
    public void Resume()
    {
        if (pauseCount > 0) pauseCount--;
    }

    public void SetFlag(bool value) => flag = value;

    /// <summary>A plain or obstacle-ignoring dash steps with its skill; a colliding one only at the physics steps.</summary>
    public void Update(float deltaTime)
    {
        if (!action.collision) Step(deltaTime);
    }

    private IEnumerator PhysicsSteps()
    {
        yield return WaitForFixedUpdate.Instance;
        while (!IsFinished())
        {
            Step(EngineHost.RequireCurrent().Time.FixedDeltaTime);
            yield return WaitForFixedUpdate.Instance;
        }
    }

    /// <summary>One step of the dash by <paramref name="deltaTime"/>: a paused or finished dash does not advance.</summary>
    public void Step(float deltaTime)
    {
        if (!started || pauseCount > 0 || IsFinished()) return;
        elapsed += deltaTime;
        if (manual is not null && movement is not null)
        {
            manual.Update(deltaTime);
            var d = manual.ComputeDisplacement(movement, deltaTime);
            if (action.ignoreObstacles) movement.Teleport(movement.Transform.Position + new Vector3(d, 0f));
            else movement.Move(new Vector3(d, 0f));
        }
        if (action.collision) LookForBlocker(deltaTime);
        var at = character.Position();
        lastPosition = new Vector2(at.X, at.Y);
    }

    private void LookForBlocker(float deltaTime)
    {
        var probe = ProbePoint();
        var (_, size) = BodyBox();
        var sweepCentre = (lastProbe + probe) / 2f;
        var half = new Vector3(MathF.Abs(probe.X - lastProbe.X) / 2f, size.Y / 2f, DepthReach);
        var blocker = Wall(sweepCentre, half) ?? NearestEnemy(sweepCentre, half);
        if (blocker is null)
        {
            lastProbe = probe;
            return;
        }
        var offsetX = ProbeOffset.X;
        var bounds = blocker.Bounds;
        var c = bounds.Center.X - offsetX;
        var height = character.Position().Y;
        Vector2 stop;
        if (elapsed > deltaTime)
        {
            var a = lastProbe.X - offsetX;
            var b = probe.X - offsetX;
            stop = new Vector2(Math.Clamp(c, MathF.Min(a, b), MathF.Max(a, b)), height);
        }
        else if (Overlaps(blocker, new Vector3(lastProbe, 0f), new Vector3(size.X / 2f, size.Y / 2f, DepthReach)))
            stop = lastPosition;
        else
        {
            var halfWidth = bounds.Size.X / 2f;
            stop = new Vector2(MovementFacing() == Direction.Right ? c - halfWidth : c + halfWidth, height);
        }
        // The stop point is on the stage's plane; the body keeps its own depth (one still in the ground stays there).
        movement?.Teleport(new Vector3(stop, character.Position().Z));
        HitObstacle = true;
        KindsMet.Path("collision dashes");
        parentSkill.TriggerEventFrames(action.eventId, null);
        if (manual is not null) manual.Stop();
        else character.StopDash();
        lastProbe = probe;
    }

    // The first collider of the blocking layers in the sweep, the map's floor and ceiling apart.
    private Collider? Wall(Vector2 centre, Vector3 half)
    {
        var found = overlapFound ??= new Collider[16];
        var count = Physics.OverlapBoxNonAlloc(new Vector3(centre, 0f), half, found, Quaternion.Identity, blockingLayerMask);
        for (var i = 0; i < count; i++)
            if (found[i] is { } wall && !IsFloorOrCeiling(wall.GameObject)) return wall;
        return null;
    }

    // Among the enemies' bodies in the sweep, the one standing nearest where the caster stood at the last step.
    private Collider? NearestEnemy(Vector2 centre, Vector3 half)
    {
        var found = overlapFound ??= new Collider[16];
        var count = Physics.OverlapBoxNonAlloc(new Vector3(centre, 0f), half, found, Quaternion.Identity, creatureLayerMask);
        Collider? nearest = null;
        var best = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            if (found[i] is not { } body || !IsEnemy(body)) continue;
            var p = body.Transform.Position;
            var distance = Vector2.DistanceSquared(new Vector2(p.X, p.Y), lastPosition);
            if (distance >= best) continue;
            best = distance;
            nearest = body;
        }
        BlockedBy = nearest;
        return nearest;
    }

    private bool Overlaps(Collider blocker, Vector3 centre, Vector3 half)
    {
        var found = overlapFound ??= new Collider[16];
        var count = Physics.OverlapBoxNonAlloc(centre, half, found, Quaternion.Identity, creatureLayerMask);
        for (var i = 0; i < count; i++)
            if (ReferenceEquals(found[i], blocker)) return true;
        return false;
    }

    // A creature's body of another group than the caster's; the caster's own colliders and its allies' never block.
    private bool IsEnemy(Collider body)
    {
        var own = character.SceneObject();
        for (var t = body.GameObject.Transform; t is not null; t = t.Parent)
            if (own is not null && ReferenceEquals(t.GameObject, own)) return false;
        if (body.GameObject.GetComponentInParent<KV.C.E.Reference>(true)?.Entity is not { } other) return false;
        if (entity is null) return true;
        return !ReferenceEquals(other, entity) && !string.Equals(other.Group, entity.Group, StringComparison.Ordinal);
    }

    // The map's floor or ceiling (the objects under them count as theirs); without the map's, those named so.
    private bool IsFloorOrCeiling(GameObject obstacle)
    {
        for (var t = obstacle.Transform; t is not null; t = t.Parent)
        {
            if (floor is not null || ceiling is not null)
            {
                if (ReferenceEquals(t.GameObject, floor) || ReferenceEquals(t.GameObject, ceiling)) return true;
            }
            else if (t.GameObject.Name is "top" or "bottom") return true;
        }
        return false;
    }

    public void LateUpdate(float deltaTime) { }

    public void Interrupt()
    {
        if (manual is not null) manual.Stop();
        else if (order is not null && !order.IsCompleted) character.StopDash();
    }

    public bool IsFinished() => skipped || elapsed >= duration || order is null || order.IsCompleted;

    /// <summary>The movement request of the dash; none when it was skipped.</summary>
    public IMovementOrder? GetOrder() => order;
}

/// <summary>Shakes the camera once.</summary>
public sealed class CameraShakeLogic : ILoopableElement
{
    public CameraShakeLogic(IEnvironment? environment, CameraAction.ShakeFx fx) =>
        environment?.ShakeCamera(fx.strength, fx.duration, fx.vibrato, fx.smoothness, fx.randomness, fx.useRandomInitialAngel, fx.rotation);

    public void Update(float deltaTime) { }
    public void LateUpdate(float deltaTime) { }
    public void Interrupt() { }
    public bool IsFinished() => true;
}

/// <summary>Slows the fight for a while.</summary>
public sealed class CameraSlowMotionLogic : ILoopableElement
{
    public CameraSlowMotionLogic(IEnvironment? environment, CameraAction.SlowMotionFx fx) => environment?.PerformCameraSlowMotion(fx.timeScale, fx.duration);

    public void Update(float deltaTime) { }
    public void LateUpdate(float deltaTime) { }
    public void Interrupt() { }
    public bool IsFinished() => true;
}

/// <summary>The completed logic: finished from the start, does nothing.</summary>
public sealed class CompletedLoopableElement : ILoopableElement
{
    public static readonly CompletedLoopableElement Instance = new();

    public void Update(float deltaTime) { }
    public void LateUpdate(float deltaTime) { }
    public void Interrupt() { }
    public bool IsFinished() => true;
}
