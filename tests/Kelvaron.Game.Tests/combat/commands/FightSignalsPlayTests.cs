using Kelvaron.Ecs;
using Kelvaron.Game.Tests.Combat.Kinds;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Dungeon.Run;
using KV.Combat.Record;
using KV.Combat.World;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Commands;

/// <summary>
/// The fight's signal set in shipped play: the Grave Lord of secret mission 400_10 calls one grave thrall into the
/// fight by its behaviour's name, and a won fight stops its stages.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class FightSignalsPlayTests
{
    private static readonly DungeonId GraveMission = new(400, 10, Difficulty.Normal);
    private static readonly DungeonId DashMission = new(400, 6, Difficulty.Normal);

    private static SpawnSource? SourceOf(Entity unit) =>
        unit.GetComponent<BuildParametersComponent>()!.Parameters.TryGet<SpawnSource>(BuildKey.SpawnSource, out var source) ? source : null;

    [Fact]
    public void The_grave_lord_calls_a_thrall_by_its_behaviour_at_the_call_point_outside_the_stages_own_spawns()
    {
        using var game = GloamFight.Start(GraveMission, heroLevel: 30);
        var logic = game.Find<DungeonLogic>()!;
        Entity? called = null;
        Assert.True(game.Until(() =>
        {
            called = logic.World.World.GetEntitiesByGroup(TeamGroups.B).FirstOrDefault(m =>
                m.GetComponent<BuildParametersComponent>()?.Parameters.Get<CharacterId>(BuildKey.CharacterId).Text == "161_1"
                && SourceOf(m)?.Kind == SpawnSourceKind.Dungeon_System);
            return called is not null || FightEndLog.EndedCount > 0;
        }, 60 * 30) && called is not null, "the grave lord called no thrall");
        Assert.Contains("AI spawns", KindsMet.Paths);
        // It comes in at the fight's call point, for the monsters' side, at its behaviour's first level row, and no
        // stage counts it among its own spawns.
        Assert.True(game.Until(() => called!.CharacterOfOrNull() is not null, 60));
        Assert.InRange(called!.CharacterOfOrNull()!.Position().X, 9.5f, 10.5f);
        Assert.Equal(1, called.GetComponent<BuildParametersComponent>()!.Parameters.Get<int>(BuildKey.Level));
        Assert.DoesNotContain(called.UniqueId, logic.stageSpawnTracker!.SpawnedIds);
        // The lord's own raisings still come by its skill.
        Assert.True(game.Until(() => FightEndLog.EndedCount > 0, 60 * 120), "the mission did not end");
        Assert.Contains(game.Log.Messages, m => m.StartsWith("Fight end: 400_10_Normal Completed", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }

    [Fact]
    public void A_won_fight_stops_its_stages_so_its_clock_stands_at_the_winning_time()
    {
        using var game = GloamFight.Start(DashMission, heroLevel: 30);
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => FightEndLog.EndedCount > 0, 60 * 120), "the mission did not end");
        Assert.Equal(RunStatus.Completed, logic.Script!.Status);
        Assert.False(logic.Script.IsRunning);
        Assert.Contains("stage stops", KindsMet.Paths);
        var clock = logic.stageSpawnTracker!.ElapsedTime;
        game.Step(60);
        Assert.Equal(clock, logic.stageSpawnTracker.ElapsedTime);
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }
}
