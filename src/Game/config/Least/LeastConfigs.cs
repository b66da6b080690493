namespace KV.Config;

// Tables whose rows and lookups come with the features that read them. Each reads its file (keys it does
// not know are skipped) and takes part in loading like every other model.

/// <summary>One first name of the random display names.</summary>
public sealed class RandomFirstName(string firstName)
{
    public string firstName { get; } = firstName;
}

/// <summary>
/// The first names a new display name is proposed from: the rows of "firstNames", each with its "firstName",
/// in file order. It reads its own text and never fails the load: a malformed file keeps the names read
/// before the fault and logs it.
/// </summary>
public sealed class RandomDisplayNameConfig : IConfig
{
    private List<RandomFirstName> _firstNames = new();

    public List<RandomFirstName> FirstNames => _firstNames;

    public void OnLoaded(string text)
    {
        _firstNames = new List<RandomFirstName>();
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(text);
            foreach (var row in document.RootElement.GetProperty("firstNames").EnumerateObject())
                _firstNames.Add(new RandomFirstName(row.Value.GetProperty("firstName").GetString() ?? string.Empty));
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Kelvaron.Engine.Log.Error("parse random name config error: " + e.Message);
        }
    }
}

/// <summary>For each key type: how many keys the player can hold, how they refill, and how packs are sold.</summary>
public sealed class KeyConfig : IConfig
{
    public Dictionary<string, KeyInfo> keys = new();
    public Dictionary<string, KeyPurchaseInfo> purchaseInfos = new();

    public void OnLoaded(string text)
    {
        foreach (var (key, row) in keys)
        {
            if (row.max == KeyInfo.Absent || row.intervalInSeconds == KeyInfo.Absent)
            {
                throw new FormatException($"Key info '{key}' needs both \"max\" and \"intervalInSeconds\"");
            }
        }
    }

    /// <summary>The first "keys" row of the type, in file order, or null.</summary>
    public KeyInfo? GetKeyInfo(KeyType type) => keys.Values.FirstOrDefault(e => e.ParsedKeyType() == type);

    /// <summary>The first "purchaseInfos" row of the type, in file order, or null.</summary>
    public KeyPurchaseInfo? GetPurchaseInfo(KeyType type) => purchaseInfos.Values.FirstOrDefault(e => e.ParsedKeyType() == type);
}

public sealed class KeyInfo
{
    // "max" and "intervalInSeconds" have no default; the table refuses a row without them.
    internal const int Absent = int.MinValue;

    [ConfigEnum(typeof(KeyType))] public string? keyType;
    public int max = Absent;
    public int intervalInSeconds = Absent;
    public bool enableDailyMode;

    public KeyType ParsedKeyType() => ConfigParsing.ParseEnum<KeyType>(keyType);
}

public sealed class KeyPurchaseInfo
{
    [ConfigEnum(typeof(KeyType))] public string? keyType;
    public int maxPurchasePerDay;
    public int packPrice;
    public int packValue;

    public KeyType ParsedKeyType() => ConfigParsing.ParseEnum<KeyType>(keyType);
}

/// <summary>Each potion kind's slot and the size of its effect, in configuration order.</summary>
public sealed class ConsumableItemConfig : IConfig
{
    /// <summary>The feature's constants; only the row "1" is read.</summary>
    public Dictionary<string, ConsumableConstantRow> constant = new();

    /// <summary>The consumables' skills, keyed by the kind's name.</summary>
    public Dictionary<string, ConsumableSkillRow> skills = new();

    /// <summary>What each kind does in a fight.</summary>
    public List<ConsumableItemEntry> potions = new();

    private readonly Dictionary<PotionSlot, List<PotionType>> _kindsBySlot = new();
    private readonly Dictionary<PotionType, PotionSlot> _slotByKind = new();

    public void OnLoaded(string text)
    {
        foreach (var row in skills.Values)
        {
            if (!row.ParseKind() || row.SkillCategory != SkillCategory.Undefined) continue;
            // The category name and its number, split where letters and digits meet ("ConsumableItem12": ConsumableItem, 12).
            var parts = KV.Skills.Utilities.TextUtils.SplitDigitsAndLetters(row.category ?? string.Empty);
            if (parts.Length < 2 || !Enum.TryParse<SkillCategory>(parts[0], out var category) || !int.TryParse(parts[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var number))
                throw new FormatException("Consumable skill category cannot be parsed: '" + row.category + "'");
            if (category == SkillCategory.Undefined) throw new FormatException("Incorrect skill name or cannot parse skill category");
            row.SkillCategory = category;
            row.CategoryNumber = number;
        }
        _kindsBySlot.Clear();
        _slotByKind.Clear();
        foreach (var row in skills.Values)
        {
            var slot = row.GetSlot();
            if (!_kindsBySlot.TryGetValue(slot, out var list)) _kindsBySlot[slot] = list = new List<PotionType>();
            list.Add(row.Kind);
            _slotByKind.TryAdd(row.Kind, slot);
        }
    }

    /// <summary>The constant row "1"; a table without it is a fault.</summary>
    public ConsumableConstantRow GetConstant() => constant["1"];

    public ConsumableSkillRow? GetItem(PotionType kind) => skills.GetValueOrDefault(kind.ToString());

    /// <summary>The first row whose skill category, number and level are the skill's.</summary>
    public ConsumableSkillRow? FindItem(SkillId skill) =>
        skills.Values.FirstOrDefault(r => r.SkillCategory == skill.Category && r.CategoryNumber == skill.Index && r.level == skill.Level);

    /// <summary>The slot of the kind's first row; Slot1 for a kind without one.</summary>
    public PotionSlot GetSlotOf(PotionType kind) => _slotByKind.TryGetValue(kind, out var slot) ? slot : PotionSlot.Slot1;

    public List<PotionType> GetKindsOfSlot(PotionSlot slot) => _kindsBySlot.TryGetValue(slot, out var list) ? list : new List<PotionType>();

    /// <summary>The kind's first entry, or null.</summary>
    public ConsumableItemEntry? Find(PotionType type) => potions.FirstOrDefault(p => p.ParsedType() == type);
}

/// <summary>The consumables' constants: their rarity and the hero levels at which the two slots open.</summary>
public sealed class ConsumableConstantRow
{
    public string consumableItemRarity = nameof(Rarity.Magic);
    public int slot1UnlockLevel;
    public int slot2UnlockLevel;

    public Rarity GetRarity() => ConfigParsing.ParseEnum<Rarity>(consumableItemRarity);

    /// <summary>The first slot's level for 0, the second's for any other slot.</summary>
    public int GetUnlockLevel(int slot) => slot == 0 ? slot1UnlockLevel : slot2UnlockLevel;
}

/// <summary>A consumable's skill: its category text (a category name and a number), level, slot and kind.</summary>
public sealed class ConsumableSkillRow
{
    public string category = string.Empty;
    public int level;
    public string slot = nameof(PotionSlot.Slot1);
    public string type = string.Empty;

    [Kelvaron.Engine.Json.JsonIgnoreMember] public PotionType Kind { get; private set; }
    [Kelvaron.Engine.Json.JsonIgnoreMember] public SkillCategory SkillCategory { get; internal set; } = SkillCategory.Undefined;
    [Kelvaron.Engine.Json.JsonIgnoreMember] public int CategoryNumber { get; internal set; }

    /// <summary>Parses the kind; a name that is no kind is logged and leaves the first kind.</summary>
    internal bool ParseKind()
    {
        if (Enum.TryParse<PotionType>(type, out var kind) && Enum.IsDefined(kind))
        {
            Kind = kind;
            return true;
        }
        Kelvaron.Engine.Log.Error("Cannot parse consumable kind '" + type + "'");
        Kind = default;
        return false;
    }

    public int GetLevel() => level;
    public PotionType GetKind() => Kind;
    public SkillCategory GetSkillCategory() => SkillCategory;

    public PotionSlot GetSlot()
    {
        if (Enum.TryParse<PotionSlot>(slot, out var parsed) && Enum.IsDefined(parsed)) return parsed;
        Kelvaron.Engine.Log.Error("Cannot parse consumable slot '" + slot + "'");
        return PotionSlot.Slot1;
    }
}

/// <summary>One potion kind: the slot it goes into and its effect (a share of the hero's most health for a healing kind).</summary>
public sealed class ConsumableItemEntry
{
    public string type = string.Empty;
    public string slot = nameof(PotionSlot.Slot1);

    public PotionType? ParsedType() => Enum.TryParse<PotionType>(type, out var t) ? t : null;

    public PotionSlot ParsedSlot() => Enum.TryParse<PotionSlot>(slot, out var s) ? s : PotionSlot.Slot1;
}

/// <summary>The days of the login calendar: one row per day, listed by day number once loaded.</summary>
public sealed class DailyLoginConfig : IConfig
{
    public Dictionary<string, DailyLoginDay> days = new();

    private readonly List<DailyLoginDay> _days = new();

    public void OnLoaded(string text)
    {
        _days.Clear();
        _days.AddRange(days.Values.OrderBy(d => d.day));
    }

    /// <summary>The days by number, as a new list each call.</summary>
    public List<DailyLoginDay> GetDays() => [.. _days];
}

/// <summary>One calendar day: its number (1 to 7) and the reward it gives.</summary>
public sealed class DailyLoginDay
{
    public int day;
    [ConfigEnum(typeof(RewardKind))] public string? rewardType;
    public int value;
    public int quantity;

    public int GetDay() => day;

    public RewardKind GetRewardKind() => ConfigParsing.ParseEnum<RewardKind>(rewardType);

}


