using Kelvaron.Mvcs;
using KV.Core.Popups;
using KV.ES;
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
        if (!injectionBinder.HasBinding<HideLoadingPopupSignal>()) injectionBinder.Bind<HideLoadingPopupSignal>().ToSingleton();
        if (!injectionBinder.HasBinding<PurchaseDoneSignal>()) injectionBinder.Bind<PurchaseDoneSignal>().ToSingleton();
        Bind<ShowChestRewardPreviewPopupSignal, ShowChestRewardPreviewPopupCmd>(commandBinder);
        Bind<ShowLoadingPopupSignal, ShowLoadingPopupCmd>(commandBinder);
        Bind<ShowSelectionRewardPopupSignal, ShowSelectionRewardPopupCmd>(commandBinder);
        Bind<ShowItemInfoPopupSignal, ShowItemInfoPopupCmd>(commandBinder);
        Bind<ShowPurchaseCurrencyPopupSignal, ShowPurchaseCurrencyPopupCmd>(commandBinder);
        Bind<LogPurchaseKeySignal, LogPurchaseKeyCmd>(commandBinder);
        new KV.Feature.PP.PlayerProfileBindingConfig().MapBindings(injectionBinder, commandBinder, mediationBinder);
        Bind<ShowItemInfoSignal, ShowItemInfoCmd>(commandBinder);
        Bind<ShowItemTooltipPopupSignal, ShowItemTooltipPopupCmd>(commandBinder);
        Bind<ShowSkillShardInfoPopupSignal, ShowSkillShardInfoPopupCmd>(commandBinder);
        Bind<ShowSkillInfoPopupSignal, ShowSkillInfoPopupCmd>(commandBinder);
        Bind<RefreshShopItemSignal, RefreshShopItemCmd>(commandBinder);
        if (!injectionBinder.HasBinding<ShopItemsRefreshedSignal>()) injectionBinder.Bind<ShopItemsRefreshedSignal>().ToSingleton();
        Bind<ShopItemClickSignal, ShopItemClickCmd>(commandBinder);
        Bind<ShowShopItemPopupSignal, ShowShopItemPopupCmd>(commandBinder);
        if (!injectionBinder.HasBinding<ShopItemPurchasedSignal>()) injectionBinder.Bind<ShopItemPurchasedSignal>().ToSingleton();
        Bind<ShowShopItemInfoPopupSignal, ShowShopItemInfoPopupCmd>(commandBinder);
        Bind<BuyShopItemSignal, BuyShopItemCmd>(commandBinder);
        mediationBinder.Bind<LoadingPopup>().To<LoadingPopupMediator>();
        mediationBinder.Bind<ShopItemPopup>().To<ShopItemPopupMediator>();
        mediationBinder.Bind<ShopItemItemInfoPopup>().To<ShopItemItemInfoPopupMediator>();
    }

    private static void Bind<TSignal, TCommand>(ICommandBinder commandBinder) where TSignal : class, IBaseSignal where TCommand : Command
    {
        if (commandBinder.GetBinding<TSignal>() is null) commandBinder.Bind<TSignal>().To<TCommand>();
    }
}
