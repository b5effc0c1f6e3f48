namespace Device.Ads;

/// <summary>How a presented ad ended: whether it played to its end, and whether the player tapped it.</summary>
public readonly record struct AdPresentationEnd(bool PlayedToEnd, bool Clicked);
