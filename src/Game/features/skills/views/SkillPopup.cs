using KV.Core.Resources;
using KV.Feature.Skills;
using KV.Feature.TT;

namespace KV.Feature.SK;

/// <summary>
/// The skill screen: the Active, Passive and Basic tabs (each with a red dot while it holds skills not looked at
/// yet), the preset selector over the active and passive tabs, and one content area per tab.
/// </summary>
public class SkillPopup : BasePopup
{
    public static readonly SkillTab[] Tabs = [SkillTab.Active, SkillTab.Passive, SkillTab.Basic];

    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public GlobalData GlobalData { get; set; } = null!;

    public UIWidget? tabHost;
    public SkillPopupTabGrid? tabGrid;

    /// <summary>The tabs in row order.</summary>
    public IReadOnlyList<SkillPopupTabView> tabs => tabGrid?.Tabs ?? [];
    public ActiveSkillContainer? activeContainer;
    public PassiveSkillContainer? passiveContainer;
    public BasicSkillContainer? basicContainer;
    public PresetSelectionView? presetSelection;
    public GameObject? presetCompanion;
    public UISprite? btnSkillShard;
    public KV.Feature.MS.ResourcesView? resourcesView;

    public SkillTab CurrentTab { get; private set; } = SkillTab.Active;
    public PresetMode CurrentPreset { get; private set; } = PresetMode.Pve;

    private bool _built;

    public override bool EnableBack() => true;

    protected override void OnShowPopup<T>(T parameter)
    {
        Build();
        resourcesView?.ShowResources(MainCharacterData, [ResourceType.Gold, ResourceType.Diamond]);
        resourcesView?.GameObject.SetLayerRecursively(GameObject.Layer);
        // The row selects the current tab again, which rebuilds the content below, and refreshes every red dot.
        if (tabGrid is null) Refresh();
        else
        {
            tabGrid.SetSelected(CurrentTab);
            tabGrid.Refresh(null);
        }
    }

    private void Build()
    {
        if (_built) return;
        _built = true;
        if (tabHost is not null) tabGrid = new SkillPopupTabGrid(tabHost, [.. Tabs.Select(t => new KV.Feature.IT.TabDefinition<SkillTab>(t, SelectTab))]);
        foreach (var tab in tabs) tab.GameObject.Name = "btn_tab_" + tab.value;
        presetSelection?.Init(SelectPreset, CurrentPreset);
        activeContainer?.Build();
        if (btnSkillShard is not null) UIEventListener.Get(btnSkillShard.GameObject).OnClick += _ => OpenSkillShards();
    }

    /// <summary>The shard slot of the shown preset.</summary>
    public void OpenSkillShards()
    {
        if (Context?.InjectionBinder is { } binder && binder.TryGetInstance<KV.Feature.S.ShowSkillShardPopupSignal>(out var signal))
            signal.Dispatch(new KV.Feature.S.SkillShardPopupParameter(CurrentPreset));
    }

    public void SelectTab(SkillTab tab)
    {
        CurrentTab = tab;
        Refresh();
    }

    public void SelectPreset(PresetMode preset)
    {
        CurrentPreset = preset;
        Refresh();
    }

    /// <summary>Shows the current tab's content for the current preset; the basic attacks are the same in both presets, so their tab hides the selector.</summary>
    public void Refresh()
    {
        if (!Registered) return;
        var active = CurrentTab == SkillTab.Active;
        var passive = CurrentTab == SkillTab.Passive;
        if (active) activeContainer?.Show(CurrentPreset); else activeContainer?.Hide();
        if (passive) passiveContainer?.Show(CurrentPreset); else passiveContainer?.Hide();
        if (CurrentTab == SkillTab.Basic) basicContainer?.Show(CurrentPreset); else basicContainer?.Hide();
        var selectorShown = CurrentTab != SkillTab.Basic;
        presetSelection?.GameObject.SetActive(selectorShown);
        presetCompanion?.SetActive(selectorShown);
        // A tab chosen in code lights without announcing itself again.
        foreach (var tab in tabs)
            if (tab.value == CurrentTab) tab.toggle?.Set(true);
        tabGrid?.UpdateTabs();
    }

    /// <summary>A tab lights while the new-skills list holds an active skill (Active) or a passive event or recovery skill (Passive).</summary>
    public static bool HasNewSkill(SkillTab tab, IEnumerable<SkillId> newSkills) => newSkills.Any(s => tab switch
    {
        SkillTab.Active => s.Category == SkillCategory.Skill,
        SkillTab.Passive => s.Category is SkillCategory.PassiveEvent or SkillCategory.PassiveRecovery,
        _ => false,
    });
}

/// <summary>Redraws the skill screen when a preset's shard changes or is upgraded, so its shard badges and values follow.</summary>
public sealed class SkillPopupMediator : KV.Feature.S.ShardChangeMediator<SkillPopup>
{
    protected override void Refresh(SkillPopup view) => view.Refresh();
}

/// <summary>The skill screen's row of tabs.</summary>
public sealed class SkillPopupTabGrid(UIWidget parent, IReadOnlyList<KV.Feature.IT.TabDefinition<SkillTab>> definitions)
    : KV.Feature.IT.TabGrid<SkillTab, SkillPopupTabView>(parent, definitions)
{
    protected override float OffsetX() => 12;
    protected override int OffsetY() => 25;
    protected override int ItemWidth() => 153;
    protected override int TooggleGroup() => 1;
    protected override bool AttachPanel() => false;
    protected override float Scale() => 1;

    // The row is centred on its host.
    protected override void SetupGrid(UIGrid grid) => grid.Pivot = UIPivot.Center;
}

/// <summary>One tab of the skill screen: its name, and a red dot while it holds a skill not seen yet and is not the one shown.</summary>
public sealed class SkillPopupTabView : KV.Feature.IT.AbsTab<SkillTab>
{
    public override string GetTabName(SkillTab tab) => LocalizedTerms.Resolve("TITLE_" + tab.ToString().ToUpperInvariant());

    public override void OnMapValue() { }

    // The dot sits in the tab's top right corner, 10 units in.
    public override void OnCreated()
    {
        if (notify is not null) notify.Transform.LocalPosition = new System.Numerics.Vector3(153 / 2f - 10, 27 - 10, 0);
    }

    public override void OnUpdateData()
    {
        base.OnUpdateData();
        var global = KV.Feature.MS.ItemView.Optional<GlobalData>(this);
        notify?.SetActive(!(toggle?.Value ?? false) && global is not null && SkillPopup.HasNewSkill(value, global.NewSkills));
    }
}

/// <summary>
/// The skill icon used by every skill screen: icon, name, level tag, lock overlay, the skill-shard badge and a tap
/// that opens the skill's information.
/// </summary>
public sealed class SkillView : View
{
    [Inject] public ShowSkillInfoPopupSignal ShowSkillInfoPopupSignal { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public UISprite? icon;
    public UILabel? nameLabel;
    public UILabel? levelTag;
    public GameObject? lockOverlay;
    public GameObject? shardBadge;
    public UILabel? shardLabel;
    public GameObject? extra;
    public GameObject? box;
    public UIBoxCollider? tapCollider;

    public ISkillPresenter? Presenter { get; private set; }
    public bool Unlocked { get; private set; }
    public MainCharacterData? Player { get; private set; }
    public PresetMode Preset { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (tapCollider is not null) UIEventListener.Get(tapCollider.GameObject).OnClick += _ => OnTap();
    }

    /// <summary>The surrounding item view takes the tap instead.</summary>
    public void DisableTaps()
    {
        if (tapCollider is not null) tapCollider.Enabled = false;
    }

    public void Show(ISkillPresenter presenter, bool unlocked, MainCharacterData player, ConfigManager config, PresetMode preset, bool showExtra)
    {
        GameObject.SetActive(true);
        Preset = preset;
        Player = player;
        Presenter = presenter;
        Unlocked = unlocked;
        var key = SkillSetRules.KeyOf(player);
        if (icon is not null)
        {
            icon.SpriteName = presenter.IconName(key, config);
            icon.Color = unlocked ? Color.White : new Color(0.45f, 0.45f, 0.5f);
        }
        if (nameLabel is not null)
        {
            nameLabel.Color = Color.White;
            nameLabel.Text = "[" + SkillSetRules.ColourCode(unlocked ? TextStyleId.TextOrange : TextStyleId.TextDisable) + "]" + presenter.Name(key, config) + "[-]";
        }
        if (levelTag is not null) levelTag.Text = presenter.LevelTag();
        extra?.SetActive(showExtra);
        lockOverlay?.SetActive(!unlocked);
        var level = presenter.ShardLevel(player, config, preset);
        shardBadge?.SetActive(unlocked && level > 0);
        if (shardLabel is not null) shardLabel.Text = LevelLabel(level);
    }

    /// <summary>"Lv." and the level.</summary>
    public static string LevelLabel(int level) =>
        KV.Skills.Utilities.TextUtils.ToTitleCase(LocalizedTerms.Resolve("lv")) + "." + level.ToString(CultureInfo.InvariantCulture);

    public void ShowEmpty()
    {
        GameObject.SetActive(true);
        Presenter = null;
        Unlocked = false;
        if (icon is not null)
        {
            icon.SpriteName = "empty";
            icon.Color = Color.White;
        }
        if (nameLabel is not null) nameLabel.Text = string.Empty;
        if (levelTag is not null) levelTag.Text = string.Empty;
        extra?.SetActive(false);
        lockOverlay?.SetActive(true);
        shardBadge?.SetActive(false);
    }

    public void Hide() => GameObject.SetActive(false);

    public void ShowBox(bool shown) => box?.SetActive(shown);

    public void OnTap()
    {
        if (Presenter is null || Player is null || ConfigManager is null) return;
        if (!ConfigManager.Get<HeroAndMonsterConfig>().TryGetSkill(Player.SubId, Presenter.Skill(), out var entry)) return;
        ShowSkillInfoPopupSignal?.Dispatch(new SkillInfoParameter(GameObject, entry, Unlocked, Player, entry.level, false));
    }
}

/// <summary>The drop-down that chooses the preset (Pve or Pvp) whose loadout the screen shows and edits.</summary>
public sealed class PresetSelectionView : View
{
    public UILabel? label;
    public UISprite? background;
    public GameObject? toggleButton;
    public GameObject? dropDown;
    /// <summary>The drop-down's opening tween, played from its beginning at every opening.</summary>
    public UITweener? dropDownTween;
    public readonly List<PresetSelectionItemView> entries = new();

    public PresetMode Current { get; private set; } = PresetMode.Pve;

    private Action<PresetMode> _onSelect = static _ => { };
    private bool _closeNextFrame;

    protected override void Awake()
    {
        base.Awake();
        foreach (var entry in entries)
        {
            entry.SetCallback(Select);
            entry.SetState(false);
        }
        OpenOrClose(false);
        if (toggleButton is not null) UIEventListener.Get(toggleButton).OnClick += _ => Toggle();
        UICamera.OnClick += OnGlobalTap;
    }

    protected override void OnDestroy()
    {
        UICamera.OnClick -= OnGlobalTap;
        base.OnDestroy();
    }

    public void Init(Action<PresetMode> onSelect, PresetMode preset)
    {
        _onSelect = onSelect;
        ShowPreset(preset);
    }

    public void ShowPreset(PresetMode preset)
    {
        foreach (var entry in entries) entry.Mark(preset);
        Current = preset;
        if (label is not null) label.Text = preset.ToString();
    }

    public bool IsOpen => dropDown?.ActiveSelf == true;

    public void OpenOrClose(bool open)
    {
        dropDown?.SetActive(open);
        if (background is not null) background.Color = open ? new Color(0.6f, 0.6f, 0.6f) : Color.White;
    }

    public void Toggle()
    {
        _closeNextFrame = false;
        if (IsOpen)
        {
            OpenOrClose(false);
            return;
        }
        OpenOrClose(true);
        if (dropDownTween is null) return;
        dropDownTween.ResetToBeginning();
        dropDownTween.PlayForward();
    }

    public void Select(PresetMode preset)
    {
        OpenOrClose(false);
        _onSelect(preset);
        ShowPreset(preset);
    }

    // A tap anywhere else closes the open drop-down one frame later, so a tap on an entry still reaches it first.
    private void OnGlobalTap(GameObject tapped)
    {
        if (!IsAlive(this) || !GameObject.ActiveInHierarchy || tapped == toggleButton) return;
        _closeNextFrame = IsOpen;
    }

    protected override void LateUpdate()
    {
        if (!_closeNextFrame) return;
        _closeNextFrame = false;
        OpenOrClose(false);
    }
}

/// <summary>One entry of the preset drop-down.</summary>
public sealed class PresetSelectionItemView : View
{
    public PresetMode preset;
    public GameObject? tapTarget;
    public GameObject? checkMark;
    public GameObject? normalState;
    public GameObject? alternateState;
    public UISprite? sprite;

    private Action<PresetMode> _onSelect = static _ => { };

    protected override void Awake()
    {
        base.Awake();
        if (tapTarget is not null) UIEventListener.Get(tapTarget).OnClick += _ => _onSelect(preset);
    }

    public void SetCallback(Action<PresetMode> onSelect) => _onSelect = onSelect;

    public void SetState(bool alternate)
    {
        alternateState?.SetActive(alternate);
        normalState?.SetActive(!alternate);
        if (sprite is not null) sprite.Color = alternate ? new Color(0.6f, 0.6f, 0.6f) : Color.White;
    }

    public void Mark(PresetMode current) => checkMark?.SetActive(current == preset);
}

/// <summary>The red dot of the hub's skill button: lit while unlocked skills wait to be shown by a skill screen.</summary>
public sealed class MainSceneSkillIconNotify : KV.Core.UI.AbsNotify
{
    [Inject] public GlobalData? GlobalData { get; set; }

    public override bool IsNotify() => GlobalData is { NewSkills.Count: > 0 };

    protected override float CheckInterval() => 1f;
}
