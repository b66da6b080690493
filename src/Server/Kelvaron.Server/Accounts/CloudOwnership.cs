using System.Text.Json;
using System.Text.Json.Nodes;
using Kelvaron.Server.CloudSaves;
using Kelvaron.Server.Tower;
using System.Data.Common;

namespace Kelvaron.Server.Accounts;

/// <summary>
/// What part of the stored data a signed-in user may reach, and how much of it: a user reads and writes its own
/// node "userData/data/{user}" and its own rows of the last-update index, and the index rows of the tower
/// character ids it owns; nothing above them, nothing of another user, and an index row holds only a time or true.
/// Every row the user wrote (cloud nodes and index rows) and its published records together may hold at most
/// "Storage:UserLimitBytes" (1 MB by default), counted in the UTF-8 bytes they are stored as.
/// </summary>
public sealed class CloudOwnership
{
    public const string LimitSetting = "Storage:UserLimitBytes";
    public const long DefaultLimitBytes = 1024 * 1024;

    private readonly TowerOwners _towerOwners;

    public CloudOwnership(TowerOwners towerOwners, IConfiguration configuration)
    {
        _towerOwners = towerOwners;
        LimitBytes = long.TryParse(configuration[LimitSetting], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var limit) && limit > 0
            ? limit
            : DefaultLimitBytes;
    }

    public long LimitBytes { get; }

    /// <summary>Whether the user may read or write the node at the path (segments as <see cref="CloudSaveStore.Segments"/> gives them).</summary>
    public bool MayReach(string user, string[] path)
    {
        if (path[0] == CloudSaveStore.Root)
        {
            if (path.Length >= 3 && path[1] == "data") return path[2] == user;
            return IndexedId(path) == user;
        }
        return CloudSaveStore.IsProfileIndex(path) && IndexedId(path) is { } id && TowerIds.IsCharacterId(id) && _towerOwners.Owner(id) == user;
    }

    /// <summary>Where the path's "lastUpdate" segment is, when the path lies in one of the two last-update indexes.</summary>
    private static int? IndexAt(string[] path) =>
        path.Length >= 2 && path[0] == CloudSaveStore.Root && path[1] == "lastUpdate" ? 1 : CloudSaveStore.IsProfileIndex(path) ? 2 : null;

    /// <summary>
    /// The id a row of a last-update index is for: "…/lastUpdate/timeById/{id}" or "…/lastUpdate/idByTime/{time}/{id}",
    /// exactly (nothing below a row), with {time} a whole number of seconds; null for any other path.
    /// </summary>
    public static string? IndexedId(string[] path)
    {
        if (IndexAt(path) is not { } at || path.Length < at + 3) return null;
        if (path[at + 1] == "timeById") return path.Length == at + 3 ? path[at + 2] : null;
        if (path[at + 1] == "idByTime") return path.Length == at + 4 && IsTime(path[at + 2]) ? path[at + 3] : null;
        return null;
    }

    /// <summary>Whether the path reaches into a last-update index without naming one of its rows (below a row, or a {time} that is no number).</summary>
    public static bool IsMisshapenIndex(string[] path) => IndexAt(path) is { } at && path.Length > at + 2 && path[at + 1] switch
    {
        "timeById" => path.Length > at + 3,
        "idByTime" => !IsTime(path[at + 2]) || path.Length > at + 4,
        _ => false,
    };

    /// <summary>
    /// Whether the value may be written at the path: a row of a last-update index holds only what the game keeps
    /// there (under "timeById" a save time, a whole number of seconds that fits 32 bits; under "idByTime" true) or
    /// nothing; any other path takes any value.
    /// </summary>
    public static bool Fits(string[] path, JsonNode? value)
    {
        if (IndexedId(path) is null) return !IsMisshapenIndex(path);
        if (value is null || value.GetValueKind() == JsonValueKind.Null) return true;
        var at = IndexAt(path)!.Value;
        if (path[at + 1] == "idByTime") return value.GetValueKind() == JsonValueKind.True;
        return value.GetValueKind() == JsonValueKind.Number && value is JsonValue number && number.TryGetValue<long>(out var seconds)
            && seconds is >= 0 and <= int.MaxValue;
    }

    /// <summary>A save time as a path segment: decimal digits without a leading zero, at most <see cref="int.MaxValue"/>.</summary>
    private static bool IsTime(string text) =>
        text.Length is > 0 and <= 10 && text.All(char.IsAsciiDigit) && (text == "0" || text[0] != '0') && long.Parse(text, System.Globalization.CultureInfo.InvariantCulture) <= int.MaxValue;

    /// <summary>Whether the user's stored bytes, with the writes of the open transaction, stay within the limit.</summary>
    public Func<DbConnection, DbTransaction, bool> WithinLimit(string user) => (connection, transaction) =>
        CloudSaveStore.UserBytes(connection, transaction, user) + TowerOwners.ProfileBytes(connection, transaction, user) <= LimitBytes;
}
