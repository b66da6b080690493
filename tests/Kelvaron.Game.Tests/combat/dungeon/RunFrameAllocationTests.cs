/*
 * Ticks a stage holding 30 spawned monsters and requires that 600 ticks allocate no managed memory
 * on the test's thread.
 */
namespace Kelvaron.Game.Tests.Combat.Dungeon;

public sealed class RunFrameAllocationTests
{
    [Fact]
    public void A_run_ticking_through_a_full_stage_allocates_nothing()
    {
        var full = new FullStageRun();
        Assert.Equal(30, full.Environment.SpawnedIds.Count);
        // Warm-up ticks keep first-use allocations out of the measurement.
        for (var i = 0; i < 30; i++) full.Tick();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++) full.Tick();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(KV.Combat.Dungeon.Run.RunStatus.Undefined, full.Run.Status);
    }
}
