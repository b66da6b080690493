using System.Diagnostics;
using System.Text;

namespace KV.Notification;

/// <summary>
/// Shows the reminders through the desktop's notification service (freedesktop notifications on the session bus,
/// sent with gdbus). The service cannot hold a reminder for later, so the game keeps each one (one per id) and
/// shows it once its time has come while the game still runs; a resume cancels them and closes the ones shown.
/// Without a session bus, or without gdbus, nothing is shown.
/// </summary>
public sealed class FreedesktopNotifier : LocalNotifier, IDisposable
{
    public const string AppName = "Kelvaron";
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    private static readonly TimeSpan CheckEvery = TimeSpan.FromSeconds(15);
    private static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(5);

    private readonly object gate = new();
    private readonly Dictionary<int, (string Title, string Body, DateTime Time)> waiting = new();
    private readonly List<uint> shown = new();
    private Timer? timer;
    private bool unavailableLogged;

    /// <summary>How many reminders wait for their time.</summary>
    public int Waiting
    {
        get { lock (gate) return waiting.Count; }
    }

    /// <summary>The session bus reminders go to; null when there is none.</summary>
    public string? BusAddress { get; set; } = SessionBusAddress();

    /// <summary>The session bus of this login: the environment's address, else the user's runtime socket.</summary>
    public static string? SessionBusAddress()
    {
        var address = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        if (!string.IsNullOrWhiteSpace(address)) return address;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && File.Exists(Path.Combine(runtime, "bus")) ? "unix:path=" + Path.Combine(runtime, "bus") : null;
    }

    public void Schedule(int id, string title, string body, DateTime time)
    {
        if (BusAddress is null)
        {
            if (!unavailableLogged) Log.Info("No session bus: reminders are not shown on the desktop");
            unavailableLogged = true;
            return;
        }
        lock (gate)
        {
            waiting[id] = (title, body, time);
            timer ??= new Timer(_ => ShowDue(DateTime.Now), null, CheckEvery, CheckEvery);
        }
    }

    public void CancelAll()
    {
        List<uint> close;
        lock (gate)
        {
            waiting.Clear();
            timer?.Dispose();
            timer = null;
            close = new List<uint>(shown);
            shown.Clear();
        }
        foreach (var id in close)
            Call("org.freedesktop.Notifications.CloseNotification", "uint32 " + id.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Shows every kept reminder whose time is not after <paramref name="now"/>, once.</summary>
    public void ShowDue(DateTime now)
    {
        List<(string Title, string Body)> due;
        lock (gate)
        {
            due = waiting.Where(w => w.Value.Time <= now).Select(w => (w.Value.Title, w.Value.Body)).ToList();
            foreach (var id in waiting.Where(w => w.Value.Time <= now).Select(w => w.Key).ToList()) waiting.Remove(id);
        }
        foreach (var (title, body) in due)
        {
            var answer = Call("org.freedesktop.Notifications.Notify",
                Literal(AppName), "uint32 0", Literal(DesktopLocalNotifier.SmallIcon), Literal(title), Literal(body), "@as []", "@a{sv} {}", "int32 -1");
            if (answer is not null && ParseId(answer) is { } shownId)
            {
                lock (gate) shown.Add(shownId);
            }
        }
    }

    /// <summary>A text as a GVariant string literal, so whatever it holds stays one string argument.</summary>
    public static string Literal(string text)
    {
        var b = new StringBuilder("\"");
        foreach (var c in text)
        {
            switch (c)
            {
                case '\\': b.Append("\\\\"); break;
                case '"': b.Append("\\\""); break;
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                default:
                    if (char.IsControl(c)) b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else b.Append(c);
                    break;
            }
        }
        return b.Append('"').ToString();
    }

    /// <summary>The notification id of gdbus's answer "(uint32 7,)"; null when there is none.</summary>
    public static uint? ParseId(string answer)
    {
        var at = answer.IndexOf("uint32 ", StringComparison.Ordinal);
        if (at < 0) return null;
        var digits = new string(answer.Skip(at + 7).TakeWhile(char.IsAsciiDigit).ToArray());
        return uint.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : null;
    }

    /// <summary>One method call on the notification service; its answer, or null (logged) when it failed.</summary>
    private string? Call(string method, params string[] arguments)
    {
        if (BusAddress is not { } address) return null;
        var start = new ProcessStartInfo("gdbus") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "call", "--address", address, "--dest", Service, "--object-path", ObjectPath, "--method", method })
            start.ArgumentList.Add(a);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(CallTimeout))
            {
                process.Kill();
                Log.Warning("Desktop notification: " + method + " did not answer");
                return null;
            }
            if (process.ExitCode == 0) return output.Result;
            Log.Warning("Desktop notification: " + method + " failed: " + error.Result.Trim());
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Log.Warning("Desktop notification: gdbus cannot run: " + e.Message);
        }
        return null;
    }

    public void Dispose()
    {
        lock (gate)
        {
            timer?.Dispose();
            timer = null;
        }
    }
}
