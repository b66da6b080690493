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
            game.Tap();
            Assert.True(game.Arrived("CharacterSelection"));
            var account = game.Get<UserData>();
            Assert.Equal(1, account.MetricData.MetricCount(FirstTapCmd.FirstTapEvent));
            Assert.Equal(AppVersion.Current, account.LastVersionPlayed);

            game.Click(game.Object("Card0")!);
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
        }
        finally
        {
            game.Dispose();
        }
    }
}
