namespace KV.Config;

// The shop tables: the card shop (banners, pools, prices, card packs, windows), the direct shop (diamond packs
// and video-coin offers) and the workshop's constants. The shop feature reads them; the shop configuration
// checks say what is missing.

/// <summary>The equipment pools a banner tier draws from; the numbers are stored.</summary>
public enum BannerPoolType
{
    StandardCommonAll = 0,
    StandardMagicAll = 1,
    StandardEpicAll = 2,
    StandardLegendaryAll = 3,
    StandardCommonWeapon = 4,
    StandardMagicWeapon = 5,
    NoRateUpEpicWeapon = 6,
    RateUpEpicWeapon = 7,
    ShopLegendaryWeapon = 8,
    ExclusiveLegendaryWeapon = 9,
    StandardCommonArmor = 10,
    StandardMagicArmor = 11,
    NoRateUpEpicArmor = 12,
    RateUpEpicArmor = 13,
    ShopLegendaryArmor = 14,
    ExclusiveLegendaryArmor = 15,
}

/// <summary>One banner: the relative weights of its four tiers and the pools of each tier.</summary>
public sealed class BannerInfo
{
    [ConfigEnum(typeof(KV.ES.CardDrawType))] public string? type;
    public float legendaryRate;
    public float epicRate;
    public float magicRate;
    public float commonRate;
    [JsonAlias("legendaryPool")] public List<string> legendaryPools = new();
    [JsonAlias("epicPool")] public List<string> epicPools = new();
    [JsonAlias("magicPool")] public List<string> magicPools = new();
    [JsonAlias("commonPool")] public List<string> commonPools = new();

    /// <summary>The banner type, read on every call: a name that is no type counts as All (and is logged).</summary>
    public KV.ES.CardDrawType ParsedType => ConfigParsing.ParseEnum<KV.ES.CardDrawType>(type);

    public bool IsOf(KV.ES.CardDrawType category) => ParsedType == category;

    /// <summary>A new list of each tier's pools, parsed on every call; a name that is no pool throws.</summary>
    public List<BannerPoolType> LegendaryPools() => KV.Feature.S.BannerPoolTypeUtils.ParseList(legendaryPools);
    public List<BannerPoolType> EpicPools() => KV.Feature.S.BannerPoolTypeUtils.ParseList(epicPools);
    public List<BannerPoolType> MagicPools() => KV.Feature.S.BannerPoolTypeUtils.ParseList(magicPools);
    public List<BannerPoolType> CommonPools() => KV.Feature.S.BannerPoolTypeUtils.ParseList(commonPools);
}

/// <summary>The card shop's constants (the row "1" of "constant"): the pity counts and the pseudo-random switch.</summary>
public sealed class ShopCardConstant
{
    /// <summary>
    /// The pity counts a row without its own value keeps; the shop's check refuses a count below 2, so a table
    /// that leaves them out is reported rather than making every card of the tier certain.
    /// </summary>
    public const int DefaultEpicPity = 0, DefaultLegendaryPity = 0;

    public int epicPity = DefaultEpicPity;
    public int legendaryPity = DefaultLegendaryPity;
    [JsonAlias("usePseudo")] public bool usePseudoRandom = true;
}

/// <summary>What a banner's two draw buttons cost: the resource and the amounts of the small and the large draw.</summary>
public sealed class PurchaseBannerInfo
{
    [ConfigEnum(typeof(KV.ES.CardDrawType))] public string? type;
    [ConfigEnum(typeof(CurrencyType)), JsonAlias("currency")] public string? priceResource;
    [JsonAlias("quantity1")] public int smallQuantity;
    [JsonAlias("price1")] public int smallPrice;
    [JsonAlias("quantity2")] public int largeQuantity;
    [JsonAlias("price2")] public int largePrice;

    public CurrencyType PriceResource => ConfigParsing.ParseEnum<CurrencyType>(priceResource);

    /// <summary>The banner type, read when the table loads (a name that is no type counts as All, and is logged).</summary>
    public KV.ES.CardDrawType Type { get; private set; }

    internal void ParseType() => Type = ConfigParsing.ParseEnum<KV.ES.CardDrawType>(type);

    /// <summary>The small price for exactly the small quantity of draws, the large price for any other number.</summary>
    public PriceInfo GetPrice(int draws) => new(PriceResource, draws == smallQuantity ? smallPrice : largePrice);
}

/// <summary>The card packs of one scope: how many a day, what one costs in diamonds and how many cards it holds.</summary>
public sealed class PurchaseCardInfo
{
    [ConfigEnum(typeof(CardType)), JsonAlias("cardType")] public string? scope;
    [JsonAlias("maxPurchasePerDay")] public int maxPurchases;
    [JsonAlias("packPrice")] public int diamondsPerPurchase;
    [JsonAlias("packValue")] public int cardsPerPurchase;

    /// <summary>The card scope, read when the table loads.</summary>
    public CardType ParsedCardType { get; private set; }

    internal void ParseCardType() => ParsedCardType = ConfigParsing.ParseEnum<CardType>(scope);
}

/// <summary>The equipment reward entry (by its id) a pool hands out.</summary>
public sealed class ItemPoolInfo
{
    [ConfigEnum(typeof(BannerPoolType)), JsonAlias("poolName")] public string? type;
    public int itemId;

    /// <summary>The pool, parsed from its name on every call.</summary>
    public BannerPoolType ParsedPool => ConfigParsing.ParseEnum<BannerPoolType>(type);
}

/// <summary>When a banner is open: "MM/dd/yyyy" dates, start included, end excluded.</summary>
public sealed class BannerTimer
{
    public const string DateFormat = "MM/dd/yyyy";

    [ConfigEnum(typeof(KV.ES.CardDrawType))] public string? type;
    [JsonAlias("startTime")] public string? start;
    [JsonAlias("endTime")] public string? end;

    private DateTime? _start, _end;

    /// <summary>The banner type, read when the table loads.</summary>
    public KV.ES.CardDrawType Type { get; private set; }

    /// <summary>Midnight of the first day.</summary>
    public DateTime StartTime => _start ??= ParseDate(start);

    /// <summary>Midnight of the end day: the banner is closed from then on.</summary>
    public DateTime EndTime => _end ??= ParseDate(end);

    /// <summary>
    /// Reads the type, then both dates: a date not in "MM/dd/yyyy" fails the table as it loads, not the shop
    /// screen later.
    /// </summary>
    public void Parse()
    {
        Type = ConfigParsing.ParseEnum<KV.ES.CardDrawType>(type);
        _start = ParseDate(start);
        _end = ParseDate(end);
    }

    // The format is digits and "/" only, which every Gregorian culture reads alike; the invariant culture stands
    // in for "en-US" because the game runs without culture data.
    private static DateTime ParseDate(string? text) =>
        DateTime.ParseExact(text ?? string.Empty, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None);
}

/// <summary>The card shop table.</summary>
public sealed class ShopCardConfig : IConfig
{
    public const string ConstantKey = "1";

    [JsonAlias("banners")] public Dictionary<string, BannerInfo> bannerInfos = new();
    public Dictionary<string, ShopCardConstant> constant = new();
    [JsonAlias("purchaseBanners")] public Dictionary<string, PurchaseBannerInfo> shopCardPrices = new();
    [JsonAlias("purchaseCards")] public Dictionary<string, PurchaseCardInfo> cardPackPrices = new();
    [JsonAlias("itemPools")] public Dictionary<string, ItemPoolInfo> poolInfos = new();
    [JsonAlias("timers")] public Dictionary<string, BannerTimer> bannerWindows = new();

    private readonly Dictionary<BannerPoolType, ItemPoolInfo> _pools = new();

    public void OnLoaded(string text)
    {
        _pools.Clear();
        foreach (var row in poolInfos.Values)
        {
            _pools.TryAdd(row.ParsedPool, row);
        }
        foreach (var row in cardPackPrices.Values) row.ParseCardType();
        foreach (var row in shopCardPrices.Values) row.ParseType();
        foreach (var window in bannerWindows.Values) window.Parse();
    }

    public BannerInfo? GetBanner(KV.ES.CardDrawType category) => bannerInfos.Values.FirstOrDefault(r => r.IsOf(category));

    /// <summary>The row "1" of "constant", or null.</summary>
    public ShopCardConstant? Constants => constant.GetValueOrDefault(ConstantKey);

    public PurchaseBannerInfo? GetPurchaseBanner(KV.ES.CardDrawType category) =>
        shopCardPrices.Values.FirstOrDefault(r => r.Type == category);

    public PurchaseCardInfo? GetPurchaseCard(CardType scope) =>
        cardPackPrices.Values.FirstOrDefault(r => r.ParsedCardType == scope);

    /// <summary>The pool's row; when two rows name one pool the first one read wins.</summary>
    public ItemPoolInfo? GetPool(BannerPoolType pool) => _pools.GetValueOrDefault(pool);

    public BannerTimer? GetTimer(KV.ES.CardDrawType category) =>
        bannerWindows.Values.FirstOrDefault(r => r.Type == category);
}

/// <summary>
/// A diamond pack of the direct shop: its diamonds, and a bonus in percent per purchase number (the last entry
/// holds from there on); the store also reads its product id and its price in US dollars.
/// </summary>
public sealed class DiamondPackProduct
{
    public int id;
    public string sku = string.Empty;
    public string icon = string.Empty;
    public int diamondValue;
    public float price;
    public List<int> bonus = new();

    private int PercentAt(int count) => count >= 0 && count < bonus.Count ? bonus[count] : bonus[^1];

    /// <summary>The bonus fraction of the purchase after <paramref name="count"/> earlier ones.</summary>
    public float GetBonusPercent(int count) => bonus.Count == 0 ? 0f : PercentAt(count) / 100f;

    /// <summary>-1 no bonus; 1 a bonus a later purchase changes; 0 a bonus every further purchase keeps.</summary>
    public int GetBonusState(int count)
    {
        if (bonus.Count == 0) return -1;
        if (PercentAt(count) <= 0) return -1;
        return count < bonus.Count - 1 ? 1 : 0;
    }
}

/// <summary>The direct shop table: the diamond packs, sorted by id once loaded.</summary>
public sealed class DirectShopConfig : IConfig
{
    public Dictionary<string, DiamondPackProduct> diamonds = new();

    private readonly List<DiamondPackProduct> _packs = new();

    public void OnLoaded(string text)
    {
        _packs.Clear();
        _packs.AddRange(diamonds.Values.OrderBy(p => p.id));
    }

    /// <summary>The packs by id (the table's own list).</summary>
    public List<DiamondPackProduct> GetPacks() => _packs;
}

/// <summary>A diamond pack of the video shop, paid with video coins, once a day.</summary>
public sealed class VideoShopDiamondInfo
{
    public int id;
    public string icon = string.Empty;
    public int diamondValue;
    public int videoCoinPrice;

    public int Id => id;
    public string Icon => icon;
    public int DiamondValue => diamondValue;
    public int VideoCoinPrice => videoCoinPrice;
}

/// <summary>The video shop table: its diamond packs, sorted by id once loaded.</summary>
public sealed class VideoShopConfig : IConfig
{
    public Dictionary<string, VideoShopDiamondInfo> diamonds = new();

    private readonly List<VideoShopDiamondInfo> _diamondList = new();

    public void OnLoaded(string text)
    {
        _diamondList.Clear();
        _diamondList.AddRange(diamonds.Values);
        _diamondList.Sort((x, y) => x.id.CompareTo(y.id));
    }

    public List<VideoShopDiamondInfo> GetDiamondPacks() => _diamondList;
}

/// <summary>The workshop's constants (the row "1" of "constant").</summary>
public sealed class WorkshopConstant
{
    public List<double> discountValue = new();
    public int numOfItemDiscountMin;
    public int numOfItemDiscountMax;
    public int refreshPrice;

    public List<double> DiscountValues => discountValue;
    public int MinDiscountedItems => numOfItemDiscountMin;
    public int MaxDiscountedItems => numOfItemDiscountMax;
    public int RefreshPrice => refreshPrice;
}

/// <summary>The workshop shop: its constants, its unlock tiers and one product sheet per tier.</summary>
public sealed class WorkshopConfig : ItemSheetConfig
{
    private static readonly string[] Sections = ["constant", "itemUnlockInfos"];

    public Dictionary<string, WorkshopConstant> constant = new();

    public override IReadOnlyCollection<string> SectionKeys() => [.. Sections];

    /// <summary>The row "1" of "constant", or null.</summary>
    public WorkshopConstant? Constants => constant.GetValueOrDefault(ShopCardConfig.ConstantKey);

    /// <summary>The row "1" of "constant"; a table without it is an error.</summary>
    public WorkshopConstant GetConstant() =>
        constant.TryGetValue(ShopCardConfig.ConstantKey, out var row) ? row : throw new KeyNotFoundException("The workshop table has no constant row \"1\"");

    protected override void OnSheetsLoaded(string text)
    {
    }
}

/// <summary>The item shops; the numbers are stored.</summary>
public enum ShopKind
{
    BossShop = 0,
    TowerShop = 1,
    Vendor = 2,
    Workshop = 3,
    AltarShop = 4,
}
