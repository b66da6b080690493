using KV.Skills.Utilities;

namespace AltarOfDarkness;

/// <summary>Altar coins arrive: the amount and where they come from.</summary>
public sealed class AddAltarCoinSignal : Signal<int, RewardSource>;

/// <summary>Altar coins are spent: the amount and why (the spend command has checked the balance).</summary>
public sealed class SpendAltarCoinSignal : Signal<int, SpendReason>;

/// <summary>Altar keys as a reward: the absolute amount is added to the character's altar key store.</summary>
public sealed class AltarKeyRewardLogic(int value) : AbsRewardLogic
{
    public AltarKeyRewardLogic() : this(0) { }

    public int value { get; private set; } = value;

    public override AbsRewardLogic Generate(string characterConfigId, ConfigManager config) => this;

    public override AbsRewardLogic? AddRewardToInventory(MainCharacterData character, RewardSource source, IInjectionBinder binder)
    {
        character.AltarOfDarknessData.Keys.AddKeys(Math.Abs(value));
        return this;
    }

    public override int Quantity() => value;
    public override void IncreaseQuantity(int amount) => value += amount;
    public override bool IsSameInfo(AbsRewardLogic other, bool flag) => other.GetType() == GetType();
    public override AbsVisualInfo RewardVisualInfo(MainCharacterData character, ConfigManager config) => new AltarKeyRewardVisualInfo(Quantity());
}

/// <summary>Altar coins as a reward: granted through <see cref="AddAltarCoinSignal"/> to the current character.</summary>
public sealed class AltarCoinRewardLogic(int value) : AbsRewardLogic
{
    public AltarCoinRewardLogic() : this(0) { }

    public int value { get; private set; } = value;

    public override AbsRewardLogic Generate(string characterConfigId, ConfigManager config) => this;

    public override AbsRewardLogic? AddRewardToInventory(MainCharacterData character, RewardSource source, IInjectionBinder binder)
    {
        binder.GetInstance<AddAltarCoinSignal>().Dispatch(value, source);
        return this;
    }

    public override int Quantity() => value;
    public override void IncreaseQuantity(int amount) => value += amount;
    public override bool IsSameInfo(AbsRewardLogic other, bool flag) => other.GetType() == GetType();
    public override AbsVisualInfo RewardVisualInfo(MainCharacterData character, ConfigManager config) => new AltarCoinRewardVisualInfo(Quantity());
}

/// <summary>The look of an altar currency: its icon, an epic frame, the lines of its description term and the amount.</summary>
public abstract class AltarCurrencyVisualInfo(string icon, string term, int quantity) : AbsVisualInfo
{
    public int quantity { get; } = quantity;

    public override string IconName() => icon;
    public override string IconAtlasName() => "IconAtlas";
    public override Rarity Rarity() => KV.Config.Rarity.Epic;
    public override string Name() => TextUtils.GetFullDescPart(LocalizedTerms.Resolve(term), FullDescIndex.Name);
    public override string ItemType() => TextUtils.GetFullDescPart(LocalizedTerms.Resolve(term), FullDescIndex.Type);
    public override string Desc() => TextUtils.GetFullDescPart(LocalizedTerms.Resolve(term), FullDescIndex.Desc);
    public override string BottomCenterText() => NumberText(quantity);

    /// <summary>Plain digits below 1,000, thousands separated from there.</summary>
    public static string NumberText(int n) => n < 1000 ? n.ToString(CultureInfo.InvariantCulture) : n.ToString("#,#", CultureInfo.InvariantCulture);
}

public sealed class AltarKeyRewardVisualInfo(int quantity) : AltarCurrencyVisualInfo("icon_altarKey", "ALTAR_KEY_FULL_DESC", quantity);

public sealed class AltarCoinRewardVisualInfo(int quantity) : AltarCurrencyVisualInfo("icon_altarCoin", "ALTAR_COIN_FULL_DESC", quantity);

/// <summary>The altar coins as an item of the player's storage.</summary>
public sealed class AltarCoinCollectData : ICollectable
{
    public AltarCoinCollectData() { }

    public AltarCoinCollectData(int quantity) => this.quantity = quantity;

    private readonly int quantity;

    public int CollectId => 0;
    public CollectType CollectType => CollectType.AltarCoin;
    public int Quantity => quantity;

    /// <summary>The character's coins as a storage item; none while the balance is 0.</summary>
    public static AltarCoinCollectData? Of(MainCharacterData character) =>
        AltarCoins.Balance(character) is > 0 and var n ? new AltarCoinCollectData(n) : null;
}

/// <summary>The character's altar coin balance.</summary>
public static class AltarCoins
{
    public static int Balance(MainCharacterData character) => character.AltarOfDarknessData.CoinLedger.Value;
}

/// <summary>Adds altar coins to the character's ledger under their source.</summary>
public sealed class AddAltarCoinCmd : Command
{
    [Inject] public int Amount { get; set; }
    [Inject] public RewardSource Source { get; set; }
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;

    public override void Execute()
    {
        if (Amount > 0) MainCharacterData.AltarOfDarknessData.CoinLedger.Add(Amount, Source);
    }
}

/// <summary>Records spent altar coins under the reason; the ledger refuses (and logs) more than the balance.</summary>
public sealed class SpendAltarCoinCmd : Command
{
    [Inject] public int Amount { get; set; }
    [Inject] public SpendReason Reason { get; set; }
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;

    public override void Execute() => MainCharacterData.AltarOfDarknessData.CoinLedger.Spend(Amount, Reason);
}
