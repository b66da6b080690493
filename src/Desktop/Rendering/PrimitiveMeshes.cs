using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Desktop.Rendering;

/// <summary>
/// Vertices of a mesh before it is uploaded: positions, normals, uvs and triangle indices; skinned meshes add a
/// colour and a (bone, lit) pair per vertex.
/// </summary>
public sealed class MeshData
{
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<Vector2> Uvs { get; } = new();
    public List<ushort> Indices { get; } = new();

    /// <summary>Per-vertex colour (skinned meshes; empty otherwise).</summary>
    public List<Color> Colors { get; } = new();

    /// <summary>Per-vertex bone index and lit flag (skinned meshes; empty otherwise).</summary>
    public List<Vector2> Skin { get; } = new();

    public int TriangleCount => Indices.Count / 3;

    public int Add(Vector3 p, Vector3 n, Vector2 uv)
    {
        Positions.Add(p);
        Normals.Add(n);
        Uvs.Add(uv);
        return Positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
    }
}

/// <summary>
/// The shapes of <see cref="PrimitiveMesh"/>, centred on the object's origin, before the transform's scale:
/// Box 1×1×1; Sphere diameter 1; Capsule diameter 1, height 2 (along y); Cylinder diameter 1, height 2 (along y);
/// Plane 1×1 in x–z facing +y; Quad 1×1 in x–y facing −z (towards a camera looking down +z).
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>
    /// Segments around and rings from pole to pole of the scenery's round primitives, by steps coarser
    /// (see <see cref="ScreenDetail.Steps"/>): the finest first.
    /// </summary>
    private static readonly (int Segments, int Rings)[] SceneryTessellation = [(32, 16), (20, 10), (12, 8)];

    public static MeshData Build(PrimitiveMesh kind) => Scenery(kind, 0);

    /// <summary>A scenery primitive <paramref name="steps"/> steps coarser than its finest (0 the finest).</summary>
    public static MeshData Scenery(PrimitiveMesh kind, int steps)
    {
        var (segments, rings) = SceneryTessellation[Math.Clamp(steps, 0, SceneryTessellation.Length - 1)];
        return Build(kind, segments, rings);
    }

    /// <summary>Whether a primitive's tessellation depends on its detail (flat-sided shapes have one form).</summary>
    public static bool IsRound(PrimitiveMesh kind) => kind is PrimitiveMesh.Sphere or PrimitiveMesh.Capsule or PrimitiveMesh.Cylinder or PrimitiveMesh.Cone;

    /// <summary>A primitive tessellated for a part of a character: a small part needs few triangles.</summary>
    public static MeshData Build(PrimitiveMesh kind, MeshDetail detail) => detail switch
    {
        MeshDetail.High => Build(kind, 12, 8),
        MeshDetail.Medium => Build(kind, 8, 6),
        _ => Build(kind, 6, 4),
    };

    public static MeshData Build(PrimitiveMesh kind, int segments, int rings) => kind switch
    {
        PrimitiveMesh.Box => Box(),
        PrimitiveMesh.Sphere => Capsule(0.5f, 0f, segments, rings),
        PrimitiveMesh.Capsule => Capsule(0.5f, 1f, segments, rings),
        PrimitiveMesh.Cylinder => Cylinder(0.5f, 2f, segments),
        PrimitiveMesh.Plane => Plane(),
        PrimitiveMesh.Quad => Quad(),
        PrimitiveMesh.Cone => Cone(0.5f, 2f, segments),
        PrimitiveMesh.Blades => Blades(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>Radius of a sphere around the primitive's unit shape, centred on its origin.</summary>
    public static float BoundingRadius(PrimitiveMesh kind) => kind switch
    {
        PrimitiveMesh.Box or PrimitiveMesh.Blades => 0.8661f,
        PrimitiveMesh.Sphere => 0.5f,
        PrimitiveMesh.Capsule => 1f,
        PrimitiveMesh.Cylinder or PrimitiveMesh.Cone => 1.1181f,
        _ => 0.7072f,
    };

    private static MeshData Box()
    {
        var m = new MeshData();
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int a = m.Add(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 1));
            int b = m.Add(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 1));
            int d = m.Add(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 0));
            int e = m.Add(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 0));
            m.Triangle(a, d, b);
            m.Triangle(a, e, d);
        }
        return m;
    }

    /// <summary>A sphere split at the equator with <paramref name="middle"/> of straight wall between the halves.</summary>
    private static MeshData Capsule(float radius, float middle, int segments, int rings)
    {
        var m = new MeshData();
        int half = rings / 2;
        int rows = rings + 2; // the equator ring appears twice when the halves are pulled apart
        for (int r = 0; r < rows; r++)
        {
            int ring = r <= half ? r : r - 1;
            float phi = MathF.PI * ring / rings; // 0 at the top pole
            float y = MathF.Cos(phi) * radius + (r <= half ? middle / 2 : -middle / 2);
            float ringRadius = MathF.Sin(phi) * radius;
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                var dir = new Vector3(MathF.Cos(theta) * MathF.Sin(phi), MathF.Cos(phi), MathF.Sin(theta) * MathF.Sin(phi));
                m.Add(new Vector3(MathF.Cos(theta) * ringRadius, y, MathF.Sin(theta) * ringRadius), Vector3.Normalize(dir),
                    new Vector2((float)s / segments, (float)r / (rows - 1)));
            }
        }
        int stride = segments + 1;
        for (int r = 0; r < rows - 1; r++)
        {
            if (middle == 0 && r == half) continue; // the two equator rows coincide on a sphere
            for (int s = 0; s < segments; s++)
            {
                int a = r * stride + s, b = a + 1, c = a + stride, d = c + 1;
                // The rows at the poles are single points: their triangles there would have no area.
                if (r != 0) m.Triangle(a, c, b);
                if (r != rows - 2) m.Triangle(b, c, d);
            }
        }
        return m;
    }

    private static MeshData Cylinder(float radius, float height, int segments)
    {
        var m = new MeshData();
        float top = height / 2, bottom = -height / 2;
        for (int s = 0; s <= segments; s++)
        {
            float theta = MathF.Tau * s / segments;
            var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            m.Add(new Vector3(n.X * radius, top, n.Z * radius), n, new Vector2((float)s / segments, 0));
            m.Add(new Vector3(n.X * radius, bottom, n.Z * radius), n, new Vector2((float)s / segments, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            int a = s * 2, b = a + 1, c = a + 2, d = a + 3;
            m.Triangle(a, b, c);
            m.Triangle(b, d, c);
        }
        Cap(m, radius, top, true, segments);
        Cap(m, radius, bottom, false, segments);
        return m;
    }

    /// <summary>A flat round cap at height <paramref name="y"/>, facing up or down.</summary>
    private static void Cap(MeshData m, float radius, float y, bool up, int segments)
    {
        var n = new Vector3(0, up ? 1f : -1f, 0);
        int centre = m.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = m.Positions.Count;
        for (int s = 0; s <= segments; s++)
        {
            float theta = MathF.Tau * s / segments;
            m.Add(new Vector3(MathF.Cos(theta) * radius, y, MathF.Sin(theta) * radius), n,
                new Vector2(0.5f + MathF.Cos(theta) / 2, 0.5f + MathF.Sin(theta) / 2));
        }
        for (int s = 0; s < segments; s++)
        {
            if (up) m.Triangle(centre, first + s, first + s + 1);
            else m.Triangle(centre, first + s + 1, first + s);
        }
    }

    /// <summary>A cone: its sloping side (one point of the tip per segment, so each face keeps its own normal) and a base cap.</summary>
    private static MeshData Cone(float radius, float height, int segments)
    {
        var m = new MeshData();
        float top = height / 2, bottom = -height / 2;
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments, mid = (a0 + a1) / 2;
            Vector3 Slope(float t) => Vector3.Normalize(new Vector3(MathF.Cos(t) * height, radius, MathF.Sin(t) * height));
            int b0 = m.Add(new Vector3(MathF.Cos(a0) * radius, bottom, MathF.Sin(a0) * radius), Slope(a0), new Vector2((float)s / segments, 1));
            int b1 = m.Add(new Vector3(MathF.Cos(a1) * radius, bottom, MathF.Sin(a1) * radius), Slope(a1), new Vector2((float)(s + 1) / segments, 1));
            int tip = m.Add(new Vector3(0, top, 0), Slope(mid), new Vector2((s + 0.5f) / segments, 0));
            m.Triangle(b0, b1, tip);
        }
        Cap(m, radius, bottom, false, segments);
        return m;
    }

    /// <summary>
    /// Nine blades fanned across the unit box, their bases on its floor, each leaning its own way to its own height;
    /// every blade has a front and a back face, so it shows from either side.
    /// </summary>
    private static MeshData Blades()
    {
        var m = new MeshData();
        const int Count = 9;
        for (int i = 0; i < Count; i++)
        {
            float x = -0.4f + 0.8f * i / (Count - 1);
            float z = ((i * 37 % 5) / 4f - 0.5f) * 0.8f;
            float height = 0.72f + (i * 5 % 4) * 0.093f;
            float lean = ((i * 7 % 5) - 2) * 0.05f;
            const float Half = 0.06f;
            var left = new Vector3(x - Half, -0.5f, z);
            var right = new Vector3(x + Half, -0.5f, z);
            var tip = new Vector3(Math.Clamp(x + lean, -0.5f, 0.5f), -0.5f + height, z);
            var front = Vector3.Normalize(new Vector3(0, 0.4f, -1f));
            var back = Vector3.Normalize(new Vector3(0, 0.4f, 1f));
            m.Triangle(m.Add(left, front, new Vector2(0, 1)), m.Add(right, front, new Vector2(1, 1)), m.Add(tip, front, new Vector2(0.5f, 0)));
            m.Triangle(m.Add(right, back, new Vector2(1, 1)), m.Add(left, back, new Vector2(0, 1)), m.Add(tip, back, new Vector2(0.5f, 0)));
        }
        return m;
    }

    private static MeshData Plane()
    {
        var m = new MeshData();
        var n = Vector3.UnitY;
        int a = m.Add(new Vector3(-0.5f, 0, -0.5f), n, new Vector2(0, 1));
        int b = m.Add(new Vector3(0.5f, 0, -0.5f), n, new Vector2(1, 1));
        int c = m.Add(new Vector3(0.5f, 0, 0.5f), n, new Vector2(1, 0));
        int d = m.Add(new Vector3(-0.5f, 0, 0.5f), n, new Vector2(0, 0));
        m.Triangle(a, b, c);
        m.Triangle(a, c, d);
        return m;
    }

    private static MeshData Quad()
    {
        var m = new MeshData();
        var n = -Vector3.UnitZ;
        int a = m.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 1));
        int b = m.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 1));
        int c = m.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 0));
        int d = m.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 0));
        m.Triangle(a, b, c);
        m.Triangle(a, c, d);
        return m;
    }
}
