/*
 * Checks when a deletion takes effect and what the world reports on the way. World events and
 * system hooks write to one log, so the tests compare whole sequences and not just end states.
 * During a loop, Delete marks the entity, and removal follows once the running system has ended;
 * outside the loops it happens within the call. Tests clear the log after their setup, so the
 * expected lists start at the action under test.
 */
namespace Kelvaron.Ecs.Tests.Systems;

public class DeletionTests
{
    /// <summary>
    /// Subscribes before an entity exists, so the log also holds the setup's events until a test
    /// clears it.
    /// </summary>
    private static (EntityWorld world, List<string> log) WorldWithEvents(bool recycle = false)
    {
        var world = new EntityWorld(recycleEntityIds: recycle);
        var log = new List<string>();
        world.EntityAdded += e => log.Add($"added:{e.Id}");
        world.EntityEnabled += e => log.Add($"enabled:{e.Id}");
        world.EntityDisabled += e => log.Add($"disabled:{e.Id}");
        // Reads the count inside the handler, which shows that the entity has already left it:
        // removing one of three logs count=2.
        world.EntityRemoved += e => log.Add($"entityRemoved:{e.Id}:count={world.EntityCount}");
        world.ComponentRemoved += (e, c) => log.Add($"componentRemoved:{e.Id}:{c.GetType().Name}");
        return (world, log);
    }

    [Fact]
    public void Deleting_during_a_loop_is_safe_and_applies_after_the_running_system()
    {
        var (world, log) = WorldWithEvents();
        var killer = new RecordingSystem("killer", log);
        var later = new RecordingSystem("later", log);
        world.SystemManager.SetSystem(killer, GameLoopType.Update, 0);
        world.SystemManager.SetSystem(later, GameLoopType.Update, 1);
        var a = world.Spawn(new Position());
        var b = world.Spawn(new Position());
        var c = world.Spawn(new Position());
        // The first entity processed deletes itself and the one after it.
        killer.OnProcess = e =>
        {
            // Acts on the first entity alone, so b is deleted while it still waits its turn in the
            // same pass.
            if (e != a) return;
            a.Delete();
            b.Delete();
            // Between the mark and the removal, b is flagged but can still be found by id.
            Assert.True(b.IsBeingDeleted);
            Assert.False(b.IsRemoved);
            Assert.Same(b, world.GetEntity(b.Id));
        };
        log.Clear();

        world.Update(0.1f);

        // b gets no "killer" line because it was marked before its turn. Both removals finish
        // between killer:end and later:begin, one entity at a time: the systems are told in layer
        // order, then the components go, then the entity.
        Assert.Equal(
            ["killer:begin", $"killer:{a.Id}", $"killer:{c.Id}", "killer:end",
             $"killer:removed:{a.Id}:with", $"later:removed:{a.Id}:with",
             $"componentRemoved:{a.Id}:Position", $"entityRemoved:{a.Id}:count=2",
             $"killer:removed:{b.Id}:with", $"later:removed:{b.Id}:with",
             $"componentRemoved:{b.Id}:Position", $"entityRemoved:{b.Id}:count=1",
             "later:begin", $"later:{c.Id}", "later:end"], log);
        Assert.True(a.IsRemoved);
        Assert.Null(world.GetEntity(a.Id));
        Assert.Null(world.GetEntityByUniqueId(b.UniqueId));
        Assert.Equal([c], killer.ActiveEntities);
    }

    [Fact]
    public void Entities_disabled_earlier_in_a_run_are_skipped_and_those_enabled_again_are_not()
    {
        var (world, log) = WorldWithEvents();
        var first = new RecordingSystem("first", log);
        var second = new RecordingSystem("second", log);
        world.SystemManager.SetSystem(first, GameLoopType.Update, 0);
        world.SystemManager.SetSystem(second, GameLoopType.Update, 1);
        var a = world.Spawn(new Position());
        var b = world.Spawn(new Position());
        var c = world.Spawn(new Position());
        var d = world.Spawn(new Position());
        // While a is processed, b ends disabled, c ends enabled and d is marked deleted, so the
        // first update visits a and c in both systems.
        first.OnProcess = e =>
        {
            if (e != a) return;
            b.Disable();
            c.Disable();
            c.Enable();
            d.Delete();
        };
        log.Clear();

        world.Update(0.1f);
        first.OnProcess = null;
        // Though enabled last, b returns to its place between a and c, so the second update runs
        // a, b, c.
        b.Enable();
        world.Update(0.1f);

        // Keeps entries such as "first:1" and drops begin, end, added and removed lines along with
        // the world's events.
        var processed = log.Where(l => System.Text.RegularExpressions.Regex.IsMatch(l, "^(first|second):[0-9]+$")).ToList();
        Assert.Equal([$"first:{a.Id}", $"first:{c.Id}", $"second:{a.Id}", $"second:{c.Id}",
            $"first:{a.Id}", $"first:{b.Id}", $"first:{c.Id}", $"second:{a.Id}", $"second:{b.Id}", $"second:{c.Id}"], processed);
    }

    [Fact]
    public void Deleting_outside_the_loops_removes_at_once_with_component_events_in_attach_order()
    {
        var (world, log) = WorldWithEvents();
        var e = world.Spawn(new Health(), new Position(), new CharacterView());
        e.Tag = "hero";
        log.Clear();

        e.Delete();
        e.Delete(); // second call does nothing

        // Components leave in the order Spawn attached them. Deleting an enabled entity raises no
        // "disabled" event, and the second Delete adds nothing.
        Assert.Equal(
            [$"componentRemoved:{e.Id}:Health", $"componentRemoved:{e.Id}:Position",
             $"componentRemoved:{e.Id}:CharacterView", $"entityRemoved:{e.Id}:count=0"], log);
        Assert.Equal(0, e.ComponentCount);
        Assert.Null(world.GetEntityByTag("hero"));
        // Removal clears the tag on both sides: the world's lookup and the entity's own property.
        Assert.Null(e.Tag);
        Assert.Throws<InvalidOperationException>(() => e.AddComponent(new Position()));
    }

    [Fact]
    public void Full_lifecycle_events_come_in_order()
    {
        var (world, log) = WorldWithEvents();
        var e = world.CreateEntity();
        var position = e.AddComponent(new Position());
        e.Enable();
        // Already enabled, so this raises no second event.
        e.Enable();
        e.RemoveComponent(position);
        e.AddComponent(new Health());
        // Replacing raises ComponentRemoved for the old Health, which is why Health appears twice
        // in the expected log: once here and once on deletion.
        e.AddComponent(new Health()); // replaces the first one
        e.Disable();
        e.Delete();
        // Ignored without an exception, unlike AddComponent on a removed entity, which throws.
        e.Enable(); // a removed entity is not enabled again

        Assert.Equal(
            [$"added:{e.Id}", $"enabled:{e.Id}", $"componentRemoved:{e.Id}:Position",
             $"componentRemoved:{e.Id}:Health", $"disabled:{e.Id}",
             $"componentRemoved:{e.Id}:Health", $"entityRemoved:{e.Id}:count=0"], log);
        Assert.False(e.IsEnabled);
    }

    [Fact]
    public void A_removal_handler_may_delete_further_entities()
    {
        var (world, log) = WorldWithEvents();
        var a = world.Spawn(new Position());
        var b = world.Spawn(new Position());
        // Subscribed after the logging handler, so the line for a is written before b is deleted.
        world.EntityRemoved += e => { if (e == a) b.Delete(); };
        log.Clear();

        a.Delete();

        Assert.True(b.IsRemoved);
        Assert.Equal(0, world.EntityCount);
        Assert.Equal(
            [$"componentRemoved:{a.Id}:Position", $"entityRemoved:{a.Id}:count=1",
             $"componentRemoved:{b.Id}:Position", $"entityRemoved:{b.Id}:count=0"], log);
    }

    [Fact]
    public void DeleteAllEntities_empties_the_world_and_the_last_removal_sees_zero()
    {
        var (world, _) = WorldWithEvents();
        var system = world.SystemManager.SetSystem(new RecordingSystem("s", []), GameLoopType.Update);
        for (var i = 0; i < 4; i++) world.Spawn(new Position());
        var counts = new List<int>();
        world.EntityRemoved += _ => counts.Add(world.EntityCount);

        world.DeleteAllEntities();

        // Four entities give 3, 2, 1, 0: the count drops before each event, not once at the end.
        Assert.Equal([3, 2, 1, 0], counts);
        Assert.Empty(system.ActiveEntities);
    }

    [Fact]
    public void Entities_being_deleted_are_left_out_of_queries_until_removed()
    {
        var world = new EntityWorld();
        var a = world.Spawn(new Position());
        var b = world.Spawn(new Position());
        // Grouped in the reverse of spawn order; a is still processed first, because the system
        // follows spawn order.
        b.Group = "B";
        a.Group = "B";
        var seen = new List<Entity>();
        var groups = new List<Entity>();
        var system = new RecordingSystem("s", [])
        {
            OnProcess = e =>
            {
                if (e != a) return;
                a.Delete();
                // Both lists are filled while a is marked but not yet removed, so they show that
                // the mark alone hides it. The asserts after the update read these snapshots.
                world.GetEntities(Aspect.All(typeof(Position)), seen);
                world.GetEntitiesByGroup("B", groups);
            },
        };
        world.SystemManager.SetSystem(system, GameLoopType.Update);

        world.Update(0.1f);

        Assert.Equal([b], seen);
        Assert.Equal([b], groups);
    }

    [Fact]
    public void A_system_that_throws_leaves_deletions_for_the_next_safe_point()
    {
        var world = new EntityWorld();
        var a = world.Spawn(new Position());
        var fail = true;
        var system = new RecordingSystem("s", [])
        {
            OnProcess = e =>
            {
                // The flag lets the same system fail in the first update and pass in the second.
                if (!fail) return;
                e.Delete();
                throw new InvalidOperationException("boom");
            },
        };
        world.SystemManager.SetSystem(system, GameLoopType.Update);

        Assert.Throws<InvalidOperationException>(() => world.Update(0.1f));
        // The exception skipped the removal, so a stays marked. IsProcessing must still be reset,
        // or the world would look as if it were inside a loop.
        Assert.True(a.IsBeingDeleted);
        Assert.False(a.IsRemoved);
        Assert.False(world.IsProcessing);

        fail = false;
        // The next update completes the pending deletion without another call to Delete.
        world.Update(0.1f);
        Assert.True(a.IsRemoved);
        Assert.Empty(system.ActiveEntities);
    }

    [Theory]
    [InlineData(false, new[] { 1, 2, 3 })]
    [InlineData(true, new[] { 1, 2, 1 })]
    public void Entity_ids_are_recycled_only_when_asked(bool recycle, int[] expectedIds)
    {
        var world = new EntityWorld(recycleEntityIds: recycle);
        var first = world.CreateEntity();
        var second = world.CreateEntity();
        // Deleted outside a loop, so id 1 is free before the third entity is created: with
        // recycling the ids run 1, 2, 1, without it 1, 2, 3.
        first.Delete();
        var third = world.CreateEntity();

        Assert.Equal(expectedIds, new[] { first.Id, second.Id, third.Id });
        // Unique ids keep rising even when an id is reused, so they tell the first entity from the
        // third, which both have id 1.
        Assert.Equal([1L, 2L, 3L], new[] { first.UniqueId, second.UniqueId, third.UniqueId });
        Assert.Same(third, world.GetEntity(third.Id));
    }
}
