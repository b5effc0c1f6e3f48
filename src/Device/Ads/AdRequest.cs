namespace Device.Ads;

/// <summary>One ad request's settings; the game sends the defaults.</summary>
public sealed class AdRequest
{
    /// <summary>Keywords the network may match ads with; none by default.</summary>
    public List<string> Keywords { get; } = [];
}
