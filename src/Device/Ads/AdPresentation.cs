namespace Device.Ads;

/// <summary>One ad as the presenter plays it: its kind, its unit, how long it plays and the network that served it.</summary>
public sealed record AdPresentation(AdFormat Format, string UnitId, float Seconds, string AdapterName);
