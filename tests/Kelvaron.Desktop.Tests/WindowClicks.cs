using System.Diagnostics;
using System.Globalization;

namespace Kelvaron.Desktop.Tests;

/// <summary>Real pointer clicks in a game's window through xdotool, on the test's own screen.</summary>
public static class WindowClicks
{
    public static bool XdotoolAvailable()
    {
        try
        {
            // "--version" answers without a display; "version" opens one, and none is set for the test run itself.
            using var p = Process.Start(new ProcessStartInfo("xdotool", "--version") { RedirectStandardOutput = true, RedirectStandardError = true })!;
            return p.WaitForExit(5000) && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>Runs xdotool against <paramref name="screen"/>'s display (never the test run's own) and returns what it printed.</summary>
    public static string Xdotool(VirtualScreen screen, params string[] args)
    {
        var psi = screen.Apply(new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true });
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return output.Trim();
    }

    /// <summary>The window of the game process <paramref name="game"/> on <paramref name="screen"/>, once it is mapped.</summary>
    public static string WindowOf(VirtualScreen screen, RunningGame game) =>
        Xdotool(screen, "search", "--sync", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0];

    /// <summary>A click at a point of the window (top-left pixels), the button held as long as a hand holds it.</summary>
    public static void Click(VirtualScreen screen, string window, int x, int y)
    {
        // Another window on the display (a window test's own) may stand over the game's: raise the game's first.
        Xdotool(screen, "windowraise", window);
        Xdotool(screen, "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Xdotool(screen, "mousedown", "1");
        Thread.Sleep(60);
        Xdotool(screen, "mouseup", "1");
    }
}

/// <summary>The executable running in its own process, its output collected line by line.</summary>
public sealed class RunningGame : IDisposable
{
    private readonly Process _process;
    private readonly System.Text.StringBuilder _output = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    public RunningGame(ProcessStartInfo psi)
    {
        _process = Process.Start(psi)!;
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;
    public int ExitCode => _process.ExitCode;

    public string Output
    {
        get
        {
            lock (_output) return _output.ToString();
        }
    }

    private void Add(string? line)
    {
        if (line is null) return;
        lock (_output)
        {
            _output.Append(_clock.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture)).Append(' ').AppendLine(line);
            Monitor.PulseAll(_output);
        }
    }

    /// <summary>Waits until a line containing <paramref name="text"/> was written (at most a minute).</summary>
    public bool WaitFor(string text, TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(60));
        lock (_output)
        {
            while (!_output.ToString().Contains(text, StringComparison.Ordinal))
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || _process.HasExited) return _output.ToString().Contains(text, StringComparison.Ordinal);
                Monitor.Wait(_output, left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
            }
            return true;
        }
    }

    public bool WaitForExit()
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(30))) return false;
        _process.WaitForExit();
        return true;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
