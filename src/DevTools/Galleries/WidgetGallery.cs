/*
 * Builds a static test scene on two UI cameras: a background, a title and three panels on layer 1,
 * and a modal popup on layer 2. Build calls one method per panel, and these share small factories
 * for framed panels, buttons, captions, toggles and bars. No state is kept in static fields;
 * callbacks hold their widgets through closures, so each Build call makes an independent set. Two
 * behaviours do the work that needs engine events: GalleryPulse animates the bars each frame, and
 * GalleryBackKey listens for the back key while the popup is active. The popup is built once, left
 * inactive, and then shown and hidden by ShowPopup and ClosePopup.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Widgets;

namespace Kelvaron.Desktop.Galleries;

/// <summary>
/// Developer scene with every widget kind: buttons, toggles, slider, progress bar, popup list, text input,
/// labels with markup and effects, generated icons and frames, tweens, a 200-row recycled scroll list and a
/// popup over a dimmed mask on the second UI layer.
/// </summary>
public static class WidgetGallery
{
    [SceneBuilder("WidgetGallery", developerOnly: true)]
    public static void Build(Scene scene)
    {
        // Both cameras must exist before the panels are built, because BuildControls hangs the
        // popup under the second one. The root of all three panels is the first camera's object.
        var cam = UITools.CreateUI(1, "Gallery UI");
        var popupCam = UITools.CreateUI(2, "Gallery Popup UI");
        var root = cam.GameObject;

        // Depth -100 keeps the background behind the panel frames, which sit at depth 0, and the
        // anchor ties its size to the camera.
        var bg = UITools.AddWidget<UITexture>(root, -100);
        bg.MainTexture = "Textures/BG/gallery";
        bg.SetAnchor(cam.Transform);

        var title = UITools.AddLabel(root, "[b]Widget gallery[/b]", UIStyle.TitleSize, 1);
        title.Pivot = UIPivot.TopLeft;
        title.Transform.LocalPosition = new Vector3(-610, 345, 0);
        title.Effect = UILabelEffect.Shadow;
        title.EffectDistance = new Vector2(2, 2);
        title.EffectColor = new Color(0, 0, 0, 0.6f);

        // The three panels are 400 wide and centred at x = -420, 0 and 420, which leaves a gap of
        // 20 between neighbours. Changing one width or centre means adjusting the others.
        BuildControls(root, popupCam);
        BuildList(root);
        BuildShowcase(root);
    }

    /// <summary>
    /// Returns the frame sprite so that callers can parent content to its object; child positions
    /// are then measured from the frame's centre.
    /// </summary>
    private static UISprite Panel(GameObject parent, string name, Vector2 centre, int w, int h, string caption)
    {
        var frame = UITools.AddSprite(parent, null, "panel_bg", 0);
        frame.GameObject.Name = name;
        frame.Type = UISpriteType.Sliced;
        frame.SetDimensions(w, h);
        frame.Transform.LocalPosition = new Vector3(centre, 0);
        var cap = UITools.AddLabel(frame.GameObject, caption, UIStyle.SubtitleSize, 2);
        cap.Pivot = UIPivot.TopLeft;
        // The frame's origin is its centre, so the top left corner is (-w/2, h/2), and the caption
        // is inset 18 right and 12 down. A 400 by 630 panel puts it at (-182, 303).
        cap.Transform.LocalPosition = new Vector3(-w / 2f + 18, h / 2f - 12, 0);
        cap.Color = UIStyle.Accent;
        return frame;
    }

    /// <summary>
    /// Puts sprite, collider, button and press scaling on one object, with the label as its child
    /// so that it scales along. The caller gets all three parts and adds its own click handler; the
    /// object is named after the initial text and keeps that name if the label changes later.
    /// </summary>
    private static (UISprite bg, UILabel label, UIButton button) Button(GameObject parent, string sprite, string text, Vector2 at, int w = 220, int h = 52)
    {
        var bg = UITools.AddSprite(parent, null, sprite, 3);
        bg.GameObject.Name = text;
        bg.Type = UISpriteType.Sliced;
        bg.SetDimensions(w, h);
        bg.Transform.LocalPosition = new Vector3(at, 0);
        // Added after SetDimensions so that the collider is made for the final size. Without a
        // collider the pointer has nothing to hit, and the button would get no hover or click.
        UITools.AddWidgetCollider(bg.GameObject);
        var button = bg.GameObject.AddComponent<UIButton>();
        bg.GameObject.AddComponent<UIButtonScale>();
        var label = UITools.AddLabel(bg.GameObject, text, UIStyle.BodySize, 4);
        label.Effect = UILabelEffect.Shadow;
        label.EffectColor = new Color(0, 0, 0, 0.5f);
        return (bg, label, button);
    }

    private static UILabel Caption(GameObject parent, string text, Vector2 at, int size = UIStyle.SmallSize)
    {
        var l = UITools.AddLabel(parent, text, size, 4);
        // The left pivot makes the text grow rightwards from the given point, so captions of
        // different lengths line up on the same x.
        l.Pivot = UIPivot.Left;
        l.Transform.LocalPosition = new Vector3(at, 0);
        l.Color = UIStyle.TextDim;
        return l;
    }

    private static void BuildControls(GameObject root, UICamera popupCam)
    {
        var panel = Panel(root, "Controls", new Vector2(-420, -25), 400, 630, "Controls").GameObject;

        int clicks = 0;
        var (_, clickLabel, clickButton) = Button(panel, "btn_green", "Clicks: 0", new Vector2(-60, 220));
        // The lambda captures the local counter, which therefore lives as long as the handler. The
        // increment comes before the text is built, so the first click shows "Clicks: 1".
        EventDelegate.Add(clickButton.OnClick, () => clickLabel.Text = "Clicks: " + ++clicks);
        var (_, _, disabled) = Button(panel, "btn_grey", "Disabled", new Vector2(120, 220), 120);
        disabled.IsEnabled = false;

        // Check box and a radio group.
        var check = Toggle(panel, new Vector2(-170, 150), group: 0, on: true);
        Caption(panel, "Check box", new Vector2(-140, 150));
        for (int i = 0; i < 3; i++)
        {
            // Sharing the non-zero group 1 makes these three exclusive, while the check box uses
            // group 0 and stands alone. They sit at x = -10, 50 and 110, and the first starts on,
            // so the group opens with exactly one choice.
            Toggle(panel, new Vector2(-10 + i * 60, 150), group: 1, on: i == 0);
        }
        _ = check;

        // Slider with its value.
        var sliderValue = Caption(panel, "Volume 50%", new Vector2(-170, 95));
        var slider = Bar<UISlider>(panel, new Vector2(0, 60), 340);
        // Set before the handler is attached, so the caption's initial "Volume 50%" has to match
        // this value by hand.
        slider.Value = 0.5f;
        // UIProgressBar.Current is the bar whose change is being reported, so it is read inside
        // the callback and nowhere else. Rounding before the cast avoids truncation: 0.678 shows
        // 68%, not 67%.
        EventDelegate.Add(slider.OnChange, () => sliderValue.Text = $"Volume {(int)MathF.Round(UIProgressBar.Current!.Value * 100)}%");

        // Progress bar and a radial cooldown driven every frame.
        Caption(panel, "Progress", new Vector2(-170, 15));
        var progress = Bar<UIProgressBar>(panel, new Vector2(0, -15), 340);
        var cooldown = UITools.AddSprite(panel, null, "icon_skill_fire", 5);
        cooldown.SetDimensions(40, 40);
        cooldown.Type = UISpriteType.Filled;
        cooldown.FillDirection = UIFillDirection.Radial360;
        cooldown.Transform.LocalPosition = new Vector3(150, 20, 0);
        // The component sits on the panel rather than on either widget, so one Update drives both
        // and stops when the panel is inactive.
        var pulse = panel.AddComponent<GalleryPulse>();
        pulse.Bar = progress;
        pulse.Cooldown = cooldown;

        // Popup list.
        Caption(panel, "Difficulty", new Vector2(-170, -70));
        var listBg = UITools.AddSprite(panel, null, "input_field", 3);
        listBg.Type = UISpriteType.Sliced;
        listBg.SetDimensions(200, 40);
        listBg.Transform.LocalPosition = new Vector3(70, -70, 0);
        UITools.AddWidgetCollider(listBg.GameObject);
        var popupList = listBg.GameObject.AddComponent<UIPopupList>();
        foreach (var item in new[] { "Normal", "Hard", "Hell", "[FF0000]Escaped[-]" }) popupList.AddItem(item);
        popupList.TextLabel = UITools.AddLabel(listBg.GameObject, "", UIStyle.BodySize, 4);
        // The starting choice is made without a change notification, and the label is then given
        // the same text directly. Both strings must name an item added above.
        popupList.Set("Normal", notify: false);
        popupList.TextLabel.Text = "Normal";

        // Text input with a character limit.
        Caption(panel, "Name", new Vector2(-170, -125));
        var inputBg = UITools.AddSprite(panel, null, "input_field", 3);
        inputBg.Type = UISpriteType.Sliced;
        inputBg.SetDimensions(200, 40);
        inputBg.Transform.LocalPosition = new Vector3(70, -125, 0);
        UITools.AddWidgetCollider(inputBg.GameObject);
        var input = inputBg.GameObject.AddComponent<UIInput>();
        input.Label = UITools.AddLabel(inputBg.GameObject, "", UIStyle.BodySize, 4);
        input.DefaultText = "Type (12 max)";
        // The hint text above quotes this number, so change the two together.
        input.CharacterLimit = 12;

        // The popup over a dimmed mask on the second UI layer.
        var popup = BuildPopup(popupCam);
        var (_, _, open) = Button(panel, "btn_blue", "Open popup", new Vector2(0, -200), 260);
        // The same popup object is reused for each opening, so ShowPopup has to reset whatever the
        // previous closing left behind.
        EventDelegate.Add(open.OnClick, () => ShowPopup(popup));
        Caption(panel, "Hover, press, drag and scroll everything.", new Vector2(-170, -265));
    }

    private static UIToggle Toggle(GameObject parent, Vector2 at, int group, bool on)
    {
        var box = UITools.AddSprite(parent, null, "toggle_bg", 3);
        box.Type = UISpriteType.Sliced;
        box.SetDimensions(36, 36);
        box.Transform.LocalPosition = new Vector3(at, 0);
        UITools.AddWidgetCollider(box.GameObject);
        // Group 0 gets the tick mark of a check box, and other groups get the dot of a radio
        // button.
        var mark = UITools.AddSprite(box.GameObject, null, group == 0 ? "icon_select" : "icon_dot_green", 4);
        mark.SetDimensions(28, 28);
        var t = box.GameObject.AddComponent<UIToggle>();
        t.Group = group;
        t.ActiveSprite = mark;
        t.StartsActive = on;
        // Sets the mark's visibility at once, so that it agrees with the starting state before the
        // toggle itself has run.
        mark.Alpha = on ? 1f : 0f;
        return t;
    }

    /// <summary>
    /// Builds a track with a fill on top and puts the bar component on the track. The type argument
    /// decides whether it can be operated: a UISlider also gets a collider and a thumb, while a
    /// plain UIProgressBar is display only.
    /// </summary>
    private static T Bar<T>(GameObject parent, Vector2 at, int width) where T : UIProgressBar, new()
    {
        var track = UITools.AddSprite(parent, null, "slider_bg", 3);
        track.Type = UISpriteType.Sliced;
        track.SetDimensions(width, 18);
        track.Transform.LocalPosition = new Vector3(at, 0);
        var fill = UITools.AddSprite(track.GameObject, null, "slider_fill", 4);
        fill.Type = UISpriteType.Filled;
        fill.SetDimensions(width, 18);
        var bar = track.GameObject.AddComponent<T>();
        bar.BackgroundWidget = track;
        bar.ForegroundWidget = fill;
        if (bar is UISlider)
        {
            var col = UITools.AddWidgetCollider(track.GameObject);
            // The touch area is larger than the 18-high track so that the thumb can be grabbed at
            // either end: a width of 340 gives 360 by 40. Automatic resizing is switched off next,
            // or the widget could shrink the collider back to its own size.
            col.Size = new Vector3(width + 20, 40, 0);
            track.AutoResizeBoxCollider = false;
            var knob = UITools.AddSprite(track.GameObject, null, "slider_thumb", 5);
            knob.Type = UISpriteType.Sliced;
            knob.SetDimensions(30, 30);
            bar.Thumb = knob.Transform;
        }
        return bar;
    }

    private static void BuildList(GameObject root)
    {
        var frame = Panel(root, "List", new Vector2(0, -25), 400, 630, "200 recycled rows").GameObject;
        var scrollGo = UITools.AddChild(frame, "Scroll View");
        scrollGo.Transform.LocalPosition = new Vector3(0, -20, 0);
        var panel = scrollGo.AddComponent<UIPanel>();
        panel.Depth = 5;
        panel.Clipping = UIClipping.SoftClip;
        // The window is 370 by 540 around the scroll view's origin, itself 20 below the frame's
        // centre. Its top is thus at 250 in the frame, clear of the caption at 303.
        panel.BaseClipRegion = new Vector4(0, 0, 370, 540);
        panel.ClipSoftness = new Vector2(4, 10);
        var view = scrollGo.AddComponent<UIScrollView>();
        view.Movement = UIScrollMovement.Vertical;

        var wrapGo = UITools.AddChild(scrollGo, "Wrap");
        // A 58-high row centred on this origin has its top edge at 269, just inside the clip edge
        // at 270.
        wrapGo.Transform.LocalPosition = new Vector3(0, 240, 0);
        var wrap = wrapGo.AddComponent<UIWrapContent>();
        wrap.ItemSize = 64;
        wrap.MinIndex = 0;
        wrap.MaxIndex = 199;
        // Maps each row object to its widgets, so the callback below needs no child lookups while
        // scrolling. A row object missing from the map would make that callback throw.
        var labels = new Dictionary<GameObject, (UILabel label, UISprite icon, UISprite frame)>();
        // Twelve rows at a pitch of 64 cover 768, more than the 540-high window, so spare rows are
        // outside the view to be moved and refilled. Too few would leave gaps while scrolling.
        for (int i = 0; i < 12; i++)
        {
            var row = UITools.AddSprite(wrapGo, null, "list_row", 1);
            row.GameObject.Name = "Row " + i;
            row.Type = UISpriteType.Sliced;
            row.SetDimensions(350, 58);
            UITools.AddWidgetCollider(row.GameObject);
            row.GameObject.AddComponent<UIButton>();
            // Passes drags that start on a row to the scroll view; the row's own collider receives
            // them first.
            row.GameObject.AddComponent<UIDragScrollView>();
            var rarity = UITools.AddSprite(row.GameObject, null, "bg_rarity1", 2);
            rarity.Type = UISpriteType.Sliced;
            rarity.SetDimensions(48, 48);
            rarity.Transform.LocalPosition = new Vector3(-140, 0, 0);
            var icon = UITools.AddSprite(row.GameObject, null, "icon_gold", 3);
            icon.SetDimensions(40, 40);
            icon.Transform.LocalPosition = new Vector3(-140, 0, 0);
            var label = UITools.AddWidget<UILabel>(row.GameObject, 3);
            label.Pivot = UIPivot.Left;
            label.SetDimensions(250, 40);
            label.Transform.LocalPosition = new Vector3(-100, 0, 0);
            label.Overflow = UILabelOverflow.ShrinkContent;
            label.Color = UIStyle.Text;
            labels[row.GameObject] = (label, icon, rarity);
        }
        // Paired by index with the names below, so both arrays need the same length and order.
        string[] icons = ["icon_gold", "icon_diamond", "icon_star", "icon_towerKey", "icon_stamina", "icon_dust", "icon_exp", "icon_box"];
        string[] names = ["Gold", "Diamond", "Star", "Tower key", "Stamina", "Dust", "Experience", "Chest"];
        // Fills a recycled row from its real index alone, so a row looks the same whenever it
        // scrolls back. Index 10 gives k = 2 and r = 4, hence "Row 11", "Star", rarity 4 and an
        // amount of 370 + 1 = 371.
        wrap.OnInitializeItem = (go, _, real) =>
        {
            var (label, icon, rarityFrame) = labels[go];
            // C# keeps the sign of the left operand in a remainder, so the second step brings k
            // into 0 to 7 for a negative index too: -3 becomes 5.
            int k = ((real % icons.Length) + icons.Length) % icons.Length;
            int r = real % 7 + 1;
            var rc = UIStyle.RarityColor(r).ToHex();
            // Only the name is coloured, because the [-] tag ends the rarity colour before the
            // amount. The amount stays within 1 to 1000.
            label.Text = $"Row {real + 1}  [{rc}]{names[k]}[-]  ×{(real * 37) % 1000 + 1}";
            icon.SpriteName = icons[k];
            rarityFrame.SpriteName = "bg_rarity" + r;
        };
    }

    private static void BuildShowcase(GameObject root)
    {
        var panel = Panel(root, "Showcase", new Vector2(420, -25), 400, 630, "Icons, text, tweens").GameObject;

        var gridGo = UITools.AddChild(panel, "Icons");
        gridGo.Transform.LocalPosition = new Vector3(-150, 230, 0);
        // Fifteen icons at five per line make three rows. Columns 75 apart from x = -150 end at
        // 150, which centres the grid in the panel.
        var grid = gridGo.AddComponent<UIGrid>();
        grid.CellWidth = 75;
        grid.CellHeight = 75;
        grid.MaxPerLine = 5;
        string[] icons = ["icon_gold", "icon_diamond", "icon_star", "icon_lock", "icon_plus", "icon_towerKey", "icon_stamina",
            "icon_potion_1", "icon_exp", "icon_box", "icon_quest", "icon_skill_5", "icon_bossToken", "icon_notify", "icon_arrow4"];
        foreach (var name in icons)
        {
            var s = UITools.AddSprite(gridGo, UIAtlas.Get("IconAtlas1"), name, 3);
            s.SetDimensions(60, 60);
        }

        var rarityGo = UITools.AddChild(panel, "Rarities");
        rarityGo.Transform.LocalPosition = new Vector3(-175, 15, 0);
        var table = rarityGo.AddComponent<UITable>();
        table.Padding = new Vector2(2, 2);
        for (int r = 1; r <= 7; r++)
        {
            var f = UITools.AddSprite(rarityGo, null, "bg_rarity" + r, 3);
            f.Type = UISpriteType.Sliced;
            f.SetDimensions(44, 44);
        }

        var markup = UITools.AddLabel(panel, "[FFD040]Gold[-] and [6FD0FF]diamonds[-], [b]bold[/b] text", UIStyle.BodySize, 4);
        markup.Transform.LocalPosition = new Vector3(0, -45, 0);
        var outline = UITools.AddLabel(panel, "OUTLINED 12,345", UIStyle.NumberSize, 4);
        outline.Transform.LocalPosition = new Vector3(0, -80, 0);
        outline.Effect = UILabelEffect.Outline8;
        outline.EffectColor = new Color(0.5f, 0.1f, 0.1f);
        outline.Color = new Color(1f, 0.9f, 0.5f);
        var wrapped = UITools.AddWidget<UILabel>(panel, 4);
        wrapped.SetDimensions(340, 60);
        wrapped.Transform.LocalPosition = new Vector3(0, -130, 0);
        wrapped.Overflow = UILabelOverflow.ShrinkContent;
        wrapped.Color = UIStyle.TextDim;
        wrapped.Text = "A longer body text wraps inside its box and shrinks when it would overflow, so texts never spill out.";

        var spinner = UITools.AddSprite(panel, null, "icon_star", 5);
        spinner.SetDimensions(64, 64);
        spinner.Transform.LocalPosition = new Vector3(-120, -220, 0);
        // One full turn takes three seconds. The end angle looks the same as the start, so the
        // loop restarts without a visible jump.
        var rot = TweenRotation.Begin(spinner.GameObject, 3f, new Vector3(0, 0, -360));
        rot.Style = UITweenStyle.Loop;

        var pulse = UITools.AddSprite(panel, null, "icon_diamond", 5);
        pulse.SetDimensions(64, 64);
        pulse.Transform.LocalPosition = new Vector3(0, -220, 0);
        var scale = TweenScale.Begin(pulse.GameObject, 0.8f, new Vector3(1.25f, 1.25f, 1));
        // PingPong runs the tween back from 1.25 to the starting scale, whereas Loop would snap
        // back at each end.
        scale.Style = UITweenStyle.PingPong;
        scale.Method = UITweenMethod.EaseInOut;

        var fade = UITools.AddSprite(panel, null, "icon_bossKey", 5);
        fade.SetDimensions(64, 64);
        fade.Transform.LocalPosition = new Vector3(120, -220, 0);
        var alpha = TweenAlpha.Begin(fade.GameObject, 1.2f, 0.15f);
        alpha.Style = UITweenStyle.PingPong;
        var color = TweenColor.Begin(fade.GameObject, 2f, new Color(1f, 0.5f, 0.5f));
        color.Style = UITweenStyle.PingPong;
    }

    private static GameObject BuildPopup(UICamera cam)
    {
        var popup = UITools.AddChild(cam.GameObject, "Popup");
        var panel = popup.AddComponent<UIPanel>();
        panel.Depth = 10;

        var mask = UITools.AddSprite(popup, null, "white", 0);
        mask.Color = new Color(0, 0, 0, 0.6f);
        mask.SetAnchor(cam.Transform);
        // The collider makes the mask catch clicks meant for the widgets behind it. It has no
        // click handler, so clicking the mask does not close the popup.
        UITools.AddWidgetCollider(mask.GameObject);

        var body = UITools.AddSprite(popup, null, "popup_bg", 1);
        // ShowPopup finds the body by this name and assumes it is there, so renaming it breaks
        // opening.
        body.GameObject.Name = "Body";
        body.Type = UISpriteType.Sliced;
        body.SetDimensions(520, 320);
        UITools.AddWidgetCollider(body.GameObject);
        var title = UITools.AddLabel(body.GameObject, "[b]A popup[/b]", UIStyle.TitleSize, 2);
        title.Transform.LocalPosition = new Vector3(0, 110, 0);
        var text = UITools.AddWidget<UILabel>(body.GameObject, 2);
        text.SetDimensions(440, 100);
        text.Transform.LocalPosition = new Vector3(0, 20, 0);
        text.Color = UIStyle.TextDim;
        text.Text = "It sits on the second UI layer over a dimmed mask that takes every click behind it.";
        var (_, _, close) = Button(body.GameObject, "btn_red", "Close", new Vector2(0, -105), 200);
        EventDelegate.Add(close.OnClick, () => ClosePopup(popup));
        // The back key closes it too, while it is open.
        popup.AddComponent<GalleryBackKey>().OnBack = () => ClosePopup(popup);
        // Deactivated last, once everything is wired. While the popup is inactive its
        // GalleryBackKey is unsubscribed, so the back key does nothing here.
        popup.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Fades out first and deactivates only when the tween finishes; deactivating at once would
    /// skip the fade.
    /// </summary>
    private static void ClosePopup(GameObject popup)
    {
        var fade = TweenAlpha.Begin(popup, 0.15f, 0f);
        fade.SetOnFinished(() => popup.SetActive(false));
    }

    private static void ShowPopup(GameObject popup)
    {
        // Activation comes first because tweens do not advance on an inactive object. The alpha is
        // then zeroed at once, so the popup does not flash at full opacity before the fade begins.
        popup.SetActive(true);
        var panel = popup.GetComponent<UIPanel>()!;
        panel.Alpha = 0f;
        var fade = TweenAlpha.Begin(popup, 0.2f, 1f);
        fade.From = 0f;
        // Drops the deactivation handler that ClosePopup may have left on the tween. If it stayed,
        // the popup would hide itself as soon as it had faded in.
        fade.OnFinished.Clear();
        var body = popup.Transform.Find("Body")!.GameObject;
        // The scale is reset on each opening, since the previous one ended at full size. Only the
        // body grows; the mask just fades and keeps covering the screen.
        body.Transform.LocalScale = new Vector3(0.85f, 0.85f, 1);
        var grow = TweenScale.Begin(body, 0.2f, Vector3.One);
        grow.Method = UITweenMethod.EaseOut;
    }
}

/// <summary>Runs <see cref="OnBack"/> when the back key is pressed while its object is active.</summary>
public sealed class GalleryBackKey : Behaviour
{
    /// <summary>
    /// Remembers the host subscribed to, so that OnDisable removes the handler from that same host
    /// and not from whichever is current by then.
    /// </summary>
    private EngineHost? _host;

    public Action? OnBack { get; set; }

    /// <summary>
    /// Each enable adds one handler and each disable removes it, so reopening the popup does not
    /// stack handlers.
    /// </summary>
    protected override void OnEnable()
    {
        _host = EngineHost.RequireCurrent();
        _host.Application.BackKey += Back;
    }

    protected override void OnDisable()
    {
        if (_host is not null) _host.Application.BackKey -= Back;
    }

    /// <summary>
    /// Reads OnBack at the moment of the key press, so it may be assigned after the component is
    /// enabled, as BuildPopup does. A null OnBack makes the key do nothing.
    /// </summary>
    private void Back() => OnBack?.Invoke();
}

/// <summary>Drives the gallery's progress bar and radial cooldown.</summary>
public sealed class GalleryPulse : Behaviour
{
    public UIProgressBar? Bar { get; set; }
    public UISprite? Cooldown { get; set; }

    /// <summary>
    /// Both values come from the engine's clock rather than from accumulated steps, so the frame
    /// rate does not affect their speed. Either target may be left null and is then skipped.
    /// </summary>
    protected override void Update()
    {
        float t = (float)EngineHost.RequireCurrent().Time.Time;
        // Maps the sine's -1 to 1 onto the bar's 0 to 1, starting from 0.5 at time zero; a full
        // swing takes 2π / 1.3, about 4.8 seconds.
        if (Bar is not null) Bar.Value = 0.5f + 0.5f * MathF.Sin(t * 1.3f);
        // Multiplication and remainder run left to right, so this is (t * 0.25) % 1: the dial
        // fills in four seconds and starts again from empty. At t = 5 it is 1.25 % 1 = 0.25.
        if (Cooldown is not null) Cooldown.FillAmount = t * 0.25f % 1f;
    }
}
