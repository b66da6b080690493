using Kelvaron.Game.Tests.Driver;
using KV.Core.Resources;
using KV.ES;
using KV.Feature.SFX;

namespace Kelvaron.Game.Tests.Features.Title;

/// <summary>The music before the first fight: the title's own track, then the main theme under the hero choice.</summary>
[Collection(GameDriver.Collection)]
public sealed class TitleMusicPlayTests
{
    [Fact]
    public void The_title_plays_its_track_and_the_hero_choice_the_main_theme_over_its_backdrop()
    {
        using var game = GameDriver.Boot();
        Assert.True(game.UntilTitleReady());
        Assert.Equal(BgmType.SplashScene, SoundController.Instance!.CurrentMusicId);
        var asked = game.Log.Messages.Where(m => m.StartsWith("play: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(["play: Main", "play: SplashScene"], asked);

        game.Tap();
        Assert.True(game.Arrived("CharacterSelection"));
        Assert.Equal(BgmType.Main, SoundController.Instance!.CurrentMusicId);
        var backdrop = game.Find<KV.Feature.MS.Background>();
        Assert.NotNull(backdrop);
        Assert.Equal(MainBackgroundKind.CharacterSelection, backdrop!.TextureMode);
        Assert.True(backdrop.TextureLoaded);
    }
}
