/*
 * Builds the object trees for a set-filter band with its drop-down, and for one row of that list.
 * Each method wires the widgets it creates into a component on the root, Filter or FilterRow, so
 * those classes get direct references. No rows are made here: the grid starts empty and only its
 * cell size is set. The shared row constants keep the grid's pitch, the width widget and the row's
 * own sprite and collider in step. Both roots are returned inactive, so a view stays hidden until
 * something activates it.
 */
using KV.Core.Resources;
using KV.Feature.IF;

namespace KV.Content.Templates;

/// <summary>The set filter of the equipment screen and its rows.</summary>
public static class InventoryFilterTemplates
{
    public const int ListWidth = 510;
    public const int ListHeight = 408;
    public const int RowWidth = 470;
    public const int RowHeight = 56;
    public const int RowGap = 8;

    /// <summary>The caption band over the list, and the drop-down that covers the list while it is open.</summary>
    [Template(UiPaths.InventoryFilterView)]
    private static GameObject FilterView()
    {
        var root = UiKit.Root("InventoryFilterView");
        root.SetActive(false);
        var filter = root.AddComponent<Filter>();
        var frame = UiKit.Child(root, "wg_frame");
        filter.frame = frame.AddComponent<UIWidget>();
        filter.frame.SetDimensions(ListWidth, Filter.FrameHeight);
        var button = UiKit.Button(frame, "btn_filter", LocalizedTerms.Resolve("SELECT_SET"), 196, 44, 3, 8, -9);
        UiKit.Sprite(button.GameObject, "sp_arrow", "icon_arrow_down", 18, 18, 5, 80, 0, UISpriteType.Simple);
        filter.btn_filter = button.GameObject;
        // The button must have a child named "Label" carrying a UILabel, because a missing child
        // fails on the next member access. The label is then narrowed to 150 and moved left by 10,
        // so it ends at 65, short of the arrow whose left edge is at 80 - 9 = 71.
        filter.title = button.GameObject.Transform.Find("Label")!.GameObject.GetComponent<UILabel>();
        filter.title!.Width = 150;
        filter.title.Transform.LocalPosition = new System.Numerics.Vector3(-10, 0, 0);

        // The drop-down sits over the list, below the band.
        var list = UiKit.Child(frame, "wg_list", 0, -(Filter.FrameHeight / 2f + ListHeight / 2f));
        UiKit.Panel(list, 6);
        UiKit.Sprite(list, "sp_listBg", "bg_popup_frame", ListWidth, ListHeight, 0, 0, 0);
        var scrollRoot = UiKit.Child(list, "ScrollView");
        // The rows get a nested panel of their own, so the soft clip cuts them and not the list's
        // background.
        var panel = UiKit.Panel(scrollRoot, 7);
        panel.Clipping = UIClipping.SoftClip;
        panel.BaseClipRegion = new System.Numerics.Vector4(0, 0, ListWidth - 16, ListHeight - 16);
        filter.scrollView = scrollRoot.AddComponent<UIScrollView>();
        filter.scrollView.Movement = UIScrollMovement.Vertical;
        // 204 - 8 - 28 - 4 puts the grid's origin at 164. A row centred there reaches up to 192, 4
        // units under the clip's top edge at 196.
        var gridRoot = UiKit.Child(scrollRoot, "Grid", 0, ListHeight / 2f - 8 - RowHeight / 2f - 4);
        filter.grid = gridRoot.AddComponent<UIGrid>();
        filter.grid.Arrangement = UIGridArrangement.Vertical;
        filter.grid.CellWidth = RowWidth;
        filter.grid.CellHeight = RowHeight + RowGap;
        filter.grid.Pivot = UIPivot.Top;
        var width = UiKit.Child(list, "wg_rowWidth");
        filter.rowWidth = width.AddComponent<UIWidget>();
        filter.rowWidth.SetDimensions(RowWidth, RowHeight);
        filter.list = list;
        list.SetActive(false);

        // A child of the frame, not of the list, so hiding the list does not hide this message.
        filter.empty = UiKit.Label(frame, "lb_empty", LocalizedTerms.Resolve("NO_SET"), TextSizes.Body, 3, 0, -(Filter.FrameHeight / 2f + ListHeight / 2f), 400, 40, UIStyle.TextDim).GameObject;
        filter.empty.SetActive(false);
        return root;
    }

    /// <summary>One set of the drop-down: its name on the left, the count of unworn pieces on the right.</summary>
    [Template(UiPaths.InventoryFilterRowView)]
    private static GameObject FilterRowView()
    {
        var root = UiKit.Root("InventoryFilterRowView");
        root.SetActive(false);
        var row = root.AddComponent<FilterRow>();
        row.background = UiKit.Sprite(root, "sp_bg", "btn_default", RowWidth, RowHeight, 8, 0, 0);
        root.AddComponent<UIBoxCollider>().Size = new System.Numerics.Vector3(RowWidth, RowHeight, 0);
        row.selectedMark = UiKit.Sprite(root, "sp_selected", "icon_select", 30, 30, 10, -RowWidth / 2f + 26, 0, UISpriteType.Simple).GameObject;
        // The name spans -180 to 140, between the mark, which ends at -194, and the count, which
        // starts at 165.
        row.lb_name = UiKit.Label(root, "lb_name", string.Empty, TextSizes.Body, 10, -20, 0, RowWidth - 150, RowHeight - 12);
        row.lb_name.Alignment = UITextAlignment.Left;
        row.lb_count = UiKit.Label(root, "lb_count", "0", TextSizes.Body, 10, RowWidth / 2f - 40, 0, 60, RowHeight - 12, UIStyle.Accent);
        row.lb_count.Alignment = UITextAlignment.Right;
        return root;
    }
}
