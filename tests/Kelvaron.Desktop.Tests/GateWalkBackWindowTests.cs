using Xunit.Abstractions;

namespace Kelvaron.Desktop.Tests;

/// <summary>
/// 1-2 in the real window, played by real key presses: once stage 2 is cleared its gate opens, and a player who has
/// stepped up to it may turn back and walk left through it; the view goes with the hero, who stays on the screen.
/// The hero is found on pictures of the screen taken from outside the game, by the red of the first hero's tunic.
/// </summary>
public sealed class GateWalkBackWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly VirtualScreen _screen = VirtualScreen.Lease();

    public void Dispose() => _screen.Dispose();

    private static readonly TimeSpan Bound = TimeSpan.FromMinutes(5);

    /// <summary>How long a walk back lasts: farther than half a view, so a view shut behind the hero loses him.</summary>
    private const double BackSeconds = 2.5;

    /// <summary>A step up to the gate: about a stride, shorter than the way from the gate's line to where the run closes it.</summary>
    private const double StepSeconds = 0.15;

    [SkippableFact]
    public void A_hero_who_turns_back_through_the_gate_stage_2_opened_stays_on_the_screen()
    {
        Display.Require();
        Skip.IfNot(WindowClicks.XdotoolAvailable(), "xdotool is needed to press keys in the window");
        Skip.IfNot(ScreenPictures.Available(), "xwd is needed to see the screen");
        using var dir = new TempDir();
        var pictures = Path.Combine(Path.GetTempPath(), "kv-desktop-tests", "gate-walk-back-window");
        if (Directory.Exists(pictures)) Directory.Delete(pictures, true);
        Directory.CreateDirectory(pictures);
        output.WriteLine($"Pictures of the run: {pictures}");
        // A hero strong enough that every blow fells a monster: the stages clear as fast as the hero walks them.
        using var game = new RunningGame(_screen.Apply(Executable.Start("--developer", "--fight", "1_2_Normal", "--hero-power", "99999999",
            "--width", "1280", "--height", "720", "--data-dir", dir.Path)));
        try
        {
            Assert.True(game.WaitFor("Stage 1 of 3 of 1_2_Normal begins", Bound), game.Output);
            var window = WindowClicks.WindowOf(_screen, game);
            Assert.False(string.IsNullOrEmpty(window), "the game's window was not found");
            WindowClicks.Xdotool(_screen, "windowraise", window);
            WindowClicks.Xdotool(_screen, "windowfocus", window);

            // On to the right, striking, until stage 2 is cleared; now and then a sweep back for a monster left behind.
            var deadline = DateTime.UtcNow + Bound;
            for (var round = 1; DateTime.UtcNow < deadline && !game.Output.Contains("Stage 2 of 3 of 1_2_Normal cleared", StringComparison.Ordinal); round++)
                Keys(["keydown", round % 6 == 0 ? "a" : "d", .. Taps("j", 5), "keyup", "a", "keyup", "d"]);
            Assert.True(game.Output.Contains("Stage 2 of 3 of 1_2_Normal cleared", StringComparison.Ordinal), "stage 2 was not cleared\n" + game.Output);

            // Step up to the opened gate a little at a time (a step is a stride); after each step walk back through it,
            // look for the hero, and walk up again, until the hero has gone through and the gate has closed behind
            // (stage 3 begins).
            for (var step = 1; DateTime.UtcNow < deadline && !game.Output.Contains("Stage 3 of 3 of 1_2_Normal begins", StringComparison.Ordinal); step++)
            {
                Hold("d", StepSeconds);
                if (game.Output.Contains("Stage 3 of 3 of 1_2_Normal begins", StringComparison.Ordinal)) break;
                Hold("a", BackSeconds);
                var screen = ScreenPictures.Take(_screen);
                Assert.NotNull(screen);
                if (ScreenPictures.FirstHeroOn(screen) is null)
                {
                    ScreenPictures.Save(screen, Path.Combine(pictures, $"lost-{step}.png"));
                    Assert.Fail($"the hero walked back through the opened gate and out of the view (step {step}); the picture is in {pictures}");
                }
                Hold("d", BackSeconds);
            }
            Assert.True(game.Output.Contains("Stage 3 of 3 of 1_2_Normal begins", StringComparison.Ordinal), "the hero never went on through the gate\n" + game.Output);
            Assert.DoesNotContain("[Exception]", game.Output);
        }
        finally
        {
            Keys("keyup", "a", "keyup", "d");
            File.WriteAllText(Path.Combine(pictures, "game.log"), game.Output);
        }
    }

    private void Hold(string key, double seconds) =>
        Keys("keydown", key, "sleep", seconds.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), "keyup", key);

    private void Keys(params string[] args) => WindowClicks.Xdotool(_screen, args);

    private static string[] Taps(string key, int count) =>
        Enumerable.Repeat<string[]>(["keydown", key, "sleep", "0.1", "keyup", key, "sleep", "0.08"], count).SelectMany(t => t).ToArray();
}
