using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Dungeon.Gates;

namespace Kelvaron.Game.Tests.Combat.Dungeon;

/// <summary>At a closed gate the view stops at the gate's limit; the view leans so an enemy stands left of the controls.</summary>
[Collection(GameDriver.Collection)]
public sealed class GateFramingTests
{
    [Fact]
    public void A_hero_walking_into_the_first_closed_gate_sees_nothing_past_its_limit()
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

        Assert.Equal(0f, bounds.Boundaries.RightOverscan);
        Assert.True(movement.Position.X <= bounds.Boundaries.RightBoundary + 0.5f, $"the hero passed the gate at {bounds.Boundaries.RightBoundary}: {movement.Position.X}");
        // The view's right edge at the stage's depth reaches the gate's limit and no further.
        var depth = -camera.Transform.Position.Z;
        var rightEdge = camera.ViewportToWorldPoint(new System.Numerics.Vector3(1f, 0.5f, depth)).X;
        // (The rig's own measure of the view and the stage depth differ by a little; the controls' strip was 38 %.)
        var width = camera.ViewportToWorldPoint(new System.Numerics.Vector3(1f, 0.5f, depth)).X - camera.ViewportToWorldPoint(new System.Numerics.Vector3(0f, 0.5f, depth)).X;
        Assert.True(rightEdge - bounds.Boundaries.RightBoundary < 0.1f * width, $"the view shows up to {rightEdge:0.00}, past the gate's limit {bounds.Boundaries.RightBoundary:0.00}");
    }

    [Fact]
    public void The_view_leans_so_that_an_enemy_to_the_heros_right_stands_left_of_the_controls()
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon();
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true }, 600));
        var camera = logic.CameraObject!.GetComponentInChildren<Camera>() ?? Camera.Main!;
        var framing = logic.CameraObject.GetComponent<ControlsClearFraming>()!;
        var hero = logic.Hero!.GetComponent<KV.Movement.CharacterMovement>()!;
        var rig = logic.CameraObject.GetComponent<CameraRig2D>()!;
        var width = rig.ViewHalfSize(rig.ZoomLevel).X * 2f;
        System.Numerics.Vector3? Nearest() => logic.World.FindEntitiesByGroup(KV.Combat.World.TeamGroups.B, KV.Combat.World.EntityType.Creature)
            .Where(e => e.GetComponent<KV.Combat.Damage.HealthComponent>() is { IsAlive: true })
            .Select(e => (System.Numerics.Vector3?)e.GetComponent<KV.Movement.CharacterMovement>()!.Position)
            .OrderBy(p => MathF.Abs(p!.Value.X - hero.Position.X)).FirstOrDefault();
        bool UnderTheControlsIfCentred() => Nearest() is { } p && p.X - hero.Position.X is var dx && dx > 0.15f * width && dx < 0.4f * width;

        // Walk right until a monster stands where a view centred on the hero would put it under the controls.
        game.Host.Input.SetKey(Key.D, true);
        Assert.True(game.Until(UnderTheControlsIfCentred, 60 * 20), "no monster came to the hero's right");
        game.Host.Input.SetKey(Key.D, false);
        Assert.True(game.Until(() => framing.Lean > 0.1f, 120), "the view never leaned");
        Assert.True(game.Until(() => UnderTheControlsIfCentred() && camera.WorldToViewportPoint(Nearest()!.Value).X < ControlsClearFraming.OpenRight + 0.03f, 120),
            $"the enemy stays at {camera.WorldToViewportPoint(Nearest() ?? default).X:0.00} of the screen, under the controls");
        Assert.True(camera.WorldToViewportPoint(hero.Position).X > 0.15f, "the hero went under the left controls");
    }
}
