/*
 * Checks how systems are registered, ordered, looked up and run by the world's two loops. A loop
 * goes through its own systems by ascending layer, then by registration order, and finishes one
 * system before starting the next. The systems write to shared lists, so the order of entries is
 * the order of execution. Further tests cover switching systems or loops off, registering in the
 * middle of a loop, rejected registrations, and what a throwing system does to those after it.
 */
namespace Kelvaron.Ecs.Tests.Systems;

public class SystemManagerTests
{
    [Fact]
    public void Update_runs_layers_ascending_then_registration_order_and_late_update_separately()
    {
        var world = new EntityWorld();
        var log = new List<string>();
        var sm = world.SystemManager;
        // Registered out of layer order on purpose. The three layer 5 systems are spread among the
        // others, so their a, b, c result can come only from registration order, and layer -1
        // shows that negative layers sort first.
        sm.SetSystem(new NoteSystem("u5a", log), GameLoopType.Update, 5);
        sm.SetSystem(new NoteSystem("late1", log), GameLoopType.LateUpdate, 1);
        sm.SetSystem(new NoteSystem("u2", log), GameLoopType.Update, 2);
        sm.SetSystem(new NoteSystem("u5b", log), GameLoopType.Update, 5);
        sm.SetSystem(new NoteSystem("late0", log), GameLoopType.LateUpdate, 0);
        sm.SetSystem(new NoteSystem("u-1", log), GameLoopType.Update, -1);
        sm.SetSystem(new NoteSystem("u5c", log), GameLoopType.Update, 5);

        world.Update(0.016f);
        // No "late" entry may appear here, since Update must leave the other loop's systems alone.
        Assert.Equal(["u-1", "u2", "u5a", "u5b", "u5c"], log);

        log.Clear();
        world.LateUpdate(0.016f);
        Assert.Equal(["late0", "late1"], log);
    }

    [Fact]
    public void Each_system_runs_begin_entities_end_before_the_next_starts()
    {
        var world = new EntityWorld();
        var log = new List<string>();
        // Both systems share layer 1, so if their entities were interleaved, the log would show a
        // and b lines mixed.
        world.SystemManager.SetSystem(new RecordingSystem("a", log), GameLoopType.Update, 1);
        world.SystemManager.SetSystem(new RecordingSystem("b", log), GameLoopType.Update, 1);
        var e1 = world.Spawn(new Position());
        var e2 = world.Spawn(new Position());
        log.Clear();

        world.Update(0.1f);

        Assert.Equal(
            ["a:begin", $"a:{e1.Id}", $"a:{e2.Id}", "a:end", "b:begin", $"b:{e1.Id}", $"b:{e2.Id}", "b:end"], log);
    }

    [Fact]
    public void Disabled_systems_are_skipped_but_keep_their_entities()
    {
        var world = new EntityWorld();
        var log = new List<string>();
        var system = world.SystemManager.SetSystem(new RecordingSystem("a", log), GameLoopType.Update);
        system.IsEnabled = false;
        // Spawned while the system is off. It is processed once the system is on again, so
        // membership is kept up regardless of IsEnabled.
        var e = world.Spawn(new Position());
        log.Clear();

        world.Update(0.1f);
        Assert.Empty(log);

        system.IsEnabled = true;
        world.Update(0.1f);
        Assert.Equal(["a:begin", $"a:{e.Id}", "a:end"], log);
    }

    [Fact]
    public void Switching_updates_off_stops_both_loops()
    {
        // Registration still works with updates off, and the systems run as soon as the switch is
        // back on.
        var world = new EntityWorld { UpdatesEnabled = false };
        var log = new List<string>();
        world.SystemManager.SetSystem(new NoteSystem("u", log), GameLoopType.Update);
        world.SystemManager.SetSystem(new NoteSystem("l", log), GameLoopType.LateUpdate);

        world.Update(0.1f);
        world.LateUpdate(0.1f);
        Assert.Empty(log);

        world.UpdatesEnabled = true;
        world.Update(0.1f);
        world.LateUpdate(0.1f);
        Assert.Equal(["u", "l"], log);
    }

    [Fact]
    public void Delta_is_the_time_given_to_the_running_loop()
    {
        var world = new EntityWorld();
        var seen = new List<float>();
        // Two probes share one list, one per loop, so a delta left over from Update would show as
        // a second 0.25.
        world.SystemManager.SetSystem(new DeltaProbe(seen), GameLoopType.Update);
        world.SystemManager.SetSystem(new DeltaProbe(seen), GameLoopType.LateUpdate);

        world.Update(0.25f);
        world.LateUpdate(0.5f);

        Assert.Equal([0.25f, 0.5f], seen);
    }

    private sealed class DeltaProbe(List<float> seen) : EntitySystem(Aspect.Empty())
    {
        /// <summary>
        /// World can be read here because the system is registered by then; before registration the
        /// property throws.
        /// </summary>
        public override void Begin() => seen.Add(World.Delta);
    }

    [Fact]
    public void GetSystem_finds_the_exact_type_first_then_a_derived_one_and_null_when_absent()
    {
        var world = new EntityWorld();
        var log = new List<string>();
        // The derived system comes first, so the lookup for RecordingSystem must prefer the exact
        // type over an earlier match.
        var derived = world.SystemManager.SetSystem(new DerivedRecording(log), GameLoopType.Update);
        var exact = world.SystemManager.SetSystem(new RecordingSystem("r", log), GameLoopType.LateUpdate);

        Assert.Same(exact, world.SystemManager.GetSystem<RecordingSystem>());
        Assert.Same(derived, world.SystemManager.GetSystem<DerivedRecording>());
        // No system has exactly this type and both derive from it, so the lookup falls back to a
        // derived one, here the one registered first.
        Assert.Same(derived, world.SystemManager.GetSystem<EntityProcessingSystem>());
        Assert.Null(world.SystemManager.GetSystem<NoteSystem>());
    }

    private sealed class DerivedRecording(List<string> log) : RecordingSystem("d", log);

    [Fact]
    public void A_system_registered_later_takes_the_matching_entities_already_in_the_world()
    {
        var world = new EntityWorld();
        var log = new List<string>();
        var a = world.Spawn(new Position());
        world.Spawn(new Velocity());
        // Has the right component but is never enabled, so it must not join; the Velocity entity
        // fails on the aspect instead.
        var disabled = world.CreateEntity();
        disabled.AddComponent(new Position());

        var system = world.SystemManager.SetSystem(new RecordingSystem("s", log), GameLoopType.Update);

        Assert.Equal([a], system.ActiveEntities);
        // Joining at registration goes through OnAdded too, just as for an entity that arrives
        // later.
        Assert.Equal([$"s:added:{a.Id}"], log);
    }

    [Fact]
    public void A_system_registered_during_a_loop_runs_from_the_next_one()
    {
        var world = new EntityWorld();
        var log = new List<string>();
        var e = world.Spawn(new Position());
        var late = new RecordingSystem("late", log);
        var first = new RecordingSystem("first", log)
        {
            OnProcess = _ =>
            {
                // The guard matters because the callback runs again in the second update, and
                // registering a system twice throws. Layer 10 lies after the running layer 0, so
                // the new system would still be due in this loop if it were not held back.
                if (!late.IsRegistered) world.SystemManager.SetSystem(late, GameLoopType.Update, 10);
            },
        };
        world.SystemManager.SetSystem(first, GameLoopType.Update, 0);

        world.Update(0.1f);
        Assert.DoesNotContain("late:begin", log);
        // It has its entities at once, though its first run waits for the next update.
        Assert.Equal([e], late.ActiveEntities);

        log.Clear();
        world.Update(0.1f);
        Assert.Equal(["first:begin", $"first:{e.Id}", "first:end", "late:begin", $"late:{e.Id}", "late:end"], log);
    }

    [Fact]
    public void Registration_errors()
    {
        var world = new EntityWorld();
        var system = new NoteSystem("n", []);
        world.SystemManager.SetSystem(system, GameLoopType.Update);

        // A system instance belongs to one loop of one world: a second registration throws,
        // whether it names another loop or another world.
        Assert.Throws<InvalidOperationException>(() => world.SystemManager.SetSystem(system, GameLoopType.LateUpdate));
        Assert.Throws<InvalidOperationException>(() => new EntityWorld().SystemManager.SetSystem(system, GameLoopType.Update));
        Assert.Throws<NotSupportedException>(() =>
            world.SystemManager.SetSystem(new NoteSystem("x", []), GameLoopType.Update, 0, ExecutionType.Asynchronous));
        // A system has no world until it is registered, and reading the property before that
        // throws rather than returning null.
        Assert.Throws<InvalidOperationException>(() => new NoteSystem("y", []).World);
    }

    [Fact]
    public void A_failing_system_reaches_the_caller_unless_the_world_logs_failures()
    {
        var strict = new EntityWorld();
        var log = new List<string>();
        strict.SystemManager.SetSystem(new Throwing(), GameLoopType.Update, 0);
        strict.SystemManager.SetSystem(new NoteSystem("after", log), GameLoopType.Update, 1);
        // The exception leaves the loop at layer 0, so the system at layer 1 does not run and the
        // log stays empty.
        Assert.Throws<InvalidOperationException>(() => strict.Update(0.1f));
        Assert.Empty(log);

        var tolerant = new EntityWorld(logSystemFailures: true);
        tolerant.SystemManager.SetSystem(new Throwing(), GameLoopType.Update, 0);
        tolerant.SystemManager.SetSystem(new NoteSystem("after", log), GameLoopType.Update, 1);
        // Opened before the update so that the failure message is caught, and disposed when the
        // test ends.
        using var capture = Kelvaron.Engine.Log.Capture();
        tolerant.Update(0.1f);
        // The list is shared with the strict world, so this single entry also confirms that
        // nothing was added there.
        Assert.Equal(["after"], log);
        Assert.True(capture.Contains("system broke"));
    }

    private sealed class Throwing() : EntitySystem(Aspect.Empty())
    {
        public override void Begin() => throw new InvalidOperationException("system broke");
    }
}
