using KV.Feature.E;

namespace KV.Core;

/// <summary>What an item cell shows of a piece: its configuration id and rarity; the empty record shows no piece.</summary>
public readonly record struct ItemDisplay(EquipmentConfigId? ConfigId, Rarity Rarity, bool Filled)
{
    public static ItemDisplay Empty => new(null, Rarity.Empty, false);
}

public static partial class GameUtils
{
    /// <summary>The piece the player's Pve loadout wears in the slot, as an item cell shows it; empty when the inventory has no such piece.</summary>
    public static ItemDisplay EquippedItemView(MainCharacterData player, EquipmentSlot slot) =>
        ItemView(EquipmentUtilities.GetEquipped(player, slot));

    /// <summary>A piece as an item cell shows it; the empty record for none.</summary>
    public static ItemDisplay ItemView(EquipmentCollectData? item) =>
        item is null ? ItemDisplay.Empty : new ItemDisplay(item.EquipmentConfigId, item.EquipmentConfigId.Rarity, true);
}
