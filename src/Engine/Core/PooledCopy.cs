namespace Kelvaron.Engine;

/// <summary>
/// A copy of a list's items in a lent array (see <see cref="ScratchArrays{T}"/>), for walking a list that the walk's callbacks may
/// change without allocating; dispose it to hand the array back.
/// </summary>
internal readonly struct PooledCopy<T> : IDisposable
{
    public PooledCopy(List<T> list)
    {
        Count = list.Count;
        Items = ScratchArrays<T>.Rent(Count);
        list.CopyTo(Items);
    }

    public T[] Items { get; }
    public int Count { get; }

    public void Dispose()
    {
        ScratchArrays<T>.Return(Items, Count);
    }
}
