using KV.Combat.Dungeon;
using KV.Content.Templates;
using KV.Core.Resources;
using KV.Feature.WM;

namespace KV.Feature.DS;

/// <summary>
/// The dungeon selector's screen: chapter, node and difficulty lists, one or two test character panels and a start
/// button. It loads the saved selection when it starts, saves it after every change and starts the test fight of
/// loadout 0 from the start button or the Return key.
/// </summary>
public class DungeonSelectorUI : View
{
    [Inject] public ConfigManager configManager { get; set; } = null!;
    [Inject] public SelectMainCharacterSignal setupPlayerSignal { get; set; } = null!;
    [Inject] public EnterDungeonSignal enterDungeonSignal { get; set; } = null!;

    public UIPopupList? chapterList;
    public UIPopupList? nodeList;
    public UIPopupList? difficultyList;
    public GameObject? startButton;
    public GameObject[] characterAnchors = [];
    public GameObject[] modelAnchors = [];

    public readonly List<CharacterView> characterViews = new();
    public DungeonSelectorState state = new();
    public bool ready;

    /// <summary>The preference key the selection is kept under.</summary>
    protected virtual string PreferenceKey() => DungeonSelectorState.PreferenceKey;

    protected override void Awake()
    {
        base.Awake();
        for (int i = 0; i < characterAnchors.Length; i++)
        {
            var panel = AssetLoader.InstantiateFromPath(characterAnchors[i], CharacterView.TemplatePath, keepTemplateScale: false);
            if (panel.GetComponent<CharacterView>() is not { } view) continue;
            view.ModelAnchor = i < modelAnchors.Length ? modelAnchors[i] : null;
            characterViews.Add(view);
        }
        this.WhenViewRegistered(() =>
        {
            chapterList?.OnChange.Add(new EventDelegate(ListsChanged));
            nodeList?.OnChange.Add(new EventDelegate(ListsChanged));
            difficultyList?.OnChange.Add(new EventDelegate(ListsChanged));
            if (startButton is not null) UiKit.OnClick(startButton, _ => StartTestFight());
            RebuildNodeList();
        });
    }

    protected override void Start()
    {
        base.Start();
        this.WhenViewRegistered(StartScreen);
    }

    // The start needs the injected tables and signals, so it waits for the registration like the lists do.
    private void StartScreen()
    {
        state = DungeonSelectorState.Load(PreferenceKey());
        setupPlayerSignal.Dispatch(state.Loadout(0).BuildPlayerData(configManager));
        chapterList?.Set(state.mapId.ToString(CultureInfo.InvariantCulture), notify: false);
        nodeList?.Set(state.node.ToString(CultureInfo.InvariantCulture), notify: false);
        difficultyList?.Set(state.difficulty.ToString(), notify: false);
        ready = true;
        if (characterViews.Count == 0) return;
        characterViews[0].Bind(state.Loadout(0), SaveState);
        if (characterViews.Count == 2) characterViews[1].Bind(state.Loadout(1), SaveState);
        var level = DungeonSelectorLaunch.TakePendingHeroLevel();
        var hero = DungeonSelectorLaunch.TakePendingHero();
        var powerAsked = DungeonSelectorLaunch.TakePendingHeroPower(out var power);
        if (DungeonSelectorLaunch.TakePendingFight() is { } pending)
        {
            // The level of the command line is for this run only: the remembered loadout keeps its own.
            if (level is { } asked) state.Loadout(0).level = asked;
            // So is the hero it is played as; a hero's trial is still played by that hero.
            if (hero is { } group) PlayAs(state.Loadout(0), group);
            PlayTrialWithItsHero(state.Loadout(0), pending);
            if (powerAsked)
            {
                var target = TestHeroPower.Target(power, pending, configManager);
                TestHeroPower.Report(pending, target, TestHeroPower.Fit(state.Loadout(0), target, configManager));
            }
            var fill = level is not null || powerAsked;
            _pendingStart = () => StartTestFight(pending, fillUnlockedSkills: fill);
            // The sign-in's answer runs the new day's resets, and a seeded shop roll among them starts the shared
            // random source again from the clock: a seeded fight begins only after that, so that its numbers
            // never depend on when the server answered.
            if (Context?.InjectionBinder is { } binder && binder.TryGetInstance<SignInService>(out var signIn))
                signIn.Ready.Then(_ => _signInSettled = true);
            else
                _signInSettled = true;
        }
    }

    private System.Action? _pendingStart;
    private bool _signInSettled;

    protected override void Update()
    {
        if (_pendingStart is { } start && _signInSettled)
        {
            _pendingStart = null;
            start();
        }
        if (ready && EngineHost.Current?.Input.GetKeyDown(Key.Return) == true) StartTestFight();
    }

    public void SaveState() => state.Save(PreferenceKey());

    /// <summary>
    /// A hero's trial node (map 401, node 100 + the hero's group) is played by that hero, as the hero choice's Try
    /// plays it: the test character takes the trial's hero, its own skills and items put away, when it is another.
    /// </summary>
    public static void PlayTrialWithItsHero(TestLoadout loadout, DungeonId fight)
    {
        ArgumentNullException.ThrowIfNull(loadout);
        ArgumentNullException.ThrowIfNull(fight);
        if (fight.Map != KV.Feature.CS.TryCharacterCmd.TrialMap) return;
        PlayAs(loadout, fight.Node - 100);
    }

    /// <summary>
    /// The test character becomes the hero of <paramref name="group"/>, its own skills and items put away, when it is
    /// another hero; a group that is no hero's changes nothing.
    /// </summary>
    public static void PlayAs(TestLoadout loadout, int group)
    {
        ArgumentNullException.ThrowIfNull(loadout);
        if (group == loadout.groupId || !KV.Feature.CS.CharacterSelectionUtils.AllHeroes().Any(h => KV.Feature.CS.CharacterSelectionUtils.GroupIdOf(h) == group)) return;
        loadout.groupId = group;
        loadout.subId = 1;
        loadout.activeSkills.Clear();
        loadout.passiveSkills.Clear();
        loadout.equipment.Clear();
    }

    public void ListsChanged()
    {
        if (!Registered || !ready) return;
        var oldMap = state.mapId;
        state.mapId = int.Parse(chapterList?.Value ?? "", NumberStyles.Integer, CultureInfo.InvariantCulture);
        bool changed;
        if (difficultyList is not null)
        {
            var oldDifficulty = state.difficulty;
            state.difficulty = ConfigParsing.ParseStrict<Difficulty>(difficultyList.Value ?? "");
            changed = state.mapId != oldMap || state.difficulty != oldDifficulty;
        }
        else
        {
            changed = state.mapId != oldMap;
        }
        state.node = int.Parse(nodeList?.Value ?? "", NumberStyles.Integer, CultureInfo.InvariantCulture);
        if (changed) RebuildNodeList();
        SaveState();
    }

    public void RebuildNodeList()
    {
        if (nodeList is null) return;
        var nodes = configManager.Get<DungeonConfig>().GetMapNodes(state.mapId, state.difficulty);
        nodeList.Clear();
        var found = false;
        foreach (var node in nodes)
        {
            nodeList.AddItem(node.nodeId.ToString(CultureInfo.InvariantCulture));
            found |= node.nodeId == state.node;
        }
        if (nodes.Count > 0 && !found) nodeList.Set(nodeList.Items[0], notify: false);
    }

    /// <summary>Starts the fight the lists show with loadout 0's character.</summary>
    public void StartTestFight()
    {
        if (!LevelInTable(state.Loadout(0))) return;
        var a = state.Loadout(0).BuildPlayerData(configManager);
        var b = state.Loadout(1).BuildPlayerData(configManager);
        setupPlayerSignal.Dispatch(a);
        var difficulty = difficultyList is null ? Difficulty.Normal : ConfigParsing.ParseStrict<Difficulty>(difficultyList.Value ?? "");
        var map = int.Parse(chapterList?.Value ?? "", NumberStyles.Integer, CultureInfo.InvariantCulture);
        var node = int.Parse(nodeList?.Value ?? "", NumberStyles.Integer, CultureInfo.InvariantCulture);
        StartDungeon(new DungeonId(map, node, difficulty), a, b, SelectionScreen.DungeonSelector);
    }

    /// <summary>
    /// Starts <paramref name="dungeon"/> with loadout 0's character without reading the lists. With
    /// <paramref name="fillUnlockedSkills"/> (a fight asked for at a hero level) a loadout that names no skill holds
    /// every skill a player's hero of its level has unlocked.
    /// </summary>
    public void StartTestFight(DungeonId dungeon, bool fillUnlockedSkills = false)
    {
        if (!LevelInTable(state.Loadout(0))) return;
        var a = state.Loadout(0).BuildPlayerData(configManager, fillUnlockedSkills);
        setupPlayerSignal.Dispatch(a);
        StartDungeon(dungeon, a, state.Loadout(1).BuildPlayerData(configManager), SelectionScreen.DungeonSelector);
    }

    /// <summary>
    /// Whether the loadout's level has a row in its hero's level table; a level outside it is refused with a line
    /// that says which levels there are (the fight's set-up would wait for stats that never come).
    /// </summary>
    public bool LevelInTable(TestLoadout loadout)
    {
        var hero = new CharacterId(loadout.groupId, loadout.subId);
        if (configManager.TryGet<HeroConfig>(out var heroes) && heroes.TryGetLevelStat(hero, loadout.level, out _)) return true;
        var max = KV.Core.Prefs.LevelUtils.MaxLevel(configManager, hero);
        Log.Error($"Test fight refused: hero {hero.Text} has no level {loadout.level} in its level table (levels 1 to {max})");
        DungeonSelectorLaunch.MarkRefused();
        return false;
    }

    /// <summary>The start step: enters the dungeon with the first character; the second is not used here.</summary>
    protected virtual void StartDungeon(DungeonId dungeon, MainCharacterData a, MainCharacterData b, SelectionScreen source)
    {
        Log.Info("Test fight: " + dungeon.Text);
        enterDungeonSignal.Dispatch(new EnterDungeonParameter(dungeon, source, a));
    }

    /// <summary>Every map the dungeon table holds, in its node order, as the chapter list offers them.</summary>
    public static string[] ChaptersOf(ConfigManager config) =>
        config.Get<DungeonConfig>().GetSortedNodes().Select(n => n.mapId).Distinct().Select(m => m.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// The screen's widgets under <paramref name="camera"/>: the chapter list offers <paramref name="chapters"/>,
    /// with <paramref name="panels"/> character panels.
    /// </summary>
    public static DungeonSelectorUI Create(GameObject camera, string[] chapters, int panels = 2) =>
        Create<DungeonSelectorUI>(camera, chapters, panels, "Dungeon selector", "START or Return: the first test character fights the node shown");

    /// <summary>The screen's widgets with a screen class of its own, its title and its hint.</summary>
    protected static T Create<T>(GameObject camera, string[] chapters, int panels, string titleText, string hint) where T : DungeonSelectorUI, new()
    {
        var root = UiKit.Child(camera, "DungeonSelector");
        root.SetActive(false);
        UiKit.Panel(root);
        var back = UiKit.Sprite(root, "Backdrop", "white", 2600, 1600, 0, type: UISpriteType.Simple);
        back.Color = new Color(0.05f, 0.06f, 0.11f);
        var title = UiKit.Label(root, "Title", titleText, TextSizes.Title, 2, -460, 300, 320, 44, UIStyle.Accent);
        title.FontStyle = UIFontStyle.Bold;
        UiKit.Label(root, "Hint", hint, TextSizes.Small, 2, 300, -318, 600, 26, UIStyle.TextDim);

        var chapter = List(root, "chapterList", "Chapter", -90, 300, chapters);
        var node = List(root, "nodeList", "Node", 170, 300, []);
        var difficulty = List(root, "difficultyList", "Difficulty", 430, 300, ["Normal", "Hard", "Hell"]);

        var anchors = new GameObject[panels];
        var models = new GameObject[panels];
        for (int i = 0; i < panels; i++)
        {
            var x = panels == 1 ? 0 : (i - (panels - 1) / 2f) * (DungeonSelectorTemplates.PanelWidth + 12);
            anchors[i] = UiKit.Child(root, "CharacterAnchor" + i, x, -14);
            models[i] = UiKit.Child(root, "ModelAnchor" + i, x, -14);
        }
        var start = UiKit.Button(root, "btn_start", "START", 240, 52, 3, -120, -318, "btn_primary");

        var view = root.AddComponent<T>();
        view.chapterList = chapter;
        view.nodeList = node;
        view.difficultyList = difficulty;
        view.characterAnchors = anchors;
        view.modelAnchors = models;
        view.startButton = start.GameObject;
        root.SetActive(true);
        return view;
    }

    private static UIPopupList List(GameObject root, string name, string caption, float x, float y, string[] items)
    {
        UiKit.Label(root, name + "Caption", caption, TextSizes.Small, 2, x - 130, y, 100, 28, UIStyle.TextDim).Alignment = UITextAlignment.Right;
        var bg = UiKit.Sprite(root, name, "input_field", 140, 40, 3, x, y);
        UITools.AddWidgetCollider(bg.GameObject);
        var list = bg.GameObject.AddComponent<UIPopupList>();
        foreach (var item in items) list.AddItem(item);
        list.TextLabel = UiKit.Label(bg.GameObject, "Value", "", TextSizes.Body, 4, 0, 0, 130, 34);
        return list;
    }
}

/// <summary>A test fight asked for on the command line, started by the selector as soon as its screen is up.</summary>
public static class DungeonSelectorLaunch
{
    [ThreadStatic] private static DungeonId? _pending;
    [ThreadStatic] private static int? _pendingLevel;
    [ThreadStatic] private static int? _pendingHero;
    [ThreadStatic] private static bool _powerAsked;
    [ThreadStatic] private static int? _pendingPower;
    [ThreadStatic] private static int _refused;

    /// <summary>
    /// Starts <paramref name="dungeon"/> at once when the selector opens, the test hero at <paramref name="heroLevel"/>
    /// and as the hero of group <paramref name="hero"/> when given.
    /// </summary>
    public static void RequestFight(DungeonId? dungeon, int? heroLevel = null, int? hero = null)
    {
        _pending = dungeon;
        _pendingLevel = heroLevel;
        _pendingHero = hero;
        _refused = 0;
    }

    /// <summary>
    /// The test hero of the fight asked for next is fitted to a power: <paramref name="power"/>, or the node's own
    /// recommended power when null. Overrides a level asked for.
    /// </summary>
    public static void RequestHeroPower(int? power)
    {
        _powerAsked = true;
        _pendingPower = power;
    }

    /// <summary>Whether a power was asked for, and which (null for the node's recommended power); asking clears it.</summary>
    public static bool TakePendingHeroPower(out int? power)
    {
        var asked = _powerAsked;
        power = _pendingPower;
        _powerAsked = false;
        _pendingPower = null;
        return asked;
    }

    /// <summary>The hero's group the fight asked for next is played as (null: the remembered one); asking clears it.</summary>
    public static int? TakePendingHero()
    {
        var hero = _pendingHero;
        _pendingHero = null;
        return hero;
    }

    public static int? TakePendingHeroLevel()
    {
        var level = _pendingLevel;
        _pendingLevel = null;
        return level;
    }

    /// <summary>How many test fights were refused in this run (a headless run stops on one).</summary>
    public static int RefusedCount => _refused;

    internal static void MarkRefused() => _refused++;

    /// <summary>
    /// Whether the dungeon table shipped in <paramref name="resources"/> has a row for <paramref name="dungeon"/>.
    /// A table that cannot be read answers true: the boot then reports that fault in its own words.
    /// </summary>
    public static bool DataHasNode(Kelvaron.Engine.Resources resources, DungeonId dungeon)
    {
        try
        {
            if (resources.Load<Kelvaron.Engine.TextAsset>(ConfigManager.ResourceFolder + "DungeonConfig") is not { } asset) return true;
            var table = Kelvaron.Engine.Json.JsonMapper.Default.Deserialize<DungeonConfig>(asset.Text);
            return table.FindNode(dungeon) is not null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return true;
        }
    }

    public static DungeonId? TakePendingFight()
    {
        var pending = _pending;
        _pending = null;
        return pending;
    }
}
