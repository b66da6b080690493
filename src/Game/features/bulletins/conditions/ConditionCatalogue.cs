/*
 * Supplies the vocabulary and matching rules by which a game event is held against a condition's
 * requirement. Requirement cookies are parsed from "name:value" text into ConditionParameter
 * values. For an event, AccountConditionTracker turns its number into a TrackerMetric with
 * MetricOf, asks Layout which parameters to carry over and finds each by its text from
 * ConditionParameterNameTexts. TrackerCookieMatcher, handed to the progress registry, compares the
 * two lists, using the metric's operators from TrackerCatalogue. The definition classes hold what
 * the tracker registers, while TrackerProgress and TrackerBestValue each guard a single number.
 */
using KV.Skills.Progress;

namespace KV.Conditions;

/// <summary>
/// Member names are data: Parse reads them case-sensitively from cookies, and the tracker compares
/// them with an event's parameter names, so a renamed member stops matching both. Each member needs
/// its own number, because ConditionParameterNameTexts keys a dictionary by value and a duplicate
/// key throws.
/// </summary>
public enum ConditionParameterName
{
    Undefined = 0, MonsterId = 1, Difficulty = 2, DungeonId = 3, MapId = 4, StatType = 5, StatValue = 6, EquipmentType = 7,
    UpgradeNumber = 8, Rarity = 9, Number = 10, Count = 11, AeonId = 12,
}

/// <summary>One "name:value" text of what an event carries or a condition requires (MonsterId:12).</summary>
public readonly record struct ConditionParameter(ConditionParameterName Name, string Value)
{
    public const char Separator = ':';

    /// <summary>The name (or its number) before the first ":" and the value after it; further pieces are ignored.</summary>
    public static ConditionParameter Parse(string text)
    {
        // "MonsterId:107_1" gives the pieces "MonsterId" and "107_1". Text without a separator
        // gives one piece and is refused, while "MonsterId:" passes with an empty value.
        var pieces = text.Split(Separator);
        if (pieces.Length < 2) throw new FormatException("Expected a name, ':' and a value in '" + text + "'");
        // TryParse accepts numeric text too, so "1:12" means MonsterId 12, and "99:5" is kept
        // under the undefined number 99 by the second half of the test. Fill catches this
        // exception and the FormatException above, so a bad cookie costs one requirement and not
        // the table.
        if (!Enum.TryParse<ConditionParameterName>(pieces[0], ignoreCase: false, out var name)
            || !(Enum.IsDefined(name) || int.TryParse(pieces[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out _)))
            throw new ArgumentException($"Requested value '{pieces[0]}' was not found in {nameof(ConditionParameterName)}.");
        return new ConditionParameter(name, pieces[1]);
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}", ConditionParameterNameTexts.Of(Name), Separator, Value);
}

/// <summary>The value name of every condition parameter name, built once.</summary>
public static class ConditionParameterNameTexts
{
    private static readonly Lazy<Dictionary<ConditionParameterName, string>> Texts =
        new(static () => Enum.GetValues<ConditionParameterName>().ToDictionary(n => n, n => n.ToString()));

    /// <summary>
    /// A number outside the enum falls back to its digits, such as "99", which Parse can read
    /// again.
    /// </summary>
    public static string Of(ConditionParameterName name) => Texts.Value.TryGetValue(name, out var text) ? text : name.ToString();
}

/// <summary>
/// The numbers must equal those of the quest event types, since Report casts one to the other, and
/// the names must equal the table's metric texts, which Fill parses case-sensitively. A number
/// missing here, such as 108, fails Report's Enum.IsDefined check and its event is ignored.
/// </summary>
public enum TrackerMetric
{
    DIE = 101, CLEAR_A_DUNGEON = 102, KILL_A_MONSTER = 103, COMPLETE_A_MAP_3_STARS = 104, REACH_ATK_LEVEL = 105, REACH_HP_LEVEL = 106,
    REACH_DEF_LEVEL = 107, REACH_DIAMOND = 109, REACH_GOLD = 110, REACH_HERO_LEVEL = 111, CRAFT_AN_EQUIPMENT = 112,
    REACH_MASTERY_POINT = 114, COLLECT_A_STAR = 115, UPGRADE_AN_EQUIPMENT = 116, COLLECT_AN_EQUIPMENT = 117,
    CLEAR_A_DUNGEON_WITHOUT_HIT = 201, CLEAR_A_DUNGEON_WITHOUT_SKILL = 202, CLEAR_A_DUNGEON_COMBO = 203, CLEAR_A_DUNGEON_HP_LOSS = 204,
    CLEAR_A_DUNGEON_TIMER = 205, UPGRADE_AEON = 206, CLEAR_A_DUNGEON_EQUIP_AEON = 207, CLEAR_A_DUNGEON_FIRST_TRY = 301,
    CLEAR_A_DUNGEON_3_STARS = 302, CLEAR_A_DUNGEON_WITHOUT_HEALING_RESURRECT = 303,
}

/// <summary>How an event's value is compared with a requirement's.</summary>
public enum CookieOperator
{
    gte = 0, any = 1, lte = 2, e = 3,
}

/// <summary>
/// The tracker does not read the parsed rule: it registers each requirement with
/// ActiveIfGreaterThanOrEqual, so an activation value of 5 is met at a count of 5.
/// </summary>
public enum TrackerRule
{
    gt = 0,
}

/// <summary>What each tracker metric's events carry, in order, and the operators of the metrics that have any.</summary>
public static class TrackerCatalogue
{
    private const ConditionParameterName U = ConditionParameterName.Undefined;

    /// <summary>
    /// The unnamed place still yields an empty Undefined parameter, so it adds to the event's
    /// length when the matcher compares it with the number of required cookies.
    /// </summary>
    private static readonly ConditionParameterName[] Kill = [ConditionParameterName.MonsterId, U, ConditionParameterName.Difficulty];
    private static readonly ConditionParameterName[] Dungeon = [ConditionParameterName.DungeonId, ConditionParameterName.MapId, ConditionParameterName.Difficulty];
    private static readonly ConditionParameterName[] Stat = [ConditionParameterName.StatType, ConditionParameterName.StatValue];
    private static readonly ConditionParameterName[] Number = [U, ConditionParameterName.Number];
    private static readonly ConditionParameterName[] Equipment = [U, ConditionParameterName.EquipmentType, ConditionParameterName.Rarity];
    /// <summary>
    /// Must stay below Dungeon, which it spreads: static fields are initialised in textual order,
    /// and Dungeon would still be null above it.
    /// </summary>
    private static readonly ConditionParameterName[] DungeonCount = [.. Dungeon, ConditionParameterName.Count];

    /// <summary>
    /// A metric without an arm gets an empty list, so its events can meet just the requirements
    /// that have no cookies. Several arms hand out shared arrays, which callers must not modify.
    /// </summary>
    public static ConditionParameterName[] Layout(TrackerMetric metric) => metric switch
    {
        TrackerMetric.DIE or TrackerMetric.KILL_A_MONSTER => Kill,
        TrackerMetric.CLEAR_A_DUNGEON or TrackerMetric.COLLECT_A_STAR or TrackerMetric.CLEAR_A_DUNGEON_WITHOUT_HIT
            or TrackerMetric.CLEAR_A_DUNGEON_WITHOUT_SKILL or TrackerMetric.CLEAR_A_DUNGEON_FIRST_TRY or TrackerMetric.CLEAR_A_DUNGEON_3_STARS
            or TrackerMetric.CLEAR_A_DUNGEON_WITHOUT_HEALING_RESURRECT => Dungeon,
        TrackerMetric.COMPLETE_A_MAP_3_STARS => [U, ConditionParameterName.MapId, ConditionParameterName.Difficulty],
        TrackerMetric.REACH_ATK_LEVEL or TrackerMetric.REACH_HP_LEVEL or TrackerMetric.REACH_DEF_LEVEL => Stat,
        TrackerMetric.REACH_DIAMOND or TrackerMetric.REACH_GOLD or TrackerMetric.REACH_HERO_LEVEL or TrackerMetric.REACH_MASTERY_POINT => Number,
        TrackerMetric.CRAFT_AN_EQUIPMENT or TrackerMetric.UPGRADE_AN_EQUIPMENT or TrackerMetric.COLLECT_AN_EQUIPMENT => Equipment,
        TrackerMetric.CLEAR_A_DUNGEON_COMBO or TrackerMetric.CLEAR_A_DUNGEON_HP_LOSS or TrackerMetric.CLEAR_A_DUNGEON_TIMER => DungeonCount,
        TrackerMetric.UPGRADE_AEON => [U, U, U, ConditionParameterName.AeonId],
        TrackerMetric.CLEAR_A_DUNGEON_EQUIP_AEON => [.. Dungeon, ConditionParameterName.AeonId],
        _ => [],
    };

    /// <summary>The operators of a metric by parameter name; null for the metrics without any.</summary>
    public static IReadOnlyDictionary<ConditionParameterName, int>? Operators(int metric) =>
        metric is (int)TrackerMetric.CLEAR_A_DUNGEON_HP_LOSS or (int)TrackerMetric.CLEAR_A_DUNGEON_TIMER ? CountAtMost : null;

    /// <summary>
    /// With Count:30 required, an event with Count:25 or Count:30 passes and Count:31 does not.
    /// Names absent from this table are compared for equality.
    /// </summary>
    private static readonly Dictionary<ConditionParameterName, int> CountAtMost = new() { [ConditionParameterName.Count] = (int)CookieOperator.lte };

    /// <summary>
    /// The cast is unchecked, so an unknown number comes back as an undefined metric, which Report
    /// then filters out.
    /// </summary>
    public static TrackerMetric MetricOf(int value) => (TrackerMetric)value;
}

/// <summary>
/// Whether an event's parameters meet a requirement's: no requirement always counts, fewer event parameters
/// than required never do; without an operator table every required parameter needs an equal one; with one,
/// each required parameter needs an event parameter of its name passing its operator (equal when none is named).
/// </summary>
public sealed class TrackerCookieMatcher(int unused = 0) : ICookieMatcher
{
    public int Unused { get; } = unused;

    public bool Matches(int propertyId, object[] propertyCookies, int metricId, object[] metricCookies)
    {
        if (propertyCookies.Length == 0) return true;
        if (metricCookies.Length < propertyCookies.Length) return false;
        // Both arrays must hold boxed ConditionParameter values, as the tracker supplies them;
        // another type makes the cast throw.
        var required = propertyCookies.Cast<ConditionParameter>().ToArray();
        var events = metricCookies.Cast<ConditionParameter>().ToArray();
        var operators = TrackerCatalogue.Operators(metricId);
        // Record equality compares name and value text, so "07" does not equal "7".
        if (operators is null) return required.All(r => events.Contains(r));
        foreach (var requirement in required)
        {
            // For CLEAR_A_DUNGEON_TIMER, take the requirements DungeonId:4 and Count:30 and an
            // event with DungeonId:4, MapId:1, Difficulty:2 and Count:25. DungeonId has no
            // operator and must be equal, Count passes because 25 is at most 30, and so the event
            // counts.
            var op = operators.TryGetValue(requirement.Name, out var o) ? o : (int)CookieOperator.e;
            if (!events.Any(e => e.Name == requirement.Name && Passes(op, e.Value, requirement.Value))) return false;
        }
        return true;
    }

    private static bool Passes(int op, string eventValue, string required) => op switch
    {
        (int)CookieOperator.gte => Unsigned(eventValue) >= Unsigned(required),
        (int)CookieOperator.lte => Unsigned(eventValue) <= Unsigned(required),
        (int)CookieOperator.any => true,
        (int)CookieOperator.e => string.Equals(eventValue, required, StringComparison.Ordinal),
        _ => throw new InvalidOperationException("Missing logic to handle operator of type " + op.ToString(CultureInfo.InvariantCulture)),
    };

    /// <summary>
    /// Text that is no whole number throws FormatException, a negative or too large one
    /// OverflowException. AccountConditionTracker.Record logs an exception that reaches it and
    /// returns no conditions.
    /// </summary>
    private static uint Unsigned(string text) => uint.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
}

/// <summary>Whether every required parameter's name occurs among the event's (values ignored).</summary>
public sealed class TrackerCookieNameMatcher : ICookieMatcher
{
    public bool Matches(int propertyId, object[] propertyCookies, int metricId, object[] metricCookies)
    {
        if (propertyCookies.Length == 0) return true;
        if (metricCookies.Length < propertyCookies.Length) return false;
        var names = metricCookies.Cast<ConditionParameter>().Select(c => c.Name).ToHashSet();
        return propertyCookies.Cast<ConditionParameter>().All(c => names.Contains(c.Name));
    }
}

/// <summary>
/// Groups the ids of the requirements one metric counts. AddProperty does not look for duplicates,
/// so the tracker checks PropertyIds before adding.
/// </summary>
public sealed class TrackerMetricDefinition(int id)
{
    private readonly List<int> _propertyIds = new();

    public int id { get; } = id;

    public void AddProperty(int propertyId) => _propertyIds.Add(propertyId);

    /// <summary>
    /// Each read makes a new array, so one already handed to the registry does not grow; the
    /// tracker therefore registers the metric again after each added requirement.
    /// </summary>
    public int[] PropertyIds => _propertyIds.ToArray();
}

public sealed class TrackerPropertyDefinition
{
    public TrackerPropertyDefinition(int id, string[] cookies, string rule, int activationValue, int initialValue)
    {
        this.id = id;
        this.cookies = cookies;
        // "0" would parse to the same member as "gt", and the int.TryParse test turns it away.
        // Throwing here lets Fill log the row and go on.
        Rule = Enum.TryParse<TrackerRule>(rule, ignoreCase: false, out var parsed) && Enum.IsDefined(parsed) && !int.TryParse(rule, out _)
            ? parsed
            : throw new ArgumentException($"Requested value '{rule}' was not found in {nameof(TrackerRule)}.");
        this.activationValue = activationValue;
        this.initialValue = initialValue;
    }

    public int id { get; }
    public string[] cookies { get; }
    public TrackerRule Rule { get; }
    public int activationValue { get; }
    public int initialValue { get; }
    /// <summary>
    /// Must be set before AccountConditionTracker.AddProperty, which groups requirements by it;
    /// left unset it is 0, which is no TrackerMetric.
    /// </summary>
    public int metric { get; set; }
}

/// <summary>A progress value that is not ready (-1) until set; negative values are refused.</summary>
public sealed class TrackerProgress
{
    private int _value;

    public TrackerProgress() : this(0, -1) { }

    /// <summary>
    /// Unlike the setter, the constructor takes a negative value, as "not ready"; once ready, the
    /// progress cannot go back.
    /// </summary>
    public TrackerProgress(int id, int value)
    {
        this.id = id;
        _value = value;
    }

    public int id { get; }

    public bool IsReady => _value >= 0;

    public int Value
    {
        get => _value >= 0 ? _value : throw new InvalidOperationException("Progress is not ready to use");
        set => _value = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Value < 0 is not allowed");
    }
}

/// <summary>The best value reached; raising keeps the larger.</summary>
public sealed class TrackerBestValue(int id, int value = 0)
{
    public int id { get; } = id;
    public int Value { get; private set; } = value;

    /// <summary>
    /// Raising to 3, 7 and then 5 leaves 7.
    /// </summary>
    public void Raise(int candidate) => Value = Math.Max(Value, candidate);
}
