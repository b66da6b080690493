namespace KV.Feature.D;

/// <summary>The login calendar of one daily-login event: the days claimed, the days unlocked and when it was first opened.</summary>
public sealed class DailyLoginRecord
{
    [JsonMember] public int eventId;
    [JsonMember] public List<int> claimedDays = new();
    [JsonMember] public int firstOpenTime;
    [JsonMember] public int unlockedDays;

    public DailyLoginRecord() { }

    public DailyLoginRecord(int eventId) => this.eventId = eventId;

    public void Claim(int day) => claimedDays.Add(day);
    public bool IsClaimed(int day) => claimedDays.Contains(day);
    public bool IsUnlocked(int day) => unlockedDays >= day;
    public void UnlockNextDay() => unlockedDays++;
    public int FirstOpenTime() => firstOpenTime;
}

/// <summary>The character's calendars, oldest first: the current event's and at most one before it.</summary>
public sealed class DailyLoginRecords
{
    public const int Kept = 2;

    [JsonMember] public List<DailyLoginRecord> records = new();

    /// <summary>The event's record; a new event starts a new record and pushes out the oldest beyond two.</summary>
    public DailyLoginRecord RecordFor(int eventId)
    {
        if (records.Count > 0 && records[^1].eventId == eventId) return records[^1];
        var record = new DailyLoginRecord(eventId);
        records.Add(record);
        if (records.Count > Kept) records.RemoveAt(0);
        return record;
    }
}

/// <summary>The daily-login event's state for a character: its current record and each day's state.</summary>
public static class DailyLoginEventUtils
{
    /// <summary>
    /// The daily-login week running now (each week is an event of its own, with its own calendar), else the first
    /// daily-login event of the configuration, or null.
    /// </summary>
    public static GameEventInfo? CurrentEvent(ConfigManager config, DateTime? utcNow = null)
    {
        if (!config.TryGet<GameEventConfig>(out var events)) return null;
        var running = GameEventUtils.FindEvent(GameEventUtils.GetActiveEvents(events, utcNow ?? KV.Core.Mathematics.TimeUtils.UtcNow(), GameEventType.DailyLogin), GameEventType.DailyLogin);
        return running ?? events.FindEvent(GameEventType.DailyLogin);
    }

    public static DailyLoginRecord? GetRecord(MainCharacterData player, ConfigManager config, DateTime? utcNow = null) =>
        CurrentEvent(config, utcNow) is { } info ? player.DailyLoginRecords.RecordFor(info.EventId) : null;

    public static bool IsDayClaimed(DailyLoginDayInfo day, MainCharacterData player, ConfigManager config) =>
        GetRecord(player, config)?.IsClaimed(day.day) == true;

    public static bool IsDayClaimable(DailyLoginDayInfo day, MainCharacterData player, ConfigManager config, DateTime? utcNow = null) =>
        GetRecord(player, config, utcNow) is { } record && !record.IsClaimed(day.day) && record.IsUnlocked(day.day);

    /// <summary>Whether a daily-login event runs now and one of its days waits to be claimed.</summary>
    public static bool HasClaimableDay(MainCharacterData player, ConfigManager config, DateTime utcNow)
    {
        if (CurrentEvent(config, utcNow) is not { } info || !GameEventUtils.IsActive(info, utcNow)) return false;
        return config.TryGet<DailyLoginConfig>(out var table) && table.GetDays().Any(d => IsDayClaimable(d, player, config, utcNow));
    }

    /// <summary>
    /// Whether a day will be waiting tomorrow: a daily-login event runs, the bulletin is open to the player, a day is
    /// left to reach, and the next calendar day (of <paramref name="utcNow"/>) starts before the event ends.
    /// </summary>
    public static bool HasRewardTomorrow(MainCharacterData player, ConfigManager config, DateTime utcNow)
    {
        if (!config.TryGet<EventConfig>(out var events)) return false;
        var active = GameEventUtils.FindEvent(GameEventUtils.GetActiveEvents(events, utcNow, GameEventType.DailyLogin), GameEventType.DailyLogin);
        if (active is null || !KV.Flow.FeatureUnlockRules.IsFeatureUnlocked(KV.Flow.FeatureId.Bulletin, player, config)) return false;
        var days = config.TryGet<DailyLoginConfig>(out var table) ? table.days.Count : 0;
        if (days < player.DailyLoginRecords.RecordFor(active.EventId).unlockedDays + 1) return false;
        return utcNow.Date.AddDays(1) < active.EndDate;
    }

    /// <summary>The daily reset: one more calendar day unlocks while the event runs.</summary>
    public static void UnlockNextDay(MainCharacterData player, ConfigManager config, DateTime utcNow)
    {
        if (CurrentEvent(config, utcNow) is not { } info || !GameEventUtils.IsActive(info, utcNow)) return;
        player.DailyLoginRecords.RecordFor(info.EventId).UnlockNextDay();
    }
}
