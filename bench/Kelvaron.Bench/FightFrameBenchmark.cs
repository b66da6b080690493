using BenchmarkDotNet.Attributes;
using Kelvaron.Widgets.Tests.Frame;

namespace Kelvaron.Bench;

/// <summary>
/// One headless fight-like frame through <c>EngineHost.Step</c>: characters playing clips on a stage of 41 boxes,
/// three physics queries per character, 10 particle systems, a label and a bar over each character.
/// The same scene backs the frame allocation test.
/// </summary>
[MemoryDiagnoser]
public class FightFrameBenchmark
{
    private FightFrameScene _scene = null!;

    [Params(30, 100)]
    public int Characters { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scene = new FightFrameScene(Characters);
        for (int i = 0; i < 240; i++) _scene.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark]
    public void Frame() => _scene.Step();

    /// <summary>The main camera, asked for by every screen-space follower every frame.</summary>
    [Benchmark]
    public Kelvaron.Engine.Camera? MainCamera() => Kelvaron.Engine.Camera.Main;
}
