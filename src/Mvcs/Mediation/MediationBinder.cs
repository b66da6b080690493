using Kelvaron.Engine;

namespace Kelvaron.Mvcs;

/// <summary>The mediators bound to one view type.</summary>
public interface IMediationBinding
{
    Type ViewType { get; }

    IReadOnlyList<Type> Mediators { get; }

    /// <summary>Add a mediator; binding the same mediator type twice keeps one.</summary>
    IMediationBinding To<TMediator>() where TMediator : Mediator;
    IMediationBinding To(Type mediatorType);
}

/// <summary>Binds view types to mediator types and runs the mediators of registered views.</summary>
public interface IMediationBinder
{
    IMediationBinding Bind<TView>() where TView : View;
    IMediationBinding Bind(Type viewType);

    IMediationBinding? GetBinding<TView>() where TView : View;
    IMediationBinding? GetBinding(Type viewType);

    void Unbind<TView>() where TView : View;
    void Unbind(Type viewType);

    /// <summary>The mediators made for a registered view (empty when none).</summary>
    IReadOnlyList<Mediator> GetMediators(View view);
}

/// <summary>
/// A view is mediated by the binding of its own type or, failing that, of its nearest base type that has one.
/// </summary>
public class MediationBinder : IMediationBinder
{
    private readonly InjectionBinder _injectionBinder;
    private readonly Dictionary<Type, Binding> _bindings = new();
    private readonly Dictionary<View, List<Mediator>> _mediated = new();

    public MediationBinder(InjectionBinder injectionBinder)
    {
        _injectionBinder = injectionBinder ?? throw new ArgumentNullException(nameof(injectionBinder));
    }

    public IMediationBinding Bind<TView>() where TView : View => Bind(typeof(TView));

    public IMediationBinding Bind(Type viewType)
    {
        ArgumentNullException.ThrowIfNull(viewType);
        if (!typeof(View).IsAssignableFrom(viewType))
            throw new InjectionException($"Cannot mediate {viewType.FullName}: it is not a view");
        if (!_bindings.TryGetValue(viewType, out var binding)) _bindings[viewType] = binding = new Binding(viewType);
        return binding;
    }

    public IMediationBinding? GetBinding<TView>() where TView : View => GetBinding(typeof(TView));

    public IMediationBinding? GetBinding(Type viewType) => _bindings.GetValueOrDefault(viewType);

    public void Unbind<TView>() where TView : View => Unbind(typeof(TView));

    public void Unbind(Type viewType) => _bindings.Remove(viewType);

    public IReadOnlyList<Mediator> GetMediators(View view) =>
        _mediated.TryGetValue(view, out var list) ? list : Array.Empty<Mediator>();

    /// <summary>Inject the view, then make, inject and register its mediators.</summary>
    internal void Register(View view)
    {
        if (_mediated.ContainsKey(view)) return;
        Injector.InjectInto(view, _injectionBinder, null);
        var binding = FindBinding(view.GetType());
        var made = new List<Mediator>();
        if (binding is not null && binding.MediatorList.Count > 0)
        {
            var supplied = ViewTypes(view.GetType(), binding.ViewType).ToDictionary(t => t, _ => (object?)view);
            try
            {
                foreach (var type in binding.MediatorList)
                {
                    var mediator = (Mediator)view.GameObject.AddComponent(type);
                    made.Add(mediator);
                    Injector.InjectInto(mediator, _injectionBinder, supplied);
                    mediator.PreRegister();
                    mediator.OnRegister();
                }
            }
            catch
            {
                // A half-made mediation is undone so the view is not left with mediators that never registered.
                foreach (var m in made) EngineObject.DestroyImmediate(m);
                throw;
            }
        }
        _mediated[view] = made;
    }

    internal void Enable(View view)
    {
        foreach (var m in GetMediators(view).ToArray())
        {
            if (EngineObject.IsAlive(m)) m.OnEnabled();
        }
    }

    internal void Disable(View view)
    {
        foreach (var m in GetMediators(view).ToArray())
        {
            if (EngineObject.IsAlive(m)) m.OnDisabled();
        }
    }

    /// <summary>Mediators get OnRemove and then go; on an object being destroyed they go with it.</summary>
    internal void Remove(View view)
    {
        if (!_mediated.Remove(view, out var mediators)) return;
        foreach (var m in mediators)
        {
            if (!EngineObject.IsAlive(m)) continue;
            m.OnRemove();
            m.StopListening();
            // End-of-frame removal: destroying a component now, while its object's own destruction walks its
            // components, would run its destroy step twice.
            if (EngineHost.Current is not null) EngineObject.Destroy(m);
        }
    }

    private Binding? FindBinding(Type viewType)
    {
        for (var t = viewType; t is not null && typeof(View).IsAssignableFrom(t); t = t.BaseType)
        {
            if (_bindings.TryGetValue(t, out var b)) return b;
        }
        return null;
    }

    // The view is offered to its mediators as every class from its own type down to the bound one.
    private static IEnumerable<Type> ViewTypes(Type runtime, Type bound)
    {
        for (var t = runtime; t is not null; t = t.BaseType)
        {
            yield return t;
            if (t == bound) yield break;
        }
    }

    private sealed class Binding : IMediationBinding
    {
        internal Binding(Type viewType)
        {
            ViewType = viewType;
        }

        internal List<Type> MediatorList { get; } = new();

        public Type ViewType { get; }

        public IReadOnlyList<Type> Mediators => MediatorList;

        public IMediationBinding To<TMediator>() where TMediator : Mediator => To(typeof(TMediator));

        public IMediationBinding To(Type mediatorType)
        {
            ArgumentNullException.ThrowIfNull(mediatorType);
            if (!typeof(Mediator).IsAssignableFrom(mediatorType) || mediatorType.IsAbstract)
                throw new InjectionException($"Cannot mediate {ViewType.Name} with {mediatorType.FullName}: it is not a concrete mediator");
            if (!MediatorList.Contains(mediatorType)) MediatorList.Add(mediatorType);
            return this;
        }
    }
}
