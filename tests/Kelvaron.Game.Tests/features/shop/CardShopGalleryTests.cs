/*
 * Plays the card shop's developer scene through real clicks and key presses. Each test boots the
 * game into that scene, waits for the banner popup, and then works with the objects on screen.
 * Expected values come from the game's config and text tables where possible, so a change in the
 * data does not break the tests. The steps run in order: each popup must be open before it is
 * clicked, and must close before the next one is judged.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Config;
using KV.Dev.CardShopGallery;
using KV.ES;
using KV.Feature.MS;
using KV.Feature.S;

namespace Kelvaron.Game.Tests.Features.Shop;

/// <summary>The card shop's developer scene: the banners over a hero with diamonds and a few cards of each kind.</summary>
[Collection(GameDriver.Collection)]
public sealed class CardShopGalleryTests : IDisposable
{
    /// <summary>
    /// Booted anew for each test, since the tests spend cards and add to the draw history.
    /// </summary>
    private readonly GameDriver _game = GameDriver.Boot(startScene: "CardShopGallery", developer: true);

    public void Dispose() => _game.Dispose();

    private T? Shown<T>() where T : Behaviour => _game.Find<T>() is { GameObject.ActiveInHierarchy: true } shown ? shown : null;

    private DrawBannerPopup Shop()
    {
        // The popup can be visible before its tab bar is set, and the tests click the tabs, so
        // both are waited for.
        Assert.True(_game.Until(() => Shown<DrawBannerPopup>() is { tabBar: not null }, 300), "the gallery did not open the banners");
        _game.Step(3);
        return Shown<DrawBannerPopup>()!;
    }

    [Fact]
    public void The_banners_open_on_the_weapon_banner_with_its_featured_weapons_prices_and_guarantee()
    {
        var shop = Shop();
        var page = shop.bannerInfoView!;
        Assert.Equal(BannerCategory.Weapon, page.Shown);
        Assert.True(page.weaponVisual!.GameObject.ActiveSelf);
        Assert.False(page.allVisual!.GameObject.ActiveSelf);
        Assert.Equal(KV.Core.Text.LocalizedTerms.Resolve("SHOP_BANNER_WEAPON_TITTLE"), page.lb_title!.Text);
        Assert.Contains(KV.Core.Text.LocalizedTerms.Resolve("BANNER_TIME_PERMANENT"), page.lb_time!.Text);

        var weapons = (KV.Feature.S.BannerWeaponVisualView)page.weaponVisual;
        var config = _game.Cross.GetInstance<ConfigManager>();
        var epic = BannerWeaponVisualView.Candidates(BannerPoolType.RateUpEpicWeapon, config)!;
        // The second slot needs at least one epic candidate and the third at least two, so with a
        // single candidate the third stays hidden.
        Assert.Equal(epic.Count > 0, weapons.slots[1]!.ActiveSelf);
        Assert.Equal(epic.Count > 1, weapons.slots[2]!.ActiveSelf);
        // The candidates are placed by rising id, which puts the lowest one in the first epic
        // slot.
        Assert.Equal(epic.Order().First(), weapons.itemIds[1]);

        var buttons = page.buttons!;
        Assert.Equal((ResourceType.CardSpecific, 1), (buttons.button1!.Currency, buttons.button1.Price));
        Assert.Equal((ResourceType.CardSpecific, 10), (buttons.button2!.Currency, buttons.button2.Price));
        Assert.True(buttons.tip!.ActiveSelf);
        Assert.Contains(ShopLook.Coloured(ShopLook.RarityHex(Rarity.Epic), ShopLook.RarityName(Rarity.Epic)), buttons.lb_tip!.Text);

        // Switching to the grand banner hides the weapons and shows its own decoration.
        _game.Click(shop.tabBar!.Tabs.First(t => t.value == BannerCategory.All).GameObject);
        Assert.False(page.weaponVisual.GameObject.ActiveSelf);
        Assert.True(page.allVisual.GameObject.ActiveSelf);
        // The same button objects are used for both banners and are repriced on the switch, so the
        // references taken earlier still hold.
        Assert.Equal((ResourceType.CardAll, 1), (buttons.button1.Currency, buttons.button1.Price));
    }

    [Fact]
    public void A_draw_paid_in_held_cards_needs_no_offer_and_the_banner_details_keep_their_tab_for_the_next_banner()
    {
        var shop = Shop();
        var hero = _game.Cross.GetInstance<MainCharacterData>();
        var page = shop.bannerInfoView!;
        // Counted before the click, because the draw takes the card away.
        var cards = ShopLook.Cards(hero, CardScope.Specific);
        _game.Click(page.buttons!.button1!.GameObject);
        Assert.True(_game.Until(() => Shown<FxDrawResultPopup>() is not null, 60), "the held card did not draw");
        Assert.Equal(cards - 1, ShopLook.Cards(hero, CardScope.Specific));
        Assert.Null(Shown<KV.Scenes.TwoButtonPopup>());
        var fx = Shown<FxDrawResultPopup>()!;
        // Skipping the effect leads to the result popup. The test waits until all cards there are
        // revealed before it presses the back key.
        _game.Click(fx.btn_skip!);
        Assert.True(_game.Until(() => Shown<BoughtPopup>() is { Layout.AllRevealed: true }, 120));
        _game.Press(Key.Escape);
        Assert.True(_game.Until(() => Shown<DrawBannerPopup>() is not null, 60), "the back key did not return to the banners");
        Assert.Single(hero.ShopData.GetHistory(BannerCategory.Weapon).Entries);

        _game.Click(page.btn_info!);
        Assert.True(_game.Until(() => Shown<BannerInfoPopup>() is not null, 60));
        var info = Shown<BannerInfoPopup>()!;
        Assert.Equal(BannerInfoTab.Rule, info.currentTab);
        Assert.Equal(KV.Core.Text.LocalizedTerms.Resolve("BANNER_EVENT_INFO_RULE_CONTENT"), info.ruleContainer!.lb_text!.Text);
        _game.Click(info.tabBar!.Tabs.First(t => t.value == BannerInfoTab.History).GameObject);
        // Rows may exist while inactive, so just the active ones are counted: one draw so far, one
        // row.
        Assert.Single(info.historyContainer!.rows, r => r.GameObject.ActiveSelf);
        _game.Click(info.tabBar.Tabs.First(t => t.value == BannerInfoTab.DropRate).GameObject);
        // The number is kept now because the same container is filled again for the next banner.
        var weaponRows = info.rateContainer!.sections[0].ShownEntries;
        _game.Press(Key.Escape);
        Assert.Null(Shown<BannerInfoPopup>());

        _game.Click(shop.tabBar!.Tabs.First(t => t.value == BannerCategory.All).GameObject);
        _game.Click(page.btn_info!);
        Assert.True(_game.Until(() => Shown<BannerInfoPopup>() is not null, 60));
        // The popup opens on the tab that was last used, not on the rules it showed the first
        // time. The check goes through the earlier reference, so it also relies on the popup
        // object being reused.
        Assert.Equal(BannerInfoTab.DropRate, info.currentTab);
        Assert.True(info.rateContainer.GameObject.ActiveSelf);
        Assert.False(info.ruleContainer.GameObject.ActiveSelf);
        var config = _game.Cross.GetInstance<ConfigManager>();
        var all = config.Get<ShopCardConfig>().GetBanner(BannerCategory.All)!;
        // The first section lists the legendary entries. Matching the grand banner's count shows
        // that the remembered tab was refilled for the new banner.
        Assert.Equal(BannerInfoRateContainer.Entries(all, Rarity.Legendary, config).Count, info.rateContainer.sections[0].ShownEntries);
        Assert.NotEqual(0, weaponRows);
    }
}
