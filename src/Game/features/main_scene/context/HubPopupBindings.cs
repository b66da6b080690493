/*
 * Wires signals to the commands that answer them, so a screen opens a shared popup by dispatching
 * a signal and needs no reference to the popup itself. Signals with a command go through BindOnce
 * on the command binder, while those without one are registered as singletons on the injection
 * binder. MainSceneBindingConfig runs this config with its own three binders, so everything lands
 * in the same context.
 */
using KV.Feature.S;
using KV.Feature.TT;

namespace KV.Feature.MS;

/// <summary>
/// The shared popups any screen opens by signal: loading, rewards and their choices, a chest's preview, an item's details and
/// tooltip, a skill's information, the quantity purchase, the player and account profiles. Bound in every scene context (and in the popup
/// gallery), each at most once.
/// </summary>
public sealed class HubPopupBindings : BaseBindingConfig
{
    public override void MapBindings(IInjectionBinder injectionBinder, ICommandBinder commandBinder, IMediationBinder mediationBinder)
    {
        // No command is bound to this signal here, so it gets its own injector binding:
        // ToSingleton gives the dispatcher and the listeners one shared object, without which a
        // dispatch would not reach them. The HasBinding check keeps an earlier binding, and with
        // it the listeners already attached.
        if (!injectionBinder.HasBinding<HideLoadingPopupSignal>()) injectionBinder.Bind<HideLoadingPopupSignal>().ToSingleton();
        if (!injectionBinder.HasBinding<PurchaseDoneSignal>()) injectionBinder.Bind<PurchaseDoneSignal>().ToSingleton();
        BindOnce<ShowChestRewardPreviewPopupSignal, ShowChestRewardPreviewPopupCmd>(commandBinder);
        BindOnce<ShowLoadingPopupSignal, ShowLoadingPopupCmd>(commandBinder);
        BindOnce<ShowSelectionRewardPopupSignal, ShowSelectionRewardPopupCmd>(commandBinder);
        BindOnce<ShowItemInfoPopupSignal, ShowItemInfoPopupCmd>(commandBinder);
        BindOnce<ShowPurchaseCurrencyPopupSignal, ShowPurchaseCurrencyPopupCmd>(commandBinder);
        BindOnce<LogPurchaseKeySignal, LogPurchaseKeyCmd>(commandBinder);
        // Runs the profile config with the same binders, so its bindings join the current context.
        new KV.Feature.PP.PlayerProfileBindingConfig().MapBindings(injectionBinder, commandBinder, mediationBinder);
        BindOnce<ShowItemInfoSignal, ShowItemInfoCmd>(commandBinder);
        BindOnce<ShowItemTooltipPopupSignal, ShowItemTooltipPopupCmd>(commandBinder);
        BindOnce<ShowSkillShardInfoPopupSignal, ShowSkillShardInfoPopupCmd>(commandBinder);
        BindOnce<ShowSkillInfoPopupSignal, ShowSkillInfoPopupCmd>(commandBinder);
        BindOnce<RefreshShopItemSignal, RefreshShopItemCmd>(commandBinder);
        if (!injectionBinder.HasBinding<ShopItemsRefreshedSignal>()) injectionBinder.Bind<ShopItemsRefreshedSignal>().ToSingleton();
        BindOnce<ShopItemClickSignal, ShopItemClickCmd>(commandBinder);
        BindOnce<ShowShopItemPopupSignal, ShowShopItemPopupCmd>(commandBinder);
        if (!injectionBinder.HasBinding<ShopItemPurchasedSignal>()) injectionBinder.Bind<ShopItemPurchasedSignal>().ToSingleton();
        BindOnce<ShowShopItemInfoPopupSignal, ShowShopItemInfoPopupCmd>(commandBinder);
        BindOnce<BuyShopItemSignal, BuyShopItemCmd>(commandBinder);
        // Mediators are keyed by the popup's class, not by a signal, so they go to the mediation
        // binder.
        mediationBinder.Bind<LoadingPopup>().To<LoadingPopupMediator>();
        mediationBinder.Bind<ShopItemPopup>().To<ShopItemPopupMediator>();
        mediationBinder.Bind<ShopItemItemInfoPopup>().To<ShopItemItemInfoPopupMediator>();
    }
}
