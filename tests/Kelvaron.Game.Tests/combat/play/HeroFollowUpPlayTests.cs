using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Hero;
using KV.Combat.Skills.Logics;
using KV.Config;
using KV.Skills;
using KV.Skills.HeroInput;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>
/// The first hero's swing and thrust in a first-chapter fight, played by the keys: the swing may be turned once at its
/// start toward the direction held; as its hits land the thrust taps the fourth skill of its level, so the blade
/// follows at once with its quick strike, and the tap is let go again.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class HeroFollowUpPlayTests
{
    private static readonly SkillId First = new("1_Skill1_1");
    private static readonly SkillId Third = new("1_Skill3_1");
    private static readonly SkillId Fourth = new("1_Skill4_1");

    private static (SkillCharacter Hero, StateMachine Machine) Ready(GameDriver game, DungeonLogic logic, SkillId skill)
    {
        var character = logic.Hero!.CharacterOfOrNull()!;
        var machine = logic.Hero!.GetComponent<HeroController>()!.HeroStateMachine!.Machine();
        // The skills cost aether, which the hits of a fight would fill.
        logic.Hero!.GetComponent<AetherComponent>()!.Gain(1000);
        Assert.True(game.Until(() => machine.CurrentStateName == HeroStateNames.Idle && character.IsCastable(skill), 300));
        return (character, machine);
    }

    [Fact]
    public void The_swing_turns_once_at_its_start_toward_the_direction_held_and_no_more()
    {
        using var game = HeroSkillInterruptPlayTests.FightWithActive(First, out var logic);
        var (hero, _) = Ready(game, logic, First);
        var facing = hero.FacingDirection();
        var back = facing == Direction.Right ? Key.A : Key.D;
        var ahead = facing == Direction.Right ? Key.D : Key.A;

        game.Press(Key.U);
        Assert.True(game.Until(() => hero.FindOngoingSkills(First).Count > 0, 30), "the skill was not cast");
        var swing = hero.FindOngoingSkills(First).Single();
        var turner = Assert.Single(swing.Logics.OfType<Movable>());
        game.Hold(back);
        Assert.True(game.Until(() => hero.FacingDirection() != facing, 8), "holding back did not turn the swing");
        Assert.Equal(1, turner.Turns);
        game.Release(back);
        // Its one turn is spent: holding the first way again turns it no more while the window lasts.
        game.Hold(ahead);
        game.Step(4);
        Assert.True(turner.Elapsed < 12f / 30f || turner.IsFinished());
        Assert.NotEqual(facing, hero.FacingDirection());
        Assert.Equal(1, turner.Turns);
        game.Release(ahead);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void The_thrust_taps_the_fourth_skill_which_follows_at_once_with_its_quick_strike()
    {
        using var game = HeroSkillInterruptPlayTests.FightWithActive(Third, out var logic, second: Fourth);
        var (hero, machine) = Ready(game, logic, Third);
        Assert.True(hero.IsCastable(Fourth));

        game.Press(Key.U);
        Assert.True(game.Until(() => hero.FindOngoingSkills(Third).Count > 0, 30), "the thrust was not cast");
        var thrust = hero.FindOngoingSkills(Third).Single();
        // The blade costs aether of its own, which the thrust's hits would bring in.
        logic.Hero!.GetComponent<AetherComponent>()!.Gain(1000);
        InputSimulation? press = null;
        Assert.True(game.Until(() => (press = thrust.Logics.OfType<InputSimulation>().FirstOrDefault()) is not null || thrust.IsFinish(), 60),
            "the thrust pressed nothing");
        Assert.Equal(2f / 30f, press!.DurationInSeconds, 3);
        var buffer = Assert.IsType<HeroInputBuffer>(logic.Hero!.GetComponent<HeroController>()!.Input);
        Assert.Equal(Fourth, buffer.HeldSkillId());
        // No key is touched: the blade starts from the thrust's tap alone.
        ChargeKvSkill? blade = null;
        Assert.True(game.Until(() => (blade = hero.FindOngoingSkills(Fourth).OfType<ChargeKvSkill>().FirstOrDefault()) is not null, 60),
            $"the fourth skill did not follow; state {machine.CurrentStateName}");
        Assert.True(thrust.IsFinish() || thrust.IsInterrupted());
        // The tap was let go when its two frames had passed: the blade lets out its quick strike.
        Assert.True(press.IsFinished());
        Assert.False(buffer.IsSkillHeld());
        Assert.True(game.Until(() => blade!.CurrentMode != ChargeKvSkill.Mode.Undefined, 30));
        Assert.Equal(ChargeKvSkill.Mode.Instant, blade!.CurrentMode);
        Assert.True(game.Until(() => blade.IsFinish(), 120));
        Assert.Equal(2, blade.GetPhaseNumber());
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
