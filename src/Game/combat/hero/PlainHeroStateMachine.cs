/*
 * Builds the reduced state set of a partly equipped hero, lists the moves allowed between those
 * states, and supplies the controller that creates this machine. The controller's
 * CreateStateMachine prepares charges and movement and hands them to the machine. BuildStates has
 * to run before BuildTransitions, because it fills DashAttackStateNames, which BuildTransitions
 * loops over. States that need reactions are wrapped from the inside out, with the death guard
 * outermost, and are registered in the inherited stateMachine.
 */
using KV.Movement;
using KV.Skills.HeroInput;

namespace KV.Combat.Hero;

/// <summary>
/// The hero machine of characters built without a full skill set: only what is equipped gets a state (no jump skill,
/// no jump and fall states; one dash attack at most), Idle and Run react to crowd control before skill requests, and a
/// skill ends back in the state below rather than falling.
/// </summary>
public sealed class PlainHeroStateMachine : HeroStateMachine
{
    /// <summary>
    /// Passes null where the level machines pass their free skills; the overrides below work on the
    /// fields the base class holds.
    /// </summary>
    public PlainHeroStateMachine(IHeroInput userInput, HeroAnimation animation, IHeroMovement movement, IHero hero, SkillCharacter character,
        HeroSkillSet skillSet) : base(userInput, animation, movement, hero, character, skillSet, null)
    {
    }

    /// <summary>
    /// Fixed to false, and SetDebug drops its value, so debugging cannot be switched on through
    /// this pair.
    /// </summary>
    public override bool Debug() => false;
    public override void SetDebug(bool value) { }

    protected override void BuildStates(IHeroInput input, HeroAnimation anim, IHeroMovement move, IState spawn)
    {
        stateMachine.AddState(HeroStateNames.Spawn, spawn);
        AddGround(new IdleState(stateMachine, input, anim, move, hero), replace: false);
        AddGround(new RunState(input, anim, move, hero, character, skillSet.ForwardMove, skillSet.BackwardMove), replace: true);
        var forwardDash = skillSet.EquippedForwardDash;
        // Takes the first dash attack and ignores later entries; an empty list leaves the hero
        // with a dash that has no attack.
        var dashAttacks = skillSet.DashAttacks.Count > 0 ? new List<SkillSlotConfig> { skillSet.DashAttacks[0] } : new List<SkillSlotConfig>();
        // Cleared and refilled here so that the names match the states added below;
        // BuildTransitions relies on that match.
        DashAttackStateNames.Clear();
        if (dashAttacks.Count > 0) DashAttackStateNames.Add(HeroStateNames.DashAttack1);
        // The equipped forward dash is passed twice, once for the ground and once for the air, so
        // both use the same skill.
        dashState = CreateDashState(input, anim, move, forwardDash, forwardDash, skillSet.BackwardDash, dashAttacks);
        Add(dashState);
        if (skillSet.EquippedJump is { } jump)
        {
            Add(new JumpFallState(input, anim, move, jump, null, null, null, hero, character, null, FloatFallDelay()));
            Add(new FallState(stateMachine, input, anim, move, hero, character, jump, null, null));
        }
        if (dashAttacks.Count > 0)
            Add(CreateDashAttackState(input, anim, move, HeroStateNames.DashAttack1, "", dashAttacks[0], hero, comboCursor, character));
        if (skillSet.BackwardDashAttack is { } back)
            Add(new BackwardDashAttackState(input, anim, move, hero, character, back, comboCursor));
        // Names count from 1 and the skill list from 0, so JumpAttacks needs at least as many
        // entries as JumpAttackStateNames. With three names, i = 1 takes JumpAttacks[0] and leads
        // to number 2, while i = 3 takes JumpAttacks[2] and gets an empty next name.
        for (var i = 1; i <= JumpAttackStateNames.Length; i++)
        {
            var next = i == JumpAttackStateNames.Length ? "" : HeroStateNames.JumpAttack + (i + 1);
            Add(CreateJumpAttackState(input, anim, move, HeroStateNames.JumpAttack + i, next, skillSet.JumpAttacks[i - 1], hero, character));
        }
        AddComboSteps(input, anim, move);
        // With fallOnFinish false, SkillState.Leave pops to the state below even when the hero is
        // airborne.
        var skill = new SkillState(input, move, character, hero, stateMachine, comboCursor, fallOnFinish: false);
        stateMachine.AddState(HeroStateNames.SKILL, new DeathGuard(new ModifierGuard(skill, character, hero, replace: true, stateMachine), hero));
        // Has no ModifierGuard, because ModifierState follows character state changes itself;
        // death can still interrupt it.
        stateMachine.AddState(HeroStateNames.Modifier, new DeathGuard(new ModifierState(input, anim, move, hero, character, skillSet), hero));
        // Registered without guards, so neither reaction is wrapped around a dead hero; DieState
        // leaves by popping once the resurrection is done.
        stateMachine.AddState(HeroStateNames.Die, new DieState(anim, hero, input, character));
    }

    /// <summary>Idle and Run: death, then crowd control, then skill requests of any kind.</summary>
    private void AddGround(IState core, bool replace)
    {
        var skill = new SkillCastGuard(core, userInput, character, null, null, SkillFilter.Any(), null);
        // Registered under the inner state's own name, so moves to Idle or Run reach the guarded
        // chain.
        stateMachine.AddState(core.Name, new DeathGuard(new ModifierGuard(skill, character, hero, replace, stateMachine), hero));
    }

    protected override List<string> SpawnTransitions() => [HeroStateNames.Idle, HeroStateNames.Die, HeroStateNames.Modifier, HeroStateNames.SKILL];

    /// <summary>
    /// Lists the targets each state may move to. The lists are set whatever is equipped, so they
    /// can name states that BuildStates did not add.
    /// </summary>
    protected override void BuildTransitions()
    {
        const string idle = HeroStateNames.Idle, run = HeroStateNames.Run, dash = HeroStateNames.Dash, jf = HeroStateNames.JumpFall,
            c1 = HeroStateNames.ComboAttack1, skill = HeroStateNames.SKILL, mod = HeroStateNames.Modifier, die = HeroStateNames.Die,
            ja1 = HeroStateNames.JumpAttack1;
        var m = stateMachine;
        m.SetTransitions(HeroStateNames.Spawn, SpawnTransitions());
        m.SetTransitions(idle, [run, skill, die, mod, dash, c1, jf]);
        m.SetTransitions(run, [idle, skill, die, mod, dash, c1, jf]);
        m.SetTransitions(jf, [jf, dash, ja1, mod, die, skill]);
        m.SetTransitions(HeroStateNames.Fall, [jf, dash, ja1, mod, die, skill]);
        m.SetTransitions(skill, [idle, die, mod, skill]);
        m.SetTransitions(mod, [die, mod]);
        m.SetTransitions(dash, [HeroStateNames.DashAttack1, HeroStateNames.BackwardDashAttack1, mod, die, skill, c1, jf]);
        m.SetTransitions(HeroStateNames.DashAttack1, [die, skill, mod, dash]);
        m.SetTransitions(HeroStateNames.BackwardDashAttack1, [die, skill, mod, dash]);
        // The last combo step leads back to the first: with three steps the order is 1, 2, 3, 1.
        // Each step also lists itself, so it may be entered again.
        for (var i = 1; i <= ComboStateNames.Length; i++)
        {
            var name = HeroStateNames.ComboAttack + i;
            var next = i == ComboStateNames.Length ? c1 : HeroStateNames.ComboAttack + (i + 1);
            m.SetTransitions(name, [next, run, jf, dash, die, mod, jf, name, skill]);
        }
        // Holds one name at most here, so i = 1 is already the last and its follow-up is the first
        // combo attack.
        for (var i = 1; i <= DashAttackStateNames.Count; i++)
        {
            var next = i == DashAttackStateNames.Count ? c1 : HeroStateNames.DashAttack + (i + 1);
            m.SetTransitions(DashAttackStateNames[i - 1], [jf, die, skill, mod, dash, next]);
        }
        for (var i = 1; i <= JumpAttackStateNames.Length; i++)
        {
            var next = i == JumpAttackStateNames.Length ? "" : HeroStateNames.JumpAttack + (i + 1);
            m.SetTransitions(HeroStateNames.JumpAttack + i, [next, mod, die, skill, dash, jf]);
        }
    }
}

/// <summary>A hero controller that builds the plain machine whatever the character group, with no dash charges.</summary>
public sealed class PlainHeroController(Entity? heroEntity, IHeroInput userInput, HeroAnimation animation, CharacterMovement movement,
    SkillCharacter character, HeroSkillSet skillSet, Kelvaron.Engine.IPromise? componentsReady = null)
    : HeroController(heroEntity, userInput, animation, movement, character, skillSet, componentsReady)
{
    protected override HeroStateMachine CreateStateMachine(Entity? heroEntity, HeroAnimation animation, SkillCharacter character,
        HeroSkillSet skillSet, CharacterMovement movement, IHeroInput input)
    {
        // One charges object is kept in Charges, given to HeroMovement and used as the machine's
        // hero, so all of them work on the same state.
        var charges = new HeroCharges(heroEntity, character, movement, 0);
        Charges = charges;
        return new PlainHeroStateMachine(input, animation, new HeroMovement(movement, charges), charges, character, skillSet);
    }
}
