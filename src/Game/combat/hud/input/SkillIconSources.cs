namespace KV.Combat.Hud;

/// <summary>The kinds of skill slot a button stands for.</summary>
public enum SkillSlotKind
{
    EquipmentSkillActive = 0,
    EquipmentSkillPassive = 1,
    EquipmentSkillUniversal = 2,
    PetActiveSkill = 3,
}

/// <summary>Names a skill button's icon: its sprite, the kind of slot and the atlas that holds the sprite.</summary>
public abstract class SkillIconSource
{
    public abstract string SpriteName();

    public abstract SkillSlotKind SlotKind();

    public virtual string AtlasName() => "SkillIcon";
}

/// <summary>The icon of a consumable in a universal slot.</summary>
public sealed class ConsumableIconSource(PotionType type, ConfigManager? configuration) : SkillIconSource
{
    public ConfigManager? Configuration { get; } = configuration;

    public override string SpriteName() => KV.Feature.PO.PotionUtils.GetIconName(type);

    public override SkillSlotKind SlotKind() => SkillSlotKind.EquipmentSkillUniversal;

    public override string AtlasName() => "IconAtlas";
}

/// <summary>The icon of a skill by its category, character, number and level.</summary>
public sealed class SkillIdIconSource(SkillId skill) : SkillIconSource
{
    public SkillId Skill { get; } = skill ?? throw new ArgumentException("Null skill id");

    public override string SpriteName()
    {
        int c = Skill.CharacterId, n = Skill.Index, l = Skill.Level;
        return Skill.Category switch
        {
            SkillCategory.AirAttack => F("icon_{0}_airAttack", c),
            SkillCategory.NormalAttack => F("icon_{0}_normalAttack", c),
            SkillCategory.ChargedAttack or SkillCategory.AirChargedAttack => F("icon_{0}_chargeAttack", c),
            SkillCategory.ConsumableItem => F("icon_itemSkill_{0}_{1}", n, l),
            SkillCategory.Weapon => "icon_skill1_weapon1_1",
            SkillCategory.Passive => F("icon_passiveStat{0}", n),
            SkillCategory.PassiveEvent => F("icon_{0}_passiveEvent{1}", c, n),
            // A passive stat has its own picture, named as the other passives are: under the skill's own name it would
            // show the picture of the hero's active skill of the same number.
            SkillCategory.PassiveStat => F("icon_{0}_passiveStat{1}", c, n),
            SkillCategory.PassiveRecovery => F("icon_{0}_passiveRecovery{1}", c, n),
            _ => F("icon_{0}_skill{1}_1", c, n),
        };
    }

    public override SkillSlotKind SlotKind() => Skill.Category switch
    {
        SkillCategory.ConsumableItem => SkillSlotKind.EquipmentSkillUniversal,
        SkillCategory.Passive or SkillCategory.PassiveEvent or SkillCategory.PassiveRecovery => SkillSlotKind.EquipmentSkillPassive,
        _ => SkillSlotKind.EquipmentSkillActive,
    };

    private static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}

/// <summary>The attack button's icon.</summary>
public sealed class Attack : Kelvaron.Mvcs.View
{
    public UISprite? icon;

    public void SetIcon(string spriteName)
    {
        if (icon is not null) icon.SpriteName = spriteName;
    }

    /// <summary>"icon_" + the character id + "_attack".</summary>
    public static string SpriteNameOf(int characterId) => "icon_" + characterId.ToString(CultureInfo.InvariantCulture) + "_attack";
}
