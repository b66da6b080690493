/*
 * Plays the first dungeon until a slime arrives, pins it a set distance in front of the hero and
 * holds the attack key until its health drops. The three distances run from nearly inside the hero
 * to almost a full unit away. The slime is moved again before every frame, so the result depends
 * on the reach of the swings and not on where it walks.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Hud;
using KV.Combat.Stats;
using KV.Combat.World;
using KV.Config;
using KV.Movement;
using KV.Skills;
using Xunit;

namespace Kelvaron.Game.Tests.Combat.Hud;

/// <summary>The small slimes of the first fight: the hero's forward swings hit one at its feet, and a hit slime shows its bar.</summary>
[Collection(GameDriver.Collection)]
public sealed class SlimeHitPlayTests
{
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.35f)]
    [InlineData(0.8f)]
    public void A_slime_at_the_heros_feet_is_hit_by_the_forward_swings_and_shows_its_health_bar(float ahead)
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon(heroWalks: true); // the hero walks on to where the monsters come
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));

        // Besides the group id, this asks for the movement and the HUD layout, because the test
        // uses both later without a null check. A slime whose layout isn't there yet doesn't
        // count.
        static bool IsSlime(Kelvaron.Ecs.Entity m) => m.GetComponent<CharacterStats>()?.CharacterConfig.groupId == 101
            && m.GetComponent<CharacterMovement>() is not null && m.GetComponent<CharacterHud>()?.Layout is not null;
        Assert.True(game.Until(() => logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature).Any(IsSlime), 2400), "no slime came");
        var slime = logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature).First(IsSlime);
        Assert.Equal(HudDisplayMode.All, slime.GetComponent<CharacterHud>()!.Mode);
        var health = slime.GetComponent<HealthComponent>()!;
        var slimeMove = slime.GetComponent<CharacterMovement>()!;
        var hero = logic.Hero!.GetComponent<CharacterMovement>()!;

        // Held right at the hero's feet, in front of it, while the hero swings forward.
        int hp = health.Hp;
        // Facing is read on each call, so the slime changes sides if the hero turns. With the hero
        // at x = 10 facing left and ahead = 0.35, it is put at x = 9.65.
        void Hold()
        {
            float side = hero.Facing == Direction.Left ? -1f : 1f;
            slimeMove.Teleport(new Vector3(hero.Position.X + side * ahead, hero.Position.Y, hero.Position.Z));
        }
        // Up to six swings of 20 frames, 12 with the key down and 8 with it up, ending after the
        // first swing that costs health. The frames after the release let a late hit still count.
        for (int swing = 0; swing < 6 && health.Hp == hp; swing++)
        {
            Hold();
            game.Hold(Key.J);
            for (int frame = 0; frame < 12; frame++)
            {
                Hold();
                game.Step(1);
            }
            game.Release(Key.J);
            for (int frame = 0; frame < 8; frame++)
            {
                Hold();
                game.Step(1);
            }
        }
        Assert.True(health.Hp < hp, $"the forward swings passed over the slime {ahead} ahead of the hero's feet ({health.Hp}/{hp})");
        var layout = slime.GetComponent<CharacterHud>()!.Layout!;
        // A slime killed by the swing is excused, since only a living one has to show its bar.
        if (health.Hp > 0) Assert.True(layout.hpBar is { GameObject.ActiveSelf: true }, "the hit slime shows no health bar");
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
