/*
 * Shows a long scrolling list in which a few row objects display 500 data items. ListPopup builds
 * the dialog and hands its list component to GalleryListPopup, which fills it when shown and names
 * the Row template for the list to draw with. As rows are recycled, OnBind writes the text of the
 * item now assigned. RowHeight ties the list spacing, the grid offset and the row size together.
 */
using System.Globalization;
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Content.Templates;
using KV.Core.Popups;
using KV.Core.UI;

namespace KV.Dev.PopupGallery;

/// <summary>One line of the gallery's long list.</summary>
public sealed class GalleryRowData(int number) : WrapRowData
{
    public int Number { get; } = number;
}

/// <summary>A row of the gallery's long list.</summary>
public sealed class GalleryRowView : BaseWrapContentRowView
{
    public UILabel? label;

    /// <summary>
    /// Rewrites the whole text, because a recycled row still carries its former item's caption.
    /// Items of another type leave the label as it was.
    /// </summary>
    protected override void OnBind(WrapRowData item, int at)
    {
        if (label is not null && item is GalleryRowData row)
            label.Text = "Row " + row.Number.ToString(CultureInfo.InvariantCulture) + " of 500";
    }

    protected override void OnHidden() { }
}

/// <summary>A dialog with a list of 500 rows drawn by a handful of recycled row objects.</summary>
public sealed class GalleryListPopup : BasePopup
{
    /// <summary>
    /// The row text and the dialog title spell out 500 themselves, so change them along with this.
    /// </summary>
    public const int RowCount = 500;
    /// <summary>
    /// The view is 380 high and a row 56, so at most eight rows are partly visible at once; nine
    /// leaves one spare. A taller view or lower rows need more.
    /// </summary>
    public const int RowObjects = 9;

    public BaseWrapContent2? list;

    protected override void OnShowPopup<T>(T parameter)
    {
        // Without a list component the dialog still opens, just empty.
        if (list is null) return;
        var data = new List<WrapRowData>(RowCount);
        for (int i = 1; i <= RowCount; i++) data.Add(new GalleryRowData(i));
        list.Setup(data, new WrapListSetup(GalleryTemplates.RowPath, RowObjects));
    }

    public override bool EnableBack() => true;
}

/// <summary>The gallery's own templates.</summary>
public static class GalleryTemplates
{
    public const string ListPopupPath = "UIPrefabs/Dev/GalleryListPopup";
    public const string RowPath = "UIPrefabs/Dev/GalleryRow";
    public const int RowHeight = 56;

    [Template(ListPopupPath)]
    private static GameObject ListPopup()
    {
        var root = UiKit.Root("GalleryListPopup");
        var popup = root.AddComponent<GalleryListPopup>();
        PopupTemplates.Frame(root, popup, "A list of 500 rows", 560, 520);
        UiKit.Label(root, "Hint", "Drag or scroll: nine row objects are recycled", TextSizes.Small, 2, 0, 190, 500, 26, UIStyle.TextDim);
        var scroll = UiKit.Child(root, "Scroll", 0, -30);
        var panel = UiKit.Panel(scroll, 1);
        panel.Clipping = UIClipping.SoftClip;
        // Centred on the scroll object and 380 high, so the visible area runs from -190 to 190.
        panel.BaseClipRegion = new System.Numerics.Vector4(0, 0, 500, 380);
        var view = scroll.AddComponent<UIScrollView>();
        view.Movement = UIScrollMovement.Vertical;
        // The first row's centre lies half a row below the top edge: 190 - 28 = 162. Changing the
        // clip height means changing the 190 too.
        var grid = UiKit.Child(scroll, "Grid", 0, 190 - RowHeight / 2f);
        var list = grid.AddComponent<BaseWrapContent2>();
        list.itemSize = RowHeight;
        popup.list = list;
        return root;
    }

    [Template(RowPath)]
    private static GameObject Row()
    {
        var root = UiKit.Root("GalleryRow");
        var view = root.AddComponent<GalleryRowView>();
        // Six units lower than the row spacing, which leaves a visible gap between neighbouring
        // rows.
        var bg = UiKit.Sprite(root, "Background", "bg_row_frame", 480, RowHeight - 6, 2);
        var box = root.AddComponent<UIBoxCollider>();
        box.Size = new System.Numerics.Vector3(480, RowHeight - 6, 0);
        // Passes drags that begin on a row to the scroll view; the collider above is what receives
        // them.
        root.AddComponent<UIDragScrollView>();
        view.label = UiKit.Label(root, "Label", string.Empty, TextSizes.Body, 3, 0, 0, 440, 36);
        _ = bg;
        return root;
    }
}
