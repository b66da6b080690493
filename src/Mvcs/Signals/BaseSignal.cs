namespace Kelvaron.Mvcs;

/// <summary>A signal seen without its argument types: what command binding and run-time lookups use.</summary>
public interface IBaseSignal
{
    /// <summary>The argument types, in order.</summary>
    IReadOnlyList<Type> GetTypes();

    /// <summary>Dispatch with boxed arguments; their number and types must match <see cref="GetTypes"/> (null or empty for none).</summary>
    void Dispatch(object?[]? args);

    /// <summary>Add a listener that receives the signal and its arguments boxed.</summary>
    void AddBaseListener(Action<IBaseSignal, object?[]> listener);

    void RemoveBaseListener(Action<IBaseSignal, object?[]> listener);

    void RemoveAllListeners();
}

/// <summary>
/// Listener bookkeeping shared by the typed signals. Listeners run synchronously in the order added;
/// adding a listener that is already there does nothing. The list is copied on change, so a dispatch walks
/// the listeners present when it began; one removed during a dispatch is skipped if its turn has not come.
/// </summary>
public abstract class BaseSignal : IBaseSignal
{
    private static readonly object?[] NoArgs = Array.Empty<object?>();

    private Entry[] _entries = Array.Empty<Entry>();

    protected sealed class Entry
    {
        internal Entry(Delegate listener, bool once, bool isBase)
        {
            Listener = listener;
            Once = once;
            IsBase = isBase;
        }

        internal Delegate Listener { get; }
        internal bool Once { get; }
        internal bool IsBase { get; }
        internal bool Removed { get; set; }
    }

    public abstract IReadOnlyList<Type> GetTypes();

    /// <summary>The number of listeners, typed and base.</summary>
    public int ListenerCount => _entries.Length;

    public void AddBaseListener(Action<IBaseSignal, object?[]> listener) => Add(listener, false, true);

    public void RemoveBaseListener(Action<IBaseSignal, object?[]> listener) => Remove(listener);

    public void RemoveAllListeners()
    {
        foreach (var e in _entries) e.Removed = true;
        _entries = Array.Empty<Entry>();
    }

    public void Dispatch(object?[]? args)
    {
        args ??= NoArgs;
        var types = GetTypes();
        if (args.Length != types.Count)
            throw new ArgumentException($"{GetType().Name} takes {types.Count} argument(s), got {args.Length}", nameof(args));
        for (int i = 0; i < args.Length; i++)
        {
            var t = types[i];
            bool fits = args[i] is null
                ? !t.IsValueType || Nullable.GetUnderlyingType(t) is not null
                : t.IsInstanceOfType(args[i]);
            if (!fits)
                throw new ArgumentException(
                    $"{GetType().Name} argument {i} must be {t.Name}, got {args[i]?.GetType().Name ?? "null"}", nameof(args));
        }
        DispatchBoxed(args);
    }

    /// <summary>Dispatch already checked boxed arguments through the typed path.</summary>
    protected abstract void DispatchBoxed(object?[] args);

    protected void Add(Delegate listener, bool once, bool isBase)
    {
        ArgumentNullException.ThrowIfNull(listener);
        foreach (var e in _entries)
        {
            if (e.Once == once && e.Listener.Equals(listener)) return;
        }
        var next = new Entry[_entries.Length + 1];
        Array.Copy(_entries, next, _entries.Length);
        next[^1] = new Entry(listener, once, isBase);
        _entries = next;
    }

    protected void Remove(Delegate? listener)
    {
        if (listener is null) return;
        List<Entry>? kept = null;
        var entries = _entries;
        for (int i = 0; i < entries.Length; i++)
        {
            if (entries[i].Listener.Equals(listener))
            {
                entries[i].Removed = true;
                kept ??= new List<Entry>(entries.Take(i));
            }
            else
            {
                kept?.Add(entries[i]);
            }
        }
        if (kept is not null) _entries = kept.ToArray();
    }

    private void RemoveEntry(Entry entry)
    {
        entry.Removed = true;
        int index = Array.IndexOf(_entries, entry);
        if (index < 0) return;
        var next = new Entry[_entries.Length - 1];
        Array.Copy(_entries, 0, next, 0, index);
        Array.Copy(_entries, index + 1, next, index, _entries.Length - index - 1);
        _entries = next;
    }

    /// <summary>The listeners to walk for one dispatch.</summary>
    protected Entry[] Snapshot() => _entries;

    /// <summary>Whether the entry still runs in this dispatch; a once-listener is taken off before it runs.</summary>
    protected bool Take(Entry entry)
    {
        if (entry.Removed) return false;
        if (entry.Once) RemoveEntry(entry);
        return true;
    }

    protected void InvokeBase(Entry entry, object?[] args) =>
        ((Action<IBaseSignal, object?[]>)entry.Listener)(this, args);
}
