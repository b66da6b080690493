/*
 * Times two shop rolls over the default data set. Setup loads the configuration and creates one
 * hero, and both benchmarks share them across invocations. Each reseeds the random generator first
 * and returns an item count, which gives the runner a result to consume.
 */
using BenchmarkDotNet.Attributes;
using Kelvaron.Engine;
using KV.Config;
using KV.ES;
using KV.Feature.S;

namespace Kelvaron.Bench;

/// <summary>
/// The card shop's work per tap (never per frame): rolling a ten-card draw of the grand banner, and the workshop's
/// offer roll with its weighted picks and discounts.
/// </summary>
[MemoryDiagnoser]
public class ShopDrawBenchmark
{
    private string _data = "";
    private EngineHost _host = null!;
    private ConfigManager _config = null!;
    private MainCharacterData _hero = null!;

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "kv-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        _host = new EngineHost(new EngineHostOptions { DataDirectory = _data, ContentDirectory = ConfigLoadBenchmark.FindContentFolder() });
        _config = new ConfigManager(_host);
        // The state is read as soon as the load call returns, and anything but Resolved aborts the
        // setup, so nothing is timed over a partly loaded configuration.
        if (_config.LoadAll(ResourceGroup.Dungeon, LoadMode.Instantly).State != PromiseState.Resolved)
            throw new InvalidOperationException("The default data set did not load");
        _hero = CharacterFactory.CreateCharacter(1, 1, _config);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        // Deleted only after the host that uses the folder is disposed; an IOException merely
        // leaves a temporary folder behind.
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Benchmark]
    public int DrawTenCards()
    {
        GameRandom.InitState(42);
        return new DrawCardsLogic().Generate(CardDrawType.All, 10, _hero, _config).Count;
    }

    [Benchmark]
    public int RollWorkshop()
    {
        // Restarts the random sequence so each invocation begins from the same seed.
        GameRandom.InitState(42);
        new WorkshopShopLogic(_hero, _config).Roll();
        return _hero.WorkshopData.Items.Count;
    }
}
