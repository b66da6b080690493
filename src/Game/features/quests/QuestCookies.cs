using KV.Events;

namespace KV.Feature.Q;

/// <summary>
/// A named text parameter: one that an event carries to describe itself (which dungeon, which difficulty), or one a
/// quest requires of the events it counts. Its text form is the name, ':' and the value ("DungeonId:3").
/// </summary>
public sealed class QuestCookie : IEquatable<QuestCookie>
{
    public const char Separator = ':';

    // Rows written before the name was called so still read.
    [Kelvaron.Engine.Json.JsonMember, Kelvaron.Engine.Json.JsonAlias("kind")] public QuestCookieName name;
    [Kelvaron.Engine.Json.JsonMember] public string value = string.Empty;

    public QuestCookie() { }

    public QuestCookie(QuestCookieName name, string value)
    {
        this.name = name;
        this.value = value;
    }

    public QuestCookieName Name => name;

    public string Value => value;

    /// <summary>
    /// Reads "Name:value": the text before the first ':' is the name, the text up to the next ':' the value. A text
    /// without ':' or with an unknown name throws.
    /// </summary>
    public static QuestCookie Parse(string text)
    {
        var pieces = text.Split(Separator);
        if (pieces.Length < 2) throw new IndexOutOfRangeException("Quest cookie has no value: " + text);
        return new QuestCookie(QuestCookieNames.NameOf(pieces[0]), pieces[1]);
    }

    public QuestCookie Copy() => new(name, value);

    public bool Equals(QuestCookie? other) => other is not null && other.name == name && string.Equals(other.value, value, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as QuestCookie);

    public override int GetHashCode() => HashCode.Combine(name, StringComparer.Ordinal.GetHashCode(value ?? string.Empty));

    public override string ToString() => QuestCookieNames.TextOf(name) + Separator + value;
}

/// <summary>The texts of the cookie names, both ways, built once from every name.</summary>
public static class QuestCookieNames
{
    private static readonly Dictionary<QuestCookieName, string> Texts = Enum.GetValues<QuestCookieName>().ToDictionary(n => n, n => n.ToString());
    private static readonly Dictionary<string, QuestCookieName> Names = Texts.ToDictionary(p => p.Value, p => p.Key, StringComparer.Ordinal);

    public static string TextOf(QuestCookieName name) =>
        Texts.TryGetValue(name, out var text) ? text : throw new KeyNotFoundException("Unknown quest cookie name " + (int)name);

    /// <summary>The name of the text, compared exactly; a text that names none throws.</summary>
    public static QuestCookieName NameOf(string text) =>
        Names.TryGetValue(text, out var name) ? name : throw new KeyNotFoundException("Unknown quest cookie name '" + text + "'");
}

/// <summary>How an event's cookie is compared with a required one of the same name.</summary>
public enum CookieOperator
{
    gte = 0,
    any = 1,
    lte = 2,
    e = 3,
}

/// <summary>
/// What each metric's events carry: the cookie names in their fixed order (the layout that a quest's four
/// parameter texts follow, <see cref="QuestCookieName.Undefined"/> where a text stays empty), the comparison of the
/// cookies not compared as equal texts, and for the metrics whose progress is the best value reached, the cookie
/// that carries it.
/// </summary>
public static class QuestMetricDefinitions
{
    private const QuestCookieName None = QuestCookieName.Undefined;

    private static readonly QuestCookieName[] Dungeon = [QuestCookieName.DungeonId, QuestCookieName.MapId, QuestCookieName.Difficulty];
    private static readonly QuestCookieName[] DungeonCount = [QuestCookieName.DungeonId, QuestCookieName.MapId, QuestCookieName.Difficulty, QuestCookieName.Count];
    private static readonly QuestCookieName[] Stat = [None, QuestCookieName.StatValue];
    private static readonly QuestCookieName[] Number = [None, QuestCookieName.Number];
    private static readonly QuestCookieName[] Equipment = [None, QuestCookieName.EquipmentType, QuestCookieName.Rarity];
    private static readonly QuestCookieName[] Nothing = [None];

    private static readonly Dictionary<QuestMetric, QuestCookieName[]> Layouts = new()
    {
        [QuestMetric.DIE] = [QuestCookieName.MonsterId, None, QuestCookieName.Difficulty],
        [QuestMetric.CLEAR_A_DUNGEON] = Dungeon,
        [QuestMetric.COLLECT_A_STAR] = Dungeon,
        [QuestMetric.ENTER_A_DUNGEON] = Dungeon,
        [QuestMetric.CLEAR_A_DUNGEON_WITHOUT_HIT] = Dungeon,
        [QuestMetric.CLEAR_A_DUNGEON_WITHOUT_SKILL] = Dungeon,
        [QuestMetric.CLEAR_A_DUNGEON_FIRST_TRY] = Dungeon,
        [QuestMetric.CLEAR_A_DUNGEON_3_STARS] = Dungeon,
        [QuestMetric.CLEAR_A_DUNGEON_WITHOUT_HEALING_RESURRECT] = Dungeon,
        [QuestMetric.KILL_A_MONSTER] = [QuestCookieName.MonsterId, QuestCookieName.DungeonMode, QuestCookieName.Difficulty, QuestCookieName.EntityRole],
        [QuestMetric.COMPLETE_A_MAP_3_STARS] = [None, QuestCookieName.MapId, QuestCookieName.Difficulty],
        [QuestMetric.REACH_ATK_LEVEL] = Stat,
        [QuestMetric.REACH_HP_LEVEL] = Stat,
        [QuestMetric.REACH_DEF_LEVEL] = Stat,
        [QuestMetric.REACH_DIAMOND] = Number,
        [QuestMetric.REACH_GOLD] = Number,
        [QuestMetric.REACH_HERO_LEVEL] = Number,
        [QuestMetric.CRAFT_AN_EQUIPMENT] = Equipment,
        [QuestMetric.UPGRADE_AN_EQUIPMENT] = Equipment,
        [QuestMetric.COLLECT_AN_EQUIPMENT] = Equipment,
        [QuestMetric.UPGRADE_A_GEM] = [None, QuestCookieName.GemShape, QuestCookieName.Rarity],
        [QuestMetric.COLLECT_A_GEM] = [None, QuestCookieName.Type, QuestCookieName.Rarity],
        [QuestMetric.UPGRADE_AN_EQUIPMENT_TO_LEVEL] = [QuestCookieName.Number, QuestCookieName.EquipmentType, QuestCookieName.Rarity],
        [QuestMetric.CLEAR_A_DUNGEON_COMBO] = DungeonCount,
        [QuestMetric.CLEAR_A_DUNGEON_HP_LOSS] = DungeonCount,
        [QuestMetric.CLEAR_A_DUNGEON_TIMER] = DungeonCount,
        [QuestMetric.UPGRADE_AEON] = [None, None, None, QuestCookieName.AeonId],
        [QuestMetric.CLEAR_A_DUNGEON_EQUIP_AEON] = [QuestCookieName.DungeonId, QuestCookieName.MapId, QuestCookieName.Difficulty, QuestCookieName.AeonId],
        [QuestMetric.COMPLETE_A_DAILY_QUEST] = Nothing,
        [QuestMetric.SAVE_DATA_VIA_FB_GG] = Nothing,
        [QuestMetric.GIVE_FEEDBACK_ON_STORE] = Nothing,
        [QuestMetric.OPEN_CARD_SHOP] = Nothing,
        [QuestMetric.CLAIM_ALTAR_CHEST] = Nothing,
        [QuestMetric.LOGIN] = Nothing,
        [QuestMetric.PLAY_MODE] = [QuestCookieName.Mode],
        [QuestMetric.SPENT_A_KEY] = [QuestCookieName.KeyType],
        [QuestMetric.COMPLETE_TOWER_FLOOR] = [QuestCookieName.DungeonId, QuestCookieName.Stars],
        [QuestMetric.SPENT_RESOURCE] = [QuestCookieName.ResourceType],
        [QuestMetric.COLLECT_RESOURCE] = [QuestCookieName.ResourceType],
    };

    private static readonly Dictionary<QuestMetric, Dictionary<QuestCookieName, CookieOperator>> Operators = new()
    {
        [QuestMetric.REACH_ATK_LEVEL] = new() { [QuestCookieName.StatValue] = CookieOperator.gte },
        [QuestMetric.REACH_HP_LEVEL] = new() { [QuestCookieName.StatValue] = CookieOperator.gte },
        [QuestMetric.REACH_DEF_LEVEL] = new() { [QuestCookieName.StatValue] = CookieOperator.gte },
        [QuestMetric.REACH_DIAMOND] = new() { [QuestCookieName.Number] = CookieOperator.gte },
        [QuestMetric.REACH_GOLD] = new() { [QuestCookieName.Number] = CookieOperator.gte },
        [QuestMetric.UPGRADE_AN_EQUIPMENT_TO_LEVEL] = new() { [QuestCookieName.Number] = CookieOperator.gte },
        [QuestMetric.CLEAR_A_DUNGEON_COMBO] = new() { [QuestCookieName.Count] = CookieOperator.gte },
        [QuestMetric.CLEAR_A_DUNGEON_HP_LOSS] = new() { [QuestCookieName.Count] = CookieOperator.lte },
        [QuestMetric.CLEAR_A_DUNGEON_TIMER] = new() { [QuestCookieName.Count] = CookieOperator.lte },
    };

    private static readonly Dictionary<QuestMetric, QuestCookieName> BestValues = new()
    {
        [QuestMetric.REACH_ATK_LEVEL] = QuestCookieName.StatValue,
        [QuestMetric.REACH_HP_LEVEL] = QuestCookieName.StatValue,
        [QuestMetric.REACH_DEF_LEVEL] = QuestCookieName.StatValue,
        [QuestMetric.REACH_DIAMOND] = QuestCookieName.Number,
        [QuestMetric.REACH_GOLD] = QuestCookieName.Number,
        [QuestMetric.REACH_HERO_LEVEL] = QuestCookieName.Number,
        [QuestMetric.UPGRADE_AN_EQUIPMENT_TO_LEVEL] = QuestCookieName.Number,
        [QuestMetric.CLEAR_A_DUNGEON_COMBO] = QuestCookieName.Count,
    };

    /// <summary>The metric's cookie names in order; a metric without a layout throws the map's missing-key error.</summary>
    public static IReadOnlyList<QuestCookieName> LayoutOf(QuestMetric metric) =>
        Layouts.TryGetValue(metric, out var layout) ? layout : throw new KeyNotFoundException($"The quest metric {metric} has no cookie layout");

    /// <summary>The comparisons of the metric's cookies by name; none for a metric whose cookies all compare as equal texts.</summary>
    public static IReadOnlyDictionary<QuestCookieName, CookieOperator>? OperatorsOf(QuestMetric metric) => Operators.GetValueOrDefault(metric);

    /// <summary>The metrics whose progress is the best value reached rather than a count.</summary>
    public static IEnumerable<QuestMetric> BestValueMetrics => BestValues.Keys;

    /// <summary>The cookie that carries the value reached, for a best-value metric.</summary>
    public static bool TryGetBestValueCookie(QuestMetric metric, out QuestCookieName name) => BestValues.TryGetValue(metric, out name);

    /// <summary>
    /// The requirement a quest's four parameter texts make: the text at each position of the metric's layout, up
    /// to the fourth, paired with the name there; empty texts are skipped, texts past the layout ignored.
    /// </summary>
    public static List<QuestCookie> Requirement(QuestMetric metric, params string?[] texts)
    {
        var layout = LayoutOf(metric);
        var cookies = new List<QuestCookie>();
        for (var i = 0; i < layout.Count && i < 4 && i < texts.Length; i++)
            if (!string.IsNullOrEmpty(texts[i])) cookies.Add(new QuestCookie(layout[i], texts[i]!));
        return cookies;
    }
}

/// <summary>Decides whether a recorded event counts for a quest, by the quest's requirement cookies.</summary>
public interface IQuestCookieMatcher
{
    bool Matches(int propertyId, IReadOnlyList<QuestCookie> required, QuestMetric metric, IReadOnlyList<QuestCookie> given);
}

/// <summary>
/// An event counts when every required cookie has a cookie of its name in the event that passes the metric's
/// comparison for it (equal text where the metric names none).
/// </summary>
public sealed class QuestCookieMatcher(int tag = 0) : IQuestCookieMatcher
{
    /// <summary>A number the matcher is made with; it changes nothing.</summary>
    public int Tag { get; } = tag;

    public bool Matches(int propertyId, IReadOnlyList<QuestCookie> required, QuestMetric metric, IReadOnlyList<QuestCookie> given)
    {
        if (required.Count == 0) return true;
        if (given.Count < required.Count) return false;
        var operators = QuestMetricDefinitions.OperatorsOf(metric);
        foreach (var wanted in required)
        {
            if (operators is null)
            {
                if (!given.Any(g => g.Equals(wanted))) return false;
                continue;
            }
            var op = operators.TryGetValue(wanted.name, out var named) ? named : CookieOperator.e;
            var met = false;
            foreach (var cookie in given)
                if (cookie.name == wanted.name && Passes(op, cookie.value, wanted.value)) { met = true; break; }
            if (!met) return false;
        }
        return true;
    }

    /// <summary>Compares an event's value with a required one; the ordered comparisons read both as unsigned numbers.</summary>
    public static bool Passes(CookieOperator op, string given, string wanted) => op switch
    {
        CookieOperator.gte => Unsigned(given) >= Unsigned(wanted),
        CookieOperator.lte => Unsigned(given) <= Unsigned(wanted),
        CookieOperator.any => true,
        CookieOperator.e => string.Equals(given, wanted, StringComparison.Ordinal),
        _ => throw new InvalidOperationException("Missing logic to handle operator of type " + op),
    };

    private static uint Unsigned(string text) => uint.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
}

/// <summary>An event counts when it carries a cookie of every required name, whatever the values.</summary>
public sealed class QuestCookieNameMatcher : IQuestCookieMatcher
{
    public bool Matches(int propertyId, IReadOnlyList<QuestCookie> required, QuestMetric metric, IReadOnlyList<QuestCookie> given)
    {
        if (required.Count == 0) return true;
        if (given.Count < required.Count) return false;
        foreach (var wanted in required)
            if (!given.Any(g => g.name == wanted.name)) return false;
        return true;
    }
}
