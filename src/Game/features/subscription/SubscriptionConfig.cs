using KV.Core.Gameplay;

namespace KV.Config;

/// <summary>The kinds of a pack's rewards: once at activation, or every day.</summary>
public enum SubscriptionRewardKind
{
    Instant = 0,
    Daily = 1,
}

/// <summary>The subscription packs the shop offers and what each grants, once and every day.</summary>
public sealed class SubscriptionConfig : IConfig
{
    public Dictionary<string, SubscriptionProductInfo> products = new();
    public Dictionary<string, SubscriptionRewardInfo> rewards = new();

    private readonly Dictionary<int, List<SubscriptionRewardInfo>> _instantRewards = new();
    private readonly Dictionary<int, List<SubscriptionRewardInfo>> _dailyRewards = new();

    public void OnLoaded(string text)
    {
        _instantRewards.Clear();
        _dailyRewards.Clear();
        foreach (var reward in rewards.Values)
        {
            reward.ParseKind();
            var index = reward.Kind == SubscriptionRewardKind.Instant ? _instantRewards : _dailyRewards;
            if (!index.TryGetValue(reward.productId, out var list)) index[reward.productId] = list = new List<SubscriptionRewardInfo>();
            list.Add(reward);
        }
        foreach (var list in _instantRewards.Values.Concat(_dailyRewards.Values))
            list.Sort((a, b) => a.productId != b.productId ? a.productId.CompareTo(b.productId) : a.order != b.order ? a.order.CompareTo(b.order) : a.Kind.CompareTo(b.Kind));
    }

    /// <summary>The packs the shop offers, by order, then id.</summary>
    public List<SubscriptionProductInfo> GetShopPacks() =>
        products.Values.Where(p => p.enable).OrderBy(p => p.order).ThenBy(p => p.id).ToList();

    /// <summary>The first pack in file order with this sku (ordinal), or null.</summary>
    public SubscriptionProductInfo? GetPack(string? sku) =>
        products.Values.FirstOrDefault(p => string.Equals(p.sku, sku, StringComparison.Ordinal));

    public List<SubscriptionRewardInfo> GetInstantRewards(int packId) =>
        _instantRewards.TryGetValue(packId, out var list) ? list : new List<SubscriptionRewardInfo>();

    public List<SubscriptionRewardInfo> GetDailyRewards(int packId) =>
        _dailyRewards.TryGetValue(packId, out var list) ? list : new List<SubscriptionRewardInfo>();
}

/// <summary>One pack: its product, whether it is offered, its order, how many days it runs and its texts.</summary>
public sealed class SubscriptionProductInfo
{
    public int id;
    public string sku = string.Empty;
    public bool enable;
    public int order;
    public int duration;
    public string title = string.Empty;
    public string desc = string.Empty;
    public string button = string.Empty;
    public string icon = string.Empty;
    public double realPrice;

    public int Id => id;
    public string Sku => sku;
    public bool IsEnabled => enable;
    public int Order => order;
    public int Duration => duration;
    public string Title => title;
    public string Desc => desc;
    public string Button => button;
    public string Icon => icon;
    public double RealPrice => realPrice;
}

/// <summary>One reward of one pack.</summary>
public sealed class SubscriptionRewardInfo
{
    public int productId;
    [ConfigEnum(typeof(SubscriptionRewardKind))] public string? type;
    public int order;
    [ConfigEnum(typeof(RewardKind))] public string? rewardType;
    public int value;
    public int quantity;

    private SubscriptionRewardKind _kind;

    public int ProductId => productId;
    public SubscriptionRewardKind Kind => _kind;
    public int Order => order;

    /// <summary>A type that names no kind reads as instant (the shared parser logs it), so the reward is granted once.</summary>
    public void ParseKind() => _kind = ConfigParsing.ParseEnum<SubscriptionRewardKind>(type);

    public RewardKind ParsedRewardType() => ConfigParsing.ParseEnum<RewardKind>(rewardType);

    public AbsRewardLogic? CreateReward(ConfigManager config, bool allowShowRandom) =>
        RewardUtils.CreateRewardLogic(ParsedRewardType(), value, quantity, config, allowShowRandom);
}
