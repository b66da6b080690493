using KV.Core.Resources;

namespace KV.ES;

/// <summary>
/// Anything the player can receive: resolved against a character, added to the player's data with a reward
/// source, counted, merged with a like reward and shown through its visual info. Concrete rewards that
/// appear in saved data declare a stable class alias.
/// </summary>
public abstract class AbsRewardLogic
{
    /// <summary>Fixed rewards return themselves; random ones return the concrete reward drawn for the character.</summary>
    public abstract AbsRewardLogic Generate(string characterConfigId, ConfigManager config);

    /// <summary>Adds the reward; returns what was actually added, or null when nothing was.</summary>
    public abstract AbsRewardLogic? AddRewardToInventory(MainCharacterData character, RewardSource source, IInjectionBinder binder);

    public abstract int Quantity();

    public abstract void IncreaseQuantity(int amount);

    public abstract bool IsSameInfo(AbsRewardLogic other, bool flag);

    public abstract AbsVisualInfo RewardVisualInfo(MainCharacterData character, ConfigManager config);
}

/// <summary>How a reward looks in an item cell, a reward popup or a tooltip.</summary>
public abstract class AbsVisualInfo
{
    public abstract string IconName();
    public abstract string IconAtlasName();
    public abstract Rarity Rarity();
    public abstract string Name();

    public TextStyleId RarityTextColor() => RarityStyleOf(Rarity());

    /// <summary>The colour style of a rarity.</summary>
    public static TextStyleId RarityStyleOf(Config.Rarity rarity) => rarity switch
    {
        Config.Rarity.Magic => TextStyleId.EquipmentUncommon,
        Config.Rarity.Epic => TextStyleId.EquipmentMagic,
        Config.Rarity.Legendary => TextStyleId.EquipmentRare,
        Config.Rarity.Mythic => TextStyleId.EquipmentLegendary,
        Config.Rarity.Ultimate => TextStyleId.EquipmentMythic,
        Config.Rarity.Ultimate2 => TextStyleId.EquipmentUltimate,
        _ => TextStyleId.EquipmentCommon,
    };

    public abstract string ItemType();
    public abstract string Desc();

    public virtual string TopLeftText() => string.Empty;
    public virtual string BottomLeftText() => string.Empty;
    public virtual string BottomCenterText() => string.Empty;
    public virtual int IconHeight() => 96;
    public virtual EquipmentSetType SetType() => EquipmentSetType.Invalid;
    public virtual bool ShowMark() => false;
    public virtual string CornerText() => string.Empty;
    public virtual int Star() => 0;

    /// <summary>The skill (and its rarity) a skill-shard reward belongs to; null for every other kind.</summary>
    public virtual (SkillId Skill, Rarity Rarity)? SkillInfo() => null;

    /// <summary>True when the visual info showed its own tooltip through the binder.</summary>
    public virtual bool CustomTooltipInfo(IInjectionBinder binder) => false;
}
