namespace KV.Config;

/// <summary>The constants of shard experience and sub skills (the row "1" of "constant").</summary>
public sealed class SkillShardConstant
{
    public int costPerExp;
    public int baseExpNeed;
    public int matBaseExp;
    public List<int> peakLevels = new();
    public int subSkillCountMax;
    public int subSkillLevelMax;
    public int subSkillMaxTimesLevelUp;
    public double skillValuePerLevel;

    public int CostPerExp => costPerExp;
    public int BaseExpNeed => baseExpNeed;
    public int MatBaseExp => matBaseExp;
    public List<int> PeakLevels => peakLevels;
    public int SubSkillCountMax => subSkillCountMax;
    public int SubSkillLevelMax => subSkillLevelMax;
    public int SubSkillMaxTimesLevelUp => subSkillMaxTimesLevelUp;
    public double SkillValuePerLevel => skillValuePerLevel;
}

/// <summary>A skill slot that may be a shard's main skill, a sub skill, or both.</summary>
public sealed class SkillShardSkillTypeInfo
{
    [ConfigEnum(typeof(SkillType))] public string? skillType;
    public bool mainSkill;
    public bool subSkill;

    public SkillType ParsedSkillType() => ConfigParsing.ParseEnum<SkillType>(skillType);
    public bool IsMainSkill => mainSkill;
    public bool IsSubSkill => subSkill;
}

/// <summary>The growth rules of one rarity: level ranges (two numbers, both ends included) and the highest shard level.</summary>
public sealed class SkillShardRarityInfo
{
    [ConfigEnum(typeof(Rarity))] public string? rarity;
    public int[]? mainSkillInitLevelRange;
    public int[]? subSkillInitLevelRange;
    public int[]? subStatCount;
    public int[]? subSkillUpgradeIncreaseLevelRange;
    public int[]? subSkillUpgradeNewSkillLevelRange;
    public int skillShardMaxLevel;

    public Rarity ParsedRarity() => ConfigParsing.ParseEnum<Rarity>(rarity);
    public int SkillShardMaxLevel => skillShardMaxLevel;
}

/// <summary>The factor of a shard level.</summary>
public sealed class SkillShardLevelScale
{
    public int level;
    public double scale;

    public int Level => level;
    public double Scale => scale;
}

/// <summary>The factor of a shard rarity.</summary>
public sealed class SkillShardRarityScale
{
    [ConfigEnum(typeof(Rarity))] public string? rarity;
    public double scale;

    public Rarity ParsedRarity() => ConfigParsing.ParseEnum<Rarity>(rarity);
    public double Scale => scale;
}

/// <summary>
/// The skill shard table: which slots may be main or sub skills, the growth rules per rarity, the scales by level
/// and by rarity, and the experience constants.
/// </summary>
public sealed class SkillShardConfig : IConfig
{
    public Dictionary<string, SkillShardConstant> constant = new();
    public Dictionary<string, SkillShardSkillTypeInfo> skillTypes = new();
    public Dictionary<string, SkillShardRarityInfo> rarityInfos = new();
    public Dictionary<string, SkillShardLevelScale> levelScales = new();
    public Dictionary<string, SkillShardRarityScale> rarityScales = new();

    private readonly List<SkillType> _mainSkillTypes = new();
    private readonly List<SkillType> _subSkillTypes = new();
    private readonly Dictionary<Rarity, SkillShardRarityInfo> _rarityInfos = new();
    private readonly Dictionary<Rarity, SkillShardRarityScale> _rarityScales = new();
    private readonly Dictionary<int, SkillShardLevelScale> _levelScales = new();

    /// <summary>Builds the slot lists and the indexes; two info rows of one rarity fail the file.</summary>
    public void OnLoaded(string text)
    {
        _mainSkillTypes.Clear();
        _subSkillTypes.Clear();
        _rarityInfos.Clear();
        _rarityScales.Clear();
        _levelScales.Clear();
        foreach (var row in skillTypes.Values)
        {
            var type = row.ParsedSkillType();
            if (row.mainSkill && !_mainSkillTypes.Contains(type)) _mainSkillTypes.Add(type);
            if (row.subSkill && !_subSkillTypes.Contains(type)) _subSkillTypes.Add(type);
        }
        foreach (var row in rarityInfos.Values)
        {
            var rarity = row.ParsedRarity();
            if (!_rarityInfos.TryAdd(rarity, row)) throw new InvalidOperationException("Duplicate config init level for rarity " + rarity);
        }
        foreach (var row in rarityScales.Values) _rarityScales.TryAdd(row.ParsedRarity(), row);
        foreach (var row in levelScales.Values) _levelScales.TryAdd(row.level, row);
    }

    public List<SkillType> MainSkillTypes() => _mainSkillTypes;
    public List<SkillType> SubSkillTypes() => _subSkillTypes;
    public SkillShardRarityInfo? GetRarityInfo(Rarity rarity) => _rarityInfos.GetValueOrDefault(rarity);
    public SkillShardRarityScale? GetRarityScale(Rarity rarity) => _rarityScales.GetValueOrDefault(rarity);
    public SkillShardLevelScale? GetLevelScale(int level) => _levelScales.GetValueOrDefault(level);

    /// <summary>The "constant" row "1"; a table without it throws the missing-key error.</summary>
    public SkillShardConstant Constant() => constant["1"];
}
