using Stage;
using Stage.Widgets;

/// <summary>
/// The account creation popup's view: name and password fields and the terms tick; the create button
/// works only for valid input, with the terms accepted, while no request runs.
/// </summary>
public class VMPCreatePopupView : AccountPopupView
{
    bool _tosAccepted;
    bool _hasValidInput;
    bool _velmoIsBusy;

    public TextInput? PlayerNameInputbox { get; set; }

    public TextInput? PasswordInputbox { get; set; }

    public Button? CreateButton { get; set; }

    /// <summary>The tick shown while the terms are accepted.</summary>
    public SceneObject? TOSTick { get; set; }

    public bool TOSAccepted => _tosAccepted;

    VMPCreatePopupState? Create => State as VMPCreatePopupState;

    /// <inheritdoc/>
    public override void Open()
    {
        base.Open();
        TOSTick?.SetActive(_tosAccepted);
        UpdateCreateButton();
    }

    public void UpdateCreateButton()
    {
        if (CreateButton != null)
            CreateButton.IsEnabled = _hasValidInput && !_velmoIsBusy && _tosAccepted;
    }

    public void VelmoIsBusy(bool busy)
    {
        _velmoIsBusy = busy;
        UpdateCreateButton();
    }

    public void OnTickClicked()
    {
        _tosAccepted = !_tosAccepted;
        TOSTick?.SetActive(_tosAccepted);
        UpdateCreateButton();
    }

    public void OnTOSClicked() => OnlineLinks.Open(Device.Consent.TermsConsentDevice.TermsAddress);

    public void OnInputChanged()
    {
        _hasValidInput = Create?.ValidDateInput(PlayerNameInputbox?.Value ?? string.Empty, PasswordInputbox?.Value ?? string.Empty) ?? false;
        UpdateCreateButton();
    }

    public void OnCreateClicked() => Create?.TryCreate(PlayerNameInputbox?.Value ?? string.Empty, PasswordInputbox?.Value ?? string.Empty);
}
