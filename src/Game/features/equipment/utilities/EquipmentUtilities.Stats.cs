/*
 * Computes equipment numbers from an item's definition and the config tables. The grade scale plus
 * the item's roll, times the slot's rarity value, gives a whole base main stat, and the enhance
 * row of the clamped level adds a bonus on top. That result, the counted sub stats and the set
 * bonus weight add up to the power score, by which items of a slot are ranked and the best one per
 * slot is picked. No state is kept between calls, so a changed level or roll shows up in the next
 * call. Casts to int and float are part of the results: moving one can change a total, a delta or
 * a ranking.
 */
using KV.Events;

namespace KV.Feature.E;

/// <summary>Stat, power, cost, set and text arithmetic of equipment; pure functions of their arguments and the tables.</summary>
public static partial class EquipmentUtilities
{
    /// <summary>Levels a grade step adds to the cap of a rarity that can grade up.</summary>
    public const int LevelsPerGrade = 10;

    public const int MaxSubStatCount = 4;

    public static CharacterId CharacterOf(MainCharacterData player) => KV.Core.GameUtils.MakeCharacterId(player);

    /// <summary>The generation table of the character: group 2 has its own, every other group the common one.</summary>
    public static EquipmentGenerationConfig GetStatConfig(CharacterId character, ConfigManager config) =>
        character.GroupId == 2 ? config.Get<EquipmentGenerationChar2Config>() : config.Get<EquipmentGenerationConfig>();

    public static EquipmentGenerationConfig GetStatConfig(MainCharacterData player, ConfigManager config) =>
        GetStatConfig(CharacterOf(player), config);

    private static EquipmentUniversalConfig Universal(ConfigManager config) => config.Get<EquipmentUniversalConfig>();

    /// <summary>
    /// Turns a missing rarity row into an exception, so level caps and roll ranges are never
    /// computed from absent data.
    /// </summary>
    private static RarityInfo RarityRow(Rarity rarity, ConfigManager config) =>
        Universal(config).GetRarityInfo(rarity) ?? throw new KeyNotFoundException("No rarity row for " + rarity);

    public static int GetMaxLevel(Rarity rarity, EquipmentGrade grade, ConfigManager config)
    {
        var cap = RarityRow(rarity, config).LevelCap;
        // Only rarities that can grade up gain levels from the grade: with a cap of 30, a grade of
        // numeric value 3 gives 30 + 2 × 10 = 50, while other rarities stay at 30.
        return IsGradeUpRarity(rarity, config) ? cap + ((int)grade - 1) * LevelsPerGrade : cap;
    }

    public static int GetLevel(EquipmentCollectData item, ConfigManager config)
    {
        var definition = item.EquipmentConfigId;
        // A stored level outside 0 to the cap is pulled into that range for the calculation only;
        // the item itself is not changed.
        return Math.Clamp(item.Level, 0, GetMaxLevel(definition.Rarity, definition.Grade, config));
    }

    public static bool IsAtMaxLevel(EquipmentCollectData item, ConfigManager config)
    {
        var definition = item.EquipmentConfigId;
        return GetLevel(item, config) >= GetMaxLevel(definition.Rarity, definition.Grade, config);
    }

    public static StatType GetMainStatType(EquipmentSlot slot, ConfigManager config) => Universal(config).GetMainStatType(slot);

    public static StatType GetMainStatType(EquipmentConfigId definition, ConfigManager config) => GetMainStatType(definition.Slot, config);

    /// <summary>
    /// The base main stat before any enhance level, cut to a whole number. With a scale of 1.5, a
    /// roll of 0.25 and a table value of 101 it is 1.75 × 101 = 176.75, so 176.
    /// </summary>
    public static int CalculateMainStat(EquipmentSlot slot, Rarity rarity, EquipmentGrade grade, float roll, CharacterId character, ConfigManager config)
    {
        var value = GetStatConfig(character, config).GetMainStat(slot).ValueFor(rarity);
        var scale = Universal(config).GetGradeScale(slot, grade);
        // The roll is added to the scale, not multiplied with it. Without a scale row for the slot
        // and grade the roll is dropped too, and the stat is 0.
        var f = scale is null ? 0f : (float)scale.MainScale + roll;
        return (int)(f * value);
    }

    public static int GetBaseMainStat(EquipmentConfigId definition, CharacterId character, ConfigManager config) =>
        CalculateMainStat(definition.Slot, definition.Rarity, definition.Grade, definition.MainStatRoll, character, config);

    public static EnhanceLevelInfo? GetLevelRow(Rarity rarity, int level, ConfigManager config) =>
        config.Get<EquipmentEnhanceConfig>().GetEnhanceInfo(rarity, level);

    public static double GetMainStatLevelBonus(EquipmentConfigId definition, int level, CharacterId character, ConfigManager config)
    {
        // Level 0 returns before the lookup, so an unenhanced item needs no level row.
        if (level < 1) return 0;
        // Capping here as well protects callers that pass a level of their own instead of one from
        // GetLevel.
        var capped = Math.Min(level, GetMaxLevel(definition.Rarity, definition.Grade, config));
        var row = GetLevelRow(definition.Rarity, capped, config)
                  ?? throw new KeyNotFoundException($"No level row for {definition.Rarity} level {capped}");
        // statScale multiplies the whole base, so only the part above 1 is the bonus: 1.5 on a
        // base of 200 adds 100. The base is already a whole number here.
        return (row.statScale - 1.0) * GetBaseMainStat(definition, character, config);
    }

    public static double GetMainStatAtLevel(EquipmentConfigId definition, int level, CharacterId character, ConfigManager config)
    {
        // Both parts are narrowed to float before they are added. Callers cut the sum to a whole
        // number, so adding in double could move a value across that edge.
        var bonus = (float)GetMainStatLevelBonus(definition, level, character, config);
        var baseStat = (float)GetBaseMainStat(definition, character, config);
        return bonus + baseStat;
    }

    public static double GetMainStat(EquipmentCollectData item, CharacterId character, ConfigManager config) =>
        GetMainStatAtLevel(item.EquipmentConfigId, GetLevel(item, config), character, config);

    /// <summary>
    /// The lowest and highest base main stat an item of this slot, rarity and grade can roll,
    /// without level bonus. The roll limits come from the grade scale; GetMainStatRangeByRarityRoll
    /// takes them from the rarity row instead.
    /// </summary>
    public static (int Low, int High) CalculateMainStatRange(EquipmentSlot slot, Rarity rarity, EquipmentGrade grade, CharacterId character, ConfigManager config)
    {
        var scale = Universal(config).GetGradeScale(slot, grade);
        if (scale is null) return (0, 0);
        var value = GetStatConfig(character, config).GetMainStat(slot).ValueFor(rarity);
        return ((int)(((float)scale.MainScale + scale.RollLow) * value), (int)(((float)scale.MainScale + scale.RollHigh) * value));
    }

    public static (int Low, int High) GetMainStatRange(EquipmentConfigId definition, CharacterId character, ConfigManager config) =>
        CalculateMainStatRange(definition.Slot, definition.Rarity, definition.Grade, character, config);

    public static (int Low, int High) GetMainStatRangeByRarityRoll(EquipmentSlot slot, Rarity rarity, EquipmentGrade grade, CharacterId character, ConfigManager config)
    {
        var row = RarityRow(rarity, config);
        return (CalculateMainStat(slot, rarity, grade, row.RollLow, character, config),
            CalculateMainStat(slot, rarity, grade, row.RollHigh, character, config));
    }

    public static double GetSubStatRarityValue(EquipmentSubStat sub, Rarity rarity, CharacterId character, ConfigManager config) =>
        GetStatConfig(character, config).GetBonusStatValue(sub.StatType).ScaleFor(rarity);

    /// <summary>level factor × stat factor × (rarity value + roll).</summary>
    public static double GetSubStatValue(EquipmentSubStat sub, Rarity rarity, CharacterId character, ConfigManager config)
    {
        // A sub stat level without a scale row counts as factor 1, leaving the value unscaled.
        var a = Universal(config).FindBonusStatScale(sub.Level)?.Scale ?? 1.0;
        var k = (float)GetStatConfig(character, config).GetBonusStatValue(sub.StatType).BaseValue;
        var r = (float)GetSubStatRarityValue(sub, rarity, character, config);
        // The roll joins the rarity value before the factors apply: 1.5 × 10 × (2 + 0.5) = 37.5.
        var v = sub.Value;
        return (float)(a * k * (r + v));
    }

    /// <summary>
    /// Counts only sub stats that share the main stat's type or are its percentage partner; the
    /// rest add nothing. A main stat other than flat attack, defence or health has no partner, and
    /// a null partner matches no sub stat.
    /// </summary>
    public static float GetSubStatPower(EquipmentCollectData item, CharacterId character, ConfigManager config)
    {
        var definition = item.EquipmentConfigId;
        var main = GetMainStatType(definition, config);
        StatType? partner = main switch
        {
            StatType.AtkFlat => StatType.AtkScale,
            StatType.DefFlat => StatType.DefScale,
            StatType.HpFlat => StatType.HpScale,
            _ => null,
        };
        var sum = 0f;
        foreach (var sub in definition.SubStats)
        {
            if (sub.StatType == main) sum += (float)GetSubStatValue(sub, definition.Rarity, character, config);
            else if (partner == sub.StatType)
                sum += (float)GetMainStat(item, character, config) + (float)GetSubStatValue(sub, definition.Rarity, character, config);
        }
        return sum;
    }

    public static int GetSetBonusWeight(EquipmentSetBonus bonus)
    {
        // Only the four flat elemental attacks carry weight. A bonus of 55 gives 16.5, cut to 16,
        // and other types give 0.
        var weight = bonus.GetStatType() is StatType.FireAtkFlat or StatType.PoisonAtkFlat or StatType.IceAtkFlat or StatType.LightningAtkFlat ? 0.3f : 0f;
        return (int)(weight * (float)bonus.Value);
    }

    public static int GetSetBonusPower(EquipmentCollectData item, CharacterId character, ConfigManager config)
    {
        // Only the weapon carries the set's weight, so a set is not counted again for each of its
        // pieces. How many pieces are worn plays no part.
        if (item.EquipmentConfigId.Slot != EquipmentSlot.Weapon) return 0;
        var set = FindEquipmentSet(item.EquipmentConfigId, character, config);
        if (set is null) return 0;
        var total = 0;
        // Each bonus is cut to a whole number before adding: two of 55 give 32, not 33.
        foreach (var bonus in set.Bonuses()) total += GetSetBonusWeight(bonus);
        return total;
    }

    /// <summary>The score that picks the best item of a slot.</summary>
    public static int GetPowerScore(EquipmentCollectData item, CharacterId character, ConfigManager config) =>
        (int)((float)GetMainStat(item, character, config) + GetSubStatPower(item, character, config)) + GetSetBonusPower(item, character, config);

    /// <summary>Whether the candidate should replace the current item of its slot.</summary>
    public static bool IsBetterChoice(EquipmentCollectData? current, EquipmentCollectData? candidate, MainCharacterData player, ConfigManager config)
    {
        // An empty slot accepts the candidate before any score is computed; GetBestEquipments
        // relies on this for the first item of each slot.
        if (current is null) return true;
        if (candidate is null || candidate.collectId == current.collectId) return false;
        var character = CharacterOf(player);
        var a = GetPowerScore(current, character, config);
        var b = GetPowerScore(candidate, character, config);
        // The later checks only break ties. On equal scores a worn item beats one that is not
        // worn, and with equal levels too the higher collectId wins, so the pick does not depend
        // on list order.
        if (b != a) return b > a;
        var currentEquipped = IsEquipped(current, player);
        var candidateEquipped = IsEquipped(candidate, player);
        if (currentEquipped != candidateEquipped) return candidateEquipped;
        var levelA = GetLevel(current, config);
        var levelB = GetLevel(candidate, config);
        return levelA == levelB ? candidate.collectId > current.collectId : levelB < levelA;
    }

    /// <summary>The best item of each slot among everything the player owns, in slot order.</summary>
    public static List<EquipmentCollectData> GetBestEquipments(MainCharacterData player, ConfigManager config)
    {
        // Indexed by the slot's numeric value, which is what puts the result in slot order.
        var best = new EquipmentCollectData?[EquipmentSlots.All.Length];
        foreach (var item in player.InventoryData.Equipments)
        {
            var index = (int)item.EquipmentConfigId.Slot;
            // An item whose slot has no place in the array is skipped instead of throwing.
            if (index < 0 || index >= best.Length) continue;
            if (IsBetterChoice(best[index], item, player, config)) best[index] = item;
        }
        return best.Where(i => i is not null).Select(i => i!).ToList();
    }

    /// <summary>
    /// Positive deltas mean that item is ahead of other. With either one null, the result stays at
    /// 0 with no sub deltas.
    /// </summary>
    public static EquipmentCompareResult CompareStats(EquipmentCollectData? item, EquipmentCollectData? other, MainCharacterData player, ConfigManager config)
    {
        var result = new EquipmentCompareResult();
        if (item is null || other is null) return result;
        var character = CharacterOf(player);
        // Main stats of different types are not compared and leave the delta at 0. Each side is
        // cut before subtracting, so 120.2 against 118.9 gives 2, matching the whole numbers.
        if (GetMainStatType(item.EquipmentConfigId, config) == GetMainStatType(other.EquipmentConfigId, config))
            result.MainDelta = (int)GetMainStat(item, character, config) - (int)GetMainStat(other, character, config);
        var working = new Dictionary<StatType, float>();
        foreach (var sub in other.EquipmentConfigId.SubStats)
        {
            // When a type appears twice on an item, its first entry counts; the check on SubDeltas
            // does the same for the other side.
            if (!working.ContainsKey(sub.StatType)) working[sub.StatType] = ShownValue(sub, other.EquipmentConfigId.Rarity, character, config);
        }
        foreach (var sub in item.EquipmentConfigId.SubStats)
        {
            if (result.SubDeltas.ContainsKey(sub.StatType)) continue;
            var value = ShownValue(sub, item.EquipmentConfigId.Rarity, character, config);
            // A sub stat found on only one of the items gets no entry, not even its full value.
            if (working.TryGetValue(sub.StatType, out var stored)) result.SubDeltas[sub.StatType] = value - stored;
        }
        return result;
    }

    /// <summary>
    /// Cuts to the decimals GetStatDecimals gives, so deltas come from rounded-down figures: a
    /// percentage of 0.12345 becomes 0.1234 and a flat 37.9 becomes 37.
    /// </summary>
    private static float ShownValue(EquipmentSubStat sub, Rarity rarity, CharacterId character, ConfigManager config) =>
        Truncate((float)GetSubStatValue(sub, rarity, character, config), StatTypeUtils.IsPercentStat(sub.StatType) ? 4 : 0);

    public static bool HasAllSubStats(EquipmentConfigId definition) => definition.SubStats.Count >= MaxSubStatCount;

    public static int GetMaxSubStatCount() => MaxSubStatCount;

    /// <summary>
    /// True for 10, 20, 30 and so on. The lower bound keeps out 0, which also divides evenly by 10.
    /// </summary>
    public static bool IsSubStatLevelStep(int level) => level > 1 && level % 10 == 0;

    public static int GetSlotTier(int slotIndex) => slotIndex switch
    {
        0 => 1,
        1 or 2 or 3 => 2,
        4 or 5 => 3,
        _ => 0,
    };

    /// <summary>trunc(value × 10^n) / 10^n, in double.</summary>
    public static float Truncate(double value, int decimals)
    {
        // Cuts toward zero, so with 0 decimals -3.7 becomes -3, not -4.
        var t = Math.Pow(10, decimals);
        return (float)(Math.Truncate(value * t) / t);
    }
}

/// <summary>The stat differences of one item against another.</summary>
public sealed class EquipmentCompareResult
{
    public float MainDelta { get; set; }
    /// <summary>
    /// A missing key means the items do not share that stat; a stored 0 means both have it at the
    /// same cut value.
    /// </summary>
    public Dictionary<StatType, float> SubDeltas { get; } = new();
}
