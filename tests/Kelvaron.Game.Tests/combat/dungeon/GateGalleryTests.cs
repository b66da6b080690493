/*
 * Boots the gate gallery scene and walks the hero right with the key held down, first against a
 * closed gate and then through it once it has opened. The hero's resting place and the camera's
 * limits are compared before and after.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.Dungeon.Gates;
using KV.Dev.GateGallery;

namespace Kelvaron.Game.Tests.Combat.Dungeon;

[Collection(GameDriver.Collection)]
public sealed class GateGalleryTests
{
    [Fact]
    public void The_hero_is_stopped_by_a_closed_gate_and_once_through_an_opened_one_the_camera_cannot_go_back()
    {
        using var game = GameDriver.Boot(startScene: GateGalleryScene.Name, developer: true);
        GateGalleryDriver? driver = null;
        Assert.True(game.Until(() => (driver = game.Host.FindObjectOfType<GateGalleryDriver>()) is not null));
        var gate = driver!.Gates[0];

        game.Hold(Key.D);
        game.Step(300);
        // The closed gate holds the hero one unit to its left, although the key stays down.
        Assert.Equal(gate.Transform.Position.X - 1f, driver.HeroX!.Value, 3);
        Assert.Equal(27.5f, driver.Bounds!.Boundaries.RightBoundary);

        game.Press(Key.O);
        Assert.True(game.Until(() => gate.GetComponent<SinkingGate>()!.State == GateState.Opened));
        game.Step(300);
        game.Release(Key.D);
        Assert.Equal(GateGalleryScene.GateXs[1] - 1f, driver.HeroX!.Value, 3);
        // The left limit has moved up to the passed gate, and the right one on to the next.
        Assert.Equal(27f, driver.Bounds.Boundaries.LeftBoundary);
        Assert.Equal(59.5f, driver.Bounds.Boundaries.RightBoundary);
    }
}
