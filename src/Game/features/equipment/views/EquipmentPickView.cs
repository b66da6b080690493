using KV.Feature.SW;

namespace KV.Feature.E;

/// <summary>
/// A scrolled grid of equipment cells that the player picks from: the owning screen says which cells carry the
/// chosen mark and what a tap does. The power-up material list and the recycle lists are grids of this kind.
/// </summary>
public abstract class EquipmentPickView : InventoryView
{
    public const string CellPath = "UIPrefabs/Equipment/EquipmentPickCell";

    private InventoryGridLayout? _layout;

    public MainCharacterData? Hero { get; set; }
    public ConfigManager? Config { get; set; }

    /// <summary>Whether a cell shows the chosen mark.</summary>
    public Func<EquipmentCollectData, bool> IsMarked { get; set; } = _ => false;

    /// <summary>What a tap on a cell does.</summary>
    public Action<EquipmentCollectData> OnPick { get; set; } = _ => { };

    /// <summary>Locked pieces show the lock overlay, and a tap on it runs <see cref="OnLockedTap"/> instead.</summary>
    public virtual bool ShowsLock => false;

    /// <summary>Cells show the arrow of a piece better than the worn one.</summary>
    public virtual bool ShowsArrow => false;

    public Action<EquipmentCollectData> OnLockedTap { get; set; } = _ => { };

    public abstract int Columns { get; }

    /// <summary>The class of the grid's cells, each with the mediator its screen binds to it.</summary>
    public abstract Type CellClass { get; }
    public virtual int CellSize => 110;

    /// <summary>The adapter that makes this grid's cells.</summary>
    protected virtual InventoryGridLayout CreateLayout() => new PickLayout(this);

    public override InventoryGridLayout ItemProvider() => _layout ??= CreateLayout();
    public override int LeftInset() => CellSize / 2;
    public override float Scale() => 1f;

    /// <summary>The items listed now, in order.</summary>
    public IReadOnlyList<EquipmentCollectData> Listed { get; private set; } = Array.Empty<EquipmentCollectData>();

    public override void OnDataSet(List<ICollectable> list) => Listed = list.OfType<EquipmentCollectData>().ToList();

    /// <summary>The cells that show an item now, in list order.</summary>
    public IReadOnlyList<EquipmentPickCell> ShownCells =>
        wrap?.Rows.Where(r => r.GameObject.ActiveSelf).OrderBy(r => r.RowIndex).SelectMany(r => r.Cells).OfType<EquipmentPickCell>()
            .Where(c => c.GameObject.ActiveSelf && c.Item is not null).ToList() ?? [];

    public void ShowItems(IEnumerable<EquipmentCollectData> items) => Show(items.Cast<ICollectable>().ToList());

    public class PickLayout(EquipmentPickView view) : InventoryGridLayout
    {
        public override int Columns() => view.Columns;
        public override int CellSize() => view.CellSize;
        public override string CellTemplatePath() => CellPath;

        /// <summary>The class of the cells this adapter makes.</summary>
        protected virtual Type CellClass => view.CellClass;

        public override InventItemView CreateCellView(GameObject cell)
        {
            if (cell.Transform.Parent?.GameObject is { } row) cell.SetLayerRecursively(row.Layer);
            var pick = (EquipmentPickCell)CachedWidgetTransfer.ApplyCachedWidgets(cell, CellClass);
            pick.Owner = view;
            pick.item = cell.GetComponentInChildren<ItemView>(true);
            pick.grade = cell.GetComponentInChildren<GradeView>(true);
            GameObject? Named(string name) => cell.GetComponentsInChildren<UIWidget>(true).FirstOrDefault(s => s.GameObject.Name == name)?.GameObject;
            pick.newMark = Named("NewMark");
            pick.lockMark = Named("LockMark");
            pick.chosenMark = Named("ChosenMark");
            pick.arrow = Named("UpgradeArrow");
            if (pick.item is not null) pick.item.OnClick = pick.OnTap;
            if (pick.lockMark is not null) KV.Content.Templates.UiKit.OnClick(pick.lockMark, _ => pick.OnLockTap());
            return pick;
        }
    }
}

/// <summary>One cell of a pick grid: the piece, its grade, its new, lock and chosen marks and the better-piece arrow.</summary>
public abstract class EquipmentPickCell : InventItemView
{
    public ItemView? item;
    public GradeView? grade;
    public GameObject? newMark;
    public GameObject? lockMark;
    public GameObject? chosenMark;
    public GameObject? arrow;

    public EquipmentPickView? Owner { get; set; }
    public EquipmentCollectData? Equipment => Item as EquipmentCollectData;

    public override void InitCell() { }

    public override void OnSetItem(ICollectable entry)
    {
        if (entry is not EquipmentCollectData equipment || Owner is not { Hero: { } hero, Config: { } config } owner || item is null) return;
        item.GameObject.SetActive(true);
        item.ShowReward(new EquipmentRewardLogic(equipment), hero, config);
        item.lb_grade?.GameObject.SetActive(false);
        grade?.ShowGrade(equipment.EquipmentConfigId.Grade);
        var session = owner.Context?.InjectionBinder is { } binder && binder.TryGetInstance<GlobalData>(out var g) ? g : null;
        newMark?.SetActive(owner.ShowsLock && session?.IsRecentItem(equipment) == true);
        if (owner.ShowsLock) session?.RemoveRecentItem(equipment);
        if (owner.ShowsArrow) EquipmentUtilities.ShowUpgradeArrow(arrow, equipment, hero, config);
        else arrow?.SetActive(false);
    }

    public override List<IItemOverlay> Overlay()
    {
        var list = new List<IItemOverlay>();
        if (Equipment is not { } piece || Owner is not { } owner) return list;
        if (owner.ShowsLock && lockMark is not null && owner.Hero is { } hero)
            list.Add(new MarkOverlay(lockMark, 1, () => EquipmentUtilities.IsLocked(piece, hero)));
        if (chosenMark is not null) list.Add(new MarkOverlay(chosenMark, 99, () => owner.IsMarked(piece)));
        return list;
    }

    public void OnTap()
    {
        if (Equipment is { } piece && Owner is { } owner)
        {
            if (owner.ShowsLock && owner.Hero is { } hero && EquipmentUtilities.IsLocked(piece, hero)) return;
            owner.OnPick(piece);
        }
    }

    public void OnLockTap()
    {
        if (Equipment is { } piece && Owner is { } owner) owner.OnLockedTap(piece);
    }

    /// <summary>The cell lays its marks again for the choice as it is now, while it is shown with a piece.</summary>
    public void RefreshShownOverlays()
    {
        if (IsAlive(this) && GameObject.ActiveInHierarchy && Equipment is not null) RefreshOverlays();
    }

    private sealed class MarkOverlay(GameObject mark, int priority, Func<bool> active) : IItemOverlay
    {
        public void Enable() => mark.SetActive(true);
        public void Disable() => mark.SetActive(false);
        public bool IsActive() => active();
        public int Priority() => priority;
    }
}

/// <summary>The materials a power-up may use, four to a row.</summary>
public sealed class PowerUpInventoryView : EquipmentPickView
{
    public override int Columns => 4;
    public override bool ShowsArrow => true;
    public override Type CellClass => typeof(PowerUpInventoryItemView);
}

/// <summary>A power-up material: its chosen mark follows the choice.</summary>
public sealed class PowerUpInventoryItemView : EquipmentPickCell;

/// <summary>Lays a material's chosen mark again whenever a material is chosen or taken back.</summary>
public sealed class PowerUpInventoryItemMediator : Mediator
{
    [Inject] public PowerUpInventoryItemView View { get; set; } = null!;
    [Inject] public SelectPowerUpMaterialSignal SelectPowerUpMaterialSignal { get; set; } = null!;
    [Inject] public DeselectPowerUpMaterialSignal DeselectPowerUpMaterialSignal { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(SelectPowerUpMaterialSignal, OnChoice);
        Listen(DeselectPowerUpMaterialSignal, OnChoice);
    }

    private void OnChoice(EquipmentCollectData item)
    {
        if (IsAlive(this) && IsAlive(View)) View.RefreshShownOverlays();
    }
}

/// <summary>The pieces that may be recycled, five to a row; locked ones show their lock.</summary>
public sealed class RecycleInventoryView : EquipmentPickView
{
    public override int Columns => 5;
    public override bool ShowsLock => true;
    public override Type CellClass => typeof(RecycleInventoryItemView);

    protected override InventoryGridLayout CreateLayout() => new RecycleInventoryAdapter(this);
}

/// <summary>The adapter of the recycle list: its cells are <see cref="RecycleInventoryItemView"/>s.</summary>
public sealed class RecycleInventoryAdapter(RecycleInventoryView view) : EquipmentPickView.PickLayout(view)
{
    protected override Type CellClass => typeof(RecycleInventoryItemView);
}

/// <summary>A piece that may be recycled: its lock or its chosen mark.</summary>
public sealed class RecycleInventoryItemView : EquipmentPickCell;

/// <summary>Lays a recyclable piece's marks again whenever the recycle choice changes.</summary>
public sealed class RecycleInventoryItemMediator : Mediator
{
    [Inject] public RecycleInventoryItemView View { get; set; } = null!;
    [Inject] public RecycleSelectionChangedSignal RecycleSelectionChangedSignal { get; set; } = null!;
    [Inject] public SelectRecycleItemSignal SelectRecycleItemSignal { get; set; } = null!;
    [Inject] public DeselectRecycleItemSignal DeselectRecycleItemSignal { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(RecycleSelectionChangedSignal, Redraw);
        Listen(SelectRecycleItemSignal, OnPiece);
        Listen(DeselectRecycleItemSignal, OnPiece);
    }

    private void OnPiece(EquipmentCollectData item) => Redraw();

    private void Redraw()
    {
        if (IsAlive(this) && IsAlive(View)) View.RefreshShownOverlays();
    }
}

/// <summary>The pieces chosen for recycling; a tap takes one out again.</summary>
public sealed class RecycleItemSelectedInventoryView : EquipmentPickView
{
    public override int Columns => 4;
    public override int CellSize => 104;
    public override Type CellClass => typeof(RecycleItemSelectedView);
}

/// <summary>A piece chosen for recycling.</summary>
public sealed class RecycleItemSelectedView : EquipmentPickCell;
