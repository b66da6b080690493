/*
 * Creates equipment definitions by weighted random draws and changes existing items through grade,
 * rarity and level. Generation picks slot, rarity and design, then rolls the main stat, the number
 * of sub stats and each sub stat in turn. Levelling runs one level at a time and, at its
 * milestones, calls back into the generator's sub stat roll, so new and levelled items follow the
 * same rules for type and value. The rolls use the shared GameRandom, so the order of the calls is
 * part of the result for a given random state.
 */
using KV.Events;

namespace KV.Feature.E;

/// <summary>Rolls items and upgrades their definitions.</summary>
public interface IEquipmentGenerator
{
    EquipmentConfigId Generate(EquipmentSlot slot, Rarity rarity, EquipmentGrade grade, int id, CharacterId character, ConfigManager config);

    EquipmentConfigId GenerateWeighted(EquipmentTypeRate[] slots, RarityRate[] rarities, EquipmentGradeRate[] grades, VisualIdRate[] ids,
        CharacterId character, ConfigManager config);

    /// <summary>
    /// Only reads the used list; a caller rolling several sub stats must add each new type to it
    /// before the next call.
    /// </summary>
    EquipmentSubStat RollSubStat(EquipmentSlot slot, IReadOnlyList<StatType> used, Rarity rarity, CharacterId character, ConfigManager config);

    /// <summary>
    /// With copy set, the passed item stays untouched and a changed working copy comes back;
    /// without it, the item itself is changed and returned.
    /// </summary>
    EquipmentCollectData Evolve(EquipmentCollectData item, CharacterId character, ConfigManager config, bool copy);
}

/// <summary>
/// Draws an item's slot, rarity and design from weighted tables, then its main-stat roll and its sub stats, all
/// from the engine's shared random generator. New items are always of grade One.
/// </summary>
public sealed class EquipmentGenerator : IEquipmentGenerator
{
    /// <summary>When set, a stat type already on the item is not rolled again.</summary>
    public bool excludeUsedStatTypes = true;

    /// <summary>
    /// Each table holds a single row, so every pick has one candidate and the fixed request runs
    /// through the same path as a weighted one.
    /// </summary>
    public EquipmentConfigId Generate(EquipmentSlot slot, Rarity rarity, EquipmentGrade grade, int id, CharacterId character, ConfigManager config) =>
        GenerateWeighted([new EquipmentTypeRate(slot, 100)], [new RarityRate(rarity, 100)], [new EquipmentGradeRate(EquipmentGrade.One, 100)],
            [new VisualIdRate(id, 100)], character, config);

    public EquipmentConfigId GenerateWeighted(EquipmentTypeRate[] slots, RarityRate[] rarities, EquipmentGradeRate[] grades, VisualIdRate[] ids,
        CharacterId character, ConfigManager config)
    {
        // Keep the order of the picks and rolls: they share one random sequence, so moving a step
        // would give different items from the same random state. A table that yields no pick
        // throws before any stat is rolled.
        var slot = EquipmentUtilities.PickByRate(slots) ?? throw new InvalidOperationException("No slot to draw an item from");
        var rarity = EquipmentUtilities.PickByRate(rarities) ?? throw new InvalidOperationException("No rarity to draw an item from");
        var id = EquipmentUtilities.PickByRate(ids) ?? throw new InvalidOperationException("No design to draw an item from");
        _ = EquipmentUtilities.PickByRate(grades) ?? throw new InvalidOperationException("No grade to draw an item from");
        var roll = RollMainStat(slot.Key, EquipmentGrade.One, config);
        var subs = RollSubStats(slot.Key, rarity.Key, id.Key, character, config);
        return new EquipmentConfigId(slot.Key, rarity.Key, EquipmentGrade.One, id.Key, roll, subs);
    }

    public static float RollMainStat(EquipmentSlot slot, EquipmentGrade grade, ConfigManager config)
    {
        var scale = config.Get<EquipmentUniversalConfig>().GetGradeScale(slot, grade);
        // Without a scale for this slot and grade the roll is 0, and no random number is drawn.
        return scale is null ? 0f : GameRandom.Range(scale.RollLow, scale.RollHigh);
    }

    private List<EquipmentSubStat> RollSubStats(EquipmentSlot slot, Rarity rarity, int id, CharacterId character, ConfigManager config)
    {
        // The count is fixed first. A count of 0 gives an empty list, not null.
        var n = RollSubStatCount(slot, rarity, id, character, config);
        var result = new List<EquipmentSubStat>(n);
        var used = new List<StatType>(n);
        for (var i = 0; i < n; i++)
        {
            var sub = RollSubStat(slot, used, rarity, character, config);
            result.Add(sub);
            // Recording the type here is what keeps the next pass from rolling it again.
            used.Add(sub.StatType);
        }
        return result;
    }

    /// <summary>A set piece always gets the most sub stats of its rarity; any failure on the way gives none.</summary>
    public static int RollSubStatCount(EquipmentSlot slot, Rarity rarity, int id, CharacterId character, ConfigManager config)
    {
        try
        {
            var isSet = EquipmentUtilities.FindSet(slot, id, character, config) is not null;
            var (low, high) = EquipmentUtilities.GetSubStatCountRange(slot, rarity, isSet, config);
            // The integer range leaves out its upper end, hence the + 1: a range of 1 to 3 calls
            // Range(1, 4) and can give 1, 2 or 3.
            return GameRandom.Range(low, high + 1);
        }
        catch (Exception e)
        {
            // A failed lookup is logged and the item is still created, just without sub stats.
            // This covers the count only; an exception from rolling a sub stat itself reaches the
            // caller.
            Log.Exception(e);
            return 0;
        }
    }

    public EquipmentSubStat RollSubStat(EquipmentSlot slot, IReadOnlyList<StatType> used, Rarity rarity, CharacterId character, ConfigManager config)
    {
        // The type depends on slot and character, the value on rarity alone.
        var type = PickSubStatType(slot, used, character, config);
        return new EquipmentSubStat(type, RollSubStatValue(rarity, config));
    }

    /// <summary>A sub stat's roll: drawn in the rarity's roll range, 0 for a rarity without a row.</summary>
    private static float RollSubStatValue(Rarity rarity, ConfigManager config)
    {
        var row = config.Get<EquipmentUniversalConfig>().GetRarityInfo(rarity);
        return row is null ? 0f : GameRandom.Range(row.RollLow, row.RollHigh);
    }

    private StatType PickSubStatType(EquipmentSlot slot, IReadOnlyList<StatType> used, CharacterId character, ConfigManager config)
    {
        // Builds its own list, so that removing used types does not alter the one the stat config
        // hands out.
        var candidates = new List<StatType>(EquipmentUtilities.GetStatConfig(character, config).GetAvailableBonusStats(slot));
        if (excludeUsedStatTypes)
        {
            foreach (var type in used) candidates.Remove(type);
        }
        if (candidates.Count == 0) throw new InvalidOperationException("Not found stat type available for " + slot);
        // The count is the exclusive upper end. With three types of which one is used, Range(0, 2)
        // gives index 0 or 1.
        return candidates[GameRandom.Range(0, candidates.Count)];
    }

    /// <summary>Grade One becomes Two; higher grades stay.</summary>
    public EquipmentCollectData Ascend(EquipmentCollectData item, CharacterId character, ConfigManager config, bool copy)
    {
        var target = copy ? DeepCopy(item) : item;
        // Only the grade changes; rarity and level are left alone.
        if (target.EquipmentConfigId.Grade <= EquipmentGrade.One) target.EquipmentConfigId.SetGrade(EquipmentGrade.Two);
        return target;
    }

    /// <summary>One rarity up (below the highest), back to grade One.</summary>
    public EquipmentCollectData Evolve(EquipmentCollectData item, CharacterId character, ConfigManager config, bool copy)
    {
        var target = copy ? DeepCopy(item) : item;
        var definition = target.EquipmentConfigId;
        // At the highest rarity this step is skipped, yet the grade still goes back to One below.
        if (definition.Rarity < EquipmentUtilities.GetMaxRarity(config)) definition.SetRarity(definition.Rarity + 1);
        definition.SetGrade(EquipmentGrade.One);
        return target;
    }

    /// <summary>A working copy: a deep copy of the definition in a new, not owned item at the same level.</summary>
    private static EquipmentCollectData DeepCopy(EquipmentCollectData item)
    {
        // The definition is copied in depth because grade, rarity and sub stats are changed in
        // place; sharing it would let a preview alter the real item. Besides the definition, only
        // the level is carried over.
        var definition = JsonMapper.Default.DeepCopy(item.EquipmentConfigId);
        var copy = new EquipmentCollectData(definition, -1);
        copy.SetLevel(item.Level);
        return copy;
    }
}

/// <summary>Raises items level by level; every tenth level adds a sub stat or upgrades one.</summary>
public sealed class EquipmentLevelUpLogic
{
    public EquipmentCollectData LevelUpTo(EquipmentCollectData item, int target, CharacterId character, ConfigManager config, Action<bool>? onStep)
    {
        // The number of steps is taken before the loop, as the item's level rises inside it. A
        // target at or below the current level gives no steps and returns the item unchanged.
        var steps = target - item.Level;
        for (var i = 0; i < steps; i++)
        {
            item.IncreaseLevel();
            // Runs on every single level so that no milestone is jumped over. Going from 8 to 11
            // reports false, true, false to onStep, and each report comes after that level's sub
            // stat change.
            var milestone = ApplyLevelMilestone(item, character, config);
            onStep?.Invoke(milestone);
        }
        return item;
    }

    public static bool ApplyLevelMilestone(EquipmentCollectData item, CharacterId character, ConfigManager config)
    {
        var level = EquipmentUtilities.GetLevel(item, config);
        // Level 0 would pass the remainder test, so the lower bound shuts it out; the first
        // milestone is 10, then 20 and so on.
        if (level < 2 || level % 10 != 0) return false;
        if (item.EquipmentConfigId.SubStats.Count >= EquipmentUtilities.MaxSubStatCount) UpgradeRandomSubStat(item, config);
        else AddRandomSubStat(item, character, config);
        // True means that a milestone level was reached, even if every sub stat was already at its
        // highest level and nothing changed.
        return true;
    }

    private static void UpgradeRandomSubStat(EquipmentCollectData item, ConfigManager config)
    {
        var highest = EquipmentUtilities.GetMaxSubStatLevel(config);
        // Sub stats at the highest level are left out, so the upgrade always goes to one that can
        // still grow.
        var candidates = item.EquipmentConfigId.SubStats.Where(s => s.Level < highest).ToList();
        if (candidates.Count == 0) return;
        candidates[GameRandom.Range(0, candidates.Count)].IncreaseSubStatLevel();
    }

    private static void AddRandomSubStat(EquipmentCollectData item, CharacterId character, ConfigManager config)
    {
        var definition = item.EquipmentConfigId;
        // The types already on the item are passed as used, and a new generator excludes used
        // types by default, so the added sub stat has a different type.
        var used = definition.SubStats.Select(s => s.StatType).ToList();
        definition.SubStats.Add(new EquipmentGenerator().RollSubStat(definition.Slot, used, definition.Rarity, character, config));
    }
}

/// <summary>The seed key of one item's level-ups: "Ring_Epic_42", numbered slot × 10000 + rarity × 100 + collect id.</summary>
public readonly record struct LevelUpSeedKey(EquipmentSlot Slot, Rarity Rarity, int CollectId)
{
    public string Text => Slot + "_" + Rarity + "_" + CollectId.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Slot value 3, rarity value 4 and collect id 42 give 30000 + 400 + 42 = 30442. The level is
    /// not part of the key, so it stays the same while the item levels up, but a new rarity changes
    /// it.
    /// </summary>
    public int Number => (int)Slot * 10000 + (int)Rarity * 100 + CollectId;
    public SeedDraw Draw => new(Text, Number);
}
