using Kelvaron.Engine;
using Kelvaron.Game.Tests.Combat.Play;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.Damage;
using KV.Combat.Hero;
using KV.Combat.Skills.Logics;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Kinds;

/// <summary>
/// The first hero's charged attack holds the combo's charged-attack time: attack held that long in a combo step of the real
/// fight turns the step into the charged attack, a skill of the class that holds the time; a shorter hold does not.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class ComboChargedAttackPlayTests
{
    [Fact]
    public void Attack_held_for_the_charged_attack_time_turns_the_combo_into_the_charged_attack()
    {
        const int group = 1;
        using var game = HeroSkillInterruptPlayTests.FightWithActive(new SkillId(group + "_Skill1_1"), out var logic, heroGroup: group);
        var hero = logic.Hero!;
        var character = hero.CharacterOfOrNull()!;
        var machine = hero.GetComponent<HeroController>()!.HeroStateMachine!.Machine();
        Assert.True(game.Until(() => machine.CurrentStateName == HeroStateNames.Idle, 300));
        var charged = new SkillId(group + "_ChargedAttack1_1");
        var frames = character.GetCastingRequirement(charged) is not null;
        Assert.True(frames, "the hero holds no charged attack");

        // Half the time is not enough: the combo goes on as taps.
        game.Hold(Key.J);
        game.Step(8);
        game.Release(Key.J);
        game.Step(2);
        Assert.NotEqual(HeroStateNames.ChargedAttack1, machine.CurrentStateName);
        Assert.True(game.Until(() => machine.CurrentStateName == HeroStateNames.Idle, 300));

        game.Hold(Key.J);
        var held = 0;
        Assert.True(game.Until(() => ++held > 0 && machine.CurrentStateName == HeroStateNames.ChargedAttack1, 90), "the held attack never charged");
        game.Release(Key.J);
        var skill = Assert.IsType<ComboChargedAttackSkill>(character.FindOngoingSkills(charged).Single());
        // Frames at 60 a second against the held time in frames at 30.
        Assert.InRange(held, (int)(skill.Info.chargeDuration * 2) - 2, (int)(skill.Info.chargeDuration * 2) + 4);
    }
}
