namespace Device.Ads;

/// <summary>What the stand-in ad network answers to loads and shows.</summary>
public enum AdFill
{
    /// <summary>Every load brings an ad, and every ad shows.</summary>
    Fill,

    /// <summary>Loads end with the network's no-fill error.</summary>
    NoFill,

    /// <summary>Loads end with a load error carrying the script's message.</summary>
    LoadError,

    /// <summary>Loads bring ads, but showing one fails before it opens.</summary>
    ShowFailure,
}
