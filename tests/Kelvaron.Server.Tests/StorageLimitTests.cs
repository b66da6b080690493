/*
 * Starts a server with a small storage limit and writes through its HTTP interface until a write
 * is refused with 413, comparing stored rows around refusals to show that nothing was kept. A row
 * costs its path twice plus its value once, in UTF-8 bytes, and the tests work out their sizes
 * from that formula. The tests sit in an abstract generic class and run through the two sealed
 * classes at the end, one for each kind of store.
 */
using System.Net;
using Kelvaron.Server.Accounts;
using Kelvaron.Server.Storage;
using Kelvaron.Server.Tests.Stores;
using Microsoft.Extensions.DependencyInjection;

namespace Kelvaron.Server.Tests;

/// <summary>Every row a user writes counts toward its storage limit: its save, its index rows and its characters' index rows.</summary>
public abstract class StorageLimitTests<TStore> : IDisposable where TStore : TestStore, new()
{
    private const int Limit = 2000;

    /// <summary>
    /// The limit reaches the server as a text setting; the sizes computed in the tests hold only
    /// while it equals `Limit`.
    /// </summary>
    private readonly ServerFixture _server = new(new TStore(), settings: new Dictionary<string, string?> { [CloudOwnership.LimitSetting] = Limit.ToString(System.Globalization.CultureInfo.InvariantCulture) });

    public void Dispose() => _server.Dispose();

    private string User => _server.UserId;

    private HttpStatusCode Send(string method, string path, string body) => ServerFixture.Send(_server.Http, method, path, body).StatusCode;

    [StoreTheory]
    [InlineData("db/userData/lastUpdate/timeById/{user}", "100")]
    [InlineData("db/userData/lastUpdate/idByTime/100/{user}", "true")]
    [InlineData("db/tower/mainCharacterData/lastUpdate/timeById/dev1_100", "100")]
    [InlineData("db/tower/mainCharacterData/lastUpdate/idByTime/100/dev1_100", "true")]
    public void A_user_at_its_limit_writes_no_index_row(string path, string value)
    {
        Assert.Equal(-1, ServerFixture.Error(_server.Call("joinSeason", "characterId=dev1_100")));
        // A save that leaves less room than one index row takes (a row counts its path twice and its value once).
        var save = "db/userData/data/" + User + "/1";
        // The two quotes count as part of the value, hence the final `- 2`: the row comes to 2000
        // - 40 = 1960, leaving at most 40. The shortest index path,
        // `userData/lastUpdate/timeById/`, costs 58 before its user id is added.
        Assert.Equal(HttpStatusCode.OK, Send("PUT", save, "\"" + new string('x', Limit - 40 - 2 * save["db/".Length..].Length - 2) + "\""));
        var before = ServerFixture.Rows(_server.Server);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, Send("PUT", path.Replace("{user}", User, StringComparison.Ordinal), value));
        Assert.Equal(before, ServerFixture.Rows(_server.Server));
        // With room made, the same row goes in.
        Assert.Equal(HttpStatusCode.OK, Send("DELETE", save, "null"));
        // Succeeding now shows that the earlier refusal came from the limit and not from the path
        // or value.
        Assert.Equal(HttpStatusCode.OK, Send("PUT", path.Replace("{user}", User, StringComparison.Ordinal), value));
    }

    [StoreFact]
    public void Index_rows_by_time_stop_at_the_limit()
    {
        var accepted = 0;
        // Each row costs far more than one byte, so a working limit breaks the loop early; without
        // one, 2000 rows are accepted and the range check fails.
        for (var time = 1; time <= Limit; time++)
        {
            var status = Send("PUT", "db/userData/lastUpdate/idByTime/" + time + "/" + User, "true");
            if (status == HttpStatusCode.RequestEntityTooLarge) break;
            Assert.Equal(HttpStatusCode.OK, status);
            accepted++;
        }
        // An estimate: the path is measured with a four-digit time, while the times really written
        // start at one digit and cost up to 6 less. The margin of 10 rows absorbs this.
        var row = 2 * ("userData/lastUpdate/idByTime/1000/" + User).Length + "true".Length;
        Assert.InRange(accepted, Limit / row - 10, Limit / row + 10);
    }

    [StoreTheory]
    [InlineData("😀", HttpStatusCode.RequestEntityTooLarge)]
    [InlineData("é", HttpStatusCode.OK)]
    [InlineData("e", HttpStatusCode.OK)]
    public void A_row_counts_the_bytes_it_is_stored_as_not_its_characters(string letter, HttpStatusCode status)
    {
        // Five segments of sixty letters: 300 letters, in UTF-8 1,200 bytes of four-byte ones, 600 of two-byte ones,
        // and the path is stored twice (the row and its key's index).
        var path = "db/userData/data/" + User + "/" + string.Join("/", Enumerable.Repeat(string.Concat(Enumerable.Repeat(letter, 60)), 5));
        var before = ServerFixture.Rows(_server.Server);
        // Stored twice, the emoji letters take 2,400 bytes, over the limit, while the `é` ones
        // take 1,200 and fit. Counted as UTF-16 characters, the emoji would come to only 1,200 and
        // be let in.
        Assert.Equal(status, Send("PUT", path, "1"));
        if (status != HttpStatusCode.OK) Assert.Equal(before, ServerFixture.Rows(_server.Server));
    }

    [StoreFact]
    public void Rows_stored_before_rows_had_owners_count_for_the_user_their_path_names()
    {
        var database = _server.Server.Services.GetRequiredService<Database>();
        // Inserted directly in SQL with no owner, bypassing the server's accounting. The first
        // value alone is 2002 long, already past the limit.
        using (var connection = database.Open())
        using (var old = Database.Command(connection, "INSERT INTO cloud_nodes (path, json) VALUES (@p, @j), (@i, 'true')",
                   ("@p", "userData/data/" + User + "/1"), ("@j", "\"" + new string('x', Limit) + "\""), ("@i", "userData/lastUpdate/idByTime/5/" + User)))
            old.ExecuteNonQuery();
        CloudSaves.CloudSaveStore.Upgrade(database);
        // Refused only if the upgrade charged the old rows to this user, as this write is tiny.
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, Send("PUT", "db/userData/data/" + User + "/count", "1"));
        using var check = database.Open();
        using var owners = Database.Command(check, "SELECT COUNT(*) FROM cloud_nodes WHERE owner = @u", ("@u", User));
        // Both path forms must be recognised: the user id in the middle of a save path and at the
        // end of an index path.
        Assert.Equal(2L, owners.ExecuteScalar());
    }
}

public sealed class StorageLimitOnSqlite : StorageLimitTests<SqliteStore>;

public sealed class StorageLimitOnPostgres : StorageLimitTests<PostgresStore>;
