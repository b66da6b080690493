/*
 * Sets up the boss's death by hand: both trees are switched off, a cast of the boss carries a
 * summon of two slimes, and damage is then put straight on the boss's health. The slimes must be
 * standing before that blow, or the check that no ally is left would pass with nothing to prove.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Logics;
using KV.Combat.World;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>The chapter-1 boss fight: when the boss falls, every monster still standing with it falls too.</summary>
[Collection(GameDriver.Collection)]
public sealed class BossDeathPlayTests
{
    [Fact]
    public void The_bosss_death_takes_every_living_ally_along_and_it_can_no_longer_rise()
    {
        using var game = MonsterCast.Fight(20, heroLevel: 30);
        var boss = MonsterCast.Await(game, 107, new SkillId("107_Skill1_1"));
        var logic = game.Find<DungeonLogic>()!;
        var character = boss.CharacterOfOrNull()!;
        // The trees stay out of the way of the casts made here.
        boss.GetComponent<KV.AI.AiAgent>()!.SetActive(false);
        logic.Hero!.GetComponent<KV.AI.AiAgent>()?.SetActive(false);

        // Two slimes come to the boss's side.
        var id = new SkillId("107_Skill1_1");
        // This one cast serves twice: the summon runs under it, and the damage below names it as
        // its source.
        var skill = character.Cast(id, SkillCastingSource.System());
        var summon = new SpawnCharacterAction { groupId = 101, subId = 1, spawnCount = 2, spawnInterval = 0.1f, relativeSpawnPosition = new(1.5f, 0f) };
        var summoning = Assert.IsType<SpawnCharacterActionLogic>(new SkillLoopableElementFactory(logic.environment)
            .Produce(character, skill, id, new BaseEvent { action = summon }, SkillCastingSource.System(), null));
        // Producing the summon does not run it; once added to the boss it advances with the
        // frames, spawning two slimes 0.1 s apart.
        character.AddLoopableElement(summoning);
        // Leaves out the boss itself, so the count can reach 0 whatever state its own death is in.
        List<Kelvaron.Ecs.Entity> Living() => logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature)
            .Where(m => !ReferenceEquals(m, boss) && m.GetComponent<HealthComponent>() is { IsAlive: true }).ToList();
        Assert.True(game.Until(() => Living().Count >= 2, 120), "the slimes did not come");

        var at = new Vector2(character.Position().X, character.Position().Y);
        var whole = new DamageInfo(new DamageSourceChain(new SkillDamageSource(skill, id, null)), 1f, true, 1f, 1f, character.Id(), at, at,
            boss.GetComponent<KV.Combat.Stats.CharacterStats>(), false, CastProjectileAction.DeathBehavior.Neutral, false, false);
        boss.GetComponent<HealthComponent>()!.AddDamage(whole);

        // Either sign of the fall will do: the death skill running, or the health already reported
        // dead.
        Assert.True(game.Until(() => character.FindOngoingSkills(new SkillId("107_Die1_1")).Count > 0 || boss.GetComponent<HealthComponent>()!.IsDead, 30));
        Assert.True(game.Until(() => Living().Count == 0, 60), "monsters still stand after the boss fell");
        // A missing stat counts as 0, so the boss passes with no charge left or with none at all.
        Assert.Equal(0f, character.StatValue(KV.Combat.Stats.StatType.ResurrectionCharge) ?? 0f);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
