/*
 * Covers the progress registry and the condition texts that feed it. A property wraps a stored
 * number with a rule, tags and cookies; a metric names the properties it advances, and an entity
 * names those it waits for. TrackMetric raises the properties whose cookies match the event, and
 * UnlockEntities then reports entities whose properties have all reached their goal. Cookies may
 * be plain values compared for equality or parsed ConditionParameter objects, which the tracker
 * matchers compare by the catalogue's operators or by name alone.
 */
using KV.Conditions;
using KV.Skills.Progress;

namespace Kelvaron.Game.Tests.Skills.Utilities;

public sealed class ProgressAndConditionTests
{
    /// <summary>
    /// Holds the number outside the registry, so a test can see directly whether the registry wrote
    /// to it.
    /// </summary>
    private sealed class Stored : Property.Value
    {
        public int Value;
        public int get() => Value;
        public void set(int value) => Value = value;
    }

    private sealed class Lines : IRegistryLogger
    {
        public List<string> Logged { get; } = new();
        /// <summary>
        /// Keeps the first logged value and casts it to string, so a log call that starts with
        /// anything else fails in the test.
        /// </summary>
        public void Log(object[] values) => Logged.Add((string)values[0]);
    }

    /// <summary>
    /// Any name other than gt or gte yields the less-than rule, so a mistyped name in a test row
    /// would pass unnoticed as lt.
    /// </summary>
    private static IActivationRule Rule(string name) => name switch
    {
        "gt" => new ActiveIfGreaterThan(),
        "gte" => new ActiveIfGreaterThanOrEqual(),
        _ => new ActiveIfLessThan(),
    };

    [Theory]
    [InlineData("gt", 0, true)]
    [InlineData("gte", 0, true)]
    [InlineData("lt", 0, false)]
    [InlineData("gt", -1, false)]
    [InlineData("gte", -2, false)]
    [InlineData("lt", -1, true)]
    public void A_change_is_allowed_only_in_its_rule_s_direction(string rule, int amount, bool allowed)
    {
        var registry = new ProgressRegistry(null);
        var value = new Stored { Value = 5 };
        // The stored 5 is kept when the property is added; the increases below start from it.
        registry.AddProperty(1, value, Rule(rule), 10, 0, [], []);
        if (allowed)
        {
            // A change of 0 passes under gt as well as gte, but is refused under lt.
            registry.IncreaseProperty(1, amount);
            Assert.Equal(5 + amount, value.Value);
            return;
        }
        // The check comes before the write: with gt and -1 the error carries old value 5 and new
        // value 4, while the stored value is still 5.
        var error = Assert.Throws<IllegalPropertyValueException>(() => registry.IncreaseProperty(1, amount));
        Assert.Equal($"Property id '1' value '{amount}'", error.Message); // the amount, not the sum
        Assert.Equal((1, 5, 5 + amount), (error.PropertyId, error.OldValue, error.NewValue));
        Assert.Equal(5, value.Value);
    }

    [Theory]
    [InlineData(new[] { "a", "b" }, new[] { "a", "b" }, true)]
    [InlineData(new[] { "a", "b" }, new[] { "a" }, false)]
    [InlineData(new[] { "a", "b" }, new[] { "a", "b", "c" }, false)]
    [InlineData(new string[0], new string[0], true)]
    [InlineData(new string[0], new[] { "a" }, false)]
    public void The_default_matcher_wants_the_same_cookies_in_the_same_places(string[] property, string[] metric, bool matches) =>
        Assert.Equal(matches, new ExactCookieMatcher().Matches(1, property.Cast<object>().ToArray(), 1, metric.Cast<object>().ToArray()));

    [Fact]
    public void Tracking_advances_matching_properties_and_unlocks_each_entity_once()
    {
        var log = new Lines();
        var registry = new ProgressRegistry(log);
        var kills = new Stored();
        var clears = new Stored();
        // Needs a count of 2, is reset under the tag daily, and advances just for events that
        // carry the cookie slime.
        registry.AddProperty(1, kills, new ActiveIfGreaterThanOrEqual(), 2, 0, ["daily"], ["slime"]);
        registry.AddProperty(2, clears, new ActiveIfGreaterThanOrEqual(), 1, 0, ["weekly"], []);
        // No property 99 is registered. Tracking this metric still advances property 1 and does
        // not throw for the missing one.
        registry.AddMetric(10, [1, 99], []);
        registry.AddEntity(100, [1], false);
        registry.AddEntity(101, [], false);
        Assert.Equal([101], registry.UnlockEntities().Select(e => e.id)); // no properties: unlocked at once

        // The bat does not match the cookie slime, so kills stays 0. The two slimes bring it to 1
        // and then 2, and entity 100 unlocks at 2, not before.
        registry.TrackMetric(10, 1, ["bat"]);
        registry.TrackMetric(10, 1, ["slime"]);
        Assert.Empty(registry.UnlockEntities());
        registry.TrackMetric(10, 1, ["slime"]);
        Assert.Equal(2, kills.Value);
        Assert.Equal([100], registry.UnlockEntities().Select(e => e.id));
        // An unlocked entity is reported once; asking again gives nothing although its property
        // still meets the goal.
        Assert.Empty(registry.UnlockEntities());
        Assert.Contains("No property found for metric id '10'", log.Logged[0]);

        // An empty tag list resets nothing rather than everything, and a null list throws. The tag
        // daily resets property 1 alone, since property 2 carries weekly.
        Assert.Empty(registry.ResetByTags([]));
        Assert.Equal([1], registry.ResetByTags(["daily"]).Select(p => p.Id));
        Assert.Equal(0, kills.Value);
        Assert.Throws<NullReferenceException>(() => registry.ResetByTags(null!));
    }

    [Fact]
    public void Lookups_are_strict_and_an_unknown_id_among_several_changes_nothing()
    {
        var registry = new ProgressRegistry(null);
        var value = new Stored();
        registry.AddProperty(1, value, new ActiveIfGreaterThan(), 0, 0, [], []);
        // Id 1 exists and comes first, yet its value stays 0: the ids are all looked up before any
        // of them is changed.
        Assert.Equal("Property id 7", Assert.Throws<PropertyNotFoundException>(() => registry.IncreaseProperties([1, 7], 3)).Message);
        Assert.Equal(0, value.Value);
        Assert.Equal("Entity id 3", Assert.Throws<EntityNotFoundException>(() => registry.GetEntity(3)).Message);
        Assert.Equal("Metric id 4", Assert.Throws<MetricNotFoundException>(() => registry.TrackMetric(4, 1, [])).Message);
        // These null reference exceptions carry messages of their own, so the registry throws them
        // on purpose, and both type and text are part of what is checked.
        Assert.Equal("Metric's tags cannot be null", Assert.Throws<NullReferenceException>(() => registry.AddMetric(1, [], null!)).Message);
        // The rule, tags and cookies are null as well, but the message names the synced value, so
        // that check comes first.
        Assert.Equal("Synced value cannot be null", Assert.Throws<NullReferenceException>(() => registry.AddProperty(2, null!, null!, 0, 0, null!, null!)).Message);

        // Adding under a present id replaces the earlier property in its place.
        registry.AddProperty(5, new Stored(), new ActiveIfGreaterThan(), 0, 0, [], []);
        // The new property takes over id 1 without moving behind 5, and its stored 9 is read back
        // instead of the 0 passed along.
        registry.AddProperty(1, new Stored { Value = 9 }, new ActiveIfGreaterThan(), 0, 0, [], []);
        Assert.Equal([1, 5], registry.GetProperties().Select(p => p.Key));
        Assert.Equal(9, registry.GetValue(1));
    }

    /// <summary>
    /// The name may be given as text or as its number, so 4 reads as MapId and is written back by
    /// name. Parts after the second colon are dropped, and an empty value is accepted as long as
    /// the colon is there.
    /// </summary>
    [Theory]
    [InlineData("MonsterId:12", ConditionParameterName.MonsterId, "12", "MonsterId:12")]
    [InlineData("Count:3:extra", ConditionParameterName.Count, "3", "Count:3")]
    [InlineData("4:7", ConditionParameterName.MapId, "7", "MapId:7")]
    [InlineData("DungeonId:", ConditionParameterName.DungeonId, "", "DungeonId:")]
    public void A_condition_text_parses_to_its_name_and_value(string text, ConditionParameterName name, string value, string again)
    {
        var parsed = ConditionParameter.Parse(text);
        Assert.Equal((name, value), (parsed.Name, parsed.Value));
        Assert.Equal(again, parsed.ToString());
    }

    /// <summary>
    /// The first text has no colon and so no value, the second an unknown name. The exception's
    /// type is left open.
    /// </summary>
    [Theory]
    [InlineData("MonsterId")]
    [InlineData("Monster:12")]
    public void A_text_without_a_value_or_a_known_name_fails(string text) =>
        Assert.ThrowsAny<Exception>(() => ConditionParameter.Parse(text));

    /// <summary>
    /// The tracker matchers work on parsed parameters, passed as objects because the matcher's
    /// signature takes any kind of cookie.
    /// </summary>
    private static object[] Cookies(params string[] texts) => texts.Select(t => (object)ConditionParameter.Parse(t)).ToArray();

    /// <summary>
    /// For the dungeon timer the required count is an upper limit: 30 accepts 30 and 12 but refuses
    /// 31. The operator belongs to the metric, so reaching gold compares for equality and 150 does
    /// not meet 100.
    /// </summary>
    [Theory]
    [InlineData(TrackerMetric.CLEAR_A_DUNGEON_TIMER, "Count:30", "Count:30", true)]
    [InlineData(TrackerMetric.CLEAR_A_DUNGEON_TIMER, "Count:30", "Count:12", true)]
    [InlineData(TrackerMetric.CLEAR_A_DUNGEON_TIMER, "Count:30", "Count:31", false)]
    [InlineData(TrackerMetric.REACH_GOLD, "Number:100", "Number:100", true)]
    [InlineData(TrackerMetric.REACH_GOLD, "Number:100", "Number:150", false)] // no gte here: equal texts only
    [InlineData(TrackerMetric.KILL_A_MONSTER, "MonsterId:3", "MonsterId:4", false)]
    public void Requirements_meet_events_by_the_catalogue_s_operators(TrackerMetric metric, string required, string happened, bool counts) =>
        Assert.Equal(counts, new TrackerCookieMatcher().Matches(1, Cookies(required), (int)metric, Cookies(happened)));

    [Fact]
    public void The_catalogue_s_layouts_records_and_name_matcher()
    {
        // A layout gives the parameter expected at each of four places. Undefined fills places
        // without a parameter, so AeonId keeps the last place and the list must not be shortened.
        Assert.Equal([ConditionParameterName.DungeonId, ConditionParameterName.MapId, ConditionParameterName.Difficulty, ConditionParameterName.Count],
            TrackerCatalogue.Layout(TrackerMetric.CLEAR_A_DUNGEON_HP_LOSS));
        Assert.Equal([ConditionParameterName.Undefined, ConditionParameterName.Undefined, ConditionParameterName.Undefined, ConditionParameterName.AeonId],
            TrackerCatalogue.Layout(TrackerMetric.UPGRADE_AEON));
        // The name matcher ignores values, order and extra parameters of the event: MonsterId 1
        // meets MonsterId 9 in second place. A required name the event lacks, such as Count in the
        // next check, makes it fail.
        Assert.True(new TrackerCookieNameMatcher().Matches(1, Cookies("MonsterId:1"), 103, Cookies("Difficulty:Hard", "MonsterId:9")));
        Assert.False(new TrackerCookieNameMatcher().Matches(1, Cookies("MonsterId:1", "Count:1"), 103, Cookies("MonsterId:9")));

        Assert.Equal(TrackerRule.gt, new TrackerPropertyDefinition(1, [], "gt", 5, 0).Rule);
        // The rule text must be a name the tracker's rule enum knows. It accepts gt, but gte
        // throws at construction, although the registry has a greater-or-equal rule class.
        Assert.Throws<ArgumentException>(() => new TrackerPropertyDefinition(1, [], "gte", 5, 0));
        var progress = new TrackerProgress();
        Assert.False(progress.IsReady);
        // Reading before the progress is ready throws instead of giving 0, so check IsReady first.
        // Writing a negative value is refused too.
        Assert.Equal("Progress is not ready to use", Assert.Throws<InvalidOperationException>(() => progress.Value).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => progress.Value = -1);
        var best = new TrackerBestValue(1, 5);
        // Raise keeps the larger value, so the order of the calls does not matter: 3 and 8 end at
        // 8.
        best.Raise(3);
        best.Raise(8);
        Assert.Equal(8, best.Value);
    }
}
