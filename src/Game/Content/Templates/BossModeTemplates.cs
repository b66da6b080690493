/*
 * Builds the boss mode's screens in code: the win popup, the scrolling strip of boss nodes, a
 * node's card and the node information popup. As with a builder's usual order, the root gets its
 * component first, then the parts are created, stored in its fields and wired to its methods. Some
 * parts are left to the component itself: the builder makes a positioned anchor and passes it to
 * an Init method, or calls InitNodeViews once the strip's fields are set. The star reward rows of
 * both popups come from TowerPopupTemplates.
 */
using KV.Core.Resources;
using KV.Core.UI;
using KV.Feature.BM;

namespace KV.Content.Templates;

/// <summary>The boss mode's screens: the win popup.</summary>
public static class BossModeTemplates
{
    private static string T(string key) => LocalizedTerms.Resolve(key);

    [Template(UiPaths.BossModeWinPopup)]
    private static GameObject Win()
    {
        var root = UiKit.Root("BossModeWinPopup");
        var popup = root.AddComponent<BossModeWinPopup>();
        // Closing the dialog and pressing the back button both end in OnBackClicked, so leaving
        // has a single path.
        ScenesTemplates.Dialog(root, 860, 560, _ => popup.OnBackClicked()).Text = T("BOSS_MODE_VICTORY");
        popup.lb_title = UiKit.Label(root, "lb_title", string.Empty, UIStyle.SubtitleSize, 4, 0, 190, 760, 36, UIStyle.Accent);
        // Empty objects that fix positions for effects: vfx at the height of the stars, 130, and
        // vfxVictory 120 above it.
        popup.vfx = UiKit.Child(root, "vfx", 0, 130);
        popup.vfxVictory = UiKit.Child(root, "vfxVictory", 0, 250);
        // ToArray makes the three sprites once, at x -90, 0 and 90. Left lazy, the sequence would
        // build new ones whenever it was read.
        popup.stars = Enumerable.Range(0, 3).Select(i => UiKit.Sprite(root, "Star" + (i + 1), "icon_star", 64, 64, 4, -90 + i * 90, 130, UISpriteType.Simple)).ToArray();
        popup.lb_time = UiKit.Label(root, "lb_time", string.Empty, UIStyle.BodySize, 4, 0, 82, 400, 32);
        // What each star gave, three stars on top.
        popup.starRewards = TowerPopupTemplates.StarRows(root, 0, 30, out var rows).AddComponent<global::Tower.StarRewardContainer>();
        // StarRows hands the row views out separately from the object that holds them, so the
        // container added to that object has to be given them here.
        popup.starRewards.starRewardViews = rows;
        // The buttons shown stand centred in their row: the next button shows only when there is a next boss.
        var buttons = UiKit.Child(root, "grid_buttons", 0, -200);
        popup.grid_buttons = buttons.AddComponent<UIGrid>();
        // Equals the distance between the buttons' built positions, -250, 0 and 250, so laying out
        // all three changes nothing. With the next button hidden, the other two go to -125 and
        // 125.
        popup.grid_buttons.CellWidth = 250;
        popup.grid_buttons.Pivot = UIPivot.Center;
        UiKit.OnClick(ScenesTemplates.Button(buttons, "btn_back", T("BTN_BACK"), "btn_secondary", -250, 0, _ => { }, 220, 60).GameObject, _ => popup.OnBackClicked());
        UiKit.OnClick(ScenesTemplates.Button(buttons, "btn_retry", T("BTN_RETRY"), "btn_secondary", 0, 0, _ => { }, 220, 60).GameObject, _ => popup.OnRetryClicked());
        var next = ScenesTemplates.Button(buttons, "btn_next", T("BTN_NEXT"), "btn_confirm_green", 250, 0, _ => { }, 220, 60);
        UiKit.OnClick(next.GameObject, _ => popup.OnNextClicked());
        // Kept as the whole object, so the popup can show or hide the button together with its
        // label.
        popup.btn_next = next.GameObject;
        KV.Core.UI.BtnHighLight.On(next.GameObject, KV.Core.UI.HighlightState.Highlight);
        return root;
    }

    /// <summary>The boss strip's width and height, and the distance between its nodes.</summary>
    private const float StripWidth = 1240f, StripHeight = 330f, NodeSpacing = 200f;

    [Template(UiPaths.BossModeNodeContainer)]
    private static GameObject NodeContainer()
    {
        var root = UiKit.Root("BmNodeContainer");
        var strip = root.AddComponent<BmNodeContainer>();
        // The row scrolls sideways in a clipped panel whose origin is the strip's left edge: a node scrolled to rests
        // a fixed distance in from that edge.
        var origin = UiKit.Child(root, "wg_scrollOrigin", -StripWidth / 2f, 0);
        // Lies at the origin's own position, so x 0 inside the scroll is the strip's left edge,
        // -620 from the root's centre.
        var scroll = UiKit.Child(origin, "Scroll", 0, 0);
        var panel = UiKit.Panel(scroll, 5);
        panel.Clipping = UIClipping.SoftClip;
        // The clip's centre is moved half a width right because the panel's origin is at the left
        // edge. The region covers 0 to 1240 in the panel, which is -620 to 620 in the root, and
        // shows about six nodes.
        panel.BaseClipRegion = new Vector4(StripWidth / 2f, 0, StripWidth, StripHeight);
        var view = scroll.AddComponent<UIScrollView>();
        view.Movement = UIScrollMovement.Horizontal;
        strip.scrollView = view;
        // The strip's touch area, under the nodes: pressing it closes an open node information, dragging it scrolls.
        var mask = UiKit.Child(origin, "wg_dragMask", StripWidth / 2f, 0);
        mask.AddComponent<UIBoxCollider>().Size = new Vector3(StripWidth, StripHeight, 0);
        // Set by hand because the mask hangs beside the scroll and not under it. That keeps the
        // touch area still while the row moves, but it also means no scroll view is found among
        // its parents.
        mask.AddComponent<UIDragScrollView>().ScrollView = view;
        UIEventListener.Get(mask).OnPress += (_, pressed) => strip.OnPressStrip(pressed);
        var grid = UiKit.Child(scroll, "Grid", 0, 0).AddComponent<UIGrid>();
        // Cards are 170 wide, so a spacing of 200 leaves 30 between neighbours.
        grid.CellWidth = NodeSpacing;
        strip.grid = grid;
        // Comes after scrollView and grid are assigned. Keep that order, as this call hands the
        // strip over to its own setup.
        strip.InitNodeViews();
        var shop = ScenesTemplates.Button(root, "btn_bossShop", T("BOSS_SHOP"), "btn_primary", 480, -210, _ => { }, 220, 60);
        UiKit.OnClick(shop.GameObject, _ => strip.OnClickShop());
        var daily = ScenesTemplates.Button(root, "btn_dailyTask", T("FEATURE_BOSS_MODE_DAILY_TASK"), "btn_secondary", -480, -210, _ => { }, 220, 60);
        UiKit.OnClick(daily.GameObject, _ => { });
        strip.btn_dailyTask = daily.GameObject;
        // The wallet: boss keys with their purchase, and boss tokens.
        var keyIcon = UiKit.Sprite(root, "sp_bossKey", "icon_bossKey", 36, 36, 3, 130, -212, UISpriteType.Simple);
        keyIcon.Color = UIStyle.Accent;
        // Keys and tokens both start at "0". Keys alone have a plus button beside them.
        strip.lb_keys = UiKit.Label(root, "lb_bossKeys", "0", UIStyle.NumberSize, 3, 185, -212, 70, 34);
        var plus = UiKit.Button(root, "btn_buyBossKeys", "+", 36, 36, 4, 235, -212, "btn_primary");
        UiKit.OnClick(plus.GameObject, _ => strip.OnClickBuyKeys());
        UiKit.Sprite(root, "sp_bossToken", "icon_bossToken", 36, 36, 3, 300, -212, UISpriteType.Simple);
        strip.lb_tokens = UiKit.Label(root, "lb_bossTokens", "0", UIStyle.NumberSize, 3, 355, -212, 70, 34);
        return root;
    }

    [Template(UiPaths.BossModeNodeView)]
    private static GameObject NodeView()
    {
        var root = UiKit.Root("BossModeNodeView");
        var view = root.AddComponent<BossModeNodeView>();
        // Depths 20 to 25 set the card's layers, from this glow up to the lock. The glow is 20
        // larger than the frame in both directions, so a rim of 10 shows around it.
        view.wg_selected = UiKit.Sprite(root, "wg_selected", "glow_select", 190, 290, 20).GameObject;
        view.wg_selected.SetActive(false);
        view.sp_frame = UiKit.Sprite(root, "sp_frame", "bg_1", 170, 270, 21);
        view.sp_icon = UiKit.Sprite(root, "sp_icon", "icon_boss_warden_arena", 120, 120, 22, 0, 40, UISpriteType.Simple);
        view.lb_name = UiKit.Label(root, "lb_name", string.Empty, UIStyle.SmallSize, 23, 0, -60, 160, 70);
        // Groups the rank text and badge so they can be switched as one. The badge's centre is at
        // -143 in the card, so it hangs over the frame's lower edge at -135.
        var rank = UiKit.Child(root, "wg_rank", 0, -115);
        view.wg_rank = rank;
        view.sp_rank = UiKit.Sprite(rank, "sp_rank", BossModeNodeView.RankSprite(KV.Feature.WM.NodeStatus.Unlocked), 96, 32, 24, 0, -28, UISpriteType.Simple);
        view.lb_rank = UiKit.Label(rank, "lb_rank", string.Empty, UIStyle.BodySize, 24, 0, 0, 160, 30, UIStyle.Accent);
        // Same centre as the boss icon and the highest depth, so the lock covers the middle of the
        // picture.
        var locked = UiKit.Sprite(root, "wg_locked", "icon_lock", 56, 56, 25, 0, 40, UISpriteType.Simple);
        view.wg_locked = locked.GameObject;
        root.AddComponent<UIBoxCollider>().Size = new Vector3(170, 270, 0);
        UiKit.OnClick(root, _ => view.OnClickNode());
        // The card's collider lies over the strip's touch area and would keep presses from it, so
        // they are passed on. The strip is looked up at press time because the card has no parent
        // while it is being built. A card outside a strip finds none and ignores the press.
        UIEventListener.Get(root).OnPress += (_, pressed) => root.Transform.Parent?.GameObject.GetComponentInParent<BmNodeContainer>()?.OnPressStrip(pressed);
        root.AddComponent<UIDragScrollView>();
        return root;
    }

    [Template(UiPaths.BossNodeInfoPopup)]
    private static GameObject NodeInfo()
    {
        var root = UiKit.Root("BossNodeInfoPopup");
        var popup = root.AddComponent<BossNodeInfoPopup>();
        ScenesTemplates.Dialog(root, 960, 540, _ => popup.Close()).Text = T("BOSS_MODE");
        popup.lb_title = UiKit.Label(root, "lb_title", string.Empty, UIStyle.SubtitleSize, 4, 0, 180, 760, 36, UIStyle.Accent);
        // The popup gets an anchor here and not a finished button; the anchor decides the
        // position, 200 below the centre.
        popup.InitButtons(UiKit.Child(root, "StartAnchor", 0, -200));
        // The rows go straight into the popup's field through the out argument, so the returned
        // object is not needed, unlike in the win popup.
        TowerPopupTemplates.StarRows(root, -90, 85, out popup.starRewards);
        // The consumables taken into the fight, beside the stars.
        UiKit.Label(root, "ConsumablesTitle", T("CONSUMABLE_ITEMS"), UIStyle.BodySize, 4, 340, 90, 220, 30, UIStyle.Accent);
        popup.InitConsumableItem(UiKit.Child(root, "ConsumableAnchor", 340, 20));
        // The loading flash over the star rows while they are filled in.
        var loading = UiKit.Child(root, "LoadingAnchor", -90, -15);
        // A panel of its own gives the flash a separate drawing order, so it does not depend on
        // the depths of the widgets in the rows.
        UiKit.Panel(loading, 6);
        popup.InitFxLoading(loading);
        popup.InitMapPowerView(UiKit.Child(root, "PowerAnchor", 0, 140));
        return root;
    }
}
