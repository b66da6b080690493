using System.Text;
using KV.Core.Gameplay;
using KV.Combat.Commands;
using KV.Combat.Damage;
using KV.Combat.Dungeon.Run;
using KV.Combat.Record;
using KV.Combat.Spawns;
using KV.Combat.World;

namespace KV.Combat.CC;

/// <summary>A running fight driver as HUD, input, combo and dungeon-data code reach it.</summary>
public interface ICombatSystem
{
    PromiseWorld World { get; }
    Entity? Hero { get; }
    GameObject? CameraObject { get; }
    EntitySpawner? Spawner { get; }
    void AddStageStartedListener(Action<int, int> listener);
    void Restart();
    void AddPostUpdateListener(Action listener);
    void AddUpdateListener(Action<float> listener);
    void AddEarlyUpdateListener(Action<float> listener);
    void SetObservedEntity(Entity? entity);
    void Exit();
    void FollowHero(Entity entity);
}

/// <summary>
/// The sandbox fight driver's side that the game shares: the running fight, the one that started last on this
/// thread (the thread that runs the engine's frames; two engines on two threads each have their own).
/// </summary>
public static class CombatSystem
{
    [field: ThreadStatic] public static ICombatSystem? Current { get; set; }
}

/// <summary>
/// The fight driver on the combat scene's "Logic" object. It makes nothing itself: the set-up fills its references
/// and starts it; from then on it is the running fight — per-tick listeners go to the combat clock's hooks, stage
/// starts and clears reach their listeners, the camera follows the hero, and the fight restarts or exits.
/// </summary>
public sealed class DungeonLogic : Behaviour, ICombatSystem, IFightDriver, KV.Combat.Hud.IFightHudSource
{
    public const string LogicObjectName = "Logic";
    public const string SelectorScene = "DungeonSelector";
    public const string MissingStatsMessage = "Cannot find stats of character id ";

    private readonly List<Action<int, int>> _stageStarted = [static (_, _) => { }];
    private readonly List<Action<int, int>> _stageCleared = [static (_, _) => { }];
    private Entity? _hero;
    private Entity? _observed;
    private DungeonRun? _script;

    // References the set-up fills before the start.
    public PromiseWorld world = null!;
    public DungeonSpawnConfig? spawnConfig;
    public HeroAndMonsterConfig? heroAndMonsterConfig;
    public DungeonId? dungeonId;
    public GameObject? cameraObject;
    public MapColliderBoundaries? mapCollider;
    public DContextView? contextView;
    public SelectionScreen originScreen = SelectionScreen.WorldMap;
    public PlayerController? player1Controller;
    public object? secretMissionTaskLogic;
    public IEnvironment? environment;
    public EarlyTickable? earlyTickable;
    public PreWorldTickable? preWorldTickable;
    public PostWorldTickable? postWorldTickable;
    public KV.Combat.Dungeon.DungeonStageConfig? dungeonConfig;
    public EntitySpawner? entitySpawner;
    public DungeonEnvironment? stageSpawnTracker;

    // The debug panel's objects: its root, its toggle and the "Debug" part the toggle shows (made at the start when unset).
    public GameObject? debugPanelRoot;
    public GameObject? debugToggle;
    public GameObject? debugObject;
    private double _loadedAt;

    /// <summary>The debug panel's labels, bound at the start.</summary>
    public DungeonDebugPanel DebugPanel { get; } = new();

    public int LoadingStepsStarted { get; private set; }
    public int LoadingStepsCompleted { get; private set; }

    public PromiseWorld World => world;
    public Entity? Hero => _hero;
    public GameObject? CameraObject => cameraObject;
    public EntitySpawner? Spawner => entitySpawner;
    public Entity? ObservedEntity => _observed;
    public int StageCount => spawnConfig?.Data?.stages.Count ?? 0;
    public bool IsStarted { get; private set; }

    /// <summary>The node's dungeon run; its stage starts and clears reach the stage listeners.</summary>
    public DungeonRun? Script
    {
        get => _script;
        set
        {
            if (_script is not null) _script.StageChanged -= OnStageChanged;
            _script = value;
            if (_script is not null && IsStarted) SubscribeScript();
        }
    }

    // The fight screen's view of the running fight.
    EntityWorld? KV.Combat.Hud.IFightHudSource.World => world?.World;
    KV.Combat.Dungeon.IDungeonStageConfig? KV.Combat.Hud.IFightHudSource.DungeonConfig => dungeonConfig;

    /// <summary>The fight screen's loader, once the fight has started it.</summary>
    public KV.Combat.Hud.FightHudLoader? HudLoader { get; private set; }

    // The fight commands' view of the driver.
    PromiseWorld IFightDriver.PromiseWorld => world;
    Entity? IFightDriver.HeroEntity => _hero;
    MapColliderBoundaries? IFightDriver.MapColliderBoundaries => mapCollider;
    IEnvironment? IFightDriver.Environment => environment;

    public void SetSecretMissionTaskLogic(object? logic) => secretMissionTaskLogic = logic;

    public void AddStageStartedListener(Action<int, int> listener) => _stageStarted.Add(listener);

    public void AddStageClearedListener(Action<int, int> listener) => _stageCleared.Add(listener);

    /// <summary>Who hears a stage start and a stage clear, in the order they are told.</summary>
    public IReadOnlyList<Action<int, int>> StageStartedListeners => _stageStarted;

    public IReadOnlyList<Action<int, int>> StageClearedListeners => _stageCleared;

    public void AddPostUpdateListener(Action listener)
    {
        if (postWorldTickable is null) throw new InvalidOperationException("The dungeon logic has no post-world hook yet");
        postWorldTickable.Callback += _ => listener();
    }

    public void AddUpdateListener(Action<float> listener)
    {
        if (preWorldTickable is null) throw new InvalidOperationException("The dungeon logic has no pre-world hook yet");
        preWorldTickable.Callback += listener;
    }

    public void AddEarlyUpdateListener(Action<float> listener)
    {
        if (earlyTickable is null) throw new InvalidOperationException("The dungeon logic has no early hook yet");
        earlyTickable.Callback += listener;
    }

    public void SetObservedEntity(Entity? entity) => _observed = entity;

    /// <summary>Makes the entity the hero: the camera follows it alone and player 1 controls it.</summary>
    public void FollowHero(Entity entity)
    {
        _hero = entity;
        var rig = cameraObject?.GetComponent<CameraRig2D>();
        var target = entity.GetComponent<EntitySceneObject>()?.SceneObject;
        if (rig is not null && target is not null)
        {
            rig.RemoveAllCameraTargets();
            rig.AddCameraTarget(target.Transform, 1f, 1f, 0f);
        }
        player1Controller?.Control(entity);
    }

    /// <summary>Run by the set-up once it has enabled the component.</summary>
    public void StartFight()
    {
        var host = EngineHost.RequireCurrent();
        KV.Core.Gameplay.PauseHold.Reset();
        // The developer panel's fight speed holds in developer mode only.
        host.Time.TimeScale = KV.Dev.DeveloperMode.Enabled ? KV.Core.Prefs.GamePrefs.GameSpeedTimeScale() : 1f;
        CombatSystem.Current = this;
        LoadingStepsStarted = 0;
        LoadingStepsCompleted = 0;
        world.World.EntityRemoved -= OnEntityRemoved;
        world.World.EntityRemoved += OnEntityRemoved;
        IsStarted = true;
        BindDebugPanel();
        // The fight's screen loads over frames; the world waits for it.
        LoadingStepStarted();
        HudLoader = new KV.Combat.Hud.FightHudLoader();
        try
        {
            HudLoader.Invoke(LoadingStepCompleted);
        }
        catch (Exception e)
        {
            // A fight screen that cannot load is written down; the fight goes on without it.
            Log.Error("The fight's screen could not load: " + e.Message);
            LoadingStepCompleted();
        }
        SubscribeScript();
    }

    protected override void Awake() => _loadedAt = EngineHost.Current?.Time.Time ?? 0d;

    private void BindDebugPanel()
    {
        if (debugPanelRoot is null || !debugPanelRoot)
        {
            // A fight run without the game's screens has no panel.
            var ui = KV.Core.Resources.UiCameras.PathOf(KV.Core.Resources.UiLayer.UI_1);
            if (!EngineHost.RequireCurrent().Resources.HasTemplate(ui)) return;
            (debugPanelRoot, debugToggle, debugObject) = DungeonDebugPanel.Build(KV.Core.Resources.UiCameras.Get(KV.Core.Resources.UiLayer.UI_1));
            var restart = UIEventListener.Get(debugPanelRoot.Transform.FindDescendant(DungeonDebugPanel.RestartName)!.GameObject);
            restart.OnClick += OnPointerClick;
            restart.OnPress += OnPointerPress;
            restart.OnSelect += (target, selected) =>
            {
                if (selected) OnSelected(target);
            };
        }
        DebugPanel.Bind(debugPanelRoot);
        if (DebugPanel.exportButton is { } export)
        {
            var listener = UIEventListener.Get(export);
            listener.OnClick = null;
            listener.OnClick += _ => ExportReceivedDamage();
        }
        if (debugToggle is null) return;
        var toggle = UIEventListener.Get(debugToggle);
        toggle.OnClick = null;
        toggle.OnClick += _ => debugObject?.SetActive(!debugObject.ActiveSelf);
        debugObject?.SetActive(false);
        debugToggle.SetActive(KV.Core.GameUtils.DebugToolsEnabled);
    }

    protected override void Update()
    {
        if (!IsStarted || _observed is null) return;
        DebugPanel.Refresh(_observed, (float)((EngineHost.Current?.Time.Time ?? 0d) - _loadedAt));
    }

    /// <summary>A click on the debug panel's "Restart" restarts the fight.</summary>
    public void OnPointerClick(GameObject target)
    {
        if (target.Name == DungeonDebugPanel.RestartName) Restart();
    }

    /// <summary>A press on a panel object grows its holder a little and says so in the log; the release puts it back.</summary>
    public void OnPointerPress(GameObject target, bool down)
    {
        Log.Info((down ? "pointerDown " : "pointerUp ") + target.Name);
        if (target.Transform.Parent is { } parent) parent.LocalScale = System.Numerics.Vector3.One * (down ? 1.1f : 1f);
    }

    public void OnSelected(GameObject target) => Log.Info(target.Name);

    /// <summary>A part of the fight's screen loading began; the world's updates wait until every started part completes.</summary>
    public void LoadingStepStarted() => LoadingStepsStarted++;

    public void LoadingStepCompleted() => LoadingStepsCompleted++;

    public bool WorldUpdatesOn => LoadingStepsStarted == LoadingStepsCompleted;

    private void SubscribeScript()
    {
        if (_script is null) return;
        _script.StageChanged -= OnStageChanged;
        _script.StageChanged += OnStageChanged;
    }

    /// <summary>A stage's start reaches the stage-started listeners, its clear the stage-cleared ones; its end nobody.</summary>
    private void OnStageChanged(int index, StageEvent change)
    {
        if (change == StageEvent.Start) Raise(_stageStarted, index);
        else if (change == StageEvent.Clear) Raise(_stageCleared, index);
    }

    private void Raise(List<Action<int, int>> listeners, int index)
    {
        var count = StageCount;
        for (var i = 0; i < listeners.Count; i++) listeners[i](index, count);
    }

    public void Restart()
    {
        stageSpawnTracker?.DestroyGates();
        LoadingStepsStarted = 0;
        LoadingStepsCompleted = 0;
        cameraObject?.GetComponent<CameraRig2DCinematics>()?.Stop();
        StartRoutine(RestartRoutine());
    }

    private System.Collections.IEnumerator RestartRoutine()
    {
        yield return new WaitForSeconds(0.1f);
        foreach (var e in world.World.Entities.ToList()) e.Delete();
        (secretMissionTaskLogic as KV.Feature.SM.SecretMissionTaskLogic)?.Restart();
    }

    /// <summary>Leaves the fight for the dungeon selector, or the two-player selection for a fight entered from it.</summary>
    public void Exit()
    {
        if (contextView is not null) Destroy(contextView.GameObject);
        EngineHost.RequireCurrent().Scenes.LoadScene(SelectorSceneOf(originScreen));
    }

    /// <summary>The developer screen a test fight goes back to: the two-player selection for a fight entered from it, else the dungeon selector.</summary>
    public static string SelectorSceneOf(SelectionScreen origin) =>
        origin == SelectionScreen.PvpCharacterSelection ? KV.Core.Resources.SceneNames.PVP_CHARACTER_SELECTION : SelectorScene;

    /// <summary>After every removal: when the world is empty the combat scene loads afresh.</summary>
    private void OnEntityRemoved(Entity _)
    {
        var active = 0;
        foreach (var e in world.World.Entities)
            if (e.IsEnabled && !e.IsBeingDeleted) active++;
        if (active >= 1) return;
        world.World.EntityRemoved -= OnEntityRemoved;
        if (contextView is not null) Destroy(contextView.GameObject);
        EngineHost.RequireCurrent().Scenes.LoadScene(originScreen == SelectionScreen.PvpCharacterSelection ? "Pvp" : KV.Combat.Dungeon.DungeonEntry.CombatScene);
    }

    /// <summary>Writes who dealt how much of the observed entity's received damage to a CSV file in the data folder.</summary>
    public string? ExportReceivedDamage()
    {
        if (_observed?.GetComponent<ReceivedDamageLog>() is not { } log) return null;
        var host = EngineHost.RequireCurrent();
        var path = Path.Combine(host.DataDirectory, "ReceivedDamageReport-" + dungeonId?.Text + ".csv");
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        File.WriteAllText(path, ReceivedDamageCsv(log, heroAndMonsterConfig, dungeonId), new UTF8Encoding(false));
        return path;
    }

    /// <summary>
    /// The report's lines: a header, one line per attacker (its character, its name, its skills each followed by ";",
    /// its damage and its share), an empty line and the map's total.
    /// </summary>
    public static string ReceivedDamageCsv(ReceivedDamageLog log, HeroAndMonsterConfig? config, DungeonId? dungeon)
    {
        var text = new StringBuilder();
        text.Append("CHARACTER,SKILL,DAMAGE,PERCENTAGE\n");
        var total = 0;
        var attackers = new List<(string Id, List<string> Skills, int Damage)>();
        foreach (var entry in log.Entries)
        {
            total += entry.Amount;
            var at = attackers.FindIndex(a => a.Id == entry.Attacker.Text);
            if (at < 0)
            {
                attackers.Add((entry.Attacker.Text, new List<string>(), 0));
                at = attackers.Count - 1;
            }
            var (id, skills, damage) = attackers[at];
            if (!skills.Contains(entry.SkillId.Text)) skills.Add(entry.SkillId.Text);
            attackers[at] = (id, skills, damage + entry.Amount);
        }
        foreach (var (id, skills, damage) in attackers)
        {
            var character = new CharacterId(id);
            if (config is null || !config.TryGetConstantStat(character, out var stats)) throw new KeyNotFoundException(MissingStatsMessage + id);
            var share = total == 0 ? 0f : damage / (float)total;
            text.Append(string.Format(CultureInfo.InvariantCulture, "{0} - {1},{2},{3},{4}%\n", id, stats.name, string.Concat(skills.Select(k => k + ";")), damage,
                (share * 100f).ToString("0.#", CultureInfo.InvariantCulture)));
        }
        text.Append('\n');
        text.Append(string.Format(CultureInfo.InvariantCulture, "Map {0},Total damage,{1}\n", dungeon?.Text, total));
        return text.ToString();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(CombatSystem.Current, this)) CombatSystem.Current = null;
        if (world is not null) world.World.EntityRemoved -= OnEntityRemoved;
        // The run's goals, waves and gates let go of their subscriptions with the fight scene.
        _script?.Shutdown();
        Script = null;
    }
}

/// <summary>
/// Which entity a player controls: player 1 controls the hero of the reserved unique id once it has spawned, or any
/// entity the fight hands it.
/// </summary>
public sealed class PlayerController
{
    public PlayerController(int playerNumber, uint heroUniqueId, PromiseWorld world)
    {
        PlayerNumber = playerNumber;
        HeroUniqueId = heroUniqueId;
        World = world ?? throw new ArgumentNullException(nameof(world));
        World.EntityReady += OnEntityReady;
    }

    public int PlayerNumber { get; }
    public uint HeroUniqueId { get; }
    public PromiseWorld World { get; }
    public Entity? Controlled { get; private set; }

    public event Action<Entity>? ControlChanged;

    public void Control(Entity entity)
    {
        if (ReferenceEquals(Controlled, entity)) return;
        Controlled = entity;
        ControlChanged?.Invoke(entity);
    }

    /// <summary>Stops listening to the world.</summary>
    public void Detach() => World.EntityReady -= OnEntityReady;

    private void OnEntityReady(PromiseWorld _, EntityReadyArgs args)
    {
        if (args.Entity.UniqueId == HeroUniqueId) Control(args.Entity);
    }
}
