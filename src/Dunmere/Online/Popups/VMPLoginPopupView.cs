using Stage.Widgets;

/// <summary>The login popup's view: name and password fields; the login button works only for valid input while no request runs.</summary>
public class VMPLoginPopupView : AccountPopupView
{
    bool _hasValidInput;
    bool _velmoIsBusy;

    public TextInput? PlayerNameInputbox { get; set; }

    public TextInput? PasswordInputbox { get; set; }

    public Button? LoginButton { get; set; }

    VMPLoginPopupState? Login => State as VMPLoginPopupState;

    /// <inheritdoc/>
    public override void Open()
    {
        base.Open();
        UpdateLoginButton();
    }

    public void UpdateLoginButton()
    {
        if (LoginButton != null)
            LoginButton.IsEnabled = _hasValidInput && !_velmoIsBusy;
    }

    public void VelmoIsBusy(bool busy)
    {
        _velmoIsBusy = busy;
        UpdateLoginButton();
    }

    public void OnInputChanged()
    {
        _hasValidInput = Login?.ValidDateInput(PlayerNameInputbox?.Value ?? string.Empty, PasswordInputbox?.Value ?? string.Empty) ?? false;
        UpdateLoginButton();
    }

    public void OnLoginClicked() => Login?.TryLogin(PlayerNameInputbox?.Value ?? string.Empty, PasswordInputbox?.Value ?? string.Empty);

    /// <summary>
    /// Asks for the create popup first in the queue, then closes: asked for only after the close, the
    /// popups already waiting would open first as the HUD became current.
    /// </summary>
    public void OnCreateClicked()
    {
        if (PopupState is not { Closed: false } state)
            return;
        PopupManager.InstanceIfAvailable?.RequestFirstPopup<VMPCreatePopupState>();
        state.ClosePopup();
    }
}
