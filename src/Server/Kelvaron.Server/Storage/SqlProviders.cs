using System.Data;
using System.Data.Common;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Kelvaron.Server.Storage;

/// <summary>
/// What differs between the two databases the server runs on, written once for each: how a connection opens,
/// the write transaction, how the shared table definitions are read, and the schema and column checks. The
/// statements of the features (upserts included: "INSERT … ON CONFLICT (…) DO …" reads the same in both) are shared.
/// </summary>
internal abstract class SqlProvider : IDisposable
{
    public abstract string Name { get; }
    public abstract string Description { get; }

    public static SqlProvider For(string setting, TimeSpan busyTimeout) =>
        IsPostgres(setting) ? new PostgresProvider(setting, busyTimeout) : new SqliteProvider(setting, busyTimeout);

    public static bool IsPostgres(string setting)
    {
        if (!setting.Contains('=', StringComparison.Ordinal)) return false;
        try
        {
            var builder = new DbConnectionStringBuilder { ConnectionString = setting };
            return builder.ContainsKey("Host") || builder.ContainsKey("Server");
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    public abstract DbConnection Open();

    /// <summary>Runs the body in the write transaction; commits when <paramref name="keep"/> agrees with its answer, else rolls back.</summary>
    public abstract T Write<T>(Func<DbConnection, DbTransaction, T> body, Func<T, bool> keep);

    /// <summary>Runs the steps while no other process runs its own (SQLite's statements hold the file's lock each: no more is needed).</summary>
    public virtual void Prepare(Action steps) => steps();

    public abstract void Migrate(IReadOnlyList<string> schemas);

    public abstract void AddColumnIfMissing(string table, string column, string definition);

    public abstract IReadOnlyList<string> Tables(DbConnection connection, DbTransaction? transaction);

    public abstract IReadOnlyList<string> Columns(DbConnection connection, DbTransaction? transaction, string table);

    protected static IReadOnlyList<string> Names(DbConnection connection, DbTransaction? transaction, string sql, params (string, object?)[] parameters)
    {
        using var command = Database.Command(connection, transaction, sql, parameters);
        using var rows = command.ExecuteReader();
        var names = new List<string>();
        while (rows.Read()) names.Add(rows.GetString(0));
        return names;
    }

    public virtual void Dispose()
    {
    }
}

/// <summary>
/// One SQLite file in write-ahead mode; a write transaction takes the file's write lock when it begins. The writes of
/// this process take turns, one at a time, before they ask for the file's lock, so only the writes of other processes
/// over the file wait in SQLite's busy handler; a write that cannot have the lock within the busy timeout throws
/// <see cref="DatabaseBusyException"/>.
/// </summary>
internal sealed class SqliteProvider : SqlProvider
{
    private readonly string _connectionString;
    private readonly TimeSpan _busyTimeout;
    private readonly SemaphoreSlim _writeTurn = new(1, 1);

    public SqliteProvider(string path, TimeSpan busyTimeout)
    {
        _busyTimeout = busyTimeout;
        FilePath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // The driver tries a busy statement again for its command time-out (in whole seconds), the file's busy handler for its own.
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true,
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(busyTimeout.TotalSeconds)),
        }.ToString();
    }

    public string FilePath { get; }
    public override string Name => "SQLite";
    public override string Description => "SQLite file " + FilePath;

    public override DbConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA busy_timeout = " + ((long)_busyTimeout.TotalMilliseconds).ToString(System.Globalization.CultureInfo.InvariantCulture) + ";";
        pragma.ExecuteNonQuery();
        return connection;
    }

    public override T Write<T>(Func<DbConnection, DbTransaction, T> body, Func<T, bool> keep)
    {
        if (!_writeTurn.Wait(_busyTimeout)) throw new DatabaseBusyException("no turn to write within the busy timeout");
        try
        {
            using var connection = (SqliteConnection)Open();
            using var transaction = connection.BeginTransaction(deferred: false);
            var result = body(connection, transaction);
            if (keep(result)) transaction.Commit();
            else transaction.Rollback();
            return result;
        }
        finally
        {
            _writeTurn.Release();
        }
    }

    public override void Migrate(IReadOnlyList<string> schemas)
    {
        using var connection = Open();
        using (var wal = Database.Command(connection, "PRAGMA journal_mode = WAL;"))
            wal.ExecuteNonQuery();
        foreach (var schema in schemas)
        {
            using var command = Database.Command(connection, schema);
            command.ExecuteNonQuery();
        }
    }

    public override void AddColumnIfMissing(string table, string column, string definition)
    {
        using var connection = Open();
        if (Columns(connection, null, table).Contains(column, StringComparer.Ordinal)) return;
        using var add = Database.Command(connection, "ALTER TABLE " + table + " ADD COLUMN " + column + " " + definition + ";");
        add.ExecuteNonQuery();
    }

    public override IReadOnlyList<string> Tables(DbConnection connection, DbTransaction? transaction) =>
        Names(connection, transaction, "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%' ORDER BY name");

    public override IReadOnlyList<string> Columns(DbConnection connection, DbTransaction? transaction, string table) =>
        Names(connection, transaction, "SELECT name FROM pragma_table_info(@t) ORDER BY cid", ("@t", table));
}

/// <summary>
/// A PostgreSQL database through Npgsql, shared by any number of server processes. A write transaction is
/// serialisable: when PostgreSQL finds it raced another one (a serialisation failure or a deadlock) it is rolled
/// back and run again after a short random wait. The shared table definitions are read with 64-bit integers and
/// byte-ordered text, so keys sort and compare as they do in SQLite. A statement waits at most the busy timeout
/// for a lock another transaction holds (PostgreSQL's lock_timeout), then fails.
/// </summary>
internal sealed partial class PostgresProvider : SqlProvider
{
    /// <summary>How often a write that keeps losing races is tried before its request fails.</summary>
    public const int MaxAttempts = 100;

    /// <summary>The advisory lock that keeps two processes starting at once from upgrading the same tables together.</summary>
    private const long MigrationLock = 0x4B656C766172;

    private readonly NpgsqlDataSource _source;

    public PostgresProvider(string connectionString, TimeSpan busyTimeout)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        var lockTimeout = "-c lock_timeout=" + ((long)busyTimeout.TotalMilliseconds).ToString(System.Globalization.CultureInfo.InvariantCulture);
        builder.Options = string.IsNullOrWhiteSpace(builder.Options) ? lockTimeout : builder.Options + " " + lockTimeout;
        Description = "PostgreSQL database " + (builder.Database ?? "(the user's)") + " at " + builder.Host + ":" + builder.Port;
        _source = NpgsqlDataSource.Create(builder);
    }

    public override string Name => "PostgreSQL";
    public override string Description { get; }

    public override DbConnection Open() => _source.OpenConnection();

    public override T Write<T>(Func<DbConnection, DbTransaction, T> body, Func<T, bool> keep)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                using var connection = Open();
                using var transaction = connection.BeginTransaction(IsolationLevel.Serializable);
                var result = body(connection, transaction);
                if (keep(result)) transaction.Commit();
                else transaction.Rollback();
                return result;
            }
            catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected && attempt < MaxAttempts)
            {
                Thread.Sleep(Random.Shared.Next(1, Math.Min(50, 2 << Math.Min(attempt, 5))));
            }
        }
    }

    [GeneratedRegex(@"\bINTEGER\b")]
    private static partial Regex IntegerType();

    [GeneratedRegex(@"\bTEXT\b")]
    private static partial Regex TextType();

    /// <summary>A shared table definition as PostgreSQL reads it: INTEGER is 64 bits, TEXT compares byte by byte.</summary>
    private static string Adapt(string definition) => TextType().Replace(IntegerType().Replace(definition, "BIGINT"), "TEXT COLLATE \"C\"");

    public override void Prepare(Action steps)
    {
        // Held by a connection of its own for the whole of the steps, which open their own; released however they end.
        using var holder = Open();
        using (var wait = Database.Command(holder, "SELECT pg_advisory_lock(@k)", ("@k", MigrationLock)))
            wait.ExecuteNonQuery();
        try
        {
            steps();
        }
        finally
        {
            using var release = Database.Command(holder, "SELECT pg_advisory_unlock(@k)", ("@k", MigrationLock));
            release.ExecuteNonQuery();
        }
    }

    public override void Migrate(IReadOnlyList<string> schemas)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        foreach (var schema in schemas)
        {
            using var command = Database.Command(connection, transaction, Adapt(schema));
            command.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    public override void AddColumnIfMissing(string table, string column, string definition)
    {
        using var connection = Open();
        using var add = Database.Command(connection, "ALTER TABLE " + table + " ADD COLUMN IF NOT EXISTS " + column + " " + Adapt(definition));
        add.ExecuteNonQuery();
    }

    public override IReadOnlyList<string> Tables(DbConnection connection, DbTransaction? transaction) =>
        Names(connection, transaction,
            "SELECT table_name FROM information_schema.tables WHERE table_schema = current_schema() AND table_type = 'BASE TABLE' ORDER BY table_name");

    public override IReadOnlyList<string> Columns(DbConnection connection, DbTransaction? transaction, string table) =>
        Names(connection, transaction,
            "SELECT column_name FROM information_schema.columns WHERE table_schema = current_schema() AND table_name = @t ORDER BY ordinal_position",
            ("@t", table));

    public override void Dispose() => _source.Dispose();
}

/// <summary>The database could not take a request's work in time (its lock held too long, no turn): worth trying again later.</summary>
public sealed class DatabaseBusyException(string message) : Exception(message);
