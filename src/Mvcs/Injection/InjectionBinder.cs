/*
 * Stores injection bindings in one dictionary and answers requests for instances from it. Bind
 * puts a fresh binding in the table at once, and the binding's fluent calls later move it with
 * Detach and Attach when its name or its binder changes. GetInstance and TryGetInstance find a
 * binding and pass it to Injector.Resolve together with this binder, which Injector uses to look
 * up the dependencies. Holder and Displaced on a binding mirror the table, so they have to change
 * along with it.
 */
namespace Kelvaron.Mvcs;

/// <summary>
/// A table of injection bindings keyed by type and name. A context's binder points at the shared
/// cross-context binder: lookups try the context's own bindings first, then the shared ones.
/// </summary>
public class InjectionBinder : IInjectionBinder
{
    /// <summary>
    /// Names are compared with Equals, so the text "Main" and an enum value Main are different
    /// keys, as are equal-numbered values of two enum types.
    /// </summary>
    private readonly Dictionary<(Type Type, object? Name), InjectionBinding> _bindings = new();

    public InjectionBinder() { }

    public InjectionBinder(InjectionBinder? crossContextBinder)
    {
        if (ReferenceEquals(crossContextBinder, this)) throw new ArgumentException("A binder cannot be its own cross-context binder");
        CrossContextBinder = crossContextBinder;
    }

    public InjectionBinder? CrossContextBinder { get; }

    /// <summary>The empty text stands for "no name", so a binding made under "" is the unnamed one.</summary>
    internal static object? NormalizeName(object? name) => name is string { Length: 0 } ? null : name;

    public IInjectionBinding Bind<T>() => Bind(typeof(T));

    public IInjectionBinding Bind(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var binding = new InjectionBinding(this, type);
        // Attached before any fluent call, so Bind alone already gives a concrete type a working
        // binding that makes a new instance per request.
        Attach(binding);
        return binding;
    }

    public IInjectionBinding? GetBinding<T>(object? name = null) => Find(typeof(T), name);

    public IInjectionBinding? GetBinding(Type type, object? name = null) => Find(type, name);

    public bool HasBinding<T>(object? name = null) => Find(typeof(T), name) is not null;

    public bool HasBinding(Type type, object? name = null) => Find(type, name) is not null;

    public void Unbind<T>(object? name = null) => Unbind(typeof(T), name);

    public void Unbind(Type type, object? name = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        var key = (type, NormalizeName(name));
        if (_bindings.TryGetValue(key, out var own))
        {
            // A shared binding under the same key stays, and the next lookup finds it.
            Remove(own);
            return;
        }
        CrossContextBinder?.Unbind(type, name);
    }

    public T GetInstance<T>() => (T)GetInstance(typeof(T), null);

    public T GetInstance<T>(object? name) => (T)GetInstance(typeof(T), name);

    public object GetInstance(Type type, object? name = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        var binding = Find(type, name) ?? throw new InjectionException(NoBindingMessage(type, NormalizeName(name)));
        // This binder is the requester even when the binding came from the shared table, so the
        // dependencies are looked up from the asking context.
        return Injector.Resolve(binding, this);
    }

    public bool TryGetInstance<T>(out T instance, object? name = null)
    {
        var binding = Find(typeof(T), name);
        if (binding is not null && Injector.Resolve(binding, this) is T found)
        {
            instance = found;
            return true;
        }
        instance = default!;
        return false;
    }

    public T InjectInto<T>(T target) where T : class
    {
        ArgumentNullException.ThrowIfNull(target);
        Injector.InjectInto(target, this, null);
        return target;
    }

    /// <summary>Make an object of the type with its constructor and members injected, without binding it.</summary>
    public object CreateInstance(Type type) => Injector.Create(type, this, null, null);

    /// <summary>Every binding held by this binder itself (not the cross-context ones).</summary>
    public IReadOnlyCollection<IInjectionBinding> OwnBindings => _bindings.Values;

    internal InjectionBinding? Find(Type type, object? name)
    {
        ArgumentNullException.ThrowIfNull(type);
        var key = (type, NormalizeName(name));
        if (_bindings.TryGetValue(key, out var own)) return own;
        // One step only: FindOwn reads the shared binder's table and does not go on to a
        // cross-context binder of its own.
        return CrossContextBinder?.FindOwn(key);
    }

    private InjectionBinding? FindOwn((Type, object?) key) => _bindings.TryGetValue(key, out var b) ? b : null;

    /// <summary>
    /// Puts the binding at its key and remembers what it replaced. With A bound unnamed, Bind
    /// followed by ToName("x") first displaces A, then Detach restores A and the new binding lands
    /// under "x"; without Displaced, A would be lost to that brief stay.
    /// </summary>
    internal void Attach(InjectionBinding binding)
    {
        var key = (binding.Key, binding.Name);
        if (_bindings.TryGetValue(key, out var existing) && existing != binding)
        {
            existing.Holder = null;
            binding.Displaced = existing;
        }
        else
        {
            binding.Displaced = null;
        }
        _bindings[key] = binding;
        binding.Holder = this;
    }

    /// <summary>Take a binding off its key while it moves; the binding it replaced there comes back.</summary>
    internal void Detach(InjectionBinding binding)
    {
        // Built from the current name, so a caller that renames the binding must detach it first.
        var key = (binding.Key, binding.Name);
        // A binding that was itself replaced no longer owns the key, and removing the key would
        // drop its successor.
        if (!_bindings.TryGetValue(key, out var current) || current != binding) return;
        _bindings.Remove(key);
        if (binding.Displaced is { } previous)
        {
            _bindings[key] = previous;
            previous.Holder = this;
        }
        binding.Displaced = null;
        binding.Holder = null;
    }

    /// <summary>
    /// Unlike Detach, forgets the replaced binding: after two Bind calls for one key, a single
    /// Unbind leaves the key empty.
    /// </summary>
    private void Remove(InjectionBinding binding)
    {
        _bindings.Remove((binding.Key, binding.Name));
        binding.Displaced = null;
        binding.Holder = null;
    }

    internal static string NoBindingMessage(Type type, object? name) =>
        name is null
            ? $"No binding for {type.FullName}"
            : $"No binding for {type.FullName} under the name {DescribeName(name)}";

    internal static string DescribeName(object name) =>
        name is string s ? $"\"{s}\"" : $"{name.GetType().Name}.{name}";
}
