namespace Kelvaron.Mvcs;

/// <summary>How a binding produces its instance.</summary>
public enum InjectionBindingType
{
    /// <summary>A new instance of the concrete type on every request.</summary>
    Instance,
    /// <summary>One instance, made on the first request.</summary>
    Singleton,
    /// <summary>A given object.</summary>
    Value,
}

/// <summary>One binding of a type (optionally under a name). The fluent calls may come in any order.</summary>
public interface IInjectionBinding
{
    /// <summary>The type asked for.</summary>
    Type Key { get; }

    /// <summary>The binding name, null when unnamed.</summary>
    object? Name { get; }

    InjectionBindingType BindingType { get; }

    /// <summary>The type made for <see cref="InjectionBindingType.Instance"/> and singleton bindings.</summary>
    Type ConcreteType { get; }

    /// <summary>The bound object of a value binding, or the singleton once made.</summary>
    object? Value { get; }

    bool IsCrossContext { get; }

    /// <summary>Whether a value is injected on its first request (default true).</summary>
    bool IsInjected { get; }

    IInjectionBinding To<T>();
    IInjectionBinding To(Type concreteType);
    IInjectionBinding ToValue(object value);
    IInjectionBinding ToSingleton();
    IInjectionBinding ToName(object name);
    IInjectionBinding CrossContext();
    IInjectionBinding ToInject(bool inject);
}

/// <summary>Binds types to values, singletons or new instances, and fills objects' injected members.</summary>
public interface IInjectionBinder
{
    /// <summary>The binder shared by every context, where cross-context bindings live (null on the shared binder itself).</summary>
    InjectionBinder? CrossContextBinder { get; }

    IInjectionBinding Bind<T>();
    IInjectionBinding Bind(Type type);

    /// <summary>The binding of the type under the name (null: unnamed), looked up here and then cross-context; null when none.</summary>
    IInjectionBinding? GetBinding<T>(object? name = null);
    IInjectionBinding? GetBinding(Type type, object? name = null);

    bool HasBinding<T>(object? name = null);
    bool HasBinding(Type type, object? name = null);

    /// <summary>Remove the binding of the type under the name: this binder's own if it has one, else the cross-context one.</summary>
    void Unbind<T>(object? name = null);
    void Unbind(Type type, object? name = null);

    T GetInstance<T>();
    T GetInstance<T>(object? name);
    object GetInstance(Type type, object? name = null);

    /// <summary>The instance when a binding exists (and yields one); false otherwise. Errors while making it still throw.</summary>
    bool TryGetInstance<T>(out T instance, object? name = null);

    /// <summary>Fill the injected members of an existing object, then run its post-construction hooks.</summary>
    T InjectInto<T>(T target) where T : class;
}
