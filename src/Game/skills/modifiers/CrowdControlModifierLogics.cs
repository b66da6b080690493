using System.Numerics;
using Kelvaron.Ecs;
using KV.Combat.Damage;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Modifiers;
using KV.Combat.Stats;
using KV.Movement;
using FacingBehavior = KV.Combat.Skills.Modifiers.StaggerModifierConfig.FacingBehavior;
using MovementBehavior = KV.Combat.Skills.Modifiers.StaggerModifierConfig.MovementBehavior;
using Names = KV.Combat.Skills.Events.Actions.AnimationStateNames;

namespace KV.Skills.Modifiers;

/// <summary>Where a hit pushes its target and which way the target then faces.</summary>
public static class PushDirections
{
    /// <summary>+1 pushes right, −1 left.</summary>
    public static int ComputePush(Vector2 casterPosition, int casterFacing, Vector2 targetPosition, Vector2 sourcePosition, MovementBehavior movement) =>
        movement switch
        {
            MovementBehavior.TowardProjectile => Sign(sourcePosition.X - targetPosition.X, casterFacing),
            MovementBehavior.AwayFromProjectile => Sign(targetPosition.X - sourcePosition.X, casterFacing),
            MovementBehavior.TowardCaster => Sign(casterPosition.X - targetPosition.X, casterFacing),
            MovementBehavior.AwayFromCaster => Sign(targetPosition.X - casterPosition.X, casterFacing),
            MovementBehavior.OppositeCasterFacing => -casterFacing,
            _ => casterFacing,
        };

    /// <summary>+1 faces right, −1 left, 0 keeps the current facing.</summary>
    public static int ComputeFacing(Vector2 casterPosition, int casterFacing, Vector2 targetPosition, Vector2 sourcePosition, FacingBehavior facing) =>
        facing switch
        {
            FacingBehavior.TowardProjectile => Sign(sourcePosition.X - targetPosition.X, casterFacing),
            FacingBehavior.TowardCaster => Sign(casterPosition.X - targetPosition.X, -casterFacing),
            FacingBehavior.FollowCasterFacing => casterFacing,
            FacingBehavior.OppositeCasterFacing => -casterFacing,
            _ => 0,
        };

    private static int Sign(float dx, int fallback) => dx > 0 ? 1 : dx < 0 ? -1 : fallback;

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
        var push = PushDirections.ComputePush(casterPos, casterFacing, targetPos, SourcePosition, movement);
        var face = PushDirections.ComputeFacing(casterPos, casterFacing, targetPos, SourcePosition, facing);
        PushDirections.Apply(character, push, face);
    }
}

/// <summary>A flinch and a short push; interrupts the target's skill when asked.</summary>
public sealed class StaggerModifierLogic(StaggerModifierInfo info, Entity? caster, Entity? targetEntity, SkillCharacter target, IEnvironment? environment,
    SkillCharacter? casterCharacter, Vector2 sourcePosition)
    : CrowdControlModifierLogic(info, caster, targetEntity, target, environment, casterCharacter, sourcePosition)
{
    public override ModifierKind Type() => ModifierKind.Stagger;

    protected override void Begin(SkillCharacter character)
    {
        if (info.GetOptions().Contains(StaggerOption.InterruptTargetSkill)) character.InterruptAllSkills();
        Orient(character, info.GetMovement(), info.GetFacing());
        var animation = string.IsNullOrEmpty(info.OverrideAnimation) ? Names.StaggerAnimations.Soft : info.OverrideAnimation;
        character.PlayAnimation(animation, 1f, true, false);
        if (info.GetAnimationFrame() > 0) character.JumpToFrame(info.GetAnimationFrame());
        if (!string.IsNullOrEmpty(info.LoopAnimation)) character.QueueAnimation(info.LoopAnimation);
        if (info.Distance != 0 && info.MovementDuration > 0) character.Dash(info.Distance, info.MovementDuration, 0f, false, false, false, false);
    }
}

/// <summary>Holds the target dazed in place for its duration, lengthened by the target's extra stun time.</summary>
public sealed class StunModifierLogic : CrowdControlModifierLogic
{
    private readonly StunModifierInfo stun;

    public StunModifierLogic(StunModifierInfo info, Entity? caster, Entity? targetEntity, SkillCharacter target, IEnvironment? environment,
        SkillCharacter? casterCharacter, Vector2 sourcePosition, float extraStunDuration)
        : base(info, caster, targetEntity, target, environment, casterCharacter, sourcePosition)
    {
        stun = info;
        foreach (var l in GetLifetimes())
            if (l is DurationLifetime d) d.Extension += extraStunDuration;
    }

    public override ModifierKind Type() => ModifierKind.Stun;

    protected override void Begin(SkillCharacter character)
    {
        if (stun.GetOptions().Contains(StaggerOption.InterruptTargetSkill)) character.InterruptAllSkills();
        Orient(character, stun.GetConfig().ShowMovementBehavior(), stun.GetConfig().ShowFacingBehavior());
        character.PlayAnimation(Names.Stun, 1f, true, false);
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
    Done = 5,
}

/// <summary>
/// Throws the target up and across, lets it float, fall and land, keeps it lying and has it get up; the landing
/// events fire on the ground, and a wall struck on the way is answered once.
/// </summary>
public class KnockdownModifierLogic : CrowdControlModifierLogic
{
    private readonly KnockdownModifierInfo knockdown;
    private readonly CharacterStats? targetStats;
    private readonly HashSet<JumpAction.Event> firedEvents = new();
    private DurationLifetime durationLifetime = null!;
    private SpawnPrefabLogic? landingEffect;
    private float phaseTime;

    public KnockdownModifierLogic(KnockdownModifierInfo info, Entity? caster, Entity? targetEntity, SkillCharacter target, IEnvironment? environment,
        SkillCharacter? casterCharacter, Vector2 sourcePosition)
        : base(info, caster, targetEntity, target, environment, casterCharacter, sourcePosition)
    {
        knockdown = info;
        targetStats = targetEntity?.GetComponent<CharacterStats>();
        if (targetStats is not null) durationLifetime.Extension += StatRead.Value(targetStats, StatType.ExtraLyingDuration);
    }

    public KnockdownPhase Phase { get; private set; } = KnockdownPhase.Peaking;
    public bool PhaseChanged { get; private set; }
    public int WallHits { get; private set; }
    public IReadOnlyCollection<JumpAction.Event> FiredEvents => firedEvents;

    /// <summary>Raised once when the thrown target strikes a stage wall.</summary>
    public event Action<KnockdownModifierLogic>? WallHit;

    public override ModifierKind Type() => knockdown.GetKind();

    protected virtual Names.FallAnimations Animations => Names.LaunchedAnimations.KnockdownAnimations;

    public override bool TryGetMainModifierState(out MainModifierState state)
    {
        state = Phase switch
        {
            KnockdownPhase.Lying => MainModifierState.Ground,
            KnockdownPhase.LieToIdle or KnockdownPhase.Done => MainModifierState.LieToIdle,
            _ => MainModifierState.Air,
        };
        return true;
    }

    protected override List<ILifetime> CreateLifetimes(IModifierInfo info)
    {
        var k = (KnockdownModifierInfo)info;
        durationLifetime = new DurationLifetime(k.TimeToPeak + k.FloatingDuration + k.TimeToGround + k.TimeToLie + k.LieToIdleDuration);
        return [durationLifetime];
    }

    protected override void Begin(SkillCharacter character)
    {
        Orient(character, knockdown.GetMovement(), knockdown.GetFacing());
        character.InterruptChanneling();
        character.PlayAnimation(Animations.Upper, 1f, true, false);
        StartMotion(character);
        Phase = KnockdownPhase.Peaking;
    }

    protected virtual void StartMotion(SkillCharacter character) =>
        character.JumpOverDistance(knockdown.Height, knockdown.TimeToPeak, knockdown.Distance, knockdown.TimeToGround, false, knockdown.FloatingDuration,
            knockdown.StopHorizontal, false, false, knockdown.FloatingMove);

    /// <summary>The target struck a stage wall while thrown: answered the first time only, and only when the throw allows it.</summary>
    public void OnBoundaryHit()
    {
        if (!knockdown.EnableWallHit || WallHits > 0 || Phase >= KnockdownPhase.Lying || !IsApplied) return;
        WallHits++;
        WallHit?.Invoke(this);
    }

    protected override void Tick(float deltaTime)
    {
        PhaseChanged = false;
        if (IsFinished() || GetRole() == ModifierRole.Sub) return;
        phaseTime += deltaTime;
        var character = Target;
        if (Phase == KnockdownPhase.Peaking && phaseTime >= knockdown.TimeToPeak)
        {
            Phase = KnockdownPhase.Floating;
            phaseTime -= knockdown.TimeToPeak;
        }
        if (Phase == KnockdownPhase.Floating && phaseTime >= knockdown.FloatingDuration)
        {
            Phase = KnockdownPhase.Grounding;
            character.PlayAnimation(Animations.FallLoop, 1f, false, false);
            phaseTime -= knockdown.FloatingDuration;
        }
        if (Phase == KnockdownPhase.Grounding && character.IsOnGround())
        {
            Phase = KnockdownPhase.Lying;
            PhaseChanged = true;
            phaseTime -= knockdown.TimeToGround;
            character.PlayAnimation(Animations.Fall2Lie, 1f, false, false);
            character.QueueAnimation(Animations.LieLoop);
            FireLandingEvents();
        }
        if (Phase == KnockdownPhase.Lying)
        {
            var extra = targetStats is null ? 0f : StatRead.Value(targetStats, StatType.ExtraLyingDuration);
            if (phaseTime >= extra + knockdown.TimeToLie)
            {
                Phase = KnockdownPhase.LieToIdle;
                PhaseChanged = true;
                phaseTime -= extra + knockdown.TimeToLie;
                if (TargetEntity?.GetComponent<HealthComponent>() is not { IsAlive: false }) character.PlayAnimation(Animations.Lie2Idle, 1f, false, false);
                character.SetMovingDirection(new Vector2(character.FacingDirection() == Direction.Left ? -1 : 1, 0));
            }
        }
        landingEffect?.Update(deltaTime);
        if (Phase == KnockdownPhase.LieToIdle && phaseTime >= knockdown.LieToIdleDuration)
        {
            Phase = KnockdownPhase.Done;
            durationLifetime.End();
        }
    }

    private void FireLandingEvents()
    {
        var effect = LandingEvents.Fire(knockdown.GetEvents(), firedEvents, Environment, Target);
        if (effect is not null) landingEffect = effect;
    }

    protected override void End(SkillCharacter character)
    {
        landingEffect?.DestroyVfx();
        if (Phase < KnockdownPhase.Lying) character.InterruptJump();
    }
}

/// <summary>A throw straight up that keeps the target aloft.</summary>
public sealed class LauncherModifierLogic(KnockdownModifierInfo info, Entity? caster, Entity? targetEntity, SkillCharacter target, IEnvironment? environment,
    SkillCharacter? casterCharacter, Vector2 sourcePosition)
    : KnockdownModifierLogic(info, caster, targetEntity, target, environment, casterCharacter, sourcePosition);

/// <summary>A sweep off the feet: a low throw with the trip animations.</summary>
public sealed class TripModifierLogic(KnockdownModifierInfo info, Entity? caster, Entity? targetEntity, SkillCharacter target, IEnvironment? environment,
    SkillCharacter? casterCharacter, Vector2 sourcePosition)
    : KnockdownModifierLogic(info, caster, targetEntity, target, environment, casterCharacter, sourcePosition)
{
    protected override Names.FallAnimations Animations => Names.TripAnimations;
}

/// <summary>A blast: a high flight carried by the blast motion, a roll, a lie and a getting up.</summary>
public sealed class BlastModifierLogic(BlastModifierInfo info, Entity? caster, Entity? targetEntity, SkillCharacter target, IEnvironment? environment,
    SkillCharacter? casterCharacter, Vector2 sourcePosition)
    : KnockdownModifierLogic(info, caster, targetEntity, target, environment, casterCharacter, sourcePosition)
{
    protected override Names.FallAnimations Animations => Names.LaunchedAnimations.BlastAnimations;

    protected override void StartMotion(SkillCharacter character) =>
        character.Blast(info.Height, info.TimeToPeak, info.TimeToGround, info.FlightDistance, info.FlightMinSpeed, info.RollDistance, info.RollDuration);
}

/// <summary>Holds the target still, its animation paused, until the modifier ends.</summary>
public sealed class FreezeModifierLogic(FreezeModifierInfo info, Entity? caster, Entity? targetEntity, SkillCharacter target, IEnvironment? environment)
    : BaseModifierLogic(info, caster, targetEntity, target, environment)
{
    public override ModifierKind Type() => ModifierKind.Freeze;

    protected override void Begin(SkillCharacter character)
    {
        character.InterruptAllSkills();
        character.PauseAnimation();
    }

    protected override void End(SkillCharacter character) => character.SetAnimationSpeed(1f);
}

/// <summary>Puts the target to sleep; a hit wakes it.</summary>
public sealed class SleepModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target,
    IEnvironment? environment) : BaseModifierLogic(info, caster, targetEntity, target, environment)
{
    private readonly UnpredictableLifetime woken = new();

    public override ModifierKind Type() => ModifierKind.Sleep;

    protected override List<ILifetime> CreateLifetimes(IModifierInfo info)
    {
        var list = base.CreateLifetimes(info);
        list.Add(woken);
        return list;
    }

    protected override void Begin(SkillCharacter character)
    {
        character.InterruptAllSkills();
        var config = (SleepModifierConfig)info.GetConfig();
        character.PlayAnimation(config.startupAnim, 1f, true, false);
        character.QueueAnimation(config.loopAnim);
    }

    public override void OnDamageDealt(SkillCharacter attacker, SkillCharacter victim, Skill? skill, Modifier? modifier, int damage)
    {
        base.OnDamageDealt(attacker, victim, skill, modifier, damage);
        if (ReferenceEquals(victim, Target) && damage > 0 && IsApplied) woken.End();
    }
}

/// <summary>Chains the target in place.</summary>
public sealed class ShackleModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target,
    IEnvironment? environment) : BaseModifierLogic(info, caster, targetEntity, target, environment)
{
    public override ModifierKind Type() => ModifierKind.Shackle;

    protected override void Begin(SkillCharacter character)
    {
        character.InterruptAllSkills();
        character.PlayAnimation(Names.Shackle, 1f, true, false);
    }
}

/// <summary>Takes the target out of sight (and out of reach of its own collider) until the modifier ends.</summary>
public sealed class VanishModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target,
    IEnvironment? environment) : BaseModifierLogic(info, caster, targetEntity, target, environment)
{
    public override ModifierKind Type() => ModifierKind.Vanish;

    protected override void Begin(SkillCharacter character)
    {
        character.InterruptAllSkills();
        character.TurnVisibility(false);
        character.TurnCollider(false);
    }

    protected override void End(SkillCharacter character)
    {
        character.TurnVisibility(true);
        character.TurnCollider(true);
    }
}

/// <summary>While it lasts, every hit on the bearer is nullified (the bearer's immune count is raised by one).</summary>
public sealed class ImmuneModifierLogic(IModifierInfo info, Entity? caster, Entity? targetEntity, SkillCharacter target, IEnvironment? environment)
    : BaseModifierLogic(info, caster, targetEntity, target, environment)
{
    private StatModifier? raised;

    public override ModifierKind Type() => ModifierKind.Immune;

    protected override void Begin(SkillCharacter character)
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
                        spawned = new SpawnPrefabLogic(EffectLifetime, spawn, environment, target, null, null);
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
