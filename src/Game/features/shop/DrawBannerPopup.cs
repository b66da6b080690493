using KV.Content.Templates;
using KV.Core.Effects;
using KV.Core.Resources;
using KV.Core.UI;
using KV.Feature.E;
using KV.Feature.IT;
using KV.Feature.TT;

namespace KV.Feature.S;

/// <summary>
/// The card shop: the balances of draw cards and diamonds, one tab per open banner (weapon, armor, grand) and the
/// page of the chosen banner with its draw buttons. The tabs are fixed when the popup is made; each show opens
/// the banner chosen last.
/// </summary>
public class DrawBannerPopup : BasePopup
{
    public static readonly ResourceType[] BarResources = [ResourceType.CardAll, ResourceType.CardSpecific, ResourceType.Diamond];

    public GameObject? tabWidget;
    public BannerInfoView? bannerInfoView;
    public ResourcesView? resources;

    public BannerCategory selected = BannerCategory.All;
    public ShopCardBannerTabBar? tabBar;

    public override bool EnableBack() => true;

    private ConfigManager? Config => Context?.InjectionBinder is { } b && b.TryGetInstance<ConfigManager>(out var c) ? c : null;

    private void EnsureTabs()
    {
        if (tabBar is not null || tabWidget is null || Config is not { } config) return;
        selected = BannerCategory.All;
        var entries = new List<TabEntry<BannerCategory>>();
        foreach (var category in new[] { BannerCategory.All, BannerCategory.Armor, BannerCategory.Weapon })
        {
            if (!ShopUtils.IsBannerOpen(category, config)) continue;
            selected = category;
            entries.Add(new TabEntry<BannerCategory>(category, SelectBanner));
        }
        entries.Reverse();
        tabBar = new ShopCardBannerTabBar(tabWidget, entries);
        tabBar.SetCurrent(selected);
    }

    private bool _headerReady;

    protected override void OnShowPopup<T>(T parameter)
    {
        // The header bar wakes after the popup: it takes its popup form at the first show.
        if (!_headerReady)
        {
            _headerReady = true;
            DrawBannerTemplates.SetUpHeader(resources, LocalizedTerms.Resolve("SHOP_CARD"), () => Close());
        }
        EnsureTabs();
        if (Context?.InjectionBinder is { } binder && binder.TryGetInstance<MainCharacterData>(out var hero)) resources?.ShowResources(hero, BarResources);
        if (tabBar is null) return;
        tabBar.SetCurrent(selected);
        tabBar.Refresh();
    }

    /// <summary>Shows the page of the banner.</summary>
    public void SelectBanner(BannerCategory category)
    {
        selected = category;
        bannerInfoView?.Show(category);
    }
}

/// <summary>A banner's tab: its short name, its icon and a marker while selected.</summary>
public sealed class ShopCardBannerTabView : AbsTab<BannerCategory>
{
    public UISprite? icon;
    public GameObject? selectedMarker;

    public override string GetTabName(BannerCategory tabValue) => ShopTextKeys.PackShortName(tabValue);

    public override void OnMapValue() => GameObject.AddSound(SoundId.ClickTab);

    public override void OnShow()
    {
        base.OnShow();
        if (icon is not null) icon.SpriteName = "icon_tab_banner_" + value.ToString().ToLowerInvariant();
    }

    public override void OnChangeValue(bool isOn)
    {
        base.OnChangeValue(isOn);
        selectedMarker?.SetActive(isOn);
    }

    public override bool ChangeBgOnToggle() => false;
}

/// <summary>
/// The page of one banner: title, decoration, the two draw buttons (asking before offering card packs, with the
/// guarantee tip), the pity line and how long the banner stays open; its information button explains the banner.
/// </summary>
public sealed class BannerInfoView : View
{
    public GameObject? btn_info;
    public GameObject? btn_history;
    public AbsBannerVisualView? allVisual;
    public AbsBannerVisualView? armorVisual;
    public AbsBannerVisualView? weaponVisual;
    public GameObject? buttonsParent;
    public BannerBuyButtonContainer? buttons;
    public BannerPityView? pity;
    public UILabel? lb_title;
    public UILabel? lb_time;

    public BannerCategory Shown { get; private set; }
    public bool Timed { get; private set; }
    public DateTime WindowEnd { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        allVisual?.Prepare();
        armorVisual?.Prepare();
        weaponVisual?.Prepare();
        if (buttonsParent is not null && buttons is null)
            buttons = AssetLoader.InstantiateFromPath(buttonsParent, UiPaths.BannerBuyButtonContainer, keepTemplateScale: true).GetComponent<BannerBuyButtonContainer>();
        if (btn_info is not null)
            ButtonDetector.GetOrAdd(btn_info).onClick.Add(_ => ItemView.Optional<ShowBannerInfoPopupSignal>(this)?.Dispatch(new BannerInfoParameter(Shown)));
        if (btn_history is not null) ButtonDetector.GetOrAdd(btn_history).onClick.Add(_ => ItemView.Optional<ShowHistoryPopupSignal>(this)?.Dispatch());
    }

    public void Show(BannerCategory category)
    {
        Shown = category;
        if (lb_title is not null) lb_title.Text = ShopTextKeys.BannerTitle(category);
        Visual(allVisual, category == BannerCategory.All);
        Visual(armorVisual, category == BannerCategory.Armor);
        Visual(weaponVisual, category == BannerCategory.Weapon);
        buttons?.ShowButtons(category, true, true);
        pity?.Show(category);
        var window = ItemView.Optional<ConfigManager>(this)?.Get<ShopCardConfig>().GetTimer(category);
        Timed = window is not null;
        if (window is not null) WindowEnd = window.EndTime;
        RefreshTime();
    }

    private static void Visual(AbsBannerVisualView? view, bool on)
    {
        if (view is null) return;
        if (on) view.Show();
        else view.Hide();
    }

    protected override void Update() => RefreshTime();

    public void RefreshTime()
    {
        if (lb_time is null) return;
        var text = "[" + ShopLook.DefaultHex + "]";
        if (!Timed)
        {
            text += LocalizedTerms.Resolve("BANNER_TIME_PERMANENT");
        }
        else
        {
            var seconds = (int)Math.Max(0, (WindowEnd - EntryClock.Now).TotalSeconds);
            text += LocalizedTerms.Resolve("TIME_REMAINING") + " [" + ShopLook.OrangeHex + "]" + KV.Core.Mathematics.TimeUtils.FormatLongDuration(seconds, true, false);
        }
        if (lb_time.Text != text) lb_time.Text = text;
    }
}

/// <summary>The pity line: the legendary reward the banner guarantees, and how many draws are left until it.</summary>
public sealed class BannerPityView : View
{
    public GameObject? iconParent;
    public ItemView? icon;
    public UILabel? lb_text;

    public int Remaining { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (iconParent is not null && icon is null)
            icon = AssetLoader.InstantiateFromPath(iconParent, UiPaths.ItemView, keepTemplateScale: true).GetComponent<ItemView>();
    }

    public void Show(BannerCategory category)
    {
        if (ItemView.Optional<ConfigManager>(this) is not { } config || ItemView.Optional<MainCharacterData>(this) is not { } player) return;
        var table = config.Get<ShopCardConfig>();
        if (table.GetBanner(category) is { } banner && BannerPoolTypeUtils.ParseList(banner.legendaryPools) is { Count: > 0 } pools
            && table.GetPool(pools[^1]) is { } pool && config.Get<RewardConfig>().GetEquipmentReward(pool.itemId) is { } entry)
        {
            icon?.ShowReward(new RandomEquipmentRewardLogic(entry), player, config);
        }
        Remaining = PityRemaining(category, player, config);
        if (lb_text is null) return;
        var legendary = ShopLook.RarityHex(Rarity.Legendary);
        var a = ShopLook.Coloured(legendary, ShopLook.RarityName(Rarity.Legendary));
        var b = ShopLook.Coloured(legendary, Remaining.ToString(CultureInfo.InvariantCulture));
        lb_text.Text = "[" + ShopLook.DefaultHex + "]" + ShopLook.Format("BANNER_PITY_DESC", a, b) + "[-]";
    }

    /// <summary>The legendary pity less the banner's legendary misses.</summary>
    public static int PityRemaining(BannerCategory category, MainCharacterData player, ConfigManager config) =>
        (config.Get<ShopCardConfig>().Constants?.legendaryPity ?? 0) - player.ShopData.GetDrawState(category).legendaryMisses;
}

/// <summary>
/// The two draw buttons of a banner, each with its price. Paid in draw cards the player lacks, a press offers
/// card packs instead of drawing (after a question, where the owner asks for one); under the second button a
/// tip names the rarity the large draw guarantees.
/// </summary>
public sealed class BannerBuyButtonContainer : View
{
    public GameObject? button1Holder;
    public GameObject? button2Holder;
    public GameObject? tip;
    public UILabel? lb_tip;

    public ButtonPrice? button1;
    public ButtonPrice? button2;
    public GameObject? tipEffect;

    public BannerCategory banner;
    public bool confirmShortage;
    public bool showGuarantee;
    public Action? onDispatched;

    protected override void Awake()
    {
        base.Awake();
        button1 = MakeButton(button1Holder, () => Press(Row()?.smallQuantity));
        button2 = MakeButton(button2Holder, () => Press(Row()?.largeQuantity));
        if (tip is not null) tipEffect = EffectType.ShopBannerEpicGuarantee.Instantiate(tip, 1, true, true);
    }

    private static ButtonPrice? MakeButton(GameObject? holder, Action press)
    {
        if (holder is null) return null;
        var button = AssetLoader.InstantiateFromPath(holder, UiPaths.ButtonWithPrice3, keepTemplateScale: true).GetComponent<ButtonPrice>();
        if (button is null) return null;
        if (button.GetComponent<UISprite>() is { } bg)
        {
            bg.SpriteName = "btn_7";
            bg.SetDimensions(226, 58);
        }
        // The price icons stand 2.5 times their base height on these wide buttons.
        button.SetScale(2.5f);
        ButtonDetector.GetOrAdd(button.GameObject).onClick.Add(_ => press());
        return button;
    }

    private PurchaseBannerInfo? Row() => ItemView.Optional<ConfigManager>(this)?.Get<ShopCardConfig>().GetPurchaseBanner(banner);

    public void ShowButtons(BannerCategory category, bool confirm, bool guarantee)
    {
        banner = category;
        confirmShortage = confirm;
        showGuarantee = guarantee;
        GameObject.SetActive(true);
        Refresh();
    }

    public void HideButtons() => GameObject.SetActive(false);

    public void Refresh()
    {
        if (Row() is not { } row)
        {
            button1?.GameObject.SetActive(false);
            button2?.GameObject.SetActive(false);
            ShowTip(false, Rarity.Epic);
            return;
        }
        ShowPrice(button1, row, row.smallQuantity);
        ShowPrice(button2, row, row.largeQuantity);
        ShowTip(button2 is { GameObject.ActiveSelf: true } && showGuarantee, Rarity.Epic);
    }

    private static void ShowPrice(ButtonPrice? button, PurchaseBannerInfo row, int quantity)
    {
        if (button is null) return;
        var price = ShopUtils.DrawPrice(row, quantity);
        var amount = int.Parse(price.Amount, CultureInfo.InvariantCulture);
        // A button hidden for a negative price stays hidden.
        if (amount < 0 || !button.GameObject.ActiveSelf && button.Price < 0)
        {
            button.ShowPrice(price.Type, -1);
            button.GameObject.SetActive(false);
            return;
        }
        button.GameObject.SetActive(true);
        button.ShowPrice(price.Type, amount);
        button.SetTitle(ShopLook.Format("SHOP_CARD_DRAW_X", quantity));
    }

    private void ShowTip(bool show, Rarity rarity)
    {
        tip?.SetActive(show);
        if (!show) return;
        ShopLook.Play(tipEffect);
        if (lb_tip is not null)
        {
            var name = ShopLook.Coloured(ShopLook.RarityHex(rarity), ShopLook.RarityName(rarity));
            lb_tip.Text = "[" + ShopLook.DefaultHex + "]" + ShopLook.Format("BANNER_GUARANTEE_TIP", name) + "[-]";
        }
    }

    /// <summary>A press on the button of <paramref name="quantity"/> cards.</summary>
    public void Press(int? quantity)
    {
        if (quantity is not { } q || Row() is not { } row) return;
        var price = ShopUtils.DrawPrice(row, q);
        if (OfferPacksInstead(price)) return;
        ItemView.Optional<DrawCardSignal>(this)?.Dispatch(new DrawCardRequest(banner, q));
        onDispatched?.Invoke();
    }

    /// <summary>True when the player holds too few draw cards: the card packs are offered instead of the draw.</summary>
    private bool OfferPacksInstead(ResourceAmount price)
    {
        CardScope scope;
        if (price.Type == ResourceType.CardAll) scope = CardScope.All;
        else if (price.Type == ResourceType.CardSpecific) scope = CardScope.Specific;
        else return false;
        if (ItemView.Optional<MainCharacterData>(this) is not { } player) return false;
        var needed = int.Parse(price.Amount, CultureInfo.InvariantCulture);
        if (ShopLook.Cards(player, scope) >= needed) return false;
        if (!confirmShortage)
        {
            OpenOffer(scope, needed);
            return true;
        }
        ItemView.Optional<ShowConfirmPopupSignal>(this)?.Dispatch(new ShowConfirmPopupParameter(
            LocalizedTerms.Resolve("OUT_OF_DRAW_CARD_TITLE"), LocalizedTerms.Resolve("OUT_OF_DRAW_CARD_DESC"),
            LocalizedTerms.Resolve("BTN_OK"), LocalizedTerms.Resolve("CANCEL"), () => OpenOffer(scope, needed), null));
        return true;
    }

    private void OpenOffer(CardScope scope, int needed)
    {
        if (ItemView.Optional<MainCharacterData>(this) is not { } player || ItemView.Optional<ConfigManager>(this) is not { } config) return;
        BuyCardPackData data = scope == CardScope.All
            ? new BuyCardAllData(player, config, ItemView.Optional<BuyCardAllSignal>(this)!)
            : new BuyCardSpecificData(player, config, ItemView.Optional<BuyCardSpecificSignal>(this)!);
        data.Initial = needed;
        if (data.MaxPurchase > 0) ItemView.Optional<ShowPurchaseCurrencyPopupSignal>(this)?.Dispatch(new ShowPurchaseCurrencyPopupParameter(data));
        else ItemView.Optional<ShowTooltipPopupSignal>(this)?.Dispatch(new ShowTooltipParameter(LocalizedTerms.Resolve("REACH_MAX_KEY_CAN_PURCHASE_TO_DAY"), false));
    }
}

// ---- banner decorations ----

/// <summary>The decoration of one banner on its page.</summary>
public abstract class AbsBannerVisualView : View
{
    /// <summary>Runs once, when the page is made.</summary>
    public virtual void Prepare() { }

    protected abstract void OnShow();

    public void Show()
    {
        GameObject.SetActive(true);
        OnShow();
    }

    public void Hide() => GameObject.SetActive(false);

    protected static GameObject? Effect(EffectType type, GameObject? parent) => parent is null ? null : type.Instantiate(parent, 1, true, true);
}

/// <summary>The grand banner: its standard effect.</summary>
public sealed class BannerDefaultVisualView : AbsBannerVisualView
{
    public GameObject? effectParent;
    public GameObject? effect;

    public override void Prepare() => effect = Effect(EffectType.ShopBannerStandard, effectParent);

    protected override void OnShow() => ShopLook.Play(effect);
}

/// <summary>The armor banner: the names of its three featured sets, the first in the legendary colour.</summary>
public sealed class BannerSetVisualView : AbsBannerVisualView
{
    public readonly UILabel?[] labels = new UILabel?[3];
    public readonly GameObject?[] effectParents = new GameObject?[3];
    public readonly GameObject?[] effects = new GameObject?[3];
    public float colorMultiplier = 1f;

    public override void Prepare()
    {
        effects[0] = Effect(EffectType.ShopBannerArmorLegendary, effectParents[0]);
        effects[1] = Effect(EffectType.ShopBannerArmorEpic, effectParents[1]);
        effects[2] = Effect(EffectType.ShopBannerArmorEpic, effectParents[2]);
    }

    protected override void OnShow()
    {
        for (var i = 0; i < 3; i++)
        {
            var rarity = i == 0 ? Rarity.Legendary : Rarity.Epic;
            if (labels[i] is { } label) label.Text = ShopLook.Coloured(ShopLook.Hex(ShopLook.RarityStyle(rarity), UIStyle.Text, colorMultiplier), SetName(i + 1));
            ShopLook.Play(effects[i]);
        }
    }

    public static string SetName(int n) => LocalizedTerms.Resolve(string.Format(CultureInfo.InvariantCulture, "BANNER_FEATURE_SET_NAME_{0}", n));
}

/// <summary>
/// The weapon banner: its featured legendary weapon and two rate-up epic weapons, each turning as the 3D model of the
/// player's character's weapon (the epics without their own effects); a click previews the weapon. The models are
/// loaded on the first show only: a later change of character keeps the first character's models.
/// </summary>
public sealed class BannerWeaponVisualView : AbsBannerVisualView
{
    /// <summary>The draw order of the epic models' material copies.</summary>
    public const int EpicRenderQueue = 3010;

    /// <summary>The legendary slot, then the two epic slots.</summary>
    public readonly GameObject?[] slots = new GameObject?[3];

    /// <summary>For each slot, a model holder per character: character number n uses element n − 1.</summary>
    public readonly GameObject[][] holders = [[], [], []];

    public readonly GameObject?[] effects = new GameObject?[3];
    public readonly int[] itemIds = new int[3];
    public readonly GameObject?[] models = new GameObject?[3];
    public bool loaded;

    private readonly BannerWeaponVisualLoader _loader = new();

    public override void Prepare()
    {
        effects[0] = Effect(EffectType.ShopBannerWeaponLegendary, slots[0]);
        effects[1] = Effect(EffectType.ShopBannerWeaponEpic, slots[1]);
        effects[2] = Effect(EffectType.ShopBannerWeaponEpic, slots[2]);
        for (var i = 0; i < 3; i++)
        {
            var index = i;
            if (slots[i] is { } slot) ButtonDetector.GetOrAdd(slot).onClick.Add(_ => Preview(index));
        }
    }

    protected override void OnShow()
    {
        if (!loaded)
        {
            loaded = true;
            LoadModels();
        }
        foreach (var effect in effects) ShopLook.Play(effect);
    }

    /// <summary>The candidates of a pool's generation entry, ascending; null when the pool or its entry is missing.</summary>
    public static List<int>? Candidates(BannerPoolType pool, ConfigManager config)
    {
        if (config.Get<ShopCardConfig>().GetPool(pool) is not { } info || config.Get<RewardConfig>().GetEquipmentReward(info.itemId) is not { } entry) return null;
        return entry.VisualIds().Order().ToList();
    }

    /// <summary>
    /// The item of each slot (legendary, epic 1, epic 2), or null for a slot that stays hidden: the first candidate
    /// of the exclusive legendary pool, and the first two of the rate-up epic pool, each in ascending order.
    /// </summary>
    public static int?[] Featured(ConfigManager config)
    {
        var legendary = Candidates(BannerPoolType.ExclusiveLegendaryWeapon, config);
        var epic = Candidates(BannerPoolType.RateUpEpicWeapon, config);
        return [legendary is { Count: > 0 } ? legendary[0] : null, epic is { Count: > 0 } ? epic[0] : null, epic is { Count: > 1 } ? epic[1] : null];
    }

    private void LoadModels()
    {
        if (ItemView.Optional<ConfigManager>(this) is not { } config || ItemView.Optional<MainCharacterData>(this) is not { } player) return;
        var character = new CharacterId(player.GroupId, player.SubId);
        var featured = Featured(config);
        for (var slot = 0; slot < 3; slot++)
        {
            slots[slot]?.SetActive(featured[slot] is not null);
            if (featured[slot] is not { } id || Load(slot, id, character, config) is not { } model || slot == 0) continue;
            // The epic weapons stand behind the legendary one, without their own effects.
            foreach (var material in EquipmentVisualLoader.CopyMaterials(model)) material.RenderQueue = EpicRenderQueue;
            EquipmentVisualLoader.SetEffectsActive(model, false);
        }
    }

    private GameObject? Load(int slot, int itemId, CharacterId character, ConfigManager config)
    {
        itemIds[slot] = itemId;
        var holder = character.GroupId >= 1 && character.GroupId <= holders[slot].Length ? holders[slot][character.GroupId - 1] : null;
        var model = _loader.LoadVisual(itemId, character, holder, config);
        KV.Core.Gameplay.ModelHolderStage.Fit(model);
        models[slot] = model;
        return model;
    }

    /// <summary>The slot's weapon at the slot's rarity, as the current character would get it, in the preview mode of the item screen.</summary>
    public void Preview(int slot)
    {
        if (slots[slot] is not { ActiveSelf: true } || itemIds[slot] == 0) return;
        if (ItemView.Optional<ConfigManager>(this) is not { } config || ItemView.Optional<MainCharacterData>(this) is not { } player) return;
        var rarity = slot == 0 ? Rarity.Legendary : Rarity.Epic;
        var id = new EquipmentGenerator().Generate(EquipmentSlot.Weapon, rarity, EquipmentGrade.One, itemIds[slot], new CharacterId(player.GroupId, player.SubId), config);
        ItemView.Optional<ShowEquipmentInfoPopupSignal>(this)?.Dispatch(new ShowEquipmentInfoPopupParameter(new EquipmentCollectData(id, 0), player, EquipmentInfoMode.Preview));
    }
}

public static class DrawBannerTemplates
{
    [Template(UiPaths.ShopCardBannerPopup)]
    private static GameObject Build()
    {
        var root = UiKit.Root("ShopCardBannerPopup");
        var popup = root.AddComponent<DrawBannerPopup>();
        PopupTemplates.Frame(root, popup, LocalizedTerms.Resolve("SHOP_CARD"), PopupTemplates.MainWidth, PopupTemplates.MainHeight);
        Opaque(root);
        popup.resources = HeaderBar(root);
        popup.tabWidget = UiKit.Child(root, "TabWidget", -470, 175);
        UiKit.Sprite(root, "PageBackground", "bg_panel", 880, 520, 1, 110, -40);
        var page = UiKit.Child(root, "BannerInfoView", 110, -40);
        popup.bannerInfoView = BuildPage(page);
        return root;
    }

    /// <summary>A main screen of the shop hides what lies under it (see <see cref="PopupTemplates.Opaque"/>).</summary>
    public static void Opaque(GameObject root) => PopupTemplates.Opaque(root);

    /// <summary>
    /// The shop's full screens wear the shared header bar at the top instead of the frame's own title and close
    /// button; the frame sits below it.
    /// </summary>
    public static ResourcesView? HeaderBar(GameObject root)
    {
        foreach (var name in new[] { "Title", "btn_close" }) root.Transform.Find(name)?.GameObject.SetActive(false);
        if (root.Transform.Find("Background")?.GameObject.GetComponent<UISprite>() is { } frame)
        {
            frame.Transform.LocalPosition = new Vector3(0, -30, 0);
            frame.SetDimensions(PopupTemplates.MainWidth, PopupTemplates.MainHeight - 60);
        }
        return AssetLoader.AddResourcesView<ResourcesView>(root, new Vector3(0, 326, 0));
    }

    /// <summary>The header in its popup form: a back button running <paramref name="close"/> beside the title.</summary>
    public static void SetUpHeader(ResourcesView? bar, string title, Action close)
    {
        if (bar is null) return;
        bar.ShowBackHeader();
        bar.SetSettingsButtonVisible(false);
        bar.SetTitle(title);
        bar.AddBackAction(close);
    }

    private static BannerInfoView BuildPage(GameObject page)
    {
        var view = page.AddComponent<BannerInfoView>();
        view.lb_title = UiKit.Label(page, "lb_title", string.Empty, TextSizes.Title, 4, 0, 225, 600, 48, UIStyle.Accent);
        view.lb_title.FontStyle = UIFontStyle.Bold;
        view.lb_time = UiKit.Label(page, "lb_time", string.Empty, TextSizes.Small, 4, 0, 188, 600, 28);
        view.btn_info = UiKit.Button(page, "btn_info", "?", 52, 52, 5, 400, 225, "btn_round").GameObject;
        view.btn_history = UiKit.Button(page, "btn_history", LocalizedTerms.Resolve("SHOP_CARD_HISTORY"), 150, 52, 5, -340, 225).GameObject;

        var all = UiKit.Child(page, "VisualAll", 0, 60);
        var allView = all.AddComponent<BannerDefaultVisualView>();
        allView.effectParent = UiKit.Child(all, "Effect");
        UiKit.Sprite(all, "Art", "banner_grand", 420, 200, 2);
        view.allVisual = allView;

        var armor = UiKit.Child(page, "VisualArmor", 0, 60);
        var armorView = armor.AddComponent<BannerSetVisualView>();
        for (var i = 0; i < 3; i++)
        {
            var x = (i - 1) * 260f;
            UiKit.Sprite(armor, "SetCard" + i, "bg_card_frame", 230, 160, 2, x, 0);
            armorView.effectParents[i] = UiKit.Child(armor, "Effect" + i, x, 0);
            UiKit.Sprite(armor, "SetIcon" + i, "icon_set_" + (i + 1), 80, 80, 3, x, 20, UISpriteType.Simple);
            armorView.labels[i] = UiKit.Label(armor, "lb_set" + i, string.Empty, TextSizes.Body, 4, x, -50, 210, 36);
        }
        view.armorVisual = armorView;

        var weapon = UiKit.Child(page, "VisualWeapon", 0, 60);
        var weaponView = weapon.AddComponent<BannerWeaponVisualView>();
        float[] xs = [0, -250, 250];
        (int Width, int Height)[] sizes = [(220, 250), (170, 200), (170, 200)];
        for (var i = 0; i < 3; i++)
        {
            var slot = UiKit.Child(weapon, i == 0 ? "SlotLegendary" : "SlotEpic" + i, xs[i], 0);
            var (w, h) = sizes[i];
            slot.AddComponent<UIBoxCollider>().Size = new Vector3(w, h, 0);
            UIEventListener.Get(slot);
            var stage = KV.Core.Gameplay.ModelHolderStage.Create(slot, "WeaponModel", w, h, 3, 0, 0, 2);
            weaponView.slots[i] = slot;
            weaponView.holders[i] = stage.Holders.ToArray();
        }
        view.weaponVisual = weaponView;

        var pityHolder = UiKit.Child(page, "BannerPityView", 0, -95);
        var pity = pityHolder.AddComponent<BannerPityView>();
        pity.iconParent = UiKit.Child(pityHolder, "Icon", -300, 0);
        pity.iconParent.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
        pity.lb_text = UiKit.Label(pityHolder, "lb_pity", string.Empty, TextSizes.Body, 4, 40, 0, 600, 40);
        view.pity = pity;

        view.buttonsParent = UiKit.Child(page, "Buttons", 0, -180);
        return view;
    }

    public const string StandardEffect = "Effect/UI_Kelvaron/Prefab/ShopCard/ShopBannerStandard";
    public const string WeaponLegendaryEffect = "Effect/UI_Kelvaron/Prefab/ShopCard/ShopBannerWeaponLegendary";
    public const string WeaponEpicEffect = "Effect/UI_Kelvaron/Prefab/ShopCard/ShopBannerWeaponEpic";
    public const string ArmorLegendaryEffect = "Effect/UI_Kelvaron/Prefab/ShopCard/ShopBannerArmorLegendary";
    public const string ArmorEpicEffect = "Effect/UI_Kelvaron/Prefab/ShopCard/ShopBannerArmorEpic";

    /// <summary>The light behind the grand banner's picture.</summary>
    [Template(StandardEffect)]
    private static GameObject StandardGlow() => Glow("ShopBannerStandard", "bg_rarity5", 460, 240, new Color(1f, 0.8f, 0.5f, 0.35f));

    /// <summary>The light behind the armor banner's legendary set.</summary>
    [Template(ArmorLegendaryEffect)]
    private static GameObject ArmorLegendaryGlow() => Glow("ShopBannerArmorLegendary", "bg_rarity4", 250, 180, new Color(1f, 0.85f, 0.45f, 0.5f));

    /// <summary>The light behind an armor banner's epic set.</summary>
    [Template(ArmorEpicEffect)]
    private static GameObject ArmorEpicGlow() => Glow("ShopBannerArmorEpic", "bg_rarity3", 250, 180, new Color(0.8f, 0.55f, 1f, 0.35f));

    /// <summary>The light behind the featured legendary weapon: a warm glow that breathes.</summary>
    [Template(WeaponLegendaryEffect)]
    private static GameObject WeaponLegendaryGlow() => Glow("ShopBannerWeaponLegendary", "bg_rarity4", 200, 230, new Color(1f, 0.85f, 0.45f, 0.55f));

    /// <summary>The light behind a rate-up epic weapon: a fainter violet glow.</summary>
    [Template(WeaponEpicEffect)]
    private static GameObject WeaponEpicGlow() => Glow("ShopBannerWeaponEpic", "bg_rarity3", 150, 180, new Color(0.8f, 0.55f, 1f, 0.4f));

    /// <summary>A banner light: a tinted glow that breathes, drawn behind what it lights.</summary>
    private static GameObject Glow(string name, string sprite, int width, int height, Color color)
    {
        var root = UiKit.Root(name);
        var glow = UiKit.Sprite(root, "Glow", sprite, width, height, 1);
        glow.Color = color;
        var breath = glow.GameObject.AddComponent<TweenAlpha>();
        breath.From = color.A * 0.5f;
        breath.To = color.A;
        breath.Duration = 1.6f;
        breath.Style = UITweenStyle.PingPong;
        breath.Method = UITweenMethod.EaseInOut;
        return root;
    }

    [Template(UiPaths.ShopCardBannerTabView)]
    private static GameObject Tab()
    {
        var root = TabTemplates.TabButton("ShopCardBannerTabView", 202, 78);
        var tab = root.AddComponent<ShopCardBannerTabView>();
        var cache = root.GetComponent<Cache>()!;
        tab.Bind(cache);
        tab.icon = UiKit.Sprite(root, "sp_icon", "icon_tab_banner_all", 44, 44, 5, -70, 0, UISpriteType.Simple);
        var marker = UiKit.Sprite(root, "Selected", "bg_select_2", 202, 78, 3);
        marker.Color = new Color(1f, 0.8f, 0.3f, 1f);
        tab.selectedMarker = marker.GameObject;
        marker.GameObject.SetActive(false);
        var label = root.Transform.Find("Label")!.GameObject.GetComponent<UILabel>()!;
        label.Transform.LocalPosition = new Vector3(24, 0, 0);
        label.SetDimensions(130, 60);
        return root;
    }

    [Template(UiPaths.BannerBuyButtonContainer)]
    private static GameObject Buttons()
    {
        var root = UiKit.Root("BannerBuyButtonContainer");
        var view = root.AddComponent<BannerBuyButtonContainer>();
        view.button1Holder = UiKit.Child(root, "Button1", -170, 0);
        view.button2Holder = UiKit.Child(root, "Button2", 170, 0);
        view.tip = UiKit.Child(root, "Tip", 170, -52);
        view.lb_tip = UiKit.Label(view.tip, "lb_tip", string.Empty, TextSizes.Small, 6, 0, 0, 380, 30);
        return root;
    }

    [Template(UiPaths.ButtonWithPrice3)]
    private static GameObject PriceButton()
    {
        var root = UiKit.Root("ButtonWithPrice3");
        var price = root.AddComponent<ButtonPrice>();
        var bg = root.AddComponent<UISprite>();
        bg.AtlasName = "AtlasElement";
        bg.SpriteName = "btn_7";
        bg.Type = UISpriteType.Sliced;
        bg.Depth = 4;
        bg.SetDimensions(226, 58);
        root.AddComponent<UIBoxCollider>().Size = new Vector3(226, 58, 0);
        UIEventListener.Get(root);
        price.sp_bg = bg;
        price.lb_title = UiKit.Label(root, "Label", string.Empty, TextSizes.Body, 5, -40, 0, 120, 40);
        KV.Content.Templates.MiscTemplates.PriceRow(price, root, 60, 0);
        root.AddComponent<PressDetector>().pressedScale = new Vector3(0.94f, 0.94f, 1f);
        return root;
    }
}
