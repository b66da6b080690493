using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Hero;
using KV.Combat.Skills.Logics;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>
/// The second hero's first skill strikes in two phases; its windows for the next input follow the start of the second
/// phase, and a skill pressed in them goes on from it.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class HeroPhaseWindowPlayTests
{
    private static readonly SkillId First = new("2_Skill1_1");
    private static readonly SkillId Second = new("2_Skill2_1");

    [Fact]
    public void The_second_phase_opens_its_own_windows_and_a_skill_pressed_in_them_follows_at_once()
    {
        using var game = HeroSkillInterruptPlayTests.FightWithActive(First, out var logic, heroGroup: 2, second: Second);
        var character = logic.Hero!.CharacterOfOrNull()!;
        var machine = logic.Hero!.GetComponent<HeroController>()!.HeroStateMachine!.Machine();
        logic.Hero!.GetComponent<AetherComponent>()!.Gain(1000);
        Assert.True(game.Until(() => machine.CurrentStateName == HeroStateNames.Idle && character.IsCastable(First) && character.IsCastable(Second), 300));

        game.Press(Key.U);
        Assert.True(game.Until(() => character.FindOngoingSkills(First).Count > 0, 30), "the skill was not cast");
        var skill = Assert.IsType<SyncMultipleWindowsWithPhaseSkill>(character.FindOngoingSkills(First).Single());
        var before = skill.InputAcceptWindow();
        Assert.True(game.Until(() => skill.GetPhaseNumber() == 2, 30), "the second phase never started");
        var switchedAt = skill.GetElapsed();
        var window = skill.InputAcceptWindow();
        Assert.NotSame(before, window);
        Assert.True(window.Contains(switchedAt + 5 / 30f) && window.Contains(switchedAt + 11 / 30f), "the accept window does not follow the phase start");
        Assert.False(window.Contains(switchedAt + 2 / 30f));
        Assert.False(skill.AttackStateWindow().Contains(switchedAt + 5 / 30f));
        Assert.True(skill.AttackStateWindow().Contains(switchedAt + 8 / 30f));

        // Pressed inside the second phase's windows, the next skill starts before the first has run its course.
        Assert.True(game.Until(() => skill.GetElapsed() >= switchedAt + 6 / 30f, 30));
        game.Press(Key.I);
        Assert.True(game.Until(() => character.FindOngoingSkills(Second).Count > 0, 20), "the next skill did not follow");
        Assert.True(skill.GetElapsed() < skill.Duration, "the next skill waited for the first to end");
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
