/*
 * Checks the damage formula by itself, with no world or health component: two stat sheets go in
 * and a damage result comes out. A table of cases feeds one theory that calls Calculate and
 * compares damage, crit flag and shield damage. The tests after it cover the random spread, the
 * order of the draws, the scale arguments and the conversion between defence and reduction.
 * Calculate draws from the static GameRandom, so the tests that need repeatable numbers set its
 * state first. The damage log and the two-key lookup table are checked at the end.
 */
using Kelvaron.Engine;

using KV.Combat.Damage;
using CharacterKind = KV.Config.CharacterRole;
using KV.Config;
using Xunit;
using static Kelvaron.Game.Tests.Combat.Damage.Fighters;
using StatType = KV.Combat.Stats.StatType;

namespace Kelvaron.Game.Tests.Combat.Damage;

public class DamageCalculatorTests
{
    private static readonly DamageCalculator Calculator = new();

    /// <summary>
    /// Total is the damage left after the shield but before the spread. ShieldDamage is the hit
    /// before the shield takes its part, so a shield of 30 against 100 gives 70 and 100. It is 0
    /// when a shield is present but cannot absorb, through full penetration or a scale of -1, and
    /// equals Total when the victim has no shield.
    /// </summary>
    public record Case(string Name, (StatType, float)[] Attacker, (StatType, float)[] Victim, SkillCategory Category, SkillDamageType Type,
        CharacterKind Kind, float Total, bool Critical, float ShieldDamage)
    {
        /// <summary>
        /// The test runner shows this text for each row; the record's generated text would print
        /// the arrays as type names.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Lets a row list its stats as plain arguments. With none it gives an empty array, which
    /// stands for a side without stats.
    /// </summary>
    private static (StatType, float)[] A(params (StatType, float)[] v) => v;

    private const SkillCategory Normal = SkillCategory.NormalAttack;
    private const SkillCategory Active = SkillCategory.Skill;
    private const SkillDamageType Physic = SkillDamageType.Physic;

    // Each expected total is worked out by hand from the formula's words; the spread is checked as ±5 % around it.
    public static TheoryData<Case> Cases => new()
    {
        new("raw attack 100 against nothing", A((StatType.RawAtk, 100)), A(), Normal, Physic, CharacterKind.Mob, 100, false, 100),
        new("defence 5000 halves the physical channel", A((StatType.RawAtk, 100)), A((StatType.RawDef, 5000)), Normal, Physic, CharacterKind.Mob, 50, false, 50),
        new("defence penetration flat and scale", A((StatType.RawAtk, 100), (StatType.DefPentFlat, 1000), (StatType.DefPentScale, 0.5f)),
            A((StatType.RawDef, 3000)), Normal, Physic, CharacterKind.Mob, 100f * (1 - 1000f / 6000f), false, 100f * (1 - 1000f / 6000f)),
        new("negative defence floors at triple damage", A((StatType.RawAtk, 100)), A((StatType.RawDef, 1000), (StatType.BuffDefScale, -10)),
            Normal, Physic, CharacterKind.Mob, 300, false, 300),
        new("buff attack flat and scale", A((StatType.RawAtk, 100), (StatType.BuffAtkFlat, 50), (StatType.BuffAtkScale, 1)), A(), Normal, Physic,
            CharacterKind.Mob, 300, false, 300),
        new("normal attack crit uses crit damage plus buff crit damage", A((StatType.RawAtk, 100), (StatType.CritChanceScale, 1),
            (StatType.CritDmgScale, 1.5f), (StatType.BuffCritDmgScale, 0.5f)), A(), Normal, Physic, CharacterKind.Mob, 200, true, 200),
        new("an active skill ignores the ordinary crit", A((StatType.RawAtk, 100), (StatType.CritChanceScale, 1), (StatType.CritDmgScale, 2)), A(),
            Active, Physic, CharacterKind.Mob, 100, false, 100),
        new("an active skill crits on the skill roll", A((StatType.RawAtk, 100), (StatType.SkillCritChanceScale, 1), (StatType.SkillCritDmgScale, 2)),
            A(), Active, Physic, CharacterKind.Mob, 200, true, 200),
        new("skill scale raises an active skill", A((StatType.RawAtk, 100), (StatType.SkillScale, 0.5f), (StatType.BuffSkillScale, 0.5f)), A(),
            Active, Physic, CharacterKind.Mob, 200, false, 200),
        new("a physic skill's element attack adds nothing", A((StatType.RawAtk, 100), (StatType.FireRawAtk, 50)), A(), Active, Physic,
            CharacterKind.Mob, 100, false, 100),
        new("a fire skill carries fire attack plus skill attack", A((StatType.RawAtk, 100), (StatType.FireRawAtk, 50), (StatType.IceRawAtk, 70)), A(),
            Active, SkillDamageType.Fire, CharacterKind.Mob, 150, false, 150),
        new("fire resistance lowers the fire channel", A((StatType.RawAtk, 100), (StatType.FireRawAtk, 50)), A((StatType.FireRawRes, 0.5f)),
            Active, SkillDamageType.Fire, CharacterKind.Mob, 75, false, 75),
        new("defence does not touch the element channel", A((StatType.RawAtk, 100)), A((StatType.RawDef, 5000)), Active, SkillDamageType.Ice,
            CharacterKind.Mob, 100, false, 100),
        new("a move uses weights 1 and 1 in every channel", A((StatType.RawAtk, 100), (StatType.FireRawAtk, 50)), A(), SkillCategory.Dash, Physic,
            CharacterKind.Mob, 150, false, 150),
        new("boss bonus against a boss", A((StatType.RawAtk, 100), (StatType.BossDmgScale, 0.5f), (StatType.HeroDmgScale, 0.25f)), A(), Normal,
            Physic, CharacterKind.Boss, 150, false, 150),
        new("hero bonus against a mob", A((StatType.RawAtk, 100), (StatType.BossDmgScale, 0.5f), (StatType.HeroDmgScale, 0.25f)), A(), Normal,
            Physic, CharacterKind.Mob, 125, false, 125),
        new("boss bonus only for physic hits", A((StatType.RawAtk, 100), (StatType.BossDmgScale, 0.5f)), A(), Active, SkillDamageType.Fire,
            CharacterKind.Elite, 100, false, 100),
        new("physical resistance and resist-all", A((StatType.RawAtk, 100)), A((StatType.PhysicResScale, 0.2f), (StatType.ResAllScale, 0.5f)), Normal,
            Physic, CharacterKind.Mob, 40, false, 40),
        new("expose raises the physical channel", A((StatType.RawAtk, 100)), A((StatType.ExposeScale, 0.5f)), Normal, Physic, CharacterKind.Mob, 150,
            false, 150),
        new("a status modifier of 0 is immune to damage", A((StatType.RawAtk, 100)), A((StatType.StatusModifier, 0)), Normal, Physic,
            CharacterKind.Mob, 0, false, 0),
        new("a shield larger than the hit takes it all", A((StatType.RawAtk, 100)), A((StatType.ShieldFlat, 200)), Normal, Physic, CharacterKind.Mob,
            0, false, 100),
        new("a shield smaller than the hit takes part", A((StatType.RawAtk, 100)), A((StatType.ShieldFlat, 30)), Normal, Physic, CharacterKind.Mob,
            70, false, 100),
        new("shield penetration and shield bonus", A((StatType.RawAtk, 100), (StatType.ShieldPentScale, 0.5f)),
            A((StatType.ShieldFlat, 40), (StatType.ShieldUpScale, 1)), Normal, Physic, CharacterKind.Mob, 60, false, 100),
        new("a fully piercing attacker ignores the shield and consumes none", A((StatType.RawAtk, 100), (StatType.ShieldPentScale, 1)),
            A((StatType.ShieldFlat, 500)), Normal, Physic, CharacterKind.Mob, 100, false, 0),
        new("a shield scaled to nothing absorbs nothing", A((StatType.RawAtk, 100)), A((StatType.ShieldFlat, 500), (StatType.ShieldUpScale, -1)),
            Normal, Physic, CharacterKind.Mob, 100, false, 0),
        new("full physical resistance blocks without going negative", A((StatType.RawAtk, 100), (StatType.FireRawAtk, 50)),
            A((StatType.PhysicResScale, 1.5f)), Normal, Physic, CharacterKind.Mob, 50, false, 50),
    };

    /// <summary>
    /// Several rows depend on the order of steps. Penetration takes the flat part first: (3000 -
    /// 1000) * 0.5 leaves 1000 defence and a reduction of 1000 / 6000, while scaling first would
    /// leave 500. Attack also adds before it scales: (100 + 50) * (1 + 1) = 300. Defence 1000 * (1
    /// - 10) = -9000 is held at a floor where the reduction is -2, hence 100 * 3. A shield of 40 *
    /// (1 + 1) = 80 is halved by penetration to 40, so 60 gets through.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Damage_follows_the_formula(Case c)
    {
        GameRandom.InitState(7);
        var attacker = Sheet(c.Attacker);
        var victim = Sheet(c.Victim);
        var afterShield = c.Total;
        // The spread differs from call to call, so one result could land in the band by luck;
        // twenty draws on the same sheets make a wrong centre likely to show.
        for (var i = 0; i < 20; i++)
        {
            var result = Calculator.Calculate(c.Category, c.Type, 1, 1, attacker, victim, 1, c.Kind);
            // The band lies around the damage after the shield, so the spread must come after
            // absorption. With a shield of 30 the limits are 66.5 and 73.5; spreading the 100
            // first could give 65. The extra 0.01 allows for float rounding and keeps the band
            // open when the total is 0.
            Assert.InRange(result.Damage, afterShield * 0.95f - 0.01f, afterShield * 1.05f + 0.01f);
            Assert.Equal(c.Critical, result.IsCritical);
            // Compared to two decimals without a band, because the spread does not touch this
            // value.
            Assert.Equal(c.ShieldDamage, result.ShieldDamage, 2);
        }
    }

    [Fact]
    public void The_spread_covers_both_sides_of_the_value()
    {
        GameRandom.InitState(3);
        var attacker = Sheet((StatType.RawAtk, 100));
        var victim = Sheet();
        // ToList fixes the sample. Without it Min and Max would each run the query again and look
        // at different draws.
        var values = Enumerable.Range(0, 200).Select(_ => Calculator.Calculate(Normal, Physic, 1, 1, attacker, victim, 1, CharacterKind.Mob).Damage).ToList();
        // A spread that only raised or only lowered the damage would fail one of the two limits,
        // which lie inside the full range of 95 to 105.
        Assert.True(values.Min() < 97 && values.Max() > 103);
    }

    // Both crit rolls are drawn before the spread whatever the chances, so the spread always takes the third number.
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(0.3f)]
    public void The_spread_takes_the_third_draw_whatever_the_crit_chance(float chance)
    {
        var seeded = new RandomSource(7);
        // The state is taken before the three draws, so that Calculate, started from it, meets the
        // same three numbers.
        var state = seeded.State;
        _ = seeded.Value;
        _ = seeded.Value;
        var third = seeded.Value;
        var saved = GameRandom.State;
        try
        {
            GameRandom.State = state;
            var result = Calculator.Calculate(Normal, Physic, 1, 1, Sheet((StatType.RawAtk, 100), (StatType.BuffCritChanceScale, chance)), Sheet(), 1,
                CharacterKind.Mob);
            // The draw maps linearly to a factor from 0.95 to 1.05, so a third draw of 0.5 gives
            // exactly 100. At a chance of 0.3 the hit may crit, and then this plain value does not
            // apply.
            if (!result.IsCritical) Assert.Equal(95f + 10f * third, result.Damage, 3);
        }
        finally
        {
            // GameRandom is shared static state, so it is put back even when the assertion throws.
            GameRandom.State = saved;
        }
    }

    /// <summary>
    /// All three scale arguments multiply together: 100 * 2 * 1.5 * 0.5 = 150, before the spread.
    /// </summary>
    [Fact]
    public void Scales_multiply_the_attack()
    {
        var attacker = Sheet((StatType.RawAtk, 100));
        var result = Calculator.Calculate(Normal, Physic, 2, 1.5f, attacker, Sheet(), 0.5f, CharacterKind.Mob);
        Assert.InRange(result.Damage, 150 * 0.95f, 150 * 1.05f);
    }

    /// <summary>
    /// Reduction is defence / (defence + 5000): 5000 / 10000 = 0.5, and -3333.33 / 1666.67 = -2,
    /// which means triple damage. The way back is 5000 * r / (1 - r).
    /// </summary>
    [Theory]
    [InlineData(5000f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(-3333.3333f, -2f)]
    public void Defence_to_reduction_and_back(float defence, float reduction)
    {
        Assert.Equal(reduction, DamageCalculator.DefenceToReduction(defence), 3);
        // The way back divides by 1 - r, so it has a finite answer only below a reduction of 1. It
        // is compared to whole numbers because the inputs are rounded.
        if (reduction < 1) Assert.Equal(defence, DamageCalculator.ReductionToDefence(reduction), 0);
    }

    /// <summary>
    /// At 1 the inverse would divide by zero and above 1 it would turn negative, so both inputs
    /// must answer Bound.
    /// </summary>
    [Fact]
    public void A_full_reduction_shows_as_the_highest_defence_not_infinity()
    {
        Assert.Equal(DamageCalculator.Bound, DamageCalculator.ReductionToDefence(1f));
        Assert.Equal(DamageCalculator.Bound, DamageCalculator.ReductionToDefence(1.5f));
    }

    [Fact]
    public void Defence_is_clamped_to_its_lowest_value()
    {
        // The attacker's empty sheet brings no penetration, so the victim's stats alone give 100 *
        // (1 - 1000) = -99900, far below the clamp.
        var breakdown = Calculator.CalculateDefence(Sheet(), Sheet((StatType.RawDef, 100), (StatType.BuffDefScale, -1000)));
        Assert.Equal(DamageCalculator.LowestDefence, breakdown.Total, 2);
    }

    [Fact]
    public void The_log_prints_name_colon_value_lines()
    {
        var log = new DamageLog();
        log.Add("atk", 10);
        log.Add("def", 2.5f);
        // Each entry ends in a bare line feed, the last one too; whole numbers carry no decimals
        // and the fraction uses a point.
        Assert.Equal("atk:10\ndef:2.5\n", log.ToText());
    }
}

public class TwoKeyTableTests
{
    [Fact]
    public void Missing_pairs_answer_the_default()
    {
        // The default is -1 rather than 0, so a miss cannot be mistaken for a float that was never
        // set.
        var table = new TwoKeyTable<string, int, float>(-1f);
        Assert.Equal(-1f, table.Select("a", 1));
        table.Set("a", 1, 5f);
        Assert.Equal(5f, table.Select("a", 1));
        // Two kinds of miss follow: a known first key with an unknown second, then an unknown
        // first key.
        Assert.Equal(-1f, table.Select("a", 2));
        Assert.Equal(-1f, table.Select("b", 1));
        // The table still enumerates a single item here, after the misses above.
        Assert.Single(table);
    }
}
