/*
 * Checks the rules of the mastery pages on the small tables of MasteryKit: slot keys, page points
 * and stars, gem comparison, shape matching and the stats that gems and bonus rows give. Each test
 * puts gems into the hero's storage with Gem, places them in a preset with Equip and then asks
 * MasteryUtils or StatCalculator. A preset holds only a gem's collect id while the gem itself
 * lives in storage, and several tests turn on that split.
 */
using KV.Config;
using KV.Core.Gameplay;
using KV.ES;
using KV.Feature.E;
using KV.Feature.MT;
using SheetStat = KV.Events.StatType;

namespace Kelvaron.Game.Tests.Features.ScenesMastery;

public sealed class MasteryRulesTests : IDisposable
{
    private readonly MasteryKit _kit = new();

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void A_slot_key_reads_back_from_its_text_and_keeps_slot_numbers_below_100()
    {
        var key = new MasterySlotKey(12, 5, MasterySlotShape.Pentagon);
        // The digits are page, shape, then two for the slot number: page 12, Pentagon as 3 and
        // slot 5 give 12305, and page 3, Square as 2 and slot 7 give 3207. With only two digits
        // for the slot, 105 reads back as 5.
        Assert.Equal("m12305", key.ToKey());
        var back = new MasterySlotKey("m12305");
        Assert.Equal((12, 5, MasterySlotShape.Pentagon), (back.PageId, back.Index, back.Shape));
        Assert.Equal(key, back);
        Assert.Equal(3207, new MasterySlotKey(3, 7, MasterySlotShape.Square).Id);
        // Slot 105 does not survive a rebuild from its id.
        Assert.Equal(5, new MasterySlotKey(new MasterySlotKey(1, 105, MasterySlotShape.Triangle).Id).Index);
    }

    /// <summary>
    /// Each row holds the rarities, the points and the stars. Common to Legendary count 1 to 4, and
    /// the kit's bonus rows ask for 5, 10 and 15 points: 3 + 3 + 4 = 10 just reaches the second, 1
    /// + 2 = 3 reaches none, and 16 reaches the third.
    /// </summary>
    public static TheoryData<Rarity[], int, int> Pages => new()
    {
        { [Rarity.Epic, Rarity.Epic, Rarity.Legendary], 10, 2 },
        { [Rarity.Common, Rarity.Magic], 3, 0 },
        { [Rarity.Legendary, Rarity.Legendary, Rarity.Legendary, Rarity.Legendary], 16, 3 },
        { [], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void A_pages_points_are_its_gems_rarities_and_its_stars_the_highest_level_they_reach(Rarity[] rarities, int points, int stars)
    {
        for (var i = 0; i < rarities.Length; i++) _kit.Equip(MasteryKit.Slot(i + 1, MasterySlotShape.Triangle), _kit.Gem(ItemStatType.AtkFlat, rarities[i]));
        Assert.Equal(points, MasteryUtils.GetPagePoints(1, _kit.Hero, _kit.Config, PresetMode.Pve));
        Assert.Equal(stars, MasteryUtils.GetPageStars(1, _kit.Hero, _kit.Config, PresetMode.Pve));
        // The gems went into the Pve preset only, so the same page has no points in Pvp.
        Assert.Equal(0, MasteryUtils.GetPagePoints(1, _kit.Hero, _kit.Config, PresetMode.Pvp));
    }

    [Fact]
    public void A_gem_no_longer_owned_leaves_its_slot_occupied_but_gives_nothing()
    {
        var slot = MasteryKit.Slot(1, MasterySlotShape.Triangle);
        var gem = _kit.Gem(ItemStatType.AtkFlat, Rarity.Legendary);
        _kit.Equip(slot, gem);
        // Takes the gem out of storage but leaves its id in the preset. Occupancy and collect id
        // are therefore still reported, while whatever needs the gem itself finds none.
        _kit.Hero.ItemStorage.RemoveGem(gem.CollectId);
        Assert.True(MasteryUtils.IsSlotOccupied(slot, _kit.Hero, PresetMode.Pve));
        Assert.Equal(gem.CollectId, MasteryUtils.GetSlotCollectId(slot, _kit.Hero, PresetMode.Pve));
        Assert.Null(MasteryUtils.GetGemInSlot(slot, _kit.Hero, PresetMode.Pve));
        Assert.Equal(0, MasteryUtils.GetPagePoints(1, _kit.Hero, _kit.Config, PresetMode.Pve));
        Assert.Empty(MasteryUtils.GetEquippedGems(_kit.Hero, PresetMode.Pve));
    }

    /// <summary>
    /// The two nulls stand for an empty slot. Equal rarity is not better, and a different stat is
    /// refused even at a higher rarity.
    /// </summary>
    [Theory]
    [InlineData(null, null, ItemStatType.AtkFlat, Rarity.Epic, true)]
    [InlineData(ItemStatType.AtkFlat, Rarity.Epic, ItemStatType.AtkFlat, Rarity.Epic, false)]
    [InlineData(ItemStatType.AtkFlat, Rarity.Epic, ItemStatType.AtkFlat, Rarity.Legendary, true)]
    [InlineData(ItemStatType.AtkFlat, Rarity.Epic, ItemStatType.DefFlat, Rarity.Legendary, false)]
    [InlineData(ItemStatType.AtkFlat, Rarity.Legendary, ItemStatType.AtkFlat, Rarity.Epic, false)]
    public void A_candidate_is_better_only_for_an_empty_slot_or_the_same_stat_at_a_higher_rarity(ItemStatType? currentStat, Rarity? currentRarity,
        ItemStatType candidateStat, Rarity candidateRarity, bool better)
    {
        var current = currentStat is { } s ? _kit.Gem(s, currentRarity!.Value) : null;
        Assert.Equal(better, MasteryUtils.IsBetterGem(current, _kit.Gem(candidateStat, candidateRarity)));
    }

    [Theory]
    [InlineData(MasterySlotShape.Triangle, GemShapeFilter.Triangle)]
    [InlineData(MasterySlotShape.Pentagon, GemShapeFilter.Pentagon)]
    [InlineData(MasterySlotShape.All, GemShapeFilter.All)]
    [InlineData(MasterySlotShape.Undefined, GemShapeFilter.Triangle)]
    public void Slot_shapes_and_tab_filters_map_both_ways(MasterySlotShape shape, GemShapeFilter filter)
    {
        Assert.Equal(filter, MasteryUtils.ToShapeFilter(shape));
        // Undefined shares the Triangle filter, so it cannot be mapped back and is left out here.
        if (shape != MasterySlotShape.Undefined) Assert.Equal(shape, MasteryUtils.ToGemShape(filter));
        // A filter value outside the known ones falls back to Triangle. This and the two rarity
        // checks do not depend on the row; the top rarity has no next one and returns itself.
        Assert.Equal(MasterySlotShape.Triangle, MasteryUtils.ToGemShape((GemShapeFilter)7));
        Assert.Equal(Rarity.Ultimate2, MasteryUtils.GetNextRarity(Rarity.Ultimate2));
        Assert.Equal(Rarity.Epic, MasteryUtils.GetNextRarity(Rarity.Magic));
    }

    [Fact]
    public void A_gem_in_the_pvp_set_counts_as_equipped_for_either_mode()
    {
        var gem = _kit.Gem(ItemStatType.AtkFlat, Rarity.Epic);
        Assert.False(MasteryUtils.IsGemEquipped(gem, _kit.Hero));
        _kit.Equip(MasteryKit.Slot(1, MasterySlotShape.Triangle), gem, PresetMode.Pvp);
        // The check takes no mode and finds the gem through the Pvp preset, while the list for Pve
        // stays empty.
        Assert.True(MasteryUtils.IsGemEquipped(gem, _kit.Hero));
        Assert.Empty(MasteryUtils.GetEquippedGems(_kit.Hero, PresetMode.Pve));
    }

    [Fact]
    public void Only_a_slot_of_the_gems_shape_takes_it()
    {
        var square = _kit.Gem(ItemStatType.DefFlat, Rarity.Epic).GemId;
        Assert.True(MasteryUtils.FitsSlot(MasteryKit.Slot(3, MasterySlotShape.Square), square, _kit.Config));
        Assert.False(MasteryUtils.FitsSlot(MasteryKit.Slot(1, MasterySlotShape.Triangle), square, _kit.Config));
        // A null slot fits no gem, and a null gem id has the shape Undefined; neither throws.
        Assert.False(MasteryUtils.FitsSlot(null, square, _kit.Config));
        Assert.Equal(MasterySlotShape.Square, MasteryUtils.GetGemShapeOf(square, _kit.Config));
        Assert.Equal(MasterySlotShape.Undefined, MasteryUtils.GetGemShapeOf(null, _kit.Config));
    }

    [Theory]
    [InlineData(true, 60 + 30 + 5)]
    [InlineData(false, 60 + 30)] // the gems alone: no bonus row
    public void The_pve_gems_and_the_bonus_rows_of_unlocked_pages_add_to_the_heros_stats(bool includeMastery, double attack)
    {
        // The gem table's columns do not carry the names of these rarities: Legendary reads "rare"
        // (40), Epic "magic" (30) and Magic "uncommon" (10 for defence). Level 1 scales by 1.5, so
        // this gem gives 60.
        _kit.Equip(MasteryKit.Slot(1, MasterySlotShape.Triangle), _kit.Gem(ItemStatType.AtkFlat, Rarity.Legendary, level: 1)); // 40 × 1.5
        _kit.Equip(MasteryKit.Slot(2, MasterySlotShape.Triangle), _kit.Gem(ItemStatType.AtkFlat, Rarity.Epic)); // 30
        _kit.Equip(MasteryKit.Slot(3, MasterySlotShape.Square), _kit.Gem(ItemStatType.DefFlat, Rarity.Magic)); // 10
        // Placed in the Pvp preset only, so the Pve sheet must show no health from it.
        _kit.Equip(MasteryKit.Slot(4, MasterySlotShape.Pentagon), _kit.Gem(ItemStatType.HpFlat, Rarity.Common), PresetMode.Pvp);
        var sheet = KV.Core.Gameplay.StatCalculator.GetGemAndMasteryStats(_kit.Hero, _kit.Config, PresetMode.Pve, includeMastery);
        // Points 4 + 3 + 2 = 9 reach the first row only: 5 more attack.
        Assert.Equal(attack, sheet.Total(SheetStat.AtkFlat), 3);
        Assert.Equal(10, sheet.Total(SheetStat.DefFlat), 3);
        Assert.Equal(0, sheet.Total(SheetStat.HpFlat), 3);
    }
}
