using System.Text.Json;
using System.Text.Json.Nodes;
using Kelvaron.Server.Accounts;
using Kelvaron.Server.Storage;
using Kelvaron.Server.Tower;
using System.Data.Common;

namespace Kelvaron.Server.CloudSaves;

/// <summary>
/// The cloud database: a tree of JSON nodes addressed by "/"-separated paths below "userData". A write replaces
/// the node at its path with its whole subtree; a write inside a node already stored merges into that node, so
/// a stored row never lies inside another one and a read answers exactly what was written, child writes
/// included. Every change runs in one write transaction. Each row names the user who wrote it (its owner), so
/// that user's storage limit counts every row it wrote, index rows included.
/// </summary>
public sealed class CloudSaveStore
{
    public const string Schema = """
        CREATE TABLE IF NOT EXISTS cloud_nodes (
            path TEXT PRIMARY KEY,
            json TEXT NOT NULL,
            owner TEXT NOT NULL DEFAULT ''
        );
        """;

    /// <summary>Most bytes one write may carry.</summary>
    public const int MaxRecordBytes = 8 * 1024 * 1024;

    /// <summary>Most children one PATCH may write: a write holds the database's write lock while it runs.</summary>
    public const int MaxChildrenPerWrite = 1000;

    /// <summary>Most segments a written path may have, "userData/data/{user}" included (the game's deepest has 8).</summary>
    public const int MaxWriteDepth = 32;

    public const string Root = "userData";

    private readonly Database _database;
    private readonly ILogger<CloudSaveStore>? _log;

    public CloudSaveStore(Database database, ILogger<CloudSaveStore>? log = null)
    {
        _database = database;
        _log = log;
    }

    /// <summary>
    /// The path split into its segments, or null when it is not a path of the cloud tree: below "userData",
    /// no empty segment, none holding ".", "#", "$", "[", "]" or a control character.
    /// </summary>
    public static string[]? Segments(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > 768) return null;
        var parts = path.Trim('/').Split('/');
        if (parts.Length == 0 || (parts[0] != Root && !IsProfileIndex(parts))) return null;
        foreach (var part in parts)
            if (part.Length == 0 || part.Length > 128 || part.Any(c => c is '.' or '#' or '$' or '[' or ']' || char.IsControl(c)))
                return null;
        return parts;
    }

    /// <summary>Whether the path lies in the tower records' last-update index, "tower/mainCharacterData/lastUpdate/…".</summary>
    public static bool IsProfileIndex(string[] parts) =>
        parts.Length >= 3 && parts[0] == "tower" && parts[1] == "mainCharacterData" && parts[2] == "lastUpdate";

    /// <summary>The node at the path as JSON, or null when nothing is stored there.</summary>
    public JsonNode? Read(string[] path)
    {
        using var connection = _database.Open();
        using (var nodes = new NodeWriter(connection, null, string.Empty))
        {
            if (nodes.Holder(path, 1) is { } holder) return Navigate(holder.Node, path[holder.Depth..])?.DeepClone();
        }
        var key = string.Join('/', path);
        var below = new List<(string Path, string Json)>();
        using (var command = Database.Command(connection, "SELECT path, json FROM cloud_nodes WHERE path > @a AND path < @b ORDER BY path",
                   ("@a", key + "/"), ("@b", Below(key))))
        using (var rows = command.ExecuteReader())
            while (rows.Read()) below.Add((rows.GetString(0), rows.GetString(1)));
        if (below.Count == 0) return null;
        var tree = new JsonObject();
        foreach (var (childPath, json) in below)
            SetAt(tree, childPath[(key.Length + 1)..].Split('/'), JsonBodies.ParseStored(json));
        return tree;
    }

    /// <summary>Replaces the node at the path (null removes it); the rows written are the owner's.</summary>
    public bool Write(string[] path, JsonNode? value, string owner, Func<DbConnection, DbTransaction, bool>? accept = null) =>
        Update(path[..^1], [(path[^1], value)], owner, accept);

    /// <summary>
    /// Writes several children of the node at the path at once; each key may be a "/"-separated path. With
    /// <paramref name="accept"/>, the writes are kept only when it agrees once they are made (false: nothing changed).
    /// </summary>
    public bool Update(string[] path, IReadOnlyList<(string Key, JsonNode? Value)> children, string owner, Func<DbConnection, DbTransaction, bool>? accept = null)
    {
        return _database.WriteIf((connection, transaction) =>
        {
            using var writer = new NodeWriter(connection, transaction, owner);
            writer.Update(path, children);
            return accept is null || accept(connection, transaction);
        });
    }

    /// <summary>
    /// Whether one write of these children at the path stays within what one request may do: at most
    /// <see cref="MaxChildrenPerWrite"/> children (else 413), none deeper than <see cref="MaxWriteDepth"/> segments (else 400).
    /// </summary>
    public static int? WriteRefusal(string[] path, IEnumerable<string> keys)
    {
        var count = 0;
        foreach (var key in keys)
        {
            if (++count > MaxChildrenPerWrite) return StatusCodes.Status413PayloadTooLarge;
            if (path.Length + key.Count(c => c == '/') + 1 > MaxWriteDepth) return StatusCodes.Status400BadRequest;
        }
        return null;
    }

    /// <summary>
    /// The upper bound of the paths below <paramref name="key"/>: every path that starts with "{key}/" sorts after
    /// "{key}/" and before "{key}0" ('0' follows '/'), byte by byte, so a range over the path's index finds them.
    /// </summary>
    private static string Below(string key) => key + "0";

    /// <summary>
    /// The bytes of every row the user wrote (its cloud nodes and its rows of both last-update indexes) as they are
    /// stored: the UTF-8 bytes of its value and of its path, twice (the table and its key's index each keep one).
    /// </summary>
    public static long UserBytes(DbConnection connection, DbTransaction transaction, string user)
    {
        using var command = Database.Command(connection, transaction,
            "SELECT COALESCE(SUM(2 * octet_length(path) + octet_length(json)), 0) FROM cloud_nodes WHERE owner = @u", ("@u", user));
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The member of a stored character that names the device which made it.</summary>
    public const string DeviceMember = "deviceIdWhenCreateCharacter";

    /// <summary>
    /// Whether a save is stored under the user id (from before that id signed in: moved in from the old tables, or
    /// written when the server had no sign-in), and whether one of its characters was made on <paramref name="deviceId"/>,
    /// a device id that proves the save's device only while it is not published: a character id on a leaderboard,
    /// or of a published record, is "{device}_{time}", and a device id read there proves nothing.
    /// </summary>
    public static (bool Stored, bool MadeOnDevice) SaveOf(DbConnection connection, DbTransaction transaction, string user, string? deviceId)
    {
        if (deviceId is not null && TowerOwners.IsPublished(connection, transaction, deviceId)) deviceId = null;
        var key = Root + "/data/" + user;
        using var command = Database.Command(connection, transaction, "SELECT json FROM cloud_nodes WHERE path = @k OR (path > @a AND path < @b)",
            ("@k", key), ("@a", key + "/"), ("@b", key + "0"));
        using var rows = command.ExecuteReader();
        var stored = false;
        while (rows.Read())
        {
            stored = true;
            if (deviceId is not null && NamesDevice(JsonBodies.ParseStored(rows.GetString(0)), deviceId)) return (true, true);
        }
        return (stored, false);
    }

    private static bool NamesDevice(JsonNode? node, string deviceId) => node switch
    {
        JsonObject o => (o[DeviceMember] is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.GetValue<string>() == deviceId)
                        || o.Any(member => NamesDevice(member.Value, deviceId)),
        JsonArray a => a.Any(item => NamesDevice(item, deviceId)),
        _ => false,
    };

    /// <summary>
    /// Brings a table made before rows had owners up to the current one: the column, its index, and the owner of
    /// each older row (the user its path names; for the tower's index rows, the owner of the character id).
    /// </summary>
    public static void Upgrade(Database database)
    {
        database.AddColumnIfMissing("cloud_nodes", "owner", "TEXT NOT NULL DEFAULT ''");
        database.Write((connection, transaction) =>
        {
            using (var index = Database.Command(connection, transaction, "CREATE INDEX IF NOT EXISTS cloud_nodes_owner ON cloud_nodes (owner)"))
                index.ExecuteNonQuery();
            var unowned = new List<string>();
            using (var read = Database.Command(connection, transaction, "SELECT path FROM cloud_nodes WHERE owner = ''"))
            using (var rows = read.ExecuteReader())
                while (rows.Read()) unowned.Add(rows.GetString(0));
            foreach (var path in unowned)
            {
                var parts = path.Split('/');
                var owner = parts.Length >= 3 && parts[0] == Root && parts[1] == "data" ? parts[2] : CloudOwnership.IndexedId(parts);
                if (owner is not null && IsProfileIndex(parts))
                {
                    using var find = Database.Command(connection, transaction, "SELECT user_id FROM tower_owners WHERE character_id = @c", ("@c", owner));
                    owner = find.ExecuteScalar() as string;
                }
                if (owner is null) continue;
                using var set = Database.Command(connection, transaction, "UPDATE cloud_nodes SET owner = @o WHERE path = @p", ("@o", owner), ("@p", path));
                set.ExecuteNonQuery();
            }
            return unowned.Count;
        });
    }

    /// <summary>
    /// The statements of one write transaction, each made (and prepared) once and run again for every child it
    /// writes, so a write of many children costs a few index lookups each.
    /// </summary>
    private sealed class NodeWriter(DbConnection connection, DbTransaction? transaction, string owner) : IDisposable
    {
        private readonly Dictionary<int, DbCommand> _holders = new();
        private DbCommand? _drop;
        private DbCommand? _store;

        /// <summary>Writes the children of the node at the path, in their order, each as <see cref="Write"/> does.</summary>
        public void Update(string[] path, IReadOnlyList<(string Key, JsonNode? Value)> children)
        {
            // A row at the path or above it holds every child: they merge into it, and it is stored once.
            if (Holder(path, 1) is { } above)
            {
                foreach (var (key, value) in children)
                    SetAt(above.Node, [.. path[above.Depth..], .. key.Split('/')], Clean(value)?.DeepClone());
                Store(above.Path, above.Node);
                return;
            }
            foreach (var (key, value) in children) Write([.. path, .. key.Split('/')], value, path.Length + 1);
        }

        /// <summary>
        /// Replaces the node at the path (null removes it): merged into the row that holds it, when one lies above it
        /// (none lies above segment <paramref name="from"/>), else stored as its own row in place of every row below it.
        /// </summary>
        public void Write(string[] path, JsonNode? value, int from)
        {
            value = Clean(value);
            if (Holder(path[..^1], from) is { } holder)
            {
                // A copy: a write that lost a race runs again, and the caller's node must not be tied to this attempt's tree.
                SetAt(holder.Node, path[holder.Depth..], value?.DeepClone());
                Store(holder.Path, holder.Node);
                return;
            }
            var key = string.Join('/', path);
            _drop ??= Prepared("DELETE FROM cloud_nodes WHERE path = @k OR (path > @a AND path < @b)", "@k", "@a", "@b");
            Run(_drop, key, key + "/", Below(key));
            if (value is not null) Store(key, value);
        }

        private static JsonNode? Clean(JsonNode? value) => value is not null && value.GetValueKind() == JsonValueKind.Null ? null : value;

        private void Store(string key, JsonNode value)
        {
            _store ??= Prepared("""
                INSERT INTO cloud_nodes (path, json, owner) VALUES (@k, @j, @o)
                ON CONFLICT (path) DO UPDATE SET json = excluded.json, owner = excluded.owner
                """, "@k", "@j", "@o");
            Run(_store, key, value.ToJsonString(), owner);
        }

        /// <summary>
        /// The stored row that holds the path: the shortest of its prefixes from segment <paramref name="from"/> on that
        /// is a row (rows never lie inside one another, so there is one at most), with its depth and parsed node.
        /// </summary>
        public (int Depth, string Path, JsonNode Node)? Holder(string[] path, int from)
        {
            var count = path.Length - from + 1;
            if (count <= 0) return null;
            if (!_holders.TryGetValue(count, out var find))
            {
                var names = Enumerable.Range(0, count).Select(i => "@p" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
                find = Prepared("SELECT path, json FROM cloud_nodes WHERE path IN (" + string.Join(", ", names) + ") ORDER BY length(path)", names);
                _holders[count] = find;
            }
            for (var i = 0; i < count; i++) find.Parameters[i].Value = string.Join('/', path[..(from + i)]);
            using var rows = find.ExecuteReader();
            while (rows.Read())
            {
                var key = rows.GetString(0);
                if (JsonBodies.ParseStored(rows.GetString(1)) is { } node) return (key.Count(c => c == '/') + 1, key, node);
            }
            return null;
        }

        private DbCommand Prepared(string sql, params string[] names)
        {
            var command = Database.Command(connection, transaction, sql, names.Select(n => (n, (object?)string.Empty)).ToArray());
            // A write runs its statements again for each child; a read runs its one lookup once.
            if (transaction is not null) command.Prepare();
            return command;
        }

        private static void Run(DbCommand command, params string[] values)
        {
            for (var i = 0; i < values.Length; i++) command.Parameters[i].Value = values[i];
            command.ExecuteNonQuery();
        }

        public void Dispose()
        {
            foreach (var command in _holders.Values) command.Dispose();
            _drop?.Dispose();
            _store?.Dispose();
        }
    }

    private static JsonNode? Navigate(JsonNode? node, string[] path)
    {
        foreach (var part in path)
        {
            node = node switch
            {
                JsonObject o => o[part],
                JsonArray a when int.TryParse(part, out var i) && i >= 0 && i < a.Count => a[i],
                _ => null,
            };
            if (node is null) return null;
        }
        return node;
    }

    /// <summary>Sets (or, with null, removes) the node at the relative path, making the objects on the way.</summary>
    private static void SetAt(JsonNode root, string[] path, JsonNode? value)
    {
        var node = root;
        for (var i = 0; i < path.Length - 1; i++)
        {
            var next = Child(node, path[i]);
            if (next is null or JsonValue)
            {
                if (value is null) return;
                next = new JsonObject();
                Put(node, path[i], next);
            }
            node = next;
        }
        if (value is null) Remove(node, path[^1]);
        else Put(node, path[^1], value);
    }

    private static JsonNode? Child(JsonNode node, string key) => node switch
    {
        JsonObject o => o[key],
        JsonArray a when int.TryParse(key, out var i) && i >= 0 && i < a.Count => a[i],
        _ => null,
    };

    private static void Put(JsonNode node, string key, JsonNode value)
    {
        switch (node)
        {
            case JsonObject o:
                o[key] = value;
                break;
            case JsonArray a when int.TryParse(key, out var i) && i >= 0 && i <= a.Count + 1024:
                while (a.Count <= i) a.Add(null);
                a[i] = value;
                break;
        }
    }

    private static void Remove(JsonNode node, string key)
    {
        switch (node)
        {
            case JsonObject o:
                o.Remove(key);
                break;
            case JsonArray a when int.TryParse(key, out var i) && i >= 0 && i < a.Count:
                a[i] = null;
                break;
        }
    }

    /// <summary>
    /// Moves the records kept by earlier servers (one row per snapshot, one counter row per user) into the tree,
    /// as the count node, the snapshot node and the last-update index, then drops the old tables.
    /// </summary>
    public void MoveOldSnapshots()
    {
        var moved = _database.Write((connection, transaction) =>
        {
            var tables = _database.Tables(connection, transaction);
            if (!tables.Contains("user_data_counters") || !tables.Contains("user_data_snapshots")) return -1;
            var count = 0;
            var old = new List<(string User, long Counter, long Time, string Data)>();
            using (var read = Database.Command(connection, transaction, """
                       SELECT c.user_id, c.counter, c.save_time_s, s.data FROM user_data_counters c
                       JOIN user_data_snapshots s ON s.user_id = c.user_id AND s.counter = c.counter
                       """))
            using (var rows = read.ExecuteReader())
                while (rows.Read()) old.Add((rows.GetString(0), rows.GetInt64(1), rows.GetInt64(2), rows.GetString(3)));
            foreach (var (user, counter, time, data) in old)
            {
                if (Segments(Root + "/data/" + user) is null || JsonBodies.ParseStored(data) is not { } snapshot) continue;
                using var writer = new NodeWriter(connection, transaction, user);
                writer.Write([Root, "data", user, counter.ToString(System.Globalization.CultureInfo.InvariantCulture)], snapshot, 1);
                writer.Write([Root, "data", user, "count"], JsonValue.Create(counter), 1);
                writer.Write([Root, "lastUpdate", "timeById", user], JsonValue.Create(time), 1);
                writer.Write([Root, "lastUpdate", "idByTime", time.ToString(System.Globalization.CultureInfo.InvariantCulture), user], JsonValue.Create(true), 1);
                count++;
            }
            using (var drop = Database.Command(connection, transaction, "DROP TABLE user_data_snapshots; DROP TABLE user_data_counters;"))
                drop.ExecuteNonQuery();
            return count;
        });
        if (moved < 0) return;
        _log?.LogWarning("Moved {Count} cloud save(s) of the old snapshot tables into the cloud tree", moved);
    }
}

/// <summary>
/// "/db/{path}" below "userData": GET answers the node's JSON ("null" when nothing is there), PUT replaces it
/// with the body, PATCH writes each member of the body object as a child path, DELETE removes it. Every path a
/// request reads or writes must lie in the signed-in user's own part of the tree (<see cref="CloudOwnership"/>),
/// else 403; a path below a row of the last-update index, or a value there other than a time or true, is 400; a write that takes the user past its storage limit is refused with 413 and changes nothing.
/// One write does a bounded amount of work: a PATCH of more than <see cref="CloudSaveStore.MaxChildrenPerWrite"/>
/// children is 413, a path written deeper than <see cref="CloudSaveStore.MaxWriteDepth"/> segments 400.
/// </summary>
public static class CloudSaveEndpoints
{
    /// <summary>
    /// The 400 of a write that would reach deeper than <see cref="JsonBodies.MaxDepth"/> levels, counting the path's
    /// segments and the body's nesting (a row written inside another nests the body that much deeper), or null.
    /// </summary>
    private static IResult? TooDeep(HttpRequest request, string[] path, JsonNode? value) =>
        path.Length + JsonBodies.Depth(value) > JsonBodies.MaxDepth
            ? JsonBodies.Refuse(request, "the write reaches deeper than " + JsonBodies.MaxDepth + " levels (path and body)")
            : null;

    public static void MapCloudSaves(this IEndpointRouteBuilder app)
    {
        app.MapGet("/db/{**path}", (string path, HttpContext context, CloudSaveStore store, CloudOwnership owners) =>
        {
            if (CloudSaveStore.Segments(path) is not { } segments || CloudOwnership.IsMisshapenIndex(segments)) return Results.BadRequest();
            if (!owners.MayReach(context.User(), segments)) return Results.StatusCode(StatusCodes.Status403Forbidden);
            return Results.Text(store.Read(segments)?.ToJsonString() ?? "null", "application/json");
        });
        app.MapDelete("/db/{**path}", (string path, HttpContext context, CloudSaveStore store, CloudOwnership owners) =>
        {
            if (CloudSaveStore.Segments(path) is not { } segments || CloudOwnership.IsMisshapenIndex(segments)) return Results.BadRequest();
            if (!owners.MayReach(context.User(), segments)) return Results.StatusCode(StatusCodes.Status403Forbidden);
            store.Write(segments, null, context.User());
            return Results.Text("null", "application/json");
        });
        app.MapPut("/db/{**path}", async (string path, HttpContext context, CloudSaveStore store, CloudOwnership owners) =>
        {
            if (CloudSaveStore.Segments(path) is not { } segments || CloudOwnership.IsMisshapenIndex(segments)) return Results.BadRequest();
            var user = context.User();
            if (!owners.MayReach(user, segments)) return Results.StatusCode(StatusCodes.Status403Forbidden);
            var (node, refusal) = await JsonBodies.ReadNode(context.Request, CloudSaveStore.MaxRecordBytes);
            if (refusal is not null) return refusal;
            if (TooDeep(context.Request, segments, node) is { } deep) return deep;
            if (!CloudOwnership.Fits(segments, node)) return Results.BadRequest();
            if (CloudSaveStore.WriteRefusal(segments[..^1], [segments[^1]]) is { } bound) return Results.StatusCode(bound);
            if (!store.Write(segments, node, user, owners.WithinLimit(user))) return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
            return Results.Text(node?.ToJsonString() ?? "null", "application/json");
        });
        app.MapPatch("/db/{**path}", async (string path, HttpContext context, CloudSaveStore store, CloudOwnership owners) =>
        {
            if (CloudSaveStore.Segments(path) is not { } segments) return Results.BadRequest();
            var user = context.User();
            var (node, refusal) = await JsonBodies.ReadNode(context.Request, CloudSaveStore.MaxRecordBytes);
            if (refusal is not null) return refusal;
            if (node is not JsonObject children || children.Count == 0) return Results.BadRequest();
            if (CloudSaveStore.WriteRefusal(segments, children.Select(c => c.Key)) is { } bound) return Results.StatusCode(bound);
            var list = new List<(string, JsonNode?)>();
            foreach (var (key, value) in children)
            {
                if (CloudSaveStore.Segments(string.Join('/', segments) + "/" + key) is not { } full || !CloudOwnership.Fits(full, value)) return Results.BadRequest();
                if (!owners.MayReach(user, full)) return Results.StatusCode(StatusCodes.Status403Forbidden);
                if (TooDeep(context.Request, full, value) is { } deep) return deep;
                list.Add((key, value?.DeepClone()));
            }
            if (!store.Update(segments, list, user, owners.WithinLimit(user))) return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
            return Results.Text(children.ToJsonString(), "application/json");
        });
    }
}
