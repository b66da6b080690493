/*
 * Boots the game through GameDriver, waits for the title to be ready and then checks live objects:
 * the sound controller, the backdrop, the title's SceneView and the log. The music test goes on
 * with a tap to the hero choice, while the two light tests stay on the title and step the game so
 * the particle systems have time to emit. Each test boots and disposes its own game, so none
 * depends on another's state.
 */
using Kelvaron.Game.Tests.Driver;
using KV.Core.Resources;
using KV.ES;
using KV.Feature.SFX;

namespace Kelvaron.Game.Tests.Features.Title;

/// <summary>The music before the first fight: the title's own track, then the main theme under the hero choice; the title's lights.</summary>
[Collection(GameDriver.Collection)]
public sealed class TitleMusicPlayTests
{
    [Fact]
    public void The_title_plays_its_track_and_the_hero_choice_the_main_theme_over_its_backdrop()
    {
        using var game = GameDriver.Boot();
        Assert.True(game.UntilTitleReady());
        Assert.Equal(BgmType.SplashScene, SoundController.Instance!.CurrentMusicId);
        // The exact list pins count and order: Main is asked for first, then SplashScene, and a
        // third request or a swapped pair fails.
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

    [Fact]
    public void The_title_shows_a_playing_light_under_each_of_its_two_anchors()
    {
        using var game = GameDriver.Boot();
        Assert.True(game.UntilTitleReady());
        var view = game.Find<KV.Feature.TS.SceneView>()!;
        game.Step(60);
        // Anchors and effects are parallel arrays: effect i must be a direct child of anchor i.
        for (int i = 0; i < view.effectAnchors.Length; i++)
        {
            var light = view.effects[i];
            Assert.NotNull(light);
            Assert.Same(view.effectAnchors[i]!.Transform, light!.Transform.Parent);
            Assert.True(light.ActiveInHierarchy);
            Assert.Contains(light.GetComponentsInChildren<Kelvaron.Engine.ParticleSystem>(true), p => p.ParticleCount > 0);
        }
    }

    [Fact]
    public void The_titles_lights_and_scene_are_on_its_screens_layer_in_their_painted_pictures()
    {
        using var game = GameDriver.Boot();
        Assert.True(game.UntilTitleReady());
        var view = game.Find<KV.Feature.TS.SceneView>()!;
        game.Step(60);
        // Single throws when no active camera draws the view's layer, and also when two do, so
        // this lookup is itself a check.
        var camera = game.Host.FindObjectsOfType<Kelvaron.Widgets.UICamera>().Single(c => c.IsActiveAndEnabled && Kelvaron.Engine.Layers.Contains(c.CullingMask, view.GameObject.Layer));
        for (int i = 0; i < view.effects.Length; i++)
        {
            foreach (var lights in view.effects[i]!.GetComponentsInChildren<Kelvaron.Engine.ParticleSystem>(true))
            {
                Assert.True(Kelvaron.Engine.Layers.Contains(camera.CullingMask, lights.GameObject.Layer), $"the light {i} is on layer {lights.GameObject.Layer}");
                Assert.True(Kelvaron.Widgets.ParticleImages.IsParticle(lights.GetComponent<Kelvaron.Engine.ParticleSystemRenderer>()!.Material.GetTexture(Kelvaron.Widgets.ParticleImages.TextureProperty)));
            }
        }
        // The scene behind the name is the painted coast, not blocks of colour.
        var scene = view.GetComponentsInChildren<Kelvaron.Widgets.UITexture>(true).Single(t => t.GameObject.Name == "Coast");
        Assert.Equal(Kelvaron.Widgets.PicturePainter.TitleCoast, scene.MainTexture);
        // No sprite under the view, inactive ones included, may have a name starting with "Ember".
        Assert.DoesNotContain(view.GetComponentsInChildren<Kelvaron.Widgets.UISprite>(true), s => s.GameObject.Name.StartsWith("Ember", StringComparison.Ordinal));
    }
}
