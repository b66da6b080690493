/*
 * Checks subscription packs at two levels that share a hand-moved clock installed in
 * TimeUtils.DeviceClock. The day tests load a small pack table and drive SubscriptionData
 * directly, moving the clock and then calling OnNewDay, which opens claims and retires packs. The
 * play test buys a pack through the running game's store and leaves it to the game to notice the
 * next date. The clock is static state, so both classes clear it in Dispose.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Config;
using Kelvaron.Game.Tests.Driver;
using KV.Config;
using KV.Core.Mathematics;
using KV.ES;
using KV.Feature.MS;
using KV.Feature.SUB;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Features.Subscription;

/// <summary>A device clock the test moves by hand.</summary>
public sealed class SettableClock(DateTime utc, TimeSpan zone) : IDeviceClock
{
    /// <summary>
    /// Time stands still between assignments, and LocalNow follows at a fixed offset, so one change
    /// moves both readings together.
    /// </summary>
    public DateTime Utc { get; set; } = utc;
    public DateTime UtcNow => Utc;
    public DateTime LocalNow => Utc + zone;
}

/// <summary>The day rules of a pack: when a claim opens and when the pack runs out.</summary>
public sealed class SubscriptionDayTests : IDisposable
{
    /// <summary>
    /// 23:00 UTC on 10 March is 15:00 local at minus eight hours. One more hour starts 11 March in
    /// UTC while the local date stays the 10th, which tells apart code that counts on either date.
    /// </summary>
    private readonly SettableClock _clock = new(new DateTime(2027, 3, 10, 23, 0, 0, DateTimeKind.Utc), TimeSpan.FromHours(-8));
    private readonly ConfigManager _config;

    public SubscriptionDayTests()
    {
        // Installed before the configuration loads and before any pack is activated, so start
        // times come from this clock.
        TimeUtils.DeviceClock = _clock;
        var loader = ConfigFixtures.Complete();
        // The rows are chosen for their clashes: products 1 and 4 share a sku and an order,
        // product 3 is disabled, the daily rewards stand in reverse order, and two reward types
        // name no kind.
        loader.Files["SubscriptionConfig"] = """
        {
          "products": {
            "1": { "id": 1, "sku": "week", "enable": true, "order": 2, "duration": 3 },
            "2": { "id": 2, "sku": "day", "enable": true, "order": 1, "duration": 1 },
            "3": { "id": 3, "sku": "off", "enable": false, "order": 0, "duration": 3 },
            "4": { "id": 4, "sku": "week", "enable": true, "order": 2, "duration": 9 }
          },
          "rewards": {
            "1": { "productId": 1, "type": "Daily", "order": 2, "rewardType": "Gold", "value": 10, "quantity": 1 },
            "2": { "productId": 1, "type": "Daily", "order": 1, "rewardType": "Diamond", "value": 5, "quantity": 1 },
            "3": { "productId": 1, "type": "Instant", "order": 1, "rewardType": "Diamond", "value": 50, "quantity": 1 },
            "4": { "productId": 1, "type": "Weekly", "order": 1, "rewardType": "Gold", "value": 1, "quantity": 1 },
            "5": { "productId": 1, "type": "1", "order": 3, "rewardType": "Gold", "value": 2, "quantity": 1 }
          }
        }
        """;
        // The capture has to be open before loading, because the parser's errors are raised there;
        // the messages are copied out so that they outlive it.
        using var log = Log.Capture();
        _config = ConfigFixtures.LoadReady(loader);
        _loadErrors = log.Errors.Select(e => e.Message).ToList();
    }

    private readonly List<string> _loadErrors;

    public void Dispose() => TimeUtils.DeviceClock = null;

    private void NextDay() => _clock.Utc = _clock.Utc.AddDays(1);

    [Fact]
    public void The_table_lists_offered_packs_by_order_finds_skus_in_file_order_and_reads_an_unknown_kind_as_instant()
    {
        var table = _config.Get<SubscriptionConfig>();
        // Product 3 drops out as disabled, product 2 leads with order 1, and the tie between 1 and
        // 4 at order 2 keeps file order.
        Assert.Equal([2, 1, 4], table.GetShopPacks().Select(p => p.Id));
        Assert.Equal(1, table.GetPack("week")!.Id);
        // Lookup by sku ignores the enable flag, so a pack no longer offered can still be
        // resolved.
        Assert.Equal(3, table.GetPack("off")!.Id);
        Assert.Equal(["Diamond", "Gold"], table.GetDailyRewards(1).Select(r => r.rewardType));
        // The "Weekly" one and the number "1" name no kind: both read as instant, each with the parser's error.
        Assert.Equal(3, table.GetInstantRewards(1).Count);
        Assert.Contains("Cannot parse 'Weekly' as SubscriptionRewardKind", _loadErrors);
        Assert.Contains("Cannot parse '1' as SubscriptionRewardKind", _loadErrors);
        // A product with no reward rows gives an empty list, not null.
        Assert.Empty(table.GetDailyRewards(2));
    }

    [Fact]
    public void A_pack_opens_one_claim_a_day_after_its_first_day_and_runs_out_on_its_last()
    {
        var data = new SubscriptionData();
        Assert.True(data.ActivatePack("week"));
        var start = data.Packs[0].StartTime;
        // Activating a sku that is already active is refused and must leave the start time alone,
        // otherwise a repeat would extend the pack.
        Assert.False(data.ActivatePack("week"));
        Assert.Equal(start, data.Packs[0].StartTime);

        data.OnNewDay(_config); // the day of purchase
        Assert.False(data.CanClaimDailyReward());
        var product = _config.Get<SubscriptionConfig>().GetPack("week")!;
        // The purchase day uses up nothing: with duration 3 and no date passed, 3 days remain.
        Assert.Equal(3, SubscriptionUtils.GetActivatedPackRemainingDay(data.Packs[0], product));

        // One hour later the UTC date has changed (the local one has not): days are counted on one clock.
        _clock.Utc = _clock.Utc.AddHours(1);
        data.OnNewDay(_config);
        Assert.True(data.CanClaimDailyReward());
        // Claiming closes the day's claim. The repeated OnNewDay on the same date then shows that
        // the check can run often without reopening it.
        data.Packs[0].OnClaimDaily();
        data.OnNewDay(_config);
        Assert.False(data.CanClaimDailyReward()); // the same day again opens nothing

        NextDay();
        data.OnNewDay(_config);
        Assert.True(data.CanClaimDailyReward());
        data.Packs[0].OnClaimDaily();
        // One claim on 11 March and one on 12 March: the count adds up over the pack's life.
        Assert.Equal(2, data.Packs[0].DailyRewardClaimedCount);

        NextDay();
        // It is now 13 March, three UTC dates after the purchase, which equals the duration. A
        // pack of 3 days therefore gives two daily claims, and it moves to the deactivated list
        // instead of vanishing.
        data.OnNewDay(_config); // day 3 of 3: run out
        Assert.False(data.HasActivatedPack());
        Assert.Equal("week", Assert.Single(data.DeactivatedPacks).Sku);
    }

    [Fact]
    public void A_one_day_pack_never_opens_a_claim_and_a_pack_without_configuration_never_expires()
    {
        var data = new SubscriptionData();
        data.ActivatePack("day");
        // No product has this sku, so there is no duration to measure against and the pack stays
        // active, while the one-day pack expires on the very date its first claim would have
        // opened.
        data.ActivatePack("gone");
        NextDay();
        data.OnNewDay(_config);
        Assert.False(data.CanClaimDailyReward());
        Assert.Equal(["gone"], data.GetActivatedPackSkus());
        Assert.Null(data.GetActivatedPack(string.Empty));
    }
}

/// <summary>Buying a pack in the store's packs tab, offline, then its daily reward on the next day's visit.</summary>
[Collection(GameDriver.Collection)]
public sealed class SubscriptionPlayTests : IDisposable
{
    /// <summary>
    /// Writes into the list it is given, so the test can read the events while the tracker holds
    /// the sink.
    /// </summary>
    private sealed class Recording(List<(string, MetricParameters)> events) : IMetricSink
    {
        public void LogEvent(string name, MetricParameters parameters) => events.Add((name, parameters));
    }

    private readonly GameDriver _game = GameDriver.Boot();
    private readonly SettableClock _clock = new(DateTime.UtcNow, TimeSpan.Zero);

    /// <summary>
    /// Field initialisers run before this body, so the game boots on the real clock and then
    /// switches to one frozen at nearly the same moment.
    /// </summary>
    public SubscriptionPlayTests() => TimeUtils.DeviceClock = _clock;

    public void Dispose()
    {
        TimeUtils.DeviceClock = null;
        _game.Dispose();
    }

    /// <summary>
    /// Gives null for a popup that exists but is hidden, so waiting on it means waiting until the
    /// player could see it.
    /// </summary>
    private T? Shown<T>() where T : Behaviour => _game.Find<T>() is { GameObject.ActiveInHierarchy: true } shown ? shown : null;

    private MainCharacterData Hero => _game.Get<MainCharacterData>();

    [Fact]
    public void A_bought_pack_grants_its_instant_rewards_once_and_its_daily_rewards_on_the_next_day_at_the_hub()
    {
        Assert.True(_game.UntilTitleReady());
        _game.Tap();
        Assert.True(_game.Arrived("CharacterSelection"));
        Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.Pick(_game, HeroType.Vodire);
        Assert.True(_game.Arrived("Dungeon"));
        _game.WinFight();
        Kelvaron.Game.Tests.Combat.End.WinScreen.BackToHub(_game);
        Assert.True(_game.Until(() => Shown<MainPopup>() is not null, 120));
        _game.Step(5);

        _game.Click(_game.Object("btn_ShopIAP")!);
        Assert.True(_game.Until(() => Shown<KV.Feature.S.DirectShopPopup>() is { tabBar: not null }));
        var store = Shown<KV.Feature.S.DirectShopPopup>()!;
        // The tab is found by its value, so its place in the bar does not matter.
        _game.Click(store.tabBar!.Tabs.First(t => t.value == KV.Feature.S.DirectShopTab.Subscription).GameObject);
        Assert.True(_game.Until(() => _game.Object("Pack1") is not null));
        _game.Step(2);
        var packs = store.subscriptions!.itemViews;
        // Taken after the fight and before the purchase, so the later difference is the pack's
        // instant reward alone.
        var diamonds = (int)Hero.Diamond.Value;
        var events = new List<(string Name, MetricParameters Parameters)>();
        // The sink joins only now, which keeps the events of the first fight out of the list.
        _game.Get<MetricsTracker>().AddSink(new Recording(events));
        _game.Click(packs[0].btnBuy!);
        _game.Step(2);
        // The offline store sells once the player confirms the purchase.
        Assert.False(SubscriptionUtils.IsActivatedPack("kelvaron.subscription.month", Hero));
        _game.Click(_game.Find<KV.Scenes.TwoButtonPopup>()!.btnConfirm!);
        _game.Step(2);
        Assert.True(SubscriptionUtils.IsActivatedPack("kelvaron.subscription.month", Hero));
        Assert.Equal(diamonds + 300, (int)Hero.Diamond.Value);
        Assert.True(packs[0].wgActivated!.ActiveSelf);
        Assert.True(packs[1].wgLocked!.ActiveSelf); // one pack at a time
        Assert.False(packs[1].BuyEnabled);
        // The purchase is reported as the account's first real money: 4.99 reaches the five-dollar spend and the
        // three-dollar total, and the pay events carry the product and the character's purchase count.
        Assert.Equal(["ShopAndIap_Pay_1", "ShopAndIap_Pay", "Coreloop_PurchaseIap", "Mkt_PlayerTopUp", "Mkt_Spend5Dollar", "Mkt_TotalSpend3Dollar",
            "ShopAndIap_FirstTimeTopUp", "ShopAndIap_SpentValueIap"], events.Select(e => e.Name).Where(n => n.StartsWith("ShopAndIap_") || n.StartsWith("Mkt_") || n == "Coreloop_PurchaseIap"));
        // The name is matched whole, so ShopAndIap_Pay_1, which comes earlier, is not picked.
        var pay = events.First(e => e.Name == "ShopAndIap_Pay").Parameters.Entries;
        Assert.Equal("kelvaron.subscription.month", pay.First(e => e.Key == "id").ValueText);
        Assert.Equal("1", pay.First(e => e.Key == "count").ValueText);
        // The account's total is compared only if the character's count is exactly 1; any other
        // count puts in -1 and fails the assertion. The last argument compares to three decimals.
        Assert.Equal(4.99f, Hero.MetricData.IapPurchaseCount == 1 ? _game.Get<UserData>().MetricData.TotalCashSpent : -1f, 3);

        var scene = _game.Get<GlobalData>().TopContext.InjectionBinder;
        // Sends the success signal straight to the scene's handlers, as if the store had reported
        // the same purchase twice.
        scene.GetInstance<OnBuySubscriptionPackSuccessSignal>().Dispatch(packs[0].ProductInfo!, "kelvaron.subscription.month");
        Assert.Equal(diamonds + 300, (int)Hero.Diamond.Value); // a second success grants nothing again
        Assert.Single(Hero.SubscriptionData.Packs);

        // The next day the hub, shown again, claims the day's rewards and shows them.
        _clock.Utc = _clock.Utc.AddDays(1);
        // OnNewDay is not called here: the running game has to notice the changed date and open
        // the claim itself.
        Assert.True(_game.Until(() => Hero.SubscriptionData.CanClaimDailyReward(), 300));
        // Read once the claim is open but before the hub pays it, so the 1000 gold below can only
        // come from the daily reward.
        var gold = (int)Hero.Gold.Value;
        // Closes up to five popups lying over the hub, stopping once the hub is topmost, so that
        // the next click can reach its button.
        for (var i = 0; i < 5 && _game.TopmostPopup is { } top && top is not MainPopup; i++)
        {
            _game.Step(30);
            _game.Press(Key.Escape);
        }
        // Opening another popup and closing it makes the hub show again, and that is the moment
        // the daily reward is claimed.
        _game.Click(_game.Object("btn_BattlePass")!);
        Assert.True(_game.Until(() => Shown<KV.Feature.BP.BattlePassPopup>() is not null));
        _game.Press(Key.Escape);
        // Waits until both rewards are revealed, because their bursts are checked below.
        Assert.True(_game.Until(() => Shown<SubscriptionClaimDailyRewardPopup>() is { Revealed: 2 }, 300));
        Assert.Equal(gold + 1000, (int)Hero.Gold.Value);
        Assert.False(Hero.SubscriptionData.CanClaimDailyReward());
        Assert.Equal(1, Hero.SubscriptionData.Packs[0].DailyRewardClaimedCount);
        // One date has passed since the purchase, so one day has gone from the remaining time.
        Assert.Contains("29", Shown<SubscriptionClaimDailyRewardPopup>()!.lbRemaining!.Text);
        // The rewards appear with the popup's burst, and each with the burst of its own rarity only.
        var claim = Shown<SubscriptionClaimDailyRewardPopup>()!;
        Assert.NotNull(claim.fxObj);
        Assert.True(claim.fxObj!.ActiveSelf, "the popup's burst did not play");
        var items = claim.Parameter!.Items;
        for (var i = 0; i < 2; i++)
        {
            var rarity = items[i].RewardVisualInfo(Hero, _game.Get<ConfigManager>()).Rarity();
            // Each item holds one entry per rarity key, seven in all, and the next check wants a
            // single active one, under the item's own rarity.
            Assert.Equal(7, claim.dictItemFx[i].Count);
            Assert.Equal([rarity], claim.dictItemFx[i].Where(e => e.Value is { ActiveSelf: true }).Select(e => e.Key));
        }
    }
}
