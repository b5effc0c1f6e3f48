/*
 * Compares each first open, consent answer and attribution with what was last logged, and puts an
 * event in the EventQueue only when it differs. After logging, the new state is kept in fields,
 * which Serialize writes to the save and the constructor reads back, so the comparison holds
 * across runs. Engagement time stands apart: it goes through FennickAnalytics and keeps no state
 * here.
 */
using FennickAnalyticsPackage.Adjust;
using SaveGame;

namespace FennickAnalyticsPackage.Internal;

/// <summary>The package's own events: first open once per install, consent and attribution on change, engagement time.</summary>
public sealed class SpecialEventLogger : ICanSerialize
{
    public const string HasSentFirstOpenKey = "HasSentFirstOpenEvent";

    readonly SaveObject _storage;
    readonly EventQueue _queue;
    /// <summary>
    /// The fields from here on record what was handed to the queue, not what the collector has
    /// received; delivery and retries are the queue's work.
    /// </summary>
    bool _hasSentFirstOpen;
    bool _lastSentConsentStatus;
    DateTime _lastSentConsentTimestamp;
    FennickAdjustData? _lastSentAdjustData;

    public SpecialEventLogger(SaveObject storage, EventQueue queue)
    {
        _storage = storage ?? throw new ArgumentNullException(nameof(storage));
        _queue = queue ?? throw new ArgumentNullException(nameof(queue));
        // Either place is enough to count first open as sent. Serialize writes the flag only to
        // the storage, so the value in the preferences is just read here.
        _hasSentFirstOpen = ProjectPrefsTool.PlayerProjectPrefs.GetBool(HasSentFirstOpenKey, false) || storage.Get(HasSentFirstOpenKey, false);
        // With nothing saved, the last answer counts as false at DateTime.MinValue. A first
        // refusal with a real timestamp therefore still differs and is logged.
        _lastSentConsentStatus = storage.Get("LastSentConsentStatus", false);
        _lastSentConsentTimestamp = storage.Get("LastSentConsentTimestamp", DateTime.MinValue);
        _lastSentAdjustData = storage.TryGet("LastSentAdjustData", out SaveObject? adjust) && adjust != null ? new FennickAdjustData(adjust) : null;
    }

    public bool HasSentFirstOpen => _hasSentFirstOpen;

    public void TrySendFirstOpen()
    {
        if (_hasSentFirstOpen)
            return;
        // Logged before the flag is set, so an exception from the queue leaves the flag false and
        // the next call tries again.
        _queue.LogEvent("first_open", null);
        _hasSentFirstOpen = true;
    }

    public void TrySendConsent(bool hasConsent, DateTime timestamp)
    {
        // Both parts must match for the call to be skipped. The same answer given again at a later
        // time is logged again, even if it is only one tick later.
        if (hasConsent == _lastSentConsentStatus && timestamp.Ticks == _lastSentConsentTimestamp.Ticks)
            return;
        _queue.LogEvent("consent_changed", new Dictionary<string, object?> { ["has_consent"] = hasConsent, ["timestamp"] = timestamp });
        _lastSentConsentStatus = hasConsent;
        _lastSentConsentTimestamp = timestamp;
    }

    public void TrySendAdjustData(FennickAdjustData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // The last data is null until some has been logged or loaded, so SameAs has to accept
        // null.
        if (data.SameAs(_lastSentAdjustData))
            return;
        _queue.LogEvent("adjust_data", new Dictionary<string, object?>
        {
            ["sdk_version"] = data.SdkVersion,
            ["adid"] = data.Adid,
            ["network"] = data.Network,
            ["adgroup"] = data.Adgroup,
            ["campaign"] = data.Campaign,
            ["creative"] = data.Creative,
            ["click_label"] = data.ClickLabel,
            ["tracker_name"] = data.TrackerName,
            ["tracker_token"] = data.TrackerToken,
            ["cost_type"] = data.CostType,
            ["cost_amount"] = data.CostAmount,
            ["cost_currency"] = data.CostCurrency,
        });
        _lastSentAdjustData = data;
    }

    /// <summary>Logs "engagement" through the facade, which does nothing while the package is still starting.</summary>
    public void SendEngagement(long value) =>
        FennickAnalytics.LogEvent("engagement", new Dictionary<string, object?> { ["seconds"] = value });

    public SaveObject Serialize()
    {
        _storage.Set(HasSentFirstOpenKey, _hasSentFirstOpen);
        _storage.Set("LastSentConsentStatus", _lastSentConsentStatus);
        _storage.Set("LastSentConsentTimestamp", _lastSentConsentTimestamp);
        _storage.Set("LastSentAdjustData", _lastSentAdjustData);
        return _storage;
    }
}
