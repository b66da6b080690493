using Kelvaron.Engine;

namespace Kelvaron.Mvcs;

/// <summary>
/// A context of the model-view-command-service kind. Construction makes its binders and registers it with the
/// host's <see cref="ContextRegistry"/>; <see cref="Start"/> runs <see cref="MapBindings()"/>, registers the views
/// that waited for it, then <see cref="Launch"/>. With <see cref="ContextStartupFlags.Automatic"/> the constructor
/// starts it, so a subclass's <see cref="MapBindings()"/> then runs before the subclass constructor's body.
/// </summary>
public class MVCSContext : IContext
{
    private readonly ContextRegistry _registry;
    private readonly InjectionBinder _injectionBinder;
    private readonly CommandBinder _commandBinder;
    private readonly MediationBinder _mediationBinder;

    /// <summary>A context without a view that waits for <see cref="Start"/>.</summary>
    public MVCSContext() : this(null, ContextStartupFlags.ManualMapping) { }

    /// <summary>The context of a view; <paramref name="autoMapping"/> false is <see cref="ContextStartupFlags.ManualMapping"/>.</summary>
    public MVCSContext(ContextView? view, bool autoMapping)
        : this(view, autoMapping ? ContextStartupFlags.Automatic : ContextStartupFlags.ManualMapping) { }

    public MVCSContext(ContextView? view, ContextStartupFlags flags = ContextStartupFlags.Automatic)
    {
        Flags = flags;
        ContextView = view;
        _registry = ContextRegistry.Current;
        _registry.Add(this);
        _injectionBinder = new InjectionBinder(_registry.CrossContextBinder);
        _commandBinder = new CommandBinder(_injectionBinder);
        _mediationBinder = new MediationBinder(_injectionBinder);
        AddCoreBindings();
        if (view is not null && view.Context is null) view.Context = this;
        if ((flags & ContextStartupFlags.ManualMapping) == 0) Start();
    }

    /// <summary>The oldest live context of this thread's engine host.</summary>
    public static IContext? FirstContext => ContextRegistry.Current.FirstContext;

    /// <summary>The most recent live context of this thread's engine host.</summary>
    public static IContext? CurrentContext => ContextRegistry.Current.CurrentContext;

    public ContextStartupFlags Flags { get; }

    public ContextView? ContextView { get; }

    public IInjectionBinder InjectionBinder => _injectionBinder;

    public ICommandBinder CommandBinder => _commandBinder;

    public IMediationBinder MediationBinder => _mediationBinder;

    public bool IsStarted { get; private set; }

    public bool IsRemoved { get; private set; }

    public IContext Start()
    {
        if (IsStarted) throw new InvalidOperationException($"{GetType().Name} was started already");
        if (IsRemoved) throw new InvalidOperationException($"{GetType().Name} was removed");
        IsStarted = true;
        MapBindings();
        ContextView?.RegisterWaitingViews(this);
        if ((Flags & ContextStartupFlags.ManualLaunch) == 0) Launch();
        return this;
    }

    /// <summary>Where a context makes its bindings; the base makes none (its own are made at construction).</summary>
    protected virtual void MapBindings() { }

    /// <summary>Install a binding set into this context's three binders.</summary>
    public void MapBindings(IBindingSet bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        bindings.MapBindings(InjectionBinder, CommandBinder, MediationBinder);
    }

    /// <summary>Runs after the bindings are mapped; the base does nothing.</summary>
    public virtual void Launch() { }

    /// <summary>
    /// The framework's removal: the context leaves the registry and its commands stop reacting to their signals.
    /// Views still registered keep their mediators until they are removed or destroyed.
    /// </summary>
    public virtual void OnRemove()
    {
        if (IsRemoved) return;
        IsRemoved = true;
        _commandBinder.UnbindAll();
        _registry.Remove(this);
    }

    public void AddView(View view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (view.Registered) return;
        _mediationBinder.Register(view);
        view.MarkRegistered(this);
        if (view.IsEnabledForMediation) _mediationBinder.Enable(view);
    }

    public void RemoveView(View view)
    {
        ArgumentNullException.ThrowIfNull(view);
        _mediationBinder.Remove(view);
        view.MarkRemoved(this);
    }

    public void EnableView(View view) => _mediationBinder.Enable(view);

    public void DisableView(View view) => _mediationBinder.Disable(view);

    private void AddCoreBindings()
    {
        _injectionBinder.Bind<IInjectionBinder>().ToValue(_injectionBinder).ToInject(false);
        _injectionBinder.Bind<ICommandBinder>().ToValue(_commandBinder).ToInject(false);
        _injectionBinder.Bind<IMediationBinder>().ToValue(_mediationBinder).ToInject(false);
        _injectionBinder.Bind<IContext>().ToValue(this).ToInject(false);
        if (ContextView is not null)
            _injectionBinder.Bind<GameObject>().ToValue(ContextView.GameObject).ToName(ContextKeys.ContextView).ToInject(false);
    }
}
