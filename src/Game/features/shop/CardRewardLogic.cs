/*
 * Carries a number of banner draw tickets of one card kind as a reward, from granting through
 * display to spending. Granting dispatches a signal with the kind, amount and source, the same
 * three values that AddCardCmd injects and adds to the character's stock of that kind.
 * ConsumeCardCmd takes tickets out of that same stock. Neither command saves.
 */
using KV.Feature.E;

namespace KV.Feature.MS;

/// <summary>Banner draw tickets of one card kind.</summary>
[ClassAlias("CardRewardLogic")]
public sealed class CardRewardLogic : AbsRewardLogic
{
    /// <summary>
    /// Serialized as the enum's number, so renumbering CardType members changes what existing data
    /// means.
    /// </summary>
    [JsonMember, JsonEnumAsNumber] public CardType cardType;
    [JsonMember] public int quantity;

    public CardRewardLogic() { }

    public CardRewardLogic(CardType type, int quantity)
    {
        cardType = type;
        this.quantity = quantity;
    }

    public CardType GetCardType() => cardType;

    /// <summary>
    /// Nothing is rolled here: the result is this same instance, so a later IncreaseQuantity on it
    /// also changes the source object.
    /// </summary>
    public override AbsRewardLogic Generate(string characterConfigId, ConfigManager config) => this;

    public override AbsRewardLogic? AddRewardToInventory(MainCharacterData character, RewardSource source, IInjectionBinder binder)
    {
        binder.GetInstance<AddCardSignal>().Dispatch(cardType, quantity, source);
        return this;
    }

    public override int Quantity() => quantity;
    public override void IncreaseQuantity(int amount) => quantity += amount;
    /// <summary>
    /// Compares the kind only; amount and flag are ignored, so 2 and 5 tickets of one kind count as
    /// the same.
    /// </summary>
    public override bool IsSameInfo(AbsRewardLogic other, bool flag) => other is CardRewardLogic card && card.cardType == cardType;

    public override AbsVisualInfo RewardVisualInfo(MainCharacterData character, ConfigManager config) => new CardRewardVisualInfo(cardType, quantity);
}

public sealed class CardRewardVisualInfo(CardType cardType, int quantity) : AbsVisualInfo
{
    /// <summary>
    /// Built from the enum member's name, so Specific gives CARD_SPECIFIC_FULL_DESC; renaming a
    /// member changes this key and the icon name.
    /// </summary>
    private string Key => "CARD_" + cardType.ToString().ToUpperInvariant() + "_FULL_DESC";

    public override string IconName() => "icon_card_" + cardType.ToString().ToLowerInvariant();
    public override string IconAtlasName() => "IconAtlas";
    /// <summary>
    /// Any kind other than Specific, including one added later, is Epic.
    /// </summary>
    public override Rarity Rarity() => cardType == CardType.Specific ? Config.Rarity.Legendary : Config.Rarity.Epic;
    public override string Name() => RewardTexts.Line(Key, 0);
    public override string ItemType() => RewardTexts.Line(Key, 1);
    public override string Desc() => RewardTexts.Line(Key, 2);
    public override string BottomCenterText() => RewardTexts.FormatAmount(quantity);
}

/// <summary>Adds cards to the character's stock of the kind; the caller's flow saves.</summary>
public sealed class AddCardCmd : Kelvaron.Mvcs.Command
{
    [Inject] public CardType CardType { get; set; }
    [Inject] public int Quantity { get; set; }
    [Inject] public RewardSource Source { get; set; }
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;

    public override void Execute() => MainCharacterData.InventoryData.GetCardStock(CardType).Add(Quantity, Source);
}

/// <summary>Spends cards when the stock holds enough; otherwise changes nothing.</summary>
public sealed class ConsumeCardCmd : Kelvaron.Mvcs.Command
{
    [Inject] public CardType CardType { get; set; }
    [Inject] public int Quantity { get; set; }
    [Inject] public SpendReason Reason { get; set; }
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;

    public override void Execute()
    {
        var stock = MainCharacterData.InventoryData.GetCardStock(CardType);
        // A stock of 3 covers a request for 3; with 2 nothing is spent, and the caller gets no
        // notice.
        if (stock.Count >= Quantity) stock.Spend(Quantity, Reason);
    }
}
