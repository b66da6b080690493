using KV.Core.Gameplay;

namespace KV.Config;

/// <summary>
/// The battle pass: its constants, its main, daily and weekly quests (which award battle-pass experience) and the
/// rewards of each level on the normal and the premium track.
/// </summary>
public sealed class BattlePassConfig : IConfig
{
    public Dictionary<string, BattlePassConstantConfig> constant = new();
    public List<BattlePassQuestConfig> main = new();
    public List<BattlePassQuestConfig> daily = new();
    public List<BattlePassQuestConfig> weekly = new();
    public Dictionary<string, BattlePassRewardConfig> normalRewards = new();
    public Dictionary<string, BattlePassRewardConfig> premiumRewards = new();

    private readonly Dictionary<int, BattlePassLevelConfig> _levels = new();
    private List<BattlePassQuestConfig> _main = new(), _daily = new(), _weekly = new();

    /// <summary>Whether the table has its constant row; without it the battle pass has no levels.</summary>
    public bool HasConstant => constant.ContainsKey("1");

    public void OnLoaded(string text)
    {
        // A task's parameter texts become the cookies it requires, by its metric's layout (a metric without one fails the table).
        foreach (var task in main.Concat(daily).Concat(weekly)) task.BindCookies();
        var max = HasConstant ? GetConstant().maxLevel : 0;
        var normal = Grouped(normalRewards);
        var premium = Grouped(premiumRewards);
        _levels.Clear();
        for (var level = 1; level <= max; level++)
        {
            _levels[level] = new BattlePassLevelConfig(level,
                normal.TryGetValue(level, out var n) ? n : new List<BattlePassRewardConfig>(),
                premium.TryGetValue(level, out var p) ? p : new List<BattlePassRewardConfig>());
        }
        _main = main.Where(t => t.enable).ToList();
        _daily = daily.Where(t => t.enable).ToList();
        _weekly = weekly.Where(t => t.enable).ToList();
    }

    // Rows of one level, in the text order of their keys in the file.
    private static Dictionary<int, List<BattlePassRewardConfig>> Grouped(Dictionary<string, BattlePassRewardConfig> rows) =>
        rows.GroupBy(r => r.Value.level)
            .ToDictionary(g => g.Key, g => g.OrderBy(r => r.Key, StringComparer.Ordinal).Select(r => r.Value).ToList());

    /// <summary>The level's record; a level without one gives a new record with two empty lists.</summary>
    public BattlePassLevelConfig GetLevel(int level) =>
        _levels.TryGetValue(level, out var row) ? row : new BattlePassLevelConfig(level, new(), new());

    /// <summary>The constant row "1"; a table without it throws the map's missing-key error.</summary>
    public BattlePassConstantConfig GetConstant() => constant["1"];

    /// <summary>The enabled quests of the kind, in file order; a new empty list for any other kind.</summary>
    public List<BattlePassQuestConfig> GetTasks(KV.Feature.BP.BattlePassQuestType kind) => kind switch
    {
        KV.Feature.BP.BattlePassQuestType.Main => _main,
        KV.Feature.BP.BattlePassQuestType.Daily => _daily,
        KV.Feature.BP.BattlePassQuestType.Weekly => _weekly,
        _ => new List<BattlePassQuestConfig>(),
    };

    public BattlePassQuestConfig? FindTask(KV.Feature.BP.BattlePassQuestType kind, int id) => GetTasks(kind).Find(t => t.id == id);
}

/// <summary>The battle pass constants.</summary>
public sealed class BattlePassConstantConfig
{
    public int expPerLevel = 100;
    public int maxLevel;
    public int purchaseLevelPrice;
    public int weeklyLvCap;
    public string premiumProductId = string.Empty;
    public float premiumPrice;
}

/// <summary>One battle pass level: its normal rewards (one) and premium rewards (one or two).</summary>
public sealed class BattlePassLevelConfig(int level, List<BattlePassRewardConfig> normalRewards, List<BattlePassRewardConfig> premiumRewards)
{
    public int Level { get; } = level;
    public List<BattlePassRewardConfig> NormalRewards { get; } = normalRewards;
    public List<BattlePassRewardConfig> PremiumRewards { get; } = premiumRewards;

    public List<BattlePassRewardConfig> Rewards(KV.Feature.BP.BattlePassTrackType track) =>
        track == KV.Feature.BP.BattlePassTrackType.Premium ? PremiumRewards : NormalRewards;
}

/// <summary>One reward of a level: a reward kind and its two numbers, handed unchanged to the reward factory.</summary>
public sealed class BattlePassRewardConfig
{
    public int level;
    [ConfigEnum(typeof(RewardKind))] public string? rewardType;
    public int rewardValue;
    public int rewardQuantity;

    public RewardKind ParsedRewardType() => ConfigParsing.ParseEnum<RewardKind>(rewardType);

    public AbsRewardLogic? CreateReward(ConfigManager config, bool allowShowRandom) =>
        RewardUtils.CreateRewardLogic(ParsedRewardType(), rewardValue, rewardQuantity, config, allowShowRandom);
}

/// <summary>A battle pass quest: a counted quest that awards battle-pass experience, with an optional deadline.</summary>
public sealed class BattlePassQuestConfig : KV.Feature.Q.QuestDefinition
{
    public string name = string.Empty;
    public bool enable;
    public int exp;

    /// <summary>Days after the season start until the quest expires; 0 or less: no deadline.</summary>
    public float lifeTime;

    public float DeadlineDays => lifeTime;
}
