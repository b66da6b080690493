namespace KV.Notification;

/// <summary>The reminder kinds; the value is also the platform's notification id.</summary>
public enum NotificationId
{
    OnNewDay = 1,
    EventDailyLoginNewDay = 2,
}

/// <summary>A reminder kind: whether it applies now, and the reminder to schedule.</summary>
public interface INotification
{
    bool IsNotification(UserData userData, ConfigManager config);

    NotificationInfo GetNotificationInfo();
}

/// <summary>The new-day reminder: always scheduled.</summary>
public sealed class OnNewDayNotification : INotification
{
    public bool IsNotification(UserData userData, ConfigManager config) => true;

    public NotificationInfo GetNotificationInfo() => new(NotificationId.OnNewDay, NotificationManager.ReminderTime());
}

/// <summary>The daily-login reminder: only while the current character will find a day to claim tomorrow.</summary>
public sealed class DailyLoginEventNotification : INotification
{
    public bool IsNotification(UserData userData, ConfigManager config) =>
        userData.CurrentCharacter is { } character &&
        KV.Feature.D.DailyLoginEventUtils.HasRewardTomorrow(character, config, KV.Core.Mathematics.TimeUtils.UtcNow());

    public NotificationInfo GetNotificationInfo() => new(NotificationId.EventDailyLoginNewDay, NotificationManager.ReminderTime());
}

/// <summary>
/// Schedules the reminders that apply when the game goes to the background, and cancels every scheduled one when
/// it comes back. Made anew at every start of play; the newest replaces the previous one.
/// </summary>
public sealed class NotificationManager : IDisposable
{
    private readonly ConfigManager config;
    private readonly List<INotification> notifications = new();
    private KV.Core.Prefs.AppEventListener? listener;
    private UserData? userData;
    private ScheduleNotificationController? controller;

    public NotificationManager(ConfigManager config) => this.config = config;

    public IReadOnlyList<INotification> Notifications => notifications;

    public void UpdateUserData(UserData? data, ScheduleNotificationController? scheduleController)
    {
        userData = data;
        controller = scheduleController;
    }

    /// <summary>Fills the kinds and joins the application listener's pause and resume lists.</summary>
    public void OnMapValue(KV.Core.Prefs.AppEventListener appEvents)
    {
        notifications.Add(new OnNewDayNotification());
        notifications.Add(new DailyLoginEventNotification());
        listener = appEvents;
        listener.AddPauseListener(OnPause);
        listener.AddResumeListener(OnResume);
    }

    public void OnPause()
    {
        if (userData is null || controller is null) return;
        foreach (var kind in notifications)
        {
            if (kind.IsNotification(userData, config)) controller.Schedule(kind.GetNotificationInfo());
        }
    }

    public void OnResume() => controller?.CancelAll();

    /// <summary>08:00 on the next calendar day of the game clock.</summary>
    public static DateTime ReminderTime() => ReminderTime(KV.Core.Mathematics.TimeUtils.Now());

    public static DateTime ReminderTime(DateTime now) => now.Date.AddDays(1).AddHours(8);

    /// <summary>Stops listening (a newer manager takes over).</summary>
    public void Dispose()
    {
        if (listener is not null)
        {
            listener.RemovePauseListener(OnPause);
            listener.RemoveResumeListener(OnResume);
        }
        listener = null;
    }
}
