/*
 * Checks the dispatcher that lets background threads hand work to the main thread. Enqueue and
 * EnqueueRoutine only put an item in a queue, and a frame of the host, run here by Step or Frames,
 * drains it on the main thread. The tests therefore obtain the instance, queue work, advance the
 * host and only then look at the results.
 */
using System.Collections;
using Kelvaron.Engine;
using KV.Core.Prefs;

namespace Kelvaron.Game.Tests.Core.Prefs;

public sealed class MainThreadDispatchTests : IDisposable
{
    private readonly CoreTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Instance_creates_one_persistent_dispatcher_and_a_new_one_after_destruction()
    {
        Assert.False(MainThreadDispatch.Exists());
        var first = MainThreadDispatch.Instance();
        Assert.True(MainThreadDispatch.Exists());
        Assert.Same(first, MainThreadDispatch.Instance());
        Assert.Same(_host.Host.Scenes.Persistent, first.GameObject.Scene);

        // The immediate form takes effect before the next line, so Exists can be asked without
        // stepping a frame. Instance must not hand out the destroyed component it made before.
        EngineObject.DestroyImmediate(first.GameObject);
        Assert.False(MainThreadDispatch.Exists());
        var second = MainThreadDispatch.Instance();
        Assert.NotSame(first, second);
        Assert.True(EngineObject.IsAlive(second));
    }

    [Fact]
    public void Work_from_a_background_thread_runs_next_frame_on_the_main_thread_in_order()
    {
        var dispatch = MainThreadDispatch.Instance();
        // One frame passes before any work is queued, so the single Step further down has to do
        // all the draining.
        _host.Step();
        var mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<(int Value, int Thread)>();
        var worker = new Thread(() =>
        {
            for (int i = 0; i < 5; i++)
            {
                // A lambda captures the variable and not its value. Without this copy all five
                // actions would share i and record 5, as they run after the loop has ended.
                int v = i;
                dispatch.Enqueue(() => seen.Add((v, Environment.CurrentManagedThreadId)));
            }
        });
        worker.Start();
        // Joining first makes the empty check certain: all five items are queued by then, and none
        // has run on the worker. The list needs no lock because only the main thread adds to it.
        worker.Join();
        Assert.Empty(seen);
        _host.Step();
        Assert.Equal([0, 1, 2, 3, 4], seen.Select(s => s.Value));
        Assert.All(seen, s => Assert.Equal(mainThread, s.Thread));
    }

    [Fact]
    public void An_action_that_enqueues_another_runs_both_in_the_same_frame()
    {
        var dispatch = MainThreadDispatch.Instance();
        _host.Step();
        var order = new List<string>();
        // The inner item arrives while the queue is being drained. It still runs in the same
        // frame, so draining goes on until the queue is empty and does not stop at the items
        // present at its start.
        dispatch.Enqueue(() =>
        {
            order.Add("first");
            dispatch.Enqueue(() => order.Add("second"));
        });
        _host.Step();
        Assert.Equal(["first", "second"], order);
    }

    [Fact]
    public void Producers_are_not_blocked_by_a_slow_item()
    {
        var dispatch = MainThreadDispatch.Instance();
        _host.Step();
        using var started = new ManualResetEventSlim();
        using var produced = new ManualResetEventSlim();
        var producer = new Thread(() =>
        {
            // The producer holds back until the slow item is running, so its Enqueue is certain to
            // fall in the middle of the drain.
            started.Wait();
            dispatch.Enqueue(() => { });
            produced.Set();
        });
        producer.Start();
        bool producedWhileRunning = false;
        // If Enqueue had to wait for the running item, the two would wait on each other. The five
        // second limit turns that into a false flag and a failed assertion instead of a test that
        // hangs.
        dispatch.Enqueue(() =>
        {
            started.Set();
            // The queue's lock is free while items run, so the producer gets through at once.
            producedWhileRunning = produced.Wait(TimeSpan.FromSeconds(5));
        });
        _host.Step();
        producer.Join();
        Assert.True(producedWhileRunning);
    }

    [Fact]
    public void A_failing_action_is_logged_and_the_others_still_run()
    {
        var dispatch = MainThreadDispatch.Instance();
        _host.Step();
        using var log = Log.Capture();
        var ran = new List<int>();
        dispatch.Enqueue(() => ran.Add(1));
        dispatch.Enqueue(() => throw new InvalidOperationException("boom"));
        dispatch.Enqueue(() => ran.Add(3));
        _host.Step();
        Assert.Equal([1, 3], ran);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("boom"));
        // The item that threw is taken off the queue as well, so it is not tried again in the next
        // frame.
        Assert.Equal(0, dispatch.PendingCount);
    }

    [Fact]
    public void A_queued_routine_takes_its_later_steps_in_later_frames()
    {
        var dispatch = MainThreadDispatch.Instance();
        _host.Step();
        var steps = new List<int>();
        IEnumerator Routine()
        {
            steps.Add(_host.Host.Time.FrameCount);
            yield return null;
            steps.Add(_host.Host.Time.FrameCount);
        }
        dispatch.EnqueueRoutine(Routine());
        // Two frames are enough for the routine; the third shows that a finished one is not run
        // again. Yielding null resumes it in the very next frame, hence the difference of one.
        _host.Frames(3);
        Assert.Equal(2, steps.Count);
        Assert.Equal(steps[0] + 1, steps[1]);
    }
}
