namespace KV.Combat.Skills.Projectiles;

/// <summary>Holds the projectile where it was first stepped until its delay has passed, then moves it by <see cref="Launched"/>.</summary>
public abstract class DelayedTrajectory(ProjectilePositionComponent position, float delay) : TrajectoryLogic
{
    private Vector2 start;
    private float elapsed;

    protected ProjectilePositionComponent Position => position;

    public void Update(float deltaTime)
    {
        // The held point is taken while the clock has not moved: a first step of no time (a paused frame) takes it
        // again on the next step, after whatever placed the projectile since.
        if (elapsed == 0f) start = position.Position;
        elapsed += deltaTime;
        if (elapsed < delay) position.Position = start;
        else Launched(deltaTime);
    }

    protected abstract void Launched(float deltaTime);

    public abstract Vector2 Direction();
}

/// <summary>After its delay, flies the projectile straight at a fixed velocity.</summary>
public sealed class DelayedLinearTrajectory(ProjectilePositionComponent position, float delay, Vector2 velocity) : DelayedTrajectory(position, delay)
{
    protected override void Launched(float deltaTime) => Position.Position += velocity * deltaTime;

    public override Vector2 Direction() => Facing.SafeNormalize(velocity);
}

/// <summary>After its delay, runs the trajectory it wraps.</summary>
public sealed class DelayedLaunchTrajectory(ProjectilePositionComponent position, float delay, TrajectoryLogic launched) : DelayedTrajectory(position, delay)
{
    protected override void Launched(float deltaTime) => launched.Update(deltaTime);

    public override Vector2 Direction() => launched.Direction();
}
