using KV.Movement;

namespace Kelvaron.Game.Tests.Movement;

/// <summary>A steady frame of running, standing and dashing characters allocates nothing.</summary>
public sealed class MovementAllocationTests : IDisposable
{
    private readonly MovementFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Moving_characters_against_the_stage_allocate_nothing_per_frame()
    {
        var runners = new List<CharacterMovement>();
        for (int i = 0; i < 20; i++) runners.Add(_f.Spawn(-12 + i * 1.2f, 0));
        int frame = 0;
        void Frame()
        {
            frame++;
            for (int i = 0; i < runners.Count; i++)
            {
                var m = runners[i];
                // Back and forth between the walls, over the steps and against the crates; some stand still.
                if (i % 5 == 4) continue;
                float side = (frame / 90 + i) % 2 == 0 ? 1 : -1;
                m.SetMovingDirection(side, 0);
                m.AddMotion(RunMotion.Create());
            }
            _f.Step();
        }
        for (int i = 0; i < 400; i++) Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
