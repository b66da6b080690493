using KV.Content.Templates;
using KV.Core.Mathematics;
using KV.Core.Resources;
using KV.Core.UI;
using KV.Feature.TT;

namespace KV.Feature.MS;

/// <summary>One offer of an item shop: what it gives, what it costs and how often it may be bought.</summary>
public abstract class ShopItemData
{
    public abstract int PurchaseCount { get; }
    public abstract int MaxPurchase { get; }
    public abstract ResourceType PriceType { get; }
    public abstract int Price { get; }
    public abstract AbsRewardLogic ItemInfo { get; }

    /// <summary>The share taken off the full price (0 for none).</summary>
    public virtual float SaleOff => 0f;

    /// <summary>The price shown struck through beside a sale; the price itself when there is none.</summary>
    public virtual int ListPrice => Price;

    public bool IsSoldOut => PurchaseCount >= MaxPurchase;

    /// <summary>Counts one purchase of the offer in its shop's record.</summary>
    public abstract void MarkPurchased();
}

/// <summary>What an item shop (boss, tower, vendor, workshop, altar) offers and how it refreshes.</summary>
public abstract class ShopItemLogic
{
    public abstract string ShopName { get; }
    public abstract ShopKind ShopItemType { get; }
    /// <summary>Whether the popup pages the offer.</summary>
    public virtual bool ShowPage => false;
    public abstract IReadOnlyList<ShopItemData> ShopItemDatas { get; }
    public virtual string Tip => LocalizedTerms.Resolve("SHOP_TIP");
    public virtual string Description => string.Empty;
    public abstract RewardSource AddReason { get; }
    public abstract SpendReason ConsumeReason { get; }

    /// <summary>The reason a paid refresh is spent under.</summary>
    public virtual SpendReason RefreshReason => ConsumeReason;

    public virtual (ResourceType Type, int Amount) RefreshPriceInfo => (ResourceType.Diamond, 0);
    /// <summary>Whether the popup shows the paid refresh button.</summary>
    public virtual bool EnableManualRefresh => true;

    /// <summary>Whole seconds until the offer is renewed: by default at the next day boundary.</summary>
    public virtual int TimeToRefreshItem => KV.Core.Mathematics.TimeUtils.SecondsToNextDay();

    /// <summary>Draws the shop's goods for the character with the shared generator as it stands.</summary>
    public abstract void GenerateItems(MainCharacterData player, ConfigManager config);

    /// <summary>Draws new goods seeded from the character's seeds of this shop, so the n-th refresh always draws alike.</summary>
    public void Refresh(MainCharacterData player, ConfigManager config) =>
        ShopRewards.RunSeeded(player, ShopItemType, () => GenerateItems(player, config));
}

public sealed class ShopPopupParameter(ShopItemLogic logic) : PopupParameter
{
    public ShopItemLogic Logic { get; } = logic;
}

public sealed class ShowShopItemPopupSignal : Signal<ShopPopupParameter>;

/// <summary>A refresh of a shop's goods: the shop and whether the player asked for it.</summary>
public sealed class RefreshShopItemSignal : Signal<ShopItemLogic, bool>;

/// <summary>A shop's goods changed (a refresh, a new day).</summary>
public sealed class ShopItemsRefreshedSignal : Signal;

/// <summary>An offer was tapped: the offer, its shop's kind, and how its grant and payment are logged.</summary>
public sealed class ShopItemClickSignal : Signal<ShopItemData, ShopKind, RewardSource, SpendReason>;

/// <summary>One offer's cell: its item, name, price or "FREE", discount, remaining purchases and sold-out look.</summary>
public sealed class ShopItemItemView : View
{
    /// <summary>The name's width across the top of the cell, and its place and width beside the discount badge.</summary>
    public const int NameWidth = 260, NameBesideBadgeWidth = 170, NameBesideBadgeX = 45;

    public static readonly Color SoldOutTint = new(0.45f, 0.45f, 0.45f);

    public UILabel? lbName;
    public UILabel? lbDiscount;
    public GameObject? discountFrame;
    public UILabel? lbFullPrice;
    public GameObject? fullPriceFrame;
    public UILabel? lbPurchaseCount;
    public UISprite? background;
    public UISprite? soldOutOverlay;
    public UISprite? tinted;
    public GameObject? itemAnchor;
    public GameObject? priceAnchor;
    public GameObject? soldOut;
    public GameObject? freePrice;
    public GameObject? freeBadge;

    public ItemView? cell;
    public ButtonPrice? priceButton;

    public ShopItemData? Item { get; private set; }
    public ShopKind Kind { get; private set; }
    private RewardSource _source;
    private SpendReason _reason;

    protected override void Awake()
    {
        base.Awake();
        if (itemAnchor is not null && cell is null)
            cell = AssetLoader.InstantiateFromPath(itemAnchor, UiPaths.ItemView, keepTemplateScale: true).GetComponent<ItemView>();
        cell?.DisableClick();
        if (priceAnchor is not null && priceButton is null)
            priceButton = AssetLoader.InstantiateFromPath(priceAnchor, UiPaths.ButtonWithPrice, keepTemplateScale: true).GetComponent<ButtonPrice>();
        if (priceButton is not null) ButtonDetector.GetOrAdd(priceButton.GameObject).onClick.Add(_ => OnClick());
        if (soldOutOverlay is not null)
            UiKit.OnClick(soldOutOverlay.GameObject, _ => ItemView.Optional<ShowTooltipPopupSignal>(this)?.Dispatch(new ShowTooltipParameter(LocalizedTerms.Resolve("ITEM_WAS_SOLD"), false)));
        UiKit.OnClick(GameObject, _ => OnClick());
    }

    public void OnClick()
    {
        if (Item is { } item) ItemView.Optional<ShopItemClickSignal>(this)?.Dispatch(item, Kind, _source, _reason);
    }

    public static string PriceText(int price) =>
        price < 1000 ? price.ToString(CultureInfo.InvariantCulture) : price.ToString("#,#", CultureInfo.InvariantCulture);

    /// <summary>The discount as a percentage, with one decimal only when it has a tenth or more.</summary>
    public static string DiscountText(float discount)
    {
        var percent = Math.Round(discount * 100, 1);
        var text = percent - Math.Floor(percent) >= 0.1 ? percent.ToString("0.0", CultureInfo.InvariantCulture) : Math.Floor(percent).ToString(CultureInfo.InvariantCulture);
        return string.Format(CultureInfo.InvariantCulture, LocalizedTerms.Resolve("SALE_OFF_FORMAT"), text + "%");
    }

    public void Show(ShopItemData item, RewardSource source, SpendReason reason, ShopKind kind)
    {
        GameObject.SetActive(true);
        Item = item;
        _source = source;
        _reason = reason;
        Kind = kind;
        var sold = item.IsSoldOut;
        soldOut?.SetActive(sold);
        var player = ItemView.Optional<MainCharacterData>(this);
        var config = ItemView.Optional<ConfigManager>(this);
        if (lbName is not null) lbName.Text = ItemView.VisualOf(item.ItemInfo, player, config)?.Name() ?? string.Empty;
        cell?.ShowReward(item.ItemInfo, player, config);
        priceButton?.ShowPrice(item.PriceType, item.Price);
        priceButton?.GameObject.SetActive(item.Price > 0 && !sold);
        freePrice?.SetActive(item.Price == 0 && !sold);
        if (background is not null)
        {
            background.SpriteName = kind == ShopKind.Workshop ? "bg_21" : "bg_23";
            background.SetDimensions(background.Width, kind == ShopKind.Workshop ? 234 : 226);
        }
        if (lbDiscount is not null) lbDiscount.Text = item.Price < 1 ? "FREE" : DiscountText(item.SaleOff);
        discountFrame?.SetActive(!sold && (item.SaleOff > 0 || item.Price == 0));
        // Beside the discount badge the name keeps to the rest of the top row.
        if (lbName is not null)
        {
            var beside = discountFrame is { ActiveSelf: true };
            lbName.Transform.LocalPosition = new Vector3(beside ? NameBesideBadgeX : 0, lbName.Transform.LocalPosition.Y, 0);
            lbName.Width = beside ? NameBesideBadgeWidth : NameWidth;
        }
        if (lbFullPrice is not null) lbFullPrice.Text = PriceText(item.ListPrice);
        fullPriceFrame?.SetActive(item.SaleOff > 0);
        freeBadge?.SetActive(item.Price < 1);
        if (soldOutOverlay is not null && background is not null) soldOutOverlay.SpriteName = background.SpriteName;
        if (tinted is not null)
        {
            tinted.Color = sold ? SoldOutTint : Color.White;
            if (background is not null) background.Color = tinted.Color;
        }
        if (lbPurchaseCount is not null)
        {
            lbPurchaseCount.GameObject.SetActive(item.MaxPurchase != 1);
            lbPurchaseCount.Text = (item.MaxPurchase - item.PurchaseCount).ToString(CultureInfo.InvariantCulture) + "/" + item.MaxPurchase.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void Hide() => GameObject.SetActive(false);
}

/// <summary>
/// The item shops' shared screen: eight offers a page (free ones first, then those paid in video coins, then by
/// rarity), a refresh button with its price, the time to the next refresh and the resources that matter for the
/// shop in the bar. The shop logic decides contents and prices; the popup shows them and forwards taps.
/// </summary>
public sealed class ShopItemPopup : BasePopup
{
    public const int CellsPerPage = 8;

    [Inject] public RefreshShopItemSignal RefreshShopItemSignal { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public readonly List<UILabel> shopNameLabels = new();
    public UILabel? lbRefreshTimer;
    public UILabel? lbTip;
    public UILabel? lbDescription;
    public GameObject? descriptionFrame;
    public UIGrid? grid;
    public GameObject? refreshAnchor;
    public GameObject? towerDecoration;
    public GameObject? workshopDecoration;
    public GameObject? altarDecoration;
    public GameObject? defaultDecoration;
    public ResourcesView? resources;
    public PageContainer? pages;
    public UILabel? lbTitle;

    public readonly List<ShopItemItemView> cells = new();
    public ButtonPrice? refreshButton;

    public ShopItemLogic? Logic { get; private set; }
    public int CurrentPage { get; private set; } = 1;

    protected override void Awake()
    {
        base.Awake();
        grid?.Reposition();
        if (refreshAnchor is not null && refreshButton is null)
            refreshButton = AssetLoader.InstantiateFromPath(refreshAnchor, UiPaths.ButtonWithPrice, keepTemplateScale: true).GetComponent<ButtonPrice>();
        refreshButton?.SetTitle(LocalizedTerms.Resolve("REFRESH"));
        if (refreshButton is not null) ButtonDetector.GetOrAdd(refreshButton.GameObject).onClick.Add(_ =>
        {
            if (Logic is { } logic) RefreshShopItemSignal.Dispatch(logic, true);
        });
        if (lbTitle is not null) lbTitle.Text = LocalizedTerms.Resolve("SHOP");
        pages?.Init(page =>
        {
            CurrentPage = page;
            Refresh();
        });
    }

    public override bool EnableBack() => true;

    /// <summary>The bar's resources for each kind of shop.</summary>
    public static ResourceType[] ResourcesOf(ShopKind kind) => kind switch
    {
        ShopKind.BossShop => [ResourceType.BossToken, ResourceType.VideoCoin, ResourceType.Diamond],
        ShopKind.TowerShop => [ResourceType.TowerToken, ResourceType.Gold, ResourceType.Diamond],
        ShopKind.Vendor => [ResourceType.Stamina, ResourceType.Gold, ResourceType.Diamond],
        ShopKind.Workshop => [ResourceType.VideoCoin, ResourceType.Gold, ResourceType.Fragment, ResourceType.Diamond],
        _ => [ResourceType.AltarToken, ResourceType.VideoCoin, ResourceType.Diamond],
    };

    public static int PageCount(int goods) => Math.Max(0, (goods - 1) / CellsPerPage) + 1;

    /// <summary>Free first, then those paid in video coins, then the higher rarity first.</summary>
    public static List<ShopItemData> Sorted(IEnumerable<ShopItemData> items, Func<ShopItemData, Rarity> rarity) =>
        items.OrderBy(i => i.Price == 0 ? 0 : 1).ThenBy(i => i.PriceType == ResourceType.VideoCoin ? 0 : 1).ThenByDescending(i => (int)rarity(i)).ToList();

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not ShopPopupParameter p) return;
        CurrentPage = 1;
        Logic = p.Logic;
        if (lbTitle is not null) lbTitle.Text = p.Logic.ShopName;
        if (lbDescription is not null) lbDescription.Text = p.Logic.Description;
        descriptionFrame?.SetActive(p.Logic.Description.Length > 0);
        if (p.Logic.ShopItemDatas.Count == 0) p.Logic.Refresh(MainCharacterData, ConfigManager);
        Refresh();
        foreach (var label in shopNameLabels) label.Text = p.Logic.ShopName;
        var kind = p.Logic.ShopItemType;
        towerDecoration?.SetActive(kind == ShopKind.TowerShop);
        workshopDecoration?.SetActive(kind == ShopKind.Workshop);
        altarDecoration?.SetActive(kind == ShopKind.AltarShop);
        defaultDecoration?.SetActive(kind is not (ShopKind.TowerShop or ShopKind.Workshop or ShopKind.AltarShop));
        resources?.ShowResources(MainCharacterData, ResourcesOf(kind));
    }

    public void Refresh()
    {
        if (Logic is not { } logic) return;
        if (lbTip is not null) lbTip.Text = logic.Tip + ": ";
        var sorted = Sorted(logic.ShopItemDatas, RarityOf);
        var first = CellsPerPage * (CurrentPage - 1);
        for (var i = 0; i < cells.Count; i++)
        {
            var index = first + i;
            if (index < sorted.Count) cells[i].Show(sorted[index], logic.AddReason, logic.ConsumeReason, logic.ShopItemType);
            else cells[i].Hide();
        }
        grid?.Reposition();
        if (refreshButton is not null)
        {
            refreshButton.ShowPrice(logic.RefreshPriceInfo.Type, logic.RefreshPriceInfo.Amount);
            refreshButton.GameObject.SetActive(logic.EnableManualRefresh);
        }
        if (pages is null) return;
        if (logic.ShowPage) pages.Show(CurrentPage, PageCount(logic.ShopItemDatas.Count));
        else pages.Hide();
    }

    private Rarity RarityOf(ShopItemData item) => ItemView.VisualOf(item.ItemInfo, MainCharacterData, ConfigManager)?.Rarity() ?? Rarity.Empty;

    private int _shownSeconds = int.MinValue;

    protected override void Update()
    {
        if (Logic is null || lbRefreshTimer is null) return;
        var seconds = Logic.TimeToRefreshItem;
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        lbRefreshTimer.Text = TimeUtils.FormatLongDuration(Math.Max(0, seconds), true, true);
    }
}

public sealed class ShopItemPopupMediator : Mediator
{
    [Inject] public ShopItemPopup View { get; set; } = null!;
    [Inject] public ShopItemsRefreshedSignal ShopItemsRefreshedSignal { get; set; } = null!;
    [Inject] public PurchaseDoneSignal PurchaseDoneSignal { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(ShopItemsRefreshedSignal, Refresh);
        Listen(PurchaseDoneSignal, OnPurchase);
    }

    private void OnPurchase(PurchaseCurrencyLogic logic) => Refresh();

    private void Refresh()
    {
        if (IsAlive(View) && View.GameObject.ActiveSelf) View.Refresh();
    }
}

/// <summary>A tapped offer that is not sold out opens its information with its price button.</summary>
public sealed class ShopItemClickCmd : Command
{
    [Inject] public ShopItemData Item { get; set; } = null!;
    [Inject] public ShopKind Kind { get; set; }
    [Inject] public RewardSource Source { get; set; }
    [Inject] public SpendReason Reason { get; set; }
    [Inject] public KV.Feature.S.ShowShopItemInfoPopupSignal ShowShopItemInfoPopupSignal { get; set; } = null!;

    public override void Execute()
    {
        if (!Item.IsSoldOut) ShowShopItemInfoPopupSignal.Dispatch(Item, Kind, Source, Reason);
    }
}

public sealed class ShowShopItemPopupCmd : ShowPopupCmd<ShopItemPopup, ShopPopupParameter>
{
    public override string GetAssetPath() => UiPaths.ShopItemPopup;
    public override UiLayer GetCamera() => UiLayer.UI_1;
}

public static class ShopItemTemplates
{
    [Template(UiPaths.ShopItemPopup)]
    private static GameObject Popup()
    {
        var root = UiKit.Root("ShopItemPopup");
        var popup = root.AddComponent<ShopItemPopup>();
        UiKit.Panel(root, 10);
        var back = UiKit.Blocker(root, "Backdrop", new Color(0.06f, 0.07f, 0.12f), 0, 2600);
        popup.lbTitle = UiKit.Label(root, "Title", string.Empty, TextSizes.Title, 3, -420, 322, 400, 56, UIStyle.Accent);
        UiKit.OnClick(UiKit.Button(root, "btn_back", "<", 64, 56, 4, -600, 322, "btn_close").GameObject, _ => popup.Hide());
        popup.resources = AssetLoader.AddResourcesView<ResourcesView>(root, new Vector3(0, 326, 0)); // the bar spans the screen's top
        // The screen's own back button and title stand where the bar's headers would.
        popup.resources?.ShowBackHeader();
        popup.resources?.backHeader?.SetActive(false);
        popup.lbTip = UiKit.Label(root, "Tip", string.Empty, TextSizes.Small, 3, -380, 260, 400, 28, UIStyle.TextDim);
        popup.lbRefreshTimer = UiKit.Label(root, "RefreshTimer", string.Empty, TextSizes.Small, 3, -80, 260, 300, 28);
        var description = UiKit.Child(root, "Description", 300, 260);
        popup.descriptionFrame = description;
        popup.lbDescription = UiKit.Label(description, "Text", string.Empty, TextSizes.Small, 3, 0, 0, 500, 28, UIStyle.TextDim);
        foreach (var (name, field) in new[] { ("Tower", 0), ("Workshop", 1), ("Altar", 2), ("Default", 3) })
        {
            // The window's frame reaches down round the refresh button.
            var deco = UiKit.Sprite(root, "Decoration" + name, "bg_shop_" + name.ToLowerInvariant(), 1240, 590, 1, 0, -55);
            deco.Color = new Color(1, 1, 1, 0.08f);
            switch (field)
            {
                case 0: popup.towerDecoration = deco.GameObject; break;
                case 1: popup.workshopDecoration = deco.GameObject; break;
                case 2: popup.altarDecoration = deco.GameObject; break;
                default: popup.defaultDecoration = deco.GameObject; break;
            }
        }
        var cells = UiKit.Child(root, "Grid", -450, 120);
        var grid = cells.AddComponent<UIGrid>();
        grid.CellWidth = 300;
        grid.CellHeight = 250;
        grid.MaxPerLine = 4;
        popup.grid = grid;
        for (var i = 0; i < ShopItemPopup.CellsPerPage; i++)
            popup.cells.Add(AssetLoader.InstantiateFromPath(cells, UiPaths.ShopItemItemView, keepTemplateScale: true).GetComponent<ShopItemItemView>()!);
        popup.refreshAnchor = UiKit.Child(root, "RefreshAnchor", 480, -298); // the whole button inside the frame, above the window's bottom edge
        popup.pages = AssetLoader.InstantiateFromPath(root, UiPaths.PageContainer, keepTemplateScale: true).GetComponent<PageContainer>();
        if (popup.pages is not null) popup.pages.Transform.LocalPosition = new Vector3(0, -320, 0);
        return root;
    }

    [Template(UiPaths.PageContainer)]
    private static GameObject Pages()
    {
        var root = UiKit.Root("PageContainer");
        var view = root.AddComponent<PageContainer>();
        view.btn_previous = UiKit.Button(root, "btn_previous", "<", 56, 48, 3, -90, 0).GameObject;
        view.btn_next = UiKit.Button(root, "btn_next", ">", 56, 48, 3, 90, 0).GameObject;
        view.lb_text = UiKit.Label(root, "Label", "1/1", TextSizes.Body, 3, 0, 0, 100, 36);
        return root;
    }

    [Template(UiPaths.ShopItemItemView)]
    private static GameObject Cell()
    {
        var root = UiKit.Root("ShopItemItemView");
        var view = root.AddComponent<ShopItemItemView>();
        view.background = UiKit.Sprite(root, "Background", "bg_23", 280, 226, 2);
        root.AddComponent<UIBoxCollider>().Size = new Vector3(280, 226, 0);
        view.tinted = view.background;
        view.lbName = UiKit.Label(root, "Name", string.Empty, TextSizes.Small, 4, 0, 90, ShopItemItemView.NameWidth, 28);
        view.lbName.Overflow = UILabelOverflow.ShrinkContent;
        view.itemAnchor = UiKit.Child(root, "ItemAnchor", 0, 20);
        view.priceAnchor = UiKit.Child(root, "PriceAnchor", 0, -75);
        // The buy button at four fifths of its size stands inside the card, clear of the item above it.
        view.priceAnchor.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        var free = UiKit.Label(root, "FreePrice", "FREE", TextSizes.Body, 5, 0, -75, 200, 36, UIStyle.Accent);
        view.freePrice = free.GameObject;
        var discount = UiKit.Sprite(root, "Discount", "bg_badge_orange", 90, 30, 6, -90, 95);
        view.discountFrame = discount.GameObject;
        view.lbDiscount = UiKit.Label(discount.GameObject, "Label", string.Empty, TextSizes.Small, 7, 0, 0, 84, 26);
        // The price before the discount: under the item's corner, above the buy button.
        var full = UiKit.Child(root, "FullPrice", 100, -20);
        view.fullPriceFrame = full;
        view.lbFullPrice = UiKit.Label(full, "Label", string.Empty, TextSizes.Small, 6, 0, 0, 90, 24, UIStyle.TextDim);
        view.lbPurchaseCount = UiKit.Label(root, "PurchaseCount", string.Empty, TextSizes.Small, 6, 100, 60, 70, 24);
        var badge = UiKit.Sprite(root, "FreeBadge", "icon_free", 40, 40, 7, 88, 100, UISpriteType.Simple);
        view.freeBadge = badge.GameObject;
        var soldOut = UiKit.Child(root, "SoldOut");
        view.soldOut = soldOut;
        var overlay = UiKit.Sprite(soldOut, "Overlay", "bg_23", 280, 226, 8);
        overlay.Color = new Color(0, 0, 0, 0.45f);
        overlay.GameObject.AddComponent<UIBoxCollider>().Size = new Vector3(280, 226, 0);
        view.soldOutOverlay = overlay;
        UiKit.Label(soldOut, "Label", LocalizedTerms.Resolve("SOLD_OUT"), TextSizes.Subtitle, 9, 0, 0, 240, 40, UIStyle.Accent);
        soldOut.SetActive(false);
        return root;
    }
}
