using KV.Flow;

namespace KV.Feature.WM;

/// <summary>
/// The registry of mode logics (each mode owns a range of maps), the rules of side nodes, the names dungeons are
/// shown under, and the progress operations the result screens call after a fight.
/// </summary>
public static class WorldMapUtils
{
    public const int AdventureNodesPerMap = DungeonIdUtils.MaxAdventureNodes;
    public const int BossNodesPerDifficulty = 6;
    public const int AltarNodes = 40;
    public const int TowerNodes = 20;
    public const int SideNodeBase = DungeonIdUtils.BonusNodeIdBase;

    // ---- registry ----

    /// <summary>New mode logics in registry order; the prologue comes before the campaign.</summary>
    public static List<ModeLogic> GetAllModeLogics() =>
    [
        new PrologueModeLogic(),
        new AdventureModeLogic(),
        new BossModeLogic(),
        new global::Tower.TowerModeLogic(),
        new global::AltarOfDarkness.AltarOfDarknessModeLogic(),
        new KV.Feature.SM.SecretMissionModeLogic(),
        new CharacterTrialModeLogic(),
    ];

    /// <summary>The mode logic whose maps hold <paramref name="map"/>, when one does.</summary>
    public static bool TryGetModeLogicByMap(int map, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ModeLogic? found)
    {
        foreach (var logic in GetAllModeLogics())
        {
            if (logic.GetLowestMapId() <= map && map <= logic.GetHighestMapId())
            {
                found = logic;
                return true;
            }
        }
        found = null;
        return false;
    }

    public static ModeLogic GetModeLogicByMap(int map) => TryGetModeLogicByMap(map, out var logic)
        ? logic
        : throw new InvalidOperationException("Not found mode logic for map " + map.ToString(CultureInfo.InvariantCulture));

    public static ModeLogic? GetModeLogicByMode(DungeonMode mode) => GetAllModeLogics().FirstOrDefault(l => l.GetDungeonMode() == mode);

    public static ModeLogic GetModeLogic(DungeonId dungeon) => GetModeLogicByMap(dungeon.Map);

    public static DungeonMode ModeOf(DungeonId dungeon) => GetModeLogic(dungeon).GetDungeonMode();

    // ---- side nodes ----

    public static bool IsSideNodeId(int node) => node >= SideNodeBase;

    public static bool IsSideNode(DungeonId dungeon) => IsSideNodeId(dungeon.Node);

    /// <summary>A side node's parent: 301 hangs on main node 3, 302 on 301.</summary>
    public static int ParentNodeId(int node)
    {
        if (node < SideNodeBase) return node;
        return node % 100 < 2 ? node / 100 : node - 1;
    }

    public static DungeonId? ParentNode(DungeonId dungeon) =>
        IsSideNode(dungeon) ? new DungeonId(dungeon.Map, ParentNodeId(dungeon.Node), dungeon.Difficulty) : null;

    /// <summary>A node's label: a main node's number; side nodes 301, 302, 303 are "3A", "3B", "3C".</summary>
    public static string SideNodeLabel(int node)
    {
        if (!IsSideNodeId(node)) return node.ToString(CultureInfo.InvariantCulture);
        int p = ParentNodeId(node);
        char letter = 'A';
        for (int steps = 0; IsSideNodeId(p) && steps < 20; steps++)
        {
            p = ParentNodeId(p);
            letter++;
        }
        return string.Create(CultureInfo.InvariantCulture, $"{ParentNodeId(p)}{letter}");
    }

    public static DungeonId DungeonFromNode(DungeonConfig.Node entry) => new(entry.mapId, entry.nodeId, entry.GetDifficulty());

    public static List<DungeonId> ListBossModeNodes(ConfigManager config, Difficulty difficulty)
    {
        var ids = new List<DungeonId>();
        foreach (var entry in config.Get<DungeonConfig>().dungeons.Values)
        {
            if (entry.nodeId == 0 || !DungeonModes.TryOf(entry.mapId, out var mode) || mode != DungeonMode.BossMode) continue;
            if (entry.GetDifficulty() == difficulty) ids.Add(DungeonFromNode(entry));
        }
        return ids;
    }

    // ---- names ----

    public static string NodeLabel(DungeonId dungeon) => DungeonIdUtils.GetNodeLabel(dungeon);

    public static string DungeonTitle(DungeonId dungeon)
    {
        var inv = CultureInfo.InvariantCulture;
        string node = dungeon.Node.ToString(inv);
        return ModeOf(dungeon) switch
        {
            DungeonMode.BossMode => Format("BOSS_MAP_NAME_FORMAT", node) + " " + DifficultyName(dungeon.Difficulty),
            DungeonMode.TowerMode => Format("TOWER_MAP_NAME_FORMAT", node),
            DungeonMode.AltarOfDarkness => Format("ALTAR_MAP_NAME_FORMAT", node),
            DungeonMode.SecretMission => LocalizedTerms.Resolve("SM_INTRO_TITLE_" + node),
            _ => Format("ADVENTURE_MAP_NAME_FORMAT", dungeon.Map.ToString(inv) + "-" + SideNodeLabel(dungeon.Node)) + " " + DifficultyName(dungeon.Difficulty),
        };
    }

    public static string DifficultyName(Difficulty difficulty) => LocalizedTerms.Resolve(DifficultyNames.Of(difficulty).ToUpperInvariant());

    public static string MapName(int map) => LocalizedTerms.Resolve("MAP_" + map.ToString(CultureInfo.InvariantCulture) + "_NAME");

    public static string MapNameOf(DungeonId dungeon) => MapName(dungeon.Map);

    private static string Format(string key, string value) => string.Format(CultureInfo.InvariantCulture, LocalizedTerms.Resolve(key), value);

    // ---- progress ----

    /// <summary>Records the stars of a won fight through the dungeon's mode; returns the node the clear opened, or none.</summary>
    public static DungeonId? UpdateProgress(DungeonId dungeon, int stars, MainCharacterData player, ConfigManager config)
    {
        GetModeLogic(dungeon).UpdateNodeProgress(dungeon, player, config, stars, out var unlocked);
        return unlocked;
    }

    public static DungeonId? NextUnlockable(DungeonId dungeon, MainCharacterData player, ConfigManager config) =>
        GetModeLogic(dungeon).GetNextDungeonCanUnlock(dungeon, player, config, out var next) ? next : null;

    /// <summary>The side node a clear of an adventure node opens: (map, node × 100 + 1) when the node table has it.</summary>
    public static DungeonId? SideNodeUnlockedBy(DungeonId dungeon, ConfigManager config)
    {
        if (ModeOf(dungeon) != DungeonMode.Adventure) return null;
        var side = new DungeonId(dungeon.Map, dungeon.Node * 100 + 1, dungeon.Difficulty);
        return config.Get<DungeonConfig>().FindNode(side) is null ? null : side;
    }

    /// <summary>Raises the record to the stars won (1 to 3); the status never goes down.</summary>
    public static void ApplyStars(NodeProgress record, int stars)
    {
        var s = stars is >= 1 and <= 3 ? (NodeStatus)stars : NodeStatus.Lock;
        if (record.Status < s) record.SetStatus(s);
    }

    public static NodeProgress GetProgress(DungeonId dungeon, MainCharacterData player) => GetModeLogic(dungeon).GetNodeProgress(dungeon, player);

    public static bool IsUnlocked(DungeonId dungeon, MainCharacterData player) => GetProgress(dungeon, player).Status >= NodeStatus.Unlocked;

    /// <summary>
    /// Whether the player has cleared the dungeon, without adding a record for it. Feature unlocks ask this; a map
    /// no mode owns counts as not cleared.
    /// </summary>
    public static bool IsCleared(DungeonId dungeon, MainCharacterData? player)
    {
        if (player is null || !DungeonModes.TryOf(dungeon.Map, out var mode)) return false;
        var found = mode switch
        {
            DungeonMode.Adventure => player.AdventureModeData.TryPeek(dungeon, out var r) ? r : null,
            DungeonMode.BossMode => player.BossModeData.Nodes.TryPeek(dungeon, out var b) ? b : null,
            DungeonMode.TowerMode => player.TowerModeData.Nodes.TryPeek(dungeon, out var t) ? t : null,
            DungeonMode.AltarOfDarkness => player.AltarOfDarknessData.Nodes.TryPeek(dungeon, out var a) ? a : null,
            DungeonMode.SecretMission => player.SecretMissionData.TryPeek(dungeon, out var m) ? m : null,
            _ => null,
        };
        return found is { IsCleared: true };
    }

    public static void AddPlaySeconds(DungeonId dungeon, int seconds, MainCharacterData player) => GetProgress(dungeon, player).Attempts.AddSeconds(seconds);

    public static void AddLoss(DungeonId dungeon, MainCharacterData player) => GetProgress(dungeon, player).Attempts.AddLoss();

    public static void CountTry(DungeonId dungeon, MainCharacterData player)
    {
        var count = GetProgress(dungeon, player).Attempts.AddTry();
        Log.Info(dungeon.Text + " " + count.ToString(CultureInfo.InvariantCulture));
    }

    public static void RecordBattle(DungeonId dungeon, int seconds, int damageTaken, int combo, MainCharacterData player) =>
        GetProgress(dungeon, player).BattleRecord.Record(seconds, damageTaken, combo);

    /// <summary>
    /// Opens the boss nodes whose required adventure dungeon is cleared, difficulty by difficulty in table order; the
    /// first configured node whose requirement is not met ends the whole pass. The boss nodes' requirements come
    /// with the boss mode's table; a node without one is skipped.
    /// </summary>
    public static void UnlockBossModeNodes(MainCharacterData player, ConfigManager config, Func<DungeonId, DungeonId?>? requiredAdventure = null)
    {
        if (!FeatureUnlockRules.IsFeatureUnlocked(FeatureId.BossMode, player, config)) return;
        requiredAdventure ??= BossNodeRequirement(config);
        var logic = new BossModeLogic();
        for (var d = Difficulty.Normal; d <= logic.GetHighestDifficulty(config); d++)
        {
            foreach (var id in ListBossModeNodes(config, d))
            {
                if (requiredAdventure?.Invoke(id) is not { } required) continue;
                if (player.AdventureModeData.GetProgress(required).Status <= 0) return;
                var record = player.BossModeData.Nodes.Get(id);
                if (record.Status == NodeStatus.Lock) record.Status = NodeStatus.Unlocked;
            }
        }
    }

    /// <summary>The adventure stage each configured boss node needs cleared; none for a node the boss table lacks.</summary>
    public static Func<DungeonId, DungeonId?> BossNodeRequirement(ConfigManager config) =>
        id => config.TryGet<BossModeConfig>(out var boss) && boss.FindNode(id) is { } entry ? entry.GetRequiredStage() : null;

    /// <summary>
    /// Opens the altar nodes in order while each one's requirement is met: the previous altar node cleared (node 1
    /// needs none) and its required adventure dungeon, when it names one, cleared. A node the altar's table lacks
    /// is skipped; the first node whose requirement fails ends the pass.
    /// </summary>
    public static void UnlockAltarNodes(MainCharacterData player, ConfigManager config)
    {
        if (!FeatureUnlockRules.IsFeatureUnlocked(FeatureId.AltarOfDarkness, player, config)) return;
        if (!config.TryGet<AltarOfDarknessConfig>(out var altar)) return;
        var logic = new global::AltarOfDarkness.AltarOfDarknessModeLogic();
        for (var d = Difficulty.Normal; d <= logic.GetHighestDifficulty(config); d++)
        {
            for (int n = 1; n <= AltarNodes; n++)
            {
                var id = new DungeonId(global::AltarOfDarkness.AltarOfDarknessModeLogic.Map, n, d);
                if (altar.GetNodeInfo(id) is not { } info) continue;
                if (!global::AltarOfDarkness.AltarOfDarknessModeLogic.MeetsUnlockRule(id, info, player)) return;
                var record = player.AltarOfDarknessData.GetOrCreateProgress(id);
                if (record.Status == NodeStatus.Lock) record.Status = NodeStatus.Unlocked;
            }
        }
    }
}

/// <summary>Node ids, labels and checks by map, node and difficulty.</summary>
public static class DungeonIdUtils
{
    /// <summary>The normal nodes of an adventure map are 1 to this.</summary>
    public const int MaxAdventureNodes = 20;

    /// <summary>A node id of this or more is a bonus node, a side branch off a normal node.</summary>
    public const int BonusNodeIdBase = 100;

    /// <summary>
    /// The label under a node: "2-7" for a normal node, "5-3A" for the first bonus node off normal node 3 of map 5
    /// ("3B" the next), "{boss prefix}-2" in boss mode and "1 -4" on the altar (its map id less 300).
    /// </summary>
    public static string GetNodeLabel(DungeonId dungeon) => WorldMapUtils.ModeOf(dungeon) switch
    {
        DungeonMode.BossMode => LocalizedTerms.Resolve("BOSS_NODE_PREFIX") + "-" + dungeon.Node.ToString(CultureInfo.InvariantCulture),
        DungeonMode.AltarOfDarkness => string.Create(CultureInfo.InvariantCulture, $"{dungeon.Map - 300} -{dungeon.Node}"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{dungeon.Map}-{WorldMapUtils.SideNodeLabel(dungeon.Node)}"),
    };

    /// <summary>The node's progress status is unlocked or better.</summary>
    public static bool IsNodeUnlocked(int map, int node, Difficulty difficulty, MainCharacterData player) =>
        WorldMapUtils.IsUnlocked(new DungeonId(map, node, difficulty), player);
}
