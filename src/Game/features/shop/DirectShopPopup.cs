/*
 * Builds and drives the store popup, its offer tiles and tabs, and lights three markers of the
 * hub. The templates make the object trees and fill the components' fields; the popup then makes
 * its tabs at its first show and hands them ShowTab as callback. ShowTab wraps the entries of the
 * tab's config in item logics and gives the list to the grid, whose tiles ask the logic for every
 * text and pass clicks back to it. DirectShopChangedSignal closes the loop: the mediator redraws a
 * visible grid, and the store's hub marker checks its notice again. The markers look up player and
 * config themselves and need no open popup.
 */
using KV.Content.Templates;
using KV.Core.Resources;
using KV.Core.UI;
using KV.Feature.IT;
using KV.Flow;

namespace KV.Feature.S;

/// <summary>
/// The store: a tab for diamond packs and one for the diamond offers paid in video coins, each a grid of up to six
/// offers. A purchase refreshes the shown offers.
/// </summary>
public sealed class DirectShopPopup : BasePopup
{
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public GameObject? tabWidget;
    public DirectShopItemContainer? offers;
    public KV.Feature.SUB.ShopSubscriptionContainer? subscriptions;
    public ResourcesView? resources;
    public DirectShopTabBar? tabBar;

    /// <summary>
    /// Null from the start of a show until ShowTab runs. It records the tab asked for, even when
    /// that tab's config is missing and nothing is displayed.
    /// </summary>
    public DirectShopTab? ShownTab { get; private set; }

    public override bool EnableBack() => true;

    /// <summary>
    /// Does its work once per popup object and returns at once when the bar exists. The list of
    /// tabs is therefore settled at the first show: a subscription feature unlocked later gets its
    /// tab only when the popup object is made anew.
    /// </summary>
    private void EnsureTabs()
    {
        if (tabBar is not null || tabWidget is null) return;
        var entries = new List<TabEntry<DirectShopTab>>();
        // The subscriptions' tab is offered while their feature is unlocked when the store is made.
        if (FeatureUnlockRules.IsFeatureUnlocked(FeatureId.Subscription, PlayerData, ConfigManager)) entries.Add(new(DirectShopTab.Subscription, ShowTab));
        entries.Add(new(DirectShopTab.Diamond, ShowTab));
        entries.Add(new(DirectShopTab.Video, ShowTab));
        tabBar = new DirectShopTabBar(tabWidget, entries);
    }

    /// <summary>
    /// Keeps SetUpHeader to a single run, so that later shows do not register CloseFromBar as back
    /// action again.
    /// </summary>
    private bool _headerReady;

    protected override void OnShowPopup<T>(T parameter)
    {
        // The header bar wakes after the popup: it takes its popup form at the first show.
        if (!_headerReady)
        {
            _headerReady = true;
            DrawBannerTemplates.SetUpHeader(resources, LocalizedTerms.Resolve("SHOP_IAP"), CloseFromBar);
        }
        // Has to come before the bar is used below. With no tabWidget the bar stays null, and the
        // show ends with balances but no page.
        EnsureTabs();
        resources?.ShowResources(PlayerData, MainPopup.BarResources);
        // The popup object is reused, so the page of the previous show is cleared first. A
        // parameter of another type than DirectShopParameter then leaves both sections hidden,
        // with no tab chosen.
        ShownTab = null;
        offers?.Hide();
        subscriptions?.Hide();
        if (parameter is not DirectShopParameter p || tabBar is null) return;
        tabBar.SetCurrent(p.Tab);
        tabBar.Refresh();
    }

    /// <summary>
    /// Hides both sections before showing one, so the grid and the subscriptions, which overlap on
    /// the popup, are not seen together. Each call reads the config anew and builds fresh item
    /// logics.
    /// </summary>
    public void ShowTab(DirectShopTab tab)
    {
        ShownTab = tab;
        offers?.Hide();
        subscriptions?.Hide();
        if (tab == DirectShopTab.Subscription)
        {
            subscriptions?.Show();
            return;
        }
        var list = new List<AbsDirectShopItemLogic>();
        // TryGet is part of the condition, so a missing config falls through to the return and the
        // grid stays hidden. A config that is present but lists no packs does show the grid, with
        // all its tiles hidden.
        if (tab == DirectShopTab.Video && ConfigManager.TryGet<VideoShopConfig>(out var video))
            foreach (var item in video.GetDiamondPacks()) list.Add(new VideoShopItemLogic(item));
        else if (tab == DirectShopTab.Diamond && ConfigManager.TryGet<DirectShopConfig>(out var direct))
            foreach (var pack in direct.GetPacks()) list.Add(new DiamondPackItemLogic(pack));
        else return;
        offers?.Show(list);
    }

    /// <summary>The store's bar closes it without the popup manager's notice.</summary>
    public void CloseFromBar() => HideWithSound();
}

/// <summary>The grid of the direct shop: six tiles made once and refilled for each tab.</summary>
public sealed class DirectShopItemContainer : View
{
    public const int Tiles = 6;

    public UIGrid? grid;
    /// <summary>
    /// Empty until the first Show that finds a grid, then filled with all six tiles at once. The
    /// count of zero is what marks them as not yet made.
    /// </summary>
    public readonly List<DirectShopItemView> tiles = new();
    public List<AbsDirectShopItemLogic> Shown { get; private set; } = new();

    /// <summary>
    /// Keeps the list itself, not a copy, because Refresh reads it again after a purchase. The
    /// tiles are laid out only when they are made; later calls just refill them in place.
    /// </summary>
    public void Show(List<AbsDirectShopItemLogic> list)
    {
        GameObject.SetActive(true);
        Shown = list;
        if (tiles.Count == 0 && grid is not null)
        {
            for (var i = 0; i < Tiles; i++)
                tiles.Add(AssetLoader.InstantiateFromPath(grid.GameObject, UiPaths.DirectShopItemView, keepTemplateScale: true).GetComponent<DirectShopItemView>()!);
            grid.Reposition();
        }
        Refresh();
    }

    /// <summary>
    /// Runs over the tiles, not the offers: with four offers, tiles 0 to 3 are filled and 4 and 5
    /// hidden; with eight, the first six are shown. It asks the same logics again for price, bonus
    /// and lock, and does not read the config.
    /// </summary>
    public void Refresh()
    {
        for (var i = 0; i < tiles.Count; i++)
        {
            if (i < Shown.Count) tiles[i].Show(Shown[i]);
            else tiles[i].Hide();
        }
    }

    public void Hide() => GameObject.SetActive(false);
}

/// <summary>Refreshes the shown offers when one was bought or unlocked.</summary>
public sealed class DirectShopItemContainerMediator : Mediator
{
    [Inject] public DirectShopItemContainer View { get; set; } = null!;
    [Inject] public DirectShopChangedSignal DirectShopChangedSignal { get; set; } = null!;

    public override void OnRegister() => DirectShopChangedSignal.AddListener(OnChanged);

    public override void OnRemove() => DirectShopChangedSignal.RemoveListener(OnChanged);

    private void OnChanged()
    {
        // The signal can arrive while the store is closed or another tab hides the grid. Skipping
        // it then loses nothing, since ShowTab builds and draws the list anew.
        if (EngineObject.IsAlive(View) && View.GameObject.ActiveInHierarchy) View.Refresh();
    }
}

/// <summary>One offer: icon, name, price, bonus and the time until it can be bought again; a click buys it.</summary>
public sealed class DirectShopItemView : View
{
    public UISprite? sp_icon;
    public UISprite? sp_priceCurrency;
    public UISprite? sp_priceButton;

    /// <summary>The tint of the price button of an offer that cannot be bought now.</summary>
    public static readonly Color LockedButton = new(0.45f, 0.45f, 0.5f);
    public UILabel? lb_name;
    public UILabel? lb_price;
    public UILabel? lb_lock;
    public GameObject? limitedBonus;
    public GameObject? permanentBonus;
    public readonly List<UILabel> bonusLabels = new();

    public AbsDirectShopItemLogic? Shown { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        ButtonDetector.GetOrAdd(GameObject).onClick.Add(_ => Buy());
    }

    /// <summary>
    /// Looked up at each use and null while the view has no context. Show then keeps the logic but
    /// leaves the tile's old texts, and Buy does nothing.
    /// </summary>
    private IInjectionBinder? Binder => Context?.InjectionBinder;

    /// <summary>
    /// Sets every part on each call, switching off what the offer lacks, because a tile is reused
    /// for other offers and would otherwise keep the last one's currency icon, ribbon or lock.
    /// </summary>
    public void Show(AbsDirectShopItemLogic logic)
    {
        GameObject.SetActive(true);
        Shown = logic;
        if (Binder is not { } binder) return;
        if (sp_icon is not null) sp_icon.SpriteName = logic.Icon();
        if (lb_name is not null) lb_name.Text = logic.Name(binder);
        if (lb_price is not null) lb_price.Text = logic.Price(binder);
        if (sp_priceCurrency is not null)
        {
            var currency = logic.IconPrice();
            // A null currency hides the icon, leaving the price text alone on the button.
            sp_priceCurrency.GameObject.SetActive(currency is not null);
            if (currency is not null) sp_priceCurrency.SpriteName = currency.Sprite;
        }
        // Both ribbons stand at the same place and both labels get the same number; the two flags
        // decide which ribbon is seen.
        logic.BonusValue(binder, out var bonus, out var limited, out var permanent);
        foreach (var label in bonusLabels) label.Text = ItemView.NumberText(bonus);
        limitedBonus?.SetActive(limited);
        permanentBonus?.SetActive(permanent);
        if (lb_lock is not null)
        {
            // The text itself is the lock state: an empty one means the offer can be bought. In
            // the template the label's parent is the dark strip, so switching the parent takes
            // strip and text together; a label without a parent is switched itself.
            var text = logic.LbLock(binder);
            lb_lock.Text = text;
            (lb_lock.Transform.Parent?.GameObject ?? lb_lock.GameObject).SetActive(text.Length > 0);
            // An offer that cannot be bought now has a greyed price button.
            if (sp_priceButton is not null) sp_priceButton.Color = text.Length > 0 ? LockedButton : Color.White;
        }
    }

    public void Hide() => GameObject.SetActive(false);

    public void Buy()
    {
        if (Shown is not null && Binder is { } binder) Shown.Buy(binder);
    }
}

public sealed class ShopDirectTabView : AbsTab<DirectShopTab>
{
    public UISprite? marker;
    public UISprite? icon;

    /// <summary>
    /// The enum member's name is part of the term key, Diamond giving SHOP_TAB_DIAMOND, so renaming
    /// a member also needs new terms. The invariant upper case keeps the key the same in every
    /// system language, Turkish included.
    /// </summary>
    public override string GetTabName(DirectShopTab tabValue) => LocalizedTerms.Resolve("SHOP_TAB_" + tabValue.ToString().ToUpperInvariant());

    /// <summary>Where the marker and the icon stand, from the tab's left edge (the tab's own origin is its centre).</summary>
    public static readonly System.Numerics.Vector2 MarkerFromLeftEdge = new(284, 31);

    /// <summary>
    /// The icon is as wide as it is high, so centred here it covers 2 to 102 from the left edge.
    /// </summary>
    public const float IconFromLeftEdge = 52;
    public const int IconHeight = 100;

    public override void OnMapValue()
    {
        // Positions are measured from the tab's centre, so half the width is taken off each
        // distance from the left edge. Were the tab 300 wide, the marker's 284 would become 134
        // and the icon's 52 would become -98.
        var half = DirectShopTabBar.TabWidth / 2f;
        marker = UiKit.Sprite(GameObject, "Notify", "icon_notify", 22, 22, 12, MarkerFromLeftEdge.X - half, MarkerFromLeftEdge.Y, UISpriteType.Simple);
        marker.GameObject.SetActive(false);
        // The captions start left of the middle, right of the icon.
        foreach (var label in labels)
        {
            label.Pivot = UIPivot.Left;
            label.Alignment = UITextAlignment.Left;
            label.SetDimensions(180, 50);
            label.Transform.LocalPosition = new Vector3(-38, 0, 0);
        }
        icon = UiKit.Sprite(GameObject, "sp_icon", "empty", IconHeight, IconHeight, 10, IconFromLeftEdge - half, 0, UISpriteType.Simple);
    }

    public override void OnInit()
    {
        base.OnInit();
        // Replaces the "empty" sprite set in OnMapValue, now that the tab's value is used to pick
        // the picture: Video gives "icon_shopVideo". The sprite names in the atlas must follow the
        // enum's member names.
        KV.Core.GameUtils.ApplySprite(icon, new KV.Core.UI.SpriteRef("icon_shop" + value, "IconAtlas", IconHeight));
    }

    public override void OnUpdateData()
    {
        base.OnUpdateData();
        RefreshMarker();
    }

    public void RefreshMarker()
    {
        var player = ItemView.Optional<MainCharacterData>(this);
        var config = ItemView.Optional<ConfigManager>(this);
        // Only the video tab can light its marker; a missing player or config turns it off.
        marker?.GameObject.SetActive(value == DirectShopTab.Video && player is not null && config is not null && ShopUtils.HasDirectShopNotice(player, config));
    }

    public override KV.Core.UI.SpriteRef BgWhenActive() => new("btn_1", "AtlasElement", 0, true);
    public override KV.Core.UI.SpriteRef BgWhenDeactive() => new("btn_deactive", "AtlasElement", 0, true);
}

public static class DirectShopTemplates
{
    [Template(UiPaths.DirectShopPopup)]
    private static GameObject Build()
    {
        var root = UiKit.Root("DirectShopPopup");
        var popup = root.AddComponent<DirectShopPopup>();
        PopupTemplates.Frame(root, popup, LocalizedTerms.Resolve("SHOP_IAP"), PopupTemplates.MainWidth, PopupTemplates.MainHeight, closeRunsClose: false);
        DrawBannerTemplates.Opaque(root);
        // Must follow Frame: HeaderBar finds the frame's title, close button and background by
        // name under the root, hides the first two and shrinks the third.
        popup.resources = DrawBannerTemplates.HeaderBar(root);
        popup.tabWidget = UiKit.Child(root, "TabWidget", -430, 170);
        var offers = UiKit.Child(root, "Offers", -40, 120);
        var container = offers.AddComponent<DirectShopItemContainer>();
        var grid = UiKit.Child(offers, "Grid").AddComponent<UIGrid>();
        // Three cells to a line put the six tiles in two rows. The tiles are 236 wide and high,
        // which leaves a gap of 14 between them.
        grid.CellWidth = 250;
        grid.CellHeight = 250;
        grid.MaxPerLine = 3;
        grid.Pivot = UIPivot.TopLeft;
        container.grid = grid;
        popup.offers = container;
        var section = UiKit.Child(root, "ShopSubscriptionContainer", 150, -10);
        // Scales everything inside the section: the description, 1000 wide and 300 below the
        // section's origin, appears 750 wide and 225 below it.
        section.Transform.LocalScale = new Vector3(0.75f, 0.75f, 1);
        var packs = section.AddComponent<KV.Feature.SUB.ShopSubscriptionContainer>();
        packs.grid = UiKit.Child(section, "Grid", 0, 40);
        packs.lbDesc = UiKit.Label(section, "lb_desc", string.Empty, TextSizes.Body, 3, 0, -300, 1000, 30);
        section.SetActive(false);
        popup.subscriptions = packs;
        return root;
    }

    [Template(UiPaths.DirectShopItemView)]
    private static GameObject Tile()
    {
        var root = UiKit.Root("DirectShopItemView");
        var view = root.AddComponent<DirectShopItemView>();
        UiKit.Sprite(root, "Background", "bg_panel", 236, 236, 1);
        // As large as the background, so the whole tile takes the click that Awake binds to Buy,
        // not just the price button.
        root.AddComponent<UIBoxCollider>().Size = new Vector3(236, 236, 0);
        UIEventListener.Get(root);
        root.AddComponent<PressDetector>().pressedScale = new Vector3(0.96f, 0.96f, 1f);
        view.sp_icon = UiKit.Sprite(root, "sp_icon", "icon_diamond", 96, 96, 3, 0, 8, UISpriteType.Simple);
        view.lb_name = UiKit.Label(root, "lb_name", string.Empty, TextSizes.Body, 4, 0, 74, 220, 34);
        var price = UiKit.Sprite(root, "PriceTable", "btn_green", 200, 44, 3, 0, -85);
        view.sp_priceButton = price;
        view.sp_priceCurrency = UiKit.Sprite(price.GameObject, "sp_currency", "icon_vod", 28, 28, 4, -60, 0, UISpriteType.Simple);
        view.lb_price = UiKit.Label(price.GameObject, "lb_price", string.Empty, TextSizes.Body, 4, 10, 0, 140, 34);
        var limited = UiKit.Sprite(root, "LimitedBonus", "bg_ribbon", 110, 28, 5, 62, 106);
        limited.Color = new Color(0.9f, 0.3f, 0.3f, 1f);
        view.bonusLabels.Add(UiKit.Label(limited.GameObject, "lb_bonus", string.Empty, TextSizes.Small, 6, 0, 0, 100, 24));
        view.limitedBonus = limited.GameObject;
        var permanent = UiKit.Sprite(root, "PermanentBonus", "bg_ribbon", 110, 28, 5, 62, 106);
        view.bonusLabels.Add(UiKit.Label(permanent.GameObject, "lb_bonus", string.Empty, TextSizes.Small, 6, 0, 0, 100, 24));
        view.permanentBonus = permanent.GameObject;
        // The strip of a bought offer lies over its price, under the picture, which stays in view.
        var lockBox = UiKit.Sprite(root, "Lock", "dim", 236, 56, 7, 0, -85, UISpriteType.Simple);
        lockBox.Color = new Color(0, 0, 0, 0.7f);
        view.lb_lock = UiKit.Label(lockBox.GameObject, "lb_lock", string.Empty, TextSizes.Small, 8, 0, 0, 220, 50);
        return root;
    }
}

// ---- the hub's markers ----

/// <summary>Lit while the card shop is unlocked and the player holds a draw card of either kind.</summary>
public sealed class MainSceneShopCardIconNotify : AbsNotify
{
    public override bool IsNotify()
    {
        var player = ItemView.Optional<MainCharacterData>(this);
        var config = ItemView.Optional<ConfigManager>(this);
        if (player is null || !FeatureUnlockRules.IsFeatureUnlocked(FeatureId.ShopCard, player, config)) return false;
        // Either kind of draw card lights it.
        return ShopLook.Cards(player, CardScope.All) >= 1 || ShopLook.Cards(player, CardScope.Specific) >= 1;
    }
}

/// <summary>Lit while the workshop is unlocked and holds a free offer not yet taken.</summary>
public sealed class MainSceneWorkShopIconNotify : AbsNotify
{
    /// <summary>
    /// Made once in Start and not tried again: if the player or config cannot be found then, this
    /// marker stays dark for the life of the object.
    /// </summary>
    private WorkshopShopLogic? _logic;

    protected override void Start()
    {
        base.Start();
        if (ItemView.Optional<MainCharacterData>(this) is { } player && ItemView.Optional<ConfigManager>(this) is { } config)
            _logic = new WorkshopShopLogic(player, config);
    }

    public override bool IsNotify()
    {
        var player = ItemView.Optional<MainCharacterData>(this);
        var config = ItemView.Optional<ConfigManager>(this);
        if (_logic is null || !FeatureUnlockRules.IsFeatureUnlocked(FeatureId.Workshop, player, config)) return false;
        foreach (var offer in _logic.ShopItemDatas)
        {
            if (offer.IsSoldOut) continue;
            // Amounts are text. "0" parses and counts as free, "50" is passed over, and text that
            // is not a whole number fails to parse and is passed over too.
            if (int.TryParse(offer.PriceInfo().Amount, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var price) && price < 1) return true;
        }
        return false;
    }
}

/// <summary>The store's marker: lit while the store is unlocked and it has a notice (it has none).</summary>
public sealed class MainSceneDirectShopIconNotify : AbsNotify
{
    /// <summary>
    /// The last result of the notice test, renewed when the object is enabled and when the shop
    /// signal fires. A notice that changes for another reason shows only after one of these, while
    /// the unlock test in IsNotify is made at each call.
    /// </summary>
    private bool _pending;
    /// <summary>
    /// Kept so that OnDestroy removes the listener from the very signal Start added it to; a
    /// listener left behind would call into a destroyed marker.
    /// </summary>
    private DirectShopChangedSignal? _signal;

    protected override void Start()
    {
        base.Start();
        _signal = ItemView.Optional<DirectShopChangedSignal>(this);
        _signal?.AddListener(Recheck);
    }

    protected override void OnDestroy()
    {
        _signal?.RemoveListener(Recheck);
        base.OnDestroy();
    }

    protected override void OnEnabledHook() => Recheck();

    private void Recheck()
    {
        var player = ItemView.Optional<MainCharacterData>(this);
        var config = ItemView.Optional<ConfigManager>(this);
        _pending = player is not null && config is not null && ShopUtils.HasDirectShopNotice(player, config);
    }

    public override bool IsNotify() =>
        FeatureUnlockRules.IsFeatureUnlocked(FeatureId.ShopIAP, ItemView.Optional<MainCharacterData>(this), ItemView.Optional<ConfigManager>(this)) && _pending;
}
