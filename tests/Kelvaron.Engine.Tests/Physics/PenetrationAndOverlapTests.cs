/*
 * Checks how deep a shape sits in a blocker, which way leads out, and what casts do when they
 * begin inside a collider, against distances worked out by hand. Stage supplies a wall and a
 * ground block for the tests that need a corner, while the others build their own shapes. The
 * Physics calls are static and name no host, so the TestHost field must be alive before a collider
 * is made or a query is asked. Expected directions are the way the asking shape must move to get
 * clear, not the way the blocker would move.
 */
using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Engine.Tests.Physics;

using Physics = Kelvaron.Engine.Physics;

/// <summary>What a character controller asks of the physics: how deep it is in a blocker, and casts that start inside one.</summary>
public sealed class PenetrationAndOverlapTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test and theory row, so each case starts
    /// with its own host and no colliders from another.
    /// </summary>
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Size is the full extent, not the half: the wall at x = 1 with size 2 spans 0 to 2, and the
    /// ground at y = -1 with size 2 ends at 0.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 center, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = center;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A wall whose left face is x = 0 and a floor whose top face is y = 0.</summary>
    private (BoxCollider wall, BoxCollider ground) Stage() =>
        (Box("wall", new Vector3(1, 3, 0), new Vector3(2, 6, 2)), Box("ground", new Vector3(0, -1, 0), new Vector3(20, 2, 2)));

    private static void AssertVector(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Depth is how far the capsule reaches past the face: at x = -0.49 its side is at -0.49 + 0.5
    /// = 0.01, and at y = 0.99 its foot is at 0.99 - 1 = -0.01. A new row must touch only one of
    /// the two blockers, since the test takes a single overlap.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float> CapsuleCases => new()
    {
        // a vertical capsule (radius 0.5, height 2) by its centre; the expected way out and depth
        { "0.01 inside the wall", new Vector3(-0.49f, 3, 0), -Vector3.UnitX, 0.01f },
        { "sunk 0.01 into the ground", new Vector3(-4, 0.99f, 0), Vector3.UnitY, 0.01f },
        { "half a radius into the wall", new Vector3(-0.25f, 3, 0), -Vector3.UnitX, 0.25f },
    };

    [Theory]
    [MemberData(nameof(CapsuleCases))]
    public void A_capsule_in_a_blocker_reports_the_way_out_and_the_depth(string name, Vector3 center, Vector3 direction, float depth)
    {
        var (wall, ground) = Stage();
        // The queries take the centres of the two caps, so height 2 with radius 0.5 leaves a
        // segment of length 1, half of it on either side of the centre.
        var p0 = center - new Vector3(0, 0.5f, 0);
        var p1 = center + new Vector3(0, 0.5f, 0);
        // Single throws on no blocker and on two, so this also checks that the overlap query finds
        // just the one the row is about.
        var blocker = Physics.OverlapCapsule(p0, p1, 0.5f).Single();
        Assert.True(Physics.ComputeCapsulePenetration(p0, p1, 0.5f, blocker, out var dir, out float d), name);
        AssertVector(direction, dir);
        Assert.Equal(depth, d, 4);
        // Moving by the answer leaves the capsule touching, not overlapping.
        var moved = dir * (d + 1e-4f);
        // The extra 1e-4 in the move keeps rounding from leaving a sliver of overlap that would
        // still count.
        Assert.False(Physics.ComputeCapsulePenetration(p0 + moved, p1 + moved, 0.5f, blocker, out _, out _));
        Assert.NotNull(wall);
        Assert.NotNull(ground);
    }

    [Fact]
    public void Shapes_apart_report_no_penetration()
    {
        var (wall, _) = Stage();
        // The sphere reaches x = -0.6 + 0.5 = -0.1, a gap of 0.1 to the wall, and the depth must
        // then come back as zero.
        Assert.False(Physics.ComputeSpherePenetration(new Vector3(-0.6f, 3, 0), 0.5f, wall, out _, out float d));
        Assert.Equal(0, d);
    }

    /// <summary>
    /// With the centre at x = 0.2 the left face is 0.2 away and the others at least 1, so the way
    /// out is 0.2 + 0.5 = 0.7. With the centre outside, depth is the radius less the gap: 0.5 - 0.3
    /// = 0.2 and 0.5 - 0.4 = 0.1.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float> SphereCases => new()
    {
        // centre inside the wall, nearer the left face: out through it by depth + radius
        { "centre inside", new Vector3(0.2f, 3, 0), -Vector3.UnitX, 0.7f },
        { "centre just outside", new Vector3(-0.3f, 3, 0), -Vector3.UnitX, 0.2f },
        { "from above onto the ground", new Vector3(5, 0.4f, 0), Vector3.UnitY, 0.1f },
    };

    [Theory]
    [MemberData(nameof(SphereCases))]
    public void A_sphere_leaves_a_box_through_the_nearest_face(string name, Vector3 center, Vector3 direction, float depth)
    {
        var (wall, ground) = Stage();
        // The rows name no blocker, so height picks it: the wall rows sit at y = 3 and the ground
        // row at 0.4.
        var box = center.Y > 1 ? wall : ground;
        Assert.True(Physics.ComputeSpherePenetration(center, 0.5f, box, out var dir, out float d), name);
        AssertVector(direction, dir);
        Assert.Equal(depth, d, 4);
    }

    [Fact]
    public void Penetration_between_round_shapes_and_between_boxes()
    {
        var go = new GameObject("ball");
        go.Transform.Position = new Vector3(1, 0, 0);
        var ball = go.AddComponent<SphereCollider>();
        // The ball keeps its default radius of 0.5, so the depth is 0.5 + 0.5 - 0.8 = 0.2.
        Assert.True(Physics.ComputeSpherePenetration(new Vector3(0.2f, 0, 0), 0.5f, ball, out var dir, out float d));
        AssertVector(-Vector3.UnitX, dir);
        Assert.Equal(0.2f, d, 4);

        // The boxes overlap by 0.1 along x, 0.8 along y and 1 along z; the shortest way out wins,
        // and it moves the first box away from the second.
        var a = Box("a", new Vector3(0, 0, 0), Vector3.One);
        var b = Box("b", new Vector3(0.9f, 0.2f, 0), Vector3.One);
        Assert.True(Physics.ComputePenetration(a, b, out dir, out d));
        AssertVector(-Vector3.UnitX, dir);
        Assert.Equal(0.1f, d, 4);
    }

    [Fact]
    public void A_cast_that_starts_inside_a_wall_skips_it_unless_asked_to_report_it()
    {
        var (wall, _) = Stage();
        var start = new Vector3(-0.49f, 3, 0);
        // Skipped by default: the sphere, 0.01 inside, casts through the wall it is in.
        Assert.False(Physics.SphereCast(start, 0.5f, Vector3.UnitX, out _, 5f));
        // A reported overlap has distance 0, and its normal is the way out of the wall rather than
        // that of a face met along the cast.
        Assert.True(Physics.SphereCast(start, 0.5f, Vector3.UnitX, out var hit, 5f, initialOverlap: InitialOverlap.Report));
        Assert.Same(wall, hit.Collider);
        Assert.Equal(0, hit.Distance);
        AssertVector(-Vector3.UnitX, hit.Normal);

        var p0 = start - new Vector3(0, 0.5f, 0);
        var p1 = start + new Vector3(0, 0.5f, 0);
        Assert.False(Physics.CapsuleCast(p0, p1, 0.5f, Vector3.UnitX, out _, 5f));
        Assert.True(Physics.CapsuleCast(p0, p1, 0.5f, Vector3.UnitX, out hit, 5f, initialOverlap: InitialOverlap.Report));
        Assert.Equal(0, hit.Distance);

        Assert.True(Physics.BoxCast(start, new Vector3(0.5f), Vector3.UnitX, out hit, Quaternion.Identity, 5f,
            initialOverlap: InitialOverlap.Report));
        Assert.Equal(0, hit.Distance);
        AssertVector(-Vector3.UnitX, hit.Normal);

        // At the wall's middle the top face is 3 above, well within the range of 10, yet leaving
        // through it is no hit.
        var inside = new Vector3(1, 3, 0);
        Assert.False(Physics.Raycast(inside, Vector3.UnitY, out _, 10f));
        Assert.True(Physics.Raycast(inside, Vector3.UnitY, out hit, 10f, initialOverlap: InitialOverlap.Report));
        Assert.Equal(0, hit.Distance);
    }

    [Fact]
    public void Reported_initial_overlaps_come_first_among_all_hits()
    {
        // The sphere is 0.01 into the wall and, with its foot at 0.3 - 0.5 = -0.2, also 0.2 into
        // the ground, so both hits tie at distance 0 and their order is left open.
        var (wall, ground) = Stage();
        var hits = Physics.SphereCastAll(new Vector3(-0.49f, 0.3f, 0), 0.5f, Vector3.UnitX, 10f, initialOverlap: InitialOverlap.Report);
        Assert.Equal(2, hits.Length);
        Assert.All(hits, h => Assert.Equal(0, h.Distance));
        Assert.Contains(hits, h => h.Collider == wall);
        Assert.Contains(hits, h => h.Collider == ground);
    }

    [Fact]
    public void An_unbounded_ray_finds_a_far_collider_and_the_nearest_of_a_row()
    {
        Box("far", new Vector3(400, 0, 0), Vector3.One);
        // The row runs from x = -20 out to -167. No maximum distance is passed below, so the
        // default range must reach its end as well as the far box, whose near face is at 400 - 0.5
        // = 399.5.
        for (int i = 0; i < 50; i++) Box("row" + i, new Vector3(-20 - 3 * i, 0, 0), Vector3.One);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal("far", hit.Collider!.Name);
        Assert.Equal(399.5f, hit.Distance, 3);
        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitX, out hit));
        Assert.Equal("row0", hit.Collider!.Name);
        Assert.Equal(50, Physics.RaycastAll(Vector3.Zero, -Vector3.UnitX).Length);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitY, out _));
    }
}
