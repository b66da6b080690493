/*
 * Checks the small components that adapt widgets to a style or to the screen: text colour, text
 * size, icon size, background aspect, avatar and slider tween. Each test opens a PopupWorld first,
 * builds a bare object in code, adds the component under test and reads the result back from the
 * widget. The order matters: objects that need set-up are built inactive, given their fields, and
 * only then activated, so the component sees finished values when it wakes. Checks straight after
 * a call cover what happens at once, while those after w.Step() cover work done at start or over
 * frames.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Core.UI;

namespace Kelvaron.Game.Tests.Popups;

public class AdaptorsTests
{
    /// <summary>
    /// The object is returned inactive so that the caller can add and set up another component
    /// before SetActive(true) wakes them together.
    /// </summary>
    private static UILabel Label(Color color)
    {
        var go = new GameObject("label");
        go.SetActive(false);
        var label = go.AddComponent<UILabel>();
        label.Color = color;
        return label;
    }

    [Fact]
    public void A_text_colour_takes_the_style_colour_and_keeps_the_label_alpha()
    {
        using var w = new PopupWorld();
        var label = Label(new Color(0.2f, 0.2f, 0.2f, 0.5f));
        var colour = label.GameObject.AddComponent<TextColor>();
        label.GameObject.SetActive(true);
        colour.SetStyle(TextColorStyle.Green);
        // Red, green and blue come from the style as bytes over 255, so 115 becomes about 0.451.
        // The alpha stays the 0.5 given to the label, which differs from 1 so that an overwritten
        // alpha would show.
        Assert.Equal(new Color(115 / 255f, 230 / 255f, 115 / 255f, 0.5f), label.Color);
    }

    [Fact]
    public void An_unknown_colour_style_keeps_the_colour_up_to_eight_bit_rounding_and_a_new_one_applies_at_start()
    {
        using var w = new PopupWorld();
        var label = Label(new Color(0.3f, 0.6f, 0.9f, 1f));
        var colour = label.GameObject.AddComponent<TextColor>();
        // The cast gives a value outside the named styles, so the expected colour is the label's
        // own, passed through bytes: 0.6 × 255 is exactly 153, while the other two channels need
        // rounding.
        colour.style = (TextColorStyle)9;
        label.GameObject.SetActive(true);
        w.Step();
        // 0.3 and 0.9 fall on halves (76.5, 229.5), which go to the even neighbour.
        Assert.Equal(new Color(76 / 255f, 153 / 255f, 230 / 255f, 1f), label.Color);

        // Here the style is written to the field and SetStyle is not called, so the orange can
        // only come from the component's own start during the step.
        var other = Label(Color.White);
        other.GameObject.AddComponent<TextColor>().style = TextColorStyle.Orange;
        other.GameObject.SetActive(true);
        w.Step();
        Assert.Equal(new Color(1f, 166 / 255f, 51 / 255f, 1f), other.Color);
    }

    /// <summary>
    /// None and the unnamed value 7 both end at scale 1, the same as Default, so a style without a
    /// size of its own still gives a usable scale.
    /// </summary>
    [Theory]
    [InlineData(TextSizeStyle.Default, 1f)]
    [InlineData(TextSizeStyle.Title, 1.4f)]
    [InlineData(TextSizeStyle.SubInfo, 0.9f)]
    [InlineData(TextSizeStyle.PriceBig, 1.2f)]
    [InlineData(TextSizeStyle.None, 1f)]
    [InlineData((TextSizeStyle)7, 1f)]
    public void A_text_size_scales_its_object_by_the_style_size_over_100(TextSizeStyle style, float scale)
    {
        using var w = new PopupWorld();
        var go = new GameObject("label");
        // Starting from 3 shows that the style replaces the scale instead of multiplying it: Title
        // must end at 1.4, not 4.2.
        go.Transform.LocalScale = new Vector3(3, 3, 3);
        var size = go.AddComponent<TextSize>();
        Assert.Equal(TextSizeStyle.Default, size.style);
        size.SetStyle(style);
        Assert.Equal(new Vector3(scale), go.Transform.LocalScale);
    }

    /// <summary>
    /// Returned inactive for the same reason as Label, and with explicit dimensions, so a test can
    /// tell a size that was kept from one that was worked out.
    /// </summary>
    private static UISprite Icon(int width, int height, Vector3 scale)
    {
        var go = new GameObject("icon");
        go.SetActive(false);
        go.Transform.LocalScale = scale;
        var sprite = go.AddComponent<UISprite>();
        sprite.AtlasName = "IconAtlas";
        sprite.SpriteName = "icon_towerKey";
        sprite.SetDimensions(width, height);
        return sprite;
    }

    [Fact]
    public void An_icon_fits_its_height_keeping_proportions_or_only_goes_native_and_never_changes_its_scale()
    {
        using var w = new PopupWorld();
        // The native size is measured from a sprite with the same atlas and name, so the expected
        // sizes below follow the artwork and not fixed numbers.
        var native = Icon(10, 10, Vector3.One);
        native.MakePixelPerfect();
        var (nw, nh) = (native.Width, native.Height);

        // Free keeps the 33 × 17 the icon was built with, and size 0 with a fixed side means
        // native size. Otherwise the given side is exact and the other follows the native
        // proportions: a native 60 × 80 at height 48 would give 48 × 60 / 80 = 36 wide.
        var cases = new (AspectRatioSource Source, int Size, int Width, int Height)[]
        {
            (AspectRatioSource.Free, 0, 33, 17),
            (AspectRatioSource.BasedOnHeight, 0, nw, nh),
            (AspectRatioSource.BasedOnHeight, 48, (int)MathF.Round(48f * nw / nh), 48),
            (AspectRatioSource.BasedOnWidth, 30, 30, (int)MathF.Round(30f * nh / nw)),
        };
        foreach (var c in cases)
        {
            var icon = Icon(33, 17, new Vector3(2, 2, 1));
            var fit = icon.GameObject.AddComponent<AutoUpdateIconSize>();
            fit.aspectSource = c.Source;
            fit.size = c.Size;
            icon.GameObject.SetActive(true);
            w.Step();
            Assert.Equal((c.Width, c.Height), (icon.Width, icon.Height));
            // The uneven scale of 2, 2, 1 would reveal a fit made by scaling the transform instead
            // of changing the widget's dimensions.
            Assert.Equal(new Vector3(2, 2, 1), icon.Transform.LocalScale);
        }
    }

    /// <summary>
    /// The ratios are about 2.22, 1.78 and exactly 2. The last one is the boundary and still
    /// follows the height, so the comparison has to be strict.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, AspectRatioSource.BasedOnWidth)]
    [InlineData(1920, 1080, AspectRatioSource.BasedOnHeight)]
    [InlineData(2160, 1080, AspectRatioSource.BasedOnHeight)]
    public void A_background_follows_the_width_only_on_screens_wider_than_two_to_one(int width, int height, AspectRatioSource expected)
    {
        using var w = new PopupWorld();
        w.Host.Screen.Width = width;
        w.Host.Screen.Height = height;
        var go = new GameObject("bg");
        go.SetActive(false);
        var widget = go.AddComponent<UISprite>();
        go.AddComponent<AutoUpdateBackgroundSize>().widget = widget;
        // The screen size is set before this, and the check follows without a step, so the choice
        // of side has to be made during activation.
        go.SetActive(true);
        Assert.Equal(expected, widget.KeepAspectRatio);
    }

    [Fact]
    public void The_avatar_shows_its_picture_by_id_and_switches_its_dot_and_click_area()
    {
        using var w = new PopupWorld();
        var go = new GameObject("avatar");
        go.SetActive(false);
        var box = go.AddComponent<UIBoxCollider>();
        var sprite = new GameObject("sp").AddComponent<UISprite>();
        var dot = new GameObject("dot");
        var avatar = go.AddComponent<AvatarCont>();
        avatar.avatar = sprite;
        avatar.notifyDot = dot;
        go.SetActive(true);
        // The click area starts switched off, so an avatar takes clicks only after
        // SetClickable(true).
        Assert.False(box.Enabled);

        avatar.SetAvatar(7);
        avatar.SetNotify(false);
        avatar.SetClickable(true);
        Assert.Equal(("avatar_7", false, true), (sprite.SpriteName, dot.ActiveSelf, box.Enabled));

        // This avatar has no sprite, dot or collider. Nothing is asserted: the test passes if both
        // calls return without throwing.
        var bare = new GameObject("bare").AddComponent<AvatarCont>();
        bare.SetClickable(true);
        bare.SetNotify(true);
    }

    [Fact]
    public void A_slider_tween_sets_the_blend_of_its_ends_and_tells_the_listener()
    {
        using var w = new PopupWorld();
        var go = new GameObject("bar");
        var slider = go.AddComponent<UISlider>();
        var tween = go.AddComponent<TweenSlider>();
        var heard = new List<float>();
        tween.onChange = heard.Add;
        tween.from = 0f;
        tween.to = 1f;
        // Sampling directly needs no frames: a quarter of the way from 0 to 1 is 0.25, and the
        // listener must get that same value once.
        tween.Sample(0.25f, false);
        Assert.True(tween.mCached);
        Assert.Equal(0.25f, slider.Value, 5);
        Assert.Equal([0.25f], heard);

        tween.from = 0.2f;
        tween.to = 0.6f;
        tween.Duration = 0.5f;
        tween.ResetToBeginning();
        tween.PlayForward();
        // The steps have to outlast the 0.5 s duration, because the checks want the end value of
        // 0.6 in both the slider and the last call to the listener.
        w.Step(40);
        Assert.Equal(0.6f, slider.Value, 4);
        Assert.Equal(0.6f, heard[^1], 4);
    }
}
