namespace KV.Config;

/// <summary>Every playable stage of every mode, keyed by its stage text ("{map}_{node}_{Difficulty}").</summary>
public sealed class DungeonConfig : IConfig
{
    /// <summary>One stage: where it is, how the fight scene builds it and what the selection screens show.</summary>
    public sealed class Node
    {
        public string camera = "";
        [ConfigEnum(typeof(Difficulty))] public string difficulty = "";
        public int entryCost;
        public double hpThreshold = 0.3f;
        public int id;
        public int mapId;
        public int nodeId;
        public int power;
        public bool resurrectible;
        public string spawner = "";
        public string stageCameraId = "";
        public string terrain = "";
        public string terrainCollider = "";
        public int timeThreshold = 120;

        /// <summary>The parsed difficulty; a text that is no difficulty name throws.</summary>
        public Difficulty GetDifficulty() => ConfigParsing.ParseStrict<Difficulty>(difficulty);

        public DungeonId Id => new(mapId, nodeId, GetDifficulty());

        /// <summary>Difficulty, map and node: Hard_3_12.</summary>
        public override string ToString() => $"{difficulty}_{mapId}_{nodeId}";
    }

    public Dictionary<string, Node> dungeons = new();

    private List<Node> _sorted = new();
    private readonly Dictionary<string, Node> _special = new(StringComparer.Ordinal);

    public void OnLoaded(string text)
    {
        _sorted = SortNodes(dungeons.Values);
        _special.Clear();
        foreach (var (key, node) in dungeons)
        {
            if (node.nodeId >= 100) _special[key] = node;
        }
    }

    /// <summary>The first node in file order with that map, node and difficulty; null when none.</summary>
    public Node? FindNode(int mapId, int nodeId, Difficulty difficulty)
    {
        var name = DifficultyNames.Of(difficulty);
        foreach (var node in dungeons.Values)
        {
            if (node.mapId == mapId && node.nodeId == nodeId && string.Equals(node.difficulty, name, StringComparison.Ordinal)) return node;
        }
        return null;
    }

    public Node? FindNode(DungeonId id) => FindNode(id.Map, id.Node, id.Difficulty);

    /// <summary>Every node in node order (the table's own list).</summary>
    public List<Node> GetSortedNodes() => _sorted;

    public List<Node> GetSpecialNodes(int mapId, Difficulty difficulty) =>
        _special.Values
            .Where(n => n.mapId == mapId && n.GetDifficulty() == difficulty)
            .OrderBy(n => n.GetDifficulty()).ThenBy(n => n.mapId).ThenBy(n => n.nodeId)
            .ToList();

    public List<Node> GetMapNodes(int mapId, Difficulty difficulty) =>
        SortNodes(_sorted.Where(n => n.mapId == mapId && n.GetDifficulty() == difficulty));

    public bool IsSpecialNode(DungeonId id) => _special.ContainsKey(id.Text);

    // A stable sort keeps equal nodes in file order. The sorter wraps a failing comparison; pass on the
    // comparison's own error (an unknown map or difficulty), which names the fault.
    private static List<Node> SortNodes(IEnumerable<Node> nodes)
    {
        try
        {
            return nodes.Order(Comparer<Node>.Create(CompareNodes)).ToList();
        }
        catch (InvalidOperationException e) when (e.InnerException is { } inner)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(inner);
            throw;
        }
    }

    /// <summary>Map, then difficulty, then node; boss-mode maps compare difficulty first.</summary>
    public static int CompareNodes(Node a, Node b)
    {
        var bothBoss = DungeonModes.Of(a.mapId) == DungeonMode.BossMode && DungeonModes.Of(b.mapId) == DungeonMode.BossMode;
        int c;
        if (!bothBoss)
        {
            c = a.mapId.CompareTo(b.mapId);
            if (c != 0) return c;
        }
        c = a.GetDifficulty().CompareTo(b.GetDifficulty());
        if (c != 0) return c;
        c = a.mapId.CompareTo(b.mapId);
        return c != 0 ? c : a.nodeId.CompareTo(b.nodeId);
    }
}
