using Kelvaron.Engine;

namespace Kelvaron.Mvcs;

/// <summary>
/// The go-between of a view and the rest of the game. The mediation binder adds it to the view's object when the
/// view registers, injects it (the view arrives through an [Inject] member of the view's type) and then calls
/// <see cref="OnRegister"/>; <see cref="OnRemove"/> follows when the view is removed or destroyed.
/// </summary>
public abstract class Mediator : Behaviour
{
    /// <summary>Runs after injection, before <see cref="OnRegister"/>.</summary>
    public virtual void PreRegister() { }

    public virtual void OnRegister() { }

    public virtual void OnRemove() { }

    /// <summary>The view was enabled (also on registration when it already is).</summary>
    public virtual void OnEnabled() { }

    public virtual void OnDisabled() { }
}
