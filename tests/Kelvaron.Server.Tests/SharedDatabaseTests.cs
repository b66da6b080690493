/*
 * Runs the server's races against two server processes that share one database. SharedServers
 * starts both processes once per test class and holds their settings; each test instance takes
 * them over, opens its own HTTP clients and closes those alone. A race test prepares users or
 * codes first, then sends its burst through All, spread over the servers by an index modulo 2, and
 * counts the answers. The tests share the database, so each uses its own code, character id or new
 * user. Two of them also read the stored rows directly.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Kelvaron.Protocol.GiftCodes;
using Kelvaron.Server.Storage;
using Kelvaron.Server.Tests.Stores;

namespace Kelvaron.Server.Tests;

/// <summary>
/// Two server processes over one database, as a shared server runs, started together over a database without
/// tables (each makes them, neither fails for the other). The previous season of these servers started a day and
/// a half ago, so its reward is claimable now.
/// </summary>
public sealed class SharedServers<TStore> : IDisposable where TStore : TestStore, new()
{
    public const string AdminKey = "shared-admin-key";

    /// <summary>What one player may store on these servers: room for eight of the storage race's rows.</summary>
    public const int StorageLimit = 4000;

    /// <summary>
    /// Cut to whole seconds. With seasons of one day, season 1 ran from 36 to 12 hours ago and
    /// season 2 holds now, so what is earned in season 1 belongs to the previous season.
    /// </summary>
    public static readonly DateTimeOffset FirstSeasonStart = DateTimeOffset.FromUnixTimeSeconds(DateTimeOffset.UtcNow.AddHours(-36).ToUnixTimeSeconds());

    private readonly TStore _store = new();

    public SharedServers()
    {
        // Without its store the fixture stays empty: Database is an empty string and Servers has
        // no elements, so Dispose has just the store to dispose.
        if (TestStore.Unavailable(typeof(SharedServers<TStore>)) is not null) return;
        Database = _store.NewDatabase();
        Settings = new Dictionary<string, string>
        {
            ["Database"] = Database,
            ["GiftCodes:AdminKey"] = AdminKey,
            ["Tower:FirstSeasonStart"] = FirstSeasonStart.ToString("O", CultureInfo.InvariantCulture),
            ["Tower:SeasonDays"] = "1",
            // Every player of these tests signs in from one address.
            [Accounts.RateLimits.SignInsSetting] = "1000",
            [Accounts.CloudOwnership.LimitSetting] = StorageLimit.ToString(CultureInfo.InvariantCulture),
        };
        // Task.Run lets the two starts overlap, which is what can make both servers create the
        // tables at the same time; ToArray starts both before the next line waits for the first.
        var starting = Enumerable.Range(0, 2).Select(_ => Task.Run(() => ServerProcess.Start(Settings))).ToArray();
        Servers = starting.Select(t => t.GetAwaiter().GetResult()).ToArray();
    }

    public string Database { get; } = string.Empty;
    public IReadOnlyDictionary<string, string> Settings { get; } = new Dictionary<string, string>();
    public ServerProcess[] Servers { get; } = [];

    public void Dispose()
    {
        foreach (var server in Servers) server.Dispose();
        _store.Dispose();
    }
}

/// <summary>Every race that one server process settles holds across two over one database, and a player signed in through one is served by the other.</summary>
public abstract class SharedDatabaseTests<TStore>(SharedServers<TStore> shared) : IClassFixture<SharedServers<TStore>>, IDisposable
    where TStore : TestStore, new()
{
    private const string AdminKey = SharedServers<TStore>.AdminKey;
    private static readonly DateTimeOffset FirstSeasonStart = SharedServers<TStore>.FirstSeasonStart;

    private readonly string _database = shared.Database;
    private readonly IReadOnlyDictionary<string, string> _settings = shared.Settings;
    private readonly ServerProcess[] _servers = shared.Servers;
    /// <summary>
    /// The clients opened by this test. xunit makes a new instance per test, so Dispose closes them
    /// while the fixture's servers run on.
    /// </summary>
    private readonly List<HttpClient> _clients = new();

    public void Dispose()
    {
        foreach (var client in _clients) client.Dispose();
    }

    /// <summary>A client of server 0 or 1 that sends the token.</summary>
    private HttpClient Client(int server, string? token = null)
    {
        // The modulo lets a caller pass a player's index: players 0, 2, 4 go to server 0 and
        // players 1, 3, 5 to server 1.
        var http = new HttpClient { BaseAddress = _servers[server % 2].Address };
        if (token is not null) http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        _clients.Add(http);
        return http;
    }

    /// <summary>A new user signed in through server <paramref name="server"/>: its id and token.</summary>
    private (string User, string Token) SignIn(int server)
    {
        using var response = Client(server).PostAsync("auth/signIn", new StringContent("{}", Encoding.UTF8, "application/json")).GetAwaiter().GetResult();
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using var answer = JsonDocument.Parse(response.Content.ReadAsStringAsync().GetAwaiter().GetResult());
        return (answer.RootElement.GetProperty("userId").GetString()!, answer.RootElement.GetProperty("token").GetString()!);
    }

    private void MakeCode(string code, int usageCount)
    {
        using var request = new HttpRequestMessage(HttpMethod.Put, "giftCode/codes/" + code)
        {
            Content = JsonContent.Create(new { rewards = new[] { new { itemType = "Gold", itemId = 500, quantity = 1 } }, expireTimeInSeconds = 0, usageCount, group = 0, levelRequirement = 0 }),
        };
        request.Headers.Add("X-Admin-Key", AdminKey);
        Assert.Equal(HttpStatusCode.NoContent, Client(1).Send(request).StatusCode);
    }

    private static async Task<GiftCodeError> Redeem(HttpClient http, string code)
    {
        // A refused redeem is still HTTP 200; the outcome is the number in "error", cast to
        // GiftCodeError.
        using var response = await http.PostAsJsonAsync("giftCode/redeem", new { code, level = 10, version = "1.0.0.0" });
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using var answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return (GiftCodeError)answer.RootElement.GetProperty("error").GetInt32();
    }

    /// <summary>A tower function's answer: the HTTP status, and the answer's code when it carries one.</summary>
    private static async Task<(HttpStatusCode Status, int Error)> Tower(HttpClient http, string function, string query)
    {
        using var response = await http.GetAsync("us-central1/tower-" + function + "?" + query);
        // The 0 stands for no tower code, since an answer refused by its HTTP status is not
        // parsed. A success carries -1, so the two cannot be mixed up.
        if (response.StatusCode != HttpStatusCode.OK) return (response.StatusCode, 0);
        using var answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return (response.StatusCode, answer.RootElement.GetProperty("error").GetInt32());
    }

    /// <summary>
    /// Task.WhenAll walks the lazy sequence, and each step sends a request without waiting for the
    /// one before. The results come back in the order of the tasks, not of their completion.
    /// </summary>
    private static List<T> All<T>(IEnumerable<Task<T>> tasks) => Task.WhenAll(tasks).GetAwaiter().GetResult().ToList();

    private void AssertNoFaultLogged()
    {
        // "fail:" is the prefix of an error entry in .NET's console log, so a request that lost
        // its race through a logged exception shows up here even if the answers looked right.
        foreach (var server in _servers)
            Assert.DoesNotContain("fail:", server.Output, StringComparison.Ordinal);
    }

    [StoreFact]
    public void Fifty_redeems_of_one_code_by_one_player_split_over_both_servers_pay_once()
    {
        MakeCode("ONCE", usageCount: 0);
        var (_, token) = SignIn(0);
        var clients = new[] { Client(0, token), Client(1, token) };
        var answers = All(Enumerable.Range(0, 50).Select(i => Redeem(clients[i % 2], "ONCE")));
        Assert.Single(answers, a => a == GiftCodeError.SUCCESS);
        Assert.All(answers.Where(a => a != GiftCodeError.SUCCESS), a => Assert.Equal(GiftCodeError.ALREADY_USED, a));
        AssertNoFaultLogged();
    }

    [StoreFact]
    public void Fifty_players_on_a_code_of_ten_uses_over_both_servers_redeem_ten_times()
    {
        MakeCode("TEN", usageCount: 10);
        // ToList signs all fifty players in first, each through the server it redeems at, so the
        // burst below holds nothing but redeems: ten of them pay and forty are told that the limit
        // is reached.
        var clients = Enumerable.Range(0, 50).Select(i => Client(i, SignIn(i).Token)).ToList();
        var answers = All(clients.Select(c => Redeem(c, "TEN")));
        Assert.Equal(10, answers.Count(a => a == GiftCodeError.SUCCESS));
        Assert.All(answers.Where(a => a != GiftCodeError.SUCCESS), a => Assert.Equal(GiftCodeError.USAGE_LIMIT_REACHED, a));
        AssertNoFaultLogged();
    }

    [StoreFact]
    public void Fifty_claims_of_one_season_reward_over_both_servers_pay_once()
    {
        var (_, token) = SignIn(1);
        // The previous season, played through a third server whose clock stands in it, over the same database.
        var settings = _settings.Where(p => p.Key != "Database").ToDictionary(p => p.Key, p => (string?)p.Value);
        // One hour after the first season's start lies inside that one-day season, so the join and
        // the upload count for season 1 while the two shared servers already stand in season 2.
        var then = new SettableTimeProvider(FirstSeasonStart.AddHours(1));
        using (var past = RunningServer.Start(_database, then, settings))
        using (var http = new HttpClient { BaseAddress = past.Address })
        {
            http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
            Assert.Equal(-1, ServerFixture.Error(ServerFixture.Call(http, "joinSeason", "characterId=hero_1700000000")));
            // The static Upload leaves the clock alone, unlike the fixture's instance method, so
            // the 30 seconds of floor 1 are given room here: an upload whose times exceed the time
            // since the join is refused.
            then.Now += TimeSpan.FromMinutes(5);
            Assert.Equal(-1, ServerFixture.Error(ServerFixture.Upload(http, "hero_1700000000", 1, "30", 300)));
        }
        var clients = new[] { Client(0, token), Client(1, token) };
        var answers = All(Enumerable.Range(0, 50).Select(i => Tower(clients[i % 2], "claimReward", "characterId=hero_1700000000")));
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.Status));
        Assert.Single(answers, a => a.Error == -1);
        Assert.All(answers.Where(a => a.Error != -1), a => Assert.Equal(111, a.Error));
        AssertNoFaultLogged();
    }

    [StoreFact]
    public void One_character_id_joined_by_fifty_players_through_both_servers_has_one_owner()
    {
        var players = Enumerable.Range(0, 50).Select(i =>
        {
            var (user, token) = SignIn(i);
            return (User: user, Http: Client(i, token));
        }).ToList();
        var answers = All(players.Select(async p => (p.User, Answer: await Tower(p.Http, "joinSeason", "characterId=shared_1700000000"))));
        var joined = Assert.Single(answers, a => a.Answer == (HttpStatusCode.OK, -1));
        Assert.All(answers.Where(a => a.User != joined.User), a => Assert.Equal(HttpStatusCode.Forbidden, a.Answer.Status));

        using var database = new Database(_database);
        using var connection = database.Open();
        using var owners = Database.Command(connection, "SELECT user_id FROM tower_owners WHERE character_id = @c", ("@c", "shared_1700000000"));
        using var rows = owners.ExecuteReader();
        // One read with the winner's id and a second that finds nothing: the 49 refused joins left
        // no row.
        Assert.True(rows.Read());
        Assert.Equal(joined.User, rows.GetString(0));
        Assert.False(rows.Read());
        AssertNoFaultLogged();
    }

    [StoreFact]
    public void Twenty_saves_of_one_player_at_once_over_both_servers_stop_at_its_storage_limit()
    {
        var (user, token) = SignIn(0);
        var clients = new[] { Client(0, token), Client(1, token) };
        // Rows of 478 to 480 bytes (the path's twice and the value's): eight fit in the limit, a ninth never does.
        var value = "\"" + new string('x', 378) + "\"";
        // The quoted value is 380 bytes and a path 49 or 50, as i has one digit or two: 380 + 2 *
        // 49 = 478. Eight rows take at most 3840 of the 4000 bytes and nine at least 4302, so
        // eight saves pass whichever of them win.
        var answers = All(Enumerable.Range(0, 20).Select(async i =>
        {
            using var response = await clients[i % 2].PutAsync("db/userData/data/" + user + "/" + i, new StringContent(value, Encoding.UTF8, "application/json"));
            return response.StatusCode;
        }));
        Assert.Equal(8, answers.Count(a => a == HttpStatusCode.OK));
        Assert.All(answers.Where(a => a != HttpStatusCode.OK), a => Assert.Equal(HttpStatusCode.RequestEntityTooLarge, a));

        using var database = new Database(_database);
        using var connection = database.Open();
        // Adds up the stored rows by the same measure; 8 * 478 = 3824 is the least that eight
        // saves can take.
        using var total = Database.Command(connection, "SELECT COALESCE(SUM(2 * octet_length(path) + octet_length(json)), 0) FROM cloud_nodes WHERE owner = @u", ("@u", user));
        Assert.InRange(Convert.ToInt64(total.ExecuteScalar(), CultureInfo.InvariantCulture), 8 * 478, SharedServers<TStore>.StorageLimit);
        AssertNoFaultLogged();
    }

    [StoreFact]
    public async Task A_player_signed_in_through_one_server_is_served_by_the_other()
    {
        var (user, token) = SignIn(0);
        var there = Client(1, token);
        Assert.Equal(HttpStatusCode.OK, (await there.PutAsync("db/userData/data/" + user + "/1", new StringContent("""{"gold":7}""", Encoding.UTF8, "application/json"))).StatusCode);
        Assert.Equal("""{"gold":7}""", await Client(0, token).GetStringAsync("db/userData/data/" + user + "/1"));

        // A sign-in with a token in its body renews it, and server 1 must find the user that
        // server 0 made. The request after it sends a token with its last two characters changed
        // and must get 401.
        using var again = await Client(1).PostAsync("auth/signIn", new StringContent(JsonSerializer.Serialize(new { token }), Encoding.UTF8, "application/json"));
        Assert.Equal(user, JsonDocument.Parse(await again.Content.ReadAsStringAsync()).RootElement.GetProperty("userId").GetString());
        Assert.Equal(HttpStatusCode.Unauthorized, (await Client(1, token[..^2] + "xy").GetAsync("db/userData/data/" + user + "/1")).StatusCode);
        AssertNoFaultLogged();
    }
}

/// <summary>
/// xunit runs the inherited tests in these closed classes. Each names its store, and with it gets
/// its own SharedServers and its own pair of processes.
/// </summary>
public sealed class SharedDatabaseOnSqlite(SharedServers<SqliteStore> shared) : SharedDatabaseTests<SqliteStore>(shared);

public sealed class SharedDatabaseOnPostgres(SharedServers<PostgresStore> shared) : SharedDatabaseTests<PostgresStore>(shared);
