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
/// In the first dungeon: a monster standing anywhere on the stage is behind none of the controls (both hands stand
/// below the ground line), the left hand's press pads clear of the stick and of each other; a control a fighter
/// does stand behind is seen through.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class ControlFadePlayTests
{
    [Fact]
    public void A_monster_under_any_button_or_press_pad_is_behind_none_and_a_control_over_a_fighter_fades_until_it_leaves()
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
        static bool Overlap(Vector4 a, Vector4 b) => a.X < b.Z && b.X < a.Z && a.Y < b.W && b.Y < a.W;
        // A touch area's box on the screen, as shares of its size.
        Vector4 TouchRect(UIBoxCollider box)
        {
            Vector3 a = ui.WorldToViewportPoint(box.Bounds.Min), b = ui.WorldToViewportPoint(box.Bounds.Max);
            return new Vector4(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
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

        // Under the left hand's controls (the stick and its two press pads), which stand below the ground too.
        var leftHand = new[] { view.leftArea, view.rightArea }.Select(o => o!.GetComponent<UIWidget>()!).ToList();
        var stick = view.joystick!.GameObject.GetComponent<UIBoxCollider>()!;
        foreach (var pad in leftHand)
        {
            Assert.Contains(pad, fade.Controls);
            var r = Rect(pad);
            HoldAt((r.X + r.Z) / 2f, 10);
            var over = Covering();
            Assert.True(over.Count == 0, $"standing under {pad.GameObject.Name}, the monster is behind {string.Join(", ", over.Select(w => w.GameObject.Name))}");
            Assert.Equal(fade.OwnAlpha(pad), pad.Alpha);
            // The pad takes its own press, clear of the stick's touch area and of every right-hand button.
            Assert.True(pad.GetComponent<UIBoxCollider>() is { Enabled: true });
            Assert.False(Overlap(TouchRect(pad.GetComponent<UIBoxCollider>()!), TouchRect(stick)), $"{pad.GameObject.Name} lies over the stick's touch area");
            foreach (var other in rightHand.Concat(leftHand).Where(o => o != pad))
                Assert.False(Overlap(r, Rect(other)), $"{pad.GameObject.Name} lies over {other.GameObject.Name}");
            Assert.True(r.X >= 0 && r.Z <= 1 && r.Y >= 0 && r.W <= 1, $"{pad.GameObject.Name} stands off the screen: {r}");
        }

        // A control a fighter does stand behind (here the left pad, held over the monster's body) fades and still
        // takes its press; the others stay as they were.
        var faded = leftHand[0];
        var home = faded.Transform.Position;
        HoldAt(0.5f, 2);
        var body = ui.ViewportToWorldPoint(camera.WorldToViewportPoint(pivots.Head!.Transform.Position) with { Z = 0 });
        for (int frame = 0; frame < 30; frame++)
        {
            faded.Transform.Position = body with { Z = home.Z };
            HoldAt(0.5f, 1);
        }
        Assert.Contains(faded, Covering());
        Assert.True(fade.IsFaded(faded) && faded.Alpha <= fade.OwnAlpha(faded) * fade.fadedAlpha + 0.01f, $"the pad stays at opacity {faded.Alpha} over the monster");
        Assert.True(faded.GetComponent<UIBoxCollider>() is { Enabled: true });
        Assert.Equal(fade.OwnAlpha(attack), attack.Alpha);
        // Back in its place, the monster no longer stands behind it: it comes back.
        faded.Transform.Position = home;
        HoldAt(0.5f, 40);
        Assert.Equal(fade.OwnAlpha(faded), faded.Alpha);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
