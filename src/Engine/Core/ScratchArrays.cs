namespace Kelvaron.Engine;

/// <summary>
/// Arrays lent for the length of one walk and handed back, kept per thread and never given up. The shared array
/// pool lets its arrays go whenever the process's memory runs high (at a full collection), so a frame that rents
/// from it allocates again after any other work in the process collected; these stay with the thread that uses them.
/// A walk inside a walk takes an array of its own.
/// </summary>
internal static class ScratchArrays<T>
{
    [ThreadStatic] private static Stack<T[]>? _free;

    /// <summary>An array of at least <paramref name="length"/> items (its other items are default).</summary>
    public static T[] Rent(int length)
    {
        if (length == 0) return Array.Empty<T>();
        var free = _free ??= new Stack<T[]>();
        if (free.TryPop(out var array))
        {
            if (array.Length >= length) return array;
            // Grown arrays take the place of smaller ones, so the stack stays as deep as the deepest nesting.
        }
        return new T[Math.Max(length, array?.Length * 2 ?? 8)];
    }

    /// <summary>Hands back an array from <see cref="Rent"/>, cleared up to <paramref name="used"/>.</summary>
    public static void Return(T[] array, int used)
    {
        if (array.Length == 0) return;
        Array.Clear(array, 0, used);
        (_free ??= new Stack<T[]>()).Push(array);
    }
}
