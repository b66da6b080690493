using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Core.UI;

namespace Kelvaron.Game.Tests.Features.Entry;

/// <summary>The start-up makes the "MouseClickDetect" object, which lasts the whole run and places tap effects, and the translations' reloader.</summary>
[Collection(GameDriver.Collection)]
public sealed class ClickDetectorTests
{
    [Fact]
    public void The_start_up_makes_one_click_detector_that_outlives_the_title_and_places_an_inactive_tap_effect()
    {
        using var game = GameDriver.Boot();
        Assert.True(game.UntilTitleReady());
        var detector = Assert.Single(game.Host.FindObjectsOfType<MouseClickDetector>());
        Assert.Equal(MouseClickDetector.ObjectName, detector.GameObject.Name);

        game.Tap();
        Assert.True(game.Arrived("CharacterSelection"));
        Assert.Same(detector, Assert.Single(game.Host.FindObjectsOfType<MouseClickDetector>()));
        // The translations' reloader made with the entry scene outlives it too.
        Assert.Single(game.Host.FindObjectsOfType<UpdateLocalizationManager>());

        var parent = new GameObject("TapHolder");
        var effect = detector.SpawnTapEffect(parent);
        Assert.NotNull(effect);
        Assert.Same(effect, detector.tapEffect);
        Assert.Same(parent.Transform, effect!.Transform.Parent);
        Assert.False(effect.ActiveSelf);
    }
}
