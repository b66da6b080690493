using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Skills.Logics;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>
/// In the real first fight the hero jumps and dashes in the air; the air dash is its catalogue class and the hero comes
/// down after it. The third hero air-dashes with her level's own air dash.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class HeroAirDashPlayTests
{
    [Theory]
    [InlineData(HeroType.Vodire, 0, "1_AirDash1_1")]
    [InlineData(HeroType.Ilsara, 1, "3_AirDash1_1")]
    [InlineData(HeroType.Ilsara, 3, "3_AirDash1_3")]
    public void An_air_dash_played_with_the_keys_is_cast_as_the_air_dash_class_and_the_hero_lands_after_it(HeroType type, int level, string expected)
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon(type);
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        var character = logic.Hero!.CharacterOfOrNull()!;
        var machine = logic.Hero!.GetComponent<KV.Combat.Hero.HeroController>()!.HeroStateMachine!;
        Assert.True(game.Until(() => character.IsOnGround() && machine.CurrentStateName() == KV.Combat.Hero.HeroStateNames.Idle, 300));
        if (level > 0) HeroCcBreakPlayTests.RaiseTo(game, logic.Hero!, level);
        AirDashKvSkill? dash = null;
        SkillId? cast = null;
        character.SkillCast += (_, e) =>
        {
            if (dash is null && e.skill is AirDashKvSkill air) (dash, cast) = (air, e.skillId);
        };

        game.Press(Key.K);
        Assert.True(game.Until(() => !character.IsOnGround(), 30), "the hero did not leave the ground: " + machine.CurrentStateName());
        game.Step(8);
        game.Press(Key.L);
        Assert.True(game.Until(() => dash is not null, 30), "no air dash was cast");
        Assert.Equal(new SkillId(expected), cast);
        // The shipped air dash lives 0.4 s and names no landing event; the hero falls after it and lands.
        Assert.True(game.Until(() => character.IsOnGround(), 180), "the hero never came down after the air dash");
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
