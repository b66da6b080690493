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
                return new Dash(e, caster, skill);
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

    public void ShowFrameAt(float time) => caster.JumpToFrame(FrameTime.Default.ToFrames(time));
}

/// <summary>
/// A dash of the action: along its angle (mirrored when the caster faces left, reversed for a negative distance).
/// A plain dash goes through the caster's collision-tested movement, so a wall stops it. A dash that ignores
/// obstacles runs its own eased motion straight through them; a colliding one runs the same motion through the
/// collision-tested movement, sweeps the caster's body box along each step against the blocking layers and then
/// against enemies' bodies, and on contact stops against the obstacle and raises its event (one that starts inside
/// an enemy stops where it stands at its first step). Finished when the movement is, or its time is up.
/// </summary>
public sealed class Dash : ILoopableElement
{
    private static readonly string[] BlockingLayers = ["SoftBlock", "HardBlock", "Gate"];
    [ThreadStatic] private static RaycastHit[]? sweepHits;
    [ThreadStatic] private static Collider[]? overlapFound;
    // Half the depth the body sweep spans, around the stage's plane: deeper than any lane a fighter stands on.
    private const float DepthReach = 50f;

    private readonly SkillCharacter character;
    private readonly Skill skill;
    private readonly DashAction action;
    private readonly IMovementOrder? order;
    private readonly float duration;
    private readonly bool ownMotion;
    private readonly Vector2 direction;
    private readonly Vector2 start;
    private readonly int blockingMask;
    private readonly int creatureMask;
    private bool stepped;
    private float elapsed;
    private int pauseCount;
    private bool finished;

    public Dash(BaseEvent e, SkillCharacter character, Skill skill)
    {
        this.character = character;
        this.skill = skill;
        action = (DashAction)e.Action();
        var speed = e.Trigger() is TimelineTrigger timeline ? timeline.TimeScale() : 1f;
        duration = FrameTime.Default.ToSeconds(action.endFrame) / (speed > 0f ? speed : 1f);
        var requirement = action.ShowRequirement();
        if ((requirement == JumpAction.Requirement.Ground && !character.IsOnGround()) || (requirement == JumpAction.Requirement.Air && character.IsOnGround()))
        {
            finished = true;
            return;
        }
        direction = action.ShowDirectionAsNormalizedVector();
        // The dash turns round for a character that faces left; the probe below mirrors for any facing but right.
        direction = VectorUtils.MirrorIfSidesDiffer(direction, VectorUtils.HorizontalSide(KV.Combat.Skills.Projectiles.Facing.UnitVector(character.FacingDirection())), Direction.Right);
        if (action.distance < 0f) direction = -direction;
        character.SetMovingDirection(direction);
        ownMotion = action.ignoreObstacles || action.collision;
        if (action.collision)
        {
            blockingMask = Layers.GetMask(BlockingLayers);
            creatureMask = Layers.GetMask("CreatureEntity");
        }
        var at = character.Position();
        start = new Vector2(at.X, at.Y);
        if (!ownMotion) order = character.Dash(MathF.Abs(action.distance), duration, action.blendTime, true, true, false, action.uniform);
        if (KV.SceneTools.DebugShapeSwitch.Visible) ShowDashBox(direction, MathF.Abs(action.distance));
    }

    // The caster's body box: its collider's centre (from its position) and size; a 1 by 2 box standing on the
    // position when the body has none.
    private (Vector3 Centre, Vector3 Size) BodyBox()
    {
        var body = character.SceneObject();
        var collider = body?.GetComponent<BoxCollider>() ?? body?.GetComponentInChildren<BoxCollider>(true);
        var size = collider?.Size ?? new Vector3(1f, 2f, 1f);
        return (collider?.Center ?? new Vector3(0f, size.Y / 2f, 0f), size);
    }

    /// <summary>The box the dash sweeps (the body's height along its path), shown while it lasts.</summary>
    private void ShowDashBox(Vector2 direction, float distance)
    {
        var (bodyCentre, size) = BodyBox();
        var height = size.Y;
        var start = character.Position() + bodyCentre;
        var centre = start + new Vector3(direction * (distance / 2f), 0f);
        var turn = MathF.Atan2(direction.Y, direction.X);
        var box = new KV.SceneTools.BoxShape(centre, new Vector3(MathF.Max(distance, 0.05f), height, 0f), [(Color.Yellow, duration)])
            .SetRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn));
        KV.SceneTools.GizmosDisplay.Show(box, MathF.Max(duration, 0.1f));
    }

    public float Elapsed => elapsed;

    /// <summary>The dash ran into an obstacle and raised its event.</summary>
    public bool HitObstacle { get; private set; }

    /// <summary>The enemy's collider that stopped the dash; none when a wall did, or nothing.</summary>
    public Collider? BlockedBy { get; private set; }

    public void Pause() => pauseCount++;

    public void Resume()
    {
        if (pauseCount > 0) pauseCount--;
    }

    public void Update(float deltaTime)
    {
        if (pauseCount > 0 || finished) return;
        elapsed += deltaTime;
        if (ownMotion)
        {
            Step();
            if (elapsed >= duration) finished = true;
            return;
        }
        if (order is null || order.IsCompleted) finished = true;
    }

    // The eased motion's step: where the dash should be now, from where the caster is.
    private void Step()
    {
        var t = duration > 0f ? Math.Clamp(elapsed / duration, 0f, 1f) : 1f;
        var progress = action.uniform ? t : KV.Core.Prefs.Easing.EaseOutQuad(0f, 1f, t);
        var at = character.Position();
        var wanted = start + direction * (MathF.Abs(action.distance) * progress);
        var delta = wanted - new Vector2(at.X, at.Y);
        var movement = (character as DefaultSkillCharacter)?.Movement;
        if (movement is null || delta == Vector2.Zero) return;
        if (action.ignoreObstacles)
        {
            movement.Teleport(new Vector3(wanted, at.Z));
            return;
        }
        if (!stepped)
        {
            stepped = true;
            if (EnemyOverlappingAtStart(at) is { } inside)
            {
                BlockedBy = inside;
                Block();
                return;
            }
        }
        if (Obstacle(at, delta) is { } travel)
        {
            movement.Move(new Vector3(Vector2.Normalize(delta) * travel, 0f));
            Block();
            return;
        }
        movement.Move(new Vector3(delta, 0f));
    }

    /// <summary>The action's offset of the probe box, mirrored for any facing but right.</summary>
    public Vector2 ProbeOffset => VectorUtils.MirrorIfSidesDiffer(action.offset, character.FacingDirection(), Direction.Right);

    // How far the caster's body box, moved by the action's offset (mirrored by facing), travels along the step
    // before it meets a blocking collider (a wall, or else an enemy's body); none when the way is clear. The map's
    // top and bottom do not count, nor do the caster's own body and its allies'.
    private float? Obstacle(Vector3 at, Vector2 delta)
    {
        var (centre, size) = BodyBox();
        var from = at + centre + new Vector3(ProbeOffset, 0f);
        var length = delta.Length();
        var hits = sweepHits ??= new RaycastHit[16];
        var count = Physics.BoxCastNonAlloc(from, size / 2f, new Vector3(delta / length, 0f), hits, Quaternion.Identity, length, blockingMask);
        float? nearest = null;
        for (var i = 0; i < count; i++)
        {
            var hit = hits[i];
            if (hit.Collider is null || IsMapEdge(hit.Collider.GameObject)) continue;
            if (nearest is null || hit.Distance < nearest) nearest = hit.Distance;
        }
        if (nearest is not null) return nearest;
        // Bodies block in the stage's plane: an enemy on another depth lane stops the dash all the same.
        var plane = new Vector3(from.X, from.Y, 0f);
        var half = new Vector3(size.X / 2f, size.Y / 2f, DepthReach);
        count = Physics.BoxCastNonAlloc(plane, half, new Vector3(delta / length, 0f), hits, Quaternion.Identity, length, creatureMask);
        for (var i = 0; i < count; i++)
        {
            var hit = hits[i];
            if (hit.Collider is null || !IsEnemy(hit.Collider)) continue;
            if (nearest is null || hit.Distance < nearest)
            {
                nearest = hit.Distance;
                BlockedBy = hit.Collider;
            }
        }
        return nearest;
    }

    // The first step of a dash that starts inside an enemy's body: that enemy blocks it where it stands.
    private Collider? EnemyOverlappingAtStart(Vector3 at)
    {
        var (centre, size) = BodyBox();
        var found = overlapFound ??= new Collider[16];
        var probe = at + centre + new Vector3(ProbeOffset, 0f);
        var count = Physics.OverlapBoxNonAlloc(new Vector3(probe.X, probe.Y, 0f), new Vector3(size.X / 2f, size.Y / 2f, DepthReach), found, Quaternion.Identity,
            creatureMask);
        for (var i = 0; i < count; i++)
            if (found[i] is { } collider && IsEnemy(collider)) return collider;
        return null;
    }

    // A creature's body of another group than the caster's; the caster's own colliders and its allies' never block.
    private bool IsEnemy(Collider collider)
    {
        var body = character.SceneObject();
        for (var t = collider.GameObject.Transform; t is not null; t = t.Parent)
            if (body is not null && ReferenceEquals(t.GameObject, body)) return false;
        if (collider.GameObject.GetComponentInParent<KV.C.E.Reference>(true)?.Entity is not { } other) return false;
        var own = (character as DefaultSkillCharacter)?.Entity;
        if (own is null) return true;
        return !ReferenceEquals(other, own) && !string.Equals(other.Group, own.Group, StringComparison.Ordinal);
    }

    private static bool IsMapEdge(GameObject obstacle)
    {
        for (var t = obstacle.Transform; t is not null; t = t.Parent)
            if (t.GameObject.Name is "top" or "bottom") return true;
        return false;
    }

    // Stopped against a blocker: the dash is over and raises its event.
    private void Block()
    {
        HitObstacle = true;
        finished = true;
        KindsMet.Path("collision dashes");
        skill.TriggerEventFrames(action.eventId, null);
    }

    public void LateUpdate(float deltaTime) { }

    public void Interrupt()
    {
        if (finished) return;
        finished = true;
        if (!ownMotion) character.StopDash();
    }

    public bool IsFinished() => finished;

    /// <summary>The movement request of the dash, or none when the dash moves the character itself or was skipped.</summary>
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
