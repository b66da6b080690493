using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Combat.End;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using KV.Config;

namespace Kelvaron.Desktop.Tests;

/// <summary>
/// The real executable in a window, started with no server address at all (no environment variable, no setting):
/// a player who has cleared 1-2 taps the title, then on the hub the challenges tile and the challenge map's tower,
/// and the tower opens on the game's own server.
/// </summary>
public sealed class TowerWindowTests : IDisposable
{
    // The game and the clicks share a screen no other test draws on.
    private readonly VirtualScreen _screen = VirtualScreen.Lease();

    public void Dispose() => _screen.Dispose();

    // The hub's challenges tile (the first of the bottom row) and the challenge map's tower, in a 1280 × 720 window.
    private static readonly (int X, int Y) ChallengesTile = (120, 682);
    private static readonly (int X, int Y) TowerTile = (840, 340);

    private const string ChallengesOpened = "\"event\":\"PlayerProgress_TapChallengeFirstTime\"";
    private const string TowerOpened = "\"event\":\"PlayerProgress_TapTowerFirstTime\"";

    [SkippableFact]
    public void Without_a_server_address_the_hubs_challenges_and_tower_tiles_open_the_tower()
    {
        Display.Require();
        Skip.IfNot(WindowClicks.XdotoolAvailable(), "xdotool is needed to click in the window");
        using var dir = new TempDir();
        ClearFirstTwoNodes(dir.Path);

        var psi = _screen.Apply(Executable.Start("--width", "1280", "--height", "720", "--data-dir", dir.Path));
        psi.Environment.Remove(global::Tower.Cloud.EnvironmentConfig.AddressVariable);
        using var game = new RunningGame(psi);
        Assert.True(game.WaitFor("Enable tap to play"), game.Output);
        var window = WindowClicks.WindowOf(_screen, game);
        Assert.False(string.IsNullOrEmpty(window), "the game's window was not found");
        for (int i = 0; i < 40 && !game.Output.Contains("Scene ready: Main", StringComparison.Ordinal); i++)
        {
            WindowClicks.Click(_screen, window, 640, 360);
            game.WaitFor("Scene ready: Main", TimeSpan.FromMilliseconds(500));
        }
        Assert.True(game.WaitFor("Scene ready: Main"), game.Output);

        // The challenge map opens over the hub, then the tower over it: the game counts each first opening.
        for (int i = 0; i < 10 && !game.Output.Contains(ChallengesOpened, StringComparison.Ordinal); i++)
        {
            WindowClicks.Click(_screen, window, ChallengesTile.X, ChallengesTile.Y);
            game.WaitFor(ChallengesOpened, TimeSpan.FromMilliseconds(700));
        }
        Assert.True(game.WaitFor(ChallengesOpened, TimeSpan.FromSeconds(2)), game.Output);
        for (int i = 0; i < 10 && !game.Output.Contains(TowerOpened, StringComparison.Ordinal); i++)
        {
            WindowClicks.Click(_screen, window, TowerTile.X, TowerTile.Y);
            game.WaitFor(TowerOpened, TimeSpan.FromSeconds(2));
        }
        Assert.True(game.WaitFor(TowerOpened, TimeSpan.FromSeconds(2)), game.Output);
        // It is the game's own server that answered: started at boot over the data folder, and never offline.
        Assert.Contains("The game's own server runs at http://127.0.0.1:", game.Output);
        Assert.Contains(Path.Combine(dir.Path, "server"), game.Output);
        Assert.DoesNotContain("The tower is offline", game.Output);
        Assert.DoesNotContain("[Exception]", game.Output);
    }

    /// <summary>A new player's save that cleared 1-1 and 1-2, written by the game itself (headless, no server).</summary>
    private static void ClearFirstTwoNodes(string dataDirectory)
    {
        using var game = GameDriver.Boot(dataDirectory);
        Assert.True(game.UntilTitleReady());
        game.Tap();
        Assert.True(game.Arrived("CharacterSelection"));
        CharacterSelectionSteps.Pick(game, HeroType.Vodire);
        Assert.True(game.Arrived("Dungeon"));
        game.WinFight();
        // BACK leads to the world map, on the highest node unlocked (1-2) with its panel open.
        WinScreen.BackToMap(game);
        Assert.True(game.Until(() => game.Find<KV.Feature.WM.AdventureInfo>() is { GameObject.ActiveInHierarchy: true, Dungeon.Text: "1_2_Normal" }), "1-2's information did not open");
        game.Click(game.Find<KV.Feature.WM.AdventureInfo>()!.startButton!);
        Assert.True(game.Arrived("Dungeon"));
        game.WinFight();
        WinScreen.BackToHub(game);
        game.Host.Quit();
    }
}
