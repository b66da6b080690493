namespace KV.Combat.Hero;

/// <summary>
/// The machine of a hero that changes level during a fight (character group 3): one full machine per level, built
/// from that level's move and dash skills; the selected level's machine runs and reacts to death and crowd control,
/// the others stay deaf until selected. Before a level is selected nothing runs.
/// </summary>
public sealed class LeveledHeroStateMachine : HeroStateMachine
{
    private const int MaxGuardsPerChain = 9;

    private readonly IHero leveledHero;
    private readonly HeroStateMachine levelOne, levelTwo, levelThree;
    private HeroStateMachine? current;

    public LeveledHeroStateMachine(IHeroInput userInput, HeroAnimation animation, IHeroMovement movement, IHero hero, SkillCharacter character,
        HeroSkillSet skillSet, List<SkillId>? freeSkills) : base(userInput, animation, movement, hero, character, skillSet, freeSkills)
    {
        leveledHero = hero;
        if (FirstInChain<ModifierGuard>(stateMachine.GetState(HeroStateNames.Spawn)) is { } spawnGuard) spawnGuard.Disable();
        skillSet.SelectLevelSlots(1);
        levelOne = new LevelOneHeroStateMachine(userInput, animation, movement, hero, character, skillSet, freeSkills);
        skillSet.SelectLevelSlots(2);
        levelTwo = new LevelTwoHeroStateMachine(userInput, animation, movement, hero, character, skillSet, freeSkills);
        skillSet.SelectLevelSlots(3);
        levelThree = new LevelThreeHeroStateMachine(userInput, animation, movement, hero, character, skillSet, freeSkills);
    }

    public IHero Hero => leveledHero;
    public HeroStateMachine? Current => current;

    /// <summary>The selected level (1 to 3), or 0 before one is selected.</summary>
    public int Level => current is null ? 0 : ReferenceEquals(current, levelOne) ? 1 : ReferenceEquals(current, levelTwo) ? 2 : 3;

    public void SelectLevel1() => Select(levelOne);
    public void SelectLevel2() => Select(levelTwo);
    public void SelectLevel3() => Select(levelThree);

    private int requestedLevel;

    /// <summary>
    /// Asks for a level (1 to 3); it is taken the next time the hero stands idle, so no move, attack or skill of the
    /// level it leaves is cut short. Before any level is selected it is taken at the next update.
    /// </summary>
    public void RequestLevel(int level)
    {
        if (level is < 1 or > 3) throw new ArgumentOutOfRangeException(nameof(level), "A hero level is 1, 2 or 3, not " + level);
        requestedLevel = level == Level ? 0 : level;
    }

    private void TakeRequestedLevel()
    {
        if (requestedLevel == 0 || current is not null && current.CurrentStateName() != HeroStateNames.Idle) return;
        var level = requestedLevel;
        requestedLevel = 0;
        var target = level switch { 1 => levelOne, 2 => levelTwo, _ => levelThree };
        var first = current is null;
        Select(target);
        if (first) return;
        // A level met for the first time still stands in its entrance, which only the fight's first spawn skill ends.
        if (target.CurrentStateName() == HeroStateNames.Spawn) target.Machine().ReplaceState(HeroStateNames.Idle);
        else target.ReturnToIdle();
    }

    public override bool Debug() => current?.Debug() ?? false;

    public override void SetDebug(bool value)
    {
        // The base constructor asks before the levels exist.
        levelOne?.SetDebug(value);
        levelTwo?.SetDebug(value);
        levelThree?.SetDebug(value);
    }

    public override void Update(float elapsed)
    {
        TakeRequestedLevel();
        current?.Update(elapsed);
    }

    public override StateMachine Machine() => current?.Machine() ?? stateMachine;
    public override string CurrentStateName() => current?.CurrentStateName() ?? "";
    public override void ReturnToIdle() => current?.ReturnToIdle();
    public override string StackDescription() => current?.StackDescription() ?? "";
    public override void OnHeroBuilt() => current?.OnHeroBuilt();

    /// <summary>The swap skill of the given level, or null.</summary>
    public static SkillSlotConfig? FindSwapSkill(HeroSkillSet skillSet, int level)
    {
        foreach (var slot in skillSet.Swaps)
            if (slot.Id.Category == SkillCategory.Swap && slot.Id.Level == level) return slot;
        return null;
    }

    private void Select(HeroStateMachine level)
    {
        current = level;
        foreach (var machine in (HeroStateMachine[])[levelOne, levelTwo, levelThree]) SetGuards(machine, ReferenceEquals(machine, level));
    }

    /// <summary>Turns the death and crowd-control reactions of every state of a machine on or off.</summary>
    private static void SetGuards(HeroStateMachine machine, bool enabled)
    {
        foreach (var state in machine.Machine().GetStates().Values)
        {
            var node = state;
            for (var depth = 0; depth < MaxGuardsPerChain && node is not null; depth++)
            {
                switch (node)
                {
                    case DeathGuard death:
                        if (enabled) death.Enable(); else death.Disable();
                        break;
                    case ModifierGuard modifier:
                        if (enabled) modifier.Enable(); else modifier.Disable();
                        break;
                    case SkillState skill:
                        skill.ModifierReaction = enabled;
                        break;
                }
                node = node is StateDecorator decorator ? decorator.Inner() : null;
            }
        }
    }

    private static T? FirstInChain<T>(IState state) where T : class
    {
        IState? node = state;
        for (var depth = 0; depth < MaxGuardsPerChain && node is not null; depth++)
        {
            if (node is T found) return found;
            node = node is StateDecorator decorator ? decorator.Inner() : null;
        }
        return null;
    }
}

/// <summary>
/// What picks the leveled hero's level in a fight: it starts at level 1 and then follows its aether, level 1 below a
/// third of the pool, level 2 from a third and level 3 from two thirds, so attacks raise it and skills that spend
/// aether lower it again.
/// </summary>
public static class AetherHeroLevels
{
    public static int LevelOf(int aether, int maximum) => maximum <= 0 ? 1 : Math.Clamp(1 + 3 * aether / maximum, 1, 3);

    /// <summary>Selects level 1 and lets the hero's aether ask for the others from then on.</summary>
    public static void Attach(LeveledHeroStateMachine machine, AetherComponent? aether)
    {
        ArgumentNullException.ThrowIfNull(machine);
        machine.SelectLevel1();
        if (aether is null) return;
        void Follow(int _) => machine.RequestLevel(LevelOf(aether.GetCurrent(), aether.GetMaximum()));
        aether.AddGainedListener(Follow);
        aether.AddSpentListener(Follow);
    }
}

/// <summary>A level machine: the base machine whose spawn may also hand over to a skill.</summary>
public class LevelOneHeroStateMachine(IHeroInput userInput, HeroAnimation animation, IHeroMovement movement, IHero hero, SkillCharacter character,
    HeroSkillSet skillSet, List<SkillId>? freeSkills) : HeroStateMachine(userInput, animation, movement, hero, character, skillSet, freeSkills)
{
    protected override List<string> SpawnTransitions() => [HeroStateNames.Idle, HeroStateNames.Die, HeroStateNames.SKILL];
}

/// <summary>The level-2 machine; its dash state is the level's own.</summary>
public sealed class LevelTwoHeroStateMachine(IHeroInput userInput, HeroAnimation animation, IHeroMovement movement, IHero hero, SkillCharacter character,
    HeroSkillSet skillSet, List<SkillId>? freeSkills) : LevelOneHeroStateMachine(userInput, animation, movement, hero, character, skillSet, freeSkills)
{
    protected override DashState CreateDashState(IHeroInput input, HeroAnimation anim, IHeroMovement move, SkillSlotConfig? forward,
        SkillSlotConfig? air, SkillSlotConfig? backward, List<SkillSlotConfig> dashAttacks) =>
        new LevelTwoDashState(input, anim, move, hero, character, forward, air, backward, JumpAttackStateNames, dashAttacks);
}

/// <summary>The level-3 machine.</summary>
public sealed class LevelThreeHeroStateMachine(IHeroInput userInput, HeroAnimation animation, IHeroMovement movement, IHero hero,
    SkillCharacter character, HeroSkillSet skillSet, List<SkillId>? freeSkills)
    : LevelOneHeroStateMachine(userInput, animation, movement, hero, character, skillSet, freeSkills);

/// <summary>The level-2 hero's dash: a dash that keeps its own references to input, movement, hero and character.</summary>
public sealed class LevelTwoDashState : DashState
{
    private readonly IHeroInput ownInput;
    private readonly IHeroMovement ownMovement;
    private readonly IHero ownHero;
    private readonly SkillCharacter ownCharacter;

    public LevelTwoDashState(IHeroInput userInput, HeroAnimation animation, IHeroMovement movement, IHero hero, SkillCharacter character,
        SkillSlotConfig? forward, SkillSlotConfig? air, SkillSlotConfig? backward, IEnumerable<string> jumpAttackNames, List<SkillSlotConfig>? dashAttacks)
        : base(userInput, animation, movement, hero, character, forward, air, backward, jumpAttackNames, dashAttacks)
    {
        ownInput = userInput;
        ownMovement = movement;
        ownHero = hero;
        ownCharacter = character;
    }

    public IHeroInput Input => ownInput;
    public IHeroMovement Movement => ownMovement;
    public IHero Hero => ownHero;
    public SkillCharacter Character => ownCharacter;
}
