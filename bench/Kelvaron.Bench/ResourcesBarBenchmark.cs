using BenchmarkDotNet.Attributes;
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.ES;
using KV.Feature.MS;

namespace Kelvaron.Bench;

/// <summary>
/// The hub's resources bar, one refresh (it runs every <see cref="ResourcesView.RefreshSeconds"/> seconds): every
/// balance read and compared with what its entry shows, when nothing changed and when the gold changed.
/// </summary>
[MemoryDiagnoser]
public class ResourcesBarBenchmark
{
    private EngineHost _host = null!;
    private ResourcesView _bar = null!;
    private MainCharacterData _hero = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineHostOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "kv-bench-bar") });
        KV.Content.Templates.GameTemplates.Install(_host);
        var root = new GameObject("Bar");
        _bar = KV.Core.Resources.AssetLoader.InstantiateFromPath(root, KV.Core.Resources.UiPaths.UserResourcesView, keepTemplateScale: true)
            .GetComponent<ResourcesView>()!;
        _hero = new MainCharacterData(1, 1, 0, null);
        _hero.AddGold(1000, RewardSource.Developer);
        _bar.ShowResources(_hero, ResourcesView.EntryOrder);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void Unchanged() => _bar.Refresh();

    [Benchmark]
    public void GoldChanged()
    {
        _hero.AddGold(1, RewardSource.Developer);
        _bar.Refresh();
    }
}
