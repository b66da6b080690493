/*
 * Feeds focus and minimised flags to WindowLifecycle.Apply and checks what reaches the host's
 * application: the pause flag, the Paused events and a save file on disk. xunit builds the class
 * anew for each case, so the host and its temporary directory are fresh and a save file found
 * there was written by that case.
 */
using Kelvaron.Engine;
using KV.ES;

namespace Kelvaron.Desktop.Tests;

/// <summary>The window's focus and minimised state reach the game as pause and resume, and a pause saves.</summary>
public sealed class WindowLifecycleTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly EngineHost _host;

    public WindowLifecycleTests() => _host = new EngineHost(new EngineHostOptions { DataDirectory = _dir.Path, Clock = new ManualClock() });

    public void Dispose()
    {
        _host.Dispose();
        _dir.Dispose();
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    [InlineData(false, true, true)]
    [InlineData(true, false, false)]
    public void Losing_the_focus_or_minimising_pauses_and_saves(bool focused, bool minimised, bool pauses)
    {
        var save = new SaveAndLoadController(_dir.Path, new KV.Platform.SaveFileStorage("test-password"));
        save.SetTarget(new UserData());
        // The subscription has to come before Apply, since the save is made in answer to the
        // application's pause.
        save.SubscribeAppEvents(_host.Application);
        var events = new List<bool>();
        _host.Application.Paused += events.Add;

        WindowLifecycle.Apply(_host.Application, focused, minimised);

        Assert.Equal(pauses, _host.Application.IsPaused);
        Assert.Equal(pauses, File.Exists(save.MainPath));
        WindowLifecycle.Apply(_host.Application, focused, minimised); // no change, no event
        WindowLifecycle.Apply(_host.Application, true, false);
        // For (false, false) the first call raises true, the repeat raises nothing and regaining
        // the focus raises false; for (true, false) none of the three calls changes the state, so
        // the list stays empty.
        Assert.Equal(pauses ? new[] { true, false } : Array.Empty<bool>(), events);
    }
}
