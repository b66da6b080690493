namespace Kelvaron.Mvcs;

/// <summary>A context: its binders, its view, its start, launch and removal.</summary>
public interface IContext
{
    /// <summary>This context's injection binder; cross-context bindings made through it go to the shared binder.</summary>
    IInjectionBinder InjectionBinder { get; }

    ICommandBinder CommandBinder { get; }

    IMediationBinder MediationBinder { get; }

    /// <summary>The context view that made this context (null for a context without one).</summary>
    ContextView? ContextView { get; }

    bool IsStarted { get; }

    bool IsRemoved { get; }

    /// <summary>Map the bindings, register the views that waited for this context, then launch (unless manual launch).</summary>
    IContext Start();

    void Launch();

    /// <summary>The framework's removal; overrides add their own steps after calling it.</summary>
    void OnRemove();

    void AddView(View view);
    void RemoveView(View view);
    void EnableView(View view);
    void DisableView(View view);
}

/// <summary>A set of bindings installed into a context's three binders.</summary>
public interface IBindingSet
{
    void MapBindings(IInjectionBinder injectionBinder, ICommandBinder commandBinder, IMediationBinder mediationBinder);
}
