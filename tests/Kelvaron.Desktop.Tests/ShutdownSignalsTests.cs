using System.Runtime.InteropServices;
using Kelvaron.Engine;

namespace Kelvaron.Desktop.Tests;

/// <summary>A quit signal while the frame loop cannot take it (a scene still building), and one before frames run.</summary>
public sealed class ShutdownSignalsTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly EngineHost _host;

    public ShutdownSignalsTests() => _host = new EngineHost(new EngineHostOptions { DataDirectory = _dir.Path, Clock = new ManualClock() });

    public void Dispose()
    {
        _host.Dispose();
        _dir.Dispose();
    }

    [Theory]
    [InlineData(PosixSignal.SIGTERM, 143)]
    [InlineData(PosixSignal.SIGINT, 130)]
    [InlineData(PosixSignal.SIGHUP, 129)]
    public void A_signal_the_frame_loop_does_not_take_in_time_ends_the_process_with_the_signals_code(PosixSignal signal, int code)
    {
        using var ended = new ManualResetEventSlim();
        int exitCode = 0;
        using var signals = new ShutdownSignals(TimeSpan.FromMilliseconds(50), c =>
        {
            exitCode = c;
            ended.Set();
        });
        // Frames run: the loop took nothing at its last one.
        Assert.False(signals.QuitIfRequested(_host));
        signals.Receive(signal);
        Assert.True(ended.Wait(TimeSpan.FromSeconds(10)), "the signal did not end the process");
        Assert.Equal(code, exitCode);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the start takes longer than the take-over before the first frame
    public void A_signal_taken_by_the_frame_loop_quits_the_normal_way_and_ends_nothing(bool beforeTheFirstFrame)
    {
        int exits = 0;
        using var signals = new ShutdownSignals(TimeSpan.FromMilliseconds(200), _ => Interlocked.Increment(ref exits));
        if (!beforeTheFirstFrame) Assert.False(signals.QuitIfRequested(_host));
        signals.Receive(PosixSignal.SIGTERM);
        if (beforeTheFirstFrame) Thread.Sleep(500);
        Assert.True(signals.QuitIfRequested(_host));
        Assert.True(_host.IsQuitRequested);
        Thread.Sleep(500);
        Assert.Equal(0, Volatile.Read(ref exits));
    }
}
