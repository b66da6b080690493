using Kelvaron.Game.Tests.Driver;
using KV.Core.Resources;

namespace Kelvaron.Game.Tests.Features.MainScene;

[Collection(GameDriver.Collection)]
public sealed class MainSceneWithoutHeroTests
{
    [Fact]
    public void The_hub_asked_for_without_a_hero_closes_its_loading_screen_and_the_game_starts_again_from_the_title()
    {
        // A developer scene's way out (a gallery's win exit) can ask for the hub before any game has started.
        using var game = GameDriver.Boot(startScene: KV.Dev.TowerGallery.TowerGalleryScene.SceneName, developer: true);
        Assert.True(game.Arrived(KV.Dev.TowerGallery.TowerGalleryScene.SceneName));
        game.Step(30);

        Assert.True(game.Get<KV.Scenes.SceneLoader>().LoadScene(new KV.Scenes.LoadSceneRequest(SceneKind.Main)));

        Assert.True(game.Arrived(nameof(SceneKind.Title), 1800), "the load waits for ever on a hub it cannot show");
        Assert.False(game.Loading);
        Assert.True(game.Log.Contains("The main scene needs a started game with a chosen hero"));
        // The game starts again as at start-up: a new player goes on from the title to choose a hero.
        Assert.True(game.UntilTitleReady());
        game.Tap();
        Assert.True(game.Arrived("CharacterSelection"));
    }

    [Theory]
    [InlineData(KV.Dev.TowerGallery.TowerGalleryScene.SceneName)]
    [InlineData(KV.Dev.AltarGallery.AltarGalleryScene.SceneName)]
    public void The_loading_screen_opened_from_a_gallery_shows_no_empty_slot_in_its_potion_tip(string gallery)
    {
        using var game = GameDriver.Boot(startScene: gallery, developer: true);
        Assert.True(game.Arrived(gallery));
        game.Step(30);

        Assert.True(game.Get<KV.Scenes.SceneLoader>().LoadScene(new KV.Scenes.LoadSceneRequest(SceneKind.Main)));

        Assert.True(game.Until(() => game.Find<KV.Feature.LS.SceneView>() is { TipDescription.Length: > 0 }, 300), "no loading tip");
        var tip = game.Find<KV.Feature.LS.SceneView>()!.TipDescription;
        // The game settings that give the effect's value went with the gallery's scene: the tip says what the potion
        // is for instead.
        Assert.DoesNotContain("{", tip, StringComparison.Ordinal);
        Assert.Equal("Carry it into a fight and drink it from its slot.", tip);
        Assert.NotEmpty(game.Find<KV.Feature.LS.SceneView>()!.TipName);
    }
}
