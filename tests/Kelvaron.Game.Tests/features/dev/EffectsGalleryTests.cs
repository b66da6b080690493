/*
 * Plays the effects gallery with the keyboard in a single run: walk, dash, then slash. Positions
 * are noted before the walk, and the distances moved are compared afterwards. The slash comes
 * last, and the log is checked for errors at the end of the whole run.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Core.Effects;
using KV.Content.Templates;
using KV.Dev.EffectsGallery;

namespace Kelvaron.Game.Tests.Features.Dev;

/// <summary>The effects gallery's keys trigger each tool: walking drifts the backdrops, L dashes, J cuts grass.</summary>
[Collection(GameDriver.Collection)]
public sealed class EffectsGalleryTests
{
    [Fact]
    public void Walking_dashing_and_slashing_show_parallax_afterimages_and_cut_grass()
    {
        using var game = GameDriver.Boot(startScene: EffectsGalleryScene.Name, developer: true);
        Assert.True(game.Arrived(EffectsGalleryScene.Name));
        var driver = game.Find<EffectsGalleryDriver>()!;
        game.Step(5);

        var camera = Camera.Main!.Transform;
        var far = driver.Layers.Single(l => l.parallaxFactor == MapTemplates.FarParallax);
        var (cameraX, farX) = (camera.Position.X, far.Transform.Position.X);
        game.Hold(Key.D);
        game.Step(60);
        game.Release(Key.D);
        // The key is up, but the camera gets 30 more steps before it is measured.
        game.Step(30);
        Assert.True(driver.Transform.Position.X > EffectsGalleryScene.StartX + 3f, "the hero did not walk: " + driver.Transform.Position.X);
        var moved = camera.Position.X - cameraX;
        Assert.True(moved > 2f, "the camera did not follow the hero");
        // The far layer moves by the camera's distance times its factor. At a factor of 0.5, say,
        // a camera move of 4 would shift it by 2.
        Assert.Equal(moved * MapTemplates.FarParallax, far.Transform.Position.X - farX, 2);

        game.Press(Key.L);
        // More than one afterimage must be alive at once, so a single one does not count as a
        // trail.
        Assert.True(game.Until(() => driver.Shadow!.Active.Count > 1, 30), "the dash left no afterimages");
        Assert.True(game.Until(() => driver.Shadow!.Active.Count == 0, 120), "the afterimages never faded");

        game.Press(Key.J);
        game.Step();
        Assert.True(driver.Cut > 0, "the slash cut no grass");
        Assert.DoesNotContain(game.Log.Entries, e => e.Level is LogLevel.Exception or LogLevel.Error);
    }
}
