/*
 * Checks what a server answers when its database cannot serve a request right away. HoldWrites
 * takes the write lock over a connection of its own, so that the server's writes pile up behind
 * it, and disposing the result lets them go on. The tests then watch the counters of DatabaseGate,
 * or PostgreSQL's own list of sessions, until one request is known to be waiting before they send
 * the next. That makes the order of events certain without fixed sleeps. ConnectionPoolTests does
 * the same with a pool of two connections, and BurstTests sends many players at two server
 * processes that share one database through a class fixture.
 */
using System.Net;
using Kelvaron.Server.Storage;
using Kelvaron.Server.Tests.Stores;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Xunit.Abstractions;

namespace Kelvaron.Server.Tests;

/// <summary>
/// A database that cannot take a request's work now (its write lock held by another process, the process's turns
/// all taken) answers 503 with Retry-After and changes nothing: never a 500, never a request left without an answer.
/// </summary>
public abstract class DatabaseLoadTests<TStore> where TStore : TestStore, new()
{
    /// <summary>Holds the database's writes from outside the server until disposed, as another process's long write does.</summary>
    internal static Held HoldWrites(string database)
    {
        // A connection string means PostgreSQL, anything else is the path of a SQLite file.
        // Pooling is off so that disposing really closes the connection instead of keeping it for
        // reuse.
        System.Data.Common.DbConnection connection = Database.IsConnectionString(database)
            ? new NpgsqlConnection(new NpgsqlConnectionStringBuilder(database) { Pooling = false }.ToString())
            : new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Pooling = false }.ToString());
        connection.Open();
        var held = new Held(connection);
        // In PostgreSQL, EXCLUSIVE mode blocks writers of cloud_nodes but lets plain reads
        // through. In SQLite, BEGIN IMMEDIATE takes the one write lock of the whole file. Either
        // lock lasts as long as the transaction, so the connection has to stay open.
        held.Run(connection is NpgsqlConnection ? "BEGIN; LOCK TABLE cloud_nodes IN EXCLUSIVE MODE" : "BEGIN IMMEDIATE");
        return held;
    }

    /// <summary>
    /// Owns the connection and its open transaction. The lock ends with Dispose, so the using block
    /// around it marks exactly how long writes are blocked.
    /// </summary>
    internal sealed class Held(System.Data.Common.DbConnection connection) : IDisposable
    {
        public void Run(string sql)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }

        public void Dispose()
        {
            // Ending the transaction releases the lock, and nothing was written that would need a
            // commit.
            Run("ROLLBACK");
            connection.Dispose();
        }
    }

    /// <summary>
    /// Returns the running task instead of waiting for it, so that a test can keep several requests
    /// open at once.
    /// </summary>
    private static Task<HttpResponseMessage> Send(HttpClient http, HttpMethod method, string path, string? body = null)
    {
        var request = new HttpRequestMessage(method, path);
        if (body is not null) request.Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json");
        return http.SendAsync(request);
    }

    /// <summary>
    /// Expects Retry-After as a number of seconds. A missing header or one holding a date gives a
    /// null Delta and fails the comparison.
    /// </summary>
    internal static void AssertRefusedForNow(HttpResponseMessage response)
    {
        Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
        Assert.Equal(TimeSpan.FromSeconds(DatabaseGate.RetryAfterSeconds), response.Headers.RetryAfter?.Delta);
    }

    [StoreFact]
    public async Task A_write_that_waits_past_the_busy_time_for_a_lock_held_elsewhere_answers_503_and_changes_nothing()
    {
        // With a busy time of one second, each blocked write is given up quickly while the lock is
        // still held.
        using var server = new ServerFixture(new TStore(), settings: new Dictionary<string, string?> { [DatabaseGate.BusySecondsSetting] = "1" });
        var mine = "db/userData/data/" + server.UserId;
        (await Send(server.Http, HttpMethod.Put, mine + "/count", "1")).EnsureSuccessStatusCode();
        // Taken before the lock and compared after it, so that a write which was refused yet
        // partly applied would be noticed.
        var before = ServerFixture.Rows(server.Server);
        using (HoldWrites(server.Database))
        {
            // The patch touches two children, so it could also fail halfway; neither may remain.
            using var patch = await Send(server.Http, HttpMethod.Patch, mine, """{"count":2,"1":{"gold":5}}""");
            AssertRefusedForNow(patch);
            using var put = await Send(server.Http, HttpMethod.Put, mine + "/count", "3");
            AssertRefusedForNow(put);
            // Reads do not wait for the writer.
            Assert.Equal("1", await server.Http.GetStringAsync(mine + "/count"));
        }
        // The lock is gone by now, so a refused write that was still pending would show here. The
        // write after this shows that the server works again.
        Assert.Equal(before, ServerFixture.Rows(server.Server));
        (await Send(server.Http, HttpMethod.Put, mine + "/count", "4")).EnsureSuccessStatusCode();
    }

    [StoreFact]
    public async Task Requests_past_the_queue_or_its_wait_answer_503_while_the_one_in_its_turn_is_served()
    {
        // One turn and one place in the queue, with a wait of one second there. The busy time of
        // 120 seconds keeps the first write waiting for its lock while the others are refused.
        using var server = new ServerFixture(new TStore(), settings: new Dictionary<string, string?>
        {
            [DatabaseGate.ConcurrentSetting] = "1",
            [DatabaseGate.QueuedSetting] = "1",
            [DatabaseGate.QueueSecondsSetting] = "1",
            [DatabaseGate.BusySecondsSetting] = "120",
        });
        var gate = server.Server.Services.GetRequiredService<DatabaseGate>();
        var mine = "db/userData/data/" + server.UserId;
        // Declared outside the block because the write can finish only once the lock is released
        // at its end.
        Task<HttpResponseMessage> write;
        using (HoldWrites(server.Database))
        {
            // The write takes the one turn and waits for the lock; a read then waits for the turn; a third finds the queue full.
            write = Send(server.Http, HttpMethod.Patch, mine, """{"count":1}""");
            // The read must not be sent before the write has its turn, or the read could take that
            // turn and be answered.
            Assert.True(SpinWait.SpinUntil(() => gate.Running == 1, TimeSpan.FromMinutes(1)));
            var queued = Send(server.Http, HttpMethod.Get, mine + "/count");
            Assert.True(SpinWait.SpinUntil(() => gate.Waiting == 1, TimeSpan.FromMinutes(1)));
            // Normally this one is refused at once because the queue is full. If the queued read
            // had already given up, it would take that place and be refused after its own second,
            // so the outcome is the same.
            using (var past = await Send(server.Http, HttpMethod.Get, mine + "/count"))
                AssertRefusedForNow(past);
            using (var waited = await queued)
                AssertRefusedForNow(waited);
            // Being refused is for those without a turn: the write that has one is still waiting,
            // neither failed nor done.
            Assert.False(write.IsCompleted);
        }
        using (var written = await write)
            Assert.Equal(HttpStatusCode.OK, written.StatusCode);
        Assert.Equal("1", await server.Http.GetStringAsync(mine + "/count"));
    }

    [StoreFact]
    public async Task Large_writes_leave_a_quarter_of_the_turns_to_small_requests()
    {
        // Of four turns, large writes may hold three (4 less a quarter). The two waits of 120
        // seconds keep the blocked writes from being refused during the test.
        using var server = new ServerFixture(new TStore(), settings: new Dictionary<string, string?>
        {
            [DatabaseGate.ConcurrentSetting] = "4",
            [DatabaseGate.QueueSecondsSetting] = "120",
            [DatabaseGate.BusySecondsSetting] = "120",
        });
        var gate = server.Server.Services.GetRequiredService<DatabaseGate>();
        var mine = "db/userData/data/" + server.UserId;
        // The text alone has LargeBodyBytes characters of one byte each, and the JSON around it
        // adds 11 more, so the body is above the threshold.
        var large = "{\"text\":\"" + new string('x', DatabaseGate.LargeBodyBytes) + "\"}";
        (await Send(server.Http, HttpMethod.Put, mine + "/count", "1")).EnsureSuccessStatusCode();
        var writes = new List<Task<HttpResponseMessage>>();
        using (HoldWrites(server.Database))
        {
            // Three large writes take the three turns large ones may hold and wait for the lock; a fourth waits for a turn.
            for (var i = 0; i < 3; i++) writes.Add(Send(server.Http, HttpMethod.Put, mine + "/" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), large));
            Assert.True(SpinWait.SpinUntil(() => gate.Running == 3, TimeSpan.FromMinutes(1)));
            // One turn is still free, yet this write has to wait: Waiting reaches 1 while only
            // three requests run.
            writes.Add(Send(server.Http, HttpMethod.Put, mine + "/3", large));
            Assert.True(SpinWait.SpinUntil(() => gate.Waiting == 1, TimeSpan.FromMinutes(1)));
            // A small request takes the fourth turn at once.
            Assert.Equal("1", await server.Http.GetStringAsync(mine + "/count"));
            // All four large writes are still open, so the small read was answered ahead of them.
            Assert.All(writes, w => Assert.False(w.IsCompleted));
        }
        // With the lock released, the three waiting writes finish, and the queued one gets its
        // turn after them.
        foreach (var write in writes)
            using (var written = await write)
                Assert.Equal(HttpStatusCode.OK, written.StatusCode);
    }
}

public sealed class DatabaseLoadOnSqlite : DatabaseLoadTests<SqliteStore>;

public sealed class DatabaseLoadOnPostgres : DatabaseLoadTests<PostgresStore>;

/// <summary>A PostgreSQL server whose connection pool runs dry answers 503 with Retry-After, not 500.</summary>
public abstract class ConnectionPoolTests<TStore> where TStore : TestStore, new()
{
    /// <summary>
    /// Uses up the pool with blocked writes instead of using up the gate's turns, so the refusal
    /// comes from the missing connection.
    /// </summary>
    [StoreFact]
    public async Task A_request_that_finds_no_connection_in_the_pool_answers_503()
    {
        using var store = new TStore();
        var database = store.NewDatabase();
        // Two connections (what a start needs), given up on after a second; the turns are more than the pool holds.
        var setting = database + ";Maximum Pool Size=2;Timeout=1";
        // The writes must keep their connections for as long as the lock is held; a short busy
        // time would give them back and let the read through.
        var settings = new Dictionary<string, string?> { [DatabaseGate.BusySecondsSetting] = "120" };
        using var server = RunningServer.Start(setting, new SettableTimeProvider(ServerFixture.SeasonOneStart), settings);
        var (http, user, _) = server.SignIn();
        using (http)
        {
            var mine = "db/userData/data/" + user;
            var writes = new List<Task<HttpResponseMessage>>();
            // Gets the plain connection string and opens outside any pool, so it takes none of the
            // server's two connections.
            using (DatabaseLoadTests<TStore>.HoldWrites(database))
            {
                // Two writes hold the two connections while they wait for the lock; a read then finds none.
                for (var i = 0; i < 2; i++)
                    writes.Add(http.PatchAsync(mine, new StringContent("{\"n" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\":1}", System.Text.Encoding.UTF8, "application/json")));
                using (var watch = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(database) { Pooling = false }.ToString()))
                {
                    watch.Open();
                    // Counts the sessions of this database that are waiting for a lock. Two means
                    // that both writes have reached it, each with a connection, so the pool is
                    // empty.
                    using var waiting = new NpgsqlCommand("SELECT count(*) FROM pg_stat_activity WHERE datname = current_database() AND wait_event_type = 'Lock'", watch);
                    Assert.True(SpinWait.SpinUntil(() => Convert.ToInt64(waiting.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 2, TimeSpan.FromMinutes(1)));
                }
                // Reads are not blocked by the lock, so this one can fail only for want of a
                // connection, after the one second of Timeout.
                using var read = await http.GetAsync(mine + "/n0");
                DatabaseLoadTests<TStore>.AssertRefusedForNow(read);
            }
            foreach (var write in writes)
                using (var written = await write)
                    Assert.Equal(HttpStatusCode.OK, written.StatusCode);
        }
    }
}

/// <summary>
/// Runs on PostgreSQL only, since the test builds on Npgsql's pool settings and on
/// pg_stat_activity.
/// </summary>
public sealed class ConnectionPoolOnPostgres : ConnectionPoolTests<PostgresStore>;

/// <summary>Two server processes over one database, with the default limits on the database work and storage.</summary>
public sealed class BurstServers<TStore> : IDisposable where TStore : TestStore, new()
{
    private readonly TStore _store = new();

    public BurstServers()
    {
        // Without the store nothing is started and Servers stays empty, which Dispose copes with.
        if (TestStore.Unavailable(typeof(BurstServers<TStore>)) is not null) return;
        var database = _store.NewDatabase();
        var settings = new Dictionary<string, string>
        {
            // PostgreSQL with the pool docs/server.md suggests for each process.
            ["Database"] = Database.IsConnectionString(database) ? database + ";Maximum Pool Size=20" : database,
            // Every player of the burst signs in and writes from one address.
            [Accounts.RateLimits.SignInsSetting] = "100000",
            [Accounts.RateLimits.WritesSetting] = "100000",
        };
        // ToArray starts both tasks before either result is waited for, so the two processes come
        // up side by side on the same new database.
        var starting = Enumerable.Range(0, 2).Select(_ => Task.Run(() => ServerProcess.Start(settings))).ToArray();
        Servers = starting.Select(t => t.GetAwaiter().GetResult()).ToArray();
    }

    public ServerProcess[] Servers { get; } = [];

    public void Dispose()
    {
        // The processes stop first, because they still use the database that the store then
        // disposes of.
        foreach (var server in Servers) server.Dispose();
        _store.Dispose();
    }
}

/// <summary>
/// As a class fixture, the pair of servers is started once for a test class and handed to its
/// constructor.
/// </summary>
public abstract class BurstTests<TStore>(BurstServers<TStore> shared, ITestOutputHelper output) : IClassFixture<BurstServers<TStore>>
    where TStore : TestStore, new()
{
    [StoreFact]
    public async Task A_burst_of_many_players_patching_through_two_servers_is_answered_in_full_and_the_bystander_too()
    {
        var outcome = await Burst.Run(shared.Servers.Select(s => s.Address).ToList(), players: 140, children: 300);
        output.WriteLine(outcome.Summary());
        // The bystander has to meet the same rule as the players: either success, or a refusal
        // with 429 or 503 that says when to retry.
        Assert.All(outcome.Writes.Append(outcome.Bystander), answer =>
        {
            Assert.Contains(answer.Status, new[] { 200, 429, 503 });
            if (answer.Status != 200) Assert.True(answer.RetryAfter);
        });
        // Refusing everyone would satisfy the check above, so at least one write must have
        // succeeded.
        Assert.Contains(outcome.Writes, w => w.Status == 200);
        // The console logger starts entries of error level with "fail:", so this catches errors
        // that no answer revealed.
        foreach (var server in shared.Servers)
            Assert.DoesNotContain("fail:", server.Output, StringComparison.Ordinal);
    }
}

public sealed class BurstOnSqlite(BurstServers<SqliteStore> shared, ITestOutputHelper output) : BurstTests<SqliteStore>(shared, output);

public sealed class BurstOnPostgres(BurstServers<PostgresStore> shared, ITestOutputHelper output) : BurstTests<PostgresStore>(shared, output);
