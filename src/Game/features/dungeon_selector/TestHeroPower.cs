using System.Globalization;
using Kelvaron.Engine;
using KV.Config;
using KV.Core.Gameplay;
using KV.Feature.E;

namespace KV.Feature.DS;

/// <summary>
/// The test hero of a given power: the road of levels and gear a player walks, from level 1 with nothing worn to
/// the top level in the best gear, and the first step on it whose power reaches the power asked for. At each level
/// the hero wears one item per slot of the rarity that level's stretch of the road drops, raised to the hero's level.
/// </summary>
public static class TestHeroPower
{
    /// <summary>The rarity a player wears at <paramref name="level"/> of <paramref name="maxLevel"/>: common, magic, epic by thirds.</summary>
    public static Rarity GearAt(int level, int maxLevel) =>
        level <= maxLevel / 3 ? Rarity.Common : level <= 2 * maxLevel / 3 ? Rarity.Magic : Rarity.Epic;

    /// <summary>
    /// Sets <paramref name="loadout"/>'s level and gear to the first step of the road whose power is at least
    /// <paramref name="power"/> (the top step when none reaches it) and returns that step's level and power.
    /// </summary>
    public static (int Level, Rarity Gear, int Power) Fit(TestLoadout loadout, int power, ConfigManager config)
    {
        ArgumentNullException.ThrowIfNull(loadout);
        ArgumentNullException.ThrowIfNull(config);
        var hero = new CharacterId(loadout.groupId, loadout.subId);
        var max = Math.Max(1, KV.Core.Prefs.LevelUtils.MaxLevel(config, hero));
        (int Level, Rarity Gear, int Power) reached = (1, Rarity.Common, 0);
        for (var level = 1; level <= max; level++)
        {
            var gear = GearAt(level, max);
            Dress(loadout, level, gear, config);
            reached = (level, gear, PowerRating.RatePlayer(loadout.BuildPlayerData(config), config));
            if (reached.Power >= power) return reached;
        }
        return reached;
    }

    /// <summary>The loadout at <paramref name="level"/>, one item of <paramref name="rarity"/> per slot at the same level (or its cap).</summary>
    public static void Dress(TestLoadout loadout, int level, Rarity rarity, ConfigManager config)
    {
        loadout.level = level;
        var id = 1;
        foreach (var slot in TestLoadout.EquipmentSlotOrder)
        {
            var definition = new EquipmentConfigId(slot, rarity, EquipmentGrade.One, 1, 0.5f, new List<EquipmentSubStat>());
            var item = new EquipmentCollectData(definition, id++);
            item.SetLevel(Math.Min(level, EquipmentUtilities.GetMaxLevel(rarity, EquipmentGrade.One, config)));
            loadout.SetEquipment(item);
        }
    }

    /// <summary>
    /// "recommended" (<paramref name="power"/> null: the node's own recommended power) or a whole number of at least 1;
    /// anything else is refused.
    /// </summary>
    public static bool TryParse(string? text, out int? power)
    {
        power = null;
        if (string.Equals(text, Recommended, StringComparison.Ordinal)) return true;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 1) return false;
        power = n;
        return true;
    }

    public const string Recommended = "recommended";

    /// <summary>The power asked for a fight of <paramref name="dungeon"/>: the number, or the node's recommended power.</summary>
    public static int Target(int? asked, DungeonId dungeon, ConfigManager config) =>
        asked ?? config.Get<DungeonConfig>().FindNode(dungeon)?.power ?? 0;

    public static void Report(DungeonId dungeon, int target, (int Level, Rarity Gear, int Power) fitted) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Test hero for {0}: power {1} asked, level {2} in {3} gear gives power {4}",
            dungeon.Text, target, fitted.Level, fitted.Gear, fitted.Power));
}
