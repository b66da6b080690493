using Kelvaron.Engine;

namespace KV.Events;

/// <summary>The quest metrics the shared commands report.</summary>
public enum QuestEvent
{
    REACH_ATK_LEVEL = 105,
    REACH_HP_LEVEL = 106,
    REACH_DEF_LEVEL = 107,
    REACH_HERO_LEVEL = 111,
    UPGRADE_AN_EQUIPMENT = 116,
    UPGRADE_AN_EQUIPMENT_TO_LEVEL = 121,
    OPEN_CARD_SHOP = 403,
    SPENT_A_KEY = 406,
    LOGIN = 408,
    SPENT_RESOURCE = 409,
    COLLECT_RESOURCE = 410,
}

/// <summary>Names of the parameters that travel with a quest event.</summary>
public enum QuestCookieName
{
    Undefined = 0,
    StatValue = 5,
    EquipmentType = 6,
    Rarity = 8,
    Number = 9,
    KeyType = 17,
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
    private readonly List<(QuestEvent Event, int Count, QuestParam[] Params)> _reports = new();

    public IReadOnlyList<(QuestEvent Event, int Count, QuestParam[] Params)> Reports => _reports;

    public virtual void ReportQuestEvent(QuestEvent questEvent, int count, params QuestParam[] parameters)
    {
        if (_reports.Count == Kept) _reports.RemoveAt(0);
        _reports.Add((questEvent, count, parameters));
    }

    /// <summary>Start of a new day for the daily or weekly part.</summary>
    public virtual void Reset() { }
}

public class MainQuestLogic : QuestProgressLogic;
public class DailyQuestLogic : QuestProgressLogic;
public class WeeklyQuestLogic : QuestProgressLogic;
public class BattlePassQuestDataManager : QuestProgressLogic;

/// <summary>Reports one event to the four trackers in their fixed order.</summary>
public static class QuestReports
{
    /// <summary>
    /// Main, daily, weekly, then battle pass. The reports of one event share one guard: a failure is logged
    /// and ends that event's remaining reports, never the caller.
    /// </summary>
    public static void Report(Kelvaron.Mvcs.IInjectionBinder binder, QuestEvent questEvent, int count, params QuestParam[] parameters)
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
    }
}

/// <summary>
/// The quest part of a character's save, as far as the new-day resets need it: the time of the last weekly reset.
/// The progress lists and claimed ids come with the quest screens.
/// </summary>
public sealed class QuestData
{
    [Kelvaron.Engine.Json.JsonMember] private int weekMarker;

    /// <summary>The last weekly reset, in whole seconds since 1970-01-01 00:00 of the game clock.</summary>
    public int WeekMarker => weekMarker;

    public void ResetWeekly(int marker) => weekMarker = marker;

    public void ResetDaily() { }
}
