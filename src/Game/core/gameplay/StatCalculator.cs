using KV.Events;
using KV.Feature.E;

namespace KV.Core.Gameplay;

/// <summary>
/// Adds up what makes a hero's total stats: the level stats, the equipped items (or candidates in their
/// slots), the active set bonuses, and the Pve gem set with the mastery page bonuses it reaches.
/// </summary>
public static class StatCalculator
{
    public static StatSheet ComputeStats(MainCharacterData player, ConfigManager config, IReadOnlyList<EquipmentCollectData>? candidates) =>
        ComputeStatsAtLevel(player, config, (int)player.Level, candidates);

    public static StatSheet ComputeStatsAtLevel(MainCharacterData player, ConfigManager config, int level, IReadOnlyList<EquipmentCollectData>? candidates)
    {
        var character = EquipmentUtilities.CharacterOf(player);
        if (player.GroupId is 1 or 2 or 3 && config.TryGet<HeroConfig>(out var heroes) && heroes.MaxLevel(character, out var max) && max > 0)
            level = Math.Min(level, max);
        var sheet = GetBaseStats(character, level, config);

        var bySlot = new Dictionary<EquipmentSlot, EquipmentCollectData>();
        if (candidates is not null)
        {
            foreach (var candidate in candidates) bySlot.TryAdd(candidate.EquipmentConfigId.Slot, candidate);
        }
        foreach (var slot in EquipmentSlots.All)
        {
            var item = bySlot.TryGetValue(slot, out var candidate) ? candidate : EquipmentUtilities.GetEquipped(player, slot);
            if (item is not null) AddItemStats(sheet, item, character, config);
        }
        // Adding into the one sheet gives the totals a merge of per-source sheets would, without a sheet per source.
        if (candidates is null) AddSetBonuses(sheet, player, config);
        else StatSheet.Merge(sheet, GetSetBonusStats(player, config, candidates));
        GetGemAndMasteryStats(player, config, PresetMode.Pve, true, sheet);
        return sheet;
    }

    /// <summary>
    /// What the gems give the hero in a mode: each gem socketed in the mode's loadout adds its value on its stat,
    /// and, with <paramref name="includeMastery"/>, each unlocked mastery page adds every bonus row its points
    /// reach. Added into <paramref name="into"/> when given, else into a new sheet; the sheet is returned.
    /// </summary>
    public static StatSheet GetGemAndMasteryStats(MainCharacterData player, ConfigManager config, PresetMode mode, bool includeMastery, StatSheet? into = null)
    {
        var sheet = into ?? new StatSheet();
        if (!config.TryGet<GemConfig>(out _) || !config.TryGet<MasteryConfig>(out _)) return sheet;
        StatSheet.Merge(sheet, GetGemStats(KV.Feature.MT.MasteryUtils.GetEquippedGems(player, mode), config));
        if (includeMastery) StatSheet.Merge(sheet, GetMasteryStats(KV.Feature.MT.MasteryUtils.GetUnlockedPageIds(player, config), player, config, mode));
        return sheet;
    }

    /// <summary>What the gems give: each adds its value (its base value raised by its rarity and level) on its stat.</summary>
    public static StatSheet GetGemStats(IEnumerable<GemCollectData> gems, ConfigManager config)
    {
        var sheet = new StatSheet();
        foreach (var gem in gems) AddStat(sheet, gem.GemId.StatType, global::Gem.GemUtils.GetValue(gem, config));
        return sheet;
    }

    /// <summary>What the mastery pages give in a mode: each page adds every bonus row its points reach.</summary>
    public static StatSheet GetMasteryStats(IEnumerable<int> pageIds, MainCharacterData player, ConfigManager config, PresetMode mode)
    {
        var sheet = new StatSheet();
        foreach (var pageId in pageIds)
        {
            foreach (var row in KV.Feature.MT.MasteryUtils.GetReachedBonusRows(pageId, KV.Feature.MT.MasteryUtils.GetPagePoints(pageId, player, config, mode), config))
                AddStat(sheet, row.StatType, row.StatValue);
        }
        return sheet;
    }

    /// <summary>The hero's level stats; a kind the hero table does not know has none.</summary>
    public static StatSheet GetBaseStats(CharacterId character, int level, ConfigManager config)
    {
        var sheet = new StatSheet();
        if (!config.TryGet<HeroConfig>(out var heroes) || !heroes.TryGetConstantStat(character, out var definition))
            throw new KeyNotFoundException("Cannot find stats of character id " + character.Text);
        AddStat(sheet, StatType.CritDmgScale, definition.critDmgScale);
        AddStat(sheet, StatType.CritChanceScale, definition.critChanceScale);
        AddStat(sheet, StatType.SkillCritDmgScale, definition.skillCritDmgScale);
        AddStat(sheet, StatType.SkillCritChanceScale, definition.skillCritChanceScale);
        if (heroes.TryGetLevelStat(character, level, out var row))
        {
            AddStat(sheet, StatType.AtkFlat, row.atk);
            AddStat(sheet, StatType.DefFlat, row.def);
            AddStat(sheet, StatType.HpFlat, row.hp);
            sheet.GetEntry(StatType.HealthBarCount).AddFlat(row.healthBarCount);
            AddStat(sheet, StatType.ResAllScale, row.resAllScale);
            AddStat(sheet, StatType.FireResScale, row.fireResist);
            AddStat(sheet, StatType.LightningResScale, row.lightningResist);
            AddStat(sheet, StatType.IceResScale, row.iceResist);
            AddStat(sheet, StatType.PoisonResScale, row.poisonResist);
        }
        return sheet;
    }

    /// <summary>The item's main stat on its main stat type, and each sub stat's value on its type.</summary>
    public static StatSheet GetItemStats(EquipmentCollectData item, CharacterId character, ConfigManager config) =>
        AddItemStats(new StatSheet(), item, character, config);

    private static StatSheet AddItemStats(StatSheet sheet, EquipmentCollectData item, CharacterId character, ConfigManager config)
    {
        var definition = item.EquipmentConfigId;
        sheet.GetEntry(EquipmentUtilities.GetMainStatType(definition, config)).AddFlat((float)EquipmentUtilities.GetMainStat(item, character, config));
        foreach (var sub in definition.SubStats)
            AddStat(sheet, sub.StatType, EquipmentUtilities.GetSubStatValue(sub, definition.Rarity, character, config));
        return sheet;
    }

    /// <summary>The active set bonuses; with candidates, of an outfit made of the candidates alone.</summary>
    public static StatSheet GetSetBonusStats(MainCharacterData player, ConfigManager config, IReadOnlyList<EquipmentCollectData>? candidates)
    {
        if (candidates is null) return SumSetBonuses(player, config);
        var outfit = new MainCharacterData(player.GroupId, player.SubId, 0, null);
        foreach (var candidate in candidates)
        {
            var owned = outfit.ItemStorage.AddNewEquipment(candidate.EquipmentConfigId, config);
            owned.SetLevel(candidate.Level);
            outfit.GetPreset(PresetMode.Pve).Equip(candidate.EquipmentConfigId.Slot, owned.collectId);
        }
        return SumSetBonuses(outfit, config);
    }

    public static StatSheet SumSetBonuses(MainCharacterData player, ConfigManager config) => AddSetBonuses(new StatSheet(), player, config);

    private static StatSheet AddSetBonuses(StatSheet sheet, MainCharacterData player, ConfigManager config)
    {
        foreach (var (type, value) in ListSetBonuses(player, config)) AddStat(sheet, type, value);
        return sheet;
    }

    /// <summary>For each set of the hero's table: every bonus tier the worn pieces reach, as (stat, value).</summary>
    public static List<(StatType Type, double Value)> ListSetBonuses(MainCharacterData player, ConfigManager config)
    {
        var list = new List<(StatType, double)>();
        foreach (var set in EquipmentUtilities.GetStatConfig(player, config).Sets)
        {
            var count = EquipmentUtilities.CountSetPieces(player, set);
            foreach (var bonus in set.Bonuses())
            {
                if (count >= bonus.require) list.Add((bonus.GetStatType(), bonus.statValue));
            }
        }
        return list;
    }

    public static StatSheet AddStat(StatSheet sheet, StatType type, double value)
    {
        if (type is StatType.AtkFlat or StatType.DefFlat or StatType.HpFlat or (>= StatType.FireAtkFlat and <= StatType.IceAtkFlat))
            sheet.GetEntry(type).AddFlat((float)value);
        else
            sheet.GetEntry(type).Add((float)value);
        return sheet;
    }
}

/// <summary>The one power number of a stat sheet.</summary>
public static class PowerRating
{
    /// <summary>
    /// 2.5 × defence + 4.5 × attack + 0.5 × health, in single precision, truncated; each of the three is first cut to
    /// the whole number the screens show, so the power always follows from the stats beside it.
    /// </summary>
    public static int Rate(StatSheet sheet, ConfigManager? config)
    {
        float atk = MathF.Truncate(sheet.GetEntry(StatType.AtkFlat).Total());
        float def = MathF.Truncate(sheet.GetEntry(StatType.DefFlat).Total());
        float hp = MathF.Truncate(sheet.GetEntry(StatType.HpFlat).Total());
        var r = def * 2.5f;
        r += atk * 4.5f;
        r += hp * 0.5f;
        return (int)r;
    }

    public static int RatePlayer(MainCharacterData player, ConfigManager config) => Rate(StatCalculator.ComputeStats(player, config, null), config);
}
