using System.Data.Common;
using System.Globalization;
using Kelvaron.Server.CloudSaves;
using Microsoft.Data.Sqlite;

namespace Kelvaron.Server.Storage;

/// <summary>
/// "--copy-from PATH.db": moves a SQLite server's data into the server's database (a PostgreSQL one, as a rule)
/// once. The file is read from a consistent copy (its own write-ahead log included), brought to this server's
/// tables as a start would, and every table is copied in one transaction into a database that holds no rows yet;
/// the row counts of both sides must agree before it commits, so a failed copy leaves the target as it was.
/// </summary>
public static class DatabaseCopy
{
    public const string Option = "--copy-from";

    /// <summary>The file the command line asks to copy from ("--copy-from PATH" or "--copy-from=PATH"), or null.</summary>
    public static string? Source(string[] args)
    {
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == Option) return i + 1 < args.Length ? args[i + 1] : string.Empty;
            if (args[i].StartsWith(Option + "=", StringComparison.Ordinal)) return args[i][(Option.Length + 1)..];
        }
        return null;
    }

    /// <summary>The arguments less the copy option and its file (what the rest of the settings are read from).</summary>
    public static string[] Rest(string[] args)
    {
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == Option) i++;
            else if (!args[i].StartsWith(Option + "=", StringComparison.Ordinal)) rest.Add(args[i]);
        }
        return rest.ToArray();
    }

    /// <summary>Copies the file into the database; 0 on success, 1 (with the reason on <paramref name="error"/>) when nothing was copied (the target may have gained its empty tables).</summary>
    public static int Run(string sourcePath, string targetSetting, TextWriter output, TextWriter error)
    {
        if (string.IsNullOrEmpty(sourcePath) || !File.Exists(sourcePath))
        {
            error.WriteLine("No SQLite file to copy from at \"" + sourcePath + "\"");
            return 1;
        }
        if (!Database.IsConnectionString(targetSetting) && Path.GetFullPath(targetSetting) == Path.GetFullPath(sourcePath))
        {
            error.WriteLine("The database to copy into is the file to copy from");
            return 1;
        }
        var staging = Path.Combine(Path.GetTempPath(), "kelvaron-copy-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            Stage(sourcePath, staging);
            using var source = new Database(staging);
            ServerHost.Prepare(source, new CloudSaveStore(source));
            using var target = new Database(targetSetting);
            ServerHost.Prepare(target, new CloudSaveStore(target));
            var (copied, refusal) = Copy(source, target);
            if (refusal is not null)
            {
                error.WriteLine(refusal);
                return 1;
            }
            output.WriteLine("Copied " + sourcePath + " into the " + target.Description + ": "
                + string.Join(", ", copied.Select(t => t.Table + " " + t.Rows.ToString(CultureInfo.InvariantCulture))));
            return 0;
        }
        catch (Exception e) when (e is DbException or IOException or InvalidOperationException or ArgumentException)
        {
            error.WriteLine("The copy failed and copied nothing: " + e.Message);
            return 1;
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            foreach (var file in new[] { staging, staging + "-wal", staging + "-shm" })
                try { File.Delete(file); } catch (IOException) { }
        }
    }

    /// <summary>A consistent copy of the file (what its write-ahead log holds included), read without changing it.</summary>
    private static void Stage(string sourcePath, string staging)
    {
        using var from = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = sourcePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        using var to = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = staging, Pooling = false }.ToString());
        from.Open();
        to.Open();
        // A server still writing the file holds its lock a moment at a time: the copy waits for it as the server's own connections do.
        foreach (var connection in new[] { from, to })
        {
            using var wait = Database.Command(connection, "PRAGMA busy_timeout = 5000;");
            wait.ExecuteNonQuery();
        }
        from.BackupDatabase(to);
    }

    private static (List<(string Table, long Rows)> Copied, string? Refusal) Copy(Database source, Database target)
    {
        using var read = source.Open();
        var tables = source.Tables(read);
        return target.Write<(List<(string, long)>, string?)>((connection, transaction) =>
        {
            var present = target.Tables(connection, transaction);
            foreach (var table in present)
                if (Count(connection, transaction, table) is > 0 and var rows)
                    return ([], "The " + target.Description + " already holds data (its table " + table + " has " + rows.ToString(CultureInfo.InvariantCulture)
                        + (rows == 1 ? " row" : " rows") + "); a copy goes only into an empty database");
            var copied = new List<(string, long)>();
            foreach (var table in tables)
            {
                if (!present.Contains(table)) throw new InvalidOperationException("The target has no table " + table);
                var columns = source.Columns(read, null, table);
                var known = target.Columns(connection, transaction, table);
                if (columns.FirstOrDefault(c => !known.Contains(c)) is { } missing)
                    throw new InvalidOperationException("The target's table " + table + " has no column " + missing);
                CopyRows(read, connection, transaction, table, columns);
                var expected = Count(read, null, table);
                var stored = Count(connection, transaction, table);
                if (stored != expected)
                    throw new InvalidOperationException("The table " + table + " holds " + stored + " rows after the copy, not " + expected);
                copied.Add((table, stored));
            }
            return (copied, null);
        });
    }

    private static void CopyRows(DbConnection from, DbConnection to, DbTransaction transaction, string table, IReadOnlyList<string> columns)
    {
        // Table and column names are the server's own (both sides' schema lists), never outside input.
        using var select = Database.Command(from, "SELECT " + string.Join(", ", columns) + " FROM " + table);
        using var rows = select.ExecuteReader();
        using var insert = Database.Command(to, transaction,
            "INSERT INTO " + table + " (" + string.Join(", ", columns) + ") VALUES (" + string.Join(", ", columns.Select((_, i) => "@v" + i)) + ")",
            columns.Select((_, i) => ("@v" + i, (object?)null)).ToArray());
        while (rows.Read())
        {
            for (var i = 0; i < columns.Count; i++) insert.Parameters[i].Value = rows.GetValue(i);
            insert.ExecuteNonQuery();
        }
    }

    private static long Count(DbConnection connection, DbTransaction? transaction, string table)
    {
        using var command = Database.Command(connection, transaction, "SELECT COUNT(*) FROM " + table);
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }
}
