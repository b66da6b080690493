using Kelvaron.Server.CloudSaves;
using Kelvaron.Server.Tower;
using System.Data.Common;

namespace Kelvaron.Server.Accounts;

/// <summary>
/// What part of the stored data a signed-in user may reach, and how much of it: a user reads and writes its own
/// node "userData/data/{user}" and its own rows of the last-update index, and the index rows of the tower
/// character ids it owns; nothing above them and nothing of another user. The user's cloud nodes and published
/// records together may hold at most "Storage:UserLimitBytes" (1 MB by default).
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
            if (path.Length >= 4 && path[1] == "lastUpdate" && path[2] == "timeById") return path[3] == user;
            if (path.Length >= 5 && path[1] == "lastUpdate" && path[2] == "idByTime") return path[4] == user;
            return false;
        }
        if (!CloudSaveStore.IsProfileIndex(path)) return false;
        string? id = null;
        if (path.Length >= 5 && path[3] == "timeById") id = path[4];
        else if (path.Length >= 6 && path[3] == "idByTime") id = path[5];
        return id is not null && TowerIds.IsCharacterId(id) && _towerOwners.Owner(id) == user;
    }

    /// <summary>Whether the user's stored bytes, with the writes of the open transaction, stay within the limit.</summary>
    public Func<DbConnection, DbTransaction, bool> WithinLimit(string user) => (connection, transaction) =>
        CloudSaveStore.UserBytes(connection, transaction, user) + TowerOwners.ProfileBytes(connection, transaction, user) <= LimitBytes;
}
