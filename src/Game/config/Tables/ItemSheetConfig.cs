namespace KV.Config;

/// <summary>A shop product, as the shop screens see it.</summary>
public interface IShopProduct
{
    RewardKind ParsedItemType();
    int Value();
    int Quantity();
    int ProductId();
    int Weight();
}

/// <summary>A price: the currency (kept by its name) and the amount.</summary>
public sealed class PriceInfo(CurrencyType currency, double value)
{
    public string CurrencyName { get; } = currency.ToString();
    public double Amount { get; } = value;

    public CurrencyType Currency => ConfigParsing.ParseEnum<CurrencyType>(CurrencyName);

    /// <summary>The amount cut toward zero.</summary>
    public int AmountInt => (int)Math.Truncate(Amount);
}

/// <summary>One unlock tier: the product sheet on offer from a dungeon node on.</summary>
public sealed class ItemUnlockInfo
{
    public string? itemSheet;
    public string? nodeRequire;

    /// <summary>The node of <see cref="nodeRequire"/>; "NULL" stands for 1_0_Normal. A malformed text throws.</summary>
    public DungeonId RequiredNode() =>
        string.Equals(nodeRequire, DungeonId.NULL, StringComparison.Ordinal) ? new DungeonId(1, 0, Difficulty.Normal) : new DungeonId(nodeRequire!);
}

public sealed class ShopItemProductInfo : IShopProduct
{
    public int productId;
    public string? itemType;
    public int weight;
    public string? currency;
    public int price;
    public int quantity;
    public int value;

    public RewardKind ParsedItemType() => ConfigParsing.ParseEnum<RewardKind>(itemType);
    public int Value() => value;
    public int Quantity() => quantity;
    public int ProductId() => productId;
    public int Weight() => weight;

    public CurrencyType ParsedCurrency() => ConfigParsing.ParseEnum<CurrencyType>(currency);
    public PriceInfo Price() => new(ParsedCurrency(), price);
    public int MaxPurchase() => 1;
}

/// <summary>Keeps products whose weight is above 0.</summary>
public sealed class PositiveWeightFilter : RowFilter
{
    public static readonly PositiveWeightFilter Instance = new();

    public bool Accept(object row) => row is ShopProductInfo product && product.Weight() > 0;
}

/// <summary>
/// A shop whose product sheets unlock as the player advances: every top-level section that the model
/// does not claim (<see cref="SectionKeys"/>) is a sheet of products.
/// </summary>
public abstract class ItemSheetConfig : IConfig
{
    public Dictionary<string, ItemUnlockInfo> itemUnlockInfos = new();

    private Dictionary<string, List<ShopItemProductInfo>> _sheets = new(StringComparer.Ordinal);

    public void OnLoaded(string text)
    {
        ReadSheets(text);
        OnSheetsLoaded(text);
    }

    public abstract IReadOnlyCollection<string> SectionKeys();

    protected abstract void OnSheetsLoaded(string text);

    /// <summary>The sheet's products (shared), or a new empty list.</summary>
    public List<ShopItemProductInfo> GetSheet(string? name) =>
        name is not null && _sheets.TryGetValue(name, out var sheet) ? sheet : new List<ShopItemProductInfo>();

    public List<ItemUnlockInfo> AllUnlockInfos() => itemUnlockInfos.Values.ToList();

    /// <summary>The highest tier that <paramref name="progress"/> has reached; tiers at node 0 or below always qualify.</summary>
    public ItemUnlockInfo? GetCurrentUnlockInfo(DungeonId progress)
    {
        var tiers = itemUnlockInfos.Values.ToList();
        tiers.Sort(CompareUnlockInfos);
        foreach (var info in tiers)
        {
            var node = info.RequiredNode();
            if (node.Node < 1 || DungeonId.HasReached(progress, node)) return info;
        }
        return null;
    }

    /// <summary>Tiers by their required node, the furthest first: difficulty, then map, then node, each descending.</summary>
    public static int CompareUnlockInfos(ItemUnlockInfo a, ItemUnlockInfo b)
    {
        DungeonId x = a.RequiredNode(), y = b.RequiredNode();
        var c = y.Difficulty.CompareTo(x.Difficulty);
        if (c != 0) return c;
        c = y.Map.CompareTo(x.Map);
        return c != 0 ? c : y.Node.CompareTo(x.Node);
    }

    public List<ShopItemProductInfo> GetUnlockedProducts(DungeonId progress) =>
        GetCurrentUnlockInfo(progress) is { } tier ? GetSheet(tier.itemSheet) : new List<ShopItemProductInfo>();

    private void ReadSheets(string text) =>
        _sheets = ConfigParsing.ReadSheets<ShopItemProductInfo>(text, SectionKeys(), PositiveWeightFilter.Instance);
}
