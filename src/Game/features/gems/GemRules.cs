using KV.Feature.E;
using KV.Feature.MT;

namespace Gem;

/// <summary>
/// Accepts a gem that is free (equipped in neither mode's set), has a record in the gem table, whose record names
/// the slot's shape (any shape for All), and that passes the rarity filter.
/// </summary>
public class GetGemByRarityRule : ICollectFilter
{
    private readonly RarityFilter rarityFilter;
    private readonly MasterySlotShape slotType;
    private readonly MainCharacterData mainCharacterData;
    private readonly ConfigManager configManager;

    public GetGemByRarityRule(RarityFilter rarityFilter, MasterySlotShape slotType, MainCharacterData mainCharacterData, ConfigManager configManager)
    {
        this.rarityFilter = rarityFilter;
        this.slotType = slotType;
        this.mainCharacterData = mainCharacterData;
        this.configManager = configManager;
    }

    public bool IsSuitableConditions(ICollectable entry)
    {
        if (entry is not GemCollectData gem) return false;
        if (MasteryUtils.IsGemEquipped(gem, mainCharacterData)) return false;
        if (GemUtils.GetGemInfo(gem.GemId, configManager) is not { } info) return false;
        if (slotType != MasterySlotShape.All && slotType.ToString() != info.ShapeName) return false;
        if (!IsSuitableGem(gem, info)) return false;
        if (rarityFilter == RarityFilter.All) return true;
        var number = (int)rarityFilter;
        if (number is < 1 or > 7) throw new InvalidOperationException("Undefined");
        return (int)gem.GemId.Rarity == number;
    }

    protected virtual bool IsSuitableGem(GemCollectData gem, GemStatInfo info) => true;
}

/// <summary>The free gems of a slot's shape that also raise one stat type.</summary>
public sealed class GetGemByRarityAndStatRule(RarityFilter rarityFilter, MasterySlotShape slotType, ItemStatType statType,
    MainCharacterData mainCharacterData, ConfigManager configManager) : GetGemByRarityRule(rarityFilter, slotType, mainCharacterData, configManager)
{
    protected override bool IsSuitableGem(GemCollectData gem, GemStatInfo info) => gem.GemId.StatType == statType;
}

/// <summary>The standard gem order: rarity, shape, level and progress highest first, then stat type lowest first.</summary>
public sealed class GemComparer : ICollectComparer, IComparer<GemCollectData>
{
    public static readonly GemComparer Instance = new();

    public int Compare(ICollectable a, ICollectable b) => Compare((GemCollectData)a, (GemCollectData)b);

    public int Compare(GemCollectData? x, GemCollectData? y)
    {
        ArgumentNullException.ThrowIfNull(x);
        ArgumentNullException.ThrowIfNull(y);
        var c = y.GemId.Rarity.CompareTo(x.GemId.Rarity);
        if (c == 0) c = y.GemId.Shape.CompareTo(x.GemId.Shape);
        if (c == 0) c = y.Level.CompareTo(x.Level);
        if (c == 0) c = y.Percent.CompareTo(x.Percent);
        if (c == 0) c = x.GemId.StatType.CompareTo(y.GemId.StatType);
        return c;
    }
}

/// <summary>The reverse of <see cref="GemComparer"/>: the weakest gem first.</summary>
public sealed class GemReverseComparer : ICollectComparer
{
    public static readonly GemReverseComparer Instance = new();

    public int Compare(ICollectable a, ICollectable b) => GemComparer.Instance.Compare(b, a);
}
