/*
 * Connects the equipment module to a scene context through three binders. Shared signals become
 * singletons, request signals are paired with the command that carries them out, and views are
 * paired with their mediators. At run time a view or command dispatches a signal; if it is bound
 * to a command, that command runs with the signal's values injected, and mediators hear of results
 * through the shared signals. The only state bound here is RecycleSelection, which is taken over
 * from an existing binding when there is one.
 */
using Kelvaron.Mvcs;
using KV.Config;
using KV.ES;
using KV.Feature.MS;
using KV.Scenes;

namespace KV.Feature.E;

/// <summary>
/// The equipment module's part of every scene context: its shared signals, its commands, and the mediators of its
/// screens, their panels and their list cells. Crafting and drawing are bound though no screen dispatches them.
/// </summary>
public sealed class EquipmentBindingConfig : BaseBindingConfig
{
    /// <summary>
    /// RecycleSelection is the one type checked for an existing binding, so a binding meant to
    /// outlive this context must be in place before this method runs. The other bindings are made
    /// unconditionally.
    /// </summary>
    public override void MapBindings(IInjectionBinder injectionBinder, ICommandBinder commandBinder, IMediationBinder mediationBinder)
    {
        // These signals must be singletons because dispatcher and listener each get theirs by
        // injection. With an instance per injection, a mediator would listen on one object while
        // the sender dispatched on another, and nothing would arrive.
        injectionBinder.Bind<SelectEquipmentSlotSignal>().ToSingleton();
        injectionBinder.Bind<EquipmentEquippedSignal>().ToSingleton();
        injectionBinder.Bind<EquipmentUnequippedSignal>().ToSingleton();
        injectionBinder.Bind<EquipmentCraftedSignal>().ToSingleton();
        injectionBinder.Bind<EquipmentChangedSignal>().ToSingleton();
        injectionBinder.Bind<EquipmentLevelUpSignal>().ToSingleton();
        injectionBinder.Bind<CloseEquipmentInfoPopupSignal>().ToSingleton();
        injectionBinder.Bind<StorageItemClickedSignal>().ToSingleton();
        injectionBinder.Bind<StorageItemRefreshSignal>().ToSingleton();
        injectionBinder.Bind<RecycleSelectionChangedSignal>().ToSingleton();
        injectionBinder.Bind<EquipmentRecycledSignal>().ToSingleton();
        injectionBinder.Bind<EquipmentLockChangedSignal>().ToSingleton();
        injectionBinder.Bind<EquipmentListChangedSignal>().ToSingleton();
        // Picks of evolve and power-up materials go straight to listeners as shared signals,
        // whereas recycle picks are bound to commands further down.
        injectionBinder.Bind<SelectEvolveMaterialSignal>().ToSingleton();
        injectionBinder.Bind<EvolveMaterialsChangedSignal>().ToSingleton();
        injectionBinder.Bind<DeselectEvolveMaterialSignal>().ToSingleton();
        injectionBinder.Bind<EvolveDoneSignal>().ToSingleton();
        injectionBinder.Bind<SelectPowerUpMaterialSignal>().ToSingleton();
        injectionBinder.Bind<DeselectPowerUpMaterialSignal>().ToSingleton();
        injectionBinder.Bind<AscendDoneSignal>().ToSingleton();
        injectionBinder.Bind<DustChangedSignal>().ToSingleton();
        injectionBinder.Bind<FragmentChangedSignal>().ToSingleton();
        // The start of play binds the run's selection across contexts; a context without it (a gallery) makes its own.
        if (!injectionBinder.HasBinding<RecycleSelection>()) injectionBinder.Bind<RecycleSelection>().ToSingleton();

        // A dispatch runs the paired command, whose [Inject] properties are filled by type from
        // the signal's values; CheckObtainedBetterEquipmentCmd gets its reward list and its Action
        // this way. Two values of one type could not be told apart. Signals bound here can be
        // injected too, as that command does with ShowAutoPopupSignal, so they need no singleton
        // line above.
        commandBinder.Bind<ShowEquipmentPopupSignal>().To<ShowEquipmentPopupCmd>();
        commandBinder.Bind<ShowComparePopupSignal>().To<ShowComparePopupCmd>();
        commandBinder.Bind<ShowEquipmentInfoPopupSignal>().To<ShowEquipmentInfoPopupCmd>();
        commandBinder.Bind<EquipEquipmentSignal>().To<EquipEquipmentCmd>();
        commandBinder.Bind<UnequipEquipmentSignal>().To<UnequipEquipmentCmd>();
        commandBinder.Bind<LevelUpEquipmentSignal>().To<LevelUpEquipmentCmd>();
        commandBinder.Bind<CompleteCraftEquipmentSignal>().To<CompleteCraftEquipmentCmd>();
        commandBinder.Bind<RemoveEquipmentSignal>().To<RemoveEquipmentCmd>();
        commandBinder.Bind<ShowCraftingConfirmPopupSignal>().To<ShowCraftingConfirmPopupCmd>();
        commandBinder.Bind<DrawEquipmentSignal>().To<DrawEquipmentCmd>();
        commandBinder.Bind<AddEquipmentSignal>().To<AddEquipmentCmd>();
        commandBinder.Bind<ShowRecyclePopupSignal>().To<ShowRecyclePopupCmd>();
        commandBinder.Bind<SelectRecycleItemSignal>().To<SelectRecycleItemCmd>();
        commandBinder.Bind<DeselectRecycleItemSignal>().To<DeselectRecycleItemCmd>();
        commandBinder.Bind<RecycleSignal>().To<RecycleEquipmentCmd>();
        commandBinder.Bind<ShowFilterPopupSignal>().To<ShowFilterPopupCmd>();
        commandBinder.Bind<ToggleLockEquipmentSignal>().To<ToggleLockEquipmentCmd>();
        commandBinder.Bind<CraftEquipmentSignal>().To<CraftEquipmentCmd>();
        commandBinder.Bind<ShowCharacterStatDetailPopupSignal>().To<ShowCharacterStatDetailPopupCmd>();
        // Opens the popup only if the previewed loadout raises a flat stat total: AtkFlat going
        // from 100 to 101 is enough even if DefFlat drops, while equal totals run OnClosed at
        // once.
        commandBinder.Bind<ShowAutoPopupSignal>().To<ShowAutoPopupCmd>();
        // First step of the auto-equip offer: its command dispatches ShowAutoPopupSignal after the
        // delay, or calls the Action directly when no piece qualifies. Three better pieces for one
        // slot give one offer, the best of them.
        commandBinder.Bind<CheckObtainedBetterEquipmentSignal>().To<CheckObtainedBetterEquipmentCmd>();
        commandBinder.Bind<AutoEquipSignal>().To<AutoEquipCmd>();
        commandBinder.Bind<ShowPowerUpPopupSignal>().To<ShowPowerUpPopupCmd>();
        commandBinder.Bind<ShowSelectMaterialToEvolvePopupSignal>().To<ShowSelectMaterialToEvolvePopupCmd>();
        commandBinder.Bind<EvolveEquipmentSignal>().To<EvolveEquipmentCmd>();
        commandBinder.Bind<AscendEquipmentSignal>().To<AscendEquipmentCmd>();
        commandBinder.Bind<ShowPowerUpResultPopupSignal>().To<ShowPowerUpResultPopupCmd>();
        commandBinder.Bind<ShowCraftingPopupSignal>().To<ShowCraftingPopupCmd>();

        commandBinder.Bind<AddDustSignal>().To<AddDustCmd>();
        commandBinder.Bind<AddFragmentSignal>().To<AddFragmentCmd>();
        commandBinder.Bind<ConsumeDustSignal>().To<ConsumeDustCmd>();
        commandBinder.Bind<ConsumeFragmentSignal>().To<ConsumeFragmentCmd>();

        // Pairs go by view type, not by matching names, as ComparePopup with ComparerPopupMediator
        // shows. A new view needs its own line here to get a mediator.
        mediationBinder.Bind<EquipmentPopup>().To<EquipmentPopupMediator>();
        mediationBinder.Bind<ComparePopup>().To<ComparerPopupMediator>();
        mediationBinder.Bind<EquipmentUI>().To<EquipmentUIMediator>();
        mediationBinder.Bind<EquipmentInventoryView>().To<InventoryMediator>();
        // Written with full names because these two types belong to a namespace that is not
        // imported here.
        mediationBinder.Bind<KV.Feature.DE.MaterialContainer>().To<KV.Feature.DE.MaterialContainerMediator>();
        mediationBinder.Bind<EquipmentInfoPopup>().To<InfoPopupMediator>();
        mediationBinder.Bind<CharacterView>().To<CharacterMediator>();
        mediationBinder.Bind<RecycleLeftContainer>().To<RecycleLeftContainerMediator>();
        mediationBinder.Bind<EiItemView>().To<ItemMediator>();
        mediationBinder.Bind<RecycleInventoryItemView>().To<RecycleInventoryItemMediator>();
        mediationBinder.Bind<RecyclePopup>().To<RecyclePopupMediator>();
        mediationBinder.Bind<SelectMaterialToEvolvePopup>().To<SelectMaterialToEvolvePopupMediator>();
        mediationBinder.Bind<SelectMaterialInventoryItemView>().To<SelectMaterialInventoryItemMediator>();
        mediationBinder.Bind<PowerUpPopup>().To<PowerUpPopupMediator>();
        mediationBinder.Bind<PowerUpInventoryItemView>().To<PowerUpInventoryItemMediator>();
        mediationBinder.Bind<InventoryCommonContainer>().To<InventoryCommonContainerMediator>();

    }
}
