using System.Numerics;

namespace Kelvaron.Engine;

/// <summary>
/// Physics queries of the calling thread's host: overlaps, ray, sphere, box and capsule casts against a layer
/// mask, closest points, and the layer collision matrix. Casts skip colliders that the cast shape overlaps at
/// its start; hits come sorted by distance.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = -1;

    [ThreadStatic] private static List<RaycastHit>? _hits;
    [ThreadStatic] private static List<Collider>? _colliders;

    private static PhysicsWorld World => PhysicsWorld.Of(EngineHost.RequireCurrent());
    private static List<RaycastHit> Hits => _hits ??= new List<RaycastHit>();
    private static List<Collider> ColliderList => _colliders ??= new List<Collider>();

    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);

    public static void SyncTransforms() => World.SyncTransforms();

    // ---------------------------------------------------------------- rays

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        World.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, Hits);
        return First(out hit);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        World.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, Hits);
        return Hits.ToArray();
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, queryTriggerInteraction);

    // ---------------------------------------------------------------- sphere casts

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        World.Cast(WorldShape.Sphere(origin, radius), direction, maxDistance, layerMask, queryTriggerInteraction, Hits);
        return First(out hit);
    }

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        World.Cast(WorldShape.Sphere(origin, radius), direction, maxDistance, layerMask, queryTriggerInteraction, Hits);
        return Hits.ToArray();
    }

    // ---------------------------------------------------------------- box and capsule casts

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        World.Cast(WorldShape.Box(center, orientation, halfExtents), direction, maxDistance, layerMask, queryTriggerInteraction, Hits);
        return First(out hit);
    }

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit) =>
        BoxCast(center, halfExtents, direction, out hit, Quaternion.Identity);

    public static RaycastHit[] BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        World.Cast(WorldShape.Box(center, orientation, halfExtents), direction, maxDistance, layerMask, queryTriggerInteraction, Hits);
        return Hits.ToArray();
    }

    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        World.Cast(WorldShape.Capsule(point1, point2, radius), direction, maxDistance, layerMask, queryTriggerInteraction, Hits);
        return First(out hit);
    }

    // ---------------------------------------------------------------- overlaps

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        World.Overlap(WorldShape.Box(center, orientation, halfExtents), layerMask, queryTriggerInteraction, ColliderList);
        return ColliderList.ToArray();
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        World.Overlap(WorldShape.Sphere(position, radius), layerMask, queryTriggerInteraction, ColliderList);
        return ColliderList.ToArray();
    }

    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        World.Overlap(WorldShape.Capsule(point0, point1, radius), layerMask, queryTriggerInteraction, ColliderList);
        return ColliderList.ToArray();
    }

    /// <summary>Overlap without allocating: fills <paramref name="results"/> and returns how many were written.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        World.Overlap(WorldShape.Sphere(position, radius), layerMask, queryTriggerInteraction, ColliderList);
        return CopyTo(results);
    }

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        World.Overlap(WorldShape.Box(center, orientation, halfExtents), layerMask, queryTriggerInteraction, ColliderList);
        return CopyTo(results);
    }

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Overlap(WorldShape.Sphere(position, radius), layerMask, queryTriggerInteraction, ColliderList) > 0;

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Overlap(WorldShape.Box(center, orientation, halfExtents), layerMask, queryTriggerInteraction, ColliderList) > 0;

    /// <summary>The point of a collider nearest to a world point (the point itself when it is inside).</summary>
    public static Vector3 ClosestPoint(Vector3 point, Collider collider) => collider.ClosestPoint(point);

    private static bool First(out RaycastHit hit)
    {
        var hits = Hits;
        if (hits.Count == 0)
        {
            hit = default;
            return false;
        }
        hit = hits[0];
        return true;
    }

    private static int CopyTo(Collider[] results)
    {
        var list = ColliderList;
        int n = Math.Min(results.Length, list.Count);
        for (int i = 0; i < n; i++) results[i] = list[i];
        return n;
    }
}
