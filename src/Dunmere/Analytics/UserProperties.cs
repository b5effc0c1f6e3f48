using System.Globalization;
using FennickAnalyticsPackage;
using Stage;

namespace DUN;

/// <summary>
/// The game's user properties, set on both analytics back ends at once: the analytics service as text of
/// at most 36 characters, and the analytics package as typed values in its user set. The service gets
/// them only while it is available (without a warning otherwise); <see cref="Values"/> keeps the service
/// texts set so far either way.
/// </summary>
public static class UserProperties
{
    public const int MaxUserPropertyValueLength = 36;

    /// <summary>The user property that names the player's saved game.</summary>
    public const string SaveGuidProperty = "savegame_id";

    public const string InstallIdProperty = "install_id";
    public const string AdjustIdProperty = "adjust_id";
    public const string ZedrinIdProperty = "zedrin_id";
    public const string VendorIdProperty = "vendor_id";
    public const string UserKeyProperty = "user_key";
    public const string CheaterProperty = "cheater";
    public const string NotificationsProperty = "notifications";

    sealed class RunState
    {
        public readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
        public Action<string, string>? PropertySet;
        public string? UserId;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static Dictionary<string, string> _values => InScope._values;

    /// <summary>Raised with the property's name and its service text each time a property is set for the service.</summary>
    public static event Action<string, string>? PropertySet
    {
        add => InScope.PropertySet += value;
        remove => InScope.PropertySet -= value;
    }

    /// <summary>The service texts set so far.</summary>
    public static IReadOnlyDictionary<string, string> Values => _values;

    /// <summary>The analytics service's user id, set with the install id; none until then.</summary>
    public static string? UserId
    {
        get => InScope.UserId;
        private set => InScope.UserId = value;
    }

    public static void SetSaveGuid(string saveGuid) => SetUserProperty(SaveGuidProperty, saveGuid, true, true);

    public static void SetInstallId(string installId)
    {
        UserId = installId;
        if (FirebaseManager.IsAvailable)
            FirebaseManager.Sdk.SetUserId(installId);
        SetUserProperty(InstallIdProperty, installId, true, true);
    }

    public static void SetAdjustId(string adjustId) => SetUserProperty(AdjustIdProperty, adjustId, true, true);

    public static void SetZedrinId(string zedrinId) => SetUserProperty(ZedrinIdProperty, zedrinId, true, true);

    public static void SetVendorId(string vendorId) => SetUserProperty(VendorIdProperty, vendorId, true, true);

    public static void SetUserKey(string userKey)
    {
        SetZedrinId(userKey);
        SetUserProperty(UserKeyProperty, userKey, true, true);
    }

    public static void SetCheaterFlag(int cheater) => SetUserProperty(CheaterProperty, cheater, true, true);

    public static void SetNotificationsEnabled(bool enabled) => SetUserProperty(NotificationsProperty, enabled, true, true);

    public static void SetUserProperty(string key, object? value, bool sendToFirebase, bool sendToFennick)
    {
        if (sendToFirebase)
        {
            string text = ToServiceValue(value);
            _values[key] = text;
            InScope.PropertySet?.Invoke(key, text);
            if (FirebaseManager.IsAvailable)
                FirebaseManager.Sdk.SetUserProperty(key, text);
        }
        if (sendToFennick)
            FennickAnalytics.SetUserProperty(FennickUserPropertyType.User, key, value);
    }

    /// <summary>The service's text of a value: invariant numbers, lower-case truth values, cut to 36 characters with a warning.</summary>
    public static string ToServiceValue(object? value)
    {
        string text = value switch
        {
            null => "null",
            bool flag => flag ? "true" : "false",
            int or long or float or double or decimal => Convert.ToString(value, CultureInfo.InvariantCulture)!,
            _ => value.ToString() ?? string.Empty,
        };
        if (text.Length > MaxUserPropertyValueLength)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "[{0}]: Value string value too long! Max length {1}, current length {2}.",
                "UserProperties", MaxUserPropertyValueLength, text.Length));
            text = text[..MaxUserPropertyValueLength];
        }
        return text;
    }
}
