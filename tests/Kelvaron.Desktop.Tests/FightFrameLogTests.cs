/*
 * Checks the frame timing figures by feeding them made-up time: the clocks, thread usage and
 * compile counts are local variables that the tests change between calls, so no real time is
 * measured and the texts can be compared exactly. FrameTimes gathers durations into window and
 * total lines. FightFrameLog turns successive FrameShown calls into durations and writes to the
 * log, which the tests capture. FramePhases splits one frame at its marks, and a FightFrameLog
 * given one adds that split to the frames it describes.
 */
using Kelvaron.Engine;

namespace Kelvaron.Desktop.Tests;

/// <summary>The developer frame log of fights in the window: its figures, its periods and where a fight's count starts.</summary>
public sealed class FightFrameLogTests
{
    /// <summary>
    /// The rows with 6 and 7 slow frames sit on either side of the p95 step. With 6 slow ones, 114
    /// usual frames remain and the 114th smallest is still 10 ms; with 7 only 113 remain, so it
    /// becomes 50 ms. The last row has frames of exactly 33 ms, which do not count as slow.
    /// </summary>
    [Theory]
    // 120 frames: mean, the 114th smallest as p95, the worst, and frames strictly above 33 ms.
    [InlineData(16.0f, 0, 0f, "120 frames: mean 16.0 ms p95 16.0 ms worst 16.0 ms, 0 over 33 ms")]
    [InlineData(16.0f, 1, 40f, "120 frames: mean 16.2 ms p95 16.0 ms worst 40.0 ms, 1 over 33 ms")]
    [InlineData(10.0f, 6, 50f, "120 frames: mean 12.0 ms p95 10.0 ms worst 50.0 ms, 6 over 33 ms")]
    [InlineData(10.0f, 7, 50f, "120 frames: mean 12.3 ms p95 50.0 ms worst 50.0 ms, 7 over 33 ms")]
    [InlineData(16.0f, 3, 33f, "120 frames: mean 16.4 ms p95 16.0 ms worst 33.0 ms, 0 over 33 ms")]
    public void A_window_line_gives_mean_p95_worst_and_the_slow_count(float usual, int slowFrames, float slow, string line)
    {
        var times = new FrameTimes();
        var completed = false;
        // Only the answer of the last Add is kept: it must report that the window is full at its
        // 120th frame. The slow frames come first, which has no effect on the figures.
        for (var i = 0; i < FrameTimes.Window; i++) completed = times.Add(i < slowFrames ? slow : usual);
        Assert.True(completed);
        Assert.Equal(line, times.WindowLine());
    }

    [Fact]
    public void The_total_covers_every_frame_while_windows_restart_and_the_slow_count_keeps_running()
    {
        // The first window holds one 200 ms frame and the second one 40 ms frame. The second
        // window's mean is (40 + 119 × 10) / 120 = 10.25 and its worst is 40, so the 200 has left
        // those figures, yet its slow count is 2 because that count runs on. The total is 2620 /
        // 240 = 10.9 with the 200 as its worst.
        var times = new FrameTimes();
        for (var i = 0; i < FrameTimes.Window; i++) times.Add(i == 0 ? 200f : 10f);
        _ = times.WindowLine();
        for (var i = 0; i < FrameTimes.Window; i++) times.Add(i == 5 ? 40f : 10f);
        Assert.Equal("120 frames: mean 10.3 ms p95 10.0 ms worst 40.0 ms, 2 over 33 ms", times.WindowLine());
        Assert.Equal("240 frames: mean 10.9 ms p95 10.0 ms worst 200.0 ms, 2 over 33 ms", times.TotalLine());
    }

    [Fact]
    public void A_fight_is_timed_from_its_first_frame_logged_every_window_and_summed_up_when_it_ends()
    {
        using var log = Log.Capture();
        double now = 0;
        var frames = new FightFrameLog(() => now);
        var fight = new object();
        frames.FrameShown(null);
        // If this wait were counted, it would show as a worst frame of 500 ms in both expected
        // lines.
        now += 500; // loading: not a fight frame
        frames.FrameShown(fight); // the first frame starts the clock
        for (var i = 0; i < FrameTimes.Window; i++)
        {
            now += i == 10 ? 60 : 16;
            frames.FrameShown(fight);
        }
        // One frame past the full window, so the closing line must cover 121 frames, (1964 + 16) /
        // 121 = 16.4 ms, and not just the window begun last.
        now += 16;
        frames.FrameShown(fight);
        frames.FrameShown(null); // the fight is over
        // A second call without a fight must not write the closing line again; the exact list
        // below would then hold three lines.
        frames.FrameShown(null);
        var lines = log.Entries.Select(e => e.Message).Where(m => m.StartsWith("Fight frames", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Fight frames 120 frames: mean 16.4 ms p95 16.0 ms worst 60.0 ms, 1 over 33 ms",
            "Fight frames at the end, 121 frames: mean 16.4 ms p95 16.0 ms worst 60.0 ms, 1 over 33 ms"], lines);
    }

    [Fact]
    public void The_end_of_a_fight_counts_what_the_frame_thread_compiled_after_its_first_frame()
    {
        using var log = Log.Capture();
        double now = 0;
        (long, TimeSpan) compiled = (40, TimeSpan.FromMilliseconds(900)); // while the fight loaded and drew its first frame: not counted
        // The counter is cumulative, so the log has to subtract what it read at the fight's first
        // frame: 45 - 40 = 5 compiles and 902.25 - 900 = 2.25 ms, shown as 2.3. The last change
        // comes after the last fight frame, so the closing line must read the counter when the
        // fight ends.
        var frames = new FightFrameLog(() => now) { CompiledCount = () => compiled };
        var fight = new object();
        frames.FrameShown(fight);
        compiled = (43, TimeSpan.FromMilliseconds(901.5));
        now += 16;
        frames.FrameShown(fight);
        compiled = (45, TimeSpan.FromMilliseconds(902.25));
        frames.FrameShown(null);
        Assert.Contains("Fight frame-thread compiles: 5 after its first frame (2.3 ms)", log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void A_new_fight_ends_the_old_ones_line_and_starts_its_own_count()
    {
        using var log = Log.Capture();
        double now = 0;
        var frames = new FightFrameLog(() => now);
        object first = new(), second = new();
        frames.FrameShown(first);
        now += 50;
        frames.FrameShown(first);
        // Another fight object without a null between them closes the first fight. No time passes
        // here, and the 50 ms frame stays with the first fight: the second one's line has its own
        // mean and a slow count of 0.
        frames.FrameShown(second);
        now += 20;
        frames.FrameShown(second);
        frames.End();
        // Ending twice must write only one closing line.
        frames.End();
        var lines = log.Entries.Select(e => e.Message).Where(m => m.StartsWith("Fight frames", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Fight frames at the end, 1 frames: mean 50.0 ms p95 50.0 ms worst 50.0 ms, 1 over 33 ms",
            "Fight frames at the end, 1 frames: mean 20.0 ms p95 20.0 ms worst 20.0 ms, 0 over 33 ms"], lines);
    }
}

/// <summary>Where a frame's time went: phases from mark to mark, the frame thread's running time in long ones.</summary>
public sealed class FramePhasesTests
{
    /// <summary>
    /// Converts milliseconds to Stopwatch ticks, the unit FramePhases takes its clock in, so the
    /// tests hold whatever the machine's tick frequency is. The cast drops any fraction of a tick.
    /// </summary>
    private static long Ticks(double milliseconds) => (long)(milliseconds * System.Diagnostics.Stopwatch.Frequency / 1000.0);

    [Fact]
    public void Phases_run_mark_to_mark_long_ones_say_how_much_the_thread_ran_and_the_next_frame_starts_at_the_last_mark()
    {
        long now = 0, compiled = 0;
        // The usage figures are running totals, and each phase shows the difference between its
        // two marks. The swap phase therefore ran 3.5 - 0.5 = 3.0 ms and waited 1 - 1 = 0 times.
        // The 1 ms phase is too short to get these figures, while the 3 ms one gets them.
        var usage = new ThreadUsage(true, 0, 0, 0);
        var phases = new FramePhases(() => now, () => usage, () => compiled);
        now += Ticks(1);
        compiled += 3;
        phases.Mark("update");
        now += Ticks(30);
        usage = usage with { RunningNanoseconds = 500_000, Waits = 1 };
        phases.Mark("late");
        now += Ticks(3);
        usage = usage with { RunningNanoseconds = 3_500_000, PutOff = 2 };
        phases.Mark("swap");
        Assert.StartsWith("update 1.0 [3 compiled], late 30.0 (running 0.5, waited 1, put off 0), swap 3.0 (running 3.0, waited 0, put off 2) ms; compiled 3 ",
            phases.Describe());

        now += Ticks(5); // writing the line: counted in the next frame's first phase
        // Restart clears the phases and the compile count but leaves the start at the last mark,
        // so the next phase lasts 5 + 1 = 6 ms and no time between frames is lost.
        phases.Restart();
        now += Ticks(1);
        phases.Mark("input");
        Assert.StartsWith("input 6.0 (running 0.0, waited 0, put off 0) ms; compiled 0 ", phases.Describe());
    }

    [Fact]
    public void Without_the_system_saying_a_long_phase_gives_its_time_alone()
    {
        long now = 0;
        // A default usage has its leading flag false, where the test above passes true, so the
        // running and waiting figures must be left out even for 40 ms.
        var phases = new FramePhases(() => now, () => default, () => 0);
        now += Ticks(40);
        phases.Mark("draw");
        Assert.StartsWith("draw 40.0 ms; compiled ", phases.Describe());
    }

    [Fact]
    public void A_fight_describes_its_first_frames_and_after_them_only_the_slow_ones()
    {
        using var log = Log.Capture();
        double now = 0;
        long ticks = 0;
        var phases = new FramePhases(() => ticks, () => default, () => 0);
        var frames = new FightFrameLog(() => now, phases);
        var fight = new object();
        frames.FrameShown(fight);
        for (var i = 1; i <= FightFrameLog.DetailedFrames + 20; i++)
        {
            double ms = i == FightFrameLog.DetailedFrames + 10 ? 40 : 16;
            now += ms;
            // Both clocks must move by the same amount: the log takes the frame's length from one
            // in milliseconds, and the phases take theirs from the other in ticks.
            ticks += Ticks(ms);
            phases.Mark("swap");
            frames.FrameShown(fight);
        }
        var described = log.Entries.Select(e => e.Message).Where(m => m.StartsWith("Fight frame ", StringComparison.Ordinal)).ToList();
        // Frame 0, the frames 1 to DetailedFrames and the single 40 ms frame make DetailedFrames +
        // 2 lines. That late frame shows only its own 40 ms of swap, so the phases also start
        // afresh after frames that are not described.
        Assert.Equal(FightFrameLog.DetailedFrames + 2, described.Count);
        Assert.StartsWith("Fight frame 0 (first drawn): ", described[0]);
        Assert.StartsWith("Fight frame 1: 16.0 ms = swap 16.0 ms", described[1]);
        Assert.StartsWith($"Fight frame {FightFrameLog.DetailedFrames + 10}: 40.0 ms = swap 40.0 ms", described[^1]);
    }

    [Fact]
    public void Outside_a_fight_only_frames_over_33_ms_are_described_and_none_across_a_fight()
    {
        using var log = Log.Capture();
        double now = 0;
        long ticks = 0;
        var phases = new FramePhases(() => ticks, () => default, () => 0);
        var frames = new FightFrameLog(() => now, phases);
        // The phase is marked before the frame is shown, because a description written by
        // FrameShown can only hold phases already closed by a mark.
        void Frame(double ms, string phase, object? fight)
        {
            now += ms;
            ticks += Ticks(ms);
            phases.Mark(phase);
            frames.FrameShown(fight);
        }

        Frame(500, "scenes", null); // the first frame shown: nothing before it to time it against
        Frame(16, "swap", null);
        Frame(50, "scenes", null); // a screen opened for the first time
        var fight = new object();
        Frame(16, "swap", fight);
        Frame(16, "swap", fight);
        Frame(900, "scenes", null); // the fight's end, timed against nothing
        Frame(16, "swap", null);
        var described = log.Entries.Select(e => e.Message).Where(m => m.StartsWith("Screen frame", StringComparison.Ordinal)).ToList();
        // Of the three frames over 33 ms only the 50 ms one is described: the 500 ms frame has
        // none before it, and the 900 ms one follows a fight frame.
        var line = Assert.Single(described);
        Assert.StartsWith("Screen frame: 50.0 ms = scenes 50.0 ms; compiled 0 (", line);
    }
}
