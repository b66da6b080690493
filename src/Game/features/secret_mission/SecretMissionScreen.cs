using SkillIdIconSource = KV.Combat.Hud.SkillIdIconSource;
using KV.Content.Templates;
using KV.Core.Resources;
using KV.Feature.IT;
using KV.Feature.WM;

namespace KV.Feature.SM;

/// <summary>The skill a mission screen shows: its icon, for the player's own hero; hidden for an empty id.</summary>
public static class MissionSkillCell
{
    public static void Show(UISprite? cell, string? skillId, MainCharacterData? player)
    {
        if (cell is null) return;
        var shown = !string.IsNullOrEmpty(skillId);
        cell.GameObject.SetActive(shown);
        if (!shown) return;
        var id = new SkillId(skillId!);
        var own = player is null ? id : new SkillId(player.GroupId, id.Category, id.Index, id.Level);
        var source = new SkillIdIconSource(own);
        cell.AtlasName = source.AtlasName();
        cell.SpriteName = source.SpriteName();
    }

    /// <summary>A skill cell of the skill screens under <paramref name="holder"/>, which takes no touch (the screen's own object does).</summary>
    public static KV.Feature.SK.SkillView? Create(GameObject? holder)
    {
        if (holder is null) return null;
        var go = AssetLoader.InstantiateFromPath(holder, UiPaths.SkillView, keepTemplateScale: true);
        go.SetLayerRecursively(holder.Layer);
        var view = go.GetComponentInChildren<KV.Feature.SK.SkillView>(true);
        view?.DisableTaps();
        return view;
    }

    /// <summary>The mission's skill in the cell, as unlocked for Pve, for the player's own hero; the cell hides for an empty id.</summary>
    public static void Show(KV.Feature.SK.SkillView? cell, string? skillId, MainCharacterData? player, ConfigManager? config)
    {
        if (cell is null) return;
        if (string.IsNullOrEmpty(skillId) || player is null || config is null)
        {
            cell.Hide();
            return;
        }
        var id = new SkillId(skillId);
        var own = new SkillId(player.GroupId, id.Category, id.Index, id.Level);
        cell.Show(new KV.Feature.SK.SkillPresenter(own), true, player, config, PresetMode.Pve, false);
    }
}

/// <summary>
/// The secret missions' page of the bulletin: the missions the player can play in two collapsible category blocks of
/// tabs, and the selected mission's details with its skill, task, rewards and start button.
/// </summary>
public sealed class SecretMissionContainer : View
{
    // What the page reads is looked up in its context, so the bulletin opens in scenes that bind only part of it.
    public ConfigManager? ConfigManager => ItemView.Optional<ConfigManager>(this);
    public MainCharacterData? MainCharacterData => ItemView.Optional<MainCharacterData>(this);
    public GlobalData? GlobalData => ItemView.Optional<GlobalData>(this);
    public OnViewSecretMissionSignal? OnViewSecretMissionSignal => ItemView.Optional<OnViewSecretMissionSignal>(this);

    /// <summary>The clipped column of the category blocks: its width and height.</summary>
    public const int ColumnWidth = 340, ColumnHeight = 540;

    public UIWidget? container;
    public GameObject? table_categories;

    /// <summary>Scrolls the category blocks' column; a drag on a tab scrolls it as well.</summary>
    public UIScrollView? scrollView;
    public SecretMissionInfoView? InfoView;
    public GameObject? emptyLabel;
    public SecretMissionCategoryView[] categoryViews = [];
    public SecretMissionTabType currentTab;
    public bool requiredRefresh;
    public readonly Dictionary<string, SecretMissionTabType> tabDict = new(StringComparer.Ordinal);
    public readonly Dictionary<SecretMissionCategory, List<SecretMissionTabType>> tabTypesByCategories = new();

    private bool initialised;
    private UIWidget? pageWidget;

    /// <summary>The page widget the container fills; it is built on its first showing, once the context has injected it.</summary>
    public void AttachTo(UIWidget parent) => pageWidget = parent;

    public static readonly SecretMissionCategory[] Categories = [SecretMissionCategory.Basic, SecretMissionCategory.Advance];

    public void Init(UIWidget parent)
    {
        if (initialised) return;
        initialised = true;
        container?.SetAnchor(parent.Transform, 0, 0, 0, 0, 1, 0, 1, 0);
        container?.UpdateAnchors();
        requiredRefresh = true;
        BuildIndex();
        var blocks = new List<SecretMissionCategoryView>();
        foreach (var category in Categories)
        {
            if (table_categories is null) break;
            var block = AssetLoader.InstantiateFromPath(table_categories, UiPaths.SecretMissionCategoryView, keepTemplateScale: true).GetComponent<SecretMissionCategoryView>()!;
            block.GameObject.Name = "SecretMissionCategoryView_" + category;
            block.Init(category, currentTab, _ => RepositionTable(), OnSelectTab, ConfigManager, MainCharacterData);
            blocks.Add(block);
        }
        categoryViews = blocks.ToArray();
        RepositionTable();
        InfoView?.Init();
    }

    private void BuildIndex()
    {
        tabDict.Clear();
        tabTypesByCategories.Clear();
        currentTab = default;
        if (SecretMissionUtils.Config(ConfigManager) is not { } missions || MainCharacterData is not { } player) return;
        foreach (var mission in missions.GetAllMissions())
        {
            if (!SecretMissionUtils.IsValidMission(mission, player)) continue;
            var tab = new SecretMissionTabType(mission.GetStageKey(), mission.Category);
            if (currentTab.dungeonId is null) currentTab = tab;
            tabDict[tab.dungeonId!.Text] = tab;
            if (!tabTypesByCategories.TryGetValue(tab.Category, out var list)) tabTypesByCategories[tab.Category] = list = new();
            list.Add(tab);
        }
    }

    public void Show()
    {
        GameObject.SetActive(true);
        this.WhenViewRegistered(ShowRegistered);
    }

    private void ShowRegistered()
    {
        if (!initialised && pageWidget is not null) Init(pageWidget);
        OnViewSecretMissionSignal?.Dispatch();
        ApplyFocus();
        if (requiredRefresh)
        {
            requiredRefresh = false;
            ShowCategories();
        }
        if (currentTab.dungeonId is null) InfoView?.Hide();
        emptyLabel?.SetActive(currentTab.dungeonId is null);
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>A pending focus on a listed mission becomes the current tab; the focus is used up in every case.</summary>
    private void ApplyFocus()
    {
        if (GlobalData?.SelectedDungeon is not { } focus) return;
        if (tabDict.TryGetValue(focus.Text, out var tab))
        {
            currentTab = tab;
            requiredRefresh = true;
        }
        GlobalData.SetSelectedDungeon(null);
    }

    private void ShowCategories()
    {
        foreach (var block in categoryViews)
        {
            if (tabTypesByCategories.TryGetValue(block.GetCategory(), out var list) && list.Count > 0) block.Show(currentTab);
            else block.Hide();
        }
        RepositionTable();
    }

    private void OnSelectTab(SecretMissionTabType tab)
    {
        currentTab = tab;
        if (tab.dungeonId is { } dungeon) InfoView?.Show(dungeon);
    }

    // A block opened or closed changes the column's length: it is kept inside the window.
    private void RepositionTable()
    {
        table_categories?.GetComponent<UITable>()?.Reposition();
        scrollView?.RestrictWithinBounds(true);
    }
}

/// <summary>One category's block: its name and icon, the expand toggle, its mission tabs and a red dot while one waits.</summary>
public sealed class SecretMissionCategoryView : View
{
    public UIToggle? toggle;
    public UISprite? sp_icon;
    public UILabel? lb_name;
    public GameObject? wg_tabs;
    public GameObject? wg_notify;
    public GameObject? wg_open;
    public GameObject? wg_close;
    public SecretMissionCategory category;
    public SecretMissionTabController? tabController;
    public SecretMissionTabType currentTab;
    public readonly Dictionary<string, SecretMissionTabType> tabDict = new(StringComparer.Ordinal);
    public Action<SecretMissionCategory> callbackToggle = static _ => { };
    public Action<SecretMissionTabType> callbackSelectTab = static _ => { };

    /// <summary>Where the header ends below the block's origin, and the gap to its tabs.</summary>
    public const float HeaderFoot = -38;

    private MainCharacterData? player;

    protected override void Awake()
    {
        base.Awake();
        GameObject.AddSound(SoundId.ClickTab);
        if (toggle is not null) EventDelegate.Add(toggle.OnChange, OnToggleChanged);
    }

    public void Init(SecretMissionCategory value, SecretMissionTabType current, Action<SecretMissionCategory> onToggle,
        Action<SecretMissionTabType> onSelectTab, ConfigManager? config, MainCharacterData? hero)
    {
        category = value;
        currentTab = current;
        callbackToggle = onToggle;
        callbackSelectTab = onSelectTab;
        player = hero;
        if (lb_name is not null) lb_name.Text = LocalizedTerms.Resolve("SM_CATEGORY_" + value.ToString().ToUpperInvariant());
        var entries = new List<TabEntry<SecretMissionTabType>>();
        if (SecretMissionUtils.Config(config) is { } missions && hero is not null)
        {
            foreach (var mission in missions.GetMissions(value))
            {
                if (!SecretMissionUtils.IsValidMission(mission, hero)) continue;
                var tab = new SecretMissionTabType(mission.GetStageKey(), value);
                entries.Add(new TabEntry<SecretMissionTabType>(tab, OnTabSelected));
                tabDict[tab.dungeonId!.Text] = tab;
            }
        }
        if (wg_tabs is not null)
        {
            // The strip hangs below the block's header: its centre is half the strip's height under the header's foot.
            var strip = entries.Count * (60 + 4);
            wg_tabs.Transform.LocalPosition = new System.Numerics.Vector3(0, HeaderFoot - strip / 2f + 35, 0);
            tabController = new SecretMissionTabController(wg_tabs, entries);
            foreach (var tab in tabController.Tabs)
            {
                // A drag that starts on a tab (its skill cell included, which takes no touches) scrolls the list.
                if (tab.GetComponent<UIDragScrollView>() is null) tab.GameObject.AddComponent<UIDragScrollView>();
                tab.Player = hero;
                tab.Config = config;
                tab.Refresh();
            }
        }
        if (sp_icon is not null) sp_icon.SpriteName = "icon_training" + value;
    }

    public void OnToggleChanged()
    {
        var on = toggle?.Value ?? true;
        wg_tabs?.SetActive(on);
        wg_open?.SetActive(on);
        wg_close?.SetActive(!on);
        callbackToggle(category);
    }

    public void Show(SecretMissionTabType tab)
    {
        currentTab = tab;
        GameObject.SetActive(true);
        SetToggle(tab.dungeonId is not null && tabDict.ContainsKey(tab.dungeonId.Text));
        if (tabController is not null)
        {
            tabController.SetCurrent(tab);
            tabController.Refresh();
        }
        UpdateNotify();
    }

    public void Hide() => GameObject.SetActive(false);

    public SecretMissionCategory GetCategory() => category;

    public void SetToggle(bool on)
    {
        if (toggle is null) return;
        toggle.Value = on;
        OnToggleChanged();
    }

    private void OnTabSelected(SecretMissionTabType tab)
    {
        currentTab = tab;
        callbackSelectTab(tab);
    }

    public void UpdateNotify() =>
        wg_notify?.SetActive(player is not null && tabDict.Values.Any(t => t.dungeonId is { } d && !player.SecretMissionData.IsCompleted(d)));
}

/// <summary>The vertical strip of a category's mission tabs, one on at a time.</summary>
public sealed class SecretMissionTabController(GameObject parent, List<TabEntry<SecretMissionTabType>> entries)
    : AbsTabController<SecretMissionTabType, SecretMissionTabView>(parent, entries)
{
    public override int OffsetY => -35;
    public override float OffsetX => 2;
    public override int ItemWidth => 300;
    public override int ItemHeight => 60;
    public override int GridItemHeightOffset => 4;
    public override int TooggleGroup => 10;
    public override bool AttachPanel => false;
    public override float Scale => 1;
    public override bool EnableWgDeactive => false;
    public override int Arrangement => 1;
    public override int TexType => 4;
}

/// <summary>One mission's tab: the mission's title, its skill, a highlight while on and a marker while not yet won.</summary>
public sealed class SecretMissionTabView : AbsTab<SecretMissionTabType>
{
    public UISprite? spActive;

    /// <summary>The mission's skill as the skill screens' cell, small, beside the title.</summary>
    public KV.Feature.SK.SkillView? skillView;

    public MainCharacterData? Player { get; set; }
    public ConfigManager? Config { get; set; }

    public override string GetTabName(SecretMissionTabType tab) =>
        tab.dungeonId is { } d && SecretMissionUtils.Config(Config)?.GetIntro(d) is { } intro ? LocalizedTerms.Resolve(intro.Title) : string.Empty;

    public override void OnMapValue()
    {
        if (background is null) return;
        spActive = UiKit.Sprite(background.GameObject, "bg_45", "bg_45", 300, 60, background.Depth + 1);
        spActive.AtlasName = "AtlasElement";
        spActive.Color = UIStyle.Accent with { A = 0.35f };
        spActive.GameObject.SetActive(false);
        UiKit.Child(background.GameObject, "wg_gap", -150, -30);
        // The marker of a mission not yet won sits in the tab's top right corner.
        if (notify is not null) notify.Transform.LocalPosition = new System.Numerics.Vector3(136, 18, 0);
        foreach (var label in labels)
        {
            label.Pivot = UIPivot.Left;
            label.Transform.LocalPosition = new System.Numerics.Vector3(-70, 0, 0);
        }
    }

    public override void OnInit()
    {
        if (background is not null && skillView is null)
        {
            var icon = UiKit.Child(background.GameObject, "wg_icon", -110, 0);
            icon.Transform.LocalScale = new System.Numerics.Vector3(0.55f, 0.55f, 1);
            skillView = MissionSkillCell.Create(icon);
        }
    }

    /// <summary>Reads the mission's title and skill once the tab knows the player and the tables.</summary>
    public void Refresh()
    {
        RefreshTabName();
        var intro = value.dungeonId is { } d ? SecretMissionUtils.Config(Config)?.GetIntro(d) : null;
        MissionSkillCell.Show(skillView, intro?.DisplaySkillId, Player, Config);
        OnUpdateData();
    }

    public override void OnChangeValue(bool isOn)
    {
        base.OnChangeValue(isOn);
        spActive?.GameObject.SetActive(isOn);
    }

    public override KV.Core.UI.SpriteRef BgWhenActive() => new("bg_10", "AtlasElement", 0, true);

    public override KV.Core.UI.SpriteRef BgWhenDeactive() => new("bg_10", "AtlasElement", 0, true);

    public override void OnUpdateData()
    {
        base.OnUpdateData();
        notify?.SetActive(Player is not null && value.dungeonId is { } d && !Player.SecretMissionData.IsCompleted(d));
    }
}

/// <summary>The selected mission's details: title, task, skill, up to five first-win rewards and the start button.</summary>
public sealed class SecretMissionInfoView : View
{
    public const int MAX_REWARDS = 5;

    public ConfigManager? ConfigManager => ItemView.Optional<ConfigManager>(this);
    public MainCharacterData? MainCharacterData => ItemView.Optional<MainCharacterData>(this);
    public EnterDungeonSignal? EnterDungeonSignal => ItemView.Optional<EnterDungeonSignal>(this);

    public UILabel? lb_title;
    public UILabel? lb_desc;
    public UILabel? lb_task;

    /// <summary>Where the mission's skill cell (the skill screens' cell) sits, and the cell.</summary>
    public GameObject? wg_skill;
    public KV.Feature.SK.SkillView? skillView;
    public GameObject? grid_rewards;
    public GameObject? btn_start;
    public ItemView[] itemViews = [];
    public GameObject[] claimedMarks = [];
    public DungeonId? dungeonId;

    public void Init()
    {
        skillView ??= MissionSkillCell.Create(wg_skill);
        if (grid_rewards is not null && itemViews.Length == 0)
        {
            var cells = new List<ItemView>();
            var marks = new List<GameObject>();
            for (var i = 0; i < MAX_REWARDS; i++)
            {
                var cell = AssetLoader.InstantiateFromPath(grid_rewards, UiPaths.ItemView, keepTemplateScale: true).GetComponent<ItemView>()!;
                cell.GameObject.SetActive(false);
                cells.Add(cell);
                var mark = UiKit.Sprite(cell.GameObject, "sp_claimed", "icon_tick", 44, 44, 30, 30, 30, UISpriteType.Simple);
                mark.Color = UIStyle.Accent;
                marks.Add(mark.GameObject);
            }
            itemViews = cells.ToArray();
            claimedMarks = marks.ToArray();
            grid_rewards.GetComponent<UIGrid>()?.Reposition();
        }
    }

    public void Show(DungeonId dungeon)
    {
        dungeonId = dungeon;
        GameObject.SetActive(true);
        UpdateData();
    }

    public void Hide() => GameObject.SetActive(false);

    public void UpdateData()
    {
        UpdateTexts();
        UpdateRewards();
    }

    private void UpdateTexts()
    {
        if (dungeonId is null || SecretMissionUtils.Config(ConfigManager) is not { } missions) return;
        if (missions.GetMission(dungeonId) is { } mission && lb_task is not null)
        {
            // The task with its target: still to do (0/n), or done (n/n) once the mission is won.
            var done = MainCharacterData?.SecretMissionData.IsCompleted(dungeonId) == true ? mission.Count : 0;
            var count = SecretMissionWinConditionView.CountText(done, mission.Count);
            lb_task.Text = LocalizedTerms.Resolve(mission.Desc) + (count.Length > 0 ? "  " + count : string.Empty);
        }
        if (missions.GetIntro(dungeonId) is not { } intro) return;
        if (lb_title is not null) lb_title.Text = LocalizedTerms.Resolve(intro.Title);
        if (lb_desc is not null) lb_desc.Text = LocalizedTerms.Resolve(intro.Desc);
        MissionSkillCell.Show(skillView, intro.DisplaySkillId, MainCharacterData, ConfigManager);
    }

    private void UpdateRewards()
    {
        if (dungeonId is null || ConfigManager is not { } config || MainCharacterData is not { } player) return;
        var entries = SecretMissionUtils.Config(config)?.GetRewards(dungeonId) ?? new List<SecretMissionRewardInfo>();
        var completed = player.SecretMissionData.IsCompleted(dungeonId);
        var character = new CharacterId(player.GroupId, player.SubId).Text;
        for (var i = 0; i < itemViews.Length; i++)
        {
            var cell = itemViews[i];
            if (i < entries.Count && entries[i].CreateReward(config, 1) is { } reward)
            {
                cell.ShowReward(reward.Generate(character, config), player, config);
                if (i < claimedMarks.Length) claimedMarks[i].SetActive(completed);
            }
            else cell.GameObject.SetActive(false);
        }
        grid_rewards?.GetComponent<UIGrid>()?.Reposition();
    }

    /// <summary>START: the mission's fight, entered from the bulletin (the world map's return).</summary>
    public void OnStartClicked()
    {
        if (dungeonId is not null) EnterDungeonSignal?.Dispatch(new EnterDungeonParameter(dungeonId, SelectionScreen.WorldMap));
    }
}
