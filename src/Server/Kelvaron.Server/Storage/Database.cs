using System.Data.Common;

namespace Kelvaron.Server.Storage;

/// <summary>
/// The server's database: one SQLite file (a path, the default) or a PostgreSQL database shared by several server
/// processes (a connection string with a "Host"). Every request opens its own connection; statements take their
/// values as parameters only ("@name"), and every read-then-change runs as one <see cref="Write{T}"/>, which holds
/// against other requests of this process and of every other process over the same database.
/// </summary>
public sealed class Database : IDisposable
{
    private readonly SqlProvider _provider;

    /// <summary>How long a statement waits for a lock another request or process holds, unless told otherwise.</summary>
    public static readonly TimeSpan DefaultBusyTimeout = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Opens the database a setting names: a PostgreSQL connection string, else the path of a SQLite file. A statement
    /// waits at most <paramref name="busyTimeout"/> (<see cref="DefaultBusyTimeout"/>) for a lock another holds.
    /// </summary>
    public Database(string setting, TimeSpan? busyTimeout = null) => _provider = SqlProvider.For(setting, busyTimeout ?? DefaultBusyTimeout);

    /// <summary>"SQLite" or "PostgreSQL".</summary>
    public string Provider => _provider.Name;

    /// <summary>Where the data lies, fit for a log line (a file's path, or host and database name: never a password).</summary>
    public string Description => _provider.Description;

    /// <summary>The SQLite file, or null for a PostgreSQL database.</summary>
    public string? FilePath => (_provider as SqliteProvider)?.FilePath;

    /// <summary>Whether the setting is a PostgreSQL connection string (it names a "Host") rather than a file path.</summary>
    public static bool IsConnectionString(string setting) => SqlProvider.IsPostgres(setting);

    public DbConnection Open() => _provider.Open();

    /// <summary>
    /// Runs a read-then-change as one transaction and commits it: under SQLite's immediate write lock, or under
    /// PostgreSQL's serialisable isolation, where a transaction that lost a race with another one is run again
    /// from the start (so <paramref name="body"/> must read everything it decides on from the database).
    /// </summary>
    public T Write<T>(Func<DbConnection, DbTransaction, T> body) => _provider.Write(body, _ => true);

    /// <summary>As <see cref="Write{T}"/>, but the changes are kept only when <paramref name="body"/> answers true.</summary>
    public bool WriteIf(Func<DbConnection, DbTransaction, bool> body) => _provider.Write(body, keep => keep);

    /// <summary>
    /// Runs the start-up steps that bring the tables up to date (<see cref="Migrate"/>, column and data upgrades)
    /// one server process at a time, so processes that start together over one database never make a table twice.
    /// </summary>
    public void Prepare(Action steps) => _provider.Prepare(steps);

    /// <summary>Creates the tables each feature needs (statements that may run again on every start).</summary>
    public void Migrate(params string[] schemas) => _provider.Migrate(schemas);

    /// <summary>Adds a column to a table made before it existed; nothing when the table has it. The names are the code's own.</summary>
    public void AddColumnIfMissing(string table, string column, string definition) => _provider.AddColumnIfMissing(table, column, definition);

    /// <summary>The names of the tables the database holds, in order.</summary>
    public IReadOnlyList<string> Tables(DbConnection connection, DbTransaction? transaction = null) => _provider.Tables(connection, transaction);

    /// <summary>The names of a table's columns, in their order.</summary>
    public IReadOnlyList<string> Columns(DbConnection connection, DbTransaction? transaction, string table) => _provider.Columns(connection, transaction, table);

    public static DbCommand Command(DbConnection connection, string sql, params (string Name, object? Value)[] parameters) =>
        Command(connection, null, sql, parameters);

    public static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    public void Dispose() => _provider.Dispose();
}
