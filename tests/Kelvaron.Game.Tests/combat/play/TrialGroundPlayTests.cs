using System.Numerics;
using Kelvaron.Ecs;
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
/// The second hero's trial ground in real fights: fighters walk up and over its rise standing on the slope's face,
/// and a monster that chases the hero into the broken column by the left wall is pushed back out of it.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class TrialGroundPlayTests
{
    [Fact]
    public void The_hero_walks_over_the_rise_standing_on_its_slopes_and_its_crest()
    {
        using var game = GloamFight.Start(new DungeonId(401, 102, Difficulty.Normal));
        var logic = game.Find<DungeonLogic>()!;
        var motor = CombatQuery.MotorOf(logic.Hero)!;
        var slope = TrialGround.SlopeDegrees;
        var samples = new List<(float X, float Y, float Angle)>();
        // The hero playing itself heads for the first monsters, over the rise.
        Assert.True(game.Until(() =>
        {
            var p = motor.Position;
            var controller = motor.Controller!;
            if (p.X > TrialGround.RiseStart + 0.6f && p.X < TrialGround.RiseEnd - 0.6f && controller.IsGrounded && controller.currentGround.baseContact is { } ground)
            {
                samples.Add((p.X, p.Y, Math3d(ground.normal)));
            }
            return p.X > TrialGround.RiseEnd + 1f;
        }, 60 * 60), "the hero never crossed the rise");

        Assert.True(samples.Count > 10, $"{samples.Count} grounded frames on the rise");
        var crestStart = TrialGround.RiseStart + (TrialGround.RiseEnd - TrialGround.RiseStart - TrialGround.CrestLength) / 2f;
        // Going up, its feet follow the slope's face (the feet sphere rests on the face a little off the pivot) up to
        // the crest.
        foreach (var (x, y, _) in samples.Where(q => q.X < crestStart + TrialGround.CrestLength))
        {
            Assert.InRange(y, TrialGround.SurfaceAt(x) - 0.05f, TrialGround.SurfaceAt(x) + 0.12f);
        }
        Assert.Contains(samples, q => q.Y > TrialGround.CrestHeight - 0.05f);
        // The ground the probe found under it on the way up is the slope's face, tilted by the slope's angle.
        Assert.Contains(samples, q => q.X < crestStart && MathF.Abs(q.Angle - slope) < 0.5f);
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }

    [Fact]
    public void A_monster_that_chases_the_hero_into_the_broken_column_is_pushed_back_out_of_it()
    {
        DungeonSelectorLaunch.RequestFight(new DungeonId(401, 101, Difficulty.Normal));
        DungeonSelectorLaunch.RequestHeroPower(null);
        using var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        game.Host.Preferences.SetInt(HeroTemplate.AiConfigPreference, 0);
        Assert.True(game.Arrived("Dungeon"));
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        var hero = CombatQuery.MotorOf(logic.Hero)!;

        // The warden comes as the trial starts; the player runs back past the column to the wall and waits there.
        game.Hold(Key.A);
        Assert.True(game.Until(() => hero.Position.X < TrialGround.ColumnCentre.X - 0.8f, 60 * 10), $"the hero never got past the column: {hero.Position.X}");
        game.Release(Key.A);

        var half = TrialGround.ColumnSize.X / 2f;
        Entity? pressed = null;
        // A monster that walks into the column is held at its face: the frame's push leaves its spheres outside it.
        Assert.True(game.Until(() => (pressed = Snappable(logic).FirstOrDefault(m =>
            MathF.Abs(CombatQuery.MotorOf(m)!.Position.X - TrialGround.ColumnCentre.X) < half + CombatQuery.MotorOf(m)!.Controller!.radius + 0.1f)) is not null, 60 * 40),
            "no monster came to the column");
        for (var i = 0; i < 30 && pressed!.GetComponent<HealthComponent>() is { IsAlive: true }; i++)
        {
            game.Step();
            var motor = CombatQuery.MotorOf(pressed)!;
            var gap = MathF.Abs(motor.Position.X - TrialGround.ColumnCentre.X) - half - motor.Controller!.radius;
            Assert.True(gap > -0.02f, $"frame {i}: the monster stands {-gap} inside the column");
        }
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }

    private static IEnumerable<Entity> Snappable(DungeonLogic logic) =>
        logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature).Where(m =>
            m.GetComponent<HealthComponent>() is { IsAlive: true } && CombatQuery.MotorOf(m) is { snappable: true, Controller: not null });

    // Within a sphere's reach of where a slope meets the floor or the crest, the feet touch the bend's edge.
    private static bool NearBend(float x)
    {
        var up = TrialGround.RiseStart + (TrialGround.RiseEnd - TrialGround.RiseStart - TrialGround.CrestLength) / 2f;
        float[] bends = [TrialGround.RiseStart, up, up + TrialGround.CrestLength, TrialGround.RiseEnd];
        return bends.Any(b => MathF.Abs(x - b) < 0.6f);
    }

    private static float Math3d(Vector3 normal) => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(normal), Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;
}
