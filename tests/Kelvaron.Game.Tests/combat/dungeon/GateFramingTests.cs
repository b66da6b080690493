using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Dungeon.Gates;

namespace Kelvaron.Game.Tests.Combat.Dungeon;

/// <summary>At a closed gate the view reaches past it far enough that the hero waiting there stands left of the controls.</summary>
[Collection(GameDriver.Collection)]
public sealed class GateFramingTests
{
    [Fact]
    public void A_hero_walking_into_the_first_closed_gate_stays_left_of_the_controls()
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon();
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true }, 600));
        var bounds = logic.CameraObject!.GetComponent<GateCameraBoundsDriver>()!.Bounds!;
        var camera = logic.CameraObject.GetComponentInChildren<Camera>() ?? Camera.Main!;
        var movement = logic.Hero!.GetComponent<KV.Movement.CharacterMovement>()!;

        // Walk right until the gate stops the hero.
        game.Host.Input.SetKey(Key.D, true);
        var last = float.MinValue;
        var still = 0;
        for (var i = 0; i < 60 * 40 && still < 30; i++)
        {
            game.Step();
            var x = movement.Position.X;
            still = MathF.Abs(x - last) < 0.001f ? still + 1 : 0;
            last = x;
        }
        game.Host.Input.SetKey(Key.D, false);
        game.Step(60);

        Assert.True(bounds.Boundaries.RightOverscan > 0f);
        Assert.True(movement.Position.X <= bounds.Boundaries.RightBoundary + 0.5f, $"the hero passed the gate at {bounds.Boundaries.RightBoundary}: {movement.Position.X}");
        var onScreen = camera.WorldToViewportPoint(movement.Position).X;
        Assert.True(onScreen < 1f - GateCameraBounds.ControlsShare, $"the hero stands at {onScreen:0.00} of the screen, behind the controls");
    }
}
