/*
 * Times two equipment calculations against the game's loaded configuration: rating a hero's power
 * and rolling one item. Setup loads the configuration through a host with its own temporary data
 * folder and fetches the hero and reward table once, so neither benchmark pays for loading.
 */
using BenchmarkDotNet.Attributes;
using Kelvaron.Engine;
using KV.Config;
using KV.Core.Gameplay;
using KV.ES;
using KV.Feature.E;

namespace Kelvaron.Bench;

/// <summary>
/// The equipment arithmetic a command runs once per tap (never per frame): the hero's total power over six worn
/// items with their set, and one item rolled from a reward table.
/// </summary>
[MemoryDiagnoser]
public class EquipmentBenchmark
{
    private string _data = "";
    private EngineHost _host = null!;
    private ConfigManager _config = null!;
    private MainCharacterData _hero = null!;
    private EquipmentRewardInfo _table = null!;
    private readonly EquipmentGenerator _generator = new();

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "kv-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        _host = new EngineHost(new EngineHostOptions { DataDirectory = _data, ContentDirectory = ConfigLoadBenchmark.FindContentFolder() });
        _config = new ConfigManager(_host);
        // The state is read straight after the call, without waiting, so a load that is still
        // pending fails here just like a rejected one.
        if (_config.LoadAll(ResourceGroup.Dungeon, LoadMode.Instantly).State != PromiseState.Resolved)
            throw new InvalidOperationException("The default data set did not load");
        _hero = CharacterFactory.CreateCharacter(1, 1, _config);
        // Reward table 3 must exist in the data set, as RollItem uses it without a null check.
        _table = _config.Get<RewardConfig>().GetEquipmentReward(3)!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Benchmark]
    public int HeroPower() => PowerRating.RatePlayer(_hero, _config);

    /// <summary>
    /// The four rate lists are requested from the table inside the call, so their cost counts
    /// towards the roll.
    /// </summary>
    [Benchmark]
    public EquipmentConfigId RollItem() =>
        _generator.GenerateWeighted(_table.TypeRates(), _table.RarityRates(), _table.GradeRates(), _table.VisualIdRates(), new CharacterId(1, 1), _config);
}
