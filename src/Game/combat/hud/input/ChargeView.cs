namespace KV.Combat.Hud;

/// <summary>A skill's charges on its button: a segmented fill of the charges left plus the one recovering, and the count.</summary>
public sealed class ChargeView : Behaviour
{
    public const string TemplatePath = "UIPrefabs/Battle/SkillChargeView";

    public UISprite? cooldownSprite;
    public UISprite? mirrorSprite;
    public UISprite[] further = [];
    public UILabel? countLabel;
    public GameObject? wg_icon;
    public GameObject? alternative;

    public int MaximumCharges { get; private set; }

    public void SetUp(int charges, bool showIcon)
    {
        MaximumCharges = charges;
        var name = SegmentSpriteName(charges);
        if (cooldownSprite is not null) cooldownSprite.SpriteName = name;
        if (mirrorSprite is not null) mirrorSprite.SpriteName = name;
        wg_icon?.SetActive(showIcon);
        alternative?.SetActive(!showIcon);
        Show(charges, 0f);
    }

    public void Show(int charges, float progress)
    {
        if (cooldownSprite is not null) cooldownSprite.FillAmount = Math.Clamp(Fill(charges, progress, MaximumCharges), 0f, 1f);
        if (countLabel is not null) countLabel.Text = charges.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The fill for the charges left and the recovery of the next one (1 − its remaining part).</summary>
    public static float Fill(int charges, float progress, int maximum)
    {
        if (maximum <= 0) return 0f;
        var e = charges < maximum && progress <= 0f ? 0f : 1f - progress;
        return charges / (float)maximum + e / maximum;
    }

    /// <summary>"cd_1" below one segment, else "cd_{n}".</summary>
    public static string SegmentSpriteName(int segments) =>
        segments < 1 ? "cd_1" : string.Format(CultureInfo.InvariantCulture, "cd_{0}", segments);
}
