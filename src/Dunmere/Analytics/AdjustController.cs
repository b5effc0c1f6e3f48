using System.Collections;
using System.Globalization;
using Device.Attribution;
using DUN;
using FennickAnalyticsPackage;
using FennickAnalyticsPackage.Adjust;
using Stage;

/// <summary>
/// The game's wrapper around the attribution service: starts it once, reports the revenue of paid ads,
/// and hands the device's attribution id to the user properties and the attribution record to the
/// analytics package once the service knows them.
/// </summary>
public static class AdjustController
{
    public const string AdRevenueSource = "admob_sdk";

    sealed class RunState
    {
        public bool _initialized;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref bool _initialized => ref InScope._initialized;

    public static bool IsInitialized => _initialized;

    /// <summary>The attribution service's token for this game: a setting of the build, never logged.</summary>
    static string AppToken => OnlineSettings.Get(OnlineSettings.AttributionAppTokenKey);

    public static AttributionEnvironment Environment => AttributionEnvironment.Production;

    /// <summary>The service the game reports to (the desktop's recording one unless a test sets its own).</summary>
    public static AttributionSdk Sdk => AttributionSdk.Instance;

    /// <summary>Starts the attribution service once per process.</summary>
    public static void Initialize()
    {
        if (_initialized)
            return;
        ServiceSeams.Record("AdjustController.Initialize");
        if (!AttributionSdk.HasInstance)
        {
            AttributionRecord record = AttributionRecord.Organic(OnlineSettings.Get(OnlineSettings.AttributionNetworkKey));
            AttributionSdk.Instance = new AttributionSdk(new AttributionScript { Record = record }, AttributionSdk.DefaultRecordPath);
        }
        Sdk.Start(new AttributionConfig(AppToken, Environment));
        _initialized = true;
    }

    /// <summary>One paid ad's revenue, in micros of the currency unit; an error is logged and the revenue not reported again.</summary>
    public static void AdMobVideoAdRevenue(long value, string currencyCode)
    {
        try
        {
            var revenue = new AdRevenueRecord(AdRevenueSource);
            revenue.SetRevenue(value / 1000000.0, currencyCode);
            Sdk.TrackAdRevenue(revenue);
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[{0}] Failed to send {1}:\n{2}", nameof(AdjustController), nameof(AdMobVideoAdRevenue), e));
        }
    }

    /// <summary>
    /// Waits for the device id, then for the attribution record, each with waits that double (1, 2, 4, ...
    /// frames) and no limit: the service answers when it can, and nothing else waits for this.
    /// </summary>
    public static IEnumerator SetAdjustUserPropertiesRoutine()
    {
        ServiceSeams.Record("AdjustController.SetAdjustUserPropertiesRoutine");
        int wait = 1;
        while (true)
        {
            string? adid = Sdk.Adid;
            if (!string.IsNullOrEmpty(adid))
            {
                UserProperties.SetAdjustId(adid);
                break;
            }
            for (int frame = 0; frame < wait; frame++)
                yield return null;
            wait = Doubled(wait);
        }
        wait = 1;
        while (true)
        {
            if (GetFennickAdjustData() is { } data)
            {
                FennickAnalytics.SetAdjustCampaignUserProperties(data);
                yield break;
            }
            for (int frame = 0; frame < wait; frame++)
                yield return null;
            wait = Doubled(wait);
        }
    }

    public static void SendAdjustID()
    {
        if (_initialized && Sdk.Adid is { Length: > 0 } adid)
            UserProperties.SetAdjustId(adid);
    }

    /// <summary>Tells the service that the application paused or resumed.</summary>
    public static void OnApplicationPause(bool paused)
    {
        if (!_initialized)
            return;
        if (paused)
            Sdk.OnPause();
        else
            Sdk.OnResume();
    }

    /// <summary>The attribution record for the analytics package; none until the service has a version and an attribution.</summary>
    public static FennickAdjustData? GetFennickAdjustData()
    {
        string version = Sdk.SdkVersion;
        AttributionRecord? attribution = Sdk.Attribution;
        if (string.IsNullOrEmpty(version) || attribution == null)
            return null;
        return new FennickAdjustData
        {
            SdkVersion = version,
            Adid = attribution.Adid,
            Network = attribution.Network,
            Adgroup = attribution.Adgroup,
            Campaign = attribution.Campaign,
            Creative = attribution.Creative,
            ClickLabel = attribution.ClickLabel,
            TrackerName = attribution.TrackerName,
            TrackerToken = attribution.TrackerToken,
            CostType = attribution.CostType,
            CostAmount = attribution.CostAmount,
            CostCurrency = attribution.CostCurrency,
        };
    }

    // The waits only grow; past a billion frames they stay there rather than wrap to a negative count.
    static int Doubled(int wait) => wait >= 1 << 30 ? wait : wait * 2;

    /// <summary>As a new process starts; for tests.</summary>
    internal static void Reset() => _initialized = false;
}
