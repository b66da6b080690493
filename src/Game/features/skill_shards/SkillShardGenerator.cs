using KV.Core.Resources;
using KV.Feature.E;

namespace KV.Feature.S;

/// <summary>
/// Rolls new shards from a generation row and the shard table, and levels shards up. Every draw comes from the
/// engine's shared generator, in a fixed order, so a seeded roll repeats.
/// </summary>
public static class SkillShardGenerator
{
    /// <summary>A random integer of a configured [min, max] range, both ends included.</summary>
    public static int InRange(int[]? range)
    {
        if (range is not { Length: 2 }) throw new InvalidOperationException("A skill shard range must hold two numbers");
        return GameRandom.Range(range[0], range[1] + 1);
    }

    /// <summary>
    /// A new shard: its rarity, main level, main slot (among the rates whose slot may be a main skill, all of them
    /// when none may), the number of sub skills and each sub skill's slot and level, drawn in that order.
    /// </summary>
    public static SkillShardId Roll(IReadOnlyList<RarityRate> rarityRates, IReadOnlyList<SkillSlotRate> slotRates, ConfigManager config)
    {
        var table = SkillShardUtils.Config(config);
        var rarity = EquipmentUtilities.PickByRate(rarityRates)?.Key ?? throw new InvalidOperationException("No rarity could be drawn for a skill shard");
        var row = table.GetRarityInfo(rarity) ?? throw new InvalidOperationException("Not found rarity info for " + rarity);
        var mainLevel = InRange(row.mainSkillInitLevelRange);
        var candidates = slotRates.Where(r => table.MainSkillTypes().Contains(r.Key)).ToList();
        if (candidates.Count == 0) candidates = slotRates.ToList();
        var mainSlot = EquipmentUtilities.PickByRate(candidates)?.Key ?? throw new InvalidOperationException("No main slot could be drawn for a skill shard");
        var count = InRange(row.subStatCount);
        var taken = new List<SkillType> { mainSlot };
        var subs = new List<SkillShardSkill>();
        for (var i = 0; i < count; i++)
        {
            var slot = FreeSubSlot(taken, table);
            var level = InRange(row.subSkillInitLevelRange);
            taken.Add(slot);
            subs.Add(new SkillShardSkill(slot, level));
        }
        return new SkillShardId(rarity, new SkillShardSkill(mainSlot, mainLevel), subs);
    }

    /// <summary>A roll of one rarity and one main slot; levels and sub skills stay random.</summary>
    public static SkillShardId RollFixed(SkillType slot, Rarity rarity, ConfigManager config) =>
        Roll([new RarityRate(rarity, 100)], [new SkillSlotRate(slot, 100)], config);

    /// <summary>A uniform pick among the sub slots not taken yet, or among all sub slots once every one is taken.</summary>
    private static SkillType FreeSubSlot(List<SkillType> taken, SkillShardConfig table)
    {
        var free = table.SubSkillTypes().Where(s => !taken.Contains(s)).ToList();
        if (free.Count == 0) free = table.SubSkillTypes().ToList();
        if (free.Count == 0) throw new InvalidOperationException("The skill shard table names no sub skill slot");
        return free[GameRandom.Range(0, free.Count)];
    }

    /// <summary>One level gained: main level + 1, and at a milestone a new sub skill, or a stronger one once all are there.</summary>
    public static void LevelUp(SkillShardId shard, ConfigManager config)
    {
        shard.RaiseMainLevel();
        if (!SkillShardUtils.IsMilestoneLevel(SkillShardUtils.GetEffectiveMainLevel(shard, config), config)) return;
        if (SkillShardUtils.HasAllSubSkills(shard, config)) UpgradeRandomSubSkill(shard, config);
        else AddRandomSubSkill(shard, config);
    }

    /// <summary>Raises one sub skill that is neither at the level cap nor out of raises; nothing when none is left.</summary>
    public static void UpgradeRandomSubSkill(SkillShardId shard, ConfigManager config)
    {
        try
        {
            var constant = SkillShardUtils.Config(config).Constant();
            var subs = shard.SubSkills;
            var candidates = new List<int>();
            for (var i = 0; i < subs.Count; i++)
            {
                var maxed = SkillShardUtils.IsSubSkillMaxed(subs[i], config);
                var count = shard.SubUpgradeCount(i);
                if (count < constant.subSkillMaxTimesLevelUp && !maxed) candidates.Add(i);
            }
            if (candidates.Count == 0) return;
            var position = candidates[GameRandom.Range(0, candidates.Count)];
            var row = SkillShardUtils.Config(config).GetRarityInfo(shard.Rarity) ?? throw new InvalidOperationException("Not found rarity info for " + shard.Rarity);
            var amount = InRange(row.subSkillUpgradeIncreaseLevelRange);
            if (amount > 0) shard.RaiseSubSkill(position, amount);
        }
        catch (Exception e)
        {
            Log.Error("A skill shard's sub skill could not be raised: " + e.Message);
        }
    }

    /// <summary>Adds a sub skill on a slot the shard does not use yet (any sub slot once all are used).</summary>
    public static void AddRandomSubSkill(SkillShardId shard, ConfigManager config)
    {
        try
        {
            var table = SkillShardUtils.Config(config);
            var taken = new List<SkillType> { shard.MainSkill.Slot };
            taken.AddRange(shard.SubSkills.Select(s => s.Slot));
            var slot = FreeSubSlot(taken, table);
            var row = table.GetRarityInfo(shard.Rarity) ?? throw new InvalidOperationException("Not found rarity info for " + shard.Rarity);
            shard.AddSubSkill(new SkillShardSkill(slot, InRange(row.subSkillUpgradeNewSkillLevelRange)));
        }
        catch (Exception e)
        {
            Log.Error("A skill shard could not gain a sub skill: " + e.Message);
        }
    }
}

/// <summary>The start-up check that the shard table can serve every roll and level the game asks of it.</summary>
public sealed class ValidateSkillShardConfigLogic : KV.Core.Prefs.ConfigValidator
{
    public ValidateSkillShardConfigLogic(MainCharacterData player, ConfigManager config) : base(player, config) { }

    protected override void Validate()
    {
        var config = configManager;
        var table = SkillShardUtils.Config(config);
        foreach (SkillShardGenerationConfig row in config.Get<RewardConfig>().AllSkillShardRewards())
        {
            foreach (var rate in row.TypeRates())
                if (!table.MainSkillTypes().Contains(rate.Key))
                    throw new InvalidOperationException("Not found skill type " + rate.Key + " in main stat pool, itemId " + row.id);
        }
        foreach (var rarity in Enum.GetValues<Rarity>())
        {
            if (rarity == Rarity.Empty) continue;
            var info = table.GetRarityInfo(rarity) ?? throw new InvalidOperationException("Not found rarity info for " + rarity);
            Check(info.mainSkillInitLevelRange, rarity, " main skill level init range different 2");
            Check(info.subSkillInitLevelRange, rarity, " sub skill level init range different 2");
            Check(info.subStatCount, rarity, " sub stat count range different 2");
            Check(info.subSkillUpgradeIncreaseLevelRange, rarity, " sub SubSkillUpgradeIncreaseLevelRange 2");
            Check(info.subSkillUpgradeNewSkillLevelRange, rarity, " sub SubSkillUpgradeNewSkillLevelRange 2");
        }
        var top = table.GetRarityInfo(Rarity.Ultimate2)?.skillShardMaxLevel ?? 0;
        for (var level = 1; level <= top; level++)
            if (table.GetLevelScale(level) is null) throw new InvalidOperationException("Not found level scale for level " + level);
        foreach (var rarity in Enum.GetValues<Rarity>())
            if (table.GetRarityScale(rarity) is null) throw new InvalidOperationException("Not found rarity scale for rarity " + rarity);
    }

    private static void Check(int[]? range, Rarity rarity, string message)
    {
        if (range is not { Length: 2 }) throw new InvalidOperationException("Rarity " + rarity + message);
    }
}
