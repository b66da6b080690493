/*
 * Pins down the order in which the host steps behaviours within a frame, and what happens when
 * they are added, destroyed or switched during that walk. Small nested behaviours write their name
 * and step into one static Journal, which the tests compare with an expected list. Since the
 * Journal is shared by all tests here, a test must clear it before the steps it measures. Later
 * tests cover the choice of the main camera and the size of the behaviour registry, which need no
 * Journal.
 */
using Kelvaron.Engine;

namespace Kelvaron.Engine.Tests.Core;

public sealed class FrameStepTests : IDisposable
{
    private readonly TestHost _t = new();
    private static readonly List<string> Journal = new();

    public void Dispose() => _t.Dispose();

    private class Mover : Behaviour
    {
        /// <summary>
        /// Lets a test act from inside the update walk, straight after this behaviour's own entry
        /// is written.
        /// </summary>
        public Action<Mover>? OnUpdate;
        protected override void Update()
        {
            Journal.Add(Name + ".Update");
            OnUpdate?.Invoke(this);
        }
        protected override void LateUpdate() => Journal.Add(Name + ".Late");
    }

    /// <summary>
    /// Overrides LateUpdate alone, so it should be absent from the update walk; its order places it
    /// after plain behaviours.
    /// </summary>
    [ExecutionOrder(ExecutionOrder.CameraRig)]
    private sealed class Rig : Behaviour
    {
        protected override void LateUpdate() => Journal.Add(Name + ".Late");
    }

    [ExecutionOrder(ExecutionOrder.ScreenSpaceFollower)]
    private sealed class Follower : Behaviour
    {
        protected override void LateUpdate() => Journal.Add(Name + ".Late");
    }

    [ExecutionOrder(-10)]
    private sealed class EarlyMover : Mover;

    /// <summary>
    /// Has no per-frame step at all, which makes it the probe for behaviours the host should start
    /// and then leave out of its walks.
    /// </summary>
    private sealed class Inert : Behaviour
    {
        public int Starts;
        protected override void Start() => Starts++;
    }

    private static T Add<T>(string name) where T : Behaviour, new() => new GameObject(name).AddComponent<T>();

    /// <summary>
    /// PhaseEnded is called once per phase, after the phase's work. The Journal is read when
    /// "update" ends, so it holds "a.Update" but not yet "a.Late", and "drawing" must come before
    /// "render". Two fixed steps still give a single "fixed".
    /// </summary>
    [Fact]
    public void Each_phase_of_a_frame_is_reported_as_it_ends_after_its_own_work()
    {
        var seen = new List<string>();
        Add<Mover>("a");
        _t.Host.RenderPhase += () => seen.Add("drawing");
        _t.Host.PhaseEnded = phase =>
        {
            if (phase == "update") seen.Add(string.Join(" ", Journal));
            seen.Add(phase);
        };
        _t.Step(1f / 30f); // two fixed steps, one frame
        Journal.Clear();

        Assert.Equal(["input", "queued", "fixed", "a.Update", "update", "scenes", "routines", "late", "drawing", "render", "end of frame"], seen);
    }

    /// <summary>
    /// Objects are added in an order that differs from the expected one, so sorting has to do the
    /// work: -10 first, then a and b as added, then the rig, then the follower that depends on
    /// where the camera ended up.
    /// </summary>
    [Fact]
    public void Late_updates_run_by_execution_order_then_in_the_order_added()
    {
        Add<Follower>("number");
        Add<Rig>("rig");
        Add<Mover>("a");
        Add<EarlyMover>("early");
        Add<Mover>("b");
        // The first step gets starting out of the way; the second is the one recorded.
        _t.Step();
        Journal.Clear();
        _t.Step();

        Assert.Equal(["early.Update", "a.Update", "b.Update", "early.Late", "a.Late", "b.Late", "rig.Late", "number.Late"], Journal);
        Journal.Clear();
    }

    [Fact]
    public void Behaviours_without_frame_steps_start_once_and_are_never_visited_per_frame()
    {
        var inert = Add<Inert>("inert");
        Add<Rig>("rig");
        Add<Mover>("mover");
        _t.Frames(3);

        Assert.Equal(1, inert.Starts);
        // The Mover is the one behaviour with an Update, and it and the Rig make two with a
        // LateUpdate. Inert counts nowhere.
        Assert.Equal((1, 2, 0), _t.Host.SteppedBehaviourCounts);
        Journal.Clear();
    }

    /// <summary>
    /// When a runs, b is still ahead in the walk, so it must be skipped without c being missed or
    /// run twice. The new d waits for the next frame, and then gets both its steps.
    /// </summary>
    [Fact]
    public void A_behaviour_destroyed_during_the_update_walk_is_skipped_and_the_rest_run_once()
    {
        var a = Add<Mover>("a");
        var b = Add<Mover>("b");
        Add<Mover>("c");
        _t.Step();
        a.OnUpdate = _ =>
        {
            EngineObject.DestroyImmediate(b.GameObject);
            Add<Mover>("d");
        };
        Journal.Clear();
        _t.Step();
        Assert.Equal(["a.Update", "c.Update", "a.Late", "c.Late"], Journal);

        // Left in place, the action would run again and add another object.
        a.OnUpdate = null;
        Journal.Clear();
        _t.Step();
        Assert.Equal(["a.Update", "c.Update", "d.Update", "a.Late", "c.Late", "d.Late"], Journal);
        Journal.Clear();
    }

    [Fact]
    public void Behaviours_switched_off_are_passed_and_switched_on_again_run_in_their_old_place()
    {
        var a = Add<Mover>("a");
        var b = Add<Mover>("b");
        var c = Add<Mover>("c");
        _t.Step();

        // Off by its own flag or by its object, during the walk or before it.
        a.OnUpdate = _ => c.GameObject.SetActive(false);
        b.Enabled = false;
        Journal.Clear();
        _t.Step();
        Assert.Equal(["a.Update", "a.Late"], Journal);

        // On again (one of them by a behaviour that runs before it), then a removal closes up the walk.
        a.OnUpdate = _ => c.GameObject.SetActive(true);
        b.Enabled = true;
        Journal.Clear();
        _t.Step();
        Assert.Equal(["a.Update", "b.Update", "c.Update", "a.Late", "b.Late", "c.Late"], Journal);
        a.OnUpdate = null;
        // Removing the first entry shifts the others forward, and b must keep its place ahead of c
        // although it is off at the time.
        EngineObject.DestroyImmediate(a.GameObject);
        b.Enabled = false;
        Journal.Clear();
        _t.Step();
        b.Enabled = true;
        _t.Step();
        // Covers both steps, since the Journal is not cleared between them: c alone, then b and c.
        Assert.Equal(["c.Update", "c.Late", "b.Update", "c.Update", "b.Late", "c.Late"], Journal);
        Journal.Clear();
    }

    /// <summary>
    /// Camera.Main must be tagged "MainCamera", enabled and on an active object, and among those
    /// the lower Depth wins. No frame is stepped here, so each change has to show at once.
    /// </summary>
    [Fact]
    public void The_main_camera_follows_enabling_depth_and_tags()
    {
        Assert.Null(Camera.Main);
        var first = new GameObject("first") { Tag = "MainCamera" }.AddComponent<Camera>();
        var second = new GameObject("second").AddComponent<Camera>();
        Assert.Same(first, Camera.Main);

        second.GameObject.Tag = "MainCamera";
        second.Depth = -1;
        Assert.Same(second, Camera.Main);

        second.Enabled = false;
        Assert.Same(first, Camera.Main);
        first.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
        // Back on, the second camera would be the main one again, so the null that follows is due
        // to its destruction.
        second.Enabled = true;
        EngineObject.DestroyImmediate(second.GameObject);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Objects_made_and_destroyed_all_fight_long_leave_the_behaviour_registry_as_small_as_what_lives()
    {
        var keep = Add<Inert>("kept");
        for (var frame = 0; frame < 200; frame++)
        {
            // Effects that never step (no update of their own) come and go every frame.
            for (var i = 0; i < 50; i++) EngineObject.Destroy(new GameObject("effect").AddComponent<Inert>().GameObject);
            _t.Step();
        }
        Assert.Equal(1, _t.Host.BehaviourCount);
        // 10,000 effects have passed through, but about 51 behaviours exist at a time, so freed
        // slots must be reused for the count to stay under 200.
        Assert.InRange(_t.Host.BehaviourSlots, 1, 200);
        Assert.False(keep.GameObject.IsDestroyed);
    }
}

