using System.Numerics;
using KV.Combat.Skills;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Events.Triggers;
using KV.Config;
using KV.Skills;

namespace KV.Combat.Hero;

/// <summary>The names of the hero's states.</summary>
public static class HeroStateNames
{
    public const string Undefined = "Undefined", Spawn = "Spawn", Idle = "Idle", Run = "Run", Dash = "Dash", JumpFall = "JumpFall",
        Fall = "Fall", BeHit = "BeHit", Die = "Die", DashAttack = "DashAttack", DashAttack1 = "DashAttack1", DashAttack2 = "DashAttack2",
        DashAttack3 = "DashAttack3", BackwardDashAttack1 = "BackwardDashAttack1", JumpAttack = "JumpAttack", JumpAttack1 = "JumpAttack1",
        JumpAttack2 = "JumpAttack2", JumpAttack3 = "JumpAttack3", JumpChargedAttack1 = "JumpChargedAttack1", ComboAttack = "ComboAttack",
        ComboAttack1 = "ComboAttack1", ChargedAttack1 = "ChargedAttack1", SKILL = "Skill", Modifier = "Modifier";

    /// <summary>"ComboAttack1" … "ComboAttack10".</summary>
    public static readonly string[] ComboAttacks = Enumerable.Range(1, 10).Select(i => ComboAttack + i).ToArray();
}

/// <summary>The hero's charges, abilities and events, as its states use them.</summary>
public interface IHero
{
    bool HasJumpCharge();
    void ConsumeJumpCharge(int count);
    void ConsumeJumpAttackCharge(int count);
    bool HasJumpAttackCharge();
    void RefillJumpAttackCharges();
    void RefillJumpCharges();
    int JumpCount();
    void CountJump();
    void ResetJumpCount();
    void ConsumeDashCharge();
    void RefillDashCharges();
    int UsedDashCharges();
    bool HasDashCharge();
    void TurnAround();
    bool CanComboAttack();
    bool CanJumpAttack();
    bool CanDash();
    bool CanJump();
    SkillId? LastSkill { get; set; }
    event EventHandler<DiedEventArgs>? Died;
    event EventHandler<CharacterStateChangedEventArgs>? CharacterStateChanged;
    event EventHandler<RevivedEventArgs>? Revived;
}

/// <summary>The hero's movement as its states command it.</summary>
public interface IHeroMovement
{
    void Run(Direction direction, bool backward, bool mixingExempt);
    void ChangeDirection(Direction direction, bool backward, bool mixingExempt);
    bool IsInMovingJump();
    bool IsInAir();
    void PrepareRun();
    void Fall(float gravity);
    void StopDash();
    Vector2 LastVelocity();
    event EventHandler<DashFinishedEventArgs>? DashFinished;
    event EventHandler<HeroLandedEventArgs>? Landed;
}

/// <summary>The hero's animation clips as the states play them; a clip the rig lacks is skipped.</summary>
public class HeroAnimation
{
    private readonly Kelvaron.Engine.Animation? animation;

    public HeroAnimation(Kelvaron.Engine.Animation? animation) => this.animation = animation;

    public virtual void PlayIdle() => Play("Idle", 0.1f);
    public virtual bool IsIdlePlaying() => animation is null || animation.IsPlaying("Idle");
    public virtual void QueueIdle() { if (Has("Idle")) animation!.PlayQueued("Idle"); }
    public virtual void CrossfadeJumpFallLoop(float fade) => Play("JumpFallLoop", fade);
    public virtual void PlayJumpFallToIdle() => Play("JumpFall2Idle", 0.1f);
    public virtual void PlayDeath() => Play("Die", 0.1f);
    public virtual void QueueAnimation(string name) { if (Has(name)) animation!.PlayQueued(name); }

    public virtual void PlayAnimation(string name, float speed, PlayMode mode, float fade)
    {
        if (!Has(name)) return;
        if (mode == PlayMode.Queue) animation!.PlayQueued(name);
        else Play(name, fade);
    }

    public virtual bool IsPlaying(string name) => animation is not null && animation.IsPlaying(name);

    private bool Has(string name) => animation?[name] is not null;

    private void Play(string name, float fade)
    {
        if (Has(name)) animation!.CrossFade(name, MathF.Max(fade, 0.02f));
    }
}

/// <summary>Helpers the hero's states share.</summary>
internal static class HeroSkills
{
    public static bool IsOngoing(SkillCharacter character, Skill? skill) =>
        skill is not null && character.TryGetSkillId(skill, out _);

    /// <summary>Stops the skill while it runs; a skill already gone is left alone.</summary>
    public static void StopSkill(SkillCharacter character, Skill? skill)
    {
        if (IsOngoing(character, skill)) character.FinishSkill(skill!);
    }

    public static bool IsChanneling(SkillCharacter character, Skill? skill) => IsOngoing(character, skill) && !skill!.IsChannelingFinish();

    public static bool CanCast(SkillCharacter character, SkillId? id) =>
        id is not null && character.GetCastingRequirement(id) is { } r && r.CanCast();

    public static Skill Cast(SkillCharacter character, SkillSlotConfig slot) => character.Cast(slot.Id, SkillCastingSource.System());

    /// <summary>The first event of the slot's first event collection whose action is a <typeparamref name="T"/>.</summary>
    public static (T action, float triggerSeconds) FirstAction<T>(SkillSlotConfig slot) where T : BaseAction
    {
        var frames = slot.Frames ?? throw new ArgumentOutOfRangeException(nameof(slot), "Skill " + slot.Id + " has no frame configuration");
        var collections = frames.eventCollection ?? frames.ParseEventCollection();
        foreach (var e in collections[0].events)
        {
            if (e.Action() is not T action) continue;
            var at = e.Trigger() is TimelineTrigger t ? FrameTime.Default.ToSeconds(t.frame) / MathF.Max(frames.scaleTime, 0.0001f) : 0f;
            return (action, at);
        }
        throw new ArgumentOutOfRangeException(nameof(slot), "Skill " + slot.Id + " has no " + typeof(T).Name);
    }

    /// <summary>The fall acceleration of a jump: |−2·h / t²|.</summary>
    public static float Gravity(JumpAction jump) =>
        jump.timeToGround <= 0 ? MovementDefaults.Gravity : MathF.Abs(-2f * jump.height / (jump.timeToGround * jump.timeToGround));
}

internal static class MovementDefaults
{
    public const float Gravity = 9.8f;
}
