namespace KV.Feature.E;

/// <summary>The player's filter settings: accepted categories, rarities and set elements.</summary>
public sealed class EquipmentFilter
{
    [JsonEnumAsNumber] public List<EquipmentCategory> categories = new();
    [JsonEnumAsNumber] public List<Rarity> rarities = new();
    [JsonEnumAsNumber] public List<SetElementFilter> elements = new();

    /// <summary>
    /// Appends every category, the rarities Common to Ultimate (not the second ultimate rarity) and the element All;
    /// it does not clear first.
    /// </summary>
    public EquipmentFilter ResetToAll(ConfigManager? config)
    {
        categories.AddRange([EquipmentCategory.Weapon, EquipmentCategory.Armor, EquipmentCategory.Accessory]);
        for (var r = Rarity.Common; r <= Rarity.Ultimate; r++) rarities.Add(r);
        elements.Add(SetElementFilter.All);
        return this;
    }

    public bool AcceptsRarity(Rarity rarity) => rarities.Contains(rarity);
    public bool AcceptsDefinition(EquipmentConfigId definition, CharacterId character, ConfigManager config) => AcceptsRarity(definition.Rarity);
    public bool AcceptsSlot(EquipmentSlot slot) => categories.Contains(EquipmentSlots.Category(slot));
}

/// <summary>Equipment items that are not worn.</summary>
public sealed class UnequippedEquipmentFilter(MainCharacterData hero) : ICollectFilter
{
    public bool IsSuitableConditions(ICollectable entry) =>
        entry.CollectType == CollectType.Equipment && entry is EquipmentCollectData item && !EquipmentUtilities.IsEquipped(item, hero);
}

/// <summary>Items neither worn nor locked whose category and rarity are selected.</summary>
public sealed class SelectAllFilter(MainCharacterData hero, List<EquipmentCategory> categories, List<Rarity> rarities) : ICollectFilter
{
    public bool IsSuitableConditions(ICollectable entry) =>
        entry.CollectType == CollectType.Equipment && entry is EquipmentCollectData item
        && !EquipmentUtilities.IsEquipped(item, hero) && !EquipmentUtilities.IsLocked(item, hero)
        && categories.Contains(EquipmentSlots.Category(item.EquipmentConfigId.Slot)) && rarities.Contains(item.EquipmentConfigId.Rarity);
}

/// <summary>Items that may be recycled: not worn, of an accepted rarity, and unlocked unless locked ones are included.</summary>
public sealed class RecycleFilter(EquipmentFilter filter, MainCharacterData hero, ConfigManager config, bool includeLocked) : ICollectFilter
{
    public bool IsSuitableConditions(ICollectable entry) =>
        entry is EquipmentCollectData item && !EquipmentUtilities.IsEquipped(item, hero)
        && filter.AcceptsDefinition(item.EquipmentConfigId, EquipmentUtilities.CharacterOf(hero), config)
        && (includeLocked || !EquipmentUtilities.IsLocked(item, hero));
}

/// <summary>Unworn items of one slot (and unlocked ones only, when asked).</summary>
public sealed class SlotMaterialFilter(EquipmentSlot slot, bool excludeLocked, MainCharacterData hero) : ICollectFilter
{
    public bool IsSuitableConditions(ICollectable entry) =>
        entry is EquipmentCollectData item && item.EquipmentConfigId.Slot == slot && !EquipmentUtilities.IsEquipped(item, hero)
        && (!excludeLocked || !EquipmentUtilities.IsLocked(item, hero));
}

/// <summary>Unworn pieces of a set.</summary>
public sealed class SetPieceFilter(KV.Config.EquipmentSetConfig? set, bool excludeLocked, MainCharacterData hero) : ICollectFilter
{
    public bool IsSuitableConditions(ICollectable entry) =>
        set is not null && entry is EquipmentCollectData item && !EquipmentUtilities.IsEquipped(item, hero)
        && (!excludeLocked || !EquipmentUtilities.IsLocked(item, hero)) && SetPieces.Holds(set, item);
}

/// <summary>Pieces of a set of one rarity.</summary>
public sealed class SetPieceRarityFilter(KV.Config.EquipmentSetConfig set, Rarity rarity) : ICollectFilter
{
    public bool IsSuitableConditions(ICollectable entry) =>
        entry is EquipmentCollectData item && item.EquipmentConfigId.Rarity == rarity && SetPieces.Holds(set, item);
}

internal static class SetPieces
{
    public static bool Holds(KV.Config.EquipmentSetConfig set, EquipmentCollectData item) =>
        set.Pieces().TryGetValue(item.EquipmentConfigId.Slot, out var id) && id == item.EquipmentConfigId.Id;
}

/// <summary>What the set panel shows of one set: the set, how many pieces the hero wears, and the worn pieces.</summary>
public sealed class EquipmentSetInfo
{
    public EquipmentSetInfo(KV.Config.EquipmentSetConfig? set, CharacterId character)
    {
        Set = set;
        Character = character;
    }

    public EquipmentSetInfo(KV.Config.EquipmentSetConfig? set, MainCharacterData hero, ConfigManager config)
        : this(set, EquipmentUtilities.CharacterOf(hero)) => Fill(hero);

    public EquipmentSetInfo(EquipmentCollectData item, MainCharacterData hero, ConfigManager config)
        : this(EquipmentUtilities.FindEquipmentSet(item.EquipmentConfigId, EquipmentUtilities.CharacterOf(hero), config), EquipmentUtilities.CharacterOf(hero))
    {
        if (Set is not null && EquipmentUtilities.IsEquipped(item, hero))
        {
            var (differs, match) = EquipmentUtilities.TryGetSameSlotsSet(EquipmentUtilities.GetActiveSets(hero, config), Set);
            if (differs) Set = match;
        }
        Fill(hero);
    }

    public KV.Config.EquipmentSetConfig? Set { get; private set; }
    public int WornCount { get; private set; }
    public CharacterId Character { get; }
    public Dictionary<EquipmentSlot, (EquipmentCollectData? Item, bool Candidate)> Pieces { get; } = new();

    /// <summary>The order the worn pieces of a set are looked up in.</summary>
    public static readonly EquipmentSlot[] WornPieceOrder =
        [EquipmentSlot.Helm, EquipmentSlot.Weapon, EquipmentSlot.Chest, EquipmentSlot.Amulet, EquipmentSlot.Pant, EquipmentSlot.Ring];

    private void Fill(MainCharacterData hero)
    {
        if (Set is null) return;
        WornCount = EquipmentUtilities.CountSetPieces(hero, Set);
        foreach (var slot in WornPieceOrder)
        {
            if (EquipmentUtilities.GetEquipped(hero, slot) is { } item && SetPieces.Holds(Set, item)) Pieces[slot] = (item, false);
        }
    }

    /// <summary>For each slot, the first of the hero's items that is a piece of the set at the item's rarity.</summary>
    public Dictionary<EquipmentSlot, EquipmentCollectData> CandidatePieces(EquipmentCollectData item, MainCharacterData hero, ConfigManager config)
    {
        var map = new Dictionary<EquipmentSlot, EquipmentCollectData>();
        if (Set is null) return map;
        foreach (var entry in hero.InventoryData.Query(CollectType.Equipment, null, new SetPieceRarityFilter(Set, item.EquipmentConfigId.Rarity)))
        {
            var piece = (EquipmentCollectData)entry;
            map.TryAdd(piece.EquipmentConfigId.Slot, piece);
        }
        return map;
    }
}

/// <summary>What the compare popup opens with: the worn piece, the piece compared with it, and the hero.</summary>
public sealed class ShowComparePopupParameter(EquipmentCollectData? equipped, EquipmentCollectData? other, MainCharacterData hero) : KV.Core.Popups.PopupParameter
{
    public EquipmentCollectData? Equipped { get; private set; } = equipped;
    public EquipmentCollectData? Other { get; private set; } = other;
    public MainCharacterData Hero { get; } = hero;
    public KV.Core.Resources.EffectType StartEffect { get; private set; } = KV.Core.Resources.EffectType.None;
    public KV.Core.Resources.EffectType SecondEffect { get; private set; } = KV.Core.Resources.EffectType.None;

    /// <summary>Takes the other parameter's items when both are of the same hero; otherwise the other parameter wins.</summary>
    public ShowComparePopupParameter Merge(ShowComparePopupParameter other)
    {
        if (!ReferenceEquals(other.Hero, Hero)) return other;
        if (other.Equipped is not null) Equipped = other.Equipped;
        if (other.Other is not null) Other = other.Other;
        // A piece kept from before that has left the bag (spent as a material, recycled) is no longer shown.
        if (Gone(Equipped)) Equipped = null;
        if (Gone(Other)) Other = null;
        return this;
    }

    private bool Gone(EquipmentCollectData? item) => item is { collectId: > 0 } && Hero.InventoryData.GetEquipment(item.collectId) is null;

    public ShowComparePopupParameter SetStartEffect(KV.Core.Resources.EffectType effect)
    {
        StartEffect = effect;
        return this;
    }

    public ShowComparePopupParameter SetSecondEffect(KV.Core.Resources.EffectType effect)
    {
        SecondEffect = effect;
        return this;
    }
}

/// <summary>What the information panel needs besides the item.</summary>
public sealed class EquipmentInfoOptions(EquipmentCompareResult compare, EquipmentInfoMode mode)
{
    public EquipmentInfoOptions(EquipmentInfoMode mode) : this(new EquipmentCompareResult(), mode) { }

    public EquipmentCompareResult Compare { get; } = compare;
    public EquipmentInfoMode Mode { get; } = mode;
    public bool HighlightMain { get; private set; }
    public List<int> Highlights { get; private set; } = new();
    public bool SubStatHighlight { get; private set; }
    public bool SubStatEffect { get; private set; }

    public EquipmentInfoOptions SetHighlightMain(bool flag)
    {
        HighlightMain = flag;
        return this;
    }

    public EquipmentInfoOptions SetHighlights(List<int> indices, bool highlight, bool effect)
    {
        Highlights = indices;
        SubStatHighlight = highlight;
        SubStatEffect = effect;
        return this;
    }
}

/// <summary>An item and the hero it belongs to.</summary>
public sealed class EquipmentDetailParameter(EquipmentCollectData item, MainCharacterData hero) : KV.Core.Popups.PopupParameter
{
    public EquipmentCollectData Item { get; set; } = item;
    public MainCharacterData Hero { get; set; } = hero;
}
