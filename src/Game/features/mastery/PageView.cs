/*
 * Runs the mastery page. PageView creates fixed pools of slot and link views when it wakes; Show
 * then sets the mode, picks a page and refreshes the selector, star bar, power, slots and layout.
 * Taps travel back through callbacks: a slot makes PageView dispatch a popup signal, and a
 * selector item makes it change the page and refresh everything. Page id and mode live in PageView
 * and are passed down with each Show. The mediators listen for gem signals and start smaller
 * refreshes or a slot's equip effect. Injected data must be present before a refresh, so Show
 * waits until the view is registered.
 */
using Gem;
using KV.Core.Effects;
using KV.Core.UI;
using KV.Feature.SW;
using KV.Core.Gameplay;
using KV.Core.Resources;
using KV.Feature.E;
using KV.Feature.TT;
using KV.Skills.Utilities;

namespace KV.Feature.MT;

/// <summary>What one slot view shows: its key and the gem in it, or none.</summary>
public sealed class MasterySlotData(MasterySlotKey slotKey, GemCollectData? gem)
{
    /// <summary>
    /// Both values are set once by the constructor. A slot whose gem changes therefore gets a new
    /// object from PageView.RefreshSlots; the old one is not updated.
    /// </summary>
    public MasterySlotKey SlotKey { get; } = slotKey;
    public GemCollectData? Gem { get; } = gem;
}

/// <summary>
/// One mastery page of the hero: its gem slots on the page's drawing with the links between them, the page
/// selector, the star bar, the hero's power, auto-equip and the stat detail. A tap on a slot opens the gem's
/// information, or the gems that fit an empty slot.
/// </summary>
public sealed class PageView : View
{
    /// <summary>
    /// The size of both pools. Slots and links of a page beyond the twentieth are not shown.
    /// </summary>
    public const int MaxSlots = 20;

    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public MasteryModel MasteryModel { get; set; } = null!;
    [Inject] public ShowGemInfoPopupSignal ShowGemInfoPopupSignal { get; set; } = null!;
    [Inject] public ShowEquipGemInventoryPopupSignal ShowEquipGemInventoryPopupSignal { get; set; } = null!;
    [Inject] public AutoEquipGemsSignal AutoEquipGemsSignal { get; set; } = null!;
    [Inject] public ShowStatDetailPopupSignal ShowStatDetailPopupSignal { get; set; } = null!;

    public GameObject? slotParent;
    public GameObject? linkParent;
    public UIGrid? buttonGrid;
    public GameObject? btnStatDetail;
    public UILabel? lbPower;
    public PageSelectorView? pageSelector;
    public PageStarView? starBar;
    /// <summary>
    /// The index is the slot's place on the page, from 0, and ties together the configured slots,
    /// the drawing's positions and the link ends. An entry stays null when its parent object was
    /// not set, so the readers check for null.
    /// </summary>
    public readonly SlotView?[] slots = new SlotView?[MaxSlots];
    public readonly UIWidget?[] links = new UIWidget?[MaxSlots];

    /// <summary>The highlighted auto-equip button, made under the button grid at start.</summary>
    public BtnHighLight? AutoEquipButton { get; private set; }

    /// <summary>
    /// The loaded drawing, kept for the life of the view. It covers the whole book, so changing the
    /// page does not load again.
    /// </summary>
    private MasteryBookLayoutConfig? _layout;
    /// <summary>
    /// True while a load is under way, so that refreshes in the meantime do not start a second one.
    /// </summary>
    private bool _loading;

    /// <summary>
    /// -1 means that no page was chosen yet. Once set, the value survives Hide, so the page opens
    /// again where it was left.
    /// </summary>
    public int CurrentPageId { get; private set; } = -1;
    public PresetMode CombatMode { get; private set; } = PresetMode.Pve;

    /// <summary>
    /// Creates everything once and hides it, so later refreshes only switch and fill existing
    /// views. Each part depends on its own field and is left out when that field is null.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        if (slotParent is not null)
        {
            for (var i = 0; i < MaxSlots; i++)
            {
                var slot = AssetLoader.InstantiateFromPath(slotParent, UiPaths.MasterySlotView, true).GetComponent<SlotView>()!;
                slot.SetCallback(OnSlotTapped);
                slot.GameObject.SetActive(false);
                slots[i] = slot;
            }
        }
        if (linkParent is not null)
        {
            for (var i = 0; i < MaxSlots; i++)
            {
                var link = AssetLoader.InstantiateFromPath(linkParent, UiPaths.MasterySlotLink, true).GetComponent<UIWidget>()!;
                link.GameObject.SetActive(false);
                links[i] = link;
            }
        }
        if (buttonGrid is not null)
        {
            var button = AssetLoader.InstantiateFromPath(buttonGrid.GameObject, UiPaths.ButtonWithLabelActive, true);
            button.Name = "btn_auto_equip";
            button.SetLayerRecursively(buttonGrid.GameObject.Layer);
            // Uses the template's own BtnHighLight if it has one, and otherwise gets one through
            // BtnHighLight.On.
            AutoEquipButton = button.GetComponent<BtnHighLight>() ?? BtnHighLight.On(button);
            AutoEquipButton.SetText(LocalizedTerms.Resolve("BTN_AUTO_EQUIP"));
            AutoEquipButton.state = HighlightState.Highlight;
            AutoEquipButton.SetHighlight();
            // The grid must be laid out again after the button was added, or the button keeps the
            // place it was created at.
            buttonGrid.Reposition();
            UiKit2.OnClick(button, OnAutoEquip);
        }
        if (btnStatDetail is not null) UiKit2.OnClick(btnStatDetail, OnStatDetail);
        pageSelector?.SetCallback(OnPageChosen);
    }

    /// <summary>
    /// The object is activated and the mode stored at once, but the rest waits for registration
    /// because it reads injected data. On the first opening it takes the first unlocked page in the
    /// order of GetPages, or page 1 when none is unlocked.
    /// </summary>
    public void Show(PresetMode mode)
    {
        GameObject.SetActive(true);
        CombatMode = mode;
        this.WhenViewRegistered(() =>
        {
            if (CurrentPageId < 0)
            {
                var first = MasteryUtils.GetPages(PlayerData, ConfigManager).FirstOrDefault(p => MasteryUtils.IsPageUnlocked(p, PlayerData));
                CurrentPageId = first?.id ?? 1;
            }
            RefreshAll();
        });
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>
    /// The full refresh for a new page or mode. While the first layout load is still running, the
    /// slots already show their gems at the places they were created at; the load moves them when
    /// it ends.
    /// </summary>
    public void RefreshAll()
    {
        pageSelector?.Show(CurrentPageId, CombatMode);
        starBar?.Show(CurrentPageId, CombatMode);
        RefreshPower();
        RefreshSlots();
        RefreshLayout();
    }

    /// <summary>After a gem change or upgrade: the power and the slots only.</summary>
    public void RefreshOnChange()
    {
        // Gem signals can arrive while the page is closed or not yet registered. Skipping them
        // loses nothing, since the next Show refreshes everything. Positions and links are left
        // alone because they depend on the page and not on its gems.
        if (!Registered || !GameObject.ActiveInHierarchy) return;
        RefreshPower();
        RefreshSlots();
    }

    /// <summary>
    /// Lets a signal that carries a bool be bound to the same refresh; the value makes no
    /// difference.
    /// </summary>
    public void RefreshOnChange(bool levelGained) => RefreshOnChange();

    private void RefreshPower()
    {
        if (lbPower is not null) lbPower.Text = NumberUtils.FormatThousands(PowerRating.RatePlayer(PlayerData, ConfigManager));
    }

    /// <summary>
    /// With 12 configured slots, views 0 to 11 are shown with their gem or null, and views 12 to 19
    /// are hidden. Hiding is needed because the views are reused and may still show a page with
    /// more slots.
    /// </summary>
    private void RefreshSlots()
    {
        var configured = ConfigManager.Get<MasteryConfig>().GetSlotsOfPage(CurrentPageId);
        for (var i = 0; i < MaxSlots; i++)
        {
            if (slots[i] is not { } view) continue;
            if (i < configured.Count)
            {
                var key = configured[i].SlotId;
                view.Show(new MasterySlotData(key, MasteryUtils.GetGemInSlot(key, PlayerData, CombatMode)));
            }
            else view.Hide();
        }
    }

    /// <summary>
    /// Applies the kept drawing at once, does nothing while a load is running, and starts the load
    /// otherwise.
    /// </summary>
    private void RefreshLayout()
    {
        if (_layout is not null)
        {
            ApplyLayout(_layout);
            return;
        }
        if (_loading) return;
        _loading = true;
        MasteryBookLayoutLoader.Load().Then(layout =>
        {
            _loading = false;
            _layout = layout;
            // The load may end after the view was destroyed, hence the check. ApplyLayout reads
            // CurrentPageId only now, so a page chosen during the load gets its own drawing.
            if (IsAlive(this)) ApplyLayout(layout);
        }, e =>
        {
            // Clearing the flag lets the next refresh try again, since _layout is still null.
            _loading = false;
            Log.Error("Mastery page layout could not be loaded: " + e.Message);
        });
    }

    /// <summary>Places the slots of the current page where its drawing says and draws its links; a page the drawing lacks stays as it is.</summary>
    public void ApplyLayout(MasteryBookLayoutConfig layout)
    {
        if (layout.book?.GetPage(CurrentPageId) is not { } page) return;
        // The positions are set first, because the links below are drawn from them. Hidden slots
        // are moved too, up to the shorter of pool and drawing.
        for (var i = 0; i < MaxSlots && i < page.slots.Count; i++)
        {
            var p = page.slots[i].position;
            slots[i]?.SetPosition(p.x, p.y);
        }
        for (var i = 0; i < MaxSlots; i++)
        {
            if (links[i] is not { } link) continue;
            if (i >= page.links.Count)
            {
                link.GameObject.SetActive(false);
                continue;
            }
            // The last two digits of a slot number count from 1: 203 gives 3 and so index 2. A
            // number ending in 00 gives -1, for which SlotAt returns null, and the link is then
            // hidden.
            var from = SlotAt(page.links[i].slot1 % 100 - 1);
            var to = SlotAt(page.links[i].slot2 % 100 - 1);
            if (from is null || to is null)
            {
                link.GameObject.SetActive(false);
                continue;
            }
            DrawLink(link, from.Transform.LocalPosition, to.Transform.LocalPosition);
        }
    }

    /// <summary>
    /// Null stands both for an index outside the pool and for a slot that was never created, so the
    /// caller needs one check.
    /// </summary>
    private SlotView? SlotAt(int index) => index >= 0 && index < MaxSlots ? slots[index] : null;

    /// <summary>A link sprite between two points: centred, turned along the line, as long as the line (20 at least).</summary>
    public static void DrawLink(UIWidget link, Vector3 a, Vector3 b)
    {
        link.GameObject.SetActive(true);
        link.Transform.LocalRotation = Quaternion.Identity;
        var middle = (a + b) / 2f;
        var length = Vector3.Distance(a, b);
        // From (0, 0) to (30, 40) the middle is (15, 20), the length 50 and the angle about 0.93
        // radians or 53 degrees. Atan2 also handles vertical lines, and for two equal points it
        // gives 0.
        var angle = MathF.Atan2(b.Y - a.Y, b.X - a.X);
        link.Transform.LocalPosition = middle;
        link.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        // The cast drops the fraction, so 50.9 becomes 50. Points closer than 20 still get a bar
        // 20 wide, which then reaches past both of them.
        link.Width = (int)MathF.Max(length, 20);
    }

    private void OnSlotTapped(MasterySlotKey key, GemCollectData? gem)
    {
        // The model is written before either signal goes out, so a listener that reads ItemKind
        // finds the slot that was tapped and not the one before it.
        MasteryModel.ItemKind = new GemItemKind(key);
        if (gem is not null) ShowGemInfoPopupSignal.Dispatch(new ShowGemInfoParameter(key, gem, CombatMode));
        else ShowEquipGemInventoryPopupSignal.Dispatch(new ShowEquipGemInventoryParameter(new GemItemKind(key), CombatMode));
    }

    public void OnAutoEquip() => AutoEquipGemsSignal.Dispatch(new AutoEquipGemsRequest(CurrentPageId, CombatMode));

    public void OnStatDetail() => ShowStatDetailPopupSignal.Dispatch(new ShowStatDetailParameter(PlayerData, CombatMode));

    /// <summary>
    /// Everything is refreshed, because the gems, positions, links and star thresholds all belong
    /// to the page. The selector is shown again as well, to move its marker.
    /// </summary>
    public void OnPageChosen(int pageId)
    {
        CurrentPageId = pageId;
        RefreshAll();
    }

    /// <summary>The slot views that show a slot of the current page, in slot order.</summary>
    public IEnumerable<SlotView> ShownSlots => slots.OfType<SlotView>().Where(s => s.GameObject.ActiveSelf && s.SlotData is not null);
}

/// <summary>
/// Binds both gem signals to the light refresh. RefreshOnChange has two overloads, and the signal's
/// parameters decide which one is bound. The star bar is not covered here, since PageStarMediator
/// refreshes it.
/// </summary>
public sealed class PageMediator : Mediator
{
    [Inject] public PageView View { get; set; } = null!;
    [Inject] public MasteryGemsChangedSignal MasteryGemsChangedSignal { get; set; } = null!;
    [Inject] public GemUpgradedSignal GemUpgradedSignal { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(MasteryGemsChangedSignal, View.RefreshOnChange);
        Listen(GemUpgradedSignal, View.RefreshOnChange);
    }
}

/// <summary>
/// One gem socket: its shape frame, the gem in it (icon, level, stat, rarity stars) or the empty look, and an
/// arrow while a better free gem of its shape waits in the storage. An equip into it plays its shape's effect.
/// </summary>
public sealed class SlotView : View
{
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public GameObject? tapObject;
    public GameObject? equippedContent;
    public GameObject? emptyContent;
    /// <summary>
    /// The index is the shape's numeric value minus one, in the same order in which the slot
    /// template creates the frames. equipEffects follows the same rule.
    /// </summary>
    public readonly GameObject?[] shapeFrames = new GameObject?[3];
    public UISprite? spGem;
    public UILabel? lbLevel;
    public UILabel? lbStat;

    /// <summary>The plate behind the stat, as wide as the text it shows.</summary>
    public UISprite? spStatPlate;
    public UIGrid? starTable;
    /// <summary>
    /// One entry per possible star; a gem lights as many as its rarity's numeric value.
    /// </summary>
    public readonly UISprite?[] stars = new UISprite?[7];
    public GameObject? betterArrow;
    public readonly GameObject?[] equipEffects = new GameObject?[3];

    private Action<MasterySlotKey, GemCollectData?>? _callback;

    /// <summary>
    /// Null until the first Show. Hide does not clear it, so a hidden slot still holds its last
    /// data and a reader must also check that the object is active.
    /// </summary>
    public MasterySlotData? SlotData { get; private set; }
    public MasterySlotKey? SlotKey => SlotData?.SlotKey;
    public GemCollectData? Gem => SlotData?.Gem;

    /// <summary>The effect that played last, for the screens that look at it.</summary>
    public int LastEffectPlayed { get; private set; } = -1;

    protected override void Awake()
    {
        base.Awake();
        // The order must follow the shape values 1, 2 and 3, because PlayEquipEffect compares the
        // index plus one with the shape.
        EffectType[] kinds = [EffectType.EquipGemTriangle, EffectType.EquipGemSquare, EffectType.EquipGemCircle];
        for (var i = 0; i < kinds.Length; i++)
        {
            // An effect that is already set is kept. All of them are switched off until an equip
            // plays one.
            equipEffects[i] ??= kinds[i].Instantiate(GameObject, 3, true, true);
            equipEffects[i]?.SetActive(false);
        }
        // The data is read at the time of the tap, so this one binding serves whatever the slot
        // shows later. Before the first Show a tap does nothing.
        if (tapObject is not null) UiKit2.OnClick(tapObject, () => { if (SlotData is { } data) _callback?.Invoke(data.SlotKey, data.Gem); });
    }

    public void SetCallback(Action<MasterySlotKey, GemCollectData?> callback) => _callback = callback;

    /// <summary>
    /// Only the collider is switched off, the slot still displays its gem. Show does not turn it on
    /// again.
    /// </summary>
    public void DisableTap()
    {
        if (tapObject?.GetComponent<UIBoxCollider>() is { } box) box.Enabled = false;
    }

    public void SetPosition(float x, float y) => Transform.LocalPosition = new Vector3(x, y, 0);

    public void Hide() => GameObject.SetActive(false);

    private void FitStatPlate()
    {
        if (spStatPlate is null || lbStat is null) return;
        // PrintedSize must be measured for the new text, so the label is processed first. A text
        // 61.3 wide is rounded up to 62 and gives a plate of 76, which is 7 more on each side.
        // Without text the width is 0 and the plate is hidden.
        lbStat.ProcessText();
        var width = (int)MathF.Ceiling(lbStat.PrintedSize.X);
        spStatPlate.GameObject.SetActive(width > 0);
        spStatPlate.SetDimensions(width + 14, spStatPlate.Height);
    }

    /// <summary>
    /// Fills the slot at once, without waiting for registration, so PlayerData and ConfigManager
    /// must already be injected. PageView meets this by refreshing only after its own registration.
    /// Everything that an earlier gem may have left visible is set again or hidden.
    /// </summary>
    public void Show(MasterySlotData data)
    {
        SlotData = data;
        GameObject.SetActive(true);
        var shapeIndex = (int)data.SlotKey.Shape - 1;
        for (var i = 0; i < shapeFrames.Length; i++) shapeFrames[i]?.SetActive(i == shapeIndex);
        equippedContent?.SetActive(data.Gem is not null);
        emptyContent?.SetActive(data.Gem is null);
        // The stars are hidden first and come back only in the gem branch, so an empty slot does
        // not keep the stars of its former gem.
        starTable?.GameObject.SetActive(false);
        if (data.Gem is { } gem)
        {
            if (spGem is not null) spGem.SpriteName = GemUtils.GetGemIcon(gem.GemId, ConfigManager);
            if (lbLevel is not null) lbLevel.Text = GemUtils.GetLevelText(gem, ConfigManager, false);
            GemUtils.ShowLbStat(lbStat, gem, ConfigManager);
            FitStatPlate();
            // A rarity of value 4 lights the stars 0 to 3 and turns the rest off.
            for (var i = 0; i < stars.Length; i++) stars[i]?.GameObject.SetActive(i < (int)gem.GemId.Rarity);
            if (starTable is not null)
            {
                starTable.GameObject.SetActive(KV.Core.Prefs.GamePrefs.GetBool(KV.Core.Prefs.GamePrefs.SHOW_GEM_DETAIL, true));
                // The layout runs after the stars were switched, so it works on the final set. The
                // whole row shows only while the SHOW_GEM_DETAIL preference is on, which is also
                // its default.
                starTable.Reposition();
            }
        }
        betterArrow?.SetActive(HasBetterGem(data, PlayerData, ConfigManager));
    }

    /// <summary>At least two free candidates of the slot's shape (and stat, when it holds a gem), the first better than the gem in it.</summary>
    public static bool HasBetterGem(MasterySlotData data, MainCharacterData player, ConfigManager config)
    {
        // A filled slot is compared only with gems of the same shape and stat, an empty one with
        // any gem of its shape.
        ICollectFilter rule = data.Gem is { } gem
            ? new GetGemByRarityAndStatRule(RarityFilter.All, data.SlotKey.Shape, gem.GemId.StatType, player, config)
            : new GetGemByRarityRule(RarityFilter.All, data.SlotKey.Shape, player, config);
        var candidates = player.ItemStorage.Query(CollectType.Gem, GemComparer.Instance, rule);
        // Only the first candidate is compared, so the result rests on the order that GemComparer
        // gives. The count is checked first, which also keeps index 0 valid for an empty result. A
        // single candidate gives false.
        return candidates.Count >= 2 && MasteryUtils.IsBetterGem(data.Gem, (GemCollectData)candidates[0]);
    }

    /// <summary>
    /// The equip signal reaches every slot, so a slot first checks that the key is its own. Shape
    /// value 2 plays index 1 and switches the other two off, so that an effect of an earlier shape
    /// does not stay visible.
    /// </summary>
    public void PlayEquipEffect(MasterySlotKey key)
    {
        if (SlotKey is null || !key.Equals(SlotKey)) return;
        for (var i = 0; i < equipEffects.Length; i++)
        {
            if ((int)key.Shape == i + 1)
            {
                LastEffectPlayed = i;
                KV.Core.GameUtils.ShowEffect(equipEffects[i], true, 0f);
            }
            else equipEffects[i]?.SetActive(false);
        }
    }
}

public sealed class SlotMediator : Mediator
{
    [Inject] public SlotView View { get; set; } = null!;
    [Inject] public GemEquippedSignal GemEquippedSignal { get; set; } = null!;

    public override void OnRegister() => GemEquippedSignal.AddListener(OnEquipped);

    public override void OnRemove() => GemEquippedSignal.RemoveListener(OnEquipped);

    private void OnEquipped(MasterySlotKey key)
    {
        // Pooled slots keep listening while hidden and may still hold the key of a former page, so
        // only a living and visible slot reacts.
        if (EngineObject.IsAlive(View) && View.GameObject.ActiveInHierarchy) View.PlayEquipEffect(key);
    }
}

/// <summary>The row of the hero's page buttons above the page.</summary>
public sealed class PageSelectorView : View
{
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;

    public UIGrid? grid;
    public readonly List<PageSelectorItemView> items = new();
    private Action<int>? _callback;

    public void SetCallback(Action<int> callback) => _callback = callback;

    /// <summary>
    /// The buttons are created on the first call, one for each page the hero has then, and are
    /// reused afterwards. An empty list is the sign that they were not made yet. Buttons without a
    /// page are hidden before the grid is laid out.
    /// </summary>
    public void Show(int currentPageId, PresetMode mode)
    {
        var pages = MasteryUtils.GetPages(PlayerData, ConfigManager);
        if (items.Count == 0 && grid is not null)
        {
            foreach (var _ in pages)
            {
                var item = AssetLoader.InstantiateFromPath(grid.GameObject, UiPaths.MasteryPageSelectorItemView, true).GetComponent<PageSelectorItemView>()!;
                // The callback is looked up at the tap, so SetCallback may come before or after
                // the buttons are made.
                item.SetCallback(id => _callback?.Invoke(id));
                items.Add(item);
            }
        }
        for (var i = 0; i < items.Count; i++)
        {
            if (i < pages.Count) items[i].Show(pages[i], mode, currentPageId);
            else items[i].Hide();
        }
        grid?.Reposition();
    }
}

/// <summary>One page button: its icon, name and required level, locked or selectable, selected or not.</summary>
public sealed class PageSelectorItemView : View
{
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public ShowTooltipPopupSignal ShowTooltipPopupSignal { get; set; } = null!;

    public GameObject? iconParent;
    public PageItemView? pageIcon;
    public GameObject? tapObject;
    public UILabel? lbName;
    public UILabel? lbRequirement;
    public GameObject? unlockedObject;
    public GameObject? lockedObject;
    public GameObject? selectedMarker;
    public GameObject? notSelectedObject;

    private Action<int>? _callback;

    public MasteryPageInfo? Page { get; private set; }
    public bool Unlocked { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (iconParent is not null) pageIcon = AssetLoader.InstantiateFromPath(iconParent, UiPaths.MasteryPageItemView, true).GetComponent<PageItemView>();
        if (tapObject is not null) UiKit2.OnClick(tapObject, OnTap);
    }

    public void SetCallback(Action<int> callback) => _callback = callback;

    public void Hide() => GameObject.SetActive(false);

    /// <summary>
    /// What needs injected data waits for registration; the selection markers depend only on the
    /// arguments and are set at once.
    /// </summary>
    public void Show(MasteryPageInfo page, PresetMode mode, int currentPageId)
    {
        Page = page;
        GameObject.SetActive(true);
        this.WhenViewRegistered(() =>
        {
            pageIcon?.Show(PlayerData, page, mode, false);
            if (lbName is not null) lbName.Text = LocalizedTerms.Resolve("MASTERY_PLATE_NAME_" + page.id.ToString(CultureInfo.InvariantCulture));
            // Reaching the level is enough: with unlockLv 20, a hero of level 20 has the page and
            // one of level 19 does not. OnTap relies on this value.
            Unlocked = (int)PlayerData.Level >= page.unlockLv;
            if (lbRequirement is not null) lbRequirement.Text = string.Format(CultureInfo.CurrentCulture, "{0} {1}", LocalizedTerms.Resolve("LEVEL"), page.unlockLv);
            unlockedObject?.SetActive(Unlocked);
            lockedObject?.SetActive(!Unlocked);
        });
        selectedMarker?.SetActive(currentPageId == page.id);
        notSelectedObject?.SetActive(currentPageId != page.id);
    }

    public void OnTap()
    {
        // A tap before the first Show has no page to act on. A locked page stays tappable, but it
        // answers with a tooltip naming the required level and leaves the current page as it is.
        if (Page is not { } page) return;
        if (Unlocked) _callback?.Invoke(page.id);
        else ShowTooltipPopupSignal.Dispatch(new ShowTooltipParameter(
            string.Format(CultureInfo.CurrentCulture, LocalizedTerms.Resolve("MASTERY_REQUIRE_LEVEL_TO_UNLOCK_PLATE"), page.unlockLv), false));
    }
}

/// <summary>The rune icon of a page and, when asked, its stars as a level label; a tap opens the page tooltip where enabled.</summary>
public sealed class PageItemView : View
{
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public ShowPageTooltipPopupSignal ShowPageTooltipPopupSignal { get; set; } = null!;

    public UISprite? spIcon;
    public UILabel? lbLevel;

    /// <summary>
    /// The arguments of the last Show are kept, so RefreshLabel and a tap can use them without the
    /// caller passing them again.
    /// </summary>
    private MainCharacterData? _player;
    private MasteryPageInfo? _page;
    private PresetMode _mode;
    private bool _showLevel;
    private bool _tapEnabled;

    protected override void Awake()
    {
        base.Awake();
        // Not tappable unless enabled (the star bar's icon), also when enabled before this view woke.
        if (GameObject.GetComponent<UIBoxCollider>() is { } box) box.Enabled = _tapEnabled;
        UiKit2.OnClick(GameObject, OnTap);
    }

    /// <summary>
    /// Looks up the page for callers that know only its id. If the id is unknown or the config is
    /// not injected yet, nothing happens and the icon keeps what it showed.
    /// </summary>
    public void Show(MainCharacterData player, int pageId, PresetMode mode, bool showLevel)
    {
        if (ConfigManager?.Get<MasteryConfig>().GetPage(pageId) is { } page) Show(player, page, mode, showLevel);
    }

    public void Show(MainCharacterData player, MasteryPageInfo page, PresetMode mode, bool showLevel)
    {
        _player = player;
        _page = page;
        _mode = mode;
        _showLevel = showLevel;
        // RefreshLabel reads the fields when it runs, so after several calls before registration
        // the last one counts.
        this.WhenViewRegistered(RefreshLabel);
    }

    /// <summary>
    /// Also called by PageStarView after a gem change, because the star count in the label depends
    /// on the equipped gems. Without the level option the label is emptied, which clears an older
    /// text.
    /// </summary>
    public void RefreshLabel()
    {
        if (_page is not { } page || _player is not { } player || ConfigManager is null) return;
        if (spIcon is not null) spIcon.SpriteName = string.Format(CultureInfo.InvariantCulture, "icon_mastery_rune_{0}", page.id);
        if (lbLevel is not null)
            lbLevel.Text = _showLevel ? string.Format(CultureInfo.InvariantCulture, "{0}. {1}", "lv", MasteryUtils.GetPageStars(page.id, player, ConfigManager, _mode)) : string.Empty;
    }

    /// <summary>
    /// The flag serves a call before Awake, which would otherwise disable the collider; the direct
    /// change serves a view that is already awake.
    /// </summary>
    public void EnableTap()
    {
        _tapEnabled = true;
        if (GameObject.GetComponent<UIBoxCollider>() is { } box) box.Enabled = true;
    }

    private void OnTap()
    {
        if (_page is null || _player is null) return;
        ShowPageTooltipPopupSignal.Dispatch(new ShowPageTooltipParameter(GameObject, _player, _page, _mode));
    }
}

/// <summary>The page's points along a bar up to its last bonus threshold, with a marker at each threshold and the page icon beside it.</summary>
public sealed class PageStarView : View
{
    /// <summary>
    /// The number of marker views made. Rows past the fifth get no marker, though the last row
    /// still sets the end of the bar.
    /// </summary>
    public const int MarkerCount = 5;

    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public GameObject? iconParent;
    public PageItemView? pageIcon;
    public GameObject? markerParent;
    public readonly PageStarThresholdView?[] markers = new PageStarThresholdView?[MarkerCount];
    public UILabel? lbStart;
    public UILabel? lbPoints;
    public UISprite? spFill;
    public GameObject? barEnd;

    /// <summary>
    /// The fill's width as built, read once in Awake. Fill overwrites the sprite's width, so
    /// reading it later would give a length that is already shortened.
    /// </summary>
    private int _fullWidth;

    public int MaxThreshold { get; private set; }
    public int PageId { get; private set; }
    public PresetMode CombatMode { get; private set; }
    public float FillAmount { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (iconParent is not null)
        {
            pageIcon = AssetLoader.InstantiateFromPath(iconParent, UiPaths.MasteryPageItemView, true).GetComponent<PageItemView>();
            pageIcon?.EnableTap();
        }
        if (markerParent is not null)
        {
            for (var i = 0; i < MarkerCount; i++)
                markers[i] = AssetLoader.InstantiateFromPath(markerParent, UiPaths.MasteryPageStarThresholdView, true).GetComponent<PageStarThresholdView>();
        }
        _fullWidth = spFill?.Width ?? 0;
        if (lbStart is not null) lbStart.Text = "lv" + ". 0";
    }

    public void Show(int pageId, PresetMode mode)
    {
        PageId = pageId;
        CombatMode = mode;
        pageIcon?.Show(PlayerData, pageId, mode, true);
        var rows = ConfigManager.Get<MasteryConfig>().GetStarBonuses(pageId);
        // The last row sets the end of the bar, so the rows must be sorted by rising star count.
        // Without rows the value is 0, which the code below treats as a case of its own.
        MaxThreshold = rows.Count > 0 ? rows[^1].star : 0;
        var endX = barEnd?.Transform.LocalPosition.X ?? 0f;
        for (var i = 0; i < MarkerCount; i++)
        {
            if (markers[i] is not { } marker) continue;
            if (i < rows.Count)
            {
                marker.Show(rows[i].star, rows[i].level);
                // With the bar's end at 540 and a last threshold of 40, the row for 10 points
                // stands at 135. A threshold of 0 would divide by zero, so the marker then stays
                // at the start.
                marker.SetPosition(MaxThreshold == 0 ? 0 : endX * rows[i].star / MaxThreshold, 0);
            }
            else marker.Hide();
        }
        // Comes after the markers were shown, because it compares the points with the thresholds
        // they have just been given.
        Fill();
    }

    /// <summary>
    /// PageId is 0 until the first Show, so an early signal is ignored. The thresholds belong to
    /// the page and do not change with gems, so only the label, the bar and the markers' state are
    /// renewed.
    /// </summary>
    public void Refresh()
    {
        if (!Registered || PageId <= 0) return;
        pageIcon?.RefreshLabel();
        Fill();
    }

    public void Refresh(bool levelGained) => Refresh();

    private void Fill()
    {
        var points = MasteryUtils.GetPagePoints(PageId, PlayerData, ConfigManager, CombatMode);
        if (lbPoints is not null) lbPoints.Text = points.ToString(CultureInfo.InvariantCulture);
        // A page without bonus rows has no thresholds: its bar is empty without points and full with any.
        FillAmount = MaxThreshold <= 0 ? (points > 0 ? 1f : 0f) : Math.Clamp((float)points / MaxThreshold, 0f, 1f);
        if (spFill is not null)
        {
            spFill.FillAmount = FillAmount;
            spFill.Width = Math.Max(1, (int)(FillAmount * _fullWidth));
            // The width is kept at 1 or more, so an empty bar is hidden by disabling the sprite.
            spFill.Enabled = FillAmount > 0;
        }
        foreach (var marker in markers) marker?.SetReached(points);
    }
}

/// <summary>
/// The star bar listens for itself, so it follows gem changes independently of PageView's own
/// refresh. As there, the overloads of Refresh let both signals use one method name.
/// </summary>
public sealed class PageStarMediator : Mediator
{
    [Inject] public PageStarView View { get; set; } = null!;
    [Inject] public MasteryGemsChangedSignal MasteryGemsChangedSignal { get; set; } = null!;
    [Inject] public GemUpgradedSignal GemUpgradedSignal { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(MasteryGemsChangedSignal, View.Refresh);
        Listen(GemUpgradedSignal, View.Refresh);
    }
}

/// <summary>One threshold of the star bar: its level and points, locked below them and lit once reached.</summary>
public sealed class PageStarThresholdView : Behaviour
{
    public readonly List<UILabel> levelLabels = new();
    public readonly List<UILabel> thresholdLabels = new();
    public GameObject? lockedObject;
    public GameObject? reachedObject;

    public int Threshold { get; private set; }
    public bool Reached { get; private set; }

    /// <summary>
    /// Sets the texts and the threshold but not the star's state. SetReached must follow, as
    /// PageStarView does through Fill.
    /// </summary>
    public void Show(int threshold, int level)
    {
        Threshold = threshold;
        GameObject.SetActive(true);
        foreach (var label in levelLabels) label.Text = string.Format(CultureInfo.InvariantCulture, "{0}. {1}", "lv", level);
        foreach (var label in thresholdLabels) label.Text = threshold.ToString(CultureInfo.InvariantCulture);
    }

    public void Hide() => GameObject.SetActive(false);

    public void SetPosition(float x, float y) => Transform.LocalPosition = new Vector3(x, y, 0);

    public void SetReached(int points)
    {
        // Points equal to the threshold count as reached.
        Reached = points >= Threshold;
        lockedObject?.SetActive(!Reached);
        reachedObject?.SetActive(Reached);
    }
}

/// <summary>Small helpers of the mastery views.</summary>
public static class UiKit2
{
    /// <summary>
    /// Each call adds another handler and none can be removed, since the lambda is not kept. Call
    /// it once per object, as the views do in Awake; a second call would run the action twice per
    /// click.
    /// </summary>
    public static void OnClick(GameObject go, Action action) => UIEventListener.Get(go).OnClick += _ => action();
}
