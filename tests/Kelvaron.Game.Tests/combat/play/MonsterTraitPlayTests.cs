using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Skills.Logics;
using KV.Combat.Stats;
using KV.Combat.World;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>Monster traits act in a real fight: the stone brute hits harder up close, by its trait's power scale, for the hit being calculated only.</summary>
[Collection(GameDriver.Collection)]
public sealed class MonsterTraitPlayTests
{
    private static readonly SkillId Trait = new("104_Passive1_1");

    [Fact]
    public void The_brutes_close_range_trait_raises_its_attack_scale_for_each_close_hit_and_takes_it_back_after()
    {
        using var game = MonsterCast.Fight(4);
        var brute = MonsterCast.Await(game, 104, new SkillId("104_NormalAttack1_1"));
        var character = brute.CharacterOfOrNull()!;
        var trait = Assert.IsType<DominanceKvSkill>(Assert.Single(character.FindOngoingSkills(Trait)));
        Assert.Equal(0.25f, trait.PowerScale, 3);
        var scale = brute.GetComponent<CharacterStats>()!.RequireStat(StatType.BuffAtkScale);
        var plain = scale.FloatValue;

        var logic = game.Find<DungeonLogic>()!;
        var hero = logic.Hero!.CharacterOfOrNull()!;
        var dealt = 0;
        logic.World.World.SystemManager.GetSystem<DamageSystem>()!.DamageDealt += (_, e) =>
        {
            if (!ReferenceEquals(e.Attacker, brute)) return;
            dealt++;
        };
        // The hero stands next to the brute, which swings at it.
        hero.SetPosition(character.Position() + new Vector3(character.FacingDirection() == Direction.Left ? -1f : 1f, 0f, 0f));
        character.Cast(new SkillId("104_NormalAttack1_1"), SkillCastingSource.System());
        Assert.True(game.Until(() => dealt > 0, 120), "the brute's swing did not hit the hero");
        Assert.True(trait.Bonuses > 0, "the trait saw no close hit");
        // The bonus is gone once the hit is dealt.
        Assert.Equal(plain, scale.FloatValue, 3);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
