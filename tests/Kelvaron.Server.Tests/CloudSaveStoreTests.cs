/*
 * Tests the JSON tree that the server keeps under db/, over HTTP, once for each kind of store. The
 * abstract class holds the tests, and the sealed classes at the end choose the TestStore that
 * supplies the database. The server and a client signed in as ada are made on first use of Http,
 * so a test can prepare the database or start the server itself beforehand. Send returns only the
 * status of a write, and Read returns the parsed node, with null where nothing is stored.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Kelvaron.Server.Storage;
using Kelvaron.Server.Tests.Stores;

namespace Kelvaron.Server.Tests;

/// <summary>The cloud database on the real server: a JSON tree written and read by path.</summary>
public abstract class CloudSaveStoreTests<TStore> : IDisposable where TStore : TestStore, new()
{
    private readonly TStore _store = new();
    private RunningServer? _server;
    private HttpClient? _http;

    /// <summary>
    /// Reserves a database for this test without starting a server on it, so old tables can be put
    /// in first.
    /// </summary>
    public CloudSaveStoreTests() => DatabasePath = _store.NewDatabase();

    private string DatabasePath { get; }

    private HttpClient Http
    {
        get
        {
            // Keeps a server that the test has already started and only adds the sign-in. The
            // device name matters too: the migration test's save belongs to ada-device.
            _server ??= RunningServer.Start(DatabasePath);
            return _http ??= _server.SignIn("ada", "ada-device").Http;
        }
    }

    public void Dispose()
    {
        // Released in the reverse order of their making: the client, the server that uses the
        // database, then the store that owns it. The first two are null when a test never needed
        // them.
        _http?.Dispose();
        _server?.Dispose();
        _store.Dispose();
    }

    private HttpStatusCode Send(HttpMethod method, string path, string? json = null)
    {
        using var request = new HttpRequestMessage(method, "db/" + path);
        // Without json the request has no body at all, as for a delete.
        if (json is not null) request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        return Http.Send(request).StatusCode;
    }

    /// <summary>
    /// A path with nothing stored answers with the JSON text null, which Parse turns into a null
    /// reference, so Assert.Null means that no value is there. An error status throws instead.
    /// </summary>
    private JsonNode? Read(string path) => JsonNode.Parse(Http.GetStringAsync("db/" + path).GetAwaiter().GetResult());

    [StoreFact]
    public void Children_written_below_a_node_read_back_inside_it_and_a_rewrite_replaces_the_whole_subtree()
    {
        Assert.Null(Read("userData/data/ada/1"));
        Assert.Equal(HttpStatusCode.OK, Send(HttpMethod.Put, "userData/data/ada/1", """{"name":"Zoë 勇者","chars":[{"level":3},{"level":5}]}"""));
        // The 1 after chars is an array index, so boss joins the second element beside its level
        // of 5, as the reads below confirm.
        Send(HttpMethod.Put, "userData/data/ada/1/chars/1/boss", """{"keys":2}""");
        Send(HttpMethod.Put, "userData/data/ada/1/iap", """{"paid":true}""");

        var snapshot = Read("userData/data/ada/1")!;
        Assert.Equal("Zoë 勇者", (string?)snapshot["name"]);
        Assert.Equal(5, (int?)snapshot["chars"]![1]!["level"]);
        Assert.Equal(2, (int?)snapshot["chars"]![1]!["boss"]!["keys"]);
        Assert.True((bool?)Read("userData/data/ada/1/iap/paid"));

        // Writing the snapshot again drops what the children had added.
        Send(HttpMethod.Put, "userData/data/ada/1", """{"name":"again"}""");
        Assert.Null(Read("userData/data/ada/1/iap"));
        Assert.Equal("""{"name":"again"}""", Read("userData/data/ada/1")!.ToJsonString());
    }

    [StoreFact]
    public void Nodes_stored_apart_read_as_one_tree_and_a_removal_or_patch_touches_only_its_paths()
    {
        Send(HttpMethod.Put, "userData/data/ada/count", "1");
        Send(HttpMethod.Put, "userData/data/ada/1", """{"gold":1}""");
        // Written three levels below ada, while count and 1 are direct children. Reading ada has
        // to join all three writes into one object.
        Send(HttpMethod.Put, "userData/data/ada/2/chars", """[{"level":3}]""");
        Assert.Equal(1, (int?)Read("userData/data/ada")!["count"]);
        Assert.Equal(1, (int?)Read("userData/data/ada")!["1"]!["gold"]);
        Assert.Equal(3, (int?)Read("userData/data/ada")!["2"]!["chars"]![0]!["level"]);

        Send(HttpMethod.Delete, "userData/data/ada/1");
        Assert.Null(Read("userData/data/ada/1"));
        Assert.Equal(1, (int?)Read("userData/data/ada/count"));

        // Each key in a patch is a path below the patched node, not a plain property name.
        Assert.Equal(HttpStatusCode.OK, Send(HttpMethod.Patch, "userData/lastUpdate", """{"idByTime/200/ada":true,"timeById/ada":200}"""));
        // A null value removes its path, so one request moves ada from time 200 to 300 and leaves
        // no entry under the old time.
        Send(HttpMethod.Patch, "userData/lastUpdate", """{"idByTime/200/ada":null,"idByTime/300/ada":true,"timeById/ada":300}""");
        Assert.Equal(300, (int?)Read("userData/lastUpdate/timeById/ada"));
        Assert.Null(Read("userData/lastUpdate/idByTime/200/ada"));
        Assert.True((bool?)Read("userData/lastUpdate/idByTime/300/ada"));
    }

    /// <summary>
    /// The cases cover a root other than userData, a dot in a segment, escaped parent steps, text
    /// that is not JSON, an array where a patch needs an object, a $ in a patch key, and a repeated
    /// property, both at the top of a body and nested inside a patch.
    /// </summary>
    [StoreTheory]
    [InlineData("PUT", "other/ada", "{}")]
    [InlineData("PUT", "userData/data/a.b", "{}")]
    [InlineData("PUT", "userData/data/..%2F..%2Fetc", "{}")]
    [InlineData("PUT", "userData/data/ada", "not json")]
    [InlineData("PATCH", "userData/lastUpdate", "[1,2]")]
    [InlineData("PATCH", "userData/lastUpdate", """{"a$b":1}""")]
    [InlineData("PUT", "userData/data/ada/1", """{"gold":1,"gold":2}""")]
    [InlineData("PATCH", "userData/data/ada", """{"1":{"gold":1,"gold":2}}""")]
    public void Paths_outside_the_tree_and_bad_bodies_are_refused_and_store_nothing(string method, string path, string? body)
    {
        Assert.Equal(HttpStatusCode.BadRequest, Send(new HttpMethod(method), path, body));
        Assert.Null(Read("userData/data/ada"));
    }

    /// <summary>The moved save goes to the device that made its character (the client signs in with its id).</summary>
    [StoreFact]
    public async Task Records_of_the_old_snapshot_tables_move_into_the_tree_on_start()
    {
        using var database = new Database(DatabasePath);
        // Fills the old tables before any server runs on this database, because the move happens
        // during start. Nothing may touch Http or Read before this point, as that would start the
        // server too early.
        using (var connection = database.Open())
        using (var command = Database.Command(connection, """
                   CREATE TABLE user_data_snapshots (user_id TEXT NOT NULL, counter INTEGER NOT NULL, data TEXT NOT NULL, PRIMARY KEY (user_id, counter));
                   CREATE TABLE user_data_counters (user_id TEXT PRIMARY KEY, counter INTEGER NOT NULL, save_time_s INTEGER NOT NULL);
                   INSERT INTO user_data_snapshots VALUES ('ada', 3, '{"gold":7,"mainCharacterDatas":[{"deviceIdWhenCreateCharacter":"ada-device"}]}');
                   INSERT INTO user_data_counters VALUES ('ada', 3, 500);
                   """))
            command.ExecuteNonQuery();

        // Whoever asks for the id alone is not given the moved save.
        _server = RunningServer.Start(DatabasePath);
        // This sign-in gives the id without a device, so it cannot match the device recorded in
        // the save and ends in a conflict.
        using (var bare = new HttpClient { BaseAddress = _server.Address })
        using (var stranger = await bare.PostAsync("auth/signIn", new StringContent("""{"userId":"ada"}""", Encoding.UTF8, "application/json")))
            Assert.Equal(HttpStatusCode.Conflict, stranger.StatusCode);
        // This first Read signs in from ada-device, the device named in the save. The old counter
        // 3 becomes both count and the key of the snapshot, and the save time 500 appears in
        // timeById and idByTime.
        Assert.Equal(3, (int?)Read("userData/data/ada/count"));
        Assert.Equal(7, (int?)Read("userData/data/ada/3/gold"));
        Assert.Equal(500, (int?)Read("userData/lastUpdate/timeById/ada"));
        Assert.True((bool?)Read("userData/lastUpdate/idByTime/500/ada"));
        using var check = database.Open();
        // The old tables must be gone after the move, not merely copied.
        Assert.DoesNotContain(database.Tables(check), t => t.StartsWith("user_data_", StringComparison.Ordinal));
    }
}

/// <summary>
/// xUnit cannot run the abstract generic class by itself, so its tests run only through derived
/// classes like this one that name a store.
/// </summary>
public sealed class CloudSavesOnSqlite : CloudSaveStoreTests<SqliteStore>;

public sealed class CloudSavesOnPostgres : CloudSaveStoreTests<PostgresStore>;
