using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.ES;
using KV.Events;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Features.Title;

/// <summary>The real boot, title and start chains, headless, over one data folder across two runs.</summary>
[Collection(GameDriver.Collection)]
public sealed class StartChainTests
{
    [Fact]
    public void A_new_player_goes_to_the_selection_then_the_first_dungeon_and_returns_to_the_main_scene()
    {
        var game = GameDriver.Boot();
        try
        {
            Assert.True(game.Until(() => game.ActiveScene == "Title"));
            game.Tap(); // before the gate: ignored
            Assert.Equal("Title", game.ActiveScene);
            Assert.True(game.Until(() => game.Log.Entries.Any(e => e.Message == "Enable tap to play")));
            // The outside services started with the boot; the video ads checked their wiring once.
            Assert.Single(game.Log.Entries, e => e.Message.StartsWith("Video ads integration: the offline service is ready", StringComparison.Ordinal));
            game.Tap();
            Assert.True(game.Arrived("CharacterSelection"));
            var account = game.Get<UserData>();
            Assert.Equal(1, account.MetricData.MetricCount(FirstTapCmd.FirstTapEvent));
            Assert.Equal(AppVersion.Current, account.LastVersionPlayed);

            Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.Pick(game, KV.Config.HeroType.Vodire);
            Assert.True(game.Arrived("Dungeon"));
            Assert.False(account.FirstTimeEnterGame);
            Assert.Equal(1, game.Get<MainCharacterData>().GroupId);
            Assert.Contains(game.Log.Entries, e => e.Message == "Play with character 1");
            game.Get<SaveAndLoadController>().Save(SaveLevel.Force);

            game = game.Reboot();
            Assert.True(game.UntilTitleReady());
            game.Tap();
            Assert.True(game.Arrived("Main"));
            account = game.Get<UserData>();
            Assert.Equal(1, account.MetricData.MetricCount(FirstTapCmd.FirstTapEvent)); // never sent twice
            var loop = game.Get<GameLoop>(InjectionName.GameLoop);
            Assert.Single(loop.Updatables.OfType<NewDayWatcher>());
            Assert.Single(loop.Updatables.OfType<PlayTimeTicker>());
            // The first run's new-day check stamped the character, and the stamp came back with the save.
            Assert.True((int)game.Get<MainCharacterData>().LastNewDayCheck > 0);
        }
        finally
        {
            game.Dispose();
        }
    }

    [Fact]
    public void Clearing_dungeons_levels_the_hero_and_the_win_screen_shows_the_level_up_while_analytics_go_to_the_file()
    {
        using var game = GameDriver.Boot();
        Assert.True(game.UntilTitleReady());
        game.Tap();
        Assert.True(game.Arrived("CharacterSelection"));
        Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.Pick(game, KV.Config.HeroType.Vodire);
        var hero = game.Get<MainCharacterData>();

        // 1-1 pays 80 experience; the hero's second level costs 180: the third clear levels it.
        for (var clear = 1; clear <= 3; clear++)
        {
            Assert.True(game.Arrived("Dungeon"));
            game.WinFight();
            if (clear == 3)
            {
                // The win screen shows the level-up as the topmost popup, before its buttons; Escape closes it.
                Assert.True(game.Until(() => game.TopmostPopup is KV.Feature.LU.Popup));
                Assert.False(game.Find<KV.Combat.End.AdventureWinPopup>()!.ButtonsShown);
                Assert.False(game.Get<GlobalData>().LevelUpInfo.IsPending);
                game.Press(Key.Escape);
                Assert.True(game.Until(() => game.TopmostPopup is not KV.Feature.LU.Popup));
            }
            Kelvaron.Game.Tests.Combat.End.WinScreen.BackToHub(game);
            if (clear < 3)
            {
                Assert.Equal(1, (int)hero.Level);
                // 1-1 again: BACK left the map on the highest node unlocked, which pays more.
                game.Click(Kelvaron.Game.Tests.Features.CharacterScreens.HubSteps.OpenNodeInfo(game, 1).startButton!);
            }
        }
        Assert.Equal(2, (int)hero.Level);
        // Shown once: the hub does not show it again.
        game.Step(60);
        Assert.Null(game.Find<KV.Feature.LU.Popup>() is { IsActiveAndEnabled: true } p ? p : null);

        var lines = File.ReadAllLines(Path.Combine(game.DataDirectory, "analytics", KV.Platform.JsonLinesAnalytics.FileName));
        Assert.Single(lines, l => l.Contains("\"event\":\"PlayerProgress_TapTapToPlayFirstTime\"", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("\"event\":\"PlayerProgress_LevelUp\"", StringComparison.Ordinal) && l.Contains("{\"key\":\"level\",\"value\":2}", StringComparison.Ordinal));
    }
}
