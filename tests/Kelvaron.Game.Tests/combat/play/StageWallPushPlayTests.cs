using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Combat.Kinds;
using Kelvaron.Game.Tests.Driver;
using KV.AI;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.World;
using KV.Config;
using KV.Content.Templates;
using KV.Feature.DS;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>
/// Node 1-3's cave bat in the real fight, flying back against the stage's left wall when a stone gate closes beside
/// it: the gate's push sends it out past the gate's far face, never into the wall, and flying on towards the wall
/// never takes it out of the level.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class StageWallPushPlayTests
{
    [Fact]
    public void A_bat_flying_at_the_stages_wall_where_a_gate_closes_beside_it_stays_on_the_stage()
    {
        using var game = GloamFight.Start(new DungeonId(1, 3, Difficulty.Normal));
        var logic = game.Find<DungeonLogic>()!;
        Kelvaron.Ecs.Entity? Bat() => logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature)
            .FirstOrDefault(m => m.GetComponent<HealthComponent>() is { IsAlive: true } && m.CharacterOfOrNull()?.CharacterId().GroupId == 103
                && CombatQuery.MotorOf(m)?.Controller is not null);
        Assert.True(game.Until(() => Bat() is not null, 60 * 60), "no bat came");
        var bat = Bat()!;
        var motor = CombatQuery.MotorOf(bat)!;
        var wall = motor.Stats.mapColliderBoundariesConfig!.left!.GetComponent<BoxCollider>()!;
        float face = wall.Bounds.Max.X, r = motor.Controller!.radius;

        // The bat rests against the wall's inner face; the shipped gate closes with its left face 0.3 past the bat's
        // centre, between it and the wall.
        motor.Teleport(new Vector3(face + r, 2f, motor.Position.Z));
        var gate = game.Host.Resources.Instantiate(MapTemplates.GatePath)!;
        gate.Transform.Position = new Vector3(face + r + 0.1f, 0f, 0f);
        float gateRight = gate.GetComponent<BoxCollider>()!.Bounds.Max.X;

        var xs = new List<float>();
        for (int i = 0; i < 40 && motor.Controller is not null; i++)
        {
            // Flying back towards the wall at its flight speed, as its path follower moves it.
            motor.Move(new Vector3(-0.08f, 0f, 0f));
            xs.Add(motor.Position.X);
            game.Step();
        }
        string Seen() => string.Join(" ", xs.Select(x => x.ToString("0.00")));
        Assert.All(xs, x => Assert.True(x >= face + r - 0.02f, $"into the wall (its face at {face}): {Seen()}"));
        Assert.True(xs[0] >= gateRight + r - 0.02f, $"not past the gate's far face {gateRight}: {Seen()}");
        Assert.DoesNotContain(game.Log.Entries, e => e.Message.Contains("No ground was found below the player", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }
}
