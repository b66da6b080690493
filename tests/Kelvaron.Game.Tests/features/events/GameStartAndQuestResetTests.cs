/*
 * Checks what a new day and a start of play do to the player's data, using a clock the tests set
 * by hand. The constructor puts that clock into TimeUtils and binds a config and a counting quest
 * logic, which the signals' commands then use. Tests move _now, dispatch a signal and read the
 * hero's records or a counter. The clock is static state, so Dispose has to put the system clock
 * back.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Features.Scenes;
using Kelvaron.Mvcs;
using KV.Config;
using KV.Core.Mathematics;
using KV.ES;
using KV.Events;

namespace Kelvaron.Game.Tests.Features.Events;

/// <summary>The new day's quest resets, the timed events, and what the start of play records.</summary>
public sealed class GameStartAndQuestResetTests : IDisposable
{
    private readonly ScenesKit _kit = new();
    /// <summary>
    /// The loader rejects each request, so this config holds only what the tests register.
    /// </summary>
    private readonly ConfigManager _config = new(new NoFiles());
    /// <summary>
    /// The clock reads this field on each call, so assigning it moves the game's time at once.
    /// </summary>
    private DateTime _now = new(2024, 1, 3, 12, 0, 0, DateTimeKind.Local); // a Wednesday

    public GameStartAndQuestResetTests()
    {
        // This must be in place before a signal is dispatched, or the commands would see the real
        // date.
        TimeUtils.DeviceClock = new Clock(() => _now);
        var quests = new QuestConfig();
        quests.constant["1"] = new QuestConstant { dayResetWeeklyQuest = "Monday" };
        _config.Register(quests, "");
        _kit.Binder.Bind<ConfigManager>().ToValue(_config).ToInject(false);
        _kit.Binder.Bind<WeeklyQuestLogic>().ToValue(new Counting()).ToInject(false);
    }

    public void Dispose()
    {
        TimeUtils.DeviceClock = SystemDeviceClock.Instance;
        _kit.Dispose();
    }

    /// <summary>
    /// The cast holds because the constructor bound a Counting under the WeeklyQuestLogic type.
    /// </summary>
    private int WeeklyResets => ((Counting)_kit.Get<WeeklyQuestLogic>()).Resets;

    [Fact]
    public void Weekly_quests_reset_once_the_reset_weekday_has_come_since_the_last_weekly_reset()
    {
        using var log = Log.Capture();
        _kit.Get<NewDaySignal>().Dispatch(_kit.Hero); // never reset before: due at once
        Assert.Equal(1, WeeklyResets);
        Assert.Equal(EntryClock.NowSeconds, _kit.Hero.QuestData.WeekMarker);
        // The reset is logged at error level, which is why it is looked for among the errors.
        Assert.Contains(log.Errors, e => e.Message == "reset quest");

        // The last reset was on Wednesday the 3rd and no Monday has come since, so the count stays
        // at 1.
        _now = new DateTime(2024, 1, 7, 23, 0, 0, DateTimeKind.Local); // Sunday: the same week
        _kit.Get<NewDaySignal>().Dispatch(_kit.Hero);
        Assert.Equal(1, WeeklyResets);

        // One second into Monday is enough, although only five days have passed: the weekday
        // counts and not a span of seven days.
        _now = new DateTime(2024, 1, 8, 0, 0, 1, DateTimeKind.Local); // Monday
        _kit.Get<NewDaySignal>().Dispatch(_kit.Hero);
        Assert.Equal(2, WeeklyResets);
    }

    [Theory]
    [InlineData("2024-03-01 00:00", true)]
    [InlineData("2024-03-14 23:59", true)]
    [InlineData("2024-03-15 00:00", false)]
    [InlineData("2024-02-29 23:59", false)]
    public void An_event_runs_from_its_start_date_up_to_its_end_date(string utcNow, bool active)
    {
        // Dates are written month first. The start belongs to the event and the end does not: 14
        // March 23:59 is inside, 15 March 00:00 is outside.
        var info = new EventInfo { eventType = "DailyLogin", startTime = "03/01/2024", endTime = "03/15/2024" };
        Assert.Equal(new DateTime(2024, 3, 1), info.StartDate);
        Assert.Equal(active, GameEventUtils.IsActive(info, DateTime.Parse(utcNow, System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void Starting_play_records_todays_day_and_checks_in_a_running_daily_login_event()
    {
        var events = new EventConfig();
        events.events["1"] = new EventInfo { eventId = 7, eventType = "DailyLogin", startTime = "01/01/2024", endTime = "01/31/2024" };
        _config.Register(events, "");
        var account = new UserData();
        account.AddCharacter(_kit.Hero);
        account.SelectCharacter(_kit.Hero.CreateId);
        _kit.Binder.Bind<UserData>().ToValue(account).ToInject(false);
        // The command is bound to a signal of the test's own, so it can be run without the rest of
        // the game's start.
        _kit.Context.CommandBinder.Bind<StartPlaySignal>().To<GameStartInitCmd>();
        var checks = 0;
        _kit.Get<DailyLoginCheckSignal>().AddListener(() => checks++);

        _kit.Get<StartPlaySignal>().Dispatch();
        _kit.Get<StartPlaySignal>().Dispatch(); // the same day again: one day in the list
        // The login check goes out at each start of play, even twice on one day; only the day list
        // leaves out the repeat.
        Assert.Equal(2, checks);
        Assert.True(_kit.Hero.MetricData.TryGetLastLocalDay(out var day));
        Assert.Equal((int)TimeUtils.DeviceUtcDays(), day);
        Assert.True(_kit.Hero.MetricData.TryGetLocalDaySpan(out var span));
        // The span is the distance between recorded days, so a single day gives 0.
        Assert.Equal(0, span);

        // 3 January plus 40 days is 12 February, past the end on 31 January: no further check goes
        // out, but the day is still recorded and the span becomes 40.
        _now = _now.AddDays(40); // the event is over
        _kit.Get<StartPlaySignal>().Dispatch();
        Assert.Equal(2, checks);
        Assert.True(_kit.Hero.MetricData.TryGetLocalDaySpan(out span));
        Assert.Equal(40, span);
    }

    [Fact]
    public void Each_start_of_play_replaces_the_recycle_selection_with_an_empty_one_and_the_tower_season_manager()
    {
        var account = new UserData();
        account.AddCharacter(_kit.Hero);
        account.SelectCharacter(_kit.Hero.CreateId);
        _kit.Binder.Bind<UserData>().ToValue(account).ToInject(false);
        _kit.Context.CommandBinder.Bind<StartPlaySignal>().To<GameStartInitCmd>();

        _kit.Get<StartPlaySignal>().Dispatch();
        var selection = _kit.Get<KV.Feature.E.RecycleSelection>();
        var season = _kit.Get<global::Tower.TowerSeasonManager>();
        // The selection is filled first, so that the empty one after the second start shows a real
        // change.
        selection.Select(new KV.Feature.E.EquipmentCollectData(new KV.Feature.E.EquipmentConfigId(), 5));
        Assert.Equal(1, selection.Count);

        _kit.Get<StartPlaySignal>().Dispatch();
        // The instance has to be fetched again; the reference held from before still points to the
        // old selection.
        var again = _kit.Get<KV.Feature.E.RecycleSelection>();
        Assert.NotSame(selection, again);
        Assert.Equal(0, again.Count);
        Assert.NotSame(season, _kit.Get<global::Tower.TowerSeasonManager>());
    }

    public sealed class StartPlaySignal : Signal;

    /// <summary>
    /// Overriding Reset without calling the base turns the weekly reset into a plain count.
    /// </summary>
    private sealed class Counting : WeeklyQuestLogic
    {
        public int Resets { get; private set; }
        public override void Reset() => Resets++;
    }

    private sealed class Clock(Func<DateTime> now) : IDeviceClock
    {
        public DateTime LocalNow => now();
        /// <summary>
        /// UTC is derived from the local time, so both follow _now; the dates given to it are
        /// therefore marked as local.
        /// </summary>
        public DateTime UtcNow => now().ToUniversalTime();
    }

    private sealed class NoFiles : IConfigTextLoader
    {
        public IPromise<string> Load(string path, ResourceGroup group, LoadMode mode) => Promise.Rejected<string>(new FileNotFoundException(path));
    }
}
