/*
 * Builds the object trees of the title, loading, start-up fault and popup screens in code. Each
 * method marked with a Template path makes one tree under its own root and returns that root.
 * Where a screen has a view or popup component, it is added early, so that its methods can be
 * passed on as click handlers and its fields filled with the widgets as they are made. Dialog,
 * Body, Button, Cell and the small helpers at the end supply the pieces the popups share. Texts
 * are looked up through Term while a tree is built, so they are fixed at that moment unless
 * something writes them again.
 */
using KV.Core.Resources;
using KV.Feature.TT;

namespace KV.Content.Templates;

/// <summary>
/// The screens of the road from the title into play and the shared popups: the title, the loading screen, the
/// toast, the info, confirm, reward, multi-reward, level-up, busy, mask, feedback, settings and developer popups.
/// </summary>
public static class ScenesTemplates
{
    /// <summary>The layer of the loading screen: above the four UI layers, drawn by its own camera.</summary>
    public const int LoadingLayer = 31;

    /// <summary>
    /// The loading and fault screens both paint their backdrop in this colour, so the background
    /// stays the same if one appears over the other.
    /// </summary>
    private static readonly Color Ink = new(0.04f, 0.05f, 0.10f);
    private static readonly Color Ember = new(1f, 0.64f, 0.26f);

    // ---- the title ----

    [Template(UiPaths.TitleScenePopup)]
    private static GameObject Title()
    {
        var root = UiKit.Root("TitleScenePopup");
        var view = root.AddComponent<KV.Feature.TS.SceneView>();
        UiKit.Panel(root);

        // The ember coast at dusk, painted: sky, sea, cliffs and the last light (the night's colour beyond its edges).
        var beyond = Plain(root, "Night", 2600, 1600, 0);
        // Depth 0 at 2600 by 1600 puts this behind the 1280 by 720 coast, which sits at depth 1,
        // and fills what a window of another shape shows around the picture.
        beyond.Color = new Color(0.03f, 0.035f, 0.09f);
        var scene = Picture(root, "Coast", Kelvaron.Widgets.PicturePainter.TitleCoast, 1280, 720, 1, 0, 0);
        scene.Color = Color.White;
        // Embers drifting up off the cliffs, each a soft glowing mote.
        for (int i = 0; i < 18; i++)
        {
            // Multiplying by 137 and wrapping at 1200 scatters the embers without a random source,
            // so the title looks the same on each build. Ember 0 starts at x = -600, ember 8 at
            // 496, and ember 9 wraps round to -567. The start height works the same way with 53
            // and 120, which keeps it from -260 up to -141.
            var x = -600 + (i * 137 % 1200);
            int size = 10 + i % 3 * 4;
            var ember = Picture(root, "Ember" + i, Kelvaron.Widgets.ParticleImages.Ember, size, size, 4, x, -260 + (i * 53 % 120));
            ember.Color = Color.Lerp(Ember, Color.White, i % 4 * 0.1f) with { A = 0.8f };
            // The sideways drift depends on i % 4 and is +40, +15, -10 or -35, while the climb
            // takes 5 to 9 seconds. Neighbouring embers therefore neither run parallel nor loop in
            // step.
            var rise = TweenPosition.Begin(ember.GameObject, 5f + i % 5, new Vector3(x + 40 - (i % 4) * 25, 380, 0));
            rise.From = ember.Transform.LocalPosition;
            rise.Style = UITweenStyle.Loop;
            rise.Delay = i * 0.37f;
            // Duration and delay must equal those of the rise: the ember then reaches zero alpha
            // just as it reaches the top, which hides the jump back to the start of the loop.
            // Starting from 0.8 matches the alpha the ember was given above, so nothing flickers
            // when the delay runs out.
            var fade = TweenAlpha.Begin(ember.GameObject, 5f + i % 5, 0f);
            fade.From = 0.8f;
            fade.Style = UITweenStyle.Loop;
            fade.Delay = i * 0.37f;
        }
        var title = UiKit.Label(root, "Title", "KELVARON", 96, 10, 0, 150, 1000, 120, Ember);
        title.Effect = UILabelEffect.Shadow;
        title.EffectColor = new Color(0, 0, 0, 0.55f);
        title.EffectDistance = new Vector2(3, -4);
        title.FontStyle = UIFontStyle.Bold;
        title.ApplyGradient = true;
        title.GradientTop = new Color(1f, 0.86f, 0.5f);
        title.GradientBottom = new Color(0.95f, 0.5f, 0.18f);
        UiKit.Label(root, "Subtitle", Term("GAME_SUBTITLE", "Blades of the Ember Coast"), 26, 10, 0, 70, 800, 40, new Color(0.78f, 0.74f, 0.82f));
        var line = Plain(root, "Rule", 360, 2, 10, 0, 42);
        line.Color = Ember with { A = 0.6f };

        // Two lights over the cliffs, either side of the title.
        view.effectAnchors[0] = UiKit.Child(root, "LightAnchorLeft", -400, -80);
        // Both anchors are written by index, so the view must come with at least two slots, the
        // first for the left light and the second for the right.
        view.effectAnchors[1] = UiKit.Child(root, "LightAnchorRight", 400, -80);

        // The marker stands at the same point as the tap prompt below. Both are handed to the
        // view, and neither is hidden here.
        var waiting = UiKit.Child(root, "WaitingMarker", 0, -150);
        for (int i = 0; i < 3; i++)
        {
            var dot = Plain(waiting, "Dot" + i, 12, 12, 11, -22 + i * 22, 0);
            dot.Color = UIStyle.Text;
            // Each dot fades from full to a quarter alpha in half a second and back again. The
            // delays of 0, 0.17 and 0.34 seconds turn the three blinks into a ripple from left to
            // right.
            var blink = TweenAlpha.Begin(dot.GameObject, 0.5f, 0.25f);
            blink.From = 1f;
            blink.Style = UITweenStyle.PingPong;
            blink.Delay = i * 0.17f;
        }
        view.waitingMarker = waiting;

        var tap = UiKit.Label(root, "TapToStart", Term("TAP_TO_START", "Tap to start"), 34, 11, 0, -150, 700, 56);
        tap.FontStyle = UIFontStyle.Bold;
        tap.Effect = UILabelEffect.Shadow;
        tap.EffectColor = new Color(0, 0, 0, 0.5f);
        view.lbTapToStart = tap;
        var version = UiKit.Label(root, "Version", string.Empty, UIStyle.SmallSize, 11, 0, 0, 400, 24, UIStyle.TextDim);
        version.Alignment = UITextAlignment.Right;
        version.Pivot = UIPivot.BottomRight;
        // Placed only after the pivot is changed, so the coordinates mean the label's bottom-right
        // corner: 20 px in from the right and 12 px up from the bottom of a 1280 by 720 screen,
        // whose corner is at (640, -360).
        version.Transform.LocalPosition = new Vector3(620, -348, 0);
        view.lbVersion = version;
        return root;
    }

    // ---- the loading screen ----

    [Template(KV.Feature.LS.SceneView.AssetPath)]
    private static GameObject Loading()
    {
        var root = UiKit.Root("LoadingView");
        root.Layer = LoadingLayer;
        root.AddComponent<UIRoot>();
        var camera = root.AddComponent<UICamera>();
        // The fault screen uses the same layer with depth 210, so its camera draws after this one
        // and covers the loading screen when both exist.
        camera.Depth = 200;
        var view = root.AddComponent<KV.Feature.LS.SceneView>();
        // A tap area over the whole window on the topmost UI camera: clicks made while loading hit nothing else.
        var blocker = UiKit.Child(root, "InputBlocker").AddComponent<UIBoxCollider>();
        blocker.Size = new Vector3(100_000, 100_000, 0);
        var container = UiKit.Child(root, "container");
        // Only the container starts hidden. The view and the input blocker hang on the root
        // outside it, so they stay active while the picture is off; moving the blocker into the
        // container would tie it to the container's visibility.
        container.SetActive(false);
        UiKit.Panel(container);
        view.Container = container;

        var back = Plain(container, "Backdrop", 2600, 1600, 0);
        back.Color = Ink;

        var tip = UiKit.Sprite(container, "TipPanel", "bg_tip_panel", 640, 200, 2, 0, 130);
        var iconBack = UiKit.Sprite(tip.GameObject, "IconFrame", "bg_rarity3", 120, 120, 3, -236, 0);
        var icon = UiKit.Sprite(iconBack.GameObject, "Icon", "icon_potion_hp", 84, 84, 4, 0, 0, UISpriteType.Simple);
        view.tipIcon = icon;
        // The texts are 440 wide around x = 70, so they run from -150 to 290. The icon frame ends
        // at -176, which leaves a 26 px gap, and the panel's right edge is at 320.
        var tipCaption = UiKit.Label(tip.GameObject, "TipCaption", "TIP", UIStyle.SmallSize, 4, 70, 62, 440, 24, UIStyle.TextDim);
        tipCaption.Alignment = UITextAlignment.Left;
        var name = UiKit.Label(tip.GameObject, "TipName", string.Empty, 30, 4, 70, 24, 440, 42, UIStyle.Accent);
        name.Alignment = UITextAlignment.Left;
        name.FontStyle = UIFontStyle.Bold;
        view.lbTipName = name;
        var desc = UiKit.Label(tip.GameObject, "TipDescription", string.Empty, UIStyle.BodySize, 4, 70, -40, 440, 70);
        desc.Alignment = UITextAlignment.Left;
        desc.Overflow = UILabelOverflow.ShrinkContent;
        view.lbTipDescription = desc;

        const int barWidth = 880;
        var loadingLabel = UiKit.Label(container, "Loading", Term("LOADING", "Loading"), 22, 3, 0, -150, 400, 32, UIStyle.TextDim);
        view.lbLoading = loadingLabel;
        UiKit.Sprite(container, "BarBack", "bar_bg_track", barWidth, 30, 3, 0, -190);
        var fill = UiKit.Sprite(container, "BarFill", "bar_fill_orange", barWidth - 8, 22, 4, 0, -190);
        fill.Pivot = UIPivot.Left;
        // With a left pivot the bar grows to the right from a fixed edge. The position is set
        // after the pivot and gives that edge: -(880 - 8) / 2 = -436, which is 4 px inside the
        // track's own edge at -440.
        fill.Transform.LocalPosition = new Vector3(-(barWidth - 8) / 2f, -190, 0);
        view.barFill = fill;
        // The view needs the full width, 872 px here, to turn progress into a bar width. It must
        // stay equal to the width the fill sprite was made with.
        view.barFillWidth = barWidth - 8;
        var percent = UiKit.Label(container, "Percent", "0%", 28, 5, 0, -236, 200, 40);
        percent.FontStyle = UIFontStyle.Bold;
        view.lbPercent = percent;
        return root;
    }

    // ---- a start-up that cannot go on ----

    [Template(KV.ES.StartupFault.AssetPath)]
    private static GameObject StartupFault()
    {
        var root = UiKit.Root("StartupFaultView");
        root.Layer = LoadingLayer;
        root.AddComponent<UIRoot>();
        var camera = root.AddComponent<UICamera>();
        camera.Depth = 210;
        UiKit.Panel(root);
        var back = Plain(root, "Backdrop", 2600, 1600, 0);
        back.Color = Ink;
        var frame = UiKit.Sprite(root, "Frame", "bg_tip_panel", 900, 300, 1, 0, 10);
        frame.Color = new Color(0.55f, 0.22f, 0.2f);
        var title = UiKit.Label(root, "Title", KV.ES.StartupFault.Title, UIStyle.TitleSize, 2, 0, 100, 820, 56, Ember);
        title.FontStyle = UIFontStyle.Bold;
        // No view component is attached to this screen, so the label can be reached only through
        // the tree, under the name "Message". Keep that name in step with whatever looks it up.
        var message = UiKit.Label(root, "Message", string.Empty, UIStyle.BodySize, 2, 0, -10, 820, 140);
        message.Overflow = UILabelOverflow.ShrinkContent;
        // This text is a literal and does not go through Term, so showing it does not depend on
        // the localized terms.
        UiKit.Label(root, "Hint", "Close the window to quit.", UIStyle.SmallSize, 2, 0, -110, 820, 30, UIStyle.TextDim);
        return root;
    }

    // ---- the shared popups ----

    [Template(UiPaths.TooltipPopup)]
    private static GameObject Tooltip()
    {
        var root = UiKit.Root("TooltipPopup");
        var popup = root.AddComponent<TooltipP>();
        UiKit.Panel(root, 60);
        var anchor = UiKit.Child(root, "Anchor").AddComponent<UIWidget>();
        anchor.SetDimensions(1280, 720);
        var moving = UiKit.Child(root, "Moving").AddComponent<UIWidget>();
        moving.SetDimensions(600, 76);
        // Ties the bottom edge of the moving part to half the height of the 1280 by 720 anchor, so
        // the tooltip rests just above the middle of the screen.
        moving.BottomAnchor.Set(anchor.Transform, 0.5f, 0);
        var frame = UiKit.Sprite(moving.GameObject, "Frame", "bg_tooltip_frame", 600, 76, 1);
        frame.Color = new Color(0.16f, 0.18f, 0.26f, 0.96f);
        var label = UiKit.Label(frame.GameObject, "Text", string.Empty, UIStyle.BodySize, 2, 0, 0, 560, 60);
        var fade = frame.GameObject.AddComponent<TweenAlpha>();
        fade.From = 0f;
        fade.To = 1f;
        // The curve below is spread over this time: 0.22 s to appear, held until about 1.85 s,
        // then 0.35 s to vanish. At t = 0.92, for example, it gives 0.08 / 0.16 = 0.5, half alpha.
        // Because the curve itself comes back to 0, the tooltip ends invisible although To is 1.
        fade.Duration = 2.2f;
        fade.IgnoreTimeScale = true;
        // In for a tenth of the time, held, out over the last sixth.
        fade.Curve = t => t < 0.1f ? t / 0.1f : t < 0.84f ? 1f : Math.Max(0f, (1f - t) / 0.16f);
        // Left off so that building the tree does not play the fade; the popup gets it as
        // playTween and has to start it.
        fade.Enabled = false;
        popup.frame = frame;
        popup.label = label;
        popup.moving = moving;
        popup.playTween = fade;
        return root;
    }

    /// <summary>
    /// A message with a single OK button. The close button and OK go to different handlers of the
    /// popup, so the two ways out can be told apart.
    /// </summary>
    [Template(UiPaths.InfoPopup)]
    private static GameObject Info()
    {
        var root = UiKit.Root("InfoPopup");
        var popup = root.AddComponent<InfoPopup>();
        popup.lbTitle = Dialog(root, 680, 400, popup.OnCloseClicked);
        popup.lbText = Body(root, 600, 190, 10);
        Button(root, "btn_confirm", Term("BTN_OK", "OK"), "btn_confirm_green", 0, -140, popup.OnConfirmClicked);
        return root;
    }

    /// <summary>
    /// A question with two answers. Both captions are built empty and their labels handed to the
    /// popup, so the text has to be set before it is shown. The close button calls Close and not
    /// the cancel handler.
    /// </summary>
    [Template(UiPaths.ConfirmPopup)]
    private static GameObject Confirm()
    {
        var root = UiKit.Root("ConfirmPopup");
        var popup = root.AddComponent<TwoButtonPopup>();
        popup.lbTitle = Dialog(root, 680, 400, popup.Close);
        popup.lbText = Body(root, 600, 180, 16);
        // Buttons are 220 wide by default, so at x = 130 and -130 they cover 20 to 240 and -240 to
        // -20, with 40 px between them.
        var confirm = Button(root, "btn_confirm", string.Empty, "btn_confirm_green", 130, -140, popup.OnConfirmClicked);
        var cancel = Button(root, "btn_cancel", string.Empty, "btn_cancel_grey", -130, -140, popup.OnCancelClicked);
        popup.btnConfirm = confirm.GameObject;
        popup.btnCancel = cancel.GameObject;
        // Relies on UiKit.Button naming its caption child "Label". If that name changes, Find
        // returns null and building this popup throws here, and on the next line likewise.
        popup.lbConfirm = confirm.Transform.Find("Label")!.GameObject.GetComponent<UILabel>();
        popup.lbCancel = cancel.Transform.Find("Label")!.GameObject.GetComponent<UILabel>();
        return root;
    }

    [Template(UiPaths.AskForFeedbackPopup)]
    private static GameObject Feedback()
    {
        var root = UiKit.Root("AskForFeedbackPopup");
        var popup = root.AddComponent<FeedBackPopup>();
        // Dialog needs a handler for its close button, so it gets an empty one. The returned title
        // label is used only to set its text.
        Dialog(root, 640, 360, static _ => { }).Text = Term("FEEDBACK", "Enjoying the game?");
        // The popup wires its closers itself: the dim around the dialog, the dialog's close button and its buttons.
        popup.closeArea = root.Transform.Find("Mask")?.GameObject;
        // The names "Mask" and "btn_close" are those Dialog gives its parts. A rename there would
        // leave these two fields null without an error, so change both places together.
        popup.btnClose = root.Transform.Find("btn_close")?.GameObject;
        Body(root, 560, 150, 10).Text = Term("ASK_FOR_FEEDBACK", "Tell us what you think.");
        popup.buttonTable = Table(UiKit.Child(root, "ButtonTable", 0, -120), 2, UIPivot.Center, new Vector2(30, 0));
        return root;
    }

    /// <summary>A table of <paramref name="columns"/> centred cells on <paramref name="go"/>.</summary>
    private static UITable Table(GameObject go, int columns, UIPivot pivot, Vector2 padding)
    {
        var table = go.AddComponent<UITable>();
        table.Columns = columns;
        table.Pivot = pivot;
        table.CellAlignment = UIPivot.Center;
        table.Padding = padding;
        return table;
    }

    /// <summary>
    /// Shows any number of rewards in a scrolling table. The popup gets a function that makes
    /// cells, not ready cells, so it can create as many as a reward list needs.
    /// </summary>
    [Template(UiPaths.MultiRewardPopup)]
    private static GameObject MultiReward()
    {
        var root = UiKit.Root("MultiRewardPopup");
        var popup = root.AddComponent<MultiRewardPopup>();
        Dialog(root, 820, 520, popup.Close).Text = Term("REWARDS", "Rewards");
        var scroll = UiKit.Child(root, "Scroll", 0, -10);
        var panel = UiKit.Panel(scroll, 1);
        panel.Clipping = UIClipping.SoftClip;
        // The region is centre x, centre y, width and height, so its top edge is at 165. The table
        // hangs from its top pivot at 155, which leaves 10 px above the first row. Five cells of
        // 120 px take 600 of the 760, and the rest is room for padding.
        panel.BaseClipRegion = new Vector4(0, 0, 760, 330);
        var view = scroll.AddComponent<UIScrollView>();
        view.Movement = UIScrollMovement.Vertical;
        view.DisableDragIfFits = true;
        popup.scrollView = view;
        var list = UiKit.Child(scroll, "Table", 0, 155);
        var table = list.AddComponent<UITable>();
        table.Columns = 5;
        table.Pivot = UIPivot.Top;
        table.CellAlignment = UIPivot.Center;
        table.Padding = new Vector2(10, 10);
        popup.table = table;
        // The cell is made at (0, 0) because the table decides the positions. The bonus marker is
        // built into each of these cells, but hidden.
        popup.makeCell = parent => Cell(parent.GameObject, 120, 3, 0, 0, withBonus: true);
        Button(root, "btn_ok", Term("BTN_OK", "OK"), "btn_confirm_green", 0, -205, popup.Close);
        return root;
    }

    [Template(UiPaths.LevelUpPopup)]
    private static GameObject LevelUp()
    {
        var root = UiKit.Root("LevelUpPopup");
        var popup = root.AddComponent<KV.Feature.LU.Popup>();
        Dialog(root, 600, 540, popup.Close).Text = Term("LEVEL_UP", "Level up!");
        // Shares its position with the level number, so an effect placed here is centred on it.
        popup.wg_fx = UiKit.Child(root, "wg_fx", 0, 105);
        var level = UiKit.Label(root, "NewLevel", string.Empty, 72, 5, 0, 105, 300, 90, UIStyle.Accent);
        level.FontStyle = UIFontStyle.Bold;
        level.Effect = UILabelEffect.Shadow;
        popup.lbNewLevel = level;
        UiKit.Label(root, "PowerCaption", Term("POWER", "Power"), UIStyle.SmallSize, 5, 0, 42, 300, 24, UIStyle.TextDim);
        popup.lbPowerBefore = UiKit.Label(root, "PowerBefore", string.Empty, UIStyle.NumberSize, 5, -110, 10, 180, 34, UIStyle.TextDim);
        UiKit.Sprite(root, "Arrow", "icon_arrow_next", 30, 30, 5, 0, 10, UISpriteType.Simple);
        popup.lbPowerAfter = UiKit.Label(root, "PowerAfter", string.Empty, UIStyle.NumberSize, 5, 110, 10, 180, 34, new Color(0.5f, 0.92f, 0.5f));
        var rewards = UiKit.Child(root, "Rewards", 0, -30);
        popup.rewardTable = Table(rewards, 3, UIPivot.Top, new Vector2(12, 0));
        // The number of cells is fixed by RewardSlots and they are made in advance, so the popup
        // fills these and does not create its own. With three columns, a fourth slot would start a
        // second row and come down towards the advice text.
        for (int i = 0; i < KV.Feature.LU.Popup.RewardSlots; i++) popup.itemViews.Add(Cell(rewards, 104, 3, 0, 0));
        var advice = UiKit.Label(root, "Advice", string.Empty, UIStyle.SmallSize, 5, 0, -165, 540, 52, UIStyle.Accent);
        advice.Overflow = UILabelOverflow.ShrinkContent;
        popup.lbAdvice = advice;
        Button(root, "btn_ok", Term("BTN_OK", "OK"), "btn_confirm_green", 0, -225, popup.Close);
        return root;
    }

    [Template(UiPaths.WaitingResponsePopup)]
    private static GameObject Waiting()
    {
        var root = UiKit.Root("WaitingResponsePopup");
        var popup = root.AddComponent<WaitCallbackPopup>();
        UiKit.Panel(root, 80);
        // The visible parts hang under this child and not on the root, so the popup can switch
        // them off together while its own object stays active.
        var content = UiKit.Child(root, "Content");
        var dim = Plain(content, "Dim", 4000, 4000, 0);
        dim.Color = new Color(0, 0, 0, 0.5f);
        // The collider is as large as the dim picture, so while the content is active clicks land
        // here and not on the screens beneath.
        dim.GameObject.AddComponent<UIBoxCollider>().Size = new Vector3(4000, 4000, 0);
        UiKit.Sprite(content, "Box", "bg_popup_frame", 360, 130, 1);
        var spinner = UiKit.Sprite(content, "Spinner", "icon_loading_ring", 40, 40, 2, -130, 0, UISpriteType.Simple);
        // A full turn ends in the position it started from, so the loop has no visible jump. The
        // negative angle turns the ring clockwise.
        var spin = TweenRotation.Begin(spinner.GameObject, 1f, new Vector3(0, 0, -360));
        spin.Style = UITweenStyle.Loop;
        popup.lbMessage = UiKit.Label(content, "Message", "...", UIStyle.BodySize, 2, 20, 16, 250, 34);
        popup.lbCountdown = UiKit.Label(content, "Countdown", string.Empty, UIStyle.SmallSize, 2, 20, -22, 250, 26, UIStyle.TextDim);
        popup.effectParent = UiKit.Child(content, "EffectParent", 0, -50);
        popup.content = content;
        return root;
    }

    // ---- pieces ----

    /// <summary>The dialog look: a dimmed, input-blocking backdrop, a framed panel, the title and a close button; returns the title label.</summary>
    public static UILabel Dialog(GameObject root, int width, int height, Action<GameObject> onClose)
    {
        // Dialog puts the panel on the root itself, so its callers do not add one. Depths run from
        // -2 for the mask through 0 for the frame, 1 for the header and 2 for texts up to 3 for
        // buttons; anything a caller adds has to fit into that order.
        UiKit.Panel(root);
        var dim = Plain(root, "Mask", 4000, 4000, -2);
        dim.Color = new Color(0, 0, 0, 0.55f);
        dim.GameObject.AddComponent<UIBoxCollider>().Size = new Vector3(4000, 4000, 0);
        var frame = UiKit.Sprite(root, "Background", "bg_popup_frame", width, height, 0);
        // The frame has a collider of its own, so a click on an empty part of the dialog hits the
        // frame and not the mask behind it. This matters where the mask closes the popup, as in
        // the feedback popup.
        frame.GameObject.AddComponent<UIBoxCollider>().Size = new Vector3(width, height, 0);
        // The header is 64 high and centred 44 px below the top edge, which leaves 12 px above it,
        // the same as at each side. In a dialog 400 high it is centred at y = 156 and covers 124
        // to 188.
        var header = UiKit.Sprite(root, "Header", "header_popup", width - 24, 64, 1, 0, height / 2f - 44);
        header.Color = new Color(0.24f, 0.27f, 0.38f);
        // The title is 170 px narrower than the dialog to stay clear of the close button. At width
        // 680 it reaches x = 255, and the 50 px button centred at 294 begins at 269.
        var title = UiKit.Label(root, "Title", string.Empty, UIStyle.TitleSize, 2, 0, height / 2f - 44, width - 170, 48, UIStyle.Accent);
        title.FontStyle = UIFontStyle.Bold;
        Button(root, "btn_close", "X", "btn_close_red", width / 2f - 46, height / 2f - 44, onClose, 50, 50);
        return title;
    }

    /// <summary>A wrapped body text in the middle of a dialog.</summary>
    public static UILabel Body(GameObject root, int width, int height, float y)
    {
        var body = UiKit.Label(root, "Text", string.Empty, UIStyle.BodySize, 2, 0, y, width, height);
        // Long or translated texts are made smaller to fit the box, so they do not run over the
        // buttons below.
        body.Overflow = UILabelOverflow.ShrinkContent;
        return body;
    }

    /// <summary>A button that scales as it is pressed and runs <paramref name="onClick"/>.</summary>
    public static UISprite Button(GameObject parent, string name, string caption, string sprite, float x, float y,
        Action<GameObject> onClick, int width = 220, int height = 64)
    {
        var button = UiKit.Button(parent, name, caption, width, height, 3, x, y, sprite);
        var scale = button.GameObject.AddComponent<UIButtonScale>();
        // Scaling the button's own transform takes the caption along, since the caption is its
        // child.
        scale.TweenTarget = button.Transform;
        UiKit.OnClick(button.GameObject, onClick);
        return button;
    }

    /// <summary>The item cell as its own asset, at the size screens place it.</summary>
    [Template(UiPaths.ItemView)]
    private static GameObject ItemViewAsset()
    {
        var root = UiKit.Root("ItemView");
        // The frame sits on the root itself, where Cell makes it a child of the given parent. That
        // is why the sprite is set up by hand here; after that both go through Dress, so the two
        // kinds of cell have the same parts.
        var frame = root.AddComponent<UISprite>();
        frame.AtlasName = "IconAtlas";
        frame.SpriteName = "bg_rarity1";
        frame.Type = UISpriteType.Sliced;
        frame.Depth = 3;
        frame.SetDimensions(ItemView.DesignSize, ItemView.DesignSize);
        Dress(frame, ItemView.DesignSize, 3, withBonus: false);
        return root;
    }

    /// <summary>
    /// An item cell: the rarity frame with its tap area, the icon, the quantity and bottom-left texts, the grade
    /// badge, the stars, the set icon, the overlay, the badge, the selection mark, the skill picture and, when
    /// asked, a hidden first-time bonus marker.
    /// </summary>
    public static ItemView Cell(GameObject parent, int size, int depth, float x, float y, bool withBonus = false)
    {
        var frame = UiKit.Sprite(parent, "ItemView", "bg_rarity1", size, size, depth, x, y);
        return Dress(frame, size, depth, withBonus);
    }

    /// <summary>How much smaller than the frame the rarity border is drawn.</summary>
    public const int BorderInset = 8;

    /// <summary>How far the cell's bottom-left text starts inside its frame.</summary>
    public const int BottomLeftInset = 8;

    /// <summary>
    /// Everything is placed from the size argument and not measured from the frame, so it must be
    /// the size the frame already has. The parts use depths from depth + 1 to depth + 5, which
    /// neighbours in the same panel should leave free.
    /// </summary>
    private static ItemView Dress(UISprite frame, int size, int depth, bool withBonus)
    {
        var go = frame.GameObject;
        go.AddComponent<UIBoxCollider>().Size = new Vector3(size, size, 0);
        // The cell's collider catches the press, so a drag that begins on a cell has to be passed
        // on to the scroll view around it; without this a list could be dragged only by its gaps.
        go.AddComponent<UIDragScrollView>();
        var cell = go.AddComponent<ItemView>();
        cell.sp_frame = frame;
        cell.sp_border = UiKit.Sprite(go, "Border", "border_rarity1", size - BorderInset, size - BorderInset, depth + 1, 0, 0);
        // The integer arithmetic relies on multiplying first: 104 * 2 / 3 gives 69, while 2 / 3 on
        // its own would be 0.
        cell.sp_icon = UiKit.Sprite(go, "Icon", "icon_reward", size * 2 / 3, size * 2 / 3, depth + 1, 0, ItemView.IconLift, UISpriteType.Simple);
        var quantity = UiKit.Label(go, "Quantity", string.Empty, UIStyle.SmallSize, depth + 2, 0, -size / 2f + 16, size - 12, 24);
        quantity.Effect = UILabelEffect.Outline;
        quantity.Alignment = UITextAlignment.Right;
        cell.lb_bottomCenter = quantity;
        // Inset from the frame's edge, so the outlined text stays inside the border.
        var left = UiKit.Label(go, "BottomLeft", string.Empty, UIStyle.SmallSize, depth + 2, -size / 4f + BottomLeftInset / 2f, -size / 2f + 16, size / 2 - BottomLeftInset, 22);
        // In a 120 px cell the box above is 52 wide and centred at x = -26, so it runs from -52 to
        // 0: it starts 8 px inside the frame's edge at -60 and stops at the middle.
        left.Effect = UILabelEffect.Outline;
        left.Alignment = UITextAlignment.Left;
        cell.lb_bottomLeft = left;
        var grade = UiKit.Label(go, "Grade", string.Empty, UIStyle.SmallSize, depth + 3, -size / 2f + 18, size / 2f - 14, 34, 22, UIStyle.Accent);
        grade.Effect = UILabelEffect.Outline;
        cell.lb_grade = grade;
        var extra = UiKit.Label(go, "Extra", string.Empty, UIStyle.SmallSize, depth + 3, 0, size / 2f - 14, size - 12, 22);
        extra.Effect = UILabelEffect.Outline;
        cell.lb_extra = extra;
        // The stars stand on the inside of the rarity border (14 px high, 3 px clear of its edge), not on it.
        var starRow = UiKit.Child(go, "Stars", 0, -size / 2f + BorderInset / 2f + 3 + 7);
        var starGrid = starRow.AddComponent<UIGrid>();
        // Equal to the width of a star, so the stars stand edge to edge and six of them take 84
        // px.
        starGrid.CellWidth = 14;
        starGrid.Arrangement = UIGridArrangement.Horizontal;
        for (var i = 0; i < 6; i++) UiKit.Sprite(starRow, "Star" + i, "icon_star", 14, 14, depth + 3, 0, 0, UISpriteType.Simple);
        // A centre pivot keeps a row of fewer than six stars in the middle of the cell when the
        // grid lays it out.
        starGrid.Pivot = UIPivot.Center;
        var starView = starRow.AddComponent<ItemStarView>();
        starView.grid = starGrid;
        cell.stars = starView;
        starRow.SetActive(false);
        cell.sp_set = UiKit.Sprite(go, "Set", "icon_set", 22, 22, depth + 3, size / 2f - 14, size / 2f - 14, UISpriteType.Simple);
        cell.sp_set.GameObject.SetActive(false);
        var overlay = UiKit.Child(go, "Overlay");
        cell.sp_overlay = UiKit.Sprite(overlay, "Sprite", "icon_plus", 25, 25, depth + 4, 0, 0, UISpriteType.Simple);
        cell.overlay = overlay;
        overlay.SetActive(false);
        // Badge and set icon share the top-right corner. The badge is one depth higher and 6 px
        // further out, so it covers the set icon where they overlap.
        var badge = UiKit.Sprite(go, "Badge", "icon_notify", 18, 18, depth + 4, size / 2f - 8, size / 2f - 8, UISpriteType.Simple);
        cell.badge = badge.GameObject;
        badge.GameObject.SetActive(false);
        // Eight px larger than the cell, so the mark stands out 4 px on each side, and at the
        // highest depth used here, so no other part covers it.
        var selection = UiKit.Sprite(go, "Selection", "icon_select", size + 8, size + 8, depth + 5);
        selection.Color = UIStyle.Accent;
        cell.selection = selection.GameObject;
        cell.sp_selection = selection;
        // The skill picture and the grade label take the same top-left corner, and both start
        // hidden.
        var shard = UiKit.Sprite(go, "SkillShardMainSkillView", "icon_skillShard", 26, 26, depth + 4, -size / 2f + 16, size / 2f - 16, UISpriteType.Simple);
        shard.GameObject.SetActive(false);
        cell.sp_skillShard = shard;
        grade.GameObject.SetActive(false);
        if (withBonus)
        {
            // The marker is 24 high and centred 6 px below the top edge, so it sticks out 6 px
            // above the frame. Without withBonus none of this is made and cell.bonus is not
            // assigned.
            var bonus = UiKit.Sprite(go, "FirstTimeRewardView", "bg_badge_orange", size - 20, 24, depth + 3, 0, size / 2f - 6);
            var mark = bonus.GameObject.AddComponent<FirstTimeRewardView>();
            mark.lb_text = UiKit.Label(bonus.GameObject, "Label", TitleCase(Term("BONUS", "Bonus")), UIStyle.SmallSize, depth + 4, 0, 0, size - 28, 22);
            mark.HideMark();
            cell.bonus = mark;
        }
        return cell;
    }

    /// <summary>A painted picture (or a particle image) by its texture key, at a size and depth.</summary>
    private static UITexture Picture(GameObject parent, string name, string key, int width, int height, int depth, float x = 0, float y = 0)
    {
        var texture = UiKit.Child(parent, name, x, y).AddComponent<UITexture>();
        texture.MainTexture = key;
        texture.SetDimensions(width, height);
        texture.Depth = depth;
        return texture;
    }

    /// <summary>
    /// The sprite is white, so the Color a caller sets afterwards is the colour that shows.
    /// </summary>
    private static UISprite Plain(GameObject parent, string name, int width, int height, int depth, float x = 0, float y = 0) =>
        UiKit.Sprite(parent, name, "white", width, height, depth, x, y, UISpriteType.Simple);

    /// <summary>A soft light: stacked, turned squares whose alpha grows towards the middle.</summary>
    public static UISprite Glow(GameObject parent, string name, int size, Color color, int depth, float x, float y)
    {
        var outer = Plain(parent, name, size, size, depth, x, y);
        outer.Color = color with { A = color.A * 0.35f };
        outer.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        for (int i = 1; i <= 2; i++)
        {
            // For size 90 the inner squares are 60 and 30 px, with 0.65 and 0.95 of the colour's
            // alpha over the outer 0.35. Being children of the outer square they share its 45
            // degree turn, and moving the returned sprite moves the whole light.
            var inner = Plain(outer.GameObject, name + i, size * (3 - i) / 3, size * (3 - i) / 3, depth);
            inner.Color = color with { A = color.A * (0.35f + i * 0.3f) };
        }
        return outer;
    }

    /// <summary>
    /// The key is checked first, so a missing term shows the fallback in whatever language is
    /// picked.
    /// </summary>
    public static string Term(string key, string fallback) => Localization.Source.HasTerm(key) ? LocalizedTerms.Resolve(key) : fallback;

    /// <summary>
    /// Writes the term in capitals on the label, or on the button's caption, in the language picked now: a popup
    /// built once keeps its first texts, so a popup shown after a change of language writes them again as it shows.
    /// </summary>
    public static void UpperCaption(GameObject? labelOrButton, string key, string fallback)
    {
        // The search includes the object itself and inactive children, so a label, a button or a
        // hidden button will do. A null object, or one without a label, is passed over silently.
        if (labelOrButton?.GetComponentsInChildren<UILabel>(true).FirstOrDefault() is { } label) label.Text = Term(key, fallback).ToUpperInvariant();
    }

    /// <summary>
    /// Lowercasing first is needed because ToTitleCase leaves words in all capitals as they are:
    /// "BONUS" would stay "BONUS", but by way of "bonus" it becomes "Bonus".
    /// </summary>
    private static string TitleCase(string text) =>
        System.Globalization.CultureInfo.InvariantCulture.TextInfo.ToTitleCase(text.ToLowerInvariant());
}
