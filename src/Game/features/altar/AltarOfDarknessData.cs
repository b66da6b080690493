using KV.Feature.WM;

namespace KV.ES;

/// <summary>
/// One character's altar of darkness: the altar keys held (with today's purchases), the progress of every altar
/// node met so far in the order they were met, the shop's current offer and the altar coins added and spent.
/// </summary>
public sealed class AltarOfDarknessData
{
    // The key store keeps the member name saves already carry.
    [JsonMember] private KeyData KeyData = new();
    [JsonMember] private NodeProgressTable nodes = new();
    [JsonMember] private List<global::AltarOfDarkness.AltarShopItem> shopItems = new();
    [JsonMember] private CurrencyData coinLedger = new();

    /// <summary>The mode's node records, keyed by the node's text, in the order they were first met.</summary>
    public NodeProgressTable Nodes => nodes ??= new();

    public KeyData Keys => KeyData ??= new();

    /// <summary>The altar coins: added per reward source, spent per reason; the balance never goes below 0.</summary>
    public CurrencyData CoinLedger => coinLedger ??= new();

    public List<global::AltarOfDarkness.AltarShopItem> ShopItems
    {
        get => shopItems ??= new();
        set => shopItems = value ?? new();
    }

    public void ClearShopItems() => shopItems = new();

    /// <summary>The node's record; a node never met gets a locked record first (reading always adds it).</summary>
    public NodeProgress GetOrCreateProgress(DungeonId dungeon) => Nodes.Get(dungeon);

    /// <summary>
    /// The furthest node that is not locked: the first record met is the starting candidate whatever its status,
    /// each later one not before it and not locked replaces it. None while no node was met.
    /// </summary>
    public NodeProgress? GetHighestUnlockedNode()
    {
        NodeProgress? best = null;
        foreach (var record in Nodes.Progress.Values)
        {
            if (best is null) best = record;
            else if (record.DungeonId.Ordinal >= best.DungeonId.Ordinal && record.Status != NodeStatus.Lock) best = record;
        }
        return best;
    }

    /// <summary>The furthest node with at least one star, or none.</summary>
    public NodeProgress? GetHighestCompletedNode()
    {
        NodeProgress? best = null;
        foreach (var record in Nodes.Progress.Values)
        {
            if (record.Status < NodeStatus.OneStar) continue;
            if (best is null || record.DungeonId.Ordinal >= best.DungeonId.Ordinal) best = record;
        }
        return best;
    }

    /// <summary>The furthest open main node (index below 100) of the difficulty; the first record of the difficulty starts the scan.</summary>
    public NodeProgress? GetHighestUnlockedNodeOfDifficulty(Difficulty difficulty)
    {
        NodeProgress? best = null;
        foreach (var record in Nodes.Progress.Values)
        {
            var id = record.DungeonId;
            if (id.Difficulty != difficulty) continue;
            if (best is null) best = record;
            else if (id.Ordinal >= best.DungeonId.Ordinal && id.Node < WorldMapUtils.SideNodeBase && record.Status != NodeStatus.Lock) best = record;
        }
        return best;
    }

    /// <summary>Opens the first node of the Normal node list (a new character's altar starts there).</summary>
    public void UnlockFirstNode(ConfigManager? config)
    {
        var first = new global::AltarOfDarkness.AltarOfDarknessModeLogic().ListIds(Difficulty.Normal).FirstOrDefault();
        if (first is not null) GetOrCreateProgress(first).SetStatus(NodeStatus.Unlocked);
    }

    public int CountNodes() => Nodes.Progress.Count;

    public int CountCompletedNodes() => Nodes.Progress.Values.Count(r => r.Status > NodeStatus.Unlocked);
}
