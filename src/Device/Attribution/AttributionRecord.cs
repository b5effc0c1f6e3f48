namespace Device.Attribution;

/// <summary>Where the service says the install came from: its campaign, network, tracker and cost.</summary>
public sealed record AttributionRecord
{
    public string? Adid { get; init; }

    public string? Network { get; init; }

    public string? Adgroup { get; init; }

    public string? Campaign { get; init; }

    public string? Creative { get; init; }

    public string? ClickLabel { get; init; }

    public string? TrackerName { get; init; }

    public string? TrackerToken { get; init; }

    public string? CostType { get; init; }

    public double? CostAmount { get; init; }

    public string? CostCurrency { get; init; }

    /// <summary>An install that came from no campaign: the network and tracker say "Organic".</summary>
    public static AttributionRecord Organic(string network = "Organic") =>
        new() { Network = network, TrackerName = network, TrackerToken = "organic" };
}
