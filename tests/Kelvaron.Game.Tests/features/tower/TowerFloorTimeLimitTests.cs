using System.Numerics;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.Damage;
using KV.Combat.End;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Spawns;
using KV.Skills;
using KV.Config;
using KV.ES;

namespace Kelvaron.Game.Tests.Features.Tower;

/// <summary>A tower floor of the shipped tower: its fight is lost when the floor's time runs out.</summary>
[Collection(GameDriver.Collection)]
public sealed class TowerFloorTimeLimitTests
{
    /// <summary>A new player's fight on the tower's first floor.</summary>
    private static GameDriver OnFirstFloor(TowerServer server)
    {
        var game = TowerSteps.NewPlayerInTower(server.Address, out var tower, out _);
        try
        {
            TowerSteps.StartFloor(game, tower, 1);
        }
        catch
        {
            game.Dispose();
            throw;
        }
        return game;
    }

    [Fact]
    public void A_floor_fight_carries_the_floors_battle_time_and_is_lost_when_it_runs_out()
    {
        using var server = new TowerServer();
        using var game = OnFirstFloor(server);
        var binder = game.Get<GlobalData>().TopContext.InjectionBinder;
        var maxTime = game.Get<ConfigManager>().Get<TowerConfig>().GetFloor(new DungeonId(200, 1, Difficulty.Normal))!.maxTime;
        Assert.Equal(180, maxTime);
        var stages = binder.GetInstance<DungeonSpawnConfig>().Data!.stages;
        Assert.NotEmpty(stages);
        Assert.All(stages, s => Assert.Contains(s.losingConditions, c => c is DungeonSpawnConfig.TotalBattleTimeCondition { time: 180 }));
        // The floor's stages name no losing condition: the hero's death still loses them beside the time limit.
        Assert.All(stages, s => Assert.Contains(s.losingConditions, c => c is DungeonSpawnConfig.HeroDeathCondition));

        Assert.DoesNotContain(game.Log.Messages, m => m.StartsWith("Fight end: 200_1_Normal", StringComparison.Ordinal));
        // The fight's clock (the one its top bar shows, which the floor's limit reads) jumps to the limit and past it.
        game.Find<KV.Combat.CC.DungeonLogic>()!.World.World.SystemManager.GetSystem<KV.Combat.Hero.FightClockSystem>()!.Advance(maxTime + 1);
        var run = binder.GetInstance<KV.Combat.Dungeon.Run.DungeonRun>();
        Assert.True(game.Until(() => run.Status == KV.Combat.Dungeon.Run.RunStatus.Failed, 120), "the floor's run did not fail when its time ran out: " + run.Status);
        Assert.DoesNotContain(game.Log.Messages, m => m.StartsWith("Fight end: 200_1_Normal Completed", StringComparison.Ordinal));
    }

    /// <summary>
    /// The floor's time limit stands beside the hero's death: a hero who falls is offered to rise at once (the floor
    /// fight once went on with the hero lying dead until its three minutes ran out, and only then offered a rise into a
    /// fight already lost).
    /// </summary>
    [Fact]
    public void A_hero_who_falls_on_a_floor_is_offered_to_rise_at_once_and_the_floor_goes_on_after_the_rise()
    {
        using var server = new TowerServer();
        using var game = OnFirstFloor(server);
        var logic = game.Find<KV.Combat.CC.DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        var hero = logic.Hero!;
        var character = hero.CharacterOfOrNull()!;
        var at = new Vector2(character.Position().X, character.Position().Y);
        var skill = character.FindOngoingSkills(new SkillId("1_PassiveStat1_1")).Single();
        hero.GetComponent<HealthComponent>()!.AddDamage(new DamageInfo(new DamageSourceChain(new SkillDamageSource(skill, skill.GetSkillId(), null)), 1f, true,
            1f, 1f, character.Id(), at, at, hero.GetComponent<KV.Combat.Stats.CharacterStats>(), false, CastProjectileAction.DeathBehavior.Neutral, false, false));

        Assert.True(game.Until(() => game.TopmostPopup is RPopup, 60 * 5), "a fallen hero was offered no rise within five seconds");
        game.Click(game.Object("btn_revive")!);
        Assert.True(game.Until(() => hero.GetComponent<HealthComponent>()!.Hp > 0, 240), "the hero did not rise");
        game.Step(60 * 2);
        var run = game.Get<GlobalData>().TopContext.InjectionBinder.GetInstance<KV.Combat.Dungeon.Run.DungeonRun>();
        Assert.NotEqual(KV.Combat.Dungeon.Run.RunStatus.Failed, run.Status);
        Assert.DoesNotContain(game.Log.Messages, m => m.StartsWith("Fight end: 200_1_Normal", StringComparison.Ordinal));
    }

    [Fact]
    public void A_floor_fight_shows_the_time_taken_in_its_top_bar_which_its_stars_count()
    {
        using var server = new TowerServer();
        using var game = OnFirstFloor(server);
        var bar = game.Find<KV.Combat.Hud.BUView>()!;
        game.Step(60 * 3);
        // The stars count the time the floor took: that clock shows beside the floor's time left.
        Assert.True(bar.lbTimer is { GameObject.ActiveInHierarchy: true }, "the floor fight's top bar shows no time taken");
        var before = bar.lbTimer!.Text;
        game.Step(60 * 2);
        Assert.NotEqual(before, bar.lbTimer.Text);
    }
}
