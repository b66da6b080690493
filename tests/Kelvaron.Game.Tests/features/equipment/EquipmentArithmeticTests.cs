/*
 * Checks the equipment formulas by calling the static utilities on pieces built in memory, without
 * a running game. Most expected numbers are worked out by hand from the shipped tables, so
 * changing a table value can fail a test while the code is right. Item builds loose pieces for the
 * pure formulas; the tests about wearing, locking and choosing use a hero's storage instead,
 * because those rules depend on collect ids.
 */
using KV.Config;
using KV.ES;
using KV.Events;
using KV.Feature.E;
using Kelvaron.Game.Tests.Config;

namespace Kelvaron.Game.Tests.Features.Equipment;

/// <summary>Level cap, main stat, sub-stat value, costs, recycle return and the better-choice rule on the shipped tables.</summary>
public sealed class EquipmentArithmeticTests
{
    private static ConfigManager Config => ShippedConfig.Manager;
    private static readonly CharacterId Vodire = new(1, 1);
    private static readonly CharacterId Vezivi = new(2, 1);

    /// <summary>
    /// Builds a piece that belongs to no hero. The defaults matter to the expected numbers: a roll
    /// of 0.05 turns a common weapon's base 40 into 42, and grade One holds a common piece to ten
    /// levels.
    /// </summary>
    private static EquipmentCollectData Item(EquipmentSlot slot, Rarity rarity, int level = 0, EquipmentGrade grade = EquipmentGrade.One,
        float roll = 0.05f, int id = 1, int collectId = 10, params EquipmentSubStat[] subs)
    {
        var item = new EquipmentCollectData(new EquipmentConfigId(slot, rarity, grade, id, roll, subs.ToList()), collectId);
        item.SetLevel(level);
        return item;
    }

    /// <summary>
    /// A common piece goes from 10 to 20 with its second grade. Legendary reaches its 50 with ten
    /// levels from the grade, while Mythic has the same 50 without any.
    /// </summary>
    [Theory]
    [InlineData(Rarity.Common, EquipmentGrade.One, 10)]
    [InlineData(Rarity.Common, EquipmentGrade.Two, 20)]
    [InlineData(Rarity.Legendary, EquipmentGrade.Two, 50)]
    [InlineData(Rarity.Mythic, EquipmentGrade.Two, 50)] // Mythic cannot grade up: no extra levels
    public void The_level_cap_grows_ten_levels_a_grade_for_rarities_that_grade_up(Rarity rarity, EquipmentGrade grade, int cap) =>
        Assert.Equal(cap, EquipmentUtilities.GetMaxLevel(rarity, grade, Config));

    /// <summary>
    /// The pieces are of grade One, whose cap is 10, so level 25 gives the same 75.6 as level 10.
    /// Three decimals are compared because the roll is a float and 1.05 is not exact.
    /// </summary>
    [Theory]
    [InlineData(0, 42.0)]     // (1.0 + 0.05) × 40
    [InlineData(5, 58.8)]     // × 1.4
    [InlineData(10, 75.6)]    // × 1.8 at the cap
    [InlineData(25, 75.6)]    // above the cap counts as the cap
    public void A_common_weapon_main_stat_is_its_base_times_the_level_scale(int level, double expected) =>
        Assert.Equal(expected, EquipmentUtilities.GetMainStat(Item(EquipmentSlot.Weapon, Rarity.Common, level), Vodire, Config), 3);

    [Fact]
    public void Main_stats_come_from_the_hero_table_and_the_slot_decides_the_stat()
    {
        // The second hero's table rolls its main stats as the first hero's does; its attack sub-stat is its own.
        var attack = new EquipmentSubStat(StatType.AtkFlat, 0f);
        // The same sub-stat with a roll of 0 is worth 13.8 to one hero and 12.0 to the other, so
        // the value has to come from the table of the hero passed in.
        Assert.Equal(13.8, EquipmentUtilities.GetSubStatValue(attack, Rarity.Common, Vezivi, Config), 3);
        Assert.Equal(12.0, EquipmentUtilities.GetSubStatValue(attack, Rarity.Common, Vodire, Config), 3);
        Assert.Equal(42, EquipmentUtilities.GetBaseMainStat(Item(EquipmentSlot.Weapon, Rarity.Common).EquipmentConfigId, Vezivi, Config));
        Assert.Equal(StatType.HpFlat, EquipmentUtilities.GetMainStatType(EquipmentSlot.Pant, Config));
        // The range spans the possible rolls: 40 is the base with no roll and 44 the base times
        // 1.1, with this piece's 42 halfway.
        Assert.Equal((40, 44), EquipmentUtilities.GetMainStatRange(Item(EquipmentSlot.Weapon, Rarity.Common).EquipmentConfigId, Vodire, Config));
    }

    /// <summary>
    /// The roll is added inside the bracket before the level scale applies: 0.01 × 1.05 is 0.0105,
    /// and × 1.25 makes 0.013125.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0, 0.0105)]   // 0.01 × (1.0 + 0.05): a positive roll counts
    [InlineData(-0.05f, 0, 0.0095)]
    [InlineData(0.05f, 1, 0.013125)] // level 1 scale 1.25
    public void A_sub_stat_value_is_level_scale_times_factor_times_rarity_value_plus_roll(float roll, int subLevel, double expected)
    {
        var sub = new EquipmentSubStat(StatType.CritChanceScale, roll);
        for (var i = 0; i < subLevel; i++) sub.IncreaseSubStatLevel();
        Assert.Equal(expected, EquipmentUtilities.GetSubStatValue(sub, Rarity.Common, Vodire, Config), 6);
    }

    /// <summary>
    /// The gold and dust columns are compared for the weapon rows only. The helm row takes the
    /// other branch, which checks that its one material is dust, and its gold is checked by the
    /// product computed from the table.
    /// </summary>
    [Theory]
    [InlineData(EquipmentSlot.Weapon, Rarity.Common, 1, 30, 0)]    // 25 × 1.2 × 1.0
    [InlineData(EquipmentSlot.Weapon, Rarity.Common, 3, 48, 0)]    // 25 × 1.2 × 1.6
    [InlineData(EquipmentSlot.Weapon, Rarity.Common, 10, 111, 24)] // gold × 3.7, dust 10 × 1.2 × 2.0
    [InlineData(EquipmentSlot.Helm, Rarity.Epic, 20, 0, 0)]        // checked against the table's numbers below
    public void Level_up_prices_are_base_times_slot_factor_times_level_factor(EquipmentSlot slot, Rarity rarity, int level, int gold, int dust)
    {
        var definition = Item(slot, rarity).EquipmentConfigId;
        // The product is truncated once, at the end. Cutting after each factor could lose gold on
        // the way, as 7 × 1.5 × 2 is 21 but would come to 20 if cut after the first step.
        var expectedGold = (int)Math.Truncate(Config.Get<EquipmentEnhanceConfig>().GetLevelUpPrice(rarity)!.goldPrice
            * (float)Config.Get<EquipmentUniversalConfig>().GetTypeModifier(slot)!.ModifierFor(rarity)
            * Config.Get<EquipmentEnhanceConfig>().GetEnhanceInfo(rarity, level)!.goldPriceScale);
        Assert.Equal(expectedGold, EquipmentUtilities.GetLevelUpGold(definition, level, Config).AmountInt);
        if (slot == EquipmentSlot.Weapon)
        {
            Assert.Equal(gold, EquipmentUtilities.GetLevelUpGold(definition, level, Config).AmountInt);
            // A level that needs no material returns an empty list, whose sum is the 0 expected at
            // levels 1 and 3.
            Assert.Equal(dust, EquipmentUtilities.GetLevelUpMaterials(definition, level, Config).Sum(m => m.quantity));
        }
        else
        {
            Assert.Equal(MaterialType.Dust, EquipmentUtilities.GetLevelUpMaterials(definition, level, Config).Single().Type);
        }
    }

    [Fact]
    public void A_level_without_a_gold_price_costs_the_unpriced_amount()
    {
        // A manager of its own holds a one-level enhance table, so the shipped one stays
        // untouched. The slot factors are still the shipped ones.
        var manager = new ConfigManager(new FixtureLoader());
        manager.Register(Config.Get<EquipmentUniversalConfig>(), string.Empty);
        // The base price is 100 but the level's scale is 0. The product would make the level free;
        // the utilities answer with the unpriced amount instead.
        manager.Register(ConfigFixtures.Read<EquipmentEnhanceConfig>("""
            { "config": { "1": { "rarity": "Common", "levelEnhance": 1, "goldPriceScale": 0, "statScale": 1 } },
              "levelUpPrices": { "1": { "rarity": "Common", "goldPrice": 100 } } }
            """), string.Empty);
        Assert.Equal(EquipmentUtilities.UnpricedLevelUpGold, EquipmentUtilities.GetLevelUpGold(Item(EquipmentSlot.Weapon, Rarity.Common).EquipmentConfigId, 1, manager).AmountInt);
    }

    [Fact]
    public void Recycling_returns_the_base_amounts_plus_what_was_spent_on_levels_with_dust_rounded_up()
    {
        var fresh = EquipmentUtilities.GetRecycleReturn(Item(EquipmentSlot.Weapon, Rarity.Common), Vodire, Config);
        Assert.Equal((60, 6, 0), (fresh.Gold, fresh.Dust, fresh.Fragment));

        var pants = EquipmentUtilities.GetRecycleReturn(Item(EquipmentSlot.Pant, Rarity.Common), Vodire, Config);
        Assert.Equal((45, 5), (pants.Gold, pants.Dust)); // dust 4.5 goes up, gold 45 stays

        var levelled = Item(EquipmentSlot.Weapon, Rarity.Common, level: 10);
        // Adds up the gold of all ten levels, as each has its own price. The dust needs no such
        // sum here: the 24 expected below is the price of level 10 alone.
        var spentGold = Enumerable.Range(1, 10).Sum(l => EquipmentUtilities.GetLevelUpCost(levelled.EquipmentConfigId, l, CurrencyType.Gold, Config));
        var back = EquipmentUtilities.GetRecycleReturn(levelled, Vodire, Config);
        Assert.Equal((60 + spentGold, 6 + 24), (back.Gold, back.Dust));
    }

    [Fact]
    public void The_recycle_selection_applies_the_dust_bonus_per_item()
    {
        var hero = new MainCharacterData(1, 1, 0, null);
        var selection = new RecycleSelection { CharacterData = hero };
        var pants = Item(EquipmentSlot.Pant, Rarity.Common);
        selection.Select(pants);
        // Selecting the same piece again neither counts it twice nor removes it; the count below
        // is 2 because of the other pants with collect id 11.
        selection.Select(pants);
        selection.Select(Item(EquipmentSlot.Pant, Rarity.Common, collectId: 11));
        Assert.Equal(2, selection.Count);
        // Each pair of pants returns 4.5 dust, rounded up to 5 before adding, which makes 10.
        // Rounding the total instead would give 9. The gold is 45 twice.
        Assert.Equal((10, 90), (selection.GetRecycleReward(Vodire, Config).Dust, selection.GetRecycleReward(Vodire, Config).Gold));
        selection.Reset();
        Assert.Equal(0, selection.GetRecycleReward(Vodire, Config).Dust);
    }

    [Fact]
    public void Ascend_and_evolve_prices_and_eligibility_follow_the_tables()
    {
        var epic = Item(EquipmentSlot.Weapon, Rarity.Epic);
        Assert.Equal(2000, EquipmentUtilities.GetAscendGold(epic, Config));
        // At grade One an epic weapon can ascend but not evolve; the same weapon at grade Two can
        // evolve.
        Assert.True(EquipmentUtilities.CanAscend(epic, Config));
        Assert.False(EquipmentUtilities.CanEvolve(epic, Config));
        var epicTwo = Item(EquipmentSlot.Weapon, Rarity.Epic, grade: EquipmentGrade.Two);
        Assert.True(EquipmentUtilities.CanEvolve(epicTwo, Config));
        var cost = EquipmentUtilities.GetEvolveCost(epicTwo, Config)!;
        Assert.Equal((CurrencyType.Dust, 240), (cost.Currency, cost.AmountInt)); // 200 × 1.2
        // A rarity with no evolve price gives null, so callers have to check before they read the
        // cost.
        Assert.Null(EquipmentUtilities.GetEvolveCost(Item(EquipmentSlot.Weapon, Rarity.Mythic), Config));
    }

    /// <summary>
    /// The first argument is the current choice and the second the candidate; the answer is whether
    /// the candidate should replace it. Nearly every pair is asked both ways round, so a rule that
    /// always said yes would fail.
    /// </summary>
    [Fact]
    public void A_better_choice_is_the_stronger_then_the_worn_then_the_newer_at_equal_level_or_the_lower_level()
    {
        var hero = new MainCharacterData(1, 1, 0, null);
        var weak = hero.ItemStorage.AddNewEquipment(Item(EquipmentSlot.Ring, Rarity.Common).EquipmentConfigId, null);
        var strong = hero.ItemStorage.AddNewEquipment(Item(EquipmentSlot.Ring, Rarity.Epic).EquipmentConfigId, null);
        // Any piece beats an empty choice, and an empty candidate beats nothing.
        Assert.True(EquipmentUtilities.IsBetterChoice(null, weak, hero, Config));
        Assert.False(EquipmentUtilities.IsBetterChoice(weak, null, hero, Config));
        Assert.True(EquipmentUtilities.IsBetterChoice(weak, strong, hero, Config));
        Assert.False(EquipmentUtilities.IsBetterChoice(strong, weak, hero, Config));

        // The copy has the same definition and so the same strength. Only its later collect id
        // sets it apart, which is what decides the tie.
        var twin = hero.ItemStorage.AddNewEquipment(weak.EquipmentConfigId.Copy(), null);
        Assert.True(EquipmentUtilities.IsBetterChoice(weak, twin, hero, Config));  // newer collect id
        Assert.False(EquipmentUtilities.IsBetterChoice(twin, weak, hero, Config));
        // The tie now turns round: being worn counts for more than being newer.
        hero.GetPreset(PresetMode.Pve).Equip(EquipmentSlot.Ring, weak.collectId);
        Assert.True(EquipmentUtilities.IsBetterChoice(twin, weak, hero, Config)); // the worn one wins a tie
        // Taken off again so that wearing plays no part in what follows. Both twins go to level 1,
        // and the next copy, left at level 0, has to score below them.
        hero.GetPreset(PresetMode.Pve).Unequip(EquipmentSlot.Ring);
        twin.SetLevel(1);
        weak.SetLevel(1);
        var lower = hero.ItemStorage.AddNewEquipment(weak.EquipmentConfigId.Copy(), null);
        Assert.True(EquipmentUtilities.GetPowerScore(lower, Vodire, Config) < EquipmentUtilities.GetPowerScore(weak, Vodire, Config));

        // All the pieces are rings and compete for one slot, so the list of best pieces holds the
        // epic one alone.
        Assert.Equal([strong], EquipmentUtilities.GetBestEquipments(hero, Config));
    }

    [Fact]
    public void A_set_weapon_adds_its_elemental_bonus_to_its_power_score_and_a_set_ring_does_not()
    {
        // Id 4 belongs to a set and id 3 does not. The two weapons otherwise score the same, so
        // the difference of 6 between their power scores is the set's bonus alone.
        var weapon = Item(EquipmentSlot.Weapon, Rarity.Epic, id: 4);
        var plain = Item(EquipmentSlot.Weapon, Rarity.Epic, id: 3);
        Assert.Equal(6, EquipmentUtilities.GetSetBonusPower(weapon, Vodire, Config)); // 0.3 × 20 fire attack
        Assert.Equal(0, EquipmentUtilities.GetSetBonusPower(Item(EquipmentSlot.Ring, Rarity.Epic, id: 4), Vodire, Config));
        Assert.Equal(6, EquipmentUtilities.GetPowerScore(weapon, Vodire, Config) - EquipmentUtilities.GetPowerScore(plain, Vodire, Config));
        Assert.Equal(SetElement.Fire, new EquipmentRewardLogic(weapon).RewardVisualInfo(new MainCharacterData(1, 1, 0, null), Config).SetType());
    }

    [Fact]
    public void The_set_cache_answers_per_hero_kind()
    {
        EquipmentUtilities.Init();
        var cache = EquipmentUtilities.SetCache;
        // Slot, rarity and id are the same in both questions and only the hero differs. A cache
        // that left the hero out of its key would answer the second with the first hero's set.
        Assert.Equal("EMBERFORGED_SET", cache.FindSet(EquipmentSlot.Weapon, Rarity.Epic, 4, Vodire, Config)!.name);
        Assert.Equal("STORMWEAVE_SET", cache.FindSet(EquipmentSlot.Weapon, Rarity.Epic, 4, Vezivi, Config)!.name);
    }

    /// <summary>
    /// DmgReduction has no Scale in its name but still counts as a percentage, so a test on the
    /// name alone would not do.
    /// </summary>
    [Theory]
    [InlineData(StatType.DmgReduction, true)]
    [InlineData(StatType.CcReductionScale, true)]
    [InlineData(StatType.HpPerHitFlat, false)]
    [InlineData(StatType.RawElement, false)]
    public void Percentage_stats_are_the_scale_kinds_and_damage_reduction(StatType type, bool percent) =>
        Assert.Equal(percent, StatTypeUtils.IsPercentStat(type));

    /// <summary>
    /// Percentages are stored as fractions, so 0.125 reads 12.5%. Flat values are cut, not rounded,
    /// as 41.9 shows 41. A zero is a dash unless the caller asks to see it.
    /// </summary>
    [Theory]
    [InlineData(0.125, StatType.CritChanceScale, false, "12.5%")]
    [InlineData(0, StatType.AtkFlat, false, "-")]
    [InlineData(0, StatType.AtkFlat, true, "0")]
    [InlineData(41.9, StatType.AtkFlat, true, "41")]
    public void Stat_values_show_as_percentages_or_whole_numbers(double value, StatType type, bool showZero, string text) =>
        Assert.Equal(text, EquipmentUtilities.GetStatValueText(value, type, showZero));

    [Fact]
    public void Filters_and_tabs_follow_their_rules()
    {
        var filter = new EquipmentFilter().ResetToAll(Config);
        Assert.True(filter.AcceptsRarity(Rarity.Ultimate));
        Assert.True(filter.AcceptsRarity(Rarity.Common));
        Assert.False(filter.AcceptsRarity(Rarity.Ultimate2)); // "all" is Common to Ultimate
        Assert.False(filter.AcceptsRarity(Rarity.Empty));
        var hero = new MainCharacterData(1, 1, 0, null);
        var locked = hero.ItemStorage.AddNewEquipment(Item(EquipmentSlot.Ring, Rarity.Epic).EquipmentConfigId, null);
        // One locked ring is put to several filters: select-all refuses it, while the
        // slot-material filter and the recycle filter, as set up here, let it through.
        hero.LockedEquipmentList.Lock(locked.collectId);
        Assert.False(new SelectAllFilter(hero, [EquipmentCategory.Accessory], [Rarity.Epic]).IsSuitableConditions(locked));
        Assert.True(new SlotMaterialFilter(EquipmentSlot.Ring, false, hero).IsSuitableConditions(locked));
        Assert.True(new RecycleFilter(new EquipmentFilter { rarities = [Rarity.Epic] }, hero, Config, true).IsSuitableConditions(locked));
        // Without a set to look for, the set-piece filter accepts nothing.
        Assert.False(new SetPieceFilter(null, false, hero).IsSuitableConditions(locked));
        // The set tab has no slot of its own and falls back to the weapon slot.
        Assert.Equal(EquipmentSlot.Weapon, EquipmentTabUtils.TabToSlot(EquipmentTab.Set));
        Assert.Equal(EquipmentTab.Amulet, EquipmentTabUtils.SlotToTab(EquipmentSlot.Amulet));
        Assert.Equal("icon_setTab", EquipmentTabUtils.GetTabIconName(EquipmentTab.Set));
    }

    /// <summary>
    /// The reduction is defence / (5000 + defence): 1000 gives 1000 / 6000, about 0.167, and 5000
    /// gives exactly half. It approaches 1 but does not reach it, however high the defence.
    /// </summary>
    [Theory]
    [InlineData(0, 0.0)]
    [InlineData(1000, 1000.0 / 6000.0)]
    [InlineData(5000, 0.5)]
    public void The_stat_detail_reads_damage_reduction_as_defence_over_five_thousand_plus_defence(double defence, double expected) =>
        Assert.Equal(expected, DetailPopup.DamageReduction(defence), 6);

    [Fact]
    public void The_stat_detail_lists_a_set_only_once_its_worn_pieces_reach_a_bonus()
    {
        var hero = new MainCharacterData(1, 1, 0, null);
        var weapon = hero.ItemStorage.AddNewEquipment(Item(EquipmentSlot.Weapon, Rarity.Epic, id: 4).EquipmentConfigId, null);
        hero.GetPreset(PresetMode.Pve).Equip(EquipmentSlot.Weapon, weapon.collectId);
        Assert.Single(EquipmentUtilities.GetActiveSets(hero, Config)); // one piece: a candidate, but its first bonus needs two
        Assert.Empty(DetailPopup.ListedSets(hero, Config));

        // The ring has id 4 like the weapon and belongs to the same set. Once it is worn the count
        // is two, which reaches the first bonus, and the set is listed.
        var ring = hero.ItemStorage.AddNewEquipment(Item(EquipmentSlot.Ring, Rarity.Epic, id: 4).EquipmentConfigId, null);
        hero.GetPreset(PresetMode.Pve).Equip(EquipmentSlot.Ring, ring.collectId);
        Assert.Single(DetailPopup.ListedSets(hero, Config));
    }
}
