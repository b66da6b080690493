/*
 * Checks the formatting, server clock and day arithmetic of the static TimeUtils. The constructor
 * resets it and installs a fake device clock and a settable real-time source, and Dispose takes
 * them out again so that no state reaches other tests. Clock tests store a server timestamp,
 * advance _realtime by hand and compare the result, so nothing depends on the machine's time.
 * Formatting tests are tables of seconds and expected text, chosen around the points where the
 * format changes.
 */
using KV.Core.Mathematics;
using KV.Core.Text;

namespace Kelvaron.Game.Tests.Core.Math;

public sealed class TimeUtilsTests : IDisposable
{
    private readonly FakeDeviceClock _device = new();
    /// <summary>
    /// Starts at 100 instead of 0, so code that used the absolute reading instead of the time
    /// elapsed since the timestamp was stored would give wrong results.
    /// </summary>
    private double _realtime = 100;

    public TimeUtilsTests()
    {
        // Reset comes first, then the fakes are put in place, so each test starts without a stored
        // timestamp or offset.
        TimeUtils.Reset();
        TimeUtils.DeviceClock = _device;
        TimeUtils.RealtimeSource = () => _realtime;
    }

    public void Dispose()
    {
        TimeUtils.Reset();
        TimeUtils.DeviceClock = null;
        TimeUtils.RealtimeSource = null;
    }

    private sealed class FakeDeviceClock : IDeviceClock
    {
        /// <summary>
        /// Local time is one hour ahead of UTC, so a mix-up of the two shows in the results.
        /// </summary>
        public DateTime LocalNow { get; set; } = new(2024, 3, 5, 10, 0, 0, DateTimeKind.Local);
        public DateTime UtcNow { get; set; } = new(2024, 3, 5, 9, 0, 0, DateTimeKind.Utc);
    }

    /// <summary>
    /// Minutes are not wrapped into hours: 3725 = 62 * 60 + 5. For -5 the division gives 0 and the
    /// remainder keeps its sign, hence "00:-05".
    /// </summary>
    [Theory]
    [InlineData(75, "01:15")]
    [InlineData(3725, "62:05")]
    [InlineData(-5, "00:-05")]
    [InlineData(0, "00:00")]
    public void Minutes_and_seconds(int seconds, string text) => Assert.Equal(text, TimeUtils.FormatMinutesSeconds(seconds));

    /// <summary>
    /// Hours are not wrapped into days: 90000 / 3600 = 25.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05")]
    [InlineData(90000, "25:00:00")]
    [InlineData(-5, "00:00:-05")]
    public void Hours_minutes_and_seconds(int seconds, string text) => Assert.Equal(text, TimeUtils.FormatHoursMinutesSeconds(seconds));

    /// <summary>
    /// The flag matters only below one minute. From 3600 on the seconds are dropped, so 3725 gives
    /// "1h2m" without its 5 seconds.
    /// </summary>
    [Theory]
    [InlineData(45, true, "45s")]
    [InlineData(59, true, "59s")]
    [InlineData(60, true, "1m0s")]
    [InlineData(125, true, "2m5s")]
    [InlineData(45, false, "0m45s")]
    [InlineData(3599, false, "59m59s")]
    [InlineData(3600, false, "1h0m")]
    [InlineData(3725, true, "1h2m")]
    public void Short_durations(int seconds, bool omitZeroMinutes, string text) =>
        Assert.Equal(text, TimeUtils.FormatShortDuration(seconds, omitZeroMinutes));

    /// <summary>
    /// Seconds are cut off, not rounded: 3599 stays "59m". The flag adds padded zero hours below
    /// one hour; from an hour on the text is unpadded and has a space.
    /// </summary>
    [Theory]
    [InlineData(2700, false, "45m")]
    [InlineData(2700, true, "00h45m")]
    [InlineData(3599, false, "59m")]
    [InlineData(3600, false, "1h 0m")]
    [InlineData(5400, false, "1h 30m")]
    [InlineData(3660, true, "1h 1m")]
    [InlineData(86400, false, "24h 0m")]
    public void Hours_and_minutes(int seconds, bool showZeroHours, string text) =>
        Assert.Equal(text, TimeUtils.FormatHoursMinutes(seconds, showZeroHours));

    /// <summary>
    /// Below a minute the seconds show whatever the flags say. 90061 is one day, one hour, one
    /// minute and one second, and loses the last because seconds are off. With only seconds on,
    /// 3600 ends in "0 second(s)" while 3720 stops after the hour.
    /// </summary>
    [Theory]
    [InlineData(45, true, true, "45 second(s)")]
    [InlineData(45, false, false, "45 second(s)")]
    [InlineData(0, false, false, "0 second(s)")]
    [InlineData(125, false, true, "2 minute(s)")]
    [InlineData(3600, true, false, "1 hour(s)")]
    [InlineData(3600, false, true, "1 hour(s) 0 second(s)")]
    [InlineData(3720, true, false, "1 hour(s) 2 minute(s)")]
    [InlineData(3720, false, true, "1 hour(s)")]
    [InlineData(86400, true, false, "1 day(s) 0 hours")]
    [InlineData(86400, false, true, "1 day(s) 0 hours 0 second(s)")]
    [InlineData(90061, true, false, "1 day(s) 1 hour(s) 1 minute(s)")]
    [InlineData(174600, false, true, "2 day(s) 0 hours")]
    public void Long_durations(int seconds, bool showMinutes, bool showSeconds, string text) =>
        Assert.Equal(text, TimeUtils.FormatLongDuration(seconds, showMinutes, showSeconds));

    [Fact]
    public void Dates_are_unpadded_and_month_names_come_from_the_terms()
    {
        var march5 = new DateTime(2024, 3, 5, 0, 0, 0, DateTimeKind.Utc);
        long ts = (long)(march5 - TimeUtils.UnixEpoch).TotalSeconds;
        Assert.Equal("5/3/2024", TimeUtils.FormatDate(ts));
        // Month names are looked up by one-based number, so March is MONTH_3.
        using var _ = Localization.Use(TermTable.FromEntries(new Dictionary<string, string> { ["MONTH_3"] = "March" }));
        Assert.Equal("5 March 2024", TimeUtils.FormatDateWithMonthName(march5));
    }

    [Fact]
    public void Without_a_stored_timestamp_the_device_clock_is_used()
    {
        Assert.Equal(_device.LocalNow, TimeUtils.Now());
        Assert.Equal(_device.UtcNow, TimeUtils.UtcNow());
    }

    [Fact]
    public void A_stored_timestamp_advances_with_real_time_whatever_the_device_clock_does()
    {
        // Storing the timestamp ties it to the current real time of 100. Later readings add only
        // what _realtime has gained since, here 12.5 s.
        TimeUtils.SetServerTimestamp(1_700_000_000);
        TimeUtils.SetGmtOffset(3600);
        _realtime += 12.5;
        // Both device clocks are moved far off, in opposite directions, so any use of them would
        // show at once.
        _device.LocalNow = _device.LocalNow.AddDays(-30);
        _device.UtcNow = _device.UtcNow.AddYears(3);

        Assert.Equal(TimeUtils.FromTimestamp(1_700_000_000).AddSeconds(12.5), TimeUtils.Now());
        Assert.Equal(TimeUtils.FromTimestamp(1_700_000_000 - 3600).AddSeconds(12.5), TimeUtils.UtcNow());
        // Whole-second readings drop the half: 12.5 counts as 12. The UTC value is lower by the
        // offset of 3600, so 1699996400 + 12.
        Assert.Equal(1_700_000_012, TimeUtils.NowSeconds());
        Assert.Equal(1_699_996_412, TimeUtils.UtcNowSeconds());
    }

    [Fact]
    public void Timestamps_past_the_32_bit_range_stay_exact_inside()
    {
        long beyond = (long)int.MaxValue + 1000;
        TimeUtils.SetServerTimestamp(beyond);
        _realtime += 5;
        Assert.Equal(beyond + 5, TimeUtils.NowSecondsLong());
        // int.MaxValue seconds falls on 03:14:07 that day; 1005 seconds more are 16 min 45 s,
        // giving 03:30:52.
        Assert.Equal(new DateTime(2038, 1, 19, 3, 30, 52, DateTimeKind.Utc), TimeUtils.Now());
    }

    [Fact]
    public void The_elapsed_part_keeps_its_precision_after_a_long_run()
    {
        // Near 50 million, neighbouring float values are 4 apart, so the added 1.5 s would be lost
        // if the elapsed time passed through a float.
        _realtime = 50_000_000.25;
        TimeUtils.SetServerTimestamp(1_700_000_000);
        _realtime += 1.5;
        Assert.Equal(TimeUtils.FromTimestamp(1_700_000_000).AddSeconds(1.5), TimeUtils.Now());
    }

    [Fact]
    public void Seconds_to_next_day_at_midnight_is_a_whole_day()
    {
        TimeUtils.SetServerTimestamp(19_000L * 86_400);
        // The result runs from 86400 at midnight down to 1 in the last second; at midnight it is a
        // full day, not 0.
        Assert.Equal(86_400, TimeUtils.SecondsToNextDay());
        _realtime += 86_399;
        Assert.Equal(1, TimeUtils.SecondsToNextDay());
    }

    /// <summary>
    /// One second apart can be another day (86399 is day 0, 86400 is day 1), while 86400 and 172799
    /// are nearly a day apart and both in day 1. Backwards, from day 2 to day 1, gives -1.
    /// </summary>
    [Theory]
    [InlineData(86_399L, 86_400L, true, 1)]
    [InlineData(86_400L, 172_799L, false, 0)]
    [InlineData(100L, 100L, false, 0)]
    [InlineData(172_800L, 86_400L, false, -1)]
    public void Day_comparisons_use_day_numbers_not_spans(long a, long b, bool later, int difference)
    {
        Assert.Equal(later, TimeUtils.IsLaterDay(a, b));
        Assert.Equal(difference, TimeUtils.DayDifference(TimeUtils.FromTimestamp(b), TimeUtils.FromTimestamp(a)));
    }

    [Fact]
    public void Conversions_shift_by_the_offset_and_count_from_the_epoch()
    {
        TimeUtils.SetGmtOffset(-7200);
        var t = new DateTime(2024, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        Assert.Equal(t.AddHours(-2), TimeUtils.ToServerLocal(t));
        Assert.Equal(t.AddHours(2), TimeUtils.ToUtc(t));
        Assert.Equal(TimeUtils.UnixEpoch.AddMilliseconds(1234), TimeUtils.FromMilliseconds(1234));
        // Noon is half a day, so the count has a fraction: 19723 whole days from the epoch to 1
        // January 2024, plus 0.5.
        Assert.Equal(19723.5, TimeUtils.DaysSinceEpoch(t), 6);
        // The device readings ignore the offset set above and follow the device's UTC time
        // directly.
        Assert.Equal((_device.UtcNow - TimeUtils.UnixEpoch).TotalMilliseconds, TimeUtils.DeviceUtcMilliseconds());
        Assert.Equal(TimeUtils.DeviceUtcMilliseconds() / TimeUtils.MillisecondsPerDay, TimeUtils.DeviceUtcDays());
    }
}
