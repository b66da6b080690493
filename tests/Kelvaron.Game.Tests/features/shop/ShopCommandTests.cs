/*
 * Drives card draws, card-pack purchases, diamond packs and daily video offers by dispatching
 * their signals on a kit, then reads the outcome from the hero's data. xUnit builds the class anew
 * for each test, so the lists filled by the constructor's listeners hold that one test's tooltips
 * and bought popups. A diamond pack takes two more steps after its signal: one Step of the kit,
 * then a click on the confirmation popup. The offline store is also tried directly, with its
 * confirmation callback replaced by the test.
 */
using KV.Config;
using KV.Core.Text;
using KV.ES;
using KV.Events;
using KV.Feature.E;
using KV.Feature.S;
using KV.Feature.TT;
using Kelvaron.Game.Tests.Features.Equipment;

namespace Kelvaron.Game.Tests.Features.Shop;

public sealed class ShopCommandTests : IDisposable
{
    private readonly EquipmentKit _kit = ShopKit.Create();
    private readonly List<string> _tooltips = new();
    private readonly List<BoughtPopupParameter> _bought = new();
    private readonly IDisposable _terms;

    public ShopCommandTests()
    {
        _terms = Localization.Use(TermTable.FromEntries(new Dictionary<string, string>
        {
            ["NOT_ENOUGH_ITEM_FORMAT"] = "Not enough {0}.",
            [BuyCardPackCmd.LimitTextKey] = "No more packs today.",
            [BuyVideoShopItemCmd.OncePerDayKey] = "Once a day.",
        }));
        _kit.Get<ShowTooltipPopupSignal>().AddListener(p => _tooltips.Add(p.Text));
        _kit.Get<ShowBoughtPopupSignal>().AddListener(_bought.Add);
    }

    public void Dispose()
    {
        _terms.Dispose();
        _kit.Dispose();
    }

    private MainCharacterData Hero => _kit.Hero;
    private int Diamonds => Hero.Diamond.Value;
    private int Cards(CardScope scope) => Hero.InventoryData.GetCardStock(scope).Count;
    private ShopCardConfig Table => _kit.Config.Get<ShopCardConfig>();

    [Fact]
    public void A_ten_card_draw_spends_the_tickets_grants_ten_items_records_them_and_opens_the_bought_popup()
    {
        // Twelve cards in stock against a draw of ten leave 2, which shows that the price is one
        // card per item and that the rest of the stock stays.
        Hero.InventoryData.GetCardStock(CardScope.All).Add(12, RewardSource.Developer);
        var itemsBefore = Hero.InventoryData.Equipments.Count;
        var drawn = 0;
        _kit.Get<CardsDrawnSignal>().AddListener(() => drawn++);

        _kit.Get<DrawCardSignal>().Dispatch(new DrawCardRequest(BannerCategory.All, 10));

        Assert.Equal(2, Cards(CardScope.All));
        Assert.Equal(itemsBefore + 10, Hero.InventoryData.Equipments.Count);
        var history = Hero.ShopData.GetHistory(BannerCategory.All);
        Assert.Equal(10, history.Count);
        Assert.Equal(1, drawn);
        var popup = Assert.Single(_bought);
        Assert.Equal(10, popup.Rewards.Count);
        Assert.Equal(BannerCategory.All, popup.Request.Category);
        Assert.True(_kit.Save.AnySaveFileExists);
        Assert.Contains(DrawCardCmd.OpenShopCardEvent + ":All", _kit.Events); // the pack's kind goes out as "type"
    }

    [Fact]
    public void Two_draws_of_one_banner_and_size_use_consecutive_seeds()
    {
        Hero.InventoryData.GetCardStock(CardScope.Specific).Add(2, RewardSource.Developer);
        var key = new DrawSeedKey(BannerCategory.Weapon, 1);
        // With advance: false the next seed is read without being used up, so these peeks don't
        // shift the sequence. If the first peek gives s, the peeks after one and two draws give s
        // + 1 and s + 2.
        var first = DrawSeeds.Next(Hero, key, advance: false);
        _kit.Get<DrawCardSignal>().Dispatch(new DrawCardRequest(BannerCategory.Weapon, 1));
        Assert.Equal(first + 1, DrawSeeds.Next(Hero, key, advance: false));
        _kit.Get<DrawCardSignal>().Dispatch(new DrawCardRequest(BannerCategory.Weapon, 1));
        Assert.Equal(first + 2, DrawSeeds.Next(Hero, key, advance: false));
        Assert.Equal(2, Hero.ShopData.GetHistory(BannerCategory.Weapon).Count);
        Assert.All(Hero.ShopData.GetHistory(BannerCategory.Weapon).Entries, e => Assert.Equal(EquipmentSlot.Weapon, e.Slot));
    }

    [Fact]
    public void A_draw_the_player_cannot_pay_changes_nothing()
    {
        // Nine is one card short of the ten needed, the closest case that must be refused. The
        // seed is compared too, since a refused draw that used one up would alter the sequence for
        // the next paid draw.
        Hero.InventoryData.GetCardStock(CardScope.All).Add(9, RewardSource.Developer);
        var key = new DrawSeedKey(BannerCategory.All, 10);
        var seed = DrawSeeds.Next(Hero, key, advance: false);
        _kit.Get<DrawCardSignal>().Dispatch(new DrawCardRequest(BannerCategory.All, 10));
        Assert.Equal(9, Cards(CardScope.All));
        Assert.Equal(0, Hero.ShopData.GetHistory(BannerCategory.All).Count);
        Assert.Equal(seed, DrawSeeds.Next(Hero, key, advance: false));
        Assert.Single(_tooltips);
        Assert.Empty(_bought);
    }

    [Fact]
    public void Buying_three_packs_spends_their_diamonds_counts_them_and_grants_the_cards()
    {
        Hero.AddDiamond(3 * 100, RewardSource.Developer);
        // The top-up is already in the balance, so taking 300 off gives the amount held before it;
        // matching that afterwards means the three packs cost 300 in all. The 100 per pack is a
        // literal and has to agree with the configured price.
        var before = Diamonds - 300;
        var done = 0;
        _kit.Get<BuyCardAllSignal>().Dispatch(3, () => done++);
        Assert.Equal(before, Diamonds);
        Assert.Equal(3, CardPacks.Bought(Hero, CardScope.All));
        Assert.Equal(3, Cards(CardScope.All));
        Assert.Equal(1, done);
    }

    [Fact]
    public void The_daily_pack_limit_is_enforced_by_the_command_and_lifted_by_the_new_day()
    {
        var pack = Table.GetPurchaseCard(CardScope.Specific)!;
        // Pays for one pack beyond the limit, so the refusal further down can't be put down to a
        // lack of diamonds, and the same money buys the pack after the new day.
        Hero.AddDiamond(pack.diamondsPerPurchase * (pack.maxPurchases + 1), RewardSource.Developer);
        var data = new BuyCardSpecificData(Hero, _kit.Config, _kit.Get<BuyCardSpecificSignal>());
        Assert.Equal((pack.maxPurchases, 0, ResourceType.CardSpecific), (data.MaxPurchase, data.PurchaseCount, data.ResourcesType));
        data.Purchase(pack.maxPurchases, () => { });
        // MaxPurchase is what may still be bought today, not the configured limit: it drops from
        // maxPurchases to 0 while PurchaseCount rises from 0 to maxPurchases.
        Assert.Equal((0, pack.maxPurchases), (data.MaxPurchase, data.PurchaseCount));

        var diamonds = Diamonds;
        // Dispatching the signal directly goes round the data object and its remaining count, so
        // the command has to refuse by itself.
        _kit.Get<BuyCardSpecificSignal>().Dispatch(1, () => { });
        Assert.Equal(diamonds, Diamonds);
        Assert.Equal(pack.maxPurchases, Cards(CardScope.Specific));
        Assert.Equal(new[] { "No more packs today." }, _tooltips);

        _kit.Get<NewDaySignal>().Dispatch(Hero);
        Assert.Equal(pack.maxPurchases, data.MaxPurchase);
        _kit.Get<BuyCardSpecificSignal>().Dispatch(1, () => { });
        Assert.Equal(diamonds - pack.diamondsPerPurchase, Diamonds);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_pack_count_below_one_is_refused(int count)
    {
        // With 1000 diamonds added, a shortage can't explain the refusal. Comparing for equality
        // also catches a gain, which a negative count multiplied by the price would give.
        Hero.AddDiamond(1000, RewardSource.Developer);
        var diamonds = Diamonds;
        _kit.Get<BuyCardAllSignal>().Dispatch(count, () => { });
        Assert.Equal(diamonds, Diamonds);
        Assert.Equal(0, CardPacks.Bought(Hero, CardScope.All));
    }

    private static DiamondPackProduct Pack(int diamonds, params int[] bonus) =>
        new() { id = 9, sku = "kv.test." + diamonds, diamondValue = diamonds, price = 1.99f, bonus = bonus.ToList() };

    /// <summary>
    /// Bonuses are percentages indexed by purchase number, and the last entry goes on applying once
    /// the list runs out. For 60 diamonds with 100, 0 the grants are 60 + 60 = 120, then 60, then
    /// 60 again; for 330 with 50 each is 330 + 165 = 495; an empty list adds nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100, 0 }, 60, new[] { 120, 60, 60 })]
    [InlineData(new[] { 50 }, 330, new[] { 495, 495 })]
    [InlineData(new int[0], 100, new[] { 100 })]
    public void A_bought_pack_grants_its_diamonds_with_the_bonus_of_its_purchase_number(int[] bonus, int diamonds, int[] grants)
    {
        var pack = Pack(diamonds, bonus);
        var changed = 0;
        _kit.Get<DirectShopChangedSignal>().AddListener(() => changed++);
        foreach (var expected in grants)
        {
            var before = Diamonds;
            _kit.Get<BuyDiamondPackSignal>().Dispatch(pack);
            // The popup is looked up after this step, and the balance must still be unchanged by
            // then: the grant waits for the confirmation.
            _kit.Step();
            Assert.Equal(0, Diamonds - before); // the offline store asks first
            _kit.Host.FindObjectOfType<KV.Scenes.TwoButtonPopup>()!.OnConfirmClicked();
            Assert.Equal(expected, Diamonds - before);
        }
        Assert.Equal(grants.Length, Hero.DiamondPackHistory.CountOf(pack.sku));
        Assert.Equal(grants.Length, changed);
    }

    [Fact]
    public void A_diamond_top_up_makes_the_next_card_draw_the_first_action_after_it_reported_once()
    {
        var sent = new List<(string Name, MetricParameters Parameters)>();
        _kit.Metrics.AddSink(new Recording(sent));
        _kit.Get<BuyDiamondPackSignal>().Dispatch(Pack(60));
        _kit.Step();
        _kit.Host.FindObjectOfType<KV.Scenes.TwoButtonPopup>()!.OnConfirmClicked();
        Assert.True(_kit.Account.MetricData.HasToppedUp);
        Assert.Contains(sent, e => e.Name == "ShopAndIap_Pay_1");

        // Two cards pay for two draws. The first is reported as the action after the top-up; the
        // second must add no further event, which the Single assertion checks.
        Hero.InventoryData.GetCardStock(CardScope.All).Add(2, RewardSource.Developer);
        _kit.Get<DrawCardSignal>().Dispatch(new DrawCardRequest(BannerCategory.All, 1));
        _kit.Get<DrawCardSignal>().Dispatch(new DrawCardRequest(BannerCategory.All, 1));
        var first = Assert.Single(sent, e => e.Name == ShopAndIapMetrics.FirstActionAfterTopUpDiamondEvent);
        Assert.Equal("drawCard_All", first.Parameters.Entries.Single(e => e.Key == "source").ValueText);
        Assert.Equal("drawCard_All", _kit.Account.MetricData.FirstActionAfterTopUp);
    }

    private sealed class Recording(List<(string, MetricParameters)> events) : IMetricSink
    {
        public void LogEvent(string name, MetricParameters parameters) => events.Add((name, parameters));
    }

    [Fact]
    public void The_offline_store_completes_a_purchase_once_and_only_after_its_confirmation()
    {
        var store = new OfflineStorePurchases { Confirm = null };
        var completed = 0;
        var failures = new List<string>();
        store.Buy("pack", () => completed++, failures.Add);
        Assert.Equal((0, 1), (completed, failures.Count)); // no way to ask: nothing is sold

        Action? yes = null, no = null;
        store.Confirm = (_, ok, cancel) =>
        {
            (yes, no) = (ok, cancel);
            return true;
        };
        store.Buy("pack", () => completed++, failures.Add);
        Assert.Equal(0, completed);
        yes!();
        // The second yes and the late no arrive after the purchase is settled and must change
        // nothing.
        yes();
        no!();
        Assert.Equal(1, completed);

        store.Buy("pack", () => completed++, failures.Add);
        // Refusing first settles this purchase, so the yes after it must not raise the count above
        // 1.
        no!();
        yes!();
        Assert.Equal(1, completed);
    }

    [Fact]
    public void The_bonus_flags_say_whether_a_later_purchase_changes_the_bonus()
    {
        var binder = _kit.Binder;
        var limited = new DiamondPackItemLogic(Pack(60, 100, 0));
        // The first purchase adds 100 % of 60, and the bonus counts as limited because the next
        // entry is 0. Once a purchase is on record the bonus is 0 and both flags are clear.
        limited.BonusValue(binder, out var bonus, out var isLimited, out var isPermanent);
        Assert.Equal((60, true, false), (bonus, isLimited, isPermanent));
        Hero.DiamondPackHistory.Add(limited.Pack.sku);
        limited.BonusValue(binder, out bonus, out isLimited, out isPermanent);
        Assert.Equal((0, false, false), (bonus, isLimited, isPermanent));

        // 50 % of 330 is 165, and with a single entry later purchases get the same bonus, hence
        // permanent.
        new DiamondPackItemLogic(Pack(330, 50)).BonusValue(binder, out bonus, out isLimited, out isPermanent);
        Assert.Equal((165, false, true), (bonus, isLimited, isPermanent));
    }

    [Fact]
    public void The_offline_store_reports_no_price_so_the_configured_one_is_shown()
    {
        var pack = new DiamondPackItemLogic(Pack(60, 100));
        Assert.Equal("$1.99", pack.Price(_kit.Binder));
    }

    [Fact]
    public void A_video_offer_sells_once_per_game_day_on_the_game_clock()
    {
        // The watcher's clock lambda captures this variable, so assigning to it moves the game's
        // time. The value lies 80,000 seconds into its UTC day, so adding 3600 gives 83,600, still
        // short of 86,400.
        var now = 1_700_000_000;
        _kit.Get<GlobalData>().MarkTimeSynced();
        var watcher = new NewDayWatcher(Hero, _kit.Get<GlobalData>(), () => now) { CurrentContext = () => _kit.Context };
        Hero.SetLastTimeCheckNewDay(now);
        Hero.VideoPointData.Add(10, RewardSource.Developer);
        // Read after the ten coins are added. Four purchases are tried but two succeed, so the
        // final balance is down by two prices.
        var coins = KV.Scenes.ResourceBalances.Balance(Hero, ResourceType.VideoCoin, default);
        var item = _kit.Config.Get<VideoShopConfig>().GetDiamondPacks()[0];

        var diamonds = Diamonds;
        _kit.Get<BuyVideoShopItemSignal>().Dispatch(item);
        Assert.Equal(diamonds + item.DiamondValue, Diamonds);
        Assert.NotEqual(string.Empty, new VideoShopItemLogic(item).LbLock(_kit.Binder));

        _kit.Get<BuyVideoShopItemSignal>().Dispatch(item);
        Assert.Equal(diamonds + item.DiamondValue, Diamonds);
        Assert.Equal(new[] { "Once a day." }, _tooltips);

        // An hour later is still the same day; the next day lifts the lock.
        now += 3600;
        watcher.Tick(2f);
        _kit.Get<BuyVideoShopItemSignal>().Dispatch(item);
        Assert.Equal(diamonds + item.DiamondValue, Diamonds);

        // Whole-number division drops the time of day; adding one day and five seconds lands just
        // past the next midnight, 1,700,006,405 for days of 86,400 seconds.
        now = (now / NewDayWatcher.SecondsPerDay + 1) * NewDayWatcher.SecondsPerDay + 5;
        watcher.Tick(2f);
        Assert.Equal(string.Empty, new VideoShopItemLogic(item).LbLock(_kit.Binder));
        _kit.Get<BuyVideoShopItemSignal>().Dispatch(item);
        Assert.Equal(diamonds + 2 * item.DiamondValue, Diamonds);
        Assert.Equal(coins - 2 * item.VideoCoinPrice, KV.Scenes.ResourceBalances.Balance(Hero, ResourceType.VideoCoin, default));
    }

    [Fact]
    public void Too_few_video_coins_without_an_ad_reports_the_shortage()
    {
        // The test gives the hero no coins, so the last offer can't be paid. The refusal shows one
        // tooltip, offers no advert and leaves the item out of the purchase record.
        var item = _kit.Config.Get<VideoShopConfig>().GetDiamondPacks()[^1];
        var offered = 0;
        _kit.Get<ShowWatchVideoAdsPopupSignal>().AddListener(() => offered++);
        var diamonds = Diamonds;
        _kit.Get<BuyVideoShopItemSignal>().Dispatch(item);
        Assert.Equal(diamonds, Diamonds);
        Assert.Equal(0, offered);
        Assert.Single(_tooltips);
        Assert.False(Hero.VideoShopData.Contains(item.id));
    }
}
