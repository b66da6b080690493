/*
 * Keeps what the tower server last reported, so other code can read it without asking again. Each
 * setter overwrites or extends its own piece of state, and the season, leaderboard and
 * character-upload setters also stamp the current UTC time. Nothing here fetches or expires data:
 * a reader judges age from the stamps, where the Unix epoch means it has not happened yet.
 */
using KV.Core.Mathematics;
using Tower.Cloud;

namespace Tower;

/// <summary>
/// The game's picture of the tower server, kept in memory only: the season last reported, the leaderboards fetched
/// per league with the time of each fetch, the previous season's leaderboard, the profiles of other characters,
/// the rank last shown and whether the character played the previous season. Every time here is UTC.
/// </summary>
public sealed class TowerSeasonManager
{
    private readonly Dictionary<LeagueId, List<RankInfo>> _rankInfos = new();
    private readonly Dictionary<LeagueId, DateTime> _lastTimeUpdateLeaderboard = new();
    private readonly Dictionary<string, KV.Feature.PP.PlayerProfileData> _cachedPlayerProfile = new(StringComparer.Ordinal);
    private List<RankInfo>? _previousRankInfos;

    public TowerSeasonManager() => Log.Info("TowerSeasonManager");

    public bool LoadedSeasonInfo { get; private set; }
    public bool IsLoadedSeasonInfo => LoadedSeasonInfo;
    public DateTime LastTimeUpdateSeasonInfo { get; private set; } = TimeUtils.UnixEpoch;
    public long SeasonStartTime { get; private set; }
    public long SeasonEndTime { get; private set; }
    public long NextSeasonStartTime { get; private set; }
    public int SeasonId { get; private set; }
    public int SeasonCount { get; private set; }
    public bool IsTransitioning { get; private set; }
    public DateTime LastTimeUpdateCharacterData { get; private set; } = TimeUtils.UnixEpoch;
    public bool HasUploadedCharacterData { get; private set; }
    public TowerRank? LastTowerRank { get; private set; }
    public bool JoinedPreviousSeason { get; private set; }

    /// <summary>
    /// Replaces the whole season at once and raises LoadedSeasonInfo, which is not lowered again.
    /// Until then TowerShopItemLogic.TimeToRefreshItem answers 0 instead of computing from zero
    /// times.
    /// </summary>
    public void SetSeasonInfo(long start, long end, long nextStart, int seasonId, int seasonCount, bool isTransitioning)
    {
        SeasonStartTime = start;
        SeasonEndTime = end;
        NextSeasonStartTime = nextStart;
        SeasonId = seasonId;
        SeasonCount = seasonCount;
        IsTransitioning = isTransitioning;
        LoadedSeasonInfo = true;
        LastTimeUpdateSeasonInfo = TimeUtils.UtcNow();
    }

    public void SetRankInfos(IEnumerable<RankInfo> rows, LeagueId league)
    {
        // The league's list is refilled in place, so a list obtained earlier from GetRankInfos
        // shows the new rows. The rows passed in must not be read from that same list, since it is
        // emptied first.
        if (_rankInfos.TryGetValue(league, out var list)) list.Clear();
        else _rankInfos[league] = list = new List<RankInfo>();
        list.AddRange(rows);
        _lastTimeUpdateLeaderboard[league] = TimeUtils.UtcNow();
    }

    /// <summary>
    /// A stored league yields the live list; an unfetched one yields a new empty list that is not
    /// kept. HasRankInfo tells unfetched from fetched but empty.
    /// </summary>
    public List<RankInfo> GetRankInfos(LeagueId league) => _rankInfos.TryGetValue(league, out var list) ? list : new List<RankInfo>();

    public bool HasRankInfo(LeagueId league) => _rankInfos.ContainsKey(league);

    public DateTime GetLastTimeUpdateLeaderboard(LeagueId league) => _lastTimeUpdateLeaderboard.TryGetValue(league, out var time) ? time : TimeUtils.UnixEpoch;

    /// <summary>
    /// Rows add up over calls: 50 and then 50 more leave 100, until DeletePreviousRankInfos drops
    /// them.
    /// </summary>
    public void SetPreviousRankInfo(IEnumerable<RankInfo> rows) => (_previousRankInfos ??= new List<RankInfo>()).AddRange(rows);

    public List<RankInfo>? GetPreviousRankInfos() => _previousRankInfos;

    /// <summary>
    /// Only the reference is dropped, so a list already handed out keeps its rows.
    /// </summary>
    public void DeletePreviousRankInfos() => _previousRankInfos = null;

    public KV.Feature.PP.PlayerProfileData? GetPlayerProfile(string id) => _cachedPlayerProfile.GetValueOrDefault(id);

    public void SetPlayerProfile(string id, KV.Feature.PP.PlayerProfileData profile) => _cachedPlayerProfile[id] = profile;

    public void SetTowerRank(TowerRank rank) => LastTowerRank = rank;

    public void SetJoinedPreviousSeason(bool joined) => JoinedPreviousSeason = joined;

    public void OnUpdateCharacterData()
    {
        LastTimeUpdateCharacterData = TimeUtils.UtcNow();
        HasUploadedCharacterData = true;
    }
}
