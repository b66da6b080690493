using System.Globalization;

namespace Kelvaron.Server.Tower;

/// <summary>
/// The tower's seasons, one after another from a first start: season n (1, 2, …) runs for <see cref="SeasonLength"/>
/// from start + (n − 1) × length. The last <see cref="TransitionLength"/> before a season's end is its changeover,
/// during which no one joins or uploads. Settings under "Tower": "FirstSeasonStart" (an ISO date-time, UTC;
/// 2026-01-05T00:00:00Z by default), "SeasonDays" (14), "SeasonMinutes" (overrides the days when set, for short test
/// seasons), "TransitionMinutes" (0).
/// </summary>
public sealed class TowerSchedule
{
    public static readonly DateTimeOffset DefaultFirstStart = new(2026, 1, 5, 0, 0, 0, TimeSpan.Zero);

    public TowerSchedule(DateTimeOffset firstStart, TimeSpan seasonLength, TimeSpan transitionLength)
    {
        if (seasonLength <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(seasonLength), "A season must last longer than zero");
        if (transitionLength < TimeSpan.Zero || transitionLength >= seasonLength)
            throw new ArgumentOutOfRangeException(nameof(transitionLength), "The changeover must be shorter than a season");
        FirstStart = firstStart.ToUniversalTime();
        SeasonLength = seasonLength;
        TransitionLength = transitionLength;
    }

    public DateTimeOffset FirstStart { get; }
    public TimeSpan SeasonLength { get; }
    public TimeSpan TransitionLength { get; }

    public static TowerSchedule From(IConfiguration section)
    {
        var start = section["FirstSeasonStart"] is { Length: > 0 } text
            ? DateTimeOffset.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal)
            : DefaultFirstStart;
        var length = section["SeasonMinutes"] is { Length: > 0 } minutes
            ? TimeSpan.FromMinutes(double.Parse(minutes, CultureInfo.InvariantCulture))
            : TimeSpan.FromDays(section["SeasonDays"] is { Length: > 0 } days ? double.Parse(days, CultureInfo.InvariantCulture) : 14);
        var transition = TimeSpan.FromMinutes(section["TransitionMinutes"] is { Length: > 0 } t ? double.Parse(t, CultureInfo.InvariantCulture) : 0);
        return new TowerSchedule(start, length, transition);
    }

    /// <summary>The season running at <paramref name="now"/>; before the first start, season 1 (not yet open counts as open).</summary>
    public Season At(DateTimeOffset now)
    {
        var elapsed = now.ToUniversalTime() - FirstStart;
        long index = elapsed < TimeSpan.Zero ? 0 : elapsed.Ticks / SeasonLength.Ticks;
        var start = FirstStart + TimeSpan.FromTicks(SeasonLength.Ticks * index);
        var end = start + SeasonLength;
        var transitioning = TransitionLength > TimeSpan.Zero && now >= end - TransitionLength;
        return new Season((int)(index + 1), start, end, transitioning);
    }

    public readonly record struct Season(int Id, DateTimeOffset Start, DateTimeOffset End, bool IsTransitioning)
    {
        /// <summary>The running number the names cycle through; the same as the id here.</summary>
        public int Count => Id;
        public long StartMillis => Start.ToUnixTimeMilliseconds();
        public long EndMillis => End.ToUnixTimeMilliseconds();
    }
}
