using Tower;

namespace KV.Config;

/// <summary>
/// The tower's configuration "KV_TowerConfig": the floors with their time bounds and score scale, the star rewards,
/// the rank table, and the seasonal, daily and leaderboard rewards (grouped by rank and by position range when
/// loaded).
/// </summary>
public sealed class TowerConfig : IConfig
{
    public Dictionary<string, TowerFloorInfo> floors = new();
    public Dictionary<string, TowerStarRewardInfo> starRewards = new();
    public Dictionary<string, TowerTierRewardInfo> seasonRewards = new();
    public Dictionary<string, TowerTierRewardInfo> dailyRewards = new();
    public Dictionary<string, TowerRankInfo> ranks = new();
    public Dictionary<string, TowerLeaderboardRewardEntry> leaderboardRewards = new();
    public Dictionary<string, TowerItemUnlockInfo> itemUnlockInfos = new();
    public Dictionary<string, RefreshInfo> refreshInfo = new();
    public Dictionary<string, TowerConstants> constants = new();

    /// <summary>The sections that are not item sheets (every other top-level key of the file is one).</summary>
    public static readonly string[] SheetExcluded = ["floors", "starRewards", "refreshInfos", "itemUnlockInfos", "seasonRewards"];

    private sealed class TowerProductFilter : RowFilter
    {
        public bool Accept(object row) => row is TowerShopProductInfo { weight: > 0 };
    }

    private Dictionary<string, List<TowerShopProductInfo>> _itemSheets = new(StringComparer.Ordinal);

    private List<TowerRankRewardInfo> _seasonRewardInfos = new();
    private List<TowerRankRewardInfo> _dailyRewardInfos = new();
    private List<TowerLeaderboardRankingRewardInfo> _leaderboardRewardInfos = new();

    public void OnLoaded(string text)
    {
        _itemSheets = string.IsNullOrWhiteSpace(text)
            ? new Dictionary<string, List<TowerShopProductInfo>>(StringComparer.Ordinal)
            : ConfigParsing.ReadSheets<TowerShopProductInfo>(text, SheetExcluded, new TowerProductFilter());
        foreach (var floor in floors.Values) floor.Prepare();
        foreach (var reward in starRewards.Values) reward.Prepare();
        foreach (var reward in seasonRewards.Values.Concat(dailyRewards.Values)) reward.Prepare();
        foreach (var rank in ranks.Values) rank.Prepare();
        foreach (var reward in leaderboardRewards.Values) reward.Prepare();
        _seasonRewardInfos = GroupByRank(seasonRewards.Values);
        _dailyRewardInfos = GroupByRank(dailyRewards.Values);
        _leaderboardRewardInfos = GroupByRange(leaderboardRewards.Values);
    }

    // The leaderboard rows grouped by their position range, each group in reward order, the ranges from the top.
    private static List<TowerLeaderboardRankingRewardInfo> GroupByRange(IEnumerable<TowerLeaderboardRewardEntry> rows) =>
        rows.GroupBy(r => r.RankingRange.ToString())
            .Select(g => new TowerLeaderboardRankingRewardInfo(g.OrderBy(r => r, LeaderboardRewardOrder).ToList()))
            .OrderBy(i => i.RankingRange.RankFrom)
            .ToList();

    private static List<TowerRankRewardInfo> GroupByRank(IEnumerable<TowerTierRewardInfo> rows) =>
        rows.GroupBy(r => (r.Tier, r.grade))
            .Select(g => new TowerRankRewardInfo(g.OrderBy(r => r, TierRewardOrder).ToList()))
            .OrderByDescending(i => TowerRank.Key(i.Rank))
            .ToList();

    /// <summary>Floors by difficulty (normal, hard, hell), then map, then node.</summary>
    public static int CompareFloors(TowerFloorInfo a, TowerFloorInfo b)
    {
        var byDifficulty = a.Difficulty.CompareTo(b.Difficulty);
        if (byDifficulty != 0) return byDifficulty;
        var byMap = a.mapId.CompareTo(b.mapId);
        return byMap != 0 ? byMap : a.nodeId.CompareTo(b.nodeId);
    }

    /// <summary>Star rewards by difficulty × 10,000 + node × 100 + star × 10 + order (the map takes no part).</summary>
    public static int CompareStarRewards(TowerStarRewardInfo a, TowerStarRewardInfo b) => StarKey(a).CompareTo(StarKey(b));

    private static long StarKey(TowerStarRewardInfo r) => (long)r.Difficulty * 10_000 + (long)r.nodeId * 100 + (long)r.star * 10 + r.order;

    /// <summary>Leaderboard rewards by their ranking range's first rank, then order.</summary>
    public static int CompareLeaderboardRewards(TowerLeaderboardRewardEntry a, TowerLeaderboardRewardEntry b)
    {
        var byRange = a.RankingRange.RankFrom.CompareTo(b.RankingRange.RankFrom);
        return byRange != 0 ? byRange : a.order.CompareTo(b.order);
    }

    /// <summary>Tier rewards by tier, highest first, then grade, highest first, then order.</summary>
    public static int CompareTierRewards(TowerTierRewardInfo a, TowerTierRewardInfo b)
    {
        var byTier = b.Tier.CompareTo(a.Tier);
        if (byTier != 0) return byTier;
        var byGrade = b.grade.CompareTo(a.grade);
        return byGrade != 0 ? byGrade : a.order.CompareTo(b.order);
    }

    // Stable sorts with the orders above: rows equal under an order keep the order they were read in.
    private static readonly IComparer<TowerFloorInfo> FloorOrder = Comparer<TowerFloorInfo>.Create(CompareFloors);
    private static readonly IComparer<TowerStarRewardInfo> StarRewardOrder = Comparer<TowerStarRewardInfo>.Create(CompareStarRewards);
    private static readonly IComparer<TowerLeaderboardRewardEntry> LeaderboardRewardOrder = Comparer<TowerLeaderboardRewardEntry>.Create(CompareLeaderboardRewards);
    private static readonly IComparer<TowerTierRewardInfo> TierRewardOrder = Comparer<TowerTierRewardInfo>.Create(CompareTierRewards);

    /// <summary>The floor of a stage, or none.</summary>
    public TowerFloorInfo? GetFloor(DungeonId id) => floors.GetValueOrDefault(id.Text);

    /// <summary>The floors of a difficulty with a floor number above 0, lowest first.</summary>
    public List<TowerFloorInfo> GetFloors(Difficulty difficulty) =>
        floors.Values.Where(f => f.nodeId > 0 && f.Difficulty == difficulty).OrderBy(f => f, FloorOrder).ToList();

    /// <summary>The star rewards of a floor's star, in the order of their "order".</summary>
    public TowerStarRewardInfo[] GetStarRewards(DungeonId id, int star) =>
        starRewards.Values.Where(r => r.mapId == id.Map && r.nodeId == id.Node && r.Difficulty == id.Difficulty && r.star == star)
            .OrderBy(r => r, StarRewardOrder).ToArray();

    public IReadOnlyList<TowerRankRewardInfo> AllSeasonRewardInfos() => _seasonRewardInfos;
    public IReadOnlyList<TowerRankRewardInfo> AllDailyRewardInfos() => _dailyRewardInfos;
    public IReadOnlyList<TowerLeaderboardRankingRewardInfo> AllLeaderboardRewardInfos() => _leaderboardRewardInfos;

    /// <summary>The seasonal rewards of a rank; none for no rank or one without rewards.</summary>
    public TowerRankRewardInfo? GetSeasonRewardInfo(TowerRank? rank) => rank is null ? null : _seasonRewardInfos.FirstOrDefault(i => i.Matches(rank));

    /// <summary>The daily rewards of a rank; none for no rank or one without rewards.</summary>
    public TowerRankRewardInfo? GetDailyRewardInfo(TowerRank? rank) => rank is null ? null : _dailyRewardInfos.FirstOrDefault(i => i.Matches(rank));

    /// <summary>An entry without rewards, of rank Unranked I: what a rank without rewards is paid.</summary>
    public static TowerRankRewardInfo NoRankRewards() => new(new());

    public List<TowerRankRewardInfo> GetSeasonRewardInfos(TowerTier tier) => _seasonRewardInfos.Where(i => i.Rank.Tier == tier).ToList();
    public List<TowerRankRewardInfo> GetDailyRewardInfos(TowerTier tier) => _dailyRewardInfos.Where(i => i.Rank.Tier == tier).ToList();

    /// <summary>The first leaderboard band whose range holds the position, or an empty band.</summary>
    public TowerLeaderboardRankingRewardInfo GetLeaderboardRewardInfo(int position) =>
        _leaderboardRewardInfos.FirstOrDefault(i => i.InRange(position)) ?? new TowerLeaderboardRankingRewardInfo(new());

    /// <summary>An item sheet (shared), or a new empty list for a sheet the file lacks.</summary>
    public List<TowerShopProductInfo> GetItemSheet(string? name) =>
        name is not null && _itemSheets.TryGetValue(name, out var sheet) ? sheet : new List<TowerShopProductInfo>();

    public List<TowerItemUnlockInfo> AllItemUnlockInfos() => itemUnlockInfos.Values.ToList();

    /// <summary>The unlock row with the highest floor not above the given floor; none below every row.</summary>
    public TowerItemUnlockInfo? GetItemUnlockInfo(int floor) =>
        itemUnlockInfos.Values.OrderByDescending(r => r.floor).FirstOrDefault(r => r.floor <= floor);

    /// <summary>The products the shop draws from at a floor; empty below every unlock row.</summary>
    public List<TowerShopProductInfo> GetShopProducts(int floor) =>
        GetItemUnlockInfo(floor) is { } row ? GetItemSheet(row.itemSheet) : new List<TowerShopProductInfo>();

    /// <summary>The price of a manual refresh (row "1"); a file without it is a configuration fault.</summary>
    public RefreshInfo GetRefreshPrice() => refreshInfo["1"];

    /// <summary>The tower's constants (row "1").</summary>
    public TowerConstants GetConstant() => constants["1"];

    public TowerRankInfo? GetRankInfo(TowerTier tier, int grade) => ranks.GetValueOrDefault(tier + "_" + grade.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// The rank row a seasonal score and a leaderboard position earn: of the rows whose range holds the position,
    /// the one with the largest minimum score above 0 and not above the score (the earlier one of equals); none
    /// when no row qualifies.
    /// </summary>
    public TowerRankInfo? FindSeasonalRankInfo(int score, int position)
    {
        TowerRankInfo? result = null;
        var best = 0;
        foreach (var row in ranks.Values)
        {
            if (row.minScore <= score && row.minScore > best && row.RankingRange.InRange(position))
            {
                result = row;
                best = row.minScore;
            }
        }
        return result;
    }
}

/// <summary>One floor: its stage, its star times and the bounds and scale of its score, in seconds.</summary>
public sealed class TowerFloorInfo
{
    public int mapId;
    public int nodeId;
    [ConfigEnum(typeof(Difficulty))] public string? difficulty;
    public int time2Star;
    public int time3Star;
    public int maxTime;
    public int minTime;
    public double scoreScale;
    public bool bossFloor;

    private DungeonId? _stage;

    // Derived when the table loads; a row made in code derives them on first use.
    internal void Prepare() => _stage = new DungeonId(mapId, nodeId, ConfigParsing.ParseEnum<Difficulty>(difficulty));

    public Difficulty Difficulty => GetStageKey().Difficulty;
    public DungeonId GetStageKey() => _stage ??= new DungeonId(mapId, nodeId, ConfigParsing.ParseEnum<Difficulty>(difficulty));
    public float ScoreScale => (float)scoreScale;
    public bool IsBossFloor => bossFloor;

    /// <summary>The time of each star's condition by star count − 1; −1 for the first star, which has none.</summary>
    public int[] StarTimes() => [-1, time2Star, time3Star];
}

/// <summary>One reward of one star of one floor.</summary>
public sealed class TowerStarRewardInfo
{
    public int mapId;
    public int nodeId;
    [ConfigEnum(typeof(Difficulty))] public string? difficulty;
    public int star;
    public int order;
    [ConfigEnum(typeof(RewardKind))] public string? rewardType;
    public int value;
    public int quantity;

    private DungeonId? _stage;

    internal void Prepare() => _stage = new DungeonId(mapId, nodeId, ConfigParsing.ParseEnum<Difficulty>(difficulty));

    public Difficulty Difficulty => GetStageKey().Difficulty;
    public DungeonId GetStageKey() => _stage ??= new DungeonId(mapId, nodeId, ConfigParsing.ParseEnum<Difficulty>(difficulty));

    public KV.ES.AbsRewardLogic? CreateReward(ConfigManager config) =>
        KV.Core.Gameplay.RewardUtils.CreateRewardLogic(ConfigParsing.ParseEnum<RewardKind>(rewardType), value, quantity, config, true);
}

/// <summary>One seasonal or daily reward of a tier and grade.</summary>
public sealed class TowerTierRewardInfo
{
    [ConfigEnum(typeof(TowerTier))] public string? tier;
    public int grade;
    public int order;
    [ConfigEnum(typeof(RewardKind))] public string? rewardType;
    public int value;
    public int quantity;

    private TowerTier? _tier;

    internal void Prepare() => _tier = ConfigParsing.ParseEnum<TowerTier>(tier);

    public TowerTier Tier => _tier ??= ConfigParsing.ParseEnum<TowerTier>(tier);
    public TowerTierGrade Grade => (TowerTierGrade)grade;

    public KV.ES.AbsRewardLogic? CreateReward(ConfigManager config, bool flag) =>
        KV.Core.Gameplay.RewardUtils.CreateRewardLogic(ConfigParsing.ParseEnum<RewardKind>(rewardType), value, quantity, config, flag);
}

/// <summary>One row of the rank table: the rank a score earns from a minimum on, within a leaderboard position range.</summary>
public sealed class TowerRankInfo
{
    [ConfigEnum(typeof(TowerTier))] public string? tier;
    public int grade;
    public int rankFrom;
    public int rankTo;
    public int minScore;

    private TowerTier? _tier;
    private RankingRange? _range;

    internal void Prepare()
    {
        _tier = ConfigParsing.ParseEnum<TowerTier>(tier);
        _range = new RankingRange(rankFrom, rankTo);
    }

    public TowerTier Tier => _tier ??= ConfigParsing.ParseEnum<TowerTier>(tier);
    public TowerTierGrade Grade => (TowerTierGrade)grade;
    public RankingRange RankingRange => _range ??= new RankingRange(rankFrom, rankTo);
}

/// <summary>One reward of a leaderboard position range.</summary>
public sealed class TowerLeaderboardRewardEntry
{
    public int rankFrom;
    public int rankTo;
    public int order;
    [ConfigEnum(typeof(RewardKind))] public string? rewardType;
    public int value;
    public int quantity;

    private RankingRange? _range;

    internal void Prepare() => _range = new RankingRange(rankFrom, rankTo);

    public RankingRange RankingRange => _range ??= new RankingRange(rankFrom, rankTo);

    public KV.ES.AbsRewardLogic? CreateReward(ConfigManager config, bool flag) =>
        KV.Core.Gameplay.RewardUtils.CreateRewardLogic(ConfigParsing.ParseEnum<RewardKind>(rewardType), value, quantity, config, flag);
}

/// <summary>The rewards of one tier and grade; an empty list stands for Unranked I.</summary>
public sealed class TowerRankRewardInfo(List<TowerTierRewardInfo> rewards)
{
    public List<TowerTierRewardInfo> Rewards { get; } = rewards;
    public TowerRank Rank { get; } = rewards.Count == 0 ? new TowerRank(TowerTier.Unranked, TowerTierGrade.I) : new TowerRank(rewards[0].Tier, rewards[0].Grade);

    public bool Matches(TowerRank rank) => Rank.EqualTo(rank);
}

/// <summary>From which floor on the shop draws from an item sheet.</summary>
public sealed class TowerItemUnlockInfo
{
    public int floor;
    public string? itemSheet;
}

/// <summary>One product of an item sheet: what it grants, its weight in the draw, its price and how often it may be bought.</summary>
public sealed class TowerShopProductInfo
{
    public int productId;
    [ConfigEnum(typeof(RewardKind))] public string? itemType;
    public int weight;
    [ConfigEnum(typeof(CurrencyType))] public string? currency;
    public int price;
    public int maxPurchase;
    public int quantity;
    public int value;

    public RewardKind ParsedItemType() => ConfigParsing.ParseEnum<RewardKind>(itemType);
    public CurrencyType ParsedCurrency() => ConfigParsing.ParseEnum<CurrencyType>(currency);
    public int MaxPurchase() => maxPurchase;

    public KV.ES.AbsRewardLogic? CreateReward(ConfigManager config) =>
        KV.Core.Gameplay.RewardUtils.CreateRewardLogic(ParsedItemType(), value, quantity, config, false);
}

/// <summary>The price of a manual shop refresh.</summary>
public sealed class RefreshInfo
{
    [ConfigEnum(typeof(CurrencyType))] public string? currency;
    public int price;
}

/// <summary>The tower's constants: how many products the shop shows.</summary>
public sealed class TowerConstants
{
    public int shopItemCount;
}
