using KV.Core.Gameplay;
using KV.Core.Resources;
using KV.Core.UI;
using KV.Feature.E;
using KV.Feature.SW;
using KV.Feature.TT;

namespace KV.Feature.IF;

/// <summary>
/// The set filter over the equipment screen's list: a caption that opens a drop-down of the hero's sets, each with
/// how many unworn pieces of it the player owns; choosing a set hands it to the screen, which lists its pieces.
/// </summary>
public sealed class Filter : View
{
    /// <summary>How far above the list the filter's frame reaches.</summary>
    public const int FrameHeight = 70;

    private static readonly Action<EquipmentSetConfig> DoNothing = static _ => { };

    public UIWidget? frame;
    public UIWidget? rowWidth;
    public UILabel? title;
    public UIScrollView? scrollView;
    public UIGrid? grid;
    public GameObject? list;
    public GameObject? btn_filter;
    public GameObject? empty;

    public InventoryView? InventoryView { get; private set; }
    public Action<EquipmentSetConfig> OnSetSelectedCallback { get; private set; } = DoNothing;
    public List<FilterRow> Rows { get; } = new();
    public EquipmentSetConfig? SelectedSet { get; private set; }
    public bool Dirty { get; private set; } = true;

    public bool ListOpen => list is { ActiveSelf: true };

    private MainCharacterData? Player => Lookup<MainCharacterData>();
    private ConfigManager? Config => Lookup<ConfigManager>();

    private T? Lookup<T>() where T : class =>
        Context?.InjectionBinder is { } binder && binder.TryGetInstance<T>(out var value) ? value : null;

    protected override void Awake()
    {
        base.Awake();
        if (btn_filter is not null) ButtonDetector.GetOrAdd(btn_filter).onClick.Add(_ => OnFilterButton());
    }

    protected override void OnDisable()
    {
        SelectedSet = null;
        Dirty = true;
        base.OnDisable();
    }

    /// <summary>Belongs to <paramref name="view"/>: the frame spans the list's width in a band along its top edge.</summary>
    public void Setup(InventoryView view, Action<EquipmentSetConfig> onSetSelected)
    {
        InventoryView = view;
        OnSetSelectedCallback = onSetSelected;
        if (view.scrollView is not { } scroll) return;
        // The drop-down draws and takes taps above the list, wherever the screen's panels were raised to.
        var panels = GameObject.GetComponentsInChildren<UIPanel>(true);
        var lowest = panels.Count == 0 ? 0 : panels.Min(p => p.Depth);
        foreach (var panel in panels) panel.Depth += scroll.Panel.Depth + 1 - lowest;
        if (frame is null) return;
        var clip = scroll.Panel.BaseClipRegion;
        var listPosition = scroll.Transform.LocalPosition;
        frame.Width = (int)clip.Z;
        frame.Height = FrameHeight;
        frame.Transform.LocalPosition = new System.Numerics.Vector3(listPosition.X + clip.X, listPosition.Y + clip.Y + clip.W / 2f + FrameHeight / 2f, 0);
    }

    /// <summary>The sets with how many unworn pieces of each the player owns: owned sets first, then the others at 0.</summary>
    public List<(EquipmentSetConfig Set, int Count)> CountSets()
    {
        var result = new List<(EquipmentSetConfig Set, int Count)>();
        if (Player is not { } hero || Config is not { } config) return result;
        var character = EquipmentUtilities.CharacterOf(hero);
        var at = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var item in hero.ItemStorage.Equipments)
        {
            if (EquipmentUtilities.IsEquipped(item, hero)) continue;
            if (EquipmentUtilities.FindEquipmentSet(item.EquipmentConfigId, character, config) is not { } set || set.Pieces().Count <= 1) continue;
            if (at.TryGetValue(set.Name, out var index)) result[index] = (result[index].Set, result[index].Count + 1);
            else
            {
                at[set.Name] = result.Count;
                result.Add((set, 1));
            }
        }
        foreach (var set in Catalogue())
        {
            if (!at.ContainsKey(set.Name)) result.Add((set, 0));
        }
        return result;
    }

    private List<EquipmentSetConfig> Catalogue() =>
        Player is { } hero && Config is { } config
            ? EquipmentUtilities.GetStatConfig(EquipmentUtilities.CharacterOf(hero), config).MultiPieceSets()
            : new List<EquipmentSetConfig>();

    public void BuildRows()
    {
        if (Rows.Count > 0 || grid is null) return;
        foreach (var _ in Catalogue())
        {
            var row = AssetLoader.InstantiateFromPath(grid.GameObject, UiPaths.InventoryFilterRowView, keepTemplateScale: true).GetComponent<FilterRow>();
            if (row is null) continue;
            row.Setup(rowWidth?.Width ?? 0, OnSetSelected);
            Rows.Add(row);
        }
        grid.Reposition();
        foreach (var row in Rows) row.Hide();
    }

    public void FillRows()
    {
        var counts = CountSets();
        Order(counts);
        for (var i = 0; i < Rows.Count; i++)
        {
            if (i < counts.Count) Rows[i].Show(counts[i].Set, counts[i].Count, ReferenceEquals(counts[i].Set, SelectedSet));
            else Rows[i].Hide();
        }
    }

    /// <summary>Most pieces first; of sets with as many, the higher id first.</summary>
    public static void Order(List<(EquipmentSetConfig Set, int Count)> counts) =>
        counts.Sort((a, b) => a.Count != b.Count ? b.Count.CompareTo(a.Count) : b.Set.id.CompareTo(a.Set.id));

    public void OpenList()
    {
        // Shown first: the scroll view measures only rows that are shown, so it starts at the top of the filled rows.
        list?.SetActive(true);
        FillRows();
        grid?.Reposition();
        scrollView?.ResetPosition();
        InventoryView?.wrap?.GameObject.SetActive(false);
    }

    public void Show()
    {
        GameObject.SetActive(true);
        BuildRows();
        if (Dirty)
        {
            var counts = CountSets();
            empty?.SetActive(counts.Count == 0);
            if (counts.Count > 0) OpenList();
        }
        if (title is not null)
        {
            title.Text = SelectedSet is { } set
                ? LocalizedTerms.Resolve("SET_FILTER") + " / " + LocalizedTerms.Resolve(set.Name)
                : LocalizedTerms.Resolve("SELECT_SET");
        }
        Dirty = false;
    }

    public void Hide()
    {
        GameObject.SetActive(false);
        SelectedSet = null;
    }

    public void OnFilterButton()
    {
        if (ListOpen) return;
        if (CountSets().Count > 0) OpenList();
        else FilterRow.NoPieces(this);
    }

    public void OnSetSelected(EquipmentSetConfig set)
    {
        SelectedSet = set;
        OnSetSelectedCallback(set);
        list?.SetActive(false);
    }
}

/// <summary>One set of the filter's drop-down: its name and how many unworn pieces the player owns, greyed at none.</summary>
public sealed class FilterRow : View
{
    public UIWidget? background;
    public GameObject? selectedMark;
    public UILabel? lb_name;
    public UILabel? lb_count;

    public Action<EquipmentSetConfig>? OnClick { get; private set; }
    public EquipmentSetConfig? Set { get; private set; }
    public int count;

    protected override void Awake()
    {
        base.Awake();
        ButtonDetector.GetOrAdd(GameObject).onClick.Add(_ => Clicked());
    }

    public void Setup(int width, Action<EquipmentSetConfig> onClick)
    {
        if (background is not null) background.Width = width;
        OnClick = onClick;
    }

    public void Show(EquipmentSetConfig set, int pieces, bool selected)
    {
        GameObject.SetActive(true);
        Set = set;
        count = pieces;
        var style = pieces < 1 ? TextColorStyle.Disable : TextColorStyle.Default;
        if (lb_name is not null)
        {
            lb_name.Text = LocalizedTerms.Resolve(set.Name);
            TextColor.Apply(lb_name, style);
        }
        if (lb_count is not null)
        {
            lb_count.Text = pieces.ToString(CultureInfo.InvariantCulture);
            TextColor.Apply(lb_count, style);
        }
        selectedMark?.SetActive(selected);
    }

    public void Hide() => GameObject.SetActive(false);

    public void Clicked()
    {
        if (count > 0 && Set is not null) OnClick?.Invoke(Set);
        else NoPieces(this);
    }

    /// <summary>Tells the player they own no piece of the set.</summary>
    internal static void NoPieces(View view)
    {
        if (view.Context?.InjectionBinder is { } binder && binder.TryGetInstance<ShowTooltipPopupSignal>(out var tooltip))
            tooltip.Dispatch(new ShowTooltipParameter(LocalizedTerms.Resolve("DONT_HAVE_ANY_EQUIPMENT_OF_SET"), false));
    }
}
