/*
 * Checks the workshop both by calling WorkshopShopLogic directly and by dispatching the signals
 * that open it or start a new day, then reads the outcome from the hero's WorkshopData. xUnit
 * builds a new instance of the class for each test, so the kit and its hero are not shared between
 * tests, and Dispose releases them. Where a test calls Roll itself it seeds GameRandom first, so a
 * failing roll can be repeated; the signal tests compare only what must hold for any roll. The
 * save tests send the whole hero through the JSON mapper and compare the copy's offers with the
 * live ones.
 */
using System.Text.Json.Nodes;
using Kelvaron.Engine;
using KV.Config;
using KV.ES;
using KV.Events;
using KV.Feature.S;
using Kelvaron.Game.Tests.Features.Equipment;

namespace Kelvaron.Game.Tests.Features.Shop;

public sealed class WorkshopTests : IDisposable
{
    private readonly EquipmentKit _kit = ShopKit.Create();

    public void Dispose() => _kit.Dispose();

    private MainCharacterData Hero => _kit.Hero;

    [Fact]
    public void The_roll_gives_a_free_offer_a_video_offer_and_six_paid_offers_with_discounts_in_range()
    {
        var logic = new WorkshopShopLogic(Hero, _kit.Config);
        // ItemCount covers the paid offers only: 6 here, and the free and the video offer bring
        // the rolled list to 6 + 1 + 1 = 8.
        Assert.Equal(6, logic.ItemCount);
        var constants = _kit.Config.Get<WorkshopConfig>().Constants!;
        for (var seed = 0; seed < 10; seed++)
        {
            GameRandom.InitState(seed);
            // All ten rolls go into the same hero, so a count that stays at eight also shows that
            // a roll replaces the earlier offers.
            logic.Roll();
            var offers = Hero.WorkshopData.Items;
            Assert.Equal(8, offers.Count);
            Assert.Equal(0, offers[0].Row!.price);
            Assert.Equal(ResourceType.VideoCoin, offers[1].Row!.ParsedCurrency());
            Assert.All(offers.Skip(2), o => Assert.True(o.Row!.price > 0 && o.Row.ParsedCurrency() != ResourceType.VideoCoin));
            Assert.Equal(8, offers.Select(o => o.Row!.productId).Distinct().Count());
            Assert.All(offers, o => Assert.NotNull(o.ItemInfo()));
            var discounted = offers.Count(o => o.Discount > 0);
            Assert.InRange(discounted, constants.MinDiscountedItems, constants.MaxDiscountedItems);
            Assert.Equal(0, offers[0].Discount);
        }
    }

    [Fact]
    public void Without_free_and_video_rows_all_eight_offers_are_paid_and_equal_bounds_discount_exactly_that_many()
    {
        var workshop = JsonNode.Parse(ShopKit.ShippedText("WorkshopConfig"))!.AsObject();
        foreach (var sheet in new[] { "workshop1", "workshop2" })
        {
            // Both tiers lose their first two rows, so the result does not depend on which tier
            // the hero has reached.
            workshop[sheet]!.AsObject().Remove(sheet == "workshop1" ? "101" : "201");
            workshop[sheet]!.AsObject().Remove(sheet == "workshop1" ? "102" : "202");
        }
        // With minimum and maximum both 2 only one count is possible, so the test can ask for
        // exactly two discounts.
        workshop["constant"]!["1"]!["numOfItemDiscountMin"] = 2;
        workshop["constant"]!["1"]!["numOfItemDiscountMax"] = 2;
        var config = ShopKit.WithFile("WorkshopConfig", workshop.ToJsonString());
        var logic = new WorkshopShopLogic(Hero, config);
        Assert.Equal(8, logic.ItemCount);
        GameRandom.InitState(9);
        logic.Roll();
        Assert.Equal(8, Hero.WorkshopData.Items.Count);
        Assert.Equal(2, Hero.WorkshopData.Items.Count(o => o.Discount > 0));
    }

    [Fact]
    public void The_later_tier_is_hinted_until_it_is_reached()
    {
        // Fixed terms keep the expected text free of the shipped translations: "Map {0}" takes
        // 1-4, "Normal" follows, and the result fills "Clear {0}".
        using var terms = KV.Core.Text.Localization.Use(KV.Core.Text.TermTable.FromEntries(new Dictionary<string, string>
        {
            [WorkshopShopLogic.UnlockHintKey] = "Clear {0}",
            ["ADVENTURE_MAP_NAME_FORMAT"] = "Map {0}",
            ["NORMAL"] = "Normal",
        }));
        var logic = new WorkshopShopLogic(Hero, _kit.Config);
        Assert.Equal("Clear Map 1-4 Normal", logic.UnlockHint());
        // The same logic instance is asked again, so the tier must follow the hero's progress at
        // the time of the call.
        Hero.SetLastDungeonPlayed(new DungeonId(1, 5, Difficulty.Normal));
        Assert.Equal(string.Empty, logic.UnlockHint());
        Assert.Contains(logic.ShopItemProductInfos, r => r.productId > 200);
    }

    [Fact]
    public void Opening_rolls_once_and_the_first_time_event_is_sent_once()
    {
        var shown = new List<WorkshopShopLogic>();
        _kit.Get<ShowItemShopPopupSignal>().AddListener(shown.Add);
        _kit.Get<OpenWorkshopSignal>().Dispatch();
        // ToList takes a snapshot; a lazy query would read the offers after the second opening and
        // compare them with themselves.
        var offers = Hero.WorkshopData.Items.Select(o => o.Row!.productId).ToList();
        _kit.Get<OpenWorkshopSignal>().Dispatch();
        Assert.Equal(offers, Hero.WorkshopData.Items.Select(o => o.Row!.productId));
        Assert.Equal(2, shown.Count);
        Assert.Equal(1, _kit.Events.Count(e => e == OpenWorkshopCmd.FirstTimeEvent));
    }

    [Fact]
    public void The_new_day_rolls_a_new_workshop_and_the_old_save_upgrade_empties_it()
    {
        _kit.Get<OpenWorkshopSignal>().Dispatch();
        // One offer must be sold out beforehand, or the check after the new day would pass even if
        // nothing had been rolled.
        Hero.WorkshopData.Items[3].Purchase();
        _kit.Get<NewDaySignal>().Dispatch(Hero);
        Assert.Equal(8, Hero.WorkshopData.Items.Count);
        Assert.All(Hero.WorkshopData.Items, o => Assert.False(o.IsSoldOut));

        _kit.Account.SetLastVersionPlayed("0.21.0.0");
        new SaveDataValidationCmd { UserData = _kit.Account }.Execute();
        Assert.Empty(Hero.WorkshopData.Items);
    }

    [Fact]
    public void Offers_survive_the_save()
    {
        _kit.Get<OpenWorkshopSignal>().Dispatch();
        var mapper = new Kelvaron.Engine.Json.JsonMapper(ClassAliasTable.Registry);
        var copy = mapper.Deserialize<MainCharacterData>(mapper.Serialize(Hero));
        // The price is compared as well as the row and discount, so a copy that charges a
        // different amount fails.
        Assert.Equal(Hero.WorkshopData.Items.Select(o => (o.Row!.productId, o.Discount, o.PriceInfo().Amount)),
            copy.WorkshopData.Items.Select(o => (o.Row!.productId, o.Discount, o.PriceInfo().Amount)));
        Assert.All(copy.WorkshopData.Items, o => Assert.NotNull(o.ItemInfo()));
    }
    [Fact]
    public void A_skill_shard_offer_survives_the_save_with_its_shard()
    {
        var row = new WorkshopShopLogic(Hero, _kit.Config).ShopItemProductInfos.Single(r => r.ParsedItemType() == RewardKind.SkillShard);
        var shard = new SkillShardId(Rarity.Epic, new SkillShardSkill(SkillType.Skill2, 1), [new SkillShardSkill(SkillType.Skill3, 1)]);
        // The offer is placed by hand instead of rolled, so the exact shard to expect after
        // loading is known.
        Hero.WorkshopData.Replace([new WorkshopItem(row, new SkillShardRewardLogic(shard))]);
        var mapper = new Kelvaron.Engine.Json.JsonMapper(ClassAliasTable.Registry);
        var copy = mapper.Deserialize<MainCharacterData>(mapper.Serialize(Hero));
        var kept = Assert.IsType<SkillShardRewardLogic>(Assert.Single(copy.WorkshopData.Items).ItemInfo()).GetSkillShardId();
        Assert.Equal((Rarity.Epic, shard.MainCode), (kept.Rarity, kept.MainCode));
        Assert.Equal(shard.SubCodes, kept.SubCodes);
    }
}
