/*
 * Runs a small world of 50 entities through update, late update and an aspect query, and requires
 * that repeated frames allocate no managed memory on the calling thread. Mover and Counter cover
 * the two kinds of system, one walking its matching entities and one working through a queue it
 * fills in Begin.
 */
namespace Kelvaron.Ecs.Tests;

public class AllocationTests
{
    private sealed class Mover() : EntityProcessingSystem(Aspect.All(typeof(Position), typeof(Velocity)).AndExclude(typeof(Frozen)))
    {
        public override void Process(Entity entity)
        {
            var p = entity.GetComponent<Position>()!;
            p.X += entity.GetComponent<Velocity>()!.X * World.Delta;
            if (entity.HasComponent<View>()) p.X += 0; // base-type lookup on the hot path
        }
    }

    private sealed class Counter() : QueueProcessingSystem
    {
        public List<Entity> Source { get; } = new();
        public override void Begin()
        {
            for (var i = 0; i < Source.Count; i++) EnqueueEntity(Source[i]);
        }
        public override void Process(Entity entity) => entity.GetComponent<Health>()!.Hp++;
    }

    [Fact]
    public void Steady_state_frames_allocate_nothing()
    {
        var world = new EntityWorld();
        world.SystemManager.SetSystem(new Mover(), GameLoopType.Update, 1);
        var counter = world.SystemManager.SetSystem(new Counter(), GameLoopType.LateUpdate, 1);
        for (var i = 0; i < 50; i++)
        {
            var e = world.Spawn(new Position(), new Velocity { X = 1 }, new Health(), new CharacterView());
            counter.Source.Add(e);
        }
        // Room for 64 is more than the 50 matches, so the list never has to grow inside the
        // measured frames.
        var scratch = new List<Entity>(64);
        var aspect = Aspect.All(typeof(Health));

        void Frame()
        {
            world.Update(1f / 60);
            world.LateUpdate(1f / 60);
            scratch.Clear();
            world.GetEntities(aspect, scratch);
        }

        // The first hundred frames let one-time allocations, such as buffers growing to size,
        // happen before the counter is read.
        for (var i = 0; i < 100; i++) Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Frame();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(50, scratch.Count);
    }
}
