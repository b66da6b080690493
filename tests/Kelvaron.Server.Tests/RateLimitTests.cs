using System.Net;
using Kelvaron.Server.Accounts;

namespace Kelvaron.Server.Tests;

/// <summary>One caller's flood of sign-ins or writes, at the default limits: answered 429 past the limit, storing nothing.</summary>
public sealed class RateLimitTests : IDisposable
{
    private readonly ServerFixture _server = new(new Stores.SqliteStore());

    public void Dispose() => _server.Dispose();

    [Theory]
    [InlineData("POST", "auth/signIn", "{}", RateLimits.DefaultSignInsPerMinute - 1)]
    [InlineData("PUT", "db/userData/data/{user}/1", """{"gold":1}""", RateLimits.DefaultWritesPerMinute)]
    [InlineData("PATCH", "db/userData/lastUpdate", """{"timeById/{user}":5}""", RateLimits.DefaultWritesPerMinute)]
    [InlineData("GET", "us-central1/tower-joinSeason?characterId=dev1_100", null, RateLimits.DefaultWritesPerMinute)]
    public void Past_its_limit_a_caller_is_answered_429_and_nothing_is_stored(string method, string path, string? body, int allowed)
    {
        // The fixture's own sign-in took one of the minute's sign-ins.
        path = path.Replace("{user}", _server.UserId, StringComparison.Ordinal);
        body = body?.Replace("{user}", _server.UserId, StringComparison.Ordinal);
        var client = method == "POST" ? new HttpClient { BaseAddress = _server.Server.Address } : _server.Http;
        for (var i = 0; i < allowed; i++)
        {
            using var response = ServerFixture.Send(client, method, path, body);
            Assert.NotEqual(HttpStatusCode.TooManyRequests, response.StatusCode);
        }
        var before = ServerFixture.Rows(_server.Server);
        using (var refused = ServerFixture.Send(client, method, path, body))
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
            Assert.True(refused.Headers.RetryAfter?.Delta > TimeSpan.Zero);
        }
        Assert.Equal(before, ServerFixture.Rows(_server.Server));
        // Reads are not limited.
        ServerFixture.Send(_server.Http, "GET", "db/userData/data/" + _server.UserId, null, HttpStatusCode.OK).Dispose();
        if (client != _server.Http) client.Dispose();
    }
}
