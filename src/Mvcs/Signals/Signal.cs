namespace Kelvaron.Mvcs;

/// <summary>A signal with no arguments.</summary>
public class Signal : BaseSignal
{
    private static readonly Type[] Types = Array.Empty<Type>();

    public override IReadOnlyList<Type> GetTypes() => Types;

    public void AddListener(Action listener) => Add(listener, false, false);

    /// <summary>Add a listener that runs on the next dispatch only.</summary>
    public void AddOnce(Action listener) => Add(listener, true, false);

    /// <summary>Remove the listener, whether added with AddListener or AddOnce.</summary>
    public void RemoveListener(Action listener) => Remove(listener);

    public void Dispatch()
    {
        object?[]? boxed = null;
        foreach (var entry in Snapshot())
        {
            if (!Take(entry)) continue;
            if (entry.IsBase) InvokeBase(entry, boxed ??= Array.Empty<object?>());
            else ((Action)entry.Listener)();
        }
    }

    protected override void DispatchBoxed(object?[] args) => Dispatch();
}

/// <summary>A signal with one argument.</summary>
public class Signal<T> : BaseSignal
{
    private static readonly Type[] Types = new[] { typeof(T) };

    public override IReadOnlyList<Type> GetTypes() => Types;

    public void AddListener(Action<T> listener) => Add(listener, false, false);

    /// <summary>Add a listener that runs on the next dispatch only.</summary>
    public void AddOnce(Action<T> listener) => Add(listener, true, false);

    /// <summary>Remove the listener, whether added with AddListener or AddOnce.</summary>
    public void RemoveListener(Action<T> listener) => Remove(listener);

    public void Dispatch(T arg)
    {
        object?[]? boxed = null;
        foreach (var entry in Snapshot())
        {
            if (!Take(entry)) continue;
            if (entry.IsBase) InvokeBase(entry, boxed ??= new object?[] { arg });
            else ((Action<T>)entry.Listener)(arg);
        }
    }

    protected override void DispatchBoxed(object?[] args) => Dispatch((T)args[0]!);
}

/// <summary>A signal with 2 arguments.</summary>
public class Signal<T1, T2> : BaseSignal
{
    private static readonly Type[] Types = new[] { typeof(T1), typeof(T2) };

    public override IReadOnlyList<Type> GetTypes() => Types;

    public void AddListener(Action<T1, T2> listener) => Add(listener, false, false);

    /// <summary>Add a listener that runs on the next dispatch only.</summary>
    public void AddOnce(Action<T1, T2> listener) => Add(listener, true, false);

    /// <summary>Remove the listener, whether added with AddListener or AddOnce.</summary>
    public void RemoveListener(Action<T1, T2> listener) => Remove(listener);

    public void Dispatch(T1 arg1, T2 arg2)
    {
        object?[]? boxed = null;
        foreach (var entry in Snapshot())
        {
            if (!Take(entry)) continue;
            if (entry.IsBase) InvokeBase(entry, boxed ??= new object?[] { arg1, arg2 });
            else ((Action<T1, T2>)entry.Listener)(arg1, arg2);
        }
    }

    protected override void DispatchBoxed(object?[] args) => Dispatch((T1)args[0]!, (T2)args[1]!);
}

/// <summary>A signal with 3 arguments.</summary>
public class Signal<T1, T2, T3> : BaseSignal
{
    private static readonly Type[] Types = new[] { typeof(T1), typeof(T2), typeof(T3) };

    public override IReadOnlyList<Type> GetTypes() => Types;

    public void AddListener(Action<T1, T2, T3> listener) => Add(listener, false, false);

    /// <summary>Add a listener that runs on the next dispatch only.</summary>
    public void AddOnce(Action<T1, T2, T3> listener) => Add(listener, true, false);

    /// <summary>Remove the listener, whether added with AddListener or AddOnce.</summary>
    public void RemoveListener(Action<T1, T2, T3> listener) => Remove(listener);

    public void Dispatch(T1 arg1, T2 arg2, T3 arg3)
    {
        object?[]? boxed = null;
        foreach (var entry in Snapshot())
        {
            if (!Take(entry)) continue;
            if (entry.IsBase) InvokeBase(entry, boxed ??= new object?[] { arg1, arg2, arg3 });
            else ((Action<T1, T2, T3>)entry.Listener)(arg1, arg2, arg3);
        }
    }

    protected override void DispatchBoxed(object?[] args) => Dispatch((T1)args[0]!, (T2)args[1]!, (T3)args[2]!);
}

/// <summary>A signal with 4 arguments.</summary>
public class Signal<T1, T2, T3, T4> : BaseSignal
{
    private static readonly Type[] Types = new[] { typeof(T1), typeof(T2), typeof(T3), typeof(T4) };

    public override IReadOnlyList<Type> GetTypes() => Types;

    public void AddListener(Action<T1, T2, T3, T4> listener) => Add(listener, false, false);

    /// <summary>Add a listener that runs on the next dispatch only.</summary>
    public void AddOnce(Action<T1, T2, T3, T4> listener) => Add(listener, true, false);

    /// <summary>Remove the listener, whether added with AddListener or AddOnce.</summary>
    public void RemoveListener(Action<T1, T2, T3, T4> listener) => Remove(listener);

    public void Dispatch(T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        object?[]? boxed = null;
        foreach (var entry in Snapshot())
        {
            if (!Take(entry)) continue;
            if (entry.IsBase) InvokeBase(entry, boxed ??= new object?[] { arg1, arg2, arg3, arg4 });
            else ((Action<T1, T2, T3, T4>)entry.Listener)(arg1, arg2, arg3, arg4);
        }
    }

    protected override void DispatchBoxed(object?[] args) => Dispatch((T1)args[0]!, (T2)args[1]!, (T3)args[2]!, (T4)args[3]!);
}
