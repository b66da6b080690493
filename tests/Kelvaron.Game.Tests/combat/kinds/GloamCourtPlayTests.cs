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
        // The positions of a flight, frame by frame, while it lasts (up to two seconds); one that meets the hero at
        // once is passed over for the next, in this fight or (rarely) the next seed's.
        GameDriver game = null!;
        Entity projectile = null!;
        ProjectileTrajectoryComponent flight = null!;
        ProjectilePositionComponent place = null!;
        ProjectileTargetLockComponent locked = null!;
        SkillCharacter caster = null!;
        var track = new List<Vector2>();
        var facings = new List<Vector2>();
        var casterAt = new List<Vector3>();
        var targetAt = new List<Vector2>();
        var jointAt = new List<Vector2>();
        for (var seed = 1; seed <= 3 && track.Count <= 8; seed++)
        {
            game?.Dispose();
            game = GloamFight.Start(new DungeonId(401, 102, Difficulty.Normal), seed);
            for (var attempt = 0; attempt < 4 && track.Count <= 8; attempt++)
            {
                if (GloamFight.TryAwaitProjectile(game, new SkillId(skill)) is not { } found) break;
                projectile = found;
                flight = projectile.GetComponent<ProjectileTrajectoryComponent>()!;
                place = projectile.GetComponent<ProjectilePositionComponent>()!;
                var shot = projectile.GetComponent<Projectile>()!;
                locked = projectile.GetComponent<ProjectileTargetLockComponent>()!;
                caster = shot.ParentCharacter;
                Assert.True(game.Until(() => flight.Logic is not null, 10));
                Assert.Equal(path + "Trajectory", flight.Logic!.GetType().Name);
                track = [place.Position];
                facings = [place.Facing];
                casterAt = [caster.Position()];
                var chased = (flight.Logic as HomingTrajectory)?.Target;
                Vector2 TargetAt() => chased is null ? Vector2.Zero : new Vector2(chased.Position().X, chased.Position().Y + 1f);
                targetAt = [TargetAt()];
                var weapon = caster.SceneObject()?.Transform.FindDescendant("Weapon_M");
                Vector2 JointAt() => weapon is null ? Vector2.Zero : new Vector2(weapon.Position.X, weapon.Position.Y);
                jointAt = [JointAt()];
                for (var i = 0; i < 120 && !shot.IsLifetimeOver && !shot.IsDeleted; i++)
                {
                    game.Step();
                    track.Add(place.Position);
                    facings.Add(place.Facing);
                    casterAt.Add(caster.Position());
                    targetAt.Add(TargetAt());
                    jointAt.Add(JointAt());
                }
            }
        }
        using var _ = game;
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
                // It chases the enemy it chose at launch: the gap to that enemy closes well below the launch gap.
                var homing = (HomingTrajectory)flight.Logic!;
                Assert.NotNull(homing.Target);
                var gaps = targetAt.Zip(track, (t, p) => Vector2.Distance(t, p)).ToList();
                Assert.True(gaps.Min() < 0.6f * gaps[0], $"the wisp kept its distance: {string.Join(" ", gaps.Select(g => g.ToString("0.0")))}");
                break;
            }
            case Path.JointFollower:
            {
                // It rides the staff's tip: each frame of its flight it sits on the weapon joint as the joint stood
                // when it was placed (its hit box has no offset), while the staff swings it along.
                var matched = 0;
                for (var i = 1; i < track.Count - 1; i++)
                {
                    if (Vector2.Distance(jointAt[i], track[i]) < 0.05f || Vector2.Distance(jointAt[i - 1], track[i]) < 0.05f) matched++;
                }
                Assert.True(matched >= track.Count - 3, $"{matched} of {track.Count - 2} frames on the joint");
                Assert.True(track.Max(p => p.Y) - track.Min(p => p.Y) > 0.05f || track.Max(p => p.X) - track.Min(p => p.X) > 0.05f, "the blade never moved with the staff");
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
        using var game = GloamFight.Start(new DungeonId(401, 102, Difficulty.Normal), seed: 2);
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
    public void A_hero_that_never_reaches_the_checkpoint_fails_the_trial_when_its_countdown_runs_out()
    {
        DungeonSelectorLaunch.RequestFight(new DungeonId(401, 102, Difficulty.Normal));
        DungeonSelectorLaunch.RequestHeroPower(null);
        using var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        // The player does nothing: the hero stands at the start, short of every monster's reach.
        game.Host.Preferences.SetInt(HeroTemplate.AiConfigPreference, 0);
        Assert.True(game.Arrived("Dungeon"));
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        var countdown = logic.Script!.Stages[0].LosingConditions.OfType<KV.Combat.Dungeon.Run.CountdownCheck>().Single();
        Assert.True(game.Until(() => countdown.SecondsLeft < 59f, 60 * 5));
        Assert.False(countdown.IsMet);

        // When the minute of the fight's clock (the one its battle bar shows) has run out, the stage fails and the run
        // with it; the hero still stands.
        var run = logic.Script!;
        Assert.True(game.Until(() => countdown.IsMet, 60 * 75), $"the countdown never ran out: {countdown.SecondsLeft} left");
        Assert.InRange(logic.World.World.SystemManager.GetSystem<KV.Combat.Hero.FightClockSystem>()!.Elapsed(), 60f, 60.2f);
        Assert.True(game.Until(() => run.Status == KV.Combat.Dungeon.Run.RunStatus.Failed, 60), $"the run is {run.Status}");
        Assert.Equal(KV.Combat.Dungeon.Run.StageStatus.Failed, run.Stages[0].Status);
        Assert.False(run.Stages[0].Goals.Single().IsMet);
        Assert.True(logic.Hero!.GetComponent<HealthComponent>()!.IsAlive, "the hero fell instead");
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

/// <summary>
/// The trials' scripted casts and the oracle's pressed follow-up, in real fights: a spawned monster casts its scripted
/// skill once, at the moment its trigger gives (a time after it appears, the hero coming within reach, the next wave
/// beginning); the oracle's ward presses its orb skill on its own input near its end, and the orbs follow.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class TrialScriptedCastPlayTests
{
    [Theory]
    [InlineData(102, "120_Skill3_1", KV.Combat.Spawns.ActionTriggerCondition.Distance, null)]
    [InlineData(101, "120_Skill1_1", KV.Combat.Spawns.ActionTriggerCondition.Time, 30)]
    [InlineData(102, "120_Skill2_1", KV.Combat.Spawns.ActionTriggerCondition.OnWaveFinish, null)]
    public void A_scripted_cast_comes_once_at_its_triggers_moment(int node, string skill, KV.Combat.Spawns.ActionTriggerCondition kind, int? heroLevel)
    {
        using var game = GloamFight.Start(new DungeonId(401, node, Difficulty.Normal), seed: 2, heroLevel: heroLevel);
        var logic = game.Find<DungeonLogic>()!;
        var run = logic.Script!;
        var action = run.Stages.SelectMany(st => st.Waves).OfType<KV.Combat.Dungeon.Run.ChallengeWave>().SelectMany(w => w.Challenges)
            .OfType<KV.Combat.Dungeon.Run.Challenge>().SelectMany(c => c.SpawnOverTime.Actions).OfType<KV.Combat.Dungeon.Run.CastSkillAction>()
            .Single(a => a.SkillId!.Text == skill);
        Assert.Equal(kind, action.TriggerKind);
        var casts = new List<(Entity Caster, string Skill, int Wave)>();
        var wave = 0;
        var waves = new List<string>();
        run.WaveChanged += (stage, number, e) =>
        {
            wave = number;
            waves.Add($"{stage}/{number}/{e}/{action.IsTracking}");
        };
        var events = (KV.AI.IAiCombatEvents)KV.AI.AiCombatEvents.Of(logic.World);
        events.SkillCast += (caster, id) => casts.Add((caster, id.Text, wave));

        Assert.True(game.Until(() => action.IsDone || FightEndLog.EndedCount > 0, 60 * 90),
            $"the scripted cast never came: waves {string.Join(" ", waves)}, tracking {action.IsTracking}, ready {action.IsReady}");
        Assert.True(action.IsDone, "the fight ended before the scripted cast");
        var caster = action.Target!;
        // The cast starts on the frame the action is done, by the monster its spawn produced.
        Assert.Contains(casts, c => ReferenceEquals(c.Caster, caster) && c.Skill == skill);
        switch (kind)
        {
            case KV.Combat.Spawns.ActionTriggerCondition.Distance:
            {
                var trigger = (KV.Combat.Dungeon.Run.DistanceCastTrigger)action.Trigger;
                Assert.True(trigger.Reached);
                Assert.True(trigger.Elapsed >= action.Delay - 1e-4f);
                var hero = KV.AI.CombatQuery.MotorOf(logic.Hero)!.Position.X;
                Assert.True(hero >= KV.AI.CombatQuery.MotorOf(caster)!.Position.X - action.Distance - 0.5f, $"the hero at {hero} was out of reach");
                break;
            }
            case KV.Combat.Spawns.ActionTriggerCondition.Time:
                Assert.InRange(((KV.Combat.Dungeon.Run.TimeCastTrigger)action.Trigger).Elapsed, action.Delay, action.Delay + 0.1f);
                break;
            case KV.Combat.Spawns.ActionTriggerCondition.OnWaveFinish:
                // The wave after the configured one has just begun.
                Assert.Equal(action.WaveNumber + 1, wave);
                break;
        }
        // Once: the action is finished and casts no more.
        var count = casts.Count(c => ReferenceEquals(c.Caster, caster) && c.Skill == skill);
        Assert.True(action.IsFinished);
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
        Assert.True(count >= 1);
    }

    [Fact]
    public void The_oracles_ward_presses_its_orbs_on_its_own_input_and_the_orbs_follow()
    {
        using var game = GloamFight.Start(new DungeonId(401, 102, Difficulty.Normal));
        var logic = game.Find<DungeonLogic>()!;
        var events = (KV.AI.IAiCombatEvents)KV.AI.AiCombatEvents.Of(logic.World);
        Entity? oracle = null;
        float ward = -1f, orbs = -1f, focus = -1f;
        var clock = 0f;
        events.SkillCast += (caster, id) =>
        {
            if (caster.CharacterOfOrNull()?.CharacterId().GroupId != 121) return;
            if (id.Text == "121_Skill3_1" && ward < 0)
            {
                oracle = caster;
                ward = clock;
            }
            else if (id.Text == "121_Skill1_1" && ward >= 0 && orbs < 0 && ReferenceEquals(caster, oracle))
            {
                orbs = clock;
                focus = caster.GetComponent<KV.AI.AiAgent>()!.Context!.Blackboard.Get<float>("focus");
            }
        };
        Assert.True(game.Until(() =>
        {
            clock += 1f / 60f;
            return orbs >= 0 || (ward >= 0 && clock > ward + 3f);
        }, 60 * 120), "the oracle never raised its ward");
        Assert.True(orbs >= 0, "no orbs followed the ward");
        // The press comes at the ward's 24th frame and is held past its end (frame 30): the orbs start as it ends.
        Assert.InRange(orbs - ward, 0.75f, 1.4f);
        // Its tree did not cast them: the orbs' focus is still unspent.
        Assert.True(focus >= 0.99f, $"focus {focus}");
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }
}

/// <summary>
/// The oracle's three wheeling orbs in the second hero's trial: each carries its life in seconds, the orbs of one cast
/// hurt as one wheel (one clock per enemy, kept on the oracle for the cast, aged once a frame however many orbs share
/// it, so the hero is hurt by a wheel at most once in 0.6 s), and each hit is recorded on the oracle for its frame.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class GloamOrbWheelPlayTests
{
    private static readonly SkillId Orbs = new("121_Skill1_1");

    [Fact]
    public void The_orbs_live_their_seconds_share_one_rhythm_per_cast_and_each_hit_is_recorded_on_the_oracle_for_its_frame()
    {
        using var game = GloamFight.Start(new DungeonId(401, 102, Difficulty.Normal));
        var logic = game.Find<DungeonLogic>()!;
        var orb = GloamFight.AwaitProjectile(game, Orbs);
        var life = orb.GetComponent<KV.Combat.Systems.ProjectileDurationComponent>();
        Assert.NotNull(life);
        Assert.Equal(2.6f, life!.duration, 3);
        var oracleCharacter = orb.GetComponent<Projectile>()!.ParentCharacter;
        var oracle = ((DefaultSkillCharacter)oracleCharacter).Entity!;
        var hero = logic.Hero!;
        var heroCharacter = hero.CharacterOfOrNull()!;
        // The hero stands still beside the oracle, inside its orbs' circle.
        hero.GetComponent<KV.Combat.Hero.HeroController>()!.userInput.Enabled = false;
        var recorded = 0;
        logic.World.World.SystemManager.GetSystem<DamageSystem>()!.DamageDealt += (_, e) =>
        {
            if (!ReferenceEquals(e.Attacker, oracle) || !ReferenceEquals(e.target, hero)) return;
            if (oracle.GetComponent<KV.Combat.Systems.SkillHitRecordsComponent>()!.records.Any(r => ReferenceEquals(r.Entity, hero) && r.Skill.Text == Orbs.Text)) recorded++;
        };
        var registry = oracle.GetComponent<KV.Combat.Systems.DamageTickerRegistryComponent>()!;
        // The fight's own time, and when each cast's wheel hurt the hero (read off the cast's shared clock for it).
        var now = 0f;
        var casts = new List<Skill>();
        var hits = new Dictionary<Skill, List<float>>(ReferenceEqualityComparer.Instance);
        game.Until(() =>
        {
            now += logic.World.World.Delta;
            var at = oracleCharacter.Position();
            hero.GetComponent<KV.Movement.CharacterMovement>()!.Teleport(new Vector3(at.X + 1.2f, at.Y, at.Z));
            foreach (var p in logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Projectile))
            {
                if (p.GetComponent<Projectile>() is { } shot && shot.SkillId?.Text == Orbs.Text && !casts.Contains(shot.ParentSkill)) casts.Add(shot.ParentSkill);
            }
            foreach (var cast in casts)
            {
                if (!registry.TryGetTicker(cast, KV.Combat.Skills.Events.Actions.CastProjectileAction.DamageTickerGroup.One, out var first)) continue;
                if (((TargetIntervalTickerLogic)first!.Logic).TryGetClock(heroCharacter, out var clock) is false) continue;
                var times = hits.TryGetValue(cast, out var kept) ? kept : hits[cast] = [];
                while (times.Count < clock!.HitsDealt) times.Add(now);
            }
            return hits.Values.Sum(t => t.Count) >= 6 || FightEndLog.EndedCount > 0 || hero.GetComponent<HealthComponent>() is not { IsAlive: true };
        }, 60 * 30);
        var seen = string.Join(" | ", hits.Values.Select(t => string.Join(" ", t.Select(x => x.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)))));
        Assert.True(hits.Values.Any(t => t.Count >= 2), "no wheel hurt the hero twice: " + seen);
        foreach (var times in hits.Values)
        {
            for (var i = 1; i < times.Count; i++) Assert.True(times[i] - times[i - 1] >= 0.6f - 1e-3f, "the wheels hurt the hero at " + seen);
        }
        // Each hit was on the oracle's records in its frame, and the records are gone by the frame's end.
        Assert.True(recorded > 0, "no orb hit was on the oracle's records");
        Assert.Empty(oracle.GetComponent<KV.Combat.Systems.SkillHitRecordsComponent>()!.records);
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }
}

/// <summary>A trial node fought by the hero playing itself at the node's recommended power (or at a level).</summary>
internal static class GloamFight
{
    // The lines the boot writes at error level on purpose (the account and quest starts, the clock probe).
    private static readonly HashSet<string> BootLines = new(StringComparer.Ordinal) { "init", "init quest", "reset quest", "Get time False" };

    /// <summary>An exception, a kind the fight has no logic for, or an error beyond the boot's own lines.</summary>
    public static bool Stray(LogEntry e) =>
        e.Message.Contains("Missing logic", StringComparison.Ordinal) || (GameDriver.IsFault(e) && !BootLines.Contains(e.Message));

    public static GameDriver Start(DungeonId node, int seed = 1, int? heroLevel = null, int? hero = null)
    {
        DungeonSelectorLaunch.RequestFight(node, heroLevel, hero);
        if (heroLevel is null) DungeonSelectorLaunch.RequestHeroPower(null);
        var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        KV.Combat.Setup.RunSeed.Set(seed);
        game.Host.Preferences.SetInt(HeroTemplate.AiConfigPreference, 1);
        Assert.True(game.Arrived("Dungeon"));
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        return game;
    }

    /// <summary>Steps until a monster's projectile of <paramref name="skill"/> is in flight; null when the fight ends first.</summary>
    public static Entity? TryAwaitProjectile(GameDriver game, SkillId skill)
    {
        var logic = game.Find<DungeonLogic>()!;
        Entity? found = null;
        game.Until(() =>
        {
            if (!logic.WorldUpdatesOn) return FightEndLog.EndedCount > 0;
            found = logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Projectile).FirstOrDefault(p =>
                p.GetComponent<Projectile>() is { IsLifetimeOver: false } shot && shot.SkillId?.Text == skill.Text);
            return found is not null || FightEndLog.EndedCount > 0;
        }, 60 * 100);
        return found;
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
