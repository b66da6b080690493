namespace KV.Config;

/// <summary>
/// The secret missions' configuration "KV_SecretMissionConfig": each mission's task (a metric to count with two
/// optional filters, a target count and the fight's rule changes), its introduction with the tutorial pages, and
/// its first-win rewards, grouped by stage once loaded.
/// </summary>
public sealed class SecretMissionConfig : IConfig
{
    public Dictionary<string, SecretMissionIntroInfo> intro = new();
    public Dictionary<string, SecretMissionInfo> missions = new();
    public Dictionary<string, SecretMissionRewardInfo> rewards = new();

    private Dictionary<string, List<SecretMissionRewardInfo>> rewardsByStage = new(StringComparer.Ordinal);

    public void OnLoaded(string text)
    {
        foreach (var (key, mission) in missions) mission.Prepare(key);
        foreach (var info in intro.Values) info.Prepare();
        rewardsByStage = new(StringComparer.Ordinal);
        foreach (var reward in rewards.Values)
        {
            reward.Prepare();
            var stage = reward.GetStageKey().Text;
            if (!rewardsByStage.TryGetValue(stage, out var list)) rewardsByStage[stage] = list = new();
            list.Add(reward);
        }
        foreach (var list in rewardsByStage.Values) list.Sort(CompareRewards);
    }

    /// <summary>Every mission with a node above 0, by display order, then by stage text.</summary>
    public List<SecretMissionInfo> GetAllMissions()
    {
        var list = missions.Values.Where(m => m.GetStageKey().Node > 0).ToList();
        list.Sort(CompareMissions);
        return list;
    }

    /// <summary>The missions of one category with a node above 0, in the same order.</summary>
    public List<SecretMissionInfo> GetMissions(SecretMissionCategory category)
    {
        var list = missions.Values.Where(m => m.GetStageKey().Node > 0 && m.Category == category).ToList();
        list.Sort(CompareMissions);
        return list;
    }

    public SecretMissionInfo? GetMission(DungeonId stage) => missions.GetValueOrDefault(stage.Text);

    public SecretMissionIntroInfo? GetIntro(DungeonId stage) => intro.GetValueOrDefault(stage.Text);

    /// <summary>The stage's rewards sorted by order (the table's own list), or a new empty list.</summary>
    public List<SecretMissionRewardInfo> GetRewards(DungeonId stage) =>
        rewardsByStage.TryGetValue(stage.Text, out var list) ? list : new List<SecretMissionRewardInfo>();

    public static int CompareMissions(SecretMissionInfo a, SecretMissionInfo b)
    {
        var order = a.Order.CompareTo(b.Order);
        return order != 0 ? order : string.Compare(a.GetStageKey().Text, b.GetStageKey().Text, CultureInfo.CurrentCulture, CompareOptions.None);
    }

    public static int CompareRewards(SecretMissionRewardInfo a, SecretMissionRewardInfo b)
    {
        var stage = string.Compare(a.GetStageKey().Text, b.GetStageKey().Text, CultureInfo.CurrentCulture, CompareOptions.None);
        return stage != 0 ? stage : a.Order.CompareTo(b.Order);
    }
}

/// <summary>One secret mission: its stage, category, the metric counted with its two filters, the target and the rules.</summary>
public sealed class SecretMissionInfo
{
    public int mapId;
    public int nodeId;
    [ConfigEnum(typeof(Difficulty))] public string difficulty = "Normal";
    [ConfigEnum(typeof(SecretMissionCategory))] public string category = "Basic";
    [ConfigEnum(typeof(SecretMissionMetricName))] public string metric = "None";
    public string cookie1 = string.Empty;
    public string cookie2 = string.Empty;
    public int count;
    public string[]? modifications;
    public string preset = string.Empty;
    public string desc = string.Empty;
    public string dungeonRequire = "NULL";
    public int order;

    private DungeonId? stage;
    private string[] cookies = [string.Empty, string.Empty];
    private SecretMissionFlag[] parsedModifications = [];

    /// <summary>Builds the stage and parses the enumerations; a row without its "modifications" array fails the file.</summary>
    internal void Prepare(string key)
    {
        stage = new DungeonId(mapId, nodeId, ConfigParsing.ParseEnum<Difficulty>(difficulty));
        Metric = ConfigParsing.ParseEnum<SecretMissionMetricName>(metric);
        Category = ConfigParsing.ParseEnum<SecretMissionCategory>(category);
        cookies = [cookie1 ?? string.Empty, cookie2 ?? string.Empty];
        if (modifications is null) throw new InvalidOperationException("The secret mission " + key + " has no \"modifications\"");
        parsedModifications = modifications.Select(ConfigParsing.ParseEnum<SecretMissionFlag>).ToArray();
    }

    public DungeonId GetStageKey() => stage ??= new DungeonId(mapId, nodeId, ConfigParsing.ParseEnum<Difficulty>(difficulty));
    public SecretMissionCategory Category { get; private set; }
    public SecretMissionMetricName Metric { get; private set; }
    public string[] Cookies => cookies;
    public int Count => count;
    public string Desc => desc;
    public SecretMissionFlag[] Modifications => parsedModifications;
    public string Preset => preset ?? string.Empty;
    public string DungeonRequire => dungeonRequire;
    public int Order => order;
}

/// <summary>One mission's introduction: title, description, the skill shown, and the tutorial's texts and pictures.</summary>
public sealed class SecretMissionIntroInfo
{
    public int mapId;
    public int nodeId;
    [ConfigEnum(typeof(Difficulty))] public string difficulty = "Normal";
    public string title = string.Empty;
    public string desc = string.Empty;
    public string displaySkillId = string.Empty;
    public string[] tutDescs = [];
    public string[] tutImageNames = [];

    private DungeonId? stage;

    internal void Prepare() => stage = new DungeonId(mapId, nodeId, ConfigParsing.ParseEnum<Difficulty>(difficulty));

    public DungeonId GetStageKey() => stage ??= new DungeonId(mapId, nodeId, ConfigParsing.ParseEnum<Difficulty>(difficulty));
    public string Title => title;
    public string Desc => desc;
    public string DisplaySkillId => displaySkillId ?? string.Empty;
    public string[] TutDescs => tutDescs ?? [];
    public string[] TutImageNames => tutImageNames ?? [];
}

/// <summary>One first-win reward of a mission.</summary>
public sealed class SecretMissionRewardInfo
{
    public int mapId;
    public int nodeId;
    [ConfigEnum(typeof(Difficulty))] public string difficulty = "Normal";
    public int order;
    [ConfigEnum(typeof(RewardKind))] public string? rewardType;
    public int value;
    public int quantity;

    private DungeonId? stage;

    internal void Prepare() => stage = new DungeonId(mapId, nodeId, ConfigParsing.ParseEnum<Difficulty>(difficulty));

    public DungeonId GetStageKey() => stage ??= new DungeonId(mapId, nodeId, ConfigParsing.ParseEnum<Difficulty>(difficulty));
    public int Order => order;
    public RewardKind ParsedRewardType => ConfigParsing.ParseEnum<RewardKind>(rewardType);

    public AbsRewardLogic? CreateReward(ConfigManager config, int flag) =>
        KV.Core.Gameplay.RewardUtils.CreateRewardLogic(ParsedRewardType, value, quantity, config, flag != 0);
}
