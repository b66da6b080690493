using Microsoft.Data.Sqlite;

namespace Kelvaron.Server.Storage;

/// <summary>
/// The server's one SQLite file. Every request opens its own connection; statements take their values as
/// parameters only, and writes that read-then-change run inside one immediate transaction.
/// </summary>
public sealed class Database
{
    private readonly string _connectionString;

    public Database(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        FilePath = Path.GetFullPath(path);
        _connectionString = new SqliteConnectionStringBuilder { DataSource = FilePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true }.ToString();
    }

    public string FilePath { get; }

    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA busy_timeout = 5000;";
        pragma.ExecuteNonQuery();
        return connection;
    }

    /// <summary>Creates the tables each feature needs (statements that may run again on every start).</summary>
    public void Migrate(params string[] schemas)
    {
        using var connection = Open();
        using (var wal = connection.CreateCommand())
        {
            wal.CommandText = "PRAGMA journal_mode = WAL;";
            wal.ExecuteNonQuery();
        }
        foreach (var schema in schemas)
        {
            using var command = connection.CreateCommand();
            command.CommandText = schema;
            command.ExecuteNonQuery();
        }
    }

    /// <summary>Adds a column to a table made before it existed; nothing when the table has it. The names are the code's own.</summary>
    public void AddColumnIfMissing(string table, string column, string definition)
    {
        using var connection = Open();
        using (var info = connection.CreateCommand())
        {
            info.CommandText = "PRAGMA table_info(" + table + ");";
            using var rows = info.ExecuteReader();
            while (rows.Read())
                if (string.Equals(rows.GetString(1), column, StringComparison.Ordinal)) return;
        }
        using var add = connection.CreateCommand();
        add.CommandText = "ALTER TABLE " + table + " ADD COLUMN " + column + " " + definition + ";";
        add.ExecuteNonQuery();
    }

    public static SqliteCommand Command(SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    public static SqliteCommand Command(SqliteConnection connection, SqliteTransaction transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = Command(connection, sql, parameters);
        command.Transaction = transaction;
        return command;
    }
}
