/*
 * Tests who may sign in and whose rows a request may touch, against real servers. TwoPlayers fills
 * one database that the cases of SignInAndOwnershipTests share, so a refusal is judged by
 * comparing the stored rows before and after it. SignInTests takes a new server per test, as its
 * tests move the clock and write old rows by SQL. OldTowerIdTests runs two servers in turn over
 * one database and checks what the second start does with ids without an owner. The order of calls
 * matters: the first use of a renewed token retires the token or recovery key before it.
 */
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

    /// <summary>
    /// The steps are ordered. Old rows go in first by SQL, as a request would not leave them in
    /// that state; then the players sign in, renew or recover their tokens and play. The clock is
    /// moved by hand between a join and an upload, and it moves for everyone, so Eve joins last and
    /// has no play time behind her. An answer other than the expected one throws here and fails the
    /// tests that share this fixture.
    /// </summary>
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
        // A character of that device played before ids had owners: its id ("moved-device_…") is on a leaderboard.
        // Another such id never made it into a save here. And a user whose token expired, with a token that did.
        using (var connection = Server.Server.Services.GetRequiredService<Database>().Open())
        using (var old = Database.Command(connection, """
                   INSERT INTO tower_entries (season_id, character_id, joined_ms, floor, times, progress, league_id, display_name)
                   VALUES (1, 'moved-device_1700000000', 1, 1, '30', 300, 20, 'Mo'), (1, 'old_1600000000', 1, 1, '30', 200, 20, 'Old');
                   INSERT INTO users (user_id, token_hash, created_s, token_expires_s) VALUES ('gone', @h, 1, 2);
                   """, ("@h", Accounts.AccountStore.Hash(ExpiredToken))))
            old.ExecuteNonQuery();
        (Ada, _, ReplacedAdaToken) = Server.Server.SignIn("ada");
        // Ada's game signed in again with its token: the new one replaced it, and has been used since.
        using (var renewal = ServerFixture.Send(Ada, "POST", "auth/signIn", JsonSerializer.Serialize(new { token = ReplacedAdaToken }), HttpStatusCode.OK))
            AdaToken = JsonDocument.Parse(ServerFixture.Body(renewal)).RootElement.GetProperty("token").GetString()!;
        // The next request sends this new token, and that first use retires the old one: from then
        // on ReplacedAdaToken neither opens a route nor signs in, as the "replaced" cases expect.
        Ada.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", AdaToken);
        (Eve, _, _) = Server.Server.SignIn("eve");
        // Bea renewed her token and has not used the new one yet: the old one is still in its grace.
        var bea = Server.Server.SignIn("bea");
        BeaToken = bea.Token;
        // The answer, with the new token in it, is thrown away. As nothing uses that token, a
        // later sign-in with BeaToken is answered 200 with the same token again and changes no
        // row, which one case of Hostile() relies on.
        using (ServerFixture.Send(bea.Http, "POST", "auth/signIn", JsonSerializer.Serialize(new { token = bea.Token }), HttpStatusCode.OK)) { }
        bea.Http.Dispose();
        ServerFixture.Send(Ada, "PUT", "db/userData/data/ada/1", """{"gold":5,"diamond":99}""", HttpStatusCode.OK);
        ServerFixture.Send(Ada, "PUT", "db/userData/data/ada/count", "1", HttpStatusCode.OK);
        ServerFixture.Send(Ada, "PATCH", "db/userData/lastUpdate", """{"idByTime/100/ada":true,"timeById/ada":100}""", HttpStatusCode.OK);
        // A tower answer of -1 means success. The join has to come before the clock moves, because
        // an upload is held against the time since the join.
        Assert.Equal(-1, ServerFixture.Error(ServerFixture.Call(Ada, "joinSeason", "characterId=ada_1")));
        Server.Play("30,40");
        // The static Upload does not move the clock, so the Play before it does: floors of 30 and
        // 40 seconds need 70 seconds since the join. The progress of 600 is the record that the
        // 620 in Progress would beat.
        Assert.Equal(-1, ServerFixture.Error(ServerFixture.Upload(Ada, "ada_1", 2, "30,40", 600, name: "Ada")));
        ServerFixture.Send(Ada, "PUT", "tower/mainCharacterData/data/ada_1", """{"level":7,"displayName":"Ada"}""", HttpStatusCode.NoContent);
        // Writes the two index rows of ada_1, by time and by id. Eve's refused calls on
        // timeById/ada_1 and Ada's own read of 100 meet this row.
        ServerFixture.Send(Ada, "PATCH", "db/tower/mainCharacterData/lastUpdate", """{"idByTime/100/ada_1":true,"timeById/ada_1":100}""", HttpStatusCode.OK);

        // Cal's game signed in as the first time, and later came back with the recovery key it was given (that
        // answer's key replaced it) and used the new token. Its character ("cal-dev_…", device "cal-dev" of its save)
        // is on a leaderboard. Then its token expired.
        using var cal = new HttpClient { BaseAddress = Server.Server.Address };
        // Nothing is stored under "cal", so naming the id is enough to become that user. This
        // first sign-in also gives a recovery key, which is kept here as the one that the next
        // sign-in replaces.
        using (var first = ServerFixture.Send(cal, "POST", "auth/signIn", """{"userId":"cal"}""", HttpStatusCode.OK))
            ReplacedCalKey = JsonDocument.Parse(ServerFixture.Body(first)).RootElement.GetProperty("recoveryKey").GetString()!;
        using (var back = ServerFixture.Send(cal, "POST", "auth/signIn", JsonSerializer.Serialize(new { userId = "cal", recoveryKey = ReplacedCalKey }), HttpStatusCode.OK))
            cal.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer",
                JsonDocument.Parse(ServerFixture.Body(back)).RootElement.GetProperty("token").GetString());
        // This is the first use of the token that the recovery gave, so ReplacedCalKey stops
        // working here. The save matters too: its device and creation time make up the character
        // id cal-dev_1700000000 that is joined next.
        ServerFixture.Send(cal, "PUT", "db/userData/data/cal/1", """{"mainCharacterDatas":[{"deviceIdWhenCreateCharacter":"cal-dev","timeCreateCharacter":1700000000}]}""", HttpStatusCode.OK).Dispose();
        Assert.Equal(-1, ServerFixture.Error(ServerFixture.Call(cal, "joinSeason", "characterId=cal-dev_1700000000")));
        // The 70 seconds between Cal's join and upload are the last move of the clock here. Eve
        // joins after it, so there is no time in which her floors of 30 and 40 seconds could have
        // been played, and that upload answers 113.
        Server.Play("30,40");
        Assert.Equal(-1, ServerFixture.Error(ServerFixture.Upload(cal, "cal-dev_1700000000", 2, "30,40", 600, name: "Cal")));
        // Expires Cal alone by setting the expiry to 2, long before the fixture's clock. Moving
        // the clock past the lifetime would expire Ada's and Eve's tokens as well, and the shared
        // cases need those.
        using (var connection = Server.Server.Services.GetRequiredService<Database>().Open())
        using (var expire = Database.Command(connection, "UPDATE users SET token_expires_s = 2 WHERE user_id = 'cal'"))
            expire.ExecuteNonQuery();

        // Eve owns as many tower characters as one player can make.
        for (var i = 1; i <= Protocol.Tower.TowerRoutes.MaxCharactersPerUser; i++)
            Assert.Equal(-1, ServerFixture.Error(ServerFixture.Call(Eve, "joinSeason", "characterId=eve_" + i)));
        // The code is stored so that a refused redeem, or a refused change of the code, has
        // something it could alter. The admin key travels in a header of this one request and not
        // in the client's defaults, so Server.Http gains no lasting rights.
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

    /// <summary>Bea's first token, renewed by a sign-in whose new token was not used since.</summary>
    public string BeaToken { get; }

    /// <summary>Cal's first recovery key, replaced by the sign-in it gave (whose token was used since).</summary>
    public string ReplacedCalKey { get; }

    /// <summary>The token of user "gone", expired long ago.</summary>
    public const string ExpiredToken = "EEEEEEEEEEEEEEEEEEEEEEEEEEEEEEEEEEEEEEEEEEE";
    /// <summary>
    /// Owns eve_1 up to MaxCharactersPerUser. Hostile() takes eve_4 for an id beyond that, so those
    /// cases hold while the limit is below 4.
    /// </summary>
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

/// <summary>
/// One TwoPlayers serves all cases of a closed class, so no case may depend on another having run.
/// The hostile cases leave the rows as they were; the writes in OwnCalls() go to paths that no case
/// reads back, or store the value that is there already.
/// </summary>
public abstract class SignInAndOwnershipTests<TStore>(TwoPlayers<TStore> players) : IClassFixture<TwoPlayers<TStore>> where TStore : TestStore, new()
{
    /// <summary>
    /// Ends in "characterId=", so a case appends the id. The values themselves are in range, so it
    /// is the owner or the time played that gets it refused: ada_1 gives Eve a 403 and eve_1 a 113.
    /// </summary>
    private const string Upload = "us-central1/tower-setCharacterProgress?floor=2&times=30,40&progress=600&leagueId=20&displayName=Eve&groupId=1&level=5&power=100&version=1.0.0.0&country=N%2FA&characterId=";

    /// <summary>A PATCH body of that many children, "{prefix}0" on, each 1.</summary>
    private static string Children(int count, string prefix) =>
        "{" + string.Join(",", Enumerable.Range(0, count).Select(i => "\"" + prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\":1")) + "}";

    /// <summary>A relative path of that many segments, "d/d/…/d".</summary>
    private static string Deep(int segments) => string.Join('/', Enumerable.Repeat("d", segments));

    /// <summary>
    /// A row is one request and the answer it must get. "bare" sends no token, "forged" and
    /// "replaced" send one that does not hold, "admin" sends the admin key; "eve" and "ada" are
    /// signed in. Names in braces are filled in by the test, since this static data is made without
    /// the fixture. A tower upload refused for its values is HTTP 200 with an error code. Depth
    /// counts path and body together: "userData/data/eve" is 3 segments, so a key of MaxWriteDepth
    /// - 2 segments reaches one level too deep.
    /// </summary>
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
        { "eve", "GET", "us-central1/tower-setCharacterProgress?characterId=eve_1&floor=1&times=30&progress=5000&leagueId=20&displayName=Eve&groupId=1&level=5&power=100&version=1.0.0.0", null, 200, 115 },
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
        // Markup that removing an invisible character would join ("[ff0000]"), and letters that draw nothing, are no name.
        { "ada", "GET", Progress + "&displayName=%5Bff%E2%80%8B0000%5D%5B%E2%80%8B-%5D", null, 200, 120 },
        { "ada", "GET", Progress + "&displayName=%E3%85%A4%E3%85%A4", null, 200, 120 },
        { "ada", "GET", Progress + "&displayName=%E2%A0%80", null, 200, 120 },
        { "ada", "GET", Progress + "&displayName=%E1%85%9F%EF%BE%A0%20%E1%85%A0", null, 200, 120 },
        // Half of a surrogate pair is no text: a 400, on every route that reads JSON, the sign-in first.
        { "bare", "POST", "auth/signIn", """{"userId":"\ud800x"}""", 400, null },
        { "bare", "POST", "auth/signIn", """{"\udc00":1}""", 400, null },
        { "eve", "PUT", "db/userData/data/eve/1", """{"\ud800x":1}""", 400, null },
        { "eve", "PATCH", "db/userData/data/eve", """{"1":["\udfff"]}""", 400, null },
        { "eve", "PUT", "tower/mainCharacterData/data/eve_1", """{"level":1,"displayName":"\ud800"}""", 400, null },
        { "eve", "POST", "giftCode/redeem", """{"code":"SPRING","level":1,"version":"\ud800"}""", 400, null },
        { "admin", "PUT", "giftCode/codes/SPRING", """{"rewards":[{"itemType":"\ud800","itemId":1,"quantity":1}],"expireTimeInSeconds":0,"usageCount":0,"group":0,"levelRequirement":0}""", 400, null },
        // A write reaches at most 64 levels, its path's segments and its body's nesting together.
        { "eve", "PUT", "db/userData/data/eve/" + string.Join("/", Enumerable.Repeat("a", 296)), "1", 400, null },
        { "eve", "PUT", "db/userData/data/eve/1/" + string.Join("/", Enumerable.Repeat("a", 61)), "1", 400, null },
        { "eve", "PUT", "db/userData/data/eve/1", string.Concat(Enumerable.Repeat("[", 61)) + string.Concat(Enumerable.Repeat("]", 61)), 400, null },
        { "eve", "PATCH", "db/userData/data/eve", "{\"1/" + string.Join("/", Enumerable.Repeat("a", 61)) + "\":true}", 400, null },
        // A season's floors are cleared from the first: floor 20 carries twenty times, each scored on its own floor.
        { "ada", "GET", "us-central1/tower-setCharacterProgress?characterId=ada_1&floor=20&times=20&progress=1160&leagueId=20&displayName=Ada&groupId=1&level=5&power=100&version=1.0.0.0", null, 200, 113 },
        { "ada", "GET", "us-central1/tower-setCharacterProgress?characterId=ada_1&floor=2&times=20,30&progress=780&leagueId=20&displayName=Ada&groupId=1&level=5&power=100&version=1.0.0.0", null, 200, 115 },
        // A device id read off a leaderboard ("moved-device_1700000000") proves no save.
        { "bare", "POST", "auth/signIn", """{"userId":"moved-1","deviceId":"moved-device"}""", 409, null },
        // A tower id that played before ids had owners, shown by no save, is no one's to take.
        { "ada", "PUT", "tower/mainCharacterData/data/old_1600000000", """{"level":1,"displayName":"Ada"}""", 403, null },
        { "ada", "GET", "us-central1/tower-joinSeason?characterId=old_1600000000", null, 403, null },
        { "ada", "GET", Upload + "old_1600000000", null, 403, null },
        { "ada", "GET", "us-central1/tower-claimReward?characterId=old_1600000000", null, 403, null },
        { "ada", "PATCH", "db/tower/mainCharacterData/lastUpdate", """{"timeById/old_1600000000":5}""", 403, null },
        // An expired token renews nothing; the token before a renewal answers that renewal's token and logs no one out.
        { "bare", "POST", "auth/signIn", "{\"token\":\"" + TwoPlayers<SqliteStore>.ExpiredToken + "\"}", 401, null },
        { "bare", "POST", "auth/signIn", "{\"token\":\"{bea}\"}", 200, null },
        // An expired user whose device id a leaderboard shows comes back only with its recovery key: not without one,
        // not with one it was given before, not with a guessed one, and not with another user's.
        { "bare", "POST", "auth/signIn", """{"userId":"cal","deviceId":"cal-dev"}""", 409, null },
        { "bare", "POST", "auth/signIn", """{"userId":"cal","deviceId":"cal-dev","recoveryKey":"{calReplaced}"}""", 409, null },
        { "bare", "POST", "auth/signIn", """{"userId":"cal","deviceId":"cal-dev","recoveryKey":"RRRRRRRRRRRRRRRRRRRRRRRRRRRRRRRRRRRRRRRRRRR"}""", 409, null },
        { "bare", "POST", "auth/signIn", """{"userId":"ada","recoveryKey":"{calReplaced}"}""", 409, null },
        { "bare", "POST", "auth/signIn", """{"userId":"cal","recoveryKey":"short"}""", 400, null },
        { "bare", "POST", "auth/signIn", """{"userId":"cal","recoveryKey":7}""", 400, null },
        // A token is no recovery key.
        { "bare", "POST", "auth/signIn", "{\"userId\":\"ada\",\"recoveryKey\":\"{ada}\"}", 409, null },
        // A gift gives at least one of its item.
        { "admin", "PUT", "giftCode/codes/SPRING", """{"rewards":[{"itemType":"Gold","itemId":500,"quantity":-1}],"expireTimeInSeconds":0,"usageCount":0,"group":0,"levelRequirement":0}""", 400, null },
        { "admin", "PUT", "giftCode/codes/SPRING", """{"rewards":[{"itemType":"Gold","itemId":500,"quantity":1},{"itemType":"Gem","itemId":1,"quantity":0}],"expireTimeInSeconds":0,"usageCount":0,"group":0,"levelRequirement":0}""", 400, null },
    };

    /// <summary>An upload of Ada's character that passes every check but its name's (given after it), and beats her record.</summary>
    private const string Progress = "us-central1/tower-setCharacterProgress?characterId=ada_1&floor=2&times=30,40&progress=620&leagueId=20&groupId=1&level=5&power=100&version=1.0.0.0";

    /// <summary>
    /// Sends one request of Hostile() as the named caller and holds both the answer and the stored
    /// rows against what is expected. The row comparison is the stronger half: a status alone would
    /// not show a write made before the refusal, nor one made beside a tower error in an HTTP 200.
    /// </summary>
    [StoreTheory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_request_is_refused_and_changes_nothing(string who, string method, string path, string? body, int status, int? towerError)
    {
        var before = players.Stored();
        using var bare = new HttpClient { BaseAddress = players.Server.Server.Address };
        // Changes the last two characters of a token that works, so a check of its length or its
        // start alone would let it pass.
        if (who == "forged") bare.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", players.AdaToken[..^2] + "xy");
        if (who == "replaced") bare.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", players.ReplacedAdaToken);
        // Fills in the tokens and the key that exist since the fixture ran. A body without a
        // placeholder passes through unchanged, and a null body stays null, so that request is
        // sent without content.
        body = body?.Replace("{replaced}", players.ReplacedAdaToken, StringComparison.Ordinal).Replace("{bea}", players.BeaToken, StringComparison.Ordinal)
            .Replace("{calReplaced}", players.ReplacedCalKey, StringComparison.Ordinal).Replace("{ada}", players.AdaToken, StringComparison.Ordinal);
        if (who == "admin") bare.DefaultRequestHeaders.Add("X-Admin-Key", TwoPlayers<TStore>.AdminKey);
        // "forged", "replaced" and "admin" are the bare client with the headers set above, and
        // "bare" is that client without any. Eve and Ada use the fixture's clients, which later
        // cases need and which are therefore not disposed here.
        var http = who switch { "eve" => players.Eve, "ada" => players.Ada, _ => bare };
        using var response = ServerFixture.Send(http, method, path, body);
        Assert.Equal(status, (int)response.StatusCode);
        if (towerError is { } code)
            Assert.Equal(code, JsonDocument.Parse(ServerFixture.Body(response)).RootElement.GetProperty("error").GetInt32());
        Assert.Equal(before, players.Stored());
    }

    /// <summary>
    /// Calls with Ada's own token that must keep working beside the refusals above, two of them at
    /// the edge of a limit. In the deep one "userData/data/ada" gives 3 segments, Deep gives
    /// MaxWriteDepth - 4, and the "/" makes the child's number a segment of its own: together
    /// exactly MaxWriteDepth. A missing node reads as "null" with status 200, while a missing
    /// profile is a 404. A second join of ada_1 in the same season answers 108.
    /// </summary>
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

/// <summary>
/// Each test gets its own server, clock and database, since xunit makes a new instance per test, so
/// a test can expire tokens and edit rows freely. The default rate limits are in force, so the
/// sign-ins of one test, together with the fixture's own, must fit within them.
/// </summary>
public abstract class SignInTests<TStore> : IDisposable where TStore : TestStore, new()
{
    private readonly ServerFixture _server = new(new TStore());

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Signs in through a client without a token, so the body is all the server has to go by, and
    /// asserts the status. An empty answer gives a default JsonElement, whose members cannot be
    /// read; callers that expect a refusal ignore the result. Clone keeps the element independent
    /// of its JsonDocument.
    /// </summary>
    private JsonElement SignIn(string body, HttpStatusCode expected = HttpStatusCode.OK)
    {
        using var bare = new HttpClient { BaseAddress = _server.Server.Address };
        using var response = ServerFixture.Send(bare, "POST", "auth/signIn", body, expected);
        var text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        return text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone();
    }

    /// <summary>
    /// Follows two new users through their sign-ins and one renewal, then searches the stored
    /// columns, and for a database in a file its raw bytes too, for the clear token and key.
    /// </summary>
    [StoreFact]
    public void A_new_user_gets_a_random_token_whose_sign_in_renews_it_and_the_server_keeps_only_hashes()
    {
        var first = SignIn("{}");
        var second = SignIn("{}");
        var token = first.GetProperty("token").GetString()!;
        Assert.NotEqual(first.GetProperty("userId").GetString(), second.GetProperty("userId").GetString());
        Assert.NotEqual(token, second.GetProperty("token").GetString());
        // Turns the URL-safe alphabet back to base64 and adds the one "=" that a length of 4n + 3
        // needs. A token of 43 characters gives 32 bytes, so 256 bits against the 128 asked for. A
        // token of another length could make this line throw instead of fail.
        Assert.True(Convert.FromBase64String(token.Replace('-', '+').Replace('_', '/') + "=").Length * 8 >= 128);

        var again = SignIn(JsonSerializer.Serialize(new { token }));
        var renewed = again.GetProperty("token").GetString()!;
        Assert.Equal(first.GetProperty("userId").GetString(), again.GetProperty("userId").GetString());
        Assert.NotEqual(token, renewed);

        var database = _server.Server.Services.GetRequiredService<Database>();
        using var connection = database.Open();
        // previous_hash can be null for a user that has not renewed, and GetString would throw on
        // a null, hence the COALESCE.
        using var command = Database.Command(connection, "SELECT user_id, token_hash, COALESCE(previous_hash, '') FROM users");
        using var rows = command.ExecuteReader();
        var text = new StringBuilder();
        while (rows.Read()) text.Append(rows.GetString(0)).Append(rows.GetString(1)).Append(rows.GetString(2));
        var stored = text.ToString();
        Assert.DoesNotContain(token, stored);
        Assert.DoesNotContain(renewed, stored);
        // Finding the hash of the renewed token shows that the search above looked at the right
        // column, so the two DoesNotContain did not pass for want of data.
        Assert.Contains(Accounts.AccountStore.Hash(renewed), stored);
        var key = first.GetProperty("recoveryKey").GetString()!;
        Assert.NotEqual(token, key);
        Assert.NotEqual(key, second.GetProperty("recoveryKey").GetString());
        // Opens a second connection because the reader on the first stays open to the end of the
        // method.
        using (var other = database.Open())
        using (var keys = Database.Command(other, "SELECT recovery_hash FROM users WHERE user_id = @u", ("@u", first.GetProperty("userId").GetString())))
            Assert.Equal(Accounts.AccountStore.Hash(key), keys.ExecuteScalar());
        if (database.FilePath is { } file)
        {
            // Latin1 maps each byte to one character, so an ASCII token would be found inside
            // binary pages. The write-ahead log is read too, since SQLite keeps recent changes
            // there until a checkpoint; the connection still open above keeps that file in place.
            var bytes = File.ReadAllText(file + "-wal", Encoding.Latin1) + File.ReadAllText(file, Encoding.Latin1);
            Assert.DoesNotContain(token, bytes);
            Assert.DoesNotContain(key, bytes);
        }
    }

    /// <summary>
    /// Asks for a leaderboard with the token and returns the status. This is a real use: a token
    /// that passes retires the one before it, so the place where a test calls this is part of what
    /// it tests. A 401 must also carry the invalid-token challenge.
    /// </summary>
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

    /// <summary>
    /// Shows the grace of a replaced token. After the renewal it opens no route, yet it still signs
    /// in and gets the very same new token, until the first route opened with that new token ends
    /// the grace.
    /// </summary>
    [StoreFact]
    public void A_renewed_token_replaces_the_old_one_which_until_the_new_one_is_used_signs_in_to_that_same_new_one()
    {
        var user = SignIn("{}");
        var first = Token(user);
        var second = Token(SignIn(JsonSerializer.Serialize(new { token = first })));
        Assert.Equal(HttpStatusCode.Unauthorized, Route(first));

        // The answer was lost: the device signs in with the token it kept, keeps its user and gets the same new
        // token; nothing changes, and the new token still opens the routes (whoever holds it).
        var before = ServerFixture.Rows(_server.Server);
        // Repeats the first renewal. The same token comes back and no row changes, so a client
        // that retries after a lost answer is not locked out and does not invalidate a token it
        // may already have received.
        var third = SignIn(JsonSerializer.Serialize(new { token = first }));
        Assert.Equal(user.GetProperty("userId").GetString(), third.GetProperty("userId").GetString());
        Assert.Equal(second, Token(third));
        Assert.Equal(before, ServerFixture.Rows(_server.Server));
        // The step that ends the grace: the sign-in with the first token succeeded just above and
        // is refused just below, with no other use of the new token between them.
        Assert.Equal(HttpStatusCode.OK, Route(second));

        // Once the new token was used, the old one is gone for good.
        SignIn(JsonSerializer.Serialize(new { token = first }), HttpStatusCode.Unauthorized);
        Assert.Equal(HttpStatusCode.OK, Route(second));
        // The next renewal answers a token of its own.
        var fourth = Token(SignIn(JsonSerializer.Serialize(new { token = second })));
        Assert.NotEqual(second, fourth);
        Assert.Equal(HttpStatusCode.OK, Route(fourth));
    }

    /// <summary>
    /// The default lifetime is 30 days, which is 43200 minutes, and its end lies outside: at 43199
    /// minutes the token opens a route and renews, at 43200 it does neither.
    /// </summary>
    [StoreTheory]
    [InlineData(0, HttpStatusCode.OK)]
    [InlineData(30 * 24 * 60 - 1, HttpStatusCode.OK)]
    [InlineData(30 * 24 * 60, HttpStatusCode.Unauthorized)]
    [InlineData(400 * 24 * 60, HttpStatusCode.Unauthorized)]
    public void A_token_opens_the_routes_and_renews_only_within_its_lifetime(int minutesLater, HttpStatusCode status)
    {
        var token = Token(SignIn("{}"));
        _server.Time.Now += TimeSpan.FromMinutes(minutesLater);
        var before = ServerFixture.Rows(_server.Server);
        Assert.Equal(status, Route(token));
        if (status == HttpStatusCode.Unauthorized)
        {
            // An expired token is no better than none: it signs no one in, and changes nothing.
            SignIn(JsonSerializer.Serialize(new { token }), HttpStatusCode.Unauthorized);
            Assert.Equal(before, ServerFixture.Rows(_server.Server));
            return;
        }
        var renewed = Token(SignIn(JsonSerializer.Serialize(new { token })));
        Assert.Equal(HttpStatusCode.OK, Route(renewed));
        // Moves exactly one lifetime past the renewal, which by the boundary shown above is
        // already too late for the renewed token.
        _server.Time.Now += Accounts.AccountStore.DefaultLifetime;
        Assert.Equal(HttpStatusCode.Unauthorized, Route(renewed));
    }

    /// <summary>A save stored under the id before it signed in, its character made on device "d3adbeef" at time 1700000000.</summary>
    private void StoreOldSave(string user)
    {
        // Inserts by SQL and leaves the owner column unset, since a request would need a signed-in
        // user first. The device and the creation time in the save together give the tower
        // character id d3adbeef_1700000000, which tests below join or publish.
        var database = _server.Server.Services.GetRequiredService<Database>();
        using var connection = database.Open();
        using var old = Database.Command(connection, """
            INSERT INTO cloud_nodes (path, json) VALUES (@c, '3'),
            (@s, '{"mainCharacterDatas":[{"groupId":1,"deviceIdWhenCreateCharacter":"d3adbeef","timeCreateCharacter":1700000000}]}')
            """, ("@c", "userData/data/" + user + "/count"), ("@s", "userData/data/" + user + "/3"));
        old.ExecuteNonQuery();
    }

    /// <summary>
    /// With no character of the device published, the device id still proves the save after the
    /// token expired. The test first tries what must fail, compares the rows, and then signs in the
    /// one way that works.
    /// </summary>
    [StoreFact]
    public void A_user_whose_token_expired_signs_in_again_only_as_its_first_sign_in_did()
    {
        StoreOldSave("local-abc");
        var first = SignIn("""{"userId":"local-abc","deviceId":"d3adbeef"}""");
        var token = Token(first);
        // A second user that has nothing saved; it is used below to show that a device id from
        // another user's save gives no way in.
        var fresh = SignIn("{}").GetProperty("userId").GetString();
        _server.Time.Now += Accounts.AccountStore.DefaultLifetime;
        var before = ServerFixture.Rows(_server.Server);
        SignIn(JsonSerializer.Serialize(new { token }), HttpStatusCode.Unauthorized);
        SignIn("""{"userId":"local-abc"}""", HttpStatusCode.Conflict);
        SignIn("""{"userId":"local-abc","deviceId":"0ther"}""", HttpStatusCode.Conflict);
        // A user with no save has no device to show.
        SignIn(JsonSerializer.Serialize(new { userId = fresh, deviceId = "d3adbeef" }), HttpStatusCode.Conflict);
        Assert.Equal(before, ServerFixture.Rows(_server.Server));

        // The same id and device as at the first sign-in, accepted now that the old token has
        // expired. The new token opens the routes, the old one stays refused, and a further try is
        // a conflict as long as the new token is in force.
        var again = SignIn("""{"userId":"local-abc","deviceId":"d3adbeef"}""");
        Assert.Equal("local-abc", again.GetProperty("userId").GetString());
        Assert.Equal(HttpStatusCode.OK, Route(Token(again)));
        Assert.Equal(HttpStatusCode.Unauthorized, Route(token));
        // While its token opens the routes, the id is taken.
        SignIn("""{"userId":"local-abc","deviceId":"d3adbeef"}""", HttpStatusCode.Conflict);
    }

    /// <summary>
    /// Each case publishes one character id before the save's device id is tried. A tower entry
    /// with progress counts in season 1 and in season 3 alike, and so does a profile; an entry with
    /// progress 0 does not. The id d3adbeef0_1700000000 starts with the same letters but belongs to
    /// another device, so the match has to take in the underscore.
    /// </summary>
    [StoreTheory]
    [InlineData("INSERT INTO tower_entries (season_id, character_id, joined_ms, progress, league_id) VALUES (1, 'd3adbeef_1700000000', 1, 300, 20)", HttpStatusCode.Conflict)]
    [InlineData("INSERT INTO tower_entries (season_id, character_id, joined_ms, progress, league_id) VALUES (3, 'd3adbeef_1690000000', 1, 5, 10)", HttpStatusCode.Conflict)]
    [InlineData("INSERT INTO tower_profiles (character_id, data, updated_s) VALUES ('d3adbeef_1700000000', '{}', 1)", HttpStatusCode.Conflict)]
    // Joined without progress: on no leaderboard. Another device's ids say nothing of this one.
    [InlineData("INSERT INTO tower_entries (season_id, character_id, joined_ms, progress, league_id) VALUES (1, 'd3adbeef_1700000000', 1, 0, 20)", HttpStatusCode.OK)]
    [InlineData("INSERT INTO tower_entries (season_id, character_id, joined_ms, progress, league_id) VALUES (1, 'd3adbeef0_1700000000', 1, 300, 20)", HttpStatusCode.OK)]
    public void A_device_id_that_a_published_character_id_shows_proves_no_save(string published, HttpStatusCode status)
    {
        StoreOldSave("local-abc");
        var database = _server.Server.Services.GetRequiredService<Database>();
        using (var connection = database.Open())
        using (var insert = Database.Command(connection, published))
            insert.ExecuteNonQuery();
        var before = ServerFixture.Rows(_server.Server);
        var answer = SignIn("""{"userId":"local-abc","deviceId":"d3adbeef"}""", status);
        if (status == HttpStatusCode.OK) Assert.Equal("local-abc", answer.GetProperty("userId").GetString());
        else Assert.Equal(before, ServerFixture.Rows(_server.Server));
    }

    /// <summary>
    /// GetProperty throws when the member is missing, so reading the key also asserts that the
    /// answer carries one.
    /// </summary>
    private static string Key(JsonElement answer) => answer.GetProperty("recoveryKey").GetString()!;

    private HttpClient Client(string token)
    {
        var http = new HttpClient { BaseAddress = _server.Server.Address };
        http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        return http;
    }

    /// <summary>
    /// Walks one user through adoption, publishing, expiry, a recovery, its repetition and a second
    /// recovery. Publishing is what makes the key necessary: after it the device id alone is
    /// refused, although it was enough for the first sign-in.
    /// </summary>
    [StoreFact]
    public void A_recovery_key_gives_an_expired_user_back_with_its_tower_character_and_gives_nothing_once_replaced()
    {
        // The device's first sign-in adopts its save and gets its recovery key; its character goes on a leaderboard,
        // so its device id is published from then on.
        StoreOldSave("local-abc");
        var first = SignIn("""{"userId":"local-abc","deviceId":"d3adbeef"}""");
        var key = Key(first);
        Assert.True(Protocol.Accounts.SignInShapes.IsRecoveryKey(key));
        using (var http = Client(Token(first)))
        {
            Assert.Equal(-1, ServerFixture.Error(ServerFixture.Call(http, "joinSeason", "characterId=d3adbeef_1700000000")));
            // The clock is moved by hand because the Upload that takes a client does not do it;
            // the instance method would, but it uploads as the fixture's own user.
            _server.Play("30,40");
            Assert.Equal(-1, ServerFixture.Error(ServerFixture.Upload(http, "d3adbeef_1700000000", 2, "30,40", 600)));
        }
        _server.Time.Now += Accounts.AccountStore.DefaultLifetime;
        SignIn(JsonSerializer.Serialize(new { token = Token(first) }), HttpStatusCode.Unauthorized);
        SignIn("""{"userId":"local-abc","deviceId":"d3adbeef"}""", HttpStatusCode.Conflict);

        // The key gives the same user back with a new token and a new key; until that token is used, the key asks
        // again for the same answer (the first was lost), and nothing changes.
        var back = SignIn(JsonSerializer.Serialize(new { userId = "local-abc", deviceId = "d3adbeef", recoveryKey = key }));
        Assert.Equal("local-abc", back.GetProperty("userId").GetString());
        Assert.NotEqual(key, Key(back));
        var before = ServerFixture.Rows(_server.Server);
        // Sent without the device id: the key alone is proof, and the repeated request gets the
        // same token and key as the one before.
        var lost = SignIn(JsonSerializer.Serialize(new { userId = "local-abc", recoveryKey = key }));
        Assert.Equal((Token(back), Key(back)), (Token(lost), Key(lost)));
        Assert.Equal(before, ServerFixture.Rows(_server.Server));

        // Its character is still its own: it joins the season of now, uploads and publishes.
        using (var http = Client(Token(back)))
        {
            // The join succeeds again, and does not answer 108, because the clock is 30 days on:
            // seasons last 14 days, so day 1 was in season 1 and day 31 is in season 3. It is also
            // the first use of the recovered token, which retires the old key.
            Assert.Equal(-1, ServerFixture.Error(ServerFixture.Call(http, "joinSeason", "characterId=d3adbeef_1700000000")));
            _server.Play("30,40");
            Assert.Equal(-1, ServerFixture.Error(ServerFixture.Upload(http, "d3adbeef_1700000000", 2, "30,40", 600)));
            ServerFixture.Send(http, "PUT", "tower/mainCharacterData/data/d3adbeef_1700000000", """{"level":3,"displayName":"Mine"}""", HttpStatusCode.NoContent).Dispose();
            Assert.Equal("3", http.GetStringAsync("db/userData/data/local-abc/count").GetAwaiter().GetResult());
        }
        // Once that token was used, the key before gives nothing; the new one does.
        before = ServerFixture.Rows(_server.Server);
        // This key gave the same answer twice while the recovered token was unused; after the join
        // above it is a conflict and changes nothing.
        SignIn(JsonSerializer.Serialize(new { userId = "local-abc", recoveryKey = key }), HttpStatusCode.Conflict);
        Assert.Equal(before, ServerFixture.Rows(_server.Server));
        // Here the user's token is still in force, and the new key signs in all the same, where a
        // device id would be a conflict.
        Assert.Equal(HttpStatusCode.OK, Route(Token(SignIn(JsonSerializer.Serialize(new { userId = "local-abc", recoveryKey = Key(back) })))));
    }

    /// <summary>
    /// The recovery key stays the way back for its holder after someone else renewed the token.
    /// Renewals neither show the key nor replace it, so the key from the first answer still works
    /// after two of them.
    /// </summary>
    [StoreFact]
    public void A_recovery_key_signs_out_whoever_renewed_the_devices_token_and_no_renewal_shows_the_key()
    {
        var first = SignIn("{}");
        var user = first.GetProperty("userId").GetString();
        // Someone else holds the token and renews it: the answers carry no recovery key, and the device's token is replaced.
        var stolen = SignIn(JsonSerializer.Serialize(new { token = Token(first) }));
        Assert.False(stolen.TryGetProperty("recoveryKey", out _));
        // Uses the renewed token, which ends the grace of the device's own one; that is why the
        // sign-in with the first token is refused further down.
        Assert.Equal(HttpStatusCode.OK, Route(Token(stolen)));
        var renewed = SignIn(JsonSerializer.Serialize(new { token = Token(stolen) }));
        Assert.False(renewed.TryGetProperty("recoveryKey", out _));
        SignIn(JsonSerializer.Serialize(new { token = Token(first) }), HttpStatusCode.Unauthorized);

        // The token of the second renewal is in force when the key is used. The recovery puts it
        // out of force: once the recovered token was used, it opens no route and renews nothing.
        var back = SignIn(JsonSerializer.Serialize(new { userId = user, recoveryKey = Key(first) }));
        Assert.Equal(user, back.GetProperty("userId").GetString());
        Assert.Equal(HttpStatusCode.OK, Route(Token(back)));
        Assert.Equal(HttpStatusCode.Unauthorized, Route(Token(renewed)));
        SignIn(JsonSerializer.Serialize(new { token = Token(renewed) }), HttpStatusCode.Unauthorized);
    }

    [StoreFact]
    public void A_user_from_before_recovery_keys_gets_one_at_its_next_renewal_and_only_then()
    {
        var first = SignIn("{}");
        // Clears the hash of all users to get the state of a user stored without a key, so that
        // the renewal below has one to give.
        using (var connection = _server.Server.Services.GetRequiredService<Database>().Open())
        using (var old = Database.Command(connection, "UPDATE users SET recovery_hash = NULL"))
            old.ExecuteNonQuery();
        var renewal = SignIn(JsonSerializer.Serialize(new { token = Token(first) }));
        var key = Key(renewal);
        // The answer was lost: the token before asks again and gets the same token and key.
        var again = SignIn(JsonSerializer.Serialize(new { token = Token(first) }));
        Assert.Equal((Token(renewal), key), (Token(again), Key(again)));
        // This renewal starts from the new token, so the user has its key already and the answer
        // leaves it out.
        Assert.False(SignIn(JsonSerializer.Serialize(new { token = Token(renewal) })).TryGetProperty("recoveryKey", out _));

        // Two lifetimes, 60 days, are past the expiry of the tokens made so far, and the key still
        // works: it does not run out with the token.
        _server.Time.Now += Accounts.AccountStore.DefaultLifetime * 2;
        var back = SignIn(JsonSerializer.Serialize(new { userId = first.GetProperty("userId").GetString(), recoveryKey = key }));
        Assert.Equal(first.GetProperty("userId").GetString(), back.GetProperty("userId").GetString());
    }

    [StoreFact]
    public void The_token_lifetime_is_a_setting()
    {
        // The setting counts in days: with "1" the token works after 23 hours and is refused at
        // 24. This server is a second one beside the class's own, with a store that its
        // ServerFixture disposes.
        using var server = new ServerFixture(new TStore(), settings: new Dictionary<string, string?> { [Accounts.AccountStore.LifetimeSetting] = "1" });
        server.Time.Now += TimeSpan.FromHours(23);
        ServerFixture.Send(server.Http, "GET", "us-central1/tower-getLeaderboard?seasonId=1&leagueId=20", null, HttpStatusCode.OK).Dispose();
        server.Time.Now += TimeSpan.FromHours(1);
        ServerFixture.Send(server.Http, "GET", "us-central1/tower-getLeaderboard?seasonId=1&leagueId=20", null, HttpStatusCode.Unauthorized).Dispose();
    }

    /// <summary>
    /// The save is inserted without an owner, so its id is neither free nor taken by a user. Naming
    /// the device in the save adopts it; no device or another one is a conflict, and a malformed
    /// one is a bad request. The refusals come first, so that the rows can be compared before the
    /// adoption changes them.
    /// </summary>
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
        // The same pair that worked a moment ago: with a live token on the user, the right device
        // is a conflict as well.
        SignIn("""{"userId":"local-abc","deviceId":"d3adbeef"}""", HttpStatusCode.Conflict);
        SignIn("""{"userId":"../x"}""", HttpStatusCode.BadRequest);
        http.Dispose();
    }

    /// <summary>
    /// Naming an id with nothing stored under it is enough to become its user. After that the id is
    /// taken, and a device id does not help, as there is no save to match it against.
    /// </summary>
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
        // A request whose body repeats a member is refused with 400, so the row is written by SQL
        // to get such a node.
        using (var connection = database.Open())
        using (var old = Database.Command(connection, "INSERT INTO cloud_nodes (path, json) VALUES (@p, '{\"gold\":1,\"gold\":2}')", ("@p", "userData/data/" + user + "/1")))
            old.ExecuteNonQuery();
        ServerFixture.Send(_server.Http, "PATCH", "db/userData/data/" + user + "/1", """{"gems":3}""", HttpStatusCode.OK);
        // The merge keeps one "gold", the last of the two, and adds the new member after it.
        Assert.Equal("""{"gold":2,"gems":3}""", await _server.Http.GetStringAsync("db/userData/data/" + user + "/1"));
    }

    [StoreFact]
    public async Task A_node_stored_deeper_than_writes_now_reach_is_still_read_written_and_deleted()
    {
        // A write below a stored row once nested its body that deep inside the row.
        var database = _server.Server.Services.GetRequiredService<Database>();
        var node = "db/userData/data/" + _server.UserId + "/1";
        // Nests 296 objects around the number 1, far more than a write may reach and more than the
        // 64 levels that System.Text.Json reads by default, so the requests below show that this
        // node can still be parsed.
        var deep = string.Concat(Enumerable.Repeat("{\"a\":", 296)) + "1" + new string('}', 296);
        // The stored path is the route without its "db/" prefix, and the owner is set, as for a
        // node that the user wrote.
        using (var connection = database.Open())
        using (var old = Database.Command(connection, "INSERT INTO cloud_nodes (path, json, owner) VALUES (@p, @j, @o)", ("@p", node["db/".Length..]), ("@j", deep), ("@o", _server.UserId)))
            old.ExecuteNonQuery();
        Assert.Equal(deep, await _server.Http.GetStringAsync(node));
        // The patch is accepted although the node is deep: its own path and body are shallow, and
        // what is already stored does not count against the write.
        ServerFixture.Send(_server.Http, "PATCH", node, """{"b":2}""", HttpStatusCode.OK).Dispose();
        Assert.Equal("2", await _server.Http.GetStringAsync(node + "/b"));
        ServerFixture.Send(_server.Http, "DELETE", node, null, HttpStatusCode.OK).Dispose();
        Assert.Equal("null", await _server.Http.GetStringAsync(node));
    }
}

/// <summary>Tower ids that played or published before ids had owners, over a server that starts again on them.</summary>
public abstract class OldTowerIdTests<TStore> : IDisposable where TStore : TestStore, new()
{
    /// <summary>
    /// Shared by both servers of the test, so the second start meets the rows and the users that
    /// the first one left.
    /// </summary>
    private readonly TStore _store = new();
    /// <summary>
    /// The clock does not move between the two starts, so the tokens given by the first server
    /// still hold at the second.
    /// </summary>
    private readonly SettableTimeProvider _time = new(ServerFixture.SeasonOneStart.AddDays(1));
    private readonly Dictionary<string, string?> _settings = new()
    {
        ["Tower:FirstSeasonStart"] = ServerFixture.SeasonOneStart.ToString("O"),
        ["Tower:SeasonDays"] = "14",
    };

    public void Dispose() => _store.Dispose();

    /// <summary>
    /// The first server makes the tables and the users; the old rows are inserted while it runs,
    /// too late for its own start. The second start over the same database then has to assign the
    /// ids.
    /// </summary>
    [StoreFact]
    public void At_start_up_each_goes_to_the_one_user_whose_save_holds_its_character_and_the_rest_to_no_one()
    {
        var database = _store.NewDatabase();
        string adaToken, eveToken;
        using (var first = RunningServer.Start(database, _time, _settings))
        {
            adaToken = first.SignIn("ada").Token;
            eveToken = first.SignIn("eve").Token;
            // What a server of before owners left: entries, a record and its index row, and saves that hold the characters.
            using var connection = first.Services.GetRequiredService<Database>().Open();
            // dev-a_100 has an entry and stands in ada's save alone; dev-b_200 has a profile and
            // stands in both saves; dev-c_300 has an entry and stands in no save. A character in a
            // save is matched to an id by its device and creation time, joined with an underscore.
            using var old = Database.Command(connection, """
                INSERT INTO tower_entries (season_id, character_id, joined_ms, progress, league_id) VALUES
                    (1, 'dev-a_100', 1, 300, 20), (1, 'dev-c_300', 1, 200, 20);
                INSERT INTO tower_profiles (character_id, data, updated_s) VALUES ('dev-b_200', '{"level":2}', 1);
                INSERT INTO cloud_nodes (path, json) VALUES
                    ('tower/mainCharacterData/lastUpdate/timeById/dev-a_100', '100'),
                    ('userData/data/ada/1', '{"mainCharacterDatas":[{"deviceIdWhenCreateCharacter":"dev-a","timeCreateCharacter":100},{"deviceIdWhenCreateCharacter":"dev-b","timeCreateCharacter":200}]}'),
                    ('userData/data/eve/1', '{"mainCharacterDatas":[{"deviceIdWhenCreateCharacter":"dev-b","timeCreateCharacter":200}]}');
                """);
            old.ExecuteNonQuery();
        }
        using var server = RunningServer.Start(database, _time, _settings);
        HttpClient Client(string token)
        {
            var http = new HttpClient { BaseAddress = server.Address };
            http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
            return http;
        }
        using var ada = Client(adaToken);
        using var eve = Client(eveToken);
        var record = """{"level":3,"displayName":"Mine"}""";
        // Taken after the second start, which itself writes owners, so the comparison covers just
        // the four refused requests.
        var before = ServerFixture.Rows(server);
        // Eve is refused ada's id, both players are refused the id that both saves hold, and an id
        // that no save holds is refused too.
        ServerFixture.Send(eve, "PUT", "tower/mainCharacterData/data/dev-a_100", record, HttpStatusCode.Forbidden).Dispose();
        ServerFixture.Send(ada, "PUT", "tower/mainCharacterData/data/dev-b_200", record, HttpStatusCode.Forbidden).Dispose();
        ServerFixture.Send(eve, "PUT", "tower/mainCharacterData/data/dev-b_200", record, HttpStatusCode.Forbidden).Dispose();
        ServerFixture.Send(eve, "GET", "us-central1/tower-joinSeason?characterId=dev-c_300", null, HttpStatusCode.Forbidden).Dispose();
        Assert.Equal(before, ServerFixture.Rows(server));
        ServerFixture.Send(ada, "PUT", "tower/mainCharacterData/data/dev-a_100", record, HttpStatusCode.NoContent).Dispose();
        // The index row was inserted without an owner and must be readable by ada now; the last
        // query checks the owner stored with it.
        ServerFixture.Send(ada, "GET", "db/tower/mainCharacterData/lastUpdate/timeById/dev-a_100", null, HttpStatusCode.OK).Dispose();

        using var connection2 = server.Services.GetRequiredService<Database>().Open();
        var found = new List<string>();
        using (var owners = Database.Command(connection2, "SELECT character_id, user_id FROM tower_owners ORDER BY character_id"))
        using (var rows = owners.ExecuteReader())
            while (rows.Read()) found.Add(rows.GetString(0) + "=" + rows.GetString(1));
        // Ids without one clear user are recorded too, with no user named, and not left out: the
        // ambiguous and the unmatched id end up the same.
        Assert.Equal(["dev-a_100=ada", "dev-b_200=", "dev-c_300="], found);
        using var index = Database.Command(connection2, "SELECT owner FROM cloud_nodes WHERE path = 'tower/mainCharacterData/lastUpdate/timeById/dev-a_100'");
        Assert.Equal("ada", index.ExecuteScalar());
    }
}

public sealed class OldTowerIdOnSqlite : OldTowerIdTests<SqliteStore>;

public sealed class OldTowerIdOnPostgres : OldTowerIdTests<PostgresStore>;

/// <summary>
/// The fixture type has to name the same store as the test class, so each of these two classes gets
/// a TwoPlayers on a database of its own.
/// </summary>
public sealed class SignInAndOwnershipOnSqlite(TwoPlayers<SqliteStore> players) : SignInAndOwnershipTests<SqliteStore>(players);

public sealed class SignInAndOwnershipOnPostgres(TwoPlayers<PostgresStore> players) : SignInAndOwnershipTests<PostgresStore>(players);

public sealed class SignInOnSqlite : SignInTests<SqliteStore>;

public sealed class SignInOnPostgres : SignInTests<PostgresStore>;
