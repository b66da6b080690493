using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kelvaron.Ecs;
using Kelvaron.Engine;
using KV.Dev.FightHudGallery;

namespace Kelvaron.Bench;

/// <summary>
/// One frame of 30 characters' overhead HUDs in view of the camera: each follows its character's head, ticks its
/// hide timer and animates its floating texts; the hit frames also land two hits (a number each, from the pool).
/// </summary>
[MemoryDiagnoser]
public class OverheadHudBenchmark
{
    public const int Characters = 30;

    private string _data = "";
    private EngineHost _host = null!;
    private StandaloneFightHud _hud = null!;
    private readonly List<Entity> _fighters = new();
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "kv-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        _host = new EngineHost(new EngineHostOptions { DataDirectory = _data });
        _hud = StandaloneFightHud.Create();
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.FieldOfView = 34f;
        camera.Transform.Position = new Vector3(0, 3, -30);
        for (int i = 0; i < Characters; i++)
        {
            var view = new GameObject("fighter " + i);
            view.Transform.Position = new Vector3(-12 + i % 10 * 2.6f, i / 10 * 2.2f, 0);
            _fighters.Add(_hud.Track(view, 5000, 2f));
        }
        // Warm up: every view has made its labels, the pool and the number texts are filled.
        for (int i = 0; i < 600; i++) HitsOneFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Benchmark]
    public void IdleOneFrame() => _host.Step(1f / 60f);

    [Benchmark]
    public void HitsOneFrame()
    {
        for (int k = 0; k < 2; k++)
        {
            _hud.Hit(_fighters[_next % _fighters.Count], _next);
            _next++;
        }
        _host.Step(1f / 60f);
    }
}
