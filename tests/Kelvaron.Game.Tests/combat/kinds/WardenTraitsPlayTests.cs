using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.Damage;
using KV.Combat.Skills.Logics;
using KV.Combat.Stats;
using KV.Combat.World;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Kinds;

/// <summary>
/// The hex warden's damage traits against the hero in the tower fight: every hit it lands is followed by one bonus
/// hit of a tenth of its attack that never chains, and its attack bonus holds while the hero it watches is unhurt.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class WardenTraitsPlayTests
{
    private static bool Stray(LogEntry e) => e.Exception is not null || e.Level == LogLevel.Exception;

    private static T Passive<T>(Entity warden, string id) where T : Skill =>
        Assert.IsType<T>(warden.CharacterOfOrNull()!.FindOngoingSkills(new SkillId(id)).Single());

    [Fact]
    public void Each_wardens_hit_on_the_hero_brings_one_bonus_hit_that_never_chains()
    {
        using var game = HexCovenFight.Start(out var logic);
        Entity? found = null;
        Assert.True(game.Until(() => (found = HexCovenFight.Living(logic, 108)) is not null, 60 * 30), "no warden came into the fight");
        var warden = found!;
        var bonus = Passive<BonusHitKvSkill>(warden, "108_Passive2_1");
        var hero = logic.Hero!;
        var health = hero.GetComponent<HealthComponent>()!;
        var dealt = new List<float>();
        logic.World.World.SystemManager.GetSystem<DamageSystem>()!.DamageDealt += (_, e) =>
        {
            if (ReferenceEquals(e.Attacker, warden) && ReferenceEquals(e.target, hero)) dealt.Add(e.Damage);
        };
        var wardenHealth = warden.GetComponent<HealthComponent>()!;
        // Both are kept standing: the test watches the warden's hits, not who wins.
        Assert.True(game.Until(() =>
        {
            if (health.Hp < health.MaxHp / 2) health.SetHp(health.MaxHp);
            if (wardenHealth.Hp < wardenHealth.MaxHp / 2) wardenHealth.SetHp(wardenHealth.MaxHp);
            return bonus.BonusHits >= 2;
        }, 60 * 60), $"{bonus.BonusHits} bonus hits after {dealt.Count} of the warden's hits, {dealt.Sum()} damage");
        game.Step(2);
        // Each of the warden's own hits is paired with exactly one bonus: no bonus brings another.
        Assert.Equal(2 * bonus.BonusHits, dealt.Count);
        Assert.DoesNotContain(game.Log.Entries, Stray);
    }

    [Fact]
    public void The_wardens_attack_bonus_holds_while_the_hero_is_unhurt_and_comes_back_when_healed()
    {
        using var game = HexCovenFight.Start(out var logic);
        Entity? found = null;
        Assert.True(game.Until(() => (found = HexCovenFight.Living(logic, 108)) is not null, 60 * 30), "no warden came into the fight");
        var warden = found!;
        var first = Passive<FirstBloodKvSkill>(warden, "108_Passive1_1");
        var atkBonus = warden.GetComponent<CharacterStats>()!.RequireStat(StatType.AtkBonus);
        var health = logic.Hero!.GetComponent<HealthComponent>()!;

        // At full health the watched hero gives the bonus at the next step.
        health.SetHp(health.MaxHp);
        game.Step(2);
        Assert.True(first.HasBonus);
        Assert.Equal(0.1f, atkBonus.FloatValue, 3);
        // A deep wound takes it away (the hero's own healing does not fill it within a step).
        health.SetHp(health.MaxHp * 6 / 10);
        game.Step();
        Assert.False(first.HasBonus);
        Assert.Equal(0f, atkBonus.FloatValue, 3);
        // Back at full health, it returns.
        health.SetHp(health.MaxHp);
        game.Step();
        Assert.True(first.HasBonus);
        Assert.Equal(0.1f, atkBonus.FloatValue, 3);
        Assert.DoesNotContain(game.Log.Entries, Stray);
    }
}
