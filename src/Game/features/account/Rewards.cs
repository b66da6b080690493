using KV.Feature.E;

namespace KV.Account;

/// <summary>
/// Adventure keys (the stamina that opens adventure stages), granted by level-ups, shops and rewards: shown with
/// the stamina icon in a magic frame, named and described by the adventure key's text.
/// </summary>
[ClassAlias("AdventureKeyRewardLogic")]
public sealed class AdventureKeyRewardLogic : AmountRewardLogic
{
    protected override (string Icon, Rarity Frame, string DescriptionKey) Look => ("icon_stamina", Rarity.Magic, "ADVENTURE_KEY_FULL_DESC");

    public AdventureKeyRewardLogic() { }

    public AdventureKeyRewardLogic(int amount) : base(amount) { }

    /// <summary>Adds the keys, even past the most a player holds.</summary>
    public override AbsRewardLogic? AddRewardToInventory(MainCharacterData character, RewardSource source, IInjectionBinder binder)
    {
        character.AdventureKeys.AddKeys(Amount);
        return this;
    }
}
