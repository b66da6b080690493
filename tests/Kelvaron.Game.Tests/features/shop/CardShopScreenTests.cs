/*
 * Drives the running game through its own interface to test the card shop and the diamond store:
 * draws, purchases, draw history, banner visuals and button looks. xUnit builds a new instance of
 * the class per test, so each test boots its own game, and each calls ReachHub before touching
 * anything else. From the hub, OpenShop and SelectTab lead to a banner, clicks on the real buttons
 * start a draw or purchase, and WatchPresentation and CloseRewards clear what then lies on top.
 * Time moves only as the driver steps it, so results that take several frames are awaited with
 * Until, while plain asserts right after a click demand an immediate effect. Expected values come
 * from the hero's data and the config tables, read from the same game that is being clicked.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using KV.Config;
using KV.Core.Resources;
using KV.ES;
using KV.Feature.CV;
using KV.Feature.MS;
using KV.Feature.S;
using KV.Feature.TT;
using KV.Flow;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Features.Shop;

/// <summary>The card shop played from the hub of the real game, as a new player reaches it after the first fight.</summary>
[Collection(GameDriver.Collection)]
public sealed class CardShopScreenTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the history test replaces it with the driver that Reboot returns; the
    /// helpers and Dispose then work on that one.
    /// </summary>
    private GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    private MainCharacterData Hero => _game.Cross.GetInstance<MainCharacterData>();

    /// <summary>
    /// Null means either that no such behaviour exists or that it, or a parent of it, is inactive,
    /// so a popup that is kept but hidden counts as closed.
    /// </summary>
    private T? Shown<T>() where T : Behaviour => _game.Find<T>() is { GameObject.ActiveInHierarchy: true } shown ? shown : null;

    /// <summary>
    /// Has to run from the title with no hero yet: it waits for character selection, creates one
    /// and wins the first fight. The order follows the game's own flow, and each arrival is checked
    /// so that a failure points at the stage that stalled.
    /// </summary>
    private void ReachHub()
    {
        // A tap before the title logs this message would be too early, so the log is the signal to
        // go on. The capture covers this one statement only.
        using (var log = Log.Capture()) Assert.True(_game.Until(() => log.Entries.Any(e => e.Message == "Enable tap to play")));
        _game.Tap();
        Assert.True(_game.Arrived("CharacterSelection"));
        Assert.True(_game.Until(() => Shown<KV.Feature.CS.Popup>() is not null));
        CharacterSelectionSteps.CreateHero(_game.Host, HeroType.Vodire);
        Assert.True(_game.Arrived("Dungeon"));
        _game.WinFight();
        Kelvaron.Game.Tests.Combat.End.WinScreen.BackToHub(_game);
        Assert.True(_game.Until(() => Shown<MainPopup>() is not null, 120));
        _game.Step(5);
    }

    /// <summary>Taps away the reward notices a purchase brings up.</summary>
    private void CloseRewards()
    {
        Assert.True(_game.Until(() => Shown<RewardInfoPopup>() is not null, 120), "no reward notice came");
        // Purchases can bring several notices in a row, so each pass looks the popup up again. The
        // 30 steps give a notice time to accept the tap and the 5 after it let the next one
        // appear; after ten taps the assert below fails instead of looping on.
        for (var i = 0; i < 10 && Shown<RewardInfoPopup>() is { } notice; i++)
        {
            _game.Step(30);
            _game.Click(notice.tapArea!);
            _game.Step(5);
        }
        Assert.Null(Shown<RewardInfoPopup>());
    }

    /// <summary>The number the hub shows beside its inventory (before the capacity).</summary>
    private int InventoryShown() => int.Parse(_game.Find<MainHubView>()!.lb_inventory!.Text.Split(' ', StringSplitOptions.RemoveEmptyEntries)[^1].Split('/')[0], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Needs the hub on screen. The button is found by the position of ShopCard in
    /// MainPopup.Features, so featureButtons must keep the same order as that array. Waiting for
    /// bannerInfoView as well as the popup keeps callers from reading a shop whose page is not
    /// there yet.
    /// </summary>
    private DrawBannerPopup OpenShop()
    {
        var hub = Shown<MainPopup>()!;
        _game.Click(hub.featureButtons[Array.IndexOf(MainPopup.Features, FeatureId.ShopCard)]!.GameObject);
        Assert.True(_game.Until(() => Shown<DrawBannerPopup>() is { bannerInfoView: not null }, 120), "the card shop did not open");
        _game.Step(2);
        return Shown<DrawBannerPopup>()!;
    }

    /// <summary>
    /// The page is checked straight after the click with no stepping, so a tab has to switch its
    /// banner within the click itself.
    /// </summary>
    private void SelectTab(DrawBannerPopup shop, BannerCategory category)
    {
        _game.Click(shop.tabBar!.Tabs.First(t => t.value == category).GameObject);
        Assert.Equal(category, shop.bannerInfoView!.Shown);
    }

    /// <summary>Taps through the presentation reward by reward until the cards are dealt; the rewards it showed, in order.</summary>
    private List<AbsRewardLogic> WatchPresentation()
    {
        var shown = new List<AbsRewardLogic>();
        Assert.True(_game.Until(() => Shown<FxDrawResultPopup>() is not null, 60), "no presentation; on top: " + _game.TopmostPopup?.GetType().Name + "; log: " + string.Join(" / ", _game.Log.Entries.Where(e => e.Level >= LogLevel.Info).Select(e => e.Message).TakeLast(12)));
        var fx = Shown<FxDrawResultPopup>()!;
        // Copied at the start, so the list can still be read by index while the popup advances and
        // closes.
        var rewards = fx.Shown!.Rewards.ToList();
        // Forty passes bound the loop; for a draw of ten that leaves four taps per reward before
        // the assert below reports a presentation that will not close.
        for (var guard = 0; guard < 40 && Shown<FxDrawResultPopup>() is not null; guard++)
        {
            Assert.True(_game.Until(() => Shown<FxDrawResultPopup>() is null || !fx.Busy, 300), "a reward never settled");
            // The wait above also ends when the popup has closed, and then there is no reward left
            // to record or tap.
            if (Shown<FxDrawResultPopup>() is null) break;
            // Records a reward once even if a tap does not move on: at Index 0 the empty list
            // takes rewards[0], and a second pass at Index 0 finds Count 1 and adds nothing.
            if (shown.Count <= fx.Index) shown.Add(rewards[fx.Index]);
            _game.Click(fx.tapArea!);
        }
        Assert.Null(Shown<FxDrawResultPopup>());
        return shown;
    }

    [Fact]
    public void A_misspelt_banner_type_in_the_table_is_the_all_banner_the_shop_shows_and_draws_from()
    {
        ReachHub();
        var table = _game.Get<ConfigManager>().Get<ShopCardConfig>();
        var row = table.bannerInfos.Values.First(r => r.type == "All");
        // Changes the live config row, with both the wrong case and a trailing space, before the
        // shop opens, so that the shop reads the misspelt type.
        row.type = "ALL ";
        try
        {
            using var log = Log.Capture();
            var shop = OpenShop();
            SelectTab(shop, BannerCategory.All);
            // The failed parse must still resolve to this very row, not merely to some banner.
            Assert.Same(row, table.GetBanner(KV.ES.CardDrawType.All));
            Assert.True(log.Contains("Cannot parse 'ALL ' as CardDrawType"));
            // The banner draws: a card for it is spent and an item comes.
            var hero = Hero;
            // One card in stock lets the single draw start without the purchase question, and its
            // count falling from 1 to 0 shows that the draw was paid for.
            hero.InventoryData.GetCardStock(CardType.All).Add(1, RewardSource.Developer);
            var items = hero.ItemStorage.ListEquipment(null, new KV.Feature.E.UnequippedEquipmentFilter(hero)).Count;
            _game.Click(shop.bannerInfoView!.buttons!.button1!.GameObject);
            Assert.True(_game.Until(() => ShopLook.Cards(hero, CardScope.All) == 0, 120), "the misspelt banner drew nothing; top: " + _game.TopmostPopup?.GetType().Name);
            Assert.True(_game.Until(() => hero.ItemStorage.ListEquipment(null, new KV.Feature.E.UnequippedEquipmentFilter(hero)).Count == items + 1, 120), "no item came from the draw");
        }
        finally
        {
            // Restored even when an assert throws, so the altered row does not outlast the test.
            row.type = "All";
        }
    }

    [Fact]
    public void The_banner_tab_stays_selected_after_the_history_opened_over_it_and_closed()
    {
        ReachHub();
        var shop = OpenShop();
        SelectTab(shop, BannerCategory.Weapon);
        var weapon = shop.tabBar!.Tabs.First(t => t.value == BannerCategory.Weapon);
        Assert.True(weapon.toggle!.Value);
        // The history popup brings a tab bar of its own over the shop's. The weapon tab is checked
        // while both are present and again after closing, because a toggle group shared by the two
        // bars would switch it off.
        _game.Click(shop.bannerInfoView!.btn_history!);
        Assert.True(_game.Until(() => Shown<HistoryPopup>() is { tabBar: not null }, 120), "the history did not open");
        _game.Step(3);
        Assert.True(weapon.toggle.Value, "the history's own tabs switched the banner's tab off");
        _game.Press(Key.Escape);
        Assert.True(_game.Until(() => Shown<HistoryPopup>() is null, 60));
        _game.Step(2);
        Assert.True(weapon.toggle.Value);
        // Exactly one tab may be on; checking the weapon tab alone would miss a second one left
        // selected.
        Assert.Single(shop.tabBar.Tabs, t => t.toggle!.Value);
    }

    [Fact]
    public void A_new_player_buys_a_card_with_diamonds_draws_one_and_ten_and_finds_them_in_the_inventory_and_the_history()
    {
        ReachHub();
        // Captured only after the hub is reached, so the fault check at the end judges the shop
        // and not the fight before it.
        using var log = Log.Capture();
        var hero = Hero;
        // Read from the label while the hub is on screen; the test compares it at the end, when
        // the 1 + 10 drawn items must have raised it by 11.
        var inventoryBefore = InventoryShown();
        var shop = OpenShop();
        Assert.Equal([BannerCategory.Weapon, BannerCategory.Armor, BannerCategory.All], shop.tabBar!.Tabs.Select(t => t.value));
        SelectTab(shop, BannerCategory.All);
        var page = shop.bannerInfoView!;
        var pity = page.pity!;
        Assert.Contains("50", pity.lb_text!.Text);

        // Without a card the draw asks first, then offers the card packs for diamonds.
        Assert.Equal(0, ShopLook.Cards(hero, CardScope.All));
        var diamonds = (int)hero.Diamond.Value;
        // One card costs 100 diamonds, as the balance after the purchase confirms, so a hero with
        // less could not go through the steps below.
        Assert.True(diamonds >= 100, "a new hero holds " + diamonds + " diamonds");
        _game.Click(page.buttons!.button1!.GameObject);
        var question = Shown<TwoButtonPopup>();
        Assert.NotNull(question);
        Assert.Equal(KV.Core.Text.LocalizedTerms.Resolve("OUT_OF_DRAW_CARD_TITLE"), question.Shown!.Title);
        _game.Click(question.btnConfirm!);
        Assert.True(_game.Until(() => Shown<PurchaseCurrencyPopup>() is not null, 60), "no card purchase offered");
        var purchase = Shown<PurchaseCurrencyPopup>()!;
        Assert.Equal(1, purchase.Count);
        _game.Click(purchase.priceButton!.GameObject);
        Assert.True(_game.Until(() => ShopLook.Cards(hero, CardScope.All) == 1, 60), "the card was not bought");
        Assert.Equal(diamonds - 100, (int)hero.Diamond.Value);
        CloseRewards();

        // Draw 1: the presentation, then the card, the inventory, the history and the pity line.
        var items = hero.InventoryData.Equipments.Count;
        // The card bought above is now in stock, so the same button that asked before goes
        // straight to the presentation.
        _game.Click(page.buttons.button1.GameObject);
        var one = WatchPresentation();
        Assert.Single(one);
        Assert.True(_game.Until(() => Shown<BoughtPopup>() is { Layout.AllRevealed: true }, 120));
        var bought = Shown<BoughtPopup>()!;
        Assert.Single(bought.Layout!.Cards, c => c.GameObject.ActiveSelf);
        Assert.True(bought.Buttons!.GameObject.ActiveSelf);
        Assert.Equal(items + 1, hero.InventoryData.Equipments.Count);
        var entry = Assert.Single(hero.ShopData.GetHistory(BannerCategory.All).Entries);
        var config = _game.Cross.GetInstance<ConfigManager>();
        // Compares the name of the reward that was presented with the name rebuilt from the
        // history entry, which ties the two records of the draw together.
        Assert.Equal(ItemView.VisualOf(one[0], hero, config)!.Name(), ShopLook.EquipmentName(entry.ToEquipmentConfigId(), hero, config));
        Assert.Equal(0, ShopLook.Cards(hero, CardScope.All));

        // Draw 10 with diamonds bought for it, from the bought popup's buttons: no question, the offer at once.
        hero.AddDiamond(1000, RewardSource.Developer);
        // At the 100 diamonds a card cost above, nine cards come to 900, so the 1000 just added
        // cover them whatever the hero had left.
        _game.Click(bought.Buttons.button2!.GameObject);
        Assert.Null(Shown<TwoButtonPopup>());
        Assert.True(_game.Until(() => Shown<PurchaseCurrencyPopup>() is not null, 60));
        purchase = Shown<PurchaseCurrencyPopup>()!;
        Assert.Equal(9, purchase.Count); // ten wanted, nine packs left today
        _game.Click(purchase.priceButton!.GameObject);
        Assert.True(_game.Until(() => ShopLook.Cards(hero, CardScope.All) == 9, 60));
        CloseRewards();
        // Nine bought cards are one short of a draw of ten; the tenth is granted directly, since
        // the day's packs are used up.
        hero.InventoryData.GetCardStock(CardType.All).Add(1, RewardSource.Developer);
        // Taken after the first draw, so that only the ten draws that follow count in the
        // comparison below.
        var missesBefore = hero.ShopData.GetDrawState(BannerCategory.All).legendaryMisses;
        _game.Click(bought.Buttons.button2.GameObject);
        var ten = WatchPresentation();
        Assert.Equal(10, ten.Count);
        // The cards come one after another, each face up at once; the buttons are back from the first one on.
        Assert.True(_game.Until(() => bought.Layout!.Cards.Count(c => c.GameObject.ActiveSelf) == 10, 120), "the ten cards were not dealt");
        Assert.True(bought.Layout!.AllRevealed);
        Assert.True(bought.Buttons.GameObject.ActiveSelf);
        var rarities = bought.Layout.Cards.Where(c => c.GameObject.ActiveSelf).Select(c => c.Rarity).ToList();
        Assert.Equal(10, rarities.Count);
        // The cards must lie from the highest rarity to the lowest. Equal rarities compare as
        // equal, so their order among themselves does not matter.
        Assert.Equal(rarities.OrderByDescending(r => r), rarities);
        Assert.Equal(items + 11, hero.InventoryData.Equipments.Count);
        // Eleven draws were made, but the history holds ten: the oldest entry has dropped out.
        Assert.Equal(10, hero.ShopData.GetHistory(BannerCategory.All).Entries.Count);
        // Each card either drops a legendary (its misses start again) or counts one miss more.
        var misses = hero.ShopData.GetDrawState(BannerCategory.All).legendaryMisses;
        // The cards are sorted by rarity, so the draw order is not known here. A legendary drawn
        // last leaves 0 misses and one drawn first leaves 9, hence the range. Without a legendary
        // the count rises by exactly ten, for example from 1 to 11.
        if (rarities.Contains(Rarity.Legendary)) Assert.InRange(misses, 0, 9);
        else Assert.Equal(missesBefore + 10, misses);

        // Closing the cards goes back to the banners, whose pity line has moved; the history lists the draws.
        bought.OnCloseButton();
        Assert.True(_game.Until(() => Shown<DrawBannerPopup>() is not null, 60), "closing the cards did not return to the banners");
        _game.Step(2);
        Assert.Equal(BannerCategory.All, shop.bannerInfoView!.Shown);
        // The line counts down from 50: after 11 misses it has to contain 39.
        Assert.Contains((50 - misses).ToString(System.Globalization.CultureInfo.InvariantCulture), pity.lb_text.Text);
        _game.Click(page.btn_history!);
        Assert.True(_game.Until(() => Shown<HistoryPopup>() is not null, 60));
        var history = Shown<HistoryPopup>()!;
        Assert.Equal(BannerCategory.All, history.ShownCategory);
        Assert.Equal(10, history.rows.Count(r => r.GameObject.ActiveSelf));
        Assert.Equal("1", history.rows[0].lb_number!.Text);
        // Row backgrounds alternate, with number 1 on bg_17 and number 2 on bg_16. Odd rows
        // therefore share bg_17, which the history test relies on for row 15.
        Assert.Equal("bg_17", history.rows[0].sp_background!.SpriteName);
        Assert.Equal("bg_16", history.rows[1].sp_background!.SpriteName);
        // Escape closes one popup at a time: the first press takes the history away at once, the
        // second leaves the banners for the hub.
        _game.Press(Key.Escape);
        Assert.Null(Shown<HistoryPopup>());
        _game.Press(Key.Escape);
        Assert.True(_game.Until(() => Shown<DrawBannerPopup>() is null && Shown<MainPopup>() is not null, 60), "Escape did not leave the banners for the hub");
        Assert.Equal(inventoryBefore + 11, InventoryShown());
        Assert.DoesNotContain(log.Entries, GameDriver.IsFault);
    }

    /// <summary>
    /// A save from before the history kept ten draws per banner: fifteen draws of the All banner and fourteen of the
    /// Weapon banner, loaded as they stand.
    /// </summary>
    [Fact]
    public void A_history_longer_than_its_window_springs_to_the_newest_draws_one_that_fits_stays_and_an_empty_banner_lists_nothing()
    {
        ReachHub();
        // Read before the reboot, while this game still has its hero; it gives the forged entries
        // an equipment id the game knows.
        var worn = Hero.InventoryData.Equipments[0].EquipmentConfigId;
        _game = _game.Reboot();
        // The save is edited after the reboot but before the title is tapped, so the main scene
        // opens with the altered histories. Going through SaveFileStorage for both read and write
        // keeps the file in the format the game reads.
        var main = Path.Combine(_game.DataDirectory, "production1", "playerInfo.data");
        var storage = new KV.Platform.SaveFileStorage(EntrySettings.ApplicationIdentifier);
        var save = System.Text.Json.Nodes.JsonNode.Parse(storage.Read(main))!;
        var shop = save["mainCharacterDatas"]![0]!["shopCardData"]!.AsObject();
        // Replaces the whole list, so Armor has no history at all, which is the empty case checked
        // at the end.
        shop["histories"] = new System.Text.Json.Nodes.JsonArray(OldHistory(BannerCategory.All, 15, worn), OldHistory(BannerCategory.Weapon, 14, worn));
        storage.Write(main, save.ToJsonString());
        Assert.True(_game.UntilTitleReady());
        _game.Tap();
        // The save already holds a hero, so the title leads directly to the main scene and
        // ReachHub must not be called a second time.
        Assert.True(_game.Arrived("Main"));
        Assert.True(_game.Until(() => Shown<MainPopup>() is not null, 120));
        _game.Step(5);
        // Loading keeps all fifteen entries; the limit of ten seen after new draws does not trim a
        // save as it is read.
        Assert.Equal(15, Hero.ShopData.GetHistory(BannerCategory.All).Entries.Count);

        var banners = OpenShop();
        _game.Click(banners.bannerInfoView!.btn_history!);
        Assert.True(_game.Until(() => Shown<HistoryPopup>() is { tabBar: not null }, 120), "the history did not open");
        var history = Shown<HistoryPopup>()!;
        var scroll = history.scrollView!;
        Assert.Equal(BannerCategory.All, history.ShownCategory);
        // Fifteen rows: the window springs down by one row, so the fifteenth is in view.
        Assert.True(_game.Until(() => MathF.Abs(scroll.Transform.LocalPosition.Y - HistoryRowView.Height) < 0.01f, 120),
            "the list did not spring to its newest rows: " + scroll.Transform.LocalPosition);
        Assert.Equal(0f, scroll.Transform.LocalPosition.X);
        var newest = history.rows.Single(r => r.GameObject.ActiveSelf && r.lb_number!.Text == "15");
        // Corners 0 and 2 are diagonal opposites, so having both inside the panel puts the whole
        // upright rectangle inside it.
        var corners = newest.sp_background!.WorldCorners;
        Assert.True(scroll.Panel.IsVisible(corners[0]) && scroll.Panel.IsVisible(corners[2]), "the newest row is not wholly in the window");
        Assert.Equal("bg_17", newest.sp_background!.SpriteName);

        // Fourteen rows fit: the list stays at its top.
        _game.Click(history.tabBar!.Tabs.Single(t => t.value == BannerCategory.Weapon));
        Assert.Equal(BannerCategory.Weapon, history.ShownCategory);
        // One step lets the list lay itself out for the new tab. The Weapon tab is opened while
        // the list is still shifted by a row, so this also shows that the offset is taken back.
        _game.Step(1);
        var top = scroll.Transform.LocalPosition;
        Assert.True(top.Y < 1f, "fourteen rows did not start at the list's top: " + top);
        _game.Step(30);
        // Thirty steps give a spring time to move the list; an unchanged position shows that none
        // was at work. The next check accepts either no SpringPanel or a disabled one.
        Assert.Equal(top, scroll.Transform.LocalPosition);
        Assert.False(scroll.GetComponent<Kelvaron.Widgets.SpringPanel>() is { Enabled: true }, "fourteen rows sprang");
        Assert.Equal(14, history.rows.Count(r => r.GameObject.ActiveSelf));

        // A banner never drawn lists nothing.
        _game.Click(history.tabBar.Tabs.Single(t => t.value == BannerCategory.Armor));
        _game.Step(3);
        Assert.DoesNotContain(history.rows, r => r.GameObject.ActiveSelf);
        _game.Press(Key.Escape);
        Assert.True(_game.Until(() => Shown<HistoryPopup>() is null, 60), "Escape did not close the history");
    }

    /// <summary>
    /// Builds a history in the save's own shape, with enums written as numbers. Entries run from
    /// oldest to newest, 60 apart, so the last of fifteen lies 14 * 60 = 840 after the first and
    /// appears as row 15. The item is the same in each, because only the number of rows matters.
    /// </summary>
    private static System.Text.Json.Nodes.JsonObject OldHistory(BannerCategory category, int count, KV.Feature.E.EquipmentConfigId item)
    {
        var entries = new System.Text.Json.Nodes.JsonArray();
        for (var i = 0; i < count; i++)
            entries.Add(new System.Text.Json.Nodes.JsonObject { ["slot"] = (int)item.Slot, ["rarity"] = (int)item.Rarity, ["variant"] = item.Id, ["time"] = 1_700_000_000 + i * 60 });
        return new System.Text.Json.Nodes.JsonObject { ["category"] = (int)category, ["totalCount"] = count, ["entries"] = entries };
    }

    [Fact]
    public void Without_diamonds_for_the_pack_the_purchase_says_so_and_no_card_or_draw_comes()
    {
        ReachHub();
        var hero = Hero;
        // Spends the entire balance, so even a single card is out of reach.
        hero.Diamond.Spend((int)hero.Diamond.Value, SpendReason.BuyCardAll);
        var shop = OpenShop();
        SelectTab(shop, BannerCategory.All);
        _game.Click(shop.bannerInfoView!.buttons!.button2!.GameObject);
        _game.Click(Shown<TwoButtonPopup>()!.btnConfirm!);
        Assert.True(_game.Until(() => Shown<PurchaseCurrencyPopup>() is not null, 60));
        var purchase = Shown<PurchaseCurrencyPopup>()!;
        // No pack has been bought today in this game, so the full ten are offered, unlike the nine
        // offered after an earlier purchase.
        Assert.Equal(10, purchase.Count);
        using var log = Log.Capture();
        _game.Click(purchase.priceButton!.GameObject);
        // A card or draw granted late would still show up within these steps; without them the
        // checks below could pass too early.
        _game.Step(10);
        Assert.Equal(0, ShopLook.Cards(hero, CardScope.All));
        Assert.Null(Shown<FxDrawResultPopup>());
        Assert.Empty(hero.ShopData.GetHistory(BannerCategory.All).Entries);
        Assert.NotNull(Shown<TooltipP>());
    }

    [Fact]
    public void The_store_button_opens_on_the_subscription_its_diamond_offers_are_a_tab_away_and_a_pack_is_granted_only_after_the_offline_confirmation()
    {
        ReachHub();
        var hero = Hero;
        var hub = Shown<MainPopup>()!;
        _game.Click(hub.featureButtons[Array.IndexOf(MainPopup.Features, FeatureId.ShopIAP)]!.GameObject);
        // The subscription is open from the start, so the store opens on it; its diamonds are one tab away.
        Assert.True(_game.Until(() => Shown<DirectShopPopup>() is { ShownTab: DirectShopTab.Subscription, tabBar: not null }, 60), "the store did not open on its subscription");
        var store = Shown<DirectShopPopup>()!;
        _game.Click(store.tabBar!.Tabs.First(t => t.value == DirectShopTab.Diamond).GameObject);
        Assert.True(_game.Until(() => store.ShownTab == DirectShopTab.Diamond && store.offers!.tiles.Any(t => t.GameObject.ActiveSelf), 60), "the diamonds tab did not open");
        var tiles = store.offers!.tiles.Where(t => t.GameObject.ActiveSelf).ToList();
        // The grid shows at most six packs, and fewer when the config lists fewer.
        Assert.Equal(Math.Min(6, _game.Cross.GetInstance<ConfigManager>().Get<DirectShopConfig>().GetPacks().Count), tiles.Count);

        var diamonds = (int)hero.Diamond.Value;
        _game.Click(tiles[0].GameObject);
        var question = Shown<TwoButtonPopup>();
        Assert.NotNull(question);
        // Clicking the tile may only ask. The balance is checked before an answer, after
        // cancelling and after confirming, so a grant at the wrong moment is caught.
        Assert.Equal(diamonds, (int)hero.Diamond.Value);
        _game.Click(question.btnCancel!);
        _game.Step(5);
        Assert.Equal(diamonds, (int)hero.Diamond.Value);

        _game.Click(tiles[0].GameObject);
        _game.Click(Shown<TwoButtonPopup>()!.btnConfirm!);
        // Only an increase is required, so the test does not depend on the size of the first pack.
        Assert.True(_game.Until(() => (int)hero.Diamond.Value > diamonds, 60), "the confirmed pack was not granted");
        CloseRewards();

        _game.Click(store.tabBar!.Tabs.First(t => t.value == DirectShopTab.Video).GameObject);
        Assert.True(DirectShopTab.Video == store.ShownTab, "tab " + store.ShownTab + " at " + _game.ScreenPositionOf(store.tabBar.Tabs[1].GameObject) + " top " + _game.TopmostPopup?.GetType().Name + " " + string.Join(",", store.tabBar.Tabs.Select(t => t.value + ":" + t.toggle?.Value + ":" + t.toggle?.Group)));
        Assert.Equal(_game.Cross.GetInstance<ConfigManager>().Get<VideoShopConfig>().GetDiamondPacks().Count > 0,
            store.offers.tiles.Any(t => t.GameObject.ActiveSelf));
        // An offer bought today: its "available in" strip lies over its price, clear of its picture, and its price
        // button is greyed.
        var offer = _game.Cross.GetInstance<ConfigManager>().Get<VideoShopConfig>().GetDiamondPacks()[0];
        // Records the offer as bought today without going through a video. Leaving the tab and
        // returning then makes the grid show it in its locked state.
        hero.VideoShopData.Add(offer.Id);
        _game.Click(store.tabBar.Tabs.First(t => t.value == DirectShopTab.Diamond).GameObject);
        _game.Click(store.tabBar.Tabs.First(t => t.value == DirectShopTab.Video).GameObject);
        // Looked up by offer id and not by position, so a change in the order of the tiles does
        // not matter.
        var bought = store.offers!.tiles.First(t => t.GameObject.ActiveSelf && t.Shown is VideoShopItemLogic v && v.Item.Id == offer.Id);
        var strip = bought.lb_lock!.Transform.Parent!.GameObject.GetComponent<Kelvaron.Widgets.UIWidget>()!;
        Assert.True(strip.GameObject.ActiveInHierarchy);
        // Y grows upwards: the strip's top edge must not be above the picture's bottom edge, with
        // half a unit allowed for rounding.
        Assert.True(strip.WorldCorners[1].Y <= bought.sp_icon!.WorldCorners[0].Y + 0.5f, "the strip covers the offer's picture");
        Assert.Equal(DirectShopItemView.LockedButton, bought.sp_priceButton!.Color);
        // Clears the recorded purchase, so the remaining steps run without a locked offer.
        hero.VideoShopData.Reset();

        // The subscriptions' tab (their feature is unlocked from the start) shows the packs instead of the grid.
        Assert.Equal([DirectShopTab.Subscription, DirectShopTab.Diamond, DirectShopTab.Video], store.tabBar.Tabs.Select(t => t.value));
        _game.Click(store.tabBar.Tabs[0].GameObject);
        Assert.Equal(DirectShopTab.Subscription, store.ShownTab);
        Assert.True(store.subscriptions!.GameObject.ActiveSelf);
        Assert.False(store.offers.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Placed on an effect's object, it counts how often that effect is switched on, which is what
    /// makes it play again.
    /// </summary>
    private sealed class Enables : Behaviour
    {
        public int Count;

        protected override void OnEnable() => Count++;
    }

    [Fact]
    public void The_weapon_banner_turns_the_heros_featured_weapons_loaded_once_replays_its_effects_on_each_show_and_previews_a_tapped_one()
    {
        ReachHub();
        var shop = OpenShop();
        SelectTab(shop, BannerCategory.Weapon);
        var weapons = (BannerWeaponVisualView)shop.bannerInfoView!.weaponVisual!;
        var featured = BannerWeaponVisualView.Featured(_game.Cross.GetInstance<ConfigManager>());
        var group = Hero.GroupId;
        for (var slot = 0; slot < 3; slot++)
        {
            // A slot without a featured weapon has to be hidden, and the loop then skips it
            // because there is no model to inspect.
            Assert.Equal(featured[slot] is not null, weapons.slots[slot]!.ActiveSelf);
            if (featured[slot] is not { } id) continue;
            var model = weapons.models[slot]!;
            Assert.Equal(id, weapons.itemIds[slot]);
            // Each slot has one holder per hero group. Groups count from 1 and the array from 0,
            // so group 2 uses holder 1; the idle clip is chosen by the same group number.
            Assert.Same(weapons.holders[slot][group - 1].Transform, model.Transform.Parent);
            Assert.True(model.GetComponent<Animation>()!.IsPlaying("Weapon_Idle_char" + group));
            var materials = model.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true).Select(r => r.SharedMaterial).ToList();
            var effects = model.GetComponent<KV.Core.EquipmentEffectConfig>()!;
            // The epic weapons stand behind, without their effects; the legendary one keeps both.
            Assert.All(materials, m => Assert.Equal(slot == 0 ? 2000 : BannerWeaponVisualView.EpicRenderQueue, m.RenderQueue));
            Assert.All(effects.baseEffects, e => Assert.Equal(slot == 0, e.ActiveSelf));
        }
        // Empty slots are skipped above, so without this check the loop could pass without having
        // looked at a single weapon. Slot 0 is also the one tapped below.
        Assert.NotNull(weapons.models[0]);

        // A copy of the array, so that models reloaded by the tab change would differ from it.
        // Together with the IsDestroyed check it shows that the same instances survive.
        var first = weapons.models.ToArray();
        var played = weapons.effects[0]!.AddComponent<Enables>();
        SelectTab(shop, BannerCategory.Armor);
        SelectTab(shop, BannerCategory.Weapon);
        Assert.Equal(first, weapons.models);
        Assert.All(first.Where(m => m is not null), m => Assert.False(m!.IsDestroyed));
        Assert.True(played.Count >= 1, "the legendary slot's effect did not play again");

        _game.Step(2);
        _game.Click(weapons.slots[0]!);
        Assert.True(_game.Until(() => Shown<KV.Feature.E.EquipmentInfoPopup>() is not null, 60), "the tapped weapon was not previewed");
        var info = Shown<KV.Feature.E.EquipmentInfoPopup>()!.Parameter!;
        Assert.Equal(KV.Feature.E.EquipmentInfoMode.Preview, info.Mode);
        // The preview has to describe the featured weapon of slot 0, with CollectId 0.
        Assert.Equal((EquipmentSlot.Weapon, Rarity.Legendary, featured[0]!.Value, 0),
            (info.Item.EquipmentConfigId.Slot, info.Item.EquipmentConfigId.Rarity, info.Item.EquipmentConfigId.Id, info.Item.CollectId));
    }

    [Fact]
    public void A_drawn_weapon_is_presented_as_the_heros_turning_model()
    {
        ReachHub();
        // The Weapon banner is paid with Specific cards, not the All cards used elsewhere; with
        // one in stock the draw starts without a purchase question.
        Hero.InventoryData.GetCardStock(CardType.Specific).Add(1, RewardSource.Developer);
        var shop = OpenShop();
        SelectTab(shop, BannerCategory.Weapon);
        _game.Click(shop.bannerInfoView!.buttons!.button1!.GameObject);
        // The popup can be up before its reward is, so the wait also asks for Shown and an active
        // card panel; the model is only inspected after that.
        Assert.True(_game.Until(() => Shown<FxDrawResultPopup>() is { Shown: not null } fx && fx.cardPanel!.ActiveSelf, 180), "no presentation");
        var fx = Shown<FxDrawResultPopup>()!;
        var reward = fx.Shown!.Rewards[0];
        Assert.True(ShopUtils.IsWeaponReward(reward));
        Assert.Same(fx.weaponHolders[Hero.GroupId - 1].Transform, fx.Model!.Transform.Parent);
        Assert.True(fx.weaponStage!.ActiveInHierarchy);
        Assert.True(fx.Model.GetComponent<Animation>()!.IsPlaying("Weapon_Card_char" + Hero.GroupId));
    }

    [Fact]
    public void The_draw_buttons_show_their_price_icon_two_and_a_half_times_its_base_height()
    {
        ReachHub();
        var shop = OpenShop();
        var buttons = shop.bannerInfoView!.buttons!;
        // Both buttons must match in background, size and icon. The icon height follows from the
        // base height: 20 * 2.5 = 50.
        foreach (var button in new[] { buttons.button1!, buttons.button2! })
        {
            Assert.Equal("btn_7", button.sp_bg!.SpriteName);
            Assert.Equal((226, 58), (button.sp_bg.Width, button.sp_bg.Height));
            Assert.Contains(button.Currency, new[] { ResourceType.CardAll, ResourceType.CardSpecific });
            // A draw card's icon is 20 high on a plain price button.
            Assert.Equal(50, button.sp_currency!.Height);
        }
    }
}
