namespace AltarOfDarkness;

/// <summary>Altar keys are bought: the number of purchases and what to run once they are paid.</summary>
public sealed class BuyAltarKeySignal : Signal<int, Action>;

/// <summary>The purchase of altar keys for diamonds, limited per day, as the shared buy popup shows it.</summary>
public sealed class BuyAltarKeyPurchaseData(MainCharacterData mainCharacterData, ConfigManager configManager, BuyAltarKeySignal buyAltarKeySignal)
    : KeyPackPurchaseLogic(mainCharacterData.AltarOfDarknessData.Keys, KeyType.Altar, configManager)
{
    public override string TitlePopup => LocalizedTerms.Resolve("BUY_ALTAR_KEY");
    public override string Tip => LocalizedTerms.Resolve("BUY_ALTAR_KEY_TIP1");
    public override bool IsShowResetDaily => false;
    public override ResourceType ResourcesType => ResourceType.AltarKey;
    protected override AbsRewardLogic KeyReward(int keys) => new AltarKeyRewardLogic(keys);
    public override void Purchase(int count, Action onDone) => buyAltarKeySignal.Dispatch(count, onDone);
}

/// <summary>
/// Buys altar keys: asks for the purchases' price in diamonds (the spend command shows a shortage), and once paid
/// tells the caller, counts today's purchases and grants the keys with the reward popup.
/// </summary>
public sealed class BuyAltarKeyCmd : KeyPackBuyCommand
{
    protected override KeyType Mode => KeyType.Altar;
    protected override SpendReason Reason => SpendReason.BuyAltarKey;
    protected override RewardSource Source => RewardSource.BuyAltarKey;
    protected override KeyData Keys(MainCharacterData player) => player.AltarOfDarknessData.Keys;
    protected override AbsRewardLogic KeyReward(int keys) => new AltarKeyRewardLogic(keys);
}
