/*
 * Checks when lifecycle callbacks run, in what order, and that steady frames allocate no memory.
 * Recorder writes each callback to a static journal that a test sets before creating its objects,
 * and then compares with the expected steps. Destroy waits for the end of the frame or a delay,
 * while DestroyImmediate acts at once, and the tests rely on that difference. The two smaller
 * classes cover components that destroy one another and the memory cost of stepping and of showing
 * and hiding.
 */
using Kelvaron.Engine;

namespace Kelvaron.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static because Awake and OnEnable run inside AddComponent, before the caller has an
        /// instance to hand a list to. Each test that records sets its own list, replacing the one
        /// left by the test before.
        /// </summary>
        public static List<string>? Journal;
        public string Id = "";
        public Action<Recorder>? OnUpdate;
        private void Add(string step) => Journal?.Add($"{Id}.{step}");
        protected override void Awake() => Add("Awake");
        protected override void OnEnable() => Add("OnEnable");
        protected override void Start() => Add("Start");
        /// <summary>
        /// The entry is written before the hook runs, so a hook that throws still leaves its Update
        /// in the journal.
        /// </summary>
        protected override void Update() { Add("Update"); OnUpdate?.Invoke(this); }
        protected override void LateUpdate() => Add("LateUpdate");
        protected override void OnDisable() => Add("OnDisable");
        protected override void OnDestroy() => Add("OnDestroy");
    }

    /// <summary>
    /// Start comes once, ahead of the first Update, and a second frame repeats just Update and
    /// LateUpdate.
    /// </summary>
    [Fact]
    public void Steps_run_in_lifecycle_order_and_destroy_runs_disable_then_destroy()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        Recorder.Journal = journal;
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        r.Id = "a";
        journal.Clear(); // Awake/OnEnable ran while Id was still empty
        t.Step();
        t.Step();
        EngineObject.DestroyImmediate(go);
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, journal);
        Assert.False(EngineObject.IsAlive(go));
        // A component converts to false once destroyed, even though the reference itself is not
        // null.
        Assert.False(r);
    }

    [Fact]
    public void Awake_and_enable_run_when_added_to_an_active_object()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        Recorder.Journal = journal;
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        // The ids are empty because both callbacks finish before AddComponent returns.
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, journal);
    }

    /// <summary>
    /// The child's own flag stays on while its parent is off. The step in between records nothing,
    /// and coming back runs OnEnable without a second Awake or Start.
    /// </summary>
    [Fact]
    public void Disabling_a_parent_disables_behaviours_below_and_enabling_reruns_enable_only()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        Recorder.Journal = journal;
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        r.Id = "c";
        t.Step();
        journal.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        t.Step();
        parent.SetActive(true);
        t.Step();

        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable", "c.Update", "c.LateUpdate" }, journal);
    }

    /// <summary>
    /// Stepping frames does not wake the object. Activating the parent does, within the SetActive
    /// call itself, so no step is needed before the check.
    /// </summary>
    [Fact]
    public void Awake_waits_until_an_inactive_object_is_activated()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        Recorder.Journal = journal;
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>().Id = "c";
        t.Step();
        Assert.Empty(journal);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, journal);
    }

    [Fact]
    public void Destroy_during_update_takes_effect_at_end_of_frame()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        Recorder.Journal = journal;
        var a = new GameObject("a").AddComponent<Recorder>();
        var b = new GameObject("b").AddComponent<Recorder>();
        a.Id = "a";
        b.Id = "b";
        // This also runs in the second frame, when b is already destroyed; asking again must bring
        // none of its steps back.
        a.OnUpdate = self => EngineObject.Destroy(b.GameObject);
        t.Step();
        Assert.Contains("b.Update", journal);          // still ran this frame
        Assert.Contains("b.LateUpdate", journal);
        Assert.Equal("b.OnDestroy", journal[^1]);      // destroyed after the frame's steps
        Assert.False(b.GameObject);
        journal.Clear();
        t.Step();
        Assert.DoesNotContain(journal, s => s.StartsWith("b."));
    }

    /// <summary>
    /// At 60 frames a second the first check falls at 0.33 s and the second at 0.67 s, on either
    /// side of the 0.5 s delay.
    /// </summary>
    [Fact]
    public void Destroy_with_delay_waits_for_game_time()
    {
        using var t = new TestHost();
        var go = new GameObject("x");
        EngineObject.Destroy(go, 0.5f);
        t.Frames(20);
        Assert.True(go);
        t.Frames(20);
        Assert.False(go);
    }

    [Fact]
    public void Exception_in_a_step_is_logged_and_other_behaviours_still_run()
    {
        using var t = new TestHost();
        using var log = Log.Capture();
        var journal = new List<string>();
        Recorder.Journal = journal;
        // Added before the good one, so its exception is thrown while the good one is still
        // waiting for its turn.
        var bad = new GameObject("bad").AddComponent<Recorder>();
        bad.Id = "bad";
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        var good = new GameObject("good").AddComponent<Recorder>();
        good.Id = "good";
        t.Step();
        Assert.Contains("good.Update", journal);
        // The logged message goes on after the exception's own text with an indented new line.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Message.StartsWith("boom\n "));
    }

    /// <summary>
    /// Start is put off as well as Update: it runs in the first frame in which the behaviour is
    /// enabled.
    /// </summary>
    [Fact]
    public void Disabled_behaviour_gets_no_update_but_keeps_its_object_active()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        Recorder.Journal = journal;
        var r = new GameObject("a").AddComponent<Recorder>();
        r.Id = "a";
        r.Enabled = false;
        t.Step();
        Assert.DoesNotContain("a.Update", journal);
        Assert.DoesNotContain("a.Start", journal);
        r.Enabled = true;
        t.Step();
        Assert.Contains("a.Start", journal);
        Assert.Contains("a.Update", journal);
    }
}

public class DestroyOrderTests
{
    private sealed class Counter : Behaviour
    {
        public int Destroyed;
        public Behaviour? Sibling;
        protected override void OnDestroy()
        {
            Destroyed++;
            // For the second counter Sibling is null, so DestroyImmediate has to accept null here.
            EngineObject.DestroyImmediate(Sibling);
        }
    }

    /// <summary>
    /// Destroying the object calls OnDestroy on the first, which destroys the second on the spot.
    /// The walk over the object's components then comes to the second and must see that it is
    /// already gone, or its count would be 2.
    /// </summary>
    [Fact]
    public void A_component_destroyed_by_a_sibling_during_object_destruction_is_destroyed_once()
    {
        using var t = new TestHost();
        var go = new GameObject("x");
        var first = go.AddComponent<Counter>();
        var second = go.AddComponent<Counter>();
        first.Sibling = second;
        EngineObject.DestroyImmediate(go);
        Assert.Equal(1, first.Destroyed);
        Assert.Equal(1, second.Destroyed);
    }
}

/// <summary>A steady frame of behaviours that update, late-update and fixed-update costs no memory.</summary>
public sealed class SteadyFrameAllocationTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Counts all three kinds of step in one field, to prove that the measured frames really did
    /// the work.
    /// </summary>
    private sealed class Busy : Behaviour
    {
        public int Frames;
        protected override void Update() => Frames++;
        protected override void LateUpdate() => Frames++;
        protected override void FixedUpdate() => Frames++;
    }

    [Fact]
    public void Stepping_many_behaviours_allocates_nothing()
    {
        var all = Enumerable.Range(0, 50).Select(i => new GameObject("b" + i).AddComponent<Busy>()).ToList();
        // Warm-up: starting behaviours and growing lists may allocate, so it happens before the
        // count is taken.
        for (int i = 0; i < 30; i++) _t.Host.Step(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) _t.Host.Step(1f / 60f);
        // The counter covers this thread's allocations, so the host has to do its stepping here
        // for the result to mean anything.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 90 frames give 180 from Update and LateUpdate; fixed steps come on top.
        Assert.All(all, b => Assert.True(b.Frames >= 180));
    }

    [Fact]
    public void Hiding_and_showing_a_tree_of_behaviours_every_frame_allocates_nothing()
    {
        // Bars and numbers over characters are shown and hidden all fight long.
        var root = new GameObject("bar");
        root.AddComponent<Busy>();
        for (int i = 0; i < 4; i++)
        {
            var child = new GameObject("part" + i);
            child.Transform.SetParent(root.Transform);
            child.AddComponent<Busy>();
        }
        // Ends on i = 9 with the tree hidden, having run the enable and disable paths several
        // times.
        for (int i = 0; i < 10; i++) root.SetActive(i % 2 == 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The parity is the other way round here: i = 0 hides what is already hidden, then each
        // pass switches, and i = 99 leaves the tree shown.
        for (int i = 0; i < 100; i++) root.SetActive(i % 2 == 1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(root.ActiveInHierarchy);
    }
}
