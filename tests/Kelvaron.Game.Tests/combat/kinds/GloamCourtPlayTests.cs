using System.Numerics;
using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Record;
using KV.Combat.Skills.Projectiles;
using KV.Combat.World;
using KV.Config;
using KV.Feature.DS;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Kinds;

/// <summary>
/// The gloam court in the second hero's trial, fought by the hero playing itself at the node's recommended power: each
/// of the court's projectiles flies the path its trajectory gives it, from the monster's own cast.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class GloamCourtTrajectoryPlayTests
{
    public enum Path { Arrow, Cannon, Boomerang, Homing, JointFollower, OrbitOnBasisPlane, TargetPosition }

    [Theory]
    [InlineData("120_NormalAttack1_1", Path.Arrow)]
    [InlineData("120_Skill1_1", Path.Cannon)]
    [InlineData("120_Skill2_1", Path.Boomerang)]
    [InlineData("120_Skill3_1", Path.Homing)]
    [InlineData("121_NormalAttack1_1", Path.JointFollower)]
    [InlineData("121_Skill1_1", Path.OrbitOnBasisPlane)]
    [InlineData("121_Skill2_1", Path.TargetPosition)]
    public void A_court_projectile_flies_the_path_of_its_trajectory(string skill, Path path)
    {
        using var game = GloamFight.Start(new DungeonId(401, 102, Difficulty.Normal));
        var projectile = GloamFight.AwaitProjectile(game, new SkillId(skill));
        var flight = projectile.GetComponent<ProjectileTrajectoryComponent>()!;
        var place = projectile.GetComponent<ProjectilePositionComponent>()!;
        var shot = projectile.GetComponent<Projectile>()!;
        var locked = projectile.GetComponent<ProjectileTargetLockComponent>()!;
        var caster = shot.ParentCharacter;
        Assert.True(game.Until(() => flight.Logic is not null, 10));
        Assert.Equal(path + "Trajectory", flight.Logic!.GetType().Name);

        // The positions of the flight, frame by frame, while it lasts (up to two seconds).
        var track = new List<Vector2> { place.Position };
        var facings = new List<Vector2> { place.Facing };
        var casterAt = new List<Vector3> { caster.Position() };
        for (var i = 0; i < 120 && !shot.IsLifetimeOver && !shot.IsDeleted; i++)
        {
            game.Step();
            track.Add(place.Position);
            facings.Add(place.Facing);
            casterAt.Add(caster.Position());
        }
        Assert.True(track.Count > 8, $"the {path} flight lasted {track.Count} frames");
        var steps = track.Zip(track.Skip(1), (a, b) => b - a).ToList();

        switch (path)
        {
            case Path.Arrow:
                // Gravity bends it down, and the arrow keeps pointing along its flight.
                Assert.True(steps[^1].Y < steps[1].Y, "the arrow did not fall");
                for (var i = 2; i < steps.Count - 1; i++)
                {
                    if (steps[i].Length() > 1e-3f) Assert.True(Vector2.Dot(Vector2.Normalize(steps[i]), facings[i + 1]) > 0.98f, $"frame {i}");
                }
                break;
            case Path.Cannon:
                // Lobbed: it rises first, then comes down.
                Assert.True(steps[1].Y > 0, "the bomb was not thrown upward");
                Assert.Contains(steps.Skip(2), s => s.Y < 0);
                break;
            case Path.Boomerang:
            {
                // Out along the thrower's facing, a turn, then back faster than it went.
                var outward = MathF.Sign(steps[1].X);
                Assert.NotEqual(0, outward);
                var turn = steps.FindIndex(2, s => MathF.Sign(s.X) == -outward);
                Assert.True(turn > 0, "the glaive never turned back");
                var fastestOut = steps.Take(turn).Max(s => MathF.Abs(s.X));
                var fastestBack = steps.Skip(turn).Max(s => MathF.Abs(s.X));
                Assert.True(fastestBack > fastestOut, $"back {fastestBack} not faster than out {fastestOut}");
                break;
            }
            case Path.Homing:
            {
                // It steers toward the enemy it chose at launch.
                var homing = (HomingTrajectory)flight.Logic!;
                Assert.NotNull(homing.Target);
                var target = homing.Target!.Position();
                var toTarget = new Vector2(target.X, target.Y) - track[^1];
                Assert.True(Vector2.Dot(homing.Direction(), Vector2.Normalize(toTarget)) > 0.5f, "the wisp does not head for its target");
                break;
            }
            case Path.JointFollower:
            {
                // It rides the staff's tip: each frame it sits on the weapon joint (its hit box has no offset).
                var joint = caster.SceneObject()!.Transform.FindDescendant("Weapon_M")!;
                var at = joint.Position;
                Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), place.Position) < 1e-3f);
                break;
            }
            case Path.OrbitOnBasisPlane:
            {
                // It circles its caster on the upright plane, 1.8 from a centre 1.1 above the caster's feet.
                for (var i = 12; i < track.Count; i++)
                {
                    var centre = new Vector2(casterAt[i].X, casterAt[i].Y + 1.1f);
                    Assert.InRange(Vector2.Distance(track[i], centre), 1.7f, 1.9f);
                }
                var first = track[12] - new Vector2(casterAt[12].X, casterAt[12].Y + 1.1f);
                var last = track[^1] - new Vector2(casterAt[^1].X, casterAt[^1].Y + 1.1f);
                Assert.True(Vector2.Dot(Vector2.Normalize(first), Vector2.Normalize(last)) < 0.95f, "the orb did not go round");
                break;
            }
            case Path.TargetPosition:
            {
                // It sits on the spot the lock took, on the floor and lifted by half its radius (0.9 / 2).
                Assert.True(locked.isLocked);
                Assert.All(track.Skip(1), p => Assert.Equal(locked.lockedPosition.X, p.X, 3));
                Assert.All(track.Skip(1), p => Assert.Equal(0.45f, p.Y, 2));
                break;
            }
        }
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }
}

/// <summary>
/// The stage goals and losing conditions of the heroes' trials, in real fights: a stage won by killing a number of one
/// monster or of one kind, a stage won by reaching a point, a countdown that fails the run.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class TrialStageGoalPlayTests
{
    [Fact]
    public void Reaching_the_checkpoint_clears_the_first_stage_and_the_second_is_won_by_its_kill_count()
    {
        using var game = GloamFight.Start(new DungeonId(401, 102, Difficulty.Normal));
        var logic = game.Find<DungeonLogic>()!;
        var run = logic.Script!;
        var first = run.Stages[0];
        Assert.Contains(first.Goals, g => g is KV.Combat.Dungeon.Run.ReachPositionGoal);
        Assert.Contains(first.LosingConditions, c => c is KV.Combat.Dungeon.Run.CountdownCheck);
        // The goal holds exactly once the hero's x has passed the checkpoint's.
        var reach = first.Goals.OfType<KV.Combat.Dungeon.Run.ReachPositionGoal>().Single();
        Assert.True(game.Until(() => reach.IsMet, 60 * 60), "the hero never reached the checkpoint");
        Assert.True(logic.Hero!.CharacterOfOrNull()!.Position().X >= 24f);

        var second = run.Stages[1];
        var kills = second.Goals.OfType<KV.Combat.Dungeon.Run.MonsterTypeKillCountGoal>().Single();
        Assert.Equal(KV.Combat.Dungeon.Run.MonsterType.Normal, kills.MonsterType);
        Assert.Equal(3, kills.RequiredKills);
        Assert.True(game.Until(() => FightEndLog.EndedCount > 0, 60 * 120), "the trial never ended");
        Assert.Contains(" Completed ", FightEndLog.LastLine, StringComparison.Ordinal);
        // Only the deaths of the kind count: the oracle is a champion and is not among them.
        var normals = logic.stageSpawnTracker!.DungeonDead.Count(d => d.Type == KV.Combat.Dungeon.Run.MonsterType.Normal);
        Assert.True(kills.KilledCount <= normals);
        Assert.True(kills.KilledCount >= 3);
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }

    [Fact]
    public void The_first_trial_stage_counts_the_deaths_of_its_archers_only()
    {
        using var game = GloamFight.Start(new DungeonId(401, 101, Difficulty.Normal));
        var logic = game.Find<DungeonLogic>()!;
        var run = logic.Script!;
        var goal = run.Stages[0].Goals.OfType<KV.Combat.Dungeon.Run.MonsterIdKillCountGoal>().Single();
        Assert.Equal(new CharacterConfigId(120, 1), goal.MonsterId);
        Assert.Equal(2, goal.RequiredKills);
        Assert.True(game.Until(() => goal.Counted > 0 || FightEndLog.EndedCount > 0, 60 * 90), "no archer fell");
        var archers = logic.stageSpawnTracker!.DungeonDead.Count(d => d.ConfigId.Equals(goal.MonsterId));
        Assert.Equal(archers, goal.Counted);
        Assert.True(logic.stageSpawnTracker!.DungeonDead.Count > goal.Counted || goal.Counted == archers, "other deaths were counted");
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }
}

/// <summary>A trial node fought by the hero playing itself at the node's recommended power.</summary>
internal static class GloamFight
{
    // The lines the boot writes at error level on purpose (the account and quest starts, the clock probe).
    private static readonly HashSet<string> BootLines = new(StringComparer.Ordinal) { "init", "init quest", "reset quest", "Get time False" };

    /// <summary>An exception, a kind the fight has no logic for, or an error beyond the boot's own lines.</summary>
    public static bool Stray(LogEntry e) =>
        e.Message.Contains("Missing logic", StringComparison.Ordinal) || (GameDriver.IsFault(e) && !BootLines.Contains(e.Message));

    public static GameDriver Start(DungeonId node, int seed = 1)
    {
        DungeonSelectorLaunch.RequestFight(node);
        DungeonSelectorLaunch.RequestHeroPower(null);
        var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        KV.Combat.Setup.RunSeed.Set(seed);
        game.Host.Preferences.SetInt(HeroTemplate.AiConfigPreference, 1);
        Assert.True(game.Arrived("Dungeon"));
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        return game;
    }

    /// <summary>Steps until a monster's projectile of <paramref name="skill"/> is in flight.</summary>
    public static Entity AwaitProjectile(GameDriver game, SkillId skill)
    {
        var logic = game.Find<DungeonLogic>()!;
        Entity? found = null;
        Assert.True(game.Until(() =>
        {
            if (!logic.WorldUpdatesOn) return false;
            found = logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Projectile).FirstOrDefault(p =>
                p.GetComponent<Projectile>() is { IsLifetimeOver: false } shot && shot.SkillId?.Text == skill.Text);
            return found is not null;
        }, 60 * 100), $"no {skill} was cast in the fight");
        return found!;
    }
}
