using System.Globalization;
using Kelvaron.Engine;
using Kelvaron.Engine.Json;

namespace KV.Config;

public enum ConfigManagerState
{
    Created,
    Loading,
    Ready,
    Failed,
}

/// <summary>
/// Loads the game's configuration files, merges the per-character skill files into the hero and monster
/// tables, builds <see cref="HeroAndMonsterConfig"/>, and answers lookups by model type.
/// </summary>
public sealed partial class ConfigManager
{
    public const string ResourceFolder = "Config/General/";
    public const string HeroCommonSkillConfigName = "HeroCommonSkillConfig";
    public const string SkillConfigNameFormat = "{0}_SkillConfig";
    public const string ListPrefix = "KV_";

    private readonly IConfigTextLoader _loader;
    private readonly Dictionary<Type, ConfigEntry> _entries = new();
    private Promise? _ready;
    private ResourceGroup _group;
    private LoadMode _mode;

    public ConfigManager(IConfigTextLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        _loader = loader;
    }

    /// <summary>A manager reading the text assets of <paramref name="host"/>'s resource store.</summary>
    public ConfigManager(EngineHost host) : this(new ResourceTextLoader(host.Resources))
    {
    }

    public ConfigManagerState State { get; private set; }

    public bool IsReady => State == ConfigManagerState.Ready;

    /// <summary>The text of the shared hero skill file, once loaded.</summary>
    public string? HeroCommonSkillText { get; private set; }

    /// <summary>The registered models, by type.</summary>
    public IReadOnlyDictionary<Type, ConfigEntry> Entries => _entries;

    /// <summary>
    /// Loads every file of <see cref="ConfigFiles.All"/>, then the skill files. Resolves once every model,
    /// the merged skill data and <see cref="HeroAndMonsterConfig"/> are registered; rejects, after every
    /// file has been tried, with a <see cref="ConfigLoadException"/> naming the first file that failed.
    /// </summary>
    public IPromise LoadAll(ResourceGroup group, LoadMode mode)
    {
        if (_ready is not null) return _ready;
        _ready = new Promise();
        _group = group;
        _mode = mode;
        State = ConfigManagerState.Loading;

        var failures = new List<ConfigLoadException>();
        var steps = new List<IPromise>(ConfigFiles.All.Count);
        // Every load starts before any completes, so their waiting overlaps.
        foreach (var file in ConfigFiles.All)
        {
            steps.Add(_loader.Load(ResourceFolder + file.ResourceName, group, mode)
                .Then(text => Register(file, text))
                .Catch(error => failures.Add(FileFailed(file, error))));
        }

        Promise.All(steps).Done(() =>
        {
            if (failures.Count > 0) Fail(failures[0]);
            else LoadSkillFiles();
        }, Fail);
        return _ready;
    }

    /// <summary>
    /// The model registered for <typeparamref name="T"/>. An unregistered type logs
    /// "Config of type '{0}' is not existed" and throws <see cref="KeyNotFoundException"/>.
    /// </summary>
    public T Get<T>() where T : class, IConfig
    {
        var config = Get(typeof(T));
        if (config is T typed) return typed;
        Log.Error($"Config of type '{typeof(T).FullName}' is not existed");
        throw new InvalidCastException($"Config registered for {typeof(T).FullName} is a {config.GetType().FullName}");
    }

    public IConfig Get(Type type)
    {
        if (_entries.TryGetValue(type, out var entry)) return entry.Config;
        Log.Error($"Config of type '{type.FullName}' is not existed");
        throw new KeyNotFoundException($"The given key '{type.FullName}' was not present in the dictionary.");
    }

    public bool TryGet<T>(out T config) where T : class, IConfig
    {
        if (_entries.TryGetValue(typeof(T), out var entry) && entry.Config is T typed)
        {
            config = typed;
            return true;
        }
        config = null!;
        return false;
    }

    public ConfigEntry? GetEntry(Type type) => _entries.GetValueOrDefault(type);

    /// <summary>Registers a model under its own type, replacing one registered before.</summary>
    public void Register(IConfig config, string text) => _entries[config.GetType()] = new ConfigEntry(text, config);

    /// <summary>Reads one file's text into its model and registers it.</summary>
    private void Register(ConfigFile file, string text)
    {
        var model = (IConfig)JsonMapper.Default.Deserialize(text, file.ModelType)!;
        ConfigEnumCheck.Check(model, file.ResourceName);
        model.OnLoaded(text);
        Register(model, text);
    }

    private static ConfigLoadException FileFailed(ConfigFile file, Exception error)
    {
        var name = file.ModelType.Name + " " + file.ResourceName;
        Log.Error($"Error processing config file of name '{name}'");
        Log.Error(error.Message);
        return new ConfigLoadException(file.ResourceName, $"Error processing config file of name '{name}': {error.Message}", error);
    }

    private void LoadSkillFiles()
    {
        _loader.Load(ResourceFolder + HeroCommonSkillConfigName, _group, _mode).Done(common =>
        {
            HeroCommonSkillText = common;
            MonsterConfig monsters;
            HeroConfig heroes;
            try
            {
                monsters = Get<MonsterConfig>();
                heroes = Get<HeroConfig>();
                monsters.Merge(Get<StaticMonsterConfig>());
            }
            catch (Exception e)
            {
                Fail(new ConfigLoadException(nameof(StaticMonsterConfig),
                    $"Error merging config file '{nameof(StaticMonsterConfig)}' into '{nameof(MonsterConfig)}': {e.Message}", e));
                return;
            }

            var failures = new List<ConfigLoadException>();
            LoadGroupFiles(monsters.GroupIds(), failures, (_, text, name) => MergeMonsterSkills(monsters, text, name)).Done(() =>
                LoadGroupFiles(heroes.HeroGroupIds(), failures, (groupId, text, name) => MergeHeroSkills(heroes, groupId, text, name)).Done(() =>
                {
                    if (failures.Count > 0)
                    {
                        Fail(failures[0]);
                        return;
                    }
                    try
                    {
                        Register(new HeroAndMonsterConfig(heroes, monsters), "");
                    }
                    catch (Exception e)
                    {
                        Fail(new ConfigLoadException(nameof(HeroAndMonsterConfig), $"Error building {nameof(HeroAndMonsterConfig)}: {e.Message}", e));
                        return;
                    }
                    State = ConfigManagerState.Ready;
                    _ready!.Resolve();
                }, Fail), Fail);
        }, error => Fail(new ConfigLoadException(HeroCommonSkillConfigName,
            $"Error loading config file '{HeroCommonSkillConfigName}': {error.Message}", error)));
    }

    /// <summary>Loads one skill file per group id (all started together); every step settles, failures are collected.</summary>
    private IPromise LoadGroupFiles(List<int> groupIds, List<ConfigLoadException> failures, Action<int, string, string> merge)
    {
        var steps = new List<IPromise>(groupIds.Count);
        foreach (var groupId in groupIds)
        {
            var name = string.Format(CultureInfo.InvariantCulture, SkillConfigNameFormat, groupId);
            steps.Add(_loader.Load(ResourceFolder + name, _group, _mode)
                .Then(text => merge(groupId, text, name))
                .Catch(error =>
                {
                    Log.Error($"ConfigManager: error while processing config of name '{name}'");
                    Log.Exception(error);
                    failures.Add(new ConfigLoadException(name, $"Error processing skill config of name '{name}': {error.Message}", error));
                }));
        }
        return Promise.All(steps);
    }

    private static SkillStatsConfig ReadSkillStats(string text, string name)
    {
        var stats = JsonMapper.Default.Deserialize<SkillStatsConfig>(text);
        ConfigEnumCheck.Check(stats, name);
        return stats;
    }

    private static void MergeMonsterSkills(MonsterConfig monsters, string text, string name)
    {
        var own = ReadSkillStats(text, name);
        foreach (var (key, row) in own.skills) monsters.skills[key] = row;
        foreach (var (id, list) in own.GroupPassivePreferences()) monsters.passivePreferences[id] = list;
    }

    private void MergeHeroSkills(HeroConfig heroes, int groupId, string text, string name)
    {
        // A fresh copy of the shared file for every hero: the rows are changed below.
        var common = ReadSkillStats(HeroCommonSkillText!, HeroCommonSkillConfigName);
        var own = ReadSkillStats(text, name);
        var g = groupId.ToString(CultureInfo.InvariantCulture);

        foreach (var (key, row) in common.skills)
        {
            row.groupId = groupId;
            own.skills[g + "_" + key] = row;
        }
        foreach (var (key, row) in own.skills) heroes.skills[key] = row;

        foreach (var (key, row) in common.resources)
        {
            row.groupId = groupId;
            own.resources[g + "_" + key] = row;
        }
        foreach (var (key, row) in own.resources) heroes.resources[key] = row;

        foreach (var (key, row) in own.descriptions) heroes.descriptions[key] = row;

        if (own.passivePreferences.Count > 0)
        {
            var next = own.passivePreferences.Keys.Max(k => int.Parse(k, NumberStyles.Integer, CultureInfo.InvariantCulture));
            foreach (var row in common.passivePreferences.Values)
            {
                next++;
                row.groupId = groupId;
                row.skillId = g + "_" + row.skillId;
                own.passivePreferences[next.ToString(CultureInfo.InvariantCulture)] = row;
            }
        }
        foreach (var (id, list) in own.GroupPassivePreferences()) heroes.passivePreferences[id] = list;
    }

    private void Fail(Exception error)
    {
        if (_ready is null || _ready.State != PromiseState.Pending) return;
        State = ConfigManagerState.Failed;
        _ready.Reject(error);
    }
}
