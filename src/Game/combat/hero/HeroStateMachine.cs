/*
 * Builds and runs the state graph of one hero. The constructor makes the guarded spawn state and
 * the machine, derives the names of the attack chains from the slot counts, registers the states
 * and then sets the transition table by the same names. After that, Update drives the machine,
 * which runs the current state through its guards. Subclasses change the graph by overriding the
 * Create, Build and Transitions methods; these run inside this constructor, before the subclass's
 * own constructor body. The required slots of the skill set must be filled before the object is
 * created.
 */
using KV.Skills.HeroInput;
using CharacterState = KV.Skills.SkillCharacter.CharacterState;

namespace KV.Combat.Hero;

/// <summary>
/// The hero's behaviour: one state per move (spawn, idle, run, dash, jumps, the attack chains, skill, modifier,
/// death), each wrapped in its guards and registered by name in a stacked state machine with its transition table.
/// The states read the buffered input and act by casting skills on the hero's character.
/// </summary>
public class HeroStateMachine
{
    protected readonly IHeroInput userInput;
    protected readonly HeroAnimation animation;
    protected readonly IHeroMovement movement;
    protected readonly IHero hero;
    protected readonly SkillCharacter character;
    protected readonly HeroSkillSet skillSet;
    private bool debug;
    protected readonly StateMachine stateMachine;
    /// <summary>
    /// One sequence shared by the dash attack, combo and skill states, so a change made through one
    /// of them is seen by the others.
    /// </summary>
    protected readonly ComboSequence comboCursor = new();
    /// <summary>
    /// Null until BuildStates sets it. An override of BuildStates must assign it before calling
    /// AddComboSteps, which hands it to the combo steps.
    /// </summary>
    protected DashState dashState = null!;
    /// <summary>
    /// Kept apart from the machine because OnHeroBuilt has to reach the spawn state itself, past
    /// the guards wrapped around it.
    /// </summary>
    private readonly SpawnState spawnState;

    public HeroStateMachine(IHeroInput userInput, HeroAnimation animation, IHeroMovement movement, IHero hero, SkillCharacter character,
        HeroSkillSet skillSet, List<SkillId>? freeSkills)
    {
        this.userInput = userInput ?? throw new ArgumentNullException(nameof(userInput));
        this.animation = animation ?? throw new ArgumentNullException(nameof(animation));
        this.movement = movement ?? throw new ArgumentNullException(nameof(movement));
        this.hero = hero ?? throw new ArgumentNullException(nameof(hero));
        this.character = character ?? throw new ArgumentNullException(nameof(character));
        this.skillSet = skillSet ?? throw new ArgumentNullException(nameof(skillSet));
        FreeSkills = freeSkills;
        // Spawn is built first because the machine takes its starting state in its constructor.
        // The chain has no SkillCastGuard, so no guard starts a requested skill during the
        // entrance.
        spawnState = new SpawnState(animation, character, skillSet.SpawnSkills);
        var spawnModifier = new ModifierGuard(spawnState, character, hero, replace: false);
        var spawn = new DeathGuard(spawnModifier, hero);
        // Debug is virtual and is called here before a subclass's constructor body has run; the
        // base version still returns false at this point.
        stateMachine = new StateMachine(spawn, Debug());
        spawnModifier.SetMachine(stateMachine);
        // The names must exist before BuildStates, which loops over them. The counts are read
        // once, so slots added to the skill set later get no state. Three combo slots give
        // ComboAttack1 to ComboAttack3, and an empty list gives no names.
        ComboStateNames = Names(HeroStateNames.ComboAttack, skillSet.ComboCount);
        JumpAttackStateNames = Names(HeroStateNames.JumpAttack, skillSet.JumpAttackCount);
        DashAttackStateNames = Names(HeroStateNames.DashAttack, skillSet.DashAttackCount).ToList();
        BuildStates(userInput, animation, movement, spawn);
        BuildTransitions();
    }

    public List<SkillId>? FreeSkills { get; }
    /// <summary>
    /// Turning this off stops only the updates. A death is then acted on at the first update after
    /// it is turned on again, while a ModifierGuard can still move the machine from its event.
    /// </summary>
    public bool Enabled { get; set; } = true;
    public string[] ComboStateNames { get; }
    public string[] JumpAttackStateNames { get; }
    public List<string> DashAttackStateNames { get; }

    public virtual bool Debug() => debug;

    public virtual void SetDebug(bool value)
    {
        debug = value;
        // The machine is null only while the constructor has not made it yet; the value is stored
        // in either case.
        stateMachine?.SetDebugEnabled(value);
    }

    public virtual void Update(float elapsed)
    {
        if (Enabled) stateMachine.Update(elapsed);
    }

    /// <summary>Asks the processor for what an update reads first (the machine, the input, the animation); changes nothing.</summary>
    internal void PrefetchUpdate()
    {
        Kelvaron.Engine.MemoryHints.Prefetch(stateMachine);
        Kelvaron.Engine.MemoryHints.Prefetch(userInput);
        Kelvaron.Engine.MemoryHints.Prefetch(animation);
        Kelvaron.Engine.MemoryHints.Prefetch(character);
    }

    public virtual string CurrentStateName() => stateMachine.CurrentStateName;
    public virtual string StackDescription() => stateMachine.DescribeStack();
    public ComboSequence ComboCursorOf() => comboCursor;
    /// <summary>The state machine the hero plays in now.</summary>
    public virtual StateMachine Machine() => stateMachine;
    public HeroSkillSet SkillSet => skillSet;

    /// <summary>The hero entity is built: the spawn state starts its entry skill.</summary>
    public virtual void OnHeroBuilt() => spawnState.OnHeroBuilt();

    public virtual void AddEnteredListener(StateChangeListener listener) => stateMachine.AddEnteredListener(listener);
    public virtual void AddLeavingListener(StateChangeListener listener) => stateMachine.AddLeavingListener(listener);

    public bool IsInputBlocked() => character.State() is not CharacterState.Default;

    /// <summary>Goes back on the stack until "Idle" is current, at most 100 steps.</summary>
    public virtual void ReturnToIdle()
    {
        var count = 0;
        // A machine whose bottom state is not Idle (still in its entrance) stays there rather than popping past it.
        while (CurrentStateName() != HeroStateNames.Idle && stateMachine.StackDepth > 1)
        {
            stateMachine.PopState();
            // Counted after the pop, so the hundredth pop is the last even if Idle has not been
            // reached.
            if (++count > 99) break;
        }
    }

    public virtual float FloatFallDelay() => 0.09f;
    /// <summary>
    /// Read once, while the Modifier state is built, so a later change of the result has no effect.
    /// With None, requests made under a modifier are left to ModifierState.
    /// </summary>
    public virtual SkillFilter ModifierSkillFilter() => SkillFilter.None();

    /// <summary>
    /// ForwardMove, ForwardDash, AirDash, Jump and SecondJump are read through properties that
    /// throw when the slot is empty, so a hero lacking one cannot be built by this version. An
    /// override that allows empty slots has to read the Equipped properties instead.
    /// </summary>
    protected virtual void BuildStates(IHeroInput input, HeroAnimation anim, IHeroMovement move, IState spawn)
    {
        stateMachine.AddState(HeroStateNames.Spawn, spawn);
        // A modifier is pushed over Idle rather than replacing it, so Idle stays on the stack and
        // can be returned to.
        Add(new IdleState(stateMachine, input, anim, move, hero), replace: false);
        Add(new RunState(input, anim, move, hero, character, skillSet.ForwardMove, skillSet.BackwardMove));
        // Must come before AddComboSteps, because each combo step receives this object.
        dashState = CreateDashState(input, anim, move, skillSet.ForwardDash, skillSet.AirDash, skillSet.BackwardDash, skillSet.DashAttacks);
        Add(dashState);
        Add(CreateJumpFallState(input, anim, move, skillSet.Jump, skillSet.SecondJump, skillSet.SuperJump, skillSet.Fall, hero, character));
        Add(new FallState(stateMachine, input, anim, move, hero, character, skillSet.Jump, skillSet.SecondJump, skillSet.Fall));
        for (var i = 1; i <= DashAttackStateNames.Count; i++)
        {
            // The last dash attack leads into the combo. With two slots the chain is DashAttack1,
            // DashAttack2, ComboAttack1.
            var next = i == DashAttackStateNames.Count ? HeroStateNames.ComboAttack1 : HeroStateNames.DashAttack + (i + 1);
            Add(CreateDashAttackState(input, anim, move, HeroStateNames.DashAttack + i, next, skillSet.DashAttacks[i - 1], hero, comboCursor, character));
        }
        if (skillSet.BackwardDashAttack is { } back)
            Add(new BackwardDashAttackState(input, anim, move, hero, character, back, comboCursor));
        for (var i = 1; i <= JumpAttackStateNames.Length; i++)
        {
            // Unlike the dash chain, this one wraps to its own start; a single jump attack has
            // itself as next.
            var next = i == JumpAttackStateNames.Length ? HeroStateNames.JumpAttack1 : HeroStateNames.JumpAttack + (i + 1);
            Add(CreateJumpAttackState(input, anim, move, HeroStateNames.JumpAttack + i, next, skillSet.JumpAttacks[i - 1], hero, character));
        }
        AddComboSteps(input, anim, move);
        // Only death is guarded here. Skill requests and character state changes that come while a
        // skill runs are left to the skill state.
        stateMachine.AddState(HeroStateNames.SKILL, new DeathGuard(CreateSkillState(input, move), hero));
        // There is no ModifierGuard around this state, so a further character state change does
        // not make a guard ask for "Modifier" again.
        var modifier = new ModifierState(input, anim, move, hero, character, skillSet);
        stateMachine.AddState(HeroStateNames.Modifier,
            new DeathGuard(new SkillCastGuard(modifier, input, character, FreeSkills, null, ModifierSkillFilter(), skillSet), hero));
        // Registered without guards: a dead hero must not be sent to "Die" again or start a
        // requested skill through a guard.
        stateMachine.AddState(HeroStateNames.Die, new DieState(anim, hero, input, character));
    }

    /// <summary>The combo steps in order; each adds its next name to the cursor first and listens to its skill-cast guard.</summary>
    protected void AddComboSteps(IHeroInput input, HeroAnimation anim, IHeroMovement move)
    {
        for (var i = 1; i <= ComboStateNames.Length; i++)
        {
            var next = i == ComboStateNames.Length ? HeroStateNames.ComboAttack1 : HeroStateNames.ComboAttack + (i + 1);
            // The order of these calls is the order of the sequence. Three steps add ComboAttack2,
            // ComboAttack3, ComboAttack1; no steps leave it empty.
            comboCursor.Add(next);
            var step = CreateComboAttackState(HeroStateNames.ComboAttack + i, skillSet.Combo[i - 1], dashState, next, input, anim, move, hero, character,
                stateMachine, comboCursor);
            // A step that does not implement SkillCastListener gives null here, and its guard then
            // has no one to tell.
            Add(step, listener: step as SkillCastListener);
        }
    }

    /// <summary>Registers a state in the base chain: death, skill cast (any skill), modifier (replace unless told otherwise).</summary>
    protected void Add(IState core, bool replace = true, SkillCastListener? listener = null)
    {
        // The nesting decides who goes first. DeathGuard ends up outermost, so in an update death
        // is checked before a skill request, and the core state runs only when neither applies.
        var modifier = new ModifierGuard(core, character, hero, replace, stateMachine);
        var skill = new SkillCastGuard(modifier, userInput, character, FreeSkills, listener is null ? null : [listener], SkillFilter.Any(), skillSet);
        // The core's own name is the key, so it must equal the name used for it in
        // BuildTransitions.
        stateMachine.AddState(core.Name, new DeathGuard(skill, hero));
    }

    /// <summary>
    /// Called from the constructor, after JumpAttackStateNames is filled. The result must not be
    /// null, since it is registered and passed to the combo steps. An override of BuildStates may
    /// pass null slots; the base one never does.
    /// </summary>
    protected virtual DashState CreateDashState(IHeroInput input, HeroAnimation anim, IHeroMovement move, SkillSlotConfig? forward,
        SkillSlotConfig? air, SkillSlotConfig? backward, List<SkillSlotConfig> dashAttacks) =>
        new(input, anim, move, hero, character, forward, air, backward, JumpAttackStateNames, dashAttacks);

    protected virtual IState CreateJumpFallState(IHeroInput input, HeroAnimation anim, IHeroMovement move, SkillSlotConfig jump,
        SkillSlotConfig? secondJump, SkillSlotConfig? superJump, SkillSlotConfig? fall, IHero h, SkillCharacter c) =>
        new JumpFallState(input, anim, move, jump, secondJump, superJump, fall, h, c);

    protected virtual IState CreateDashAttackState(IHeroInput input, HeroAnimation anim, IHeroMovement move, string name, string next,
        SkillSlotConfig slot, IHero h, ComboSequence cursor, SkillCharacter c) =>
        new DashAttackState(name, next, input, anim, move, h, c, slot, cursor);

    protected virtual IState CreateJumpAttackState(IHeroInput input, HeroAnimation anim, IHeroMovement move, string name, string next,
        SkillSlotConfig slot, IHero h, SkillCharacter c) =>
        new JumpAttackState(name, next, input, anim, move, h, c, slot);

    protected virtual IState CreateComboAttackState(string name, SkillSlotConfig slot, DashState dash, string next, IHeroInput input,
        HeroAnimation anim, IHeroMovement move, IHero h, SkillCharacter c, StateMachine machine, ComboSequence cursor) =>
        new ComboAttackState(name, slot, dash, next, input, anim, move, h, c, machine, cursor);

    protected virtual IState CreateSkillState(IHeroInput input, IHeroMovement move) =>
        new SkillState(input, move, character, hero, stateMachine, comboCursor, fallOnFinish: true);

    /// <summary>
    /// "Modifier" is missing, so the push asked for by the spawn guard is refused and the entrance
    /// plays on.
    /// </summary>
    protected virtual List<string> SpawnTransitions() => [HeroStateNames.Idle, HeroStateNames.Die];

    /// <summary>
    /// A name here need not have a state: BackwardDashAttack1 is registered only when its slot is
    /// equipped.
    /// </summary>
    protected virtual List<string> DashTransitions() =>
    [
        HeroStateNames.JumpFall, HeroStateNames.DashAttack1, HeroStateNames.BackwardDashAttack1, HeroStateNames.Modifier, HeroStateNames.Die,
        HeroStateNames.JumpAttack1, HeroStateNames.SKILL, HeroStateNames.ComboAttack1,
    ];

    protected virtual void BuildTransitions()
    {
        // GuardedMove asks the machine before it moves, so a target missing from a list makes the
        // guards' move a logged refusal. In these lists Idle is named as a target only for Spawn
        // and Run; ReturnToIdle gets there by popping the stack.
        const string idle = HeroStateNames.Idle, run = HeroStateNames.Run, dash = HeroStateNames.Dash, jf = HeroStateNames.JumpFall,
            c1 = HeroStateNames.ComboAttack1, skill = HeroStateNames.SKILL, mod = HeroStateNames.Modifier, die = HeroStateNames.Die,
            ja1 = HeroStateNames.JumpAttack1, fall = HeroStateNames.Fall;
        var m = stateMachine;
        m.SetTransitions(HeroStateNames.Spawn, SpawnTransitions());
        m.SetTransitions(idle, [run, dash, jf, c1, skill, mod, die]);
        m.SetTransitions(run, [idle, dash, jf, c1, mod, die, skill]);
        m.SetTransitions(jf, [jf, dash, ja1, mod, die, skill]);
        m.SetTransitions(fall, [jf, dash, ja1, mod, die, skill]);
        m.SetTransitions(dash, DashTransitions());
        for (var i = 1; i <= DashAttackStateNames.Count; i++)
        {
            // Must follow the same rule as the next names given to the states in BuildStates and
            // AddComboSteps, or a state would be given a successor its table does not list.
            var next = i == DashAttackStateNames.Count ? c1 : HeroStateNames.DashAttack + (i + 1);
            m.SetTransitions(HeroStateNames.DashAttack + i, [jf, die, skill, mod, dash, HeroStateNames.ChargedAttack1, next, .. HeroStateNames.ComboAttacks]);
        }
        m.SetTransitions(HeroStateNames.BackwardDashAttack1, [jf, die, skill, mod]);
        for (var i = 1; i <= JumpAttackStateNames.Length; i++)
        {
            var next = i == JumpAttackStateNames.Length ? ja1 : HeroStateNames.JumpAttack + (i + 1);
            m.SetTransitions(HeroStateNames.JumpAttack + i, [next, mod, die, skill, dash, jf, c1, HeroStateNames.JumpChargedAttack1, fall]);
        }
        for (var i = 1; i <= ComboStateNames.Length; i++)
        {
            var name = HeroStateNames.ComboAttack + i;
            // With a single combo slot, next and name are both ComboAttack1.
            var next = i == ComboStateNames.Length ? c1 : HeroStateNames.ComboAttack + (i + 1);
            m.SetTransitions(name, [next, run, jf, dash, die, mod, jf, name, skill, HeroStateNames.ChargedAttack1]);
        }
        m.SetTransitions(mod, [die, skill, mod]);
        m.SetTransitions(skill, [mod, die, fall, skill, jf, dash, .. HeroStateNames.ComboAttacks, ja1]);
        // "Skill" is the only way on from "Die", and no guard asks for it because the Die state
        // has none.
        m.SetTransitions(die, [skill]);
    }

    private static string[] Names(string prefix, int count)
    {
        var names = new string[count];
        // State numbers start at 1 while the slot lists start at 0, which is why BuildStates reads
        // slot i - 1 for state i.
        for (var i = 0; i < count; i++) names[i] = prefix + (i + 1);
        return names;
    }
}
