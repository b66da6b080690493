using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Skills.Logics;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>In the real first fight the hero jumps and dashes in the air; the air dash is its catalogue class and the hero comes down after it.</summary>
[Collection(GameDriver.Collection)]
public sealed class HeroAirDashPlayTests
{
    [Fact]
    public void An_air_dash_played_with_the_keys_is_cast_as_the_air_dash_class_and_the_hero_lands_after_it()
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon();
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        var character = logic.Hero!.CharacterOfOrNull()!;
        var machine = logic.Hero!.GetComponent<KV.Combat.Hero.HeroController>()!.HeroStateMachine!.Machine();
        Assert.True(game.Until(() => character.IsOnGround() && machine.CurrentStateName == KV.Combat.Hero.HeroStateNames.Idle, 300));
        AirDashKvSkill? dash = null;
        character.SkillCast += (_, e) => dash ??= e.skill as AirDashKvSkill;

        game.Press(Key.K);
        Assert.True(game.Until(() => !character.IsOnGround(), 30), "the hero did not leave the ground: " + machine.CurrentStateName);
        game.Step(8);
        game.Press(Key.L);
        Assert.True(game.Until(() => dash is not null, 30), "no air dash was cast");
        // The shipped air dash lives 0.4 s and names no landing event; the hero falls after it and lands.
        Assert.True(game.Until(() => character.IsOnGround(), 180), "the hero never came down after the air dash");
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
