using KV.Feature.WM;

namespace KV.ES;

/// <summary>
/// One character's state in the tower: the floor progress of the current and the previous season, the entry keys,
/// the three reward statuses, the season notices already shown and the time of the last daily reset.
/// </summary>
public sealed class TowerModeData
{
    /// <summary>The state of one of the tower's rewards.</summary>
    public enum RewardStatus
    {
        Unchecked = 0,
        NotAvailable = 1,
        Claimable = 2,
        Claimed = 3,
    }

    [JsonMember] private TowerSeasonalData currentSeasonData = new();
    [JsonMember] private TowerSeasonalData previousSeasonData = new();
    // Saved as "keyData" since the keys came before the rest of the tower.
    [JsonMember] private KeyData keyData = new();
    [JsonMember] private List<Tower.TowerShopItemData> itemDatas3 = new();
    [JsonMember] private RewardStatus seasonalRewardStatus = RewardStatus.Unchecked;
    [JsonMember] private RewardStatus dailyRewardStatus = RewardStatus.NotAvailable;
    [JsonMember] private RewardStatus leaderboardRewardStatus = RewardStatus.Unchecked;
    [JsonMember] private bool isNotifiedJoinLeaderboard;
    [JsonMember] private bool isNotifiedPreviousSeasonEnd;
    [JsonMember] private bool isNotifiedNewSeasonStart;
    [JsonMember] private int lastTimeClaimDailyReward;
    [JsonMember] private bool obtainedNewToken;
    [JsonMember] private CurrencyData towerTokenQuantity = new();

    public TowerModeData() => ValidateProgress();

    public KeyData Keys => keyData ??= new();

    /// <summary>The tower shop's current offer.</summary>
    public IReadOnlyList<Tower.TowerShopItemData> ShopItems => itemDatas3 ??= new();

    public void UpdateListItem(List<Tower.TowerShopItemData> items) => itemDatas3 = items;

    public void ClearShopData() => itemDatas3 = new();

    /// <summary>The floors of the current season.</summary>
    public NodeProgressTable Nodes => GetCurrentSeasonalData().Nodes;

    /// <summary>Opens the first floor of the current season when it is still locked.</summary>
    public void ValidateProgress()
    {
        var first = GetCurrentSeasonalData().GetNodeProgress(Tower.TowerUtils.FLOOR_UNLOCKED_WHEN_INIT);
        if (first.Status == NodeStatus.Lock) first.SetStatus(NodeStatus.Unlocked);
    }

    public TowerSeasonalData GetCurrentSeasonalData() => currentSeasonData ??= new();
    public TowerSeasonalData GetPreviousSeasonalData() => previousSeasonData ??= new();

    public NodeProgress GetNodeProgress(DungeonId id, TowerSeasonalData? season = null) => (season ?? GetCurrentSeasonalData()).GetNodeProgress(id);
    public NodeProgress? GetHighestNodePlayable() => GetCurrentSeasonalData().GetHighestNodePlayable();
    public NodeProgress? GetHighestCompletedNode() => GetCurrentSeasonalData().GetHighestCompletedNode();
    public int GetTotalNodeCount() => GetCurrentSeasonalData().GetTotalNodeCount();
    public int GetClearedNodeCount() => GetCurrentSeasonalData().GetClearedNodeCount();

    public int GetCurrentRank() => GetCurrentSeasonalData().Rank;
    public void SetCurrentRank(int rank) => GetCurrentSeasonalData().SetRank(rank);
    public LeagueId GetCurrentLeague() => GetCurrentSeasonalData().LeagueId;
    public void SetCurrentLeague(LeagueId league) => GetCurrentSeasonalData().SetLeague(league);
    public int GetPreviousSeasonRank() => previousSeasonData?.Rank ?? -1;
    public LeagueId GetPreviousSeasonLeague() => previousSeasonData?.LeagueId ?? LeagueId.None;

    public void UpdateSeasonInfo(long startTime) => GetCurrentSeasonalData().SetSeasonStartTime(startTime);

    /// <summary>The current season becomes the previous one and a fresh record of the joined season the current one.</summary>
    public bool JoinNewSeason(string seasonId, long startTime, int seasonCount)
    {
        var season = new TowerSeasonalData();
        season.SetTimeStamp(EntryClock.NowSeconds);
        season.SetSeasonId(seasonId);
        season.SetSeasonStartTime(startTime);
        season.SetSeasonCount(seasonCount);
        season.SetJoined(true);
        previousSeasonData = GetCurrentSeasonalData();
        currentSeasonData = season;
        isNotifiedJoinLeaderboard = false;
        isNotifiedPreviousSeasonEnd = false;
        isNotifiedNewSeasonStart = false;
        seasonalRewardStatus = RewardStatus.Unchecked;
        dailyRewardStatus = RewardStatus.NotAvailable;
        leaderboardRewardStatus = RewardStatus.Unchecked;
        ValidateProgress();
        return true;
    }

    public bool IsJoinedCurrentSeason(string seasonId)
    {
        var current = GetCurrentSeasonalData();
        return !string.IsNullOrEmpty(current.SeasonId) && current.SeasonId == seasonId && current.IsJoined;
    }

    public bool IsJoinedPreviousSeason() => previousSeasonData is { IsJoined: true };

    public RewardStatus SeasonalRewardStatus => seasonalRewardStatus;
    public RewardStatus DailyRewardStatus => dailyRewardStatus;
    public RewardStatus LeaderboardRewardStatus => leaderboardRewardStatus;
    public void SetSeasonalRewardStatus(RewardStatus status) => seasonalRewardStatus = status;
    public void SetDailyRewardStatus(RewardStatus status) => dailyRewardStatus = status;
    public void SetLeaderboardRewardStatus(RewardStatus status) => leaderboardRewardStatus = status;

    public bool IsNotifiedJoinLeaderboard => isNotifiedJoinLeaderboard;
    public bool IsNotifiedPreviousSeasonEnd => isNotifiedPreviousSeasonEnd;
    public bool IsNotifiedNewSeasonStart => isNotifiedNewSeasonStart;
    public void OnNotifyJoinLeaderboard() => isNotifiedJoinLeaderboard = true;
    public void OnNotifyPreviousSeasonEnd() => isNotifiedPreviousSeasonEnd = true;
    public void OnNotifyNewSeasonStart() => isNotifiedNewSeasonStart = true;

    public int LastTimeClaimDailyReward => lastTimeClaimDailyReward;

    public bool ObtainedNewToken => obtainedNewToken;
    public void RemoveIsNewToken() => obtainedNewToken = false;

    /// <summary>The tower tokens: additions by reason, spending by reason.</summary>
    public CurrencyData TowerTokenQuantity => towerTokenQuantity ??= new();

    /// <summary>The tokens held, never below 0.</summary>
    public int TokenQuantity => (int)TowerTokenQuantity.Value;

    /// <summary>Adds tokens under the reason; 0 or less changes nothing; tokens arriving while the count is 0 are marked new.</summary>
    public void AddToken(int amount, RewardSource reason)
    {
        if (amount <= 0) return;
        if (TokenQuantity == 0) obtainedNewToken = true;
        TowerTokenQuantity.Add(amount, reason);
    }

    /// <summary>Spends tokens under the reason; an overdraft is refused and changes nothing.</summary>
    public bool SpendToken(int amount, SpendReason reason) => TowerTokenQuantity.Spend(amount, reason);

    /// <summary>
    /// The daily reset: on a new day of the game clock (whole days of the player's wall clock since 1970, as the game's
    /// other daily resets count them) the daily reward may be claimed again.
    /// </summary>
    public void OnNewDay(int nowSeconds)
    {
        if (nowSeconds / 86400 - lastTimeClaimDailyReward / 86400 <= 0) return;
        dailyRewardStatus = RewardStatus.Unchecked;
        lastTimeClaimDailyReward = nowSeconds;
    }
}

/// <summary>One season of the tower as the character played it.</summary>
public sealed class TowerSeasonalData
{
    [JsonMember] private string? seasonId;
    [JsonMember] private long seasonStartTime;
    [JsonMember] private int seasonCount;
    [JsonMember] private NodeProgressTable nodeProgresses = new();
    [JsonMember] private long timeStamp = -1;
    [JsonMember] private int rank = -1;
    [JsonMember] private LeagueId leagueId = LeagueId.None;
    [JsonMember] private bool isJoined;

    public string? SeasonId => seasonId;
    public long SeasonStartTime => seasonStartTime;
    public int SeasonCount => seasonCount;
    public long GeneratedTimeStamp => timeStamp;
    public int Rank => rank;
    public LeagueId LeagueId => leagueId;
    public bool IsJoined => isJoined;
    public NodeProgressTable Nodes => nodeProgresses ??= new();

    public void SetSeasonId(string? value) => seasonId = value;
    public void SetSeasonStartTime(long value) => seasonStartTime = value;
    public void SetSeasonCount(int value) => seasonCount = value;
    public void SetTimeStamp(long value) => timeStamp = value;
    public void SetRank(int value) => rank = value;
    public void SetLeague(LeagueId value) => leagueId = value;
    public void SetJoined(bool value) => isJoined = value;

    /// <summary>The floor's record, added locked when it was never asked for.</summary>
    public NodeProgress GetNodeProgress(DungeonId id) => Nodes.Get(id);

    /// <summary>The highest unlocked floor; with every floor locked, the last one listed; none without floors.</summary>
    public NodeProgress? GetHighestNodePlayable()
    {
        NodeProgress? candidate = null;
        foreach (var entry in Nodes.Progress.Values)
        {
            if (candidate is null || candidate.Status == NodeStatus.Lock) candidate = entry;
            else if (entry.DungeonId.Ordinal >= candidate.DungeonId.Ordinal && entry.Status != NodeStatus.Lock) candidate = entry;
        }
        return candidate;
    }

    public NodeProgress? GetHighestCompletedNode()
    {
        NodeProgress? best = null;
        foreach (var entry in Nodes.Progress.Values)
            if (entry.Status >= NodeStatus.OneStar && (best is null || entry.DungeonId.Ordinal >= best.DungeonId.Ordinal)) best = entry;
        return best;
    }

    public NodeProgress[] GetCompletedNodes() =>
        Nodes.Progress.Values.Where(e => e.Status >= NodeStatus.OneStar).OrderBy(e => e.DungeonId.Ordinal).ToArray();

    public int GetTotalNodeCount() => Nodes.Progress.Count;

    /// <summary>Every floor of <paramref name="floors"/> that is still locked opens (the developer panel's open map).</summary>
    public void OpenAllFloor(IEnumerable<DungeonId> floors)
    {
        foreach (var floor in floors)
        {
            var record = Nodes.Get(floor);
            if (record.Status == NodeStatus.Lock) record.Status = NodeStatus.Unlocked;
        }
    }

    public int GetClearedNodeCount() => Nodes.Progress.Values.Count(e => e.Status >= NodeStatus.OneStar);
}

/// <summary>The tower's leagues, sent and received as these numbers.</summary>
public enum LeagueId
{
    None = 0,
    Silver = 10,
    Gold = 20,
}
