using System.Text.Json;
using System.Text.Json.Nodes;
using Kelvaron.Server.Storage;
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

    /// <summary>Stores a record (only its allowed members); false when the text is not a JSON object.</summary>
    public bool Save(string characterId, string json, long timeSeconds)
    {
        JsonObject? tree;
        try
        {
            tree = JsonNode.Parse(json) as JsonObject;
        }
        catch (JsonException)
        {
            return false;
        }
        if (tree is null) return false;
        foreach (var key in tree.Select(p => p.Key).ToList())
            if (!Allowed.Contains(key) && !key.StartsWith("profile", StringComparison.Ordinal)) tree.Remove(key);
        using var connection = _database.Open();
        using var command = Database.Command(connection, """
            INSERT INTO tower_profiles (character_id, data, updated_s) VALUES ($c, $d, $t)
            ON CONFLICT (character_id) DO UPDATE SET data = excluded.data, updated_s = excluded.updated_s
            """, ("$c", characterId), ("$d", tree.ToJsonString()), ("$t", timeSeconds));
        command.ExecuteNonQuery();
        return true;
    }

    public string? Load(string characterId)
    {
        using var connection = _database.Open();
        using var command = Database.Command(connection, "SELECT data FROM tower_profiles WHERE character_id = $c", ("$c", characterId));
        return command.ExecuteScalar() as string;
    }
}

/// <summary>The profile records at "/tower/mainCharacterData/data/{id}": PUT writes one, GET reads it (404 when none).</summary>
public static class ProfileEndpoints
{
    public const string Root = "/tower/mainCharacterData/data/";

    public static void MapProfiles(this IEndpointRouteBuilder app)
    {
        app.MapGet(Root + "{id}", (string id, ProfileStore store) =>
        {
            if (!TowerIds.IsCharacterId(id)) return Results.BadRequest();
            return store.Load(id) is { } data ? Results.Text(data, "application/json") : Results.NotFound();
        });
        app.MapPut(Root + "{id}", async (string id, HttpRequest request, ProfileStore store, TimeProvider time) =>
        {
            if (!TowerIds.IsCharacterId(id)) return Results.BadRequest();
            if (request.ContentLength is > ProfileStore.MaxRecordBytes) return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
            using var reader = new StreamReader(request.Body);
            var buffer = new char[ProfileStore.MaxRecordBytes + 1];
            var read = await reader.ReadBlockAsync(buffer.AsMemory(), request.HttpContext.RequestAborted);
            if (read > ProfileStore.MaxRecordBytes) return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
            return store.Save(id, new string(buffer, 0, read), time.GetUtcNow().ToUnixTimeSeconds()) ? Results.NoContent() : Results.BadRequest();
        });
    }
}
