/*
 * Checks the grid, the tree and the measure-every-triangle query against one another on generated
 * meshes. Sample makes a mesh by name, and Holder hangs it on a turned, scaled object together
 * with the query components a test asks for. The brute-force answer serves as the reference for
 * the other two, both without an effective limit and within a radius, where Vector3.Zero means
 * nothing was found. Further tests cover a moved mesh, which component the collider's surface
 * lookup uses, allocation after warm-up, and the debug lines drawn for a mesh.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.Content.Templates;
using KV.Core.Gameplay;
using KV.Movement;

namespace Kelvaron.Game.Tests.Movement;

/// <summary>
/// The mesh queries answer what measuring every triangle answers, within their radius; the nearest surface point of a
/// mesh collider asks them in their order; a mesh is drawn triangle by triangle in the development view.
/// </summary>
public sealed class MeshSurfaceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own host and
    /// disposes it at the end. Only the drawing test reads it directly, to reach the gizmos.
    /// </summary>
    private readonly CoreTestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>The stone ramp's rise, a bumpy sheet, and a scatter of triangles of every size and slant.</summary>
    private static DynamicMesh Sample(string mesh)
    {
        switch (mesh)
        {
            case "ramp":
                return RampGround.Prism("ramp", [0f, 0.5f, 1f, 1.5f, 2f, 2.5f, 3f], x => 0.8f * x / 3f, _ => -0.5f, 4f);
            case "bumps":
            {
                var grid = DynamicMesh.Grid(6f, 4f, 12, 8);
                var v = grid.Vertices;
                for (int i = 0; i < v.Length; i++) v[i].Y = 0.4f * MathF.Sin(v[i].X * 1.7f) * MathF.Cos(v[i].Z * 1.3f);
                grid.SetVertices(v);
                return grid;
            }
            default:
            {
                // The fixed seed gives the same soup on each run, so a failing point can be
                // reproduced.
                var r = new System.Random(7);
                var v = new Vector3[90];
                for (int i = 0; i < v.Length; i += 3)
                {
                    var at = new Vector3(r.NextSingle() * 6 - 3, r.NextSingle() * 4 - 2, r.NextSingle() * 2 - 1);
                    // The 90 vertices make 30 separate triangles. With i stepping by 3, i % 9 == 0
                    // picks every third triangle (i = 0, 9, 18...), whose size factor reaches
                    // 3.05; the others stay under 0.85. Large and small triangles therefore
                    // overlap in the same space.
                    float size = 0.05f + r.NextSingle() * (i % 9 == 0 ? 3f : 0.8f);
                    for (int k = 0; k < 3; k++) v[i + k] = at + new Vector3(r.NextSingle() - 0.5f, r.NextSingle() - 0.5f, r.NextSingle() - 0.5f) * size;
                }
                var soup = new DynamicMesh { Name = "soup" };
                soup.SetVertices(v);
                // No two triangles share a corner, so the index list simply counts 0 to 89.
                soup.SetTriangles(Enumerable.Range(0, v.Length).ToArray());
                return soup;
            }
        }
    }

    /// <summary>
    /// The turn of 0.3 radians about Z is always applied, so even a holder at the origin with unit
    /// scale has world positions that differ from the mesh's own. Queries are attached in the order
    /// given, after the collider has its mesh.
    /// </summary>
    private static GameObject Holder(DynamicMesh mesh, Vector3 at, Vector3 scale, params Type[] queries)
    {
        var go = new GameObject("mesh") { Layer = LayerUtils.ToEngineLayer(GameLayer.HardBlock) };
        go.Transform.Position = at;
        go.Transform.LocalScale = scale;
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        go.AddComponent<MeshCollider>().SharedMesh = mesh;
        foreach (var q in queries) go.AddComponent(q);
        return go;
    }

    [Theory]
    [InlineData("ramp")]
    [InlineData("bumps")]
    [InlineData("soup")]
    public void The_grid_and_the_tree_find_the_point_every_triangle_finds_within_their_radius(string mesh)
    {
        var go = Holder(Sample(mesh), new Vector3(1, 0.5f, 0), new Vector3(1.5f, 0.8f, 1), typeof(RMesh), typeof(KV.Movement.Tree), typeof(BruteFMesh));
        var grid = go.GetComponent<RMesh>()!;
        var tree = go.GetComponent<KV.Movement.Tree>()!;
        var brute = go.GetComponent<BruteFMesh>()!;
        var r = new System.Random(3);
        int near = 0, far = 0;
        for (int i = 0; i < 300; i++)
        {
            // Points fall in x -4 to 6, y -2.5 to 3.5 and z -2 to 2, a box around the mesh that
            // gives both near and far cases.
            var p = new Vector3(r.NextSingle() * 10 - 4, r.NextSingle() * 6 - 2.5f, r.NextSingle() * 4 - 2);
            var reference = brute.NearestPoint(p);
            // Distances are compared rather than points, because two places on a surface can be
            // equally near and either is a right answer.
            float distance = Vector3.Distance(p, reference);

            // Unbounded, both land as near as the reference.
            Assert.Equal(distance, Vector3.Distance(p, grid.NearestPoint(p, 100f, false, false)), 4);
            Assert.Equal(distance, Vector3.Distance(p, tree.NearestPoint(p, 100f)), 4);

            // Within a radius: the same point when the surface lies that near, nothing otherwise.
            const float radius = 0.6f;
            var g = grid.NearestPoint(p, radius, false, false);
            var t = tree.NearestPoint(p, radius);
            // Distances within 0.0001 of the radius are left unchecked, since rounding could put
            // them on either side: 0.59 must be found, 0.61 must give zero, 0.60005 is skipped.
            if (distance <= radius - 1e-4f)
            {
                near++;
                Assert.Equal(distance, Vector3.Distance(p, g), 4);
                Assert.Equal(distance, Vector3.Distance(p, t), 4);
            }
            else if (distance > radius + 1e-4f)
            {
                far++;
                Assert.Equal(Vector3.Zero, g);
                Assert.Equal(Vector3.Zero, t);
            }
        }
        // Guards against a pass that proves nothing: without enough points on both sides, one of
        // the branches above would hardly have run.
        Assert.True(near > 10 && far > 10, $"{near} points near the surface, {far} far from it");
    }

    [Fact]
    public void Moving_the_mesh_builds_the_queries_again_where_it_now_stands()
    {
        var go = Holder(Sample("bumps"), Vector3.Zero, Vector3.One, typeof(RMesh), typeof(KV.Movement.Tree));
        var p = new Vector3(0.3f, 3f, 0.2f);
        // Asking before the move makes the tree answer for the old place first; an answer kept
        // from then would fail the height check below.
        var before = go.GetComponent<KV.Movement.Tree>()!.NearestPoint(p, 10f);
        go.Transform.Position = new Vector3(0, 1, 0);
        var after = go.GetComponent<KV.Movement.Tree>()!.NearestPoint(p, 10f);
        // The mesh rises by 1, but on a tilted, bumpy sheet the nearest point may also slide, so
        // only a rise of more than 0.5 is required.
        Assert.True(after.Y > before.Y + 0.5f, $"{before} then {after}");
        Assert.Equal(after, go.GetComponent<RMesh>()!.NearestPoint(p, 10f, false, false));
    }

    /// <summary>
    /// The brute-force component is attached first wherever it appears, so the grid and tree rows
    /// show that the kind of query decides, not the order of attachment.
    /// </summary>
    public static TheoryData<string, Type[], bool> Orders => new()
    {
        // the components on the mesh, whether a point 1.5 off its surface gets an answer for a radius of 0.5
        { "the grid first, limited to the radius", [typeof(BruteFMesh), typeof(RMesh)], false },
        { "the tree before every triangle", [typeof(BruteFMesh), typeof(KV.Movement.Tree)], false },
        { "every triangle, whatever the radius", [typeof(BruteFMesh)], true },
        { "no query component", [], false },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void A_mesh_collider_is_asked_through_its_first_query_component(string name, Type[] queries, bool answers)
    {
        var go = Holder(Sample("ramp"), Vector3.Zero, Vector3.One, queries);
        var collider = go.GetComponent<MeshCollider>()!;
        // The ramp's slope and the holder's turn add up to about 0.56 radians, which leaves this
        // point roughly 1.7 from the face, well outside the radius of 0.5.
        var p = new Vector3(1.5f, 3f, 0);
        var q = ColliderSurface.NearestSurfacePoint(collider, p, 0.5f);
        Assert.True(answers ? q != Vector3.Zero : q == Vector3.Zero, $"{name}: {q}");
        if (answers) Assert.Equal(Physics.ClosestPoint(p, collider), q);
        // Within reach, every order gives the surface point.
        var near = Physics.ClosestPoint(p, collider);
        // Steps back from the surface towards p by 0.3, inside the radius of 0.5, so the limited
        // queries must answer too. A collider with no query component is left out of this check.
        var close = near + Vector3.Normalize(p - near) * 0.3f;
        if (queries.Length > 0) Assert.True(Vector3.Distance(near, ColliderSurface.NearestSurfacePoint(collider, close, 0.5f)) < 1e-3f, name);
    }

    [Fact]
    public void The_queries_allocate_nothing_once_built()
    {
        var go = Holder(Sample("bumps"), Vector3.Zero, Vector3.One, typeof(RMesh), typeof(KV.Movement.Tree), typeof(BruteFMesh));
        var collider = go.GetComponent<MeshCollider>()!;
        var grid = go.GetComponent<RMesh>()!;
        var tree = go.GetComponent<KV.Movement.Tree>()!;
        var brute = go.GetComponent<BruteFMesh>()!;
        float x = 0;
        void Ask()
        {
            x = (x + 0.37f) % 5f;
            var p = new Vector3(x - 2.5f, 0.3f, 0.1f);
            ColliderSurface.NearestSurfacePoint(collider, p, 0.5f);
            grid.NearestPoint(p, 0.5f, false, false);
            tree.NearestPoint(p, 0.5f);
            brute.NearestPoint(p);
        }
        // Warm-up: whatever the queries build on first use is allocated here, before the count
        // starts. The counter covers the current thread only, so tests running in parallel do not
        // disturb it.
        for (int i = 0; i < 20; i++) Ask();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Ask();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_mesh_is_drawn_edge_by_edge_where_its_transform_places_it_only_while_debug_lines_show()
    {
        var mesh = Sample("ramp");
        var go = new GameObject("drawn");
        go.Transform.Position = new Vector3(10, 0, 0);
        var gizmos = Gizmos.Of(_host.Host);
        DebugLines.DrawMesh(mesh, Color.Green, 0f, true, go.Transform);
        Assert.Empty(gizmos.Commands);

        gizmos.Enabled = true;
        DebugLines.DrawMesh(mesh, Color.Green, 0f, true, go.Transform);
        var lines = gizmos.Commands;
        Assert.Equal(mesh.TriangleCount * 3, lines.Count);
        var v = mesh.VertexSpan;
        var t = mesh.TriangleSpan;
        for (int k = 0; k < t.Length; k += 3)
        {
            // Three indices and three lines per triangle let k address both lists. The first line
            // runs from corner 0 to corner 1 and the third starts at corner 2. The transform only
            // moves the mesh, so adding 10 to x gives the world position.
            Assert.Equal(v[t[k]] + new Vector3(10, 0, 0), lines[k].World(lines[k].A));
            Assert.Equal(v[t[k + 1]] + new Vector3(10, 0, 0), lines[k].World(lines[k].B));
            Assert.Equal(v[t[k + 2]] + new Vector3(10, 0, 0), lines[k + 2].World(lines[k + 2].A));
        }
        Assert.All(lines, l => Assert.Equal(Color.Green, l.Color));
    }
}
