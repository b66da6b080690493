namespace KV.Config;

/// <summary>One reward that a dungeon node gives at one difficulty.</summary>
public abstract class DungeonRewardEntry
{
    public int mapId;
    public int nodeId;
    [ConfigEnum(typeof(RewardKind))] public string? rewardType;
    public int value;
    public int quantity;
    [ConfigEnum(typeof(Difficulty))] public string? difficulty;

    public int MapId => mapId;
    public int NodeId => nodeId;
    public int Value => value;
    public int Quantity => quantity;
    public string? RewardTypeName => rewardType;

    public abstract string KindName { get; }

    public RewardKind GetRewardType() => ConfigParsing.ParseEnum<RewardKind>(rewardType);

    public Difficulty GetDifficulty() => ConfigParsing.ParseEnum<Difficulty>(difficulty);

    /// <summary>
    /// The reward logic that grants the row, or null for a kind without one. <paramref name="level"/> is the level
    /// an equipment reward's item starts at (0: as generated).
    /// </summary>
    public virtual KV.ES.AbsRewardLogic? CreateRewardLogic(ConfigManager config, int level) =>
        KV.Core.Gameplay.RewardUtils.CreateRewardLogic(GetRewardType(), value, quantity, config, false, level);

    /// <summary>The stage text of the row; a difficulty that is no name counts as Normal.</summary>
    public string StageText => DungeonId.Format(mapId, nodeId, GetDifficulty());
}

public sealed class FirstTimeReward : DungeonRewardEntry
{
    public int maxLevel;
    public int minLevel;

    public override string KindName => "First Time";
    public int MaxLevel => maxLevel;
    public int MinLevel => minLevel;
}

public sealed class CompletionReward : DungeonRewardEntry
{
    public int exp;
    public int gold;

    public override string KindName => "Completion";

    /// <summary>A completion pays its gold, whatever the row's kind and numbers say.</summary>
    public override KV.ES.AbsRewardLogic? CreateRewardLogic(ConfigManager config, int level) => new KV.Feature.E.GoldRewardLogic(gold);
}

public sealed class ObtainableReward : DungeonRewardEntry
{
    public double dropChance;
    public int maxDrop;

    public override string KindName => "Obtainable";
}

/// <summary>The level range of the items a node hands out; the level is drawn uniformly, both ends included.</summary>
public sealed class ObtainableRewardLevel
{
    public int maxLevel;
    public int minLevel;
    [ConfigEnum(typeof(Difficulty))] public string? difficulty;
    public int mapId;
    public int nodeId;

    public Difficulty GetDifficulty() => ConfigParsing.ParseEnum<Difficulty>(difficulty);
}

/// <summary>What each stage pays out: first-clear rewards, completion reward, drops and drop levels.</summary>
public sealed class DungeonRewardConfig : IConfig
{
    public Dictionary<string, FirstTimeReward> firstTimeRewards = new();
    public Dictionary<string, CompletionReward> completionRewards = new();
    public Dictionary<string, ObtainableReward> obtainableRewards = new();
    public Dictionary<string, ObtainableRewardLevel> obtainableRewardLevels = new();

    private readonly Dictionary<string, List<FirstTimeReward>> _firstTime = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<ObtainableReward>> _drops = new(StringComparer.Ordinal);
    private readonly Dictionary<string, CompletionReward> _completion = new(StringComparer.Ordinal);

    public void OnLoaded(string text)
    {
        Group(firstTimeRewards.Values, _firstTime);
        Group(obtainableRewards.Values, _drops);
        _completion.Clear();
        foreach (var row in completionRewards.Values) _completion.TryAdd(row.StageText, row);
    }

    public CompletionReward? GetCompletionReward(DungeonId stage) => _completion.GetValueOrDefault(stage.Text);

    public List<FirstTimeReward> GetFirstTimeRewards(DungeonId stage) =>
        _firstTime.TryGetValue(stage.Text, out var list) ? list : new List<FirstTimeReward>();

    public List<ObtainableReward> GetObtainableRewards(DungeonId stage) =>
        _drops.TryGetValue(stage.Text, out var list) ? list : new List<ObtainableReward>();

    public ObtainableRewardLevel? GetObtainableRewardLevel(DungeonId stage) => obtainableRewardLevels.GetValueOrDefault(stage.Text);

    /// <summary>Every first-clear row, then every drop, then every completion row, in file order, unfiltered.</summary>
    public List<DungeonRewardEntry> GetAllRewards()
    {
        var all = new List<DungeonRewardEntry>(firstTimeRewards.Count + obtainableRewards.Count + completionRewards.Count);
        all.AddRange(firstTimeRewards.Values);
        all.AddRange(obtainableRewards.Values);
        all.AddRange(completionRewards.Values);
        return all;
    }

    // Rows that give nothing (value or quantity below 1) are left out of the per-stage lists.
    private static void Group<T>(IEnumerable<T> rows, Dictionary<string, List<T>> byStage) where T : DungeonRewardEntry
    {
        byStage.Clear();
        foreach (var row in rows)
        {
            var stage = row.StageText;
            if (row.value < 1 || row.quantity < 1) continue;
            if (!byStage.TryGetValue(stage, out var list)) byStage[stage] = list = new List<T>();
            list.Add(row);
        }
    }
}
