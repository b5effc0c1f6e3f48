namespace Device.Ads;

/// <summary>What one shown ad earned: the amount in millionths of the currency, the currency's code and how exact it is.</summary>
public sealed record AdValue(long Value, string CurrencyCode, AdPrecision Precision);
