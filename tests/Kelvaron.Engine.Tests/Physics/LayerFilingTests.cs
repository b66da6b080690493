using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Engine.Tests.Physics;

using Physics = Kelvaron.Engine.Physics;

/// <summary>
/// The grid files colliders by layer and a query looks only at the layers of its mask: whatever the mask, and after
/// objects change layer (for a moment or for good), a query meets exactly the colliders that a test of every collider
/// on the mask finds.
/// </summary>
public sealed class LayerFilingTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private static PhysicsWorld World => PhysicsWorld.Of(EngineHost.RequireCurrent());

    /// <summary>A crowd on layers 8 to 11 along a strip, in front of a few long walls on layer 12 and one on layer 0.</summary>
    private static List<Collider> Stage(Random r)
    {
        var all = new List<Collider>();
        for (int i = 0; i < 90; i++)
        {
            var go = new GameObject("c" + i) { Layer = 8 + i % 4 };
            go.Transform.Position = new Vector3((float)r.NextDouble() * 16f, (float)r.NextDouble() * 3f, 0);
            Collider c = (i % 3) switch
            {
                0 => go.AddComponent<CapsuleCollider>(),
                1 => go.AddComponent<SphereCollider>(),
                _ => go.AddComponent<BoxCollider>(),
            };
            c.IsTrigger = i % 5 == 0;
            all.Add(c);
        }
        for (int i = 0; i < 4; i++)
        {
            var wall = new GameObject("wall" + i) { Layer = i == 3 ? 0 : 12 };
            wall.Transform.Position = new Vector3(i * 5f, i % 2 == 0 ? -0.5f : 4f, 0);
            // The first wall is longer than the grid files cell by cell.
            wall.AddComponent<BoxCollider>().Size = new Vector3(i == 0 ? 700f : 6f, 1f, 2f);
            all.Add(wall.GetComponent<BoxCollider>()!);
        }
        return all;
    }

    private static List<Collider> OverlapByTestingEveryOne(Vector3 at, float radius, int mask)
    {
        World.SyncTransforms();
        var shape = WorldShape.Sphere(at, radius);
        return World.Colliders.OrderBy(c => c.RegistryIndex)
            .Where(c => Layers.Contains(mask, c.GameObject.Layer) && Geometry.Overlaps(shape, c.ComputeWorldShape()))
            .ToList();
    }

    /// <summary>The colliders on the mask that a ray from outside the stage meets, nearest first (names break ties).</summary>
    private static List<string> RayByTestingEveryOne(Vector3 from, Vector3 direction, int mask) =>
        World.Colliders
            .Where(c => Layers.Contains(mask, c.GameObject.Layer))
            .Select(c => (c, hit: c.Raycast(new Ray(from, direction), out var h, 100f), h.Distance))
            .Where(x => x.hit)
            .OrderBy(x => x.Distance).ThenBy(x => x.c.RegistryIndex)
            .Select(x => x.c.Name)
            .ToList();

    public static TheoryData<string, int> Masks => new()
    {
        { "one crowd layer", 1 << 9 },
        { "the walls only", 1 << 12 },
        { "two crowd layers and the walls", 1 << 8 | 1 << 11 | 1 << 12 },
        { "every layer", Physics.AllLayers },
        { "the default ray layers", Physics.DefaultRaycastLayers },
        { "the moment layer only", 1 << 20 },
        { "a layer nobody is on", 1 << 25 },
        { "no layer", 0 },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void A_masked_query_meets_exactly_the_colliders_on_its_layers_as_objects_change_layer(string what, int mask)
    {
        var r = new Random(mask ^ 77);
        var all = Stage(r);
        var results = new Collider[128];
        for (int round = 0; round < 4; round++)
        {
            for (int q = 0; q < 40; q++)
            {
                var at = new Vector3((float)r.NextDouble() * 16f, (float)r.NextDouble() * 4f - 0.5f, 0);
                float radius = 0.3f + (float)r.NextDouble() * 1.5f;
                int n = Physics.OverlapSphereNonAlloc(at, radius, results, mask);
                Assert.True(OverlapByTestingEveryOne(at, radius, mask).SequenceEqual(results.Take(n)), $"{what}: overlap {q} of round {round}");

                var from = new Vector3(-5f, (float)r.NextDouble() * 4f - 0.5f, 0);
                var hits = Physics.RaycastAll(from, Vector3.UnitX, 100f, mask);
                Assert.Equal(RayByTestingEveryOne(from, Vector3.UnitX, mask), hits.Select(h => h.Collider!.Name).ToList());
            }
            // Some objects go to the moment layer and back (as a character's own colliders around its move), some
            // move to another layer for good, and some move while on the moment layer.
            for (int i = round; i < all.Count; i += 4)
            {
                var go = all[i].GameObject;
                int was = go.Layer;
                go.Layer = 20;
                Assert.Equal(1, Physics.OverlapSphereNonAlloc(go.Transform.Position, 0.01f, results, 1 << 20));
                if (i % 3 == 0) go.Transform.Position += new Vector3(1.7f, 0.4f, 0);
                go.Layer = i % 2 == 0 ? was : 8 + (was + 1) % 5;
            }
        }
    }

    [Fact]
    public void An_object_on_a_layer_its_trigger_partner_ignores_leaves_the_pair_and_comes_back_with_its_layer()
    {
        var zone = new GameObject("zone") { Layer = 8 };
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 2, 2);
        var heard = new List<string>();
        zone.AddComponent<Listener>().Heard = heard;
        var mover = new GameObject("mover") { Layer = 9 };
        mover.AddComponent<SphereCollider>().Radius = 0.5f;
        Physics.IgnoreLayerCollision(8, 10);

        _t.Step(0.05f);
        mover.Layer = 10;
        _t.Step(0.05f);
        mover.Layer = 9;
        _t.Step(0.05f);

        Assert.Equal(["enter mover", "exit mover", "enter mover"], heard);
    }

    private sealed class Listener : Behaviour, ITriggerHandler
    {
        public List<string> Heard = null!;
        public void OnTriggerEnter(Collider other) => Heard.Add("enter " + other.Name);
        public void OnTriggerStay(Collider other) { }
        public void OnTriggerExit(Collider other) => Heard.Add("exit " + other.Name);
    }

    /// <summary>
    /// A long cast walks the stage in sections; a collider in a cell that one section looks at, but past that
    /// section's end, is still met by the next section.
    /// </summary>
    [Theory]
    [InlineData(8.5f)]
    [InlineData(16.6f)]
    public void A_long_ray_meets_a_collider_just_past_one_of_its_sections(float x)
    {
        var behind = new GameObject("behind");
        behind.Transform.Position = new Vector3(-1f, 0, 0);
        behind.AddComponent<BoxCollider>();
        var ahead = new GameObject("ahead");
        ahead.Transform.Position = new Vector3(x, 0, 0);
        ahead.AddComponent<SphereCollider>().Radius = 0.4f;

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 30f));
        Assert.Equal("ahead", hit.Collider!.Name);
        Assert.Equal(x - 0.4f, hit.Distance, 3);
        Assert.Equal(["ahead"], Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 30f).Select(h => h.Collider!.Name));
    }

    [Fact]
    public void Rays_that_meet_colliders_at_the_same_distance_list_them_in_registration_order()
    {
        var names = new[] { "b", "a", "c" };
        for (int i = 0; i < names.Length; i++)
        {
            // Three boxes with the same near face, on three layers, so the grid hands them over layer by layer.
            var go = new GameObject(names[i]) { Layer = 12 - i };
            go.Transform.Position = new Vector3(3f, i * 0.1f, 0);
            go.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        }
        var hits = Physics.RaycastAll(new Vector3(0, 0.5f, 0), Vector3.UnitX, 10f);
        Assert.Equal(names, hits.Select(h => h.Collider!.Name));
    }
}
