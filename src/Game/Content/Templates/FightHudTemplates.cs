/*
 * Builds the object trees of the fight HUD in code. A method marked with a template path makes a
 * root, hangs sprites, labels and components under it, hands the components the references they
 * will drive, and returns the root. Nothing here runs the fight: texts, fill amounts and
 * visibility are left at starting values for the wired components to change. BattleInterface is
 * the largest tree and calls HeroPanel and BossPanels to fill in its parts, while TextView, Fade,
 * Band and BossPanel build pieces that are needed more than once. Tweens are created disabled, so
 * that none plays before something starts it.
 */
using KV.Combat.Hud;
using KV.Core.Resources;
using KV.Core.UI;

namespace KV.Content.Templates;

/// <summary>
/// The fight screen's templates: the battle bar with the hero's panel and the boss panels, the start banner, the
/// overhead HUD pieces (floating texts, HP and shield bars), the off-screen arrow, the next-stage hint, the
/// countdown, the boss banner and the timings of the boss cinematic.
/// </summary>
public static class FightHudTemplates
{
    /// <summary>
    /// Used for more than health: it also tints the lowest frame-rate step, the off-screen arrow
    /// and the "BOSS" caption, so a change here recolours those too.
    /// </summary>
    private static readonly Color HpRed = new(0.92f, 0.28f, 0.26f);
    private static readonly Color HpGreen = new(0.36f, 0.84f, 0.42f);
    private static readonly Color ShieldBlue = new(0.45f, 0.75f, 1f);
    /// <summary>
    /// The pale strip behind a health fill. It lies one or more depths under the fill in the
    /// overhead, hero and boss bars, so it shows only where it is longer than what covers it.
    /// </summary>
    private static readonly Color Trail = new(1f, 0.93f, 0.75f);

    [Template(UiPaths.HUDContainer)]
    private static GameObject HudContainer()
    {
        var root = UiKit.Root("HUDContainer");
        UiKit.Panel(root, 2);
        FrameRateReadout(root);
        return root;
    }

    /// <summary>The frame-rate readout in the lower left corner: highest, average and lowest of the last second.</summary>
    public static GameObject FrameRateReadout(GameObject parent, float x = -560f, float y = -340f)
    {
        // Positions count from the centre of a 1280 by 720 screen, so -560, -340 lies 80 units
        // from the left edge and 20 from the bottom. The three labels stand 36 apart around that
        // point.
        var go = UiKit.Child(parent, "FPS", x, y);
        go.AddComponent<KV.Core.Text.FPSLogic>();
        var ui = go.AddComponent<KV.Core.Text.FPSUI>();
        ui.highestLabel = UiKit.Label(go, "Highest", "00", 18, 40, -36f, 0f, 34, 22);
        ui.averageLabel = UiKit.Label(go, "Average", "00", 18, 40, 0f, 0f, 34, 22);
        ui.lowestLabel = UiKit.Label(go, "Lowest", "00", 18, 40, 36f, 0f, 34, 22);
        // The thresholds fall from 50 to 0, and the closing 0 leaves no frame rate without a
        // colour. A reading of 42 lies between 30 and 50, in the yellow band.
        ui.colorSteps = [new(HpGreen, 50), new(new Color(1f, 0.82f, 0.3f), 30), new(HpRed, 0)];
        return go;
    }

    /// <summary>How far from the camera an overhead HUD keeps its full size (the fight cameras stand 16 to 19 away).</summary>
    public const float OverheadFullSizeDistance = 20f;

    /// <summary>How far behind the nearest character a far crowd's overhead HUDs fade to their least opacity.</summary>
    public const float OverheadFadeDepth = 10f;

    [Template(UiPaths.HUDParent)]
    private static GameObject HudParent()
    {
        var root = UiKit.Root("HUDParent");
        // Full size at the fight cameras' distances; over a crowd seen from far away, the size of its character.
        var follow = root.AddComponent<Follow>();
        follow.scaleDistance = OverheadFullSizeDistance;
        // Past that distance, the rows behind the nearest fade, so the front rows' bars read over theirs.
        follow.fadeDepth = OverheadFadeDepth;
        // The widget sits on the root itself, so fading this one widget fades whatever is hung
        // under the root, without Follow having to know the single bars and texts.
        follow.fadeWidget = root.AddComponent<UIWidget>();
        root.AddComponent<HUDLayout>();
        return root;
    }

    /// <summary>
    /// The number is the rise in units over the text's life. Critical hits rise further (56) and
    /// are drawn 1.2 times as large; effect texts rise less (36) but start 24 units higher, which
    /// sets them off from damage numbers that start at the base.
    /// </summary>
    [Template(UiPaths.SpawnDamageText)]
    private static GameObject DamageText() => TextView("SpawnDamageText", 44f);

    [Template(UiPaths.SpawnDamageTextCrit)]
    private static GameObject CriticalText() => TextView("SpawnDamageTextCrit", 56f, scale: 1.2f);

    [Template(UiPaths.SpawnEffectText)]
    private static GameObject EffectText() => TextView("SpawnEffectText", 36f, baseY: 24f);

    // The texts pop up over the first fifth of their life, rise and drift, and fade over the last third.
    private static GameObject TextView(string name, float rise, float scale = 1f, float baseY = 0f)
    {
        var root = UiKit.Root(name);
        var view = root.AddComponent<TextView>();
        // With a life of 1, the key times of the curves below read both as seconds and as shares
        // of the life. A different duration would break that match for anything given in seconds.
        view.duration = 1f;
        // A number has risen a line clear of the base when it starts to fade; one started before that stacks above it.
        view.stackWindow = 0.65f;
        view.moveScale = new Vector2(0.6f, 1f);
        // The sideways drift ends at 40 on the curve; the 0.6 of moveScale brings that to 24
        // units, while the rise keeps its full height.
        view.xCurve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 40));
        // Leaving at a slope of three times the rise and arriving flat gives rise * (1 - (1 -
        // t)^3), a quick start that eases out. For a rise of 44 the text is already at 38.5
        // halfway through and at about 42 when the fade begins at 0.65.
        view.yCurve = new AnimationCurve(new Keyframe(0, 0, 0, 3f * rise), new Keyframe(1, rise));
        // The first key is at 0.65, not 0: a curve holds its first value before its first key, so
        // the text stays opaque until then. The time matches stackWindow above, so change the two
        // together.
        view.alphaCurve = new AnimationCurve(new Keyframe(0.65f, 1), new Keyframe(1, 0));
        // Grows from a fifth of its size to an overshoot of 1.35, settles at 1 by a quarter of the
        // life and shrinks slowly to 0.8. With the critical text's multiplier of 1.2 the peak
        // comes to 1.62.
        view.scaleCurve = new AnimationCurve(new Keyframe(0, 0.2f), new Keyframe(0.12f, 1.35f), new Keyframe(0.25f, 1f), new Keyframe(1, 0.8f));
        view.scaleMultiplier = scale;
        view.baseOffset = new Vector3(0, baseY, 0);
        return root;
    }

    /// <summary>
    /// Three layers share one centre: background at depth 20, trail at 21, fill at 22. The fill
    /// hides the trail while both have the same length, so the pale strip appears only while the
    /// trail lags behind a loss. The background is 4 units larger each way, which leaves a rim of
    /// 2.
    /// </summary>
    [Template(UiPaths.HpBar)]
    private static GameObject HpBar()
    {
        var root = UiKit.Root("HpBar");
        var back = UiKit.Sprite(root, "Back", "bar_bg_hp", 92, 12, 20);
        var trail = UiKit.Sprite(root, "Trail", "white", 88, 8, 21, 0, 0, UISpriteType.Filled);
        trail.Color = Trail;
        var fill = UiKit.Sprite(root, "Fill", "white", 88, 8, 22, 0, 0, UISpriteType.Filled);
        fill.Color = HpRed;
        var bar = root.AddComponent<UIProgressBar>();
        bar.ForegroundWidget = fill;
        bar.BackgroundWidget = back;
        // The trail has a slider of its own, apart from the bar on the root, because the two must
        // be able to show different values at the same time.
        var slider = trail.GameObject.AddComponent<UISlider>();
        slider.ForegroundWidget = trail;
        trail.GameObject.AddComponent<TweenSlider>().Enabled = false;
        var sub = trail.GameObject.AddComponent<SubBar>();
        // This reference is what ties the trail to the real bar; without it the trail would have
        // no value to follow.
        sub.target = bar;
        return root;
    }

    [Template(UiPaths.ShieldBar)]
    private static GameObject ShieldBar()
    {
        var root = UiKit.Root("ShieldBar");
        // Raised by 15, the 4-unit strip spans 13 to 17. An HP bar at the same origin ends at 6,
        // so the two never touch. No background widget is set, so an empty shield leaves no frame
        // on screen.
        var fill = UiKit.Sprite(root, "Fill", "white", 88, 4, 23, 0, 15, UISpriteType.Filled);
        fill.Color = ShieldBlue;
        root.AddComponent<UIProgressBar>().ForegroundWidget = fill;
        return root;
    }

    [Template(UiPaths.MonsterNavigatorView)]
    private static GameObject NavigatorArrow()
    {
        var root = UiKit.Root("MonsterNavigatorView");
        var view = root.AddComponent<NavigatorView>();
        var arrow = UiKit.Sprite(root, "Arrow", "icon_arrow_navigator", 56, 56, 30, 0, 0, UISpriteType.Simple);
        arrow.Color = HpRed;
        view.arrow = arrow;
        return root;
    }

    [Template(UiPaths.DungeonEffectGoNextStageView)]
    private static GameObject GoNextStage()
    {
        var root = UiKit.Root("DungeonEffectGoNextStageView");
        var hint = root.AddComponent<EffectGoNextStageUI>();
        var box = UiKit.Child(root, "Box", 520, 40);
        var label = UiKit.Label(box, "Label", "GO", UIStyle.TitleSize + 10, 40, -40, 0, 140, 60, UIStyle.Accent);
        label.Effect = UILabelEffect.Outline;
        UiKit.Sprite(box, "Arrow", "icon_arrow_next", 64, 64, 40, 60, 0, UISpriteType.Simple).Color = UIStyle.Accent;
        // From and To are absolute positions, 15 units to either side of the box's own x of 520.
        // Moving the box means moving both ends as well, or it will jump back here once the tween
        // runs.
        var nudge = box.AddComponent<TweenPosition>();
        nudge.From = new Vector3(505, 40, 0);
        nudge.To = new Vector3(535, 40, 0);
        nudge.Duration = 0.45f;
        nudge.Style = UITweenStyle.PingPong;
        nudge.Method = UITweenMethod.EaseInOut;
        nudge.Enabled = false;
        hint.tween = nudge;
        return root;
    }

    [Template(UiPaths.DungeonLoseConditionView)]
    private static GameObject LoseCondition()
    {
        var root = UiKit.Root("DungeonLoseConditionView");
        // Its own panel: it lives on a camera of its own, under no panel of the fight HUD that would draw it.
        UiKit.Panel(root, 2);
        // Gives the root a size. The container below is anchored to fractions of this rectangle,
        // and fractions of a root without dimensions would have nothing to refer to.
        var screen = root.AddComponent<UIWidget>();
        screen.SetDimensions(1280, 720);
        var view = root.AddComponent<LoseConditionView>();
        var box = UiKit.Child(root, "Container");
        var container = box.AddComponent<UIWidget>();
        // Pairs of fraction and offset for the left, bottom, right and top edges. They make a box
        // of 180 by 52 centred across the screen, with its middle at 0.86 of the height: 619.2
        // units from the bottom of 720, or about 259 above the centre.
        container.SetAnchor(root.Transform, 0.5f, -90, 0.86f, -26, 0.5f, 90, 0.86f, 26);
        var back = UiKit.Sprite(box, "Back", "panel_timer", 180, 52, 50);
        // Anchored to the four edges of the box with no offset, so the backdrop follows the
        // container when the view moves or resizes it.
        back.SetAnchor(box.Transform, 0, 0, 0, 0, 1, 0, 1, 0);
        var label = UiKit.Label(box, "Time", "00:00", UIStyle.TitleSize, 51, 0, 0, 170, 48);
        label.Effect = UILabelEffect.Outline;
        var blink = label.GameObject.AddComponent<TweenColor>();
        blink.Duration = 0.6f;
        blink.Style = UITweenStyle.PingPong;
        blink.Enabled = false;
        view.container = container;
        view.lb_time = label;
        view.tw_color = blink;
        // A second height for the timer, on the same scale as the 0.86 anchor: 0.74 of 720 is
        // 532.8, about 86 units lower, which takes its centre below that of the upper boss panel
        // at 268.
        view.bossBottomFactor = 0.74f;
        // Only the box is switched off. The view sits on the root, which stays active, so it can
        // still run and turn the box on.
        box.SetActive(false);
        return root;
    }

    [Template(UiPaths.DungeonWinConditionView)]
    private static GameObject WinCondition()
    {
        var root = UiKit.Root("DungeonWinConditionView");
        var host = root.AddComponent<WinConditionView>();
        // The kill counter's view sits on this parent and its visible part in the box beneath, so
        // hiding the box at the end leaves the view itself active.
        var tower = UiKit.Child(root, "TowerKills");
        var kills = tower.AddComponent<global::Tower.TowerWinConditionView>();
        var box = UiKit.Child(tower, "Container", 0, 272);
        var container = box.AddComponent<UIWidget>();
        container.SetDimensions(200, 48);
        UiKit.Sprite(box, "Back", "panel_timer", 200, 48, 50);
        var count = UiKit.Label(box, "Count", "0/0", UIStyle.TitleSize, 51, 0, 0, 180, 44);
        count.Effect = UILabelEffect.Outline;
        kills.container = container;
        kills.lb_count = count;
        box.SetActive(false);
        // The host reaches its conditions through this array, so a new kind of win condition has
        // to be added here as well as built. The secret mission's row is built by its own template
        // class under the same root.
        host.WinConditionViews = [kills, KV.Feature.SM.SecretMissionTemplates.WinConditionRow(root)];
        return root;
    }

    [Template(UiPaths.BossNamePopup)]
    private static GameObject BossName()
    {
        var root = UiKit.Root("BossNamePopup");
        UiKit.Panel(root, 40);
        var popup = root.AddComponent<KV.C.BA.Popup>();
        var box = UiKit.Child(root, "Container", 0, 150);
        var container = box.AddComponent<UIWidget>();
        container.SetDimensions(760, 120);
        UiKit.Sprite(box, "Back", "panel_banner_dark", 760, 110, 1).Alpha = 0.85f;
        // Within the 110-unit backdrop (-55 to 55) the name takes -27 to 43 and the caption -50 to
        // -26. A taller name label would run into the caption.
        var name = UiKit.Label(box, "Name", string.Empty, UIStyle.TitleSize + 14, 3, 0, 8, 720, 70, UIStyle.Accent);
        name.Effect = UILabelEffect.Outline;
        UiKit.Label(box, "Caption", "BOSS", UIStyle.SmallSize, 3, 0, -38, 300, 24, HpRed);
        // Placed on the box beside the container widget, so one alpha carries the backdrop, the
        // name and the caption together.
        var fade = box.AddComponent<TweenAlpha>();
        fade.From = 0f;
        fade.To = 1f;
        fade.Duration = 0.5f;
        fade.Enabled = false;
        popup.container = container;
        popup.lbName = name;
        popup.fade = fade;
        return root;
    }

    /// <summary>
    /// Nothing to draw: the template is a carrier for the timing that the boss cinematic reads from
    /// its component.
    /// </summary>
    [Template(UiPaths.BossAppearConfig)]
    private static GameObject BossAppearConfig()
    {
        var root = UiKit.Root("BossAppearConfig");
        root.AddComponent<BossAppearInfo>().cameraReturnTime = 0.8f;
        return root;
    }

    /// <summary>
    /// The container, the backdrop and both labels take their width from this, the labels 40 less
    /// (440) to keep a margin of 20 on either side. As a public constant it is compiled into other
    /// assemblies that use it, so they must be rebuilt after a change.
    /// </summary>
    public const int StartBannerWidth = 480;

    [Template(UiPaths.DungeonStartContainer)]
    private static GameObject StartBanner()
    {
        var root = UiKit.Root("DungeonStartContainer");
        UiKit.Panel(root, 30);
        var view = root.AddComponent<StartView>();
        var box = UiKit.Child(root, "Container", 0, 120);
        var container = box.AddComponent<UIWidget>();
        // Narrow enough to stay clear of the notices that come in at the top left as the fight starts.
        container.SetDimensions(StartBannerWidth, 150);
        UiKit.Sprite(box, "Back", "panel_banner_dark", StartBannerWidth, 140, 1).Alpha = 0.8f;
        view.lbMap = UiKit.Label(box, "Map", string.Empty, UIStyle.SubtitleSize, 3, 0, 34, StartBannerWidth - 40, 36, UIStyle.TextDim);
        view.lbDungeonName = UiKit.Label(box, "Dungeon", string.Empty, UIStyle.TitleSize + 8, 3, 0, -16, StartBannerWidth - 40, 56, UIStyle.Accent);
        view.lbDungeonName.Effect = UILabelEffect.Outline;
        view.container = container;
        // Both tweens act on the alpha of the same box, so whichever writes last wins and the view
        // has to run them in turn. Counted from its own start, the fade-out waits 1.4 and then
        // takes 0.6, so it is over after 2.0.
        view.fadeIn = Fade(box, 0f, 1f, 0.5f, 0f);
        view.fadeOut = Fade(box, 1f, 0f, 0.6f, 1.4f);
        return root;
    }

    /// <summary>
    /// Adds a new tween on each call instead of reusing one, so an object can carry a fade in and a
    /// fade out. The caller must keep the returned reference, since a lookup by type could not tell
    /// the two apart. It is disabled before it is returned, so it cannot play early.
    /// </summary>
    private static TweenAlpha Fade(GameObject go, float from, float to, float duration, float delay)
    {
        var fade = go.AddComponent<TweenAlpha>();
        fade.From = from;
        fade.To = to;
        fade.Duration = duration;
        fade.Delay = delay;
        fade.Enabled = false;
        return fade;
    }

    [Template(UiPaths.FpsDisplay)]
    private static GameObject Fps()
    {
        var root = UiKit.Root("FpsDisplay");
        var fps = root.AddComponent<FpsDisplay>();
        // Only this number is handed to the component; the caption to its left is fixed text. The
        // number's box runs from 580 to 640, flush with the right edge of a 1280-wide screen.
        fps.label = UiKit.Label(root, "Fps", string.Empty, UIStyle.SmallSize, 60, 610, -345, 60, 22, UIStyle.TextDim);
        UiKit.Label(root, "Caption", "FPS", UIStyle.SmallSize, 60, 570, -345, 40, 22, UIStyle.TextDim);
        return root;
    }

    /// <summary>A sprite over the whole screen whose colour a skill's camera fade drives; see-through until then.</summary>
    [Template(UiPaths.FadePanel)]
    private static GameObject FadePanel()
    {
        var root = UiKit.Root("FadePanel");
        // The highest panel number among these templates, over the banners (30 and 40) and the
        // battle bar (10), since the cover has to lie on top of them to darken the screen.
        UiKit.Panel(root, 90);
        // Far larger than 1280 by 720, so that wider or taller screens show no uncovered edge.
        var cover = UiKit.Sprite(root, "Cover", "white", 4000, 4000, 0, 0, 0, UISpriteType.Simple);
        cover.Color = new Color(0, 0, 0, 0);
        return root;
    }

    [Template(UiPaths.ComboCounterView)]
    private static GameObject Combo()
    {
        var root = UiKit.Root("ComboCounterView");
        // The counter is built straight into the root by its own class, so only its position is
        // decided here.
        KV.Combat.Hero.ComboCounter.Create(root, 470, 120);
        return root;
    }

    [Template(UiPaths.AvatarContainer)]
    private static GameObject Avatar()
    {
        var root = UiKit.Root("AvatarContainer");
        var avatar = root.AddComponent<AvatarCont>();
        // The frame lies under the picture and is 12 units larger, so 6 units of it show as a rim
        // on each side.
        UiKit.Sprite(root, "Frame", "frame_avatar", 92, 92, 4);
        avatar.avatar = UiKit.Sprite(root, "Avatar", "avatar_1", 80, 80, 5, 0, 0, UISpriteType.Simple);
        return root;
    }

    [Template(UiPaths.ModifierView)]
    private static GameObject ModifierIcon()
    {
        var root = UiKit.Root("ModifierView");
        var view = root.AddComponent<KV.CB.U.Modifier>();
        UiKit.Sprite(root, "Frame", "frame_modifier", 44, 44, 10);
        view.icon = UiKit.Sprite(root, "Icon", "icon_modifier", 38, 38, 11, 0, 0, UISpriteType.Simple);
        // A dark veil over the icon, at depth 12 against the icon's 11, that sweeps round as a
        // dial. Invert turns the direction of the sweep. The stack count and the marker lie above
        // it at 13 and 14 and stay readable.
        var fill = UiKit.Sprite(root, "Fill", "white", 38, 38, 12, 0, 0, UISpriteType.Filled);
        fill.Color = new Color(0, 0, 0, 0.45f);
        fill.FillDirection = UIFillDirection.Radial360;
        fill.Invert = true;
        view.fill = fill;
        view.lbStacks = UiKit.Label(root, "Stacks", string.Empty, UIStyle.SmallSize, 13, 12, -12, 30, 20);
        view.lbStacks.Effect = UILabelEffect.Outline;
        // The view gets the object, not the sprite, so it can switch the marker on and off as a
        // whole.
        view.marker = UiKit.Sprite(root, "Marker", "icon_notify", 14, 14, 14, 16, 16, UISpriteType.Simple).GameObject;
        return root;
    }

    [Template(UiPaths.ShieldBarView)]
    private static GameObject HeroShieldBar()
    {
        var root = UiKit.Root("ShieldBarView");
        var view = root.AddComponent<ShieldView>();
        var barObject = UiKit.Child(root, "Bar");
        var bar = barObject.AddComponent<ProgressTwoColor>();
        // The shield band lies under the health band and starts at the same left edge, so only the
        // part that reaches further is seen: a shield band 154 wide under a health band of 110
        // shows 44 units of blue. Depths 6 and 7 fit between the trail (5) and the fill (8) of the
        // hero's health bar, which has the same 220 by 20 size.
        bar.band2 = Band(barObject, "Shield", ShieldBlue, 6);
        bar.band1 = Band(barObject, "Health", HpGreen, 7);
        view.bar = bar;
        return root;
    }

    /// <summary>
    /// The x of -110 is half the width of 220, and the pivot is on the left, so a band that changes
    /// its width keeps its left end and moves only the right one. Change the width and the offset
    /// together.
    /// </summary>
    private static UISprite Band(GameObject parent, string name, Color color, int depth)
    {
        var band = UiKit.Sprite(parent, name, "white", 220, 20, depth, -110, 0, UISpriteType.Simple);
        band.Pivot = UIPivot.Left;
        band.Color = color;
        return band;
    }

    [Template(UiPaths.BattleInterface)]
    private static GameObject BattleInterface()
    {
        var root = UiKit.Root("BattleInterface");
        UiKit.Panel(root, 10);
        // Gives the root the size of the whole screen, as the base for anything that measures
        // itself against it.
        var screen = root.AddComponent<UIWidget>();
        screen.SetDimensions(1280, 720);
        var view = root.AddComponent<BUView>();
        var top = UiKit.Sprite(root, "TopBar", "panel_topbar", 560, 56, 1, 0, 330);
        top.Alpha = 0.85f;
        view.lbTimer = UiKit.Label(root, "Timer", "00:00", UIStyle.TitleSize, 3, 0, 330, 150, 44);
        view.lbTimer.Effect = UILabelEffect.Outline;
        view.lbStage = UiKit.Label(root, "Stage", "STAGE: 1/1", UIStyle.BodySize, 3, -190, 330, 190, 30, UIStyle.TextDim);
        view.lbDungeonName = UiKit.Label(root, "DungeonName", string.Empty, UIStyle.BodySize, 3, 190, 330, 200, 30, UIStyle.TextDim);
        var pause = UiKit.Button(root, "btn_pause", "II", 64, 64, 5, 596, 318, "btn_pause_grey");
        view.btnPause = pause.GameObject;
        var developer = UiKit.Button(root, "btn_developer", "DEV", 64, 40, 5, 520, 318, "btn_dev_grey");
        // Built and wired like the pause button but hidden from the start, so it appears only if
        // something switches it on.
        developer.GameObject.SetActive(false);
        view.btnDeveloper = developer.GameObject;
        // An empty point centred under the hero's panel. That panel's backdrop ends at 245, which
        // leaves 31 units down to this one.
        view.aetherBarAnchor = UiKit.Child(root, "AetherBarAnchor", -470, 214);
        // Both parts are built under the root but not handed to the view above, because each
        // brings its own component with its own references.
        HeroPanel(root);
        BossPanels(root);
        return root;
    }

    /// <summary>
    /// Fills a MainView with its references. The health bar is made of separate parts: the view
    /// sets the fill directly and moves the trail through the TweenSlider, where the overhead bar
    /// leaves that to a SubBar.
    /// </summary>
    private static void HeroPanel(GameObject parent)
    {
        var panel = UiKit.Child(parent, "HeroStatus", -470, 300);
        var view = panel.AddComponent<KV.C.M.MainView>();
        UiKit.Sprite(panel, "Back", "panel_hero_status", 360, 110, 1, 30, 0).Alpha = 0.85f;
        view.avatarHolder = UiKit.Child(panel, "AvatarHolder", -110, 0);
        view.lbName = UiKit.Label(panel, "Name", string.Empty, UIStyle.BodySize, 3, 60, 30, 220, 28);
        // The name's box runs from -50 to 170 and the level's from 130 to 210, so they share 40
        // units. Starting at the left keeps all but long names out of that stretch.
        view.lbName.Alignment = UITextAlignment.Left;
        view.lbLevel = UiKit.Label(panel, "Level", string.Empty, UIStyle.SmallSize, 3, 170, 30, 80, 24, UIStyle.Accent);
        var barObject = UiKit.Child(panel, "HealthBar", 60, -4);
        var back = UiKit.Sprite(barObject, "Back", "bar_bg_hero", 226, 26, 4);
        var trail = UiKit.Sprite(barObject, "Trail", "white", 220, 20, 5, 0, 0, UISpriteType.Filled);
        trail.Color = Trail;
        var fill = UiKit.Sprite(barObject, "Fill", "white", 220, 20, 8, 0, 0, UISpriteType.Filled);
        // The view sets its fill amount itself (no slider sets its direction): it runs from the left, as the trail does.
        fill.FillDirection = UIFillDirection.Horizontal;
        fill.Color = HpGreen;
        // Gets a background but no foreground widget, because the fill is driven through
        // healthFill and a second driver would compete for it.
        var bar = barObject.AddComponent<UIProgressBar>();
        bar.BackgroundWidget = back;
        view.progressBar = bar;
        view.healthFill = fill;
        var slider = trail.GameObject.AddComponent<UISlider>();
        slider.ForegroundWidget = trail;
        var tween = trail.GameObject.AddComponent<TweenSlider>();
        tween.Enabled = false;
        view.trailingSlider = tween;
        view.lbHealth = UiKit.Label(barObject, "Health", string.Empty, UIStyle.SmallSize, 10, 0, 0, 210, 22);
        view.lbHealth.Effect = UILabelEffect.Outline;
        view.buttonGrid = UiKit.Child(panel, "ButtonGrid", 240, 0);
        view.buttonGrid.AddComponent<UIGrid>();
        var icons = UiKit.Child(panel, "Status", -60, -40);
        var status = icons.AddComponent<KV.C.M.Status>();
        status.iconGrid = UiKit.Child(icons, "Grid");
        var grid = status.iconGrid.AddComponent<UIGrid>();
        // The modifier icon's frame is 44 wide, so cells of 48 leave 4 units between neighbours.
        grid.CellWidth = 48;
        grid.CellHeight = 48;
        view.status = status;
    }

    private static void BossPanels(GameObject parent)
    {
        var holder = UiKit.Child(parent, "BossPanels", 0, 268);
        var monster = holder.AddComponent<KV.CB.U.Monster>();
        // Two bosses can have a panel at once, the upper one first. A panel reaches from 15 below
        // its centre to 39 above it, where the name ends, so a step of 62 leaves 8 units between
        // the two.
        monster.panels = [BossPanel(holder, 0), BossPanel(holder, -62)];
    }

    private static KV.C.B.InfoView BossPanel(GameObject parent, float y)
    {
        var go = UiKit.Child(parent, "BossPanel", 0, y);
        var panel = go.AddComponent<KV.C.B.InfoView>();
        // The visible parts hang under this child, not on the object with the component, so the
        // panel can be hidden through root while InfoView stays active.
        var root = UiKit.Child(go, "Root");
        panel.root = root;
        UiKit.Sprite(root, "Back", "bar_bg_boss", 520, 30, 20);
        var trail = UiKit.Sprite(root, "Trail", "white", 510, 22, 21, 0, 0, UISpriteType.Filled);
        trail.Color = Trail;
        var slider = trail.GameObject.AddComponent<UISlider>();
        slider.ForegroundWidget = trail;
        var tween = trail.GameObject.AddComponent<TweenSlider>();
        tween.Enabled = false;
        panel.trailingSlider = tween;
        // Lies over the trail and under the front, so the front uncovers it as it shortens.
        // Neither gets a colour here; the bar has the list of layer colours for that.
        var back = UiKit.Sprite(root, "Under", "white", 510, 22, 22, 0, 0, UISpriteType.Filled);
        // Sliced and pivoted on the left, so it is shortened by its width and not by a fill
        // amount. The offset of -255 is half of 510, and bar.width repeats that figure; the three
        // must change together.
        var front = UiKit.Sprite(root, "Front", "white", 510, 22, 23, -255, 0, UISpriteType.Sliced);
        front.Pivot = UIPivot.Left;
        var bar = root.AddComponent<KV.Combat.BU.Bar>();
        bar.fg_bar = front;
        bar.bg_bar = back;
        bar.width = 510;
        bar.layerColors =
        [
            new Color(0.90f, 0.26f, 0.24f), new Color(0.97f, 0.56f, 0.20f), new Color(0.95f, 0.80f, 0.25f), new Color(0.40f, 0.80f, 0.35f),
            new Color(0.25f, 0.72f, 0.80f), new Color(0.35f, 0.50f, 0.92f), new Color(0.62f, 0.40f, 0.90f), new Color(0.90f, 0.40f, 0.75f),
        ];
        panel.bar = bar;
        // Added without a foreground or background widget, since the two visible strips belong to
        // the Bar above.
        panel.progressBar = root.AddComponent<UIProgressBar>();
        panel.lbName = UiKit.Label(root, "Name", string.Empty, UIStyle.BodySize, 25, -120, 26, 260, 26);
        panel.lbName.Effect = UILabelEffect.Outline;
        panel.lbPercent = UiKit.Label(root, "Percent", string.Empty, UIStyle.SmallSize, 25, 0, 0, 80, 22);
        panel.lbPercent.Effect = UILabelEffect.Outline;
        // Starts at 260, just where the 520-wide backdrop ends, so the layer count stands beside
        // the bar and not on it.
        panel.lbLayers = UiKit.Label(root, "Layers", string.Empty, UIStyle.BodySize, 25, 290, 0, 60, 26, UIStyle.Accent);
        panel.lbLayers.Effect = UILabelEffect.Outline;
        return panel;
    }
}
