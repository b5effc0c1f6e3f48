namespace Device.Ads;

/// <summary>The settings every later request follows; the game sets the defaults once the network has started.</summary>
public sealed class RequestConfiguration
{
    /// <summary>Whether the requests are treated as aimed at children; unset by default.</summary>
    public bool? TagForChildDirectedTreatment { get; set; }

    /// <summary>The highest content rating of the ads; the network's own by default.</summary>
    public string MaxAdContentRating { get; set; } = string.Empty;
}
