using KV.Core.Mathematics;

namespace KV.ES;

/// <summary>The game clock as the entry system uses it (the shared <see cref="TimeUtils"/> underneath).</summary>
public static class EntryClock
{
    public static int GmtOffset => TimeUtils.GmtOffset;

    public static bool HasServerTime => TimeUtils.ServerTimestamp >= 1;

    public static DateTime Now => TimeUtils.Now();

    /// <summary>Whole seconds from 1970-01-01 to <see cref="Now"/> (the 32-bit form the saves keep).</summary>
    public static int NowSeconds => TimeUtils.NowSeconds();

    public static void StoreServerTime(long timestamp) => TimeUtils.SetServerTimestamp(timestamp);

    public static void SetGmtOffset(int seconds) => TimeUtils.SetGmtOffset(seconds);

    public static void Reset() => TimeUtils.Reset();

    /// <summary>Whole seconds elapsed since the start of the current week (Monday 00:00, device clock).</summary>
    public static int SecondsSinceWeekStart()
    {
        var now = TimeUtils.DeviceClock.LocalNow;
        var daysSinceMonday = ((int)now.DayOfWeek + 6) % 7;
        return (int)(now - now.Date.AddDays(-daysSinceMonday)).TotalSeconds;
    }
}
