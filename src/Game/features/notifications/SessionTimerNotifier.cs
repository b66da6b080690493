using System.Diagnostics;

namespace KV.Notification;

/// <summary>
/// Hands each reminder to the login session's own scheduler (the user's service manager, through a transient timer
/// made by systemd-run), so a reminder still fires at its time after the game has quit. The timer's job calls the
/// desktop's notification service with gdbus. Each id has one timer ("kelvaron-reminder-ID"): scheduling it again
/// replaces it, and cancelling stops every one. Where the session has no such scheduler (no user service manager
/// running), <see cref="Available"/> is false and the reminders are left to <see cref="FreedesktopNotifier"/>, which
/// shows them only while the game runs.
/// </summary>
public sealed class SessionTimerNotifier : LocalNotifier
{
    public const string UnitPrefix = "kelvaron-reminder-";
    private static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(10);

    private readonly HashSet<int> scheduled = new();
    private bool? available;

    /// <summary>The program that makes the transient timers.</summary>
    public string SystemdRun { get; set; } = "systemd-run";

    /// <summary>The program that asks the service manager and stops timers.</summary>
    public string Systemctl { get; set; } = "systemctl";

    /// <summary>The ids a cancel stops even when this run scheduled none of them (what an earlier run left).</summary>
    public IReadOnlyList<int> KnownIds { get; set; } = Enum.GetValues<NotificationId>().Select(id => (int)id).ToArray();

    /// <summary>Whether the session's service manager runs and takes timers; asked once.</summary>
    public bool Available
    {
        get
        {
            if (available is { } known) return known;
            // A session without the manager's socket has none to ask: no program is started at boot for it. Where
            // the socket is there, "running" and "degraded" both take timers.
            available = ManagerSocketExists()
                        && Run(Systemctl, ["--user", "is-system-running"], quiet: true).Output.Trim() is "running" or "degraded" or "starting";
            Log.Info(available.Value
                ? "Reminders go to the session's scheduler, so they fire after the game has quit"
                : "No session scheduler: reminders are shown only while the game runs");
            return available.Value;
        }
        set => available = value;
    }

    private static bool ManagerSocketExists() =>
        Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") is { Length: > 0 } runtime
        && File.Exists(Path.Combine(runtime, "systemd", "private"));

    public static string UnitName(int id) => UnitPrefix + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The timer's calendar time, local: "2027-01-03 08:00:00".</summary>
    public static string CalendarTime(DateTime time) => time.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    public void Schedule(int id, string title, string body, DateTime time)
    {
        if (!Available) return;
        // A timer of the same name would refuse the new one: the id's earlier reminder is replaced.
        Stop([id]);
        var arguments = new List<string>
        {
            "--user", "--quiet", "--collect", "--unit=" + UnitName(id), "--on-calendar=" + CalendarTime(time), "--timer-property=AccuracySec=1s",
            "gdbus", "call", "--session", "--dest", FreedesktopNotifier.Service, "--object-path", FreedesktopNotifier.ObjectPath,
            "--method", "org.freedesktop.Notifications.Notify",
            FreedesktopNotifier.Literal(FreedesktopNotifier.AppName), "uint32 0", FreedesktopNotifier.Literal(DesktopLocalNotifier.SmallIcon),
            FreedesktopNotifier.Literal(title), FreedesktopNotifier.Literal(body), "@as []", "@a{sv} {}", "int32 -1",
        };
        var answer = Run(SystemdRun, arguments, quiet: false);
        if (answer.ExitCode == 0) scheduled.Add(id);
    }

    public void CancelAll()
    {
        if (!Available) return;
        Stop(KnownIds.Concat(scheduled).Distinct());
        scheduled.Clear();
    }

    private void Stop(IEnumerable<int> ids)
    {
        var arguments = new List<string> { "--user", "stop" };
        arguments.AddRange(ids.Select(id => UnitName(id) + ".timer"));
        // Stopping a timer that is not there is no fault: an earlier run may have left none.
        Run(Systemctl, arguments, quiet: true);
    }

    /// <summary>One run of a program with its arguments passed as they are (no shell); a failure is one log line.</summary>
    private static (int ExitCode, string Output) Run(string program, IReadOnlyList<string> arguments, bool quiet)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start);
            if (process is null) return (-1, string.Empty);
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(CallTimeout))
            {
                process.Kill();
                Log.Warning("Session scheduler: " + program + " did not answer");
                return (-1, string.Empty);
            }
            if (process.ExitCode != 0 && !quiet) Log.Warning("Session scheduler: " + program + " failed: " + error.Result.Trim());
            return (process.ExitCode, output.Result);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            if (!quiet) Log.Warning("Session scheduler: " + program + " cannot run: " + e.Message);
            return (-1, string.Empty);
        }
    }
}
