/*
 * Holds small saved records for store purchases and random seeds, along with unsaved value types
 * for draw offers and collected gold. Purchase records replace missing text with empty strings on
 * construction. Each kind of random draw has its own seed record on a shared base, and
 * RandomSeedData groups them and stamps one owner key on them all. Seed lists are handed out live,
 * so whoever takes seeds from them changes the saved state directly.
 */
namespace KV.ES;

/// <summary>The account's processed store purchases.</summary>
public sealed class IapData
{
    [JsonMember] private List<string> transactionIds = new();
    [JsonMember] private List<PurchasedProduct> validPurchasedProducts = new();

    public bool HasTransaction(string id) => transactionIds.Contains(id);

    /// <summary>
    /// Null or empty ids are dropped without notice. Repeats are not filtered here, so a caller
    /// that wants each id once asks HasTransaction first.
    /// </summary>
    public void AddTransaction(string? id)
    {
        if (!string.IsNullOrEmpty(id)) transactionIds.Add(id);
    }

    /// <summary>
    /// Adds to the product list alone; the transaction id has to be recorded separately through
    /// AddTransaction.
    /// </summary>
    public void AddProduct(PurchasedProduct? product)
    {
        if (product is not null) validPurchasedProducts.Add(product);
    }

    public int ProductCount => validPurchasedProducts.Count;
}

/// <summary>One completed real-money purchase: the product's store id, its transaction, its price and when (game clock seconds).</summary>
public sealed class PurchaseInfo
{
    [JsonMember] private string productId = string.Empty;
    [JsonMember] private string transactionId = string.Empty;
    [JsonMember] private double price;
    [JsonMember] private int time;

    public PurchaseInfo() { }

    public PurchaseInfo(string productId, string transactionId, double price, int time)
    {
        // Null becomes empty text, so a purchase built here has no null ids.
        this.productId = productId ?? string.Empty;
        this.transactionId = transactionId ?? string.Empty;
        this.price = price;
        this.time = time;
    }

    [JsonIgnoreMember] public string ProductId => productId;
    [JsonIgnoreMember] public string TransactionId => transactionId;
    [JsonIgnoreMember] public double Price => price;
    [JsonIgnoreMember] public int Time => time;
}

/// <summary>
/// Pairs a product's sku with its receipt. Null or empty arguments leave the initial empty string
/// in place, so neither property is null after construction.
/// </summary>
public sealed class PurchasedProduct
{
    [JsonMember] private string sku = string.Empty;
    [JsonMember] private string receipt = string.Empty;

    public PurchasedProduct() { }

    public PurchasedProduct(string? sku, string? receipt)
    {
        if (!string.IsNullOrEmpty(sku)) this.sku = sku;
        if (!string.IsNullOrEmpty(receipt)) this.receipt = receipt;
    }

    public string Sku => sku;
    public string Receipt => receipt;
}

/// <summary>The common saved form of a seed record: seed lists by key and the owner key.</summary>
public abstract class SeedDataBase
{
    [JsonMember] protected Dictionary<string, List<int>> randomSeeds = new(StringComparer.Ordinal);
    [JsonMember] protected int timeCreateCharacter;

    public IReadOnlyDictionary<string, List<int>> RandomSeeds => randomSeeds;

    /// <summary>The saved seed lists themselves, for the sequence that takes seeds from them.</summary>
    [JsonIgnoreMember] public Dictionary<string, List<int>> MutableSeeds => randomSeeds ??= new(StringComparer.Ordinal);
    public int Owner => timeCreateCharacter;

    /// <summary>
    /// Changes the key only; seed lists already present stay as they are.
    /// </summary>
    public void SetOwner(int key) => timeCreateCharacter = key;
}

/// <summary>
/// These types add no members. Being distinct, they stop one draw's seeds from being passed where
/// another's are expected.
/// </summary>
public sealed class ShopCardSeed : SeedDataBase;
public sealed class RecycleSeed : SeedDataBase;
public sealed class LevelUpSeed : SeedDataBase;
public sealed class ShopItemSeed : SeedDataBase;
public sealed class SkillShardLevelUpSeed : SeedDataBase;
public sealed class BattlePassSeed : SeedDataBase;

/// <summary>The seed records of one character's random draws.</summary>
public sealed class RandomSeedData
{
    [JsonMember] private ShopCardSeed shopCardRandomSeedData = new();
    [JsonMember] private RecycleSeed recycleRandomSeedData = new();
    [JsonMember] private LevelUpSeed levelUpRandomSeedData = new();
    [JsonMember] private ShopItemSeed shopItemRandomSeedData = new();
    [JsonMember] private SkillShardLevelUpSeed skillShardLevelUpRandomSeedData = new();
    [JsonMember] private BattlePassSeed BattlePassRandomSeedData = new();

    public ShopCardSeed ShopCard => shopCardRandomSeedData;
    public RecycleSeed Recycle => recycleRandomSeedData;
    public LevelUpSeed LevelUp => levelUpRandomSeedData;
    public ShopItemSeed ShopItemData => shopItemRandomSeedData;
    public SkillShardLevelUpSeed SkillShardLevelUp => skillShardLevelUpRandomSeedData;
    public BattlePassSeed BattlePass => BattlePassRandomSeedData;

    /// <summary>
    /// Returns a new array of the same live records. A newly added seed record must be listed here
    /// too, or SetOwner will pass it by.
    /// </summary>
    public IEnumerable<SeedDataBase> All =>
        new SeedDataBase[]
        {
            shopCardRandomSeedData, recycleRandomSeedData, levelUpRandomSeedData, shopItemRandomSeedData,
            skillShardLevelUpRandomSeedData, BattlePassRandomSeedData,
        };

    public void SetOwner(int key)
    {
        foreach (var seed in All) seed.SetOwner(key);
    }
}

/// <summary>A card type and quantity of a draw offer (not saved).</summary>
public readonly record struct CardDrawKey(CardDrawType Type, int Quantity)
{
    public string Name => string.Create(CultureInfo.InvariantCulture, $"{Type}_{Quantity}");

    /// <summary>
    /// Type value 2 with quantity 10 gives 200 + 50 + 1 = 251. Types stay apart for quantities 0 to
    /// 19, where the added part is at most 96; quantity 20 adds 101 and reaches the next type's
    /// range.
    /// </summary>
    public int Code => (int)Type * 100 + Quantity * 5 + 1;
}

/// <summary>What collection screens read of a collected entry.</summary>
public interface ICollectable
{
    int CollectId { get; }
    CollectType CollectType { get; }
}

/// <summary>
/// Gold has no separate entries to tell apart, so the collect id is 0 for any amount and the amount
/// is read from Value.
/// </summary>
public sealed class GoldCollectData : ICollectable
{
    public GoldCollectData(int amount) => Value = amount;

    public int Value { get; }
    public int CollectId => 0;
    public CollectType CollectType => CollectType.Gold;
}
