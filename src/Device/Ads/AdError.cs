namespace Device.Ads;

/// <summary>An error of the ad network: its code and its message.</summary>
public record AdError(int Code, string Message);
