/*
 * Checks how quest logic turns reported events into saved counts, completions and claims, and how
 * the manager and the quest text present them. The Logic helper builds one of two variants, and
 * the theories with a table flag run the same steps on both, so a change to one must keep the
 * other's results. Counts and claims live in the QuestSaveData handed to the logic, which the
 * tests read or edit directly beside it. ReportEvent returns what the event itself completed,
 * while completion listeners also hear the completions that follow from it in a chain.
 */
using Kelvaron.Engine;
using KV.Events;
using KV.Feature.Q;

namespace Kelvaron.Game.Tests.Features.Quests;

public sealed class QuestLogicTests
{
    /// <summary>
    /// Since cookies is a params array after the optional initial value, a caller passing cookies
    /// by position must write the 0 first. The id doubles as para1, so quest 1 reads "Quest 1" in
    /// the notices checked below.
    /// </summary>
    private static QuestDefinition Quest(int id, QuestMetric metric, int count, int initial = 0, params QuestCookie[] cookies) =>
        new() { id = id, metricId = metric, count = count, initialValue = initial, cookies = cookies.ToList(), localizeKey = "Quest {0}", para1 = id.ToString() };

    private static QuestCookie Arg(QuestCookieName kind, string value) => new(kind, value);

    // The battle pass counts through the metric engine, the quest table through a progress registry: both count alike.
    private static QuestLogic Logic(bool table, List<QuestDefinition> quests, QuestSaveData save, bool countsOwn = false) =>
        table ? QuestLogic.ForQuestTable(quests, save, countsOwn) : new QuestLogic(quests, save) { CountsOwnCompletions = countsOwn };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_quest_complete_at_creation_is_never_reported_later(bool table)
    {
        // The starting value of 3 already meets the count of 3, so the event below crosses no
        // threshold and there is nothing to report.
        var logic = Logic(table, [Quest(1, QuestMetric.CLEAR_A_DUNGEON, 3, initial: 3)], new QuestSaveData());
        Assert.True(logic.IsCompleted(logic.FindDefinition(1)!));
        Assert.Empty(logic.ReportEvent(QuestMetric.CLEAR_A_DUNGEON, 1, []));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Counting_quests_add_matching_events_and_report_completion_once(bool table)
    {
        var save = new QuestSaveData();
        var logic = Logic(table, [Quest(1, QuestMetric.KILL_A_MONSTER, 2, 0, Arg(QuestCookieName.Difficulty, "Hard"))], save);
        // The quest's Difficulty cookie must match the event's, so "Normal" adds nothing. The
        // three "Hard" events then take the count to 1, 2 and 3: only the step onto the target of
        // 2 is reported, yet the count goes on past it.
        Assert.Empty(logic.ReportEvent(QuestMetric.KILL_A_MONSTER, 1, [Arg(QuestCookieName.Difficulty, "Normal")]));
        Assert.Equal(0, logic.GetProgress(logic.FindDefinition(1)!));
        Assert.Empty(logic.ReportEvent(QuestMetric.KILL_A_MONSTER, 1, [Arg(QuestCookieName.Difficulty, "Hard")]));
        Assert.Equal([new CompletedRequirement(1)], logic.ReportEvent(QuestMetric.KILL_A_MONSTER, 1, [Arg(QuestCookieName.Difficulty, "Hard")]));
        Assert.Empty(logic.ReportEvent(QuestMetric.KILL_A_MONSTER, 1, [Arg(QuestCookieName.Difficulty, "Hard")]));
        Assert.Equal(3, save.FindProgress(1)!.Value);
    }

    [Fact]
    public void The_quest_tables_registry_holds_each_quest_as_a_property_over_its_saved_count_and_an_entity_of_it()
    {
        var save = new QuestSaveData();
        save.progress.Add(new QuestProgress(2, 4)); // already complete in the save
        // Quest 2 starts at 4 of 3, taken from the save, so its entity is unlocked from the start
        // while quest 1's is still locked.
        var logic = QuestLogic.ForQuestTable([Quest(1, QuestMetric.KILL_A_MONSTER, 2), Quest(2, QuestMetric.KILL_A_MONSTER, 3)], save);
        var heard = new List<int[]>();
        logic.AddCompletionListener(done => heard.Add(done.Select(d => d.Id).ToArray()));
        var registry = logic.Registry!;
        Assert.Equal([1, 2], registry.GetMetric((int)QuestMetric.KILL_A_MONSTER).properties);
        Assert.Equal((false, true), (registry.GetEntity(1).unlocked, registry.GetEntity(2).unlocked));

        // One event of 2 raises both quests of the metric: quest 1 from 0 to 2, which completes
        // it, and quest 2 from 4 to 6. The listener hears only quest 1, because quest 2 was
        // complete before.
        logic.ReportEvent(QuestMetric.KILL_A_MONSTER, 2, []);
        Assert.Equal((2, 6), (save.FindProgress(1)!.Value, registry.GetValue(2)));
        Assert.Equal([[1]], heard);
        Assert.True(registry.GetEntity(1).unlocked);

        // A count may not fall: the event is refused and logged, and the listeners hear nothing.
        using var log = Log.Capture();
        Assert.Empty(logic.ReportEvent(QuestMetric.KILL_A_MONSTER, -1, []));
        // The error names the amount passed in, -1, and not the count of 1 it would have led to.
        Assert.Contains(log.Errors, e => e.Message.Contains("Property id '1' value '-1'"));
        Assert.Single(heard);
        Assert.Equal(2, save.FindProgress(1)!.Value);

        // A new day builds the registry again from the cleared save.
        logic.Reset();
        // A registry reference taken before Reset is stale afterwards, so callers must read the
        // property again. Quest 2 loses its unlocked state with its saved count.
        Assert.NotSame(registry, logic.Registry);
        Assert.False(logic.Registry!.GetEntity(2).unlocked);
        // Only the quest table variant has a registry here; a logic made through the constructor
        // answers null.
        Assert.Null(new QuestLogic([Quest(1, QuestMetric.LOGIN, 1)], new QuestSaveData()).Registry);
    }

    [Fact]
    public void A_quest_tables_level_quest_shows_the_value_reached_and_completes_on_the_first_event_at_its_target()
    {
        // The target of a level quest comes from its Number cookie, 5000, and not from the count
        // of 1. Events likewise carry the value reached in their own Number cookie.
        var logic = QuestLogic.ForQuestTable([Quest(5, QuestMetric.REACH_GOLD, 1, 0, Arg(QuestCookieName.Number, "5000"))], new QuestSaveData());
        var quest = logic.FindDefinition(5)!;
        Assert.Empty(logic.ReportEvent(QuestMetric.REACH_GOLD, 1, [Arg(QuestCookieName.Number, "4200")]));
        Assert.Equal((4200, 5000), (logic.GetProgress(quest), logic.GetTarget(quest)));
        Assert.Equal([new CompletedRequirement(5)], logic.ReportEvent(QuestMetric.REACH_GOLD, 1, [Arg(QuestCookieName.Number, "5000")]));
        // A later, lower value of 10 leaves the 5000 already reached in place, as progress is the
        // highest value seen and not a sum.
        logic.ReportEvent(QuestMetric.REACH_GOLD, 1, [Arg(QuestCookieName.Number, "10")]);
        Assert.Equal(5000, logic.GetProgress(quest));
    }

    [Fact]
    public void A_level_quest_keeps_the_highest_value_reached_and_completes_at_its_target()
    {
        // Here the count is 0 and the target is still the cookie's 5000.
        var logic = new QuestLogic([Quest(5, QuestMetric.REACH_GOLD, 0, 0, Arg(QuestCookieName.Number, "5000"))], new QuestSaveData());
        var quest = logic.FindDefinition(5)!;
        Assert.Equal(5000, logic.GetTarget(quest));
        Assert.Empty(logic.ReportEvent(QuestMetric.REACH_GOLD, 1, [Arg(QuestCookieName.Number, "1200")]));
        Assert.Equal(1200, logic.GetProgress(quest));
        // The value is kept as reported, 6000, and not capped at the target.
        Assert.Equal([new CompletedRequirement(5)], logic.ReportEvent(QuestMetric.REACH_GOLD, 1, [Arg(QuestCookieName.Number, "6000")]));
        logic.ReportEvent(QuestMetric.REACH_GOLD, 1, [Arg(QuestCookieName.Number, "10")]);
        Assert.Equal(6000, logic.GetProgress(quest));
        Assert.True(logic.IsCompleted(quest));
    }

    [Fact]
    public void An_event_no_quest_counts_returns_nothing_and_a_failing_event_is_contained()
    {
        var logic = new QuestLogic([Quest(5, QuestMetric.REACH_GOLD, 0, 0, Arg(QuestCookieName.Number, "5000"))], new QuestSaveData());
        Assert.Empty(logic.ReportEvent(QuestMetric.LOGIN, 1, []));
        Assert.Empty(logic.ReportEvent(QuestMetric.REACH_GOLD, 1, [])); // without the cookie it names, the event is not the quest's
        Assert.Equal(0, logic.GetProgress(logic.FindDefinition(5)!));
        using var log = Log.Capture();
        // A Number that cannot be parsed makes the handling fail, but the caller gets an empty
        // result and the failure goes to the log, so a bad event does not interrupt whoever
        // reports it.
        Assert.Empty(logic.ReportEvent(QuestMetric.REACH_GOLD, 1, [Arg(QuestCookieName.Number, "lots")]));
        Assert.Contains(log.Errors, e => e.Message.StartsWith("Quest event REACH_GOLD failed"));
    }

    [Theory]
    [InlineData(1, "Cannot init rule for property item of id 7")]
    public void A_quest_with_an_unknown_activation_rule_fails_the_build(int rule, string message)
    {
        var quest = Quest(7, QuestMetric.LOGIN, 1);
        // The constructor itself throws on the rule, so the bad definition shows when the logic is
        // built and not at the first event. The message carries the quest's id, 7.
        quest.activationRule = rule;
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => new QuestLogic([quest], new QuestSaveData())).Message);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Claims_and_reset(bool table)
    {
        var save = new QuestSaveData();
        var logic = Logic(table, [Quest(1, QuestMetric.LOGIN, 1)], save);
        logic.ReportEvent(QuestMetric.LOGIN, 1, []);
        var quest = logic.FindDefinition(1)!;
        logic.MarkClaimed(quest);
        logic.MarkClaimed(quest);
        // Each MarkClaimed call appends the id without looking for an earlier one, so code reading
        // this list must not take its length for the number of claimed quests.
        Assert.Equal([1, 1], save.questClaimed);
        Assert.True(logic.IsClaimed(quest));
        logic.Reset();
        Assert.False(logic.IsClaimed(quest));
        Assert.Equal(0, logic.GetProgress(quest));
        // After Reset the quest starts again from 0, so the same event completes it and is
        // reported a second time.
        Assert.Single(logic.ReportEvent(QuestMetric.LOGIN, 1, []));
    }

    [Fact]
    public void The_manager_announces_past_a_claimed_entry_and_answers_for_a_missing_group()
    {
        var save = new QuestSaveData();
        var logic = new QuestLogic([Quest(1, QuestMetric.LOGIN, 1), Quest(2, QuestMetric.LOGIN, 1), Quest(3, QuestMetric.LOGIN, 1)], save);
        // Quest 2 is claimed straight in the save, after the logic was built on it, and the
        // manager still sees it. The single LOGIN completes all three quests, and the claimed one
        // sits in the middle to show that it is skipped without ending the loop: two notices, for
        // 1 and 3.
        save.questClaimed.Add(2);
        var manager = new QuestManager();
        manager.RegisterLogic(QuestGroup.BattlePassMain, logic);
        Assert.Equal("Duplicate quest logic BattlePassMain",
            Assert.Throws<InvalidOperationException>(() => manager.RegisterLogic(QuestGroup.BattlePassMain, logic)).Message);
        manager.ReportEvent(KV.Events.QuestEventType.LOGIN, 1, []);
        Assert.Equal(2, manager.Notices.Pending.Count);
        Assert.Contains("Quest 1", manager.Notices.Pending[0].desc);
        Assert.Contains("Quest 3", manager.Notices.Pending[1].desc);
        var quest = logic.FindDefinition(1)!;
        // No logic is registered for this group, so the manager answers with a target of 999999
        // and a progress of 0, which reads as an unfinished quest instead of throwing.
        Assert.Equal(999999, manager.GetTarget(QuestGroup.BattlePassDaily, quest));
        Assert.Equal(0, manager.GetProgress(QuestGroup.BattlePassDaily, quest));
        Assert.False(manager.IsCompleted(QuestGroup.BattlePassDaily, quest));
    }

    [Theory]
    [InlineData("Do {0} {1}", "", "X", "Do {0} {1}")]
    [InlineData("Do {0}", "3", "", "Do 3")]
    [InlineData("Do {0} {1}", "3", "X", "Do 3 X")]
    [InlineData("Do {0} {1}", "3", "", "Do {0} {1}")]
    public void Quest_text_fills_what_it_has(string format, string para1, string para2, string expected)
    {
        // With no terms loaded, the localizeKey itself serves as the format. A text is filled
        // whole or left alone: "Do {0} {1}" with only para1 stays as it is and does not become "Do
        // 3 {1}".
        using var _ = KV.Core.Text.Localization.Use(KV.Core.Text.TermTable.FromEntries(new Dictionary<string, string>()));
        var quest = new QuestDefinition { localizeKey = format, para1 = para1, para2 = para2 };
        Assert.Equal(expected, QuestText.DisplayText(quest));
    }

    // A daily group where one clear completes quest 0 and each completed quest raises every later one by one.
    private static (QuestLogic Logic, List<int> Heard) Chain(int length, bool countsOwn, bool table = false)
    {
        var quests = new List<QuestDefinition> { Quest(0, QuestMetric.CLEAR_A_DUNGEON, 1) };
        // Quest i asks for i completions, which is just how many there are once quests 0 to i-1
        // are done, so each completion sets off exactly the next quest.
        for (var i = 1; i < length; i++) quests.Add(Quest(i, QuestMetric.COMPLETE_A_DAILY_QUEST, i));
        var logic = Logic(table, quests, new QuestSaveData(), countsOwn);
        var heard = new List<int>();
        logic.AddCompletionListener(done => heard.AddRange(done.Select(d => d.Id)));
        return (logic, heard);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Completed_daily_quests_count_for_the_daily_quests_that_ask_for_completed_daily_quests(bool table)
    {
        var (logic, heard) = Chain(4, countsOwn: true, table);
        // The return value holds only quest 0, which the clear completed directly; quests 1 to 3
        // reach the listener alone.
        Assert.Equal([new CompletedRequirement(0)], logic.ReportEvent(QuestMetric.CLEAR_A_DUNGEON, 1, []));
        Assert.Equal([0, 1, 2, 3], heard);
        Assert.True(logic.IsCompleted(logic.FindDefinition(3)!));

        // Without countsOwn the same chain stops at quest 0, and its completion adds nothing to
        // quest 1.
        var (weekly, weeklyHeard) = Chain(4, countsOwn: false, table);
        weekly.ReportEvent(QuestMetric.CLEAR_A_DUNGEON, 1, []);
        Assert.Equal([0], weeklyHeard);
        Assert.Equal(0, weekly.GetProgress(weekly.FindDefinition(1)!));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_chain_of_completions_stops_at_its_depth_limit_and_a_later_event_starts_a_new_chain(bool table)
    {
        var (logic, heard) = Chain(30, countsOwn: true, table);
        logic.ReportEvent(QuestMetric.CLEAR_A_DUNGEON, 1, []);
        Assert.Equal(Enumerable.Range(0, 22), heard); // the clear and 21 completions counted in turn
        var next = logic.FindDefinition(22)!;
        // Quest 22 needs 22 completions and has 21: those of quests 0 to 20 were counted, while
        // that of quest 21 fell beyond the limit.
        Assert.Equal(21, logic.GetProgress(next));
        Assert.False(logic.IsCompleted(next));

        // The dropped completion is not made up later by itself; this separate event supplies the
        // missing one, 21 + 1 = 22.
        logic.ReportEvent(QuestMetric.COMPLETE_A_DAILY_QUEST, 1, []);
        Assert.True(logic.IsCompleted(next));
    }
}
