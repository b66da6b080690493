using BenchmarkDotNet.Attributes;
using Kelvaron.Desktop;
using Kelvaron.Engine;
using Raylib_cs;

namespace Kelvaron.Bench;

/// <summary>
/// A whole frame of a screen in the real window, uncapped: the engine step, the stage and the UI drawn and the
/// buffers swapped. Rounded UI corners from the shape atlas against Raylib's tessellated arcs. Needs a display:
/// run under <c>xvfb-run -a -s "-screen 0 1280x720x24"</c> for the software rasteriser's figures.
/// </summary>
public class WindowScreenFrameBenchmark
{
    private string _data = "";
    private EngineHost _host = null!;
    private WindowHost _window = null!;

    [Params("WidgetGallery", "EquipmentGallery", "FightHudGallery")]
    public string Screen { get; set; } = "WidgetGallery";

    [Params(false, true)]
    public bool Tessellated { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "kv-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        _host = new EngineHost(new EngineHostOptions { DataDirectory = _data, ContentDirectory = ConfigLoadBenchmark.FindContentFolder() });
        SceneCatalog.RegisterAll(_host.Scenes, developer: true, Kelvaron.Desktop.Program.SceneAssemblies());
        KV.Dev.DeveloperMode.Set(true);
        _window = new WindowHost(_host, new DesktopOptions { Developer = false, NoAudio = true });
        if (!_window.Open()) throw new InvalidOperationException("No window: run under xvfb-run");
        _window.Renderer!.TessellatedCorners = Tessellated;
        if (_host.Scenes.LoadScene(Screen) is null) throw new InvalidOperationException($"No scene {Screen}");
        Raylib.SetTargetFPS(0);
        for (int i = 0; i < 120; i++) _host.Step(1f / 60f); // past the screen's opening tweens and first uploads
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _window.Dispose();
        _host.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Benchmark]
    public void Frame() => _host.Step(1f / 60f);
}
