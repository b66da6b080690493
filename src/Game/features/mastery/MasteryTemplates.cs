/*
 * Builds the object trees of the mastery screens in code. A builder marked with a Template path
 * makes a root, adds the view or popup that runs the piece, hangs sprites, labels and colliders
 * under it, stores them in the component's public fields and returns the root.
 * AssetLoader.InstantiateFromPath takes the same paths, which is how the gem info and compare
 * popups embed the info container. Views that read their fields in Awake need them filled first,
 * so several builders keep an object inactive until that is done. Many texts and sprites are only
 * starting values that the views replace.
 */
using KV.Content.Templates;
using KV.Core.Resources;
using KV.Core.UI;

namespace KV.Feature.MT;

/// <summary>The screens and pieces of the mastery feature.</summary>
public static class MasteryTemplates
{
    /// <summary>
    /// ListWidth is the width of a gem list's clip area, RowWidth that of a row's background and
    /// collider. The row's buttons are placed for a half width of 235: a 110 wide button at x 170
    /// ends at 225, so a narrower row would leave it sticking out.
    /// </summary>
    public const int ListWidth = 630, RowWidth = 470;


    /// <summary>
    /// The key is resolved to text when the button is built. The height is fixed at 52, and
    /// highlight only picks the sprite. Buttons placed under a UIGrid pass 0, 0, because the grid
    /// gives its children their places.
    /// </summary>
    private static GameObject Button(GameObject parent, string name, string key, int width, float x, float y, bool highlight = false)
    {
        var button = UiKit.Button(parent, name, LocalizedTerms.Resolve(key), width, 52, 6, x, y, highlight ? "btn_1" : "btn_default");
        button.GameObject.AddComponent<PressDetector>().pressedScale = new Vector3(0.94f, 0.94f, 1f);
        return button.GameObject;
    }

    /// <summary>
    /// Takes the shared price button template instead of building one, then names, places and
    /// scales the copy. The template must carry a ButtonPrice, otherwise SetTitle throws on null.
    /// The scale of 0.55 is a default that a caller may overwrite, as the upgrade popup does.
    /// </summary>
    private static ButtonPrice PriceButton(GameObject parent, string name, string key, float x, float y)
    {
        var go = AssetLoader.InstantiateFromPath(parent, UiPaths.ButtonWithPrice, true);
        go.Name = name;
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        go.Transform.LocalScale = new Vector3(0.55f, 0.55f, 1f);
        var price = go.GetComponent<ButtonPrice>()!;
        price.SetTitle(LocalizedTerms.Resolve(key));
        return price;
    }

    /// <summary>
    /// Makes a label with no text, for fields whose view writes the text later. Fixed captions call
    /// UiKit.Label directly with their resolved term. The alignment is set afterwards, as the
    /// UiKit.Label call does not carry it.
    /// </summary>
    private static UILabel Text(GameObject parent, string name, int size, float x, float y, int width, int height = 32, Color? colour = null, UITextAlignment align = UITextAlignment.Center)
    {
        var label = UiKit.Label(parent, name, string.Empty, size, 6, x, y, width, height, colour);
        label.Alignment = align;
        return label;
    }

    /// <summary>
    /// The pivot starts as Center, so the cells spread evenly around the grid's place. Lists of
    /// rows that must grow downwards from a fixed first row set the pivot to Top on the returned
    /// grid.
    /// </summary>
    private static UIGrid Grid(GameObject parent, string name, float x, float y, float cellWidth, float cellHeight, UIGridArrangement arrangement)
    {
        var go = UiKit.Child(parent, name, x, y);
        var grid = go.AddComponent<UIGrid>();
        grid.Arrangement = arrangement;
        grid.CellWidth = cellWidth;
        grid.CellHeight = cellHeight;
        grid.Pivot = UIPivot.Center;
        return grid;
    }

    /// <summary>
    /// The panel that clips and the view that scrolls sit on the same object. The clip region is
    /// centred on it, so a list of 630 by 440 shows from -315 to 315 across and from -220 to 220
    /// down.
    /// </summary>
    private static UIScrollView Scroll(GameObject parent, string name, float x, float y, int width, int height)
    {
        var go = UiKit.Child(parent, name, x, y);
        var panel = UiKit.Panel(go, 2);
        panel.Clipping = UIClipping.SoftClip;
        panel.BaseClipRegion = new Vector4(0, 0, width, height);
        var view = go.AddComponent<UIScrollView>();
        view.Movement = UIScrollMovement.Vertical;
        return view;
    }

    // ---- the mastery popup and its page ----

    [Template(UiPaths.MasteryPopup)]
    private static GameObject MasteryPopup()
    {
        var root = UiKit.Root("MasteryPopup");
        var popup = root.AddComponent<Popup>();
        PopupTemplates.Frame(root, popup, LocalizedTerms.Resolve("MASTERY"), PopupTemplates.MainWidth, PopupTemplates.MainHeight);
        popup.resourcesView = PopupTemplates.BackBar(root, popup, LocalizedTerms.Resolve("MASTERY"));
        popup.tabWidget = UiKit.Child(root, "TabWidget", -425, 205);
        popup.presetParent = UiKit.Child(root, "PresetParent", 430, 232);
        UiKit.Label(root, "lb_preset", LocalizedTerms.Resolve("PRESET"), TextSizes.Small, 3, 300, 232, 120, 30, UIStyle.TextDim);

        // The page stays inactive until line by line all of its fields are filled, because
        // PageView.Awake creates the slots, links and auto-equip button from them. It skips a null
        // parent without an error, so a field set after activation would leave that part of the
        // page missing.
        var page = UiKit.Child(root, "PageView", 0, -36);
        page.SetActive(false);
        var view = page.AddComponent<PageView>();
        popup.pageView = view;
        UiKit.Sprite(page, "bg_page", "bg_4", 700, 440, 1, -40, 20);
        // Links and Slots must keep the same position and scale. PageView takes the local
        // positions of two slots and uses them unchanged as local positions for the link between
        // them, so moving one parent alone would draw the links beside the slots.
        view.linkParent = UiKit.Child(page, "Links", -40, 40);
        view.slotParent = UiKit.Child(page, "Slots", -40, 40);
        var selector = UiKit.Child(page, "PageSelector", -480, 60);
        view.pageSelector = selector.AddComponent<PageSelectorView>();
        // The cells are 10 larger each way than the 200 by 74 selector buttons, which leaves the
        // gap between them. PageSelectorView creates the buttons on its first Show.
        view.pageSelector.grid = Grid(selector, "Grid", 0, 0, 210, 84, UIGridArrangement.Vertical);
        UiKit.Label(page, "lb_power_title", LocalizedTerms.Resolve("POWER"), TextSizes.Small, 4, 430, 150, 200, 28, UIStyle.TextDim);
        view.lbPower = Text(page, "lb_power", TextSizes.Title, 430, 115, 220, 44, UIStyle.Accent);
        // The grid is empty here. PageView.Awake puts the auto-equip button into it and lays it
        // out.
        view.buttonGrid = Grid(page, "ButtonGrid", 430, 20, 220, 60, UIGridArrangement.Horizontal);
        view.btnStatDetail = Button(page, "btn_stat_detail", "MASTERY_STAT_DETAIL", 200, 430, -45);

        var star = UiKit.Child(page, "StarBar", -40, -235);
        view.starBar = star.AddComponent<PageStarView>();
        view.starBar.iconParent = UiKit.Child(star, "Icon", -330, 0);
        UiKit.Sprite(star, "bar_back", "white", 540, 14, 2, 10, 0, UISpriteType.Simple).Color = new Color(1, 1, 1, 0.14f);
        // The back is centred at x 10 and 540 wide, so its left edge is at 10 - 270 = -260. The
        // fill hangs by its left edge from that same point and therefore grows to the right. A
        // change of width or place must be made to both sprites, to Markers and to BarEnd.
        var fill = UiKit.Sprite(star, "bar_fill", "white", 540, 14, 3, -260, 0, UISpriteType.Filled);
        fill.Pivot = UIPivot.Left;
        fill.Color = UIStyle.Accent;
        // PageStarView.Awake reads this sprite's width as the length of a full bar, so the 540
        // must be in place before the page is activated.
        view.starBar.spFill = fill;
        view.starBar.markerParent = UiKit.Child(star, "Markers", -260, 0);
        // BarEnd marks the far end of the bar in the markers' own coordinates. PageStarView scales
        // its x by the share of points: with a last threshold of 40, a marker for 10 points lands
        // at 540 * 10 / 40 = 135.
        view.starBar.barEnd = UiKit.Child(view.starBar.markerParent, "BarEnd", 540, 0);
        view.starBar.lbStart = Text(star, "lb_start", TextSizes.Small, -285, 24, 60, 24, UIStyle.TextDim);
        view.starBar.lbPoints = Text(star, "lb_points", TextSizes.Body, 320, 0, 80, 30, UIStyle.Accent);
        page.SetActive(true);

        // Only an empty, inactive holder at the page's position is made here. The popup gets it
        // through shardParent.
        var shard = UiKit.Child(root, "ShardPanel", 0, -36);
        popup.shardParent = shard;
        shard.SetActive(false);
        return root;
    }

    /// <summary>
    /// The slot carries all of its looks at once, and SlotView.Show switches between them: one of
    /// three shape frames, and either the Empty or the Equipped group. The tap collider lies on the
    /// root, so it works in both states and has the size of a frame.
    /// </summary>
    [Template(UiPaths.MasterySlotView)]
    private static GameObject Slot()
    {
        var root = UiKit.Root("MasterySlotView");
        var view = root.AddComponent<SlotView>();
        root.AddComponent<UIBoxCollider>().Size = new Vector3(104, 104, 0);
        // Get is called for the listener it leaves on the object; its result is not needed here.
        UIEventListener.Get(root);
        view.tapObject = root;
        // The order is a rule: SlotView.Show lights the frame at the shape's numeric value minus
        // one, so a shape of value 2 lights the frame at index 1, the square.
        string[] shapes = ["triangle", "square", "pentagon"];
        for (var i = 0; i < 3; i++)
        {
            var frame = UiKit.Sprite(root, "frame_" + shapes[i], "icon_gem_slot_" + shapes[i], 104, 104, 3, type: UISpriteType.Simple);
            frame.Color = new Color(0.45f, 0.5f, 0.62f, 0.9f);
            view.shapeFrames[i] = frame.GameObject;
        }
        var empty = UiKit.Child(root, "Empty");
        UiKit.Label(empty, "lb_plus", "+", TextSizes.Title, 5, 0, 0, 60, 50, UIStyle.TextDim);
        view.emptyContent = empty;
        var full = UiKit.Child(root, "Equipped");
        view.equippedContent = full;
        // The sprite name is only a start, since SlotView.Show sets the icon of the gem it is
        // given.
        view.spGem = UiKit.Sprite(full, "sp_gem", "icon_gem_triangle_common", 64, 64, 5, 0, 4, UISpriteType.Simple);
        view.lbLevel = Text(full, "lb_level", TextSizes.Small, 0, -38, 90, 22, UIStyle.Accent);
        view.lbLevel.Effect = UILabelEffect.Outline;
        // The stat sits on a dark plate of its own, so that the link lines running past the slot do not cross the text.
        var plate = UiKit.Sprite(full, "sp_statPlate", "white", 120, 24, 5, 0, -66, UISpriteType.Simple);
        plate.Color = new Color(0.08f, 0.09f, 0.13f, 0.92f);
        // The width of 120 holds only until SlotView.FitStatPlate fits the plate to the printed
        // text. The height of 24 is kept. Plate and label share the centre 0, -66, so the plate
        // stays even on both sides as it changes width.
        view.spStatPlate = plate;
        view.lbStat = Text(full, "lb_stat", TextSizes.Small, 0, -66, 170, 22);
        // The cell is as wide as a star, so the stars touch. A full row of seven takes 7 * 13 = 91
        // and stays within the 104 wide frame. The view's array sets how many are made.
        view.starTable = Grid(full, "Stars", 0, 50, 13, 13, UIGridArrangement.Horizontal);
        for (var i = 0; i < view.stars.Length; i++)
            view.stars[i] = UiKit.Sprite(view.starTable.GameObject, "star" + i, "icon_star", 13, 13, 6, type: UISpriteType.Simple);
        var arrow = UiKit.Sprite(root, "sp_better", "icon_arrow_up", 24, 24, 7, 44, 40, UISpriteType.Simple);
        arrow.Color = MasteryLook.Positive;
        // The arrow belongs to the root and not to the Equipped group, because an empty slot can
        // show it too.
        view.betterArrow = arrow.GameObject;
        return root;
    }

    /// <summary>
    /// Only the bar's height of 8 lasts, because PageView.DrawLink sets place, rotation and width.
    /// The sliced type keeps the rounded ends in shape while the middle is stretched. Depth 2 draws
    /// the bar below the slot's frames and gem at 3 and above.
    /// </summary>
    [Template(UiPaths.MasterySlotLink)]
    private static GameObject Link()
    {
        var root = UiKit.Root("MasterySlotLink");
        // One rounded bar: the page view turns it along the line between two slots and stretches it to the line's length.
        var bar = root.AddComponent<UISprite>();
        bar.SpriteName = "bar_link_gold";
        bar.Type = UISpriteType.Sliced;
        bar.Depth = 2;
        bar.SetDimensions(100, 8);
        bar.Color = new Color(1f, 1f, 1f, 0.8f);
        return root;
    }

    /// <summary>
    /// Two backgrounds of the same size lie on each other, and PageSelectorItemView.Show turns one
    /// on and the other off to mark the selected page. The view creates the page icon itself, under
    /// iconParent, when it wakes.
    /// </summary>
    [Template(UiPaths.MasteryPageSelectorItemView)]
    private static GameObject SelectorItem()
    {
        var root = UiKit.Root("MasteryPageSelectorItemView");
        var view = root.AddComponent<PageSelectorItemView>();
        var idle = UiKit.Sprite(root, "bg_idle", "btn_default", 200, 74, 2);
        view.notSelectedObject = idle.GameObject;
        var selected = UiKit.Sprite(root, "bg_selected", "btn_1", 200, 74, 2);
        view.selectedMarker = selected.GameObject;
        idle.GameObject.AddComponent<UIBoxCollider>().Size = new Vector3(200, 74, 0);
        selected.GameObject.AddComponent<UIBoxCollider>().Size = new Vector3(200, 74, 0);
        // The click is bound to a child of its own, which stays active whichever background is
        // shown. A listener on one background would stop working when that background is switched
        // off.
        var tap = UiKit.Child(root, "Tap");
        tap.AddComponent<UIBoxCollider>().Size = new Vector3(200, 74, 0);
        UIEventListener.Get(tap);
        view.tapObject = tap;
        view.iconParent = UiKit.Child(root, "Icon", -66, 0);
        view.iconParent.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        // The left-aligned texts are 130 wide around x 30 and so start at -35. The icon, 56 scaled
        // by 0.8 around -66, ends near -44, which leaves a gap between them. Both numbers must
        // move together.
        view.lbName = Text(root, "lb_name", TextSizes.Small, 30, 14, 130, 24, align: UITextAlignment.Left);
        view.lbRequirement = Text(root, "lb_requirement", TextSizes.Small - 2, 30, -14, 130, 22, UIStyle.TextDim, UITextAlignment.Left);
        view.unlockedObject = UiKit.Child(root, "Unlocked");
        view.lockedObject = UiKit.Sprite(root, "sp_lock", "icon_lock", 26, 26, 8, 80, 14, UISpriteType.Simple).GameObject;
        return root;
    }

    /// <summary>
    /// The collider is part of the template, but PageItemView.Awake disables it unless EnableTap
    /// was called. In the selector the icon therefore lets the button be tapped, while in the star
    /// bar it opens the tooltip.
    /// </summary>
    [Template(UiPaths.MasteryPageItemView)]
    private static GameObject PageIcon()
    {
        var root = UiKit.Root("MasteryPageItemView");
        var view = root.AddComponent<PageItemView>();
        root.AddComponent<UIBoxCollider>().Size = new Vector3(64, 64, 0);
        UIEventListener.Get(root);
        // The sprite name is a start value that PageItemView.RefreshLabel replaces with the rune
        // of the page's id.
        view.spIcon = UiKit.Sprite(root, "sp_icon", "icon_mastery_rune_1", 56, 56, 5, type: UISpriteType.Simple);
        view.lbLevel = Text(root, "lb_level", TextSizes.Small, 0, -34, 70, 22, UIStyle.Accent);
        view.lbLevel.Effect = UILabelEffect.Outline;
        return root;
    }

    /// <summary>
    /// The dark and the lit star share one place, and SetReached shows exactly one of them. The
    /// level stands above the star and the points below it. The labels go into lists because the
    /// view writes the same text to all labels of a list.
    /// </summary>
    [Template(UiPaths.MasteryPageStarThresholdView)]
    private static GameObject Threshold()
    {
        var root = UiKit.Root("MasteryPageStarThresholdView");
        var view = root.AddComponent<PageStarThresholdView>();
        view.lockedObject = UiKit.Sprite(root, "sp_locked", "icon_star_dark", 26, 26, 5, type: UISpriteType.Simple).GameObject;
        view.reachedObject = UiKit.Sprite(root, "sp_reached", "icon_star", 26, 26, 5, type: UISpriteType.Simple).GameObject;
        view.levelLabels.Add(Text(root, "lb_level", TextSizes.Small - 2, 0, 28, 70, 22, UIStyle.TextDim));
        view.thresholdLabels.Add(Text(root, "lb_threshold", TextSizes.Small - 2, 0, -28, 70, 22));
        return root;
    }

    // ---- gem information ----

    [Template(UiPaths.MasteryGemInfoContainer)]
    private static GameObject InfoContainer()
    {
        // The container is built as a piece of its own so that the info popup can show it once and
        // the compare popup twice. Its buttons are placed by a grid, so hidden ones need not leave
        // holes once the grid is laid out again.
        var root = UiKit.Root("MasteryGemInfoContainer");
        var view = root.AddComponent<GemInfoContainer>();
        UiKit.Sprite(root, "bg", "bg_4", 430, 470, 1);
        var iconParent = UiKit.Child(root, "Icon", 0, 150);
        view.itemView = ScenesTemplates.Cell(iconParent, 100, 4, 0, 0);
        // The cell's own collider, where it has one, is turned off so that the cell does not catch
        // taps here.
        if (view.itemView.GameObject.GetComponent<UIBoxCollider>() is { } box) box.Enabled = false;
        // The amount of a reward of several gems stands in the cell's lower right corner, as every reward cell's count.
        view.lbAmount = UiKit.Label(iconParent, "lb_amount", string.Empty, UIStyle.SmallSize, 8, 0, -50 + 16, 88, 24);
        view.lbAmount.Alignment = UITextAlignment.Right;
        view.lbAmount.Effect = UILabelEffect.Outline;
        view.lbAmount.GameObject.SetActive(false);
        view.lbName = Text(root, "lb_name", TextSizes.Subtitle, 0, 78, 400, 36);
        view.lbRarity = Text(root, "lb_rarity", TextSizes.Small, -100, 46, 180, 26);
        view.lbShape = Text(root, "lb_shape", TextSizes.Small, 100, 46, 180, 26, UIStyle.TextDim);
        view.lbStatName = Text(root, "lb_stat_name", TextSizes.Body, -70, 8, 220, 30, align: UITextAlignment.Left);
        view.lbStatValue = Text(root, "lb_stat_value", TextSizes.Body, 120, 8, 150, 30, MasteryLook.Positive, UITextAlignment.Right);
        view.lbDesc = Text(root, "lb_desc", TextSizes.Small, 0, -50, 390, 70, UIStyle.TextDim);
        // Six buttons share this grid, but the panel is 430 wide and a cell 136, so no more than
        // three fit side by side (408). The rest must be inactive when the grid is laid out. The
        // buttons are 128 wide, which leaves 8 between them.
        view.buttonGrid = Grid(root, "Buttons", 0, -170, 136, 60, UIGridArrangement.Horizontal);
        var grid = view.buttonGrid.GameObject;
        view.btnUpgrade = Button(grid, "btn_upgrade", "BTN_UPGRADE", 128, 0, 0, true);
        view.btnEquip = Button(grid, "btn_equip", "BTN_EQUIP", 128, 0, 0, true);
        view.btnChange = Button(grid, "btn_change", "BTN_CHANGE", 128, 0, 0);
        view.btnUnequip = Button(grid, "btn_unequip", "BTN_UNEQUIP", 128, 0, 0);
        view.btnUnequipPrice = PriceButton(grid, "btn_unequip_price", "BTN_UNEQUIP", 0, 0);
        view.btnReplace = PriceButton(grid, "btn_replace", "BTN_REPLACE", 0, 0);
        // The button is 44 wide around 190, 210, which keeps it 3 inside the panel's right and
        // upper edges at 215 and 235.
        view.closeObject = UiKit.Button(root, "btn_close_side", "X", 44, 44, 7, 190, 210, "btn_close").GameObject;
        return root;
    }

    /// <summary>
    /// The popup is a panel with a dark mask behind one info container, which is taken from its own
    /// template so that both gem popups show the same layout.
    /// </summary>
    [Template(UiPaths.MasteryGemInfoPopup)]
    private static GameObject InfoPopup()
    {
        var root = UiKit.Root("MasteryGemInfoPopup");
        var popup = root.AddComponent<GemInfoPopup>();
        UiKit.Panel(root);
        UiKit.Blocker(root, "Mask", new Color(0, 0, 0, 0.45f), -1);
        popup.container = AssetLoader.InstantiateFromPath(root, UiPaths.MasteryGemInfoContainer, true).GetComponent<GemInfoContainer>();
        return root;
    }

    /// <summary>
    /// Each container is 430 wide, so the centres at -235 and 235 put them from -450 to -20 and
    /// from 20 to 450. That fits the 980 wide frame with 40 between them; a wider container needs
    /// new centres here.
    /// </summary>
    [Template(UiPaths.MasteryGemComparePopup)]
    private static GameObject ComparePopup()
    {
        var root = UiKit.Root("MasteryGemComparePopup");
        var popup = root.AddComponent<GemComparePopup>();
        PopupTemplates.Frame(root, popup, LocalizedTerms.Resolve("GEM_COMPARE"), 980, 600);
        var left = UiKit.Child(root, "Left", -235, -30);
        var right = UiKit.Child(root, "Right", 235, -30);
        popup.left = AssetLoader.InstantiateFromPath(left, UiPaths.MasteryGemInfoContainer, true).GetComponent<GemInfoContainer>();
        popup.right = AssetLoader.InstantiateFromPath(right, UiPaths.MasteryGemInfoContainer, true).GetComponent<GemInfoContainer>();
        return root;
    }

    /// <summary>
    /// A gem in one line: the cell on the left, the name above the stat. Name and stat name have
    /// different widths and centres but the same left edge, since 10 - 140 and -30 - 100 both give
    /// -130.
    /// </summary>
    [Template(UiPaths.GemShortInfoLayout)]
    private static GameObject ShortInfo()
    {
        var root = UiKit.Root("GemShortInfoLayout");
        var view = root.AddComponent<GemShortInfoLayout>();
        view.itemView = ScenesTemplates.Cell(root, 80, 4, -180, 0);
        if (view.itemView.GameObject.GetComponent<UIBoxCollider>() is { } box) box.Enabled = false;
        view.lbName = Text(root, "lb_name", TextSizes.Body, 10, 18, 280, 28, align: UITextAlignment.Left);
        view.lbStatName = Text(root, "lb_stat_name", TextSizes.Small, -30, -16, 200, 24, UIStyle.TextDim, UITextAlignment.Left);
        view.lbStatValue = Text(root, "lb_stat_value", TextSizes.Small, 110, -16, 100, 24, MasteryLook.Positive, UITextAlignment.Left);
        return root;
    }

    /// <summary>
    /// The upright layout of the same gem data, with the cell on top and the texts centred below
    /// it. It carries no name label.
    /// </summary>
    [Template(UiPaths.EquipGemMainInfoLayout)]
    private static GameObject EquipMainInfo()
    {
        var root = UiKit.Root("EquipGemMainInfoLayout");
        var view = root.AddComponent<EquipGemMainInfoLayout>();
        view.itemView = ScenesTemplates.Cell(root, 110, 4, 0, 90);
        if (view.itemView.GameObject.GetComponent<UIBoxCollider>() is { } box) box.Enabled = false;
        view.lbRarity = Text(root, "lb_rarity", TextSizes.Body, 0, 8, 260, 30);
        view.lbShape = Text(root, "lb_shape", TextSizes.Small, 0, -22, 260, 26, UIStyle.TextDim);
        view.lbStatName = Text(root, "lb_stat_name", TextSizes.Body, 0, -62, 260, 30);
        view.lbStatValue = Text(root, "lb_stat_value", TextSizes.Subtitle, 0, -96, 260, 34, MasteryLook.Positive);
        return root;
    }

    [Template(UiPaths.MasteryEquipGemInventoryPopup)]
    private static GameObject EquipInventoryPopup()
    {
        var root = UiKit.Root("MasteryEquipGemInventoryPopup");
        var popup = root.AddComponent<EquipItemInventoryPopup>();
        PopupTemplates.Frame(root, popup, string.Empty, 1040, 600);
        // Frame is given an empty title, and the popup keeps the label to write its own. The
        // lookup goes by the object name "Title", and the result is used without a null check, so
        // renaming that object in Frame breaks this builder.
        popup.lbTitle = root.Transform.Find("Title")!.GameObject.GetComponent<UILabel>();
        UiKit.Sprite(root, "bg_slot", "bg_4", 320, 440, 1, -330, -20);
        // HasItem and Empty lie on the same place over the slot panel and are alternatives, of
        // which the popup is to show one. The layouts hang under HasItem, so they disappear
        // together with it.
        popup.hasItemObject = UiKit.Child(root, "HasItem", -330, -20);
        popup.layoutParent = UiKit.Child(popup.hasItemObject, "Layouts", 0, 40);
        popup.emptyObject = UiKit.Child(root, "Empty", -330, -20);
        popup.lbEmptySlot = Text(popup.emptyObject, "lb_empty_slot", TextSizes.Body, 0, 0, 280, 60, UIStyle.TextDim);
        // The list reaches from 170 - 315 = -145 to 485, to the right of the slot panel that ends
        // at -170 and within the frame's half width of 520. The empty text comes back as well, so
        // the popup can reword the same label that the container uses.
        popup.container = List(root, 170, -30, 440, out var empty);
        popup.lbEmptyList = empty;
        return root;
    }

    /// <summary>A mastery gem list: the scrolled rows, the empty text and a description line above.</summary>
    private static MasteryInventoryContainer List(GameObject parent, float x, float y, int height, out UILabel empty)
    {
        var holder = UiKit.Child(parent, "GemList", x, y);
        // Container and list point at each other, so neither may wake before both are wired. The
        // list object is switched on while its holder is still inactive, which does not wake it;
        // the last SetActive wakes both with all fields set.
        holder.SetActive(false);
        var container = holder.AddComponent<MasteryInventoryContainer>();
        var scroll = Scroll(holder, "Scroll", 0, 0, ListWidth, height);
        var listObject = UiKit.Child(holder, "List");
        listObject.SetActive(false);
        var list = listObject.AddComponent<MasteryInventoryView>();
        list.scrollView = scroll;
        listObject.SetActive(true);
        container.listView = list;
        list.container = container;
        empty = Text(holder, "lb_empty", TextSizes.Body, 0, 0, 500, 40, UIStyle.TextDim);
        container.lbEmpty = empty;
        // The line sits 18 above the upper edge of the scroll area: a height of 440 gives 220 + 18
        // = 238. Dividing by 2f keeps the half for an odd height.
        container.lbDescription = Text(holder, "lb_description", TextSizes.Small, 0, height / 2f + 18, 560, 26, UIStyle.TextDim);
        holder.SetActive(true);
        return container;
    }

    /// <summary>
    /// One row serves both the equip list and the upgrade list. The Actions group holds the equip
    /// and replace buttons, the Upgrade group the check mark, and the view chooses what is visible.
    /// </summary>
    [Template(UiPaths.MasteryInventoryItemView)]
    private static GameObject Row()
    {
        var root = UiKit.Root("MasteryInventoryItemView");
        var view = root.AddComponent<MasteryInventoryItemView>();
        view.background = UiKit.Sprite(root, "bg", "bg_4", RowWidth, 90, 1);
        view.background.GameObject.AddComponent<UIBoxCollider>().Size = new Vector3(RowWidth, 90, 0);
        // The background catches the touches that start on the row, so it must pass drags on to
        // the scroll view. Without this component the list could not be scrolled by dragging a
        // row.
        view.background.GameObject.AddComponent<UIDragScrollView>();
        UIEventListener.Get(view.background.GameObject);
        view.tapObjects.Add(view.background.GameObject);
        view.infoParent = UiKit.Child(root, "Info", -20, 0);
        view.actionArea = UiKit.Child(root, "Actions", 170, 0);
        // The two groups lie on the same spot, so only one should be active: the equip button for
        // an empty slot or the replace button for a filled one.
        view.emptySlotGroup = UiKit.Child(view.actionArea, "EmptySlot");
        view.btnEquip = Button(view.emptySlotGroup, "btn_equip", "BTN_EQUIP", 110, 0, 0, true);
        view.equippedSlotGroup = UiKit.Child(view.actionArea, "EquippedSlot");
        view.btnReplace = Button(view.equippedSlotGroup, "btn_replace", "BTN_REPLACE", 110, 0, 0, true);
        view.upgradeGroup = UiKit.Child(root, "Upgrade", 190, 0);
        view.selectedMarker = UiKit.Sprite(view.upgradeGroup, "sp_selected", "icon_check", 36, 36, 8, type: UISpriteType.Simple).GameObject;
        view.selectedMarker.GetComponent<UISprite>()!.Color = MasteryLook.Positive;
        return root;
    }

    // ---- upgrade ----

    [Template(UiPaths.MasteryUpgradeGemPopup)]
    private static GameObject UpgradePopup()
    {
        var root = UiKit.Root("MasteryUpgradeGemPopup");
        var popup = root.AddComponent<UpgradeGemPopup>();
        // With closeRunsClose off, Frame leaves the closing to the popup, which gets the button in
        // closeObjects and can act before it closes.
        var close = PopupTemplates.Frame(root, popup, string.Empty, PopupTemplates.MainWidth, PopupTemplates.MainHeight, closeRunsClose: false);
        popup.closeObjects.Add(close.GameObject);
        popup.lbTitle = root.Transform.Find("Title")!.GameObject.GetComponent<UILabel>();
        // The empty text label is not needed by the popup itself; the container still keeps it in
        // lbEmpty.
        popup.gemList = List(root, -255, -40, 470, out _);

        var holder = UiKit.Child(root, "Upgrade", 300, 0);
        // As with the gem list, the holder stays inactive until the container's fields are filled,
        // and the material list inside it waits with it.
        holder.SetActive(false);
        var container = holder.AddComponent<UpgradeItemContainer>();
        popup.upgradeContainer = container;
        var panel = UiKit.Sprite(holder, "bg_panel", "bg_4", 520, 360, 1, 0, 60);
        container.panelWidget = panel;
        container.layoutParent = UiKit.Child(holder, "Layouts", 0, 80);
        // The strip is sized from the material view's own cell constant: five cells wide, and one
        // cell high with 10 to spare. A new cell size therefore needs no change here.
        var strip = Scroll(holder, "Materials", 0, -170, 5 * UpgradeItemMaterialInventoryView.Cell, UpgradeItemMaterialInventoryView.Cell + 10);
        var stripObject = UiKit.Child(holder, "MaterialList");
        stripObject.SetActive(false);
        var list = stripObject.AddComponent<UpgradeItemMaterialInventoryView>();
        list.scrollView = strip;
        stripObject.SetActive(true);
        container.materialList = list;
        container.buttonGrid = Grid(holder, "Buttons", 0, -255, 230, 60, UIGridArrangement.Horizontal);
        container.btnUpgrade = PriceButton(container.buttonGrid.GameObject, "btn_upgrade", "BTN_UPGRADE", 0, 0);
        // Replaces the scale of 0.55 that PriceButton has just set, so this line must come after
        // that call.
        container.btnUpgrade.GameObject.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        holder.SetActive(true);
        return root;
    }

    /// <summary>
    /// Value and level each read as now, arrow, next. The columns stand 70 to either side of the
    /// arrow at x 50, so both lines stay aligned with each other.
    /// </summary>
    [Template(UiPaths.UpgradeGemMainInfo)]
    private static GameObject UpgradeMainInfo()
    {
        var root = UiKit.Root("UpgradeGemMainInfo");
        var view = root.AddComponent<UpgradeGemMainInfoLayout>();
        var icon = UiKit.Child(root, "Icon", -170, 40);
        view.itemView = ScenesTemplates.Cell(icon, 110, 4, 0, 0);
        if (view.itemView.GameObject.GetComponent<UIBoxCollider>() is { } box) box.Enabled = false;
        view.lbStatName = Text(root, "lb_stat_name", TextSizes.Body, 50, 90, 300, 30);
        view.lbValueNow = Text(root, "lb_value_now", TextSizes.Subtitle, -20, 52, 130, 34);
        UiKit.Label(root, "lb_arrow", ">", TextSizes.Subtitle, 6, 50, 52, 40, 34, UIStyle.TextDim);
        view.lbValueNext = Text(root, "lb_value_next", TextSizes.Subtitle, 120, 52, 130, 34, MasteryLook.Positive);
        UiKit.Label(root, "lb_level_title", LocalizedTerms.Resolve("LEVEL"), TextSizes.Small, 6, 50, 16, 200, 24, UIStyle.TextDim);
        view.lbLevelNow = Text(root, "lb_level_now", TextSizes.Body, -20, -10, 130, 30);
        UiKit.Label(root, "lb_level_arrow", ">", TextSizes.Body, 6, 50, -10, 40, 30, UIStyle.TextDim);
        view.lbLevelNext = Text(root, "lb_level_next", TextSizes.Body, 120, -10, 130, 30);
        UiKit.Sprite(root, "exp_back", "white", 440, 16, 3, 0, -70, UISpriteType.Simple).Color = new Color(1, 1, 1, 0.14f);
        // The back is 440 wide around 0 and starts at -220, which is where the fill is placed with
        // its left pivot. It then grows to the right over the back, one depth above it.
        var bar = UiKit.Sprite(root, "exp_fill", "white", 440, 16, 4, -220, -70, UISpriteType.Filled);
        bar.Pivot = UIPivot.Left;
        bar.Color = new Color(0.45f, 0.8f, 1f);
        view.spExpBar = bar;
        view.lbExp = Text(root, "lb_exp", TextSizes.Small, 0, -96, 300, 24);
        return root;
    }

    /// <summary>
    /// The cell's collider is off, and a Tap child of the same 86 by 86 size takes over. It serves
    /// both the tap and the drag of the strip, so one object decides which of the two a touch was.
    /// </summary>
    [Template(UiPaths.MasteryUpgradeMaterialInventoryItemView)]
    private static GameObject MaterialCell()
    {
        var root = UiKit.Root("MasteryUpgradeMaterialInventoryItemView");
        var view = root.AddComponent<UpgradeMaterialInventoryItemView>();
        view.itemView = ScenesTemplates.Cell(root, 86, 4, 0, 0);
        if (view.itemView.GameObject.GetComponent<UIBoxCollider>() is { } box) box.Enabled = false;
        var tap = UiKit.Child(root, "Tap");
        tap.AddComponent<UIBoxCollider>().Size = new Vector3(86, 86, 0);
        tap.AddComponent<UIDragScrollView>();
        UIEventListener.Get(tap);
        view.tapObject = tap;
        return root;
    }

    // ---- stat detail and page tooltip ----

    [Template(UiPaths.MasteryStatDetailPopup)]
    private static GameObject StatDetail()
    {
        var root = UiKit.Root("MasteryStatDetailPopup");
        var popup = root.AddComponent<StatDetailPopup>();
        var close = PopupTemplates.Frame(root, popup, LocalizedTerms.Resolve("MASTERY_STAT_DETAIL"), 1040, 600, closeRunsClose: false);
        // Close button and mask are both handed to the popup, which has to handle their clicks.
        // Frame must have made a child named "Mask", since the lookup is used without a null
        // check.
        popup.closeButton = close.GameObject;
        popup.backgroundButton = root.Transform.Find("Mask")!.GameObject;
        var gems = UiKit.Child(root, "GemSummary", -250, 200);
        gems.SetActive(false);
        popup.gemSummary = gems.AddComponent<GemStatSummaryContainer>();
        var table = UiKit.Child(gems, "Table");
        popup.gemSummary.table = table.AddComponent<UITable>();
        // One column with a top pivot stacks the summary blocks downwards from a fixed upper edge,
        // however many blocks are added.
        popup.gemSummary.table.Columns = 1;
        popup.gemSummary.table.Pivot = UIPivot.Top;
        popup.gemSummary.table.CellAlignment = UIPivot.Top;
        gems.SetActive(true);
        var pages = UiKit.Child(root, "PageSummary", 270, 120);
        pages.SetActive(false);
        var pageSummary = pages.AddComponent<PageStatSummaryContainer>();
        pageSummary.tableParent = UiKit.Child(pages, "Table");
        popup.pageSummary = pageSummary;
        pages.SetActive(true);
        return root;
    }

    [Template(UiPaths.MasteryGemStatSummaryView)]
    private static GameObject GemSummaryBlock()
    {
        var root = UiKit.Root("MasteryGemStatSummaryView");
        var view = root.AddComponent<GemStatSummaryView>();
        // The background is centred at -52, half of its height of 104, so its upper edge meets the
        // root's origin. The root widget has the same size and a top pivot, which lets the table
        // measure the block and stack the next one below it.
        view.background = UiKit.Sprite(root, "bg", "bg_4", 440, 104, 1, 0, -52);
        // The first row is centred at -18 and the next ones follow 34 lower each. Rows of 32 at
        // -18, -52 and -86 reach from -2 to -102, so three of them fill the 104 high block. More
        // rows need a taller background and widget.
        view.grid = Grid(root, "Grid", 0, -18, 440, 34, UIGridArrangement.Vertical);
        view.grid.Pivot = UIPivot.Top;
        var widget = root.AddComponent<UIWidget>();
        widget.SetDimensions(440, 104);
        widget.Pivot = UIPivot.Top;
        return root;
    }

    /// <summary>
    /// A plain UIWidget draws nothing but has a size, so in the table it works as 12 units of empty
    /// space between blocks.
    /// </summary>
    [Template(UiPaths.MasteryGemStatSummaryGap)]
    private static GameObject GemSummaryGap()
    {
        var root = UiKit.Root("MasteryGemStatSummaryGap");
        root.AddComponent<UIWidget>().SetDimensions(440, 12);
        return root;
    }

    /// <summary>
    /// The row is 32 high in a grid cell of 34, which leaves 2 between rows. The widget on the root
    /// gives the row its size without drawing anything.
    /// </summary>
    [Template(UiPaths.MasteryGemStatItemView)]
    private static GameObject GemSummaryRow()
    {
        var root = UiKit.Root("MasteryGemStatItemView");
        var view = root.AddComponent<GemStatItemView>();
        view.background = root.AddComponent<UIWidget>();
        view.background.SetDimensions(440, 32);
        view.spShape = UiKit.Sprite(root, "sp_shape", "icon_gem_slot_small_triangle", 22, 22, 5, -190, 0, UISpriteType.Simple);
        view.lbStatName = Text(root, "lb_stat_name", TextSizes.Small, -50, 0, 250, 28, align: UITextAlignment.Left);
        view.lbValue = Text(root, "lb_value", TextSizes.Small, 160, 0, 110, 28, MasteryLook.Positive, UITextAlignment.Right);
        return root;
    }

    [Template(UiPaths.MasteryPageStatSummaryView)]
    private static GameObject PageSummary()
    {
        var root = UiKit.Root("MasteryPageStatSummaryView");
        var view = root.AddComponent<PageStatSummaryView>();
        UiKit.Sprite(root, "bg", "bg_4", 440, 300, 1, 0, -40);
        view.iconParent = UiKit.Child(root, "Icon", -170, 70);
        view.lbName = Text(root, "lb_name", TextSizes.Body, 0, 80, 220, 30);
        view.lbPoints = Text(root, "lb_points", TextSizes.Body, 160, 80, 110, 30, UIStyle.Accent);
        // The pivot is changed to Top right after this, so the first row stays at y 20 and further
        // rows are added below it in steps of 40.
        view.rowGrid = Grid(root, "Rows", 100, 20, 400, 40, UIGridArrangement.Vertical);
        view.rowGrid.Pivot = UIPivot.Top;
        return root;
    }

    /// <summary>
    /// The visible parts hang under Content and not under the root. The grid owns the root's
    /// position, so a view can shift or hide the content without disturbing the grid. The threshold
    /// label ends at 170 + 30 = 200.
    /// </summary>
    [Template(UiPaths.MasteryPageStatItemView)]
    private static GameObject PageRow()
    {
        var root = UiKit.Root("MasteryPageStatItemView");
        var view = root.AddComponent<PageStatItemView>();
        var content = UiKit.Child(root, "Content");
        view.content = content;
        view.spStar = UiKit.Sprite(content, "sp_star", "icon_star_dark", 24, 24, 5, -150, 0, UISpriteType.Simple);
        view.lbLevel = Text(content, "lb_level", TextSizes.Small, -100, 0, 60, 28);
        view.lbStat = Text(content, "lb_stat", TextSizes.Small, 30, 0, 200, 28, align: UITextAlignment.Left);
        view.lbThreshold = Text(content, "lb_threshold", TextSizes.Small, 170, 0, 60, 28);
        return root;
    }

    /// <summary>The page tooltip's width.</summary>
    public const int PageTooltipWidth = 440;

    [Template(UiPaths.MasteryPageTooltipPopup)]
    private static GameObject PageTooltip()
    {
        var root = UiKit.Root("MasteryPageTooltipPopup");
        var popup = root.AddComponent<PageTooltipPopup>();
        UiKit.Panel(root);
        // The blocker is almost invisible, yet it catches the taps beside the frame, and the popup
        // gets it as backgroundButton. Depth -1 keeps it behind the frame.
        popup.backgroundButton = UiKit.Blocker(root, "Background", new Color(0, 0, 0, 0.01f), -1).GameObject;
        UIEventListener.Get(popup.backgroundButton);
        var frameObject = UiKit.Child(root, "Frame");
        // The plain widget carries the frame's size for the popup to use, while the sprite below
        // draws it. Both are created with the same width and height.
        var frame = frameObject.AddComponent<UIWidget>();
        // Wide enough for the rows shifted right: each row's threshold count stays inside the frame's border.
        frame.SetDimensions(PageTooltipWidth, 250);
        popup.frame = frame;
        UiKit.Sprite(frameObject, "bg", "bg_popup_frame", PageTooltipWidth, 250, 1);
        popup.iconParent = UiKit.Child(frameObject, "Icon", -140, 80);
        popup.lbName = Text(frameObject, "lb_name", TextSizes.Body, 30, 80, 240, 30, UIStyle.Accent);
        popup.rowGrid = Grid(frameObject, "Rows", 0, 30, 360, 40, UIGridArrangement.Vertical);
        popup.rowGrid.Pivot = UIPivot.Top;
        return root;
    }
}

/// <summary>The colours the mastery screens share.</summary>
public static class MasteryLook
{
    /// <summary>
    /// Used for stat values, the better-gem arrow and the check mark, so a change here recolours
    /// all of them. It is static readonly because a value built by a constructor cannot be a const.
    /// </summary>
    public static readonly Color Positive = new(0.45f, 0.86f, 0.45f);
}
