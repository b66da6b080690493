using Kelvaron.Engine;

namespace Kelvaron.Mvcs;

/// <summary>
/// A scene component with a mediator. When created it registers with the context of the nearest context view
/// above it (its own object included); if that context has not started, it waits for it. A view with no context
/// view above it tries once more when it starts, and then falls back to the current context. Registration injects
/// the view and makes its mediators; enabling and disabling reach them; destruction removes them.
/// </summary>
public class View : Behaviour
{
    private ContextView? _waitingOn;
    private bool _enableSeen;

    /// <summary>Whether the view is registered with its context.</summary>
    public bool Registered { get; private set; }

    /// <summary>The context the view is registered with.</summary>
    public IContext? Context { get; private set; }

    internal bool IsEnabledForMediation => _enableSeen && IsActiveAndEnabled;

    protected override void Awake()
    {
        TryRegister(finalTry: false);
    }

    protected override void Start()
    {
        if (!Registered && _waitingOn is null) TryRegister(finalTry: true);
    }

    protected override void OnEnable()
    {
        _enableSeen = true;
        if (Registered && Context is { } context) context.EnableView(this);
    }

    protected override void OnDisable()
    {
        _enableSeen = false;
        if (Registered && Context is { } context) context.DisableView(this);
    }

    protected override void OnDestroy()
    {
        _waitingOn?.RemoveWaitingView(this);
        _waitingOn = null;
        if (Registered && Context is { } context) context.RemoveView(this);
    }

    private void TryRegister(bool finalTry)
    {
        if (Registered) return;
        var contextView = GameObject.GetComponentInParent<ContextView>(includeInactive: true);
        if (contextView is not null)
        {
            if (contextView.Context is { IsStarted: true, IsRemoved: false } context)
            {
                RegisterWith(context);
            }
            else
            {
                _waitingOn = contextView;
                contextView.AddWaitingView(this);
            }
            return;
        }
        if (finalTry && ContextRegistry.Current.CurrentContext is { IsStarted: true } current) RegisterWith(current);
    }

    internal void RegisterWith(IContext context)
    {
        _waitingOn = null;
        context.AddView(this);
    }

    internal void MarkRegistered(IContext context)
    {
        Registered = true;
        Context = context;
    }

    internal void MarkRemoved(IContext context)
    {
        if (Context != context) return;
        Registered = false;
        Context = null;
    }
}
