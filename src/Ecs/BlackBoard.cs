using System.Diagnostics.CodeAnalysis;

namespace Kelvaron.Ecs;

/// <summary>
/// Values keyed by text, used to carry build arguments to entity templates. Entries of reference type are
/// required: reading one that is absent or null fails. Entries of value type read as their default when absent.
/// Reading an entry as another type fails with the run time's cast error.
/// </summary>
public class BlackBoard
{
    public const string NullEntryMessage = "Null entry of name: '{0}'";
    public const string SetNullEntryMessage = "Attempt to set null entry of name: '{0}'";

    private readonly Dictionary<string, object> _entries = new(StringComparer.Ordinal);

    public int Count => _entries.Count;

    public IEnumerable<string> Names => _entries.Keys;

    /// <summary>Stores or replaces the entry; a null value fails and stores nothing.</summary>
    public void SetEntry<T>(string name, T value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (value is null) throw new ArgumentException(string.Format(SetNullEntryMessage, name));
        _entries[name] = value;
    }

    public T GetEntry<T>(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_entries.TryGetValue(name, out var value)) return (T)value;
        if (default(T) is null) throw new KeyNotFoundException(string.Format(NullEntryMessage, name));
        return default!;
    }

    /// <summary>Whether a (non-null) entry exists; its value when it does. An entry of another type still fails
    /// with the cast error.</summary>
    public bool TryGetEntry<T>(string name, [MaybeNullWhen(false)] out T value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_entries.TryGetValue(name, out var stored))
        {
            value = (T)stored;
            return true;
        }
        value = default;
        return false;
    }

    public bool HasEntry(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _entries.ContainsKey(name);
    }

    public bool RemoveEntry(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _entries.Remove(name);
    }

    public void Clear() => _entries.Clear();
}
