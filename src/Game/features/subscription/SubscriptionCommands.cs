/*
 * Sells subscription packs and pays out what they grant, once at purchase and then day by day. A
 * purchase runs from BuySubscriptionPackSignal through the store to
 * OnBuySubscriptionPackSuccessSignal, whose command activates the pack, grants and saves. The
 * daily path begins in the new-day step that the binding config registers, which opens claims in
 * the player's SubscriptionData. The hub notice finds an open claim and dispatches the claim
 * command, which grants, saves and hands the rewards to a popup. MapBindings has to run before
 * these signals are dispatched.
 */
using KV.Core.Resources;
using KV.Feature.S;

namespace KV.Feature.SUB;

public sealed class BuySubscriptionPackSignal : Signal<SubscriptionProductInfo>;
public sealed class OnBuySubscriptionPackSuccessSignal : Signal<SubscriptionProductInfo, string>;
public sealed class CheckAndClaimSubscriptionDailyRewardSignal : Signal<Action?>;
public sealed class ShowSubscriptionClaimDailyRewardPopupSignal : Signal<ShowSubscriptionClaimDailyRewardParameter>;
public sealed class UpdateShopSubscriptionSignal : Signal;

/// <summary>The daily rewards just granted, and what runs once their popup closes.</summary>
public sealed class ShowSubscriptionClaimDailyRewardParameter(List<AbsRewardLogic> items, Action? closeCallback) : PopupParameter
{
    public List<AbsRewardLogic> Items { get; } = items;
    public Action? CloseCallback { get; } = closeCallback;
}

/// <summary>Buys the pack through the store; a confirmed purchase carries the pack and its product on.</summary>
public sealed class BuySubscriptionPackCmd : Command
{
    [Inject] public SubscriptionProductInfo Product { get; set; } = null!;
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public IStorePurchases Store { get; set; } = null!;
    [Inject] public OnBuySubscriptionPackSuccessSignal Success { get; set; } = null!;

    public override void Execute()
    {
        var product = Product;
        // Refuses while a pack of whatever sku is active, whereas ActivatePack later refuses only
        // the same sku.
        if (!SubscriptionUtils.CanBuyPack(product.Sku, PlayerData))
        {
            Log.Info("Subscription: a pack is active already; " + product.Sku + " is not offered");
            return;
        }
        // The callbacks use locals, so they hold this purchase's values however late the store
        // answers.
        var success = Success;
        Store.Buy(product.Sku, () => success.Dispatch(product, product.Sku), error => Log.Error("Purchase of " + product.Sku + " failed: " + error));
    }
}

/// <summary>
/// Activates a bought pack and grants its instant rewards with the reward popup, then saves at once and refreshes
/// the shop. A success for a pack that is active already grants nothing again.
/// </summary>
public sealed class OnBuySubscriptionPackSuccessCmd : Command
{
    [Inject] public SubscriptionProductInfo ProductInfo { get; set; } = null!;
    [Inject] public string Product { get; set; } = string.Empty;
    [Inject] public AddRewardFromItemInfoSignal Grant { get; set; } = null!;
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public UpdateShopSubscriptionSignal UpdateShop { get; set; } = null!;
    [Inject] public SaveAndLoadController Save { get; set; } = null!;

    public override void Execute()
    {
        // Activation comes first because its result is the guard against a repeated success. It
        // also stamps the start and last claim with the current time, so the first daily claim can
        // open only on a later UTC day.
        if (!PlayerData.SubscriptionData.ActivatePack(ProductInfo.Sku))
        {
            Log.Warning("Subscription: " + ProductInfo.Sku + " is active already; this purchase grants nothing more");
            return;
        }
        // The third argument is the sku, a colon and a fresh GUID of 32 hex digits, so two reports
        // for one sku still differ.
        RealMoneyPurchaseMetrics.Report(InjectionBinder, new RealMoneyPurchase(ProductInfo.Sku, ProductInfo.realPrice, ProductInfo.Sku + ":" + Guid.NewGuid().ToString("N"), true));
        AddInstantRewards();
        // Saving after both the activation and the grant puts them in the same save.
        Save.Save(SaveLevel.Force);
        UpdateShop.Dispatch();
        Log.Info("Subscription: " + ProductInfo.Sku + " activated");
    }

    /// <summary>
    /// Rewards are looked up by the pack's numeric id, not its sku, and come sorted by their order.
    /// Entries for which CreateReward returns null are dropped by OfType; an empty list is still
    /// dispatched.
    /// </summary>
    public void AddInstantRewards()
    {
        var rewards = ConfigManager.Get<SubscriptionConfig>().GetInstantRewards(ProductInfo.Id)
            .Select(r => r.CreateReward(ConfigManager, true)).OfType<AbsRewardLogic>().ToList();
        Grant.Dispatch(new AddRewardParameter(rewards, ShowNotice, true, RewardSource.SubscriptionInstant));
    }

    public void ShowNotice() { }
}

/// <summary>
/// Claims the day's rewards of every active pack with a configuration, closes their claims and lets run-out packs
/// expire; grants the rewards without the reward popup, saves at once and shows them in the claim popup, whose
/// closing runs the finish callback. With nothing to grant the callback runs at once.
/// </summary>
public sealed class CheckAndClaimSubscriptionDailyRewardCmd : Command
{
    /// <summary>
    /// May be null. Otherwise it runs here when there is nothing to grant, or is passed to the
    /// popup.
    /// </summary>
    [Inject] public Action? FinishCallback { get; set; }
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public SaveAndLoadController Save { get; set; } = null!;
    [Inject] public AddRewardFromItemInfoSignal Grant { get; set; } = null!;
    [Inject] public ShowSubscriptionClaimDailyRewardPopupSignal ShowPopup { get; set; } = null!;

    public override void Execute()
    {
        var table = ConfigManager.Get<SubscriptionConfig>();
        var data = PlayerData.SubscriptionData;
        var entries = new List<SubscriptionRewardInfo>();
        // The skus are a copied list, so CheckExpirePack can remove a pack from the active ones
        // during the loop.
        foreach (var sku in data.GetActivatedPackSkus())
        {
            // A pack missing from the configuration is skipped whole: it stays active and its
            // claim state is untouched.
            if (table.GetPack(sku) is not { } product || data.GetActivatedPack(sku) is not { } pack) continue;
            entries.AddRange(table.GetDailyRewards(product.Id));
            pack.OnClaimDaily();
            // Checked after the rewards are collected: with a duration of 3, a claim opened on day
            // 2 but taken on day 3, before the new-day step, still pays and then the pack expires.
            data.CheckExpirePack(pack, product);
        }
        // ToList creates the rewards once, so the popup shows the same objects that were granted.
        var rewards = entries.Select(r => r.CreateReward(ConfigManager, true)).OfType<AbsRewardLogic>().ToList();
        if (rewards.Count == 0)
        {
            FinishCallback?.Invoke();
            return;
        }
        Grant.Dispatch(new AddRewardParameter(rewards, static () => { }, false, RewardSource.SubscriptionDaily));
        // Saved before the popup opens, so the claim does not depend on the player closing it.
        Save.Save(SaveLevel.Force);
        Log.Info("Subscription: daily rewards claimed (" + rewards.Count + ")");
        ShowPopup.Dispatch(new ShowSubscriptionClaimDailyRewardParameter(rewards, FinishCallback));
    }
}

public sealed class ShowSubscriptionClaimDailyRewardPopupCmd : ShowPopupCmd<SubscriptionClaimDailyRewardPopup, ShowSubscriptionClaimDailyRewardParameter>
{
    public override string GetAssetPath() => UiPaths.SubscriptionClaimDailyRewardPopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;
}

/// <summary>On the hub, once a day: the day's pack rewards, before the next notice.</summary>
public sealed class SubscriptionDailyRewardNotify : AbsAutoShowPopup
{
    public override MainBackgroundKind[] SceneActive() => [MainBackgroundKind.Main];

    /// <summary>
    /// Without player data the answer is no. One pack with an open claim is enough.
    /// </summary>
    public override bool IsNotify(IContext context, MainBackgroundKind place) =>
        context.InjectionBinder.TryGetInstance<MainCharacterData>(out var player) && player.SubscriptionData.CanClaimDailyReward();

    /// <summary>
    /// Passes onNext as the finish callback, so the next notice waits for the claim popup to close,
    /// or follows at once when nothing was granted.
    /// </summary>
    public override void Process(IContext context, Action onNext, Action onStop) =>
        context.InjectionBinder.GetInstance<CheckAndClaimSubscriptionDailyRewardSignal>().Dispatch(onNext);

    public override void OnShow(IContext context) { }
}

/// <summary>The subscription signals, commands and mediator, and the packs' new-day step.</summary>
public sealed class SubscriptionBindingConfig : BaseBindingConfig
{
    public override void MapBindings(IInjectionBinder injectionBinder, ICommandBinder commandBinder, IMediationBinder mediationBinder)
    {
        // This signal gets no command here, so it is bound directly; as a singleton, sender and
        // listeners share one instance.
        if (!injectionBinder.HasBinding<UpdateShopSubscriptionSignal>()) injectionBinder.Bind<UpdateShopSubscriptionSignal>().ToSingleton();
        // The offline store is only a fallback: another store must be bound before this runs to be
        // used.
        if (!injectionBinder.HasBinding<IStorePurchases>())
            injectionBinder.Bind<IStorePurchases>().ToValue(new OfflineStorePurchases()).CrossContext().ToInject(false);
        commandBinder.Bind<BuySubscriptionPackSignal>().To<BuySubscriptionPackCmd>();
        commandBinder.Bind<OnBuySubscriptionPackSuccessSignal>().To<OnBuySubscriptionPackSuccessCmd>();
        commandBinder.Bind<CheckAndClaimSubscriptionDailyRewardSignal>().To<CheckAndClaimSubscriptionDailyRewardCmd>();
        commandBinder.Bind<ShowSubscriptionClaimDailyRewardPopupSignal>().To<ShowSubscriptionClaimDailyRewardPopupCmd>();
        mediationBinder.Bind<ShopSubscriptionContainer>().To<ShopSubscriptionContainerMediator>();
        // Opens due claims and retires run-out packs; without a ConfigManager the step is skipped.
        // With a duration of 3, a pack bought on day 0 opens claims on days 1 and 2 and expires on
        // day 3.
        KV.Events.NewDayResets.Register("subscription", static (player, binder) =>
        {
            if (binder.TryGetInstance<ConfigManager>(out var config)) player.SubscriptionData.OnNewDay(config);
        });
    }
}
