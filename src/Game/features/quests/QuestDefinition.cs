namespace KV.Feature.Q;

/// <summary>The battle pass quest groups.</summary>
public enum QuestGroup
{
    BattlePassMain = 0,
    BattlePassDaily = 1,
    BattlePassWeekly = 2,
}

/// <summary>One quest of the quest table: the event it counts, the arguments that count, its target and texts.</summary>
public class QuestDefinition
{
    public int id;
    public int group;
    public string localizeKey = string.Empty;
    public string prefixKey = string.Empty;
    public string para1 = string.Empty;
    public string para2 = string.Empty;
    public QuestMetric metricId;
    public string cookie1 = string.Empty;
    public string cookie2 = string.Empty;
    public string cookie3 = string.Empty;
    public string cookie4 = string.Empty;
    public int count;
    public int initialValue;
    public List<QuestCookie> cookies = new();
    public int activationRule;

    /// <summary>Turns the four parameter texts into the cookies the quest requires, by its metric's layout.</summary>
    public void BindCookies() => cookies = QuestMetricDefinitions.Requirement(metricId, cookie1, cookie2, cookie3, cookie4);

    public virtual bool IsAvailable(KV.Config.ConfigManager? config) => true;
}

/// <summary>A counted quest's progress; -1 until the quest logic starts counting it.</summary>
public sealed class QuestProgress
{
    [JsonMember] private int id;
    [JsonMember] private int value = -1;

    public QuestProgress() { }

    public QuestProgress(int id, int value)
    {
        this.id = id;
        this.value = value;
    }

    public int Id => id;

    public bool IsReady => value >= 0;

    /// <summary>The raw stored number, -1 while not ready.</summary>
    public int Raw => value;

    public int Value
    {
        get => value < 0 ? throw new InvalidOperationException("Progress is not ready to use") : value;
        set => this.value = value < 0 ? throw new ArgumentOutOfRangeException(nameof(value), "Value < 0 is not allowed") : value;
    }
}

/// <summary>A level quest's progress: the highest value reached, which never goes down.</summary>
public sealed class QuestBestValue
{
    [JsonMember] private int id;
    [JsonMember] private int value;

    public QuestBestValue() { }

    public QuestBestValue(int id, int value = 0)
    {
        this.id = id;
        this.value = value;
    }

    public int Id => id;

    public int Value => value;

    public void Raise(int reached)
    {
        if (reached > value) value = reached;
    }
}

/// <summary>What is saved of one quest group: counted and level progress and the ids whose reward was claimed.</summary>
public sealed class QuestSaveData
{
    [JsonMember] public List<QuestProgress> progress = new();
    [JsonMember] public List<QuestBestValue> incProgress = new();
    [JsonMember] public List<int> questClaimed = new();
    /// <summary>The quests whose completion notice was shown, so each is announced once (until its group resets).</summary>
    [JsonMember] public List<int> questNotified = new();

    public void Clear()
    {
        progress = new();
        incProgress = new();
        questClaimed = new();
        questNotified = new();
    }

    public QuestProgress? FindProgress(int id) => (progress ??= new()).Find(p => p.Id == id);

    public QuestBestValue? FindLevelProgress(int id) => (incProgress ??= new()).Find(p => p.Id == id);
}

/// <summary>A quest group may be locked as a whole (the battle pass not yet open); a locked quest is never complete.</summary>
public interface QuestLock
{
    bool IsLocked { get; }
}
