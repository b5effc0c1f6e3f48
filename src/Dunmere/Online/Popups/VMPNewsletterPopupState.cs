/*
 * Submit checks the two inputs and starts the Send routine, which makes the web request and
 * reports the outcome in a generic popup. The _busy flag ties the methods together: Send holds it
 * for the length of the request, and Submit and ClosePopup do nothing meanwhile. The view receives
 * the same value through SetData.
 */
using System.Collections;
using System.Globalization;
using Stage;
using VelmoraNativeBindings;

namespace AweberNewsletter;

/// <summary>
/// The newsletter sign-up: a name (checked, not sent) and an e-mail address, registered with the game
/// web service. While the sign-up runs the popup cannot be closed; the request's time-out ends that
/// wait, so a server that never answers cannot hold the popup open for good.
/// </summary>
public class VMPNewsletterPopupState : PopupBaseState
{
    bool _busy;

    public bool Busy => _busy;

    public VMPNewsletterPopupView? NewsletterView => View as VMPNewsletterPopupView;

    public void Submit(string? name, string? address)
    {
        if (_busy)
            return;
        // The name is checked first, so with both fields empty only the name error shows. The
        // address needs just an '@' somewhere in it.
        if (string.IsNullOrEmpty(name))
            ShowError("register_enter_name");
        else if (address == null || !address.Contains('@', StringComparison.Ordinal))
            ShowError("register_enter_emailaddress");
        else
            StartRoutine(Send(address));
    }

    /// <inheritdoc/>
    public override void ClosePopup(Action? callback, bool animate, bool synchronous)
    {
        // A close asked for now is dropped, not postponed, and its callback is not called here.
        if (_busy)
            return;
        base.ClosePopup(callback, animate, synchronous);
    }

    IEnumerator Send(string address)
    {
        DUNWebService? service = DUNWebService.InstanceIfAvailable;
        if (service == null)
        {
            Log.Error("The newsletter sign-up has no web service.");
            ShowError("VMP_ERROR");
            yield break;
        }
        // Set only once a service is found, so the early exit above has nothing to undo.
        _busy = true;
        NewsletterView?.SetData(true);
        NativeBindings.Instance?.ShowSpinner();
        WebRequest request = service.RegisterNewsLetter(address);
        string reply = string.Empty;
        try
        {
            yield return request.Send();
            // Taken before the finally block disposes the request. A request error leaves the
            // reply empty, which fails the comparison below.
            reply = request.Error == null ? request.Text : string.Empty;
        }
        finally
        {
            NativeBindings.Instance?.HideSpinner();
            _busy = false;
            NewsletterView?.SetData(false);
            request.Dispose();
        }
        if (reply == "SUCCESS")
        {
            // By now _busy is false again, so the ClosePopup behind the ok button gets past its
            // guard.
            PopupManager.InstanceIfAvailable?.ShowOrUpdateGenericPopup((string?)null, Localization.GetText("thank_you"),
                string.Format(CultureInfo.CurrentCulture, Localization.GetText("register_success_confirmation"), address),
                Localization.GetText("ok"), null, () => ClosePopup(), null, null, true);
            yield break;
        }
        ShowError("VMP_ERROR");
        Log.Error("Newsletter sign-up failed: '" + reply + "'" + (request.Error != null ? " (" + request.Error + ")" : string.Empty));
    }

    static void ShowError(string bodyKey) =>
        PopupManager.InstanceIfAvailable?.ShowOrUpdateGenericPopup((string?)null, Localization.GetText("oops_something_went_wrong"), Localization.GetText(bodyKey),
            Localization.GetText("ok"), null, null, null, null, true);
}
