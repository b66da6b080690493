namespace KV.Movement;

/// <summary>
/// On a collider's scene object: the steepest surface, in degrees from up, that still counts as ground for a
/// character standing on it. Colliders without one use the defaults (80 degrees).
/// </summary>
public sealed class CollisionType : Component
{
    public float maxGroundAngle = 80f;

    /// <summary>Kept with the type; the movement code reads only <see cref="maxGroundAngle"/>.</summary>
    public float maxWallAngle = 80f;
}

/// <summary>One contact of a character sphere with a collider.</summary>
public readonly record struct CollisionData(
    CharacterSphere shapeSphere,
    CollisionType? collisionType,
    GameObject touchedObject,
    Vector3 point,
    Vector3 normal);
