using EngineCollider = Kelvaron.Engine.Collider;

namespace KV.Skills.Projectiles;

/// <summary>One collider of a character with the damage weight reported when a projectile hits it.</summary>
public sealed class HitZone
{
    public float weight = 1f;

    /// <summary>The smaller number wins when a projectile touches several zones of one character.</summary>
    public int priority;

    public EngineCollider? collider;
}

/// <summary>The hit zones of a character's model; colliders that are not listed weigh 1 with the lowest priority.</summary>
public sealed class Weight : Kelvaron.Engine.Component
{
    public HitZone[] hitZones { get; set; } = [];

    public HitZone[] HitZones() => hitZones;
}
