using KV.Core;
using KV.Core.Resources;
using KV.Core.UI;
using KV.Feature.Skills;

namespace KV.Feature.MS;

/// <summary>
/// A button with a caption and a price: a currency icon beside an amount, laid out side by side by
/// <see cref="table_price"/>. Screens fill it through the per-currency setters or <see cref="ShowPrice"/>;
/// taps come through the object's <see cref="ButtonDetector"/> or click listener.
/// </summary>
public class ButtonPrice : Behaviour
{
    public UISprite? sp_bg;
    public UILabel? lb_title;
    public UILabel? lb_price;
    public UISprite? sp_currency;
    public UIWidget? wg_price;
    public UITable? table_price;

    /// <summary>Factor on the currency icon's height; applies to the next price shown.</summary>
    public float scale = 1f;

    /// <summary>The amount last shown (-1 before any).</summary>
    public int Price { get; private set; } = -1;

    /// <summary>The currency of the amount last shown.</summary>
    public ResourceType Currency { get; private set; } = ResourceType.Undefined;

    // One row per currency: its icon, the icon's base height and the price area's height; keys are shown only
    // through their own setters.
    private readonly record struct Look(string Sprite, int IconHeight, int PriceHeight, bool ThroughShowPrice);

    private static readonly Dictionary<ResourceType, Look> Looks = new()
    {
        [ResourceType.Gold] = new("icon_gold", 40, 60, true),
        [ResourceType.Diamond] = new("icon_diamond", 40, 60, true),
        [ResourceType.Stamina] = new("icon_stamina", 30, 60, true),
        [ResourceType.Fragment] = new("icon_fragment", 40, 60, true),
        [ResourceType.Dust] = new("icon_dust", 40, 40, true),
        [ResourceType.BossToken] = new("icon_bossToken", 40, 60, true),
        [ResourceType.TowerToken] = new("icon_towerToken", 40, 60, true),
        [ResourceType.CardAll] = new("icon_card_all", 20, 60, true),
        [ResourceType.CardSpecific] = new("icon_card_specific", 20, 60, true),
        [ResourceType.VideoCoin] = new("icon_vod", 40, 40, true),
        [ResourceType.AltarToken] = new("icon_altarCoin", 40, 60, true),
        [ResourceType.BossKey] = new("icon_bossKey", 30, 60, false),
        [ResourceType.TowerKey] = new("icon_towerKey", 30, 60, false),
        [ResourceType.AltarKey] = new("icon_altarKey", 30, 60, false),
    };

    /// <summary>The icon a price in <paramref name="type"/> shows; "icon_" and the type's name for the others.</summary>
    public static string IconOf(ResourceType type)
    {
        if (Looks.TryGetValue(type, out var look)) return look.Sprite;
        var name = type.ToString();
        return "icon_" + char.ToLowerInvariant(name[0]) + name[1..];
    }

    /// <summary>Plain digits below 1000, thousands separators from there ("999", "1,000").</summary>
    public static string FormatNumber(long amount) =>
        Math.Abs(amount) < 1000 ? amount.ToString(CultureInfo.InvariantCulture) : string.Format(CultureInfo.InvariantCulture, "{0:#,#}", amount);

    public void SetTitle(string text)
    {
        if (lb_title is not null) lb_title.Text = text;
    }

    public void SetBackground(string spriteName)
    {
        if (sp_bg is not null) sp_bg.SpriteName = spriteName;
    }

    public void SetScale(float factor) => scale = factor;

    public void ShowCost(CurrencyAmount cost) => ShowPrice(cost.Currency, (int)cost.Amount);

    /// <summary>Shows the price through the currency's setter; a currency without one (keys among them) changes nothing.</summary>
    public void ShowPrice(ResourceType type, int amount)
    {
        if (Looks.TryGetValue(type, out var look) && look.ThroughShowPrice) Show(type, amount, look);
    }

    public void ShowGold(int amount) => Show(ResourceType.Gold, amount);
    public void ShowDiamond(int amount) => Show(ResourceType.Diamond, amount);
    public void ShowStamina(int amount) => Show(ResourceType.Stamina, amount);
    public void ShowFragment(int amount) => Show(ResourceType.Fragment, amount);
    public void ShowDust(int amount) => Show(ResourceType.Dust, amount);
    public void ShowBossToken(int amount) => Show(ResourceType.BossToken, amount);
    public void ShowTowerToken(int amount) => Show(ResourceType.TowerToken, amount);
    public void ShowCardAll(int amount) => Show(ResourceType.CardAll, amount);
    public void ShowCardSpecific(int amount) => Show(ResourceType.CardSpecific, amount);
    public void ShowVideoCoin(int amount) => Show(ResourceType.VideoCoin, amount);
    public void ShowAltarToken(int amount) => Show(ResourceType.AltarToken, amount);
    public void ShowBossKey(int amount) => Show(ResourceType.BossKey, amount);
    public void ShowTowerKey(int amount) => Show(ResourceType.TowerKey, amount);
    public void ShowAltarKey(int amount) => Show(ResourceType.AltarKey, amount);

    private void Show(ResourceType type, int amount) => Show(type, amount, Looks[type]);

    private void Show(ResourceType type, int amount, Look look)
    {
        Price = amount;
        Currency = type;
        ShowPriceIcon(amount, look.Sprite, look.IconHeight, look.PriceHeight);
    }

    private void ShowPriceIcon(int amount, string spriteName, int iconBaseHeight, int priceHeight)
    {
        if (lb_price is not null)
        {
            // A counting effect left from an earlier use must not overwrite the new amount.
            lb_price.OnChange.Clear();
            lb_price.Text = "[" + SkillSetRules.ColourCode(TextStyleId.TextDefault) + "]" + FormatNumber(amount);
        }
        if (sp_currency is not null)
        {
            sp_currency.Atlas = GameUtils.FindAtlasForSprite(spriteName, "IconAtlas", sp_currency.Atlas);
            sp_currency.SpriteName = spriteName;
            sp_currency.KeepAspectRatio = AspectRatioSource.Free;
            sp_currency.MakePixelPerfect();
            sp_currency.KeepAspectRatio = AspectRatioSource.BasedOnHeight;
            sp_currency.Height = Math.Max(1, (int)(scale * iconBaseHeight));
        }
        if (wg_price is not null) wg_price.Height = priceHeight;
        table_price?.Reposition();
    }

    /// <summary>No caption, the price row back at the middle.</summary>
    public void ClearTitle()
    {
        SetTitle(string.Empty);
        if (table_price is not null) table_price.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>Discounted offers call this with the amount before the discount; the button shows no struck price.</summary>
    public void ShowPriceBeforeDiscount(int before, int current)
    {
    }

    public void SetClickArea(float centreX, float centreY, float sizeX, float sizeY)
    {
        var box = GetComponent<UIBoxCollider>();
        if (box is null) return;
        box.Center = new Vector3(centreX, centreY, 0);
        box.Size = new Vector3(sizeX, sizeY, 0);
    }

    public void SetBackgroundSize(int width, int height)
    {
        if (sp_bg is null) return;
        sp_bg.KeepAspectRatio = AspectRatioSource.Free;
        sp_bg.SetDimensions(width, height);
    }

    /// <summary>The amount in the big price size, the row's cells without gaps, no background.</summary>
    public void UseBigPrice()
    {
        if (lb_price is not null) TextSizeOf(lb_price.GameObject).SetStyle(TextSizeStyle.PriceBig);
        if (table_price is not null) table_price.Padding = Vector2.Zero;
        sp_bg?.GameObject.SetActive(false);
    }

    public void ShowPriceOnly()
    {
        UseBigPrice();
        if (table_price is not null) table_price.Transform.LocalPosition = Vector3.Zero;
        SetTitle(string.Empty);
        sp_bg?.GameObject.SetActive(true);
        table_price?.GameObject.SetActive(true);
        SetOrangeCaption(false);
    }

    private string? _face;

    /// <summary>An orange caption (a claim) stands on a dark face; otherwise the button wears its own.</summary>
    public void SetOrangeCaption(bool orange)
    {
        if (sp_bg is not null) _face = CaptionFace.Wear(sp_bg, orange, _face);
    }

    /// <summary>Only the caption: "Claim" in title case, centred, orange, in the sub-title size.</summary>
    public void ShowClaim()
    {
        ShowPriceOnly();
        table_price?.GameObject.SetActive(false);
        SetOrangeCaption(true);
        if (lb_title is null) return;
        lb_title.Text = KV.Skills.Utilities.TextUtils.ToTitleCase(LocalizedTerms.Resolve("CLAIM"));
        lb_title.Transform.LocalPosition = Vector3.Zero;
        lb_title.Color = UiStyleUtils.StyleOf(TextStyleId.TextOrange)?.color.ToColor() ?? lb_title.Color;
        TextSizeOf(lb_title.GameObject).SetStyle(TextSizeStyle.SubTitle);
    }

    public void DisableClick()
    {
        if (GetComponent<UIBoxCollider>() is { } box) box.Enabled = false;
    }

    private static TextSize TextSizeOf(GameObject go) => go.GetComponent<TextSize>() ?? go.AddComponent<TextSize>();
}

/// <summary>A lighter price button: gold, diamonds, stamina or a real-money price, with no colour tag.</summary>
public class ButtonPrice2 : Behaviour
{
    public UILabel? lb_price;
    public UISprite? sp_currency;
    public UIWidget? wg_price;
    public UITable? table_price;

    public void ShowGold(int amount) => Show(amount, "icon_gold");
    public void ShowDiamond(int amount) => Show(amount, "icon_diamond");
    public void ShowStamina(int amount) => Show(amount, "icon_eyeTicket");

    /// <summary>Gold, diamonds and stamina; every other type is ignored.</summary>
    public void ShowPrice(ResourceType type, int amount)
    {
        switch (type)
        {
            case ResourceType.Gold: ShowGold(amount); break;
            case ResourceType.Diamond: ShowDiamond(amount); break;
            case ResourceType.Stamina: ShowStamina(amount); break;
        }
    }

    /// <summary>A real-money price: no icon, "$" and the price as written (4.99 reads $4.99).</summary>
    public void ShowMoney(double price)
    {
        sp_currency?.GameObject.SetActive(false);
        if (lb_price is not null) lb_price.Text = "$" + price.ToString(CultureInfo.InvariantCulture);
        table_price?.Reposition();
    }

    private void Show(int amount, string sprite)
    {
        sp_currency?.GameObject.SetActive(true);
        if (lb_price is not null)
        {
            lb_price.OnChange.Clear();
            lb_price.Text = ButtonPrice.FormatNumber(amount);
        }
        if (sp_currency is not null)
        {
            sp_currency.SpriteName = sprite;
            SpriteUtils.FitSprite(sp_currency, AspectRatioSource.BasedOnHeight, 30);
        }
        table_price?.Reposition();
    }
}

/// <summary>A button with a caption over a background that can be widened.</summary>
public class ButtonText : Behaviour
{
    public UILabel? lb_title;
    public UISprite? sp_bg;

    public void SetTitle(string text)
    {
        if (lb_title is not null) lb_title.Text = text;
    }

    public void SetWidth(int width)
    {
        if (sp_bg is null) return;
        sp_bg.KeepAspectRatio = AspectRatioSource.Free;
        sp_bg.Width = width;
    }
}
