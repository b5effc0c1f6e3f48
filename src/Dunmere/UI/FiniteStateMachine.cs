using Stage;

/// <summary>
/// Holds every UI state of the game scene, one per class under its simple name, and keeps exactly one
/// current. Switching leaves the old state, closes the building context menu and enters the new one.
/// The states are the <see cref="State"/> components under the machine's object, collected when it
/// starts (and again on <see cref="Reset"/>).
/// </summary>
public class FiniteStateMachine : Component
{
    readonly Dictionary<string, State> _states = new(StringComparer.Ordinal);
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

    /// <summary>The registered states by name.</summary>
    public IReadOnlyDictionary<string, State> States => _states;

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
        if (LoadScript != null && !LoadScript.IsMoveCompleted)
            LoadScript.DoMove();
        foreach (State state in SceneObject.GetComponentsInChildren<State>())
        {
            string name = state.GetType().Name;
            if (_states.TryAdd(name, state))
            {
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
        SwitchState(s.GetType().Name);
    }

    public void SwitchState(string? newStateName)
    {
        if (string.IsNullOrEmpty(newStateName))
        {
            Log.Error("FiniteStateMachine.SwitchState() new state name not valid");
            return;
        }
        if (!_states.TryGetValue(newStateName, out State? newState))
        {
            Log.Error($"Requested state {newStateName} does not exist.");
            return;
        }
        if (CurrentState != null && CurrentState.GetType().Name == newStateName)
        {
            Log.Info($"FSM is already in state {newStateName} and cannot switch.");
            return;
        }
        State? oldState = CurrentState;
        if (oldState)
        {
            oldState!.Leave(newState);
            oldState.Enabled = false;
        }
        VadoZeZadeZidudUvudeve.InstanceIfAvailable?.CloseUnemi();
        CurrentState = newState;
        newState.Enabled = true;
        newState.Enter(oldState);
    }

    /// <summary>Switches to the state named after <typeparamref name="T"/>; the current state afterwards when it is exactly a <typeparamref name="T"/>.</summary>
    public T? SwitchState<T>()
        where T : State
    {
        SwitchState(typeof(T).Name);
        return CurrentState?.GetType() == typeof(T) ? (T)CurrentState : null;
    }

    /// <summary>The state registered under <typeparamref name="T"/>'s name, or null (logged).</summary>
    public T? GetState<T>()
        where T : State => GetState(typeof(T)) as T;

    /// <summary>The state registered under the type's name, or null (logged).</summary>
    public State? GetState(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (_states.TryGetValue(type.Name, out State? state))
            return state;
        Log.Error($"Requested state {type.Name} does not exist.");
        return null;
    }

    public bool IsCurrentState(State? state) => state != null && ReferenceEquals(CurrentState, state);

    /// <summary>True when the current state's class is exactly <typeparamref name="T"/>.</summary>
    public bool IsCurrentState<T>()
        where T : State => CurrentState?.GetType() == typeof(T);
}
