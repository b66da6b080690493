namespace KV.AI;

/// <summary>A named sub-tree configuration of a tree asset.</summary>
public sealed class SubtreeEntry
{
    public AICfg? config;
    public string name = string.Empty;
}

/// <summary>The editor's view rectangle.</summary>
public struct CanvasRect
{
    public float x;
    public float y;
    public float width;
    public float height;
}

/// <summary>
/// The data asset of a behaviour tree ("AI/Behaviour/{tag}"): the tree as JSON text, one line per element.
/// </summary>
public sealed class AICfg
{
    public const float CanvasSize = 2000f;

    public string[] serializedData = [];
    public CanvasRect canvasArea = new() { width = CanvasSize, height = CanvasSize };
    public List<SubtreeEntry> subtrees = new();

    /// <summary>The asset's name: the tag it was loaded under, the key of the parse cache.</summary>
    public string name = string.Empty;

    /// <summary>A fresh tree instance: a deep copy of the cached parse, configured and bound.</summary>
    public AiTree BuildTree(float aggressiveValue)
    {
        var tree = Utils.GetTreeCopy(serializedData, name) ?? new AiTree();
        tree.AggressiveValue = aggressiveValue;
        tree.Built = true;
        tree.Configure(this);
        tree.Root.Bind(tree);
        return tree;
    }

    public AICfg? GetSubtree(string subtreeName) => subtrees.Find(s => s.name == subtreeName)?.config;

    public void SetSubtree(string subtreeName, AICfg config)
    {
        if (string.IsNullOrEmpty(subtreeName)) return;
        var entry = subtrees.Find(s => s.name == subtreeName);
        if (entry is not null) entry.config = config;
        else subtrees.Add(new SubtreeEntry { name = subtreeName, config = config });
    }

    public Vector4 CanvasArea
    {
        get => new(canvasArea.x, canvasArea.y, canvasArea.width, canvasArea.height);
        set => canvasArea = new CanvasRect { x = value.X, y = value.Y, width = value.Z, height = value.W };
    }
}

/// <summary>A condition and a node held for copy and paste in tools.</summary>
public sealed class AiClipboard
{
    public AiCondition? condition;
    public AiNode? node;
}
