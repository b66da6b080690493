using System.Text.Json;

namespace KV.Notification;

/// <summary>A place that shows reminders while the game is not running.</summary>
public interface LocalNotifier
{
    void Schedule(int id, string title, string body, DateTime time);

    void CancelAll();
}

/// <summary>
/// Schedules and cancels the game's reminders on every notifier it holds, in order. Started at boot; from then on the
/// notification manager schedules at a pause and cancels everything at a resume.
/// </summary>
public sealed class ScheduleNotificationController : IStartupService
{
    private readonly List<IStartupService> services = new();
    private readonly List<LocalNotifier> notifiers = new();

    public ScheduleNotificationController(IInjectionBinder binder) : this(binder, new DesktopLocalNotifier()) { }

    public ScheduleNotificationController(IInjectionBinder binder, DesktopLocalNotifier notifier)
    {
        binder.Bind<ScheduleNotificationController>().ToValue(this).CrossContext();
        Desktop = notifier;
        services.Add(notifier);
        notifiers.Add(notifier);
    }

    /// <summary>The record of what is pending now.</summary>
    public DesktopLocalNotifier Desktop { get; }

    /// <summary>The desktop's notification service, which shows a reminder once its time has come while the game runs.</summary>
    public FreedesktopNotifier Freedesktop { get; } = new();

    /// <summary>The session's scheduler, which holds a reminder past the game's quit; used where the session has one.</summary>
    public SessionTimerNotifier SessionTimers { get; } = new();

    /// <summary>Where the reminders go to be shown: the session's scheduler when there is one, else the game's own timer.</summary>
    public LocalNotifier Shower => SessionTimers.Available ? SessionTimers : Freedesktop;

    /// <summary>Starting is a return to the game: what an earlier run left scheduled is cancelled, as at a resume.</summary>
    public IPromise Start()
    {
        var started = Promise.All(services.Select(s => s.Start()));
        Shower.CancelAll();
        return started;
    }

    public IPromise StartOffline() => Promise.All(services.Select(s => s.StartOffline()));

    public void Schedule(NotificationInfo info)
    {
        Log.Info("Schedule notification " + info.ToJson());
        foreach (var notifier in notifiers) notifier.Schedule(info.id, info.title, info.body, info.time);
        Shower.Schedule(info.id, info.title, info.body, info.time);
    }

    public void CancelAll()
    {
        foreach (var notifier in notifiers) notifier.CancelAll();
        Shower.CancelAll();
    }
}

/// <summary>A reminder waiting to fire: its id, texts and time, the channel it shows on and its two icons.</summary>
public sealed record PendingNotification(int Id, string Title, string Body, DateTime Time, string Channel, string SmallIcon, string LargeIcon);

/// <summary>
/// The record of the reminders: each is kept (one per id: scheduling an id again updates it) and written to the log;
/// <see cref="SessionTimerNotifier"/> or <see cref="FreedesktopNotifier"/> shows it. Reminders show on one
/// channel of high importance, each with the game's small and large icons.
/// </summary>
public sealed class DesktopLocalNotifier : LocalNotifier, IStartupService
{
    public const string ChannelId = "notification_cn";
    public const string ChannelName = "Default Channel";
    public const string ChannelDescription = "Generic notifications";
    public const int ChannelImportance = 4;
    public const string SmallIcon = "icon";
    public const string LargeIcon = "icon_large";

    private readonly List<PendingNotification> pending = new();

    public IReadOnlyList<PendingNotification> Pending => pending;

    /// <summary>Whether the channel has been made (at the start-up).</summary>
    public bool ChannelRegistered { get; private set; }

    /// <summary>The channel is made and whatever an earlier run left pending is cancelled.</summary>
    public IPromise Start()
    {
        ChannelRegistered = true;
        Log.Info("Notification channel " + ChannelId + " (" + ChannelName + ": " + ChannelDescription + ", importance " + ChannelImportance + ")");
        CancelAll();
        return Promise.Resolved();
    }

    public IPromise StartOffline() => Promise.Resolved();

    public void Schedule(int id, string title, string body, DateTime time)
    {
        var notification = new PendingNotification(id, title, body, time, ChannelId, SmallIcon, LargeIcon);
        var at = pending.FindIndex(n => n.Id == id);
        if (at >= 0) pending[at] = notification;
        else pending.Add(notification);
    }

    public void CancelAll() => pending.Clear();
}

/// <summary>One reminder: its id (also the platform's id, so a kind has at most one), texts and firing time.</summary>
public sealed class NotificationInfo
{
    public readonly int id;
    public readonly string title;
    public readonly string body;
    public readonly DateTime time;

    public NotificationInfo(NotificationId id, DateTime time)
    {
        this.id = (int)id;
        this.time = time;
        var key = "NOTIFICATION_" + id.ToString().ToUpperInvariant();
        title = Text(key + "_TITLE");
        body = Text(key + "_BODY");
    }

    private static string Text(string key) =>
        KV.Core.Text.Localization.Source.HasTerm(key) ? KV.Core.Text.LocalizedTerms.Resolve(key) : key;

    public string ToJson() => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["id"] = id, ["title"] = title, ["body"] = body, ["time"] = time.ToString("yyyy-MM-dd'T'HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture),
    });
}
