/*
 * Connects the signals for grants, power changes, links and inventory expansion to their commands,
 * and pulls in the shared popups and the daily login by running their configs on the same binders.
 * A dispatched signal's arguments are injected into its command, which does the work and may
 * dispatch a further signal bound here.
 */
namespace KV.Feature.MS;

/// <summary>The main scene's commands that every scene context binds, so a grant or a purchase works anywhere.</summary>
public sealed class MainSceneBindingConfig : BaseBindingConfig
{
    public override void MapBindings(IInjectionBinder injectionBinder, ICommandBinder commandBinder, IMediationBinder mediationBinder)
    {
        injectionBinder.Bind<MainPopupSignal>().ToSingleton();
        injectionBinder.Bind<InventorySlotsChangedSignal>().ToSingleton();
        // Any scene may ask for the hub's backdrop or its main screen; a scene without them shows nothing.
        if (commandBinder.GetBinding<ShowMainBackgroundViewSignal>() is null) commandBinder.Bind<ShowMainBackgroundViewSignal>().To<ShowMainBackgroundViewCmd>();
        // A context that has already bound this signal keeps its own command, so a scene with a
        // different answer must bind it before this config runs.
        if (commandBinder.GetBinding<ShowMainPopupSignal>() is null) commandBinder.Bind<ShowMainPopupSignal>().To<ShowMainScreenCmd>();
        new HubPopupBindings().MapBindings(injectionBinder, commandBinder, mediationBinder);
        new KV.Feature.D.DailyLoginBindings().MapBindings(injectionBinder, commandBinder, mediationBinder);

        commandBinder.Bind<AddGoldSignal>().To<AddGoldCmd>();
        commandBinder.Bind<AddDiamondSignal>().To<AddDiamondCmd>();
        commandBinder.Bind<AddCardSignal>().To<AddCardCmd>();
        commandBinder.Bind<ConsumeCardSignal>().To<ConsumeCardCmd>();
        // These two form a chain: PowerChangedCmd rates the player anew and dispatches the tooltip
        // signal only if the result differs. An old power of 100 and a new one of 120 dispatch
        // (120, true); 100 and 100 dispatch nothing.
        commandBinder.Bind<PowerChangedSignal>().To<PowerChangedCmd>();
        commandBinder.Bind<ShowTooltipPowerChangePopupSignal>().To<ShowTooltipPowerChangePopupCmd>();
        commandBinder.Bind<OpenFanpageUrlSignal>().To<OpenFanpageCmd>();
        commandBinder.Bind<GiveFeedbackSignal>().To<GiveFeedbackCmd>();
        if (commandBinder.GetBinding<ExpanseInventorySignal>() is null) commandBinder.Bind<ExpanseInventorySignal>().To<ExpanseInventoryCmd>();
        mediationBinder.Bind<ExpanseInventoryPopup>().To<ExpanseInventoryPopupMediator>();
        mediationBinder.Bind<MainPopup>().To<PopupMediator>();
        mediationBinder.Bind<KV.Feature.ST.SettingItemView>().To<KV.Feature.ST.ItemMediator>();
        mediationBinder.Bind<ConsumableSelectContainer>().To<ConsumableSelectContainerMediator>();
    }
}
