/*
 * Checks static helpers for text, enums, numbers, dungeon order and colours against fixed inputs
 * and results. Each test calls the helpers directly and shares no fields with the others. Two of
 * them touch their surroundings for as long as they run: one captures the engine log, the other
 * swaps the current culture. A private flag enum and a private row class at the points of use feed
 * the generic flag and JSON helpers.
 */
using System.Globalization;
using KV.Config;
using KV.Core;
using KV.Feature.E;
using KV.Skills.Utilities;
using EquipmentGroup = KV.Skills.Utilities.EquipmentGroup;

namespace Kelvaron.Game.Tests.Skills.Utilities;

public sealed class TextAndEnumUtilsTests
{
    /// <summary>
    /// The count starts at 1: in "a,b,c" the first comma is at index 1 and the second at 3. Asking
    /// for a third gives -1, not an exception.
    /// </summary>
    [Theory]
    [InlineData("a,b,c", ',', 1, 1)]
    [InlineData("a,b,c", ',', 2, 3)]
    [InlineData("a,b,c", ',', 3, -1)]
    [InlineData("", ',', 1, -1)]
    public void The_nth_occurrence_is_found_or_minus_one(string text, char c, int n, int index) =>
        Assert.Equal(index, TextUtils.IndexOfNth(text, c, n));

    /// <summary>
    /// A piece ends where letters meet digits, but "10%" stays whole because the percent sign is
    /// not a letter. Spaces separate and are dropped, and two in a row leave an empty piece that
    /// shifts the index of what follows.
    /// </summary>
    [Theory]
    [InlineData("Atk10Def", new[] { "Atk", "10", "Def" })]
    [InlineData("x2", new[] { "x", "2" })]
    [InlineData("10%", new[] { "10%" })]
    [InlineData("a  b", new[] { "a", "", "b" })]
    [InlineData("", new string[0])]
    public void Digits_and_letters_split_apart(string text, string[] pieces) => Assert.Equal(pieces, TextUtils.SplitDigitsAndLetters(text));

    [Theory]
    [InlineData("hello WORLD", "Hello World")]
    [InlineData("the  boss mode", "The  Boss Mode")]
    [InlineData("", "")]
    public void Title_case_lowers_the_rest(string text, string expected) => Assert.Equal(expected, TextUtils.ToTitleCase(text));

    /// <summary>
    /// The first line is the name, the second the type, and the rest, line breaks kept, the
    /// description. A part that the text is too short for comes back empty, so a caller cannot tell
    /// missing from blank.
    /// </summary>
    [Theory]
    [InlineData("Name\nType\nLine one\nLine two", FullDescIndex.Desc, "Line one\nLine two")]
    [InlineData("Name\nType", FullDescIndex.Desc, "")]
    [InlineData("Name\nType", FullDescIndex.Type, "Type")]
    [InlineData("", FullDescIndex.Name, "")]
    [InlineData("Name", FullDescIndex.Type, "")]
    public void A_full_description_gives_its_parts(string text, FullDescIndex part, string expected) =>
        Assert.Equal(expected, TextUtils.GetFullDescPart(text, part));

    [Fact]
    public void Number_lists_drop_blanks_and_refuse_bad_pieces()
    {
        // Spaces round a number are dropped before it is parsed, but a piece with nothing in it,
        // as in "1,,3" below, throws instead of being skipped.
        Assert.Equal([1, 2, 3], TextUtils.ParseIntList(" 1 , 2,3 ", ','));
        Assert.Throws<FormatException>(() => TextUtils.ParseIntList("1,,3", ','));
        Assert.Throws<FormatException>(() => TextUtils.ParseInt("x"));
    }

    [Fact]
    public void Pairs_parse_name_and_count_and_the_array_form_drops_what_counts_for_nothing()
    {
        Assert.Equal(new RarityCount(Rarity.Legendary, 3), TextUtils.ParseRarityCount("Legendary=3"));
        Assert.Equal(new SlotCount(EquipmentSlot.Ring, 2), TextUtils.ParseSlotCount("Ring=2"));
        Assert.Equal(new TierCount(ItemTier.Two, 1), TextUtils.ParseTierCount("Two=1"));
        // Without an equals sign there is no second piece to read as the count, so the failure is
        // an index error and not a FormatException.
        Assert.Throws<IndexOutOfRangeException>(() => TextUtils.ParseRarityCount("Legendary"));
        // The pair for Rarity.Empty is dropped although its count is 1; the other two keep their
        // order.
        Assert.Equal([Rarity.Common, Rarity.Epic], TextUtils.ParseRarityCounts(["Common=1", "Empty=1", "Epic=2"]).Select(r => r.Rarity));
    }

    [Fact]
    public void Enumeration_names_parse_exactly_and_a_bad_name_is_logged_each_time_and_gives_zero()
    {
        using var log = Kelvaron.Engine.Log.Capture();
        Assert.True(TextUtils.Parse("Legendary", out Rarity rarity));
        Assert.Equal(4, (int)rarity);
        // Case matters. The variable still holds Legendary from the call above, so the next
        // assertion proves that a failed parse overwrites it.
        Assert.False(TextUtils.Parse("legendary", out rarity));
        Assert.Equal(Rarity.Empty, rarity);
        TextUtils.Parse<Rarity>("legendary");
        // One entry comes from the overload with an out value and one from the overload that
        // returns the value, so a repeated bad name is not suppressed.
        Assert.Equal(2, log.Errors.Count(e => e.Message.Contains("legendary", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The pairing goes by number, and the names part ways after Common: filter Rare gives
    /// Legendary, whose number is 4. Renumbering one enum alone would break it.
    /// </summary>
    [Theory]
    [InlineData(RarityFilter.Common, Rarity.Common)]
    [InlineData(RarityFilter.Uncommon, Rarity.Magic)]
    [InlineData(RarityFilter.Magic, Rarity.Epic)]
    [InlineData(RarityFilter.Rare, Rarity.Legendary)]
    [InlineData(RarityFilter.Legendary, Rarity.Mythic)]
    [InlineData(RarityFilter.Mythic, Rarity.Ultimate)]
    [InlineData(RarityFilter.Ultimate, Rarity.Ultimate2)]
    public void A_rarity_filter_selects_the_rarity_of_its_number(RarityFilter filter, Rarity rarity) =>
        Assert.Equal(rarity, GameEnumUtils.RarityOfFilter(filter));

    /// <summary>
    /// These throw instead of giving Rarity.Empty, so a caller has to deal with All before asking
    /// for a rarity.
    /// </summary>
    [Theory]
    [InlineData(RarityFilter.All)]
    [InlineData((RarityFilter)8)]
    [InlineData((RarityFilter)(-1))]
    public void A_filter_outside_the_rarities_fails_as_undefined(RarityFilter filter) =>
        Assert.Contains("Undefined", Assert.Throws<ArgumentOutOfRangeException>(() => GameEnumUtils.RarityOfFilter(filter)).Message);

    [Theory]
    [InlineData(EquipmentSlot.Weapon, EquipmentCategory.Weapon, EquipmentGroup.Weapon)]
    [InlineData(EquipmentSlot.Pant, EquipmentCategory.Armor, EquipmentGroup.Armor_Acessories)]
    [InlineData(EquipmentSlot.Amulet, EquipmentCategory.Accessory, EquipmentGroup.Armor_Acessories)]
    public void Slots_map_to_their_category_and_group(EquipmentSlot slot, EquipmentCategory category, EquipmentGroup group)
    {
        Assert.Equal(category, GameEnumUtils.CategoryOfSlot(slot));
        Assert.Equal(group, GameEnumUtils.GroupOfSlot(slot));
        Assert.Contains(slot, GameEnumUtils.SlotsOfCategory(category));
    }

    [Fact]
    public void Slot_and_category_edges()
    {
        // .NET appends the parameter name in brackets to this exception's message, so the text is
        // cut at " (" before the comparison.
        Assert.Equal("Unfinifed 6", Assert.Throws<ArgumentOutOfRangeException>(() => GameEnumUtils.CategoryOfSlot((EquipmentSlot)6)).Message.Split(" (")[0]);
        Assert.Empty(GameEnumUtils.SlotsOfCategory(EquipmentCategory.Undefined));
        Assert.Equal([EquipmentSlot.Amulet, EquipmentSlot.Ring], GameEnumUtils.SlotsOfCategory(EquipmentCategory.Accessory));
        Assert.True(GameEnumUtils.MatchesEquipmentFilter(EquipmentSubTab.All, EquipmentSlot.Ring));
        Assert.True(GameEnumUtils.MatchesEquipmentFilter(EquipmentSubTab.Pant, (EquipmentSlot)1));
        Assert.False(GameEnumUtils.MatchesEquipmentFilter((EquipmentSubTab)9, (EquipmentSlot)8));
        Assert.Equal(EquipmentSetType.Physic, GameEnumUtils.ElementOfFilter(SetElementFilter.Physic));
        // All has no element of its own and gives Invalid, where the rarity filter All throws.
        Assert.Equal(EquipmentSetType.Invalid, GameEnumUtils.ElementOfFilter(SetElementFilter.All));
        Assert.Equal("0", GameEnumUtils.TierText((ItemTier)(-3)));
    }

    /// <summary>
    /// Style names do not follow the rarity names: Ultimate takes the Mythic style and Ultimate2
    /// the Ultimate one. Empty shares the style of Common.
    /// </summary>
    [Theory]
    [InlineData(Rarity.Magic, KV.Core.Resources.TextStyleId.EquipmentUncommon)]
    [InlineData(Rarity.Ultimate, KV.Core.Resources.TextStyleId.EquipmentMythic)]
    [InlineData(Rarity.Ultimate2, KV.Core.Resources.TextStyleId.EquipmentUltimate)]
    [InlineData(Rarity.Common, KV.Core.Resources.TextStyleId.EquipmentCommon)]
    [InlineData(Rarity.Empty, KV.Core.Resources.TextStyleId.EquipmentCommon)]
    public void Rarities_take_their_text_colour(Rarity rarity, KV.Core.Resources.TextStyleId style) =>
        Assert.Equal(style, GameEnumUtils.TextColorOfRarity(rarity));

    [Flags]
    private enum Bits { None = 0, A = 4, B = 16 }

    [Fact]
    public void Flag_sets_add_remove_and_test()
    {
        Assert.True(GameEnumUtils.HasFlags(Bits.A | Bits.B, Bits.B));
        // Every requested bit must be set: 4 & 20 is 4, not 20, so A alone does not pass for A and
        // B together.
        Assert.False(GameEnumUtils.HasFlags(Bits.A, Bits.A | Bits.B));
        Assert.Equal(Bits.A | Bits.B, GameEnumUtils.AddFlags(Bits.A, Bits.B));
        Assert.Equal(Bits.B, GameEnumUtils.RemoveFlags(Bits.A | Bits.B, Bits.A));
        Assert.True(GameEnumUtils.IsExactly(Bits.A, Bits.A));
    }

    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1234567, "1,234,567")]
    [InlineData(-5000, "-5000")]
    public void Thousands_get_their_groups_from_1000_on(int value, string text)
    {
        var culture = CultureInfo.CurrentCulture;
        // The group separator depends on the current culture, so it is fixed here to get a comma.
        // The finally block restores it even when the assertion fails.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(text, NumberUtils.FormatThousands(value));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData(0.25f, "25 %")]
    [InlineData(0.255f, "25.5 %")]
    [InlineData(1f, "100 %")]
    public void Percentages_show_a_decimal_only_when_there_is_one(float fraction, string text) =>
        Assert.Equal(text, NumberUtils.FormatPercent(fraction));

    /// <summary>
    /// The minus sign counts as one: -1000 gives 4 + 1 = 5. int.MinValue has no positive int
    /// counterpart, so a count that negates the value first would go wrong there.
    /// </summary>
    [Theory]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(-9, 2)]
    [InlineData(0, 1)]
    [InlineData(-1000, 5)]
    [InlineData(int.MinValue, 11)]
    public void Digit_counts_include_the_sign(int value, int digits) => Assert.Equal(digits, NumberUtils.DigitCount(value));

    [Fact]
    public void An_item_id_is_wrapped_as_its_record_and_an_error_code_reads_with_its_number()
    {
        Assert.Equal(new ItemIdRecord(42), NumberUtils.WrapItemId(42));
        Assert.Equal(KV.Core.Text.LocalizedTerms.Resolve("NO_DATA") + "(401)", GameEnumUtils.CloudErrorText(KV.Feature.ST.CloudErrorCode.NO_DATA));
    }

    [Fact]
    public void Dungeons_order_by_difficulty_then_map_then_node()
    {
        // The parts are set against each other: x has node 999 yet precedes next on map 2, and
        // both precede hard, whose map and node are low.
        var x = new DungeonId(1, 999, Difficulty.Normal);
        var next = new DungeonId(2, 1, Difficulty.Normal);
        var hard = new DungeonId(1, 1, Difficulty.Hard);
        Assert.True(GameUtils.IsAtOrBefore(x, x));
        Assert.False(GameUtils.IsBefore(x, x));
        Assert.True(GameUtils.IsBefore(x, next));
        Assert.True(GameUtils.IsBefore(next, hard));
        Assert.True(GameUtils.IsAfter(hard, x));
        Assert.True(GameUtils.IsAtOrAfter(x, new DungeonId(1, 999, Difficulty.Normal)));
        Assert.False(GameUtils.IsSamePlace(null, x));
        Assert.True(GameUtils.IsSamePlace(new DungeonId(1, 999, Difficulty.Normal), x));
    }

    /// <summary>
    /// The order is red, green, blue, alpha. Half of 255 is 127.5, which rounds to 128, or 80 in
    /// hexadecimal; cutting the fraction off would give 7F.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, "FF0000FF")]
    [InlineData(0f, 0.5f, 1f, 0f, "0080FF00")]
    public void Colours_turn_into_eight_hexadecimal_digits(float r, float g, float b, float a, string hex) =>
        Assert.Equal(hex, GameUtils.ColorToHex(new Kelvaron.Engine.Color(r, g, b, a)));

    /// <summary>
    /// Holds one member for each way in: public field, private field, private setter and alias. The
    /// -1 start values show whether a field was really filled.
    /// </summary>
    private sealed class ShopRowFixture
    {
        public int price = -1;
        private string? name = "";
        public int Weight { get; private set; }
        [Kelvaron.Engine.Json.JsonAlias("qty")] public int quantity = -1;

        public string? Name => name;
    }

    [Fact]
    public void A_row_takes_its_members_by_name_public_or_not_then_by_alias_and_skips_other_keys()
    {
        using var json = System.Text.Json.JsonDocument.Parse("""{"price": 30, "name": "Potion", "Weight": 5, "qty": 2, "unknown": 9}""");
        var row = TextUtils.ReadJsonObject<ShopRowFixture>(json.RootElement);
        Assert.Equal(30, row.price);
        Assert.Equal("Potion", row.Name);
        Assert.Equal(5, row.Weight);
        Assert.Equal(2, row.quantity);
    }
}
