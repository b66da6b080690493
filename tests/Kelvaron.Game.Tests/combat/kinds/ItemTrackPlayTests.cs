using System.Numerics;
using Kelvaron.Ecs;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Commands;
using KV.Combat.Damage;
using KV.Combat.Record;
using KV.Combat.Skills.Logics;
using KV.Combat.Skills.Projectiles;
using KV.Combat.World;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Kinds;

/// <summary>
/// A dropped item left lying when the dungeon is completed, in a real first-chapter fight: at the next step the lying
/// item ends and a tracking flight starts where it lay, curving into the hero's chest and gathering speed; the won
/// fight has switched the hero's collider off, so the item cannot touch the hero and is handed over when its flight
/// ends, and its holder dies.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class ItemTrackPlayTests
{
    private static readonly SkillId DropSkill = new("100_Spawn1_1");

    [Theory]
    [InlineData(3)]
    public void An_item_left_lying_at_the_win_flies_from_where_it_lay_into_the_hero(int seed)
    {
        // Seed 3: 1-1 drops gold on its kills, and a coin still lies when the last monster falls.
        using var game = GloamFight.Start(new DungeonId(1, 1, Difficulty.Normal), seed: seed, heroLevel: 30);
        var logic = game.Find<DungeonLogic>()!;
        var hero = logic.Hero!.CharacterOfOrNull()!;
        var lying = new Dictionary<ItemDropSkill, (Vector2 At, Entity Holder)>();
        Assert.True(game.Until(() =>
        {
            lying.Clear();
            foreach (var holder in logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature))
            {
                if (holder.GetComponent<DroppedEquipment>() is null) continue;
                if (holder.CharacterOfOrNull()?.FindOngoingSkills(DropSkill).FirstOrDefault() is not ItemDropSkill skill) continue;
                if (skill.IsFollowActivated || skill.GetLaunchedProjectiles() is not [var item, ..]) continue;
                if (item.Entity?.GetComponent<ProjectilePositionComponent>() is { } at) lying[skill] = (at.Position, holder);
            }
            return FightEndLog.EndedCount > 0;
        }, 60 * 200), "the fight did not end");
        Assert.Contains(" Completed ", FightEndLog.LastLine, StringComparison.Ordinal);
        Assert.NotEmpty(lying);

        // The next step ends the lying item and starts its flight where it lay.
        Entity? flying = null;
        ItemTrackTrajectory? track = null;
        Assert.True(game.Until(() =>
        {
            foreach (var p in logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Projectile))
            {
                if (p.GetComponent<ProjectileTrajectoryComponent>()?.Logic is ItemTrackTrajectory t)
                {
                    (flying, track) = (p, t);
                    return true;
                }
            }
            return false;
        }, 20), "no item flew to the hero");
        var skill = lying.Keys.Single(s => s.GetLaunchedProjectiles().Any(p => ReferenceEquals(p.Entity, flying)));
        Assert.True(skill.IsFollowActivated);
        Assert.Same(hero, track!.Target);
        var position = flying!.GetComponent<ProjectilePositionComponent>()!;
        Assert.True(Vector2.Distance(lying[skill].At, position.Position) < 0.5f, $"the flight started at {position.Position}, the item lay at {lying[skill].At}");

        // It curves up and into the hero's chest, closing in step by step.
        var before = Vector2.Distance(position.Position, track.AimPoint());
        game.Step(20);
        Assert.True(Vector2.Distance(position.Position, track.AimPoint()) < before, $"the item did not close in: at {position.Position}, aim {track.AimPoint()}");
        Assert.True(track.Speed > 10f, "the flight did not gather speed");
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }

    [Fact]
    public void An_item_flying_after_the_win_reaches_the_chest_and_is_handed_over_when_its_flight_ends()
    {
        using var game = GloamFight.Start(new DungeonId(1, 1, Difficulty.Normal), seed: 3, heroLevel: 30);
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => FightEndLog.EndedCount > 0, 60 * 200), "the fight did not end");
        Entity? flying = null;
        ItemTrackTrajectory? track = null;
        Assert.True(game.Until(() =>
        {
            foreach (var p in logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Projectile))
            {
                if (p.GetComponent<ProjectileTrajectoryComponent>()?.Logic is ItemTrackTrajectory t) (flying, track) = (p, t);
            }
            return flying is not null;
        }, 20), "no item flew to the hero");
        var shot = flying!.GetComponent<Projectile>()!;
        var skill = (ItemDropSkill)shot.ParentSkill;
        var holder = ((DefaultSkillCharacter)skill.GetCaster()).Entity!;
        var heroView = (CreatureSceneObject)logic.Hero!.GetComponent<EntitySceneObject>()!;
        Assert.False(heroView.Collider!.Enabled, "the won fight left the hero's collider on");

        // The flight comes into the chest and stays there: nothing it can touch ends it before its time.
        var position = flying.GetComponent<ProjectilePositionComponent>()!;
        var closest = float.MaxValue;
        while (!shot.IsLifetimeOver && track!.Elapsed < 3f)
        {
            closest = MathF.Min(closest, Vector2.Distance(position.Position, track.AimPoint()));
            Assert.False(skill.HasDeliveredItem, $"handed over {track.Elapsed:0.00} s into the flight");
            game.Step();
        }
        Assert.True(closest < 0.3f, $"the item came no nearer than {closest:0.00} to the chest");
        Assert.True(shot.IsLifetimeOver, "the flight did not end");
        Assert.InRange(track!.Elapsed, 2.4f, 2.6f);

        // At the next step the item is handed over and its holder dies.
        Assert.True(game.Until(() => skill.HasDeliveredItem, 3), "the item was not handed over when its flight ended");
        Assert.True(game.Until(() => holder.GetComponent<HealthComponent>() is not { IsAlive: true }, 60), "the holder outlived its item");
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }
}
