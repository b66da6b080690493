using Kelvaron.Engine.Rendering;
using Xunit.Abstractions;

namespace Kelvaron.Desktop.Tests;

/// <summary>
/// A player on the hub in the real window picks Français in the settings by pointer clicks, closes them with the
/// back key, and reads the hub: its line of the hero's level and power is written in French at once, not after a
/// restart. The line is read off pictures of the screen taken from outside the game, as a person reads it: French
/// words are longer, so the line's white text reaches further.
/// </summary>
public sealed class HubLanguageWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly VirtualScreen _screen = VirtualScreen.Lease();

    public void Dispose() => _screen.Dispose();

    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(120);

    // Places in a 1280 × 720 window: the hub's settings button, the settings' language tab and its French row, and
    // the band of the hub's line under the hero's name.
    private static readonly (int X, int Y) Settings = (1250, 34), LanguageTab = (300, 422), FrenchRow = (790, 270);
    private const int LineTop = 92, LineBottom = 128, LineLeft = 140, LineRight = 1140;

    [SkippableFact]
    public void Francais_picked_in_the_settings_rewrites_the_hubs_level_and_power_line_at_once()
    {
        Display.Require();
        Skip.IfNot(WindowClicks.XdotoolAvailable(), "xdotool is needed to click in the window");
        Skip.IfNot(ScreenPictures.Available(), "xwd is needed to see the screen");
        using var dir = new TempDir();
        var pictures = Path.Combine(Path.GetTempPath(), "kv-desktop-tests", "hub-language-window");
        if (Directory.Exists(pictures)) Directory.Delete(pictures, true);
        Directory.CreateDirectory(pictures);
        output.WriteLine($"Pictures of the run: {pictures}");

        // A player who has won the first fight and comes back to the game: the workshop's campaign plays it headless.
        var (code, made) = Executable.Run("--headless", "--developer", "--campaign", "1", "--seed", "1", "--data-dir", dir.Path);
        Assert.True(code == 0, $"the save was not made: exit code {code}\n{made}");

        using var game = new RunningGame(_screen.Apply(Executable.Start("--width", "1280", "--height", "720", "--data-dir", dir.Path)));
        try
        {
            Assert.True(game.WaitFor("Enable tap to play", Bound), game.Output);
            var window = WindowClicks.WindowOf(_screen, game);
            Assert.False(string.IsNullOrEmpty(window), "the game's window was not found");
            Assert.True(RepeatUntil(() => game.Output.Contains("Scene ready: Main", StringComparison.Ordinal), () => WindowClicks.Click(_screen, window, 640, 360)), game.Output);
            var english = SteadyLine(pictures, "hub-english");
            Assert.True(english.Width > 100, $"the hub's line never showed: {english}");

            Assert.True(RepeatUntil(() => game.Output.Contains("Language changed to French", StringComparison.Ordinal), () =>
            {
                WindowClicks.Click(_screen, window, Settings.X, Settings.Y);
                Thread.Sleep(800);
                WindowClicks.Click(_screen, window, LanguageTab.X, LanguageTab.Y);
                Thread.Sleep(500);
                Picture(pictures, "settings-language");
                WindowClicks.Click(_screen, window, FrenchRow.X, FrenchRow.Y);
            }), game.Output);
            // The back key closes the settings; the hub shows again.
            WindowClicks.Xdotool(_screen, "windowfocus", window);
            var french = default(TextExtent);
            Assert.True(RepeatUntil(() => french.Width > 100, () =>
            {
                WindowClicks.Xdotool(_screen, "key", "--window", window, "Escape");
                french = SteadyLine(pictures, "hub-french", TimeSpan.FromSeconds(3));
            }), "the hub did not show again after the settings closed");

            Assert.True(french.Width > english.Width + 30,
                $"the hub's line reads as before the change of language: {english} in English, {french} after Français was picked");
            Assert.DoesNotContain("[Exception]", game.Output);
        }
        finally
        {
            File.WriteAllText(Path.Combine(pictures, "game.log"), game.Output);
        }
    }

    /// <summary>The white text's extent in the hub's line, once it shows and two pictures in a row agree on it.</summary>
    private TextExtent SteadyLine(string pictures, string name, TimeSpan? bound = null)
    {
        var last = new TextExtent(-1, -1);
        var deadline = DateTime.UtcNow + (bound ?? Bound);
        while (DateTime.UtcNow < deadline)
        {
            var screen = ScreenPictures.Take(_screen);
            if (screen is null) continue;
            var now = Extent(screen);
            if (now == last && now.Width > 100)
            {
                ScreenPictures.Save(screen, Path.Combine(pictures, name + ".png"));
                return now;
            }
            last = now;
            Thread.Sleep(300);
        }
        return default;
    }

    private static TextExtent Extent(ImageRgba screen)
    {
        int left = -1, right = -1;
        for (int x = LineLeft; x < LineRight; x++)
            for (int y = LineTop; y < LineBottom; y++)
            {
                var (r, g, b) = ScreenPictures.At(screen, x, y);
                if (r < 210 || g < 210 || b < 210) continue;
                if (left < 0) left = x;
                right = x;
                break;
            }
        return new TextExtent(left, right);
    }

    private readonly record struct TextExtent(int Left, int Right)
    {
        public int Width => Left < 0 ? 0 : Right - Left;
    }

    private void Picture(string folder, string name)
    {
        if (ScreenPictures.Take(_screen) is { } screen) ScreenPictures.Save(screen, Path.Combine(folder, name + ".png"));
    }

    /// <summary>Acts, then waits a moment for the outcome, again until it holds (bounded by a busy machine's clock).</summary>
    private static bool RepeatUntil(Func<bool> done, Action act)
    {
        var deadline = DateTime.UtcNow + Bound;
        while (DateTime.UtcNow < deadline && !done())
        {
            act();
            var wait = DateTime.UtcNow + TimeSpan.FromSeconds(2);
            while (DateTime.UtcNow < wait && !done()) Thread.Sleep(100);
        }
        return done();
    }
}
