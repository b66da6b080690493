/*
 * Shows players what they drew from the shop's banners and what each banner can give. One popup
 * lists the draws of a chosen category in a scrolling list that reuses its row objects; the other
 * switches between rules, drop rates and recent draws of one banner. In both, a tab bar calls back
 * into the popup, which reads the player's shop data or the configuration and fills the views. The
 * builder methods at the end create the object trees and assign the fields those views use, so the
 * sizes there and the constants in the views have to agree.
 */
using System.Collections;
using KV.Content.Templates;
using KV.Core.Resources;
using KV.Core.UI;
using KV.Feature.E;
using KV.Feature.IT;

namespace KV.Feature.S;

/// <summary>The draws of each banner: a tab per banner and its history as numbered rows with date and item name.</summary>
public sealed class HistoryPopup : BasePopup
{
    /// <summary>
    /// Two more than the 14 visible rows, which leaves spare objects to move to the other end while
    /// scrolling.
    /// </summary>
    public const int RowObjects = 16;
    /// <summary>The rows the list's window shows at once.</summary>
    public const int ShownRows = 14;
    /// <summary>
    /// 14 rows of 32 make 448, the height of the clipped window built for the list.
    /// </summary>
    public const float WindowHeight = ShownRows * HistoryRowView.Height;
    public const float SpringStrength = 10f;

    [Inject] public MainCharacterData PlayerData { get; set; } = null!;

    public GameObject? btn_close;
    public GameObject? background;
    public GameObject? tabWidget;
    public HistoryTabBar? tabBar;
    public BaseWrapContent? list;
    public UIScrollView? scrollView;

    /// <summary>The list's row objects, from the top of the list down, hidden ones included.</summary>
    public IReadOnlyList<HistoryRowView> rows =>
        list?.GetComponentsInChildren<HistoryRowView>(true).OrderByDescending(r => r.Transform.LocalPosition.Y).ToList() ?? [];

    public BannerCategory ShownCategory { get; private set; }

    public override bool EnableBack() => true;

    protected override void Awake()
    {
        // The fields must be assigned by the time this runs, because a control that is still null
        // gets no click handler and a missing tab widget leaves the popup without tabs.
        base.Awake();
        if (btn_close is not null) ButtonDetector.GetOrAdd(btn_close).onClick.Add(_ => OnCloseButton());
        if (background is not null) ButtonDetector.GetOrAdd(background).onClick.Add(_ => OnCloseButton());
        if (tabWidget is not null)
            tabBar = new HistoryTabBar(tabWidget, [new(BannerCategory.All, ShowCategory), new(BannerCategory.Weapon, ShowCategory), new(BannerCategory.Armor, ShowCategory)]);
    }

    /// <summary>
    /// The list is not filled here; rows come from ShowCategory, which the tab bar holds as the
    /// callback of each tab.
    /// </summary>
    protected override void OnShowPopup<T>(T parameter) => tabBar?.Refresh();

    /// <summary>
    /// The banner's draws, oldest first, in the recycled list from its top; a list longer than the window springs
    /// down to its end, so the newest draws are in view.
    /// </summary>
    public void ShowCategory(BannerCategory category)
    {
        // Recorded before the list is built, so the property names the new category from here on.
        ShownCategory = category;
        // Each entry keeps its position in this oldest-first order as its index, which gives the
        // row its number and its stripe.
        var entries = PlayerData.ShopData.GetHistory(category).Entries;
        // Returns the scroll view to its start first, so the spring distance is measured from the
        // top and not from where the last category was left.
        scrollView?.ResetPosition();
        list?.Setup(entries.Select((e, i) => (WrapRowData)new BannerHistoryRow(i, e)).ToList(),
            new WrapListSetup(UiPaths.ShopCardDrawHistoryPopupRowView, RowObjects));
        // Exactly 14 entries fit, so the spring starts from the fifteenth.
        if (entries.Count > ShownRows) StartRoutine(SpringToNewest(entries.Count));
    }

    /// <summary>Where the list's window springs to for that many rows: down by the rows that do not fit.</summary>
    public Vector3 NewestRowsPosition(int count) => new(0, (list?.ItemSize ?? HistoryRowView.Height) * (count - ShownRows), 0);

    /// <summary>
    /// For 20 draws the target is 32 * (20 - 14) = 192. The position is worked out after the wait,
    /// so it uses the list's item size at that time.
    /// </summary>
    private IEnumerator SpringToNewest(int count)
    {
        // Lets the frame in which the list was set up finish before the panel starts to move.
        yield return new WaitForEndOfFrame();
        if (scrollView is not null) SpringPanel.Begin(scrollView.GameObject, NewestRowsPosition(count), SpringStrength);
    }
}

/// <summary>One drawn item: its number, the day it was drawn and its name in its rarity's colour.</summary>
public sealed class HistoryRowView : BaseWrapContentRowView
{
    /// <summary>
    /// The list's item size, the window height and the row background all derive from this value,
    /// so a change here carries through to them.
    /// </summary>
    public const float Height = 32f;

    public UILabel? lb_number;
    public UILabel? lb_date;
    public UISprite? sp_background;
    public UILabel? lb_name;

    protected override void OnBind(WrapRowData item, int at)
    {
        // A row of another type is ignored, and the labels keep what they showed before.
        if (item is BannerHistoryRow row) Show(row);
    }

    /// <summary>
    /// Nothing needs clearing, since the next bind overwrites the number, date, stripe and name.
    /// </summary>
    protected override void OnHidden() { }

    private void Show(BannerHistoryRow row)
    {
        if (lb_number is not null) lb_number.Text = (row.Index + 1).ToString(CultureInfo.InvariantCulture);
        if (lb_date is not null) lb_date.Text = KV.Core.Mathematics.TimeUtils.FormatDate(row.Entry.Time);
        // The stripe follows the entry's index and not the row object, so it stays with its draw
        // when objects are reused: index 0 gets bg_17, index 1 gets bg_16.
        if (sp_background is not null) sp_background.SpriteName = row.Index % 2 == 1 ? "bg_16" : "bg_17";
        if (lb_name is null) return;
        var player = ItemView.Optional<MainCharacterData>(this);
        var config = ItemView.Optional<ConfigManager>(this);
        // Without player data or configuration the name is left empty, which also clears the text
        // of the draw this object showed earlier. The colour needs neither of them.
        lb_name.Text = player is null || config is null ? string.Empty : ShopLook.EquipmentName(row.Entry.ToEquipmentConfigId(), player, config);
        lb_name.Color = ShopLook.RarityColor(row.Entry.Rarity);
    }
}

public sealed class HistoryTab : AbsTab<BannerCategory>
{
    public override string GetTabName(BannerCategory tabValue) => ShopTextKeys.PackName(tabValue);
    public override void OnMapValue() { }
    public override KV.Core.UI.SpriteRef BgWhenDeactive() => new("bgTab", "AtlasElement", 0, true);
}

/// <summary>
/// Explains one banner in three tabs: its rules, the drop rates of its legendary and epic tiers down to each
/// item, and its last ten draws with the draws left until the guaranteed legendary. Reopened for another banner it
/// keeps the tab that was open.
/// </summary>
public sealed class BannerInfoPopup : BasePopup
{
    public BannerInfoParameter? parameter;
    public BannerInfoTabBar? tabBar;
    public GameObject? tabWidget;
    /// <summary>
    /// Kept on the popup instance and updated by OnTab, so showing the popup again starts from the
    /// last tab chosen. Before any choice it is the rules tab.
    /// </summary>
    public BannerInfoTab currentTab = BannerInfoTab.Rule;
    public BannerInfoRuleContainer? ruleContainer;
    public BannerInfoRateContainer? rateContainer;
    public BannerInfoHistoryContainer? historyContainer;
    public GameObject? btn_close;

    public override bool EnableBack() => true;

    protected override void Awake()
    {
        base.Awake();
        if (tabWidget is not null)
            tabBar = new BannerInfoTabBar(tabWidget, [new(BannerInfoTab.Rule, OnTab), new(BannerInfoTab.DropRate, OnTab), new(BannerInfoTab.History, OnTab)]);
        if (btn_close is not null) ButtonDetector.GetOrAdd(btn_close).onClick.Add(_ => OnCloseButton());
    }

    protected override void OnShowPopup<T>(T parameterValue)
    {
        // A parameter of another type changes nothing, and the popup keeps the banner it had.
        if (parameterValue is not BannerInfoParameter p) return;
        parameter = p;
        if (tabBar is null) return;
        // The kept tab is set before the refresh, so that the refresh works with it as the current
        // one.
        tabBar.SetCurrent(currentTab);
        tabBar.Refresh();
    }

    public void OnTab(BannerInfoTab tab)
    {
        currentTab = tab;
        // Falls back to the All category if a tab is opened before any parameter has arrived.
        var category = parameter?.Category ?? BannerCategory.All;
        // At most one container is active after these three lines, and only that one is filled
        // below. The other two may still hold an earlier banner's content, which is replaced when
        // their tab is opened.
        ruleContainer?.GameObject.SetActive(tab == BannerInfoTab.Rule);
        rateContainer?.GameObject.SetActive(tab == BannerInfoTab.DropRate);
        historyContainer?.GameObject.SetActive(tab == BannerInfoTab.History);
        switch (tab)
        {
            case BannerInfoTab.Rule: ruleContainer?.Show(category); break;
            case BannerInfoTab.DropRate: rateContainer?.Show(category); break;
            case BannerInfoTab.History: historyContainer?.Show(category); break;
        }
    }
}

public sealed class BannerInfoTabView : HighlightedIconTab<BannerInfoTab>
{
    /// <summary>
    /// The term is built from the enum name without separators, so DropRate looks up
    /// BANNER_INFO_TAB_DROPRATE. Renaming an enum member therefore changes the text key.
    /// </summary>
    public override string GetTabName(BannerInfoTab tabValue) => LocalizedTerms.Resolve("BANNER_INFO_TAB_" + tabValue.ToString().ToUpperInvariant());

    public override void OnMapValue()
    {
        MapHighlightAndIcon(34 - 105 + 20, 40);
        foreach (var label in labels) label.Transform.LocalPosition = new Vector3(20, 0, 0);
    }

    public override void OnInit()
    {
        base.OnInit();
        // The icon is chosen from the tab's value after the base initialisation has run; a value
        // outside the three listed gets the sprite named empty.
        if (icon is not null) icon.SpriteName = value switch
        {
            BannerInfoTab.Rule => "icon_rule",
            BannerInfoTab.DropRate => "icon_list",
            BannerInfoTab.History => "icon_history",
            _ => "empty",
        };
    }
}

public sealed class BannerInfoRuleContainer : Behaviour
{
    public UILabel? lb_text;

    public void Show(BannerCategory category)
    {
        // Only the All category has rules of its own; every other category shares the event text.
        if (lb_text is not null)
            lb_text.Text = LocalizedTerms.Resolve(category == BannerCategory.All ? "BANNER_ALL_INFO_RULE_CONTENT" : "BANNER_EVENT_INFO_RULE_CONTENT");
    }
}

/// <summary>One item's share of a tier: what it is, its percentage, and whether its pool features it.</summary>
public sealed record DropRateEntry(EquipmentConfigId Id, float Percentage, bool Featured);

/// <summary>The drop rates of the legendary and the epic tier, a section each.</summary>
public sealed class BannerInfoRateContainer : Behaviour
{
    /// <summary>
    /// The position in this array ties each rarity to a section: the popup's builder creates one
    /// section per entry, and Show pairs them by index.
    /// </summary>
    public static readonly Rarity[] ShownRarities = [Rarity.Legendary, Rarity.Epic];

    public readonly List<BannerDropRateRarityView> sections = new();
    public UIScrollView? scrollView;

    public void Show(BannerCategory category)
    {
        // Starts at 0 and falls by the height of each visible section, giving the next one's
        // position.
        var y = 0f;
        for (var i = 0; i < sections.Count && i < ShownRarities.Length; i++)
        {
            var section = sections[i];
            // The section must be filled before its height is read, because the height depends on
            // how many items it found. A section without a banner hides itself and is then left
            // out of the stacking.
            section.Show(category, ShownRarities[i]);
            if (!section.GameObject.ActiveSelf) continue;
            // The sections stack one under the other, each as tall as its rows.
            section.Transform.LocalPosition = new Vector3(0, y, 0);
            // A first section 354 high puts the second at y = -354.
            y -= section.Height;
        }
        scrollView?.ResetPosition();
    }

    /// <summary>The tier's share of all draws, in percent.</summary>
    public static float TierPercentage(BannerInfo banner, Rarity rarity)
    {
        // Dividing by the sum means the four rates need not add up to 100; a sum of 0 or less
        // gives 0 instead of a division by zero.
        var total = banner.commonRate + banner.magicRate + banner.epicRate + banner.legendaryRate;
        var rate = rarity switch
        {
            Rarity.Legendary => banner.legendaryRate,
            Rarity.Epic => banner.epicRate,
            Rarity.Magic => banner.magicRate,
            _ => banner.commonRate,
        };
        return total <= 0 ? 0 : rate / total * 100f;
    }

    /// <summary>
    /// Any rarity not listed falls back to the common pools, just as TierPercentage falls back to
    /// the common rate. The two must stay in step, or a title would show one tier's share above
    /// another tier's items.
    /// </summary>
    public static List<string> TierPools(BannerInfo banner, Rarity rarity) => rarity switch
    {
        Rarity.Legendary => banner.legendaryPools,
        Rarity.Epic => banner.epicPools,
        Rarity.Magic => banner.magicPools,
        _ => banner.commonPools,
    };

    /// <summary>
    /// Every item a tier can give with its share inside the tier: each usable pool counts alike, and inside a pool
    /// an item's share is its slot weight times its variant weight (sums of 0 or less count as 100).
    /// </summary>
    public static List<DropRateEntry> Entries(BannerInfo banner, Rarity rarity, ConfigManager config)
    {
        var table = config.Get<ShopCardConfig>();
        var pools = new List<(BannerPoolType Pool, List<(EquipmentConfigId Id, float Percentage)> Items)>();
        foreach (var name in TierPools(banner, rarity))
        {
            // A name that matches no pool type is skipped, as is a pool without table data or an
            // equipment reward. Skipped pools are not counted, so the remaining ones share the
            // whole tier.
            if (!ConfigParsing.TryParseName<BannerPoolType>(name, out var pool)) continue;
            if (table.GetPool(pool) is not { } info || config.Get<RewardConfig>().GetEquipmentReward(info.itemId) is not { } entry) continue;
            var variants = entry.VisualIdRates();
            var slots = entry.TypeRates();
            float v = KV.Skills.CollectionUtils.SumRates(variants), s = KV.Skills.CollectionUtils.SumRates(slots);
            // Keeps the divisions below defined when the weights sum to 0 or less.
            if (v <= 0) v = 100;
            if (s <= 0) s = 100;
            var items = new List<(EquipmentConfigId, float)>();
            foreach (var variant in variants)
            {
                foreach (var slot in slots)
                {
                    var id = new EquipmentConfigId(slot.Key, rarity, EquipmentGrade.One, variant.Key, 0, new List<EquipmentSubStat>());
                    // Each variant is paired with each slot. A slot weight of 1 out of 4 and a
                    // variant weight of 1 out of 2 give 0.25 * 0.5 * 100 = 12.5 percent of the
                    // pool.
                    items.Add((id, slot.Weight / s * (variant.Weight / v) * 100f));
                }
            }
            if (items.Count > 0) pools.Add((pool, items));
        }
        // A second pass is needed because the number of usable pools is known only now. With two
        // pools the 12.5 percent becomes 6.25. An item found in both pools gets two entries, which
        // are not merged.
        var result = new List<DropRateEntry>();
        foreach (var (pool, items) in pools)
        {
            foreach (var (id, percentage) in items) result.Add(new DropRateEntry(id, percentage / pools.Count, BannerPoolTypeUtils.HasFeaturedItem(pool)));
        }
        return result;
    }
}

/// <summary>One tier's section: its title with the tier's share, and a row per item.</summary>
public sealed class BannerDropRateRarityView : View
{
    /// <summary>
    /// The grid builder uses this as its items per line, and Height uses it to count lines, so both
    /// must come from the same constant.
    /// </summary>
    public const int PerLine = 3;
    public const float TitleHeight = 50, RowHeight = 96;

    public UILabel? lb_title;
    public UIGrid? grid;
    public readonly List<BannerDropRateItemView> rowViews = new();

    /// <summary>
    /// Height rounds this up to full lines: 7 items take (7 + 2) / 3 = 3 lines, so the section is
    /// 50 + 3 * 96 + 16 = 354 high. A section that hides itself keeps its old count, but its height
    /// is not used then.
    /// </summary>
    public int ShownEntries { get; private set; }

    /// <summary>The title and the lines of rows.</summary>
    public float Height => TitleHeight + (ShownEntries + PerLine - 1) / PerLine * RowHeight + 16;

    public void Show(BannerCategory category, Rarity rarity)
    {
        // An earlier call may have hidden the section, so it is switched on again before the
        // lookup decides.
        GameObject.SetActive(true);
        if (ItemView.Optional<ConfigManager>(this) is not { } config || config.Get<ShopCardConfig>().GetBanner(category) is not { } banner)
        {
            GameObject.SetActive(false);
            return;
        }
        if (lb_title is not null)
            lb_title.Text = ShopLook.Format("BANNER_RATE_RARITY_TITLE", ShopLook.RarityName(rarity),
                BannerInfoRateContainer.TierPercentage(banner, rarity).ToString("N1", CultureInfo.InvariantCulture));
        var entries = BannerInfoRateContainer.Entries(banner, rarity, config);
        ShownEntries = entries.Count;
        // Rows are kept between calls, so all are hidden first and those with an entry switch
        // themselves back on. Going from 12 items to 7 leaves 5 rows hidden.
        foreach (var row in rowViews) row.GameObject.SetActive(false);
        for (var i = 0; i < entries.Count; i++)
        {
            // Adds a row object only when the kept ones run out; the loop rises by one, so a new
            // row lands at index i.
            if (i >= rowViews.Count)
            {
                // Without a grid there is no parent for new rows, so the entries beyond the
                // existing rows are not displayed.
                if (grid is null) break;
                rowViews.Add(AssetLoader.InstantiateFromPath(grid.GameObject, UiPaths.BannerDropRateItemView, keepTemplateScale: true).GetComponent<BannerDropRateItemView>()!);
            }
            rowViews[i].Show(entries[i]);
        }
        // Runs last, once the new rows are in place and each row is switched on or off.
        grid?.Reposition();
    }
}

/// <summary>One item of a tier: its icon and name, its share and whether it is featured; a click previews it.</summary>
public sealed class BannerDropRateItemView : View
{
    public GameObject? iconParent;
    public ItemView? icon;
    public UILabel? lb_percentage;
    public UILabel? lb_name;
    public GameObject? normalMark;
    public GameObject? featuredMark;

    public DropRateEntry? Shown { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        // An icon that was already assigned is kept; otherwise one is created under the parent.
        // Its own click is turned off so that the handler on the whole row does the preview.
        if (iconParent is not null && icon is null)
        {
            icon = AssetLoader.InstantiateFromPath(iconParent, UiPaths.ItemView, keepTemplateScale: true).GetComponent<ItemView>();
            icon?.DisableClick();
        }
        ButtonDetector.GetOrAdd(GameObject).onClick.Add(_ => Preview());
    }

    public void Show(DropRateEntry entry)
    {
        GameObject.SetActive(true);
        Shown = entry;
        var player = ItemView.Optional<MainCharacterData>(this);
        var config = ItemView.Optional<ConfigManager>(this);
        var reward = new EquipmentRewardLogic(entry.Id);
        // The icon receives the reward, and Preview later reads it back from there, so a click
        // concerns the item last shown.
        icon?.ShowReward(reward, player, config);
        if (lb_percentage is not null) lb_percentage.Text = ShopLook.Format("BANNER_RATE_ITEM_DESC", entry.Percentage.ToString("N1", CultureInfo.InvariantCulture));
        if (lb_name is not null)
        {
            lb_name.Text = player is null || config is null ? string.Empty : ShopLook.EquipmentName(entry.Id, player, config);
            lb_name.Color = ShopLook.RarityColor(entry.Id.Rarity);
        }
        // The two marks are set to opposite states on each call, so a reused row does not keep the
        // mark of its previous item.
        normalMark?.SetActive(!entry.Featured);
        featuredMark?.SetActive(entry.Featured);
    }

    private void Preview()
    {
        // A row whose icon has no reward ignores the click, and so does one for which no signal
        // can be found.
        if (icon?.Reward is { } reward) ItemView.Optional<ShowItemInfoSignal>(this)?.Dispatch(GameObject, reward);
    }
}

/// <summary>The banner's last ten draws, newest first, and the draws left until the guaranteed legendary.</summary>
public sealed class BannerInfoHistoryContainer : View
{
    /// <summary>
    /// The number of row objects is fixed by the builder, one for each entry up to
    /// BannerHistory.MaxEntries; Show creates none.
    /// </summary>
    public readonly List<BannerHistoryItemView> rows = new();
    public UILabel? lb_pity;

    public void Show(BannerCategory category)
    {
        GameObject.SetActive(true);
        // Without configuration or player data the container stays visible, and its rows and label
        // are left as they were.
        if (ItemView.Optional<ConfigManager>(this) is not { } config || ItemView.Optional<MainCharacterData>(this) is not { } player) return;
        if (lb_pity is not null)
            lb_pity.Text = ShopLook.Format("BANNER_HISTORY_PITY_DESC", BannerPityView.PityRemaining(category, player, config).ToString(CultureInfo.InvariantCulture));
        // The history runs oldest first, so it is reversed into a separate list; the first row
        // then shows the latest draw.
        var entries = player.ShopData.GetHistory(category).Entries.Reverse().ToList();
        for (var i = 0; i < rows.Count; i++)
        {
            // With 3 draws, rows 0 to 2 are filled and the rest are hidden. A hidden row is
            // switched on again by its own Show.
            if (i < entries.Count) rows[i].Show(entries[i], player, config);
            else rows[i].GameObject.SetActive(false);
        }
    }
}

public sealed class BannerHistoryItemView : View
{
    public UILabel? lb_name;
    public UILabel? lb_date;

    /// <summary>
    /// Player and configuration come from the container, which has already checked them, so the
    /// name needs no empty fallback here.
    /// </summary>
    public void Show(BannerHistoryEntry entry, MainCharacterData player, ConfigManager config)
    {
        GameObject.SetActive(true);
        var colour = ShopLook.RarityColor(entry.Rarity);
        if (lb_name is not null)
        {
            lb_name.Text = ShopLook.EquipmentName(entry.ToEquipmentConfigId(), player, config);
            lb_name.Color = colour;
        }
        if (lb_date is not null)
        {
            lb_date.Text = KV.Core.Mathematics.TimeUtils.FromTimestamp(entry.Time).ToString(CultureInfo.InvariantCulture);
            lb_date.Color = colour;
        }
    }
}

/// <summary>
/// Each builder is tied by its attribute to the path of the object it makes. Some views and
/// builders above and below request those paths through AssetLoader, so a nested row or section is
/// built by its own method.
/// </summary>
public static class BannerHistoryTemplates
{
    [Template(UiPaths.ShopCardDrawHistoryPopup)]
    private static GameObject History()
    {
        var root = UiKit.Root("ShopCardDrawHistoryPopup");
        var popup = root.AddComponent<HistoryPopup>();
        // The frame is told not to handle closing itself, because the popup's Awake attaches that
        // click to btn_close.
        var close = PopupTemplates.Frame(root, popup, LocalizedTerms.Resolve("SHOP_CARD_HISTORY"), 960, 620, closeRunsClose: false);
        popup.btn_close = close.GameObject;
        // The Mask child is not created in this method, so the frame call above has to have added
        // it. As the popup's background, it closes the popup on a click.
        popup.background = root.Transform.Find("Mask")!.GameObject;
        popup.tabWidget = UiKit.Child(root, "TabWidget", -360, 200);
        UiKit.Label(root, "lb_header", LocalizedTerms.Resolve("SHOP_CARD_HISTORY_HEADER"), TextSizes.Small, 3, 120, 225, 620, 30, UIStyle.TextDim);
        // The draws scroll in a clipped window under the header; the list recycles its row objects as they leave it.
        // The scroll view sits at its window's origin, so the spring's target is the distance scrolled.
        var window = UiKit.Child(root, "HistoryWindow", 120, -20);
        var scroll = UiKit.Child(window, "HistoryList", 0, 0);
        var panel = UiKit.Panel(scroll, 3);
        panel.Clipping = UIClipping.SoftClip;
        // The region is centred on the panel, so it reaches 224 above and below the origin.
        panel.BaseClipRegion = new Vector4(0, 0, 660, HistoryPopup.WindowHeight);
        var view = scroll.AddComponent<UIScrollView>();
        view.Movement = UIScrollMovement.Vertical;
        view.DisableDragIfFits = true;
        popup.scrollView = view;
        // 448 / 2 - 32 / 2 = 208 is the centre of the first row, which puts that row's upper edge
        // exactly at the window's top.
        var rows = UiKit.Child(scroll, "Rows", 0, HistoryPopup.WindowHeight / 2f - HistoryRowView.Height / 2f);
        popup.list = rows.AddComponent<BaseWrapContent>();
        // NewestRowsPosition multiplies by this size, so it must equal the real row height for the
        // spring to stop at the last row.
        popup.list.ItemSize = (int)HistoryRowView.Height;
        return root;
    }

    [Template(UiPaths.ShopCardDrawHistoryPopupRowView)]
    private static GameObject HistoryRow()
    {
        var root = UiKit.Root("ShopCardDrawHistoryPopupRowView");
        var row = root.AddComponent<HistoryRowView>();
        // Two units less than the row height leave a thin gap between neighbouring stripes.
        row.sp_background = UiKit.Sprite(root, "Background", "bg_17", 640, (int)HistoryRowView.Height - 2, 2);
        row.lb_number = UiKit.Label(root, "lb_number", string.Empty, TextSizes.Small, 3, -290, 0, 50, 28);
        row.lb_date = UiKit.Label(root, "lb_date", string.Empty, TextSizes.Small, 3, -190, 0, 140, 28);
        row.lb_name = UiKit.Label(root, "lb_name", string.Empty, TextSizes.Small, 3, 90, 0, 400, 28);
        return root;
    }

    [Template(UiPaths.BannerInfoPopup)]
    private static GameObject Info()
    {
        var root = UiKit.Root("BannerInfoPopup");
        var popup = root.AddComponent<BannerInfoPopup>();
        var close = PopupTemplates.Frame(root, popup, LocalizedTerms.Resolve("BANNER_INFO_TITLE"), 1000, 620, closeRunsClose: false);
        popup.btn_close = close.GameObject;
        popup.tabWidget = UiKit.Child(root, "TabWidget", -380, 200);

        var rule = UiKit.Child(root, "RuleContainer", 110, -20);
        var ruleView = rule.AddComponent<BannerInfoRuleContainer>();
        ruleView.lb_text = UiKit.Label(rule, "lb_text", string.Empty, TextSizes.Body, 3, 0, 0, 700, 460);
        // Long rule texts are shrunk to fit the 700 by 460 label, as this tab has no scroll view.
        ruleView.lb_text.Overflow = UILabelOverflow.ShrinkContent;
        popup.ruleContainer = ruleView;

        var rate = UiKit.Child(root, "RateContainer", 110, -30);
        var rateView = rate.AddComponent<BannerInfoRateContainer>();
        // The clipping panel and the scroll view sit on the container object itself, so the
        // sections below it move together inside a window of 740 by 480.
        var panel = UiKit.Panel(rate, 2);
        panel.Clipping = UIClipping.SoftClip;
        panel.BaseClipRegion = new Vector4(0, 0, 740, 480);
        var scroll = rate.AddComponent<UIScrollView>();
        scroll.Movement = UIScrollMovement.Vertical;
        scroll.DisableDragIfFits = true;
        rateView.scrollView = scroll;
        var sections = UiKit.Child(rate, "Sections", 0, 215);
        for (var i = 0; i < BannerInfoRateContainer.ShownRarities.Length; i++)
        {
            // Created in the order of ShownRarities, because the rate container matches sections
            // to rarities by index.
            var section = AssetLoader.InstantiateFromPath(sections, UiPaths.BannerDropRateRarityView, keepTemplateScale: true);
            rateView.sections.Add(section.GetComponent<BannerDropRateRarityView>()!);
        }
        popup.rateContainer = rateView;

        var history = UiKit.Child(root, "HistoryContainer", 110, 200);
        var historyView = history.AddComponent<BannerInfoHistoryContainer>();
        historyView.lb_pity = UiKit.Label(history, "lb_pity", string.Empty, TextSizes.Body, 3, 0, 20, 700, 34, UIStyle.Accent);
        for (var i = 0; i < BannerHistory.MaxEntries; i++)
        {
            var row = AssetLoader.InstantiateFromPath(history, UiPaths.BannerHistoryItemView, keepTemplateScale: true);
            // Rows step down by 40, so the third is at -20 - 2 * 40 = -100. They are added from
            // the top down, which lets the container put the newest draw in row 0.
            row.Transform.LocalPosition = new Vector3(0, -20 - i * 40, 0);
            historyView.rows.Add(row.GetComponent<BannerHistoryItemView>()!);
        }
        popup.historyContainer = historyView;
        return root;
    }

    [Template(UiPaths.BannerDropRateRarityView)]
    private static GameObject RateSection()
    {
        var root = UiKit.Root("BannerDropRateRarityView");
        var view = root.AddComponent<BannerDropRateRarityView>();
        view.lb_title = UiKit.Label(root, "lb_title", string.Empty, TextSizes.Subtitle, 3, 0, 0, 700, 36, UIStyle.Accent);
        // The first line's centre is at -50 - 48 + 16 = -82, below the title. Three cells of 240
        // take 720 of the window's 740 width.
        var grid = UiKit.Child(root, "Grid", -240, -BannerDropRateRarityView.TitleHeight - BannerDropRateRarityView.RowHeight / 2 + 16).AddComponent<UIGrid>();
        grid.CellWidth = 240;
        grid.CellHeight = BannerDropRateRarityView.RowHeight;
        grid.MaxPerLine = BannerDropRateRarityView.PerLine;
        view.grid = grid;
        return root;
    }

    [Template(UiPaths.BannerDropRateItemView)]
    private static GameObject RateRow()
    {
        var root = UiKit.Root("BannerDropRateItemView");
        var view = root.AddComponent<BannerDropRateItemView>();
        // The whole row takes the click through this collider. At 230 by 88 it is slightly smaller
        // than its 240 by 96 cell, so neighbouring rows do not overlap.
        root.AddComponent<UIBoxCollider>().Size = new Vector3(230, 88, 0);
        UIEventListener.Get(root);
        UiKit.Sprite(root, "Background", "bg_row", 230, 88, 1);
        view.iconParent = UiKit.Child(root, "Icon", -75, 0);
        // Shrinks the item icon that the row's Awake places under this parent to 62 percent, so
        // the icon itself keeps its own scale.
        view.iconParent.Transform.LocalScale = new Vector3(0.62f, 0.62f, 1);
        view.lb_name = UiKit.Label(root, "lb_name", string.Empty, TextSizes.Small, 3, 38, 16, 140, 44);
        view.lb_percentage = UiKit.Label(root, "lb_percentage", string.Empty, TextSizes.Small, 3, 38, -24, 140, 28, UIStyle.TextDim);
        // Both marks are handed over as game objects, since the row only switches them on or off.
        view.normalMark = UiKit.Sprite(root, "NormalMark", "empty", 4, 4, 3, -105, 34, UISpriteType.Simple).GameObject;
        view.featuredMark = UiKit.Label(root, "FeaturedMark", "★", TextSizes.Body, 6, 98, 28, 30, 30, UIStyle.Accent).GameObject;
        return root;
    }

    [Template(UiPaths.BannerHistoryItemView)]
    private static GameObject HistoryItem()
    {
        var root = UiKit.Root("BannerHistoryItemView");
        var view = root.AddComponent<BannerHistoryItemView>();
        // At 36 high, the background leaves 4 units between rows that the popup's builder places
        // 40 apart.
        UiKit.Sprite(root, "Background", "bg_16", 700, 36, 1);
        view.lb_name = UiKit.Label(root, "lb_name", string.Empty, TextSizes.Small, 3, -110, 0, 440, 30);
        view.lb_date = UiKit.Label(root, "lb_date", string.Empty, TextSizes.Small, 3, 230, 0, 220, 30);
        return root;
    }
}
