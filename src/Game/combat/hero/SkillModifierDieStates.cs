/*
 * Implements the states in which a skill, crowd control or death decides what the hero does. Each
 * starts in Enter, is driven by Update and clears its per-visit flags in Exit; SkillState and
 * ModifierState also listen to hero and movement events between Enter and Exit. SkillState moves
 * to the modifier state when the character leaves Default, and ModifierState can hand over to a
 * recovery skill. Casting goes through HeroSkills.CanCast first, and a state that ends normally
 * usually pops to the one below it.
 */
using KV.Skills.HeroInput;
using CharacterState = KV.Skills.SkillCharacter.CharacterState;

namespace KV.Combat.Hero;

/// <summary>
/// Runs a skill the player requested; lets it chain into the combo, an air attack or another skill, or be
/// cancelled by dash or jump where the skill allows it.
/// </summary>
public class SkillState : IState
{
    private readonly IHeroInput userInput;
    private readonly SkillCharacter character;
    private readonly IHero hero;
    private readonly IHeroMovement movement;
    private readonly StateMachine stateMachine;
    /// <summary>
    /// Combo position shared with the attack states; it moves on when a skill chains into the
    /// combo.
    /// </summary>
    private readonly ComboSequence cursor;
    private readonly bool fallOnFinish;
    /// <summary>
    /// Time summed over the updates since entry, and the clock that the skill's windows are tested
    /// against. For an adopted skill it also starts at zero here.
    /// </summary>
    private float elapsed;
    private Skill? skill;
    private SkillId? skillId;
    /// <summary>
    /// Flags of one visit, all cleared in Exit. attackQueued and nextSkillRequested hold an early
    /// press until the skill may be left.
    /// </summary>
    private bool inputAccepted, cancelReady, attackQueued, nextSkillRequested, adopted;
    /// <summary>
    /// Not cleared in Exit, because a skill that follows a skill reads it in the next Enter, which
    /// then resets it.
    /// </summary>
    private SkillId? nextSkill;
    /// <summary>
    /// When false, a change of character state no longer moves the hero to the modifier state; the
    /// leveled machine turns it off for levels that are not selected.
    /// </summary>
    private bool modifierReaction = true;

    public SkillState(IHeroInput userInput, IHeroMovement movement, SkillCharacter character, IHero hero, StateMachine machine,
        ComboSequence cursor, bool fallOnFinish)
    {
        this.userInput = userInput;
        this.movement = movement;
        this.character = character;
        this.hero = hero;
        stateMachine = machine;
        this.cursor = cursor;
        this.fallOnFinish = fallOnFinish;
    }

    public string Name => HeroStateNames.SKILL;
    public virtual SkillId? NextSkill() => nextSkill;
    public void EnableModifierReaction() => modifierReaction = true;
    public void DisableModifierReaction() => modifierReaction = false;
    public bool ModifierReaction { get => modifierReaction; set => modifierReaction = value; }

    /// <summary>
    /// Takes over a skill that is already running. Call it before Enter, which then subscribes to
    /// the events but skips casting; Exit ends the adoption.
    /// </summary>
    public void Adopt(SkillId id, Skill running)
    {
        skillId = id;
        skill = running;
        adopted = true;
    }

    public void Enter(bool resumed, string previousStateName)
    {
        // The delegate is created once and kept, so Exit removes the same handler and later visits
        // allocate nothing.
        hero.CharacterStateChanged += stateChangedHandler ??= OnStateChanged;
        movement.Landed += landedHandler ??= OnLanded;
        if (adopted) return;
        var id = userInput.RequestedSkill();
        // After a skill-to-skill move the skill queued by the previous visit is cast, not whatever
        // input asks for now. A resumed state keeps the input request.
        if (!resumed && previousStateName == HeroStateNames.SKILL) id = NextSkill();
        nextSkill = null;
        skillId = id;
        // Entered with nothing to cast (no request at hand): nothing runs and the state goes back at its first update.
        if (id is null || !HeroSkills.CanCast(character, id))
        {
            skill = null;
            return;
        }
        skill = character.Cast(id, SkillCastingSource.System());
        // The skill decides whether the press is used up; otherwise the request stays visible to
        // later readers.
        if (skill.ShouldConsumeCastingRequest()) userInput.ConsumeSkillRequest();
        // The skip time a scripted press carries (TryGetSkipTime) waits for the running skill to accept a start offset.
    }

    public void Exit()
    {
        hero.CharacterStateChanged -= stateChangedHandler ??= OnStateChanged;
        movement.Landed -= landedHandler ??= OnLanded;
        elapsed = 0;
        adopted = attackQueued = inputAccepted = cancelReady = nextSkillRequested = false;
    }

    /// <summary>
    /// Checks run in order of priority: combo chaining, next skill, dash, jump, movement, then the
    /// normal end. Each one that acts returns, so at most one exit is taken per update.
    /// </summary>
    public void Update(float deltaTime, StateMachine machine)
    {
        if (skill is null)
        {
            Leave(machine);
            return;
        }
        elapsed += deltaTime;
        // Recomputed on each update, so a press counts only while the window is open.
        inputAccepted = skill.InputAcceptWindow().Contains(elapsed);
        // While the character can chain, this branch returns early and the skill, dash, jump and
        // end checks below wait. Ground combo wins if both kinds are possible.
        if (character.IsChainableToCombo() || character.IsChainableToAirCombo())
        {
            var toCombo = character.IsChainableToCombo();
            if (skill.AttackStateWindow().Contains(elapsed)) cancelReady = true;
            // The press is remembered. If input is accepted from 0.2 to 0.5 and the attack window
            // opens at 0.6, a press at 0.3 starts the attack at 0.6.
            if (userInput.IsAttackRequested() && inputAccepted) attackQueued = true;
            if (attackQueued && cancelReady)
            {
                if (!toCombo) machine.ReplaceState(HeroStateNames.JumpAttack1);
                else if (character.PrepareForChainingToCombo() is { Length: > 0 } name)
                {
                    // Advances only when the character returned a state name; on an empty or null
                    // name the cursor stays put and the queued attack is tried again next update.
                    cursor.Advance();
                    machine.ReplaceState(name);
                }
            }
            return;
        }
        var requested = userInput.IsSkillRequested() ? userInput.RequestedSkill() : null;
        if (requested is not null && inputAccepted && HeroSkills.CanCast(character, requested))
        {
            // A later accepted request replaces the earlier one, so the last skill pressed is
            // cast.
            nextSkillRequested = true;
            nextSkill = requested;
        }
        else cancelReady = false;
        // An update without an accepted request has just cleared cancelReady, so a skill queued
        // earlier starts only while this window is open.
        if (skill.AttackStateWindow().Contains(elapsed)) cancelReady = true;
        if (nextSkillRequested && cancelReady)
        {
            if (character.IsChanneling()) character.InterruptChanneling();
            // The state replaces itself; Enter then sees SKILL as the previous state and casts
            // nextSkill.
            machine.ReplaceState(HeroStateNames.SKILL);
            return;
        }
        if (skill.IsInterruptibleByDashInput(out var dashWindow) && userInput.IsDashRequested() && dashWindow is not null && dashWindow.Contains(elapsed))
        {
            userInput.ConsumeDashRequest();
            // Turns first, so that the dash starts in the direction being held.
            if (userInput.IsMoveRequested() && userInput.IsDirectionAgainstFacing()) hero.TurnAround();
            if (!skill.IsChannelingFinish()) character.InterruptChanneling();
            if (!movement.IsInAir()) machine.ReplaceState(HeroStateNames.Dash);
            else
            {
                // In the air, Fall is placed below Dash, so popping the dash returns the hero to
                // falling. The charge is spent here, on this airborne path only.
                hero.ConsumeDashCharge();
                machine.ReplaceState(HeroStateNames.Fall);
                machine.PushState(HeroStateNames.Dash);
            }
            return;
        }
        if (skill.IsInterruptibleByJumpInput(out var jumpWindow) && userInput.IsJumpRequested() && jumpWindow is not null && jumpWindow.Contains(elapsed))
        {
            if (!skill.IsChannelingFinish()) character.InterruptChanneling();
            machine.ReplaceState(HeroStateNames.JumpFall);
            return;
        }
        // Returns before the end check, so the state is not left on an update in which the hero
        // moves while channeling.
        if (userInput.IsMoveRequested() && character.IsMoveableWhileChanneling())
        {
            movement.Run(userInput.Direction(), character.IsMoveBackwardWhileChanneling(), false);
            return;
        }
        if (skill.IsStateBindingFinish()) Leave(machine);
    }

    /// <summary>
    /// Pops to the state below, except that an airborne hero goes to Fall when fallOnFinish is set.
    /// </summary>
    private void Leave(StateMachine machine)
    {
        if (movement.IsInAir() && fallOnFinish) machine.ReplaceState(HeroStateNames.Fall);
        else machine.PopState();
    }

    private EventHandler<CharacterStateChangedEventArgs>? stateChangedHandler;


    private void OnStateChanged(object? sender, CharacterStateChangedEventArgs e)
    {
        // Uses the stored machine because events arrive without one. A return to Default is
        // ignored, since there is nothing to react to.
        if (modifierReaction && e.State != CharacterState.Default) GuardedMove.Replace(stateMachine, HeroStateNames.Modifier);
    }

    private EventHandler<HeroLandedEventArgs>? landedHandler;


    private void OnLanded(object? sender, HeroLandedEventArgs e) => character.NotifyLanded();
}

/// <summary>Holds the hero while an enemy's modifier keeps its character out of Default; a recovery skill ends it early.</summary>
public sealed class ModifierState : IState
{
    private readonly IHeroInput userInput;
    private readonly HeroAnimation animation;
    private readonly IHeroMovement movement;
    private readonly IHero hero;
    private readonly SkillCharacter character;
    /// <summary>
    /// A copy filtered at construction, so passives added to the skill set later are not seen.
    /// </summary>
    private readonly List<SkillId> recoverySkills;
    private bool ended, enteredAirborne, landed;
    /// <summary>
    /// The latest character state and the one before it; both start as the state found on entry.
    /// </summary>
    private CharacterState current, previous;

    public ModifierState(IHeroInput userInput, HeroAnimation animation, IHeroMovement movement, IHero hero, SkillCharacter character,
        HeroSkillSet skillSet)
    {
        this.userInput = userInput ?? throw new ArgumentNullException(nameof(userInput));
        this.animation = animation ?? throw new ArgumentNullException(nameof(animation));
        this.movement = movement ?? throw new ArgumentNullException(nameof(movement));
        this.hero = hero ?? throw new ArgumentNullException(nameof(hero));
        this.character = character ?? throw new ArgumentNullException(nameof(character));
        recoverySkills = skillSet.Passives.Where(p => p.Category == SkillCategory.PassiveRecovery).ToList();
    }

    public string Name => HeroStateNames.Modifier;

    public void Enter(bool resumed, string previousStateName)
    {
        hero.CharacterStateChanged += stateChangedHandler ??= OnStateChanged;
        movement.Landed += landedHandler ??= OnLanded;
        current = previous = character.State();
        enteredAirborne = movement.IsInAir();
        // Entered after the character already came back to Default (the change and the move happened in one frame).
        ended = current == CharacterState.Default;
    }

    public void Exit()
    {
        hero.CharacterStateChanged -= stateChangedHandler ??= OnStateChanged;
        movement.Landed -= landedHandler ??= OnLanded;
        ended = enteredAirborne = landed = false;
    }

    public void Update(float deltaTime, StateMachine machine)
    {
        if (userInput.IsSkillRequested() && userInput.RequestedSkill() is { } s && recoverySkills.Contains(s) && HeroSkills.CanCast(character, s))
        {
            // The request is left unconsumed, because SkillState.Enter reads it again to know what
            // to cast.
            machine.ReplaceState(HeroStateNames.SKILL);
            return;
        }
        if (!ended) return;
        // Worked out before the pop, since Exit clears these flags. It is true only if the hero
        // entered airborne, landed meanwhile and came back from a state other than Default; if
        // Default was already there on entry, previous is Default and no idle is forced.
        var playIdle = previous != CharacterState.Default && enteredAirborne && landed;
        machine.PopState();
        if (playIdle) animation.PlayIdle();
    }

    private EventHandler<CharacterStateChangedEventArgs>? stateChangedHandler;


    private void OnStateChanged(object? sender, CharacterStateChangedEventArgs e)
    {
        // Shifts before overwriting, so on the change that ends the hold, previous still names the
        // state that held the hero.
        previous = current;
        current = e.State;
        if (current == CharacterState.Default) ended = true;
    }

    private EventHandler<HeroLandedEventArgs>? landedHandler;


    private void OnLanded(object? sender, HeroLandedEventArgs e) => landed = true;
}

/// <summary>
/// Holds the dead hero until a resurrection skill has run: one asked for by input, or the one the hero was granted
/// (<see cref="IHero.PendingResurrection"/>), cast as soon as it can be whatever other skills are asked for meanwhile.
/// </summary>
public sealed class DieState : IState
{
    private readonly HeroAnimation animation;
    private readonly IHero hero;
    private readonly IHeroInput userInput;
    private readonly SkillCharacter character;
    /// <summary>
    /// The resurrection being run, or null before it is cast; being set also prevents a second
    /// cast.
    /// </summary>
    private Skill? resurrection;

    public DieState(HeroAnimation animation, IHero hero, IHeroInput userInput, SkillCharacter character)
    {
        this.animation = animation;
        this.hero = hero;
        this.userInput = userInput;
        this.character = character;
    }

    public string Name => HeroStateNames.Die;

    public void Enter(bool resumed, string previousStateName) => animation.PlayDeath();

    public void Exit() => resurrection = null;

    public void Update(float deltaTime, StateMachine machine)
    {
        if (userInput.IsSkillRequested())
        {
            var id = userInput.RequestedSkill();
            // Consumed whatever its category, so other skills pressed while dead are dropped. A
            // resurrection is stored on the hero and replaces one already pending.
            userInput.ConsumeSkillRequest();
            if (id is { Category: SkillCategory.Resurrect }) hero.PendingResurrection = id;
        }
        // Tried on each update until the cast is possible, so a pending resurrection waits rather
        // than being lost.
        if (resurrection is null && hero.PendingResurrection is { } granted && HeroSkills.CanCast(character, granted))
        {
            hero.PendingResurrection = null;
            resurrection = character.Cast(granted, SkillCastingSource.System());
        }
        if (resurrection is not null && resurrection.IsChannelingFinish())
        {
            // The hero is marked as up before the pop, so the state below resumes with a living
            // hero.
            hero.IsDown = false;
            machine.PopState();
        }
    }
}
