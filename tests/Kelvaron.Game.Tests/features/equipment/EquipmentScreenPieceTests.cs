/*
 * Checks the helpers and widgets behind the equipment screen directly, without booting the game or
 * opening the screen. Item builds bare pieces that differ in one chosen value, and the comparers,
 * text helpers and counter are called with them or with plain numbers. The two icon tests need
 * live game objects, so they create an EngineHost first and dispose it at the end. Expected set
 * pieces and icon names are looked up in the shipped tables, which keeps those tests valid when
 * the content changes.
 */
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Config;
using KV.ES;
using KV.Events;
using KV.Core.Resources;
using KV.Feature.E;

namespace Kelvaron.Game.Tests.Features.Equipment;

/// <summary>The equipment screen's pieces: sort orders and their stored names, the capacity text, the counted power, the set icon.</summary>
public sealed class EquipmentScreenPieceTests
{
    private static ConfigManager Config => ShippedConfig.Manager;
    private static readonly CharacterId Hero = new(1, 1);

    private static EquipmentCollectData Item(EquipmentSlot slot, Rarity rarity, EquipmentGrade grade, int id, int level, float roll = 0.05f)
    {
        // The collect id comes from id and level, so id 3 at level 1 gets 301. Two pieces with the
        // same id and level share a collect id, whatever their rarity or grade.
        var item = new EquipmentCollectData(new EquipmentConfigId(slot, rarity, grade, id, roll, new List<EquipmentSubStat>()), id * 100 + level);
        item.SetLevel(level);
        return item;
    }

    /// <summary>
    /// Nothing stored means Rarity, while a name that isn't recognised means MainStat. Names must
    /// match in exact case, so "level" falls back, and so does "3", although a plain enum parse
    /// would accept a number.
    /// </summary>
    [Theory]
    [InlineData(null, EquipmentSortType.Rarity)]
    [InlineData("", EquipmentSortType.Rarity)]
    [InlineData("Level", EquipmentSortType.Level)]
    [InlineData("Visual", EquipmentSortType.Visual)]
    [InlineData("Bogus", EquipmentSortType.MainStat)]
    [InlineData("3", EquipmentSortType.MainStat)]
    [InlineData("level", EquipmentSortType.MainStat)]
    public void A_stored_sort_name_gives_its_order_and_anything_else_a_fallback(string? stored, EquipmentSortType expected) =>
        Assert.Equal(expected, EquipmentSortComparers.Parse(stored));

    /// <summary>
    /// One row for each sort type; the switch below builds a pair for the type, with MainStat
    /// handled by its default arm.
    /// </summary>
    [Theory]
    [InlineData(EquipmentSortType.Rarity)]
    [InlineData(EquipmentSortType.Grade)]
    [InlineData(EquipmentSortType.Level)]
    [InlineData(EquipmentSortType.Visual)]
    [InlineData(EquipmentSortType.MainStat)]
    public void Every_order_puts_the_larger_value_first(EquipmentSortType type)
    {
        // "big" is larger than "small" in exactly the compared value; everything else is equal.
        var (small, big) = type switch
        {
            EquipmentSortType.Rarity => (Item(EquipmentSlot.Ring, Rarity.Magic, EquipmentGrade.One, 1, 1), Item(EquipmentSlot.Ring, Rarity.Mythic, EquipmentGrade.One, 1, 1)),
            EquipmentSortType.Grade => (Item(EquipmentSlot.Ring, Rarity.Epic, EquipmentGrade.One, 1, 1), Item(EquipmentSlot.Ring, Rarity.Epic, EquipmentGrade.Three, 1, 1)),
            EquipmentSortType.Level => (Item(EquipmentSlot.Ring, Rarity.Epic, EquipmentGrade.One, 1, 2), Item(EquipmentSlot.Ring, Rarity.Epic, EquipmentGrade.One, 1, 9)),
            EquipmentSortType.Visual => (Item(EquipmentSlot.Ring, Rarity.Epic, EquipmentGrade.One, 1, 1), Item(EquipmentSlot.Ring, Rarity.Epic, EquipmentGrade.One, 3, 1)),
            _ => (Item(EquipmentSlot.Weapon, Rarity.Epic, EquipmentGrade.One, 1, 1), Item(EquipmentSlot.Weapon, Rarity.Epic, EquipmentGrade.One, 1, 20)),
        };
        // A negative result puts the first argument earlier, so "big" before "small" means a
        // descending sort. The swapped call and the comparison of an item with itself check that
        // the comparer is consistent, which sorting relies on.
        var comparer = EquipmentSortComparers.CreateComparer(type, Hero, Config)!;
        Assert.True(comparer.Compare(big, small) < 0);
        Assert.True(comparer.Compare(small, big) > 0);
        Assert.Equal(0, comparer.Compare(small, small));
    }

    [Fact]
    public void Main_stats_of_different_slots_compare_equal()
    {
        var comparer = EquipmentSortComparers.CreateComparer(EquipmentSortType.MainStat, Hero, Config)!;
        // The weapon is far stronger than the ring, yet the result is 0: main stats are not ranked
        // across slots.
        Assert.Equal(0, comparer.Compare(Item(EquipmentSlot.Weapon, Rarity.Mythic, EquipmentGrade.One, 1, 30), Item(EquipmentSlot.Ring, Rarity.Common, EquipmentGrade.One, 1, 1)));
        // 9 is no sort type used here, and the factory answers null instead of throwing, so
        // callers must be ready for null.
        Assert.Null(EquipmentSortComparers.CreateComparer((EquipmentSortType)9, Hero, Config));
    }

    /// <summary>
    /// Flat stats drop their fraction, so 12.7 reads +12 and 0.6 reads as no change. Scale stats
    /// are shown as percentages: 0.015 becomes +1.5%, while 0.00005 is 0.005% and too small to
    /// show. Gains and losses differ in colour as well as sign.
    /// </summary>
    [Theory]
    [InlineData(12.7, StatType.AtkFlat, "[7CE07CFF](+12)[-]")]
    [InlineData(-3, StatType.HpFlat, "[EE5544FF](-3)[-]")]
    [InlineData(0.6, StatType.DefFlat, "")]
    [InlineData(0, StatType.CritChanceScale, "")]
    [InlineData(0.00005, StatType.CritChanceScale, "")]
    [InlineData(0.015, StatType.CritChanceScale, "[7CE07CFF](+1.5%)[-]")]
    [InlineData(-0.02, StatType.CritDmgScale, "[EE5544FF](-2%)[-]")]
    public void A_stat_change_shows_signed_and_coloured_and_a_change_below_one_step_shows_nothing(double delta, StatType type, string text) =>
        Assert.Equal(text, EquipmentUtilities.GetStatDeltaText(delta, type));

    /// <summary>
    /// The bag counts as full from the moment the count reaches the capacity: 119 of 120 is not
    /// red, 120 and 121 are.
    /// </summary>
    [Theory]
    [InlineData(119, 120, false)]
    [InlineData(120, 120, true)]
    [InlineData(121, 120, true)]
    public void A_full_bag_shows_its_count_in_red(int count, int capacity, bool red)
    {
        var text = InventoryCommonContainer.CapacityText(count, capacity);
        // The [-] closes the colour of the count before the slash, so the capacity itself is not
        // coloured by it.
        Assert.EndsWith(count + "[-]/" + capacity, text);
        // The red of the text styles (the screen's own red where they are not loaded).
        var redHex = KV.Feature.TT.ColorMarkup.Hex(KV.Core.Resources.UiStyleUtils.StyleOf(KV.Core.Resources.TextStyleId.TextRed)?.color.ToColor() ?? InventoryCommonContainer.FullColor);
        Assert.Equal(red, text.Contains("[" + redHex + "]", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows cover a rise, a counter with no duration and a fall, where Difference is negative:
    /// 500 to 200 gives -300.
    /// </summary>
    [Theory]
    [InlineData(0, 250, 0.6f)]
    [InlineData(1000, 1600, 0f)]
    [InlineData(500, 200, 0.3f)]
    public void The_counter_reports_its_end_value_once_at_construction_and_its_steps_report_nothing(int from, int to, float duration)
    {
        var heard = new List<int>();
        var counter = new NumberCounter(from, to, null, duration, heard.Add);
        Assert.Equal([to], heard);
        // Sixty steps make one second, longer than the longest duration of 0.6, so the counter has
        // run to its end before the second check.
        for (var i = 0; i < 60; i++) counter.Step(1f / 60f);
        Assert.Equal([to], heard);
        Assert.Equal(to - from, counter.Difference);
    }

    [Fact]
    public void The_set_icon_shows_for_a_set_piece_and_hides_otherwise()
    {
        using var host = new EngineHost(new EngineHostOptions());
        var sprite = new GameObject("sp_setIcon").AddComponent<UISprite>();
        EquipmentUtilities.ShowSetIcon(sprite, EquipmentSetType.Fire);
        Assert.True(sprite.GameObject.ActiveSelf);
        Assert.Equal("icon_set_fire", sprite.SpriteName);
        EquipmentUtilities.ShowSetIcon(sprite, EquipmentSetType.Invalid);
        Assert.False(sprite.GameObject.ActiveSelf);

        // This overload looks the set up from slot and id, so the test takes a real piece from the
        // tables.
        var set = EquipmentUtilities.GetStatConfig(Hero, Config).MultiPieceSets().First();
        var (slot, id) = set.Pieces().First();
        EquipmentUtilities.ShowSetIcon(sprite, new EquipmentConfigId(slot, Rarity.Epic, EquipmentGrade.One, id, 0.05f, new List<EquipmentSubStat>()), Hero, Config);
        Assert.True(sprite.GameObject.ActiveSelf);
        Assert.Equal(30, sprite.Height);
        // Finds a weapon id that belongs to no set; First throws if the ids 1 to 50 all belong to
        // one.
        var plain = Enumerable.Range(1, 50).First(i => EquipmentUtilities.FindSet(EquipmentSlot.Weapon, i, Hero, Config) is null);
        EquipmentUtilities.ShowSetIcon(sprite, new EquipmentConfigId(EquipmentSlot.Weapon, Rarity.Epic, EquipmentGrade.One, plain, 0.05f, new List<EquipmentSubStat>()), Hero, Config);
        Assert.False(sprite.GameObject.ActiveSelf);
    }
    [Fact]
    public void A_sets_pieces_show_their_own_pictures_worn_ones_bright_on_the_lit_frame_and_missing_ones_greyed_on_the_dark()
    {
        using var host = new EngineHost(new EngineHostOptions());
        KV.Content.Templates.GameTemplates.Install(host);
        var view = AssetLoader.InstantiateFromPath(null, UiPaths.EquipmentSetView, keepTemplateScale: true).GetComponent<EquipmentSetView>()!;
        var set = EquipmentUtilities.GetStatConfig(Hero, Config).MultiPieceSets().First();
        // The view fills its cells in the order of EquipmentSlots.All, so the pieces are put in
        // that order and pieces[i] can be checked against pieceViews[i].
        var pieces = EquipmentSlots.All.Where(s => set.Pieces().ContainsKey(s)).ToList();
        var player = new MainCharacterData(Hero.GroupId, Hero.SubId, 0, null);
        var wornSlot = pieces[0];
        var worn = player.ItemStorage.AddNewEquipment(new EquipmentConfigId(wornSlot, Rarity.Epic, EquipmentGrade.One, set.Pieces()[wornSlot], 0f, []), null);
        // Only the first piece is worn. That makes i == 0 the bright cell in the loop below and
        // leaves the others missing.
        player.GetPreset(PresetMode.Pve).Equip(wornSlot, worn.collectId);

        view.Show(set, player, Config);
        for (var i = 0; i < EquipmentSetView.PieceViews; i++)
        {
            // The view has a fixed number of cells, and those beyond the set's pieces must be
            // hidden.
            Assert.Equal(i < pieces.Count, view.pieceViews[i].GameObject.ActiveSelf);
            if (i >= pieces.Count) continue;
            var slot = pieces[i];
            var cell = view.pieceViews[i];
            Assert.Equal(EquipmentUtilities.GetIconName(slot, set.Pieces()[slot], Hero, Config), cell.sp_empty!.SpriteName);
            Assert.True(cell.sp_empty.GameObject.ActiveSelf);
            Assert.Equal(i == 0 ? EquipmentSetView.WornFrame : EquipmentSetView.MissingFrame, cell.sp_bg!.SpriteName);
            Assert.True(cell.sp_bg.GameObject.ActiveSelf);
            Assert.Equal(i == 0, cell.sp_empty.Color == Color.White);
            Assert.False(cell.item!.GameObject.ActiveSelf);
        }
        // Distinct names show that the icon check in the loop could not pass with one picture
        // repeated in all cells.
        Assert.Equal(pieces.Count, pieces.Select(s => EquipmentUtilities.GetIconName(s, set.Pieces()[s], Hero, Config)).Distinct().Count());
    }
}
