/*
 * Builds the UI object trees of a feature in code and hands the created widgets to view components
 * through their fields, so a view that lacks an assignment here holds null. Methods marked
 * Template are tied to a UiPaths entry and return a new root, while WinConditionRow hangs its tree
 * under a host given by the caller and returns the view. Fixed captions are resolved through T
 * during the build; labels that depend on the mission start empty. Parts that must not show at
 * first are set inactive before the tree is handed over. No state is kept between calls.
 */
using KV.Content.Templates;
using KV.Core.Resources;
using KV.Core.UI;

namespace KV.Feature.SM;

/// <summary>The secret missions' screens: the bulletin page with its category blocks, the intro, the fight row and the win popup.</summary>
public static class SecretMissionTemplates
{
    private static string T(string key) => LocalizedTerms.Resolve(key);

    [Template(UiPaths.SecretMissionContainer)]
    private static GameObject Container()
    {
        var root = UiKit.Root("SecretMissionContainer");
        var view = root.AddComponent<SecretMissionContainer>();
        var area = UiKit.Child(root, "container");
        view.container = area.AddComponent<UIWidget>();
        view.container.SetDimensions(1100, 560);
        // The category blocks stack in a clipped column that scrolls up and down; dragging a tab scrolls it too.
        var scroll = UiKit.Child(root, "scroll_categories", -380, 0);
        var clip = UiKit.Panel(scroll, 4);
        clip.Clipping = UIClipping.SoftClip;
        // The clip region is centred on the scroll object and takes its size from
        // SecretMissionContainer's constants, which also place the table below, so the two stay
        // aligned when the column is resized.
        clip.BaseClipRegion = new Vector4(0, 0, SecretMissionContainer.ColumnWidth, SecretMissionContainer.ColumnHeight);
        clip.ClipSoftness = new Vector2(0, 8);
        var column = scroll.AddComponent<UIScrollView>();
        column.Movement = UIScrollMovement.Vertical;
        view.scrollView = column;
        // With the pivot at the top, blocks grow downwards from this point, 20 units under the
        // column's upper edge at ColumnHeight / 2.
        var table = UiKit.Child(scroll, "table_categories", 0, SecretMissionContainer.ColumnHeight / 2f - 20);
        var layout = table.AddComponent<UITable>();
        layout.Columns = 1;
        layout.Pivot = UIPivot.Top;
        layout.Padding = new Vector2(0, 6);
        view.table_categories = table;

        var info = UiKit.Child(root, "InfoView", 170, 0);
        var panel = info.AddComponent<SecretMissionInfoView>();
        UiKit.Sprite(info, "Background", "bg_1", 700, 540, 1);
        // Title and description are 560 wide around x = 40, so they begin at -240; the skill cell
        // around -285 ends at -245, which leaves 5 units between them.
        panel.lb_title = UiKit.Label(info, "lb_title", string.Empty, UIStyle.SubtitleSize, 3, 40, 225, 560, 40, UIStyle.Accent);
        // The cell (80 units with its frame) stands clear of the description to its right.
        panel.wg_skill = UiKit.Child(info, "wg_skill", -285, 195);
        panel.lb_desc = UiKit.Label(info, "lb_desc", string.Empty, UIStyle.BodySize, 3, 40, 150, 560, 80);
        panel.lb_task = UiKit.Label(info, "lb_task", string.Empty, UIStyle.BodySize, 3, 0, 60, 640, 60, UIStyle.Accent);
        UiKit.Label(info, "lb_rewards", T("SM_FIRST_REWARDS"), UIStyle.SmallSize, 3, 0, 0, 640, 30, UIStyle.TextDim);
        var grid = UiKit.Child(info, "grid_rewards", 0, -80);
        var cells = grid.AddComponent<UIGrid>();
        cells.CellWidth = 124;
        cells.CellHeight = 124;
        cells.Pivot = UIPivot.Center;
        panel.grid_rewards = grid;
        // The lambda captures this panel, so a click reaches the same view instance that the
        // container holds as InfoView.
        var start = ScenesTemplates.Button(info, "btn_start", T("BTN_START"), "btn_confirm_green", 0, -210, _ => panel.OnStartClicked(), 240, 64);
        panel.btn_start = start.GameObject;
        view.InfoView = panel;
        return root;
    }

    [Template(UiPaths.SecretMissionCategoryView)]
    private static GameObject Category()
    {
        var root = UiKit.Root("SecretMissionCategoryView");
        var view = root.AddComponent<SecretMissionCategoryView>();
        var header = UiKit.Button(root, "toggle", string.Empty, 320, 64, 2, 0, 0, "bg_4");
        var toggle = header.GameObject.AddComponent<UIToggle>();
        // A block starts open: the toggle is on, the down arrow stays visible and the right arrow
        // is hidden below. These three starting states have to agree.
        toggle.Value = true;
        view.toggle = toggle;
        view.sp_icon = UiKit.Sprite(header.GameObject, "sp_icon", "icon_trainingBasic", 48, 48, 4, -126, 0, UISpriteType.Simple);
        view.lb_name = UiKit.Label(header.GameObject, "lb_name", string.Empty, UIStyle.BodySize, 4, 10, 0, 200, 40, UIStyle.Accent);
        // Both arrows sit on the same spot, so only one of them may be active at a time.
        view.wg_open = UiKit.Sprite(header.GameObject, "wg_open", "icon_arrow_down", 24, 24, 4, 136, 0, UISpriteType.Simple).GameObject;
        view.wg_close = UiKit.Sprite(header.GameObject, "wg_close", "icon_arrow_right", 24, 24, 4, 136, 0, UISpriteType.Simple).GameObject;
        view.wg_close.SetActive(false);
        view.wg_notify = UiKit.Sprite(header.GameObject, "wg_notify", "icon_notify", 22, 22, 6, 150, 22, UISpriteType.Simple).GameObject;
        view.wg_notify.SetActive(false);
        // The tabs' parent is created empty; no tab is made during this build.
        view.wg_tabs = UiKit.Child(root, "wg_tabs", 0, 0);
        return root;
    }

    [Template(UiPaths.SecretMissionIntroPopup)]
    private static GameObject Intro()
    {
        var root = UiKit.Root("SecretMissionIntroPopup");
        var popup = root.AddComponent<SecretMissionIntroPopup>();
        var title = ScenesTemplates.Dialog(root, 820, 520, _ => popup.OnCloseButton());
        title.Text = T("SM_INTRO");
        // The close button is made inside Dialog, so it is fetched by its child name; without a
        // child of that name the field stays null.
        popup.btn_close = root.Transform.Find("btn_close")?.GameObject;

        var req = UiKit.Child(root, "ReqView");
        var reqView = req.AddComponent<SecretMissionIntroReqView>();
        reqView.skillView = UiKit.Sprite(req, "SkillView", "icon_skill", 110, 110, 3, 0, 120, UISpriteType.Simple);
        reqView.lb_title = UiKit.Label(req, "lb_title", string.Empty, UIStyle.SubtitleSize, 3, 0, 40, 700, 40, UIStyle.Accent);
        reqView.lb_desc = UiKit.Label(req, "lb_desc", string.Empty, UIStyle.BodySize, 3, 0, -50, 700, 110);
        var reqBack = UiKit.Button(req, "btn_back", T("BACK"), 200, 60, 3, -130, -200, "btn_deactive");
        reqBack.Color = new Color(0.5f, 0.5f, 0.5f);
        reqView.btn_back = reqBack.GameObject;
        // The handler passed here is empty; the button object is handed to reqView through its
        // field, as are the tutorial page's buttons to tutView.
        reqView.btn_next = ScenesTemplates.Button(req, "btn_next", T("BTN_NEXT"), "btn_primary", 130, -200, _ => { }, 200, 60).GameObject;
        popup.ReqView = reqView;

        var tut = UiKit.Child(root, "TutView");
        var tutView = tut.AddComponent<SecretMissionIntroTutView>();
        tutView.lb_title = UiKit.Label(tut, "lb_title", string.Empty, UIStyle.SubtitleSize, 3, 0, 170, 700, 40, UIStyle.Accent);
        tutView.tx_content = UiKit.Sprite(tut, "tx_content", "bg_1", 420, 200, 3, 0, 50);
        tutView.lb_desc = UiKit.Label(tut, "lb_desc", string.Empty, UIStyle.BodySize, 3, 0, -100, 700, 70);
        tutView.btn_back = ScenesTemplates.Button(tut, "btn_back", T("BACK"), "btn_secondary", -240, -200, _ => { }, 200, 60).GameObject;
        // Next and start share one position, so showing both at once would stack them.
        tutView.btn_next = ScenesTemplates.Button(tut, "btn_next", T("BTN_NEXT"), "btn_primary", 240, -200, _ => { }, 200, 60).GameObject;
        tutView.btn_start = ScenesTemplates.Button(tut, "btn_start", T("BTN_START"), "btn_confirm_green", 240, -200, _ => { }, 200, 60).GameObject;
        // Both pages lie in the same area of the dialog; hiding this one makes the requirement
        // page the first to be seen.
        tut.SetActive(false);
        popup.TutView = tutView;
        return root;
    }

    /// <summary>The mission's row of the fight's objectives, under the objectives host of the battle bar.</summary>
    public static SecretMissionWinConditionView WinConditionRow(GameObject host)
    {
        var row = UiKit.Child(host, "SecretMission");
        var view = row.AddComponent<SecretMissionWinConditionView>();
        var box = UiKit.Child(row, "Container", 0, 262);
        var container = box.AddComponent<UIWidget>();
        container.SetDimensions(560, 70);
        UiKit.Sprite(box, "Back", "panel_timer", 560, 70, 50);
        view.skillView = UiKit.Sprite(box, "SkillView", "icon_skill", 52, 52, 51, -245, 0, UISpriteType.Simple);
        view.lb_desc = UiKit.Label(box, "lb_desc", string.Empty, UIStyle.SmallSize, 51, -40, 0, 340, 60);
        var count = UiKit.Label(box, "lb_count", string.Empty, UIStyle.TitleSize, 51, 180, 0, 110, 50, UIStyle.Accent);
        count.Effect = UILabelEffect.Outline;
        view.lb_count = count;
        // The pulse starts at 1.4 times the size and ends at normal scale, so the count is left
        // undistorted. It is disabled here because the view starts it itself when the progress
        // rises.
        var pulse = count.GameObject.AddComponent<TweenScale>();
        pulse.From = new Vector3(1.4f, 1.4f, 1f);
        pulse.To = Vector3.One;
        pulse.Duration = 0.3f;
        pulse.Enabled = false;
        view.PlayTween = pulse;
        var info = UiKit.Button(box, "btn_info", "?", 44, 44, 52, 255, 0, "btn_primary");
        view.btn_info = info.GameObject;
        view.container = container;
        // Only the box is hidden, not the row that carries the view; the view's container field
        // points at the box's widget.
        box.SetActive(false);
        return view;
    }

    [Template(UiPaths.SecretMissionWinPopup)]
    private static GameObject Win()
    {
        var root = UiKit.Root("SecretMissionWinPopup");
        var popup = root.AddComponent<SecretMissionWinPopup>();
        UiKit.Panel(root);
        var dim = UiKit.Sprite(root, "Mask", "dim", 4000, 4000, -2, type: UISpriteType.Simple);
        dim.Color = new Color(0, 0, 0, 0.6f);
        // The collider covers the same 4000 by 4000 area as the dark mask, so clicks beside the
        // buttons land on it instead of on what lies behind.
        dim.GameObject.AddComponent<UIBoxCollider>().Size = new Vector3(4000, 4000, 0);
        var glow = UiKit.Sprite(root, "fxContainer", "glow_select", 900, 300, -1, 0, 170, UISpriteType.Simple);
        glow.Color = new Color(1f, 0.82f, 0.3f, 0.45f);
        popup.vfx = glow.GameObject;
        var banner = UiKit.Label(root, "fxVictoryContainer", T("VICTORY"), UIStyle.TitleSize + 18, 2, 0, 190, 700, 80, UIStyle.Accent);
        banner.Effect = UILabelEffect.Outline;
        // Unlike the fight row's pulse, this tween is left enabled; it grows the banner from 0.6
        // to full size in 0.4 seconds.
        var grow = banner.GameObject.AddComponent<TweenScale>();
        grow.From = new Vector3(0.6f, 0.6f, 1f);
        grow.To = Vector3.One;
        grow.Duration = 0.4f;
        popup.vfxVictory = banner.GameObject;
        popup.lb_nodeName = UiKit.Label(root, "lb_nodeName", string.Empty, UIStyle.SubtitleSize, 2, 0, 110, 700, 40);
        popup.lb_challengeDesc = UiKit.Label(root, "lb_challengeDesc", string.Empty, UIStyle.BodySize, 2, -60, 50, 560, 40);
        popup.lb_challengeValue = UiKit.Label(root, "lb_challengeValue", string.Empty, UIStyle.SubtitleSize, 2, 290, 50, 120, 40, UIStyle.Accent);
        var rewards = UiKit.Child(root, "RewardContainer", 0, -60);
        popup.rewards = rewards.AddComponent<KV.Combat.End.RewardContainer>();
        // The container gets the same spacing that places the cells below, so both must keep using
        // this constant.
        popup.rewards.cellSpacing = SecretMissionWinPopup.RewardSpacing;
        var cells = new List<ItemView>();
        for (var i = 0; i < 5; i++)
        {
            var cell = AssetLoader.InstantiateFromPath(rewards, UiPaths.ItemView, keepTemplateScale: true);
            // Centres five cells on the container: with a spacing of 124, i = 0 to 4 gives x =
            // -248, -124, 0, 124 and 248. Changing the number of cells also means changing the 2.
            cell.Transform.LocalPosition = new Vector3((i - 2) * SecretMissionWinPopup.RewardSpacing, 0, 0);
            // Cells start hidden, so a win with fewer rewards than cells shows no empty ones from
            // this build.
            cell.SetActive(false);
            cells.Add(cell.GetComponent<ItemView>()!);
        }
        popup.rewards.cells = cells.ToArray();
        var table = UiKit.Child(root, "buttonTable", 0, -220);
        popup.btn_retry = ScenesTemplates.Button(table, "btn_retry", T("BTN_RETRY"), "btn_secondary", 160, 0, _ => popup.OnRetryClicked(), 220, 64).GameObject;
        var leftCorner = UiKit.Child(root, "bottomLeftContainer", -160, -220);
        // OnExitClicked and OnRetryClicked both do nothing unless btn_exit is active, so this
        // assignment matters to the retry button too.
        popup.btn_exit = ScenesTemplates.Button(leftCorner, "btn_exit", UpperFirst(T("BACK")), "btn_primary", 0, 0, _ => popup.OnExitClicked(), 220, 64).GameObject;
        return root;
    }

    /// <summary>
    /// Raises only the first character and keeps the rest, so "go back" becomes "Go back". Empty
    /// text is returned as it is, because text[0] would throw.
    /// </summary>
    private static string UpperFirst(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];
}
