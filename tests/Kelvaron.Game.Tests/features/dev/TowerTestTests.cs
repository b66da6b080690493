using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.Tower;
using KV.Config;
using KV.Dev.TowerTest;

namespace Kelvaron.Game.Tests.Features.Dev;

/// <summary>The tower record's save and load buttons of the developer scene, against a real game server.</summary>
[Collection(GameDriver.Collection)]
public sealed class TowerTestTests
{
    [Fact]
    public void Save_publishes_the_first_characters_record_and_load_reads_its_profile_back()
    {
        using var server = new TowerServer();
        using var game = GameDriver.Boot(developer: true);
        game.Host.Preferences.SetString(global::Tower.Cloud.EnvironmentConfig.AddressSetting, server.Address);
        Assert.True(game.UntilTitleReady());
        game.Tap();
        Assert.True(game.Arrived("CharacterSelection"));
        CharacterScreens.CharacterSelectionSteps.Pick(game, HeroType.Vodire);
        Assert.True(game.Arrived("Dungeon"));
        game.Host.Scenes.LoadScene(TowerTestScene.SceneName);
        TowerTest? test = null;
        Assert.True(game.Until(() => (test = game.Find<TowerTest>()) is not null, 300));
        game.Step(2);

        game.Click(test!.saveButton!);
        // The server answers on its own thread: the frames wait for it in real time.
        Assert.True(game.UntilAnswered(() => game.Log.Contains("TowerTest: saved")), "the record was not saved");
        game.Click(test.loadButton!);
        Assert.True(game.UntilAnswered(() => game.Log.Messages.Any(m => m.StartsWith("TowerTest: {", StringComparison.Ordinal))),
            "the record was not read back");
        // The profile as indented JSON: the character read back and the record's baked values.
        var profile = game.Log.Messages.Single(m => m.StartsWith("TowerTest: {", StringComparison.Ordinal));
        Assert.Contains("\n  ", profile, StringComparison.Ordinal);
        Assert.Contains("\"mainCharacterData\"", profile, StringComparison.Ordinal);
        Assert.Contains("\"bakedValues\"", profile, StringComparison.Ordinal);
    }

    [Fact]
    public void Opened_as_the_start_scene_it_boots_the_game_and_shows_its_buttons()
    {
        using var game = GameDriver.Boot(developer: true, startScene: TowerTestScene.SceneName);
        TowerTest? test = null;
        Assert.True(game.Until(() => (test = game.Find<TowerTest>()) is not null, 600), "the scene's buttons never appeared");
        game.Step(2);
        // The screen's empty marker sits beside it and does nothing.
        Assert.Same(test!.GameObject, game.Find<KV.Feature.FA.Test>()!.GameObject);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == Kelvaron.Engine.LogLevel.Exception);

        // Before a hero is picked there is no record: each button says so in one line and nothing throws.
        game.Click(test!.saveButton!);
        game.Click(test.loadButton!);
        game.Step(2);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == Kelvaron.Engine.LogLevel.Exception);
        Assert.Equal(2, game.Log.Messages.Count(m => m == "TowerTest: no character yet; pick a hero in the game first"));
    }
}
