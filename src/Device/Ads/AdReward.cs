namespace Device.Ads;

/// <summary>The reward a rewarded ad grants once it has played to its end.</summary>
public sealed record AdReward(string Type, double Amount);
