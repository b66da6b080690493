/*
 * Rewards that come down to one stored number (gold, diamonds, hero experience, fragments or a
 * hero group to unlock), the premium battle pass unlock, and how each is displayed. Granting a
 * reward hands its number to a signal, the character or the account, and returns the reward
 * itself; the battle pass unlock returns null when no config is bound. For display, a reward
 * builds a visual info object from an icon, a rarity frame and a description key. RewardTexts then
 * cuts the name, the kind and the description out of the one localized text behind that key.
 * Nothing is rolled here, so Generate hands back the same instance.
 */
using KV.Account;

namespace KV.Feature.E;

/// <summary>The texts of a reward read from one localized description: name, kind, then the description lines.</summary>
public static class RewardTexts
{
    /// <summary>
    /// Index 0 and 1 each pick a single line, and any higher index returns the whole rest joined
    /// again. With the text "A\nB\nC\nD", index 0 gives "A", 1 gives "B" and 2 gives "C\nD".
    /// </summary>
    public static string Line(string key, int index)
    {
        var lines = LocalizedTerms.Resolve(key).Split('\n');
        // A text with too few lines yields an empty string instead of an index error, so a
        // translation may leave out the kind or the description.
        if (index < 2) return index < lines.Length ? lines[index] : string.Empty;
        return lines.Length > 2 ? string.Join("\n", lines.Skip(2)) : string.Empty;
    }

    /// <summary>Plain digits below 1000, otherwise with group separators.</summary>
    public static string FormatAmount(int amount) =>
        amount < 1000 ? amount.ToString(CultureInfo.InvariantCulture) : amount.ToString("#,#", CultureInfo.InvariantCulture);
}

/// <summary>The look of an amount of a currency: its icon, its rarity frame, its description and the amount.</summary>
public class AmountRewardVisualInfo(string icon, Rarity rarity, string descriptionKey, string amountText) : AbsVisualInfo
{
    public override string IconName() => icon;
    public override string IconAtlasName() => "IconAtlas";
    public override Rarity Rarity() => rarity;
    public override string Name() => RewardTexts.Line(descriptionKey, 0);
    public override string ItemType() => RewardTexts.Line(descriptionKey, 1);
    public override string Desc() => RewardTexts.Line(descriptionKey, 2);
    /// <summary>
    /// The text is fixed at construction, so raising the reward's quantity later does not change a
    /// visual that was already built.
    /// </summary>
    public override string BottomCenterText() => amountText;
}

/// <summary>The look of an amount of gold.</summary>
public sealed class GoldRewardVisualInfo(int amount) : AmountRewardVisualInfo(Look.Icon, Look.Frame, Look.DescriptionKey, RewardTexts.FormatAmount(amount))
{
    /// <summary>
    /// Static because the base constructor arguments read it before the instance exists.
    /// GoldRewardLogic returns this same tuple, so a change here reaches both classes.
    /// </summary>
    public static readonly (string Icon, Rarity Frame, string DescriptionKey) Look = ("icon_gold", Config.Rarity.Common, "GOLD_FULL_DESC");
}

/// <summary>The look of an amount of diamonds.</summary>
public sealed class DiamondRewardVisual(int amount) : AmountRewardVisualInfo(Look.Icon, Look.Frame, Look.DescriptionKey, RewardTexts.FormatAmount(amount))
{
    public static readonly (string Icon, Rarity Frame, string DescriptionKey) Look = ("icon_diamond", Config.Rarity.Ultimate, "DIAMOND_FULL_DESC");
}

/// <summary>The look of an amount of hero experience.</summary>
public sealed class ExpRewardVisualInfo(int amount) : AmountRewardVisualInfo(Look.Icon, Look.Frame, Look.DescriptionKey, RewardTexts.FormatAmount(amount))
{
    public static readonly (string Icon, Rarity Frame, string DescriptionKey) Look = ("icon_exp", Config.Rarity.Magic, "EXP_FULL_DESC");
}

/// <summary>The look of an amount of equipment fragments.</summary>
public sealed class EquipmentFragmentRewardVisualInfo(int amount) : AmountRewardVisualInfo(Look.Icon, Look.Frame, Look.DescriptionKey, RewardTexts.FormatAmount(amount))
{
    public static readonly (string Icon, Rarity Frame, string DescriptionKey) Look = ("icon_fragment", Config.Rarity.Legendary, "EQUIPMENT_FRAGMENT_FULL_DESC");
}

/// <summary>A reward of an amount that merges with every other reward of its class.</summary>
public abstract class AmountRewardLogic : AbsRewardLogic
{
    /// <summary>
    /// The only state of these rewards, written to JSON. It is an amount in the currency rewards
    /// but a hero group id in UnlockCharacterLogic.
    /// </summary>
    [JsonMember] public int value;

    protected AmountRewardLogic() { }

    protected AmountRewardLogic(int amount) => value = amount;

    public int Amount => value;

    /// <summary>The icon, the rarity frame and the description key the reward is shown with.</summary>
    protected abstract (string Icon, Rarity Frame, string DescriptionKey) Look { get; }

    /// <summary>
    /// The amount is already known, so there is nothing to draw. The caller gets this mutable
    /// instance and not a copy, so a later IncreaseQuantity shows through both references.
    /// </summary>
    public override AbsRewardLogic Generate(string characterConfigId, ConfigManager config) => this;
    public override int Quantity() => value;
    /// <summary>
    /// Adds in place without any range check: 300 increased by 200 becomes 500, and a negative
    /// amount lowers the value.
    /// </summary>
    public override void IncreaseQuantity(int amount) => value += amount;
    /// <summary>
    /// Compares exact runtime classes and ignores both the amounts and the flag: gold 100 matches
    /// gold 50 but not diamonds 100. The other reward must not be null.
    /// </summary>
    public override bool IsSameInfo(AbsRewardLogic other, bool flag) => other.GetType() == GetType();

    public override AbsVisualInfo RewardVisualInfo(MainCharacterData character, ConfigManager config) =>
        new AmountRewardVisualInfo(Look.Icon, Look.Frame, Look.DescriptionKey, RewardTexts.FormatAmount(value));
}

[ClassAlias("GoldRewardLogic")]
public sealed class GoldRewardLogic : AmountRewardLogic
{
    protected override (string Icon, Rarity Frame, string DescriptionKey) Look => GoldRewardVisualInfo.Look;

    public override AbsVisualInfo RewardVisualInfo(MainCharacterData character, ConfigManager config) => new GoldRewardVisualInfo(value);

    public GoldRewardLogic() { }

    public GoldRewardLogic(int amount) : base(amount) { }

    public override AbsRewardLogic? AddRewardToInventory(MainCharacterData character, RewardSource source, IInjectionBinder binder)
    {
        // Exactly one branch runs, so the gold is credited by one route only. The signal carries
        // no character, which leaves the receiver to its handler; the direct call credits the
        // character passed in.
        if (binder.TryGetInstance<AddGoldSignal>(out var signal)) signal.Dispatch(value, source);
        else character.AddGold(value, source);
        return this;
    }

}

[ClassAlias("DiamondRewardLogic")]
public sealed class DiamondRewardLogic : AmountRewardLogic
{
    protected override (string Icon, Rarity Frame, string DescriptionKey) Look => DiamondRewardVisual.Look;

    public override AbsVisualInfo RewardVisualInfo(MainCharacterData character, ConfigManager config) => new DiamondRewardVisual(value);

    public DiamondRewardLogic() { }

    public DiamondRewardLogic(int amount) : base(amount) { }

    public override AbsRewardLogic? AddRewardToInventory(MainCharacterData character, RewardSource source, IInjectionBinder binder)
    {
        // Same choice as for gold: the signal when one is bound, otherwise the character directly,
        // never both.
        if (binder.TryGetInstance<AddDiamondSignal>(out var signal)) signal.Dispatch(value, source);
        else character.AddDiamond(value, source);
        return this;
    }

}

/// <summary>Experience points for the hero that receives it.</summary>
[ClassAlias("ExpRewardLogic")]
public sealed class ExpRewardLogic : AmountRewardLogic
{
    protected override (string Icon, Rarity Frame, string DescriptionKey) Look => ExpRewardVisualInfo.Look;

    public override AbsVisualInfo RewardVisualInfo(MainCharacterData character, ConfigManager config) => new ExpRewardVisualInfo(value);

    public ExpRewardLogic() { }

    public ExpRewardLogic(int amount) : base(amount) { }

    public override AbsRewardLogic? AddRewardToInventory(MainCharacterData character, RewardSource source, IInjectionBinder binder)
    {
        // There is no direct fallback as with gold, so this relies on the binder supplying the
        // signal. The character is passed along because the experience belongs to that hero; the
        // source is not forwarded.
        binder.GetInstance<AddHeroExpSignal>().Dispatch(value, character);
        return this;
    }

}

[ClassAlias("FragmentRewardLogic")]
public sealed class FragmentRewardLogic : AmountRewardLogic
{
    protected override (string Icon, Rarity Frame, string DescriptionKey) Look => EquipmentFragmentRewardVisualInfo.Look;

    public override AbsVisualInfo RewardVisualInfo(MainCharacterData character, ConfigManager config) => new EquipmentFragmentRewardVisualInfo(value);

    public FragmentRewardLogic() { }

    public FragmentRewardLogic(int amount) : base(amount) { }

    public override AbsRewardLogic? AddRewardToInventory(MainCharacterData character, RewardSource source, IInjectionBinder binder)
    {
        // Forwards the amount and the source but not the character, so the handler decides whose
        // fragments grow.
        binder.GetInstance<AddFragmentSignal>().Dispatch(value, source);
        return this;
    }

    public override bool IsSameInfo(AbsRewardLogic other, bool flag) => other.GetType() == typeof(FragmentRewardLogic);

}

/// <summary>Unlocks a hero kind on the account; it shows as the hero it brings, by its name and role.</summary>
[ClassAlias("UnlockCharacterLogic")]
public sealed class UnlockCharacterLogic : AmountRewardLogic
{
    public const string DescriptionKey = "UNLOCK_CHARACTER_FULL_DESC";

    protected override (string Icon, Rarity Frame, string DescriptionKey) Look => ("icon_gold", Config.Rarity.Common, "GOLD_FULL_DESC");

    public override AbsVisualInfo RewardVisualInfo(MainCharacterData character, ConfigManager config) => new UnlockCharacterVisualInfo(value, config);

    public UnlockCharacterLogic() { }

    /// <summary>
    /// The argument is a hero group id, kept in the field that the other rewards use for an amount.
    /// </summary>
    public UnlockCharacterLogic(int character) : base(character) { }

    public override AbsRewardLogic? AddRewardToInventory(MainCharacterData character, RewardSource source, IInjectionBinder binder)
    {
        // The unlock is recorded on the account, not on the character passed in; with no UserData
        // bound this step is skipped.
        if (binder.TryGetInstance<UserData>(out var account)) account.UnlockCharacter(value);
        return this;
    }

}

/// <summary>The look of a hero unlock: the hero's role icon and name, "Hero" and what the unlock gives.</summary>
public sealed class UnlockCharacterVisualInfo(int groupId, ConfigManager config) : AbsVisualInfo
{
    /// <summary>
    /// Goes from group id to hero, from hero to its selection row, and from the row's role to a
    /// role number. A missing row passes null to RoleNumber, and a missing selection config gives
    /// role 1. It is looked up again on each read.
    /// </summary>
    private int Role => config.TryGet<CharacterSelectionConfig>(out var selection)
        ? KV.Feature.CS.RoleDisplay.RoleNumber(selection.FindSelection(SelectableHeroes.HeroOfGroup(groupId))?.role)
        : 1;

    public override string IconName() => KV.Feature.CS.RoleDisplay.RoleIcon(Role);
    public override string IconAtlasName() => "IconAtlas";
    public override Rarity Rarity() => Config.Rarity.Legendary;
    /// <summary>
    /// The name comes from the hero's own key, so group 3 reads "CHARACTER_3_NAME". The invariant
    /// culture keeps the key independent of the device language.
    /// </summary>
    public override string Name() => LocalizedTerms.Resolve("CHARACTER_" + groupId.ToString(CultureInfo.InvariantCulture) + "_NAME");
    /// <summary>
    /// The kind and the description come from the text shared by all hero unlocks; its first line
    /// is not read, because Name uses the hero's key.
    /// </summary>
    public override string ItemType() => RewardTexts.Line(UnlockCharacterLogic.DescriptionKey, 1);
    public override string Desc() => RewardTexts.Line(UnlockCharacterLogic.DescriptionKey, 2);
}

/// <summary>
/// Unlocks the premium track of the current battle pass season. Only the flag is set: no change is announced, so
/// screens read it the next time they are shown.
/// </summary>
[ClassAlias("UnlockPremiumBattlePassLogic")]
public sealed class UnlockPremiumBattlePassLogic : AbsRewardLogic
{
    public override AbsRewardLogic Generate(string characterConfigId, ConfigManager config) => this;

    public override AbsRewardLogic? AddRewardToInventory(MainCharacterData character, RewardSource source, IInjectionBinder binder)
    {
        // The config is needed to find the season data. Without it nothing is unlocked, and null
        // tells the caller so.
        if (!binder.TryGetInstance<ConfigManager>(out var config)) return null;
        KV.Feature.BP.BattlePassUtils.GetSeasonData(character, config).UnlockPremium();
        return this;
    }

    /// <summary>
    /// The unlock is a flag and not an amount, so it counts as 0 and increasing it does nothing.
    /// Two such rewards match in IsSameInfo, and merging them loses nothing.
    /// </summary>
    public override int Quantity() => 0;
    public override void IncreaseQuantity(int amount) { }
    public override bool IsSameInfo(AbsRewardLogic other, bool flag) => other.GetType() == GetType();

    /// <summary>
    /// The empty amount text keeps a number from appearing under the icon.
    /// </summary>
    public override AbsVisualInfo RewardVisualInfo(MainCharacterData character, ConfigManager config) =>
        new AmountRewardVisualInfo("icon_battlePassPremium", Config.Rarity.Legendary, "BATTLE_PASS_PREMIUM_FULL_DESC", string.Empty);
}
