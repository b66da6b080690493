/*
 * Builds the battle pass user interface in code: the main popup, its level columns, reward slots
 * and quest rows, and the buy-level, level-up and overview popups. Methods marked with Template
 * produce the object for one UiPaths entry, and the private helpers build sections of it. Larger
 * templates nest smaller ones by path through AssetLoader: the main popup's reward track holds a
 * level view, a level view holds reward views, and the quest section holds quest rows. Each
 * builder adds a view component to its root and fills that component's fields with the widgets it
 * creates, so showing data is left to the views. Buttons either call their popup or row directly,
 * or go through Dispatch, which sends a signal found in the view's context.
 */
using KV.Content.Templates;
using KV.Core.Resources;
using KV.Feature.Q;

namespace KV.Feature.BP;

/// <summary>The battle pass screens, built from widgets.</summary>
public static class BattlePassTemplates
{
    /// <summary>
    /// The pitch of the level columns, shared by the track's item size, the grid's start offset and
    /// the column background, which is 10 narrower to leave a gap. The focus frame repeats 150 as a
    /// literal, so it has to be changed along with this.
    /// </summary>
    public const float ColumnWidth = 150;
    public static readonly Color Unselected = new(0.6f, 0.6f, 0.65f, 1f);

    /// <summary>A bar: a dim sliced back and a horizontally filled front.</summary>
    public static UISprite Bar(GameObject parent, string name, int width, int height, int depth, float x, float y, Color color)
    {
        // The back takes the name with "Back" appended, while the front keeps the plain name and
        // is the one returned, so callers drive the bar through its FillAmount. The front is 6
        // smaller in each direction, leaving a rim of 3: a 420 by 30 bar gets a 414 by 24 front.
        // It also takes depth + 1, so a label over the bar needs at least depth + 2.
        var back = UiKit.Sprite(parent, name + "Back", "bg_bar", width, height, depth, x, y);
        back.Color = new Color(0.08f, 0.09f, 0.13f, 1f);
        var front = UiKit.Sprite(parent, name, "white", width - 6, height - 6, depth + 1, x, y, UISpriteType.Filled);
        front.FillDirection = UIFillDirection.Horizontal;
        front.Color = color;
        front.FillAmount = 0;
        return front;
    }

    /// <summary>
    /// The dot comes back inactive; the caller keeps the returned object and activates it when
    /// there is something to notify.
    /// </summary>
    public static GameObject Dot(GameObject parent, float x, float y)
    {
        var dot = UiKit.Sprite(parent, "Notify", "icon_notify", 22, 22, 12, x, y, UISpriteType.Simple);
        dot.Color = new Color(0.95f, 0.3f, 0.25f);
        dot.GameObject.SetActive(false);
        return dot.GameObject;
    }

    /// <summary>
    /// Assembles the main popup from its sections. The reward track and the quest section are both
    /// placed at (0, -110); the quest section is built inactive, so the popup starts on the
    /// rewards.
    /// </summary>
    [Template(UiPaths.BattlePassPopup)]
    private static GameObject Popup()
    {
        var root = UiKit.Root("BattlePassPopup");
        var popup = root.AddComponent<BattlePassPopup>();
        PopupTemplates.Frame(root, popup, LocalizedTerms.Resolve("BATTLE_PASS"), PopupTemplates.MainWidth, PopupTemplates.MainHeight);
        popup.tabAnchor = UiKit.Child(root, "TabAnchor", -460 + 105, 268 - 27);
        // The anchor is assigned before InitTabs is called, here and in Quests; keep that order.
        popup.InitTabs();
        popup.mainInfo = MainInfo(root);
        popup.nameContainer = NameContainer(root);
        // Needs the name container from the line above, because the track's view stores a
        // reference to it.
        popup.rewardContainer = RewardTrack(root, popup.nameContainer);
        popup.questContainer = Quests(root);
        return root;
    }

    private static BattlePassMainInfoContainer MainInfo(GameObject root)
    {
        var go = UiKit.Child(root, "MainInfo", 0, 190);
        var view = go.AddComponent<BattlePassMainInfoContainer>();
        UiKit.Sprite(go, "LevelBadge", "bg_46", 84, 84, 3, -500, 0, UISpriteType.Simple);
        view.lbLevel = UiKit.Label(go, "lb_level", "0", TextSizes.Title, 4, -500, 0, 80, 60, UIStyle.Accent);
        UiKit.Label(go, "lb_levelCaption", LocalizedTerms.Resolve("LEVEL"), TextSizes.Small, 4, -500, -52, 120, 24, UIStyle.TextDim);
        // The layers over this spot go by depth: bar back 3, bar front 4, highlight 5, experience
        // text 6. Moving the bar means moving the highlight and the text with it, since they are
        // siblings placed by the same coordinates, not children of the bar.
        view.bar = Bar(go, "sp_bar", 420, 30, 3, -200, 8, new Color(0.35f, 0.78f, 0.95f));
        // 414 by 24 is the size Bar gives its front (420 - 6 by 30 - 6), so the highlight covers
        // the fill exactly. It fills horizontally as well, so it can follow the same amount.
        view.highlight = UiKit.Sprite(go, "sp_highlight", "white", 414, 24, 5, -200, 8, UISpriteType.Filled);
        view.highlight.FillDirection = UIFillDirection.Horizontal;
        view.highlight.Color = new Color(1f, 1f, 1f, 0.8f);
        // Set after Color, which brings an alpha of 0.8 of its own, so that the highlight starts
        // invisible.
        view.highlight.Alpha = 0;
        view.effectAnchor = view.bar.GameObject;
        view.lbExp = UiKit.Label(go, "lb_exp", string.Empty, TextSizes.Small, 6, -200, 8, 400, 26);
        view.lbWeeklyCap = UiKit.Label(go, "lb_weeklyCap", string.Empty, TextSizes.Small, 4, -200, -30, 420, 26, UIStyle.TextDim);
        UiKit.Label(go, "lb_timeCaption", LocalizedTerms.Resolve("TIME_REMAINING"), TextSizes.Small, 4, 90, 18, 200, 24, UIStyle.TextDim);
        view.lbTimeLeft = UiKit.Label(go, "lb_timeLeft", string.Empty, TextSizes.Body, 4, 90, -10, 220, 30);
        // The callback captures the view, not a signal: Dispatch looks the signal up at each
        // click, so nothing has to be bound while the template is being built.
        var buy = ScenesTemplates.Button(go, "btn_buyLevel", LocalizedTerms.Resolve("BATTLE_PASS_BUY_LEVEL"), "btn_1", 320, 0,
            _ => Dispatch<ShowBattlePassBuyLevelPopupSignal>(view), 180, 56);
        _ = buy;
        ScenesTemplates.Button(go, "btn_info", "?", "btn_default", 470, 0, _ => Dispatch<ShowBattlePassOverviewPopupSignal>(view), 56, 56);
        return view;
    }

    private static BattlePassNameContainer NameContainer(GameObject root)
    {
        var go = UiKit.Child(root, "NameContainer", 0, 112);
        var view = go.AddComponent<BattlePassNameContainer>();
        var without = UiKit.Child(go, "WithoutPremium");
        UiKit.Label(without, "lb_premiumTip", LocalizedTerms.Resolve("BATTLE_PASS_PREMIUM_TIP"), TextSizes.Small, 4, -160, 0, 700, 30, UIStyle.TextDim);
        // The tip and the premium mark below occupy the same place, and neither is hidden here.
        // The view receives both objects so that they can be switched; with both active the texts
        // overlap.
        view.withoutPremium = without;
        var mark = UiKit.Label(go, "lb_premiumActive", LocalizedTerms.Resolve("BATTLE_PASS_PREMIUM_ACTIVE"), TextSizes.Body, 4, -160, 0, 700, 30, UIStyle.Accent);
        view.premiumMark = mark.GameObject;
        view.effectAnchor = go;
        var buy = ScenesTemplates.Button(go, "btn_buyPremium", LocalizedTerms.Resolve("BATTLE_PASS_UNLOCK_PREMIUM"), "btn_1", 390, 0,
            _ => Dispatch<BuyBattlePassPremiumSignal>(view), 300, 52);
        view.buyButton = buy.GameObject;
        // Relies on ScenesTemplates.Button naming its caption child "Label"; under another name
        // this throws while the popup is being built.
        var label = buy.GameObject.Transform.Find("Label")!.GameObject.GetComponent<UILabel>()!;
        label.Transform.LocalPosition = new Vector3(-40, 0, 0);
        // Makes room for the price inside the 300 wide button: centred at -40 and 190 wide, the
        // caption runs from -135 to 55, where the price label (centred at 100, 90 wide) begins.
        label.SetDimensions(190, 40);
        view.lbPrice = UiKit.Label(buy.GameObject, "lb_price", string.Empty, TextSizes.Body, 5, 100, 0, 90, 40, UIStyle.Accent);
        return view;
    }

    private static BattlePassRewardContainer RewardTrack(GameObject root, BattlePassNameContainer header)
    {
        var go = UiKit.Child(root, "RewardContainer", 0, -110);
        var view = go.AddComponent<BattlePassRewardContainer>();
        view.nameContainer = header;
        view.itemSize = ColumnWidth;
        UiKit.Label(go, "lb_free", LocalizedTerms.Resolve("BATTLE_PASS_FREE"), TextSizes.Small, 4, -530, 95, 110, 30, UIStyle.TextDim);
        UiKit.Label(go, "lb_premium", LocalizedTerms.Resolve("BATTLE_PASS_PREMIUM"), TextSizes.Small, 4, -530, -55, 110, 30, UIStyle.Accent);
        var scroll = UiKit.Child(go, "ScrollView", 0, 0);
        var panel = UiKit.Panel(scroll, 1);
        panel.Clipping = UIClipping.SoftClip;
        // The visible window is 860 wide, a little under six columns of 150; the rest is reached
        // by horizontal scrolling.
        panel.BaseClipRegion = new Vector4(0, 0, 860, 380);
        var scrollView = scroll.AddComponent<UIScrollView>();
        scrollView.Movement = UIScrollMovement.Horizontal;
        view.scrollView = scrollView;
        // Child positions are centres, so half a column is added to put the first column's left
        // edge at -440: -440 + 75 = -365.
        view.grid = UiKit.Child(scroll, "Grid", -440 + ColumnWidth / 2, 0);
        // A child of the container and not of the scroll view, so it neither scrolls nor gets
        // clipped. At 510 with a width of 150 it starts at 435, just past the window's right edge
        // at 430.
        var focusAnchor = UiKit.Child(go, "FocusRow", 510, 0);
        var frame = UiKit.Sprite(focusAnchor, "FocusFrame", "bg_52", 150, 380, 1);
        frame.Color = new Color(0.3f, 0.25f, 0.12f, 1f);
        // Instantiates the LevelView template, which must keep its BattlePassLevelView on the root
        // object, because the result is used without a null check.
        var focus = AssetLoader.InstantiateFromPath(focusAnchor, UiPaths.BattlePassLevelView, keepTemplateScale: true).GetComponent<BattlePassLevelView>()!;
        // Tells this fixed instance apart from the scrolling columns, which use the same view
        // type.
        focus.focus = true;
        view.focusRow = focus;
        return view;
    }

    /// <summary>
    /// One column of the track: the level badge on top, the normal rewards in the middle and the
    /// premium ones below. The row captions "lb_free" and "lb_premium" in RewardTrack stand at
    /// matching heights, so moving a row here means moving its caption there.
    /// </summary>
    [Template(UiPaths.BattlePassLevelView)]
    private static GameObject LevelView()
    {
        var root = UiKit.Root("BattlePassLevelView");
        var view = root.AddComponent<BattlePassLevelView>();
        // 150 - 10 = 140 wide, which leaves a gap of 10 between neighbouring columns.
        var back = UiKit.Sprite(root, "Background", "bg_card_frame", (int)ColumnWidth - 10, 370, 1);
        back.Color = new Color(0.16f, 0.18f, 0.24f, 1f);
        view.badge = UiKit.Sprite(root, "Badge", "bg_47", 50, 50, 3, 0, 160, UISpriteType.Simple);
        view.lbLevel = UiKit.Label(root, "lb_level", "0", TextSizes.Body, 4, 0, 160, 46, 40);
        view.normal = Track(root, "Normal", 85);
        view.premium = Track(root, "Premium", -65);
        return root;
    }

    /// <summary>
    /// Builds one row of a column. It makes two slots for either track, the most
    /// ValidateBattlePassConfigLogic allows for premium; a normal row has one reward, so its second
    /// slot has nothing to show.
    /// </summary>
    private static RewardContainer Track(GameObject root, string name, float y)
    {
        var go = UiKit.Child(root, name, 0, y);
        var container = go.AddComponent<RewardContainer>();
        for (var i = 0; i < 2; i++)
        {
            var slot = AssetLoader.InstantiateFromPath(go, UiPaths.BattlePassRewardView, keepTemplateScale: true).GetComponent<BattlePassRewardView>()!;
            slot.GameObject.Name = "Slot" + i;
            // Writes by index, so the container's slots must already have room for two entries.
            // The index is also the slot's place in the level's reward list.
            container.slots[i] = slot;
        }
        var done = UiKit.Label(go, "AllClaimed", "✓", TextSizes.Small, 9, 52, 40, 30, 30, new Color(0.4f, 0.9f, 0.45f));
        done.GameObject.SetActive(false);
        container.allClaimed = done.GameObject;
        return container;
    }

    /// <summary>
    /// One reward slot, layered by depth: glow 2, cell 3, the dark lock and claimed overlays 8,
    /// their icon and tick 9. The glow and the claimed overlay start hidden while the lock stays
    /// active, so a slot looks locked until its view is given a state.
    /// </summary>
    [Template(UiPaths.BattlePassRewardView)]
    private static GameObject RewardView()
    {
        var root = UiKit.Root("BattlePassRewardView");
        var view = root.AddComponent<BattlePassRewardView>();
        // 70 against the cell's 62, so the glow shows as a rim of 4 around it.
        var glow = UiKit.Sprite(root, "Claimable", "bg_selected_frame", 70, 70, 2);
        glow.Color = UIStyle.Accent;
        glow.GameObject.SetActive(false);
        view.claimable = glow.GameObject;
        view.cell = ScenesTemplates.Cell(root, 62, 3, 0, 0);
        var lockOverlay = UiKit.Sprite(root, "Lock", "white", 62, 62, 8, type: UISpriteType.Simple);
        lockOverlay.Color = new Color(0, 0, 0, 0.5f);
        // The lock sits in the top corner: the bottom one holds the reward's quantity.
        UiKit.Sprite(lockOverlay.GameObject, "LockIcon", "icon_lock", 24, 24, 9, 18, 18, UISpriteType.Simple);
        view.lockOverlay = lockOverlay.GameObject;
        var claimed = UiKit.Sprite(root, "Claimed", "white", 62, 62, 8, type: UISpriteType.Simple);
        claimed.Color = new Color(0, 0, 0, 0.55f);
        UiKit.Label(claimed.GameObject, "Check", "✓", TextSizes.Subtitle, 9, 0, 0, 50, 40, new Color(0.4f, 0.9f, 0.45f));
        claimed.GameObject.SetActive(false);
        view.claimedMark = claimed.GameObject;
        return root;
    }

    /// <summary>
    /// The quest section: its own tabs, a fixed set of six rows and a text for the empty case. The
    /// rows are created once and kept in view.rows to be filled with quests.
    /// </summary>
    private static BattlePassQuestContainer Quests(GameObject root)
    {
        var go = UiKit.Child(root, "QuestContainer", 0, -110);
        var view = go.AddComponent<BattlePassQuestContainer>();
        view.tabAnchor = UiKit.Child(go, "TabAnchor", -450 - 6, 130 - 92 + 51);
        view.InitTabs();
        var list = UiKit.Child(go, "Rows", 110, 150);
        for (var i = 0; i < 6; i++)
        {
            var row = AssetLoader.InstantiateFromPath(list, UiPaths.QuestRowView, keepTemplateScale: true).GetComponent<QuestRowView>()!;
            row.GameObject.Name = "QuestRow" + i;
            // Rows are 58 high and step down by 62, leaving a gap of 4: row 0 is at 0, row 5 at
            // -310.
            row.Transform.LocalPosition = new Vector3(0, -i * 62, 0);
            view.rows.Add(row);
        }
        view.lbEmpty = UiKit.Label(go, "lb_empty", LocalizedTerms.Resolve("BATTLE_PASS_NO_QUEST"), TextSizes.Body, 4, 110, 0, 600, 40, UIStyle.TextDim);
        // Hidden at the start because it shares its place with the reward track.
        go.SetActive(false);
        return view;
    }

    /// <summary>
    /// One quest row, from left to right: description over remaining time, progress bar, reward
    /// cells, then the claim button or a state text.
    /// </summary>
    [Template(UiPaths.QuestRowView)]
    private static GameObject QuestRow()
    {
        var root = UiKit.Root("QuestRowView");
        var view = root.AddComponent<QuestRowView>();
        view.background = UiKit.Sprite(root, "Background", "bg_17", 820, 58, 1);
        view.background.Color = new Color(0.17f, 0.19f, 0.25f, 1f);
        view.lbDescription = UiKit.Label(root, "lb_description", string.Empty, TextSizes.Body, 3, -180, 10, 400, 28);
        view.lbDescription.Alignment = UITextAlignment.Left;
        view.lbTime = UiKit.Label(root, "lb_time", string.Empty, TextSizes.Small, 3, -180, -16, 400, 22, UIStyle.TextDim);
        view.lbTime.Alignment = UITextAlignment.Left;
        view.bar = Bar(root, "sp_bar", 130, 18, 3, 100, 0, new Color(0.4f, 0.85f, 0.5f));
        view.lbProgress = UiKit.Label(root, "lb_progress", string.Empty, TextSizes.Small, 5, 100, 0, 130, 20);
        // Dark-edged, so the count reads over the light fill as well as over the empty track.
        view.lbProgress.Effect = UILabelEffect.Outline;
        // Up to three reward cells between the bar and the claim button.
        var rewards = UiKit.Child(root, "RewardTable", 200, 0);
        var table = rewards.AddComponent<UIGrid>();
        table.CellWidth = 48;
        table.CellHeight = 48;
        // As many per line as there are cells, so the rewards stay on a single line. The 46 wide
        // cells step by 48; they are created at the origin and get their places from the grid.
        table.MaxPerLine = QuestRowView.RewardCells;
        for (var i = 0; i < QuestRowView.RewardCells; i++) view.rewardCells.Add(ScenesTemplates.Cell(rewards, 46, 4, 0, 0));
        var claim = ScenesTemplates.Button(root, "btn_claim", LocalizedTerms.Resolve("CLAIM"), "btn_1", 362, 0, _ => view.OnClaim(), 90, 44);
        // The button and the three texts below share the right end of the row (362 and 360), and
        // all are active as built. The view gets a reference to each so that just the one matching
        // the quest's state is shown.
        view.btnClaim = claim;
        view.goMark = UiKit.Label(root, "lb_go", LocalizedTerms.Resolve("IN_PROGRESS"), TextSizes.Small, 3, 360, 0, 100, 24, UIStyle.TextDim).GameObject;
        view.claimedMark = UiKit.Label(root, "lb_claimed", LocalizedTerms.Resolve("CLAIMED"), TextSizes.Small, 3, 360, 0, 100, 24, new Color(0.4f, 0.9f, 0.45f)).GameObject;
        view.expiredMark = UiKit.Label(root, "lb_expired", LocalizedTerms.Resolve("EXPIRED"), TextSizes.Small, 3, 360, 0, 100, 24, new Color(0.9f, 0.4f, 0.35f)).GameObject;
        // A drag that starts anywhere on the row (its cells and button included) scrolls the list it lies in.
        view.background.GameObject.AddComponent<UIBoxCollider>().Size = new Vector3(820, 58, 0);
        // Has to stay last: it finds just the colliders that exist by now, so a cell or button
        // added after it would not scroll the list when dragged. The argument true includes
        // inactive objects, whose colliders may be shown later.
        foreach (var collider in root.GetComponentsInChildren<UIBoxCollider>(true)) collider.GameObject.AddComponent<UIDragScrollView>();
        return root;
    }

    /// <summary>
    /// Lets the player pick a number of levels, see the rewards they bring and purchase them. The
    /// count, price and tip are written by the popup; the buttons just call its Minus, Plus,
    /// Purchase and Close.
    /// </summary>
    [Template(UiPaths.BattlePassBuyLevelPopup)]
    private static GameObject BuyLevel()
    {
        var root = UiKit.Root("BattlePassBuyLevelPopup");
        var popup = root.AddComponent<BattlePassBuyLevelPopup>();
        PopupTemplates.Frame(root, popup, LocalizedTerms.Resolve("BATTLE_PASS_BUY_LEVEL"), 820, 560);
        popup.lbTip = UiKit.Label(root, "lb_tip", string.Empty, TextSizes.Body, 3, 0, 190, 700, 30);
        ScenesTemplates.Button(root, "btn_minus", "-", "btn_default", -120, 130, _ => popup.Minus(), 64, 56);
        popup.lbCount = UiKit.Label(root, "lb_count", "1", TextSizes.Title, 3, 0, 130, 120, 50);
        ScenesTemplates.Button(root, "btn_plus", "+", "btn_default", 120, 130, _ => popup.Plus(), 64, 56);
        // The rewards the levels bring fill a board of twelve places, two rows of six under the count, from the top
        // left; the places no reward reaches show as empty sockets, so the board reads as what more levels bring.
        UiKit.Label(root, "lb_rewards", LocalizedTerms.Resolve("REWARD"), TextSizes.Small, 3, 0, 84, 400, 26, UIStyle.TextDim);
        // Sockets and rewards lie on two boards of identical geometry, so reward i covers socket
        // i: sockets at depth 2, reward cells at depth 3. Both loops run to the same Shown count,
        // which keeps the indexes paired.
        var board = RewardBoard(root, "RewardSockets");
        for (var i = 0; i < BattlePassBuyLevelPopup.Shown; i++)
        {
            var socket = UiKit.Sprite(board.GameObject, "Socket" + i, "bg_rarity1", 96, 96, 2);
            socket.Color = new Color(0.45f, 0.5f, 0.6f, 0.35f);
        }
        // The popup gets no reference to this board, so its sockets are laid out here; the reward
        // grid is handed over instead.
        board.Reposition();
        var grid = RewardBoard(root, "RewardGrid");
        // Every place keeps its position whether its reward shows or not.
        grid.HideInactive = false;
        popup.rewardGrid = grid;
        for (var i = 0; i < BattlePassBuyLevelPopup.Shown; i++) popup.rewardViews.Add(ScenesTemplates.Cell(grid.GameObject, 96, 3, 0, 0));
        ScenesTemplates.Button(root, "btn_cancel", LocalizedTerms.CANCEL, "btn_default", -140, -220, _ => popup.Close(), 220, 60);
        var buy = ScenesTemplates.Button(root, "btn_purchase", LocalizedTerms.Resolve("PURCHASE"), "btn_1", 140, -220, _ => popup.Purchase(), 220, 60);
        var label = buy.GameObject.Transform.Find("Label")!.GameObject.GetComponent<UILabel>()!;
        label.Transform.LocalPosition = new Vector3(-30, 0, 0);
        // Centred at -30 and 140 wide, the caption ends at 40, leaving the right side of the
        // button to the diamond at 50 and the price at 86.
        label.SetDimensions(140, 40);
        UiKit.Sprite(buy.GameObject, "sp_diamond", "icon_diamond", 26, 26, 5, 50, 0, UISpriteType.Simple);
        popup.lbPrice = UiKit.Label(buy.GameObject, "lb_price", string.Empty, TextSizes.Body, 5, 86, 0, 60, 36);
        return root;
    }

    // Two rows of six places of 110, centred under the buy popup's count and its caption.
    private static UIGrid RewardBoard(GameObject root, string name)
    {
        // The first row's middle stands a cell's half and a gap under the "Rewards" caption.
        var grid = UiKit.Child(root, name, -2.5f * 110, 12).AddComponent<UIGrid>();
        // With the origin at -2.5 * 110 = -275, the six columns are centred at -275, -165, -55,
        // 55, 165 and 275, evenly around the popup's middle. The rows are at 12 and 12 - 110 =
        // -98. Changing the cell width or the number per line calls for a new start offset.
        grid.CellWidth = 110;
        grid.CellHeight = 110;
        grid.MaxPerLine = 6;
        grid.Pivot = UIPivot.TopLeft;
        return grid;
    }

    /// <summary>
    /// Shows the level reached on a badge. Badge sprite, number and effect anchor sit under one
    /// "Badge" object, so a single scale tween moves them together.
    /// </summary>
    [Template(UiPaths.BattlePassLevelUpPopup)]
    private static GameObject LevelUp()
    {
        var root = UiKit.Root("BattlePassLevelUpPopup");
        var popup = root.AddComponent<BattlePassLevelUpPopup>();
        PopupTemplates.Frame(root, popup, LocalizedTerms.Resolve("BATTLE_PASS_LEVEL_UP"), 560, 380);
        var badge = UiKit.Child(root, "Badge");
        popup.wg_fx = UiKit.Child(badge, "wg_fx");
        UiKit.Sprite(badge, "sp_badge", "bg_46", 150, 150, 3, 0, 0, UISpriteType.Simple);
        popup.lbLevel = UiKit.Label(badge, "lb_level", "1", TextSizes.Title + 20, 4, 0, 0, 140, 90, UIStyle.Accent);
        // The badge pops in as the popup shows.
        var pop = TweenScale.Begin(badge, 0.25f, Vector3.One);
        // Begin was given just the target scale, and the badge already stands at full size, so
        // this smaller start is what makes the growth visible.
        pop.From = new Vector3(0.6f, 0.6f, 1f);
        popup.PlayTween = pop;
        UiKit.Label(root, "lb_tip", LocalizedTerms.Resolve("BATTLE_PASS_LEVEL_UP_TIP"), TextSizes.Body, 3, 0, -120, 480, 30, UIStyle.TextDim);
        return root;
    }

    /// <summary>
    /// A plain text popup with one button, opened by the "?" button of the main popup through its
    /// signal.
    /// </summary>
    [Template(UiPaths.BattlePassOverviewPopup)]
    private static GameObject Overview()
    {
        var root = UiKit.Root("BattlePassOverviewPopup");
        var popup = root.AddComponent<BattlePassOverviewPopup>();
        PopupTemplates.Frame(root, popup, LocalizedTerms.Resolve("BATTLE_PASS"), 720, 460);
        var body = ScenesTemplates.Body(root, 620, 300, -10);
        body.Text = LocalizedTerms.Resolve("BATTLE_PASS_OVERVIEW");
        ScenesTemplates.Button(root, "btn_ok", LocalizedTerms.BTN_OK, "btn_1", 0, -180, _ => popup.Close(), 200, 56);
        return root;
    }

    /// <summary>
    /// Sends a signal from a button without the template knowing the scene. It goes through the
    /// view's context, so the view must be attached to one by the time of the click.
    /// </summary>
    private static void Dispatch<TSignal>(Kelvaron.Mvcs.View view) where TSignal : Kelvaron.Mvcs.Signal
    {
        // A missing context, a missing binder and an unbound signal all end in the warning: the
        // click then does nothing else, and no exception is thrown for them.
        if (view.Context?.InjectionBinder is { } binder && binder.TryGetInstance<TSignal>(out var signal)) signal.Dispatch();
        else Log.Warning(typeof(TSignal).Name + " has no command in this scene");
    }
}
