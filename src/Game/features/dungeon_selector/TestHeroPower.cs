using KV.Core.Gameplay;
using KV.Feature.E;

namespace KV.Feature.DS;

/// <summary>
/// The test hero of a given power: the road of levels and gear a player walks, from level 1 with nothing worn to
/// the top level in the best gear, and the first step on it whose power reaches the power asked for. At level 1 the
/// hero puts on its common pieces one slot at a time; at each later level it wears one item per slot of the rarity
/// that level's stretch of the road drops, raised to the hero's level; where the rarity rises the new pieces come one
/// slot at a time, so the road climbs in small steps and a power asked for meets a hero near it.
/// </summary>
public static class TestHeroPower
{
    /// <summary>The rarity a player wears at <paramref name="level"/> of <paramref name="maxLevel"/>: common, magic, epic by thirds.</summary>
    public static Rarity GearAt(int level, int maxLevel) =>
        level <= maxLevel / 3 ? Rarity.Common : level <= 2 * maxLevel / 3 ? Rarity.Magic : Rarity.Epic;

    /// <summary>One step of the road: the level, the rarity of the newest pieces and how many slots wear it (the rest the rarity before, or nothing).</summary>
    public readonly record struct Step(int Level, Rarity Gear, int Pieces, Rarity? Rest);

    /// <summary>The road's steps from the weakest (level 1, nothing worn) to the strongest, for a hero of <paramref name="maxLevel"/> levels.</summary>
    public static IEnumerable<Step> Road(int maxLevel)
    {
        var slots = TestLoadout.EquipmentSlotOrder.Length;
        var first = GearAt(1, maxLevel);
        for (var pieces = 0; pieces <= slots; pieces++) yield return new Step(1, first, pieces, null);
        for (var level = 2; level <= maxLevel; level++)
        {
            var gear = GearAt(level, maxLevel);
            var before = GearAt(level - 1, maxLevel);
            if (gear != before)
            {
                for (var pieces = 1; pieces < slots; pieces++) yield return new Step(level, gear, pieces, before);
            }
            yield return new Step(level, gear, slots, null);
        }
    }

    /// <summary>
    /// Sets <paramref name="loadout"/>'s level and gear to the first step of the road whose power is at least
    /// <paramref name="power"/> (the top step when none reaches it) and returns that step's level, newest rarity and power.
    /// </summary>
    public static (int Level, Rarity Gear, int Power) Fit(TestLoadout loadout, int power, ConfigManager config)
    {
        ArgumentNullException.ThrowIfNull(loadout);
        ArgumentNullException.ThrowIfNull(config);
        var hero = new CharacterId(loadout.groupId, loadout.subId);
        var max = Math.Max(1, KV.Core.Prefs.LevelUtils.MaxLevel(config, hero));
        (int Level, Rarity Gear, int Power) reached = (1, Rarity.Common, 0);
        foreach (var step in Road(max))
        {
            Dress(loadout, step, config);
            reached = (step.Level, step.Gear, PowerRating.RatePlayer(loadout.BuildPlayerData(config), config));
            if (reached.Power >= power) return reached;
        }
        return reached;
    }

    /// <summary>The loadout at the step's level: its first slots in the step's rarity, the others in the rarity before or empty.</summary>
    public static void Dress(TestLoadout loadout, Step step, ConfigManager config)
    {
        ArgumentNullException.ThrowIfNull(loadout);
        loadout.level = step.Level;
        var id = 1;
        for (var i = 0; i < TestLoadout.EquipmentSlotOrder.Length; i++)
        {
            var slot = TestLoadout.EquipmentSlotOrder[i];
            Rarity? rarity = i < step.Pieces ? step.Gear : step.Rest;
            if (rarity is not { } worn)
            {
                loadout.ClearEquipment(slot);
                continue;
            }
            var definition = new EquipmentConfigId(slot, worn, EquipmentGrade.One, 1, 0.5f, new List<EquipmentSubStat>());
            var item = new EquipmentCollectData(definition, id++);
            item.SetLevel(Math.Min(step.Level, EquipmentUtilities.GetMaxLevel(worn, EquipmentGrade.One, config)));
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
