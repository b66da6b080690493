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

/// <summary>
/// In the first dungeon: a monster standing anywhere on the right of the screen is behind none of the right-hand
/// buttons (they stand below the ground line), and one standing under a press pad on the left is seen through it.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class ControlFadePlayTests
{
    [Fact]
    public void A_monster_on_the_right_is_under_no_button_and_one_under_a_press_pad_fades_it_until_it_leaves()
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon(heroWalks: true); // the hero walks on to where the monsters come
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        Assert.True(game.Until(() => KV.Combat.Input.Input.Instance is { Hero: not null, Fade: not null }, 300));
        var view = KV.Combat.Input.Input.Instance!;
        var fade = view.Fade!;
        var attack = view.attackButton!.GetComponent<UIWidget>()!;
        Assert.Contains(attack, fade.Controls);
        Assert.All(view.ActiveSlotButtons, b => Assert.Contains(b.GetComponent<UIWidget>()!, fade.Controls));

        Assert.True(game.Until(() => logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature)
            .Any(m => m.GetComponent<CharacterPivotsComponent>() is not null && m.GetComponent<CharacterMovement>() is not null), 2400), "no monster came");
        var monster = logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature)
            .First(m => m.GetComponent<CharacterPivotsComponent>() is not null && m.GetComponent<CharacterMovement>() is not null);
        var movement = monster.GetComponent<CharacterMovement>()!;
        var pivots = monster.GetComponent<CharacterPivotsComponent>()!.Pivots;
        var camera = Camera.Main!;
        var ui = UICamera.FindCameraForLayer(attack.GameObject.Layer)!;
        Vector4 Rect(UIWidget w)
        {
            var c = w.WorldCorners;
            Vector3 a = ui.WorldToViewportPoint(c[0]), b = ui.WorldToViewportPoint(c[2]);
            return new Vector4(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        }
        // Held on the ground at a screen x (a share of its width), as a monster walking there would stand.
        void HoldAt(float x, int frames)
        {
            for (int frame = 0; frame < frames; frame++)
            {
                var at = camera.WorldToViewportPoint(movement.Position);
                var world = camera.ViewportToWorldPoint(new Vector3(x, at.Y, at.Z));
                movement.Teleport(new Vector3(world.X, movement.Position.Y, movement.Position.Z));
                game.Step(1);
            }
        }
        // The monster's body, from its feet to its head, against the controls drawn over it.
        List<UIWidget> Covering()
        {
            var head = camera.WorldToViewportPoint(pivots.Head!.Transform.Position);
            var feet = camera.WorldToViewportPoint(pivots.Feet!.Transform.Position);
            float half = MathF.Abs(head.Y - feet.Y) * fade.widthPerHeight / MathF.Max(camera.Aspect, 0.01f);
            float left = MathF.Min(head.X, feet.X) - half, right = MathF.Max(head.X, feet.X) + half;
            float bottom = MathF.Min(head.Y, feet.Y), top = MathF.Max(head.Y, feet.Y);
            return fade.Controls.Where(w => w.GameObject.ActiveInHierarchy && Rect(w) is var r && left < r.Z && right > r.X && bottom < r.W && top > r.Y).ToList();
        }

        // Under every right-hand button's x in turn: the buttons stand below the ground, so none covers it.
        var rightHand = new[] { view.attackButton, view.dashButton, view.jumpButton }.Select(o => o!.GetComponent<UIWidget>()!)
            .Concat(view.ActiveSlotButtons.Select(b => b.GetComponent<UIWidget>()!)).ToList();
        foreach (var button in rightHand)
        {
            var r = Rect(button);
            HoldAt((r.X + r.Z) / 2f, 10);
            var over = Covering();
            Assert.True(over.Count == 0, $"standing under {button.GameObject.Name}, the monster is behind {string.Join(", ", over.Select(w => w.GameObject.Name))}");
            Assert.Equal(fade.OwnAlpha(button), button.Alpha);
        }

        // Under the left press pad, which stands at body height: the pad fades and still takes its press.
        var pad = view.leftArea!.GetComponent<UIWidget>()!;
        Assert.Contains(pad, fade.Controls);
        Assert.Equal(0.5f, pad.Alpha, 3);
        var padRect = Rect(pad);
        HoldAt((padRect.X + padRect.Z) / 2f, 30);
        Assert.Contains(pad, Covering());
        Assert.True(fade.IsFaded(pad) && pad.Alpha <= fade.OwnAlpha(pad) * fade.fadedAlpha + 0.01f, $"the pad stays at opacity {pad.Alpha} over the monster");
        Assert.True(pad.GetComponent<UIBoxCollider>() is null or { Enabled: true });
        // A control far from every fighter stays as it was.
        Assert.Equal(fade.OwnAlpha(attack), attack.Alpha);

        // Taken off screen to the far right, the monster no longer stands under the pad: it comes back.
        HoldAt(1.5f, 40);
        Assert.Equal(fade.OwnAlpha(pad), pad.Alpha);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
