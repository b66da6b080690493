using KV.Core.Prefs;

namespace KV.Feature.E;

// The checks of the shipped equipment tables: each walks its tables once and stops at the first gap with a message
// that names it. They only read.

/// <summary>The rarities Common to Ultimate2 in order, and the slots Weapon to Amulet.</summary>
internal static class EquipmentCheckLists
{
    public static readonly Rarity[] Rarities =
        [Rarity.Common, Rarity.Magic, Rarity.Epic, Rarity.Legendary, Rarity.Mythic, Rarity.Ultimate, Rarity.Ultimate2];

    public static readonly EquipmentSlot[] Slots = Enum.GetValues<EquipmentSlot>();

    public static string Number(double value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Every rarity below the highest has an ascend row.</summary>
public sealed class AscendConfigValidator : ConfigValidator
{
    public AscendConfigValidator(MainCharacterData mainCharacterData, ConfigManager configManager) : base(mainCharacterData, configManager) { }

    protected override void Validate()
    {
        var ascend = configManager.Get<EquipmentAscendConfig>();
        var highest = EquipmentUtilities.GetMaxRarity(configManager);
        for (var rarity = Rarity.Common; rarity < highest; rarity++)
        {
            if (ascend.GetAscendInfo(rarity) is null) throw new InvalidOperationException("Not found config ascend for rarity " + rarity);
        }
    }
}

/// <summary>Every rarity from the first that may evolve up to below the highest has an evolve row.</summary>
public sealed class EvolveConfigValidator : ConfigValidator
{
    public EvolveConfigValidator(MainCharacterData mainCharacterData, ConfigManager configManager) : base(mainCharacterData, configManager) { }

    protected override void Validate()
    {
        var evolve = configManager.Get<EquipmentEvolveConfig>();
        var highest = EquipmentUtilities.GetMaxRarity(configManager);
        for (var rarity = evolve.GetConstants().GetLowestRarity(); rarity < highest; rarity++)
        {
            if (evolve.GetEvolveInfo(rarity) is null) throw new InvalidOperationException("Not found config evolve for rarity " + rarity);
        }
    }
}

/// <summary>Every reward id of the general draw pool gives a piece of equipment.</summary>
public sealed class DrawConfigValidator : ConfigValidator
{
    public DrawConfigValidator(MainCharacterData mainCharacterData, ConfigManager configManager) : base(mainCharacterData, configManager) { }

    protected override void Validate()
    {
        var draw = EquipmentUtilities.GetDrawConfig(configManager);
        var character = EquipmentUtilities.CharacterOf(mainCharacterData).Text;
        // Generating a reward draws from the shared random source; the check leaves it as it found it.
        var random = Kelvaron.Engine.GameRandom.State;
        try
        {
            CheckOptions(draw, character);
        }
        finally
        {
            Kelvaron.Engine.GameRandom.State = random;
        }
    }

    private void CheckOptions(EquipmentDrawConfig draw, string character)
    {
        foreach (var option in draw.Entries)
        {
            var type = option.GetRecipeType();
            if (type != DrawOptionType.General) continue;
            foreach (var text in draw.Constants.recipeRewardId ?? new List<string>())
            {
                var rate = new RewardRate(text);
                if (rate.Rate < 0) continue;
                var reward = new ObscureRewardLogic(rate.Id, 1, false).Generate(character, configManager);
                if (reward is not EquipmentRewardLogic)
                    throw new InvalidOperationException("reward id different equipment " + rate.Id + " " + (reward?.GetType().Name ?? "null"));
            }
        }
    }
}

/// <summary>
/// Each hero's generation table: a positive main stat per slot and rarity, a positive scale per rarity of each bonus
/// stat it may roll, set pieces that exist as designs and are found again as set pieces, and stat skills the skill
/// table knows.
/// </summary>
public sealed class CharacterEquipmentConfigValidator : ConfigValidator
{
    public CharacterEquipmentConfigValidator(MainCharacterData mainCharacterData, ConfigManager configManager) : base(mainCharacterData, configManager) { }

    protected override void Validate()
    {
        foreach (var hero in Enum.GetValues<HeroType>())
        {
            var character = new CharacterId(SelectableHeroes.GroupIdOf(hero), 1);
            var table = EquipmentUtilities.GetStatConfig(character, configManager);
            CheckMainStats(table);
            CheckBonusStats(table);
            CheckSets(table, character);
            CheckSkills(table, character);
        }
    }

    private static void CheckMainStats(EquipmentGenerationConfig table)
    {
        foreach (var slot in EquipmentCheckLists.Slots)
        {
            var row = table.GetMainStat(slot);
            foreach (var rarity in EquipmentCheckLists.Rarities)
            {
                var value = row.ValueFor(rarity);
                if (value < 1) throw new InvalidOperationException("Main stat of " + slot + " " + rarity + " <0 " + value.ToString(CultureInfo.InvariantCulture));
            }
        }
    }

    private void CheckBonusStats(EquipmentGenerationConfig table)
    {
        var highest = EquipmentUtilities.GetMaxRarity(configManager);
        foreach (var type in table.AvailableBonusStatTypes())
        {
            var row = table.GetBonusStatValue(type);
            foreach (var rarity in EquipmentCheckLists.Rarities)
            {
                if (rarity > highest) break;
                var value = row.ScaleFor(rarity);
                if (value <= 0)
                    throw new InvalidOperationException("Bonus stat scale by rarity " + type + " " + rarity + " is smaller than 0: " + EquipmentCheckLists.Number(value));
            }
        }
    }

    private void CheckSets(EquipmentGenerationConfig table, CharacterId character)
    {
        var visuals = configManager.Get<EquipmentVisualConfig>();
        var ids = new Dictionary<EquipmentSlot, List<int>>();
        foreach (var set in table.Sets)
        {
            foreach (var (slot, id) in set.Pieces())
            {
                if (!visuals.HasVisual(slot, id)) throw new InvalidOperationException("Not found piece: " + slot + " " + id + " in set " + set.Name);
                if (!ids.TryGetValue(slot, out var list)) ids[slot] = list = new List<int>();
                if (!list.Contains(id)) list.Add(id);
            }
        }
        foreach (var (slot, list) in ids)
        {
            foreach (var id in list)
            {
                if (EquipmentUtilities.FindSet(slot, id, character, configManager) is null)
                    throw new InvalidOperationException("Not found set for " + slot + "  " + id);
            }
        }
    }

    private void CheckSkills(EquipmentGenerationConfig table, CharacterId character)
    {
        var heroes = configManager.Get<HeroConfig>();
        foreach (var row in table.statTypeToSkills.Values)
        {
            var skill = row.GetSkillId();
            if (!heroes.TryGetSkill(skill, out _))
                throw new InvalidOperationException("Not found skill stat with " + skill.Text + " by stat type " + row.GetStatType());
        }
    }
}

/// <summary>Every rarity has a recycle row whose gold, dust and fragment bases are positive.</summary>
public sealed class RecycleConfigValidator : ConfigValidator
{
    public RecycleConfigValidator(MainCharacterData mainCharacterData, ConfigManager configManager) : base(mainCharacterData, configManager) { }

    protected override void Validate()
    {
        var recycle = configManager.Get<EquipmentRecycleConfig>();
        foreach (var rarity in EquipmentCheckLists.Rarities)
        {
            var row = recycle.GetRecyclePrice(rarity) ?? throw new InvalidOperationException("Not found config base price for rarity " + rarity);
            foreach (var currency in new[] { CurrencyType.Gold, CurrencyType.Dust, CurrencyType.Fragment })
            {
                var value = row.PriceFor(currency);
                if (value <= 0) throw new InvalidOperationException("Bas price for " + rarity + " " + currency + " is " + EquipmentCheckLists.Number(value) + "<0");
            }
        }
    }
}

/// <summary>Every slot has a positive modifier at every rarity, and every sub-stat level up to the highest has its scale.</summary>
public sealed class EquipmentConfigValidator : ConfigValidator
{
    public EquipmentConfigValidator(MainCharacterData mainCharacterData, ConfigManager configManager) : base(mainCharacterData, configManager) { }

    protected override void Validate()
    {
        var universal = configManager.Get<EquipmentUniversalConfig>();
        foreach (var slot in EquipmentCheckLists.Slots)
        {
            var row = universal.GetTypeModifier(slot) ?? throw new InvalidOperationException("Not found config type modifier " + slot);
            foreach (var rarity in EquipmentCheckLists.Rarities)
            {
                var value = (float)row.ModifierFor(rarity);
                if (value <= 0) throw new InvalidOperationException("Type modifier for " + slot + " " + rarity + "is " + EquipmentCheckLists.Number(value) + "<0");
            }
        }
        for (var level = 1; level <= universal.MaxBonusStatLevel(); level++)
        {
            if (universal.FindBonusStatScale(level) is null) throw new InvalidOperationException("Not found stat scale for level " + level);
        }
    }
}

/// <summary>
/// Every design a drop table can roll has a look, and every gem stat a gem table can roll has its information with a
/// positive value at every rarity the table lists.
/// </summary>
public sealed class ItemConfigValidator : ConfigValidator
{
    public const Rarity MinGemRarity = Rarity.Common;

    public ItemConfigValidator(MainCharacterData mainCharacterData, ConfigManager configManager) : base(mainCharacterData, configManager) { }

    protected override void Validate()
    {
        var rewards = configManager.Get<RewardConfig>();
        var visuals = configManager.Get<EquipmentVisualConfig>();
        foreach (var table in rewards.AllEquipmentRewards())
        {
            var variants = table.VisualIdRates().Where(r => r.IsValid).ToList();
            foreach (var kind in table.TypeRates().Where(r => r.IsValid))
            {
                foreach (var variant in variants)
                {
                    if (!visuals.HasVisual(kind.Key, variant.Key)) throw new InvalidOperationException("Not found visual for " + kind.Key + " " + variant.Key);
                }
            }
        }
        var gems = configManager.Get<GemConfig>();
        foreach (var table in rewards.AllGemRewards())
        {
            // Weightless entries count here too: a table may be edited to roll them.
            var rarities = table.rarityRates.Select(t => new RarityRate(t)).ToList();
            foreach (var rate in table.typeRates.Select(t => new GemRate(t)))
            {
                var info = gems.GetGemStatInfo(rate.Key) ?? throw new InvalidOperationException("Not found gem info for gemType " + rate.Key);
                foreach (var rarity in rarities)
                {
                    if (rarity.Key < MinGemRarity) throw new InvalidOperationException("Gem rarity rate is " + rarity.Key + " < min rarity " + MinGemRarity);
                    if (info.ValueFor(rarity.Key) <= 0) throw new InvalidOperationException("Gem " + rate.Key + " stat is zero");
                }
            }
        }
    }
}
