/*
 * Checks which queued entities a run takes and which it leaves or drops. Entries made before the
 * run or in Begin are processed in queue order, and those added during Process wait for the next
 * run. Deleted entities are passed over.
 */
namespace Kelvaron.Ecs.Tests.Systems;

public class QueueProcessingSystemTests
{
    private sealed class Victims(List<string> log) : QueueProcessingSystem
    {
        public Func<IEnumerable<Entity>>? Source { get; set; }
        public Action<Entity>? OnProcess { get; set; }

        public override void Begin()
        {
            log.Add("begin");
            // Entries added here still belong to the run that is starting.
            if (Source != null) foreach (var e in Source()) EnqueueEntity(e);
        }

        public override void Process(Entity entity)
        {
            log.Add($"victim:{entity.Id}");
            OnProcess?.Invoke(entity);
        }

        public override void End() => log.Add("end");
    }

    [Fact]
    public void Processes_what_was_queued_in_order_and_leaves_later_entries_for_the_next_run()
    {
        var world = new EntityWorld();
        var log = new List<string>();
        var a = world.Spawn(new Health());
        var b = world.Spawn(new Health());
        var c = world.Spawn(new Health());
        var system = world.SystemManager.SetSystem(new Victims(log), GameLoopType.Update);
        system.EnqueueEntity(b);
        system.Source = () => [a];
        // Queues c while a is being processed, too late for this run, so QueuedCount is 1
        // afterwards.
        system.OnProcess = e => { if (e == a) system.EnqueueEntity(c); };

        world.Update(0.1f);
        Assert.Equal(["begin", $"victim:{b.Id}", $"victim:{a.Id}", "end"], log);
        Assert.Equal(1, system.QueuedCount);

        log.Clear();
        // Without this reset, Begin would queue a again and the second run would not show c alone.
        system.Source = null;
        system.OnProcess = null;
        world.Update(0.1f);
        Assert.Equal(["begin", $"victim:{c.Id}", "end"], log);
        Assert.Equal(0, system.QueuedCount);
    }

    [Fact]
    public void Deleted_entities_are_dropped_from_the_queue()
    {
        var world = new EntityWorld();
        var log = new List<string>();
        var removed = world.Spawn(new Health());
        var a = world.Spawn(new Health());
        var b = world.Spawn(new Health());
        var system = world.SystemManager.SetSystem(new Victims(log), GameLoopType.Update);
        system.EnqueueEntity(removed);
        system.EnqueueEntity(a);
        system.EnqueueEntity(b);
        // Covers both moments of deletion: b goes while the run is under way, the first entity
        // before it starts. Neither reaches Process.
        system.OnProcess = e => { if (e == a) b.Delete(); };
        removed.Delete();

        world.Update(0.1f);

        Assert.Equal(["begin", $"victim:{a.Id}", "end"], log);
        Assert.True(b.IsRemoved);
    }
}
