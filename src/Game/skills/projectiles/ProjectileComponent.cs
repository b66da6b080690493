namespace KV.Combat.Skills.Projectiles;

/// <summary>
/// A launched projectile as its skill sees it: whether it is gone, and how to end it (run its entity's
/// end-of-life handler, then destroy it). The projectile entity itself comes with the projectile runtime.
/// </summary>
public abstract class ProjectileComponent
{
    public bool IsDestroyed { get; protected set; }

    public abstract void RunEndOfLifeHandler();

    /// <summary>Marks the projectile destroyed and deletes its entity.</summary>
    public abstract void Destroy();
}
