namespace Kelvaron.Mvcs;

/// <summary>The commands bound to one signal type and how they run.</summary>
public interface ICommandBinding
{
    Type SignalType { get; }

    /// <summary>The command types, in the order they run.</summary>
    IReadOnlyList<Type> Commands { get; }

    bool IsSequence { get; }
    bool IsOnce { get; }
    bool IsPooled { get; }

    /// <summary>Add a command; binding the same command type twice keeps one.</summary>
    ICommandBinding To<TCommand>() where TCommand : Command;
    ICommandBinding To(Type commandType);

    /// <summary>Each command starts when the one before it has finished; a failure stops the rest.</summary>
    ICommandBinding InSequence();

    /// <summary>All commands run within the dispatch, one after another, none waiting for another (the default).</summary>
    ICommandBinding InParallel();

    /// <summary>Unbind after the first dispatch.</summary>
    ICommandBinding Once();

    /// <summary>Reuse finished command instances instead of making new ones.</summary>
    ICommandBinding Pooled();
}

/// <summary>Binds signals to commands.</summary>
public interface ICommandBinder
{
    /// <summary>
    /// The binding of the signal type, made if there is none. The signal is bound in the injection binder as a
    /// singleton unless a binding of it exists already, so dispatchers and listeners share one instance.
    /// </summary>
    ICommandBinding Bind<TSignal>() where TSignal : class, IBaseSignal;
    ICommandBinding Bind(Type signalType);

    ICommandBinding? GetBinding<TSignal>() where TSignal : class, IBaseSignal;
    ICommandBinding? GetBinding(Type signalType);

    void Unbind<TSignal>() where TSignal : class, IBaseSignal;
    void Unbind(Type signalType);
}
