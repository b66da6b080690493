/*
 * Shows mastery gems in popups and list rows, and turns taps on them into signals that do the
 * equipping, removing and upgrading elsewhere. Each popup takes a typed parameter, keeps it, and
 * hands its gem and slot to a container or layout that fills the labels and switches the buttons.
 * The inventory popup writes the slot kind and preset into the shared MasteryModel before it asks
 * its container for a list, because the rows read both from there. The container then sends the
 * list action by signal, which tells the rows which buttons to show. Mediators close or redraw the
 * popups when gems change.
 */
using System.Collections;
using Gem;
using KV.Core.Effects;
using KV.Core.UI;
using KV.Feature.SW;
using KV.Core.Resources;
using KV.Feature.E;
using KV.Feature.TT;
using KV.Skills.Utilities;

namespace KV.Feature.MT;

/// <summary>
/// One gem in full (icon, name, shape, rarity, stat, description) with the actions that fit it in a slot: equip,
/// change, unequip (paid or plain) and upgrade.
/// </summary>
public sealed class GemInfoContainer : View
{
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    // Looked up, not injected: a reward's or an offer's information shows a gem where no mastery command is bound.
    private T? Lookup<T>() where T : class => Context?.InjectionBinder is { } b && b.TryGetInstance<T>(out var v) ? v : null;

    public ItemView? itemView;
    public GameObject? closeObject;
    public UIGrid? buttonGrid;
    public UILabel? lbName, lbRarity, lbShape, lbStatValue, lbStatName, lbDesc;
    /// <summary>
    /// A layout may leave any of these buttons out: the wiring in Awake and the switching in
    /// Refresh both skip a null one.
    /// </summary>
    public GameObject? btnUpgrade, btnEquip, btnChange, btnUnequip;
    public ButtonPrice? btnUnequipPrice, btnReplace;

    /// <summary>
    /// Run in the order they were added, and only by a tap on closeObject; a direct call to Hide
    /// does not reach them.
    /// </summary>
    private readonly List<Action> _onClose = new();

    public MasterySlotKey? SlotKey { get; private set; }
    public GemCollectData? Gem { get; private set; }
    public PresetMode CombatMode { get; private set; }
    /// <summary>
    /// Worked out in Refresh, not in Show, so it is false before the first fill and may still
    /// describe the previous gem while a fill is waiting for the view's registration.
    /// </summary>
    public bool Fits { get; private set; }
    public GemItemKind? ItemKind { get; private set; }

    /// <summary>
    /// Wires the buttons once for the life of the container. The handlers read Gem, SlotKey and
    /// CombatMode at the moment of the tap, so a later Show needs no new wiring.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        if (btnUpgrade is not null) UiKit2.OnClick(btnUpgrade, () => { if (Gem is { } g) Lookup<ShowUpgradeGemPopupSignal>()?.Dispatch(new ShowUpgradeGemParameter(g)); });
        if (btnChange is not null) UiKit2.OnClick(btnChange, () => Lookup<ShowEquipGemInventoryPopupSignal>()?.Dispatch(new ShowEquipGemInventoryParameter(new GemItemKind(SlotKey), CombatMode)));
        if (btnUnequip is not null) UiKit2.OnClick(btnUnequip, Unequip);
        if (btnUnequipPrice is not null) UiKit2.OnClick(btnUnequipPrice.GameObject, Unequip);
        if (btnEquip is not null) UiKit2.OnClick(btnEquip, EquipOrReplace);
        if (btnReplace is not null) UiKit2.OnClick(btnReplace.GameObject, EquipOrReplace);
        if (closeObject is not null) UiKit2.OnClick(closeObject, () =>
        {
            Hide();
            // The container is already hidden when the listeners run. A listener must not add
            // another one, because changing the list during this loop throws.
            foreach (var listener in _onClose) listener();
        });
        btnReplace?.GameObject.SetActive(false);
    }

    public void AddOnCloseListener(Action action) => _onClose.Add(action);

    public void Hide() => GameObject.SetActive(false);

    /// <summary>
    /// Stores the new state first, since Refresh takes no arguments and reads it all from the
    /// properties. Calling it again with another gem overwrites the state and fills the same labels
    /// anew.
    /// </summary>
    public void Show(MasterySlotKey? slotKey, GemCollectData gem, PresetMode mode)
    {
        SlotKey = slotKey;
        Gem = gem;
        CombatMode = mode;
        ItemKind = new GemItemKind(slotKey);
        GameObject.SetActive(true);
        // Refresh needs the injected PlayerData and ConfigManager, so it goes through the
        // registration hook instead of being called directly.
        this.WhenViewRegistered(Refresh);
    }

    /// <summary>
    /// Refresh switches this marker off again through GemLook.Show, so the marker has to be set
    /// after the fill, and once more after each later fill.
    /// </summary>
    public void ShowItemMarker() => itemView?.selection?.SetActive(true);

    /// <summary>The amount in the gem's cell (a reward of several), or none.</summary>
    public UILabel? lbAmount;

    /// <summary>
    /// Only null hides the label. An amount of 0 is still a value, so it keeps the label visible
    /// with the text for 0.
    /// </summary>
    public void ShowAmount(int? amount)
    {
        if (lbAmount is null) return;
        lbAmount.GameObject.SetActive(amount is not null);
        lbAmount.Text = amount is { } n ? GemRewardLogic.QuantityText(n) : string.Empty;
    }

    /// <summary>
    /// Redraws everything from the stored gem and the player's current slot content. Before the
    /// first Show there is no gem, and the method leaves the view untouched.
    /// </summary>
    public void Refresh()
    {
        if (Gem is not { } gem) return;
        Fits = MasteryUtils.FitsSlot(SlotKey, gem.GemId, ConfigManager);
        GemUtils.ShowLbGemName(lbName, gem.GemId);
        GemUtils.ShowLbGemShape(lbShape, gem.GemId, ConfigManager);
        GemUtils.ShowLbGemRarity(lbRarity, gem.GemId.Rarity);
        if (lbDesc is not null) lbDesc.Text = GemUtils.GetGemDesc(gem.GemId);
        GemLook.Show(itemView, gem, PlayerData, ConfigManager);
        EquipmentUtilities.ShowLbStatName(lbStatName, gem.GemId.StatType);
        if (lbStatValue is not null) lbStatValue.Text = GemUtils.GetStatValueText(gem.GemId, gem.Level, ConfigManager);
        var occupied = MasteryUtils.IsSlotOccupied(SlotKey, PlayerData, CombatMode);
        var slotCollectId = MasteryUtils.GetSlotCollectId(SlotKey, PlayerData, CombatMode);
        var maxLevel = new GemUpgradeCalculator(gem, ConfigManager).IsMaxLevel;
        // True only when the gem shown is the very one in the slot, compared by collect id. With
        // gem A in the slot and a fitting gem B shown, Change is visible while Equip and both
        // Unequip buttons are hidden; with A shown, Change and Unequip are visible; with an empty
        // slot and a fitting gem, only Equip is.
        var isThis = occupied && slotCollectId == gem.CollectId && Fits;
        btnEquip?.SetActive(Fits && !occupied);
        btnChange?.SetActive(occupied && Fits);
        btnUnequip?.SetActive(isThis);
        btnUnequipPrice?.GameObject.SetActive(isThis);
        btnUpgrade?.SetActive(!maxLevel);
        // Has to follow the SetActive calls above, which switch the priced button on by isThis
        // alone; this step can then take it away. With a cost of 50 the button gets the price 50
        // in diamonds, with a cost of 0 it is hidden and the plain button remains. The cost is
        // that of the gem in the slot, not of the gem shown.
        if (occupied && MasteryUtils.GetGemInSlot(SlotKey, PlayerData, CombatMode) is { } inSlot)
        {
            var cost = MasteryUtils.GetRemoveCost(inSlot.GemId, ConfigManager);
            // A removal that costs shows its price on the priced button beside the plain one; a free one only the plain one.
            if (cost > 0) btnUnequipPrice?.ShowPrice(ResourceType.Diamond, cost);
            else btnUnequipPrice?.GameObject.SetActive(false);
        }
        // Comes last so that the grid is laid out with the final visibility of the buttons.
        buttonGrid?.Reposition();
    }

    /// <summary>
    /// Shared by the plain and the priced button. The request names the slot and the preset, not
    /// the gem or the price.
    /// </summary>
    private void Unequip() => Lookup<RemoveGemSignal>()?.Dispatch(new RemoveGemRequest(SlotKey, CombatMode));

    /// <summary>A gem that does not fit the slot is refused; a fitting one is equipped from the list rows, not from here.</summary>
    private void EquipOrReplace()
    {
        if (Gem is { } gem && !MasteryUtils.FitsSlot(SlotKey, gem.GemId, ConfigManager) && Lookup<ShowTooltipPopupSignal>() is { } toast) MasteryToasts.Show(toast, "INCORRECT_SLOT");
    }
}

/// <summary>How a gem looks in an item cell.</summary>
public static class GemLook
{
    /// <summary>
    /// Draws the gem as a reward of quantity 1 at its own level. The bottom text and the selection
    /// marker are cleared after ShowReward, so whatever that call put there does not stay in the
    /// cell.
    /// </summary>
    public static void Show(ItemView? view, GemCollectData gem, MainCharacterData player, ConfigManager config)
    {
        if (view is null) return;
        view.ShowReward(new GemRewardLogic(gem.GemId, 1, gem.Level), player, config);
        if (view.lb_bottomCenter is not null) view.lb_bottomCenter.Text = string.Empty;
        view.selection?.SetActive(false);
    }
}

/// <summary>The popup of the gem in an occupied slot.</summary>
public sealed class GemInfoPopup : BasePopup
{
    public GemInfoContainer? container;
    public ShowGemInfoParameter? Parameter { get; private set; }

    public override bool EnableBack() => true;

    protected override void Awake()
    {
        base.Awake();
        // The container has hidden itself by the time this closes the whole popup; the next Show
        // activates it again.
        container?.AddOnCloseListener(() => Close());
    }

    protected override void OnShowPopup<T>(T parameter)
    {
        // A parameter of another type is ignored, and the popup keeps the parameter and content it
        // had.
        if (parameter is not ShowGemInfoParameter p) return;
        Parameter = p;
        container?.Show(p.SlotKey, p.Gem, p.CombatMode);
    }

    /// <summary>
    /// Fills the container again from the held parameter, so the level shown is the one the held
    /// gem carries now. Nothing happens before the first opening or while the popup is hidden.
    /// </summary>
    public void ShowAgain(bool levelGained)
    {
        if (Parameter is { } p && GameObject.ActiveInHierarchy) container?.Show(p.SlotKey, p.Gem, p.CombatMode);
    }
}

/// <summary>
/// Treats the two signals differently: a change of the slotted gems closes the popup, while an
/// upgrade keeps it open and redraws it.
/// </summary>
public sealed class GemInfoPopupMediator : Mediator
{
    [Inject] public GemInfoPopup View { get; set; } = null!;
    [Inject] public MasteryGemsChangedSignal MasteryGemsChangedSignal { get; set; } = null!;
    [Inject] public GemUpgradedSignal GemUpgradedSignal { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(MasteryGemsChangedSignal, OnGemsChanged);
        Listen(GemUpgradedSignal, View.ShowAgain);
    }

    private void OnGemsChanged()
    {
        // The signal can arrive when the view is destroyed or hidden. The alive check stands first
        // so that GameObject is not read on a destroyed view.
        if (EngineObject.IsAlive(View) && View.GameObject.ActiveInHierarchy) View.Close();
    }
}

/// <summary>Two gems side by side; one side closes on its own and the popup stays.</summary>
public sealed class GemComparePopup : BasePopup
{
    public GemInfoContainer? left;
    public GemInfoContainer? right;

    /// <summary>
    /// What the two sides show now. Closing one side clears its gem here, and closing the popup
    /// clears the whole parameter.
    /// </summary>
    public ShowGemCompareParameter? Parameter { get; private set; }

    public override bool EnableBack() => true;

    protected override void Awake()
    {
        base.Awake();
        left?.AddOnCloseListener(() => CloseSide(true));
        right?.AddOnCloseListener(() => CloseSide(false));
    }

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not ShowGemCompareParameter p) return;
        // While the popup is open, a new request is merged into the held one; otherwise it
        // replaces it. The sides are then filled from the merged result, not from p, so a side
        // that p does not mention can still be drawn.
        Parameter = Parameter is { } held && GameObject.ActiveSelf ? held.Merge(p) : p;
        ShowSide(left, Parameter.Left);
        ShowSide(right, Parameter.Right);
    }

    /// <summary>
    /// A side without a gem is hidden, so the popup can show a single gem. Both sides share the
    /// slot and the preset of the parameter, so both judge their gem against the same slot.
    /// </summary>
    private void ShowSide(GemInfoContainer? side, GemCollectData? gem)
    {
        if (side is null || Parameter is not { } p) return;
        if (gem is null) side.Hide();
        else side.Show(p.SlotKey, gem, p.CombatMode);
    }

    /// <summary>
    /// The container has already hidden itself; this step makes the parameter forget its gem, so
    /// that a later merge does not start from a side the player closed. Closing the left side of A
    /// and B leaves null and B.
    /// </summary>
    private void CloseSide(bool isLeft)
    {
        if (Parameter is not { } p) return;
        if (isLeft && p.Left is not null) Parameter = new ShowGemCompareParameter(p.SlotKey, null, p.Right, p.CombatMode);
        else if (!isLeft && p.Right is not null) Parameter = new ShowGemCompareParameter(p.SlotKey, p.Left, null, p.CombatMode);
    }

    public override void Close(object? sender = null)
    {
        // Cleared before the base call, so the next opening starts from its own parameter instead
        // of merging with the gems of this one.
        Parameter = null;
        base.Close(sender);
    }
}

/// <summary>
/// Three signals lead to the same guarded close: a change of the slotted gems, a request to close
/// this popup and a request to close the gem popups.
/// </summary>
public sealed class GemComparePopupMediator : Mediator
{
    [Inject] public GemComparePopup View { get; set; } = null!;
    [Inject] public MasteryGemsChangedSignal MasteryGemsChangedSignal { get; set; } = null!;
    [Inject] public CloseGemComparePopupSignal CloseGemComparePopupSignal { get; set; } = null!;
    [Inject] public CloseGemPopupsSignal CloseGemPopupsSignal { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(MasteryGemsChangedSignal, CloseIfActive);
        Listen(CloseGemComparePopupSignal, CloseIfActive);
        Listen(CloseGemPopupsSignal, CloseIfActive);
    }

    private void CloseIfActive()
    {
        if (EngineObject.IsAlive(View) && View.GameObject.ActiveInHierarchy) View.Close();
    }
}

/// <summary>The compact summary of an item in a list row; its fill is guarded (a failure is logged and the layout hidden).</summary>
public abstract class AbsItemShortInfoLayout : View
{
    /// <summary>
    /// Activates the layout before filling it, since an earlier Hide may have left it inactive. An
    /// exception in Fill ends here, so one bad item hides its own summary and the caller goes on.
    /// </summary>
    public void Show(ICollectable item)
    {
        GameObject.SetActive(true);
        try
        {
            Fill(item);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            Hide();
        }
    }

    protected abstract void Fill(ICollectable item);

    public void Hide() => GameObject.SetActive(false);

    /// <summary>
    /// Does nothing unless a layout overrides it, so rows can call it without knowing which kind of
    /// item they hold.
    /// </summary>
    public virtual void ShowDetails(bool show) { }
}

public sealed class GemShortInfoLayout : AbsItemShortInfoLayout
{
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public ItemView? itemView;
    public UILabel? lbName, lbStatValue, lbStatName;

    protected override void Fill(ICollectable item)
    {
        // An item of another type makes this cast throw; Show catches that, logs it and hides the
        // layout.
        var gem = (GemCollectData)item;
        if (lbName is not null) lbName.Text = GemUtils.GetColoredName(gem.GemId);
        EquipmentUtilities.ShowLbStatName(lbStatName, gem.GemId.StatType);
        if (lbStatValue is not null) lbStatValue.Text = GemUtils.GetStatValueText(gem.GemId, gem.Level, ConfigManager);
        GemLook.Show(itemView, gem, PlayerData, ConfigManager);
    }
}

/// <summary>The item now in a slot, above the list of items that fit it; the fill is guarded like the short info.</summary>
public abstract class EquipItemMainInfoLayout : View
{
    /// <summary>
    /// The player data and the configuration come in as arguments, so a layout that was created a
    /// moment ago can be filled without waiting for its own injection.
    /// </summary>
    public void Show(ICollectable item, MainCharacterData player, ConfigManager config)
    {
        GameObject.SetActive(true);
        try
        {
            Fill(item, player, config);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            Hide();
        }
    }

    protected abstract void Fill(ICollectable item, MainCharacterData player, ConfigManager config);

    public void Hide() => GameObject.SetActive(false);
}

public sealed class EquipGemMainInfoLayout : EquipItemMainInfoLayout
{
    public ItemView? itemView;
    public UILabel? lbRarity, lbShape, lbStatName, lbStatValue;

    protected override void Fill(ICollectable item, MainCharacterData player, ConfigManager config)
    {
        // As in the short info, a wrong item type throws here and ends up in the guard of Show.
        var gem = (GemCollectData)item;
        GemLook.Show(itemView, gem, player, config);
        GemUtils.ShowLbGemRarity(lbRarity, gem.GemId.Rarity);
        GemUtils.ShowLbGemShape(lbShape, gem.GemId, config);
        EquipmentUtilities.ShowLbStatName(lbStatName, gem.GemId.StatType);
        if (lbStatValue is not null) lbStatValue.Text = GemUtils.GetStatValueText(gem.GemId, gem.Level, config);
    }
}

/// <summary>What sits in a slot now and, below, the items that fit it, each with its equip or replace button.</summary>
public sealed class EquipItemInventoryPopup : BasePopup
{
    [Inject] public MasteryModel MasteryModel { get; set; } = null!;
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public UILabel? lbTitle, lbEmptySlot, lbEmptyList;
    public MasteryInventoryContainer? container;
    public GameObject? hasItemObject, emptyObject, layoutParent;

    /// <summary>
    /// One layout for each slot part type, created at the first need and reused on later openings.
    /// The key is the runtime type of the part, so two parts of the same type share a layout.
    /// </summary>
    private readonly Dictionary<Type, EquipItemMainInfoLayout> _layouts = new();

    public ShowEquipGemInventoryParameter? Parameter { get; private set; }
    public IReadOnlyDictionary<Type, EquipItemMainInfoLayout> Layouts => _layouts;

    public override bool EnableBack() => true;

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not ShowEquipGemInventoryParameter p) return;
        Parameter = p;
        // The model has to be set before the container shows its list: the rows take the kind and
        // the preset from it when they receive their items.
        MasteryModel.CombatMode = p.CombatMode;
        MasteryModel.ItemKind = p.ItemKind;
        var slotPart = p.ItemKind.SlotPart();
        if (!_layouts.ContainsKey(slotPart.GetType()) && layoutParent is not null) _layouts[slotPart.GetType()] = slotPart.CreateMainInfoLayout(layoutParent);
        // Hides every cached layout first, so that a layout left from another kind of slot does
        // not stay beside the current one.
        foreach (var layout in _layouts.Values) layout.Hide();
        // Stays null when there is no layoutParent to create a layout under; the titles and the
        // list are still filled.
        _layouts.TryGetValue(slotPart.GetType(), out var current);
        container?.ShowForEquip(p.ItemKind, p.CombatMode);
        var item = slotPart.ItemInSlot(PlayerData, p.CombatMode);
        string title;
        // A filled slot shows the item's layout and a title made from the item; an empty one hides
        // the layout and takes the slot part's own title. The same null test chooses between
        // hasItemObject and emptyObject below.
        if (item is not null)
        {
            current?.Show(item, PlayerData, ConfigManager);
            title = p.ItemKind.ItemTitle(item, PlayerData, ConfigManager);
        }
        else
        {
            current?.Hide();
            title = TextUtils.Colorize(slotPart.Title, TextStyleId.TextDefault);
        }
        hasItemObject?.SetActive(item is not null);
        emptyObject?.SetActive(item is null);
        if (lbTitle is not null) lbTitle.Text = title;
        if (lbEmptySlot is not null) lbEmptySlot.Text = slotPart.EmptySlotText();
        if (lbEmptyList is not null) lbEmptyList.Text = slotPart.EmptyListText();
    }

    protected override void OnDisable()
    {
        foreach (var layout in _layouts.Values)
        {
            // The layouts are separate objects and may already be destroyed when the popup is
            // disabled, so each is checked before it is hidden.
            if (EngineObject.IsAlive(layout)) layout.Hide();
        }
        base.OnDisable();
    }
}

/// <summary>
/// Closes the inventory once the slotted gems change, for example after an equip from one of its
/// rows, or when the gem popups are told to close.
/// </summary>
public sealed class EquipGemInventoryPopupMediator : Mediator
{
    [Inject] public EquipItemInventoryPopup View { get; set; } = null!;
    [Inject] public MasteryGemsChangedSignal MasteryGemsChangedSignal { get; set; } = null!;
    [Inject] public CloseGemPopupsSignal CloseGemPopupsSignal { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(MasteryGemsChangedSignal, CloseIfActive);
        Listen(CloseGemPopupsSignal, CloseIfActive);
    }

    private void CloseIfActive()
    {
        if (EngineObject.IsAlive(View) && View.GameObject.ActiveInHierarchy) View.Close();
    }
}

/// <summary>
/// The mastery gem list: the items that fit a slot (each with Equip or Replace) or, for an upgrade, every free item
/// as a material (a tap adds or removes it).
/// </summary>
public sealed class MasteryInventoryContainer : View
{
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public MasteryModel MasteryModel { get; set; } = null!;
    [Inject] public MasterySlotActionSignal MasterySlotActionSignal { get; set; } = null!;

    public MasteryInventoryView? listView;
    public UILabel? lbEmpty;
    public UILabel? lbDescription;

    public IMasteryItemKind? CurrentKind { get; private set; }
    public MasterySlotAction Action { get; private set; }

    public void Create() { }

    public void ShowForEquip(IMasteryItemKind kind, PresetMode mode)
    {
        CurrentKind = kind;
        var slot = kind.SlotPart();
        // The candidates and the slot's state are read inside the callback, because PlayerData and
        // ConfigManager are injected. An occupied slot gives SelectEquippedSlot, which makes the
        // rows show their replace group; an empty one gives SelectEmptySlot and the equip group.
        this.WhenViewRegistered(() => Show(slot.Candidates(PlayerData, ConfigManager, mode),
            slot.IsOccupied(PlayerData, mode) ? MasterySlotAction.SelectEquippedSlot : MasterySlotAction.SelectEmptySlot));
    }

    /// <summary>
    /// The texts need no injected data and are set at once; the list waits for the registration,
    /// because it reads the player data and the upgrade target.
    /// </summary>
    public void ShowForUpgrade(IMasteryItemKind kind)
    {
        CurrentKind = kind;
        var part = kind.UpgradePart();
        if (lbDescription is not null) lbDescription.Text = part.DescriptionText();
        if (lbEmpty is not null) lbEmpty.Text = part.EmptyListText();
        this.WhenViewRegistered(() =>
        {
            // The gem being upgraded is not offered as its own material.
            var target = MasteryModel.UpgradeTarget;
            // Compared by reference, not by value: if the player owns two gems of the same kind
            // and level and upgrades one, the other stays in the list as a material.
            var list = part.MaterialCandidates(PlayerData, ConfigManager).Where(i => !ReferenceEquals(i, target)).ToList();
            Show(list, MasterySlotAction.Upgrade);
        });
    }

    /// <summary>
    /// Action changes at once, but the list, the empty text and the signal to the rows follow at
    /// the end of the frame.
    /// </summary>
    public void Show(List<ICollectable> list, MasterySlotAction action)
    {
        Action = action;
        if (listView is not null) listView.container = this;
        StartRoutine(ShowAtEndOfFrame(list, action));
    }

    private IEnumerator ShowAtEndOfFrame(List<ICollectable> list, MasterySlotAction action)
    {
        yield return new WaitForEndOfFrame();
        listView?.Show(list);
        lbEmpty?.GameObject.SetActive(list.Count == 0);
        // Sent after the list has been shown, so that the rows set up by it are there to receive
        // the action and switch their buttons.
        MasterySlotActionSignal.Dispatch(action);
    }
}

/// <summary>The scrolled list of mastery rows, one row a line.</summary>
public sealed class MasteryInventoryView : InventoryView
{
    public const int Height = 103;
    /// <summary>
    /// One column with a cell size of 103, so each item takes a line of its own.
    /// </summary>
    private readonly MasteryCellLayout<MasteryInventoryItemView> _layout = new(1, Height, UiPaths.MasteryInventoryItemView);

    public MasteryInventoryContainer? container;

    public override InventoryGridLayout ItemProvider() => _layout;
    public override int LeftInset() => 315;
    public override int TopOffset() => -50;
    public override float Scale() => 1f;

    public override void BeforeShow(List<ICollectable> list) { }

    public override void OnDataSet(List<ICollectable> list) { }
}

/// <summary>The grid of a mastery list: its columns, its cell size and the template and view of its cells.</summary>
public sealed class MasteryCellLayout<TCell>(int columns, int cellSize, string templatePath) : InventoryGridLayout
    where TCell : InventItemView, new()
{
    public override int Columns() => columns;
    public override int CellSize() => cellSize;
    public override string CellTemplatePath() => templatePath;

    public override InventItemView CreateCellView(GameObject cell)
    {
        // The cell's own pieces take the list's layer, so its camera sends them their taps.
        if (cell.Transform.Parent is { } row) cell.SetLayerRecursively(row.GameObject.Layer);
        // Uses the view the cell already carries and adds one only when it is missing. InitCell
        // runs after that, when the view is on its cell.
        var view = cell.GetComponent<TCell>() ?? cell.AddComponent<TCell>();
        view.InitCell();
        return view;
    }
}

/// <summary>One row of the mastery list: the item's short info and the action of the list (equip, replace or select as material).</summary>
public sealed class MasteryInventoryItemView : InventItemView
{
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public MasteryModel MasteryModel { get; set; } = null!;
    [Inject] public ToggleUpgradeMaterialSignal ToggleUpgradeMaterialSignal { get; set; } = null!;
    [Inject] public ShowGemComparePopupSignal ShowGemComparePopupSignal { get; set; } = null!;

    public UISprite? background;
    public GameObject? actionArea, emptySlotGroup, equippedSlotGroup, upgradeGroup, selectedMarker;
    public GameObject? btnEquip, btnReplace;
    /// <summary>
    /// Has to be filled before InitCell, which goes through it once; an object added later gets no
    /// tap handler.
    /// </summary>
    public readonly List<GameObject> tapObjects = new();
    public GameObject? infoParent;

    /// <summary>
    /// Layouts by short info part type, kept with the row so that it can take another item without
    /// building its labels again.
    /// </summary>
    private readonly Dictionary<Type, AbsItemShortInfoLayout> _layouts = new();

    public MasterySlotAction SlotAction { get; private set; }
    public PresetMode CombatMode { get; private set; }

    /// <summary>
    /// Both buttons run the same handler, since equipping and replacing go the same way from here;
    /// SetAction decides which of the two groups is visible.
    /// </summary>
    public override void InitCell()
    {
        if (btnEquip is not null) UiKit2.OnClick(btnEquip, EquipRow);
        if (btnReplace is not null) UiKit2.OnClick(btnReplace, EquipRow);
        foreach (var tap in tapObjects) UiKit2.OnClick(tap, OnTap);
    }

    /// <summary>
    /// In an upgrade list a tap selects or drops the material; in an equip list it compares the row's gem with the
    /// gem in the slot, side by side.
    /// </summary>
    public void OnTap()
    {
        if (Item is not { } item) return;
        if (SlotAction == MasterySlotAction.Upgrade)
        {
            ToggleUpgradeMaterialSignal.Dispatch(new ToggleUpgradeMaterialRequest(item));
            return;
        }
        if (item is not GemCollectData gem || MasteryModel.ItemKind is not GemItemKind kind) return;
        // Null when the slot is empty. The slot's gem goes to the left side of the comparison and
        // the row's gem to the right.
        var inSlot = MasteryUtils.GetGemInSlot(kind.SlotKey, PlayerData, CombatMode);
        ShowGemComparePopupSignal.Dispatch(new ShowGemCompareParameter(kind.SlotKey, inSlot, gem, CombatMode, clearLeft: true));
    }

    private void EquipRow()
    {
        // The kind carries out the equip with the binder of this row's context. Without an item, a
        // chosen kind or a context, the tap does nothing.
        if (Item is { } item && MasteryModel.ItemKind is { } kind && Context?.InjectionBinder is { } binder) kind.Equip(item, binder, CombatMode);
    }

    public override void OnSetItem(ICollectable item)
    {
        // The model is injected, so it can still be missing when the row gets its item. Without a
        // model or a chosen kind the row's content is left as it is.
        if (MasteryModel?.ItemKind is not { } kind) return;
        var part = kind.ShortInfoPart();
        if (!_layouts.ContainsKey(part.GetType())) _layouts[part.GetType()] = part.CreateShortInfoLayout(infoParent ?? GameObject);
        foreach (var layout in _layouts.Values) layout.Hide();
        CombatMode = MasteryModel.CombatMode;
        var current = _layouts[part.GetType()];
        current.Show(item);
        // The layout may have been created just now, after SetAction ran, so the details are set
        // here as well as there.
        current.ShowDetails(SlotAction != MasterySlotAction.Upgrade);
        if (background is not null) background.Height = part.RowHeight();
        // The marker belongs to the item, not to the row, so it is worked out again whenever the
        // item changes.
        RefreshSelected();
    }

    public void RefreshSelected() => selectedMarker?.SetActive(Item is { } item && MasteryModel is not null && MasteryModel.IsSelected(item));

    /// <summary>
    /// Switches on the one group that matches the action. For SelectEmptySlot, actionArea and
    /// emptySlotGroup are on; for Upgrade, only upgradeGroup is, and the layouts drop their
    /// details.
    /// </summary>
    public void SetAction(MasterySlotAction action)
    {
        SlotAction = action;
        actionArea?.SetActive(action != MasterySlotAction.Upgrade);
        emptySlotGroup?.SetActive(action == MasterySlotAction.SelectEmptySlot);
        equippedSlotGroup?.SetActive(action == MasterySlotAction.SelectEquippedSlot);
        upgradeGroup?.SetActive(action == MasterySlotAction.Upgrade);
        foreach (var layout in _layouts.Values) layout.ShowDetails(action != MasterySlotAction.Upgrade);
    }

    protected override void OnDisable()
    {
        foreach (var layout in _layouts.Values)
        {
            if (EngineObject.IsAlive(layout)) layout.Hide();
        }
        base.OnDisable();
    }
}

/// <summary>
/// Passes the list's action and each change of the chosen materials on to the row, so the marker
/// follows the model's selection and not the tap itself.
/// </summary>
public sealed class MasteryInventoryItemMediator : Mediator
{
    [Inject] public MasteryInventoryItemView View { get; set; } = null!;
    [Inject] public MasterySlotActionSignal MasterySlotActionSignal { get; set; } = null!;
    [Inject] public UpgradeMaterialsChangedSignal UpgradeMaterialsChangedSignal { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(MasterySlotActionSignal, View.SetAction);
        Listen(UpgradeMaterialsChangedSignal, View.RefreshSelected);
    }
}
