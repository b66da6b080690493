/*
 * Pins the rules that read gems without changing them: which ones a filter accepts, how they sort,
 * and what text, icon, value and stacks represent them. Each test creates its gems through the
 * kit, which places them in the hero's storage, and then queries the rule, comparer or GemUtils
 * helper directly. Socketing matters as well, since a gem in use is withheld from selection.
 */
using Gem;
using Kelvaron.Game.Tests.Features.ScenesMastery;
using KV.Config;
using KV.ES;
using KV.Feature.E;

namespace Kelvaron.Game.Tests.Features.Gems;

public sealed class GemRulesTests : IDisposable
{
    private readonly MasteryKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private GemCollectData Owned(ItemStatType stat, Rarity rarity, int level = 0, float percent = 0) => _kit.Gem(stat, rarity, level, percent);

    // A bag of one gem per stat and rarity mix; the second epic attack gem is socketed in the Pvp set.
    private List<GemCollectData> Bag()
    {
        var bag = new List<GemCollectData>
        {
            Owned(ItemStatType.AtkFlat, Rarity.Epic), Owned(ItemStatType.AtkScale, Rarity.Magic), Owned(ItemStatType.DefFlat, Rarity.Epic),
            Owned(ItemStatType.HpFlat, Rarity.Common), Owned(ItemStatType.AtkFlat, Rarity.Epic),
        };
        // The filters below are given no preset, so being socketed in the Pvp set alone must be
        // enough to exclude this gem.
        _kit.Equip(MasteryKit.Slot(1, MasterySlotShape.Triangle), bag[4], PresetMode.Pvp);
        return bag;
    }

    /// <summary>
    /// Filter value 3 lets through the epic gems, 0 and 2. Combined with Pentagon it leaves none,
    /// because the only pentagon gem, 3, is common. Asking for AtkFlat among the triangles leaves
    /// 0, since 1 is AtkScale and 4 is in use.
    /// </summary>
    public static TheoryData<RarityFilter, MasterySlotShape, ItemStatType?, int[]> Selections => new()
    {
        // Bag indices accepted; index 4 is equipped and never passes.
        { RarityFilter.All, MasterySlotShape.All, null, [0, 1, 2, 3] },
        { RarityFilter.All, MasterySlotShape.Triangle, null, [0, 1] },
        { RarityFilter.All, MasterySlotShape.Square, null, [2] },
        { (RarityFilter)3, MasterySlotShape.All, null, [0, 2] },
        { (RarityFilter)3, MasterySlotShape.Pentagon, null, [] },
        { RarityFilter.All, MasterySlotShape.Triangle, ItemStatType.AtkFlat, [0] },
        { RarityFilter.All, MasterySlotShape.All, ItemStatType.HpFlat, [3] },
    };

    [Theory]
    [MemberData(nameof(Selections))]
    public void The_rules_keep_free_gems_of_the_shape_rarity_and_stat(RarityFilter rarity, MasterySlotShape shape, ItemStatType? stat, int[] accepted)
    {
        var bag = Bag();
        // A row with a stat exercises the stat rule, and a row with null the rarity rule, against
        // the same bag.
        ICollectFilter rule = stat is { } s
            ? new GetGemByRarityAndStatRule(rarity, shape, s, _kit.Hero, _kit.Config)
            : new GetGemByRarityRule(rarity, shape, _kit.Hero, _kit.Config);
        Assert.Equal(accepted, bag.Select((g, i) => (g, i)).Where(p => rule.IsSuitableConditions(p.g)).Select(p => p.i));
    }

    [Fact]
    public void A_gem_without_a_table_record_and_a_rarity_filter_out_of_range_are_refused()
    {
        // BossDmgScale has no record in the kit's tables, which is an ordinary refusal; a filter
        // value outside the range is a caller's error and throws.
        var stray = Owned(ItemStatType.BossDmgScale, Rarity.Epic);
        Assert.False(new GetGemByRarityRule(RarityFilter.All, MasterySlotShape.All, _kit.Hero, _kit.Config).IsSuitableConditions(stray));
        var gem = Owned(ItemStatType.AtkFlat, Rarity.Epic);
        Assert.Throws<InvalidOperationException>(() => new GetGemByRarityRule((RarityFilter)9, MasterySlotShape.All, _kit.Hero, _kit.Config).IsSuitableConditions(gem));
    }

    [Fact]
    public void Gems_sort_by_rarity_shape_level_and_progress_highest_first_then_stat_lowest_first()
    {
        var epic2 = Owned(ItemStatType.AtkFlat, Rarity.Epic, level: 2);
        var epic5 = Owned(ItemStatType.AtkFlat, Rarity.Epic, level: 3);
        var legendary = Owned(ItemStatType.AtkFlat, Rarity.Legendary, level: 1);
        var square = Owned(ItemStatType.DefFlat, Rarity.Epic, level: 2);
        var fuller = Owned(ItemStatType.AtkFlat, Rarity.Epic, level: 2, percent: 0.5f);
        var scale = Owned(ItemStatType.AtkScale, Rarity.Epic, level: 2);
        var list = _kit.Hero.ItemStorage.Query(CollectType.Gem, GemComparer.Instance, null);
        // Legendary wins despite its level 1. Among the epic gems shape comes before level, so the
        // level 2 square precedes the level 3 triangle. At level 2 the progress of 0.5 puts fuller
        // ahead, and the last tie is settled by stat, AtkScale before AtkFlat.
        Assert.Equal(new ICollectable[] { legendary, square, epic5, fuller, scale, epic2 }, list);
        var reverse = _kit.Hero.ItemStorage.Query(CollectType.Gem, GemReverseComparer.Instance, null);
        // The exact mirror image holds because no two of these gems compare as equal; a tie could
        // keep its order in both directions.
        Assert.Equal(list.AsEnumerable().Reverse(), reverse);
    }

    /// <summary>
    /// Level 0 gives an empty text unless showZero is set. The top level for this gem is 3, where
    /// MAX replaces the number, or follows it when maxWithLevel is set.
    /// </summary>
    [Theory]
    [InlineData(0, false, true, false, "")]
    [InlineData(0, true, true, false, "Lv.0")]
    [InlineData(2, false, true, false, "Lv.2")]
    [InlineData(2, false, false, true, "2")]
    [InlineData(3, true, true, false, "MAX")]
    [InlineData(3, true, false, true, "3 (MAX)")]
    public void The_level_text(int level, bool showZero, bool prefix, bool maxWithLevel, string text)
    {
        var gem = new GemId(ItemStatType.AtkFlat, Rarity.Epic, GemShape.Triangle);
        Assert.Equal(text, GemUtils.GetLevelText(gem, level, _kit.Config, showZero, prefix, maxWithLevel));
    }

    [Fact]
    public void A_gems_icon_name_and_value_come_from_its_stat_record()
    {
        var square = new GemId(ItemStatType.DefFlat, Rarity.Epic, GemShape.Square);
        Assert.Equal("icon_gem_square_epic_defFlat", GemUtils.GetGemIcon(square, _kit.Config));
        // Without a stat record the icon is an empty string and the shape, checked below, falls
        // back to Triangle; neither call throws.
        Assert.Equal(string.Empty, GemUtils.GetGemIcon(new GemId(ItemStatType.BossDmgScale, Rarity.Epic, GemShape.Triangle), _kit.Config));
        Assert.Equal(15f * 2f, GemUtils.GetValue(square, 2, _kit.Config), 3);
        Assert.Equal(GemShape.Triangle, GemUtils.GetGemShape(ItemStatType.BossDmgScale, _kit.Config));
        // The text form carries stat and rarity but not the shape.
        Assert.Equal("GEM_AtkScale_Epic", new GemId(ItemStatType.AtkScale, Rarity.Epic, GemShape.Triangle).ToString());
    }

    [Fact]
    public void The_storage_shows_gems_as_stacks_of_one_stat_and_rarity_new_while_any_gem_is()
    {
        // Two epic AtkScale gems form one stack of 2. Clearing the mark on a alone leaves that
        // stack new because b still has it; the HpFlat stack lost its only mark straight away.
        var a = Owned(ItemStatType.AtkScale, Rarity.Epic);
        Owned(ItemStatType.HpFlat, Rarity.Common).RemoveIsNew();
        var b = Owned(ItemStatType.AtkScale, Rarity.Epic);
        a.RemoveIsNew();
        var packs = GemUtils.GetGemPacks(_kit.Hero);
        Assert.Equal([(303, 2, true), (100 + 700 + 1, 1, false)], packs.Select(p => (p.CollectId, p.Quantity, p.IsNew)));
        Assert.Equal(CollectType.GemPack, packs[0].CollectType);
        // This clears the last mark, so the hero as a whole has no new gem left.
        b.RemoveIsNew();
        Assert.False(GemUtils.HasNewGem(_kit.Hero));
    }
}
