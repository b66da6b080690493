/*
 * Checks small grids made by DynamicMesh.Grid through their spans, counts and version, and through
 * the exceptions thrown for bad input. The last test adds game objects, so it sets up a TestHost;
 * the others work on the mesh alone.
 */
using System.Numerics;

namespace Kelvaron.Engine.Tests.Rendering;

/// <summary>Meshes of their own: a grid's shape, normals that follow moved vertices, what a mesh refuses, and the filter its renderer draws.</summary>
public class DynamicMeshTests
{
    [Fact]
    public void A_grid_spans_its_size_faces_up_and_its_bounds_hold_every_vertex()
    {
        // 4 by 2 cells need 5 by 3 corner vertices and two triangles per cell. The grid is centred
        // on the origin, so x runs from -2 to 2 and z from -1 to 1.
        var grid = DynamicMesh.Grid(4f, 2f, 4, 2);
        Assert.Equal(5 * 3, grid.VertexCount);
        Assert.Equal(4 * 2 * 2, grid.TriangleCount);
        foreach (var n in grid.NormalSpan) Assert.Equal(Vector3.UnitY, n);
        Assert.Equal(new Vector2(0, 0), grid.UvSpan[0]);
        Assert.Equal(new Vector2(1, 1), grid.UvSpan[^1]);
        Assert.Equal(new Vector3(-2, 0, -1), grid.VertexSpan[0]);
        Assert.Equal(new Vector3(2, 0, 1), grid.VertexSpan[^1]);
        foreach (var v in grid.VertexSpan) Assert.True(Vector3.Distance(v, grid.Center) <= grid.Radius + 1e-4f);
    }

    [Fact]
    public void Moved_vertices_move_the_version_and_the_normals_lean_with_a_slope()
    {
        var grid = DynamicMesh.Grid(2f, 2f, 1, 1);
        int version = grid.Version;
        var v = grid.Vertices;
        // Raise the +x edge: the surface slopes up towards +x, so its normal leans towards −x.
        for (int i = 0; i < v.Length; i++) if (v[i].X > 0) v[i].Y = 2f;
        grid.SetVertices(v);
        Assert.True(grid.Version > version);
        grid.RecalculateNormals();
        foreach (var n in grid.NormalSpan)
        {
            // The edge rises 2 over a width of 2, a 45 degree slope, so the normal is about
            // (-0.71, 0.71, 0).
            Assert.True(n.X < -0.5f && n.Y > 0.3f, $"normal {n}");
            Assert.Equal(1f, n.Length(), 3);
        }
    }

    [Fact]
    public void A_mesh_refuses_triangles_outside_its_vertices_and_a_new_vertex_count_once_it_has_triangles()
    {
        var grid = DynamicMesh.Grid(1f, 1f, 1, 1);
        // The grid has four vertices, so index 9 is out of range. The cases below fail for two
        // indices making no whole triangle, three vertices replacing four, and two UVs for four
        // vertices.
        Assert.Throws<ArgumentException>(() => grid.SetTriangles([0, 1, 9]));
        Assert.Throws<ArgumentException>(() => grid.SetTriangles([0, 1]));
        Assert.Throws<ArgumentException>(() => grid.SetVertices(new Vector3[3]));
        Assert.Throws<ArgumentException>(() => grid.SetUv(new Vector2[2]));
    }

    [Fact]
    public void A_renderer_draws_its_filters_mesh_whichever_was_added_first()
    {
        using var host = new TestHost();
        var grid = DynamicMesh.Grid(1f, 1f, 1, 1);
        // The renderer exists here before there is a filter, so it must pick up a mesh assigned
        // later.
        var a = new GameObject("RendererFirst");
        var ra = a.AddComponent<MeshRenderer>();
        a.AddComponent<MeshFilter>().Mesh = grid;
        var b = new GameObject("FilterFirst");
        b.AddComponent<MeshFilter>().Mesh = grid;
        var rb = b.AddComponent<MeshRenderer>();
        Assert.Same(grid, ra.CustomMesh);
        Assert.Same(grid, rb.CustomMesh);
        Assert.Null(new GameObject("Plain").AddComponent<MeshRenderer>().CustomMesh);
    }
}
