using KV.Combat.Damage;
using KV.Combat.Skills.Projectiles;
using KV.Combat.World;
using KV.Core.Gameplay;

namespace KV.Combat.Systems;

/// <summary>How long a projectile lives, and whether that time is over.</summary>
public sealed class ProjectileDurationComponent(float duration)
{
    public float duration = duration;
    public float elapsed;
    public bool expired;
}

/// <summary>
/// Locks a projectile's target point once its lock delay has passed: the first creature of another team (its
/// body, clamped into the map when asked), or (0, 0) when there is none. Marks the frame of a delayed lock.
/// </summary>
public sealed class ProjectileLockTargetSystem(PromiseWorld promiseWorld, MapColliderBoundaries? boundaries)
    : GuardedProcessingSystem(Aspect.All(typeof(ProjectileTargetLockComponent)))
{
    private static readonly Aspect Creatures = CharacterHolders(typeof(EntityTypeComponent));
    private readonly List<Entity> candidates = new(32);

    protected override void ProcessEntity(Entity entity, float deltaTime)
    {
        var target = entity.GetComponent<ProjectileTargetLockComponent>()!;
        target.justLocked = false;
        if (target.lockDuration <= 0f)
        {
            if (!target.isLocked) Lock(entity, target);
            return;
        }
        if (target.isLocked) return;
        target.lockElapsed += deltaTime;
        if (target.lockDuration > target.lockElapsed) return;
        Lock(entity, target);
        target.justLocked = true;
    }

    private void Lock(Entity projectile, ProjectileTargetLockComponent target)
    {
        target.isLocked = true;
        target.lockedPosition = TargetPoint(projectile, target.clampY);
    }

    private Vector2 TargetPoint(Entity projectile, bool clamp)
    {
        // The world appends to the list: without this the first creature ever found would stay the target.
        candidates.Clear();
        promiseWorld.World.GetEntities(Creatures, candidates);
        for (var i = 0; i < candidates.Count; i++)
        {
            var other = candidates[i];
            if (other.GetComponent<EntityTypeComponent>() is not { Type: EntityType.Creature } || KV.AI.CombatQuery.SameSide(other.Group, projectile.Group)) continue;
            if (other.CharacterOfOrNull() is not { } character) continue;
            var p = character.Position();
            var point = new Vector2(p.X, p.Y) + BodyOffset(other);
            return clamp ? Clamp(point) : point;
        }
        return Vector2.Zero;
    }

    private static Vector2 BodyOffset(Entity creature) =>
        creature.GetComponent<EntitySceneObject>()?.SceneObject?.GetComponentInChildren<KV.Combat.Collider>()?.body?.offset ?? Vector2.Zero;

    private Vector2 Clamp(Vector2 point)
    {
        if (boundaries is null) return point;
        if (boundaries.left is { } left) point.X = Math.Max(point.X, left.Transform.Position.X);
        if (boundaries.right is { } right) point.X = Math.Min(point.X, right.Transform.Position.X);
        var at = new Vector3(point, 0f);
        if (boundaries.TryGroundAt(at, out var ground)) point.Y = Math.Max(point.Y, ground);
        if (boundaries.TryCeilingAt(at, out var ceiling)) point.Y = Math.Min(point.Y, ceiling);
        return point;
    }
}

/// <summary>Tells a projectile's skill, on the frame of a delayed lock, that its projectile has locked its target.</summary>
public sealed class ProjectileLockNotifySystem() : GuardedProcessingSystem(Aspect.All(typeof(Projectile), typeof(ProjectileTargetLockComponent)))
{
    protected override void ProcessEntity(Entity entity, float deltaTime)
    {
        if (!entity.GetComponent<ProjectileTargetLockComponent>()!.justLocked) return;
        var projectile = entity.GetComponent<Projectile>()!;
        KindsMet.Path("lock notifies");
        projectile.ParentSkill.OnProjectileLockTarget(projectile);
    }
}

/// <summary>Ages a projectile's duration; a duration of 0 or less is over at once.</summary>
public sealed class ProjectileLifetimeSystem() : GuardedProcessingSystem(Aspect.All(typeof(ProjectileDurationComponent)))
{
    protected override void ProcessEntity(Entity entity, float deltaTime)
    {
        var life = entity.GetComponent<ProjectileDurationComponent>()!;
        if (life.duration <= 0f)
        {
            life.expired = true;
            return;
        }
        if (life.expired) return;
        life.elapsed += deltaTime;
        if (life.duration < life.elapsed) life.expired = true;
    }
}

/// <summary>Ends a projectile once, the first time its skill's phase differs from the phase it was launched in.</summary>
public sealed class ParentSkillPhaseLifetimeSystem() : GuardedProcessingSystem(Aspect.All(typeof(ParentSkillPhaseLifetimeComponent), typeof(Projectile)))
{
    protected override void ProcessEntity(Entity entity, float deltaTime)
    {
        var phase = entity.GetComponent<ParentSkillPhaseLifetimeComponent>()!;
        var projectile = entity.GetComponent<Projectile>()!;
        var current = projectile.ParentSkill.GetPhaseNumber();
        if (phase.phase == 0) phase.phase = current;
        if (current == phase.phase || projectile.IsLifetimeOver) return;
        projectile.isLifetimeOver = true;
        projectile.endedLifetime = phase.lifetime;
    }
}
