/*
 * Checks the daily login rules on a HubKit, without playing through a booted game. Tests set up
 * the hero's record, dispatch the start or claim signal or call the utilities, and read the
 * outcome from the record, from listeners on the reward and tooltip signals, and from the
 * calendar's labels. The remaining tests cover the shipped event weeks, the config validator and
 * the countdown text. Listeners must be added before a claim is dispatched, because a signal
 * reaches only those already registered.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Features.MainScene;
using KV.Config;
using KV.Core.Resources;
using KV.Core.Text;
using KV.ES;
using KV.Feature.D;
using KV.Feature.TT;

namespace Kelvaron.Game.Tests.Features.DailyLogin;

public sealed class DailyLoginTests : IDisposable
{
    private readonly HubKit _hub = new();

    // The entry context binds the grant signal in the game; here its listeners stand in for the grant.
    public DailyLoginTests() => _hub.Kit.Binder.Bind<AddRewardFromItemInfoSignal>().ToSingleton();

    public void Dispose() => _hub.Dispose();

    private MainCharacterData Hero => _hub.Kit.Hero;
    private List<DailyLoginDay> Days => _hub.Config.Get<DailyLoginConfig>().GetDays();
    /// <summary>
    /// Looked up again on every use. Tests write through one read and check through another, so the
    /// lookup has to return the stored record itself and not a copy. The event must be running, or
    /// there would be no record to return.
    /// </summary>
    private DailyLoginRecord Record => DailyLoginEventUtils.GetRecord(Hero, _hub.Config)!;

    [Fact]
    public void A_new_event_starts_a_new_calendar_and_only_two_are_kept()
    {
        var records = new DailyLoginRecords();
        var first = records.RecordFor(1);
        Assert.Same(first, records.RecordFor(1));
        records.RecordFor(2);
        // A third event pushes out the oldest, leaving 2 and 3 in the order they were added.
        records.RecordFor(3);
        Assert.Equal([2, 3], records.records.Select(r => r.eventId));
    }

    /// <summary>
    /// One case crosses the new year: the week of 2027-01-01 ends on 01/05, so it began on 12/29 of
    /// the year before.
    /// </summary>
    [Theory]
    [InlineData("2026-12-01T00:00:00", "12/08/2026")]
    [InlineData("2027-01-01T21:00:00", "01/05/2027")]
    [InlineData("2028-06-15T12:00:00", "06/20/2028")]
    [InlineData("2031-01-20T23:59:00", "01/21/2031")]
    public void The_shipped_login_calendar_runs_a_week_at_a_time_each_with_its_own_record(string now, string weekEnd)
    {
        // The text has no offset, so the clock reading is kept as written and the result does not
        // depend on the machine's time zone.
        var utcNow = DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal);
        var week = DailyLoginEventUtils.CurrentEvent(_hub.Config, utcNow)!;

        Assert.True(GameEventUtils.IsActive(week, utcNow));
        Assert.Equal(weekEnd, week.endTime);
        Assert.Equal(7, (week.EndDate - week.StartDate).TotalDays);
        Assert.InRange((week.EndDate - utcNow).TotalDays, 0, 7);
        // The next week is another event, so its calendar starts over.
        var next = DailyLoginEventUtils.CurrentEvent(_hub.Config, week.EndDate);
        // The moment one week ends is already looked up as the next one. The comparison is skipped
        // when no event follows, as at the end of the calendar.
        if (next is not null && GameEventUtils.IsActive(next, week.EndDate)) Assert.NotEqual(week.EventId, next.EventId);
    }

    [Fact]
    public void Starting_twice_keeps_the_first_opening_time()
    {
        _hub.Get<StartDailyLoginSignal>().Dispatch();
        var first = Record.FirstOpenTime();
        Assert.True(first > 0);
        // Moves the stored time back by 100, so that a second start which overwrote it would show
        // even if both ran within the same second.
        Record.firstOpenTime = first - 100;
        _hub.Get<StartDailyLoginSignal>().Dispatch();
        Assert.Equal(first - 100, Record.FirstOpenTime());
    }

    [Fact]
    public void Days_are_claimed_claimable_or_locked_and_a_claim_grants_marks_and_refreshes_the_calendar()
    {
        // Three unlocked days with the first claimed give all the states at once: day 1 claimed,
        // days 2 and 3 claimable, days 4 to 7 locked.
        Record.unlockedDays = 3;
        Record.Claim(1);
        var calendar = AssetLoader.InstantiateFromPath(UiCameras.Get(UiLayer.UI_1), UiPaths.DailyLoginContainer, keepTemplateScale: true).GetComponent<Container>()!;
        calendar.Show();
        _hub.Step();
        Assert.Equal(7, calendar.days.Count);
        Assert.Equal(LocalizedTerms.Resolve("CLAIMED"), calendar.days[0].lbStatus!.Text);
        Assert.True(calendar.days[0].claimed!.ActiveSelf);
        Assert.All(calendar.days.Skip(1).Take(2), d => Assert.Equal(LocalizedTerms.Resolve("TO_CLAIM"), d.lbStatus!.Text));
        Assert.All(calendar.days.Skip(3), d => Assert.StartsWith(LocalizedTerms.Resolve("DAY") + " ", d.lbStatus!.Text));
        // Labels count from one while the list counts from zero, so index 4 reads day 5.
        Assert.Equal(LocalizedTerms.Resolve("DAY") + " 5", calendar.days[4].lbStatus!.Text);
        Assert.Equal(Day.WeekendMarker, calendar.days[6].notify!.Transform.LocalPosition);
        Assert.False(calendar.days[1].cell!.IsClickable); // the tap claims

        var diamonds = (int)Hero.Diamond.Value;
        var granted = new List<AddRewardParameter>();
        _hub.Get<AddRewardFromItemInfoSignal>().AddListener(granted.Add);
        // Index 1 is day 2, the first day that is unlocked and not yet claimed.
        _hub.Get<ClaimDailyLoginSignal>().Dispatch(Days[1]);
        var grant = Assert.Single(granted);
        Assert.Equal((RewardSource.DailyLogin, true), (grant.Source, grant.ShowPopup));
        Assert.True(Record.IsClaimed(2));
        // Read with no new Show or Step in between, so the claim itself must have redrawn the
        // card.
        Assert.Equal(LocalizedTerms.Resolve("CLAIMED"), calendar.days[1].lbStatus!.Text);
        _ = diamonds;
    }

    /// <summary>
    /// With two days unlocked, day 1 is refused because it has been claimed already, and day 5
    /// because it is still locked.
    /// </summary>
    [Theory]
    [InlineData(1, true, "CLAIMED_DAILY_LOGIN_REWARD")]
    [InlineData(5, false, "DAILY_LOGIN_CANT_CLAIM_REWARD")]
    public void A_day_that_cannot_be_claimed_answers_with_a_tooltip_and_changes_nothing(int day, bool claimed, string key)
    {
        Record.unlockedDays = 2;
        if (claimed) Record.Claim(day);
        var tips = new List<string>();
        var granted = 0;
        _hub.Get<ShowTooltipPopupSignal>().AddListener(p => tips.Add(p.Text));
        _hub.Get<AddRewardFromItemInfoSignal>().AddListener(_ => granted++);
        _hub.Get<ClaimDailyLoginSignal>().Dispatch(Days[day - 1]);
        Assert.Equal([LocalizedTerms.Resolve(key)], tips);
        Assert.Equal(0, granted);
        // The one claim allowed here is the one made in the setup; the refused claim must not add
        // another.
        Assert.Equal(claimed ? 1 : 0, Record.claimedDays.Count);
    }

    [Fact]
    public void The_daily_reset_unlocks_one_more_day_while_the_event_runs()
    {
        // A day after the event's start is inside the event whatever today's date is, and the
        // calls below take this time instead of the clock.
        var running = _hub.Config.Get<EventConfig>().FindEvent(GameEventType.DailyLogin)!.StartDate.AddDays(1);
        DailyLoginEventUtils.UnlockNextDay(Hero, _hub.Config, running);
        DailyLoginEventUtils.UnlockNextDay(Hero, _hub.Config, running);
        // Two calls with the same time unlock two days: the method counts calls, not days gone by,
        // so its caller has to limit it to once a day.
        Assert.Equal(2, DailyLoginEventUtils.GetRecord(Hero, _hub.Config, running)!.unlockedDays);
        // Ten years earlier lies before the event's start, so this call must leave the count at 2.
        DailyLoginEventUtils.UnlockNextDay(Hero, _hub.Config, running.AddYears(-10));
        Assert.Equal(2, DailyLoginEventUtils.GetRecord(Hero, _hub.Config, running)!.unlockedDays);
        Assert.True(DailyLoginEventUtils.HasClaimableDay(Hero, _hub.Config, running));
    }

    /// <summary>
    /// The first case fails on the number of entries. The second has seven, but the third is
    /// numbered 9, so day 3 cannot be found. The misnumbering applies only to a full week, so the 1
    /// in the first case has no effect.
    /// </summary>
    [Theory]
    [InlineData(6, 1, "Daily Login config require 7 day 6")]
    [InlineData(7, 3, "Not found info for day 3")]
    public void The_validator_names_the_first_fault_of_the_calendar(int count, int misnumbered, string message)
    {
        var table = new DailyLoginConfig();
        for (var i = 1; i <= count; i++) table.days.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture), new DailyLoginDay { day = i == misnumbered && count == 7 ? 9 : i, rewardType = "Gold", value = 10, quantity = 1 });
        table.OnLoaded(string.Empty);
        // Registering puts the built table in place of the shipped one, which is how the validator
        // comes to read it.
        _hub.Config.Register(table, string.Empty);
        // The validator does its checks in its constructor, so creating it is the whole test.
        var e = Assert.Throws<InvalidOperationException>(() => new DailyLoginConfigValidator(Hero, _hub.Config));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void The_shipped_calendar_passes_its_validator() => _ = new DailyLoginConfigValidator(Hero, _hub.Config);

    /// <summary>
    /// 3725 seconds are 1 hour, 2 minutes and 5 seconds; the 5 must not appear. The first text
    /// stops before any plural ending.
    /// </summary>
    [Theory]
    [InlineData(42, "42 second")]
    [InlineData(3725, "1 hour")]
    public void The_time_left_counts_seconds_only_under_a_minute(int seconds, string part)
    {
        var text = Container.TimeLeftText(seconds);
        Assert.Contains(part, text);
        if (seconds >= 60) Assert.DoesNotContain("second", text);
    }
}
