using System.Numerics;

namespace Kelvaron.Engine;

/// <summary>The triangle-mesh cases of the shape tests: a mesh against a box, a sphere or a capsule, and rays and sweeps into it.</summary>
internal static partial class Geometry
{
    /// <summary>
    /// The point of the mesh's surface nearest to p within <paramref name="maxDistance"/>, and its triangle; false when
    /// no triangle lies that near (or the mesh has none).
    /// </summary>
    public static bool ClosestPointOnMesh(MeshShape mesh, Vector3 p, float maxDistance, out Vector3 point, out int triangle)
    {
        point = default;
        triangle = -1;
        float best = maxDistance * maxDistance;
        if (float.IsPositiveInfinity(maxDistance)) best = float.PositiveInfinity;
        var normals = mesh.Normals;
        for (int k = 0; k < normals.Length; k++)
        {
            if (normals[k] == Vector3.Zero) continue;
            if (TriangleMath.BoxDistanceSquared(p, mesh.TriangleMin[k], mesh.TriangleMax[k]) > best) continue;
            mesh.Triangle(k, out var a, out var b, out var c);
            var q = TriangleMath.ClosestPoint(p, a, b, c);
            float d2 = Vector3.DistanceSquared(p, q);
            if (d2 > best || (d2 == best && triangle >= 0)) continue;
            best = d2;
            point = q;
            triangle = k;
        }
        return triangle >= 0;
    }

    // ---------------------------------------------------------------- overlaps

    private static bool MeshOverlaps(in WorldShape s, MeshShape mesh)
    {
        if (s.Kind == ShapeKind.Mesh) return false; // two surfaces do not collide
        var bounds = s.Bounds;
        var min = bounds.Min;
        var max = bounds.Max;
        if (mesh.Min.X > max.X || mesh.Max.X < min.X || mesh.Min.Y > max.Y || mesh.Max.Y < min.Y || mesh.Min.Z > max.Z || mesh.Max.Z < min.Z)
            return false;
        var normals = mesh.Normals;
        for (int k = 0; k < normals.Length; k++)
        {
            if (normals[k] == Vector3.Zero || !mesh.TriangleTouches(k, min, max, 0f)) continue;
            mesh.Triangle(k, out var a, out var b, out var c);
            if (s.Kind == ShapeKind.Box)
            {
                if (BoxTriangleOverlap(s, a, b, c, normals[k], out _, out _)) return true;
            }
            else if (SegmentTriangleDistanceSquared(s.P0, s.P1, a, b, c, normals[k], out _, out _) <= s.Radius * s.Radius)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Squared distance between segment p-q and a triangle (0 when the segment passes through it), with the closest
    /// point of each.
    /// </summary>
    internal static float SegmentTriangleDistanceSquared(Vector3 p, Vector3 q, Vector3 a, Vector3 b, Vector3 c, Vector3 n,
        out Vector3 onSegment, out Vector3 onTriangle)
    {
        var d = q - p;
        float along = Vector3.Dot(n, d);
        if (MathF.Abs(along) > 1e-12f)
        {
            float t = Vector3.Dot(n, a - p) / along;
            if (t >= 0f && t <= 1f)
            {
                var x = p + d * t;
                if (Vector3.DistanceSquared(TriangleMath.ClosestPoint(x, a, b, c), x) < 1e-12f)
                {
                    onSegment = onTriangle = x;
                    return 0f;
                }
            }
        }
        onSegment = p;
        onTriangle = TriangleMath.ClosestPoint(p, a, b, c);
        float best = Vector3.DistanceSquared(p, onTriangle);
        if (d.LengthSquared() < 1e-12f) return best;
        var qt = TriangleMath.ClosestPoint(q, a, b, c);
        float dq = Vector3.DistanceSquared(q, qt);
        if (dq < best) { best = dq; onSegment = q; onTriangle = qt; }
        Edge(p, q, a, b, ref best, ref onSegment, ref onTriangle);
        Edge(p, q, b, c, ref best, ref onSegment, ref onTriangle);
        Edge(p, q, c, a, ref best, ref onSegment, ref onTriangle);
        return best;
    }

    private static void Edge(Vector3 p, Vector3 q, Vector3 e0, Vector3 e1, ref float best, ref Vector3 onSegment, ref Vector3 onTriangle)
    {
        float d2 = SegmentSegmentDistanceSquared(p, q, e0, e1, out var c1, out var c2);
        if (d2 >= best) return;
        best = d2;
        onSegment = c1;
        onTriangle = c2;
    }

    /// <summary>
    /// Whether a box meets a triangle (separating axes: the box's faces, the triangle's plane and the nine edge
    /// crossings) and, when it does, the shortest move of the box that parts them.
    /// </summary>
    private static bool BoxTriangleOverlap(in WorldShape box, Vector3 a, Vector3 b, Vector3 c, Vector3 n, out Vector3 direction, out float depth)
    {
        direction = default;
        depth = float.PositiveInfinity;
        Span<Vector3> axes = stackalloc Vector3[13];
        int count = TriangleAxes(box, a, b, c, n, axes);
        for (int i = 0; i < count; i++)
        {
            var l = axes[i];
            float centre = Vector3.Dot(box.Center, l);
            float r = ProjectRadius(box, l);
            float lo = MathF.Min(Vector3.Dot(a, l), MathF.Min(Vector3.Dot(b, l), Vector3.Dot(c, l)));
            float hi = MathF.Max(Vector3.Dot(a, l), MathF.Max(Vector3.Dot(b, l), Vector3.Dot(c, l)));
            float outPlus = hi - (centre - r), outMinus = centre + r - lo;
            if (outPlus <= 0f || outMinus <= 0f) return false;
            if (outPlus < depth) { depth = outPlus; direction = l; }
            if (outMinus < depth) { depth = outMinus; direction = -l; }
        }
        return true;
    }

    private static int TriangleAxes(in WorldShape box, Vector3 a, Vector3 b, Vector3 c, Vector3 n, Span<Vector3> axes)
    {
        int count = 0;
        axes[count++] = box.AxisX;
        axes[count++] = box.AxisY;
        axes[count++] = box.AxisZ;
        axes[count++] = n;
        for (int i = 0; i < 3; i++)
        {
            var axis = box.Axis(i);
            for (int j = 0; j < 3; j++)
            {
                var edge = j == 0 ? b - a : j == 1 ? c - b : a - c;
                var x = Vector3.Cross(axis, edge);
                float length = x.Length();
                if (length > 1e-6f) axes[count++] = x / length;
            }
        }
        return count;
    }

    // ---------------------------------------------------------------- penetration

    /// <summary>
    /// The shortest move of a shape out of a mesh's surface. A round shape leaves its nearest triangle straight away
    /// from it, or along the face's normal when its core lies on or behind that face; a box leaves the triangle it
    /// sinks deepest into.
    /// </summary>
    private static bool MeshPenetration(in WorldShape s, MeshShape mesh, out Vector3 direction, out float depth)
    {
        direction = default;
        depth = 0f;
        if (s.Kind == ShapeKind.Mesh) return false;
        var bounds = s.Bounds;
        var min = bounds.Min;
        var max = bounds.Max;
        var normals = mesh.Normals;
        bool any = false;
        if (s.Kind == ShapeKind.Box)
        {
            for (int k = 0; k < normals.Length; k++)
            {
                if (normals[k] == Vector3.Zero || !mesh.TriangleTouches(k, min, max, 0f)) continue;
                mesh.Triangle(k, out var a, out var b, out var c);
                if (!BoxTriangleOverlap(s, a, b, c, normals[k], out var dir, out float d) || (any && d <= depth)) continue;
                any = true;
                depth = d;
                direction = dir;
            }
            return any;
        }
        float r = s.Radius;
        float best = r * r;
        Vector3 onCore = default, onMesh = default;
        int nearest = -1;
        for (int k = 0; k < normals.Length; k++)
        {
            if (normals[k] == Vector3.Zero || !mesh.TriangleTouches(k, min, max, 0f)) continue;
            mesh.Triangle(k, out var a, out var b, out var c);
            float d2 = SegmentTriangleDistanceSquared(s.P0, s.P1, a, b, c, normals[k], out var cs, out var ct);
            if (d2 >= best) continue;
            best = d2;
            onCore = cs;
            onMesh = ct;
            nearest = k;
        }
        if (nearest < 0) return false;
        var n = normals[nearest];
        var away = onCore - onMesh;
        float dist = MathF.Sqrt(best);
        if (dist > 1e-6f && Vector3.Dot(away, n) > 0f)
        {
            direction = away / dist;
            depth = r - dist;
        }
        else
        {
            // On the face or behind it: out through the front of the face.
            direction = n;
            depth = r + MathF.Max(0f, -Vector3.Dot(away, n));
        }
        return true;
    }

    // ---------------------------------------------------------------- rays and sweeps

    /// <summary>
    /// A ray (grow 0) or a sphere of radius <paramref name="grow"/> swept into a mesh: the first front face it meets,
    /// or an edge or corner the sphere runs into. A sphere that already touches the surface where it starts meets
    /// nothing, like every cast that starts overlapping.
    /// </summary>
    private static bool RayMesh(MeshShape mesh, Vector3 o, Vector3 d, float grow, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        if (!RayAabb(o, d, mesh.Min - new Vector3(grow), mesh.Max + new Vector3(grow), maxDistance, out _)) return false;
        if (grow > 0f && ClosestPointOnMesh(mesh, o, grow, out _, out _)) return false;
        float best = maxDistance;
        bool any = false;
        var normals = mesh.Normals;
        var g = new Vector3(grow);
        for (int k = 0; k < normals.Length; k++)
        {
            var n = normals[k];
            if (n == Vector3.Zero) continue;
            if (!RayAabb(o, d, mesh.TriangleMin[k] - g, mesh.TriangleMax[k] + g, best, out _)) continue;
            mesh.Triangle(k, out var a, out var b, out var c);
            if (grow <= 0f)
            {
                if (RayTriangle(o, d, a, b, c, n, best, out float tk))
                {
                    best = tk;
                    normal = n;
                    any = true;
                }
                continue;
            }
            // The face pushed out by the radius, then the edges as capsules (their ends are the rounded corners).
            if (RayTriangle(o, d, a + n * grow, b + n * grow, c + n * grow, n, best, out float tf))
            {
                best = tf;
                normal = n;
                any = true;
            }
            SweepEdge(o, d, a, b, grow, ref best, ref normal, ref any);
            SweepEdge(o, d, b, c, grow, ref best, ref normal, ref any);
            SweepEdge(o, d, c, a, grow, ref best, ref normal, ref any);
        }
        if (!any) return false;
        t = best;
        return true;
    }

    private static void SweepEdge(Vector3 o, Vector3 d, Vector3 e0, Vector3 e1, float r, ref float best, ref Vector3 normal, ref bool any)
    {
        if (!RayCapsule(o, d, e0, e1, r, best, out float t, out var n) || t >= best) return;
        best = t;
        normal = n;
        any = true;
    }

    /// <summary>A ray into the front of a triangle (its normal against the ray), at most <paramref name="maxDistance"/> along.</summary>
    private static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, Vector3 n, float maxDistance, out float t)
    {
        t = 0f;
        if (Vector3.Dot(d, n) >= 0f) return false;
        const float edge = 1e-6f; // a ray along a shared edge meets one of its two faces
        var e1 = b - a;
        var e2 = c - a;
        var pv = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, pv);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var tv = o - a;
        float u = Vector3.Dot(tv, pv) * inv;
        if (u < -edge || u > 1f + edge) return false;
        var qv = Vector3.Cross(tv, e1);
        float v = Vector3.Dot(d, qv) * inv;
        if (v < -edge || u + v > 1f + edge) return false;
        float along = Vector3.Dot(e2, qv) * inv;
        if (along < 0f || along > maxDistance) return false;
        t = along;
        return true;
    }

    /// <summary>
    /// Earliest distance a box moving along d (unit) touches a mesh's triangle (moving separating axes), with the
    /// normal of the face it meets and the point of the triangle nearest to the box there.
    /// </summary>
    public static bool SweepBoxMesh(in WorldShape moving, Vector3 d, MeshShape mesh, float maxDistance, out float t, out Vector3 normal, out Vector3 point)
    {
        t = 0f;
        normal = default;
        point = default;
        float best = maxDistance;
        bool any = false;
        Span<Vector3> axes = stackalloc Vector3[13];
        var reach = moving.Bounds.Extents;
        var normals = mesh.Normals;
        for (int k = 0; k < normals.Length; k++)
        {
            var n = normals[k];
            if (n == Vector3.Zero) continue;
            if (!RayAabb(moving.Center, d, mesh.TriangleMin[k] - reach, mesh.TriangleMax[k] + reach, best, out _)) continue;
            mesh.Triangle(k, out var a, out var b, out var c);
            int count = TriangleAxes(moving, a, b, c, n, axes);
            float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
            Vector3 enterAxis = default;
            bool parted = false;
            for (int i = 0; i < count && !parted; i++)
            {
                var l = axes[i];
                float centre = Vector3.Dot(moving.Center, l);
                float r = ProjectRadius(moving, l);
                float lo = MathF.Min(Vector3.Dot(a, l), MathF.Min(Vector3.Dot(b, l), Vector3.Dot(c, l)));
                float hi = MathF.Max(Vector3.Dot(a, l), MathF.Max(Vector3.Dot(b, l), Vector3.Dot(c, l)));
                float v = Vector3.Dot(d, l);
                if (MathF.Abs(v) < 1e-9f)
                {
                    parted = centre + r < lo || centre - r > hi;
                    continue;
                }
                float t1 = (lo - (centre + r)) / v, t2 = (hi - (centre - r)) / v;
                if (t1 > t2) (t1, t2) = (t2, t1);
                if (t1 > enter)
                {
                    enter = t1;
                    enterAxis = v > 0 ? -l : l;
                }
                exit = MathF.Min(exit, t2);
                parted = enter > exit;
            }
            // Touching where it starts is no hit (the cast skips what it starts in).
            if (parted || enter < 0f || enter > best || float.IsNegativeInfinity(enter)) continue;
            best = enter;
            normal = enterAxis;
            point = TriangleMath.ClosestPoint(moving.Center + d * enter, a, b, c);
            any = true;
        }
        if (!any) return false;
        t = best;
        return true;
    }
}
