using KV.Combat.Damage;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Modifiers;
using KV.Combat.Stats;
using KV.Movement;
using Camera = Kelvaron.Engine.Camera;
using Material = Kelvaron.Engine.Material;
using SurfaceRenderer = Kelvaron.Engine.SurfaceRenderer;
using FacingBehavior = KV.Combat.Skills.Modifiers.StaggerModifierConfig.FacingBehavior;
using MovementBehavior = KV.Combat.Skills.Modifiers.StaggerModifierConfig.MovementBehavior;
using Names = KV.Combat.Skills.Events.Actions.AnimationStateNames;

namespace KV.Skills.Modifiers;

/// <summary>Where a hit pushes its target and which way the target then faces.</summary>
public static class PushDirections
{
    /// <summary>+1 pushes right, −1 left.</summary>
    public static int ComputePushDirection(Vector2 casterPosition, int casterFacing, Vector2 targetPosition, Vector2 sourcePosition, MovementBehavior movement) =>
        movement switch
        {
            MovementBehavior.TowardProjectile => SideOf(sourcePosition, targetPosition),
            MovementBehavior.AwayFromProjectile => Opposite(SideOf(sourcePosition, targetPosition)),
            MovementBehavior.TowardCaster => SideOf(casterPosition, targetPosition),
            MovementBehavior.AwayFromCaster => Opposite(SideOf(casterPosition, targetPosition)),
            MovementBehavior.FollowCasterFacing => casterFacing,
            MovementBehavior.OppositeCasterFacing => Opposite(casterFacing),
            _ => throw new InvalidOperationException("Missing logic to calculate movement direction of " + movement),
        };

    /// <summary>+1 faces right, −1 left, 0 keeps the current facing.</summary>
    public static int ComputeFacing(Vector2 casterPosition, int casterFacing, Vector2 targetPosition, Vector2 sourcePosition, FacingBehavior facing) =>
        facing switch
        {
            FacingBehavior.TowardProjectile => SideOf(sourcePosition, targetPosition),
            FacingBehavior.TowardCaster => SideOf(casterPosition, targetPosition),
            FacingBehavior.FollowCasterFacing => casterFacing,
            FacingBehavior.OppositeCasterFacing => Opposite(casterFacing),
            FacingBehavior.Current => 0,
            _ => throw new InvalidOperationException("Missing logic to calculate facing direction of " + facing),
        };

    // The side a point lies on seen from the target: left only when its x is smaller, so a point at the target's own x is on its right.
    private static int SideOf(Vector2 point, Vector2 target) => point.X < target.X ? -1 : 1;

    private static int Opposite(int direction) => direction == -1 ? 1 : -1;

    public static void Apply(SkillCharacter target, int push, int facing)
    {
        target.SetMovingDirection(new Vector2(push, 0));
        if (facing > 0) target.SetFacingDirectionToRight();
        else if (facing < 0) target.SetFacingDirectionToLeft();
    }
}

/// <summary>The crowd-control logics' shared start: the positions of caster and hit, and the push they give.</summary>
public abstract class CrowdControlModifierLogic(IModifierInfo info, Entity? caster, Entity? targetEntity, SkillCharacter target, IEnvironment? environment,
    SkillCharacter? casterCharacter, Vector2 sourcePosition) : BaseModifierLogic(info, caster, targetEntity, target, environment)
{
    protected SkillCharacter? CasterCharacter { get; } = casterCharacter;
    protected Vector2 SourcePosition { get; } = sourcePosition;

    protected void Orient(SkillCharacter character, MovementBehavior movement, FacingBehavior facing)
    {
        var casterPos = CasterCharacter is { } c ? new Vector2(c.Position().X, c.Position().Y) : SourcePosition;
        var casterFacing = CasterCharacter?.FacingDirection() == Direction.Left ? -1 : 1;
        var targetPos = new Vector2(character.Position().X, character.Position().Y);
        var push = PushDirections.ComputePushDirection(casterPos, casterFacing, targetPos, SourcePosition, movement);
        var face = PushDirections.ComputeFacing(casterPos, casterFacing, targetPos, SourcePosition, facing);
        PushDirections.Apply(character, push, face);
    }
}

/// <summary>What the crowd-control logics do to a hit character's body: play a clip in a given way, and let it fall.</summary>
public static class CrowdControlBody
{
    /// <summary>Plays a clip at speed 1 in the given way (a plain character without clip modes restarts it).</summary>
    public static void Play(SkillCharacter character, string name, PlayMethod method = PlayMethod.Play, float fade = 0f)
    {
        if (string.IsNullOrEmpty(name)) return;
        switch (method)
        {
            case PlayMethod.Queue:
                character.QueueAnimation(name);
                break;
            case PlayMethod.Crossfade or PlayMethod.CrossfadeQueued when character is DefaultSkillCharacter fighting:
                fighting.PlayAnimation(name, 1f, (KV.Combat.Animations.AnimationPlayMode)(int)method, fade, 0);
                break;
            default:
                character.PlayAnimation(name, 1f, method is PlayMethod.Play or PlayMethod.ForcePlay, false);
                break;
        }
    }

    /// <summary>
    /// The fall of a hit character that may fall: with the fall gravity of the jump it is in (the last one running) or
    /// its own, starting at its present speed. None when it cannot fall.
    /// </summary>
    public static FallMotion? FallOf(CharacterMovement? movement)
    {
        if (movement is null || !movement.IsFallable) return null;
        var gravity = movement.FallGravity;
        foreach (var motion in movement.Motions)
        {
            if (motion is JumpMotion jump && motion.Type is MotionType.StationaryJump or MotionType.MovingJump) gravity = jump.FallGravity;
        }
        return new FallMotion(MathF.Abs(gravity), movement.Velocity.Length());
    }

    /// <summary>Frames of the 30-a-second clock as seconds, to the nearest thousandth.</summary>
    public static float Seconds(int frames) => MathF.Round(frames / 30f, 3);
}

/// <summary>
/// A flinch: the target is pushed a short way and turned, falls when in the air, loses the skill it casts and plays a
/// hit clip (the hard one when the hit interrupts), then its loop clip.
/// </summary>
public class StaggerModifierLogic : CrowdControlModifierLogic
{
    private readonly StaggerModifierInfo stagger;
    private readonly float loopStartTime;
    private float elapsed;
    private bool loopStarted;

    public StaggerModifierLogic(StaggerModifierInfo info, Entity? caster, Entity? targetEntity, SkillCharacter target, IEnvironment? environment,
        SkillCharacter? casterCharacter, Vector2 sourcePosition)
        : base(info, caster, targetEntity, target, environment, casterCharacter, sourcePosition)
    {
        stagger = info;
        loopStartTime = MathF.Max(0f, info.MovementDuration - info.Crossfade);
        foreach (var lifetime in GetLifetimes())
            if (lifetime is DurationLifetime duration) DurationLifetime = duration;
    }

    public override ModifierKind Type() => ModifierKind.Stagger;

    public override object[] SourceInfos() => [];

    /// <summary>The kind and the role, as "Stagger(Main)".</summary>
    public override string Describe() => string.Format(CultureInfo.InvariantCulture, "{0}({1})", Type(), GetRole());

    /// <summary>The last duration lifetime of the logic, if any.</summary>
    protected DurationLifetime? DurationLifetime { get; }

    /// <summary>Whether the hit stops the skill the target casts; a stagger always does.</summary>
    protected virtual bool InterruptsTargetSkill => true;

    protected virtual bool PlaysAnimation => true;

    /// <summary>The hit clip: the configured one (one of several, comma separated, at random), else the hard or soft stagger.</summary>
    public string HitAnimation()
    {
        if (!string.IsNullOrWhiteSpace(stagger.OverrideAnimation))
        {
            var names = stagger.OverrideAnimation.Split(',');
            return names[Kelvaron.Engine.GameRandom.Range(0, names.Length)].Trim();
        }
        return stagger.GetOptions().Contains(StaggerFlag.InterruptTargetSkill) ? Names.StaggerAnimations.Hard : Names.StaggerAnimations.Soft;
    }

    protected override void OnApply(SkillCharacter character)
    {
        Orient(character, stagger.GetMovement(), stagger.GetFacing());
        var movement = TargetEntity?.GetComponent<CharacterMovement>();
        var fall = CrowdControlBody.FallOf(movement);
        if (stagger.Distance != 0 && stagger.MovementDuration > 0)
        {
            var push = new DashMotion(stagger.Distance, stagger.MovementDuration, 0f, false);
            if (fall is not null) push.AddCompanion(fall);
            if (movement is not null) movement.AddMotion(push);
            else character.Dash(stagger.Distance, stagger.MovementDuration, 0f, false, false, false, false);
        }
        if (fall is not null && !character.IsOnGround()) movement!.AddMotion(fall);
        if (InterruptsTargetSkill) character.InterruptChanneling();
        if (!PlaysAnimation) return;
        CrowdControlBody.Play(character, HitAnimation());
        if (stagger.GetAnimationFrame() > 0) character.JumpToFrame(stagger.GetAnimationFrame());
    }

    protected override void Tick(float deltaTime)
    {
        if (IsFinished()) return;
        elapsed += deltaTime;
        if (elapsed < loopStartTime || loopStarted) return;
        loopStarted = true;
        if (PlaysAnimation && !string.IsNullOrEmpty(stagger.LoopAnimation)) CrowdControlBody.Play(Target, stagger.LoopAnimation, PlayMethod.Crossfade, stagger.Crossfade);
    }
}

/// <summary>
/// A stagger that holds the target dazed for its duration, lengthened by the target's extra stun time as it stands
/// each frame; a clip an arriving effect plays on the stunned target gives way to the stun loop again near its end.
/// </summary>
public sealed class StunModifierLogic : StaggerModifierLogic
{
    private readonly StunModifierInfo stun;
    private string interactionAnimation = string.Empty;
    private bool interactionWasPlaying;
    private bool interactionDone;
    private float interactionLength;
    private float interactionElapsed;
    private Material? dissolveMaterial;

    /// <summary>The material property a stun effect dissolves by: 0 whole, 1 gone.</summary>
    public const string DissolveProperty = "_Cutoff";

    public StunModifierLogic(StunModifierInfo info, WeightLevel level, Entity? caster, Entity? targetEntity, SkillCharacter target, IEnvironment? environment,
        SkillCharacter? casterCharacter, Vector2 sourcePosition)
        : base(StaggerOf(info, level), caster, targetEntity, target, environment, casterCharacter, sourcePosition)
    {
        stun = info;
        if (DurationLifetime is null) throw new InvalidOperationException("Missing duration lifetime config");
    }

    public StunModifierInfo StunInfo => stun;

    public override ModifierKind Type() => ModifierKind.Stun;

    /// <summary>The stagger a stun configuration describes, at the level that passed the weight test.</summary>
    private static StaggerModifierInfo StaggerOf(StunModifierInfo info, WeightLevel level)
    {
        var c = info.GetConfig();
        return new StaggerModifierInfo(ModifierKind.Stun, info.GetTarget(), info.GetParentSkill(), c.distance, c.movementDuration, c.successRate,
            info.GetDelay(), level, info.GetOptions(), c.overrideAnimation, c.ListEnabledVfx(), c.ShowMovementBehavior(), c.ShowFacingBehavior(),
            StaggerModifierConfig.Requirement.Any, c.lifetimes, info.GetGeneralConfigs(), c.loopAnimation, c.crossfade, c.animFrame,
            BaseModifierConfig.NO_ICON);
    }

    protected override float ExtraLyingSeconds() => stun.GetDurationInSeconds();

    /// <summary>The material of a spawned stun effect that dissolves over the stun; none until one is spawned.</summary>
    public Material? DissolveMaterial => dissolveMaterial;

    /// <summary>
    /// A stun effect drawn with a dissolving material fades out as the stun runs down. The material is the one its
    /// surfaces draw with, so every part of the effect that shares it fades together.
    /// </summary>
    protected override void OnVfxSpawned(SpawnPrefabLogic logic)
    {
        base.OnVfxSpawned(logic);
        if (logic.SpawnedTransform?.GameObject is not { } spawned) return;
        foreach (var renderer in spawned.GetComponentsInChildren<SurfaceRenderer>(true))
        {
            if (!renderer.SharedMaterial.HasProperty(DissolveProperty)) continue;
            dissolveMaterial = renderer.SharedMaterial;
            return;
        }
    }

    /// <summary>An arriving effect played <paramref name="name"/> on the stunned target.</summary>
    public void RegisterInteractionAnimation(string name)
    {
        interactionAnimation = name;
        interactionDone = false;
        interactionElapsed = 0f;
        interactionLength = Target.AnimationDuration(name);
    }

    protected override void Tick(float deltaTime)
    {
        base.Tick(deltaTime);
        DurationLifetime!.Extension = TargetEntity?.GetComponent<CharacterStats>() is { } stats ? StatRead.Value(stats, StatType.ExtraStunDuration) : 0f;
        if (dissolveMaterial is not null && stun.GetDurationInSeconds() > 0f)
            dissolveMaterial.SetFloat(DissolveProperty, 1f - DurationLifetime.GetRemaining() / stun.GetDurationInSeconds());
        if (interactionAnimation.Length == 0) return;
        interactionElapsed += deltaTime;
        var playing = Target.CurrentAnimationNames().Contains(interactionAnimation);
        var stopped = interactionWasPlaying && !playing && !interactionDone;
        interactionWasPlaying = playing;
        if (!stopped && (interactionLength >= interactionElapsed + 0.4f || interactionDone)) return;
        interactionDone = true;
        interactionAnimation = string.Empty;
        CrowdControlBody.Play(Target, stun.GetConfig().loopAnimation, PlayMethod.Crossfade, 0.2f);
    }
}

/// <summary>The phases of a thrown character.</summary>
public enum KnockdownPhase
{
    Peaking = 0,
    Floating = 1,
    Grounding = 2,
    Lying = 3,
    LieToIdle = 4,
}

/// <summary>What a thrown character's hit brings along: the camera, the hitting skill, the wall-hit rules and the hit's power.</summary>
public readonly record struct ThrowContext(Camera? Camera, Skill? Skill, SkillId? SkillId, WallHitConfig? WallHit, float HitPower)
{
    public static ThrowContext None => new(null, null, null, null, 1f);
}

/// <summary>The damage of a thrown character slammed into a stage wall: the hit's power scaled by the wall rules, with their modifiers.</summary>
public static class WallHitDamage
{
    public static DamageInfo? Deal(Entity? caster, Entity? target, SkillCharacter targetCharacter, ThrowContext hit)
    {
        var health = target?.GetComponent<HealthComponent>();
        if (health is null || hit.SkillId is not { } skillId) return null;
        var at = targetCharacter.Position();
        var position = new Vector2(at.X, at.Y);
        var damage = new DamageInfo(new DamageSourceChain(DamageSource.FromSkill(hit.Skill!, skillId)), (hit.WallHit?.damageScale ?? 1f) * hit.HitPower,
            false, 1f, 1f, caster?.Id ?? 0, position, position, caster?.GetComponent<CharacterStats>(), false,
            KV.Combat.Skills.Events.Actions.CastProjectileAction.DeathBehavior.Neutral, true, false);
        if (hit.WallHit is not null)
        {
            foreach (var config in hit.WallHit.modifiers)
                damage.AddModifierInfo(KV.Combat.Skills.Events.Actions.CastProjectileAction.OnHitPhase.Damaged, ModifierInfoFactory.Create(config, hit.Skill));
        }
        health.AddDamage(damage);
        return damage;
    }
}

/// <summary>
/// What the thrown logics share: the target's extra lying time read at the start, the landing with its clips and
/// events, the wall struck once on the way up, and the text that names the logic with its role and phase.
/// </summary>
public abstract class ThrowModifierLogic : CrowdControlModifierLogic
{
    private readonly KnockdownModifierInfo throwInfo;
    private readonly CharacterStats? targetStats;
    private readonly HashSet<JumpAction.Event> firedEvents = new();
    private DurationLifetime durationLifetime = null!;
    private SpawnPrefabLogic? landingEffect;
    private CharacterMovement? targetMovement;

    protected ThrowModifierLogic(KnockdownModifierInfo info, Entity? caster, Entity? targetEntity, SkillCharacter target, IEnvironment? environment,
        SkillCharacter? casterCharacter, Vector2 sourcePosition, ThrowContext hit)
        : base(info, caster, targetEntity, target, environment, casterCharacter, sourcePosition)
    {
        throwInfo = info;
        Hit = hit == default ? ThrowContext.None : hit;
        targetStats = targetEntity?.GetComponent<CharacterStats>();
        if (targetStats is not null) durationLifetime.Extension += StatRead.Value(targetStats, StatType.ExtraLyingDuration);
    }

    public bool PhaseChanged { get; protected set; }
    public int WallHits { get; private set; }
    public IReadOnlyCollection<JumpAction.Event> FiredEvents => firedEvents;
    public ThrowContext Hit { get; }

    /// <summary>Raised once when the thrown target strikes a stage wall (after its damage was queued).</summary>
    public event Action<ThrowModifierLogic>? WallHit;

    public override ModifierKind Type() => throwInfo.GetKind();

    /// <summary>The kind, the role and the phase, as "Knockdown(Main/Lying)".</summary>
    public override string Describe() => string.Format(CultureInfo.InvariantCulture, "{0}({1}/{2})", Type(), GetRole(), PhaseName);

    protected abstract string PhaseName { get; }

    /// <summary>Still on the way up: the only time a wall can hurt.</summary>
    protected abstract bool Rising { get; }

    /// <summary>Not yet down on the ground.</summary>
    protected abstract bool Airborne { get; }

    protected DurationLifetime Duration => durationLifetime;
    protected float PhaseTime { get; set; }

    protected override List<ILifetime> CreateLifetimes(IModifierInfo info)
    {
        durationLifetime = new DurationLifetime(LifetimeSeconds((KnockdownModifierInfo)info));
        return [durationLifetime];
    }

    protected abstract float LifetimeSeconds(KnockdownModifierInfo info);

    protected override float ExtraLyingSeconds() => throwInfo.TimeToLie;

    protected override void OnApply(SkillCharacter character)
    {
        targetMovement = TargetEntity?.GetComponent<CharacterMovement>();
        if (targetMovement is not null) targetMovement.BoundaryHit += OnBoundaryHit;
        Orient(character, throwInfo.GetMovement(), throwInfo.GetFacing());
        character.InterruptChanneling();
        Start(character);
    }

    /// <summary>The first clip and the motion of the throw.</summary>
    protected abstract void Start(SkillCharacter character);

    private void OnBoundaryHit(object? sender, BoundaryHitEventArgs e) => OnBoundaryHit();

    /// <summary>The target struck a stage wall: on the way up, the first time, and only when the throw allows it, it takes the wall's damage.</summary>
    public void OnBoundaryHit()
    {
        if (!throwInfo.EnableWallHit || WallHits > 0 || !Rising || !IsApplied || IsFinished()) return;
        WallHits++;
        KV.Skills.KindsMet.Path("wall hits");
        WallHitDamage.Deal(Caster, TargetEntity, Target, Hit);
        WallHit?.Invoke(this);
    }

    protected void PlayMixed(AnimationBlend blend, string? name)
    {
        if (name is null) return;
        var mixing = throwInfo.GetMixing(blend);
        CrowdControlBody.Play(Target, name, mixing.Method, mixing.Crossfade);
    }

    /// <summary>The landing: the fall-to-lie clip, the lying loop queued, the landing events.</summary>
    protected void Land(SkillCharacter character, Names.AnimationNames? names)
    {
        PlayMixed(AnimationBlend.FallLoopToLie, names?.Fall2Lie);
        if (names is not null) character.QueueAnimation(names.LieLoop);
        var before = firedEvents.Count;
        var effect = LandingEvents.Fire(throwInfo.GetEvents(), firedEvents, Environment, Target);
        if (effect is not null) landingEffect = effect;
        if (firedEvents.Count > before) KV.Skills.KindsMet.Path("landings");
    }

    /// <summary>The time the target lies: the time to lie and the present extra lying time.</summary>
    protected float LyingSeconds() => throwInfo.TimeToLie + (targetStats is null ? 0f : StatRead.Value(targetStats, StatType.ExtraLyingDuration));

    /// <summary>Getting up: the get-up clip (a dead target stays down), and the target heads the way it faces.</summary>
    protected void GetUp(SkillCharacter character, Names.AnimationNames? names)
    {
        if (names is not null && TargetEntity?.GetComponent<HealthComponent>() is not { IsAlive: false }) character.PlayAnimation(names.Lie2Idle, 1f, false, false);
        character.SetMovingDirection(new Vector2(character.FacingDirection() == Direction.Left ? -1 : 1, 0));
    }

    protected void UpdateLandingEffect(float deltaTime) => landingEffect?.Update(deltaTime);

    protected override void End(SkillCharacter character)
    {
        if (targetMovement is not null) targetMovement.BoundaryHit -= OnBoundaryHit;
        landingEffect?.DestroyVfx();
        // A throw cut short in the air lets the target fall; one that cannot fall (a flyer) is carried back down by its throw.
        if (Airborne && targetMovement?.IsFallable != false) StopThrow(character);
    }

    protected abstract void StopThrow(SkillCharacter character);
}

/// <summary>
/// Throws the target up and across, lets it float, fall and land, keeps it lying and has it get up; the landing
/// events fire on the ground, and a wall struck on the way up hurts it once.
/// </summary>
public class KnockdownModifierLogic(KnockdownModifierInfo info, Entity? caster, Entity? targetEntity, SkillCharacter target, IEnvironment? environment,
    SkillCharacter? casterCharacter, Vector2 sourcePosition, ThrowContext hit = default)
    : ThrowModifierLogic(info, caster, targetEntity, target, environment, casterCharacter, sourcePosition, hit)
{
    private readonly KnockdownModifierInfo knockdown = info;

    public KnockdownPhase Phase { get; private set; } = KnockdownPhase.Peaking;

    protected override string PhaseName => Phase.ToString();
    protected override bool Rising => Phase == KnockdownPhase.Peaking;
    protected override bool Airborne => Phase < KnockdownPhase.Lying;

    /// <summary>The five clips of the throw, in the order they play.</summary>
    protected virtual Names.AnimationNames AnimationNames => Names.LaunchedAnimations.KnockdownAnimations;

    protected virtual float UpperAnimationSpeed => 1f;

    public override bool TryGetMainModifierState(out MainModifierState state)
    {
        state = Phase switch
        {
            KnockdownPhase.Lying => MainModifierState.Ground,
            KnockdownPhase.LieToIdle => MainModifierState.LieToIdle,
            _ => MainModifierState.Air,
        };
        return true;
    }

    protected override float LifetimeSeconds(KnockdownModifierInfo k) => k.TimeToPeak + k.FloatingDuration + k.TimeToGround + k.TimeToLie + k.LieToIdleDuration;

    protected override void Start(SkillCharacter character)
    {
        character.PlayAnimation(AnimationNames.Upper, UpperAnimationSpeed, true, false);
        character.JumpOverDistance(knockdown.Height, knockdown.TimeToPeak, knockdown.Distance, knockdown.TimeToGround, false, knockdown.FloatingDuration,
            knockdown.StopHorizontal, false, false, knockdown.FloatingMove);
        Phase = KnockdownPhase.Peaking;
    }

    protected override void Tick(float deltaTime)
    {
        PhaseChanged = false;
        if (IsFinished() || GetRole() == ModifierRole.Sub) return;
        PhaseTime += deltaTime;
        var character = Target;
        if (Phase == KnockdownPhase.Peaking && PhaseTime >= knockdown.TimeToPeak)
        {
            Phase = KnockdownPhase.Floating;
            PhaseTime -= knockdown.TimeToPeak;
        }
        if (Phase == KnockdownPhase.Floating && PhaseTime >= knockdown.FloatingDuration)
        {
            Phase = KnockdownPhase.Grounding;
            PlayMixed(AnimationBlend.UpperToFallLoop, AnimationNames.FallLoop);
            PhaseTime -= knockdown.FloatingDuration;
        }
        if (Phase == KnockdownPhase.Grounding && character.IsOnGround())
        {
            Phase = KnockdownPhase.Lying;
            PhaseChanged = true;
            PhaseTime -= knockdown.TimeToGround;
            Land(character, AnimationNames);
        }
        if (Phase == KnockdownPhase.Lying && PhaseTime >= LyingSeconds())
        {
            PhaseTime -= LyingSeconds();
            Phase = KnockdownPhase.LieToIdle;
            PhaseChanged = true;
            GetUp(character, AnimationNames);
        }
        if (Phase == KnockdownPhase.LieToIdle && PhaseTime >= knockdown.LieToIdleDuration) Duration.End();
        UpdateLandingEffect(deltaTime);
    }

    protected override void StopThrow(SkillCharacter character) => character.InterruptJump();
}

/// <summary>A throw straight up that keeps the target aloft, with the blast clips, the rising one at the launcher's speed.</summary>
public sealed class LauncherModifierLogic(LauncherModifierInfo info, Entity? caster, Entity? targetEntity, SkillCharacter target, IEnvironment? environment,
    SkillCharacter? casterCharacter, Vector2 sourcePosition, ThrowContext hit = default)
    : KnockdownModifierLogic(info, caster, targetEntity, target, environment, casterCharacter, sourcePosition, hit)
{
    protected override Names.AnimationNames AnimationNames => Names.LaunchedAnimations.BlastAnimations;

    protected override float UpperAnimationSpeed => info.GetUpperSpeed();
}

/// <summary>A sweep off the feet: a low throw with the trip clips.</summary>
public sealed class TripModifierLogic(KnockdownModifierInfo info, Entity? caster, Entity? targetEntity, SkillCharacter target, IEnvironment? environment,
    SkillCharacter? casterCharacter, Vector2 sourcePosition, ThrowContext hit = default)
    : KnockdownModifierLogic(info, caster, targetEntity, target, environment, casterCharacter, sourcePosition, hit)
{
    protected override Names.AnimationNames AnimationNames => Names.TripAnimations;
}

/// <summary>The phases of a blown-away character.</summary>
public enum BlastPhase
{
    Peaking = 0,
    Grounding = 1,
    Rolling = 2,
    Lying = 3,
    LieToIdle = 4,
}

/// <summary>
/// A blast: a flight carried by the blast motion, a landing, a roll along the ground, a lie and a getting up. Its
/// lifetime leaves out the getting up, so the target leaves the blast state as it stands.
/// </summary>
public class BlastModifierLogic(BlastModifierInfo info, Entity? caster, Entity? targetEntity, SkillCharacter target, IEnvironment? environment,
    SkillCharacter? casterCharacter, Vector2 sourcePosition, ThrowContext hit = default)
    : ThrowModifierLogic(info, caster, targetEntity, target, environment, casterCharacter, sourcePosition, hit)
{
    private readonly BlastModifierInfo blast = info;
    private readonly Names.AnimationNames? animationSet = AnimationSetOf(info.GetAnimationProfile());
    private IMovementOrder? blastMotion;

    public BlastPhase Phase { get; private set; } = BlastPhase.Peaking;

    protected override string PhaseName => Phase.ToString();
    protected override bool Rising => Phase == BlastPhase.Peaking;
    protected override bool Airborne => Phase < BlastPhase.Rolling;

    /// <summary>The clips of a blast's profile: the knock-down's for a medium blast, the blast's own for a high or far one; none for any other.</summary>
    public static Names.AnimationNames? AnimationSetOf(BlastModifierConfig.AnimationProfile profile) => profile switch
    {
        BlastModifierConfig.AnimationProfile.Medium => Names.LaunchedAnimations.KnockdownAnimations,
        BlastModifierConfig.AnimationProfile.High or BlastModifierConfig.AnimationProfile.Far => Names.LaunchedAnimations.BlastAnimations,
        _ => null,
    };

    protected override float LifetimeSeconds(KnockdownModifierInfo k) =>
        k.TimeToPeak + k.TimeToGround + ((BlastModifierInfo)k).RollDuration + k.TimeToLie;

    public override bool TryGetMainModifierState(out MainModifierState state)
    {
        state = Phase switch
        {
            BlastPhase.Peaking or BlastPhase.Grounding => MainModifierState.Air,
            BlastPhase.Rolling or BlastPhase.Lying => MainModifierState.Ground,
            _ => MainModifierState.LieToIdle,
        };
        return true;
    }

    protected override void Start(SkillCharacter character)
    {
        if (animationSet is not null && !character.CurrentAnimationNames().Contains(animationSet.Upper)) character.PlayAnimation(animationSet.Upper, 1f, false, false);
        character.JumpToFrame(4);
        blastMotion = StartBlastMotion(character);
        Phase = BlastPhase.Peaking;
    }

    /// <summary>Hands the character the blast motion of this blast's flight and roll, and returns it.</summary>
    protected virtual IMovementOrder? StartBlastMotion(SkillCharacter character) =>
        character.Blast(blast.Height, blast.TimeToPeak, blast.TimeToGround, blast.FlightDistance, blast.FlightMinSpeed, blast.RollDistance, blast.RollDuration);

    protected override void Tick(float deltaTime)
    {
        PhaseChanged = false;
        if (IsFinished() || GetRole() == ModifierRole.Sub) return;
        PhaseTime += deltaTime;
        var character = Target;
        if (Phase == BlastPhase.Peaking && PhaseTime >= blast.TimeToPeak)
        {
            Phase = BlastPhase.Grounding;
            PhaseTime -= blast.TimeToPeak;
            PlayMixed(AnimationBlend.UpperToFallLoop, animationSet?.FallLoop);
        }
        if (Phase == BlastPhase.Grounding && character.IsOnGround())
        {
            Phase = BlastPhase.Rolling;
            PhaseChanged = true;
            PhaseTime -= blast.TimeToGround;
            Land(character, animationSet);
        }
        if (Phase == BlastPhase.Rolling && PhaseTime >= blast.RollDuration)
        {
            Phase = BlastPhase.Lying;
            PhaseTime -= blast.RollDuration;
        }
        if (Phase == BlastPhase.Lying && PhaseTime >= LyingSeconds())
        {
            // The excess is dropped: the getting up starts its count afresh.
            Phase = BlastPhase.LieToIdle;
            PhaseChanged = true;
            PhaseTime = 0f;
            GetUp(character, animationSet);
        }
        if (Phase == BlastPhase.LieToIdle && PhaseTime >= blast.LieToIdleDuration) Duration.End();
        UpdateLandingEffect(deltaTime);
    }

    protected override void StopThrow(SkillCharacter character)
    {
        if (blastMotion is MotionOrder { Motion: { } motion }) motion.Abort();
    }
}

/// <summary>
/// Holds the target still, its clip paused where it was; an airborne target falls. When it ends the clip resumes and
/// blends to idle, and the applying skill hears of it with the target's position. Lasts its duration scaled by the
/// target's and the caster's freeze scales.
/// </summary>
public sealed class FreezeModifierLogic(FreezeModifierInfo info, Entity? caster, Entity? targetEntity, SkillCharacter target, IEnvironment? environment)
    : BaseModifierLogic(info, caster, targetEntity, target, environment)
{
    private bool paused;

    public override ModifierKind Type() => ModifierKind.Freeze;

    protected override List<ILifetime> CreateLifetimes(IModifierInfo modifierInfo)
    {
        var freeze = (FreezeModifierInfo)modifierInfo;
        var seconds = ModifierInfoFields.DurationOf(freeze.LifetimeConfigs());
        if (seconds <= 0 && !freeze.LifetimeConfigs().Any(l => l is DurationInSecondsLifetimeConfig or DurationInFramesLifetimeConfig))
            throw new InvalidOperationException("Missing duration lifetime config");
        seconds *= 1f + StatOf(TargetEntity, StatType.FreezeDurationDownScale);
        seconds *= 1f + StatOf(Caster, StatType.FreezeDurationUpScale);
        return [new DurationLifetime(seconds)];
    }

    private static float StatOf(Entity? entity, StatType type) =>
        entity?.GetComponent<CharacterStats>() is { } stats ? StatRead.Value(stats, type) : 0f;

    protected override void OnApply(SkillCharacter character)
    {
        character.InterruptChanneling();
        // The animation player's pause is counted: another pause (a lock frame, a pause-animation modifier) still holds
        // after this freeze resumes, and the clips go back to their own speeds, not to 1.
        if (AnimationPlayer() is { } player) player.Pause();
        else character.PauseAnimation();
        paused = true;
        if (!character.IsOnGround() && CrowdControlBody.FallOf(TargetEntity?.GetComponent<CharacterMovement>()) is { } fall)
            TargetEntity!.GetComponent<CharacterMovement>()!.AddMotion(fall);
    }

    public override void OnReplaced(SkillCharacter character, Modifier replacement)
    {
        var wasApplied = IsApplied;
        base.OnReplaced(character, replacement);
        if (!wasApplied) return;
        if (replacement.Type() == ModifierKind.Freeze) Resume(character);
        else Thaw(character);
    }

    public override void OnRemoved(SkillCharacter character)
    {
        var wasApplied = IsApplied;
        base.OnRemoved(character);
        if (wasApplied) Thaw(character);
    }

    private void Resume(SkillCharacter character)
    {
        if (!paused) return;
        paused = false;
        if (AnimationPlayer() is { } player) player.Resume();
        else character.SetAnimationSpeed(1f);
    }

    private KV.Combat.Animations.ICharacterAnimation? AnimationPlayer() =>
        TargetEntity?.GetComponent<KV.Combat.Animations.AnimationHolder>()?.Player();

    /// <summary>The clip resumes and blends to idle; the applying skill's end event fires with the target's position.</summary>
    private void Thaw(SkillCharacter character)
    {
        Resume(character);
        CrowdControlBody.Play(character, Names.Idle, PlayMethod.Crossfade, 0.2f);
        var eid = info.GetConfig().eid;
        if (info.GetParentSkill() is not { } parent || eid < 0) return;
        var at = character.Position();
        parent.TriggerEventFrames(eid, new KV.Combat.World.BuildParameters().Set(KV.Combat.World.BuildKey.Position, new Vector2(at.X, at.Y)));
    }
}

/// <summary>
/// Puts the target to sleep: its skill stops, it plays the falling-asleep clip and then the sleeping loop, falls when in
/// the air, and takes more damage from the hit that wakes it. The first damaging hit of another skill (not a damage
/// over time) wakes it; the configured modifiers then land on it a frame later.
/// </summary>
/// <remarks><paramref name="parentSkill"/> is the skill whose hit put it to sleep: its own later hits do not wake it.</remarks>
public sealed class SleepModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target,
    IEnvironment? environment, IModifierSource? creation = null, Skill? parentSkill = null) : BaseModifierLogic(info, caster, targetEntity, target, environment)
{
    private readonly SleepModifierConfig config = (SleepModifierConfig)info.GetConfig();
    private DurationLifetime? durationLifetime;
    private readonly UnpredictableLifetime woken = new();
    private KV.Combat.Stats.Stat? statusModifier;
    private StatModifier? bonus;
    private float elapsed;
    private bool loopStarted;

    public override ModifierKind Type() => ModifierKind.Sleep;

    /// <summary>Whether a waking hit ended the sleep.</summary>
    public bool Woken => woken.IsEnded();

    protected override List<ILifetime> CreateLifetimes(IModifierInfo modifierInfo)
    {
        var list = base.CreateLifetimes(modifierInfo);
        foreach (var lifetime in list)
            if (lifetime is DurationLifetime duration) durationLifetime = duration;
        list.Add(woken);
        return list;
    }

    protected override void OnApply(SkillCharacter character)
    {
        character.InterruptChanneling();
        CrowdControlBody.Play(character, config.startupAnim);
        if (config.jumpFrame > 0) character.JumpToFrame(config.jumpFrame);
        if (!character.IsOnGround() && CrowdControlBody.FallOf(TargetEntity?.GetComponent<CharacterMovement>()) is { } fall)
            TargetEntity!.GetComponent<CharacterMovement>()!.AddMotion(fall);
        if (TargetEntity?.GetComponent<CharacterStats>() is { } stats && stats.TryGetStat(StatType.StatusModifier, out var status))
        {
            var amount = config.bonusDmg * (1f + StatRead.Value(stats, StatType.WakeDmgDownScale))
                * (1f + (Caster?.GetComponent<CharacterStats>() is { } casterStats ? StatRead.Value(casterStats, StatType.WakeDmgUpScale) : 0f));
            statusModifier = status;
            bonus = status.AddModifier(StatOperator.Addition, amount);
        }
    }

    protected override void Tick(float deltaTime)
    {
        if (IsFinished()) return;
        elapsed += deltaTime;
        if (loopStarted || elapsed < CrowdControlBody.Seconds(config.loopFrame)) return;
        loopStarted = true;
        CrowdControlBody.Play(Target, config.loopAnim, PlayMethod.Crossfade, CrowdControlBody.Seconds(config.xfadeDur));
    }

    public override void OnDamageDealt(SkillCharacter attacker, SkillCharacter victim, Skill? skill, Modifier? modifier, int damage)
    {
        base.OnDamageDealt(attacker, victim, skill, modifier, damage);
        if (!ReferenceEquals(victim, Target) || !IsApplied || woken.IsEnded()) return;
        if (modifier is not null && modifier.Type() == ModifierKind.DamageOverTime) return;
        if (skill is not null && ReferenceEquals(skill, parentSkill)) return;
        woken.End();
        durationLifetime?.End();
        RemoveBonus();
        if (config.subModifiers.Count > 0) Target.AddLoopableElement(new NextFrameAction(() => ApplySubModifiers(victim)));
    }

    private void ApplySubModifiers(SkillCharacter victim)
    {
        if (creation is null || TargetEntity is null) return;
        var at = victim.Position();
        var position = new Vector2(at.X, at.Y);
        foreach (var sub in config.subModifiers)
        {
            var made = creation.Create(ModifierInfoFactory.Create(sub, parentSkill), Caster, TargetEntity, position, parentSkill);
            if (made is not null) victim.AddModifier(made);
        }
    }

    private void RemoveBonus()
    {
        if (statusModifier is null || bonus is null) return;
        statusModifier.RemoveModifier(bonus);
        bonus = null;
    }

    protected override void End(SkillCharacter character) => RemoveBonus();

    /// <summary>Runs its callback on the character's next update; interrupted, it never does.</summary>
    private sealed class NextFrameAction(Action callback) : ILoopableElement
    {
        private bool done;

        public void Update(float deltaTime)
        {
            if (done) return;
            done = true;
            callback();
        }

        public void LateUpdate(float deltaTime) { }

        public void Interrupt() => done = true;

        public bool IsFinished() => done;
    }
}

/// <summary>How a logic that applies further modifiers later makes them: the fight's modifier factory.</summary>
public interface IModifierSource
{
    Modifier? Create(IModifierInfo info, Entity? caster, Entity target, Vector2 position, Skill? skill);
}

/// <summary>Chains the target: its skill stops, it plays the shackled clip and, when asked, is kept at an offset from the caster.</summary>
public sealed class ShackleModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target,
    IEnvironment? environment) : BaseModifierLogic(info, caster, targetEntity, target, environment)
{
    private readonly ShackleModifierConfig? config = info.GetConfig() as ShackleModifierConfig;

    public override ModifierKind Type() => ModifierKind.Shackle;

    protected override void OnApply(SkillCharacter character)
    {
        character.InterruptChanneling();
        character.PlayAnimation(Names.Shackle, 1f, false, false);
    }

    protected override void Tick(float deltaTime)
    {
        if (IsFinished() || config is not { followCasterPosition: true } || Caster.CharacterOfOrNull() is not { } caster) return;
        // Mirrored only for a caster that faces left (an unset facing keeps the offset as it is).
        var offset = VectorUtils.MirrorIfSidesDiffer(config.offsetPosition, VectorUtils.HorizontalSide(KV.Combat.Skills.Projectiles.Facing.UnitVector(caster.FacingDirection())), Direction.Right);
        var at = caster.Position();
        Target.SetPosition(new Vector3(at.X + offset.X, at.Y + offset.Y, 0));
    }

    /// <summary>Ended (not displaced by another hold): a living target stands idle again.</summary>
    public override void OnRemoved(SkillCharacter character)
    {
        var wasApplied = IsApplied;
        base.OnRemoved(character);
        if (!wasApplied || TargetEntity?.GetComponent<HealthComponent>() is { IsAlive: false }) return;
        character.PlayAnimation(Names.Idle, 1f, false, false);
    }
}

/// <summary>Swallows the target: its skill stops, its model hides, its vanish toggle is set, and it is pulled to the caster.</summary>
public sealed class VanishModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target,
    IEnvironment? environment) : BaseModifierLogic(info, caster, targetEntity, target, environment)
{
    private readonly float translationDuration = (info.GetConfig() as VanishModifierConfig)?.translationDuration ?? 0f;
    private KV.Combat.Stats.Stat? vanish;
    private StatModifier? toggle;
    private float elapsed;

    public override ModifierKind Type() => ModifierKind.Vanish;

    protected override void OnApply(SkillCharacter character)
    {
        character.InterruptChanneling();
        if (TargetEntity?.GetComponent<CharacterStats>() is { } stats && stats.TryGetStat(StatType.Vanish, out var stat) && stat.Kind == StatValueKind.Bool)
        {
            vanish = stat;
            if (!stat.BoolValue) toggle = stat.AddModifier(StatOperator.Toggle, 1);
        }
        character.TurnVisibility(false);
    }

    protected override void Tick(float deltaTime)
    {
        if (IsFinished() || Caster.CharacterOfOrNull() is not { } caster) return;
        elapsed += deltaTime;
        var fraction = translationDuration <= 0 ? 1f : Math.Clamp(elapsed / translationDuration, 0f, 1f);
        var from = Target.Position();
        var to = caster.Position();
        var step = new Vector3((to.X - from.X) * fraction, (to.Y - from.Y) * fraction, 0);
        if (step != Vector3.Zero) Target.DisplaceBy(step);
    }

    protected override void End(SkillCharacter character)
    {
        if (vanish is not null && toggle is not null) vanish.RemoveModifier(toggle);
        toggle = null;
        character.TurnVisibility(true);
    }
}

/// <summary>While it lasts, every hit on the bearer is nullified (the bearer's immune count is raised by one).</summary>
public sealed class ImmuneModifierLogic(IModifierInfo info, Entity? caster, Entity? targetEntity, SkillCharacter target, IEnvironment? environment)
    : BaseModifierLogic(info, caster, targetEntity, target, environment)
{
    private StatModifier? raised;

    public override ModifierKind Type() => ModifierKind.Immune;

    public override bool IsBuff() => true;

    /// <summary>Lengthens (or shortens) the immunity: its last duration, in its base and its current length.</summary>
    public void ScaleDuration(float factor) => ScaleLastDuration(factor);

    protected override void OnApply(SkillCharacter character)
    {
        if (TargetEntity?.GetComponent<CharacterStats>() is { } stats && stats.TryGetStat(StatType.Immune, out var immune))
            raised = immune.AddModifier(StatOperator.Addition, 1);
    }

    protected override void End(SkillCharacter character)
    {
        if (raised is null || TargetEntity?.GetComponent<CharacterStats>() is not { } stats) return;
        stats.RequireStat(StatType.Immune).RemoveModifier(raised);
        raised = null;
    }
}

/// <summary>What a thrown or grabbed character's landing does: the camera shakes and effects spawn on it, each event once.</summary>
public static class LandingEvents
{
    public const float EffectLifetime = 10f;

    /// <summary>Fires the enabled landing events not yet fired; returns the last effect spawned, if any.</summary>
    public static SpawnPrefabLogic? Fire(IEnumerable<JumpAction.Event> events, HashSet<JumpAction.Event> fired, IEnvironment? environment, SkillCharacter target)
    {
        SpawnPrefabLogic? spawned = null;
        foreach (var e in events)
        {
            if (!e.enable || e.ShowTriggerType() != JumpAction.Event.TriggerType.OnGroundLanding || !fired.Add(e)) continue;
            switch (e)
            {
                case JumpAction.CameraFxEvent { fx: CameraAction.ShakeFx shake }:
                    environment?.ShakeCamera(shake.strength, shake.duration, shake.vibrato, shake.smoothness, shake.randomness, shake.useRandomInitialAngel,
                        shake.rotation);
                    break;
                case JumpAction.VfxEvent { fx: VfxAction.SpawnPrefabVfx spawn }:
                    try
                    {
                        spawned = new SpawnPrefabLogic(EffectLifetime, spawn, environment, target, null, null, null, PlainEffectInstantiator.Instance);
                    }
                    catch (Exception error)
                    {
                        Kelvaron.Engine.Log.Exception(error);
                    }
                    break;
            }
        }
        return spawned;
    }
}
