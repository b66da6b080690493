using KV.Events;

namespace KV.Feature.E;

/// <summary>A number of potions of one type, added to the character's potion stock.</summary>
[Kelvaron.Engine.Json.ClassAlias("PotionRewardLogic")]
public sealed class PotionRewardLogic : AmountRewardLogic
{
    [Kelvaron.Engine.Json.JsonMember] public PotionType potion;

    public PotionRewardLogic() { }

    public PotionRewardLogic(PotionType type, int count) : base(count) => potion = type;

    public PotionType PotionType => potion;

    protected override (string Icon, Rarity Frame, string DescriptionKey) Look =>
        (KV.Feature.PO.PotionUtils.GetIconName(potion), Config.Rarity.Magic, potion.ToString().ToUpperInvariant() + "_POTION_FULL_DESC");

    public override bool IsSameInfo(AbsRewardLogic other, bool flag) => other is PotionRewardLogic p && p.potion == potion;

    public override AbsVisualInfo RewardVisualInfo(MainCharacterData character, ConfigManager config) =>
        new PotionRewardVisualInfo(potion, Look.Icon, KV.Feature.PO.PotionUtils.GetRarity(config), Look.DescriptionKey, RewardTexts.FormatAmount(value), EquipmentUtilities.CharacterOf(character), config);

    /// <summary>A potion's look: its description carries the kind's effect value for the hero.</summary>
    private sealed class PotionRewardVisualInfo(PotionType type, string icon, Rarity rarity, string descriptionKey, string amountText, CharacterId hero, ConfigManager config)
        : AmountRewardVisualInfo(icon, rarity, descriptionKey, amountText)
    {
        public override string Desc() => KV.Feature.PO.PotionUtils.GetDesc(type, hero, config);
    }

    public override AbsRewardLogic? AddRewardToInventory(MainCharacterData character, RewardSource source, IInjectionBinder binder)
    {
        // A store already full refuses the potions: nothing was added, so nothing is reported as granted.
        var config = binder.TryGetInstance<ConfigManager>(out var c) ? c : null;
        if (KV.Feature.PO.PotionUtils.IsFull(character, config)) return null;
        if (binder.TryGetInstance<KV.Feature.PO.AddPotionSignal>(out var add)) add.Dispatch(potion, value, source);
        else character.ItemStorage.GetPotion(potion).Add(value, source);
        return this;
    }
}
