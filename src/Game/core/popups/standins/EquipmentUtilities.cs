using Kelvaron.Engine;
using KV.Config;
using KV.ES;

namespace KV.Feature.E;

/// <summary>The equipment operations the shared screens use, in their least form; the equipment feature owns the rest.</summary>
public static class EquipmentUtilities
{
    /// <summary>The colour of a rarity.</summary>
    public static Color RarityColor(Rarity rarity) => rarity switch
    {
        Rarity.Common => new Color(0.85f, 0.85f, 0.85f),
        Rarity.Magic => new Color(0.35f, 0.75f, 1f),
        Rarity.Epic => new Color(0.75f, 0.45f, 1f),
        Rarity.Legendary => new Color(1f, 0.65f, 0.15f),
        Rarity.Mythic => new Color(1f, 0.3f, 0.3f),
        Rarity.Ultimate or Rarity.Ultimate2 => new Color(1f, 0.9f, 0.3f),
        _ => Color.White,
    };

    /// <summary>The equipment notifications of the character: always empty in this game.</summary>
    public static List<object> NotificationList(MainCharacterData data, ConfigManager? config) => new();

    /// <summary>Inventory slots: slots per expansion × expansions bought + base slots.</summary>
    public static int InventoryCapacity(int slotsPerExpansion, int purchased, int baseSlots) =>
        slotsPerExpansion * purchased + baseSlots;
}
