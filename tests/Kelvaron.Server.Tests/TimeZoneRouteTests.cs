/*
 * Sends zone names to the server's time-zone route and checks the HTTP status and the JSON answer.
 * The tests reach the route through Ask, which escapes the name and reads the reply. xUnit makes a
 * new instance per test case, so each case has its own fixture over SQLite.
 */
using System.Net;
using System.Text.Json;
using Kelvaron.Server.Tests.Stores;

namespace Kelvaron.Server.Tests;

/// <summary>The time-zone lookup the server answers for a signed-in player when the game has no time-zone service.</summary>
public sealed class TimeZoneRouteTests : IDisposable
{
    private readonly ServerFixture _server = new(new SqliteStore());

    public void Dispose() => _server.Dispose();

    private (HttpStatusCode Status, JsonElement Answer) Ask(HttpClient http, string zone)
    {
        // Escaping keeps the plus of "Etc/GMT+5" from being read as a space, and the slashes and
        // semicolon inside the zone value.
        using var response = http.GetAsync("v2.1/get-time-zone?key=&format=json&by=zone&zone=" + Uri.EscapeDataString(zone)).GetAwaiter().GetResult();
        var text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        // An empty body gives a default element, so a caller can still check the status alone.
        // Clone detaches the element from its document.
        return (response.StatusCode, text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone());
    }

    /// <summary>
    /// Zones without daylight saving, so the offsets hold on any date. Names of the Etc area count
    /// westwards: "Etc/GMT+5" is -18000 seconds.
    /// </summary>
    [Theory]
    [InlineData("Etc/UTC", 0)]
    [InlineData("Asia/Tokyo", 9 * 3600)]
    [InlineData("Etc/GMT+5", -5 * 3600)]
    public void A_known_zone_answers_its_offset_and_its_local_time_from_the_server_clock(string zone, int offset)
    {
        var (status, answer) = Ask(_server.Http, zone);

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("OK", answer.GetProperty("status").GetString());
        Assert.Equal(offset, answer.GetProperty("gmtOffset").GetInt32());
        Assert.Equal(_server.Time.Now.ToUnixTimeSeconds() + offset, answer.GetProperty("timestamp").GetInt32());
    }

    [Theory]
    [InlineData("Nowhere/Atlantis")]
    [InlineData("Europe/Paris;drop")]
    [InlineData("../../etc/passwd")]
    [InlineData("")]
    public void An_unknown_or_malformed_zone_is_refused_with_a_status_the_lookup_retries(string zone)
    {
        var (status, answer) = Ask(_server.Http, zone.Length == 0 ? "" : zone);

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal("FAILED", answer.GetProperty("status").GetString());
    }

    [Fact]
    public void A_zone_name_longer_than_the_bound_is_refused() =>
        Assert.Equal(HttpStatusCode.BadRequest, Ask(_server.Http, "Etc/" + new string('A', 70)).Status);

    [Fact]
    public void A_caller_that_is_not_signed_in_is_refused()
    {
        // A bare client carries no sign-in, and the zone is a known one, so only the missing
        // sign-in can cause the refusal.
        using var anonymous = new HttpClient { BaseAddress = _server.Server.Address };
        Assert.Equal(HttpStatusCode.Unauthorized, Ask(anonymous, "Etc/UTC").Status);
    }
}
