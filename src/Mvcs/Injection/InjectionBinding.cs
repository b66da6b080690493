/*
 * Describes how one key is fulfilled and keeps itself filed in the right binder while it is being
 * configured. To, ToValue, ToSingleton and ToInject only change state that Injector.Resolve reads
 * later, whereas ToName and CrossContext also move the binding between keys or tables through the
 * binder's Detach and Attach.
 */
namespace Kelvaron.Mvcs;

internal sealed class InjectionBinding : IInjectionBinding
{
    /// <summary>
    /// The binder Bind was called on. Unlike Holder it does not change, so CrossContext can still
    /// reach the shared binder after this binding was displaced.
    /// </summary>
    private readonly InjectionBinder _origin;

    internal InjectionBinding(InjectionBinder origin, Type key)
    {
        _origin = origin;
        Key = key;
        ConcreteType = key;
    }

    public Type Key { get; }
    public object? Name { get; private set; }
    public InjectionBindingType BindingType { get; private set; } = InjectionBindingType.Instance;
    public Type ConcreteType { get; private set; }
    public object? Value { get; internal set; }
    public bool IsCrossContext { get; private set; }
    public bool IsInjected { get; private set; } = true;

    /// <summary>The binder whose table holds this binding now.</summary>
    internal InjectionBinder? Holder { get; set; }

    /// <summary>The binding this one replaced at its current key; put back if this one moves on (ToName, CrossContext).</summary>
    internal InjectionBinding? Displaced { get; set; }

    /// <summary>Set once a value has been injected, before its members are filled, so a cycle back to it ends.</summary>
    internal bool ValueInjected { get; set; }

    public IInjectionBinding To<T>() => To(typeof(T));

    public IInjectionBinding To(Type concreteType)
    {
        ArgumentNullException.ThrowIfNull(concreteType);
        if (!Key.IsAssignableFrom(concreteType))
            throw new InjectionException($"Cannot bind {Key.FullName} to {concreteType.FullName}: it is not assignable");
        if (concreteType.IsAbstract || concreteType.IsInterface)
            throw new InjectionException($"Cannot bind {Key.FullName} to {concreteType.FullName}: it cannot be instantiated");
        // Set only after both checks, so a failed call leaves the binding, already in the table,
        // as it was.
        ConcreteType = concreteType;
        return this;
    }

    public IInjectionBinding ToValue(object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!Key.IsInstanceOfType(value))
            throw new InjectionException($"Cannot bind {Key.FullName} to a value of type {value.GetType().FullName}");
        BindingType = InjectionBindingType.Value;
        ConcreteType = value.GetType();
        Value = value;
        // A newly bound value has not been filled yet, so its first request must inject it even if
        // an earlier value was done.
        ValueInjected = false;
        return this;
    }

    public IInjectionBinding ToSingleton()
    {
        // A value is already a single instance.
        if (BindingType != InjectionBindingType.Value) BindingType = InjectionBindingType.Singleton;
        return this;
    }

    public IInjectionBinding ToName(object name)
    {
        var normalized = InjectionBinder.NormalizeName(name);
        if (Equals(normalized, Name)) return this;
        // Kept in a local because Detach clears Holder. When it is null the binding is in no
        // table, and only the name changes.
        var holder = Holder;
        holder?.Detach(this);
        Name = normalized;
        holder?.Attach(this);
        return this;
    }

    public IInjectionBinding CrossContext()
    {
        IsCrossContext = true;
        var shared = _origin.CrossContextBinder;
        // Without a shared binder only the flag is set. Once moved, Holder is the shared binder,
        // so a second call does nothing and a later ToName renames within the shared table.
        if (shared is not null && Holder != shared)
        {
            // Leaving the local table brings back the binding this one had displaced there.
            Holder?.Detach(this);
            shared.Attach(this);
        }
        return this;
    }

    public IInjectionBinding ToInject(bool inject)
    {
        IsInjected = inject;
        return this;
    }

    public override string ToString() =>
        Name is null ? $"{Key.Name} ({BindingType})" : $"{Key.Name} named {Name} ({BindingType})";
}
