namespace KV.Feature.BM;

/// <summary>Boss keys are bought: the number of packs and what to run once they are paid.</summary>
public sealed class BuyBossKeysSignal : Signal<int, Action>;

/// <summary>The purchase of boss keys for diamonds, limited per day, as the shared buy popup shows it.</summary>
public sealed class BossKeyPurchaseParameter(MainCharacterData mainCharacterData, ConfigManager configManager, BuyBossKeysSignal buyBossKeysSignal)
    : KeyPackPurchaseLogic(mainCharacterData.BossKeys, KeyType.Boss, configManager)
{
    public override string TitlePopup => LocalizedTerms.Resolve("BUY_BOSS_KEY");
    public override string Tip => LocalizedTerms.Resolve("BUY_BOSS_KEY_TIP1");
    public override bool IsShowResetDaily => true;
    public override ResourceType ResourcesType => ResourceType.BossKey;
    protected override AbsRewardLogic KeyReward(int keys) => new BossKeyRewardLogic(keys);
    public override void Purchase(int count, Action onDone) => buyBossKeysSignal.Dispatch(count, onDone);
}

/// <summary>
/// Buys boss keys: asks for the packs' price in diamonds (or shows the shortage), then tells the caller, counts
/// today's purchases and grants the keys with the reward popup; they may pass the store's maximum.
/// </summary>
public sealed class BuyBossKeysCmd : KeyPackBuyCommand
{
    protected override KeyType Mode => KeyType.Boss;
    protected override SpendReason Reason => SpendReason.BuyBossKey;
    protected override RewardSource Source => RewardSource.BuyBossKey;
    protected override KeyData Keys(MainCharacterData player) => player.BossKeys;
    protected override AbsRewardLogic KeyReward(int keys) => new BossKeyRewardLogic(keys);
}
