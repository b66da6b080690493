namespace KV.Combat.Skills.Projectiles;

/// <summary>
/// Flies a dropped item into a character's chest: each step the velocity steers towards the chest at the current
/// speed limit (the turn clamped to that limit and divided by the mass), the item moves by it, and the limit grows
/// from the minimum to the maximum speed. The flight starts with a kick up and towards the chest so it curves.
/// </summary>
public sealed class ItemTrackTrajectory : TrajectoryLogic
{
    public const string ChestName = "Chest_M";

    private readonly ProjectilePositionComponent position;
    private readonly SkillCharacter target;
    private readonly Transform? chest;
    private float elapsed;
    private Vector2 velocity;
    private readonly Vector2 offset = Vector2.Zero;
    private float speed;
    private readonly float mass = 15f;
    private readonly float minSpeed = 10f;
    private readonly float maxSpeed = 30f;
    private readonly float acceleration = 1f;

    public ItemTrackTrajectory(ProjectilePositionComponent position, SkillCharacter target)
    {
        this.position = position;
        this.target = target;
        chest = target.SceneObject()?.Transform.FindDescendant(ChestName);
        speed = minSpeed;
        velocity = (SeekDirection().X < 0f ? new Vector2(-1, 1) : new Vector2(1, 1)) * speed;
    }

    public float Elapsed => elapsed;
    public float Speed => speed;
    public Vector2 Velocity => velocity;
    public SkillCharacter Target => target;

    public void Update(float deltaTime)
    {
        elapsed += deltaTime;
        velocity = AltarHomingTrajectory.Steer(velocity, SeekDirection(), speed, mass);
        position.Translate(velocity * deltaTime);
        speed = MathF.Min(speed + acceleration * deltaTime, maxSpeed);
    }

    public Vector2 Direction() => Facing.SafeNormalize(velocity);

    /// <summary>The aim point: the chest, or the character itself when its model has no chest.</summary>
    public Vector2 AimPoint()
    {
        var p = chest is { IsDestroyed: false } ? chest.Position : target.Position();
        return new Vector2(p.X, p.Y) + offset;
    }

    private Vector2 SeekDirection() => Facing.SafeNormalize(AimPoint() - position.Position);
}
