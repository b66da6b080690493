using System.Diagnostics;
using System.Globalization;

namespace Kelvaron.Desktop.Tests;

/// <summary>
/// The real executable in a window under the virtual screen, played with real pointer clicks: a new player taps
/// the title, clicks on while the loading bar shows, picks a hero by its card, and the game is then ended with
/// SIGTERM. Nothing the player did not see may happen, nothing may get stuck, and the quit saves.
/// </summary>
public sealed class NewPlayerWindowTests : IDisposable
{
    // The game and the clicks share a screen no other test draws on.
    private readonly VirtualScreen _screen = VirtualScreen.Lease();

    public void Dispose() => _screen.Dispose();

    [SkippableFact]
    public void Title_tap_clicks_while_loading_and_the_hero_card_lead_into_play_and_sigterm_saves()
    {
        Display.Require();
        Skip.IfNot(WindowClicks.XdotoolAvailable(), "xdotool is needed to click in the window");
        using var dir = new TempDir();
        using var game = new RunningGame(_screen.Apply(Executable.Start("--width", "1280", "--height", "720", "--data-dir", dir.Path)));

        Assert.True(game.WaitFor("Enable tap to play"), game.Output);
        var window = WindowClicks.WindowOf(_screen, game);
        Assert.False(string.IsNullOrEmpty(window), "the game's window was not found");

        WindowClicks.Click(_screen, window, 640, 360);
        // The bar takes a second or more: these clicks land on it, where the hero cards of the next screen will be.
        for (int i = 0; i < 6; i++) WindowClicks.Click(_screen, window, i % 2 == 0 ? 460 : 820, 370);
        Assert.True(game.WaitFor("Scene ready: CharacterSelection"), game.Output);
        Assert.DoesNotContain("Play with character", game.Output);

        // The second hero, as a player picks it once the screen shows: its tab, Create, then Confirm on the
        // proposed name. A press made while the bar was still going away is swallowed, so go again until the
        // pick is taken (bounded by the clock: a busy machine may take many rounds before a press is heard).
        var deadline = DateTime.UtcNow.AddSeconds(120);
        while (DateTime.UtcNow < deadline && !game.Output.Contains("Play with character", StringComparison.Ordinal))
        {
            // Create must not land on the first hero, which is shown when the screen opens: press the tab until
            // the screen says the second hero is shown (a press that started while the bar was still fading is
            // swallowed), and only then Create.
            WindowClicks.Click(_screen, window, 280, 280);
            if (!game.WaitFor("Hero shown on the selection screen: Vezivi (group 2)", TimeSpan.FromMilliseconds(500))) continue;
            WindowClicks.Click(_screen, window, 730, 565);
            WindowClicks.Click(_screen, window, 640, 480);
            game.WaitFor("Play with character", TimeSpan.FromMilliseconds(250));
        }
        for (int i = 0; i < 4; i++) WindowClicks.Click(_screen, window, 640, 360);
        Assert.True(game.WaitFor("Scene ready: Dungeon"), game.Output);
        Assert.Contains("Play with character 2", game.Output);
        Assert.DoesNotContain("Is in loading scene", game.Output);
        Assert.DoesNotContain("Scene ready: Main", game.Output);

        var main = Path.Combine(dir.Path, "production1", "playerInfo.data");
        var before = File.GetLastWriteTimeUtc(main);
        Thread.Sleep(50);
        using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();
        Assert.True(game.WaitForExit(), "the game did not quit on SIGTERM");
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("SIGTERM received: saving and quitting", game.Output);
        Assert.True(File.GetLastWriteTimeUtc(main) > before, "the quit did not save");
        Assert.DoesNotContain("[Exception]", game.Output);
    }
}
