using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Engine.Tests.Physics;

using Physics = Kelvaron.Engine.Physics;

/// <summary>
/// The grid's buckets keep each collider's box beside it, and a query turns colliders down by that box alone: a
/// crowd packed several to a cell that shuffles about inside its cells, leaves and comes back, and changes layer is
/// found by every query exactly where testing every collider finds it, in the same order; so are colliders far
/// outside the stage's box of cells.
/// </summary>
public sealed class GridWalkTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private static PhysicsWorld World => PhysicsWorld.Of(EngineHost.RequireCurrent());

    private const int Mask = 1 << 8 | 1 << 9;

    private static List<Collider> EveryOneTested(in WorldShape shape, int mask)
    {
        World.SyncTransforms();
        var found = new List<Collider>();
        foreach (var c in World.Colliders.OrderBy(c => c.RegistryIndex))
        {
            if (Layers.Contains(mask, c.GameObject.Layer) && Geometry.Overlaps(shape, c.ComputeWorldShape())) found.Add(c);
        }
        return found;
    }

    /// <summary>The colliders on the mask a ray meets, nearest first (registration order at equal distances).</summary>
    private static List<Collider> RayByTestingEveryOne(Vector3 from, Vector3 direction, float length, int mask)
    {
        World.SyncTransforms();
        return World.Colliders
            .Where(c => Layers.Contains(mask, c.GameObject.Layer))
            .Select(c => (c, hit: Geometry.RayShape(c.ComputeWorldShape(), from, direction, 0f, length, out float t, out _), t))
            .Where(x => x.hit)
            .OrderBy(x => x.t).ThenBy(x => x.c.RegistryIndex)
            .Select(x => x.c)
            .ToList();
    }

    public static TheoryData<int, float> Crowds => new()
    {
        // seed, cell size: a dozen to a cell at 2, colliders spanning several cells at 0.5
        { 1, 2f },
        { 2, 2f },
        { 3, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void A_packed_crowd_shuffling_inside_its_cells_is_found_where_it_stands(int seed, float cellSize)
    {
        World.CellSize = cellSize;
        var r = new Random(seed);
        var crowd = new List<Collider>();
        for (int i = 0; i < 150; i++)
        {
            var go = new GameObject("m" + i) { Layer = 8 + i % 2 };
            go.Transform.Position = new Vector3(8f + (float)r.NextDouble() * 9f, (float)r.NextDouble() * 2f, 0);
            Collider c = i % 2 == 0 ? go.AddComponent<CapsuleCollider>() : go.AddComponent<SphereCollider>();
            if (c is SphereCollider s) s.Radius = 0.2f + (float)r.NextDouble() * 0.3f;
            crowd.Add(c);
        }
        var found = new Collider[256];
        var hits = new RaycastHit[256];
        for (int round = 0; round < 12; round++)
        {
            for (int q = 0; q < 25; q++)
            {
                var at = new Vector3(7f + (float)r.NextDouble() * 11f, (float)r.NextDouble() * 2.5f, 0);
                float size = 0.1f + (float)r.NextDouble() * 1.2f;
                int n = Physics.OverlapSphereNonAlloc(at, size, found, Mask);
                Assert.Equal(EveryOneTested(WorldShape.Sphere(at, size), Mask), found.Take(n));
                var half = new Vector3(size, size * 0.5f, 0.5f);
                n = Physics.OverlapBoxNonAlloc(at, half, found, Quaternion.Identity, Mask);
                Assert.Equal(EveryOneTested(WorldShape.Box(at, Quaternion.Identity, half), Mask), found.Take(n));
            }
            var from = new Vector3(6f, 0.2f + (float)r.NextDouble() * 1.6f, 0);
            int h = Physics.RaycastNonAlloc(from, Vector3.UnitX, hits, 14f, Mask);
            Assert.Equal(RayByTestingEveryOne(from, Vector3.UnitX, 14f, Mask), hits.Take(h).Select(x => x.Collider));

            // Small steps, so most colliders stay in the cells they were in; a few leave the world and come back
            // (their places in the buckets are taken by others) and a few change layer.
            for (int i = 0; i < crowd.Count; i++)
            {
                var c = crowd[i];
                var p = c.Transform.Position;
                c.Transform.Position = p + new Vector3(((float)r.NextDouble() - 0.5f) * 0.3f, ((float)r.NextDouble() - 0.5f) * 0.2f, 0);
                if ((i + round) % 17 == 0) c.Enabled = !c.Enabled;
                if ((i + round) % 23 == 0) c.GameObject.Layer = c.GameObject.Layer == 8 ? 9 : 8;
                if ((i + round) % 29 == 0) c.GameObject.Layer = 10;
            }
        }
    }

    [Fact]
    public void Colliders_far_outside_the_stages_cells_are_found_where_they_moved()
    {
        // The stage's box of cells stays within what the grid indexes; the far one is filed on its own.
        var near = new GameObject("near") { Layer = 8 }.AddComponent<SphereCollider>();
        var far = new GameObject("far") { Layer = 8 }.AddComponent<SphereCollider>();
        var farAt = new Vector3(60_000f, 0, 0);
        far.Transform.Position = farAt;
        var found = new Collider[4];
        for (int step = 1; step <= 4; step++)
        {
            var nearAt = new Vector3(0.1f * step, 0.1f, 0);
            near.Transform.Position = nearAt;
            far.Transform.Position = farAt + new Vector3(0.1f * step, 0, 0);
            Assert.Equal([near], found.Take(Physics.OverlapSphereNonAlloc(nearAt + new Vector3(0.45f, 0, 0), 0.1f, found, Mask)));
            Assert.Equal([far], found.Take(Physics.OverlapSphereNonAlloc(far.Transform.Position + new Vector3(0.45f, 0, 0), 0.1f, found, Mask)));
            // Where each stood a step ago, its edge is out of reach now.
            Assert.Empty(found.Take(Physics.OverlapSphereNonAlloc(nearAt - new Vector3(0.58f, 0, 0), 0.05f, found, Mask)));
        }
    }
}
