using Kelvaron.Game.Tests.Driver;
using KV.AI;
using KV.Combat.Damage;
using KV.Combat.CC;
using KV.Combat.Hero;
using KV.Combat.Record;
using KV.Combat.World;
using KV.Config;
using KV.Core.Gameplay;
using KV.Feature.DS;
using KV.Skills;
using Fights = Kelvaron.Game.Tests.Combat.Damage.CrowdControlInTheFightTests;
using Recovery = Kelvaron.Game.Tests.Combat.Kinds.HeroRecoveryPlayTests;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>
/// The automatic mode 3 ("characterAIConfig") plays the first hero as a person does: by its own tree, which notices
/// what happens to the hero a moment late, where the automatic hero (mode 1) acts at once.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class PlayerLikeHeroTests
{
    /// <summary>A seeded fight of 1-1 with the hero in automatic <paramref name="mode"/>, started and the hero up.</summary>
    private static GameDriver Fight(int mode, out DungeonLogic logic)
    {
        DungeonSelectorLaunch.RequestFight(new DungeonId(1, 1, Difficulty.Normal));
        var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        KV.Combat.Setup.RunSeed.Set(1);
        game.Host.Preferences.SetInt(HeroTemplate.AiConfigPreference, mode);
        Assert.True(game.Arrived("Dungeon"));
        var found = logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => found.Hero?.GetComponent<AiAgent>()?.Context is not null
                                     && found.Hero.GetComponent<HeroController>()?.HeroStateMachine?.CurrentStateName() is { } s
                                     && s != HeroStateNames.Spawn, 900));
        return game;
    }

    [Theory]
    [InlineData(1, "CHARACTER_1")]
    [InlineData(2, "CHARACTER_1")]
    [InlineData(3, "CHARACTER_1_PLAYER")]
    public void Each_automatic_mode_plays_the_hero_by_its_tree(int mode, string tree)
    {
        using var game = Fight(mode, out var logic);
        var agent = logic.Hero!.GetComponent<AiAgent>()!;
        Assert.Equal(tree, agent.Tag);
        Assert.True(agent.IsRunning);
    }

    /// <summary>The frames from a knock-down to the hero's recovery cast, playing in automatic <paramref name="mode"/>.</summary>
    private static int FramesToRecover(int mode)
    {
        using var game = Recovery.Fight(1, 30, automatic: true, passive: null, out var logic, mode);
        var hero = logic.Hero!;
        var character = hero.CharacterOfOrNull()!;
        Assert.True(game.Until(() => hero.GetComponent<AiAgent>()?.Context is not null, 60));
        var monster = Fights.MeetMonster(game, logic);
        var cast = false;
        character.SkillCast += (_, e) => cast |= Recovery.KipUp.Equals(e.skillId);

        Fights.Hit(logic, monster, hero, Recovery.Knockdown());
        var frames = 0;
        while (!cast && frames < 120)
        {
            game.Step();
            frames++;
        }
        Assert.True(cast, $"the hero in mode {mode} never cast its recovery");
        return frames;
    }

    [Fact]
    public void The_player_like_hero_gets_up_from_a_knock_down_late_where_the_automatic_hero_rises_at_once()
    {
        // The automatic hero presses its recovery as soon as the hero lies (the recovery may be cast from then on);
        // the player-like one notices the fall 0.4-0.8 s later, while it still lies.
        var automatic = FramesToRecover(1);
        var person = FramesToRecover(3);
        Assert.True(automatic <= 30 && person >= automatic + 20, $"recovered after {automatic} frames automatic, {person} player-like");
    }
}
