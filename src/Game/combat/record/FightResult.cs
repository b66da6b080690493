using KV.Core.Mathematics;

namespace KV.Combat.Record;

/// <summary>One condition of a fight's stars. Its measured values are fixed when it is made.</summary>
public interface IStarCondition
{
    bool IsAchieved();

    /// <summary>The full localized sentence of the condition.</summary>
    string Description();

    /// <summary>A short text of the condition's target, shown beside the star.</summary>
    string ValueText();
}

/// <summary>Every objective of the fight was completed; the fight record always passes true.</summary>
public sealed class AllObjectivesStarCondition(bool achieved) : IStarCondition
{
    public bool IsAchieved() => achieved;
    public string Description() => LocalizedTerms.Resolve("STAR_RULE_COMPLETE_ALL_OBJECTIVE");
    public string ValueText() => LocalizedTerms.Resolve("COMPLETED");
}

/// <summary>The fight was cleared in strictly less time than the limit.</summary>
public sealed class ClearTimeStarCondition : IStarCondition
{
    private readonly float _limit;
    private readonly bool _achieved;

    public ClearTimeStarCondition(float limit, float actual)
    {
        _limit = limit;
        Actual = actual;
        _achieved = actual < limit;
    }

    /// <summary>A listed condition of a dungeon outside the fight: the target and whether it was met.</summary>
    public ClearTimeStarCondition(float limit, bool achieved)
    {
        _limit = limit;
        _achieved = achieved;
    }

    public float Limit => _limit;
    public float Actual { get; }
    public bool IsAchieved() => _achieved;

    public string Description() => StarTexts.Format(LocalizedTerms.Resolve("STAR_RULE_CLEAR_WITHIN_TIME"), _limit);

    public string ValueText() => TimeUtils.FormatMinutesSeconds((int)_limit);
}

/// <summary>The hero lost at most the allowed fraction of its maximum health.</summary>
public sealed class DamageTakenStarCondition : IStarCondition
{
    private readonly float _allowed;
    private readonly bool _achieved;

    public DamageTakenStarCondition(float allowed, float actual)
    {
        _allowed = allowed;
        Actual = actual;
        _achieved = allowed >= actual;
    }

    public DamageTakenStarCondition(float allowed, bool achieved)
    {
        _allowed = allowed;
        _achieved = achieved;
    }

    public float Allowed => _allowed;
    public float Actual { get; }
    public bool IsAchieved() => _achieved;

    // The percentage is cut, not rounded: 0.255 reads 25.
    private int Percent => (int)(_allowed * 100);

    public string Description() => StarTexts.Format(LocalizedTerms.Resolve("STAR_RULE_DAMAGE_TAKEN"), Percent);
    public string ValueText() => Percent.ToString(CultureInfo.InvariantCulture) + "%";
}

/// <summary>A tower floor cleared within a target time; equal counts. Beside the star: the score that time is worth.</summary>
public sealed class TowerTimeStarCondition : IStarCondition
{
    private readonly float _target;
    private readonly int _parameter1;
    private readonly int _parameter2;
    private readonly float _factor;
    private readonly bool _achieved;

    public TowerTimeStarCondition(float target, float actual, int parameter1, int parameter2, float factor)
    {
        _target = target;
        Actual = actual;
        _parameter1 = parameter1;
        _parameter2 = parameter2;
        _factor = factor;
        _achieved = target >= actual;
    }

    public TowerTimeStarCondition(float target, bool achieved, int parameter1, int parameter2, float factor)
    {
        _target = target;
        _parameter1 = parameter1;
        _parameter2 = parameter2;
        _factor = factor;
        _achieved = achieved;
    }

    public float Target => _target;
    public float Actual { get; }
    public bool IsAchieved() => _achieved;

    public string Description() => StarTexts.Format(LocalizedTerms.Resolve("STAR_RULE_CLEAR_WITHIN_TIME"), _target);

    public string ValueText()
    {
        var score = Tower.TowerFormula.CalculateScore(_target, _parameter1, _parameter2, _factor);
        return score <= 0 ? "" : StarTexts.FormatThousands(score);
    }
}

internal static class StarTexts
{
    /// <summary>The term with its one argument; a term whose placeholders do not fit is shown as it stands.</summary>
    public static string Format(string format, object value)
    {
        try { return string.Format(CultureInfo.InvariantCulture, format, value); }
        catch (FormatException) { return format; }
    }

    /// <summary>Plain digits below 1000, grouped by thousands from 1000 on.</summary>
    public static string FormatThousands(int value) =>
        value < 1000 ? value.ToString(CultureInfo.InvariantCulture) : value.ToString("#,#", CultureInfo.InvariantCulture);
}

/// <summary>The rewards bound to one star: granted the first time it is reached, and on every completion reaching it.</summary>
public sealed class StarRewardPair(List<AbsRewardLogic> firstTime, List<AbsRewardLogic> completion)
{
    public List<AbsRewardLogic> firstTime { get; } = firstTime;
    public List<AbsRewardLogic> Completion { get; } = completion;
}

/// <summary>What a finished fight hands to the end sequences and the result screens.</summary>
public sealed class FightResult : PopupParameter
{
    public DungeonMode mode;
    public IStarCondition[] starConditions;
    public int starCount;
    public int battleTime;
    public int damageTaken;
    public float levelBefore;
    public float levelAfter;
    public int gold;
    public readonly List<AbsRewardLogic> rewards = new();
    public readonly List<AbsRewardLogic> firstTimeRewards = new();
    public readonly Dictionary<int, StarRewardPair> starRewards = new();

    public FightResult(DungeonMode mode, IStarCondition[] starConditions, int battleTime, int damageTaken,
        float levelBefore, float levelAfter, int gold)
    {
        ArgumentNullException.ThrowIfNull(starConditions);
        this.mode = mode;
        this.starConditions = starConditions;
        this.battleTime = battleTime;
        this.damageTaken = damageTaken;
        this.levelBefore = levelBefore;
        // The rewards never take a level away.
        this.levelAfter = levelAfter < levelBefore ? levelBefore : levelAfter;
        this.gold = gold;
        foreach (var condition in starConditions)
        {
            if (condition.IsAchieved()) starCount++;
        }
    }

    public DungeonMode Mode => mode;
    public Dictionary<int, StarRewardPair> StarRewards => starRewards;

    public int DamageTaken
    {
        get => damageTaken;
        set => damageTaken = value;
    }

    public void AddRewards(IEnumerable<AbsRewardLogic> list) => rewards.AddRange(list);

    public void AddFirstTimeRewards(IEnumerable<AbsRewardLogic> list) => firstTimeRewards.AddRange(list);

    public void AddStarRewards(IReadOnlyDictionary<int, StarRewardPair> map)
    {
        foreach (var (index, pair) in map) starRewards[index] = pair;
    }
}
