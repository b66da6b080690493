using System.Runtime.InteropServices;
using Kelvaron.Engine;

namespace Kelvaron.Desktop;

/// <summary>
/// Turns SIGTERM, SIGINT (Ctrl+C) and SIGHUP (the terminal that started the game closing) into a quit request that the frame loop takes at its next frame, so the game
/// quits the normal way: the quit event runs (the account is saved) and the process exits 0. The game makes it
/// first thing, so a signal at any moment of the start is taken by the first frame. A second signal while the first
/// is pending ends the process at once, as without this handler. Once frames run, a frame loop that does not take
/// the request within <see cref="TakeOver"/> (five seconds; a scene still building) no longer holds the process: it ends
/// with the code a shell reads for that signal.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    /// <summary>How long a signal waits for the frame loop before it ends the process itself.</summary>
    public static readonly TimeSpan DefaultTakeOver = TimeSpan.FromSeconds(5);

    private readonly Action<int> _exit;

    private int _signal;
    private int _taken;
    private int _looping;
    private Timer? _watchdog;

    public ShutdownSignals() : this(DefaultTakeOver, Environment.Exit) { }

    /// <summary>Signals whose request ends the process through <paramref name="exit"/> when not taken within <paramref name="takeOver"/>.</summary>
    public ShutdownSignals(TimeSpan takeOver, Action<int> exit)
    {
        TakeOver = takeOver;
        _exit = exit;
        RestoreIgnoredInterrupt();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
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

    public TimeSpan TakeOver { get; }

    /// <summary>Whether a quit signal arrived.</summary>
    public bool Requested => Volatile.Read(ref _signal) != 0;

    /// <summary>Quits the host when a signal arrived; true when it did.</summary>
    public bool QuitIfRequested(EngineHost host)
    {
        // From the first frame on, a signal not taken in time ends the process (see Watch).
        Interlocked.Exchange(ref _looping, 1);
        if (!Requested) return false;
        Volatile.Write(ref _taken, 1);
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
        Watch(context.Signal);
    }

    /// <summary>A signal as the operating system would send it (tests): the request, and the wait for the frame loop to take it.</summary>
    public void Receive(PosixSignal signal)
    {
        if (Interlocked.CompareExchange(ref _signal, (int)signal, 0) != 0) return;
        Watch(signal);
    }

    /// <summary>
    /// Waits <see cref="TakeOver"/> for the frame loop to take the request. Before the first frame there is no loop to
    /// wait for: the first frame takes the request however long the start takes (a second signal still ends it).
    /// </summary>
    private void Watch(PosixSignal signal)
    {
        if (Volatile.Read(ref _looping) == 0) return;
        _watchdog = new Timer(_ => EndIfNotTaken(signal), null, TakeOver, Timeout.InfiniteTimeSpan);
    }

    private void EndIfNotTaken(PosixSignal signal)
    {
        if (Volatile.Read(ref _taken) != 0) return;
        Log.Warning($"{Name((int)signal)}: the game did not reach its next frame within {TakeOver.TotalSeconds:0.#} s; quitting without saving");
        _exit(128 + signal switch { PosixSignal.SIGINT => 2, PosixSignal.SIGHUP => 1, _ => 15 });
    }

    private const int SigInt = 2;
    private static readonly IntPtr SigDefault = IntPtr.Zero;
    private static readonly IntPtr SigIgnore = new(1);

    [DllImport("libc", EntryPoint = "signal")]
    private static extern IntPtr SetSignalHandler(int signal, IntPtr handler);

    /// <summary>
    /// A process started with SIGINT ignored (a shell's background job) would never see Ctrl+C: the runtime leaves
    /// an ignored SIGINT alone. The game always wants it, so an ignored SIGINT gets its default handling back
    /// before the handler is registered; any other handling is put back as it was. The runtime looks at SIGINT once,
    /// when its signal handling starts (the first registration, or the first use of the console or of a child
    /// process): found ignored then, it never takes it, and the default handling put back here would end the
    /// process at once. So this runs before anything else of the game.
    /// </summary>
    private static void RestoreIgnoredInterrupt()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try
        {
            var previous = SetSignalHandler(SigInt, SigDefault);
            if (previous != SigIgnore) SetSignalHandler(SigInt, previous);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: SIGINT keeps whatever handling the process started with.
        }
    }

    private static string Name(int signal) => (PosixSignal)signal switch
    {
        PosixSignal.SIGTERM => "SIGTERM",
        PosixSignal.SIGINT => "SIGINT",
        PosixSignal.SIGHUP => "SIGHUP",
        var other => other.ToString(),
    };

    public void Dispose()
    {
        Volatile.Write(ref _taken, 1);
        _watchdog?.Dispose();
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
