/*
 * Runs a real trial until a living oracle appears, then follows one value from the passive skill,
 * through the stats modifier that skill applies, to the oracle's raw attack. The order matters:
 * the modifier must exist before attack is sampled, and that sample is compared again some steps
 * later.
 */
using Kelvaron.Ecs;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Skills.Logics;
using KV.Combat.Stats;
using KV.Combat.World;
using KV.Config;
using KV.Feature.DS;
using KV.Skills;
using KV.Skills.Modifiers;
using Xunit.Abstractions;

namespace Kelvaron.Game.Tests.Combat.Kinds;

/// <summary>The gloam oracle's steel in the first hero's trial: its attack carries a two-hundredth of its defence.</summary>
[Collection(GameDriver.Collection)]
public sealed class GloamOracleTraitTests(ITestOutputHelper output)
{
    [Fact]
    public void The_oracles_steel_adds_a_two_hundredth_of_its_defence_to_its_attack()
    {
        using var game = GloamFight.Start(new DungeonId(401, 101, Difficulty.Normal), heroLevel: 30);
        var logic = game.Find<DungeonLogic>()!;
        Entity? body = null;
        Assert.True(game.Until(() => (body = HexCovenFight.Living(logic, 121)) is not null, 60 * 120), "no oracle came into the trial");
        var oracle = body!.CharacterOfOrNull()!;
        var steel = Assert.IsType<ScaleAStatsByOtherStatsSkill>(oracle.FindOngoingSkills(new SkillId("121_PassiveStat1_1")).Single());
        // Matching on the applying skill's reference keeps out modifiers from other sources, and
        // SingleOrDefault throws if this skill has two in place at once.
        StatsModifierLogic? written = null;
        Assert.True(game.Until(() => (written = oracle.GetModifiers().OfType<StatsModifierLogic>().SingleOrDefault(m => ReferenceEquals(m.AppliedBy, steel))) is not null, 30),
            "the steel wrote nothing");
        var stats = body!.GetComponent<CharacterStats>()!;
        var attack = stats.Get(StatType.RawAtk)!.FloatValue;
        // Attack is sampled before these steps and defence after them, so a refresh that stacked
        // its bonus would show as a changed attack.
        game.Step(6);
        var defence = stats.Get(StatType.RawDef)!.FloatValue;
        output.WriteLine($"defence {defence}, steel {written!.MainValue}, attack {attack} -> {stats.Get(StatType.RawAtk)!.FloatValue}, power {steel.GetFinalValueOfPowerScale()}");
        Assert.True(defence > 0f, "the oracle has no defence to scale");
        // With a defence of 400 and a power scale of 1, the modifier must hold 400 * 0.005 = 2, to
        // two decimals.
        Assert.Equal(defence * steel.GetFinalValueOfPowerScale() * 0.005f, written.MainValue, 2);
        Assert.True(written.MainValue > 1f, $"the steel adds only {written.MainValue}");
        // It is part of the oracle's attack, and stays so as the skill refreshes it.
        Assert.Equal(attack, stats.Get(StatType.RawAtk)!.FloatValue, 2);
        // The margin of 1 demands attack beyond the bonus itself.
        Assert.True(attack >= written.MainValue + 1f, $"the attack {attack} does not carry the steel {written.MainValue}");
    }
}
