/*
 * Reads the store's install referrer through the current DeviceBridge, which Bridge looks up anew
 * for each call. A missing bridge becomes an exception there, so it takes the same logged path as
 * a failing call, both in Initialize and in CallStatic.
 */
using Device.Android;
using Stage;

namespace VelmoraInstallReferrer;

/// <summary>The store referrer through the device bridge; every failing call is logged and gives its default.</summary>
public sealed class GooglePlayInstallReferrerImplementation : IGooglePlayInstallReferrer
{
    public string ReferrerUrl => CallStatic("getReferrerUrl", bridge => bridge.GetInstallReferrerUrl(), string.Empty);

    public void Initialize()
    {
        try
        {
            Bridge().InitializeInstallReferrer();
        }
        catch (Exception e)
        {
            Log.Error("[InstallReferrerGooglePlay] Failed to Initialize the InstallReferrer. Reason: " + e.Message + "\nStacktrace:\n" + e.StackTrace);
        }
    }

    static T CallStatic<T>(string method, Func<IDeviceBridge, T> call, T defaultValue)
    {
        try
        {
            // A null answer also becomes the default, but without a log line, so ReferrerUrl gives
            // an empty string and not null.
            return call(Bridge()) ?? defaultValue;
        }
        catch (Exception e)
        {
            Log.Error("[InstallReferrerGooglePlay] Failed to call '" + method + "'. Reason: " + e.Message + "\nStacktrace:\n" + e.StackTrace);
            return defaultValue;
        }
    }

    static IDeviceBridge Bridge() =>
        DeviceBridge.Current ?? throw new InvalidOperationException("This device has no install-referrer class.");
}
