namespace KV.Config;

/// <summary>The kinds of timed game events.</summary>
public enum GameEventType
{
    DailyLogin = 0,
    BattlePass = 1,
}

/// <summary>The timed game events with their dates.</summary>
public sealed class EventConfig : IConfig
{
    public Dictionary<string, EventInfo> events = new();

    public void OnLoaded(string text)
    {
    }

    /// <summary>Every event record, in file order (a fresh list).</summary>
    public List<EventInfo> AllEvents() => events.Values.ToList();

    /// <summary>The first event record, in file order, of the kind; null when there is none.</summary>
    public EventInfo? FindEvent(GameEventType type) => events.Values.FirstOrDefault(e => e.GetEventType() == type);
}

/// <summary>One event: its number, kind and first and last dates ("MM/dd/yyyy").</summary>
public sealed class EventInfo
{
    public const string DateFormat = "MM/dd/yyyy";

    public string? endTime;
    public int eventId;
    [ConfigEnum(typeof(GameEventType))] public string? eventType;
    public string? startTime;

    public int EventId => eventId;

    public GameEventType GetEventType() => ConfigParsing.ParseEnum<GameEventType>(eventType);

    /// <summary>Midnight at the start of the first day; a text not in the form "MM/dd/yyyy" throws.</summary>
    public DateTime StartDate => ParseDate(startTime);

    /// <summary>Midnight at the start of the end day: the event is over from then on.</summary>
    public DateTime EndDate => ParseDate(endTime);

    // Month first, day second, four-digit year; with digits only the invariant culture reads it as en-US does.
    private static DateTime ParseDate(string? text) =>
        DateTime.ParseExact(text ?? string.Empty, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None);
}

/// <summary>Which configured events are running now.</summary>
public static class GameEventUtils
{
    /// <summary>Whether the event runs at <paramref name="utcNow"/>: from its start date, up to (not on) its end date.</summary>
    public static bool IsActive(EventInfo info, DateTime utcNow) => utcNow >= info.StartDate && utcNow < info.EndDate;

    /// <summary>
    /// For each kind in order, the first configured event of that kind that is running, if any: a kind can list one
    /// entry per season, the running one counts.
    /// </summary>
    public static List<EventInfo> GetActiveEvents(EventConfig config, DateTime utcNow, params GameEventType[] kinds)
    {
        var active = new List<EventInfo>();
        foreach (var kind in kinds.Length > 0 ? kinds : Enum.GetValues<GameEventType>())
        {
            if (config.AllEvents().FirstOrDefault(e => e.GetEventType() == kind && IsActive(e, utcNow)) is { } info) active.Add(info);
        }
        return active;
    }

    public static EventInfo? FindEvent(IEnumerable<EventInfo> events, GameEventType kind) =>
        events.FirstOrDefault(e => e.GetEventType() == kind);
}

/// <summary>The quests' constants, which give the weekday the weekly quests reset on.</summary>
public sealed class QuestConfig : IConfig
{
    public Dictionary<string, QuestConstant> constant = new();
    public Dictionary<string, QuestInfo> daily = new();
    public Dictionary<string, QuestInfo> weekly = new();
    public Dictionary<string, QuestInfo> main = new();
    public Dictionary<string, QuestCompletionReward> dailyCompletionRewardInfos = new();
    public Dictionary<string, QuestCompletionReward> weeklyCompletionRewardInfos = new();
    public Dictionary<string, QuestMetricInfo> metrics = new();

    private List<QuestInfo> _daily = new(), _weekly = new(), _main = new();
    private List<(int Require, List<QuestCompletionReward> Rewards)> _dailyTiers = new(), _weeklyTiers = new();

    public void OnLoaded(string text)
    {
        _dailyTiers = BuildCompletionTiers(dailyCompletionRewardInfos);
        _weeklyTiers = BuildCompletionTiers(weeklyCompletionRewardInfos);
        BindQuests(main);
        BindQuests(daily);
        BindQuests(weekly);
        _daily = daily.Values.Where(q => q.enable).ToList();
        _weekly = weekly.Values.Where(q => q.enable).ToList();
        _main = main.Values.Where(q => q.enable).ToList();
    }

    /// <summary>Every metric row, each with the ids of the quests counting it.</summary>
    public IEnumerable<QuestMetricInfo> Metrics => metrics.Values;

    // Each quest's parameter texts become the cookies it requires, by its metric's layout (a metric without one
    // fails the table), and the quest joins its metric's row.
    private void BindQuests(Dictionary<string, QuestInfo> section)
    {
        foreach (var quest in section.Values)
        {
            quest.BindCookies();
            foreach (var metric in metrics.Values)
                if (metric.id == (int)quest.metricId) metric.propertyIds.Add(quest.id);
        }
    }

    // The reward rows grouped by the points they need, fewest points first.
    private static List<(int, List<QuestCompletionReward>)> BuildCompletionTiers(Dictionary<string, QuestCompletionReward> rows) =>
        rows.Values.GroupBy(r => r.require).OrderBy(g => g.Key).Select(g => (g.Key, g.ToList())).ToList();

    /// <summary>A new list of the enabled quests of the kind, in file order (0 daily, 1 weekly, 2 main).</summary>
    public List<QuestInfo> GetEnabledQuests(int questType) => questType switch
    {
        0 => new List<QuestInfo>(_daily),
        1 => new List<QuestInfo>(_weekly),
        2 => new List<QuestInfo>(_main),
        _ => new List<QuestInfo>(),
    };

    /// <summary>The completion-point milestones of daily (0) or weekly (1) quests; none for another kind.</summary>
    public List<(int Require, List<QuestCompletionReward> Rewards)> GetCompletionRewards(int questType) => questType switch
    {
        0 => _dailyTiers,
        1 => _weeklyTiers,
        _ => new(),
    };

    /// <summary>The constants row "1"; a table without it throws the map's missing-key error.</summary>
    public QuestConstant Constant => constant["1"];
}

/// <summary>A quest metric, and the quests that count it (the file's ids, then every quest of the table on it).</summary>
public sealed class QuestMetricInfo
{
    public int id;
    public List<int> propertyIds = new();
}

public sealed class QuestConstant
{
    [ConfigEnum(typeof(DayOfWeek))] public string? dayResetWeeklyQuest;

    /// <summary>The weekday weekly quests reset on; a text that names no weekday gives Sunday and a log line.</summary>
    public DayOfWeek ResetDay() => ConfigParsing.ParseEnum<DayOfWeek>(dayResetWeeklyQuest);
}

/// <summary>One quest of the quest table: the counting rule, its completion points and up to three rewards.</summary>
public sealed class QuestInfo : KV.Feature.Q.QuestDefinition
{
    public int completionPoint;
    public string desc = string.Empty;
    public bool enable;
    public string icon = string.Empty;
    public string name = string.Empty;
    public string rewardType1 = string.Empty, rewardType2 = string.Empty, rewardType3 = string.Empty;
    public int rewardValue1, rewardValue2, rewardValue3;
    public int rewardQuantity1, rewardQuantity2, rewardQuantity3;

    public int CompletionPoint => completionPoint;
    public int Group => group;

    /// <summary>The quest's own rewards; a slot without a reward type, or one the factory cannot make, gives none.</summary>
    public List<KV.ES.AbsRewardLogic> CreateRewards(ConfigManager? config)
    {
        var list = new List<KV.ES.AbsRewardLogic>();
        foreach (var (type, value, quantity) in new[] { (rewardType1, rewardValue1, rewardQuantity1), (rewardType2, rewardValue2, rewardQuantity2), (rewardType3, rewardValue3, rewardQuantity3) })
        {
            if (string.IsNullOrEmpty(type)) continue;
            if (KV.Core.Gameplay.RewardUtils.CreateRewardLogic(ConfigParsing.ParseEnum<RewardKind>(type), value, quantity, config, false) is { } reward) list.Add(reward);
        }
        return list;
    }
}

/// <summary>What a number of daily or weekly completion points opens.</summary>
public sealed class QuestCompletionReward
{
    public int require;
    public string rewardType = string.Empty;
    public int rewardValue;
    public int rewardQuantity;

    public int Require => require;
    public int RewardValue => rewardValue;
    public int RewardQuantity => rewardQuantity;
    public RewardKind ParsedRewardType() => ConfigParsing.ParseEnum<RewardKind>(rewardType);
}
