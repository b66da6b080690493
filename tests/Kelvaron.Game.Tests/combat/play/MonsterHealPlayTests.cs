/*
 * Wounds the healer monster, casts its heal directly and adds up what the damage system's Healed
 * event reports for it. The total comes from the event and not from the health difference, so hits
 * the monster takes meanwhile do not distort it.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Skills.Logics;
using KV.Combat.World;
using KV.Config;
using KV.Feature.DS;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>A real chapter-1 fight: the healer monster's heal is a healing skill, and it heals the share of health its data gives.</summary>
[Collection(GameDriver.Collection)]
public sealed class MonsterHealPlayTests
{
    private static readonly SkillId Heal = new("105_Skill2_1");

    [Fact]
    public void The_healer_monsters_heal_gives_it_fifteen_percent_of_its_health()
    {
        using var game = MonsterCast.Fight(3, heroLevel: null);
        var logic = game.Find<DungeonLogic>()!;
        var healer = MonsterCast.Await(game, 105, Heal);

        var health = healer.GetComponent<HealthComponent>()!;
        var healed = 0;
        logic.World.World.SystemManager.GetSystem<DamageSystem>()!.Healed += (_, e) =>
        {
            // The event also reports other entities' heals, so they are filtered out by reference.
            if (ReferenceEquals(e.Entity, healer)) healed += e.Heals.Sum(h => h.Value);
        };
        // A quarter of full health leaves room for the whole 15 percent, so the maximum cannot cut
        // the heal short.
        health.SetHp(health.MaxHp / 4);
        var cast = healer.CharacterOfOrNull()!.Cast(Heal, SkillCastingSource.EnemyDeath());
        Assert.IsType<HealingKvSkill>(cast);
        game.Step(60);

        // The share is rounded up: a maximum of 1001 gives 150.15, so 151 is expected.
        Assert.Equal((int)MathF.Ceiling(0.15f * health.MaxHp), healed);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
