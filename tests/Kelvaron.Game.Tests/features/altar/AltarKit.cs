/*
 * Builds altar tests without booting the whole game: AltarTables writes the config tables as JSON
 * and loads them, and AltarKit starts an engine host and a context around them. The kit's
 * constructor binds the global data, config, metrics and hero into the context, so that code
 * resolved through Get shares the same instances a test sees on the kit. Metric event names
 * collect in Events as they are logged. The kit must be disposed, since it resets the entry clock,
 * closes the host and removes its temporary directory.
 */
using System.Globalization;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Config;
using Kelvaron.Mvcs;
using KV.Config;
using KV.ES;
using KV.Events;

namespace Kelvaron.Game.Tests.Features.Altar;

/// <summary>
/// Altar tables written for a test: <c>nodes</c> altar nodes (each with a dungeon entry costing 2 keys), adventure
/// 1-1 to 1-6 Normal and Hard, a first-time and an obtainable list per node, and a shop of three tiers.
/// </summary>
public static class AltarTables
{
    /// <summary>
    /// Writes the altar table as text. The optional arguments punch holes in it: noInfo drops a
    /// node's info row and noFirstTime its first-time rewards, while completion rewards are written
    /// for each node regardless. With nodes 3 and noInfo [2], nodeInfos holds 1 and 3 but
    /// completionRewards still covers 1 to 3. A node absent from requires gets "NULL" as its
    /// requirement.
    /// </summary>
    public static string AltarJson(int nodes = 40, IReadOnlyDictionary<int, string>? requires = null, IEnumerable<int>? noFirstTime = null,
        IEnumerable<int>? noInfo = null, int sheetSize = 8, string? extraFirstTime = null)
    {
        var inv = CultureInfo.InvariantCulture;
        var skipFirst = new HashSet<int>(noFirstTime ?? []);
        var skipInfo = new HashSet<int>(noInfo ?? []);
        var infos = Enumerable.Range(1, nodes).Where(n => !skipInfo.Contains(n)).Select(n =>
            $"\"{n}\": {{ \"adventureNodeRequire\": \"{(requires is not null && requires.TryGetValue(n, out var r) ? r : "NULL")}\", \"difficulty\": \"Normal\", \"mapId\": 301, \"nodeId\": {n} }}");
        var first = Enumerable.Range(1, nodes).Where(n => !skipFirst.Contains(n)).SelectMany(n => new[]
        {
            $"\"{n}a\": {{ \"mapId\": 301, \"nodeId\": {n}, \"difficulty\": \"Normal\", \"rewardType\": \"AltarToken\", \"value\": 1, \"quantity\": 30 }}",
            $"\"{n}b\": {{ \"mapId\": 301, \"nodeId\": {n}, \"difficulty\": \"Normal\", \"rewardType\": \"Diamond\", \"value\": 1, \"quantity\": 10 }}",
        }).ToList();
        // The extra row is joined in as it stands, so it must be a complete "key": { ... } pair
        // with a key of its own, unlike the generated 1a or 1b.
        if (extraFirstTime is not null) first.Add(extraFirstTime);
        var completion = Enumerable.Range(1, nodes).SelectMany(n => new[]
        {
            $"\"{n}a\": {{ \"mapId\": 301, \"nodeId\": {n}, \"difficulty\": \"Normal\", \"rewardType\": \"AltarToken\", \"value\": 1, \"quantity\": 5 }}",
            $"\"{n}z\": {{ \"mapId\": 301, \"nodeId\": {n}, \"difficulty\": \"Normal\", \"rewardType\": \"Gold\", \"value\": 0, \"quantity\": 100 }}",
        });
        // Prices rise by 10 per product, so product 3 costs 30 altar tokens. That lets a test pick
        // an offer just within or beyond a balance.
        string Sheet(int size) => "{" + string.Join(",", Enumerable.Range(1, size).Select(i => string.Create(inv,
            $"\"{i}\": {{ \"productId\": {i}, \"itemType\": \"Gold\", \"weight\": 10, \"currency\": \"AltarToken\", \"price\": {i * 10}, \"quantity\": 100, \"value\": 1 }}"))) + "}";
        // The second and third tiers require nodes 5 and 10 whatever the node count is, so a table
        // of fewer than 10 nodes names a requirement it has no row for. Only the first tier
        // follows sheetSize.
        return "{ \"constant\": { \"1\": { \"refreshPrice\": 30 } }, "
            + "\"itemUnlockInfos\": { \"1\": { \"itemSheet\": \"tierA\", \"nodeRequire\": \"NULL\" }, \"2\": { \"itemSheet\": \"tierB\", \"nodeRequire\": \"301_5_Normal\" }, \"3\": { \"itemSheet\": \"tierC\", \"nodeRequire\": \"301_10_Normal\" } }, "
            + "\"nodeInfos\": {" + string.Join(",", infos) + "}, "
            + "\"firstTimeRewards\": {" + string.Join(",", first) + "}, "
            + "\"completionRewards\": {" + string.Join(",", completion) + "}, "
            + "\"tierA\": " + Sheet(sheetSize) + ", \"tierB\": " + Sheet(8) + ", \"tierC\": " + Sheet(8) + " }";
    }

    /// <summary>
    /// Starts from the complete fixture files and replaces the ones the altar depends on before
    /// loading. altarNodes counts only the dungeon rows: a custom altar text must be given a
    /// matching count by the caller, or the two tables disagree. missingDungeon leaves out one
    /// node's dungeon row while the altar table still lists that node.
    /// </summary>
    public static ConfigManager Tables(string? altar = null, string highestAltar = "301_40_Normal", int altarNodes = 40, int? missingDungeon = null)
    {
        var loader = ConfigFixtures.Complete();
        var rows = new List<string>();
        foreach (var difficulty in new[] { "Normal", "Hard" })
            for (int node = 1; node <= 6; node++)
                rows.Add($"\"1_{node}_{difficulty}\": {{ \"mapId\": 1, \"nodeId\": {node}, \"difficulty\": \"{difficulty}\", \"entryCost\": 1, \"spawner\": \"{node}_{difficulty}\" }}");
        // Power grows by 100 per node, so node 7 has 700 and each node can be told apart by it.
        for (int node = 1; node <= altarNodes; node++)
            if (node != missingDungeon)
                rows.Add($"\"301_{node}_Normal\": {{ \"mapId\": 301, \"nodeId\": {node}, \"difficulty\": \"Normal\", \"entryCost\": 2, \"power\": {node * 100}, \"spawner\": \"{node}_Normal\" }}");
        loader.Files["DungeonConfig"] = "{ \"dungeons\": {" + string.Join(",", rows) + "} }";
        loader.Files["GameConfigConstant"] = $$"""{ "constant": { "mapUnlockWhenInit": "1_1_Normal", "highestAdventureMapPlayable": "1_6_Hard", "highestBossMapPlayable": "100_6_Normal", "highestAltarMapPlayable": "{{highestAltar}}" } }""";
        loader.Files["FeatureUnlockConfig"] = """
            { "features": {
              "4": { "featureName": "HardHellMode", "enable": true, "dungeonRequire": "NULL" },
              "13": { "featureName": "AltarOfDarkness", "enable": true, "dungeonRequire": "NULL" } } }
            """;
        loader.Files["KeyConfig"] = """
            { "keys": { "4": { "keyType": "Altar", "max": 5, "intervalInSeconds": 0, "enableDailyMode": true } },
              "purchaseInfos": { "4": { "keyType": "Altar", "maxPurchasePerDay": 5, "packPrice": 50, "packValue": 2 } } }
            """;
        loader.Files["AltarOfDarknessConfig"] = altar ?? AltarJson();
        return ConfigFixtures.LoadReady(loader);
    }

    public static DungeonId Node(int n) => new(301, n, Difficulty.Normal);
}

/// <summary>A started context with the shared rows and the altar's, a character, the tables and a recording tracker.</summary>
public sealed class AltarKit : IDisposable
{
    /// <summary>
    /// A fresh GUID gives each kit its own data directory, so kits alive at the same time do not
    /// share saved files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kv-altar-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The host comes first, before the templates installed into it and the context's game object.
    /// Clock, Metrics and Events are property initializers and therefore exist before this body
    /// runs.
    /// </summary>
    public AltarKit(ConfigManager? config = null)
    {
        Directory.CreateDirectory(_dir);
        Host = new EngineHost(new EngineHostOptions { DataDirectory = _dir, Clock = Clock });
        // The entry clock is static state that outlives a kit, so it is reset here and again in
        // Dispose to keep one test's time out of the next.
        EntryClock.Reset();
        KV.Content.Templates.GameTemplates.Install(Host);
        Config = config ?? AltarTables.Tables();
        var root = new GameObject("Context");
        Context = new MVCSContext(root.AddComponent<Kelvaron.Mvcs.ContextView>());
        Binder.Bind<GlobalData>().ToValue(new GlobalData(Context)).CrossContext();
        Binder.Bind<ConfigManager>().ToValue(Config).CrossContext();
        Metrics.AddSink(new Sink(Events));
        Binder.Bind<MetricsTracker>().ToValue(Metrics).CrossContext();
        SceneBindings.MapScene(Context);
        Hero = new MainCharacterData(1, 1, 100, Config);
        // The same limits as the KeyConfig row, 5 keys at most and an interval of 0, are set
        // before Refill, so that the hero starts with keys to spend.
        Hero.AltarOfDarknessData.Keys.Configure(5, 0);
        Hero.AltarOfDarknessData.Keys.Refill();
        Binder.Bind<MainCharacterData>().ToValue(Hero).CrossContext().ToInject(false);
    }

    public ManualClock Clock { get; } = new();
    public EngineHost Host { get; }
    public ConfigManager Config { get; }
    public MVCSContext Context { get; }
    public IInjectionBinder Binder => Context.InjectionBinder;
    public MainCharacterData Hero { get; }
    public MetricsTracker Metrics { get; } = new();
    public List<string> Events { get; } = new();

    public T Get<T>() => Binder.GetInstance<T>();

    /// <summary>
    /// Takes things down in reverse: the context goes while its host still lives, and the directory
    /// is deleted only after the host that was given it is disposed.
    /// </summary>
    public void Dispose()
    {
        Context.OnRemove();
        EntryClock.Reset();
        Host.Dispose();
        // A file still held or protected leaves the directory behind instead of failing a test
        // that has otherwise passed. Other exceptions still surface.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private sealed class Sink(List<string> events) : IMetricSink
    {
        /// <summary>
        /// Keeps the name and drops the parameters, so tests can check which events came and in
        /// what order, but not their values.
        /// </summary>
        public void LogEvent(string name, MetricParameters parameters) => events.Add(name);
    }
}
