using KV.Core.Resources;

namespace KV.Core.UI;

/// <summary>Sprite sizing shared by the screens.</summary>
public static class SpriteUtils
{
    /// <summary>
    /// Native size first, then keep proportions by <paramref name="aspectSource"/>: height = size when based on
    /// height, width = size when based on width (free: native size only).
    /// </summary>
    public static void FitSprite(UISprite sprite, AspectRatioSource aspectSource, int size)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        sprite.KeepAspectRatio = AspectRatioSource.Free;
        sprite.MakePixelPerfect();
        sprite.KeepAspectRatio = aspectSource;
        if (aspectSource == AspectRatioSource.BasedOnHeight) sprite.Height = size;
        else if (aspectSource == AspectRatioSource.BasedOnWidth) sprite.Width = size;
    }
}

/// <summary>The named text colours a label can take.</summary>
public enum TextColorStyle
{
    Default = 0,
    Green = 1,
    Orange = 2,
    Red = 3,
    Disable = 4,
    InfoGray = 5,
    Info = 6,
    SubStat = 7,
    SetBonus = 8,
}

/// <summary>Gives a label the colour of a named HUD text style, keeping the label's own alpha.</summary>
public class TextColor : Behaviour
{
    public TextColorStyle style;
    public UILabel? label;
    public HUDCfg? hudConfig;

    protected override void Awake() => label = GetComponent<UILabel>();

    protected override void Start() => ApplyStyle();

    /// <summary>Gives <paramref name="label"/> the colour of <paramref name="value"/> through its text colour component, added when missing.</summary>
    public static void Apply(UILabel label, TextColorStyle value) =>
        (label.GameObject.GetComponent<TextColor>() ?? label.GameObject.AddComponent<TextColor>()).SetStyle(value);

    public void SetStyle(TextColorStyle value)
    {
        style = value;
        ApplyStyle();
    }

    public static TextStyleId? HudStyleOf(TextColorStyle style) => style switch
    {
        TextColorStyle.Default => TextStyleId.TextDefault,
        TextColorStyle.Green => TextStyleId.TextGreen,
        TextColorStyle.Orange => TextStyleId.TextOrange,
        TextColorStyle.Red => TextStyleId.TextRed,
        TextColorStyle.Disable => TextStyleId.TextDisable,
        TextColorStyle.InfoGray => TextStyleId.TextInfoGray,
        TextColorStyle.Info => TextStyleId.TextInfo,
        TextColorStyle.SubStat => TextStyleId.TextSubStat,
        TextColorStyle.SetBonus => TextStyleId.TextSetBonus,
        _ => null,
    };

    public void ApplyStyle()
    {
        hudConfig ??= GameUtils.GetHudConfig();
        label ??= GetComponent<UILabel>();
        if (label is null) return;
        var current = label.Color;
        // A style the configuration lacks keeps the label's colour (up to the 8-bit rounding below).
        var mapped = HudStyleOf(style);
        var styleColor = mapped is { } hud && hudConfig?.GetStyle(hud) is { } entry ? entry.color.ToColor() : current;
        label.Color = new Color(Quantise(styleColor.R), Quantise(styleColor.G), Quantise(styleColor.B), current.A);
    }

    private static float Quantise(float channel) =>
        (float)Math.Round(Math.Clamp(channel, 0f, 1f) * 255f, MidpointRounding.ToEven) / 255f;
}

/// <summary>The named text sizes a label can take (the numbers are stored in screens and are not contiguous).</summary>
public enum TextSizeStyle
{
    None = 0,
    Info = 1,
    Title = 2,
    Default = 3,
    ButtonMain = 4,
    MainStat = 5,
    SubTitle = 6,
    SubTitle2 = 10,
    SubInfo = 11,
    StatCompare = 12,
    EnhanceLevel = 13,
    InfoBig = 14,
    Button = 15,
    PriceBig = 16,
}

/// <summary>Scales its object by a named HUD size style: an entry size of 120 gives 1.2.</summary>
public class TextSize : Behaviour
{
    public TextSizeStyle style = TextSizeStyle.Default;
    public HUDCfg? hudConfig;

    protected override void Start() => ApplyStyle();

    public void SetStyle(TextSizeStyle value)
    {
        style = value;
        ApplyStyle();
    }

    public static TextStyleId? HudStyleOf(TextSizeStyle style) => style switch
    {
        TextSizeStyle.Info => TextStyleId.TextSizeInfo,
        TextSizeStyle.Title => TextStyleId.TextSizeTitle,
        TextSizeStyle.Default => TextStyleId.TextSizeDefault,
        TextSizeStyle.ButtonMain => TextStyleId.TextSizeButtonMain,
        TextSizeStyle.MainStat => TextStyleId.TextSizeMainStat,
        TextSizeStyle.SubTitle => TextStyleId.TextSizeSubTitle,
        TextSizeStyle.SubTitle2 => TextStyleId.TextSizeSubTitle2,
        TextSizeStyle.SubInfo => TextStyleId.TextSizeSubInfo,
        TextSizeStyle.StatCompare => TextStyleId.TextSizeStatCompare,
        TextSizeStyle.EnhanceLevel => TextStyleId.TextSizeEnhanceLevel,
        TextSizeStyle.InfoBig => TextStyleId.TextSizeInfoBig,
        TextSizeStyle.Button => TextStyleId.TextSizeButton,
        TextSizeStyle.PriceBig => TextStyleId.TextSizePrice,
        _ => null,
    };

    public void ApplyStyle()
    {
        hudConfig ??= GameUtils.GetHudConfig();
        var entry = HudStyleOf(style) is { } hud ? hudConfig?.GetStyle(hud) : null;
        Transform.LocalScale = entry is null ? Vector3.One : Vector3.One * (entry.size / 100f);
    }
}

/// <summary>Sizes an icon sprite to a fixed height or width, keeping its proportions and its object's scale.</summary>
public class AutoUpdateIconSize : Behaviour
{
    public AspectRatioSource aspectSource;
    public int size;
    public UISprite? sprite;
    public Vector3 scale;

    protected override void Awake() => sprite = GetComponent<UISprite>();

    protected override void Start() => RefreshSize();

    public void RefreshSize()
    {
        if (sprite is null) return;
        scale = sprite.Transform.LocalScale;
        if (size >= 1) SpriteUtils.FitSprite(sprite, aspectSource, size);
        else if (aspectSource != AspectRatioSource.Free) sprite.MakePixelPerfect();
        sprite.Transform.LocalScale = scale;
    }
}

/// <summary>Lets a background follow the screen's width on very wide screens (wider than 2:1) and its height otherwise.</summary>
public class AutoUpdateBackgroundSize : Behaviour
{
    public const float WideAspect = 2f;

    public UIWidget? widget;

    protected override void Awake()
    {
        widget ??= GetComponent<UIWidget>();
        RefreshSize();
    }

    public void RefreshSize()
    {
        if (widget is null) return;
        widget.KeepAspectRatio = GameUtils.AspectRatio() > WideAspect ? AspectRatioSource.BasedOnWidth : AspectRatioSource.BasedOnHeight;
    }
}

/// <summary>The player's avatar picture with a notification dot and a click area.</summary>
public class AvatarCont : Behaviour
{
    public const string AvatarPrefix = "avatar_";

    public UISprite? avatar;
    public GameObject? notifyDot;
    private bool clickable;

    // Awake may come after a SetClickable (an avatar made under an inactive parent wakes when shown): it keeps that choice.
    protected override void Awake()
    {
        if (GetComponent<UIBoxCollider>() is { } box) box.Enabled = clickable;
    }

    public void SetAvatar(int id)
    {
        if (avatar is not null) avatar.SpriteName = AvatarPrefix + id.ToString(CultureInfo.InvariantCulture);
    }

    public void SetNotify(bool show) => notifyDot?.SetActive(show);

    public void SetClickable(bool value)
    {
        clickable = value;
        if (GetComponent<UIBoxCollider>() is { } box) box.Enabled = value;
    }
}

/// <summary>Holds the object of a hero entry for the screen that lists heroes; it has no behaviour of its own.</summary>
public class HeroObjectButton : Behaviour
{
    public GameObject? heroObject;
}

/// <summary>Makes the translations reload from their sources when the game starts; lives for the whole run.</summary>
public sealed class UpdateLocalizationManager : Behaviour
{
    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        Load();
    }

    public void Load() => Localization.Source.Reload();
}
