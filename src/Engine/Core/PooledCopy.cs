using System.Buffers;

namespace Kelvaron.Engine;

/// <summary>
/// A copy of a list's items in an array from the shared pool, for walking a list that the walk's callbacks may
/// change without allocating; dispose it to hand the array back.
/// </summary>
internal readonly struct PooledCopy<T> : IDisposable
{
    public PooledCopy(List<T> list)
    {
        Count = list.Count;
        Items = Count == 0 ? Array.Empty<T>() : ArrayPool<T>.Shared.Rent(Count);
        list.CopyTo(Items);
    }

    public T[] Items { get; }
    public int Count { get; }

    public void Dispose()
    {
        if (Items.Length == 0) return;
        Array.Clear(Items, 0, Count);
        ArrayPool<T>.Shared.Return(Items);
    }
}
