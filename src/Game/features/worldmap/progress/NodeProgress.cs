using KV.Core.Mathematics;

namespace KV.Feature.WM;

/// <summary>A node's state: locked, open, or cleared with one to three stars (1 or more means cleared).</summary>
public enum NodeStatus
{
    Lock = -1,
    Unlocked = 0,
    OneStar = 1,
    TwoStar = 2,
    ThreeStar = 3,
}

/// <summary>The player's record of one dungeon: lock state and stars, first clear, best fight, attempts, star objectives.</summary>
public sealed class NodeProgress
{
    [JsonMember] private NodeStatus status = NodeStatus.Lock;
    // Kept as the dungeon's text form ("1_3_Normal").
    [JsonMember] private string dungeonId = DungeonId.NULL;
    [JsonMember] private int firstClearTime;
    [JsonMember] private bool firstRewardsClaimed;
    [JsonMember] private BattleRecord battleRecord = new();
    [JsonMember] private AttemptStats attempts = new();
    [JsonMember] private bool[] starAchieved = new bool[3];
    [JsonMember] private bool[] starRewardClaimed = new bool[3];

    /// <summary>The record as read from a save.</summary>
    public NodeProgress() { }

    public NodeProgress(DungeonId dungeon) => dungeonId = dungeon.Text;

    public DungeonId DungeonId => new(dungeonId);
    public string DungeonText => dungeonId;

    /// <summary>Direct assignment: unlocking uses it and leaves the first-clear time alone.</summary>
    public NodeStatus Status
    {
        get => status;
        set => status = value;
    }

    public bool IsCleared => status >= NodeStatus.OneStar;

    /// <summary>Sets the status; the first clear also records the game clock's second.</summary>
    public void SetStatus(NodeStatus value)
    {
        if (value > 0 && status < NodeStatus.OneStar && firstClearTime == 0) firstClearTime = TimeUtils.NowSeconds();
        status = value;
    }

    public int FirstClearTime => firstClearTime;
    public BattleRecord BattleRecord => battleRecord ??= new();
    public AttemptStats Attempts => attempts ??= new();

    public void MarkFirstRewardsClaimed() => firstRewardsClaimed = true;
    public bool FirstRewardsClaimed() => firstRewardsClaimed;

    public bool IsStarAchieved(int i) => Stars(ref starAchieved)[i];
    public void SetStarAchieved(int i) => Stars(ref starAchieved)[i] = true;
    public bool IsStarRewardClaimed(int i) => Stars(ref starRewardClaimed)[i];
    public void SetStarRewardClaimed(int i) => Stars(ref starRewardClaimed)[i] = true;

    // A save written with shorter lists reads back as three flags.
    private static bool[] Stars(ref bool[] flags)
    {
        if (flags is null || flags.Length < 3) Array.Resize(ref flags, 3);
        return flags;
    }
}

/// <summary>The best (shortest) won fight of a node, the damage taken in it, and the highest combo.</summary>
public sealed class BattleRecord
{
    [JsonMember] private int battleTime = -1;
    [JsonMember] private int damageTakenAtBest = -1;
    [JsonMember] private int bestCombo = -1;
    [JsonMember] private bool newRecord;

    public int BattleTime => battleTime;
    public int DamageTakenAtBest => damageTakenAtBest;
    public int BestCombo => bestCombo;
    public bool NewRecord => newRecord;

    public void Record(int seconds, int damageTaken, int combo)
    {
        if (battleTime < 0 || seconds < battleTime)
        {
            damageTakenAtBest = damageTaken;
            battleTime = seconds;
            newRecord = true;
        }
        bestCombo = Math.Max(bestCombo, combo);
    }

    public void ClearNewRecord() => newRecord = false;
}

/// <summary>Losses, tries and seconds played on a node; −1 until first counted.</summary>
public sealed class AttemptStats
{
    [JsonMember] private int lossCount = -1;
    [JsonMember] private int tryCount = -1;
    [JsonMember] private int secondsPlayed = -1;

    public int DeathCount => lossCount;
    public int TryCount => tryCount;
    public int PlaySeconds => secondsPlayed;

    public void AddLoss() => lossCount = Math.Max(lossCount, 0) + 1;
    public int AddTry() => tryCount = Math.Max(tryCount, 0) + 1;
    public void AddSeconds(int seconds) => secondsPlayed = Math.Max(secondsPlayed, 0) + seconds;
}
