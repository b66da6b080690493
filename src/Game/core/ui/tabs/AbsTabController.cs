using KV.Content.Templates;
using KV.Core.Resources;

namespace KV.Feature.IT;

/// <summary>One tab of a bar: its value, what runs when it is selected, and an optional lock.</summary>
public sealed class TabEntry<T>(T type, Action<T> callback, ITabLock? tabLock = null)
{
    public T Type { get; } = type;
    public Action<T> Callback { get; } = callback;
    public ITabLock? Lock { get; } = tabLock;
}

/// <summary>
/// A tab bar over the values of T: a grid under the parent holding one tab of class TTab per entry, in entry
/// order, each one toggle of the bar's group. A refresh shows the current value (the first value until another
/// is chosen), which runs that entry's callback; a click on a tab makes its value current and runs it too.
/// Subclasses give only the layout numbers.
/// </summary>
public abstract class AbsTabController<T, TTab> where TTab : AbsTab<T>, new()
{
    private readonly List<TabEntry<T>> _entries;
    private readonly List<TTab> _tabs = new();

    protected AbsTabController(GameObject parent, List<TabEntry<T>> entries)
    {
        _entries = entries;
        Grid = UiKit.Child(parent, "TabGrid", OffsetX, OffsetY);
        Grid.Transform.LocalScale = new Vector3(Scale, Scale, 1);
        if (AttachPanel) UiKit.Panel(Grid, 1);
        var grid = Grid.AddComponent<UIGrid>();
        grid.Arrangement = Arrangement == 1 ? UIGridArrangement.Vertical : UIGridArrangement.Horizontal;
        grid.CellWidth = ItemWidth;
        grid.CellHeight = ItemHeight + GridItemHeightOffset;
        grid.HideInactive = true;
        grid.Pivot = UIPivot.Center;
        _grid = grid;
        for (var i = 0; i < entries.Count; i++) Build(entries[i], i == entries.Count - 1);
        grid.Reposition();
    }

    private readonly UIGrid _grid;

    public GameObject Grid { get; }
    public IReadOnlyList<TTab> Tabs => _tabs;
    public T Current { get; private set; } = default!;

    public virtual string PrefabPath => UiPaths.BaseTabView;
    public abstract int OffsetY { get; }
    public abstract float OffsetX { get; }
    public abstract int ItemWidth { get; }
    public virtual int ItemHeight => 54;
    public virtual int TexType => 10;
    public virtual bool EnableWgDeactive => true;
    public virtual int GridItemHeightOffset => 0;
    public virtual int Arrangement => 0;
    public abstract int TooggleGroup { get; }
    public abstract bool AttachPanel { get; }
    public abstract float Scale { get; }

    private void Build(TabEntry<T> entry, bool last)
    {
        var go = AssetLoader.InstantiateFromPath(Grid, PrefabPath, keepTemplateScale: true);
        go.Name = "Tab_" + entry.Type;
        var tab = go.GetComponent<TTab>();
        if (tab is null)
        {
            tab = go.AddComponent<TTab>();
            tab.Bind(go.GetComponent<Cache>() ?? go.AddComponent<Cache>());
        }
        tab.Register(Arrangement);
        tab.Init(entry.Type, EnableWgDeactive && !last, OnSelect);
        if (tab.toggle is not null) tab.toggle.Group = TooggleGroup;
        tab.SetLock(entry.Lock);
        tab.background?.SetDimensions(ItemWidth, ItemHeight);
        if (go.GetComponent<UIBoxCollider>() is { } box) box.Size = new Vector3(ItemWidth, ItemHeight, 0);
        // The divider and the marker keep to the tab's edge at the bar's own width, not the template's.
        if (tab.wgDeactive is { } divider) divider.Transform.LocalPosition = new Vector3(ItemWidth / 2f, divider.Transform.LocalPosition.Y, 0);
        if (tab.notify is { } marker) marker.Transform.LocalPosition = new Vector3(ItemWidth / 2f - 14, marker.Transform.LocalPosition.Y, 0);
        tab.OnCreated();
        _tabs.Add(tab);
    }

    /// <summary>Makes <paramref name="value"/> current without refreshing.</summary>
    public void SetCurrent(T value) => Current = value;

    /// <summary>
    /// With a predicate, shows only the accepted tabs (the current value falls back to the default when rejected);
    /// then every tab shows the current value (the current tab announces it), then every tab's show and update hooks.
    /// </summary>
    public void Refresh(Func<T, bool>? visible = null)
    {
        if (visible is not null)
        {
            foreach (var tab in _tabs) tab.GameObject.SetActive(visible(tab.value));
            _grid.Reposition();
            if (!visible(Current)) Current = default!;
        }
        foreach (var tab in _tabs) tab.ShowSelected(Current);
        foreach (var tab in _tabs) tab.OnShow();
        OnRefreshed();
        foreach (var tab in _tabs) tab.OnUpdateData();
    }

    protected virtual void OnRefreshed() { }

    /// <summary>Records the value as current and runs every entry's callback for it.</summary>
    public void OnSelect(T value)
    {
        Current = value;
        var hash = EqualityComparer<T>.Default.GetHashCode(value!);
        foreach (var entry in _entries)
        {
            if (EqualityComparer<T>.Default.GetHashCode(entry.Type!) == hash) entry.Callback(value);
        }
    }
}

public static class TabTemplates
{
    /// <summary>A tab button: background, a divider shown while off, a toggle, a marker and the caption.</summary>
    public static GameObject TabButton(string name, int width, int height)
    {
        var root = UiKit.Root(name);
        var cache = root.AddComponent<Cache>();
        var bg = UiKit.Sprite(root, "Background", "bg_4", width, height, 2);
        cache.background = bg;
        root.AddComponent<UIBoxCollider>().Size = new Vector3(width, height, 0);
        UIEventListener.Get(root);
        var divider = UiKit.Sprite(root, "Divider", "white", 2, height - 16, 3, width / 2f, 0, UISpriteType.Simple);
        divider.Color = new Color(1, 1, 1, 0.2f);
        cache.wgDeactive = divider.GameObject;
        divider.GameObject.SetActive(false);
        var marker = UiKit.Sprite(root, "Notify", "icon_notify", 22, 22, 6, width / 2f - 14, height / 2f - 12, UISpriteType.Simple);
        marker.GameObject.SetActive(false);
        cache.notify = marker.GameObject;
        UiKit.Label(root, "Label", string.Empty, UIStyle.BodySize, 4, 0, 0, width - 20, height - 10);
        cache.toggle = root.AddComponent<UIToggle>();
        return root;
    }
}
