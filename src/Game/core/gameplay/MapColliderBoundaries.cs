namespace KV.Core.Gameplay;

/// <summary>
/// The bounds of a combat map: left and right walls, the ceiling group and the ground group. Answers where the
/// ground lies under a point and the ceiling above it, from the box colliders of the two groups.
/// </summary>
public sealed class MapColliderBoundaries : Behaviour
{
    private List<BoxCollider>? _ground;
    private List<BoxCollider>? _ceiling;

    public GameObject? left { get; set; }
    public GameObject? right { get; set; }
    public GameObject? top { get; set; }
    public GameObject? bottom { get; set; }

    public List<GameObject?> GetWalls() => [left, right];

    /// <summary>The active ground colliders sorted by world x, built on first use and kept.</summary>
    public IReadOnlyList<BoxCollider> GetGroundColliders() => _ground ??= Collect(bottom);

    public IReadOnlyList<BoxCollider> GetCeilingColliders() => _ceiling ??= Collect(top);

    /// <summary>The point on the top of the first ground collider that covers its x; unchanged when none does.</summary>
    public Vector3 SnapToGround(Vector3 point)
    {
        foreach (var collider in GetGroundColliders())
        {
            if (CoversX(point, collider)) return new Vector3(point.X, GetTopY(collider), point.Z);
        }
        return point;
    }

    /// <summary>The point on the bottom of the first ceiling collider that covers its x; unchanged when none does.</summary>
    public Vector3 SnapToCeiling(Vector3 point)
    {
        foreach (var collider in GetCeilingColliders())
        {
            if (CoversX(point, collider)) return new Vector3(point.X, GetBottomY(collider), point.Z);
        }
        return point;
    }

    /// <summary>The top of the first ground collider that covers the point's x; false when none does.</summary>
    public bool TryGroundAt(Vector3 point, out float y) => TryCover(GetGroundColliders(), point, top: true, out y);

    /// <summary>The point with its height set to the top of the first ground collider under its x; unchanged over none.</summary>
    public Vector3 GroundPointBelow(Vector3 point) => TryGroundAt(point, out var y) ? new Vector3(point.X, y, point.Z) : point;

    /// <summary>The bottom of the first ceiling collider that covers the point's x; false when none does.</summary>
    public bool TryCeilingAt(Vector3 point, out float y) => TryCover(GetCeilingColliders(), point, top: false, out y);

    private static bool TryCover(IReadOnlyList<BoxCollider> colliders, Vector3 point, bool top, out float y)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (!CoversX(point, collider)) continue;
            y = top ? GetTopY(collider) : GetBottomY(collider);
            return true;
        }
        y = point.Y;
        return false;
    }

    /// <summary>Whether the collider's horizontal extent (its object's x ± half its stored width) holds the point's x.</summary>
    public static bool CoversX(Vector3 point, BoxCollider collider) =>
        MathF.Abs(collider.Transform.Position.X - point.X) <= collider.Size.X * 0.5f;

    public static float GetTopY(BoxCollider collider) => collider.Transform.Position.Y + collider.Center.Y + collider.Size.Y * 0.5f;

    public static float GetBottomY(BoxCollider collider) => collider.Transform.Position.Y + collider.Center.Y - collider.Size.Y * 0.5f;

    public static int CompareByX(BoxCollider a, BoxCollider b) => a.Transform.Position.X.CompareTo(b.Transform.Position.X);

    private static List<BoxCollider> Collect(GameObject? root)
    {
        if (root is null || root.IsDestroyed) return [];
        var list = root.GetComponentsInChildren<BoxCollider>().Where(c => c.Enabled).ToList();
        list.Sort(CompareByX);
        return list;
    }
}
