using System.Diagnostics;
using System.Text;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using KV.Notification;

namespace Kelvaron.Game.Tests.Features.Notifications;

/// <summary>
/// The reminders a pause schedules reach the desktop's notification service: a private session bus started here,
/// watched with dbus-monitor. Without dbus-daemon, dbus-monitor or gdbus on the machine there is nothing to check.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class DesktopNotificationTests
{
    private static bool Installed(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    /// <summary>A private session bus and a monitor of the notification service's calls on it.</summary>
    private sealed class PrivateBus : IDisposable
    {
        private readonly Process _daemon;
        private readonly Process _monitor;
        private readonly StringBuilder _seen = new();

        public PrivateBus()
        {
            _daemon = Start("dbus-daemon", "--session", "--print-address", "--nofork");
            Address = _daemon.StandardOutput.ReadLine()!.Trim();
            _monitor = Start("dbus-monitor", "--address", Address, "interface='org.freedesktop.Notifications'");
            _monitor.OutputDataReceived += (_, e) => { lock (_seen) _seen.AppendLine(e.Data); };
            _monitor.BeginOutputReadLine();
            // The monitor is listening once it has said so (on a busy machine that can take a while).
            Assert.True(SpinWait.SpinUntil(() => Seen.Contains("NameAcquired", StringComparison.Ordinal), 30_000), "the monitor did not start: " + Seen);
        }

        public string Address { get; }

        public string Seen
        {
            get { lock (_seen) return _seen.ToString(); }
        }

        private static Process Start(string file, params string[] arguments)
        {
            var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in arguments) info.ArgumentList.Add(a);
            return Process.Start(info)!;
        }

        public void Dispose()
        {
            foreach (var p in new[] { _monitor, _daemon })
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                p.Dispose();
            }
        }
    }

    [Fact]
    public void A_reminder_the_pause_scheduled_is_shown_on_the_session_bus_when_due_and_none_without_a_bus()
    {
        if (!Installed("dbus-daemon") || !Installed("dbus-monitor") || !Installed("gdbus")) return;
        using var bus = new PrivateBus();
        using var game = GameDriver.Boot();
        HubSteps.NewPlayerOnHub(game);
        var desktop = game.Get<ScheduleNotificationController>().Freedesktop;
        desktop.BusAddress = bus.Address;
        // A session that runs no scheduler of its own: the game shows the reminders itself.
        game.Get<ScheduleNotificationController>().SessionTimers.Available = false;

        game.Host.Application.RaisePause(true);
        var reminder = Assert.Single(game.Get<ScheduleNotificationController>().Desktop.Pending, p => p.Id == (int)NotificationId.OnNewDay);
        // Not due yet: it is not shown (a reminder due earlier may be).
        var title = "string \"" + reminder.Title + "\"";
        desktop.ShowDue(reminder.Time.AddMinutes(-1));
        Thread.Sleep(200);
        Assert.DoesNotContain(title, bus.Seen, StringComparison.Ordinal);
        // Due: the service is asked to show it, with the game's name and the reminder's own texts.
        desktop.ShowDue(reminder.Time);
        Assert.True(SpinWait.SpinUntil(() => bus.Seen.Contains(title, StringComparison.Ordinal), 5000), "no Notify call with the reminder on the bus: " + bus.Seen);
        Assert.Contains("member=Notify", bus.Seen, StringComparison.Ordinal);
        Assert.Contains("string \"Kelvaron\"", bus.Seen, StringComparison.Ordinal);
        // Shown once: a later check does not show it again (another reminder falling due by then may be shown).
        var shown = bus.Seen.Split(title).Length;
        desktop.ShowDue(reminder.Time.AddHours(1));
        Thread.Sleep(200);
        Assert.Equal(shown, bus.Seen.Split(title).Length);
        game.Host.Application.RaisePause(false);

        // No bus: a pause shows nothing and says so once.
        desktop.BusAddress = null;
        game.Host.Application.RaisePause(true);
        desktop.ShowDue(reminder.Time.AddDays(1));
        Assert.Single(game.Log.Entries, e => e.Message == "No session bus: reminders are not shown on the desktop");
        game.Host.Application.RaisePause(false);
    }

    /// <summary>A stand-in program that writes each call's arguments as one line (split by the unit separator) and answers "running".</summary>
    private static string Recorder(string folder, string name, string log)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, "#!/bin/sh\nfor a in \"$@\"; do printf '%s\\037' \"$a\"; done >> '" + log + "'\necho >> '" + log + "'\necho running\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    [Fact]
    public void Where_the_session_has_a_scheduler_a_pause_hands_it_one_timer_per_reminder_and_a_resume_stops_them()
    {
        var folder = Directory.CreateTempSubdirectory("kelvaron-timers").FullName;
        var log = Path.Combine(folder, "calls.log");
        using var game = GameDriver.Boot();
        HubSteps.NewPlayerOnHub(game);
        var controller = game.Get<ScheduleNotificationController>();
        var timers = controller.SessionTimers;
        timers.Systemctl = Recorder(folder, "systemctl", log);
        timers.SystemdRun = Recorder(folder, "systemd-run", log);
        timers.Available = true;
        string[][] Calls() => File.Exists(log) ? File.ReadAllLines(log).Select(l => l.Split('\u001f')[..^1]).ToArray() : [];

        game.Host.Application.RaisePause(true);
        var reminder = Assert.Single(controller.Desktop.Pending, p => p.Id == (int)NotificationId.OnNewDay);
        var made = Calls().Where(c => c.Contains("--unit=kelvaron-reminder-1")).ToArray();
        var timer = Assert.Single(made);
        // A user timer at 08:00 of the next day, whose job asks the session's notification service to show the texts.
        Assert.Equal(["--user", "--quiet", "--collect", "--unit=kelvaron-reminder-1", "--on-calendar=" + SessionTimerNotifier.CalendarTime(reminder.Time)], timer[..5]);
        Assert.Equal(8, reminder.Time.Hour);
        Assert.Equal(["gdbus", "call", "--session"], timer[6..9]);
        Assert.Contains("org.freedesktop.Notifications.Notify", timer);
        Assert.Contains(FreedesktopNotifier.Literal(reminder.Title), timer);
        Assert.Contains(FreedesktopNotifier.Literal(reminder.Body), timer);
        // The id's earlier timer is stopped first, so a second pause replaces the reminder rather than failing on its name.
        var calls = Calls();
        var made1 = Array.FindIndex(calls, c => c.Contains("--unit=kelvaron-reminder-1"));
        Assert.True(made1 > 0 && calls[made1 - 1] is ["--user", "stop", "kelvaron-reminder-1.timer"], string.Join(" | ", calls.Select(c => string.Join(' ', c))));
        // The game's own timer keeps none: the session's scheduler shows it.
        Assert.Equal(0, controller.Freedesktop.Waiting);

        File.Delete(log);
        game.Host.Application.RaisePause(false);
        var stop = Assert.Single(Calls());
        Assert.Equal(["--user", "stop"], stop[..2]);
        Assert.Contains("kelvaron-reminder-1.timer", stop);
        Assert.Contains("kelvaron-reminder-2.timer", stop);
    }

    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("say \"hi\" \\ now", "\"say \\\"hi\\\" \\\\ now\"")]
    [InlineData("two\nlines", "\"two\\nlines\"")]
    public void A_text_is_sent_as_one_string_literal_whatever_it_holds(string text, string literal) =>
        Assert.Equal(literal, FreedesktopNotifier.Literal(text));
}
