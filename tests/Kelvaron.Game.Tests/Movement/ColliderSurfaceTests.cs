/*
 * Checks the points ColliderSurface (in space) and ColliderSurface2D (in the plane) return for a
 * collider and a query point, and how SnapPushbackController.Resolve moves a character out of
 * blockers. The theories read plain numbers from static tables, and the objects themselves are
 * built inside the test bodies by Make and Snapper. xUnit makes a new instance of the class for
 * each test case, so a host is created before each body runs and disposed after it. The pushback
 * tests place blockers and register ignored colliders before calling Resolve, then judge the
 * result by the transform Snapper handed back.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.Core.Gameplay;
using KV.Movement;
using CollisionConfig = KV.Combat.Collider;

namespace Kelvaron.Game.Tests.Movement;

/// <summary>Nearest surface points of boxes, spheres and capsules, and the sideways-only snap pushback.</summary>
public sealed class ColliderSurfaceTests : IDisposable
{
    private readonly CoreTestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each call puts its collider on a GameObject of its own, with layer, position and scale set
    /// before the component is added. A null scale leaves the transform's scale untouched; the
    /// parameter is nullable because a Vector3 such as One cannot be a default value.
    /// </summary>
    private static T Make<T>(Vector3 position, Vector3? scale = null, int layer = 0) where T : Kelvaron.Engine.Collider, new()
    {
        var go = new GameObject(typeof(T).Name) { Layer = layer };
        go.Transform.Position = position;
        if (scale is { } s) go.Transform.LocalScale = s;
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Inside a box the face with the smallest gap wins: at (1, -0.8, 0) in a 4 × 2 × 2 box the
    /// gaps are 1, 0.2 and 1, so only y moves, to -1. When x and y tie, as at (0.3, 0.3, 0) with
    /// 0.2 each, the point comes back unchanged.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> BoxCases => new()
    {
        // box size, query point, expected
        { "above the top face", Vector3.One, new Vector3(0, 2.5f, 0), new Vector3(0, 0.5f, 0) },
        { "the centre, x thinnest", new Vector3(0.5f, 1, 1), Vector3.Zero, new Vector3(0.25f, 0, 0) },
        { "inside, as near x as y", Vector3.One, new Vector3(0.3f, 0.3f, 0), new Vector3(0.3f, 0.3f, 0) },
        { "inside near the bottom", new Vector3(4, 2, 2), new Vector3(1, -0.8f, 0), new Vector3(1, -1, 0) },
    };

    [Theory]
    [MemberData(nameof(BoxCases))]
    public void A_box_gives_its_surface_or_its_nearest_face(string name, Vector3 size, Vector3 point, Vector3 expected)
    {
        var box = Make<BoxCollider>(Vector3.Zero);
        box.Size = size;
        var q = ColliderSurface.NearestSurfacePoint(box, point, 0.5f);
        Assert.True(Vector3.Distance(expected, q) < 1e-4f, $"{name}: {q}");
    }

    [Fact]
    public void A_scaled_sphere_and_a_capsule_side_give_their_surfaces()
    {
        // Only x is scaled, yet the expected point above the sphere is 1 from the centre, not 0.5:
        // the largest scale axis stretches the radius in every direction.
        var sphere = Make<SphereCollider>(Vector3.Zero, new Vector3(2, 1, 1));
        Assert.Equal(new Vector3(0, 1, 0), ColliderSurface.NearestSurfacePoint(sphere, new Vector3(0, 5, 0), 0.5f));
        // A point inside is pushed outwards along its own direction from the centre, here from
        // -0.2 to -1.
        Assert.Equal(new Vector3(-1, 0, 0), ColliderSurface.NearestSurfacePoint(sphere, new Vector3(-0.2f, 0, 0), 0.5f));

        var capsule = Make<CapsuleCollider>(new Vector3(5, 0, 0));
        var side = ColliderSurface.NearestSurfacePoint(capsule, new Vector3(7, 0, 0), 0.5f);
        Assert.True(Vector3.Distance(new Vector3(5.5f, 0, 0), side) < 1e-4f, side.ToString());
        var cap = ColliderSurface.NearestSurfacePoint(capsule, new Vector3(5, 4, 0), 0.5f);
        Assert.True(Vector3.Distance(new Vector3(5, 1, 0), cap) < 1e-4f, cap.ToString());
    }

    [Fact]
    public void In_the_plane_a_point_below_a_box_lands_on_its_bottom_face_and_other_kinds_answer_zero()
    {
        var box = Make<BoxCollider>(new Vector3(0, 1, 0));
        box.Size = new Vector3(4, 1, 1);
        // The box is centred at y = 1 with height 1, so its bottom face lies at y = 0.5 and x is
        // kept.
        Assert.Equal(new Vector2(0.5f, 0.5f), ColliderSurface2D.NearestSurfacePoint(box, new Vector2(0.5f, 0.2f)));
        // Zero here is the answer for a collider that is not a box, not a point on the sphere.
        Assert.Equal(Vector2.Zero, ColliderSurface2D.NearestSurfacePoint(Make<SphereCollider>(Vector3.Zero), Vector2.One));
    }

    /// <summary>
    /// Past an end, the direction is taken from that end of the segment; level with an end it is
    /// taken from the origin, so (2, 0.5, 0) gives about (0.485, 0.121, 0) and not (0.5, 0.5, 0).
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> CapsuleCases => new()
    {
        // query point, expected (a capsule of radius 0.5 and height 2 at the origin: its middle segment spans y ±0.5)
        { "beside the middle", new Vector3(0, 0.3f, -3), new Vector3(0, 0.3f, -0.5f) },
        { "below the bottom end", new Vector3(0.3f, -4, 0), new Vector3(0, -0.5f, 0) + Vector3.Normalize(new Vector3(0.3f, -3.5f, 0)) * 0.5f },
        // Exactly level with an end of the middle segment the segment point is the origin itself.
        { "level with the top end", new Vector3(2, 0.5f, 0), Vector3.Normalize(new Vector3(2, 0.5f, 0)) * 0.5f },
    };

    [Theory]
    [MemberData(nameof(CapsuleCases))]
    public void A_capsule_gives_the_point_a_radius_off_its_middle_segment(string name, Vector3 point, Vector3 expected)
    {
        var q = ColliderSurface.NearestSurfacePoint(Make<CapsuleCollider>(Vector3.Zero), point, 0.5f);
        Assert.True(Vector3.Distance(expected, q) < 1e-4f, $"{name}: {q}");
    }

    public static TheoryData<string, Vector2, Vector2> OutlineCases => new()
    {
        // query point, expected (a 2 × 2 box at the origin)
        { "inside, nearer the right side", new Vector2(0.8f, 0.1f), new Vector2(1, 0.1f) },
        { "inside, nearer the bottom", new Vector2(-0.2f, -0.7f), new Vector2(-0.2f, -1) },
        { "inside, as near a side as the top: unchanged", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f) },
        { "at the centre, as near every side: unchanged", Vector2.Zero, Vector2.Zero },
        { "outside past a corner", new Vector2(3, 3), new Vector2(1, 1) },
    };

    [Theory]
    [MemberData(nameof(OutlineCases))]
    public void In_the_plane_a_point_lands_on_the_box_outline_by_the_nearer_side(string name, Vector2 point, Vector2 expected)
    {
        // With depth 1 around z = 0.7 the box spans z 0.2 to 1.2 and misses the plane z = 0, so
        // the expected points hold only if depth is ignored.
        var box = Make<BoxCollider>(new Vector3(0, 0, 0.7f));
        box.Size = new Vector3(2, 2, 1);
        var q = ColliderSurface2D.NearestSurfacePoint(box, point);
        Assert.True(Vector2.Distance(expected, q) < 1e-4f, $"{name}: {q}");
    }

    /// <summary>
    /// The collision component must be on the object before the controller is built, since the
    /// controller takes it as an argument. The transform is returned so a test can read where
    /// Resolve left the character.
    /// </summary>
    private static (SnapPushbackController, Transform) Snapper(Vector3 at)
    {
        var go = new GameObject("snappy") { Layer = LayerUtils.ToEngineLayer(GameLayer.CreatureEntity) };
        go.Transform.Position = at;
        go.AddComponent<CollisionConfig>();
        return (new SnapPushbackController(go, go.GetComponent<CollisionConfig>()), go.Transform);
    }

    [Fact]
    public void The_snap_pushback_moves_a_character_sideways_out_of_blockers_never_up()
    {
        var block = Make<BoxCollider>(new Vector3(1, 0, 0), layer: LayerUtils.ToEngineLayer(GameLayer.EntityBlock));
        var (snapper, t) = Snapper(new Vector3(0.2f, 0, 0));
        var contacts = snapper.Resolve();
        var p = block.GameObject.Transform.Position;
        var character = t.Position;
        Assert.Equal(0f, character.Y);
        // The centres must end at least 1 apart, so the character goes from x = 0.2 to 0 or
        // further left, within the tolerance.
        Assert.True(character.X <= p.X - 1f + 1e-3f, character.ToString()); // touching the block's left face
        Assert.Single(contacts);

        // Sunk over the corner of a hard block from above: pushed sideways, never onto it.
        var hard = Make<BoxCollider>(new Vector3(10, -0.4f, 0), layer: LayerUtils.ToEngineLayer(GameLayer.HardBlock));
        // The block now spans x 9.5 to 10.5 with its top at y = 0.1, slightly above the
        // character's y of 0. Up would be a short way out, so an unchanged y shows that only x is
        // used. Standing at x = 10 keeps it clear of the first block, which is still in place.
        hard.Size = new Vector3(1, 1, 1);
        var (sunk, st) = Snapper(new Vector3(10.7f, 0, 0));
        sunk.Resolve();
        var after = st.Position;
        Assert.Equal(0f, after.Y);
        Assert.True(after.X > 10.7f, after.ToString());
    }

    [Fact]
    public void The_snap_pushback_is_not_pushed_by_its_own_blocker_which_keeps_its_layer()
    {
        int entityBlock = LayerUtils.ToEngineLayer(GameLayer.EntityBlock);
        var (snapper, t) = Snapper(new Vector3(0.2f, 0, 0));
        var own = Make<BoxCollider>(new Vector3(0.2f, 0, 0), layer: entityBlock);
        // The character's own body on the creature layer, which the snap pushback never asks about.
        var body = Make<SphereCollider>(new Vector3(0.2f, 0, 0), layer: LayerUtils.ToEngineLayer(GameLayer.CreatureEntity));
        // This blocker sits exactly on the character and on a layer that pushes, so without this
        // call Resolve would report it. It is a separate object, so nothing else ties it to the
        // character.
        snapper.IgnoreCollider(own);
        snapper.IgnoreCollider(body);

        Assert.Empty(snapper.Resolve());
        Assert.Equal(0.2f, t.Position.X);
        Assert.Equal(entityBlock, own.GameObject.Layer);
        Assert.Equal(LayerUtils.ToEngineLayer(GameLayer.CreatureEntity), body.GameObject.Layer);

        // Another character's blocker beside it pushes it out.
        Make<BoxCollider>(new Vector3(1, 0, 0), layer: entityBlock);
        // The same controller resolves again, so this also shows that the ignored blocker stays
        // ignored on later calls while a new one on the same layer still pushes.
        Assert.NotEmpty(snapper.Resolve());
        Assert.True(t.Position.X <= 1e-3f, t.Position.ToString());
        Assert.Equal(entityBlock, own.GameObject.Layer);
    }
}
