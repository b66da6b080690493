using KV.Combat.World;
using KV.Core.Gameplay;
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
            // A projectile that lives for a time carries that time, aged by the fight's lifetime system.
            foreach (var lifetime in lifetimes)
            {
                if (lifetime is not CP.DurationLifetime timed) continue;
                entity.AddComponent(new KV.Combat.Systems.ProjectileDurationComponent(timed.ShowLifetimeSeconds()));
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
public sealed class ProjectileFactory
{
    /// <summary>The object every melee swing is shown by.</summary>
    public const string MeleeTemplatePath = "Effect/Common/MeleeProjectile";

    private readonly PromiseWorld world;
    private readonly MapColliderBoundaries boundaries;
    private readonly IEnvironment environment;

    public ProjectileFactory(PromiseWorld world, MapColliderBoundaries boundaries, IEnvironment environment)
    {
        this.world = world;
        this.boundaries = boundaries;
        this.environment = environment;
        world.RegisterTemplate(KV.Combat.World.TemplateKind.Projectile, new ProjectileEntityTemplate());
    }

    public PromiseWorld World => world;

    public Entity? Spawn(KV.Combat.Skills.Events.BaseEvent e, SkillCharacter caster, Skill skill, BuildParameters? args)
    {
        var action = (CP)e.Action();
        var config = action.ShowProjectile();
        var facing = caster.FacingDirection();
        var origin = caster.Position();
        var pivot = new Vector2(origin.X, origin.Y);
        var offset = Vector2.Zero;
        var prefabPath = "";
        var hitBoxes = new List<CP.HitBoxShape>();
        CP.TrajectoryConfig? trajectory = null;
        var (lockDuration, lockEvent, clampY) = (0, -1, false);
        switch (config)
        {
            case CP.MeleeProjectile melee:
                // The first hit box places the swing, always on the caster's facing side.
                if (melee.hitBoxes.Count > 0) offset = Facing.Mirror(melee.hitBoxes[0].ShowRelativePositionOfCenterPivot(), facing);
                hitBoxes = melee.hitBoxes;
                prefabPath = MeleeTemplatePath;
                trajectory = MeleeTrajectory(melee.anchor);
                break;
            case CP.RangerProjectile ranger:
                // The own pivot is a point beside the caster, on its facing side when the shot flips with it.
                if (ranger.useOwnPivotPosition)
                    pivot += ranger.flipRelativePositionTowardCasterFacingDirection ? Facing.Mirror(ranger.pivotPosition, facing) : ranger.pivotPosition;
                var center = ranger.hitBox.ShowRelativePositionOfCenterPivot();
                offset = ranger.flipRelativePositionTowardCasterFacingDirection ? Facing.Mirror(center, facing) : center;
                prefabPath = ranger.prefabPath;
                hitBoxes = [ranger.hitBox];
                trajectory = ranger.trajectoryConfig;
                (lockDuration, lockEvent, clampY) = (ranger.lockDuration, ranger.lockEid, ranger.clampY);
                break;
            default:
                Log.Error($"Cannot create projectile of type '{config.projectileType}'");
                break;
        }
        // A caller's point replaces the pivot; the hit box's offset stays.
        if (args is not null && args.Has(BuildKey.Position)) pivot = args.Get<Vector2>(BuildKey.Position);
        var bag = new BuildParameters()
            .Set(BuildKey.Position, pivot + offset)
            .Set(BuildKey.EntityType, EntityType.Projectile)
            .Set(BuildKey.Group, caster.Group())
            .Set(BuildKey.Projectile_PrefabPath, prefabPath)
            .Set(BuildKey.Projectile_ParentCharacter, caster)
            .Set(BuildKey.Projectile_ParentSkill, skill)
            .Set(BuildKey.Projectile_HitBoxes, hitBoxes)
            .Set(BuildKey.Projectile_ParentEntity_TimeScaleComponent, TimeScaleOf(caster))
            .Set(BuildKey.Projectile_Lifetime, config.lifetimes)
            .Set(BuildKey.Projectile_DamageTicker, config.damageTickerConfig)
            .Set(BuildKey.Projectile_Blockable, config.blockable)
            .Set(BuildKey.Projectile_BlockDirection, BlockDirection.Front)
            .Set(BuildKey.Projectile_BlockSource, BlockSource.PlainValue)
            .Set(BuildKey.Projectile_BlockCount, 0)
            .Set(BuildKey.Projectile_UsageGoal, action is KV.Combat.Skills.Events.Actions.ImpactAction ? UsageGoal.CollisionDetection : UsageGoal.DamageDealing)
            .Set(BuildKey.MapColliderBoundaries, boundaries)
            .Set(BuildKey.Projectile_CollisionEvaluator, config.ShowCollisionGroupEvaluator())
            .Set(BuildKey.Projectile_SleepTime, config.sleep)
            .Set(BuildKey.Projectile_TargetLockingDuration, lockDuration)
            .Set(BuildKey.Projectile_TargetLockingEventId, lockEvent)
            .Set(BuildKey.Projectile_TargetLockingClampY, clampY)
            .Set(BuildKey.Projectile_PivotCharacter, caster)
            .Set(BuildKey.Projectile_Environment, environment);
        if (trajectory is not null) bag.Set(BuildKey.Projectile_Trajectory, trajectory);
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
            var entity = world.CreateEntityNow(null, KV.Combat.World.TemplateKind.Projectile, bag);
            CheckView(entity, caster, skill);
            return entity;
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

    /// <summary>How a swing follows its caster: along a joint of its model, with the caster, or standing where it was cast.</summary>
    private static CP.TrajectoryConfig MeleeTrajectory(CP.AnchorFollower anchor) => anchor switch
    {
        CP.JointAnchorFollower joint => new CP.JointFollowerTrajectoryConfig
        {
            joint = joint.joint, rotation = joint.rotation, rotationDirection = joint.rotationDirection, axis = joint.axis,
        },
        _ when anchor.ShowFollowerMode() == CP.FollowerMode.Caster => new CP.StationaryTrajectoryConfig { followCaster = true },
        CP.NoneAnchorFollower none => new CP.StationaryTrajectoryConfig { directionReverse = none.directionReverse },
        _ => throw new InvalidOperationException($"Missing logic to create config of FollowerMode '{anchor.ShowFollowerMode()}'"),
    };

    /// <summary>
    /// Says which skill's projectile came without its scene object once the entity is ready. A projectile already
    /// deleted by then (its skill cut short as it launched) took its scene object with it, and is no such case.
    /// </summary>
    private static void CheckView(Entity? entity, SkillCharacter caster, Skill skill)
    {
        if (entity?.GetComponent<EntitySceneObject>() is not { } view) return;
        var projectile = entity.GetComponent<Projectile>();
        view.LoadingPromise.Then(() =>
        {
            try
            {
                if (view.SceneObject is not null || projectile is { IsDeleted: true } || entity.IsRemoved) return;
                caster.TryGetSkillId(skill, out var id);
                Log.Error($"Cannot create GameObject for projectile of skill '{id}'. Maybe prefab path hasn't been configured properly");
            }
            catch (Exception error)
            {
                Log.Exception(error);
            }
        });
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
        (caster as DefaultSkillCharacter)?.Entity?.GetComponent<TimeScaleComponent>() ?? new TimeScaleComponent(1f);
}
