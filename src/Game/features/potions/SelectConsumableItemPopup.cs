/*
 * Lets the player pick which held potion kind goes into one potion slot. A template builds the
 * widgets and a grid of cells; showing the popup filters the potion stock for the slot, fills the
 * cells and dispatches a selection signal, the same one a cell tap sends. One mediator passes that
 * signal to the popup, which fills its info panel, and another uses it to light the matching cell.
 * The Equip and Unequip buttons only dispatch requests; the popup reacts when the equipped or
 * unequipped signal comes back through its mediator.
 */
using KV.Content.Templates;
using KV.Core.Resources;
using KV.Feature.E;

namespace KV.Feature.PO;

/// <summary>
/// Chooses the potion kind of one slot: the held kinds the slot accepts, in kind order, the details of the
/// selected one and Equip or Unequip. Equipping closes the popup; unequipping keeps it open.
/// </summary>
public sealed class SelectConsumableItemPopup : BasePopup
{
    /// <summary>
    /// The template places four cells to a row, so 16 makes four rows. RefreshCells walks the cells
    /// and not the list, so a seventeenth listed kind would stay in the list without a cell.
    /// </summary>
    public const int CellCount = 16;

    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public SelectConsumableItemSignal SelectConsumableItemSignal { get; set; } = null!;
    [Inject] public EquipPotionSignal EquipPotionSignal { get; set; } = null!;
    [Inject] public UnequipPotionSignal UnequipPotionSignal { get; set; } = null!;

    public UILabel? lbTitle, lbName, lbSecond, lbDesc;
    public GameObject? emptyMarker, infoPanel;
    public ItemView? largeCell;
    public readonly ItemView?[] cells = new ItemView?[CellCount];
    public readonly GameObject?[] equippedMarks = new GameObject?[CellCount];
    public UISprite? btnEquip, btnUnequip;

    private readonly PotionItem?[] _cellItems = new PotionItem?[CellCount];
    private List<PotionItem> _list = new();

    public ShowSelectConsumableItemPopupParameter? Parameter { get; private set; }
    public PotionItem? Selected { get; private set; }
    public IReadOnlyList<PotionItem> Listed => _list;

    /// <summary>
    /// Reads as slot value 0 until the first show has set Parameter.
    /// </summary>
    private PotionSlot Slot => (PotionSlot)(Parameter?.Slot ?? 0);

    public override bool EnableBack() => true;

    protected override void OnShowPopup<T>(T parameter)
    {
        // Clears the panel and the selection first, because the same popup can be shown again:
        // with an empty list nothing is dispatched below, and OnEquip must not find the potion of
        // an earlier show.
        infoPanel?.SetActive(false);
        Selected = null;
        Parameter = parameter as ShowSelectConsumableItemPopupParameter ?? new ShowSelectConsumableItemPopupParameter(0);
        var kinds = PotionUtils.KindsOfSlot(Slot, ConfigManager);
        // The list is a snapshot taken at show time; RefreshCells reuses it and does not query the
        // storage again.
        _list = MainCharacterData.ItemStorage.List(CollectType.Potion, PotionTypeComparer.Instance, PotionQuantityFilter.Instance)
            .Cast<PotionItem>().Where(p => kinds.Contains(p.GetPotionType())).ToList();
        // Has to run before the dispatch below. It gives each cell its item and activates it, and
        // the cell mediator lights only active cells; run afterwards, it would also put out the
        // new highlight.
        RefreshCells(true);
        if (_list.Count > 0)
        {
            var choice = _list[0];
            // The kind already in this slot is preselected only if at least one is left; with a
            // quantity of 0 the first listed kind stays the choice.
            if (MainCharacterData.PotionEquippedData.TryGetEquipped(Slot, out var equipped) && MainCharacterData.ItemStorage.GetPotion(equipped).GetQuantity() >= 1)
                choice = MainCharacterData.ItemStorage.GetPotion(equipped);
            // Goes through the signal instead of calling OnSelect directly, so the info panel and
            // the cell highlights are updated by the same path as a tap.
            SelectConsumableItemSignal.Dispatch(choice);
        }
        emptyMarker?.SetActive(_list.Count == 0);
        Compact(_list.Count == 0);
        // Slot1 alone gets the potion title; any other slot value gets the bomb title.
        if (lbTitle is not null) lbTitle.Text = LocalizedTerms.Resolve(Slot != PotionSlot.Slot1 ? "EQUIP_BOMB_TITLE" : "EQUIP_POTION_TITLE");
    }

    /// <summary>The size of the frame while nothing can be chosen: a small notice rather than an empty full screen.</summary>
    public const int EmptyWidth = 620, EmptyHeight = 280;

    // With nothing to choose the frame shrinks around its title, the notice and the close button.
    private void Compact(bool empty)
    {
        // Sizes are measured from the centre. The empty frame of 620 by 280 puts the close button
        // at 310 - 44 = 266 and 140 - 44 = 96, and the title at height 140 - 40 = 100.
        var width = empty ? EmptyWidth : KV.Content.Templates.PopupTemplates.MainWidth;
        var height = empty ? EmptyHeight : KV.Content.Templates.PopupTemplates.MainHeight;
        if (Transform.Find("Background")?.GameObject is { } back)
        {
            back.GetComponent<UISprite>()?.SetDimensions(width, height);
            // The collider follows the sprite, since it keeps taps on the frame from counting as
            // taps beside it; left at full size it would cover the area around the small notice.
            if (back.GetComponent<UIBoxCollider>() is { } box) box.Size = new System.Numerics.Vector3(width, height, 0);
        }
        if (Transform.Find("btn_close") is { } close) close.LocalPosition = new System.Numerics.Vector3(width / 2f - 44, height / 2f - 44, 0);
        if (lbTitle is not null) lbTitle.Transform.LocalPosition = new System.Numerics.Vector3(0, height / 2f - 40, 0);
        // Both positions are set each time, so a show with potions undoes the layout of an earlier
        // empty one; -306 is the place the template gives the marker.
        if (emptyMarker is not null) emptyMarker.Transform.LocalPosition = new System.Numerics.Vector3(empty ? 0 : -306, 0, 0);
    }

    /// <summary>
    /// Refills the cells from the current list. Pass true when the list is new; false keeps the lit
    /// cell as it is and updates quantities and equipped marks only for the same list.
    /// </summary>
    public void RefreshCells(bool resetHighlight)
    {
        for (var i = 0; i < CellCount; i++)
        {
            if (cells[i] is not { } cell) continue;
            // Cells past the end of the list are switched off, which also makes their mediators
            // ignore selections.
            if (i >= _list.Count)
            {
                _cellItems[i] = null;
                cell.GameObject.SetActive(false);
                continue;
            }
            var item = _list[i];
            _cellItems[i] = item;
            if (cell.GameObject.GetComponent<SelectConsumableItemView>() is { } view) view.Item = item;
            cell.GameObject.SetActive(true);
            cell.ShowPotion(item.GetPotionType(), item.GetQuantity(), MainCharacterData, ConfigManager);
            equippedMarks[i]?.SetActive(MainCharacterData.PotionEquippedData.IsEquipped(item.GetPotionType()));
            if (resetHighlight) cell.SetSelected(false);
        }
    }

    /// <summary>
    /// Fills the info panel for one potion. It is called for a new selection and again for the same
    /// potion after an unequip, so it must give a correct result when repeated.
    /// </summary>
    public void OnSelect(PotionItem item)
    {
        infoPanel?.SetActive(true);
        Selected = item;
        var type = item.GetPotionType();
        var reward = new PotionRewardLogic(type, item.GetQuantity());
        var info = reward.RewardVisualInfo(MainCharacterData, ConfigManager);
        if (lbName is not null) lbName.Text = info.Name();
        if (lbSecond is not null) lbSecond.Text = string.Empty;
        if (lbDesc is not null)
            lbDesc.Text = info.Desc() + "\n\n" + string.Format(CultureInfo.InvariantCulture, LocalizedTerms.Resolve("LIMIT_PER_PLAY_FORMAT"),
                PotionUtils.GetUseLimitPerRun(MainCharacterData, ConfigManager));
        if (largeCell is not null)
        {
            largeCell.ShowReward(reward, MainCharacterData, ConfigManager);
            // Comes after ShowReward so that the large cell ends up without a count, although the
            // reward was built with the held quantity.
            largeCell.SetQuantityText(string.Empty);
        }
        // Exactly one of the two buttons is shown; the template puts both at the same position.
        var equipped = MainCharacterData.PotionEquippedData.IsEquipped(type);
        btnEquip?.GameObject.SetActive(!equipped);
        btnUnequip?.GameObject.SetActive(equipped);
    }

    /// <summary>
    /// Only sends the request. The popup closes when PotionEquippedSignal arrives, so an equip that
    /// raises no such signal leaves it open.
    /// </summary>
    public void OnEquip()
    {
        if (Selected is { } item) EquipPotionSignal.Dispatch(Slot, item.GetPotionType());
    }

    /// <summary>
    /// The kind serves only for the check; the signal itself carries just the slot to empty.
    /// </summary>
    public void OnUnequip()
    {
        if (Selected is { } item && MainCharacterData.PotionEquippedData.IsEquipped(item.GetPotionType())) UnequipPotionSignal.Dispatch(Slot);
    }
}

/// <summary>One potion cell of the choice: a tap on it selects its kind.</summary>
public sealed class SelectConsumableItemView : View
{
    [Inject] public SelectConsumableItemSignal SelectConsumableItemSignal { get; set; } = null!;

    public ItemView? cell;

    /// <summary>The held kind the cell shows.</summary>
    public PotionItem? Item { get; set; }

    protected override void Awake()
    {
        base.Awake();
        cell = GameObject.GetComponent<ItemView>();
        UIEventListener.Get(GameObject).OnClick += _ =>
        {
            // Item is read at the moment of the tap, because RefreshCells assigns a new one on
            // each show while this handler is attached once.
            if (Item is { } item) SelectConsumableItemSignal?.Dispatch(item);
        };
    }
}

/// <summary>Lights the cell of the selected kind and puts out the others while the cell is shown.</summary>
public sealed class SelectConsumableItemMediator : Mediator
{
    [Inject] public SelectConsumableItemView View { get; set; } = null!;
    [Inject] public SelectConsumableItemSignal Select { get; set; } = null!;

    public override void OnRegister() => Listen(Select, OnSelect);

    private void OnSelect(PotionItem item)
    {
        // Compares collect ids rather than object references, so a different object for the same
        // kind still lights the cell.
        if (IsAlive(View) && View.GameObject.ActiveSelf && View.cell is { } cell) cell.SetSelected(View.Item?.CollectId == item.CollectId);
    }
}

/// <summary>Connects the selection popup to the potion signals while it is registered.</summary>
public sealed class SelectConsumableItemPopupMediator : Mediator
{
    [Inject] public SelectConsumableItemPopup View { get; set; } = null!;
    [Inject] public SelectConsumableItemSignal Select { get; set; } = null!;
    [Inject] public PotionEquippedSignal Equipped { get; set; } = null!;
    [Inject] public PotionUnequippedSignal Unequipped { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(Select, OnSelect);
        Listen(Equipped, OnEquipped);
        Listen(Unequipped, OnUnequipped);
    }

    /// <summary>
    /// Selection and unequip signals are ignored while the popup is inactive, itself or through a
    /// parent.
    /// </summary>
    private bool Shown => IsAlive(View) && View.GameObject.ActiveInHierarchy;

    private void OnSelect(PotionItem item)
    {
        if (Shown) View.OnSelect(item);
    }

    private void OnEquipped()
    {
        if (IsAlive(View)) View.Hide();
    }

    private void OnUnequipped()
    {
        if (!Shown) return;
        // Passing false keeps the current highlight, as no selection signal follows; OnSelect is
        // then repeated so that the Unequip button gives way to Equip.
        View.RefreshCells(false);
        if (View.Selected is { } item) View.OnSelect(item);
    }
}

/// <summary>
/// Builds the popup's object tree in code and hands the widgets to the popup's public fields.
/// </summary>
public static class SelectConsumableItemTemplates
{
    [Template(UiPaths.SelectConsumableItemPopup)]
    private static GameObject Build()
    {
        var root = UiKit.Root(nameof(SelectConsumableItemPopup));
        var popup = root.AddComponent<SelectConsumableItemPopup>();
        const int width = PopupTemplates.MainWidth, height = PopupTemplates.MainHeight;
        var close = PopupTemplates.Frame(root, popup, string.Empty, width, height, closeRunsClose: false);
        UiKit.OnClick(close.GameObject, _ => popup.OnCloseButton());
        // A tap beside the frame closes the choice as the close button does; the frame takes the taps on itself.
        if (root.Transform.Find("Background")?.GameObject is { } frame) frame.AddComponent<UIBoxCollider>().Size = new System.Numerics.Vector3(width, height, 0);
        if (root.Transform.Find("Mask")?.GameObject is { } mask) UiKit.OnClick(mask, _ => popup.OnCloseButton());
        popup.lbTitle = root.Transform.Find("Title")?.GameObject.GetComponent<UILabel>();
        for (var i = 0; i < SelectConsumableItemPopup.CellCount; i++)
        {
            // Column is i % 4 and row is i / 4, both in steps of 116. Cell 5 is column 1, row 1,
            // at x -480 + 116 = -364 and y 150 - 116 = 34.
            var cell = ScenesTemplates.Cell(root, 100, 3, -480 + (i % 4) * 116, 150 - (i / 4) * 116);
            cell.GameObject.Name = "cell" + i;
            popup.cells[i] = cell;
            // The mark is a child of the cell, so it disappears with the cell and needs no hiding
            // of its own for unused cells.
            var mark = UiKit.Sprite(cell.GameObject, "EquippedMark", "icon_check", 26, 26, 12, 34, -34, UISpriteType.Simple);
            popup.equippedMarks[i] = mark.GameObject;
            cell.GameObject.AddComponent<SelectConsumableItemView>();
            cell.GameObject.SetActive(false);
        }
        // The columns run from x -480 to -132, so -306 centres the notice on the grid.
        popup.emptyMarker = UiKit.Label(root, "lb_empty", LocalizedTerms.Resolve("CONSUMABLE_EMPTY"), TextSizes.Body, 3, -306, 0, 440, 40, UIStyle.TextDim).GameObject;
        var info = UiKit.Child(root, "InfoPanel", 250, 0);
        popup.infoPanel = info;
        popup.largeCell = ScenesTemplates.Cell(info, 120, 3, -180, 150);
        popup.lbName = UiKit.Label(info, "lb_name", string.Empty, TextSizes.Subtitle, 3, 60, 170, 360, 36);
        popup.lbSecond = UiKit.Label(info, "lb_second", string.Empty, TextSizes.Small, 3, 60, 130, 360, 28, UIStyle.TextDim);
        popup.lbDesc = UiKit.Label(info, "lb_desc", string.Empty, TextSizes.Small, 3, 0, -20, 500, 200);
        popup.btnEquip = UiKit.Button(info, "btn_equip", LocalizedTerms.Resolve("BTN_EQUIP"), 200, 56, 3, 0, -220, "btn_primary");
        popup.btnEquip.GameObject.AddSound(SoundId.ConsumableItemEquip);
        UiKit.OnClick(popup.btnEquip.GameObject, _ => popup.OnEquip());
        popup.btnUnequip = UiKit.Button(info, "btn_unequip", LocalizedTerms.Resolve("BTN_UNEQUIP"), 200, 56, 3, 0, -220, "btn_default");
        popup.btnUnequip.GameObject.AddSound(SoundId.ConsumableItemUnEquip);
        UiKit.OnClick(popup.btnUnequip.GameObject, _ => popup.OnUnequip());
        info.SetActive(false);
        return root;
    }
}
