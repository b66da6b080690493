/*
 * Casts the skill with U, waits on the skill's own clock, then taps J and watches the hero's state
 * machine for ComboAttack2. Aether, the idle state and castability are settled first, because the
 * cast gets a single key press that is not repeated.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Hero;
using KV.Combat.Skills.Logics;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>The second hero's third skill chains into its combo: an attack pressed late in the skill goes on with the second combo attack.</summary>
[Collection(GameDriver.Collection)]
public sealed class HeroComboChainPlayTests
{
    private static readonly SkillId Third = new("2_Skill3_1");

    [Fact]
    public void An_attack_pressed_in_the_skills_window_chains_into_the_second_combo_attack()
    {
        using var game = HeroSkillInterruptPlayTests.FightWithActive(Third, out var logic, heroGroup: 2);
        var character = logic.Hero!.CharacterOfOrNull()!;
        var machine = logic.Hero!.GetComponent<HeroController>()!.HeroStateMachine!.Machine();
        logic.Hero!.GetComponent<AetherComponent>()!.Gain(1000);
        Assert.True(game.Until(() => machine.CurrentStateName == HeroStateNames.Idle && character.IsCastable(Third), 300));

        game.Press(Key.U);
        Assert.True(game.Until(() => character.FindOngoingSkills(Third).Count > 0, 30), "the skill was not cast");
        var skill = Assert.IsType<ComboChainingSkill>(character.FindOngoingSkills(Third).Single());
        // Sixteen thirtieths is about 0.533 s of the skill's own elapsed time, so the tap is
        // placed by the skill's progress and not by a count of driver frames.
        Assert.True(game.Until(() => skill.GetElapsed() >= 16 / 30f, 60));
        game.Press(Key.J);
        Assert.True(game.Until(() => machine.CurrentStateName == "ComboAttack2", 20), $"the hero went on with {machine.CurrentStateName}");
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
