/*
 * Declares typed messages between the equipment views, mediators and commands. The classes have no
 * body: the type arguments fix what a dispatch must pass, and the class itself is the key used in
 * EquipmentBindingConfig. That class binds the first group as singletons and the second to
 * commands, so a new signal needs a binding there as well.
 */
using Kelvaron.Mvcs;
using KV.ES;

namespace KV.Feature.E;

// The equipment signals. "Item" is an owned EquipmentCollectData, "items" a list of them.

// Shared per context; views and commands dispatch, mediators listen.
public sealed class SelectEquipmentSlotSignal : Signal<EquipmentSlot>;
public sealed class EquipmentEquippedSignal : Signal<EquipmentCollectData>;
public sealed class EquipmentUnequippedSignal : Signal<EquipmentCollectData>;
public sealed class EquipmentCraftedSignal : Signal<EquipmentCollectData>;
/// <summary>
/// Carries no value, so a listener has to read the current state itself.
/// </summary>
public sealed class EquipmentChangedSignal : Signal;
public sealed class EquipmentLevelUpSignal : Signal<EquipmentCollectData, bool>;
public sealed class CloseEquipmentInfoPopupSignal : Signal;
/// <summary>
/// Typed as ICollectable, so a listener that needs equipment must test the type first.
/// </summary>
public sealed class StorageItemClickedSignal : Signal<ICollectable>;
public sealed class StorageItemRefreshSignal : Signal<ICollectable>;
public sealed class RecycleSelectionChangedSignal : Signal;
public sealed class EquipmentRecycledSignal : Signal;
public sealed class EquipmentLockChangedSignal : Signal;
public sealed class EquipmentListChangedSignal : Signal;
public sealed class SelectEvolveMaterialSignal : Signal<EquipmentCollectData>;
public sealed class EvolveMaterialsChangedSignal : Signal;
public sealed class DeselectEvolveMaterialSignal : Signal<EquipmentCollectData>;
public sealed class EvolveDoneSignal : Signal;
public sealed class SelectPowerUpMaterialSignal : Signal<EquipmentCollectData>;
public sealed class DeselectPowerUpMaterialSignal : Signal<EquipmentCollectData>;
public sealed class AscendDoneSignal : Signal;
public sealed class DustChangedSignal : Signal;
public sealed class FragmentChangedSignal : Signal;

// Bound to commands.
public sealed class EquipEquipmentSignal : Signal<List<EquipmentCollectData>>;
/// <summary>
/// Takes one item where equipping takes a list, so taking off several pieces needs a dispatch for
/// each.
/// </summary>
public sealed class UnequipEquipmentSignal : Signal<EquipmentCollectData>;
/// <summary>
/// Has the same payload as EquipEquipmentSignal, but being its own class it runs its own command.
/// </summary>
public sealed class AutoEquipSignal : Signal<List<EquipmentCollectData>>;
public sealed class ToggleLockEquipmentSignal : Signal<EquipmentCollectData>;
public sealed class RemoveEquipmentSignal : Signal<EquipmentCollectData>;
public sealed class LevelUpEquipmentSignal : Signal<EquipmentCollectData>;
public sealed class AddDustSignal : Signal<int, RewardSource>;
public sealed class AddFragmentSignal : Signal<int, RewardSource>;

/// <summary>Opens the equipment information popup with a <see cref="ShowEquipmentInfoPopupParameter"/>.</summary>
public sealed class ShowEquipmentInfoPopupSignal : Signal<KV.Core.Popups.PopupParameter>;
