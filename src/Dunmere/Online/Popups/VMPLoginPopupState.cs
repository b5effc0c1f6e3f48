using System.Collections;
using System.Globalization;
using VARNE.Cloud;

/// <summary>
/// The login popup: links the install to an existing player name. One attempt per opening: it closes
/// after the answer, with the outcome in an information popup.
/// </summary>
public class VMPLoginPopupState : PopupBaseState
{
    DUNVelmoServices? _velmo;

    protected DUNVelmoServices? Velmo => _velmo ? _velmo : _velmo = DUNVelmoServices.InstanceIfAvailable;

    /// <summary>The view's busy display (the login or create view).</summary>
    protected virtual void SetBusy(bool busy) => (View as VMPLoginPopupView)?.VelmoIsBusy(busy);

    /// <summary>True when the service would take the name and password.</summary>
    public bool ValidDateInput(string name, string password) => Velmo?.IsValidUsernameAndPassword(name ?? string.Empty, password ?? string.Empty) ?? false;

    public void TryLogin(string name, string password)
    {
        if (ValidDateInput(name, password))
            StartRoutine(Attempt(name, password, create: false));
    }

    /// <summary>The title of the popup that tells how the attempt ended: the name of this popup, so that one reads what it answers.</summary>
    protected virtual string ResultTitleKey => "VMP_LOGIN_TITLE";

    /// <summary>Closes the popup and then shows the text in an information popup.</summary>
    public void CloseWithPopup(string text) => ClosePopup(() => PopupManager.InstanceIfAvailable?.ShowInfoPopup(Localization.GetText(ResultTitleKey), text));

    protected IEnumerator Attempt(string name, string password, bool create)
    {
        DUNVelmoServices velmo = Velmo!;
        SetBusy(true);
        CloudRequest<PlayernameErrors?> request = create ? velmo.CreateVelmoPlayer(name, password) : velmo.LoginVelmoPlayer(name, password);
        yield return request;
        SetBusy(false);
        if (request.Error is { } error)
        {
            CloseWithPopup(velmo.LocalizeServerErrorCode(error));
            yield break;
        }
        PopupManager.InstanceIfAvailable?.ShowInfoPopup(Localization.GetText(ResultTitleKey), string.Format(CultureInfo.CurrentCulture, Localization.GetText("login_user_success"), name));
        ClosePopup();
    }
}
