using EngineCollider = Kelvaron.Engine.Collider;

namespace KV.Movement;

/// <summary>
/// The point of a collider's surface nearest to a point: a point outside lands on the surface, a point inside is
/// moved to the nearest face. A mesh collider is asked through the first query component its object carries
/// (<see cref="RMesh"/>, then <see cref="Tree"/>, then <see cref="BruteFMesh"/>). (0, 0, 0) means "no answer" (a
/// collider kind without a rule, a mesh without a query component, nothing within reach); callers skip it.
/// </summary>
public static class ColliderSurface
{
    public static Vector3 NearestSurfacePoint(EngineCollider collider, Vector3 point, float radius) => collider switch
    {
        BoxCollider box => BoxRule(box.Transform, box.Center, box.Size, point, threeD: true),
        SphereCollider sphere => SphereRule(sphere, point),
        CapsuleCollider capsule => CapsuleRule(capsule, point),
        MeshCollider mesh => MeshRule(mesh, point, radius),
        _ => Vector3.Zero,
    };

    private static Vector3 MeshRule(MeshCollider mesh, Vector3 point, float radius)
    {
        var go = mesh.GameObject;
        if (go.GetComponent<RMesh>() is { } grid) return grid.NearestPoint(point, radius, false, false);
        if (go.GetComponent<Tree>() is { } tree) return tree.NearestPoint(point, radius);
        if (go.GetComponent<BruteFMesh>() is { } brute) return brute.NearestPoint(point);
        return Vector3.Zero;
    }

    internal static Vector3 BoxRule(Transform t, Vector3 center, Vector3 size, Vector3 point, bool threeD)
    {
        var l = t.InverseTransformPoint(point) - center;
        var e = size * 0.5f;
        l = Vector3.Clamp(l, -e, e);
        float dx = MathF.Min(MathF.Abs(e.X - l.X), MathF.Abs(-e.X - l.X));
        float dy = MathF.Min(MathF.Abs(e.Y - l.Y), MathF.Abs(-e.Y - l.Y));
        if (threeD)
        {
            float dz = MathF.Min(MathF.Abs(e.Z - l.Z), MathF.Abs(-e.Z - l.Z));
            if (dx < dy && dx < dz) l.X = Sign(l.X) * e.X;
            else if (dy < dx && dy < dz) l.Y = Sign(l.Y) * e.Y;
            else if (dz < dx && dz < dy) l.Z = Sign(l.Z) * e.Z;
        }
        else
        {
            if (dx < dy) l.X = Sign(l.X) * e.X;
            else if (dy < dx) l.Y = Sign(l.Y) * e.Y;
            l.Z = -center.Z; // the outline lies in the plane z = 0 of the box's space
        }
        return t.TransformPoint(l + center);
    }

    private static Vector3 SphereRule(SphereCollider sphere, Vector3 point)
    {
        var t = sphere.Transform;
        var c = t.Position;
        var d = point - c;
        var n = d.LengthSquared() > 0 ? Vector3.Normalize(d) : Vector3.Zero;
        return c + n * (sphere.Radius * t.LocalScale.X);
    }

    private static Vector3 CapsuleRule(CapsuleCollider capsule, Vector3 point)
    {
        var t = capsule.Transform;
        var c0 = capsule.Center;
        float rho = capsule.Radius;
        float h = capsule.Height - 2f * rho;
        var top = new Vector3(0, h / 2f, 0) + c0;
        var bottom = new Vector3(0, -h / 2f, 0) + c0;
        var l = t.InverseTransformPoint(point);
        Vector3 q;
        if (-h / 2f < l.Y && l.Y < h / 2f) q = new Vector3(0, l.Y, 0) + c0;
        else if (l.Y > h / 2f) q = top;
        else if (l.Y < -h / 2f) q = bottom;
        else q = Vector3.Zero;
        var d = l - q;
        var n = d.LengthSquared() > 0 ? Vector3.Normalize(d) : Vector3.Zero;
        return t.TransformPoint(q + n * rho);
    }

    /// <summary>+1 for 0 and positive values.</summary>
    internal static float Sign(float v) => v >= 0 ? 1f : -1f;
}

/// <summary>The nearest point of a box collider's outline in the x/y plane; (0, 0) for other kinds.</summary>
public static class ColliderSurface2D
{
    public static Vector2 NearestSurfacePoint(EngineCollider collider, Vector2 point)
    {
        if (collider is not BoxCollider box) return Vector2.Zero;
        var w = ColliderSurface.BoxRule(box.Transform, box.Center, box.Size, new Vector3(point, 0), threeD: false);
        return new Vector2(w.X, w.Y);
    }
}
