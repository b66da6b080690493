/*
 * Holds the equipment tables as plain rows and answers lookups on them by type, rarity, grade,
 * level or visual number. Each config's public dictionaries carry the rows as loaded; OnLoaded
 * then builds private indexes from them, and most lookups read only those, so they find nothing
 * until OnLoaded has run. Rows keep enum values as text and parse them again on each getter call.
 * When two rows claim the same key, the first in file order is normally kept. Several getters hand
 * out the stored rows and lists themselves, so a caller that changes one changes the table for
 * everybody.
 */
namespace KV.Config;

// The equipment tables: generation (per character kind), universal rules, enhance prices, craft recipes, evolve and
// ascend prices, recycle returns and visuals. The equipment feature combines them into stats, costs and returns.

/// <summary>A material an operation needs: a material name and how many.</summary>
public sealed class MaterialCost
{
    /// <summary>
    /// Kept as text; the Type property parses it on each read, so a change here shows at once.
    /// </summary>
    [ConfigEnum(typeof(MaterialType))] public string? type;
    public int quantity;

    public MaterialCost() { }

    /// <summary>
    /// Stores the member's name, the same form a loaded row has, so that Type can parse it back.
    /// </summary>
    public MaterialCost(MaterialType type, int quantity)
    {
        this.type = type.ToString();
        this.quantity = quantity;
    }

    // Named Type, not GetType: object.GetType must stay what it is.
    public MaterialType Type => ConfigParsing.ParseEnum<MaterialType>(type);
    public int Quantity
    {
        get => quantity;
        set => quantity = value;
    }

    /// <summary>
    /// Gives a separate object, so setting Quantity on the copy leaves the config row as it was.
    /// Use it before scaling a cost that came from a table.
    /// </summary>
    public MaterialCost Copy() => new() { type = type, quantity = quantity };
}

/// <summary>The column of a row that holds one value per rarity, Common to Ultimate2.</summary>
internal static class RarityColumns
{
    /// <summary>
    /// The arguments go in rarity order, while the row classes declare their columns
    /// alphabetically. They share one type, so the compiler does not notice two that are swapped. A
    /// rarity without a column gives null, and each caller decides what that means: the main stat
    /// throws, the scales and modifiers fall back to 0.
    /// </summary>
    public static T? Pick<T>(Rarity rarity, T common, T magic, T epic, T legendary, T mythic, T ultimate, T ultimate2) where T : struct =>
        rarity switch
        {
            Rarity.Common => common,
            Rarity.Magic => magic,
            Rarity.Epic => epic,
            Rarity.Legendary => legendary,
            Rarity.Mythic => mythic,
            Rarity.Ultimate => ultimate,
            Rarity.Ultimate2 => ultimate2,
            _ => null,
        };
}

/// <summary>A reward id and its weight, written "id=rate"; a text that does not parse leaves both 0.</summary>
public sealed class RewardRate : IRate
{
    public RewardRate(int id, int rate)
    {
        Id = id;
        Rate = rate;
    }

    /// <summary>
    /// "12=300" gives Id 12 and Rate 300. Null, "12", "12=3=4" and "12=x" all return early. Both
    /// numbers are parsed before either is assigned, so a bad rate never leaves a half-filled entry
    /// with only its id set.
    /// </summary>
    public RewardRate(string? text)
    {
        var parts = text?.Split('=');
        if (parts is not { Length: 2 }) return;
        if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) return;
        if (!int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var rate)) return;
        Id = id;
        Rate = rate;
    }

    public int Id { get; }
    public int Rate { get; }
    public int Weight => Rate;
    /// <summary>
    /// A text that did not parse has Rate 0 and so counts as invalid, as does a zero or negative
    /// rate.
    /// </summary>
    public bool IsValid => Rate > 0;

    /// <summary>
    /// Writes the same "id=rate" form that the text constructor reads.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Id}={Rate}");
}

/// <summary>The main stat value of one equipment type at each rarity.</summary>
public sealed class EquipmentMainStat
{
    public int common;
    public int epic;
    public int legendary;
    public int magic;
    public int mythic;
    [ConfigEnum(typeof(EquipmentType))] public string? type;
    public int ultimate;
    public int ultimate2;

    public EquipmentType GetEquipmentType() => ConfigParsing.ParseEnum<EquipmentType>(type);

    /// <summary>
    /// Only a rarity without a column throws. A column that holds 0 is returned as 0, because the
    /// fallback reacts to null and not to zero.
    /// </summary>
    public int ValueFor(Rarity rarity) =>
        RarityColumns.Pick(rarity, common, magic, epic, legendary, mythic, ultimate, ultimate2)
        ?? throw new InvalidOperationException("Not found main stat for " + rarity);
}

/// <summary>Which equipment types may roll one bonus stat type (an integer above 0 allows it).</summary>
public sealed class BonusStatAvailability
{
    public int amulet;
    public int chest;
    public int helm;
    public int id;
    public int pant;
    public int ring;
    [ConfigEnum(typeof(ItemStatType))] public string? statType;
    public int weapon;

    /// <summary>
    /// Filled by the first EquipmentTypes call; later changes to the columns no longer reach it.
    /// </summary>
    private List<EquipmentType>? _types;

    public ItemStatType GetStatType() => ConfigParsing.ParseEnum<ItemStatType>(statType);

    /// <summary>
    /// Turns the six columns into a list in a fixed order, Weapon to Amulet: weapon 1, ring 1 and
    /// the rest 0 give Weapon, Ring. The cached list itself is returned, so callers must not change
    /// it.
    /// </summary>
    public List<EquipmentType> EquipmentTypes()
    {
        if (_types is not null) return _types;
        var types = new List<EquipmentType>();
        if (weapon > 0) types.Add(EquipmentType.Weapon);
        if (helm > 0) types.Add(EquipmentType.Helm);
        if (chest > 0) types.Add(EquipmentType.Chest);
        if (pant > 0) types.Add(EquipmentType.Pant);
        if (ring > 0) types.Add(EquipmentType.Ring);
        if (amulet > 0) types.Add(EquipmentType.Amulet);
        return _types = types;
    }
}

/// <summary>The base value (stat factor) and the rarity scales of one bonus stat type.</summary>
public sealed class BonusStatValue
{
    public double baseValue;
    public double commonScale;
    public double epicScale;
    public int id;
    public double legendaryScale;
    public double magicScale;
    public double mythicScale;
    [ConfigEnum(typeof(ItemStatType))] public string? statType;
    public double ultimate2Scale;
    public double ultimateScale;

    public ItemStatType GetStatType() => ConfigParsing.ParseEnum<ItemStatType>(statType);
    public double BaseValue => baseValue;

    /// <summary>
    /// A rarity without a column scales to 0 here, where EquipmentMainStat.ValueFor throws.
    /// </summary>
    public double ScaleFor(Rarity rarity) =>
        RarityColumns.Pick(rarity, commonScale, magicScale, epicScale, legendaryScale, mythicScale, ultimateScale, ultimate2Scale) ?? 0;
}

/// <summary>One bonus of a set: the stat it raises, by how much, and how many worn pieces it needs.</summary>
public sealed class EquipmentSetBonus
{
    public double statValue;
    public int require;
    [ConfigEnum(typeof(ItemStatType))] public string? statType;

    public ItemStatType GetStatType() => ConfigParsing.ParseEnum<ItemStatType>(statType);
    public int Require => require;
    public double Value => statValue;

    /// <summary>
    /// A bonus needs at least one worn piece, a stat name that parses to something other than
    /// Invalid, and a value that is not negative. A value of exactly 0 passes.
    /// </summary>
    public bool IsValid => require > 0 && ConfigParsing.TryParseName<ItemStatType>(statType, out var stat)
                           && stat != ItemStatType.Invalid && statValue >= 0;
}

/// <summary>An equipment set: its piece id per equipment type (0 or less: no piece), its bonuses and element.</summary>
public sealed class EquipmentSetConfig : IEquatable<EquipmentSetConfig>
{
    public int amulet;
    public EquipmentSetBonus? bonus1;
    public EquipmentSetBonus? bonus2;
    public EquipmentSetBonus? bonus3;
    public int chest;
    public int helmet;
    public int id;
    public string? name;
    public int pant;
    public int ring;
    [ConfigEnum(typeof(EquipmentSetType))] public string? setType;
    public int weapon;

    /// <summary>
    /// Both caches are filled on first use and never reset, so the piece and bonus fields must be
    /// final before Pieces or Bonuses is called.
    /// </summary>
    private Dictionary<EquipmentType, int>? _pieces;
    private List<EquipmentSetBonus>? _bonuses;

    public int Id => id;
    public string Name => name ?? string.Empty;
    public EquipmentSetType GetSetType() => ConfigParsing.ParseEnum<EquipmentSetType>(setType);

    /// <summary>Equipment type → piece id, in the order Weapon, Helm, Chest, Pant, Ring, Amulet.</summary>
    public IReadOnlyDictionary<EquipmentType, int> Pieces()
    {
        if (_pieces is not null) return _pieces;
        var pieces = new Dictionary<EquipmentType, int>();
        void Add(EquipmentType slot, int piece)
        {
            // Types without a piece get no entry at all, so the dictionary's Count is the number
            // of real pieces: weapon 5, helmet 0 and ring 7 count as 2. MultiPieceSets relies on
            // this.
            if (piece > 0) pieces[slot] = piece;
        }
        Add(EquipmentType.Weapon, weapon);
        Add(EquipmentType.Helm, helmet);
        Add(EquipmentType.Chest, chest);
        Add(EquipmentType.Pant, pant);
        Add(EquipmentType.Ring, ring);
        Add(EquipmentType.Amulet, amulet);
        return _pieces = pieces;
    }

    /// <summary>The valid bonuses, by pieces needed ascending.</summary>
    public IReadOnlyList<EquipmentSetBonus> Bonuses()
    {
        if (_bonuses is not null) return _bonuses;
        var list = new List<EquipmentSetBonus>();
        // Any of the three may be null or invalid; the property pattern below rejects both cases.
        foreach (var bonus in new[] { bonus1, bonus2, bonus3 })
        {
            if (bonus is { IsValid: true }) list.Add(bonus);
        }
        // List.Sort does not promise to keep the order of equal items, so do not rely on which of
        // two bonuses with the same requirement comes first.
        list.Sort((a, b) => a.require.CompareTo(b.require));
        return _bonuses = list;
    }

    /// <summary>
    /// Two sets are equal when their ids are, whatever their pieces and bonuses say.
    /// </summary>
    public bool Equals(EquipmentSetConfig? other) => other is not null && other.id == id;
    public override bool Equals(object? obj) => obj is EquipmentSetConfig other && Equals(other);
    /// <summary>
    /// Must stay in step with Equals. Since id is a writable field, do not change it while the set
    /// is a key in a hash collection.
    /// </summary>
    public override int GetHashCode() => id;
}

/// <summary>A stat type that grants a skill.</summary>
public sealed class StatTypeSkill
{
    public string? skillId;
    [ConfigEnum(typeof(ItemStatType))] public string? statType;

    public ItemStatType GetStatType() => ConfigParsing.ParseEnum<ItemStatType>(statType);
    /// <summary>
    /// A row without a skill id gives a SkillId made from the empty text, not null.
    /// </summary>
    public SkillId GetSkillId() => new(skillId ?? string.Empty);
}

/// <summary>
/// What rolling and describing an item needs for one character kind: main stat values, bonus stats, sets and
/// stat skills. Group 2 has its own table of the same shape.
/// </summary>
public class EquipmentGenerationConfig : IConfig
{
    public Dictionary<string, BonusStatAvailability> bonusStatTypeAvailables = new();
    public Dictionary<string, BonusStatValue> bonusStatValues = new();
    public Dictionary<string, EquipmentMainStat> equipments = new();
    public Dictionary<string, EquipmentSetConfig> setInfos = new();
    public Dictionary<string, StatTypeSkill> statTypeToSkills = new();

    /// <summary>
    /// These four indexes are derived from the public tables above, and OnLoaded rebuilds them as a
    /// whole. A row added to a public table afterwards is not seen by the lookups that use them.
    /// </summary>
    private readonly Dictionary<EquipmentType, EquipmentMainStat> _mainStats = new();
    private readonly List<EquipmentSetConfig> _sets = new();
    private readonly Dictionary<ItemStatType, BonusStatValue> _bonusValues = new();
    private readonly Dictionary<EquipmentType, List<ItemStatType>> _available = new();

    /// <summary>
    /// Reads the public tables, which must be filled already; the text argument is not used. Each
    /// index is cleared first, so a second load replaces the rows and does not pile them up.
    /// </summary>
    public void OnLoaded(string text)
    {
        _mainStats.Clear();
        foreach (var row in equipments.Values)
        {
            var type = row.GetEquipmentType();
            // A second main stat row for a type stops the load, unlike the duplicates further
            // down, which are logged and skipped. The indexes built after this loop are then left
            // as they were.
            if (!_mainStats.TryAdd(type, row)) throw new InvalidOperationException("Duplicate config main stat for " + type);
        }

        _available.Clear();
        foreach (var row in bonusStatTypeAvailables.Values)
        {
            var stat = row.GetStatType();
            // The rows go by stat and the index goes by equipment type, so one row feeds several
            // lists: weapon 1 and ring 1 put its stat in both the Weapon and the Ring list.
            foreach (var type in row.EquipmentTypes())
            {
                if (!_available.TryGetValue(type, out var list)) _available[type] = list = new List<ItemStatType>();
                // Keeps each stat at most once per equipment type even when two rows name the same
                // stat.
                if (list.Contains(stat)) Log.Error("Duplicate stat available " + stat + " for equipment " + type);
                else list.Add(stat);
            }
        }

        _bonusValues.Clear();
        foreach (var row in bonusStatValues.Values)
        {
            var stat = row.GetStatType();
            // The first row stays in force; the later one is only reported.
            if (!_bonusValues.TryAdd(stat, row)) Log.Error("Duplicate config bonus stat value for  " + stat);
        }

        _sets.Clear();
        _sets.AddRange(setInfos.Values);
    }

    /// <summary>
    /// Throws for a type without a row, so callers need no null check.
    /// </summary>
    public EquipmentMainStat GetMainStat(EquipmentType type) =>
        _mainStats.TryGetValue(type, out var row) ? row : throw new KeyNotFoundException("Not found config for " + type);

    public BonusStatValue GetBonusStatValue(ItemStatType stat) =>
        _bonusValues.TryGetValue(stat, out var row) ? row : throw new KeyNotFoundException("Not found config bonus stat value for  " + stat);

    /// <summary>
    /// A type that no stat row allows has no list and therefore throws instead of giving an empty
    /// one. The list returned is the index's own; copy it before removing stats from it.
    /// </summary>
    public List<ItemStatType> GetAvailableBonusStats(EquipmentType type) =>
        _available.TryGetValue(type, out var list) ? list : throw new KeyNotFoundException("Not found list stat avaiable for " + type);

    /// <summary>
    /// Collects the stats that at least one equipment type may roll, without repeats and in file
    /// order. It walks the raw rows, not the per-type index, and builds a new list on each call,
    /// which the caller may change.
    /// </summary>
    public List<ItemStatType> AvailableBonusStatTypes()
    {
        var all = new List<ItemStatType>();
        foreach (var row in bonusStatTypeAvailables.Values)
        {
            var stat = row.GetStatType();
            if (row.EquipmentTypes().Count > 0 && !all.Contains(stat)) all.Add(stat);
        }
        return all;
    }

    /// <summary>The sets in file order.</summary>
    public IReadOnlyList<EquipmentSetConfig> Sets => _sets;

    /// <summary>
    /// Scans in file order: the first set with the id wins, and an unknown id gives null.
    /// </summary>
    public EquipmentSetConfig? FindSet(int id) => _sets.FirstOrDefault(s => s.id == id);

    /// <summary>
    /// Leaves out sets with one piece or none; only types with a piece id above 0 count.
    /// </summary>
    public List<EquipmentSetConfig> MultiPieceSets() => _sets.Where(s => s.Pieces().Count > 1).ToList();

    /// <summary>
    /// Scans the rows and parses each stat on every call; the first match wins. When it returns
    /// false, skill is null.
    /// </summary>
    public bool TryGetStatSkill(ItemStatType stat, out SkillId? skill)
    {
        foreach (var row in statTypeToSkills.Values)
        {
            if (row.GetStatType() != stat) continue;
            skill = row.GetSkillId();
            return true;
        }
        skill = null;
        return false;
    }
}

/// <summary>The generation table of character group 2.</summary>
public sealed class EquipmentGenerationChar2Config : EquipmentGenerationConfig;

/// <summary>
/// Says which stat is the main one of an equipment type; how large it is comes from
/// EquipmentMainStat.
/// </summary>
public sealed class MainStatTypeInfo
{
    [ConfigEnum(typeof(EquipmentType))] public string? equipmentType;
    public int id;
    [ConfigEnum(typeof(ItemStatType))] public string? mainStatType;

    public EquipmentType GetEquipmentType() => ConfigParsing.ParseEnum<EquipmentType>(equipmentType);
    public ItemStatType GetStatType() => ConfigParsing.ParseEnum<ItemStatType>(mainStatType);
}

/// <summary>
/// The single row of constants that EquipmentUniversalConfig.GetConstant reads.
/// </summary>
public sealed class EquipmentUniversalConstant
{
    [ConfigEnum(typeof(Rarity))] public string? maxRarity;

    public Rarity MaxRarity => ConfigParsing.ParseEnum<Rarity>(maxRarity);
}

/// <summary>Per rarity: how many bonus stats an item rolls, its level cap and the bonus-stat roll range.</summary>
public sealed class RarityInfo
{
    [ConfigEnum(typeof(Rarity))] public string? rarity;
    public List<int> bonusStatCount = new();
    public int levelCap;
    public List<double> randomRange = new();

    public Rarity GetRarity() => ConfigParsing.ParseEnum<Rarity>(rarity);
    public int LevelCap => levelCap;
    /// <summary>
    /// The list holds the low and the high count, and shorter lists are filled up: [1, 3] gives 1
    /// and 3, [2] gives 2 and 2, and an empty list gives 0 and 0.
    /// </summary>
    public int CountLow => bonusStatCount.Count > 0 ? bonusStatCount[0] : 0;
    public int CountHigh => bonusStatCount.Count > 1 ? bonusStatCount[1] : CountLow;
    /// <summary>
    /// Indexes without a check. EquipmentUniversalConfig.OnLoaded refuses rows with fewer than two
    /// numbers, so this holds for rows that passed it.
    /// </summary>
    public float RollLow => (float)randomRange[0];
    public float RollHigh => (float)randomRange[1];
}

/// <summary>The main stat scale of one equipment type at one grade, and the range its roll is drawn from.</summary>
public sealed class GradeStatScale
{
    [ConfigEnum(typeof(EquipmentType))] public string? equipmentType;
    [ConfigEnum(typeof(EquipmentGrade))] public string? grade;
    public double mainScale;
    public List<float> randomRange = new();

    public EquipmentType GetEquipmentType() => ConfigParsing.ParseEnum<EquipmentType>(equipmentType);
    public EquipmentGrade GetGrade() => ConfigParsing.ParseEnum<EquipmentGrade>(grade);
    public double MainScale => mainScale;
    /// <summary>
    /// Relies on the same length check in EquipmentUniversalConfig.OnLoaded as RarityInfo does.
    /// </summary>
    public float RollLow => randomRange[0];
    public float RollHigh => randomRange[1];
}

/// <summary>Per-rarity multipliers of one equipment type (its share of prices and returns).</summary>
public sealed class TypeModifier
{
    public double common;
    public double epic;
    [ConfigEnum(typeof(EquipmentType))] public string? equipmentType;
    public double legendary;
    public double magic;
    public double mythic;
    public double ultimate;
    public double ultimate2;

    public EquipmentType GetEquipmentType() => ConfigParsing.ParseEnum<EquipmentType>(equipmentType);

    /// <summary>
    /// A rarity without a column gives 0, which cancels whatever is multiplied by it.
    /// </summary>
    public double ModifierFor(Rarity rarity) =>
        RarityColumns.Pick(rarity, common, magic, epic, legendary, mythic, ultimate, ultimate2) ?? 0;
}

/// <summary>The bonus stat scale of one sub-stat level.</summary>
public sealed class BonusStatScaleByLevel
{
    public double bonusStatScale;
    public int level;

    public int Level => level;
    public double Scale => bonusStatScale;
}

/// <summary>The equipment rules that do not depend on the character.</summary>
public sealed class EquipmentUniversalConfig : IConfig
{
    public Dictionary<string, BonusStatScaleByLevel> bonusStatScaleByLevelInfos = new();
    public Dictionary<string, EquipmentUniversalConstant> constant = new();
    public Dictionary<string, GradeStatScale> gradeStatScales = new();
    public Dictionary<string, MainStatTypeInfo> mainStatTypes = new();
    public Dictionary<string, RarityInfo> rarityInfos = new();
    public Dictionary<string, TypeModifier> typeModifiers = new();

    /// <summary>
    /// Two levels, type and then grade, so a lookup can miss at either one.
    /// </summary>
    private readonly Dictionary<EquipmentType, Dictionary<EquipmentGrade, GradeStatScale>> _grades = new();
    private readonly Dictionary<EquipmentType, ItemStatType> _mainStats = new();
    private readonly Dictionary<EquipmentType, TypeModifier> _modifiers = new();
    private readonly Dictionary<Rarity, RarityInfo> _rarities = new();

    public void OnLoaded(string text)
    {
        // Both range checks run before any index is cleared. A short range therefore throws while
        // the indexes of an earlier load are still whole, and RollLow and RollHigh can index
        // without checks.
        foreach (var row in rarityInfos.Values)
        {
            if (row.randomRange.Count < 2) throw new FormatException($"Rarity info '{row.rarity}' needs a \"randomRange\" of two numbers");
        }
        foreach (var row in gradeStatScales.Values)
        {
            if (row.randomRange.Count < 2) throw new FormatException($"Grade scale '{row.equipmentType}_{row.grade}' needs a \"randomRange\" of two numbers");
        }

        _mainStats.Clear();
        foreach (var row in mainStatTypes.Values)
        {
            var type = row.GetEquipmentType();
            // The first stat for an equipment type is kept. Only this index reports its
            // duplicates; the three below drop them silently.
            if (!_mainStats.TryAdd(type, row.GetStatType())) Log.Error("Duplicate equipment type " + type);
        }
        _grades.Clear();
        foreach (var row in gradeStatScales.Values)
        {
            var type = row.GetEquipmentType();
            if (!_grades.TryGetValue(type, out var byGrade)) _grades[type] = byGrade = new Dictionary<EquipmentGrade, GradeStatScale>();
            // The first row for a type and grade wins.
            byGrade.TryAdd(row.GetGrade(), row);
        }
        _rarities.Clear();
        foreach (var row in rarityInfos.Values) _rarities.TryAdd(row.GetRarity(), row);
        _modifiers.Clear();
        foreach (var row in typeModifiers.Values) _modifiers.TryAdd(row.GetEquipmentType(), row);
    }

    public ItemStatType GetMainStatType(EquipmentType type) =>
        _mainStats.TryGetValue(type, out var stat) ? stat : throw new KeyNotFoundException("Not found main stat for equipment type " + type);

    /// <summary>
    /// Null when the type has no rows at all and also when only the grade is missing.
    /// </summary>
    public GradeStatScale? GetGradeScale(EquipmentType type, EquipmentGrade grade) =>
        _grades.TryGetValue(type, out var byGrade) ? byGrade.GetValueOrDefault(grade) : null;

    public RarityInfo? GetRarityInfo(Rarity rarity) => _rarities.GetValueOrDefault(rarity);

    /// <summary>
    /// Returns a copy, so the caller may change it. The array has the length of the row's list,
    /// while CountLow and CountHigh fill up a short one; a rarity without a row gives 0, 0.
    /// </summary>
    public int[] BonusStatCountRange(Rarity rarity) =>
        _rarities.TryGetValue(rarity, out var row) ? row.bonusStatCount.ToArray() : new int[2];

    public TypeModifier? GetTypeModifier(EquipmentType type) => _modifiers.GetValueOrDefault(type);

    /// <summary>
    /// Reads the raw table under the fixed key "0"; a table without that key throws
    /// KeyNotFoundException.
    /// </summary>
    public EquipmentUniversalConstant GetConstant() => constant["0"];

    /// <summary>
    /// The highest level in the table, not the number of rows: levels 1, 2 and 5 give 5, and an
    /// empty table gives 0. Levels may have gaps, so FindBonusStatScale can still return null below
    /// this maximum.
    /// </summary>
    public int MaxBonusStatLevel()
    {
        var max = 0;
        foreach (var row in bonusStatScaleByLevelInfos.Values) max = Math.Max(max, row.level);
        return max;
    }

    /// <summary>
    /// Matches the level exactly; there is no fallback to the nearest lower one.
    /// </summary>
    public BonusStatScaleByLevel? FindBonusStatScale(int level) =>
        bonusStatScaleByLevelInfos.Values.FirstOrDefault(r => r.level == level);
}

/// <summary>The stat scale and price scales of one rarity at one enhance level.</summary>
public sealed class EnhanceLevelInfo
{
    public double dustPriceScale;
    public double goldPriceScale;
    public double statScale;
    public int levelEnhance;
    [ConfigEnum(typeof(Rarity))] public string? rarity;

    public int EnhanceLevel => levelEnhance;
    public Rarity GetRarity() => ConfigParsing.ParseEnum<Rarity>(rarity);

    /// <summary>
    /// Only dust and gold have a scale per level; any other currency gets 0.
    /// </summary>
    public double PriceScaleFor(CurrencyType currency) => currency switch
    {
        CurrencyType.Dust => dustPriceScale,
        CurrencyType.Gold => goldPriceScale,
        _ => 0,
    };
}

/// <summary>The base prices of a level-up of one rarity.</summary>
public sealed class EnhanceLevelUpPrice
{
    public double dustPrice;
    public double fragmentPrice;
    public double goldPrice;
    [ConfigEnum(typeof(Rarity))] public string? rarity;

    public Rarity GetRarity() => ConfigParsing.ParseEnum<Rarity>(rarity);

    /// <summary>
    /// A currency without a column costs 0 and does not throw.
    /// </summary>
    public double PriceFor(CurrencyType currency) => currency switch
    {
        CurrencyType.Dust => dustPrice,
        CurrencyType.Fragment => fragmentPrice,
        CurrencyType.Gold => goldPrice,
        _ => 0,
    };
}

/// <summary>Prices and stat scales of equipment levels.</summary>
public sealed class EquipmentEnhanceConfig : IConfig
{
    public Dictionary<string, EnhanceLevelInfo> config = new();
    public Dictionary<string, EnhanceLevelUpPrice> levelUpPrices = new();

    private readonly Dictionary<Rarity, Dictionary<int, EnhanceLevelInfo>> _levels = new();
    /// <summary>
    /// Rarities in the order they first appear in the table, so that the dust list is gathered in a
    /// defined order and does not depend on how the index enumerates.
    /// </summary>
    private readonly List<Rarity> _rarityOrder = new();
    private readonly List<EnhanceLevelInfo> _dustLevels = new();
    private readonly Dictionary<Rarity, EnhanceLevelUpPrice> _prices = new();

    public void OnLoaded(string text)
    {
        _levels.Clear();
        _rarityOrder.Clear();
        foreach (var row in config.Values)
        {
            var rarity = row.GetRarity();
            if (!_levels.TryGetValue(rarity, out var byLevel))
            {
                _levels[rarity] = byLevel = new Dictionary<int, EnhanceLevelInfo>();
                _rarityOrder.Add(rarity);
            }
            // A second row for the same rarity and level is dropped silently.
            byLevel.TryAdd(row.levelEnhance, row);
        }
        _prices.Clear();
        foreach (var row in levelUpPrices.Values) _prices.TryAdd(row.GetRarity(), row);
        // Must come after the level index is complete, because it reads that index and not the raw
        // rows. Duplicates dropped above thus stay out of the dust list too.
        _dustLevels.Clear();
        foreach (var rarity in _rarityOrder)
        {
            foreach (var row in _levels[rarity].Values)
            {
                if (row.dustPriceScale > 0) _dustLevels.Add(row);
            }
        }
        // Levels of different rarities end up mixed: two rarities with levels 1 and 2 give 1, 1,
        // 2, 2. The sort is not stable, so which rarity comes first within a level is not
        // promised.
        _dustLevels.Sort((a, b) => a.levelEnhance.CompareTo(b.levelEnhance));
    }

    /// <summary>
    /// Null when the rarity has no rows or the level is not among them, for instance past the last
    /// level.
    /// </summary>
    public EnhanceLevelInfo? GetEnhanceInfo(Rarity rarity, int level) =>
        _levels.TryGetValue(rarity, out var byLevel) ? byLevel.GetValueOrDefault(level) : null;

    public EnhanceLevelUpPrice? GetLevelUpPrice(Rarity rarity) => _prices.GetValueOrDefault(rarity);

    /// <summary>The level rows priced in dust, of every rarity, by level ascending.</summary>
    public IReadOnlyList<EnhanceLevelInfo> EnhanceInfos => _dustLevels;
}

/// <summary>One crafting recipe, which is also one equipment draw entry (its kind and rarity).</summary>
public sealed class CraftRecipe
{
    [ConfigEnum(typeof(MaterialType))] public string? dustRequire;
    public MaterialCost? material1;
    [ConfigEnum(typeof(Rarity))] public string? rarity;
    [ConfigEnum(typeof(RecipeType))] public string? recipeType;
    public float dustLowScale;
    public float priceScale;

    public Rarity GetRarity() => ConfigParsing.ParseEnum<Rarity>(rarity);
    public RecipeType GetRecipeType() => ConfigParsing.ParseEnum<RecipeType>(recipeType);
    public MaterialType GetDustRequire() => ConfigParsing.ParseEnum<MaterialType>(dustRequire);

    /// <summary>
    /// Gives one material or none: a missing one, type None or a quantity below 1 all mean that the
    /// recipe needs no material. The list is new, but the MaterialCost in it is the recipe's own;
    /// copy it before changing the quantity.
    /// </summary>
    public List<MaterialCost> Materials() =>
        material1 is not null && material1.Type != MaterialType.None && material1.quantity > 0
            ? new List<MaterialCost> { material1 }
            : new List<MaterialCost>();

    /// <summary>
    /// A price scale of 0 or less switches the recipe off. A recipe without materials can still be
    /// enabled, because All is true for an empty list.
    /// </summary>
    public bool IsEnabled => priceScale > 0 && Materials().All(m => m.quantity >= 0);
    /// <summary>
    /// Joins the parsed recipe type with the rarity text exactly as the row has it.
    /// </summary>
    public string Key => GetRecipeType() + "_" + rarity;
    public float DustLowScale => dustLowScale;
    public float PriceScale => priceScale;
}

/// <summary>
/// Crafting limits and the weighted reward ids, read through EquipmentCraftConfig.GetConstants.
/// </summary>
public sealed class CraftConstants
{
    public int levelInitOfEquipmentAfterCraft;
    [ConfigEnum(typeof(Rarity))] public string? maxRarityAvailable;
    [ConfigEnum(typeof(Rarity))] public string? minRarityAvailable;
    public List<string>? recipeRewardId;

    public Rarity MaxRarity => ConfigParsing.ParseEnum<Rarity>(maxRarityAvailable);
    public Rarity MinRarity => ConfigParsing.ParseEnum<Rarity>(minRarityAvailable);

    /// <summary>
    /// Parses the "id=rate" texts with RewardRate's text constructor, again on each call. A missing
    /// list counts as empty.
    /// </summary>
    public List<RewardRate> RewardRates() =>
        ConfigParsing.ParseRates(recipeRewardId ?? new List<string>(), null, t => new RewardRate(t)).ToList();
}

/// <summary>Crafting recipes and constants; the equipment draw options are read from them.</summary>
public sealed class EquipmentCraftConfig : IConfig
{
    public Dictionary<string, CraftConstants> constants = new();
    public Dictionary<string, CraftRecipe> recipes = new();

    /// <summary>
    /// The recipes that passed IsEnabled at load time, in the order of the sort below; changing a
    /// recipe's price later does not move it in or out.
    /// </summary>
    private readonly List<CraftRecipe> _enabled = new();

    public void OnLoaded(string text)
    {
        _enabled.Clear();
        foreach (var recipe in recipes.Values)
        {
            if (recipe.IsEnabled) _enabled.Add(recipe);
        }
        // Recipe type ascending and then rarity descending: the second comparison has its operands
        // swapped, so within a type the recipe with the greater rarity value comes first.
        _enabled.Sort((a, b) =>
        {
            var byType = a.GetRecipeType().CompareTo(b.GetRecipeType());
            return byType != 0 ? byType : b.GetRarity().CompareTo(a.GetRarity());
        });
    }

    public IReadOnlyList<CraftRecipe> EnabledRecipes => _enabled;

    /// <summary>
    /// The fixed key "1" must exist; otherwise the indexer throws.
    /// </summary>
    public CraftConstants GetConstants() => constants["1"];

    /// <summary>
    /// Searches only the enabled recipes, so a disabled recipe gives null just like one that does
    /// not exist.
    /// </summary>
    public CraftRecipe? FindRecipe(RecipeType type, Rarity rarity) =>
        _enabled.FirstOrDefault(r => r.GetRecipeType() == type && r.GetRarity() == rarity);
}

/// <summary>
/// The lowest and highest rarity that may evolve.
/// </summary>
public sealed class EvolveConstants
{
    [ConfigEnum(typeof(Rarity))] public string? highestRarityEnableEvolve;
    [ConfigEnum(typeof(Rarity))] public string? rarityEnableEvolve;

    public Rarity GetHighestRarity() => ConfigParsing.ParseEnum<Rarity>(highestRarityEnableEvolve);
    /// <summary>
    /// The lower bound is the field whose name carries no "lowest"; do not take it for a single
    /// allowed rarity.
    /// </summary>
    public Rarity GetLowestRarity() => ConfigParsing.ParseEnum<Rarity>(rarityEnableEvolve);
}

public sealed class EvolveInfo
{
    public int priceValue;
    public int materialCount;
    [ConfigEnum(typeof(Rarity))] public string? rarity;
    [ConfigEnum(typeof(CurrencyType))] public string? priceType;

    public Rarity GetRarity() => ConfigParsing.ParseEnum<Rarity>(rarity);
    /// <summary>
    /// Joins the currency name and the amount of the row into one new PriceInfo per call.
    /// </summary>
    public PriceInfo GetPrice() => new(ConfigParsing.ParseEnum<CurrencyType>(priceType), priceValue);
}

/// <summary>The price and material count of evolving each rarity, and the rarities that may evolve.</summary>
public sealed class EquipmentEvolveConfig : IConfig
{
    public Dictionary<string, EvolveConstants> constant = new();
    public Dictionary<string, EvolveInfo> infos = new();

    private readonly Dictionary<Rarity, EvolveInfo> _byRarity = new();

    public void OnLoaded(string text)
    {
        _byRarity.Clear();
        // The first row per rarity wins; a repeated rarity is dropped without a log entry.
        foreach (var row in infos.Values) _byRarity.TryAdd(row.GetRarity(), row);
    }

    public EvolveConstants GetConstants() => constant["1"];

    /// <summary>
    /// Null for a rarity without a row, so callers must check before they read the price.
    /// </summary>
    public EvolveInfo? GetEvolveInfo(Rarity rarity) => _byRarity.GetValueOrDefault(rarity);
}

public sealed class AscendInfo
{
    /// <summary>
    /// The initial 9 stands until something assigns the field, so a price of 9 may simply mean that
    /// none was given.
    /// </summary>
    public int goldPrice = 9;
    public int materialCount;
    [ConfigEnum(typeof(Rarity))] public string? rarity;

    public Rarity GetRarity() => ConfigParsing.ParseEnum<Rarity>(rarity);
}

/// <summary>The gold price and material count of ascending each rarity.</summary>
public sealed class EquipmentAscendConfig : IConfig
{
    public Dictionary<string, AscendInfo> infos = new();

    private readonly Dictionary<Rarity, AscendInfo> _byRarity = new();

    public void OnLoaded(string text)
    {
        _byRarity.Clear();
        foreach (var row in infos.Values) _byRarity.TryAdd(row.GetRarity(), row);
    }

    /// <summary>
    /// Null for a rarity that has no ascend row.
    /// </summary>
    public AscendInfo? GetAscendInfo(Rarity rarity) => _byRarity.GetValueOrDefault(rarity);
}

/// <summary>How much of one currency recycling returns: the share of the base price and of what was invested.</summary>
public sealed class RecycleInfo
{
    public double baseReturnScale;
    public double investedReturnScale;
    [ConfigEnum(typeof(CurrencyType))] public string? resourceType;

    public CurrencyType GetResourceType() => ConfigParsing.ParseEnum<CurrencyType>(resourceType);
}

/// <summary>The base recycle prices of one rarity.</summary>
public sealed class RecyclePrice
{
    public double dustPrice;
    public double fragmentPrice;
    public double goldPrice;
    [ConfigEnum(typeof(Rarity))] public string? rarity;

    public Rarity GetRarity() => ConfigParsing.ParseEnum<Rarity>(rarity);

    /// <summary>
    /// The columns are doubles and are narrowed to float here; a currency without a column returns
    /// 0.
    /// </summary>
    public float PriceFor(CurrencyType currency) => currency switch
    {
        CurrencyType.Dust => (float)dustPrice,
        CurrencyType.Fragment => (float)fragmentPrice,
        CurrencyType.Gold => (float)goldPrice,
        _ => 0f,
    };
}

/// <summary>What recycling an item returns.</summary>
public sealed class EquipmentRecycleConfig : IConfig
{
    public Dictionary<string, RecycleInfo> recycleInfos = new();
    public Dictionary<string, RecyclePrice> recyclePrices = new();

    private readonly Dictionary<CurrencyType, RecycleInfo> _infos = new();
    private readonly Dictionary<Rarity, RecyclePrice> _prices = new();

    /// <summary>
    /// Indexes the shares by currency and the base prices by rarity. A return needs one row from
    /// each, and the first row per key wins.
    /// </summary>
    public void OnLoaded(string text)
    {
        _infos.Clear();
        foreach (var row in recycleInfos.Values) _infos.TryAdd(row.GetResourceType(), row);
        _prices.Clear();
        foreach (var row in recyclePrices.Values) _prices.TryAdd(row.GetRarity(), row);
    }

    /// <summary>
    /// Null for a currency without a row.
    /// </summary>
    public RecycleInfo? GetRecycleInfo(CurrencyType currency) => _infos.GetValueOrDefault(currency);

    public RecyclePrice? GetRecyclePrice(Rarity rarity) => _prices.GetValueOrDefault(rarity);
}

/// <summary>What the game shows for one item design: icon, name and model, per character kind.</summary>
public sealed class EquipmentVisualInfo
{
    /// <summary>
    /// False by default, so the blank object that EquipmentVisualConfig returns for an unknown
    /// design counts as disabled.
    /// </summary>
    public bool enable;
    [ConfigEnum(typeof(EquipmentType))] public string? equipmentType;
    /// <summary>
    /// Starts non-null, as do localizeName and visualFolderParent, so a blank info does not trigger
    /// the null logs below. prefabPrefixName starts null, and ModelNameFor turns that into an empty
    /// name.
    /// </summary>
    public PerCharacterText? icon = new();
    public PerCharacterText? localizeName = new();
    public PerCharacterText? prefabPrefixName;
    public PerCharacterText? visualFolderParent = new();
    public int visualId;

    public bool IsEnabled => enable;
    public int VisualId => visualId;
    public EquipmentType GetEquipmentType() => ConfigParsing.ParseEnum<EquipmentType>(equipmentType);

    /// <summary>
    /// A missing icon table is logged as an error, while a table that merely has no text for this
    /// character quietly gives the empty string.
    /// </summary>
    public string IconFor(CharacterId character)
    {
        if (icon is null)
        {
            Log.Error("icon null");
            return string.Empty;
        }
        return icon.GetFor(character) ?? string.Empty;
    }

    public string LocalizedNameFor(CharacterId character)
    {
        if (localizeName is null)
        {
            Log.Error("localizeName null");
            return string.Empty;
        }
        return localizeName.GetFor(character) ?? string.Empty;
    }

    /// <summary>
    /// Unlike the icon and the name, a missing model table is not logged.
    /// </summary>
    public string ModelNameFor(CharacterId character) => prefabPrefixName?.GetFor(character) ?? string.Empty;

    public string ModelPathFor(CharacterId character)
    {
        var name = ModelNameFor(character);
        // An empty name or one containing "null" in lower case gets no folder, so callers see that
        // marker unchanged: "null" stays "null", while folder "Rings" and name "band" give
        // "Rings/band".
        if (name.Length == 0 || name.Contains("null", StringComparison.Ordinal)) return name;
        return FolderFor(character) + "/" + name;
    }

    public string FolderFor(CharacterId character) => visualFolderParent?.GetFor(character) ?? string.Empty;
}

/// <summary>
/// The model an equipment type falls back on; visualFolderParent may be missing.
/// </summary>
public sealed class EquipmentVisualDefault
{
    public string? path;
    public PerCharacterText? visualFolderParent;

    public string Path => path ?? string.Empty;

    // A type without a default has no folder: its path is the bare "path".
    public string PathFor(CharacterId character) =>
        visualFolderParent is null ? Path : visualFolderParent.GetFor(character) + "/" + Path;

    public string FolderFor(CharacterId character) => visualFolderParent?.GetFor(character) ?? string.Empty;
}

/// <summary>Item designs by equipment type and visual number ("Ring_12"), with a default model per type.</summary>
public sealed class EquipmentVisualConfig : IConfig
{
    public Dictionary<string, EquipmentVisualInfo> amuletAvailables = new();
    public Dictionary<string, EquipmentVisualInfo> chestAvailables = new();
    public Dictionary<string, EquipmentVisualDefault> defaults = new();
    public Dictionary<string, EquipmentVisualInfo> helmAvailables = new();
    public Dictionary<string, EquipmentVisualInfo> pantAvailables = new();
    public Dictionary<string, EquipmentVisualInfo> ringAvailables = new();
    public Dictionary<string, EquipmentVisualInfo> weaponAvailables = new();

    private readonly Dictionary<string, EquipmentVisualInfo> _byKey = new(StringComparer.Ordinal);
    /// <summary>
    /// The enabled visual numbers per type, each once, in the order the rows were read.
    /// </summary>
    private readonly Dictionary<EquipmentType, List<int>> _ids = new();

    public void OnLoaded(string text)
    {
        _byKey.Clear();
        _ids.Clear();
        // The order of the sections fixes the order of the ids and which duplicate wins. The
        // section does not set the type: each row is filed under its own equipmentType.
        foreach (var section in new[] { weaponAvailables, pantAvailables, helmAvailables, chestAvailables, ringAvailables, amuletAvailables })
        {
            foreach (var row in section.Values)
            {
                var type = row.GetEquipmentType();
                // Disabled rows enter neither index, so the lookups treat them as unknown designs.
                if (!row.enable) continue;
                if (!_ids.TryGetValue(type, out var ids)) _ids[type] = ids = new List<int>();
                if (!ids.Contains(row.visualId)) ids.Add(row.visualId);
                // For a repeated type and number the first enabled row is kept, in line with the
                // id list, which takes the number once.
                _byKey.TryAdd(Key(type, row.visualId), row);
            }
        }
    }

    /// <summary>
    /// Loading and every lookup must build their keys here, since the index compares them
    /// ordinally. The invariant culture keeps the digits and sign the same on each machine.
    /// </summary>
    public static string Key(EquipmentType type, int visualId) => type + "_" + visualId.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// For a known type this is the index's own list, which callers must not change; otherwise it
    /// is a new empty one.
    /// </summary>
    public List<int> EquipmentIdsOfKind(EquipmentType type) => _ids.TryGetValue(type, out var ids) ? ids : new List<int>();

    /// <summary>
    /// Never null: an unknown design gives a new blank info with IsEnabled false and VisualId 0.
    /// Use TryGetVisual or HasVisual where the difference matters.
    /// </summary>
    public EquipmentVisualInfo GetVisual(EquipmentType type, int visualId) =>
        _byKey.TryGetValue(Key(type, visualId), out var row) ? row : new EquipmentVisualInfo();

    public bool TryGetVisual(EquipmentType type, int visualId, out EquipmentVisualInfo visual)
    {
        var found = _byKey.TryGetValue(Key(type, visualId), out var row);
        // The out value is a blank info and not null when nothing is found, so it can be used
        // without a check even after false.
        visual = row ?? new EquipmentVisualInfo();
        return found;
    }

    public bool HasVisual(EquipmentType type, int visualId) => _byKey.ContainsKey(Key(type, visualId));

    /// <summary>
    /// Looks in the raw table by the type's name, so it does not depend on OnLoaded. A type without
    /// a row gives a blank default, whose path is empty.
    /// </summary>
    public EquipmentVisualDefault GetDefault(EquipmentType type) =>
        defaults.TryGetValue(type.ToString(), out var row) ? row : new EquipmentVisualDefault();
}
