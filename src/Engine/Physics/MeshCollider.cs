using System.Numerics;

namespace Kelvaron.Engine;

/// <summary>
/// A collider made of a triangle mesh on its object's transform: ground of any shape (a ramp, a mound). Its
/// triangles are one-sided, facing the way their winding gives (counter-clockwise seen from the front, the way
/// <see cref="DynamicMesh.RecalculateNormals"/> counts them): a ray meets a face only from in front, so a ray from
/// inside a closed mesh leaves it without a hit, as a ray from inside a box does. Overlaps, penetration and
/// closest points measure the surface. The mesh's triangles are placed in the world again only when the mesh or
/// the transform has changed since they last were; a mesh changed in place is taken up by the broad phase when the
/// collider next moves or is given the mesh again.
/// </summary>
public sealed class MeshCollider : Collider
{
    private DynamicMesh? _mesh;
    private readonly MeshShape _shape = new();
    private int _meshVersion = -1;
    private int _transformVersion = -1;

    /// <summary>The mesh whose triangles make the collider; none gives an empty collider that nothing meets.</summary>
    public DynamicMesh? SharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _meshVersion = -1;
            Changed();
        }
    }

    /// <summary>The mesh's vertices where the collider stands now (world space), indexed by <see cref="Triangles"/>.</summary>
    public ReadOnlySpan<Vector3> WorldVertices => Place().Vertices;

    /// <summary>The triangles' vertex indices, three at a time.</summary>
    public ReadOnlySpan<int> Triangles => Place().Indices;

    /// <summary>Changes whenever <see cref="WorldVertices"/> do: a structure built over them is built again when it moves.</summary>
    public int WorldVersion => Place().Version;

    internal override WorldShape ComputeWorldShape() => WorldShape.Mesh(Place());

    private MeshShape Place()
    {
        var t = Transform;
        int meshVersion = _mesh?.Version ?? 0;
        if (_meshVersion == meshVersion && _transformVersion == t.Version) return _shape;
        _shape.Place(_mesh, t.LocalToWorldMatrix);
        _meshVersion = meshVersion;
        _transformVersion = t.Version;
        return _shape;
    }
}

/// <summary>
/// A mesh's triangles in world space, with each triangle's unit normal and box and the box of them all. The arrays
/// are kept and refilled in place while the mesh keeps its size.
/// </summary>
internal sealed class MeshShape
{
    public Vector3[] Vertices = [];
    public int[] Indices = [];
    /// <summary>Unit normal of each triangle; zero for a degenerate one, which every query leaves out.</summary>
    public Vector3[] Normals = [];
    public Vector3[] TriangleMin = [], TriangleMax = [];
    public Vector3 Min, Max;
    public int Version;

    public int TriangleCount => Indices.Length / 3;

    public void Place(DynamicMesh? mesh, Matrix4x4 localToWorld)
    {
        Version++;
        var local = mesh is null ? ReadOnlySpan<Vector3>.Empty : mesh.VertexSpan;
        var triangles = mesh is null ? ReadOnlySpan<int>.Empty : mesh.TriangleSpan;
        if (Vertices.Length != local.Length) Vertices = new Vector3[local.Length];
        if (Indices.Length != triangles.Length) Indices = new int[triangles.Length];
        triangles.CopyTo(Indices);
        int count = triangles.Length / 3;
        if (Normals.Length != count)
        {
            Normals = new Vector3[count];
            TriangleMin = new Vector3[count];
            TriangleMax = new Vector3[count];
        }
        for (int i = 0; i < local.Length; i++) Vertices[i] = Vector3.Transform(local[i], localToWorld);
        Min = new Vector3(float.PositiveInfinity);
        Max = new Vector3(float.NegativeInfinity);
        for (int k = 0; k < count; k++)
        {
            var a = Vertices[Indices[3 * k]];
            var b = Vertices[Indices[3 * k + 1]];
            var c = Vertices[Indices[3 * k + 2]];
            var n = Vector3.Cross(b - a, c - a);
            float length = n.Length();
            Normals[k] = length > 1e-12f ? n / length : Vector3.Zero;
            TriangleMin[k] = Vector3.Min(a, Vector3.Min(b, c));
            TriangleMax[k] = Vector3.Max(a, Vector3.Max(b, c));
            Min = Vector3.Min(Min, TriangleMin[k]);
            Max = Vector3.Max(Max, TriangleMax[k]);
        }
        if (count == 0)
        {
            // Nothing to meet: an empty box where the object stands.
            Min = Max = localToWorld.Translation;
        }
    }

    public void Triangle(int k, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = Vertices[Indices[3 * k]];
        b = Vertices[Indices[3 * k + 1]];
        c = Vertices[Indices[3 * k + 2]];
    }

    /// <summary>Whether triangle k's box, grown by <paramref name="grow"/>, touches a box.</summary>
    public bool TriangleTouches(int k, Vector3 min, Vector3 max, float grow)
    {
        var lo = TriangleMin[k];
        var hi = TriangleMax[k];
        return lo.X - grow <= max.X && hi.X + grow >= min.X && lo.Y - grow <= max.Y && hi.Y + grow >= min.Y &&
               lo.Z - grow <= max.Z && hi.Z + grow >= min.Z;
    }
}

/// <summary>Triangle measures the physics and the game's mesh queries share.</summary>
public static class TriangleMath
{
    /// <summary>The point of triangle (a, b, c) nearest to p (its inside, an edge or a corner).</summary>
    public static Vector3 ClosestPoint(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            float denom = d1 - d3;
            return denom != 0f ? a + ab * (d1 / denom) : a;
        }
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            float denom = d2 - d6;
            return denom != 0f ? a + ac * (d2 / denom) : a;
        }
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
        {
            float denom = d4 - d3 + (d5 - d6);
            return denom != 0f ? b + (c - b) * ((d4 - d3) / denom) : b;
        }
        float sum = va + vb + vc;
        if (sum == 0f) return a;
        float v = vb / sum, w = vc / sum;
        return a + ab * v + ac * w;
    }

    /// <summary>Squared distance from p to the box (min, max); 0 inside it.</summary>
    public static float BoxDistanceSquared(Vector3 p, Vector3 min, Vector3 max) =>
        Vector3.DistanceSquared(p, Vector3.Clamp(p, min, max));
}
