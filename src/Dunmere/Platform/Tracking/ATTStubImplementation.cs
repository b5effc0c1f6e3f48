namespace AppTrackingTransparency;

/// <summary>The platforms without a tracking permission: nothing to ask, and a request answers at once.</summary>
public sealed class ATTStubImplementation : IATTImplementation
{
    public bool AvailableOnPlatform => false;

    public bool PermissionRequired => false;

    public AppTrackingTransparencySDK.TrackingConsentStatus ConsentStatus => AppTrackingTransparencySDK.TrackingConsentStatus.Unknown;

    public void RequestAppTrackingConsent(AppTrackingTransparencySDK.RequestTrackingConsentCallback callback) =>
        callback?.Invoke(ATTUtils.ResponseStringToConsentStatus("Unknown"));
}
