using System.Text;
using KV.Combat.Animations;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Dungeon;
using KV.Combat.Input;
using KV.Content.Templates;
using KV.Core.Resources;
using KV.Feature.DS;
using KV.Movement;

namespace KV.Dev.Sandbox;

/// <summary>
/// The developer scene "CombatSandbox": a test fight of the selector's first test character with the sandbox's
/// panel over it, against the test map's monsters and on the sandbox's own systems (<see cref="CombatSandboxFight"/>). The panel spawns the monster chosen in its list next to the hero, restarts the fight, and shows
/// the hero's velocity, state machine, animations, the time, a hit counter and the hero's modifiers.
/// </summary>
public static class CombatSandboxScene
{
    public const string SceneName = "CombatSandbox";

    /// <summary>The node the sandbox fights in.</summary>
    public static readonly DungeonId SandboxNode = new(1, 1, Difficulty.Normal);

    [SceneBuilder(SceneName, developerOnly: true)]
    public static void Build(Scene scene)
    {
        var host = EngineHost.RequireCurrent();
        if (host.Find(CombatSandbox.ObjectName) is null)
        {
            var panel = new GameObject(CombatSandbox.ObjectName);
            GameObject.DontDestroyOnLoad(panel);
            panel.AddComponent<CombatSandbox>();
            panel.AddComponent<CombatSandboxFight>();
        }
        if (DungeonSelectorScene.BootFirst(scene, SceneName, "Combat sandbox")) return;
        // The loading object carries the prepared hero into every fight the sandbox starts; it reads the game's
        // assets, so it comes once the game has booted.
        if (host.Find(Loading.ObjectName) is null) new GameObject(Loading.ObjectName).AddComponent<Loading>();
        // The selector builds the test character and starts the sandbox's node at once.
        DungeonSelectorLaunch.RequestFight(SandboxNode);
        DungeonSelectorScene.Build(scene);
    }
}

/// <summary>
/// The sandbox's panel over each fight it starts: a monster list with a spawn button, a restart button, and the
/// debug lines of the observed hero, refreshed every frame while the hero is active.
/// </summary>
public sealed class CombatSandbox : Behaviour
{
    public const string ObjectName = "CombatSandbox";
    public const string Restart = "Restart";

    /// <summary>How far in front of the hero a spawned monster lands.</summary>
    public const float SpawnDistance = 4f;

    private static readonly string[] HitTexts = Enumerable.Range(0, 100).Select(i => i.ToString("00", CultureInfo.InvariantCulture)).ToArray();

    private ICombatSystem? _fight;
    private DamageSystem? _damage;
    private GameObject? _root;
    private float _sinceLoad;
    private string _lastState = string.Empty;

    public UIPopupList? monsterList;
    public GameObject? spawnButton, restartButton, debugToggle, debugRoot;
    public UILabel? velocityX, velocityY, stateMachine, animations, time, hitCount, modifiers;

    /// <summary>The hit counter: hits within 1.5 s of each other count up; a pause shows "00" again.</summary>
    public HitCount? Hits { get; private set; }

    public Entity? Observed => _fight?.Hero;

    protected override void Update()
    {
        var fight = CombatSystem.Current;
        if (fight is DungeonLogic { WorldUpdatesOn: true } && fight.Hero is not null && (!ReferenceEquals(fight, _fight) || _root is null || !_root))
            Attach(fight);
        if (_fight is null || _root is null || !_root) return;
        _sinceLoad += EngineHost.RequireCurrent().Time.DeltaTime;
        Refresh(EngineHost.RequireCurrent().Time.DeltaTime);
    }

    private void Attach(ICombatSystem fight)
    {
        _fight = fight;
        _sinceLoad = 0;
        _lastState = string.Empty;
        if (_damage is not null) _damage.DamageDealt -= OnHit;
        _damage = fight.World.World.SystemManager.GetSystem<DamageSystem>();
        if (_damage is not null) _damage.DamageDealt += OnHit;
        BuildPanel();
        Log.Info("Combat sandbox: the fight is up; pick a monster and SPAWN");
    }

    private void OnHit(object? sender, DamageEventArgs e)
    {
        if (e.Attacker is { } attacker && ReferenceEquals(attacker, Observed)) Hits?.Hit();
    }

    /// <summary>Spawns the monster of the chosen AI next to the hero, on the monsters' side.</summary>
    public bool SpawnChosen()
    {
        if (monsterList?.Value is not { Length: > 0 } ai || _fight is not DungeonLogic logic) return false;
        if (logic.heroAndMonsterConfig?.FindMonsterLevelStatByAi(ai) is not { } row)
        {
            Log.Error(KV.Combat.Commands.SpawnMonsterByAiCmd.NotFoundMessage + ai);
            return false;
        }
        if (logic.Spawner is not { } spawner)
        {
            Log.Error("Combat sandbox: the fight has no spawner");
            return false;
        }
        var x = (Observed?.GetComponent<CharacterMovement>()?.Position.X ?? 0f) + SpawnDistance;
        spawner.Spawn(new CharacterConfigId(row.groupId, row.subId), row.level, x, 0, 0, new KV.Combat.Dungeon.Run.DungeonSystemSpawnSource(),
            (KV.Skills.Direction)(-1), [1], KV.Combat.World.TeamGroups.B).Catch(Log.Exception);
        Log.Info("Combat sandbox: spawned " + ai + " (" + row.groupId + "_" + row.subId + ", level " + row.level + ")");
        return true;
    }

    public void RestartFight()
    {
        Hits?.Reset();
        _fight?.Restart();
    }

    // ---- the panel ----

    private void BuildPanel()
    {
        var camera = UiCameras.Get(UiLayer.UI_1);
        _root = UiKit.Child(camera, "CombatSandboxPanel", -250, 128);
        UiKit.Panel(_root, 40);
        UiKit.Sprite(_root, "bg", "bg_popup_frame", 360, 250, 0);
        UiKit.Label(_root, "Title", "Combat sandbox", TextSizes.Body, 2, 0, 102, 320, 28, UIStyle.Accent);
        monsterList = DungeonSelectorTemplates.List(_root, "monsterList", "", -60, 60, 200, MonsterAis());
        monsterList.ItemHeight = 24;
        monsterList.FontSize = TextSizes.Small;
        if (monsterList.Items.Count > 0) monsterList.Set(monsterList.Items[0], notify: false);
        spawnButton = UiKit.Button(_root, "btn_spawn", "SPAWN", 110, 40, 3, 110, 60, "btn_primary").GameObject;
        UiKit.OnClick(spawnButton, _ => SpawnChosen());
        restartButton = UiKit.Button(_root, Restart, "Restart", 110, 40, 3, 110, 14).GameObject;
        UiKit.OnClick(restartButton, _ => RestartFight());
        debugToggle = UiKit.Button(_root, "DebugUiToggle", "Debug", 110, 40, 3, -115, 14).GameObject;
        UiKit.OnClick(debugToggle, _ => debugRoot!.SetActive(!debugRoot.ActiveSelf));

        debugRoot = UiKit.Child(_root, "Debug");
        velocityX = Line("VelocityValueX", -120, -24, 100);
        velocityY = Line("VelocityValueY", -10, -24, 100);
        time = Line("Time", 110, -24, 100);
        stateMachine = Line("HeroStateMachine", 0, -50, 330);
        animations = Line("AnimationValue", 0, -76, 330);
        var hitRoot = UiKit.Child(debugRoot, "HitCount", -120, -102);
        hitCount = UiKit.Label(hitRoot, "Count", "0", TextSizes.Subtitle, 2, 0, 0, 80, 30, UIStyle.Accent);
        var modifierRoot = UiKit.Child(debugRoot, "Modifier", 60, -102);
        modifiers = UiKit.Label(modifierRoot, "Value", "", TextSizes.Small, 2, 0, 0, 220, 40);
        Hits = new HitCount(hitCount);
        // The debug lines stay hidden until the toggle shows them.
        debugRoot.SetActive(false);
    }

    private UILabel Line(string name, float x, float y, int width)
    {
        var label = UiKit.Label(debugRoot!, name, "", TextSizes.Small, 2, x, y, width, 24);
        label.Overflow = UILabelOverflow.ShrinkContent;
        return label;
    }

    private string[] MonsterAis()
    {
        if (_fight is not DungeonLogic { heroAndMonsterConfig: { } config }) return [];
        return config.Monsters.levelBasedStats.Values
            .Select(s => s.ai).Where(a => !string.IsNullOrEmpty(a)).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToArray()!;
    }

    private void Refresh(float dt)
    {
        if (Observed is not { } hero || hero.IsRemoved || !hero.IsEnabled) return;
        var inv = CultureInfo.InvariantCulture;
        if (hero.GetComponent<CharacterMovement>() is { } movement)
        {
            if (velocityX is not null) velocityX.Text = "vx " + movement.Velocity.X.ToString("0.000", inv);
            if (velocityY is not null) velocityY.Text = "vy " + movement.Velocity.Y.ToString("0.000", inv);
        }
        if (HeroEntityParts.Controller(hero)?.HeroStateMachine is { } machine && machine.CurrentStateName() != _lastState)
        {
            _lastState = machine.CurrentStateName();
            // The stack is kept only while the machine's debugging is on; the state's name stands for it otherwise.
            var stack = machine.StackDescription();
            if (stateMachine is not null) stateMachine.Text = TextMarkup.Escape(stack.Length > 0 ? stack : _lastState);
        }
        if (animations is not null && hero.GetComponent<AnimationHolder>()?.Animation is { } animation)
            animations.Text = string.Join(", ", animation.States.Where(s => s.Enabled).Select(s => s.Name));
        if (time is not null) time.Text = _sinceLoad.ToString("0.00", inv) + " s";
        Hits?.Advance(dt);
        if (modifiers is not null && HeroEntityParts.Character(hero) is { } character)
        {
            var text = new StringBuilder();
            foreach (var modifier in character.GetModifiers()) text.Append(modifier.Describe()).Append('\n');
            modifiers.Text = TextMarkup.Escape(text.ToString().TrimEnd('\n'));
        }
    }

    protected override void OnDestroy()
    {
        if (_damage is not null) _damage.DamageDealt -= OnHit;
    }

    /// <summary>Counts hits that follow each other within <see cref="Window"/> seconds; the label shows "00" to "99".</summary>
    public sealed class HitCount(UILabel? label, float window = 1.5f)
    {
        public float Window { get; } = window;
        public int Count { get; private set; }
        public float SinceLastHit { get; private set; }

        public void Hit()
        {
            SinceLastHit = 0;
            Count++;
            Show();
        }

        public void Advance(float dt)
        {
            if (Count == 0) return;
            SinceLastHit += dt;
            if (SinceLastHit < Window) return;
            Reset();
        }

        public void Reset()
        {
            Count = 0;
            Show();
        }

        // Past 99 hits in one window the counter stays on "99".
        private void Show()
        {
            if (label is not null) label.Text = HitTexts[Math.Min(Count, HitTexts.Length - 1)];
        }
    }
}
