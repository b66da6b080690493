/*
 * Checks how items are rolled, levelled, ascended, evolved and copied, mostly against the shipped
 * tables reached through Config. Rolls come from the shared GameRandom, so tests that count draws
 * seed it first and turn the draws into a list before examining them. One test registers two tiny
 * tables of its own to reach a failure in the generator.
 */
using Kelvaron.Engine;
using KV.Config;
using KV.Events;
using KV.Feature.E;
using Kelvaron.Game.Tests.Config;

namespace Kelvaron.Game.Tests.Features.Equipment;

/// <summary>Items rolled from the shipped tables, and the growth of their definitions.</summary>
public sealed class EquipmentGenerationTests
{
    private static ConfigManager Config => ShippedConfig.Manager;
    private static readonly CharacterId Vodire = new(1, 1);

    private static Dictionary<T, double> Shares<T>(IEnumerable<T> draws) where T : notnull
    {
        // Materialised because the draws are walked twice, for grouping and for the count; a lazy
        // sequence would roll again. Three rings in four draws give Ring 0.75. A value that was
        // not drawn has no entry, so callers must treat a missing key as 0.
        var list = draws.ToList();
        return list.GroupBy(d => d).ToDictionary(g => g.Key, g => (double)g.Count() / list.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Ten_thousand_seeded_draws_of_a_shipped_reward_table_follow_its_weights(int rewardId)
    {
        var info = Config.Get<RewardConfig>().GetEquipmentReward(rewardId)!;
        GameRandom.InitState(20261230);
        var generator = new EquipmentGenerator();
        var items = Enumerable.Range(0, 10_000)
            .Select(_ => generator.GenerateWeighted(info.TypeRates(), info.RarityRates(), info.GradeRates(), info.VisualIdRates(), Vodire, Config))
            .ToList();

        // Checks both directions: each listed key appears with its share of the total weight, give
        // or take 0.02, and nothing outside the table appears. Weight 1 of a total of 4 has to
        // land between 0.23 and 0.27, and weight 0 may reach at most 0.02.
        void Within<T>(IEnumerable<(T Key, int Weight)> rates, Dictionary<T, double> seen) where T : notnull
        {
            var table = rates.ToList();
            double total = table.Sum(r => r.Weight);
            foreach (var (key, weight) in table) Assert.InRange(seen.GetValueOrDefault(key), weight / total - 0.02, weight / total + 0.02);
            Assert.All(seen.Keys, k => Assert.Contains(table, r => r.Key.Equals(k)));
        }
        Within(info.TypeRates().Select(r => (r.Key, r.Weight)), Shares(items.Select(i => i.Slot)));
        Within(info.RarityRates().Select(r => (r.Key, r.Weight)), Shares(items.Select(i => i.Rarity)));
        Within(info.VisualIdRates().Select(r => (r.Key, r.Weight)), Shares(items.Select(i => i.Id)));
        // Grade One is expected although the table's grade rates are passed in, because generation
        // starts each item at that grade.
        Assert.All(items, i => Assert.Equal(EquipmentGrade.One, i.Grade));
        Assert.All(items, i => Assert.InRange(i.MainStatRoll, 0f, 0.1f));
        Assert.All(items, i => Assert.Equal(i.SubStats.Count, i.SubStats.Select(s => s.StatType).Distinct().Count()));
    }

    [Fact]
    public void Sub_stat_counts_follow_the_rarity_and_a_set_piece_always_gets_the_most()
    {
        GameRandom.InitState(7);
        var generator = new EquipmentGenerator();
        // Apart from the number of draws, the two series differ only in the id, 1 here and 4 for
        // the set piece.
        var plain = Enumerable.Range(0, 400).Select(_ => generator.Generate(EquipmentSlot.Weapon, Rarity.Epic, EquipmentGrade.One, 1, Vodire, Config).SubStats.Count).ToList();
        var setPiece = Enumerable.Range(0, 100).Select(_ => generator.Generate(EquipmentSlot.Weapon, Rarity.Epic, EquipmentGrade.One, 4, Vodire, Config).SubStats.Count).ToList();

        // Demands that 2 and 3 both turn up and nothing else does, so the series must be long
        // enough to hit each count.
        Assert.Equal(new[] { 2, 3 }, plain.Distinct().Order());
        Assert.All(setPiece, n => Assert.Equal(3, n));
    }

    [Fact]
    public void A_generated_item_is_of_grade_one_whatever_grade_is_asked()
    {
        // Needs no seed, since the four checked values do not depend on a roll.
        var item = new EquipmentGenerator().Generate(EquipmentSlot.Ring, Rarity.Epic, EquipmentGrade.Three, 4, Vodire, Config);
        Assert.Equal((EquipmentSlot.Ring, Rarity.Epic, EquipmentGrade.One, 4), (item.Slot, item.Rarity, item.Grade, item.Id));
    }

    [Fact]
    public void Weighted_pick_never_draws_a_zero_weight_and_reports_an_empty_table()
    {
        GameRandom.InitState(3);
        EquipmentTypeRate[] rates = [new(EquipmentSlot.Helm, 0), new(EquipmentSlot.Ring, 3), new(EquipmentSlot.Pant, 1)];
        var draws = Enumerable.Range(0, 4000).Select(_ => EquipmentUtilities.PickByRate(rates)!.Key).ToList();
        Assert.DoesNotContain(EquipmentSlot.Helm, draws);
        // Weights 3 and 1 should give about 3000 rings and 1000 pants in 4000 draws, a ratio near
        // 3.
        Assert.InRange(draws.Count(d => d == EquipmentSlot.Ring) / (double)draws.Count(d => d == EquipmentSlot.Pant), 2.6, 3.4);

        using var log = Log.Capture();
        // A table whose weights add up to zero counts as empty: the pick returns null and logs an
        // error instead of throwing, so callers have to handle null.
        Assert.Null(EquipmentUtilities.PickByRate(new[] { new EquipmentTypeRate(EquipmentSlot.Helm, 0) }));
        Assert.Contains(log.Errors, e => e.Message == "Array EquipmentTypeRate  is empty");
        // The text "V=7" yields weight 0, not 7, and an entry of weight 0 is not picked.
        Assert.Equal(0, new EquipmentGradeRate("V=7").Weight);
    }

    [Fact]
    public void Rolling_more_sub_stats_than_a_slot_has_types_ends_the_generation()
    {
        // Built by hand so the tables contradict each other: Mythic asks for exactly 4 sub stats,
        // but a ring has only 3 stat types listed. As an item does not repeat a type, the
        // generator runs out and must throw.
        var manager = new ConfigManager(new FixtureLoader());
        manager.Register(ConfigFixtures.Read<EquipmentUniversalConfig>("""
            { "constant": { "0": { "maxRarity": "Mythic" } },
              "mainStatTypes": { "1": { "equipmentType": "Ring", "mainStatType": "AtkFlat" } },
              "rarityInfos": { "1": { "rarity": "Mythic", "bonusStatCount": [4, 4], "levelCap": 10, "randomRange": [0, 0] } } }
            """), string.Empty);
        manager.Register(ConfigFixtures.Read<EquipmentGenerationConfig>("""
            { "bonusStatTypeAvailables": {
                "1": { "statType": "AtkFlat", "ring": 1 }, "2": { "statType": "DefFlat", "ring": 1 }, "3": { "statType": "HpFlat", "ring": 1 } } }
            """), string.Empty);
        var error = Assert.Throws<InvalidOperationException>(() =>
            new EquipmentGenerator().Generate(EquipmentSlot.Ring, Rarity.Mythic, EquipmentGrade.One, 1, Vodire, manager));
        Assert.Equal("Not found stat type available for Ring", error.Message);
    }

    [Fact]
    public void Levelling_from_eight_to_twelve_reaches_one_milestone_which_adds_a_sub_stat()
    {
        var item = new EquipmentCollectData(new EquipmentConfigId(EquipmentSlot.Weapon, Rarity.Magic, EquipmentGrade.One, 1, 0, new List<EquipmentSubStat>()), 5);
        item.SetLevel(8);
        var steps = new List<bool>();
        // The callback runs once per level gained, here for 9, 10, 11 and 12, and only the step to
        // 10 reports a milestone. The item started without sub stats, so the single one at the end
        // comes from that step.
        new EquipmentLevelUpLogic().LevelUpTo(item, 12, Vodire, Config, steps.Add);
        Assert.Equal(new[] { false, true, false, false }, steps);
        Assert.Equal(12, item.Level);
        Assert.Single(item.EquipmentConfigId.SubStats);
    }

    [Fact]
    public void A_milestone_on_four_sub_stats_at_their_highest_level_changes_nothing_but_still_counts()
    {
        var subs = new[] { StatType.AtkFlat, StatType.AtkScale, StatType.CritChanceScale, StatType.CritDmgScale }
            .Select(t => new EquipmentSubStat(t, 0)).ToList();
        foreach (var sub in subs)
        {
            // Raises each sub stat by as many steps as the configured maximum, which leaves it at
            // level 4 with no room to grow.
            for (var i = 0; i < EquipmentUtilities.GetMaxSubStatLevel(Config); i++) sub.IncreaseSubStatLevel();
        }
        var item = new EquipmentCollectData(new EquipmentConfigId(EquipmentSlot.Weapon, Rarity.Mythic, EquipmentGrade.One, 1, 0, subs), 5);
        // One step below level 20, which is a milestone just as 10 is. With four full sub stats it
        // has nothing to improve, yet the callback must still report true.
        item.SetLevel(19);
        var steps = new List<bool>();
        new EquipmentLevelUpLogic().LevelUpTo(item, 20, Vodire, Config, steps.Add);
        Assert.Equal(new[] { true }, steps);
        Assert.All(subs, s => Assert.Equal(4, s.Level));
    }

    [Fact]
    public void Ascend_on_a_copy_leaves_the_source_and_evolve_at_the_top_rarity_only_resets_the_grade()
    {
        var generator = new EquipmentGenerator();
        var source = new EquipmentCollectData(new EquipmentConfigId(EquipmentSlot.Helm, Rarity.Epic, EquipmentGrade.One, 2, 0.02f, new List<EquipmentSubStat>()), 9);
        source.SetLevel(4);
        var ascended = generator.Ascend(source, Vodire, Config, copy: true);
        // The copy keeps the level but has -1 as collectId, so it cannot be looked up as the
        // source item.
        Assert.Equal((-1, EquipmentGrade.Two, 4), (ascended.collectId, ascended.EquipmentConfigId.Grade, ascended.Level));
        Assert.Equal(EquipmentGrade.One, source.EquipmentConfigId.Grade);

        var top = new EquipmentCollectData(new EquipmentConfigId(EquipmentSlot.Helm, Rarity.Mythic, EquipmentGrade.Two, 2, 0, new List<EquipmentSubStat>()), 3);
        // With copy set to false the item itself is changed, so the result is read from top and
        // the return value is ignored. Mythic has no higher rarity to move to.
        generator.Evolve(top, Vodire, Config, copy: false);
        Assert.Equal((Rarity.Mythic, EquipmentGrade.One), (top.EquipmentConfigId.Rarity, top.EquipmentConfigId.Grade));
    }

    [Fact]
    public void A_definition_copy_shares_its_sub_stats_and_a_json_copy_does_not()
    {
        var definition = new EquipmentConfigId();
        Assert.Equal((1, EquipmentGrade.One, 0, Rarity.Empty, EquipmentSlot.Weapon),
            (definition.Id, definition.Grade, definition.SubStats.Count, definition.Rarity, definition.Slot));
        var copy = definition.Copy();
        // Copy duplicates the definition but not the list behind SubStats, so an addition through
        // either one shows in both. Code that needs an independent item has to take the JSON route
        // used below.
        copy.AddSubStats([new EquipmentSubStat(StatType.HpFlat, 1)]);
        Assert.Single(definition.SubStats);

        // The constructor has already given the item id 4, and the later assignment of 99 does not
        // replace it.
        var item = new EquipmentCollectData(definition, 4) { CollectId = 99 };
        Assert.Equal(4, item.CollectId);
        var read = Kelvaron.Engine.Json.JsonMapper.Default.DeepCopy(item);
        Assert.Equal((4, StatType.HpFlat, 1f), (read.collectId, read.EquipmentConfigId.SubStats[0].StatType, read.EquipmentConfigId.SubStats[0].Value));
        Assert.NotSame(definition.SubStats, read.EquipmentConfigId.SubStats);
    }
}
