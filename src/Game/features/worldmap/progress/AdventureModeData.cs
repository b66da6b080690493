namespace KV.Feature.WM;

/// <summary>
/// The player's adventure records, keyed by the dungeon's text in insertion order (the scans below rely on that
/// order), and the chapters whose story the player has not viewed yet.
/// </summary>
public sealed class AdventureModeData
{
    [JsonMember, JsonAlias("progress")] private Dictionary<string, NodeProgress> nodeProgresses = new(StringComparer.Ordinal);
    [JsonMember] private List<int> pendingChapters = new();

    /// <summary>Empty: the form a save is read into.</summary>
    public AdventureModeData() { }

    /// <summary>
    /// A new player's progress: every adventure node up to the configured first dungeon (and not past the last
    /// available one) is cleared with one star, and the first dungeon itself is open.
    /// </summary>
    public AdventureModeData(ConfigManager config)
    {
        // Without the game constants there is no first dungeon to open: the records stay empty.
        if (!config.TryGet<GameConfigConstant>(out var constants) || constants.constant.mapUnlockWhenInit is null
            || constants.constant.highestAdventureMapPlayable is null) return;
        var start = constants.constant.StartStage;
        var last = constants.constant.HighestAdventureStage;
        var lowest = WorldMapUtils.GetModeLogicByMode(DungeonMode.Adventure)!.GetLowestMapId();
        for (var d = Difficulty.Normal; d <= start.Difficulty; d++)
        {
            for (int m = lowest; m <= start.Map; m++)
            {
                for (int n = 1; n <= WorldMapUtils.AdventureNodesPerMap; n++)
                {
                    var id = new DungeonId(m, n, d);
                    if (!DungeonModes.TryOf(m, out var mode) || mode != DungeonMode.Adventure) continue;
                    if (id.Ordinal > start.Ordinal || id.Ordinal > last.Ordinal) continue;
                    var record = new NodeProgress(id);
                    record.SetStatus(m == start.Map && d == start.Difficulty && n == start.Node ? NodeStatus.Unlocked : NodeStatus.OneStar);
                    Progress[id.Text] = record;
                }
            }
        }
    }

    public Dictionary<string, NodeProgress> Progress => nodeProgresses ??= new(StringComparer.Ordinal);

    /// <summary>
    /// The record of an adventure dungeon of maps 1 to 3, added locked when missing; any other map (the prologue
    /// included) gets a fresh locked record that is not kept.
    /// </summary>
    public NodeProgress GetProgress(DungeonId dungeon)
    {
        if (dungeon.Map < 1 || dungeon.Map > 3) return new NodeProgress(dungeon);
        if (!Progress.TryGetValue(dungeon.Text, out var record))
        {
            record = new NodeProgress(dungeon);
            Progress[dungeon.Text] = record;
        }
        return record;
    }

    /// <summary>The stored record, without adding one.</summary>
    public bool TryPeek(DungeonId dungeon, out NodeProgress record) => Progress.TryGetValue(dungeon.Text, out record!);

    public NodeProgress? HighestUnlockedNode() =>
        Scan(null, static r => !WorldMapUtils.IsSideNode(r.DungeonId) && r.Status != NodeStatus.Lock);

    public NodeProgress? HighestClearedNode() =>
        Scan(null, static r => r.DungeonId.Map > 0 && !WorldMapUtils.IsSideNode(r.DungeonId) && r.Status >= NodeStatus.OneStar);

    public NodeProgress? HighestUnlockedNodeOfDifficulty(Difficulty difficulty) =>
        Scan(difficulty, static r => !WorldMapUtils.IsSideNode(r.DungeonId) && r.Status != NodeStatus.Lock);

    // The first adventure record (of the difficulty, when given) is the candidate whatever its state; a later
    // one replaces it when it is not earlier and passes the test.
    private NodeProgress? Scan(Difficulty? difficulty, Func<NodeProgress, bool> replaces)
    {
        NodeProgress? candidate = null;
        foreach (var record in Progress.Values)
        {
            var id = record.DungeonId;
            if (!IsAdventure(id) || (difficulty is { } d && id.Difficulty != d)) continue;
            if (candidate is null)
            {
                candidate = record;
                continue;
            }
            if (id.Ordinal >= candidate.DungeonId.Ordinal && replaces(record)) candidate = record;
        }
        return candidate;
    }

    public int AdventureNodeCount() => Progress.Values.Count(r => IsAdventure(r.DungeonId));

    public int ClearedAdventureNodeCount() => Progress.Values.Count(r => IsAdventure(r.DungeonId) && r.Status > 0);

    public int TotalAdventureStars() =>
        Progress.Values.Where(r => IsAdventure(r.DungeonId) && r.DungeonId.Map >= 1 && r.Status >= NodeStatus.OneStar).Sum(r => (int)r.Status);

    public void AddPendingChapter(int map)
    {
        if (!PendingChapters.Contains(map)) PendingChapters.Add(map);
    }

    public List<int> GetPendingChapters() => PendingChapters;

    public void RemovePendingChapter(int map) => PendingChapters.Remove(map);

    private List<int> PendingChapters => pendingChapters ??= new();

    private static bool IsAdventure(DungeonId id) => DungeonModes.TryOf(id.Map, out var mode) && mode == DungeonMode.Adventure;
}
