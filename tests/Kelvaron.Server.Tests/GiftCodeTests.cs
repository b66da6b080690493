/*
 * Tests gift codes over HTTP against a running server whose clock the test controls. Make creates
 * a code with the admin key, and Redeem sends a signed-in player's request and returns the error
 * code with the whole answer. Refusals also arrive with status 200, so the tests judge the error
 * field and not the status. Many tests follow a refusal with a redemption that must succeed, to
 * show that the refusal recorded nothing. The last test skips the server and works on the store
 * directly.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Kelvaron.Protocol.GiftCodes;
using Kelvaron.Server.GiftCodes;
using Kelvaron.Server.Tests.Stores;

namespace Kelvaron.Server.Tests;

/// <summary>Gift codes on the real server: made with the admin key, checked and recorded by the server alone.</summary>
public abstract class GiftCodeTests<TStore> : IDisposable where TStore : TestStore, new()
{
    private const string AdminKey = "test-admin-key";

    private readonly TStore _store = new();
    /// <summary>
    /// The server runs on this clock, so an expiry worked out from it is exact and does not depend
    /// on the real date.
    /// </summary>
    private readonly SettableTimeProvider _time = new(new DateTimeOffset(2026, 3, 1, 0, 0, 0, TimeSpan.Zero));
    private readonly RunningServer _server;
    private readonly HttpClient _http;
    /// <summary>
    /// Clients are kept per user id, so a player signs in once per test. This is a plain
    /// dictionary, so it must not be filled from several threads.
    /// </summary>
    private readonly Dictionary<string, HttpClient> _players = new();

    public GiftCodeTests()
    {
        _server = RunningServer.Start(_store.NewDatabase(), _time, new Dictionary<string, string?>
        {
            [GiftCodeEndpoints.AdminKeySetting] = AdminKey,
            // Its players are many users signing in from one address.
            [Accounts.RateLimits.SignInsSetting] = "1000",
        });
        // Carries no sign-in; it serves the admin requests, which identify themselves by key
        // alone.
        _http = new HttpClient { BaseAddress = _server.Address };
    }

    /// <summary>A signed-in client of the player with that id (signed in on first use).</summary>
    private HttpClient Player(string user)
    {
        if (!_players.TryGetValue(user, out var http)) _players[user] = http = _server.SignIn(user).Http;
        return http;
    }

    public void Dispose()
    {
        // Clients go first, then the server, and the store last, because the server still uses its
        // database until it stops.
        foreach (var http in _players.Values) http.Dispose();
        _http.Dispose();
        _server.Dispose();
        _store.Dispose();
    }

    /// <summary>
    /// Returns the status instead of checking it, so that tests can also expect a refusal. A null
    /// key sends no header at all, which is a different case from a wrong key.
    /// </summary>
    private HttpStatusCode Make(string code, object spec, string? key = AdminKey)
    {
        using var request = new HttpRequestMessage(HttpMethod.Put, "giftCode/codes/" + Uri.EscapeDataString(code)) { Content = JsonContent.Create(spec) };
        if (key is not null) request.Headers.Add("X-Admin-Key", key);
        return _http.Send(request).StatusCode;
    }

    /// <summary>
    /// The zero defaults set no bound on uses, level or expiry, so a test names only the limit it
    /// is about.
    /// </summary>
    private static object Spec(int usageCount = 0, int group = 0, int level = 0, long expire = 0) => new
    {
        rewards = new[] { new { itemType = "Gold", itemId = 500, quantity = 2 } },
        expireTimeInSeconds = expire, usageCount, group, levelRequirement = level,
    };

    /// <summary>
    /// The user comes from the signed-in client and not from the body. Clone detaches the answer
    /// from its parsed document so that it can be returned.
    /// </summary>
    private (GiftCodeError Error, JsonElement Answer) Redeem(string user, object body)
    {
        var response = Player(user).PostAsJsonAsync("giftCode/redeem", body).GetAwaiter().GetResult();
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var answer = JsonDocument.Parse(response.Content.ReadAsStringAsync().GetAwaiter().GetResult()).RootElement.Clone();
        return ((GiftCodeError)answer.GetProperty("error").GetInt32(), answer);
    }

    private GiftCodeError Redeem(string code, string user, int level = 10) => Redeem(user, new { code, level, version = "1.0.0.0" }).Error;

    [StoreFact]
    public void A_code_gives_its_rewards_once_per_player_and_a_second_try_is_refused()
    {
        Assert.Equal(HttpStatusCode.NoContent, Make("SPRING", Spec()));
        var (error, answer) = Redeem("ada", new { code = "SPRING", level = 3, version = "1.0.0.0" });
        Assert.Equal(GiftCodeError.SUCCESS, error);
        var reward = Assert.Single(answer.GetProperty("rewards").EnumerateArray().ToList());
        Assert.Equal("Gold", reward.GetProperty("itemType").GetString());
        Assert.Equal(500, reward.GetProperty("itemId").GetInt32());
        Assert.Equal(2, reward.GetProperty("quantity").GetInt32());

        // Another user id in the body changes nothing: the server redeems for the signed-in user.
        var (again, refused) = Redeem("ada", new { userId = "someone-else", code = "SPRING", level = 3, version = "1.0.0.0" });
        Assert.Equal(GiftCodeError.ALREADY_USED, again);
        Assert.Empty(refused.GetProperty("rewards").EnumerateArray());
        // Use is counted per player: the code that ada has spent still works for bob.
        Assert.Equal(GiftCodeError.SUCCESS, Redeem("SPRING", "bob"));
    }

    /// <summary>
    /// The third case carries SQL in the code. It must be looked up as plain text, and the later
    /// redemption of SPRING shows that the table is still there.
    /// </summary>
    [StoreTheory]
    [InlineData("", GiftCodeError.UNDEFINED_GIFT_CODE)]
    [InlineData("NOPE", GiftCodeError.NOT_EXISTED_GIFT_CODE)]
    [InlineData("SPRING'; DROP TABLE gift_codes; --", GiftCodeError.NOT_EXISTED_GIFT_CODE)]
    public void Empty_unknown_and_malformed_codes_are_refused_without_a_grant(string code, GiftCodeError expected)
    {
        Make("SPRING", Spec());
        Assert.Equal(expected, Redeem(code, "ada"));
        Assert.Equal(GiftCodeError.SUCCESS, Redeem("SPRING", "ada"));
    }

    [StoreFact]
    public void Limits_expiry_level_and_group_are_checked_by_the_server()
    {
        Make("ONCE", Spec(usageCount: 1));
        Assert.Equal(GiftCodeError.SUCCESS, Redeem("ONCE", "ada"));
        Assert.Equal(GiftCodeError.USAGE_LIMIT_REACHED, Redeem("ONCE", "bob"));

        // One second before the server's present is already expired.
        Make("OLD", Spec(expire: _time.Now.ToUnixTimeSeconds() - 1));
        Assert.Equal(GiftCodeError.EXPIRED_GIFT_CODE, Redeem("OLD", "ada"));

        Make("HIGH", Spec(level: 20));
        // Level 19 is one short of 20, and the message returns the level needed, as text.
        var (error, answer) = Redeem("ada", new { code = "HIGH", level = 19, version = "1" });
        Assert.Equal(GiftCodeError.INSUFFICIENT_LEVEL, error);
        Assert.Equal("20", answer.GetProperty("message").GetString());

        // Codes of one group exclude each other per player: after EVENT_A, ada is refused EVENT_B,
        // while bob, who used neither, gets it.
        Make("EVENT_A", Spec(group: 7));
        Make("EVENT_B", Spec(group: 7));
        Assert.Equal(GiftCodeError.SUCCESS, Redeem("EVENT_A", "ada"));
        Assert.Equal(GiftCodeError.SAME_GROUP_USED, Redeem("EVENT_B", "ada"));
        Assert.Equal(GiftCodeError.SUCCESS, Redeem("EVENT_B", "bob"));
    }

    [StoreFact]
    public void Players_redeeming_at_once_each_count_once_against_the_limit()
    {
        Make("RUSH", Spec(usageCount: 5));
        // Signs all players in beforehand on one thread, so that the parallel part only reads the
        // dictionary and the redemptions really compete.
        foreach (var i in Enumerable.Range(0, 12)) Player("p" + i);
        var outcomes = Enumerable.Range(0, 12).AsParallel().Select(i => Redeem("RUSH", "p" + i)).ToList();
        // Twelve players compete for five uses, so exactly five succeed and the other seven meet
        // the limit. A check and a count made in separate steps could let a sixth through.
        Assert.Equal(5, outcomes.Count(e => e == GiftCodeError.SUCCESS));
        Assert.Equal(7, outcomes.Count(e => e == GiftCodeError.USAGE_LIMIT_REACHED));
    }

    [StoreTheory]
    [InlineData(null)]
    [InlineData("wrong")]
    public void Codes_are_made_only_with_the_admin_key(string? key)
    {
        Assert.Equal(HttpStatusCode.Unauthorized, Make("FREE", Spec(), key));
        // The refused request must not have created the code either.
        Assert.Equal(GiftCodeError.NOT_EXISTED_GIFT_CODE, Redeem("FREE", "ada"));
    }

    /// <summary>
    /// Parts compare as numbers, so 1.10 is newer than 1.9 although it sorts earlier as text. A
    /// version of "1" is below 1.5, one that cannot be read counts as too old, and an empty minimum
    /// admits everyone.
    /// </summary>
    [StoreTheory]
    [InlineData("1.5", "1.5.0.0", GiftCodeError.SUCCESS)]
    [InlineData("1.5", "2.0.0.0", GiftCodeError.SUCCESS)]
    [InlineData("1.9", "1.10.0.0", GiftCodeError.SUCCESS)]
    [InlineData("1.5", "1.4.9.9", GiftCodeError.OUTDATED_CLIENT_VERSION)]
    [InlineData("1.5", "1", GiftCodeError.OUTDATED_CLIENT_VERSION)]
    [InlineData("1.5", "one.two", GiftCodeError.OUTDATED_CLIENT_VERSION)]
    [InlineData("", "0.1", GiftCodeError.SUCCESS)]
    public void A_code_with_a_minimum_client_version_is_redeemed_only_by_a_client_at_least_as_new(string minimum, string version, GiftCodeError expected)
    {
        Assert.Equal(HttpStatusCode.NoContent, Make("VERSIONED", new
        {
            rewards = new[] { new { itemType = "Gold", itemId = 500, quantity = 2 } },
            expireTimeInSeconds = 0L, usageCount = 0, group = 0, levelRequirement = 0, minClientVersion = minimum,
        }));
        var (error, answer) = Redeem("ada", new { code = "VERSIONED", level = 3, version });
        Assert.Equal(expected, error);
        // The refusal names the minimum exactly as it was written when the code was made.
        if (expected == GiftCodeError.OUTDATED_CLIENT_VERSION) Assert.Equal(minimum, answer.GetProperty("message").GetString());
        // A refused client can still redeem once it is new enough: nothing was recorded.
        if (expected != GiftCodeError.SUCCESS) Assert.Equal(GiftCodeError.SUCCESS, Redeem("ada", new { code = "VERSIONED", level = 3, version = "9.9.0.0" }).Error);
    }

    /// <summary>
    /// A bad minimum is turned away when the code is made, so it does not first come to light when
    /// a player redeems.
    /// </summary>
    [StoreFact]
    public void A_code_whose_minimum_client_version_does_not_read_as_numbers_is_not_made()
    {
        Assert.Equal(HttpStatusCode.BadRequest, Make("BADMIN", new
        {
            rewards = new[] { new { itemType = "Gold", itemId = 500, quantity = 2 } },
            expireTimeInSeconds = 0L, usageCount = 0, group = 0, levelRequirement = 0, minClientVersion = "1.x",
        }));
    }

    [StoreFact]
    public void A_database_made_before_codes_had_a_minimum_version_gains_the_column_and_its_codes_still_redeem()
    {
        using var database = new Kelvaron.Server.Storage.Database(_store.NewDatabase());
        var older = System.Text.RegularExpressions.Regex.Replace(GiftCodeStore.Schema, @",\s*min_client_version[^\n]*", string.Empty);
        // Makes sure the pattern really removed the column; otherwise the test would pass on the
        // current schema and show nothing.
        Assert.DoesNotContain("min_client_version", older, StringComparison.Ordinal);
        database.Migrate(older);
        GiftCodeStore.Upgrade(database);
        // The second call must do no harm to a database that already has the column, as happens
        // when an upgrade is run again.
        GiftCodeStore.Upgrade(database);
        var store = new GiftCodeStore(database);
        // Created without a minimum version, so the row relies on what the added column holds when
        // none is given.
        store.Create("OLDER", [new Kelvaron.Protocol.GiftCodes.GiftCodeReward("Gold", 1, 1)], 0, 0, 0, 0);
        Assert.Equal(GiftCodeError.SUCCESS, store.Redeem("OLDER", "ada", 1, 0, "1.0.0.0").Error);
    }
}

public sealed class GiftCodesOnSqlite : GiftCodeTests<SqliteStore>;

public sealed class GiftCodesOnPostgres : GiftCodeTests<PostgresStore>;
