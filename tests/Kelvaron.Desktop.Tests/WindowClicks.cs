using System.Diagnostics;
using System.Globalization;

namespace Kelvaron.Desktop.Tests;

/// <summary>Whether the window tests can click in a game's window (xdotool is on the machine).</summary>
public static class WindowClicks
{
    public static bool XdotoolAvailable()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("xdotool", "version") { RedirectStandardOutput = true, RedirectStandardError = true })!;
            p.WaitForExit(5000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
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
