using FennickAnalyticsPackage;
using Stage;

namespace DUN;

/// <summary>The events that go to both back ends: the service gets the bare name, the package the parameters too.</summary>
public static partial class Analytics
{
    public static void LogEvent(string eventName, IReadOnlyDictionary<string, object>? parameters, bool sendToFirebase, bool sendToFennick)
    {
        parameters ??= new Dictionary<string, object>();
        if (sendToFirebase || sendToFennick)
            Observe(eventName, parameters.Count == 0 ? null : parameters);
        if (sendToFirebase)
        {
            if (FirebaseManager.IsAvailable)
                FirebaseManager.Sdk.LogEvent(eventName);
            else
                ValidateFirebaseAnalyticsState("LogEvent('" + eventName + "')");
        }
        if (sendToFennick)
            FennickAnalytics.LogEvent(eventName, (IReadOnlyDictionary<string, object?>)(object)parameters);
    }

    /// <summary>Logs the event of every threshold t of the table, in its order, with old &lt; t ≤ new.</summary>
    public static void LogEventsWhenPassingThreshold(IReadOnlyDictionary<long, string> table, long oldValue, long newValue)
    {
        if (oldValue == newValue)
            return;
        foreach (KeyValuePair<long, string> entry in table)
        {
            if (oldValue < entry.Key && entry.Key <= newValue)
                LogEvent(entry.Value, null, true, true);
        }
    }

    /// <summary>
    /// The install referrer the store reported, trimmed, as an event and as the package's user property. An
    /// unknown referrer counts as an empty one, so installs without one are counted too.
    /// </summary>
    public static void SendAndroidInstallReferrerEvent(string? referrer)
    {
        string trimmed = (referrer ?? string.Empty).Trim();
        LogEvent("android_set_install_referrer", new Dictionary<string, object> { ["value"] = trimmed }, true, true);
        FennickAnalytics.SetUserProperty(FennickUserPropertyType.User, "install_referrer", trimmed);
    }

    /// <summary>A granted purchase: its identifier to the service always, and with the product's data to the package when asked.</summary>
    public static void IAPPaymentConfirmed(StoreProduct purchase, bool sendToVelmora)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        LogEvent("iap_payment_confirmed", new Dictionary<string, object> { ["iap_identifier"] = purchase.Identifier }, true, sendToVelmora);
        if (!sendToVelmora)
            return;
        var data = new Dictionary<string, object>
        {
            ["iap_identifier"] = purchase.Identifier,
            ["iap_dollar_price"] = (double)purchase.DollarPrice,
            ["iap_price"] = (double)purchase.Price,
            ["iap_euro_price"] = (double)purchase.EuroPrice,
            ["iap_currency_code"] = purchase.CurrencyCode,
            ["iap_title"] = purchase.Title,
            ["iap_description"] = purchase.Description,
            ["iap_store_position"] = purchase.StorePosition,
        };
        foreach ((string key, string value) in purchase.CustomProperties)
        {
            // The catalogue's own figures are what the reports are keyed on; a custom property may not replace them.
            if (!data.TryAdd(key, value))
                Log.Warning($"The custom property '{key}' of the product '{purchase.Identifier}' repeats a purchase field and is not reported.");
        }
        LogEvent("in_app_purchase", data, false, true);
    }
}
