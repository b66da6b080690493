/*
 * Checks how battle pass quests take their deadlines, claimability and order from the season that
 * is running. Each test builds a config from JSON text, where season dates come from the event
 * table and quests from the battle pass table, then creates a tracker over a fresh player and
 * reads the quests back through BattlePassUtils. Results depend on the time as well as the tables,
 * so the shared static device clock is replaced by a settable one for the length of each test.
 */
using Kelvaron.Game.Tests.Config;
using Kelvaron.Game.Tests.Features.Subscription;
using KV.Config;
using KV.Core.Mathematics;
using KV.ES;
using KV.Feature.BP;

namespace Kelvaron.Game.Tests.Features.BattlePass;

/// <summary>Battle pass quests on a small table: deadlines from the season start, claimability and the list order.</summary>
public sealed class BattlePassQuestTests : IDisposable
{
    private readonly SettableClock _clock = new(new DateTime(2027, 3, 4, 12, 0, 0, DateTimeKind.Utc), TimeSpan.Zero);

    public BattlePassQuestTests() => TimeUtils.DeviceClock = _clock;

    /// <summary>
    /// xUnit creates a new instance for each test case and disposes it afterwards. The clock is
    /// static, so leaving it set would carry this test's time into whatever runs next.
    /// </summary>
    public void Dispose() => TimeUtils.DeviceClock = null;

    /// <summary>
    /// The lifetime is written in the invariant culture because a decimal comma from the machine's
    /// culture would break the JSON. A lifetime of 0 stands for no deadline.
    /// </summary>
    private static string Quest(int id, string metric, int count, float days) =>
        $"{{ \"id\": {id}, \"localizeKey\": \"q{id}\", \"metricId\": \"{metric}\", \"count\": {count}, \"enable\": true, \"exp\": 50, \"lifeTime\": {days.ToString(System.Globalization.CultureInfo.InvariantCulture)} }}";

    /// <summary>
    /// The argument is the inside of the events object, so several seasons are passed as
    /// comma-separated entries without outer braces. Both tables must be replaced before LoadReady
    /// reads them.
    /// </summary>
    private static ConfigManager Config(string events)
    {
        var loader = ConfigFixtures.Complete();
        loader.Files["EventConfig"] = "{ \"events\": { " + events + " } }";
        loader.Files["BattlePassConfig"] = "{ \"constant\": { \"1\": { \"expPerLevel\": 100, \"maxLevel\": 1, \"weeklyLvCap\": 5 } }, " +
            "\"normalRewards\": { \"1_a\": { \"level\": 1, \"rewardType\": \"Gold\", \"rewardValue\": 1, \"rewardQuantity\": 1 } }, " +
            "\"premiumRewards\": { \"1_a\": { \"level\": 1, \"rewardType\": \"Gold\", \"rewardValue\": 1, \"rewardQuantity\": 1 } }, " +
            "\"main\": [ " + Quest(1, "CLEAR_A_DUNGEON", 1, 2) + ", " + Quest(2, "CLEAR_A_DUNGEON", 2, 0) + ", " + Quest(3, "KILL_A_MONSTER", 4, 10) + ", " +
            Quest(4, "KILL_A_MONSTER", 4, 0) + " ] }";
        return ConfigFixtures.LoadReady(loader);
    }

    /// <summary>
    /// Dates are month first: 1 March to 1 April 2027, which contains the clock's default of 4
    /// March.
    /// </summary>
    private const string SeasonFromMarch1 = "\"1\": { \"eventId\": 7, \"eventType\": \"BattlePass\", \"startTime\": \"03/01/2027\", \"endTime\": \"04/01/2027\" }";

    [Fact]
    public void A_quest_past_its_days_since_the_season_start_is_expired_never_claimable_and_sorts_after_those_without_a_deadline()
    {
        var config = Config(SeasonFromMarch1);
        var player = new MainCharacterData();
        var tracker = KV.Feature.Q.BattlePassQuests.Create(config, player);
        // One report counts towards each quest with the same metric: a single clear completes
        // quest 1 (1/1) and leaves quest 2 at 1/2, and three kills put quests 3 and 4 both at 3/4.
        tracker.ReportQuestEvent(KV.Events.QuestEventType.CLEAR_A_DUNGEON, 1);
        tracker.ReportQuestEvent(KV.Events.QuestEventType.KILL_A_MONSTER, 3);

        var quests = BattlePassUtils.GetQuests(BattlePassQuestType.Main, config, tracker);
        var two = quests.Single(q => q.GetId() == 1); // 2 days from 1 March: over on the 4th
        Assert.True(two.IsCompleted());
        Assert.True(two.IsExpired());
        Assert.False(two.CanClaim());
        Assert.False(quests.Single(q => q.GetId() == 2).CanClaim()); // 1 of 2
        Assert.Equal(7, player.BattlePassData.Seasons.Single().SeasonId); // the progress sits in the season's record

        // Closest deadline first (id 3, ten days), then no deadline by progress (4 at 3/4 before 2 at 1/2), then expired.
        Assert.Equal([3, 4, 2, 1], BattlePassQuestContainer.Sorted(quests, TimeUtils.Now()).Select(q => q.GetId()));
    }

    [Fact]
    public void Without_a_running_season_the_quests_are_closed_and_have_no_deadline()
    {
        // Moving the end to 2 March puts the season's end before the clock's 4 March, so no season
        // is running.
        var config = Config(SeasonFromMarch1.Replace("04/01/2027", "03/02/2027", StringComparison.Ordinal));
        var player = new MainCharacterData();
        var tracker = KV.Feature.Q.BattlePassQuests.Create(config, player);
        // Five clears would complete quests 1 and 2 in a running season, so the incomplete state
        // below comes from the closed season and not from missing progress.
        tracker.ReportQuestEvent(KV.Events.QuestEventType.CLEAR_A_DUNGEON, 5);
        var quests = BattlePassUtils.GetQuests(BattlePassQuestType.Main, config, tracker);
        Assert.All(quests, q => Assert.False(q.IsCompleted()));
        Assert.All(quests, q => Assert.False(q.TryGetExpiry(out _)));
        Assert.Equal(-1, player.BattlePassData.Seasons.Single().SeasonId);
        Assert.False(BattlePassUtils.HasAnyClaimableQuest(config, tracker));
    }

    [Theory]
    [InlineData("2027-03-04T12:30", 7, "27 day(s) 11 hour(s)")] // the first season runs to 1 April
    [InlineData("2027-04-01T06:30", 8, "29 day(s) 17 hour(s)")] // the second from the first moment of its day
    [InlineData("2027-04-30T12:30", 8, "11 hour(s)")]
    [InlineData("2027-05-01T00:00", -1, "BATTLE_PASS_ENDED")]   // after the last no season runs
    public void Of_several_seasons_the_running_one_counts_and_gives_the_time_left(string now, int season, string left)
    {
        // The text has no zone, so parsing gives an unspecified kind; SpecifyKind marks it as UTC
        // without shifting the hours.
        _clock.Utc = DateTime.SpecifyKind(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
        // The first season ends on the date the second starts. An end date is exclusive, so 1
        // April already belongs to season 8, and 1 May at midnight to none.
        var config = Config(SeasonFromMarch1 + ", \"2\": { \"eventId\": 8, \"eventType\": \"BattlePass\", \"startTime\": \"04/01/2027\", \"endTime\": \"05/01/2027\" }");
        Assert.Equal(season, BattlePassUtils.SeasonId(config));
        // Leftover minutes are dropped: from 4 March 12:30 to 1 April 00:00 is 27 days and 11.5
        // hours, shown as 27 days 11 hours.
        Assert.Equal(left, BattlePassUtils.RunningEvent(config) is { } running
            ? TimeUtils.FormatLongDuration((int)(running.EndDate - TimeUtils.UtcNow()).TotalSeconds, false, true)
            : "BATTLE_PASS_ENDED");
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(1, null)]
    [InlineData(2, null)]
    [InlineData(3, "Not found quest tab type for 3")]
    [InlineData(-1, "Not found quest tab type for -1")]
    public void A_quest_tab_lists_its_own_type_and_no_other_value_is_a_tab(int value, string? error)
    {
        // C# lets any int be cast to an enum without an error, so 3 and -1 reach ToQuestType,
        // which has to reject them itself.
        var tab = (BattlePassQuestType)value;
        if (error is null) Assert.Equal(tab, BattlePassQuestTabUtils.ToQuestType(tab));
        else Assert.Equal(error, Assert.Throws<InvalidOperationException>(() => BattlePassQuestTabUtils.ToQuestType(tab)).Message);
    }
}
