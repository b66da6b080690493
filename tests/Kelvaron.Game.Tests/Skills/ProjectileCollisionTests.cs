/*
 * Launches projectiles in a gallery stage with a hero of group A and two opponents of group B, and
 * checks what one or more collision passes leave behind. Swing and Ball describe the projectiles,
 * SkillOf gives a caster a skill, and either the skill or the stage's spawner launches them;
 * nothing is hit until stage.Step runs. Results are read from the damage queued on a target, from
 * the tickers' lists of touched projectiles, or from the state of the projectile. Destroying scene
 * objects is a separate matter: it takes a step of the engine host after the projectile has ended.
 * Two tests feed colliders straight to a ProjectileContactCollector and need no step.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.Combat.Damage;
using KV.Combat.Skills;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Logics;
using KV.Combat.Skills.Projectiles;
using KV.Combat.World;
using KV.Core.Gameplay;
using KV.Config;
using KV.Dev.SkillGallery;
using KV.Skills;
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>Projectiles launched in a small fight stage: hits, shield blocks and the end of their lives.</summary>
public sealed class ProjectileCollisionTests : IDisposable
{
    /// <summary>
    /// Half a skill frame: lifetimes given in frames count 30 to the second, so two of these steps
    /// make one.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly CoreTestHost host = new();
    private readonly SkillGalleryStage stage;
    private readonly DefaultSkillCharacter hero;
    private readonly DefaultSkillCharacter near;
    private readonly DefaultSkillCharacter far;

    /// <summary>
    /// The host is made by its field initializer and so exists before the stage is built here. The
    /// fighters stand in a row at x = 0, 2 and 4, and the tests' reach and facing values depend on
    /// those places.
    /// </summary>
    public ProjectileCollisionTests()
    {
        stage = new SkillGalleryStage(null, visuals: false);
        hero = stage.Spawn(Kind("Hero"), "A", new Vector3(0, 0, 0), [], null);
        near = stage.Spawn(Kind("Near"), "B", new Vector3(2, 0, 0), [], null);
        far = stage.Spawn(Kind("Far"), "B", new Vector3(4, 0, 0), [], null);
        stage.Step(Frame);
    }

    public void Dispose() => host.Dispose();

    internal static CharacterConstantStat Kind(string name) => new() { groupId = 1, subId = 1, name = name, moveSpeed = 0f };

    /// <summary>
    /// Counts damage waiting in the queue, not health lost. Records stay there across the steps
    /// these tests take, so a second hit would raise the number.
    /// </summary>
    private static int Queued(DefaultSkillCharacter c) => c.Entity!.GetComponent<HealthComponent>()!.PendingDamage.Count;

    private DefaultKvSkill SkillOf(DefaultSkillCharacter caster) => SkillOf(stage, caster);

    /// <summary>A plain skill of a gallery fighter, launching through the stage's own projectile spawner.</summary>
    internal static DefaultKvSkill SkillOf(SkillGalleryStage stage, DefaultSkillCharacter caster)
    {
        var frames = new SkillFrameConfig { lifetimeInSeconds = 5f };
        var id = new SkillId("1_Skill1_1");
        var config = new DefaultConfig(frames, null, SkillCastingSource.System(), id, null, null);
        // Each call builds a new skill, so a test that compares the source of a damage record must
        // keep the instance it launched from.
        return new DefaultKvSkill(new DefaultKvSkill.Dependencies(1, caster, stage.Environment, config, frames, stage.World,
            new SkillLoopableElementFactory(stage.Environment), stage.Spawner));
    }

    /// <summary>
    /// The default of 6 frames is 0.2 seconds. Further lifetimes are added beside the frame
    /// lifetime, and whichever runs out first ends the projectile.
    /// </summary>
    private static BaseEvent Swing(Vector2 size, float frames = 6f, params CP.Lifetime[] more) => new()
    {
        action = new CP
        {
            projectile = new CP.MeleeProjectile
            {
                hitBoxes = [new CP.BoxShape { pivotRelativePosition = new Vector2(0, 0), size = size }],
                lifetimes = [new CP.FrameLifetime { frame = frames }, .. more],
            },
        },
    };

    [Fact]
    public void A_swing_across_two_targets_queues_one_damage_record_on_each_and_none_on_its_caster()
    {
        var skill = SkillOf(hero);
        var launched = skill.LaunchProjectiles(Swing(new Vector2(5, 2)));
        Assert.Single(launched);

        stage.Step(Frame);

        Assert.Equal((1, 1, 0), (Queued(near), Queued(far), Queued(hero)));
        var record = near.Entity!.GetComponent<HealthComponent>()!.PendingDamage[0];
        // The queued record leads back to the very skill and projectile that caused it, which is
        // why both are compared by reference.
        var source = Assert.IsType<SkillDamageSource>(record.sources.First);
        Assert.Same(skill, source.GetSkill());
        Assert.Same(launched[0], source.Projectile);
        Assert.Equal(hero.Id(), record.attackerId);
        Assert.Equal(2, stage.Collisions.HitEntities.Count);

        // The target-interval ticker hits each target once per interval, not every frame.
        stage.Step(Frame);
        Assert.Equal((1, 1), (Queued(near), Queued(far)));
    }

    [Fact]
    public void A_search_for_nearby_characters_never_returns_a_thing_of_the_stage()
    {
        // Stands at x = 1, closer than the near opponent and well inside the radius of 10, so its
        // absence from the result cannot be due to distance.
        var item = stage.Spawn(new CharacterConstantStat { groupId = 100, subId = 1, name = "Dropped Item", role = "Environment" }, "C", new Vector3(1, 0, 0), [],
            null);

        var found = stage.Environment.FindNearbyCharacters(hero, Vector3.Zero, 10f, [CharacterFilter.ExcludeMe]);

        Assert.Contains(near, found);
        Assert.DoesNotContain(item, found);
    }

    [Fact]
    public void A_swing_through_a_crowd_larger_than_the_query_buffer_hits_every_one_of_it()
    {
        // Eighty fighters share ten places from x = 1 to x = 3.7, eight on each, so one query of
        // the swing has to return them all at once.
        var crowd = Enumerable.Range(0, 80).Select(i => stage.Spawn(Kind("Crowd"), "B", new Vector3(1f + i % 10 * 0.3f, 0, 0), [], null)).ToList();
        var skill = SkillOf(hero);
        skill.LaunchProjectiles(Swing(new Vector2(12, 4)));

        stage.Step(Frame);

        Assert.All(crowd, c => Assert.Equal(1, Queued(c)));
    }

    [Fact]
    public void A_front_shield_facing_the_swing_blocks_it_for_its_owner_only()
    {
        // Fighters start out facing right; turned left, this one holds its shield towards the hero
        // at x = 0.
        near.SetFacingDirectionToLeft();
        var blocker = SkillOf(near);
        // The shield has no damage ticker of its own, so it adds no damage to the counts, and its
        // 5 seconds outlast the test.
        var shield = new BaseEvent
        {
            action = new CP
            {
                projectile = new CP.MeleeProjectile
                {
                    hitBoxes = [new CP.CircleShape { radius = 0.4f, relativePositionOfCenter = new Vector2(0, 1) }],
                    lifetimes = [new CP.DurationLifetime { lifetimeInSeconds = 5f }],
                    damageTickerConfig = new CP.NoneDamageTickerConfig(),
                },
            },
        };
        // The blocking qualities are not part of the action: they travel as build parameters,
        // which is why the shield is launched through the spawner and not with LaunchProjectiles.
        var args = new BuildParameters().Set(BuildKey.Projectile_BlockDirection, BlockDirection.Front)
            .Set(BuildKey.Projectile_BlockSource, BlockSource.PlainValue).Set(BuildKey.Projectile_BlockCount, 1);
        var entity = stage.Spawner.Spawn(shield, near, blocker, args);
        Assert.NotNull(entity);
        stage.Step(Frame);

        SkillOf(hero).LaunchProjectiles(Swing(new Vector2(5, 2)));
        stage.Step(Frame);

        // The blocked swing carries on: the owner of the shield has no record while the fighter
        // behind it, reached by the same swing, has one.
        Assert.Equal((0, 1), (Queued(near), Queued(far)));
        Assert.Equal(1, entity!.GetComponent<Projectile>()!.ShieldBlock.Count()); // a block does not spend the count
    }

    [Fact]
    public void A_shield_facing_away_lets_the_swing_through()
    {
        var blocker = SkillOf(near); // faces right, the swing comes from the left: it hits the shield's back
        var shield = new BaseEvent
        {
            action = new CP
            {
                projectile = new CP.MeleeProjectile
                {
                    hitBoxes = [new CP.CircleShape { radius = 0.4f, relativePositionOfCenter = new Vector2(0, 1) }],
                    lifetimes = [new CP.DurationLifetime { lifetimeInSeconds = 5f }],
                    damageTickerConfig = new CP.NoneDamageTickerConfig(),
                },
            },
        };
        stage.Spawner.Spawn(shield, near, blocker, new BuildParameters().Set(BuildKey.Projectile_BlockCount, 1).Set(BuildKey.Projectile_BlockSource, BlockSource.PlainValue));
        stage.Step(Frame);
        SkillOf(hero).LaunchProjectiles(Swing(new Vector2(5, 2)));
        stage.Step(Frame);
        // The record is queued although the target owns a shield with a block count left.
        Assert.Equal(1, Queued(near));
    }

    public static TheoryData<string, UsageGoal, UsageGoal, bool> ProjectilePairs => new()
    {
        // caster of the ball, what the swing is for, what the ball is for, whether the two touch
        { "near", UsageGoal.DamageDealing, UsageGoal.DamageDealing, true },
        { "hero", UsageGoal.DamageDealing, UsageGoal.DamageDealing, false },        // one group: never
        { "near", UsageGoal.CollisionDetection, UsageGoal.CollisionDetection, false }, // two detectors ignore each other
        { "near", UsageGoal.CollisionDetection, UsageGoal.DamageDealing, true },
        { "near", UsageGoal.DamageDealing, UsageGoal.CollisionDetection, true },
    };

    [Theory]
    [MemberData(nameof(ProjectilePairs))]
    public void Projectiles_of_two_groups_touch_each_other_unless_both_only_detect(string ballCaster, UsageGoal swingGoal, UsageGoal ballGoal, bool touch)
    {
        // The row names its caster by a string because the data is static, while the fighters are
        // made anew for each test.
        var owner = ballCaster == "hero" ? hero : near;
        var ballEntity = stage.Spawner.Spawn(Ball(), owner, SkillOf(owner), null)!;
        var swingEntity = stage.Spawner.Spawn(Swing(new Vector2(5, 2), frames: 30f), hero, SkillOf(hero), null)!;
        // The spawner launches damage dealers; a detector is made by giving the built projectile that goal.
        SetGoal(ballEntity, ballGoal);
        // Both goals must be in place before the step below, since that is the pass in which the
        // two projectiles meet.
        SetGoal(swingEntity, swingGoal);

        stage.Step(Frame);

        var swingTicker = swingEntity.GetComponent<DamageTicker>()!;
        var ballTicker = ballEntity.GetComponent<DamageTicker>()!;
        Assert.Equal(touch, swingTicker.TouchedProjectiles.Contains(ballEntity.GetComponent<Projectile>()!));
        // Contacts between projectiles are mutual: the ball, tested before the swing was out, hears of it too.
        Assert.Equal(touch, ballTicker.TouchedProjectiles.Contains(swingEntity.GetComponent<Projectile>()!));
    }

    /// <summary>A ball at its caster's chest that stays for five seconds.</summary>
    private static BaseEvent Ball() => new()
    {
        action = new CP
        {
            projectile = new CP.MeleeProjectile
            {
                hitBoxes = [new CP.CircleShape { radius = 0.4f, relativePositionOfCenter = new Vector2(0, 1) }],
                lifetimes = [new CP.DurationLifetime { lifetimeInSeconds = 5f }],
            },
        },
    };

    [Fact]
    public void The_collector_follows_a_collider_whose_reference_is_given_an_entity_or_another_one()
    {
        var first = stage.Spawner.Spawn(Ball(), near, SkillOf(near), null)!;
        var second = stage.Spawner.Spawn(Ball(), far, SkillOf(far), null)!;
        // A bare object on the projectile layer stands in front of the collector; the Reference
        // component is its only link to a projectile, and the test moves that link around.
        var go = new GameObject("Probe") { Layer = LayerUtils.ToEngineLayer(GameLayer.ProjectileEntity) };
        var collider = go.AddComponent<SphereCollider>();
        var reference = new KV.C.E.Reference();
        go.AddComponent(reference);
        var collector = new ProjectileContactCollector();

        collector.Add(collider);
        Assert.Empty(collector.Projectiles); // no entity behind the collider yet
        // The entity is looked up anew at each Add, so a changed reference counts from the next
        // one. Clear comes first because the collector keeps what it has met: without it the later
        // check for a single projectile would find two.
        reference.Entity = first;
        collector.Clear();
        collector.Add(collider);
        Assert.Same(first.GetComponent<Projectile>(), Assert.Single(collector.Projectiles));
        Assert.False(collector.MayTouch(collider, first.Group, detectorOnly: false)); // its own group drops it
        reference.Entity = second;
        collector.Clear();
        collector.Add(collider);
        Assert.Same(second.GetComponent<Projectile>(), Assert.Single(collector.Projectiles));
        // The second projectile belongs to the far fighter of group B, so asking for the hero's
        // group A lets it through.
        Assert.True(collector.MayTouch(collider, hero.Group(), detectorOnly: false));
        second.GetComponent<Projectile>()!.Delete();
        collector.Clear();
        collector.Add(collider);
        Assert.Empty(collector.Projectiles); // a deleted projectile touches nothing
    }

    /// <summary>
    /// The factors behind the numbers are 3 for the head, 0.5 for the body and 1 for a collider
    /// without an entry.
    /// </summary>
    public static TheoryData<string, float, float> ZoneCases => new()
    {
        // the zones listed on the character, the weight of a projectile touching its body then its head, and its
        // head then its body (an unlisted collider met last leaves the default weight)
        { "none", 1f, 1f },
        { "head listed before body", 3f, 3f },
        { "head only", 3f, 1f },
    };

    /// <summary>
    /// With both zones listed, the head wins in either order because it stands first in the list,
    /// giving 3 and not 0.5. With the head alone, body then head ends on 3, but head then body ends
    /// on 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(ZoneCases))]
    public void A_character_touched_by_several_colliders_weighs_by_its_first_listed_zone(string zones, float bodyFirst, float headFirst)
    {
        var go = near.SceneObject()!;
        var body = go.GetComponent<CapsuleCollider>()!;
        var headObject = new GameObject("Head") { Layer = go.Layer };
        // Parented to the fighter's object, the head counts as the same character as the body
        // capsule, so the two colliders yield one character.
        headObject.Transform.SetParent(go.Transform, false);
        var head = headObject.AddComponent<SphereCollider>();
        var collector = new ProjectileContactCollector();
        collector.Add(body);
        collector.Add(head);
        // Asking now makes the collector meet the fighter without zones, so the loop below also
        // shows that this first answer is not kept.
        Assert.Equal(1f, collector.ZoneOf(near)!.factor); // met before it had any zones

        if (zones != "none")
        {
            // Zones given after the first meeting count from the next one on.
            var headZone = new KV.C.MS.HitZoneWeight { factor = 3f, collider = head };
            go.AddComponent<KV.C.MS.Weight>().entries = zones == "head only" ? [headZone] : [headZone, new KV.C.MS.HitZoneWeight { factor = 0.5f, collider = body }];
        }
        foreach (var (order, weight) in new[] { (new Collider[] { body, head }, bodyFirst), ([head, body], headFirst) })
        {
            collector.Clear();
            foreach (var c in order) collector.Add(c);
            Assert.Equal(near, Assert.Single(collector.Characters));
            Assert.Equal(weight, collector.ZoneOf(near)!.factor);
        }
    }

    /// <summary>
    /// Sets a non-public field through reflection, by name. Renaming that field in Projectile still
    /// compiles, but the lookup then returns null and the tests using this fail at run time.
    /// </summary>
    private static void SetGoal(Kelvaron.Ecs.Entity entity, UsageGoal goal) =>
        typeof(Projectile).GetField("usageGoal", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(entity.GetComponent<Projectile>(), goal);

    [Fact]
    public void A_projectile_ends_with_its_first_lifetime_and_leaves_nothing_behind()
    {
        var skill = SkillOf(hero);
        // The same instance is checked later as the lifetime that ended the projectile. The frame
        // lifetime beside it lasts 30 frames, a full second, so it cannot be the one that runs out
        // in a single step.
        var hitOnce = new CP.HitCountLifetime { hitCount = 1 };
        var projectile = skill.LaunchProjectiles(Swing(new Vector2(5, 2), frames: 30f, hitOnce)).Single();
        // Taken while the projectile is alive, because the step below deletes it and the object is
        // still needed for the last check.
        var root = ((ProjectileView)projectile.Entity!.GetComponent<EntitySceneObject>()!).SceneObject!;

        stage.Step(Frame);

        // One hit spends the budget of one: the exhausted ticker ends the projectile in the same pass.
        Assert.Equal(1, Queued(near) + Queued(far));
        Assert.True(projectile.IsLifetimeOver);
        Assert.Same(hitOnce, projectile.EndedLifetime);
        Assert.True(projectile.IsDeleted);
        host.Host.Step(Frame); // the engine destroys objects at the end of its frame
        Assert.True(root.IsDestroyed);
    }

    [Fact]
    public void A_projectile_its_skill_drops_takes_its_view_with_it()
    {
        // Too small to reach the opponent at x = 2 and set to last 10 seconds, so the explicit
        // Delete is what ends it.
        var projectile = SkillOf(hero).LaunchProjectiles(Swing(new Vector2(0.5f, 0.5f), frames: 300f)).Single();
        var root = ((ProjectileView)projectile.Entity!.GetComponent<EntitySceneObject>()!).SceneObject!;
        stage.Step(Frame);
        projectile.Delete();
        host.Host.Step(Frame);
        Assert.True(root.IsDestroyed);
        // The host's step destroyed the scene object; this stage step lets the collision pass drop
        // the entity from its active list.
        stage.Step(Frame);
        Assert.Empty(stage.Collisions.ActiveEntities);
    }

    [Fact]
    public void A_frame_lifetime_ends_the_projectile_at_its_time()
    {
        var projectile = SkillOf(hero).LaunchProjectiles(Swing(new Vector2(0.5f, 0.5f), frames: 6f)).Single();
        var steps = 0;
        // The limit of 60 steps turns a projectile that never ends into a failed count instead of
        // an endless loop.
        while (!projectile.IsDeleted && steps < 60)
        {
            stage.Step(Frame);
            steps++;
        }
        Assert.Equal(12, steps); // 6 frames at 30 a second is 0.2 s: the twelfth sixtieth reaches it
        Assert.Equal(0.2f, projectile.LifetimeSeconds);
    }

    [Fact]
    public void A_projectile_whose_build_fails_leaves_no_entity_and_no_scene_object()
    {
        // Capture starts before the launch because the failure is reported through the log and an
        // empty result, not through an exception.
        using var log = Log.Capture();
        var before = stage.World.World.Entities.Count;
        var broken = new BaseEvent { action = new CP { projectile = new CP.MeleeProjectile() } }; // no hit box at all
        Assert.Empty(SkillOf(hero).LaunchProjectiles(broken));
        stage.Step(Frame);
        host.Host.Step(Frame);
        // An entity already marked for deletion counts as gone, so the check does not depend on
        // when the world finally removes it.
        Assert.Equal(before, stage.World.World.Entities.Count(e => !e.IsRemoved && !e.IsBeingDeleted));
        Assert.DoesNotContain(host.Host.FindObjectsOfType<KV.C.E.Reference>(true), r => r.GameObject.Name == "Projectile" && !r.GameObject.IsDestroyed);
        Assert.Contains(log.Errors, e => e.Message.StartsWith("Cannot launch the projectile", StringComparison.Ordinal));
    }
}
