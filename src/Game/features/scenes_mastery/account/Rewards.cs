/*
 * Grants rewards that are nothing but an amount of one thing. FixedAmountReward holds the amount,
 * recognises rewards of its own class and builds the visual from the Name and Icon its subclass
 * supplies; AdventureKeyRewardLogic adds the step that pays the amount into the character's keys.
 */
using Kelvaron.Mvcs;
using KV.Config;
using KV.ES;

namespace KV.Account;

// The adventure-key reward a level-up grants; gold and diamonds are the equipment feature's amount rewards.

public abstract class FixedAmountReward : AbsRewardLogic
{
    protected FixedAmountReward(int amount) => Amount = amount;

    public int Amount { get; private set; }

    /// <summary>
    /// Nothing here depends on the character or config, so the same object is returned, not a copy;
    /// a later IncreaseQuantity on the result changes this reward too.
    /// </summary>
    public override AbsRewardLogic Generate(string characterConfigId, ConfigManager config) => this;
    public override int Quantity() => Amount;
    public override void IncreaseQuantity(int amount) => Amount += amount;
    /// <summary>
    /// Compares exact runtime types and leaves the amount out: key rewards of 5 and 3 count as the
    /// same, whatever the flag.
    /// </summary>
    public override bool IsSameInfo(AbsRewardLogic other, bool flag) => other.GetType() == GetType();
    public override AbsVisualInfo RewardVisualInfo(MainCharacterData character, ConfigManager config) => new AmountVisual(Name, Icon, Amount);

    protected abstract string Name { get; }
    protected abstract string Icon { get; }

    private sealed class AmountVisual(string name, string icon, int amount) : AbsVisualInfo
    {
        public override string IconName() => icon;
        public override string IconAtlasName() => KV.Core.Resources.AtlasNames.ICON_ATLAS;
        public override Rarity Rarity() => Config.Rarity.Common;
        public override string Name() => name;
        public override string ItemType() => name;
        public override string Desc() => string.Empty;
        public override string BottomCenterText() => amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

public sealed class AdventureKeyRewardLogic(int amount) : FixedAmountReward(amount)
{
    protected override string Name => "Adventure key";
    protected override string Icon => "icon_key_adventure";

    public override AbsRewardLogic? AddRewardToInventory(MainCharacterData character, RewardSource source, IInjectionBinder binder)
    {
        character.AdventureKeys.AddKeys(Amount);
        return this;
    }
}

