using KV.Core.Resources;

namespace KV.Feature.E;

/// <summary>
/// Fills one material slot of an evolution: lists every owned piece that may serve as the item's material and is
/// not already among the materials given, and hands the chosen list back when confirmed. Closing it hands nothing back.
/// </summary>
public class SelectMaterialToEvolvePopup : BasePopup
{
    /// <summary>The popup made last; the material cells read the choice through it.</summary>
    public static SelectMaterialToEvolvePopup? Instance { get; private set; }

    public SelectMaterialInventory? inventory;
    public GameObject? confirmAnchor;
    public GameObject? closeA;
    public GameObject? closeB;
    public GameObject? wg_empty;

    /// <summary>The confirm button made from its template when the popup is created.</summary>
    public GameObject? ConfirmButton { get; private set; }

    public ShowSelectMaterialToEvolvePopupParameter? Parameter { get; private set; }

    /// <summary>The chosen materials, by slot (compared by identity).</summary>
    public List<EquipmentCollectData> Chosen { get; private set; } = new();

    private T? Lookup<T>() where T : class =>
        Context?.InjectionBinder is { } binder && binder.TryGetInstance<T>(out var value) ? value : null;

    protected override void Awake()
    {
        base.Awake();
        Instance = this;
        if (confirmAnchor is not null)
        {
            ConfirmButton = AssetLoader.InstantiateFromPath(confirmAnchor, UiPaths.ButtonWithLabelActive, keepTemplateScale: true);
            if (ConfirmButton.Transform.Find("Label")?.GameObject.GetComponent<UILabel>() is { } label) label.Text = LocalizedTerms.Resolve("BTN_CONFIRM");
            UIEventListener.Get(ConfirmButton).OnClick += _ => OnConfirm();
        }
        foreach (var close in new[] { closeA, closeB })
        {
            if (close is not null) UIEventListener.Get(close).OnClick += _ => OnCloseButton();
        }
    }

    public override bool EnableBack() => true;

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not ShowSelectMaterialToEvolvePopupParameter p) return;
        Parameter = p;
        Chosen = p.Materials.ToList();
        if (Lookup<MainCharacterData>() is not { } hero || Lookup<ConfigManager>() is not { } config) return;
        var filter = new EvolveSlotMaterialFilter(p.Target, p.Materials, hero);
        var list = hero.InventoryData.Query(CollectType.Equipment, new EquipmentComparer(EquipmentUtilities.CharacterOf(hero), config, null), filter);
        if (inventory is not null)
        {
            inventory.Hero = hero;
            inventory.Config = config;
            inventory.IsMarked = IsChosen;
            inventory.OnPick = Select;
            inventory.Show(list);
        }
        wg_empty?.SetActive(list.Count == 0);
    }

    /// <summary>A tap on a cell: a marked piece asks to be deselected, another one to be picked.</summary>
    public void Select(EquipmentCollectData item)
    {
        if (Context?.InjectionBinder is not { } binder) return;
        if (IsChosen(item)) binder.GetInstance<DeselectEvolveMaterialSignal>().Dispatch(item);
        else binder.GetInstance<SelectEvolveMaterialSignal>().Dispatch(item);
    }

    /// <summary>The piece fills the slot being chosen: it replaces the material there, or joins the list while there is room.</summary>
    public void PickMaterial(EquipmentCollectData item)
    {
        if (Parameter is not { } p) return;
        if (p.SlotIndex >= 0 && p.SlotIndex < Chosen.Count) Chosen[p.SlotIndex] = item;
        else if (Chosen.Count < p.MaxCount) Chosen.Add(item);
        else return;
        Lookup<EvolveMaterialsChangedSignal>()?.Dispatch();
    }

    public bool IsChosen(EquipmentCollectData item) => Chosen.Any(c => ReferenceEquals(c, item));

    /// <summary>The choice goes back to the caller, then the popup closes.</summary>
    public void OnConfirm()
    {
        Parameter?.OnConfirm(Chosen.ToList());
        Close();
    }
}

/// <summary>Pieces that may evolve the target and are not among the materials already given.</summary>
public sealed class EvolveSlotMaterialFilter(EquipmentCollectData target, IReadOnlyList<EquipmentCollectData> given, MainCharacterData hero) : ICollectFilter
{
    public bool IsSuitableConditions(ICollectable entry) =>
        entry is EquipmentCollectData piece && EquipmentUtilities.IsEvolveMaterial(piece, target, hero) && !given.Any(g => ReferenceEquals(g, piece));
}

/// <summary>The pieces that may fill the slot, four to a row.</summary>
public sealed class SelectMaterialInventory : EquipmentPickView
{
    public override int Columns => 4;
    public override bool ShowsArrow => true;
    public override Type CellClass => typeof(SelectMaterialInventoryItemView);
}

/// <summary>A piece that may fill the slot: its chosen mark follows the choice.</summary>
public sealed class SelectMaterialInventoryItemView : EquipmentPickCell;

/// <summary>Lays a candidate's chosen mark again whenever the chosen materials change.</summary>
public sealed class SelectMaterialInventoryItemMediator : Mediator
{
    [Inject] public SelectMaterialInventoryItemView View { get; set; } = null!;
    [Inject] public EvolveMaterialsChangedSignal EvolveMaterialsChangedSignal { get; set; } = null!;

    public override void OnRegister() => Listen(EvolveMaterialsChangedSignal, OnChanged);

    private void OnChanged()
    {
        if (IsAlive(this) && IsAlive(View)) View.RefreshShownOverlays();
    }
}

/// <summary>Picks the piece a cell asks for; a deselect request changes nothing here.</summary>
public sealed class SelectMaterialToEvolvePopupMediator : Mediator
{
    [Inject] public SelectMaterialToEvolvePopup View { get; set; } = null!;
    [Inject] public SelectEvolveMaterialSignal SelectEvolveMaterialSignal { get; set; } = null!;
    [Inject] public DeselectEvolveMaterialSignal DeselectEvolveMaterialSignal { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(SelectEvolveMaterialSignal, OnSelect);
        Listen(DeselectEvolveMaterialSignal, OnDeselect);
    }

    private bool Showing => IsAlive(this) && IsAlive(View) && View.GameObject.ActiveInHierarchy;

    private void OnSelect(EquipmentCollectData item)
    {
        if (Showing) View.PickMaterial(item);
    }

    private static void OnDeselect(EquipmentCollectData item) { }
}

/// <summary>Which item's material slot is filled, the materials chosen so far, the slot, the most materials and who takes the result.</summary>
public sealed class ShowSelectMaterialToEvolvePopupParameter(EquipmentCollectData target, List<EquipmentCollectData> materials, int slotIndex,
    int maxCount, Action<List<EquipmentCollectData>> onConfirm) : PopupParameter
{
    public EquipmentCollectData Target { get; } = target;
    public List<EquipmentCollectData> Materials { get; } = materials;
    public int SlotIndex { get; } = slotIndex;
    public int MaxCount { get; } = maxCount;
    public Action<List<EquipmentCollectData>> OnConfirm { get; } = onConfirm;
}

public sealed class ShowSelectMaterialToEvolvePopupSignal : Signal<ShowSelectMaterialToEvolvePopupParameter>;

/// <summary>Opens the evolve material choice over the power-up screen.</summary>
public sealed class ShowSelectMaterialToEvolvePopupCmd : ShowPopupCmd<SelectMaterialToEvolvePopup, ShowSelectMaterialToEvolvePopupParameter>
{
    public override UiLayer GetCamera() => UiLayer.UI_2;
    public override string GetAssetPath() => UiPaths.SelectMaterialToEvolvePopup;
}
