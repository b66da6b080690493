namespace KV.Combat.Systems;

/// <summary>A character's record of one frame (what it was hit by, what left it), emptied by its cleanup system.</summary>
public interface IFrameList
{
    /// <summary>Called with the record's first entry, so that the cleanup comes to empty it.</summary>
    Waker Waker { get; set; }

    bool HasEntries { get; }

    void Clear();
}

/// <summary>
/// A list of a frame's entries that wakes its cleanup with its first entry; readers see it as a read-only list.
/// </summary>
public sealed class FrameList<T> : IReadOnlyList<T>
{
    private readonly List<T> items = new();

    public Waker Waker { get; set; }

    public int Count => items.Count;

    public T this[int index] => items[index];

    public void Add(T item)
    {
        items.Add(item);
        if (items.Count == 1) Waker.Wake();
    }

    public void Clear() => ClearList.IfAny(items);

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => items.GetEnumerator();
}

/// <summary>
/// Empties every character's <typeparamref name="T"/> once a frame. Only the characters whose record got an entry
/// since the last run are visited: in most frames most characters hit nothing and lose nothing.
/// </summary>
public abstract class FrameListCleanupSystem<T>() : WokenEntitySystem(Aspect.All(typeof(T))) where T : class, IFrameList
{
    protected override void Bind(Entity entity, Waker waker)
    {
        if (entity.GetComponent<T>() is { } list) list.Waker = waker;
    }

    protected override bool HasWork(Entity entity) => entity.GetComponent<T>() is { HasEntries: true };

    public override void Process(Entity entity) => entity.GetComponent<T>()?.Clear();
}
