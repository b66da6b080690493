using System.Globalization;
using KV.Core.Popups;
using KV.Core.Text;
using KV.Config;
using KV.ES;

namespace KV.Combat.Record;

/// <summary>One condition of a fight's stars.</summary>
public interface IStarCondition
{
    bool IsAchieved();
    string Description();
    string ValueText();
}

public sealed class AllObjectivesStarCondition(bool achieved) : IStarCondition
{
    public bool IsAchieved() => achieved;
    public string Description() => LocalizedTerms.Resolve("STAR_RULE_COMPLETE_ALL_OBJECTIVE");
    public string ValueText() => LocalizedTerms.Resolve("COMPLETED");
}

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

    public ClearTimeStarCondition(float limit, bool achieved)
    {
        _limit = limit;
        _achieved = achieved;
    }

    public float Actual { get; }
    public bool IsAchieved() => _achieved;

    public string Description() => Format(LocalizedTerms.Resolve("STAR_RULE_CLEAR_WITHIN_TIME"), _limit);

    public string ValueText()
    {
        var seconds = (int)_limit;
        return string.Format(CultureInfo.InvariantCulture, "{0:d2}:{1:d2}", seconds / 60, seconds % 60);
    }

    internal static string Format(string format, object value)
    {
        try { return string.Format(CultureInfo.InvariantCulture, format, value); }
        catch (FormatException) { return format; }
    }
}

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

    public float Actual { get; }
    public bool IsAchieved() => _achieved;
    public string Description() => ClearTimeStarCondition.Format(LocalizedTerms.Resolve("STAR_RULE_DAMAGE_TAKEN"), (int)(_allowed * 100));
    public string ValueText() => ((int)(_allowed * 100)).ToString(CultureInfo.InvariantCulture) + "%";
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

    public FightResult(DungeonMode mode, IStarCondition[] conditions)
    {
        this.mode = mode;
        starConditions = conditions;
        foreach (var condition in conditions) if (condition.IsAchieved()) starCount++;
    }
}
