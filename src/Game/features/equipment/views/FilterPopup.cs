using KV.Core.Prefs;
using KV.Core.Resources;

namespace KV.Feature.E;

/// <summary>
/// A tickable box holding one value: a name, a check mark and a tap area. Ticking calls <see cref="onChecked"/>,
/// unticking <see cref="onUnchecked"/>; <see cref="Clear"/> unticks quietly.
/// </summary>
public abstract class AbsBox<T> : Behaviour where T : struct
{
    private static readonly Action<T> Nothing = _ => { };

    public T value;
    public UILabel? lb_name;
    public UISprite? sp_check;
    public GameObject? btn_box;
    public Action<T> onChecked = Nothing;
    public Action<T> onUnchecked = Nothing;
    public bool isChecked;

    protected override void Awake()
    {
        base.Awake();
        sp_check?.GameObject.SetActive(false);
        if (btn_box is not null) UIEventListener.Get(btn_box).OnClick += _ => Toggle();
    }

    public virtual void SetValue(T v)
    {
        if (lb_name is not null) lb_name.Text = GetText(v);
        value = v;
    }

    public abstract string GetText(T v);

    public void Toggle()
    {
        if (isChecked) onUnchecked(value);
        else onChecked(value);
        isChecked = !isChecked;
        sp_check?.GameObject.SetActive(isChecked);
    }

    public void Clear()
    {
        isChecked = false;
        sp_check?.GameObject.SetActive(false);
    }
}

/// <summary>A rarity's box, named by the rarity's localised name.</summary>
public sealed class EquipmentFilterRarityBox : AbsBox<Rarity>
{
    public override string GetText(Rarity v) => LocalizedTerms.Resolve(v.ToString().ToUpperInvariant());
}

/// <summary>A category's box, named by the category's localised name.</summary>
public sealed class EquipmentFilterCategoryBox : AbsBox<EquipmentCategory>
{
    public override string GetText(EquipmentCategory v) => LocalizedTerms.Resolve(v.ToString().ToUpperInvariant());
}

/// <summary>A set element's box: its localised name and the element's set icon (none for every element at once).</summary>
public sealed class EquipmentFilterSetBox : AbsBox<SetElementFilter>
{
    public UISprite? sp_element;
    public UITable? table_box;

    public override string GetText(SetElementFilter v) => LocalizedTerms.Resolve(v.ToString().ToUpperInvariant());

    public override void SetValue(SetElementFilter v)
    {
        base.SetValue(v);
        var element = ElementOf(v);
        if (sp_element is not null)
        {
            sp_element.GameObject.SetActive(element != EquipmentSetType.Invalid);
            if (element != EquipmentSetType.Invalid) EquipmentUtilities.ShowSetIcon(sp_element, element);
        }
        table_box?.Reposition();
    }

    /// <summary>The set element of the same name; every element at once has none.</summary>
    public static EquipmentSetType ElementOf(SetElementFilter v) =>
        v != SetElementFilter.All && Enum.TryParse<EquipmentSetType>(v.ToString(), out var element) ? element : EquipmentSetType.Invalid;
}

/// <summary>What a selection popup opens with: its title and what to do with the chosen filter.</summary>
public sealed class ShowSelectionPopupParameter(string title, Action<EquipmentFilter>? onSelect) : PopupParameter
{
    public string Title { get; } = title;
    public Action<EquipmentFilter>? OnSelect { get; } = onSelect;
}

/// <summary>The filter the recycle screen's select-all last confirmed, kept in the preferences.</summary>
public static class SavedEquipmentFilter
{
    /// <summary>What is ticked before anything was confirmed: weapons, the two lowest rarities, every element.</summary>
    public static EquipmentFilter Default() => new()
    {
        categories = [EquipmentCategory.Weapon],
        rarities = [Rarity.Common, Rarity.Magic],
        elements = [SetElementFilter.All],
    };

    /// <summary>The stored filter; a missing or empty text gives the default, an unreadable one is logged and gives the default.</summary>
    public static EquipmentFilter Read()
    {
        var text = GamePrefs.HasKey(GamePrefs.EQUIPMENT_FILTER) ? GamePrefs.GetString(GamePrefs.EQUIPMENT_FILTER) : string.Empty;
        if (string.IsNullOrEmpty(text)) return Default();
        try
        {
            var filter = JsonMapper.Default.Deserialize<EquipmentFilter>(text) ?? throw new FormatException("the stored equipment filter is empty");
            filter.categories ??= new();
            filter.rarities ??= new();
            filter.elements ??= new();
            return filter;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return Default();
        }
    }

    public static void Write(EquipmentFilter filter) =>
        GamePrefs.SetString(GamePrefs.EQUIPMENT_FILTER, JsonMapper.Default.Serialize(filter, pretty: false, typeHints: false));
}

/// <summary>
/// Lets the player tick rarities and hands the ticked ones, as a filter, to the opener on confirm. Opening ticks
/// what was last confirmed; closing without confirming forgets the changes.
/// </summary>
public sealed class FilterPopup : BasePopup
{
    public UILabel? lb_title;
    public UIGrid? grid_rarities;
    public GameObject? wg_confirm;
    public GameObject? btn_close;
    public GameObject? btn_back;
    public GameObject? btn_confirm;
    public readonly List<EquipmentFilterRarityBox> rarityBoxes = new();
    public List<Rarity> selectedRarities = new();
    public ShowSelectionPopupParameter? parameter;

    public ConfigManager? configManager => Context?.InjectionBinder is { } binder && binder.TryGetInstance<ConfigManager>(out var c) ? c : null;

    public override bool EnableBack() => true;

    /// <summary>Wires the buttons; the close buttons play their own sound.</summary>
    public void Wire()
    {
        foreach (var close in new[] { btn_close, btn_back })
        {
            if (close is null) continue;
            KV.Core.GameUtils.AddManualSound(close);
            UIEventListener.Get(close).OnClick += _ => OnCloseButton();
        }
        if (btn_confirm is not null) UIEventListener.Get(btn_confirm).OnClick += _ => Select();
    }

    protected override void OnShowPopup<T>(T p)
    {
        if (rarityBoxes.Count == 0) CreateBoxes();
        parameter = p as ShowSelectionPopupParameter;
        if (lb_title is not null) lb_title.Text = parameter?.Title ?? string.Empty;
        Clear();
        var saved = SavedEquipmentFilter.Read();
        foreach (var box in rarityBoxes)
        {
            if (saved.rarities.Contains(box.value)) box.Toggle();
        }
    }

    private void CreateBoxes()
    {
        if (grid_rarities is null || AssetLoader.GetTemplate(UiPaths.EquipmentFilterRarityBox) is not { } template) return;
        var top = configManager is { } config ? EquipmentUtilities.GetMaxRarity(config) : Rarity.Common;
        for (var r = EquipmentUtilities.GetMinRarity(); r <= top; r++)
        {
            var box = UiTree.AddChild(grid_rarities.GameObject, template).GetComponent<EquipmentFilterRarityBox>();
            if (box is null) continue;
            box.GameObject.SetLayerRecursively(grid_rarities.GameObject.Layer);
            box.onChecked = OnRarityChecked;
            box.onUnchecked = OnRarityUnchecked;
            box.SetValue(r);
            rarityBoxes.Add(box);
        }
        grid_rarities.Reposition();
        Clear();
    }

    private void Clear()
    {
        selectedRarities = new List<Rarity>();
        foreach (var box in rarityBoxes) box.Clear();
    }

    public void OnRarityChecked(Rarity r)
    {
        if (!selectedRarities.Contains(r)) selectedRarities.Add(r);
    }

    public void OnRarityUnchecked(Rarity r) => selectedRarities.Remove(r);

    /// <summary>Stores the ticked rarities, closes, and hands the filter to the opener.</summary>
    public void Select()
    {
        var filter = new EquipmentFilter { rarities = selectedRarities };
        SavedEquipmentFilter.Write(filter);
        Close();
        parameter?.OnSelect?.Invoke(filter);
    }
}

/// <summary>Opens the rarity filter with its title and callback.</summary>
public sealed class ShowFilterPopupSignal : Signal<ShowSelectionPopupParameter>;

public sealed class ShowFilterPopupCmd : ShowPopupCmd<FilterPopup, ShowSelectionPopupParameter>
{
    public override UiLayer GetCamera() => UiLayer.UI_2;
    public override string GetAssetPath() => UiPaths.EquipmentFilterPopup;
}
