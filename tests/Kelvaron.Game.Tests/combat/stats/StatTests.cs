/*
 * Pins the arithmetic of single stats first, then the values a character starts with. The first
 * class adds and removes modifiers on float, int, bool and consumable stats and reads the result
 * after each change. The second builds CharacterStats from a stat sheet and a constant
 * configuration, then checks the derived stats, the choice of elemental attack and the weight
 * levels. Two enums share a name here: plain StatType is the combat one, while sheet entries spell
 * out KV.Events.StatType.
 */
using KV.Combat.Skills.Modifiers;
using KV.Combat.Stats;
using KV.Config;
using KV.Events;
using Xunit;
using StatType = KV.Combat.Stats.StatType;

namespace Kelvaron.Game.Tests.Combat.Stats;

public class StatTests
{
    [Fact]
    public void Float_stat_sums_flat_and_percentage_of_base()
    {
        var s = Stat.Float(StatType.RawAtk, 100);
        var flat = s.AddModifier(StatOperator.Addition, 20);
        // The percentage is taken of the base alone: 100 + 20 + 100 × 0.5 = 170. Applied after the
        // flat part it would give 180.
        s.AddModifier(StatOperator.Percentage, 0.5f);
        Assert.Equal(170f, s.FloatValue);
        Assert.True(s.RemoveModifier(flat));
        Assert.Equal(150f, s.FloatValue);
        // A modifier that has already been removed is reported as not found.
        Assert.False(s.RemoveModifier(flat));
        // Modifiers stay when the base changes: 10 + 10 × 0.5 = 15.
        s.SetFloatBase(10);
        Assert.Equal(15f, s.FloatValue);
    }

    [Fact]
    public void A_modifier_on_one_stat_reaches_no_other_that_never_had_one()
    {
        var untouched = Stat.Float(StatType.RawAtk, 100);
        var removedFrom = Stat.Int(StatType.Aether, 10);
        var shield = new ConsumableStat(StatType.ShieldFlat, 40, 0);
        // Removing a modifier that was never added returns false and must leave the stat without
        // modifiers, which the count of 0 below confirms.
        Assert.False(removedFrom.RemoveModifier(new StatModifier(StatOperator.Addition, 5)));

        var other = Stat.Float(StatType.RawAtk, 50);
        other.AddModifier(StatOperator.Addition, 25);
        shield.AddModifier(StatOperator.Addition, -10);

        // The stats without modifiers are read only after two others received theirs, so a
        // modifier list shared between stats would show here.
        Assert.Equal((100f, 0), (untouched.FloatValue, untouched.ModifierCount));
        Assert.Equal((10, 0), (removedFrom.IntValue, removedFrom.ModifierCount));
        Assert.Equal((75f, 1), (other.FloatValue, other.ModifierCount));
        Assert.Equal((30, 1), (shield.IntValue, shield.ModifierCount));
        untouched.SetFloatBase(80);
        Assert.Equal(80f, untouched.FloatValue);
    }

    [Fact]
    public void Int_stat_truncates_each_flat_and_the_percentage_part()
    {
        var s = Stat.Int(StatType.Aether, 10);
        s.AddModifier(StatOperator.Addition, 2.9f);
        s.AddModifier(StatOperator.Addition, 2.9f);
        s.AddModifier(StatOperator.Percentage, 0.15f);
        // Each part loses its fraction before the sum: 10 + 2 + 2 + 1 = 15, where 1 is what
        // remains of 1.5. Adding the fractions first would give 17.3.
        Assert.Equal(15, s.IntValue);
    }

    /// <summary>
    /// The row with a single -1 stays false, so the toggle's value matters and not just how many
    /// were added.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 1f }, false)]
    [InlineData(new[] { 1f }, true)]
    [InlineData(new[] { -1f }, false)]
    [InlineData(new[] { 1f, 1f, 1f }, true)]
    public void Bool_stat_flips_on_an_odd_toggle_count(float[] toggles, bool expected)
    {
        var s = Stat.Bool(StatType.Invisible, false);
        foreach (var t in toggles) s.AddModifier(StatOperator.Toggle, t);
        Assert.Equal(expected, s.BoolValue);
    }

    [Fact]
    public void Wrong_kind_and_operator_are_refused_with_their_messages()
    {
        var b = Stat.Bool(StatType.Vanish, false);
        // The messages are compared whole, and they differ by operation: adding to a bool stat
        // says "Boolean mode", reading it as a float says "Bool mode".
        Assert.Equal("Boolean mode", Assert.Throws<InvalidOperationException>(() => b.AddModifier(StatOperator.Addition, 1)).Message);
        Assert.Equal("Bool mode", Assert.Throws<InvalidOperationException>(() => b.FloatValue).Message);
        var i = Stat.Int(StatType.Immune, 0);
        Assert.Equal("Int mode", Assert.Throws<InvalidOperationException>(() => i.FloatValue).Message);
        var f = Stat.Float(StatType.AtkSpeed, 1);
        var e = Assert.Throws<InvalidOperationException>(() => f.AddModifier(StatOperator.Toggle, 1));
        Assert.Equal("Missing logic to handle operator of Toggle", e.Message);
        // The refused toggle is still counted, while the value remains the base of 1.
        Assert.Equal(1, f.ModifierCount);
        Assert.Equal(1f, f.FloatValue);
    }

    [Fact]
    public void Bounded_float_reads_its_lower_bound()
    {
        var s = Stat.FloatWithLowerBound(StatType.MoveSpeed, 1.5f, 2f);
        Assert.Equal(2f, s.FloatValue);
        Assert.Equal(1.5f, Stat.Float(StatType.MoveSpeed, 1.5f).FloatValue);
    }

    [Fact]
    public void Shield_nets_drains_against_gains_and_clamps_at_its_floor()
    {
        var shield = new ConsumableStat(StatType.ShieldFlat, 100, 0);
        var drain = (ConsumableModifier)shield.AddModifier(StatOperator.Addition, -30);
        Assert.Equal(70, shield.IntValue);
        var gain = (ConsumableModifier)shield.AddModifier(StatOperator.Addition, 50);
        Assert.Equal(120, shield.IntValue);
        // The drain of 30 is paid out of the gain of 50, which leaves 0 and 20. The value is then
        // the base of 100 plus the 20 still remaining.
        Assert.Equal(0f, drain.RemainingAmount);
        Assert.Equal(20f, gain.RemainingAmount);
        var big = (ConsumableModifier)shield.AddModifier(StatOperator.Addition, -500);
        // Only 120 is there to take from, so a drain of 500 stops at the floor of 0. Its remaining
        // amount is 0 as well, and the excess of 380 is not carried on.
        Assert.Equal(0, shield.IntValue);
        Assert.Equal(0f, big.RemainingAmount);
        Assert.Throws<InvalidOperationException>(() => shield.AddModifier(StatOperator.Toggle, 1));
        // The three accepted modifiers are counted. The refused toggle is not, unlike on a float
        // stat.
        Assert.Equal(3, shield.ModifierCount);
    }

    [Fact]
    public void Collection_finds_by_type_and_refuses_a_second_of_one_type()
    {
        var c = new StatCollection();
        Assert.False(c.Find(StatType.RawAtk, out _));
        Assert.True(c.Add(Stat.Float(StatType.RawAtk, 1)));
        Assert.False(c.Add(Stat.Float(StatType.RawAtk, 2)));
        // The value is still 1, so the refused second stat did not replace the first.
        Assert.Equal(1f, c.Get(StatType.RawAtk)!.FloatValue);
        Assert.Null(c.Get(StatType.Hp));
    }
}

public class CharacterStatsTests
{
    private static CharacterConstantStat Config() => new()
    {
        moveSpeed = 5, minMoveSpeedScale = 0.5f, immovable = true, flying = false,
        shackleWeight = "Light", knockbackWeight = "Medium", knockdownWeight = "Heavy", paralysisWeight = "Light_2", sleepWeight = "Ultimate",
    };

    [Fact]
    public void Sheet_and_configuration_give_the_initial_values()
    {
        var sheet = new StatSheet();
        sheet.GetEntry(KV.Events.StatType.AtkFlat).AddFlat(40);
        sheet.GetEntry(KV.Events.StatType.FireAtkLinkScale).AddFlat(0.5f);
        sheet.GetEntry(KV.Events.StatType.MoveSpeedFlat).AddFlat(50);
        sheet.GetEntry(KV.Events.StatType.ShieldFlat).AddFlat(30);
        var stats = new CharacterStats(sheet, Config());
        Assert.Equal(40f, stats.RequireStat(StatType.RawAtk).FloatValue);
        // The fire attack is derived by link: 40 raw attack × 0.5 = 20.
        Assert.Equal(20f, stats.RequireStat(StatType.FireRawAtk).FloatValue);
        // The configured speed is 5, and the sheet's flat 50 raises it by 0.5 rather than by 50.
        Assert.Equal(5.5f, stats.RequireStat(StatType.MoveSpeed).FloatValue);
        // The configured scale of 0.5 on a speed of 5 gives 2.5, and the bound comes out as 2.
        Assert.Equal(2, stats.RequireStat(StatType.MoveSpeed).LowerBound);
        Assert.Equal(30, stats.RequireStat(StatType.ShieldFlat).IntValue);
        Assert.IsType<ConsumableStat>(stats.RequireStat(StatType.ShieldFlat));
        // Weight names become numbers: Medium reads 200 and Ultimate 500.
        Assert.Equal(200f, stats.RequireStat(StatType.KnockbackWeight).FloatValue);
        Assert.Equal(500f, stats.RequireStat(StatType.SleepWeight).FloatValue);
        Assert.True(stats.RequireStat(StatType.Immovable).BoolValue);
        Assert.True(stats.RequireStat(StatType.Fallable).BoolValue);
        Assert.Equal(100, stats.RequireStat(StatType.Aether).IntValue);
        // Get answers null for a stat that was not created, so callers of Get must expect it.
        Assert.Null(stats.Get(StatType.DieSkillMinorId));
        Assert.Null(stats.Get(StatType.Invalid));
        Assert.Equal((StatType.FireRawAtk, true), stats.ElementalAttack());
    }

    [Fact]
    public void Elemental_attack_takes_the_first_above_zero_or_falls_back_to_raw()
    {
        var none = new CharacterStats(new StatSheet(), Config());
        // With an empty sheet no element is above zero, so raw attack is returned, and the flag
        // says that it is not elemental.
        Assert.Equal((StatType.RawAtk, false), none.ElementalAttack());
        var sheet = new StatSheet();
        sheet.GetEntry(KV.Events.StatType.PoisonAtkFlat).AddFlat(12);
        Assert.Equal((StatType.PoisonRawAtk, true), new CharacterStats(sheet, Config()).ElementalAttack());
    }

    [Fact]
    public void Bad_weight_name_is_an_error_naming_it()
    {
        var config = Config();
        config.sleepWeight = "Feather";
        // The names are parsed in the constructor, so a bad one fails before any stat can be read.
        var e = Assert.Throws<ArgumentException>(() => new CharacterStats(new StatSheet(), config));
        Assert.Contains("Feather", e.Message);
    }

    /// <summary>
    /// A weight that equals a level's own number takes that level, as 200 gives Medium. One beyond
    /// the top, 9999, stays at Ultimate.
    /// </summary>
    [Theory]
    [InlineData(260f, WeightLevel.Medium_5)]
    [InlineData(99f, WeightLevel.Light)]
    [InlineData(9999f, WeightLevel.Ultimate)]
    [InlineData(200f, WeightLevel.Medium)]
    public void Level_for_weight_is_the_heaviest_not_above_it(float weight, WeightLevel expected) =>
        Assert.Equal(expected, WeightLevels.LevelFor(weight));

    /// <summary>
    /// Each step is worth 100, so 4 gives 400, while -3 gives 0 and not -300.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(4, 400)]
    public void Scaled_steps_never_go_below_zero(int n, int expected) => Assert.Equal(expected, WeightLevels.ScaledSteps(n));

    [Fact]
    public void Weight_names_parse_and_compare()
    {
        Assert.Equal(WeightLevel.Light_3, WeightLevels.Parse("Light_3"));
        // A plain enum parse would accept digits, so this pins that only names are allowed.
        Assert.Throws<ArgumentException>(() => WeightLevels.Parse("300"));
        Assert.True(WeightLevels.IsHeavier(300, 200));
        // Equal weights do not count as heavier.
        Assert.False(WeightLevels.IsHeavier(200, 200));
    }
}
