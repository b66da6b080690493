using KV.Combat.Hero;
using KV.Combat.Skills;
using KV.Combat.Skills.Logics;

namespace KV.Skills.HeroInput;

/// <summary>
/// Watches a held attack inside an attack state: once it has been held for the charged attack's threshold the state
/// hands over to the charged attack. Unarmed (no charged attack given) it never releases. Armed, the state reads its
/// input through <see cref="StepInput"/>, where the hold already counted at the state's entry is no combo press.
/// </summary>
public sealed class ChargeRelease
{
    private readonly HeroInputBuffer? input;
    private readonly HeldAttackInput? heldInput;
    private readonly float holdThreshold;
    private readonly bool armed;
    private readonly bool waitsForThreshold;
    private readonly string target;
    private float timeInState;

    /// <param name="charged">The charged attack the hold releases; its frame configuration's extras give the hold length.</param>
    public ChargeRelease(IHeroInput input, SkillSlotConfig? charged, string target, bool waitsForThreshold)
    {
        this.input = input as HeroInputBuffer;
        this.target = target;
        this.waitsForThreshold = waitsForThreshold;
        armed = charged is not null;
        holdThreshold = armed ? HoldSecondsOf(charged!.Frames) : 0;
        heldInput = armed ? new HeldAttackInput(input) : null;
        StepInput = heldInput ?? input;
    }

    public bool Armed => armed;
    public float HoldThreshold => holdThreshold;
    public float TimeInState => timeInState;

    /// <summary>The input the attack state reads: the hero's input, seen through the charge when armed.</summary>
    public IHeroInput StepInput { get; }

    /// <summary>
    /// Seconds attack is held before a charged attack releases: the hold length in frames its frame configuration's
    /// extras carry, at 30 frames a second. Extras parsed as another kind fail with an invalid cast.
    /// </summary>
    public static float HoldSecondsOf(SkillFrameConfig? frames)
    {
        var extras = frames is null ? new ComboChargedAttackInfo() : CatalogueSettings.Of(frames, ComboChargedAttackInfo.ParseFromJson);
        return FrameTime.Default.ToSeconds(extras.chargeDuration);
    }

    /// <summary>The attack state was entered: a hold counted now charges rather than presses.</summary>
    public void Enter() => heldInput?.MarkEntry();

    /// <summary>Counts the frame; true when the charge released and the machine moved to the charged attack.</summary>
    public bool Check(float deltaTime, StateMachine machine, SkillCharacter character, Func<bool> stillChanneling, ComboSequence? cursor)
    {
        timeInState += deltaTime;
        if (!armed || input is null || !input.TryGetAttackHoldTime(out var held)) return false;
        if (held < holdThreshold || (waitsForThreshold && holdThreshold > timeInState)) return false;
        input.ReleaseAttack();
        cursor?.Reset();
        if (stillChanneling()) character.InterruptChanneling();
        machine.ReplaceState(target);
        return true;
    }

    public void Reset() => timeInState = 0;
}

/// <summary>
/// A ground attack state (combo step or dash attack) that releases the charged attack when attack is held long
/// enough; otherwise the attack runs as it would alone.
/// </summary>
public abstract class ChargeArmedAttackState : IState, SkillCastListener
{
    private readonly IState step;
    private readonly ChargeRelease release;
    private readonly SkillCharacter character;
    private readonly ComboSequence cursor;
    private readonly Func<bool> isChanneling;

    protected ChargeArmedAttackState(IState step, Func<bool> isChanneling, ChargeRelease release, SkillCharacter character, ComboSequence cursor)
    {
        this.step = step ?? throw new ArgumentNullException(nameof(step));
        this.isChanneling = isChanneling;
        this.release = release ?? throw new ArgumentNullException(nameof(release));
        this.character = character;
        this.cursor = cursor;
    }

    public string Name => step.Name;
    public ChargeRelease Release => release;
    public void Enter(bool resumed, string previousStateName)
    {
        release.Enter();
        step.Enter(resumed, previousStateName);
    }

    public void Exit()
    {
        step.Exit();
        release.Reset();
    }

    public void Update(float deltaTime, StateMachine machine)
    {
        if (!release.Check(deltaTime, machine, character, isChanneling, cursor)) step.Update(deltaTime, machine);
    }

    public void OnSkillCast() => (step as SkillCastListener)?.OnSkillCast();
}

/// <summary>A combo step of the group-2 hero: releases only once the step itself has run the threshold.</summary>
public sealed class ChargeComboAttackState(ComboAttackState step, ChargeRelease release, SkillCharacter character, ComboSequence cursor)
    : ChargeArmedAttackState(step, step.IsChanneling, release, character, cursor)
{
    public ComboAttackState Step => step;
}

/// <summary>A combo step of the group-1 hero: releases as soon as the hold is long enough, however briefly the step ran.</summary>
public sealed class OptionalChargeComboAttackState(ComboAttackState step, ChargeRelease release, SkillCharacter character, ComboSequence cursor)
    : ChargeArmedAttackState(step, step.IsChanneling, release, character, cursor)
{
    public ComboAttackState Step => step;
}

/// <summary>A dash attack of the group-2 hero that releases the charged attack from a long hold.</summary>
public sealed class ChargeDashAttackState(DashAttackState step, ChargeRelease release, SkillCharacter character, ComboSequence cursor)
    : ChargeArmedAttackState(step, step.IsChanneling, release, character, cursor)
{
    public DashAttackState Step => step;
}

/// <summary>A dash attack of the group-1 hero that releases the charged attack from a long hold.</summary>
public sealed class OptionalChargeDashAttackState(DashAttackState step, ChargeRelease release, SkillCharacter character, ComboSequence cursor)
    : ChargeArmedAttackState(step, step.IsChanneling, release, character, cursor)
{
    public DashAttackState Step => step;
}

/// <summary>
/// An air attack that releases the air charged attack from a long hold; an attack pressed in its window and a landing
/// inside the attack window chain it into the first ground combo step.
/// </summary>
public class ChargeJumpAttackState : JumpAttackState
{
    private readonly IHeroInput userInput;
    private readonly IHeroMovement movement;
    private readonly SkillCharacter character;
    private readonly SkillSlotConfig slot;
    private readonly ChargeRelease release;
    private Direction facingAtEntry;
    private bool landed, comboRequested;
    private float timeInState;

    public ChargeJumpAttackState(string name, string nextName, IHeroInput userInput, HeroAnimation animation, IHeroMovement movement, IHero hero,
        SkillCharacter character, SkillSlotConfig slot, SkillSlotConfig? jumpCharged)
        : this(new ChargeRelease(userInput, jumpCharged, HeroStateNames.JumpChargedAttack1, waitsForThreshold: true), name, nextName, animation,
            movement, hero, character, slot)
    {
    }

    private ChargeJumpAttackState(ChargeRelease release, string name, string nextName, HeroAnimation animation, IHeroMovement movement, IHero hero,
        SkillCharacter character, SkillSlotConfig slot)
        : base(name, nextName, release.StepInput, animation, movement, hero, character, slot)
    {
        userInput = release.StepInput;
        this.movement = movement;
        this.character = character;
        this.slot = slot;
        this.release = release;
    }

    public ChargeRelease Release => release;

    public override void Enter(bool resumed, string previousStateName)
    {
        release.Enter();
        base.Enter(resumed, previousStateName);
        facingAtEntry = character.FacingDirection();
    }

    public override void Exit()
    {
        base.Exit();
        landed = comboRequested = false;
        timeInState = 0;
        release.Reset();
    }

    public override void Update(float deltaTime, StateMachine machine)
    {
        if (!release.Armed)
        {
            base.Update(deltaTime, machine);
            return;
        }
        if (release.Check(deltaTime, machine, character, IsChanneling, null)) return;
        timeInState = release.TimeInState;
        if (userInput.IsAttackRequested() && slot.InputWindow.Accepts(timeInState, InputKind.ComboAttack)) comboRequested = true;
        if (slot.CancelWindow.IsReached(timeInState) && comboRequested && landed)
        {
            if (IsChanneling()) character.InterruptChanneling();
            machine.ReplaceState(HeroStateNames.ComboAttack1);
            return;
        }
        if (IsChanneling())
        {
            base.Update(deltaTime, machine);
            return;
        }
        if (InAirStateBelow(machine)) machine.PopState();
        else machine.ReplaceState(HeroStateNames.Fall);
    }

    /// <summary>Armed, it lands at once (the plain air attack waits some frames before it counts a landing).</summary>
    protected override void OnLanded(object? sender, HeroLandedEventArgs e)
    {
        if (release.Armed) landed = true;
        else base.OnLanded(sender, e);
    }

    /// <summary>Air steering: a run when standing still horizontally, a change of direction otherwise.</summary>
    public override void Steer()
    {
        if (!release.Armed)
        {
            base.Steer();
            return;
        }
        var d = userInput.Direction();
        var backward = d != facingAtEntry;
        if (movement.LastVelocity().X == 0) movement.Run(d, backward, true);
        else movement.ChangeDirection(d, backward, true);
    }

    private static bool InAirStateBelow(StateMachine machine)
    {
        foreach (var name in machine.GetStateStack())
            if (name == HeroStateNames.JumpFall || name == HeroStateNames.Fall) return true;
        return false;
    }
}

/// <summary>The air attack of the group-1 hero; armed only when the air charged attack exists.</summary>
public sealed class OptionalChargeJumpAttackState(string name, string nextName, IHeroInput userInput, HeroAnimation animation, IHeroMovement movement,
    IHero hero, SkillCharacter character, SkillSlotConfig slot, SkillSlotConfig? jumpCharged)
    : ChargeJumpAttackState(name, nextName, userInput, animation, movement, hero, character, slot, jumpCharged);

/// <summary>
/// The group-2 hero's jump: steers again when it is come back to, and keeps the jump skill running under an air
/// attack unless the first air attack says it stops it.
/// </summary>
public sealed class ChargeJumpFallState : JumpFallState
{
    private readonly IHeroInput input;
    private readonly IHeroMovement move;
    private readonly SkillSlotConfig? firstJumpAttack;

    public ChargeJumpFallState(IHeroInput userInput, HeroAnimation animation, IHeroMovement movement, SkillSlotConfig jump,
        SkillSlotConfig? secondJump, SkillSlotConfig? superJump, SkillSlotConfig? fall, SkillSlotConfig? firstJumpAttack, IHero hero,
        SkillCharacter character) : base(userInput, animation, movement, jump, secondJump, superJump, fall, hero, character)
    {
        input = userInput;
        move = movement;
        this.firstJumpAttack = firstJumpAttack;
    }

    public override void Update(float deltaTime, StateMachine machine)
    {
        base.Update(deltaTime, machine);
        if (input.IsMoveRequested() && EnteredByBack) move.Run(input.Direction(), false, true);
    }

    public override bool StopsJumpSkillOnAction() => firstJumpAttack?.KeepsJumpSkill == false;
}
