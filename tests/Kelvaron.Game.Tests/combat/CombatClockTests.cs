/*
 * Checks the two clocks that drive combat: FrameClock, which ticks its members once a frame, and
 * CombatClock, which turns elapsed time into fixed steps and also runs an interval scheduler.
 * Recorders write their names to a shared list, so one comparison shows both the order and the
 * number of ticks. Some tests advance a clock directly; others call Start and let the test host's
 * frames drive it.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.Combat.CC;

namespace Kelvaron.Game.Tests.combat;

public sealed class CombatClockTests : IDisposable
{
    private readonly CoreTestHost _test = new();

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// The name is logged before onTick runs, so a recorder that throws still leaves its entry.
    /// </summary>
    private sealed class Recorder(string name, List<string> log, Action? onTick = null) : Tickable
    {
        public void Tick(float deltaSeconds)
        {
            log.Add(name);
            onTick?.Invoke();
        }
    }

    /// <summary>
    /// The double registration of a gives one tick. In frame one b removes a during the walk and c
    /// must still get its turn; in frame two b removes the absent a again without harm.
    /// </summary>
    [Fact]
    public void A_frame_clock_ticks_in_order_once_each_and_survives_removal_during_a_walk()
    {
        var log = new List<string>();
        var clock = new FrameClock("Dungeon", 60);
        var c = new Recorder("c", log);
        var a = new Recorder("a", log);
        var b = new Recorder("b", log, () => clock.Unregister(a));
        clock.Register(a);
        clock.Register(a);
        clock.Register(b);
        clock.Register(c);

        clock.TickFrame(0.016f);
        clock.TickFrame(0.016f);

        Assert.Equal(["a", "b", "c", "b", "c"], log);
    }

    /// <summary>
    /// Frame one logs a and then throws, so b is skipped; the exception stays inside TickFrame.
    /// Frame two runs both, which gives a, a, b and shows that the failing member stays registered.
    /// </summary>
    [Fact]
    public void A_failing_tickable_is_logged_and_ends_only_that_frames_walk()
    {
        var log = new List<string>();
        var clock = new FrameClock("Dungeon", 60);
        var fail = true;
        clock.Register(new Recorder("a", log, () => { if (fail) throw new InvalidOperationException("boom"); }));
        clock.Register(new Recorder("b", log));
        using var capture = Log.Capture();

        clock.TickFrame(0.016f);
        fail = false;
        clock.TickFrame(0.016f);

        Assert.Equal(["a", "a", "b"], log);
        Assert.Contains(capture.Errors, e => e.Message.StartsWith("boom\n ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_frame_clock_runs_every_frame_until_killed()
    {
        var log = new List<string>();
        var clock = new FrameClock("Dungeon", 60);
        clock.Register(new Recorder("a", log));
        clock.Start();
        _test.Frames(3);
        var ticks = log.Count;
        clock.Kill();
        _test.Frames(3);

        // The routine's first step runs when it starts, then one a frame.
        Assert.Equal(4, ticks);
        Assert.Equal(ticks, log.Count);
    }

    /// <summary>
    /// Steps are 1/60 s: one, then three at once, make 4. The second spent at scale 0 is dropped
    /// and not owed, so after the scale returns to 1 a further 1/60 s adds just one.
    /// </summary>
    [Fact]
    public void A_combat_clock_steps_at_its_rate_catches_up_and_stops_at_scale_zero()
    {
        var log = new List<string>();
        var clock = new CombatClock("GameLoop", 60);
        clock.Register(new Recorder("a", log));

        clock.Advance(1f / 60f);
        clock.Advance(3f / 60f);
        Assert.Equal(4, log.Count);
        clock.Scale(0f);
        clock.Advance(1f);
        Assert.Equal(4, log.Count);
        clock.Scale(1f);
        clock.Advance(1f / 60f);
        Assert.Equal(5, log.Count);
    }

    /// <summary>
    /// Intervals are only counted, never logged, so the log holds nothing but fixed and variable
    /// entries.
    /// </summary>
    private sealed class StepRecorder(List<string> log) : KV.Skills.IVariableTickListener, KV.Skills.IIntervalListener
    {
        public readonly List<float> Steps = new();
        public int Intervals;

        public void OnVariableTick(float step)
        {
            log.Add("variable");
            Steps.Add(step);
        }

        public void OnInterval(float interval) => Intervals++;
    }

    [Fact]
    public void A_started_combat_clock_ticks_its_interval_scheduler_after_the_fixed_steps_and_clear_empties_it()
    {
        var log = new List<string>();
        var clock = new CombatClock("", 60);
        // This is the single-precision 0.033 widened to double; a double 0.033 differs by about
        // 2e-10 and would fail at 15 places.
        Assert.Equal(0.032999999821186066, clock.IntervalScheduler.MaxStep, 15);
        clock.Register(new Recorder("fixed", log));
        var listener = new StepRecorder(log);
        clock.IntervalScheduler.AddVariableListener(listener);
        clock.IntervalScheduler.AddIntervalListener(listener, 0.1f);
        clock.Start();
        _test.Frames(1, 0.1f);

        // A frame of 0.1 s: six fixed steps first, then the variable listener in steps of at most 0.033 s.
        Assert.Equal(["fixed", "fixed", "fixed", "fixed", "fixed", "fixed"], log.Take(6));
        Assert.All(log.Skip(6), e => Assert.Equal("variable", e));
        Assert.All(listener.Steps, s => Assert.True(s <= CombatClock.IntervalPeriod + 1e-6f));
        // The sum shows that the capped steps lose no time: 0.1 s needs at least four steps of
        // 0.033 s. It also rules out an empty step list, which the two checks above would accept.
        Assert.Equal(0.1f, listener.Steps.Sum(), 3);
        _test.Frames(3, 0.1f);
        Assert.True(listener.Intervals >= 3);

        // The clock is still running during the next two frames, so the silence comes from Clear
        // and not from Kill.
        clock.Clear();
        var calls = listener.Steps.Count;
        log.Clear();
        _test.Frames(2, 0.1f);
        Assert.Empty(log);
        Assert.Equal(calls, listener.Steps.Count);
        clock.Kill();
    }
}
