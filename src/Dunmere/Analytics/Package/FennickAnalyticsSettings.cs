using System.Globalization;
using Stage;

namespace FennickAnalyticsPackage;

/// <summary>
/// The package's per-game settings, read from the text asset "FennickAnalytics/FennickAnalyticsSettings.properties"
/// ("key = value" lines).
/// </summary>
public sealed class FennickAnalyticsSettings
{
    public const string AssetName = "FennickAnalytics/FennickAnalyticsSettings.properties";

    /// <summary>The queue keeps at most this many events while they cannot be sent, unless the settings say otherwise.</summary>
    public const int DefaultMaxPendingEvents = 10000;

    public const int DefaultSendTimeoutSeconds = 30;

    public string? TablePrefix { get; init; }

    /// <summary>The collector's base address; none takes it from the online settings.</summary>
    public string? CollectorAddress { get; init; }

    /// <summary>Past this many pending events the oldest go, so that a collector that never answers cannot fill memory and the save file.</summary>
    public int MaxPendingEvents { get; init; } = DefaultMaxPendingEvents;

    /// <summary>A batch post that takes longer counts as failed, so that one silent collector cannot hold the queue for ever.</summary>
    public int SendTimeoutSeconds { get; init; } = DefaultSendTimeoutSeconds;

    /// <exception cref="InvalidDataException">There is no settings asset.</exception>
    public static FennickAnalyticsSettings LoadFromResources()
    {
        string? text = TextAssets.Exists(AssetName) ? TextAssets.Load(AssetName) : null;
        if (text == null)
            throw new InvalidDataException("Failed to load FennickAnalyticsSettings from resources. Please create the settings asset "
                + AssetName + " with at least the line \"tablePrefix = ...\".");
        return Parse(text);
    }

    public static FennickAnalyticsSettings Parse(string text)
    {
        Dictionary<string, string> values = VARNEEngine.Parser.ParsePropertyFileFormat(text);
        return new FennickAnalyticsSettings
        {
            TablePrefix = values.GetValueOrDefault("tablePrefix"),
            CollectorAddress = values.GetValueOrDefault("collectorAddress") is { Length: > 0 } address ? address : null,
            MaxPendingEvents = Positive(values, "maxPendingEvents", DefaultMaxPendingEvents),
            SendTimeoutSeconds = Positive(values, "sendTimeoutSeconds", DefaultSendTimeoutSeconds),
        };
    }

    static int Positive(Dictionary<string, string> values, string key, int fallback)
    {
        if (!values.TryGetValue(key, out string? text))
            return fallback;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value > 0)
            return value;
        Log.Warning("[FennickAnalytics] The setting '" + key + "' = '" + text + "' is no positive whole number; " + fallback + " is used.");
        return fallback;
    }
}
