using System.Diagnostics;
using System.Globalization;
using Kelvaron.Game.Tests.Driver;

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
            return ProcessProgress.WaitForExit(p, 5) && p.ExitCode == 0;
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
        ProcessProgress.WaitForExit(p, 10);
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
    private long _lines;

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
            Interlocked.Increment(ref _lines);
            Monitor.PulseAll(_output);
        }
    }

    /// <summary>
    /// Waits until a line containing <paramref name="text"/> was written, while the game spends at most
    /// <paramref name="work"/> of processor time on it (a minute when null) and keeps making progress: on a busy
    /// machine the game gets less of the processor each second, and the wait stretches with it.
    /// </summary>
    public bool WaitFor(string text, TimeSpan? work = null) => WaitFor(() => Contains(text), work);

    /// <summary>As <see cref="WaitFor(string, TimeSpan?)"/>, until <paramref name="done"/> holds.</summary>
    public bool WaitFor(Func<bool> done, TimeSpan? work = null) => WaitFor(done, Bound(work ?? TimeSpan.FromSeconds(60)));

    /// <summary>Waits until <paramref name="done"/> holds or <paramref name="bound"/> has run out (or the game has exited).</summary>
    public bool WaitFor(Func<bool> done, ProcessProgress bound)
    {
        lock (_output)
        {
            while (!done())
            {
                if (_process.HasExited || bound.Expired) return done();
                Monitor.Wait(_output, TimeSpan.FromMilliseconds(100));
            }
            return true;
        }
    }

    /// <summary>A bound on a wait for this game: <paramref name="work"/> of its processor time, its lines counted as progress.</summary>
    public ProcessProgress Bound(TimeSpan work) => new(_process, work.TotalSeconds, marks: () => Interlocked.Read(ref _lines));

    private bool Contains(string text)
    {
        lock (_output) return _output.ToString().Contains(text, StringComparison.Ordinal);
    }

    /// <summary>Waits for the game to exit while it spends at most 30 s of processor time on its quit.</summary>
    public bool WaitForExit() => Bound(TimeSpan.FromSeconds(30)).WaitForExit();

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
