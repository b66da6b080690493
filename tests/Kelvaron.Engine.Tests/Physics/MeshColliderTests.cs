using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Engine.Tests.Physics;

using Physics = Kelvaron.Engine.Physics;

/// <summary>
/// A mesh collider answers every query the movement asks of ground: rays and sphere casts land on its faces, an
/// overlap finds it only within reach of its surface, and the penetration leads out through the face.
/// </summary>
public sealed class MeshColliderTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>Slope of the ramp's face: it rises by <see cref="Rise"/> over <see cref="Run"/>.</summary>
    private const float Run = 4f, Rise = 2f;

    /// <summary>
    /// A closed wedge two deep: its sloped top rises from (0, 0) to (Run, Rise), with an upright back face at x = Run
    /// and a bottom at y = 0; every face is wound to look out.
    /// </summary>
    internal static DynamicMesh Wedge()
    {
        var v = new Vector3[]
        {
            new(0, 0, -1), new(Run, 0, -1), new(Run, Rise, -1),
            new(0, 0, 1), new(Run, 0, 1), new(Run, Rise, 1),
        };
        var tris = new[]
        {
            0, 2, 1, // front end (z = -1, looks -z)
            3, 4, 5, // back end
            0, 3, 5, 0, 5, 2, // slope
            1, 2, 5, 1, 5, 4, // upright face at x = Run
            0, 1, 4, 0, 4, 3, // bottom
        };
        var mesh = new DynamicMesh { Name = "Wedge" };
        mesh.SetVertices(v);
        mesh.SetTriangles(tris);
        return mesh;
    }

    private static MeshCollider Ramp(Vector3 at, int layer = 0)
    {
        var go = new GameObject("ramp") { Layer = layer };
        go.Transform.Position = at;
        var c = go.AddComponent<MeshCollider>();
        c.SharedMesh = Wedge();
        return c;
    }

    private static float SlopeHeight(float x) => Math.Clamp(x, 0, Run) * Rise / Run;

    private static readonly Vector3 SlopeNormal = Vector3.Normalize(new Vector3(-Rise, Run, 0));

    [Fact]
    public void Every_face_looks_out_of_the_wedge()
    {
        var ramp = Ramp(Vector3.Zero);
        var inside = new Vector3(3, 0.5f, 0);
        var v = ramp.WorldVertices;
        var t = ramp.Triangles;
        for (int k = 0; k < t.Length; k += 3)
        {
            var n = Vector3.Cross(v[t[k + 1]] - v[t[k]], v[t[k + 2]] - v[t[k]]);
            Assert.True(Vector3.Dot(n, v[t[k]] - inside) > 0, $"triangle {k / 3} looks in");
        }
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(3.9f)]
    public void A_ray_down_lands_on_the_slope_and_one_from_inside_leaves_without_a_hit(float x)
    {
        Ramp(new Vector3(10, 0, 0));
        Assert.True(Physics.Raycast(new Vector3(10 + x, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(SlopeHeight(x), hit.Point.Y, 3);
        Assert.Equal(5 - SlopeHeight(x), hit.Distance, 3);
        Assert.True(Vector3.Distance(SlopeNormal, hit.Normal) < 1e-4f, hit.Normal.ToString());

        // From inside the wedge, up: the slope is met from behind, which no ray does.
        Assert.False(Physics.Raycast(new Vector3(10 + x, SlopeHeight(x) * 0.5f, 0), Vector3.UnitY, out _));
        // Sideways into the upright back face from the right: met from in front.
        Assert.True(Physics.Raycast(new Vector3(20, 0.5f, 0), -Vector3.UnitX, out var back));
        Assert.Equal(10 + Run, back.Point.X, 3);
        Assert.Equal(Vector3.UnitX, back.Normal);
    }

    [Fact]
    public void A_sphere_cast_down_rests_the_sphere_on_the_slope_or_on_its_crest()
    {
        Ramp(Vector3.Zero);
        const float r = 0.4f;
        // On the face: the centre stops r off the plane of the slope.
        var o = new Vector3(2, 6, 0);
        Assert.True(Physics.SphereCast(o, r, -Vector3.UnitY, out var hit));
        var centre = o - Vector3.UnitY * hit.Distance;
        float offPlane = Vector3.Dot(centre - new Vector3(2, SlopeHeight(2), 0), SlopeNormal);
        Assert.Equal(r, offPlane, 3);
        Assert.True(Vector3.Distance(SlopeNormal, hit.Normal) < 1e-3f, hit.Normal.ToString());

        // Past the crest's edge by less than the radius: the sphere rests on the edge, r from it.
        var edge = new Vector3(Run + 0.2f, 6, 0);
        Assert.True(Physics.SphereCast(edge, r, -Vector3.UnitY, out var onEdge));
        var rest = edge - Vector3.UnitY * onEdge.Distance;
        Assert.Equal(r, Vector3.Distance(rest, new Vector3(Run, Rise, 0)), 3);

        // A sphere that already touches the slope where it starts does not find it.
        var touching = new Vector3(2, SlopeHeight(2), 0) + SlopeNormal * (r * 0.5f);
        Assert.False(Physics.SphereCast(touching, r, -Vector3.UnitY, out _));
    }

    [Fact]
    public void An_overlap_finds_the_mesh_within_reach_of_its_surface_and_the_penetration_leads_out_through_the_face()
    {
        var ramp = Ramp(Vector3.Zero, layer: 9);
        var found = new Collider[4];
        var surface = new Vector3(2, SlopeHeight(2), 0);
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(surface + SlopeNormal * 0.3f, 0.4f, found, 1 << 9));
        Assert.Same(ramp, found[0]);
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(surface + SlopeNormal * 0.5f, 0.4f, found, 1 << 9));
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(surface + SlopeNormal * 0.3f, 0.4f, found, 1 << 8));

        Assert.True(Physics.ComputeSpherePenetration(surface + SlopeNormal * 0.3f, 0.4f, ramp, out var dir, out float depth));
        Assert.True(Vector3.Distance(SlopeNormal, dir) < 1e-4f, dir.ToString());
        Assert.Equal(0.1f, depth, 3);
        // Sunk behind the face: still out through its front, by the radius and the depth below it.
        Assert.True(Physics.ComputeSpherePenetration(surface - SlopeNormal * 0.1f, 0.4f, ramp, out dir, out depth));
        Assert.True(Vector3.Distance(SlopeNormal, dir) < 1e-4f, dir.ToString());
        Assert.Equal(0.5f, depth, 3);

        Assert.True(Physics.CheckCapsule(new Vector3(-1, 0.2f, 0), new Vector3(-0.2f, 0.2f, 0), 0.35f, 1 << 9));
        Assert.False(Physics.CheckCapsule(new Vector3(-2, 0.2f, 0), new Vector3(-1f, 0.2f, 0), 0.35f, 1 << 9));
        Assert.True(Physics.CheckBox(new Vector3(Run + 0.4f, 1, 0), new Vector3(0.5f), Quaternion.Identity, 1 << 9));
        Assert.False(Physics.CheckBox(new Vector3(Run + 0.6f, 1, 0), new Vector3(0.5f), Quaternion.Identity, 1 << 9));
    }

    [Fact]
    public void A_box_cast_stops_at_the_face_and_the_nearest_point_lies_on_the_surface()
    {
        var ramp = Ramp(Vector3.Zero);
        Assert.True(Physics.BoxCast(new Vector3(8, 1, 0), new Vector3(0.5f), -Vector3.UnitX, out var hit, Quaternion.Identity));
        Assert.Equal(8 - Run - 0.5f, hit.Distance, 3);
        Assert.Equal(Vector3.UnitX, hit.Normal);
        Assert.Equal(Run, hit.Point.X, 3);

        var above = new Vector3(2, 3, 0);
        var q = Physics.ClosestPoint(above, ramp);
        Assert.Equal(0f, Vector3.Dot(q - new Vector3(2, SlopeHeight(2), 0), SlopeNormal), 3);
        Assert.True(Vector3.Cross(above - q, SlopeNormal).Length() < 1e-3f);
    }

    [Fact]
    public void Moving_and_scaling_the_object_moves_its_triangles()
    {
        var ramp = Ramp(Vector3.Zero);
        int version = ramp.WorldVersion;
        Assert.True(Physics.Raycast(new Vector3(2, 5, 0), -Vector3.UnitY, out var before));
        ramp.Transform.Position = new Vector3(0, 1, 0);
        ramp.Transform.LocalScale = new Vector3(1, 2, 1);
        Assert.True(Physics.Raycast(new Vector3(2, 5, 0), -Vector3.UnitY, out var after));
        Assert.Equal(before.Point.Y * 2 + 1, after.Point.Y, 3);
        Assert.NotEqual(version, ramp.WorldVersion);
        Assert.Equal(new Vector3(Run, 2 * Rise + 1, 1), ramp.Bounds.Max);
    }

    [Fact]
    public void Queries_against_a_mesh_allocate_nothing()
    {
        var ramp = Ramp(Vector3.Zero);
        var hits = new RaycastHit[4];
        var found = new Collider[4];
        float x = 0;
        void Ask()
        {
            x = (x + 0.37f) % Run;
            Physics.RaycastNonAlloc(new Vector3(x, 5, 0), -Vector3.UnitY, hits);
            Physics.SphereCastNonAlloc(new Vector3(x, 5, 0), 0.3f, -Vector3.UnitY, hits);
            Physics.Raycast(new Vector3(x, 5, 0), -Vector3.UnitY, out _);
            Physics.OverlapSphereNonAlloc(new Vector3(x, SlopeHeight(x) + 0.2f, 0), 0.3f, found);
            Physics.ComputeSpherePenetration(new Vector3(x, SlopeHeight(x) + 0.2f, 0), 0.3f, ramp, out _, out _);
            Physics.BoxCastNonAlloc(new Vector3(8, 1, 0), new Vector3(0.5f), -Vector3.UnitX, hits, Quaternion.Identity);
            ramp.Raycast(new Ray(new Vector3(x, 5, 0), -Vector3.UnitY), out _, 10f);
        }
        for (int i = 0; i < 40; i++) Ask();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Ask();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
