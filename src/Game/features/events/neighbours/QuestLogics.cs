namespace KV.Events;

/// <summary>The quest metrics the shared commands report.</summary>
public enum QuestEventType
{
    DIE = 101,
    CLEAR_A_DUNGEON = 102,
    KILL_A_MONSTER = 103,
    COMPLETE_A_MAP_3_STARS = 104,
    COLLECT_A_STAR = 115,
    COLLECT_AN_EQUIPMENT = 117,
    ENTER_A_DUNGEON = 118,
    CLEAR_A_DUNGEON_3_STARS = 302,
    CLEAR_A_DUNGEON_WITHOUT_HIT = 201,
    CLEAR_A_DUNGEON_WITHOUT_SKILL = 202,
    CLEAR_A_DUNGEON_COMBO = 203,
    CLEAR_A_DUNGEON_HP_LOSS = 204,
    CLEAR_A_DUNGEON_TIMER = 205,
    CLEAR_A_DUNGEON_FIRST_TRY = 301,
    CLEAR_A_DUNGEON_WITHOUT_HEALING_RESURRECT = 303,
    REACH_ATK_LEVEL = 105,
    REACH_HP_LEVEL = 106,
    REACH_DEF_LEVEL = 107,
    REACH_HERO_LEVEL = 111,
    UPGRADE_AN_EQUIPMENT = 116,
    UPGRADE_A_GEM = 119,
    COMPLETE_A_DAILY_QUEST = 120,
    UPGRADE_AN_EQUIPMENT_TO_LEVEL = 121,
    SAVE_DATA_VIA_FB_GG = 400,
    COLLECT_A_GEM = 401,
    PLAY_MODE = 405,
    GIVE_FEEDBACK_ON_STORE = 402,
    OPEN_CARD_SHOP = 403,
    SPENT_A_KEY = 406,
    COMPLETE_TOWER_FLOOR = 407,
    LOGIN = 408,
    SPENT_RESOURCE = 409,
    COLLECT_RESOURCE = 410,
    REACH_DIAMOND = 109,
    REACH_GOLD = 110,
}

/// <summary>Names of the parameters that travel with a quest event.</summary>
public enum QuestCookieName
{
    Undefined = 0,
    MonsterId = 1,
    Difficulty = 2,
    DungeonId = 3,
    MapId = 4,
    StatValue = 5,
    EquipmentType = 6,
    UpgradeNumber = 7,
    Rarity = 8,
    Number = 9,
    Count = 10,
    AeonId = 11,
    Type = 12,
    GemShape = 13,
    Mode = 14,
    EntityRole = 15,
    DungeonMode = 16,
    KeyType = 17,
    Stars = 18,
    ResourceType = 19,
}

/// <summary>One parameter of a quest event: a name and its text value.</summary>
public readonly record struct QuestParam(QuestCookieName Name, string Value)
{
    public override string ToString() => $"{Name}:{Value}";
}

/// <summary>
/// A progress tracker that quest events are reported to. The quest features give the real trackers; this
/// base records what it was told (the last reports, for the developer panels and tests) and matches nothing.
/// </summary>
public abstract class QuestProgressLogic
{
    private const int Kept = 64;
    private readonly List<(QuestEventType Event, int Count, QuestParam[] Params)> _reports = new();

    public IReadOnlyList<(QuestEventType Event, int Count, QuestParam[] Params)> Reports => _reports;

    public virtual void ReportQuestEvent(QuestEventType questEvent, int count, params QuestParam[] parameters)
    {
        if (_reports.Count == Kept) _reports.RemoveAt(0);
        _reports.Add((questEvent, count, parameters));
    }

    /// <summary>Start of a new day for the daily or weekly part.</summary>
    public virtual void Reset() { }
}

/// <summary>A tracker over one group of the quest table: every event is also counted by its quest logic.</summary>
public abstract class TableQuestLogic : QuestProgressLogic
{
    protected TableQuestLogic() { }

    protected TableQuestLogic(KV.Feature.Q.QuestLogic logic) => Logic = logic;

    /// <summary>The quests and their saved progress; none without a quest table.</summary>
    public KV.Feature.Q.QuestLogic? Logic { get; }

    public override void ReportQuestEvent(QuestEventType questEvent, int count, params QuestParam[] parameters)
    {
        base.ReportQuestEvent(questEvent, count, parameters);
        Logic?.ReportEvent(questEvent, count, parameters);
    }

    public override void Reset() => Logic?.Reset();

    /// <summary>Appends a callback that hears the quests each event completes; a tracker without quests calls nothing.</summary>
    public void AddCompletedListener(Action<KV.Feature.Q.CompletedRequirement[]> callback) => Logic?.AddCompletionListener(callback);
}

public class MainQuestLogic : TableQuestLogic
{
    public MainQuestLogic() { }
    public MainQuestLogic(KV.Feature.Q.QuestLogic logic) : base(logic) { }
}

public class DailyQuestLogic : TableQuestLogic
{
    public DailyQuestLogic() { }
    public DailyQuestLogic(KV.Feature.Q.QuestLogic logic) : base(logic) { }
}

public class WeeklyQuestLogic : TableQuestLogic
{
    public WeeklyQuestLogic() { }
    public WeeklyQuestLogic(KV.Feature.Q.QuestLogic logic) : base(logic) { }
}
/// <summary>The battle pass quests as the shared commands reach them: each event also goes to the quest manager.</summary>
public class BattlePassQuestDataManager : QuestProgressLogic
{
    public BattlePassQuestDataManager() { }

    public BattlePassQuestDataManager(KV.Feature.Q.QuestManager manager) => Manager = manager;

    public KV.Feature.Q.QuestManager? Manager { get; }

    public override void ReportQuestEvent(QuestEventType questEvent, int count, params QuestParam[] parameters)
    {
        base.ReportQuestEvent(questEvent, count, parameters);
        Manager?.ReportEvent(questEvent, count, parameters);
    }

    public override void Reset() => Manager?.ResetGroup(KV.Feature.Q.QuestGroup.BattlePassDaily);

    /// <summary>The weekly period rolled over.</summary>
    public void ResetWeekly() => Manager?.ResetGroup(KV.Feature.Q.QuestGroup.BattlePassWeekly);
}

/// <summary>Reports one event to the four quest trackers in their fixed order, then to the account's condition tracker.</summary>
public static class QuestReports
{
    /// <summary>
    /// Main, daily, weekly, battle pass, then the account's conditions. The reports of one event share one guard: a failure is logged
    /// and ends that event's remaining reports, never the caller.
    /// </summary>
    public static void Report(Kelvaron.Mvcs.IInjectionBinder binder, QuestEventType questEvent, int count, params QuestParam[] parameters)
    {
        try
        {
            foreach (var logic in Trackers(binder)) logic.ReportQuestEvent(questEvent, count, parameters);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    public static IEnumerable<QuestProgressLogic> Trackers(Kelvaron.Mvcs.IInjectionBinder binder)
    {
        if (binder.TryGetInstance<MainQuestLogic>(out var main)) yield return main;
        if (binder.TryGetInstance<DailyQuestLogic>(out var daily)) yield return daily;
        if (binder.TryGetInstance<WeeklyQuestLogic>(out var weekly)) yield return weekly;
        if (binder.TryGetInstance<BattlePassQuestDataManager>(out var pass)) yield return pass;
        if (binder.TryGetInstance<KV.Conditions.AccountConditionTracker>(out var account)) yield return account.Feed;
    }
}

/// <summary>
/// The quest part of a character's save, as far as the new-day resets need it: the time of the last weekly reset.
/// The progress lists and claimed ids come with the quest screens.
/// </summary>
public sealed class QuestData
{
    [Kelvaron.Engine.Json.JsonMember] private int weekMarker;
    [Kelvaron.Engine.Json.JsonMember] private KV.Feature.Q.QuestSaveData? battlePassMain;
    [Kelvaron.Engine.Json.JsonMember] private KV.Feature.Q.QuestSaveData? battlePassDaily;
    [Kelvaron.Engine.Json.JsonMember] private KV.Feature.Q.QuestSaveData? battlePassWeekly;
    [Kelvaron.Engine.Json.JsonMember] private KV.Feature.Q.QuestSaveData? daily;
    [Kelvaron.Engine.Json.JsonMember] private KV.Feature.Q.QuestSaveData? weekly;
    [Kelvaron.Engine.Json.JsonMember] private KV.Feature.Q.QuestSaveData? main;
    [Kelvaron.Engine.Json.JsonMember] private List<int>? dailyMilestonesClaimed;
    [Kelvaron.Engine.Json.JsonMember] private List<int>? weeklyMilestonesClaimed;

    /// <summary>The saved progress of the quest table's daily (0), weekly (1) or main (2) quests.</summary>
    public KV.Feature.Q.QuestSaveData TableSave(int questType) => questType switch
    {
        0 => daily ??= new(),
        1 => weekly ??= new(),
        _ => main ??= new(),
    };

    /// <summary>The completion-point thresholds whose chest was opened, of daily (0) or weekly (1) quests.</summary>
    public List<int> MilestonesClaimed(int questType) => questType == 0 ? dailyMilestonesClaimed ??= new() : weeklyMilestonesClaimed ??= new();

    /// <summary>Records that the chest of the threshold was opened; a milestone is known by its points.</summary>
    public void MarkMilestoneClaimed(int questType, int points) => MilestonesClaimed(questType).Add(points);

    public bool IsMilestoneClaimed(int questType, int points) => MilestonesClaimed(questType).Contains(points);

    /// <summary>The saved progress of a battle pass group.</summary>
    public KV.Feature.Q.QuestSaveData SaveOf(KV.Feature.Q.QuestGroup group) => group switch
    {
        KV.Feature.Q.QuestGroup.BattlePassDaily => battlePassDaily ??= new(),
        KV.Feature.Q.QuestGroup.BattlePassWeekly => battlePassWeekly ??= new(),
        _ => battlePassMain ??= new(),
    };

    /// <summary>The last weekly reset, in whole seconds since 1970-01-01 00:00 of the game clock.</summary>
    public int WeekMarker => weekMarker;

    /// <summary>A new week: the weekly quests and their chests start again.</summary>
    public void ResetWeekly(int marker)
    {
        weekMarker = marker;
        weeklyMilestonesClaimed?.Clear();
    }

    /// <summary>A new day: the daily chests start again (the daily logic clears the quests' own progress).</summary>
    public void ResetDaily() => dailyMilestonesClaimed?.Clear();
}
