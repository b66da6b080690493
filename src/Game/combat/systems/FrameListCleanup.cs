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

    // The systems that read the record while it holds entries (woken with the cleanup by its first entry).
    private Waker[] readers = [];

    public Waker Waker { get; set; }

    public int Count => items.Count;

    public T this[int index] => items[index];

    public void Add(T item)
    {
        items.Add(item);
        if (items.Count != 1) return;
        Waker.Wake();
        for (var i = 0; i < readers.Length; i++) readers[i].Wake();
    }

    /// <summary>A reading system's waker (one a system: a second replaces the first); the default takes the system's off.</summary>
    public void SetReader(WokenEntitySystem system, Waker waker)
    {
        var at = -1;
        for (var i = 0; i < readers.Length && at < 0; i++)
        {
            if (ReferenceEquals(readers[i].System, system)) at = i;
        }
        if (waker.System is null)
        {
            if (at >= 0) readers = [.. readers[..at], .. readers[(at + 1)..]];
        }
        else if (at >= 0) readers[at] = waker;
        else readers = [.. readers, waker];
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

/// <summary>
/// A system that reads a character's record of the frame and has nothing to do while it is empty: only the
/// characters whose record got an entry since are visited (in most frames most characters get none).
/// </summary>
public abstract class FrameListReaderSystem<TItem>(Aspect aspect) : GuardedWokenSystem(aspect)
{
    /// <summary>The record the system reads, of the entity's component.</summary>
    protected abstract FrameList<TItem>? RecordOf(Entity entity);

    protected sealed override void Bind(Entity entity, Waker waker) => RecordOf(entity)?.SetReader(this, waker);

    protected sealed override bool HasWork(Entity entity) => RecordOf(entity) is { Count: > 0 };
}
