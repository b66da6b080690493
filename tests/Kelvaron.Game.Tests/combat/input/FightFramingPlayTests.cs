/*
 * Boots a first dungeon fight, waits until the hero, the world updates and the input view are
 * ready, and compares where fighters and control buttons land on the screen. Fighters are
 * projected by the world camera and buttons by the UI camera, but both end in viewport
 * coordinates, so a point can be tested against a button's rectangle directly. Fighters on screen
 * must clear the active buttons, and then the hero's ground height must clear the buttons nearest
 * the bottom edge.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Widgets;
using KV.Combat.CC;
using KV.Combat.Hud;
using KV.Combat.World;
using KV.Movement;
using Xunit;

namespace Kelvaron.Game.Tests.Combat.Input;

/// <summary>The fight's framing keeps the fighters out from under the on-screen controls.</summary>
[Collection(GameDriver.Collection)]
public sealed class FightFramingPlayTests
{
    [Fact]
    public void At_the_start_of_the_first_fight_no_fighter_on_screen_stands_under_a_control_button()
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon();
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        Assert.True(game.Until(() => KV.Combat.Input.Input.Instance is { Hero: not null, Fade: not null }, 300));
        game.Step(60); // the camera settles on the hero
        var view = KV.Combat.Input.Input.Instance!;
        var camera = Camera.Main!;
        var ui = UICamera.FindCameraForLayer(view.attackButton!.Layer)!;
        // Corners 0 and 2 are used as opposite corners; min and max turn them into (left, bottom,
        // right, top) whichever way round they come.
        Vector4 Rect(UIWidget w)
        {
            var c = w.WorldCorners;
            Vector3 a = ui.WorldToViewportPoint(c[0]), b = ui.WorldToViewportPoint(c[2]);
            return new Vector4(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        }
        var buttons = view.Fade!.Controls.Where(w => w.GameObject.ActiveInHierarchy).Select(w => (w.GameObject.Name, Rect(w))).ToList();
        Assert.NotEmpty(buttons);

        // Entities lacking pivots or a movement scene object are left out, since the loop below
        // needs both components to place feet and head.
        var fighters = logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature).Append(logic.Hero!)
            .Where(e => e.GetComponent<CharacterPivotsComponent>() is not null && e.GetComponent<CharacterMovement>() is { SceneObject: not null })
            .ToList();
        Assert.Contains(logic.Hero!, fighters);
        var seen = 0;
        foreach (var fighter in fighters)
        {
            var pivots = fighter.GetComponent<CharacterPivotsComponent>()!.Pivots;
            var feet = camera.WorldToViewportPoint(fighter.GetComponent<CharacterMovement>()!.Position);
            var head = camera.WorldToViewportPoint(pivots.Head!.Transform.Position);
            if (feet.X < 0f || feet.X > 1f) continue; // off screen: nothing covers it
            seen++;
            // Tests the feet and the body's midpoint: feet at height 0.30 and a head at 0.60 add a
            // point at 0.45.
            foreach (var point in new[] { feet, (feet + head) / 2f })
                foreach (var (name, r) in buttons)
                    Assert.False(point.X > r.X && point.X < r.Z && point.Y > r.Y && point.Y < r.W,
                        $"{fighter} at ({point.X:0.00}, {point.Y:0.00}) of the screen stands under {name} ({r})");
        }
        Assert.True(seen > 0, "no fighter on screen");

        // The fighting line itself sits above the row of buttons along the screen's bottom edge (attack, jump, the
        // lower skill slots): a fighter walking anywhere on the ground stands clear of them.
        var ground = camera.WorldToViewportPoint(logic.Hero!.GetComponent<CharacterMovement>()!.Position).Y;
        // Viewport height grows upward, so a rectangle whose lower edge is under 0.2 counts as
        // bottom row, and the ground must lie above its upper edge.
        var bottomRow = buttons.Where(b => b.Item2.Y < 0.2f).ToList();
        Assert.NotEmpty(bottomRow);
        Assert.All(bottomRow, b => Assert.True(ground > b.Item2.W, $"the ground line at {ground:0.00} of the screen's height runs under {b.Name} (top {b.Item2.W:0.00})"));
    }
}
