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

    private readonly IConfigTextLoader? _loader;
    private readonly ConfigManager? _shared;
    private readonly Dictionary<Type, ConfigEntry> _entries = new();
    private Promise? _ready;
    private ResourceGroup _group;
    private LoadMode _mode;
    private SkillStatsConfig? _heroCommonSkills;
    private readonly List<ConfigLoadException> _damaged = new();

    public ConfigManager(IConfigTextLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        _loader = loader;
    }

    /// <summary>A manager reading the text assets of <paramref name="host"/>'s resource store.</summary>
    public ConfigManager(EngineHost host) : this(new ResourceTextLoader(host.Resources))
    {
    }

    /// <summary>
    /// A private manager over the models <paramref name="shared"/> has loaded: its load reads no file again but takes
    /// the shared manager's models as they stand, and what is registered in it afterwards stays in it. A fight keeps
    /// one of these, so nothing it registers reaches the game outside it or the next fight.
    /// </summary>
    public ConfigManager(ConfigManager shared)
    {
        ArgumentNullException.ThrowIfNull(shared);
        _shared = shared;
    }

    /// <summary>The manager whose models this one took, or null for a manager that reads the files itself.</summary>
    public ConfigManager? Shared => _shared;

    public ConfigManagerState State { get; private set; }

    public bool IsReady => State == ConfigManagerState.Ready;

    /// <summary>The text of the shared hero skill file, once loaded.</summary>
    public string? HeroCommonSkillText { get; private set; }

    /// <summary>
    /// The files that were there but could not be read, checked or merged, in the order they were met: a table
    /// left unregistered, or a character skill file whose merge stopped. The load went on past each of them; the
    /// game's start stops on the first.
    /// </summary>
    public IReadOnlyList<ConfigLoadException> Damaged => _damaged;

    /// <summary>The table files among <see cref="Damaged"/>, whose models are not registered.</summary>
    public IEnumerable<ConfigLoadException> DamagedTables =>
        _damaged.Where(d => ConfigFiles.All.Any(f => f.ResourceName == d.FileName));

    /// <summary>The registered models, by type.</summary>
    public IReadOnlyDictionary<Type, ConfigEntry> Entries => _entries;

    /// <summary>
    /// Loads every file of <see cref="ConfigFiles.All"/>, then the skill files. Resolves once every model,
    /// the merged skill data and <see cref="HeroAndMonsterConfig"/> are registered. A file that cannot be read
    /// is logged, left out (see <see cref="Damaged"/>) and the load goes on; a file that is missing rejects,
    /// after every file has been tried, with a <see cref="ConfigLoadException"/> naming the first one.
    /// </summary>
    public IPromise LoadAll(ResourceGroup group, LoadMode mode)
    {
        if (_ready is not null) return _ready;
        _ready = new Promise();
        _group = group;
        _mode = mode;
        State = ConfigManagerState.Loading;
        if (_shared is not null)
        {
            TakeShared(_shared);
            return _ready;
        }

        var files = ConfigFiles.All;
        var texts = new string?[files.Count];
        var loadErrors = new Exception?[files.Count];
        var steps = new List<IPromise>(files.Count);
        // Every load starts before any completes, so their waiting overlaps.
        for (int i = 0; i < files.Count; i++)
        {
            int index = i;
            steps.Add(_loader!.Load(ResourceFolder + files[i].ResourceName, group, mode)
                .Then(text => texts[index] = text)
                .Catch(error => loadErrors[index] = error));
        }

        Promise.All(steps).Done(() =>
        {
            // Every text is mapped first, then checked and registered file by file in list order.
            var mapped = MapAll(texts, i => files[i].ModelType);
            var missing = new List<ConfigLoadException>();
            for (int i = 0; i < files.Count; i++)
            {
                if (loadErrors[i] is { } loadError)
                {
                    missing.Add(FileFailed(files[i], loadError, missing: true));
                    continue;
                }
                var error = mapped[i].Error;
                if (error is null)
                {
                    try { Register(files[i], texts[i]!, (IConfig)mapped[i].Model!); }
                    catch (Exception e) { error = e; }
                }
                // A file that is there but cannot be read leaves its model out; the others load all the same.
                if (error is not null) _damaged.Add(FileFailed(files[i], error));
            }
            if (missing.Count > 0) Fail(missing[0]);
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

    /// <summary>Checks one file's model, read from its text, and registers it.</summary>
    private void Register(ConfigFile file, string text, IConfig model)
    {
        ConfigEnumCheck.Check(model, file.ResourceName);
        model.OnLoaded(text);
        Register(model, text);
    }

    /// <summary>Takes every model of a loaded manager, and what it kept of its load, into this one.</summary>
    private void TakeShared(ConfigManager shared)
    {
        if (!shared.IsReady)
        {
            Fail(new InvalidOperationException($"The configuration a private manager is made over is not loaded (it is {shared.State})"));
            return;
        }
        foreach (var (type, entry) in shared._entries) _entries[type] = entry;
        HeroCommonSkillText = shared.HeroCommonSkillText;
        _damaged.AddRange(shared._damaged);
        State = ConfigManagerState.Ready;
        _ready!.Resolve();
    }

    private static ConfigLoadException FileFailed(ConfigFile file, Exception error, bool missing = false)
    {
        var name = file.ModelType.Name + " " + file.ResourceName;
        Log.Error($"Error processing config file of name '{name}'");
        Log.Error(error.Message);
        return new ConfigLoadException(file.ResourceName, $"Error processing config file of name '{name}': {error.Message}", error, missing);
    }

    private void LoadSkillFiles()
    {
        _loader!.Load(ResourceFolder + HeroCommonSkillConfigName, _group, _mode).Done(common =>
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
            LoadGroupFiles(monsters.GroupIds(), failures, (_, own) => MergeMonsterSkills(monsters, own)).Done(() =>
                LoadGroupFiles(heroes.HeroGroupIds(), failures, (groupId, own) => MergeHeroSkills(heroes, groupId, own)).Done(() =>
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
            $"Error loading config file '{HeroCommonSkillConfigName}': {error.Message}", error, missing: true)));
    }

    /// <summary>
    /// Loads one skill file per group id (all started together), maps them, then checks and merges them in
    /// group order; every step settles, failures are collected. Rows of one group share their file:
    /// it is read and checked once and merged for each row.
    /// </summary>
    private IPromise LoadGroupFiles(List<int> groupIds, List<ConfigLoadException> failures, Action<int, SkillStatsConfig> merge)
    {
        var names = new string[groupIds.Count];
        var texts = new string?[groupIds.Count];
        var loadErrors = new Exception?[groupIds.Count];
        var steps = new List<IPromise>(groupIds.Count);
        for (int i = 0; i < groupIds.Count; i++)
        {
            int index = i;
            names[i] = string.Format(CultureInfo.InvariantCulture, SkillConfigNameFormat, groupIds[i]);
            steps.Add(_loader!.Load(ResourceFolder + names[i], _group, _mode)
                .Then(text => texts[index] = text)
                .Catch(error => loadErrors[index] = error));
        }
        return Promise.All(steps).Then(() =>
        {
            var mapped = MapAll(texts, _ => typeof(SkillStatsConfig));
            var checkedFiles = new HashSet<object>(ReferenceEqualityComparer.Instance);
            for (int i = 0; i < groupIds.Count; i++)
            {
                var name = names[i];
                var error = loadErrors[i] ?? mapped[i].Error;
                if (error is null)
                {
                    try
                    {
                        var own = (SkillStatsConfig)mapped[i].Model!;
                        if (checkedFiles.Add(own)) ConfigEnumCheck.Check(own, name);
                        merge(groupIds[i], own);
                    }
                    catch (Exception e) { error = e; }
                }
                if (error is null) continue;
                Log.Error($"ConfigManager: error while processing config of name '{name}'");
                // A file that is there but cannot be read is a fault of the shipped data, which its message says in full.
                if (loadErrors[i] is not null) Log.Exception(error);
                else Log.Error(error.Message);
                var failure = new ConfigLoadException(name, $"Error processing skill config of name '{name}': {error.Message}", error, loadErrors[i] is not null);
                // A missing skill file stops the load; one that cannot be read or merged stops that character's
                // merge where it failed, and the others go on.
                if (loadErrors[i] is not null) failures.Add(failure);
                else if (!_damaged.Any(d => d.FileName == name)) _damaged.Add(failure);
            }
        });
    }

    /// <summary>
    /// Maps texts into models (the type of each by its index). A text handed over twice (the same string) is
    /// mapped once and both get the same model. Each result holds the model or the error.
    /// </summary>
    private static (object? Model, Exception? Error)[] MapAll(string?[] texts, Func<int, Type> typeOf)
    {
        var results = new (object? Model, Exception? Error)[texts.Length];
        var first = new int[texts.Length];
        for (int i = 0; i < texts.Length; i++)
        {
            first[i] = i;
            for (int j = 0; j < i; j++)
            {
                if (texts[i] is not null && ReferenceEquals(texts[i], texts[j]) && typeOf(i) == typeOf(j))
                {
                    first[i] = j;
                    break;
                }
            }
        }
        void MapOne(int i)
        {
            if (first[i] != i || texts[i] is not { } text) return;
            try { results[i] = (JsonMapper.Default.Deserialize(text, typeOf(i)), null); }
            catch (Exception e) { results[i] = (null, e); }
        }
        for (int i = 0; i < texts.Length; i++) MapOne(i);
        for (int i = 0; i < texts.Length; i++)
        {
            if (first[i] != i) results[i] = results[first[i]];
        }
        return results;
    }

    private static SkillStatsConfig ReadSkillStats(string text, string name)
    {
        var stats = JsonMapper.Default.Deserialize<SkillStatsConfig>(text);
        ConfigEnumCheck.Check(stats, name);
        return stats;
    }

    private static void MergeMonsterSkills(MonsterConfig monsters, SkillStatsConfig own)
    {
        foreach (var (key, row) in own.skills) monsters.skills[key] = row;
        foreach (var (id, list) in own.GroupPassivePreferences()) monsters.passivePreferences[id] = list;
        if (!own.useResources) return;
        foreach (var (key, row) in own.resources) monsters.resources[key] = row;
    }

    private void MergeHeroSkills(HeroConfig heroes, int groupId, SkillStatsConfig own)
    {
        // The shared file is read once; every hero gets copies of its rows, which are changed below.
        var common = _heroCommonSkills ??= ReadSkillStats(HeroCommonSkillText!, HeroCommonSkillConfigName);
        var g = groupId.ToString(CultureInfo.InvariantCulture);

        foreach (var (key, shared) in common.skills)
        {
            var row = shared.CopyRow();
            row.groupId = groupId;
            own.skills[g + "_" + key] = row;
        }
        foreach (var (key, row) in own.skills) heroes.skills[key] = row;

        foreach (var (key, shared) in common.resources)
        {
            var row = (SkillResourceEntry)shared.CopyRow();
            row.groupId = groupId;
            own.resources[g + "_" + key] = row;
        }
        foreach (var (key, row) in own.resources) heroes.resources[key] = row;

        foreach (var (key, row) in own.descriptions) heroes.descriptions[key] = row;

        if (own.passivePreferences.Count > 0)
        {
            var next = own.passivePreferences.Keys.Max(k => int.Parse(k, NumberStyles.Integer, CultureInfo.InvariantCulture));
            foreach (var shared in common.passivePreferences.Values)
            {
                next++;
                var row = shared.CopyRow();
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
