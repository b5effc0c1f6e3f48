/*
 * Collects privacy settings as text entries in one list, held by the RunState that Scoped
 * supplies. The public setters all end in the string overload of Record, the only place that adds
 * entries. Calls reads the list back and Clear empties it, both under the lock that Record takes.
 */
using Stage;

namespace Device.Ads;

/// <summary>
/// The mediation adapters of the four networks the ad network mediates, as recording fakes: each privacy
/// setting the game hands them is kept, in order, as (network, setting, value).
/// </summary>
public static class MediationNetworks
{
    sealed class RunState
    {
        public readonly object _lock = new();
        public readonly List<(string Network, string Setting, string Value)> _calls = [];
    }

    static RunState InScope => Scoped<RunState>.Value;

    static object _lock => InScope._lock;
    static List<(string Network, string Setting, string Value)> _calls => InScope._calls;

    public static IReadOnlyList<(string Network, string Setting, string Value)> Calls
    {
        get
        {
            // Copied under the lock, so a later Record or Clear does not change the list a caller
            // already holds.
            lock (_lock)
                return _calls.ToArray();
        }
    }

    public static void AppLovinSetHasUserConsent(bool consent) => Record("AppLovin", "has_user_consent", consent);

    public static void AppLovinSetDoNotSell(bool doNotSell) => Record("AppLovin", "do_not_sell", doNotSell);

    /// <summary>
    /// Both arguments share one value, split by a space: true with version "1.0" is kept as "true
    /// 1.0".
    /// </summary>
    public static void LiftoffSetGdprStatus(bool consent, string consentMessageVersion) =>
        Record("Liftoff", "gdpr_status", (consent ? "true" : "false") + " " + consentMessageVersion);

    public static void LiftoffSetCcpaStatus(bool consent) => Record("Liftoff", "ccpa_status", consent);

    public static void EngineAdsSetMetaData(string key, bool value) => Record("EngineAds", key, value);

    public static void Clear()
    {
        lock (_lock)
            _calls.Clear();
    }

    static void Record(string network, string setting, bool value) => Record(network, setting, value ? "true" : "false");

    static void Record(string network, string setting, string value)
    {
        lock (_lock)
        {
            // Dropping the oldest entry first caps the list at 256: the 257th call leaves calls 2
            // to 257.
            if (_calls.Count == 256)
                _calls.RemoveAt(0);
            _calls.Add((network, setting, value));
        }
    }
}
