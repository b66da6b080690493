using BenchmarkDotNet.Attributes;
using Kelvaron.Engine;
using KV.Core.Resources;
using KV.Feature.SFX;

namespace Kelvaron.Bench;

/// <summary>
/// What the sound controller adds to every frame: one engine step with the controller (two music sources and the
/// pool of 40) while a track plays and its repeat counts down.
/// </summary>
[MemoryDiagnoser]
public class SoundControllerBenchmark
{
    private EngineHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineHostOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "kv-bench-sound") });
        var sound = SoundController.Create(null, musicOn: true, soundOn: true);
        sound.PlayMusic(BgmType.Main, noGap: true);
        for (int i = 0; i < 10; i++) _host.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void FrameWithMusicPlaying() => _host.Step(1f / 60f);

    [Benchmark]
    public void AdvanceOnly() => SoundController.Instance!.Advance(1f / 60f);
}

/// <summary>The step of an engine with 43 idle behaviours on one object and no sound controller: what the frame loop costs for as many behaviours.</summary>
[MemoryDiagnoser]
public class IdleBehavioursFrameBenchmark
{
    private EngineHost _host = null!;

    private sealed class Idle : Behaviour
    {
        protected override void Update() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineHostOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "kv-bench-idle") });
        var go = new GameObject("Idle");
        for (int i = 0; i < 43; i++) go.AddComponent<Idle>();
        for (int i = 0; i < 10; i++) _host.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step(1f / 60f);
}
