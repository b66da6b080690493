using KV.Combat.Skills.Logics;

namespace KV.Combat.Skills.Projectiles;

/// <summary>
/// Brings an altar's projectile back to a character: each step the velocity steers towards the character (plus an
/// offset) at the current speed limit, the turn clamped to that limit and divided by the mass; the limit grows from
/// the minimum to the maximum speed. The flight starts from the altar with a kick up and towards the character, and
/// its depth sinks evenly to the play plane over its first second.
/// </summary>
public sealed class AltarHomingTrajectory : TrajectoryLogic
{
    private readonly ProjectilePositionComponent position;
    private readonly SkillCharacter target;
    private readonly float mass;
    private readonly float minSpeed;
    private readonly float maxSpeed;
    private readonly float acceleration;
    private readonly Vector3 startPosition;
    private float elapsed;
    private Vector2 velocity;
    private readonly Vector2 offset;
    private float speed;

    public AltarHomingTrajectory(ProjectilePositionComponent position, SkillCharacter target, Vector3 startPosition, AltarTranscendReanimateInfo info)
    {
        this.position = position;
        this.target = target;
        mass = info.mass;
        minSpeed = info.minSpeed;
        maxSpeed = info.maxSpeed;
        acceleration = info.acceleration;
        offset = info.ShowOffset();
        this.startPosition = startPosition;
        position.SetPosition3(startPosition);
        speed = minSpeed;
        velocity = Vector2.Normalize(SeekDirection().X < 0f ? new Vector2(-1, 1) : new Vector2(1, 1)) * speed;
    }

    public float Elapsed => elapsed;
    public float Speed => speed;
    public Vector2 Velocity => velocity;

    public void Update(float deltaTime)
    {
        elapsed += deltaTime;
        velocity = Steer(velocity, SeekDirection(), speed, mass);
        var now = position.Position3();
        var z = elapsed < 1f ? startPosition.Z * (1f - elapsed) : 0f;
        position.SetPosition3(new Vector3(now.X + velocity.X * deltaTime, now.Y + velocity.Y * deltaTime, z));
        speed = MathF.Min(speed + acceleration * deltaTime, maxSpeed);
    }

    public Vector2 Direction() => Facing.SafeNormalize(velocity);

    /// <summary>The point the flight seeks: the character's position plus the offset.</summary>
    public Vector2 AimPoint()
    {
        var p = target.Position();
        return new Vector2(p.X, p.Y) + offset;
    }

    private Vector2 SeekDirection() => Facing.SafeNormalize(AimPoint() - position.Position);

    /// <summary>One steering step: towards the seek direction at the speed limit, the turn clamped to it and divided by the mass.</summary>
    internal static Vector2 Steer(Vector2 velocity, Vector2 seekDirection, float speed, float mass)
    {
        var steer = ClampLength(seekDirection * speed - velocity, speed) / mass;
        return ClampLength(velocity + steer, speed);
    }

    private static Vector2 ClampLength(Vector2 v, float max)
    {
        var length = v.Length();
        return length > max && length > 0f ? v * (max / length) : v;
    }
}
