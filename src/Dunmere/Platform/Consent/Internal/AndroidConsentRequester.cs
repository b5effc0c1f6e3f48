using Device.Consent;
using Stage;

namespace Velmora.Consent.Internal;

/// <summary>
/// The bridge to the device's consent class. Every call that fails is logged and answered with its
/// fallback; a dialog that cannot be shown answers "false" at once, so that the start-up goes on and the
/// consent counts as not given.
/// </summary>
public sealed class AndroidConsentRequester : IConsentRequester
{
    public bool HasConsent => Call("HasConsent", TermsConsentDevice.HasConsent, false);

    public long ConsentRequestTimeStamp => Call("ConsentRequestTimeStamp", TermsConsentDevice.GetConsentTimeStamp, 0L);

    public bool? Answer => Call("HasConsent", TermsConsentDevice.GetAnswer, null);

    public void ShowConsentDialog(string title, string message, string termsButtonLabel, string acceptButtonLabel)
    {
        try
        {
            TermsConsentDevice.ShowConsentDialog(title, message, termsButtonLabel, acceptButtonLabel,
                DUN.VelmoraConsentManager.Text("social_option_decline", "Decline"), Receive);
        }
        catch (Exception e)
        {
            LogFailure("ShowConsentDialog", e);
            Receive("false");
        }
    }

    static void Receive(string message)
    {
        if (SceneObject.Find(ConsentRequester.ReceiverObjectName) is { } receiver && receiver.GetComponent<CallbackReceiver>() is { } component)
            component.ConsentRequestCallback(message);
        else
            ConsentRequester.OnCallbackReceived(message);
    }

    static T Call<T>(string operation, Func<T> call, T fallback)
    {
        try
        {
            return call();
        }
        catch (Exception e)
        {
            LogFailure(operation, e);
            return fallback;
        }
    }

    static void LogFailure(string operation, Exception e) =>
        Log.Error(string.Format("[{0}] Failed to call '{1}'.\n {2}", "AndroidConsentRequester", operation, e));
}
