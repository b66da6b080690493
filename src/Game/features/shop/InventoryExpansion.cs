using KV.Core.Resources;

namespace KV.Feature.MS;

/// <summary>
/// Buys inventory expansions: the number asked is cut to the expansions left (nothing happens when none is), the
/// diamonds the popup showed for that number are spent (a shortfall shows its message and buys nothing), then the
/// expansions are counted, the screens that show the capacity are told, and the slots gained show as a reward.
/// </summary>
public sealed class ExpanseInventoryCmd : Command
{
    [Inject] public int Count { get; set; }
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public CheckAndConsumeResourcesSignal CheckAndConsumeResourcesSignal { get; set; } = null!;
    [Inject] public InventorySlotsChangedSignal InventorySlotsChangedSignal { get; set; } = null!;

    public override void Execute()
    {
        var constants = ConfigManager.Get<GameConfigConstant>().constant;
        var player = MainCharacterData;
        var added = Math.Min(Count, constants.inventorySlotMaxTimesPurchase - player.InventorySlotPurchases);
        if (added <= 0) return;
        var price = (long)constants.inventorySlotDiamondPricePerPurchase * added;
        if (price > int.MaxValue) return;
        var changed = InventorySlotsChangedSignal;
        var binder = InjectionBinder;
        void Expand()
        {
            player.AddInventorySlotPurchases(added);
            if (binder.TryGetInstance<SaveAndLoadController>(out var save)) save.Save(SaveLevel.Lazy);
            changed.Dispatch();
            if (binder.TryGetInstance<ShowRewardInfoQueueSignal>(out var rewards))
                rewards.Dispatch(new List<AbsRewardLogic> { new InventorySlotRewardLogic(added * constants.inventorySlotPerPurchase) }, static () => { });
        }
        if (price <= 0) Expand();
        else CheckAndConsumeResourcesSignal.Dispatch(new SpendResourceRequest(ResourceType.Diamond, (int)price, SpendReason.BuyInventorySlot, Expand));
    }
}

/// <summary>Inventory slots gained, as the reward popup shows them; the slots themselves come with the expansion.</summary>
[ClassAlias("InventorySlotRewardLogic")]
public sealed class InventorySlotRewardLogic : AbsRewardLogic
{
    [JsonMember] public int value;

    public InventorySlotRewardLogic() { }

    public InventorySlotRewardLogic(int slots) => value = slots;

    public override AbsRewardLogic Generate(string characterConfigId, ConfigManager config) => this;

    public override AbsRewardLogic? AddRewardToInventory(MainCharacterData character, RewardSource source, IInjectionBinder binder) => this;

    public override int Quantity() => value;

    public override void IncreaseQuantity(int amount) => value += amount;

    public override bool IsSameInfo(AbsRewardLogic other, bool flag) => other.GetType() == GetType();

    public override AbsVisualInfo RewardVisualInfo(MainCharacterData character, ConfigManager config) => new InventorySlotRewardVisualInfo(value);
}

public sealed class InventorySlotRewardVisualInfo(int quantity) : AbsVisualInfo
{
    public int Quantity { get; } = quantity;
    public override string IconName() => "icon_box";
    public override string IconAtlasName() => "IconAtlas";
    public override Rarity Rarity() => Config.Rarity.Common;
    public override string Name() => string.Empty;
    public override string ItemType() => string.Empty;
    public override string Desc() => string.Empty;
    public override int IconHeight() => 46;

    public override string BottomCenterText() =>
        Quantity < 1000 ? Quantity.ToString(CultureInfo.InvariantCulture) : Quantity.ToString("#,#", CultureInfo.InvariantCulture);
}

/// <summary>Closes the expansion popup as soon as an expansion has been applied.</summary>
public sealed class ExpanseInventoryPopupMediator : Mediator
{
    [Inject] public ExpanseInventoryPopup View { get; set; } = null!;
    [Inject] public InventorySlotsChangedSignal InventorySlotsChangedSignal { get; set; } = null!;

    public override void OnRegister() => InventorySlotsChangedSignal.AddListener(OnChanged);

    public override void OnRemove() => InventorySlotsChangedSignal.RemoveListener(OnChanged);

    private void OnChanged()
    {
        if (IsAlive(View) && View.GameObject.ActiveSelf) View.Close();
    }
}
