namespace FennickAnalyticsPackage.Internal;

/// <summary>The collector's overrides reply; a member it does not carry stays none and changes nothing.</summary>
public sealed class PropertyOverridesData
{
    public int? ChunkSize { get; init; }

    public int? MaxQueueLength { get; init; }

    public float? SendIntervalSeconds { get; init; }
}
