using KV.Combat.Animations;
using KV.Combat.Skills;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Events.Triggers;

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

    /// <summary>
    /// The resurrection the dead hero was granted and has not cast yet. It waits here rather than in the input, where
    /// the next skill request (a key, the hero playing by itself) would take its place.
    /// </summary>
    SkillId? PendingResurrection { get; set; }

    /// <summary>
    /// True from the hero's death until a resurrection has run. The states read it as well as the death event: a
    /// death that comes while one state hands over to the next must still take the hero to "Die".
    /// </summary>
    bool IsDown { get; set; }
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

/// <summary>
/// What the hero's states play, onto the character's animation player; a hero without a player (a test, a model
/// not loaded yet) plays nothing.
/// </summary>
public class HeroAnimation
{
    private readonly Func<ICharacterAnimation?> player;

    public HeroAnimation(ICharacterAnimation? player) => this.player = () => player;

    private HeroAnimation(Func<ICharacterAnimation?> player) => this.player = player;

    /// <summary>Plays through the player of the entity's animation holder, once its model has loaded.</summary>
    public static HeroAnimation Of(AnimationHolder? holder) => new(() => holder?.Player());

    // A holder makes its player once, when the model has loaded, and keeps it: once found it is kept here too, so
    // the states' every-frame checks reach it without the holder.
    private ICharacterAnimation? found;

    public ICharacterAnimation? Player => found ??= player();

    public virtual void PlayIdle() => Player?.Play("Idle", 1f, AnimationPlayMode.Crossfade, 0.1f, 0, false);
    public virtual bool IsIdlePlaying() => Player?.IsIdle() ?? true;
    public virtual void QueueIdle() => Player?.QueueIdle();
    public virtual void CrossfadeJumpFallLoop(float fade) => Player?.Play("JumpFallLoop", 1f, AnimationPlayMode.Crossfade, fade, 0, false);
    public virtual void PlayJumpFallToIdle() => Player?.Play("JumpFall2Idle", 1f, AnimationPlayMode.Crossfade, 0.1f, 0, false);
    public virtual void PlayDeath() => Player?.Play("Die", 1f, AnimationPlayMode.Crossfade, 0.1f, 0, false);
    public virtual void QueueAnimation(string name) => Player?.QueueClip(name);

    public virtual void PlayAnimation(string name, float speed, AnimationPlayMode mode, float fade) => Player?.Play(name, speed, mode, fade, 0, false);

    public virtual bool IsPlaying(string name) => Player?.IsPlaying(name) ?? false;

    /// <summary>The names of the clips playing now, those fading out included.</summary>
    public virtual IReadOnlyList<string> PlayingAnimations() => Player?.CurrentNames() ?? [];
}

/// <summary>Helpers the hero's states share.</summary>
internal static class HeroSkills
{
    /// <summary>The machine has the state (a character without air attacks has no "JumpAttack1").</summary>
    public static bool HasState(StateMachine machine, string name) => machine.GetStates().ContainsKey(name);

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
