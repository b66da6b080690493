namespace KV.Skills;

/// <summary>A named state of a <see cref="StateMachine"/>.</summary>
public interface IState
{
    string Name { get; }
    void Update(float deltaTime, StateMachine machine);
    /// <summary>The state becomes current; <paramref name="resumed"/> is true only when uncovered by a pop.</summary>
    void Enter(bool resumed, string previousStateName);
    void Exit();
}

/// <summary>Called on every state change with (from name, to name, resumed flag).</summary>
public delegate void StateChangeListener(string from, string to, bool resumed);

/// <summary>
/// A state machine with a stack of state names: a state can be pushed over another and popped back to it, or
/// replaced in place. Each state lists the names it may change to; the states decide when to change.
/// </summary>
public sealed class StateMachine
{
    private const string Undefined = "Undefined";

    private IState current = null!;
    private readonly Stack<string> stateStack = new();
    private readonly Dictionary<string, List<string>> transitions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IState> states = new(StringComparer.Ordinal);
    private readonly List<StateChangeListener?> enteredListeners = new();
    private readonly List<StateChangeListener?> leavingListeners = new();
    private bool debugEnabled;

    public StateMachine(IState startState)
    {
        NotNull(startState, nameof(startState));
        Push(startState);
    }

    public StateMachine(IState startState, bool debugEnabled) : this(startState) => this.debugEnabled = debugEnabled;

    public IState Current => current;

    /// <summary>The state of a name, or none.</summary>
    public IState? FindState(string stateName) => states.GetValueOrDefault(stateName);
    public string CurrentStateName => current.Name;
    public int StackDepth => stateStack.Count;

    public void AddState(string stateName, IState state)
    {
        NotNull(stateName, nameof(stateName));
        NotNull(state, nameof(state));
        states[stateName] = state;
    }

    /// <summary>Stores the list itself: later changes to it take effect.</summary>
    public void SetTransitions(string stateName, List<string> destinationStates)
    {
        NotNull(stateName, nameof(stateName));
        NotNull(destinationStates, nameof(destinationStates));
        transitions[stateName] = destinationStates;
    }

    public IState PushState(string stateName)
    {
        var state = Defined(stateName);
        if (string.Equals(state.Name, current.Name, StringComparison.Ordinal)) return state;
        CheckTransition(state.Name);
        Push(state);
        return state;
    }

    public void ReplaceState(string stateName)
    {
        var next = Defined(stateName);
        CheckTransition(stateName);
        if (stateStack.Count == 0) throw new NotSupportedException("There is no current state to replace (StateStack is empty)");
        var from = stateStack.Pop();
        NotifyLeaving(from, stateName);
        states[from].Exit();
        stateStack.Push(stateName);
        current = next;
        current.Enter(false, from);
        NotifyEntered(from, false);
    }

    public void PopState()
    {
        if (stateStack.Count < 2) throw new NotSupportedException("There isn't any state left to go back");
        var from = stateStack.Pop();
        var to = stateStack.Peek();
        NotifyLeaving(from, to);
        current.Exit();
        current = states[to];
        current.Enter(true, from);
        NotifyEntered(from, true);
    }

    public void Update(float deltaTime) => current.Update(deltaTime, this);

    public IState GetState(string stateName) =>
        states.TryGetValue(stateName, out var s) ? s : throw new KeyNotFoundException("State '" + stateName + "' is not registered");

    public Dictionary<string, IState> GetStates() => states;

    /// <summary>A copy of the stack, current state first.</summary>
    public string[] GetStateStack() => stateStack.ToArray();

    public List<string> GetTransitions() =>
        transitions.TryGetValue(current.Name, out var list)
            ? list
            : throw new KeyNotFoundException("Transition table of state '" + current.Name + "' is not defined");

    /// <summary>Whether the machine has a state of that name.</summary>
    public bool IsDefined(string stateName) => states.ContainsKey(stateName);

    public bool CanTransitionTo(string stateName) =>
        transitions.TryGetValue(current.Name, out var list) && list.Contains(stateName);

    public void AddEnteredListener(StateChangeListener? listener) => enteredListeners.Add(listener);
    public void AddLeavingListener(StateChangeListener? listener) => leavingListeners.Add(listener);
    public void SetDebugEnabled(bool enabled) => debugEnabled = enabled;

    /// <summary>With debugging on, the stack bottom first, each name followed by ", "; otherwise empty.</summary>
    public string DescribeStack()
    {
        if (!debugEnabled) return "";
        var names = stateStack.ToArray();
        var sb = new System.Text.StringBuilder();
        for (var i = names.Length - 1; i >= 0; i--) sb.Append(names[i]).Append(", ");
        return sb.ToString();
    }

    private void Push(IState state)
    {
        var previous = Undefined;
        if (stateStack.Count > 0)
        {
            var leaving = states[stateStack.Peek()];
            leaving.Exit();
            previous = leaving.Name;
        }
        current = state;
        NotifyLeaving(previous, state.Name);
        stateStack.Push(state.Name);
        state.Enter(false, previous);
        NotifyEntered(previous, false);
    }

    private IState Defined(string stateName)
    {
        NotNull(stateName, nameof(stateName));
        return states.TryGetValue(stateName, out var s) ? s : throw new NotSupportedException("State '" + stateName + "' is not defined");
    }

    private void CheckTransition(string to)
    {
        if (!transitions.TryGetValue(current.Name, out var list))
            throw new KeyNotFoundException("Transition table of state '" + current.Name + "' is not defined");
        if (!list.Contains(to))
            throw new NotSupportedException("Illegal state transition from " + current.GetType().Name + " to " + to);
    }

    // A listener added during the walk is called in the same walk.
    private void NotifyLeaving(string from, string to)
    {
        for (var i = 0; i < leavingListeners.Count; i++) leavingListeners[i]?.Invoke(from, to, false);
    }

    private void NotifyEntered(string from, bool resumed)
    {
        for (var i = 0; i < enteredListeners.Count; i++) enteredListeners[i]?.Invoke(from, current.Name, resumed);
    }

    private static void NotNull(object? value, string name)
    {
        if (value is null) throw new NullReferenceException(name + " is null");
    }
}
