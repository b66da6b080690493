using KV.Content.Templates;
using KV.Core.Mathematics;
using KV.Core.Resources;
using KV.Feature.TT;

namespace KV.Feature.MS;

/// <summary>The purchase the popup is shown for.</summary>
public sealed class ShowPurchaseCurrencyPopupParameter(PurchaseCurrencyLogic logic) : PopupParameter
{
    public PurchaseCurrencyLogic Logic { get; } = logic;
}

public sealed class ShowPurchaseCurrencyPopupSignal : Signal<ShowPurchaseCurrencyPopupParameter>;

/// <summary>A purchase of the quantity popup completed.</summary>
public sealed class PurchaseDoneSignal : Signal<CurrencyPurchaseLogic>;

/// <summary>A purchase of the quantity popup completed: its key purchase event is due.</summary>
public sealed class LogPurchaseKeySignal : Signal<PurchaseCurrencyLogic>;

/// <summary>
/// Buys a number of keys, cards or similar stock: the slider picks the count, the price button shows the total
/// and buys, the cell previews what is bought, and two texts tell today's purchases and when the limit resets.
/// Whether a purchase can be paid is the purchase's own decision; the popup waits for it to say it is done.
/// </summary>
public sealed class PurchaseCurrencyPopup : BasePopup
{
    [Inject] public PurchaseDoneSignal PurchaseDoneSignal { get; set; } = null!;
    [Inject] public LogPurchaseKeySignal LogPurchaseKeySignal { get; set; } = null!;

    public UILabel? lbTitle;
    public UILabel? lbTip;
    public UILabel? lbPurchaseCount;
    public UILabel? lbReset;
    public GameObject? itemAnchor;
    public GameObject? modifierAnchor;
    public GameObject? priceAnchor;

    public ButtonPrice? priceButton;
    public ItemView? cell;
    public CurrencyModifier? modifier;

    public ShowPurchaseCurrencyPopupParameter? Shown { get; private set; }
    public int Count { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (priceAnchor is not null && priceButton is null)
            priceButton = AssetLoader.InstantiateFromPath(priceAnchor, UiPaths.ButtonWithPrice, keepTemplateScale: true).GetComponent<ButtonPrice>();
        priceButton?.SetTitle(LocalizedTerms.Resolve("BTN_BUY"));
        if (itemAnchor is not null && cell is null)
            cell = AssetLoader.InstantiateFromPath(itemAnchor, UiPaths.ItemView, keepTemplateScale: true).GetComponent<ItemView>();
        if (modifierAnchor is not null && modifier is null)
            modifier = AssetLoader.InstantiateFromPath(modifierAnchor, UiPaths.CurrencyModifierContainer, keepTemplateScale: true).GetComponent<CurrencyModifier>();
        modifier?.HideOptional();
        modifier?.onCountChanged.Add(OnCountChanged);
        if (priceButton is not null) ButtonDetector.GetOrAdd(priceButton.GameObject).onClick.Add(_ => Buy());
    }

    public override bool EnableBack() => true;

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not ShowPurchaseCurrencyPopupParameter p) return;
        Shown = p;
        var logic = p.Logic;
        modifier?.Setup(logic.InitialQuantity, logic.MaxPurchase, 1);
        if (modifier is null) OnCountChanged(logic.InitialQuantity);
        if (lbTitle is not null) lbTitle.Text = logic.TitlePopup;
        if (lbTip is not null) lbTip.Text = logic.Tip;
        if (lbPurchaseCount is not null)
        {
            lbPurchaseCount.Text = PurchaseCountText(logic.PurchaseCount, logic.MaxPurchase);
            lbPurchaseCount.GameObject.SetActive(logic.IsShowPurchaseCount);
        }
        if (lbReset is not null)
        {
            lbReset.Text = ResetText(logic.SecondsToDailyReset);
            lbReset.GameObject.SetActive(logic.IsShowResetDaily);
        }
    }

    /// <summary>The term, then " (made/total)" where today's total is what is made plus what is left.</summary>
    public static string PurchaseCountText(int made, int left) =>
        LocalizedTerms.Resolve("PURCHASE_COUNT") + string.Format(CultureInfo.InvariantCulture, " ({0}/{1})", made, left + made);

    public static string ResetText(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "[{0}]" + LocalizedTerms.Resolve("PURCHASE_COUNT_RESET") + " [{1}]{2}",
            ItemView.StyleHex(TextStyleId.TextInfo, UIStyle.TextDim), ItemView.StyleHex(TextStyleId.TextOrange, UIStyle.Accent),
            TimeUtils.FormatShortDuration(Math.Max(0, seconds), false));

    private void OnCountChanged(int count)
    {
        Count = count;
        if (Shown is not { } p) return;
        var price = p.Logic.PricePerPurchase;
        var each = int.TryParse(price.Amount, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        priceButton?.ShowPrice(price.Type, count * each);
        if (cell is not null) p.Logic.UpdateView(cell, count);
    }

    public void Buy()
    {
        if (Shown is not { } p) return;
        var logic = p.Logic;
        logic.Purchase(Count, () =>
        {
            LogPurchaseKeySignal.Dispatch(logic);
            PurchaseDoneSignal.Dispatch(logic);
            Hide();
        });
    }
}

/// <summary>
/// Opens the quantity purchase while today's limit allows one, and the first time an account opens it for a key
/// sends "Coreloop_OpenKeyPopUpFirstTime"; otherwise the tooltip says the limit is reached, in the words of the
/// resource (boss entries, keys, or anything else).
/// </summary>
public sealed class ShowPurchaseCurrencyPopupCmd : ShowPopupCmd
{
    public const string FirstOpenEvent = KV.ES.CoreloopMetrics.OpenKeyPopUpFirstTimeEvent;

    [Inject] public ShowPurchaseCurrencyPopupParameter Parameter { get; set; } = null!;
    [Inject] public ShowTooltipPopupSignal ShowTooltipPopupSignal { get; set; } = null!;

    public override string GetAssetPath() => UiPaths.PurchaseCurrencyPopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;

    /// <summary>The resources whose purchases count as key purchases.</summary>
    public static bool IsKey(ResourceType type) => type is ResourceType.Stamina or ResourceType.BossKey or ResourceType.TowerKey;

    /// <summary>The tooltip term of a reached limit for the resource.</summary>
    public static string LimitTerm(ResourceType type) => type switch
    {
        ResourceType.BossKey => "REACHED_LIMIT_BOSS_ENTRY_CAN_PURCHASE",
        ResourceType.Stamina or ResourceType.TowerKey or ResourceType.AltarKey => "REACH_MAX_KEY_CAN_PURCHASE_TO_DAY",
        _ => "REACHED_LIMIT_CAN_PURCHASE",
    };

    public override void Execute()
    {
        var logic = Parameter.Logic;
        if (logic.MaxPurchase <= 0)
        {
            ShowTooltipPopupSignal.Dispatch(new ShowTooltipParameter(LocalizedTerms.Resolve(LimitTerm(logic.ResourcesType)), false));
            return;
        }
        GetOrCreatePopup<PurchaseCurrencyPopup>().Show(Parameter);
        try
        {
            if (!IsKey(logic.ResourcesType) || !InjectionBinder.TryGetInstance<KV.ES.UserData>(out var account) || account.MetricData.MetricCount(FirstOpenEvent) > 0) return;
            account.MetricData.CountMetric(FirstOpenEvent);
            if (InjectionBinder.TryGetInstance<KV.ES.MainCharacterData>(out var player))
                KV.Feature.E.EquipmentReports.Send(InjectionBinder, player, (t, p) => t.Coreloop.OpenKeyPopUpFirstTime(p, logic.ResourcesType.ToString()));
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

/// <summary>Sends "Coreloop_PurchaseKey" for a purchase of keys; other resources send nothing.</summary>
public sealed class LogPurchaseKeyCmd : Command
{
    public const string Event = KV.ES.CoreloopMetrics.PurchaseKeyEvent;

    [Inject] public PurchaseCurrencyLogic Logic { get; set; } = null!;
    [Inject] public KV.ES.MainCharacterData MainCharacterData { get; set; } = null!;

    public override void Execute()
    {
        if (ShowPurchaseCurrencyPopupCmd.IsKey(Logic.ResourcesType))
            KV.Feature.E.EquipmentReports.Send(InjectionBinder, MainCharacterData, (t, p) => t.Coreloop.PurchaseKey(p, Logic.ResourcesType.ToString()));
    }
}

public static class PurchaseCurrencyTemplates
{
    [Template(UiPaths.PurchaseCurrencyPopup)]
    private static GameObject Build()
    {
        var root = UiKit.Root("PurchaseCurrencyPopup");
        var popup = root.AddComponent<PurchaseCurrencyPopup>();
        popup.lbTitle = ScenesTemplates.Dialog(root, 640, 520, _ => popup.OnCloseButton());
        popup.lbTip = UiKit.Label(root, "Tip", string.Empty, UIStyle.BodySize, 3, 0, 160, 560, 34, UIStyle.TextDim);
        popup.itemAnchor = UiKit.Child(root, "ItemAnchor", 0, 70);
        popup.modifierAnchor = UiKit.Child(root, "ModifierAnchor", 0, -40);
        popup.lbPurchaseCount = UiKit.Label(root, "PurchaseCount", string.Empty, UIStyle.SmallSize, 3, 0, -100, 560, 28);
        popup.lbReset = UiKit.Label(root, "Reset", string.Empty, UIStyle.SmallSize, 3, 0, -130, 560, 28);
        popup.priceAnchor = UiKit.Child(root, "PriceAnchor", 0, -195);
        return root;
    }
}
