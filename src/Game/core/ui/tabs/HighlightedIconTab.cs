using KV.Content.Templates;

namespace KV.Feature.IT;

/// <summary>
/// A tab on a plain "bg_44" plate with an icon and a "bg_select_2" highlight over the whole plate while it is the
/// chosen one.
/// </summary>
public abstract class HighlightedIconTab<T> : AbsTab<T>
{
    /// <summary>The gold of a chosen tab's frame, as the card shop's banner tabs show theirs.</summary>
    public static readonly Color Highlight = new(1f, 0.8f, 0.3f, 1f);

    public UISprite? selectedSprite;
    public UISprite? icon;

    /// <summary>Adds the hidden highlight over the background and the empty icon sprite at (<paramref name="iconX"/>, 0).</summary>
    protected void MapHighlightAndIcon(float iconX, int iconSize, string? iconAtlas = null)
    {
        if (background is not null)
        {
            selectedSprite = UiKit.Sprite(background.GameObject, "Selected", "bg_select_2", background.Width, background.Height, background.Depth + 1);
            selectedSprite.AtlasName = "AtlasElement";
            selectedSprite.Color = Highlight;
            selectedSprite.GameObject.SetActive(false);
        }
        icon = UiKit.Sprite(GameObject, "sp_icon", "empty", iconSize, iconSize, 10, iconX, 0, UISpriteType.Simple);
        if (iconAtlas is not null) icon.AtlasName = iconAtlas;
    }

    // The bar sizes the background after mapping; the highlight covers it edge to edge.
    public override void OnCreated()
    {
        if (background is not null) selectedSprite?.SetDimensions(background.Width, background.Height);
    }

    public override void OnChangeValue(bool isOn)
    {
        base.OnChangeValue(isOn);
        selectedSprite?.GameObject.SetActive(isOn);
    }

    public override KV.Core.UI.SpriteRef BgWhenActive() => new("bg_44", "AtlasElement", 0, true);
    public override KV.Core.UI.SpriteRef BgWhenDeactive() => new("bg_44", "AtlasElement", 0, true);
}
