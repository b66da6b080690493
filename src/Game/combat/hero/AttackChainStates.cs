/*
 * Runs the hero's attack steps as states that cast their slot's skill on entry and turn key
 * presses into queued flags, acted on once the slot's input and cancel windows allow. Ground steps
 * ask a ComboSequence cursor for the next step and advance it as they go; dash attacks move the
 * cursor so that the combo continues at the right place. Air attacks follow a fixed next name and
 * also end on landing. The order of the checks in Update is the priority between attack, jump,
 * dash and the natural end.
 */
using KV.Skills.HeroInput;
using CharacterState = KV.Skills.SkillCharacter.CharacterState;

namespace KV.Combat.Hero;

/// <summary>
/// One step of the ground combo: casts its attack and moves on to the cursor's next step when attack is pressed in
/// the step's input window and the step has reached its cancel window; jump and dash cancel it.
/// </summary>
public class ComboAttackState : IState, SkillCastListener
{
    private const float QuickReturnThreshold = 0f;

    private readonly string name;
    private readonly IHeroInput userInput;
    private readonly IHeroMovement movement;
    private readonly IHero hero;
    private readonly SkillCharacter character;
    private readonly SkillSlotConfig slot;
    private readonly DashState dashState;
    /// <summary>
    /// Points at the step to enter next, not at the one running, so entering a step and advancing
    /// the cursor belong together.
    /// </summary>
    private readonly ComboSequence cursor;
    private readonly string nextName;
    private float elapsed;
    /// <summary>
    /// The queued flags hold a press until it can be used or the state exits; windowOpen is worked
    /// out anew each frame.
    /// </summary>
    private bool windowOpen, attackQueued, cancelReady, moveSeen, turnOnNext, jumpQueued, dashQueued, returned, quickReturn;
    private Skill? stepSkill;

    public ComboAttackState(string name, SkillSlotConfig slot, DashState dashState, string nextName, IHeroInput userInput, HeroAnimation animation,
        IHeroMovement movement, IHero hero, SkillCharacter character, StateMachine machine, ComboSequence cursor)
    {
        this.name = name;
        this.slot = slot;
        this.dashState = dashState;
        this.nextName = nextName;
        this.userInput = userInput ?? throw new ArgumentNullException(nameof(userInput));
        ArgumentNullException.ThrowIfNull(animation);
        this.movement = movement ?? throw new ArgumentNullException(nameof(movement));
        this.hero = hero ?? throw new ArgumentNullException(nameof(hero));
        this.character = character;
        this.cursor = cursor;
    }

    public string Name => name;
    public string NextName => nextName;
    public bool IsChanneling() => HeroSkills.IsChanneling(character, stepSkill);

    /// <summary>
    /// A first entry casts the attack. A return from a dash or a skill casts nothing and leaves one
    /// Update in which an attack press can still continue the chain. A return from any other state
    /// ends the chain.
    /// </summary>
    public void Enter(bool resumed, string previousStateName)
    {
        hero.CharacterStateChanged += stateChangedHandler ??= OnStateChanged;
        if (!resumed) stepSkill = HeroSkills.Cast(character, slot);
        else if (previousStateName is HeroStateNames.Dash or HeroStateNames.SKILL) returned = true;
        else
        {
            cursor.Reset();
            returned = true;
            backAtOnce = true;
        }
    }

    /// <summary>
    /// Enter is not given the machine, so the pop is left to the next Update.
    /// </summary>
    private bool backAtOnce;

    public void Exit()
    {
        hero.CharacterStateChanged -= stateChangedHandler ??= OnStateChanged;
        stepSkill = null;
        // quickReturn is left out on purpose of this list's scope, as it has to outlast the dash
        // that follows it.
        attackQueued = cancelReady = windowOpen = moveSeen = turnOnNext = jumpQueued = dashQueued = returned = backAtOnce = false;
        elapsed = 0;
    }

    public void OnSkillCast()
    {
        if (!dashState.HasDashAttacks) quickReturn = elapsed <= QuickReturnThreshold;
    }

    public void Update(float deltaTime, StateMachine machine)
    {
        if (backAtOnce)
        {
            machine.PopState();
            return;
        }
        elapsed += deltaTime;
        if (userInput.IsMoveRequested()) moveSeen = true;
        if (userInput.IsJumpRequested()) jumpQueued = true;
        if (userInput.IsDashRequested()) dashQueued = true;
        windowOpen = slot.InputWindow.Accepts(elapsed, InputKind.ComboAttack);
        // The press must fall inside the input window, but once queued it outlives the window and
        // waits for the cancel window.
        if (userInput.IsAttackRequested() && windowOpen) attackQueued = true;
        else cancelReady = false;
        // With a cancel point at 0.4 seconds, a press accepted at 0.25 stays queued and moves the
        // chain on at 0.4.
        if (slot.CancelWindow.IsReached(elapsed)) cancelReady = true;
        // Only noted here; the hero turns when the next step begins, so the running attack keeps
        // its facing.
        if (moveSeen && userInput.IsDirectionAgainstFacing()) turnOnNext = true;
        if (userInput.IsMoveRequested() && character.IsMoveableWhileChanneling()) movement.Run(userInput.Direction(), false, false);

        // Something this frame (a death, a throw) may have taken the machine out of this step: it moves on no more.
        if (!string.Equals(machine.CurrentStateName, name, StringComparison.Ordinal)) return;
        if (attackQueued && cancelReady)
        {
            userInput.ConsumeAttackRequest();
            if (turnOnNext) hero.TurnAround();
            string next;
            if (quickReturn && returned) next = name;
            else
            {
                // Read first, then advanced: in step one the cursor stands on step two, which is
                // entered while the cursor moves to step three.
                next = cursor.Current();
                cursor.Advance();
            }
            quickReturn = false;
            // A chain left half-way (the hero died in it and rose again) starts over at its first step.
            if (!machine.CanTransitionTo(next))
            {
                cursor.Reset();
                next = cursor.Current();
                cursor.Advance();
            }
            // Checked again because even the first step may be out of reach; then the chain ends
            // and the state below takes over.
            if (machine.CanTransitionTo(next)) machine.ReplaceState(next);
            else
            {
                cursor.Reset();
                machine.PopState();
            }
        }
        else if (jumpQueued && hero.HasJumpCharge() && IdleState.HasJump(machine))
        {
            if (userInput.IsDirectionAgainstFacing()) hero.TurnAround();
            if (IsChanneling()) character.InterruptChanneling();
            // A jump breaks the combo. Its request is not consumed here, because the jump state
            // does that on entry.
            cursor.Reset();
            machine.PushState(HeroStateNames.JumpFall);
        }
        else if (dashQueued)
        {
            quickReturn = false;
            userInput.ConsumeDashRequest();
            if (userInput.IsDirectionAgainstFacing()) hero.TurnAround();
            if (IsChanneling()) character.InterruptChanneling();
            if (!dashState.HasDashAttacks) quickReturn = elapsed <= QuickReturnThreshold;
            // The dash keeps the combo alive: the cursor is set to this step's successor, so an
            // attack after the return goes on from there.
            cursor.SeekTo(nextName);
            machine.PushState(HeroStateNames.Dash);
        }
        else if (returned || stepSkill is null || stepSkill.IsStateBindingFinish())
        {
            // Reached when nothing queued could be acted on and the skill has finished, or when
            // the state was only returned to.
            cursor.Reset();
            machine.PopState();
        }
    }

    private EventHandler<CharacterStateChangedEventArgs>? stateChangedHandler;


    private void OnStateChanged(object? sender, CharacterStateChangedEventArgs e)
    {
        // Any change away from the default character state restarts the combo at its first step,
        // even if this step goes on.
        if (e.State != CharacterState.Default) cursor.Reset();
    }
}

/// <summary>A dash attack step, entered from Dash; may chain into the combo.</summary>
public class DashAttackState : IState
{
    private readonly string name;
    /// <summary>
    /// Empty means that there is no fixed follow-up.
    /// </summary>
    private readonly string nextName;
    private readonly IHeroInput userInput;
    private readonly IHero hero;
    private readonly SkillCharacter character;
    private readonly SkillSlotConfig slot;
    private readonly ComboSequence cursor;
    private float elapsed;
    private bool jumpQueued, dashQueued, cancelReady, windowOpen, attackQueued;
    private Skill? stepSkill;

    public DashAttackState(string name, string nextName, IHeroInput userInput, HeroAnimation animation, IHeroMovement movement, IHero hero,
        SkillCharacter character, SkillSlotConfig slot, ComboSequence cursor)
    {
        this.name = name;
        this.nextName = nextName ?? "";
        this.userInput = userInput ?? throw new ArgumentNullException(nameof(userInput));
        ArgumentNullException.ThrowIfNull(animation);
        ArgumentNullException.ThrowIfNull(movement);
        this.hero = hero;
        this.character = character;
        this.slot = slot;
        this.cursor = cursor;
    }

    public string Name => name;
    public bool IsChanneling() => HeroSkills.IsChanneling(character, stepSkill);

    public void Enter(bool resumed, string previousStateName)
    {
        // The dash that led here is ended before the attack is cast.
        character.StopDash();
        stepSkill = HeroSkills.Cast(character, slot);
    }

    /// <summary>
    /// The skill reference is kept, since the jump path stops the skill after the state has already
    /// been replaced.
    /// </summary>
    public void Exit()
    {
        elapsed = 0;
        jumpQueued = dashQueued = cancelReady = windowOpen = attackQueued = false;
    }

    public void Update(float deltaTime, StateMachine machine)
    {
        elapsed += deltaTime;
        if (userInput.IsJumpRequested()) jumpQueued = true;
        if (userInput.IsDashRequested()) dashQueued = true;
        windowOpen = slot.InputWindow.Accepts(elapsed, InputKind.ComboAttack);
        // Two ways to chain: a chainable character names the follow-up state itself, any other
        // uses the fixed next name.
        if (character.IsChainableToCombo())
        {
            if (slot.CancelWindow.IsReached(elapsed)) cancelReady = true;
            if (userInput.IsAttackRequested() && windowOpen) attackQueued = true;
            if (attackQueued && cancelReady)
            {
                var chained = character.PrepareForChainingToCombo();
                // An empty name means no follow-up is available now, and the jump and dash checks
                // below still get their turn.
                if (chained.Length > 0)
                {
                    cursor.Advance();
                    machine.ReplaceState(chained);
                    return;
                }
            }
        }
        else
        {
            if (userInput.IsAttackRequested() && windowOpen) attackQueued = true;
            // Follows the window frame by frame here, whereas the branch above keeps it set once
            // reached.
            cancelReady = slot.CancelWindow.IsReached(elapsed);
            if (nextName.Length > 0 && attackQueued && cancelReady)
            {
                // Seeking and then advancing leaves the cursor one past the state being entered:
                // with step two as the next name, it ends on step three.
                cursor.SeekTo(nextName);
                cursor.Advance();
                machine.ReplaceState(nextName);
                return;
            }
        }
        if (jumpQueued && hero.HasJumpCharge() && IdleState.HasJump(machine))
        {
            if (userInput.IsDirectionAgainstFacing()) hero.TurnAround();
            // The jump state consumes the request on entry, so it is left pending here.
            machine.ReplaceState(HeroStateNames.JumpFall);
            StopLogged();
            return;
        }
        if (dashQueued)
        {
            userInput.ConsumeDashRequest();
            StopLogged();
            if (userInput.IsDirectionAgainstFacing()) hero.TurnAround();
            machine.ReplaceState(HeroStateNames.Dash);
            return;
        }
        if (stepSkill is null || stepSkill.IsStateBindingFinish()) machine.PopState();
    }

    private void StopLogged()
    {
        // A failure while stopping the skill is logged, so it cannot break off the state change
        // around it.
        try
        {
            if (IsChanneling()) HeroSkills.StopSkill(character, stepSkill);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

/// <summary>The dash attack of a backward dash; it chains into nothing.</summary>
public sealed class BackwardDashAttackState(IHeroInput userInput, HeroAnimation animation, IHeroMovement movement, IHero hero,
    SkillCharacter character, SkillSlotConfig slot, ComboSequence cursor)
    : DashAttackState(HeroStateNames.BackwardDashAttack1, "", userInput, animation, movement, hero, character, slot, cursor);

/// <summary>An air attack step, entered from a jump, a fall or a dash, or from the previous air attack.</summary>
public class JumpAttackState : IState
{
    private readonly string name;
    private readonly string nextName;
    private readonly IHeroInput userInput;
    private readonly IHeroMovement movement;
    private readonly IHero hero;
    private readonly SkillCharacter character;
    private readonly SkillSlotConfig slot;
    private float elapsed;
    private int updateCount;
    private bool windowOpen, attackQueued, cancelReady, dashQueued, landed, leaveAtOnce;
    private Skill? stepSkill;

    public JumpAttackState(string name, string nextName, IHeroInput userInput, HeroAnimation animation, IHeroMovement movement, IHero hero,
        SkillCharacter character, SkillSlotConfig slot)
    {
        this.name = name;
        this.nextName = nextName ?? "";
        this.userInput = userInput ?? throw new ArgumentNullException(nameof(userInput));
        ArgumentNullException.ThrowIfNull(animation);
        this.movement = movement ?? throw new ArgumentNullException(nameof(movement));
        this.hero = hero ?? throw new ArgumentNullException(nameof(hero));
        this.character = character;
        this.slot = slot;
    }

    public string Name => name;
    public virtual bool HasNext() => nextName.Length > 0;
    public virtual string NextName() => nextName;
    /// <summary>
    /// Overridable, so a subclass can change how the hero moves during the attack.
    /// </summary>
    public virtual void Steer() => movement.Run(userInput.Direction(), false, false);
    public bool IsChanneling() => HeroSkills.IsChanneling(character, stepSkill);

    /// <summary>The hero touched ground while this air attack ran.</summary>
    private EventHandler<HeroLandedEventArgs>? landedHandler;

    protected virtual void OnLanded(object? sender, HeroLandedEventArgs e)
    {
        // A landing within the first eight updates is ignored, so contact at the start does not
        // end the attack; from the ninth on it does.
        if (updateCount > 8) landed = true;
    }

    public virtual void Enter(bool resumed, string previousStateName)
    {
        if (resumed)
        {
            // An air attack is not taken up again after an interruption: nothing is cast or
            // listened to, and the next Update pops it.
            leaveAtOnce = true;
            return;
        }
        movement.Landed += landedHandler ??= OnLanded;
        stepSkill = HeroSkills.Cast(character, slot);
        // The jump state reads this when it is resumed on the ground, to choose the landing clip.
        hero.LastSkill = slot.Id;
    }

    public virtual void Exit()
    {
        // Also runs after a resumed entry that never subscribed; removing an absent handler does
        // nothing.
        movement.Landed -= landedHandler ??= OnLanded;
        updateCount = 0;
        elapsed = 0;
        windowOpen = attackQueued = cancelReady = dashQueued = landed = leaveAtOnce = false;
    }

    public virtual void Update(float deltaTime, StateMachine machine)
    {
        updateCount++;
        elapsed += deltaTime;
        if (leaveAtOnce)
        {
            machine.PopState();
            return;
        }
        windowOpen = slot.InputWindow.Accepts(elapsed, InputKind.ComboAttack);
        cancelReady = slot.CancelWindow.IsReached(elapsed);
        // A press outside the input window discards an attack queued earlier, and a queued one
        // also lapses when the window closes. Unlike a ground step, this one needs the input and
        // cancel windows to overlap.
        if (userInput.IsAttackRequested()) attackQueued = windowOpen;
        else if (!windowOpen) attackQueued = false;
        if (userInput.IsDashRequested()) dashQueued = true;
        // Going back to the first air attack costs a charge check; the later steps of the chain do
        // not ask for one.
        if (attackQueued && cancelReady && HasNext() && (!NextName().StartsWith(HeroStateNames.JumpAttack1, StringComparison.Ordinal) || hero.HasJumpAttackCharge()))
        {
            if (userInput.IsMoveRequested() && userInput.IsDirectionAgainstFacing()) hero.TurnAround();
            machine.ReplaceState(NextName());
            return;
        }
        if (dashQueued && hero.HasDashCharge())
        {
            userInput.ConsumeDashRequest();
            hero.ConsumeDashCharge();
            // Facing and channeling are settled before the change, so the dash starts in the
            // direction being held.
            TurnAndInterrupt();
            machine.ReplaceState(HeroStateNames.Dash);
            return;
        }
        if (userInput.IsMoveRequested() && character.IsMoveableWhileChanneling()) Steer();
        if (userInput.IsJumpRequested() && hero.HasJumpCharge() && IdleState.HasJump(machine))
        {
            TurnAndInterrupt();
            machine.ReplaceState(HeroStateNames.JumpFall);
            return;
        }
        // The normal end: the skill was not cast, has finished, or the hero is down. The state
        // below then decides what follows.
        if (stepSkill is null || stepSkill.IsStateBindingFinish() || landed) machine.PopState();
    }

    private void TurnAndInterrupt()
    {
        if (userInput.IsDirectionAgainstFacing()) hero.TurnAround();
        if (HeroSkills.IsChanneling(character, stepSkill)) character.InterruptChanneling();
    }
}
