namespace KV.Core.Gameplay;

/// <summary>
/// The handlers of an event, kept in an array so that adding and removing a handler the subscriber keeps builds no
/// new delegate. A raise runs the handlers present when it began, in the order they were added, as a plain event does;
/// a handler added or removed during a raise takes effect from the next one.
/// </summary>
public sealed class HandlerList<TArgs>
{
    private EventHandler<TArgs>[] items = new EventHandler<TArgs>[4];
    private int count;
    private int raising;
    // The array a raise walked and a change replaced, kept until no raise walks it; then it is the spare that
    // takes the next copy.
    private EventHandler<TArgs>[]? retired;
    private EventHandler<TArgs>[]? spare;
    private EventHandler<TArgs>[]? fresh;

    public int Count => count;

    public void Add(EventHandler<TArgs>? handler)
    {
        if (handler is null) return;
        if (raising > 0) CopyForRaise(count == items.Length ? count * 2 : items.Length);
        else if (count == items.Length) Array.Resize(ref items, Math.Max(4, count * 2));
        items[count++] = handler;
    }

    /// <summary>Removes the last added handler equal to <paramref name="handler"/>, as removing from an event does.</summary>
    public void Remove(EventHandler<TArgs>? handler)
    {
        if (handler is null) return;
        for (var i = count - 1; i >= 0; i--)
        {
            if (!items[i].Equals(handler)) continue;
            if (raising > 0) CopyForRaise(items.Length);
            Array.Copy(items, i + 1, items, i, count - i - 1);
            items[--count] = null!;
            return;
        }
    }

    public void Raise(object? sender, TArgs args)
    {
        var snapshot = items;
        var n = count;
        fresh = null;
        raising++;
        try
        {
            for (var i = 0; i < n; i++) snapshot[i](sender, args);
        }
        finally
        {
            // Once no raise walks it, the array replaced meanwhile serves the next raise's change.
            if (--raising == 0 && retired is not null)
            {
                Array.Clear(retired);
                if (spare is null || spare.Length < retired.Length) spare = retired;
                retired = null;
            }
        }
    }

    /// <summary>
    /// A change during a raise goes to a copy, since the raise walks the array it began with; the copy is the array
    /// an earlier raise let go where there is one, so a handler that subscribes states as they change builds none.
    /// </summary>
    private void CopyForRaise(int length)
    {
        length = Math.Max(4, length);
        // A copy made since the last raise began is walked by none: later changes go into it.
        if (ReferenceEquals(items, fresh) && items.Length >= length) return;
        EventHandler<TArgs>[] copy;
        if (spare is not null && spare.Length >= length)
        {
            copy = spare;
            spare = null;
        }
        else copy = new EventHandler<TArgs>[length];
        Array.Copy(items, copy, count);
        // A raise inside a handler that changes the list again leaves one more array to the collector.
        retired ??= items;
        items = fresh = copy;
    }
}
