using BenchmarkDotNet.Attributes;
using Kelvaron.Game.Tests.Combat.Dungeon;

namespace Kelvaron.Bench;

/// <summary>
/// One frame of the dungeon run in the middle of a full stage: three waves of ten challenges, thirty monsters of
/// the first wave alive, conditions, scripted casts and the stage's goals running.
/// </summary>
[MemoryDiagnoser]
public class DungeonRunBenchmark
{
    private FullStageRun _run = null!;

    [GlobalSetup]
    public void Setup() => _run = new FullStageRun();

    [Benchmark]
    public void RunFrame() => _run.Tick();
}
