using KV.Feature.Q;

namespace KV.Feature.BP;

public enum BattlePassTrackType
{
    Normal = 0,
    Premium = 1,
}

public enum BattlePassTabType
{
    Reward = 0,
    Quest = 1,
}

/// <summary>The battle pass quest kinds; the numbers are those of the quest groups.</summary>
public enum BattlePassQuestType
{
    Main = 0,
    Daily = 1,
    Weekly = 2,
}

/// <summary>The player's battle pass records: one per season, oldest first, at most two kept.</summary>
public sealed class BattlePassCollectData
{
    public const int Kept = 2;

    [JsonMember] private List<BattlePassSeasonData> seasons = new();

    public IReadOnlyList<BattlePassSeasonData> Seasons => seasons ??= new();

    /// <summary>
    /// The record of the season. Any kept record of that season is answered, not only the last one, so a season
    /// that was off for a while (no event running, or a clock that jumped) comes back with its progress. A new
    /// record is appended otherwise; beyond two, the oldest record of another season goes, the records without a
    /// season first.
    /// </summary>
    public BattlePassSeasonData GetOrAddSeason(int seasonId)
    {
        seasons ??= new();
        for (var i = seasons.Count - 1; i >= 0; i--)
        {
            if (seasons[i].IsSeason(seasonId)) return seasons[i];
        }
        var record = new BattlePassSeasonData(seasonId);
        seasons.Add(record);
        while (seasons.Count > Kept)
        {
            var drop = seasons.FindIndex(s => s != record && s.SeasonId < 0);
            if (drop < 0) drop = seasons.FindIndex(s => s != record);
            seasons.RemoveAt(drop);
        }
        return record;
    }
}

/// <summary>One season's battle pass progress.</summary>
public sealed class BattlePassSeasonData
{
    [JsonMember] private GuardedInt eventId = new(-1);
    [JsonMember] private CurrencyData exp = new();
    [JsonMember] private GuardedInt weeklyExpObtained = new(0);
    [JsonMember] private GuardedInt TimeGenerateWeeklyQuest = new(0);
    [JsonMember] private GuardedInt premiumUnlocked = new(0);
    [JsonMember] private List<string> premiumPurchases = new();
    [JsonMember] private Dictionary<string, List<int>> levelRewardClaimed = new(StringComparer.Ordinal);
    [JsonMember] private QuestSaveData DailyQuestData = new();
    [JsonMember] private QuestSaveData WeeklyQuestData = new();
    [JsonMember] private QuestSaveData MainQuestData = new();

    public BattlePassSeasonData() { }

    public BattlePassSeasonData(int seasonId)
    {
        eventId = new GuardedInt(seasonId);
        TimeGenerateWeeklyQuest = new GuardedInt(KV.Core.Mathematics.TimeUtils.NowSeconds());
    }

    public int SeasonId => eventId;

    public bool IsSeason(int id) => eventId == id;

    /// <summary>The season's experience, the sum over its sources, never below 0.</summary>
    public int Exp => Math.Max(0, (int)exp.Value);

    public CurrencyData ExpHolder => exp ??= new();

    public int WeeklyExp => weeklyExpObtained;

    public int WeekStart => TimeGenerateWeeklyQuest;

    public bool PremiumUnlocked => premiumUnlocked != 0;

    public IReadOnlyDictionary<string, List<int>> Claimed => levelRewardClaimed ??= new(StringComparer.Ordinal);

    public void AddExp(int amount, RewardSource source) => ExpHolder.Add(amount, source);

    public void AddWeeklyExp(int amount) => weeklyExpObtained = new GuardedInt(weeklyExpObtained + amount);

    public void StartNewWeek(int seconds)
    {
        TimeGenerateWeeklyQuest = new GuardedInt(seconds);
        weeklyExpObtained = new GuardedInt(0);
    }

    public void UnlockPremium() => premiumUnlocked = new GuardedInt(1);

    /// <summary>Records a confirmed purchase; false when that transaction was already taken.</summary>
    public bool TakePurchase(string transaction)
    {
        premiumPurchases ??= new();
        if (premiumPurchases.Contains(transaction)) return false;
        premiumPurchases.Add(transaction);
        return true;
    }

    public static string ClaimKey(BattlePassTrackType track, int level) => "bp_" + (int)track + "_" + level;

    public bool IsClaimed(BattlePassTrackType track, int level, int index) => ListOf(track, level).Contains(index);

    public void SetClaimed(BattlePassTrackType track, int level, int index)
    {
        var list = ListOf(track, level);
        if (!list.Contains(index)) list.Add(index);
    }

    private List<int> ListOf(BattlePassTrackType track, int level)
    {
        levelRewardClaimed ??= new(StringComparer.Ordinal);
        var key = ClaimKey(track, level);
        if (!levelRewardClaimed.TryGetValue(key, out var list)) levelRewardClaimed[key] = list = new List<int>();
        return list;
    }

    public QuestSaveData QuestStore(BattlePassQuestType type) => type switch
    {
        BattlePassQuestType.Daily => DailyQuestData ??= new(),
        BattlePassQuestType.Weekly => WeeklyQuestData ??= new(),
        _ => MainQuestData ??= new(),
    };
}
