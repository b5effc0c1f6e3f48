/// <summary>The account creation popup: a new player name, after the terms of service are accepted.</summary>
public class VMPCreatePopupState : VMPLoginPopupState
{
    /// <inheritdoc/>
    protected override string ResultTitleKey => "VMP_CREATE_TITLE";

    /// <inheritdoc/>
    protected override void SetBusy(bool busy) => (View as VMPCreatePopupView)?.VelmoIsBusy(busy);

    public void TryCreate(string name, string password)
    {
        if (ValidDateInput(name, password))
            StartRoutine(Attempt(name, password, create: true));
    }
}
