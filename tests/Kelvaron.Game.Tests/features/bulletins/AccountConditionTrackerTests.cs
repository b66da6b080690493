/*
 * Checks how the account's condition tracker counts events into requirements and reports a
 * condition once its last requirement is met. The first two tests drive a tracker directly, one
 * filled by hand and one filled from a table and backed by a dictionary. The last two boot the
 * whole game: one shows when the tracker is bound, the other plays a fight, compares the counts
 * with the quest logic's reports, then reboots to see them restored. Those counts live in the
 * user's saved data under the requirement id as text. The class joins the game driver's xUnit
 * collection, so its tests do not run in parallel with others of that collection.
 */
using Kelvaron.Game.Tests.Driver;
using KV.Combat.Record;
using KV.Combat.World;
using KV.Conditions;
using KV.ES;
using KV.Events;

namespace Kelvaron.Game.Tests.Features.Bulletins;

/// <summary>The account's condition tracker: made once at the title's tap, counting the events whose parameters meet a requirement.</summary>
[Collection(GameDriver.Collection)]
public sealed class AccountConditionTrackerTests
{
    /// <summary>
    /// Requirements made here use the "gt" rule, which despite its name is met as soon as the count
    /// equals the activation value. The cookies are the parameters an event must carry; with none
    /// given, any event of the metric counts.
    /// </summary>
    private static TrackerPropertyDefinition Property(int id, TrackerMetric metric, int activation, params string[] cookies) =>
        new(id, cookies, "gt", activation, 0) { metric = (int)metric };

    private static ConditionParameter[] P(params string[] texts) => texts.Select(ConditionParameter.Parse).ToArray();

    [Fact]
    public void Events_count_toward_the_requirements_of_their_metric_whose_parameters_they_meet_and_a_condition_is_reported_once_met()
    {
        var tracker = new AccountConditionTracker();
        tracker.AddProperty(Property(1, TrackerMetric.KILL_A_MONSTER, 3, "MonsterId:12"));
        tracker.AddProperty(Property(2, TrackerMetric.KILL_A_MONSTER, 0));
        tracker.AddProperty(Property(3, TrackerMetric.CLEAR_A_DUNGEON_HP_LOSS, 1, "Count:20"));
        // The first number is the condition's id and the rest are its requirements, so 10 needs
        // both 1 and 3. Condition 11 rests on requirement 2, whose activation value of 0 is met by
        // a count of 0.
        tracker.AddCondition(10, 1, 3);
        tracker.AddCondition(11, 2); // met from the start: never reported
        Assert.True(tracker.IsConditionMet(11));

        // This kill meets requirement 1 as well as the unfiltered requirement 2, and its extra
        // Difficulty parameter does no harm. The kill of monster 7 then counts for requirement 2
        // alone, which gives 1 and 2.
        Assert.Empty(tracker.Record(TrackerMetric.KILL_A_MONSTER, P("MonsterId:12", "Difficulty:Normal")));
        tracker.Record(TrackerMetric.KILL_A_MONSTER, P("MonsterId:7"));
        Assert.Equal((1, 2), (tracker.ProgressOf(1), tracker.ProgressOf(2)));
        Assert.False(tracker.IsMet(1));
        // The amount 2 lifts requirement 1 from 1 to 3, its activation value. Condition 10 is
        // still not reported, because requirement 3 has no count yet.
        Assert.Empty(tracker.Record(TrackerMetric.KILL_A_MONSTER, P("MonsterId:12"), 2));
        Assert.True(tracker.IsMet(1)); // the activation value reached is enough

        // The hit-point loss counts at most the required amount; the condition is met with its last requirement.
        Assert.Empty(tracker.Record(TrackerMetric.CLEAR_A_DUNGEON_HP_LOSS, P("Count:35")));
        Assert.Equal(0, tracker.ProgressOf(3));
        // A loss of 15 is within the 20 allowed, so requirement 3 reaches 1 and completes
        // condition 10. The same event again raises the count to 2 but returns nothing, since a
        // condition is reported at the moment it becomes met.
        Assert.Equal([10], tracker.Record(TrackerMetric.CLEAR_A_DUNGEON_HP_LOSS, P("Count:15")));
        Assert.Empty(tracker.Record(TrackerMetric.CLEAR_A_DUNGEON_HP_LOSS, P("Count:15")));
        Assert.Equal(2, tracker.ProgressOf(3));
        // An id the tracker does not know reads as 0 and does not throw.
        Assert.Equal(0, tracker.ProgressOf(99));

        // A count may not fall: the refused event is logged and changes nothing.
        Assert.Empty(tracker.Record(TrackerMetric.KILL_A_MONSTER, P("MonsterId:12"), -1));
        Assert.Equal(3, tracker.ProgressOf(1));
    }

    [Fact]
    public void The_table_leaves_out_a_row_it_cannot_read_and_a_game_event_is_recorded_with_its_metrics_parameters()
    {
        // Defaults make a readable row with activation value 1, so a case below states just the
        // part it is about.
        static AccountRequirementInfo Row(int id, string metric, string rule = "gt", params string[] cookies) =>
            new() { id = id, metric = metric, rule = rule, cookies = cookies.ToList(), activationValue = 1 };
        // Rows 1 and 6 are readable. Row 2 has an unknown metric, row 3 a number where a metric
        // name belongs, row 4 the cookie Boss:1 and row 5 the rule "lt". Condition 2 falls with
        // its requirement 2, and condition 3 because it lists none.
        var table = new AccountConditionConfig
        {
            requirements = new()
            {
                ["1"] = Row(1, "CLEAR_A_DUNGEON", "gt", "MapId:1"),
                ["2"] = Row(2, "NO_SUCH_METRIC"),
                ["3"] = Row(3, "102"),
                ["4"] = Row(4, "KILL_A_MONSTER", "gt", "Boss:1"),
                ["5"] = Row(5, "KILL_A_MONSTER", "lt"),
                ["6"] = Row(6, "CLEAR_A_DUNGEON_TIMER", "gt", "Count:30"),
            },
            conditions = new()
            {
                ["1"] = new() { id = 1, requirements = [1, 6] },
                ["2"] = new() { id = 2, requirements = [1, 2] },
                ["3"] = new() { id = 3, requirements = [] },
            },
        };
        // Capturing has to start before Fill, which is where the errors for left out rows are
        // logged.
        using var log = Kelvaron.Engine.Log.Capture();
        var store = new Dictionary<string, int>(StringComparer.Ordinal);
        // The tracker gets a function that returns the store and writes its counts there, so the
        // test can read them from the dictionary.
        var tracker = new AccountConditionTracker(() => store);
        table.Fill(tracker);
        Assert.Equal([1, 6], tracker.Properties.Select(p => p.id).Order());
        Assert.Equal(["1", "6"], store.Keys.Order()); // each kept requirement starts its count in the store
        foreach (var left in new[] { "requirement 2", "requirement 3", "requirement 4", "requirement 5", "condition 2", "condition 3" })
            Assert.Single(log.Entries, e => e.Level == Kelvaron.Engine.LogLevel.Error && e.Message.StartsWith("Account " + left + " left out", StringComparison.Ordinal));

        // A game event carries its metric's parameters whatever else it holds; the timer counts at most its seconds.
        QuestParam Q(QuestCookieName name, string value) => new(name, value);
        Assert.Empty(tracker.Report(QuestEventType.CLEAR_A_DUNGEON, 1, [Q(QuestCookieName.DungeonId, "3"), Q(QuestCookieName.MapId, "1"), Q(QuestCookieName.Difficulty, "Normal")]));
        tracker.Report(QuestEventType.CLEAR_A_DUNGEON, 1, [Q(QuestCookieName.MapId, "2")]);
        // 31 seconds is over the limit of 30, so requirement 6 stays at 0. The later event with 12
        // counts, which completes condition 1 because the clear of map 1 has already met
        // requirement 1.
        tracker.Report(QuestEventType.CLEAR_A_DUNGEON_TIMER, 1, [Q(QuestCookieName.MapId, "1"), Q(QuestCookieName.Count, "31")]);
        tracker.Report(QuestEventType.ENTER_A_DUNGEON, 1, [Q(QuestCookieName.MapId, "1")]); // not the tracker's
        Assert.Equal((1, 0), (store["1"], store["6"]));
        Assert.Equal([1], tracker.Report(QuestEventType.CLEAR_A_DUNGEON_TIMER, 1, [Q(QuestCookieName.Count, "12"), Q(QuestCookieName.DungeonMode, "Adventure")]));
        Assert.Single(log.Messages, m => m == "Account condition 1 met");
        Assert.Equal(1, tracker.ProgressOf(6));
    }

    [Fact]
    public void The_titles_tap_binds_the_accounts_tracker_across_contexts_once()
    {
        using var game = GameDriver.Boot();
        Assert.True(game.UntilTitleReady());
        // Booting to the title does not create the tracker. The binding appears with the tap, in
        // the binder shared across contexts, and so is still reachable after the scene has
        // changed.
        Assert.False(game.Cross.HasBinding<AccountConditionTracker>());
        game.Tap();
        Assert.True(game.Arrived("CharacterSelection"));
        Assert.NotNull(game.Cross.GetInstance<AccountConditionTracker>());
        Assert.Single(game.Log.Messages, m => m == "Account condition tracker ready");
    }

    [Fact]
    public void A_first_fight_played_out_counts_its_kills_and_its_clear_into_the_accounts_saved_counts_and_a_met_condition_is_told_once()
    {
        // Any exception is a fault, and so is an error that speaks of account conditions. The
        // first letter is left off the search text so that it matches both "Account" and
        // "account".
        static bool Fault(Kelvaron.Engine.LogEntry e) => e.Level == Kelvaron.Engine.LogLevel.Exception
            || e.Level >= Kelvaron.Engine.LogLevel.Error && e.Message.Contains("ccount condition", StringComparison.Ordinal);
        // Not a using declaration, because the variable is assigned again after the reboot and C#
        // forbids that for a using variable. The finally block disposes whichever game it holds
        // last.
        var game = GameDriver.Boot();
        try
        {
            KV.Core.Prefs.GamePrefs.SetInt(HeroTemplate.AiConfigPreference, 1); // the hero fights by itself: real kills
            // Set before the dungeon is entered, so that the run starts from a fixed seed.
            KV.Combat.Setup.RunSeed.Set(1);
            Assert.True(game.UntilTitleReady());
            game.Tap();
            Assert.True(game.Arrived("CharacterSelection"));
            Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.Pick(game, KV.Config.HeroType.Vodire);
            Assert.True(game.Arrived("Dungeon"));
            Assert.True(game.Until(() => FightEndLog.EndedCount > 0, 60 * 60 * 3), "the first fight never ended");
            Kelvaron.Game.Tests.Combat.End.WinScreen.BackToHub(game);

            var tracker = game.Get<AccountConditionTracker>();
            // The tracker heard what the quest trackers heard: every kill of the fight, each on Normal.
            var kills = game.Get<MainQuestLogic>().Reports.Count(r => r.Event == QuestEventType.KILL_A_MONSTER
                && r.Params.Contains(new QuestParam(QuestCookieName.Difficulty, "Normal")));
            // Guards the comparison that follows, which would also pass if both sides were 0. The
            // expected number comes from the quest reports and not from a constant, so a change in
            // the fight's balance does not break the test.
            Assert.True(kills > 0, "the fight killed nothing");
            Assert.Equal(kills, tracker.ProgressOf(2));
            // The first clear's piece, collected outside the fight, was counted too.
            var collected = game.Get<MainQuestLogic>().Reports.Count(r => r.Event == QuestEventType.COLLECT_AN_EQUIPMENT);
            Assert.True(collected > 0, "no piece was collected");
            Assert.Equal(collected, tracker.ProgressOf(9));
            Assert.Equal(1, tracker.ProgressOf(1));
            Assert.True(tracker.IsConditionMet(1));
            Assert.Single(game.Log.Messages, m => m == "Account condition 1 met");
            // A Normal clear is no Hard clear, and the chapter's boss was not among the kills.
            Assert.Equal((0, 0), (tracker.ProgressOf(10), tracker.ProgressOf(8)));
            Assert.False(tracker.IsConditionMet(8));
            var saved = game.Get<UserData>().ConditionProgress;
            Assert.Equal((kills, 1), (saved["2"], saved["1"]));

            Assert.DoesNotContain(game.Log.Entries, Fault);

            // The counts come back with the account: the condition met before is met again, and not told again.
            game = game.Reboot();
            Assert.True(game.UntilTitleReady());
            game.Tap();
            Assert.True(game.Until(() => game.Cross.HasBinding<AccountConditionTracker>()));
            // Fetched again because the earlier variable still refers to the tracker of the game
            // before the reboot.
            tracker = game.Get<AccountConditionTracker>();
            Assert.Equal((kills, 1), (tracker.ProgressOf(2), tracker.ProgressOf(1)));
            Assert.True(tracker.IsConditionMet(1));
            Assert.DoesNotContain(game.Log.Messages, m => m.StartsWith("Account condition", StringComparison.Ordinal) && m.EndsWith(" met", StringComparison.Ordinal));
            Assert.DoesNotContain(game.Log.Entries, Fault);
        }
        finally
        {
            game.Dispose();
        }
    }
}
