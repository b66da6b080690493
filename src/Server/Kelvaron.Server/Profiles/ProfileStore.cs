using System.Text.Json;
using System.Text.Json.Nodes;
using Kelvaron.Protocol;
using Kelvaron.Protocol.Tower;
using Kelvaron.Server.Accounts;
using Kelvaron.Server.Storage;
using System.Data.Common;
using Kelvaron.Server.Tower;

namespace Kelvaron.Server.Profiles;

/// <summary>
/// The tower profiles: one packed character record per character id, read by other players from the leaderboard.
/// A record keeps only its allowed top-level members, so account and purchase data never reach other players.
/// </summary>
public sealed class ProfileStore
{
    public const string Schema = """
        CREATE TABLE IF NOT EXISTS tower_profiles (
            character_id TEXT PRIMARY KEY,
            data TEXT NOT NULL,
            updated_s INTEGER NOT NULL
        );
        """;

    /// <summary>Most bytes one record may hold.</summary>
    public const int MaxRecordBytes = 256 * 1024;

    /// <summary>
    /// The top-level members a profile keeps: the character's listed members and the profile sections the game
    /// adds (worn items, gems, shard, progress and quantities); members starting with "profile" are kept too.
    /// </summary>
    public static readonly IReadOnlySet<string> Allowed = new HashSet<string>(StringComparer.Ordinal)
    {
        "level", "groupId", "subId", "displayName", "pvePresetData", "power_", "playTime", "shopCardData",
        "equipments_", "gems_", "campaign_progress_", "altar_progress_", "tower_progress_", "towerToken_", "card_", "fragment_", "skillShard_",
    };

    private readonly Database _database;

    public ProfileStore(Database database) => _database = database;

    /// <summary>
    /// Stores a record (only its allowed members, its display name cleaned); false, with nothing changed, when
    /// <paramref name="accept"/> refuses the result (the owner's storage limit).
    /// </summary>
    public bool Save(string characterId, JsonObject tree, long timeSeconds, Func<DbConnection, DbTransaction, bool>? accept = null)
    {
        foreach (var key in tree.Select(p => p.Key).ToList())
            if (!Allowed.Contains(key) && !key.StartsWith("profile", StringComparison.Ordinal)) tree.Remove(key);
        if (tree["displayName"] is JsonValue name && name.GetValueKind() == JsonValueKind.String)
            tree["displayName"] = DisplayNames.Clean(name.GetValue<string>());
        else tree.Remove("displayName");
        var data = tree.ToJsonString();
        return _database.WriteIf((connection, transaction) =>
        {
            using var command = Database.Command(connection, transaction, """
                INSERT INTO tower_profiles (character_id, data, updated_s) VALUES (@c, @d, @t)
                ON CONFLICT (character_id) DO UPDATE SET data = excluded.data, updated_s = excluded.updated_s
                """, ("@c", characterId), ("@d", data), ("@t", timeSeconds));
            command.ExecuteNonQuery();
            return accept is null || accept(connection, transaction);
        });
    }

    /// <summary>
    /// A stored record as others read it: its display name cleaned as names are now (a record stored by an earlier
    /// server may hold a name its cleaning left with markup); the stored text itself when the name is clean.
    /// </summary>
    public static string Shown(string data)
    {
        if (JsonBodies.ParseStored(data) is not JsonObject tree || tree["displayName"] is not JsonValue name || name.GetValueKind() != JsonValueKind.String)
            return data;
        var text = name.GetValue<string>();
        var clean = DisplayNames.Clean(text);
        if (clean == text) return data;
        tree["displayName"] = clean;
        return tree.ToJsonString();
    }

    public string? Load(string characterId)
    {
        using var connection = _database.Open();
        using var command = Database.Command(connection, "SELECT data FROM tower_profiles WHERE character_id = @c", ("@c", characterId));
        return command.ExecuteScalar() as string;
    }
}

/// <summary>
/// The profile records at "/tower/mainCharacterData/data/{id}": PUT writes one (only for the id's owner, who
/// becomes its owner by the first write), GET reads it for any signed-in user (404 when none).
/// </summary>
public static class ProfileEndpoints
{
    public const string Root = "/" + TowerRoutes.Profiles + "/";

    public static void MapProfiles(this IEndpointRouteBuilder app)
    {
        app.MapGet(Root + "{id}", (string id, ProfileStore store) =>
        {
            if (!TowerIds.IsCharacterId(id)) return Results.BadRequest();
            return store.Load(id) is { } data ? Results.Text(ProfileStore.Shown(data), "application/json") : Results.NotFound();
        });
        app.MapPut(Root + "{id}", async (string id, HttpContext context, ProfileStore store, TowerOwners owners, CloudOwnership limits, TimeProvider time) =>
        {
            if (!TowerIds.IsCharacterId(id)) return Results.BadRequest();
            var (tree, refusal) = await JsonBodies.ReadObject(context.Request, ProfileStore.MaxRecordBytes);
            if (refusal is not null) return refusal;
            var user = context.User();
            if (!owners.Claim(user, id)) return Results.StatusCode(StatusCodes.Status403Forbidden);
            return store.Save(id, tree!, time.GetUtcNow().ToUnixTimeSeconds(), limits.WithinLimit(user))
                ? Results.NoContent()
                : Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
        });
    }
}
