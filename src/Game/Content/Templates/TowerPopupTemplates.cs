/*
 * Builds the object trees of the tower's screens and rows in code. Methods marked with Template
 * are found by reflection in GameTemplates, which turns each into a delegate registered under its
 * path, so each must stay static, take no parameters and return a GameObject, or the scan throws.
 * A builder makes a root, adds the view component, hangs sprites, labels and buttons below it,
 * stores them in the component's fields and returns the root. Larger screens instantiate smaller
 * templates by path, so those paths must be registered by the time the builder runs. The helpers
 * keep no state between builds.
 */
using KV.Core.Resources;
using Tower;

namespace KV.Content.Templates;

/// <summary>The tower's screens: the home screen with its floors, the floor information, the win, the rankings and the rewards.</summary>
public static class TowerPopupTemplates
{
    /// <summary>
    /// Shared tint of the ranking side panel, of the framed body that Notice makes and of the
    /// reward claim's frame, so a change here recolours them together.
    /// </summary>
    private static readonly Color Panel = new(0.16f, 0.19f, 0.26f);
    private static readonly Color TabOff = new(0.3f, 0.34f, 0.44f);

    /// <summary>
    /// The result is a plain string fixed when the builder runs; nothing here resolves the key
    /// again if the language changes later.
    /// </summary>
    private static string T(string key) => LocalizedTerms.Resolve(key);

    /// <summary>The tower's full screens hide what lies behind them.</summary>
    private static void Backdrop(GameObject root) => UiKit.Blocker(root, "Backdrop", new Color(0.06f, 0.07f, 0.12f), -3);

    /// <summary>
    /// The click handler passed on does nothing. A caller either attaches its own with
    /// UiKit.OnClick, as Win does, or hands the button's object to a field of the popup, as Main
    /// does. Note the order of the arguments: the sprite comes last here, after the size.
    /// </summary>
    private static UISprite Button(GameObject parent, string name, string caption, float x, float y, int width = 220, int height = 60, string sprite = "btn_primary") =>
        ScenesTemplates.Button(parent, name, caption, sprite, x, y, _ => { }, width, height);

    /// <summary>A rank badge: the tier icon with the grade numeral over it.</summary>
    internal static TowerRankView RankBadge(GameObject parent, string name, float x, float y, int size)
    {
        // The badge starts as Unranked with "--", so it is complete before a rank is set on the
        // view. The numeral's box is 26 high at every badge size and centred 4 above the icon's
        // lower edge: at size 64 that is y = -32 + 4 = -28. The depths 6 and 7 are fixed, so a
        // background behind a badge has to stay below 6.
        var go = UiKit.Child(parent, name, x, y);
        var view = go.AddComponent<TowerRankView>();
        view.sp_tier = UiKit.Sprite(go, "sp_tier", TowerRankView.IconOf(TowerTier.Unranked), size, size, 6, type: UISpriteType.Simple);
        view.lb_grade = UiKit.Label(go, "lb_grade", "--", UIStyle.BodySize, 7, 0, -size / 2f + 4, size, 26);
        view.lb_grade.FontStyle = UIFontStyle.Bold;
        view.lb_grade.Effect = UILabelEffect.Shadow;
        return view;
    }

    /// <summary>
    /// A label that starts empty, for the caller or the view to fill. Its depth is fixed at 4,
    /// which puts it over the backgrounds used here at 0 to 3; a text that needs another depth goes
    /// through UiKit.Label directly. Width and height come before the font size, so a lone number
    /// after the width sets the height.
    /// </summary>
    private static UILabel Text(GameObject parent, string name, float x, float y, int width, int height = 32, int size = UIStyle.BodySize, Color? color = null)
    {
        var label = UiKit.Label(parent, name, string.Empty, size, 4, x, y, width, height, color);
        return label;
    }

    /// <summary>The floor list's place, size and rows.</summary>
    private const float FloorListX = -175f, FloorListY = -40f, FloorListHeight = 440f, FloorRowHeight = 88f;
    /// <summary>
    /// The list's clip region is this plus 20, that is 660. The selection frame of a row is this
    /// plus 12, that is 652, so it still fits inside the clip; widening the frame by more than 8
    /// would cut its sides off.
    /// </summary>
    private const int FloorRowWidth = 640;

    /// <summary>One floor's row: its number, score, star grade or "no star yet", the lock and the selection frame.</summary>
    [Template(UiPaths.TowerFloorView)]
    private static GameObject FloorRow()
    {
        // The row's pieces are measured from FloorRowHeight (88): the background is 80 high, which
        // leaves a gap of 8 between neighbours in the grid. The selection frame is 92 high and
        // lies at depth 2, behind the background at 3, so only a rim of 6 shows around it.
        var root = UiKit.Root("TowerFloorView");
        var view = root.AddComponent<TowerFloorView>();
        var selected = UiKit.Sprite(root, "wg_selected", "frame_select", FloorRowWidth + 12, (int)FloorRowHeight + 4, 2);
        selected.Color = UIStyle.Accent;
        // The frame starts hidden, so a row freshly made from the template is not shown as
        // selected.
        selected.GameObject.SetActive(false);
        view.wg_selected = selected.GameObject;
        view.sp_bg = UiKit.Sprite(root, "sp_bg", "bg_floor_1", FloorRowWidth, (int)FloorRowHeight - 8, 3);
        view.lb_floor = UiKit.Label(root, "lb_floor", string.Empty, UIStyle.SubtitleSize, 5, -240, 0, 120, 40);
        view.lb_floor.FontStyle = UIFontStyle.Bold;
        UiKit.Label(root, "lb_pointTitle", T("TOWER_SCORE"), UIStyle.SmallSize, 5, -40, 14, 200, 24, UIStyle.TextDim);
        view.lb_point = UiKit.Label(root, "lb_point", "--", UIStyle.BodySize, 5, -40, -12, 200, 30);
        // An empty holder at x = 200, the same place as the dim star of wg_unrank. The two are
        // alternatives: shown together they would lie on top of each other.
        view.wg_rank = UiKit.Child(root, "wg_rank", 200, 0);
        // No star yet: the grade's place holds a dim star.
        var unrank = UiKit.Sprite(root, "wg_unrank", "icon_star_dark", 40, 40, 5, 200, 0, UISpriteType.Simple);
        unrank.Color = new Color(0.35f, 0.37f, 0.45f);
        view.wg_unrank = unrank.GameObject;
        var locked = UiKit.Child(root, "wg_locked");
        UiKit.Sprite(locked, "sp_lock", "icon_lock", 40, 40, 6, 270, 0, UISpriteType.Simple);
        view.wg_locked = locked;
        var unlocked = UiKit.Child(root, "wg_unlocked");
        UiKit.Sprite(unlocked, "sp_open", "icon_arrow_right", 28, 28, 6, 280, 0, UISpriteType.Simple);
        view.wg_unlocked = unlocked;
        // The tap area is a child with its own collider, so the button effect needs root as its
        // target: without it a press would scale this empty child and not the visible row. No
        // scroll view is set on the drag component, since the row is built apart from any list.
        var click = UiKit.Child(root, "wg_click");
        click.AddComponent<UIBoxCollider>().Size = new Vector3(FloorRowWidth, FloorRowHeight - 8, 0);
        click.AddComponent<UIDragScrollView>();
        click.AddComponent<UIButtonScale>().TweenTarget = root.Transform;
        view.wg_click = click;
        return root;
    }

    /// <summary>
    /// The home screen: floor list on the left, ranking panel on the right, resource line and shop
    /// and key buttons along the top. It only builds and wires; the buttons get no action here,
    /// their objects are handed to the popup's fields.
    /// </summary>
    [Template(UiPaths.TowerPopup)]
    private static GameObject Main()
    {
        var root = UiKit.Root("TowerPopup");
        var popup = root.AddComponent<TowerPopup>();
        Backdrop(root);
        PopupTemplates.Frame(root, popup, T("BTN_TOWER"), PopupTemplates.MainWidth, PopupTemplates.MainHeight);
        // Frame has to run first, because this looks up the "Title" child it creates. The
        // exclamation mark only quiets the compiler: if the frame's child is renamed, the lookup
        // gives null and the build fails on this line.
        popup.lb_title = root.Transform.Find("Title")!.GameObject.GetComponent<UILabel>();
        popup.lb_resources = Text(root, "lb_resources", 0, 232, 700, 30, UIStyle.BodySize, UIStyle.TextDim);
        popup.btn_buyKeys = Button(root, "btn_buyKeys", "+ " + T("TOWER_KEYS"), 440, 232, 150, 40, "btn_confirm_green").GameObject;
        popup.lb_resetTime = Text(root, "lb_resetTime", 0, 200, 900, 28, UIStyle.SmallSize);

        // The floors: a vertical scrolled list left of the ranking panel, its rows made from their template by the
        // container, the lowest floor at the bottom; a focused floor comes to rest at the anchor, mid-list.
        var floorsRoot = UiKit.Child(root, "FloorContainer", FloorListX, FloorListY);
        var container = floorsRoot.AddComponent<TowerFloorContainer>();
        var scroll = UiKit.Child(floorsRoot, "ScrollView");
        var panel = UiKit.Panel(scroll, 5);
        // The clip region is centred on the scroll object and spans 220 above and below it; the
        // grid's start position further down is calculated from that same height.
        panel.Clipping = UIClipping.SoftClip;
        panel.BaseClipRegion = new Vector4(0, 0, FloorRowWidth + 20, FloorListHeight);
        var view = scroll.AddComponent<UIScrollView>();
        view.Movement = UIScrollMovement.Vertical;
        container.scrollView = view;
        // A drag surface the size of the whole clip region, so a drag that starts in a gap between
        // two rows also moves the list. It is a sibling of the scroll view and not a child of it,
        // hence the explicit link to the view.
        var drag = UiKit.Child(floorsRoot, "wg_drag");
        drag.AddComponent<UIBoxCollider>().Size = new Vector3(FloorRowWidth + 20, FloorListHeight, 0);
        drag.AddComponent<UIDragScrollView>().ScrollView = view;
        // The grid's top row stands so that, with all floors shown, the lowest sits at the list's bottom edge.
        var grid = UiKit.Child(scroll, "grid_floor", 0, -FloorListHeight / 2f + FloorRowHeight / 2f + (TowerUtils.MAX_FLOOR_IN_TOWER - 1) * FloorRowHeight).AddComponent<UIGrid>();
        // The rows run down from the grid's origin, 88 apart. The last one lands at -220 + 44 =
        // -176, so its lower edge meets the clip's lower edge at -220. With 3 floors, for example,
        // the origin would be -176 + 2 * 88 = 0. CellHeight must therefore stay the same constant
        // that the origin was calculated with.
        grid.Arrangement = UIGridArrangement.Vertical;
        grid.CellHeight = FloorRowHeight;
        container.grid_floor = grid;
        // The anchor hangs under the fixed container and not under the scroll object, so it keeps
        // its place at the middle of the list while the rows move past it.
        container.anchorPoint = UiKit.Child(floorsRoot, "anchorPoint").Transform;
        popup.FloorContainer = container;

        // The panel is 330 wide around x = 395, so it covers 230 to 560, while the floor list ends
        // at -175 + 330 = 155. Everything below is placed relative to the panel's centre, so
        // moving the panel moves its texts and buttons along.
        var side = UiKit.Sprite(root, "RankingPanel", "bg_panel", 330, 470, 1, 395, -35);
        side.Color = Panel;
        var info = side.GameObject.AddComponent<TowerCurrentRankingInfoView>();
        // The season icon and the badge start with fixed art, so the panel is complete before the
        // view receives the player's ranking.
        info.sp_season = UiKit.Sprite(side.GameObject, "sp_season", TowerUtils.GetSeasonIcon(SeasonState.SeasonEnd, 1), 36, 36, 5, -92, 208, UISpriteType.Simple);
        info.lb_season = Text(side.GameObject, "lb_season", 50, 208, 210, 30, UIStyle.BodySize, UIStyle.Accent);
        info.RankView = RankBadge(side.GameObject, "RankView", -110, 140, 64);
        info.lb_rankName = Text(side.GameObject, "lb_rankName", 40, 170, 220, 34, UIStyle.BodySize + 2, UIStyle.Accent);
        Text(side.GameObject, "lb_score_caption", -5, 138, 110, 28, UIStyle.SmallSize, UIStyle.TextDim).Text = T("TOWER_SCORE");
        info.lb_score = Text(side.GameObject, "lb_score", 95, 138, 110);
        Text(side.GameObject, "lb_next_score_caption", -5, 108, 110, 28, UIStyle.SmallSize, UIStyle.TextDim).Text = T("TOWER_NEXT_RANK_SCORE");
        info.lb_next_score = Text(side.GameObject, "lb_next_score", 95, 108, 110, 32, UIStyle.BodySize, UIStyle.TextDim);
        info.lb_seasonTime = Text(side.GameObject, "lb_seasonTime", 0, 68, 300, 32, UIStyle.BodySize);
        info.btn_info = Button(side.GameObject, "btn_info", "?", -140, 208, 40, 40).GameObject;
        popup.rankingInfoView = info;
        popup.btn_leaderboard = Button(side.GameObject, "btn_leaderboard", T("LEADERBOARD"), 0, 0).GameObject;
        popup.btn_ranking = Button(side.GameObject, "btn_ranking", T("TOWER_RANKING_BUTTON"), 0, -80).GameObject;
        popup.btn_rewards = Button(side.GameObject, "btn_rewards", T("TOWER_REWARDS"), 0, -160).GameObject;
        popup.btn_shop = Button(root, "btn_shop", T("TOWER_SHOP"), -440, 232, 150, 40).GameObject;

        // Almost invisible at an alpha of 0.01, and at depth 20 above the widgets made here, whose
        // depths end at 7, so it catches touches ahead of them for as long as it is active. The
        // popup gets the object to switch it.
        var mask = UiKit.Blocker(root, "btn_dragMask", new Color(0, 0, 0, 0.01f), 20);
        popup.btn_dragMask = mask.GameObject;
        return root;
    }

    /// <summary>Three star rows, three stars on top, 60 apart, under the holder it returns.</summary>
    public static GameObject StarRows(GameObject root, float x, float top, out StarRewardView[] rows)
    {
        // Rows are placed by hand at 0, -60 and -120 below the holder, with no grid component
        // involved, so hiding one leaves its gap open. The holder is returned so that the caller
        // can put its own container component on it, as FloorInfo does.
        var holder = UiKit.Child(root, "StarRewardGrid", x, top);
        rows = new StarRewardView[3];
        for (var i = 0; i < rows.Length; i++)
        {
            var row = AssetLoader.InstantiateFromPath(holder, UiPaths.StarRewardView, keepTemplateScale: true);
            row.Transform.LocalPosition = new Vector3(0, -i * 60, 0);
            rows[i] = row.GetComponent<StarRewardView>()!;
        }
        return holder;
    }

    /// <summary>
    /// The dialog that opens for one floor. The popup keeps only the inner view; the title, star
    /// rows, potions, best run and power are all fields of that view.
    /// </summary>
    [Template(UiPaths.TowerFloorInfoPopup)]
    private static GameObject FloorInfo()
    {
        var root = UiKit.Root("TowerFloorInfoPopup");
        var popup = root.AddComponent<TowerFloorInfoPopup>();
        var title = ScenesTemplates.Dialog(root, 900, 600, popup.Close);
        var view = UiKit.Child(root, "TowerFloorInfoView", 0, 0).AddComponent<TowerFloorInfoView>();
        popup.floorInfoView = view;
        view.lb_title = title;
        // From here root means the inner view, so the parts below hang under it and move or hide
        // with it. The dialog frame made above stays on the popup's own object.
        root = view.GameObject;
        view.lb_reset = Text(root, "lb_reset", 0, 206, 800, 28, UIStyle.SmallSize);
        view.starRewards = StarRows(root, 0, 150, out var rows).AddComponent<TowerFloorStarRewardContainer>();
        view.starRewards.starRewardViews = rows;
        // The potions to take along on the left, the best run and the power asked for on the right.
        Text(root, "ConsumablesTitle", -230, -30, 300, 28, UIStyle.SmallSize, UIStyle.Accent).Text = T("CONSUMABLE_ITEMS");
        var consumables = AssetLoader.InstantiateFromPath(root, UiPaths.ConsumableSelectContainer, keepTemplateScale: true);
        consumables.Transform.LocalPosition = new Vector3(-230, -90, 0);
        view.consumables = consumables.GetComponent<KV.Feature.MS.ConsumableSelectContainer>();
        // Three nested templates are fetched by path and then moved into place. The best record is
        // two columns of 170 around its centre, so at x = 200 it covers 25 to 375 and stays clear
        // of the potions on the left.
        var record = AssetLoader.InstantiateFromPath(root, UiPaths.TowerBestRecordView, keepTemplateScale: true);
        record.Transform.LocalPosition = new Vector3(200, -60, 0);
        view.bestRecord = record.GetComponent<TowerBestRecordView>();
        var power = AssetLoader.InstantiateFromPath(root, UiPaths.MapPowerView, keepTemplateScale: true);
        power.Transform.LocalPosition = new Vector3(60, -130, 0);
        view.powerView = power.GetComponent<KV.Feature.MS.MapPowerView>();
        // Only a place for the start button, left empty here. The dialog is 600 high, so y = -225
        // is 75 above its lower edge.
        view.btnStartContainer = UiKit.Child(root, "btnStartContainer", 0, -225);
        // Back to the outer object. Returning the inner view instead would register a template
        // without the popup component and its frame.
        root = popup.GameObject;
        return root;
    }

    /// <summary>The best run of a floor: the time and the score under their captions.</summary>
    [Template(UiPaths.TowerBestRecordView)]
    private static GameObject BestRecord()
    {
        // Two columns at x = -90 and 90, each 170 wide, so they cover -175 to -5 and 5 to 175 with
        // a gap of 10. Wider boxes would let a long time run into the score.
        var root = UiKit.Root("TowerBestRecordView");
        var view = root.AddComponent<TowerBestRecordView>();
        Text(root, "TimeCaption", -90, 18, 170, 26, UIStyle.SmallSize, UIStyle.TextDim).Text = T("TOWER_TIME");
        view.lb_time = Text(root, "lb_time", -90, -14, 170, 32);
        Text(root, "ScoreCaption", 90, 18, 170, 26, UIStyle.SmallSize, UIStyle.TextDim).Text = T("TOWER_SCORE");
        view.lb_score = Text(root, "lb_score", 90, -14, 170, 32, UIStyle.BodySize, UIStyle.Accent);
        return root;
    }

    /// <summary>The score block of a tower win: the time left and the score side by side, the new-best badge under the score.</summary>
    [Template(UiPaths.TowerScoreResultView)]
    private static GameObject ScoreResult()
    {
        var root = UiKit.Root("TowerScoreResultView");
        var view = root.AddComponent<TowerScoreResultView>();
        // Time and score each get a holder with its texts below it, so the view can hide or move a
        // whole group, caption included, through one object.
        var time = UiKit.Child(root, "wg_time", -180, 0);
        view.wg_time = time;
        view.lb_timeTitle = Text(time, "lb_timeTitle", -70, 0, 120, 32, UIStyle.BodySize, UIStyle.TextDim);
        view.lb_timeTitle.Text = T("TOWER_TIME");
        view.lb_time = Text(time, "lb_time", 60, 0, 140);
        var score = UiKit.Child(root, "wg_score", 180, 0);
        view.wg_score = score;
        Text(score, "lb_scoreTitle", -70, 0, 120, 32, UIStyle.BodySize, UIStyle.TextDim).Text = T("TOWER_SCORE");
        view.lb_scoreFinal = Text(score, "lb_scoreFinal", 60, 0, 160, 32, UIStyle.SubtitleSize, UIStyle.Accent);
        // The badge belongs to the score group and hides with it. Its box of 28 around y = 30
        // covers 16 to 44, and the score's box of 32 ends at 16, so the two touch without
        // overlapping.
        var badge = UiKit.Child(score, "wg_newBest", 0, 30);
        Text(badge, "lb_newBest", 0, 0, 220, 28, UIStyle.SmallSize, UIStyle.Accent).Text = T("TOWER_NEW_RECORD");
        var pop = TweenScale.Begin(badge, 0.3f, Vector3.One);
        pop.From = new Vector3(1.5f, 1.5f, 1f);
        // Begin returns a running tween. Switching it off keeps the badge from popping in as soon
        // as it is built; the view holds it in playTween to start it when a new best is shown. The
        // start size of 1.5 shrinking to 1 makes the badge drop into place.
        pop.Enabled = false;
        view.wg_newBest = badge;
        view.playTween = pop;
        return root;
    }

    /// <summary>
    /// The win screen of a floor. The dialog's close action does the same as the back button, so
    /// every way out of it passes through the popup's own handlers.
    /// </summary>
    [Template(UiPaths.TowerWinPopup)]
    private static GameObject Win()
    {
        var root = UiKit.Root("TowerWinPopup");
        var popup = root.AddComponent<TowerWinPopup>();
        ScenesTemplates.Dialog(root, 860, 560, _ => popup.OnBackClicked()).Text = T("TOWER_FLOOR_CLEARED");
        popup.wg_rank = UiKit.Child(root, "wg_rank", 0, 170);
        // The three lines stand at y = 110, 78 and 46. ToArray creates the labels exactly once; a
        // bare Select would create new ones each time it was enumerated. The same holds for the
        // other Select chains in this class that build objects.
        popup.starTexts = Enumerable.Range(0, 3).Select(i => Text(root, "lb_starRule" + (i + 1), 0, 110 - i * 32, 760, 30, UIStyle.SmallSize)).ToArray();
        popup.wg_towerScore = UiKit.Child(root, "wg_towerScore", 0, 0);
        popup.lb_best = Text(root, "lb_best", 0, -42, 760, 30, UIStyle.BodySize, UIStyle.TextDim);
        popup.rewards = FightEndTemplates.RewardRow(root, 6, 80, 96, -116);
        // The buttons stand centred in their row; without a next floor open the next button wears the disabled look.
        var buttons = UiKit.Child(root, "grid_buttons", 0, -200);
        popup.grid_buttons = buttons.AddComponent<UIGrid>();
        // The cell width matches the hand-set x of the buttons (-250, 0, 250), so a centred layout
        // of all three leaves them where they are. Buttons of 220 then stand 30 apart; a wider
        // button needs a wider cell.
        popup.grid_buttons.CellWidth = 250;
        popup.grid_buttons.Pivot = UIPivot.Center;
        UiKit.OnClick(Button(buttons, "btn_back", T("BTN_BACK"), -250, 0).GameObject, _ => popup.OnBackClicked());
        UiKit.OnClick(Button(buttons, "btn_retry", T("BTN_RETRY"), 0, 0).GameObject, _ => popup.OnRetryClicked());
        var next = Button(buttons, "btn_next", T("BTN_NEXT"), 250, 0, 220, 60, "btn_confirm_green");
        UiKit.OnClick(next.GameObject, _ => popup.OnNextClicked());
        // The next button alone is kept in a field, because its look depends on whether a next
        // floor is open. It starts highlighted.
        popup.btn_next = next.GameObject;
        KV.Core.UI.BtnHighLight.On(next.GameObject, KV.Core.UI.HighlightState.Highlight);
        return root;
    }

    /// <summary>A scrolled column of leaderboard rows, and the player's own row pinned under it.</summary>
    private static (TowerLeaderboardRowView[] Rows, TowerLeaderboardRowView Own, GameObject Board) Board(GameObject parent, int width, int visibleRows, float top, int count)
    {
        // The parameter top is the board's upper edge, not its centre, and the rest follows from
        // this row height. With top = 134 and 8 visible rows the board is 384 high, centred at 134
        // - 192 = -58, and ends at -250.
        const int rowHeight = 48;
        var board = UiKit.Child(parent, "wg_board", 0, top - visibleRows * rowHeight / 2f);
        var scroll = UiKit.Child(board, "Scroll");
        var panel = UiKit.Panel(scroll, 2);
        panel.Clipping = UIClipping.SoftClip;
        // The clip shows exactly visibleRows rows. They are 20 narrower than the clip, which
        // leaves room at the sides for the frame of a top place, 8 wider than its row.
        panel.BaseClipRegion = new Vector4(0, 0, width, visibleRows * rowHeight);
        var view = scroll.AddComponent<UIScrollView>();
        view.Movement = UIScrollMovement.Vertical;
        view.DisableDragIfFits = true;
        var rows = new TowerLeaderboardRowView[count];
        // All rows are created up front, however few are visible, and the caller's view fills
        // them. Positions count from the board's centre: with 8 visible rows the first stands at
        // 192 - 24 = 168, the second at 120, and so on down past the clip.
        for (int i = 0; i < count; i++)
            rows[i] = Row(scroll, "Row" + (i + 1), width - 20, visibleRows * rowHeight / 2f - rowHeight / 2f - i * rowHeight, true);
        // The player's own row hangs under the parent and not under the scroll object, so it stays
        // in place while the list moves. With top = 134 and 8 rows it stands at 134 - 384 - 34 =
        // -284, which leaves 12 between the board's end and the row's upper edge.
        var own = Row(parent, "CurrentRank", width - 20, top - visibleRows * rowHeight - 34, false);
        return (rows, own, board);
    }

    /// <summary>
    /// One leaderboard row, 44 high inside a pitch of 48. Used for the scrolled rows, which can be
    /// tapped, and for the pinned own row, which cannot. The background sprite is the row's root
    /// object, so its position places everything else.
    /// </summary>
    private static TowerLeaderboardRowView Row(GameObject parent, string name, int width, float y, bool clickable)
    {
        var bg = UiKit.Sprite(parent, name, "bg_row", width, 44, 3, 0, y);
        bg.Color = TowerLeaderboardRowView.RowColour;
        var row = bg.GameObject.AddComponent<TowerLeaderboardRowView>();
        row.sp_bg = bg;
        // Side by side, each in its own box (a long text shrinks): place, name, level and power, tier and score, floor and time.
        // The top three places wear a frame; every place shows the icon of its leaderboard band beside its number.
        var frameView = UiKit.Child(bg.GameObject, "FrameView").AddComponent<TowerLeaderboardRowFrameView>();
        // Larger than the row by 4 on each side and one depth behind its background, so only the
        // rim shows. It starts hidden, as most places have no frame.
        var frame = UiKit.Sprite(frameView.GameObject, "wg_frame", "frame_rank_1", width + 8, 52, 2);
        frameView.wg_frame = frame.GameObject;
        frameView.sp_frames = [frame];
        frame.GameObject.SetActive(false);
        row.FrameView = frameView;
        var rankView = UiKit.Child(bg.GameObject, "wg_rank").AddComponent<TowerLeaderboardRankView>();
        rankView.sp_rank = UiKit.Sprite(rankView.GameObject, "sp_rank", "icon_leaderboard_0", 32, 32, 5, -width / 2f + 24, 0, UISpriteType.Simple);
        rankView.lb_rank = UiKit.Label(rankView.GameObject, "lb_rank", string.Empty, UIStyle.BodySize, 5, -width / 2f + 64, 0, 48, 36, UIStyle.Accent);
        row.leaderboardRankView = rankView;
        // The avatar beside the place, the tier badge before the score.
        var avatarAnchor = UiKit.Child(bg.GameObject, "wg_avatar", -width / 2f + 112, 0);
        row.avatarContainer = AssetLoader.InstantiateFromPath(avatarAnchor, UiPaths.AvatarContainer, keepTemplateScale: true).GetComponent<KV.Core.UI.AvatarCont>();
        // The avatar template is built for larger places, so it is scaled to 0.4 to fit the 44
        // high row. The scale is set after instantiation, which keeps the template's own, and the
        // separate anchor object carries the position.
        row.avatarContainer!.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1f);
        row.lb_name = UiKit.Label(bg.GameObject, "lb_name", string.Empty, UIStyle.BodySize, 5, -width / 2f + 215, 0, 160, 36);
        row.lb_level = UiKit.Label(bg.GameObject, "lb_level", string.Empty, UIStyle.SmallSize, 5, -width / 2f + 335, 0, 70, 36, UIStyle.TextDim);
        row.lb_power = UiKit.Label(bg.GameObject, "lb_power", string.Empty, UIStyle.SmallSize, 5, -width / 2f + 460, 0, 170, 36);
        row.rankView = RankBadge(bg.GameObject, "wg_tier", -width / 2f + 575, 2, 34);
        // Place to tier are measured from the left edge, score and floor from the right, so a
        // change of width opens or closes only the gap between tier badge and score. That gap is
        // the width minus 867: 33 for the ranking popup's rows of 900, 13 for the leaderboard
        // dialog's rows of 880. A row narrower than 867 would make them overlap.
        row.lb_score = UiKit.Label(bg.GameObject, "lb_score", string.Empty, UIStyle.SmallSize, 5, width / 2f - 200, 0, 150, 36, UIStyle.Accent);
        row.lb_floor = UiKit.Label(bg.GameObject, "lb_floor", string.Empty, UIStyle.SmallSize, 5, width / 2f - 65, 0, 120, 36);
        foreach (var label in new[] { rankView.lb_rank, row.lb_name, row.lb_level, row.lb_power, row.lb_score, row.lb_floor }) label.Overflow = UILabelOverflow.ShrinkContent;
        // The collider makes a scrolled row tappable, but it also catches drags that begin on it,
        // so the row needs the drag component to pass them on to the list. The pinned own row gets
        // neither.
        if (clickable)
        {
            bg.GameObject.AddComponent<UIBoxCollider>().Size = new Vector3(width, 44, 0);
            bg.GameObject.AddComponent<UIDragScrollView>();
            UiKit.OnClick(bg.GameObject, _ => row.OnClick());
        }
        return row;
    }

    /// <summary>The width of the ranking popup's boards and reward rows, right of its tab column.</summary>
    public const int RankingBoardWidth = 920;

    /// <summary>
    /// The ranking screen with three containers on the same area: this season's board, the rewards
    /// and last season's board. Only the first starts active; the other two are switched off once
    /// built, and the popup shows one at a time through its tabs.
    /// </summary>
    [Template(UiPaths.TowerRankingPopup)]
    private static GameObject Ranking()
    {
        var root = UiKit.Root("TowerRankingPopup");
        var popup = root.AddComponent<TowerRankingPopup>();
        Backdrop(root);
        PopupTemplates.Frame(root, popup, T("TOWER_RANKING_TITLE"), PopupTemplates.MainWidth, PopupTemplates.MainHeight);
        // The tabs stand in a column at the left; the shown tab's container fills the rest.
        var tabs = UiKit.Child(root, "wg_tabs", -480, 240).AddComponent<UIWidget>();
        // A small widget that marks where the tab column begins. No tab is created here; the popup
        // receives the widget in wg_tabs.
        tabs.SetDimensions(10, 10);
        popup.wg_tabs = tabs;
        // The boards are 920 wide, so around x = 110 they cover -350 to 570 and leave the tab
        // column at the left free.
        const float contentX = 110;
        const int width = RankingBoardWidth;
        popup.lb_title = Text(root, "lb_tab", contentX, 190, 700, 30, UIStyle.SubtitleSize, UIStyle.Accent);

        var current = UiKit.Child(root, "LeaderboardContainer", contentX, 0).AddComponent<TowerRankingLeaderboardContainer>();
        current.lb_resetDesc = Text(current.GameObject, "lb_resetDesc", 0, 158, 880, 28, UIStyle.SmallSize);
        // Eight visible rows from 134 down, because the line about the reset stands above the
        // board at 158 and the own row needs room below it.
        var (rows, own, _) = Board(current.GameObject, width, 8, 134, TowerLeaderboardRows.MAX_ROW);
        current.rowViews = rows;
        current.currentRowView = own;
        current.wg_empty = Empty(current.GameObject);
        popup.LeaderboardContainer = current;

        var rewards = UiKit.Child(root, "RewardContainer", contentX, 0).AddComponent<TowerRankingLeaderboardRewardContainer>();
        rewards.lb_timeDesc = Text(rewards.GameObject, "lb_timeDesc", 0, 158, 880, 28, UIStyle.SmallSize);
        rewards.rewardRowViews = Enumerable.Range(0, TowerUtils.MAX_LEADERBOARD_TIER_COUNT).Select(i =>
        {
            // The rows are copies of the LeaderboardRewardRow template, 58 high and 64 apart, so 6
            // stays free between them. They are renamed from RewardRow1 up, since all copies come
            // from one template.
            var row = AssetLoader.InstantiateFromPath(rewards.GameObject, UiPaths.TowerLeaderboardRewardRowView, keepTemplateScale: true);
            row.Name = "RewardRow" + (i + 1);
            row.Transform.LocalPosition = new Vector3(0, 100 - i * 64, 0);
            return row.GetComponent<TowerLeaderboardRewardRowView>()!;
        }).ToArray();
        rewards.GameObject.SetActive(false);
        popup.RewardContainer = rewards;

        var previous = UiKit.Child(root, "PreviousLeaderboardContainer", contentX, 0).AddComponent<TowerRankingPreviousLeaderboardContainer>();
        // No reset line above and no own row below, so this board starts higher and shows nine
        // rows: from 160 down to 160 - 432 = -272. Board always makes an own row, which is why it
        // has to be hidden afterwards.
        var (previousRows, previousOwn, _) = Board(previous.GameObject, width, 9, 160, TowerLeaderboardRows.MAX_ROW);
        // Last season's board has no pinned row of the player.
        previousOwn.GameObject.SetActive(false);
        previous.rowViews = previousRows;
        previous.wg_empty = Empty(previous.GameObject);
        previous.GameObject.SetActive(false);
        popup.PreviousLeaderboardContainer = previous;
        return root;
    }

    /// <summary>
    /// The text for a board without entries. It is returned switched off, so a board does not claim
    /// to be empty before its view has rows to judge by.
    /// </summary>
    private static GameObject Empty(GameObject parent)
    {
        var empty = Text(parent, "wg_empty", 0, 0, 700, 40, UIStyle.BodySize, UIStyle.TextDim);
        empty.Text = T("TOWER_LEADERBOARD_EMPTY");
        empty.GameObject.SetActive(false);
        return empty.GameObject;
    }

    private static GameObject Tab(GameObject parent, string name, string caption, float x, float y, int width = 280, int height = 50)
    {
        var tab = UiKit.Button(parent, name, caption, width, height, 4, x, y, "btn_tab");
        tab.Color = TabOff;
        return tab.GameObject;
    }

    /// <summary>
    /// A leaderboard in a dialog of its own, built from the same Board and Row as the ranking
    /// screen but 20 narrower.
    /// </summary>
    [Template(UiPaths.TowerLeaderboardPopup)]
    private static GameObject Leaderboard()
    {
        var root = UiKit.Root("TowerLeaderboardPopup");
        var popup = root.AddComponent<TowerLeaderboardPopup>();
        popup.lb_title = ScenesTemplates.Dialog(root, 960, 620, popup.Close);
        // Between the header and the board: the league tabs, then the line about the rewards.
        var tabs = UiKit.Child(root, "wg_tab", -70, 210).AddComponent<UIWidget>();
        tabs.SetDimensions(10, 10);
        popup.wg_tab = tabs;
        popup.lb_desc = Text(root, "lb_desc", 0, 175, 880, 26, UIStyle.SmallSize);
        // From 162 the eight rows end at -222 and the own row, centred at -256, ends at -278. The
        // dialog's lower edge is at -310, so a ninth visible row would push the own row out of it.
        var (rows, own, _) = Board(root, 900, 8, 162, TowerLeaderboardRows.MAX_ROW);
        popup.rows = rows;
        popup.currentRowView = own;
        var empty = Text(root, "wg_empty", 0, 40, 700, 40, UIStyle.BodySize, UIStyle.TextDim);
        empty.Text = T("TOWER_LEADERBOARD_EMPTY");
        popup.wg_empty = empty.GameObject;
        return root;
    }

    /// <summary>
    /// The notice about joining the leaderboard. Notice writes the mask and the tween straight into
    /// the popup's fields through its out parameters; the builder adds only the title, the
    /// description and an empty holder for an effect.
    /// </summary>
    [Template(UiPaths.TowerJoinLeaderboardNotifyPopup)]
    private static GameObject JoinNotice()
    {
        var root = UiKit.Root("TowerJoinLeaderboardNotifyPopup");
        var popup = root.AddComponent<TowerJoinLeaderboardNotifyPopup>();
        // A tap anywhere closes the notice once its guard time is over.
        var body = Notice(root, 620, 320, -110, out popup.btn_mask, out popup.PlayTween);
        popup.container = body;
        Text(body, "Title", 0, 110, 560, 48, UIStyle.TitleSize, UIStyle.Accent).Text = T("TOWER_JOIN_LEADERBOARD");
        popup.lb_desc = Text(body, "lb_desc", 0, 10, 540, 90);
        popup.wg_fx = UiKit.Child(body, "wg_fx");
        return root;
    }

    /// <summary>
    /// A notice's look: a dimmed mask over the screen that takes the taps, and a framed body with the tap hint at
    /// <paramref name="hintY"/> that pops in; returns the body.
    /// </summary>
    private static GameObject Notice(GameObject root, int width, int height, float hintY, out GameObject mask, out UITweener pop)
    {
        // The mask is a sibling of the body, not its parent, so the pop-in scales the framed body
        // only while the dimmed area keeps covering the screen. Depths order the look: mask at -2,
        // frame at 0, texts at 4.
        UiKit.Panel(root);
        mask = UiKit.Blocker(root, "btn_mask", new Color(0, 0, 0, 0.6f), -2).GameObject;
        var body = UiKit.Child(root, "container");
        UiKit.Sprite(body, "Background", "bg_popup_frame", width, height, 0).Color = Panel;
        Text(body, "lb_tap", 0, hintY, 540, 32, UIStyle.SmallSize, UIStyle.TextDim).Text = T("TAP_TO_CLOSE");
        // The tween is left enabled, unlike the badge in ScoreResult, so the body grows from 0.85
        // to full size in a quarter of a second without being asked. The caller stores it in the
        // popup.
        var scale = TweenScale.Begin(body, 0.25f, Vector3.One);
        scale.From = new Vector3(0.85f, 0.85f, 1f);
        pop = scale;
        return body;
    }

    /// <summary>
    /// The notice of claimed rewards. It has the mask and frame of Notice but builds them itself,
    /// without a pop-in tween, and puts one of three headers over a shared row of items.
    /// </summary>
    [Template(UiPaths.TowerClaimRewardPopup)]
    private static GameObject Claim()
    {
        var root = UiKit.Root("TowerClaimRewardPopup");
        var popup = root.AddComponent<TowerClaimRewardPopup>();
        UiKit.Panel(root);
        var mask = UiKit.Blocker(root, "btn_mask", new Color(0, 0, 0, 0.6f), -2);
        popup.btn_mask = mask.GameObject;
        var body = UiKit.Child(root, "container");
        var frame = UiKit.Sprite(body, "Background", "bg_popup_frame", 760, 440, 0);
        frame.Color = Panel;
        var title = Text(body, "Title", 0, 170, 700, 48, UIStyle.TitleSize, UIStyle.Accent);
        title.Text = T("TOWER_REWARD_CLAIMED");
        popup.container = body;
        // The seasonal, daily and leaderboard headers all stand at (0, 100) and are alternatives:
        // two shown together would print over each other. The popup gets each holder as an object
        // to switch and each info component to fill.
        var seasonal = UiKit.Child(body, "wg_seasonal", 0, 100);
        Text(seasonal, "Caption", 0, 22, 600, 28, UIStyle.SmallSize, UIStyle.TextDim).Text = T("TOWER_SEASONAL_REWARD");
        var seasonalInfo = seasonal.AddComponent<TowerClaimSeasonalInfoContainer>();
        seasonalInfo.lb_rankName = Text(seasonal, "lb_rankName", 40, -12, 500, 40, UIStyle.SubtitleSize);
        seasonalInfo.RankView = RankBadge(seasonal, "RankView", -150, -12, 56);
        popup.seasonalInfoContainer = seasonalInfo;
        popup.wg_seasonal = seasonal;
        var daily = UiKit.Child(body, "wg_daily", 0, 100);
        Text(daily, "Caption", 0, 22, 600, 28, UIStyle.SmallSize, UIStyle.TextDim).Text = T("TOWER_DAILY_REWARD");
        var dailyInfo = daily.AddComponent<TowerClaimDailyInfoContainer>();
        dailyInfo.lb_rankName = Text(daily, "lb_rankName", 40, -12, 500, 40, UIStyle.SubtitleSize);
        dailyInfo.RankView = RankBadge(daily, "RankView", -150, -12, 56);
        popup.dailyInfoContainer = dailyInfo;
        popup.wg_daily = daily;
        var board = UiKit.Child(body, "wg_leaderboard", 0, 100);
        Text(board, "Caption", 0, 22, 600, 28, UIStyle.SmallSize, UIStyle.TextDim).Text = T("TOWER_LEADERBOARD_REWARD");
        var boardInfo = board.AddComponent<TowerClaimLeaderboardInfoContainer>();
        boardInfo.LeaderboardRankView = Text(board, "lb_rank", 0, -12, 600, 40, UIStyle.SubtitleSize);
        popup.leaderboardInfoContainer = boardInfo;
        popup.wg_leaderboard = board;
        // The items: five slots in a row, each holding a cell.
        var rewards = UiKit.Child(body, "RewardContainer", 0, -40);
        var rewardContainer = rewards.AddComponent<TowerClaimRewardContainer>();
        var grid = UiKit.Child(rewards, "wg_rewards", -240, 0).AddComponent<UIGrid>();
        // Slots are 120 apart and the grid starts at -240, so five slots run from -240 to 240 and
        // are centred in the body. A different MAX_REWARDS needs a different start.
        grid.CellWidth = 120;
        rewardContainer.wg_rewards = grid;
        rewardContainer.containers = Enumerable.Range(0, TowerClaimRewardContainer.MAX_REWARDS).Select(i => UiKit.Child(grid.GameObject, "Slot" + (i + 1), i * 120, 0)).ToArray();
        // Each cell sits at the centre of its slot, and both arrays keep the same order, so
        // containers[i] always holds itemViews[i]. The slots must exist as an array first, or the
        // cells would be hung on a second set of them.
        rewardContainer.itemViews = rewardContainer.containers.Select(slot => ScenesTemplates.Cell(slot, 110, 5, 0, 0)).ToArray();
        popup.rewardContainer = rewardContainer;
        Text(body, "lb_tap", 0, -170, 600, 28, UIStyle.SmallSize, UIStyle.TextDim).Text = T("TAP_TO_CLOSE");
        popup.container = body;
        return root;
    }

    /// <summary>
    /// Builds a list of tier rewards for the seasonal and the daily popup parts alike; the type
    /// argument decides which component is added and returned. Inside this method T is that type
    /// and hides the caption helper of the same name.
    /// </summary>
    private static T TierList<T>(GameObject parent, string name) where T : TowerTierRewardList, new()
    {
        var go = UiKit.Child(parent, name);
        var list = go.AddComponent<T>();
        // The tier tabs stand in a column at the left; the rows fill the rest.
        var tabs = UiKit.Child(go, "wg_tabs", -400, 270).AddComponent<UIWidget>();
        tabs.SetDimensions(10, 10);
        list.wg_tabs = tabs;
        // The row's background is shifted by -100 in its own template, so x = 230 puts it around
        // 130, covering -290 to 550, right of the tabs. Rows are 62 high and 68 apart: a fifth
        // ends at -153, while a sixth would reach -221 and touch the time line below, whose box
        // begins at -216.
        list.rows = Enumerable.Range(0, TowerUtils.MAX_TIER_GRADE_COUNT).Select(i =>
        {
            var row = AssetLoader.InstantiateFromPath(go, UiPaths.TowerSeasonalRewardRowView, keepTemplateScale: true);
            row.Name = "Row" + (i + 1);
            row.Transform.LocalPosition = new Vector3(230, 150 - i * 68, 0);
            return row.GetComponent<TowerSeasonalRewardRowView>()!;
        }).ToArray();
        list.lb_timeDesc = Text(go, "lb_timeDesc", 130, -230, 820, 28, UIStyle.SmallSize);
        return list;
    }

    /// <summary>One rank's row: background, badge, name, top and score on the left, five reward cells on the right.</summary>
    [Template(UiPaths.TowerSeasonalRewardRowView)]
    private static GameObject SeasonalRewardRow()
    {
        var root = UiKit.Root("TowerSeasonalRewardRowView");
        var row = root.AddComponent<TowerSeasonalRewardRowView>();
        row.sp_bg = UiKit.Sprite(root, "sp_bg", "bg_card_frame", 840, 62, 3, -100, 0);
        row.wg_current = UiKit.Sprite(root, "wg_current", "icon_select", 24, 24, 6, -500, 0, UISpriteType.Simple).GameObject;
        var tier = UiKit.Child(root, "wg_tier", -455, 0);
        row.rankView = RankBadge(tier, "TowerRankView", 0, 0, 48);
        row.lb_rank = Text(root, "lb_rank", -300, 10, 200, 28);
        // Left alignment makes name and top line start at the same x: boxes of 200 around -300
        // begin at -400. The badge of 48 around -455 ends at -431, so neither text touches it.
        row.lb_rank.Alignment = UITextAlignment.Left;
        row.lb_top = Text(root, "lb_top", -300, -14, 200, 24, UIStyle.SmallSize, UIStyle.TextDim);
        row.lb_top.Alignment = UITextAlignment.Left;
        row.lb_score = Text(root, "lb_score", -90, 0, 160, 28, UIStyle.BodySize, UIStyle.Accent);
        row.itemViews = RewardCells(root, 40, 60, 56, TowerSeasonalRewardRowView.MAX_REWARDS, out row.wg_rewards);
        return root;
    }

    /// <summary>One band of the leaderboard's rewards: background, marker and places on the left, five reward cells on the right.</summary>
    [Template(UiPaths.TowerLeaderboardRewardRowView)]
    private static GameObject LeaderboardRewardRow()
    {
        var root = UiKit.Root("TowerLeaderboardRewardRowView");
        var row = root.AddComponent<TowerLeaderboardRewardRowView>();
        // As wide as the ranking's boards, so a row stands clear of the tab column and inside the window.
        row.sp_bg = UiKit.Sprite(root, "sp_bg", "bg_card_frame", RankingBoardWidth, 58, 3);
        // Measured from the row's width, so the marker stays 30 inside the left edge if the boards
        // are resized: -460 + 30 = -430.
        row.wg_current = UiKit.Sprite(root, "wg_current", "icon_select", 24, 24, 6, -RankingBoardWidth / 2f + 30, 0, UISpriteType.Simple).GameObject;
        row.lb_place = Text(root, "lb_place", -330, 0, 200, 30, UIStyle.SubtitleSize, UIStyle.Accent);
        row.itemViews = RewardCells(root, -120, 56, 52, TowerLeaderboardRewardRowView.MAX_REWARDS, out row.wg_rewards);
        return root;
    }

    /// <summary>A row's reward cells, ItemView0…, on a grid laid out from its left edge at <paramref name="x"/>.</summary>
    private static KV.Feature.MS.ItemView[] RewardCells(GameObject root, float x, float cellHeight, int cellSize, int count, out UIGrid grid)
    {
        // Every cell is created at (0, 0) and gets its place only from the grid, 90 apart, so
        // until the grid has laid them out they lie on top of each other. The cells of 56 and 52
        // used here leave at least 34 between neighbours. Names count from 0, unlike the rows and
        // slots above, which count from 1.
        var rewards = UiKit.Child(root, "wg_rewards", x, 0);
        grid = rewards.AddComponent<UIGrid>();
        grid.CellWidth = 90;
        grid.CellHeight = cellHeight;
        grid.Pivot = UIPivot.Left;
        return Enumerable.Range(0, count).Select(i =>
        {
            var cell = ScenesTemplates.Cell(rewards, cellSize, 5, 0, 0);
            cell.GameObject.Name = "ItemView" + i;
            return cell;
        }).ToArray();
    }

    /// <summary>A tier tab of the reward lists: its background, the tier's icon and name, a toggle and the own-tier marker.</summary>
    [Template(UiPaths.TowerSeasonalRewardTabView)]
    private static GameObject TierTab()
    {
        var root = UiKit.Root("TowerSeasonalRewardTabView");
        // The widget is 200 by 64, slightly more than the background and collider at 196 by 60, so
        // tabs stacked by the widget's size keep a gap of 4.
        root.AddComponent<UIWidget>().SetDimensions(200, 64);
        var cache = root.AddComponent<KV.Feature.IT.Cache>();
        cache.background = UiKit.Sprite(root, "sp_background", "bg_44", 196, 60, 2);
        cache.background.AtlasName = "AtlasElement";
        UiKit.Sprite(root, "sp_rank", "icon_ranking_1", 44, 44, 4, -66, 0, UISpriteType.Simple);
        // Icon and name are not stored in any field of the component, so code that fills a tab has
        // to find them by their child names; renaming sp_rank or lb_name would break such a
        // lookup.
        var name = UiKit.Label(root, "lb_name", string.Empty, TextSizes.Body, 4, 24, 0, 130, 40);
        name.Alignment = UITextAlignment.Left;
        cache.toggle = root.AddComponent<UIToggle>();
        root.AddComponent<UIBoxCollider>().Size = new Vector3(196, 60, 0);
        cache.notify = UiKit.Sprite(root, "wg_own", "icon_select", 22, 22, 6, 86, 18, UISpriteType.Simple).GameObject;
        // Hidden at first, so that only the tab of the player's own tier is marked once the list
        // knows it.
        cache.notify.SetActive(false);
        return root;
    }

    /// <summary>
    /// The reward screen with a seasonal and a daily list, and a widget marking where the popup's
    /// tabs go. Both lists come from TierList and share one area.
    /// </summary>
    [Template(UiPaths.TowerRewardPopup)]
    private static GameObject Rewards()
    {
        var root = UiKit.Root("TowerRewardPopup");
        var popup = root.AddComponent<TowerRewardPopup>();
        Backdrop(root);
        PopupTemplates.Frame(root, popup, T("TOWER_REWARDS"), PopupTemplates.MainWidth, PopupTemplates.MainHeight);
        var tabs = UiKit.Child(root, "wg_tabs", -107, 195).AddComponent<UIWidget>();
        tabs.SetDimensions(10, 10);
        popup.wg_tabs = tabs;
        popup.seasonal = TierList<TowerSeasonalRewardContainer>(root, "Seasonal");
        popup.daily = TierList<TowerDailyRewardContainer>(root, "Daily");
        // Both lists cover the same place, so the daily one starts hidden and the screen opens on
        // the seasonal rewards.
        popup.daily.GameObject.SetActive(false);
        return root;
    }

    /// <summary>
    /// The seasonal rewards alone: the same list as in the reward screen, without the daily one and
    /// without the tabs that switch between them.
    /// </summary>
    [Template(UiPaths.TowerSeasonalRewardPopup)]
    private static GameObject SeasonalRewards()
    {
        var root = UiKit.Root("TowerSeasonalRewardPopup");
        var popup = root.AddComponent<TowerSeasonalRewardPopup>();
        Backdrop(root);
        PopupTemplates.Frame(root, popup, T("TOWER_SEASONAL_REWARD"), PopupTemplates.MainWidth, PopupTemplates.MainHeight);
        popup.list = TierList<TowerSeasonalRewardContainer>(root, "Seasonal");
        return root;
    }

    /// <summary>
    /// The notice about a season. Its look comes from Notice; title, icon and content are handed to
    /// the popup to fill.
    /// </summary>
    [Template(UiPaths.TowerSeasonPopup)]
    private static GameObject Season()
    {
        var root = UiKit.Root("TowerSeasonPopup");
        var popup = root.AddComponent<TowerSeasonPopup>();
        // A tap anywhere closes the notice.
        var body = Notice(root, 640, 380, -140, out var mask, out var pop);
        (popup.btn_mask, popup.PlayTween) = (mask, pop);
        // The effect's holder has the same position as the icon below, so the effect plays around
        // the icon's centre. Moving one means moving the other.
        popup.wg_fx = UiKit.Child(body, "wg_fx", 0, 40);
        popup.lb_title = Text(body, "lb_title", 0, 140, 580, 48, UIStyle.TitleSize, UIStyle.Accent);
        popup.sp_icon = UiKit.Sprite(body, "sp_icon", "icon_season_1_start", 120, 120, 4, 0, 40, UISpriteType.Simple);
        popup.lb_content = Text(body, "lb_content", 0, -50, 560, 40, UIStyle.SubtitleSize, UIStyle.Accent);
        return root;
    }

    /// <summary>
    /// The notice of a higher rank, built on Notice, with one large badge between the title and the
    /// rank's name.
    /// </summary>
    [Template(UiPaths.TowerRankUpPopup)]
    private static GameObject RankUp()
    {
        var root = UiKit.Root("TowerRankUpPopup");
        var popup = root.AddComponent<TowerRankUpPopup>();
        // Taps anywhere close it once its guard time is over.
        var body = Notice(root, 600, 340, -125, out var mask, out var pop);
        (popup.btn_mask, popup.PlayTween, popup.container) = (mask, pop, body);
        Text(body, "Title", 0, 125, 540, 48, UIStyle.TitleSize, UIStyle.Accent).Text = T("TOWER_RANK_UP");
        popup.wg_fx = UiKit.Child(body, "wg_fx", 0, 30);
        // At size 96 the numeral's centre is at 40 - 48 + 4 = -4, and its box of 26 ends at -17.
        // The rank's name begins at -20, so a larger badge or a lower place would run into it.
        popup.RankView = RankBadge(body, "RankView", 0, 40, 96);
        popup.lb_rankName = Text(body, "lb_rankName", 0, -45, 520, 50, UIStyle.TitleSize, UIStyle.Accent);
        return root;
    }
}
