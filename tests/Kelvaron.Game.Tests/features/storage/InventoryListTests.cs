/*
 * Checks row maths, row pooling, cell building, overlays and tab selection of the inventory
 * widgets on hand-made objects, without booting the game. ListIn builds a clipped scroll panel
 * under the kit's context view and attaches a List5, whose Layout5 turns cell objects into Cell
 * views through CachedWidgetTransfer. Tabs does the same for the tab grid and logs the callbacks
 * that run. The ScenesKit is the only shared state: xUnit creates a new instance of the class for
 * each test case, so a case gets its own context and Dispose ends it.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Features.Scenes;
using Kelvaron.Widgets;
using KV.Config;
using KV.ES;
using KV.Feature.E;
using KV.Feature.IT;
using KV.Feature.SW;

namespace Kelvaron.Game.Tests.Features.Storage;

/// <summary>The shared inventory grid and tab grid, over small lists in a context of their own.</summary>
public sealed class InventoryListTests : IDisposable
{
    /// <summary>
    /// The attributed fields are filled by CachedWidgetTransfer from the template's cached widgets.
    /// A field left out means that the matching widget is not wanted, which is why there is none
    /// for the arrow.
    /// </summary>
    private sealed class Cell : InventItemView
    {
        [CachedWidget(CachedWidget.LbName)] public UILabel? name;
        [CachedWidget(CachedWidget.SpIcon)] public UISprite? icon = null;
        public readonly List<IItemOverlay> overlays = new();
        public bool initialised;

        /// <summary>
        /// Hands out a copy, so a caller that sorts or trims the result leaves the test's own list
        /// alone.
        /// </summary>
        public override List<IItemOverlay> Overlay() => new(overlays);
        /// <summary>
        /// Needs name to be set. A cell made from an object without cached widgets must be given a
        /// label before SetItem gets a non-null item.
        /// </summary>
        public override void OnSetItem(ICollectable item) => name!.Text = item.CollectId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        public override void InitCell() => initialised = true;
    }

    private sealed class Layout5 : InventoryGridLayout
    {
        public override InventItemView CreateCellView(GameObject cell) => CachedWidgetTransfer.ApplyCachedWidgets(cell, typeof(Cell));
    }

    private sealed class List5 : InventoryView
    {
        private readonly Layout5 _layout = new();
        public override InventoryGridLayout ItemProvider() => _layout;
        public override void OnDataSet(List<ICollectable> list) { }
    }

    /// <summary>
    /// Enabled starts as true, so a false after SetItem proves that Disable was called and not just
    /// that nothing happened.
    /// </summary>
    private sealed class Mark(int priority, bool active) : IItemOverlay
    {
        public bool Enabled { get; private set; } = true;
        public void Enable() => Enabled = true;
        public void Disable() => Enabled = false;
        public bool IsActive() => active;
        public int Priority() => priority;
    }

    private readonly ScenesKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Collect ids run from 1 to count in order, so an id also tells the item's position. A count
    /// of 0 gives an empty list.
    /// </summary>
    private static List<ICollectable> Items(int count) =>
        Enumerable.Range(1, count).Select(i => (ICollectable)new EquipmentCollectData(new EquipmentConfigId(), i)).ToList();

    /// <summary>
    /// Builds a vertical list whose panel is visibleRows * 114 high, so 5 rows give a clip height
    /// of 570. The holder stays inactive until scrollView is assigned, so the list does not come
    /// alive without its scroll view. The two steps let it set itself up before the test reads it.
    /// </summary>
    private List5 ListIn(int visibleRows)
    {
        var root = new GameObject("Screen");
        root.Transform.SetParent(_kit.Context.ContextView!.Transform, false);
        var scroll = new GameObject("Scroll");
        scroll.Transform.SetParent(root.Transform, false);
        var panel = scroll.AddComponent<UIPanel>();
        panel.Clipping = UIClipping.SoftClip;
        panel.BaseClipRegion = new Vector4(0, 0, 600, visibleRows * 114);
        var view = scroll.AddComponent<UIScrollView>();
        view.Movement = UIScrollMovement.Vertical;
        var holder = new GameObject("List");
        holder.SetActive(false);
        holder.Transform.SetParent(root.Transform, false);
        var list = holder.AddComponent<List5>();
        list.scrollView = view;
        holder.SetActive(true);
        _kit.Step(2);
        return list;
    }

    /// <summary>
    /// With five columns, 11 items need ceil(11 / 5.0) = 3 rows. Row 0 is full and row 2 holds the
    /// remaining 11 - 2 * 5 = 1. Negative rows and rows past the end answer with an empty list and
    /// do not throw.
    /// </summary>
    [Theory]
    [InlineData(11, 0, 5)]
    [InlineData(11, 2, 1)]
    [InlineData(11, 3, 0)] // the row count itself is allowed, and empty
    [InlineData(11, -1, 0)]
    [InlineData(11, 9, 0)]
    [InlineData(0, 0, 0)]
    public void Rows_hold_their_columns_of_items(int count, int row, int items)
    {
        var list = ListIn(5);
        Assert.Equal((int)Math.Ceiling(count / 5.0), list.RowCount(count));
        Assert.Equal(items, list.RowItems(Items(count), row).Count);
    }

    [Theory]
    [InlineData(4, 5, true)] // fits: the rows stay where they are
    [InlineData(12, 5, false)]
    public void A_list_that_fits_its_panel_locks_its_rows(int rows, int visible, bool locked)
    {
        var list = ListIn(visible);
        list.Show(Items(rows * 5));
        _kit.Step(2);
        Assert.Equal(locked, list.ContentFits);
        Assert.Equal(locked, list.wrap!.Locked);
        // The number of row objects follows the panel and not the data: 5 visible rows make 8
        // objects for 4 rows of items as well as for 12.
        Assert.Equal(visible + 3, list.wrap.Rows.Count);
        // Sorted by RowIndex because the order of the row objects need not be the order on screen.
        // Inactive rows and cells are left out, as they show no item.
        var shown = list.wrap.Rows.Where(r => r.GameObject.ActiveSelf).OrderBy(r => r.RowIndex).SelectMany(r => r.Cells)
            .Where(c => c.GameObject.ActiveSelf).Select(c => c.Item!.CollectId).ToList();
        // Only the pooled rows can show items: 4 rows give ids 1 to 20, while 12 rows are cut to
        // min(12, 8) = 8 and give ids 1 to 40.
        Assert.Equal(Enumerable.Range(1, Math.Min(rows, visible + 3) * 5), shown);
    }

    [Fact]
    public void A_cell_takes_the_template_widgets_it_asks_for_and_the_others_are_destroyed()
    {
        var template = _kit.Host.Resources.GetTemplate(KV.Core.Resources.UiPaths.BaseInventoryItemView)!;
        var cellObject = template.Instantiate(_kit.Context.ContextView!.Transform);
        // Fetched before the transfer, because CacheInfo is gone from the object afterwards and
        // the arrow could no longer be reached through it.
        var arrow = cellObject.GetComponent<CacheInfo>()!.spArrow!.GameObject;
        var cell = (Cell)CachedWidgetTransfer.ApplyCachedWidgets(cellObject, typeof(Cell));
        _kit.Step(1);
        Assert.NotNull(cell.name);
        Assert.NotNull(cell.icon);
        Assert.True(cell.initialised);
        Assert.True(arrow.IsDestroyed); // no field for the arrow
        Assert.Null(cellObject.GetComponent<CacheInfo>());

        // An object without CacheInfo still becomes a Cell, but its widget fields stay null and
        // InitCell is not run.
        var bare = (Cell)CachedWidgetTransfer.ApplyCachedWidgets(new GameObject("plain"), typeof(Cell));
        Assert.Null(bare.name);
        Assert.False(bare.initialised);
    }

    [Fact]
    public void Only_the_active_overlay_of_highest_priority_shows()
    {
        var cell = (Cell)CachedWidgetTransfer.ApplyCachedWidgets(new GameObject("plain"), typeof(Cell));
        cell.name = new GameObject("name").AddComponent<UILabel>();
        // The idle mark has the highest priority, 5, but is not active. The choice must therefore
        // fall on priority 3, which also beats the active mark of priority 1.
        Mark low = new(1, true), high = new(3, true), idle = new(5, false);
        cell.overlays.AddRange([high, idle, low]);
        cell.SetItem(Items(1)[0]);
        Assert.Equal((false, true, false), (low.Enabled, high.Enabled, idle.Enabled));
        // A null item empties the cell and hides its object; OnSetItem would fail on null, so it
        // must not be reached here.
        cell.SetItem(null);
        Assert.False(cell.GameObject.ActiveSelf);
        Assert.Null(cell.Item);
    }

    /// <summary>
    /// Each definition's callback is selected.Add, so the list records which callbacks ran and in
    /// what order. The tabs stand in the order of the values passed in.
    /// </summary>
    private EquipmentSubTabListAdapter Tabs(List<EquipmentSubTab> selected, params EquipmentSubTab[] values)
    {
        var parent = new GameObject("Tabs");
        parent.Transform.SetParent(_kit.Context.ContextView!.Transform, false);
        var widget = parent.AddComponent<UIWidget>();
        return new EquipmentSubTabListAdapter(widget, values.Select(v => new TabDefinition<EquipmentSubTab>(v, selected.Add)).ToList());
    }

    [Fact]
    public void Slot_sub_tabs_read_their_slot_names_and_keep_their_dot_dark_whichever_is_selected()
    {
        var grid = Tabs([], Enum.GetValues<EquipmentSubTab>());
        Assert.Equal(["All", "Weapon", "Pants", "Helm", "Chest", "Ring", "Amulet"], grid.Tabs.Select(t => t.labels[0].Text));
        foreach (var value in new[] { EquipmentSubTab.Ring, EquipmentSubTab.All })
        {
            grid.OnSelect(value);
            Assert.All(grid.Tabs, t => Assert.False(t.sp_notify!.GameObject.ActiveSelf));
        }
        Assert.Equal(new System.Numerics.Vector3(62, 21, 0), grid.Tabs[0].sp_notify!.Transform.LocalPosition);
    }

    [Fact]
    public void Tabs_show_separators_on_all_but_the_last_and_selection_runs_only_its_definitions()
    {
        var selected = new List<EquipmentSubTab>();
        var grid = Tabs(selected, EquipmentSubTab.All, EquipmentSubTab.Helm, EquipmentSubTab.Chest);
        Assert.Equal(3, grid.Tabs.Count);
        Assert.Equal([true, true, false], grid.Tabs.Select(t => t.showWgDeactive));
        // Ring has no definition in this grid. The selected value still changes, but there is no
        // callback to run, so the log stays empty until Helm is chosen.
        grid.OnSelect(EquipmentSubTab.Ring);
        Assert.Equal(EquipmentSubTab.Ring, grid.SelectedValue);
        Assert.Empty(selected);
        grid.OnSelect(EquipmentSubTab.Helm);
        Assert.Equal([EquipmentSubTab.Helm], selected);
    }

    /// <summary>
    /// Ring is not among the armor tabs, so the selection falls back to All, while Pant and Amulet
    /// stay visible and are kept. Costume hides every tab, All included, and the selected value
    /// still becomes All.
    /// </summary>
    [Theory]
    [InlineData(EquipmentGroup.Armor, EquipmentSubTab.Ring, new[] { EquipmentSubTab.All, EquipmentSubTab.Helm, EquipmentSubTab.Chest }, EquipmentSubTab.All)]
    [InlineData(EquipmentGroup.Weapon, EquipmentSubTab.Pant, new[] { EquipmentSubTab.All, EquipmentSubTab.Weapon, EquipmentSubTab.Pant }, EquipmentSubTab.Pant)]
    [InlineData(EquipmentGroup.Accessory, EquipmentSubTab.Amulet, new[] { EquipmentSubTab.All, EquipmentSubTab.Ring, EquipmentSubTab.Amulet }, EquipmentSubTab.Amulet)]
    [InlineData(EquipmentGroup.Costume, EquipmentSubTab.Ring, new EquipmentSubTab[0], EquipmentSubTab.All)]
    public void A_group_filter_shows_its_slot_tabs_and_a_hidden_selection_falls_back(EquipmentGroup group, EquipmentSubTab before,
        EquipmentSubTab[] visible, EquipmentSubTab after)
    {
        var grid = Tabs([], Enum.GetValues<EquipmentSubTab>());
        // The selection has to be made before the filter is applied, since the fallback is decided
        // while refreshing.
        grid.SetSelected(before);
        grid.Refresh(new EquipmentGroupTabFilter(group));
        Assert.Equal(visible, grid.Tabs.Where(t => t.GameObject.ActiveSelf).Select(t => t.value));
        Assert.Equal(after, grid.SelectedValue);

        grid.Refresh(null); // no filter: nothing changes
        Assert.Equal(after, grid.SelectedValue);
    }
}
