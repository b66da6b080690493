using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.Damage;
using KV.Combat.Hero;
using KV.Combat.Skills.Modifiers;
using KV.Config;
using KV.Skills;
using KV.Skills.Modifiers;
using State = KV.Skills.SkillCharacter.CharacterState;
using Fights = Kelvaron.Game.Tests.Combat.Damage.CrowdControlInTheFightTests;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>
/// A hero held by crowd control in the real first fight breaks free by mashing the attack key: every press counts and
/// shakes the hero, the gauge's last press casts the break skill, which takes the crowd control off. The third hero
/// breaks free the same way at each of her levels (the level machine she stands in takes the break skill).
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class HeroCcBreakPlayTests
{
    private static StunModifierConfig Stun(float seconds) => new()
    {
        weightLevel = nameof(WeightLevel.Ultimate), lifetimes = [new DurationInSecondsLifetimeConfig { duration = seconds }],
    };

    private static CcBreakByInputModifierLogic? BreakOf(SkillCharacter character) =>
        character.GetModifiers().OfType<CcBreakByInputModifierLogic>().SingleOrDefault();

    private static void Mash(GameDriver game, int presses)
    {
        for (var i = 0; i < presses; i++)
        {
            game.Press(Key.J);
            game.Step(3);
        }
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 1)]
    [InlineData(3, 3)]
    public void Mashing_the_attack_key_gauge_capacity_times_casts_the_break_skill_and_ends_the_stun(int group, int level)
    {
        using var game = Fights.Fight(out var logic, group);
        var hero = logic.Hero!;
        var character = hero.CharacterOfOrNull()!;
        Assert.Equal(group, character.CharacterId().GroupId);
        var monster = Fights.MeetMonster(game, logic);
        if (level > 0) RaiseTo(game, hero, level);
        var breakSkill = CcBreakByInputModifierLogic.BreakSkillOf(character);
        Assert.Equal(new SkillId(group, SkillCategory.CcBreak, 1, 1), breakSkill);
        var casts = new List<SkillId>();
        character.SkillCast += (_, e) => casts.Add(e.skillId);

        Fights.Hit(logic, monster, hero, Stun(10));
        game.Step();
        var stun = character.GetModifiers().Single(m => m.Type() == ModifierKind.Stun);
        var breaking = BreakOf(character);
        Assert.NotNull(breaking);
        Assert.Same(stun, breaking.BrokenModifier);
        var capacity = breaking.GaugeCapacity;
        Assert.Equal(8, capacity);

        // Every press but the last counts and shakes the hero; the fourth one shakes it once more.
        Mash(game, 3);
        Assert.Equal(3, breaking.Presses);
        Assert.Equal(3, breaking.Vibrations.Count);
        Mash(game, 1);
        Assert.Equal(5, breaking.Vibrations.Count);
        Mash(game, capacity - 5);
        Assert.Equal(capacity - 1, breaking.Presses);
        Assert.Equal(State.Stun, character.State());
        Assert.DoesNotContain(breakSkill, casts);

        Mash(game, 1);
        Assert.True(breaking.Broken);
        Assert.Contains(breakSkill, casts);
        Assert.DoesNotContain(stun, character.GetModifiers());
        Assert.Null(BreakOf(character));
        Assert.True(game.Until(() => character.State() == State.Default, 5));
        Assert.True(game.Until(() => hero.GetComponent<HeroController>()!.HeroStateMachine!.CurrentStateName() != HeroStateNames.Modifier, 60));
        if (level > 0) Assert.Equal(level, ((LeveledHeroStateMachine)hero.GetComponent<HeroController>()!.HeroStateMachine!).Level);

        // Further presses after the break do nothing more; the break skill's own marker makes no error.
        Mash(game, 2);
        Assert.Single(casts, id => id.Equals(breakSkill));
        Assert.DoesNotContain(game.Log.Entries, e => e.Message.Contains("Cannot add modifier of type", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    /// <summary>Gives the leveled hero the aether of <paramref name="level"/> and waits until she stands in that level's machine.</summary>
    internal static void RaiseTo(GameDriver game, Entity hero, int level)
    {
        var machine = Assert.IsType<LeveledHeroStateMachine>(hero.GetComponent<HeroController>()!.HeroStateMachine);
        var aether = hero.GetComponent<AetherComponent>()!;
        aether.Gain(aether.GetMaximum() * (level - 1) / 3 + 1);
        Assert.True(game.Until(() => machine.Level == level && machine.CurrentStateName() == HeroStateNames.Idle, 120), $"level {level} was never taken");
    }

    [Fact]
    public void The_break_ends_with_a_stun_that_runs_out_first_and_a_stunned_monster_gets_none()
    {
        using var game = Fights.Fight(out var logic);
        var hero = logic.Hero!;
        var character = hero.CharacterOfOrNull()!;
        var monster = Fights.MeetMonster(game, logic);

        Fights.Hit(logic, hero, monster, Stun(2));
        game.Step(2);
        Assert.Equal(State.Stun, monster.CharacterOfOrNull()!.State());
        Assert.Null(BreakOf(monster.CharacterOfOrNull()!));

        Fights.Hit(logic, monster, hero, Stun(0.5f));
        game.Step();
        var breaking = BreakOf(character)!;
        Mash(game, 2);
        Assert.Equal(2, breaking.Presses);
        Assert.True(game.Until(() => character.State() == State.Default, 60));
        game.Step();
        Assert.True(breaking.IsFinished());
        Assert.Null(BreakOf(character));
        Assert.DoesNotContain(character.GetModifiers(), m => m.Type() == ModifierKind.Vibrate && breaking.Vibrations.Contains(m));
        Assert.False(breaking.Broken);
    }

    [Fact]
    public void A_second_break_takes_the_place_of_the_first_so_breaks_never_pile_up_as_running_skills()
    {
        using var game = Fights.Fight(out var logic);
        var hero = logic.Hero!;
        var character = hero.CharacterOfOrNull()!;
        var monster = Fights.MeetMonster(game, logic);
        var breakSkill = CcBreakByInputModifierLogic.BreakSkillOf(character)!;

        for (var round = 1; round <= 3; round++)
        {
            Fights.Hit(logic, monster, hero, Stun(10));
            game.Step();
            var stun = character.GetModifiers().Single(m => m.Type() == ModifierKind.Stun);
            var breaking = BreakOf(character)!;
            Mash(game, breaking.GaugeCapacity);
            Assert.True(breaking.Broken, $"break {round}");
            Assert.False(character.GetModifiers().Contains(stun), $"break {round} left the stun on");
            // The break skill lasts far longer than a fight: each break ends the one before it.
            Assert.Single(character.FindOngoingSkills(breakSkill));
            Assert.True(game.Until(() => character.State() == State.Default, 5), $"break {round}");
            game.Step(60 * 16); // past the break's 15 s cooldown
        }
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
