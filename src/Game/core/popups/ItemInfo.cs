using KV.Core.Resources;
using KV.Feature.E;
using KV.Feature.S;
using KV.Feature.TT;

namespace KV.Core.Popups;

/// <summary>An item or reward icon was tapped: the tapped object and the reward it shows.</summary>
public sealed class ShowItemInfoSignal : Signal<GameObject, AbsRewardLogic>;

/// <summary>The zoom of the character view, from the character screen to the main scene's background.</summary>
public sealed class ZoomCharacterSignal : Signal<float>;

/// <summary>The hero to preview on the character screen: its group and the look of the weapon it holds.</summary>
public sealed class ShowCharacterPreviewSignal : Signal<int, KV.Core.EquipmentLook>;

/// <summary>
/// Opens the information popup that fits a tapped reward: the equipment information for equipment (also when the
/// player does not own it), the skill shard information for shards, and the item tooltip for everything else
/// unless the reward shows a tooltip of its own.
/// </summary>
public sealed class ShowItemInfoCmd : Command
{
    [Inject] public GameObject TappedObject { get; set; } = null!;
    [Inject] public AbsRewardLogic AbsRewardLogic { get; set; } = null!;
    [Inject] public ShowItemTooltipPopupSignal ShowItemTooltipPopupSignal { get; set; } = null!;
    [Inject] public ShowEquipmentInfoPopupSignal ShowEquipmentInfoPopupSignal { get; set; } = null!;
    [Inject] public ShowSkillShardInfoPopupSignal ShowSkillShardInfoPopupSignal { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public override void Execute()
    {
        switch (AbsRewardLogic)
        {
            case EquipmentRewardLogic equipment:
                var collect = new EquipmentCollectData(equipment.EquipmentConfigId, -1);
                if (equipment.EquipmentCollectData is { } own) collect.SetLevel(own.Level);
                else if (equipment.Level > 0) collect.SetLevel(equipment.Level);
                ShowEquipmentInfoPopupSignal.Dispatch(new ShowEquipmentInfoPopupParameter(collect, MainCharacterData, EquipmentInfoMode.Info));
                break;
            case SelectionRewardLogic selection when InjectionBinder.TryGetInstance<ShowSelectionRewardPopupSignal>(out var choices):
                // What a selection holds, to look at only: the choice is made where the selection is granted.
                var options = selection.GenerateReward(new CharacterId(MainCharacterData.GroupId, MainCharacterData.SubId).Text, ConfigManager);
                choices.Dispatch(new SelectionRewardPopupParameter(options, static _ => { }, static () => { }, viewOnly: true));
                break;
            case SkillShardRewardLogic shard:
                var item = new KV.Feature.E.SkillShardCollectData(-1, shard.GetSkillShardId());
                ShowSkillShardInfoPopupSignal.Dispatch(new SkillShardInfoParameter(item, MainCharacterData, PresetMode.Pve, false));
                break;
            default:
                // A reward without visual info fails here with a null reference, which ends the command.
                var info = AbsRewardLogic.RewardVisualInfo(MainCharacterData, ConfigManager);
                if (!info.CustomTooltipInfo(InjectionBinder))
                    ShowItemTooltipPopupSignal.Dispatch(new ItemTooltipParameter(TappedObject, AbsRewardLogic, MainCharacterData, ConfigManager));
                break;
        }
    }
}

/// <summary>
/// Buys more inventory slots for diamonds: a quantity picker chooses the number of expansions, the labels show
/// the capacity before and after, and the price button asks the main scene to buy. It does not close itself.
/// </summary>
public class ExpanseInventoryPopup : BasePopup
{
    [Inject] public ExpanseInventorySignal ExpanseInventorySignal { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public UILabel? lb_current;
    public UILabel? lb_nextValue;
    public GameObject? btn_close;
    public GameObject? btn_mask;
    public GameObject? wg_modifyValue;
    public GameObject? wg_button;

    public ButtonPrice? btn_confirm;
    public CurrencyModifier? currencyModifierContainer;
    public int currentValue;

    protected override void Awake()
    {
        base.Awake();
        InitCurrencyModifier();
        InitButton();
        if (btn_close is not null) ButtonDetector.GetOrAdd(btn_close).onClick.Add(HideWithSound);
        if (btn_mask is not null) ButtonDetector.GetOrAdd(btn_mask).onClick.Add(HideWithSound);
        if (btn_confirm is not null) ButtonDetector.GetOrAdd(btn_confirm.GameObject).onClick.Add(Expanse);
    }

    private void InitCurrencyModifier()
    {
        var go = AssetLoader.InstantiateFromPath(wg_modifyValue ?? GameObject, UiPaths.CurrencyModifierContainer, keepTemplateScale: true);
        currencyModifierContainer = go.GetComponent<CurrencyModifier>();
        currencyModifierContainer?.onCountChanged.Add(OnChangeValue);
    }

    private void InitButton()
    {
        var go = AssetLoader.InstantiateFromPath(wg_button ?? GameObject, UiPaths.ButtonWithPrice, keepTemplateScale: true);
        btn_confirm = go.GetComponent<ButtonPrice>();
        if (btn_confirm is not null) btn_confirm.SetTitle(LocalizedTerms.EXPANSE);
    }

    protected override void OnShowPopup<T>(T parameter) => Refresh();

    /// <summary>The picker again from 1 up to the expansions left, with the capacity and price for it.</summary>
    public void Refresh()
    {
        currencyModifierContainer?.Setup(InitValue(), MaxValue(), Constants.inventorySlotPerPurchase);
        if (currencyModifierContainer is null) OnChangeValue(InitValue());
    }

    public override bool EnableBack() => true;

    private GameConstantRecord Constants => ConfigManager.Get<GameConfigConstant>().constant;

    private static int InitValue() => 1;

    /// <summary>The expansions still allowed.</summary>
    public int MaxValue() => Constants.inventorySlotMaxTimesPurchase - MainCharacterData.InventorySlotPurchases;

    private void OnChangeValue(int value)
    {
        currentValue = value;
        UpdatePrice();
        UpdateSlot();
    }

    private void UpdatePrice() => btn_confirm?.ShowDiamond(Constants.inventorySlotDiamondPricePerPurchase * currentValue);

    private void UpdateSlot()
    {
        var c = Constants;
        int current = EquipmentUtilities.InventoryCapacity(c.inventorySlotPerPurchase, MainCharacterData.InventorySlotPurchases, c.inventorySlotInit);
        if (lb_current is not null) lb_current.Text = current.ToString(CultureInfo.InvariantCulture);
        if (lb_nextValue is not null)
            lb_nextValue.Text = (current + c.inventorySlotPerPurchase * currentValue).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Ask to buy the chosen number of expansions; the bound command caps it at what is still allowed.</summary>
    public void Expanse(object? sender) => ExpanseInventorySignal.Dispatch(currentValue);
}

/// <summary>Opens the inventory expansion dialog on the second UI layer.</summary>
public sealed class ShowExpanseInventoryPopupCmd : ShowPopupCmd
{
    public override UiLayer GetCamera() => UiLayer.UI_2;
    public override string GetAssetPath() => UiPaths.ExpanseInventoryPopup;
    public override void Execute()
    {
        var player = InjectionBinder.GetInstance<MainCharacterData>();
        var constants = InjectionBinder.GetInstance<ConfigManager>().Get<GameConfigConstant>().constant;
        if (player.InventorySlotPurchases < constants.inventorySlotMaxTimesPurchase) GetOrCreatePopup<ExpanseInventoryPopup>().Show();
        else if (InjectionBinder.TryGetInstance<KV.Feature.TT.ShowTooltipPopupSignal>(out var tooltip))
            tooltip.Dispatch(new KV.Feature.TT.ShowTooltipParameter(LocalizedTerms.Resolve("REACH_MAX_TIME_CAN_PURCHASE_SLOT"), false));
    }
}
