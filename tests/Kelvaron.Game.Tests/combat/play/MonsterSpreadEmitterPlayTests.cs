using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Skills.Logics;
using KV.Combat.Skills.Projectiles;
using KV.Combat.World;
using KV.Config;
using KV.Feature.DS;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>A real chapter-1 fight: the bat's shot is a spread emitter, a ring of six bolts that leave it in six directions.</summary>
[Collection(GameDriver.Collection)]
public sealed class MonsterSpreadEmitterPlayTests
{
    private static readonly SkillId Shot = new("103_Skill1_1");

    [Fact]
    public void The_bats_shot_launches_a_ring_of_six_bolts_around_it_that_fly_outward()
    {
        using var game = MonsterCast.Fight(3);
        var bat = MonsterCast.Await(game, 103, Shot);

        var character = bat.CharacterOfOrNull()!;
        character.InterruptAllSkills();
        var skill = Assert.IsType<SpreadEmitterSkill>(character.Cast(Shot, SkillCastingSource.EnemyDeath()));
        var from = character.Position();
        // The wave comes 0.4 s into the cast; a few frames later every bolt has left its spawn point.
        Assert.True(game.Until(() => skill.GetLaunchedProjectiles().Count == 6, 60), "the ring was not six bolts");
        Assert.Equal(1, skill.WavesFired);
        game.Step(2);
        var launched = skill.GetLaunchedProjectiles().ToList();
        var flights = launched.Select(p => p.Entity!.GetComponent<ProjectileTrajectoryComponent>()!.Logic).ToList();
        Assert.All(flights, f => Assert.IsType<DelayedLinearTrajectory>(f));
        var headings = flights.Select(f => MathF.Atan2(f!.Direction().Y, f.Direction().X) * 180f / MathF.PI).OrderBy(a => a).ToList();
        // Sixty degrees apart, one straight to each side.
        for (var i = 1; i < headings.Count; i++) Assert.InRange(headings[i] - headings[i - 1], 59f, 61f);
        Assert.Contains(headings, a => MathF.Abs(a) < 1f);
        // The side bolts have left the ring's centre (the ones aimed down may meet the ground).
        var centre = new Vector2(from.X, from.Y + 0.8f);
        var positions = launched.Select(p => p.Entity!.GetComponent<ProjectilePositionComponent>()!).ToList();
        game.Step(10);
        var moved = positions.Count(p => Vector2.Distance(p.Position, centre) > 0.8f);
        Assert.True(moved >= 4, $"{moved} of the six bolts left the ring");
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
