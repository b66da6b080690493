/*
 * Checks the shop configuration validators and the loading of the card shop table by editing the
 * shipped JSON and asserting the exact message, flag or log line that follows. A case takes a
 * freshly parsed table, changes it, and hands the text to ShopKit.WithFile, which gives a config
 * manager for a validator or for ShopConfigState.Check. The validators do their work in the
 * constructor and throw ShopConfigException at a fault, whereas Check returns the message, or an
 * empty string when the tables pass. The last tests cover a misspelt type, alternative key names
 * and a malformed date.
 */
using System.Text.Json.Nodes;
using KV.Config;
using KV.ES;
using KV.Feature.S;
using Kelvaron.Game.Tests.Features.Equipment;
using Kelvaron.Game.Tests.Config;

namespace Kelvaron.Game.Tests.Features.Shop;

public sealed class ShopConfigCheckTests
{
    private static readonly MainCharacterData Hero = new(1, 1, 10, null);

    /// <summary>
    /// Parses the text anew on each call, so a test can edit the tree it gets without affecting
    /// another.
    /// </summary>
    private static JsonObject Card() => JsonNode.Parse(ShopKit.ShippedText("ShopCardConfig"))!.AsObject();
    private static JsonObject Workshop() => JsonNode.Parse(ShopKit.ShippedText("WorkshopConfig"))!.AsObject();
    private static JsonObject Rewards() => JsonNode.Parse(ShopKit.ShippedText("RewardConfig"))!.AsObject();

    /// <summary>
    /// Constructing the validator runs the whole check, and the exception's message names the
    /// fault. Assert.Throws wants this exact exception type, so a derived or different one fails
    /// the test.
    /// </summary>
    private static string CardShopFailure(ConfigManager config) =>
        Assert.Throws<ShopConfigException>(() => new ValidateCardShopConfigLogic(Hero, config)).Message;

    [Fact]
    public void The_shipped_tables_pass_every_check()
    {
        _ = new ValidateCardShopConfigLogic(Hero, ShippedConfig.Manager);
        _ = new ValidateWorkshopConfigLogic(Hero, ShippedConfig.Manager);
        Assert.Equal(string.Empty, ShopConfigState.Check(Hero, ShippedConfig.Manager));
    }

    /// <summary>
    /// Each fault is a code of kind, target and, for some kinds, a value, split at the colons by
    /// the test: pity:epicPity:1 sets epicPity to 1. Messages are compared in full, including the
    /// space before Legendary in the third row.
    /// </summary>
    public static TheoryData<string, string> CardShopFaults() => new()
    {
        { "pool:StandardMagicArmor", "Not found pool info for StandardMagicArmor" },
        { "banner:Weapon", "Not found banner info for Weapon" },
        { "empty:Armor:legendaryPools", " Legendary pool is zero in Armor" },
        { "empty:All:epicPools", "Epic pool is zero in All" },
        { "empty:Weapon:magicPools", "Magic pool is zero in Weapon" },
        { "empty:Armor:commonPools", "Common pool is zero in Armor" },
        { "pity:legendaryPity:0", "Legendary pity is 0, it must be at least 2" },
        { "pity:epicPity:1", "Epic pity is 1, it must be at least 2" },
        { "item:StandardEpicAll:999", "Not found equipment for id 999 in StandardEpicAll" },
    };

    [Theory]
    [MemberData(nameof(CardShopFaults))]
    public void A_broken_card_shop_table_names_its_first_gap(string fault, string message)
    {
        var card = Card();
        var parts = fault.Split(':');
        switch (parts[0])
        {
            case "pool":
                // ToList copies the rows first, because removing one from the JsonObject while it
                // is being enumerated would throw.
                foreach (var (key, row) in card["poolInfos"]!.AsObject().ToList())
                    if ((string?)row!["type"] == parts[1]) card["poolInfos"]!.AsObject().Remove(key);
                break;
            case "banner":
                foreach (var (key, row) in card["bannerInfos"]!.AsObject().ToList())
                    if ((string?)row!["type"] == parts[1]) card["bannerInfos"]!.AsObject().Remove(key);
                break;
            case "empty":
                // No copy is needed here: the array is put into the row, while the collection
                // being enumerated stays as it was.
                foreach (var (_, row) in card["bannerInfos"]!.AsObject())
                    if ((string?)row!["type"] == parts[1]) row[parts[2]] = new JsonArray();
                break;
            case "pity":
                card["constant"]!["1"]![parts[1]] = int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture);
                break;
            case "item":
                foreach (var (_, row) in card["poolInfos"]!.AsObject())
                    if ((string?)row!["type"] == parts[1]) row["itemId"] = int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture);
                break;
        }
        Assert.Equal(message, CardShopFailure(ShopKit.WithFile("ShopCardConfig", card.ToJsonString())));
    }

    private static ConfigManager WithRewardEntry(int id, Action<JsonObject> change)
    {
        var rewards = Rewards();
        // The entry handed to change is part of the tree, so edits to it are in the text written
        // out next. An id that equipmentInfos doesn't hold ends the test here with a null
        // reference.
        change(rewards["equipmentInfos"]![id.ToString(System.Globalization.CultureInfo.InvariantCulture)]!.AsObject());
        return ShopKit.WithFile("RewardConfig", rewards.ToJsonString());
    }

    // The pool entries: ShopLegendaryArmor is 115, ShopLegendaryWeapon 109, StandardCommonAll 101.
    [Fact]
    public void An_armor_pool_that_allows_a_weapon_fails_the_slot_rule_but_a_weapon_banner_accepts_it()
    {
        // Helm would fit an armor pool; Weapon beside it is enough to fail the entry, so the check
        // looks past the first type.
        var config = WithRewardEntry(115, e => e["typeRates"] = new JsonArray("Helm=1", "Weapon=1"));
        Assert.Equal("Item equipment type different is Weapon different Armor ShopLegendaryArmor 115", CardShopFailure(config));

        // A weapon pool that also allows Ring passes. Reaching the end without an exception is the
        // assertion.
        var weapon = WithRewardEntry(109, e => e["typeRates"] = new JsonArray("Weapon=1", "Ring=1"));
        _ = new ValidateCardShopConfigLogic(Hero, weapon);
    }

    /// <summary>
    /// The tier comes from the pool, Common here: two rates are too many, none is too few, and a
    /// single Epic is the right number but the wrong tier.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Common=1", "Magic=1" }, "Item has multiple rarity rate StandardCommonAll 101")]
    [InlineData(new string[0], "Item not have rarity rate StandardCommonAll 101")]
    [InlineData(new[] { "Epic=1" }, "Rarity rate is Epic different Common StandardCommonAll 101")]
    public void A_pool_entry_must_have_exactly_the_tier_rarity(string[] rarities, string message)
    {
        var config = WithRewardEntry(101, e => e["rarityRates"] = new JsonArray(rarities.Select(r => (JsonNode)r).ToArray()));
        Assert.Equal(message, CardShopFailure(config));
    }

    private static string WorkshopFailure(Action<JsonObject> change)
    {
        var workshop = Workshop();
        change(workshop);
        var config = ShopKit.WithFile("WorkshopConfig", workshop.ToJsonString());
        return Assert.Throws<ShopConfigException>(() => new ValidateWorkshopConfigLogic(Hero, config)).Message;
    }

    private static void KeepRows(JsonObject workshop, string sheet, int count)
    {
        var rows = workshop[sheet]!.AsObject();
        // Keeps the first count rows in document order. The keys to drop are listed before the
        // first removal, since the enumeration reads the same object.
        foreach (var key in rows.Select(r => r.Key).Skip(count).ToList()) rows.Remove(key);
    }

    [Fact]
    public void A_sheet_of_seven_rows_fails_and_eight_pass()
    {
        // Seven and eight sit on either side of the minimum, so the test fails if the threshold
        // moves either way.
        Assert.Equal("Not found reward for sheet workshop2", WorkshopFailure(w => KeepRows(w, "workshop2", 7)));
        var workshop = Workshop();
        KeepRows(workshop, "workshop2", 8);
        _ = new ValidateWorkshopConfigLogic(Hero, ShopKit.WithFile("WorkshopConfig", workshop.ToJsonString()));
    }

    public static TheoryData<string, string> WorkshopFaults() => new()
    {
        { "minmax", "NumOfItemDiscountMax is 2 < NumOfItemDiscountMin" },
        { "discounts", "Config discount is empty" },
        { "unlock", "Not found shop unlock info" },
        { "currency", "Wrong price resource Gems of row 103 in sheet workshop1" },
    };

    [Theory]
    [MemberData(nameof(WorkshopFaults))]
    public void A_broken_workshop_table_names_its_fault(string fault, string message)
    {
        Assert.Equal(message, WorkshopFailure(w =>
        {
            var constant = w["constant"]!["1"]!;
            switch (fault)
            {
                case "minmax": constant["numOfItemDiscountMax"] = 2; constant["numOfItemDiscountMin"] = 3; break;
                case "discounts": constant["discountValue"] = new JsonArray(); break;
                case "unlock":
                    // Every row gets the same node, after which the check finds no unlock info it
                    // can use.
                    foreach (var (_, info) in w["itemUnlockInfos"]!.AsObject()) info!["nodeRequire"] = "3_9_Hard";
                    break;
                case "currency": w["workshop1"]!["103"]!["currency"] = "Gems"; break;
            }
        }));
    }

    [Fact]
    public void A_failed_check_closes_the_card_shop_with_a_log_line()
    {
        var card = Card();
        card["constant"]!["1"]!["legendaryPity"] = 0;
        var config = ShopKit.WithFile("ShopCardConfig", card.ToJsonString());
        using var capture = Kelvaron.Engine.Log.Capture();
        // Unlike the validator, Check doesn't throw: it returns the message and logs it, so the
        // capture must already be open. IsUsable then answers for this same manager.
        Assert.Equal("Legendary pity is 0, it must be at least 2", ShopConfigState.Check(Hero, config));
        Assert.False(ShopConfigState.IsUsable(config));
        Assert.True(capture.Contains("Shop configuration check failed: Legendary pity is 0"));
    }

    [Fact]
    public void A_constant_row_without_its_values_reads_no_pity_and_the_pseudo_random_draw_and_the_check_refuses_it()
    {
        var card = Card();
        var constant = card["constant"]!["1"]!.AsObject();
        constant.Remove("legendaryPity");
        constant.Remove("epicPity");
        // usePseudo is another key for the same flag, so both go to make sure that no value is
        // read. With nothing in the JSON the pities come out as 0 and the flag as true.
        constant.Remove("usePseudoRandom");
        constant.Remove("usePseudo");
        var config = ShopKit.WithFile("ShopCardConfig", card.ToJsonString());
        var constants = config.Get<ShopCardConfig>().Constants!;
        Assert.Equal((0, 0, true), (constants.legendaryPity, constants.epicPity, constants.usePseudoRandom));
        // No pity would make every card of a tier certain: the shop stays closed instead.
        Assert.Equal("Legendary pity is 0, it must be at least 2", ShopConfigState.Check(Hero, config));
        Assert.False(ShopConfigState.IsUsable(config));
    }

    [Fact]
    public void A_misspelt_banner_type_counts_as_the_all_banner_and_says_so_in_the_log()
    {
        var card = Card();
        var all = card["bannerInfos"]!.AsObject().First(r => (string?)r.Value!["type"] == "All").Key;
        card["bannerInfos"]![all]!["type"] = "Al";
        var config = ShopKit.WithFile("ShopCardConfig", card.ToJsonString());
        using var capture = Kelvaron.Engine.Log.Capture();
        var table = config.Get<ShopCardConfig>();
        // 'Al' can't be parsed, so the row falls back to All and is still found there; the Weapon
        // lookup shows that it isn't taken for that type.
        Assert.Same(table.bannerInfos[all], table.GetBanner(KV.ES.CardDrawType.All));
        Assert.NotSame(table.bannerInfos[all], table.GetBanner(KV.ES.CardDrawType.Weapon));
        Assert.True(capture.Contains("Cannot parse 'Al' as CardDrawType"));
    }

    // The card shop table as written with its other key names, rows and members alike.
    private static readonly Dictionary<string, string> OtherKeys = new()
    {
        ["bannerInfos"] = "banners", ["shopCardPrices"] = "purchaseBanners", ["cardPackPrices"] = "purchaseCards", ["poolInfos"] = "itemPools",
        ["bannerWindows"] = "timers", ["usePseudoRandom"] = "usePseudo", ["legendaryPools"] = "legendaryPool", ["epicPools"] = "epicPool",
        ["magicPools"] = "magicPool", ["commonPools"] = "commonPool", ["priceResource"] = "currency", ["smallQuantity"] = "quantity1",
        ["smallPrice"] = "price1", ["largeQuantity"] = "quantity2", ["largePrice"] = "price2", ["scope"] = "cardType",
        ["maxPurchases"] = "maxPurchasePerDay", ["diamondsPerPurchase"] = "packPrice", ["cardsPerPurchase"] = "packValue",
    };

    /// <summary>
    /// Copies the tree with object keys replaced from OtherKeys, keeping keys that aren't listed.
    /// Values that aren't objects are deep-cloned, because a JsonNode can have one parent at a
    /// time; keys inside arrays therefore keep their names.
    /// </summary>
    private static JsonNode? Renamed(JsonNode? node, bool poolRow = false)
    {
        if (node is not JsonObject o) return node?.DeepClone();
        var copy = new JsonObject();
        foreach (var (key, value) in o)
        {
            // type is renamed in pool rows alone: a row under poolInfos gets poolName, while a
            // banner's type stays type. The flag is set for the direct rows of poolInfos and isn't
            // passed further down.
            var name = poolRow && key == "type" ? "poolName" : OtherKeys.GetValueOrDefault(key, key);
            copy[name] = key == "poolInfos" && value is JsonObject rows
                ? new JsonObject(rows.Select(r => KeyValuePair.Create(r.Key, Renamed(r.Value, poolRow: true))))
                : Renamed(value);
        }
        return copy;
    }

    [Fact]
    public void The_card_shop_table_reads_alike_under_its_other_key_names()
    {
        var card = Card();
        // Adds a window row so that the timers key has something to be compared by. The expected
        // start of 15 January also settles the order as month first, as 15 can't be a month.
        card["bannerWindows"] = JsonNode.Parse("""{"1":{"type":"Weapon","start":"01/15/2024","end":"02/01/2024"}}""");
        var shipped = ConfigFixtures.Read<ShopCardConfig>(card.ToJsonString());
        var other = ConfigFixtures.Read<ShopCardConfig>(Renamed(card)!.ToJsonString());
        // Makes sure the renaming took place; otherwise both tables would come from the same text
        // and agree trivially.
        Assert.DoesNotContain("bannerInfos", Renamed(card)!.ToJsonString(), StringComparison.Ordinal);

        foreach (var category in Enum.GetValues<CardDrawType>())
        {
            Assert.Equal(Kelvaron.Engine.Json.JsonMapper.Default.Serialize(shipped.GetBanner(category)),
                Kelvaron.Engine.Json.JsonMapper.Default.Serialize(other.GetBanner(category)));
            Assert.Equal(Kelvaron.Engine.Json.JsonMapper.Default.Serialize(shipped.GetPurchaseBanner(category)),
                Kelvaron.Engine.Json.JsonMapper.Default.Serialize(other.GetPurchaseBanner(category)));
        }
        Assert.Equal(shipped.GetPurchaseCard(CardType.All)!.diamondsPerPurchase, other.GetPurchaseCard(CardType.All)!.diamondsPerPurchase);
        Assert.Equal(shipped.GetPool(BannerPoolType.StandardEpicAll)!.itemId, other.GetPool(BannerPoolType.StandardEpicAll)!.itemId);
        Assert.Equal(shipped.Constants!.usePseudoRandom, other.Constants!.usePseudoRandom);
        Assert.Equal(new DateTime(2024, 1, 15), other.GetTimer(CardDrawType.Weapon)!.StartTime);
    }

    [Fact]
    public void A_banner_window_date_not_in_month_day_year_fails_the_table_as_it_loads()
    {
        var card = Card();
        card["bannerWindows"] = JsonNode.Parse("""{"1":{"type":"Weapon","start":"2024-01-15","end":"02/01/2024"}}""");
        // Read directly, the table throws; loaded through the manager, the same error is caught
        // and listed in DamagedTables, and TryGet then returns false.
        Assert.Throws<FormatException>(() => ConfigFixtures.Read<ShopCardConfig>(card.ToJsonString()));
        // The table is left out and named; the other tables load all the same.
        var manager = ShopKit.WithFile("ShopCardConfig", card.ToJsonString());
        var failed = Assert.Single(manager.DamagedTables);
        Assert.Equal("ShopCardConfig", failed.FileName);
        Assert.False(manager.TryGet<ShopCardConfig>(out _));
    }
}
