/*
 * Checks when coroutines on a Behaviour resume and when they end. The tests get a headless
 * TestHost and a component from Setup, start local iterator methods through StartRoutine, then
 * move the engine on by hand with Step or Frames. The iterators write to captured locals such as
 * lists, counters and flags, which are asserted once the frames have run. A routine's first part
 * runs inside StartRoutine itself, so expected counts include that run as well as the frames after
 * it.
 */
using System.Collections;
using Kelvaron.Engine;

namespace Kelvaron.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Adds nothing to Behaviour; it gives AddComponent a concrete type on which StartRoutine and
    /// StopRoutine can be called.
    /// </summary>
    private sealed class HostBehaviour : Behaviour;

    private static (TestHost, HostBehaviour) Setup()
    {
        // The host must exist before the GameObject, whose constructor is given no host. The
        // caller owns the returned host and disposes it.
        var t = new TestHost();
        return (t, new GameObject("host").AddComponent<HostBehaviour>());
    }

    [Fact]
    public void First_step_runs_at_start_and_later_steps_once_a_frame()
    {
        var (t, h) = Setup();
        // Here the underscore is a real variable, not a discard, so the host is disposed when the
        // test ends, even after a failed assert.
        using var _ = t;
        var steps = new List<int>();
        IEnumerator Body()
        {
            steps.Add(t.Host.Time.FrameCount);
            yield return null;
            steps.Add(t.Host.Time.FrameCount);
            yield return null;
            steps.Add(t.Host.Time.FrameCount);
        }
        // One frame passes before the start, so the first entry is 1 and not 0, which shows that
        // the body ran inside StartRoutine and not on frame 2.
        t.Step();
        var r = h.StartRoutine(Body());
        Assert.Equal(new[] { 1 }, steps);
        t.Step();
        t.Step();
        Assert.Equal(new[] { 1, 2, 3 }, steps);
        Assert.True(r.IsFinished);
    }

    /// <summary>
    /// The routine resumes on frame 1 and switches off its own host. Without a further yield the
    /// body still runs to its end, so after becomes true; with one, it is never resumed and after
    /// stays false. In both cases the handle reads as finished and no error is logged.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_that_deactivates_its_own_host_just_ends(bool thenYields)
    {
        var (t, h) = Setup();
        using var _ = t;
        using var log = Log.Capture();
        var after = false;
        IEnumerator Body()
        {
            yield return null;
            h.GameObject.SetActive(false);
            if (thenYields) yield return null;
            after = true;
        }
        var r = h.StartRoutine(Body());
        t.Frames(3);
        Assert.True(r.IsFinished);
        Assert.Equal(!thenYields, after);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Pairs a wait with the frame it should resume on, counted from a start at frame 0. At the
    /// default step of a sixtieth of a second, 0.1 s is 6 frames. Factories are passed so that the
    /// wait is built inside the running routine.
    /// </summary>
    public static IEnumerable<object[]> Waits() =>
    [
        [new Func<TestHost, object>(_ => new WaitForFrames(3)), 3],
        [new Func<TestHost, object>(_ => new WaitForSeconds(0.1f)), 6],
        [new Func<TestHost, object>(_ => new WaitForSecondsRealtime(0.1f)), 6],
    ];

    [Theory]
    [MemberData(nameof(Waits))]
    public void Waits_resume_after_their_frames_or_seconds(Func<TestHost, object> makeWait, int expectedFrames)
    {
        var (t, h) = Setup();
        using var _ = t;
        // Stays -1 if the wait never ends, which cannot be mistaken for a frame number.
        int resumedAt = -1;
        IEnumerator Body()
        {
            yield return makeWait(t);
            resumedAt = t.Host.Time.FrameCount;
        }
        h.StartRoutine(Body());
        t.Frames(20);
        Assert.Equal(expectedFrames, resumedAt);
    }

    [Fact]
    public void Scaled_waits_stop_when_time_scale_is_zero_but_realtime_waits_do_not()
    {
        var (t, h) = Setup();
        using var _ = t;
        bool scaled = false, real = false;
        IEnumerator Scaled() { yield return new WaitForSeconds(0.05f); scaled = true; }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.05f); real = true; }
        // Set before the routines start, so the scaled wait gathers no time at all, while 10
        // frames (about 0.17 s) are well past the 0.05 s of the realtime one.
        t.Host.Time.TimeScale = 0;
        h.StartRoutine(Scaled());
        h.StartRoutine(Real());
        t.Frames(10);
        Assert.False(scaled);
        Assert.True(real);
    }

    [Theory]
    [InlineData(0, 7)] // real time: the next frame's half second of wall clock passes the wait
    [InlineData(60, 12)] // captured at 60 frames a second: six frames of 1/60 s, however long they took
    public void A_realtime_wait_counts_the_captured_frames_while_the_game_is_captured(int captureRate, int expectedFrame)
    {
        var (t, h) = Setup();
        using var _ = t;
        // Starting from frame 6 gives the expected values: 6 + 1 = 7 on the wall clock, 6 + 6 = 12
        // when captured.
        t.Frames(6);
        t.Host.Time.CaptureFrameRate = captureRate;
        int resumedAt = -1;
        IEnumerator Body()
        {
            yield return new WaitForSecondsRealtime(0.1f);
            resumedAt = t.Host.Time.FrameCount;
        }
        h.StartRoutine(Body());
        // Each frame takes half a second of wall clock and advances the game by a sixtieth, as a captured run does.
        for (int i = 0; i < 20 && resumedAt < 0; i++)
        {
            // The clock is moved separately and the engine stepped directly, so wall time (0.5 s)
            // and frame time (1/60 s) can differ within one frame.
            t.Clock.Advance(0.5);
            t.Host.Step(1f / 60f);
        }
        Assert.Equal(expectedFrame, resumedAt);
    }

    /// <summary>
    /// Chains the kinds of yield in one body, so the journal proves their order as well as their
    /// resumption. The first three frames leave it empty because the condition is false; once the
    /// flag is set, six frames are enough for the rest.
    /// </summary>
    [Fact]
    public void Condition_fixed_step_end_of_frame_and_nested_routines()
    {
        var (t, h) = Setup();
        using var _ = t;
        var journal = new List<string>();
        bool flag = false;
        IEnumerator Inner() { journal.Add("inner"); yield return null; journal.Add("inner-done"); }
        IEnumerator Body()
        {
            yield return new WaitUntil(() => flag);
            journal.Add("condition");
            yield return WaitForFixedUpdate.Instance;
            journal.Add(t.Host.Time.InFixedStep ? "fixed" : "not-fixed");
            yield return WaitForEndOfFrame.Instance;
            journal.Add("end-of-frame");
            // Yielding a bare IEnumerator runs it as a nested routine, and the outer body goes on
            // after the inner one has finished.
            yield return Inner();
            journal.Add("after-inner");
        }
        h.StartRoutine(Body());
        t.Frames(3);
        Assert.Empty(journal);
        flag = true;
        t.Frames(6);
        Assert.Equal(new[] { "condition", "fixed", "end-of-frame", "inner", "inner-done", "after-inner" }, journal);
    }

    [Fact]
    public void Waiting_on_an_async_operation_and_on_another_routine()
    {
        var (t, h) = Setup();
        using var _ = t;
        t.Host.Scenes.Register("Next", _ => { });
        var order = new List<string>();
        IEnumerator Load()
        {
            var op = t.Host.Scenes.LoadSceneAsync("Next", LoadSceneMode.Additive);
            yield return op;
            order.Add($"loaded {op.IsDone}");
        }
        IEnumerator Outer()
        {
            // Waits on the handle of a routine already started, so "outer" must come after "loaded
            // True".
            yield return h.StartRoutine(Load());
            order.Add("outer");
        }
        h.StartRoutine(Outer());
        t.Frames(10);
        Assert.Equal(new[] { "loaded True", "outer" }, order);
    }

    [Fact]
    public void An_exception_ends_only_its_routine_and_is_logged()
    {
        var (t, h) = Setup();
        using var _ = t;
        using var log = Log.Capture();
        int good = 0;
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("routine failed"); }
        IEnumerator Good() { while (true) { good++; yield return null; } }
        var bad = h.StartRoutine(Bad());
        h.StartRoutine(Good());
        t.Frames(5);
        Assert.True(bad.IsFinished);
        // One run at the start plus five frames makes 6, so the failure of the other routine cost
        // this one no frame.
        Assert.Equal(6, good);
        // The line break and space after the message are where the stack trace begins.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("routine failed\n "));
    }

    [Fact]
    public void Stopping_by_handle_and_deactivating_the_host_object_end_routines()
    {
        var (t, h) = Setup();
        using var _ = t;
        int a = 0, b = 0;
        IEnumerator Count(Action inc) { while (true) { inc(); yield return null; } }
        var ra = h.StartRoutine(Count(() => a++));
        h.StartRoutine(Count(() => b++));
        t.Step();
        h.StopRoutine(ra);
        // A null handle must be accepted and leave the other routine running.
        h.StopRoutine(null);
        t.Frames(3);
        // Start and one frame give 2 for both counters. The stopped one stays there, while the
        // other gains three more frames and reaches 5.
        Assert.Equal(2, a);
        Assert.Equal(5, b);
        h.GameObject.SetActive(false);
        t.Frames(3);
        Assert.Equal(5, b);
    }
}
