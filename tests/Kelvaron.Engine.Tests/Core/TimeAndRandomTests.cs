/*
 * Checks the frame clock and the random source. The time tests step a TestHost with chosen frame
 * lengths and compare fixed steps and the scaled, unscaled and real totals. The random tests need
 * no host: they save and restore State, or run two sources from one seed, to show that draws are
 * repeatable.
 */
using Kelvaron.Engine;

namespace Kelvaron.Engine.Tests.Core;

public class TimeAndRandomTests
{
    private sealed class FixedCounter : Behaviour
    {
        public int Fixed;
        protected override void FixedUpdate() => Fixed++;
    }

    [Fact]
    public void Fixed_steps_catch_up_with_long_frames_but_never_spiral()
    {
        using var t = new TestHost();
        var c = new GameObject("c").AddComponent<FixedCounter>();
        t.Host.Time.FixedDeltaTime = 0.02f;
        // 0.1 s at 0.02 s a step gives 5 fixed steps within a single frame.
        t.Step(0.1f);
        Assert.Equal(5, c.Fixed);
        t.Step(10f); // cut to the maximum frame time
        // Uncut, 10 s would need 500 steps. Between 16 and 17 means the frame was cut to roughly a
        // third of a second.
        Assert.InRange(c.Fixed, 5 + 16, 5 + 17);
        Assert.Equal(2, t.Host.Time.FrameCount);
    }

    [Fact]
    public void Time_scale_scales_game_time_but_not_unscaled_time()
    {
        using var t = new TestHost();
        t.Host.Time.TimeScale = 0.5f;
        t.Frames(10, 0.1f);
        Assert.Equal(0.5, t.Host.Time.Time, 5);
        Assert.Equal(1.0, t.Host.Time.UnscaledTime, 5);
        Assert.Equal(1.0, t.Host.Time.RealtimeSinceStartup, 5);
    }

    [Fact]
    public void A_chance_draws_its_number_always_and_a_chance_of_one_passes_on_the_highest_draw()
    {
        // This state's next number is exactly 1.
        var top = new RandomState(0, 5, 9, 0x7FFFF0);
        var r = new RandomSource(1) { State = top };
        Assert.Equal(1f, r.Value);
        // Reading Value moved the state on, so it is set back before each check to give the same
        // highest draw.
        r.State = top;
        Assert.True(r.Chance(1f));
        r.State = top;
        Assert.False(r.Chance(0.999f));

        var a = new RandomSource(3);
        var b = new RandomSource(3);
        Assert.False(a.Chance(0f));
        Assert.False(a.Chance(-1f));
        // Two draws match the two Chance calls above. If a chance of zero or less skipped its
        // draw, the sources would be out of step in the last assert.
        _ = b.Value;
        _ = b.Value;
        Assert.Equal(b.Value, a.Value);
    }

    [Fact]
    public void Random_state_replays_and_ranges_respect_their_ends()
    {
        var r = new RandomSource(42);
        var state = r.State;
        // ToArray draws the numbers now; a lazy query would draw them during the comparison, after
        // the state was set back.
        var first = Enumerable.Range(0, 50).Select(_ => r.Range(0, 10)).ToArray();
        r.State = state;
        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => r.Range(0, 10)).ToArray());
        // The upper end is excluded for whole numbers, so 3 to 5 gives 3 or 4; the float form
        // below may touch both ends.
        Assert.All(Enumerable.Range(0, 2000).Select(_ => r.Range(3, 5)), v => Assert.InRange(v, 3, 4));
        Assert.All(Enumerable.Range(0, 2000).Select(_ => r.Range(-1f, 1f)), v => Assert.InRange(v, -1f, 1f));
        Assert.All(Enumerable.Range(0, 500).Select(_ => r.InsideUnitCircle), v => Assert.True(v.Length() <= 1.0001f));
        Assert.Equal(7, r.Range(7, 7));
        Assert.NotEqual(new RandomSource(1).NextUInt(), new RandomSource(2).NextUInt());
    }
}
