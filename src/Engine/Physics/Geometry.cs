/*
 * Answers collision queries on world-space shapes: containment, closest points, overlap, push-out
 * depth, ray hits and moving-box sweeps. The general entry points (Overlaps, Penetration,
 * RayShape, ClosestPoint, ContainsPoint) branch on Kind and hand over to a routine for that kind
 * or pair of kinds. Spheres are stored as capsules with equal ends, so one set of segment routines
 * serves both, while box work is done in the box's own axes through ToLocal and ToWorld. No state
 * is kept between calls. Ray and sweep directions are expected to be unit length, because results
 * are compared with maxDistance as distances, and casts against shapes treat a start inside as a
 * miss.
 */
using System.Numerics;

namespace Kelvaron.Engine;

/// <summary>
/// Box is the zero value, so a default WorldShape reads as a box with zero extents and zero axes.
/// </summary>
internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
    Mesh,
}

/// <summary>A collider's shape in world space: an oriented box, a sphere, a capsule (segment plus radius) or a triangle mesh.</summary>
internal struct WorldShape
{
    /// <summary>
    /// Decides which of the fields below carry meaning. The factories leave the others at zero or
    /// null, so branch on Kind before reading them.
    /// </summary>
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ; // box orientation (unit vectors)
    public Vector3 Extents;              // box half sizes
    /// <summary>
    /// A sphere fills both with its center, which lets segment code treat it as a capsule of length
    /// zero.
    /// </summary>
    public Vector3 P0, P1;               // capsule segment
    public float Radius;
    public MeshShape? Triangles;          // mesh

    /// <summary>
    /// The axes are the rotated unit vectors, so they are unit and perpendicular as long as the
    /// rotation is a unit quaternion; ToLocal and ProjectRadius rely on that. Abs keeps the half
    /// sizes non-negative, without which the clamp to -Extents..Extents would have its limits
    /// reversed.
    /// </summary>
    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 extents) => new()
    {
        Kind = ShapeKind.Box,
        Center = center,
        AxisX = Vector3.Transform(Vector3.UnitX, rotation),
        AxisY = Vector3.Transform(Vector3.UnitY, rotation),
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
        Extents = Vector3.Abs(extents),
    };

    public static WorldShape Sphere(Vector3 center, float radius) => new()
    {
        Kind = ShapeKind.Sphere, Center = center, P0 = center, P1 = center, Radius = MathF.Abs(radius),
    };

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius) => new()
    {
        Kind = ShapeKind.Capsule, Center = (p0 + p1) * 0.5f, P0 = p0, P1 = p1, Radius = MathF.Abs(radius),
    };

    /// <summary>
    /// P0, P1, Radius and the axes stay zero here, so callers have to pick out Mesh before they
    /// reach the box or segment paths, as the dispatchers below do.
    /// </summary>
    public static WorldShape Mesh(MeshShape triangles) => new()
    {
        Kind = ShapeKind.Mesh, Center = (triangles.Min + triangles.Max) * 0.5f, Triangles = triangles,
    };

    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    public readonly float Extent(int i) => i == 0 ? Extents.X : i == 1 ? Extents.Y : Extents.Z;

    /// <summary>
    /// World-aligned box around the shape, computed anew on each read.
    /// </summary>
    public readonly Bounds Bounds
    {
        get
        {
            switch (Kind)
            {
                case ShapeKind.Box:
                {
                    // The half size along a world axis is the sum of what the three box axes reach
                    // along it, taken by absolute value. With Extents (1, 1, 1) turned 45 degrees
                    // about Z, X gets 0.707 + 0.707 + 0, about 1.414.
                    var e = new Vector3(
                        MathF.Abs(AxisX.X) * Extents.X + MathF.Abs(AxisY.X) * Extents.Y + MathF.Abs(AxisZ.X) * Extents.Z,
                        MathF.Abs(AxisX.Y) * Extents.X + MathF.Abs(AxisY.Y) * Extents.Y + MathF.Abs(AxisZ.Y) * Extents.Z,
                        MathF.Abs(AxisX.Z) * Extents.X + MathF.Abs(AxisY.Z) * Extents.Y + MathF.Abs(AxisZ.Z) * Extents.Z);
                    // e is a half size, and the constructor is handed the full size.
                    return new Bounds(Center, e * 2f);
                }
                case ShapeKind.Mesh:
                    return Bounds.FromMinMax(Triangles!.Min, Triangles.Max);
                default:
                {
                    // Sphere and capsule share this path: the span of the two ends grown by the
                    // radius. For a sphere both ends are the center.
                    var r = new Vector3(Radius);
                    return Bounds.FromMinMax(Vector3.Min(P0, P1) - r, Vector3.Max(P0, P1) + r);
                }
            }
        }
    }

    /// <summary>Box point in local (axis) coordinates.</summary>
    public readonly Vector3 ToLocal(Vector3 p)
    {
        // The dot products undo the rotation only because the axes are unit and perpendicular;
        // lengths then stay the same in local space, so distances found there hold in the world.
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 ToWorld(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    /// <summary>
    /// Leaves Center out, since a direction or normal must turn with the box but not shift with it.
    /// </summary>
    public readonly Vector3 ToWorldDir(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;
}

/// <summary>Intersection, distance and sweep tests between the three shapes.</summary>
internal static partial class Geometry
{
    /// <summary>
    /// Compared with squared lengths in the segment test, so a segment shorter than about 0.001 is
    /// handled as a point.
    /// </summary>
    private const float Epsilon = 1e-6f;

    // ---------------------------------------------------------------- points

    public static Vector3 ClosestPointOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment of almost no length, such as a sphere's, would divide by zero below; either
        // end is the answer then.
        if (len2 < 1e-12f) return a;
        // The projection as a fraction of the segment, clamped so a point beyond an end maps to
        // that end.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>
    /// Clamping in local space moves just the coordinates that stick out. A point inside comes back
    /// as itself up to rounding, which is why distances built on this are about zero inside. With
    /// Extents (1, 1, 1), local (3, 0.5, 0) becomes (1, 0.5, 0).
    /// </summary>
    public static Vector3 ClosestPointOnBox(in WorldShape box, Vector3 p)
    {
        var l = box.ToLocal(p);
        l = Vector3.Clamp(l, -box.Extents, box.Extents);
        return box.ToWorld(l);
    }

    public static bool ContainsPoint(in WorldShape s, Vector3 p)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box:
            {
                var l = s.ToLocal(p);
                // The surface counts as inside, as it does in the round case below.
                return MathF.Abs(l.X) <= s.Extents.X && MathF.Abs(l.Y) <= s.Extents.Y && MathF.Abs(l.Z) <= s.Extents.Z;
            }
            case ShapeKind.Mesh:
                return false; // a surface holds no inside
            default:
                return Vector3.DistanceSquared(ClosestPointOnSegment(s.P0, s.P1, p), p) <= s.Radius * s.Radius;
        }
    }

    /// <summary>The point of the shape nearest to p: p itself when p is inside.</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box) return ClosestPointOnBox(s, p);
        // If the mesh search reports no point, p itself is returned, which a caller cannot tell
        // apart from p lying on the mesh.
        if (s.Kind == ShapeKind.Mesh) return ClosestPointOnMesh(s.Triangles!, p, float.PositiveInfinity, out var onMesh, out _) ? onMesh : p;
        var c = ClosestPointOnSegment(s.P0, s.P1, p);
        var d = p - c;
        float len = d.Length();
        // Past this test len is greater than a non-negative radius, so the division below cannot
        // be by zero.
        if (len <= s.Radius) return p;
        return c + d / len * s.Radius;
    }

    // ---------------------------------------------------------------- segments

    /// <summary>Closest points of segments p1-q1 and p2-q2.</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        // a and e are the squared lengths of the two segments; f is needed to solve for the second
        // segment's parameter t.
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            c1 = p1; c2 = p2;
            return Vector3.DistanceSquared(c1, c2);
        }
        if (a <= Epsilon)
        {
            // The first segment is a point here, so the point is projected onto the second and
            // clamped to its ends.
            s = 0; t = Math.Clamp(f / e, 0, 1);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0; s = Math.Clamp(-c / a, 0, 1);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Nearest point of the two infinite lines, clamped to the first segment. Parallel
                // lines give a zero denominator; any s would do then, so 0 is taken and t follows
                // from it.
                s = denom != 0 ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                // When t leaves 0..1 it is pinned to that end and s must be solved again for the
                // end point. Segments (0,0,0)-(2,0,0) and (3,1,0)-(3,5,0) give s = 1.5 clamped to
                // 1, t = -0.25 pinned to 0, then s = 1 again; the squared distance is 2.
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>Squared distance between a segment and a box (0 when they meet), with the closest points.</summary>
    public static float SegmentBoxDistanceSquared(Vector3 a, Vector3 b, in WorldShape box, out Vector3 onSegment, out Vector3 onBox)
    {
        // The distance to a convex set along a segment is convex in the segment parameter: golden-section search.
        float lo = 0f, hi = 1f;
        // The golden ratio's inverse. Since 1 - g equals g squared, one of the two inner samples
        // lands where the next, smaller interval needs it, so a step costs one new distance
        // instead of two.
        const float g = 0.618034f;
        // A segment with no length skips the search; best becomes 0.5, which is the same point as
        // either end.
        if (Vector3.DistanceSquared(a, b) > 1e-12f)
        {
            float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
            float f1 = F(a, b, box, x1), f2 = F(a, b, box, x2);
            // The interval shrinks to 0.618 of its size per step, so it falls below 1e-5 after
            // about 24 steps; the count of 40 is a backstop.
            for (int i = 0; i < 40 && hi - lo > 1e-5f; i++)
            {
                // A larger value at x1 puts the minimum to its right, so the left part is dropped
                // and x2 is reused as the new x1. The other branch mirrors this. The samples must
                // be shifted before the new one is computed from the updated bounds.
                if (f1 > f2) { lo = x1; x1 = x2; f1 = f2; x2 = lo + g * (hi - lo); f2 = F(a, b, box, x2); }
                else { hi = x2; x2 = x1; f2 = f1; x1 = hi - g * (hi - lo); f1 = F(a, b, box, x1); }
            }
        }
        float best = (lo + hi) * 0.5f;
        // The ends can beat the interior minimum found with the tolerance.
        float fb = F(a, b, box, best), f0 = F(a, b, box, 0), fe = F(a, b, box, 1);
        if (f0 < fb) { best = 0; fb = f0; }
        if (fe < fb) { best = 1; fb = fe; }
        onSegment = Vector3.Lerp(a, b, best);
        onBox = ClosestPointOnBox(box, onSegment);
        return fb;
    }

    /// <summary>
    /// Squared distance from the segment point at fraction t to the box, zero inside it. This is
    /// the function the golden-section search minimises.
    /// </summary>
    private static float F(Vector3 a, Vector3 b, in WorldShape box, float t)
    {
        var p = Vector3.Lerp(a, b, t);
        return Vector3.DistanceSquared(p, ClosestPointOnBox(box, p));
    }

    // ---------------------------------------------------------------- overlaps

    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        // Meshes are dispatched first because the branches below read axes, ends and radii that a
        // mesh leaves at zero. Touching shapes count as overlapping in the box and round tests
        // here, whereas Penetration answers false for an exact touch.
        if (b.Kind == ShapeKind.Mesh) return MeshOverlaps(a, b.Triangles!);
        if (a.Kind == ShapeKind.Mesh) return MeshOverlaps(b, a.Triangles!);
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxBox(a, b);
        if (a.Kind == ShapeKind.Box) return BoxRound(a, b);
        if (b.Kind == ShapeKind.Box) return BoxRound(b, a);
        // Two round shapes meet when their core segments are no further apart than the sum of the
        // radii; squares are compared to avoid a root.
        float r = a.Radius + b.Radius;
        return SegmentSegmentDistanceSquared(a.P0, a.P1, b.P0, b.P1, out _, out _) <= r * r;
    }

    private static bool BoxRound(in WorldShape box, in WorldShape round)
    {
        float r2 = round.Radius * round.Radius;
        if (round.Kind == ShapeKind.Sphere)
            return Vector3.DistanceSquared(ClosestPointOnBox(box, round.Center), round.Center) <= r2;
        return SegmentBoxOverlap(round.P0, round.P1, round.Radius, box);
    }

    /// <summary>
    /// Whether a capsule (segment a-b grown by r) meets a box. The cheap answers come first: a box face axis that
    /// keeps the whole capsule out, an end within reach of the box, or the segment passing through the box; only a
    /// segment that runs past an edge or corner needs the distance search.
    /// </summary>
    internal static bool SegmentBoxOverlap(Vector3 a, Vector3 b, float r, in WorldShape box)
    {
        float r2 = r * r;
        var la = box.ToLocal(a);
        var lb = box.ToLocal(b);
        var lo = Vector3.Min(la, lb);
        var hi = Vector3.Max(la, lb);
        // The box grown by r on its three axes. With half size 1 and r = 0.5, a capsule whose ends
        // sit at local X = 2 and 3 has lo.X = 2 above 1.5 and is rejected. The grown box has
        // square corners, so passing this test proves nothing yet.
        var reach = box.Extents + new Vector3(r);
        if (lo.X > reach.X || lo.Y > reach.Y || lo.Z > reach.Z || hi.X < -reach.X || hi.Y < -reach.Y || hi.Z < -reach.Z) return false;
        if (F(a, b, box, 0) <= r2 || F(a, b, box, 1) <= r2) return true;
        // Finds a long segment that pierces the box while both ends are out of reach. It needs the
        // local ends la and lb. Radii of about 0.001 and less skip it and are settled by the
        // distance search.
        if (r2 > 1e-6f && SegmentCrossesBox(la, lb, box.Extents)) return true;
        return SegmentBoxDistanceSquared(a, b, box, out _, out _) <= r2;
    }

    /// <summary>Whether a segment given in a box's own coordinates runs through the box (slab clipping).</summary>
    private static bool SegmentCrossesBox(Vector3 a, Vector3 b, Vector3 e)
    {
        var d = b - a;
        // The part of the segment still inside the slabs looked at so far. With half sizes 1, a
        // segment from X = -2 to 2 at Y = Z = 0 is cut to 0.25..0.75 and crosses.
        float t0 = 0f, t1 = 1f;
        for (int i = 0; i < 3; i++)
        {
            float ai = Get(a, i), di = Get(d, i), ei = Get(e, i);
            // Running parallel to this slab, the segment stays inside or outside it for its whole
            // length, and dividing by di would be meaningless.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (ai < -ei || ai > ei) return false;
                continue;
            }
            float u = (-ei - ai) / di, v = (ei - ai) / di;
            if (u > v) (u, v) = (v, u);
            t0 = MathF.Max(t0, u);
            t1 = MathF.Min(t1, v);
            if (t0 > t1) return false;
        }
        return true;
    }

    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        // Separating-axis test: two boxes are apart exactly when some face normal or cross product
        // of edges shows a gap between their projections. The axes are tried as they are made, so
        // a miss stops at the first gap, unlike the routines that collect them through
        // SeparatingAxes.
        var t = b.Center - a.Center;
        // The face normals first: most boxes that miss are parted by one of them.
        if (Parted(a, b, t, a.AxisX) || Parted(a, b, t, a.AxisY) || Parted(a, b, t, a.AxisZ)) return false;
        if (Parted(a, b, t, b.AxisX) || Parted(a, b, t, b.AxisY) || Parted(a, b, t, b.AxisZ)) return false;
        // Two boxes turned about the depth axis only: every edge cross product is parallel to a face normal
        // already tested, so the face normals decide.
        if (a.AxisZ.X == 0f && a.AxisZ.Y == 0f && b.AxisZ.X == 0f && b.AxisZ.Y == 0f) return true;
        for (int i = 0; i < 3; i++)
        for (int j = 0; j < 3; j++)
        {
            var c = Vector3.Cross(a.Axis(i), b.Axis(j));
            // Parallel edges have a cross product near zero that cannot be normalized, and the
            // face normals already cover that case.
            if (c.LengthSquared() > 1e-8f && Parted(a, b, t, Vector3.Normalize(c))) return false;
        }
        return true;
    }

    /// <summary>
    /// t is the offset between centers and l a unit axis. The small margin makes boxes that just
    /// touch, or are apart by rounding error, count as overlapping.
    /// </summary>
    private static bool Parted(in WorldShape a, in WorldShape b, Vector3 t, Vector3 l) =>
        MathF.Abs(Vector3.Dot(t, l)) > ProjectRadius(a, l) + ProjectRadius(b, l) + 1e-6f;

    /// <summary>The candidate separating axes of two boxes: their face normals and the cross products of their edges.</summary>
    private static int SeparatingAxes(in WorldShape a, in WorldShape b, Span<Vector3> axes)
    {
        // The span must hold 15 entries, 3 + 3 + 9. The count returned is lower when edges are
        // parallel: two unrotated boxes drop 3 of the 9 cross products and give 12. Face normals
        // come first, which settles ties in BoxBoxPenetration.
        int n = 0;
        for (int i = 0; i < 3; i++) axes[n++] = a.Axis(i);
        for (int i = 0; i < 3; i++) axes[n++] = b.Axis(i);
        for (int i = 0; i < 3; i++)
        for (int j = 0; j < 3; j++)
        {
            var c = Vector3.Cross(a.Axis(i), b.Axis(j));
            if (c.LengthSquared() > 1e-8f) axes[n++] = Vector3.Normalize(c);
        }
        return n;
    }

    /// <summary>
    /// Half the length of the box's shadow on l, measured from its center. l has to be a unit
    /// vector for the result to be a distance.
    /// </summary>
    internal static float ProjectRadius(in WorldShape box, Vector3 l) =>
        box.Extents.X * MathF.Abs(Vector3.Dot(box.AxisX, l)) +
        box.Extents.Y * MathF.Abs(Vector3.Dot(box.AxisY, l)) +
        box.Extents.Z * MathF.Abs(Vector3.Dot(box.AxisZ, l));

    // ---------------------------------------------------------------- penetration

    /// <summary>
    /// Whether shape a overlaps shape b and, when it does, the unit direction and the distance of the shortest move
    /// of a that separates them (a then touches b).
    /// </summary>
    public static bool Penetration(in WorldShape a, in WorldShape b, out Vector3 direction, out float depth)
    {
        if (b.Kind == ShapeKind.Mesh) return MeshPenetration(a, b.Triangles!, out direction, out depth);
        if (a.Kind == ShapeKind.Mesh)
        {
            bool hit = MeshPenetration(b, a.Triangles!, out direction, out depth);
            // The arguments were swapped for this call, so the result moves b; a has to go the
            // opposite way. The box and round branch below does the same.
            direction = -direction;
            return hit;
        }
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxBoxPenetration(a, b, out direction, out depth);
        if (b.Kind == ShapeKind.Box) return RoundBoxPenetration(a, b, out direction, out depth);
        if (a.Kind == ShapeKind.Box)
        {
            bool hit = RoundBoxPenetration(b, a, out direction, out depth);
            direction = -direction;
            return hit;
        }
        direction = default;
        float r = a.Radius + b.Radius;
        float d2 = SegmentSegmentDistanceSquared(a.P0, a.P1, b.P0, b.P1, out var ca, out var cb);
        // An exact touch needs no move and is reported as no penetration.
        if (d2 >= r * r)
        {
            depth = 0;
            return false;
        }
        float dist = MathF.Sqrt(d2);
        depth = r - dist;
        // Points from b's core towards a's. When the cores meet there is no such direction, so a
        // is pushed out sideways from b's axis, by the full sum of the radii.
        direction = dist > 1e-6f ? (ca - cb) / dist : AnyPerpendicular(b.P1 - b.P0);
        return true;
    }

    private static Vector3 AnyPerpendicular(Vector3 axis)
    {
        // A sphere has no axis, so up is chosen.
        if (axis.LengthSquared() < 1e-12f) return Vector3.UnitY;
        var c = Vector3.Cross(axis, Vector3.UnitZ);
        // The cross product with Z vanishes for an axis along Z; X is then certain not to be
        // parallel to it.
        if (c.LengthSquared() < 1e-12f) c = Vector3.Cross(axis, Vector3.UnitX);
        return Vector3.Normalize(c);
    }

    private static bool RoundBoxPenetration(in WorldShape round, in WorldShape box, out Vector3 direction, out float depth)
    {
        direction = default;
        depth = 0;
        float r = round.Radius;
        // Both branches fill the same two points, so the code below need not know which kind it
        // has. A sphere is a single clamp and avoids the search.
        float d2 = round.Kind == ShapeKind.Sphere
            ? DistanceToBox(box, round.Center, out var onSegment, out var onBox)
            : SegmentBoxDistanceSquared(round.P0, round.P1, box, out onSegment, out onBox);
        if (d2 >= r * r) return false;
        if (d2 > 1e-12f)
        {
            float dist = MathF.Sqrt(d2);
            depth = r - dist;
            direction = (onSegment - onBox) / dist;
            return true;
        }
        // The core of the shape is inside the box: leave through the face that needs the shortest move.
        var l0 = box.ToLocal(round.P0);
        var l1 = box.ToLocal(round.P1);
        float best = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float e = Get(box.Extents, i);
            float lo = MathF.Min(Get(l0, i), Get(l1, i)), hi = MathF.Max(Get(l0, i), Get(l1, i));
            // To clear the positive face, the lowest core point must reach e + r; to clear the
            // negative one, the highest must reach -e - r. For a sphere at local 0.8 with e = 1
            // and r = 0.5, up is 0.7 and down is 2.3, so it leaves along the positive axis by 0.7.
            float up = e - lo + r, down = hi + e + r;
            if (up < best) { best = up; direction = box.Axis(i); }
            if (down < best) { best = down; direction = -box.Axis(i); }
        }
        depth = best;
        return true;
    }

    private static float DistanceToBox(in WorldShape box, Vector3 p, out Vector3 point, out Vector3 onBox)
    {
        point = p;
        onBox = ClosestPointOnBox(box, p);
        return Vector3.DistanceSquared(p, onBox);
    }

    /// <summary>
    /// The axis with the smallest overlap gives the shortest way out. For boxes of half size 1 with
    /// centers 1.5 apart on X, the overlap is 0.5 on X and 2 on Y and Z, so a moves 0.5 away from
    /// b. Read direction and depth only on true: a miss leaves whatever the loop had reached.
    /// </summary>
    private static bool BoxBoxPenetration(in WorldShape a, in WorldShape b, out Vector3 direction, out float depth)
    {
        direction = default;
        depth = float.PositiveInfinity;
        var t = b.Center - a.Center;
        Span<Vector3> axes = stackalloc Vector3[15];
        int n = SeparatingAxes(a, b, axes);
        for (int k = 0; k < n; k++)
        {
            var l = axes[k];
            float s = Vector3.Dot(t, l);
            float overlap = ProjectRadius(a, l) + ProjectRadius(b, l) - MathF.Abs(s);
            if (overlap <= 0) return false;
            if (overlap < depth)
            {
                depth = overlap;
                // A positive s puts b on the positive side of l, so a must back off along -l.
                direction = s > 0 ? -l : l;
            }
        }
        return true;
    }

    /// <summary>Where a line (o + t d) enters and leaves a box; false when it misses it or the box is behind.</summary>
    public static bool RayAabbSpan(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float enter, out float exit)
    {
        // Starts unbounded, unlike RayAabb, so enter is negative when the origin is inside: from
        // the middle of a box spanning -1..1 along X, the span is -1 to 1. Both values are
        // multiples of d and are meaningful only when true is returned.
        enter = float.NegativeInfinity;
        exit = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float oi = Get(o, i), di = Get(d, i), mn = Get(min, i), mx = Get(max, i);
            // Written as a negation so that NaN bounds fail it too, along with a box whose min
            // exceeds its max.
            if (!(mn <= mx)) return false;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < mn || oi > mx) return false;
                continue;
            }
            float t1 = (mn - oi) / di, t2 = (mx - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            exit = MathF.Min(exit, t2);
            if (enter > exit) return false;
        }
        return exit >= 0;
    }

    // ---------------------------------------------------------------- rays

    public static bool RayAabb(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxDistance, out float t)
    {
        // Starting the interval at 0 makes an origin inside the box a hit with t = 0, and ending
        // it at maxDistance drops boxes further away. RayBoxLocal differs by rejecting an inside
        // start.
        float tmin = 0f, tmax = maxDistance;
        t = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float mn = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
            float mx = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < mn || oi > mx) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (mn - oi) * inv, t2 = (mx - oi) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        t = tmin;
        return true;
    }

    /// <summary>First entry of a ray into a box from outside (t > 0), with the face normal.</summary>
    private static bool RayBoxLocal(Vector3 o, Vector3 d, Vector3 e, float maxDistance, out float t, out Vector3 normal)
    {
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0;
        t = 0;
        normal = default;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float ei = i == 0 ? e.X : i == 1 ? e.Y : e.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -ei || oi > ei) return false;
                continue;
            }
            float t1 = (-ei - oi) / di, t2 = (ei - oi) / di;
            // A ray going up the axis enters by the negative face, whose normal is -1; the swap
            // below means it comes from the other side and enters by the positive face. From X =
            // -3 along +X with half size 1, t is 2 and the normal is (-1, 0, 0).
            float sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            // The slab entered last is the one that decides the hit, so its axis gives the normal.
            // The strict comparison keeps the earlier axis when a ray strikes an edge.
            if (t1 > tmin) { tmin = t1; enterAxis = i; enterSign = sign; }
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        // A negative tmin also covers a box behind the ray. A start exactly on a face and heading
        // inward has tmin = 0 and is a hit.
        if (enterAxis < 0 || tmin < 0 || tmin > maxDistance) return false; // starts inside, or too far
        t = tmin;
        normal = enterAxis == 0 ? new Vector3(enterSign, 0, 0) : enterAxis == 1 ? new Vector3(0, enterSign, 0) : new Vector3(0, 0, enterSign);
        return true;
    }

    /// <summary>First entry of a ray into a capsule (segment a-b, radius r) from outside.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        if (Vector3.DistanceSquared(ClosestPointOnSegment(a, b, o), o) <= r * r) return false; // starts inside
        float best = float.PositiveInfinity;
        var axis = b - a;
        float len2 = axis.LengthSquared();
        if (len2 > 1e-12f)
        {
            // Infinite cylinder, then keep the hit only between the caps.
            var ao = o - a;
            // Both are fractions of the segment: od is where the origin projects and dd how fast
            // the ray moves along it. Removing those parts leaves dp and op perpendicular to the
            // axis, which turns the cylinder into a circle problem.
            float dd = Vector3.Dot(d, axis) / len2, od = Vector3.Dot(ao, axis) / len2;
            var dp = d - axis * dd;
            var op = ao - axis * od;
            float qa = dp.LengthSquared(), qb = 2 * Vector3.Dot(dp, op), qc = op.LengthSquared() - r * r;
            // A ray parallel to the axis cannot enter through the side, so the end spheres decide.
            if (qa > 1e-12f)
            {
                float disc = qb * qb - 4 * qa * qc;
                if (disc >= 0)
                {
                    float tc = (-qb - MathF.Sqrt(disc)) / (2 * qa);
                    float s = od + dd * tc;
                    // s places the hit along the segment; outside 0..1 it lies on the infinite
                    // cylinder beyond the caps. For a segment (0,0,0)-(0,2,0) with r = 0.5 and a
                    // ray from (-2,1,0) along +X, tc is 1.5 and s is 0.5.
                    if (tc >= 0 && s >= 0 && s <= 1) best = tc;
                }
            }
        }
        if (RaySphere(o, d, a, r, out float ts) && ts < best) best = ts;
        if (RaySphere(o, d, b, r, out ts) && ts < best) best = ts;
        if (best > maxDistance || float.IsPositiveInfinity(best)) return false;
        t = best;
        var p = o + d * t;
        var n = p - ClosestPointOnSegment(a, b, p);
        normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -d;
        return true;
    }

    /// <summary>
    /// Needs a unit d, because the quadratic is solved with its leading factor taken as 1. From
    /// (-3,0,0) along +X at a unit sphere on the origin, b = -3, cc = 8 and disc = 1, so t = 2. A
    /// start on or inside the sphere, or a ray heading away from its center, is a miss.
    /// </summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        t = 0;
        var m = o - c;
        float b = Vector3.Dot(m, d), cc = m.LengthSquared() - r * r;
        if (cc <= 0) return false; // inside
        if (b > 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0;
    }

    /// <summary>A ray against a shape grown by <paramref name="grow"/> (a sphere sweep when grow > 0).</summary>
    public static bool RayShape(in WorldShape s, Vector3 o, Vector3 d, float grow, float maxDistance, out float t, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box:
            {
                var lo = s.ToLocal(o);
                // The direction is only turned, not shifted. Turning keeps its length, so t and
                // maxDistance mean the same in local space and just the normal has to be brought
                // back.
                var ld = new Vector3(Vector3.Dot(d, s.AxisX), Vector3.Dot(d, s.AxisY), Vector3.Dot(d, s.AxisZ));
                bool hit = grow <= 0
                    ? RayBoxLocal(lo, ld, s.Extents, maxDistance, out t, out var ln)
                    : RayRoundedBoxLocal(lo, ld, s.Extents, grow, maxDistance, out t, out ln);
                normal = hit ? s.ToWorldDir(ln) : default;
                return hit;
            }
            case ShapeKind.Sphere:
            {
                // RaySphere knows no range limit, so a hit too far away returns false with t still
                // set; use t only on true.
                bool hit = RaySphere(o, d, s.Center, s.Radius + grow, out t) && t <= maxDistance;
                normal = hit ? Vector3.Normalize(o + d * t - s.Center) : default;
                return hit;
            }
            case ShapeKind.Mesh:
                return RayMesh(s.Triangles!, o, d, grow, maxDistance, out t, out normal);
            default:
                return RayCapsule(o, d, s.P0, s.P1, s.Radius + grow, maxDistance, out t, out normal);
        }
    }

    /// <summary>A ray against a box with edges rounded by r (the box swept by a sphere of radius r).</summary>
    private static bool RayRoundedBoxLocal(Vector3 o, Vector3 d, Vector3 e, float r, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        // Starting inside the rounded box: excluded, like every cast that starts overlapping.
        var clamped = Vector3.Clamp(o, -e, e);
        if (Vector3.DistanceSquared(clamped, o) <= r * r) return false;
        float best = float.PositiveInfinity;
        Vector3 bestN = default;
        // Faces pushed out by r.
        for (int i = 0; i < 3; i++)
        {
            float di = Get(d, i);
            if (MathF.Abs(di) < 1e-12f) continue;
            // Only the face turned towards the ray can be entered, so the other one of this axis
            // is never tried.
            float sign = di > 0 ? -1f : 1f;
            float plane = sign * (Get(e, i) + r);
            float ti = (plane - Get(o, i)) / di;
            if (ti < 0 || ti >= best) continue;
            var p = o + d * ti;
            int j = (i + 1) % 3, k = (i + 2) % 3;
            // The pushed-out face is flat just above the original face. Hits beyond that belong to
            // a rounded edge or corner, which the capsules below find.
            if (MathF.Abs(Get(p, j)) <= Get(e, j) && MathF.Abs(Get(p, k)) <= Get(e, k))
            {
                best = ti;
                bestN = Unit(i, sign);
            }
        }
        // Edges as capsules (their end spheres are the rounded corners).
        for (int i = 0; i < 3; i++)
        {
            int j = (i + 1) % 3, k = (i + 2) % 3;
            for (int sj = -1; sj <= 1; sj += 2)
            for (int sk = -1; sk <= 1; sk += 2)
            {
                // Corner pair of one edge along axis i, with the signs sj and sk choosing among
                // the four parallel ones; three axes make twelve edges.
                var a = Vector3.Zero;
                a = Set(a, j, sj * Get(e, j));
                a = Set(a, k, sk * Get(e, k));
                var b = Set(a, i, Get(e, i));
                a = Set(a, i, -Get(e, i));
                // Passing best as the range lets later edges skip hits that are further away, and
                // the strict comparison leaves an equal earlier hit with its normal.
                if (RayCapsule(o, d, a, b, r, best, out float tc, out var nc) && tc < best)
                {
                    best = tc;
                    bestN = nc;
                }
            }
        }
        if (float.IsPositiveInfinity(best) || best > maxDistance) return false;
        t = best;
        normal = bestN;
        return true;
    }

    // ---------------------------------------------------------------- box sweeps

    /// <summary>Earliest time a box moving along d (unit) touches another box (moving separating axes).</summary>
    public static bool SweepBoxBox(in WorldShape moving, Vector3 d, in WorldShape target, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        Span<Vector3> axes = stackalloc Vector3[15];
        int n = SeparatingAxes(moving, target, axes);
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        Vector3 enterAxis = default;
        var sep = target.Center - moving.Center;
        for (int k = 0; k < n; k++)
        {
            var l = axes[k];
            // On this axis the boxes overlap while the center distance is within r. The motion
            // closes it at speed v, giving a time span of (s - r) / v to (s + r) / v.
            float r = ProjectRadius(moving, l) + ProjectRadius(target, l);
            float s = Vector3.Dot(sep, l);
            float v = Vector3.Dot(d, l);
            // No motion along this axis: a gap on it stays forever, while an overlap on it sets no
            // limit on time.
            if (MathF.Abs(v) < 1e-9f)
            {
                if (MathF.Abs(s) > r) return false;
                continue;
            }
            float t1 = (s - r) / v, t2 = (s + r) / v;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // The boxes touch when the last axis begins to overlap, so the latest start is both
            // the time and the contact normal. With half sizes 1, centers 5 apart on X and d = +X,
            // the span is 3 to 7, t is 3 and the normal is -X, from target to moving box.
            if (t1 > tEnter)
            {
                tEnter = t1;
                enterAxis = s > 0 ? -l : l;
            }
            tExit = MathF.Min(tExit, t2);
            if (tEnter > tExit) return false;
        }
        // A negative entry time means the boxes already overlap or the contact lies behind the
        // motion; both are a miss.
        if (tEnter < 0 || tEnter > maxDistance || float.IsNegativeInfinity(tEnter)) return false;
        t = tEnter;
        normal = enterAxis;
        return true;
    }

    /// <summary>Conservative advancement of a moving box towards a capsule or sphere.</summary>
    public static bool SweepBoxRound(in WorldShape moving, Vector3 d, in WorldShape round, float maxDistance, out float t, out Vector3 normal, out Vector3 point)
    {
        t = 0;
        normal = default;
        point = default;
        // A copy, since the input is read-only; the loop changes just its Center.
        var box = moving;
        float dist = MathF.Sqrt(SegmentBoxDistanceSquared(round.P0, round.P1, box, out _, out _)) - round.Radius;
        if (dist <= 0) return false; // starts overlapping
        float travelled = 0;
        for (int i = 0; i < 64; i++)
        {
            // Moving by the present gap cannot pass through the round shape, because with a unit d
            // no point of the box travels further than that. A d longer than 1 would break this
            // guarantee.
            travelled += dist;
            if (travelled > maxDistance) return false;
            box.Center = moving.Center + d * travelled;
            dist = MathF.Sqrt(SegmentBoxDistanceSquared(round.P0, round.P1, box, out var onSeg, out var onBox)) - round.Radius;
            // The gap shrinks towards zero without having to reach it, so 1e-4 counts as contact.
            // For a box of half size 1 at the origin, d = +X and a sphere of radius 1 at (5,0,0),
            // the first step of 3 closes the gap: t = 3, normal -X, point (4,0,0).
            if (dist < 1e-4f)
            {
                t = travelled;
                var n = onBox - onSeg;
                normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -d;
                point = onSeg + normal * round.Radius;
                return true;
            }
        }
        // A grazing approach can take many small steps; once 64 are used up the sweep reports a
        // miss.
        return false;
    }

    internal static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    /// <summary>
    /// v is a copy, so the caller's vector is unchanged and the returned one must be used.
    /// </summary>
    private static Vector3 Set(Vector3 v, int i, float value)
    {
        if (i == 0) v.X = value;
        else if (i == 1) v.Y = value;
        else v.Z = value;
        return v;
    }

    private static Vector3 Unit(int i, float sign) => i == 0 ? new Vector3(sign, 0, 0) : i == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
}
