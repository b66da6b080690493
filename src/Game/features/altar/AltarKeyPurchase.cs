using Kelvaron.Mvcs;
using KV.Config;
using KV.Core.Text;
using KV.ES;
using KV.Feature.MS;
using KV.Scenes;

namespace AltarOfDarkness;

/// <summary>Altar keys are bought: the number of purchases and what to run once they are paid.</summary>
public sealed class BuyAltarKeySignal : Signal<int, Action>;

/// <summary>The purchase of altar keys for diamonds, limited per day, as the shared buy popup shows it.</summary>
public sealed class BuyAltarKeyPurchaseData(MainCharacterData mainCharacterData, ConfigManager configManager, BuyAltarKeySignal buyAltarKeySignal)
    : CurrencyPurchaseLogic
{
    public override string TitlePopup => LocalizedTerms.Resolve("BUY_ALTAR_KEY");
    public override string Tip => LocalizedTerms.Resolve("BUY_ALTAR_KEY_TIP1");
    public override int MaxPurchase => (Info(configManager)?.maxPurchasePerDay ?? 0) - PurchaseCount;
    public override int PurchaseCount => mainCharacterData.AltarOfDarknessData.Keys.PurchaseCount;
    public override bool IsShowPurchaseCount => true;
    public override bool IsShowResetDaily => false;

    public override ResourceAmount PricePerPurchase =>
        new(ResourceType.Diamond, (Info(configManager)?.packPrice ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));

    public override ResourceType ResourcesType => ResourceType.AltarKey;

    public override AbsRewardLogic RewardFor(int count) => new AltarKeyRewardLogic(count * (Info(configManager)?.packValue ?? 0));

    public override void Purchase(int count, Action onDone) => buyAltarKeySignal.Dispatch(count, onDone);

    public static KeyPurchaseInfo? Info(ConfigManager config) => config.TryGet<KeyConfig>(out var keys) ? keys.GetPurchaseInfo(KeyType.Altar) : null;
}

/// <summary>
/// Buys altar keys: asks for the purchases' price in diamonds (the spend command shows a shortage), and once paid
/// tells the caller, counts today's purchases and grants the keys with the reward popup.
/// </summary>
public sealed class BuyAltarKeyCmd : Command
{
    [Inject] public int Count { get; set; }
    [Inject] public Action OnPurchase { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public CheckAndConsumeResourcesSignal CheckAndConsumeResourcesSignal { get; set; } = null!;
    [Inject] public AddRewardFromItemInfoSignal AddRewardFromItemInfoSignal { get; set; } = null!;

    private static readonly Action NoClose = static () => { };

    public override void Execute()
    {
        if (BuyAltarKeyPurchaseData.Info(ConfigManager) is not { } info) return;
        long price = (long)info.packPrice * Count;
        if (Count <= 0 || price > int.MaxValue)
        {
            Kelvaron.Engine.Log.Warning("Altar key purchase of " + Count + " refused");
            return;
        }
        var count = Count;
        var done = OnPurchase;
        var keys = MainCharacterData.AltarOfDarknessData.Keys;
        var add = AddRewardFromItemInfoSignal;
        CheckAndConsumeResourcesSignal.Dispatch(new SpendResourceRequest(ResourceType.Diamond, (int)price, SpendReason.BuyAltarKey, () =>
        {
            done?.Invoke();
            keys.AddPurchaseCount(count);
            add.Dispatch(new AddRewardParameter(new AltarKeyRewardLogic(count * info.packValue), NoClose, true, RewardSource.BuyAltarKey));
        }));
    }
}
