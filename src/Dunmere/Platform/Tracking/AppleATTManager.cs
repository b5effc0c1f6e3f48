using System.Collections;
using AppTrackingTransparency;

namespace DUN;

/// <summary>Asks for the tracking permission at start-up where the platform requires it.</summary>
public static class AppleATTManager
{
    public static bool HasConsent =>
        !(AppTrackingTransparencySDK.Available && AppTrackingTransparencySDK.PermissionRequired)
        || AppTrackingTransparencySDK.ConsentStatus == AppTrackingTransparencySDK.TrackingConsentStatus.Authorized;

    public static bool ShouldAskPermission =>
        AppTrackingTransparencySDK.Available && AppTrackingTransparencySDK.PermissionRequired
        && AppTrackingTransparencySDK.ConsentStatus == AppTrackingTransparencySDK.TrackingConsentStatus.NotDetermined;

    public static void RequestConsentIfRequired(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!HasConsent && ShouldAskPermission)
            AppTrackingTransparencySDK.RequestAppTrackingConsent(_ => callback());
        else
            callback();
    }

    /// <summary>The start-up step: asks when needed and ends once the answer came (checked once per frame).</summary>
    public static IEnumerator RequestATTIfRequiredRoutine()
    {
        bool answered = false;
        RequestConsentIfRequired(() => answered = true);
        while (!answered)
            yield return null;
    }
}
