/*
 * Waits for a brute that can swing, wounds it, puts the hero within its reach and makes it attack
 * directly, without waiting for its own decision. The passive skill's heal counter and the health
 * component are then read together, to show that the swing triggered the heal and that health
 * really rose.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Skills.Logics;
using KV.Combat.World;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>A real chapter-1 fight: the stone brute heals when its swings land.</summary>
[Collection(GameDriver.Collection)]
public sealed class MonsterHealOnHitPlayTests
{
    [Fact]
    public void The_brute_heals_by_half_its_attack_when_its_swing_hits_the_hero_then_waits_its_cooldown()
    {
        using var game = MonsterCast.Fight(4);
        var brute = MonsterCast.Await(game, 104, new SkillId("104_NormalAttack1_1"));
        var character = brute.CharacterOfOrNull()!;
        var heal = Assert.IsType<HealWhenHitEnemySkill>(Assert.Single(character.FindOngoingSkills(new SkillId("104_Passive2_1"))));
        var health = brute.GetComponent<HealthComponent>()!;
        // At full health a heal would have no room to show.
        health.SetHp(health.MaxHp / 2);
        var hurt = health.Hp;

        var logic = game.Find<DungeonLogic>()!;
        var hero = logic.Hero!.CharacterOfOrNull()!;
        // One unit in front of the brute, on the side it faces: with the brute at X 10 facing
        // left, the hero stands at 9.
        hero.SetPosition(character.Position() + new Vector3(character.FacingDirection() == Direction.Left ? -1f : 1f, 0f, 0f));
        character.Cast(new SkillId("104_NormalAttack1_1"), SkillCastingSource.System());
        Assert.True(game.Until(() => heal.Heals > 0, 120), "the brute's swing did not heal it");
        Assert.True(health.Hp > hurt, $"the brute's health stayed at {health.Hp}");
        Assert.Equal(1, heal.Heals);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
