namespace KV.Config;

/// <summary>
/// The boss mode's configuration "KV_BossModeConfig": its boss nodes with their unlock requirement and star times,
/// the rewards of each node's stars, the price of a shop refresh, and the shop's item sheets, of which the one shown
/// depends on the furthest stage the player has reached.
/// </summary>
public sealed class BossModeConfig : IConfig
{
    public Dictionary<string, BossNodeInfo> nodeInfos = new();
    public Dictionary<string, BossStarReward> starRewards = new();
    public Dictionary<string, BossRefreshInfo> refreshInfo = new();
    public Dictionary<string, BossItemUnlockInfo> itemUnlockInfos = new();

    /// <summary>The sections that are not item sheets (every other top-level key of the file is one).</summary>
    public static readonly string[] SectionKeys = ["nodeInfos", "starRewardInfos", "purchaseInfos", "refreshInfos", "itemUnlockInfos"];

    private sealed class PositiveWeightFilter : RowFilter
    {
        public bool Accept(object row) => row is BossShopItemInfo { weight: > 0 };
    }

    private Dictionary<string, List<BossShopItemInfo>> _sheets = new(StringComparer.Ordinal);
    private Dictionary<string, Dictionary<int, List<BossStarReward>>> _starRewards = new(StringComparer.Ordinal);

    public void OnLoaded(string text)
    {
        _sheets = string.IsNullOrWhiteSpace(text)
            ? new Dictionary<string, List<BossShopItemInfo>>(StringComparer.Ordinal)
            : ConfigParsing.ReadSheets<BossShopItemInfo>(text, SectionKeys, new PositiveWeightFilter());
        _starRewards = new(StringComparer.Ordinal);
        foreach (var row in starRewards.Values)
        {
            if (!row.HasReward()) continue;
            var stage = row.GetStageKey().Text;
            if (!_starRewards.TryGetValue(stage, out var byStar)) _starRewards[stage] = byStar = new();
            if (!byStar.TryGetValue(row.star, out var list)) byStar[row.star] = list = new();
            list.Add(row);
        }
        foreach (var byStar in _starRewards.Values)
            foreach (var star in byStar.Keys.ToList()) byStar[star] = byStar[star].OrderBy(e => e.order).ToList();
    }

    /// <summary>A fresh list of every node row, in file order.</summary>
    public List<BossNodeInfo> GetAllNodes() => nodeInfos.Values.ToList();

    /// <summary>The first node row of the stage, in file order; null when none is.</summary>
    public BossNodeInfo? FindNode(DungeonId stage) => nodeInfos.Values.FirstOrDefault(n => n.GetStageKey().Ordinal == stage.Ordinal);

    /// <summary>The reward rows of a stage's star, by their display order (the table's own list); a new empty list when there are none.</summary>
    public List<BossStarReward> GetStarRewards(DungeonId stage, int star) =>
        _starRewards.TryGetValue(stage.Text, out var byStar) && byStar.TryGetValue(star, out var list) ? list : new List<BossStarReward>();

    /// <summary>The item sheet of the unlock row chosen for the stage, or a new empty list.</summary>
    public List<BossShopItemInfo> GetShopItemsForStage(DungeonId stage) =>
        GetUnlockInfo(stage) is { } row ? GetSheet(row.GetItemSheet()) : new List<BossShopItemInfo>();

    /// <summary>The unlock row with the highest requirement the stage has reached (difficulty, then map, then node); null when none is.</summary>
    public BossItemUnlockInfo? GetUnlockInfo(DungeonId stage) =>
        itemUnlockInfos.Values
            .OrderByDescending(r => r.GetRequiredStage().Difficulty)
            .ThenByDescending(r => r.GetRequiredStage().Map)
            .ThenByDescending(r => r.GetRequiredStage().Node)
            .FirstOrDefault(r => r.GetRequiredStage().Ordinal <= stage.Ordinal);

    /// <summary>An item sheet (the table's own list), or a new empty list for a sheet the file lacks.</summary>
    public List<BossShopItemInfo> GetSheet(string? name) =>
        name is not null && _sheets.TryGetValue(name, out var sheet) ? sheet : new List<BossShopItemInfo>();

    /// <summary>The price of a shop refresh (row "1"); a file without it is a configuration fault.</summary>
    public BossRefreshInfo GetRefreshInfo() => refreshInfo["1"];

    public List<BossItemUnlockInfo> GetAllUnlockInfos() => itemUnlockInfos.Values.ToList();
}

/// <summary>One boss node: its stage, name, icon, the adventure stage that opens it and its two- and three-star times.</summary>
public sealed class BossNodeInfo
{
    [ConfigEnum(typeof(Difficulty))] public string difficulty = "Normal";
    public string dungeonRequireToUnlock = "NULL";
    public string icon = string.Empty;
    public string localizeName = string.Empty;
    public int mapId;
    public int nodeId;
    public int star2Require;
    public int star3Require;

    public DungeonId GetStageKey() => new(mapId, nodeId, ConfigParsing.ParseEnum<Difficulty>(difficulty));

    /// <summary>The adventure stage that opens the node; a text that is not a stage fails.</summary>
    public DungeonId GetRequiredStage() => new(dungeonRequireToUnlock);

    public string GetIcon() => icon;

    /// <summary>The time limit of star 2 or 3 in seconds; −1 for any other star.</summary>
    public int GetStarRequirement(int star) => star switch
    {
        3 => star3Require,
        2 => star2Require,
        _ => -1,
    };
}

/// <summary>One reward of a boss node's star.</summary>
public sealed class BossStarReward
{
    public int mapId;
    public int nodeId;
    [ConfigEnum(typeof(Difficulty))] public string difficulty = "Normal";
    public int star;
    public int order;
    [ConfigEnum(typeof(RewardKind))] public string? rewardType;
    public int value;
    public int quantity;

    public DungeonId GetStageKey() => new(mapId, nodeId, ConfigParsing.ParseEnum<Difficulty>(difficulty));

    public int GetOrder() => order;

    /// <summary>The row's reward triple; none for a row without a reward.</summary>
    public RewardEntry? Entry() => RewardEntry.Read(rewardType, value, quantity);

    /// <summary>Whether the row yields a reward: a known kind with a value and a quantity of at least 1.</summary>
    public bool HasReward() => Entry() is not null;

    /// <summary>The reward; none for a row without one (see <see cref="HasReward"/>).</summary>
    public AbsRewardLogic? GetReward(ConfigManager config, bool preview) => KV.Core.Gameplay.RewardInfoExtension.Parse(Entry(), config, preview);
}

/// <summary>A reward as a table row writes it: its kind, value and quantity.</summary>
public sealed record RewardEntry(RewardKind Kind, int Value, int Quantity)
{
    /// <summary>The entry of a row: none for a kind that names no reward (or Undefined), a value or a quantity below 1.</summary>
    public static RewardEntry? Read(string? kindName, int value, int quantity)
    {
        var kind = ConfigParsing.ParseEnum<RewardKind>(kindName);
        return kind == RewardKind.Undefined || value < 1 || quantity < 1 ? null : new RewardEntry(kind, value, quantity);
    }
}

/// <summary>The price of refreshing the boss shop.</summary>
public sealed class BossRefreshInfo
{
    [ConfigEnum(typeof(CurrencyType))] public string? currency;
    public int price;

    public PriceInfo GetPrice() => new(ConfigParsing.ParseEnum<CurrencyType>(currency), price);
}

/// <summary>Which item sheet the shop shows from a required stage on ("NULL": from the start).</summary>
public sealed class BossItemUnlockInfo
{
    public string? itemSheet;
    public string nodeRequire = "NULL";

    public DungeonId GetRequiredStage() => nodeRequire == "NULL" ? new DungeonId(1, 0, Difficulty.Normal) : new DungeonId(nodeRequire);

    public string? GetItemSheet() => itemSheet;
}

/// <summary>One product of a boss shop sheet; every product can be bought once per offer.</summary>
public sealed class BossShopItemInfo
{
    public int productId;
    [ConfigEnum(typeof(RewardKind))] public string? itemType;
    public int weight;
    [ConfigEnum(typeof(CurrencyType))] public string? currency;
    public int price;
    public int quantity;
    public int value;

    public RewardKind ParsedItemType() => ConfigParsing.ParseEnum<RewardKind>(itemType);
    public CurrencyType ParsedCurrency() => ConfigParsing.ParseEnum<CurrencyType>(currency);
    public int MaxPurchase() => 1;
}
