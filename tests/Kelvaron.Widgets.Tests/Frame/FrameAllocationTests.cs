/*
 * Runs FightFrameScene with twelve characters and requires 120 frames after the warm-up to
 * allocate no bytes on the calling thread.
 */
namespace Kelvaron.Widgets.Tests.Frame;

public class FrameAllocationTests
{
    [Fact]
    public void A_steady_fight_frame_allocates_nothing()
    {
        using var scene = new FightFrameScene(characters: 12);
        // Warm up: first frames start behaviours, grow buffers and fill particle pools.
        for (int i = 0; i < 240; i++) scene.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) scene.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Checked after measuring, so these calls don't count; they prove particles and widgets
        // were really being drawn.
        Assert.True(scene.Effects.TrueForAll(e => e.ParticleCount > 0));
        Assert.True(scene.Ui.DrawList.Count > 24);
        Assert.Equal(0, allocated);
    }
}
