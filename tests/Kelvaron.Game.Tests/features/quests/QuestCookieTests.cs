/*
 * Checks quest cookies, the name and value pairs that tie an event to a quest: how their text is
 * parsed, how an event's cookies are matched with the required ones, and how config tables produce
 * them. In the tables a quest holds bare texts in cookie1, cookie2 and so on, and its metric's
 * layout gives each position a name. The matcher tests skip that step and parse cookies from short
 * strings. The last test joins the parts, with bound cookies setting a quest's target and event
 * cookies moving its progress.
 */
using Kelvaron.Game.Tests.Config;
using KV.Config;
using KV.Events;
using KV.Feature.Q;

namespace Kelvaron.Game.Tests.Features.Quests;

/// <summary>The cookies an event carries, the ones a quest requires, and whether the event counts for the quest.</summary>
public sealed class QuestCookieTests
{
    /// <summary>
    /// Empty text needs its own case because splitting it still yields one empty piece, which has
    /// no colon and so cannot be parsed as a cookie.
    /// </summary>
    private static List<QuestCookie> Cookies(string text) =>
        text.Length == 0 ? new() : text.Split(' ').Select(QuestCookie.Parse).ToList();

    /// <summary>
    /// The metric and the cookie name together choose the comparison. For HP_LOSS a Count must not
    /// exceed the required one (7 against 10 passes, 12 fails); for COMBO a Count, and for
    /// REACH_GOLD a Number, must reach it (25 against 20 passes, 19 fails). Other rows compare
    /// exact text. Each required cookie needs a passing partner, while extra cookies on the event
    /// do no harm.
    /// </summary>
    [Theory]
    [InlineData("CLEAR_A_DUNGEON", "", "DungeonId:3 MapId:1 Difficulty:Hard", true)] // no requirement: every event
    [InlineData("CLEAR_A_DUNGEON", "", "", true)]
    [InlineData("CLEAR_A_DUNGEON", "DungeonId:5 MapId:1 Difficulty:Normal", "DungeonId:5 MapId:1 Difficulty:Normal", true)]
    [InlineData("CLEAR_A_DUNGEON", "DungeonId:5 MapId:1 Difficulty:Normal", "DungeonId:4 MapId:1 Difficulty:Normal", false)]
    [InlineData("CLEAR_A_DUNGEON", "DungeonId:5 MapId:1 Difficulty:Normal", "DungeonId:5 MapId:1", false)] // fewer cookies than required
    [InlineData("CLEAR_A_DUNGEON", "Difficulty:Hard", "DungeonId:5 MapId:1 Difficulty:hard", false)] // exact text
    [InlineData("CLEAR_A_DUNGEON", "DungeonId:5", "DungeonId:05", false)] // no operator: texts, not numbers
    [InlineData("CLEAR_A_DUNGEON_HP_LOSS", "Count:10", "DungeonId:1 MapId:1 Difficulty:Normal Count:7", true)]
    [InlineData("CLEAR_A_DUNGEON_HP_LOSS", "Count:10", "DungeonId:1 MapId:1 Difficulty:Normal Count:12", false)]
    [InlineData("CLEAR_A_DUNGEON_TIMER", "Difficulty:Normal Count:60", "DungeonId:1 MapId:1 Difficulty:Normal Count:60", true)]
    [InlineData("CLEAR_A_DUNGEON_COMBO", "Count:20", "DungeonId:1 MapId:1 Difficulty:Normal Count:25", true)]
    [InlineData("CLEAR_A_DUNGEON_COMBO", "Count:20", "DungeonId:1 MapId:1 Difficulty:Normal Count:19", false)]
    [InlineData("CLEAR_A_DUNGEON_COMBO", "MapId:1 Count:20", "MapId:2 Count:25", false)] // a name without operator compares as text
    [InlineData("REACH_GOLD", "Number:5000", "Number:5000", true)]
    [InlineData("REACH_GOLD", "Number:5000", "Number:4999", false)]
    [InlineData("REACH_GOLD", "Number:5000", "Number:100 Number:6000", true)] // the first passing cookie of the name
    [InlineData("REACH_HERO_LEVEL", "Number:10", "Number:10", true)]
    [InlineData("REACH_HERO_LEVEL", "Number:10", "Number:11", false)] // no operator for hero levels: equal only
    [InlineData("SPENT_A_KEY", "KeyType:Adventure", "KeyType:Tower", false)]
    public void An_event_counts_when_its_cookies_satisfy_every_required_cookie(string metric, string required, string given, bool counts)
    {
        // A metric name misspelt in a row throws here, so it cannot pass as an event that does not
        // count.
        var id = Enum.Parse<QuestMetric>(metric);
        Assert.Equal(counts, new QuestCookieMatcher(0).Matches(1, Cookies(required), id, Cookies(given)));
    }

    [Fact]
    public void Ordered_comparisons_read_unsigned_numbers_and_an_unknown_operator_is_refused()
    {
        var matcher = new QuestCookieMatcher();
        // A malformed number in an event raises an exception out of Matches instead of counting as
        // no match: text fails as a format error, and a minus sign as an overflow because the
        // number is read as unsigned.
        Assert.Throws<FormatException>(() => matcher.Matches(1, Cookies("Number:5000"), QuestMetric.REACH_GOLD, Cookies("Number:lots")));
        Assert.Throws<OverflowException>(() => matcher.Matches(1, Cookies("Number:5"), QuestMetric.REACH_GOLD, Cookies("Number:-1")));
        Assert.True(QuestCookieMatcher.Passes(CookieOperator.any, "x", "y"));
        Assert.Equal("Missing logic to handle operator of type 7",
            Assert.Throws<InvalidOperationException>(() => QuestCookieMatcher.Passes((CookieOperator)7, "1", "1")).Message);
    }

    /// <summary>
    /// Values play no part, so 1 satisfies a required 5000. Each required name must still be
    /// present: in the last case Number is given but EquipmentType is missing, and the match fails.
    /// </summary>
    [Fact]
    public void The_name_matcher_looks_at_names_only()
    {
        var names = new QuestCookieNameMatcher();
        Assert.True(names.Matches(1, Cookies("Number:5000"), QuestMetric.REACH_GOLD, Cookies("Number:1")));
        Assert.True(names.Matches(1, [], QuestMetric.REACH_GOLD, []));
        Assert.False(names.Matches(1, Cookies("Number:5000"), QuestMetric.REACH_GOLD, Cookies("Count:9000")));
        Assert.False(names.Matches(1, Cookies("Number:10 EquipmentType:Ring"), QuestMetric.UPGRADE_AN_EQUIPMENT_TO_LEVEL, Cookies("Number:10")));
    }

    /// <summary>
    /// Only the first two pieces between colons are kept, so a text with a third piece is not
    /// written back as it was read. An empty value is accepted as long as the colon is there.
    /// </summary>
    [Theory]
    [InlineData("DungeonId:3", QuestCookieName.DungeonId, "3", "DungeonId:3")]
    [InlineData("Difficulty:Hell:extra", QuestCookieName.Difficulty, "Hell", "Difficulty:Hell")]
    [InlineData("KeyType:", QuestCookieName.KeyType, "", "KeyType:")]
    public void A_cookie_reads_and_writes_its_text_form(string text, QuestCookieName name, string value, string written)
    {
        var cookie = QuestCookie.Parse(text);
        Assert.Equal((name, value), (cookie.Name, cookie.Value));
        Assert.Equal(written, cookie.ToString());
    }

    [Fact]
    public void A_cookie_text_without_a_value_or_with_an_unknown_name_fails()
    {
        // Without a colon there is no second piece to read, hence the index error. Names are
        // looked up with exact case, so dungeonid is unknown.
        Assert.Throws<IndexOutOfRangeException>(() => QuestCookie.Parse("DungeonId"));
        Assert.Throws<KeyNotFoundException>(() => QuestCookie.Parse("dungeonid:3"));
        Assert.Equal(QuestCookieName.AeonId, QuestCookieNames.NameOf("AeonId"));
        Assert.Equal("UpgradeNumber", QuestCookieNames.TextOf(QuestCookieName.UpgradeNumber));
    }

    /// <summary>
    /// The position of a text decides its name, and empty or absent texts produce no cookie. For
    /// REACH_GOLD the name Number belongs to the second position, so "5000" has to stand in cookie2
    /// with cookie1 left empty. Moving a text to another position changes its meaning or leaves it
    /// Undefined.
    /// </summary>
    [Fact]
    public void Loading_the_quest_table_turns_each_quests_parameter_texts_into_its_cookies_by_its_metrics_layout()
    {
        var table = ConfigFixtures.Read<QuestConfig>("""
            { "constant": { "1": { "dayResetWeeklyQuest": "Monday" } },
              "main": {
                "1": { "id": 1, "metricId": "CLEAR_A_DUNGEON", "cookie1": "5", "cookie2": "1", "cookie3": "Normal", "count": 1, "enable": true },
                "2": { "id": 2, "metricId": "REACH_GOLD", "cookie1": "", "cookie2": "5000", "count": 1, "enable": true,
                       "cookies": [ { "kind": "Count", "value": "9" } ] } },
              "daily": {
                "3": { "id": 3, "metricId": "COMPLETE_A_MAP_3_STARS", "cookie1": "7", "cookie2": "2", "count": 1, "enable": false },
                "4": { "id": 4, "metricId": "SPENT_A_KEY", "cookie1": "Adventure", "cookie2": "ignored", "count": 2, "enable": true },
                "5": { "id": 5, "metricId": "CLEAR_A_DUNGEON", "count": 2, "enable": true } } }
            """);
        string Of(QuestInfo quest) => string.Join(" ", quest.cookies);
        Assert.Equal("DungeonId:5 MapId:1 Difficulty:Normal", Of(table.main["1"]));
        Assert.Equal("Number:5000", Of(table.main["2"])); // the file's own list is replaced
        Assert.Equal("Undefined:7 MapId:2", Of(table.daily["3"])); // a text where the layout has none names nothing an event carries
        Assert.Equal("KeyType:Adventure", Of(table.daily["4"])); // texts past the layout are ignored
        // With no texts the list is empty, which the matcher treats as no requirement, so a clear
        // of any dungeon satisfies this quest's cookies.
        Assert.Empty(table.daily["5"].cookies);
    }

    /// <summary>
    /// One entry whose metric has no layout makes the whole read throw; it is not skipped. A new
    /// metric therefore needs a layout before a table can use it, even if it takes no parameters.
    /// </summary>
    [Fact]
    public void A_quest_or_pass_task_of_a_metric_without_a_layout_fails_its_table()
    {
        Assert.Throws<KeyNotFoundException>(() => ConfigFixtures.Read<QuestConfig>("""
            { "main": { "1": { "id": 1, "metricId": 999, "count": 1, "enable": true } } }
            """));
        Assert.Throws<KeyNotFoundException>(() => ConfigFixtures.Read<BattlePassConfig>("""
            { "weekly": [ { "id": 1, "metricId": 999, "count": 1, "enable": true } ] }
            """));
    }

    /// <summary>
    /// Layouts differ by metric and may begin late: KILL_A_MONSTER names its second and third
    /// texts, UPGRADE_AEON its fourth. Positions left out of the JSON do not shift the later ones.
    /// </summary>
    [Fact]
    public void Loading_the_battle_pass_turns_each_tasks_parameter_texts_into_its_cookies()
    {
        var table = ConfigFixtures.Read<BattlePassConfig>("""
            { "constant": { "1": { "maxLevel": 2 } },
              "main": [ { "id": 5, "metricId": "REACH_GOLD", "cookie1": "", "cookie2": "5", "count": 1, "enable": true } ],
              "daily": [ { "id": 6, "metricId": "KILL_A_MONSTER", "cookie2": "Adventure", "cookie3": "Hard", "count": 3, "enable": true } ],
              "weekly": [ { "id": 7, "metricId": "UPGRADE_AEON", "cookie4": "2", "count": 1, "enable": false } ] }
            """);
        Assert.Equal("Number:5", string.Join(" ", table.main[0].cookies));
        Assert.Equal("DungeonMode:Adventure Difficulty:Hard", string.Join(" ", table.daily[0].cookies));
        Assert.Equal("AeonId:2", string.Join(" ", table.weekly[0].cookies)); // a disabled task is bound too
    }

    [Fact]
    public void A_saved_best_value_quest_that_holds_only_a_count_gets_its_best_value_again()
    {
        // An older save kept the hero-level task as a count of level-ups.
        var save = Kelvaron.Engine.Json.JsonMapper.Default.Deserialize<QuestSaveData>(
            """{ "progress": [ { "id": 4, "value": 3 }, { "id": 9, "value": 2 } ], "incProgress": [], "questClaimed": [ 9 ] }""");
        var quest = new QuestDefinition { id = 4, metricId = QuestMetric.REACH_HERO_LEVEL, count = 1, cookie2 = "5" };
        // This definition is built in code and not loaded from a table, so its cookies must be
        // bound by hand. The target of 5 below comes from cookie2, not from count, which is 1.
        quest.BindCookies();
        var logic = new QuestLogic([quest, new QuestDefinition { id = 9, metricId = QuestMetric.LOGIN, count = 1 }], save);
        // The saved 3 counted level-ups and says nothing about the level reached, so it is not
        // taken as progress. The LOGIN quest does count, and keeps its saved 2 and its claim.
        Assert.Equal(0, logic.GetProgress(quest));
        Assert.Equal(5, logic.GetTarget(quest));
        Assert.True(logic.IsClaimed(logic.FindDefinition(9)!));
        Assert.Equal(2, logic.GetProgress(logic.FindDefinition(9)!));

        Assert.Empty(logic.ReportEvent(QuestMetric.REACH_HERO_LEVEL, 1, Cookies("Number:4").ToArray()));
        // Level 6 completes the quest because it reaches the target of 5, although the cookie
        // matcher alone accepts only an equal hero level. Progress then holds the best value, 6:
        // it is neither capped at 5 nor added to the earlier 4.
        Assert.Equal([new CompletedRequirement(4)], logic.ReportEvent(QuestMetric.REACH_HERO_LEVEL, 1, Cookies("Number:6").ToArray()));
        Assert.Equal(6, logic.GetProgress(quest));
        Assert.True(logic.IsCompleted(quest));
    }
}
