/*
 * Runs a grab on one timeline: Elapsed grows in Tick and is compared with four end times fixed in
 * the constructor, while one-shot flags let each stage start once. OnApply finds the joints and
 * listens for wall contact, and LateUpdate then drags the target until Release hands it to a
 * FallMotion. Landing, lying and getting up follow from the clock, but the landing events wait for
 * that motion to finish. The logic ends when its own lifetime is ended, either by Tick at TotalEnd
 * or by OnBoundaryHit, and End undoes whatever a shortened run left in place.
 */
using KV.Combat.Damage;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Modifiers;
using KV.Combat.Stats;
using KV.Movement;
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;
using Names = KV.Combat.Skills.Events.Actions.AnimationStateNames;

namespace KV.Skills.Modifiers;

/// <summary>
/// A grab: the target is posed and one of its joints dragged to a joint of the caster (or to the projectile) for the
/// grab time; then it is let go, falls, lands, lies and gets up. A wall struck while grabbed or falling deals the
/// wall-hit damage once and ends the grab.
/// </summary>
public sealed class RagdollModifierLogic : BaseModifierLogic
{
    private readonly RagdollModifierInfo ragdoll;
    private readonly RagdollModifierConfig config;
    /// <summary>
    /// Has no length of its own: it runs until Tick or OnBoundaryHit ends it.
    /// </summary>
    private readonly UnpredictableLifetime lifetime = new();
    private readonly WallHitConfig? wallHit;
    private readonly float damageScale;
    private readonly SkillId? skillId;
    private readonly Skill? parentSkill;
    private readonly GameObject? projectileModel;
    private readonly HashSet<JumpAction.Event> firedEvents = new();
    private CharacterMovement? targetMovement;
    private Transform? childJoint;
    private Transform? anchor;
    private Transform? modelRoot;
    /// <summary>
    /// Stays null until Release, and also afterwards when the target has no CharacterMovement; the
    /// landing events then do not fire.
    /// </summary>
    private FallMotion? fall;
    private Vector2 offset;
    /// <summary>
    /// Distance between goal and joint at the first drag step; later steps shrink this fixed gap
    /// rather than the current one.
    /// </summary>
    private float initialGap;
    private float catchUp;
    private Vector2 lastModelPosition;
    private bool dragStarted;
    private bool released;
    private bool landed;
    private bool gettingUp;
    private bool eventsFired;
    private bool jointsAdjusted;
    private KV.Core.Effects.JointHierarchyAdjustment? joints;
    private SpawnPrefabLogic? eventVfx;

    public RagdollModifierLogic(RagdollModifierInfo info, Entity? caster, Entity? targetEntity, SkillCharacter target, IEnvironment? environment,
        Skill? parentSkill = null, SkillId? skillId = null, float damageScale = 1f, WallHitConfig? wallHit = null, GameObject? projectileModel = null)
        : base(info, caster, targetEntity, target, environment)
    {
        ragdoll = info;
        config = info.GetConfig();
        this.parentSkill = parentSkill;
        this.skillId = skillId;
        this.damageScale = damageScale;
        this.wallHit = wallHit;
        this.projectileModel = projectileModel;
        Animations = ConfigParsing.ParseStrict<BlastModifierConfig.AnimationProfile>(config.animationProfile) == BlastModifierConfig.AnimationProfile.Medium
            ? Names.LaunchedAnimations.KnockdownAnimations
            : Names.LaunchedAnimations.BlastAnimations;
        // Each end time builds on the one before, so Extra shortens only the grab but moves every
        // later stage forward. With timeToGrab 1, Extra 0.2, timeToFall 0.5, timeToLie 1 and
        // lieToIdleDuration 0.4, the ends are 0.8, 1.3, 2.3 and 2.7 seconds.
        GrabEnd = config.timeToGrab - info.Extra;
        FallEnd = GrabEnd + config.timeToFall;
        LieEnd = FallEnd + config.timeToLie;
        TotalEnd = LieEnd + config.lieToIdleDuration;
    }

    public float GrabEnd { get; }
    public float FallEnd { get; }
    public float LieEnd { get; }
    public float TotalEnd { get; }
    public float Elapsed { get; private set; }
    public MainModifierState State { get; private set; } = MainModifierState.Grab;
    public bool StateChangedThisFrame { get; private set; }
    /// <summary>
    /// Set once a wall contact is accepted, even if DealWallHitDamage then lacks something it needs
    /// and adds no damage.
    /// </summary>
    public bool WallHitDealt { get; private set; }
    public Names.AnimationNames Animations { get; }

    /// <summary>Where the grabbed joint is pulled to this frame; none without an anchor.</summary>
    public Vector2? DragGoal { get; private set; }

    public override ModifierKind Type() => ModifierKind.Ragdoll;

    public override bool TryGetMainModifierState(out MainModifierState state)
    {
        state = State;
        return true;
    }

    /// <summary>
    /// The base constructor makes this call before this class's constructor body runs, so config is
    /// still unset here; only fields with initialisers, such as lifetime, can be used.
    /// </summary>
    protected override List<ILifetime> CreateLifetimes(IModifierInfo info) => [lifetime];

    protected override void OnApply(SkillCharacter character)
    {
        character.InterruptChanneling();
        targetMovement = TargetEntity?.GetComponent<CharacterMovement>();
        if (targetMovement is not null) targetMovement.BoundaryHit += OnBoundaryHit;
        if (config.forceFacingTowardCaster && Caster?.CharacterOfOrNull() is { } caster)
        {
            // Turns the target toward the caster: a caster at X 2 and a target at X 5 make it face
            // left. Equal X values make it face right.
            if (caster.Position().X < character.Position().X) character.SetFacingDirectionToLeft();
            else character.SetFacingDirectionToRight();
        }
        character.StopAnimation();
        if (config.posingAnimation.Length > 0) character.PlayAnimation(config.posingAnimation, 1f, false, false);
        var model = character.SceneObject();
        if (!string.IsNullOrEmpty(config.childJointName))
        {
            // A joint that is not found only logs a warning; the drag then measures from the
            // model's own position.
            childJoint = model?.Transform.FindDescendant(config.childJointName);
            if (childJoint is null) Log.Warning(string.Format("Cannot find joint of name '{0}'", config.childJointName));
        }
        // A null anchor turns off the drag alone; the stages in Tick still run on time.
        anchor = config.projectile
            ? projectileModel?.Transform
            : string.IsNullOrEmpty(config.parentJointName) ? null : Caster?.CharacterOfOrNull()?.SceneObject()?.Transform.FindDescendant(config.parentJointName);
        modelRoot = model is { } m && m.Transform.ChildCount > 0 ? m.Transform.GetChild(0) : null;
    }

    protected override void Tick(float deltaTime)
    {
        // Cleared before the finished check, so a state change is visible for one tick only.
        StateChangedThisFrame = false;
        if (IsFinished()) return;
        Elapsed += deltaTime;
        var character = Target;
        if (!gettingUp && Elapsed >= LieEnd)
        {
            gettingUp = true;
            // A dead target stays lying. A target without a HealthComponent counts as alive and
            // gets up.
            if (TargetEntity?.GetComponent<HealthComponent>() is not { IsAlive: false })
            {
                CrowdControlBody.Play(character, Animations.Lie2Idle, PlayMethod.Crossfade, 0.1f);
                character.QueueAnimation(Names.Idle);
            }
        }
        // Must come before the landing check: a frame long enough to cross both GrabEnd and
        // FallEnd then passes through Air and finishes in Ground.
        if (!released && Elapsed >= GrabEnd) Release(character);
        if (!landed && Elapsed >= FallEnd)
        {
            landed = true;
            ChangeState(MainModifierState.Ground);
            character.PlayAnimation(Animations.Fall2Lie, 1f, false, false);
            if (config.onGroundAnimationStartFrame > 0) character.JumpToFrame(config.onGroundAnimationStartFrame);
            character.QueueAnimation(Animations.LieLoop);
        }
        // Waits for the motion itself, not for FallEnd, so the events can fire on a different
        // frame from the landing animation.
        if (!eventsFired && fall is { IsDone: true })
        {
            eventsFired = true;
            FireLandingEvents();
        }
        eventVfx?.Update(deltaTime);
        if (Elapsed >= TotalEnd) lifetime.End();
    }

    private void Release(SkillCharacter character)
    {
        released = true;
        RestoreJoints();
        ChangeState(MainModifierState.Air);
        character.PlayAnimation(Animations.FallLoop, 1f, false, false);
        if (targetMovement is null) return;
        // The floor keeps the division below away from zero when timeToFall is 0.
        var t = MathF.Max(config.timeToFall, 0.001f);
        var y = targetMovement.Position.Y;
        // Solves y = v·t + a·t²/2 for a, taking the current height as the distance to fall. With y
        // 2, t 0.5 and initSpeedOfFall 1, that is (2 − 0.5) · 2 / 0.25 = 12.
        fall = new FallMotion((y - t * config.initSpeedOfFall) * 2f / (t * t));
        // Running motions are aborted before the fall is added; in the other order the fall would
        // be aborted too.
        foreach (var motion in targetMovement.Motions) motion.Abort();
        targetMovement.AddMotion(fall);
    }

    private void ChangeState(MainModifierState state)
    {
        State = state;
        StateChangedThisFrame = true;
    }

    /// <summary>One step of the drag, in the late part of the frame: the grabbed joint is pulled toward the anchor.</summary>
    public override void LateUpdate(float deltaTime)
    {
        base.LateUpdate(deltaTime);
        // Done once, and not after release, because Release has by then restored the joints and
        // nothing before End would do so again.
        if (IsApplied && !jointsAdjusted && !released)
        {
            // The grabbed model's own joint set-up (a limb that must hang from another) holds while it is dragged.
            jointsAdjusted = true;
            joints = KV.Core.Effects.JointHierarchyAdjustment.Of(Target.SceneObject());
            joints?.Adjust();
        }
        if (!IsApplied || IsFinished() || released || anchor is null || anchor.IsDestroyed || targetMovement is null) return;
        var model = Target.SceneObject();
        if (model is null) return;
        var casterFacing = Caster?.CharacterOfOrNull()?.FacingDirection() ?? Direction.Right;
        // The configured X offset is meant for a caster facing right, so it is mirrored for one
        // facing left. Without a caster character, right is assumed.
        offset = new Vector2(casterFacing == Direction.Left ? -config.grabOffset.X : config.grabOffset.X, config.grabOffset.Y);
        var rootLocal = modelRoot?.LocalPosition ?? Vector3.Zero;
        // Zeroing the root's local position keeps its offset out of the joint measurements below.
        // The finally block writes rootLocal back on every way out, including the early returns.
        if (modelRoot is not null) modelRoot.LocalPosition = Vector3.Zero;
        try
        {
            var goal = new Vector2(anchor.Position.X, anchor.Position.Y) + offset;
            DragGoal = goal;
            var joint = childJoint is null ? new Vector2(model.Transform.Position.X, model.Transform.Position.Y) : new Vector2(childJoint.Position.X, childJoint.Position.Y);
            var modelPosition = new Vector2(model.Transform.Position.X, model.Transform.Position.Y);
            // The first step only records the gap and the position; pulling starts with the next
            // one.
            if (!dragStarted)
            {
                dragStarted = true;
                initialGap = Vector2.Distance(goal, joint);
                catchUp = 0f;
                lastModelPosition = modelPosition;
                return;
            }
            catchUp += deltaTime;
            // Runs from 0 to 1 over timeToReachDragTargetIfBehind seconds; a time of 0 or less
            // gives 1 at once, so the joint goes straight to the goal.
            var k = config.timeToReachDragTargetIfBehind > 0f ? MathF.Min(1f, catchUp / config.timeToReachDragTargetIfBehind) : 1f;
            var moved = modelPosition - lastModelPosition;
            lastModelPosition = modelPosition;
            // With rootCheck, a model that has not moved since the last step is not pulled, and
            // clearing rootLocal makes the finally block leave its root at zero. The catch-up time
            // has already advanced.
            if (config.rootCheck && moved == Vector2.Zero)
            {
                rootLocal = Vector3.Zero;
                return;
            }
            var away = joint - goal;
            // Normalising a zero vector would give NaN, so a joint already on the goal gets no
            // direction.
            var unit = away.LengthSquared() > 0f ? Vector2.Normalize(away) : Vector2.Zero;
            // The joint keeps its side of the goal while the allowed distance shrinks. With an
            // initial gap of 2 and k at 0.5 it is placed 1 unit away; at k 1 it sits on the goal.
            var wanted = goal + unit * initialGap * (1f - k);
            var delta = wanted - joint;
            // The whole target is moved by the joint's error, so the joint is carried along with
            // the body.
            targetMovement.Move(new Vector3(delta.X, delta.Y, 0f));
        }
        finally
        {
            if (modelRoot is not null) modelRoot.LocalPosition = rootLocal;
        }
    }

    /// <summary>The target struck a wall: while grabbed or falling and allowed, the wall-hit damage lands once and the grab ends.</summary>
    public void OnBoundaryHit(object? sender, EventArgs e)
    {
        if (!config.enableWallHit || Elapsed >= FallEnd || WallHitDealt || !IsApplied) return;
        // Set, and the lifetime ended, before any damage is added, so another contact raised while
        // the damage is handled returns at the check above.
        WallHitDealt = true;
        lifetime.End();
        DealWallHitDamage();
    }

    /// <summary>
    /// Needs the target's health, the caster's stats, the parent skill and its id; if one is
    /// missing it adds nothing. The scale is a product: damageScale 1.5 with a wall-hit scale of 2
    /// gives 3, and without a WallHitConfig the second factor is 1 and no modifiers are attached.
    /// </summary>
    private void DealWallHitDamage()
    {
        var health = TargetEntity?.GetComponent<HealthComponent>();
        var stats = Caster?.GetComponent<CharacterStats>();
        if (health is null || stats is null || parentSkill is null || skillId is null) return;
        var casterPosition = Caster.CharacterOfOrNull()?.Position() ?? Vector3.Zero;
        var targetPosition = Target.Position();
        var scale = damageScale * (wallHit?.damageScale ?? 1f);
        var damage = new DamageInfo(new DamageSourceChain(DamageSource.FromSkill(parentSkill, skillId)), scale, false, 1f, 1f, Caster!.Id,
            new Vector2(casterPosition.X, casterPosition.Y), new Vector2(targetPosition.X, targetPosition.Y), stats, false, CP.DeathBehavior.Neutral, false,
            false);
        if (wallHit is not null)
        {
            // Modifiers have to be attached before AddDamage receives the damage below.
            foreach (var modifier in wallHit.modifiers) damage.AddModifierInfo(CP.OnHitPhase.Damaged, ModifierInfoFactory.Create(modifier, parentSkill));
        }
        health.AddDamage(damage);
    }

    private void RestoreJoints()
    {
        // Reached from both Release and End, so it acts only on an adjustment that is still active
        // and not destroyed.
        if (joints is { Active: true, IsDestroyed: false }) joints.Restore();
    }

    private void FireLandingEvents()
    {
        var effect = LandingEvents.Fire(config.eventCollection.events, firedEvents, Environment, Target);
        // Kept so that Tick can update the effect and End can destroy it; a null result leaves the
        // earlier one in place.
        if (effect is not null) eventVfx = effect;
    }

    /// <summary>
    /// A wall hit during the grab gets here without Release having run, so the joints are restored
    /// and the animation speed reset here as well. Unsubscribing stops the movement component from
    /// calling a logic that has ended.
    /// </summary>
    protected override void End(SkillCharacter character)
    {
        eventVfx?.DestroyVfx();
        RestoreJoints();
        if (targetMovement is not null) targetMovement.BoundaryHit -= OnBoundaryHit;
        if (!released) character.SetAnimationSpeed(1f);
    }
}
