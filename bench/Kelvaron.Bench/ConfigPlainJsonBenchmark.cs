using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Kelvaron.Engine;
using KV.Config;

namespace Kelvaron.Bench;

/// <summary>
/// The game's configuration load from disk side by side with the floor it is measured against: the same files
/// read from disk by plain System.Text.Json into the same model classes (no checks, no merges). The goal is the
/// game's load within 1.2 times the plain one.
/// </summary>
[MemoryDiagnoser]
public class ConfigPlainJsonBenchmark
{
    private static readonly JsonSerializerOptions Plain = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString,
        // The tables name their enum values, as the game's mapper reads them.
        Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() },
    };

    private string _data = "";
    private string _folder = "";
    private EngineHost _host = null!;
    private (string path, Type type)[] _files = [];
    private string[] _texts = [];

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "kv-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        var content = ContentFolder.Find();
        _host = new EngineHost(new EngineHostOptions { DataDirectory = _data, ContentDirectory = content });
        _folder = Path.Combine(content, "Resources", "Config", "General");
        var files = ConfigFiles.All.Select(f => (Path.Combine(_folder, f.ResourceName + ".json"), f.ModelType)).ToList();
        foreach (var skill in Directory.EnumerateFiles(_folder, "*_SkillConfig.json")) files.Add((skill, typeof(SkillStatsConfig)));
        files.Add((Path.Combine(_folder, ConfigManager.HeroCommonSkillConfigName + ".json"), typeof(SkillStatsConfig)));
        _files = files.ToArray();
        _texts = _files.Select(f => File.ReadAllText(f.path)).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>The game's load from the files on disk through the engine's resource store.</summary>
    [Benchmark]
    public ConfigManager GameLoadFromDisk()
    {
        _host.Resources.UnloadAll();
        var manager = new ConfigManager(_host);
        var ready = manager.LoadAll(ResourceGroup.Dungeon, LoadMode.Instantly);
        return ready.State == PromiseState.Resolved ? manager : throw new InvalidOperationException("The default data set did not load");
    }

    /// <summary>Every file read from disk into its model class by System.Text.Json alone.</summary>
    [Benchmark(Baseline = true)]
    public int PlainSystemTextJsonFromDisk()
    {
        int read = 0;
        foreach (var (path, type) in _files)
        {
            if (JsonSerializer.Deserialize(File.ReadAllText(path), type, Plain) is not null) read++;
        }
        return read;
    }

    /// <summary>Where the difference lies: the same texts, already in memory, mapped by System.Text.Json ...</summary>
    [Benchmark]
    public int PlainSystemTextJsonFromMemory()
    {
        int read = 0;
        for (int i = 0; i < _files.Length; i++)
        {
            if (JsonSerializer.Deserialize(_texts[i], _files[i].type, Plain) is not null) read++;
        }
        return read;
    }

    /// <summary>... and by the engine's JSON mapper, which the game reads its configuration with.</summary>
    [Benchmark]
    public int MapperFromMemory()
    {
        int read = 0;
        for (int i = 0; i < _files.Length; i++)
        {
            if (Kelvaron.Engine.Json.JsonMapper.Default.Deserialize(_texts[i], _files[i].type) is not null) read++;
        }
        return read;
    }
}

/// <summary>The game's content folder, found upward from where the benchmark runs.</summary>
internal static class ContentFolder
{
    public static string Find()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                foreach (var candidate in new[] { Path.Combine(dir.FullName, "Content"), Path.Combine(dir.FullName, "src", "Game", "Content") })
                {
                    if (File.Exists(Path.Combine(candidate, "Resources", "Config", "General", "DungeonConfig.json"))) return candidate;
                }
            }
        }
        throw new DirectoryNotFoundException("Game content with the configuration files not found");
    }
}
