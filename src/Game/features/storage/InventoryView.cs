using System.Collections;
using System.Reflection;
using KV.Core.Resources;
using KV.Core.UI;
using KV.Feature.E;

namespace KV.Feature.SW;

/// <summary>The widgets of the shared cell template, by the id a cell class asks for them.</summary>
public enum CachedWidget
{
    LbName = 0, LbEnhance = 1, LbQuantity = 2, LbRarity = 3, SpIcon = 4, SpBgRarity = 5, SpArrow = 6, SpBgNameRarity = 7,
    SpBorderRarity = 8, SpFragment = 9, WgSelect = 10, SpNotify = 11, WgLock = 12, LbLock = 13, GradeView = 14, SpSetType = 15,
    LbTopCenter = 16,
}

/// <summary>Marks a field of a cell class (or of the template's placeholder) with the widget it holds.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CachedWidgetAttribute(CachedWidget id) : Attribute
{
    public CachedWidget Id { get; } = id;
}

/// <summary>The placeholder of the cell template: it only holds the template's widgets until a cell class takes them.</summary>
public sealed class CacheInfo : Behaviour
{
    [CachedWidget(CachedWidget.LbName)] public UILabel? lbName;
    [CachedWidget(CachedWidget.LbEnhance)] public UILabel? lbEnhance;
    [CachedWidget(CachedWidget.LbRarity)] public UILabel? lbRarity;
    [CachedWidget(CachedWidget.LbQuantity)] public UILabel? lbQuantity;
    [CachedWidget(CachedWidget.SpIcon)] public UISprite? spIcon;
    [CachedWidget(CachedWidget.SpBgNameRarity)] public UISprite? spBgNameRarity;
    [CachedWidget(CachedWidget.SpBgRarity)] public UISprite? spBgRarity;
    [CachedWidget(CachedWidget.SpBorderRarity)] public UISprite? spBorderRarity;
    [CachedWidget(CachedWidget.SpArrow)] public UISprite? spArrow;
    [CachedWidget(CachedWidget.SpFragment)] public UISprite? spFragment;
    [CachedWidget(CachedWidget.WgSelect)] public GameObject? wgSelect;
    [CachedWidget(CachedWidget.SpNotify)] public GameObject? spNotify;
    [CachedWidget(CachedWidget.WgLock)] public GameObject? wgLock;
    [CachedWidget(CachedWidget.LbLock)] public UILabel? lbLock;
    [CachedWidget(CachedWidget.SpSetType)] public UISprite? spSetType;
    [CachedWidget(CachedWidget.LbTopCenter)] public UILabel? lbTopCenter;
}

/// <summary>
/// Hands the template's widgets to a cell class by widget id: widgets the class has a field for move into it,
/// the others are destroyed. The scanned classes and the shared map of placeholder fields live for the run.
/// </summary>
public static class CachedWidgetTransfer
{
    private static readonly object Gate = new();
    private static readonly Dictionary<CachedWidget, FieldInfo> Placeholders = new();
    private static readonly HashSet<Type> Scanned = new();
    private static readonly Dictionary<Type, Dictionary<CachedWidget, FieldInfo>> CellFields = new();

    /// <summary>A cell view of the class on the object, given the template's widgets it asks for.</summary>
    public static InventItemView ApplyCachedWidgets(GameObject cell, Type cellClass)
    {
        if (!typeof(InventItemView).IsAssignableFrom(cellClass)) throw new ArgumentException(cellClass.Name + " is no cell view", nameof(cellClass));
        if (cell.GetComponent<CacheInfo>() is not { } placeholder) return (InventItemView)cell.AddComponent(cellClass);
        Dictionary<CachedWidget, FieldInfo> mine;
        KeyValuePair<CachedWidget, FieldInfo>[] shared;
        lock (Gate)
        {
            if (Scanned.Add(typeof(CacheInfo)))
            {
                foreach (var (id, field) in Marked(typeof(CacheInfo))) Placeholders.TryAdd(id, field);
            }
            if (!CellFields.TryGetValue(cellClass, out mine!))
            {
                Scanned.Add(cellClass);
                mine = new Dictionary<CachedWidget, FieldInfo>();
                foreach (var (id, field) in Marked(cellClass)) mine.TryAdd(id, field);
                CellFields[cellClass] = mine;
            }
            shared = Placeholders.ToArray();
        }
        var view = (InventItemView)cell.AddComponent(cellClass);
        foreach (var (id, source) in shared)
        {
            var widget = source.GetValue(placeholder);
            if (widget is null) continue;
            if (mine.TryGetValue(id, out var target) && target.FieldType.IsInstanceOfType(widget)) target.SetValue(view, widget);
            else if (widget is Component component) EngineObject.Destroy(component.GameObject);
            else if (widget is GameObject go) EngineObject.Destroy(go);
        }
        EngineObject.Destroy(placeholder);
        view.InitCell();
        return view;
    }

    private static IEnumerable<(CachedWidget, FieldInfo)> Marked(Type type)
    {
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (field.GetCustomAttribute<CachedWidgetAttribute>() is { } mark) yield return (mark.Id, field);
        }
    }
}

/// <summary>What a cell may lay over its item (a new mark, a lock); only the active one of highest priority shows.</summary>
public interface IItemOverlay
{
    void Enable();
    void Disable();
    bool IsActive();
    int Priority();
}

/// <summary>One cell of an inventory list: shows one item, or hides.</summary>
public abstract class InventItemView : View
{
    private List<IItemOverlay> _overlays = new();

    public ICollectable? Item { get; private set; }

    public virtual List<IItemOverlay> Overlay() => new();

    public abstract void OnSetItem(ICollectable item);

    /// <summary>The cell's one-time set-up, once its widgets were handed over.</summary>
    public abstract void InitCell();

    public void SetItem(ICollectable? item)
    {
        if (item is null)
        {
            Hide();
            return;
        }
        Item = item;
        GameObject.SetActive(true);
        OnSetItem(item);
        RefreshOverlays();
    }

    public void Hide()
    {
        Item = null;
        GameObject.SetActive(false);
    }

    /// <summary>Disables every overlay, then enables the active one of highest priority (the last active one in priority order).</summary>
    public void RefreshOverlays()
    {
        foreach (var overlay in _overlays) overlay.Disable();
        _overlays = Overlay();
        if (_overlays.Count == 0) return;
        _overlays.Sort(static (a, b) => a.Priority().CompareTo(b.Priority()));
        IItemOverlay? shown = null;
        foreach (var overlay in _overlays)
        {
            if (overlay.IsActive()) shown = overlay;
            overlay.Disable();
        }
        shown?.Enable();
    }
}

/// <summary>The grid of a concrete inventory screen: cell size, columns, the cell template and the cell class.</summary>
public abstract class InventoryGridLayout
{
    public virtual int CellSize() => 114;
    public virtual int Columns() => 5;
    public virtual string CellTemplatePath() => UiPaths.BaseInventoryItemView;
    public abstract InventItemView CreateCellView(GameObject cell);
}

/// <summary>One row of cells of an inventory list.</summary>
public sealed class Row : Behaviour
{
    private readonly List<InventItemView> _cells = new();

    public UIGrid? Grid { get; private set; }
    public int RowIndex { get; private set; } = -1;
    public IReadOnlyList<InventItemView> Cells => _cells;

    public void Setup(InventoryGridLayout layout)
    {
        Grid = GameObject.AddComponent<UIGrid>();
        Grid.HideInactive = true;
        Grid.CellWidth = layout.CellSize();
        Grid.CellHeight = layout.CellSize();
        Grid.MaxPerLine = layout.Columns();
        Grid.Pivot = UIPivot.TopLeft;
        var template = EngineHost.RequireCurrent().Resources.GetTemplate(layout.CellTemplatePath());
        for (var i = 0; i < layout.Columns(); i++)
        {
            var cell = template is null ? new GameObject("Cell") : UiTree.AddChild(GameObject, template);
            if (template is null) cell.Transform.SetParent(Transform, false);
            cell.Name = "Cell" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The whole cell takes the row's layer: a tap area inside it (the storage's item cell) is then seen by
            // the popup's camera.
            cell.SetLayerRecursively(GameObject.Layer);
            _cells.Add(layout.CreateCellView(cell));
        }
        Grid.Reposition();
    }

    /// <summary>Shows the items in the row's cells; none or an empty list hides the row, more items than cells change nothing.</summary>
    public void Show(IReadOnlyList<ICollectable>? items, int rowIndex)
    {
        if (items is null || items.Count == 0)
        {
            GameObject.SetActive(false);
            return;
        }
        if (items.Count > _cells.Count) return;
        GameObject.SetActive(true);
        RowIndex = rowIndex;
        for (var i = 0; i < _cells.Count; i++)
        {
            if (i < items.Count) _cells[i].SetItem(items[i]);
            else _cells[i].Hide();
        }
        Grid?.Reposition();
    }
}

/// <summary>
/// The recycled rows of an inventory list: a few row objects move from one end to the other while the list
/// scrolls and are filled with the data row that comes into view; a locked list (content that fits) never moves
/// its rows.
/// </summary>
public sealed class Wrap : UIWrapContent
{
    private readonly List<Row> _rows = new();
    // What each row shows now, so a row asked again for the same data row of the same list is not drawn twice.
    private readonly Dictionary<Row, (IReadOnlyList<ICollectable> List, int DataRow)> _filled = new();

    public InventoryView? Owner { get; private set; }
    public IReadOnlyList<ICollectable> List { get; private set; } = Array.Empty<ICollectable>();
    public int DataRows { get; private set; }
    public bool RowsNotMade { get; private set; } = true;
    public int LastFilledRow { get; private set; } = -1;
    public bool Locked { get; set; }
    public IReadOnlyList<Row> Rows => _rows;

    public void Setup(InventoryView owner, IReadOnlyList<ICollectable> list, int rows)
    {
        Owner = owner;
        List = list;
        DataRows = rows;
        var layout = owner.ItemProvider();
        if (RowsNotMade)
        {
            RowsNotMade = false;
            var panelHeight = owner.scrollView?.Panel.BaseClipRegion.W ?? layout.CellSize() * 4;
            var visible = (int)MathF.Ceiling(panelHeight / layout.CellSize());
            for (var i = 0; i < visible + 3; i++)
            {
                var row = new GameObject("Row" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)) { Layer = GameObject.Layer };
                row.Transform.SetParent(Transform, false);
                row.Transform.LocalScale = Vector3.One;
                var component = row.AddComponent<Row>();
                component.Setup(layout);
                row.SetActive(false);
                _rows.Add(component);
            }
        }
        MinIndex = 0;
        MaxIndex = Math.Max(0, rows - 1);
        foreach (var row in _rows) row.GameObject.SetActive(true);
        for (var i = 0; i < _rows.Count; i++) _rows[i].Transform.LocalPosition = new Vector3(0, -i * ItemSize, 0);
        SortBasedOnScrollMovement();
        for (var i = 0; i < Children.Count; i++) FillRow(Children[i].GetComponent<Row>(), i);
        owner.scrollView?.ResetPosition();
    }

    /// <summary>Empties what the rows showed before.</summary>
    public void Clear()
    {
        foreach (var row in _rows) row.Show(null, -1);
        _filled.Clear();
        LastFilledRow = -1;
    }

    protected override bool CheckUpdateItem(Transform item, int realIndex) => !Locked && realIndex >= 0 && realIndex < DataRows;

    protected override void UpdateItem(Transform item, int index)
    {
        base.UpdateItem(item, index);
        if (Owner is null) return;
        var dataRow = (int)MathF.Round(-item.LocalPosition.Y / ItemSize);
        FillRow(item.GetComponent<Row>(), dataRow);
    }

    private void FillRow(Row? row, int dataRow)
    {
        if (row is null || Owner is null) return;
        if (_filled.TryGetValue(row, out var shown) && ReferenceEquals(shown.List, List) && shown.DataRow == dataRow) return;
        _filled[row] = (List, dataRow);
        row.Show(Owner.RowItems(List, dataRow), dataRow);
        LastFilledRow = dataRow;
    }
}

/// <summary>
/// The scrolled item grid every inventory screen shows: a list of stored items in rows of cells, a few row
/// objects recycled as the player scrolls. Concrete screens give the layout and what they do before and after
/// showing a list.
/// </summary>
public abstract class InventoryView : View
{
    public UIScrollView? scrollView;
    public Wrap? wrap;

    /// <summary>A full-size widget of the largest depth, left inactive for the screens that need one.</summary>
    public UIWidget? hiddenWidget;

    private Vector3 _savedPosition;
    private bool _madeWrap;

    public List<ICollectable> Shown { get; private set; } = new();
    public bool ContentFits { get; private set; }
    public int ShownRows { get; private set; }

    public virtual void BeforeShow(List<ICollectable> list) { }
    /// <summary>Runs whenever the grid receives items.</summary>
    public abstract void OnDataSet(List<ICollectable> list);
    public abstract InventoryGridLayout ItemProvider();
    public virtual int LeftInset() => 70;
    public virtual int TopOffset() => 0;
    public virtual float Scale() => 1.06f;

    protected override void Awake()
    {
        base.Awake();
        MakeWrap();
    }

    private void MakeWrap()
    {
        if (_madeWrap || scrollView is null) return;
        _madeWrap = true;
        var layout = ItemProvider();
        var holder = new GameObject("WrapContent") { Layer = scrollView.GameObject.Layer };
        holder.Transform.SetParent(scrollView.Transform, false);
        wrap = holder.AddComponent<Wrap>();
        wrap.HideInactive = true;
        wrap.CullContent = false;
        wrap.ItemSize = layout.CellSize();
        holder.Transform.LocalScale = new Vector3(Scale());
        var clip = scrollView.Panel.BaseClipRegion;
        holder.Transform.LocalPosition = new Vector3(clip.X - clip.Z / 2f + LeftInset(), clip.Y + clip.W / 2f + TopOffset() - layout.CellSize() / 2f, 0);
        var anchor = holder.AddComponent<UIWidget>();
        anchor.Pivot = UIPivot.TopLeft;
        var hidden = new GameObject("Hidden") { Layer = scrollView.GameObject.Layer };
        hidden.Transform.SetParent(scrollView.Transform, false);
        hiddenWidget = hidden.AddComponent<UIWidget>();
        hiddenWidget.Depth = int.MaxValue;
        hiddenWidget.SetDimensions((int)clip.Z, (int)clip.W);
        hidden.SetActive(false);
        scrollView.OnDragFinished += OnDragFinished;
    }

    protected override void OnDestroy()
    {
        if (scrollView is not null) scrollView.OnDragFinished -= OnDragFinished;
        base.OnDestroy();
    }

    /// <summary>A list that fits springs back to where it was shown after a drag.</summary>
    private void OnDragFinished()
    {
        if (!ContentFits || scrollView is null) return;
        if (MathF.Abs(scrollView.Transform.LocalPosition.Y - _savedPosition.Y) > 1e-3f) SpringPanel.Begin(scrollView.GameObject, _savedPosition, 8f);
    }

    public int RowCount(int count) => (int)Math.Ceiling(count / (double)ItemProvider().Columns());

    /// <summary>The items of one row; an empty list outside 0 to the row count (the row count itself is allowed).</summary>
    public List<ICollectable> RowItems(IReadOnlyList<ICollectable> list, int row)
    {
        var items = new List<ICollectable>();
        if (row < 0 || row > RowCount(list.Count)) return items;
        var columns = ItemProvider().Columns();
        for (var i = 0; i < columns; i++)
        {
            var at = row * columns + i;
            if (at < list.Count) items.Add(list[at]);
        }
        return items;
    }

    /// <summary>Shows the list once the view is registered with its context.</summary>
    public void Show(List<ICollectable> list)
    {
        if (Registered) ShowNow(list);
        else StartRoutine(WhenRegistered(list));
    }

    private IEnumerator WhenRegistered(List<ICollectable> list)
    {
        while (!Registered) yield return null;
        ShowNow(list);
    }

    private void ShowNow(List<ICollectable> list)
    {
        MakeWrap();
        BeforeShow(list);
        GameObject.SetActive(true);
        wrap?.GameObject.SetActive(true);
        Shown = list;
        ShownRows = RowCount(list.Count);
        OnDataSet(list);
        if (wrap is null || scrollView is null) return;
        wrap.Clear();
        scrollView.ResetPosition();
        wrap.Setup(this, list, ShownRows);
        _savedPosition = scrollView.Transform.LocalPosition;
        ContentFits = scrollView.Panel.FinalClipRegion.W > ShownRows * ItemProvider().CellSize() && !scrollView.DisableDragIfFits;
        wrap.Locked = ContentFits;
    }
}

/// <summary>The inventory button's red dot: new equipment waits to be seen, or an equipped item can be improved.</summary>
public sealed class IIconNotify : AbsNotify
{
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public GlobalData GameSession { get; set; } = null!;
    [Inject] public DustChangedSignal DustChanged { get; set; } = null!;
    [Inject] public FragmentChangedSignal FragmentChanged { get; set; } = null!;

    public bool CanImprove { get; private set; }

    protected override void Start()
    {
        base.Start();
        this.WhenViewRegistered(() =>
        {
            DustChanged.AddListener(Recompute);
            FragmentChanged.AddListener(Recompute);
            Recompute();
        });
    }

    protected override void OnDestroy()
    {
        if (Registered)
        {
            DustChanged.RemoveListener(Recompute);
            FragmentChanged.RemoveListener(Recompute);
        }
        base.OnDestroy();
    }

    public override bool IsNotify() => (Registered && GameSession is { } session && session.RecentItems.Count > 0) || CanImprove;

    public override void Refresh()
    {
        if (GameObject.ActiveInHierarchy) Recompute(refresh: false);
        base.Refresh();
    }

    private void Recompute() => Recompute(refresh: true);

    private void Recompute(bool refresh)
    {
        if (!Registered || !GameObject.ActiveInHierarchy || MainCharacterData is null || ConfigManager is null) return;
        CanImprove = EquipmentUtilities.GetEquippedList(MainCharacterData).Any(item => EquipmentUtilities.HasUpgradeReady(item, MainCharacterData, ConfigManager));
        if (refresh) base.Refresh();
    }
}
