using Kelvaron.Protocol.Tower;
using Kelvaron.Server.CloudSaves;
using Kelvaron.Server.Storage;
using System.Data.Common;

namespace Kelvaron.Server.Tower;

/// <summary>
/// Who owns each tower character id: the first signed-in user who joined, uploaded, claimed or published with it.
/// Every later write for that id must come from the same user, and one user owns at most
/// <see cref="TowerRoutes.MaxCharactersPerUser"/> ids. An id that played or published before ids had owners is not
/// free for a first writer: at start-up it goes to the user whose save holds its character (<see cref="Upgrade"/>),
/// and one that no save shows stays without an owner, refusing every write.
/// </summary>
public sealed class TowerOwners
{
    public const string Schema = """
        CREATE TABLE IF NOT EXISTS tower_owners (
            character_id TEXT PRIMARY KEY,
            user_id TEXT NOT NULL
        );
        CREATE INDEX IF NOT EXISTS tower_owners_user ON tower_owners (user_id);
        CREATE INDEX IF NOT EXISTS tower_entries_character ON tower_entries (character_id);
        """;

    private readonly Database _database;

    public TowerOwners(Database database) => _database = database;

    /// <summary>The owner of the id, or null when no one has used it yet.</summary>
    public string? Owner(string characterId)
    {
        using var connection = _database.Open();
        using var command = Database.Command(connection, "SELECT user_id FROM tower_owners WHERE character_id = @c", ("@c", characterId));
        return command.ExecuteScalar() as string;
    }

    /// <summary>
    /// Makes the user the owner of an id no one has, while the user owns fewer than
    /// <see cref="TowerRoutes.MaxCharactersPerUser"/>; true when the user owns it now (before or by this call).
    /// </summary>
    public bool Claim(string user, string characterId)
    {
        return _database.Write((connection, transaction) =>
        {
            // An id with entries or a record of its own but no owner is one from before owners: no first writer takes it.
            using (var insert = Database.Command(connection, transaction, """
                       INSERT INTO tower_owners (character_id, user_id)
                       SELECT @c, @u WHERE (SELECT COUNT(*) FROM tower_owners WHERE user_id = @u) < @max
                         AND NOT EXISTS (SELECT 1 FROM tower_entries WHERE character_id = @c)
                         AND NOT EXISTS (SELECT 1 FROM tower_profiles WHERE character_id = @c)
                       ON CONFLICT (character_id) DO NOTHING
                       """, ("@c", characterId), ("@u", user), ("@max", TowerRoutes.MaxCharactersPerUser)))
                insert.ExecuteNonQuery();
            using var check = Database.Command(connection, transaction, "SELECT user_id FROM tower_owners WHERE character_id = @c", ("@c", characterId));
            return check.ExecuteScalar() as string == user;
        });
    }

    /// <summary>
    /// Whether a character id made on the device is published: on a leaderboard (an entry with progress) or as a
    /// record others read. Such ids are "{device}_{time}", so the device id is no secret once one is.
    /// </summary>
    public static bool IsPublished(DbConnection connection, DbTransaction? transaction, string deviceId)
    {
        // Every id of the device lies between "{device}_" and "{device}`" ("`" follows "_").
        using var command = Database.Command(connection, transaction, """
            SELECT CASE WHEN EXISTS (SELECT 1 FROM tower_entries WHERE character_id > @a AND character_id < @b AND progress > 0)
                          OR EXISTS (SELECT 1 FROM tower_profiles WHERE character_id > @a AND character_id < @b) THEN 1 ELSE 0 END
            """, ("@a", deviceId + "_"), ("@b", deviceId + "`"));
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 1;
    }

    /// <summary>The owner of an id that no user may write for (an id from before owners that no single save shows).</summary>
    public const string NoOne = "";

    /// <summary>
    /// Gives the tower ids of before ownership (with entries or a record, but no owner) their owners, once: the user
    /// whose stored save holds a character of that id (made on its device at its time), when exactly one user's does
    /// and that user owns fewer than <see cref="TowerRoutes.MaxCharactersPerUser"/> ids. Ids no save shows, or several
    /// users' saves do, go to <see cref="NoOne"/>: no one may write for them, and no later save can claim them.
    /// </summary>
    public static void Upgrade(Database database)
    {
        database.Write((connection, transaction) =>
        {
            var unowned = new HashSet<string>(StringComparer.Ordinal);
            using (var find = Database.Command(connection, transaction, """
                       SELECT character_id FROM tower_entries WHERE character_id NOT IN (SELECT character_id FROM tower_owners)
                       UNION SELECT character_id FROM tower_profiles WHERE character_id NOT IN (SELECT character_id FROM tower_owners)
                       """))
            using (var rows = find.ExecuteReader())
                while (rows.Read()) unowned.Add(rows.GetString(0));
            if (unowned.Count == 0) return 0;
            var users = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
            using (var saves = Database.Command(connection, transaction, "SELECT path, json FROM cloud_nodes WHERE path > @a AND path < @b",
                       ("@a", CloudSaveStore.Root + "/data/"), ("@b", CloudSaveStore.Root + "/data0")))
            using (var rows = saves.ExecuteReader())
                while (rows.Read())
                {
                    var user = rows.GetString(0).Split('/')[2];
                    foreach (var id in CharacterIds(JsonBodies.ParseStored(rows.GetString(1))))
                        if (unowned.Contains(id))
                        {
                            if (!users.TryGetValue(id, out var holders)) users[id] = holders = new HashSet<string>(StringComparer.Ordinal);
                            holders.Add(user);
                        }
                }
            var given = 0;
            foreach (var id in unowned.Order(StringComparer.Ordinal))
            {
                if (users.TryGetValue(id, out var holders) && holders.Count == 1)
                {
                    using var insert = Database.Command(connection, transaction, """
                        INSERT INTO tower_owners (character_id, user_id)
                        SELECT @c, @u WHERE (SELECT COUNT(*) FROM tower_owners WHERE user_id = @u) < @max
                        ON CONFLICT (character_id) DO NOTHING
                        """, ("@c", id), ("@u", holders.First()), ("@max", TowerRoutes.MaxCharactersPerUser));
                    if (insert.ExecuteNonQuery() == 1)
                    {
                        given++;
                        continue;
                    }
                }
                using var none = Database.Command(connection, transaction,
                    "INSERT INTO tower_owners (character_id, user_id) VALUES (@c, @u) ON CONFLICT (character_id) DO NOTHING", ("@c", id), ("@u", NoOne));
                none.ExecuteNonQuery();
            }
            return given;
        });
    }

    /// <summary>The tower ids of the characters a stored node holds: "{device}_{time}" of each character's device and creation time.</summary>
    private static IEnumerable<string> CharacterIds(System.Text.Json.Nodes.JsonNode? node)
    {
        switch (node)
        {
            case System.Text.Json.Nodes.JsonObject o:
                if (o[CloudSaveStore.DeviceMember] is System.Text.Json.Nodes.JsonValue device && device.TryGetValue<string>(out var deviceId)
                    && o["timeCreateCharacter"] is System.Text.Json.Nodes.JsonValue time && time.TryGetValue<long>(out var created))
                    yield return deviceId + "_" + created.ToString(System.Globalization.CultureInfo.InvariantCulture);
                foreach (var member in o)
                    foreach (var id in CharacterIds(member.Value))
                        yield return id;
                break;
            case System.Text.Json.Nodes.JsonArray a:
                foreach (var item in a)
                    foreach (var id in CharacterIds(item))
                        yield return id;
                break;
        }
    }

    /// <summary>The bytes of the published records of every id the user owns, in UTF-8 as they are stored.</summary>
    public static long ProfileBytes(DbConnection connection, DbTransaction transaction, string user)
    {
        using var command = Database.Command(connection, transaction, """
            SELECT COALESCE(SUM(octet_length(p.data)), 0) FROM tower_profiles p
            JOIN tower_owners o ON o.character_id = p.character_id WHERE o.user_id = @u
            """, ("@u", user));
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
