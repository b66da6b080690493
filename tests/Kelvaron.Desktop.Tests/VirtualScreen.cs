using System.Collections.Concurrent;
using System.Diagnostics;
using Kelvaron.Game.Tests.Driver;

namespace Kelvaron.Desktop.Tests;

/// <summary>
/// A virtual screen of its own for one game process at a time, so window tests run side by side instead of taking
/// turns on the one screen the test run was given. Each screen is an Xvfb server on a display number the server
/// picks itself (the first free one); a screen given back is reused by the next test, and all of them end with the
/// test run. Where Xvfb is not installed the process keeps the test run's own display.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private static readonly ConcurrentBag<Server> Idle = [];
    private static readonly ConcurrentBag<Server> All = [];
    private static int _unavailable;

    private Server? _server;

    private VirtualScreen(Server? server) => _server = server;

    static VirtualScreen()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            foreach (var s in All) s.Stop();
        };
    }

    /// <summary>The display a process started on this screen uses (the test run's own when no screen could be made).</summary>
    public string? Display => _server?.Display ?? Environment.GetEnvironmentVariable("DISPLAY");

    /// <summary>A screen no other test uses until this one is disposed.</summary>
    public static VirtualScreen Lease()
    {
        while (Idle.TryTake(out var server))
        {
            if (server.Alive) return new VirtualScreen(server);
            server.Stop();
        }
        return new VirtualScreen(Volatile.Read(ref _unavailable) == 0 ? Start() : null);
    }

    /// <summary>Points <paramref name="psi"/> at this screen.</summary>
    public ProcessStartInfo Apply(ProcessStartInfo psi)
    {
        if (Display is { } display) psi.Environment["DISPLAY"] = display;
        return psi;
    }

    public void Dispose()
    {
        var server = Interlocked.Exchange(ref _server, null);
        if (server is not null) Idle.Add(server);
    }

    private static Server? Start()
    {
        // Only worth trying where the tests have a display at all: without one the window tests skip.
        if (!Kelvaron.Desktop.Tests.Display.Available) return null;
        // A server that did not come up (a busy machine) is tried again: a window test that fell back to the test
        // run's one screen would share it, and its focus, with every other window on it.
        for (var attempt = 1; attempt <= 3; attempt++)
        {
            if (TryStart() is { } server) return server;
            if (Volatile.Read(ref _unavailable) != 0) return null;
        }
        return null;
    }

    private static Server? TryStart()
    {
        try
        {
            var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var process = Process.Start(psi)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            // The server writes its display number once it takes connections.
            var line = process.StandardOutput.ReadLineAsync();
            if (!new ProcessProgress(process, workSeconds: 20).Until(() => line.IsCompleted) || !int.TryParse(line.Result, out var number))
            {
                try { process.Kill(); } catch (InvalidOperationException) { }
                process.Dispose();
                return null;
            }
            var server = new Server(process, ":" + number.ToString(System.Globalization.CultureInfo.InvariantCulture));
            All.Add(server);
            return server;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Interlocked.Exchange(ref _unavailable, 1);
            return null;
        }
    }

    private sealed class Server(Process process, string display)
    {
        public string Display { get; } = display;

        public bool Alive => !process.HasExited;

        public void Stop()
        {
            try
            {
                if (!process.HasExited) process.Kill();
            }
            catch (InvalidOperationException) { }
        }
    }
}
