/*
 * Pins how a StatSheet turns flat amounts and percentages into totals. The attack, defence and
 * health kinds are paired: the flat and the percentage key lead to one shared entry, whose total
 * is flat × (1 + scale). Other kinds keep a single sum. Each test builds its own sheets, so no
 * state passes between them.
 */
using KV.Events;

namespace Kelvaron.Game.Tests.Features.Events;

public class StatSheetTests
{
    [Fact]
    public void Percentage_multiplies_the_flat_sum_through_one_shared_entry()
    {
        // 100 flat with a scale of 0.2 gives 100 × (1 + 0.2) = 120, and both keys must report that
        // same total.
        var sheet = new StatSheet();
        sheet.GetEntry(StatType.AtkFlat).AddFlat(100);
        sheet.GetEntry(StatType.AtkScale).Add(0.2f);

        Assert.Equal(120f, sheet.GetEntry(StatType.AtkFlat).Total(), 3);
        Assert.Same(sheet.GetEntry(StatType.AtkFlat), sheet.GetEntry(StatType.AtkScale));
        Assert.Equal(120f, sheet.Total(StatType.AtkScale), 3);
    }

    /// <summary>
    /// Elemental attack is paired but elemental resistance is not, so a name ending in Flat or
    /// Scale does not settle it.
    /// </summary>
    [Theory]
    [InlineData(StatType.Invalid, false)]
    [InlineData(StatType.HealthBarCount, false)]
    [InlineData(StatType.AtkScale, true)]
    [InlineData(StatType.HpFlat, true)]
    [InlineData(StatType.IceAtkFlat, true)]
    [InlineData(StatType.FireResScale, false)]
    [InlineData(StatType.DustScale, false)]
    [InlineData(StatType.DmgReduction, false)]
    public void Only_the_attack_defence_and_health_kinds_are_paired(StatType type, bool paired)
    {
        Assert.Equal(paired, StatSheet.IsPaired(type));
        Assert.Equal(paired, new StatSheet().GetEntry(type).Paired);
    }

    [Fact]
    public void Unpaired_kind_sums_both_adds_into_its_flat_part()
    {
        // Without a pair, Add lands in the flat part too: 0.25 + 0.5 = 0.75, where a paired entry
        // would give 0.5 × 1.25 = 0.625.
        var entry = new StatSheet().GetEntry(StatType.DustScale);
        entry.Add(0.25f);
        entry.AddFlat(0.5f);
        Assert.Equal(0.75f, entry.Total(), 4);
        Assert.Equal(0f, entry.Scale);
    }

    [Fact]
    public void Empty_sheet_makes_and_keeps_a_zero_entry()
    {
        // GetEntry creates and stores the entry on first access, so even a plain read makes the
        // sheet's Entries grow.
        var sheet = new StatSheet();
        var entry = sheet.GetEntry(StatType.CritChanceScale);
        Assert.Equal(0f, entry.Total());
        Assert.Same(entry, sheet.GetEntry(StatType.CritChanceScale));
        Assert.Single(sheet.Entries);
    }

    [Fact]
    public void Merge_adds_every_kind_once_and_skips_the_percentage_keys()
    {
        var target = new StatSheet();
        target.GetEntry(StatType.HpFlat).AddFlat(10);
        var source = new StatSheet();
        source.GetEntry(StatType.HpFlat).AddFlat(5);
        source.GetEntry(StatType.HpScale).Add(1f);
        source.GetEntry(StatType.DustScale).Add(0.1f);

        // Merge changes its first argument and returns that same sheet.
        Assert.Same(target, StatSheet.Merge(target, source));

        Assert.Equal(30f, target.Total(StatType.HpFlat), 3); // (10 + 5) × (1 + 1): the scale was added once, not twice
        Assert.Equal(0.1f, target.Total(StatType.DustScale), 4);
        // After the merge these seven keys are absent, while each other StatType value has an
        // entry, even one neither sheet had touched. A new paired percentage kind has to join this
        // list.
        var percentageKinds = new[]
        {
            StatType.AtkScale, StatType.DefScale, StatType.HpScale, StatType.FireAtkScale,
            StatType.LightningAtkScale, StatType.PoisonAtkScale, StatType.IceAtkScale,
        };
        foreach (var type in Enum.GetValues<StatType>())
            Assert.Equal(!percentageKinds.Contains(type), target.Entries.ContainsKey(type));
    }
}
