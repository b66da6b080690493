/*
 * Builds the object trees of the fight's controls and hands their components the references they
 * work with; how presses are answered is left to those components. InputView lays out the stick,
 * the pads and the base buttons, but its skill slots are only empty holders that mark places. The
 * skill button is a template of its own and in turn has holders for the charge counter and the
 * aether gauge, which are also separate templates. The pause popup holds a menu and a countdown in
 * one dialog, of which the countdown starts hidden.
 */
using KV.C.BU;
using KV.Combat.Hud;
using KV.Combat.Input;

namespace KV.Content.Templates;

/// <summary>
/// The fight's controls: the skill button and its charge and aether pieces, the aether bar, the whole input view
/// (stick, press areas, attack, dash and jump buttons, skill slots) and the pause popup.
/// </summary>
public static class FightInputTemplates
{
    /// <summary>
    /// A constant because the template attribute below accepts nothing else; public so that callers
    /// can load the view by the same key.
    /// </summary>
    public const string InputViewPath = KV.Core.Resources.UiPaths.UserButtonInputLayout;

    /// <summary>
    /// The backing shade for both the cooldown overlay and the aether gauge, see-through enough to
    /// leave what lies behind it visible.
    /// </summary>
    private static readonly Color Dark = new(0.05f, 0.06f, 0.10f, 0.62f);
    private static readonly Color Ring = new(0.86f, 0.9f, 1f, 0.9f);
    private static readonly Color Refused = new(1f, 0.45f, 0.38f);

    [Template(BtnSkillView.TemplatePath)]
    private static GameObject SkillButton()
    {
        // The parts below derive from this size: 76 for the icon, 88 for the cooldown layers, and
        // the holders at offsets from the edge, so the button can be resized here.
        const int size = 96;
        var root = UiKit.Root("ButtonSkillView");
        // The button's area as one widget: the fight fades it whole while a fighter stands under it.
        root.AddComponent<UIWidget>().SetDimensions(size, size);
        var box = root.AddComponent<UIBoxCollider>();
        box.Size = new Vector3(size, size, 0);
        var view = root.AddComponent<BtnSkillView>();
        view.background = UiKit.Sprite(root, "Background", "bg_skill", size, size, 10);
        view.icon = UiKit.Sprite(root, "Icon", "empty", size - 20, size - 20, 11, 0, 0, UISpriteType.Simple);
        // Groups shade, dial, mirror and seconds, so that one switch shows or hides the whole
        // cooldown. Their depths of 12 to 15 put them over the icon at 11. It starts off, as a
        // button without a cooldown looks.
        var overlay = UiKit.Child(root, "CooldownOverlay");
        var shade = UiKit.Sprite(overlay, "Shade", "white", size - 8, size - 8, 13, 0, 0, UISpriteType.Simple);
        shade.Color = Dark;
        var fill = UiKit.Sprite(overlay, "CooldownFill", "cd_1", size - 8, size - 8, 14, 0, 0, UISpriteType.Filled);
        fill.FillDirection = UIFillDirection.Radial360;
        // Drawn over the shade: the lit part grows round as the cooldown runs.
        fill.Color = new Color(1f, 0.9f, 0.6f, 0.3f);
        view.cooldownFill = fill;
        // A child of the fill with the same size and sprite, built with an alpha of 0 so that it
        // draws nothing until the view changes it.
        var mirror = UiKit.Sprite(fill.GameObject, "Mirror", "cd_1", size - 8, size - 8, 12, 0, 0, UISpriteType.Simple);
        mirror.Color = new Color(1f, 1f, 1f, 0f);
        view.cooldownMirror = mirror;
        var seconds = UiKit.Label(overlay, "Seconds", string.Empty, UIStyle.TitleSize, 15, 0, 0, size - 12, 48);
        seconds.Effect = UILabelEffect.Outline;
        view.cooldownLabel = seconds;
        overlay.SetActive(false);
        view.cooldownOverlay = overlay;
        // Works out to 34, -34, the lower right corner. The charge badge is 34 wide, so centred
        // here it reaches 51, 3 units past the button's edge at 48.
        view.chargeHolder = UiKit.Child(root, "ChargeHolder", size / 2f - 14, -size / 2f + 14);
        var empty = UiKit.Sprite(root, "EmptyMarker", "icon_plus_slot", 34, 34, 12, 0, 0, UISpriteType.Simple);
        empty.Color = new Color(1f, 1f, 1f, 0.4f);
        empty.GameObject.SetActive(false);
        view.emptyMarker = empty.GameObject;
        // At -58 the 10-unit gauge spans -63 to -53, which leaves 5 units between it and the
        // button's lower edge.
        view.aetherHolder = UiKit.Child(root, "AetherHolder", 0, -size / 2f - 10);
        // Centred 70 units up, so the 26-unit line begins at 57 and clears the top edge at 48.
        var refusal = UiKit.Label(root, "Refusal", string.Empty, UIStyle.SmallSize, 20, 0, size / 2f + 22, 220, 26, Refused);
        refusal.Effect = UILabelEffect.Outline;
        // One line whatever its length: a reason broken over two lines read as one hyphenated word.
        refusal.Overflow = UILabelOverflow.ResizeFreely;
        view.refusalLabel = refusal;
        // Sits on the root, so the whole button shrinks to nine tenths with its icon, overlay and
        // holders.
        var press = root.AddComponent<TweenScale>();
        press.From = Vector3.One;
        press.To = new Vector3(0.9f, 0.9f, 1f);
        press.Duration = 0.08f;
        press.Enabled = false;
        view.pressTween = press;
        return root;
    }

    [Template(ChargeView.TemplatePath)]
    private static GameObject ChargeCounter()
    {
        var root = UiKit.Root("SkillChargeView");
        var view = root.AddComponent<ChargeView>();
        var back = UiKit.Sprite(root, "Back", "bg_badge_blue", 34, 34, 15);
        // Ring and mirror hang under the badge, not the root, so they move and hide with it. The
        // count is on the root at depth 17 and stays above them.
        var ring = UiKit.Sprite(back.GameObject, "Cooldown", "cd_1", 34, 34, 16, 0, 0, UISpriteType.Filled);
        ring.FillDirection = UIFillDirection.Radial360;
        ring.Color = new Color(1f, 1f, 1f, 0.45f);
        view.cooldownSprite = ring;
        view.mirrorSprite = UiKit.Sprite(back.GameObject, "Mirror", "cd_1", 34, 34, 16, 0, 0, UISpriteType.Simple);
        view.mirrorSprite.Color = new Color(1f, 1f, 1f, 0f);
        view.countLabel = UiKit.Label(root, "Count", "0", UIStyle.SmallSize, 17, 0, 0, 30, 26);
        view.countLabel.Effect = UILabelEffect.Outline;
        view.wg_icon = UiKit.Child(root, "wg_icon");
        view.alternative = UiKit.Child(root, "alternative");
        return root;
    }

    [Template(SAView.TemplatePath)]
    private static GameObject AetherGauge()
    {
        var root = UiKit.Root("SkillAetherView");
        var view = root.AddComponent<SAView>();
        // 4 units larger than the fill each way, so a dark rim of 2 shows round it and the full
        // length remains visible when the gauge is empty.
        var back = UiKit.Sprite(root, "Back", "white", 84, 10, 15, 0, 0, UISpriteType.Simple);
        back.Color = Dark;
        var fill = UiKit.Sprite(root, "Fill", "cd_1", 80, 6, 16, 0, 0, UISpriteType.Filled);
        fill.FillDirection = UIFillDirection.Horizontal;
        fill.Color = new Color(0.45f, 0.7f, 1f);
        view.fill = fill;
        view.mirror = UiKit.Sprite(root, "Mirror", "cd_1", 80, 6, 16, 0, 0, UISpriteType.Simple);
        view.mirror.Color = new Color(1f, 1f, 1f, 0f);
        return root;
    }

    [Template(AetherBarHolder.TemplatePath)]
    private static GameObject AetherBar()
    {
        var root = UiKit.Root("AetherResourceBar");
        var bar = root.AddComponent<ResourcesBar>();
        var track = UiKit.Sprite(root, "Track", "bar_track", 260, 18, 5);
        var fill = UiKit.Sprite(root, "Fill", "bar_fill_blue", 256, 14, 6, 0, 0, UISpriteType.Filled);
        fill.FillDirection = UIFillDirection.Horizontal;
        // The slider turns a value into the fill's length, and the component gets the slider
        // instead of the sprite. The fill is 4 units smaller than its track, which leaves a rim of
        // 2.
        var slider = root.AddComponent<UISlider>();
        slider.ForegroundWidget = fill;
        _ = track;
        bar.slider = slider;
        bar.valueLabel = UiKit.Label(root, "Value", "0/0", UIStyle.SmallSize, 7, 0, 0, 240, 22);
        bar.valueLabel.Effect = UILabelEffect.Outline;
        return root;
    }

    /// <summary>
    /// The fight's on-screen controls over the whole screen: the stick between its "<" and ">" press pads left, the
    /// buttons right. Both hands stand below the ground line (the right-hand buttons in two rows), so a fighter
    /// walking or standing anywhere on the stage is never behind them.
    /// </summary>
    [Template(InputViewPath)]
    private static GameObject InputView()
    {
        var root = UiKit.Root("FightInputView");
        UiKit.Panel(root, 20);
        var view = root.AddComponent<KV.Combat.Input.Input>();

        // The stick: its area takes the press, the knob follows the pointer inside the ring.
        // Its touch area is as wide as the ring, so it stops short of the pads on either side.
        var area = UiKit.Child(root, "JoystickArea", StickX, ControlsBelowGroundY);
        var areaBox = area.AddComponent<UIBoxCollider>();
        // As wide as the ring but 60 units taller, so a thumb that lands a little above or below
        // the ring still takes the stick.
        areaBox.Size = new Vector3(200, 260, 0);
        var stickBase = UiKit.Sprite(area, "Base", "avatar_profile_joy_base", 200, 200, 2, 0, 0, UISpriteType.Simple);
        stickBase.Color = new Color(0.8f, 0.85f, 1f, 0.28f);
        var knob = UiKit.Sprite(area, "Knob", "avatar_profile_ice_knob", 86, 86, 3, 0, 0, UISpriteType.Simple);
        knob.Color = Ring;
        var stick = area.AddComponent<JoyStickController>();
        // The same two sprites are handed over as transforms, for positions, and as objects, for
        // switching them on and off. Replacing a sprite means updating both references.
        stick.target = knob.Transform;
        stick.baseTransform = stickBase.Transform;
        stick.knobObject = knob.GameObject;
        stick.baseObject = stickBase.GameObject;
        stick.container = stickBase;
        stick.radius = 70f;
        view.joystick = stick;

        // The ring covers -535 to -335. This pad ends at -542 and the right one begins at -326, so
        // gaps of 7 and 9 keep one touch from hitting two areas. The left pad starts at -634, 6
        // units inside a 1280-wide screen, which leaves no room to push it further out.
        view.leftArea = PressPad(root, "LeftArea", "icon_arrow_left", StickX - 153, ControlsBelowGroundY, true);
        view.rightArea = PressPad(root, "RightArea", "icon_arrow_right", StickX + 155, ControlsBelowGroundY, false);

        view.attackButton = BaseButton(root, "AttackButton", "btn_attack_orange", 148, 520, -250, out var attackIcon);
        // The component goes on the icon's own object, which is why BaseButton hands the icon out;
        // dash and jump have no such use for theirs and discard it.
        var icon = attackIcon.GameObject.AddComponent<Attack>();
        icon.icon = attackIcon;
        view.attackIcon = icon;
        view.dashButton = BaseButton(root, "DashButton", "btn_dash_blue", 104, 370, -165, out _, ScenesTemplates.Term("BTN_DASH", "DASH"));
        view.jumpButton = BaseButton(root, "JumpButton", "btn_jump_green", 104, 370, -285, out _, ScenesTemplates.Term("BTN_JUMP", "JUMP"));

        // Slots stand 120 apart. A skill button is 96 wide, so 24 units stay free between
        // neighbours.
        view.activeSlotHolders = [Holder(root, "ActiveSlot1", 250, -165), Holder(root, "ActiveSlot2", 130, -165), Holder(root, "ActiveSlot3", 10, -165)];
        // These three places are exactly those of the dash, jump and attack buttons, so a recovery
        // slot covers a base button if both are shown. Move a button and its recovery slot
        // together.
        view.recoverySlotHolders = [Holder(root, "RecoverySlot1", 370, -165), Holder(root, "RecoverySlot2", 370, -285), Holder(root, "RecoverySlot3", 520, -250)];
        view.universalSlotHolders = [Holder(root, "UniversalSlot1", 250, -285), Holder(root, "UniversalSlot2", 130, -285)];
        // Completes the lower row at 250, 130 and 10, straight under the three active slots.
        view.specialSlotHolder = Holder(root, "SpecialSlot", 10, -285);
        view.layoutAnchor1 = UiKit.Child(root, "LayoutAnchor1", 470, -170);
        view.layoutAnchor2 = UiKit.Child(root, "LayoutAnchor2", 300, -230);
        return root;
    }

    /// <summary>The stick's place across the screen; the press pads stand on either side of its ring.</summary>
    private const float StickX = -435;

    /// <summary>The height of the stick and the press pads: the middle of the ground's band, below every fighter's feet.</summary>
    private const float ControlsBelowGroundY = -210;

    private static GameObject Holder(GameObject root, string name, float x, float y) => UiKit.Child(root, name, x, y);

    /// <summary>
    /// The flag only picks the sign on the pad; the side it stands on comes from x. The collider
    /// repeats the sprite's 92 by 72, so the touch area matches what is seen.
    /// </summary>
    private static GameObject PressPad(GameObject root, string name, string sprite, float x, float y, bool left)
    {
        var pad = UiKit.Sprite(root, name, "btn_pad", 92, 72, 2, x, y);
        pad.Color = new Color(0.7f, 0.78f, 0.95f, 0.5f);
        var arrow = UiKit.Label(pad.GameObject, "Arrow", left ? "<" : ">", UIStyle.TitleSize, 3, 0, 0, 80, 60);
        arrow.Effect = UILabelEffect.Outline;
        _ = sprite;
        pad.GameObject.AddComponent<UIBoxCollider>().Size = new Vector3(92, 72, 0);
        return pad.GameObject;
    }

    /// <summary>
    /// Makes a square button whose touch area equals its sprite. The icon's sprite name comes from
    /// the object's name, so "DashButton" asks for "icon_dashbutton" and renaming the object
    /// changes the picture it looks for.
    /// </summary>
    private static GameObject BaseButton(GameObject root, string name, string sprite, int size, float x, float y, out UISprite icon, string? caption = null)
    {
        var button = UiKit.Sprite(root, name, sprite, size, size, 4, x, y);
        button.GameObject.AddComponent<UIBoxCollider>().Size = new Vector3(size, size, 0);
        // Multiplies before dividing to lose less to whole numbers: 104 gives 62, where dividing
        // first would give 60. With a caption the icon moves up by 8 to make room.
        icon = UiKit.Sprite(button.GameObject, "Icon", "icon_" + name.ToLowerInvariant(), size * 3 / 5, size * 3 / 5, 5, 0, caption is null ? 0 : 8, UISpriteType.Simple);
        if (caption is not null)
        {
            // For a size of 104 the caption is centred at -36, 16 units above the lower edge, and
            // is 94 wide.
            var label = UiKit.Label(button.GameObject, "Caption", caption, UIStyle.SmallSize, 6, 0, -size / 2f + 16, size - 10, 22);
            label.Effect = UILabelEffect.Outline;
        }
        return button.GameObject;
    }

    [Template(KV.C.BU.ShowPausePopupCmd.AssetPath)]
    private static GameObject PausePopup()
    {
        var root = UiKit.Root("PausePopup");
        var popup = root.AddComponent<Popup>();
        // The callback uses the popup, so the component has to exist before the dialog is built.
        // It leads to the same OnResume, so leaving through the dialog also resumes the fight.
        var title = ScenesTemplates.Dialog(root, 860, 560, _ => popup.OnResume());
        popup.titleLabel = title;
        var menu = UiKit.Child(root, "MenuPanel");
        popup.menuPanel = menu;
        // The callbacks passed here do nothing and the captions are empty. The popup gets the
        // button objects, and it is through these references that it can label and answer them.
        popup.resumeButton = ScenesTemplates.Button(menu, "btn_resume", string.Empty, "btn_confirm_green", 0, 130, _ => { }, 300, 70).GameObject;
        popup.retryButton = ScenesTemplates.Button(menu, "btn_retry", string.Empty, "btn_default", -170, 40, _ => { }, 280, 60).GameObject;
        popup.exitButton = ScenesTemplates.Button(menu, "btn_exit", string.Empty, "btn_cancel_grey", 170, 40, _ => { }, 280, 60).GameObject;
        var keys = UiKit.Sprite(menu, "KeysBack", "bg_panel_keys", 800, 210, 2, 0, -140);
        keys.Color = new Color(0.16f, 0.18f, 0.25f);
        var keysLabel = UiKit.Label(menu, "Keys", string.Empty, UIStyle.SmallSize, 3, 0, -140, 770, 196);
        // The list of keys has a fixed box of 770 by 196 inside its backdrop, so a long text is
        // made smaller instead of running over the edge.
        keysLabel.Overflow = UILabelOverflow.ShrinkContent;
        popup.keysLabel = keysLabel;
        // Takes the same middle of the dialog as the menu, so only one of the two should be
        // visible at a time. It is switched off below and the popup opens on the menu.
        var countdown = UiKit.Child(root, "CountdownPanel");
        popup.countdownPanel = countdown;
        var label = UiKit.Label(countdown, "Countdown", string.Empty, 56, 3, 0, 40, 700, 220);
        label.Effect = UILabelEffect.Outline;
        popup.countdownLabel = label;
        popup.cancelCountdownButton = ScenesTemplates.Button(countdown, "btn_cancel", string.Empty, "btn_cancel_grey", 0, -150, _ => { }, 240, 60).GameObject;
        countdown.SetActive(false);
        return root;
    }
}
