using KV.Core.Resources;
using KV.Core.UI;
using KV.Feature.E;

namespace KV.Content.Templates;

/// <summary>The equipment information panel, its rows, its set view and the buttons it is made of.</summary>
public static class EquipmentInfoTemplates
{
    public const int PanelWidth = 460, PanelHeight = 680;
    public const int ButtonWidth = 196, ButtonHeight = 60;

    /// <summary>The centre of the action buttons' first row, and of the dust strip whose cells stand clear above it.</summary>
    private const float ButtonsY = -224, EnhanceY = ButtonsY + ButtonHeight / 2f + 8 + 28;
    /// <summary>The scale and the drop of a panel shown under the resources bar: 612 px tall, its top 74 px down.</summary>
    public const float UnderBarScale = 0.9f, UnderBarDrop = -20f;

    private static UISprite LabelButton(string name, string sprite)
    {
        var root = UiKit.Root(name);
        var bg = root.AddComponent<UISprite>();
        bg.AtlasName = "IconAtlas";
        bg.SpriteName = sprite;
        bg.Type = UISpriteType.Sliced;
        bg.Depth = 4;
        bg.SetDimensions(ButtonWidth, ButtonHeight);
        root.AddComponent<UIBoxCollider>().Size = new Vector3(ButtonWidth, ButtonHeight, 0);
        UIEventListener.Get(root);
        UiKit.Label(root, "Label", string.Empty, TextSizes.Body, 5, 0, 0, ButtonWidth - 20, ButtonHeight - 10);
        root.AddComponent<PressDetector>().pressedScale = new Vector3(0.94f, 0.94f, 1f);
        return bg;
    }

    /// <summary>A plain button with a caption.</summary>
    [Template(UiPaths.ButtonWithLabel)]
    private static GameObject ButtonWithLabel() => LabelButton("ButtonWithLabel", "btn_default").GameObject;

    /// <summary>A button with a caption whose look follows its highlight state.</summary>
    [Template(UiPaths.ButtonWithLabelActive)]
    private static GameObject ButtonWithLabelActive()
    {
        var bg = LabelButton("ButtonWithLabelActive", "btn_primary");
        var highlight = bg.GameObject.AddComponent<BtnHighLight>();
        highlight.background = bg;
        highlight.label = bg.GameObject.Transform.Find("Label")!.GameObject.GetComponent<UILabel>();
        return bg.GameObject;
    }

    /// <summary>The padlock of an owned item.</summary>
    [Template(UiPaths.ButtonLockEquipment)]
    private static GameObject ButtonLockEquipment()
    {
        var root = UiKit.Root("ButtonLockEquipment");
        var frame = root.AddComponent<UISprite>();
        frame.AtlasName = "IconAtlas";
        frame.SpriteName = "bg_badge";
        frame.Type = UISpriteType.Sliced;
        frame.Color = new Color(0.2f, 0.22f, 0.3f);
        frame.Depth = 4;
        frame.SetDimensions(60, 60);
        root.AddComponent<UIBoxCollider>().Size = new Vector3(60, 60, 0);
        UIEventListener.Get(root);
        var button = root.AddComponent<KV.Feature.E.Lock>();
        button.sp_lock = UiKit.Sprite(root, "sp_lock", "icon_unlock", 42, 42, 5, 0, 0, UISpriteType.Simple);
        root.AddComponent<PressDetector>().pressedScale = new Vector3(0.9f, 0.9f, 1f);
        return root;
    }

    /// <summary>A picture of one slot: the item's cell with its grade badge, or the slot's empty icon.</summary>
    [Template(UiPaths.EquipmentView)]
    private static GameObject EquipmentView()
    {
        var root = UiKit.Root("EquipmentView");
        var slot = root.AddComponent<EquipmentUI>();
        slot.sp_bg = UiKit.Sprite(root, "sp_bg", "bg_29", 112, 112, 2, 0, 0);
        slot.sp_bg.GameObject.SetActive(false);
        slot.sp_empty = UiKit.Sprite(root, "sp_empty", "icon_weaponSlot", 112, 112, 3, 0, 0);
        slot.sp_empty.Color = new Color(1, 1, 1, 0.35f);
        slot.item = ScenesTemplates.Cell(root, 112, 4, 0, 0);
        slot.grade = EquipmentTemplates.Badge(slot.item.GameObject, 112, 8);
        return root;
    }

    /// <summary>One sub-stat line: a bullet, the name on the left, the value on the right, the pieces-needed badge.</summary>
    [Template(UiPaths.BonusStatView)]
    private static GameObject BonusStatView()
    {
        var root = UiKit.Root("BonusStatView");
        var row = root.AddComponent<SubStat>();
        row.sp_bullet = UiKit.Sprite(root, "sp_bullet", "icon_notify", 10, 10, 4, -190, 0, UISpriteType.Simple);
        row.sp_bullet.Color = new Color(0.8f, 0.84f, 0.9f);
        row.lb_name = UiKit.Label(root, "lb_name", string.Empty, TextSizes.Small, 4, -174, 0, 230, 26);
        row.lb_name.Pivot = UIPivot.Left;
        row.lb_name.Alignment = UITextAlignment.Left;
        row.lb_value = UiKit.Label(root, "lb_value", string.Empty, TextSizes.Small, 4, 110, 0, 180, 26);
        row.lb_value.Alignment = UITextAlignment.Right;
        var badge = UiKit.Child(root, "SetSlotUnlockView", -198, 0);
        row.setSlotUnlock = badge.AddComponent<SetSlotUnlockView>();
        row.setSlotUnlock.lb_count = UiKit.Label(badge, "lb_count", string.Empty, TextSizes.Small, 4, 0, 0, 36, 26);
        badge.SetActive(false);
        return root;
    }

    /// <summary>How big each piece's picture is drawn in a set's row.</summary>
    private const int PieceSize = 28;

    /// <summary>One set: title, a picture per piece, the bonus rows.</summary>
    [Template(UiPaths.EquipmentSetView)]
    private static GameObject EquipmentSetView()
    {
        var root = UiKit.Root("EquipmentSetView");
        var view = root.AddComponent<EquipmentSetView>();
        view.sp_divider = UiKit.Sprite(root, "sp_divider", "white", 400, 2, 2, 0, 16, UISpriteType.Simple);
        view.sp_divider.Color = new Color(1, 1, 1, 0.15f);
        view.lb_name = UiKit.Label(root, "lb_name", string.Empty, TextSizes.Small, 4, -40, 0, 300, 26, UIStyle.Accent);
        view.lb_name.Alignment = UITextAlignment.Left;
        view.table_pieces = UiKit.Child(root, "table_pieces", 120, 0);
        var pieces = view.table_pieces.AddComponent<UIGrid>();
        pieces.CellWidth = 30;
        pieces.CellHeight = 30;
        pieces.Pivot = UIPivot.Left;
        for (var i = 0; i < KV.Feature.E.EquipmentSetView.PieceViews; i++)
        {
            // Each piece is the slot's item cell, shrunk to the row and only a picture.
            var piece = AssetLoader.InstantiateFromPath(view.table_pieces, UiPaths.EquipmentView, keepTemplateScale: true);
            piece.Name = "piece_" + i;
            piece.Transform.LocalScale = new Vector3(PieceSize / 112f, PieceSize / 112f, 1f);
            var cell = piece.GetComponent<EquipmentUI>()!;
            cell.DisableClick();
            view.pieceViews.Add(cell);
        }
        view.table_bonuses = UiKit.Child(root, "table_bonuses", 0, -26);
        var table = view.table_bonuses.AddComponent<UITable>();
        table.Columns = 1;
        table.Pivot = UIPivot.Top;
        table.CellAlignment = UIPivot.Top;
        for (var i = 0; i < KV.Feature.E.EquipmentSetView.BonusRows; i++)
        {
            var row = AssetLoader.InstantiateFromPath(view.table_bonuses, UiPaths.BonusStatView, keepTemplateScale: true);
            row.Name = "bonus_" + i;
            view.bonusRows.Add(row.GetComponent<SubStat>()!);
        }
        return root;
    }

    /// <summary>
    /// The panel of one item: picture and titles at the top, the main stat, the sub-stat rows, the set, the
    /// limit-break materials, the action buttons in two rows at the bottom and the padlock by the titles.
    /// </summary>
    [Template(UiPaths.EquipmentInfoContainer)]
    private static GameObject EquipmentInfoContainer()
    {
        var root = UiKit.Root("EquipmentInfoContainer");
        var panel = root.AddComponent<InfoContainer>();
        var frame = UiKit.Sprite(root, "Background", "bg_popup_frame", PanelWidth, PanelHeight, 1);
        // The frame takes taps, so a tap on the panel does not reach what lies under it.
        frame.GameObject.AddComponent<UIBoxCollider>().Size = new Vector3(PanelWidth, PanelHeight, 0);
        panel.btn_close = UiKit.Button(root, "btn_close", "X", 44, 44, 6, PanelWidth / 2f - 30, PanelHeight / 2f - 30).GameObject;

        panel.wg_itemView = UiKit.Child(root, "wg_itemView", -150, 250);
        panel.lb_name = UiKit.Label(root, "lb_name", string.Empty, TextSizes.Subtitle, 4, 70, 290, 250, 34);
        panel.lb_name.Alignment = UITextAlignment.Left;
        panel.lb_slotName = UiKit.Label(root, "lb_slotName", string.Empty, TextSizes.Small, 4, 70, 258, 250, 26);
        panel.lb_slotName.Alignment = UITextAlignment.Left;
        panel.lb_level = UiKit.Label(root, "lb_level", string.Empty, TextSizes.Body, 4, 40, 228, 190, 28);
        panel.lb_level.Alignment = UITextAlignment.Left;
        panel.lb_group = UiKit.Label(root, "lb_group", string.Empty, TextSizes.Small, 4, 40, 200, 190, 24, UIStyle.TextDim);
        panel.lb_group.Alignment = UITextAlignment.Left;
        panel.table_lock = UiKit.Child(root, "table_lock", 155, 238);
        panel.table_lock.AddComponent<UITable>().Columns = 1;

        UiKit.Sprite(root, "bg_mainStat", "bg_row_frame", PanelWidth - 40, 48, 2, 0, 150);
        panel.lb_mainStatName = UiKit.Label(root, "lb_mainStatName", string.Empty, TextSizes.Body, 4, -110, 150, 180, 32);
        panel.lb_mainStatName.Alignment = UITextAlignment.Left;
        panel.lb_mainStat = UiKit.Label(root, "lb_mainStat", string.Empty, TextSizes.Subtitle, 4, 60, 150, 140, 36);
        panel.lb_mainStatDelta = UiKit.Label(root, "lb_mainStatDelta", string.Empty, TextSizes.Small, 4, 170, 150, 90, 28);

        panel.table_subStats = UiKit.Child(root, "table_subStats", 0, 100);
        var subs = panel.table_subStats.AddComponent<UITable>();
        subs.Columns = 1;
        subs.Pivot = UIPivot.Top;
        subs.CellAlignment = UIPivot.Top;
        subs.Padding = new Vector2(0, 1);

        panel.wg_setView = UiKit.Child(root, "wg_setView", 0, -46);
        // A limit break's materials, where the set would be (a limit break shows no set).
        var materials = UiKit.Child(root, "materialContainer", 0, -110);
        materials.SetActive(false);
        var container = materials.AddComponent<MaterialContainer>();
        var table = materials.AddComponent<UIGrid>();
        table.CellWidth = 70;
        table.CellHeight = 70;
        table.Pivot = UIPivot.Center;
        container.table = table;
        container.cells = Enumerable.Range(0, 4).Select(i =>
        {
            var cell = ScenesTemplates.Cell(materials, 64, 5, 0, 0);
            cell.GameObject.Name = "ItemView" + i;
            return cell;
        }).ToArray();
        panel.materialContainer = container;
        // At a break level, what the next level needs, just above the buttons and clear of their top row.
        var enhance = UiKit.Child(root, "enhanceMaterial", 0, EnhanceY);
        enhance.SetActive(false);
        var next = enhance.AddComponent<EnhanceMaterial>();
        var nextTable = enhance.AddComponent<UIGrid>();
        nextTable.CellWidth = 56;
        nextTable.CellHeight = 56;
        nextTable.Pivot = UIPivot.Center;
        next.table = nextTable;
        next.cells = Enumerable.Range(0, 4).Select(i =>
        {
            var cell = ScenesTemplates.Cell(enhance, 50, 5, 0, 0);
            cell.GameObject.Name = "ItemView" + i;
            return cell;
        }).ToArray();
        panel.enhanceMaterial = next;

        panel.grid_buttons = UiKit.Child(root, "grid_buttons", -ButtonWidth / 2f - 6, ButtonsY);
        var grid = panel.grid_buttons.AddComponent<UIGrid>();
        grid.CellWidth = ButtonWidth + 12;
        grid.CellHeight = ButtonHeight + 10;
        grid.MaxPerLine = 2;
        grid.Pivot = UIPivot.TopLeft;
        panel.countUpCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        return root;
    }
}
