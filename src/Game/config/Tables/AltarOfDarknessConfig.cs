namespace KV.Config;

/// <summary>
/// The altar of darkness "KV_AltarOfDarknessConfig": its nodes with the adventure stage each one waits for, the
/// rewards of a node's first clear and of every clear, the price of a shop refresh, and the shop's item sheets
/// (every top-level key that is not one of the sections below), of which the one on offer depends on the
/// highest altar node cleared.
/// </summary>
public sealed class AltarOfDarknessConfig : ItemSheetConfig
{
    private static readonly string[] Sections = ["constant", "nodeInfos", "firstTimeRewards", "obtainableRewards"];

    public Dictionary<string, AltarConstant> constant = new();
    public Dictionary<string, AltarNodeInfo> nodeInfos = new();
    public Dictionary<string, AltarFirstTimeReward> firstTimeRewards = new();
    public Dictionary<string, AltarFirstTimeReward> completionRewards = new();

    private Dictionary<string, AltarNodeInfo> _nodes = new(StringComparer.Ordinal);
    private Dictionary<string, List<AltarFirstTimeReward>> _firstTime = new(StringComparer.Ordinal);
    private Dictionary<string, List<AltarFirstTimeReward>> _completion = new(StringComparer.Ordinal);

    public override IReadOnlyCollection<string> SectionKeys() => Sections;

    protected override void OnSheetsLoaded(string text)
    {
        var nodes = new Dictionary<string, AltarNodeInfo>(StringComparer.Ordinal);
        foreach (var row in nodeInfos.Values)
        {
            var stage = row.GetStageKey().Text;
            if (!nodes.TryAdd(stage, row)) throw new InvalidOperationException("Duplicate config for node " + stage);
        }
        _nodes = nodes;
        _firstTime = ByStage(firstTimeRewards.Values);
        _completion = ByStage(completionRewards.Values);
    }

    private static Dictionary<string, List<AltarFirstTimeReward>> ByStage(IEnumerable<AltarFirstTimeReward> rows)
    {
        var result = new Dictionary<string, List<AltarFirstTimeReward>>(StringComparer.Ordinal);
        foreach (var row in rows)
        {
            if (row.value < 1 || row.quantity < 1) continue;
            if (!result.TryGetValue(row.StageText, out var list)) result[row.StageText] = list = new();
            list.Add(row);
        }
        return result;
    }

    /// <summary>The node row of the stage, or null.</summary>
    public AltarNodeInfo? GetNodeInfo(DungeonId stage) => _nodes.GetValueOrDefault(stage.Text);

    /// <summary>The constants (row "1"); a file without that row is a configuration fault.</summary>
    public AltarConstant GetConstant() => constant["1"];

    /// <summary>The stage's first-clear rewards (the table's own list), or a new empty list.</summary>
    public List<AltarFirstTimeReward> GetFirstTimeRewards(DungeonId stage) =>
        _firstTime.TryGetValue(stage.Text, out var list) ? list : new List<AltarFirstTimeReward>();

    /// <summary>The stage's rewards of every clear (the table's own list), or a new empty list.</summary>
    public List<AltarFirstTimeReward> GetCompletionRewards(DungeonId stage) =>
        _completion.TryGetValue(stage.Text, out var list) ? list : new List<AltarFirstTimeReward>();
}

public sealed class AltarConstant
{
    public int refreshPrice;
}

/// <summary>One altar node: its stage and the adventure stage that must be cleared first ("NULL" for none).</summary>
public sealed class AltarNodeInfo
{
    public string adventureNodeRequire = DungeonId.NULL;
    [ConfigEnum(typeof(Difficulty))] public string? difficulty;
    public int mapId;
    public int nodeId;

    public DungeonId GetStageKey() => new(mapId, nodeId, ConfigParsing.ParseEnum<Difficulty>(difficulty));

    /// <summary>The adventure stage to clear first; null when the row names none.</summary>
    public DungeonId? GetRequiredStage() =>
        string.Equals(adventureNodeRequire, DungeonId.NULL, StringComparison.Ordinal) ? null : new DungeonId(adventureNodeRequire);
}

/// <summary>One reward of an altar node, paid on its first clear or on every clear.</summary>
public sealed class AltarFirstTimeReward : DungeonRewardEntry
{
    public override string KindName => "Altar first time";
}
