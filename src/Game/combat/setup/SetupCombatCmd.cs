using KV.AI;
using KV.CO.P;
using KV.Combat.CC;
using KV.Combat.Record;
using KV.Combat.Spawns;
using KV.Combat.World;
using KV.Core;
using KV.Core.Gameplay;
using KV.Core.Resources;

namespace KV.Combat.Setup;

/// <summary>
/// Turns the empty combat scene into a running fight, in eighteen steps run strictly one after another: the map,
/// the clock, the fight record, the shared configurations, every character's resources, the pools, the entity
/// world with its system schedule, the dungeon logic and its run, the tick hooks, the hero. It moves the loading
/// bar as it goes and holds the start sequence until it is done. A step that fails stops the set-up visibly: an
/// error line, and the player is taken back to where they came from with a message.
/// </summary>
public sealed partial class SetupCombatCmd : Command
{
    public const string FailureTitle = "Dungeon";
    public const string FailureText = "The dungeon could not be started. Please try again.";
    public const string ShowDamagePreference = "showDamage";

    [Inject] public DungeonId dungeonId { get; set; } = null!;
    [Inject] public DContextView contextView { get; set; } = null!;
    [Inject] public ConfigManager configManager { get; set; } = null!;

    // State carried from step to step.
    public CharacterId HeroCharacterId { get; private set; } = null!;
    public CombatKind CombatKind { get; private set; }
    public MainCharacterData MainCharacter { get; private set; } = null!;
    public DungeonConfig.Node Node { get; private set; } = null!;
    public DungeonSpawnConfig SpawnConfig { get; private set; } = null!;
    public GameObject CameraObject { get; private set; } = null!;
    public GameObject TerrainObject { get; private set; } = null!;
    public GameObject TerrainColliderObject { get; private set; } = null!;
    public Camera? MapCamera { get; private set; }
    public MapColliderBoundaries MapCollider { get; private set; } = null!;
    public List<(string Key, int Count)> PreloadList { get; } = new();
    public global::ES.Core.Skills.Vfxs.Weapons.WeaponMaterialConfig? WeaponMaterials { get; private set; }
    public KV.Combat.Damage.ImpactProxyConfig? ImpactProxy { get; private set; }
    public uint HeroUniqueId { get; private set; }
    public DefaultEnvironment Environment { get; private set; } = null!;
    public PlayerController Player1 { get; private set; } = null!;
    public DungeonLogic Logic { get; private set; } = null!;
    public DungeonDataManager DataManager { get; private set; } = null!;
    public KV.Combat.Record.RecordedFight? Recorded { get; private set; }

    /// <summary>The developer's way of setting up this node's fight, when one is live; none for a game fight.</summary>
    public IFightVariant? Variant { get; private set; }

    /// <summary>The number and name of the step running, for the log and the tests.</summary>
    public (int Number, string Name) CurrentStep { get; private set; }

    /// <summary>Raised with each step's number as it starts (a test hook and a log line).</summary>
    [field: ThreadStatic] public static Action<int, string>? StepStarting { get; set; }

    public override void Execute()
    {
        Retain();
        try
        {
            Prepare();
        }
        catch (Exception e)
        {
            OnFailed(new SetupStepException(0, "Preparation", e));
            return;
        }
        SetupSequence.Run(Steps(), Advance, (n, step) =>
        {
            CurrentStep = (n, step.Name);
            StepStarting?.Invoke(n, step.Name);
        }).Then(OnCompleted, OnFailed);
    }

    /// <summary>The eighteen steps in their order, with the share of the loading bar each fills.</summary>
    public IReadOnlyList<SetupStep> Steps() =>
    [
        new("Load the map", LoadMap, 0.03f),
        new("Start the dungeon clock", StartDungeonClock),
        new("Create the dungeon data manager", CreateDungeonDataManager),
        new("Load the weapon material configuration", LoadWeaponMaterials, 0.03f),
        new("Load the impact proxy configuration", LoadImpactProxies, 0.03f),
        new("Preload character resources", PreloadCharacters, 0.5f),
        new("Fill the character object pool", FillCharacterPool, 0.4f),
        new("Build the behaviour tree pool", BuildTreePool),
        new("Build the entity world and its systems", BuildWorld),
        new("Load the debug tool settings", LoadDebugToolSettings),
        new("Bridge death events", BridgeDeaths),
        new("Bridge spawned entities", BridgeSpawns),
        new("Wire the dungeon logic and start the dungeon script", WireDungeonLogic, 0.03f),
        new("Wire the tickables", WireTickables),
        new("Register the combat signal set", RegisterSignalSet),
        new("Start the dungeon logic", StartDungeonLogic),
        new("Spawn the hero", SpawnHero),
        new("Create the skill event relay", CreateSkillEventRelay),
    ];

    private void Prepare()
    {
        RunSeed.ApplyToFight();
        MainCharacter = FightingCharacter(InjectionBinder, dungeonId);
        HeroCharacterId = new CharacterId(MainCharacter.GroupId, MainCharacter.SubId);
        CombatKind = contextView.Context is PvpCombatContext ? CombatKind.Pvp : CombatKind.Dungeon;
        // What the steps make belongs to the combat scene, not to the loading screen in front of it.
        if (contextView.GameObject.Scene is { } scene) EngineHost.RequireCurrent().Scenes.SetActiveScene(scene);
    }

    /// <summary>
    /// The character whose hero fights: the player's own, except in a secret mission entered with a fixed character
    /// (its preset), which fights in place of the player's while the rewards still go to the player.
    /// </summary>
    public static MainCharacterData FightingCharacter(Kelvaron.Mvcs.IInjectionBinder binder, DungeonId? dungeon)
    {
        var entered = binder.TryGetInstance<MainCharacterData>(out var fixedCharacter, InjectionName.MainCharacterDataEnterDungeon) ? fixedCharacter : null;
        var own = binder.TryGetInstance<MainCharacterData>(out var data) ? data : null;
        if (entered is not null && dungeon is not null && DungeonModes.TryOf(dungeon.Map, out var mode) && mode == DungeonMode.SecretMission) return entered;
        return own ?? entered ?? binder.GetInstance<MainCharacterData>(InjectionName.MainCharacterDataEnterDungeon);
    }

    private void Advance(float amount)
    {
        if (InjectionBinder.TryGetInstance<KV.Scenes.SceneLoader>(out var loader) && loader.IsLoading) loader.ReportProgress(amount, null);
    }

    private void OnCompleted()
    {
        Log.Info($"Combat set-up of {dungeonId.Text} done");
        // The fight's music is started once, by the dungeon's music command.
        Release();
        // The fight's world waits behind the loading screen: it starts once the screen has gone.
        if (InjectionBinder.TryGetInstance<KV.Scenes.SceneLoader>(out var loader) && loader.IsLoading) loader.FinishLoading(Logic.LoadingStepCompleted);
        else Logic.LoadingStepCompleted();
    }

    /// <summary>
    /// A step failed: the error is written, and the player goes back to the screen they came from, where a message
    /// says the dungeon could not start. The loading bar never stays hanging.
    /// </summary>
    private void OnFailed(Exception e)
    {
        Log.Error(e.Message);
        Log.Exception(e);
        Fail();
        var origin = InjectionBinder.TryGetInstance<GlobalData>(out var session) ? session.Selection : SelectionScreen.WorldMap;
        var previous = origin switch
        {
            SelectionScreen.DungeonSelector => "DungeonSelector",
            SelectionScreen.PvpCharacterSelection => KV.Core.Resources.SceneNames.PVP_CHARACTER_SELECTION,
            // A hero's trial is started from the hero choice, which the player meets again (never the hub, where
            // the trial's unsaved record would stand in for the account's hero).
            SelectionScreen.CharacterSelection => nameof(SceneKind.CharacterSelection),
            _ => nameof(SceneKind.Main),
        };
        Failed?.Invoke(e);
        if (!InjectionBinder.TryGetInstance<KV.Scenes.SceneLoader>(out var loader))
        {
            EngineHost.RequireCurrent().Scenes.LoadScene(previous);
            return;
        }
        void GoBack() => loader.LoadScene(new LoadSceneRequest(previous, () => CoreRoutines.NextFrame(() => ShowFailureMessage(session))));
        // The way back starts on the next frame, once the failed load has closed its loading screen.
        if (loader.IsLoading) loader.FinishLoading(() => CoreRoutines.NextFrame(GoBack));
        else GoBack();
    }

    /// <summary>Raised when the set-up fails, with the failure (a test hook).</summary>
    [field: ThreadStatic] public static Action<Exception>? Failed { get; set; }

    private static void ShowFailureMessage(GlobalData? session)
    {
        if (session?.TopContext is not { } top || !top.InjectionBinder.TryGetInstance<ShowInfoPopupSignal>(out var popup))
        {
            Log.Warning("The message of the failed set-up has no screen to show on");
            return;
        }
        popup.Dispatch(new ShowInfoParameter(FailureTitle, FailureText, null, null));
    }

    // ---- step 1 ----

    private IPromise LoadMap()
    {
        Node = configManager.Get<DungeonConfig>().FindNode(dungeonId)
            ?? throw new KeyNotFoundException("No dungeon node " + dungeonId.Text + " in DungeonConfig");
        InjectionBinder.Unbind<DungeonConfig.Node>();
        InjectionBinder.Bind<DungeonConfig.Node>().ToValue(Node).ToInject(false);
        var camera = DungeonMapLoader.LoadCamera(dungeonId.Map, Node.camera);
        var terrain = DungeonMapLoader.LoadTerrain(dungeonId.Map, Node.terrain);
        var collider = DungeonMapLoader.LoadTerrainCollider(dungeonId.Map, Node.terrainCollider);
        var seed = PresetSeed();
        Variant = FightVariants.For(dungeonId);
        var spawner = Variant is { } variant
            ? DungeonMapLoader.LoadSpawnConfig(variant.SpawnerMap, variant.SpawnerName, seed)
            : DungeonMapLoader.LoadSpawnConfig(dungeonId.Map, Node.spawner, seed);
        return spawner.Then(spawn =>
        {
            SpawnConfig = new SpawnConfigAdjuster { HasSecretMission = KV.Feature.SM.SecretMissionUtils.HasMission }.AdjustSpawnConfig(spawn, dungeonId, configManager);
            InjectionBinder.Unbind<DungeonSpawnConfig>();
            InjectionBinder.Bind<DungeonSpawnConfig>().ToValue(SpawnConfig).ToInject(false);
            Template? c = null, t = null, tc = null;
            return Promise.All(camera.Then(x => { c = x; }), terrain.Then(x => { t = x; }), collider.Then(x => { tc = x; })).Then(() =>
            {
                CameraObject = (c ?? throw new InvalidOperationException($"Camera of name '{Node.camera}' not found")).Instantiate();
                TerrainObject = (t ?? throw new InvalidOperationException($"Terrain of name '{Node.terrain}' not found")).Instantiate();
                TerrainColliderObject = (tc ?? throw new InvalidOperationException($"Terrain collider of name '{Node.terrainCollider}' not found")).Instantiate();
                MapCamera = CameraObject.GetComponent<Camera>() ?? CameraObject.GetComponentInChildren<Camera>();
                InjectionBinder.Unbind<GameObject>(CombatBindingName.MapTerrain);
                InjectionBinder.Bind<GameObject>().ToValue(TerrainObject).ToName(CombatBindingName.MapTerrain).ToInject(false);
                MapCollider = TerrainColliderObject.GetComponent<MapColliderBoundaries>() ?? TerrainColliderObject.GetComponentInChildren<MapColliderBoundaries>()
                    ?? throw new InvalidOperationException($"Terrain collider of name '{Node.terrainCollider}' has no map boundaries");
            });
        });
    }

    /// <summary>The spawner presets' seed of this fight's dungeon and hero.</summary>
    private int PresetSeed() => PresetSeedOf(dungeonId, MainCharacter);

    /// <summary>
    /// The seed of the spawner's preset picks: in boss mode the low 32 bits of the current tower season's start, so
    /// every load within one season draws the same presets; elsewhere none (-1).
    /// </summary>
    public static int PresetSeedOf(DungeonId dungeon, MainCharacterData player)
    {
        ArgumentNullException.ThrowIfNull(dungeon);
        ArgumentNullException.ThrowIfNull(player);
        if (!DungeonModes.TryOf(dungeon.Map, out var mode) || mode != DungeonMode.BossMode) return -1;
        return unchecked((int)player.TowerModeData.GetCurrentSeasonalData().SeasonStartTime);
    }

    // ---- step 2 ----

    private IPromise StartDungeonClock()
    {
        EngineHost.RequireCurrent().Time.TargetFrameRate = 60;
        var clock = new FrameClock(FrameClock.DungeonClockName, 60);
        InjectionBinder.Unbind<CombatClock>();
        InjectionBinder.Bind<CombatClock>().ToValue(clock).ToInject(false);
        clock.Start();
        return Promise.Resolved();
    }

    // ---- step 3 ----

    private IPromise CreateDungeonDataManager()
    {
        DataManager = DungeonDataManager.Create(MainCharacter, CombatKind == CombatKind.Pvp ? FightKind.Pvp : FightKind.Dungeon, dungeonId, configManager);
        DataManager.showDamage = KV.Core.Prefs.GamePrefs.GetBool(ShowDamagePreference, true);
        DungeonDataManager.Register(DataManager, InjectionBinder);
        return Promise.Resolved();
    }

    // ---- steps 4 and 5 ----

    private IPromise LoadWeaponMaterials() => ResourcePreload2.LoadWeaponMaterials().Then(config => { WeaponMaterials = config; });

    private IPromise LoadImpactProxies() =>
        ResourceLoaderPromise2.Load<KV.Combat.Damage.ImpactProxyConfig>(KV.Combat.Damage.ImpactProxyConfig.ResourcePath, ResourceGroup.Dungeon, LoadMode.Async)
            .Then(config =>
            {
                // The proxies' effects are templates of the game: each is looked up once for the fight.
                foreach (var path in config.ListAllPrefabPaths().Distinct())
                    if (Kelvaron.Engine.EngineHost.Current?.Resources.GetTemplate(path) is { } template) config.TemporaryStorePrefab(path, template);
                ImpactProxy = config;
            });

    // ---- step 10 ----

    private IPromise LoadDebugToolSettings() => ConfigAssetLoader.LoadHackTool().Then(static _ => { });

    // ---- step 15 ----

    private IPromise RegisterSignalSet()
    {
        if (Service.Has<CombatSignalSet>()) Service.Unset<CombatSignalSet>();
        Service.Set(InjectionBinder.GetInstance<CombatSignalSet>());
        return Promise.Resolved();
    }

    // ---- step 16 ----

    private IPromise StartDungeonLogic()
    {
        var logic = InjectionBinder.GetInstance<DungeonLogic>();
        logic.Enabled = true;
        logic.StartFight();
        logic.LoadingStepStarted();
        // The fight record reads the fight's time and its hero's hits from the running fight.
        Recorded = new KV.Combat.Record.RecordedFight(null, Damage, World.World.SystemManager.GetSystem<KV.Combat.Hero.FightClockSystem>());
        DataManager.AttachDungeonLogic(Recorded);
        Rebind(KV.Combat.Hud.FightHudSetup.Start(InjectionBinder, logic, World, Damage, DataManager));
        return Promise.Resolved();
    }
}
