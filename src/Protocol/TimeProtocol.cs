namespace Kelvaron.Protocol.Time;

/// <summary>
/// The time-zone lookup the game's server answers when no time-zone service is set: the same path, query and
/// answer as that service ("status" "OK", "gmtOffset" in seconds east of UTC, "timestamp" the zone's local time).
/// </summary>
public static class TimeRoutes
{
    public const string TimeZone = "/v2.1/get-time-zone";

    /// <summary>The longest zone name asked for.</summary>
    public const int MaxZoneLength = 64;

    /// <summary>A zone name: 1 to 64 of letters, digits and "_+-/".</summary>
    public static bool IsZoneName(string? zone) =>
        zone is { Length: > 0 and <= MaxZoneLength } && zone.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '+' or '-' or '/');
}
