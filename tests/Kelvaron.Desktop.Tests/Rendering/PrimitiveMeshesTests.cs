/*
 * Checks the geometry that PrimitiveMeshes.Build returns, working on plain vertex and index lists
 * with no window. One class tests size, centring, normals and index validity for the shapes named
 * in its inline data. The other enumerates PrimitiveMesh and MeshDetail at run time, so a newly
 * added value is tested for winding without editing the list. The checks lean on each other: the
 * normal test takes the origin as the middle of the shape, which the centring test establishes.
 */
using System.Numerics;
using Kelvaron.Desktop.Rendering;
using Kelvaron.Engine;

namespace Kelvaron.Desktop.Tests.Rendering;

public class PrimitiveMeshesTests
{
    [Theory]
    [InlineData(PrimitiveMesh.Box, 1f, 1f, 1f)]
    [InlineData(PrimitiveMesh.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveMesh.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveMesh.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveMesh.Plane, 1f, 0f, 1f)]
    [InlineData(PrimitiveMesh.Quad, 1f, 1f, 0f)]
    [InlineData(PrimitiveMesh.Cone, 1f, 2f, 1f)]
    public void Shapes_are_centred_with_their_documented_size(PrimitiveMesh kind, float x, float y, float z)
    {
        var m = PrimitiveMeshes.Build(kind);
        // Starting at the opposite extremes lets the first vertex replace both bounds; a mesh
        // without positions would keep them and fail the size check.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in m.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Assert.Equal(new Vector3(x, y, z), max - min, new VectorComparer());
        Assert.Equal(Vector3.Zero, (max + min) / 2, new VectorComparer());
    }

    [Theory]
    [InlineData(PrimitiveMesh.Box)]
    [InlineData(PrimitiveMesh.Sphere)]
    [InlineData(PrimitiveMesh.Capsule)]
    [InlineData(PrimitiveMesh.Cylinder)]
    [InlineData(PrimitiveMesh.Cone)]
    public void Closed_shapes_have_unit_normals_pointing_outwards(PrimitiveMesh kind)
    {
        var m = PrimitiveMeshes.Build(kind);
        for (int i = 0; i < m.Positions.Count; i++)
        {
            Assert.Equal(1f, m.Normals[i].Length(), 3);
            // For a shape around the origin, the position itself serves as the outward direction.
            // Plane and Quad are not listed because they are flat through the origin, where this
            // dot product is 0.
            Assert.True(Vector3.Dot(m.Normals[i], m.Positions[i]) > 0, $"{kind} vertex {i} normal points inwards");
        }
    }

    [Theory]
    [InlineData(PrimitiveMesh.Box)]
    [InlineData(PrimitiveMesh.Sphere)]
    [InlineData(PrimitiveMesh.Capsule)]
    [InlineData(PrimitiveMesh.Cylinder)]
    [InlineData(PrimitiveMesh.Plane)]
    [InlineData(PrimitiveMesh.Quad)]
    [InlineData(PrimitiveMesh.Cone)]
    public void Indices_make_whole_triangles_of_existing_vertices(PrimitiveMesh kind)
    {
        var m = PrimitiveMeshes.Build(kind);
        Assert.Equal(0, m.Indices.Count % 3);
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Positions.Count - 1));
        Assert.Equal(m.Positions.Count, m.Normals.Count);
        Assert.Equal(m.Positions.Count, m.Uvs.Count);
    }

    [Fact]
    public void Quad_faces_a_camera_looking_down_plus_z()
    {
        var m = PrimitiveMeshes.Build(PrimitiveMesh.Quad);
        Assert.All(m.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    private sealed class VectorComparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Equality within a tolerance cannot be matched by a hash of the components, so one
        /// constant keeps equal vectors on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

public class PrimitiveWindingTests
{
    public static TheoryData<PrimitiveMesh, MeshDetail?> Shapes()
    {
        var data = new TheoryData<PrimitiveMesh, MeshDetail?>();
        foreach (var kind in Enum.GetValues<PrimitiveMesh>())
        {
            // Null stands for the Build overload that takes no detail.
            data.Add(kind, null);
            foreach (var detail in Enum.GetValues<MeshDetail>()) data.Add(kind, detail);
        }
        return data;
    }

    /// <summary>Back-face culling keeps a face only when its corners turn one way as seen from outside.</summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_winds_the_same_way_around_its_outward_normal(PrimitiveMesh kind, MeshDetail? detail)
    {
        var m = detail is { } d ? PrimitiveMeshes.Build(kind, d) : PrimitiveMeshes.Build(kind);
        for (int i = 0; i < m.Indices.Count; i += 3)
        {
            int a = m.Indices[i], b = m.Indices[i + 1], c = m.Indices[i + 2];
            var face = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
            // Tested before the winding, since a zero cross product would fail there with a
            // misleading message.
            Assert.True(face.LengthSquared() > 1e-12f, $"{kind} triangle {i / 3} has no area");
            var normal = m.Normals[a] + m.Normals[b] + m.Normals[c];
            // The cross product must oppose the normals: corners (0,0,0), (1,0,0), (0,1,0) give
            // +Z, which passes with normals of -Z.
            Assert.True(Vector3.Dot(face, normal) < 0, $"{kind} triangle {i / 3} winds the other way");
        }
    }
}
