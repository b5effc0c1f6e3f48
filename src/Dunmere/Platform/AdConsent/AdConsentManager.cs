using System.Collections;
using Stage;

namespace DUN;

/// <summary>
/// The player's ad consent, asked through the ad network's consent form: at start-up the consent
/// information is updated and the form shown when the network requires it; from the settings popup the
/// privacy options reopen it. After each the resulting consent is announced.
/// </summary>
public static class AdConsentManager
{
    public delegate void ConsentChangedEventHandler(bool hasConsent);

    public delegate void ConsentCallback(bool success);

    sealed class RunState
    {
        public IAdConsentRequester _requester = new AdMobAdConsentRequester();
        public ConsentChangedEventHandler? ConsentChangedEvent;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref IAdConsentRequester _requester => ref InScope._requester;

    /// <summary>Whether ads may be requested: the player consented and the consent information is up to date.</summary>
    public static bool HasConsent => _requester.HasConsent;

    /// <summary>Whether the privacy-options form can be opened (the settings popup shows its button only then).</summary>
    public static bool CanManageConsent => _requester.CanManageConsent;

    /// <summary>Raised with the consent after the start-up request and after each privacy-options visit.</summary>
    public static event ConsentChangedEventHandler? ConsentChangedEvent
    {
        add => InScope.ConsentChangedEvent += value;
        remove => InScope.ConsentChangedEvent -= value;
    }

    /// <summary>How many listen to consent changes.</summary>
    internal static int ListenerCount => InScope.ConsentChangedEvent?.GetInvocationList().Length ?? 0;

    /// <summary>The consent side asked; tests give another.</summary>
    internal static IAdConsentRequester Requester
    {
        get => _requester;
        set => _requester = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Announces a consent as the requests do. For tests.</summary>
    internal static void RaiseConsentChanged(bool hasConsent) => InScope.ConsentChangedEvent?.Invoke(hasConsent);

    public static void RequestConsent(ConsentCallback? callback) =>
        _requester.RequestConsent(success => Answered(success, callback));

    /// <summary>Asks for consent and ends once the request has answered, whatever the answer.</summary>
    public static IEnumerator RequestConsentRoutine()
    {
        ServiceSeams.Record("AdConsentManager.RequestConsentRoutine");
        bool answered = false;
        RequestConsent(_ => answered = true);
        while (!answered)
            yield return null;
    }

    public static void ManageConsent(ConsentCallback? callback)
    {
        if (!CanManageConsent)
        {
            callback?.Invoke(false);
            return;
        }
        _requester.ManageConsent(success => Answered(success, callback));
    }

    /// <summary>Opens the privacy options from the settings popup; a failure is told in an OK popup.</summary>
    public static void ManageConsent(PopupManager popupManager)
    {
        ArgumentNullException.ThrowIfNull(popupManager);
        ManageConsent(success =>
        {
            if (!success && popupManager)
                popupManager.ShowOkPopup(string.Empty, Localization.GetText("error"), Localization.GetText("social_code_error"), null);
        });
    }

    static void Answered(bool success, ConsentCallback? callback)
    {
        callback?.Invoke(success);
        InScope.ConsentChangedEvent?.Invoke(HasConsent);
    }
}
