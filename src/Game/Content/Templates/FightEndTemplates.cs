/*
 * Builds the widget trees for the three ways a fight can end: the win screen, the lose popup and
 * the resurrection offer. Each template method makes a root, adds its popup component, then
 * creates the widgets and stores the ones the popup will drive in that component's fields. Clicks
 * go through small lambdas to the popup's own handlers, so no game logic runs here. Texts that
 * depend on the fight start empty, and optional pieces start inactive or disabled until something
 * turns them on. RewardRow and TermButton are the shared builders for reward cells and
 * term-captioned buttons.
 */
using KV.Core.UI;
using KV.Combat.End;
using KV.Core.Resources;

namespace KV.Content.Templates;

/// <summary>The screens that end a fight: the win screen, the resurrection offer and the lose popup.</summary>
public static class FightEndTemplates
{
    /// <summary>
    /// One gold for both the victory title and the level-up label, so the two stay matched.
    /// </summary>
    private static readonly Color Gold = new(1f, 0.82f, 0.25f);

    /// <summary>
    /// The dialog's own callback and the Back button both end in OnBackClicked, so leaving by
    /// either route runs the same code; keep them paired when changing one.
    /// </summary>
    [Template(FightEndPaths.DungeonWinPopup)]
    private static GameObject Win()
    {
        var root = UiKit.Root("DungeonWinPopup");
        var popup = root.AddComponent<AdventureWinPopup>();
        var title = ScenesTemplates.Dialog(root, 900, 600, _ => popup.OnBackClicked());
        // The invariant upper-casing keeps the title independent of the device's culture: under
        // Turkish rules the i of "Victory" would become a dotted capital.
        title.Text = ScenesTemplates.Term("VICTORY", "Victory").ToUpperInvariant();
        title.Color = Gold;
        popup.victoryAnchor = UiKit.Child(root, "VictoryEffectAnchor", 0, 170);
        popup.bannerAnchor = UiKit.Child(root, "BannerEffectAnchor", 0, 256);
        popup.lbDungeon = UiKit.Label(root, "DungeonName", string.Empty, UIStyle.SmallSize, 3, -290, 256, 240, 30, UIStyle.TextDim);
        popup.stars = new UISprite[3];
        popup.starTexts = new UILabel[3];
        popup.starMarks = new UISprite[3];
        // The index ties a star, its text and its mark together across the three arrays. Stars
        // stand at x -120, 0 and 120, the middle one larger and higher (96 at y 175 against 78 at
        // y 160). The texts spread wider, at -280, 0 and 280, and each mark sits 120 left of its
        // text's centre, so at -400, -120 and 160.
        for (int i = 0; i < 3; i++)
        {
            var star = UiKit.Sprite(root, "Star" + i, "icon_star", i == 1 ? 96 : 78, i == 1 ? 96 : 78, 3, (i - 1) * 120, i == 1 ? 175 : 160, UISpriteType.Simple);
            popup.stars[i] = star;
            popup.starTexts[i] = UiKit.Label(root, "StarText" + i, string.Empty, UIStyle.SmallSize, 3, (i - 1) * 280, 100, 260, 30, UIStyle.TextDim);
            popup.starMarks[i] = UiKit.Sprite(root, "StarMark" + i, "icon_star_dark", 22, 22, 3, (i - 1) * 280 - 120, 100, UISpriteType.Simple);
        }
        var bar = UiKit.Child(root, "ExpBar", 0, 40);
        var view = bar.AddComponent<ExpView>();
        // A light edge around a darker track, so an empty bar still reads as a bar with its percentage inside it.
        var edge = UiKit.Sprite(bar, "Edge", "white", 488, 26, 1, 0, 0, UISpriteType.Simple);
        edge.Color = new Color(0.42f, 0.46f, 0.58f);
        // Four units smaller than the edge in both directions, which leaves a 2-unit border
        // showing on every side.
        var back = UiKit.Sprite(bar, "Back", "white", 484, 22, 2, 0, 0, UISpriteType.Simple);
        back.Color = new Color(0.06f, 0.07f, 0.1f);
        // The bands start at x -240, 2 units inside the track's left end at -242, so a full bar is
        // 480 wide. This one lies at depth 3, under the fill at depth 4, and shows only where it
        // is longer than the fill.
        var band2 = UiKit.Sprite(bar, "Band2", "white", 2, 18, 3, -240, 0, UISpriteType.Simple);
        band2.Pivot = UIPivot.Left;
        band2.Color = new Color(0.95f, 0.85f, 0.35f);
        band2.Enabled = false;
        view.band2 = band2;
        var fill = UiKit.Sprite(bar, "Fill", "white", 2, 18, 4, -240, 0, UISpriteType.Simple);
        // With the pivot on the left, changing the width moves only the right end; a centred pivot
        // would make the bar grow both ways.
        fill.Pivot = UIPivot.Left;
        fill.Color = new Color(0.35f, 0.8f, 0.45f);
        view.fill = fill;
        view.lbLevel = UiKit.Label(bar, "Level", "Lv 1", UIStyle.BodySize, 4, -310, 12, 110, 30);
        view.lbName = UiKit.Label(bar, "Name", string.Empty, UIStyle.SmallSize, 4, -310, -14, 110, 24, UIStyle.TextDim);
        // The hero's avatar beside its level, at a little over half the hub's size.
        var holder = UiKit.Child(bar, "AvatarHolder", -400, 0);
        holder.Transform.LocalScale = new System.Numerics.Vector3(0.6f);
        // When no avatar template is found, view.avatar stays unset and the bar is built without a
        // portrait, so code using that field must allow for null.
        if (AssetLoader.GetTemplate(UiPaths.AvatarContainer) is { } avatar) view.avatar = UiTree.AddChild(holder, avatar).GetComponent<KV.Core.UI.AvatarCont>();
        view.lbLevelUp = UiKit.Label(bar, "LevelUp", "LEVEL UP!", UIStyle.BodySize, 4, 320, 24, 160, 30, Gold);
        // The label is inactive and both of its tweens are disabled, so the level-up effect needs
        // the object activated and the tweens started. They last 0.3 each, so fade and lift end
        // together.
        view.lbLevelUp.GameObject.SetActive(false);
        var rise = view.lbLevelUp.GameObject.AddComponent<TweenAlpha>();
        rise.From = 0f;
        rise.To = 1f;
        rise.Duration = 0.3f;
        rise.Enabled = false;
        view.levelUpAlpha = rise;
        var lift = view.lbLevelUp.GameObject.AddComponent<TweenPosition>();
        lift.From = new System.Numerics.Vector3(320, 10, 0);
        // The end point repeats the position the label was created at, 320 and 24, so it rises 14
        // units and comes to rest in its laid-out place. Move one and the other must follow.
        lift.To = new System.Numerics.Vector3(320, 24, 0);
        lift.Duration = 0.3f;
        lift.Method = UITweenMethod.EaseOut;
        lift.Enabled = false;
        view.levelUpMove = lift;
        view.lbPercent = UiKit.Label(bar, "Percent", "0%", UIStyle.SmallSize, 5, 0, 0, 140, 22);
        popup.expBar = view;
        // Gold, time, damage and bonus share this parent, so they can be shown, hidden or moved as
        // one; at 0, 0 its children use the same coordinates as the root's.
        var figures = UiKit.Child(root, "Figures", 0, 0);
        popup.figures = figures;
        popup.lbGold = UiKit.Label(figures, "Gold", string.Empty, UIStyle.BodySize, 3, -270, -5, 260, 34);
        popup.lbTime = UiKit.Label(figures, "Time", string.Empty, UIStyle.BodySize, 3, 0, -5, 260, 34);
        popup.lbDamage = UiKit.Label(figures, "Damage", string.Empty, UIStyle.BodySize, 3, 270, -5, 260, 34);
        popup.lbBonus = UiKit.Label(figures, "Bonus", string.Empty, UIStyle.SmallSize, 3, 0, -36, 820, 24, UIStyle.TextDim);
        // Six cells at a spacing of 118 give a row width of 708, inside the 900-wide dialog.
        popup.rewards = RewardRow(root, 6, 104, 118, -110);
        popup.lbNextMessage = UiKit.Label(root, "NextMessage", string.Empty, UIStyle.SmallSize, 4, 0, -182, 760, 28, UIStyle.Accent);
        popup.lbNextMessage.GameObject.SetActive(false);
        // The three buttons are 220 wide with centres 250 apart, which leaves gaps of 30. A longer
        // caption has to fit that width.
        popup.btnNext = TermButton(root, "btn_next", "BTN_NEXT", "btn_confirm_green", 250, -235, _ => popup.OnNextClicked()).GameObject;
        popup.btnBack = TermButton(root, "btn_back", "BACK", "btn_cancel_grey", -250, -235, _ => popup.OnBackClicked()).GameObject;
        popup.btnRetry = TermButton(root, "btn_retry", "BTN_RETRY", "btn_default", 0, -235, _ => popup.OnRetryClicked()).GameObject;
        BtnHighLight.On(popup.btnNext);
        BtnHighLight.On(popup.btnRetry);
        return root;
    }

    /// <summary>The cells a win screen's reward row holds: the two currencies and the rewards a rich first clear brings.</summary>
    public const int RewardCells = 12;

    /// <summary>
    /// The reward row of a win screen: its cells, each with a first-clear marker, centred at the height given, as wide
    /// as <paramref name="count"/> cells at their spacing; more rewards than that are drawn smaller to fit.
    /// </summary>
    public static RewardContainer RewardRow(GameObject parent, int count, int size, float spacing, float y)
    {
        var row = UiKit.Child(parent, "RewardContainer", 0, y);
        var container = row.AddComponent<RewardContainer>();
        container.cellSpacing = spacing;
        container.rowWidth = count * spacing;
        container.cells = new KV.Feature.MS.ItemView[RewardCells];
        // All the cells are made up front and left inactive, so showing rewards means filling and
        // activating existing cells.
        for (int i = 0; i < RewardCells; i++)
        {
            // The first count cells are centred on the row: for 6 at 118 they run from -295 to
            // 295. Dividing by 2f matters, since integer division would give 2 in place of 2.5 and
            // shift the row by half a cell. Cells from index count on continue to the right, index
            // 6 at 413, outside rowWidth, so they need placing anew before they are shown.
            var cell = ScenesTemplates.Cell(row, size, 3, (i - (count - 1) / 2f) * spacing, 0, true);
            cell.GameObject.SetActive(false);
            container.cells[i] = cell;
        }
        return container;
    }

    /// <summary>
    /// The dialog's callback and the exit button both lead to OnExitClicked, while the plain and
    /// the priced retry button both lead to OnRetryClicked.
    /// </summary>
    [Template(FightEndPaths.DungeonLosePopup)]
    private static GameObject Lose()
    {
        var root = UiKit.Root("DungeonLosePopup");
        var popup = root.AddComponent<DungeonLosePopup>();
        var title = ScenesTemplates.Dialog(root, 860, 560, _ => popup.OnExitClicked());
        title.Color = new Color(0.95f, 0.35f, 0.3f);
        popup.lbTitle = title;
        // The backdrop is looked up by the name "Mask", so this must come after the Dialog call.
        // If the child or its sprite is missing, background stays unset and nothing fails here.
        if (root.Transform.Find("Mask")?.GameObject.GetComponent<UISprite>() is { } mask)
        {
            // The intro brings the backdrop's darkness in: its colour is full and the intro sets how much shows.
            mask.Color = new Color(0, 0, 0, 1f);
            popup.background = mask;
        }
        popup.lbCause = UiKit.Label(root, "Cause", string.Empty, UIStyle.BodySize, 3, -180, 170, 360, 34, new Color(0.95f, 0.55f, 0.5f));
        popup.lbTime = UiKit.Label(root, "Time", string.Empty, UIStyle.BodySize, 3, 110, 170, 200, 34);
        // The video coins owned, named and drawn as everywhere else, with the button that earns more.
        UiKit.Sprite(root, "VideoCoinIcon", "icon_vod", 30, 30, 3, 228, 170, UISpriteType.Simple);
        popup.lbVideoCoin = UiKit.Label(root, "VideoCoin", "0", UIStyle.SmallSize, 3, 312, 170, 130, 30, UIStyle.TextDim);
        ScenesTemplates.Button(root, "btn_watch_video", "+", "btn_default", 402, 170, _ => popup.OnWatchVideoClicked(), 44, 40);
        popup.lbAdvice = ScenesTemplates.Body(root, 700, 70, 115);
        // The four advice buttons hang under one parent, so the row can be toggled whole. At 180
        // wide and 190 apart they leave gaps of 10. Their captions start empty, and each lambda
        // fixes the AdviceKind its button reports.
        var advice = UiKit.Child(root, "Advice", 0, 30);
        popup.adviceGroup = advice;
        popup.btnAdviceInventory = ScenesTemplates.Button(advice, "btn_advice_inventory", string.Empty, "btn_default", -285, 0, _ => popup.OnAdviceClicked(AdviceKind.Inventory), 180, 56).GameObject;
        popup.btnAdviceSkill = ScenesTemplates.Button(advice, "btn_advice_skill", string.Empty, "btn_default", -95, 0, _ => popup.OnAdviceClicked(AdviceKind.Skill), 180, 56).GameObject;
        popup.btnAdviceShopCard = ScenesTemplates.Button(advice, "btn_advice_shop_card", string.Empty, "btn_default", 95, 0, _ => popup.OnAdviceClicked(AdviceKind.ShopCard), 180, 56).GameObject;
        popup.btnAdviceMastery = ScenesTemplates.Button(advice, "btn_advice_mastery", string.Empty, "btn_default", 285, 0, _ => popup.OnAdviceClicked(AdviceKind.Mastery), 180, 56).GameObject;
        popup.btnProtect = TermButton(root, "btn_protect", "BTN_PROTECT", "btn_default", 0, -70, _ => popup.OnProtectClicked(), 300).GameObject;
        var hint = UiKit.Label(root, "ProtectionHint", KV.Core.Text.LocalizedTerms.Resolve("LOSE_PROTECT_HINT"), UIStyle.SmallSize, 3, 0, -118, 700, 28, UIStyle.TextDim);
        hint.GameObject.SetActive(false);
        popup.protectionHint = hint.GameObject;
        TermButton(root, "btn_exit", "BTN_EXIT", "btn_cancel_grey", -170, -185, _ => popup.OnExitClicked());
        popup.btnRetry = TermButton(root, "btn_retry", "BTN_RETRY", "btn_confirm_green", 170, -185, _ => popup.OnRetryClicked()).GameObject;
        // Stands exactly where the plain retry button does, so only one of the two should be
        // active at a time; this one starts hidden. Icon and price are its children and therefore
        // appear and vanish with it.
        var priced = TermButton(root, "btn_retry_priced", "BTN_RETRY", "btn_confirm_green", 170, -185, _ => popup.OnRetryClicked());
        popup.btnRetryPriced = priced.GameObject;
        popup.spRetryPriceIcon = UiKit.Sprite(priced.GameObject, "PriceIcon", "icon_stamina", 30, 30, 5, 60, 0, UISpriteType.Simple);
        popup.lbRetryPrice = UiKit.Label(priced.GameObject, "Price", "0", UIStyle.SmallSize, 5, 88, 0, 40, 30);
        popup.btnRetryPriced.SetActive(false);
        return root;
    }

    /// <summary>
    /// Declining by the dialog's callback or by the give-up button runs the same OnGiveUpClicked;
    /// only the revive button accepts. The question is set once here, while the title and the terms
    /// line are handed to the popup to fill.
    /// </summary>
    [Template(FightEndPaths.ResurrectionPopup)]
    private static GameObject Resurrection()
    {
        var root = UiKit.Root("DungeonResurrectionPopup");
        var popup = root.AddComponent<RPopup>();
        popup.lbTitle = ScenesTemplates.Dialog(root, 640, 380, _ => popup.OnGiveUpClicked());
        ScenesTemplates.Body(root, 560, 100, 40).Text = ScenesTemplates.Term("RESURRECT_CONFIRM", "Rise again and carry on the fight?");
        popup.lbTerms = UiKit.Label(root, "Terms", string.Empty, UIStyle.SmallSize, 3, 0, -30, 560, 28, UIStyle.TextDim);
        TermButton(root, "btn_give_up", "BTN_EXIT", "btn_cancel_grey", -140, -110, _ => popup.OnGiveUpClicked());
        TermButton(root, "btn_revive", "BTN_RESURRECT", "btn_confirm_green", 140, -110, _ => popup.OnReviveClicked());
        return root;
    }

    /// <summary>A button captioned with a term's text, its first letter in upper case.</summary>
    private static UISprite TermButton(GameObject parent, string name, string term, string sprite, float x, float y, Action<GameObject> onClick,
        int width = 220)
    {
        var button = ScenesTemplates.Button(parent, name, KV.Core.Text.LocalizedTerms.Resolve(term), sprite, x, y, onClick, width);
        // Passing true includes labels on inactive children. Labels added to the button after this
        // call, such as the retry price, do not get the modifier.
        foreach (var label in button.GameObject.GetComponentsInChildren<UILabel>(true)) label.Modifier = UILabelModifier.FirstLetterUppercase;
        return button;
    }
}
