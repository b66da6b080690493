using Kelvaron.Engine;
using Kelvaron.Game.Tests.Combat.Play;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.Damage;
using KV.Combat.Hero;
using KV.Config;
using KV.Skills;
using KV.Skills.Modifiers;

namespace Kelvaron.Game.Tests.Combat.Kinds;

/// <summary>
/// A skill that opens its own recast window (the first hero's uppercut, the second hero's fourth skill): cast
/// once, it may be cast once more while it cools down (from half a second after the cooldown starts), and then it
/// waits for its cooldown.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class HeroRecastContentPlayTests
{
    [Theory]
    [InlineData(1, "1_Skill3_1")]
    [InlineData(2, "2_Skill4_1")]
    public void The_skill_can_be_cast_once_more_in_its_own_recast_window(int heroGroup, string skill)
    {
        var id = new SkillId(skill);
        using var game = HeroSkillInterruptPlayTests.FightWithActive(id, out var logic, heroGroup: heroGroup);
        var hero = logic.Hero!;
        var character = hero.CharacterOfOrNull()!;
        var machine = hero.GetComponent<HeroController>()!.HeroStateMachine!;
        hero.GetComponent<AetherComponent>()!.Gain(1000);
        Assert.True(game.Until(() => machine.CurrentStateName() == HeroStateNames.Idle && character.IsCastable(id), 300));
        var casts = 0;
        character.SkillCast += (_, e) =>
        {
            if (e.skillId.Equals(id)) casts++;
        };
        game.Press(Key.U);
        Assert.True(game.Until(() => casts == 1, 30), "the first slot's key cast nothing");
        var recast = Assert.IsType<RecastModifierLogic>(character.GetModifiers().Single(m => m.Type() == ModifierKind.Recast));
        Assert.True(game.Until(() => machine.CurrentStateName() == HeroStateNames.Idle, 600));
        hero.GetComponent<AetherComponent>()!.Gain(1000);
        // On its cooldown, the window lets the key cast it again, once.
        var cooldown = character.GetCastingRequirement(id)!.Resources.OfType<CooldownResource>().Single();
        Assert.True(cooldown.Remaining > 0f);
        Assert.True(cooldown.Timer.IsInChainWindow());
        Assert.True(character.IsCastable(id));
        game.Press(Key.U);
        Assert.True(game.Until(() => casts == 2, 30), "the recast did not cast the skill again");
        Assert.True(game.Until(() => machine.CurrentStateName() == HeroStateNames.Idle, 600));
        hero.GetComponent<AetherComponent>()!.Gain(1000);
        // The one recast is spent: the skill waits for its cooldown again.
        Assert.False(character.IsCastable(id));
        Assert.DoesNotContain(recast, character.GetModifiers());
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
