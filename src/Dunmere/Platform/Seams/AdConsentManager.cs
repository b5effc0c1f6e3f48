using System.Collections;

namespace DUN;

/// <summary>The ad consent: the desktop shows no ads, so there is nothing to ask and the request ends at once.</summary>
public static class AdConsentManager
{
    /// <summary>Whether the ad network's privacy-options form can be shown; never without an ad network.</summary>
    public static bool CanManageConsent => false;

    public static IEnumerator RequestConsentRoutine()
    {
        ServiceSeams.Record("AdConsentManager.RequestConsentRoutine");
        yield break;
    }
}
