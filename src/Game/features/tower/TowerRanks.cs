namespace Tower;

public enum TowerTier
{
    Unranked = 0,
    Bronze = 1,
    Silver = 2,
    Gold = 3,
    Platinum = 4,
    Diamond = 5,
    Challenger = 6,
}

/// <summary>The grade within a tier: I is the best.</summary>
public enum TowerTierGrade
{
    I = 1,
    II = 2,
    III = 3,
    IV = 4,
    V = 5,
}

public enum SeasonState
{
    SeasonStart = 0,
    SeasonEnd = 1,
}

/// <summary>A tier and a grade.</summary>
public sealed class TowerRank
{
    public TowerRank() : this(TowerTier.Unranked, TowerTierGrade.I) { }

    public TowerRank(TowerTier tier, TowerTierGrade grade)
    {
        Tier = tier;
        Grade = grade;
    }

    public TowerTier Tier { get; }
    public TowerTierGrade Grade { get; }

    /// <summary>The order of ranks: a higher tier is greater, and within a tier grade I is greater than grade V.</summary>
    public static int Key(TowerRank rank) => (int)rank.Tier * 10 - (int)rank.Grade + 10;

    public static int Compare(TowerRank a, TowerRank b) => Key(a).CompareTo(Key(b));

    public bool IsGreaterThan(TowerRank other) => Tier > other.Tier || (Tier == other.Tier && Grade < other.Grade);

    public bool EqualTo(TowerRank other) => Tier == other.Tier && Grade == other.Grade;

    public TowerRank GetNextRank()
    {
        if (Tier == TowerTier.Unranked) return new TowerRank(TowerTier.Bronze, TowerTierGrade.V);
        if (Tier == TowerTier.Challenger && Grade == TowerTierGrade.I) return this;
        if ((int)Grade < 2) return new TowerRank(Tier + 1, TowerTierGrade.V);
        return new TowerRank(Tier, Grade - 1);
    }

    public override string ToString() => Tier + " " + Grade;
}

/// <summary>A range of leaderboard positions; a bound of 0 or less leaves that side open.</summary>
public sealed class RankingRange(int rankFrom, int rankTo)
{
    public int RankFrom { get; } = rankFrom;
    public int RankTo { get; } = rankTo;

    public bool InRange(int rank)
    {
        if (RankFrom > 0 && rank < RankFrom) return false;
        return RankTo >= rank || RankTo <= 0;
    }

    public bool IsSingleRank => RankFrom == RankTo;

    public static int Compare(RankingRange a, RankingRange b) => a.RankFrom.CompareTo(b.RankFrom);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{RankFrom}_{RankTo}");
}

/// <summary>The rewards of one leaderboard band, and the band's range (−1 to −1 when there are none).</summary>
public sealed class TowerLeaderboardRankingRewardInfo(List<TowerLeaderboardRewardEntry> rewardInfos)
{
    public List<TowerLeaderboardRewardEntry> RewardInfos { get; } = rewardInfos;
    public RankingRange RankingRange { get; } = rewardInfos.Count == 0 ? new RankingRange(-1, -1) : rewardInfos[0].RankingRange;

    public bool InRange(int rank) => RankingRange.InRange(rank);
}
