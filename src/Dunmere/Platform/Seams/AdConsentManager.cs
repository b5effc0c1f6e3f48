using System.Collections;

namespace DUN;

/// <summary>
/// The ad consent: the desktop shows no ads, so there is nothing to ask and the request ends at once.
/// Without an ad network there is no consent, and it never changes.
/// </summary>
public static class AdConsentManager
{
    /// <summary>Whether the ad network's privacy-options form can be shown; never without an ad network.</summary>
    public static bool CanManageConsent => false;

    /// <summary>Whether the player consented to personalised ads; never asked on the desktop, so no.</summary>
    public static bool HasConsent => false;

    /// <summary>Raised with the new consent when it changes; the desktop's consent never does.</summary>
    public static event Action<bool>? ConsentChangedEvent;

    /// <summary>How many listen to consent changes.</summary>
    internal static int ListenerCount => ConsentChangedEvent?.GetInvocationList().Length ?? 0;

    /// <summary>A change of the consent as the ad layer will report it. For tests.</summary>
    internal static void RaiseConsentChanged(bool hasConsent) => ConsentChangedEvent?.Invoke(hasConsent);

    public static IEnumerator RequestConsentRoutine()
    {
        ServiceSeams.Record("AdConsentManager.RequestConsentRoutine");
        yield break;
    }
}
