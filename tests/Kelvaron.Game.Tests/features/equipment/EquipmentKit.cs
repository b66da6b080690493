/*
 * Builds a small running game for equipment tests without going through the menus. ShippedConfig
 * reads the game's JSON tables once, and each kit binds that shared ConfigManager into its own
 * host, context and account. The constructor wires things in order: host, context, shared
 * bindings, scene bindings, then the account, loaded from the data folder or newly made. A test
 * calls Give to add items and Step to move time. Dispose ends the game but leaves the folder, so
 * another kit given the same DataDirectory can load what was saved there; DeleteData removes it.
 */
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Config;
using KV.ES;
using KV.Events;
using KV.Feature.E;
using Kelvaron.Game.Tests.Config;

namespace Kelvaron.Game.Tests.Features.Equipment;

/// <summary>The shipped configuration, read from the game's content folder once for all equipment tests.</summary>
public static class ShippedConfig
{
    private static readonly Lazy<ConfigManager> Loaded = new(() =>
    {
        var loader = new FixtureLoader();
        var folder = Path.Combine(AppContext.BaseDirectory, "Content", "Resources", "Config", "General");
        // The key is the bare file name: a file items.json is stored under "items".
        foreach (var file in Directory.GetFiles(folder, "*.json"))
            loader.Files[Path.GetFileNameWithoutExtension(file)] = File.ReadAllText(file);
        return ConfigFixtures.LoadReady(loader);
    });

    public static ConfigManager Manager => Loaded.Value;
}

/// <summary>
/// A scene context as the game makes one (game state, shared bindings), over the shipped tables, with an account
/// holding one new character of group 1 created the way the character selection creates it.
/// </summary>
public sealed class EquipmentKit : IDisposable
{
    private readonly string _dir;

    public EquipmentKit(string? dir = null, int group = 1)
    {
        // The Guid gives a kit its own folder, so kits that don't pass dir share no save.
        _dir = dir ?? Path.Combine(Path.GetTempPath(), "kv-equipment-tests", Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(_dir);
        Host = new EngineHost(new EngineHostOptions { DataDirectory = _dir, Clock = Clock });
        EntryClock.Reset();
        KV.Content.Templates.GameTemplates.Install(Host);
        var root = new GameObject("Context");
        Context = new MVCSContext(root.AddComponent<Kelvaron.Mvcs.ContextView>());
        Binder.Bind<GlobalData>().ToValue(new GlobalData(Context)).CrossContext();
        Binder.Bind<ConfigManager>().ToValue(Config).CrossContext();
        Binder.Bind<MetricsTracker>().ToValue(Metrics).CrossContext();
        Metrics.AddSink(new RecordingSink(Events));
        SceneBindings.MapScene(Context);
        Save = Binder.GetInstance<SaveAndLoadController>();
        // With no save file, or when loading gives null, a new account with one character is made.
        // A loaded account keeps its own characters, and group then has no effect.
        var loaded = Save.AnySaveFileExists ? Save.LoadWithFallback() : null;
        Account = loaded ?? new UserData();
        if (loaded is null) Account.AddCharacter(CharacterFactory.CreateCharacter(group, 1, Config));
        Hero = Account.Characters[0];
        // These two are bound last because both objects come out of the load above.
        Binder.Bind<UserData>().ToValue(Account).CrossContext().ToInject(false);
        Binder.Bind<MainCharacterData>().ToValue(Hero).CrossContext().ToInject(false);
        Save.SetTarget(Account);
    }

    public ConfigManager Config => ShippedConfig.Manager;
    public ManualClock Clock { get; } = new();
    public EngineHost Host { get; }
    public MVCSContext Context { get; }
    public IInjectionBinder Binder => Context.InjectionBinder;
    public UserData Account { get; }
    public MainCharacterData Hero { get; }
    public SaveAndLoadController Save { get; }
    public MetricsTracker Metrics { get; } = new();
    public List<string> Events { get; } = new();
    public string DataDirectory => _dir;
    public CharacterId Character => EquipmentUtilities.CharacterOf(Hero);

    public T Get<T>() => Binder.GetInstance<T>();

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // The clock moves before the host, so code run by the frame already reads the new
            // time.
            Clock.Advance(1f / 60f);
            Host.Step(1f / 60f);
        }
    }

    /// <summary>A new owned item of the definition, as a grant adds it.</summary>
    public EquipmentCollectData Give(EquipmentSlot slot, Rarity rarity, int id, params (StatType Type, float Roll)[] subs)
    {
        var definition = new EquipmentConfigId(slot, rarity, EquipmentGrade.One, id, 0.05f, subs.Select(s => new EquipmentSubStat(s.Type, s.Roll)).ToList());
        return Hero.ItemStorage.AddNewEquipment(definition, null);
    }

    public void Dispose()
    {
        Context.OnRemove();
        EntryClock.Reset();
        Host.Dispose();
    }

    public void DeleteData()
    {
        try { System.IO.Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private sealed class RecordingSink(List<string> events) : IMetricSink
    {
        /// <summary>
        /// The value of a "type" parameter is appended: an event View with type Weapon is recorded
        /// as "View:Weapon", one without it as "View".
        /// </summary>
        public void LogEvent(string name, MetricParameters parameters) =>
            events.Add(name + string.Concat(parameters.Entries.Where(e => e.Key == "type").Select(e => ":" + e.ValueText)));
    }
}
