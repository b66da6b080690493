using KV.Feature.SW;
using KV.Core.Resources;
using KV.Feature.TT;

namespace KV.Feature.E;

/// <summary>
/// The recycle screen: on the right every piece that may be recycled (locked ones shown with their lock), on the
/// left the chosen pieces, what recycling them yields and the recycle and select-all buttons.
/// </summary>
public class RecyclePopup : BasePopup
{
    public RecycleInventoryView? inventory;
    public GameObject? wg_empty;
    public RecycleLeftContainer? left;
    public ResourcesView? resourcesView;
    public RecycleMaterialInventoryView? materials;

    public MainCharacterData? MainCharacterData => Lookup<MainCharacterData>();
    public ConfigManager? ConfigManager => Lookup<ConfigManager>();

    private T? Lookup<T>() where T : class =>
        Context?.InjectionBinder is { } binder && binder.TryGetInstance<T>(out var value) ? value : null;

    /// <summary>The filter of this show: everything is accepted.</summary>
    public EquipmentFilter Filter { get; private set; } = new();

    public override bool EnableBack() => true;

    protected override void OnShowPopup<T>(T parameter)
    {
        GameObject.SetActive(true);
        Filter = new EquipmentFilter().ResetToAll(ConfigManager);
        if (MainCharacterData is { } hero) resourcesView?.ShowResources(hero, [ResourceType.Fragment, ResourceType.Dust, ResourceType.Gold]);
        resourcesView?.GameObject.SetLayerRecursively(GameObject.Layer);
        if (inventory is not null)
        {
            inventory.OnPick = OnPieceTapped;
            inventory.OnLockedTap = _ => Dispatch<ShowTooltipPopupSignal>()?.Dispatch(new ShowTooltipParameter(LocalizedTerms.Resolve("RECYCLE_CLICK_EQUIPMENT_LOCKED"), false));
        }
        left?.Show();
        RefreshList();
    }

    private TSignal? Dispatch<TSignal>() where TSignal : class => Lookup<TSignal>();

    /// <summary>The pieces that may be recycled: unlocked before locked, lower rarities first, then the default order.</summary>
    public void RefreshList()
    {
        if (MainCharacterData is not { } hero || ConfigManager is not { } config || inventory is null) return;
        var selection = Lookup<RecycleSelection>();
        var list = hero.InventoryData.Query(CollectType.Equipment,
            new EquipmentComparer(EquipmentUtilities.CharacterOf(hero), config, new RecycleOrder(hero)),
            new RecycleFilter(Filter, hero, config, includeLocked: true));
        inventory.Hero = hero;
        inventory.Config = config;
        inventory.IsMarked = piece => selection?.IsSelected(piece) == true;
        inventory.Show(list);
        // Every listed piece counts as seen, also those further down the list than the cells shown.
        if (Lookup<GlobalData>() is { } session)
            foreach (var piece in inventory.Listed) session.RemoveRecentItem(piece);
        wg_empty?.SetActive(list.Count == 0);
        materials?.Show(RecycleMaterialInventoryView.Materials(hero));
    }

    /// <summary>A tap chooses an unchosen piece and takes back a chosen one; a locked piece does nothing.</summary>
    public void OnPieceTapped(EquipmentCollectData piece)
    {
        if (MainCharacterData is not { } hero || EquipmentUtilities.IsLocked(piece, hero)) return;
        if (Lookup<RecycleSelection>()?.IsSelected(piece) == true) Lookup<DeselectRecycleItemSignal>()?.Dispatch(piece);
        else Lookup<SelectRecycleItemSignal>()?.Dispatch(piece);
    }

    /// <summary>Unlocked pieces (key 1) before locked ones (key 99), then the lower rarity.</summary>
    private sealed class RecycleOrder(MainCharacterData hero) : ICollectComparer
    {
        public int Compare(ICollectable a, ICollectable b)
        {
            if (a is not EquipmentCollectData x || b is not EquipmentCollectData y) return 0;
            var r = Key(x).CompareTo(Key(y));
            return r != 0 ? r : x.EquipmentConfigId.Rarity.CompareTo(y.EquipmentConfigId.Rarity);
        }

        private int Key(EquipmentCollectData item) => EquipmentUtilities.IsLocked(item, hero) ? 99 : 1;
    }
}

/// <summary>The recycle screen's left side: the count, the chosen pieces, the yield and the two buttons.</summary>
public sealed class RecycleLeftContainer : View
{
    public RecyclePopup? popup;

    public UILabel? lb_count;
    public RecycleItemSelectedInventoryView? chosen;
    public readonly RecycleMaterialRowView?[] rewardRows = new RecycleMaterialRowView?[3];
    public UISprite? btn_recycle;
    public UISprite? btn_selectAll;

    /// <summary>The yield of the selection now: fragments, dust, gold.</summary>
    public RecycleRewardAmounts Yield { get; private set; } = new();

    private T? Lookup<T>() where T : class =>
        popup?.Context?.InjectionBinder is { } binder && binder.TryGetInstance<T>(out var value) ? value : null;

    public void Show()
    {
        GameObject.SetActive(true);
        ShowRecycleSummary();
    }

    public void ShowRecycleSummary()
    {
        if (Lookup<RecycleSelection>() is not { } selection || Lookup<MainCharacterData>() is not { } hero || Lookup<ConfigManager>() is not { } config) return;
        selection.CharacterData ??= hero;
        if (lb_count is not null)
            lb_count.Text = string.Format(CultureInfo.InvariantCulture, LocalizedTerms.Resolve("RECYCLE_SELECTION"), selection.Count);
        if (chosen is not null)
        {
            chosen.Hero = hero;
            chosen.Config = config;
            chosen.OnPick = piece =>
            {
                if (selection.IsSelected(piece)) Lookup<DeselectRecycleItemSignal>()?.Dispatch(piece);
            };
            chosen.ShowItems(selection.Items);
        }
        Yield = selection.GetRecycleReward(EquipmentUtilities.CharacterOf(hero), config);
        Row(0, new FragmentRewardLogic(Yield.Fragment), hero, config);
        Row(1, new DustRewardLogic(Yield.Dust), hero, config);
        Row(2, new GoldRewardLogic(Yield.Gold), hero, config);
    }

    private void Row(int index, AbsRewardLogic reward, MainCharacterData hero, ConfigManager config) => rewardRows[index]?.Show(reward, hero, config);

    public void OnRecycle() => Lookup<RecycleSignal>()?.Dispatch();

    /// <summary>
    /// Chooses every piece the filter accepts that is neither worn nor locked, in place of the choice so far.
    /// </summary>
    public void SelectAllMatching(EquipmentFilter filter)
    {
        if (Lookup<RecycleSelection>() is not { } selection || Lookup<MainCharacterData>() is not { } hero || Lookup<ConfigManager>() is not { } config) return;
        selection.Reset();
        foreach (var entry in hero.InventoryData.Query(CollectType.Equipment, new EquipmentComparer(EquipmentUtilities.CharacterOf(hero), config, null),
                     new RecycleFilter(filter, hero, config, includeLocked: false)))
            selection.Select((EquipmentCollectData)entry);
        Lookup<RecycleSelectionChangedSignal>()?.Dispatch();
    }

    /// <summary>
    /// The select-all button: opens the rarity filter; its confirm chooses every unworn, unlocked piece of a ticked rarity.
    /// </summary>
    public void OnSelectAll() =>
        Lookup<ShowFilterPopupSignal>()?.Dispatch(new ShowSelectionPopupParameter(LocalizedTerms.Resolve("SELECT_ALL"), SelectAllMatching));

    protected override void OnDisable()
    {
        base.OnDisable();
        Lookup<RecycleSelection>()?.Reset();
    }
}

/// <summary>Rebuilds the recycle screen's list after a recycle.</summary>
public sealed class RecyclePopupMediator : Mediator
{
    [Inject] public RecyclePopup View { get; set; } = null!;
    [Inject] public EquipmentRecycledSignal EquipmentRecycledSignal { get; set; } = null!;

    public override void OnRegister() => Listen(EquipmentRecycledSignal, OnRecycled);

    private void OnRecycled()
    {
        if (IsAlive(this) && IsAlive(View) && View.GameObject.ActiveSelf) View.RefreshList();
    }
}

/// <summary>Shows the chosen pieces and their yield again whenever the recycle choice changes.</summary>
public sealed class RecycleLeftContainerMediator : Mediator
{
    [Inject] public RecycleLeftContainer View { get; set; } = null!;
    [Inject] public RecycleSelectionChangedSignal RecycleSelectionChangedSignal { get; set; } = null!;

    public override void OnRegister() => Listen(RecycleSelectionChangedSignal, OnChanged);

    private void OnChanged()
    {
        if (IsAlive(this) && IsAlive(View) && View.GameObject.ActiveInHierarchy) View.ShowRecycleSummary();
    }
}

/// <summary>One reward of recycling the selection: its icon, its name and the amount ("- -" when there is none).</summary>
public sealed class RecycleMaterialRowView : Behaviour
{
    public const int IconHeight = 32;

    public UISprite? sp_icon;
    public UILabel? lb_name;
    public UILabel? lb_amount;

    public void Show(AbsRewardLogic reward, MainCharacterData hero, ConfigManager config)
    {
        var visual = reward.RewardVisualInfo(hero, config);
        AtlasIconSpec.ApplyIcon(sp_icon, new AtlasIconSpec(visual.IconName(), visual.IconAtlasName(), IconHeight));
        if (lb_name is not null) lb_name.Text = visual.Name();
        var quantity = reward.Quantity();
        if (lb_amount is not null) lb_amount.Text = quantity < 1 ? "- -" : RewardTexts.FormatAmount(quantity);
    }
}

/// <summary>
/// The recycle materials the player owns (equipment fragments, dust, gold) as item cells; the recycle screen shows
/// them under its list, so a recycle's gain shows where it goes.
/// </summary>
public sealed class RecycleMaterialInventoryView : InventoryView
{
    public const int RowHeight = 106;
    private readonly RecycleMaterialAdapter _layout = new();

    public override InventoryGridLayout ItemProvider() => _layout;
    public override float Scale() => 1.15f;

    public override void OnDataSet(List<ICollectable> list) { }

    /// <summary>What the list shows of the player: the fragment and dust stocks and the gold, in that order.</summary>
    public static List<ICollectable> Materials(MainCharacterData hero) =>
        [hero.InventoryData.FragmentStock, hero.InventoryData.DustStock, new GoldCollectData((int)hero.Gold.Value)];

    private sealed class RecycleMaterialAdapter : InventoryGridLayout
    {
        public override int CellSize() => RowHeight;
        public override string CellTemplatePath() => UiPaths.ItemView;

        public override InventItemView CreateCellView(GameObject cell)
        {
            // The row's own pieces take the list's layer, so its camera draws them.
            if (cell.Transform.Parent is { } row) cell.SetLayerRecursively(row.GameObject.Layer);
            var view = cell.GetComponent<EquipmentReycleMaterialView>() ?? cell.AddComponent<EquipmentReycleMaterialView>();
            view.InitCell();
            return view;
        }
    }
}

/// <summary>One recycle material of the list: fragments, dust or gold; any other item hides the cell.</summary>
public sealed class EquipmentReycleMaterialView : InventItemView
{
    [Inject] public MainCharacterData? CharacterData { get; set; }
    [Inject] public ConfigManager? ConfigManager { get; set; }

    public ItemView? itemView;

    public override void InitCell()
    {
        itemView = GameObject.GetComponent<ItemView>();
        itemView?.DisableClick();
    }

    public override void OnSetItem(ICollectable item)
    {
        var material = item is FragmentStock or DustStock || item.CollectType == CollectType.Gold;
        if (!material || itemView is null || CharacterData is null || ConfigManager is null)
        {
            Hide();
            return;
        }
        itemView.ShowCollected(item, CharacterData, ConfigManager);
    }
}
