/*
 * Checks the wrapping list, which shows long data with a small fixed set of rows and moves those
 * rows to new indexes as the view scrolls. List builds the scroll view and grid, Setup hands over
 * the data and row count, and the tests then scroll with MoveRelative and read the rows' indexes,
 * positions and the lock state. A step follows each set-up or scroll before the list's state is
 * read, except where a missing template is reported at once.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Core.UI;
using KV.Dev.PopupGallery;

namespace Kelvaron.Game.Tests.Popups;

public class BaseWrapContentTests
{
    private const int RowHeight = GalleryTemplates.RowHeight;

    /// <summary>A vertical scroll view clipped to 500 × 380 with a <see cref="BaseWrapContent"/> of gallery rows.</summary>
    private static (BaseWrapContent List, UIScrollView Scroll) List(PopupWorld w)
    {
        var go = new GameObject("scroll");
        // The panel, scroll view and list are wired while the parent is inactive, so they wake
        // together with the clip region and item size already set.
        go.SetActive(false);
        var panel = go.AddComponent<UIPanel>();
        panel.Clipping = UIClipping.SoftClip;
        panel.BaseClipRegion = new Vector4(0, 0, 500, 380);
        var scroll = go.AddComponent<UIScrollView>();
        scroll.Movement = UIScrollMovement.Vertical;
        var grid = new GameObject("grid");
        grid.Transform.SetParent(go.Transform, false);
        // The clip region is centred and 380 high, so its top edge is at 190. Moving the grid down
        // by half a row lines up the top edge of row 0 with it; a row height of 60 would put the
        // grid at 160.
        grid.Transform.LocalPosition = new Vector3(0, 190 - RowHeight / 2f, 0);
        var list = grid.AddComponent<BaseWrapContent>();
        list.ItemSize = RowHeight;
        go.SetActive(true);
        w.Step();
        return (list, scroll);
    }

    private static List<WrapRowData> Data(int n) => Enumerable.Range(0, n).Select(i => (WrapRowData)new GalleryRowData(i)).ToList();

    /// <summary>
    /// Only active rows count, and they are sorted because a recycled row keeps its place in Rows
    /// while its index changes.
    /// </summary>
    private static int[] ShownIndexes(BaseWrapContent list) =>
        list.Rows.Where(r => r.GameObject.ActiveSelf).Select(r => r.index).OrderBy(i => i).ToArray();

    [Fact]
    public void Setup_binds_the_first_rows_from_the_top_and_hides_rows_beyond_the_data_or_the_shown_count()
    {
        using var w = new PopupWorld();
        var (list, _) = List(w);
        list.Setup(Data(5), new WrapListSetup(GalleryTemplates.RowPath, 9));
        w.Step();
        // All nine rows are made although there are only five items. The four spare ones stay in
        // the list but are inactive.
        Assert.Equal(9, list.Rows.Count);
        Assert.Equal([0, 1, 2, 3, 4], ShownIndexes(list));
        Assert.Equal(WrapLock.TOP, list.lockUpdateItem);
        Assert.Equal(0, list.firstIndex);
        Assert.Equal(7, list.visibleRows);
        Assert.Equal(new Vector3(0, -RowHeight * 3, 0), list.Rows[3].Transform.LocalPosition);

        // The same list is set up again with more data than rows. Now the shown count of 3 is the
        // limit, and the pool still holds nine.
        list.Setup(Data(50), new WrapListSetup(GalleryTemplates.RowPath, 9).WithShownRows(3));
        w.Step();
        Assert.Equal(9, list.Rows.Count);
        Assert.Equal([0, 1, 2], ShownIndexes(list));
    }

    [Fact]
    public void Scrolling_up_at_the_top_moves_no_row()
    {
        using var w = new PopupWorld();
        var (list, scroll) = List(w);
        list.Setup(Data(50), new WrapListSetup(GalleryTemplates.RowPath, 9));
        w.Step();
        var before = list.Rows.Select(r => (r.index, r.Transform.LocalPosition)).ToArray();
        // The 20 moves add up to 400 units, more than the height of the view, so a row that could
        // be recycled here would be.
        for (int i = 0; i < 20; i++) scroll.MoveRelative(new Vector3(0, -20, 0));
        w.Step();
        Assert.Equal(before, list.Rows.Select(r => (r.index, r.Transform.LocalPosition)).ToArray());
        Assert.Equal(WrapLock.TOP, list.lockUpdateItem);
    }

    [Fact]
    public void Scrolling_down_recycles_rows_to_the_next_indexes_and_stops_at_the_last_item()
    {
        using var w = new PopupWorld();
        var (list, scroll) = List(w);
        list.Setup(Data(30), new WrapListSetup(GalleryTemplates.RowPath, 9));
        w.Step();
        // Six moves of 20 make 120 units. The first rows held indexes 0 to 8, so finding 9 proves
        // that a row was reused for the next item.
        for (int i = 0; i < 6; i++) scroll.MoveRelative(new Vector3(0, 20, 0));
        w.Step();
        Assert.Equal(WrapLock.NONE, list.lockUpdateItem);
        Assert.Contains(list.Rows, r => r.index == 9);

        // 8000 units go far past the end of 30 items, so the list has to stop at index 29 by
        // itself.
        for (int i = 0; i < 400; i++) scroll.MoveRelative(new Vector3(0, 20, 0));
        w.Step();
        Assert.Equal(9, list.Rows.Count);
        Assert.Equal(29, list.Rows.Max(r => r.index));
        Assert.Equal(29, list.lastIndex);
        Assert.Equal(WrapLock.BOTTOM, list.lockUpdateItem);
        // Nine different indexes in nine rows mean that no item is shown twice after all the
        // recycling.
        Assert.Equal(9, list.Rows.Select(r => r.index).Distinct().Count());
    }

    [Fact]
    public void A_missing_row_template_is_logged_and_the_list_keeps_the_rows_it_has()
    {
        using var w = new PopupWorld();
        var (list, _) = List(w);
        // The capture starts before Setup because the message is written during that call. The
        // list is new, so the rows it keeps are none.
        using var log = Log.Capture();
        list.Setup(Data(3), new WrapListSetup("UIPrefabs/Dev/Nothing", 4));
        Assert.True(log.Contains("wrap content child path not found: UIPrefabs/Dev/Nothing"));
        Assert.Empty(list.Rows);
    }
}
