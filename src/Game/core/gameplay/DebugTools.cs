using KV.Combat.CC;

namespace KV.Core.Gameplay;

/// <summary>One parent-to-child link of a drawn hierarchy.</summary>
public sealed class TransformLink(Transform start, Transform end)
{
    public Transform start = start;
    public Transform end = end;
}

/// <summary>
/// Collects the parent-to-child links below an object, down to a depth, for drawing a skeleton as lines; with the
/// debug shapes switched on it draws them.
/// </summary>
public sealed class TransformHierarchyVisualizer : Behaviour
{
    public float lineWidth = 0.0125f;
    public Color color = Color.White;
    public int maxDepth = 13;
    public bool flag;
    public List<TransformLink> links = new();

    /// <summary>The link whose end stops the collection (the root link); none collects everything.</summary>
    public TransformLink? rootLink;

    public void Collect()
    {
        links.Clear();
        Collect(Transform, 0);
    }

    private void Collect(Transform node, int depth)
    {
        if (rootLink is not null && ReferenceEquals(node, rootLink.end)) return;
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            links.Add(new TransformLink(node, child));
            if (depth < maxDepth) Collect(child, depth + 1);
        }
    }

    protected override void LateUpdate()
    {
        if (Gizmos.Current is not { Enabled: true } gizmos) return;
        Collect();
        gizmos.Color = color;
        foreach (var link in links) gizmos.DrawLine(link.start.Position, link.end.Position);
    }
}

/// <summary>Finds the fight host on its object (the combat system or the dungeon logic), for inspection while debugging.</summary>
public sealed class EntityDebug : Behaviour
{
    public object? host;

    protected override void Update()
    {
        if (host is not null) return;
        host = (object?)GameObject.GetComponent<ICombatSystem>() ?? GameObject.GetComponent<DungeonLogic>();
    }
}

/// <summary>
/// Sends the game back to its first scene (the entry scene) as soon as its object is created: the hub opened
/// without a started game makes one to start over.
/// </summary>
public sealed class Test : Behaviour
{
    protected override void Awake() => EngineHost.Current?.Scenes.LoadScene(KV.ES.EntryScenes.EntryScene);
}
