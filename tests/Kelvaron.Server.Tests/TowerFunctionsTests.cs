/*
 * Runs the tower's season, upload, ranking and reward functions and the profile records against a
 * real server, once per database. The two abstract classes hold the tests, and the small classes
 * at the end bind them to SQLite or PostgreSQL. Each test case gets a new instance, and with it a
 * new fixture and store, so characters and clock changes do not carry over. Tests move through
 * seasons by setting the fixture's clock. Through ServerFixture.Error an accepted call reads as -1
 * and a refused one as its own code.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Kelvaron.Server.Tests.Stores;
using Microsoft.Extensions.DependencyInjection;

namespace Kelvaron.Server.Tests;

/// <summary>
/// A join comes before an upload, and an upload before a claim, so most tests begin by joining
/// "dev1_100". The new() constraint lets each fixture make its own store.
/// </summary>
public abstract class TowerFunctionsTests<TStore> : IDisposable where TStore : TestStore, new()
{
    private readonly ServerFixture _server = new(new TStore());

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Reads the current season together with the character's progress in it; which season is
    /// current follows from the fixture's clock.
    /// </summary>
    private JsonElement Season(string id) => _server.Call("getSeasonInfoAndCharacterProgress", "characterId=" + id + "&version=1.0.0.0");

    /// <summary>
    /// Walks one character over a season boundary: what was current progress in season one must
    /// appear as previous progress in season two, while the new season starts unjoined.
    /// </summary>
    [StoreFact]
    public void A_season_follows_the_schedule_and_a_join_shows_in_the_season_answer_and_in_the_next_seasons_previous_progress()
    {
        var before = Season("dev1_100");
        Assert.Equal(-1, ServerFixture.Error(before));
        var result = before.GetProperty("result");
        Assert.Equal(1, result.GetProperty("seasonId").GetInt32());
        Assert.Equal(ServerFixture.SeasonOneStart.ToUnixTimeMilliseconds(), result.GetProperty("seasonStartTime").GetInt64());
        Assert.Equal(ServerFixture.SeasonOneStart.AddDays(14).ToUnixTimeMilliseconds(), result.GetProperty("seasonEndTime").GetInt64());
        Assert.False(result.GetProperty("characterProgress").GetProperty("join").GetBoolean());

        var join = _server.Call("joinSeason", "characterId=dev1_100");
        Assert.Equal(-1, ServerFixture.Error(join));
        Assert.Equal(1, join.GetProperty("result").GetProperty("seasonId").GetInt32());
        Assert.Equal(-1, ServerFixture.Error(_server.Upload("dev1_100", 2, "30,41", 600)));
        Assert.True(Season("dev1_100").GetProperty("result").GetProperty("characterProgress").GetProperty("join").GetBoolean());

        // Seasons last 14 days, so day 15 falls in season two, which runs from day 14 to day 28.
        _server.Time.Now = ServerFixture.SeasonOneStart.AddDays(15);
        var next = Season("dev1_100").GetProperty("result");
        Assert.Equal(2, next.GetProperty("seasonId").GetInt32());
        Assert.False(next.GetProperty("characterProgress").GetProperty("join").GetBoolean());
        Assert.Equal(1, next.GetProperty("prevSeasonId").GetInt32());
        var previous = next.GetProperty("prevCharacterProgress");
        Assert.True(previous.GetProperty("join").GetBoolean());
        Assert.Equal(2, previous.GetProperty("progress").GetProperty("f").GetInt32());
        Assert.Equal([30, 41], previous.GetProperty("progress").GetProperty("ct").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal(600, previous.GetProperty("progress").GetProperty("p").GetInt32());
    }

    /// <summary>
    /// The refusal must also leave the entry alone: a join that reset it would bring the progress
    /// back from 300 to 0.
    /// </summary>
    [StoreFact]
    public void A_second_join_of_one_season_is_refused_and_keeps_the_progress_of_the_first()
    {
        Assert.Equal(-1, ServerFixture.Error(_server.Call("joinSeason", "characterId=dev1_100")));
        Assert.Equal(-1, ServerFixture.Error(_server.Upload("dev1_100", 1, "30", 300)));
        Assert.Equal(108, ServerFixture.Error(_server.Call("joinSeason", "characterId=dev1_100")));
        Assert.Equal(300, Season("dev1_100").GetProperty("result").GetProperty("characterProgress").GetProperty("progress").GetProperty("p").GetInt32());
    }

    /// <summary>
    /// Each row is refused for one argument. Character ids such as "dev1_100" pass, while "abc" has
    /// no underscore part and "abc_12x" ends in a letter. A missing league answers 119 and an
    /// unknown one 118; seasons 0 and 9 both answer 117. The percent-escaped rows decode to a path
    /// and to SQL text, which must be turned away as misshapen ids.
    /// </summary>
    [StoreTheory]
    [InlineData("joinSeason", "characterId=", 103)]
    [InlineData("joinSeason", "characterId=..%2F..%2Fx_1", 116)]
    [InlineData("joinSeason", "characterId=a%27%3B%20DROP%20TABLE%20tower_entries%3B--_1", 116)]
    [InlineData("joinSeason", "characterId=abc", 116)]
    [InlineData("claimReward", "characterId=abc_12x", 116)]
    [InlineData("getRanking", "characterId=dev1_100&seasonId=x", 104)]
    [InlineData("getRanking", "characterId=dev1_100&seasonId=9", 117)]
    [InlineData("getLeaderboard", "seasonId=1", 119)]
    [InlineData("getLeaderboard", "seasonId=1&leagueId=30", 118)]
    [InlineData("getLeaderboard", "seasonId=0&leagueId=20", 117)]
    [InlineData("getSeasonInfoAndCharacterProgress", "characterId=dev1_100&version=1%3Bx", 124)]
    public void Misshapen_arguments_are_refused_with_their_code(string function, string query, int code)
    {
        Assert.Equal(code, ServerFixture.Error(_server.Call(function, query)));
        // The table is still there and usable afterwards.
        Assert.Equal(-1, ServerFixture.Error(_server.Call("joinSeason", "characterId=dev1_100")));
    }

    /// <summary>
    /// Each row spoils or omits one argument and keeps the others valid, so the code tells which
    /// check refused it. A list that does not parse ("30,a") answers 101, while a negative time
    /// answers 113, the code that an upload too soon after the join also gets.
    /// </summary>
    [StoreTheory]
    [InlineData("floor=0&times=30&progress=300&leagueId=20&displayName=Ada&groupId=1&level=5&power=1&version=1.0", 114)]
    [InlineData("floor=x&times=30&progress=300&leagueId=20&displayName=Ada&groupId=1&level=5&power=1&version=1.0", 100)]
    [InlineData("floor=1&progress=300&leagueId=20&displayName=Ada&groupId=1&level=5&power=1&version=1.0", 112)]
    [InlineData("floor=2&times=30,a&progress=300&leagueId=20&displayName=Ada&groupId=1&level=5&power=1&version=1.0", 101)]
    [InlineData("floor=1&times=-4&progress=300&leagueId=20&displayName=Ada&groupId=1&level=5&power=1&version=1.0", 113)]
    [InlineData("floor=1&times=30&progress=-1&leagueId=20&displayName=Ada&groupId=1&level=5&power=1&version=1.0", 115)]
    [InlineData("floor=1&times=30&progress=300&displayName=Ada&groupId=1&level=5&power=1&version=1.0", 119)]
    [InlineData("floor=1&times=30&progress=300&leagueId=7&displayName=Ada&groupId=1&level=5&power=1&version=1.0", 118)]
    [InlineData("floor=1&times=30&progress=300&leagueId=20&displayName=&groupId=1&level=5&power=1&version=1.0", 120)]
    [InlineData("floor=1&times=30&progress=300&leagueId=20&displayName=Ada&groupId=-1&level=5&power=1&version=1.0", 123)]
    [InlineData("floor=1&times=30&progress=300&leagueId=20&displayName=Ada&groupId=1&level=x&power=1&version=1.0", 121)]
    [InlineData("floor=1&times=30&progress=300&leagueId=20&displayName=Ada&groupId=1&level=5&power=-3&version=1.0", 122)]
    [InlineData("floor=1&times=30&progress=300&leagueId=20&displayName=Ada&groupId=1&level=5&power=1&version=", 124)]
    public void A_progress_upload_checks_every_argument(string query, int code)
    {
        // Without this join the upload could be refused with 106, for a character that has not
        // joined, and the row's own check would not be seen.
        _server.Call("joinSeason", "characterId=dev1_100");
        Assert.Equal(code, ServerFixture.Error(_server.Call("setCharacterProgress", "characterId=dev1_100&" + query)));
    }

    /// <summary>
    /// Covers the life of a ranking: refusal before the join, ranks that shift as better uploads
    /// arrive, refusal of a lower one, and what the public board shows.
    /// </summary>
    [StoreFact]
    public async Task Uploads_need_a_join_never_lower_a_record_and_rank_by_progress()
    {
        Assert.Equal(106, ServerFixture.Error(_server.Upload("dev1_100", 1, "30", 300)));
        foreach (var id in new[] { "dev1_100", "dev2_200", "dev3_300" }) _server.Call("joinSeason", "characterId=" + id);
        // The rank is the one held right after the upload: 600 leads alone, 900 then takes first
        // place, and 300 comes in third behind both.
        Assert.Equal(1, _server.Upload("dev1_100", 2, "30,40", 600).GetProperty("result").GetProperty("newRank").GetInt32());
        Assert.Equal(1, _server.Upload("dev2_200", 3, "30,40,50", 900).GetProperty("result").GetProperty("newRank").GetInt32());
        Assert.Equal(3, _server.Upload("dev3_300", 1, "30", 300).GetProperty("result").GetProperty("newRank").GetInt32());
        // 100 is below the stored 900, so it is refused; the board below still has this character
        // first with floor 3.
        Assert.Equal(107, ServerFixture.Error(_server.Upload("dev2_200", 1, "30", 100)));

        var board = _server.Call("getLeaderboard", "seasonId=1&leagueId=20").GetProperty("result").EnumerateArray().ToList();
        Assert.Equal(["dev2_200", "dev1_100", "dev3_300"], board.Select(r => r.GetProperty("ci").GetString()));
        Assert.Equal([1, 2, 3], board.Select(r => r.GetProperty("r").GetInt32()));
        Assert.Equal(3, board[0].GetProperty("f").GetInt32());
        // Others read no account data: the country sent with the upload is not in the rows.
        Assert.All(board, r => Assert.Equal(["ci", "ct", "dn", "f", "gi", "l", "r", "p"], r.EnumerateObject().Select(p => p.Name)));
        // Searches the raw text, so the country would be found at any depth of the answer, not
        // just among the row's own members.
        Assert.DoesNotContain("Freedonia", await _server.Http.GetStringAsync("us-central1/tower-getLeaderboard?seasonId=1&leagueId=20"));

        // This character was first when it uploaded and is second now, so the rank is worked out
        // from the present entries and not kept from the upload.
        Assert.Equal(2, _server.Call("getRanking", "characterId=dev1_100&seasonId=1").GetProperty("result").GetInt32());
        Assert.Equal(106, ServerFixture.Error(_server.Call("getRanking", "characterId=dev9_900&seasonId=1")));
    }

    /// <summary>
    /// Three characters tell the refusals apart: the first joins and uploads, the second only
    /// joins, the third does neither. While season one runs there is no earlier season to pay for,
    /// hence 109.
    /// </summary>
    [StoreFact]
    public void The_previous_seasons_reward_is_claimable_once_and_only_by_who_played_it()
    {
        _server.Call("joinSeason", "characterId=dev1_100");
        _server.Upload("dev1_100", 1, "30", 300);
        _server.Call("joinSeason", "characterId=dev2_200");
        Assert.Equal(109, ServerFixture.Error(_server.Call("claimReward", "characterId=dev1_100")));
        Assert.Equal(109, _server.Call("checkIfClaimable", "characterId=dev1_100").GetProperty("result").GetProperty("messageCode").GetInt32());

        // Day 20 lies in season two, so season one is now the previous season and its reward is
        // open.
        _server.Time.Now = ServerFixture.SeasonOneStart.AddDays(20);
        var check = _server.Call("checkIfClaimable", "characterId=dev1_100");
        Assert.Equal(-1, ServerFixture.Error(check));
        Assert.True(check.GetProperty("result").GetProperty("claimable").GetBoolean());
        // Joining without an upload answers 110, and not having joined answers 106.
        // checkIfClaimable carries these as messageCode inside its result, whereas claimReward
        // answers them as its error.
        Assert.Equal(110, _server.Call("checkIfClaimable", "characterId=dev2_200").GetProperty("result").GetProperty("messageCode").GetInt32());
        Assert.Equal(106, _server.Call("checkIfClaimable", "characterId=dev3_300").GetProperty("result").GetProperty("messageCode").GetInt32());

        Assert.Equal(-1, ServerFixture.Error(_server.Call("claimReward", "characterId=dev1_100")));
        Assert.Equal(111, ServerFixture.Error(_server.Call("claimReward", "characterId=dev1_100")));
        var after = _server.Call("checkIfClaimable", "characterId=dev1_100").GetProperty("result");
        Assert.False(after.GetProperty("claimable").GetBoolean());
        Assert.Equal(111, after.GetProperty("messageCode").GetInt32());
    }

    /// <summary>
    /// Checking for an earlier claim and recording the new one must act as one step: if two calls
    /// both passed the check before either recorded, two answers would be -1.
    /// </summary>
    [StoreFact]
    public void Claims_at_once_pay_one_of_them()
    {
        _server.Call("joinSeason", "characterId=dev1_100");
        _server.Upload("dev1_100", 1, "30", 300);
        _server.Time.Now = ServerFixture.SeasonOneStart.AddDays(20);
        // Sends eight claims from parallel threads, as many at once as PLINQ allows. ToList waits
        // for them all, so the checks below see one -1 and seven 111.
        var answers = Enumerable.Range(0, 8).AsParallel().Select(_ => ServerFixture.Error(_server.Call("claimReward", "characterId=dev1_100"))).ToList();
        Assert.Single(answers, code => code == -1);
        Assert.All(answers.Where(code => code != -1), code => Assert.Equal(111, code));
    }

    /// <summary>
    /// The times 30 and 40 add up to 70 seconds. At 69 seconds after the join the upload is refused
    /// with 113, and at exactly 70 it passes, so the limit itself is allowed.
    /// </summary>
    [StoreTheory]
    [InlineData(69, 113)]
    [InlineData(70, -1)]
    [InlineData(3600, -1)]
    public void An_upload_comes_no_sooner_after_the_join_than_its_times_add_up_to(int secondsAfterJoin, int code)
    {
        Assert.Equal(-1, ServerFixture.Error(_server.Call("joinSeason", "characterId=dev1_100")));
        _server.Time.Now += TimeSpan.FromSeconds(secondsAfterJoin);
        Assert.Equal(code, ServerFixture.Error(ServerFixture.Upload(_server.Http, "dev1_100", 2, "30,40", 600)));
        // A refused upload must store nothing, so the joined entry still reads 0.
        Assert.Equal(code == -1 ? 600 : 0, Season("dev1_100").GetProperty("result").GetProperty("characterProgress").GetProperty("progress").GetProperty("p").GetInt32());
    }

    /// <summary>
    /// The zero-width space, the line separator and the byte order mark are dropped, and the 60
    /// combining accents after the last letter are cut to three.
    /// </summary>
    [StoreFact]
    public void A_name_with_invisible_characters_and_piled_marks_is_stored_and_shown_cleaned()
    {
        _server.Call("joinSeason", "characterId=dev1_100");
        var name = "A\u200Bd\u2028a\uFEFF" + string.Concat(Enumerable.Repeat("\u0301", 60));
        Assert.Equal(-1, ServerFixture.Error(_server.Upload("dev1_100", 1, "30", 300, name: name)));
        var row = _server.Call("getLeaderboard", "seasonId=1&leagueId=20").GetProperty("result")[0];
        Assert.Equal("Ada\u0301\u0301\u0301", row.GetProperty("dn").GetString());
        // Reads the column itself, because a server that cleaned names only when showing them
        // would pass the leaderboard check above. Only one character joined, so the query has a
        // single row.
        using var connection = _server.Server.Services.GetRequiredService<Kelvaron.Server.Storage.Database>().Open();
        using var stored = Kelvaron.Server.Storage.Database.Command(connection, "SELECT display_name FROM tower_entries");
        Assert.Equal("Ada\u0301\u0301\u0301", stored.ExecuteScalar());
    }

    /// <summary>
    /// Uploads 70 seconds of times without moving the clock after the join, which the default
    /// setting refuses with 113.
    /// </summary>
    [StoreFact]
    public void A_server_for_tools_may_leave_the_run_time_check_off()
    {
        using var server = new ServerFixture(new TStore(), settings: new Dictionary<string, string?> { [Kelvaron.Server.Tower.TowerFunctions.CheckRunTimesSetting] = "false" });
        server.Call("joinSeason", "characterId=dev1_100");
        Assert.Equal(-1, ServerFixture.Error(ServerFixture.Upload(server.Http, "dev1_100", 2, "30,40", 600)));
    }

    [StoreFact]
    public async Task A_user_owns_as_many_characters_as_one_player_makes_and_no_more()
    {
        // The ids run dev1_100, dev2_100 and so on. The extra id dev9_100 is a new one only while
        // MaxCharactersPerUser is below 9; raising it that far calls for another id here.
        for (var i = 1; i <= Protocol.Tower.TowerRoutes.MaxCharactersPerUser; i++)
            Assert.Equal(-1, ServerFixture.Error(_server.Call("joinSeason", "characterId=dev" + i + "_100")));
        // Going over the limit is answered by HTTP status 403 and not by a tower code, so the test
        // looks at the response itself.
        using var extra = await _server.Http.GetAsync("us-central1/tower-joinSeason?characterId=dev9_100");
        Assert.Equal(HttpStatusCode.Forbidden, extra.StatusCode);
        // Another user takes that id, and the first user's own ids still answer.
        var (other, _, _) = _server.Server.SignIn();
        // Shows that the limit belongs to the user and not to the id, and that the refused join
        // did not reserve the id for the first user.
        Assert.Equal(-1, ServerFixture.Error(ServerFixture.Call(other, "joinSeason", "characterId=dev9_100")));
        Assert.Equal(-1, ServerFixture.Error(_server.Upload("dev1_100", 1, "30", 300)));
        other.Dispose();
    }

    /// <summary>
    /// The changeover is the last stretch of a season. With 14 days and 60 minutes, the clock set
    /// to 30 minutes before the end stands in the middle of it.
    /// </summary>
    [StoreFact]
    public void During_the_changeover_no_one_joins_or_uploads()
    {
        using var server = new ServerFixture(new TStore(), seasonDays: 14, transitionMinutes: 60);
        // Joins before the changeover, so that the later upload is refused with 105 for the time
        // and not with 106 for a missing join.
        server.Call("joinSeason", "characterId=dev1_100");
        server.Time.Now = ServerFixture.SeasonOneStart.AddDays(14).AddMinutes(-30);
        Assert.True(server.Call("getSeasonInfoAndCharacterProgress", "characterId=dev1_100").GetProperty("result").GetProperty("isTransitioning").GetBoolean());
        Assert.Equal(105, ServerFixture.Error(server.Call("joinSeason", "characterId=dev2_200")));
        Assert.Equal(105, ServerFixture.Error(server.Upload("dev1_100", 1, "30", 300)));
    }
}

/// <summary>
/// Tests the profile records that clients put and get as JSON under a character id: which members
/// are kept, which ids and bodies are refused, and how display names are cleaned.
/// </summary>
public abstract class ProfileStoreTests<TStore> : IDisposable where TStore : TestStore, new()
{
    private readonly ServerFixture _server = new(new TStore());

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// The user id, country, diamond data and purchases in the record must not come back. The
    /// comparison is ordered, so the kept members must also return in the order they were sent.
    /// </summary>
    [StoreFact]
    public async Task A_profile_keeps_its_allowed_members_only_and_reads_back()
    {
        var record = """{"level":7,"displayName":"Ada","power_":1234,"userId":"u-1","CountryInfo":{"CountryName":"Freedonia"},"diamondData":{"v":5},"purchaseInfos":[1],"profileEquipment":{"a":1},"equipments_":{"equippedEquipments":[]}}""";
        var put = await _server.Http.PutAsync(ProfilePath("dev1_100"), new StringContent(record, Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.NoContent, put.StatusCode);

        using var read = JsonDocument.Parse(await _server.Http.GetStringAsync(ProfilePath("dev1_100")));
        Assert.Equal(["level", "displayName", "power_", "profileEquipment", "equipments_"], read.RootElement.EnumerateObject().Select(p => p.Name));
    }

    /// <summary>
    /// The first id decodes to "../x_1" and fails on its shape; the second has a good shape but no
    /// record, hence 404 and not 400.
    /// </summary>
    [StoreTheory]
    [InlineData("..%2Fx_1", HttpStatusCode.BadRequest)]
    [InlineData("nobody_1", HttpStatusCode.NotFound)]
    public async Task An_unknown_or_misshapen_id_reads_nothing(string id, HttpStatusCode status) =>
        Assert.Equal(status, (await _server.Http.GetAsync(ProfilePath(id))).StatusCode);

    /// <summary>
    /// The body is valid JSON, but an array, so parsing alone is not enough to accept it.
    /// </summary>
    [StoreFact]
    public async Task A_record_that_is_not_a_json_object_is_refused() =>
        Assert.Equal(HttpStatusCode.BadRequest, (await _server.Http.PutAsync(ProfilePath("dev1_100"), new StringContent("[1,2]"))).StatusCode);

    /// <summary>
    /// Markup has to be removed after the invisible characters. Without them the name reads
    /// "[ff0000]Admin[-][b]", and a server that looked for markup first would miss the broken tags
    /// and then leave whole ones behind.
    /// </summary>
    [StoreFact]
    public async Task A_name_whose_cleaning_would_join_markup_is_stored_plain_and_an_older_record_is_shown_plain()
    {
        var record = """{"level":7,"displayName":"[ff\u200b0000]Admin[\u200b-][\uFEFFb]"}""";
        var put = await _server.Http.PutAsync(ProfilePath("dev1_100"), new StringContent(record, Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.NoContent, put.StatusCode);
        using (var read = JsonDocument.Parse(await _server.Http.GetStringAsync(ProfilePath("dev1_100"))))
            Assert.Equal("Admin", read.RootElement.GetProperty("displayName").GetString());

        // A record an earlier server stored with the name its cleaning left.
        var database = _server.Server.Services.GetRequiredService<Kelvaron.Server.Storage.Database>();
        // Writes straight to the table, past the cleaning an upload goes through, so the markup is
        // really in the stored record.
        using (var connection = database.Open())
        using (var old = Kelvaron.Server.Storage.Database.Command(connection, "INSERT INTO tower_profiles (character_id, data, updated_s) VALUES ('dev2_200', @d, 1)",
                   ("@d", """{"level":3,"displayName":"[ff0000]Admin[-]"}""")))
            old.ExecuteNonQuery();
        // Taken after the insert and compared again after the read: showing the name plain must
        // not change what Rows reports.
        var before = ServerFixture.Rows(_server.Server);
        Assert.Equal("""{"level":3,"displayName":"Admin"}""", await _server.Http.GetStringAsync(ProfilePath("dev2_200")));
        Assert.Equal(before, ServerFixture.Rows(_server.Server));
    }

    /// <summary>
    /// Puts the id into the path unescaped, so a caller passes it already escaped, as "..%2Fx_1"
    /// is.
    /// </summary>
    private static string ProfilePath(string id) => "tower/mainCharacterData/data/" + id;
}

/// <summary>
/// xUnit cannot run the abstract generic class itself; this closed subclass gives it a store and
/// inherits all its tests.
/// </summary>
public sealed class TowerFunctionsOnSqlite : TowerFunctionsTests<SqliteStore>;

/// <summary>
/// The StoreFact and StoreTheory discoverers find PostgresStore among the base type's generic
/// arguments and skip these tests, with the reason, where no cluster can run.
/// </summary>
public sealed class TowerFunctionsOnPostgres : TowerFunctionsTests<PostgresStore>;

public sealed class ProfileStoreOnSqlite : ProfileStoreTests<SqliteStore>;

public sealed class ProfileStoreOnPostgres : ProfileStoreTests<PostgresStore>;
