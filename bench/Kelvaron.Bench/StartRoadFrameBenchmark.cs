using BenchmarkDotNet.Attributes;
using Kelvaron.Engine;
using KV.ES;
using KV.Scenes;

namespace Kelvaron.Bench;

/// <summary>
/// One steady frame of the real game on the screens of the start road (the title, the character selection), booted
/// headless with a manual clock as the game driver of the tests does: the engine step with every behaviour,
/// the UI input pass and the draw-list pass.
/// </summary>
[MemoryDiagnoser]
public class StartRoadFrameBenchmark
{
    private readonly ManualClock _clock = new();
    private string _data = "";
    private EngineHost _host = null!;

    [Params("Title", "CharacterSelection")]
    public string Screen { get; set; } = "Title";

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "kv-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        _host = new EngineHost(new EngineHostOptions { DataDirectory = _data, Clock = _clock });
        _host.Screen.Width = 1280;
        _host.Screen.Height = 720;
        SceneCatalog.RegisterAll(_host.Scenes, false, typeof(SceneLoader).Assembly);
        EntryScenes.Install(_host);
        _host.Scenes.LoadScene(EntryScenes.EntryScene);
        Until(() => _host.FindObjectOfType<KV.Feature.TS.SceneView>() is { Ready: true });
        if (Screen == "CharacterSelection")
        {
            _host.Input.SetPointer(new System.Numerics.Vector2(640, 360));
            _host.Input.SetPointerButton(0, true);
            Frame();
            _host.Input.SetPointerButton(0, false);
            Until(() => _host.Scenes.ActiveScene?.Name == "CharacterSelection" && !KV.Flow.InputGate.IsSwallowed);
        }
        for (int i = 0; i < 300; i++) Frame(); // lists and caches grow to their size
    }

    private void Until(Func<bool> condition)
    {
        for (int i = 0; i < 3000 && !condition(); i++) Frame();
        if (!condition()) throw new InvalidOperationException("The game did not reach " + Screen);
    }

    [Benchmark]
    public void Frame()
    {
        _clock.Advance(1f / 60f);
        _host.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
