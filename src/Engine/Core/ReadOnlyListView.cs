using System.Collections;

namespace Kelvaron.Engine;

/// <summary>
/// A read-only view of an engine-owned list. <c>foreach</c> over it uses the list's own struct enumerator, so walking
/// an object's components or children every frame allocates nothing (an <see cref="IReadOnlyList{T}"/> would box one).
/// </summary>
public readonly struct ReadOnlyListView<T> : IReadOnlyList<T>
{
    private readonly List<T> _list;

    internal ReadOnlyListView(List<T> list) => _list = list;

    public int Count => _list.Count;

    public T this[int index] => _list[index];

    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();

    /// <summary>A copy of the items (taken before changing the list while walking it).</summary>
    public T[] ToArray() => _list.ToArray();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
