using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace KV.Core.Mathematics;

/// <summary>The device's wall clock (replaced in tests).</summary>
public interface IDeviceClock
{
    DateTime LocalNow { get; }
    DateTime UtcNow { get; }
}

public sealed class SystemDeviceClock : IDeviceClock
{
    public static SystemDeviceClock Instance { get; } = new();
    public DateTime LocalNow => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>
/// The game's one clock: the device clock until a trusted timestamp is stored, then that timestamp carried
/// forward by the real time elapsed since. Also day numbers, conversions, timer texts and the time service.
/// Timestamps are whole seconds since 1970-01-01 UTC, kept in 64 bits; the 32-bit forms are offered where
/// callers store or send them. State is per thread (the main thread in the game).
/// </summary>
public static class TimeUtils
{
    public static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    public const double MillisecondsPerDay = 86_400_000d;
    public const double MinutesPerDay = 1_440d;

    /// <summary>How often the fetch looks at its request, and how many looks it makes at most (about 4.5 seconds of waiting).</summary>
    public const float FetchPollSeconds = 0.5f;
    public const float FetchBudget = 5f;

    [ThreadStatic] private static long serverTimestamp;
    [ThreadStatic] private static double serverTimeAnchor;
    [ThreadStatic] private static int gmtOffset;
    [ThreadStatic] private static IDeviceClock? _deviceClock;
    [ThreadStatic] private static Func<double>? _realtime;
    [ThreadStatic] private static bool _deviceClockKept;

    /// <summary>
    /// Whether the device clock is the game's time all run long (a run that keeps a clock of its own): a stored
    /// timestamp is then not read, and the time lookup answers with the device clock without asking any service.
    /// </summary>
    public static bool DeviceClockKept
    {
        get => _deviceClockKept;
        set => _deviceClockKept = value;
    }

    /// <summary>The device clock of this thread; the system clock unless replaced.</summary>
    [AllowNull]
    public static IDeviceClock DeviceClock
    {
        get => _deviceClock ?? SystemDeviceClock.Instance;
        set => _deviceClock = value;
    }

    /// <summary>Seconds since start-up; the engine host's real time unless replaced.</summary>
    [AllowNull]
    public static Func<double> RealtimeSource
    {
        get => _realtime ?? DefaultRealtime;
        set => _realtime = value;
    }

    private static readonly System.Diagnostics.Stopwatch ProcessWatch = System.Diagnostics.Stopwatch.StartNew();

    private static double DefaultRealtime() => EngineHost.Current?.Time.RealtimeSinceStartup ?? ProcessWatch.Elapsed.TotalSeconds;

    public static long ServerTimestamp => serverTimestamp;
    public static int GmtOffset => gmtOffset;

    /// <summary>Stores a trusted timestamp (the player's wall clock counted as UTC) and the real time it was taken at.</summary>
    public static void SetServerTimestamp(long timestamp)
    {
        serverTimestamp = timestamp;
        serverTimeAnchor = RealtimeSource();
    }

    public static void SetGmtOffset(int seconds) => gmtOffset = seconds;

    /// <summary>Forgets the stored timestamp and offset (a fresh start).</summary>
    public static void Reset()
    {
        serverTimestamp = 0;
        serverTimeAnchor = 0;
        gmtOffset = 0;
    }

    // ---- clock ----

    public static DateTime Now() =>
        serverTimestamp >= 1 && !_deviceClockKept ? Elapsed(UnixEpoch.AddSeconds(serverTimestamp)) : DeviceClock.LocalNow;

    public static DateTime UtcNow() =>
        serverTimestamp >= 1 && !_deviceClockKept ? Elapsed(UnixEpoch.AddSeconds(serverTimestamp - gmtOffset)) : DeviceClock.UtcNow;

    private static DateTime Elapsed(DateTime stored) =>
        stored.AddMilliseconds(Math.Round((RealtimeSource() - serverTimeAnchor) * 1000d));

    /// <summary>Whole seconds from the epoch to <see cref="Now"/>: the player's wall clock.</summary>
    public static long NowSecondsLong() => WholeSeconds(Now());

    public static long UtcNowSecondsLong() => WholeSeconds(UtcNow());

    /// <summary>The 32-bit form of <see cref="NowSecondsLong"/>, for data that stores or sends it.</summary>
    public static int NowSeconds() => (int)NowSecondsLong();

    public static int UtcNowSeconds() => (int)UtcNowSecondsLong();

    /// <summary>Whole seconds to the next local midnight (86,400 at midnight exactly).</summary>
    public static int SecondsToNextDay()
    {
        var now = Now();
        var next = UnixEpoch.AddDays(DayNumber(now) + 1);
        return (int)(next - now).TotalSeconds;
    }

    public static double DeviceUtcMilliseconds() => (DeviceClock.UtcNow - UnixEpoch).TotalMilliseconds;

    public static double DeviceUtcDays() => DeviceUtcMilliseconds() / MillisecondsPerDay;

    // ---- conversions ----

    public static DateTime FromTimestamp(long timestamp) => UnixEpoch.AddSeconds(timestamp);

    public static DateTime FromMilliseconds(long milliseconds) => UnixEpoch.AddMilliseconds(milliseconds);

    public static DateTime ToServerLocal(DateTime dateTime) => dateTime.AddSeconds(gmtOffset);

    public static DateTime ToUtc(DateTime dateTime) => dateTime.AddSeconds(-gmtOffset);

    public static double DaysSinceEpoch(DateTime dateTime) => (dateTime - UnixEpoch).TotalDays;

    /// <summary>The whole days from the epoch, truncated toward zero.</summary>
    public static long DayNumber(DateTime dateTime) => (long)DaysSinceEpoch(dateTime);

    public static int DayDifference(DateTime a, DateTime b) => (int)(DayNumber(a) - DayNumber(b));

    /// <summary>Whether <paramref name="timestampB"/> falls on a later day number than <paramref name="timestampA"/>.</summary>
    public static bool IsLaterDay(long timestampA, long timestampB) =>
        DayNumber(FromTimestamp(timestampB)) > DayNumber(FromTimestamp(timestampA));

    private static long WholeSeconds(DateTime dateTime) => (long)(dateTime - UnixEpoch).TotalSeconds;

    // ---- texts ----

    private static string D2(long value) => value.ToString("D2", CultureInfo.InvariantCulture);

    private static string N(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>"mm:ss", minutes not capped; negative parts keep their sign.</summary>
    public static string FormatMinutesSeconds(int seconds) => D2(seconds / 60) + ":" + D2(seconds % 60);

    /// <summary>"hh:mm:ss", hours not capped at 24.</summary>
    public static string FormatHoursMinutesSeconds(int seconds) =>
        D2(seconds / 3600) + ":" + D2(seconds % 3600 / 60) + ":" + D2(seconds % 60);

    public static string FormatShortDuration(int seconds, bool omitZeroMinutes)
    {
        if (seconds <= 59 && omitZeroMinutes) return N(seconds) + "s";
        if (seconds < 3600) return N(seconds / 60) + "m" + N(seconds % 60) + "s";
        return N(seconds / 3600) + "h" + N(seconds % 3600 / 60) + "m";
    }

    public static string FormatHoursMinutes(int seconds, bool showZeroHours)
    {
        if (seconds < 3600) return (showZeroHours ? "00h" : string.Empty) + N(seconds / 60) + "m";
        return N(seconds / 3600) + "h" + " " + N(seconds % 3600 / 60) + "m";
    }

    /// <summary>A count with its unit in the current language ("{0}" stands for the count); English when the term is absent.</summary>
    private static string Unit(string term, string english, int count) =>
        (Localization.Source.HasTerm(term) ? LocalizedTerms.Resolve(term) : english).Replace("{0}", N(count), StringComparison.Ordinal);

    public static string FormatLongDuration(int seconds, bool showMinutes, bool showSeconds)
    {
        int days = seconds / 86_400, hours = seconds % 86_400 / 3600, minutes = seconds % 3600 / 60, secs = seconds % 60;
        var text = days >= 1 ? Unit("DURATION_DAYS", "{0} day(s)", days) : string.Empty;
        if (hours > 0) text += (text.Length > 0 ? " " : string.Empty) + Unit("DURATION_HOURS", "{0} hour(s)", hours);
        else if (text.Length > 0) text += " " + Unit("DURATION_ZERO_HOURS", "{0} hours", 0);
        var separator = text.Length > 0 ? " " : string.Empty;
        if (minutes == 0)
        {
            if (!showSeconds && text.Length > 0) return text;
            return text + separator + Unit("DURATION_SECONDS", "{0} second(s)", secs);
        }
        if (minutes >= 1 && (showMinutes || text.Length == 0)) return text + separator + Unit("DURATION_MINUTES", "{0} minute(s)", minutes);
        return text;
    }

    /// <summary>"d/m/yyyy" of the timestamp, unpadded.</summary>
    public static string FormatDate(long timestamp)
    {
        var d = FromTimestamp(timestamp);
        return N(d.Day) + "/" + N(d.Month) + "/" + N(d.Year);
    }

    /// <summary>Day, the localized month name (term "MONTH_1" to "MONTH_12") and year.</summary>
    public static string FormatDateWithMonthName(DateTime dateTime) =>
        N(dateTime.Day) + " " + LocalizedTerms.Resolve("MONTH_" + N(dateTime.Month), true) + " " + N(dateTime.Year);

    // ---- time service ----

    /// <summary>
    /// Asks the time service for the whole minutes since the epoch, on a routine of <paramref name="scheduler"/>.
    /// Resolves (true, minutes), or (false, 0) when no reply came in time or the reply is not an unsigned 32-bit
    /// decimal (that case is logged); never rejects.
    /// </summary>
    public static IPromise<Tuple2<bool, uint>> FetchEpochMinutes(Behaviour scheduler)
    {
        ArgumentNullException.ThrowIfNull(scheduler);
        var promise = new Promise<Tuple2<bool, uint>>();
        scheduler.StartRoutine(FetchRoutine(promise, TimeServiceSettings.Current));
        return promise;
    }

    /// <summary>The day count from <see cref="FetchEpochMinutes"/>: (true, minutes ÷ 1,440) or (false, minutes as received).</summary>
    public static IPromise<Tuple2<bool, uint>> FetchServerDay(Behaviour scheduler)
    {
        var result = new Promise<Tuple2<bool, uint>>();
        FetchEpochMinutes(scheduler).Done(
            pair => result.Resolve(pair.Item1
                ? new Tuple2<bool, uint>(true, (uint)(pair.Item2 / MinutesPerDay))
                : new Tuple2<bool, uint>(false, pair.Item2)),
            result.Reject);
        return result;
    }

    private static IEnumerator FetchRoutine(Promise<Tuple2<bool, uint>> promise, TimeServiceSettings settings)
    {
        if (!settings.IsConfigured)
        {
            Log.Info("The time service address is not configured; the local clock serves");
            promise.Resolve(new Tuple2<bool, uint>(false, 0));
            yield break;
        }
        var uri = settings.EpochMinutesUri();
        if (uri is null)
        {
            Log.Error($"The time service address is not usable: scheme '{settings.Scheme}', host '{settings.Host}'");
            promise.Resolve(new Tuple2<bool, uint>(false, 0));
            yield break;
        }

        var request = new WebGetRequest(uri.AbsoluteUri).Send();
        float counter = 0f;
        while (true)
        {
            counter += FetchPollSeconds;
            if (counter >= FetchBudget || request.IsDone) break;
            // Real time: a paused game must not stretch the network wait.
            yield return new WaitForSecondsRealtime(FetchPollSeconds);
        }

        Tuple2<bool, uint> answer;
        if (request.IsDone && request.Error is { } error)
        {
            // No answer (no network, unknown host): a failure, not a malformed reply.
            Log.Warning("Time service request failed: " + error);
            answer = new Tuple2<bool, uint>(false, 0);
        }
        else if (request.IsDone)
        {
            try
            {
                answer = new Tuple2<bool, uint>(true, uint.Parse(request.Text,
                    NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture));
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                Log.Exception(e);
                answer = new Tuple2<bool, uint>(false, 0);
            }
        }
        else
        {
            answer = new Tuple2<bool, uint>(false, 0);
        }
        request.Dispose();
        promise.Resolve(answer);
    }
}
