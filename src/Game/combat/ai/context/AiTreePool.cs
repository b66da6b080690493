using KV.Combat.World;

namespace KV.AI;

/// <summary>A pooled tree instance (none for a name without a tree, such as "NULL") and whether an agent holds it.</summary>
public sealed class AiTreePoolEntry(AiTree? tree)
{
    public bool InUse { get; internal set; }
    public AiTree? Tree { get; } = tree;
}

/// <summary>Tree instances built at fight set-up, per behaviour tag, lent to agents and given back on release.</summary>
public sealed class AiTreePool
{
    private readonly Dictionary<string, List<AiTreePoolEntry>> _entries = new(StringComparer.Ordinal);

    /// <summary>Adds an instance under the tag; a name without a tree ("NULL") gets an entry that holds none.</summary>
    public void Add(string tag, AiTree? tree)
    {
        if (!_entries.TryGetValue(tag, out var list)) _entries[tag] = list = new();
        list.Add(new AiTreePoolEntry(tree));
    }

    /// <summary>The first free instance of the tag, marked in use; throws when the tag has none free.</summary>
    public AiTreePoolEntry Take(string tag)
    {
        if (!_entries.TryGetValue(tag, out var list)) throw new KeyNotFoundException($"The AI tree pool has no trees for tag '{tag}'");
        foreach (var entry in list)
        {
            if (entry.InUse) continue;
            entry.InUse = true;
            return entry;
        }
        throw new InvalidOperationException($"Every pooled AI tree of tag '{tag}' is in use");
    }

    public void Return(AiTreePoolEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        entry.InUse = false;
    }

    /// <summary>One tree per tag of the list (aggressive value 1), as the fight set-up fills the pool.</summary>
    public static AiTreePool BuildFor(IEnumerable<string> tags)
    {
        var pool = new AiTreePool();
        foreach (var tag in tags)
        {
            if (tag == Utils.NullTag)
            {
                pool.Add(tag, null);
                continue;
            }
            if (Utils.LoadConfig(tag) is not { } config) continue;
            pool.Add(tag, config.BuildTree(1f));
        }
        return pool;
    }

    public int CountOf(string tag) => _entries.TryGetValue(tag, out var list) ? list.Count : 0;
}

/// <summary>The combat world's system that ticks every AI agent once a frame with the world's time step.</summary>
public sealed class AiUpdateSystem : TimeScaledProcessingSystem
{
    /// <summary>The layer of the update loop: before the state machines and movement read what the trees pressed.</summary>
    public const int UpdateLayer = 3;

    public AiUpdateSystem() : base(Aspect.All(typeof(AiAgent))) { }

    /// <summary>The system of a world, registered on first call and shared afterwards.</summary>
    public static AiUpdateSystem RegisterIn(EntityWorld world) =>
        world.SystemManager.GetSystem<AiUpdateSystem>() ?? world.SystemManager.SetSystem(new AiUpdateSystem(), GameLoopType.Update, UpdateLayer);

    public bool Enabled { get; set; } = true;

    // The next agent's tree is asked for while this one ticks.
    protected override void PrefetchNext(Entity next)
    {
        if (next.GetComponent<AiAgent>() is { Context: { } context }) context.PrefetchTick();
    }

    protected override void Process(Entity entity, float scaledDeltaSeconds)
    {
        if (!Enabled) return;
        entity.GetComponent<AiAgent>()?.Update(scaledDeltaSeconds);
    }
}
