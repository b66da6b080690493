/*
 * Feeds small JSON texts to the equipment tables and checks what their lookups answer. Each test
 * passes its text to ConfigFixtures.Read, which returns the table ready for queries, then compares
 * a few answers with the rows written above them. The texts repeat, omit or zero rows on purpose,
 * because the tables differ in how they treat these: some duplicates are logged, one fails the
 * load, and a missing row gives null, zero, an empty range or an exception depending on the
 * lookup. Where logged errors matter, the capture is opened before the read.
 */
using Kelvaron.Engine;
using KV.Config;

namespace Kelvaron.Game.Tests.Config;

/// <summary>The equipment tables: their post-load indexes and lookups.</summary>
public sealed class EquipmentTablesTests
{
    [Fact]
    public void Generation_indexes_main_stats_availabilities_bonus_values_and_sets()
    {
        // The capture has to be open before the read, or errors logged while the rows are indexed
        // would be missed by the checks below.
        using var log = Log.Capture();
        var table = ConfigFixtures.Read<EquipmentGenerationConfig>("""
            {
              "equipments": { "a": { "type": "Ring", "common": 10, "ultimate2": 70 } },
              "bonusStatTypeAvailables": {
                "1": { "statType": "AtkFlat", "weapon": 1, "ring": 2 },
                "2": { "statType": "AtkFlat", "ring": 1 } },
              "bonusStatValues": {
                "1": { "statType": "DefFlat", "baseValue": 3, "magicScale": 1.5 },
                "2": { "statType": "DefFlat", "baseValue": 9 } },
              "setInfos": {
                "s": { "id": 4, "name": "S", "setType": "Ice", "ring": 3,
                       "bonus1": { "require": 4, "statType": "HpFlat", "statValue": 1 },
                       "bonus2": { "require": 2, "statType": "DefFlat", "statValue": 2 },
                       "bonus3": { "require": 0, "statType": "AtkFlat", "statValue": 3 } },
                "t": { "id": 5, "weapon": 1, "ring": 2 } }
            }
            """);
        // One row holds a value per rarity: "common": 10 and "ultimate2": 70 come back through the
        // matching Rarity.
        Assert.Equal((10, 70), (table.GetMainStat(EquipmentType.Ring).ValueFor(Rarity.Common), table.GetMainStat(EquipmentType.Ring).ValueFor(Rarity.Ultimate2)));
        // A rarity without a value throws InvalidOperationException, while an equipment type
        // without a row throws KeyNotFoundException, so callers can tell the two apart.
        Assert.Equal("Not found main stat for Empty", Assert.Throws<InvalidOperationException>(() => table.GetMainStat(EquipmentType.Ring).ValueFor(Rarity.Empty)).Message);
        Assert.Equal("Not found config for Helm", Assert.Throws<KeyNotFoundException>(() => table.GetMainStat(EquipmentType.Helm)).Message);
        Assert.Equal([ItemStatType.AtkFlat], table.GetAvailableBonusStats(EquipmentType.Weapon));
        // Both availability rows offer AtkFlat to Ring. The second is logged as an error and not
        // added, so the list holds the stat once and the load goes on.
        Assert.Equal([ItemStatType.AtkFlat], table.GetAvailableBonusStats(EquipmentType.Ring));
        Assert.Contains(log.Errors, e => e.Message == "Duplicate stat available AtkFlat for equipment Ring");
        Assert.Equal("Not found list stat avaiable for Helm", Assert.Throws<KeyNotFoundException>(() => table.GetAvailableBonusStats(EquipmentType.Helm)).Message);
        // The first DefFlat row wins: 3 is kept, and the later 9 is only logged.
        Assert.Equal(3, table.GetBonusStatValue(ItemStatType.DefFlat).BaseValue);
        // Unlike the main stat's ValueFor, ScaleFor answers 0 for the Empty rarity instead of
        // throwing.
        Assert.Equal((1.5, 0.0), (table.GetBonusStatValue(ItemStatType.DefFlat).ScaleFor(Rarity.Magic), table.GetBonusStatValue(ItemStatType.DefFlat).ScaleFor(Rarity.Empty)));
        Assert.Contains(log.Errors, e => e.Message == "Duplicate config bonus stat value for  DefFlat");
        var set = table.FindSet(4)!;
        // The bonus requiring 0 pieces is dropped and the rest are sorted by requirement, so 4, 2,
        // 0 in the file becomes 2, 4.
        Assert.Equal([2, 4], set.Bonuses().Select(b => b.Require));
        Assert.Equal(EquipmentSetType.Ice, set.GetSetType());
        // Set 4 fills only the ring column and is left out, even though its value there is 3. Set
        // 5 fills weapon and ring.
        Assert.Equal([5], table.MultiPieceSets().Select(s => s.Id));
    }

    /// <summary>
    /// A repeated main stat type is fatal: the exception leaves the read itself, where repeated
    /// availability or bonus value rows are only logged.
    /// </summary>
    [Fact]
    public void Two_main_stat_rows_of_one_type_fail_the_load()
    {
        var error = Assert.Throws<InvalidOperationException>(() => ConfigFixtures.Read<EquipmentGenerationConfig>("""
            { "equipments": { "1": { "type": "Ring" }, "2": { "type": "Ring" } } }
            """));
        Assert.Equal("Duplicate config main stat for Ring", error.Message);
    }

    [Fact]
    public void Universal_keeps_the_first_rows_and_answers_empty_ranges_for_missing_rarities()
    {
        using var log = Log.Capture();
        var table = ConfigFixtures.Read<EquipmentUniversalConfig>("""
            {
              "constant": { "0": { "maxRarity": "Legendary" } },
              "mainStatTypes": { "1": { "equipmentType": "Helm", "mainStatType": "HpFlat" }, "2": { "equipmentType": "Helm", "mainStatType": "DefFlat" } },
              "rarityInfos": { "1": { "rarity": "Epic", "bonusStatCount": [2, 3], "levelCap": 30, "randomRange": [-0.2, 0.2] } },
              "bonusStatScaleByLevelInfos": { "a": { "level": 5, "bonusStatScale": 2 }, "b": { "level": 12 }, "c": { "level": 7 } }
            }
            """);
        // The first Helm row is kept, so the answer is HpFlat; the DefFlat row only produces the
        // logged error.
        Assert.Equal(ItemStatType.HpFlat, table.GetMainStatType(EquipmentType.Helm));
        Assert.Contains(log.Errors, e => e.Message == "Duplicate equipment type Helm");
        Assert.Equal("Not found main stat for equipment type Ring", Assert.Throws<KeyNotFoundException>(() => table.GetMainStatType(EquipmentType.Ring)).Message);
        // Mythic has no row, yet the answer is a two-element range, so a caller can read both ends
        // without a null check.
        Assert.Equal([0, 0], table.BonusStatCountRange(Rarity.Mythic));
        Assert.Equal([2, 3], table.BonusStatCountRange(Rarity.Epic));
        // The highest level is found whatever the row order: 12 stands between 5 and 7 in the
        // text.
        Assert.Equal(12, table.MaxBonusStatLevel());
        // Levels match exactly. Level 6 lies between the rows for 5 and 7 and gets null, not the
        // nearest lower row.
        Assert.Null(table.FindBonusStatScale(6));
        Assert.Equal(Rarity.Legendary, table.GetConstant().MaxRarity);
        // A range needs two numbers; an array with only one makes the whole read fail with
        // FormatException.
        Assert.Throws<FormatException>(() => ConfigFixtures.Read<EquipmentUniversalConfig>("""
            { "rarityInfos": { "1": { "rarity": "Epic", "randomRange": [0.1] } } }
            """));
    }

    [Fact]
    public void Enhance_craft_evolve_ascend_and_recycle_look_up_their_rows()
    {
        var enhance = ConfigFixtures.Read<EquipmentEnhanceConfig>("""
            { "config": {
                "1": { "rarity": "Epic", "levelEnhance": 3, "goldPriceScale": 2 },
                "2": { "rarity": "Epic", "levelEnhance": 3, "goldPriceScale": 9 },
                "3": { "rarity": "Epic", "levelEnhance": 10, "dustPriceScale": 1.5 },
                "4": { "rarity": "Common", "levelEnhance": 5, "dustPriceScale": 1 } },
              "levelUpPrices": { "1": { "rarity": "Epic", "fragmentPrice": 4 } } }
            """);
        // Rows 1 and 2 share Epic and level 3, and the first one answers: a gold scale of 2, not
        // 9.
        Assert.Equal(2, enhance.GetEnhanceInfo(Rarity.Epic, 3)!.PriceScaleFor(CurrencyType.Gold));
        // A currency the row does not price gives 0, whereas a rarity without a row, as with Magic
        // below, gives null.
        Assert.Equal(0, enhance.GetEnhanceInfo(Rarity.Epic, 3)!.PriceScaleFor(CurrencyType.Fragment));
        Assert.Equal(4, enhance.GetLevelUpPrice(Rarity.Epic)!.PriceFor(CurrencyType.Fragment));
        Assert.Null(enhance.GetLevelUpPrice(Rarity.Magic));
        // The list omits the level 3 rows, although GetEnhanceInfo still finds one, and puts 5
        // before 10 against their order in the text.
        Assert.Equal([5, 10], enhance.EnhanceInfos.Select(r => r.EnhanceLevel));

        var craft = ConfigFixtures.Read<EquipmentCraftConfig>("""
            { "constants": { "1": { "recipeRewardId": ["12=0", "abc", "7=30"] } },
              "recipes": {
                "a": { "recipeType": "General", "rarity": "Epic", "priceScale": 1 },
                "b": { "recipeType": "Set", "rarity": "Common", "priceScale": 1, "material1": { "type": "None", "quantity": 3 } },
                "c": { "recipeType": "General", "rarity": "Mythic", "priceScale": 1 },
                "d": { "recipeType": "General", "rarity": "Magic", "priceScale": 0 } } }
            """);
        // A recipe's key is its type and rarity joined by an underscore. The recipe priced 0 is
        // missing, and General_Mythic comes before General_Epic although the text lists Epic
        // first.
        Assert.Equal(["General_Mythic", "General_Epic", "Set_Common"], craft.EnabledRecipes.Select(r => r.Key));
        // A material of type None does not count, even with a quantity of 3.
        Assert.Empty(craft.FindRecipe(RecipeType.Set, Rarity.Common)!.Materials());
        Assert.Null(craft.FindRecipe(RecipeType.General, Rarity.Magic));
        // "12=0" has a zero rate and "abc" is not a pair, so both are skipped without failing the
        // read; only "7=30" remains.
        Assert.Equal(["7=30"], craft.GetConstants().RewardRates().Select(r => r.ToString()));

        var evolve = ConfigFixtures.Read<EquipmentEvolveConfig>("""
            { "constant": { "1": { "highestRarityEnableEvolve": "Legendary", "rarityEnableEvolve": "Common" } },
              "infos": { "1": { "rarity": "Legendary", "priceType": "Diamond", "priceValue": 40 }, "2": { "rarity": "Legendary", "priceValue": 99 } } }
            """);
        // The first Legendary row wins again: 40 Diamond, not the later 99.
        var price = evolve.GetEvolveInfo(Rarity.Legendary)!.GetPrice();
        Assert.Equal((CurrencyType.Diamond, 40.0), (price.Currency, price.Amount));

        var ascend = ConfigFixtures.Read<EquipmentAscendConfig>("""{ "infos": { "1": { "rarity": "Magic" } } }""");
        // The row names only its rarity, so 9 is the price the row type supplies when the text
        // gives none.
        Assert.Equal(9, ascend.GetAscendInfo(Rarity.Magic)!.goldPrice);
        Assert.Null(ascend.GetAscendInfo(Rarity.Epic));

        var recycle = ConfigFixtures.Read<EquipmentRecycleConfig>("""
            { "recyclePrices": { "1": { "rarity": "Magic", "dustPrice": 3 }, "2": { "rarity": "Magic", "dustPrice": 8 } } }
            """);
        // The first Magic row answers with 3, and a currency it does not price gives 0.
        Assert.Equal((3f, 0f), (recycle.GetRecyclePrice(Rarity.Magic)!.PriceFor(CurrencyType.Dust), recycle.GetRecyclePrice(Rarity.Magic)!.PriceFor(CurrencyType.Diamond)));
        // The text has no recycle info rows at all, and the lookup answers null instead of
        // throwing.
        Assert.Null(recycle.GetRecycleInfo(CurrencyType.Gold));
    }

    [Fact]
    public void Visuals_are_filed_under_their_own_type_and_disabled_ones_are_left_out()
    {
        // Row 1 sits in the helm list but declares Ring, row 2 is disabled, and rows 3 and 4 share
        // one type and id.
        var visuals = ConfigFixtures.Read<EquipmentVisualConfig>("""
            { "helmAvailables": {
                "1": { "enable": true, "equipmentType": "Ring", "visualId": 12, "icon": { "character11": "icon_ring" }, "prefabPrefixName": { "character11": "" } },
                "2": { "enable": false, "equipmentType": "Helm", "visualId": 3 },
                "3": { "enable": true, "equipmentType": "Helm", "visualId": 4, "prefabPrefixName": { "character11": "Helm_4" }, "visualFolderParent": { "character11": "Helmets" } },
                "4": { "enable": true, "equipmentType": "Helm", "visualId": 4 } } }
            """);
        // This id selects the "character11" entries of the rows above.
        var hero = new CharacterId(1, 1);
        Assert.Equal("icon_ring", visuals.GetVisual(EquipmentType.Ring, 12).IconFor(hero));
        Assert.False(visuals.HasVisual(EquipmentType.Helm, 12));
        Assert.False(visuals.HasVisual(EquipmentType.Helm, 3));
        // A visual that is not available comes back as an object with id 0, not as null, so
        // HasVisual is the way to ask whether it exists.
        Assert.Equal(0, visuals.GetVisual(EquipmentType.Helm, 3).VisualId);
        Assert.Equal([4], visuals.EquipmentIdsOfKind(EquipmentType.Helm));
        // The path joins folder and prefab name with a slash. Both come from row 3, so the later
        // row 4 with the same id did not replace it.
        Assert.Equal("Helmets/Helm_4", visuals.GetVisual(EquipmentType.Helm, 4).ModelPathFor(hero));
        // An empty prefab name gives an empty path.
        Assert.Equal(string.Empty, visuals.GetVisual(EquipmentType.Ring, 12).ModelPathFor(hero));
    }

    [Fact]
    public void The_draw_config_reads_the_enabled_recipes_and_finds_an_option_by_type_and_rarity()
    {
        var craft = ConfigFixtures.Read<EquipmentCraftConfig>("""
            { "constants": { "1": { "minRarityAvailable": "Common", "maxRarityAvailable": "Epic", "recipeRewardId": ["7=30"] } },
              "recipes": {
                "a": { "recipeType": "General", "rarity": "Epic", "priceScale": 1 },
                "b": { "recipeType": "Set", "rarity": "Common", "priceScale": 1 },
                "d": { "recipeType": "General", "rarity": "Magic", "priceScale": 0 } } }
            """);
        // The draw config is built over a craft table that has already been read, and takes its
        // recipes and reward rates from there.
        var draw = new KV.Feature.E.EquipmentDrawConfig(craft);

        Assert.Equal(["General_Epic", "Set_Common"], draw.Entries.Select(r => r.Key));
        Assert.Equal((Rarity.Common, Rarity.Epic), (draw.MinRarity, draw.MaxRarity));
        Assert.Equal(["7=30"], draw.RewardRates().Select(r => r.ToString()));
        // Type and rarity decide the match; the recipe rows carry nothing for the weapon type or
        // the 4 to be compared with.
        Assert.Equal("Set_Common", draw.FindEntry(new KV.Feature.E.DrawOption(RecipeType.Set, Rarity.Common, EquipmentType.Weapon, 4))?.Key);
        // A recipe priced 0 is not offered, so no draw option finds it.
        Assert.Null(draw.FindEntry(new KV.Feature.E.DrawOption(RecipeType.General, Rarity.Magic, EquipmentType.Weapon, -1)));
    }
}
