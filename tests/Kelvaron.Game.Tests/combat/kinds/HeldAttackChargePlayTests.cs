using Kelvaron.Engine;
using Kelvaron.Game.Tests.Combat.Play;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.Hero;
using KV.Combat.Skills.Logics;
using KV.Combat.Damage;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Kinds;

/// <summary>
/// Both heroes charge from a held attack key in a real fight on the shipped data: held on the ground the first combo
/// step waits out the hold and turns into the charged attack (it does not run on through the combo); held after a jump
/// the air attack turns into the air charged attack. Each hold lasts what the charged attack's own configuration gives.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class HeldAttackChargePlayTests
{
    private static (GameDriver Game, StateMachine Machine, SkillCharacter Character, List<string> Entered) Fight(int group)
    {
        var game = HeroSkillInterruptPlayTests.FightWithActive(new SkillId(group + "_Skill1_1"), out var logic, heroGroup: group);
        var hero = logic.Hero!;
        var machine = hero.GetComponent<HeroController>()!.HeroStateMachine!.Machine();
        var entered = new List<string>();
        machine.AddEnteredListener((_, to, _) => entered.Add(to));
        Assert.True(game.Until(() => machine.CurrentStateName == HeroStateNames.Idle && !machine.GetStateStack().Contains(HeroStateNames.Fall), 300));
        return (game, machine, hero.CharacterOfOrNull()!, entered);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Attack_held_on_the_ground_releases_the_charged_attack_from_the_first_combo_step(int group)
    {
        var (game, machine, character, entered) = Fight(group);
        using var _ = game;
        var charged = new SkillId(group + "_ChargedAttack1_1");

        entered.Clear();
        game.Hold(Key.J);
        var held = 0;
        Assert.True(game.Until(() => ++held > 0 && machine.CurrentStateName == HeroStateNames.ChargedAttack1, 120),
            $"the held attack never charged; states: {string.Join(" ", entered)}");
        game.Release(Key.J);

        // The held key is one press: the combo does not run on to its next steps while it is held.
        Assert.Equal([HeroStateNames.ComboAttack1, HeroStateNames.ChargedAttack1], entered);
        var skill = Assert.IsType<ComboChargedAttackSkill>(character.FindOngoingSkills(charged).Single());
        var frames = (int)MathF.Round(skill.ChargeDurationInSeconds * 60);
        Assert.InRange(held, frames - 1, frames + 3);
        Assert.True(game.Until(() => machine.CurrentStateName == HeroStateNames.Idle, 120), "the charged attack never let go");
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Attack_held_after_a_jump_releases_the_air_charged_attack(int group)
    {
        var (game, machine, character, entered) = Fight(group);
        using var _ = game;
        var airCharged = new SkillId(group + "_AirChargedAttack1_1");

        game.Press(Key.K);
        game.Step(2);
        game.Hold(Key.J);
        Assert.True(game.Until(() => machine.CurrentStateName == HeroStateNames.JumpChargedAttack1, 70),
            $"the held attack never charged in the air; states: {string.Join(" ", entered)}");
        game.Release(Key.J);

        Assert.Contains(HeroStateNames.JumpAttack1, entered);
        Assert.IsType<ComboChargedAttackSkill>(character.FindOngoingSkills(airCharged).Single());
        Assert.True(game.Until(() => machine.CurrentStateName == HeroStateNames.Idle, 180), "the air charged attack never came down");
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
