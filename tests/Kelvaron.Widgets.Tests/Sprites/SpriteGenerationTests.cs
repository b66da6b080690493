/*
 * Follows a sprite name from its description to its pixels and on to the draw list.
 * SpriteStyle.Describe turns a name into a kind, a shape and colours, and UIImageProvider paints
 * from the name, with a suffix after "|" asking for a variant. The last two tests put sprites into
 * a TestUi, step a frame and read the commands: icons come out as Sprite commands, a sliced frame
 * as rounded Rect commands. A partial radial fill reaches the provider through the same suffix in
 * the sprite name.
 */
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Widgets.Tests.Sprites;

public class SpriteGenerationTests
{
    [Theory]
    [InlineData("icon_gold")]
    [InlineData("icon_gemShape_pentagon")]
    [InlineData("icon_potion_3")]
    [InlineData("some_unknown_name")]
    public void The_same_name_gives_the_same_pixels_every_time(string name)
    {
        // Two providers and two atlas names are used, so equal pixels show that neither the
        // instance nor the atlas takes part in the painting, only the sprite name.
        var a = new UIImageProvider().GetSprite("IconAtlas1", name);
        var b = new UIImageProvider().GetSprite("OtherAtlas", name);
        Assert.Equal(a.Pixels, b.Pixels);
        Assert.Equal(IconPainter.DefaultSize, a.Width);
        // Index i % 4 == 3 picks out the alpha bytes. At least one must be above 200, so an
        // unknown name may not give a blank image.
        Assert.Contains(a.Pixels.Where((_, i) => i % 4 == 3), alpha => alpha > 200);
    }

    [Fact]
    public void Different_names_look_different()
    {
        var p = new UIImageProvider();
        Assert.NotEqual(p.GetSprite("a", "icon_exp").Pixels, p.GetSprite("a", "icon_box").Pixels);
    }

    /// <summary>
    /// The shape is compared only for icons. In the Frame, Plain and Empty rows Circle just fills
    /// the parameter and is not checked.
    /// </summary>
    [Theory]
    [InlineData("icon_gold", UISpriteKind.Icon, SpriteShape.Coin)]
    [InlineData("icon_diamond", UISpriteKind.Icon, SpriteShape.Gem)]
    [InlineData("icon_star", UISpriteKind.Icon, SpriteShape.Star)]
    [InlineData("icon_rank_2", UISpriteKind.Icon, SpriteShape.Star)]
    [InlineData("icon_rank_3_completed", UISpriteKind.Icon, SpriteShape.Star)]
    [InlineData("icon_lock", UISpriteKind.Icon, SpriteShape.Lock)]
    [InlineData("icon_plus", UISpriteKind.Icon, SpriteShape.Plus)]
    [InlineData("icon_towerKey", UISpriteKind.Icon, SpriteShape.Key)]
    [InlineData("icon_videoCoin", UISpriteKind.Icon, SpriteShape.Triangle)]
    [InlineData("icon_potion_hp", UISpriteKind.Icon, SpriteShape.Heart)]
    [InlineData("icon_potion_firebomb", UISpriteKind.Icon, SpriteShape.Star)]
    [InlineData("icon_potion_lightningbomb", UISpriteKind.Icon, SpriteShape.Star)]
    [InlineData("icon_potion_powersuper", UISpriteKind.Icon, SpriteShape.Sword)]
    [InlineData("btn_7", UISpriteKind.Frame, SpriteShape.Circle)]
    [InlineData("bg_rarity3", UISpriteKind.Frame, SpriteShape.Circle)]
    [InlineData("popup_bg", UISpriteKind.Frame, SpriteShape.Circle)]
    [InlineData("white", UISpriteKind.Plain, SpriteShape.Circle)]
    [InlineData("empty", UISpriteKind.Empty, SpriteShape.Circle)]
    public void Names_choose_kind_and_shape(string name, UISpriteKind kind, SpriteShape shape)
    {
        var d = SpriteStyle.Describe(name);
        Assert.Equal(kind, d.Kind);
        if (kind == UISpriteKind.Icon) Assert.Equal(shape, d.Shape);
    }

    [Fact]
    public void Rarity_frames_take_the_rarity_colour_and_atlases_have_every_sprite()
    {
        Assert.Equal(UIStyle.RarityColor(4), SpriteStyle.Describe("bg_rarity4").BorderColor);
        // The rarity's border is a ring over what lies under it.
        var border = SpriteStyle.Describe("border_rarity4");
        // A fill alpha of 0 leaves only the border visible, so the item beneath still shows
        // through.
        Assert.Equal((UISpriteKind.Frame, 0f), (border.Kind, border.Color.A));
        Assert.NotEqual(SpriteStyle.Describe("border_rarity2").BorderColor, border.BorderColor);
        var atlas = UIAtlas.Get("IconAtlas1");
        // The name is made up here, yet the atlas reports it, returns it and lists it. Code that
        // probes an atlas therefore gets a sprite for any such name, and only the empty name gives
        // null.
        Assert.True(atlas.HasSprite("icon_never_seen_before"));
        Assert.NotNull(atlas.GetSprite("icon_never_seen_before"));
        Assert.Contains("icon_never_seen_before", atlas.GetListOfSprites());
        Assert.Null(atlas.GetSprite(""));
    }

    [Fact]
    public void Variant_keys_give_grey_and_radial_images()
    {
        var p = new UIImageProvider();
        var full = p.GetSprite("", "icon_skill_1");
        var grey = p.GetSprite("", "icon_skill_1|g");
        // Finds a fully opaque pixel in the full image and turns its number into a byte offset.
        // The grey image is read at the same offset, where red and green must agree.
        int i = Enumerable.Range(0, full.Pixels.Length / 4).First(k => full.Pixels[k * 4 + 3] == 255) * 4;
        Assert.Equal(grey.Pixels[i], grey.Pixels[i + 1]);
        // The filled-sprite test further down gets this same r360:32:0 suffix from a FillAmount of
        // 0.5, so about half of the icon should remain.
        var half = p.GetSprite("", "icon_skill_1|r360:32:0");
        int opaqueFull = Enumerable.Range(0, full.Pixels.Length / 4).Count(k => full.Pixels[k * 4 + 3] > 0);
        int opaqueHalf = Enumerable.Range(0, half.Pixels.Length / 4).Count(k => half.Pixels[k * 4 + 3] > 0);
        // The bounds are 40 to 60 percent, not exactly half, because the icon's visible pixels
        // need not be spread evenly around its centre.
        Assert.InRange(opaqueHalf, opaqueFull * 0.4, opaqueFull * 0.6);
    }

    [Fact]
    public void Sprites_draw_icons_as_images_and_frames_as_rounded_rects()
    {
        using var ui = new TestUi();
        Assert.Same(UIImageProvider.Shared, ui.Host.Images);
        UITools.AddSprite(ui.CameraObject, UIAtlas.Get("IconAtlas1"), "icon_gold", 1);
        var frame = UITools.AddSprite(ui.CameraObject, null, "popup_bg", 0);
        frame.Type = UISpriteType.Sliced;
        frame.SetDimensions(300, 200);
        ui.Step();
        // Single also proves that the popup_bg frame adds no Sprite command: it is drawn by the
        // rects checked below.
        var sprite = Assert.Single(ui.Commands(DrawKind.Sprite));
        Assert.Equal(("IconAtlas1", "icon_gold"), (sprite.Atlas, sprite.Sprite));
        var rects = ui.Commands(DrawKind.Rect);
        Assert.Contains(rects, r => r.Radius > 0 && r.BorderWidth > 0 && r.Rect.Width == 300);
    }

    [Fact]
    public void Filled_sprites_crop_and_flip_through_the_uv_rect()
    {
        using var ui = new TestUi();
        var s = UITools.AddSprite(ui.CameraObject, null, "icon_exp", 1);
        s.SetDimensions(100, 20);
        s.Type = UISpriteType.Filled;
        s.FillDirection = UIFillDirection.Horizontal;
        s.FillAmount = 0.25f;
        ui.Step();
        var c = Assert.Single(ui.Commands(DrawKind.Sprite));
        // A quarter of the 100 wide widget is 25, and the UV width is cut to the same 0.25. Both
        // must shrink together, or the icon would be squeezed instead of cropped.
        Assert.Equal(25f, c.Rect.Width, 3);
        Assert.Equal(new Rect(0, 0, 0.25f, 1), c.Uv);

        s.Type = UISpriteType.Simple;
        s.Flip = UIFlip.Horizontally;
        ui.Step();
        // A horizontal flip starts at U = 1 and runs with width -1, so the image is read from
        // right to left while the widget's rect stays as it is.
        Assert.Equal(new Rect(1, 0, -1, 1), ui.Commands(DrawKind.Sprite)[0].Uv);

        s.Type = UISpriteType.Filled;
        s.FillDirection = UIFillDirection.Radial360;
        s.FillAmount = 0.5f;
        // The flip from the previous case is cleared because all three cases reuse one widget.
        s.Flip = UIFlip.Nothing;
        ui.Step();
        // A radial cut cannot be expressed by a UV rect, so it travels in the sprite name, as the
        // suffix that the provider understands.
        Assert.Equal("icon_exp|r360:32:0", ui.Commands(DrawKind.Sprite)[0].Sprite);
    }
}
