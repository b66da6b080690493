/*
 * Connects signals to commands: Bind attaches a listener to the signal instance, and a dispatch
 * then reaches React, which builds a Run from a snapshot of the binding's commands and options.
 * The run's Continue loop calls back into the binder's Execute, which obtains an injected command,
 * runs it and reports the outcome. A command that stays retained is held in _active and comes back
 * later through the run's Released or Failed, which resume or stop a sequence. Each way of ending
 * passes through Finish, which also refills the pools.
 */
namespace Kelvaron.Mvcs;

/// <summary>
/// Runs commands when their signals are dispatched. Commands are made per dispatch (or taken from a pool)
/// and injected from the context's injection binder, with the signal's arguments supplied by type.
/// </summary>
public class CommandBinder : ICommandBinder
{
    private readonly InjectionBinder _injectionBinder;
    private readonly Dictionary<Type, Binding> _bindings = new();
    /// <summary>
    /// Idle instances by concrete command type, shared by all pooled bindings that run that type.
    /// Only Finish fills them.
    /// </summary>
    private readonly Dictionary<Type, Stack<Command>> _pools = new();
    private readonly HashSet<Command> _active = new();

    public CommandBinder(InjectionBinder injectionBinder)
    {
        _injectionBinder = injectionBinder ?? throw new ArgumentNullException(nameof(injectionBinder));
    }

    /// <summary>Commands that are retained and not yet released or failed.</summary>
    public int ActiveCommandCount => _active.Count;

    public ICommandBinding Bind<TSignal>() where TSignal : class, IBaseSignal => Bind(typeof(TSignal));

    public ICommandBinding Bind(Type signalType)
    {
        ArgumentNullException.ThrowIfNull(signalType);
        if (_bindings.TryGetValue(signalType, out var existing)) return existing;
        if (!typeof(IBaseSignal).IsAssignableFrom(signalType))
            throw new InjectionException($"Cannot bind commands to {signalType.FullName}: it is not a signal");
        if (!_injectionBinder.HasBinding(signalType)) _injectionBinder.Bind(signalType).ToSingleton();
        var signal = (IBaseSignal)_injectionBinder.GetInstance(signalType);
        var types = signal.GetTypes();
        // Arguments are supplied by type alone, so a signal with two int arguments (2 types, 1
        // distinct) is rejected here rather than losing one of them at dispatch.
        if (types.Distinct().Count() != types.Count)
            throw new InjectionException($"Cannot bind commands to {signalType.Name}: two of its arguments have the same type, so commands could not tell them apart");
        var binding = new Binding(this, signalType, signal);
        signal.AddBaseListener(binding.Reactor);
        _bindings.Add(signalType, binding);
        return binding;
    }

    public ICommandBinding? GetBinding<TSignal>() where TSignal : class, IBaseSignal => GetBinding(typeof(TSignal));

    public ICommandBinding? GetBinding(Type signalType) => _bindings.GetValueOrDefault(signalType);

    public void Unbind<TSignal>() where TSignal : class, IBaseSignal => Unbind(typeof(TSignal));

    /// <summary>
    /// Only detaches the listener. A run already under way holds its own command array, so a
    /// retained command can still be released and its sequence goes on.
    /// </summary>
    public void Unbind(Type signalType)
    {
        if (!_bindings.Remove(signalType, out var binding)) return;
        binding.Signal.RemoveBaseListener(binding.Reactor);
    }

    /// <summary>Unbind every signal (the context is going away; a shared signal must stop reaching its commands).</summary>
    public void UnbindAll()
    {
        // Walks a copy of the keys because Unbind removes entries from the dictionary.
        foreach (var type in _bindings.Keys.ToArray()) Unbind(type);
        _pools.Clear();
    }

    private void React(Binding binding, object?[] args)
    {
        // Unbinds before any command runs, so a command that dispatches the same signal again does
        // not trigger this binding a second time.
        if (binding.IsOnce) Unbind(binding.SignalType);
        var supplied = new Dictionary<Type, object?>();
        var types = binding.Signal.GetTypes();
        // Types and arguments pair up by position: types int, string with arguments 5, "a" give
        // int = 5 and string = "a".
        for (int i = 0; i < types.Count; i++) supplied[types[i]] = args[i];
        // The list is copied and the options are read now, so later changes to the binding affect
        // the next dispatch, not this run.
        var run = new Run(this, binding.CommandList.ToArray(), binding.IsSequence, binding.IsPooled, supplied);
        run.Continue();
    }

    private enum Outcome { Done, Retained, Failed }

    private Outcome Execute(Run run, Type commandType)
    {
        var command = Take(commandType, run);
        command.Begin(run);
        try
        {
            command.Execute();
        }
        catch
        {
            // A throwing command is finished like any other, then the run is stopped so that a
            // later release of one of its commands cannot start more. The exception still reaches
            // whoever dispatched or released.
            Finish(command, run);
            run.Stopped = true;
            throw;
        }
        // From here on Release and Fail report to the run. During Execute they only set flags, so
        // a command that retains and releases inside Execute counts as done below.
        command.EndExecute();
        if (command.IsFailed)
        {
            Finish(command, run);
            return Outcome.Failed;
        }
        if (command.IsRetained)
        {
            _active.Add(command);
            return Outcome.Retained;
        }
        Finish(command, run);
        return Outcome.Done;
    }

    private Command Take(Type commandType, Run run)
    {
        if (run.Pooled && _pools.TryGetValue(commandType, out var pool) && pool.Count > 0)
        {
            var reused = pool.Pop();
            // Injects again so that the reused instance receives this dispatch's arguments in
            // place of the previous ones.
            Injector.InjectInto(reused, _injectionBinder, run.Supplied);
            return reused;
        }
        return (Command)Injector.Create(commandType, _injectionBinder, run.Supplied, null);
    }

    private void Finish(Command command, Run run)
    {
        _active.Remove(command);
        // Marking comes first, so Retain, Release and Fail do nothing while Restore runs. The
        // reset then clears the flags before the instance enters the pool.
        command.MarkFinished();
        if (!run.Pooled) return;
        command.Restore();
        command.ResetForReuse();
        var type = command.GetType();
        if (!_pools.TryGetValue(type, out var pool)) _pools[type] = pool = new Stack<Command>();
        pool.Push(command);
    }

    /// <summary>One dispatch of a binding: the commands still to run and the arguments they receive.</summary>
    internal sealed class Run
    {
        private readonly CommandBinder _binder;
        private readonly Type[] _commands;
        private readonly bool _sequence;
        private int _next;

        internal Run(CommandBinder binder, Type[] commands, bool sequence, bool pooled, Dictionary<Type, object?> supplied)
        {
            _binder = binder;
            _commands = commands;
            _sequence = sequence;
            Pooled = pooled;
            Supplied = supplied;
        }

        internal bool Pooled { get; }
        internal IReadOnlyDictionary<Type, object?> Supplied { get; }
        internal bool Stopped { get; set; }

        internal void Continue()
        {
            // _next advances before the command runs, so a resumed sequence starts at the
            // following one. With A, B, C in sequence and B retained, the loop returns with _next
            // = 2, and B's release runs C. In parallel the outcome is ignored, so a failed or
            // retained command does not hold up the others.
            while (!Stopped && _next < _commands.Length)
            {
                var outcome = _binder.Execute(this, _commands[_next++]);
                if (!_sequence) continue;
                if (outcome == Outcome.Failed) Stopped = true;
                else if (outcome == Outcome.Retained) return;
            }
        }

        internal void Released(Command command)
        {
            _binder.Finish(command, this);
            if (_sequence) Continue();
        }

        internal void Failed(Command command)
        {
            _binder.Finish(command, this);
            if (_sequence) Stopped = true;
        }
    }

    private sealed class Binding : ICommandBinding
    {
        private readonly CommandBinder _binder;

        internal Binding(CommandBinder binder, Type signalType, IBaseSignal signal)
        {
            _binder = binder;
            SignalType = signalType;
            Signal = signal;
            // Kept in a property so that Unbind removes the same delegate that Bind added.
            Reactor = (_, args) => _binder.React(this, args);
        }

        internal IBaseSignal Signal { get; }
        internal Action<IBaseSignal, object?[]> Reactor { get; }
        internal List<Type> CommandList { get; } = new();

        public Type SignalType { get; }
        public IReadOnlyList<Type> Commands => CommandList;
        public bool IsSequence { get; private set; }
        public bool IsOnce { get; private set; }
        public bool IsPooled { get; private set; }

        public ICommandBinding To<TCommand>() where TCommand : Command => To(typeof(TCommand));

        public ICommandBinding To(Type commandType)
        {
            ArgumentNullException.ThrowIfNull(commandType);
            if (!typeof(Command).IsAssignableFrom(commandType) || commandType.IsAbstract)
                throw new InjectionException($"Cannot bind {SignalType.Name} to {commandType.FullName}: it is not a concrete command");
            if (!CommandList.Contains(commandType)) CommandList.Add(commandType);
            return this;
        }

        public ICommandBinding InSequence()
        {
            IsSequence = true;
            return this;
        }

        public ICommandBinding InParallel()
        {
            IsSequence = false;
            return this;
        }

        public ICommandBinding Once()
        {
            IsOnce = true;
            return this;
        }

        public ICommandBinding Pooled()
        {
            IsPooled = true;
            return this;
        }
    }
}
