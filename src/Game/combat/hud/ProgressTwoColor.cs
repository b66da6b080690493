namespace KV.Combat.Hud;

/// <summary>
/// A bar of two bands over one track: band 1 covers 0 … value, band 2 from … to (drawn from 0, so it is seen
/// beyond band 1). A band is drawn only when its two ends differ.
/// </summary>
public sealed class ProgressTwoColor : Behaviour
{
    public UISprite? band1, band2;
    private int width1, width2;

    protected override void Awake()
    {
        width1 = band1?.Width ?? 0;
        width2 = band2?.Width ?? 0;
    }

    public void SetFirst(float value) => Draw(band1, ref width1, 0f, value);

    public void SetSecond(float from, float to) => Draw(band2, ref width2, from, to);

    private static void Draw(UISprite? band, ref int fullWidth, float from, float to)
    {
        if (band is null) return;
        if (fullWidth == 0) fullWidth = band.Width;
        band.Enabled = from != to;
        if (band.Type == UISpriteType.Filled) band.FillAmount = to;
        else band.Width = Math.Max(band.MinWidth, (int)(Math.Clamp(to, 0f, 1f) * fullWidth));
    }
}
