using BenchmarkDotNet.Attributes;
using Kelvaron.Engine;
using KV.Config;

namespace Kelvaron.Bench;

/// <summary>
/// Start-up cost of the configuration: every file of the default data set read, mapped, merged and
/// checked, as the game does before its title screen.
/// </summary>
[MemoryDiagnoser]
public class ConfigLoadBenchmark
{
    private string _data = "";
    private EngineHost _host = null!;
    private MemoryLoader _memory = null!;

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "kv-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        _host = new EngineHost(new EngineHostOptions { DataDirectory = _data, ContentDirectory = FindContent() });
        _memory = new MemoryLoader(Path.Combine(FindContent(), "Resources"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>The whole load from the files on disk, through the engine's resource store.</summary>
    [Benchmark(Baseline = true)]
    public ConfigManager LoadFromDisk()
    {
        _host.Resources.UnloadAll();
        var manager = new ConfigManager(_host);
        var ready = manager.LoadAll(ResourceGroup.Dungeon, LoadMode.Instantly);
        return ready.State == PromiseState.Resolved ? manager : throw new InvalidOperationException("The default data set did not load");
    }

    /// <summary>The same with the texts already in memory: mapping, checks and merges only.</summary>
    [Benchmark]
    public ConfigManager LoadFromMemory()
    {
        var manager = new ConfigManager(_memory);
        var ready = manager.LoadAll(ResourceGroup.Dungeon, LoadMode.Instantly);
        return ready.State == PromiseState.Resolved ? manager : throw new InvalidOperationException("The default data set did not load");
    }

    // The benchmark runs from a generated folder; find the game's content upward from it.
    internal static string FindContentFolder() => ContentFolder.Find();

    private static string FindContent() => ContentFolder.Find();

    private sealed class MemoryLoader : IConfigTextLoader
    {
        private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);

        public MemoryLoader(string root)
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "Config", "General"), "*.json"))
            {
                _texts[ConfigManager.ResourceFolder + Path.GetFileNameWithoutExtension(file)] = File.ReadAllText(file);
            }
        }

        public IPromise<string> Load(string path, ResourceGroup group, LoadMode mode) =>
            _texts.TryGetValue(path, out var text)
                ? Promise.Resolved(text)
                : Promise.Rejected<string>(new InvalidOperationException($"Resource with path '{path}' does not exist"));
    }
}
