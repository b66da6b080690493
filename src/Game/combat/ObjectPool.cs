namespace KV.CO.P;

/// <summary>One template the pool keeps copies of, under its path.</summary>
public sealed class PoolDefinition(string path, Template template, int initialSize = 1)
{
    public string path = path;
    public Template Template = template;
    public int initialSize = initialSize;
}

/// <summary>The marker on every pooled copy: what runs when it goes back to its pool.</summary>
public sealed class PoolItem : Component
{
    private readonly List<Action> _everyReturn = new();
    private readonly List<Action> _nextReturn = new();

    public void AddReturnHandler(Action handler) => _everyReturn.Add(handler ?? throw new ArgumentNullException(nameof(handler)));

    public void AddOneShotReturnHandler(Action handler) => _nextReturn.Add(handler ?? throw new ArgumentNullException(nameof(handler)));

    /// <summary>The same as <see cref="AddOneShotReturnHandler"/>.</summary>
    public void OnNextReturn(Action handler) => AddOneShotReturnHandler(handler);

    public void NotifyReturned()
    {
        foreach (var handler in _everyReturn) handler();
        var once = _nextReturn.ToArray();
        _nextReturn.Clear();
        foreach (var handler in once) handler();
    }
}

/// <summary>The copies made for one path.</summary>
public sealed class PoolBucket
{
    public readonly List<PoolItem> all = new();
    public readonly HashSet<PoolItem> used = new();
    public readonly HashSet<PoolItem> free = new();
}

/// <summary>
/// Reusable copies of templates, keyed by a path. Taking reuses a returned copy or makes a new one; returning
/// runs the copy's return handlers, puts its rotation and scale back and deactivates it. Copies are never destroyed.
/// </summary>
public sealed class Pool2(string name)
{
    private readonly Dictionary<string, PoolDefinition> _definitions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PoolBucket> _buckets = new(StringComparer.Ordinal);
    private readonly Dictionary<PoolItem, PoolBucket> _owners = new();

    public string Name { get; } = name;

    public IReadOnlyDictionary<string, PoolDefinition> Definitions => _definitions;

    public IReadOnlyDictionary<string, PoolBucket> Buckets => _buckets;

    public void Register(PoolDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        if (definition.Template is null) throw new ArgumentException($"Definition with path {definition.path} has null prefab");
        if (string.IsNullOrEmpty(definition.path)) throw new ArgumentException("Null or empty path");
        if (_definitions.TryGetValue(definition.path, out var known))
        {
            if (ReferenceEquals(known.Template, definition.Template)) return;
            throw new ArgumentException($"Definition with path {definition.path} is duplicated with different prefab");
        }
        _definitions.Add(definition.path, definition);
    }

    public void AddDefinition(string path, Template template, int initialSize = 1) => Register(new PoolDefinition(path, template, initialSize));

    public PoolItem Take(string path)
    {
        if (path is null || !_definitions.TryGetValue(path, out var definition))
        {
            throw new KeyNotFoundException($"{Name}: Cannot find definition for path: '{path}'");
        }
        if (!_buckets.TryGetValue(path, out var bucket)) _buckets[path] = bucket = new PoolBucket();
        if (bucket.free.Count > 0)
        {
            var reused = bucket.free.First();
            bucket.free.Remove(reused);
            bucket.used.Add(reused);
            reused.GameObject.SetActive(true);
            return reused;
        }
        var item = CreateItem(definition.Template);
        bucket.all.Add(item);
        bucket.used.Add(item);
        _owners[item] = bucket;
        return item;
    }

    public void Return(PoolItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.NotifyReturned();
        var bucket = _owners[item];
        bucket.used.Remove(item);
        bucket.free.Add(item);
        item.GameObject.SetActive(false);
    }

    /// <summary>Makes every definition's starting copies, then returns them all.</summary>
    public void Prewarm()
    {
        foreach (var definition in _definitions.Values)
        {
            var taken = new List<PoolItem>(definition.initialSize);
            for (var i = 0; i < definition.initialSize; i++) taken.Add(Take(definition.path));
            foreach (var item in taken) Return(item);
        }
    }

    /// <summary>The same as <see cref="Prewarm"/>.</summary>
    public void WarmUp() => Prewarm();

    /// <summary>The starting size for a counted need: half of it, at least 1.</summary>
    public static int StartSize(int need) => Math.Max(1, need / 2);

    private static PoolItem CreateItem(Template template)
    {
        var go = template.Instantiate();
        var item = go.AddComponent<PoolItem>();
        var snapshot = new TransformSnapshot(go.Transform);
        item.AddReturnHandler(snapshot.Restore);
        return item;
    }
}

/// <summary>An instance's transform with its rotation and local scale as they were right after it was made; a return puts them back.</summary>
public sealed class TransformSnapshot(Transform transform)
{
    private readonly Quaternion rotation = transform.LocalRotation;
    private readonly Vector3 scale = transform.LocalScale;

    public Transform Transform { get; } = transform;

    public void Restore()
    {
        Transform.LocalRotation = rotation;
        Transform.LocalScale = scale;
    }
}
