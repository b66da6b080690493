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

/// <summary>In the first dungeon: a monster standing where the buttons are drawn is seen through them.</summary>
[Collection(GameDriver.Collection)]
public sealed class ControlFadePlayTests
{
    [Fact]
    public void A_monster_under_the_attack_button_fades_it_and_the_button_comes_back_once_it_leaves()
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
        var dash = view.dashButton!.GetComponent<UIWidget>()!;
        float clusterX = (Rect(dash).X + Rect(dash).Z) / 2f;

        // Held on the ground below the button cluster, as a spearman walking in under it would stand.
        for (int frame = 0; frame < 30; frame++)
        {
            var at = camera.WorldToViewportPoint(movement.Position);
            var world = camera.ViewportToWorldPoint(new Vector3(clusterX, at.Y, at.Z));
            movement.Teleport(new Vector3(world.X, movement.Position.Y, movement.Position.Z));
            game.Step(1);
        }
        var head = camera.WorldToViewportPoint(pivots.Head!.Transform.Position);
        var feet = camera.WorldToViewportPoint(pivots.Feet!.Transform.Position);
        var body = (head + feet) / 2f;
        var covering = fade.Controls.Where(w => w.GameObject.ActiveInHierarchy && Rect(w) is var r && body.X > r.X && body.X < r.Z && body.Y > r.Y && body.Y < r.W).ToList();
        Assert.NotEmpty(covering); // the monster's body is where the cluster is drawn
        Assert.All(covering, w => Assert.True(fade.IsFaded(w) && w.Alpha <= fade.OwnAlpha(w) * fade.fadedAlpha + 0.01f,
            $"{w.GameObject.Name} stays at opacity {w.Alpha} over the monster (body at {body})"));
        // Fading changes the look only: the button still takes its press.
        Assert.All(covering, w => Assert.True(w.GetComponent<UIBoxCollider>() is null or { Enabled: true }));
        // A control far from every fighter stays as it was.
        var pad = view.leftArea!.GetComponent<UIWidget>()!;
        Assert.Equal(fade.OwnAlpha(pad), pad.Alpha);
        Assert.Equal(0.5f, pad.Alpha, 3);

        // Taken off screen to the far left, the monster no longer stands under the button: it comes back.
        for (int frame = 0; frame < 40; frame++)
        {
            var at = camera.WorldToViewportPoint(movement.Position);
            var world = camera.ViewportToWorldPoint(new Vector3(-0.5f, at.Y, at.Z));
            movement.Teleport(new Vector3(world.X, movement.Position.Y, movement.Position.Z));
            game.Step(1);
        }
        Assert.All(covering, w => Assert.Equal(fade.OwnAlpha(w), w.Alpha));
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
