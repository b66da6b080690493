/*
 * Holds the tables of randomised rewards and finds a row, or a group of selection options, by
 * number. The row classes keep their weighted choices as "key=weight" texts and parse them through
 * the Rate classes when asked. OnLoaded builds number indexes from the text-keyed sections, and
 * the Get methods read only those indexes, so they find nothing until it has run. The All methods
 * read the sections directly and do not depend on it.
 */
namespace KV.Config;

/// <summary>With which weights a generated piece of equipment gets its type, rarity, grade and look.</summary>
public sealed class EquipmentRewardInfo
{
    public int id;
    public string? name;
    [ConfigEnum(typeof(Rarity))] public string? rarity;
    public List<string> typeRates = new();
    public List<string> rarityRates = new();
    public List<string> gradeRates = new();
    public List<string> visualIdRates = new();

    /// <summary>
    /// The constructor below suppresses the implicit empty one, so this keeps it possible to create
    /// a blank row and fill its fields afterwards.
    /// </summary>
    public EquipmentRewardInfo()
    {
    }

    /// <summary>Writes parsed rates back as their texts; id, name and rarity stay unset.</summary>
    public EquipmentRewardInfo(EquipmentTypeRate[] types, RarityRate[] rarities, EquipmentGradeRate[] grades, VisualIdRate[] visuals)
    {
        // ToString produces the same form that the parsing methods below read: grade Two with
        // weight 30 is stored as "II=30", and GradeRates turns it back into that pair.
        typeRates = types.Select(r => r.ToString()).ToList();
        rarityRates = rarities.Select(r => r.ToString()).ToList();
        gradeRates = grades.Select(r => r.ToString()).ToList();
        visualIdRates = visuals.Select(r => r.ToString()).ToList();
    }

    /// <summary>
    /// The texts are parsed again on each call and nothing is cached, so a change to the list shows
    /// in the next call. A caller that draws often should keep the array.
    /// </summary>
    public EquipmentTypeRate[] TypeRates() => ConfigParsing.ParseRates(typeRates, null, t => new EquipmentTypeRate(t));
    public RarityRate[] RarityRates() => ConfigParsing.ParseRates(rarityRates, null, t => new RarityRate(t));
    public EquipmentGradeRate[] GradeRates() => ConfigParsing.ParseRates(gradeRates, null, t => new EquipmentGradeRate(t));
    public VisualIdRate[] VisualIdRates() => ConfigParsing.ParseRates(visualIdRates, null, t => new VisualIdRate(t));

    /// <summary>
    /// Drops the weights and sorts by enum value; a type listed twice appears twice.
    /// </summary>
    public List<EquipmentType> EquipmentTypes() => TypeRates().Select(r => r.Key).Order().ToList();
    /// <summary>
    /// Sorted ascending by number, not by weight: "7=10" and "3=5" give 3, 7.
    /// </summary>
    public List<int> VisualIds() => VisualIdRates().Select(r => r.Key).Order().ToList();
}

public sealed class PotionRewardInfo
{
    public int id;
    public string? name;
    public List<string> typeRates = new();

    public PotionRateEntry[] TypeRates() => ConfigParsing.ParseRates(typeRates, null, t => new PotionRateEntry(t));
}

public sealed class GemRewardInfo
{
    public int id;
    public string? name;
    public List<string> rarityRates = new();
    public List<string> typeRates = new();

    public RarityRate[] RarityRates() => ConfigParsing.ParseRates(rarityRates, null, t => new RarityRate(t));
    public GemRate[] TypeRates() => ConfigParsing.ParseRates(typeRates, null, t => new GemRate(t));
}

public sealed class SkillShardRewardInfo
{
    public int id;
    public string? name;
    public List<string> rarityRates = new();
    public List<string> typeRates = new();

    public RarityRate[] RarityRates() => ConfigParsing.ParseRates(rarityRates, null, t => new RarityRate(t));
    public SkillSlotRate[] TypeRates() => ConfigParsing.ParseRates(typeRates, null, t => new SkillSlotRate(t));
}

public sealed class CardRewardInfo
{
    [ConfigEnum(typeof(CardType))] public string? cardType;
    public int id;

    public CardType ParsedCardType() => ConfigParsing.ParseEnum<CardType>(cardType);
}

/// <summary>One option of a selection reward, from which the player picks one.</summary>
public sealed class SelectionRewardInfo
{
    /// <summary>
    /// Shared by the options of one selection reward: rows with the same id form the list the
    /// player picks from, so it does not identify a single row.
    /// </summary>
    public int id;
    public string? localizeName;
    [ConfigEnum(typeof(Rarity))] public string? rarity;
    [ConfigEnum(typeof(RewardKind))] public string? rewardType;
    public int value;
    public int quantity;

    public Rarity ParsedRarity() => ConfigParsing.ParseEnum<Rarity>(rarity);
    public RewardKind ParsedRewardType() => ConfigParsing.ParseEnum<RewardKind>(rewardType);

    /// <summary>The reward logic of this option, or null for a kind without one.</summary>
    public KV.ES.AbsRewardLogic? CreateReward(ConfigManager config, int flag) =>
        KV.Core.Gameplay.RewardUtils.CreateRewardLogic(ParsedRewardType(), value, quantity, config, flag != 0);
}

/// <summary>The catalogue of randomised reward kinds that other tables and the reward logics name by number.</summary>
public sealed class RewardConfig : IConfig
{
    public Dictionary<string, EquipmentRewardInfo> equipmentInfos = new();
    public Dictionary<string, PotionRewardInfo> potionInfos = new();
    public Dictionary<string, GemRewardInfo> gemInfos = new();
    public Dictionary<string, CardRewardInfo> cardInfos = new();
    public Dictionary<string, SkillShardRewardInfo> skillShardInfos = new();
    public Dictionary<string, SelectionRewardInfo> selectionInfos = new();

    /// <summary>
    /// These indexes are derived from the public sections. A row added to a section later stays
    /// invisible to the Get methods until OnLoaded runs again.
    /// </summary>
    private readonly Dictionary<int, EquipmentRewardInfo> _equipment = new();
    private readonly Dictionary<int, PotionRewardInfo> _potions = new();
    private readonly Dictionary<int, GemRewardInfo> _gems = new();
    private readonly Dictionary<int, CardRewardInfo> _cards = new();
    private readonly Dictionary<int, SkillShardRewardInfo> _skillShards = new();
    /// <summary>
    /// Keyed by the id field of the rows, unlike the other indexes, which use the number in the row
    /// key.
    /// </summary>
    private readonly Dictionary<int, List<SelectionRewardInfo>> _selections = new();

    public void OnLoaded(string text)
    {
        IndexById(equipmentInfos, _equipment);
        IndexById(potionInfos, _potions);
        IndexById(gemInfos, _gems);
        IndexById(cardInfos, _cards);
        IndexById(skillShardInfos, _skillShards);
        // Without this, a second load would append its options to the lists of the first.
        _selections.Clear();
        foreach (var row in selectionInfos.Values)
        {
            // The first option of an id creates the list and stores it in the index, and later
            // ones join it. Keys "a" and "b" that both have id 4 end up in one list of two, in
            // section order.
            if (!_selections.TryGetValue(row.id, out var list)) _selections[row.id] = list = new List<SelectionRewardInfo>();
            list.Add(row);
        }
    }

    /// <summary>
    /// Returns the indexed row itself, not a copy, so changing it affects later lookups. An unknown
    /// number gives null, as in the four methods below.
    /// </summary>
    public EquipmentRewardInfo? GetEquipmentReward(int number) => _equipment.GetValueOrDefault(number);
    public PotionRewardInfo? GetPotionReward(int number) => _potions.GetValueOrDefault(number);
    public GemRewardInfo? GetGemReward(int number) => _gems.GetValueOrDefault(number);
    public CardRewardInfo? GetCardReward(int number) => _cards.GetValueOrDefault(number);
    public SkillShardRewardInfo? GetSkillShardReward(int number) => _skillShards.GetValueOrDefault(number);

    /// <summary>
    /// A known number returns the index's own list, so callers must not add to it or sort it in
    /// place. An unknown number returns a new empty list that is not stored.
    /// </summary>
    public List<SelectionRewardInfo> GetSelectionOptions(int number) =>
        _selections.TryGetValue(number, out var list) ? list : new List<SelectionRewardInfo>();

    /// <summary>
    /// The list is new but the rows are shared. It also contains rows that the index skipped
    /// because an earlier key had the same number.
    /// </summary>
    public List<EquipmentRewardInfo> AllEquipmentRewards() => equipmentInfos.Values.ToList();
    public List<GemRewardInfo> AllGemRewards() => gemInfos.Values.ToList();
    public List<SkillShardRewardInfo> AllSkillShardRewards() => skillShardInfos.Values.ToList();

    // Keyed by the row key read as a number; a key that is no number throws, the first row of a number wins.
    private static void IndexById<T>(Dictionary<string, T> section, Dictionary<int, T> index)
    {
        // Emptied first because TryAdd never overwrites: rows from an earlier load would otherwise
        // win over the new ones.
        index.Clear();
        // Different keys can read as the same number: "7" and "07" both give 7, and only the
        // earlier row is indexed. The id field of the row is not consulted. A number outside the
        // int range throws too, which leaves the index partly filled.
        foreach (var (key, row) in section) index.TryAdd(int.Parse(key, NumberStyles.Integer, CultureInfo.InvariantCulture), row);
    }
}
