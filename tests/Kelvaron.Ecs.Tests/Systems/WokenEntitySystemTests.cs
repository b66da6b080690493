/*
 * Tests a system that visits woken entities with work left and compares it with one that walks its
 * whole set. Each scenario is played on two stages that differ only in that system, and the
 * remaining counts must agree. A countdown wakes its system through the waker it got in Bind;
 * HasWork then decides whether its entity still has something to do. Two further tests check the
 * gain: idle entities are not visited, and waking many at once allocates nothing.
 */
namespace Kelvaron.Ecs.Tests.Systems;

public class WokenEntitySystemTests
{
    /// <summary>Counts down once a run while it has some left; a start wakes its system.</summary>
    private sealed class Countdown
    {
        public int Left;
        /// <summary>
        /// Keeps its default value until Bind sets it, and nothing sets it on the stage that uses
        /// CountingAll, so Wake must do nothing harmful on a default waker.
        /// </summary>
        public Waker Waker;
        /// <summary>Disabled by this one's next tick (within the same run).</summary>
        public Entity? DisablesOnTick;
        /// <summary>Started (for two runs) by this one's next tick.</summary>
        public Countdown? StartsOnTick;

        /// <summary>
        /// Each follow-up is cleared once used, so it fires on one tick only.
        /// </summary>
        public void Tick()
        {
            Left--;
            DisablesOnTick?.Disable();
            DisablesOnTick = null;
            StartsOnTick?.Start(2);
            StartsOnTick = null;
        }

        public void Start(int runs)
        {
            // Set before the wake, so the count is already in place when the system is told.
            Left = runs;
            Waker.Wake();
        }
    }

    private sealed class Counting() : WokenEntitySystem(Aspect.All(typeof(Countdown)))
    {
        public int Visits;
        protected override void Bind(Entity entity, Waker waker)
        {
            // Hands the waker to the component, so Start can reach the system without knowing of
            // it.
            if (entity.GetComponent<Countdown>() is { } countdown) countdown.Waker = waker;
        }

        /// <summary>
        /// The non-null read relies on the aspect, which demands a Countdown. A count at zero ends
        /// the visits until the next Start.
        /// </summary>
        protected override bool HasWork(Entity entity) => entity.GetComponent<Countdown>()!.Left > 0;

        public override void Process(Entity entity)
        {
            Visits++;
            entity.GetComponent<Countdown>()!.Tick();
        }
    }

    /// <summary>The same count down over every entity of the set, each run: what the woken system must match.</summary>
    private sealed class CountingAll() : EntityProcessingSystem(Aspect.All(typeof(Countdown)))
    {
        public override void Process(Entity entity)
        {
            var countdown = entity.GetComponent<Countdown>()!;
            // Makes the same test as HasWork; the two must stay in step, or the stages would
            // differ for reasons of their own.
            if (countdown.Left > 0) countdown.Tick();
        }
    }

    private sealed class Stage
    {
        public readonly EntityWorld World = new();
        public readonly EntitySystem System;
        public readonly List<Entity> Entities = new();

        public Stage(bool woken)
        {
            // Both kinds are registered in the same loop and layer, before the entities are
            // spawned, so the way they choose entities is the sole difference.
            System = woken
                ? World.SystemManager.SetSystem(new Counting(), GameLoopType.Update, 1)
                : World.SystemManager.SetSystem(new CountingAll(), GameLoopType.Update, 1);
            for (var i = 0; i < 3; i++) Entities.Add(World.Spawn(new Countdown(), new Position()));
        }

        public Countdown Of(int i) => Entities[i].GetComponent<Countdown>()!;
        public void Run(int runs = 1)
        {
            for (var i = 0; i < runs; i++) World.Update(0.1f);
        }
    }

    /// <summary>
    /// The names must match the case labels in Play exactly: the switch has no default, so an
    /// unknown name would play nothing on both stages and pass.
    /// </summary>
    public static TheoryData<string> Scenarios => new()
    {
        "started and run down, then started again",
        "started and stopped before a run, then started again",
        "disabled while counting, enabled again",
        "started while disabled",
        "disabled earlier in the same run",
        "deleted while counting",
        "started before its entity joins",
        "its component taken off while counting",
        "woken out of world order",
        "woken during a run by one before it",
        "woken during a run by one after it",
    };

    private static void Play(string scenario, Stage s)
    {
        switch (scenario)
        {
            case "started and run down, then started again":
                s.Of(0).Start(3);
                s.Of(2).Start(1);
                s.Run(4);
                s.Of(0).Start(2);
                s.Run();
                break;
            case "started and stopped before a run, then started again":
                s.Of(1).Start(2);
                // Sets the count without telling the system, which leaves a woken entity with no
                // work when the run comes.
                s.Of(1).Left = 0;
                s.Run();
                s.Of(1).Start(3);
                s.Run();
                break;
            case "disabled while counting, enabled again":
                s.Of(1).Start(4);
                s.Run();
                s.Entities[1].Disable();
                s.Run(2);
                s.Entities[1].Enable();
                s.Run();
                break;
            case "started while disabled":
                s.Entities[2].Disable();
                s.Of(2).Start(3);
                s.Run();
                s.Entities[2].Enable();
                s.Run();
                break;
            case "disabled earlier in the same run":
                s.Of(0).Start(3);
                s.Of(1).Start(3);
                s.Run();
                // Entity 0 disables entity 1 before its turn, so 1 stays at 2 through both runs
                // and reaches 1 after it is enabled again.
                s.Of(0).DisablesOnTick = s.Entities[1];
                s.Run(2);
                s.Entities[1].Enable();
                s.Run();
                break;
            case "deleted while counting":
                s.Of(0).Start(3);
                s.Of(1).Start(3);
                s.Run();
                s.Entities[0].Delete();
                s.Run(2);
                break;
            case "started before its entity joins":
                var late = s.World.CreateEntity();
                var countdown = new Countdown();
                // Started before a waker is bound, so this wake reaches no system. The entity must
                // be picked up on Enable because it has work: it stays at 2 in the first run and
                // drops to 1 in the second.
                countdown.Start(2);
                late.AddComponent(countdown);
                late.AddComponent(new Position());
                s.Entities.Add(late);
                s.Run();
                late.Enable();
                s.Run();
                break;
            case "woken out of world order":
                // Woken in the order 2, 0 but due in world order. Entity 0 ticks from 3 to 2
                // before entity 2 disables it, and ends at 1. In waking order it would be disabled
                // first and end at 2.
                s.Of(2).Start(2);
                s.Of(2).DisablesOnTick = s.Entities[0];
                s.Of(0).Start(3);
                s.Run();
                s.Entities[0].Enable();
                s.Run();
                break;
            case "woken during a run by one before it":
                s.Of(0).Start(1);
                // Entity 2 comes later in the same run, so it is started with 2 and ticks at once
                // to 1.
                s.Of(0).StartsOnTick = s.Of(2);
                s.Run();
                break;
            case "woken during a run by one after it":
                s.Of(2).Start(1);
                // The run has already passed entity 1, so its new count stays at 2 until the next
                // run.
                s.Of(2).StartsOnTick = s.Of(1);
                s.Run();
                break;
            case "its component taken off while counting":
                s.Of(2).Start(3);
                s.Run();
                // Fetched before the removal, since Of would give null afterwards. The count is 2
                // when the component comes off and goes on to 1 once it is back.
                var kept = s.Of(2);
                s.Entities[2].RemoveComponent<Countdown>();
                s.Run();
                s.Entities[2].AddComponent(kept);
                s.Run();
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Counts_down_every_entity_as_a_run_over_all_of_them_does(string scenario)
    {
        var woken = new Stage(woken: true);
        var all = new Stage(woken: false);
        Play(scenario, woken);
        Play(scenario, all);

        // A deleted entity, or one without the component, gives null here, so the sequences also
        // compare which counts are gone.
        var left = woken.Entities.Select(e => e.GetComponent<Countdown>()?.Left);
        Assert.Equal(all.Entities.Select(e => e.GetComponent<Countdown>()?.Left), left);
        // Nothing stays listed that has nothing left, and nothing with some left is missing.
        var counting = (Counting)woken.System;
        var live = woken.Entities.Count(e => e.IsEnabled && !e.IsRemoved && e.GetComponent<Countdown>() is { Left: > 0 });
        Assert.Equal(live, counting.WokenCount);
    }

    [Fact]
    public void A_run_visits_only_the_entities_with_work()
    {
        var s = new Stage(woken: true);
        for (var i = 0; i < 50; i++) s.Entities.Add(s.World.Spawn(new Countdown(), new Position()));
        s.Of(7).Start(2);
        s.Run(5);
        // Two visits for a count of 2 among 53 entities; walking the whole set for five runs would
        // make 265.
        Assert.Equal(2, ((Counting)s.System).Visits);
        Assert.Equal(0, ((Counting)s.System).WokenCount);
    }

    [Fact]
    public void Waking_every_member_at_once_for_the_first_time_allocates_nothing()
    {
        var world = new EntityWorld();
        var system = world.SystemManager.SetSystem(new Counting(), GameLoopType.Update, 1);
        var countdowns = new List<Countdown>();
        for (var i = 0; i < 300; i++)
        {
            var countdown = new Countdown();
            countdowns.Add(countdown);
            world.Spawn(countdown, new Position());
        }
        // A run with nothing woken gets first-run work out of the way, while the first waking
        // itself stays inside the measured part.
        world.Update(0.1f);
        GC.Collect();

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var countdown in countdowns) countdown.Start(2);
        world.Update(0.1f);
        world.Update(0.1f);
        // Read before the asserts, so their own allocations do not count.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // 300 countdowns of 2 make 600 visits, which proves that the measured runs did the work.
        Assert.Equal(600, system.Visits);
        Assert.Equal(0, system.WokenCount);
        Assert.Equal(0, allocated);
    }
}
