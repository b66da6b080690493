using BenchmarkDotNet.Attributes;
using Kelvaron.Desktop.Rendering;
using Kelvaron.Engine;
using KV.Content.Characters;

namespace Kelvaron.Bench;

/// <summary>
/// The renderer's per-frame work for a crowd of skinned figures that does not touch the graphics device: every
/// bone's rows for the shader and a sphere per figure for culling, for 30 and 100 of the game's models in motion.
/// </summary>
[MemoryDiagnoser]
public class FigurePoseBenchmark
{
    private string _data = "";
    private EngineHost _host = null!;
    private SkinnedMeshRenderer[] _figures = [];
    private System.Numerics.Vector4[] _rows = [];

    [Params(30, 100)]
    public int Characters { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "kv-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        _host = new EngineHost(new EngineHostOptions { DataDirectory = _data });
        CharacterModels.Install(_host.Resources);
        var cast = CharacterModels.Catalog;
        _figures = new SkinnedMeshRenderer[Characters];
        for (int i = 0; i < Characters; i++)
        {
            var model = _host.Resources.Instantiate(CharacterModels.PathOf(cast[i % cast.Count]), null)!;
            model.Transform.Position = new System.Numerics.Vector3(i * 1.5f, 0, 0);
            model.GetComponentInChildren<Kelvaron.Engine.Animation>()!.Play("Move");
            _figures[i] = model.GetComponentInChildren<SkinnedMeshRenderer>()!;
        }
        _rows = new System.Numerics.Vector4[SkinnedMesh.MaxBones * 3];
        _host.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>One frame's engine step alone: the baseline.</summary>
    [Benchmark(Baseline = true)]
    public void Step() => _host.Step(1f / 60f);

    /// <summary>One frame's engine step (which moves the bones), then every figure posed as the renderer does.</summary>
    [Benchmark]
    public float StepAndPose()
    {
        _host.Step(1f / 60f);
        float sum = 0;
        for (int i = 0; i < _figures.Length; i++)
        {
            var f = _figures[i];
            sum += FigurePose.Write(f, _rows).Radius;
        }
        return sum;
    }
}
