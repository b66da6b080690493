using Kelvaron.Server.Storage;
using System.Data.Common;

namespace Kelvaron.Server.Tower;

/// <summary>One character's entry in one season: joined, then its best upload so far.</summary>
public sealed record TowerEntry(string CharacterId, int SeasonId, int Floor, int[] Times, long Progress, int LeagueId,
    string DisplayName, int GroupId, int Level, long Power, bool Claimed);

/// <summary>One row of a season's leaderboard as others may read it (no account or country data).</summary>
public sealed record LeaderboardRow(string CharacterId, int Rank, int Floor, int[] Times, long Progress, string DisplayName, int GroupId, int Level, long Power);

/// <summary>The tower's tables: who joined which season, their best progress, and the season-end claims.</summary>
public sealed class TowerStore
{
    public const string Schema = """
        CREATE TABLE IF NOT EXISTS tower_entries (
            season_id INTEGER NOT NULL,
            character_id TEXT NOT NULL,
            joined_ms INTEGER NOT NULL,
            floor INTEGER NOT NULL DEFAULT 0,
            times TEXT NOT NULL DEFAULT '',
            progress INTEGER NOT NULL DEFAULT 0,
            league_id INTEGER NOT NULL DEFAULT 0,
            display_name TEXT NOT NULL DEFAULT '',
            group_id INTEGER NOT NULL DEFAULT 0,
            level INTEGER NOT NULL DEFAULT 0,
            power INTEGER NOT NULL DEFAULT 0,
            version TEXT NOT NULL DEFAULT '',
            country TEXT NOT NULL DEFAULT '',
            updated_ms INTEGER NOT NULL DEFAULT 0,
            claimed INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (season_id, character_id)
        );
        CREATE INDEX IF NOT EXISTS tower_entries_board ON tower_entries (season_id, league_id, progress DESC, updated_ms);
        """;

    /// <summary>Most rows a leaderboard answer carries.</summary>
    public const int LeaderboardSize = Protocol.Tower.TowerRoutes.LeaderboardRows;

    private readonly Database _database;

    public TowerStore(Database database) => _database = database;

    public TowerEntry? Find(int seasonId, string characterId)
    {
        using var connection = _database.Open();
        using var command = Database.Command(connection,
            "SELECT character_id, season_id, floor, times, progress, league_id, display_name, group_id, level, power, claimed FROM tower_entries WHERE season_id = @s AND character_id = @c",
            ("@s", seasonId), ("@c", characterId));
        using var reader = command.ExecuteReader();
        return reader.Read() ? ReadEntry(reader) : null;
    }

    /// <summary>Joins a season once: false when the character had joined it already (nothing changes then).</summary>
    public bool Join(int seasonId, string characterId, long nowMillis)
    {
        using var connection = _database.Open();
        using var command = Database.Command(connection,
            "INSERT INTO tower_entries (season_id, character_id, joined_ms, updated_ms) VALUES (@s, @c, @t, @t) ON CONFLICT (season_id, character_id) DO NOTHING",
            ("@s", seasonId), ("@c", characterId), ("@t", nowMillis));
        return command.ExecuteNonQuery() == 1;
    }

    public enum UploadResult { Stored, NotJoined, Regressive, TooSoon }

    /// <summary>
    /// Stores an upload when the character joined the season at least <paramref name="runMillis"/> before
    /// <paramref name="nowMillis"/> (its times cannot have been played in less) and the new progress is not below the
    /// stored one; the checks and the write are one statement, so two uploads at once cannot lower a record.
    /// </summary>
    public UploadResult Upload(int seasonId, string characterId, int floor, int[] times, long progress, int leagueId, string displayName,
        int groupId, int level, long power, string version, string country, long nowMillis, long runMillis = 0)
    {
        var latestJoin = nowMillis - runMillis;
        return _database.Write((connection, transaction) =>
        {
            using var update = Database.Command(connection, transaction, """
                UPDATE tower_entries SET floor = @f, times = @ct, progress = @p, league_id = @l, display_name = @dn, group_id = @g,
                    level = @lv, power = @pw, version = @v, country = @co, updated_ms = @t
                WHERE season_id = @s AND character_id = @c AND progress <= @p AND joined_ms <= @j
                """,
                ("@f", floor), ("@ct", string.Join(',', times)), ("@p", progress), ("@l", leagueId), ("@dn", displayName), ("@g", groupId),
                ("@lv", level), ("@pw", power), ("@v", version), ("@co", country), ("@t", nowMillis), ("@s", seasonId), ("@c", characterId),
                ("@j", latestJoin));
            if (update.ExecuteNonQuery() == 1) return UploadResult.Stored;
            using var stored = Database.Command(connection, transaction, "SELECT joined_ms FROM tower_entries WHERE season_id = @s AND character_id = @c",
                ("@s", seasonId), ("@c", characterId));
            var joined = stored.ExecuteScalar();
            if (joined is null or DBNull) return UploadResult.NotJoined;
            return Convert.ToInt64(joined, System.Globalization.CultureInfo.InvariantCulture) > latestJoin ? UploadResult.TooSoon : UploadResult.Regressive;
        });
    }

    /// <summary>
    /// The character's place in a season among those with progress in its league: one more than the number of
    /// entries ahead of it (more progress, or as much uploaded earlier); -1 without progress.
    /// </summary>
    public int RankOf(int seasonId, string characterId)
    {
        using var connection = _database.Open();
        using var command = Database.Command(connection, """
            SELECT CASE WHEN me.progress <= 0 THEN -1 ELSE 1 + (
                SELECT COUNT(*) FROM tower_entries o
                WHERE o.season_id = me.season_id AND o.league_id = me.league_id AND o.progress > 0
                  AND (o.progress > me.progress OR (o.progress = me.progress AND (o.updated_ms < me.updated_ms
                       OR (o.updated_ms = me.updated_ms AND o.character_id < me.character_id))))) END
            FROM tower_entries me WHERE me.season_id = @s AND me.character_id = @c
            """, ("@s", seasonId), ("@c", characterId));
        var value = command.ExecuteScalar();
        return value is null or DBNull ? -1 : Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture);
    }

    public IReadOnlyList<LeaderboardRow> Leaderboard(int seasonId, int leagueId)
    {
        using var connection = _database.Open();
        using var command = Database.Command(connection, """
            SELECT character_id, floor, times, progress, display_name, group_id, level, power FROM tower_entries
            WHERE season_id = @s AND league_id = @l AND progress > 0
            ORDER BY progress DESC, updated_ms, character_id LIMIT @n
            """, ("@s", seasonId), ("@l", leagueId), ("@n", LeaderboardSize));
        using var reader = command.ExecuteReader();
        var rows = new List<LeaderboardRow>();
        while (reader.Read())
            rows.Add(new LeaderboardRow(reader.GetString(0), rows.Count + 1, reader.GetInt32(1), ParseTimes(reader.GetString(2)), reader.GetInt64(3),
                reader.GetString(4), reader.GetInt32(5), reader.GetInt32(6), reader.GetInt64(7)));
        return rows;
    }

    /// <summary>Marks the season's reward claimed; false when it was claimed before (the one update decides).</summary>
    public bool Claim(int seasonId, string characterId)
    {
        using var connection = _database.Open();
        using var command = Database.Command(connection,
            "UPDATE tower_entries SET claimed = 1 WHERE season_id = @s AND character_id = @c AND claimed = 0",
            ("@s", seasonId), ("@c", characterId));
        return command.ExecuteNonQuery() == 1;
    }

    private static TowerEntry ReadEntry(DbDataReader reader) => new(reader.GetString(0), reader.GetInt32(1), reader.GetInt32(2),
        ParseTimes(reader.GetString(3)), reader.GetInt64(4), reader.GetInt32(5), reader.GetString(6), reader.GetInt32(7), reader.GetInt32(8),
        reader.GetInt64(9), reader.GetInt64(10) != 0);

    public static int[] ParseTimes(string text) =>
        text.Length == 0 ? [] : text.Split(',').Select(t => int.Parse(t, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
}
