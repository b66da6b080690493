using Kelvaron.Protocol.Tower;
using Kelvaron.Server.Storage;
using System.Data.Common;

namespace Kelvaron.Server.Tower;

/// <summary>
/// Who owns each tower character id: the first signed-in user who joined, uploaded, claimed or published with it.
/// Every later write for that id must come from the same user, and one user owns at most
/// <see cref="TowerRoutes.MaxCharactersPerUser"/> ids.
/// </summary>
public sealed class TowerOwners
{
    public const string Schema = """
        CREATE TABLE IF NOT EXISTS tower_owners (
            character_id TEXT PRIMARY KEY,
            user_id TEXT NOT NULL
        );
        CREATE INDEX IF NOT EXISTS tower_owners_user ON tower_owners (user_id);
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
            using (var insert = Database.Command(connection, transaction, """
                       INSERT INTO tower_owners (character_id, user_id)
                       SELECT @c, @u WHERE (SELECT COUNT(*) FROM tower_owners WHERE user_id = @u) < @max
                       ON CONFLICT (character_id) DO NOTHING
                       """, ("@c", characterId), ("@u", user), ("@max", TowerRoutes.MaxCharactersPerUser)))
                insert.ExecuteNonQuery();
            using var check = Database.Command(connection, transaction, "SELECT user_id FROM tower_owners WHERE character_id = @c", ("@c", characterId));
            return check.ExecuteScalar() as string == user;
        });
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
