using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Engine.Tests.Physics;

using Physics = Kelvaron.Engine.Physics;

/// <summary>The non-allocating queries, moved-collider tracking and contact callbacks cost no memory in steady state.</summary>
public sealed class PhysicsAllocationTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private static T Make<T>(string name, Vector3 pos) where T : Collider, new()
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        return go.AddComponent<T>();
    }

    private static long Allocated(Action action)
    {
        for (int i = 0; i < 40; i++) action(); // warm up: pools, lists and grid cells grow once
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public static TheoryData<string> Queries => new()
    {
        "ray", "sphere cast", "box cast", "capsule cast", "overlap sphere", "overlap box", "overlap capsule",
        "penetration", "single ray", "single sphere cast",
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void Non_allocating_queries_allocate_nothing(string query)
    {
        for (int i = 0; i < 20; i++) Make<BoxCollider>("box" + i, new Vector3(i * 2, 0, 0));
        var mover = Make<SphereCollider>("mover", new Vector3(0, 3, 0));
        var hits = new RaycastHit[8];
        var found = new Collider[8];
        var target = Make<BoxCollider>("target", new Vector3(3, 3, 0));
        float x = 0;
        long bytes = Allocated(() =>
        {
            // The mover walks every time, so the broad phase refreshes it on every query.
            x += 0.37f;
            mover.Transform.Position = new Vector3(x % 6, 1.2f, 0);
            var o = new Vector3(x % 6, 2, 0);
            int n = query switch
            {
                "ray" => Physics.RaycastNonAlloc(o, -Vector3.UnitY, hits, 10f, initialOverlap: InitialOverlap.Report),
                "sphere cast" => Physics.SphereCastNonAlloc(o, 0.4f, -Vector3.UnitY, hits, 10f),
                "box cast" => Physics.BoxCastNonAlloc(o, new Vector3(0.3f), -Vector3.UnitY, hits, Quaternion.Identity, 10f),
                "capsule cast" => Physics.CapsuleCastNonAlloc(o, o + Vector3.UnitY, 0.3f, -Vector3.UnitY, hits, 10f),
                "overlap sphere" => Physics.OverlapSphereNonAlloc(o, 2f, found),
                "overlap box" => Physics.OverlapBoxNonAlloc(o, new Vector3(2f), found, Quaternion.Identity),
                "overlap capsule" => Physics.OverlapCapsuleNonAlloc(o, o - Vector3.UnitY, 1f, found),
                "penetration" => Physics.ComputeSpherePenetration(o, 1f, target, out _, out _) ? 1 : 0,
                "single ray" => Physics.Raycast(o, -Vector3.UnitY, out _) ? 1 : 0,
                _ => Physics.SphereCast(o, 0.4f, -Vector3.UnitY, out _, 5f) ? 1 : 0,
            };
            Assert.True(n >= 0);
        });
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// A crowd bunching into one cell after another, each cell keeping one collider once the crowd has moved on: the
    /// thinned cells hand their large arrays back, so the next bunch takes them instead of new ones.
    /// </summary>
    [Fact]
    public void A_crowd_bunching_into_one_cell_after_another_takes_no_new_arrays()
    {
        const int cells = 7, crowd = 40;
        static Vector3 CellCentre(int cell) => new(cell * 20 + 1, 1, 0);
        for (int c = 0; c < cells; c++) Make<SphereCollider>("keeper" + c, CellCentre(c)).Radius = 0.3f;
        var movers = new SphereCollider[crowd];
        for (int i = 0; i < crowd; i++)
        {
            movers[i] = Make<SphereCollider>("mover" + i, new Vector3(1000 + i * 10, 1, 0));
            movers[i].Radius = 0.3f;
        }
        void Bunch(int cell)
        {
            foreach (var m in movers) m.Transform.Position = CellCentre(cell);
            Physics.SyncTransforms();
        }
        void Spread()
        {
            for (int i = 0; i < crowd; i++) movers[i].Transform.Position = new Vector3(1000 + i * 10, 1, 0);
            Physics.SyncTransforms();
        }
        var found = new Collider[64];
        Physics.SyncTransforms();
        Bunch(0); // the crowd's size is met once
        Spread();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int c = 1; c < cells; c++)
        {
            Bunch(c);
            Spread();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Bunch(cells - 1);
        Assert.Equal(crowd + 1, Physics.OverlapSphereNonAlloc(CellCentre(cells - 1), 0.5f, found));
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Only_moved_colliders_are_refreshed_and_queries_see_where_they_are()
    {
        var world = PhysicsWorld.Of(_t.Host);
        for (int i = 0; i < 500; i++) Make<BoxCollider>("still" + i, new Vector3(i * 2, -10, 0));
        var parent = new GameObject("parent");
        var child = Make<SphereCollider>("child", Vector3.Zero);
        child.Transform.SetParent(parent.Transform, false);
        var lone = Make<SphereCollider>("lone", new Vector3(-5, 0, 0));
        Physics.SyncTransforms();
        Assert.Equal(0, world.PendingMovedCount);

        lone.Transform.Position = new Vector3(-5, 5, 0);
        parent.Transform.Position = new Vector3(0, 8, 0);
        Assert.Equal(2, world.PendingMovedCount); // the lone sphere and the child under the moved parent
        Assert.Equal("lone", Physics.OverlapSphere(new Vector3(-5, 5, 0), 0.1f).Single().Name);
        Assert.Equal(0, world.PendingMovedCount);
        Assert.Equal("child", Physics.OverlapSphere(new Vector3(0, 8, 0), 0.1f).Single().Name);
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 0.1f));

        // A shape change counts as a move.
        child.Radius = 3f;
        Assert.Equal(1, world.PendingMovedCount);
        Assert.Equal("child", Physics.OverlapSphere(new Vector3(0, 10.5f, 0), 0.1f).Single().Name);
    }

    private sealed class Toucher : Component, ICollisionHandler, ITriggerHandler
    {
        public int Stays;
        public Vector3 LastNormal;
        public void OnCollisionEnter(Collision c) { }
        public void OnCollisionStay(Collision c) { Stays++; LastNormal = c.GetContact(0).Normal; }
        public void OnTriggerEnter(Collider other) { }
        public void OnTriggerStay(Collider other) => Stays++;
    }

    [Fact]
    public void Contact_and_trigger_callbacks_allocate_nothing_while_pairs_keep_touching()
    {
        var world = PhysicsWorld.Of(_t.Host);
        var touchers = new List<Toucher>();
        for (int i = 0; i < 10; i++)
        {
            var a = Make<SphereCollider>("a" + i, new Vector3(i * 3, 0, 0));
            touchers.Add(a.GameObject.AddComponent<Toucher>());
            Make<BoxCollider>("b" + i, new Vector3(i * 3 + 0.8f, 0, 0));
            var zone = Make<BoxCollider>("zone" + i, new Vector3(i * 3, 0.5f, 0));
            zone.IsTrigger = true;
        }
        float y = 0;
        long bytes = Allocated(() =>
        {
            y = y == 0 ? 0.01f : 0; // the spheres jiggle but keep touching
            foreach (var t in touchers) t.Transform.Position = new Vector3(t.Transform.Position.X, y, 0);
            world.OnFixedStep(1f / 60f);
        });
        Assert.Equal(0, bytes);
        Assert.True(touchers[0].Stays > 0);
        Assert.Equal(-1, touchers[0].LastNormal.X, 3);
    }

    /// <summary>
    /// A crowd bunching a little closer now and then: at each step one more sphere touches the zone than ever before.
    /// The pool of touching pairs grows by as many again as touch at the time, so only a few steps allocate (the
    /// first pair, then the 9th and the 17th), not every step that meets a new most.
    /// </summary>
    [Fact]
    public void Pairs_reaching_a_new_most_one_at_a_time_allocate_only_when_the_pool_doubles()
    {
        var world = PhysicsWorld.Of(_t.Host);
        world.CellSize = 20f; // everything in one cell: the broad phase's own arrays do not grow as the crowd moves
        var zone = Make<SphereCollider>("zone", new Vector3(1, 1, 0));
        zone.Radius = 1f;
        zone.IsTrigger = true;
        var toucher = zone.GameObject.AddComponent<Toucher>();
        const int crowd = 30;
        var movers = new SphereCollider[crowd];
        for (int i = 0; i < crowd; i++)
        {
            movers[i] = Make<SphereCollider>("mover" + i, new Vector3(5 + i * 0.3f, 1, 0));
            movers[i].Radius = 0.05f;
        }
        for (int i = 0; i < 10; i++) world.OnFixedStep(1f / 60f); // nothing touches yet

        var allocating = new List<int>();
        for (int k = 0; k < crowd; k++)
        {
            // Round the zone's rim, apart from each other.
            float angle = k * 2 * MathF.PI / crowd;
            movers[k].Transform.Position = new Vector3(1 + 0.98f * MathF.Cos(angle), 1 + 0.98f * MathF.Sin(angle), 0);
            Physics.SyncTransforms(); // the broad phase files the move; the pairs are what is measured
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.OnFixedStep(1f / 60f);
            if (GC.GetAllocatedBytesForCurrentThread() != before) allocating.Add(k + 1);
        }

        int stays = toucher.Stays;
        world.OnFixedStep(1f / 60f);
        Assert.Equal(crowd, toucher.Stays - stays);
        Assert.Equal([1, 9, 17], allocating);
    }

    [Fact]
    public void A_crowd_walking_into_cells_it_never_entered_and_bunching_there_allocates_nothing()
    {
        // The stage's floor and walls, then a crowd that first walks and bunches up at the stage's left end.
        for (int i = 0; i < 80; i++) Make<BoxCollider>("floor" + i, new Vector3(i * 2, -1, 0));
        Make<BoxCollider>("wall left", new Vector3(-1, 4, 0));
        Make<BoxCollider>("wall right", new Vector3(161, 4, 0));
        var crowd = new List<SphereCollider>();
        for (int i = 0; i < 30; i++)
        {
            var c = Make<SphereCollider>("monster" + i, new Vector3(i * 0.5f, 0.6f, 0));
            c.Radius = 0.4f;
            crowd.Add(c);
        }
        var found = new Collider[64];

        void Step(float centre, float spread)
        {
            for (int i = 0; i < crowd.Count; i++)
                crowd[i].Transform.Position = new Vector3(centre + (i - crowd.Count / 2) * spread, 0.6f, 0);
            Physics.OverlapSphereNonAlloc(new Vector3(centre, 0.6f, 0), 1f, found);
        }

        // Walking a little way, bunching up (its cell's buckets grow), parting again (the large arrays go back to the
        // grid's pool) and walking on: the pool then holds what the crowd's shapes take.
        for (float x = 6; x < 40; x += 0.25f) Step(x, 0.5f);
        Step(40, 0.01f);
        Step(40, 0.5f);
        for (float x = 40; x < 60; x += 0.25f) Step(x, 0.5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (float x = 60; x < 150; x += 0.25f) Step(x, 0.5f); // cells no collider of the crowd was in before
        Step(150, 0.01f);
        Step(150, 0.5f);
        for (float x = 150; x > 40; x -= 0.25f) Step(x, 0.5f);
        Step(40, 0.01f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(30, Physics.OverlapSphereNonAlloc(new Vector3(40, 0.6f, 0), 1f, found));
    }

    [Fact]
    public void A_crowd_of_a_layer_new_to_the_stage_walks_into_cells_made_before_it_and_allocates_nothing()
    {
        // The stage's cells are made for its floor; the crowd, on a layer of its own, comes later.
        for (int i = 0; i < 80; i++) Make<BoxCollider>("floor" + i, new Vector3(i * 2, -1, 0));
        Physics.SyncTransforms();
        var crowd = new List<SphereCollider>();
        for (int i = 0; i < 20; i++)
        {
            var c = Make<SphereCollider>("monster" + i, new Vector3(4 + i * 0.5f, 0.6f, 0));
            c.GameObject.Layer = 9;
            c.Radius = 0.4f;
            crowd.Add(c);
        }
        var found = new Collider[64];

        void Step(float centre)
        {
            for (int i = 0; i < crowd.Count; i++) crowd[i].Transform.Position = new Vector3(centre + i * 0.5f, 0.6f, 0);
            Physics.OverlapSphereNonAlloc(new Vector3(centre, 0.6f, 0), 1f, found, 1 << 9);
        }

        // Back and forth over its first few cells: each bucket's array comes from the pool and goes back to it.
        for (float x = 4; x < 10; x += 0.25f) Step(x);
        for (float x = 10; x > 4; x -= 0.25f) Step(x);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (float x = 4; x < 140; x += 0.25f) Step(x); // cells the layer never had a collider in
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(3, Physics.OverlapSphereNonAlloc(new Vector3(140, 0.6f, 0), 0.6f, found, 1 << 9));
    }
}
