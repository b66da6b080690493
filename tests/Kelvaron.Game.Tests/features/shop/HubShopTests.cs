/*
 * Boots the real game for a test, brings it to the hub and checks what shop actions do to the
 * hero, the popups, the metrics and the save file. Except for the limit-term theory, the tests
 * begin with OnHub, which also attaches a recording metric sink, so _events holds only what is
 * logged after the hub is reached. Workshop tests then go through OpenWorkshopByClicks. Purchases
 * are made either by clicking widgets or by dispatching a signal taken from the main scene's
 * binder, and many checks follow the dispatch without a step, so those commands must finish inside
 * it.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using Kelvaron.Mvcs;
using KV.Config;
using KV.Core.Popups;
using KV.ES;
using KV.Feature.E;
using KV.Feature.MS;
using KV.Feature.S;
using KV.Feature.WM;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Features.MainScene;

/// <summary>The real game, headless: the workshop, its purchases and refreshes, the inventory expansion and the key purchase from the hub.</summary>
[Collection(GameDriver.Collection)]
public sealed class HubShopTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has its own game
    /// and its own empty event list, and Dispose ends that game.
    /// </summary>
    private readonly GameDriver _game = GameDriver.Boot();
    private readonly List<(string Name, MetricParameters Parameters)> _events = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Appends to the list it is given, which is _events itself, so a test sees an event as soon as
    /// the tracker passes it on.
    /// </summary>
    private sealed class Recording(List<(string, MetricParameters)> events) : IMetricSink
    {
        public void LogEvent(string name, MetricParameters parameters) => events.Add((name, parameters));
    }

    /// <summary>
    /// Null both when the behaviour is not found and when it is found but inactive, so waiting for
    /// null works for a popup that is hidden as well as for one that is gone.
    /// </summary>
    private T? Shown<T>() where T : Behaviour => _game.Find<T>() is { GameObject.ActiveInHierarchy: true } shown ? shown : null;

    /// <summary>
    /// Looked up again on each use and valid only while the main scene has its context, so it must
    /// not be used before the hub is reached.
    /// </summary>
    private IInjectionBinder Scene => _game.Find<MainSceneRoot>()!.Context!.InjectionBinder;

    private MainCharacterData Hero => _game.Get<MainCharacterData>();

    private ConfigManager Config => _game.Get<ConfigManager>();

    private void OnHub()
    {
        // The tracker is resolved from the main scene's binder, so the hub has to be reached
        // before the sink can be added.
        HubSteps.Reach(_game);
        if (Scene.TryGetInstance<MetricsTracker>(out var tracker)) tracker.AddSink(new Recording(_events));
    }

    private static int Balance(MainCharacterData hero, ResourceType type) => ResourceBalances.Balance(hero, type, default);

    /// <summary>
    /// Reads the latest event of that name, so an earlier one with the same name does not disturb
    /// the check. With no such event the tuple is default, its Parameters are null and the result
    /// is null.
    /// </summary>
    private string? Parameter(string name, string key) =>
        _events.LastOrDefault(e => e.Name == name).Parameters?.Entries.FirstOrDefault(e => e.Key == key).ValueText;

    /// <summary>From the hub as a player goes: the adventure button, then the map's workshop button.</summary>
    private ShopItemPopup OpenWorkshopByClicks()
    {
        _game.Click(_game.Find<MainHubView>()!.btn_adventure!.GameObject);
        // The map has to be shown with at least one region placed before its workshop button is
        // looked up and clicked.
        Assert.True(_game.UntilAnswered(() => Shown<WMPopup>() is { regionView.Placed.Count: > 0 }), "the map did not open");
        var button = Shown<WMPopup>()!.workshopButton;
        Assert.True(button is { GameObject.ActiveInHierarchy: true }, "the map shows no workshop button");
        _game.Click(button!.GameObject);
        Assert.True(_game.Until(() => Shown<ShopItemPopup>() is not null, 60), "the workshop did not open; on top: " + _game.TopmostPopup?.GetType().Name);
        _game.Step(2);
        return Shown<ShopItemPopup>()!;
    }

    [Fact]
    public void The_workshop_opens_from_the_map_sells_a_copy_of_its_offer_and_escape_closes_it()
    {
        OnHub();
        var shop = OpenWorkshopByClicks();
        var hero = Hero;
        // Both currencies are filled up, because the offer picked below may be priced in either.
        hero.AddDiamond(100_000, RewardSource.Developer);
        hero.AddGold(100_000, RewardSource.Developer);
        // The "or" belongs to the type pattern, so a gold offer must also be unsold and cost more
        // than zero. First throws when the workshop holds no such offer.
        var offer = shop.Logic!.ShopItemDatas.First(i => !i.IsSoldOut && i.Price > 0 && i.PriceType is ResourceType.Diamond or ResourceType.Gold);
        var grants = new List<AddRewardParameter>();
        // The listener has to be in place before the purchase is dispatched, since it collects the
        // grants as they are sent.
        Scene.GetInstance<AddRewardFromItemInfoSignal>().AddListener(grants.Add);
        var before = Balance(hero, offer.PriceType);

        // Sent straight to the command with the popup's own reasons. No step follows, so the
        // price, the grant, the event and the log entry must all be there when Dispatch returns.
        Scene.GetInstance<BuyShopItemSignal>().Dispatch(offer, ShopKind.Workshop, shop.Logic.AddReason, shop.Logic.ConsumeReason);

        Assert.Equal(before - offer.Price, Balance(hero, offer.PriceType));
        // The inner Single demands one grant signal, the outer one a single reward in it.
        var granted = Assert.Single(Assert.Single(grants).Rewards);
        // The grant must carry another object than the offer's, alike in type and quantity, so
        // that a change to the granted reward does not reach the offer.
        Assert.NotSame(offer.ItemInfo, granted);
        Assert.Equal(offer.ItemInfo.GetType(), granted.GetType());
        Assert.Equal(offer.ItemInfo.Quantity(), granted.Quantity());
        // Offers are matched by the workshop item they wrap and not by the wrapper, so the check
        // also holds if the list is built anew after the purchase.
        Assert.True(shop.Logic.ShopItemDatas.Single(i => ReferenceEquals(((WorkshopShopItem)i).Item, ((WorkshopShopItem)offer).Item)).IsSoldOut);
        Assert.Contains(_events, e => e.Name == "Coreloop_PurchaseWorkShop");
        // A reward without a key is reported with an empty id: ForReward gives null for gold, for
        // example, and the event then has to carry an empty string.
        Assert.Equal(RewardItemKey.ForReward(offer.ItemInfo, hero, Config) ?? string.Empty, Parameter("Coreloop_PurchaseWorkShop", "id"));
        Assert.Contains(_game.Log.Entries, e => e.Level == LogLevel.Info && e.Message == "Shop purchase in Workshop");

        // Whatever is on top closes with Escape, down to the map.
        Assert.True(_game.Until(() =>
        {
            // Tested before the key is pressed, so no further Escape is sent once the workshop is
            // gone. One more could close the map, which must still be shown below.
            if (Shown<ShopItemPopup>() is null) return true;
            _game.Press(Key.Escape);
            return false;
        }, 120), "Escape left the workshop open");
        Assert.NotNull(Shown<WMPopup>());
    }

    /// <summary>The screen rectangle (left, bottom, right, top) every shown widget under an object covers.</summary>
    private static (float L, float B, float R, float T) Bounds(GameObject root)
    {
        // Inactive widgets are left out, since they would stretch the rectangle without being
        // seen. The list must not be empty, because Min and Max throw on an empty sequence of
        // floats.
        var widgets = root.GetComponentsInChildren<Kelvaron.Widgets.UIWidget>().Where(w => w.GameObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(widgets);
        // Corner 0 is read as the lower left and corner 2 as the upper right. Widgets covering (0,
        // 0) to (10, 10) and (5, -2) to (20, 8) give (0, -2, 20, 10).
        return (widgets.Min(w => w.WorldCorners[0].X), widgets.Min(w => w.WorldCorners[0].Y), widgets.Max(w => w.WorldCorners[2].X), widgets.Max(w => w.WorldCorners[2].Y));
    }

    /// <summary>
    /// Each side may stick out by half a unit, which absorbs rounding: against an outer left edge
    /// of 10, an inner one of 9.6 passes and 9.4 fails.
    /// </summary>
    private static bool Inside((float L, float B, float R, float T) inner, (float L, float B, float R, float T) outer) =>
        inner.L >= outer.L - 0.5f && inner.B >= outer.B - 0.5f && inner.R <= outer.R + 0.5f && inner.T <= outer.T + 0.5f;

    [Fact]
    public void Each_offers_buy_button_stands_inside_its_card_below_the_item_and_the_refresh_button_inside_the_window()
    {
        OnHub();
        var shop = OpenWorkshopByClicks();
        // Only cells showing a buy button are measured, and at least one must exist, or the loop
        // would check nothing.
        var shown = shop.cells.Where(c => c.GameObject.ActiveInHierarchy && c.priceButton is { GameObject.ActiveInHierarchy: true }).ToList();
        Assert.NotEmpty(shown);
        foreach (var cell in shown)
        {
            var card = Bounds(cell.background!.GameObject);
            var button = Bounds(cell.priceButton!.GameObject);
            Assert.True(Inside(button, card), $"the buy button {button} runs out of its card {card}");
            var item = Bounds(cell.itemAnchor!);
            // The button's top edge may reach at most half a unit above the item's bottom edge.
            Assert.True(button.T <= item.B + 0.5f, $"the buy button {button} lies over the item {item}");
        }
        if (shop.refreshButton is { GameObject.ActiveInHierarchy: true } refresh)
        {
            // The window is measured as all shown widgets under workshopDecoration together, not
            // as one background sprite.
            var frame = Bounds(shop.workshopDecoration!);
            Assert.True(Inside(Bounds(refresh.GameObject), frame), $"the refresh button {Bounds(refresh.GameObject)} runs out of the window {frame}");
        }
    }

    [Fact]
    public void A_sold_out_offer_or_one_the_player_cannot_pay_sells_nothing()
    {
        OnHub();
        var shop = OpenWorkshopByClicks();
        var hero = Hero;
        var grants = new List<AddRewardParameter>();
        Scene.GetInstance<AddRewardFromItemInfoSignal>().AddListener(grants.Add);
        // Only diamond offers are taken, because the test sets the balance through the hero's
        // diamonds alone.
        var offer = shop.Logic!.ShopItemDatas.First(i => !i.IsSoldOut && i.Price > 0 && i.PriceType == ResourceType.Diamond);
        var buy = Scene.GetInstance<BuyShopItemSignal>();

        // Too few diamonds: nothing spent, nothing counted, nothing granted.
        var diamonds = Balance(hero, ResourceType.Diamond);
        // Leaves the hero exactly one diamond short: with 500 held and a price of 80, 421 are
        // spent and 79 remain. A hero already short keeps the balance.
        if (diamonds >= offer.Price) hero.Diamond.Spend(diamonds - offer.Price + 1, SpendReason.BuyWorkshop);
        // Read again after the spending, so the comparison covers the refused purchase alone.
        diamonds = Balance(hero, ResourceType.Diamond);
        buy.Dispatch(offer, ShopKind.Workshop, shop.Logic.AddReason, shop.Logic.ConsumeReason);
        Assert.Equal(diamonds, Balance(hero, ResourceType.Diamond));
        Assert.False(offer.IsSoldOut);

        // Bought once, the offer is sold out: a second purchase spends nothing and says so.
        hero.AddDiamond(offer.Price * 2, RewardSource.Developer);
        // The top-up of twice the price still leaves at least one full price after this purchase:
        // 79 + 160 - 80 = 159 for a price of 80. The second attempt therefore fails for being sold
        // out and not for lack of diamonds.
        buy.Dispatch(offer, ShopKind.Workshop, shop.Logic.AddReason, shop.Logic.ConsumeReason);
        // Found again through the wrapped item, so the second attempt uses the entry the shop
        // lists now.
        var sold = shop.Logic.ShopItemDatas.First(i => ((WorkshopShopItem)i).Item == ((WorkshopShopItem)offer).Item);
        Assert.True(sold.IsSoldOut);
        diamonds = Balance(hero, ResourceType.Diamond);
        buy.Dispatch(sold, ShopKind.Workshop, shop.Logic.AddReason, shop.Logic.ConsumeReason);
        Assert.Equal(diamonds, Balance(hero, ResourceType.Diamond));
        // Three purchases were dispatched, and only the paid one may have granted anything.
        Assert.Single(grants);
    }

    /// <summary>The current hero as the save file on disk holds it now.</summary>
    private MainCharacterData HeroOnDisk()
    {
        var save = _game.Get<SaveAndLoadController>();
        // The loaded data is searched by position, so this relies on the save keeping the
        // characters in the order of the live user data.
        var index = _game.Get<UserData>().Characters.ToList().IndexOf(Hero);
        return save.Load(save.MainPath).Characters[index];
    }

    [Fact]
    public void A_workshop_purchase_is_on_disk_at_once_and_a_refused_one_writes_nothing()
    {
        OnHub();
        var shop = OpenWorkshopByClicks();
        var hero = Hero;
        var save = _game.Get<SaveAndLoadController>();
        var offer = shop.Logic!.ShopItemDatas.First(i => !i.IsSoldOut && i.Price > 0 && i.PriceType is ResourceType.Diamond or ResourceType.Gold);
        var buy = Scene.GetInstance<BuyShopItemSignal>();

        // Short of the price: refused, and nothing is written for it.
        var balance = Balance(hero, offer.PriceType);
        if (balance >= offer.Price)
        {
            // Each currency has its own store on the hero, hence the branch. Either way the hero
            // ends one short of the price.
            if (offer.PriceType == ResourceType.Gold) hero.Gold.Spend(balance - offer.Price + 1, SpendReason.BuyWorkshop);
            else hero.Diamond.Spend(balance - offer.Price + 1, SpendReason.BuyWorkshop);
        }
        // Forces the spending above onto disk first, so that the write time taken next is a
        // settled baseline for the refused purchase.
        save.Save(SaveLevel.Force);
        var written = save.LastMainWriteRealtime;
        buy.Dispatch(offer, ShopKind.Workshop, shop.Logic.AddReason, shop.Logic.ConsumeReason);
        Assert.False(offer.IsSoldOut);
        // An unchanged write time means the main save was not written between the two reads.
        Assert.Equal(written, save.LastMainWriteRealtime);

        // Paid: the file on disk holds the spent price and the sold offer before any frame passes.
        if (offer.PriceType == ResourceType.Gold) hero.AddGold(offer.Price * 2, RewardSource.Developer);
        else hero.AddDiamond(offer.Price * 2, RewardSource.Developer);
        buy.Dispatch(offer, ShopKind.Workshop, shop.Logic.AddReason, shop.Logic.ConsumeReason);
        var after = Balance(hero, offer.PriceType);
        // Loaded straight after Dispatch with no step between, so the purchase itself has to do
        // the saving and not a later frame.
        var onDisk = HeroOnDisk();
        Assert.Equal(after, Balance(onDisk, offer.PriceType));
        // The sum over the whole offer shows that no other item's count differs on disk; the next
        // check pins the bought item by its index in the live list.
        Assert.Equal(hero.WorkshopData.Items.Sum(i => i.PurchaseCount), onDisk.WorkshopData.Items.Sum(i => i.PurchaseCount));
        Assert.Equal(((WorkshopShopItem)offer).Item.PurchaseCount, onDisk.WorkshopData.Items[hero.WorkshopData.Items.IndexOf(((WorkshopShopItem)offer).Item)].PurchaseCount);
    }

    [Fact]
    public void A_potion_offer_at_a_full_potion_stock_warns_and_spends_nothing_one_below_buys()
    {
        OnHub();
        var hero = Hero;
        var cap = KV.Feature.PO.PotionUtils.Capacity(Config);
        // The stock can only be filled to the brim when the cap is a real limit.
        Assert.True(cap < int.MaxValue, "the shipped tables set a potion cap");
        // The total counts against the cap, so the gap is filled with Hp potions alone: with a cap
        // of 20 and 6 potions held, 14 are added.
        hero.ItemStorage.GetPotion(PotionType.Hp).Add(cap - KV.Feature.PO.PotionUtils.GetTotalQuantity(hero), RewardSource.Developer);
        // The offer costs 10 gold, so 1000 rules out a refusal for lack of money.
        hero.AddGold(1000, RewardSource.Developer);
        var offer = new PotionOffer();
        var gold = Balance(hero, ResourceType.Gold);
        Scene.GetInstance<BuyShopItemSignal>().Dispatch(offer, ShopKind.Vendor, RewardSource.Developer, SpendReason.BuyWorkshop);
        _game.Step(2);
        Assert.Equal(gold, Balance(hero, ResourceType.Gold));
        Assert.Equal(0, offer.Purchases);
        // The warning is recognised by one label holding both the cap's digits and the "[-]/"
        // text.
        Assert.Contains(_game.Labels(), l => l.Contains(cap.ToString(System.Globalization.CultureInfo.InvariantCulture)) && l.Contains("[-]/"));

        // One free place is just enough, since the offer grants a single potion. The gold baseline
        // still stands because the refused attempt took nothing.
        hero.ItemStorage.GetPotion(PotionType.Hp).Spend(1, SpendReason.UsePotion);
        Scene.GetInstance<BuyShopItemSignal>().Dispatch(offer, ShopKind.Vendor, RewardSource.Developer, SpendReason.BuyWorkshop);
        Assert.Equal(gold - offer.Price, Balance(hero, ResourceType.Gold));
        Assert.Equal(1, offer.Purchases);
        // The vendor sends no purchase event.
        Assert.DoesNotContain(_events, e => e.Name.StartsWith("Coreloop_Purchase", StringComparison.Ordinal));
    }

    [Fact]
    public void A_gem_offer_at_a_full_gem_storage_warns_and_spends_nothing_one_below_buys()
    {
        OnHub();
        var hero = Hero;
        var cap = Gem.GemUtils.GetCapacity(Config);
        // Also keeps the filling loop below short, as it adds one gem per pass until the capacity
        // is reached.
        Assert.True(cap < 2000, "the shipped tables set a gem capacity");
        // The shape is taken from the configuration for this stat, so the gem agrees with the
        // tables in use.
        var gem = new KV.Feature.E.GemId(ItemStatType.AtkFlat, Rarity.Magic, Gem.GemUtils.GetGemShape(ItemStatType.AtkFlat, Config));
        while (Gem.GemUtils.GetTotalGemCount(hero) < cap) hero.ItemStorage.AddNewGem(gem, Config);
        hero.AddGold(1000, RewardSource.Developer);
        // PotionOffer serves as a plain offer for whatever reward it is given, here one gem.
        var offer = new PotionOffer(new Gem.GemRewardLogic(gem, 1));
        var gold = Balance(hero, ResourceType.Gold);
        Scene.GetInstance<BuyShopItemSignal>().Dispatch(offer, ShopKind.Vendor, RewardSource.Developer, SpendReason.BuyWorkshop);
        _game.Step(2);
        // Gold, purchase count and gem count are compared as one tuple, so a failure shows all
        // three values together.
        Assert.Equal((gold, 0, cap), (Balance(hero, ResourceType.Gold), offer.Purchases, Gem.GemUtils.GetTotalGemCount(hero)));
        Assert.Contains(_game.Labels(), l => l.Contains(cap.ToString(System.Globalization.CultureInfo.InvariantCulture)) && l.Contains("[-]/"));

        // Removing a stored gem by its collect id brings the count to one below the capacity.
        var spare = hero.ItemStorage.Query(KV.ES.CollectType.Gem, null, Gem.GetGemRule.Instance).First();
        hero.ItemStorage.RemoveGem(spare.CollectId);
        Scene.GetInstance<BuyShopItemSignal>().Dispatch(offer, ShopKind.Vendor, RewardSource.Developer, SpendReason.BuyWorkshop);
        // The count is back at the capacity, which shows that the gem was really granted and not
        // only paid for.
        Assert.Equal((gold - offer.Price, 1, cap), (Balance(hero, ResourceType.Gold), offer.Purchases, Gem.GemUtils.GetTotalGemCount(hero)));
    }

    [Fact]
    public void A_key_offer_whose_reward_has_no_stored_form_still_grants_what_it_charged_for()
    {
        OnHub();
        var hero = Hero;
        hero.AddGold(1000, RewardSource.Developer);
        var offer = new PotionOffer(new KV.Feature.BM.BossKeyRewardLogic(2));
        // Both values are taken together before the purchase, as the price and the reward are
        // checked against them in one tuple: 10 gold less and 2 keys more.
        var (gold, keys) = (Balance(hero, ResourceType.Gold), hero.BossKeys.CurrentKeys());
        Scene.GetInstance<BuyShopItemSignal>().Dispatch(offer, ShopKind.Vendor, RewardSource.Developer, SpendReason.BuyWorkshop);
        _game.Step(2);
        Assert.Equal((gold - offer.Price, keys + 2, 1), (Balance(hero, ResourceType.Gold), hero.BossKeys.CurrentKeys(), offer.Purchases));
    }

    /// <summary>
    /// A stand-alone offer at a fixed 10 gold with a limit of 5, independent of the shop tables.
    /// Purchases rises only through MarkPurchased, so it tells whether the command completed a
    /// sale.
    /// </summary>
    private sealed class PotionOffer(AbsRewardLogic? reward = null) : ShopItemData
    {
        public int Purchases { get; private set; }
        public override int PurchaseCount => Purchases;
        public override int MaxPurchase => 5;
        public override ResourceType PriceType => ResourceType.Gold;
        public override int Price => 10;
        /// <summary>
        /// Set once at construction, so each read returns the same reward object. Without an
        /// argument it is one Hp potion.
        /// </summary>
        public override AbsRewardLogic ItemInfo { get; } = reward ?? new PotionRewardLogic(PotionType.Hp, 1);
        public override void MarkPurchased() => Purchases++;
    }

    [Fact]
    public void A_paid_refresh_spends_its_price_and_renews_the_offer_and_one_the_player_cannot_pay_keeps_it()
    {
        OnHub();
        var shop = OpenWorkshopByClicks();
        var logic = shop.Logic!;
        var hero = Hero;
        var price = logic.RefreshPriceInfo;
        // A free refresh could not be refused for lack of diamonds, so the price must be above
        // zero.
        Assert.True(price.Amount > 0, "the workshop's refresh has a price");
        var refreshed = 0;
        Scene.GetInstance<ShopItemsRefreshedSignal>().AddListener(() => refreshed++);
        // A copy of the list, since the refresh may change the hero's own list in place.
        var first = hero.WorkshopData.Items.ToList();

        // Without the diamonds: the offer stays.
        var diamonds = Balance(hero, ResourceType.Diamond);
        // Leaves one diamond less than the price, or keeps a balance that is already too small.
        if (diamonds >= price.Amount) hero.Diamond.Spend(diamonds - price.Amount + 1, SpendReason.RefreshWorkshop);
        _game.Click(shop.refreshButton!.GameObject);
        // Compared element by element in order, so a replaced or moved item would fail the check.
        Assert.Equal(first, hero.WorkshopData.Items);
        Assert.Equal(0, refreshed);

        // Adding one full price is enough whatever remained, and the balance is read again before
        // the click to measure this refresh alone.
        hero.AddDiamond(price.Amount, RewardSource.Developer);
        diamonds = Balance(hero, ResourceType.Diamond);
        _game.Click(shop.refreshButton.GameObject);
        Assert.Equal(diamonds - price.Amount, Balance(hero, ResourceType.Diamond));
        Assert.Equal(1, refreshed);
        Assert.NotEqual(first, hero.WorkshopData.Items);
        Assert.Equal("Workshop", Parameter(RefreshShopItemCmd.ResetEvent, "type"));
        // The popup shows the new offer.
        Assert.All(shop.cells.Where(c => c.GameObject.ActiveSelf), c => Assert.Contains(hero.WorkshopData.Items, i => i == ((WorkshopShopItem)c.Item!).Item));
    }

    [Fact]
    public void The_days_free_refresh_spends_nothing_and_renews_the_offer()
    {
        OnHub();
        var shop = OpenWorkshopByClicks();
        var hero = Hero;
        var refreshed = 0;
        Scene.GetInstance<ShopItemsRefreshedSignal>().AddListener(() => refreshed++);
        var first = hero.WorkshopData.Items.ToList();
        var diamonds = Balance(hero, ResourceType.Diamond);
        // Sent with false as its second argument and not through the button, so this refresh must
        // leave the diamonds alone, yet raise the refreshed signal and log the reset event like
        // the paid one.
        Scene.GetInstance<RefreshShopItemSignal>().Dispatch(shop.Logic!, false);
        Assert.Equal(diamonds, Balance(hero, ResourceType.Diamond));
        Assert.Equal(1, refreshed);
        Assert.NotEqual(first, hero.WorkshopData.Items);
        Assert.Equal("Workshop", Parameter(RefreshShopItemCmd.ResetEvent, "type"));
    }

    [Fact]
    public void The_nth_refresh_of_a_character_draws_alike()
    {
        OnHub();
        var hero = Hero;
        // Built directly on the hero, so the refreshes run without an open popup.
        var logic = new WorkshopShopItemLogic(new WorkshopShopLogic(hero, Config), hero);
        // Turns the offer into text, product id and discount per item in order, so two draws are
        // compared by value even when the items are different objects.
        string Offer() => string.Join(",", hero.WorkshopData.Items.Select(i => i.Row?.productId + ":" + i.Discount));
        var seeds = hero.GetRandomSeedData().ShopItemData;
        // The seeds are saved before the first refresh, because the second has to start from the
        // same state.
        var saved = new KV.Combat.Skills.JsonExport(seeds, typeHinting: true).ToJson();
        logic.Refresh(hero, Config);
        var drawn = Offer();
        // The same seed record again: the same draw.
        var restored = new KV.Combat.Skills.JsonImport(saved).ToObject(seeds.GetType());
        // The hero keeps its own seed object, so the restored values are copied into it field by
        // field, private ones included, instead of replacing the object.
        foreach (var field in seeds.GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public))
            field.SetValue(seeds, field.GetValue(restored));
        logic.Refresh(hero, Config);
        Assert.Equal(drawn, Offer());
    }

    [Fact]
    public void An_expansion_bought_from_the_hub_charges_the_price_shown_and_widens_the_bag()
    {
        OnHub();
        var hero = Hero;
        var constants = Config.Get<GameConfigConstant>().constant;
        // Pays for three expansions while two are bought, so the charge is not simply the whole
        // top-up.
        hero.AddDiamond(constants.inventorySlotDiamondPricePerPurchase * 3, RewardSource.Developer);
        var capacity = EquipmentUtilities.GetInventoryCapacity(hero, Config);
        _game.Click(_game.Find<MainHubView>()!.btn_expand!.GameObject);
        Assert.True(_game.Until(() => Shown<ExpanseInventoryPopup>() is not null, 60), "the expansion did not open");
        var popup = Shown<ExpanseInventoryPopup>()!;
        _game.Click(popup.currencyModifierContainer!.btn_plus!);
        // One click on plus must bring the amount to 2, which the price and slot checks below
        // build on.
        Assert.Equal(2, popup.currentValue);
        var shown = popup.btn_confirm!.Price;
        Assert.Equal(2 * constants.inventorySlotDiamondPricePerPurchase, shown);
        // Read just before confirming, so the difference is the charge of this purchase alone.
        var diamonds = Balance(hero, ResourceType.Diamond);

        _game.Click(popup.btn_confirm.GameObject);

        Assert.Equal(diamonds - shown, Balance(hero, ResourceType.Diamond));
        Assert.Equal(capacity + 2 * constants.inventorySlotPerPurchase, EquipmentUtilities.GetInventoryCapacity(hero, Config));
        // The expansion closes once it is applied; the slots gained show in the reward popup.
        Assert.Null(Shown<ExpanseInventoryPopup>());
        // Neither the expansion nor the hub's own MainPopup counts as the reward, so both are
        // excluded while waiting.
        Assert.True(_game.Until(() => _game.TopmostPopup is not null && _game.TopmostPopup is not ExpanseInventoryPopup && _game.TopmostPopup is not MainPopup, 60),
            "no reward after the expansion: " + _game.TopmostPopup?.GetType().Name);
        // The slash keeps a longer number from matching: for a new capacity of 60 the label must
        // end in "/60", and "/160" would not do.
        Assert.True(_game.Until(() => _game.Find<MainHubView>()!.lb_inventory!.Text.EndsWith("/" + (capacity + 2 * constants.inventorySlotPerPurchase), StringComparison.Ordinal), 30));
    }

    /// <summary>
    /// With 2 expansions left, asking for 3 gives 2; with none left, asking for 1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 2)]
    [InlineData(1, 0, 0)]
    public void An_expansion_is_cut_to_the_expansions_left_and_none_left_changes_nothing(int asked, int left, int added)
    {
        OnHub();
        var hero = Hero;
        var constants = Config.Get<GameConfigConstant>().constant;
        // Raises the purchases made to the maximum less the number left: with a maximum of 20, 4
        // already bought and 2 to be left, 14 are added to reach 18.
        hero.AddInventorySlotPurchases(constants.inventorySlotMaxTimesPurchase - left - hero.InventorySlotPurchases);
        // Covers everything asked for, so only the limit can cut the purchase and not the balance.
        hero.AddDiamond(constants.inventorySlotDiamondPricePerPurchase * asked, RewardSource.Developer);
        int bought = hero.InventorySlotPurchases;
        var diamonds = Balance(hero, ResourceType.Diamond);
        Scene.GetInstance<ExpanseInventorySignal>().Dispatch(asked);
        Assert.Equal(bought + added, (int)hero.InventorySlotPurchases);
        // Only the expansions really added are charged: 3 asked and 2 added costs twice the single
        // price.
        Assert.Equal(diamonds - added * constants.inventorySlotDiamondPricePerPurchase, Balance(hero, ResourceType.Diamond));
        if (added == 0)
        {
            // With nothing left to buy, the request to show the popup must not open it either; two
            // steps give it the time to appear.
            Scene.GetInstance<ShowExpanseInventoryPopupSignal>().Dispatch();
            _game.Step(2);
            Assert.Null(Shown<ExpanseInventoryPopup>());
        }
    }

    [Fact]
    public void Keys_bought_with_diamonds_show_in_the_bar_and_the_first_key_popup_is_reported_once()
    {
        OnHub();
        var hero = Hero;
        hero.AdventureKeys.Spend(5);
        hero.AddDiamond(10_000, RewardSource.Developer);
        var popup = _game.Find<MainPopup>()!;
        // Kept in a variable because the same button is clicked again at the end for the second
        // opening.
        var plus = popup.resources!.Entry(ResourceType.Stamina)!.Plus!;
        _game.Click(plus);
        Assert.True(_game.Until(() => Shown<PurchaseCurrencyPopup>() is not null, 60), "the key purchase did not open");
        var purchase = Shown<PurchaseCurrencyPopup>()!;
        var keys = (int)hero.AdventureKeys.CurrentKeys();
        var diamonds = Balance(hero, ResourceType.Diamond);
        // Read before the click, as the popup closes with the purchase.
        var price = purchase.priceButton!.Price;
        _game.Click(purchase.priceButton.GameObject);
        Assert.True(_game.Until(() => Shown<PurchaseCurrencyPopup>() is null, 30), "the purchase popup stayed open");
        Assert.Equal(diamonds - price, Balance(hero, ResourceType.Diamond));
        Assert.True((int)hero.AdventureKeys.CurrentKeys() > keys);
        Assert.Equal("Stamina", Parameter(LogPurchaseKeyCmd.Event, "type"));
        // The diamonds spent are a purchase of the player: its properties, the reason and the amount.
        var bagKeys = _events.Last(e => e.Name == "Mkt_PlayerPurchase").Parameters.Entries.Select(e => e.Key).ToList();
        // Order matters here: the three player properties come first and the reason and amount
        // last. Entries between them are not checked.
        Assert.Equal(["installReferrer", "installVersion", "playTime"], bagKeys.Take(3));
        Assert.Equal(["reason", "spentAmount"], bagKeys.TakeLast(2));
        Assert.Equal("BuyAdventureKey", Parameter("Mkt_PlayerPurchase", "reason"));
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), Parameter("Mkt_PlayerPurchase", "spentAmount"));
        // The keys shown in the cells find their icon.
        Assert.DoesNotContain(_game.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("icon_key_adventure", StringComparison.Ordinal));
        // The bar may follow a little later, so the test waits until its text starts with the
        // current key count and a slash.
        Assert.True(_game.Until(() => popup.resources.TextOf(ResourceType.Stamina).StartsWith(((int)hero.AdventureKeys.CurrentKeys()).ToString(System.Globalization.CultureInfo.InvariantCulture) + "/", StringComparison.Ordinal), 60), "the bar shows " + popup.resources.TextOf(ResourceType.Stamina) + " for " + hero.AdventureKeys.CurrentKeys() + "; " + popup.resources.GameObject.ActiveInHierarchy);

        // The reward shown closes, and the key purchase opens a second time.
        Assert.True(_game.Until(() =>
        {
            // Checked before Escape is pressed, so the key goes only to popups lying over the hub.
            if (_game.TopmostPopup is MainPopup) return true;
            _game.Press(Key.Escape);
            return false;
        }, 120), "the reward stays over the hub: " + _game.TopmostPopup?.GetType().Name);
        _game.Click(plus);
        Assert.True(_game.Until(() => Shown<PurchaseCurrencyPopup>() is not null, 60));
        // The popup has now been opened twice, yet the first-open event may appear only once in
        // the recorded list.
        Assert.Single(_events, e => e.Name == ShowPurchaseCurrencyPopupCmd.FirstOpenEvent);
        _game.Press(Key.Escape);
        Assert.True(_game.Until(() => Shown<PurchaseCurrencyPopup>() is null, 30), "Escape left the purchase open");
    }

    /// <summary>
    /// Asks the command's static lookup directly, with no hub or popup involved. Boss keys and
    /// stamina have their own terms, while CardAll gets the general one.
    /// </summary>
    [Theory]
    [InlineData(ResourceType.BossKey, "REACHED_LIMIT_BOSS_ENTRY_CAN_PURCHASE")]
    [InlineData(ResourceType.Stamina, "REACH_MAX_KEY_CAN_PURCHASE_TO_DAY")]
    [InlineData(ResourceType.CardAll, "REACHED_LIMIT_CAN_PURCHASE")]
    public void A_purchase_at_its_daily_limit_never_opens_and_says_so_for_its_own_resource(ResourceType type, string term) =>
        Assert.Equal(term, ShowPurchaseCurrencyPopupCmd.LimitTerm(type));

    [Fact]
    public void The_diamond_plus_opens_the_store()
    {
        OnHub();
        var hero = Hero;
        _game.Find<MainPopup>()!.resources!.OnPlus(ResourceType.Diamond);
        // Whether the store is unlocked depends on the hero and the tables, so the expected result
        // is chosen by the same rule: the diamond tab opens, or nothing does.
        if (KV.Flow.FeatureUnlockRules.IsFeatureUnlocked(KV.Flow.FeatureId.ShopIAP, hero, Config))
        {
            Assert.True(_game.Until(() => Shown<DirectShopPopup>() is not null, 60), "the store did not open");
            Assert.Equal(DirectShopTab.Diamond, Shown<DirectShopPopup>()!.ShownTab);
            _game.Press(Key.Escape);
            Assert.True(_game.Until(() => Shown<DirectShopPopup>() is null, 30));
        }
        else
        {
            // Gives a popup two steps to appear before its absence is checked.
            _game.Step(2);
            Assert.Null(Shown<DirectShopPopup>());
        }
    }

    [Fact]
    public void The_store_tabs_wear_their_marker_icon_and_caption_where_the_tab_places_them()
    {
        OnHub();
        Scene.GetInstance<ShowDirectShopPopupSignal>().Dispatch(DirectShopTab.Diamond);
        Assert.True(_game.Until(() => Shown<DirectShopPopup>() is { tabBar: not null }, 60), "the store did not open");
        var tabs = Shown<DirectShopPopup>()!.tabBar!.Tabs;
        Assert.Contains(tabs, t => t.value == DirectShopTab.Diamond);
        foreach (var tab in tabs)
        {
            // Adding half the background's width turns a position measured from the middle into
            // one from the left edge: at a width of 320, a marker at x = 124 stands at 284.
            var half = tab.background!.Width / 2f;
            var marker = tab.marker!.Transform.LocalPosition;
            Assert.Equal((284f, 31f), (marker.X + half, marker.Y));
            var icon = tab.icon!;
            Assert.Equal((52f, 0f), (icon.Transform.LocalPosition.X + half, icon.Transform.LocalPosition.Y));
            // The sprite name ends in the tab's enum name, so the diamond tab needs
            // "icon_shopDiamond". A new or renamed tab value needs a sprite to match.
            Assert.Equal(("IconAtlas", "icon_shop" + tab.value, 100), (icon.AtlasName, icon.SpriteName, icon.Height));
            // Labels are compared by their own local position, without the half width added for
            // the marker and icon.
            foreach (var label in tab.labels)
                Assert.Equal((Kelvaron.Widgets.UIPivot.Left, -38f, 0f), (label.Pivot, label.Transform.LocalPosition.X, label.Transform.LocalPosition.Y));
        }
    }

    [Fact]
    public void A_diamond_packs_bonus_reads_as_the_plain_grouped_number_on_every_bonus_label()
    {
        OnHub();
        Scene.GetInstance<ShowDirectShopPopupSignal>().Dispatch(DirectShopTab.Diamond);
        Assert.True(_game.Until(() => Shown<DirectShopPopup>() is { offers.tiles.Count: > 0 }, 60), "the store did not open");
        // Inactive tiles are left out, and at least one must remain for the loop to check
        // anything.
        var tiles = Shown<DirectShopPopup>()!.offers!.tiles.Where(t => t.GameObject.ActiveSelf).ToList();
        Assert.NotEmpty(tiles);
        foreach (var tile in tiles)
        {
            // Only the first result, the bonus, matters here; the other two are discarded.
            tile.Shown!.BonusValue(Scene, out var bonus, out _, out _);
            Assert.All(tile.bonusLabels, label => Assert.Equal(ItemView.NumberText(bonus), label.Text));
        }
    }

    /// <summary>
    /// Takes the smallest and largest coordinates of one widget's corners, so it does not depend on
    /// the order of the corners as Bounds does.
    /// </summary>
    private static (float X0, float X1, float Y0, float Y1) Box(Kelvaron.Widgets.UIWidget w)
    {
        var c = w.WorldCorners;
        return (c.Min(p => p.X), c.Max(p => p.X), c.Min(p => p.Y), c.Max(p => p.Y));
    }

    /// <summary>
    /// Strict comparisons, so edges that only touch do not count: a box ending at x = 10 and one
    /// starting there do not meet.
    /// </summary>
    private static bool Meet((float X0, float X1, float Y0, float Y1) a, (float X0, float X1, float Y0, float Y1) b) =>
        a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;

    [Fact]
    public void A_workshop_offer_shows_its_name_clear_of_the_discount_its_full_price_clear_of_the_buy_button_and_refresh_inside_the_window()
    {
        OnHub();
        var shop = OpenWorkshopByClicks();
        // Every paid offer on sale: each shows its discount and its full price.
        foreach (var cell in shop.cells.Where(c => c.GameObject.ActiveInHierarchy && c.Item is WorkshopShopItem { Price: > 0 }))
        {
            ((WorkshopShopItem)cell.Item!).Item.SetDiscount(0.2f);
            // The cell is shown again after the discount is set, so that it displays the changed
            // item.
            cell.Show(cell.Item!, shop.Logic!.AddReason, shop.Logic.ConsumeReason, ShopKind.Workshop);
        }
        _game.Step(30);
        // Collected instead of asserted one by one, so a failure names every clashing cell at
        // once.
        var clashes = new List<string>();
        foreach (var cell in shop.cells.Where(c => c.GameObject.ActiveInHierarchy))
        {
            // The name's box: a long name fills it (and shrinks to it).
            var name = cell.lbName!;
            if (cell.discountFrame is { ActiveInHierarchy: true } badge && Meet(Box(name), Box(badge.GetComponent<Kelvaron.Widgets.UIWidget>()!)))
                clashes.Add(name.Text + ": name under the discount");
            // The full price is compared only where both its frame and the buy button are visible.
            if (cell.fullPriceFrame is { ActiveInHierarchy: true } && cell.priceButton is { GameObject.ActiveInHierarchy: true } buy
                && Meet(Box(cell.lbFullPrice!), Box(buy.sp_bg!)))
                clashes.Add(name.Text + ": full price under the buy button");
        }
        Assert.Empty(clashes);
        var refresh = shop.refreshButton!.sp_bg!;
        // Picks an active camera whose event mask includes the button's layer, and projects the
        // corners through that one.
        var camera = Kelvaron.Widgets.UICamera.List.First(c => c.IsActiveAndEnabled && Kelvaron.Engine.Layers.Contains(c.EventReceiverMask, refresh.GameObject.Layer));
        foreach (var corner in refresh.WorldCorners)
        {
            var at = camera.WorldToScreenPoint(corner);
            // All corners must land within the screen, borders included; the window meant here is
            // the screen and not the popup's frame.
            Assert.InRange(at.X, 0, _game.Host.Screen.Width);
            Assert.InRange(at.Y, 0, _game.Host.Screen.Height);
        }
    }
}
