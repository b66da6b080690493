/*
 * Checks the shop's records and its plain rules: draw history, the character save, draw prices,
 * banner windows, text keys, weighted picks and discounts. The tests build their data in memory
 * and call the code directly, without a scene or frames to step. Saved records go out and back
 * through JsonMapper, and the banner windows come from shipped config text that ShopKit loads with
 * one file replaced. GameRandom is shared state, so the tests whose result depends on chance seed
 * it before they pick.
 */
using Kelvaron.Engine;
using Kelvaron.Engine.Json;
using KV.Config;
using KV.ES;
using KV.Feature.S;
using Kelvaron.Game.Tests.Features.Equipment;

namespace Kelvaron.Game.Tests.Features.Shop;

public sealed class ShopRecordsTests
{
    private static BannerHistoryEntry Entry(int variant) => new(EquipmentSlot.Ring, Rarity.Epic, variant, 100 + variant);

    [Fact]
    public void The_history_keeps_the_ten_newest_entries_and_the_full_count()
    {
        var history = new BannerHistory(BannerCategory.Armor);
        for (var i = 1; i <= 11; i++) history.Add(Entry(i));
        // Eleven additions push out entry 1 and leave 2 to 11, oldest first, while the count still
        // includes the dropped one.
        Assert.Equal(Enumerable.Range(2, 10), history.Entries.Select(e => e.Variant));
        Assert.Equal(11, history.Count);
    }

    [Fact]
    public void A_history_read_with_more_entries_than_its_count_reports_the_entries()
    {
        // The stored count of 1 is lower than the two entries beside it, so the history has to
        // report 2 and not the saved number.
        const string json = """{"category":2,"totalCount":1,"entries":[{"slot":4,"rarity":3,"variant":1,"time":5},{"slot":4,"rarity":3,"variant":2,"time":6}]}""";
        var history = JsonMapper.Default.Deserialize<BannerHistory>(json);
        Assert.Equal(2, history.Count);
        Assert.Equal(BannerCategory.Armor, history.Category);
    }

    [Fact]
    public void The_shop_records_survive_the_character_save()
    {
        var hero = new MainCharacterData(1, 1, 10, null);
        // Nothing is stored back after these calls, so a change reaches the save only if the
        // getter keeps the object it hands out.
        hero.ShopData.GetHistory(BannerCategory.Weapon).Add(Entry(3));
        hero.ShopData.GetDrawState(BannerCategory.Weapon).legendaryMisses = 7;
        hero.ShopData.GetDrawState(BannerCategory.Weapon).LegendaryCycle.Add(BannerPoolType.ShopLegendaryWeapon);
        hero.ShopData.AddPackPurchase(CardScope.All, 2);
        hero.VideoShopData.Add(4);
        hero.DiamondPackHistory.Add("kv.diamond.pack60");

        var copy = JsonMapper.Default.Deserialize<MainCharacterData>(JsonMapper.Default.Serialize(hero));
        Assert.Equal(3, copy.ShopData.GetHistory(BannerCategory.Weapon).Entries[0].Variant);
        Assert.Equal(7, copy.ShopData.GetDrawState(BannerCategory.Weapon).legendaryMisses);
        Assert.Equal([BannerPoolType.ShopLegendaryWeapon], copy.ShopData.GetDrawState(BannerCategory.Weapon).LegendaryCycle);
        Assert.Equal(2, copy.ShopData.GetPackPurchase(CardScope.All).Count);
        Assert.True(copy.VideoShopData.Contains(4));
        Assert.Equal(1, copy.DiamondPackHistory.CountOf("kv.diamond.pack60"));
    }

    [Theory]
    [InlineData(10, "7")]
    [InlineData(1, "1")]
    [InlineData(5, "1")]
    public void The_small_price_is_for_exactly_the_small_quantity(int quantity, string expected)
    {
        // Only a quantity equal to smallQuantity gets the small price. 5 matches neither quantity
        // and falls to the large price of 1.
        var row = new PurchaseBannerInfo { type = "All", priceResource = "Diamond", smallQuantity = 10, smallPrice = 7, largeQuantity = 1, largePrice = 1 };
        var price = ShopUtils.DrawPrice(row, quantity);
        Assert.Equal((ResourceType.Diamond, expected), (price.Type, price.Amount));
    }

    [Theory]
    [InlineData("12/30/2026", "12/31/2026", 2026, 12, 30, true)]
    [InlineData("12/01/2026", "12/30/2026", 2026, 12, 30, false)]
    [InlineData("12/31/2026", "01/05/2027", 2026, 12, 30, false)]
    public void A_banner_window_opens_at_its_start_and_closes_at_its_end(string start, string end, int y, int m, int d, bool open)
    {
        // Replace returns the text unchanged when it finds no match, so this depends on the exact
        // spacing of the shipped file. Without the inserted window the two closed cases would find
        // the banner open.
        var text = ShopKit.ShippedText("ShopCardConfig").Replace("\"bannerWindows\": {}",
            "\"bannerWindows\": {\"1\": {\"type\": \"Weapon\", \"start\": \"" + start + "\", \"end\": \"" + end + "\"}}", StringComparison.Ordinal);
        var config = ShopKit.WithFile("ShopCardConfig", text);
        // The date is midnight of its day. A start on that midnight already counts as open and an
        // end on it as closed, so a window ending 12/30 covers no part of 12/30.
        Assert.Equal(open, ShopUtils.IsBannerOpen(BannerCategory.Weapon, config, new DateTime(y, m, d)));
        Assert.True(ShopUtils.IsBannerOpen(BannerCategory.Armor, config, new DateTime(y, m, d)));
    }

    [Fact]
    public void Keys_and_featured_pools()
    {
        Assert.Equal("shopCard_banner_weapon_swap", ShopUtils.SwapKey(BannerCategory.Weapon));
        // These keys must match the ones ShopTextKeys looks up letter for letter, TITTLE included.
        using (KV.Core.Text.Localization.Use(KV.Core.Text.TermTable.FromEntries(new Dictionary<string, string>
               {
                   ["SHOP_BANNER_ALL_TITTLE"] = "all banner", ["SHOP_CARD_PACK_ARMOR_SHORT_NAME"] = "armor",
               })))
        {
            Assert.Equal("all banner", ShopTextKeys.BannerTitle(BannerCategory.All));
            Assert.Equal("armor", ShopTextKeys.PackShortName(BannerCategory.Armor));
        }
        Assert.Equal([BannerPoolType.RateUpEpicWeapon, BannerPoolType.ExclusiveLegendaryWeapon, BannerPoolType.RateUpEpicArmor, BannerPoolType.ExclusiveLegendaryArmor],
            Enum.GetValues<BannerPoolType>().Where(BannerPoolTypeUtils.HasFeaturedItem));
        // One unknown name fails the whole list, even when a valid name comes before it.
        Assert.Throws<ArgumentException>(() => BannerPoolTypeUtils.ParseList(["StandardCommonAll", "NoSuchPool"]));
    }

    [Fact]
    public void Weighted_picks_never_repeat_and_skip_zero_weights_while_others_remain()
    {
        var items = new List<WeightedItem> { new(1, 1, null), new(2, 0, null), new(3, 3, null) };
        for (var seed = 0; seed < 50; seed++)
        {
            GameRandom.InitState(seed);
            var picked = WeightedPicker.Pick(items, 2).Select(i => i.Id).ToList();
            // Two picks without a repeat leave just ids 1 and 3, since id 2 weighs 0. Their order
            // changes with the seed, hence the sort.
            Assert.Equal([1, 3], picked.Order());
        }
    }

    [Fact]
    public void Weighted_picks_follow_the_weights()
    {
        var items = Enumerable.Range(1, 7).Select(i => new WeightedItem(i, i == 7 ? 90 : 1, null)).ToList();
        GameRandom.InitState(3);
        // Id 7 holds 90 of the total weight of 96, so about 375 of 400 draws should give it. An
        // even pick would give about 57, far below the range.
        var firsts = Enumerable.Range(0, 400).Count(_ => WeightedPicker.Pick(items, 1)[0].Id == 7);
        Assert.InRange(firsts, 320, 390);
    }

    [Fact]
    public void A_zero_total_refuses_the_draw_instead_of_dividing_by_zero()
    {
        var items = new List<WeightedItem> { new(1, 0, null), new(2, 0, null) };
        using var capture = Log.Capture();
        Assert.Empty(WeightedPicker.Pick(items, 2));
        Assert.Contains(capture.Entries, e => e.Message.Contains("sum to 0", StringComparison.Ordinal));
        Assert.Empty(WeightedPicker.Pick([], 3));
    }

    [Theory]
    [InlineData(0.3f, 100, 70)]
    [InlineData(0.99f, 1, 1)]
    [InlineData(0f, 40, 40)]
    public void A_discounted_price_drops_fractions_and_never_reaches_zero(float discount, int price, int expected)
    {
        // The discount is the share taken off: 0.3 off 100 leaves 70. With 0.99 off a price of 1,
        // the remaining 0.01 would drop to 0, so the price is held at 1.
        var item = new WorkshopItem(new ShopItemProductInfo { currency = "Gold", price = price, itemType = "Gold", value = 1, quantity = 1 }, null);
        item.SetDiscount(discount);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), item.PriceInfo().Amount);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), item.BasePrice().Amount);
    }
}
