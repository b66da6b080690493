using Kelvaron.Engine;

namespace Kelvaron.Mvcs;

/// <summary>
/// The go-between of a view and the rest of the game. The mediation binder adds it to the view's object when the
/// view registers, injects it (the view arrives through an [Inject] member of the view's type) and then calls
/// <see cref="OnRegister"/>; <see cref="OnRemove"/> follows when the view is removed or destroyed.
/// </summary>
public abstract class Mediator : Behaviour
{
    private List<Action>? _stopListening;

    /// <summary>Runs after injection, before <see cref="OnRegister"/>.</summary>
    public virtual void PreRegister() { }

    public virtual void OnRegister() { }

    public virtual void OnRemove() { }

    /// <summary>The view was enabled (also on registration when it already is).</summary>
    public virtual void OnEnabled() { }

    public virtual void OnDisabled() { }

    /// <summary>Listens to <paramref name="signal"/> until this mediator is removed (after its <see cref="OnRemove"/>).</summary>
    protected void Listen(Signal signal, Action listener)
    {
        signal.AddListener(listener);
        Remember(() => signal.RemoveListener(listener));
    }

    /// <inheritdoc cref="Listen(Signal, Action)"/>
    protected void Listen<T>(Signal<T> signal, Action<T> listener)
    {
        signal.AddListener(listener);
        Remember(() => signal.RemoveListener(listener));
    }

    /// <inheritdoc cref="Listen(Signal, Action)"/>
    protected void Listen<T1, T2>(Signal<T1, T2> signal, Action<T1, T2> listener)
    {
        signal.AddListener(listener);
        Remember(() => signal.RemoveListener(listener));
    }

    private void Remember(Action stop) => (_stopListening ??= new()).Add(stop);

    /// <summary>Ends every listening begun with Listen.</summary>
    internal void StopListening()
    {
        if (_stopListening is null) return;
        foreach (var stop in _stopListening) stop();
        _stopListening.Clear();
    }
}
