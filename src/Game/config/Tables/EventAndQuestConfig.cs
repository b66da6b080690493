using System.Globalization;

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

    /// <summary>For each kind in order, the first configured event of that kind when it is running.</summary>
    public static List<EventInfo> GetActiveEvents(EventConfig config, DateTime utcNow, params GameEventType[] kinds)
    {
        var active = new List<EventInfo>();
        foreach (var kind in kinds.Length > 0 ? kinds : Enum.GetValues<GameEventType>())
        {
            if (config.FindEvent(kind) is { } info && IsActive(info, utcNow)) active.Add(info);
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

    public void OnLoaded(string text)
    {
    }

    /// <summary>The constants row "1"; a table without it throws the map's missing-key error.</summary>
    public QuestConstant Constant => constant["1"];
}

public sealed class QuestConstant
{
    [ConfigEnum(typeof(DayOfWeek))] public string? dayResetWeeklyQuest;

    /// <summary>The weekday weekly quests reset on; a text that names no weekday gives Sunday and a log line.</summary>
    public DayOfWeek ResetDay() => ConfigParsing.ParseEnum<DayOfWeek>(dayResetWeeklyQuest);
}
