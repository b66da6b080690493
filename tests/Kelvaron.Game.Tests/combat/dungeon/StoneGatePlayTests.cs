using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Dungeon.Gates;
using KV.Combat.Dungeon.Run;
using KV.Combat.World;
using GateState = KV.Combat.Dungeon.Gates.GateState;

namespace Kelvaron.Game.Tests.Combat.Dungeon;

/// <summary>The first fight's stone gate, on shipped data, opens and closes through its own behaviour.</summary>
[Collection(GameDriver.Collection)]
public sealed class StoneGatePlayTests
{
    [Fact]
    public void The_first_stage_gate_opens_through_its_behaviour_and_closes_behind_the_hero()
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon();
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.Script is { CurrentStageNumber: 1 }, 1200));
        var run = logic.Script!;
        var stage = run.CurrentStage!;
        var gate = Assert.IsType<DungeonGate>(run.CurrentGate);
        var behaviour = gate.GateObject.GetComponent<StoneGateBehaviour>();
        Assert.NotNull(behaviour);
        var blocker = behaviour.GateCollider;
        Assert.NotNull(blocker);
        Assert.Equal(GateState.Closed, behaviour.State);

        // The hero walks in until every wave of the first stage has spawned; each monster that shows goes down.
        game.Host.Input.SetKey(Key.D, true);
        Assert.True(game.Until(() =>
        {
            foreach (var monster in logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature))
                if (monster.GetComponent<HealthComponent>() is { Hp: > 0 } health) health.SetHp(0);
            return stage.Waves.All(w => w is ChallengeWave cw && cw.Challenges.All(c =>
                c is Challenge { StartTrigger.IsTriggered: true, SpawnOverTime.SpawnedRounds: > 0 } ch && ch.SpawnOverTime.SpawnedRounds >= ch.SpawnOverTime.SpawnCount));
        }, 60 * 60), "the first stage's waves never all spawned");
        game.Host.Input.SetKey(Key.D, false);
        foreach (var monster in logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature))
            if (monster.GetComponent<HealthComponent>() is { Hp: > 0 } health) health.SetHp(0);

        Assert.True(game.Until(() => gate.IsOpened, 60 * 10), $"the gate never opened: {gate}");
        Assert.Equal(GateState.Opened, behaviour.State);
        Assert.False(blocker.Enabled);
        // The behaviour moves the gate: the controller's own opening is not played, and the slab goes under the ground.
        Assert.Null(game.Host.Find("gateEffect_Open"));
        Assert.True(gate.GateObject.ActiveSelf);
        Assert.True(game.Until(() => behaviour.Sunk >= 1f, 60 * 2), $"the slab stopped at {behaviour.Sunk}");

        // The hero walks through; the run closes the gate behind it, and the behaviour brings the slab back up.
        game.Host.Input.SetKey(Key.D, true);
        Assert.True(game.Until(() => run.CurrentStageNumber > 1, 60 * 30), $"the hero never passed the gate: {gate}");
        game.Host.Input.SetKey(Key.D, false);
        Assert.True(game.Until(() => gate.IsClosed, 60 * 2), $"the gate never closed: {gate}");
        Assert.Equal(GateState.Closed, behaviour.State);
        Assert.True(blocker.Enabled);
        Assert.Null(game.Host.Find("gateEffect_Close"));
        Assert.True(game.Until(() => behaviour.Sunk <= 0f, 60 * 2), $"the slab stopped at {behaviour.Sunk}");
    }
}
