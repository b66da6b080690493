using Kelvaron.Game.Tests.Driver;
using KV.Combat.Spawns;
using KV.Config;
using KV.ES;

namespace Kelvaron.Game.Tests.Features.Tower;

/// <summary>A tower floor of the shipped tower: its fight is lost when the floor's time runs out.</summary>
[Collection(GameDriver.Collection)]
public sealed class TowerFloorTimeLimitTests
{
    [Fact]
    public void A_floor_fight_carries_the_floors_battle_time_and_is_lost_when_it_runs_out()
    {
        using var server = new TowerServer();
        using var game = TowerSteps.NewPlayerInTower(server.Address, out var tower, out _);
        TowerSteps.StartFloor(game, tower, 1);
        var binder = game.Get<GlobalData>().TopContext.InjectionBinder;
        var maxTime = game.Get<ConfigManager>().Get<TowerConfig>().GetFloor(new DungeonId(200, 1, Difficulty.Normal))!.maxTime;
        Assert.Equal(180, maxTime);
        var stages = binder.GetInstance<DungeonSpawnConfig>().Data!.stages;
        Assert.NotEmpty(stages);
        Assert.All(stages, s => Assert.Contains(s.losingConditions, c => c is DungeonSpawnConfig.TotalBattleTimeCondition { time: 180 }));

        Assert.DoesNotContain(game.Log.Messages, m => m.StartsWith("Fight end: 200_1_Normal", StringComparison.Ordinal));
        // The fight's clock (the one its top bar shows, which the floor's limit reads) jumps to the limit and past it.
        game.Find<KV.Combat.CC.DungeonLogic>()!.World.World.SystemManager.GetSystem<KV.Combat.Hero.FightClockSystem>()!.Advance(maxTime + 1);
        var run = binder.GetInstance<KV.Combat.Dungeon.Run.DungeonRun>();
        Assert.True(game.Until(() => run.Status == KV.Combat.Dungeon.Run.RunStatus.Failed, 120), "the floor's run did not fail when its time ran out: " + run.Status);
        Assert.DoesNotContain(game.Log.Messages, m => m.StartsWith("Fight end: 200_1_Normal Completed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_floor_fight_shows_the_time_taken_in_its_top_bar_which_its_stars_count()
    {
        using var server = new TowerServer();
        using var game = TowerSteps.NewPlayerInTower(server.Address, out var tower, out _);
        TowerSteps.StartFloor(game, tower, 1);
        var bar = game.Find<KV.Combat.Hud.BUView>()!;
        game.Step(60 * 3);
        // The stars count the time the floor took: that clock shows beside the floor's time left.
        Assert.True(bar.lbTimer is { GameObject.ActiveInHierarchy: true }, "the floor fight's top bar shows no time taken");
        var before = bar.lbTimer!.Text;
        game.Step(60 * 2);
        Assert.NotEqual(before, bar.lbTimer.Text);
    }
}
