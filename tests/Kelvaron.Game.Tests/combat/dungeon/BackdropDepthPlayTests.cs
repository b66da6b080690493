using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;

namespace Kelvaron.Game.Tests.Combat.Dungeon;

/// <summary>
/// The first fight in windows of several shapes: a narrow window's camera stands farther back to show the stage,
/// and the backdrop layers must stay behind the fighters, far behind near, the sky behind all.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class BackdropDepthPlayTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(960, 720)]
    [InlineData(2560, 1080)]
    public void The_backdrop_layers_stand_behind_the_fighters_in_every_window_shape(int width, int height)
    {
        using var game = GameDriver.Boot(width: width, height: height);
        Assert.True(game.UntilTitleReady());
        game.Tap();
        Assert.True(game.Arrived("CharacterSelection"));
        Features.CharacterScreens.CharacterSelectionSteps.Pick(game, KV.Config.HeroType.Vodire);
        Assert.True(game.Arrived("Dungeon"));
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        game.Step(120);

        var hero = logic.Hero!.GetComponent<KV.Combat.World.EntitySceneObject>()!.SceneObject!.Transform.Position;
        var camera = Camera.Main!.Transform.Position;
        float Depth(string layer) => game.Object(layer)!.Transform.Position.Z;
        var (near, far, sky) = (Depth("NearLayer"), Depth("FarLayer"), Depth("SkyLayer"));
        Assert.True(camera.Z < hero.Z, $"camera at {camera.Z}");
        // The deepest block of the near layer is 0.3 deep and the fighters stand on z = 0 with bodies under a unit thick.
        Assert.True(near > hero.Z + 1f, $"near layer at {near}, hero at {hero.Z}, camera at {camera.Z}");
        Assert.True(far > near && sky > far, $"layers at near {near}, far {far}, sky {sky}");
    }
}
