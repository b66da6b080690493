using BenchmarkDotNet.Attributes;
using Kelvaron.Engine;
using Kelvaron.Widgets.Tests.Frame;

namespace Kelvaron.Bench;

/// <summary>The frame at whose end 100 characters of a running fight are destroyed (a wave cleared).</summary>
[MemoryDiagnoser]
[SimpleJob(invocationCount: 1, iterationCount: 15, warmupCount: 2)]
public class CharacterDestroyBenchmark
{
    private FightFrameScene _scene = null!;

    [IterationSetup]
    public void Fight()
    {
        _scene = new FightFrameScene(100);
        for (int i = 0; i < 10; i++) _scene.Step();
    }

    [IterationCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark]
    public void FrameDestroying100Characters()
    {
        foreach (var c in _scene.Characters) EngineObject.Destroy(c);
        _scene.Step();
    }
}
