using FennickAnalyticsPackage.Adjust;
using FennickAnalyticsPackage.Internal;
using SaveGame;
using Stage;

namespace FennickAnalyticsPackage;

/// <summary>
/// The analytics package's one entry point. Until <see cref="Initialize()"/> has made the client every
/// operation does nothing. Events go to the collector only once the player gave the terms consent
/// (<see cref="SetTermsConsent"/>).
/// </summary>
public static class FennickAnalytics
{
    public const float SaveIntervalSeconds = 60f;

    sealed class RunState
    {
        public Internal.Analytics? _client;
        public AutoSaver? _autoSaver;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref Internal.Analytics? _client => ref InScope._client;
    static ref AutoSaver? _autoSaver => ref InScope._autoSaver;

    public static bool IsAvailable => _client != null;

    public static bool Enabled => true;

    internal static Internal.Analytics? Client => _client;

    /// <exception cref="InvalidDataException">The settings asset or its table prefix is missing; the package stays unavailable.</exception>
    public static void Initialize()
    {
        if (_client != null)
            return;
        Start(new Internal.Analytics());
    }

    /// <summary>Starts the package over another transport and settings (a test's collector).</summary>
    internal static void Initialize(IAnalyticsTransport transport, FennickAnalyticsSettings settings)
    {
        if (_client != null)
            return;
        Start(new Internal.Analytics(transport, settings));
    }

    public static void Release()
    {
        _autoSaver?.Release();
        _autoSaver = null;
        _client?.Release();
        _client = null;
    }

    public static void LogEvent(string eventName, IReadOnlyDictionary<string, object?>? eventParams) =>
        _client?.EventQueue.LogEvent(eventName, eventParams);

    public static void TrySendFirstOpen() => _client?.SpecialEventLogger.TrySendFirstOpen();

    public static void TrySendConsent(bool hasConsent, DateTime timestamp)
    {
        if (_client == null)
            return;
        _client.SpecialUserProperties.SetConsentUserProperty(hasConsent);
        _client.SpecialEventLogger.TrySendConsent(hasConsent, timestamp);
    }

    public static void SetAdjustCampaignUserProperties(FennickAdjustData data)
    {
        if (_client == null || data == null)
            return;
        _client.SpecialUserProperties.SetAdjustCampaignUserProperties(data);
        _client.SpecialEventLogger.TrySendAdjustData(data);
    }

    public static void SetUserProperty(FennickUserPropertyType type, string key, object? value) =>
        _client?.UserProperties.SetUserProperty(type, key, value);

    public static void RemoveUserProperty(FennickUserPropertyType type, string key) =>
        _client?.UserProperties.RemoveUserProperty(type, key);

    /// <summary>
    /// The player's terms-consent answer: true lets queued events go to the collector, false empties the
    /// queue and keeps no event while it stands, none (not answered yet) keeps events waiting in the queue.
    /// </summary>
    public static void SetTermsConsent(bool? hasConsent) => _client?.EventQueue.SetTermsConsent(hasConsent);

    /// <summary>Writes the package's file now, as the auto-saver does every minute.</summary>
    public static void Save() => _client?.Serialize().Save();

    static void Start(Internal.Analytics client)
    {
        _client = client;
        _autoSaver = new AutoSaver(client, "FennickAnalytics", SaveIntervalSeconds);
    }
}
