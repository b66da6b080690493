/*
 * Tests which analytics events reach a sink and what the account or character counts for them.
 * Each test gets a ScenesKit with a fresh account bound, and Recording notes the names of the
 * events that arrive. The tracker is not bound by the constructor: tests that send through signals
 * call BindTracker first, and one plays without it on purpose. Others build their own tracker and
 * call OncePerAccount directly, or check the pure helpers that name milestones, encode items and
 * collect player properties.
 */
using Kelvaron.Engine.Json;
using KV.ES;
using KV.Events;
using Kelvaron.Game.Tests.Features.Scenes;

namespace Kelvaron.Game.Tests.Features.Entry;

/// <summary>Once-per-account events are counted when, and only when, they go to the tracker.</summary>
public sealed class AnalyticsEventsTests : IDisposable
{
    /// <summary>
    /// Keeps names in order of arrival and drops the parameters, so tests can compare both the
    /// sequence and the number of events.
    /// </summary>
    private sealed class Recording : IMetricSink
    {
        public List<string> Events { get; } = new();
        public void LogEvent(string name, MetricParameters parameters) => Events.Add(name);
    }

    private readonly ScenesKit _kit = new();
    private readonly Recording _sink = new();
    private readonly UserData _account = new();

    public AnalyticsEventsTests()
    {
        _kit.Binder.Bind<UserData>().ToValue(_account).ToInject(false);
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Connects the sink to the kit. Until this is called, a dispatched signal finds no tracker and
    /// nothing may be counted.
    /// </summary>
    private void BindTracker()
    {
        var tracker = new MetricsTracker();
        tracker.AddSink(_sink);
        _kit.Binder.Bind<MetricsTracker>().ToValue(tracker).ToInject(false);
    }

    private void PlayedMinutes(int minutes) => _kit.Get<PlayTimeMilestoneSignal>().Dispatch(minutes);

    [Theory]
    [InlineData(599, null)]
    [InlineData(600, "Mkt_Playtime10Hours")]
    [InlineData(1199, "Mkt_Playtime10Hours")]
    [InlineData(1200, "Mkt_Playtime20Hours")]
    [InlineData(3000, "Mkt_Playtime50Hours")]
    [InlineData(6000, "Mkt_Playtime100Hours")]
    [InlineData(60000, "Mkt_Playtime100Hours")]
    public void The_highest_milestone_the_whole_hours_reach_wins(int minutes, string? milestone) =>
        Assert.Equal(milestone, MarketingMetrics.PlaytimeMilestoneFor(minutes / 60));

    [Fact]
    public void A_play_time_milestone_is_sent_once_and_a_passed_over_lower_one_never()
    {
        BindTracker();
        // 1250 minutes are 20 whole hours, so the 10-hour milestone is passed over. 1251 gives the
        // 20-hour one again, which is already counted, and 3000 gives the 50-hour one.
        PlayedMinutes(1250);
        PlayedMinutes(1251);
        PlayedMinutes(3000);
        Assert.Equal(["Mkt_Playtime20Hours", "Mkt_Playtime50Hours"], _sink.Events);
        // A passed-over milestone must not be marked as sent, so its count stays 0.
        Assert.Equal(0, _account.MetricData.MetricCount("Mkt_Playtime10Hours"));
    }

    [Fact]
    public void A_capped_character_event_goes_out_fifty_times_and_the_fifty_first_sends_nothing()
    {
        var tracker = new MetricsTracker();
        tracker.AddSink(_sink);
        var character = new CharacterMetricData();
        // The 51st try meets a count of 50 and must neither send nor count, so sink and counter
        // both end at 50.
        for (var i = 0; i < 51; i++)
            OncePerAccount.SendForCharacterUpTo(tracker, character, CoreloopMetrics.EquipShardEvent, CoreloopMetrics.ShardEventsPerCharacter, t => t.Track(CoreloopMetrics.EquipShardEvent, new MetricParameters()));
        Assert.Equal(50, _sink.Events.Count);
        Assert.Equal(50, character.MetricCount(CoreloopMetrics.EquipShardEvent));
    }

    [Fact]
    public void Without_a_tracker_nothing_is_counted_so_the_event_still_goes_out_later()
    {
        // Reaches the 10-hour milestone with no tracker bound. Counting it here would block the
        // event for good, because the count is what stops a second sending.
        PlayedMinutes(600);
        Assert.Equal(0, _account.MetricData.MetricCount("Mkt_Playtime10Hours"));
        BindTracker();
        PlayedMinutes(601);
        Assert.Equal(["Mkt_Playtime10Hours"], _sink.Events);
        Assert.Equal(1, _account.MetricData.MetricCount("Mkt_Playtime10Hours"));
    }

    [Fact]
    public void A_save_counting_the_old_milestone_names_loads_and_the_new_milestones_still_go_out()
    {
        // The counts are keyed by event name. The old 10-hour name therefore does not block the
        // new one, whereas the title tap kept its name and counts as already sent.
        var old = """{"countByMetric":{"PlayerProgress_PlayTime_1h":1,"PlayerProgress_PlayTime_5h":1,"PlayerProgress_PlayTime_10h":1,"PlayerProgress_TapTapToPlayFirstTime":1}}""";
        var metrics = JsonMapper.Default.Deserialize<AccountMetricData>(old);
        Assert.Equal(1, metrics.MetricCount("PlayerProgress_PlayTime_10h"));
        var tracker = new MetricsTracker();
        tracker.AddSink(_sink);
        // Send returns whether the event went out: true for the uncounted new name, false for the
        // counted one, whose callback must not reach the sink.
        Assert.True(OncePerAccount.Send(tracker, metrics, "Mkt_Playtime10Hours", t => t.Marketing.Milestone("Mkt_Playtime10Hours")));
        Assert.False(OncePerAccount.Send(tracker, metrics, "PlayerProgress_TapTapToPlayFirstTime", t => t.PlayerProgress.TapTapToPlayFirstTime()));
        Assert.Equal(["Mkt_Playtime10Hours"], _sink.Events);
    }

    [Fact]
    public void Each_level_gained_keeps_one_level_up_event_until_the_next_flush()
    {
        BindTracker();
        var tracker = _kit.Get<MetricsTracker>();
        // Bound without a command, so nothing in this test acts on the signal.
        _kit.Context.CommandBinder.Bind<AddRewardFromItemInfoSignal>();
        // Going from level 1 to 4 gains three levels, so three events wait in the tracker and the
        // sink stays empty until FlushQueued.
        _kit.Get<KV.Account.HeroLevelUpSignal>().Dispatch(new KV.Account.HeroLevelUpInfo(_kit.Hero, 1, 4));
        Assert.Empty(_sink.Events);
        Assert.Equal(3, tracker.KeptCount);
        tracker.FlushQueued();
        Assert.Equal(Enumerable.Repeat(PlayerProgressMetrics.LevelUpEvent, 3), _sink.Events);
    }

    [Theory]
    [InlineData(1, 1, "PlayerProgress_PassCampaign1_1FirstTime")]
    [InlineData(1, 20, "PlayerProgress_PassCampaign1_20FirstTime")]
    [InlineData(2, 6, "PlayerProgress_PassCampaign2_6FirstTime")]
    [InlineData(1, 7, null)]
    [InlineData(2, 1, null)]
    [InlineData(3, 4, null)]
    public void Only_the_campaign_s_milestone_nodes_have_a_milestone(int map, int node, string? milestone) =>
        Assert.Equal(milestone, WinMetrics.CampaignMilestone(map, node));

    [Fact]
    public void An_empty_slot_reports_minus_one_for_every_number()
    {
        // A weapon code carries three numbers and other slots two, and the placeholder keeps that
        // count, so a code has the same shape with or without an item.
        Assert.Equal("SubWeapon_-1_-1_-1", WinMetrics.WeaponCode("SubWeapon", null));
        Assert.Equal("Ring_-1_-1", WinMetrics.SlotCode("Ring", null));
        var item = new KV.Feature.E.EquipmentCollectData(new KV.Feature.E.EquipmentConfigId(KV.Config.EquipmentType.Weapon, KV.Config.Rarity.Epic,
            KV.Config.EquipmentGrade.One, 1, 0f, []), 5);
        item.SetLevel(7);
        Assert.Equal("MainWeapon_3_7_1", WinMetrics.WeaponCode("MainWeapon", item));
    }

    [Theory]
    [InlineData("utm_source=ads&utm_medium=banner&utm_campaign=spring%20sale", new[] { "utm_source", "utm_medium", "utm_campaign" })]
    [InlineData("https://store.example/app?utm_term=rpg&other=1", new[] { "utm_term" })]
    [InlineData("organic", new string[0])]
    [InlineData("", new string[0])]
    public void Player_properties_carry_the_referrer_s_utm_keys_in_their_order(string referrer, string[] utm)
    {
        // The referrer may be a bare query, a full address or plain text without keys. Keys other
        // than utm ones, such as other=1, are left out.
        _account.MetricData.SetInstallReferrer(referrer, "1.0.0");
        var bag = MarketingMetrics.PlayerProperties(_account, _kit.Hero);
        var keys = bag.Entries.Select(e => e.Key).ToArray();
        Assert.Equal(["installReferrer", "installVersion", "playTime"], keys[..3]);
        Assert.Equal(utm, keys.Where(k => k.StartsWith("utm_", StringComparison.Ordinal)));
        // Just the first case has an escaped value: spring%20sale must arrive decoded.
        if (referrer.Contains("spring", StringComparison.Ordinal))
            Assert.Equal("spring sale", bag.Entries.First(e => e.Key == "utm_campaign").ValueText);
    }
}
