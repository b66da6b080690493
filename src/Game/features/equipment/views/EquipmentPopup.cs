using KV.Core.Gameplay;
using KV.Core.Prefs;
using KV.Core.Resources;
using KV.Events;
using KV.Feature.SW;

namespace KV.Feature.E;

public enum EquipmentSortType
{
    MainStat = 0,
    Rarity = 1,
    Grade = 2,
    Level = 3,
    Visual = 4,
}

/// <summary>The orders of the equipment lists; every one puts the larger value first.</summary>
public static class EquipmentSortComparers
{
    public static ICollectComparer? CreateComparer(EquipmentSortType type, CharacterId character, ConfigManager config) => type switch
    {
        EquipmentSortType.MainStat => new MainStatComparer(character, config),
        EquipmentSortType.Rarity => new RarityComparer(character, config),
        EquipmentSortType.Grade => new GradeComparer(character, config),
        EquipmentSortType.Level => new LevelComparer(character, config),
        EquipmentSortType.Visual => new VisualComparer(character, config),
        _ => null,
    };

    /// <summary>The stored name of a sort order: none or empty gives Rarity, an unknown name MainStat (logged).</summary>
    public static EquipmentSortType Parse(string? stored)
    {
        if (string.IsNullOrEmpty(stored)) return EquipmentSortType.Rarity;
        if (Enum.TryParse<EquipmentSortType>(stored, false, out var type) && Enum.IsDefined(type) && !char.IsDigit(stored[0])) return type;
        Log.Error("The stored inventory sort order \"" + stored + "\" is no sort order; listing by MainStat");
        return EquipmentSortType.MainStat;
    }
}

/// <summary>An order of owned equipment items, larger first; anything else compares as equal.</summary>
public abstract class EquipmentItemComparer(CharacterId character, ConfigManager config) : ICollectComparer
{
    protected CharacterId Character { get; } = character;
    protected ConfigManager Config { get; } = config;

    public int Compare(ICollectable a, ICollectable b) =>
        a is EquipmentCollectData x && b is EquipmentCollectData y ? Compare(x, y) : 0;

    protected abstract int Compare(EquipmentCollectData a, EquipmentCollectData b);
}

/// <summary>Items of one slot by their main stat at their level for the character; items of different slots are equal.</summary>
public sealed class MainStatComparer(CharacterId character, ConfigManager config) : EquipmentItemComparer(character, config)
{
    protected override int Compare(EquipmentCollectData a, EquipmentCollectData b) =>
        a.EquipmentConfigId.Slot != b.EquipmentConfigId.Slot
            ? 0
            : ((float)EquipmentUtilities.GetMainStat(b, Character, Config)).CompareTo((float)EquipmentUtilities.GetMainStat(a, Character, Config));
}

public sealed class RarityComparer(CharacterId character, ConfigManager config) : EquipmentItemComparer(character, config)
{
    protected override int Compare(EquipmentCollectData a, EquipmentCollectData b) => b.EquipmentConfigId.Rarity.CompareTo(a.EquipmentConfigId.Rarity);
}

public sealed class GradeComparer(CharacterId character, ConfigManager config) : EquipmentItemComparer(character, config)
{
    protected override int Compare(EquipmentCollectData a, EquipmentCollectData b) => b.EquipmentConfigId.Grade.CompareTo(a.EquipmentConfigId.Grade);
}

public sealed class LevelComparer(CharacterId character, ConfigManager config) : EquipmentItemComparer(character, config)
{
    protected override int Compare(EquipmentCollectData a, EquipmentCollectData b) => b.Level.CompareTo(a.Level);
}

/// <summary>Items by their design number.</summary>
public sealed class VisualComparer(CharacterId character, ConfigManager config) : EquipmentItemComparer(character, config)
{
    protected override int Compare(EquipmentCollectData a, EquipmentCollectData b) => b.EquipmentConfigId.Id.CompareTo(a.EquipmentConfigId.Id);
}

/// <summary>
/// The hero's equipment screen: the character panel with the six worn items, a row of seven tabs (the six slots
/// and sets), the sort header with the item count, the grid of unworn items of the tab and the way to the hero's
/// stat detail. Tapping a cell opens the item's information, where it is equipped.
/// </summary>
public class EquipmentPopup : BasePopup
{
    public const string SortKey = "inventorySorting";

    /// <summary>The tab row, in its order.</summary>
    public static readonly EquipmentTab[] TabOrder =
        [EquipmentTab.Weapon, EquipmentTab.Amulet, EquipmentTab.Ring, EquipmentTab.Helm, EquipmentTab.Chest, EquipmentTab.Pant, EquipmentTab.Set];

    // Looked up in the context rather than injected, so the popup also registers where no hero is bound.
    public MainCharacterData MainCharacterData => Lookup<MainCharacterData>()!;
    public ConfigManager ConfigManager => Lookup<ConfigManager>()!;
    public GlobalData? GlobalData => Lookup<GlobalData>();

    private T? Lookup<T>() where T : class =>
        Context?.InjectionBinder is { } binder && binder.TryGetInstance<T>(out var value) ? value : null;

    public CharacterView? characterView;
    public EquipmentInventoryView? inventoryView;
    public InventoryCommonContainer? sortHeader;
    public ResourcesView? resourcesView;
    public UISprite? btn_statDetail;
    public UISprite? btn_auto;
    public UISprite? btn_recycle;
    public UILabel? lb_empty;
    public KV.Feature.IF.Filter? setFilter;
    /// <summary>The parent of the tab row.</summary>
    public UIWidget? wg_tabs;
    public EquipmentTabListAdapter? tabController;

    private bool _marking;

    public EquipmentTab CurrentTab { get; private set; } = EquipmentTab.Weapon;
    public EquipmentSortType SortType { get; private set; } = EquipmentSortType.Rarity;
    public KV.Config.EquipmentSetConfig? SelectedSet { get; private set; }

    /// <summary>The items the grid lists now, in order.</summary>
    public IReadOnlyList<EquipmentCollectData> Listed { get; private set; } = Array.Empty<EquipmentCollectData>();

    public override bool EnableBack() => true;

    protected override void Awake()
    {
        base.Awake();
        if (wg_tabs is null || tabController is not null) return;
        tabController = new EquipmentTabListAdapter(wg_tabs, TabOrder.Select(t => new KV.Feature.IT.TabDefinition<EquipmentTab>(t, OnTabSelected)).ToList());
        foreach (var tab in tabController.Tabs) tab.GameObject.Name = "btn_tab_" + tab.value;
    }

    /// <summary>The sort order the player chose last, kept in the preferences.</summary>
    private static EquipmentSortType LoadSortType() => EquipmentSortComparers.Parse(GamePrefs.GetString(SortKey));

    protected override void OnShowPopup<T>(T parameter)
    {
        if (MainCharacterData is null || ConfigManager is null) return;
        LoadSetFilter();
        SelectedSet = null;
        SortType = LoadSortType();
        sortHeader?.SetSortListener(OnSortTypeChanged);
        sortHeader?.ShowSort(SortType);
        resourcesView?.ShowResources(MainCharacterData, [ResourceType.Dust, ResourceType.Gold, ResourceType.Diamond, ResourceType.VideoCoin]);
        resourcesView?.GameObject.SetLayerRecursively(GameObject.Layer);
        OnTabSelected(CurrentTab);
        characterView?.ShowCharacter(MainCharacterData, ConfigManager);
    }

    public void Refresh()
    {
        if (!Registered || MainCharacterData is null) return;
        characterView?.ShowCharacter(MainCharacterData, ConfigManager);
        ShowTab(CurrentTab);
    }

    /// <summary>A tap on a worn slot shows that slot's tab, unless the set tab is shown.</summary>
    public void OnSlotSelected(EquipmentSlot slot)
    {
        if (CurrentTab != EquipmentTab.Set) OnTabSelected(EquipmentTabUtils.SlotToTab(slot));
    }

    public void OnTabSelected(EquipmentTab tab)
    {
        CurrentTab = tab;
        SelectedSet = null;
        if (!_marking && tabController is not null)
        {
            // Switching the tab's toggle on selects it again through the row, which then shows the tab.
            _marking = true;
            try
            {
                tabController.SetSelected(tab);
                tabController.MarkTabs(tab);
            }
            finally
            {
                _marking = false;
            }
            return;
        }
        ShowTab(tab);
    }

    public void OnSetSelected(KV.Config.EquipmentSetConfig? set)
    {
        SelectedSet = set;
        Refresh();
    }

    // The set filter sits over the list, loaded once with the screen.
    private void LoadSetFilter()
    {
        if (setFilter is not null || inventoryView is null || AssetLoader.GetTemplate(UiPaths.InventoryFilterView) is null) return;
        setFilter = AssetLoader.InstantiateFromPath(GameObject, UiPaths.InventoryFilterView, keepTemplateScale: true).GetComponent<KV.Feature.IF.Filter>();
        setFilter?.Setup(inventoryView, set => OnSetSelected(set));
        setFilter?.Hide();
    }

    public void OnSortTypeChanged(EquipmentSortType type)
    {
        SortType = type;
        GamePrefs.SetString(SortKey, type.ToString());
        ShowTab(CurrentTab);
    }

    public void OnStatDetail()
    {
        if (Context?.InjectionBinder is { } binder && binder.TryGetInstance<ShowCharacterStatDetailPopupSignal>(out var signal))
            signal.Dispatch(new ShowCharacterStatDetailPopupParameter(MainCharacterData));
    }

    /// <summary>Offers the strongest piece the hero owns for every slot where it is not worn yet.</summary>
    public void OnAutoButton()
    {
        if (Context?.InjectionBinder is not { } binder || MainCharacterData is not { } hero) return;
        var offer = EquipmentUtilities.GetBestEquipments(hero, ConfigManager).Where(i => !EquipmentUtilities.IsEquipped(i, hero)).ToList();
        if (offer.Count == 0 || !ShowAutoPopupCmd.IsBetter(new ShowAutoPopupParameter(offer, () => { }), hero, ConfigManager))
        {
            if (binder.TryGetInstance<KV.Feature.TT.ShowTooltipPopupSignal>(out var tooltip))
                tooltip.Dispatch(new KV.Feature.TT.ShowTooltipParameter(LocalizedTerms.Resolve("EQUIPPED_STRONGEST_EQUIPMENT"), false));
            return;
        }
        binder.GetInstance<ShowAutoPopupSignal>().Dispatch(new ShowAutoPopupParameter(offer, () => { }));
    }

    public void OnRecycleButton()
    {
        if (Context?.InjectionBinder is { } binder && binder.TryGetInstance<ShowRecyclePopupSignal>(out var signal)) signal.Dispatch();
    }

    /// <summary>An inventory cell: the item on the right side of the comparison, next to the worn piece it shows.</summary>
    public void OnItemTapped(EquipmentCollectData item) => Compare(new ShowComparePopupParameter(null, item, MainCharacterData));

    /// <summary>A worn slot opens the worn item on the left side of the comparison, then shows its tab; an empty slot only shows its tab.</summary>
    public void OnSlotClicked(EquipmentUI slot)
    {
        if (slot.Item is { } worn) Compare(new ShowComparePopupParameter(worn, null, MainCharacterData));
        OnSlotSelected(slot.Slot);
    }

    private void Compare(ShowComparePopupParameter parameter)
    {
        if (Context?.InjectionBinder is { } binder && binder.TryGetInstance<ShowComparePopupSignal>(out var signal)) signal.Dispatch(parameter);
    }

    public void ShowTab(EquipmentTab tab)
    {
        if (!Registered || MainCharacterData is null || ConfigManager is null) return;
        var hero = MainCharacterData;
        var character = EquipmentUtilities.CharacterOf(hero);
        ICollectFilter filter = tab == EquipmentTab.Set
            ? new SetPieceFilter(SelectedSet, false, hero)
            : new SlotMaterialFilter(EquipmentTabUtils.TabToSlot(tab), false, hero);
        var order = EquipmentSortComparers.CreateComparer(SortType, character, ConfigManager);
        var list = hero.ItemStorage.ListEquipment(order, filter);
        Listed = list.OfType<EquipmentCollectData>().ToList();
        sortHeader?.SetItemCount(EquipmentUtilities.CountUnequipped(hero));
        inventoryView?.Show(list);
        foreach (var item in Listed) GlobalData?.RemoveRecentItem(item);
        var setTab = tab == EquipmentTab.Set;
        if (setTab) setFilter?.Show();
        else setFilter?.Hide();
        lb_empty?.GameObject.SetActive(!setTab && list.Count == 0);
        tabController?.UpdateTabs();
    }

    /// <summary>A tab that is not shown carries a dot while a new unworn item of its slot waits to be seen.</summary>
    public bool HasNewItem(EquipmentTab tab, bool selected) =>
        !selected && tab != EquipmentTab.Set && GlobalData is { } session && MainCharacterData is { } hero
        && session.RecentItems.Any(i => EquipmentTabUtils.SlotToTab(i.EquipmentConfigId.Slot) == tab && !EquipmentUtilities.IsEquipped(i, hero));
}

/// <summary>The equipment screen's tab row: one icon tab per slot and the set tab.</summary>
public sealed class EquipmentTabListAdapter(UIWidget parent, IReadOnlyList<KV.Feature.IT.TabDefinition<EquipmentTab>> definitions)
    : KV.Feature.IT.TabGrid<EquipmentTab, TabView>(parent, definitions)
{
    protected override int OffsetY() => 27;
    protected override float OffsetX() => 0;
    protected override int ItemWidth() => 89;
    protected override int TooggleGroup() => 1;
    protected override bool AttachPanel() => false;
    protected override float Scale() => 1f;
}

/// <summary>One tab of the equipment screen: the slot's icon (dimmed while another tab is shown) and the new-item dot.</summary>
public sealed class TabView : KV.Feature.IT.AbsTab<EquipmentTab>
{
    public UISprite? sp_icon;
    public UISprite? sp_notify;

    public override string GetTabName(EquipmentTab tabValue) => string.Empty;

    /// <summary>A tab not shown keeps a plain frame, so the row reads as a row of buttons.</summary>
    public override KV.Core.UI.SpriteRef BgWhenDeactive() => new("bg_44", "AtlasElement", 0, true);

    public override void OnMapValue()
    {
        sp_notify = KV.Content.Templates.UiKit.Sprite(GameObject, "icon_notify", "icon_notify", 20, 20, 11, type: UISpriteType.Simple);
        sp_notify.MakePixelPerfect();
        EquipmentUtilities.SetNotifySize(sp_notify);
        sp_notify.GameObject.SetActive(false);
        sp_icon = KV.Content.Templates.UiKit.Sprite(GameObject, "sp_icon", "empty", 50, 50, 10, type: UISpriteType.Simple);
    }

    public override void OnInit()
    {
        base.OnInit();
        if (sp_icon is not null) sp_icon.SpriteName = value == EquipmentTab.Set ? "icon_setTab" : EquipmentTabUtils.GetTabIconName(value);
        KV.Core.GameUtils.ApplySprite(background, BgWhenDeactive());
    }

    public override void OnChangeValue(bool isOn)
    {
        base.OnChangeValue(isOn);
        Dim(isOn);
    }

    public override void OnUpdateData()
    {
        base.OnUpdateData();
        Dim(toggle?.Value ?? false);
        UpdateNotify();
    }

    private void Dim(bool shown)
    {
        if (sp_icon is not null) sp_icon.Alpha = shown ? 1f : 125f / 255f;
    }

    /// <summary>The dot at the background's right: lit while a new unworn item of the tab's slot waits and the tab is not shown.</summary>
    public void UpdateNotify()
    {
        if (sp_notify is null) return;
        sp_notify.Transform.LocalPosition = new System.Numerics.Vector3((background?.Width ?? 80) / 2f - 5, 17, 0);
        var selected = toggle?.Value ?? false;
        sp_notify.GameObject.SetActive(GetComponentInParent<EquipmentPopup>(true) is { } screen && screen.HasNewItem(value, selected));
    }
}

/// <summary>
/// Opens the equipment screen on the first UI layer over the inventory's backdrop, forgetting the recycle screen's
/// stored filter and choice first, and counts the account's first look at its inventory.
/// </summary>
public sealed class ShowEquipmentPopupCmd : ShowPopupCmd
{
    public const string FilterKey = "equipmentFilter";
    public const string FirstTimeKey = ShowStoragePopupCmd.FirstTimeKey;

    public override string GetAssetPath() => UiPaths.CharacterEquipmentPopup;

    [Inject] public RecycleSelection RecycleSelection { get; set; } = null!;

    public override void Execute()
    {
        GamePrefs.DeleteKey(FilterKey);
        RecycleSelection.Reset();
        if (InjectionBinder.TryGetInstance<KV.Feature.MS.ShowMainBackgroundViewSignal>(out var background))
            background.Dispatch(new KV.Feature.MS.MainBackgroundParameter(MainBackgroundKind.Inventory));
        GetOrCreatePopup<EquipmentPopup>().Show();
        ShowStoragePopupCmd.ReportFirstLook(InjectionBinder);
    }
}

/// <summary>Rebuilds the open equipment screen whenever what the hero wears or owns changes.</summary>
public sealed class EquipmentPopupMediator : Mediator
{
    [Inject] public EquipmentPopup View { get; set; } = null!;
    [Inject] public EquipmentEquippedSignal EquipmentEquippedSignal { get; set; } = null!;
    [Inject] public EquipmentUnequippedSignal EquipmentUnequippedSignal { get; set; } = null!;
    [Inject] public EquipmentLevelUpSignal EquipmentLevelUpSignal { get; set; } = null!;
    [Inject] public EquipmentCraftedSignal EquipmentCraftedSignal { get; set; } = null!;
    [Inject] public EquipmentChangedSignal EquipmentChangedSignal { get; set; } = null!;
    [Inject] public EquipmentListChangedSignal EquipmentListChangedSignal { get; set; } = null!;
    [Inject] public SelectEquipmentSlotSignal SelectEquipmentSlotSignal { get; set; } = null!;
    [Inject] public EquipmentRecycledSignal EquipmentRecycledSignal { get; set; } = null!;
    [Inject] public EvolveDoneSignal EvolveDoneSignal { get; set; } = null!;
    [Inject] public EquipmentLockChangedSignal EquipmentLockChangedSignal { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(EquipmentEquippedSignal, OnItem);
        Listen(EquipmentUnequippedSignal, OnItem);
        Listen(EquipmentLevelUpSignal, OnLevelUp);
        Listen(EquipmentCraftedSignal, OnItem);
        Listen(EquipmentChangedSignal, Redraw);
        Listen(EquipmentListChangedSignal, Redraw);
        Listen(SelectEquipmentSlotSignal, OnSlot);
        Listen(EquipmentRecycledSignal, Redraw);
        Listen(EvolveDoneSignal, Redraw);
        Listen(EquipmentLockChangedSignal, Redraw);
    }

    private void OnItem(EquipmentCollectData item) => Redraw();
    private void OnLevelUp(EquipmentCollectData item, bool milestone) => Redraw();

    private void OnSlot(EquipmentSlot slot)
    {
        if (IsAlive(this) && IsAlive(View)) View.OnSlotSelected(slot);
    }

    private void Redraw()
    {
        if (IsAlive(this) && IsAlive(View) && View.GameObject.ActiveInHierarchy) View.Refresh();
    }
}

/// <summary>The hero's side of the equipment screen: name, level and power, and the six worn slots.</summary>
public sealed class CharacterView : View
{
    public UILabel? lb_name;
    public UILabel? lb_level;
    public UILabel? lb_playTime;
    public UILabel? lb_power;
    public UILabel? lb_stats;
    public readonly EquipmentUI?[] slots = new EquipmentUI?[6];

    public const float PowerCountSeconds = 0.6f;

    /// <summary>The hero's power; the label counts to it from the power shown before.</summary>
    public int Power { get; private set; }

    /// <summary>The power the label shows now.</summary>
    public int ShownPower { get; private set; }

    private NumberCounter? _counter;
    private bool _shown;
    private ConfigManager? _config;

    /// <summary>The hero shown last.</summary>
    public MainCharacterData? MainCharacterData { get; private set; }

    protected override void Update() => _counter?.Step(EngineHost.Current?.Time.DeltaTime ?? 0f);

    private void ShowPower(int value)
    {
        ShownPower = value;
        if (lb_power is not null) lb_power.Text = LocalizedTerms.Resolve("POWER") + " [FFC857]" + value.ToString("#,0", CultureInfo.InvariantCulture) + "[-]";
    }

    /// <summary>"lv" and the level cut to a whole number: lv12 for 12.7.</summary>
    public static string LevelText(float level) => "lv" + ((int)level).ToString(CultureInfo.InvariantCulture);

    public void ShowCharacter(MainCharacterData hero, ConfigManager config)
    {
        MainCharacterData = hero;
        _config = config;
        var character = EquipmentUtilities.CharacterOf(hero);
        var power = PowerRating.RatePlayer(hero, config);
        // The first showing writes the power; a change counts from what was shown to the new power.
        if (!_shown || power != Power) _counter = new NumberCounter(_shown ? ShownPower : power, power, null, _shown ? PowerCountSeconds : 0f, ShowPower);
        _shown = true;
        Power = power;
        if (lb_name is not null)
        {
            var name = hero.DisplayName.Length > 0 ? TextMarkup.Escape(hero.DisplayName) : KV.Core.GameUtils.CharacterName(character);
            lb_name.Text = name;
        }
        if (lb_level is not null) lb_level.Text = LevelText(hero.Level);
        if (lb_playTime is not null) lb_playTime.Text = KV.Core.Mathematics.TimeUtils.FormatHoursMinutes(hero.PlayTime, false);
        if (lb_stats is not null)
        {
            var sheet = StatCalculator.ComputeStats(hero, config, null);
            lb_stats.Text = string.Join("   ", new[] { StatType.AtkFlat, StatType.DefFlat, StatType.HpFlat }.Select(t =>
                EquipmentUtilities.GetStatName(t) + " " + EquipmentUtilities.GetStatValueText(sheet.Total(t), t, true)));
        }
        RefreshSlots(hero);
    }

    /// <summary>Draws the six slots again, each with its red dot as the hero's stocks allow now.</summary>
    public void RefreshSlots(MainCharacterData hero)
    {
        if (_config is not { } config) return;
        var order = EquipmentUtilities.GetSlots();
        for (var i = 0; i < slots.Length && i < order.Length; i++)
        {
            var worn = EquipmentUtilities.GetEquipped(hero, order[i]);
            slots[i]?.Show(order[i], worn, hero, config);
            slots[i]?.UpdateUpgradeMark(worn, hero, config);
        }
    }
}

/// <summary>The slots' red dots follow the dust and fragment stocks while the character panel is shown.</summary>
public sealed class CharacterMediator : Mediator
{
    [Inject] public CharacterView View { get; set; } = null!;
    [Inject] public DustChangedSignal DustChangedSignal { get; set; } = null!;
    [Inject] public FragmentChangedSignal FragmentChangedSignal { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(DustChangedSignal, OnStockChanged);
        Listen(FragmentChangedSignal, OnStockChanged);
    }

    private void OnStockChanged()
    {
        if (IsAlive(this) && IsAlive(View) && View.GameObject.ActiveInHierarchy && View.MainCharacterData is { } hero) View.RefreshSlots(hero);
    }
}

/// <summary>One worn slot: the item's cell with its grade badge, or the slot's empty icon; a tap opens the worn item.</summary>
public sealed class EquipmentUI : View
{
    public ItemView? item;
    public GradeView? grade;
    public UILabel? lb_slot;
    public UISprite? sp_empty;
    /// <summary>The frame behind the picture when the cell stands for a piece of a set.</summary>
    public UISprite? sp_bg;
    /// <summary>The red dot of a worn piece that can be levelled, evolved or ascended now.</summary>
    public GameObject? sp_notify;

    public EquipmentSlot Slot { get; private set; }
    public EquipmentCollectData? Item { get; private set; }
    public MainCharacterData? Hero { get; private set; }

    private static readonly Action<EquipmentUI> NoListener = static _ => { };

    private Action<EquipmentUI> onClick = NoListener;

    /// <summary>Adds what a tap on the picture runs; every listener runs, in the order added.</summary>
    public void AddClickListener(Action<EquipmentUI> listener) => onClick += listener;

    /// <summary>The picture was tapped.</summary>
    public void OnClick() => onClick(this);

    /// <summary>A picture that only shows: taps on it pass to what lies under it.</summary>
    public void DisableClick()
    {
        if (item?.GameObject.GetComponent<UIBoxCollider>() is { } box) box.Enabled = false;
    }

    public void Show(EquipmentSlot slot, EquipmentCollectData? worn, MainCharacterData hero, ConfigManager config)
    {
        Slot = slot;
        Item = worn;
        Hero = hero;
        var character = EquipmentUtilities.CharacterOf(hero);
        if (lb_slot is not null) lb_slot.Text = EquipmentUtilities.GetSlotText(slot, character);
        item?.GameObject.SetActive(worn is not null);
        sp_bg?.GameObject.SetActive(false);
        sp_empty?.GameObject.SetActive(worn is null);
        EquipmentUtilities.ShowEmptySlotIcon(sp_empty, slot);
        if (worn is not null) item?.ShowReward(new EquipmentRewardLogic(worn), hero, config);
        // The grade shows on the badge, not as the cell's corner number.
        item?.lb_grade?.GameObject.SetActive(false);
        grade?.ShowGrade(worn?.EquipmentConfigId.Grade);
    }

    /// <summary>Dimmed look of a set's piece the hero does not wear.</summary>
    public static readonly Color MissingPiece = new(0.55f, 0.55f, 0.6f, 0.55f);

    /// <summary>
    /// One piece of a set: the piece's own picture on its frame, bright on the lit frame when worn, greyed on the
    /// dark frame when missing.
    /// </summary>
    public void ShowSetPiece(EquipmentSlot slot, string iconName, bool worn, string wornFrame, string missingFrame)
    {
        Slot = slot;
        Item = null;
        item?.GameObject.SetActive(false);
        grade?.ShowGrade(null);
        sp_notify?.SetActive(false);
        if (sp_bg is not null)
        {
            sp_bg.GameObject.SetActive(true);
            sp_bg.SpriteName = worn ? wornFrame : missingFrame;
            sp_bg.Color = Color.White;
        }
        if (sp_empty is not null)
        {
            sp_empty.GameObject.SetActive(true);
            sp_empty.SpriteName = iconName;
            sp_empty.Color = worn ? Color.White : MissingPiece;
        }
    }

    /// <summary>The red dot shows exactly while the piece can be levelled, evolved or ascended now.</summary>
    public void UpdateUpgradeMark(EquipmentCollectData? worn, MainCharacterData hero, ConfigManager config) =>
        sp_notify?.SetActive(worn is not null && EquipmentUtilities.HasUpgradeReady(worn, hero, config));
}

/// <summary>The slot picture's mediator: the picture only shows, so it holds the view and listens to nothing.</summary>
public sealed class EquipmentUIMediator : Mediator
{
    [Inject] public EquipmentUI View { get; set; } = null!;
}

/// <summary>The grade badge of an item cell: the grade in numerals, hidden for none.</summary>
public sealed class GradeView : Behaviour
{
    public UILabel? lb_grade;

    public void ShowGrade(EquipmentGrade? grade)
    {
        GameObject.SetActive(grade is not null);
        if (grade is { } g && lb_grade is not null) lb_grade.Text = GradeNumerals.Of(g);
    }
}

/// <summary>
/// The header over the equipment grid: the number of unworn items over the capacity (red when full) and the sort
/// button with its menu of the five orders.
/// </summary>
public sealed class InventoryCommonContainer : View
{
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public UILabel? lb_capacity;
    public UILabel? lb_sort;
    public UISprite? btn_sort;
    public UISprite? btn_expand;
    public GameObject? wg_sortMenu;
    public readonly UISprite?[] sortRows = new UISprite?[5];

    private Action<EquipmentSortType>? _onSortChanged;

    public int Count { get; private set; }

    public void SetSortListener(Action<EquipmentSortType> listener) => _onSortChanged = listener;

    public void SetItemCount(int count)
    {
        Count = count;
        this.WhenViewRegistered(ShowCapacity);
    }

    public void ShowCapacity()
    {
        if (lb_capacity is null || MainCharacterData is null || ConfigManager is null) return;
        lb_capacity.Text = CapacityText(Count, EquipmentUtilities.GetInventoryCapacity(MainCharacterData, ConfigManager));
    }

    /// <summary>The red of a full bag where the text styles are not loaded.</summary>
    public static readonly Color FullColor = new(0.93f, 0.33f, 0.27f);

    /// <summary>The count over the capacity in the default text colour, the count in the red text colour once the bag is full.</summary>
    public static string CapacityText(int count, int capacity)
    {
        var normal = StyleHex(TextStyleId.TextDefault, UIStyle.Text);
        var shown = count < capacity ? normal : StyleHex(TextStyleId.TextRed, FullColor);
        return string.Create(CultureInfo.InvariantCulture, $"[{normal}][{shown}]{count}[-]/{capacity}");
    }

    private static string StyleHex(TextStyleId style, Color fallback) =>
        KV.Feature.TT.ColorMarkup.Hex(UiStyleUtils.StyleOf(style)?.color.ToColor() ?? fallback);

    public void ShowSort(EquipmentSortType type)
    {
        for (var i = 0; i < sortRows.Length; i++)
        {
            if (sortRows[i] is { } row) row.SpriteName = (int)type == i ? "btn_1" : "btn_default";
        }
        if (lb_sort is not null) lb_sort.Text = LocalizedTerms.Resolve(type.ToString().ToUpperInvariant());
    }

    public void ToggleMenu() => wg_sortMenu?.SetActive(!wg_sortMenu.ActiveSelf);

    private bool _listening;

    protected override void Awake()
    {
        base.Awake();
        UICamera.OnClick += OnAnyTap;
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (_listening) UICamera.OnClick -= OnAnyTap;
        _listening = false;
        base.OnDestroy();
    }

    // A tap anywhere but on the sort button or one of the menu's rows closes the menu.
    private void OnAnyTap(GameObject tapped)
    {
        if (wg_sortMenu is null || !wg_sortMenu.ActiveSelf || !IsAlive(GameObject)) return;
        if (tapped == btn_sort?.GameObject || Array.Exists(sortRows, row => row is not null && row.GameObject == tapped)) return;
        wg_sortMenu.SetActive(false);
    }

    /// <summary>The plus beside the count offers more room in the bag.</summary>
    public void OnExpand()
    {
        if (Context?.InjectionBinder is { } binder && binder.TryGetInstance<KV.Scenes.ShowExpanseInventoryPopupSignal>(out var signal)) signal.Dispatch();
        else Log.Warning("The inventory expansion has no command in this scene");
    }

    public void OnRowSelected(EquipmentSortType type)
    {
        ShowSort(type);
        _onSortChanged?.Invoke(type);
        wg_sortMenu?.SetActive(false);
    }
}

/// <summary>Shows the new capacity as soon as the bag was expanded.</summary>
public sealed class InventoryCommonContainerMediator : Mediator
{
    [Inject] public InventoryCommonContainer View { get; set; } = null!;
    [Inject] public InventorySlotsChangedSignal InventorySlotsChangedSignal { get; set; } = null!;

    public override void OnRegister() => InventorySlotsChangedSignal.AddListener(OnExpanded);
    public override void OnRemove() => InventorySlotsChangedSignal.RemoveListener(OnExpanded);

    private void OnExpanded()
    {
        if (IsAlive(this) && IsAlive(View) && View.GameObject.ActiveInHierarchy) View.ShowCapacity();
    }
}

/// <summary>The equipment grid: five columns of item cells.</summary>
public sealed class EquipmentInventoryView : InventoryView
{
    public const int Columns = 5, CellSize = 112;
    public const string CellPath = "UIPrefabs/Equipment/EquipmentItemCell";

    private readonly EquipmentItemAdapter _layout = new();

    public override InventoryGridLayout ItemProvider() => _layout;
    public override int LeftInset() => CellSize / 2;
    public override float Scale() => 1f;
    public override void OnDataSet(List<ICollectable> list) { }

    /// <summary>The cells that show an item now, in list order.</summary>
    public IReadOnlyList<EiItemView> ShownCells =>
        wrap?.Rows.Where(r => r.GameObject.ActiveSelf).OrderBy(r => r.RowIndex).SelectMany(r => r.Cells).OfType<EiItemView>()
            .Where(c => c.GameObject.ActiveSelf && c.Item is not null).ToList() ?? [];

    private sealed class EquipmentItemAdapter : InventoryGridLayout
    {
        public override int Columns() => EquipmentInventoryView.Columns;
        public override int CellSize() => EquipmentInventoryView.CellSize;
        public override string CellTemplatePath() => EquipmentInventoryView.CellPath;

        public override InventItemView CreateCellView(GameObject cell)
        {
            // A cell made after the screen was shown takes its row's layer, so the screen's camera delivers its taps.
            if (cell.Transform.Parent?.GameObject is { } row) cell.SetLayerRecursively(row.Layer);
            var view = (EiItemView)CachedWidgetTransfer.ApplyCachedWidgets(cell, typeof(EiItemView));
            view.item = cell.GetComponentInChildren<ItemView>(true);
            view.grade = cell.GetComponentInChildren<GradeView>(true);
            view.newMark = cell.GetComponentsInChildren<UISprite>(true).FirstOrDefault(s => s.GameObject.Name == "NewMark")?.GameObject;
            view.lockMark = cell.GetComponentsInChildren<UISprite>(true).FirstOrDefault(s => s.GameObject.Name == "LockMark")?.GameObject;
            UIEventListener.Get(view.item?.GameObject ?? cell).OnClick += _ => view.OnTap();
            return view;
        }
    }
}

/// <summary>The equipment grid's mediator: the grid is filled by its screen, so it holds the view and listens to nothing.</summary>
public sealed class InventoryMediator : Mediator
{
    [Inject] public EquipmentInventoryView View { get; set; } = null!;
}

/// <summary>One cell of the equipment grid: the item, its grade, its new and lock marks; a tap opens its information.</summary>
public sealed class EiItemView : InventItemView
{
    public ItemView? item;
    public GradeView? grade;
    public GameObject? newMark;
    public GameObject? lockMark;

    public EquipmentCollectData? Equipment => Item as EquipmentCollectData;

    public override void InitCell() { }

    public override void OnSetItem(ICollectable entry)
    {
        var popup = GameObject.GetComponentInParent<EquipmentPopup>(true);
        if (entry is not EquipmentCollectData equipment || popup is null || item is null) return;
        item.GameObject.SetActive(true);
        item.ShowReward(new EquipmentRewardLogic(equipment), popup.MainCharacterData, popup.ConfigManager);
        item.lb_grade?.GameObject.SetActive(false);
        grade?.ShowGrade(equipment.EquipmentConfigId.Grade);
        newMark?.SetActive(popup.GlobalData?.IsRecentItem(equipment) == true);
        lockMark?.SetActive(EquipmentUtilities.IsLocked(equipment, popup.MainCharacterData));
    }

    public void OnTap()
    {
        if (Equipment is { } equipment) GameObject.GetComponentInParent<EquipmentPopup>(true)?.OnItemTapped(equipment);
    }
}

/// <summary>A grid cell's mediator: the cell is filled by its grid, so it holds the view and listens to nothing.</summary>
public sealed class ItemMediator : Mediator
{
    [Inject] public EiItemView View { get; set; } = null!;
}
