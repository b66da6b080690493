using Kelvaron.Protocol.Time;

namespace Kelvaron.Server.Time;

/// <summary>Answers a signed-in player's time-zone lookup from the server's clock and the zones it knows.</summary>
public static class TimeZoneRoute
{
    public static void MapTimeZone(this IEndpointRouteBuilder app)
    {
        app.MapGet(TimeRoutes.TimeZone, (string? zone, TimeProvider time) =>
        {
            if (!TimeRoutes.IsZoneName(zone) || !TimeZoneInfo.TryFindSystemTimeZoneById(zone!, out var found))
                return Results.Json(new { status = "FAILED" }, statusCode: StatusCodes.Status400BadRequest);
            var now = time.GetUtcNow();
            var offset = (long)found.GetUtcOffset(now).TotalSeconds;
            var local = now.ToUnixTimeSeconds() + offset;
            // The answer's numbers are 32-bit, as the lookup reads them.
            if (local is > int.MaxValue or < int.MinValue) return Results.Json(new { status = "FAILED" }, statusCode: StatusCodes.Status400BadRequest);
            return Results.Json(new { status = "OK", gmtOffset = (int)offset, timestamp = (int)local });
        });
    }
}
