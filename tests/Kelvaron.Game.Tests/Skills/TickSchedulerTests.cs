/*
 * Checks two tick sources driven by a hand-set clock: a ticker that calls its listeners in fixed
 * steps, and a scheduler with variable steps and repeating intervals. Each test registers
 * listeners, moves the clock forward and calls Tick, which turns the time passed since the earlier
 * reading into calls. Listeners record what they receive, so both the number and the size of the
 * steps can be compared.
 */
using KV.Skills;

namespace Kelvaron.Game.Tests.Skills;

public sealed class TickSchedulerTests
{
    /// <summary>
    /// The tickers read this through a lambda, so setting Now before Tick decides how much time has
    /// passed.
    /// </summary>
    private sealed class Clock
    {
        public float Now;
    }

    private sealed class Fixed(List<string> log, string name) : IFixedTickListener
    {
        public Action? During;

        public void OnFixedTick(float step)
        {
            // Four decimals in the invariant culture make a sixtieth read as 0.0167 on any
            // machine.
            log.Add(name + ":" + step.ToString("0.####", System.Globalization.CultureInfo.InvariantCulture));
            During?.Invoke();
        }
    }

    private sealed class Variable(List<float> steps) : IVariableTickListener, IIntervalListener
    {
        public readonly List<float> Intervals = new();

        public void OnVariableTick(float step) => steps.Add(step);
        public void OnInterval(float interval) => Intervals.Add(interval);
    }

    [Fact]
    public void A_frame_of_50_ms_calls_each_fixed_listener_three_times_with_a_sixtieth()
    {
        var clock = new Clock();
        var ticker = new FixedStepTicker(1f / 60f, () => clock.Now);
        var log = new List<string>();
        ticker.AddListener(new Fixed(log, "a"));
        clock.Now = 0.05f;
        ticker.Tick();
        Assert.Equal(["a:0.0167", "a:0.0167", "a:0.0167"], log);
    }

    /// <summary>
    /// Removing a or b while b is being called shifts c down one place, so a plain index loop would
    /// step over it. The listener added in the same pass is first called at the next one.
    /// </summary>
    [Theory]
    [InlineData(0)] // the listener being called
    [InlineData(-1)] // one before it
    public void Removing_during_a_pass_skips_no_listener_and_one_added_waits_for_the_next_pass(int offset)
    {
        var clock = new Clock();
        var ticker = new FixedStepTicker(1f, () => clock.Now);
        var log = new List<string>();
        var a = new Fixed(log, "a");
        var b = new Fixed(log, "b");
        var c = new Fixed(log, "c");
        var late = new Fixed(log, "late");
        ticker.AddListener(a);
        ticker.AddListener(b);
        ticker.AddListener(c);
        b.During = () =>
        {
            ticker.RemoveListener(offset == 0 ? b : a);
            ticker.AddListener(late);
            // Clears itself so that the removal and the addition happen in the first pass only.
            b.During = null;
        };
        clock.Now = 1f;
        ticker.Tick();
        Assert.Equal(["a:1", "b:1", "c:1"], log);
        log.Clear();
        clock.Now = 2f;
        ticker.Tick();
        Assert.Equal(offset == 0 ? ["a:1", "c:1", "late:1"] : ["b:1", "c:1", "late:1"], log);
    }

    /// <summary>
    /// The 10 seconds spent at scale 0.5 are discarded when the scale returns to 1, leaving one
    /// sixtieth and therefore one call.
    /// </summary>
    [Fact]
    public void A_scale_below_one_counts_as_paused_and_resuming_does_not_catch_up()
    {
        var clock = new Clock();
        var ticker = new FixedStepTicker(1f / 60f, () => clock.Now);
        var log = new List<string>();
        ticker.AddListener(new Fixed(log, "a"));
        ticker.SetTimeScale(0.5f);
        Assert.True(ticker.IsPaused);
        clock.Now = 10f;
        ticker.SetTimeScale(1f);
        clock.Now = 10f + 1f / 60f;
        ticker.Tick();
        Assert.Single(log);
    }

    /// <summary>
    /// A zero or negative step would never use up the elapsed second, so a catch-up loop without a
    /// guard would not end.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f / 60f)]
    [InlineData(-1f, 1f / 60f)]
    [InlineData(1f, 0f)]
    public void A_step_that_is_not_above_zero_issues_nothing_and_does_not_hang(float scale, float step)
    {
        var clock = new Clock();
        var ticker = new FixedStepTicker(step, () => clock.Now);
        var log = new List<string>();
        ticker.AddListener(new Fixed(log, "a"));
        ticker.SetTimeScale(scale);
        clock.Now = 1f;
        ticker.Tick();
        Assert.Empty(log);
    }

    /// <summary>
    /// A frame of 0.1 splits into three steps of 0.033 and a rest of 0.001. A frame of 0.5 stops
    /// after five steps, so that tick hands out just 0.165 seconds.
    /// </summary>
    [Theory]
    [InlineData(0.1f, new[] { 0.033f, 0.033f, 0.033f, 0.001f })]
    [InlineData(0.5f, new[] { 0.033f, 0.033f, 0.033f, 0.033f, 0.033f })]
    public void Variable_listeners_get_steps_of_at_most_the_largest_and_at_most_five_of_them(float frame, float[] expected)
    {
        var clock = new Clock();
        var scheduler = new MultiRateScheduler(0.033f, () => clock.Now);
        var steps = new List<float>();
        scheduler.AddVariableListener(new Variable(steps));
        clock.Now = frame;
        scheduler.Tick();
        Assert.Equal(expected.Length, steps.Count);
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], steps[i], 0.0001f);
    }

    [Fact]
    public void Interval_listeners_line_up_with_the_clock_and_share_the_phase_of_an_equal_interval()
    {
        var clock = new Clock { Now = 10.2f };
        var scheduler = new MultiRateScheduler(0.033f, () => clock.Now);
        var first = new Variable(new List<float>());
        var second = new Variable(new List<float>());
        scheduler.AddIntervalListener(first, 0.5f);
        // The phase is how far the clock already is into the current interval: 10.2 lies 0.2 past
        // 10.0, a multiple of 0.5.
        Assert.Equal(0.2f, scheduler.IntervalEntries[0].phase, 0.001f);
        scheduler.AddIntervalListener(second, 0.5f);
        scheduler.AddIntervalListener(first, 2f);
        // Three registrations give two entries, because the second listener joins the existing 0.5
        // entry.
        Assert.Equal(2, scheduler.IntervalEntries.Count);
        Assert.Equal(scheduler.IntervalEntries[0].phase, scheduler.IntervalEntries[1].phase);
        // Only 0.31 seconds have passed, but with the phase of 0.2 that reaches 0.51 and fires.
        // Listeners receive the nominal 0.5, not the time since they were added.
        clock.Now = 10.51f;
        scheduler.Tick();
        Assert.Equal([0.5f], first.Intervals);
        Assert.Equal([0.5f], second.Intervals);
        clock.Now = 11.01f;
        scheduler.Tick();
        // Both calls come from the 0.5 entry; the 2 second entry, which holds the same listener,
        // is not due until 12.
        Assert.Equal(2, first.Intervals.Count);
    }

    /// <summary>
    /// With an interval of zero, repeated subtraction would make no progress, so reaching the
    /// assertion is part of the check.
    /// </summary>
    [Fact]
    public void An_interval_that_is_not_above_zero_never_fires_and_does_not_hang()
    {
        var clock = new Clock();
        var scheduler = new MultiRateScheduler(0.033f, () => clock.Now);
        var listener = new Variable(new List<float>());
        scheduler.AddIntervalListener(listener, 0f);
        clock.Now = 1f;
        scheduler.Tick();
        Assert.Empty(listener.Intervals);
    }
}
