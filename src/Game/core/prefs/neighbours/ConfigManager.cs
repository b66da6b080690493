using Kelvaron.Engine;
using KV.Data;

namespace KV.Config;

// Minimal forms of the configuration manager and the tables the shared validators and level helpers read.
// The configuration subsystem replaces them with the full tables.

/// <summary>Holder of the loaded configuration objects, one per class.</summary>
public class ConfigManager
{
    private readonly Dictionary<Type, object> _configs = new();

    public void Add(object config)
    {
        ArgumentNullException.ThrowIfNull(config);
        _configs[config.GetType()] = config;
    }

    public T GetConfig<T>() where T : class => (T)GetConfig(typeof(T));

    public object GetConfig(Type type)
    {
        if (_configs.TryGetValue(type, out var config)) return config;
        Log.Error($"Config of type '{type}' is not existed");
        throw new KeyNotFoundException($"Config of type '{type}' is not existed");
    }

    public GameConfigConstant GameConfigConstant => GetConfig<GameConfigConstant>();
    public GameConstants GameConstants => GameConfigConstant.constant;
    public CharacterLevelConfig CharacterLevelConfig => GetConfig<CharacterLevelConfig>();
    public KeyConfig KeyConfig => GetConfig<KeyConfig>();
}

public class GameConfigConstant
{
    public GameConstants constant { get; set; } = new();
}

public class GameConstants
{
    public string highestAdventureNode { get; set; } = "1_1_Normal";
    public string highestBossModeNode { get; set; } = "1_1_Normal";

    /// <summary>A new node on every call, parsed from its stored text.</summary>
    public MapNodeRef HighestAdventureNode => MapNodeRef.Parse(highestAdventureNode);

    public MapNodeRef HighestBossModeNode => MapNodeRef.Parse(highestBossModeNode);
}

/// <summary>The level tables of the hero groups 1 to 3.</summary>
public class CharacterLevelConfig
{
    public Dictionary<int, int> levelCounts { get; set; } = new();

    /// <summary>The number of levels of the character's group; −1 and not found for any group but 1, 2 and 3.</summary>
    public int LevelCount(CharacterKey character, out bool found)
    {
        found = character.GroupId is >= 1 and <= 3 && levelCounts.ContainsKey(character.GroupId);
        return found ? levelCounts[character.GroupId] : -1;
    }
}

public enum KeyType
{
    Adventure = 0,
    Tower = 1,
    Boss = 2,
    Altar = 3,
}

public class KeyConfigEntry
{
    public KeyType keyType { get; set; }
}

public class KeyPurchaseInfo
{
    public KeyType keyType { get; set; }
}

public class KeyConfig
{
    public Dictionary<string, KeyConfigEntry> keyConfigs { get; set; } = new();
    public List<KeyPurchaseInfo> purchaseInfos { get; set; } = new();

    public KeyConfigEntry? KeyConfigFor(KeyType type) => keyConfigs.Values.FirstOrDefault(e => e.keyType == type);

    public KeyPurchaseInfo? PurchaseInfoFor(KeyType type) => purchaseInfos.FirstOrDefault(e => e.keyType == type);

    /// <summary>The values of the given value names, in order; an unknown name throws.</summary>
    public static List<KeyType> KeyTypesFromNames(IEnumerable<string> names) =>
        names.Select(n => Enum.TryParse<KeyType>(n, ignoreCase: false, out var t) && Enum.IsDefined(t)
            ? t
            : throw new ArgumentException($"'{n}' is not a key type")).ToList();
}
