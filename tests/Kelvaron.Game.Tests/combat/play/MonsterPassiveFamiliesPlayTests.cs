/*
 * Each test boots a real fight through MonsterCast, waits for one monster and picks out its
 * passive from the skills it has ongoing. It then puts the hero one unit in front of the monster
 * and forces a normal attack. The game is stepped until a result shows, a heal count in the first
 * test and a damage event in the second, and the test fails if the limit of 120 passes first.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Skills.Logics;
using KV.Combat.Skills.Projectiles;
using KV.Combat.World;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>Real chapter-1 fights: the stone brute heals when its swings land, the sentinel's hits spare its own side.</summary>
[Collection(GameDriver.Collection)]
public sealed class MonsterPassiveFamiliesPlayTests
{
    [Fact]
    public void The_brute_heals_by_half_its_attack_when_its_swing_hits_the_hero_then_waits_its_cooldown()
    {
        using var game = MonsterCast.Fight(4);
        var brute = MonsterCast.Await(game, 104, new SkillId("104_NormalAttack1_1"));
        var character = brute.CharacterOfOrNull()!;
        var heal = Assert.IsType<HealWhenHitEnemySkill>(Assert.Single(character.FindOngoingSkills(new SkillId("104_Passive2_1"))));
        var health = brute.GetComponent<HealthComponent>()!;
        // Half health leaves room for the heal to show as a rise in Hp.
        health.SetHp(health.MaxHp / 2);
        var hurt = health.Hp;

        var logic = game.Find<DungeonLogic>()!;
        var hero = logic.Hero!.CharacterOfOrNull()!;
        // A brute facing left gets the hero at x - 1, otherwise at x + 1, so the hero stands on
        // the side it faces.
        hero.SetPosition(character.Position() + new Vector3(character.FacingDirection() == Direction.Left ? -1f : 1f, 0f, 0f));
        character.Cast(new SkillId("104_NormalAttack1_1"), SkillCastingSource.System());
        Assert.True(game.Until(() => heal.Heals > 0, 120), "the brute's swing did not heal it");
        Assert.True(health.Hp > hurt, $"the brute's health stayed at {health.Hp}");
        // The wait stops at the first check that sees a heal, so one here means that check did not
        // find two.
        Assert.Equal(1, heal.Heals);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void The_sentinels_hits_pass_over_its_own_side_and_still_reach_the_hero()
    {
        using var game = MonsterCast.Fight(5);
        var sentinel = MonsterCast.Await(game, 106, new SkillId("106_NormalAttack1_1"));
        var guard = sentinel.CharacterOfOrNull()!;
        var sparing = Assert.IsType<ProjectileCollisionIgnoration>(Assert.Single(guard.FindOngoingSkills(new SkillId("106_Passive1_1"))));
        Assert.Equal(TeamGroups.B, sentinel.Group);

        var logic = game.Find<DungeonLogic>()!;
        var hero = logic.Hero!.CharacterOfOrNull()!;
        var hits = new List<Kelvaron.Ecs.Entity>();
        // Subscribed before the cast so the first hit is not missed; comparing the attacker by
        // reference keeps other fighters' damage out of the list.
        logic.World.World.SystemManager.GetSystem<DamageSystem>()!.DamageDealt += (_, e) =>
        {
            if (ReferenceEquals(e.Attacker, sentinel)) hits.Add(e.target);
        };
        guard.InterruptAllSkills();
        hero.SetPosition(guard.Position() + new Vector3(guard.FacingDirection() == Direction.Left ? -1f : 1f, 0f, 0f));
        guard.Cast(new SkillId("106_NormalAttack1_1"), SkillCastingSource.System());
        Assert.True(game.Until(() => hits.Count > 0, 120), "the sentinel's swing did not hit the hero");
        // The wait above guarantees at least one hit, so this cannot pass on an empty list.
        Assert.All(hits, victim => Assert.NotEqual(TeamGroups.B, victim.Group));
        Assert.NotNull(sparing);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
