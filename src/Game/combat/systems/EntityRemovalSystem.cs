using KV.AI;
using KV.Combat.Damage;
using KV.Combat.World;

namespace KV.Combat.Systems;

/// <summary>
/// Deletes every entity that no longer holds a removal lock (a dead character whose death skill let go of it): its
/// hit flash stops, its view goes back to the pool or the scene, its behaviour tree back to the tree pool, then the
/// entity leaves the world.
/// </summary>
public sealed class EntityRemovalSystem() : GuardedWokenSystem(Aspect.All(typeof(RemovalLockComponent)))
{
    // A character still holding a lock is not visited: the last lock let go wakes it.
    protected override void Bind(Entity entity, Waker waker)
    {
        if (entity.GetComponent<RemovalLockComponent>() is { } locks) locks.Waker = waker;
    }

    protected override bool HasWork(Entity entity) => entity.GetComponent<RemovalLockComponent>() is { } locks && locks.IsFree();

    protected override void ProcessEntity(Entity entity, float deltaTime)
    {
        if (!entity.GetComponent<RemovalLockComponent>()!.IsFree()) return;
        try
        {
            entity.GetComponent<HitFlash>()?.StopFlash();
            // Its overhead numbers finish showing, then go back to the pool with the rest of its HUD.
            entity.GetComponent<KV.Combat.Hud.CharacterHud>()?.RemoveWhenHidden();
            entity.GetComponent<EntitySceneObject>()?.Destroy();
            if (entity.GetComponent<AiAgent>() is { Context: not null } agent) agent.Release();
        }
        finally
        {
            entity.Delete();
        }
    }
}
