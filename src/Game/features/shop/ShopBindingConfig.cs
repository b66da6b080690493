using KV.Events;

namespace KV.Feature.S;

/// <summary>
/// The shop's part of the main scene's context: its shared signals, its purchase commands and screens, the
/// store, the daily resets of its records and the configuration checks.
/// </summary>
public sealed class ShopBindingConfig : BaseBindingConfig
{
    public override void MapBindings(IInjectionBinder injectionBinder, ICommandBinder commandBinder, IMediationBinder mediationBinder)
    {
        if (!injectionBinder.HasBinding<CardsDrawnSignal>()) injectionBinder.Bind<CardsDrawnSignal>().ToSingleton().CrossContext();
        if (!injectionBinder.HasBinding<DirectShopChangedSignal>()) injectionBinder.Bind<DirectShopChangedSignal>().ToSingleton().CrossContext();
        if (!injectionBinder.HasBinding<IStorePurchases>())
            injectionBinder.Bind<IStorePurchases>().ToValue(new OfflineStorePurchases()).CrossContext().ToInject(false);
        injectionBinder.Bind<ShowBoughtPopupSignal>().ToSingleton();
        // The video-ad offer binds its command earlier in the scene; a second binding would leave it without one.
        if (!injectionBinder.HasBinding<ShowWatchVideoAdsPopupSignal>()) injectionBinder.Bind<ShowWatchVideoAdsPopupSignal>().ToSingleton();
        injectionBinder.Bind<ShowItemShopPopupSignal>().ToSingleton();

        commandBinder.Bind<BuyDiamondPackSignal>().To<BuyDiamondPackCmd>();
        commandBinder.Bind<DiamondPackBoughtSignal>().To<DiamondPackBoughtCmd>();
        commandBinder.Bind<DrawCardSignal>().To<DrawCardCmd>();
        commandBinder.Bind<ShowBoughtPopupSignal>().To<ShowBoughtPopupCmd>();
        commandBinder.Bind<SelectBannerSignal>().To<SelectBannerCmd>();
        commandBinder.Bind<OpenWorkshopSignal>().To<OpenWorkshopCmd>();
        commandBinder.Bind<ShowHistoryPopupSignal>().To<ShowHistoryPopupCmd>();
        commandBinder.Bind<ShowDirectShopPopupSignal>().To<ShowDirectShopPopupCmd>();
        commandBinder.Bind<ShowItemShopPopupSignal>().To<ShowWorkshopItemShopCmd>();
        commandBinder.Bind<BuyVideoShopItemSignal>().To<BuyVideoShopItemCmd>();
        commandBinder.Bind<BuyCardAllSignal>().To<BuyCardAllCmd>();
        commandBinder.Bind<BuyCardSpecificSignal>().To<BuyCardSpecificCmd>();
        commandBinder.Bind<ShowFxDrawResultPopupSignal>().To<ShowFxDrawResultPopupCmd>();
        commandBinder.Bind<ShowFxOpenChestPopupSignal>().To<ShowFxOpenChestPopupCmd>();
        commandBinder.Bind<ShowBannerInfoPopupSignal>().To<ShowBannerInfoPopupCmd>();
        if (commandBinder.GetBinding<ShowDrawBannerPopupSignal>() is null) commandBinder.Bind<ShowDrawBannerPopupSignal>().To<ShowDrawBannerPopupCmd>();

        mediationBinder.Bind<BoughtPopup>().To<BoughtPopupMediator>();
        mediationBinder.Bind<DirectShopItemContainer>().To<DirectShopItemContainerMediator>();

        RegisterResets();
        if (injectionBinder.TryGetInstance<MainCharacterData>(out var player) && injectionBinder.TryGetInstance<ConfigManager>(out var config))
            ShopConfigState.Check(player, config);
    }

    /// <summary>The new day empties today's card packs and video offers and rolls a new workshop.</summary>
    public static void RegisterResets()
    {
        NewDayResets.Register("shop", static (player, binder) =>
        {
            player.ShopData.ResetPackPurchases();
            player.VideoShopData.Reset();
            if (!binder.TryGetInstance<ConfigManager>(out var config) || !config.TryGet<WorkshopConfig>(out _)) return;
            var logic = new WorkshopShopLogic(player, config);
            // The day's free refresh: the offer is drawn again, the open shop reloads and the reset is reported.
            if (binder.TryGetInstance<KV.Feature.MS.RefreshShopItemSignal>(out var refresh)) refresh.Dispatch(new WorkshopShopItemLogic(logic, player), false);
            else WorkshopRoll.Run(player, logic);
        });
    }
}
