/*
 * Builds the altar of darkness's screens as object trees in code, with one builder method per
 * UiPaths key. A builder makes a root, adds the screen's component to it, then creates sprites,
 * labels and buttons, stores the ones the component works with in its fields and wires input to
 * its methods. The component comes first because the input handlers capture it and the later steps
 * fill it in. Titles, counts and prices are built empty or as "0", since their values belong to
 * the node or the player and not to the layout. The information popup also makes two other
 * templates by path and keeps their components.
 */
using KV.Core.Resources;
using KV.Core.UI;
using AltarOfDarkness;

namespace KV.Content.Templates;

/// <summary>The altar of darkness's screens: the node strip of the world map, a node's row, its information and the win popup.</summary>
public static class AltarTemplates
{
    /// <summary>
    /// Width of one node's place in the strip. The wrap list's spacing and the widths inside a row
    /// both derive from it: the glow is 164 wide, the frame 146 and the fill 130. The row heights
    /// are separate numbers, so changing this alters a row's proportions.
    /// </summary>
    public const int RowSize = 170;
    private const int StripWidth = 1100, StripHeight = 330;
    private static readonly Color Violet = new(0.62f, 0.42f, 0.86f);

    /// <summary>
    /// Looks the text up when a builder runs. The label then holds a plain string, with no link
    /// back to the key.
    /// </summary>
    private static string T(string key) => LocalizedTerms.Resolve(key);

    [Template(UiPaths.AltarOfDarknessNodeContainer)]
    private static GameObject NodeContainer()
    {
        var root = UiKit.Root(nameof(AltarOfDarknessNodeContainer));
        var strip = root.AddComponent<AltarOfDarknessNodeContainer>();
        // Pressing the strip's background closes an open node information and clears the selection.
        var background = UiKit.Sprite(root, "wg_background", "picture_altar_strip", StripWidth, StripHeight + 20, 1, 0, 30, UISpriteType.Simple);
        background.Color = new Color(0.85f, 0.85f, 0.85f);
        // The collider repeats the background's size, because input is found through colliders and
        // not through the sprite itself.
        background.GameObject.AddComponent<UIBoxCollider>().Size = new Vector3(StripWidth, StripHeight + 20, 0);
        UIEventListener.Get(background.GameObject).OnPress += (_, pressed) => strip.OnBackgroundPressed(pressed);
        strip.wg_background = background.GameObject;

        var scroll = UiKit.Child(root, "Scroll", 0, 30);
        var panel = UiKit.Panel(scroll, 5);
        panel.Clipping = UIClipping.SoftClip;
        // The region is centre x, centre y, width, height. It is 1080 wide, so a little over six
        // rows of 170 show at once, and 10 of the background stays visible at either side.
        panel.BaseClipRegion = new Vector4(0, 0, StripWidth - 20, StripHeight);
        var view = scroll.AddComponent<UIScrollView>();
        view.Movement = UIScrollMovement.Horizontal;
        strip.scrollView = view;
        strip.scrollPanel = panel;
        // The panel's left anchor stands two rows and a margin in: the node the strip opens on is its second row,
        // after the node cleared before it.
        strip.leftAnchorOffset = -(2 * RowSize + 40);
        // Puts the first row flush with the clip's left edge: -(1100 - 20) / 2 + 170 / 2 = -455 is
        // the row's centre, so its left side lies at -540, where the clip region begins.
        var grid = UiKit.Child(scroll, "Grid", -(StripWidth - 20) / 2f + RowSize / 2f, 0);
        var list = grid.AddComponent<BaseWrapContent2>();
        // Must match the width the rows are built for, or they overlap or drift apart as the list
        // reuses them.
        list.itemSize = RowSize;
        strip.wrapContent = list;

        // The button is created with an empty action, and the real handler is attached to its
        // object on the next line. The other buttons of these screens follow the same pattern.
        var shop = ScenesTemplates.Button(root, "btn_altarShop", T("ALTAR_OF_DARKNESS_SHOP"), "btn_primary", 440, -200, _ => { }, 260, 60);
        UiKit.OnClick(shop.GameObject, _ => strip.OnClickShop());
        strip.btn_shop = shop.GameObject;
        // The wallet row runs left to right: key icon, key count and plus button at x 0, 62 and
        // 125, then coin icon and count at 190 and 250. Coins have no plus button.
        UiKit.Sprite(root, "sp_altarKey", "icon_altarKey", 36, 36, 3, 0, -202, UISpriteType.Simple);
        strip.lb_keys = UiKit.Label(root, "lb_altarKeys", "0", UIStyle.NumberSize, 3, 62, -202, 90, 34);
        var plus = UiKit.Button(root, "btn_buyAltarKeys", "+", 36, 36, 4, 125, -202, "btn_primary");
        UiKit.OnClick(plus.GameObject, _ => strip.OnClickBuyKeys());
        UiKit.Sprite(root, "sp_altarCoin", "icon_altarCoin", 36, 36, 3, 190, -202, UISpriteType.Simple);
        strip.lb_coins = UiKit.Label(root, "lb_altarCoins", "0", UIStyle.NumberSize, 3, 250, -202, 90, 34);
        return root;
    }

    [Template(UiPaths.AltarOfDarknessNodeView)]
    private static GameObject NodeView()
    {
        var root = UiKit.Root(nameof(AltarOfDarknessNodeView));
        var view = root.AddComponent<AltarOfDarknessNodeView>();
        // Two selection glows of the same size and depth, told apart by colour. At depth 6 they
        // lie under the frame at depth 7 and stand out 9 beyond it at the sides and 15 above and
        // below, so they show as a rim.
        var normal = UiKit.Sprite(root, "wg_normalSelect", "glow_select", RowSize - 6, 290, 6);
        normal.Color = Violet;
        view.wg_normalSelect = normal.GameObject;
        var special = UiKit.Sprite(root, "wg_specialSelect", "glow_select", RowSize - 6, 290, 6);
        special.Color = UIStyle.Accent;
        view.wg_specialSelect = special.GameObject;
        // Runs after both glows are stored in the view, so keep it below those assignments.
        view.HideEffects();
        view.sp_background = UiKit.Sprite(root, "sp_background", "bg_lock", RowSize - 24, 260, 7, 0, 0, UISpriteType.Sliced);
        view.sp_background.AtlasName = AltarOfDarknessNodeViewData.Atlas;
        // The node's state shows as the card painted inside the frame.
        view.sp_fill = UiKit.Sprite(root, "sp_fill", Kelvaron.Widgets.PicturePainter.AltarCardPrefix + "bg_lock", RowSize - 40, 244, 8, 0, 0, UISpriteType.Simple);
        // Depth 10 keeps the number above the fill at depth 8, and the outline keeps it readable
        // on the painted card.
        view.lb_number = UiKit.Label(root, "lb_number", string.Empty, UIStyle.TitleSize, 10, 0, -20, RowSize - 40, 60);
        view.lb_number.Effect = UILabelEffect.Outline;
        // Sized to the frame and not to the larger glow. Click, press and drag on the row all rely
        // on this one collider.
        root.AddComponent<UIBoxCollider>().Size = new Vector3(RowSize - 24, 260, 0);
        // No scroll view is assigned, because the row is built on its own, outside any strip.
        root.AddComponent<UIDragScrollView>();
        UiKit.OnClick(root, _ => view.OnClickNode());
        UIEventListener.Get(root).OnPress += (_, pressed) => view.OnPressed(pressed);
        return root;
    }

    [Template(UiPaths.AltarOfDarknessNodeInfoPopup)]
    private static GameObject NodeInfo()
    {
        // The bottom row is placed from these, so it follows the dialog's edges: the key icon
        // lands at -440, -220 and the start button at 350, -218. The other parts have fixed
        // positions and do not move with the size.
        const int w = 1000, h = 540;
        var root = UiKit.Root(nameof(AltarOfDarknessNodeInfoPopup));
        var popup = root.AddComponent<AltarOfDarknessNodeInfoPopup>();
        ScenesTemplates.Dialog(root, w, h, _ => popup.Close()).Text = T("ALTAR_OF_DARKNESS");
        popup.lb_title = UiKit.Label(root, "lb_title", string.Empty, UIStyle.SubtitleSize, 4, 0, 180, 760, 36, UIStyle.Accent);
        // A separate template made under this root. The popup keeps its component, while the
        // position is set on the object here.
        var power = AssetLoader.InstantiateFromPath(root, UiPaths.MapPowerView, keepTemplateScale: true);
        power.Transform.LocalPosition = new Vector3(-120, 135, 0);
        popup.powerView = power.GetComponent<KV.Feature.MS.MapPowerView>();

        UiKit.Label(root, "lb_firstTime", T("FIRST_CLEAR_REWARDS"), UIStyle.BodySize, 4, -60, 85, 400, 30, UIStyle.Accent);
        // The potion choice for the fight, right of the rewards.
        UiKit.Label(root, "ConsumablesTitle", T("CONSUMABLE_ITEMS"), UIStyle.BodySize, 4, 380, 85, 220, 30, UIStyle.Accent);
        var consumables = AssetLoader.InstantiateFromPath(root, UiPaths.ConsumableSelectContainer, keepTemplateScale: true);
        consumables.Transform.LocalPosition = new Vector3(380, 25, 0);
        popup.consumables = consumables.GetComponent<KV.Feature.MS.ConsumableSelectContainer>();

        // x is -260. Five cells 100 apart then reach from -260 to 140, which centres them on -60,
        // the x of the heading above.
        var first = UiKit.Child(root, "grid_firstTime", -2 * 100 - 60, 25);
        popup.grid_firstTime = first.AddComponent<UIGrid>();
        popup.grid_firstTime.CellWidth = 100;
        UiKit.Label(root, "lb_obtainable", T("CLEAR_REWARDS"), UIStyle.BodySize, 4, -60, -35, 400, 30, UIStyle.Accent);
        var obtainable = UiKit.Child(root, "grid_obtainable", -2 * 100 - 60, -95);
        popup.grid_obtainable = obtainable.AddComponent<UIGrid>();
        popup.grid_obtainable.CellWidth = 100;
        // The lists grow in step, so receivedMarks[i] is the tick on firstTimeCells[i]. Cells are
        // created at 0, 0 because the grids space them: 84 wide in steps of 100 leaves gaps of 16.
        for (int i = 0; i < AltarOfDarknessNodeInfoPopup.CellsPerGrid; i++)
        {
            var cell = ScenesTemplates.Cell(first, 84, 5, 0, 0);
            popup.firstTimeCells.Add(cell);
            // Sits over the cell's upper right corner and starts hidden, so a reward does not look
            // received before the popup says so.
            var tick = UiKit.Sprite(cell.GameObject, "sp_received", "icon_select", 36, 36, 9, 26, 26, UISpriteType.Simple);
            tick.Color = new Color(0.4f, 0.9f, 0.45f);
            tick.GameObject.SetActive(false);
            popup.receivedMarks.Add(tick.GameObject);
            popup.obtainableCells.Add(ScenesTemplates.Cell(obtainable, 84, 5, 0, 0));
        }

        UiKit.Sprite(root, "sp_altarKeys", "icon_altarKey", 32, 32, 4, -w / 2f + 60, -h / 2f + 50, UISpriteType.Simple);
        popup.lb_keys = UiKit.Label(root, "lb_keys", string.Empty, UIStyle.NumberSize, 4, -w / 2f + 130, -h / 2f + 50, 110, 32);
        var start = ScenesTemplates.Button(root, "btn_start", T("BTN_START").ToUpperInvariant(), "btn_confirm_green", w / 2f - 150, -h / 2f + 52, _ => { }, 240, 60);
        var caption = start.GameObject.Transform.Find("Label")?.GameObject.GetComponent<UILabel>();
        // Makes room for the price on the same button. The caption then spans -99 to 31, the key
        // icon 40 to 68 and the price 68 to 112, within the button's half width of 120. Without a
        // "Label" child the move is skipped and the button still works.
        if (caption is not null)
        {
            caption.Transform.LocalPosition = new Vector3(-34, 0, 0);
            caption.SetDimensions(130, 50);
        }
        UiKit.Sprite(start.GameObject, "sp_priceIcon", "icon_altarKey", 28, 28, 6, 54, 0, UISpriteType.Simple);
        popup.lb_price = UiKit.Label(start.GameObject, "lb_price", string.Empty, UIStyle.NumberSize, 6, 90, 0, 44, 36);
        UiKit.OnClick(start.GameObject, _ => popup.OnClickStart());
        popup.btn_start = start.GameObject;

        // The loading effect's parent; the popup makes the effect under it.
        popup.wg_loading = UiKit.Child(root, "wg_loading", 0, -h / 2f + 110);
        return root;
    }

    [Template(UiPaths.AltarOfDarknessWinPopup)]
    private static GameObject Win()
    {
        var root = UiKit.Root(nameof(AltarOfDarknessWinPopup));
        var popup = root.AddComponent<AltarOfDarknessWinPopup>();
        // The dialog's own close action takes the same path as the exit button.
        ScenesTemplates.Dialog(root, 860, 560, _ => popup.OnExitClicked()).Text = T("ALTAR_VICTORY");
        popup.lb_title = UiKit.Label(root, "lb_title", string.Empty, UIStyle.SubtitleSize, 4, 0, 190, 760, 36, UIStyle.Accent);
        // ToArray runs the builder once and keeps the sprites. A lazy sequence would create new
        // stars each time it was read. The stars stand at x -90, 0 and 90.
        popup.stars = Enumerable.Range(0, 3).Select(i => UiKit.Sprite(root, "Star" + (i + 1), "icon_star", 64, 64, 4, -90 + i * 90, 130, UISpriteType.Simple)).ToArray();
        // One rule line per star, in the same order, at y 70, 40 and 10. The time label takes the
        // next step of 30, at -20.
        popup.starTexts = Enumerable.Range(0, 3).Select(i => UiKit.Label(root, "lb_starRule" + (i + 1), string.Empty, UIStyle.SmallSize, 4, 0, 70 - i * 30, 760, 28)).ToArray();
        popup.lb_time = UiKit.Label(root, "lb_time", string.Empty, UIStyle.BodySize, 4, 0, -20, 400, 32);
        // The cells share one position, since no grid spaces them here. Cell i and badge i belong
        // together through their list index.
        for (int i = 0; i < 8; i++)
        {
            var cell = ScenesTemplates.Cell(root, 84, 5, 0, -95);
            popup.rewardCells.Add(cell);
            var badge = UiKit.Label(cell.GameObject, "lb_firstTime", T("FIRST_CLEAR_REWARDS"), UIStyle.SmallSize, 12, 0, 50, 96, 22, UIStyle.Accent);
            // The badge has a fixed 96 by 22 box, so a longer translation shrinks to fit and does
            // not run over the neighbouring cell.
            badge.Overflow = UILabelOverflow.ShrinkContent;
            popup.firstTimeBadges.Add(badge.GameObject);
        }
        popup.btn_exit = ScenesTemplates.Button(root, "btn_exit", T("BTN_EXIT"), "btn_secondary", -250, -200, _ => { }, 220, 60).GameObject;
        UiKit.OnClick(popup.btn_exit, _ => popup.OnExitClicked());
        popup.btn_retry = ScenesTemplates.Button(root, "btn_retry", T("BTN_RETRY"), "btn_secondary", 0, -200, _ => { }, 220, 60).GameObject;
        UiKit.OnClick(popup.btn_retry, _ => popup.OnRetryClicked());
        var next = ScenesTemplates.Button(root, "btn_next", T("BTN_NEXT"), "btn_confirm_green", 250, -200, _ => { }, 220, 60);
        UiKit.OnClick(next.GameObject, _ => popup.OnNextClicked());
        popup.btn_next = next;
        return root;
    }
}
