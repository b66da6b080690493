using KV.Combat.Hero;
using KV.Movement;
using KV.Skills;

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

    [Fact]
    public void A_mover_that_runs_turns_and_stops_allocates_nothing()
    {
        var runners = new List<(CharacterMovement Body, HeroMovement.Move Move)>();
        for (int i = 0; i < 12; i++)
        {
            var m = _f.Spawn(-10 + i * 1.6f, 0);
            runners.Add((m, new HeroMovement.Move(m)));
        }
        _f.Step(30); // settled on the floor
        void Frames(int from, int count)
        {
            for (int frame = from; frame < from + count; frame++)
            {
                for (int i = 0; i < runners.Count; i++)
                {
                    var (_, move) = runners[i];
                    // Runs a while, stops a while, and turns back at every new run; some turn twice in one frame.
                    int phase = (frame + i * 7) % 40;
                    var way = (frame + i * 7) / 40 % 2 == 0 ? Direction.Right : Direction.Left;
                    if (phase < 25) move.StartRun(way, false, false);
                    else if (phase == 25) move.StopRun();
                    if (i % 4 == 0 && phase == 10) move.StartDirection(DirectionUtil.OppositeHorizontal(way), false, false);
                }
                _f.Step();
            }
        }
        Frames(0, 80); // the code's first runs, the cells the runners walk into
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(80, 240);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Contains(runners, r => MathF.Abs(r.Body.Position.X - (-10 + runners.IndexOf(r) * 1.6f)) > 1f);
    }
}
