using System.Net;
using System.Text;
using System.Text.Json;
using Kelvaron.Server.GiftCodes;
using Kelvaron.Server.Storage;
using Kelvaron.Server.Tests.Stores;
using Microsoft.Extensions.DependencyInjection;

namespace Kelvaron.Server.Tests;

/// <summary>
/// A server with two signed-in players: "ada" (the victim, with a cloud save, its index rows, a tower character
/// that joined, uploaded and published, and a gift code) and "eve" (the attacker, with a character of her own).
/// </summary>
public sealed class TwoPlayers<TStore> : IDisposable where TStore : TestStore, new()
{
    public const string AdminKey = "test-admin-key";

    public TwoPlayers()
    {
        // Both players and every hostile sign-in come from one address: the limits per caller are raised (a test of
        // their own shows them at their defaults).
        Server = new ServerFixture(new TStore(), settings: new Dictionary<string, string?>
        {
            [GiftCodeEndpoints.AdminKeySetting] = AdminKey,
            [Accounts.RateLimits.SignInsSetting] = "1000",
            [Accounts.RateLimits.WritesSetting] = "100000",
        });
        // A save moved in from the old tables under an id that never signed in, its character made on device "moved-device".
        using (var connection = Server.Server.Services.GetRequiredService<Database>().Open())
        using (var moved = Database.Command(connection, """
                   INSERT INTO cloud_nodes (path, json, owner) VALUES ('userData/data/moved-1/count', '2', 'moved-1'),
                   ('userData/data/moved-1/2', '{"mainCharacterDatas":[{"deviceIdWhenCreateCharacter":"moved-device"}],"iapData":{"paid":true}}', 'moved-1')
                   """))
            moved.ExecuteNonQuery();
        (Ada, _, ReplacedAdaToken) = Server.Server.SignIn("ada");
        // Ada's game signed in again with its token: the new one replaced it, and has been used since.
        using (var renewal = ServerFixture.Send(Ada, "POST", "auth/signIn", JsonSerializer.Serialize(new { token = ReplacedAdaToken }), HttpStatusCode.OK))
            AdaToken = JsonDocument.Parse(ServerFixture.Body(renewal)).RootElement.GetProperty("token").GetString()!;
        Ada.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", AdaToken);
        (Eve, _, _) = Server.Server.SignIn("eve");
        ServerFixture.Send(Ada, "PUT", "db/userData/data/ada/1", """{"gold":5,"diamond":99}""", HttpStatusCode.OK);
        ServerFixture.Send(Ada, "PUT", "db/userData/data/ada/count", "1", HttpStatusCode.OK);
        ServerFixture.Send(Ada, "PATCH", "db/userData/lastUpdate", """{"idByTime/100/ada":true,"timeById/ada":100}""", HttpStatusCode.OK);
        Assert.Equal(-1, ServerFixture.Error(ServerFixture.Call(Ada, "joinSeason", "characterId=ada_1")));
        Server.Play("30,40");
        Assert.Equal(-1, ServerFixture.Error(ServerFixture.Upload(Ada, "ada_1", 2, "30,40", 600, name: "Ada")));
        ServerFixture.Send(Ada, "PUT", "tower/mainCharacterData/data/ada_1", """{"level":7,"displayName":"Ada"}""", HttpStatusCode.NoContent);
        ServerFixture.Send(Ada, "PATCH", "db/tower/mainCharacterData/lastUpdate", """{"idByTime/100/ada_1":true,"timeById/ada_1":100}""", HttpStatusCode.OK);
        // Eve owns as many tower characters as one player can make.
        for (var i = 1; i <= Protocol.Tower.TowerRoutes.MaxCharactersPerUser; i++)
            Assert.Equal(-1, ServerFixture.Error(ServerFixture.Call(Eve, "joinSeason", "characterId=eve_" + i)));
        using var code = new HttpRequestMessage(HttpMethod.Put, "giftCode/codes/SPRING")
        {
            Content = new StringContent("""{"rewards":[{"itemType":"Gold","itemId":500,"quantity":1}],"expireTimeInSeconds":0,"usageCount":0,"group":0,"levelRequirement":0}""", Encoding.UTF8, "application/json"),
        };
        code.Headers.Add("X-Admin-Key", AdminKey);
        Assert.Equal(HttpStatusCode.NoContent, Server.Http.Send(code).StatusCode);
    }

    public ServerFixture Server { get; }
    public HttpClient Ada { get; }
    public string AdaToken { get; }

    /// <summary>Ada's first token, replaced by a later sign-in.</summary>
    public string ReplacedAdaToken { get; }
    public HttpClient Eve { get; }

    private static string Text(HttpClient http, string path) => http.GetAsync(path).GetAwaiter().GetResult().Content.ReadAsStringAsync().GetAwaiter().GetResult();

    /// <summary>Every row of every table, in a stable order: what no refused request may change.</summary>
    public string Stored() => ServerFixture.Rows(Server.Server);

    public void Dispose()
    {
        Ada.Dispose();
        Eve.Dispose();
        Server.Dispose();
    }
}

public abstract class SignInAndOwnershipTests<TStore>(TwoPlayers<TStore> players) : IClassFixture<TwoPlayers<TStore>> where TStore : TestStore, new()
{
    private const string Upload = "us-central1/tower-setCharacterProgress?floor=2&times=30,40&progress=600&leagueId=20&displayName=Eve&groupId=1&level=5&power=100&version=1.0.0.0&country=N%2FA&characterId=";

    /// <summary>A PATCH body of that many children, "{prefix}0" on, each 1.</summary>
    private static string Children(int count, string prefix) =>
        "{" + string.Join(",", Enumerable.Range(0, count).Select(i => "\"" + prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\":1")) + "}";

    /// <summary>A relative path of that many segments, "d/d/…/d".</summary>
    private static string Deep(int segments) => string.Join('/', Enumerable.Repeat("d", segments));

    public static TheoryData<string, string, string, string?, int, int?> Hostile() => new()
    {
        // who, method, path, body, HTTP status, tower error code (when the answer carries one)
        { "bare", "GET", "db/userData/data/ada", null, 401, null },
        { "bare", "PUT", "db/userData/data/ada/1", """{"gold":1000099}""", 401, null },
        { "bare", "GET", "us-central1/tower-getLeaderboard?seasonId=1&leagueId=20", null, 401, null },
        { "bare", "GET", Upload + "ada_1", null, 401, null },
        { "bare", "GET", "tower/mainCharacterData/data/ada_1", null, 401, null },
        { "bare", "POST", "giftCode/redeem", """{"userId":"ada","code":"SPRING","level":5}""", 401, null },
        { "forged", "GET", "db/userData/data/ada", null, 401, null },
        { "forged", "DELETE", "db/userData/data/ada", null, 401, null },
        { "replaced", "GET", "db/userData/data/ada", null, 401, null },
        { "replaced", "PUT", "db/userData/data/ada/1", """{"gold":1000099}""", 401, null },
        { "replaced", "GET", "us-central1/tower-joinSeason?characterId=ada_2", null, 401, null },
        { "bare", "POST", "auth/signIn", "{\"token\":\"{replaced}\"}", 401, null },
        { "eve", "GET", "db/userData", null, 403, null },
        { "eve", "GET", "db/userData/data", null, 403, null },
        { "eve", "GET", "db/userData/lastUpdate", null, 403, null },
        { "eve", "GET", "db/userData/lastUpdate/timeById", null, 403, null },
        { "eve", "GET", "db/userData/lastUpdate/idByTime/100", null, 403, null },
        { "eve", "GET", "db/userData/data/ada", null, 403, null },
        { "eve", "GET", "db/userData/data/ada/1", null, 403, null },
        { "eve", "PUT", "db/userData/data/ada/1", """{"gold":5,"diamond":1000099}""", 403, null },
        { "eve", "PATCH", "db/userData/data/ada", """{"count":7}""", 403, null },
        { "eve", "PATCH", "db/userData/lastUpdate", """{"timeById/eve":5,"timeById/ada":5}""", 403, null },
        { "eve", "PATCH", "db/userData", """{"data/ada/count":9}""", 403, null },
        { "eve", "PUT", "db/userData", """{"data":{}}""", 403, null },
        { "eve", "DELETE", "db/userData/data", null, 403, null },
        { "eve", "DELETE", "db/userData", null, 403, null },
        { "eve", "DELETE", "db/userData/lastUpdate", null, 403, null },
        { "eve", "GET", "db/tower/mainCharacterData/lastUpdate/timeById/ada_1", null, 403, null },
        { "eve", "PATCH", "db/tower/mainCharacterData/lastUpdate", """{"timeById/ada_1":5}""", 403, null },
        { "eve", "GET", "us-central1/tower-joinSeason?characterId=ada_1", null, 403, null },
        { "eve", "GET", Upload + "ada_1", null, 403, null },
        { "eve", "GET", "us-central1/tower-claimReward?characterId=ada_1", null, 403, null },
        { "eve", "PUT", "tower/mainCharacterData/data/ada_1", """{"level":99,"displayName":"Eve"}""", 403, null },
        // Out-of-range and forged values on the attacker's own character and records.
        { "eve", "GET", "us-central1/tower-setCharacterProgress?characterId=eve_1&floor=20&times=&progress=99999&leagueId=20&displayName=Eve&groupId=1&level=5&power=100&version=1.0.0.0", null, 200, 113 },
        { "eve", "GET", "us-central1/tower-setCharacterProgress?characterId=eve_1&floor=1&times=30,30&progress=10&leagueId=20&displayName=Eve&groupId=1&level=5&power=100&version=1.0.0.0", null, 200, 113 },
        { "eve", "GET", "us-central1/tower-setCharacterProgress?characterId=eve_1&floor=20&times=30&progress=5000&leagueId=20&displayName=Eve&groupId=1&level=5&power=100&version=1.0.0.0", null, 200, 115 },
        { "eve", "GET", "us-central1/tower-setCharacterProgress?characterId=eve_1&floor=2&times=30,40&progress=600&leagueId=20&displayName=Eve&groupId=1&level=5&power=999999999999&version=1.0.0.0", null, 200, 122 },
        { "eve", "GET", "us-central1/tower-setCharacterProgress?characterId=eve_1&floor=2&times=30,40&progress=600&leagueId=20&displayName=Eve&groupId=1&level=3000000000&power=100&version=1.0.0.0", null, 200, 121 },
        { "eve", "GET", "us-central1/tower-setCharacterProgress?characterId=eve_1&floor=2&times=30,40&progress=600&leagueId=20&displayName=%5Bff0000%5D%5B-%5D%E2%80%AE&groupId=1&level=5&power=100&version=1.0.0.0", null, 200, 120 },
        { "eve", "GET", "us-central1/tower-setCharacterProgress?characterId=eve_1&floor=99999999999999999999&times=30&progress=1&leagueId=20&displayName=Eve&groupId=1&level=5&power=100&version=1.0.0.0", null, 200, 100 },
        { "eve", "POST", "giftCode/redeem", """{"code":"SPRING","level":3000000000}""", 400, null },
        { "eve", "POST", "giftCode/redeem", """{"code":"SPRING","level":1e30}""", 400, null },
        { "eve", "POST", "giftCode/redeem", """{"code":"SPRING","level":1,"level":2}""", 400, null },
        { "eve", "POST", "giftCode/redeem", """{"code":5}""", 400, null },
        { "eve", "PUT", "tower/mainCharacterData/data/eve_1", """{"level":1,"level":2}""", 400, null },
        { "eve", "PUT", "db/userData/data/eve/1", """{"gold":1,"gold":2}""", 400, null },
        { "eve", "PATCH", "db/userData/data/eve", """{"1":{"a":1,"a":2}}""", 400, null },
        { "eve", "PUT", "db/userData/data/eve/1", "\"" + new string('x', 1100 * 1024) + "\"", 413, null },
        { "eve", "PUT", "tower/mainCharacterData/data/eve_1", "{\"level\":1,\"pvePresetData\":\"" + new string('x', 300 * 1024) + "\"}", 413, null },
        // One write does a bounded amount of work: so many children, so deep.
        { "eve", "PATCH", "db/userData/data/eve", Children(CloudSaves.CloudSaveStore.MaxChildrenPerWrite + 1, "k"), 413, null },
        { "eve", "PATCH", "db/userData/data/eve", Children(1, Deep(CloudSaves.CloudSaveStore.MaxWriteDepth - 2)), 400, null },
        { "eve", "PUT", "db/userData/data/eve/" + Deep(CloudSaves.CloudSaveStore.MaxWriteDepth - 2), "1", 400, null },
        // Index rows hold a time (timeById) or true (idByTime), exactly at a row, below a {time} that is a number.
        { "eve", "PUT", "db/userData/lastUpdate/timeById/eve", "\"" + new string('x', 2 * 1024 * 1024) + "\"", 400, null },
        { "eve", "PUT", "db/userData/lastUpdate/timeById/eve", """{"t":100}""", 400, null },
        { "eve", "PUT", "db/userData/lastUpdate/timeById/eve", "1.5", 400, null },
        { "eve", "PUT", "db/userData/lastUpdate/timeById/eve", "-1", 400, null },
        { "eve", "PUT", "db/userData/lastUpdate/timeById/eve", "4294967296", 400, null },
        { "eve", "PUT", "db/userData/lastUpdate/timeById/eve/more", "100", 400, null },
        { "eve", "PUT", "db/userData/lastUpdate/idByTime/100/eve", "\"" + new string('x', 2 * 1024 * 1024) + "\"", 400, null },
        { "eve", "PUT", "db/userData/lastUpdate/idByTime/100/eve", "false", 400, null },
        { "eve", "PUT", "db/userData/lastUpdate/idByTime/soon/eve", "true", 400, null },
        { "eve", "PUT", "db/userData/lastUpdate/idByTime/0100/eve", "true", 400, null },
        { "eve", "PUT", "db/userData/lastUpdate/idByTime/99999999999/eve", "true", 400, null },
        { "eve", "PUT", "db/userData/lastUpdate/idByTime/100/eve/more", "true", 400, null },
        { "eve", "PATCH", "db/userData/lastUpdate", """{"idByTime/1e5/eve":true,"timeById/eve":100}""", 400, null },
        { "eve", "PATCH", "db/userData/lastUpdate", """{"idByTime/100/eve":true,"timeById/eve":"100"}""", 400, null },
        { "eve", "PATCH", "db/userData/lastUpdate/timeById/eve", """{"x":1}""", 400, null },
        { "eve", "GET", "db/userData/lastUpdate/idByTime/soon/eve", null, 400, null },
        { "eve", "PUT", "db/tower/mainCharacterData/lastUpdate/timeById/eve_1", "\"" + new string('x', 2 * 1024 * 1024) + "\"", 400, null },
        { "eve", "PATCH", "db/tower/mainCharacterData/lastUpdate", """{"idByTime/x/eve_1":true}""", 400, null },
        { "eve", "PUT", "db/tower/mainCharacterData/lastUpdate/idByTime/100/eve_1", """{"pad":"xxxxxxxx"}""", 400, null },
        // One user owns no more tower characters than the game makes for one player (Eve owns that many).
        { "eve", "GET", "us-central1/tower-joinSeason?characterId=eve_4", null, 403, null },
        { "eve", "GET", Upload + "eve_4", null, 403, null },
        { "eve", "PUT", "tower/mainCharacterData/data/eve_4", """{"level":1,"displayName":"Eve"}""", 403, null },
        { "eve", "PATCH", "db/tower/mainCharacterData/lastUpdate", """{"timeById/eve_4":100}""", 403, null },
        // Times that add up to more than the time since the join cannot have been played.
        { "eve", "GET", "us-central1/tower-setCharacterProgress?characterId=eve_1&floor=20&times=" + string.Join(",", Enumerable.Repeat(20, 20)) + "&progress=1&leagueId=20&displayName=Eve&groupId=1&level=5&power=100&version=1.0.0.0", null, 200, 113 },
        { "eve", "GET", Upload + "eve_1", null, 200, 113 },
        // Names made of invisible characters only are no names.
        { "eve", "GET", "us-central1/tower-setCharacterProgress?characterId=eve_1&floor=1&times=0&progress=0&leagueId=20&displayName=%E2%80%8B%E2%80%A8%EF%BB%BF%CC%81&groupId=1&level=5&power=100&version=1.0.0.0", null, 200, 120 },
        // A moved-in save goes only to a sign-in with the device its character was made on.
        { "bare", "POST", "auth/signIn", """{"userId":"moved-1"}""", 409, null },
        { "bare", "POST", "auth/signIn", """{"userId":"moved-1","deviceId":"eve-device"}""", 409, null },
        { "bare", "POST", "auth/signIn", """{"userId":"moved-1","deviceId":"moved-device\u0000"}""", 400, null },
        { "bare", "POST", "auth/signIn", """{"userId":"moved-1","deviceId":["moved-device"]}""", 400, null },
        { "eve", "GET", "db/userData/data/moved-1", null, 403, null },
        { "eve", "POST", "auth/signIn", """{"userId":"ada"}""", 409, null },
        { "eve", "POST", "auth/signIn", """{"token":"AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA"}""", 401, null },
        { "eve", "POST", "auth/signIn", """{"token":5}""", 400, null },
    };

    [StoreTheory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_request_is_refused_and_changes_nothing(string who, string method, string path, string? body, int status, int? towerError)
    {
        var before = players.Stored();
        using var bare = new HttpClient { BaseAddress = players.Server.Server.Address };
        if (who == "forged") bare.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", players.AdaToken[..^2] + "xy");
        if (who == "replaced") bare.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", players.ReplacedAdaToken);
        body = body?.Replace("{replaced}", players.ReplacedAdaToken, StringComparison.Ordinal);
        var http = who == "eve" ? players.Eve : bare;
        using var response = ServerFixture.Send(http, method, path, body);
        Assert.Equal(status, (int)response.StatusCode);
        if (towerError is { } code)
            Assert.Equal(code, JsonDocument.Parse(ServerFixture.Body(response)).RootElement.GetProperty("error").GetInt32());
        Assert.Equal(before, players.Stored());
    }

    public static TheoryData<string, string, string?, int, string?> OwnCalls() => new()
    {
        // method, path, body, HTTP status, a text the answer holds
        { "GET", "db/userData/data/ada/count", null, 200, "1" },
        { "GET", "db/userData/data/ada/1", null, 200, "\"diamond\":99" },
        { "GET", "db/userData/lastUpdate/timeById/ada", null, 200, "100" },
        { "GET", "db/userData/data/ada/2", null, 200, "null" },
        { "PATCH", "db/userData/lastUpdate", """{"timeById/ada":100}""", 200, null },
        { "DELETE", "db/userData/data/ada/0", null, 200, null },
        // As much as one write may do: that many children, that deep ("userData/data/ada" and the key's segments).
        { "PATCH", "db/userData/data/ada/wide", Children(CloudSaves.CloudSaveStore.MaxChildrenPerWrite, "k"), 200, null },
        { "PATCH", "db/userData/data/ada", Children(1, Deep(CloudSaves.CloudSaveStore.MaxWriteDepth - 4) + "/"), 200, null },
        { "GET", "db/tower/mainCharacterData/lastUpdate/timeById/ada_1", null, 200, "100" },
        { "GET", "us-central1/tower-getSeasonInfoAndCharacterProgress?characterId=ada_1&version=1.0.0.0", null, 200, "\"join\":true" },
        { "GET", "us-central1/tower-joinSeason?characterId=ada_1", null, 200, "\"error\":108" },
        { "GET", "us-central1/tower-getLeaderboard?seasonId=1&leagueId=20", null, 200, "\"ci\":\"ada_1\"" },
        { "GET", "us-central1/tower-getRanking?characterId=ada_1&seasonId=1", null, 200, "\"result\":1" },
        { "GET", "us-central1/tower-checkIfClaimable?characterId=ada_1", null, 200, "\"messageCode\":109" },
        { "GET", "tower/mainCharacterData/data/ada_1", null, 200, "\"level\":7" },
        // Another player's published profile and season answer stay readable.
        { "GET", "tower/mainCharacterData/data/eve_1", null, 404, null },
        { "GET", "us-central1/tower-getSeasonInfoAndCharacterProgress?characterId=eve_1&version=1.0.0.0", null, 200, "\"join\":true" },
    };

    [StoreTheory]
    [MemberData(nameof(OwnCalls))]
    public void The_games_own_calls_with_the_owners_token_answer_as_before(string method, string path, string? body, int status, string? holds)
    {
        using var response = ServerFixture.Send(players.Ada, method, path, body);
        Assert.Equal(status, (int)response.StatusCode);
        if (holds is not null) Assert.Contains(holds, ServerFixture.Body(response));
    }
}

public abstract class SignInTests<TStore> : IDisposable where TStore : TestStore, new()
{
    private readonly ServerFixture _server = new(new TStore());

    public void Dispose() => _server.Dispose();

    private JsonElement SignIn(string body, HttpStatusCode expected = HttpStatusCode.OK)
    {
        using var bare = new HttpClient { BaseAddress = _server.Server.Address };
        using var response = ServerFixture.Send(bare, "POST", "auth/signIn", body, expected);
        var text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        return text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone();
    }

    [StoreFact]
    public void A_new_user_gets_a_random_token_whose_sign_in_renews_it_and_the_server_keeps_only_hashes()
    {
        var first = SignIn("{}");
        var second = SignIn("{}");
        var token = first.GetProperty("token").GetString()!;
        Assert.NotEqual(first.GetProperty("userId").GetString(), second.GetProperty("userId").GetString());
        Assert.NotEqual(token, second.GetProperty("token").GetString());
        Assert.True(Convert.FromBase64String(token.Replace('-', '+').Replace('_', '/') + "=").Length * 8 >= 128);

        var again = SignIn(JsonSerializer.Serialize(new { token }));
        var renewed = again.GetProperty("token").GetString()!;
        Assert.Equal(first.GetProperty("userId").GetString(), again.GetProperty("userId").GetString());
        Assert.NotEqual(token, renewed);

        var database = _server.Server.Services.GetRequiredService<Database>();
        using var connection = database.Open();
        using var command = Database.Command(connection, "SELECT user_id, token_hash, COALESCE(previous_hash, '') FROM users");
        using var rows = command.ExecuteReader();
        var text = new StringBuilder();
        while (rows.Read()) text.Append(rows.GetString(0)).Append(rows.GetString(1)).Append(rows.GetString(2));
        var stored = text.ToString();
        Assert.DoesNotContain(token, stored);
        Assert.DoesNotContain(renewed, stored);
        Assert.Contains(Accounts.AccountStore.Hash(renewed), stored);
        if (database.FilePath is { } file)
            Assert.DoesNotContain(token, File.ReadAllText(file + "-wal", Encoding.Latin1) + File.ReadAllText(file, Encoding.Latin1));
    }

    private HttpStatusCode Route(string token)
    {
        using var http = new HttpClient { BaseAddress = _server.Server.Address };
        http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        using var response = ServerFixture.Send(http, "GET", "us-central1/tower-getLeaderboard?seasonId=1&leagueId=20", null);
        if (response.StatusCode == HttpStatusCode.Unauthorized)
            Assert.Equal(Protocol.Accounts.AccountRoutes.InvalidTokenChallenge, response.Headers.WwwAuthenticate.ToString());
        return response.StatusCode;
    }

    private static string Token(JsonElement answer) => answer.GetProperty("token").GetString()!;

    [StoreFact]
    public void A_renewed_token_replaces_the_old_one_which_signs_in_again_only_until_the_new_one_is_used()
    {
        var user = SignIn("{}");
        var first = Token(user);
        var second = Token(SignIn(JsonSerializer.Serialize(new { token = first })));
        Assert.Equal(HttpStatusCode.Unauthorized, Route(first));

        // The answer was lost: the device signs in with the token it kept, and keeps its user.
        var third = SignIn(JsonSerializer.Serialize(new { token = first }));
        Assert.Equal(user.GetProperty("userId").GetString(), third.GetProperty("userId").GetString());
        Assert.Equal(HttpStatusCode.Unauthorized, Route(second));
        Assert.Equal(HttpStatusCode.OK, Route(Token(third)));

        // Once the new token was used, the old one is gone for good.
        SignIn(JsonSerializer.Serialize(new { token = first }), HttpStatusCode.Unauthorized);
        SignIn(JsonSerializer.Serialize(new { token = second }), HttpStatusCode.Unauthorized);
        Assert.Equal(HttpStatusCode.OK, Route(Token(third)));
    }

    [StoreTheory]
    [InlineData(0, HttpStatusCode.OK)]
    [InlineData(30 * 24 * 60 - 1, HttpStatusCode.OK)]
    [InlineData(30 * 24 * 60, HttpStatusCode.Unauthorized)]
    [InlineData(400 * 24 * 60, HttpStatusCode.Unauthorized)]
    public void A_token_opens_the_routes_for_its_lifetime_and_a_sign_in_with_it_renews_it(int minutesLater, HttpStatusCode status)
    {
        var token = Token(SignIn("{}"));
        _server.Time.Now += TimeSpan.FromMinutes(minutesLater);
        var before = ServerFixture.Rows(_server.Server);
        Assert.Equal(status, Route(token));
        if (status == HttpStatusCode.Unauthorized) Assert.Equal(before, ServerFixture.Rows(_server.Server));
        var renewed = Token(SignIn(JsonSerializer.Serialize(new { token })));
        Assert.Equal(HttpStatusCode.OK, Route(renewed));
        _server.Time.Now += Accounts.AccountStore.DefaultLifetime;
        Assert.Equal(HttpStatusCode.Unauthorized, Route(renewed));
    }

    [StoreFact]
    public void The_token_lifetime_is_a_setting()
    {
        using var server = new ServerFixture(new TStore(), settings: new Dictionary<string, string?> { [Accounts.AccountStore.LifetimeSetting] = "1" });
        server.Time.Now += TimeSpan.FromHours(23);
        ServerFixture.Send(server.Http, "GET", "us-central1/tower-getLeaderboard?seasonId=1&leagueId=20", null, HttpStatusCode.OK).Dispose();
        server.Time.Now += TimeSpan.FromHours(1);
        ServerFixture.Send(server.Http, "GET", "us-central1/tower-getLeaderboard?seasonId=1&leagueId=20", null, HttpStatusCode.Unauthorized).Dispose();
    }

    [StoreFact]
    public async Task A_save_stored_before_its_id_signed_in_goes_only_to_the_device_that_made_its_characters()
    {
        // A save written under that id by a server that had no sign-in yet.
        var database = _server.Server.Services.GetRequiredService<Database>();
        using (var connection = database.Open())
        using (var old = Database.Command(connection, """
                   INSERT INTO cloud_nodes (path, json) VALUES ('userData/data/local-abc/count', '3'),
                   ('userData/data/local-abc/3', '{"mainCharacterDatas":[{"groupId":1,"deviceIdWhenCreateCharacter":"d3adbeef"}]}')
                   """))
            old.ExecuteNonQuery();
        var before = ServerFixture.Rows(_server.Server);
        SignIn("""{"userId":"local-abc"}""", HttpStatusCode.Conflict);
        SignIn("""{"userId":"local-abc","deviceId":"0ther"}""", HttpStatusCode.Conflict);
        SignIn("""{"userId":"local-abc","deviceId":"../x"}""", HttpStatusCode.BadRequest);
        Assert.Equal(before, ServerFixture.Rows(_server.Server));

        var (http, user, _) = _server.Server.SignIn("local-abc", "d3adbeef");
        Assert.Equal("local-abc", user);
        Assert.Equal("3", await http.GetStringAsync("db/userData/data/local-abc/count"));
        SignIn("""{"userId":"local-abc","deviceId":"d3adbeef"}""", HttpStatusCode.Conflict);
        SignIn("""{"userId":"../x"}""", HttpStatusCode.BadRequest);
        http.Dispose();
    }

    [StoreFact]
    public void An_id_with_nothing_stored_under_it_becomes_a_user_once()
    {
        Assert.Equal("local-new", SignIn("""{"userId":"local-new"}""").GetProperty("userId").GetString());
        SignIn("""{"userId":"local-new","deviceId":"d3adbeef"}""", HttpStatusCode.Conflict);
    }

    [StoreFact]
    public async Task A_node_stored_with_a_repeated_member_before_the_check_still_takes_later_writes()
    {
        var database = _server.Server.Services.GetRequiredService<Database>();
        var user = _server.UserId;
        using (var connection = database.Open())
        using (var old = Database.Command(connection, "INSERT INTO cloud_nodes (path, json) VALUES (@p, '{\"gold\":1,\"gold\":2}')", ("@p", "userData/data/" + user + "/1")))
            old.ExecuteNonQuery();
        ServerFixture.Send(_server.Http, "PATCH", "db/userData/data/" + user + "/1", """{"gems":3}""", HttpStatusCode.OK);
        Assert.Equal("""{"gold":2,"gems":3}""", await _server.Http.GetStringAsync("db/userData/data/" + user + "/1"));
    }
}

public sealed class SignInAndOwnershipOnSqlite(TwoPlayers<SqliteStore> players) : SignInAndOwnershipTests<SqliteStore>(players);

public sealed class SignInAndOwnershipOnPostgres(TwoPlayers<PostgresStore> players) : SignInAndOwnershipTests<PostgresStore>(players);

public sealed class SignInOnSqlite : SignInTests<SqliteStore>;

public sealed class SignInOnPostgres : SignInTests<PostgresStore>;
