/*
 * Checks how the shared price button turns a currency and an amount into label text, a sprite name
 * and a sprite height, and what its claim and disabled states leave on screen. Each test case gets
 * its own world and its own button, made from the template path the screens use, so the prices,
 * titles and scales set in one case do not reach another. The tests drive the button through its
 * public setters and then read the widgets behind it. The last test builds the lighter button and
 * the text button by hand, wiring only the widgets it needs.
 */
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Core.Resources;
using KV.Feature.MS;

namespace Kelvaron.Game.Tests.Popups;

/// <summary>The shared price button as the screens fill it: the amount, the currency's icon and its states.</summary>
public sealed class PriceButtonTests : IDisposable
{
    /// <summary>
    /// A field initialiser runs before the constructor body, so the engine host and its templates
    /// are in place when the constructor loads the button.
    /// </summary>
    private readonly PopupWorld _world = new();
    private readonly ButtonPrice _button;

    public PriceButtonTests()
    {
        var go = AssetLoader.InstantiateFromPath(new GameObject("Holder"), UiPaths.ButtonWithPrice, keepTemplateScale: true);
        _button = go.GetComponent<ButtonPrice>()!;
        _world.Step();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Strips one leading tag of eight upper-case hex digits in brackets, so "[FFFFFFFF]1,000"
    /// reads as "1,000". Text without such a tag comes back unchanged.
    /// </summary>
    private string Amount => System.Text.RegularExpressions.Regex.Replace(_button.lb_price!.Text, @"^\[[0-9A-F]{8}\]", string.Empty);

    [Theory]
    [InlineData(ResourceType.Gold, 999, "999", "icon_gold", 40)]
    [InlineData(ResourceType.Gold, 1000, "1,000", "icon_gold", 40)]
    [InlineData(ResourceType.Diamond, 1234567, "1,234,567", "icon_diamond", 40)]
    [InlineData(ResourceType.Stamina, 5, "5", "icon_stamina", 30)]
    [InlineData(ResourceType.CardAll, 3, "3", "icon_card_all", 20)]
    [InlineData(ResourceType.VideoCoin, 0, "0", "icon_vod", 40)]
    public void A_price_shows_its_amount_behind_the_default_colour_and_the_currencys_icon(ResourceType type, int amount, string text, string icon, int height)
    {
        _button.ShowPrice(type, amount);
        // The colour tag needs its own check, because Amount gives the same text whether the tag
        // is there or not.
        Assert.Matches(@"^\[[0-9A-F]{8}\]", _button.lb_price!.Text);
        Assert.Equal(text, Amount);
        Assert.Equal(icon, _button.sp_currency!.SpriteName);
        Assert.Equal(height, _button.sp_currency.Height);
        Assert.Equal((type, amount), (_button.Currency, _button.Price));
    }

    [Fact]
    public void Keys_are_shown_only_through_their_own_setters_and_the_scale_applies_to_the_next_price()
    {
        _button.ShowGold(10);
        // This call must be ignored: the currency and the text still come from ShowGold(10) above.
        _button.ShowPrice(ResourceType.BossKey, 5);
        Assert.Equal((ResourceType.Gold, "10"), (_button.Currency, Amount));
        _button.ShowBossKey(5);
        Assert.Equal(("icon_bossKey", 30, "5"), (_button.sp_currency!.SpriteName, _button.sp_currency.Height, Amount));

        _button.SetScale(0.5f);
        _button.ShowGold(1);
        // Gold's icon is 40 high at full scale, so 0.5 gives 20; the card icon goes from 20 to 10
        // below.
        Assert.Equal(20, _button.sp_currency.Height);
        _button.ShowCardAll(1);
        Assert.Equal(10, _button.sp_currency.Height);
    }

    [Fact]
    public void A_claim_leaves_only_the_centred_caption_and_a_disabled_click_takes_no_taps()
    {
        _button.SetTitle("Buy");
        _button.ShowDiamond(30);
        // A title and a price are set first so that there is something to replace: "Buy" must
        // become "Claim" and the price table must go.
        _button.ShowClaim();
        Assert.False(_button.table_price!.GameObject.ActiveSelf);
        Assert.Equal("Claim", _button.lb_title!.Text);
        Assert.Equal(System.Numerics.Vector3.Zero, _button.lb_title.Transform.LocalPosition);
        Assert.True(_button.sp_bg!.GameObject.ActiveSelf);

        _button.DisableClick();
        Assert.False(_button.GetComponent<UIBoxCollider>()!.Enabled);
    }

    [Fact]
    public void The_light_price_button_shows_gold_diamonds_stamina_or_money_and_ignores_the_rest()
    {
        var go = new GameObject("Price2");
        var button = go.AddComponent<ButtonPrice2>();
        button.lb_price = new GameObject("lb").AddComponent<UILabel>();
        button.sp_currency = new GameObject("sp").AddComponent<UISprite>();
        button.ShowPrice(ResourceType.Stamina, 1500);
        // The same currency has a different icon here: ButtonPrice names icon_stamina for it.
        Assert.Equal(("1,500", "icon_eyeTicket"), (button.lb_price.Text, button.sp_currency.SpriteName));
        // Dust is not among the currencies this button shows, so the label keeps the stamina
        // price.
        button.ShowPrice(ResourceType.Dust, 10);
        Assert.Equal("1,500", button.lb_price.Text);
        button.ShowMoney(4.99);
        Assert.Equal("$4.99", button.lb_price.Text);
        Assert.False(button.sp_currency.GameObject.ActiveSelf);

        var text = new GameObject("Text").AddComponent<ButtonText>();
        // Called before sp_bg is assigned, to show that a missing background is tolerated; the
        // second call must then size the background.
        text.SetWidth(300);
        text.sp_bg = new GameObject("bg").AddComponent<UISprite>();
        text.SetWidth(300);
        Assert.Equal(300, text.sp_bg.Width);
    }
}
