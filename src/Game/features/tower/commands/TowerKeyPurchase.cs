namespace Tower;

/// <summary>The purchase of tower keys for diamonds, as the shared buy popup shows it; the purchase is the bound command's.</summary>
public sealed class BuyTowerKeyLogic(MainCharacterData mainCharacterData, ConfigManager configManager, Tower.Signal.BuyTowerKeySignal buyBossKeySignal)
    : PurchaseCurrencyLogic
{
    public override string TitlePopup => LocalizedTerms.Resolve("BUY_TOWER_KEY");
    public override string Tip => LocalizedTerms.Resolve("BUY_TOWER_KEY_TIP1");
    public override int MaxPurchase => Math.Max(0, (Info(configManager)?.maxPurchasePerDay ?? 0) - PurchaseCount);
    public override int PurchaseCount => mainCharacterData.TowerKeys.PurchaseCount;
    public override bool IsShowPurchaseCount => true;
    public override bool IsShowResetDaily => false;

    public override ResourceAmount PricePerPurchase =>
        new(ResourceType.Diamond, TowerUtils.GetPricePerPurchase(configManager).ToString(System.Globalization.CultureInfo.InvariantCulture));

    public override ResourceType ResourcesType => ResourceType.TowerKey;

    public override AbsRewardLogic RewardFor(int count) => new TowerKeyRewardLogic(count * (Info(configManager)?.packValue ?? 0));

    public override void Purchase(int count, Action onDone) => buyBossKeySignal.Dispatch(count, onDone);

    public static KeyPurchaseInfo? Info(ConfigManager config) => config.TryGet<KeyConfig>(out var keys) ? keys.GetPurchaseInfo(KeyType.Tower) : null;
}

/// <summary>
/// Buys tower keys: takes the diamonds (or shows the shortage), then tells the caller, counts today's purchases
/// and grants the keys with the reward popup; they may pass the store's maximum.
/// </summary>
public sealed class BuyTowerKeyCmd : Command
{
    [Inject] public int Value { get; set; }
    [Inject] public Action OnPurchase { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public CheckAndConsumeResourcesSignal CheckAndConsumeResourcesSignal { get; set; } = null!;
    [Inject] public AddRewardFromItemInfoSignal AddRewardFromItemInfoSignal { get; set; } = null!;

    /// <summary>The tower row of the key purchase table.</summary>
    public KeyPurchaseInfo? KeyPurchaseInfo => BuyTowerKeyLogic.Info(ConfigManager);

    public override void Execute()
    {
        if (KeyPurchaseInfo is null || Value <= 0) return;
        long price = (long)TowerUtils.GetPricePerPurchase(ConfigManager) * Value;
        if (price > int.MaxValue)
        {
            Log.Warning($"Tower key purchase of {Value} refused: the price overflows");
            return;
        }
        CheckAndConsumeResourcesSignal.Dispatch(new SpendResourceRequest(ResourceType.Diamond, (int)price, SpendReason.BuyTowerKey, OnSuccess));
    }

    /// <summary>The diamonds were taken: the caller is told, today's purchases counted and the keys granted with the reward popup.</summary>
    public void OnSuccess()
    {
        OnPurchase?.Invoke();
        MainCharacterData.TowerKeys.AddPurchaseCount(Value);
        AddRewardFromItemInfoSignal.Dispatch(new AddRewardParameter(new TowerKeyRewardLogic(Value * (KeyPurchaseInfo?.packValue ?? 0)), static () => { }, true, RewardSource.BuyTowerKey));
    }
}
