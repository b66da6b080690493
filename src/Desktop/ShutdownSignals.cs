using System.Runtime.InteropServices;
using Kelvaron.Engine;

namespace Kelvaron.Desktop;

/// <summary>
/// Turns SIGTERM and SIGINT (Ctrl+C) into a quit request that the frame loop takes at its next frame, so the game
/// quits the normal way: the quit event runs (the account is saved) and the process exits 0. A second signal
/// while the first is pending ends the process at once, as without this handler.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _signal;

    public ShutdownSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // The platform has no such signal; the window's close button still quits cleanly.
            }
        }
    }

    /// <summary>Whether a quit signal arrived.</summary>
    public bool Requested => Volatile.Read(ref _signal) != 0;

    /// <summary>Quits the host when a signal arrived; true when it did.</summary>
    public bool QuitIfRequested(EngineHost host)
    {
        if (!Requested) return false;
        if (!host.IsQuitRequested)
        {
            Log.Info($"{Name(Volatile.Read(ref _signal))} received: saving and quitting");
            host.Quit();
        }
        return true;
    }

    /// <summary>Asks for the quit as a signal would (tests).</summary>
    public void Request(PosixSignal signal) => Interlocked.CompareExchange(ref _signal, (int)signal, 0);

    private void OnSignal(PosixSignalContext context)
    {
        // Pending already: let this one end the process.
        if (Interlocked.CompareExchange(ref _signal, (int)context.Signal, 0) != 0) return;
        context.Cancel = true;
    }

    private static string Name(int signal) => (PosixSignal)signal switch
    {
        PosixSignal.SIGTERM => "SIGTERM",
        PosixSignal.SIGINT => "SIGINT",
        var other => other.ToString(),
    };

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
