/*
 * Checks overlaps, casts, closest points and bounds against shapes whose positions give answers
 * that can be worked out by hand. Stage lines up a box, a sphere and a capsule along x on layers
 * of their own, and the theory tables hold probes and expected results for that row; other tests
 * make single colliders with Make. Queries go to the current host, which the TestHost field
 * provides, so it must exist before the colliders do. Several tests change a collider and ask
 * again at once, with no physics step or sync call between, because a query must see the present
 * state.
 */
using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Engine.Tests.Physics;

using Physics = Kelvaron.Engine.Physics;

public sealed class PhysicsQueryTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The collider keeps its default shape, and the numbers in the tables rest on those defaults:
    /// changing one shifts the expected distances.
    /// </summary>
    private static T Make<T>(string name, Vector3 pos, int layer = 0) where T : Collider, new()
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = pos;
        return go.AddComponent<T>();
    }

    /// <summary>A unit box at x=0 (layer 8), a sphere r=0.5 at x=3 (layer 9), a capsule (h=2, r=0.5) at x=6 (layer 10).</summary>
    private (BoxCollider box, SphereCollider sphere, CapsuleCollider capsule) Stage()
    {
        // The layers differ so that a mask such as 1 << 9 can single out one shape of the row.
        var box = Make<BoxCollider>("box", new Vector3(0, 0, 0), 8);
        var sphere = Make<SphereCollider>("sphere", new Vector3(3, 0, 0), 9);
        var capsule = Make<CapsuleCollider>("capsule", new Vector3(6, 0, 0), 10);
        return (box, sphere, capsule);
    }

    /// <summary>
    /// Along x the box spans -0.5 to 0.5, the sphere 2.5 to 3.5 and the capsule 5.5 to 6.5. The
    /// fourth column is a radius for "sphere", a half extent for "box" and half the segment's
    /// length for "capsule". The last row's capsule lies along x and spans 1.5 - 1.2 - 0.3 = 0 to
    /// 3, so it touches box and sphere, and the mask drops the sphere.
    /// </summary>
    public static TheoryData<string, float, float, float, int, string> OverlapSphereCases => new()
    {
        // kind, x, y, radius, layer mask, expected names joined
        { "sphere", 0, 0, 0.1f, -1, "box" },
        { "sphere", 0.95f, 0, 0.5f, -1, "box" },          // touches the box's +x face
        { "sphere", 1.6f, 0, 0.5f, -1, "" },             // gap between box and sphere
        { "sphere", 1.5f, 0, 1.1f, -1, "box,sphere" },
        { "sphere", 1.5f, 0, 1.1f, 1 << 9, "sphere" },   // mask keeps only the sphere's layer
        { "sphere", 6, 0.95f, 0.1f, -1, "capsule" },     // inside the top cap
        { "sphere", 6, 1.15f, 0.1f, -1, "" },            // above the cap
        { "box", 4.5f, 0, 1.1f, -1, "sphere,capsule" },
        { "box", 4.5f, 0, 0.9f, -1, "" },
        { "capsule", 1.5f, 0, 0.2f, -1, "" },
        { "capsule", 1.5f, 0, 1.2f, 1 << 8 | 1 << 10, "box" },
    };

    [Theory]
    [MemberData(nameof(OverlapSphereCases))]
    public void Overlaps_find_the_shapes_they_touch_on_the_masked_layers(string kind, float x, float y, float size, int mask, string expected)
    {
        Stage();
        var p = new Vector3(x, y, 0);
        Collider[] found = kind switch
        {
            "sphere" => Physics.OverlapSphere(p, size, mask),
            "box" => Physics.OverlapBox(p, new Vector3(size, size, size), Quaternion.Identity, mask),
            _ => Physics.OverlapCapsule(p - new Vector3(size, 0, 0), p + new Vector3(size, 0, 0), 0.3f, mask),
        };
        // The names are joined in the order the query returns them, so a row with two names also
        // pins that order.
        Assert.Equal(expected, string.Join(",", found.Select(c => c.Name)));
    }

    [Fact]
    public void A_rotated_box_overlaps_by_its_true_shape_not_its_bounds()
    {
        // Turned by 45 degrees, the unit box reaches 0.707 along the axes, so its bounds contain
        // (0.62, 0.62). Its nearest face, the line x + y = 0.707, is still about 0.38 from that
        // point, far more than the probe's radius of 0.05.
        var box = Make<BoxCollider>("diamond", Vector3.Zero);
        box.Transform.Rotation = EulerMath.FromEuler(0, 0, 45);
        // The corner of the bounds square (0.65, 0.65) lies outside the rotated box.
        Assert.Empty(Physics.OverlapSphere(new Vector3(0.62f, 0.62f, 0), 0.05f));
        Assert.Single(Physics.OverlapSphere(new Vector3(0.66f, 0, 0), 0.05f)); // near the right corner at 0.707
    }

    /// <summary>
    /// Distance is how far the cast shape's centre travels. In the grazing row the centre passes
    /// 0.1 above the edge at (-0.5, 0.5), so contact comes sqrt(0.2² - 0.1²) = 0.1732 before it, at
    /// x = -0.6732, and 5 - 0.6732 = 4.3268. The normal points from the edge to the centre:
    /// (-0.1732, 0.1) / 0.2 = (-0.866, 0.5).
    /// </summary>
    public static TheoryData<string, float, float, string, float, float, float> CastCases => new()
    {
        // cast kind, origin x, origin y, expected first hit, distance, normal x, normal y
        { "ray", -5, 0, "box", 4.5f, -1, 0 },
        { "ray", -5, 1.2f, "", 0, 0, 0 },             // passes above everything
        { "sphere", -5, 0.45f, "box", 4.3f, -1, 0 },  // radius 0.2 meets the box's left face
        { "sphere", -5, 0.6f, "box", 4.3268f, -0.866f, 0.5f }, // grazes the top-left edge
        { "sphere", 1.5f, 0, "sphere", 0.8f, -1, 0 }, // 3 - 0.5 - 0.2 - 1.5
        { "box", 4.0f, 0, "capsule", 1.3f, -1, 0 },   // box half 0.2: 6 - 0.5 - 0.2 - 4
        { "ray", 0, 0, "sphere", 2.5f, -1, 0 },       // starts inside the box: the box is skipped
    };

    [Theory]
    [MemberData(nameof(CastCases))]
    public void Casts_report_the_nearest_hit_with_distance_point_and_normal(string kind, float x, float y, string name, float distance, float nx, float ny)
    {
        Stage();
        var o = new Vector3(x, y, 0);
        RaycastHit hit;
        bool any = kind switch
        {
            "ray" => Physics.Raycast(o, Vector3.UnitX, out hit, 100f),
            "sphere" => Physics.SphereCast(o, 0.2f, Vector3.UnitX, out hit, 100f),
            _ => Physics.BoxCast(o, new Vector3(0.2f), Vector3.UnitX, out hit, Quaternion.Identity, 100f),
        };
        // Rows that expect a miss leave the other columns at zero, and those are not compared.
        if (name.Length == 0)
        {
            Assert.False(any);
            return;
        }
        Assert.True(any);
        Assert.Equal(name, hit.Collider!.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(nx, hit.Normal.X, 3);
        Assert.Equal(ny, hit.Normal.Y, 3);
        // The hit point must lie on the collider that was hit, to within 1e-3; the "is var"
        // pattern matches whatever comes back and only gives it a name.
        Assert.True(hit.Collider.ClosestPoint(hit.Point) is var q && Vector3.Distance(q, hit.Point) < 1e-3f);
    }

    [Fact]
    public void Cast_all_returns_every_hit_sorted_by_distance_and_respects_max_distance()
    {
        Stage();
        var hits = Physics.RaycastAll(new Vector3(-5, 0, 0), Vector3.UnitX, 100f);
        Assert.Equal(["box", "sphere", "capsule"], hits.Select(h => h.Collider!.Name));
        Assert.True(hits.Zip(hits.Skip(1)).All(p => p.First.Distance <= p.Second.Distance));
        // The box's near face is 4.5 from the origin, so a range of 4.6 just reaches it and 4.4
        // stops short; the sphere begins at 7.5.
        Assert.Single(Physics.RaycastAll(new Vector3(-5, 0, 0), Vector3.UnitX, 4.6f));
        Assert.Empty(Physics.RaycastAll(new Vector3(-5, 0, 0), Vector3.UnitX, 4.4f));
    }

    [Fact]
    public void Triggers_follow_the_query_setting_and_the_default_mask_skips_ignore_raycast()
    {
        var (box, sphere, _) = Stage();
        // With no setting given, a ray still hits a trigger. Under Ignore the same ray passes
        // through the sphere and meets the capsule behind it.
        sphere.IsTrigger = true;
        Assert.True(Physics.Raycast(new Vector3(1.5f, 0, 0), Vector3.UnitX, out var hit, 10f));
        Assert.Equal("sphere", hit.Collider!.Name);
        Assert.True(Physics.Raycast(new Vector3(1.5f, 0, 0), Vector3.UnitX, out hit, 10f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("capsule", hit.Collider!.Name);

        box.GameObject.Layer = 2; // "Ignore Raycast"
        Assert.False(Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, 2f));
        Assert.Single(Physics.OverlapSphere(Vector3.Zero, 0.1f)); // overlaps default to every layer
    }

    [Fact]
    public void Moved_disabled_and_destroyed_colliders_are_found_where_they_are_now()
    {
        var box = Make<BoxCollider>("mover", Vector3.Zero);
        Assert.Single(Physics.OverlapSphere(Vector3.Zero, 0.1f));

        box.Transform.Position = new Vector3(40, 10, 0); // same frame, no step
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 0.1f));
        Assert.Single(Physics.OverlapSphere(new Vector3(40, 10, 0), 0.1f));

        var parent = new GameObject("parent");
        box.Transform.SetParent(parent.Transform, false);
        // SetParent with false keeps the local position, so it is cleared to put the box exactly
        // where its parent is.
        box.Transform.LocalPosition = Vector3.Zero;
        parent.Transform.Position = new Vector3(-7, 0, 0); // moving a parent moves the collider
        Assert.Single(Physics.OverlapSphere(new Vector3(-7, 0, 0), 0.1f));

        // The wider box spans -9 to -5 and so holds the probe at -5.2; at its old width it would
        // end at -6.5.
        box.Size = new Vector3(4, 1, 1);
        Assert.Single(Physics.OverlapSphere(new Vector3(-5.2f, 0, 0), 0.1f));

        box.Enabled = false;
        Assert.Empty(Physics.OverlapSphere(new Vector3(-7, 0, 0), 0.1f));
        // The box is enabled again before its parent is switched off, so only the inactive parent
        // can hide it; likewise the parent is switched on again before it is destroyed.
        box.Enabled = true;
        parent.SetActive(false);
        Assert.Empty(Physics.OverlapSphere(new Vector3(-7, 0, 0), 0.1f));
        parent.SetActive(true);
        // Destroying the parent takes its child along, and the collider must be gone by the very
        // next query.
        EngineObject.DestroyImmediate(parent);
        Assert.Empty(Physics.OverlapSphere(new Vector3(-7, 0, 0), 0.1f));
    }

    [Fact]
    public void Changing_an_objects_layer_takes_effect_in_the_next_query()
    {
        var box = Make<BoxCollider>("wall", Vector3.Zero, 8);
        Assert.True(Physics.Raycast(new Vector3(-3, 0, 0), Vector3.UnitX, 10f, 1 << 8));
        // The layer changes after a query has already seen the box on layer 8, so a layer
        // remembered from then would fail both checks below.
        box.GameObject.Layer = 9;
        Assert.False(Physics.Raycast(new Vector3(-3, 0, 0), Vector3.UnitX, 10f, 1 << 8));
        Assert.True(Physics.SphereCast(new Vector3(-3, 0, 0), 0.01f, Vector3.UnitX, out _, 10f, 1 << 9));
    }

    /// <summary>
    /// Outside points land on the surface: the box's top is at 0.5, the sphere's at 0.5, the
    /// capsule's side at 6 + 0.5 = 6.5 and its top at 1.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> ClosestPointCases => new()
    {
        { "box", new Vector3(0, 2.5f, 0), new Vector3(0, 0.5f, 0) },
        { "box", new Vector3(0.2f, 0.1f, 0), new Vector3(0.2f, 0.1f, 0) }, // inside: the point itself
        { "sphere", new Vector3(3, 3, 0), new Vector3(3, 0.5f, 0) },
        { "capsule", new Vector3(8, 0, 0), new Vector3(6.5f, 0, 0) },
        { "capsule", new Vector3(6, 5, 0), new Vector3(6, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(ClosestPointCases))]
    public void Closest_point_lies_on_the_surface_or_is_the_point_when_inside(string name, Vector3 p, Vector3 expected)
    {
        var (box, sphere, capsule) = Stage();
        Collider c = name == "box" ? box : name == "sphere" ? sphere : capsule;
        var q = Physics.ClosestPoint(p, c);
        Assert.True(Vector3.Distance(expected, q) < 1e-4f, $"{q}");
    }

    [Fact]
    public void Scale_grows_the_shapes_and_bounds()
    {
        var sphere = Make<SphereCollider>("s", Vector3.Zero);
        // A sphere stays round under uneven scale: the largest factor, 2, applies to the whole of
        // it, so its diameter of 1 becomes 2 on each axis.
        sphere.Transform.LocalScale = new Vector3(2, 1, 1);
        Assert.Equal(new Vector3(2, 2, 2), sphere.Bounds.Size);
        var box = Make<BoxCollider>("b", new Vector3(10, 0, 0));
        // The centre offset is in local space and scales too: 0.5 * 2 = 1 moves the bounds' centre
        // from 10 to 11.
        box.Center = new Vector3(0.5f, 0, 0);
        box.Transform.LocalScale = new Vector3(2, 3, 1);
        Assert.Equal(new Vector3(11, 0, 0), box.Bounds.Center);
        Assert.Equal(new Vector3(2, 3, 1), box.Bounds.Size);
    }

    [Fact]
    public void Each_host_keeps_its_own_colliders()
    {
        Make<BoxCollider>("here", Vector3.Zero);
        // Making a second host also makes it the current one, so the query below looks there and
        // finds nothing until the first host is made current again.
        using var other = new TestHost();
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 1f));
        _t.Host.MakeCurrent();
        Assert.Single(Physics.OverlapSphere(Vector3.Zero, 1f));
    }
}
