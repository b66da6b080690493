/*
 * Wraps hero states in guards that can take the hero out of a state instead of running it. The
 * machine calls the outermost guard, and each guard passes Enter, Exit and Update inward until the
 * wrapped state is reached. DeathGuard and SkillCastGuard decide in Update, and a frame in which
 * they act does not reach the state inside, while ModifierGuard acts from the hero's event.
 * DeathGuard and ModifierGuard listen to the hero only between Enter and Exit, so those calls must
 * come in pairs. Moves go through GuardedMove, which asks the machine first and logs a refusal.
 */
using CharacterState = KV.Skills.SkillCharacter.CharacterState;

namespace KV.Combat.Hero;

/// <summary>A guard around another hero state.</summary>
public interface StateDecorator
{
    IState Inner();
}

/// <summary>Told when a skill is about to start from the state a <see cref="SkillCastGuard"/> wraps.</summary>
public interface SkillCastListener
{
    void OnSkillCast();
}

/// <summary>Which requested skills a <see cref="SkillCastGuard"/> starts.</summary>
public sealed class SkillFilter
{
    private readonly bool any;
    private readonly List<string> names;

    private SkillFilter(bool any, List<string> names)
    {
        this.any = any;
        this.names = names;
    }

    public static SkillFilter Any() => new(true, new List<string>());
    public static SkillFilter None() => new(false, new List<string>());
    public static SkillFilter One(string name) => new(false, [name]);

    /// <summary>
    /// The names matter only when any is false, so the empty list of None refuses each request. The
    /// match is exact and case-sensitive.
    /// </summary>
    public bool Allows(string name) => any || names.Contains(name);
}

/// <summary>Moves the machine with a refusal that does not throw: the state stays and the refusal is logged.</summary>
internal static class GuardedMove
{
    public static bool Push(StateMachine machine, string to) => Try(machine, to) && Run(() => machine.PushState(to));
    public static bool Replace(StateMachine machine, string to) => Try(machine, to) && Run(() => machine.ReplaceState(to));

    /// <summary>Whether the machine may move to <paramref name="to"/> now (or is there); says nothing.</summary>
    public static bool Allows(StateMachine machine, string to) => machine.CanTransitionTo(to) || machine.CurrentStateName == to;

    private static bool Try(StateMachine machine, string to)
    {
        if (Allows(machine, to)) return true;
        Log.Warning("Hero state " + machine.CurrentStateName + " does not move to " + to);
        return false;
    }

    /// <summary>
    /// Turns the void move into the true that Push and Replace return. An exception from the move
    /// itself is not caught here.
    /// </summary>
    private static bool Run(Action move)
    {
        move();
        return true;
    }
}

/// <summary>Switches to "Die" when the hero dies.</summary>
public sealed class DeathGuard : IState, StateDecorator
{
    private readonly IState inner;
    private readonly IHero hero;
    private bool dead;
    private bool refusalSaid;
    private bool enabled = true;

    public DeathGuard(IState inner, IHero hero)
    {
        this.inner = inner ?? throw new ArgumentNullException(nameof(inner));
        this.hero = hero ?? throw new ArgumentNullException(nameof(hero));
    }

    public string Name => inner.Name;
    public IState Inner() => inner;
    public void Enable() => enabled = true;
    /// <summary>
    /// From now on neither a Died event nor hero.IsDown counts, but a death already marked still
    /// leads to "Die" until Exit clears it.
    /// </summary>
    public void Disable() => enabled = false;

    public void Enter(bool resumed, string previousStateName)
    {
        // Subscribed before the inner state is entered, so a death caused by that entry is still
        // marked.
        hero.Died += diedHandler ??= OnDied;
        inner.Enter(resumed, previousStateName);
    }

    public void Exit()
    {
        hero.Died -= diedHandler ??= OnDied;
        dead = refusalSaid = false;
        inner.Exit();
    }

    public void Update(float deltaTime, StateMachine machine)
    {
        // The event marks a death while this state runs; the hero's own mark one that came as another state left.
        if (!dead && !(enabled && hero.IsDown))
        {
            inner.Update(deltaTime, machine);
            return;
        }
        // A state that may not lead to "Die" is said once, then waited out quietly frame after frame.
        if (!GuardedMove.Allows(machine, HeroStateNames.Die))
        {
            // The first refused frame falls through so that GuardedMove writes its warning; later
            // ones return here. Either way the inner state is not updated.
            if (refusalSaid) return;
            refusalSaid = true;
        }
        // The push keeps Idle on the stack beneath "Die"; from another state "Die" takes that
        // state's place.
        if (machine.CurrentStateName == HeroStateNames.Idle) GuardedMove.Push(machine, HeroStateNames.Die);
        else GuardedMove.Replace(machine, HeroStateNames.Die);
    }

    /// <summary>
    /// Kept so that Enter and Exit reuse one delegate instead of allocating a new one each time.
    /// </summary>
    private EventHandler<DiedEventArgs>? diedHandler;


    private void OnDied(object? sender, DiedEventArgs e)
    {
        if (enabled) dead = true;
    }
}

/// <summary>Switches to "Modifier" when an enemy's modifier takes the hero's character out of Default.</summary>
public sealed class ModifierGuard : IState, StateDecorator
{
    private readonly IState origin;
    private readonly SkillCharacter character;
    private readonly IHero hero;
    private readonly bool replace;
    /// <summary>
    /// Set when the character leaves Default and cleared only by Exit. While it is set, a further
    /// change tries the move again, which covers a first try that was refused or came before the
    /// machine was known.
    /// </summary>
    private bool pending;
    private CharacterState lastKnown;
    private StateMachine? stateMachine;
    private bool enabled = true;

    public ModifierGuard(IState origin, SkillCharacter character, IHero hero, bool replace, StateMachine? machine = null)
    {
        this.origin = origin ?? throw new ArgumentNullException("origin");
        this.character = character ?? throw new ArgumentNullException("character");
        this.hero = hero ?? throw new ArgumentNullException("event");
        this.replace = replace;
        // A guard built while the character is already out of Default takes the next change as a
        // continuation, not as a new modifier.
        lastKnown = character.State();
        stateMachine = machine;
    }

    public string Name => origin.Name;
    public IState Inner() => origin;
    /// <summary>
    /// Needed when the guard is built before its machine, as the spawn guard is. Until then a
    /// change is only marked as pending.
    /// </summary>
    public void SetMachine(StateMachine machine) => stateMachine = machine;
    public void Enable() => enabled = true;
    public void Disable() => enabled = false;

    public void Enter(bool resumed, string previousStateName)
    {
        hero.CharacterStateChanged += stateChangedHandler ??= OnStateChanged;
        origin.Enter(resumed, previousStateName);
    }

    public void Exit()
    {
        hero.CharacterStateChanged -= stateChangedHandler ??= OnStateChanged;
        origin.Exit();
        // Reset whatever the character's real state is, so after the next entry the first change
        // to a non-Default state counts as new.
        lastKnown = CharacterState.Default;
        pending = false;
    }

    public void Update(float deltaTime, StateMachine machine) => origin.Update(deltaTime, machine);

    private EventHandler<CharacterStateChangedEventArgs>? stateChangedHandler;


    private void OnStateChanged(object? sender, CharacterStateChangedEventArgs e)
    {
        if (!enabled) return;
        var s = e.State;
        // Only a step from Default to another state is new: it sets pending and tries the move. If
        // that is refused, the next change, even one back to Default, enters this branch, finds
        // pending set and tries again.
        if (s == CharacterState.Default || lastKnown != CharacterState.Default)
        {
            lastKnown = s;
            if (!pending) return;
        }
        else
        {
            lastKnown = s;
            pending = true;
        }
        if (stateMachine is null) return;
        // A state whose table has no "Modifier" (Spawn) keeps the hero where it is.
        if (replace) GuardedMove.Replace(stateMachine, HeroStateNames.Modifier);
        else GuardedMove.Push(stateMachine, HeroStateNames.Modifier);
    }
}

/// <summary>Starts a skill the player requested, interrupting the hero's moves and attacks.</summary>
public sealed class SkillCastGuard : IState, StateDecorator
{
    /// <summary>
    /// Only ongoing skills of these categories are finished for a new cast; others keep running and
    /// do not count as an interruption.
    /// </summary>
    private static readonly SkillCategory[] InterruptedCategories =
    [
        SkillCategory.Dash, SkillCategory.AirDash, SkillCategory.DashAttack, SkillCategory.AirAttack, SkillCategory.NormalAttack,
        SkillCategory.Move, SkillCategory.MoveBackward, SkillCategory.ChargedAttack, SkillCategory.AirChargedAttack,
    ];
    private static readonly SkillCategory[] SwapCategories = [SkillCategory.Swap, SkillCategory.AirSwap];
    /// <summary>
    /// Compared with the whole state name, and only after something was interrupted; in other cases
    /// the skill state is pushed.
    /// </summary>
    private static readonly string[] ReplaceFrom =
        ["Run", "Dash", "DashAttack1", "ComboAttack", "Skill", "Die", "ChargedAttack1", "JumpChargedAttack1"];

    private readonly IState origin;
    private readonly IHeroInput userInput;
    private readonly SkillCharacter character;
    private readonly List<SkillId>? freeSkills;
    private readonly HeroSkillSet? skillSet;
    private readonly SkillFilter filter;
    private readonly List<SkillCastListener> listeners;

    public SkillCastGuard(IState origin, IHeroInput userInput, SkillCharacter character, List<SkillId>? freeSkills,
        List<SkillCastListener>? listeners, SkillFilter? filter, HeroSkillSet? skillSet)
    {
        this.origin = origin ?? throw new ArgumentNullException("Origin state");
        this.userInput = userInput ?? throw new ArgumentNullException("user input");
        this.character = character ?? throw new ArgumentNullException("character");
        this.freeSkills = freeSkills;
        this.listeners = listeners ?? new List<SkillCastListener>();
        this.filter = filter ?? SkillFilter.Any();
        this.skillSet = skillSet;
    }

    public string Name => origin.Name;
    public IState Inner() => origin;
    public void Enter(bool resumed, string previousStateName) => origin.Enter(resumed, previousStateName);
    public void Exit() => origin.Exit();

    public void Update(float deltaTime, StateMachine machine)
    {
        var requested = userInput.IsSkillRequested() ? userInput.RequestedSkill() : null;
        // With no request, or one refused here, the wrapped state gets its normal frame.
        if (requested is null || !filter.Allows(requested.Text) || !HeroSkills.CanCast(character, requested))
        {
            origin.Update(deltaTime, machine);
            return;
        }
        // A free skill is cast on top of the current state: nothing is interrupted, no listener is
        // told and the machine does not move, but the wrapped state misses this update.
        if (freeSkills is not null && freeSkills.Contains(requested))
        {
            character.Cast(requested, SkillCastingSource.System());
            return;
        }
        var interrupted = false;
        if (skillSet is not null)
        {
            // A failure while stopping skills is logged and the requested skill still goes ahead;
            // interrupted keeps what was set before the failure.
            try
            {
                var ongoing = character.GetOngoingSkillIds();
                foreach (var id in ongoing)
                {
                    if (!InterruptedCategories.Contains(id.Category)) continue;
                    StopFirst(id);
                    interrupted = true;
                }
                // Die is not among the interrupted categories, so an ongoing Die skill is looked
                // up separately.
                var die = ongoing.FirstOrDefault(id => id.Category == SkillCategory.Die);
                if (die is not null)
                {
                    StopFirst(die);
                    interrupted = true;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        // A swap asked for during a combo step replaces that step before the listeners are told;
        // the move below then starts from the state the machine is in by that time.
        if (SwapCategories.Contains(requested.Category) && machine.CurrentStateName.Contains("ComboAttack", StringComparison.Ordinal))
            GuardedMove.Replace(machine, HeroStateNames.SKILL);
        foreach (var l in listeners) l.OnSkillCast();
        if (interrupted && ReplaceFrom.Contains(machine.CurrentStateName)) GuardedMove.Replace(machine, HeroStateNames.SKILL);
        else GuardedMove.Push(machine, HeroStateNames.SKILL);
    }

    private void StopFirst(SkillId id)
    {
        // The skill may have ended since the ids were read; then there is nothing to finish.
        if (character.FindOngoingSkill(id) is { } skill) character.FinishSkill(skill);
    }
}
