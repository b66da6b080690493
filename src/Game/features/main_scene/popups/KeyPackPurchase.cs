namespace KV.Feature.MS;

/// <summary>
/// A mode's key packs sold for diamonds as the shared buy popup shows them: the day's limit, the purchases made
/// today and the pack's price and keys all come from the mode's purchase row of the key configuration.
/// </summary>
public abstract class KeyPackPurchaseLogic(KeyData keys, KeyType mode, ConfigManager config) : PurchaseCurrencyLogic
{
    public KeyPurchaseInfo? PackInfo => KeyPacks.Info(config, mode);
    public override int MaxPurchase => (PackInfo?.maxPurchasePerDay ?? 0) - PurchaseCount;
    public override int PurchaseCount => keys.PurchaseCount;
    public override bool IsShowPurchaseCount => true;

    public override ResourceAmount PricePerPurchase =>
        new(ResourceType.Diamond, (PackInfo?.packPrice ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));

    public override AbsRewardLogic RewardFor(int count) => KeyReward(count * (PackInfo?.packValue ?? 0));

    /// <summary>The mode's key reward of that many keys.</summary>
    protected abstract AbsRewardLogic KeyReward(int keys);
}

/// <summary>The purchase of a mode's key packs, shared by the modes' buy commands.</summary>
public static class KeyPacks
{
    private static readonly Action NoClose = static () => { };

    public static KeyPurchaseInfo? Info(ConfigManager config, KeyType mode) => config.TryGet<KeyConfig>(out var keys) ? keys.GetPurchaseInfo(mode) : null;

    /// <summary>
    /// Asks for the price of <paramref name="count"/> packs in diamonds (the spend command shows a shortage); once
    /// paid, runs <paramref name="done"/>, counts today's purchases and grants the keys with the reward popup. A
    /// count of 0 or less buys nothing; a price beyond the diamond counter's range is refused with a log line.
    /// </summary>
    public static void Buy(int count, Action? done, KeyData keys, KeyPurchaseInfo info, SpendReason reason, RewardSource source,
        Func<int, AbsRewardLogic> reward, CheckAndConsumeResourcesSignal spend, AddRewardFromItemInfoSignal add)
    {
        if (count <= 0) return;
        long price = (long)info.packPrice * count;
        if (price > int.MaxValue)
        {
            Log.Warning("Key purchase of " + count + " for " + reason + " refused: the price overflows");
            return;
        }
        spend.Dispatch(new SpendResourceRequest(ResourceType.Diamond, (int)price, reason, () =>
        {
            done?.Invoke();
            keys.AddPurchaseCount(count);
            add.Dispatch(new AddRewardParameter(reward(count * info.packValue), NoClose, true, source));
        }));
    }
}

/// <summary>
/// A mode's buy-keys command: asks for the packs' price in diamonds (the spend command shows a shortage), and once
/// paid tells the caller, counts today's purchases and grants the mode's keys with the reward popup.
/// </summary>
public abstract class KeyPackBuyCommand : Kelvaron.Mvcs.Command
{
    [Kelvaron.Mvcs.Inject] public int Count { get; set; }
    [Kelvaron.Mvcs.Inject] public Action OnPurchase { get; set; } = null!;
    [Kelvaron.Mvcs.Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Kelvaron.Mvcs.Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Kelvaron.Mvcs.Inject] public CheckAndConsumeResourcesSignal CheckAndConsumeResourcesSignal { get; set; } = null!;
    [Kelvaron.Mvcs.Inject] public AddRewardFromItemInfoSignal AddRewardFromItemInfoSignal { get; set; } = null!;

    protected abstract KeyType Mode { get; }
    protected abstract SpendReason Reason { get; }
    protected abstract RewardSource Source { get; }

    /// <summary>The player's keys of the mode.</summary>
    protected abstract KeyData Keys(MainCharacterData player);

    /// <summary>The mode's key reward of that many keys.</summary>
    protected abstract AbsRewardLogic KeyReward(int keys);

    public override void Execute()
    {
        if (KeyPacks.Info(ConfigManager, Mode) is not { } info) return;
        KeyPacks.Buy(Count, OnPurchase, Keys(MainCharacterData), info, Reason, Source, KeyReward, CheckAndConsumeResourcesSignal, AddRewardFromItemInfoSignal);
    }
}
