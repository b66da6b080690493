namespace KV.Config;

/// <summary>The stats of a hero or monster kind that do not change with its level.</summary>
public class CharacterConstantStat
{
    public int aether;
    public float critChanceScale;
    public float critDmgScale;
    public string dieSkillId = "NONE";
    public string? entityGroup;
    public bool flying;
    public int groupId;
    public int healthBarCount = 1;
    [ConfigEnum(typeof(HudDisplayMode))] public string? HUD;
    public bool immovable;
    public float inputDashLifetime;
    public float inputJumpLifetime;
    [ConfigEnum(typeof(ImpactWeight))] public string? knockbackWeight;
    [ConfigEnum(typeof(ImpactWeight))] public string? knockdownWeight;
    public float minMoveSpeedScale;
    public float moveSpeed;
    public string name = "";
    [ConfigEnum(typeof(ImpactWeight))] public string? paralysisWeight;
    public float piercing;
    [ConfigEnum(typeof(CharacterRole))] public string? role;
    [ConfigEnum(typeof(FacingMode))] public string rotationMode = "Rotation";
    [ConfigEnum(typeof(ImpactWeight))] public string? shackleWeight;
    public float skillCritChanceScale;
    public float skillCritDmgScale;
    [ConfigEnum(typeof(ImpactWeight))] public string? sleepWeight;
    public bool snappable;
    public int subId;
    public string team = "B";
    [ConfigEnum(typeof(EntityTemplate))] public string? templateName;

    private CharacterRole _role = CharacterRole.Undefined;

    public CharacterId Id => new(groupId, subId);

    public bool HasDieSkill => !string.Equals(dieSkillId, "NONE", StringComparison.Ordinal);
    public bool IsFallable => !flying;
    public float GravityScale => flying ? 0f : 1f;

    public HudDisplayMode GetHudMode() => ConfigParsing.ParseStrict<HudDisplayMode>(HUD);
    public ImpactWeight GetKnockbackWeight() => ConfigParsing.ParseStrict<ImpactWeight>(knockbackWeight);
    public ImpactWeight GetKnockdownWeight() => ConfigParsing.ParseStrict<ImpactWeight>(knockdownWeight);
    public ImpactWeight GetParalysisWeight() => ConfigParsing.ParseStrict<ImpactWeight>(paralysisWeight);
    public ImpactWeight GetShackleWeight() => ConfigParsing.ParseStrict<ImpactWeight>(shackleWeight);
    public ImpactWeight GetSleepWeight() => ConfigParsing.ParseStrict<ImpactWeight>(sleepWeight);
    public FacingMode GetFacingMode() => ConfigParsing.ParseStrict<FacingMode>(rotationMode);
    public EntityTemplate GetTemplate() => ConfigParsing.ParseStrict<EntityTemplate>(templateName);

    /// <summary>The parsed role, kept once it is known.</summary>
    public CharacterRole GetRole()
    {
        if (_role == CharacterRole.Undefined) _role = ConfigParsing.ParseStrict<CharacterRole>(role);
        return _role;
    }
}

/// <summary>The stats of a hero or monster kind at one level.</summary>
public class CharacterLevelStat
{
    public float aggressiveValue;
    public string ai = "NULL";
    public int atk;
    public int def;
    public int expToNextLevel;
    public float fireResist;
    public int groupId;
    public int healthBarCount;
    public int hp;
    public float iceResist;
    public int level;
    public float lightningResist;
    public float poisonResist;
    public float resAllScale;
    public int subId;

    /// <summary>A field-by-field copy of the same class, for callers that scale it.</summary>
    public CharacterLevelStat Copy() => (CharacterLevelStat)MemberwiseClone();
}

/// <summary>One skill of a character kind, with the fields <see cref="Prepare"/> derives from it.</summary>
public class SkillConfigEntry
{
    public int aetherGenerated;
    public bool combo;
    [ConfigEnum(typeof(SkillDamageType))] public string dmgType = "Physic";
    [ConfigEnum(typeof(EquipSource))] public string equipSource = "SkillSystem";
    public int groupId;
    public bool instant;
    public int level;
    public string? name;
    public string note = "";
    public string overrideLogic = "";
    public float powerScale = 1f;
    public bool universal;
    public int unlockLevel;
    public bool useUpResourcesAtBattleStart;
    public bool variation;
    public int variationCharacterSubId;
    /// <summary>How strongly a skill shard's levels raise this skill's power scale.</summary>
    public float skillShardCoefficient = 1f;

    private EquipSource _equipSource;
    private int _variationNumber;
    private SkillCategory _category = SkillCategory.Undefined;
    private SkillDamageType _damageType = SkillDamageType.Undefined;
    private SkillId? _skillId;
    private SkillId? _variationSkillId;

    /// <summary>Derives category, variation number, ids, damage type and equip source; a bad name or type throws.</summary>
    public void Prepare()
    {
        if (_category == SkillCategory.Undefined)
        {
            var pieces = ConfigParsing.SplitLettersAndDigits(name);
            if (pieces.Count < 2) throw new FormatException("Incorrect skill name or cannot parse skill category");
            _category = ConfigParsing.ParseStrict<SkillCategory>(pieces[0]);
            _variationNumber = int.Parse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
            if (_category == SkillCategory.Undefined) throw new InvalidOperationException("Incorrect skill name or cannot parse skill category");
        }

        _skillId = new SkillId(groupId, _category, _variationNumber, level);
        _variationSkillId = VariationSkillIdFor(variationCharacterSubId, _skillId);

        if (_damageType == SkillDamageType.Undefined)
        {
            _damageType = ConfigParsing.ParseStrict<SkillDamageType>(dmgType);
            if (_damageType == SkillDamageType.Undefined) throw new InvalidOperationException("Incorrect skill damage type of '" + dmgType + "'");
        }

        _equipSource = ConfigParsing.ParseStrict<EquipSource>(equipSource);
    }

    public bool IsPrepared => _skillId is not null;

    /// <summary>A row of its own with the same values (rows hold only plain values).</summary>
    public SkillConfigEntry CopyRow() => (SkillConfigEntry)MemberwiseClone();

    public int GetVariationNumber() => Prepared()._variationNumber;
    /// <summary>The variation number under its other name.</summary>
    public int MinorId => GetVariationNumber();
    public SkillCategory GetCategory() => Prepared()._category;
    public SkillDamageType GetDamageType() => Prepared()._damageType;
    public EquipSource GetEquipSource() => Prepared()._equipSource;
    public SkillId GetSkillId() => Prepared()._skillId!;
    public SkillId GetVariationSkillId() => Prepared()._variationSkillId!;

    /// <summary>The skill logic to run: "overrideLogic" unless it is empty or NULL, else the skill id's key.</summary>
    public string LogicName =>
        !string.IsNullOrEmpty(overrideLogic) && !string.Equals(overrideLogic.ToUpperInvariant(), "NULL", StringComparison.Ordinal)
            ? overrideLogic
            : GetSkillId().Text;

    /// <summary>The same skill for the variation character of sub number <paramref name="subId"/>: group × 10^digits(sub) + sub.</summary>
    public static SkillId VariationSkillIdFor(int subId, SkillId skillId)
    {
        var group = subId + skillId.CharacterId * Pow10(ConfigParsing.DigitCount(subId));
        return new SkillId(group, skillId.Category, skillId.Index, skillId.Level);
    }

    private static int Pow10(int digits)
    {
        var result = 1;
        for (var i = 0; i < digits; i++) result *= 10;
        return result;
    }

    // Callers ask for derived fields before the combined table prepared every row (screens, tests); prepare on demand.
    private SkillConfigEntry Prepared()
    {
        if (_skillId is null) Prepare();
        return this;
    }
}

/// <summary>Costs and charges of a skill.</summary>
public class SkillResourceEntry : SkillConfigEntry
{
    public int aetherRequired;
    public int aetherConsumptionFrame;
    public int chargeCount;
    public float chargeReloadTime;
    public int chargeConsumptionFrame;
    public float cooldown;
    public int cooldownConsumptionFrame;

    public bool UsesAether => aetherRequired >= 0;
    public bool UsesCharges => chargeCount >= 0;
    public bool UsesCooldown => cooldown >= 0;

    public static bool IsSet(int value) => value >= 0;
    public static bool IsSet(float value) => value >= 0;
}

/// <summary>Texts of a skill for the skill screens.</summary>
public class SkillDescriptionEntry : SkillConfigEntry
{
    public string? featureDesc;
    public string? strengthDesc;
    [ConfigEnum(typeof(PassiveGroup))] public string? passiveGroup;
    [ConfigEnum(typeof(PowerScaleUnit))] public string? powerScaleUnitType;
    public string? powerScaleAlias;

    public PassiveGroup ParsedPassiveGroup() => ConfigParsing.ParseEnum<PassiveGroup>(passiveGroup);
    public PowerScaleUnit ParsedPowerScaleUnit() => ConfigParsing.ParseEnum<PowerScaleUnit>(powerScaleUnitType);
}

/// <summary>A passive skill that a character kind prefers.</summary>
public class PassivePreferenceEntry
{
    public int groupId;
    public int subId;
    public string? skillId;

    /// <summary>A row of its own with the same values.</summary>
    public PassivePreferenceEntry CopyRow() => (PassivePreferenceEntry)MemberwiseClone();
}
