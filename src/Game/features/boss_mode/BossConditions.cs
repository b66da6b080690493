using KV.Skills.Progress;

namespace KV.Feature.BM;

/// <summary>What a boss-mode challenge asks of a fight.</summary>
public enum ChallengeCondition
{
    KILL_A_BOSS = 101,
    PARRY_A_BOSS = 102,
    EVADE_A_BOSS = 103,
    KILL_A_BOSS_WITHOUT_USING_ANY_SKILLS = 104,
    KILL_A_BOSS_LOSING_HP_LESS_THAN_A_THRESHOLD = 105,
    KILL_A_BOSS_WITH_DURATION_SHORTER_THAN_AN_AMOUNT_OF_TIME = 106,
    KILL_A_BOSS_WITH_HP_LOWER_THAN_A_THRESHOLD = 107,
    KILL_A_BOSS_WITHOUT_BEING_HIT = 108,
    ENTER_A_DUNGEON = 109,
}

/// <summary>The kinds of value a challenge condition is narrowed by.</summary>
public enum ConditionParameter
{
    Undefined = 0,
    MonsterId = 1,
    Difficulty = 2,
    TimeAmount = 3,
    HpThreshold = 4,
    NodeId = 5,
}

/// <summary>How an event's value is held against a required one.</summary>
public enum ComparisonOperator
{
    gte = 0,
    any = 1,
    lte = 2,
    e = 3,
}

/// <summary>One value of a condition: its kind and its text; written "Kind:value" (for example "HpThreshold:30").</summary>
public sealed record ConditionCookie(ConditionParameter Name, string Value)
{
    public override string ToString() => BossConditionMatcher.NameOf(Name) + ":" + Value;

    /// <summary>Splits at the colons: the first part names the kind, the second is the value.</summary>
    public static ConditionCookie Parse(string text)
    {
        var parts = text.Split(':');
        return new ConditionCookie(Enum.Parse<ConditionParameter>(parts[0]), parts.Length > 1 ? parts[1] : string.Empty);
    }
}

/// <summary>
/// Whether a boss fight's event counts for a challenge. Conditions with a threshold compare that value (at most
/// the required HP share or time); the others ask that every required cookie is among the event's.
/// </summary>
public sealed class BossConditionMatcher : ICookieMatcher
{
    /// <summary>The kinds of value each condition is narrowed by.</summary>
    public static readonly IReadOnlyDictionary<ChallengeCondition, ConditionParameter[]> Parameters = new Dictionary<ChallengeCondition, ConditionParameter[]>
    {
        [ChallengeCondition.KILL_A_BOSS] = [ConditionParameter.MonsterId, ConditionParameter.Difficulty],
        [ChallengeCondition.PARRY_A_BOSS] = [ConditionParameter.MonsterId, ConditionParameter.Difficulty],
        [ChallengeCondition.EVADE_A_BOSS] = [ConditionParameter.MonsterId, ConditionParameter.Difficulty],
        [ChallengeCondition.KILL_A_BOSS_WITHOUT_USING_ANY_SKILLS] = [ConditionParameter.MonsterId, ConditionParameter.Difficulty],
        [ChallengeCondition.KILL_A_BOSS_LOSING_HP_LESS_THAN_A_THRESHOLD] = [ConditionParameter.MonsterId, ConditionParameter.Difficulty, ConditionParameter.HpThreshold],
        [ChallengeCondition.KILL_A_BOSS_WITH_DURATION_SHORTER_THAN_AN_AMOUNT_OF_TIME] = [ConditionParameter.MonsterId, ConditionParameter.Difficulty, ConditionParameter.TimeAmount],
        [ChallengeCondition.KILL_A_BOSS_WITH_HP_LOWER_THAN_A_THRESHOLD] = [ConditionParameter.MonsterId, ConditionParameter.Difficulty, ConditionParameter.HpThreshold],
        [ChallengeCondition.KILL_A_BOSS_WITHOUT_BEING_HIT] = [ConditionParameter.MonsterId, ConditionParameter.Difficulty],
        [ChallengeCondition.ENTER_A_DUNGEON] = [ConditionParameter.NodeId, ConditionParameter.Difficulty],
    };

    /// <summary>The operators of the conditions that compare a value; every other kind is compared for equality.</summary>
    private static readonly Dictionary<ChallengeCondition, Dictionary<ConditionParameter, ComparisonOperator>> Operators = new()
    {
        [ChallengeCondition.KILL_A_BOSS_LOSING_HP_LESS_THAN_A_THRESHOLD] = new() { [ConditionParameter.HpThreshold] = ComparisonOperator.lte },
        [ChallengeCondition.KILL_A_BOSS_WITH_DURATION_SHORTER_THAN_AN_AMOUNT_OF_TIME] = new() { [ConditionParameter.TimeAmount] = ComparisonOperator.lte },
        [ChallengeCondition.KILL_A_BOSS_WITH_HP_LOWER_THAN_A_THRESHOLD] = new() { [ConditionParameter.HpThreshold] = ComparisonOperator.lte },
    };

    private static readonly Dictionary<ConditionParameter, string> Names =
        Enum.GetValues<ConditionParameter>().ToDictionary(p => p, p => p.ToString());

    public static string NameOf(ConditionParameter parameter) => Names.TryGetValue(parameter, out var name) ? name : parameter.ToString();

    public bool Matches(int propertyId, object[] propertyCookies, int metricId, object[] metricCookies)
    {
        if (propertyCookies.Length == 0) return true;
        if (metricCookies.Length < propertyCookies.Length) return false;
        if (!Operators.TryGetValue((ChallengeCondition)metricId, out var operators))
            return propertyCookies.All(required => metricCookies.Any(given => Equals(required, given)));

        var given = metricCookies.Cast<ConditionCookie>().ToList();
        foreach (var entry in propertyCookies)
        {
            var required = ConditionCookie.Parse(entry.ToString() ?? string.Empty);
            var op = operators.TryGetValue(required.Name, out var found) ? found : ComparisonOperator.e;
            if (!given.Any(g => g.Name == required.Name && Compare(op, g.Value, required.Value))) return false;
        }
        return true;
    }

    private static bool Compare(ComparisonOperator op, string given, string required) => op switch
    {
        ComparisonOperator.gte => Unsigned(given) >= Unsigned(required),
        ComparisonOperator.lte => Unsigned(given) <= Unsigned(required),
        ComparisonOperator.e => string.Equals(given, required, StringComparison.Ordinal),
        ComparisonOperator.any => true,
        _ => throw new InvalidOperationException("Missing logic to handle operator of type " + op),
    };

    private static uint Unsigned(string text) => uint.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);
}
