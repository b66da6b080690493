namespace KV.Feature.Q;

/// <summary>The events quests count; each has the number of the gameplay event it stands for.</summary>
public enum QuestEventId
{
    DIE = 101,
    CLEAR_A_DUNGEON = 102,
    KILL_A_MONSTER = 103,
    REACH_ATK_LEVEL = 105,
    REACH_HP_LEVEL = 106,
    REACH_DEF_LEVEL = 107,
    REACH_HERO_LEVEL = 111,
    COMPLETE_A_MAP_3_STARS = 104,
    COLLECT_A_STAR = 115,
    UPGRADE_AN_EQUIPMENT = 116,
    COLLECT_AN_EQUIPMENT = 117,
    ENTER_A_DUNGEON = 118,
    COMPLETE_A_DAILY_QUEST = 120,
    UPGRADE_A_GEM = 119,
    UPGRADE_AN_EQUIPMENT_TO_LEVEL = 121,
    CLEAR_A_DUNGEON_WITHOUT_HIT = 201,
    CLEAR_A_DUNGEON_WITHOUT_SKILL = 202,
    CLEAR_A_DUNGEON_COMBO = 203,
    CLEAR_A_DUNGEON_HP_LOSS = 204,
    CLEAR_A_DUNGEON_TIMER = 205,
    CLEAR_A_DUNGEON_FIRST_TRY = 301,
    CLEAR_A_DUNGEON_3_STARS = 302,
    CLEAR_A_DUNGEON_WITHOUT_HEALING_RESURRECT = 303,
    SAVE_DATA_VIA_FB_GG = 400,
    COLLECT_A_GEM = 401,
    OPEN_CARD_SHOP = 403,
    PLAY_MODE = 405,
    SPENT_A_KEY = 406,
    LOGIN = 408,
    SPENT_RESOURCE = 409,
    COLLECT_RESOURCE = 410,
    REACH_DIAMOND = 109,
    REACH_GOLD = 110,
}

/// <summary>The kinds of argument a quest event carries; the numbers are those of the gameplay parameters.</summary>
public enum QuestEventArgKind
{
    Undefined = 0,
    MonsterId = 1,
    Difficulty = 2,
    DungeonId = 3,
    MapId = 4,
    StatValue = 5,
    EquipmentType = 6,
    Rarity = 8,
    Number = 9,
    Count = 10,
    Type = 12,
    GemShape = 13,
    Mode = 14,
    EntityRole = 15,
    DungeonMode = 16,
    KeyType = 17,
    ResourceType = 19,
}

/// <summary>One argument of a quest event, or one a quest requires of the events it counts.</summary>
public sealed class QuestEventArg
{
    [Kelvaron.Engine.Json.JsonMember] public QuestEventArgKind kind;
    [Kelvaron.Engine.Json.JsonMember] public string value = string.Empty;

    public QuestEventArg() { }

    public QuestEventArg(QuestEventArgKind kind, string value)
    {
        this.kind = kind;
        this.value = value;
    }

    public QuestEventArg Copy() => new(kind, value);

    public override string ToString() => $"{kind}:{value}";
}

/// <summary>Conversions between the gameplay events and the quest events.</summary>
public static class QuestEvents
{
    public static QuestEventId ToQuestEventId(KV.Events.QuestEvent questEvent) => (QuestEventId)(int)questEvent;

    public static QuestEventArg[] Box(KV.Events.QuestParam[] parameters)
    {
        var args = new QuestEventArg[parameters.Length];
        for (int i = 0; i < parameters.Length; i++) args[i] = new QuestEventArg((QuestEventArgKind)(int)parameters[i].Name, parameters[i].Value);
        return args;
    }
}

/// <summary>A requirement cookie of an event: the argument kind that carries a value to compare, and how.</summary>
public readonly record struct RequirementCookie(QuestEventArgKind Kind, string Comparison);

/// <summary>
/// The cookie rules: for the events whose arguments carry a requirement (a number reached, a time kept under),
/// the argument kinds that carry it and their comparison.
/// </summary>
public static class CookieRule
{
    private static readonly Dictionary<QuestEventId, RequirementCookie[]> Requirements = new()
    {
        [QuestEventId.CLEAR_A_DUNGEON_HP_LOSS] = [new(QuestEventArgKind.Count, "lte")],
        [QuestEventId.CLEAR_A_DUNGEON_TIMER] = [new(QuestEventArgKind.Count, "lte")],
        [QuestEventId.CLEAR_A_DUNGEON_COMBO] = [new(QuestEventArgKind.Count, "gte")],
        [QuestEventId.REACH_ATK_LEVEL] = [new(QuestEventArgKind.StatValue, "gte")],
        [QuestEventId.REACH_HP_LEVEL] = [new(QuestEventArgKind.StatValue, "gte")],
        [QuestEventId.REACH_DEF_LEVEL] = [new(QuestEventArgKind.StatValue, "gte")],
        [QuestEventId.REACH_DIAMOND] = [new(QuestEventArgKind.Number, "gte")],
        [QuestEventId.REACH_GOLD] = [new(QuestEventArgKind.Number, "gte")],
        [QuestEventId.UPGRADE_AN_EQUIPMENT_TO_LEVEL] = [new(QuestEventArgKind.Number, "gte")],
    };

    public static IEnumerable<QuestEventId> EventsWithRequirement => Requirements.Keys;

    public static IReadOnlyList<RequirementCookie> RequirementsOf(QuestEventId id) =>
        Requirements.TryGetValue(id, out var list) ? list : Array.Empty<RequirementCookie>();

    public static bool IsRequirementKind(QuestEventId id, QuestEventArgKind kind)
    {
        foreach (var rule in RequirementsOf(id)) if (rule.Kind == kind) return true;
        return false;
    }
}
