using KV.Combat.Skills.Projectiles;
using KV.Combat.World;

namespace KV.Skills;

/// <summary>Steps every character's skills once a frame with its own time scale.</summary>
public sealed class SkillCharacterUpdateSystem() : TimeScaledProcessingSystem(Aspect.All(typeof(SkillComponent)))
{
    protected override void Process(Entity entity, float scaledDeltaSeconds) => entity.GetComponent<SkillComponent>()!.Character().Update(scaledDeltaSeconds);
}

/// <summary>Runs every character's skill cooldowns and charges down once a frame, with its own time scale, after the frame's hits.</summary>
public sealed class SkillCooldownTimerSystem() : TimeScaledProcessingSystem(Aspect.All(typeof(SkillComponent)))
{
    protected override void Process(Entity entity, float scaledDeltaSeconds) =>
        entity.GetComponent<SkillComponent>()!.Character().AdvanceCooldownsBySystem(scaledDeltaSeconds);
}

/// <summary>The late step of every character's skills, with its own time scale.</summary>
public sealed class SkillCharacterLateUpdateSystem() : TimeScaledProcessingSystem(Aspect.All(typeof(SkillComponent)))
{
    protected override void Process(Entity entity, float scaledDeltaSeconds) => entity.GetComponent<SkillComponent>()!.Character().LateUpdate(scaledDeltaSeconds);
}

/// <summary>The skill runtime's systems in a fight world, in the order a frame runs them.</summary>
public static class SkillSystems
{
    /// <summary>The layer of the skill characters' step; the projectiles collide after it, in the same frame.</summary>
    public const int CharacterLayer = 10;
    public const int ProjectileLayer = 20;

    /// <summary>Registers the skill characters' steps and the projectile collisions once; returns the collision system.</summary>
    public static ProjectileCollisionSystem RegisterIn(PromiseWorld world)
    {
        var systems = world.World.SystemManager;
        if (systems.GetSystem<ProjectileCollisionSystem>() is { } existing) return existing;
        systems.SetSystem(new SkillCharacterUpdateSystem(), GameLoopType.Update, CharacterLayer);
        var collisions = systems.SetSystem(new ProjectileCollisionSystem(world), GameLoopType.Update, ProjectileLayer);
        systems.SetSystem(new SkillCharacterLateUpdateSystem(), GameLoopType.LateUpdate, CharacterLayer);
        return collisions;
    }
}
