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

/// <summary>
/// Whether a feature is unlocked for the player: its record in the feature table is switched on and either needs
/// no stage or names a stage the player has cleared.
/// </summary>
public static class FeatureUnlock
{
    [ThreadStatic] private static Func<MainCharacterData?, DungeonId, bool>? _cleared;

    /// <summary>Whether the player has cleared a stage: the node records of the stage's mode answer it (tests may replace it).</summary>
    public static Func<MainCharacterData?, DungeonId, bool> Cleared
    {
        get => _cleared ?? ((player, dungeon) => KV.Feature.WM.WorldMapUtils.IsCleared(dungeon, player));
        set => _cleared = value;
    }

    /// <summary>The feature's record in the configuration's feature table, or null (also without a table).</summary>
    public static FeatureUnlockInfo? FindFeature(FeatureId feature, ConfigManager? config) =>
        config is not null && config.TryGet<FeatureUnlockConfig>(out var table) ? table.FindFeature(feature) : null;

    public static bool IsUnlocked(FeatureId feature, MainCharacterData? player, ConfigManager? config) =>
        IsEntryUnlocked(FindFeature(feature, config), player);

    public static bool IsEntryUnlocked(FeatureUnlockInfo? entry, MainCharacterData? player)
    {
        if (entry is null || !entry.enable) return false;
        if (entry.dungeonRequire is null or DungeonId.NULL) return true;
        return Cleared(player, new DungeonId(entry.dungeonRequire));
    }
}

/// <summary>Display names of dungeons: the full title shown on info and result popups.</summary>
public static class DungeonNames
{
    public static string NameOf(DungeonId dungeon) => KV.Feature.WM.WorldMapUtils.DungeonTitle(dungeon);
}
