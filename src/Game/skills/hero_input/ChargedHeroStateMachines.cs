/*
 * Runs a hero's charged attacks, on the ground and in the air, and wires them into the hero state
 * machine. The machine's Create methods give the combo, dash and air attack states a
 * ChargeRelease, which replaces the running attack with the charged state once attack has been
 * held long enough. That state casts its skill on entry, then polls input each frame until a jump,
 * a dash, an air attack or the skill's own end moves the machine on. BuildStates must register the
 * charged states under the names the releases target, and BuildTransitions lists where they may
 * go.
 */
using KV.Combat.Hero;

namespace KV.Skills.HeroInput;

/// <summary>The charged attack released from a held attack: ends in a jump, a dash, an air attack, or when it lets go.</summary>
public class ChargedAttackState : IState
{
    private readonly string name;
    private readonly SkillCharacter character;
    private readonly SkillId skillId;
    private readonly IHeroMovement movement;
    private readonly IHeroInput userInput;
    private readonly IHero hero;
    private readonly CancelWindow attackStateWindow;
    private readonly InputWindow inputWindows;
    /// <summary>
    /// Set by Enter and kept after Exit until the next Enter overwrites it. While it is null,
    /// Cancel does nothing and the finish check in Update is skipped.
    /// </summary>
    private Skill? skill;
    private float timeInState;
    /// <summary>
    /// Latched: a press seen in one frame stays pending until Exit, so a jump that lacks its charge
    /// is tried again on later frames.
    /// </summary>
    private bool jumpRequested, dashRequested;

    public ChargedAttackState(string name, SkillCharacter character, SkillId skillId, IHeroMovement movement, IHeroInput userInput, IHero hero,
        CancelWindow attackStateWindow, InputWindow inputWindows)
    {
        this.name = name;
        this.character = character;
        this.skillId = skillId;
        this.movement = movement;
        this.userInput = userInput;
        this.hero = hero;
        this.attackStateWindow = attackStateWindow;
        this.inputWindows = inputWindows;
    }

    public string Name => name;
    protected virtual bool JumpNeedsCharge => false;

    /// <summary>
    /// Casts on a resumed entry too, since the flag is not looked at.
    /// </summary>
    public void Enter(bool resumed, string previousStateName) => skill = character.Cast(skillId, SkillCastingSource.UserInput());

    /// <summary>
    /// Clears the clock and the latches, which Enter does not do, so the next run relies on this
    /// call. It does not interrupt the skill; the branches of Update that cut it short call Cancel
    /// themselves.
    /// </summary>
    public void Exit()
    {
        timeInState = 0;
        jumpRequested = dashRequested = false;
    }

    /// <summary>
    /// Branches are tried in the order jump, dash, air attack, finish, and each returns after
    /// moving the machine. With jump and dash both pending, the jump wins if its charge condition
    /// holds; otherwise the dash is taken in the same frame.
    /// </summary>
    public void Update(float deltaTime, StateMachine machine)
    {
        timeInState += deltaTime;
        if (userInput.IsJumpRequested()) jumpRequested = true;
        if (userInput.IsDashRequested()) dashRequested = true;
        if (jumpRequested && (!JumpNeedsCharge || hero.HasJumpCharge()))
        {
            if (userInput.IsDirectionAgainstFacing()) hero.TurnAround();
            Cancel();
            machine.ReplaceState(HeroStateNames.JumpFall);
            return;
        }
        if (dashRequested)
        {
            userInput.ConsumeDashRequest();
            if (userInput.IsDirectionAgainstFacing()) hero.TurnAround();
            Cancel();
            hero.ConsumeDashCharge();
            // Fall takes this state's place before Dash goes on top, so popping Dash uncovers Fall
            // instead of the charged attack.
            machine.ReplaceState(HeroStateNames.Fall);
            machine.PushState(HeroStateNames.Dash);
            return;
        }
        // Unlike jump and dash, the attack request is not latched: it must be present in the very
        // frame in which the charge, air and window conditions all hold.
        if (userInput.IsAttackRequested() && hero.CanJumpAttack() && hero.HasJumpAttackCharge() && movement.IsInAir()
            && attackStateWindow.IsReached(timeInState) && inputWindows.Accepts(timeInState, InputKind.ComboAttack))
        {
            Cancel();
            machine.ReplaceState(HeroStateNames.Fall);
            machine.PushState(HeroStateNames.JumpAttack1);
            return;
        }
        // ChargeRelease enters this state by replacing the attack step, so on the ground the pop
        // uncovers whatever lay beneath that step.
        if (skill is not null && skill.IsStateBindingFinish())
        {
            if (movement.IsInAir()) machine.ReplaceState(HeroStateNames.Fall);
            else machine.PopState();
        }
    }

    private void Cancel()
    {
        if (skill is not null && !skill.IsChannelingFinish()) character.InterruptChanneling();
    }
}

/// <summary>The charged attack released in the air; its jump branch needs a jump left.</summary>
public sealed class JumpChargedAttackState(SkillCharacter character, SkillId skillId, IHeroMovement movement, IHeroInput userInput, IHero hero,
    CancelWindow attackStateWindow, InputWindow inputWindows)
    : ChargedAttackState(HeroStateNames.JumpChargedAttack1, character, skillId, movement, userInput, hero, attackStateWindow, inputWindows)
{
    protected override bool JumpNeedsCharge => true;
}

/// <summary>A skill state of the group-1 hero; behaves as the base skill state.</summary>
public sealed class VariantSkillState(IHeroInput userInput, IHeroMovement movement, SkillCharacter character, IHero hero, StateMachine machine,
    ComboSequence cursor, bool fallOnFinish) : SkillState(userInput, movement, character, hero, machine, cursor, fallOnFinish);

/// <summary>
/// The hero machine with charged attacks: holding attack long enough during a combo step releases "ChargedAttack1";
/// "JumpChargedAttack1" is its air form. The group-2 hero has both always.
/// </summary>
public class ChargedHeroStateMachine : HeroStateMachine
{
    public ChargedHeroStateMachine(IHeroInput userInput, HeroAnimation animation, IHeroMovement movement, IHero hero, SkillCharacter character,
        HeroSkillSet skillSet, List<SkillId>? freeSkills) : base(userInput, animation, movement, hero, character, skillSet, freeSkills)
    {
    }

    /// <summary>
    /// When false, a missing charged attack throws in BuildStates and combo steps wait out the
    /// threshold themselves. When true, the missing state is simply not registered; its releases
    /// are then unarmed, so they never ask for the absent name.
    /// </summary>
    protected virtual bool Optional => false;

    protected override void BuildStates(IHeroInput input, HeroAnimation anim, IHeroMovement move, IState spawn)
    {
        base.BuildStates(input, anim, move, spawn);
        if (Charged is { } charged)
            Add(new ChargedAttackState(HeroStateNames.ChargedAttack1, character, charged.Id, move, input, hero, charged.CancelWindow, charged.InputWindow));
        else if (!Optional) throw new InvalidOperationException("ChargedAttack has not been set");
        if (JumpCharged is { } air)
            Add(new JumpChargedAttackState(character, air.Id, move, input, hero, air.CancelWindow, air.InputWindow));
        else if (!Optional) throw new InvalidOperationException("JumpChargedAttack has not been set");
    }

    /// <summary>
    /// Only the first configured slot is used; an empty list gives null, which leaves the releases
    /// built from it unarmed.
    /// </summary>
    private SkillSlotConfig? Charged => skillSet.ChargedAttacks.FirstOrDefault();
    private SkillSlotConfig? JumpCharged => skillSet.JumpChargedAttacks.FirstOrDefault();

    /// <summary>
    /// The step and its wrapper must share one release, because the step reads input through
    /// StepInput. With a threshold of 1 s and attack already held 0.8 s on entry, the optional
    /// machine releases 0.2 s into the step, the other only after 1 s in it.
    /// </summary>
    protected override IState CreateComboAttackState(string name, SkillSlotConfig slot, DashState dash, string next, IHeroInput input,
        HeroAnimation anim, IHeroMovement move, IHero h, SkillCharacter c, StateMachine machine, ComboSequence cursor)
    {
        var release = new ChargeRelease(input, Charged, HeroStateNames.ChargedAttack1, waitsForThreshold: !Optional);
        var step = (ComboAttackState)base.CreateComboAttackState(name, slot, dash, next, release.StepInput, anim, move, h, c, machine, cursor);
        return Optional ? new OptionalChargeComboAttackState(step, release, c, cursor) : new ChargeComboAttackState(step, release, c, cursor);
    }

    /// <summary>
    /// Waits for the threshold whatever Optional says: a hold begun before the dash attack still
    /// needs the full time inside it.
    /// </summary>
    protected override IState CreateDashAttackState(IHeroInput input, HeroAnimation anim, IHeroMovement move, string name, string next,
        SkillSlotConfig slot, IHero h, ComboSequence cursor, SkillCharacter c)
    {
        var release = new ChargeRelease(input, Charged, HeroStateNames.ChargedAttack1, waitsForThreshold: true);
        var step = (DashAttackState)base.CreateDashAttackState(release.StepInput, anim, move, name, next, slot, h, cursor, c);
        return Optional ? new OptionalChargeDashAttackState(step, release, c, cursor) : new ChargeDashAttackState(step, release, c, cursor);
    }

    /// <summary>
    /// Passes the raw input, since ChargeJumpAttackState builds its own release and hands StepInput
    /// to its base.
    /// </summary>
    protected override IState CreateJumpAttackState(IHeroInput input, HeroAnimation anim, IHeroMovement move, string name, string next,
        SkillSlotConfig slot, IHero h, SkillCharacter c) =>
        Optional
            ? new OptionalChargeJumpAttackState(name, next, input, anim, move, h, c, slot, JumpCharged)
            : new ChargeJumpAttackState(name, next, input, anim, move, h, c, slot, JumpCharged);

    /// <summary>
    /// The first air attack's slot goes along because its KeepsJumpSkill decides whether an action
    /// stops the jump skill; with no slot, it is not stopped.
    /// </summary>
    protected override IState CreateJumpFallState(IHeroInput input, HeroAnimation anim, IHeroMovement move, SkillSlotConfig jump,
        SkillSlotConfig? secondJump, SkillSlotConfig? superJump, SkillSlotConfig? fall, IHero h, SkillCharacter c) =>
        Optional
            ? base.CreateJumpFallState(input, anim, move, jump, secondJump, superJump, fall, h, c)
            : new ChargeJumpFallState(input, anim, move, jump, secondJump, superJump, fall, skillSet.JumpAttacks.FirstOrDefault(), h, c);

    protected override void BuildTransitions()
    {
        base.BuildTransitions();
        // A hero killed while charging dies like in any other attack: without "Die" here it would stand on, dead, and
        // the resurrection it is offered could never be cast.
        stateMachine.SetTransitions(HeroStateNames.ChargedAttack1,
            [.. HeroStateNames.ComboAttacks, HeroStateNames.Idle, HeroStateNames.Fall, HeroStateNames.SKILL, HeroStateNames.Dash, HeroStateNames.JumpFall,
             HeroStateNames.Modifier, HeroStateNames.Die]);
        // JumpAttack1 is listed here but not for the ground form, whose air attack branch goes
        // through Fall first.
        stateMachine.SetTransitions(HeroStateNames.JumpChargedAttack1,
            [HeroStateNames.ComboAttack1, HeroStateNames.Idle, HeroStateNames.Fall, HeroStateNames.SKILL, HeroStateNames.Dash, HeroStateNames.JumpFall,
             HeroStateNames.JumpAttack1, HeroStateNames.Modifier, HeroStateNames.Die]);
    }
}

/// <summary>The group-1 hero machine: each charged attack only when the skill set has it; its skill state is the variant.</summary>
public sealed class OptionalChargedHeroStateMachine(IHeroInput userInput, HeroAnimation animation, IHeroMovement movement, IHero hero,
    SkillCharacter character, HeroSkillSet skillSet, List<SkillId>? freeSkills)
    : ChargedHeroStateMachine(userInput, animation, movement, hero, character, skillSet, freeSkills)
{
    protected override bool Optional => true;

    /// <summary>
    /// VariantSkillState overrides nothing, so what sets this state's behaviour is the arguments,
    /// with fallOnFinish fixed to true.
    /// </summary>
    protected override IState CreateSkillState(IHeroInput input, IHeroMovement move) =>
        new VariantSkillState(input, move, character, hero, stateMachine, comboCursor, fallOnFinish: true);
}
