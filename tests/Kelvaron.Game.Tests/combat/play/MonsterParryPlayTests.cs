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

/// <summary>A real chapter-1 fight: the iron sentinel raises its shield, parries the hero's attack and counters it.</summary>
[Collection(GameDriver.Collection)]
public sealed class MonsterParryPlayTests
{
    private static readonly SkillId Guard = new("106_Skill1_1");
    private static readonly SkillId Slash = new("1_NormalAttack1_1");

    [Fact]
    public void The_sentinels_shield_parries_a_strike_from_the_front_and_its_counter_hits_the_parried_hero()
    {
        using var game = MonsterCast.Fight(5);
        var sentinel = MonsterCast.Await(game, 106, Guard);
        var logic = game.Find<DungeonLogic>()!;
        var hero = logic.Hero!.CharacterOfOrNull()!;
        var guard = sentinel.CharacterOfOrNull()!;

        // The hero stands a step before the sentinel, the two facing each other.
        guard.InterruptAllSkills();
        hero.InterruptAllSkills();
        var at = guard.Position();
        hero.SetPosition(at + new Vector3(-1.2f, 0f, 0f));
        hero.SetFacingDirectionToRight();
        guard.SetFacingDirectionToLeft();
        var skill = Assert.IsType<ParryKvSkill>(guard.Cast(Guard, SkillCastingSource.EnemyDeath()));
        Assert.True(game.Until(() => skill.BlockProjectile is not null, 30), "the shield did not rise");
        var hpBefore = logic.Hero!.GetComponent<HealthComponent>()!.Hp;
        hero.Cast(Slash, SkillCastingSource.System());

        Assert.True(game.Until(() => skill.Parried, 30), "the shield did not parry the slash");
        Assert.Contains(hero, skill.ParriedCharacters);
        Assert.Equal(1, skill.GetPhaseNumber() - 1);
        // The counter comes in the next phase and hits the parried hero.
        Assert.True(game.Until(() => logic.Hero!.GetComponent<HealthComponent>()!.Hp < hpBefore, 60), "the counter did not hit the hero");
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
