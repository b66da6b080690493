using KV.Core;
using KV.Platform;

namespace KV.ES;

/// <summary>
/// First command of the start-up: seeds the random generator, loads the configuration, creates and starts
/// the outside services, and once the configuration and every service have resolved, releases the sequence
/// and loads the title scene.
/// </summary>
public sealed class StartServicesCmd : Command
{
    public const string TitleScene = "Title";

    public override void Execute()
    {
        Retain();
        var host = EngineHost.RequireCurrent();
        var binder = InjectionBinder;
        var settings = EntrySettings.Current;
        host.Time.TargetFrameRate = 60;

        StartupFault.Reset();
        KV.Feature.ST.SettingsResetNotice.NoteStart();
        KV.AI.CombatUtils.SeedRandomFromWeek();

        var config = CreateConfigManager(host);
        var configLoaded = config.LoadAll(ResourceGroup.Dungeon, LoadMode.Async).Then(() =>
        {
            // A table left out of the manager is one the game reads on its way (boot, hub or fight), and a
            // character skill file whose merge stopped leaves that character unable to fight: it cannot go on
            // without them.
            if (config.Damaged.FirstOrDefault() is { } damaged) throw damaged;
            binder.Bind<ConfigManager>().ToValue(config).CrossContext();
            Log.Info("Start-up: configuration loaded");
            StartupPhases.Mark("configuration loaded");
        });

        var cloud = new CloudDependencyService();
        binder.Bind<CloudDependencyService>().ToValue(cloud).CrossContext();
        var social = new SocialLoginService(binder, new UnavailableSocialSdk());
        var analytics = new AnalyticsStartupService(binder, cloud, social, new JsonLinesAnalytics(host.DataDirectory));
        // The desktop has no push-message platform: its messaging back end is the disabled one.
        var messagingBackend = new DisabledMessagingBackend();
        var services = new (string Name, IStartupService Service)[]
        {
            ("cloud dependency", cloud),
            ("attribution", new AttributionMetricSink(analytics, new LocalAttributionSdk(), settings.AttributionDevKey)),
            ("social login", social),
            ("analytics", analytics),
            ("sign-in", new SignInService(binder)),
            ("game-services sign-in", new KV.Feature.ST.GoogleService(binder)),
            ("video ads", new AdsController(binder, new OfflineRewardedVideoSdk(settings.OfflineAdSeconds), settings.AdsAppKey)),
            ("local notifications", new KV.Notification.ScheduleNotificationController(binder)),
            ("messaging backend", messagingBackend),
            ("push messaging", new MessagingServices(binder, messagingBackend)),
        };

        var promises = new List<IPromise> { configLoaded };
        foreach (var (name, service) in services)
        {
            promises.Add(service.Start().Then(() => Log.Info($"Start-up: {name} service started")));
        }

        string? next = null;
        Promise.All(promises).Then(() =>
        {
            next = EntryScenes.TakeSceneAfterBoot();
            // A failed check stops the start-up as a damaged table does: the game would fail later on what it lacks.
            // The title does not wait for the checks: they run beside it, and play waits for them. A scene opened
            // straight after the boot (a developer's test fight) plays at once, so it is opened once they passed.
            // Nor can it go on without the fight-wide tables, which every fight reads as it loads: they are read
            // the same way, first.
            var checks = KV.Core.Prefs.ConfigValidation.Checks(config);
            var tables = KV.Combat.FightTables.Reads(host.Resources);
            if (next is null) StartupChecks.Begin(checks, tables);
            else
            {
                foreach (var (_, read) in tables) read();
                var failures = new List<string>();
                foreach (var (name, check) in checks) KV.Core.Prefs.ConfigValidation.Run(name, check, failures);
                if (failures.Count > 0) throw new ConfigCheckException(failures);
                StartupPhases.Mark("configuration checked");
            }
        }).Done(() =>
        {
            Release();
            next ??= TitleScene;
            Log.Info("Start-up: loading scene " + next);
            host.Scenes.LoadScene(next);
        }, e =>
        {
            // A table that could not be read is named before what failed for want of it.
            var fault = config.Damaged.FirstOrDefault() ?? e;
            Log.Error("Start-up stopped: " + e.Message);
            // A fault of the shipped data is said in full by its message; anything else keeps its stack trace.
            if (!StartupFault.IsDataFault(fault)) Log.Exception(e);
            StartupFault.Report(fault);
            Fail();
        });
    }

    /// <summary>The seed given to the random generator by the last boot (seconds since Monday 00:00).</summary>
    public static int WeekSeed => KV.AI.CombatUtils.weekSeed;

    private static readonly Func<EngineHost, ConfigManager> DefaultConfigManager = host => new ConfigManager(host);
    [ThreadStatic] private static Func<EngineHost, ConfigManager>? _createConfigManager;

    /// <summary>
    /// Makes the configuration manager the boot loads (tests replace it). It belongs to the thread that boots, as
    /// the engine does, so a replacement reaches only the boots of the thread that set it.
    /// </summary>
    public static Func<EngineHost, ConfigManager> CreateConfigManager
    {
        get => _createConfigManager ?? DefaultConfigManager;
        set => _createConfigManager = value;
    }
}

/// <summary>Creates the game loop "GameLoop" at 60 steps a second and keeps its scheduler across scene loads.</summary>
public sealed class StartGameLoopCmd : Command
{
    public override void Execute()
    {
        var loop = new GameLoop("GameLoop", GameTime.FixedStepsPerSecond);
        InjectionBinder.Bind<GameLoop>().ToValue(loop).ToName(InjectionName.GameLoop).CrossContext();
        Service.Set(loop);
        loop.Start();
        GameObject.DontDestroyOnLoad(loop.Timing!.GameObject);
        Log.Info("Start-up: game loop started");
    }
}

/// <summary>Preloads the display configurations; the tables themselves come with their features.</summary>
public sealed class LoadEnvironmentConfigCmd : Command
{
    public static readonly string[] Paths =
    {
        "ScriptableObject/HackTool", "ScriptableObject/EffectConfig", "ScriptableObject/SoundConfig",
        "ScriptableObject/EnvironmentConfig", "ScriptableObject/HUDConfig",
    };

    public override void Execute()
    {
        var resources = EngineHost.RequireCurrent().Resources;
        KV.Core.Resources.ConfigAssets.RegisterReaders(resources);
        KV.Combat.Spawns.ConfigAssetLoader.RegisterReaders(resources);
        KV.Combat.Record.FightEndEffectSettings.RegisterReaders(resources);
        KV.Combat.Spawns.ConfigAssetLoader.LoadHackTool().Catch(Log.Exception);
        KV.Combat.Spawns.ConfigAssetLoader.LoadEffectConfig().Catch(Log.Exception);
        KV.Combat.Spawns.ConfigAssetLoader.LoadSoundConfig().Catch(Log.Exception);
        Tower.Cloud.EnvironmentConfig.Preload();
        KV.Combat.Spawns.ConfigAssetLoader.LoadHudConfig().Catch(Log.Exception);
        Log.Info("Start-up: display configuration ready");
    }
}

/// <summary>Creates the global systems: the running-time counter and the auto-show queue on the game loop, the save store on the game loop, and asks for the server time.</summary>
public sealed class InitSystemsCmd : Command
{
    [Inject(InjectionName.GameLoop)] public GameLoop GameLoop { get; set; } = null!;
    [Inject] public LookupCountrySignal LookupCountrySignal { get; set; } = null!;

    public override void Execute()
    {
        var binder = InjectionBinder;
        var running = new RunningTimeCounter();
        binder.Bind<RunningTimeCounter>().ToValue(running).CrossContext();
        binder.InjectInto(running);
        GameLoop.AddUpdatable(running);

        var queue = new AutoShowPopupQueue();
        binder.Bind<AutoShowPopupQueue>().ToValue(queue).CrossContext();
        binder.InjectInto(queue);
        queue.BuildQueueEntries(binder.TryGetInstance<ConfigManager>(out var config) ? config : null);
        KV.Feature.MS.FeedbackPromptState.Create(binder, GameLoop);
        KV.Feature.MS.DifficultyUnlockNotice.Create(binder);

        var save = new SaveAndLoadController();
        save.ReportTo(binder);
        Service.Set(save);
        binder.Bind<SaveAndLoadController>().ToValue(save).CrossContext();
        GameLoop.AddUpdatable(save);
        SaveWriteWarning.Watch(save, EngineHost.RequireCurrent().DataFolderWritable);
        Log.Info("Start-up: save store ready at " + save.MainPath);

        // Music and effects follow the player's two switches (on by default).
        KV.Feature.SFX.SoundController.Create(null, KV.Core.Prefs.GamePrefs.GetBool(KV.Core.Prefs.GamePrefs.MUSIC_CONFIG, true),
            KV.Core.Prefs.GamePrefs.GetBool(KV.Core.Prefs.GamePrefs.SOUND_CONFIG, true));
        KV.Core.UI.MouseClickDetector.Create();
        // The language the player chose last time.
        KV.Feature.ST.Languages.ApplyStored();

        LookupCountrySignal.Dispatch(ok => Log.Error("Get time " + (ok ? "True" : "False")));
    }
}
