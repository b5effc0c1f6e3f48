/// <summary>
/// The placement confirm bar's state: whoever starts a placement switches here, shows the flip button
/// and a hint when it wants them and subscribes its handlers. A handler answers whether the bar is done;
/// done (or unhandled), the bar returns to the HUD. Handlers never outlive one stay in the state.
/// </summary>
public class HUDConfirmState : State
{
    /// <summary>A button's handler: true when the bar is done.</summary>
    public delegate bool ButtonClickHandler();

    public event ButtonClickHandler? OKEvent;

    public event ButtonClickHandler? CancelEvent;

    public event ButtonClickHandler? FlipEvent;

    /// <inheritdoc/>
    public override bool IsHUDState => true;

    public HUDConfirmView? ConfirmView => View as HUDConfirmView;

    public void ShowFlipButton() => ConfirmView?.SetFlipButtonVisible(true);

    /// <summary>Shows a hint above the buttons (a text already in the player's language).</summary>
    public void SetHintText(string text) => ConfirmView?.SetHintText(text);

    public void OKClicked() => Answer(OKEvent);

    public void CancelClicked() => Answer(CancelEvent);

    public void FlipClicked() => Answer(FlipEvent);

    void Answer(ButtonClickHandler? handler)
    {
        if (handler == null || handler())
            Fsm?.SwitchState<HUDState>();
    }

    /// <inheritdoc/>
    public override void Enter(State? oldState)
    {
        base.Enter(oldState);
        ConfirmView?.SetFlipButtonVisible(false);
        ConfirmView?.HideHint();
        if (Fsm != null && Fsm.States.TryGetValue(typeof(HUDState), out State? hud) && hud is HUDState hudState)
            hudState.DetermineViewState();
    }

    /// <inheritdoc/>
    public override void Leave(State? newState, bool closeView)
    {
        base.Leave(newState, closeView);
        FlipEvent = null;
        OKEvent = null;
        CancelEvent = null;
    }
}
