using System.Collections.Concurrent;

namespace Kelvaron.Ecs;

/// <summary>
/// Process-wide numbering of component types. A concrete type is registered together with every base class and
/// interface it has, so "is a T" questions reduce to bit tests. The numbering is append-only and the same for
/// every world and thread, which is why aspects can be built once and kept in static fields.
/// </summary>
internal static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly Dictionary<Type, int> Indices = new();
    private static readonly ConcurrentDictionary<Type, int[]> Closures = new();

    public static int IndexOf(Type type)
    {
        lock (Gate)
        {
            if (!Indices.TryGetValue(type, out var index))
            {
                index = Indices.Count;
                Indices.Add(type, index);
            }
            return index;
        }
    }

    /// <summary>The indices of the type itself (always first), its base classes (object included) and its interfaces.</summary>
    public static int[] ClosureOf(Type concrete) => Closures.GetOrAdd(concrete, BuildClosure);

    private static int[] BuildClosure(Type concrete)
    {
        var result = new List<int> { IndexOf(concrete) };
        for (var t = concrete.BaseType; t != null; t = t.BaseType)
        {
            result.Add(IndexOf(t));
        }
        foreach (var i in concrete.GetInterfaces())
        {
            result.Add(IndexOf(i));
        }
        return result.ToArray();
    }
}

/// <summary>Cached index of a component type for the typed fast paths.</summary>
internal static class ComponentType<T>
{
    public static readonly int Index = ComponentTypes.IndexOf(typeof(T));
}

/// <summary>A small growable bit set; the entity keeps its component and system memberships in two of them.</summary>
internal sealed class BitSet
{
    private ulong[] _words;

    public BitSet(int capacity = 64) => _words = new ulong[Math.Max(1, (capacity + 63) >> 6)];

    public bool IsEmpty
    {
        get
        {
            foreach (var w in _words)
            {
                if (w != 0) return false;
            }
            return true;
        }
    }

    public bool Get(int index)
    {
        var word = index >> 6;
        return word < _words.Length && (_words[word] & (1UL << (index & 63))) != 0;
    }

    public void Set(int index)
    {
        var word = index >> 6;
        if (word >= _words.Length) Array.Resize(ref _words, Math.Max(word + 1, _words.Length * 2));
        _words[word] |= 1UL << (index & 63);
    }

    public void Clear(int index)
    {
        var word = index >> 6;
        if (word < _words.Length) _words[word] &= ~(1UL << (index & 63));
    }

    public void ClearAll() => Array.Clear(_words);

    /// <summary>Whether every bit of <paramref name="other"/> is set here.</summary>
    public bool ContainsAll(BitSet other)
    {
        var o = other._words;
        for (var i = 0; i < o.Length; i++)
        {
            if (o[i] == 0) continue;
            var mine = i < _words.Length ? _words[i] : 0UL;
            if ((mine & o[i]) != o[i]) return false;
        }
        return true;
    }

    public bool Intersects(BitSet other)
    {
        var o = other._words;
        var n = Math.Min(o.Length, _words.Length);
        for (var i = 0; i < n; i++)
        {
            if ((_words[i] & o[i]) != 0) return true;
        }
        return false;
    }
}
