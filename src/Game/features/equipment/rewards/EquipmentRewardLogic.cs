namespace KV.Feature.E;

/// <summary>A reward of one item of a known definition; once granted it keeps the owned item it became.</summary>
[ClassAlias("EquipmentRewardLogic")]
public sealed class EquipmentRewardLogic : AbsRewardLogic
{
    [JsonMember] private EquipmentConfigId equipmentConfigId = new();
    [JsonMember] private EquipmentCollectData? equipmentCollectData;
    [JsonMember] private int level;
    // Set once the level-ups up to the start level have been drawn into the definition (see DrawLevels).
    [JsonMember] private bool levelsDrawn;

    public EquipmentRewardLogic() { }

    /// <summary>A reward of the definition; a level above 0 is the level the new item starts at.</summary>
    public EquipmentRewardLogic(EquipmentConfigId definition, int level = 0)
    {
        equipmentConfigId = definition;
        this.level = level;
    }

    public EquipmentRewardLogic(EquipmentCollectData item)
    {
        equipmentConfigId = item.EquipmentConfigId;
        equipmentCollectData = item;
    }

    [JsonIgnoreMember] public EquipmentConfigId EquipmentConfigId => equipmentConfigId;
    [JsonIgnoreMember] public EquipmentCollectData? EquipmentCollectData => equipmentCollectData;

    /// <summary>The level the new item starts at (0: none).</summary>
    [JsonIgnoreMember] public int Level => level;

    public override AbsRewardLogic Generate(string characterConfigId, ConfigManager config) => this;

    /// <summary>
    /// Draws now, from the random source as it stands, what the level-ups up to the start level add to the item
    /// (the sub stats of every tenth level), so that the reward can be shown as the very item it will grant.
    /// </summary>
    public EquipmentRewardLogic DrawLevels(CharacterId character, ConfigManager config)
    {
        if (levelsDrawn || level <= 0) return this;
        new EquipmentLevelUpLogic().LevelUpTo(new EquipmentCollectData(equipmentConfigId, -1), level, character, config, null);
        levelsDrawn = true;
        return this;
    }

    /// <summary>Asks the equipment command to create the owned item at its start level, and keeps it.</summary>
    public override AbsRewardLogic? AddRewardToInventory(MainCharacterData character, RewardSource source, IInjectionBinder binder)
    {
        binder.GetInstance<AddEquipmentSignal>().Dispatch(new AddEquipmentParameter(character, equipmentConfigId, item => equipmentCollectData = item));
        if (level <= 0 || equipmentCollectData is not { } added) return this;
        if (levelsDrawn) added.SetLevel(level);
        else if (binder.TryGetInstance<ConfigManager>(out var config))
            new EquipmentLevelUpLogic().LevelUpTo(added, level, EquipmentUtilities.CharacterOf(character), config, null);
        return this;
    }

    public override int Quantity() => 1;
    public override void IncreaseQuantity(int amount) { }
    public override bool IsSameInfo(AbsRewardLogic other, bool flag) => false;

    public override AbsVisualInfo RewardVisualInfo(MainCharacterData character, ConfigManager config) =>
        equipmentCollectData is not null
            ? new EquipmentRewardVisualInfo(equipmentCollectData, EquipmentUtilities.CharacterOf(character), config)
            : new EquipmentRewardVisualInfo(equipmentConfigId, EquipmentUtilities.CharacterOf(character), config, level);
}

/// <summary>The look of an item: its design's icon and name, its rarity, grade, level and set element.</summary>
public sealed class EquipmentRewardVisualInfo : AbsVisualInfo
{
    private readonly EquipmentConfigId _definition;
    private readonly CharacterId _character;
    private readonly ConfigManager _config;
    private readonly string _lbLevelEnhance = string.Empty;

    /// <summary>The look of a definition; a level above 0 is shown as the item's level.</summary>
    public EquipmentRewardVisualInfo(EquipmentConfigId definition, CharacterId character, ConfigManager config, int level = 0)
    {
        _definition = definition;
        _character = character;
        _config = config;
        _lbLevelEnhance = EquipmentUtilities.GetLevelText(level);
    }

    public EquipmentRewardVisualInfo(EquipmentCollectData item, CharacterId character, ConfigManager config)
        : this(item.EquipmentConfigId, character, config, item.Level) { }

    public override string IconName() => EquipmentUtilities.GetIconName(_definition, _character, _config);
    public override string IconAtlasName() => "EquipmentIcon";
    public override Rarity Rarity() => _definition.Rarity;
    public override string Name() => EquipmentUtilities.GetName(_definition, _character, _config);
    public override string ItemType() => string.Empty;
    public override string Desc() => string.Empty;
    public override string TopLeftText() => Math.Max(0, (int)_definition.Grade).ToString(System.Globalization.CultureInfo.InvariantCulture);
    public override string BottomLeftText() => _lbLevelEnhance;

    public override EquipmentSetType SetType() =>
        EquipmentUtilities.FindEquipmentSet(_definition, _character, _config)?.GetSetType() ?? EquipmentSetType.Invalid;
}

/// <summary>A reward of one item drawn from a weighted table; drawn once, then it is that item's reward.</summary>
[ClassAlias("RandomEquipmentRewardLogic")]
public sealed class RandomEquipmentRewardLogic : AbsRewardLogic
{
    [JsonMember] private RandomEquipmentRewardInfo? equipmentRewardInfo;
    [JsonMember] private EquipmentRewardLogic? ret;
    [JsonMember] private int level;

    public RandomEquipmentRewardLogic() { }

    /// <summary>A reward of the table; a level above 0 is the level the drawn item starts at.</summary>
    public RandomEquipmentRewardLogic(RandomEquipmentRewardInfo info, int level = 0)
    {
        equipmentRewardInfo = info;
        this.level = level;
    }

    [JsonIgnoreMember] public RandomEquipmentRewardInfo? Info => equipmentRewardInfo;
    [JsonIgnoreMember] public EquipmentRewardLogic? Drawn => ret;

    public override AbsRewardLogic Generate(string characterConfigId, ConfigManager config)
    {
        if (ret is not null) return ret;
        var info = equipmentRewardInfo ?? throw new InvalidOperationException("A random equipment reward without its table");
        var definition = new EquipmentGenerator().GenerateWeighted(info.TypeRates(), info.RarityRates(), info.GradeRates(), info.VisualIdRates(),
            new CharacterId(characterConfigId), config);
        ret = new EquipmentRewardLogic(definition, level);
        return ret;
    }

    public override AbsRewardLogic? AddRewardToInventory(MainCharacterData character, RewardSource source, IInjectionBinder binder)
    {
        if (ret is null) Generate(EquipmentUtilities.CharacterOf(character).Text, binder.GetInstance<ConfigManager>());
        return ret!.AddRewardToInventory(character, source, binder);
    }

    public override int Quantity() => 1;
    public override void IncreaseQuantity(int amount) { }
    public override bool IsSameInfo(AbsRewardLogic other, bool flag) => false;

    public override AbsVisualInfo RewardVisualInfo(MainCharacterData character, ConfigManager config) =>
        new RandomEquipmentRewardVisualInfo(equipmentRewardInfo ?? new EquipmentRewardInfo(), character, config);
}

/// <summary>What a random equipment table can give: one design, a slot, a group of slots, or any equipment.</summary>
public sealed class RandomEquipmentRewardVisualInfo(EquipmentRewardInfo info, MainCharacterData player, ConfigManager config) : AbsVisualInfo
{
    private CharacterId Character => EquipmentUtilities.CharacterOf(player);

    public List<EquipmentGroup> GetListCategory() =>
        info.TypeRates().Select(r => EquipmentSlots.Group(r.Key)).Distinct().ToList();

    private bool SingleDesign => info.VisualIdRates().Length == 1 && info.TypeRates().Length == 1;
    private bool SingleNonWeaponSlot => info.EquipmentTypes().Count == 1 && GetListCategory().FirstOrDefault() != EquipmentGroup.Weapon;

    public override string IconName()
    {
        if (SingleDesign) return EquipmentUtilities.GetIconName(info.TypeRates()[0].Key, info.VisualIdRates()[0].Key, Character, config);
        if (SingleNonWeaponSlot) return "icon_" + EquipmentTabUtils.LowerFirst(info.EquipmentTypes()[0].ToString()) + "Tab";
        var groups = GetListCategory();
        if (groups.Count == 1) return EquipmentUtilities.GetGroupIconName(groups[0]);
        if (groups.Count == 2 && !groups.Contains(EquipmentGroup.Weapon)) return "icon_equipment_category_accessoryAndArmor";
        return "icon_equipment_category_all";
    }

    public override string IconAtlasName() =>
        info.EquipmentTypes().Count == 1 && info.VisualIdRates().Length > 1 && GetListCategory().FirstOrDefault() != EquipmentGroup.Weapon
            ? "IconAtlas"
            : "EquipmentIcon";

    public override Rarity Rarity() => info.RarityRates().FirstOrDefault()?.Key ?? Config.Rarity.Empty;

    public string GetLocalize()
    {
        if (SingleDesign)
        {
            var grade = info.GradeRates().FirstOrDefault()?.Key ?? EquipmentGrade.One;
            var definition = new EquipmentConfigId(info.TypeRates()[0].Key, Rarity(), grade, info.VisualIdRates()[0].Key, 0, new List<EquipmentSubStat>());
            return EquipmentUtilities.GetName(definition, Character, config);
        }
        if (SingleNonWeaponSlot) return KV.Core.Text.LocalizedTerms.Resolve("RANDOM_" + info.EquipmentTypes()[0].ToString().ToUpperInvariant() + "_FULL_DESC");
        var groups = GetListCategory();
        if (groups.Count == 1) return KV.Core.Text.LocalizedTerms.Resolve("RANDOM_" + groups[0].ToString().ToUpperInvariant() + "_FULL_DESC");
        if (groups.Count == 2 && !groups.Contains(EquipmentGroup.Weapon)) return KV.Core.Text.LocalizedTerms.Resolve("RANDOM_ACCESSORY_AND_ARMOR_FULL_DESC");
        return KV.Core.Text.LocalizedTerms.Resolve("RANDOM_EQUIPMENT_FULL_DESC");
    }

    private string RarityText => KV.Core.Text.LocalizedTerms.Resolve(Rarity().ToString().ToUpperInvariant());

    private string LineOf(int index)
    {
        var lines = GetLocalize().Split('\n');
        if (index < 2) return index < lines.Length ? lines[index] : string.Empty;
        return lines.Length > 2 ? string.Join("\n", lines.Skip(2)) : string.Empty;
    }

    public override string Name() => LineOf(0).Replace("{0}", RarityText, StringComparison.Ordinal);
    public override string ItemType() => LineOf(1);
    public override string Desc() => LineOf(2).Replace("{0}", RarityText, StringComparison.Ordinal);

    public override string TopLeftText()
    {
        var grades = info.GradeRates();
        return grades.Length == 1 ? ((int)grades[0].Key).ToString(System.Globalization.CultureInfo.InvariantCulture) : "?";
    }

    /// <summary>A table of one design shows a sample item of it in the full equipment information.</summary>
    public override bool CustomTooltipInfo(IInjectionBinder binder)
    {
        if (!(info.VisualIdRates().Length == 1 && info.TypeRates().Length == 1 && info.RarityRates().Length == 1)) return false;
        var id = EquipmentUtilities.PickByRate(info.VisualIdRates())!;
        var slot = EquipmentUtilities.PickByRate(info.TypeRates())!;
        var rarity = EquipmentUtilities.PickByRate(info.RarityRates())!;
        var preview = GeneratePreviewEquipment(id.Key, slot.Key, rarity.Key);
        binder.GetInstance<ShowEquipmentInfoPopupSignal>().Dispatch(new ShowEquipmentInfoPopupParameter(preview, player, EquipmentInfoMode.Preview));
        return true;
    }

    public EquipmentCollectData GeneratePreviewEquipment(int id, EquipmentSlot slot, Rarity rarity) =>
        new(new EquipmentGenerator().Generate(slot, rarity, EquipmentGrade.One, id, Character, config), 0);
}
