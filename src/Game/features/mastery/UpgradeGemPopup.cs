/*
 * Runs the window in which chosen materials are fed into one target item. The injected
 * MasteryModel carries the shared state: the target, the item kind and the selected materials.
 * Opening the popup fills that state and draws both halves, after which signals drive the redraws:
 * a changed selection redraws the upgrade half, a finished upgrade redraws the list too. The item
 * kind supplies the preview layout, calculator, sort order and upgrade dispatch, so the container
 * itself stays free of gem rules. Each redraw builds a new calculator from the current selection,
 * and the upgrade button relies on the latest one.
 */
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
/// Feeds other items (materials) into one item: the list of free items on one side (a tap selects or drops a
/// material), on the other the preview of the target, the strip of chosen materials, auto-select and the upgrade
/// button with its gold price.
/// </summary>
public sealed class UpgradeGemPopup : BasePopup
{
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public MasteryModel MasteryModel { get; set; } = null!;

    public MasteryInventoryContainer? gemList;
    public UpgradeItemContainer? upgradeContainer;
    public readonly List<GameObject> closeObjects = new();
    public UILabel? lbTitle;

    public ShowUpgradeGemParameter? Parameter { get; private set; }

    public override bool EnableBack() => true;

    protected override void Awake()
    {
        base.Awake();
        gemList?.Create();
        upgradeContainer?.Create();
        foreach (var close in closeObjects) UiKit2.OnClick(close, CloseAndReset);
    }

    protected override void OnShowPopup<T>(T parameter)
    {
        // A parameter of another type changes nothing, so an earlier Parameter and target stay in
        // place.
        if (parameter is not ShowUpgradeGemParameter p) return;
        Parameter = p;
        MasteryModel.UpgradeTarget = p.Item;
        // A kind that is already set is kept, and gems are only the fallback. This has to come
        // before the title and RefreshAll, because the title reads the kind and RefreshAll returns
        // early without one.
        MasteryModel.ItemKind ??= new GemItemKind(null);
        if (lbTitle is not null) lbTitle.Text = MasteryModel.ItemKind.ItemTitle(p.Item, PlayerData, ConfigManager);
        RefreshAll(false);
    }

    public void CloseAndReset()
    {
        // Closing alone would leave the old target and kind in the model, and the ??= in
        // OnShowPopup would then keep that old kind at the next opening.
        MasteryModel.Reset();
        Close();
    }

    public void RefreshUpgrade()
    {
        // Selection changes that arrive while the popup is hidden are skipped; nothing is lost,
        // since OnShowPopup redraws both halves from the model.
        if (Parameter is { } p && GameObject.ActiveInHierarchy) upgradeContainer?.Show(p.Item);
    }

    public void RefreshAll(bool levelGained)
    {
        if (Parameter is not { } p || MasteryModel.ItemKind is not { } kind) return;
        gemList?.ShowForUpgrade(kind);
        upgradeContainer?.Show(p.Item);
    }
}

public sealed class UpgradeGemPopupMediator : Mediator
{
    [Inject] public UpgradeGemPopup View { get; set; } = null!;
    [Inject] public UpgradeMaterialsChangedSignal UpgradeMaterialsChangedSignal { get; set; } = null!;
    [Inject] public GemUpgradedSignal GemUpgradedSignal { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(UpgradeMaterialsChangedSignal, View.RefreshUpgrade);
        Listen(GemUpgradedSignal, View.RefreshAll);
    }
}

/// <summary>The upgrade half: the target's preview, the chosen materials, auto-select and the priced upgrade button.</summary>
public sealed class UpgradeItemContainer : View
{
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public MasteryModel MasteryModel { get; set; } = null!;
    [Inject] public ShowTooltipPopupSignal ShowTooltipPopupSignal { get; set; } = null!;
    [Inject] public AutoSelectUpgradeMaterialsSignal AutoSelectUpgradeMaterialsSignal { get; set; } = null!;

    public GameObject? layoutParent;
    public UIGrid? buttonGrid;
    public UIWidget? panelWidget;
    public UpgradeItemMaterialInventoryView? materialList;
    public ButtonPrice? btnUpgrade;

    /// <summary>The auto-select caption button, made first in the button grid at creation.</summary>
    public ButtonText? btnAutoSelect { get; private set; }

    /// <summary>
    /// One preview per item kind, keyed by the kind's runtime type. It is made the first time that
    /// kind is shown, then hidden and reused rather than rebuilt.
    /// </summary>
    private readonly Dictionary<Type, UpgradeItemMainInfoLayout> _layouts = new();

    public UpgradeCalculator? Calculator { get; private set; }

    public void Create()
    {
        // The null check on btnAutoSelect keeps a repeated Create from adding a second auto-select
        // button.
        if (buttonGrid is not null && btnAutoSelect is null)
        {
            var auto = AssetLoader.InstantiateFromPath(buttonGrid.GameObject, UiPaths.ButtonWithLabel, true);
            auto.Name = "btn_auto_select";
            auto.Transform.SetAsFirstSibling();
            // The prefab's own ButtonText is used when it has one. Otherwise one is added, and its
            // label and background are looked up only where they are still unset, so that SetTitle
            // has a label to write to.
            btnAutoSelect = auto.GetComponent<ButtonText>() ?? auto.AddComponent<ButtonText>();
            btnAutoSelect.lb_title ??= auto.Transform.Find("Label")?.GameObject.GetComponent<UILabel>();
            btnAutoSelect.sp_bg ??= auto.GetComponent<UISprite>();
            btnAutoSelect.SetTitle(LocalizedTerms.Resolve("AUTO_SELECT"));
            UiKit2.OnClick(auto, () => AutoSelectUpgradeMaterialsSignal.Dispatch());
        }
        if (btnUpgrade is not null)
        {
            btnUpgrade.SetTitle(LocalizedTerms.Resolve("BTN_UPGRADE"));
            UiKit2.OnClick(btnUpgrade.GameObject, OnUpgrade);
        }
        buttonGrid?.Reposition();
    }

    public void Show(ICollectable item)
    {
        // The work waits for the view's registration because it reads injected members. The kind
        // and selection are therefore those in the model when the callback runs, not when Show was
        // called.
        this.WhenViewRegistered(() =>
        {
            if (MasteryModel.ItemKind is not { } kind) return;
            var part = kind.UpgradePart();
            if (!_layouts.ContainsKey(kind.GetType()) && layoutParent is not null) _layouts[kind.GetType()] = part.CreateMainInfoLayout(layoutParent);
            // Previews of other kinds share layoutParent, so they are hidden before the current
            // one is shown.
            foreach (var (type, layout) in _layouts)
            {
                if (type != kind.GetType()) layout.Hide();
            }
            if (panelWidget is not null) panelWidget.Height = part.PanelHeight();
            // OnUpgrade checks this calculator but sends the model's live selection. The two agree
            // only as long as each selection change leads back here through
            // UpgradeMaterialsChangedSignal.
            Calculator = part.CreateCalculator(item, ConfigManager).SetMaterials(MasteryModel.SelectedMaterials);
            if (_layouts.TryGetValue(kind.GetType(), out var current)) current.ShowItem(item);
            // Sorting works on a copy, so the order of the selection in the model is left alone.
            var strip = MasteryModel.SelectedMaterials.ToList();
            var order = part.MaterialSort(EquipmentUtilities.CharacterOf(PlayerData), ConfigManager);
            strip.Sort(order.Compare);
            materialList?.Show(strip);
            btnUpgrade?.ShowPrice(ResourceType.Gold, Calculator.TotalGold);
            // At the maximum level both buttons disappear. The grid is repositioned afterwards so
            // that its layout matches the buttons left visible.
            btnUpgrade?.GameObject.SetActive(!Calculator.IsMaxLevel);
            btnAutoSelect?.GameObject.SetActive(!Calculator.IsMaxLevel);
            buttonGrid?.Reposition();
        });
    }

    public void OnUpgrade()
    {
        EquipmentReports.PlaySound(SoundId.MasteryUpgradeGem);
        // Calculator is null until Show has run. A total below 1 experience counts as no material,
        // so the player gets a toast and nothing is dispatched; the click sound has played by then
        // either way.
        if (Calculator is null || Calculator.MaterialExpTotal < 1)
        {
            MasteryToasts.Show(ShowTooltipPopupSignal, "NEED_ADD_AT_LEAST_ONE_MATERIAL");
            return;
        }
        if (MasteryModel.ItemKind is not { } kind || MasteryModel.UpgradeTarget is not { } target || Context?.InjectionBinder is not { } binder) return;
        // The kind decides what is dispatched, using the binder. It receives a copy of the
        // selection, so a handler that clears or edits the model's selection does not alter the
        // list it was given.
        kind.UpgradePart().DispatchUpgrade(target, MasteryModel.SelectedMaterials.ToList(), binder);
    }

    protected override void OnDisable()
    {
        foreach (var layout in _layouts.Values)
        {
            // During teardown a layout may already be destroyed before this container is disabled,
            // and hiding it would then touch a dead object.
            if (EngineObject.IsAlive(layout)) layout.Hide();
        }
        base.OnDisable();
    }
}

/// <summary>The preview of the item being upgraded; its show step is guarded (a failure is logged and the layout hidden).</summary>
public abstract class UpgradeItemMainInfoLayout : View
{
    /// <summary>
    /// Catching the failure here lets the container's Show carry on, so the material strip, price
    /// and buttons are still updated when a preview cannot be drawn.
    /// </summary>
    public void ShowItem(ICollectable item)
    {
        GameObject.SetActive(true);
        try
        {
            Show(item);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            Hide();
        }
    }

    public virtual void Hide() => GameObject.SetActive(false);

    public abstract void Show(ICollectable item);
}

/// <summary>
/// The gem being upgraded: its stat now and at the next level, its level now and next, and a bar that previews the
/// experience the chosen materials add.
/// </summary>
public sealed class UpgradeGemMainInfoLayout : UpgradeItemMainInfoLayout
{
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public MasteryModel MasteryModel { get; set; } = null!;

    public ItemView? itemView;
    public UILabel? lbStatName, lbValueNow, lbValueNext, lbExp, lbLevelNow, lbLevelNext;
    public UISprite? spExpBar;
    public GameObject? itemEffect, barEffect;

    private int _fullWidth;

    public GemCollectData? Gem { get; private set; }
    public UpgradeCalculator? Calculator { get; private set; }
    public float Fill { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        // The width has to be read before the first Show, which shrinks the bar; read later, it
        // would give the shrunken width as the full one.
        _fullWidth = spExpBar?.Width ?? 0;
        if (itemView is not null) itemEffect ??= EffectType.MasteryUpgradeGemItem.Instantiate(itemView.GameObject, 3, true, true);
        if (spExpBar is not null) barEffect ??= EffectType.MasteryUpgradeGemExpBar.Instantiate(spExpBar.GameObject, 3, true, true);
    }

    public override void Show(ICollectable item)
    {
        // An item that is not a gem throws here, and ShowItem turns that into a logged error and a
        // hidden preview.
        var gem = (GemCollectData)item;
        Gem = gem;
        var part = (MasteryModel.ItemKind ?? new GemItemKind(null)).UpgradePart();
        Calculator = part.CreateCalculator(gem, ConfigManager).SetMaterials(MasteryModel.SelectedMaterials);
        GemLook.Show(itemView, gem, PlayerData, ConfigManager);
        EquipmentUtilities.ShowLbStatName(lbStatName, gem.GemId.StatType);
        if (lbValueNow is not null) lbValueNow.Text = GemUtils.GetStatValueText(gem.GemId, gem.Level, ConfigManager);
        // This second calculator gets no materials, so the maximum is judged from the gem itself
        // and not from the chosen materials. A gem at level 4 below its maximum previews level 5;
        // one at its maximum shows its own level on both sides.
        var atMax = part.CreateCalculator(gem, ConfigManager).IsMaxLevel;
        var nextLevel = atMax ? gem.Level : gem.Level + 1;
        if (lbValueNext is not null) lbValueNext.Text = GemUtils.GetStatValueText(gem.GemId, nextLevel, ConfigManager);

        // Progress past a full level is capped at 1. With a full width of 200, progress 0.25 gives
        // a bar 50 wide and progress 1.3 gives 200.
        Fill = Math.Min(Calculator.IsMaxLevel ? 1f : Calculator.ProgressAfter, 1f);
        if (spExpBar is not null)
        {
            spExpBar.FillAmount = Fill;
            // The width never drops below 1, so an empty bar is hidden by disabling the sprite
            // instead.
            spExpBar.Width = Math.Max(1, (int)(Fill * _fullWidth));
            spExpBar.Enabled = Fill > 0;
        }
        if (lbExp is not null)
            lbExp.Text = Calculator.IsMaxLevel ? LocalizedTerms.Resolve("MAX")
                : NumberUtils.FormatThousands(Calculator.ExpAfter) + "/" + NumberUtils.FormatThousands(Calculator.Required);
        if (lbLevelNow is not null) lbLevelNow.Text = GemUtils.GetLevelText(gem.GemId, gem.Level, ConfigManager, true, false, true);
        if (lbLevelNext is not null)
        {
            lbLevelNext.Text = GemUtils.GetLevelText(gem.GemId, nextLevel, ConfigManager, true, false, true);
            // The colour is set in both cases because the label is reused: without the default
            // style it would stay green after the materials are dropped.
            var style = GameEnumUtils.GetTextStyle(Calculator.WillLevelUp ? TextStyleId.TextGreen : TextStyleId.TextDefault);
            if (style is not null) lbLevelNext.Color = style.color.ToColor();
        }
    }

    public void PlayUpgradeEffects(bool levelGained)
    {
        // The bar effect plays for every upgrade, the item effect only when a level was gained.
        Replay(barEffect);
        if (levelGained) Replay(itemEffect);
    }

    /// <summary>Plays a one-shot effect again from its start, also while its last play still runs.</summary>
    internal static void Replay(GameObject? effect) => KV.Core.GameUtils.ShowEffect(effect, true, 0f);
}

public sealed class UpgradeGemMainInfoLayoutMediator : Mediator
{
    [Inject] public UpgradeGemMainInfoLayout View { get; set; } = null!;
    [Inject] public GemUpgradedSignal GemUpgradedSignal { get; set; } = null!;

    public override void OnRegister() => GemUpgradedSignal.AddListener(OnUpgraded);

    /// <summary>
    /// The listener was added directly to the signal, so it must be taken off here, or the signal
    /// would go on calling a removed mediator.
    /// </summary>
    public override void OnRemove() => GemUpgradedSignal.RemoveListener(OnUpgraded);

    private void OnUpgraded(bool levelGained)
    {
        // The layout outlives its turn on screen, hidden while another kind is shown or the
        // container is disabled, and must not play effects then.
        if (EngineObject.IsAlive(View) && View.GameObject.ActiveInHierarchy) View.PlayUpgradeEffects(levelGained);
    }
}

/// <summary>The strip of chosen materials, five a line.</summary>
public sealed class UpgradeItemMaterialInventoryView : InventoryView
{
    public const int Cell = 97;
    private readonly MasteryCellLayout<UpgradeMaterialInventoryItemView> _layout = new(5, Cell, UiPaths.MasteryUpgradeMaterialInventoryItemView);

    public override InventoryGridLayout ItemProvider() => _layout;
    public override int LeftInset() => 52;
    /// <summary>
    /// The division is between integers: 97 / 2 is 48, so the offset is -4.
    /// </summary>
    public override int TopOffset() => -52 + Cell / 2;
    public override float Scale() => 1f;

    public override void OnDataSet(List<ICollectable> list) { }
}

/// <summary>One chosen material; a tap drops it from the selection.</summary>
public sealed class UpgradeMaterialInventoryItemView : InventItemView
{
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public MasteryModel MasteryModel { get; set; } = null!;
    [Inject] public ToggleUpgradeMaterialSignal ToggleUpgradeMaterialSignal { get; set; } = null!;

    public ItemView? itemView;
    public GameObject? tapObject;

    public override void InitCell()
    {
        if (tapObject is not null) UiKit2.OnClick(tapObject, OnTap);
    }

    public override void OnSetItem(ICollectable item)
    {
        // An item set before injection draws nothing, because both looks below need the player
        // data.
        if (PlayerData is null) return;
        if (item is GemCollectData gem) GemLook.Show(itemView, gem, PlayerData, ConfigManager);
        // A shard fed to a shard shows as the shard it is.
        else if (item is SkillShardCollectData shard && itemView is not null)
        {
            itemView.ShowReward(new KV.Feature.S.SkillShardRewardLogic(shard.Shard), PlayerData, ConfigManager);
            // The strip's small cells show the shard's icon and level only.
            itemView.sp_skillShard?.GameObject.SetActive(false);
        }
    }

    public void OnTap()
    {
        // The signal toggles, so a tap on a cell whose item has already left the selection would
        // add it again without this check.
        if (Item is { } item && MasteryModel.IsSelected(item)) ToggleUpgradeMaterialSignal.Dispatch(new ToggleUpgradeMaterialRequest(item));
    }
}
