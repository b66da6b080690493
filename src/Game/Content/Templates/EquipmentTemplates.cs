using KV.Core.Resources;
using KV.Feature.E;

namespace KV.Content.Templates;

/// <summary>The equipment screens.</summary>
public static class EquipmentTemplates
{
    /// <summary>One item in its information panel, over a dimmed screen.</summary>
    [Template(UiPaths.EquipmentInfoPopup)]
    private static GameObject EquipmentInfo()
    {
        var root = UiKit.Root("EquipmentInfoPopup");
        var popup = root.AddComponent<EquipmentInfoPopup>();
        UiKit.Panel(root);
        var mask = UiKit.Blocker(root, "Mask", new Color(0, 0, 0, 0.6f), 0);
        popup.btn_close = mask.GameObject;
        popup.wg_container = UiKit.Child(root, "wg_container");
        // The banner over an ascend's or an evolve's result: it sits in the panel's top margin, clear of the item row
        // and wholly on the screen, and names neither step (both results show it).
        popup.wg_extra = UiKit.Label(root, "wg_extra", LocalizedTerms.Resolve("POWER_UP_DONE"), TextSizes.Subtitle, 8, 0, 320, 400, 40, UIStyle.Accent).GameObject;
        popup.wg_extra.SetActive(false);
        // What equipping a piece just won does, under its Equip button (the only button that panel shows).
        popup.lb_powerForecast = UiKit.Label(root, "lb_powerForecast", string.Empty, TextSizes.Body, 8, 0, -280, 420, 30);
        popup.lb_powerForecast.GameObject.SetActive(false);
        popup.lb_lostStats = UiKit.Label(root, "lb_lostStats", string.Empty, TextSizes.Small, 8, 0, -310, 420, 26);
        popup.lb_lostStats.GameObject.SetActive(false);
        return root;
    }

    /// <summary>The hero's equipment screen: the character panel on the left, the tabs, sort header and item grid on the right.</summary>
    [Template(UiPaths.CharacterEquipmentPopup)]
    private static GameObject EquipmentScreen()
    {
        var root = UiKit.Root("CharacterEquipmentPopup");
        root.SetActive(false);
        var popup = root.AddComponent<EquipmentPopup>();
        PopupTemplates.Frame(root, popup, LocalizedTerms.Resolve("BTN_INVENTORY"), PopupTemplates.MainWidth, PopupTemplates.MainHeight);
        // A tap on the screen's background in its left half puts away the worn piece the comparison shows.
        root.Transform.Find("Mask")!.GameObject.Tag = "Background";
        popup.resourcesView = AssetLoader.AddResourcesView<ResourcesView>(root, new System.Numerics.Vector3(0, 326, 0));
        if (popup.resourcesView is { } resources)
        {
            resources.ShowBackHeader();
            resources.AddBackAction(popup.ExecuteBack);
            PopupTemplates.UnderResourcesBar(root);
            PopupTemplates.TitleInHeader(root, resources, LocalizedTerms.Resolve("BTN_INVENTORY"));
        }

        // The character panel.
        var characterRoot = UiKit.Child(root, "CharacterView", -330, 0);
        var character = characterRoot.AddComponent<CharacterView>();
        popup.characterView = character;
        UiKit.Sprite(characterRoot, "Background", "bg_card_frame", 470, 540, 1, 0, -20);
        character.lb_level = UiKit.Label(characterRoot, "lb_level", string.Empty, TextSizes.Body, 3, -180, 218, 90, 30, UIStyle.Accent);
        character.lb_level.Alignment = UITextAlignment.Left;
        character.lb_name = UiKit.Label(characterRoot, "lb_name", string.Empty, TextSizes.Subtitle, 3, 0, 218, 260, 34);
        character.lb_playTime = UiKit.Label(characterRoot, "lb_playTime", string.Empty, TextSizes.Small, 3, 180, 218, 90, 26, UIStyle.TextDim);
        character.lb_playTime.Alignment = UITextAlignment.Right;
        character.lb_power = UiKit.Label(characterRoot, "lb_power", string.Empty, TextSizes.Body, 3, 0, 184, 440, 28);
        character.lb_stats = UiKit.Label(characterRoot, "lb_stats", string.Empty, TextSizes.Small, 3, 0, 154, 440, 26, UIStyle.TextDim);
        var slots = EquipmentUtilities.GetSlots();
        for (var i = 0; i < 6; i++)
        {
            var x = i % 2 == 0 ? -110 : 110;
            var y = 86 - (i / 2) * 122;
            var slotRoot = UiKit.Child(characterRoot, "slot_" + slots[i], x, y);
            var slot = slotRoot.AddComponent<EquipmentUI>();
            slot.sp_empty = UiKit.Sprite(slotRoot, "sp_empty", "icon_weaponSlot", 96, 96, 3, 0, 0);
            slot.sp_empty.Color = new Color(1, 1, 1, 0.35f);
            slot.item = ScenesTemplates.Cell(slotRoot, 96, 4, 0, 0);
            slot.grade = Badge(slot.item.GameObject, 96, 8);
            slot.sp_notify = KV.Feature.BP.BattlePassTemplates.Dot(slotRoot, 42, 42);
            slot.lb_slot = UiKit.Label(slotRoot, "lb_slot", string.Empty, TextSizes.Small, 4, 0, -60, 200, 22, UIStyle.TextDim);
            var button = slot.item.GameObject;
            UiKit.OnClick(button, _ => slot.OnClick());
            slot.AddClickListener(popup.OnSlotClicked);
            character.slots[i] = slot;
        }
        KV.Core.Gameplay.CurrentHeroPreview.Create(characterRoot, 120, 330, 2, 0, -40); // the hero, between the two columns of cells
        popup.btn_statDetail = UiKit.Button(root, "btn_statDetail", LocalizedTerms.Resolve("STAT_DETAIL"), 150, 44, 3, -480, -266);
        UiKit.OnClick(popup.btn_statDetail.GameObject, _ => popup.OnStatDetail());
        popup.btn_auto = UiKit.Button(root, "btn_auto", LocalizedTerms.Resolve("BTN_AUTO_EQUIP"), 140, 44, 3, -330, -266);
        UiKit.OnClick(popup.btn_auto.GameObject, _ => popup.OnAutoButton());
        popup.btn_recycle = UiKit.Button(root, "btn_recycle", LocalizedTerms.Resolve("RECYCLE"), 150, 44, 3, -180, -266, "btn_primary");
        UiKit.OnClick(popup.btn_recycle.GameObject, _ => popup.OnRecycleButton());

        // The tabs: a row of icon tabs starting over the inventory's left edge.
        var tabs = UiKit.Child(root, "wg_tabs", -40, 205).AddComponent<UIWidget>();
        tabs.SetDimensions(10, 10);
        popup.wg_tabs = tabs;

        // The sort header and the set filter.
        var headerRoot = UiKit.Child(root, "InventoryCommonContainer", 220, 176);
        headerRoot.SetActive(false);
        var header = headerRoot.AddComponent<InventoryCommonContainer>();
        popup.sortHeader = header;
        header.lb_capacity = UiKit.Label(headerRoot, "lb_capacity", string.Empty, TextSizes.Body, 3, -220, 0, 140, 30);
        header.lb_capacity.Alignment = UITextAlignment.Left;
        header.btn_expand = UiKit.Button(headerRoot, "btn_expand", "+", 40, 40, 3, -110, 0);
        UiKit.OnClick(header.btn_expand.GameObject, _ => header.OnExpand());
        header.btn_sort = UiKit.Button(headerRoot, "btn_sort", string.Empty, 170, 44, 3, 200, 0);
        header.lb_sort = header.btn_sort.GameObject.Transform.Find("Label")!.GameObject.GetComponent<UILabel>();
        UiKit.OnClick(header.btn_sort.GameObject, _ => header.ToggleMenu());
        var menu = UiKit.Child(headerRoot, "wg_sortMenu", 200, -30);
        UiKit.Panel(menu, 30);
        UiKit.Sprite(menu, "sp_sortMenuBg", "bg_popup_frame", 186, 5 * 48 + 16, 0, 0, -5 * 24);
        foreach (var type in Enum.GetValues<EquipmentSortType>())
        {
            var row = UiKit.Button(menu, "btn_sort_" + type, LocalizedTerms.Resolve(type.ToString().ToUpperInvariant()), 170, 42, 2, 0, -24 - (int)type * 48);
            header.sortRows[(int)type] = row;
            UiKit.OnClick(row.GameObject, _ => header.OnRowSelected(type));
        }
        menu.SetActive(false);
        header.wg_sortMenu = menu;
        headerRoot.SetActive(true);

        // The grid: four rows of five show at once; more scroll.
        var scroll = UiKit.Child(root, "InventoryGrid", 225, -74);
        var panel = UiKit.Panel(scroll, 2);
        panel.Clipping = UIClipping.SoftClip;
        panel.BaseClipRegion = new System.Numerics.Vector4(0, 0, EquipmentInventoryView.Columns * EquipmentInventoryView.CellSize, 4 * EquipmentInventoryView.CellSize);
        var view = scroll.AddComponent<UIScrollView>();
        view.Movement = UIScrollMovement.Vertical;
        var holder = UiKit.Child(root, "Inventory");
        holder.SetActive(false);
        popup.inventoryView = holder.AddComponent<EquipmentInventoryView>();
        popup.inventoryView.scrollView = view;
        holder.SetActive(true);
        popup.lb_empty = UiKit.Label(root, "lb_empty", LocalizedTerms.Resolve("NO_EQUIPMENT_OF_SLOT"), TextSizes.Body, 3, 225, -74, 500, 40, UIStyle.TextDim);
        root.SetActive(true);
        return root;
    }

    /// <summary>A cell of the equipment grid: the shared item cell with its grade badge, new mark and lock mark.</summary>
    [Template(EquipmentInventoryView.CellPath)]
    private static GameObject EquipmentCell()
    {
        var root = UiKit.Root("EquipmentItemCell");
        var cell = ScenesTemplates.Cell(root, 102, 3, 0, 0);
        Badge(cell.GameObject, 102, 8);
        var mark = UiKit.Sprite(cell.GameObject, "NewMark", "icon_notify", 20, 20, 12, 40, -30, UISpriteType.Simple);
        mark.Color = new Color(0.95f, 0.3f, 0.25f);
        UiKit.Sprite(cell.GameObject, "LockMark", "icon_lock", 22, 22, 12, -38, -30, UISpriteType.Simple);
        return root;
    }

    // The grade badge at a cell's top-right corner.
    internal static GradeView Badge(GameObject cell, int size, int depth)
    {
        var badge = UiKit.Sprite(cell, "GradeView", "bg_badge", 30, 24, depth, size / 2f - 18, size / 2f - 14);
        badge.Color = new Color(0.2f, 0.22f, 0.3f);
        var view = badge.GameObject.AddComponent<GradeView>();
        view.lb_grade = UiKit.Label(badge.GameObject, "lb_grade", string.Empty, TextSizes.Small - 2, depth + 1, 0, 0, 30, 22, UIStyle.Accent);
        return view;
    }

    /// <summary>The hero's full stat sheet and active set bonuses.</summary>
    [Template(UiPaths.CharacterStatDetailPopup)]
    private static GameObject StatDetail()
    {
        var root = UiKit.Root("CharacterStatDetailPopup");
        var popup = root.AddComponent<DetailPopup>();
        PopupTemplates.Frame(root, popup, LocalizedTerms.Resolve("STAT_DETAIL"), 1000, 560);
        // Three columns whose first lines stand on one row under the title; the sets follow the third column.
        popup.lb_attack = Column(root, "lb_attack", -330, StatDetailTop);
        popup.lb_defence = Column(root, "lb_defence", 0, StatDetailTop);
        popup.lb_growth = Column(root, "lb_growth", 330, StatDetailTop);
        popup.lb_sets = Column(root, "lb_sets", 330, StatDetailTop - 150);
        popup.lb_noSet = Column(root, "lb_noSet", 330, StatDetailTop - 150);
        popup.lb_noSet.Text = LocalizedTerms.Resolve("NO_SET");
        popup.lb_noSet.Color = UIStyle.TextDim;
        return root;
    }

    /// <summary>Where the stat detail's columns start (their top edge, from the popup's centre).</summary>
    public const float StatDetailTop = 190;

    private static UILabel Column(GameObject root, string name, float x, float top)
    {
        var label = UiKit.Label(root, name, string.Empty, TextSizes.Small, 3, x, top, 300, 26);
        label.Alignment = UITextAlignment.Left;
        label.Pivot = UIPivot.Top;
        label.Overflow = UILabelOverflow.ResizeHeight;
        return label;
    }

    /// <summary>The worn piece's panel on the left and another piece's on the right, over a dimmed screen.</summary>
    [Template(UiPaths.EquipmentComparePopup)]
    private static GameObject Compare()
    {
        var root = UiKit.Root("EquipmentComparePopup");
        var popup = root.AddComponent<ComparePopup>();
        // No mask: the screen's inventory stays tappable beside the worn piece's panel.
        UiKit.Panel(root);
        // Each panel over its half of the equipment screen: the worn piece over the character, the other over the bag.
        // Both stand a little smaller and lower than the panel's own size, so their tops stay below the
        // resources bar (its pills reach about 58 px down the screen) and the figures in it are not cut.
        popup.wg_left = UiKit.Child(root, "wg_left", -330, EquipmentInfoTemplates.UnderBarDrop);
        popup.wg_right = UiKit.Child(root, "wg_right", 225, EquipmentInfoTemplates.UnderBarDrop);
        popup.wg_left.Transform.LocalScale = popup.wg_right.Transform.LocalScale = new System.Numerics.Vector3(EquipmentInfoTemplates.UnderBarScale, EquipmentInfoTemplates.UnderBarScale, 1);
        popup.btn_closeLeft = UiKit.Child(root, "btn_closeLeft");
        return root;
    }
}
