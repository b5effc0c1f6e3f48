using System.Collections;
using Stage;
using Stage.Widgets;

/// <summary>
/// The state of every popup. A popup remembers the state it was opened from and closes only when the
/// machine returns there, so a popup opened over it leaves it open underneath; it keeps
/// <see cref="GUIView.PopupCount"/>, closes at most once, switches back at once or after its view's
/// longest tween, and is dismissed by Escape (the device's back button).
/// </summary>
public class PopupBaseState : State
{
    State? _previousState;
    bool _closed = true;

    /// <summary>The state current when the popup was entered; null while it is not open.</summary>
    public State? PreviousState => _previousState;

    /// <summary>Set when a close begins, cleared on entry; views ignore clicks once it is set.</summary>
    public bool Closed => _closed;

    public PopupBaseView? PopupView => View as PopupBaseView;

    /// <inheritdoc/>
    public override void Enter(State? oldState)
    {
        // Back from a popup stacked on this one: it never closed, so nothing of it changes.
        if (_previousState != null)
            return;
        _closed = false;
        _previousState = oldState;
        GUIView.PopupCount++;
        PopupView?.AnimateIn();
        base.Enter(oldState);
    }

    /// <inheritdoc/>
    public override void Leave(State? newState)
    {
        if (ReferenceEquals(newState, _previousState))
        {
            Finish(newState);
            return;
        }
        // A popup stacked on this one: this one stays open underneath.
        if (newState is PopupBaseState)
            return;
        // Anything else will never switch back here; left open, the popup would keep the count and
        // its raised depth for good.
        Abandon(newState);
    }

    void Abandon(State? newState)
    {
        State? below = _previousState;
        _closed = true;
        Finish(newState);
        if (below is PopupBaseState { _previousState: not null } lower)
            lower.Abandon(newState);
    }

    void Finish(State? newState)
    {
        _previousState = null;
        GUIView.PopupCount--;
        base.Leave(newState);
        if (GUIView.PopupCount == 0)
            DUN.Analytics.ScreenView("none");
    }

    /// <summary>Closes the popup: escape, the close button and the overlay come here.</summary>
    public virtual void DismissPopup() => ClosePopup();

    public void ClosePopup() => ClosePopup(null, true, false);

    public void ClosePopup(Action? callback) => ClosePopup(callback, true, false);

    public void ClosePopup(Action? callback, bool animate) => ClosePopup(callback, animate, false);

    /// <summary>
    /// Closes the popup once: animated, its tweens play backward; synchronously, the previous state is
    /// current and the callback has run when this returns, otherwise both follow the longest tween.
    /// </summary>
    public virtual void ClosePopup(Action? callback, bool animate, bool synchronous)
    {
        if (_closed)
            return;
        _closed = true;
        if (animate)
            PopupView?.AnimateOut();
        else
            PopupView?.Close();
        if (synchronous)
            SwitchStateSynchronously(_previousState, callback);
        else
            StartRoutine(WaitAndSwitchState(animate ? PopupView?.LongestTween ?? 0f : 0f, _previousState, callback));
    }

    public void SwitchStateSynchronously(State? state, Action? callback)
    {
        Fsm?.SwitchState(state);
        callback?.Invoke();
    }

    public IEnumerator WaitAndSwitchState(float waitTime, State? state, Action? callback)
    {
        yield return new WaitForSeconds(waitTime);
        Fsm?.SwitchState(state);
        callback?.Invoke();
    }

    /// <inheritdoc/>
    protected override void UpdateInState()
    {
        if (Input.BackButtonPressed && UIInput.Selected == null)
            DismissPopup();
    }
}
