using System.Globalization;
using KV.Config;
using KV.Core.Text;
using KV.ES;

namespace KV.Flow;

/// <summary>The game's features.</summary>
public enum FeatureId
{
    ShopCard = 0, Quest = 1, Craft = 2, HardHellMode = 3, BossMode = 4, RecycleEquipment = 5, CharacterSelection = 6,
    Character2 = 7, Mastery = 8, TowerMode = 9, BossModeDailyTask = 10, Workshop = 11, AltarOfDarkness = 12,
    Character1 = 13, ShopIAP = 14, ChallengeMap = 15, Bulletin = 16, Subscription = 17, BattlePass = 18,
}

/// <summary>One feature's unlock rule.</summary>
public sealed class FeatureUnlockEntry
{
    public bool enable;
    public string dungeonRequire = DungeonId.NULL;
    public bool enableNotify;
    public string featureName = string.Empty;
    public int height;
    public string icon = string.Empty;
    public string localizeFeatureName = string.Empty;
}

/// <summary>
/// The unlock rule of the features, in the least form the feature buttons need: the rules and the player's cleared
/// dungeons are supplied by the caller until the gameplay flow reads them from the configuration and the save.
/// </summary>
public static class FeatureUnlock
{
    [ThreadStatic] private static Dictionary<FeatureId, FeatureUnlockEntry>? _entries;
    [ThreadStatic] private static Func<DungeonId, bool>? _cleared;

    /// <summary>Set the rule of a feature.</summary>
    public static void SetEntry(FeatureId feature, FeatureUnlockEntry entry) => (_entries ??= new())[feature] = entry;

    /// <summary>Whether a dungeon counts as cleared for the player.</summary>
    public static Func<DungeonId, bool> Cleared
    {
        get => _cleared ?? (static _ => false);
        set => _cleared = value;
    }

    public static FeatureUnlockEntry? FindFeature(FeatureId feature) =>
        _entries is not null && _entries.TryGetValue(feature, out var e) ? e : null;

    public static bool IsUnlocked(FeatureId feature, MainCharacterData? player, ConfigManager? config)
    {
        var entry = FindFeature(feature);
        if (entry is null || !entry.enable) return false;
        if (entry.dungeonRequire == DungeonId.NULL) return true;
        return Cleared(new DungeonId(entry.dungeonRequire));
    }
}

/// <summary>Display names of dungeons.</summary>
public static class DungeonNames
{
    public static string NameOf(DungeonId dungeon) =>
        string.Format(CultureInfo.InvariantCulture, LocalizedTerms.Resolve("ADVENTURE_MAP_NAME_FORMAT"),
            dungeon.Map.ToString(CultureInfo.InvariantCulture) + "-" + dungeon.Node.ToString(CultureInfo.InvariantCulture))
        + " " + dungeon.Difficulty;
}
