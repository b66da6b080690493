using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kelvaron.Engine;
using KV.Config;
using KV.Dev.MovementGallery;
using KV.Movement;

namespace Kelvaron.Bench;

/// <summary>
/// One frame of the movement system for 100 characters running back and forth over the movement stage: against
/// its walls and crates, up and down its steps, some standing still (the idle ground probe). Each character
/// adds a run every frame, as the hero controller and the monsters' AI do.
/// </summary>
[MemoryDiagnoser]
public class MovementBenchmark
{
    private const int Characters = 100;

    private string _data = "";
    private EngineHost _host = null!;
    private MovementGalleryStage _stage = null!;
    private readonly List<CharacterMovement> _cast = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "kv-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        _host = new EngineHost(new EngineHostOptions { DataDirectory = _data });
        _stage = MovementGalleryStage.Build();
        var random = new Random(5);
        for (int i = 0; i < Characters; i++)
        {
            var kind = new CharacterConstantStat { groupId = 1, subId = 1, name = "runner" + i, moveSpeed = 4 + 6 * random.NextSingle() };
            float x = MovementGalleryStage.Left + 1 + random.NextSingle() * (MovementGalleryStage.Right - MovementGalleryStage.Left - 2);
            _cast.Add(_stage.Spawn(kind, new Vector3(x, 0, 0)));
        }
        for (int i = 0; i < 600; i++) Frame(); // settle: everyone on the ground or a box, lists grown
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Benchmark]
    public void HundredCharactersOneFrame() => Frame();

    private void Frame()
    {
        _frame++;
        for (int i = 0; i < _cast.Count; i++)
        {
            if (i % 10 == 9) continue; // standing still
            var m = _cast[i];
            float side = ((_frame + i * 7) / 120) % 2 == 0 ? 1 : -1;
            m.SetMovingDirection(side, 0);
            m.AddMotion(RunMotion.Create());
        }
        _stage.Step(1f / 60f);
    }
}
