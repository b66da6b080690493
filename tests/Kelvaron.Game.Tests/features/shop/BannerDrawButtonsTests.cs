/*
 * Checks what a press on the banner's draw buttons leads to when the player cannot pay. Each test
 * builds the buttons through one helper, which can swap in its own price row, then presses the
 * ten-draw button and steps the host so that popups can appear. The outcome is read from the
 * callback count, which says whether a draw was sent, and from the popups then visible.
 */
using System.Text.Json.Nodes;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Features.Equipment;
using KV.Config;
using KV.ES;
using KV.Core.Resources;
using KV.Feature.MS;
using KV.Feature.S;
using KV.Feature.TT;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Features.Shop;

/// <summary>The draw buttons under a banner, over price rows of their own.</summary>
public sealed class BannerDrawButtonsTests : IDisposable
{
    private readonly EquipmentKit _kit = ShopKit.Create();

    public void Dispose() => _kit.Dispose();

    /// <summary>Buttons for the grand banner priced by <paramref name="price"/> (resource, small, large).</summary>
    private BannerBuyButtonContainer Buttons((string Resource, int Small, int Large)? price = null, bool confirm = true)
    {
        if (price is { } p)
        {
            // A freshly parsed copy of the shipped config is edited, so the changed prices stay
            // within this test.
            var card = JsonNode.Parse(ShopKit.ShippedText("ShopCardConfig"))!.AsObject();
            var row = card["shopCardPrices"]!["1"]!;
            row["priceResource"] = p.Resource;
            row["smallPrice"] = p.Small;
            row["largePrice"] = p.Large;
            var config = ShopKit.WithFile("ShopCardConfig", card.ToJsonString());
            // The old binding is removed before the edited config takes its place, and both happen
            // before the buttons are created, so they are priced from the new row.
            _kit.Binder.Unbind<ConfigManager>();
            _kit.Binder.Bind<ConfigManager>().ToValue(config).CrossContext();
        }
        var buttons = AssetLoader.InstantiateFromPath(_kit.Context.ContextView!.GameObject, UiPaths.BannerBuyButtonContainer, keepTemplateScale: true)
            .GetComponent<BannerBuyButtonContainer>()!;
        _kit.Step(2);
        buttons.ShowButtons(BannerCategory.All, confirm, true);
        return buttons;
    }

    /// <summary>
    /// An object that exists but is inactive counts as not shown, so a null here does not mean that
    /// the popup was never created.
    /// </summary>
    private T? Shown<T>() where T : Behaviour => _kit.Host.FindObjectOfType<T>() is { GameObject.ActiveInHierarchy: true } shown ? shown : null;

    [Fact]
    public void A_price_in_diamonds_never_offers_packs_the_draw_itself_refuses_the_shortage()
    {
        var buttons = Buttons(("Diamond", 100, 900));
        Assert.Equal((ResourceType.Diamond, 900), (buttons.button2!.Currency, buttons.button2.Price));
        // Spends the whole balance, which leaves 0 against a price of 900.
        _kit.Hero.Diamond.Spend((int)_kit.Hero.Diamond.Value, SpendReason.BuyCardAll);
        var dispatched = 0;
        buttons.onDispatched = () => dispatched++;
        buttons.Press(10);
        _kit.Step(3);
        // The draw was sent despite the shortage. The refusal comes from the draw itself, as a
        // tooltip, and nothing is added to the history.
        Assert.Equal(1, dispatched);
        Assert.Null(Shown<TwoButtonPopup>());
        Assert.Null(Shown<PurchaseCurrencyPopup>());
        Assert.NotNull(Shown<TooltipP>());
        Assert.Null(Shown<FxDrawResultPopup>());
        Assert.Empty(_kit.Hero.ShopData.GetHistory(BannerCategory.All).Entries);
    }

    [Fact]
    public void A_negative_large_price_hides_the_second_button_and_its_tip_and_keeps_them_hidden()
    {
        var buttons = Buttons(("CardAll", 1, -1));
        Assert.True(buttons.button1!.GameObject.ActiveSelf);
        Assert.False(buttons.button2!.GameObject.ActiveSelf);
        Assert.False(buttons.tip!.ActiveSelf);
        // Showing the same banner again must not switch the hidden button back on.
        buttons.ShowButtons(BannerCategory.All, true, true);
        Assert.False(buttons.button2.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Short_of_cards_with_todays_packs_used_up_the_offer_says_so_instead_of_selling(bool confirm)
    {
        var buttons = Buttons(confirm: confirm);
        // Ten packs recorded as bought bring the player to the daily limit, so the missing cards
        // cannot be made up by buying more.
        _kit.Hero.ShopData.AddPackPurchase(CardScope.All, 10);
        var dispatched = 0;
        buttons.onDispatched = () => dispatched++;
        buttons.Press(10);
        _kit.Step(3);
        // With confirmation on, the question still comes first and the limit is reported after the
        // player agrees. With it off, the press leads straight to the tooltip.
        if (confirm)
        {
            var question = Shown<TwoButtonPopup>();
            Assert.NotNull(question);
            question.OnConfirmClicked();
            _kit.Step(3);
        }
        else Assert.Null(Shown<TwoButtonPopup>());
        Assert.Null(Shown<PurchaseCurrencyPopup>());
        Assert.Equal(KV.Core.Text.LocalizedTerms.Resolve("REACH_MAX_KEY_CAN_PURCHASE_TO_DAY"), Shown<TooltipP>()?.Text);
        Assert.Equal(0, dispatched);
    }
}
