using KV.Core.Resources;
using KV.Feature.TT;

namespace KV.Feature.Skills;

/// <summary>Which variant of an active skill: the plain skill or one of its three charms.</summary>
public enum SkillCharm
{
    Undefined = -1,
    Uncharmed = 0,
    Charm1 = 1,
    Charm2 = 2,
    Charm3 = 3,
}

/// <summary>The tabs of the skill screens.</summary>
public enum SkillTab
{
    Active = 0,
    Passive = 1,
    Basic = 2,
}

/// <summary>
/// The rules of a hero's skill set: slot numbers, the variants and charms of active skills, what the player
/// has unlocked, the skill lists of the skill screens, how a skill's stat line is written and which skills a
/// fight starts with. Every rule is a pure question; nothing here changes the player's data.
/// </summary>
public static class SkillSetRules
{
    public const int ActiveSlotCount = 3;
    /// <summary>The plain skill and its three charms.</summary>
    public const int VariantCount = 4;
    /// <summary>Slot names run to Slot9, so no more passive slots than that can be stored.</summary>
    public const int MaxPassiveSlotCount = 9;
    public const string CharmIconAtlasName = "IconAtlas";

    private static readonly SkillCategory[] PassiveCategories = [SkillCategory.PassiveEvent, SkillCategory.PassiveRecovery];
    private static readonly SkillCategory[] BasicCategories =
        [SkillCategory.NormalAttack, SkillCategory.AirAttack, SkillCategory.ChargedAttack, SkillCategory.AirChargedAttack];
    private static readonly SkillCategory[] RecoveryCategories = [SkillCategory.PassiveRecovery];
    private static readonly SkillCategory[] CcBreakCategories = [SkillCategory.CcBreak];
    private static readonly SkillCategory[] ActiveCategories = [SkillCategory.Skill];

    // ---- Slots ----

    /// <summary>The active slot a row of three stands for: Slot1 to Slot3 for rows 0 to 2, None for any other row.</summary>
    public static SkillSlot ActiveSlotOfIndex(int index) => index is >= 0 and < ActiveSlotCount ? (SkillSlot)index : SkillSlot.None;

    public static SkillSlot ActiveSlotOfNumber(int number) => ActiveSlotOfIndex(number - 1);

    /// <summary>The configured passive slot count, kept within the slots a loadout can name.</summary>
    public static int PassiveSlotCount(ConfigManager config)
    {
        GeneralConstants constants = config.Get<GameConfigConstant>().constant;
        return Math.Clamp(constants.maxPassiveSlot, 0, MaxPassiveSlotCount);
    }

    public static SkillSlot PassiveSlotOfIndex(int index, ConfigManager config) =>
        index >= 0 && index < PassiveSlotCount(config) ? (SkillSlot)index : SkillSlot.None;

    public static SkillSlot PassiveSlotOfNumber(int number, ConfigManager config) => PassiveSlotOfIndex(number - 1, config);

    // ---- Entry lists ----

    /// <summary>The character of the player: class and skin.</summary>
    public static CharacterId KeyOf(MainCharacterData player) => KV.Core.GameUtils.MakeCharacterId(player);

    public static List<SkillConfigEntry> GetPassiveEntries(CharacterId key, ConfigManager config) => EntriesOf(key, config, PassiveCategories);

    public static List<SkillConfigEntry> GetBasicEntries(CharacterId key, ConfigManager config) => EntriesOf(key, config, BasicCategories);

    public static List<SkillConfigEntry> GetRecoveryEntries(CharacterId key, ConfigManager config) => EntriesOf(key, config, RecoveryCategories);

    public static List<SkillConfigEntry> GetCcBreakEntries(CharacterId key, ConfigManager config) => EntriesOf(key, config, CcBreakCategories);

    private static List<SkillConfigEntry> EntriesOf(CharacterId key, ConfigManager config, SkillCategory[] categories) =>
        config.Get<CharacterSkillConfig>().SortedOwnSkillsOf(key, categories);

    // ---- Active skills and charms ----

    public static List<int> GetActiveIndices(CharacterId key, ConfigManager config) =>
        IndicesOf(EntriesOf(key, config, ActiveCategories));

    public static List<int> GetUnlockedActiveIndices(MainCharacterData player, ConfigManager config) =>
        IndicesOf(EntriesOf(KeyOf(player), config, ActiveCategories).Where(e => IsUnlocked(e, player)));

    private static List<int> IndicesOf(IEnumerable<SkillConfigEntry> entries)
    {
        var indices = new List<int>();
        foreach (var entry in entries)
        {
            var index = entry.GetVariationNumber();
            if (!indices.Contains(index)) indices.Add(index);
        }
        indices.Sort();
        return indices;
    }

    /// <summary>Every variant of the active skill <paramref name="index"/>, in variant order.</summary>
    public static List<SkillId> GetAllVariants(int index, CharacterId key, ConfigManager config) =>
        config.Get<CharacterSkillConfig>().SkillGroup(key, index).Select(e => e.GetSkillId()).ToList();

    /// <summary>The variants of the active skill <paramref name="index"/>; without <paramref name="includeLocked"/> only the unlocked ones.</summary>
    public static List<SkillId> GetSkillVariants(int index, MainCharacterData player, ConfigManager config, bool includeLocked)
    {
        var result = new List<SkillId>();
        foreach (var entry in config.Get<CharacterSkillConfig>().SkillGroup(KeyOf(player), index))
        {
            if (includeLocked || IsUnlocked(entry, player)) result.Add(entry.GetSkillId());
        }
        return result;
    }

    public static SkillCharm CharmOfIndex(int index) => index is >= 0 and < VariantCount ? (SkillCharm)index : SkillCharm.Undefined;

    /// <summary>The charm a skill's place among the variants gives it; a skill that is not among them is uncharmed.</summary>
    public static SkillCharm CharmIndexOf(SkillId skill, IReadOnlyList<SkillId> variants)
    {
        for (var i = 0; i < variants.Count; i++)
        {
            if (variants[i].Equals(skill)) return CharmOfIndex(i);
        }
        return SkillCharm.Uncharmed;
    }

    /// <summary>
    /// The charm of a skill. Only active skills have charms; counting locked variants too keeps the numbering
    /// the same as the player levels up.
    /// </summary>
    public static SkillCharm CharmOf(SkillId skill, MainCharacterData player, ConfigManager config) =>
        SkillCategoryTable.GetGroup(skill.Category) == SkillGroup.Active
            ? CharmIndexOf(skill, GetSkillVariants(skill.Index, player, config, includeLocked: true))
            : SkillCharm.Uncharmed;

    public static string CharmIconName(SkillCharm charm) =>
        string.Format(CultureInfo.InvariantCulture, "icon_skillCharm_{0}", (int)charm);

    public static string CharmIconAtlas() => CharmIconAtlasName;

    /// <summary>
    /// A skill's picture on a sprite: the presenter's icon name, in the atlas of the presenter's atlas name (among its
    /// numbered parts) that holds it, else the sprite's current atlas.
    /// </summary>
    public static void SetSkillIcon(UISprite sprite, KV.Combat.Hud.SkillIconSource presenter)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        ArgumentNullException.ThrowIfNull(presenter);
        var name = presenter.SpriteName();
        sprite.Atlas = KV.Core.GameUtils.FindAtlasForSprite(name, presenter.AtlasName(), sprite.Atlas) ?? sprite.Atlas;
        sprite.SpriteName = name;
    }

    public static string CharmName(int characterId, int index, SkillCharm charm) =>
        (int)charm < 1
            ? LocalizedTerms.Resolve("UNCHARMED_DESC")
            : LocalizedTerms.Resolve(string.Format(CultureInfo.InvariantCulture, "CHAR{0}_SKILL{1}_CHARM_{2}_NAME", characterId, index, (int)charm));

    public static string CharmDescription(int characterId, int index, SkillCharm charm) =>
        (int)charm < 1
            ? string.Empty
            : LocalizedTerms.Resolve(string.Format(CultureInfo.InvariantCulture, "CHAR{0}_SKILL{1}_CHARM_{2}_DESC", characterId, index, (int)charm));

    // ---- Unlocking and levels ----

    public static bool IsUnlocked(SkillConfigEntry entry, MainCharacterData player) => IsUnlockedAt(entry, player.Level);

    public static bool IsUnlockedAt(SkillConfigEntry entry, double level) => IsLevelReached(entry.unlockLevel, level);

    public static bool IsLevelReached(int required, MainCharacterData player) => IsLevelReached(required, player.Level);

    public static bool IsLevelReached(int required, double level) => level >= required;

    /// <summary>The skill's entry for the player's skin exists and is unlocked; a skill without entry is locked.</summary>
    public static bool IsSkillUnlocked(SkillId skill, MainCharacterData player, ConfigManager config) =>
        config.Get<CharacterSkillConfig>().TryGetSkill(player.SubId, skill, out var entry) && IsUnlocked(entry, player);

    /// <summary>The level the skill unlocks at, 0 when it has no entry.</summary>
    public static int RequiredLevelOf(int skinId, SkillId skill, ConfigManager config) =>
        config.Get<CharacterSkillConfig>().TryGetSkill(skinId, skill, out var entry) ? entry.unlockLevel : 0;

    public static List<SkillId> GetUnlockedPassives(MainCharacterData player, ConfigManager config) =>
        GetPassiveEntries(KeyOf(player), config).Where(e => IsUnlocked(e, player)).Select(e => e.GetSkillId()).ToList();

    // ---- Loadout and combat ----

    /// <summary>
    /// The skills a fight starts with: the preset's active slots, then its passive slots, then the skills of the
    /// consumables in the two potion slots. A skill that the skill system does not equip is reported in the log and
    /// still handed to the fight.
    /// </summary>
    public static List<SkillId> GetCombatSkillSet(MainCharacterData player, ConfigManager config, PresetMode preset)
    {
        var skills = new List<SkillId>(player.GetPreset(preset).AllSkills);
        skills.AddRange(GetPotionSkills(player, config));
        var tables = config.Get<CharacterSkillConfig>();
        foreach (var skill in skills)
        {
            if (!tables.TryGetSkill(player.SubId, skill, out var entry)) continue;
            var source = entry.GetEquipSource();
            if (source != EquipSource.SkillSystem)
            {
                Log.Error("Skill " + skill + " with EquipSource of '" + source + "' appears in skill set of " + nameof(EquipSource.SkillSystem));
            }
        }
        return skills;
    }

    /// <summary>The skills of the consumables in the potion slots, in slot order; an empty slot or a kind without a row adds none.</summary>
    public static List<SkillId> GetPotionSkills(MainCharacterData player, ConfigManager config)
    {
        var skills = new List<SkillId>(PotionSlotCount);
        for (var i = 0; i < PotionSlotCount; i++)
        {
            if (PotionSkillInSlot(PotionSlotOfIndex(i), player, config) is { } id) skills.Add(id);
        }
        return skills;
    }

    /// <summary>How many potion slots a hero has.</summary>
    public const int PotionSlotCount = 2;

    public static PotionSlot PotionSlotOfIndex(int index) => (PotionSlot)index;

    /// <summary>The consumable kind in a potion slot; the caller makes sure the slot holds one.</summary>
    public static PotionType PotionInSlot(PotionSlot slot, MainCharacterData player)
    {
        player.PotionEquippedData.TryGetEquipped(slot, out var type);
        return type;
    }

    /// <summary>The skill the consumable in a potion slot casts; none for an empty slot or a kind without a row.</summary>
    public static SkillId? PotionSkillInSlot(PotionSlot slot, MainCharacterData player, ConfigManager config) =>
        player.PotionEquippedData.TryGetEquipped(slot, out _) ? PotionSkillOfType(PotionInSlot(slot, player), player.GroupId, config) : null;

    /// <summary>
    /// The skill a kind casts for a hero of <paramref name="characterGroupId"/>: its configured category, number and level;
    /// none for a kind without a row.
    /// </summary>
    public static SkillId? PotionSkillOfType(PotionType type, int characterGroupId, ConfigManager? config) =>
        (config is not null && config.TryGet<PotionConfig>(out var potions) ? potions : null)?.GetItem(type) is { SkillCategory: not SkillCategory.Undefined } row
            ? new SkillId(characterGroupId, row.SkillCategory, row.CategoryNumber, row.level)
            : null;

    /// <summary>The kind whose configured skill (category, number and level) a skill is, whatever hero casts it.</summary>
    public static bool PotionTypeOfSkill(SkillId skill, ConfigManager? config, out PotionType type)
    {
        type = default;
        if (skill.Category != SkillCategory.ConsumableItem || KV.Feature.PO.PotionUtils.Table(config)?.FindItem(skill) is not { } row) return false;
        type = row.Kind;
        return true;
    }

    public static List<SkillId> GetEquippedRecoveryPassives(MainCharacterData player, PresetMode preset) =>
        player.GetPreset(preset).PassiveSkills.Where(s => s.Category == SkillCategory.PassiveRecovery).ToList();

    public static List<int> EquippedActiveIndices(MainCharacterData player, PresetMode preset) =>
        player.GetPreset(preset).ActiveSkills.Select(s => s.Index).Distinct().ToList();

    // ---- Stat line ----

    public static PassiveGroup SkillGroupOf(SkillId skill, ConfigManager config)
    {
        try
        {
            return TryGetDescription(skill, config, out var description) ? description.ParsedPassiveGroup() : PassiveGroup.Undefined;
        }
        catch (Exception)
        {
            return PassiveGroup.Undefined;
        }
    }

    /// <summary>The translated name of the stat the skill's value stands for, "-" when it has none.</summary>
    public static string StatName(SkillId skill, CharacterId key, ConfigManager config)
    {
        try
        {
            return TryGetDescription(skill, config, out var description) && !string.IsNullOrEmpty(description.powerScaleAlias)
                ? LocalizedTerms.Resolve(description.powerScaleAlias)
                : "-";
        }
        catch (Exception)
        {
            return "-";
        }
    }

    /// <summary>A percentage as value × 100 truncated to two decimals, seconds as they are, "-" otherwise.</summary>
    public static string StatNumber(SkillId skill, double value, ConfigManager config)
    {
        try
        {
            if (!TryGetDescription(skill, config, out var description)) return "-";
            return description.ParsedPowerScaleUnit() switch
            {
                PowerScaleUnit.Percent => TruncatedPercent(value).ToString(CultureInfo.InvariantCulture),
                PowerScaleUnit.Second => value.ToString(CultureInfo.InvariantCulture),
                _ => "-",
            };
        }
        catch (Exception)
        {
            return "-";
        }
    }

    // The hundredths are rounded away from binary noise before truncating, so 0.29 shows 29, not 28.99.
    private static double TruncatedPercent(double value) => Math.Truncate(Math.Round(value * 10000d, 6)) / 100d;

    public static string StatUnitSuffix(SkillId skill, ConfigManager config)
    {
        try
        {
            if (!TryGetDescription(skill, config, out var description)) return string.Empty;
            return description.ParsedPowerScaleUnit() switch
            {
                PowerScaleUnit.Percent => "%",
                PowerScaleUnit.Second => "s",
                _ => string.Empty,
            };
        }
        catch (Exception)
        {
            return string.Empty;
        }
    }

    /// <summary>The stat value in the given colour, with a positive bonus in orange before the unit.</summary>
    public static string StatValueText(SkillId skill, double baseValue, double bonus, ConfigManager config, TextStyleId colour)
    {
        var bonusPart = bonus > 0
            ? string.Format(CultureInfo.InvariantCulture, "[{0}](+{1})[-]", ColourCode(TextStyleId.TextOrange), StatNumber(skill, bonus, config))
            : string.Empty;
        var inner = StatNumber(skill, baseValue, config) + bonusPart + StatUnitSuffix(skill, config);
        return string.Format(CultureInfo.InvariantCulture, "[{0}]{1}[-]", ColourCode(colour), inner);
    }

    /// <summary>The palette colour as RRGGBBAA; the default text colour when the HUD configuration cannot be read.</summary>
    public static string ColourCode(TextStyleId colour)
    {
        try
        {
            return ColorMarkup.Hex(UiStyleUtils.StyleOf(colour)?.color.ToColor() ?? UIStyle.Text);
        }
        catch (Exception)
        {
            return ColorMarkup.Hex(UIStyle.Text);
        }
    }

    private static bool TryGetDescription(SkillId skill, ConfigManager config, out SkillStatDescription description) =>
        config.Get<CharacterSkillConfig>().TryGetDescription(skill, out description);

    // ---- Orderings ----

    public static int CompareVariants(SkillConfigEntry a, SkillConfigEntry b) =>
        (a.level + 10 * a.unlockLevel).CompareTo(b.level + 10 * b.unlockLevel);

    public static int CompareRequiredLevel(SkillConfigEntry a, SkillConfigEntry b) => a.unlockLevel.CompareTo(b.unlockLevel);

    /// <summary>Groups by their first variant's index + 10 × required level; by index when either group is empty.</summary>
    public static int CompareActiveGroups((int Index, List<SkillConfigEntry> Variants) a, (int Index, List<SkillConfigEntry> Variants) b)
    {
        if (a.Variants.Count == 0 || b.Variants.Count == 0) return a.Index.CompareTo(b.Index);
        var x = a.Variants[0];
        var y = b.Variants[0];
        return (x.GetVariationNumber() + 10 * x.unlockLevel).CompareTo(y.GetVariationNumber() + 10 * y.unlockLevel);
    }
}
