/*
 * Measures physics queries and animation stepping on one shared scene. Setup scatters 500
 * colliders with a fixed seed and starts 50 animated models, then steps the host once. The
 * benchmarks call the queries or Animation.Advance directly and never step the host, so the
 * colliders stay where Setup put them and each query repeats the same work.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kelvaron.Engine;

namespace Kelvaron.Bench;

/// <summary>Hot paths of the fight: an overlap query among 500 colliders, and one animation step of 50 character rigs.</summary>
[MemoryDiagnoser]
public class PhysicsAndAnimationBenchmark
{
    private string _data = "";
    private EngineHost _host = null!;
    /// <summary>
    /// Reused by both overlap queries so that they need no result array per call; it holds at most
    /// 64 hits.
    /// </summary>
    private readonly Collider[] _results = new Collider[64];
    private readonly List<Kelvaron.Engine.Animation> _rigs = new();
    private Vector3 _probe;

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "kv-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        _host = new EngineHost(new EngineHostOptions { DataDirectory = _data });
        var random = new Random(11);
        for (int i = 0; i < 500; i++)
        {
            // Layers cycle through 8 to 11 while shapes cycle by three, so each layer holds boxes,
            // spheres and capsules: i = 5 is a capsule on layer 9.
            var go = new GameObject("c" + i) { Layer = 8 + i % 4 };
            go.Transform.Position = new Vector3((float)random.NextDouble() * 100 - 50, (float)random.NextDouble() * 10, 0);
            switch (i % 3)
            {
                case 0: go.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1); break;
                case 1: go.AddComponent<SphereCollider>().Radius = 0.5f; break;
                default: go.AddComponent<CapsuleCollider>(); break;
            }
        }
        _probe = new Vector3(3, 4, 0);

        KV.Content.Characters.CharacterModels.Install(_host.Resources);
        var cast = KV.Content.Characters.CharacterModels.Catalog;
        for (int i = 0; i < 50; i++)
        {
            var model = _host.Resources.Instantiate(KV.Content.Characters.CharacterModels.PathOf(cast[i % cast.Count]), null)!;
            var anim = model.GetComponentInChildren<Kelvaron.Engine.Animation>()!;
            anim.Play(i % 2 == 0 ? "Move" : "Idle");
            anim.CrossFade("Attack1", 0.3f);
            _rigs.Add(anim);
        }
        _host.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        // Runs after the host is disposed; an IOException only leaves the temporary folder behind.
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Benchmark]
    public int OverlapSphereAmong500() => Physics.OverlapSphereNonAlloc(_probe, 1.5f, _results, Physics.AllLayers);

    /// <summary>
    /// The mask admits layers 8 and 9 only, which is 250 of the 500 colliders.
    /// </summary>
    [Benchmark]
    public int OverlapBoxAmong500() => Physics.OverlapBoxNonAlloc(_probe, new Vector3(1.5f, 1f, 1f), _results, Quaternion.Identity, 1 << 8 | 1 << 9);

    /// <summary>
    /// Colliders are centred between x = -50 and 50, so a ray from -60 with length 200 reaches x =
    /// 140 and spans the whole field.
    /// </summary>
    [Benchmark]
    public bool RaycastAcross500() => Physics.Raycast(new Vector3(-60, 4, 0), Vector3.UnitX, out _, 200f);

    [Benchmark]
    public void AnimationStepOf50Rigs()
    {
        foreach (var a in _rigs)
        {
            var s = a["Attack1"]!;
            // Restarts the attack once its state is no longer enabled, so that later calls keep
            // animating it instead of measuring rigs whose attack has ended.
            if (!s.Enabled) a.CrossFade("Attack1", 0.3f);
            a.Advance(1f / 60f);
        }
    }
}
