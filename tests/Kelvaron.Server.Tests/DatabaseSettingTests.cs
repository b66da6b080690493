/*
 * Starts a real server process with two candidate databases, signs one player in, and sees which
 * database gained the user. Both are fresh, so the counts alone tell which setting won.
 */
using System.Net;
using System.Text;
using Kelvaron.Server.Storage;
using Kelvaron.Server.Tests.Stores;

namespace Kelvaron.Server.Tests;

/// <summary>The database a server process runs on, chosen by "--Database" or "KELVARON_SERVER_Database" (the command line wins).</summary>
public abstract class DatabaseSettingTests<TStore> : IDisposable where TStore : TestStore, new()
{
    private readonly TStore _store = new();

    public void Dispose() => _store.Dispose();

    /// <summary>
    /// Counts accounts by opening the database directly. One that no server ever opened has no
    /// users table, which counts as 0 instead of failing.
    /// </summary>
    private static long Users(string database)
    {
        using var opened = new Database(database);
        using var connection = opened.Open();
        if (!opened.Tables(connection).Contains("users")) return 0;
        using var count = Database.Command(connection, "SELECT COUNT(*) FROM users");
        return Convert.ToInt64(count.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    [StoreTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_environment_names_the_database_unless_the_command_line_names_another(bool onCommandLine)
    {
        var fromEnvironment = _store.NewDatabase();
        var fromCommandLine = _store.NewDatabase();
        var settings = onCommandLine ? new Dictionary<string, string> { ["Database"] = fromCommandLine } : new Dictionary<string, string>();
        // The environment variable is set in both cases; only the command line setting varies. The
        // server is stopped before the users are counted.
        using (var server = ServerProcess.Start(settings, new Dictionary<string, string> { ["KELVARON_SERVER_Database"] = fromEnvironment }))
        using (var http = new HttpClient { BaseAddress = server.Address })
            Assert.Equal(HttpStatusCode.OK, (await http.PostAsync("auth/signIn", new StringContent("{}", Encoding.UTF8, "application/json"))).StatusCode);
        // The single sign-in must appear in the chosen database, and the other must stay without
        // users.
        Assert.Equal(onCommandLine ? 0 : 1, Users(fromEnvironment));
        Assert.Equal(onCommandLine ? 1 : 0, Users(fromCommandLine));
    }
}

public sealed class DatabaseSettingOnSqlite : DatabaseSettingTests<SqliteStore>;

public sealed class DatabaseSettingOnPostgres : DatabaseSettingTests<PostgresStore>;
