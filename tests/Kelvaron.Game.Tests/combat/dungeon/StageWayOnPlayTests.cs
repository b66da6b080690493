using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.World;

namespace Kelvaron.Game.Tests.Combat.Dungeon;

/// <summary>
/// The real first fight on shipped data: a stage whose monsters are all down opens its gate, even when a monster
/// went down without its death being told to the run.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class StageWayOnPlayTests
{
    [Fact]
    public void A_stage_whose_monsters_are_all_down_opens_its_gate_though_no_death_was_told()
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon();
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.Script is { CurrentStageNumber: 1 }, 1200));
        var run = logic.Script!;
        var stage = run.CurrentStage!;
        // The hero walks in until every wave of the first stage has spawned.
        game.Host.Input.SetKey(Key.D, true);
        Assert.True(game.Until(() =>
        {
            // Every monster that shows is brought down at once, its health emptied outside the damage system.
            foreach (var monster in logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature))
                if (monster.GetComponent<HealthComponent>() is { Hp: > 0 } health) health.SetHp(0);
            return stage.Waves.All(w => w is KV.Combat.Dungeon.Run.ChallengeWave cw && cw.Challenges.All(c => c is KV.Combat.Dungeon.Run.Challenge { StartTrigger.IsTriggered: true, SpawnOverTime.SpawnedRounds: > 0 } ch && ch.SpawnOverTime.SpawnedRounds >= ch.SpawnOverTime.SpawnCount));
        }, 60 * 60), "the first stage's waves never all spawned");
        game.Host.Input.SetKey(Key.D, false);
        foreach (var monster in logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature))
            if (monster.GetComponent<HealthComponent>() is { Hp: > 0 } health) health.SetHp(0);
        Assert.True(game.Until(() => run.CurrentGate is { IsOpened: true } || run.CurrentStageNumber > 1, 60 * 10),
            $"the gate stayed shut over a stage whose monsters are down: {stage.CurrentWave?.StatusText}");
        Assert.Contains(game.Log.Messages, m => m.Contains("went down without its death being told", StringComparison.Ordinal));
    }
}
