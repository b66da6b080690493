using KV.Core.Resources;
using KV.Feature.E;

namespace KV.Feature.S;

/// <summary>
/// The rules of skill shards: level caps and experience, which skills a slot acts on, the bonuses the equipped
/// shard of a preset gives, and the shard texts.
/// </summary>
public static class SkillShardUtils
{
    public const int ShardPageCount = 3;
    public const int FirstShardRarity = 1;
    public const int LastShardRarity = 6;
    /// <summary>The experience asked for a level beyond the rarity's cap: no upgrade reaches it.</summary>
    public const int UnreachableExp = 9999999;

    public static SkillShardConfig Config(ConfigManager? config) =>
        config?.Get<SkillShardConfig>() ?? throw new InvalidOperationException("No configuration to read the skill shard table from");

    // ---- Levels ----

    public static int GetMaxLevel(Rarity rarity, ConfigManager? config) => Config(config).GetRarityInfo(rarity)?.skillShardMaxLevel ?? 0;

    public static int GetEffectiveLevel(SkillShardSkill entry, Rarity rarity, bool capped, ConfigManager? config) =>
        capped ? Math.Min(entry.Level, GetMaxLevel(rarity, config)) : entry.Level;

    public static int GetEffectiveMainLevel(SkillShardId shard, ConfigManager? config) => GetEffectiveLevel(shard.MainSkill, shard.Rarity, true, config);

    public static bool IsMaxLevel(SkillShardId shard, ConfigManager? config) => GetEffectiveMainLevel(shard, config) >= GetMaxLevel(shard.Rarity, config);

    public static bool IsMilestoneLevel(int level, ConfigManager? config) => Config(config).Constant().peakLevels.Contains(level);

    public static bool HasAllSubSkills(SkillShardId shard, ConfigManager? config) => shard.SubCodes.Count >= Config(config).Constant().subSkillCountMax;

    public static bool IsSubSkillMaxed(SkillShardSkill entry, ConfigManager? config) => entry.Level >= Config(config).Constant().subSkillLevelMax;

    /// <summary>rarity scale × (level scale × base experience), truncated; levels beyond the cap ask <see cref="UnreachableExp"/>.</summary>
    public static int GetExpToReach(int level, Rarity rarity, ConfigManager? config)
    {
        if (GetMaxLevel(rarity, config) < level) return UnreachableExp;
        var table = Config(config);
        var rarityScale = (float)(table.GetRarityScale(rarity)?.scale ?? 0);
        var levelScale = (float)(table.GetLevelScale(level)?.scale ?? 0);
        return (int)(rarityScale * (levelScale * table.Constant().baseExpNeed));
    }

    /// <summary>The experience put in so far: the steps to the current level and the progress into the next.</summary>
    public static int GetInvestedExp(SkillShardCollectData shard, ConfigManager? config)
    {
        var n = GetEffectiveMainLevel(shard.Shard, config);
        var rarity = shard.Shard.Rarity;
        var sum = 0;
        for (var i = 2; i <= n; i++) sum += GetExpToReach(i, rarity, config);
        if (n >= 1 && n < GetMaxLevel(rarity, config)) sum += (int)(shard.Percent * GetExpToReach(n + 1, rarity, config));
        return sum;
    }

    /// <summary>What a shard gives as upgrade material: its rarity's base part and everything put into it.</summary>
    public static int GetMaterialExp(SkillShardCollectData shard, ConfigManager? config)
    {
        var table = Config(config);
        return (int)((float)(table.GetRarityScale(shard.Shard.Rarity)?.scale ?? 0) * table.Constant().matBaseExp) + GetInvestedExp(shard, config);
    }

    // ---- Where shards are ----

    public static SkillShardCollectData? GetEquippedShard(MainCharacterData player, PresetMode mode)
    {
        var id = player.GetPreset(mode).SkillShard;
        return id < 0 ? null : player.InventoryData.FindSkillShard(id);
    }

    public static List<SkillShardCollectData> AllShards(MainCharacterData player) =>
        player.InventoryData.SkillShardBuckets.SelectMany(b => b.Values).ToList();

    public static int CountStoredShards(MainCharacterData player) =>
        player.InventoryData.Query(CollectType.SkillShard, null, new SkillShardClassRule()).Count;

    /// <summary>A shard equipped in no preset.</summary>
    public static bool IsUnequipped(SkillShardCollectData shard, MainCharacterData player) =>
        Enum.GetValues<PresetMode>().All(m => player.GetPreset(m).SkillShard != shard.CollectId);

    // ---- Slots and bonuses ----

    public static CharacterId CharacterOf(MainCharacterData player) => KV.Core.GameUtils.MakeCharacterId(player);

    /// <summary>The skills a slot acts on: the four levels of an active skill, a combo chain, the charged attacks or a passive event skill.</summary>
    public static List<SkillId> GetSlotSkills(SkillType slot, CharacterId character, ConfigManager config)
    {
        var id = character.GroupId;
        return slot switch
        {
            >= SkillType.Skill1 and <= SkillType.Skill6 =>
                Enumerable.Range(1, 4).Select(level => new SkillId(id, SkillCategory.Skill, (int)slot + 1, level)).ToList(),
            SkillType.GroundCombo => SkillsOf(character, config, SkillCategory.NormalAttack),
            SkillType.AirCombo => SkillsOf(character, config, SkillCategory.AirAttack),
            SkillType.ChargeAtk => SkillsOf(character, config, SkillCategory.ChargedAttack, SkillCategory.AirChargedAttack),
            >= SkillType.PassiveEvent1 and <= SkillType.PassiveEvent5 =>
                [new SkillId(id, SkillCategory.PassiveEvent, slot - SkillType.PassiveEvent1 + 1, 1)],
            _ => new List<SkillId>(),
        };
    }

    private static List<SkillId> SkillsOf(CharacterId character, ConfigManager config, params SkillCategory[] categories) =>
        config.Get<HeroAndMonsterConfig>().OwnSkills(character).Where(e => categories.Contains(e.GetCategory())).Select(e => e.GetSkillId()).ToList();

    /// <summary>The levels the equipped shard gives each slot: the capped main level, plus every sub skill on that slot.</summary>
    public static Dictionary<SkillType, int> GetSlotLevels(MainCharacterData player, ConfigManager config, PresetMode mode)
    {
        var levels = new Dictionary<SkillType, int>();
        if (GetEquippedShard(player, mode) is not { } data) return levels;
        var shard = data.Shard;
        levels[shard.MainSkill.Slot] = GetEffectiveMainLevel(shard, config);
        foreach (var sub in shard.SubSkills) levels[sub.Slot] = levels.GetValueOrDefault(sub.Slot) + sub.Level;
        return levels;
    }

    /// <summary>Coefficient × (value per level × level) for every skill of the slot the hero's class has an entry for.</summary>
    public static Dictionary<SkillId, float> GetSlotBonuses(SkillType slot, int level, CharacterId character, ConfigManager config)
    {
        var bonuses = new Dictionary<SkillId, float>();
        var table = config.Get<HeroAndMonsterConfig>();
        var factor = Config(config).Constant().skillValuePerLevel;
        foreach (var skill in GetSlotSkills(slot, character, config))
        {
            if (!table.TryGetSkill(character.SubId, skill, out var entry)) continue;
            bonuses[skill] = bonuses.GetValueOrDefault(skill) + (float)(entry.skillShardCoefficient * (factor * level));
        }
        return bonuses;
    }

    private static readonly SkillCategory[] OwnedCategories =
        [SkillCategory.Skill, SkillCategory.Passive, SkillCategory.PassiveEvent, SkillCategory.PassiveRecovery, SkillCategory.PassiveStat];

    /// <summary>
    /// The bonus list of the preset's equipped shard. With <paramref name="ownedOnly"/>, an active or passive skill's
    /// bonus is kept only for the exact skill the preset holds, so it reaches a fight only for the hero's own level.
    /// </summary>
    public static List<(SkillId Skill, float Bonus)> GetSkillBonuses(MainCharacterData player, ConfigManager config, PresetMode mode, bool ownedOnly)
    {
        var bonuses = new List<(SkillId Skill, float Bonus)>();
        try
        {
            var character = CharacterOf(player);
            foreach (var (slot, level) in GetSlotLevels(player, config, mode))
            {
                foreach (var (skill, bonus) in GetSlotBonuses(slot, level, character, config))
                {
                    var at = bonuses.FindIndex(b => b.Skill.Equals(skill));
                    if (at >= 0) bonuses[at] = (skill, bonuses[at].Bonus + bonus);
                    else bonuses.Add((skill, bonus));
                }
            }
        }
        catch (Exception e)
        {
            Log.Error("The skill shard bonuses could not all be read: " + e.Message);
        }
        if (!ownedOnly) return bonuses;
        var held = player.GetPreset(mode).AllSkills;
        return bonuses.Where(b => !OwnedCategories.Contains(b.Skill.Category) || held.Contains(b.Skill)).ToList();
    }

    public static float GetSkillBonus(SkillId skill, MainCharacterData player, ConfigManager config, PresetMode mode) =>
        GetSkillBonuses(player, config, mode, false).Where(b => b.Skill.Equals(skill)).Sum(b => b.Bonus);

    /// <summary>The level of the first slot (main skill first, then the sub skills in order) that acts on the skill; 0 when none.</summary>
    public static int GetSlotLevelOfSkill(SkillId skill, MainCharacterData player, ConfigManager config, PresetMode mode)
    {
        try
        {
            var character = CharacterOf(player);
            foreach (var (slot, level) in GetSlotLevels(player, config, mode))
                if (GetSlotSkills(slot, character, config).Contains(skill)) return level;
            return 0;
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return 0;
        }
    }

    /// <summary>The one bonus shown for a slot: of the skill the preset holds at that index, else the first; 0 on any gap.</summary>
    public static float GetSlotDisplayBonus(SkillType slot, MainCharacterData player, PresetMode mode, ConfigManager config)
    {
        try
        {
            var levels = GetSlotLevels(player, config, mode);
            if (!levels.TryGetValue(slot, out var level)) return 0f;
            var bonuses = GetSlotBonuses(slot, level, CharacterOf(player), config);
            var held = player.GetPreset(mode).AllSkills;
            foreach (var (skill, bonus) in bonuses)
                if (held.Any(h => h.Index == skill.Index && h.Equals(skill))) return bonus;
            return bonuses.Count > 0 ? bonuses.First().Value : 0f;
        }
        catch (Exception)
        {
            return 0f;
        }
    }

    public static IReadOnlyList<SkillType> GetAllSlots() => Enum.GetValues<SkillType>();

    // ---- Texts ----

    public static string GetSlotName(SkillType slot, int characterId) =>
        LocalizedTerms.Resolve("SKILL_SHARD_" + slot.ToString().ToUpperInvariant() + "_CHAR" + characterId.ToString(CultureInfo.InvariantCulture) + "_NAME");

    public static string GetShardName(SkillShardId shard, int characterId) => GetSlotName(shard.MainSkill.Slot, characterId);

    public static string GetShardDesc(SkillShardId shard) => LocalizedTerms.Resolve("SHARD_" + shard.Rarity.ToString().ToUpperInvariant() + "_DESC");

    public static string GetShardTypeText() => LocalizedTerms.Resolve("SKILL_SHARD_TYPE");

    public static string LevelWord() => KV.Skills.Utilities.TextUtils.ToTitleCase(LocalizedTerms.Resolve("lv"));

    /// <summary>"MAX" at the rarity's cap; else "Lv. 3" with the prefix, the bare number without.</summary>
    public static string GetLevelText(SkillShardId shard, int level, bool withPrefix, ConfigManager? config)
    {
        if (level == GetMaxLevel(shard.Rarity, config)) return "MAX";
        var number = level.ToString(CultureInfo.InvariantCulture);
        return withPrefix ? LevelWord() + ". " + number : number;
    }

    /// <summary>"Lv.7".</summary>
    public static string LevelLabel(int level) => LevelWord() + "." + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The localised name of the slot's first skill; empty when the slot has none.</summary>
    public static string GetSkillName(SkillShardSkill entry, CharacterId character, ConfigManager config)
    {
        var skills = GetSlotSkills(entry.Slot, character, config);
        return skills.Count == 0 ? string.Empty : new KV.Feature.SK.SkillPresenter(skills[0]).Name(character, config);
    }

    /// <summary>The slot's skill name and its shown bonus as a stat line.</summary>
    public static string GetStatLine(SkillShardSkill entry, MainCharacterData player, ConfigManager config, PresetMode mode)
    {
        var character = CharacterOf(player);
        var name = KV.Skills.Utilities.TextUtils.ToTitleCase(GetSkillName(entry, character, config));
        var value = GetSlotDisplayBonus(entry.Slot, player, mode, config);
        var skills = GetSlotSkills(entry.Slot, character, config);
        var number = skills.Count == 0 ? "-" : KV.Feature.Skills.SkillSetRules.StatValueText(skills[0], value, 0, config, TextStyleId.TextDefault);
        return "[" + KV.Feature.Skills.SkillSetRules.ColourCode(TextStyleId.TextDefault) + "]" + name + " +" + number + "[-]";
    }

    /// <summary>The new flag of the first shard of the storage.</summary>
    public static bool HasNewShard(MainCharacterData player) => AllShards(player).FirstOrDefault()?.IsNew ?? false;

    public static bool SkillShardNotice(MainCharacterData player, GlobalData global) => GetEquippedShard(player, PresetMode.Pve) is null && global.NewSkillShard;

    // ---- Preview ----

    /// <summary>
    /// The skill a shard entry raises as it would be with the shard: a stand-in hero of the same character wears a
    /// shard of that rarity with the entry alone, holding the player's own variant of an active skill when the
    /// player's Pve loadout holds one at that index, and the skill information opens over <paramref name="anchor"/>.
    /// </summary>
    public static void ShowSkillPreview(GameObject? anchor, SkillShardSkill entry, Rarity rarity, MainCharacterData player, ConfigManager config,
        KV.Feature.TT.ShowSkillInfoPopupSignal signal)
    {
        var preview = PreviewHero(entry, rarity, player, config, out var skill);
        if (skill is null) throw new InvalidOperationException("The shard slot " + entry.Slot + " has no skill for character " + player.GroupId);
        if (!config.Get<HeroAndMonsterConfig>().TryGetSkill(player.SubId, skill, out var row))
            throw new InvalidOperationException("No skill entry for " + skill.Text);
        signal.Dispatch(new KV.Feature.TT.SkillInfoParameter(anchor, row, true, preview, skill.Level, true) { Preset = PresetMode.Pve });
    }

    /// <summary>The stand-in hero of a preview and the skill it shows (none when the slot has no skill of the character).</summary>
    public static MainCharacterData PreviewHero(SkillShardSkill entry, Rarity rarity, MainCharacterData player, ConfigManager config, out SkillId? skill)
    {
        var preview = new MainCharacterData(player.GroupId, player.SubId, player.TimeCreateCharacter, config);
        var shard = preview.InventoryData.AddNewSkillShard(new SkillShardId(rarity, entry, []), config);
        var loadout = preview.GetPreset(PresetMode.Pve);
        loadout.SetSkillShard(shard.CollectId);
        var skills = GetSlotSkills(entry.Slot, CharacterOf(player), config);
        skill = skills.Count > 0 ? skills[0] : null;
        var held = player.GetPreset(PresetMode.Pve);
        foreach (var id in skills)
        {
            if (id.Category != SkillCategory.Skill) continue;
            var slot = Enum.GetValues<SkillSlot>().FirstOrDefault(s => s != SkillSlot.None && held.GetActiveSkill(s) is { } h && h.Index == id.Index, SkillSlot.None);
            if (slot == SkillSlot.None) continue;
            skill = held.GetActiveSkill(slot)!;
            loadout.SetActiveSkill(slot, skill);
            break;
        }
        return preview;
    }
}

/// <summary>Passes a holding whose collect type is a skill shard.</summary>
public sealed class SkillShardTypeRule : ICollectFilter
{
    public bool IsSuitableConditions(ICollectable entry) => entry.CollectType == CollectType.SkillShard;
}

/// <summary>Passes an owned skill shard itself (not another holding listed among the shards).</summary>
public sealed class SkillShardClassRule : ICollectFilter
{
    public bool IsSuitableConditions(ICollectable entry) => entry.GetType() == typeof(SkillShardCollectData);
}

/// <summary>Passes a skill shard that no preset of the player wears.</summary>
public sealed class UnequippedSkillShardRule(MainCharacterData player) : ICollectFilter
{
    public bool IsSuitableConditions(ICollectable entry) => entry is SkillShardCollectData shard && SkillShardUtils.IsUnequipped(shard, player);
}

/// <summary>Passes a skill shard other than the one the given preset wears.</summary>
public sealed class NotInPresetSkillShardRule(MainCharacterData player, PresetMode preset) : ICollectFilter
{
    public bool IsSuitableConditions(ICollectable entry) => entry is SkillShardCollectData shard && shard.CollectId != player.GetPreset(preset).SkillShard;
}
