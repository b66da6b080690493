using Kelvaron.Mvcs;
using KV.Config;
using KV.ES;
using KV.Events;

namespace KV.Feature.E;

/// <summary>A number of potions of one type, added to the character's potion stock.</summary>
[Kelvaron.Engine.Json.ClassAlias("PotionRewardLogic")]
public sealed class PotionRewardLogic : AmountRewardLogic
{
    [Kelvaron.Engine.Json.JsonMember] public PotionType potion;

    public PotionRewardLogic() { }

    public PotionRewardLogic(PotionType type, int count) : base(count) => potion = type;

    protected override (string Icon, Rarity Frame, string DescriptionKey) Look =>
        ("icon_potion_" + potion.ToString().ToLowerInvariant(), Config.Rarity.Magic, potion.ToString().ToUpperInvariant() + "_POTION_FULL_DESC");

    public override bool IsSameInfo(AbsRewardLogic other, bool flag) => other is PotionRewardLogic p && p.potion == potion;

    public override AbsRewardLogic? AddRewardToInventory(MainCharacterData character, RewardSource source, IInjectionBinder binder)
    {
        character.ItemStorage.GetPotion(potion).Add(value, source);
        return this;
    }
}
