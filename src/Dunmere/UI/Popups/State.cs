using Stage;

/// <summary>
/// One screen's behaviour in the UI state machine: what it does on entry, on exit and each frame while
/// it is current. Its <see cref="View"/> is the visible part. Subclasses override the two-argument
/// <see cref="Enter(State?, bool)"/> and <see cref="Leave(State?, bool)"/> to decide about the view,
/// the one-argument forms to take over the whole entry or exit.
/// </summary>
public class State : Component
{
    bool _isInState;

    /// <summary>The screen's view; every state the machine registers needs one.</summary>
    public GUIView? View { get; set; }

    /// <summary>The machine that registered this state, or null.</summary>
    public FiniteStateMachine? Fsm { get; internal set; }

    /// <summary>True between entry and exit.</summary>
    public bool IsInState => _isInState;

    /// <summary>True for the HUD and the confirm bar: the island takes touches only while such a state is current.</summary>
    public virtual bool IsHUDState => false;

    /// <summary>Called once when the machine collects the state: initialises (and so closes) the view.</summary>
    public virtual void Init()
    {
        if (View == null)
            throw new InvalidOperationException($"The UI state {GetType().Name} has no view.");
        View.Init();
    }

    public virtual void Enter(State? oldState, bool openView)
    {
        _isInState = true;
        if (openView)
            View?.Open(oldState);
    }

    public virtual void Enter(State? oldState) => Enter(oldState, true);

    public virtual void Leave(State? newState, bool closeView)
    {
        _isInState = false;
        if (closeView)
            View?.Close(newState);
    }

    public virtual void Leave(State? newState) => Leave(newState, true);

    /// <summary>Runs once a frame while the state is current and entered.</summary>
    protected virtual void UpdateInState()
    {
    }

    /// <inheritdoc/>
    protected sealed override void OnUpdate()
    {
        if (_isInState)
            UpdateInState();
    }
}
