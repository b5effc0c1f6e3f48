namespace FennickAnalyticsPackage.Internal;

/// <summary>The numbers that drive the queue: the table prefix, the send interval, the length that sends at once, the batch size.</summary>
public sealed class EventQueueHandlerProperties
{
    public EventQueueHandlerProperties(FennickAnalyticsSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        TablePrefix = ValidateValue("tablePrefix", settings.TablePrefix);
        MaxPendingEvents = settings.MaxPendingEvents;
        SendTimeoutSeconds = settings.SendTimeoutSeconds;
    }

    public string TablePrefix { get; }

    public OverridableProperty<float> SendIntervalSeconds { get; } = new(10f);

    public OverridableProperty<int> MaxQueueLength { get; } = new(1000);

    public OverridableProperty<int> ChunkSize { get; } = new(100);

    /// <summary>The most events kept while they cannot be sent; a setting of the game, not of the collector.</summary>
    public int MaxPendingEvents { get; }

    public int SendTimeoutSeconds { get; }

    /// <summary>Applies the members the reply carries, in the order send interval, queue length, chunk size.</summary>
    public void ApplyOverrides(PropertyOverridesData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.SendIntervalSeconds is float interval)
            SendIntervalSeconds.ApplyOverride(interval);
        if (data.MaxQueueLength is int length)
            MaxQueueLength.ApplyOverride(length);
        if (data.ChunkSize is int chunk)
            ChunkSize.ApplyOverride(chunk);
    }

    /// <exception cref="InvalidDataException">The value is null or empty.</exception>
    public static string ValidateValue(string key, string? value) =>
        string.IsNullOrEmpty(value) ? throw new InvalidDataException("The value for '" + key + "' is null or empty.") : value;
}
