using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Dungeon.Gates;
using KV.Combat.Dungeon.Run;
using KV.Combat.World;
using KV.Config;
using KV.Feature.DS;

namespace Kelvaron.Game.Tests.Combat.Dungeon;

/// <summary>
/// Shipped nodes, the hero walked by the keys: past an opened gate's line but short of the point where the run
/// closes the gate behind him, he may still turn and walk back through it, and the view goes back with him; once
/// the gate is closed it stops him where the view still shows him.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class GateWalkBackPlayTests
{
    [Theory]
    [InlineData(2, 1)]
    [InlineData(2, 2)]
    [InlineData(5, 2)]
    public void A_hero_who_turns_back_at_an_opened_gate_stays_in_view_and_the_closed_gate_holds_him_in_it(int node, int gateNumber)
    {
        DungeonSelectorLaunch.RequestFight(new DungeonId(1, node, Difficulty.Normal));
        DungeonSelectorLaunch.RequestHeroPower(null);
        using var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        Assert.True(game.Arrived("Dungeon"));
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.Script is { CurrentStageNumber: 1 }, 1200));
        var run = logic.Script!;
        var camera = logic.CameraObject!.GetComponentInChildren<Camera>() ?? Camera.Main!;
        var hero = logic.Hero!.GetComponent<KV.Movement.CharacterMovement>()!;
        var gate = (DungeonGate)run.Gates[gateNumber - 1];
        var line = gate.GateObject.Transform.Position.X + GateCameraBounds.OffsetsOf(gate.GateObject).Left;

        // Walk on, every monster that shows brought down at once, until the gate stands open; stop short of its line.
        game.Host.Input.SetKey(Key.D, true);
        Assert.True(game.Until(() =>
        {
            foreach (var monster in logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature))
                if (monster.GetComponent<HealthComponent>() is { Hp: > 0 } health) health.SetHp(0);
            return gate.IsOpened && hero.Position.X >= line - 1.5f;
        }, 60 * 120), "the gate never opened before the hero");
        game.Host.Input.SetKey(Key.D, false);
        // The view's way ahead is open once its right limit stands still.
        var limits = logic.CameraObject.GetComponent<GateCameraBoundsDriver>()!.Bounds!.Boundaries;
        var (right, still) = (limits.RightBoundary, 0);
        Assert.True(game.Until(() =>
        {
            still = limits.RightBoundary == right ? still + 1 : 0;
            right = limits.RightBoundary;
            return still >= 30;
        }, 60 * 20), "the view's right limit never came to rest");
        // A step past the gate's line, short of where the run closes the gate behind the hero.
        game.Host.Input.SetKey(Key.D, true);
        Assert.True(game.Until(() => hero.Position.X >= line + 0.5f || run.CurrentStageNumber > gateNumber, 600));
        game.Host.Input.SetKey(Key.D, false);
        Assert.True(run.CurrentStageNumber == gateNumber, "the run closed the gate as soon as the hero passed its line");
        game.Step(20);

        float ViewLeft() => camera.ViewportToWorldPoint(new Vector3(0f, 0.5f, -camera.Transform.Position.Z)).X;
        void WalkBack(string where)
        {
            game.Host.Input.SetKey(Key.A, true);
            for (var i = 0; i < 60 * 4; i++)
            {
                game.Step();
                Assert.True(hero.Position.X > ViewLeft() + 0.5f, $"{where}: the hero at {hero.Position.X:0.00} left the view, whose left edge stands at {ViewLeft():0.00}");
            }
            game.Host.Input.SetKey(Key.A, false);
        }

        WalkBack("through the opened gate");
        Assert.True(hero.Position.X < line - 1f, $"the hero did not walk back through the opened gate: {hero.Position.X:0.00}, its line {line:0.00}");

        // On through the gate until the run closes it behind him: it then holds him, in view.
        game.Host.Input.SetKey(Key.D, true);
        Assert.True(game.Until(() => run.CurrentStageNumber > gateNumber, 60 * 20), "the run never closed the gate behind the hero");
        game.Host.Input.SetKey(Key.D, false);
        game.Step(30);
        WalkBack("at the closed gate");
        Assert.True(hero.Position.X >= line, $"the closed gate let the hero through: {hero.Position.X:0.00}, its line {line:0.00}");
    }
}
