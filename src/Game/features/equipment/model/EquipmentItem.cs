using KV.Events;

namespace KV.Feature.E;

/// <summary>
/// One random extra stat of an item: its type, the value rolled when it was gained and how often a level
/// milestone has upgraded it.
/// </summary>
public sealed class EquipmentSubStat
{
    [JsonMember, JsonEnumAsNumber] private StatType statType;
    [JsonMember] private float value;
    [JsonMember] private int level;

    public EquipmentSubStat() { }

    public EquipmentSubStat(StatType statType, float value)
    {
        this.statType = statType;
        this.value = value;
    }

    [JsonIgnoreMember] public StatType StatType => statType;

    /// <summary>The rolled value as drawn (positive or negative).</summary>
    [JsonIgnoreMember] public float RolledValue => value;

    /// <summary>
    /// The roll that the value formula adds to the rarity's value. The roll is a variation around that value in
    /// both directions, so it counts as rolled: a positive roll raises the stat, a negative one lowers it.
    /// </summary>
    [JsonIgnoreMember] public float Value => value;

    [JsonIgnoreMember] public int Level => level;

    public void IncreaseSubStatLevel() => level++;
}

/// <summary>What an item is: slot, rarity, design id, grade, main-stat roll and sub stats.</summary>
public sealed class EquipmentConfigId
{
    [JsonMember, JsonEnumAsNumber] private EquipmentSlot slot = EquipmentSlot.Weapon;
    [JsonMember, JsonEnumAsNumber] private Rarity rarity = Rarity.Empty;
    [JsonMember] private int id = 1;
    [JsonMember] private List<EquipmentSubStat> subStats = new();
    [JsonMember] private float mainStatRoll;
    [JsonMember, JsonEnumAsNumber] private EquipmentGrade grade = EquipmentGrade.One;

    public EquipmentConfigId() { }

    /// <summary>Keeps the given sub-stat list itself, not a copy.</summary>
    public EquipmentConfigId(EquipmentSlot slot, Rarity rarity, EquipmentGrade grade, int id, float mainStatRoll, List<EquipmentSubStat> subStats)
    {
        this.slot = slot;
        this.rarity = rarity;
        this.grade = grade;
        this.id = id;
        this.mainStatRoll = mainStatRoll;
        this.subStats = subStats ?? new List<EquipmentSubStat>();
    }

    [JsonIgnoreMember] public EquipmentSlot Slot => slot;
    [JsonIgnoreMember] public Rarity Rarity => rarity;
    [JsonIgnoreMember] public int Id => id;
    [JsonIgnoreMember] public EquipmentGrade Grade => grade;
    [JsonIgnoreMember] public float MainStatRoll => mainStatRoll;
    [JsonIgnoreMember] public List<EquipmentSubStat> SubStats => subStats;

    public void SetGrade(EquipmentGrade value) => grade = value;
    public void SetSlot(EquipmentSlot value) => slot = value;
    public void SetId(int value) => id = value;

    public EquipmentConfigId SetRarity(Rarity value)
    {
        rarity = value;
        return this;
    }

    public void AddSubStats(IEnumerable<EquipmentSubStat> stats) => subStats.AddRange(stats);

    /// <summary>A new definition with the same fields and the same sub-stat list object (shared, not copied).</summary>
    public EquipmentConfigId Copy() => new(slot, rarity, grade, id, mainStatRoll, subStats);

    public override string ToString() => JsonMapper.Default.Serialize(this, pretty: false, typeHints: false);
}

/// <summary>One owned item: its number in the inventory, what it is and its level. Collect id −1: not owned.</summary>
public sealed class EquipmentCollectData : ICollectable
{
    [JsonMember] public int collectId = -1;
    [JsonMember] private EquipmentConfigId equipmentConfigId = new();
    [JsonMember] private int level;

    public EquipmentCollectData() { }

    public EquipmentCollectData(EquipmentConfigId definition, int collectId)
    {
        equipmentConfigId = definition;
        this.collectId = collectId;
    }

    /// <summary>The setter exists for readers of the collectable interface and changes nothing.</summary>
    [JsonIgnoreMember]
    public int CollectId
    {
        get => collectId;
        set { _ = value; }
    }

    [JsonIgnoreMember]
    public CollectType CollectType
    {
        get => CollectType.Equipment;
        set { _ = value; }
    }

    [JsonIgnoreMember] public EquipmentConfigId EquipmentConfigId => equipmentConfigId;
    [JsonIgnoreMember] public int Level => level;

    public void SetLevel(int value) => level = value;
    public void IncreaseLevel() => level++;
}

/// <summary>Whether an item's stat is shown as a percentage.</summary>
public static class StatTypeUtils
{
    public static bool IsPercentStat(StatType type) =>
        type == StatType.DmgReduction || type.ToString().Contains("Scale", StringComparison.Ordinal);
}

/// <summary>Slot and tab conversions of the equipment screens.</summary>
public static class EquipmentTabUtils
{
    public static EquipmentTab SlotToTab(EquipmentSlot slot) => (int)slot is >= 1 and <= 5 ? (EquipmentTab)(int)slot : EquipmentTab.Weapon;

    public static EquipmentSlot TabToSlot(EquipmentTab tab) => (int)tab is >= 1 and <= 5 ? (EquipmentSlot)(int)tab : EquipmentSlot.Weapon;

    public static string GetTabIconName(EquipmentTab tab) => "icon_" + LowerFirst(tab.ToString()) + "Tab";

    public static string LowerFirst(string text) =>
        text.Length == 0 || char.IsLower(text[0]) ? text : char.ToLowerInvariant(text[0]) + text[1..];
}

/// <summary>Grades are written I, II and III.</summary>
public static class GradeNumerals
{
    public static string Of(EquipmentGrade grade) => grade switch
    {
        EquipmentGrade.One => "I",
        EquipmentGrade.Two => "II",
        EquipmentGrade.Three => "III",
        _ => ((int)grade).ToString(CultureInfo.InvariantCulture),
    };
}

public enum EquipmentCategory
{
    Undefined = 0,
    Weapon = 1,
    Armor = 2,
    Accessory = 3,
}

public enum EquipmentTab
{
    Weapon = 0,
    Helm = 1,
    Chest = 2,
    Pant = 3,
    Ring = 4,
    Amulet = 5,
    Set = 6,
}

public enum EquipmentSubTab
{
    All = 0,
    Weapon = 1,
    Pant = 2,
    Helm = 3,
    Chest = 4,
    Ring = 5,
    Amulet = 6,
}

public enum SetElementFilter
{
    All = 0,
    Fire = 1,
    Lightning = 2,
    Ice = 3,
    Poison = 4,
    Physic = 5,
}

public enum RarityFilter
{
    All = 0,
    Common = 1,
    Uncommon = 2,
    Magic = 3,
    Rare = 4,
    Legendary = 5,
    Mythic = 6,
    Ultimate = 7,
}

/// <summary>How the equipment information popup is opened (which layout and buttons).</summary>
public enum EquipmentInfoMode
{
    CharacterEquip = 0,
    Info = 1,
    InfoAfterCraft = 2,
    LimitBreak = 3,
    InfoAfterBreak = 4,
    InfoAfterEvolve = 5,
    Purchase = 6,
    InfoAfterLevelUp = 7,
    InfoAfterObtainedInDungeon = 8,
    Preview = 9,
}

/// <summary>The group of a slot.</summary>
public enum EquipmentGroup
{
    Weapon = 0,
    Armor = 1,
    Accessory = 2,
    Costume = 3,
}

public static class EquipmentSlots
{
    /// <summary>Weapon → Weapon; Helm, Chest, Pant → Armor; Ring, Amulet → Accessory; anything else Undefined.</summary>
    public static EquipmentCategory Category(EquipmentSlot slot) => slot switch
    {
        EquipmentSlot.Weapon => EquipmentCategory.Weapon,
        EquipmentSlot.Helm or EquipmentSlot.Chest or EquipmentSlot.Pant => EquipmentCategory.Armor,
        EquipmentSlot.Ring or EquipmentSlot.Amulet => EquipmentCategory.Accessory,
        _ => EquipmentCategory.Undefined,
    };

    public static EquipmentGroup Group(EquipmentSlot slot) => slot switch
    {
        EquipmentSlot.Weapon => EquipmentGroup.Weapon,
        EquipmentSlot.Helm or EquipmentSlot.Chest or EquipmentSlot.Pant => EquipmentGroup.Armor,
        EquipmentSlot.Ring or EquipmentSlot.Amulet => EquipmentGroup.Accessory,
        _ => throw new ArgumentOutOfRangeException(nameof(slot), "Unfinifed " + slot),
    };

    /// <summary>The six slots in enum order.</summary>
    public static readonly EquipmentSlot[] All =
        [EquipmentSlot.Weapon, EquipmentSlot.Helm, EquipmentSlot.Chest, EquipmentSlot.Pant, EquipmentSlot.Ring, EquipmentSlot.Amulet];
}
