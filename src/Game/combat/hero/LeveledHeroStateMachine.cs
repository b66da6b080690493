using KV.Config;
using KV.Skills;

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

    public void SelectLevel1() => Select(levelOne);
    public void SelectLevel2() => Select(levelTwo);
    public void SelectLevel3() => Select(levelThree);

    public override bool Debug() => current?.Debug() ?? false;

    public override void SetDebug(bool value)
    {
        // The base constructor asks before the levels exist.
        levelOne?.SetDebug(value);
        levelTwo?.SetDebug(value);
        levelThree?.SetDebug(value);
    }

    public override void Update(float elapsed) => current?.Update(elapsed);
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
