/*
 * Maps a platform's answer text to a consent status by exact, case-sensitive match, so "denied" or
 * null gives Unknown instead of an exception; the stub's "Unknown" has no arm of its own and gets
 * its status from the default.
 */
namespace AppTrackingTransparency;

public static class ATTUtils
{
    /// <summary>The platform's answer text as a status; any text it does not know is <c>Unknown</c>.</summary>
    public static AppTrackingTransparencySDK.TrackingConsentStatus ResponseStringToConsentStatus(string? response) => response switch
    {
        "NotDetermined" => AppTrackingTransparencySDK.TrackingConsentStatus.NotDetermined,
        "Denied" => AppTrackingTransparencySDK.TrackingConsentStatus.Denied,
        "Authorized" => AppTrackingTransparencySDK.TrackingConsentStatus.Authorized,
        "UnavailableOnOSVersion" => AppTrackingTransparencySDK.TrackingConsentStatus.UnavailableOnOSVersion,
        "Restricted" => AppTrackingTransparencySDK.TrackingConsentStatus.Restricted,
        _ => AppTrackingTransparencySDK.TrackingConsentStatus.Unknown,
    };
}
