using Stage;

/// <summary>
/// Holds every UI state of the game scene, one per class, and keeps exactly one current. Switching leaves
/// the old state, raises <see cref="StateSwitching"/> (on which the building context menu closes) and
/// enters the new one. The states are the <see cref="State"/> components under the machine's object,
/// collected when it starts (and again on <see cref="Reset"/>); callers name a state by its class.
/// </summary>
public class FiniteStateMachine : Component
{
    readonly Dictionary<Type, State> _states = [];

    // A state's name is its class's simple name, which the switch by name looks up; two classes of one
    // simple name cannot both be registered, so a name and a class always find the same state.
    readonly Dictionary<string, State> _names = new(StringComparer.Ordinal);
    Action? _statesInitialized;

    /// <summary>Moves scene objects (which may carry states) under the machine before the states are collected.</summary>
    public MoveSceneObjects? LoadScript { get; set; }

    /// <summary>The state entered at start.</summary>
    public State? StartState { get; set; }

    public State? CurrentState { get; private set; }

    /// <summary>True from the end of the start sequence on.</summary>
    public bool AreStatesInitialized { get; set; }

    /// <summary>Raised once the states are registered and the start state is entered.</summary>
    public event Action? StatesInitializedEvent
    {
        add
        {
            Action? old, now = _statesInitialized;
            do
            {
                old = now;
                now = Interlocked.CompareExchange(ref _statesInitialized, (Action?)Delegate.Combine(old, value), old);
            }
            while (!ReferenceEquals(now, old));
        }
        remove
        {
            Action? old, now = _statesInitialized;
            do
            {
                old = now;
                now = Interlocked.CompareExchange(ref _statesInitialized, (Action?)Delegate.Remove(old, value), old);
            }
            while (!ReferenceEquals(now, old));
        }
    }

    /// <summary>
    /// Raised on every switch with the state left (none at the first) and the state about to be entered,
    /// after the old state's exit and before the new state's entry.
    /// </summary>
    public event Action<State?, State>? StateSwitching;

    /// <summary>The registered states by class.</summary>
    public IReadOnlyDictionary<Type, State> States => _states;

    /// <inheritdoc/>
    protected override void OnStarted() => StartSequence();

    /// <summary>Runs the start sequence again: collects the states and enters the start state.</summary>
    public void Reset() => StartSequence();

    void StartSequence()
    {
        if (StartState == null)
        {
            Log.Error("Please enter the StartState in the inspector.");
            return;
        }
        _states.Clear();
        _names.Clear();
        if (LoadScript != null && !LoadScript.IsMoveCompleted)
            LoadScript.DoMove();
        foreach (State state in SceneObject.GetComponentsInChildren<State>())
        {
            if (_names.TryAdd(state.GetType().Name, state))
            {
                _states.Add(state.GetType(), state);
                state.Fsm = this;
                state.Enabled = false;
            }
            state.Init();
        }
        SwitchState(StartState);
        AreStatesInitialized = true;
        _statesInitialized?.Invoke();
    }

    public void SwitchState(State? s)
    {
        if (s == null)
        {
            Log.Error("Cannot switch to a null state.");
            return;
        }
        if (Registered(s.GetType()) is { } registered)
            Switch(registered);
    }

    /// <summary>Switches to the state whose class has the simple name <paramref name="newStateName"/>.</summary>
    public void SwitchState(string? newStateName)
    {
        if (string.IsNullOrEmpty(newStateName))
        {
            Log.Error("FiniteStateMachine.SwitchState() new state name not valid");
            return;
        }
        if (!_names.TryGetValue(newStateName, out State? newState))
        {
            Log.Error($"Requested state {newStateName} does not exist.");
            return;
        }
        Switch(newState);
    }

    void Switch(State newState)
    {
        if (CurrentState != null && CurrentState.GetType() == newState.GetType())
        {
            Log.Info($"FSM is already in state {newState.GetType().Name} and cannot switch.");
            return;
        }
        State? oldState = CurrentState;
        if (oldState)
        {
            oldState!.Leave(newState);
            oldState.Enabled = false;
        }
        StateSwitching?.Invoke(oldState, newState);
        CurrentState = newState;
        newState.Enabled = true;
        newState.Enter(oldState);
    }

    // The state registered for the class, or null with the error every lookup of a missing state logs.
    State? Registered(Type type)
    {
        if (_states.TryGetValue(type, out State? state))
            return state;
        Log.Error($"Requested state {type.Name} does not exist.");
        return null;
    }

    /// <summary>Switches to the state of class <typeparamref name="T"/>; the current state afterwards when it is exactly a <typeparamref name="T"/>.</summary>
    public T? SwitchState<T>()
        where T : State
    {
        if (Registered(typeof(T)) is { } registered)
            Switch(registered);
        return CurrentState?.GetType() == typeof(T) ? (T)CurrentState : null;
    }

    /// <summary>The state registered for <typeparamref name="T"/>, or null (logged).</summary>
    public T? GetState<T>()
        where T : State => GetState(typeof(T)) as T;

    /// <summary>The state registered for the class, or null (logged).</summary>
    public State? GetState(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return Registered(type);
    }

    /// <summary>True when a state of class <typeparamref name="T"/> is registered; nothing is logged either way.</summary>
    public bool HasState<T>()
        where T : State => _states.ContainsKey(typeof(T));

    public bool IsCurrentState(State? state) => state != null && ReferenceEquals(CurrentState, state);

    /// <summary>True when the current state's class is exactly <typeparamref name="T"/>.</summary>
    public bool IsCurrentState<T>()
        where T : State => CurrentState?.GetType() == typeof(T);
}
