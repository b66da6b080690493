using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Config;
using KV.Core.Text;
using KV.ES;
using KV.Feature.MS;
using KV.Scenes;

namespace KV.Feature.BM;

/// <summary>Boss keys are bought: the number of packs and what to run once they are paid.</summary>
public sealed class BuyBossKeysSignal : Signal<int, Action>;

/// <summary>The purchase of boss keys for diamonds, limited per day, as the shared buy popup shows it.</summary>
public sealed class BossKeyPurchaseParameter(MainCharacterData mainCharacterData, ConfigManager configManager, BuyBossKeysSignal buyBossKeysSignal)
    : CurrencyPurchaseLogic
{
    public override string TitlePopup => LocalizedTerms.Resolve("BUY_BOSS_KEY");
    public override string Tip => LocalizedTerms.Resolve("BUY_BOSS_KEY_TIP1");
    public override int MaxPurchase => (Info(configManager)?.maxPurchasePerDay ?? 0) - PurchaseCount;
    public override int PurchaseCount => mainCharacterData.BossKeys.PurchaseCount;
    public override bool IsShowPurchaseCount => true;
    public override bool IsShowResetDaily => true;

    public override ResourceAmount PricePerPurchase =>
        new(ResourceType.Diamond, (Info(configManager)?.packPrice ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));

    public override ResourceType ResourcesType => ResourceType.BossKey;

    public override AbsRewardLogic RewardFor(int count) => new BossKeyRewardLogic(count * (Info(configManager)?.packValue ?? 0));

    public override void Purchase(int count, Action onDone) => buyBossKeysSignal.Dispatch(count, onDone);

    public static KeyPurchaseInfo? Info(ConfigManager config) => config.TryGet<KeyConfig>(out var keys) ? keys.GetPurchaseInfo(KeyType.Boss) : null;
}

/// <summary>
/// Buys boss keys: asks for the packs' price in diamonds (or shows the shortage), then counts today's purchases,
/// grants the keys with the reward popup (they may pass the store's maximum), and only then tells the caller.
/// </summary>
public sealed class BuyBossKeysCmd : Command
{
    [Inject] public int Count { get; set; }
    [Inject] public Action OnPurchase { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public CheckAndConsumeResourcesSignal CheckAndConsumeResourcesSignal { get; set; } = null!;
    [Inject] public AddRewardFromItemInfoSignal AddRewardFromItemInfoSignal { get; set; } = null!;

    public override void Execute()
    {
        if (BossKeyPurchaseParameter.Info(ConfigManager) is not { } info || Count <= 0) return;
        long price = (long)info.packPrice * Count;
        if (price > int.MaxValue)
        {
            Log.Warning($"Boss key purchase of {Count} refused: the price overflows");
            return;
        }
        var count = Count;
        var done = OnPurchase;
        var keys = MainCharacterData.BossKeys;
        var add = AddRewardFromItemInfoSignal;
        CheckAndConsumeResourcesSignal.Dispatch(new SpendResourceRequest(ResourceType.Diamond, (int)price, SpendReason.BuyBossKey, () =>
        {
            keys.AddPurchaseCount(count);
            add.Dispatch(new AddRewardParameter(new BossKeyRewardLogic(count * info.packValue), static () => { }, true, RewardSource.BuyBossKey));
            done?.Invoke();
        }));
    }
}
