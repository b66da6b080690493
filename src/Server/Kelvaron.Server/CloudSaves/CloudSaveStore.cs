using System.Text.Json;
using System.Text.Json.Nodes;
using Kelvaron.Server.GiftCodes;
using Kelvaron.Server.Storage;

namespace Kelvaron.Server.CloudSaves;

/// <summary>
/// The players' whole user records, one user per id. A save writes a new snapshot under the next counter and
/// switches the counter to it in the same transaction, then drops the older snapshot, so a failed save never
/// touches the snapshot the counter names. The last save time of every user is kept beside it.
/// </summary>
public sealed class CloudSaveStore
{
    public const string Schema = """
        CREATE TABLE IF NOT EXISTS user_data_snapshots (
            user_id TEXT NOT NULL,
            counter INTEGER NOT NULL,
            data TEXT NOT NULL,
            PRIMARY KEY (user_id, counter)
        );
        CREATE TABLE IF NOT EXISTS user_data_counters (
            user_id TEXT PRIMARY KEY,
            counter INTEGER NOT NULL,
            save_time_s INTEGER NOT NULL
        );
        """;

    /// <summary>Most bytes one record may hold.</summary>
    public const int MaxRecordBytes = 8 * 1024 * 1024;

    private readonly Database _database;

    public CloudSaveStore(Database database) => _database = database;

    /// <summary>Stores a new snapshot and answers its counter.</summary>
    public int Save(string userId, string data, long saveTime)
    {
        using var connection = _database.Open();
        using var transaction = connection.BeginTransaction(deferred: false);
        long current;
        using (var read = Database.Command(connection, transaction, "SELECT counter FROM user_data_counters WHERE user_id = $u", ("$u", userId)))
            current = read.ExecuteScalar() is long c ? c : 0;
        var next = current + 1;
        using (var write = Database.Command(connection, transaction,
                   "INSERT OR REPLACE INTO user_data_snapshots (user_id, counter, data) VALUES ($u, $n, $d)", ("$u", userId), ("$n", next), ("$d", data)))
            write.ExecuteNonQuery();
        using (var point = Database.Command(connection, transaction, """
                   INSERT INTO user_data_counters (user_id, counter, save_time_s) VALUES ($u, $n, $t)
                   ON CONFLICT (user_id) DO UPDATE SET counter = excluded.counter, save_time_s = excluded.save_time_s
                   """, ("$u", userId), ("$n", next), ("$t", saveTime)))
            point.ExecuteNonQuery();
        using (var drop = Database.Command(connection, transaction,
                   "DELETE FROM user_data_snapshots WHERE user_id = $u AND counter < $n", ("$u", userId), ("$n", next)))
            drop.ExecuteNonQuery();
        transaction.Commit();
        return (int)next;
    }

    /// <summary>The snapshot the user's counter names, or null when the user never saved.</summary>
    public (int Counter, long SaveTime, string Data)? Load(string userId)
    {
        using var connection = _database.Open();
        using var command = Database.Command(connection, """
            SELECT c.counter, c.save_time_s, s.data FROM user_data_counters c
            JOIN user_data_snapshots s ON s.user_id = c.user_id AND s.counter = c.counter
            WHERE c.user_id = $u
            """, ("$u", userId));
        using var row = command.ExecuteReader();
        return row.Read() ? ((int)row.GetInt64(0), row.GetInt64(1), row.GetString(2)) : null;
    }
}

/// <summary>
/// "/userData/{userId}": GET answers {"counter","saveTime","data"} (404 when the user never saved); POST
/// {"saveTime","data"} stores a new snapshot and answers {"counter"}. The data is the record's JSON text.
/// </summary>
public static class CloudSaveEndpoints
{
    public static void MapCloudSaves(this IEndpointRouteBuilder app)
    {
        app.MapGet("/userData/{userId}", (string userId, CloudSaveStore store) =>
        {
            if (!GiftCodeStore.IsUserId(userId)) return Results.BadRequest();
            return store.Load(userId) is { } found
                ? Results.Json(new { counter = found.Counter, saveTime = found.SaveTime, data = found.Data })
                : Results.NotFound();
        });
        app.MapPost("/userData/{userId}", async (string userId, HttpRequest request, CloudSaveStore store) =>
        {
            if (!GiftCodeStore.IsUserId(userId)) return Results.BadRequest();
            if (request.ContentLength is > CloudSaveStore.MaxRecordBytes) return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
            JsonObject? body;
            try
            {
                body = await JsonNode.ParseAsync(request.Body, cancellationToken: request.HttpContext.RequestAborted) as JsonObject;
            }
            catch (JsonException)
            {
                return Results.BadRequest();
            }
            if (body?["data"] is not JsonValue dataNode || dataNode.GetValueKind() != JsonValueKind.String) return Results.BadRequest();
            var data = dataNode.GetValue<string>();
            if (data.Length > CloudSaveStore.MaxRecordBytes) return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
            try
            {
                using var _ = JsonDocument.Parse(data);
            }
            catch (JsonException)
            {
                return Results.BadRequest();
            }
            var saveTime = body["saveTime"]?.GetValueKind() == JsonValueKind.Number ? body["saveTime"]!.GetValue<long>() : 0;
            return Results.Json(new { counter = store.Save(userId, data, saveTime) });
        });
    }
}
