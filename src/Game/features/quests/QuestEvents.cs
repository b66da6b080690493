/*
 * Turns a gameplay event and its named parameters into the metric and cookies that QuestLogic
 * counts by. The two enums are bridged by number alone, so renumbering a member here detaches its
 * quests from their event, while reordering members changes nothing.
 */
using KV.Events;

namespace KV.Feature.Q;

/// <summary>The events quests count; each has the number of the gameplay event it stands for.</summary>
public enum QuestMetric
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
    /// <summary>
    /// QuestLogic also raises this itself when CountsOwnCompletions is set: three quests completed
    /// by one event give amount 3, with no cookies.
    /// </summary>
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
    CRAFT_AN_EQUIPMENT = 112,
    UPGRADE_AEON = 206,
    CLEAR_A_DUNGEON_EQUIP_AEON = 207,
    GIVE_FEEDBACK_ON_STORE = 402,
    CLAIM_ALTAR_CHEST = 404,
    COMPLETE_TOWER_FLOOR = 407,
}

/// <summary>Conversions between the gameplay events and the quest events.</summary>
public static class QuestEvents
{
    /// <summary>
    /// The cast checks nothing; a number without a member passes through, and QuestLogic.Record
    /// returns an empty result for it unless some quest has that metricId.
    /// </summary>
    public static QuestMetric ToQuestEventId(KV.Events.QuestEventType questEvent) => (QuestMetric)(int)questEvent;

    /// <summary>
    /// Builds a new array on each call, keeping order and duplicates; an empty input gives an empty
    /// array, a null one throws.
    /// </summary>
    public static QuestCookie[] Box(KV.Events.QuestParam[] parameters)
    {
        var cookies = new QuestCookie[parameters.Length];
        for (int i = 0; i < parameters.Length; i++) cookies[i] = new QuestCookie(parameters[i].Name, parameters[i].Value);
        return cookies;
    }
}

