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

    public int Count => count;

    public void Add(EventHandler<TArgs>? handler)
    {
        if (handler is null) return;
        if (raising > 0 || count == items.Length)
        {
            var copy = new EventHandler<TArgs>[Math.Max(4, count == items.Length ? count * 2 : items.Length)];
            Array.Copy(items, copy, count);
            items = copy;
        }
        items[count++] = handler;
    }

    /// <summary>Removes the last added handler equal to <paramref name="handler"/>, as removing from an event does.</summary>
    public void Remove(EventHandler<TArgs>? handler)
    {
        if (handler is null) return;
        for (var i = count - 1; i >= 0; i--)
        {
            if (!items[i].Equals(handler)) continue;
            if (raising > 0) items = (EventHandler<TArgs>[])items.Clone();
            Array.Copy(items, i + 1, items, i, count - i - 1);
            items[--count] = null!;
            return;
        }
    }

    public void Raise(object? sender, TArgs args)
    {
        var snapshot = items;
        var n = count;
        raising++;
        try
        {
            for (var i = 0; i < n; i++) snapshot[i](sender, args);
        }
        finally
        {
            raising--;
        }
    }
}
