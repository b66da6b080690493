using System.Diagnostics;

namespace Kelvaron.Engine;

/// <summary>
/// Where a start's time goes: each phase mark writes one line "Start-up phase: NAME at T ms (+D ms)", T counted from
/// the process's start and D since the mark before, when the marks are on (the developer's option); off, a mark
/// costs a field read. A mark may come from any thread.
/// </summary>
public static class StartupPhases
{
    private static readonly object Gate = new();
    private static double _last;
    private static DateTime? _processStart;

    /// <summary>Whether marks write their line.</summary>
    public static bool Enabled { get; set; }

    /// <summary>The milliseconds from the process's start to now (the runtime's own start included).</summary>
    public static double SinceProcessStart()
    {
        var start = _processStart ??= Process.GetCurrentProcess().StartTime.ToUniversalTime();
        return (DateTime.UtcNow - start).TotalMilliseconds;
    }

    /// <summary>Notes that the phase <paramref name="name"/> is done now.</summary>
    public static void Mark(string name)
    {
        if (!Enabled) return;
        var at = SinceProcessStart();
        double since;
        lock (Gate)
        {
            since = at - _last;
            _last = at;
        }
        Log.Info(Line(name, at, since));
    }

    /// <summary>The line of one mark.</summary>
    public static string Line(string name, double at, double since) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Start-up phase: {name} at {at:0} ms (+{since:0} ms)");
}
