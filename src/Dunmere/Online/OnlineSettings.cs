using System.Globalization;
using Stage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// The addresses of the online services and the built-in keys and ids, read from the text asset
/// "online/settings.properties" and then from "online.properties" in the config folder, where one install
/// may point elsewhere (a test server, a staging host). Every key has its value in code as well, so a
/// missing or damaged file leaves the game on its defaults.
/// </summary>
public static class OnlineSettings
{
    public const string AssetName = "online/settings.properties";
    public const string OverrideFileName = "online.properties";

    /// <summary>The game server that runs on this machine (see the README).</summary>
    public const string LocalServer = "http://127.0.0.1:5310";

    public const string GameWebServiceKey = "game_web_service";
    public const string CloudApiKey = "cloud_api";
    public const string PlayernameServiceKey = "playername_service";
    public const string LeaderboardServiceKey = "leaderboard_service";
    public const string VisitingIslandsServiceKey = "visiting_islands_service";
    public const string MessageServiceKey = "message_service";
    public const string FriendsServiceKey = "friends_service";
    public const string AnalyticsCollectorKey = "analytics_collector";
    public const string ConsentApiKey = "consent_api";
    public const string PromotionApiKey = "promotion_api";
    public const string DlcServiceKey = "dlc_service";
    public const string WebTimeoutSecondsKey = "web_timeout_seconds";
    public const string CloudIdKey = "cloud_id";
    public const string GameIdAndroidKey = "game_id_android";
    public const string GameIdIosKey = "game_id_ios";
    public const string AnalyticsAppTokenKey = "analytics_app_token";
    public const string AttributionAppTokenKey = "attribution_app_token";
    public const string AttributionNetworkKey = "attribution_network";
    public const string AdUnitInterstitialKey = "ad_unit_interstitial";
    public const string AdUnitRewardedKey = "ad_unit_rewarded";
    public const string AdUnitBannerKey = "ad_unit_banner";
    public const string AdUnitInterstitialPayingKey = "ad_unit_interstitial_paying";
    public const string AdNetworkModeKey = "ad_network_mode";
    public const string RecordSecretKey = "record_secret";
    public const string RecordSuffixKey = "record_suffix";

    /// <summary>The character the leaderboard service appends to a record's signed text; the server's default is the same.</summary>
    public const char DefaultRecordSuffix = 'q';

    public const string StoreRatingPageKey = "store_rating_page";
    public const string FeedbackEmailKey = "feedback_email";
    public const string FaqUrlKey = "faq_url";
    public const string FacebookUrlKey = "social_facebook_url";
    public const string TwitterUrlKey = "social_twitter_url";
    public const string WebsiteKey = "website";
    public const string ApplicationIdKey = "application_id";
    public const string InstalledAppsKey = "installed_apps";

    /// <summary>Seconds a request may take when no setting says otherwise.</summary>
    public const int DefaultWebTimeoutSeconds = 10;

    static readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal)
    {
        [GameWebServiceKey] = LocalServer + "/web",
        [CloudApiKey] = LocalServer + "/cloud",
        [PlayernameServiceKey] = LocalServer + "/accounts",
        [LeaderboardServiceKey] = LocalServer + "/leaderboards",
        [VisitingIslandsServiceKey] = LocalServer + "/islands",
        [MessageServiceKey] = LocalServer + "/messages",
        [FriendsServiceKey] = LocalServer + "/friends",
        [AnalyticsCollectorKey] = LocalServer + "/analytics",
        [ConsentApiKey] = LocalServer + "/consent",
        [PromotionApiKey] = LocalServer + "/promotion",
        [DlcServiceKey] = LocalServer + "/dlc",
        [WebTimeoutSecondsKey] = DefaultWebTimeoutSeconds.ToString(CultureInfo.InvariantCulture),
        [CloudIdKey] = "koralune-local",
        [GameIdAndroidKey] = "koralune-android",
        [GameIdIosKey] = "koralune-ios",
        [AnalyticsAppTokenKey] = "local-analytics-token",
        [AttributionAppTokenKey] = "dunmerelocal",
        [AttributionNetworkKey] = "Organic",
        [AdUnitInterstitialKey] = "dun-app-pub-4820175396610284/7315502946",
        [AdUnitRewardedKey] = "dun-app-pub-4820175396610284/2068845193",
        [AdUnitBannerKey] = "dun-app-pub-4820175396610284/5590137722",
        [AdUnitInterstitialPayingKey] = "dun-app-pub-4820175396610284/9143376051",
        [AdNetworkModeKey] = "fill",
        [RecordSecretKey] = "local-record-secret",
        [RecordSuffixKey] = DefaultRecordSuffix.ToString(),

        [StoreRatingPageKey] = "https://play.google.com/store/apps/details?id={0}",
        [FeedbackEmailKey] = "feedback@velmora.example",
        [FaqUrlKey] = "https://www.dunmere.example/faq",
        [FacebookUrlKey] = "https://www.dunmere.example/social/facebook",
        [TwitterUrlKey] = "https://www.dunmere.example/social/twitter",
        [WebsiteKey] = "https://www.dunmere.example",
        [ApplicationIdKey] = "com.velmora.dunmere",
        [InstalledAppsKey] = string.Empty,
    };

    static readonly HashSet<string> _addressKeys =
    [
        GameWebServiceKey, CloudApiKey, PlayernameServiceKey, LeaderboardServiceKey, VisitingIslandsServiceKey,
        MessageServiceKey, FriendsServiceKey, AnalyticsCollectorKey, ConsentApiKey, PromotionApiKey, DlcServiceKey,
        FaqUrlKey, FacebookUrlKey, TwitterUrlKey, WebsiteKey,
    ];

    sealed class RunState
    {
        public Dictionary<string, string>? _values;
        public string? LocalServerStandIn;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref Dictionary<string, string>? _values => ref InScope._values;

    /// <summary>
    /// Where the addresses that name this machine's server go instead, or null. The test process points
    /// them at an address nothing listens on, so no test meets whatever server a developer runs on the
    /// default port; a test that talks to a server of its own names it in the config folder's file, which
    /// still wins.
    /// </summary>
    internal static string? LocalServerStandIn
    {
        get => InScope.LocalServerStandIn;
        set => InScope.LocalServerStandIn = value;
    }

    /// <summary>The scheme, host and path prefix of the game web service; its pages and the time page lie below it.</summary>
    public static string GameWebService => Get(GameWebServiceKey);

    /// <summary>Seconds any online request may take before it counts as failed (at least 1).</summary>
    public static int WebTimeoutSeconds => int.Parse(Get(WebTimeoutSecondsKey), CultureInfo.InvariantCulture);

    /// <summary>Every key the settings know, with its default.</summary>
    public static IReadOnlyDictionary<string, string> Defaults => _defaults;

    /// <summary>The value of a known key: the config folder's file, else the asset, else the code's default.</summary>
    public static string Get(string key)
    {
        if (!_defaults.ContainsKey(key))
            throw new ArgumentException($"'{key}' is not an online setting.", nameof(key));
        return (_values ??= Load())[key];
    }

    /// <summary>Reads the files again at the next use (a test, or a changed override file).</summary>
    public static void Reload() => _values = null;

    /// <summary>True for an absolute https address, or an http one to this machine only.</summary>
    public static bool IsAllowedAddress(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment)
            || !string.IsNullOrEmpty(uri.UserInfo))
            return false;
        return uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback);
    }

    /// <summary>The store's page of the app whose id is given, where the player rates the game.</summary>
    public static string StoreRatingPage(string applicationId) =>
        Get(StoreRatingPageKey).Replace("{0}", Uri.EscapeDataString(applicationId), StringComparison.Ordinal);

    static bool IsStorePage(string value) =>
        value.Contains("{0}", StringComparison.Ordinal) && Uri.TryCreate(value.Replace("{0}", "id", StringComparison.Ordinal), UriKind.Absolute, out Uri? uri)
        && string.IsNullOrEmpty(uri.UserInfo) && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));

    static Dictionary<string, string> Load()
    {
        var values = new Dictionary<string, string>(_defaults, StringComparer.Ordinal);
        if (TextAssets.Load(AssetName) is { } asset)
            Apply(values, asset, "the asset " + AssetName);
        if (LocalServerStandIn is { } standIn)
        {
            foreach (string key in _addressKeys)
            {
                string value = values[key];
                if (value == LocalServer || value.StartsWith(LocalServer + "/", StringComparison.Ordinal))
                    values[key] = standIn.TrimEnd('/') + value[LocalServer.Length..];
            }
        }
        string overridePath = Path.Combine(DataFolders.ConfigPath, OverrideFileName);
        if (File.Exists(overridePath))
        {
            try
            {
                Apply(values, File.ReadAllText(overridePath), overridePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Cannot read the online settings {overridePath}: {e.Message}. Using the built-in ones.");
            }
        }
        return values;
    }

    static void Apply(Dictionary<string, string> values, string text, string source)
    {
        // Comment lines may hold "=" in their prose; only setting lines count.
        string settings = string.Join('\n', text.Split('\n').Where(line => !line.TrimStart().StartsWith('#')));
        foreach ((string key, string value) in Parser.ParsePropertyFileFormat(settings))
        {
            if (!_defaults.ContainsKey(key))
            {
                Log.Warning($"Unknown online setting '{key}' in {source} is ignored.");
                continue;
            }
            if (_addressKeys.Contains(key) && !IsAllowedAddress(value))
            {
                Log.Error($"The online setting '{key}' in {source} is not an https address (plain http only to this machine): '{value}'. Keeping '{values[key]}'.");
                continue;
            }
            if (key == WebTimeoutSecondsKey && !(int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int seconds) && seconds is >= 1 and <= 600))
            {
                Log.Error($"The online setting '{key}' in {source} must be a whole number of seconds from 1 to 600: '{value}'. Keeping {values[key]}.");
                continue;
            }
            if (key == StoreRatingPageKey && !IsStorePage(value))
            {
                Log.Error($"The online setting '{key}' in {source} must be an https address (plain http only to this machine) with {{0}} for the app's id: '{value}'. Keeping '{values[key]}'.");
                continue;
            }
            values[key] = _addressKeys.Contains(key) ? value.TrimEnd('/') : value;
        }
    }
}
