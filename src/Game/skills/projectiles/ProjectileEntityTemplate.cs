using System.Numerics;
using Kelvaron.Ecs;
using Kelvaron.Engine;
using KV.Combat.World;
using KV.Core.Gameplay;
using KV.Skills;
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;

namespace KV.Combat.Skills.Projectiles;

/// <summary>
/// Builds a projectile entity from its bag: reads and checks every entry, then attaches the sleep, target-lock,
/// projectile, view, hit-box, position, damage-ticker, trajectory and destroy-effect components in that order. A build
/// that fails destroys the view it had made, so no half-built projectile stays in the scene.
/// </summary>
public sealed class ProjectileEntityTemplate : BaseEntityTemplate
{
    protected override void Build(Entity entity, EntityWorld world, BuildParameters bag)
    {
        ProjectileView? view = null;
        try
        {
            var prefabPath = Required<string>(bag, BuildKey.Projectile_PrefabPath);
            var parentCharacter = Required<SkillCharacter>(bag, BuildKey.Projectile_ParentCharacter);
            var parentSkill = Required<Skill>(bag, BuildKey.Projectile_ParentSkill);
            var position = bag.Get<Vector2>(BuildKey.Position);
            var timeScale = Required<TimeScaleComponent>(bag, BuildKey.Projectile_ParentEntity_TimeScaleComponent);
            var lifetimes = Required<List<CP.Lifetime>>(bag, BuildKey.Projectile_Lifetime);
            var trajectory = Required<CP.TrajectoryConfig>(bag, BuildKey.Projectile_Trajectory);
            var hitBoxes = Required<List<CP.HitBoxShape>>(bag, BuildKey.Projectile_HitBoxes);
            var blockDirection = bag.Get<BlockDirection>(BuildKey.Projectile_BlockDirection);
            var blockSource = bag.Get<BlockSource>(BuildKey.Projectile_BlockSource);
            var blockCount = bag.Get<int>(BuildKey.Projectile_BlockCount);
            var tickerConfig = Required<CP.DamageTickerConfig>(bag, BuildKey.Projectile_DamageTicker);
            var boundaries = Required<MapColliderBoundaries>(bag, BuildKey.MapColliderBoundaries);
            var blockable = bag.Get<bool>(BuildKey.Projectile_Blockable);
            var usageGoal = bag.Get<UsageGoal>(BuildKey.Projectile_UsageGoal);
            var evaluator = Required<Func<string, bool>>(bag, BuildKey.Projectile_CollisionEvaluator);
            var sleep = bag.Get<int>(BuildKey.Projectile_SleepTime);
            var lockDuration = bag.Get<int>(BuildKey.Projectile_TargetLockingDuration);
            var lockEvent = bag.Get<int>(BuildKey.Projectile_TargetLockingEventId);
            var clampY = bag.Get<bool>(BuildKey.Projectile_TargetLockingClampY);
            var pivot = Required<SkillCharacter>(bag, BuildKey.Projectile_PivotCharacter);
            var environment = Required<IEnvironment>(bag, BuildKey.Projectile_Environment);

            entity.AddComponent(new ProjectileSleepComponent(sleep));
            var targetLock = entity.AddComponent(new ProjectileTargetLockComponent(lockDuration, lockEvent, clampY));
            var projectile = entity.AddComponent(new Projectile(entity, parentCharacter, parentSkill, timeScale, lifetimes, blockDirection, blockSource,
                blockCount, blockable, usageGoal));
            view = new ProjectileView(entity, prefabPath, projectile);
            entity.AddComponent<EntitySceneObject>(view);
            var hits = entity.AddComponent(new ProjectileHitBoxComponent(view, projectile, hitBoxes));
            var place = entity.AddComponent(new ProjectilePositionComponent(view, hits, projectile, position));
            var ticker = entity.AddComponent(new DamageTicker(projectile, tickerConfig, lifetimes, evaluator));
            projectile.SetTicker(ticker);
            var flight = entity.AddComponent(new ProjectileTrajectoryComponent(projectile, place, hits, targetLock, ticker, trajectory, parentCharacter,
                pivot, boundaries, environment));
            entity.AddComponent(new ProjectileDestroyVfxComponent(lifetimes, projectile, place, flight));
            foreach (var lifetime in lifetimes)
            {
                if (lifetime is not CP.ParentSkillPhaseLifetime phase) continue;
                entity.AddComponent(new ParentSkillPhaseLifetimeComponent { lifetime = phase });
                break;
            }
        }
        catch
        {
            view?.Destroy();
            throw;
        }
    }

    private static T Required<T>(BuildParameters bag, BuildKey key) where T : class
    {
        if (!bag.TryGet<T>(key, out var value) || value is null) throw new KeyNotFoundException($"Null entry of name: '{BuildParameters.NameOf(key)}'");
        return value;
    }
}

/// <summary>
/// Launches the projectile of a cast-projectile action: fills the projectile bag from the action, the caster and the
/// event's arguments and builds the entity in the fight's world. A build that fails is logged and leaves nothing
/// behind: the entity is deleted with its view.
/// </summary>
public sealed class ProjectileSpawner
{
    private readonly PromiseWorld world;
    private readonly MapColliderBoundaries boundaries;
    private readonly IEnvironment environment;

    public ProjectileSpawner(PromiseWorld world, MapColliderBoundaries boundaries, IEnvironment environment)
    {
        this.world = world;
        this.boundaries = boundaries;
        this.environment = environment;
        world.RegisterTemplate(KV.Combat.World.TemplateKind.Projectile, Template);
    }

    private static readonly ProjectileEntityTemplate Template = new();

    public PromiseWorld World => world;

    public Entity? Spawn(KV.Combat.Skills.Events.BaseEvent e, SkillCharacter caster, Skill skill, BuildParameters? args)
    {
        var action = (CP)e.Action();
        var config = action.ShowProjectile();
        var facing = caster.FacingDirection();
        var origin = caster.Position();
        var bag = new BuildParameters()
            .Set(BuildKey.EntityType, EntityType.Projectile)
            .Set(BuildKey.Group, caster.Group())
            .Set(BuildKey.MapColliderBoundaries, boundaries)
            .Set(BuildKey.Projectile_ParentCharacter, caster)
            .Set(BuildKey.Projectile_ParentSkill, skill)
            .Set(BuildKey.Projectile_ParentEntity_TimeScaleComponent, TimeScaleOf(caster))
            .Set(BuildKey.Projectile_Lifetime, config.lifetimes)
            .Set(BuildKey.Projectile_DamageTicker, config.damageTickerConfig)
            .Set(BuildKey.Projectile_BlockDirection, BlockDirection.Front)
            .Set(BuildKey.Projectile_BlockSource, BlockSource.PlainValue)
            .Set(BuildKey.Projectile_BlockCount, 0)
            .Set(BuildKey.Projectile_Blockable, config.blockable)
            .Set(BuildKey.Projectile_UsageGoal, UsageGoal.DamageDealing)
            .Set(BuildKey.Projectile_CollisionEvaluator, config.ShowCollisionGroupEvaluator())
            .Set(BuildKey.Projectile_SleepTime, config.sleep)
            .Set(BuildKey.Projectile_PivotCharacter, caster)
            .Set(BuildKey.Projectile_Environment, environment);
        switch (config)
        {
            case CP.MeleeProjectile melee:
                var first = melee.hitBoxes.OrderBy(h => h.frame).FirstOrDefault();
                var offset = first is null ? Vector2.Zero : Facing.Mirror(first.ShowRelativePositionOfCenterPivot(), facing);
                bag.Set(BuildKey.Position, new Vector2(origin.X, origin.Y) + offset)
                    .Set(BuildKey.Projectile_PrefabPath, "")
                    .Set(BuildKey.Projectile_HitBoxes, melee.hitBoxes)
                    .Set<CP.TrajectoryConfig>(BuildKey.Projectile_Trajectory, new CP.StationaryTrajectoryConfig
                    {
                        followCaster = melee.anchor.ShowFollowerMode() == CP.FollowerMode.Caster,
                        directionReverse = melee.anchor is CP.NoneAnchorFollower { directionReverse: true },
                    });
                break;
            case CP.RangerProjectile ranger:
                var pivot = ranger.flipRelativePositionTowardCasterFacingDirection ? Facing.Mirror(ranger.pivotPosition, facing) : ranger.pivotPosition;
                var at = args is not null && args.Has(BuildKey.Position) ? args.Get<Vector2>(BuildKey.Position) : new Vector2(origin.X, origin.Y) + pivot;
                bag.Set(BuildKey.Position, at)
                    .Set(BuildKey.Projectile_PrefabPath, ranger.prefabPath)
                    .Set(BuildKey.Projectile_HitBoxes, new List<CP.HitBoxShape> { ranger.hitBox })
                    .Set(BuildKey.Projectile_Trajectory, ranger.trajectoryConfig)
                    .Set(BuildKey.Projectile_TargetLockingDuration, ranger.lockDuration)
                    .Set(BuildKey.Projectile_TargetLockingEventId, ranger.lockEid)
                    .Set(BuildKey.Projectile_TargetLockingClampY, ranger.clampY);
                break;
        }
        // A caller may name the pivot character and the shield block of its projectile.
        if (args is not null)
        {
            foreach (var key in CallerKeys)
            {
                if (args.Has(key)) Copy(args, bag, key);
            }
        }
        var nextId = world.NextUniqueId;
        try
        {
            return world.CreateEntityNow(null, KV.Combat.World.TemplateKind.Projectile, bag);
        }
        catch (Exception error)
        {
            Log.Error("Cannot launch the projectile of skill " + skill.GetCastingSource() + ": " + error.Message);
            Log.Exception(error);
            // The world may keep the entity it began; drop it so nothing half-built stays in the fight.
            if (world.World.GetEntityByUniqueId(nextId) is { IsRemoved: false } left) left.Delete();
            return null;
        }
    }

    private static readonly BuildKey[] CallerKeys =
        [BuildKey.Projectile_PivotCharacter, BuildKey.Projectile_BlockDirection, BuildKey.Projectile_BlockSource, BuildKey.Projectile_BlockCount];

    private static void Copy(BuildParameters from, BuildParameters to, BuildKey key)
    {
        switch (key)
        {
            case BuildKey.Projectile_PivotCharacter: to.Set(key, from.Get<SkillCharacter>(key)); break;
            case BuildKey.Projectile_BlockDirection: to.Set(key, from.Get<BlockDirection>(key)); break;
            case BuildKey.Projectile_BlockSource: to.Set(key, from.Get<BlockSource>(key)); break;
            case BuildKey.Projectile_BlockCount: to.Set(key, from.Get<int>(key)); break;
        }
    }

    private static TimeScaleComponent TimeScaleOf(SkillCharacter caster) =>
        (caster as DefaultSkillCharacter)?.Entity?.GetComponent<TimeScaleComponent>() ?? Unscaled;

    private static readonly TimeScaleComponent Unscaled = new(1f);
}
