/*
 * Buys workshop offers through the popups a player would use: a click on a cell opens the offer's
 * information, and a click on the price button there pays and closes it. OpenWorkshop goes to the
 * hub and opens the shop, Shown finds a popup that is active, and the Until calls wait for popups
 * to appear or go away. One test takes an offer from the randomly drawn stock; the other replaces
 * the stock with a single skill shard before the shop opens. Results are read from the hero's
 * balances and stored items.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using KV.Config;
using KV.ES;
using KV.Flow;
using KV.Feature.E;
using KV.Feature.MS;
using KV.Feature.S;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Features.Shop;

/// <summary>The real game, headless: an item-shop offer opens its information with its price, and buying it there sells it.</summary>
[Collection(GameDriver.Collection)]
public sealed class ShopItemInfoTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A popup that exists but is inactive counts as not shown, so null covers both an absent and a
    /// hidden one.
    /// </summary>
    private T? Shown<T>() where T : Behaviour => _game.Find<T>() is { GameObject.ActiveInHierarchy: true } shown ? shown : null;

    private MainCharacterData Hero => _game.Cross.GetInstance<MainCharacterData>();

    private ShopItemPopup OpenWorkshop()
    {
        HubSteps.Reach(_game);
        _game.Find<MainSceneRoot>()!.Context!.InjectionBinder.GetInstance<OpenWorkshopSignal>().Dispatch();
        Assert.True(_game.Until(() => Shown<ShopItemPopup>() is not null, 60), "the workshop did not open");
        _game.Step(2);
        return Shown<ShopItemPopup>()!;
    }

    private static int Balance(MainCharacterData hero, ResourceType type) => ResourceBalances.Balance(hero, type, default);

    [Fact]
    public void An_offer_opens_with_its_price_buying_it_pays_grants_and_hides_it_and_a_sold_out_offer_stays_shut()
    {
        var shop = OpenWorkshop();
        var hero = Hero;
        // The offer may be priced in either currency, so both are topped up, and this happens
        // before the starting balance is read below.
        hero.AddDiamond(100_000, RewardSource.Developer);
        hero.AddGold(100_000, RewardSource.Developer);
        // The workshop's offers are drawn at random: one of the kinds the bag below counts is taken.
        var cell = shop.cells.First(c => c.GameObject.ActiveSelf
            && c.Item is { IsSoldOut: false, Price: > 0, PriceType: ResourceType.Diamond or ResourceType.Gold }
            && c.Item.ItemInfo is EquipmentRewardLogic or FragmentRewardLogic or DustRewardLogic);
        var offer = cell.Item!;
        var grants = new List<AddRewardParameter>();
        // Listens on the signal that hands over the reward, so that the sale can be checked for
        // one grant and for its source.
        _game.Find<MainSceneRoot>()!.Context!.InjectionBinder.GetInstance<AddRewardFromItemInfoSignal>().AddListener(grants.Add);
        var before = Balance(hero, offer.PriceType);
        // One sum for the three kinds of reward the chosen cell may hold, so the later check
        // needn't know which kind was bought; it asks for an increase, not for an amount.
        int Bag() => hero.InventoryData.Equipments.Count + Balance(hero, ResourceType.Fragment) + Balance(hero, ResourceType.Dust);
        var bag = Bag();

        // Escape closes the information and leaves the shop open; the offer opens again.
        _game.Click(cell.GameObject);
        Assert.True(_game.Until(() => Shown<ShopItemItemInfoPopup>() is not null, 30), "the offer's information did not open; on top: " + _game.TopmostPopup?.GetType().Name);
        _game.Press(Key.Escape);
        Assert.True(_game.Until(() => Shown<ShopItemItemInfoPopup>() is null, 30), "Escape left the information open");
        Assert.NotNull(Shown<ShopItemPopup>());
        _game.Click(cell.GameObject);
        Assert.True(_game.Until(() => Shown<ShopItemItemInfoPopup>() is not null, 30), "the offer's information did not open again");
        var info = Shown<ShopItemItemInfoPopup>()!;
        // The shop has its own information popup; the plain ItemInfoPopup must not open with it.
        Assert.Null(Shown<ItemInfoPopup>());
        Assert.Same(offer, info.Parameter!.Item);
        Assert.Equal(offer.Price, info.priceButton!.Price);
        Assert.Equal(offer.PriceType, info.priceButton.Currency);
        Assert.False(info.IsClaim);
        var isEquipment = offer.ItemInfo is EquipmentRewardLogic;
        // The two panels exclude each other: equipment shows its own, while dust and fragments
        // share the plain one.
        Assert.Equal(isEquipment, info.equipmentPanel!.ActiveSelf);
        Assert.Equal(!isEquipment, info.itemPanel!.ActiveSelf);
        if (!isEquipment)
        {
            // Dust and fragments show in the plain panel: the picture, the rarity's name in its colour, kind, name and text.
            var panel = info.itemInfo!;
            var visual = ItemView.VisualOf(offer.ItemInfo, hero, _game.Get<KV.Config.ConfigManager>())!;
            // The colour is an inline tag around the text, [hex]text[-], so the labels are
            // compared with the markup included.
            var colour = "[" + EquipmentUtilities.RarityHex(visual.Rarity()) + "]";
            Assert.Equal(colour + KV.Core.Text.LocalizedTerms.Resolve(visual.Rarity().ToString().ToUpperInvariant()) + "[-]", panel.lb_rarity!.Text);
            Assert.Equal(colour + visual.Name() + "[-]", panel.lb_name!.Text);
            Assert.Equal((visual.ItemType(), visual.Desc()), (panel.lb_type!.Text, panel.lb_desc!.Text));
            Assert.True(panel.itemView!.GameObject.ActiveSelf);
        }

        _game.Click(info.priceButton.GameObject);
        Assert.True(_game.Until(() => Shown<ShopItemItemInfoPopup>() is null, 30), "the information stayed open after the sale");
        Assert.Equal(before - offer.Price, Balance(hero, offer.PriceType));
        Assert.Single(grants);
        Assert.Equal(shop.Logic!.AddReason, grants[0].Source);
        // Waits for the bag, as the reward may arrive some steps after the popup closes.
        Assert.True(_game.Until(() => Bag() > bag, 30), "the bought " + offer.ItemInfo.GetType().Name + " is not in the bag");

        // Bought up, the offer no longer opens.
        var sold = shop.Logic.ShopItemDatas.First(i => i.IsSoldOut);
        // Sends the signal itself instead of clicking, so the refusal is seen to come from behind
        // the cell. A few fixed steps are taken because a popup that must not open gives no
        // condition to wait for.
        _game.Find<MainSceneRoot>()!.Context!.InjectionBinder.GetInstance<ShowShopItemInfoPopupSignal>().Dispatch(sold, ShopKind.Workshop, RewardSource.Developer, SpendReason.BuyWorkshop);
        _game.Step(3);
        Assert.Null(Shown<ShopItemItemInfoPopup>());
    }
    [Fact]
    public void The_workshop_sells_a_skill_shard_whose_offer_opens_the_skill_shard_panel_and_buying_it_bags_the_shard()
    {
        HubSteps.Reach(_game);
        var hero = Hero;
        var config = _game.Get<KV.Config.ConfigManager>();
        var logic = new WorkshopShopLogic(hero, config);
        // The shipped workshop draws its offers from rows that include a skill shard.
        var row = logic.ShopItemProductInfos.Single(r => r.ParsedItemType() == KV.Config.RewardKind.SkillShard);
        // Builds the reward from this row, so that its rarity and code are known before the popup
        // shows them.
        var reward = KV.Core.Gameplay.RewardUtils.CreateRewardLogic(row.ParsedItemType(), row.value, row.quantity, config, false)!
            .Generate(EquipmentUtilities.CharacterOf(hero).Text, config);
        var shard = Assert.IsType<SkillShardRewardLogic>(reward);
        // Has to happen before the workshop opens. With this as the whole stock, the Single lookup
        // of a shard cell finds one match whatever the random draw gave.
        hero.WorkshopData.Replace([new WorkshopItem(row, reward)]);
        hero.AddDiamond(10_000, RewardSource.Developer);

        _game.Find<MainSceneRoot>()!.Context!.InjectionBinder.GetInstance<OpenWorkshopSignal>().Dispatch();
        Assert.True(_game.Until(() => Shown<ShopItemPopup>() is not null, 60), "the workshop did not open");
        _game.Step(2);
        var cell = Shown<ShopItemPopup>()!.cells.Single(c => c.GameObject.ActiveSelf && c.Item?.ItemInfo is SkillShardRewardLogic);
        _game.Click(cell.GameObject);
        Assert.True(_game.Until(() => Shown<ShopItemItemInfoPopup>() is not null, 30), "the offer's information did not open");
        var info = Shown<ShopItemItemInfoPopup>()!;
        Assert.True(info.skillShardPanel!.GameObject.ActiveSelf, "the shard offer did not open the skill shard panel");
        Assert.Equal((shard.GetSkillShardId().Rarity, shard.GetSkillShardId().MainCode), (info.skillShardPanel.Shown!.Rarity, info.skillShardPanel.Shown.MainCode));
        Assert.False(info.itemPanel!.ActiveSelf);
        Assert.False(info.gemPanel!.GameObject.ActiveSelf);
        // A shard offer uses the price button position of gem offers, even though the gem panel
        // itself is hidden.
        Assert.Equal(ShopItemItemInfoPopup.GemButtonPosition, info.priceButton!.Transform.LocalPosition);

        // The last id is taken before the sale, since a newly stored shard shows up as a higher
        // id.
        var shards = hero.ItemStorage.LastSkillShardId;
        _game.Click(info.priceButton.GameObject);
        Assert.True(_game.Until(() => Shown<ShopItemItemInfoPopup>() is null, 30), "the information stayed open after the sale");
        Assert.True(_game.Until(() => hero.ItemStorage.LastSkillShardId > shards, 60), "the bought shard is not in the bag");
    }
}
