using Kelvaron.Game.Tests.Driver;
using KV.Conditions;

namespace Kelvaron.Game.Tests.Features.Bulletins;

/// <summary>The account's condition tracker: made once at the title's tap, counting the events whose parameters meet a requirement.</summary>
[Collection(GameDriver.Collection)]
public sealed class AccountConditionTrackerTests
{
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
        tracker.AddCondition(10, 1, 3);
        tracker.AddCondition(11, 2); // met from the start: never reported
        Assert.True(tracker.IsConditionMet(11));

        Assert.Empty(tracker.Record(TrackerMetric.KILL_A_MONSTER, P("MonsterId:12", "Difficulty:Normal")));
        tracker.Record(TrackerMetric.KILL_A_MONSTER, P("MonsterId:7"));
        Assert.Equal((1, 2), (tracker.ProgressOf(1), tracker.ProgressOf(2)));
        Assert.False(tracker.IsMet(1));
        Assert.Empty(tracker.Record(TrackerMetric.KILL_A_MONSTER, P("MonsterId:12"), 2));
        Assert.True(tracker.IsMet(1)); // the activation value reached is enough

        // The hit-point loss counts at most the required amount; the condition is met with its last requirement.
        Assert.Empty(tracker.Record(TrackerMetric.CLEAR_A_DUNGEON_HP_LOSS, P("Count:35")));
        Assert.Equal(0, tracker.ProgressOf(3));
        Assert.Equal([10], tracker.Record(TrackerMetric.CLEAR_A_DUNGEON_HP_LOSS, P("Count:15")));
        Assert.Empty(tracker.Record(TrackerMetric.CLEAR_A_DUNGEON_HP_LOSS, P("Count:15")));
        Assert.Equal(2, tracker.ProgressOf(3));
        Assert.Equal(0, tracker.ProgressOf(99));

        // A count may not fall: the refused event is logged and changes nothing.
        Assert.Empty(tracker.Record(TrackerMetric.KILL_A_MONSTER, P("MonsterId:12"), -1));
        Assert.Equal(3, tracker.ProgressOf(1));
    }

    [Fact]
    public void The_titles_tap_binds_the_accounts_tracker_across_contexts_once()
    {
        using var game = GameDriver.Boot();
        Assert.True(game.UntilTitleReady());
        Assert.False(game.Cross.HasBinding<AccountConditionTracker>());
        game.Tap();
        Assert.True(game.Arrived("CharacterSelection"));
        Assert.NotNull(game.Cross.GetInstance<AccountConditionTracker>());
        Assert.Single(game.Log.Messages, m => m == "Account condition tracker ready");
    }
}
