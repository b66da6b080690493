using BenchmarkDotNet.Attributes;
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.ES;
using KV.Feature.MS;

namespace Kelvaron.Bench;

/// <summary>
/// The hub's resources bar, one refresh (it runs every <see cref="ResourcesView.RefreshFrames"/> frames): the four
/// balances read and compared with what the labels show, when nothing changed and when the gold changed.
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
        var root = new GameObject("Bar");
        _bar = root.AddComponent<ResourcesView>();
        _bar.lb_videoCoin = new GameObject("a").AddComponent<UILabel>();
        _bar.lb_stamina = new GameObject("b").AddComponent<UILabel>();
        _bar.lb_gold = new GameObject("c").AddComponent<UILabel>();
        _bar.lb_diamond = new GameObject("d").AddComponent<UILabel>();
        _hero = new MainCharacterData(1, 1, 0, null);
        _hero.AddGold(1000, RewardSource.Developer);
        _bar.ShowResources(_hero, ResourcesView.Order);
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
