/*
 * Builds a developer screen that picks a map, node and character and starts a fight with them. The
 * scene builder makes a context view, whose context maps the bindings and, on launch, has the
 * screen built with the map list taken from the configuration. Once the view is registered it
 * fills the node list from the chosen map and puts the saved choices back, in that order. Start
 * button and Return key share one path: parse the inputs, make the character, check its level,
 * enter the node, then save the choices for the next visit.
 */
using KV.Combat.Dungeon;
using KV.Content.Templates;
using KV.Core.Prefs;
using KV.Core.Resources;

namespace KV.Feature.DS;

/// <summary>
/// The developer scene "DungeonTest": the plain dungeon picker. A map and node list, the character's group,
/// variant and level, and START (or Return); the choices are kept in the settings under "DungeonSelector.".
/// The fight's character is made new each time, and its fights save apart from the player's save.
/// </summary>
public static class DungeonTestScene
{
    public const string SceneName = "DungeonTest";

    [SceneBuilder(SceneName, developerOnly: true)]
    public static void Build(Scene scene)
    {
        // A true result means the game has to start up first, so this pass stops before it makes a
        // context.
        if (DungeonSelectorScene.BootFirst(scene, SceneName)) return;
        GameTemplates.Install(EngineHost.RequireCurrent());
        var root = new GameObject("DungeonTestContext");
        // The root stays inactive until the context view is attached, and the last line switches
        // it on.
        root.SetActive(false);
        root.AddComponent<DungeonTestContextView>();
        root.SetActive(true);
    }
}

public sealed class DungeonTestContextView : Kelvaron.Mvcs.ContextView
{
    protected override void CreateAndStartContext()
    {
        Context = new DungeonTestContext(this);
        Context.Start();
    }
}

/// <summary>The dungeon test's context: the game-wide bindings, the test character's set-up and the screen.</summary>
public sealed class DungeonTestContext(DungeonTestContextView view) : MVCSContext(view, ContextStartupFlags.ManualMapping)
{
    protected override void MapBindings()
    {
        base.MapBindings();
        // Launch takes ConfigManager from the injection binder, so the bindings have to be in
        // place before it runs.
        DungeonSelectorScene.MapTestFightBindings(this);
    }

    public override void Launch()
    {
        base.Launch();
        DungeonTest.Create(UiCameras.Get(UiLayer.UI_1), DungeonSelectorUI.ChaptersOf(InjectionBinder.GetInstance<ConfigManager>()));
    }

    public override void OnRemove()
    {
        // Unmaps the scene's bindings while the context still exists, ahead of the base class's
        // own removal.
        KV.Events.SceneBindings.UnmapScene(this);
        base.OnRemove();
    }
}

/// <summary>Picks a map and node and a character by group, variant and level, and starts that fight.</summary>
public sealed class DungeonTest : View
{
    public const string Prefix = "DungeonSelector.";
    /// <summary>
    /// Save writes these keys and Restore reads them, so renaming one drops the choice remembered
    /// under it. Group and variant share CharacterKey, as the text of one CharacterId.
    /// </summary>
    public const string MapKey = Prefix + "map.mapId", NodeKey = Prefix + "map.nodeId", CharacterKey = Prefix + "character.id", LevelKey = Prefix + "character.level";

    [Inject] public SelectMainCharacterSignal selectMainCharacter { get; set; } = null!;
    [Inject] public ConfigManager configManager { get; set; } = null!;

    /// <summary>
    /// Create fills these controls while the root is inactive; Start then hooks up the button and
    /// the map list.
    /// </summary>
    public UIPopupList? mapList, nodeList;
    public UIInput? groupInput, variantInput, levelInput;
    public GameObject? startButton;

    protected override void Start()
    {
        base.Start();
        if (startButton is not null) UiKit.OnClick(startButton, _ => Go());
        mapList?.OnChange.Add(new EventDelegate(FillNodes));
        // FillNodes reads the injected configManager, so it waits for registration. It runs before
        // Restore so that the list has nodes even when nothing was saved; Create picks the first
        // map without notifying.
        this.WhenViewRegistered(() =>
        {
            FillNodes();
            Restore();
        });
    }

    protected override void Update()
    {
        if (Registered && EngineHost.Current?.Input.GetKeyDown(Key.Return) == true) Go();
    }

    private void FillNodes()
    {
        // A map value that is not a whole number leaves the node list as it was, since the return
        // comes before Clear.
        if (nodeList is null || !Registered || !int.TryParse(mapList?.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var map)) return;
        var shown = nodeList.Value;
        nodeList.Clear();
        foreach (var node in configManager.Get<DungeonConfig>().GetMapNodes(map, Difficulty.Normal)) nodeList.AddItem(node.nodeId.ToString(CultureInfo.InvariantCulture));
        // A node number that also exists in the new map stays chosen. With "5" shown and a new map
        // of nodes 1 and 2, the choice becomes "1"; a map without nodes sets nothing.
        if (!nodeList.Items.Contains(shown ?? "") && nodeList.Items.Count > 0) nodeList.Set(nodeList.Items[0], notify: false);
    }

    /// <summary>Puts the remembered choices back; a bad remembered character stops the rest with one logged line.</summary>
    public void Restore()
    {
        try
        {
            // The map goes first: a changed value notifies FillNodes, which rebuilds the node list
            // and may pick its first node. Setting the node before that could lose it.
            if (GamePrefs.HasKey(MapKey)) mapList?.Set(GamePrefs.GetString(MapKey, ""));
            if (GamePrefs.HasKey(NodeKey)) nodeList?.Set(GamePrefs.GetString(NodeKey, ""));
            if (GamePrefs.HasKey(CharacterKey))
            {
                // The saved text is parsed here. If that throws, map and node are already
                // restored, while group, variant and level keep the values they had.
                var id = new CharacterId(GamePrefs.GetString(CharacterKey, ""));
                if (groupInput is not null) groupInput.Value = id.GroupId.ToString(CultureInfo.InvariantCulture);
                if (variantInput is not null) variantInput.Value = id.SubId.ToString(CultureInfo.InvariantCulture);
            }
            if (GamePrefs.HasKey(LevelKey) && levelInput is not null) levelInput.Value = GamePrefs.GetString(LevelKey, "");
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            Log.Exception(e);
        }
    }

    /// <summary>A new character of the inputs' group and variant at the level given enters the chosen node.</summary>
    public void Go()
    {
        if (!Registered) return;
        var inv = CultureInfo.InvariantCulture;
        var group = int.Parse(groupInput?.Value ?? "", NumberStyles.Integer, inv);
        var variant = int.Parse(variantInput?.Value ?? "", NumberStyles.Integer, inv);
        var data = new MainCharacterData(group, variant, EntryClock.NowSeconds, configManager);
        // Sent before SetLevel below, so a listener reading the level at once does not see the one
        // typed in.
        selectMainCharacter.Dispatch(data);
        var level = int.Parse(levelInput?.Value ?? "", NumberStyles.Integer, inv);
        var map = int.Parse(mapList?.Value ?? "", NumberStyles.Integer, inv);
        var node = int.Parse(nodeList?.Value ?? "", NumberStyles.Integer, inv);
        // The level must exist in this hero's own table. For group 1, variant 1 and a level 999
        // missing there, the log names hero 1_1 and the method returns with no fight entered and
        // no choices saved.
        if (!configManager.Get<HeroConfig>().TryGetLevelStat(new CharacterId(group, variant), level, out _))
        {
            Log.Error($"Test fight refused: hero {group}_{variant} has no level {level} in its level table");
            return;
        }
        data.SetLevel(level);
        Log.Info("Dungeon test: " + map + "_" + node + "_Normal");
        // The object is discarded because constructing it is what enters the node. The difficulty
        // matches the one FillNodes lists nodes for.
        _ = new DungeonEntry(map, node, Difficulty.Normal, data, SelectionScreen.DungeonSelector);
        // Comes last, so choices that were refused or threw on the way do not replace the
        // remembered ones.
        Save(new CharacterId(group, variant));
    }

    /// <summary>
    /// Stores the list and level texts as shown, and the character in the form Restore parses back.
    /// A storage failure is logged and goes no further, as the fight has already been entered by
    /// then.
    /// </summary>
    private void Save(CharacterId character)
    {
        try
        {
            GamePrefs.SetString(MapKey, mapList?.Value ?? "");
            GamePrefs.SetString(NodeKey, nodeList?.Value ?? "");
            GamePrefs.SetString(CharacterKey, character.ToString());
            GamePrefs.SetString(LevelKey, levelInput?.Value ?? "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Exception(e);
        }
    }

    public static DungeonTest Create(GameObject camera, string[] maps)
    {
        var root = UiKit.Child(camera, "DungeonTest");
        root.SetActive(false);
        UiKit.Panel(root);
        UiKit.Sprite(root, "Backdrop", "white", 2600, 1600, 0, type: UISpriteType.Simple).Color = new Color(0.05f, 0.06f, 0.11f);
        UiKit.Label(root, "Title", "Dungeon test", TextSizes.Title, 2, 0, 250, 600, 48, UIStyle.Accent).FontStyle = UIFontStyle.Bold;
        var view = root.AddComponent<DungeonTest>();
        view.mapList = DungeonSelectorTemplates.List(root, "mapList", "Map", -150, 140, 160, maps);
        // Without maps nothing is selected, and FillNodes then returns early and leaves the node
        // list empty.
        if (maps.Length > 0) view.mapList.Set(maps[0], notify: false);
        view.nodeList = DungeonSelectorTemplates.List(root, "nodeList", "Node", 150, 140, 160, []);
        view.groupInput = DungeonSelectorTemplates.Input(root, "groupInput", "Group", -200, 20, 120);
        // Group, variant and level each start at "1", so Go has numbers to parse before anything
        // is typed or restored.
        view.groupInput.Value = "1";
        view.variantInput = DungeonSelectorTemplates.Input(root, "variantInput", "Variant", 0, 20, 120);
        view.variantInput.Value = "1";
        view.levelInput = DungeonSelectorTemplates.Input(root, "levelInput", "Level", 200, 20, 120);
        view.levelInput.Value = "1";
        view.startButton = UiKit.Button(root, "btn_start", "START", 260, 64, 3, 0, -140, "btn_primary").GameObject;
        root.SetActive(true);
        return view;
    }
}
