/*
 * Builds the object trees of the equipment improvement popups in code: pick cell, power-up,
 * evolution material choice, result, recycling, filter and auto-equip. Each method with a Template
 * attribute returns a new root for its path; Recycle itself loads one of them, the material row,
 * back through AssetLoader by path. The methods lay out widgets, store them in the fields of the
 * popup or view component, and route clicks to that component's methods, while item and value
 * labels start empty. Grid, TopBar, Layout and FilterBox hold the parts that several screens
 * share. Where a view must find its fields filled, its object stays inactive until they are.
 */
using KV.Core.Resources;
using KV.Feature.E;
using Color = Kelvaron.Engine.Color;

namespace KV.Content.Templates;

/// <summary>The screens that make equipment better: power-up, its result, recycling and the auto-equip offer.</summary>
public static class PowerUpTemplates
{
    /// <summary>
    /// The cell's states are separate overlays that start inactive, so a fresh cell shows only the
    /// item. No field is set to point at them here, which leaves their object names as the handle:
    /// a rename has to be followed wherever a mark is looked up.
    /// </summary>
    [Template(EquipmentPickView.CellPath)]
    private static GameObject PickCell()
    {
        var root = UiKit.Root("EquipmentPickCell");
        var cell = ScenesTemplates.Cell(root, 100, 3, 0, 0);
        EquipmentTemplates.Badge(cell.GameObject, 100, 8);
        var mark = UiKit.Sprite(cell.GameObject, "NewMark", "icon_notify", 20, 20, 12, 38, -30, UISpriteType.Simple);
        mark.Color = new Color(0.95f, 0.3f, 0.25f);
        mark.GameObject.SetActive(false);
        // Depth orders the layers: the item cell starts at 3, the new mark is at 12, this dimmer
        // at 13 and the padlock and its text at 14, so they stay readable over the dimming.
        var locked = UiKit.Sprite(cell.GameObject, "LockMark", "dim", 100, 100, 13, 0, 0, UISpriteType.Simple);
        locked.Color = new Color(0, 0, 0, 0.55f);
        // The collider covers the full 100 by 100 cell and sits on the lock's own object, so it
        // comes and goes with the lock.
        locked.GameObject.AddComponent<UIBoxCollider>().Size = new Vector3(100, 100, 0);
        UiKit.Sprite(locked.GameObject, "sp_lock", "icon_lock", 34, 34, 14, 0, 8, UISpriteType.Simple);
        UiKit.Label(locked.GameObject, "lb_locked", LocalizedTerms.Resolve("LOCKED"), TextSizes.Small, 14, 0, -24, 96, 22);
        locked.GameObject.SetActive(false);
        var chosen = UiKit.Sprite(cell.GameObject, "ChosenMark", "dim", 100, 100, 13, 0, 0, UISpriteType.Simple);
        chosen.Color = new Color(0.2f, 0.75f, 0.35f, 0.45f);
        UiKit.Label(chosen.GameObject, "lb_check", "✓", TextSizes.Title, 14, 0, 0, 60, 60);
        chosen.GameObject.SetActive(false);
        var arrow = UiKit.Label(cell.GameObject, "UpgradeArrow", "▲", TextSizes.Body, 14, 36, -28, 24, 24, AutoPopup.Green);
        arrow.GameObject.SetActive(false);
        return root;
    }

    /// <summary>A scrolled pick grid of the view class, <paramref name="rows"/> rows visible.</summary>
    private static T Grid<T>(GameObject root, string name, float x, float y, int columns, int rows, int cell) where T : EquipmentPickView, new()
    {
        // The clipped window and the view's holder are siblings under the root. The position x, y
        // goes to the window alone; the holder is created without one.
        var scroll = UiKit.Child(root, name + "Scroll", x, y);
        var panel = UiKit.Panel(scroll, 2);
        panel.Clipping = UIClipping.SoftClip;
        // The window is centred on the scroll object and measures whole cells: 4 columns and 4
        // rows of 110 give 440 by 440. The view receives only scrollView, so other numbers here
        // resize the window and not the view's own arrangement.
        panel.BaseClipRegion = new Vector4(0, 0, columns * cell, rows * cell);
        var view = scroll.AddComponent<UIScrollView>();
        view.Movement = UIScrollMovement.Vertical;
        var holder = UiKit.Child(root, name);
        // The holder is off while the view is added, so the view first becomes active with
        // scrollView already set. Adding it to an active holder would let it start before the
        // assignment.
        holder.SetActive(false);
        var grid = holder.AddComponent<T>();
        grid.scrollView = view;
        holder.SetActive(true);
        return grid;
    }

    /// <summary>
    /// Returns null when the resources view can't be loaded. In that case neither the back action
    /// nor the header title is set up, and the caller stores the null in its resourcesView field.
    /// </summary>
    private static ResourcesView? TopBar(GameObject root, string title, Action back)
    {
        var view = AssetLoader.AddResourcesView<ResourcesView>(root, new Vector3(0, 326, 0));
        if (view is null) return null;
        view.ShowBackHeader();
        view.AddBackAction(back);
        PopupTemplates.UnderResourcesBar(root);
        PopupTemplates.TitleInHeader(root, view, title);
        return view;
    }

    /// <summary>
    /// The popup component is the hub: it holds the left and right containers, and the clicks wired
    /// here (back, material slots, both submit buttons) go to it and not to the containers.
    /// </summary>
    [Template(UiPaths.PowerUpEquipmentPopup)]
    private static GameObject PowerUp()
    {
        var root = UiKit.Root("PowerUpEquipmentPopup");
        var popup = root.AddComponent<PowerUpPopup>();
        // With closeRunsClose off, the close button is left for the next line to wire. It and the
        // header's back action then both end in popup.OnBack, so there is one way out to maintain.
        var close = PopupTemplates.Frame(root, popup, string.Empty, PopupTemplates.MainWidth, PopupTemplates.MainHeight, closeRunsClose: false);
        UiKit.OnClick(close.GameObject, _ => popup.OnBack());
        popup.resourcesView = TopBar(root, LocalizedTerms.Resolve("BTN_INVENTORY"), popup.OnBack);

        // The preview on the left.
        var leftRoot = UiKit.Child(root, "PowerUpEquipmentLeftContainer", -280, -10);
        var left = leftRoot.AddComponent<PowerUpLeftContainer>();
        popup.left = left;
        left.sp_background = UiKit.Sprite(leftRoot, "Background", "bg_card_frame", 560, 560, 1, 0, 0);
        left.lb_header = UiKit.Label(leftRoot, "lb_header", string.Empty, TextSizes.Body, 3, 0, 250, 300, 30, UIStyle.Accent);
        left.lb_currentValue = UiKit.Label(leftRoot, "lb_currentValue", string.Empty, TextSizes.Subtitle, 3, -130, 212, 200, 34);
        UiKit.Label(leftRoot, "lb_arrow", "→", TextSizes.Subtitle, 3, 0, 212, 60, 34, UIStyle.TextDim);
        left.lb_newValue = UiKit.Label(leftRoot, "lb_newValue", string.Empty, TextSizes.Subtitle, 3, 130, 212, 200, 34);
        left.lb_limitBreak = UiKit.Label(leftRoot, "lb_limitBreak", string.Empty, UIStyle.SmallSize, 3, 0, 190, 520, 22, UIStyle.TextDim);
        // The two cells start at the positions that sameRarityLayout repeats below, (-130, 130)
        // and (130, 130). Move them in both places, or the popup will jump when that layout is
        // applied.
        left.currentItem = ScenesTemplates.Cell(leftRoot, 100, 4, -130, 130);
        left.newItem = ScenesTemplates.Cell(leftRoot, 100, 4, 130, 130);
        left.wg_marker = UiKit.Label(leftRoot, "lb_itemArrow", "→", TextSizes.Title, 3, 0, 130, 60, 50, UIStyle.Accent).GameObject;
        // Drawn at depth 20, above the cells and labels of this container, and hidden until the
        // effect is played.
        var flash = UiKit.Sprite(leftRoot, "Effect", "glow", 320, 160, 20, 0, 130, UISpriteType.Simple);
        flash.Color = new Color(1f, 0.85f, 0.4f, 1f);
        flash.GameObject.SetActive(false);
        left.effect = flash.GameObject;
        left.wg_effectAnchor = UiKit.Child(leftRoot, "fxAnchor", 0, 130);
        left.lb_mainStatName = UiKit.Label(leftRoot, "lb_mainStatName", string.Empty, TextSizes.Body, 3, -190, 56, 160, 30, UIStyle.TextDim);
        left.lb_mainStatBefore = UiKit.Label(leftRoot, "lb_mainStatBefore", string.Empty, TextSizes.Body, 3, -40, 56, 130, 30);
        left.lb_mainStatAfter = UiKit.Label(leftRoot, "lb_mainStatAfter", string.Empty, TextSizes.Body, 3, 140, 56, 130, 30, AutoPopup.Green);
        UiKit.Label(leftRoot, "lb_powerName", LocalizedTerms.Resolve("POWER"), TextSizes.Body, 3, -190, 22, 160, 30, UIStyle.TextDim);
        left.lb_powerBefore = UiKit.Label(leftRoot, "lb_powerBefore", string.Empty, TextSizes.Body, 3, -40, 22, 130, 30);
        left.lb_powerAfter = UiKit.Label(leftRoot, "lb_powerAfter", string.Empty, TextSizes.Body, 3, 140, 22, 130, 30, AutoPopup.Green);
        left.wg_statGrid = UiKit.Child(leftRoot, "wg_statGrid", 0, -14);
        for (var i = 0; i < PowerUpLeftContainer.StatRows; i++)
        {
            // Rows are children of wg_statGrid and step down by 26, so row 2 is at -52 in the grid
            // and, with the grid at -14, at -66 in the container. Moving the grid through a
            // layout's statGridPosition carries the rows along.
            var row = UiKit.Child(left.wg_statGrid, "lb_statRow" + i, 0, -i * 26).AddComponent<PowerUpLeftContainerRowView>();
            row.lb_name = UiKit.Label(row.GameObject, "lb_name", string.Empty, TextSizes.Small, 3, -150, 0, 200, 24);
            row.lb_now = UiKit.Label(row.GameObject, "lb_now", string.Empty, TextSizes.Small, 3, 30, 0, 140, 24);
            row.lb_after = UiKit.Label(row.GameObject, "lb_after", string.Empty, TextSizes.Small, 3, 170, 0, 140, 24);
            left.statRows[i] = row;
        }
        // An ascension keeps the pieces where they are; an evolution sets them further apart on a brighter card.
        left.sameRarityLayout = new PowerUpLayoutConfig
        {
            background = "bg_card_frame", currentItemPosition = new Vector3(-130, 130, 0), markerPosition = new Vector3(0, 130, 0),
            newItemPosition = new Vector3(130, 130, 0), statGridPosition = new Vector3(0, -14, 0),
        };
        // Only the background and the two item positions differ from the other layout: the cells'
        // centres are 320 apart instead of 260, while the marker and the stat grid keep their
        // places.
        left.rarityChangeLayout = new PowerUpLayoutConfig
        {
            background = "bg_card_frame_evolve", currentItemPosition = new Vector3(-160, 130, 0), markerPosition = new Vector3(0, 130, 0),
            newItemPosition = new Vector3(160, 130, 0), statGridPosition = new Vector3(0, -14, 0),
        };
        left.materials = UiKit.Child(leftRoot, "wg_materials", 0, -160).AddComponent<PowerUpMaterialContainer>();
        for (var i = 0; i < PowerUpLeftContainer.MaterialSlots; i++)
        {
            // Slots are 100 apart from -200 and 80 wide, which leaves gaps of 20. The array index
            // is also the slot number sent to the popup on a tap.
            left.materials.cells[i] = ScenesTemplates.Cell(left.materials.GameObject, 80, 4, -200 + i * 100, 0);
            // The handler needs its own copy of the index. A for loop has a single variable shared
            // by its lambdas, so capturing i would make each slot report MaterialSlots, the value
            // after the loop.
            var slot = i;
            UIEventListener.Get(left.materials.cells[i]!.GameObject).OnClick += _ => popup.OnMaterialSlotTapped(slot);
        }
        // Two buttons share one place and size, one with room for a price and one with text alone,
        // and both call popup.Submit. They are meant as alternatives, so only one should be
        // visible at a time.
        left.btn_price = UiKit.Button(leftRoot, "btn_price", LocalizedTerms.Resolve("ASCEND"), 240, 64, 3, 0, -240, "btn_primary");
        left.lb_price = UiKit.Label(left.btn_price.GameObject, "lb_price", string.Empty, TextSizes.Small, 5, 0, -20, 220, 22, UIStyle.Accent);
        // The caption moves up by 10 to make room for the price at -20. This relies on
        // UiKit.Button naming its caption child "Label"; under another name Find gives null and
        // building the popup throws.
        left.btn_price.GameObject.Transform.Find("Label")!.LocalPosition = new Vector3(0, 10, 0);
        left.btn_text = UiKit.Button(leftRoot, "btn_text", LocalizedTerms.Resolve("ASCEND"), 240, 64, 3, 0, -240, "btn_primary");
        UiKit.OnClick(left.btn_price.GameObject, _ => popup.Submit());
        UiKit.OnClick(left.btn_text.GameObject, _ => popup.Submit());

        // The materials on the right.
        var rightRoot = UiKit.Child(root, "PowerUpEquipmentRightContainer", 290, -10);
        var right = rightRoot.AddComponent<PowerUpRightContainer>();
        popup.right = right;
        UiKit.Sprite(rightRoot, "Background", "bg_card_frame", 540, 560, 1, 0, 0);
        right.lb_caption = UiKit.Label(rightRoot, "lb_caption", string.Empty, TextSizes.Body, 3, 0, 250, 500, 30, UIStyle.Accent);
        // The grid hangs on the root, not on rightRoot, so its x of 290 repeats the container's.
        // Shifting the right card means changing both. Its 440 wide window fits the 540 wide card.
        right.inventory = Grid<PowerUpInventoryView>(root, "PowerUpInventory", 290, 0, 4, 4, 110);
        right.lb_tip = UiKit.Label(rightRoot, "lb_tip", string.Empty, TextSizes.Small, 3, 0, -250, 500, 26);
        var empty = UiKit.Label(rightRoot, "wg_empty", LocalizedTerms.Resolve("NO_POWER_UP_MATERIAL"), TextSizes.Body, 3, 0, 20, 460, 60, UIStyle.TextDim);
        right.wg_empty = empty.GameObject;
        return root;
    }

    [Template(UiPaths.SelectMaterialToEvolvePopup)]
    private static GameObject SelectMaterialToEvolve()
    {
        var root = UiKit.Root("SelectMaterialToEvolvePopup");
        var popup = root.AddComponent<SelectMaterialToEvolvePopup>();
        var close = PopupTemplates.Frame(root, popup, LocalizedTerms.Resolve("SELECT_MATERIAL_TO_EVOLVE"), 620, 640, closeRunsClose: false);
        // The popup gets the close button and the mask as plain objects, and no click is wired to
        // them here. The mask is looked up by name and tolerated when absent, leaving closeB null.
        popup.closeA = close.GameObject;
        popup.closeB = root.Transform.Find("Mask")?.GameObject;
        popup.inventory = Grid<SelectMaterialInventory>(root, "SelectMaterialInventory", 0, 20, 4, 4, 110);
        popup.wg_empty = UiKit.Label(root, "wg_empty", LocalizedTerms.Resolve("NO_POWER_UP_MATERIAL"), TextSizes.Body, 3, 0, 20, 460, 60, UIStyle.TextDim).GameObject;
        // An empty holder that marks where the confirm control belongs; no button is created here.
        popup.confirmAnchor = UiKit.Child(root, "ConfirmAnchor", 0, -262);
        return root;
    }

    /// <summary>
    /// The screen is covered by one tap area whose click goes to popup.OnTap. The ascend and evolve
    /// layouts are built alike except for the title, and both start hidden in the same place, so
    /// one has to be switched on before a result can be seen.
    /// </summary>
    [Template(UiPaths.PowerUpEquipmentResultPopup)]
    private static GameObject PowerUpResult()
    {
        var root = UiKit.Root("PowerUpEquipmentResultPopup");
        var popup = root.AddComponent<PowerUpResultPopup>();
        UiKit.Panel(root);
        var tap = UiKit.Blocker(root, "TapArea", new Color(0.03f, 0.04f, 0.08f, 0.94f), 0);
        popup.tapArea = tap.GameObject;
        UiKit.OnClick(tap.GameObject, _ => popup.OnTap());
        popup.ascendLayout = Layout(root, "AscendLayout", LocalizedTerms.Resolve("ASCEND"));
        popup.evolveLayout = Layout(root, "EvolveLayout", LocalizedTerms.Resolve("EVOLVE"));
        return root;
    }

    private static PowerUpResultLayout Layout(GameObject root, string name, string title)
    {
        var go = UiKit.Child(root, name);
        var layout = go.AddComponent<PowerUpResultLayout>();
        UiKit.Label(go, "Title", title, TextSizes.Title, 2, 0, 200, 600, 60, UIStyle.Accent);
        // Makes one slot: a 140 by 140 widget that can be moved or scaled as a unit, holding a 120
        // item cell. Both are needed by the layout, so the widget is returned and the cell goes
        // out through the parameter.
        UIWidget Slot(string slotName, float x, float y, out ItemView cell)
        {
            var slot = UiKit.Child(go, slotName, x, y);
            var widget = slot.AddComponent<UIWidget>();
            widget.SetDimensions(140, 140);
            cell = ScenesTemplates.Cell(slot, 120, 3, 0, 0);
            // These cells only show an item, so their own click is off; the click wired for this
            // screen is the one on TapArea.
            cell.DisableClick();
            return widget;
        }
        // Centres at -140, 0 and 140 with slots 140 wide make them meet edge to edge: before spans
        // -210 to -70, after -70 to 70, material 70 to 210.
        layout.beforeSlot = Slot("BeforeSlot", -140, 40, out var before);
        layout.materialSlot = Slot("MaterialSlot", 140, 40, out var material);
        layout.afterSlot = Slot("AfterSlot", 0, 40, out var after);
        layout.beforeCell = before;
        layout.materialCell = material;
        layout.afterCell = after;
        UiKit.Label(go, "Hint", LocalizedTerms.Resolve("TAP_TO_CONTINUE"), TextSizes.Small, 2, 0, -160, 400, 28, UIStyle.TextDim);
        go.SetActive(false);
        return layout;
    }

    [Template(UiPaths.RecycleEquipmentPopup)]
    private static GameObject Recycle()
    {
        var root = UiKit.Root("RecycleEquipmentPopup");
        var popup = root.AddComponent<RecyclePopup>();
        PopupTemplates.Frame(root, popup, LocalizedTerms.Resolve("RECYCLE"), PopupTemplates.MainWidth, PopupTemplates.MainHeight);
        popup.resourcesView = TopBar(root, LocalizedTerms.Resolve("RECYCLE"), popup.ExecuteBack);

        var leftRoot = UiKit.Child(root, "RecycleLeftContainer", -340, -10);
        // The left side stays inactive until its popup, grid, rows and buttons are assigned, and
        // is switched on just after the clicks are wired. Activating it earlier would expose
        // RecycleLeftContainer to empty fields.
        leftRoot.SetActive(false);
        var left = leftRoot.AddComponent<RecycleLeftContainer>();
        popup.left = left;
        left.popup = popup;
        UiKit.Sprite(leftRoot, "Background", "bg_card_frame", 460, 560, 1, 0, 0);
        left.lb_count = UiKit.Label(leftRoot, "lb_count", string.Empty, TextSizes.Body, 3, 0, 250, 400, 30, UIStyle.Accent);
        // Placed on the root, so it is outside the inactive leftRoot and relies on Grid's own
        // off-and-on order. Its x of -340 must follow the container's, and its window is 416 by
        // 312.
        left.chosen = Grid<RecycleItemSelectedInventoryView>(root, "RecycleSelected", -340, 80, 4, 3, 104);
        for (var i = 0; i < 3; i++)
        {
            // Each reward row is a fresh instance of the template built by RecycleMaterialRow,
            // loaded by its path. The three land at y -100, -140 and -180.
            var row = AssetLoader.InstantiateFromPath(leftRoot, UiPaths.RecycleEquipmentMaterialRowView, keepTemplateScale: true);
            row.Transform.LocalPosition = new Vector3(0, -100 - i * 40, 0);
            left.rewardRows[i] = row.GetComponent<RecycleMaterialRowView>();
        }
        left.btn_selectAll = UiKit.Button(leftRoot, "btn_selectAll", LocalizedTerms.Resolve("SELECT_ALL"), 190, 60, 3, -105, -240);
        left.btn_recycle = UiKit.Button(leftRoot, "btn_recycleSelection", LocalizedTerms.Resolve("RECYCLE"), 190, 60, 3, 105, -240, "btn_primary");
        UiKit.OnClick(left.btn_selectAll.GameObject, _ => left.OnSelectAll());
        UiKit.OnClick(left.btn_recycle.GameObject, _ => left.OnRecycle());
        leftRoot.SetActive(true);

        UiKit.Sprite(root, "RightBackground", "bg_card_frame", 640, 560, 1, 230, -10);
        popup.inventory = Grid<RecycleInventoryView>(root, "RecycleInventory", 230, 49, 5, 3, 118);
        // Under the list, what the player owns of the materials a recycle gives.
        var strip = UiKit.Child(root, "RecycleMaterialsScroll", 230, -216);
        var stripPanel = UiKit.Panel(strip, 2);
        stripPanel.Clipping = UIClipping.SoftClip;
        // The cast drops the fraction: a row height of 50 would give 57. The strip is therefore a
        // little taller than one row, and the clip region adds 4 more.
        var stripHeight = (int)(RecycleMaterialInventoryView.RowHeight * 1.15f);
        stripPanel.BaseClipRegion = new Vector4(0, 0, 620, stripHeight + 4);
        var stripScroll = strip.AddComponent<UIScrollView>();
        stripScroll.Movement = UIScrollMovement.Vertical;
        stripScroll.DisableDragIfFits = true;
        // The same order as in Grid, holder off until scrollView is set, but written out because
        // this window is 620 wide and not a whole number of rows high.
        var materials = UiKit.Child(root, "RecycleMaterials");
        materials.SetActive(false);
        popup.materials = materials.AddComponent<RecycleMaterialInventoryView>();
        popup.materials.scrollView = stripScroll;
        materials.SetActive(true);
        // Centred on the same point as the inventory grid, (230, 49), so the message stands in the
        // middle of the list area.
        var empty = UiKit.Label(root, "wg_empty", LocalizedTerms.Resolve("NOTHING_TO_RECYCLE"), TextSizes.Body, 3, 230, 49, 500, 40, UIStyle.TextDim);
        popup.wg_empty = empty.GameObject;
        return root;
    }

    /// <summary>
    /// The boxes are laid side by side: the icon ends at -133, the name runs from -120 to 80 and
    /// the amount from 80 to 200. Left alignment makes names begin at one line next to the icon.
    /// </summary>
    [Template(UiPaths.RecycleEquipmentMaterialRowView)]
    private static GameObject RecycleMaterialRow()
    {
        var root = UiKit.Root("RecycleEquipmentMaterialRowView");
        var row = root.AddComponent<RecycleMaterialRowView>();
        row.sp_icon = UiKit.Sprite(root, "sp_icon", "icon_dust", 34, 34, 3, -150, 0, UISpriteType.Simple);
        row.lb_name = UiKit.Label(root, "lb_name", string.Empty, TextSizes.Body, 3, -20, 0, 200, 30);
        row.lb_name.Alignment = UITextAlignment.Left;
        row.lb_amount = UiKit.Label(root, "lb_amount", string.Empty, TextSizes.Body, 3, 140, 0, 120, 30, UIStyle.Accent);
        return root;
    }

    [Template(UiPaths.EquipmentFilterPopup)]
    private static GameObject Filter()
    {
        var root = UiKit.Root("EquipmentFilterPopup");
        var popup = root.AddComponent<FilterPopup>();
        var close = PopupTemplates.Frame(root, popup, string.Empty, PopupTemplates.DialogWidth, PopupTemplates.DialogHeight, closeRunsClose: false);
        popup.btn_close = close.GameObject;
        // The frame gets an empty title, and the popup keeps the label to fill in. The lookup goes
        // by name, and a missing title leaves lb_title null instead of throwing.
        popup.lb_title = root.Transform.Find("Title")?.GameObject.GetComponent<UILabel>();
        var grid = UiKit.Child(root, "grid_rarities", -240, 90).AddComponent<UIGrid>();
        // Three boxes go on a line before the next one starts, 240 apart. The grid is empty here;
        // the boxes have templates of their own below.
        grid.MaxPerLine = 3;
        grid.CellWidth = 240;
        grid.CellHeight = 64;
        popup.grid_rarities = grid;
        // Confirm sits in a holder of its own, so it can be hidden without touching the back
        // button, which hangs on the root.
        var holder = UiKit.Child(root, "wg_confirm", 90, -150);
        popup.wg_confirm = holder;
        popup.btn_confirm = UiKit.Button(holder, "btn_confirm", LocalizedTerms.Resolve("BTN_CONFIRM"), 220, 64, 3, 0, 0, "btn_primary").GameObject;
        popup.btn_back = UiKit.Button(root, "btn_back", LocalizedTerms.Resolve("CANCEL"), 220, 64, 3, -150, -150).GameObject;
        // Must stay last: Wire works on the popup's fields, and the assignments above are what
        // fill them.
        popup.Wire();
        return root;
    }

    [Template(UiPaths.EquipmentFilterRarityBox)]
    private static GameObject RarityBox() => FilterBox<EquipmentFilterRarityBox>("EquipmentFilterRarityBox");

    [Template(UiPaths.EquipmentFilterSetBox)]
    private static GameObject SetBox()
    {
        var root = FilterBox<EquipmentFilterSetBox>("EquipmentFilterSetBox");
        // FilterBox has just added this component, so the lookup can't come back null.
        var box = root.GetComponent<EquipmentFilterSetBox>()!;
        box.table_box = root.AddComponent<UITable>();
        var icon = UiKit.Sprite(root, "sp_element", "icon_set_fire", 30, 30, 5, -30, 0, UISpriteType.Simple);
        icon.GameObject.SetActive(false);
        box.sp_element = icon;
        return root;
    }

    [Template(UiPaths.EquipmentFilterCategoryBox)]
    private static GameObject CategoryBox() => FilterBox<EquipmentFilterCategoryBox>("EquipmentFilterCategoryBox");

    /// <summary>A check box: a frame to tap, its mark (hidden) and the value's name beside it.</summary>
    private static GameObject FilterBox<TBox>(string name) where TBox : Behaviour, new()
    {
        var root = UiKit.Root(name);
        var tap = UiKit.Sprite(root, "btn_box", "bg_card_frame", 44, 44, 4, -80, 0);
        // The tap area is 220 by 56 around a 44 by 44 frame, so a tap need not hit the small
        // square exactly.
        tap.GameObject.AddComponent<UIBoxCollider>().Size = new Vector3(220, 56, 0);
        var check = UiKit.Sprite(tap.GameObject, "sp_check", "icon_check", 32, 32, 5, 0, 0, UISpriteType.Simple);
        check.GameObject.SetActive(false);
        var label = UiKit.Label(root, "lb_name", string.Empty, TextSizes.Body, 4, 30, 0, 160, 40);
        var box = root.AddComponent<TBox>();
        // TBox is only known as a Behaviour, so the shared parts are assigned per concrete type. A
        // new kind of box needs a case here: without one it still compiles, but its three fields
        // stay unset.
        switch (box)
        {
            case EquipmentFilterRarityBox r: (r.btn_box, r.sp_check, r.lb_name) = (tap.GameObject, check, label); break;
            case EquipmentFilterCategoryBox c: (c.btn_box, c.sp_check, c.lb_name) = (tap.GameObject, check, label); break;
            case EquipmentFilterSetBox e: (e.btn_box, e.sp_check, e.lb_name) = (tap.GameObject, check, label); break;
        }
        return root;
    }

    [Template(UiPaths.AutoEquipBetterEquipmentPopup)]
    private static GameObject AutoEquip()
    {
        var root = UiKit.Root("AutoEquipBetterEquipmentPopup");
        var popup = root.AddComponent<AutoPopup>();
        // A compact box low on the screen: offered over a win screen, it leaves the stars and their goals in sight.
        const int height = 430;
        // Added to each y below, so the content moves with the frame. Row 0 is at -140 + 125 = -15
        // and row 4 at -159, the cells are at -226 and the button at -315.
        const float drop = -140;
        var close = PopupTemplates.Frame(root, popup, LocalizedTerms.Resolve("BTN_AUTO_EQUIP"), 760, height, closeRunsClose: false);
        // Frame has already placed these parts, so the offset is added to their positions instead
        // of replacing them. The mask isn't listed and stays put. The names must match Frame's,
        // since a failed lookup throws here.
        foreach (var part in new[] { "Background", "Title", "btn_close" }) root.Transform.Find(part)!.LocalPosition += new Vector3(0, drop, 0);
        UiKit.OnClick(close.GameObject, _ => popup.OnCloseButtonClicked());
        // Builds one line of caption, current value, arrow and new value. It returns the current
        // value's label and hands out the new one's; index sets both the height and the object
        // names.
        UILabel Row(string key, int index, out UILabel after)
        {
            var y = drop + 125 - index * 36;
            UiKit.Label(root, "lb_name" + index, LocalizedTerms.Resolve(key), TextSizes.Body, 3, -200, y, 200, 34, UIStyle.TextDim);
            var now = UiKit.Label(root, "lb_now" + index, string.Empty, TextSizes.Body, 3, 0, y, 160, 34);
            UiKit.Label(root, "lb_arrow" + index, "→", TextSizes.Body, 3, 100, y, 40, 34, UIStyle.TextDim);
            after = UiKit.Label(root, "lb_after" + index, string.Empty, TextSizes.Body, 3, 200, y, 160, 34);
            return now;
        }
        popup.lb_powerNow = Row("POWER", 0, out popup.lb_powerAfter);
        popup.lb_atkNow = Row("STAT_AtkFlat", 1, out popup.lb_atkAfter);
        popup.lb_defNow = Row("STAT_DefFlat", 2, out popup.lb_defAfter);
        popup.lb_hpNow = Row("STAT_HpFlat", 3, out popup.lb_hpAfter);
        popup.lb_elementNow = Row("STAT_FireAtkFlat", 4, out popup.lb_elementAfter);
        // Row gives back only the two value labels, so the caption and arrow of the element line
        // are fetched by the names made from index 4. Reordering the lines means changing these
        // strings too.
        popup.lb_elementCaption = root.Transform.Find("lb_name4")!.GameObject.GetComponent<UILabel>();
        popup.lb_elementArrow = root.Transform.Find("lb_arrow4")!.GameObject.GetComponent<UILabel>();
        // The popup's array decides how many cells there are. At steps of 110 from -275, six cells
        // would end at 275 and be centred.
        for (var i = 0; i < popup.cells.Length; i++) popup.cells[i] = ScenesTemplates.Cell(root, 96, 4, -275 + i * 110, drop - 86);
        popup.btn_equip = UiKit.Button(root, "btn_equip", LocalizedTerms.Resolve("BTN_EQUIP"), 220, 64, 3, 0, drop - 175, "btn_primary");
        UiKit.OnClick(popup.btn_equip.GameObject, _ => popup.OnEquip());
        return root;
    }
}
