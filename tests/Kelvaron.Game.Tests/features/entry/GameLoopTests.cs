/*
 * Checks two promises of the game loop: steady stepping puts no load on the garbage collector, and
 * the list of updatables may be changed from inside a tick. Counter records its ticks and can run
 * an action during one.
 */
using KV.ES;

namespace Kelvaron.Game.Tests.Entry;

public sealed class GameLoopTests
{
    private sealed class Counter : IGameLoopUpdatable
    {
        public int Ticks;
        public Action? OnTick;

        public void Tick(float elapsed)
        {
            Ticks++;
            OnTick?.Invoke();
        }
    }

    [Fact]
    public void Steady_steps_allocate_nothing()
    {
        var loop = new GameLoop("GameLoop", 60);
        var counters = Enumerable.Range(0, 8).Select(_ => new Counter()).ToList();
        foreach (var c in counters) loop.AddUpdatable(c);
        // Warm-up steps let first-call costs and list growth happen before the measurement starts.
        for (int i = 0; i < 10; i++) loop.Advance(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) loop.Advance(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 10 warm-up steps and 120 measured ones make 130, which proves the measured steps really
        // ticked.
        Assert.All(counters, c => Assert.Equal(130, c.Ticks));
    }

    [Fact]
    public void An_updatable_added_during_a_step_starts_next_step_and_one_removed_is_not_called_again()
    {
        var loop = new GameLoop("GameLoop", 60);
        var late = new Counter();
        var removed = new Counter();
        var first = new Counter();
        // The first updatable changes the list while the loop is walking it: the added one waits
        // for the next step, and the removed one, still ahead in this step, is skipped.
        first.OnTick = () =>
        {
            loop.AddUpdatable(late);
            loop.RemoveUpdatable(removed);
        };
        loop.AddUpdatable(first);
        loop.AddUpdatable(removed);

        loop.Advance(1f / 60f);
        Assert.Equal((1, 0, 0), (first.Ticks, late.Ticks, removed.Ticks));
        loop.Advance(1f / 60f);
        Assert.Equal((2, 1, 0), (first.Ticks, late.Ticks, removed.Ticks));
    }
}
