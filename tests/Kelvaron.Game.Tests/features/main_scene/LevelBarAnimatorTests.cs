/*
 * Covers two separate things: how LevelBarAnimator plays a bar from one level to another, and how
 * LevelExpFeeder.AddExp turns experience into fractional levels. For the first, a headless
 * EngineHost drives the animator frame by frame on a Holder behaviour, and Play turns its
 * callbacks into strings in _events, so a test reads order and values from one list. For the
 * second, the nested Feeder supplies level costs from memory and needs no frames. The host is
 * built before the holder and quit before its data folder is deleted.
 */
using Kelvaron.Engine;
using KV.Account;
using KV.Feature.MS;

namespace Kelvaron.Game.Tests.features.main_scene;

/// <summary>The level bar played level by level, and experience turned into level progress.</summary>
public sealed class LevelBarAnimatorTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kv-tests", Guid.NewGuid().ToString("N"));
    private readonly EngineHost _host;
    private readonly Behaviour _holder;
    private readonly List<string> _events = new();

    private sealed class Holder : Behaviour;

    public LevelBarAnimatorTests()
    {
        Directory.CreateDirectory(_data);
        _host = new EngineHost(new EngineHostOptions { DataDirectory = _data });
        _holder = new GameObject("bar").AddComponent<Holder>();
        _host.Step(1f / 60f);
    }

    public void Dispose()
    {
        _host.Quit();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    private LevelBarAnimator Play(int maxLevel, int from, int to, float fromFraction, float toFraction, float delay = 0f) =>
        new(_holder, maxLevel, l => _events.Add("level " + l), v => _events.Add("fill " + v.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)),
            () => _events.Add("start"), () => _events.Add("done"), from, to, fromFraction, toFraction, delay);

    /// <summary>
    /// Steps at 60 frames a second and returns the frames used. The limit of 600 frames, ten
    /// seconds, ends the loop if a bar never finishes, so the test fails on an assertion instead of
    /// hanging.
    /// </summary>
    private int RunUntilDone(LevelBarAnimator bar, int limit = 600)
    {
        var frames = 0;
        while (!bar.Done && frames < limit)
        {
            _host.Step(1f / 60f);
            frames++;
        }
        return frames;
    }

    [Fact]
    public void A_bar_fills_to_each_level_reports_it_and_ends_at_the_last_fraction()
    {
        var bar = Play(maxLevel: 10, from: 3, to: 5, fromFraction: 0.5f, toFraction: 0.2f);
        var frames = RunUntilDone(bar);
        Assert.True(bar.Done);
        var levels = _events.Where(e => e.StartsWith("level", StringComparison.Ordinal)).ToList();
        Assert.Equal(["level 4", "level 5"], levels);
        Assert.Equal("start", _events[0]);
        Assert.Single(_events, "start");
        Assert.Equal(["fill 0.20", "done"], _events[^2..]);
        // Before level 4 the bar reached full; after it, it started again from 0.
        var four = _events.IndexOf("level 4");
        Assert.Equal("fill 1.00", _events[four - 1]);
        Assert.Equal("fill 0.04", _events[four + 1]);
        Assert.DoesNotContain(_events, e => e.StartsWith("fill", StringComparison.Ordinal) && float.Parse(e[5..], System.Globalization.CultureInfo.InvariantCulture) > 1f);
        // 0.5 + 1 + 0.2 of a bar at 0.5 s a bar: about 0.85 s of real time, whatever the frame rate.
        Assert.InRange(frames / 60f, 0.8f, 0.95f);
    }

    [Fact]
    public void A_bar_that_reaches_the_maximum_level_shows_full_without_the_last_fill_and_waits_its_delay()
    {
        var bar = Play(maxLevel: 5, from: 4, to: 5, fromFraction: 0.9f, toFraction: 0.7f, delay: 0.2f);
        _host.Step(0.1f);
        // Only half of the 0.2 s delay has passed, so not even the start callback may have run.
        Assert.Empty(_events);
        RunUntilDone(bar);
        Assert.Equal(["level 5", "fill 1.00", "done"], _events[^3..]);
        Assert.DoesNotContain("fill 0.70", _events);
    }

    /// <summary>
    /// Keeps level and progress in one float: 3.5 is level 3, half way to 4. costs[0] is the price
    /// of leaving level 1, so lvl must be at least 1; past the end of the table the answer is -1
    /// with found false.
    /// </summary>
    private sealed class Feeder(float level, int max, params int[] costs) : LevelExpFeeder
    {
        public float Level { get; private set; } = level;
        public override int CurrentLevel() => (int)Level;
        public override void AddProgress(float amount) { if (amount > 0) Level += amount; }
        public override int MaxLevel(out bool found) { found = max > 0; return max; }
        public override int ExpToNextLevel(int lvl, out bool found)
        {
            found = lvl - 1 < costs.Length;
            return found ? costs[lvl - 1] : -1;
        }
    }

    /// <summary>
    /// At 100 a level, 250 from level 1 is 2.5 levels and gives 3.5. With a maximum of 3, an amount
    /// of 1000 stops at 3; a maximum of 0 is reported as not found and the level stays at 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 10, 250, 3.5f)]
    [InlineData(10f, 10, 500, 10f)]
    [InlineData(1f, 10, 0, 1f)]
    [InlineData(1f, 0, 500, 1f)]
    [InlineData(1f, 3, 1000, 3f)]
    public void Experience_becomes_levels_at_the_cost_of_each_level(float level, int max, int exp, float expected)
    {
        var feeder = new Feeder(level, max, 100, 100, 100, 100, 100, 100, 100, 100, 100, 100);
        feeder.AddExp(exp);
        Assert.Equal(expected, feeder.Level, 3);
    }
}
