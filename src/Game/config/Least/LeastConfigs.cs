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
    public List<ConsumableItemEntry> potions = new();

    public void OnLoaded(string text)
    {
    }

    /// <summary>The kind's first entry, or null.</summary>
    public ConsumableItemEntry? Find(PotionType type) => potions.FirstOrDefault(p => p.ParsedType() == type);
}

/// <summary>One potion kind: the slot it goes into and its effect (a share of the hero's most health for a healing kind).</summary>
public sealed class ConsumableItemEntry
{
    public string type = string.Empty;
    public string slot = nameof(UniversalSlot.Slot1);
    public double effect;

    public PotionType? ParsedType() => Enum.TryParse<PotionType>(type, out var t) ? t : null;

    public UniversalSlot ParsedSlot() => Enum.TryParse<UniversalSlot>(slot, out var s) ? s : UniversalSlot.Slot1;
}

/// <summary>The seven days of the login calendar, in order.</summary>
public sealed class DailyLoginConfig : IConfig
{
    public List<DailyLoginDay> days = new();

    public void OnLoaded(string text)
    {
    }
}

/// <summary>One calendar day: its number (1 to 7) and the reward it gives.</summary>
public sealed class DailyLoginDay
{
    public int day;
    [ConfigEnum(typeof(RewardType))] public string? rewardType;
    public int value;
    public int quantity;

    public RewardType GetRewardType() => ConfigParsing.ParseEnum<RewardType>(rewardType);
}

public sealed class VideoShopConfig : IConfig
{
    public void OnLoaded(string text)
    {
    }
}

