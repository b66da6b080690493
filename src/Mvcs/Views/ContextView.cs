using Kelvaron.Engine;

namespace Kelvaron.Mvcs;

/// <summary>
/// The scene component that owns a context. When its object starts it calls <see cref="CreateAndStartContext"/>,
/// which subclasses override to construct their context with this view and start it. Destroying it removes the context.
/// </summary>
public class ContextView : Behaviour
{
    private readonly List<View> _waiting = new();

    /// <summary>The context this view made (set by the context's constructor when still empty).</summary>
    public IContext? Context { get; set; }

    protected override void Start()
    {
        CreateAndStartContext();
    }

    /// <summary>Make the context with this view and start it; the base makes none.</summary>
    protected virtual void CreateAndStartContext() { }

    protected override void OnDestroy()
    {
        _waiting.Clear();
        if (Context is { IsRemoved: false } context) context.OnRemove();
    }

    /// <summary>A view below this one was created before the context started; it registers once it has.</summary>
    internal void AddWaitingView(View view)
    {
        if (!_waiting.Contains(view)) _waiting.Add(view);
    }

    internal void RemoveWaitingView(View view) => _waiting.Remove(view);

    internal void RegisterWaitingViews(IContext context)
    {
        var views = _waiting.ToArray();
        _waiting.Clear();
        foreach (var view in views)
        {
            if (!IsAlive(view) || view.Registered) continue;
            try
            {
                view.RegisterWith(context);
            }
            catch (Exception e)
            {
                // One view that cannot be injected must not keep the others from registering.
                Log.Exception(e);
            }
        }
    }
}
