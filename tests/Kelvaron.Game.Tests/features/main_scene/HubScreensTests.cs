/*
 * Tests the hub's popups and the signals around them: the item shop and its offers, mileage
 * chests, popups cached ahead, currency grants, dropped items and the challenge map. The usual
 * path is to dispatch a signal, fetch the popup it opened through the kit and read its widgets;
 * where a popup sends something on, a listener records it instead. Small nested doubles supply the
 * goods, chests and quest log, and count the calls made on them. xUnit builds a new instance for
 * each test, so bindings, wallet and listeners start fresh in the HubKit.
 */
using Kelvaron.Engine;
using KV.Config;
using KV.Core.Popups;
using KV.Core.Resources;
using KV.ES;
using KV.Events;
using KV.Feature.CM;
using KV.Feature.E;
using KV.Feature.MS;

namespace Kelvaron.Game.Tests.Features.MainScene;

public sealed class HubScreensTests : IDisposable
{
    private readonly HubKit _hub = new();

    public void Dispose() => _hub.Dispose();

    // ---- item shop ----

    private sealed class Offer(int price, ResourceType currency, int max, int bought, Rarity rarity, float discount = 0, int full = 0, bool gold = false, AbsRewardLogic? reward = null) : ShopItemData
    {
        public override int PurchaseCount => bought;
        public override int MaxPurchase => max;
        public override ResourceType PriceType => currency;
        public override int Price => price;
        public override float SaleOff => discount;
        /// <summary>
        /// Without a full price the list price equals the price: 1500 with a full price of 2000
        /// lists 2000, while a plain offer at 10 lists 10.
        /// </summary>
        public override int ListPrice => full > 0 ? full : price;
        /// <summary>
        /// A given reward wins over the gold flag, and without either the offer is a helm of its
        /// rarity. Gold and helm are built anew on each read, so compare their values and not their
        /// references.
        /// </summary>
        public override AbsRewardLogic ItemInfo => reward ?? (gold ? new GoldRewardLogic(50) : new EquipmentRewardLogic(new EquipmentConfigId(EquipmentSlot.Helm, rarity, EquipmentGrade.One, 1, 0.5f, new())));
        /// <summary>
        /// Counts calls to MarkPurchased apart from PurchaseCount, which stays at the constructor's
        /// figure. Buying therefore does not make this offer sell out; a sold-out one must be
        /// constructed that way.
        /// </summary>
        public int Purchases { get; private set; }
        public override void MarkPurchased() => Purchases++;
    }

    private sealed class Shop(List<ShopItemData> goods) : ShopItemLogic
    {
        public int Generated { get; private set; }
        /// <summary>
        /// Holds the caller's own list, not a copy, so a test can swap the goods under an open
        /// popup and then refresh it.
        /// </summary>
        public List<ShopItemData> Goods { get; } = goods;
        public override string ShopName => "Test shop";
        public override ShopKind ShopItemType => ShopKind.Vendor;
        public override IReadOnlyList<ShopItemData> ShopItemDatas => Goods;
        public override RewardSource AddReason => RewardSource.BuyShopVendor;
        public override SpendReason ConsumeReason => SpendReason.BuyWorkshop;
        public override int TimeToRefreshItem => 3600;

        public override void GenerateItems(MainCharacterData player, ConfigManager config)
        {
            // Counts the draws, so a test can tell one generation from a repeated one. The three
            // offers added below leave the list filled, which is what keeps a later refresh from
            // drawing again.
            Generated++;
            for (var i = 0; i < 3; i++) Goods.Add(new Offer(10, ResourceType.Gold, 1, 0, Rarity.Common));
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(8, 1)]
    [InlineData(9, 2)]
    public void Eight_goods_fill_a_page(int goods, int pages) => Assert.Equal(pages, ShopItemPopup.PageCount(goods));

    [Fact]
    public void Free_goods_come_first_then_video_coin_goods_then_the_higher_rarity()
    {
        var gold = new Offer(50, ResourceType.Gold, 1, 0, Rarity.Epic);
        var video = new Offer(5, ResourceType.VideoCoin, 1, 0, Rarity.Common);
        // Free means a price of zero, whatever the currency: this offer is priced in gold.
        var free = new Offer(0, ResourceType.Gold, 1, 0, Rarity.Common);
        var mythic = new Offer(50, ResourceType.Gold, 1, 0, Rarity.Mythic);
        // The rarity comes from a callback, so the test decides it without reading the rewards.
        // The video coin offer is only Common yet stands before Mythic, because rarity ranks just
        // the two goods left after free and video coin ones.
        var sorted = ShopItemPopup.Sorted([gold, video, free, mythic], i => i == mythic ? Rarity.Mythic : i == gold ? Rarity.Epic : Rarity.Common);
        Assert.Equal([free, video, mythic, gold], sorted);
    }

    [Fact]
    public void An_empty_shop_draws_its_goods_once_and_a_sold_out_offer_hides_both_prices()
    {
        var shop = new Shop([]);
        _hub.Get<ShowShopItemPopupSignal>().Dispatch(new ShopPopupParameter(shop));
        var popup = _hub.Popup<ShopItemPopup>();
        // The shop started with no goods, so opening the popup made it draw three, one for each
        // visible cell.
        Assert.Equal(1, shop.Generated);
        Assert.Equal(3, popup.cells.Count(c => c.GameObject.ActiveSelf));

        shop.Goods.Clear();
        // One bought of one allowed makes this sold out. A quarter off 2000 gives the price of
        // 1500, so the discount frame has something to show and must still stay hidden.
        shop.Goods.Add(new Offer(1500, ResourceType.Diamond, 1, 1, Rarity.Epic, 0.25f, 2000));
        shop.Goods.Add(new Offer(999, ResourceType.Gold, 3, 1, Rarity.Common));
        popup.Refresh();
        // Finds the cell by its item, so the check does not depend on the order in which the popup
        // lays out the goods.
        var soldOut = popup.cells.First(c => c.Item == shop.Goods[0]);
        Assert.True(soldOut.soldOut!.ActiveSelf);
        Assert.False(soldOut.priceButton!.GameObject.ActiveSelf);
        Assert.False(soldOut.freePrice!.ActiveSelf);
        Assert.False(soldOut.discountFrame!.ActiveSelf);
        Assert.Equal("2,000", soldOut.lbFullPrice!.Text);
        Assert.False(soldOut.lbPurchaseCount!.GameObject.ActiveSelf);
        var three = popup.cells.First(c => c.Item == shop.Goods[1]);
        // The label shows what is left, not what was bought: three allowed less one bought gives
        // 2/3. The offer limited to a single purchase hides this label.
        Assert.Equal("2/3", three.lbPurchaseCount!.Text);
        Assert.Equal("999", ShopItemItemView.PriceText(999));
        // Still one: the refresh found goods in the list and drew none.
        Assert.Equal(1, shop.Generated);
    }

    /// <summary>A shop that keeps every default of the shop logic.</summary>
    private sealed class PlainShop(List<ShopItemData> goods) : ShopItemLogic
    {
        public override string ShopName => "Plain shop";
        public override ShopKind ShopItemType => ShopKind.Vendor;
        public override IReadOnlyList<ShopItemData> ShopItemDatas => goods;
        public override RewardSource AddReason => RewardSource.BuyShopVendor;
        public override SpendReason ConsumeReason => SpendReason.BuyWorkshop;
        public override void GenerateItems(MainCharacterData player, ConfigManager config) { }
    }

    [Fact]
    public void A_shop_on_the_defaults_shows_its_paid_refresh_and_pages_nothing()
    {
        // Nine goods are one more than a page of eight holds, so the hidden pager comes from the
        // shop's defaults and not from a lack of goods.
        var goods = Enumerable.Range(0, 9).Select(_ => (ShopItemData)new Offer(10, ResourceType.Gold, 1, 0, Rarity.Common)).ToList();
        var shop = new PlainShop(goods);
        _hub.Get<ShowShopItemPopupSignal>().Dispatch(new ShopPopupParameter(shop));
        var popup = _hub.Popup<ShopItemPopup>();
        Assert.True(popup.refreshButton!.GameObject.ActiveSelf, "the paid refresh is hidden");
        Assert.False(popup.pages!.GameObject.ActiveSelf, "the offer is paged");
    }

    [Fact]
    public void A_tap_on_an_offer_is_forwarded_with_its_shop()
    {
        var taps = new List<(ShopItemData, ShopKind)>();
        _hub.Get<ShopItemClickSignal>().AddListener((item, kind, _, _) => taps.Add((item, kind)));
        // The offer is already sold out, one bought of one, and its tap is forwarded all the same;
        // refusing the sale is not the cell's job.
        var shop = new Shop([new Offer(10, ResourceType.Gold, 1, 1, Rarity.Common)]);
        _hub.Get<ShowShopItemPopupSignal>().Dispatch(new ShopPopupParameter(shop));
        _hub.Popup<ShopItemPopup>().cells[0].OnClick();
        Assert.Equal([(shop.Goods[0], ShopKind.Vendor)], taps);
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(5, false)]
    public void Buying_an_offer_pays_grants_and_counts_it_only_when_the_price_is_covered(int gold, bool bought)
    {
        var grants = new List<AddRewardParameter>();
        // One shared instance is needed here: the listener added below hears the grant only if the
        // purchase dispatches the very signal object it was added to.
        _hub.Kit.Binder.Bind<AddRewardFromItemInfoSignal>().ToSingleton();
        _hub.Get<AddRewardFromItemInfoSignal>().AddListener(grants.Add);
        var hero = _hub.Kit.Hero;
        // The expected balances count on a hero who starts without gold: 100 pays 10 and leaves
        // 90, while 5 does not cover the price and stays 5.
        hero.AddGold(gold, RewardSource.Developer);
        var offer = new Offer(10, ResourceType.Gold, 1, 0, Rarity.Common);
        // The click only opens the information popup; the purchase itself starts with Buy on that
        // popup.
        _hub.Get<ShopItemClickSignal>().Dispatch(offer, ShopKind.Vendor, RewardSource.BuyShopVendor, SpendReason.BuyWorkshop);
        _hub.Popup<KV.Feature.S.ShopItemItemInfoPopup>().Buy();
        Assert.Equal(bought ? 1 : 0, offer.Purchases);
        Assert.Equal(bought ? 1 : 0, grants.Count);
        Assert.Equal(bought ? gold - 10 : gold, (int)hero.Gold.Value);
        if (bought) Assert.Equal(RewardSource.BuyShopVendor, grants[0].Source);
    }

    [Theory]
    [InlineData(0, false, true)]
    [InlineData(10, false, false)]
    [InlineData(10, true, false)]
    public void An_offers_information_shows_its_panel_and_price_and_its_button_sends_the_purchase(int price, bool gold, bool claim)
    {
        // Records all four values, so the last assertion can show that Buy passes on the offer,
        // shop kind, reward source and spend reason exactly as they were given to the popup.
        var sent = new List<(ShopItemData, ShopKind, RewardSource, SpendReason)>();
        _hub.Get<KV.Feature.S.BuyShopItemSignal>().AddListener((item, kind, source, reason) => sent.Add((item, kind, source, reason)));
        var offer = new Offer(price, ResourceType.Diamond, 2, 0, Rarity.Epic, gold: gold);
        _hub.Get<KV.Feature.S.ShowShopItemInfoPopupSignal>().Dispatch(offer, ShopKind.Workshop, RewardSource.BuyShopVendor, SpendReason.BuyWorkshop);
        var info = _hub.Popup<KV.Feature.S.ShopItemItemInfoPopup>();
        // Price and reward kind are judged apart. A price of 0 turns the button into a claim and
        // hides its price, while the reward alone picks the panel, so the free helm still uses the
        // equipment panel.
        Assert.Equal(claim, info.IsClaim);
        Assert.Equal(claim, info.priceButton!.lb_title!.Text.Contains("CLAIM", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(!claim, info.priceButton.lb_price!.GameObject.ActiveSelf);
        Assert.Equal(!gold, info.equipmentPanel!.ActiveSelf);
        Assert.Equal(gold, info.itemPanel!.ActiveSelf);
        Assert.Equal(-285f, info.priceButton.Transform.LocalPosition.Y);
        info.Buy();
        Assert.Equal([(offer, ShopKind.Workshop, RewardSource.BuyShopVendor, SpendReason.BuyWorkshop)], sent);
    }

    [Fact]
    public void An_equipment_offer_shows_in_the_equipment_panel_as_a_piece_not_yet_owned_without_the_panels_own_buttons()
    {
        var offer = new Offer(10, ResourceType.Diamond, 2, 0, Rarity.Epic);
        // Each read of ItemInfo builds a new helm, so the shown piece is compared with this one by
        // slot, rarity and id.
        var definition = ((EquipmentRewardLogic)offer.ItemInfo).EquipmentConfigId;
        _hub.Get<KV.Feature.S.ShowShopItemInfoPopupSignal>().Dispatch(offer, ShopKind.Workshop, RewardSource.BuyShopVendor, SpendReason.BuyWorkshop);
        _hub.Step(2);
        var info = _hub.Popup<KV.Feature.S.ShopItemItemInfoPopup>();
        var panel = info.equipmentInfo!;
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.False(info.itemPanel!.ActiveSelf);
        var shown = panel.Item!.EquipmentConfigId;
        Assert.Equal((definition.Slot, definition.Rarity, definition.Id), (shown.Slot, shown.Rarity, shown.Id));
        Assert.Equal(-1, panel.Item.collectId);
        Assert.Equal(EquipmentInfoMode.Info, panel.Options!.Mode);
        var hero = _hub.Get<MainCharacterData>();
        var character = EquipmentUtilities.CharacterOf(hero);
        // The expected name comes from the same helper for the hero's character. Contains leaves
        // the label free to hold more than the bare name.
        Assert.Contains(EquipmentUtilities.GetName(definition, character, _hub.Get<ConfigManager>()), panel.lb_name!.Text);
        // The price button is the only action: the panel's own buttons, lock and close stay hidden.
        Assert.False(panel.grid_buttons!.ActiveSelf);
        Assert.False(panel.btn_close!.ActiveSelf);
        Assert.Equal(-285f, info.priceButton!.Transform.LocalPosition.Y);
    }

    /// <summary>A reward of each kind the information popups tell apart: gold, a gem, a skill shard.</summary>
    private AbsRewardLogic RewardOf(string kind)
    {
        var config = _hub.Get<ConfigManager>();
        // Any word other than gem or shard gives gold, so a mistyped kind runs as a gold case. The
        // gem's shape is looked up in the configuration to match its stat, and its quantity of 3
        // is what a later test expects on the label.
        return kind switch
        {
            "gem" => new Gem.GemRewardLogic(new GemId(ItemStatType.AtkFlat, Rarity.Epic, Gem.GemUtils.GetGemShape(ItemStatType.AtkFlat, config)), 3),
            "shard" => new KV.Feature.S.SkillShardRewardLogic(new KV.Feature.S.SkillShardId(Rarity.Epic, new KV.Feature.S.SkillShardSkill(SkillType.Skill2, 1), [])),
            _ => new GoldRewardLogic(50),
        };
    }

    [Theory]
    [InlineData("gem", -308f)]
    [InlineData("shard", -308f)]
    [InlineData("gold", -285f)]
    public void A_gem_or_skill_shard_offer_shows_in_its_own_panel_with_the_price_under_it(string kind, float buttonY)
    {
        // The given reward replaces the default helm, so the rarity passed here has no bearing on
        // the panel.
        _hub.Get<KV.Feature.S.ShowShopItemInfoPopupSignal>().Dispatch(new Offer(10, ResourceType.Diamond, 2, 0, Rarity.Epic, reward: RewardOf(kind)), ShopKind.Workshop, RewardSource.BuyShopVendor, SpendReason.BuyWorkshop);
        _hub.Step(2);
        var info = _hub.Popup<KV.Feature.S.ShopItemItemInfoPopup>();
        Assert.Equal(kind == "gem", info.gemPanel!.GameObject.ActiveSelf);
        Assert.Equal(kind == "shard", info.skillShardPanel!.GameObject.ActiveSelf);
        Assert.Equal(kind == "gold", info.itemPanel!.ActiveSelf);
        Assert.False(info.equipmentPanel!.ActiveSelf);
        // The button sits lower, at -308, under the gem and shard panels and at -285 under the
        // plain item panel.
        Assert.Equal(buttonY, info.priceButton!.Transform.LocalPosition.Y);
        // Inside the popup's own frame the panels show no second close button and no actions of their own.
        Assert.False(info.gemPanel.closeObject!.ActiveSelf);
        Assert.False(info.gemPanel.buttonGrid!.GameObject.ActiveSelf);
        Assert.False(info.skillShardPanel.closeObject!.ActiveSelf);
        // A name is required only of the panel in use, since the hidden one was given nothing to
        // show.
        if (kind == "gem") Assert.False(string.IsNullOrEmpty(info.gemPanel.lbName!.Text));
        if (kind == "shard") Assert.False(string.IsNullOrEmpty(info.skillShardPanel.lbName!.Text));
    }

    [Theory]
    [InlineData("gem", -308f)]
    [InlineData("shard", -308f)]
    [InlineData("gold", -165f)]
    public void A_rewards_information_shows_a_gem_or_skill_shard_in_its_own_panel_and_the_next_reward_in_its_own(string kind, float buttonY)
    {
        // A gem first, then the kind asked for: only that kind's panel is left showing.
        _hub.Get<ShowItemInfoPopupSignal>().Dispatch(new ItemInfoPopupParameter(RewardOf("gem")));
        _hub.Step(2);
        // The second reward goes to a popup that has already shown a gem, so a gem panel left on
        // from the first opening would fail the gold and shard rows.
        _hub.Get<ShowItemInfoPopupSignal>().Dispatch(new ItemInfoPopupParameter(RewardOf(kind)));
        _hub.Step(2);
        var info = _hub.Popup<ItemInfoPopup>();
        Assert.Equal(kind == "gem", info.gemInfo!.GameObject.ActiveSelf);
        Assert.Equal(kind == "shard", info.skillShardInfo!.GameObject.ActiveSelf);
        Assert.Equal(kind == "gold", info.wg_plain!.ActiveSelf);
        Assert.False(info.gemInfo.buttonGrid!.GameObject.ActiveSelf);
        Assert.Equal(buttonY, info.button!.Transform.LocalPosition.Y);
        if (kind == "gem")
        {
            Assert.Equal("3", info.gemInfo.lbAmount!.Text);
            // The amount is the cell's own count, inside its frame, not a figure floating beside it.
            var cell = info.gemInfo.itemView!.GameObject.GetComponentInChildren<Kelvaron.Widgets.UISprite>()!.WorldCorners;
            var amount = info.gemInfo.lbAmount.WorldCorners;
            // Corner 0 is the lower left and corner 2 the upper right, so these four comparisons
            // hold only if the amount lies wholly within the cell; shared edges are allowed.
            Assert.True(amount[0].X >= cell[0].X && amount[2].X <= cell[2].X && amount[0].Y >= cell[0].Y && amount[2].Y <= cell[2].Y,
                $"the amount spans {amount[0]}..{amount[2]}, the cell {cell[0]}..{cell[2]}");
        }
        // The button stands inside the panel's frame, not below its edge.
        if (kind != "gold")
        {
            var panel = kind == "gem" ? info.gemInfo.GameObject : info.skillShardInfo.GameObject;
            var frame = panel.Transform.Find("bg")!.GameObject.GetComponent<Kelvaron.Widgets.UIWidget>()!.WorldCorners;
            var edge = info.button.WorldCorners;
            // Corners 0 and 1 are the lower and upper left, so only the vertical extent is
            // compared: the button may touch the frame's top or bottom but not cross it.
            Assert.True(edge[0].Y >= frame[0].Y && edge[1].Y <= frame[1].Y, $"the button ({edge[0].Y}..{edge[1].Y}) lies outside the frame ({frame[0].Y}..{frame[1].Y})");
        }
    }

    [Fact]
    public void A_sale_hides_the_shown_information_and_a_later_sale_does_not_bring_it_back()
    {
        _hub.Get<KV.Feature.S.ShowShopItemInfoPopupSignal>().Dispatch(new Offer(10, ResourceType.Gold, 3, 0, Rarity.Common), ShopKind.Vendor, RewardSource.BuyShopVendor, SpendReason.BuyWorkshop);
        var info = _hub.Popup<KV.Feature.S.ShopItemItemInfoPopup>();
        Assert.True(info.GameObject.ActiveSelf);
        // The signal is sent on its own, without Buy, which shows that hiding depends on the
        // signal alone. The second one below would reopen the popup if the handler toggled it.
        _hub.Get<KV.Feature.S.ShopItemPurchasedSignal>().Dispatch();
        Assert.False(info.GameObject.ActiveSelf);
        _hub.Get<KV.Feature.S.ShopItemPurchasedSignal>().Dispatch();
        Assert.False(info.GameObject.ActiveSelf);
    }

    // ---- mileage ----

    private sealed class Chest(int required, bool claimed, int kind = 0) : MileageMilestone
    {
        public int RequiredPoints => required;
        public bool Claimed { get; private set; } = claimed;
        public int Claims { get; private set; }
        /// <summary>
        /// Has no guard against repeats, so a second claim by the caller would show up as a count
        /// of 2. It grants nothing and ignores the binder.
        /// </summary>
        public void Claim(Kelvaron.Mvcs.IInjectionBinder binder) => (Claims, Claimed) = (Claims + 1, true);
        /// <summary>
        /// Built once for each chest, unlike an offer's default reward, so a test can check that a
        /// preview received this very list.
        /// </summary>
        public IReadOnlyList<AbsRewardLogic> Rewards { get; } = [new GoldRewardLogic(5)];
        public int Kind => kind;
    }

    private sealed class Track(int points, params MileageMilestone[] chests) : MileageSource
    {
        public int CurrentPoints => points;
        /// <summary>
        /// With a fixed maximum of 100, a chest's required points read as its percentage along the
        /// track.
        /// </summary>
        public int MaxPoints => 100;
        public string IconName => "icon_point";
        public IReadOnlyList<MileageMilestone> Milestones => chests;
    }

    [Fact]
    public void A_chest_whose_points_are_reached_is_claimed_once_and_a_claimed_one_previews_its_rewards()
    {
        var previews = new List<ShowChestRewardPreviewPopupParameter>();
        _hub.Get<ShowChestRewardPreviewPopupSignal>().AddListener(previews.Add);
        var track = AssetLoader.InstantiateFromPath(UiCameras.Get(UiLayer.UI_1), UiPaths.MileageContainer, keepTemplateScale: true).GetComponent<MileageContainer>()!;
        // At 40 points this chest is reached exactly, which tests the boundary; the next was
        // claimed earlier and the last, at 80, is still out of reach.
        var reached = new Chest(40, false);
        var claimed = new Chest(20, true, kind: 1);
        var locked = new Chest(80, false);
        track.Show(new Track(40, reached, claimed, locked));
        // The container keeps a fixed number of chest cells and activates as many as there are
        // milestones.
        Assert.Equal(MileageContainer.Chests, track.chests.Count);
        Assert.Equal(3, track.chests.Count(c => c.GameObject.ActiveSelf));
        Assert.Equal(("icon_chestUnlock", true), (track.chests[0].sp_chest!.SpriteName, track.chests[0].dot!.ActiveSelf));
        // Kinds count from zero but sprite names do not: kind 1 takes the claimed sprite that ends
        // in 2.
        Assert.Equal(("icon_chestClaimed2", false), (track.chests[1].sp_chest!.SpriteName, track.chests[1].dot!.ActiveSelf));
        Assert.Equal("icon_chestLock", track.chests[2].sp_chest!.SpriteName);
        // The chest stands at its share of the 600 wide track, less 6: 0.4 times 600 is 240, which
        // gives 234.
        Assert.Equal(40 / 100f * 600 - 6, track.chests[0].Transform.LocalPosition.X, 3);

        track.chests[0].OnTap();
        track.chests[1].OnTap();
        Assert.Equal(1, reached.Claims);
        // A single preview for two taps shows that the reached chest was claimed without opening
        // one.
        Assert.Same(claimed.Rewards, Assert.Single(previews).Rewards);
        // With a maximum of zero the share counts as zero, so the chest lands at the track's
        // start, -6, instead of at the result of a division by zero.
        Assert.Equal(-6f, MileageContainer.ChestX(10, 0, 600));
    }

    [Fact]
    public void A_claimed_chest_opens_a_bubble_of_its_rewards_that_any_later_press_closes()
    {
        var track = AssetLoader.InstantiateFromPath(UiCameras.Get(UiLayer.UI_1), UiPaths.MileageContainer, keepTemplateScale: true).GetComponent<MileageContainer>()!;
        track.Show(new Track(40, new Chest(20, true)));
        track.chests[0].OnTap();
        _hub.Step(3);
        var bubble = _hub.Popup<ChestRewardPreviewPopup>();
        Assert.Equal(5, Assert.Single(bubble.Shown).Quantity());
        Assert.Equal(1, bubble.itemViews.Count(i => i.GameObject.ActiveSelf));
        Assert.Equal(1f, bubble.GetComponent<Kelvaron.Widgets.UIPanel>()!.Alpha); // shown once laid out
        Assert.True(bubble.bubble!.Transform.Position.Y > track.chests[0].Transform.Position.Y);

        // A press anywhere closes it.
        _hub.Kit.Host.Input.SetPointer(new System.Numerics.Vector2(5, 5));
        // Press and release each get a step of their own, so that the input is seen going down and
        // coming up again.
        _hub.Kit.Host.Input.SetPointerButton(0, true);
        _hub.Step();
        _hub.Kit.Host.Input.SetPointerButton(0, false);
        _hub.Step();
        Assert.False(bubble.GameObject.ActiveSelf);
    }

    // ---- popups made ahead ----

    [Fact]
    public void Popups_are_made_once_hidden_and_bound_so_a_later_opening_finds_them()
    {
        // Capture starts before the cache is built, so the message about each popup it makes is
        // recorded for the count below.
        using var log = Log.Capture();
        _ = UiCameras.Get(UiLayer.UI_1);
        // The same popup is listed twice on purpose: the second entry must find the first one's
        // binding and make nothing, which the single log message confirms.
        var entries = new[]
        {
            new PopupCacheEntry(typeof(ItemInfoPopup), UiPaths.ItemInfoPopup, string.Empty),
            new PopupCacheEntry(typeof(ItemInfoPopup), UiPaths.ItemInfoPopup, string.Empty),
        };
        _ = new KV.ES.PopupCache(entries, _hub.Kit.Binder);
        // Caching happens over several steps, so the loop runs until the binder holds the popup,
        // with a limit of 30.
        for (var i = 0; i < 30 && entries[0].NeedsCaching(_hub.Kit.Binder); i++) _hub.Step();
        var cached = _hub.Kit.Binder.GetInstance<ItemInfoPopup>();
        Assert.False(cached.GameObject.ActiveSelf);
        Assert.Equal(UiCameras.Get(UiLayer.UI_1).Transform, cached.Transform.Parent);
        Assert.Single(log.Entries, e => e.Message.StartsWith("cache ItemInfoPopup", StringComparison.Ordinal));
        // The template came through the asset loader, so the show command finds it there without a load of its own.
        Assert.Contains(UiPaths.ItemInfoPopup, AssetLoader.CachedPaths);

        // Already bound with an instance: nothing is loaded again, and the show command reuses it.
        Assert.False(entries[0].NeedsCaching(_hub.Kit.Binder));
        _hub.Get<ShowItemInfoPopupSignal>().Dispatch(new ItemInfoPopupParameter(new GoldRewardLogic(1)));
        Assert.Same(cached, _hub.Popup<ItemInfoPopup>());
    }

    // ---- currency grants ----

    private sealed class Quests(List<string> log) : MainQuestLogic
    {
        /// <summary>
        /// Writes one line for each report as event, count and parameters, such as
        /// COLLECT_RESOURCE:40:ResourceType:Gold, so whole sequences can be compared as text.
        /// </summary>
        public override void ReportQuestEvent(QuestEventType questEvent, int count, params QuestParam[] parameters) =>
            log.Add($"{questEvent}:{count}:{string.Join(",", parameters)}");
    }

    [Fact]
    public void A_grant_of_nothing_changes_no_wallet_but_still_reports_and_gold_reports_the_balance_after()
    {
        var events = new List<string>();
        // Bound before the first grant is dispatched, so that the reports reach this recorder.
        _hub.Kit.Binder.Bind<MainQuestLogic>().ToValue(new Quests(events)).CrossContext();
        var hero = _hub.Kit.Hero;
        var diamonds = (int)hero.Diamond.Value;
        _hub.Get<AddDiamondSignal>().Dispatch(0, RewardSource.Developer);
        Assert.Equal(diamonds, (int)hero.Diamond.Value);
        // Even a grant of 0 sends both reports in this order: first the balance reached, with a
        // count of 1, then the amount collected.
        Assert.Equal(["REACH_DIAMOND:1:Number:" + diamonds, "COLLECT_RESOURCE:0:ResourceType:Diamond"], events);

        events.Clear();
        var gold = (int)hero.Gold.Value;
        _hub.Get<AddGoldSignal>().Dispatch(40, RewardSource.Developer);
        // The balance reported already includes the grant: a wallet of 0 would report 40 here, not
        // 0.
        Assert.Equal(["REACH_GOLD:1:Number:" + (gold + 40), "COLLECT_RESOURCE:40:ResourceType:Gold"], events);
    }

    [Fact]
    public void Spending_more_gold_than_the_wallet_holds_is_refused_so_later_grants_count_in_full()
    {
        var hero = new MainCharacterData(1, 1, 100, null);
        hero.AddGold(30, RewardSource.Developer);
        // A refused spend must leave the 30 untouched. Were the wallet to drop to -20, the next
        // grant of 40 would leave 20 instead of the 70 expected below.
        Assert.False(hero.Gold.Spend(50, SpendReason.BuyWorkshop));
        Assert.Equal(30, (int)hero.Gold.Value);
        hero.AddGold(40, RewardSource.Developer);
        Assert.Equal(70, (int)hero.Gold.Value);
    }

    // ---- dropped item ----

    [Fact]
    public void A_dropped_item_follows_until_its_target_is_gone_and_shows_no_quantity()
    {
        var view = AssetLoader.InstantiateFromPath(UiCameras.Get(UiLayer.UI_1), UiPaths.DungeonDropItemView, keepTemplateScale: true).GetComponent<KV.Feature.DDI.DropItemView>()!;
        var target = new GameObject("Monster");
        Assert.False(view.IsFollowing);
        view.FollowTarget(target.Transform);
        _hub.Step();
        Assert.True(view.IsFollowing);
        view.ShowReward(new GoldRewardLogic(250));
        // The reward is worth 250, so the disabled label shows that the quantity is left out on
        // purpose and not for want of one.
        Assert.False(view.cell!.lb_bottomCenter!.Enabled);
        EngineObject.Destroy(target);
        // The view gets a step after the target is destroyed in which to notice the loss and stop
        // following.
        _hub.Step();
        Assert.False(view.IsFollowing);
    }

    // ---- main screen ----

    [Theory]
    [InlineData(0, null)]
    [InlineData(2, null)]
    [InlineData(3, "Mkt_Retention3Day")]
    [InlineData(7, "Mkt_Retention7Day")]
    [InlineData(10, "Mkt_Retention7Day")]
    [InlineData(45, "Mkt_Retention30Day")]
    public void The_retention_milestone_is_the_largest_reached(int span, string? expected) =>
        Assert.Equal(expected, ShowMainScreenCmd.RetentionMilestone(span));

    // ---- challenge map ----

    [Fact]
    public void The_challenge_map_shows_the_tower_only_once_it_is_unlocked_and_a_reopen_reuses_it()
    {
        _hub.Get<OpenChallengeMapSignal>().Dispatch();
        var map = _hub.Popup<CmPopup>();
        Assert.False(map.towerButton!.ActiveSelf);
        Assert.Equal(KV.Core.Text.LocalizedTerms.Resolve("TITLE_CHALLENGE"), map.lbTitle!.Text);

        // The common buttons: quest and mastery each by its feature's unlock, all on the screen and clear of the challenges.
        var common = map.common!;
        Assert.True(common.GameObject.ActiveInHierarchy);
        var hero = _hub.Get<MainCharacterData>();
        var config = _hub.Get<ConfigManager>();
        // The expected visibility comes from the unlock rule itself, for the same hero and
        // configuration, so the check holds whether the shipped data unlocks the feature or not.
        Assert.Equal(KV.Flow.FeatureUnlockRules.IsFeatureUnlocked(KV.Flow.FeatureId.Quest, hero, config), common.btn_quest!.GameObject.ActiveSelf);
        Assert.Equal(KV.Flow.FeatureUnlockRules.IsFeatureUnlocked(KV.Flow.FeatureId.Mastery, hero, config), common.btn_mastery!.GameObject.ActiveSelf);
        // Takes the smallest and largest of all corners, so the box does not depend on the order
        // in which they are listed.
        static (float X0, float X1, float Y0, float Y1) Box(Kelvaron.Widgets.UIWidget w)
        {
            var c = w.WorldCorners;
            return (c.Min(p => p.X), c.Max(p => p.X), c.Min(p => p.Y), c.Max(p => p.Y));
        }
        var screen = Box(map.Transform.Find("sp_map")!.GetComponent<Kelvaron.Widgets.UISprite>()!);
        // The tower's box is included although the tower is hidden here, so the common buttons
        // also keep clear of the place it will take once unlocked.
        var challenges = new[] { map.towerButton!, map.bossButton!, map.altarButton! }.Select(b => Box(b.GetComponent<Kelvaron.Widgets.UISprite>()!)).ToArray();
        _hub.Step(2);
        // Buttons of locked features are inactive and left out, as they cover nothing.
        foreach (var button in new[] { common.btn_inventory, common.btn_quest, common.btn_mastery, common.btn_skill }.Where(b => b!.GameObject.ActiveInHierarchy))
        {
            var b = Box(button!);
            Assert.True(b.X0 >= screen.X0 && b.X1 <= screen.X1 && b.Y0 >= screen.Y0 && b.Y1 <= screen.Y1, button!.GameObject.Name + " stands off the screen");
            // Two boxes overlap when each starts before the other ends on both axes. Strict
            // comparison lets them touch: spans 0 to 10 and 10 to 20 do not overlap, since 10 is
            // not less than 10.
            Assert.All(challenges, c => Assert.False(b.X0 < c.X1 && c.X0 < b.X1 && b.Y0 < c.Y1 && c.Y0 < b.Y1, button!.GameObject.Name + " covers a challenge"));
        }

        // Hiding keeps the popup and its binding, so the reopening signal must bring back the same
        // object instead of building another.
        map.Hide();
        _hub.Get<ReShowCmPopupSignal>().Dispatch();
        Assert.Same(map, _hub.Popup<CmPopup>());
        Assert.True(map.GameObject.ActiveSelf);
    }
}
