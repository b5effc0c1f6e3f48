using Stage;

namespace AppTrackingTransparency;

/// <summary>The platform's tracking-permission facility; on this platform a stub that is neither available nor required.</summary>
public static class AppTrackingTransparencySDK
{
    public delegate void RequestTrackingConsentCallback(TrackingConsentStatus status);

    public enum TrackingConsentStatus
    {
        NotDetermined = 0,
        Authorized = 1,
        Denied = 2,
        Restricted = 3,
        Unknown = 4,
        UnavailableOnOSVersion = 5,
    }

    sealed class RunState
    {
        public IATTImplementation Implementation = new ATTStubImplementation();
    }

    static RunState InScope => Scoped<RunState>.Value;

    /// <summary>The implementation in use; tests put in their own.</summary>
    internal static IATTImplementation Implementation
    {
        get => InScope.Implementation;
        set => InScope.Implementation = value;
    }

    public static bool Available => Implementation.AvailableOnPlatform;

    public static bool PermissionRequired => Implementation.PermissionRequired;

    public static TrackingConsentStatus ConsentStatus => Implementation.ConsentStatus;

    public static void RequestAppTrackingConsent(RequestTrackingConsentCallback callback) => Implementation.RequestAppTrackingConsent(callback);
}
