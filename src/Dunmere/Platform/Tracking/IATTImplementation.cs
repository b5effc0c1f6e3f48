namespace AppTrackingTransparency;

/// <summary>One platform's tracking permission: availability, requirement, status and the request.</summary>
public interface IATTImplementation
{
    bool AvailableOnPlatform { get; }

    bool PermissionRequired { get; }

    AppTrackingTransparencySDK.TrackingConsentStatus ConsentStatus { get; }

    void RequestAppTrackingConsent(AppTrackingTransparencySDK.RequestTrackingConsentCallback callback);
}
