using KV.Core.Resources;
using KV.Core.UI;
using KV.Feature.E;

namespace KV.Feature.IT;

/// <summary>One tab of a tab grid: its value, what selecting it does, and the lock that may guard it.</summary>
public sealed class TabDefinition<T>(T value, Action<T> onSelect, ITabLock? tabLock = null)
{
    public T Value { get; } = value;
    public Action<T> OnSelect { get; } = onSelect;
    public ITabLock? TabLock { get; } = tabLock;
}

/// <summary>Which tabs of a grid are visible.</summary>
public interface ITabFilter<in T>
{
    bool IsVisible(T value);
}

/// <summary>The equipment slot tabs of one group: weapons with pants, armour (helm, chest), accessories (ring, amulet).</summary>
public sealed class EquipmentGroupTabFilter(EquipmentGroup group) : ITabFilter<EquipmentSubTab>
{
    public EquipmentGroup EquipmentGroup { get; } = group;

    public bool IsVisible(EquipmentSubTab value) => EquipmentGroup switch
    {
        EquipmentGroup.Weapon => value is EquipmentSubTab.All or EquipmentSubTab.Weapon or EquipmentSubTab.Pant,
        EquipmentGroup.Armor => value is EquipmentSubTab.All or EquipmentSubTab.Helm or EquipmentSubTab.Chest,
        EquipmentGroup.Accessory => value is EquipmentSubTab.All or EquipmentSubTab.Ring or EquipmentSubTab.Amulet,
        _ => false,
    };
}

/// <summary>
/// The row of tabs many screens place at their top, one tab per definition, built from the shared tab template.
/// A screen derives its controller, gives the layout values and drives it with <see cref="OnSelect"/> and
/// <see cref="Refresh"/>.
/// </summary>
public abstract class TabGrid<TValue, TTab> where TTab : AbsTab<TValue>, new()
{
    private readonly List<TTab> _tabs = new();

    protected TabGrid(UIWidget parent, IReadOnlyList<TabDefinition<TValue>> definitions)
    {
        Definitions = definitions;
        GridObject = new GameObject("TabGrid") { Layer = parent.GameObject.Layer };
        GridObject.Transform.SetParent(parent.Transform, false);
        GridObject.Transform.LocalPosition = new Vector3(OffsetX(), OffsetY(), 0);
        GridObject.Transform.LocalScale = new Vector3(Scale());
        Grid = GridObject.AddComponent<UIGrid>();
        Grid.Arrangement = (UIGridArrangement)Arrangement();
        Grid.CellWidth = ItemWidth() + ExtraCellWidth();
        Grid.CellHeight = ItemHeight() + GridItemHeightOffset();
        Grid.HideInactive = true;
        SetupGrid(Grid);
        Grid.Reposition();
        if (AttachPanel()) GridObject.AddComponent<UIPanel>();
        var template = EngineHost.RequireCurrent().Resources.GetTemplate(PrefabPath());
        for (var i = 0; i < definitions.Count; i++)
        {
            var definition = definitions[i];
            var copy = template is null ? new GameObject("Tab") : UiTree.AddChild(GridObject, template);
            if (template is null) copy.Transform.SetParent(GridObject.Transform, false);
            var tab = copy.GetComponent<TTab>();
            if (tab is null)
            {
                tab = copy.AddComponent<TTab>();
                if (copy.GetComponent<Cache>() is { } cache) tab.Bind(cache);
            }
            tab.Register(Arrangement());
            _tabs.Add(tab);
            tab.Init(definition.Value, i < definitions.Count - 1 && EnableWgDeactive(), OnSelect);
            if (tab.toggle is not null) tab.toggle.Group = TooggleGroup();
            tab.SetLock(definition.TabLock);
            if (copy.GetComponent<UIWidget>() is { } widget) widget.SetDimensions(ItemWidth(), ItemHeight());
            // The template's background and touch area never spill past the tab's cell into the next tab.
            if (tab.background is { } bg && (bg.Width > ItemWidth() - 4 || bg.Height > ItemHeight() - 4))
                bg.SetDimensions(Math.Min(bg.Width, ItemWidth() - 4), Math.Min(bg.Height, ItemHeight() - 4));
            if (copy.GetComponent<UIBoxCollider>() is { } box)
                box.Size = new Vector3(Math.Min(box.Size.X, ItemWidth()), Math.Min(box.Size.Y, ItemHeight()), 0);
            // The divider keeps to the tab's own right edge at the grid's width, not the template's (which would
            // stand it inside the next tab, through its icon).
            if (tab.wgDeactive is { } divider) divider.Transform.LocalPosition = new Vector3(ItemWidth() / 2f, divider.Transform.LocalPosition.Y, 0);
            foreach (var size in copy.GetComponentsInChildren<TextSize>(true)) size.SetStyle((TextSizeStyle)TexType());
            tab.OnCreated();
        }
        Grid.Reposition();
    }

    public UIGrid Grid { get; }
    public GameObject GridObject { get; }
    public IReadOnlyList<TTab> Tabs => _tabs;
    public IReadOnlyList<TabDefinition<TValue>> Definitions { get; }
    public TValue SelectedValue { get; private set; } = default!;

    // ---- layout ----

    protected virtual void OnRefreshed() { }
    protected virtual void SetupGrid(UIGrid grid) { }
    protected abstract int OffsetY();
    protected abstract float OffsetX();
    protected abstract int ItemWidth();
    protected abstract int TooggleGroup();
    protected abstract bool AttachPanel();
    protected abstract float Scale();
    protected virtual int TexType() => 10;
    protected virtual bool EnableWgDeactive() => true;
    protected virtual int ExtraCellWidth() => 0;
    protected virtual int GridItemHeightOffset() => 0;
    protected virtual int Arrangement() => 0;
    protected virtual int ItemHeight() => 54;
    protected virtual string PrefabPath() => UiPaths.BaseTabView;

    // ---- driving ----

    /// <summary>Selects the value: every definition of that value (same hash code) has its callback run.</summary>
    public void OnSelect(TValue value)
    {
        SelectedValue = value;
        var hash = EqualityComparer<TValue>.Default.GetHashCode(value!);
        foreach (var definition in Definitions)
        {
            if (EqualityComparer<TValue>.Default.GetHashCode(definition.Value!) == hash) definition.OnSelect(value);
        }
    }

    public void SetSelected(TValue value) => SelectedValue = value;

    /// <summary>Shows the tabs the filter lets through (a hidden selection falls back to the default value), marks the selection and refreshes every tab.</summary>
    public void Refresh(ITabFilter<TValue>? filter)
    {
        if (filter is not null)
        {
            foreach (var tab in _tabs) tab.GameObject.SetActive(filter.IsVisible(tab.value));
            Grid.Reposition();
            if (!filter.IsVisible(SelectedValue)) SelectedValue = default!;
        }
        MarkTabs(SelectedValue);
        foreach (var tab in _tabs) tab.OnShow();
        OnRefreshed();
        UpdateTabs();
    }

    public void MarkTabs(TValue value)
    {
        foreach (var tab in _tabs) tab.ShowSelected(value);
    }

    public void UpdateTabs()
    {
        foreach (var tab in _tabs) tab.OnUpdateData();
    }
}
