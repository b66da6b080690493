/*
 * Checks when a pause's reminders fall due, when the daily login reminder applies, and that a
 * resume clears what was scheduled. The rule tests pass fixed times into the date rules, then
 * drive a NotificationManager by hand: it is mapped to an event listener, then given its user data
 * and controller, and only after that does a pause schedule anything. The play test sends the
 * pause through the booted game's application instead. Both read the outcome from the controller's
 * Desktop.Pending, which a pause fills and a resume empties.
 */
using System.Globalization;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using Kelvaron.Game.Tests.Features.MainScene;
using KV.Config;
using KV.Feature.D;
using KV.Notification;

namespace Kelvaron.Game.Tests.Features.Notifications;

public sealed class ReminderRulesTests : IDisposable
{
    private readonly HubKit _hub = new();

    public void Dispose() => _hub.Dispose();

    private static DateTime At(string text) => DateTime.ParseExact(text, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    /// <summary>
    /// The rule takes the next date and sets eight o'clock on it instead of adding a fixed span:
    /// from 23:59 the wait is only 8 hours and 1 minute, and the last row carries over into a new
    /// year.
    /// </summary>
    [Theory]
    [InlineData("2026-12-30 00:01", "2026-12-31 08:00")] // almost 32 hours later
    [InlineData("2026-12-30 23:59", "2026-12-31 08:00")]
    [InlineData("2026-12-31 09:00", "2027-01-01 08:00")]
    public void A_reminder_fires_at_eight_on_the_next_calendar_day(string now, string fires) =>
        Assert.Equal(At(fires), NotificationManager.ReminderTime(At(now)));

    /// <summary>
    /// Tomorrow's date is what counts, and the end date is exclusive: on 30 December an end of
    /// 12/31 gives false, while 01/01 gives true.
    /// </summary>
    [Theory]
    [InlineData("2026-12-30 10:00", "12/01/2026", "01/31/2027", 0, true)]
    [InlineData("2026-12-30 10:00", "12/01/2026", "01/31/2027", 6, true)]   // the seventh day is still to come
    [InlineData("2026-12-30 10:00", "12/01/2026", "01/31/2027", 7, false)]  // every day reached
    [InlineData("2026-12-30 10:00", "12/01/2026", "12/31/2026", 0, false)]  // tomorrow the event is over
    [InlineData("2026-12-30 10:00", "12/01/2026", "01/01/2027", 0, true)]
    [InlineData("2026-12-30 10:00", "01/01/2027", "01/31/2027", 0, false)]  // not started
    [InlineData("2027-01-31 23:00", "01/01/2027", "02/01/2027", 0, false)]  // the next month's first day is the end
    [InlineData("2027-01-31 23:00", "01/01/2027", "02/02/2027", 0, true)]
    public void The_daily_login_reminder_applies_only_while_a_day_waits_tomorrow(string now, string start, string end, int reached, bool expected)
    {
        var events = _hub.Config.Get<EventConfig>();
        var info = events.FindEvent(GameEventType.DailyLogin)!;
        (info.startTime, info.endTime) = (start, end);
        // This one event alone: the shipped calendar's other weeks stay out of the case.
        foreach (var key in events.events.Where(e => e.Value.GetEventType() == GameEventType.DailyLogin && e.Value != info).Select(e => e.Key).ToList())
            events.events.Remove(key);
        // The rows with 6 and 7 reached days mean one day left and none left only while the
        // calendar holds seven, so this stops the case if the configured count changes.
        Assert.Equal(7, _hub.Config.Get<DailyLoginConfig>().days.Count);
        _hub.Kit.Hero.DailyLoginRecords.RecordFor(info.EventId).unlockedDays = reached;
        Assert.Equal(expected, DailyLoginEventUtils.HasRewardTomorrow(_hub.Kit.Hero, _hub.Config, At(now)));
    }

    [Fact]
    public void Pausing_before_the_manager_has_user_data_schedules_nothing_and_a_second_pause_updates_each_id()
    {
        var binder = new Kelvaron.Mvcs.InjectionBinder();
        var controller = new ScheduleNotificationController(binder);
        var manager = new NotificationManager(_hub.Config);
        manager.OnMapValue(KV.Core.Prefs.AppEventListener.Instance ?? new GameObject("AppEventListener").AddComponent<KV.Core.Prefs.AppEventListener>());
        manager.OnPause();
        Assert.Empty(controller.Desktop.Pending);

        var user = new KV.ES.UserData();
        manager.UpdateUserData(user, controller);
        // Two pauses in a row, with the whole id list compared afterwards: a second pause that
        // appended instead of replacing would leave the same id twice.
        manager.OnPause();
        manager.OnPause();
        Assert.Equal([(int)NotificationId.OnNewDay], controller.Desktop.Pending.Select(p => p.Id)); // no current character: the new-day one only
        manager.OnResume();
        Assert.Empty(controller.Desktop.Pending);
        manager.Dispose();
    }
}

/// <summary>The real game: the reminders are scheduled when the window goes to the background and cancelled on its return.</summary>
[Collection(GameDriver.Collection)]
public sealed class NotificationPlayTests
{
    [Fact]
    public void Going_to_the_background_on_the_hub_schedules_the_reminders_for_tomorrow_morning_and_coming_back_cancels_them()
    {
        using var game = GameDriver.Boot();
        HubSteps.NewPlayerOnHub(game);
        var controller = game.Get<ScheduleNotificationController>();

        game.Host.Application.RaisePause(true);
        var pending = controller.Desktop.Pending;
        Assert.Contains(pending, p => p.Id == (int)NotificationId.OnNewDay);
        Assert.All(pending, p => Assert.Equal(NotificationManager.ReminderTime(), p.Time));
        Assert.All(pending, p => Assert.DoesNotContain("NOTIFICATION_", p.Title));
        // Every reminder shows on the game's channel, made at the start-up, with the game's two icons.
        Assert.True(controller.Desktop.ChannelRegistered);
        Assert.All(pending, p => Assert.Equal(("notification_cn", "icon", "icon_large"), (p.Channel, p.SmallIcon, p.LargeIcon)));
        Assert.True(game.Log.Contains("Notification channel notification_cn (Default Channel: Generic notifications, importance 4)"));
        // The comma after the 1 keeps ids such as 10 from matching, and Single demands that the
        // pause logs this reminder once.
        var line = Assert.Single(game.Log.Entries, e => e.Message.StartsWith("Schedule notification {\"id\":1,", StringComparison.Ordinal));
        // Only the date is taken from the rule here; the hour is literal text in the format, so
        // the logged time must read 08:00:00 whatever ReminderTime returns.
        Assert.Contains("\"time\":\"" + NotificationManager.ReminderTime().ToString("yyyy-MM-dd'T'08:00:00", CultureInfo.InvariantCulture) + "\"", line.Message);

        game.Host.Application.RaisePause(false);
        Assert.Empty(controller.Desktop.Pending);
    }
}
