/*
 * Runs the server executable with --copy-from on a SQLite file and a fresh target database, then
 * reads both databases directly and compares them. The tests live in a generic base class whose
 * type argument picks the target's engine, while the source stays a SQLite file. Rows turns a
 * database into sorted text per table, so that two engines can be compared by plain list equality.
 * The main test fills the source through a live server, copies it, serves the copy from a second
 * server and then tries to copy again. The others cover a file with older tables and a path where
 * no file exists.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Kelvaron.Server.GiftCodes;
using Kelvaron.Server.Storage;
using Kelvaron.Server.Tests.Stores;

namespace Kelvaron.Server.Tests;

/// <summary>"Kelvaron.Server --copy-from PATH.db": a SQLite server's data moved into another database, row for row.</summary>
public abstract class DatabaseCopyTests<TStore> : IDisposable where TStore : TestStore, new()
{
    private const string AdminKey = "copy-admin-key";

    /// <summary>
    /// xUnit builds a new instance for each test, so both stores start fresh and are disposed when
    /// that test ends.
    /// </summary>
    private readonly SqliteStore _sqlite = new();
    private readonly TStore _target = new();

    public void Dispose()
    {
        _sqlite.Dispose();
        _target.Dispose();
    }

    /// <summary>Every row of every table, each as its values in JSON, sorted.</summary>
    private static Dictionary<string, List<string>> Rows(string setting)
    {
        using var database = new Database(setting);
        using var connection = database.Open();
        var tables = new Dictionary<string, List<string>>();
        foreach (var table in database.Tables(connection))
        {
            // The SELECT and the values below follow the order that Columns returns, so rows match
            // across databases only if it names the columns in the same order for both.
            var columns = database.Columns(connection, null, table);
            using var select = Database.Command(connection, "SELECT " + string.Join(", ", columns) + " FROM " + table);
            using var reader = select.ExecuteReader();
            var rows = new List<string>();
            // JSON puts values of different engines on one footing: an int 5 and a long 5 both
            // become 5, and a database null becomes null, distinct from an empty string. A row of
            // 1, null and 'a' reads [1,null,"a"].
            while (reader.Read())
                rows.Add(JsonSerializer.Serialize(Enumerable.Range(0, columns.Count).Select(i => reader.IsDBNull(i) ? null : reader.GetValue(i))));
            // The SELECT has no ORDER BY, so the rows may come in any order. An ordinal sort gives
            // the same list whatever the engine or culture.
            rows.Sort(StringComparer.Ordinal);
            tables[table] = rows;
        }
        return tables;
    }

    /// <summary>
    /// Creates a gift code through the admin endpoint, which must answer 204. The code goes into
    /// the path unescaped, so pass only characters that need no escaping there.
    /// </summary>
    private static void MakeCode(HttpClient admin, string code, int usageCount, int group)
    {
        using var request = new HttpRequestMessage(HttpMethod.Put, "giftCode/codes/" + code)
        {
            Content = new StringContent("{\"rewards\":[{\"itemType\":\"Gold\",\"itemId\":500,\"quantity\":1}],\"expireTimeInSeconds\":0,\"usageCount\":" + usageCount
                + ",\"group\":" + group + ",\"levelRequirement\":0,\"minClientVersion\":\"1.0\"}", Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("X-Admin-Key", AdminKey);
        Assert.Equal(HttpStatusCode.NoContent, admin.Send(request).StatusCode);
    }

    /// <summary>
    /// Fills the tables through requests, copies them, and proves the copy twice: by comparing
    /// rows, and by letting a player carry on with it on a second server.
    /// </summary>
    [StoreFact]
    public async Task A_copy_keeps_every_row_a_running_server_wrote_and_its_players_sign_in_on_the_copy()
    {
        // A server that players used: saves with their large parts and index, tower seasons, published profiles, gift codes.
        using var source = new ServerFixture(_sqlite, settings: new Dictionary<string, string?> { [GiftCodeEndpoints.AdminKeySetting] = AdminKey });
        // Ada's token is kept because it is the only thing she brings to the copied server later.
        var (ada, _, adaToken) = source.Server.SignIn("ada");
        var (eve, _, _) = source.Server.SignIn("eve");
        // The name holds letters outside ASCII, so a copy that damaged the encoding would show up
        // in the row comparison.
        ServerFixture.Send(ada, "PUT", "db/userData/data/ada/1", """{"name":"Zoë 勇者","gold":5,"chars":[{"level":3}]}""", HttpStatusCode.OK);
        ServerFixture.Send(ada, "PUT", "db/userData/data/ada/1/chars/0/boss", """{"keys":2}""", HttpStatusCode.OK);
        ServerFixture.Send(ada, "PUT", "db/userData/data/ada/count", "1", HttpStatusCode.OK);
        ServerFixture.Send(ada, "PATCH", "db/userData/lastUpdate", """{"idByTime/100/ada":true,"timeById/ada":100}""", HttpStatusCode.OK);
        ServerFixture.Send(eve, "PUT", "db/userData/data/eve/1", """{"gold":9}""", HttpStatusCode.OK);
        Assert.Equal(-1, ServerFixture.Error(ServerFixture.Call(ada, "joinSeason", "characterId=ada_1")));
        source.Play("30,40");
        Assert.Equal(-1, ServerFixture.Error(ServerFixture.Upload(ada, "ada_1", 2, "30,40", 600, name: "Ada")));
        Assert.Equal(-1, ServerFixture.Error(ServerFixture.Call(eve, "joinSeason", "characterId=eve_1")));
        ServerFixture.Send(ada, "PUT", "tower/mainCharacterData/data/ada_1", """{"level":7,"displayName":"Ada"}""", HttpStatusCode.NoContent);
        ServerFixture.Send(ada, "PATCH", "db/tower/mainCharacterData/lastUpdate", """{"idByTime/100/ada_1":true,"timeById/ada_1":100}""", HttpStatusCode.OK);
        // The two codes differ in limit and group (10 and 3 against 0 and 0), so Ada can redeem
        // both without meeting the rule of one code per group.
        MakeCode(source.Http, "SPRING", 10, 3);
        MakeCode(source.Http, "SUMMER", 0, 0);
        foreach (var (player, code) in new[] { (ada, "SPRING"), (eve, "SPRING"), (ada, "SUMMER") })
            ServerFixture.Send(player, "POST", "giftCode/redeem", "{\"code\":\"" + code + "\",\"level\":5,\"version\":\"1.0.0.0\"}", HttpStatusCode.OK);
        // Read before the copy, to be compared character for character with what the second server
        // returns.
        var saved = await ada.GetStringAsync("db/userData/data/ada");

        // Copied while that server still runs (its latest writes still in the write-ahead log).
        var target = _target.NewDatabase();
        var copy = ServerProcess.Run("--copy-from", source.Database, "--Database=" + target);
        Assert.True(copy.Exit == 0, copy.Error);
        Assert.Contains("Copied", copy.Output, StringComparison.Ordinal);

        // The source is read only after the copy has ended. This still compares like with like,
        // because no request is sent to the source server in between.
        var before = Rows(source.Database);
        var after = Rows(target);
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        // Two empty tables would compare equal and prove nothing, so these must hold rows before
        // the comparison counts.
        foreach (var table in new[] { "users", "cloud_nodes", "tower_entries", "tower_owners", "tower_profiles", "gift_codes", "gift_code_users" })
            Assert.NotEmpty(before[table]);
        foreach (var (table, rows) in before) Assert.Equal(rows, after[table]);

        // The second server runs on the source's clock, so the seasons and times already stored
        // are judged against the same present.
        using (var copied = RunningServer.Start(target, source.Time))
        {
            // This client starts without credentials: signing in as ada with the old token works
            // only if her account came over with the copy.
            using var bare = new HttpClient { BaseAddress = copied.Address };
            using var again = ServerFixture.Send(bare, "POST", "auth/signIn", JsonSerializer.Serialize(new { token = adaToken }), HttpStatusCode.OK);
            var answer = JsonDocument.Parse(ServerFixture.Body(again)).RootElement;
            Assert.Equal("ada", answer.GetProperty("userId").GetString());
            bare.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", answer.GetProperty("token").GetString());
            Assert.Equal(saved, await bare.GetStringAsync("db/userData/data/ada"));
            Assert.Contains("\"ci\":\"ada_1\"", await bare.GetStringAsync("us-central1/tower-getLeaderboard?seasonId=1&leagueId=20"));
            // Joining with another character shows that the copy accepts new rows. It also adds
            // one row to tower_entries, which the last check relies on.
            Assert.Equal(-1, ServerFixture.Error(ServerFixture.Call(bare, "joinSeason", "characterId=ada_2")));
        }

        // A database that holds rows is never copied into: it stays as it was.
        var refused = ServerProcess.Run("--copy-from", source.Database, "--Database=" + target);
        Assert.Equal(1, refused.Exit);
        Assert.Contains("already holds data", refused.Error, StringComparison.Ordinal);
        var kept = Rows(target);
        Assert.Equal(after["gift_code_users"], kept["gift_code_users"]);
        // The one extra row is the entry of ada_2, made after the copy. A second copy that had
        // replaced the data would have lost it, and the counts would be equal.
        Assert.Equal(after["tower_entries"].Count + 1, kept["tower_entries"].Count);
    }

    /// <summary>
    /// Builds a SQLite file by hand with older tables, copies it, and checks both that the target
    /// has the current layout and that the source file did not change.
    /// </summary>
    [StoreFact]
    public void A_file_of_an_earlier_server_is_copied_in_todays_tables_and_left_as_it_was()
    {
        var path = _sqlite.NewDatabase();
        // The block closes this connection before the copying process opens the same file.
        using (var old = new Database(path))
        {
            // The pattern cuts the min_client_version column out of the current schema, from the
            // comma before it to the end of its line. The SQL after it adds two older save tables
            // and one row for each table the test looks at.
            old.Migrate(System.Text.RegularExpressions.Regex.Replace(GiftCodeStore.Schema, @",\s*min_client_version[^\n]*", string.Empty), """
                CREATE TABLE user_data_snapshots (user_id TEXT NOT NULL, counter INTEGER NOT NULL, data TEXT NOT NULL, PRIMARY KEY (user_id, counter));
                CREATE TABLE user_data_counters (user_id TEXT PRIMARY KEY, counter INTEGER NOT NULL, save_time_s INTEGER NOT NULL);
                INSERT INTO user_data_snapshots VALUES ('ada', 3, '{"gold":7}');
                INSERT INTO user_data_counters VALUES ('ada', 3, 500);
                INSERT INTO gift_codes (code, rewards, expire_s, usage_limit, usage_count, code_group, level_requirement) VALUES ('OLD', '[]', 0, 0, 0, 0, 0);
                """);
        }
        var target = _target.NewDatabase();
        var copy = ServerProcess.Run("--copy-from", path, "--Database=" + target);
        Assert.True(copy.Exit == 0, copy.Error);

        var rows = Rows(target);
        // The snapshot of user ada with counter 3 must turn up as the node path
        // userData/data/ada/3, with its data kept.
        Assert.Contains(rows["cloud_nodes"], r => r.Contains("userData/data/ada/3", StringComparison.Ordinal) && r.Contains("gold", StringComparison.Ordinal));
        Assert.Single(rows["gift_codes"]);
        Assert.DoesNotContain(rows.Keys, t => t.StartsWith("user_data_", StringComparison.Ordinal));
        // The source must still have its two old tables and no cloud_nodes, so the conversion
        // happened outside that file.
        var source = Rows(path);
        Assert.Equal(2, source.Keys.Count(t => t.StartsWith("user_data_", StringComparison.Ordinal)));
        Assert.False(source.ContainsKey("cloud_nodes"));
    }

    [StoreFact]
    public void A_missing_file_copies_nothing()
    {
        // The fresh GUID makes sure that no file of this name exists.
        var copy = ServerProcess.Run("--copy-from", Path.Combine(Path.GetTempPath(), "kv-no-such-" + Guid.NewGuid().ToString("N") + ".db"), "--Database=" + _target.NewDatabase());
        Assert.Equal(1, copy.Exit);
        Assert.Contains("No SQLite file", copy.Error, StringComparison.Ordinal);
    }
}

/// <summary>
/// xUnit does not run an abstract class, so the tests run only through closed subclasses such as
/// this one.
/// </summary>
public sealed class DatabaseCopyOnSqlite : DatabaseCopyTests<SqliteStore>;

public sealed class DatabaseCopyOnPostgres : DatabaseCopyTests<PostgresStore>;
