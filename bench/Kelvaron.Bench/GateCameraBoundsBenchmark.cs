/*
 * Times GateCameraBounds.LateTick in two states, calling it directly so that no engine step enters
 * the figure. Setup builds two separate camera rigs over identical three-gate stages and sends a
 * gate event to only one of them; each benchmark then ticks its own rig. Nothing here moves the
 * hero afterwards, so both rigs keep seeing the same hero position from one call to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kelvaron.Engine;
using KV.Combat.Dungeon.Gates;

namespace Kelvaron.Bench;

/// <summary>
/// What the gate camera bounds do every late-update frame of a fight: nothing pending, and a gate just opened
/// whose left limit waits for the hero (the longest-lived state).
/// </summary>
[MemoryDiagnoser]
public class GateCameraBoundsBenchmark
{
    private EngineHost _host = null!;
    private GateCameraBounds _idle = null!;
    private GateCameraBounds _waiting = null!;

    private sealed class Stage(GameObject[] gates) : IGateStage
    {
        public float? HeroX { get; set; } = 0f;
        public int GateCount => gates.Length;
        public bool HasGate(int index) => index >= 0 && index < gates.Length;
        /// <summary>
        /// An index outside the array gives null instead of throwing, with HasGate as the one range
        /// check.
        /// </summary>
        public GameObject? Gate(int index) => HasGate(index) ? gates[index] : null;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineHostOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "kv-bench-gates") });
        _idle = Bounds();
        _waiting = Bounds();
        // Gate 1 stands at x = 20 + 30 * 1 = 50 and the hero at x = 0, so the hero is still 50
        // units short of it.
        _waiting.OnGateEvent(1);
    }

    private static GateCameraBounds Bounds()
    {
        var camera = new GameObject("Camera");
        camera.Transform.Position = new Vector3(0, 2, -10);
        var gates = new GameObject[3];
        for (int i = 0; i < gates.Length; i++)
        {
            gates[i] = new GameObject("Gate" + i);
            gates[i].Transform.Position = new Vector3(20 + 30 * i, 0, 0);
        }
        var limits = camera.AddComponent<CameraRig2DNumericBoundaries>();
        limits.RightBoundary = 200;
        return new GateCameraBounds(camera.AddComponent<Camera>(), limits, new Stage(gates));
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void NothingPending() => _idle.LateTick(1f / 60f);

    [Benchmark]
    public void LeftLimitWaitingForTheHero() => _waiting.LateTick(1f / 60f);
}
