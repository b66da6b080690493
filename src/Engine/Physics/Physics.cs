/*
 * Forwards spatial queries to the physics world of the current host and hands back what it finds.
 * Shape queries first pack their arguments into a WorldShape, so spheres, boxes and capsules share
 * the same world calls. Casts and overlaps are written into one of two scratch lists kept per
 * thread, then read straight away through First, CopyTo or ToArray. The next query on the thread
 * reuses the same list, so filling and reading must stay together. Penetration and closest-point
 * queries bypass the lists. An IOverlapFilter lets a caller reject overlap candidates while the
 * query runs.
 */
using System.Numerics;

namespace Kelvaron.Engine;

/// <summary>
/// Physics queries of the calling thread's host: overlaps, ray, sphere, box and capsule casts against a layer
/// mask, penetration (which way and how far to move a shape out of a collider), closest points, and the layer
/// collision matrix. Casts skip colliders that the cast shape overlaps at its start unless asked to report them
/// (<see cref="InitialOverlap.Report"/>: distance 0); hits come sorted by distance. A cast looks only along its
/// length, and one without a length ends where the stage's colliders end. Every query has a form that fills a
/// caller's array (the NonAlloc forms) and allocates nothing.
/// </summary>
public static class Physics
{
    /// <summary>
    /// A mask with one bit set, not a layer number: 1 &lt;&lt; 2 is 4, the bit of layer 2. Passed
    /// as a layerMask it selects that layer alone.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>
    /// The complement of 4 is -5: every bit set except bit 2. The casts and the Check methods
    /// default to this mask, while the Overlap methods default to AllLayers.
    /// </summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    /// <summary>
    /// In two's complement -1 has all 32 bits set, so masking with it leaves no layer out, layer 2
    /// included.
    /// </summary>
    public const int AllLayers = -1;

    /// <summary>
    /// Scratch list for cast hits. Each thread has its own, so queries on different threads do not
    /// write over each other's results. Read it through Hits, since it is null on a thread that has
    /// not used it yet.
    /// </summary>
    [ThreadStatic] private static List<RaycastHit>? _hits;
    /// <summary>
    /// The same arrangement for overlapped colliders. Being separate from the hit list, an overlap
    /// leaves the last cast's hits alone.
    /// </summary>
    [ThreadStatic] private static ColliderBuffer? _colliders;

    /// <summary>
    /// Looked up again at each use and not cached, because the current host can differ between
    /// threads and calls. Every member that goes through it needs a current host.
    /// </summary>
    private static PhysicsWorld World => PhysicsWorld.Of(EngineHost.RequireCurrent());
    /// <summary>
    /// Created on first use per thread; an initializer on a ThreadStatic field would run for one
    /// thread only and leave null on the others. Nothing in this class empties the list, so each
    /// query relies on the world to clear out the previous hits.
    /// </summary>
    private static List<RaycastHit> Hits => _hits ??= new List<RaycastHit>();
    private static ColliderBuffer ColliderList => _colliders ??= new ColliderBuffer();

    /// <summary>
    /// Stored in the current host's world, not in a static here, so setting it under one host does
    /// not change another host's world.
    /// </summary>
    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    /// <summary>
    /// Held by the world like QueriesHitTriggers: reads and writes act on the host that is current
    /// at that moment.
    /// </summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>
    /// Leaving out the last argument turns the ignoring on; pass false to make the two layers
    /// collide again.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>
    /// ComputePenetration makes this same call itself before it reads a collider's shape.
    /// </summary>
    public static void SyncTransforms() => World.SyncTransforms();

    // ---------------------------------------------------------------- rays

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal,
        InitialOverlap initialOverlap = InitialOverlap.Skip)
    {
        // The true flag is what sets the single-hit form apart from RaycastAll and
        // RaycastNonAlloc, which pass false; First then looks at entry 0 only.
        World.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, initialOverlap, true, Hits);
        return First(out hit);
    }

    /// <summary>
    /// Throws the hit away and keeps the yes or no. It takes no initialOverlap, so colliders the
    /// ray starts in are skipped.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Unpacks the ray and forwards. InitialOverlap.Skip applies here too; use the origin and
    /// direction form to have starting overlaps reported.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal,
        InitialOverlap initialOverlap = InitialOverlap.Skip)
    {
        World.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, initialOverlap, false, Hits);
        // A fresh array, so the caller's result outlives the next query on this thread, which
        // reuses the list. With no hits it is empty, not null.
        return Hits.ToArray();
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every hit of a ray, nearest first, written into <paramref name="results"/>; returns how many were written.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal,
        InitialOverlap initialOverlap = InitialOverlap.Skip)
    {
        // The query gathers all its hits in the thread's list first, whatever the size of results;
        // the cut to size comes afterwards in CopyTo. The list keeps its capacity between calls,
        // so it stops allocating once it has grown large enough.
        World.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, initialOverlap, false, Hits);
        return CopyTo(results);
    }

    // ---------------------------------------------------------------- sphere casts

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal,
        InitialOverlap initialOverlap = InitialOverlap.Skip)
    {
        // The sphere is placed at the start of the sweep and the world moves it along direction.
        // Like Raycast, this passes true for the single-hit form.
        World.Cast(WorldShape.Sphere(origin, radius), direction, maxDistance, layerMask, queryTriggerInteraction, initialOverlap, true, Hits);
        return First(out hit);
    }

    /// <summary>
    /// The ray gives the path of the sphere's centre; its surface reaches radius further on all
    /// sides.
    /// </summary>
    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal,
        InitialOverlap initialOverlap = InitialOverlap.Skip)
    {
        // Same world call as SphereCast but with false, so the list holds more than the nearest
        // hit and is copied out whole.
        World.Cast(WorldShape.Sphere(origin, radius), direction, maxDistance, layerMask, queryTriggerInteraction, initialOverlap, false, Hits);
        return Hits.ToArray();
    }

    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, InitialOverlap initialOverlap = InitialOverlap.Skip)
    {
        // Hits beyond the length of results are dropped from the far end, because the list is
        // sorted nearest first.
        World.Cast(WorldShape.Sphere(origin, radius), direction, maxDistance, layerMask, queryTriggerInteraction, initialOverlap, false, Hits);
        return CopyTo(results);
    }

    // ---------------------------------------------------------------- box and capsule casts

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, InitialOverlap initialOverlap = InitialOverlap.Skip)
    {
        // WorldShape.Box takes the orientation before the half extents, the reverse of this
        // method's own parameter order. Half extents run from the centre to a face, so (1, 1, 1)
        // is a box 2 units wide.
        World.Cast(WorldShape.Box(center, orientation, halfExtents), direction, maxDistance, layerMask, queryTriggerInteraction, initialOverlap, true, Hits);
        return First(out hit);
    }

    /// <summary>
    /// The identity rotation keeps the box aligned with the world axes; distance, mask, trigger and
    /// overlap settings take the defaults of the full form.
    /// </summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit) =>
        BoxCast(center, halfExtents, direction, out hit, Quaternion.Identity);

    public static RaycastHit[] BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, InitialOverlap initialOverlap = InitialOverlap.Skip)
    {
        World.Cast(WorldShape.Box(center, orientation, halfExtents), direction, maxDistance, layerMask, queryTriggerInteraction, initialOverlap, false, Hits);
        return Hits.ToArray();
    }

    /// <summary>
    /// Orientation has no default here, so callers of an unrotated box pass Quaternion.Identity
    /// themselves.
    /// </summary>
    public static int BoxCastNonAlloc(Vector3 center, Vector3 halfExtents, Vector3 direction, RaycastHit[] results, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, InitialOverlap initialOverlap = InitialOverlap.Skip)
    {
        World.Cast(WorldShape.Box(center, orientation, halfExtents), direction, maxDistance, layerMask, queryTriggerInteraction, initialOverlap, false, Hits);
        return CopyTo(results);
    }

    /// <summary>
    /// The two points are the centres of the end caps, not the tips: points 1 apart with radius 0.5
    /// make a capsule 2 long. Both move together along direction, keeping the capsule's
    /// orientation.
    /// </summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, InitialOverlap initialOverlap = InitialOverlap.Skip)
    {
        World.Cast(WorldShape.Capsule(point1, point2, radius), direction, maxDistance, layerMask, queryTriggerInteraction, initialOverlap, true, Hits);
        return First(out hit);
    }

    public static RaycastHit[] CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, InitialOverlap initialOverlap = InitialOverlap.Skip)
    {
        // The capsule counterpart of the other All forms: false asks for the full set, and the
        // copy below detaches it from the shared list.
        World.Cast(WorldShape.Capsule(point1, point2, radius), direction, maxDistance, layerMask, queryTriggerInteraction, initialOverlap, false, Hits);
        return Hits.ToArray();
    }

    public static int CapsuleCastNonAlloc(Vector3 point1, Vector3 point2, float radius, Vector3 direction, RaycastHit[] results,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, InitialOverlap initialOverlap = InitialOverlap.Skip)
    {
        // A return value equal to results.Length may mean that more was hit than fitted.
        World.Cast(WorldShape.Capsule(point1, point2, radius), direction, maxDistance, layerMask, queryTriggerInteraction, initialOverlap, false, Hits);
        return CopyTo(results);
    }

    // ---------------------------------------------------------------- overlaps

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Fill and read use the same per-thread buffer, so no other overlap may run between these
        // two lines.
        World.Overlap(WorldShape.Box(center, orientation, halfExtents), layerMask, queryTriggerInteraction, ColliderList);
        return ColliderList.ToArray();
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    /// <summary>
    /// With the default AllLayers mask this also finds colliders on layer 2, which CheckSphere
    /// leaves out by default.
    /// </summary>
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
        // The same query as OverlapSphere; only the last step differs, writing into the caller's
        // array instead of creating one.
        World.Overlap(WorldShape.Sphere(position, radius), layerMask, queryTriggerInteraction, ColliderList);
        return ColliderList.CopyTo(results);
    }

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        World.Overlap(WorldShape.Box(center, orientation, halfExtents), layerMask, queryTriggerInteraction, ColliderList);
        return ColliderList.CopyTo(results);
    }

    public static int OverlapCapsuleNonAlloc(Vector3 point0, Vector3 point1, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        World.Overlap(WorldShape.Capsule(point0, point1, radius), layerMask, queryTriggerInteraction, ColliderList);
        return ColliderList.CopyTo(results);
    }

    /// <summary>
    /// As <see cref="OverlapSphereNonAlloc(Vector3, float, Collider[], int, QueryTriggerInteraction)"/>, putting each
    /// candidate on the masked layers to <paramref name="filter"/> before its shape is measured.
    /// </summary>
    public static int OverlapSphereNonAlloc<TFilter>(Vector3 position, float radius, Collider[] results, int layerMask, ref TFilter filter,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) where TFilter : struct, IOverlapFilter
    {
        // The filter goes on by ref, so it is not copied on the way into the query, and the struct
        // constraint lets the generic call run without boxing it.
        World.Overlap(WorldShape.Sphere(position, radius), layerMask, queryTriggerInteraction, ref filter, ColliderList);
        return ColliderList.CopyTo(results);
    }

    /// <summary>The box overlap with a filter that turns candidates down before their shapes are measured.</summary>
    public static int OverlapBoxNonAlloc<TFilter>(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask,
        ref TFilter filter, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) where TFilter : struct, IOverlapFilter
    {
        World.Overlap(WorldShape.Box(center, orientation, halfExtents), layerMask, queryTriggerInteraction, ref filter, ColliderList);
        return ColliderList.CopyTo(results);
    }

    /// <summary>The capsule overlap with a filter that turns candidates down before their shapes are measured.</summary>
    public static int OverlapCapsuleNonAlloc<TFilter>(Vector3 point0, Vector3 point1, float radius, Collider[] results, int layerMask,
        ref TFilter filter, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) where TFilter : struct, IOverlapFilter
    {
        // The mask is a required argument in the filtered forms, so neither default mask applies.
        World.Overlap(WorldShape.Capsule(point0, point1, radius), layerMask, queryTriggerInteraction, ref filter, ColliderList);
        return ColliderList.CopyTo(results);
    }

    /// <summary>
    /// Runs a full overlap and tests the returned count, overwriting this thread's collider list as
    /// it goes. The default mask omits layer 2, so it can answer false where OverlapSphere with its
    /// own default returns a collider.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Overlap(WorldShape.Sphere(position, radius), layerMask, queryTriggerInteraction, ColliderList) > 0;

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Overlap(WorldShape.Box(center, orientation, halfExtents), layerMask, queryTriggerInteraction, ColliderList) > 0;

    /// <summary>
    /// As in CapsuleCast the points are cap centres. Equal points describe a sphere of the given
    /// radius.
    /// </summary>
    public static bool CheckCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Overlap(WorldShape.Capsule(point0, point1, radius), layerMask, queryTriggerInteraction, ColliderList) > 0;

    // ---------------------------------------------------------------- penetration

    /// <summary>
    /// Whether a sphere overlaps a collider; when it does, the unit <paramref name="direction"/> and the
    /// <paramref name="distance"/> of the shortest move of the sphere that leaves it touching the collider from outside.
    /// </summary>
    public static bool ComputeSpherePenetration(Vector3 center, float radius, Collider collider, out Vector3 direction, out float distance) =>
        World.Penetration(WorldShape.Sphere(center, radius), collider, out direction, out distance);

    /// <summary>As <see cref="ComputeSpherePenetration"/> for a capsule between two end centres.</summary>
    public static bool ComputeCapsulePenetration(Vector3 point0, Vector3 point1, float radius, Collider collider, out Vector3 direction, out float distance) =>
        World.Penetration(WorldShape.Capsule(point0, point1, radius), collider, out direction, out distance);

    /// <summary>As <see cref="ComputeSpherePenetration"/> for an oriented box.</summary>
    public static bool ComputeBoxPenetration(Vector3 center, Vector3 halfExtents, Quaternion orientation, Collider collider,
        out Vector3 direction, out float distance) =>
        World.Penetration(WorldShape.Box(center, orientation, halfExtents), collider, out direction, out distance);

    /// <summary>How to move collider <paramref name="a"/> (where it is now) out of collider <paramref name="b"/>.</summary>
    public static bool ComputePenetration(Collider a, Collider b, out Vector3 direction, out float distance)
    {
        // Kept in a local so that the sync and the penetration test act on the same world and the
        // host is looked up once.
        var world = World;
        // Must come before the shape of a is computed below, so that the sync is done by the time
        // either collider is measured.
        world.SyncTransforms();
        // Only a is turned into a moving shape; b stays where it is, so the result moves a, and
        // swapping the arguments asks for the move of the other collider. Geometry.MeshPenetration
        // answers false when the moving shape is itself a mesh.
        return world.Penetration(a.ComputeWorldShape(), b, out direction, out distance);
    }

    /// <summary>The point of a collider nearest to a world point (the point itself when it is inside).</summary>
    public static Vector3 ClosestPoint(Vector3 point, Collider collider) => collider.ClosestPoint(point);

    /// <summary>
    /// Reads what the query just before it left in this thread's list, so call it directly after a
    /// single-hit cast. Entry 0 is the nearest hit because the world returns hits sorted by
    /// distance.
    /// </summary>
    private static bool First(out RaycastHit hit)
    {
        var hits = Hits;
        if (hits.Count == 0)
        {
            // An out parameter must be set on every path; on a miss the caller gets a default hit
            // that carries no result.
            hit = default;
            return false;
        }
        hit = hits[0];
        return true;
    }

    /// <summary>
    /// Copies the thread's last hits into the caller's array, nearest first, and returns the number
    /// written. Entries past that number keep their old contents, so callers must read only the
    /// first n.
    /// </summary>
    private static int CopyTo(RaycastHit[] results)
    {
        var list = Hits;
        // The smaller of the two sizes guards both ends: 10 hits into an array of 4 writes the
        // nearest 4 and returns 4, while 3 hits into it writes 3. An empty array gives 0.
        int n = Math.Min(results.Length, list.Count);
        for (int i = 0; i < n; i++) results[i] = list[i];
        return n;
    }
}

/// <summary>
/// A test an overlap query puts to every collider on its layers whose bounds touch the query's, before it measures
/// the two shapes: colliders the caller would throw away anyway cost no shape test. A struct, so the query calls it
/// directly.
/// </summary>
public interface IOverlapFilter
{
    /// <summary>
    /// Runs in the middle of an overlap query, so an implementation should not start another
    /// Physics overlap or Check on the same thread: it would be handed the same collider list.
    /// </summary>
    bool Accept(Collider collider);
}
