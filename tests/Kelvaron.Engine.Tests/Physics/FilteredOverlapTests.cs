using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Engine.Tests.Physics;

using Physics = Kelvaron.Engine.Physics;

/// <summary>
/// Overlap queries through the grid, with and without a filter, find what a test of every collider finds; and the
/// quick answers of the box tests agree with the full tests they stand in for.
/// </summary>
public sealed class FilteredOverlapTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>Turns down the colliders whose name ends in an odd digit.</summary>
    private struct EvenOnly : IOverlapFilter
    {
        public int Asked;

        public bool Accept(Collider collider)
        {
            Asked++;
            return (collider.Name[^1] - '0') % 2 == 0;
        }
    }

    private static Quaternion Turn(Random r, bool flat) => flat
        ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (float)(r.NextDouble() * MathF.Tau))
        : Quaternion.Normalize(new Quaternion((float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble()));

    private static Vector3 Spot(Random r, float width) => new((float)(r.NextDouble() * width), (float)(r.NextDouble() * 6 - 2), (float)(r.NextDouble() - 0.5));

    /// <summary>Boxes, spheres and capsules of every size from a sliver to wider than a grid cell, on four layers, some of them triggers.</summary>
    private static List<Collider> Scatter(Random r, int count, float width, bool flat)
    {
        var all = new List<Collider>();
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("c" + i) { Layer = 8 + i % 4 };
            go.Transform.Position = Spot(r, width);
            go.Transform.Rotation = Turn(r, flat);
            Collider c = (i % 3) switch
            {
                0 => go.AddComponent<BoxCollider>(),
                1 => go.AddComponent<SphereCollider>(),
                _ => go.AddComponent<CapsuleCollider>(),
            };
            float size = 0.1f + (float)r.NextDouble() * (i % 7 == 0 ? 6f : 1.5f);
            switch (c)
            {
                case BoxCollider box: box.Size = new Vector3(size, size * 0.7f, 1f); break;
                case SphereCollider sphere: sphere.Radius = size * 0.5f; break;
                case CapsuleCollider capsule: capsule.Radius = size * 0.3f; capsule.Height = size * 1.5f; break;
            }
            c.IsTrigger = i % 5 == 0;
            all.Add(c);
        }
        return all;
    }

    /// <summary>Every collider on the mask that the shape touches and the filter keeps, in registration order, tested one by one.</summary>
    private static List<Collider> EveryOneTested(in WorldShape shape, int mask, bool evenOnly)
    {
        var world = PhysicsWorld.Of(EngineHost.RequireCurrent());
        world.SyncTransforms();
        var found = new List<Collider>();
        foreach (var c in world.Colliders.OrderBy(c => c.RegistryIndex))
        {
            if (!Layers.Contains(mask, c.GameObject.Layer)) continue;
            if (evenOnly && (c.Name[^1] - '0') % 2 != 0) continue;
            if (Geometry.Overlaps(shape, c.ComputeWorldShape())) found.Add(c);
        }
        return found;
    }

    public static TheoryData<int, float, bool, float> Layouts => new()
    {
        // seed, width of the stage, only turned about the depth axis, grid cell size
        { 1, 12f, true, 2f },
        { 2, 40f, true, 2f },
        { 3, 12f, false, 2f },
        { 4, 6f, true, 0.5f },     // crowded: many colliders span many cells
        { 5, 30f, false, 5f },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Grid_queries_find_what_testing_every_collider_finds_and_the_filter_only_removes(int seed, float width, bool flat, float cellSize)
    {
        PhysicsWorld.Of(EngineHost.RequireCurrent()).CellSize = cellSize;
        var r = new Random(seed);
        var colliders = Scatter(r, 120, width, flat);
        var results = new Collider[256];
        const int mask = 1 << 8 | 1 << 9 | 1 << 11;
        for (int round = 0; round < 3; round++)
        {
            for (int q = 0; q < 60; q++)
            {
                var at = Spot(r, width);
                var rot = Turn(r, flat);
                float size = 0.2f + (float)r.NextDouble() * 2f;
                var filter = new EvenOnly();
                int plain, filtered;
                WorldShape shape;
                switch (q % 3)
                {
                    case 0:
                        var half = new Vector3(size, size * 0.5f, q % 2 == 0 ? 0f : 0.5f);
                        shape = WorldShape.Box(at, rot, half);
                        plain = Physics.OverlapBoxNonAlloc(at, half, results, rot, mask);
                        Assert.Equal(EveryOneTested(shape, mask, false), results.Take(plain));
                        filtered = Physics.OverlapBoxNonAlloc(at, half, results, rot, mask, ref filter);
                        break;
                    case 1:
                        shape = WorldShape.Sphere(at, size);
                        plain = Physics.OverlapSphereNonAlloc(at, size, results, mask);
                        Assert.Equal(EveryOneTested(shape, mask, false), results.Take(plain));
                        filtered = Physics.OverlapSphereNonAlloc(at, size, results, mask, ref filter);
                        break;
                    default:
                        var end = at + Vector3.Transform(Vector3.UnitY, rot) * size;
                        shape = WorldShape.Capsule(at, end, size * 0.4f);
                        plain = Physics.OverlapCapsuleNonAlloc(at, end, size * 0.4f, results, mask);
                        Assert.Equal(EveryOneTested(shape, mask, false), results.Take(plain));
                        filtered = Physics.OverlapCapsuleNonAlloc(at, end, size * 0.4f, results, mask, ref filter);
                        break;
                }
                Assert.Equal(EveryOneTested(shape, mask, true), results.Take(filtered));
                Assert.True(filter.Asked >= filtered, "the filter saw every collider it let through");
            }
            // Move a third of the stage: the next round queries the grid after it has refreshed the moved colliders.
            for (int i = round; i < colliders.Count; i += 3) colliders[i].Transform.Position = Spot(r, width);
        }
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(7f)]
    public void A_new_cell_size_keeps_the_colliders_already_there_findable(float cellSize)
    {
        var r = new Random(21);
        Scatter(r, 60, 20f, flat: true);
        var world = PhysicsWorld.Of(EngineHost.RequireCurrent());
        var before = Enumerable.Range(0, 30).Select(i => Physics.OverlapSphere(new Vector3(i * 0.7f, 0.5f, 0), 0.8f)).ToList();
        world.CellSize = cellSize;
        for (int i = 0; i < 30; i++) Assert.Equal(before[i], Physics.OverlapSphere(new Vector3(i * 0.7f, 0.5f, 0), 0.8f));
        Assert.Throws<ArgumentOutOfRangeException>(() => world.CellSize = 0f);
    }

    [Fact]
    public void The_filter_is_not_asked_about_colliders_on_other_layers_or_out_of_reach()
    {
        var near = new GameObject("near2") { Layer = 8 }.AddComponent<SphereCollider>();
        var otherLayer = new GameObject("other4") { Layer = 9 }.AddComponent<SphereCollider>();
        var far = new GameObject("far6") { Layer = 8 };
        far.Transform.Position = new Vector3(30, 0, 0);
        far.AddComponent<SphereCollider>();
        var filter = new EvenOnly();
        var results = new Collider[8];
        int n = Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, results, 1 << 8, ref filter);
        Assert.Equal([near], results.Take(n));
        Assert.Equal(1, filter.Asked);
        Assert.NotNull(otherLayer);
    }

    public static TheoryData<int, string> PairKinds => new()
    {
        { 11, "flat boxes" },
        { 12, "turned boxes" },
        { 13, "flat box and turned box" },
        { 14, "capsule and box" },
        { 15, "capsule and turned box" },
    };

    /// <summary>
    /// The box-box test may stop at the face normals for boxes turned about the depth axis only, and the capsule-box
    /// test answers from the face axes, the ends and a segment through the box before it searches: over many random
    /// pairs they say what the tests over every axis and the full distance search say.
    /// </summary>
    [Theory]
    [MemberData(nameof(PairKinds))]
    public void Quick_box_answers_agree_with_the_full_tests(int seed, string kind)
    {
        var r = new Random(seed);
        int overlapping = 0, apart = 0;
        for (int i = 0; i < 4000; i++)
        {
            var a = WorldShape.Box(Spot(r, 3f), Turn(r, kind != "turned boxes" && kind != "capsule and turned box"),
                new Vector3(0.1f + (float)r.NextDouble(), 0.1f + (float)r.NextDouble(), (float)r.NextDouble() * 0.5f));
            bool expected, actual;
            if (kind.StartsWith("capsule", StringComparison.Ordinal))
            {
                var p0 = Spot(r, 3f);
                var p1 = i % 4 == 0 ? p0 : Spot(r, 3f);
                float radius = 0.05f + (float)r.NextDouble() * 0.6f;
                expected = Geometry.SegmentBoxDistanceSquared(p0, p1, a, out _, out _) <= radius * radius;
                actual = Geometry.Overlaps(a, WorldShape.Capsule(p0, p1, radius));
            }
            else
            {
                var b = WorldShape.Box(Spot(r, 3f), Turn(r, kind == "flat boxes"),
                    new Vector3(0.1f + (float)r.NextDouble(), 0.1f + (float)r.NextDouble(), (float)r.NextDouble() * 0.5f));
                expected = Geometry.Penetration(a, b, out _, out _);
                actual = Geometry.Overlaps(a, b);
            }
            Assert.True(expected == actual, $"{kind} pair {i}: expected {expected}");
            if (expected) overlapping++;
            else apart++;
        }
        // The random pairs include both answers in good number, so the agreement says something.
        Assert.True(overlapping > 100 && apart > 100, $"{overlapping} overlapping, {apart} apart");
    }
}
