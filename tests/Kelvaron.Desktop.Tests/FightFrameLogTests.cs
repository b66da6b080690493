using Kelvaron.Engine;

namespace Kelvaron.Desktop.Tests;

/// <summary>The developer frame log of fights in the window: its figures, its periods and where a fight's count starts.</summary>
public sealed class FightFrameLogTests
{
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
        for (var i = 0; i < FrameTimes.Window; i++) completed = times.Add(i < slowFrames ? slow : usual);
        Assert.True(completed);
        Assert.Equal(line, times.WindowLine());
    }

    [Fact]
    public void The_total_covers_every_frame_while_windows_restart_and_the_slow_count_keeps_running()
    {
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
        now += 500; // loading: not a fight frame
        frames.FrameShown(fight); // the first frame starts the clock
        for (var i = 0; i < FrameTimes.Window; i++)
        {
            now += i == 10 ? 60 : 16;
            frames.FrameShown(fight);
        }
        now += 16;
        frames.FrameShown(fight);
        frames.FrameShown(null); // the fight is over
        frames.FrameShown(null);
        var lines = log.Entries.Select(e => e.Message).Where(m => m.StartsWith("Fight frames", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Fight frames 120 frames: mean 16.4 ms p95 16.0 ms worst 60.0 ms, 1 over 33 ms",
            "Fight frames at the end, 121 frames: mean 16.4 ms p95 16.0 ms worst 60.0 ms, 1 over 33 ms"], lines);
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
        frames.FrameShown(second);
        now += 20;
        frames.FrameShown(second);
        frames.End();
        frames.End();
        var lines = log.Entries.Select(e => e.Message).Where(m => m.StartsWith("Fight frames", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Fight frames at the end, 1 frames: mean 50.0 ms p95 50.0 ms worst 50.0 ms, 1 over 33 ms",
            "Fight frames at the end, 1 frames: mean 20.0 ms p95 20.0 ms worst 20.0 ms, 0 over 33 ms"], lines);
    }
}
