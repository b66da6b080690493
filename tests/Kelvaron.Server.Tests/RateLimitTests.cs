using System.Net;
using Kelvaron.Server.Accounts;
using Kelvaron.Server.Tests.Stores;

namespace Kelvaron.Server.Tests;

/// <summary>
/// One caller's flood of sign-ins or writes, at the default limits: answered 429 past the limit, storing nothing,
/// whatever the letter case or a trailing slash of the path (the router takes them all for the same route).
/// </summary>
public abstract class RateLimitTests<TStore> : IDisposable where TStore : TestStore, new()
{
    private readonly ServerFixture _server = new(new TStore());

    public void Dispose() => _server.Dispose();

    private const string Upload = "?characterId=dev1_100&floor=1&times=30&progress=300&leagueId=20&displayName=Ada&groupId=1&level=5&power=1&version=1.0";

    [StoreTheory]
    [InlineData("POST", "auth/signIn", "{}", RateLimits.DefaultSignInsPerMinute - 1, false)]
    // A signed-in caller's sign-ins under another spelling of the route make new users just the same.
    [InlineData("POST", "auth/SIGNIN", "{}", RateLimits.DefaultSignInsPerMinute - 1, true)]
    [InlineData("POST", "auth/signIn/", "{}", RateLimits.DefaultSignInsPerMinute - 1, true)]
    [InlineData("POST", "AUTH/signin", "{}", RateLimits.DefaultSignInsPerMinute - 1, false)]
    [InlineData("PUT", "db/userData/data/{user}/1", """{"gold":1}""", RateLimits.DefaultWritesPerMinute, true)]
    [InlineData("PATCH", "db/userData/lastUpdate", """{"timeById/{user}":5}""", RateLimits.DefaultWritesPerMinute, true)]
    [InlineData("GET", "us-central1/tower-joinSeason?characterId=dev1_100", null, RateLimits.DefaultWritesPerMinute, true)]
    [InlineData("GET", "us-central1/tower-SetCharacterProgress" + Upload, null, RateLimits.DefaultWritesPerMinute, true)]
    [InlineData("GET", "us-central1/tower-setCharacterProgress/" + Upload, null, RateLimits.DefaultWritesPerMinute, true)]
    [InlineData("GET", "project-1/US-CENTRAL1/tower-joinseason/?characterId=dev1_100", null, RateLimits.DefaultWritesPerMinute, true)]
    public void Past_its_limit_a_caller_is_answered_429_and_nothing_is_stored(string method, string path, string? body, int allowed, bool signedIn)
    {
        // The fixture's own sign-in took one of the minute's sign-ins.
        path = path.Replace("{user}", _server.UserId, StringComparison.Ordinal);
        body = body?.Replace("{user}", _server.UserId, StringComparison.Ordinal);
        var client = signedIn ? _server.Http : new HttpClient { BaseAddress = _server.Server.Address };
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

public sealed class RateLimitOnSqlite : RateLimitTests<SqliteStore>;

public sealed class RateLimitOnPostgres : RateLimitTests<PostgresStore>;
