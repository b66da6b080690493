/*
 * Supplies the configuration tests with JSON held in memory and with helpers that run a load.
 * Complete fills a FixtureLoader with a set of files that loads without errors; a test then
 * changes or removes entries and passes the loader to Load or LoadReady. Both build a
 * ConfigManager, start LoadAll and settle what is queued, after which RejectionOf can take out the
 * error. Read skips the manager and gives a single table. ShippedTables loads the real tables
 * through an engine host, which has to be stepped until the load settles.
 */
using Kelvaron.Engine;
using KV.Config;

namespace Kelvaron.Game.Tests.Config;

/// <summary>
/// Configuration texts served from memory. Loads either settle at once or wait in a queue until
/// <see cref="CompleteNext"/>, which lets a test watch the manager between steps.
/// </summary>
public sealed class FixtureLoader : IConfigTextLoader
{
    /// <summary>
    /// First in, first out, so deferred loads settle in the order they were requested.
    /// </summary>
    private readonly Queue<Action> _pending = new();

    /// <summary>
    /// Keys are resource names without the folder prefix, compared with their letter case.
    /// </summary>
    public Dictionary<string, string> Files { get; } = new(StringComparer.Ordinal);
    public bool Deferred { get; init; }
    /// <summary>
    /// Holds full paths in request order. Repeats and missing files are recorded too, so tests can
    /// count requests as well as look for them.
    /// </summary>
    public List<string> Requested { get; } = new();

    public IPromise<string> Load(string path, ResourceGroup group, LoadMode mode)
    {
        Requested.Add(path);
        var promise = new Promise<string>();
        // The file is looked up when the load settles, not when it is requested, so a deferred
        // test can still change Files in between. A missing name rejects with a message that tests
        // compare in full.
        void Settle()
        {
            var name = path.StartsWith(ConfigManager.ResourceFolder, StringComparison.Ordinal) ? path[ConfigManager.ResourceFolder.Length..] : path;
            if (Files.TryGetValue(name, out var text)) promise.Resolve(text);
            else promise.Reject(new InvalidOperationException($"Resource with path '{path}' does not exist"));
        }
        // Without deferral the promise is already settled when it is returned, and the whole
        // LoadAll chain can finish inside one call.
        if (Deferred) _pending.Enqueue(Settle);
        else Settle();
        return promise;
    }

    public int PendingCount => _pending.Count;

    /// <summary>
    /// Settling a load can make the manager request more files, so PendingCount may grow during
    /// this call. On an empty queue Dequeue throws.
    /// </summary>
    public void CompleteNext() => _pending.Dequeue()();

    public void CompleteAll()
    {
        while (_pending.Count > 0) CompleteNext();
    }
}

/// <summary>A small, complete fixture set: two heroes, three monster kinds (one static), their skill files.</summary>
public static class ConfigFixtures
{
    /// <summary>
    /// expToNextLevel stands in the row of the level being reached: the 250 in 1_1_2 is what level
    /// 1 needs. Hero 1_1 is the one with two levels.
    /// </summary>
    public const string Hero = """
    {
      "constantStat": {
        "1_1": { "groupId": 1, "subId": 1, "name": "HeroOne", "role": "Hero", "templateName": "Hero", "HUD": "All" },
        "2_1": { "groupId": 2, "subId": 1, "name": "HeroTwo", "role": "Hero", "templateName": "Hero" }
      },
      "levelBasedStat_1_1": {
        "1_1_1": { "groupId": 1, "subId": 1, "level": 1, "atk": 100, "hp": 1000, "expToNextLevel": 0 },
        "1_1_2": { "groupId": 1, "subId": 1, "level": 2, "atk": 110, "hp": 1100, "expToNextLevel": 250 }
      },
      "levelBasedStat_2_1": {
        "2_1_1": { "groupId": 2, "subId": 1, "level": 1, "atk": 120, "hp": 900 }
      }
    }
    """;

    /// <summary>
    /// Attack 101 is odd on purpose of the scale: 101 * 1.5 = 151.5 shows whether the result is cut
    /// or rounded up. Slime and Bat have different ai texts, so a search by ai has one match.
    /// </summary>
    public const string Monster = """
    {
      "adventureStats": { "1": { "mapId": 1, "nodeId": 1, "difficulty": "Normal", "atkScale": 1.5, "hpScale": 2.0 } },
      "constantStat": {
        "101_1": { "groupId": 101, "subId": 1, "name": "Slime", "role": "Mob" },
        "102_1": { "groupId": 102, "subId": 1, "name": "Bat", "role": "Mob", "flying": true }
      },
      "levelBasedStats": {
        "101_1_1": { "groupId": 101, "subId": 1, "level": 1, "atk": 101, "hp": 500, "physicalResist": 0.5, "ai": "Melee" },
        "102_1_1": { "groupId": 102, "subId": 1, "level": 1, "atk": 40, "hp": 300, "physicalResist": 0.2, "ai": "Flyer" }
      }
    }
    """;

    /// <summary>
    /// Group 901 doesn't occur in Monster. The static rows are merged into that table, and a
    /// repeated key would reject the load.
    /// </summary>
    public const string StaticMonster = """
    {
      "constantStat": { "901_1": { "groupId": 901, "subId": 1, "name": "Dummy", "role": "Environment" } },
      "levelBasedStats": { "901_1_1": { "groupId": 901, "subId": 1, "level": 1, "hp": 5000, "physicalResist": 0.9 } }
    }
    """;

    /// <summary>
    /// These keys have no group prefix; the merge adds one for each hero. COMMON_ONLY marks a
    /// description that must not reach the hero table. The preferences run from 9 to 8, so that
    /// sorting by skill id instead of by key would show.
    /// </summary>
    public const string CommonSkills = """
    {
      "skills": { "Dash1_1": { "name": "Dash1", "level": 1 } },
      "resources": { "Dash1_1": { "name": "Dash1", "level": 1, "chargeCount": 2, "cooldown": -1 } },
      "descriptions": { "Dash1_1": { "name": "Dash1", "level": 1, "featureDesc": "COMMON_ONLY" } },
      "passivePreferences": {
        "1": { "groupId": 0, "subId": 1, "skillId": "PassiveStat9_1" },
        "2": { "groupId": 0, "subId": 1, "skillId": "PassiveStat8_1" }
      }
    }
    """;

    /// <summary>
    /// In this raw string double braces insert a value and single ones are JSON. Preferences get
    /// the keys 1 to passiveCount: group 2 with count 1 gives key "1" with 2_PassiveStat1_1, and
    /// count 0 leaves an empty object. Counts above 9 make numeric and textual key order differ.
    /// </summary>
    public static string HeroSkills(int group, int passiveCount = 1) => $$"""
    {
      "skills": {
        "{{group}}_NormalAttack1_1": { "groupId": {{group}}, "name": "NormalAttack1", "level": 1, "combo": true },
        "{{group}}_Skill1_1": { "groupId": {{group}}, "name": "Skill1", "level": 1, "dmgType": "Fire" }
      },
      "resources": { "{{group}}_Skill1_1": { "groupId": {{group}}, "name": "Skill1", "level": 1, "cooldown": 5 } },
      "descriptions": { "{{group}}_Skill1_1": { "groupId": {{group}}, "name": "Skill1", "level": 1, "passiveGroup": "PassiveOffense" } },
      "passivePreferences": { {{string.Join(",", Enumerable.Range(1, passiveCount).Select(i => $"\"{i}\": {{ \"groupId\": {group}, \"subId\": 1, \"skillId\": \"{group}_PassiveStat{i}_1\" }}"))}} }
    }
    """;

    public static string MonsterSkills(int group) => $$"""
    {
      "skills": {
        "{{group}}_NormalAttack1_1": { "groupId": {{group}}, "name": "NormalAttack1", "level": 1 }
      },
      "passivePreferences": { "1": { "groupId": {{group}}, "subId": 1, "skillId": "{{group}}_PassiveStat1_1" } }
    }
    """;

    /// <summary>Every file of the list (empty objects where the test needs nothing), the shared and per-group skill files.</summary>
    public static FixtureLoader Complete(bool deferred = false)
    {
        var loader = new FixtureLoader { Deferred = deferred };
        // Must come first: it gives each listed file an empty object, and the lines below replace
        // some of them.
        foreach (var file in ConfigFiles.All) loader.Files[file.ResourceName] = "{}";
        loader.Files["RandomDisplayNameConfig"] = """{"firstNames":{}}""";
        loader.Files["HeroConfig"] = Hero;
        loader.Files["MonsterConfig"] = Monster;
        loader.Files["StaticMonsterConfig"] = StaticMonster;
        loader.Files[ConfigManager.HeroCommonSkillConfigName] = CommonSkills;
        loader.Files["1_SkillConfig"] = HeroSkills(1);
        loader.Files["2_SkillConfig"] = HeroSkills(2);
        // 901 belongs to the static monsters, whose skill file is requested as well once they are
        // merged.
        foreach (var group in new[] { 101, 102, 901 }) loader.Files[$"{group}_SkillConfig"] = MonsterSkills(group);
        return loader;
    }

    /// <summary>Loads with the loader; returns the manager and the settled readiness promise.</summary>
    public static (ConfigManager Manager, IPromise Ready) Load(FixtureLoader loader)
    {
        var manager = new ConfigManager(loader);
        var ready = manager.LoadAll(ResourceGroup.Dungeon, LoadMode.Async);
        // Needed for a deferred loader, which would otherwise leave the promise pending; for the
        // other kind the queue is empty and this does nothing.
        loader.CompleteAll();
        return (manager, ready);
    }

    /// <summary>
    /// For tests that need a usable manager. A resolved promise doesn't rule out damaged files,
    /// since a malformed one is recorded in Damaged and the load goes on.
    /// </summary>
    public static ConfigManager LoadReady(FixtureLoader loader)
    {
        var (manager, ready) = Load(loader);
        Assert.Equal(PromiseState.Resolved, ready.State);
        return manager;
    }

    /// <summary>
    /// Fails the test if the promise isn't rejected, so the error read after it is present. The
    /// cast is there because Error is read through PromiseBase.
    /// </summary>
    public static Exception RejectionOf(IPromise promise)
    {
        Assert.Equal(PromiseState.Rejected, promise.State);
        return ((PromiseBase)promise).Error!;
    }

    /// <summary>Reads one table from text the way the manager does.</summary>
    public static T Read<T>(string json) where T : IConfig
    {
        var model = Kelvaron.Engine.Json.JsonMapper.Default.Deserialize<T>(json);
        // Runs the table's own step after deserializing. A test that calls the mapper alone gets a
        // model without it.
        model.OnLoaded(json);
        return model;
    }
}

/// <summary>The tables shipped with the game, loaded through a host of their own in a fresh data folder.</summary>
public sealed class ShippedTables : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kv-tests", Guid.NewGuid().ToString("N"));
    private readonly EngineHost _host;

    public ShippedTables()
    {
        Directory.CreateDirectory(_data);
        _host = new EngineHost(new EngineHostOptions { DataDirectory = _data });
        KV.Content.Templates.GameTemplates.Install(_host);
        Config = new ConfigManager(_host);
        var ready = Config.LoadAll(ResourceGroup.Dungeon, LoadMode.Async);
        // Loading advances with the host's frames. The limit of 10 makes a load that never settles
        // fail at the assertion below, not hang the run.
        for (var i = 0; i < 10 && ready.State == PromiseState.Pending; i++) _host.Step(1f / 60f);
        Assert.Equal(PromiseState.Resolved, ready.State);
    }

    public ConfigManager Config { get; }

    public void Dispose()
    {
        // The host is closed first so that its files don't keep the folder from being deleted; a
        // folder that still can't be removed doesn't fail the test.
        _host.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
