using Stage;

namespace FennickAnalyticsPackage.Internal;

/// <summary>Where the collector is: a base address ending in "/", with the batch and overrides pages under it.</summary>
public static class EndPoint
{
    /// <summary>The local server's collector, until the package's start reads the online settings.</summary>
    public const string DefaultAddress = "http://127.0.0.1:5310/analytics/";

    sealed class RunState
    {
        public string _address = DefaultAddress;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref string _address => ref InScope._address;

    /// <summary>The collector's base address; a setting (a local test server is "http://127.0.0.1:port/").</summary>
    public static string Address
    {
        get => _address;
        set => _address = string.IsNullOrEmpty(value) ? DefaultAddress : value.EndsWith('/') ? value : value + "/";
    }

    public static string AnalyticsEndPoint => GetEndPoint() + "events";

    public static string PropertiesEndPoint => GetEndPoint() + "get_properties";

    public static string GetEndPoint() => _address;
}
