using System.Numerics;

namespace KV.Combat.Skills.Projectiles;

/// <summary>Holds the projectile where it was first stepped until its delay has passed, then flies it straight at a fixed velocity.</summary>
public sealed class DelayedLinearTrajectory(ProjectilePositionComponent position, float delay, Vector2 velocity) : TrajectoryLogic
{
    private Vector2 start;
    private bool started;
    private float elapsed;

    public void Update(float deltaTime)
    {
        if (!started)
        {
            started = true;
            start = position.Position;
        }
        elapsed += deltaTime;
        if (elapsed < delay) position.Position = start;
        else position.Position += velocity * deltaTime;
    }

    public Vector2 Direction() => Facing.SafeNormalize(velocity);
}

/// <summary>Holds the projectile where it was first stepped until its delay has passed, then runs the trajectory it wraps.</summary>
public sealed class DelayedLaunchTrajectory(ProjectilePositionComponent position, float delay, TrajectoryLogic launched) : TrajectoryLogic
{
    private Vector2 start;
    private bool started;
    private float elapsed;

    public void Update(float deltaTime)
    {
        if (!started)
        {
            started = true;
            start = position.Position;
        }
        elapsed += deltaTime;
        if (elapsed < delay) position.Position = start;
        else launched.Update(deltaTime);
    }

    public Vector2 Direction() => launched.Direction();
}
