/*
 * Finds which sets an item or a player's equipment belongs to, lists what a draw can offer, and
 * turns stat totals into equipment skills. Set tables come from the character's stat config, so
 * the same slot and id can give different answers for different characters. Active sets go through
 * an EquipmentSetCache held per running game, which keeps its answers until Init replaces it. Draw
 * queries build a fresh EquipmentDrawConfig on each call. Skills are gathered by merging item
 * stats and set bonuses into one sheet before CollectSkills reads it.
 */
using KV.Core.Gameplay;
using KV.Events;

namespace KV.Feature.E;

// Sets, draw options and equipment skills.
public static partial class EquipmentUtilities
{
    /// <summary>
    /// A holder with one replaceable field, so Init can swap the cache while the per-host object
    /// stays the same.
    /// </summary>
    private sealed class Sets
    {
        public EquipmentSetCache Cache = new();
    }

    /// <summary>Empties the set cache (each running game has its own).</summary>
    public static void Init() => KV.Core.Resources.PerHost<Sets>.Get().Cache = new EquipmentSetCache();

    /// <summary>
    /// Read it anew each time rather than keeping the reference: after Init a kept one still points
    /// to the old cache.
    /// </summary>
    public static EquipmentSetCache SetCache => KV.Core.Resources.PerHost<Sets>.Get().Cache;

    /// <summary>
    /// Scans without the cache and returns the first set in table order that has this id in this
    /// slot. Rarity plays no part.
    /// </summary>
    public static KV.Config.EquipmentSetConfig? FindSet(EquipmentSlot slot, int id, CharacterId character, ConfigManager config)
    {
        foreach (var set in GetStatConfig(character, config).Sets)
        {
            foreach (var (pieceSlot, pieceId) in set.Pieces())
            {
                if (pieceSlot == slot && pieceId == id) return set;
            }
        }
        return null;
    }

    public static KV.Config.EquipmentSetConfig? FindEquipmentSet(EquipmentConfigId definition, CharacterId character, ConfigManager config) =>
        FindSet(definition.Slot, definition.Id, character, config);

    /// <summary>
    /// Returns all the sets that share the piece, lowest set id first; an empty list, not null,
    /// when there are none.
    /// </summary>
    public static List<KV.Config.EquipmentSetConfig> FindSets(EquipmentSlot slot, int id, CharacterId character, ConfigManager config) =>
        GetStatConfig(character, config).Sets
            .Where(s => s.Pieces().TryGetValue(slot, out var piece) && piece == id)
            .OrderBy(s => s.id)
            .ToList();

    /// <summary>
    /// An item id of -1 accompanies Found = false, so test Found before using the id.
    /// </summary>
    public static (bool Found, int ItemId) TryGetSlotItemId(KV.Config.EquipmentSetConfig set, EquipmentSlot slot) =>
        set.Pieces().TryGetValue(slot, out var id) ? (true, id) : (false, -1);

    public static List<KV.Config.EquipmentSetConfig> GetActiveSets(MainCharacterData player, ConfigManager config) => SetCache.GetActiveSets(player, config);

    /// <summary>
    /// Looks for the first entry in the list with the same pieces as the given set. Differs is true
    /// only when that entry is another object; if the set itself comes first, or nothing matches,
    /// the set is returned with false. Match is therefore usable either way.
    /// </summary>
    public static (bool Differs, KV.Config.EquipmentSetConfig Match) TryGetSameSlotsSet(IReadOnlyList<KV.Config.EquipmentSetConfig> list, KV.Config.EquipmentSetConfig set)
    {
        var match = set;
        foreach (var entry in list)
        {
            if (!EquipmentSetCache.IsSameSlots(entry, match)) continue;
            match = entry;
            break;
        }
        return (!ReferenceEquals(match, set), match);
    }

    /// <summary>
    /// Counts the set's slots where the equipped item has the required id. Rarity and grade are
    /// ignored, so pieces of mixed rarity add up.
    /// </summary>
    public static int CountSetPieces(MainCharacterData player, KV.Config.EquipmentSetConfig? set)
    {
        if (set is null) return 0;
        var count = 0;
        foreach (var (slot, id) in set.Pieces())
        {
            if (GetEquipped(player, slot) is { } item && item.EquipmentConfigId.Id == id) count++;
        }
        return count;
    }

    public static EquipmentDrawConfig GetDrawConfig(ConfigManager config) => new(config.Get<EquipmentCraftConfig>());

    public static (Rarity Min, Rarity Max) GetDrawRarityRange(ConfigManager config)
    {
        var draw = GetDrawConfig(config);
        return (draw.MinRarity, draw.MaxRarity);
    }

    /// <summary>
    /// A general entry yields one option and a set entry yields one for each set with a piece in
    /// the wanted slot. One entry of each kind and four sets that include a helm give 1 + 4 = 5
    /// options when helm is true.
    /// </summary>
    public static List<DrawOption> GetDrawOptions(bool helm, CharacterId character, ConfigManager config)
    {
        var (min, max) = GetDrawRarityRange(config);
        var options = new List<DrawOption>();
        foreach (var entry in GetDrawConfig(config).Entries)
        {
            var rarity = entry.GetRarity();
            // An entry must lie inside the draw's own range and also not exceed the game's maximum
            // rarity, whichever limit is lower.
            if (rarity > GetMaxRarity(config) || rarity < min || rarity > max) continue;
            if (entry.GetRecipeType() == DrawOptionType.General)
            {
                // A general option has no set, hence -1, and carries the weapon slot even when
                // helm is true.
                options.Add(new DrawOption(DrawOptionType.General, rarity, EquipmentSlot.Weapon, -1));
                continue;
            }
            var wanted = helm ? EquipmentSlot.Helm : EquipmentSlot.Weapon;
            foreach (var set in GetStatConfig(character, config).Sets)
            {
                if (set.Pieces().ContainsKey(wanted)) options.Add(new DrawOption(DrawOptionType.Set, rarity, wanted, set.id));
            }
        }
        return options;
    }

    /// <summary>The lowest and highest grade the draw's rewards can give, counting only entries that can be drawn; (2, 1) when none can.</summary>
    public static (EquipmentGrade Low, EquipmentGrade High) GetDrawGradeRange(ConfigManager config)
    {
        // The bounds start crossed so that the first drawable grade sets them: grade 2 alone gives
        // (2, 2) and grade 1 alone gives (1, 1). If they are still crossed at the end, nothing
        // could be drawn.
        var low = 2;
        var high = 1;
        foreach (var rate in GetDrawConfig(config).RewardRates())
        {
            // Skipped before the lookup, so a missing reward throws only when its rate is above 0.
            if (rate.Rate <= 0) continue;
            var info = config.Get<RewardConfig>().GetEquipmentReward(rate.Id)
                       ?? throw new KeyNotFoundException("No random equipment reward " + rate.Id);
            foreach (var grade in info.GradeRates())
            {
                if (grade.Weight <= 0) continue;
                low = Math.Min(low, (int)grade.Key);
                high = Math.Max(high, (int)grade.Key);
            }
        }
        return ((EquipmentGrade)low, (EquipmentGrade)high);
    }

    /// <summary>The first draw entry of the option's type and rarity, or none.</summary>
    public static CraftRecipe? FindDrawEntry(DrawOption option, ConfigManager config) => GetDrawConfig(config).FindEntry(option);

    /// <summary>
    /// A set item has the rarity's highest count as both bounds, while other items range from low
    /// to high: a row of 2 and 4 gives (4, 4) or (2, 4). A rarity without a row gives (0, 0).
    /// </summary>
    public static (int Low, int High) GetSubStatCountRange(EquipmentSlot slot, Rarity rarity, bool isSet, ConfigManager config)
    {
        var row = Universal(config).GetRarityInfo(rarity);
        if (row is null) return (0, 0);
        return isSet ? (row.CountHigh, row.CountHigh) : (row.CountLow, row.CountHigh);
    }

    public static KV.Config.EquipmentSetConfig? GetDrawSet(DrawOption option, CharacterId character, ConfigManager config) =>
        option.Type == DrawOptionType.Set ? GetStatConfig(character, config).FindSet(option.SetId) : null;

    /// <summary>The name of the option's set, or the "no set" text for a general option or a set that is gone.</summary>
    public static string GetDrawSetName(DrawOption option, CharacterId character, ConfigManager config) =>
        GetDrawSet(option, character, config)?.name ?? KV.Core.Text.LocalizedTerms.Resolve("NO_SET");

    /// <summary>What a draw costs: drawing is priced by the banner that offers it, so the option itself asks no gold.</summary>
    public static CurrencyAmount GetDrawCost(DrawOption option) => new(CurrencyType.Gold, 0);

    /// <summary>The materials a draw takes: none of its own.</summary>
    public static List<MaterialCost> GetDrawMaterials(DrawOption option) => new();

    /// <summary>
    /// The range does not depend on the slot, so passing Weapon serves helm draws too. An option
    /// whose set can no longer be found gets the range of a general one.
    /// </summary>
    public static (int Low, int High) GetDrawSubStatCountRange(DrawOption option, CharacterId character, ConfigManager config) =>
        GetSubStatCountRange(EquipmentSlot.Weapon, option.Rarity, GetDrawSet(option, character, config) is not null, config);

    /// <summary>The stats the equipped items and active sets add up to, turned into the skills they grant.</summary>
    public static List<(EquipmentSkill Skill, float Value)> GetEquipmentSkills(MainCharacterData player, ConfigManager config)
    {
        var character = CharacterOf(player);
        // Everything is summed before skills are read, so a stat of 3 from an item and 2 from a
        // set bonus becomes one skill of value 5, not two skills.
        var totals = new StatSheet();
        foreach (var slot in GetSlots())
        {
            if (GetEquipped(player, slot) is { } item) StatSheet.Merge(totals, StatCalculator.GetItemStats(item, character, config));
        }
        StatSheet.Merge(totals, StatCalculator.SumSetBonuses(player, config));
        return CollectSkills(totals, character, config);
    }

    /// <summary>
    /// Walks the stat types in the order of their numeric values and keeps those with a total above
    /// 0 that map to a skill.
    /// </summary>
    public static List<(EquipmentSkill Skill, float Value)> CollectSkills(StatSheet totals, CharacterId character, ConfigManager config)
    {
        var result = new List<(EquipmentSkill, float)>();
        var table = GetStatConfig(character, config);
        foreach (var type in Enum.GetValues<StatType>())
        {
            var v = totals.Total(type);
            if (v <= 0) continue;
            // When two stats lead to the same skill, the first one keeps its place and value; the
            // second total is not added to it.
            if (!table.TryGetStatSkill(type, out var skill) || skill is null || result.Any(r => r.Item1.Name == skill.Text)) continue;
            result.Add((new EquipmentSkill(skill), v));
            // This check only logs: a skill whose source is not the equipment system still stays
            // in the result. It is passed over when no skill set config is available.
            if (config.TryGet<SkillSetConfig>(out var heroes) && heroes.TryGetSkill(skill, out var entry) && entry.GetEquipSource() != EquipSource.EquipmentSystem)
                Kelvaron.Engine.Log.Error("Skill " + skill.Text + " with EquipSource of '" + entry.GetEquipSource() + "' appears in skill set of " + "EquipmentSystem");
        }
        return result;
    }
}

/// <summary>Set lookups by design, cached per character kind and design.</summary>
public sealed class EquipmentSetCache
{
    /// <summary>
    /// Null is stored as well, so a design that belongs to no set is searched for only once. The
    /// config is not part of the key, so changed set tables show up only after Init.
    /// </summary>
    private readonly Dictionary<string, KV.Config.EquipmentSetConfig?> _cache = new(StringComparer.Ordinal);

    // The character kind is part of the key: the two hero kinds have their own set tables, so one design can
    // belong to a set for one hero and to none for the other.
    public KV.Config.EquipmentSetConfig? FindSet(EquipmentSlot slot, Rarity rarity, int id, CharacterId character, ConfigManager config)
    {
        var key = character.Text + "_" + slot + "_" + rarity + "_" + id;
        if (_cache.TryGetValue(key, out var cached)) return cached;
        KV.Config.EquipmentSetConfig? candidate = null;
        foreach (var set in EquipmentUtilities.GetStatConfig(character, config).Sets)
        {
            var (found, itemId) = EquipmentUtilities.TryGetSlotItemId(set, slot);
            // There is no early exit, so when several sets hold the piece the last one in table
            // order is kept.
            if (found && itemId == id) candidate = set;
        }
        _cache[key] = candidate;
        return candidate;
    }

    /// <summary>
    /// A set counts as active from its first equipped piece; how many pieces are worn is for
    /// CountSetPieces to say. Several pieces of one set add it once, at the position of the first
    /// slot that led to it.
    /// </summary>
    public List<KV.Config.EquipmentSetConfig> GetActiveSets(MainCharacterData player, ConfigManager config)
    {
        var character = EquipmentUtilities.CharacterOf(player);
        var sets = new List<KV.Config.EquipmentSetConfig>();
        foreach (var slot in EquipmentSlots.All)
        {
            if (EquipmentUtilities.GetEquipped(player, slot) is not { } item) continue;
            var definition = item.EquipmentConfigId;
            var set = FindSet(definition.Slot, definition.Rarity, definition.Id, character, config);
            if (set is not null && !sets.Contains(set)) sets.Add(set);
        }
        return sets;
    }

    /// <summary>
    /// Compares item ids as well as slots. Two nulls are not considered the same.
    /// </summary>
    public static bool IsSameSlots(KV.Config.EquipmentSetConfig? a, KV.Config.EquipmentSetConfig? b)
    {
        if (a is null || b is null) return false;
        var pa = a.Pieces();
        var pb = b.Pieces();
        // Equal counts make the one-way check below sufficient; without this, a set of two pieces
        // would match a larger set that contains both.
        if (pa.Count != pb.Count) return false;
        foreach (var (slot, id) in pa)
        {
            if (!pb.TryGetValue(slot, out var other) || other != id) return false;
        }
        return true;
    }
}
